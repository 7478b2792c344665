/*
 * Plays UI tweens on rect transforms and images, alone and combined into a looping sequence. Hint
 * holds the animated elements and builds the loop: the hand moves right while one trail fills and
 * one caption grows, three zero-length steps reset these, and the same happens to the left. A pass
 * takes 1.5 + 0 + 1.5 s, which is 180 frames. The tests build in the update step of frame 0, run
 * to a frame and read the elements, including after the sequence is killed or an element
 * destroyed.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Engine.Tests;

public class TweenUiTests
{
    private sealed class Hint
    {
        public readonly RectTransform Hand;
        public readonly Image Right;
        public readonly Image Left;
        public readonly Transform SwipeRight;
        public readonly Transform SwipeLeft;

        public Hint(EngineCore engine)
        {
            Hand = new GameObject("hand", engine).AddComponent<RectTransform>();
            Right = Trail(engine, "right");
            Left = Trail(engine, "left");
            SwipeRight = new GameObject("swipeRight", engine).Transform;
            SwipeLeft = new GameObject("swipeLeft", engine).Transform;
            // The stray position makes the test depend on StartSetup: the hand reaches x 200 at
            // frame 45 only if the first tween reads its start value after StartSetup has put x to
            // 0.
            Hand.AnchoredPosition = new(123, 456); // wherever the last level left it
        }

        /// <summary>
        /// The RectTransform goes on first, because an Image's RectTransform cannot be had on an
        /// object that has none.
        /// </summary>
        private static Image Trail(EngineCore engine, string name)
        {
            var go = new GameObject(name, engine);
            go.AddComponent<RectTransform>();
            return go.AddComponent<Image>();
        }

        /// <summary>
        /// Passed to the sequence's OnStart, so it runs before the first tweens read their start
        /// values. It also sets Y to -550, which the X-only tweens must then leave alone.
        /// </summary>
        public void StartSetup()
        {
            Hand.AnchoredPosition = new(0, -550);
            Right.FillAmount = 0;
            Left.FillAmount = 0;
            SwipeRight.LocalScale = Vector3.Zero;
            SwipeLeft.LocalScale = Vector3.Zero;
        }

        // The dealing screen's two-direction hint loop.
        public Sequence Build(TweenRunner tweens) => tweens.Sequence()
            .OnStart(static o => ((Hint)o!).StartSetup(), this)
            .Append(Hand.TweenAnchoredPositionX(400, 1.5f).SetEase(Ease.Linear))
            .Join(SwipeRight.TweenLocalScale(Vector3.One, 1.5f).SetEase(Ease.OutExpo))
            .Join(Right.TweenFill(1, 1.5f).SetEase(Ease.Linear))
            .Append(Hand.TweenAnchoredPositionX(0, 0))
            .Join(Right.TweenFill(0, 0))
            .Join(SwipeRight.TweenLocalScale(Vector3.Zero, 0))
            .Append(Hand.TweenAnchoredPositionX(-400, 1.5f).SetEase(Ease.Linear))
            .Join(SwipeLeft.TweenLocalScale(Vector3.One, 1.5f).SetEase(Ease.OutExpo))
            .Join(Left.TweenFill(1, 1.5f).SetEase(Ease.Linear))
            .SetLoops(-1);
    }

    [Theory]
    [InlineData(0, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(45, 200f, 0.5f, 0f, 0.96875f, 0f)]
    [InlineData(90, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(135, -200f, 0f, 0.5f, 0f, 0.96875f)]
    [InlineData(180, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(225, 200f, 0.5f, 0f, 0.96875f, 0f)]
    public void The_two_direction_hint_loop(int frame, float x, float right, float left, float rightCaption, float leftCaption)
    {
        using var s = new TweenStage();
        var hint = new Hint(s.Engine);
        s.Build(st => hint.Build(st.Tweens));
        s.RunTo(frame);
        // At frame 45 the first move is half done: x is 200 and the fill 0.5, while the caption's
        // OutExpo easing is already at 1 - 2^-5 = 0.96875. At frame 90 the zero-length steps have
        // run, so everything reads 0. Frame 180 reads as the start of the next pass, not as the
        // end of the last.
        Assert.Equal(x, hint.Hand.AnchoredPosition.X, 3);
        Assert.Equal(-550f, hint.Hand.AnchoredPosition.Y);
        Assert.Equal(right, hint.Right.FillAmount, 4);
        Assert.Equal(left, hint.Left.FillAmount, 4);
        Assert.Equal(rightCaption, hint.SwipeRight.LocalScale.X, 4);
        Assert.Equal(leftCaption, hint.SwipeLeft.LocalScale.X, 4);
    }

    [Fact]
    public void Stopping_the_hint_keeps_it_where_it_is()
    {
        using var s = new TweenStage();
        var hint = new Hint(s.Engine);
        var seq = s.Build(st => hint.Build(st.Tweens));
        s.RunTo(45);
        seq.Kill();
        s.RunTo(120);
        // Without the kill the hand would be on its way left at frame 120, 30 frames into the
        // 90-frame move, at about x -133. A count of 0 shows that the sequence's inner tweens left
        // the runner with it.
        Assert.Equal(200f, hint.Hand.AnchoredPosition.X, 3);
        Assert.Equal(0, s.Tweens.Count);
    }

    [Fact]
    public void Anchored_position_fill_and_colour()
    {
        using var s = new TweenStage();
        var go = new GameObject("card", s.Engine);
        var rect = go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        rect.AnchoredPosition = new(10, 20);
        image.Color = new Color(1, 1, 1, 1);
        image.FillAmount = 1;
        s.Build(_ =>
        {
            rect.TweenAnchoredPosition(new(30, 0), 1f).SetEase(Ease.Linear);
            // The delayed Y tween reads its start when its second begins, after the first tween
            // has brought Y to 0. Half way to -300 is therefore -150 at frame 90; a start read at
            // build time, when Y was 20, would give -140.
            rect.TweenAnchoredPositionY(-300, 1f).SetDelay(1f).SetEase(Ease.Linear);
            image.TweenFill(0f, 1f).SetEase(Ease.Linear);
            image.TweenColor(new Color(0, 0, 0, 0), 1f).SetEase(Ease.Linear);
            return 0;
        });
        s.RunTo(30);
        Assert.True(Vector2.Distance(new(20, 10), rect.AnchoredPosition) < 1e-3f, $"{rect.AnchoredPosition}");
        Assert.Equal(0.5f, image.FillAmount, 4);
        Assert.Equal(0.5f, image.Color.A, 4);
        s.RunTo(90);
        Assert.Equal(30f, rect.AnchoredPosition.X, 4);
        Assert.Equal(-150f, rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_destroyed_element_takes_its_tweens_with_it()
    {
        using var s = new TweenStage();
        var go = new GameObject("trail", s.Engine);
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        var t = s.Build(_ => image.TweenFill(0f, 1f));
        go.Destroy();
        // The tween is gone within two frames of the destruction, long before its 1 s is over.
        // Making a new tween on the destroyed image fails at the call itself.
        s.RunTo(2);
        Assert.False(t.IsActive);
        Assert.Throws<InvalidOperationException>(() => image.TweenFill(1f, 1f));
    }
}
