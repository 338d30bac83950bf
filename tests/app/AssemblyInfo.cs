namespace Gatehouse.App.Tests
{
    /// <summary>
    /// Tests that need the process to themselves: the native window (one per process at a time) and
    /// the redirected console. They run after the others, one at a time.
    /// </summary>
    [CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class ProcessCollection
    {
        public const string Name = "Process";
    }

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
