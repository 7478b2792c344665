/*
 * Checks where UI elements land on screen by building small canvases on a headless host and
 * comparing pixel rectangles. UiStage makes the host first and then a canvas on its engine; the
 * layout tests add elements through Element, read ScreenRect and compare it through AssertRect.
 * Sizes and positions go in as reference units while ScreenRect comes out in pixels counted from
 * the bottom-left corner, so on the default stage a length of 200 is expected as 100. A stage owns
 * its host, so each test holds its stage in a using declaration.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Engine.Tests;

/// <summary>A 540 × 960 screen (half the 1080 × 1920 reference, so one reference unit is half a pixel) with a canvas.</summary>
internal sealed class UiStage : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;

    /// <summary>
    /// The host must exist before AddCanvas runs, because AddCanvas reads Host.Engine. Both default
    /// dimensions are half the reference, so the scale is 0.5 whatever the canvas's width or height
    /// match is.
    /// </summary>
    public UiStage(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(screenWidth: width, screenHeight: height);
        Canvas = AddCanvas("Canvas", 0);
    }

    public Canvas AddCanvas(string name, int sortOrder, int layer = 0) =>
        new GameObject(name, Host.Engine) { Layer = layer }.AddComponent<Canvas>(c => c.SortOrder = sortOrder);

    /// <summary>An element with a RectTransform under <paramref name="parent"/> (the canvas when null).</summary>
    public RectTransform Element(string name, Component? parent = null, Vector2? size = null, Vector2? at = null,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        // The layer is copied from the parent once, here; this helper does not carry a later
        // change of the parent's layer down to the element.
        var go = new GameObject(name, Host.Engine) { Layer = (parent ?? Canvas).GameObject.Layer };
        // Dropping the world placement leaves the element where the layout values below put it,
        // not where the new object happened to stand.
        go.Transform.SetParent((parent ?? Canvas).Transform, keepWorldPlacement: false);
        return go.AddComponent<RectTransform>(r =>
        {
            r.SizeDelta = size ?? new Vector2(100, 100);
            r.AnchoredPosition = at ?? Vector2.Zero;
            r.AnchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
            // Giving anchorMin alone makes a point anchor: anchorMin (0, 0) yields anchorMax (0,
            // 0), and SizeDelta is then the full size. This must stay after the AnchorMin
            // assignment, because it reads that property back.
            r.AnchorMax = anchorMax ?? r.AnchorMin;
            r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        });
    }

    public Image ImageOf(RectTransform rt) => rt.GameObject.AddComponent<Image>();

    public List<UiDrawItem> DrawList()
    {
        var list = new List<UiDrawItem>();
        Host.Engine.Ui.GetDrawList(list);
        return list;
    }

    public void Dispose() => Host.Dispose();
}

public class UiLayoutTests
{
    /// <summary>
    /// Size is the span between the anchors plus the size delta, and the pivot is the point of the
    /// element that the position moves. In "centred, moved" the centre (270, 480) shifts by (100,
    /// -40) × 0.5 to (320, 460); less half of 100 × 50 that gives (270, 435). With margins the
    /// width is (1080 - 100) × 0.5 = 490, leaving 25 at either side. In the last row the width
    /// would be -50, so it is held at 0 and the left edge sits on the pivot at 270.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // case, anchor min, anchor max, pivot, anchored position, size delta (reference units) → screen rect (pixels)
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new(220, 455, 100, 50) },
        { "centred, moved", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, -40), new(200, 100), new(270, 435, 100, 50) },
        { "stretched to fill", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(0, 0, 540, 960) },
        { "stretched with margins", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-100, -200), new(25, 50, 490, 860) },
        { "top-right corner", Vector2.One, Vector2.One, Vector2.One, new(-20, -20), new(200, 100), new(430, 900, 100, 50) },
        { "bottom-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(40, 60), new(100, 100), new(20, 30, 50, 50) },
        { "top-left pivot at the centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), Vector2.Zero, new(200, 100), new(270, 430, 100, 50) },
        { "bottom bar stretched across", Vector2.Zero, new(1, 0), new(0.5f, 0), Vector2.Zero, new(-40, 160), new(10, 0, 520, 80) },
        { "negative size collapses at the pivot", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(-50, 100), new(270, 455, 0, 50) },
    };

    [Theory, MemberData(nameof(Layouts))]
    public void An_element_is_placed_by_its_anchors_pivot_position_and_size(string @case, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        using var ui = new UiStage();
        var rt = ui.Element(@case, size: size, at: position, anchorMin: anchorMin, anchorMax: anchorMax, pivot: pivot);
        AssertRect(expected, rt.ScreenRect, @case);
    }

    [Fact]
    public void Nested_elements_lay_out_inside_their_parents_rectangle()
    {
        using var ui = new UiStage();
        var panel = ui.Element("Panel", size: new Vector2(400, 400));
        var half = ui.Element("Left half", panel, size: Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: new Vector2(0.5f, 1));
        // Anchored to the centre of the left half, (220, 480), and moved 10 units, or 5 pixels, to
        // (225, 480). Less half of its 20 pixels, that is (215, 470).
        var dot = ui.Element("Dot", half, size: new Vector2(40, 40), at: new Vector2(10, 0));
        AssertRect(new Rect(170, 380, 200, 200), panel.ScreenRect);
        AssertRect(new Rect(170, 380, 100, 200), half.ScreenRect);
        AssertRect(new Rect(215, 470, 20, 20), dot.ScreenRect);
        // Size stays in reference units, unlike ScreenRect, which reports the same dot as 20
        // pixels.
        Assert.Equal(new Vector2(40, 40), dot.Size);
        Assert.Same(ui.Canvas, dot.Canvas);
    }

    [Fact]
    public void A_scaled_element_scales_itself_and_everything_below_it_about_its_pivot()
    {
        using var ui = new UiStage();
        var panel = ui.Element("Panel", size: new Vector2(400, 400));
        panel.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var fill = ui.Element("Fill", panel, size: Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: Vector2.One);
        // The parent's scale shrinks both the offset and the size: 100 units × 0.5 canvas × 0.5
        // panel = 25 pixels. The centre is therefore at 295, and the left edge at 295 - 12.5 =
        // 282.5.
        var badge = ui.Element("Badge", panel, size: new Vector2(100, 100), at: new Vector2(100, 0));
        AssertRect(new Rect(220, 430, 100, 100), panel.ScreenRect);
        AssertRect(new Rect(220, 430, 100, 100), fill.ScreenRect);
        AssertRect(new Rect(282.5f, 467.5f, 25, 25), badge.ScreenRect);

        panel.LocalScale = new Vector3(-1, 1, 1); // mirrored: the rectangle is still reported with a positive size
        AssertRect(new Rect(170, 380, 200, 200), panel.ScreenRect);
        // Mirroring sends the badge's 50-pixel offset to the left, so its centre is at 220 and its
        // left edge at 195.
        AssertRect(new Rect(195, 455, 50, 50), badge.ScreenRect);
    }

    [Fact]
    public void An_object_without_a_rect_transform_passes_its_parents_rectangle_through()
    {
        using var ui = new UiStage();
        var panel = ui.Element("Panel", size: new Vector2(400, 400));
        var group = panel.GameObject.CreateChild("Group");
        var corner = ui.Element("Corner", panel, size: new Vector2(40, 40), anchorMin: Vector2.Zero, pivot: Vector2.Zero);
        // The group has no rectangle of its own, so the corner's zero anchors must resolve against
        // the panel, whose bottom-left is (170, 380).
        corner.Transform.SetParent(group.Transform, keepWorldPlacement: false);
        AssertRect(new Rect(170, 380, 20, 20), corner.ScreenRect);
    }

    [Fact]
    public void The_layout_follows_a_change_of_screen_size()
    {
        using var ui = new UiStage();
        var bar = ui.Element("Bar", size: new Vector2(0, 200), anchorMin: new Vector2(0, 1), anchorMax: Vector2.One, pivot: new Vector2(0.5f, 1));
        AssertRect(new Rect(0, 860, 540, 100), bar.ScreenRect);
        // Nothing on the bar is touched after this call. The scale goes from 0.5 to 1, so the bar
        // becomes 200 pixels high and its bottom edge is at 1920 - 200 = 1720.
        ui.Host.Engine.SetScreenSize(1080, 1920);
        AssertRect(new Rect(0, 1720, 1080, 200), bar.ScreenRect);
    }

    /// <summary>
    /// Match 0 takes the width ratio and match 1 the height ratio. The blend is geometric: at 1080
    /// × 960 the ratios are 1 and 0.5, and halfway gives √(1 × 0.5) ≈ 0.7071, where a plain average
    /// would give 0.75. When both ratios agree, as in the first and last rows, match has no effect.
    /// </summary>
    [Theory]
    // screen width, height, match → pixels per reference unit
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710677f)]
    [InlineData(2160, 3840, 0.3f, 2f)]
    public void The_canvas_scales_from_the_reference_screen_by_width_height_or_a_blend(int width, int height, float match, float expected)
    {
        using var ui = new UiStage(width, height);
        ui.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 5);
    }

    [Fact]
    public void Bad_layout_values_are_refused_with_the_value_and_element_named()
    {
        using var ui = new UiStage();
        var rt = ui.Element("Card");
        // Assert.Throws wants the exact type, so a derived exception such as
        // ArgumentOutOfRangeException would fail here.
        var nan = Assert.Throws<ArgumentException>(() => rt.AnchoredPosition = new Vector2(float.NaN, 0));
        Assert.Contains("AnchoredPosition", nan.Message);
        Assert.Contains("NaN", nan.Message);
        Assert.Contains("'Card'", nan.Message);
        Assert.Throws<ArgumentException>(() => rt.SizeDelta = new Vector2(0, float.PositiveInfinity));
        Assert.Contains("2", Assert.Throws<ArgumentOutOfRangeException>(() => ui.Canvas.MatchWidthOrHeight = 2).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => ui.Canvas.ReferenceResolution = Vector2.Zero);

        Assert.Contains("RectTransform is not attached", Assert.Throws<InvalidOperationException>(() => new RectTransform().ScreenRect).Message);
        // Adding the component without a canvas above it is allowed; the error comes when the
        // rectangle is read.
        var orphan = new GameObject("Orphan", ui.Host.Engine).AddComponent<RectTransform>();
        Assert.Contains("'Orphan' is not under a Canvas", Assert.Throws<InvalidOperationException>(() => orphan.ScreenRect).Message);
        rt.GameObject.Destroy();
        Assert.Contains("Card", Assert.Throws<ObjectDisposedException>(() => rt.ScreenRect).Message);
    }

    /// <summary>
    /// Allows a thousandth of a pixel of float error per component. A NaN component fails, because
    /// comparisons with NaN are false.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual, string? what = null)
    {
        var close = MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f
                    && MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f;
        Assert.True(close, $"{what}: expected {expected}, got {actual}");
    }
}
