namespace Wobblepot.Network;

/// <summary>The room service: offline mode and, later, the online transport.</summary>
internal static class NetworkAssembly { }
