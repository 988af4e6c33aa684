using System.Reflection;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Server;

/// <summary>The server's version as the build stamped it (the game's, from Directory.Build.props), and the network protocol's beside it.</summary>
public static class ServerVersion
{
    public static string Number { get; } = Read();

    /// <summary>What --version prints.</summary>
    public static string Line => $"Wobblepot room server {Number} (network protocol {GameWire.Version})";

    private static string Read()
    {
        var stamped = typeof(ServerVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        var plus = stamped.IndexOf('+');
        return plus >= 0 ? stamped[..plus] : stamped;
    }
}
