namespace Wobblepot.Game;

/// <summary>The game's own components, one folder per subsystem.</summary>
internal static class GameAssembly { }
