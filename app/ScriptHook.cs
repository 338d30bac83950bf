using Gatehouse.Autoplay;
using Gatehouse.Host;
using Gatehouse.Host.Automation;

namespace Gatehouse.App;

/// <summary>Runs a test script beside the game: parsed whole before anything runs, then ticked every frame.</summary>
public sealed class ScriptHook : ISessionHook
{
    private readonly Script _script;
    private readonly TextWriter _output;
    private ScriptRunner? _runner;

    private ScriptHook(Script script, TextWriter output) { _script = script; _output = output; }

    /// <summary>Takes screenshots for the script's <c>screenshot</c> command (the window fills it in).</summary>
    public Func<string, string?>? Screenshot { get; set; }

    /// <summary>Largest script read: far more than any hand-written one, far less than a mistake can cost.</summary>
    public const long MaxScriptBytes = 1024 * 1024;

    public static ScriptHook? Load(string path, TextWriter output, out string? error)
    {
        error = null;
        string shown = ScriptParser.Printable(path, 200);
        var kind = DataFiles.Real.KindOf(path, followLink: true);
        if (kind != FileKind.Regular)
        {
            error = kind == FileKind.Missing ? $"--script: there is no file {shown}" : $"--script: {shown} is {DataFiles.Describe(kind)}, not a script file";
            return null;
        }
        var bytes = DataFiles.Real.ReadCapped(path, MaxScriptBytes, out var why, out _);
        if (bytes is null)
        {
            error = $"--script: cannot read {shown}: {why}";
            return null;
        }
        var parsed = ScriptRunner.Parse(ScriptParser.Decode(bytes), ScriptParser.Printable(Path.GetFileName(path), 80));
        if (!parsed.Ok)
        {
            error = "--script: " + string.Join(Environment.NewLine + "  ", parsed.Errors);
            return null;
        }
        return new ScriptHook(parsed.Script!, output);
    }

    public bool BeforeFrame(Engine engine, out int exitCode)
    {
        exitCode = 0;
        _runner ??= new ScriptRunner(engine, _script) { Screenshot = Screenshot, Drivers = name => NoviceScriptDriver.Named(engine, name) };
        var status = _runner.Tick();
        if (status == ScriptStatus.Running) return true;
        if (status == ScriptStatus.Failed) _output.WriteLine($"script failed: {_runner.FailureMessage}");
        else _output.WriteLine($"script passed: {_script.FileName}");
        exitCode = _runner.ExitCode;
        return false;
    }
}
