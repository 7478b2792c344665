namespace Kerbside.Engine;

/// <summary>One-shot device vibration. The desktop has none and logs nothing; tests count the calls.</summary>
public interface IVibration
{
    void Vibrate(int milliseconds);
}

public enum NetworkReachability { NotReachable, ReachableViaCarrier, ReachableViaLocalArea }

/// <summary>Whether the internet can be reached; hosts decide how they find out.</summary>
public interface IReachability
{
    NetworkReachability Reachability { get; }
}

public sealed class CountingVibration : IVibration
{
    public int Count { get; private set; }
    public int LastMilliseconds { get; private set; }
    public void Vibrate(int milliseconds)
    {
        Count++;
        LastMilliseconds = milliseconds;
    }
}

public sealed class FixedReachability(NetworkReachability value) : IReachability
{
    public NetworkReachability Reachability { get; set; } = value;
}
