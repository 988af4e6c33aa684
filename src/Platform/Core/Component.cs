using System.Collections;
using Wobblepot.Platform.Physics;
using Wobblepot.Platform.Routines;

namespace Wobblepot.Platform.Core;

/// <summary>
/// A behaviour attached to an object. The frame loop calls the lifecycle methods below in the
/// order of <see cref="World.Step"/>; override the ones a behaviour needs.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>Creation order among the world's components.</summary>
    internal long Order;
    internal bool Awoken;
    internal bool Started;
    /// <summary>True between the enable and disable callbacks.</summary>
    internal bool EnabledCalled;
    public bool IsDestroyed { get; internal set; }

    /// <summary>A disabled component gets no frame calls; its routines keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Called once, when the object is first active after its creation.</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Called before the component's first frame update.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    /// <summary>Called in each GUI pass of every frame (a layout pass, then an input and draw pass).</summary>
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Whether this component's class declares the given lifecycle override; lets the loop skip empty calls.</summary>
    internal LifecycleMask Overrides => LifecycleMaskCache.For(GetType());

    /// <summary>Starts a resumable routine; its first step runs at once, before this call returns.</summary>
    public Routine StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopCoroutine(Routine routine) => World.Routines.Stop(routine);

    public void StopAllCoroutines() => World.Routines.StopAll(this);

    /// <summary>Calls the named method (no parameters) after <paramref name="delay"/> seconds, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => World.Timers.Add(this, methodName, delay, rate);

    /// <summary>Calls the named method once after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay) => World.Timers.Add(this, methodName, delay, -1f);

    public void CancelInvoke() => World.Timers.Cancel(this, null);
    public void CancelInvoke(string methodName) => World.Timers.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => World.Timers.IsInvoking(this, methodName);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";
}
