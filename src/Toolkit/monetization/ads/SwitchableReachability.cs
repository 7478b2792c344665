using Kerbside.Engine;

namespace com.brindlecove.GameplayService;

/// <summary>
/// The platform's reachability with a "simulate offline" switch in front of it: while <see cref="SimulateOffline"/>
/// is set it answers not reachable, otherwise whatever the platform answers. Galleries and tests use it to take the
/// network away without touching the machine's.
/// </summary>
public sealed class SwitchableReachability(IReachability platform) : IReachability
{
    private readonly IReachability _platform = platform ?? throw new ArgumentNullException(nameof(platform));

    public bool SimulateOffline { get; set; }

    public NetworkReachability Reachability =>
        SimulateOffline ? NetworkReachability.NotReachable : _platform.Reachability;
}
