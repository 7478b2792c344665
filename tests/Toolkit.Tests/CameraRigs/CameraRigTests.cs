/*
 * Drives the camera components CameraShake, CameraFocus and CameraMovementController on a headless
 * host, frame by frame, and checks where they leave the rig. Each test makes its own host and a
 * rig of a container with a camera beneath it, adds the component under test to the container,
 * starts it and steps the host until it settles. Shakes and flights are read from the container's
 * position, focusing from the camera's field of view and rotation. The components work over
 * several frames, so a result is read only after the host has run. One test needs no host and
 * checks the angle measure alone.
 */
using System.Numerics;
using com.brindlecove.Camera;
using Kerbside.Engine;

namespace Kerbside.Toolkit.Tests.CameraRigs;

public sealed class CameraRigTests
{
    /// <summary>
    /// Keeps the two transforms apart because the components act on different ones: a shake or a
    /// flight moves the container, while a focus zooms and turns the camera.
    /// </summary>
    private sealed record Rig(Transform Container, Kerbside.Engine.Camera Camera);

    /// <summary>
    /// The field of view of 50 is the resting zoom that the focus test compares with, below it
    /// while focused and exactly 50 again after unfocusing.
    /// </summary>
    private static Rig MakeRig(HeadlessHost host, Vector3 at)
    {
        var container = new GameObject("Rig", host.Engine);
        container.Transform.Position = at;
        var camera = container.CreateChild("Camera").AddComponent<Kerbside.Engine.Camera>(c => c.FieldOfView = 50);
        return new Rig(container.Transform, camera);
    }

    /// <summary>
    /// A prop has a position and no size, so a box around props has its corners exactly at their
    /// positions.
    /// </summary>
    private static Transform Prop(HeadlessHost host, Vector3 at)
    {
        var go = new GameObject("Prop", host.Engine);
        go.Transform.Position = at;
        return go.Transform;
    }

    // The arrival test compares rotations the short way round, so 359.95 degrees and 0.02 are 0.07 apart, not 359.93.
    [Theory]
    [InlineData(359.95f, 0.02f, 0.07f)]
    [InlineData(10f, 350f, 20f)]
    [InlineData(90f, 90f, 0f)]
    [InlineData(0f, 180f, 180f)]
    public void Rotations_are_compared_across_the_wrap(float yawA, float yawB, float degrees) =>
        Assert.Equal(degrees, Tolvar.MotionMath.Angle(EulerMath.FromEuler(new Vector3(0, yawA, 0)), EulerMath.FromEuler(new Vector3(0, yawB, 0))), 1);

    [Fact]
    public void A_shake_asked_for_while_one_runs_is_refused_and_the_endless_one_runs_until_stopped()
    {
        using var host = new HeadlessHost();
        var rig = MakeRig(host, new Vector3(0, 1, -5));
        // The fixed seed repeats the same jitter on each run, so the check that the container is
        // off its rest does not hang on chance.
        var shake = rig.Container.GameObject.AddComponent<CameraShake>(s => s.random = new Random(2));
        var rest = rig.Container.LocalPosition;
        shake.ShowCameraShake();
        host.StepFrames(3);
        // Capturing starts after the first shake, so the list holds only what the refused request
        // logs.
        using var log = host.Log.Capture();
        shake.ShowCameraShake(0.1f, 9f, false);
        Assert.Equal(["CameraShake Controller already running"], log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message));
        Assert.Equal(2.5f, shake.RemainingTime); // the endless shake's, untouched

        // Five seconds is twice the 2.5 that RemainingTime shows, so a shake that counted its time
        // down would have ended by now.
        host.RunFor(5);
        Assert.True(shake.IsShaking);
        Assert.NotEqual(rest, rig.Container.LocalPosition);
        shake.StopCameraShake();
        // Stopping is not instant: the container needs further frames to settle, and it ends
        // within RestDistance of its rest rather than exactly on it.
        host.RunUntil(() => !shake.IsShaking, 5);
        Assert.True(Vector3.Distance(rest, rig.Container.LocalPosition) < CameraShake.RestDistance);
        Assert.False(shake.Enabled);
    }

    [Fact]
    public void A_timed_shake_runs_on_the_frame_time_without_the_time_scale()
    {
        using var host = new HeadlessHost();
        var rig = MakeRig(host, Vector3.Zero);
        var shake = rig.Container.GameObject.AddComponent<CameraShake>(s => s.random = new Random(2));
        var rest = rig.Container.LocalPosition;
        host.Engine.Time.TimeScale = 0f;
        shake.ShowCameraShake(0.5f, false);

        // The game stands still, yet the container jitters away from its rest and the shake's time runs down with the
        // frames: half a second is 30 frames at 60 Hz.
        var farthest = 0f;
        var shaking = 0;
        // The condition doubles as the probe, sampling the container each time it is evaluated.
        // Samples count only while time remains, which leaves out the frames where IsShaking stays
        // true as the container settles.
        host.RunUntil(() =>
        {
            farthest = MathF.Max(farthest, Vector3.Distance(rig.Container.LocalPosition, rest));
            if (shake.RemainingTime > 0f) shaking++;
            return !shake.IsShaking;
        }, 3);

        // Without this check a shake that never moved anything would still pass the test for being
        // back at rest.
        Assert.True(farthest > 0.001f, $"the container never left its rest (at most {farthest} away)");
        Assert.InRange(shaking, 30, 31);
        Assert.True(Vector3.Distance(rig.Container.LocalPosition, rest) < CameraShake.RestDistance);
    }

    [Fact]
    public void The_focus_box_always_holds_the_world_origin_and_zero_offsets_only_zoom()
    {
        using var host = new HeadlessHost();
        var rig = MakeRig(host, new Vector3(0, 0, -10));
        var focus = rig.Container.GameObject.AddComponent<CameraFocus>(f => f.cameraReference = rig.Camera);
        var far = new List<Transform> { Prop(host, new Vector3(20, 5, 30)), Prop(host, new Vector3(22, 6, 31)) };
        var position = rig.Camera.Transform.Position;
        var rotation = rig.Camera.Transform.Rotation;
        focus.FocusCamera(far, Vector3.Zero, 0.5f, 1f, 1f);
        host.RunFor(1);
        // The props alone span (20, 5, 30) to (22, 6, 31); the box starts at zero because the
        // origin is taken in as well.
        Assert.Equal(new BoundingBox(Vector3.Zero, new Vector3(22, 6, 31)), focus.Bounds);
        Assert.True(rig.Camera.FieldOfView < 50f, $"zoomed in: {rig.Camera.FieldOfView}");
        Assert.Equal(position, rig.Camera.Transform.Position);
        Assert.Equal(rotation, rig.Camera.Transform.Rotation);

        focus.UnfocusCamera();
        host.RunUntil(() => !focus.IsRunning, 20);
        Assert.Equal(50f, rig.Camera.FieldOfView);
    }

    [Fact]
    public void Unfocusing_before_the_zoom_moved_turns_back_without_a_nan()
    {
        using var host = new HeadlessHost();
        var rig = MakeRig(host, new Vector3(0, 0, -10));
        var focus = rig.Container.GameObject.AddComponent<CameraFocus>(f => f.cameraReference = rig.Camera);
        var start = rig.Camera.Transform.Rotation;
        // No frame is stepped between focusing and unfocusing, so the field of view is still the
        // starting 50 when the way back begins.
        focus.FocusCamera([Prop(host, new Vector3(3, 0, 0))], new Vector3(0, 1, 0), 0.2f, 1f, 0.01f);
        focus.UnfocusCamera(); // the zoom at unfocus start is the restoring zoom: 0 / 0
        host.StepFrames(5);
        var q = rig.Camera.Transform.Rotation;
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.W), $"rotation {q}");
        host.RunUntil(() => !focus.IsRunning, 5);
        Assert.Equal(start, rig.Camera.Transform.Rotation);
    }

    [Fact]
    public void The_rig_flies_to_frame_a_group_and_reports_arrival_at_its_offset_target()
    {
        using var host = new HeadlessHost();
        var rig = MakeRig(host, new Vector3(0, 2, -12));
        var mover = rig.Container.GameObject.AddComponent<CameraMovementController>(m =>
        {
            m.cameraReference = rig.Camera;
            m.cameraContainerTransformReference = rig.Container;
            m.defaultCameraPositionOffset = new Vector3(0, 0, -6);
        });
        var arrived = 0;
        var group = new List<Transform> { Prop(host, new Vector3(-2, 0, 0)), Prop(host, new Vector3(2, 0, 0)) };
        using var log = host.Log.Capture();
        // The props at x = -2 and 2 centre on zero; the default offset makes the new origin (0, 0,
        // -6), and the position offset puts the target at (0, 3, -10). The rig starts at (0, 2,
        // -12), about 2.24 away.
        mover.FocusCameraAsArea(group, false, Vector3.Zero, new Vector3(0, 3, -4), 0.3f, 0.6f, 0.5f, null, () => arrived++);
        host.RunUntil(() => arrived > 0, 20);
        Assert.Contains(log.Entries, e => e.Message == "Eikhane AShche");
        // The target is the new origin (the box centre, the default rig offset on top) plus the position offset.
        Assert.True(Vector3.Distance(rig.Container.Position, mover.NewOrigin + new Vector3(0, 3, -4)) < CameraMovementController.ArrivalDistance);
        Assert.False(mover.Enabled);
        // Further frames after arrival show that the callback is not called again.
        host.StepFrames(10);
        Assert.Equal(1, arrived);
    }

    [Fact]
    public void An_empty_group_is_refused_and_an_origin_at_the_rig_gives_no_nan()
    {
        using var host = new HeadlessHost();
        var rig = MakeRig(host, new Vector3(0, 0, -8));
        var mover = rig.Container.GameObject.AddComponent<CameraMovementController>(m =>
        {
            m.cameraReference = rig.Camera;
            m.cameraContainerTransformReference = rig.Container;
        });
        var focus = rig.Container.GameObject.AddComponent<CameraFocus>(f => f.cameraReference = rig.Camera);
        // One capture covers both components, so the count of 2 below is one refusal from each.
        using var log = host.Log.Capture();
        mover.FocusCameraAsArea([], false, Vector3.Zero, Vector3.Zero, 0, 0, 0, null, null);
        focus.FocusCamera([], Vector3.Zero, 0.1f, 1, 1);
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("nothing to focus on")));
        Assert.False(mover.Enabled);
        Assert.False(focus.IsRunning);

        // The origin is where the rig already stands: the distance to cover is 0.
        var origin = Prop(host, rig.Container.Position);
        var arrived = false;
        mover.FocusCameraWithOrigin(origin, [Prop(host, new Vector3(1, 0, 0))], false, Vector3.Zero, Vector3.Zero, 0, 0, 0.8f, null, () => arrived = true);
        host.RunUntil(() => arrived, 20);
        var q = rig.Camera.Transform.Rotation;
        // All four components are checked because a single NaN spoils the whole rotation.
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W));
    }
}
