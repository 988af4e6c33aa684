using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Gui;

/// <summary>The immediate-mode GUI: components call it from their GUI callback in each pass.</summary>
public sealed class GuiSystem
{
    private readonly World _world;

    internal GuiSystem(World world) => _world = world;

    public GuiPass Pass { get; private set; }

    internal void BeginFrame() { }
    internal void BeginPass(GuiPass pass) => Pass = pass;
    internal void BeginComponent(Component c) { }
    internal void EndComponent(Component c) { }
    internal void EndPass() { }
    internal void EndFrame() { }
}
