using Wobblepot.Platform.Core;

namespace Wobblepot.Desktop.Rendering;

/// <summary>
/// Draws on top of the 3D picture each frame (the GUI's commands, retained UI, house cards).
/// Called by <see cref="RaylibRenderer"/> inside the window's frame, after the 3D pass, with 2D
/// drawing set up: pixels from the window's top-left corner, no depth test.
/// </summary>
public interface IOverlayDrawer
{
    void Draw(World world);
}
