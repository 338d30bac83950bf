/*
 * Checks that a cue object is visible only while a playing narration also holds the character, by
 * running one short narration with the hold switched on and then off.
 */
using Gatehouse.Host;

namespace Narrate.Tests.Playback;

public sealed class NarratorHoldCueTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]   // a manager that leaves the character free has nothing to explain
    public void TheCue_ShowsWhileTheNarratorHoldsTheCharacter_AndGoesWithTheLastLine(bool holds, bool shownWhilePlaying)
    {
        using var rig = new NarrationRig(m =>
        {
            m.disableCharacterWhileNarrating = holds;
            m.characterController = new GameObject("Player").AddComponent<AudioSource>();
        });
        var cue = new GameObject("Cue");
        // The cue starts out active, so the two frames before the first check give the watcher
        // time to hide it.
        new GameObject("Watch").AddComponent<NarratorHoldCue>().cue = cue;
        rig.Frames(2);
        Assert.False(cue.ActiveSelf);

        rig.Manager.PlayNarration(NarrationRig.Voiced("A", 1f));
        rig.Frames(3);
        Assert.Equal(shownWhilePlaying, cue.ActiveSelf);

        rig.FramesUntil(() => !rig.Manager.isPlaying);
        rig.Frames(2);
        Assert.False(cue.ActiveSelf);
    }
}
