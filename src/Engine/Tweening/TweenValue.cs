using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// What a tween drives, apart from its timing: where the value lives (a transform and its axis, or a getter and a
/// setter with an optional state object), the end it goes to, and the start it read. <see cref="Capture"/> reads the
/// start when the tween starts (unless it was given); <see cref="Apply"/> writes the value at an eased progress. The
/// node's timeline decides when either happens; nothing here knows about time.
/// </summary>
internal struct TweenValue
{
    internal Transform? Transform;
    internal int Axis;
    /// <summary>The start value was given (a from-to tween): nothing is read when it starts.</summary>
    internal bool HasFrom;
    internal Vector4 From;
    internal Vector4 To;
    internal Quaternion QFrom;
    internal Quaternion QTo;
    internal Delegate? Getter;
    internal Delegate? Setter;
    internal object? State;

    internal static TweenValue Empty => new() { QFrom = Quaternion.Identity, QTo = Quaternion.Identity };

    /// <summary>Reads the start value of a tween of <paramref name="kind"/>.</summary>
    internal void Capture(NodeKind kind)
    {
        switch (kind)
        {
            case NodeKind.Position: From = new Vector4(Transform!.Position, 0); break;
            case NodeKind.LocalPosition: From = new Vector4(Transform!.LocalPosition, 0); break;
            case NodeKind.LocalScale: From = new Vector4(Transform!.LocalScale, 0); break;
            case NodeKind.LocalScaleAxis: From = new Vector4(Component(Transform!.LocalScale, Axis), 0, 0, 0); break;
            case NodeKind.Rotation:
                QFrom = Transform!.Rotation;
                TakeShortWay();
                break;
            case NodeKind.LocalRotation:
                QFrom = Transform!.LocalRotation;
                TakeShortWay();
                break;
            case NodeKind.Float when !HasFrom:
                From = new Vector4(State is null ? ((Func<float>)Getter!)() : ((Func<object, float>)Getter!)(State), 0, 0, 0);
                break;
            case NodeKind.Vector2 when !HasFrom:
                var v2 = State is null ? ((Func<Vector2>)Getter!)() : ((Func<object, Vector2>)Getter!)(State);
                From = new Vector4(v2, 0, 0);
                break;
            case NodeKind.Vector3 when !HasFrom:
                var v3 = State is null ? ((Func<Vector3>)Getter!)() : ((Func<object, Vector3>)Getter!)(State);
                From = new Vector4(v3, 0);
                break;
            case NodeKind.Color when !HasFrom:
                var c = State is null ? ((Func<Color>)Getter!)() : ((Func<object, Color>)Getter!)(State);
                From = new Vector4(c.R, c.G, c.B, c.A);
                break;
        }
    }

    /// <summary>q and −q are the same rotation; slerping towards the one on the near side of the start always turns
    /// the short way (350° to 10° passes through 0°, not 180°).</summary>
    private void TakeShortWay()
    {
        if (Quaternion.Dot(QFrom, QTo) < 0) QTo = Quaternion.Negate(QTo);
    }

    /// <summary>Writes the value at eased progress <paramref name="e"/> (0 the start, 1 the end).</summary>
    internal readonly void Apply(NodeKind kind, float e)
    {
        switch (kind)
        {
            case NodeKind.Position:
                Transform!.Position = Lerp3(e);
                break;
            case NodeKind.LocalPosition:
                Transform!.LocalPosition = Lerp3(e);
                break;
            case NodeKind.LocalScale:
                Transform!.LocalScale = Lerp3(e);
                break;
            case NodeKind.LocalScaleAxis:
                var s = Transform!.LocalScale;
                var x = From.X + (To.X - From.X) * e;
                Transform.LocalScale = Axis switch
                {
                    0 => s with { X = x },
                    1 => s with { Y = x },
                    _ => s with { Z = x },
                };
                break;
            case NodeKind.Rotation:
                Transform!.Rotation = Slerp(e);
                break;
            case NodeKind.LocalRotation:
                Transform!.LocalRotation = Slerp(e);
                break;
            case NodeKind.Float:
                var f = From.X + (To.X - From.X) * e;
                if (State is null) ((Action<float>)Setter!)(f);
                else ((Action<object, float>)Setter!)(State, f);
                break;
            case NodeKind.Vector2:
                var l = Vector4.Lerp(From, To, e);
                var v2 = new Vector2(l.X, l.Y);
                if (State is null) ((Action<Vector2>)Setter!)(v2);
                else ((Action<object, Vector2>)Setter!)(State, v2);
                break;
            case NodeKind.Vector3:
                var v3 = Lerp3(e);
                if (State is null) ((Action<Vector3>)Setter!)(v3);
                else ((Action<object, Vector3>)Setter!)(State, v3);
                break;
            case NodeKind.Color:
                var k = Vector4.Lerp(From, To, e);
                var c = new Color(k.X, k.Y, k.Z, k.W);
                if (State is null) ((Action<Color>)Setter!)(c);
                else ((Action<object, Color>)Setter!)(State, c);
                break;
        }
    }

    private readonly Vector3 Lerp3(float e)
    {
        var l = Vector4.Lerp(From, To, e);
        return new Vector3(l.X, l.Y, l.Z);
    }

    private readonly Quaternion Slerp(float e) =>
        e <= 0f ? QFrom : e >= 1f ? QTo : Quaternion.Normalize(Quaternion.Slerp(QFrom, QTo, e));

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
