/*
 * Checks how marks such as {Left|A}, an action and its spoken key, become key names in subtitles.
 * Two tests call SubtitleKeys.Render on a small map built here. The third loads a room, rebinds an
 * action and reads the phrase text after the next frame, so it also covers the component that
 * applies the change.
 */
using Gatehouse.Host;
using Gatehouse.Scenes;

namespace Narrate.Tests.Demo;

/// <summary>The narrator's subtitles name the keys the player has bound, and read as spoken until then.</summary>
public sealed class SubtitleKeysTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    private InputActions Map()
    {
        var m = InputActions.Of(_engine);
        // Left has Key.Left in its first slot and A in the alternate one, so A is spoken although
        // it is not the first key.
        m.Define("Left", "Walk left", "walk", Key.Left, Key.A);
        m.Define("Jump", "Jump", "walk", Key.Space);
        return m;
    }

    [Theory]
    [InlineData(null, Key.None, "Walk with A. Jump with Space.")]                 // as recorded
    [InlineData("Left", Key.Q, "Walk with Q. Jump with Space.")]                  // the named key moved away
    [InlineData("Jump", Key.J, "Walk with A. Jump with J.")]
    [InlineData("Left", Key.None, "Walk with Left. Jump with Space.")]            // the other key of the action
    public void Render_KeepsASpokenKeyWhileItIsBound_AndNamesTheBoundOneOnceItIsNot(string? action, Key key, string shown)
    {
        var map = Map();
        // Jump has only its first slot filled, while Left loses the alternate A: to Q in one row,
        // to nothing in another, where the remaining key, Left, is named.
        if (action is not null) map.Rebind(action, action == "Jump" ? BindingSlot.Key : BindingSlot.AltKey, key);
        Assert.Equal(shown, SubtitleKeys.Render("Walk with {Left|A}. Jump with {Jump|Space}.", map));
    }

    [Fact]
    public void Render_LeavesUnknownActionsAndPlainTextAsTheyAre()
    {
        var map = Map();
        // With both slots empty the action is known but has no key, which shows as a dash. Shout
        // is not defined, so its spoken word stands, and the unclosed brace is left alone.
        map.Rebind("Left", BindingSlot.Key, Key.None);
        map.Rebind("Left", BindingSlot.AltKey, Key.None);
        Assert.Equal("Press Shout, then —. {odd", SubtitleKeys.Render("Press {Shout|Shout}, then {Left|A}. {odd", map));
    }

    [Theory]
    [InlineData("NarrationDemo", "intro_3", "Walk with Q and D.")]
    [InlineData("NarrationDemo3D", "d3_welcome", "W and S to roll, Q and D to turn.")]
    public void InTheRooms_TheLinesThatNameKeys_ReadAsRecorded_AndFollowARebind(string scene, string id, string after)
    {
        NarrationManager.instance = null;
        BoxCounter.instance = null;
        try
        {
            SceneCatalog.RegisterAll(_engine);
            _engine.Scenes.LoadImmediately(scene);
            _engine.RunFrame(1 / 60f);
            var keys = GameObject.Find("Subtitle Keys")!.GetComponent<SubtitleKeys>()!;
            string recorded = NarrationDemoVoices.Load(_engine.Log).Phrase(id).text;
            // Matching the recorded text before any rebind also proves that the default bindings
            // leave the line as spoken.
            var line = Assert.Single(keys.Lines, l => l.phrase.text == recorded);

            InputActions.Of(_engine).Rebind("SteerLeft", BindingSlot.AltKey, Key.Q);
            _engine.RunFrame(1 / 60f);
            Assert.Contains(after, line.phrase.text);
            Assert.NotEqual(recorded, line.phrase.text);
        }
        finally
        {
            NarrationManager.instance = null;
            BoxCounter.instance = null;
        }
    }
}
