using System.Numerics;
using Kerbside.Engine;

namespace com.brindlecove.GameplayService;

/// <summary>An object to size and how large: a fraction of the camera's visible area.</summary>
[Serializable]
public sealed class ScalableObject
{
    public float scaleFactor = 1f;
    public Transform? reference;
}

/// <summary>
/// Sizes objects to fractions of the camera's visible area on its first frame (the device manager's
/// <see cref="DeviceInfoManager.GetScaledValueForSprite"/>): an interface rectangle gets it as its size, any other
/// object as its local scale. With no device manager nothing is sized and the error logged.
/// </summary>
public sealed class DeviceScaleOptimizationAgent : Component
{
    public ScalableObject[] scalableObject = [];

    protected override void Start() => OptimizeObjectScaling();

    public void OptimizeObjectScaling()
    {
        var device = DeviceInfoManager.InstanceIn(Engine);
        if (device is null)
        {
            Engine.Log.Error("DeviceScaleOptimizationAgent: there is no DeviceInfoManager to size objects by.");
            return;
        }
        foreach (var entry in scalableObject)
        {
            if (entry?.reference is not { } t) continue;
            var size = device.GetScaledValueForSprite(entry.scaleFactor);
            if (t.GameObject.GetComponent<RectTransform>() is { } rect) rect.SizeDelta = new Vector2(size.X, size.Y);
            else t.LocalScale = size;
        }
    }
}
