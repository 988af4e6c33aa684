/*
 * Keeps the object hierarchy and turns local position, rotation and scale into world values and
 * back. Only local values are stored: world getters recurse up the parent chain at each read, and
 * world setters convert into the parent's space and go through the local setters, which bump the
 * version. SetParent changes both ends of the parent-child link together and then lets the
 * GameObject report a change of its effective active state.
 */
using System.Numerics;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Core;

public enum Space { Self, World }

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. World values are derived
/// from the parent chain on demand. Every change bumps <see cref="Version"/> so that systems
/// (triggers, rendering) can tell what moved since they last looked.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public ListView<Transform> Children => new(_children);
    public int ChildCount => _children.Count;

    /// <summary>Grows whenever this transform or an ancestor changes.</summary>
    public long Version => _ownVersion + (Parent?.Version ?? 0);
    private long _ownVersion;

    private void Touch() => _ownVersion++;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    /// <summary>
    /// Normalized on every write, so repeated products of rotations do not drift away from unit
    /// length.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    public Vector3 LocalEulerAngles { get => Mathx.ToEuler(_localRotation); set => LocalRotation = Mathx.Euler(value); }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        // The value is stored in the parent's space. Under an unrotated root parent at x = 10 with
        // scale 2, setting world x = 14 stores (14 - 10) / 2 = 2, and the getter gives 2 * 2 + 10
        // = 14 again.
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        // World rotation is parent * local, so the parent's inverse has to be multiplied on the
        // left.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Mathx.ToEuler(Rotation); set => Rotation = Mathx.Euler(value); }

    /// <summary>
    /// Multiplied axis by axis without regard to rotation, so it is only approximate when a rotated
    /// child sits under an unevenly scaled parent.
    /// </summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward { get => Mathx.Forward(Rotation); set => Rotation = Mathx.LookRotation(value); }
    public Vector3 Right => Mathx.Right(Rotation);
    public Vector3 Up => Mathx.Up(Rotation);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            // System.Numerics transforms row vectors, so factors apply left to right: scale,
            // rotate, translate, then the parent's matrix. TransformPoint follows the same order.
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                        Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Ancestors are undone first, outermost to innermost; then this transform's translation,
        // rotation and scale, the reverse of TransformPoint.
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        var unrotated = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(unrotated.X, _localScale.X), Div(unrotated.Y, _localScale.Y), Div(unrotated.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// An axis scaled to nearly zero cannot be inverted; it yields 0 rather than infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    /// <summary>Re-parents, keeping the world position and rotation unless told otherwise.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        // Starts at the new parent itself, so parenting to oneself is refused as well. A cycle
        // would leave the walks up the chain without an end.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");

        // Read before the link changes, since all three depend on the old parent chain.
        var wasActive = GameObject.ActiveInHierarchy;
        var pos = Position;
        var rot = Rotation;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        // The setters now convert through the new parent. Local scale is left alone, so the world
        // size can change.
        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
        }
        // Without keepWorld no setter has run, so this is what marks the move.
        Touch();
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Finds a descendant by name, or by a path of names separated by '/' ("Bip001/Bip001 Pelvis").
    /// Inactive children are found too.
    /// </summary>
    public Transform? Find(string nameOrPath)
    {
        // Walks the path's parts in place: bones are looked up by path every frame.
        var current = this;
        var rest = nameOrPath.AsSpan();
        while (true)
        {
            // For "Bip001/Bip001 Pelvis" the first pass matches the child "Bip001", and the
            // second, finding no slash, returns its child "Bip001 Pelvis". Only the first child
            // with a matching name is followed; there is no backtracking to a sibling of the same
            // name.
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in current._children)
                if (part.SequenceEqual(c.GameObject.Name)) { next = c; break; }
            if (next is null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Transform? FindDeep(string name)
    {
        // A child's whole subtree is searched before its next sibling; this transform itself is
        // not tested.
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public IEnumerable<Transform> Descendants()
    {
        // Runs lazily, parents before their children, so adding or removing children in a list
        // being walked makes the enumeration throw.
        foreach (var c in _children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Mathx.LookRotation(dir, up);
    }

    /// <summary>Rotates by Euler angles in degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Mathx.Euler(eulerDegrees);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's.
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathx.Deg2Rad);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>
    /// A Self delta is rotated but not scaled, so its length is in world units.
    /// </summary>
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    internal void DetachFromParentForDestroy()
    {
        // The local values stay and no version bump or active callback follows; world reads now
        // return the local values unconverted.
        Parent?._children.Remove(this);
        Parent = null;
    }
}
