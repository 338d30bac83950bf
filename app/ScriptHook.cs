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

    public static ScriptHook? Load(string path, TextWriter output, out string? error)
    {
        error = null;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"--script: cannot read {path}: {ex.Message}";
            return null;
        }
        var parsed = ScriptRunner.Parse(text, Path.GetFileName(path));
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
