/*
 * Checks what transform and setter tweens write at chosen moments: turn direction, world or local
 * space, which components change and where the start value comes from. Each test builds its tweens
 * through TweenStage.Build, which runs them in the update step of frame 0, then RunTo plays to a
 * given frame and the test reads the value. The host runs at 60 Hz, so a 1 s tween is half done at
 * frame 30 and over at frame 60. Linear easing is set wherever a midpoint is checked by plain
 * proportion, which keeps the expected numbers simple averages.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Engine.Tests;

public class TweenTransformTests
{
    /// <summary>
    /// Distance around the circle, so that readings on both sides of the wrap point still compare
    /// as close. Wrapped values that differ by 359.99 count as 0.01 apart, because 360 - d is then
    /// the smaller one.
    /// </summary>
    private static float AngleBetween(float a, float b)
    {
        var d = MathF.Abs(EulerMath.Wrap(a) - EulerMath.Wrap(b));
        return MathF.Min(d, 360f - d);
    }

    // Linear 1 s turns about the vertical axis: the yaw a quarter and half way through.
    [Theory]
    [InlineData(350f, 10f, 355f, 0f)]
    [InlineData(10f, 350f, 5f, 0f)]
    [InlineData(0f, 90f, 22.5f, 45f)]
    [InlineData(170f, -170f, 175f, 180f)]
    [InlineData(300f, 60f, 330f, 0f)]
    public void Rotation_turns_the_short_way(float from, float to, float quarter, float half)
    {
        // Frame 15 is a quarter of the 1 s turn. From 300 to 60 the short way is +120 degrees, so
        // the yaw is 300 + 30 = 330 there and 360, which is 0, at frame 30. Plain interpolation of
        // the two numbers would pass through 240 and 180 instead.
        using var s = new TweenStage();
        var box = s.Box();
        box.EulerAngles = new(0, from, 0);
        s.Build(_ => box.TweenRotation(new Vector3(0, to, 0), 1f).SetEase(Ease.Linear));
        s.RunTo(15);
        Assert.True(AngleBetween(box.EulerAngles.Y, quarter) < 0.05f, $"quarter: {box.EulerAngles.Y}");
        s.RunTo(30);
        Assert.True(AngleBetween(box.EulerAngles.Y, half) < 0.05f, $"half: {box.EulerAngles.Y}");
        s.RunTo(60);
        Assert.True(AngleBetween(box.EulerAngles.Y, to) < 0.01f, $"end: {box.EulerAngles.Y}");
    }

    [Fact]
    public void A_quaternion_target_on_the_far_side_still_turns_the_short_way()
    {
        using var s = new TweenStage();
        var box = s.Box();
        box.EulerAngles = new(0, 350, 0);
        // Interpolating between quaternions of opposite sign goes the long way round, although
        // both signs describe the same rotation. From 350 to 10 the short way passes 0 at half
        // time and the long way passes 180, so the check at frame 30 tells them apart.
        var far = Quaternion.Negate(EulerMath.FromEuler(0, 10, 0)); // the same rotation written as −q
        s.Build(_ => box.TweenRotation(far, 1f).SetEase(Ease.Linear));
        s.RunTo(30);
        Assert.True(AngleBetween(box.EulerAngles.Y, 0) < 0.05f, $"half: {box.EulerAngles.Y}");
    }

    [Fact]
    public void Local_rotation_turns_inside_a_rotated_parent()
    {
        // The parent's yaw of 90 adds to the child's local yaw. Half way from 350 to 10 the local
        // yaw is 0 and the world yaw 90; at the end they are 10 and 100. A tween that worked in
        // world space would miss both.
        using var s = new TweenStage();
        var parent = s.Box("parent");
        parent.EulerAngles = new(0, 90, 0);
        var child = s.Box("child");
        child.SetParent(parent, keepWorldPlacement: false);
        child.LocalEulerAngles = new(0, 350, 0);
        s.Build(_ => child.TweenLocalRotation(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear));
        s.RunTo(30);
        Assert.True(AngleBetween(child.LocalEulerAngles.Y, 0) < 0.05f, $"local: {child.LocalEulerAngles.Y}");
        Assert.True(AngleBetween(child.EulerAngles.Y, 90) < 0.05f, $"world: {child.EulerAngles.Y}");
        s.RunTo(60);
        Assert.True(AngleBetween(child.EulerAngles.Y, 100) < 0.05f, $"world end: {child.EulerAngles.Y}");
    }

    [Theory]
    [InlineData(false, 10f, 15f)]
    [InlineData(true, 5f, 10f)]
    public void Position_tweens_move_world_or_local_placement(bool world, float localEnd, float worldEnd)
    {
        using var s = new TweenStage();
        var parent = s.Box("parent", new(5, 0, 0));
        var child = s.Box("child");
        child.SetParent(parent, keepWorldPlacement: false);
        // No easing is set because only the end is read. With the parent at x 5, a world target of
        // 10 leaves the child at local 5, while a local target of 10 puts it at world 15.
        s.Build(_ => world ? child.TweenPosition(new(10, 0, 0), 1f) : child.TweenLocalPosition(new(10, 0, 0), 1f));
        s.RunTo(60);
        Assert.Equal(localEnd, child.LocalPosition.X, 4);
        Assert.Equal(worldEnd, child.Position.X, 4);
    }

    [Fact]
    public void Scale_on_all_axes()
    {
        using var s = new TweenStage();
        var box = s.Box();
        s.Build(_ => box.TweenLocalScale(new Vector3(2, 4, 0), 1f).SetEase(Ease.Linear));
        s.RunTo(30);
        // The scale starts at (1, 1, 1), so half way to (2, 4, 0) each axis has its own average:
        // 1.5, 2.5 and 0.5.
        Assert.True(Vector3.Distance(new(1.5f, 2.5f, 0.5f), box.LocalScale) < 1e-4f, $"{box.LocalScale}");
    }

    [Fact]
    public void Scale_on_one_axis_leaves_the_others_to_whoever_sets_them()
    {
        using var s = new TweenStage();
        var box = s.Box();
        s.Build(_ => box.TweenLocalScale(Axis.Y, 2f, 1f).SetEase(Ease.Linear));
        s.RunTo(30);
        Assert.Equal(1.5f, box.LocalScale.Y, 4);
        // Written between frames while the Y tween is still running. The X of 3 must survive the
        // remaining 30 frames, so the tween may write only its own axis and must not restore a
        // whole vector remembered from its start.
        box.LocalScale = box.LocalScale with { X = 3 };
        s.RunTo(60);
        Assert.Equal(new Vector3(3, 2, 1), box.LocalScale);
    }

    // The stolen stamp's pulse: endless back-and-forth to (1.5, 1.5, 0) over 0.5 s with the flash easing.
    [Theory]
    [InlineData(6, 1f)]      // p = 0.2: first flash at the end
    [InlineData(12, 0.4f)]   // p = 0.4: first dip
    [InlineData(30, 1f)]     // end of the first cycle
    [InlineData(36, 0.8f)]   // backward, p = 0.8 mirrored: the last dip of the way out
    [InlineData(48, 0.4f)]   // backward, mirrored p = 0.4
    [InlineData(54, 1f)]     // backward, mirrored p = 0.2: the first flash again
    [InlineData(60, 0f)]     // back at the start
    [InlineData(66, 1f)]     // forward again
    public void Back_and_forth_pulse_mirrors_the_flash(int frame, float progress)
    {
        // A cycle lasts 30 frames, and every second one runs backward. Frame 36 is 6 frames into
        // the second cycle, so p = 6 / 30 = 0.2 is mirrored to 0.8 before the easing is applied.
        // The progress column is the eased value: 0.4 means a scale of (1.2, 1.2, 0.6).
        using var s = new TweenStage();
        var stamp = s.Box("stamp");
        s.Build(_ => stamp.TweenLocalScale(new Vector3(1.5f, 1.5f, 0), 0.5f).SetEase(Ease.InOutFlash).SetLoops(-1, LoopType.Yoyo));
        s.RunTo(frame);
        var expected = Vector3.Lerp(Vector3.One, new Vector3(1.5f, 1.5f, 0), progress);
        Assert.True(Vector3.Distance(expected, stamp.LocalScale) < 1e-3f, $"frame {frame}: {stamp.LocalScale}, expected {expected}");
    }

    [Fact]
    public void Setter_tweens_of_each_kind_start_from_the_current_value()
    {
        using var s = new TweenStage();
        var v2 = new Vector2(2, 2);
        var v3 = new Vector3(1, 2, 3);
        var color = new Color(1, 0, 0, 1);
        var holder = new Dial { Value = 4 };
        s.Build(st =>
        {
            st.Tweens.To(() => v2, v => v2 = v, new Vector2(4, 0), 1f).SetEase(Ease.Linear);
            st.Tweens.To(() => v3, v => v3 = v, Vector3.Zero, 1f).SetEase(Ease.Linear);
            st.Tweens.To(() => color, c => color = c, new Color(0, 0, 1, 0), 1f).SetEase(Ease.Linear);
            // This overload hands the target object to the getter and setter, so the static
            // lambdas capture nothing and cast it back to Dial themselves. The value goes from 4
            // to 8 and reads 6 at frame 30.
            st.Tweens.To(holder, static o => ((Dial)o).Value, static (o, v) => ((Dial)o).Value = v, 8f, 1f).SetEase(Ease.Linear);
            return 0;
        });
        s.RunTo(30);
        Assert.True(Vector2.Distance(new(3, 1), v2) < 1e-4f, $"{v2}");
        Assert.True(Vector3.Distance(new(0.5f, 1, 1.5f), v3) < 1e-4f, $"{v3}");
        Assert.Equal(0.5f, color.R, 4);
        Assert.Equal(0.5f, color.B, 4);
        Assert.Equal(0.5f, color.A, 4);
        Assert.Equal(6f, holder.Value, 4);
    }

    [Fact]
    public void From_to_tweens_ignore_the_current_value()
    {
        using var s = new TweenStage();
        var v = new Vector3(9, 9, 9);
        var c = Color.White;
        s.Build(st =>
        {
            st.Tweens.FromTo(Vector3.Zero, new Vector3(2, 0, 0), 1f, x => v = x).SetEase(Ease.Linear);
            st.Tweens.FromTo(Color.Black, Color.White, 1f, x => c = x).SetEase(Ease.Linear);
            return 0;
        });
        // The from value is already written in the frame the tween was built in, so the 9s are
        // gone before any time has passed. At frame 30, X is 1, half way from 0 to 2; a tween
        // starting at the current 9 would read 5.5.
        Assert.Equal(Vector3.Zero, v);
        s.RunTo(30);
        Assert.Equal(1f, v.X, 4);
        Assert.Equal(0.5f, c.G, 4);
    }
}
