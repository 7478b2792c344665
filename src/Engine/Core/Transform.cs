using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to the parent.
/// World values are derived on demand and cached until something above changes.
///
/// Axes: right-handed, +Y up. <see cref="Forward"/> is the object's +Z axis.
/// Euler angles are in degrees and mean: roll about Z first, then pitch about X, then yaw about Y
/// (q = yaw(Y) · pitch(X) · roll(Z)), so a pure Y angle turns the object about the vertical axis.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private long _stamp = Interlocked.Increment(ref s_stamps);
    private static long s_stamps;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Grows on every change of this transform or of one above it (re-parenting included); renderers
    /// cache on it. Reading it walks up to the root.</summary>
    public long Version => Parent is null ? _stamp : Math.Max(_stamp, Parent.Version);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { CheckFinite(value, nameof(LocalPosition)); _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Normalized(value, nameof(LocalRotation)); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { CheckFinite(value, nameof(LocalScale)); _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale)
                            * Matrix4x4.CreateFromQuaternion(_localRotation)
                            * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            CheckFinite(value, nameof(Position));
            LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set
        {
            var q = Normalized(value, nameof(Rotation));
            LocalRotation = Parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * q);
        }
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale along the object's own axes (exact when no parent is rotated against a non-uniform scale).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index,
                $"'{GameObject.Name}' has {_children.Count} children; child index {index} is out of range.");
        return _children[index];
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? 0;

    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>Re-parents. With <paramref name="keepWorldPlacement"/> the object stays where it is in the world;
    /// without, its local values are kept and it moves with the new parent.</summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        GameObject.ThrowIfDestroyed();
        if (parent == Parent) return;
        if (parent is not null)
        {
            parent.GameObject.ThrowIfDestroyed();
            for (var p = parent; p is not null; p = p.Parent)
                if (p == this)
                    throw new InvalidOperationException(
                        $"Cannot parent '{GameObject.Name}' under '{parent.GameObject.Name}': that is inside it.");
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorldPlacement)
        {
            _localPosition = parent is null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocal);
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty();
        GameObject.OnParentChanged();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private void MarkDirty()
    {
        _stamp = Interlocked.Increment(ref s_stamps);
        // A dirty transform only has dirty ones below it (reading a world value cleans the parents first),
        // so a second change before anyone reads stops here instead of walking the subtree again.
        if (_worldDirty) return;
        _worldDirty = true;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    /// <summary>Takes the object out of its parent's children without touching its placement (removal).</summary>
    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    private static void CheckFinite(Vector3 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{what} {v} is not a finite vector.");
    }

    private static Quaternion Normalized(Quaternion q, string what)
    {
        var len = q.Length();
        if (!float.IsFinite(len) || len < 1e-6f)
            throw new ArgumentException($"{what} {q} is not a usable rotation.");
        return Quaternion.Normalize(q);
    }
}
