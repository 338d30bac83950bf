using Gatehouse.App;

namespace Gatehouse.App.Tests;

/// <summary>Runs the game's entry point headless in-process against a data folder of its own, and finds test scripts.</summary>
public sealed class AppRun : IDisposable
{
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "gatehouse-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Runs with --headless and this data folder, returning the exit code and everything printed.</summary>
    public (int code, string output) Run(params string[] args)
    {
        var cli = CommandLine.Parse(["--headless", "--data-dir", DataDir, .. args], out var error);
        Assert.True(cli is not null, error);
        var output = new StringWriter();
        int code = Program.Run(cli!, output, output);
        return (code, output.ToString());
    }

    public string ReadData(string file) => File.ReadAllText(Path.Combine(DataDir, file));

    /// <summary>The lines of gatehouse.log without their time stamps, as the game wrote them.</summary>
    public List<string> LogLines() =>
        File.ReadAllLines(Path.Combine(DataDir, "gatehouse.log")).Select(l => l[(l.IndexOf(' ') + 1)..]).ToList();

    /// <summary>A script of tests/app/scripts, found from the test's output folder upward.</summary>
    public static string Script(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tests", "app", "scripts", name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"test script {name} not found above {AppContext.BaseDirectory}");
    }
}
