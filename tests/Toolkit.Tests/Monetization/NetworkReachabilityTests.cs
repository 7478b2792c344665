/*
 * Checks how the network monitor turns polled reachability into callbacks: when it calls them,
 * which ones it keeps and how it copes with bad ones. The fixture builds a headless host and one
 * controller that reads a switch the test can take offline. A test registers callbacks, flips the
 * switch through the fixture, which runs the host past a poll, and then reads the shared call log.
 * Callbacks answer to changes, so whether one is registered before or after a flip decides what
 * the log holds.
 */
using com.brindlecove.GameplayService;
using Kerbside.Engine;

namespace Kerbside.Toolkit.Tests.Monetization;

internal sealed class NetworkFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly SwitchableReachability Switch;
    public readonly NetworkReachabilityController Network;
    public readonly LogCapture Log;
    public readonly CallLog Calls = new();

    public NetworkFixture(bool online)
    {
        Log = Host.Log.Capture();
        // The switch wraps the host's own reachability, so a test can force offline without
        // touching the host.
        Switch = new SwitchableReachability(Host.Reachability) { SimulateOffline = !online };
        // The source is handed over in the initializer, before the host runs a frame, so the first
        // poll already reads the switch.
        using (Host.Engine.BeginConstruction())
            Network = new GameObject("Network", Host.Engine).AddComponent<NetworkReachabilityController>(n => n.reachabilitySource = Switch);
        Host.RunFor(1.05);   // the first poll
    }

    /// <summary>
    /// Setting this runs the host for 1.05 s, long enough for a poll to see the change; flipping
    /// the switch alone would leave the controller with its old answer.
    /// </summary>
    public bool Online
    {
        set
        {
            Switch.SimulateOffline = !value;
            Host.RunFor(1.05);
        }
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}

public class NetworkReachabilityTests
{
    [Fact]
    public void Starting_offline_calls_nothing_until_the_device_first_comes_online()
    {
        using var f = new NetworkFixture(online: false);
        f.Network.AddNetworkReachableEvent(f.Calls.Record("online"));
        f.Network.AddNetworkUnreachableEvent(f.Calls.Record("offline"), invokeEveryTimeItDisconnectedFromNetwork: true);
        // Three seconds cover several polls that find the device offline. Being offline from the
        // start is no transition, so the unreachable callback stays silent.
        f.Host.RunFor(3);
        Assert.Empty(f.Calls.Calls);
        Assert.False(f.Network.IsConnectedWithTheNetwork());

        f.Online = true;
        Assert.Equal(["online"], f.Calls.Calls);
        f.Online = false;
        Assert.Equal(["online", "offline"], f.Calls.Calls);
        Assert.False(f.Network.IsConnectedWithTheNetwork());
    }

    [Fact]
    public void A_once_callback_goes_after_its_first_call_and_an_every_time_callback_hears_every_transition()
    {
        using var f = new NetworkFixture(online: false);
        f.Network.AddNetworkReachableEvent(f.Calls.Record("once"));
        f.Network.AddNetworkReachableEvent(f.Calls.Record("every"), invokeEveryTimeItConnectedWithNetwork: true);
        // Three round trips give three offline-to-online changes: the once callback hears the
        // first and is dropped, the other hears all three and is the one entry left.
        for (var i = 0; i < 3; i++)
        {
            f.Online = true;
            f.Online = false;
        }
        Assert.Equal(1, f.Calls.Count("once"));
        Assert.Equal(3, f.Calls.Count("every"));
        Assert.Equal(1, f.Network.ReachableEventCount);
    }

    /// <summary>
    /// An entry is stored if it still has a call to come. A once callback called on the spot is
    /// used up (1 call, 0 stored); with no immediate call, or while offline, it is stored for
    /// later.
    /// </summary>
    [Theory]
    // call now, every time, online now → called at once, stored
    [InlineData(true, false, true, 1, 0)]
    [InlineData(true, true, true, 1, 1)]
    [InlineData(true, true, false, 0, 1)]
    [InlineData(false, false, true, 0, 1)]
    public void Registering_with_call_now_calls_at_once_only_when_online_and_stores_only_what_is_to_be_called_again(
        bool callNow, bool everyTime, bool online, int calledAtOnce, int stored)
    {
        using var f = new NetworkFixture(online);
        f.Network.AddNetworkReachableEvent(f.Calls.Record("cb"), callNow, everyTime);
        Assert.Equal(calledAtOnce, f.Calls.Count("cb"));
        Assert.Equal(stored, f.Network.ReachableEventCount);
    }

    [Fact]
    public void Registering_the_same_callback_twice_logs_the_error_and_keeps_one_entry()
    {
        using var f = new NetworkFixture(online: false);
        // The same delegate instance must be passed both times, since a second Record call might
        // not compare equal to the first.
        var cb = f.Calls.Record("cb");
        f.Network.AddNetworkReachableEvent(cb);
        f.Network.AddNetworkReachableEvent(cb);
        Assert.True(f.Log.Contains(LogLevel.Error, NetworkReachabilityController.DuplicateEventError));
        Assert.Equal(1, f.Network.ReachableEventCount);
    }

    [Fact]
    public void Null_throwing_and_self_registering_callbacks_leave_the_walk_intact()
    {
        using var f = new NetworkFixture(online: false);
        f.Network.AddNetworkReachableEvent(null!);
        f.Network.AddNetworkReachableEvent(() => throw new InvalidOperationException("boom"), invokeEveryTimeItConnectedWithNetwork: true);
        Action? late = null;
        f.Network.AddNetworkReachableEvent(() =>
        {
            f.Calls.Calls.Add("registrar");
            // The delegate is created once and reused, so the registrar's second run offers the
            // same callback again and does not add another entry.
            late ??= f.Calls.Record("late");
            f.Network.AddNetworkReachableEvent(late, invokeEveryTimeItConnectedWithNetwork: true);
        }, invokeEveryTimeItConnectedWithNetwork: true);
        f.Network.AddNetworkReachableEvent(f.Calls.Record("last"), invokeEveryTimeItConnectedWithNetwork: true);

        f.Online = true;
        // The throwing callback was registered ahead of these two, so their calls show that its
        // exception is logged without ending the walk.
        Assert.Equal(["registrar", "last"], f.Calls.Calls);   // the late one waits for the next transition
        Assert.Contains(f.Log.Messages(LogLevel.Error), m => m.Contains("boom"));
        Assert.Contains(f.Log.Messages(LogLevel.Error), m => m.Contains("null"));

        f.Online = false;
        f.Online = true;
        Assert.Equal(["registrar", "last", "registrar", "last", "late"], f.Calls.Calls);   // added at the end of the list
    }

    [Fact]
    public void A_stopped_monitor_reports_nothing_and_a_restart_polls_again_from_offline()
    {
        using var f = new NetworkFixture(online: true);
        f.Network.AddNetworkUnreachableEvent(f.Calls.Record("offline"), invokeEveryTimeItDisconnectedFromNetwork: true);
        f.Network.StopNetworkReachabilityStatusController();
        f.Online = false;
        f.Host.RunFor(2);
        Assert.Empty(f.Calls.Calls);
        // With polling stopped the last known state stands, so the controller still answers true
        // although the switch is now offline.
        Assert.True(f.Network.IsConnectedWithTheNetwork());

        f.Network.StartNetworkReachabilityStatusController();
        // A second start must not add a second poller; the single "offline" below would otherwise
        // be at risk of doubling.
        f.Network.StartNetworkReachabilityStatusController();
        f.Online = true;
        f.Online = false;
        Assert.Equal(["offline"], f.Calls.Calls);
    }
}
