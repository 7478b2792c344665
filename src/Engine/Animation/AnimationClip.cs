namespace Kerbside.Engine;

/// <summary>
/// Poses a rig for one moment of a clip. <paramref name="time"/> is the clip's own time in seconds,
/// from 0 to <see cref="AnimationClip.Length"/> (wrapped for looping clips, held at the end otherwise).
/// </summary>
public delegate void PoseFunction(AnimationPose pose, float time);

/// <summary>
/// A procedural animation: a name, a length, a looping flag and a function of time that poses named parts
/// of a rig (the object tree under the animator). No asset files: the art code writes the functions.
/// <code>
/// var wave = new AnimationClip("wave", 1f, isLooping: true, (pose, t) =>
///     pose.Rotate("ArmR", new Vector3(0, 0, 40f * MathF.Sin(t * MathF.Tau))));
/// </code>
/// The function must not allocate or keep the pose object; it runs once per frame for every animator
/// that plays the clip.
/// </summary>
public sealed class AnimationClip
{
    private readonly PoseFunction _pose;

    public AnimationClip(string name, float length, bool isLooping, PoseFunction pose)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!float.IsFinite(length) || length <= 0)
            throw new ArgumentOutOfRangeException(nameof(length), length,
                $"Clip '{name}': length {length} s must be a positive number of seconds.");
        Name = name;
        Length = length;
        IsLooping = isLooping;
        _pose = pose ?? throw new ArgumentNullException(nameof(pose));
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    public bool IsLooping { get; }

    /// <summary>The clip's own time for a state time: wrapped into one pass when looping, held at the end otherwise.</summary>
    public float LocalTime(float stateTime)
    {
        if (stateTime <= 0) return 0;
        if (!IsLooping) return Math.Min(stateTime, Length);
        var t = stateTime % Length;
        return t < 0 ? t + Length : t;
    }

    /// <summary>Poses <paramref name="pose"/> at the state time <paramref name="stateTime"/> (seconds since the state began).</summary>
    public void Sample(AnimationPose pose, float stateTime)
    {
        ArgumentNullException.ThrowIfNull(pose);
        pose.CurrentClip = this;
        _pose(pose, LocalTime(stateTime));
    }

    public override string ToString() => $"clip '{Name}' ({Length} s{(IsLooping ? ", looping" : "")})";
}
