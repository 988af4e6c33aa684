namespace Wobblepot.Platform.Gui;

/// <summary>The two GUI passes of a frame: first layout, then input and drawing.</summary>
public enum GuiPass { Layout, Repaint }
