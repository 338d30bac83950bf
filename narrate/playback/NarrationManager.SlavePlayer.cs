using System.Collections;
using Gatehouse.Host;

namespace Narrate;

public partial class NarrationManager
{
    /// <summary>Added to every phrase, and the last-resort length of a phrase with no time at all.</summary>
    private const float PhraseMargin = 0.05f;
    /// <summary>A press is taken only when more than this much phrase time passed since the last one taken.</summary>
    private const float PressGuard = 0.3f;

    /// <summary>
    /// Plays one narration phrase by phrase. Phrases are timed by their duration (or the default),
    /// never by their clips. Reads the interrupt flag and the options afresh at every check, so a
    /// request made during a frame takes effect at the next check. Stopped from outside (the
    /// manager disabled) it leaves audio and subtitle as they are.
    /// </summary>
    private IEnumerator SlavePlayer(Narration? curr)
    {
        if (curr is null || !curr.HasSomethingToPlay()) yield break;
        _playing = curr;
        var source = src!;
        float timer = 0f, subDuration = 0f, lastTimePressed = 0f;
        bool skipPressed = false;

        // Taking the clip away ends whatever an interrupted narration left sounding. Our source
        // keeps its play flag when only the clip goes, so it is stopped as well.
        StopAudio(source);
        bool hasMain = curr.singleAudio_MultiSub && curr.mainAudio is not null;
        if (hasMain) source.Clip = curr.mainAudio;
        if (curr.LoopAudioForDuration) source.Loop = true;
        else
        {
            source.Loop = false;
            if (hasMain) source.Play(); // the main clip runs under all the phrases
        }

        // A main clip with no phrases never gets here: such audio-only narrations are refused by
        // HasSomethingToPlay, so there is no clip-length phrase and no pause between narrations.
        var phrases = curr.phrases!;
        for (int i = 0; i < phrases.Length; i++)
        {
            var phrase = phrases[i];
            if (phrase is null || !phrase.HasSomethingToPlay()) continue;

            timer = 0f;
            lastTimePressed = 0f;
            skipPressed = false;
            subDuration = phrase.duration;

            if (curr.LoopAudioForDuration && hasMain)
            {
                source.Clip = curr.mainAudio;
                source.Play();
            }
            else if (!curr.singleAudio_MultiSub && phrase.audio is not null)
            {
                source.Clip = phrase.audio;
                source.Play();
            }

            // The display gets the stored duration; it applies the default itself.
            if (subManager) subManager.DisplaySubtitle(phrase.text, phrase.duration, !pressToContinue);

            // NaN counts as no time at all, like 0 or less.
            if (!(subDuration > 0f)) subDuration = defaultPhraseDuration;
            if (!(subDuration > 0f)) subDuration = PhraseMargin;
            subDuration += PhraseMargin;
            _phraseIndex = i;
            _phraseTimer = 0f;
            _phraseLength = subDuration;

            while (timer < subDuration)
            {
                if (interrupt) yield break; // the next narration clears the audio and replaces the line
                if ((pressToContinue || pressToSkip) && timer - lastTimePressed > PressGuard && ButtonReleased())
                {
                    lastTimePressed = timer;
                    if (pressToSkip && !skipPressed)
                    {
                        skipPressed = true;
                        StopAudio(source);
                        if (subManager) subManager.Hurry();
                        if (!pressToContinue) break;
                    }
                    else if (pressToContinue)
                    {
                        if (!skipPressed) StopAudio(source);
                        if (subManager) subManager.Stop();
                        break;
                    }
                }
                timer += Time.DeltaTime;
                _phraseTimer = timer;
                yield return null;
            }

            // In single-audio mode without looping the main clip sounds on across the phrases.
            if (!curr.singleAudio_MultiSub || curr.LoopAudioForDuration || i + 1 >= phrases.Length)
                StopAudio(source);

            // No guard here: the release that ended the phrase passes the gate in the same frame.
            while (pressToContinue)
            {
                if (interrupt) yield break;
                if (ButtonReleased())
                {
                    if (subManager) subManager.Stop();
                    StopAudio(source);
                    break;
                }
                yield return null;
            }
        }
        StopAudio(source);
    }

    private static void StopAudio(AudioSource source)
    {
        source.Stop();
        source.Clip = null;
    }
}
