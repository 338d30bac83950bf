using Gatehouse.Host;
using Gatehouse.Scenes;

namespace Narrate.Tests.Demo;

/// <summary>The 3D room's wall, run into and turned away from as a newcomer does, a while after its line.</summary>
public sealed class RoomWallTests : RoomFixture
{
    private string Line => NarrationManager.instance?.subManager?.textUI?.Content ?? "";
    private bool WallLine => Line.Contains("That's a wall", StringComparison.Ordinal);

    [Fact]
    public void TurningAwayFromTheWall_AfterItsLine_DoesNotSetItOffAgain()
    {
        Load("NarrationDemo3D");
        var player = GameObject.Find("Player")!;
        var driver = player.GetComponent<CharacterController>()!;
        var keys = _engine.Input.Virtual;
        keys.Press(Key.W);
        RunUntil(() => WallLine, 60, "the wall's line");
        keys.Release(Key.W);
        RunUntil(() => !WallLine && driver.Enabled, 20, "the end of the wall's line");
        // A while at the wall, as a player reading the screen does, then round to face back.
        Run(10);
        int lines = 0;
        bool was = false;
        keys.Press(Key.D);
        for (int i = 0; i < 8 * 60; i++)
        {
            _engine.RunFrame(1 / 60f);
            if (WallLine && !was) lines++;
            was = WallLine;
            float yaw = player.Transform.EulerAngles.Y;
            if (yaw is > 175f and < 185f) break;
        }
        keys.Release(Key.D);
        Assert.Equal(0, lines);
        Assert.InRange(player.Transform.EulerAngles.Y, 175f, 185f);
    }
}
