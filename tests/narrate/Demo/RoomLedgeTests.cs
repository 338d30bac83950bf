using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Gatehouse.Scenes;

namespace Narrate.Tests.Demo;

/// <summary>The side-view room's ledges, jumped onto the way a newcomer does: walking into them.</summary>
public sealed class RoomLedgeTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });

    public RoomLedgeTests()
    {
        NarrationManager.instance = null;
        BoxCounter.instance = null;
    }

    public void Dispose()
    {
        _engine.Dispose();
        NarrationManager.instance = null;
        BoxCounter.instance = null;
    }

    private void Frames(int n) { for (int i = 0; i < n; i++) _engine.RunFrame(1 / 60f); }

    [Theory]
    [InlineData(24.6f, 1.6f)]   // the crate ledge, its side at 26
    [InlineData(66.9f, 1.6f)]   // the generator step, its side at 67.5
    public void JumpingWhileWalkingIntoALedge_LandsOnTop(float startX, float top)
    {
        SceneCatalog.RegisterAll(_engine);
        _engine.Scenes.LoadImmediately("NarrationDemo");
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
