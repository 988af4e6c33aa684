using System.Numerics;
using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Animation;

/// <summary>
/// Plays clips on the rig below its object: every frame it moves the clock of the clips that
/// play and writes the local rotations and positions of the bones they key. It samples in the
/// frame's updates, so code after the updates (LateUpdate) can still override a bone.
/// Stopping leaves the bones where they are.
/// </summary>
public sealed class Animation : Component
{
    // Frame times summed in floats fall a hair short of a whole second; that still counts as the end (seconds).
    private const float EndTolerance = 1e-4f;

    private readonly List<AnimationState> _states = new();
    private readonly Dictionary<string, Transform> _bones = new();
    private readonly Dictionary<Transform, Blend> _blend = new();

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Play <see cref="Clip"/> when the component first starts.</summary>
    public bool PlayAutomatically { get; set; }

    public IReadOnlyList<AnimationState> States => _states;
    public int ClipCount => _states.Count;

    /// <summary>Whether any clip is playing.</summary>
    public bool IsPlayingAny => _states.Exists(s => s.Enabled);

    /// <summary>The state of a clip by name, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            // A plain walk: asked every frame, and a lambda capturing the name would be garbage each time.
            foreach (var s in _states)
                if (s.Name == name) return s;
            return null;
        }
    }

    /// <summary>Adds a clip under its own name; the first one added becomes the default clip.</summary>
    public void AddClip(AnimationClip clip) => AddClip(clip, clip.Name);

    /// <summary>Adds a clip under <paramref name="name"/>, replacing a clip of that name.</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        _states.RemoveAll(s => s.Name == name);
        _states.Add(new AnimationState(name, clip));
        Clip ??= clip;
    }

    public void RemoveClip(string name) => _states.RemoveAll(s => s.Name == name);

    public AnimationClip? GetClip(string name) => this[name]?.Clip;

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play()
    {
        if (Clip is null) return false;
        AnimationState? state = null;
        foreach (var s in _states)
            if (s.Clip == Clip) { state = s; break; }
        if (state is null)
        {
            AddClip(Clip);
            state = _states[^1];
        }
        return Play(state.Name);
    }

    /// <summary>Plays the named clip from its start and stops every other; false if there is no such clip.</summary>
    public bool Play(string name)
    {
        var state = this[name];
        if (state is null)
        {
            if (GameObject is not null) World.Log.Warning($"{this}: no animation clip named \"{name}\".");
            return false;
        }
        foreach (var s in _states)
            if (s != state) Halt(s);
        Begin(state);
        state.Weight = 1f;
        state.FadeRate = 0f;
        Sample();
        return true;
    }

    /// <summary>Fades the named clip in over <paramref name="fadeLength"/> seconds while the others fade out.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        if (fadeLength <= 0f) return Play(name);
        var state = this[name];
        if (state is null) return false;
        foreach (var s in _states)
        {
            if (s == state || !s.Enabled) continue;
            s.FadeTarget = 0f;
            s.FadeRate = s.Weight / fadeLength;
        }
        if (!state.Enabled)
        {
            Begin(state);
            state.Weight = 0f;
        }
        state.FadeTarget = 1f;
        state.FadeRate = (1f - state.Weight) / fadeLength;
        return true;
    }

    /// <summary>Stops every clip and rewinds it; the pose stays as it is.</summary>
    public void Stop()
    {
        foreach (var s in _states) Halt(s);
    }

    /// <summary>Stops and rewinds the named clip.</summary>
    public void Stop(string name)
    {
        var state = this[name];
        if (state is not null) Halt(state);
    }

    /// <summary>Whether the named clip is playing.</summary>
    public bool IsPlaying(string name) => this[name]?.Enabled ?? false;

    protected internal override void Start()
    {
        if (PlayAutomatically && Clip is not null) Play();
    }

    protected internal override void Update()
    {
        var dt = World.Time.DeltaTime;
        var frame = World.Time.FrameCount;
        var any = false;
        foreach (var s in _states)
        {
            if (!s.Enabled) continue;
            any = true;
            if (s.StartFrame != frame) s.Time += dt * s.Speed;
            if (s.FadeRate > 0f)
            {
                s.Weight = s.Weight < s.FadeTarget
                    ? MathF.Min(s.FadeTarget, s.Weight + s.FadeRate * dt)
                    : MathF.Max(s.FadeTarget, s.Weight - s.FadeRate * dt);
                if (s.Weight == s.FadeTarget) s.FadeRate = 0f;
            }
        }
        if (!any) return;
        Sample();
        // Clips that ran out, or faded out, end here; their last pose stays.
        foreach (var s in _states)
        {
            if (!s.Enabled) continue;
            var ranOut = s.WrapMode == WrapMode.Once && (s.Speed >= 0f ? s.Time >= s.Length - EndTolerance : s.Time <= EndTolerance);
            var fadedOut = s.FadeTarget == 0f && s.Weight <= 0f;
            if (ranOut || fadedOut) Halt(s);
        }
    }

    /// <summary>Writes the pose of the playing clips to the bones now.</summary>
    public void Sample()
    {
        AnimationState? only = null;
        var count = 0;
        foreach (var s in _states)
            if (s.Enabled && s.Weight > 0f)
            {
                only = s;
                count++;
            }
        if (count == 0) return;
        if (count == 1 && only!.Weight >= 0.999f)
        {
            var t = only.SampleTime();
            foreach (var curve in only.Clip.Curves)
            {
                var bone = Bone(curve.Path);
                if (bone is null) continue;
                if (curve.HasRotation) bone.LocalRotation = curve.SampleRotation(t);
                if (curve.HasPosition) bone.LocalPosition = curve.SamplePosition(t);
            }
            return;
        }

        // Several clips at once: a weighted mix per bone, rotations by successive slerps.
        _blend.Clear();
        foreach (var s in _states)
        {
            if (!s.Enabled || s.Weight <= 0f) continue;
            var t = s.SampleTime();
            foreach (var curve in s.Clip.Curves)
            {
                var bone = Bone(curve.Path);
                if (bone is null) continue;
                _blend.TryGetValue(bone, out var b);
                if (curve.HasRotation)
                {
                    var q = curve.SampleRotation(t);
                    b.RotationWeight += s.Weight;
                    if (b.RotationWeight == s.Weight) b.Rotation = q;
                    else
                    {
                        if (Quaternion.Dot(b.Rotation, q) < 0f) q = -q;
                        b.Rotation = Quaternion.Slerp(b.Rotation, q, s.Weight / b.RotationWeight);
                    }
                }
                if (curve.HasPosition)
                {
                    b.Position += curve.SamplePosition(t) * s.Weight;
                    b.PositionWeight += s.Weight;
                }
                _blend[bone] = b;
            }
        }
        foreach (var (bone, b) in _blend)
        {
            if (b.RotationWeight > 0f) bone.LocalRotation = b.Rotation;
            if (b.PositionWeight > 0f) bone.LocalPosition = b.Position / b.PositionWeight;
        }
    }

    private Transform? Bone(string path)
    {
        if (_bones.TryGetValue(path, out var cached) && !cached.GameObject.IsDestroyed) return cached;
        var found = path.Length == 0 ? Transform : Transform.Find(path);
        if (found is null) _bones.Remove(path);
        else _bones[path] = found;
        return found;
    }

    private void Begin(AnimationState state)
    {
        state.Enabled = true;
        state.Time = state.Speed >= 0f ? 0f : state.Length;
        state.StartFrame = GameObject is null ? -1 : World.Time.FrameCount;
        state.FadeTarget = 1f;
    }

    private static void Halt(AnimationState s)
    {
        s.Enabled = false;
        s.Time = 0f;
        s.FadeRate = 0f;
        s.FadeTarget = 1f;
        s.Weight = 1f;
    }

    private struct Blend
    {
        public Quaternion Rotation;
        public float RotationWeight;
        public Vector3 Position;
        public float PositionWeight;
    }
}
