using System.Globalization;
using Gatehouse.Host;
using Gatehouse.Host.UI;
using Gatehouse.Scenes.Autoplay;
using Narrate;

namespace Gatehouse.Scenes;

/// <summary>
/// Plays the 3D narration room with the keyboard: after the welcome it holds W down the lane,
/// over the pad, through the box and past the pillar, into the wall, and is done when the wall
/// has had its say with the box counted.
/// </summary>
public sealed class NarrationDemo3DAutoplay : IAutoplayDriver
{
    private Engine _engine = null!;
    private bool _heard;
    private string _result = "autoplay: NarrationDemo3D has not run";
    private const float Budget = 90f;

    public string ResultLine => _result;

    public bool Handles(AutoplayRequest request) => request.Scene == "NarrationDemo3D";

    public void Begin(Engine engine, AutoplayRequest request) => _engine = engine;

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
        if (line.Contains("That's a wall", StringComparison.Ordinal)) _heard = true;
        string label = GameObject.Find("Box Count")?.GetComponent<Text>()?.Content ?? "";
        if (_heard && label == "1 of 1 found")
        {
            engine.Input.SetKey(Key.W, false);
            _result = "autoplay: NarrationDemo3D finished in " + now.ToString("0.0", CultureInfo.InvariantCulture) + " s game time";
            return AutoplayStatus.Succeeded;
        }
        // Roll once the welcome is over and the capsule answers the keys.
        bool canMove = player.GetComponent<CharacterController>() is { Enabled: true };
        engine.Input.SetKey(Key.W, canMove && now > 1f);
        if (now > Budget)
        {
            var p = player.Transform.Position;
            _result = string.Create(CultureInfo.InvariantCulture,
                $"autoplay: NarrationDemo3D stuck rolling to the wall after {now:0.0} s game time (capsule at x {p.X:0.00}, z {p.Z:0.00}; label \"{label}\")");
            return AutoplayStatus.Stuck;
        }
        return AutoplayStatus.Running;
    }
}
