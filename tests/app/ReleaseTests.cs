/*
 * Builds the Linux release with the repository's script, unpacks it in a temporary folder and
 * starts the unpacked game in a nearly empty environment. RepoRoot finds the folder the script
 * runs in, and Run starts each process and returns its exit code and output. The steps build on
 * each other: the archive, the unpacked files, the version, then an autoplay of level 1.
 */
using System.Diagnostics;
using Gatehouse.Host;

namespace Gatehouse.App.Tests;

/// <summary>Runs only with GATEHOUSE_RELEASE_TEST=1: it publishes a release, which takes a while.</summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    public ReleaseFactAttribute()
    {
        // Only the exact value 1 leaves Skip null, which lets xUnit run the test.
        if (Environment.GetEnvironmentVariable("GATEHOUSE_RELEASE_TEST") != "1")
            Skip = "builds a release: set GATEHOUSE_RELEASE_TEST=1 to run it";
    }
}

/// <summary>The release a player downloads: built by tools/release.sh, unpacked elsewhere, run with no .NET on the path.</summary>
public sealed class ReleaseTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gatehouse-release-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string RepoRoot()
    {
        // Climbs from the test binaries' folder until a folder holds the solution file. Above the
        // file system root Parent is null, which ends the loop and leads to the exception.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !File.Exists(Path.Combine(d.FullName, "Gatehouse.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }

    private static (int code, string output) Run(string file, string args, string workDir, IDictionary<string, string>? env = null, bool clean = false)
    {
        var psi = new ProcessStartInfo(file, args) { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true };
        if (clean)
        {
            // A player's machine: no .NET anywhere the game could find it.
            psi.Environment.Clear();
            // PATH is set to a useless folder and not just left out, because a shell may fall back
            // on a built-in search path when it has none.
            psi.Environment["PATH"] = "/nonexistent";
            psi.Environment["HOME"] = workDir;
        }
        // Comes after the clearing, so the caller's values survive it and win over PATH and HOME.
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs. A child that fills a pipe nobody reads
        // would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Kills the child processes as well, and returns -1 so that a caller expecting zero fails.
        if (!p.WaitForExit(TimeSpan.FromMinutes(5))) { p.Kill(true); return (-1, "timed out"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [ReleaseFact]
    public void TheLinuxRelease_UnpacksAndPlaysLevelOne_WithoutDotnet()
    {
        var root = RepoRoot();
        var dist = Path.Combine(_dir, "dist");
        var (built, log) = Run("/bin/bash", "tools/release.sh", root, new Dictionary<string, string> { ["RIDS"] = "linux-x64", ["DIST"] = dist });
        Assert.True(built == 0, log);
        // Names both the archive and the folder expected inside it.
        var name = $"gatehouse-{BuildVersion.Text}-linux-x64";
        var archive = Path.Combine(dist, name + ".tar.gz");
        Assert.True(File.Exists(archive), log);

        var unpacked = Path.Combine(_dir, "player");
        Directory.CreateDirectory(unpacked);
        Assert.Equal(0, Run("/bin/tar", $"-xzf {archive} -C {unpacked}", _dir).code);
        var game = Path.Combine(unpacked, name);
        foreach (var part in new[] { "gatehouse", "install.sh", "gatehouse.desktop", "gatehouse.png", "README.txt", "LICENSES/THIRD-PARTY.txt", "bin/gatehouse", "bin/libraylib.so", "bin/assets/fonts/DejaVuSans.ttf" })
            Assert.True(File.Exists(Path.Combine(game, part)), part + " is missing from the release");
        Assert.Contains("Exec=gatehouse", File.ReadAllText(Path.Combine(game, "gatehouse.desktop")));

        var (code, version) = Run(Path.Combine(game, "gatehouse"), "--version", game, clean: true);
        Assert.True(code == 0, version);
        Assert.Equal("gatehouse " + BuildVersion.Text, version.Trim());

        var (played, output) = Run(Path.Combine(game, "gatehouse"), $"--headless --autoplay --level 1 --unlock --data-dir {Path.Combine(_dir, "data")}", game, clean: true);
        Assert.True(played == 0, output);
        Assert.Contains("autoplay: level 1 success", output);
    }
}
