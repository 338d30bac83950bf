/*
 * Checks how a mission statement is typed out letter by letter, using a bare component and label
 * without a scene. Each test notes the engine time, starts a message and steps frames with RunTo
 * to a moment just before or after a letter is due. The same waits are then checked under a
 * stopped clock, for the fixed message and after a restart.
 */
using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Tests.Flow;

public sealed class MissionsTests : IDisposable
{
    private const float Dt = 0.01f;
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    private readonly Missions _missions;
    private readonly Text _label;

    public MissionsTests()
    {
        var go = new GameObject("Mission");
        _missions = go.AddComponent<Missions>();
        var labelGo = new GameObject("Label", go);
        // Starts hidden and with old text, so the tests can see that starting a message shows the
        // label and clears it.
        labelGo.SetActive(false);
        _label = labelGo.AddComponent<Text>();
        _label.Content = "old text";
        _missions.missionTextMesh = _label;
        _engine.RunFrame(Dt);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Takes an absolute engine time, not a duration, and does nothing if that time has passed. The
    /// small slack keeps rounding in the summed frame times from costing an extra frame.
    /// </summary>
    private void RunTo(float seconds)
    {
        while (_engine.Time.TimeAsDouble < seconds - 1e-6) _engine.RunFrame(Dt);
    }

    [Theory]
    [InlineData("", 0.1f)]
    [InlineData("ab", 0.1f)]
    [InlineData("Drive!", 0.05f)]
    [InlineData("Escort the prisoner", 0.1f)]
    public void Statement_ShowsLetterK_AfterKWaits_AndIsDoneAfterNPlusOne(string text, float t)
    {
        double start = _engine.Time.TimeAsDouble;
        _missions.StartMissionMessage(t, text);
        Assert.True(_label.GameObject.ActiveSelf);
        Assert.Equal("", _label.Content);
        for (int k = 1; k <= text.Length; k++)
        {
            // Aiming between frames avoids rounding trouble. With t = 0.1 and k = 1 the target is
            // start + 0.085, reached by the frame at 0.09; the next target, 0.095, is reached by
            // the frame at 0.10, where the letter appears.
            RunTo((float)(start + k * t - Dt * 1.5f)); // the frame before the wait ends
            Assert.Equal(text[..(k - 1)], _label.Content);
            RunTo((float)(start + k * t - Dt / 2)); // the frame it ends
            Assert.Equal(text[..k], _label.Content);
        }
        RunTo((float)(start + (text.Length + 1) * t - Dt * 1.5f));
        // Despite its name the flag is false while letters are still coming and turns true when
        // typing is done. That takes one wait more than there are letters: "ab" at 0.1 s is done
        // after 0.3 s, an empty text after 0.1 s.
        Assert.False(_missions.isMissionTyping);
        RunTo((float)(start + (text.Length + 1) * t - Dt / 2));
        Assert.True(_missions.isMissionTyping);
        Assert.Equal(text, _label.Content);
    }

    [Fact]
    public void TimeScaleZero_HaltsTyping_AndResumeGoesOnWithTheNextLetter()
    {
        _missions.StartMissionMessage(0.1f, "abcd");
        // Stops halfway through the third wait: letters came at 0.1 and 0.2 s, and the next is due
        // at 0.3 s.
        RunTo((float)_engine.Time.TimeAsDouble + 0.25f);
        Assert.Equal("ab", _label.Content);
        _engine.Time.TimeScale = 0;
        // Counts frames instead of calling RunTo, so the loop ends even if engine time stands
        // still. Three seconds would be enough to type the rest if the halt failed.
        for (int i = 0; i < 300; i++) _engine.RunFrame(Dt);
        Assert.Equal("ab", _label.Content);
        _engine.Time.TimeScale = 1;
        RunTo((float)_engine.Time.TimeAsDouble + 0.1f);
        Assert.Equal("abc", _label.Content);
    }

    [Fact]
    public void FixedMessage_OnAFreshComponent_TypesAll41Letters_ThenSchedulesTheNoOpCall()
    {
        _label.Content = "";
        double start = _engine.Time.TimeAsDouble;
        _missions.StartMissionMessage();
        const string message = "Criminal is Breaking Out his Gang Members";
        Assert.Equal(41, message.Length);
        RunTo((float)(start + 2.0 + Dt));
        Assert.Equal(message[..20], _label.Content);
        Assert.False(_missions.IsInvoking("DeActiveUIlable"));
        // 41 letters and the closing wait make 42 waits of 0.1 s, hence 4.2 s; one more frame
        // absorbs rounding.
        RunTo((float)(start + 4.2 + Dt));
        Assert.Equal(message, _label.Content);
        Assert.True(_missions.isMissionTyping);
        Assert.True(_missions.IsInvoking("DeActiveUIlable"));
        // The scheduled call must have left the queue five seconds after typing ends.
        RunTo((float)(start + 4.2 + 5 + 0.05));
        Assert.False(_missions.IsInvoking("DeActiveUIlable"));
    }

    [Fact]
    public void Restart_WithAShorterStatement_TypesOnlyTheNewOne()
    {
        _missions.StartMissionMessage(0.1f, "a long first statement");
        // Five letters are out by now, so the second message interrupts the first in the middle of
        // its typing.
        RunTo((float)_engine.Time.TimeAsDouble + 0.55f);
        _missions.StartMissionMessage(0.1f, "ok");
        RunTo((float)_engine.Time.TimeAsDouble + 1f);
        Assert.StartsWith("ok", _label.Content);
        Assert.True(_missions.isMissionTyping);
        Assert.DoesNotContain(_engine.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
