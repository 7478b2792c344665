/*
 * Drives an ExpressionBubble through a headless engine and checks its pop, stay and shrink, the
 * change from one expression to another, its place on the screen, the refusal of bad arguments and
 * the pictures behind it. The first four tests build a Stage, which owns the host, the scene and
 * the bubble and writes the bubble's events into one list. A test calls Show or Hide, advances the
 * host by frames or seconds, then reads Scale, TailPoint, Current and Events. The timing sums
 * count on steps of a sixtieth of a second.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using Kerbside.Engine;

namespace Kerbside.Toolkit.Tests.Effects;

public sealed class ExpressionBubbleTests
{
    /// <summary>A camera on a character 2.3 m tall (a thin mesh from its feet up), a card across the bottom of the
    /// screen, and a bubble over the character that keeps clear of the card.</summary>
    private sealed class Stage : IDisposable
    {
        public const float CharacterTop = 2.3f;

        public Stage()
        {
            Host = new HeadlessHost();
            var e = Host.Engine;
            var eye = new GameObject("Eye", e);
            eye.Transform.Position = new Vector3(0, 1.5f, -8);
            Camera = eye.AddComponent<Camera>();
            // The highest vertex lies at CharacterTop, and the placement test expects the tail at
            // that height plus the headroom, so mesh and constant must change together.
            Character = new GameObject("Character", e);
            Character.AddComponent<MeshRenderer>(r => r.Mesh = new Mesh("pole",
                [new Vector3(0, 0, 0), new Vector3(0.3f, 0, 0), new Vector3(0, CharacterTop, 0)],
                [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [Color.White, Color.White, Color.White], [0, 1, 2]));
            var canvas = new GameObject("Canvas", e);
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            var card = canvas.CreateChild("Card");
            Card = card.AddComponent<RectTransform>(r =>
            {
                // Anchors from (0,0) to (1,0) stretch the card across the canvas, and the pivot on
                // its lower edge makes SizeDelta.Y its height up from the bottom of the screen.
                // Tests move the card's top by changing that one number.
                r.SetAnchors(Vector2.Zero, new Vector2(1, 0));
                r.Pivot = new Vector2(0.5f, 0);
                r.SizeDelta = new Vector2(0, 700);
            });
            Bubble = ExpressionBubble.Build(canvas, "Bubble");
            Bubble.viewCamera = Camera;
            Bubble.target = Character.Transform;
            Bubble.keepClearOf = Card;
            // Both handlers write to the same list, which lets a test see that the old expression
            // leaves before the new one is reported as shown.
            Bubble.Shown += x => Events.Add($"shown {x}");
            Bubble.Left += x => Events.Add($"left {x}");
            Host.StepFrames(1);
        }

        public HeadlessHost Host { get; }
        public Camera Camera { get; }
        public GameObject Character { get; }
        public RectTransform Card { get; }
        public ExpressionBubble Bubble { get; }
        public List<string> Events { get; } = new();
        public float Scale => Bubble.visual!.Transform.LocalScale.X;

        /// <summary>Where the tail's point stands, in screen pixels.</summary>
        public Vector2 TailPoint
        {
            get
            {
                var rect = Bubble.GetComponent<RectTransform>()!;
                // AnchoredPosition is in canvas units. Times the scale factor it is in pixels, the
                // unit of WorldToScreenPoint and ScreenRect, with which the tests compare it.
                return rect.AnchoredPosition * rect.Canvas!.ScaleFactor;
            }
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The sums are pop 0.24 s, stay, shrink 0.18 s: one second asked ends at 1.42 s and zero
    /// seconds at 0.42 s. The endless row has no end of its own, so the test replaces its time
    /// after calling Hide.
    /// </summary>
    public static TheoryData<float, double, bool> Stays => new()
    {
        // seconds asked, when it has gone (from the show), whether Hide was needed
        { 1.0f, 0.24 + 1.0 + 0.18, false },
        { 0f, 0.24 + 0.18, false },
        { float.PositiveInfinity, double.PositiveInfinity, true },
    };

    [Theory]
    [MemberData(nameof(Stays))]
    public void A_shown_expression_pops_in_past_full_size_stays_and_shrinks_away(float seconds, double goneAt, bool hide)
    {
        using var s = new Stage();
        Assert.False(s.Bubble.IsVisible);
        s.Bubble.Show(Expression.HEART, seconds);
        Assert.Equal(ExpressionSymbols.Of(Expression.HEART), s.Bubble.symbol!.Sprite);
        Assert.True(s.Bubble.IsVisible);

        var largest = 0f;
        var frames = s.Host.FramesFor(0.24);
        for (var i = 0; i < frames; i++)
        {
            s.Host.Tick();
            largest = MathF.Max(largest, s.Scale);
        }
        // The scale is sampled once a frame and the peak may fall between two samples, so 0.03 is
        // allowed below Overshoot but only rounding error above it.
        Assert.InRange(largest, ExpressionBubble.Overshoot - 0.03f, ExpressionBubble.Overshoot + 1e-4f);
        s.Host.StepFrames(1);
        // With zero seconds the shrink follows straight on the pop, so full size can't be expected
        // in this frame.
        if (seconds > 0)
        {
            Assert.Equal(1f, s.Scale, 3);
        }

        if (hide)
        {
            s.Host.RunFor(5);
            Assert.Equal(Expression.HEART, s.Bubble.Current);
            Assert.Equal(1f, s.Scale, 3);
            s.Bubble.Hide();
            // Time now counts from Hide, which leaves just the shrink to wait for.
            goneAt = 0.18;
        }
        else
        {
            // A frame before the end it is still there, shrinking.
            s.Host.RunFor(goneAt - 0.24 - 2.0 / 60);
            Assert.True(s.Bubble.IsShowing);
            Assert.InRange(s.Scale, 0f, 0.99f);
        }
        // Without Hide, three frames make up the two held back above and add one for rounding to
        // whole frames. After Hide the shrink gets one spare frame.
        s.Host.RunFor(hide ? goneAt + 1.0 / 60 : 3.0 / 60);
        Assert.False(s.Bubble.IsShowing);
        Assert.False(s.Bubble.IsVisible);
        Assert.Equal(["shown HEART", "left HEART"], s.Events);
    }

    [Fact]
    public void A_new_expression_takes_the_place_of_the_one_showing_and_pops_again()
    {
        using var s = new Stage();
        s.Bubble.Show(Expression.QUESTION, float.PositiveInfinity);
        s.Host.RunFor(1);
        s.Bubble.Show(Expression.COINS);
        Assert.Equal(ExpressionSymbols.Of(Expression.COINS), s.Bubble.symbol!.Sprite);
        s.Host.StepFrames(1);
        // QUESTION had settled at full size, so a scale below 0.9 one frame later shows that the
        // pop began again from small.
        Assert.InRange(s.Scale, 0f, 0.9f);
        Assert.Equal(["shown QUESTION", "left QUESTION", "shown COINS"], s.Events);

        // The same expression again only starts its moment over.
        s.Host.RunFor(1.2);
        s.Bubble.Show(Expression.COINS);
        // The last check shows that a default stay is over within 2.2 s. By now about 2.22 s have
        // passed since COINS was first shown, so it can still be current only because the second
        // Show restarted its time.
        s.Host.RunFor(1.0);
        Assert.Equal(Expression.COINS, s.Bubble.Current);
        s.Host.RunFor(1.2);
        Assert.Null(s.Bubble.Current);
        Assert.Equal(["shown QUESTION", "left QUESTION", "shown COINS", "left COINS"], s.Events);
    }

    [Fact]
    public void It_stands_over_the_characters_head_keeps_clear_of_the_card_and_is_not_drawn_out_of_view()
    {
        using var s = new Stage();
        // A low card keeps the limit under the head, so this part tests the head position alone;
        // the card is raised to 900 further down to make the limit take over.
        s.Card.SizeDelta = new Vector2(0, 200);
        s.Bubble.Show(Expression.ALERT, float.PositiveInfinity);
        s.Host.StepFrames(1);
        Vector3 head = s.Camera.WorldToScreenPoint(new Vector3(0, Stage.CharacterTop + s.Bubble.headroom, 0));
        Assert.Equal(head.X, s.TailPoint.X, 1);
        Assert.Equal(head.Y, s.TailPoint.Y, 1);

        // The character walks off to the side and down the screen: it follows, never lower than above the card.
        s.Character.Transform.Position = new Vector3(-1.5f, -2.5f, -5f);
        s.Card.SizeDelta = new Vector2(0, 900);
        s.Host.StepFrames(1);
        var scale = s.Bubble.GetComponent<RectTransform>()!.Canvas!.ScaleFactor;
        Assert.Equal(s.Camera.WorldToScreenPoint(s.Character.Transform.Position + new Vector3(0, Stage.CharacterTop + s.Bubble.headroom, 0)).X,
            s.TailPoint.X, 1);
        // ScreenRect is in pixels but clearance is in canvas units, hence the scale. Only the
        // height is held by the card; the check before this one shows that X still follows the
        // head.
        Assert.Equal(s.Card.ScreenRect.Max.Y + s.Bubble.clearance * scale, s.TailPoint.Y, 1);
        Assert.True(s.Bubble.IsVisible);

        // Seen through a camera that is off, or from behind, it is not drawn but keeps its expression.
        s.Camera.GameObject.SetActive(false);
        s.Host.StepFrames(1);
        Assert.False(s.Bubble.IsVisible);
        s.Camera.GameObject.SetActive(true);
        s.Host.StepFrames(1);
        Assert.True(s.Bubble.IsVisible);
        // The eye stands at z = -8 and sees a character at z = 0, so z = -12 is behind it.
        s.Character.Transform.Position = new Vector3(0, 0, -12f);
        s.Host.StepFrames(1);
        Assert.False(s.Bubble.IsVisible);
        Assert.Equal(Expression.ALERT, s.Bubble.Current);

        // A character that goes ends its expression at once.
        s.Character.Destroy();
        s.Host.StepFrames(2);
        Assert.Null(s.Bubble.Current);
        Assert.Equal(["shown ALERT", "left ALERT"], s.Events);
    }

    [Fact]
    public void Bad_requests_are_refused_with_what_to_do()
    {
        using var s = new Stage();
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Bubble.Show(Expression.FROWN, -1f));
        // Positive infinity is a valid stay but NaN is not, so a check for negative numbers alone
        // would not be enough: NaN compares false with everything.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Bubble.Show(Expression.FROWN, float.NaN));
        // The six expressions have the values 0 to 5, which makes 6 the first undefined one.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Bubble.Show((Expression)6));
        Assert.Null(s.Bubble.Current);
        // Added directly, the component lacks the parts that Build creates, and the error has to
        // name Build as the way to get them.
        var bare = new GameObject("Bare", s.Host.Engine).AddComponent<ExpressionBubble>();
        var e = Assert.Throws<InvalidOperationException>(() => bare.Show(Expression.FROWN));
        Assert.Contains("ExpressionBubble.Build", e.Message);
        // Hiding with nothing shown is harmless.
        s.Bubble.Hide();
        Assert.Empty(s.Events);
    }

    [Fact]
    public void Every_expression_has_a_picture_of_its_own()
    {
        var pictures = Enum.GetValues<Expression>().Select(ExpressionSymbols.Of).ToArray();
        // Distinct may tell pictures apart by object only, so the pixel comparison of all 15 pairs
        // below is what catches two equal drawings.
        Assert.Equal(6, pictures.Distinct().Count());
        var covered = new List<float>();
        foreach (var p in pictures)
        {
            Assert.Equal((ExpressionSymbols.Side, ExpressionSymbols.Side), (p.Width, p.Height));
            var pixels = p.Pixels;
            var alpha = 0f;
            // Pixels hold four bytes each with alpha last, so the loop starts at 3 and steps by 4.
            // Divided by the pixel count, the sum is the mean opacity: a picture with half its
            // pixels opaque gives 0.5.
            for (var i = 3; i < pixels.Length; i += 4) alpha += pixels[i] / 255f;
            covered.Add(alpha / (p.Width * p.Height));
        }
        // Each fills a fair part of its square (none empty, none a solid block), and no two are the same drawing.
        Assert.All(covered, c => Assert.InRange(c, 0.08f, 0.8f));
        for (var i = 0; i < pictures.Length; i++)
            for (var j = i + 1; j < pictures.Length; j++)
                Assert.False(pictures[i].Pixels.SequenceEqual(pictures[j].Pixels), $"{(Expression)i} and {(Expression)j} are drawn alike");
    }
}
