using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.GameplayService;

/// <summary>
/// Holds the toolkit's two timed offers, the coin-earning booster and the second booster, and answers whether each
/// is active. A scene singleton that survives scene loads. A missing booster answers false; two offers with one
/// tracker name would share their keys, so the scene builder refuses them (<see cref="CheckTrackerNames"/>).
/// </summary>
public sealed class GlobalMonetizationStateController : Component
{
    public UIMonetizationController? earningBooster;
    public UIMonetizationController? waterPowerBooster;

    /// <summary>The live controller of the running engine, or null.</summary>
    public static GlobalMonetizationStateController? Instance =>
        Singleton<GlobalMonetizationStateController>.Current;

    protected override void Awake()
    {
        if (!Engine.Singletons.TryClaim(this))
        {
            GameObject.Destroy();
            return;
        }
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad();
    }

    /// <summary>Starts both offers (for scene bindings).</summary>
    public void StartMonetization()
    {
        earningBooster?.StartMonetizationController();
        waterPowerBooster?.StartMonetizationController();
    }

    public void StopMonetization()
    {
        earningBooster?.StopMonetizationController();
        waterPowerBooster?.StopMonetizationController();
    }

    public bool IsCoinEarnBoostEnabled() => earningBooster is { IsDestroyed: false } b && b.IsMonetizationActive();

    public bool IsWaterBoostEnabled() => waterPowerBooster is { IsDestroyed: false } b && b.IsMonetizationActive();

    /// <summary>
    /// Refuses offers that cannot keep keys of their own: an empty tracker name, or one shared by two offers.
    /// Scene builders call it before they make the offers.
    /// </summary>
    public static void CheckTrackerNames(params string[] trackerNames)
    {
        ArgumentNullException.ThrowIfNull(trackerNames);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in trackerNames)
        {
            if (string.IsNullOrWhiteSpace(name))
                throw new ArgumentException("A timed offer needs a tracker name; its keys are named after it.", nameof(trackerNames));
            if (!seen.Add(name))
                throw new ArgumentException(
                    $"Two timed offers share the tracker name '{name}', so they would share their time and active keys; give each its own.",
                    nameof(trackerNames));
        }
    }
}
