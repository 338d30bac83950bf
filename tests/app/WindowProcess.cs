using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Gatehouse.App.Tests;

/// <summary>
/// Runs each window test in a process of its own. Opening and closing many native windows in one
/// process is where the test host used to die (a later window could not reach the X display and the
/// process went down with every test after it); in a child, a native crash fails that one test,
/// with the child's output, and leaves the rest of the run alone.
/// </summary>
public static class WindowProcess
{
    private const string Flag = "--window-test";
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);

    /// <summary>True inside the child, where the test body runs.</summary>
    public static bool InChild { get; private set; }

    /// <summary>
    /// In the test host: runs the calling test in a child process, fails with the child's output if
    /// it does not pass, and returns true (the caller returns). In the child: false (the body runs).
    /// </summary>
    public static bool RunInChild(object test, string method, params object[] args)
    {
        if (InChild) return false;
        var self = typeof(WindowProcess).Assembly.Location;
        string dir = Path.GetDirectoryName(self)!, name = Path.GetFileNameWithoutExtension(self);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "exec", "--runtimeconfig", Path.Combine(dir, name + ".runtimeconfig.json"), "--depsfile", Path.Combine(dir, name + ".deps.json"), self, Flag, test.GetType().FullName!, method })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(Convert.ToString(a, CultureInfo.InvariantCulture)!);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"{method} did not end within {Limit.TotalSeconds:0} s\n{stdout.Result}\n{stderr.Result}");
        }
        Assert.True(p.ExitCode == 0, $"{method} failed in its own process (exit {p.ExitCode}{(p.ExitCode > 128 ? $", signal {p.ExitCode - 128}" : "")}):\n{stdout.Result}\n{stderr.Result}");
        return true;
    }

    /// <summary>The child: runs one test method (with its arguments as text) and exits 0 when it passes.</summary>
    public static int Main(string[] args)
    {
        if (args.Length < 3 || args[0] != Flag)
        {
            Console.Error.WriteLine($"usage: {Flag} TYPE METHOD [ARGS…] (the window tests start this themselves)");
            return 2;
        }
        InChild = true;
        var type = typeof(WindowProcess).Assembly.GetType(args[1], throwOnError: true)!;
        var method = type.GetMethod(args[2], BindingFlags.Public | BindingFlags.Instance)!;
        var parameters = method.GetParameters();
        var values = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
            values[i] = Convert.ChangeType(args[3 + i], parameters[i].ParameterType, CultureInfo.InvariantCulture);
        var instance = Activator.CreateInstance(type)!;
        try
        {
            method.Invoke(instance, values);
            Console.WriteLine($"passed: {type.Name}.{method.Name}");
            return 0;
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            Console.WriteLine($"failed: {type.Name}.{method.Name}: {ex.InnerException}");
            return 1;
        }
        finally { (instance as IDisposable)?.Dispose(); }
    }
}
