using System.Reflection;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Desktop.Host;

/// <summary>
/// The game's version, as the build stamped it from Directory.Build.props, and the network
/// protocol's version beside it: two games meet online when their protocol versions match,
/// whatever their own versions are.
/// </summary>
public static class GameVersion
{
    /// <summary>The game's version, e.g. "0.1.0".</summary>
    public static string Number { get; } = Read(typeof(GameVersion).Assembly);

    /// <summary>The window's title.</summary>
    public static string Title => $"Wobblepot {Number}";

    /// <summary>What --version prints and the log's first line says.</summary>
    public static string Line => $"Wobblepot {Number} (network protocol {GameWire.Version})";

    /// <summary>The informational version without a source revision a build may have added after '+'.</summary>
    public static string Read(Assembly assembly)
    {
        var stamped = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3)
            ?? "0.0.0";
        var plus = stamped.IndexOf('+');
        return plus >= 0 ? stamped[..plus] : stamped;
    }
}
