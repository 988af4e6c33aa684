using Wobblepot.Platform.Core;

namespace Wobblepot.Content.Showcase;

/// <summary>A small foggy clearing that shows off what the renderer and the GUI can draw.</summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static void Build(World world)
    {
        world.CreateObject("Ground");
    }
}
