/*
 * Starts the built game as a separate process on a data folder or script path prepared with pipes,
 * devices, folders, plain files or links, then checks its exit code, its messages and the files
 * left behind. RunGame launches the game and enforces a time limit, and MakeFifo creates the
 * pipes. Each test case works in its own temporary directory. The cases rely on mkfifo and on
 * /dev, so they need a Unix-like system.
 */
using System.Diagnostics;
using System.Text;

namespace Gatehouse.App.Tests;

/// <summary>
/// The game as its own process against files that are not what it expects: a hang or a read without
/// end shows as a timeout here, not as a stuck test host.
/// </summary>
public sealed class DataFolderProcessTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gh-proc-").FullName;

    /// <summary>
    /// A folder that cannot be removed must not turn a passed test into a failed one.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } }

    private string In(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Returns the exit code and all output, or fails the test with the error text so far if the
    /// game outlives the limit.
    /// </summary>
    private static (int code, string stdout, string stderr) RunGame(TimeSpan limit, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "gatehouse.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["GATEHOUSE_AUDIO"] = "off";
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs. If they were read only after the wait, a full
        // pipe buffer would block the game and look like a hang.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            // Once the whole process tree is dead its end of the pipes closes, which lets the
            // pending read of stderr finish for the message.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"the game was still running after {limit.TotalSeconds:0} s: {string.Join(' ', args)}\n{stderr.Result}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Nobody ever writes to the pipe, so a plain open for reading would block until the time
    /// limit.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    // what is planted, the game's exit code, what stderr says
    [InlineData("settings.json is a named pipe", 0, "it is a named pipe, not a file")]
    [InlineData("settings.json links to /dev/zero", 0, "it is a device, not a file")]
    [InlineData("--script is a named pipe", 2, "is a named pipe, not a script file")]
    [InlineData("--script is /dev/zero", 2, "--script: /dev/zero is a device, not a script file")]
    [InlineData("--script is a folder", 2, "is a folder, not a script file")]
    [InlineData("--data-dir is a file", 0, "progress will not be kept: the data folder")]
    [InlineData("--data-dir is under a file", 0, "progress will not be kept: the data folder")]
    [InlineData("--data-dir is /dev/null", 0, "progress will not be kept: the data folder /dev/null cannot be used")]
    public void AFileThatIsNotAFile_NeitherHangsNorReadsWithoutEnd(string planted, int exit, string told)
    {
        string data = In("data");
        Directory.CreateDirectory(data);
        var args = new List<string> { "--headless", "--frames", "30", "--scene", "GUI" };
        string settings = Path.Combine(data, "settings.json");
        // The row's text selects what is planted, so it must match a case exactly; otherwise
        // nothing is planted. The data folder cases also redirect data, which is why that option
        // is added only after the switch.
        switch (planted)
        {
            case "settings.json is a named pipe": MakeFifo(settings); break;
            case "settings.json links to /dev/zero": File.CreateSymbolicLink(settings, "/dev/zero"); break;
            case "--script is a named pipe": MakeFifo(In("script.txt")); args.AddRange(["--script", In("script.txt")]); break;
            case "--script is /dev/zero": args.AddRange(["--script", "/dev/zero"]); break;
            case "--script is a folder": args.AddRange(["--script", _dir]); break;
            case "--data-dir is a file": File.WriteAllText(In("plain"), "x"); data = In("plain"); break;
            case "--data-dir is under a file": File.WriteAllText(In("plain"), "x"); data = Path.Combine(In("plain"), "sub"); break;
            case "--data-dir is /dev/null": data = "/dev/null"; break;
        }
        args.AddRange(["--data-dir", data]);

        var (code, _, stderr) = RunGame(TimeSpan.FromSeconds(60), [.. args]);

        Assert.True(code == exit, $"exit {code}\n{stderr}");
        Assert.Contains(told, stderr);
        // Reading the settings here ends only because a regular file has taken the place of the
        // pipe or the device link. The value 1 is what a fresh file holds.
        if (planted.StartsWith("settings.json", StringComparison.Ordinal))
        {
            // Set aside, and the menu's seeding saved a fresh file in its place.
            Assert.Single(Directory.GetFiles(data, "settings.json.corrupt-*"));
            Assert.Contains("\"LevelLock\": 1", File.ReadAllText(settings));
        }
        // The plain file given as the data folder, or as its parent, must keep its content. The
        // /dev/null case has no such file to check.
        if (planted.StartsWith("--data-dir", StringComparison.Ordinal) && planted != "--data-dir is /dev/null")
            Assert.Equal("x", File.ReadAllText(In("plain")));
    }

    /// <summary>
    /// A second thread keeps a link to another file at settings.json.tmp while the game plays and
    /// wins level 1. The save must succeed and the linked file must keep its text.
    /// </summary>
    [Fact]
    public void LinksPlantedWhileTheGameSaves_AreNeverWrittenThrough()
    {
        string data = In("data"), victim = In("victim.txt");
        Directory.CreateDirectory(data);
        File.WriteAllText(victim, "theirs");
        File.CreateSymbolicLink(Path.Combine(data, "settings.json.tmp"), victim);
        using var stop = new CancellationTokenSource();
        // Counts only the links the thread puts back, not the one made above. The thread writes it
        // and the test reads it after Join, so it needs no lock.
        int planted = 0;
        // The attacker keeps a link at the name a temporary file used to have.
        string fixedName = Path.Combine(data, "settings.json.tmp");
        var attacker = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // LinkTarget is null when nothing is there and also when an ordinary file is. In
                // the second case creating the link throws an IOException, and the loop simply
                // tries again.
                if (new FileInfo(fixedName).LinkTarget is null)
                    try { File.CreateSymbolicLink(fixedName, victim); planted++; } catch (IOException) { }
                Thread.Sleep(1);
            }
        });
        attacker.Start();
        var (code, _, stderr) = RunGame(TimeSpan.FromSeconds(120), "--headless", "--autoplay", "--level", "1", "--fixed-dt", "0.05", "--data-dir", data);
        stop.Cancel();
        attacker.Join();
        Assert.True(code == 0, $"exit {code}\n{stderr}");
        Assert.Equal("theirs", File.ReadAllText(victim));
        string settings = Path.Combine(data, "settings.json");
        // A null target would also fit a missing file; the read on the next line shows that the
        // settings exist.
        Assert.Null(new FileInfo(settings).LinkTarget);
        Assert.Contains("\"LevelLock\": 2", File.ReadAllText(settings)); // the level-1 win was kept
        // At least one replanting means the first link was found gone during the run.
        Assert.True(planted >= 1);
    }
}
