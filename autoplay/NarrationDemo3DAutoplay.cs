using System.Globalization;
using Gatehouse.Host;
using Gatehouse.Host.UI;
using Narrate;

namespace Gatehouse.Autoplay;

/// <summary>
/// Plays the 3D narration room with the keyboard: after the welcome it holds W down the lane, over
/// the pad, through the box and past the pillar, into the wall; then turns round with D and rolls
/// back over the pad, which has re-armed and speaks again. Done when it has.
/// </summary>
public sealed class NarrationDemo3DAutoplay : IAutoplayDriver
{
    private Engine _engine = null!;
    private int _phase;
    private int _padLines;
    private bool _onPadLine;
    private string _result = "autoplay: NarrationDemo3D has not run";
    private const float Budget = 120f;

    public string ResultLine => _result;

    public bool Handles(AutoplayRequest request) => request.Scene == "NarrationDemo3D";

    public void Begin(Engine engine, AutoplayRequest request)
    {
        _engine = engine;
        _phase = 0;
        _padLines = 0;
    }

    public AutoplayStatus Tick(Engine engine)
    {
        _engine = engine;
        float now = engine.Time.Time;
        var player = GameObject.Find("Player");
        if (player is null)
        {
            _result = "autoplay: NarrationDemo3D stuck: no object named \"Player\"";
            return AutoplayStatus.Stuck;
        }
        var line = NarrationManager.instance?.subManager?.textUI?.Content ?? "";
        bool padLine = line.Contains("A pressure pad", StringComparison.Ordinal);
        if (padLine && !_onPadLine) _padLines++;
        _onPadLine = padLine;
        string label = GameObject.Find("Box Count")?.GetComponent<Text>()?.Content ?? "";
        bool canMove = player.GetComponent<CharacterController>() is { Enabled: true };
        float yaw = player.Transform.EulerAngles.Y;
        var input = engine.Input;

        switch (_phase)
        {
            case 0: // down the lane into the wall
                input.SetKey(Key.W, canMove && now > 1f);
                if (line.Contains("That's a wall", StringComparison.Ordinal) && label == "1 of 1 found") { input.SetKey(Key.W, false); _phase = 1; }
                break;
            case 1: // turn round on the spot
                input.SetKey(Key.D, canMove && (yaw < 175f || yaw > 185f));
                if (canMove && yaw >= 175f && yaw <= 185f) { input.SetKey(Key.D, false); _phase = 2; }
                break;
            case 2: // and back over the pad
                input.SetKey(Key.W, canMove);
                if (_padLines >= 2)
                {
                    input.SetKey(Key.W, false);
                    _result = "autoplay: NarrationDemo3D finished in " + now.ToString("0.0", CultureInfo.InvariantCulture) + " s game time";
                    return AutoplayStatus.Succeeded;
                }
                break;
        }
        if (now > Budget)
        {
            input.SetKey(Key.W, false);
            input.SetKey(Key.D, false);
            var p = player.Transform.Position;
            string[] phases = { "rolling to the wall", "turning round", "rolling back over the pad" };
            _result = string.Create(CultureInfo.InvariantCulture,
                $"autoplay: NarrationDemo3D stuck {phases[_phase]} after {now:0.0} s game time (capsule at x {p.X:0.00}, z {p.Z:0.00}, facing {yaw:0}; label \"{label}\")");
            return AutoplayStatus.Stuck;
        }
        return AutoplayStatus.Running;
    }
}
