using System.Collections;
using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// The one narration player of the game. Triggers and lists hand it narrations through
/// <see cref="PlayNarration"/>; it accepts or refuses each by its busy behaviour, plays one at a
/// time on the audio source of its own object and sends the lines to <see cref="subManager"/>.
/// It also turns downs of the interaction button into <see cref="InteractPressed"/>, except while
/// a narration holds the button for skipping or continuing.
///
/// The first manager created becomes <see cref="instance"/> and survives scene loads; any later
/// one removes its own object. Nothing is reported when a narration ends: callers learn only
/// whether it was accepted, and the end of all pending narration shows in <see cref="isPlaying"/>.
/// </summary>
public partial class NarrationManager : Component
{
    /// <summary>
    /// Raised with the manager as sender when the interaction button goes down and no narration
    /// keeps the press. A plain delegate: a raise calls the handlers subscribed when it began,
    /// whatever they subscribe or unsubscribe meanwhile.
    /// </summary>
    public event InteractionEventHandler? InteractPressed;

    /// <summary>Most narrations the queue holds, the one playing from it included; 0 refuses queueing.</summary>
    public int queueLength = 5;
    /// <summary>Kept for scene data; only audio-only narrations would pause, and those are not admitted.</summary>
    public float pauseBetweenNarrations = 0.5f;
    /// <summary>The global manager; null until one is created, or when the only one lacked an audio source.</summary>
    public static NarrationManager? instance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly EngineStatic<NarrationManager?> s_instance = new(StaticScope.Engine);
    /// <summary>Where lines go; null plays audio without subtitles.</summary>
    public SubtitleManager? subManager;
    protected AudioSource? src;
    /// <summary>Waiting narrations; index 0 is the head, which stays there while it plays.</summary>
    protected List<Narration> clipQueue = new();
    /// <summary>Once true, subtitles show whatever the player's setting; set by a manager with press-to-continue, never cleared.</summary>
    public static bool TextMode { get => s_textMode.Value; set => s_textMode.Value = value; }
    private static readonly EngineStatic<bool> s_textMode = new(StaticScope.Engine);
    /// <summary>A release of the button during a phrase stops its audio and completes its line.</summary>
    public bool pressToSkip;
    /// <summary>Every phrase waits for a release of the button before the next one.</summary>
    public bool pressToContinue;
    public string buttonName = "Submit";
    public bool disableCharacterWhileNarrating;
    /// <summary>Switched off while narrations play when <see cref="disableCharacterWhileNarrating"/> is set.</summary>
    public Component? characterController;
    private Coroutine? PlayerIenum;
    private bool interrupt;
    private Narration? interruptNarration;
    /// <summary>Seconds of a phrase whose own duration is 0 or less; the subtitle display reads it too.</summary>
    public float defaultPhraseDuration = 3f;
    /// <summary>True from the moment pending narrations are taken up until none is left.</summary>
    public bool isPlaying;

    /// <summary>The waiting narrations, head first (read-only view for scene code and tests).</summary>
    public IReadOnlyList<Narration> Queued => clipQueue;
    /// <summary>An interrupt is accepted and has not been taken up yet.</summary>
    public bool InterruptPending => interrupt;

    protected override void Awake()
    {
        if (!instance)
        {
            instance = this;
            src = GetComponent<AudioSource>();
            if (src is null)
            {
                Log.Warning($"{nameof(NarrationManager)} requires an AudioSource component on the same GameObject; none was found, so it is disabling itself.");
                instance = null;
                Enabled = false;
            }
        }
        else if (instance != this)
        {
            Destroy(GameObject);
        }
        DontDestroyOnLoad(GameObject);
        clipQueue = new List<Narration>(Math.Clamp(queueLength + 1, 1, 64));
        interrupt = false;
        if (pressToContinue) TextMode = true;
    }

    protected override void OnEnable()
    {
        // A manager without its audio source has nothing to play on: re-enabling it by hand
        // must not start a player that would fail at its first clip.
        if (src is null) return;
        PlayerIenum = StartCoroutine(Player());
        StartCoroutine(InteractionInputCheck());
    }

    protected override void OnDisable()
    {
        // Queue, flags, audio and the character stay as they are; a fresh Player replays the head.
        StopAllCoroutines();
        PlayerIenum = null;
        _playing = null;
    }

    /// <summary>
    /// Asks for a narration to be played. True when it was queued or scheduled to cut in, false
    /// when refused. Acceptance promises no sound: a narration with nothing to play is dropped
    /// when its turn comes, and a queued one can be trimmed off the tail by prioritized ones.
    /// </summary>
    public bool PlayNarration(Narration? newNarration)
    {
        _why = RequestAnswer.Queued;
        _dropped = 0;
        bool accepted = Answer(newNarration);
        Remember(newNarration, accepted);
        NarrationAnswered?.Invoke(newNarration, accepted);
        return accepted;
    }

    /// <summary>
    /// Raised after every <see cref="PlayNarration"/> with the narration and the answer, for logs
    /// and test drivers; the queue already shows the answer when it is raised.
    /// </summary>
    public event Action<Narration?, bool>? NarrationAnswered;

    private bool Answer(Narration? newNarration)
    {
        if (newNarration is null)
        {
            Log.Warning("In NarrationManager: PlayClip(Narration newClip)was passed a null Narration.");
            _why = RequestAnswer.NoNarration;
            return false;
        }
        switch (newNarration.busyBehavior)
        {
            case Narration.BusyBehavior.Queue:
                return Queue(newNarration);
            case Narration.BusyBehavior.PrioritizeInQueue:
                return PriorityQueue(newNarration);
            case Narration.BusyBehavior.Interrupt:
                if (interrupt) { _why = RequestAnswer.InterruptPending; return false; }
                _why = RequestAnswer.CutsIn;
                interrupt = true;
                interruptNarration = newNarration;
                return true;
            case Narration.BusyBehavior.DoNothing:
                // A narration that is cutting in does not count as busy; the queue length is not asked.
                if (clipQueue.Count > 0) { _why = RequestAnswer.Busy; return false; }
                clipQueue.Add(newNarration);
                return true;
            default:
                Log.Warning("In NarrationManager: PlayClip(Narration newClip)was passed a Narration with an illegal \"busyBehavior\" field");
                _why = RequestAnswer.IllegalBehavior;
                return false;
        }
    }

    private bool Queue(Narration toAdd)
    {
        if (clipQueue.Count >= queueLength) { _why = queueLength <= 0 ? RequestAnswer.NoQueue : RequestAnswer.QueueFull; return false; }
        clipQueue.Add(toAdd);
        return true;
    }

    /// <summary>
    /// Pushes ahead of everything, the playing head included, and trims the tail. The playing
    /// narration is never cut: pushed off the tail, it still plays to its end.
    /// </summary>
    private bool PriorityQueue(Narration toAdd)
    {
        if (queueLength <= 0) { _why = RequestAnswer.NoQueue; return false; }
        clipQueue.Insert(0, toAdd);
        _why = RequestAnswer.AtHead;
        _dropped = Math.Max(0, clipQueue.Count - queueLength);
        if (clipQueue.Count > queueLength) clipQueue.RemoveRange(queueLength, clipQueue.Count - queueLength);
        return true;
    }

    /// <summary>Scheduling loop: interrupts first, then at most one queued narration per pass, one frame apart.</summary>
    private IEnumerator Player()
    {
        while (true)
        {
            if (clipQueue.Count == 0 && !interrupt)
            {
                yield return null;
                continue;
            }
            isPlaying = true;
            if (disableCharacterWhileNarrating && characterController) characterController.Enabled = false;

            while (interrupt)
            {
                var cutIn = interruptNarration;
                interrupt = false;
                if (cutIn is null) break;
                _playingCutIn = true;
                yield return SlavePlayer(cutIn);
                _playing = null;
                if (!interrupt) interruptNarration = null;
            }

            if (clipQueue.Count > 0)
            {
                var head = clipQueue[0];
                _playingCutIn = false;
                yield return SlavePlayer(head);
                _playing = null;
                // Interrupted or finished, it is done; trimmed off meanwhile, there is nothing to remove.
                clipQueue.Remove(head);
            }

            if (clipQueue.Count == 0 && !interrupt)
            {
                isPlaying = false;
                if (disableCharacterWhileNarrating && characterController) characterController.Enabled = true;
            }
            yield return null;
        }
    }

    /// <summary>Downs of the button become <see cref="InteractPressed"/> unless a narration holds the button.</summary>
    private IEnumerator InteractionInputCheck()
    {
        while (true)
        {
            if (!(isPlaying && (pressToSkip || pressToContinue)) && ButtonWentDown() && InteractPressed is { } handlers)
                handlers(this, new EventArgs());
            yield return null;
        }
    }

    // A missing button name is a scene authoring slip: it reads as never pressed.
    private bool ButtonWentDown() => buttonName is not null && Input.GetButtonDown(buttonName);
    private bool ButtonReleased() => buttonName is not null && Input.GetButtonUp(buttonName);
}
