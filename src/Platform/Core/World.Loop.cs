using Wobblepot.Platform.Gui;

namespace Wobblepot.Platform.Core;

public sealed partial class World
{
    // Only components whose class overrides a stage's method are in that stage's list, so a map
    // of thousands of static props costs nothing per frame.
    private readonly StageList _startStage = new();
    private readonly StageList _updateStage = new();
    private readonly StageList _lateUpdateStage = new();
    private readonly StageList _guiStage = new();
    private bool _startsDone;

    private void AddToStages(Component c)
    {
        var mask = c.Overrides;
        _startStage.Add(c);
        if ((mask & LifecycleMask.Update) != 0) _updateStage.Add(c);
        if ((mask & LifecycleMask.LateUpdate) != 0) _lateUpdateStage.Add(c);
        if ((mask & LifecycleMask.OnGui) != 0) _guiStage.Add(c);
    }

    private void CompactStages()
    {
        static bool Gone(Component c) => c.IsDestroyed;
        _startStage.RemoveWhere(Gone);
        _updateStage.RemoveWhere(Gone);
        _lateUpdateStage.RemoveWhere(Gone);
        _guiStage.RemoveWhere(Gone);
    }

    private void RunStarts()
    {
        _startsDone = false;
        foreach (var c in _startStage.Snapshot())
        {
            // Components of objects that never woke (an inactive set) wait here cheaply.
            if (c.Started || !c.Awoken || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            _startsDone = true;
            if ((c.Overrides & LifecycleMask.Start) != 0) Call(c, "Start", c.Start);
        }
        if (_startsDone) _startStage.RemoveWhere(c => c.Started || c.IsDestroyed);
    }

    private void RunUpdates()
    {
        foreach (var c in _updateStage.Snapshot())
        {
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { c.Update(); }
            catch (Exception e) { Log.Error($"{c}.Update failed: {e}"); }
        }
    }

    private void RunLateUpdates()
    {
        foreach (var c in _lateUpdateStage.Snapshot())
        {
            if (!c.Started || !c.IsActiveAndEnabled) continue;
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
            foreach (var c in _guiStage.Snapshot())
                if (c.Started && c.IsActiveAndEnabled)
                {
                    Gui.BeginComponent(c);
                    // Called directly rather than through Call: a delegate a component a pass adds up.
                    try { c.OnGUI(); }
                    catch (Exception e) { Log.Error($"{c}.OnGUI failed: {e}"); }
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
