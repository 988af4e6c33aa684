using Wobblepot.Platform.Core;

namespace Wobblepot.Desktop.Gui;

/// <summary>
/// Something drawn over everything else, after the GUI and the retained UI (a full-screen card,
/// a panel that must stay on top). Register it in <see cref="GuiOverlayDrawer.TopMost"/>.
/// </summary>
public interface ITopMostOverlay
{
    /// <summary>False: skipped this frame.</summary>
    bool Visible { get; }

    void Draw(World world, OverlayCanvas canvas);
}
