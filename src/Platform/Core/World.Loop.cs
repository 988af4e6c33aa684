using Wobblepot.Platform.Gui;

namespace Wobblepot.Platform.Core;

public sealed partial class World
{
    // Each stage walks a snapshot, so components added during a stage wait for the next frame.
    private Component[] _snapshot = Array.Empty<Component>();

    private ReadOnlySpan<Component> Snapshot()
    {
        Compact();
        if (_snapshot.Length < _components.Count) _snapshot = new Component[Math.Max(_components.Count, _snapshot.Length * 2)];
        _components.CopyTo(_snapshot);
        return _snapshot.AsSpan(0, _components.Count);
    }

    private void RunStarts()
    {
        foreach (var c in Snapshot())
        {
            if (c.Started || !c.Awoken || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            if ((c.Overrides & LifecycleMask.Start) != 0) Call(c, "Start", c.Start);
        }
    }

    private void RunUpdates()
    {
        foreach (var c in Snapshot())
        {
            if (!c.Started || (c.Overrides & LifecycleMask.Update) == 0 || !c.IsActiveAndEnabled) continue;
            try { c.Update(); }
            catch (Exception e) { Log.Error($"{c}.Update failed: {e}"); }
        }
    }

    private void RunLateUpdates()
    {
        foreach (var c in Snapshot())
        {
            if (!c.Started || (c.Overrides & LifecycleMask.LateUpdate) == 0 || !c.IsActiveAndEnabled) continue;
            try { c.LateUpdate(); }
            catch (Exception e) { Log.Error($"{c}.LateUpdate failed: {e}"); }
        }
    }

    private void RunGuiPasses()
    {
        Gui.BeginFrame();
        foreach (var pass in GuiPasses)
        {
            Gui.BeginPass(pass);
            foreach (var c in Snapshot())
                if (c.Started && (c.Overrides & LifecycleMask.OnGui) != 0 && c.IsActiveAndEnabled)
                {
                    Gui.BeginComponent(c);
                    Call(c, "OnGUI", c.OnGUI);
                    Gui.EndComponent(c);
                }
            Gui.EndPass();
        }
        Gui.EndFrame();
    }

    private static readonly GuiPass[] GuiPasses = { GuiPass.Layout, GuiPass.Repaint };

    /// <summary>A component's failure is logged and the frame goes on, as one broken prop must not stop the game.</summary>
    internal void Call(Component c, string what, Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Error($"{c}.{what} failed: {e}"); }
    }
}
