using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.GameplayService;

/// <summary>One group of variants of an object, one per device shape, each with its event, by variant index 0..5.</summary>
[Serializable]
public sealed class DeviceOptimizedObject
{
    public GameObject? objectWith3x2;
    public SceneEvent OnIPhoneLowEndDevicesEvent = new();
    public GameObject? objectWith4x3;
    public SceneEvent OnIPadDevicesEvent = new();
    public GameObject? objectWith16x9;
    public SceneEvent OnIPhoneDevicesEvent = new();
    public GameObject? objectWith19_5x9;
    public SceneEvent OnIPhoneXDevicesEvent = new();
    public GameObject? objectWith16x10;
    public SceneEvent OnAndroid10x16DevicesEvent = new();
    public GameObject? objectWith17x10;
    public SceneEvent OnAndroid10x17DevicesEvent = new();

    public GameObject? ObjectAt(int index) => index switch
    {
        0 => objectWith3x2, 1 => objectWith4x3, 2 => objectWith16x9, 3 => objectWith19_5x9, 4 => objectWith16x10, 5 => objectWith17x10,
        _ => null,
    };

    public SceneEvent? EventAt(int index) => index switch
    {
        0 => OnIPhoneLowEndDevicesEvent, 1 => OnIPadDevicesEvent, 2 => OnIPhoneDevicesEvent, 3 => OnIPhoneXDevicesEvent,
        4 => OnAndroid10x16DevicesEvent, 5 => OnAndroid10x17DevicesEvent, _ => null,
    };
}

/// <summary>The six device events without objects.</summary>
[Serializable]
public sealed class DeviceOptimizedEvent
{
    public SceneEvent OnIPhoneLowEndDevicesEvent = new();
    public SceneEvent OnIPadDevicesEvent = new();
    public SceneEvent OnIPhoneDevicesEvent = new();
    public SceneEvent OnIPhoneXDevicesEvent = new();
    public SceneEvent OnAndroid10x16DevicesEvent = new();
    public SceneEvent OnAndroid10x17DevicesEvent = new();
}

/// <summary>
/// Shows, in each group, the variant made for the current band (9:16 → 16x9, 10:17 → 17x10, 10:16 → 16x10, low end →
/// 3x2) and hides the group's others, raising the variant's event; a group without that variant shows its first set
/// object instead. Runs on the first frame unless <see cref="DisabledTriggerOnStart"/>.
/// </summary>
public sealed class DifferentDeviceEvent : Component
{
    public const int VariantCount = 6;

    public bool DisabledTriggerOnStart;
    public DeviceOptimizedObject[] deviceOptimizedObject = [];
    public DeviceOptimizedEvent[] deviceOptimizedEvent = [];
    public int m_DeviceIndex;

    protected override void Start()
    {
        if (!DisabledTriggerOnStart) EnableDeviceObjects();
    }

    /// <summary>The variant index of a band, or null below the bands.</summary>
    public static int? VariantOf(DeviceBand band) => band switch
    {
        DeviceBand.Android09x16 => 2,
        DeviceBand.Android10x17 => 5,
        DeviceBand.Android10x16 => 4,
        DeviceBand.LowEnd => 0,
        _ => null,
    };

    public void EnableDeviceObjects()
    {
        if (Band() is { } band && VariantOf(band) is { } index) m_DeviceIndex = index;
        foreach (var group in deviceOptimizedObject)
        {
            if (group is null) continue;
            var chosen = group.ObjectAt(m_DeviceIndex);
            if (chosen is not null) DisableOtherObject(group, m_DeviceIndex);
            group.EventAt(m_DeviceIndex)?.Invoke();
            if (chosen is null)
                for (var i = 0; i < VariantCount; i++)
                    if (group.ObjectAt(i) is { IsDestroyed: false } first)
                    {
                        first.SetActive(true);
                        break;
                    }
        }
    }

    /// <summary>Shows the group's variant <paramref name="index"/> and hides its other set variants.</summary>
    public void DisableOtherObject(DeviceOptimizedObject enabledObject, int index)
    {
        for (var i = 0; i < VariantCount; i++)
            if (i != index && enabledObject.ObjectAt(i) is { IsDestroyed: false } other) other.SetActive(false);
        if (enabledObject.ObjectAt(index) is { IsDestroyed: false } shown) shown.SetActive(true);
    }

    public void InvokeDeviceEvent()
    {
        for (var i = 0; i < deviceOptimizedEvent.Length; i++) InvokeDeviceEvent(i);
    }

    public void InvokeDeviceEvent(int objectIndex)
    {
        if (objectIndex < 0 || objectIndex >= deviceOptimizedEvent.Length)
        {
            Engine.Log.Error($"Invalid objectIndex : {objectIndex}, Should be between [0,{deviceOptimizedEvent.Length})");
            return;
        }
        var e = deviceOptimizedEvent[objectIndex];
        m_DeviceIndex = objectIndex;
        switch (Band())
        {
            case DeviceBand.Android09x16: e.OnIPhoneDevicesEvent.Invoke(); break;
            case DeviceBand.Android10x17: e.OnAndroid10x17DevicesEvent.Invoke(); break;
            case DeviceBand.Android10x16: e.OnAndroid10x16DevicesEvent.Invoke(); break;
            case DeviceBand.LowEnd: e.OnIPhoneLowEndDevicesEvent.Invoke(); break;
        }
    }

    private DeviceBand? Band()
    {
        var device = DeviceInfoManager.InstanceIn(Engine);
        if (device is null) Engine.Log.Error("DifferentDeviceEvent: there is no DeviceInfoManager to read the band from.");
        return device?.Band;
    }
}
