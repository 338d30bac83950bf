/*
 * Tests the ready-made manager, subtitle panel and subtitle toggle that NarrationPrefabs builds,
 * running them in a headless engine without the shared rig. Each test creates the objects,
 * requests a narration or presses the toggle, steps frames of 1/64 s and then reads the screen
 * layout, audio ducking, scroll position or stored setting. The manager's static fields are shared
 * by all of these tests, so they are cleared before and after each one.
 */
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Narrate.Tests.Playback;

public sealed class NarrationPrefabsTests : IDisposable
{
    private readonly Engine _engine;

    /// <summary>
    /// xUnit constructs the class anew for each test. The statics must be cleared before a manager
    /// is made, because an instance left behind would make the new manager count as the second one
    /// and be removed.
    /// </summary>
    public NarrationPrefabsTests()
    {
        NarrationManager.instance = null;
        NarrationManager.TextMode = false;
        _engine = new Engine(new EngineOptions { LogToConsole = false });
    }

    public void Dispose()
    {
        // The engine goes first, so whatever its shutdown does to the statics is wiped by the two
        // resets after it.
        _engine.Dispose();
        NarrationManager.instance = null;
        NarrationManager.TextMode = false;
    }

    /// <summary>
    /// 64 frames make one second of narration time.
    /// </summary>
    private void Frames(int n) { for (int i = 0; i < n; i++) _engine.RunFrame(1f / 64f); }

    /// <summary>
    /// Without a clip, the line is timed by its duration alone and makes no sound.
    /// </summary>
    private static Narration Line(string text, float duration = 2f) => new() { phrases = [new Phrase { text = text, duration = duration }] };

    [Fact]
    public void Manager_ShowsItsLinesInADarkBoxAtTheBottomCentre()
    {
        var manager = NarrationPrefabs.CreateManager(m => m.defaultPhraseDuration = 2f);
        Assert.Same(manager, NarrationManager.instance);
        var display = manager.subManager!;
        var panel = display.displayArea!;
        Assert.False(panel.ActiveSelf);

        manager.PlayNarration(Line("The gate is open."));
        Frames(2);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("The gate is open.", display.textUI!.Content);

        var ui = _engine.GetSystem<UiSystem>()!;
        // Y grows downwards in this rectangle, so YMax is the bottom edge.
        var rect = ui.GetScreenRect(panel.GetComponent<RectTransform>()!);
        Assert.Equal(640f, rect.Center.X, 1);
        Assert.InRange(rect.YMax, 620f, 720f); // its bottom edge near the window's
        var box = panel.GetComponent<Image>()!;
        Assert.InRange(box.Color.W, 0.5f, 0.9f);
        Assert.True(box.Color.X < 0.1f && box.Color.Y < 0.1f && box.Color.Z < 0.1f);
        Assert.False(box.RaycastTarget);

        var label = display.textUI;
        Assert.Equal(Vector4.One, label.Color);
        Assert.True(label.Shadow && label.OutlineColor.W > 0.5f && label.Wrap);
        Assert.Equal(SubtitleOptions.FontUnits(SubtitleSize.Large), label.FontSize); // the player's size, large by default
    }

    [Fact]
    public void Manager_SpeaksOnTheVoiceBus_SoTheMusicDucksUnderItsClipsOnly()
    {
        var manager = NarrationPrefabs.CreateManager();
        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.Bus = AudioBus.Music;
        music.Clip = AudioClip.Silent("theme", 60f);
        music.Loop = true;
        music.Play();
        var audio = AudioSystem.Ensure(_engine);
        manager.PlayNarration(new Narration { phrases = [new Phrase { text = "Hold the gate.", audio = AudioClip.Silent("hold", 1f) }] });
        // 48 frames are 0.75 s, still inside the one-second clip. The 208 that follow bring the
        // total to 4 s, which leaves the duck time to fade back to full volume.
        Frames(48);
        Assert.Equal(AudioBus.Voice, manager.GetComponent<AudioSource>()!.Bus);
        Assert.True(audio.VoiceActive);
        Assert.Equal(audio.DuckLevel, audio.MusicDuck, 3);
        Frames(208);   // the clip is over and the music has come back
        Assert.False(audio.VoiceActive);
        Assert.Equal(1f, audio.MusicDuck);

        manager.PlayNarration(Line("Subtitles only.", 1f));   // a line without a clip is silent: no ducking
        Frames(32);
        Assert.Equal(1f, audio.MusicDuck);
    }

    [Fact]
    public void LongLine_WrapsPastTheViewport_AndGlidesDownOverItsTime()
    {
        var manager = NarrationPrefabs.CreateManager();
        // Six copies of the sentence make the text taller than the panel; without overflow there
        // would be no glide to measure.
        var line = string.Join(' ', Enumerable.Repeat("The guards change shift at dawn, so wait by the north wall.", 6));
        manager.PlayNarration(Line(line, 4f));
        var scroll = manager.subManager!.scrollRect!;
        Frames(3);
        float overflow = scroll.Overflow.Y;
        Assert.True(overflow > 20f, $"overflow {overflow}");
        Assert.Equal(0f, scroll.Content!.AnchoredPosition.Y, 1);
        // 131 frames are about 2.05 s of a 4 s line, so the text should be near the middle of its
        // travel.
        Frames(128);
        Assert.InRange(scroll.Content.AnchoredPosition.Y, overflow * 0.4f, overflow * 0.6f);
        // At 271 frames, about 4.2 s, the line's time is over and the text must rest at the full
        // overflow, not beyond it.
        Frames(140);
        Assert.Equal(overflow, scroll.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void SecondManagerFromAReloadedScene_TakesItsPanelAwayWithIt()
    {
        var first = NarrationPrefabs.CreateManager();
        var second = NarrationPrefabs.CreateManager();
        // The canvas is fetched while the second manager is still alive, so that its removal can
        // be checked separately afterwards.
        var secondCanvas = second.subManager!.GameObject;
        Frames(1);
        Assert.Same(first, NarrationManager.instance);
        // A destroyed object converts to false although the C# reference is not null, so these
        // checks test for life, not for null.
        Assert.False(second);
        Assert.False(secondCanvas);
        Assert.True(first.subManager);
    }

    [Fact]
    public void Manager_SurvivesASceneLoad_AndGoesOnNarratingWithItsPanel()
    {
        _engine.Scenes.Register("First", 0, _ => NarrationPrefabs.CreateManager());
        // The second scene makes a manager of its own, as a reloaded scene would. It has to give
        // way to the surviving one, while the Scenery object is left alone.
        _engine.Scenes.Register("Second", 1, _ => { NarrationPrefabs.CreateManager(); new GameObject("Scenery"); });
        _engine.Scenes.LoadImmediately("First");
        Frames(1);
        var manager = NarrationManager.instance!;
        manager.PlayNarration(new Narration { phrases = [new Phrase { text = "one", duration = 1f }, new Phrase { text = "two", duration = 1f }] });
        Frames(10);

        _engine.Scenes.Load("Second");
        // By now "one" has had 12 of the 68 frames that its 1.05 s takes, so it must still be
        // showing. The 64 frames further down bring the count to 76, and "two" can appear only if
        // the phrase timer ran on through the load.
        Frames(2);
        Assert.Same(manager, NarrationManager.instance);
        Assert.True(manager && manager.subManager);
        Assert.Single(_engine.Lifecycle.Objects, o => o.IsAlive && o.Name == "NarrationManager");
        Assert.Equal("one", manager.subManager!.textUI!.Content);
        Frames(64);
        Assert.Equal("two", manager.subManager.textUI.Content);
    }

    [Fact]
    public void SubtitleToggle_FlipsTheStoredSetting_AndSaysSo()
    {
        var canvas = UiBuilder.Canvas("Menu");
        NarrationPrefabs.CreateManager(); // writes the setting as on
        var toggle = NarrationPrefabs.CreateSubtitleToggle(canvas.GameObject, UiPlace.Center(300, 60));
        Assert.Equal("Subtitles: On", toggle.label!.Content);

        // A click updates the setting and the label at once, with no frame in between. A change
        // made outside the toggle, as with the 7 below, reaches the label only when a frame runs.
        toggle.button!.OnClick.Invoke();
        Assert.Equal(0, Settings.GetInt("Subtitles"));
        Assert.Equal("Subtitles: Off", toggle.label.Content);
        toggle.button.OnClick.Invoke();
        Assert.Equal(1, Settings.GetInt("Subtitles"));

        Settings.SetInt("Subtitles", 7); // set elsewhere: anything but 1 is off
        Frames(1);
        Assert.Equal("Subtitles: Off", toggle.label.Content);
        // The stored 7 counts as off, so toggling writes 1 and does not merely negate the number.
        toggle.Toggle();
        Assert.Equal(1, Settings.GetInt("Subtitles"));
    }

    [Fact]
    public void SubtitleToggle_InTextMode_IsGreyedOutAndLeavesTheSettingAlone()
    {
        NarrationPrefabs.CreateManager(m => m.pressToContinue = true);
        // Stored after the manager is created, since creating one can write this setting itself;
        // the 0 is what must survive the toggle.
        Settings.SetInt("Subtitles", 0);
        var toggle = NarrationPrefabs.CreateSubtitleToggle(UiBuilder.Canvas("Menu").GameObject, UiPlace.Center(300, 60));
        Assert.False(toggle.button!.Interactable);
        Assert.Equal("Subtitles: Always on", toggle.label!.Content);
        // Called directly, because a greyed-out button only covers clicks; the method itself must
        // refuse too.
        toggle.Toggle();
        Assert.Equal(0, Settings.GetInt("Subtitles"));
    }
}
