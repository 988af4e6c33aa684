using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Gui;

/// <summary>
/// Which control: the component that drew it and the order of its interactive calls in the pass.
/// The same calls in the same order give the same keys in both passes and from frame to frame.
/// </summary>
internal readonly record struct GuiControlKey(Component? Owner, int Id)
{
    public bool IsNone => Owner is null;
}

internal enum GuiHitKind
{
    /// <summary>Takes presses: buttons, toggles, sliders, scroll bars.</summary>
    Control,
    /// <summary>Takes presses and keyboard focus.</summary>
    TextField,
    /// <summary>Takes presses so nothing beneath gets them, but does nothing with them.</summary>
    Blocker,
    /// <summary>Takes the mouse wheel only.</summary>
    ScrollView,
}

/// <summary>Where a control was drawn, for the next frame's press to find.</summary>
/// <param name="Visible">Screen pixels, already cut by the clip of its group or scroll view.</param>
internal readonly record struct GuiHitRecord(GuiControlKey Key, Mathematics.Rect Visible, int Depth, int Order, GuiHitKind Kind,
    GuiFocusKind Focus = GuiFocusKind.None, GuiFocusRole Role = GuiFocusRole.None, Mathematics.Rect Full = default, GuiControlKey View = default);

/// <summary>What the keyboard and gamepad focus does with a control.</summary>
internal enum GuiFocusKind
{
    /// <summary>The focus passes it by (scroll bars, panels).</summary>
    None,
    /// <summary>Pressed by Enter, Space or South: buttons and toggles.</summary>
    Press,
    /// <summary>Takes the keyboard (or opens the on-screen keyboard).</summary>
    Field,
    /// <summary>Left and Right move its value.</summary>
    Slider,
}

/// <summary>One component's automatic layout: filled in the layout pass, read back in the draw pass.</summary>
internal sealed class ComponentLayout
{
    public LayoutGroup? Implicit;
    public readonly List<LayoutGroup> Roots = new();
    public int RootIndex;
    /// <summary>Open rows, columns and scroll-view contents; the top receives the next element.</summary>
    public readonly List<LayoutGroup> Groups = new();
    /// <summary>Size of <see cref="Groups"/> when each open area or window began.</summary>
    public readonly Stack<int> Marks = new();

    public void Clear()
    {
        Implicit = null;
        Roots.Clear();
        RootIndex = 0;
        Groups.Clear();
        Marks.Clear();
    }
}

internal enum GuiFrameKind { Group, ScrollView, Area, Window }

/// <summary>An open group, scroll view, area or window: where local coordinates start on screen and what is visible.</summary>
/// <param name="View">The scroll view's own key, for a scroll view's frame.</param>
internal readonly record struct GuiFrame(System.Numerics.Vector2 Offset, Mathematics.Rect Clip, GuiFrameKind Kind, GuiControlKey View = default);
