using System.Collections;
using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Tests.Core;

/// <summary>
/// A component that writes each lifecycle call it gets into a shared journal as
/// "frame:object.Call", and can be given something to do in each call.
/// </summary>
public sealed class Probe : Component
{
    public List<string> Journal = new();
    /// <summary>Which lifecycle call throws ("Awake", "Start", "Update", ...), to test that failures stay contained.</summary>
    public string? ThrowIn;
    /// <summary>Scene data set before the component wakes.</summary>
    public int Value;

    public Action<Probe>? OnAwake;
    public Action<Probe>? OnStart;
    public Action<Probe>? OnUpdate;
    public Action<Probe>? OnLate;
    public Action<Probe>? OnGui;

    public void Note(string what) => Journal.Add($"{World.Time.FrameCount}:{Name}.{what}");

    private void Call(string what, Action<Probe>? action)
    {
        Note(what);
        if (ThrowIn == what) throw new InvalidOperationException($"{Name} broke in {what}");
        action?.Invoke(this);
    }

    protected internal override void Awake() => Call("Awake", OnAwake);
    protected internal override void OnEnable() => Call("OnEnable", null);
    protected internal override void OnDisable() => Call("OnDisable", null);
    protected internal override void Start() => Call("Start", OnStart);
    protected internal override void Update() => Call("Update", OnUpdate);
    protected internal override void LateUpdate() => Call("LateUpdate", OnLate);
    protected internal override void OnGUI() => Call($"OnGUI {World.Gui.Pass}", OnGui);
    protected internal override void OnDestroy() => Call("OnDestroy", null);

    /// <summary>A routine that notes each of its steps and waits with the given instructions in turn.</summary>
    public IEnumerator Steps(params object?[] waits)
    {
        for (var i = 0; i < waits.Length; i++)
        {
            Note($"step {i + 1}");
            yield return waits[i];
        }
        Note($"step {waits.Length + 1}");
    }

    /// <summary>A routine of <paramref name="count"/> steps, each waiting one frame.</summary>
    public IEnumerator Frames(int count) => Steps(new object?[count]);

    /// <summary>Called by name from timers.</summary>
    public void Tick() => Note("Tick");
}
