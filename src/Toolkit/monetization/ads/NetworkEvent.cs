namespace com.brindlecove.GameplayService;

/// <summary>One registered reachability callback and how often it is to be called.</summary>
public sealed class NetworkEvent
{
    /// <summary>Call it on every transition, not only the first.</summary>
    public bool isCalledEveryTimeOnNetworkStatusChanged;

    /// <summary>The callback.</summary>
    public Action? OnNetworkEvent;

    /// <summary>It has been called at least once.</summary>
    public bool isCalledOnced;
}
