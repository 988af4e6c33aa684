using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Audio;

/// <summary>The audio model: sources and clips tracked on the game clock; an output backend plays them.</summary>
public sealed class AudioSystem
{
    private readonly World _world;

    internal AudioSystem(World world) => _world = world;

    /// <summary>Frame end: lets the output backend catch up with the sources.</summary>
    internal void EndFrame() { }
}
