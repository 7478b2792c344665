using System.Numerics;
using Kerbside.Engine;

namespace com.brindlecove.GameplayService;

/// <summary>An object to place and where: fractions of the camera's visible half-extents from its centre.</summary>
[Serializable]
public sealed class PositionalObject
{
    public Transform? reference;
    public Vector2 position;
}

/// <summary>
/// Places objects at fractions of the main camera's visible area on its first frame, using the device manager's
/// aspect factor: the half-width is the orthographic size over the factor in portrait (times it in landscape), the
/// half-height the size itself. With no device manager the factor is taken as 1 and the error logged.
/// </summary>
public sealed class DevicePositionOptimizationAgent : Component
{
    public PositionalObject[] positionalObject = [];
    public bool enableScaleWithAxis;
    public Vector2 scaledWithAxis = Vector2.One;

    protected override void Start() => SetPositionOfAllObject();

    public void SetPositionOfAllObject()
    {
        if (HalfExtents() is not { } view) return;
        var (centre, half) = view;
        if (enableScaleWithAxis) half *= scaledWithAxis;
        foreach (var entry in positionalObject)
            if (entry?.reference is { } t) t.Position = new Vector3(centre.X + entry.position.X * half.X, centre.Y + entry.position.Y * half.Y, 0);
    }

    public void SetPositionOfObject(Transform reference, Vector2 position)
    {
        foreach (var entry in positionalObject)
        {
            if (entry is null || reference is null || entry.reference != reference) continue;
            entry.position = position;
            if (HalfExtents() is not { } view) return;
            var (centre, half) = view;
            reference.Position = new Vector3(centre.X + position.X * half.X, centre.Y + position.Y * half.Y, 0);
            return;
        }
    }

    /// <summary>The camera's position and the visible half-width and half-height, or null with an error.</summary>
    internal (Vector2 Centre, Vector2 Half)? HalfExtents() => DeviceView.HalfExtents(Engine, nameof(DevicePositionOptimizationAgent));
}

/// <summary>The main camera's visible half-extents as the device agents and the view bounds read them.</summary>
internal static class DeviceView
{
    public static (float Factor, bool Portrait) FactorAndMode(EngineCore engine, string who)
    {
        var device = DeviceInfoManager.InstanceIn(engine);
        if (device is null)
        {
            engine.Log.Error($"{who}: there is no DeviceInfoManager; the aspect factor is taken as 1.");
            return (1f, true);
        }
        var f = device.GetAspectRatioFactor();
        return (f > 0 && float.IsFinite(f) ? f : 1f, device.IsPortraitMode());
    }

    public static (Vector2 Centre, Vector2 Half)? HalfExtents(EngineCore engine, string who)
    {
        var camera = engine.Cameras.Main;
        if (camera is null)
        {
            engine.Log.Error($"{who}: there is no main camera to place objects by.");
            return null;
        }
        var (f, portrait) = FactorAndMode(engine, who);
        var o = camera.OrthographicSize;
        var half = portrait ? new Vector2(o / f, o) : new Vector2(o * f, o);
        var p = camera.Transform.Position;
        return (new Vector2(p.X, p.Y), half);
    }
}
