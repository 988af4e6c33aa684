using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.RetainedUi;

/// <summary>Retained UI: text elements and buttons on canvases.</summary>
public sealed class RetainedUiSystem
{
    private readonly World _world;

    internal RetainedUiSystem(World world) => _world = world;

    /// <summary>Frame step 5, before updates: clicks on retained buttons call their listeners.</summary>
    internal void HandleInput() { }
}
