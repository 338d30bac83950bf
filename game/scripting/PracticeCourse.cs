using Gatehouse.Game.Flow;
using Gatehouse.Game.Frontend;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Scripting;

/// <summary>
/// The practice run in the army base, played when the menu's Practice button has set the stored
/// <see cref="Key"/> and loaded the mission scene at level 1 (whose play button is never pressed,
/// so no level group shows and the countdown never runs). It puts the jeep on the road at once, shows the course (a
/// <see cref="CheckpointController"/> with its arrow over the jeep) and marks every checkpoint
/// reached with a chime, a flash where it stood and the count where the mission clock would be,
/// with a short lesson per checkpoint; a moment after the last one the game stops behind the
/// finish panel, which offers another run or the way back to the menu.
/// </summary>
[CallsByName("HideFlash", "Finish")]
[ExecutionOrder(200)]
public sealed class PracticeCourse : Component
{
    /// <summary>The stored setting that asks for practice (1) rather than a mission; the menu clears it.</summary>
    public const string Key = "Practice";

    /// <summary>The course: the controller, its checkpoints (in order) and the arrow.</summary>
    public GameObject? course;
    public Checkpoint[] checkpoints = [];
    public GameObject? arrow;
    public GameObject? flash;
    public AudioSource? audioSource;
    public AudioClip? chime;
    public Text? progress;
    public GameObject? hud;
    public GameObject? finishPanel;
    /// <summary>The mission clock, which has nothing to count here.</summary>
    public GameObject? clock;
    /// <summary>The lesson for the way to each checkpoint (one per checkpoint; {Action} names its keys).</summary>
    public GameObject? coach;
    public Text? lesson;
    public string[] lessons = [];
    /// <summary>Shown instead while the jeep has gone this many metres past the checkpoint it should have touched.</summary>
    public string missedLesson = "";
    public float missedBy = 8f;

    /// <summary>How far behind the point the jeep stood it comes back onto the course, and how far short of the gate it stays.</summary>
    public float resetBack = 10f, resetClearance = 8f;

    private int _reached;
    private bool _running, _missed;
    private Vector3 _start;
    public int Resets { get; private set; }
    private readonly List<Vector3> _route = new();
    public int Reached => _reached;

    protected override void Start()
    {
        var gm = GameManager_QV01.instance!;
        if (Settings.GetInt(Key) != 1) return;
        Log.Info("practice");
        Time.TimeScale = 1f;
        MissionActions.Deactivate(gm.statementPannel);
        MissionActions.Activate(gm.jeep);
        MissionActions.Activate(gm.drivingControls);
        // The mission arrow has nothing to point at here; the course's own arrow takes over.
        foreach (var a in gm.Arrow) a.SetActive(false);
        MissionActions.Activate(arrow);
        MissionActions.Activate(hud);
        MissionActions.Deactivate(clock);
        MissionActions.Activate(coach);
        for (int i = 0; i < checkpoints.Length; i++)
        {
            var c = checkpoints[i];
            c.CheckpointActivated += () => Reach(c);
        }
        MissionActions.Activate(course);
        _running = true;
        if (gm.jeep) _start = gm.jeep!.Transform.Position;
        Show();
    }

    // The mission's way back follows the level's route, and only while its clock runs; here there is
    // neither, so the course puts the jeep back itself, on the way into the gate it is to reach.
    protected override void Update()
    {
        if (!_running || _reached >= checkpoints.Length || Time.TimeScale <= 0f) return;
        if (GameControls.WentDown(GameControls.BackOnRoad)) BackOnCourse();
    }

    /// <summary>
    /// Puts the jeep back on the way into the next checkpoint, about <see cref="resetBack"/> behind
    /// where it stood along the leg from the last one (or from where it started), at rest, facing
    /// along the course there, with the checkpoint straight ahead.
    /// </summary>
    public bool BackOnCourse()
    {
        var gm = GameManager_QV01.instance;
        if (gm is null || !gm.jeep || _reached >= checkpoints.Length) return false;
        var a = _reached > 0 ? checkpoints[_reached - 1].Transform.Position : _start;
        var b = checkpoints[_reached].Transform.Position;
        var spot = Actors.OffRouteWarning.ResetSpot(a, b, gm.jeep!.Transform.Position, resetBack, resetClearance);
        // Facing the checkpoint from the leg would set the jeep across the road on a slalom, to be
        // straightened after the gate; the course's own way there runs from the last one to the one after.
        var along = CourseHeading(a, b);
        float back = MathF.Max(resetClearance, Vector3.Dot(b - spot, along));
        spot = new Vector3(b.X, spot.Y, b.Z) - along * back;
        Actors.OffRouteWarning.SetDown(gm.jeep, spot, along);
        Resets++;
        _missed = false;
        Show();
        return true;
    }

    /// <summary>
    /// The way the course runs through the next checkpoint (flat, unit length): from the last one to
    /// the one after it, or at either end of the course the way the checkpoint itself faces.
    /// </summary>
    private Vector3 CourseHeading(Vector3 from, Vector3 at)
    {
        var d = _reached > 0 && _reached + 1 < checkpoints.Length
            ? checkpoints[_reached + 1].Transform.Position - from
            : checkpoints[_reached].Transform.Forward;
        d.Y = 0;
        if (d.LengthSquared() < 1e-6f) d = new Vector3(at.X - from.X, 0, at.Z - from.Z);
        return d.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(d);
    }

    // After the mission's map guidance (which knows only the level's goal): the map shows the
    // checkpoint to reach and the line through the ones still to come.
    protected override void LateUpdate()
    {
        if (!_running || GameManager_QV01.instance is not { Targets: { } map } gm || !map.IsAlive) return;
        _route.Clear();
        if (_reached < checkpoints.Length)
        {
            if (gm.jeep) _route.Add(gm.jeep!.Transform.Position);
            for (int i = _reached; i < checkpoints.Length; i++) _route.Add(checkpoints[i].Transform.Position);
        }
        map.SetGoal(_reached < checkpoints.Length ? checkpoints[_reached].Transform : null);
        map.SetRoute(_route);

        // Gone by the checkpoint without touching it: say so, rather than a lesson about something else.
        bool missed = _reached < checkpoints.Length && gm.jeep && missedLesson.Length > 0
            && Vector3.Dot(gm.jeep!.Transform.Position - checkpoints[_reached].Transform.Position, checkpoints[_reached].Transform.Forward) > missedBy;
        if (missed != _missed) { _missed = missed; Show(); }
    }

    private void Reach(Checkpoint c)
    {
        _reached++;
        _missed = false;
        audioSource?.PlayOneShot(chime);
        if (flash)
        {
            flash.Transform.Position = c.Transform.Position;
            flash.SetActive(true);
            CancelInvoke("HideFlash");
            Invoke("HideFlash", 0.8f);
        }
        Show();
        if (_reached == checkpoints.Length)
        {
            Log.Info("practice complete");
            // The last flash and chime first, then the card.
            Invoke("Finish", 0.9f);
        }
    }

    public void HideFlash() { if (flash) flash.SetActive(false); }

    /// <summary>The course is over: the jeep stops with the game, as behind a mission's success panel.</summary>
    public void Finish()
    {
        MissionActions.Deactivate(coach);
        MissionActions.Activate(finishPanel);
        Time.TimeScale = 0f;
    }

    private void Show()
    {
        if (progress) progress.Content = $"{_reached} / {checkpoints.Length}";
        if (lesson && _reached < lessons.Length)
        {
            lesson!.Content = KeyHintText.Format(_missed ? missedLesson : lessons[_reached], GameControls.Current);
            // The pill hugs its line, so a short lesson is not a wide bar across the road ahead.
            if (coach?.GetComponent<RectTransform>() is { } pill)
                pill.SizeDelta = new Vector2(UiSystem.Ensure(Engine.Current).Metrics.MeasureWidth(lesson.Content, lesson.FontSize, lesson.Bold) + 48, pill.SizeDelta.Y);
        }
        else if (coach && _reached >= lessons.Length) coach.SetActive(false);
    }
}
