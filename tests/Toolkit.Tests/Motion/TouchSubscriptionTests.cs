/*
 * Checks that a touch subscription attaches its handlers to the scene's touch controller once,
 * detaches cleanly, and can attach again later. Each test runs a headless host, puts an enabled
 * controller in it through Touches, drives the host's pointer, and compares what the handlers
 * recorded. Subscribe answers whether it is attached, and it logs the text passed in as an error
 * when there is no controller.
 */
using com.brindlecove.Gameplay;
using Kerbside.Engine;

namespace Kerbside.Toolkit.Tests.Motion;

public sealed class TouchSubscriptionTests
{
    /// <summary>
    /// The frame stepped after enabling lets the controller start before a test subscribes or moves
    /// the pointer.
    /// </summary>
    private static GlobalTouchController Touches(HeadlessHost host, string name = "Touch")
    {
        var touch = new GameObject(name, host.Engine).AddComponent<GlobalTouchController>();
        touch.EnableTouchController();
        host.StepFrames();
        return touch;
    }

    [Fact]
    public void Handlers_go_on_once_come_off_the_controller_they_went_on_and_follow_a_new_controller_after()
    {
        using var host = new HeadlessHost();
        var first = Touches(host, "First");
        var seen = new List<string>();
        var subscription = new TouchSubscription(
            down: p => seen.Add($"down {p.X}"), held: p => seen.Add($"held {p.X}"), up: p => seen.Add($"up {p.X}"));

        Assert.True(subscription.Subscribe(host.Log, "missing"));
        // A repeated Subscribe still answers true but must not add the handlers again, or each
        // event below would be listed twice.
        Assert.True(subscription.Subscribe(host.Log, "missing"));
        host.Pointer.Down(10, 10);
        host.Pointer.Move(20, 10);
        host.Pointer.Up();
        Assert.Equal(["down 10", "held 20", "up 20"], seen);

        // The first controller goes and a second takes over: the handlers leave the first, and a new subscription
        // lands on the second.
        first.GameObject.Destroy();
        host.StepFrames();
        Touches(host, "Second");
        // Unsubscribing after the first controller was destroyed must work and must not touch the
        // second one.
        subscription.Unsubscribe();
        Assert.False(subscription.IsSubscribed);
        Assert.True(subscription.Subscribe(host.Log, "missing"));
        seen.Clear();
        host.Pointer.Tap(30, 10);
        Assert.Equal(["down 30", "up 30"], seen);

        subscription.Unsubscribe();
        // The second Unsubscribe has nothing left to remove and must be harmless.
        subscription.Unsubscribe();
        host.Pointer.Tap(40, 10);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Without_a_controller_it_logs_the_owner_s_reason_and_subscribes_later_when_asked_again()
    {
        using var host = new HeadlessHost();
        using var log = host.Log.Capture();
        var downs = 0;
        var subscription = new TouchSubscription(down: _ => downs++);

        Assert.False(subscription.Subscribe(host.Log, "Pad on 'A': there is no GlobalTouchController"));
        Assert.Equal(["Pad on 'A': there is no GlobalTouchController"], log.Messages(LogLevel.Error));
        Assert.False(subscription.IsSubscribed);

        Touches(host);
        Assert.True(subscription.Subscribe(host.Log, "missing"));
        host.Pointer.Tap(10, 10);
        Assert.Equal(1, downs);
    }
}
