using System.Reflection;

namespace Gatehouse.Host;

/// <summary>The version the build was stamped with (every project of the solution shares it).</summary>
public static class BuildVersion
{
    /// <summary>"1.0.0" and the like, without build metadata.</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        var asm = typeof(BuildVersion).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            int plus = info.IndexOf('+');
            return plus >= 0 ? info[..plus] : info;
        }
        return asm.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
