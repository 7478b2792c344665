/*
 * Checks how a headless engine answers a back request and a request for a model picture. Every
 * test builds and disposes its own HeadlessHost, so no registered handler or captured log line
 * reaches the next test. The back tests register delegates, call RequestBack and read its result:
 * true once a handler has returned true, false when all of them have passed.
 */
using System.Numerics;
using Kerbside.App;
using Kerbside.Engine;

namespace Kerbside.Desktop.Tests;

public sealed class HostHookTests
{
    [Fact]
    public void Back_asks_the_newest_handler_first_and_stops_at_the_one_that_takes_it()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var asked = new List<string>();
        Func<bool> front = () => { asked.Add("front"); return true; };
        Func<bool> workshop = () => { asked.Add("workshop"); return true; };
        // Returning false passes the request on to the handler registered before this one. The
        // workshop then takes it, so "front" must be missing from the list.
        Func<bool> passing = () => { asked.Add("overlay"); return false; };
        engine.AddBackHandler(front);
        engine.AddBackHandler(workshop);
        engine.AddBackHandler(passing);

        Assert.True(engine.RequestBack());
        Assert.Equal(["overlay", "workshop"], asked);

        // Removal needs the delegate instances that were added, which is why they are kept in
        // locals. Only the passing handler remains, so nobody takes the second request.
        engine.RemoveBackHandler(workshop);
        engine.RemoveBackHandler(front);
        asked.Clear();
        Assert.False(engine.RequestBack());
        Assert.Equal(["overlay"], asked);
        Assert.False(engine.QuitRequested);
    }

    [Fact]
    public void A_back_handler_that_closes_its_screen_may_remove_itself_while_it_is_asked()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        Func<bool>? self = null;
        // The lambda reads self when it runs, not when it is created, so it finds itself there
        // although self began as null.
        self = () => { engine.RemoveBackHandler(self!); return true; };
        engine.AddBackHandler(() => false);
        engine.AddBackHandler(self);
        Assert.True(engine.RequestBack());
        // With self gone, only the handler that returns false is left. A true here would mean the
        // removal had not taken effect.
        Assert.False(engine.RequestBack());
    }

    [Fact]
    public void A_failing_back_handler_is_reported_and_the_next_one_is_asked()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        engine.ExceptionPolicy = ExceptionPolicy.Log;
        using var log = host.Log.Capture();
        engine.AddBackHandler(() => true);
        // Registered last, so it is asked first. The older handler can make the request succeed
        // only if the exception does not end the round.
        engine.AddBackHandler(() => throw new InvalidOperationException("broken screen"));
        Assert.True(engine.RequestBack());
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("a back handler") && m.Contains("broken screen"));
    }

    [Fact]
    public void Without_a_renderer_a_model_picture_is_not_taken()
    {
        using var host = new HeadlessHost();
        var model = new GameObject("car", host.Engine);
        Assert.Null(host.Engine.RenderModelToTexture(model, 256));
        // The size is checked even when there is no renderer: zero throws instead of giving the
        // null that a valid size gets.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.RenderModelToTexture(model, 0));
    }
}
