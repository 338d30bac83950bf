using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Gatehouse.Scenes;

namespace Narrate.Tests.Demo;

/// <summary>The side-view room's ledges, jumped onto the way a newcomer does: walking into them.</summary>
public sealed class RoomLedgeTests : RoomFixture
{
    [Theory]
    [InlineData(24.6f, 1.6f)]   // the crate ledge, its side at 26
    [InlineData(66.9f, 1.6f)]   // the generator step, its side at 67.5
    public void JumpingWhileWalkingIntoALedge_LandsOnTop(float startX, float top)
    {
        Load("NarrationDemo");
        Frames(1);
        // The narrator is not under test: nothing holds the player here.
        NarrationManager.instance!.GameObject.SetActive(false);
        var player = GameObject.Find("Player")!;
        player.GetComponent<MovementController>()!.Enabled = true;
        player.Transform.Position = new Vector3(startX, 0.7f, 0f);
        Frames(30);

        var keys = _engine.Input.Virtual;
        keys.Press(Key.D);
        Frames(40);          // at the ledge's side by now, still pushing
        Assert.True(player.Transform.Position.Y < 1f, $"already up at {player.Transform.Position}");
        keys.Press(Key.Space);
        Frames(1);
        keys.Release(Key.Space);
        // Let go once up there, as a player does, so as not to walk off the far side.
        for (int i = 0; i < 90 && player.Transform.Position.Y <= top; i++) Frames(1);
        keys.Release(Key.D);
        Frames(30);
        Assert.True(player.Transform.Position.Y > top, $"the player is at {player.Transform.Position}");
    }
}
