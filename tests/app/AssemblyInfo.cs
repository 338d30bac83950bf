// Runs of the game share the process-wide engine: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Gatehouse.App.Tests
{
    internal static class TestProcess
    {
        // Window tests open many windows in one process; the sound device stays closed for them.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Init()
        {
            if (Environment.GetEnvironmentVariable("GATEHOUSE_AUDIO") is null) Environment.SetEnvironmentVariable("GATEHOUSE_AUDIO", "off");
        }
    }
}
