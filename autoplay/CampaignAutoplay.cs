using System.Collections;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Autoplay;

/// <summary>
/// Plays the whole campaign as a player would from the data folder as it is: level 1 from the menu,
/// then Next mission after each win; where Next leads back to the menu (into the winter campaign
/// after level 5, home after level 10) it goes on from there. Only what the game itself unlocked
/// can be picked. Each level is played by <see cref="MissionAutoplay"/>, whose line is printed as
/// soon as the level ends.
/// </summary>
public sealed class CampaignAutoplay : IAutoplayDriver, IAutoplayProgress
{
    public const int Levels = 10;
    private const int LevelsPerCampaign = 5;

    private readonly RoutineStack _routine = new();
    private readonly Queue<string> _lines = new();
    private AutoplayPlayer _player = null!;
    private IEnumerator? _run;
    private AutoplayStatus _status = AutoplayStatus.Running;
    private string _result = "";
    private float _startTime;
    private int _won;
    private int _level;
    private bool _novice;

    public string ResultLine => _result;

    public bool Handles(AutoplayRequest request) => request.Campaign;

    public string? TakeLine() => _lines.TryDequeue(out var line) ? line : null;

    public string Progress => $"campaign at level {_level}, {_won} of {Levels} won";

    public void Begin(Engine engine, AutoplayRequest request)
    {
        _player = new AutoplayPlayer(engine);
        _startTime = engine.Time.UnscaledTime;
        _novice = request.Novice;
        _run = Play(engine);
    }

    private Func<bool>? _running; // made once, not a lambda per frame

    public AutoplayStatus Tick(Engine engine)
    {
        if (_status != AutoplayStatus.Running || _run is null) return _status;
        if (!_routine.Step(_run, _running ??= () => _status == AutoplayStatus.Running) && _status == AutoplayStatus.Running)
            Stop(engine, AutoplayStatus.Stuck, "the campaign ended without a word");
        return _status;
    }

    private string Totals(Engine engine) =>
        $"in {engine.Time.UnscaledTime - _startTime:0.0} s game time ({engine.Time.FrameCount} frames)";

    private void Stop(Engine engine, AutoplayStatus status, string why)
    {
        _status = status;
        _result = $"autoplay: campaign {(status == AutoplayStatus.Stuck ? "stuck" : "fail")}: {why}; {_won} of {Levels} won {Totals(engine)}";
    }

    private IEnumerator Play(Engine engine)
    {
        for (int level = 1; level <= Levels; level++)
        {
            _level = level;
            var mission = new MissionAutoplay();
            // The first level of each campaign is picked in the menu; the others follow Next mission.
            if (level % LevelsPerCampaign == 1) mission.Begin(engine, new AutoplayRequest(level, false, null) { Novice = _novice });
            else mission.BeginAfterNext(engine, level, _novice);
            AutoplayStatus status;
            while ((status = mission.Tick(engine)) == AutoplayStatus.Running) yield return null;
            _lines.Enqueue(mission.ResultLine);
            if (status != AutoplayStatus.Succeeded)
            {
                Stop(engine, status, $"level {level} was not won");
                yield break;
            }
            _won++;
            yield return PressNext(engine, level);
        }
        // Next after the last level goes home: the campaign is over once the menu is back.
        yield return _player.WaitScene("GUI", 40, why => Stop(engine, AutoplayStatus.Stuck, why));
        yield return _player.WaitActive("PlayButton", 15, why => Stop(engine, AutoplayStatus.Stuck, why));
        _status = AutoplayStatus.Succeeded;
        _result = $"autoplay: campaign success: {_won} of {Levels} {Totals(engine)}";
    }

    /// <summary>Reads where Next leads on the success panel, as a player reads its button, and presses it.</summary>
    private IEnumerator PressNext(Engine engine, int level)
    {
        void Stuck(string why) => Stop(engine, AutoplayStatus.Stuck, $"after level {level}: {why}");
        yield return _player.WaitActive("NextButton", 10, Stuck);
        yield return _player.WaitSeconds(1f); // the panel settles
        string expected = level == Levels ? "Main menu" : level == LevelsPerCampaign ? "Winter campaign" : "Next mission";
        string label = GameObject.Find("NextButton")?.GetComponentInChildren<Text>()?.Content ?? "";
        if (label != expected)
        {
            Stop(engine, AutoplayStatus.Failed, $"after level {level} the success panel offers \"{label}\", not \"{expected}\"");
            yield break;
        }
        yield return _player.Click("NextButton", Stuck);
    }
}
