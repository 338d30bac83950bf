using System.Collections;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Flow;

/// <summary>
/// The mission countdown. Counts the level's limit down in scaled time while the level manager's
/// <c>timeCheck</c> is set; when it runs out it shows the time-up panel and asks the manager to
/// fail the level five seconds later. Starts after the level manager (it reads its level).
/// </summary>
[ExecutionOrder(100)]
public sealed class TimeController : Component
{
    public const string TimeUpMessage = "Time's Up You Are Late ";
    /// <summary>What the fail panel says when the clock ran out.</summary>
    public const string TimeUpReason = "Time's up: the escort did not reach the zone in time.";

    public Text? timecounterText;
    public Text? TimeUptext;
    /// <summary>Whole seconds per level, indexed by level modulo 10 (entry 0 is level 10).</summary>
    public int[] timeToCompleteLevels = new int[10];
    private float timeToCompleteLevel;
    public static bool isTimeOver { get => s_isTimeOver.Value; set => s_isTimeOver.Value = value; }
    private static readonly EngineStatic<bool> s_isTimeOver = new(StaticScope.Scene);
    public static bool isGamePaused { get => s_isGamePaused.Value; set => s_isGamePaused.Value = value; }
    private static readonly EngineStatic<bool> s_isGamePaused = new(StaticScope.Scene);
    public static TimeController? instance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly EngineStatic<TimeController?> s_instance = new(StaticScope.Scene);
#pragma warning disable CS0414 // kept for the scene data; nothing reads it
    private bool checkIt;
#pragma warning restore CS0414
    private int remainder;

    /// <summary>Remaining seconds; a debug console or test may set it.</summary>
    public float RemainingTime { get => timeToCompleteLevel; set => timeToCompleteLevel = value; }
    public int TableIndex => remainder;

    protected override void Start()
    {
        instance = this;
        var manager = GameManager_QV01.instance!;
        remainder = manager.Levels % 10;
        // A level outside 1..10 would index outside the table; such a level does no setup either.
        timeToCompleteLevel = remainder >= 0 && remainder < timeToCompleteLevels.Length ? timeToCompleteLevels[remainder] : 0;
        checkIt = false;
        isTimeOver = false;
        isGamePaused = false;
        // Every label the countdown will show is made here, so the count makes no strings as it runs.
        int whole = (int)Math.Clamp(timeToCompleteLevel, 0f, MaxReadyLabels);
        _labels = new string[whole + 1];
        for (int i = 0; i <= whole; i++) _labels[i] = Label(i / 60, i % 60);
        // Until the hand-over the clock stands still on the whole limit: a dash placeholder through
        // the briefing and the opening scene read as a broken clock.
        if (timecounterText is { } label) label.Content = FullLimitLabel();
    }

    private string FullLimitLabel()
    {
        int full = (int)MathF.Max(0f, timeToCompleteLevel);
        return full < _labels.Length ? _labels[full] : Label(full / 60, full % 60);
    }

    private const int MaxReadyLabels = 3600;
    private string[] _labels = [];

    private static string Label(int minutes, int seconds) => seconds < 10 ? minutes + ":0" + seconds : minutes + ":" + seconds;

    protected override void Update()
    {
        var manager = GameManager_QV01.instance;
        if (manager is null || !manager.timeCheck) return;
        float x = timeToCompleteLevel;
        int seconds = (int)x % 60;
        int minutes = (int)MathF.Abs(x / 60f);
        if (x >= 0 && !isGamePaused) timeToCompleteLevel = x - Time.DeltaTime;
        if (timeToCompleteLevel < 0 && !isTimeOver)
        {
            var panel = TimeUptext!.Transform.Parent?.GameObject;
            panel?.SetActive(true);
            TimeUptext.Content = TimeUpMessage;
            manager.NoteFailReason(TimeUpReason);
            manager.OnFailAfter(5);
            isTimeOver = true;
        }
        // The label changes once a second; building it every frame would make garbage for nothing.
        int shown = minutes * 1000 + seconds;
        if (shown == _shown && ReferenceEquals(timecounterText!.Content, _label)) return;
        _shown = shown;
        int total = minutes * 60 + seconds;
        _label = seconds >= 0 && total < _labels.Length && total / 60 == minutes ? _labels[total] : Label(minutes, seconds);
        timecounterText!.Content = _label;
    }

    private int _shown = int.MinValue;
    private string? _label;

    /// <summary>Re-arms the time-up; the remaining time stays as it is.</summary>
    public void StartTime()
    {
        checkIt = false;
        isTimeOver = false;
        isGamePaused = false;
    }

    /// <summary>A fresh ten seconds with the time-up re-armed.</summary>
    public void starton_failtime()
    {
        checkIt = false;
        timeToCompleteLevel = 10;
        isTimeOver = false;
        isGamePaused = false;
    }

    private IEnumerator Delay(float t)
    {
        yield return new WaitForSeconds(t);
        GameManager_QV01.instance!.Fail();
    }
}
