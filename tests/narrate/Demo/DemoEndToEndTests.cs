/*
 * Plays the narration demo rooms and checks the narrator's answers, the result line and the menu
 * path. Run goes through CommandLine.Parse and Program.Run, then returns the exit code, the output
 * and the lines of gatehouse.log, from which Answers picks the narration ids. The menu and stuck
 * tests instead build an Engine and step it themselves. NarrationManager.instance and
 * BoxCounter.instance are static and outlast an engine, so they are cleared before and after a
 * test, and between two runs within one.
 */
using System.Text.RegularExpressions;
using Gatehouse.App;
using Gatehouse.Autoplay;
using Gatehouse.Host;
using Gatehouse.Host.UI;
using Gatehouse.Scenes;
using Narrate;

namespace Narrate.Tests.Demo;

/// <summary>
/// The whole demo room played headless by its autoplay, through the same command line a person
/// would type: all boxes, the gate, the keys, the generators, the lobster and the final lift.
/// </summary>
public sealed class DemoEndToEndTests : IDisposable
{
    /// <summary>
    /// The random name gives each test its own data folder, so a log read back can only come from
    /// that test.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gatehouse-demo-e2e-" + Guid.NewGuid().ToString("N"));

    public DemoEndToEndTests()
    {
        NarrationManager.instance = null;
        BoxCounter.instance = null;
    }

    public void Dispose()
    {
        NarrationManager.instance = null;
        BoxCounter.instance = null;
        // Tests that step their own engine do not create this folder. The resulting
        // DirectoryNotFoundException is an IOException, so it is swallowed here.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private (int exit, string output, string[] log) Run(params string[] args)
    {
        var cli = CommandLine.Parse([.. args, "--data-dir", _data], out var error);
        Assert.True(cli is not null, error);
        var output = new StringWriter();
        var errors = new StringWriter();
        int exit = Program.Run(cli!, output, errors);
        // Checked before the log is read, so a failed start shows its own error text and not a
        // missing file.
        Assert.Equal("", errors.ToString());
        var log = File.ReadAllLines(Path.Combine(_data, "gatehouse.log"));
        return (exit, output.ToString(), log);
    }

    private static List<string> Answers(string[] log, string kind)
    {
        var found = new List<string>();
        foreach (var line in log)
        {
            int at = line.IndexOf("narration " + kind + ": ", StringComparison.Ordinal);
            // Skips "narration " (10 characters), the kind and ": " (2 more), which makes
            // kind.Length + 12. For "accepted" that is 20, and the rest of the line is the id,
            // with the lines of a sequence joined by plus signs.
            if (at >= 0) found.Add(line[(at + kind.Length + 12)..]);
        }
        return found;
    }

    [Fact]
    public void Autoplay_WalksThePuzzleToTheTop_AndTheNarratorAnswersAsDesigned()
    {
        var (exit, output, log) = Run("--headless", "--autoplay", "--scene", "NarrationDemo");

        var result = output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("autoplay:", StringComparison.Ordinal)).ToList();
        Assert.Single(result);
        Assert.Matches(new Regex(@"^autoplay: NarrationDemo finished in \d+\.\d s game time$"), result[0]);
        Assert.Equal(0, exit);

        // Accepted in the order the puzzle unfolds; others may come between.
        string[] story =
        {
            "intro_1+intro_2+intro_3", "tutorial_end", "box_first", "box_three", "lift_intro", "gate_locked",
            "box_all", "keypoint_1+keypoint_2", "key_1", "key_2", "key_3", "gen_hint",
            "gen_1", "gen_2", "lobster", "gen_3", "ending_1+ending_2",
        };
        var accepted = Answers(log, "accepted");
        // Matches the story as an ordered subsequence: next moves on only when the awaited id
        // turns up, and other ids are passed over. Reaching story.Length means the whole story was
        // heard in order; otherwise story[next - 1] is the last part that was.
        int next = 0;
        foreach (var id in accepted)
            if (next < story.Length && id == story[next]) next++;
        Assert.True(next == story.Length, $"the story stopped after \"{(next > 0 ? story[next - 1] : "nothing")}\"; accepted: {string.Join(", ", accepted)}");

        // Only the chatter that speaks into silence is ever turned away, and it was, at least once.
        var refused = Answers(log, "refused");
        Assert.NotEmpty(refused);
        // Idle remarks may be refused because they only speak into silence. A refused story line
        // would mean the puzzle lost part of its narration.
        Assert.All(refused, id => Assert.Matches(new Regex("^(bored|slope|gen_nag)"), id));
        Assert.DoesNotContain(log, l => l.Contains("threw", StringComparison.Ordinal));
    }

    [Fact]
    public void Autoplay3D_RollsPastPadBoxAndPillarIntoTheWall_AndBackOverThePad()
    {
        var (exit, output, log) = Run("--headless", "--autoplay", "--scene", "NarrationDemo3D");
        Assert.Equal(0, exit);
        // With (?m) the $ matches only before a line feed, so the optional \r lets Windows line
        // ends pass.
        Assert.Matches(new Regex(@"(?m)^autoplay: NarrationDemo3D finished in \d+\.\d s game time\r?$"), output);
        // 3D trigger contact, the counted box, proximity with depth, a collision matched by name, a turn.
        Assert.Equal(new[] { "d3_welcome", "d3_pad", "d3_box", "d3_pillar", "d3_wall", "d3_pad" }, Answers(log, "accepted")); // the pad re-armed
        Assert.Empty(Answers(log, "refused"));
    }

    [Fact]
    public void Autoplay_IsTheSameRunEveryTime()
    {
        var first = Run("--headless", "--autoplay", "--scene", "NarrationDemo").output;
        NarrationManager.instance = null;
        BoxCounter.instance = null;
        // The second run has to start from the same state as the first, so saved data goes along
        // with the static instances.
        Directory.Delete(_data, recursive: true);
        var second = Run("--headless", "--autoplay", "--scene", "NarrationDemo").output;
        // The output includes the game time taken, so even a small difference in pace between the
        // runs would show.
        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData("NarrationDemoButton", "NarrationDemo")]
    [InlineData("NarrationDemo3DButton", "NarrationDemo3D")]
    public void MainMenu_LeadsIntoTheRoom_AndEscapeLeadsBack(string buttonName, string room)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        SceneCatalog.RegisterAll(engine);
        engine.Scenes.LoadImmediately("GUI");
        for (int i = 0; i < 5; i++) engine.RunFrame(1 / 60f);
        var button = GameObject.Find(buttonName)?.GetComponent<Button>();
        Assert.NotNull(button);
        button!.OnClick.Invoke();
        engine.RunFrame(1 / 60f);
        Assert.Equal(room, engine.Scenes.ActiveName);
        Assert.NotNull(GameObject.Find("Player"));

        // Press and release each get a frame, so the next call counts as a new press and not as a
        // key still held.
        void Escape()
        {
            engine.Input.SetKey(Key.Escape, true);
            engine.RunFrame(1 / 60f);
            engine.Input.SetKey(Key.Escape, false);
            engine.RunFrame(1 / 60f);
        }
        // Escape asks first, and the room holds still behind the question; a second Escape stays.
        Escape();
        Assert.Equal(room, engine.Scenes.ActiveName);
        var question = GameObject.Find("LeaveRoomPanel");
        Assert.True(question is { ActiveSelf: true });
        Assert.Equal(0f, engine.Time.TimeScale);
        Escape();
        Assert.False(question!.ActiveSelf);
        Assert.Equal(1f, engine.Time.TimeScale);
        // The second press closed the question, so it is opened again here to be answered with
        // yes.
        Escape();
        GameObject.Find("LeaveYes")!.GetComponent<Button>()!.OnClick.Invoke();
        engine.RunFrame(1 / 60f);
        Assert.Equal("GUI", engine.Scenes.ActiveName);
    }

    [Fact]
    public void Autoplay_ThatCannotGoOn_SaysWhereItIsStuck()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        SceneCatalog.RegisterAll(engine);
        engine.Scenes.LoadImmediately("NarrationDemo");
        NarrationManager.instance!.pressToSkip = false; // Enter no longer skips: the welcome's skip never comes
        var request = new AutoplayRequest(1, false, "NarrationDemo");
        var driver = AutoplayCatalog.Find(request)!;
        driver.Begin(engine, request);
        var status = AutoplayStatus.Running;
        // 3000 frames are 50 s of game time. The driver has to give up within that, or the status
        // stays Running and the check below fails.
        for (int i = 0; i < 3000 && status == AutoplayStatus.Running; i++)
        {
            // The driver ticks before the frame, so input it sets is there for that frame to use.
            status = driver.Tick(engine);
            engine.RunFrame(1 / 60f);
        }
        Assert.Equal(AutoplayStatus.Stuck, status);
        Assert.StartsWith("autoplay: NarrationDemo stuck at \"see the welcome move on to its last line\"", driver.ResultLine);
        // The result line also has to give the player's position, which helps find the spot where
        // a run got stuck.
        Assert.Contains("player at x -2.00", driver.ResultLine);
    }
}
