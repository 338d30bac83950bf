/*
 * Checks three scene components: one logs how the manager answered each request, one sets the
 * typing of a subtitle manager on contact, and one shows an object at a height. Tests build their
 * objects with helpers inherited from DemoFixture and set the fields in the Spawn callback. They
 * then request narrations, send a contact or run frames, and read the result from the log or from
 * the objects' state.
 */
using Gatehouse.Host;
using Gatehouse.Host.UI;
using Narrate;

namespace Narrate.Tests.Demo;

public sealed class SceneHelpersTests : DemoFixture
{
    [Fact]
    public void NarrationLogger_WritesEveryAnswerWithTheNarrationsName()
    {
        var m = Manager();
        // Being accepted into an empty queue is what makes the manager busy for the next DoNothing
        // request, as no frame runs in between.
        var named = new Narration { busyBehavior = Narration.BusyBehavior.DoNothing, phrases = new[] { new Phrase { text = "a", duration = 9 } } };
        var unnamed = new Narration { busyBehavior = Narration.BusyBehavior.DoNothing, phrases = new[] { new Phrase { text = "Hello there", duration = 9 } } };
        Spawn<NarrationLogger>("log", l => l.names[named] = "intro");
        Assert.True(m.PlayNarration(named));
        Assert.False(m.PlayNarration(unnamed)); // busy: a DoNothing narration is refused
        Assert.False(m.PlayNarration(null));
        var lines = Engine.Log.Lines.Where(l => l.Text.StartsWith("narration ")).Select(l => l.Text);
        Assert.Equal(new[] { "narration accepted: intro", "narration refused: \"Hello there\"", "narration refused: (none)" }, lines);
    }

    [Theory]
    [InlineData("Player", true, true)]
    [InlineData("Player", false, false)]
    [InlineData("Crate", true, false)]
    public void SubtitleStyleZone_SwitchesTypingWhenThePlayerEnters(string tag, bool typing, bool expected)
    {
        // A Player row starts at the opposite of the zone's value, so only a real switch passes.
        // The Crate row starts at false while the zone holds true, so any switch would show.
        var subs = Spawn<SubtitleManager>("subs", s => s.typing = !typing && tag == "Player");
        var zone = Spawn<SubtitleStyleZone>("zone", z => { z.subtitles = subs; z.typing = typing; });
        Touch(zone.GameObject, ContactKind.TriggerEnter2D, Tagged("who", tag));
        Assert.Equal(expected, subs.typing);
    }

    [Fact]
    public void ShowWhenAbove_ShowsOnceTheWatchedObjectReachesTheHeight_AndKeepsItShown()
    {
        var lift = Build("lift");
        var card = Build("card", active: false);
        Spawn<ShowWhenAbove>("watch", w => { w.watched = lift.Transform; w.height = 2f; w.shown = card; });
        lift.Transform.Position = new Vector3(0, 1.99f, 0);
        Frames(3);
        Assert.False(card.ActiveSelf);
        // Exactly 2 must count as reached, while 1.99 above must not.
        lift.Transform.Position = new Vector3(0, 2f, 0);
        Frames(1);
        Assert.True(card.ActiveSelf);
        card.SetActive(false);          // the player closed it, or the lift went down again
        lift.Transform.Position = Vector3.Zero;
        Frames(3);
        lift.Transform.Position = new Vector3(0, 5f, 0);
        Frames(3);
        Assert.False(card.ActiveSelf);  // it told the player once
    }
}
