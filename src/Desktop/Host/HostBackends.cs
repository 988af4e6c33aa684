using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Desktop.Host;

/// <summary>The devices a host runs a world with: a window, renderer and input devices, or none of them.</summary>
public sealed class HostBackends : IDisposable
{
    public IRenderer Renderer { get; init; } = NullRenderer.Instance;
    public IInputDevice? Input { get; init; }
    public IHostWindow? Window { get; init; }
    /// <summary>Called once the world exists, to connect what needs it (audio output, text measurement).</summary>
    public Action<World>? Attach { get; init; }
    /// <summary>Things to close after the window, in order (audio output and the like).</summary>
    public IReadOnlyList<IDisposable> Owned { get; init; } = Array.Empty<IDisposable>();

    /// <summary>No window: the null renderer, no devices.</summary>
    public static HostBackends Headless() => new();

    public void Dispose()
    {
        foreach (var d in Owned) d.Dispose();
        Window?.Dispose();
    }
}
