using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// The front's cast on a headless host: the real catalogue and officer as the scene builds them, with helpers that make
/// a level's customer and car from the catalogue and record the animator states a customer passes through.
/// </summary>
internal sealed class CustomerStage : IDisposable
{
    public CustomerStage()
    {
        Host = new HeadlessHost();
        Catalogue = CustomerCatalogue.Build(Host.Engine);
        Officer = PoliceOfficer.Build(Host.Engine);
        Host.Tick();
    }

    public HeadlessHost Host { get; }
    public AssetContainer Catalogue { get; }
    public PoliceController Officer { get; }

    /// <summary>Seconds of game time since <see cref="StartClock"/>.</summary>
    public double Clock { get; private set; }

    /// <summary>The customer of row <paramref name="row"/>, made from the catalogue, as the level controller does.</summary>
    public CharController Customer(int row)
    {
        GameObject copy = Catalogue.GetCharacterWithNumber(row)!.customerTemplate!.Instantiate(Host.Engine);
        CharController c = copy.GetComponent<CharController>()!;
        c.charAnim = copy.GetComponent<Animator>();
        return c;
    }

    public CarEntry Car(CarCategory category, bool broken = true)
    {
        CarAssetClass entry = Catalogue.GetCarWithCategory(category);
        GameObject copy = (broken ? entry.brokenCarTemplate : entry.cleanCarTemplate)!.Instantiate(Host.Engine);
        return copy.GetComponent<CarEntry>()!;
    }

    public void StartClock() => Clock = 0;

    /// <summary>Runs frames for <paramref name="seconds"/>, calling <paramref name="watch"/> after each.</summary>
    public void Run(double seconds, Action? watch = null)
    {
        int frames = Host.FramesFor(seconds);
        for (int i = 0; i < frames; i++)
        {
            Host.Tick();
            Clock += Host.Step;
            watch?.Invoke();
        }
    }

    /// <summary>Runs until <paramref name="condition"/> holds and answers the clock at that frame.</summary>
    public double TimeUntil(Func<bool> condition, double timeoutSeconds, Action? watch = null)
    {
        int frames = Host.FramesFor(timeoutSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return Clock;
            }
            Host.Tick();
            Clock += Host.Step;
            watch?.Invoke();
        }
        throw new TimeoutException($"did not hold within {timeoutSeconds} s");
    }

    /// <summary>The door's yaw relative to its car, in degrees (0 shut).</summary>
    public static float DoorAngle(CarEntry car)
    {
        Quaternion relative = Quaternion.Inverse(car.Transform.Rotation) * car.door!.Rotation;
        return MathF.Abs(EulerMath.ToEuler(relative).Y is var y && y > 180f ? y - 360f : y);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records each new animator state of a customer, with the time it began.</summary>
internal sealed class StateLog(Animator animator, CustomerStage stage)
{
    public List<(string State, double At)> States { get; } = new();

    public void Watch()
    {
        string? now = animator.CurrentStateName;
        if (now is not null && (States.Count == 0 || States[^1].State != now))
        {
            States.Add((now, stage.Clock));
        }
    }

    public IEnumerable<string> Names => States.Select(s => s.State);

    public double At(string state) => States.First(s => s.State == state).At;
}

/// <summary>Registers a level whose customer is or is not a buyer, as the level controller does.</summary>
internal sealed class LevelFacts : Component, ICustomerLevel
{
    public bool buyer;

    public bool IsBuyerLevel => buyer;

    protected override void Awake() => Engine.Singletons.TryClaim<ICustomerLevel>(this);

    protected override void OnDestroy() => Engine.Singletons.Release<ICustomerLevel>(this);

    public static LevelFacts Register(EngineCore engine, bool buyer) =>
        new GameObject("LevelFacts", engine).AddComponent<LevelFacts>(f => f.buyer = buyer);
}
