/*
 * Sends the first argument to one of three hand-written runs, which get the remaining arguments
 * and supply the exit code; anything else but a help word goes to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Gatehouse.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render") return MissionRenderBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "play") return PlayBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "physics") return PhysicsSceneBench.Run(args[1..]);
        if (args.Length > 0 && args[0] is "--help" or "-h" or "help")
        {
            Console.WriteLine("usage: bench [BenchmarkDotNet options]   the micro benchmarks (--filter '*Name*', --list flat)");
            Console.WriteLine("       bench " + PlayBench.Usage);
            Console.WriteLine("       bench " + PhysicsSceneBench.Usage);
            Console.WriteLine("       bench " + MissionRenderBench.Usage);
            return 0;
        }
        // Passes args whole, as no mode word was taken off; with none given, the switcher asks
        // which benchmarks to run.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
