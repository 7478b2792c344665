/*
 * Exercises movement along a waypoint path and the touch input that drives it. The path controller
 * turns a value from 0 to 1 into a position and rotation by distance along the posts. The global
 * touch controller turns pointer input into down, held and up events, and both the path and the
 * touch lerp controller follow those events once enabled. Tests that use touch create the global
 * controller before they enable a follower, and one test leaves it out to pin the error.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using com.brindlecove.Math;
using Kerbside.Engine;

namespace Kerbside.Toolkit.Tests.Motion;

public sealed class TouchPathTests
{
    /// <summary>
    /// The yaw is in degrees, and the tests that blend rotation rely on it.
    /// </summary>
    private static Transform Post(EngineCore engine, Vector3 at, float yaw = 0)
    {
        var go = new GameObject("Post", engine);
        go.Transform.Position = at;
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        return go.Transform;
    }

    /// <summary>A path of posts and a car on it; legs of 1 and 3 along x unless other posts are given.</summary>
    private static (LerpWaypointController Path, Transform Car) Path(HeadlessHost host, Vector3[]? posts = null, Action<LerpWaypointController>? init = null)
    {
        var engine = host.Engine;
        // The default legs of 1 and 3 add up to 4, so the first leg covers values up to 0.25 and
        // the second covers the rest.
        posts ??= [Vector3.Zero, new(1, 0, 0), new(4, 0, 0)];
        // Post number i is turned by i × 90 degrees, which gives every leg a quarter turn to blend
        // over.
        var waypoints = posts.Select((p, i) => new Waypoint(Post(engine, p, i * 90))).ToArray();
        var car = new GameObject("Car", engine).Transform;
        var path = new GameObject("Path", engine).AddComponent<LerpWaypointController>(c =>
        {
            c.objectTransform = car;
            c.waypoints = waypoints;
            // The caller's settings are applied last, so they can override the defaults set above.
            init?.Invoke(c);
        });
        return (path, car);
    }

    public static TheoryData<float, float> AlongTheLegs => new()
    {
        // value, x on the path of legs 1 and 3
        { 0f, 0f },
        { 0.125f, 0.5f },
        { 0.25f, 1f },
        { 0.5f, 2f },    // a third of the way along the second leg
        { 1f, 4f },      // the end is the last post, never the first
    };

    [Theory]
    [MemberData(nameof(AlongTheLegs))]
    public void Values_are_measured_along_the_path_length(float value, float x)
    {
        using var host = new HeadlessHost();
        var (path, car) = Path(host);
        // Each entry is the share of the whole length at which a leg ends: 1 / 4 and 4 / 4. A
        // value of 0.5 is therefore (0.5 − 0.25) / 0.75, a third of the second leg, at x = 1 + 3 /
        // 3 = 2.
        Assert.Equal([0.25f, 1f], path.LerpPointForWaypoints);

        Assert.Equal(x, path.GetPositionThroughLerpValue(value).X, 4);
        path.SnapToLerpPoint(value);
        Assert.Equal(x, car.Position.X, 4);
    }

    [Fact]
    public void Rotation_blends_between_the_posts_of_the_leg()
    {
        using var host = new HeadlessHost();
        var (path, car) = Path(host);
        // 0.125 is the middle of the first leg, halfway between yaws of 0 and 90.
        path.SnapToLerpPoint(0.125f);
        Assert.Equal(45f, car.EulerAngles.Y, 2);
        // The absolute value is taken because 180 and −180 are the same heading. The var pattern
        // matches whatever it is given and only names the quaternion, so the 0 after the colon is
        // not reached.
        Assert.Equal(180f, path.GetRotationThroughLerpValue(1f) is var q ? Math.Abs(EulerMath.ToEuler(q).Y) : 0, 2);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void With_fewer_than_two_waypoints_the_object_never_moves(int count)
    {
        using var host = new HeadlessHost();
        // The lone post stands at x = 5, away from the car at the origin, so a jump to it would be
        // noticed.
        var (path, car) = Path(host, Enumerable.Range(0, count).Select(i => new Vector3(5 + i, 0, 0)).ToArray(),
            c => c.initialValueOfLerp = 0.3f);
        path.LerpThroughPositions(0.9f, 1f);
        Assert.Equal(Vector3.Zero, car.Position);
        // The value itself still moves from 0.3 to 0.9 although there is no leg to place the car
        // on.
        Assert.Equal(0.9f, path.CurrentValueOfLerp);
        Assert.Equal(0, path.NumberOfLerpPoints);
    }

    [Fact]
    public void Posts_that_all_coincide_give_no_nan()
    {
        using var host = new HeadlessHost();
        var at = new Vector3(2, 3, 4);
        var (path, car) = Path(host, [at, at, at]);
        // With a total length of 0, sharing out the legs by length would be 0 / 0. The values
        // cover both ends and the inside, and exact equality fails on any NaN coordinate.
        foreach (var v in new[] { 0f, 0.4f, 0.5f, 1f })
        {
            path.SnapToLerpPoint(v);
            Assert.Equal(at, car.Position);
            Assert.Equal(at, path.GetPositionThroughLerpValue(v));
        }
    }

    [Fact]
    public void Lerping_moves_the_value_by_the_speed_and_ignores_values_outside_the_range()
    {
        using var host = new HeadlessHost();
        var (path, car) = Path(host, init: c => c.isLerpInverse = true);
        // The speed is the share of the remaining distance covered by one call, so half the way
        // from 0 to 1 gives 0.5, which is x = 2 on this path.
        path.LerpThroughPositions(0f, 0.5f); // inverse: heads for 1
        Assert.Equal(0.5f, path.CurrentValueOfLerp, 5);
        Assert.Equal(2f, car.Position.X, 4);
        // A speed of 1 would land on the target in one call, so an accepted value could not go
        // unnoticed.
        path.LerpThroughPositions(1.5f, 1f);
        path.LerpThroughPositions(-0.1f, 1f);
        Assert.Equal(0.5f, path.CurrentValueOfLerp, 5);
    }

    /// <summary>The global touch controller, running.</summary>
    private static GlobalTouchController Touches(HeadlessHost host)
    {
        var touch = new GameObject("Touch", host.Engine).AddComponent<GlobalTouchController>();
        touch.EnableTouchController();
        return touch;
    }

    [Fact]
    public void A_path_on_touch_control_follows_the_finger_and_enabling_twice_subscribes_once()
    {
        // The finger's x is measured against the screen width, so with 400 pixels a position of
        // 200 asks for 0.5.
        using var host = new HeadlessHost(screenWidth: 400);
        Touches(host);
        var (path, car) = Path(host, init: c =>
        {
            c.useOnTouchControl = true;
            c.lerpingSpeed = 1f;
        });
        path.EnableMovement(false);
        path.EnableMovement(false);
        host.Pointer.Down(100, 300);
        host.Pointer.Move(200, 300);
        Assert.Equal(0.5f, path.CurrentValueOfLerp, 5);

        // With half speed, one held frame moves halfway: a second subscription would move it twice.
        path.lerpingSpeed = 0.5f;
        // The finger now asks for 0, and half speed takes 0.5 to 0.25. Two subscriptions would
        // leave 0.125.
        host.Pointer.Move(0, 300);
        Assert.Equal(0.25f, path.CurrentValueOfLerp, 5);
        host.Pointer.Up();

        path.DisableMovement();
        // Were the path still listening, a finger near the right edge would pull the value well
        // above 0.25.
        host.Pointer.Down(400, 300);
        host.Pointer.Move(390, 300);
        Assert.Equal(0.25f, path.CurrentValueOfLerp, 5);
    }

    [Fact]
    public void Following_the_finger_without_a_touch_controller_is_an_error_not_a_crash()
    {
        using var host = new HeadlessHost();
        using var log = host.Log.Capture();
        var (path, _) = Path(host, init: c => c.useOnTouchControl = true);
        path.EnableMovement(true);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("there is no GlobalTouchController"));
    }

    [Fact]
    public void The_touch_controller_raises_down_held_and_up_and_skips_a_press_on_a_button()
    {
        using var host = new HeadlessHost();
        var touch = Touches(host);
        var seen = new List<string>();
        touch.OnTouchDown += p => seen.Add($"down {p.X}");
        touch.OnTouch += p => seen.Add($"held {p.X}");
        touch.OnTouchUp += p => seen.Add($"up {p.X}");

        // The button needs a canvas above it and an image of its own to be found under the
        // pointer.
        var canvas = new GameObject("Canvas", host.Engine);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var buttonObject = canvas.CreateChild("Button");
        buttonObject.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(200, 200));
        buttonObject.AddComponent<Image>();
        buttonObject.AddComponent<Button>();
        host.StepFrames();
        var centre = buttonObject.GetComponent<RectTransform>()!.ScreenRect.Center;

        host.Pointer.Down(centre.X, centre.Y);
        // Five pixels keep the finger inside the 200-pixel button. The whole gesture must stay
        // silent, its move and release as well as its press.
        host.Pointer.Move(centre.X + 5, centre.Y);
        host.Pointer.Up();
        Assert.Empty(seen);

        host.Pointer.Down(10, 10);
        host.Pointer.Move(20, 10);
        // The finger stays where it was, yet a second held event is expected: the event follows
        // the held frame, not the movement.
        host.Pointer.Move(20, 10);
        host.Pointer.Up();
        Assert.Equal(["down 10", "held 20", "held 20", "up 20"], seen);

        // Passing true also drops the subscribers, so after enabling again the tap adds nothing to
        // the four entries already seen.
        touch.DisableTouchController(true);
        touch.EnableTouchController();
        host.Pointer.Tap(10, 10);
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void The_touch_lerp_steps_by_a_fixed_amount_however_far_the_finger_moves()
    {
        using var host = new HeadlessHost();
        Touches(host);
        // A speed of 1 makes each path take over the value it is sent in one step, so the paths
        // can be compared directly with the controller.
        var (horizontal, _) = Path(host, init: c => c.lerpingSpeed = 1f);
        var (vertical, _) = Path(host, init: c => c.lerpingSpeed = 1f);
        var lerp = new GameObject("Lerp", host.Engine).AddComponent<LerpTouchController>(c =>
        {
            c.scrollSpeedOnHorizontal = 0.1f;
            c.scrollSpeedOnVertical = 0.05f;
            c.lerpEventControllerForHorizontal = [horizontal];
            c.lerpEventControllerForVertical = [vertical];
        });
        host.StepFrames();
        lerp.EnableLerpTouchController(true, false, true);
        // Enabling a second time must not double the steps; otherwise the values below would be
        // 0.9 and 0.4.
        lerp.EnableLerpTouchController(true, false, false);

        host.Pointer.Down(100, 100);
        host.Pointer.Move(101, 100);   // one pixel right
        host.Pointer.Move(201, 50);    // a hundred right, fifty down
        // Both values start at 0.5. The two moves to the right add 0.1 each, whether by one pixel
        // or a hundred, and the single move down takes off 0.05. The press itself and the move
        // without a vertical part change nothing on the vertical value.
        Assert.Equal(0.7f, lerp.LerpValueOnHorizontal, 5);
        Assert.Equal(0.45f, lerp.LerpValueOnVertical, 5);
        Assert.Equal(0.7f, horizontal.CurrentValueOfLerp, 5);
        Assert.Equal(0.45f, vertical.CurrentValueOfLerp, 5);
        host.Pointer.Up();

        lerp.DisableLerpTouchController();
        host.Pointer.Down(100, 100);
        host.Pointer.Move(300, 100);
        Assert.Equal(0.7f, lerp.LerpValueOnHorizontal, 5);
    }

    /// <summary>
    /// Both ends of the range are allowed. NaN has its own row because it fails every ordered
    /// comparison, so a test for below 0 or above 1 alone would let it in.
    /// </summary>
    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(-0.01f, true)]
    [InlineData(float.NaN, true)]
    [InlineData(0f, false)]
    [InlineData(1f, false)]
    public void Reset_lerp_value_outside_the_range_is_refused(float point, bool refused)
    {
        using var host = new HeadlessHost();
        var lerp = new GameObject("Lerp", host.Engine).AddComponent<LerpTouchController>();
        host.StepFrames();
        using var log = host.Log.Capture();
        lerp.ResetLerpValue(point);
        Assert.Equal(refused, log.Entries.Any(e => e.Level == LogLevel.Error && e.Message == "Invalid Request of lerp point"));
        // A refused point leaves both values at their starting 0.5, while an accepted one sets
        // both.
        Assert.Equal(refused ? 0.5f : point, lerp.LerpValueOnHorizontal);
        Assert.Equal(refused ? 0.5f : point, lerp.LerpValueOnVertical);
    }
}
