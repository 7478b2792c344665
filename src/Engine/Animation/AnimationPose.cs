using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// The parts of one rig, as a clip's pose function sees them. A part is named by a path below the rig's root
/// ("Body/ArmL", each step a child name) or by a plain name ("ArmL", the first object of that name found
/// depth-first); "" is the root itself. A part is looked up the first time a name is used and cached, and its
/// local placement at that moment is kept as its rest pose.
///
/// Each sample starts from the rest pose of every part the rig's clips have touched, so a part the current
/// clip leaves alone goes back to rest (legs stop mid-swing no more when a walk ends). The
/// <c>Set…</c> calls write absolute local values; <see cref="Offset"/>, <see cref="Rotate(string, Vector3)"/>
/// and <see cref="Scale"/> work relative to the rest pose. Nothing reaches the transforms until the animator
/// applies the pass, so a clip can write a part several times.
/// </summary>
public sealed class AnimationPose
{
    private const int NotFound = -1;

    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private Transform?[] _parts = new Transform?[8];
    private Vector3[] _restPos = new Vector3[8];
    private Quaternion[] _restRot = new Quaternion[8];
    private Vector3[] _restScale = new Vector3[8];
    private Vector3[] _pos = new Vector3[8];
    private Quaternion[] _rot = new Quaternion[8];
    private Vector3[] _scale = new Vector3[8];
    private Vector3[] _fromPos = new Vector3[8];
    private Quaternion[] _fromRot = new Quaternion[8];
    private Vector3[] _fromScale = new Vector3[8];

    public AnimationPose(Transform root, Log? log = null)
    {
        Root = root ?? throw new ArgumentNullException(nameof(root));
        _log = log;
    }

    /// <summary>The rig: the animator's own object.</summary>
    public Transform Root { get; }

    /// <summary>Number of parts found so far.</summary>
    public int PartCount { get; private set; }

    /// <summary>The clip being sampled (named in warnings about missing parts).</summary>
    public AnimationClip? CurrentClip { get; internal set; }

    /// <summary>Whether the rig has a part of that name or path (looks it up, and caches it, like a pose call).</summary>
    public bool HasPart(string part) => Slot(part) != NotFound;

    public Vector3 RestPosition(string part) => Slot(part) is var s and >= 0 ? _restPos[s] : Vector3.Zero;
    public Quaternion RestRotation(string part) => Slot(part) is var s and >= 0 ? _restRot[s] : Quaternion.Identity;
    public Vector3 RestScale(string part) => Slot(part) is var s and >= 0 ? _restScale[s] : Vector3.One;

    public void SetLocalPosition(string part, Vector3 position)
    {
        var s = Slot(part);
        if (s >= 0) _pos[s] = position;
    }

    public void SetLocalRotation(string part, Quaternion rotation)
    {
        var s = Slot(part);
        if (s >= 0) _rot[s] = rotation;
    }

    /// <summary>Absolute local rotation in Euler degrees (the engine's one convention, see <see cref="EulerMath"/>).</summary>
    public void SetLocalEulerAngles(string part, Vector3 degrees) => SetLocalRotation(part, EulerMath.FromEuler(degrees));

    public void SetLocalScale(string part, Vector3 scale)
    {
        var s = Slot(part);
        if (s >= 0) _scale[s] = scale;
    }

    /// <summary>Rest position moved by <paramref name="delta"/> (in the parent's space).</summary>
    public void Offset(string part, Vector3 delta)
    {
        var s = Slot(part);
        if (s >= 0) _pos[s] = _restPos[s] + delta;
    }

    /// <summary>Rest rotation turned by <paramref name="degrees"/> about the part's own axes.</summary>
    public void Rotate(string part, Vector3 degrees) => Rotate(part, EulerMath.FromEuler(degrees));

    /// <summary>Rest rotation turned by <paramref name="turn"/> about the part's own axes.</summary>
    public void Rotate(string part, Quaternion turn)
    {
        var s = Slot(part);
        if (s >= 0) _rot[s] = Quaternion.Normalize(_restRot[s] * turn);
    }

    /// <summary>Rest scale multiplied axis by axis by <paramref name="factor"/>.</summary>
    public void Scale(string part, Vector3 factor)
    {
        var s = Slot(part);
        if (s >= 0) _scale[s] = _restScale[s] * factor;
    }

    /// <summary>Rest scale multiplied by <paramref name="factor"/> on all axes.</summary>
    public void Scale(string part, float factor) => Scale(part, new Vector3(factor));

    // ---- the animator's side ------------------------------------------------------------------

    /// <summary>Starts a pass: every known part back at rest.</summary>
    internal void BeginPass()
    {
        var n = PartCount;
        Array.Copy(_restPos, _pos, n);
        Array.Copy(_restRot, _rot, n);
        Array.Copy(_restScale, _scale, n);
    }

    /// <summary>Keeps the pose of the last pass as the start of a cross-fade.</summary>
    internal void Snapshot()
    {
        var n = PartCount;
        Array.Copy(_pos, _fromPos, n);
        Array.Copy(_rot, _fromRot, n);
        Array.Copy(_scale, _fromScale, n);
    }

    /// <summary>Mixes the snapshot into the pass: weight 0 = all snapshot, 1 = all this pass.</summary>
    internal void BlendFromSnapshot(float weight)
    {
        var w = Math.Clamp(weight, 0f, 1f);
        for (var i = 0; i < PartCount; i++)
        {
            _pos[i] = Vector3.Lerp(_fromPos[i], _pos[i], w);
            _rot[i] = Quaternion.Slerp(_fromRot[i], _rot[i], w);
            _scale[i] = Vector3.Lerp(_fromScale[i], _scale[i], w);
        }
    }

    /// <summary>Writes the pass to the transforms (only values that differ, so still parts keep their version).</summary>
    internal void Apply()
    {
        for (var i = 0; i < PartCount; i++)
        {
            var t = _parts[i];
            if (t is null || t.GameObject.IsDestroyed) continue;
            if (t.LocalPosition != _pos[i]) t.LocalPosition = _pos[i];
            if (t.LocalRotation != _rot[i]) t.LocalRotation = _rot[i];
            if (t.LocalScale != _scale[i]) t.LocalScale = _scale[i];
        }
    }

    // ---- lookup -------------------------------------------------------------------------------

    private int Slot(string part)
    {
        ArgumentNullException.ThrowIfNull(part);
        if (_index.TryGetValue(part, out var slot)) return slot;
        var found = Resolve(part);
        if (found is null)
        {
            _index[part] = NotFound;
            _log?.Warning($"Animation on '{Root.GameObject.Name}': no part \"{part}\" in the rig" +
                          (CurrentClip is { } c ? $" (clip '{c.Name}')" : "") + "; poses of it are ignored.");
            return NotFound;
        }
        // Two names for one transform share its slot, so they never fight over it.
        for (var i = 0; i < PartCount; i++)
            if (_parts[i] == found) return _index[part] = i;
        return _index[part] = AddPart(found);
    }

    private int AddPart(Transform t)
    {
        if (PartCount == _parts.Length)
        {
            var n = _parts.Length * 2;
            Array.Resize(ref _parts, n);
            Array.Resize(ref _restPos, n);
            Array.Resize(ref _restRot, n);
            Array.Resize(ref _restScale, n);
            Array.Resize(ref _pos, n);
            Array.Resize(ref _rot, n);
            Array.Resize(ref _scale, n);
            Array.Resize(ref _fromPos, n);
            Array.Resize(ref _fromRot, n);
            Array.Resize(ref _fromScale, n);
        }
        var s = PartCount++;
        _parts[s] = t;
        _restPos[s] = _pos[s] = _fromPos[s] = t.LocalPosition;
        _restRot[s] = _rot[s] = _fromRot[s] = t.LocalRotation;
        _restScale[s] = _scale[s] = _fromScale[s] = t.LocalScale;
        return s;
    }

    private Transform? Resolve(string part)
    {
        if (part.Length == 0) return Root;
        if (part.Contains('/'))
        {
            var t = Root;
            foreach (var step in part.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                t = t.Find(step);
                if (t is null) return null;
            }
            return t;
        }
        return FindDeep(Root, part);
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.Name == name) return c;
            if (FindDeep(c, name) is { } found) return found;
        }
        return null;
    }
}
