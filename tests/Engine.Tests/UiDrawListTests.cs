/*
 * Checks which UI graphics are drawn and in what order, which element a pointer position hits, and
 * the value rules of images, labels and sprites. Draw and pick tests build a small element tree on
 * a UiStage, then ask the engine's Ui object for a draw list or a pick and change one property at
 * a time to see the answer change. Drawing and picking share one order: what is drawn later lies
 * on top and is hit first. Screen positions follow from the stage's half-pixel reference units and
 * its centre at (270, 480).
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Engine.Tests;

public class UiDrawListTests
{
    /// <summary>
    /// Keeps the list's order, so comparing the names checks the drawing order as well as which
    /// items are present.
    /// </summary>
    private static string[] Names(List<UiDrawItem> items) => items.Select(i => i.Graphic.GameObject.Name).ToArray();

    [Fact]
    public void Parents_draw_before_children_siblings_in_order_and_canvases_by_sort_order()
    {
        using var ui = new UiStage();
        var panel = ui.Element("Panel");
        ui.ImageOf(panel);
        ui.ImageOf(ui.Element("Icon", panel));
        ui.Element("Caption", panel).GameObject.AddComponent<Label>(l => l.Text = "SEDAN");
        ui.ImageOf(ui.Element("Footer"));
        // Made last but drawn first, because its sort order of -1 is below the stage canvas's.
        // Moving that canvas to -5 swaps the two groups as blocks and leaves the order inside each
        // alone.
        var back = ui.AddCanvas("Backdrop canvas", sortOrder: -1);
        ui.ImageOf(ui.Element("Backdrop", back));

        Assert.Equal(["Backdrop", "Panel", "Icon", "Caption", "Footer"], Names(ui.DrawList()));
        ui.Canvas.SortOrder = -5;
        Assert.Equal(["Panel", "Icon", "Caption", "Footer", "Backdrop"], Names(ui.DrawList()));

        var one = new List<UiDrawItem>();
        // This overload fills the caller's list from one canvas only, so the other canvas's four
        // graphics stay out.
        ui.Host.Engine.Ui.GetDrawList(back, one);
        Assert.Equal(["Backdrop"], Names(one));
    }

    [Fact]
    public void Inactive_subtrees_and_disabled_graphics_are_left_out_but_a_disabled_graphic_keeps_its_children()
    {
        using var ui = new UiStage();
        var card = ui.Element("Card");
        var cardImage = ui.ImageOf(card);
        ui.ImageOf(ui.Element("Meter", card));
        var hidden = ui.Element("Hidden");
        ui.ImageOf(hidden);
        ui.ImageOf(ui.Element("Hidden child", hidden));
        // Deactivating the object removes its whole subtree, while disabling the image on Card
        // removes that one graphic. Meter, a child of Card, is therefore the only item left.
        // Disabling the canvas then removes everything.
        hidden.GameObject.SetActive(false);
        cardImage.Enabled = false;
        Assert.Equal(["Meter"], Names(ui.DrawList()));

        ui.Canvas.Enabled = false;
        Assert.Empty(ui.DrawList());
    }

    [Fact]
    public void Items_carry_their_screen_rectangle_and_pixels_per_reference_unit()
    {
        using var ui = new UiStage();
        var card = ui.Element("Card", size: new Vector2(200, 100));
        card.LocalScale = new Vector3(2, 1, 1);
        ui.ImageOf(card);
        var item = Assert.Single(ui.DrawList());
        // The card is 200 x 100 units, doubled in X by its scale and halved by the canvas, which
        // gives 200 x 50 pixels. Centred on (270, 480), its corner is at 270 - 100 = 170 and 480 -
        // 25 = 455. PixelsPerUnit contains the same factors: 2 x 0.5 = 1 across and 0.5 up.
        UiLayoutTests.AssertRect(new Rect(170, 455, 200, 50), item.Rect);
        Assert.Equal(new Vector2(1f, 0.5f), item.PixelsPerUnit);
        Assert.Same(ui.Canvas, item.Canvas);
        Assert.Equal(Color.White, item.Tint);
    }

    [Fact]
    public void Canvas_groups_multiply_their_alpha_into_everything_below_and_alpha_zero_draws_nothing()
    {
        using var ui = new UiStage();
        var panel = ui.Element("Panel");
        var img = ui.ImageOf(panel);
        img.Color = new Color(1, 0.5f, 0, 0.8f);
        var inner = ui.Element("Inner", panel);
        ui.ImageOf(inner);
        var outer = panel.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        inner.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);

        var items = ui.DrawList();
        // Tint holds only what the groups contribute, and Color also includes the graphic's own
        // colour: 0.8 x 0.5 = 0.4 for the panel. The inner element is under both groups, so its
        // tint alpha is 0.5 x 0.5 = 0.25.
        Assert.Equal(0.5f, items[0].Tint.A);
        Assert.Equal(new Color(1, 0.5f, 0, 0.4f), items[0].Color);
        Assert.Equal(0.25f, items[1].Tint.A);

        outer.Alpha = 0f;
        Assert.Empty(ui.DrawList());
        outer.Enabled = false; // a disabled group has no effect
        // With the outer group disabled, its alpha of 0 no longer counts: the panel is back at 1
        // and the inner element keeps only its own group's 0.5.
        Assert.Equal([1f, 0.5f], ui.DrawList().Select(i => i.Tint.A));
        // Alpha values above 1 are clamped when set, not refused.
        outer.Alpha = 7f;
        Assert.Equal(1f, outer.Alpha);
    }

    [Fact]
    public void A_canvas_on_a_layer_no_camera_renders_is_hidden_and_with_no_camera_every_canvas_shows()
    {
        using var ui = new UiStage();
        const int uiLayer = 5;
        var hud = ui.AddCanvas("HUD", 0, layer: uiLayer);
        ui.ImageOf(ui.Element("Coins", hud));
        // No camera exists yet, so layers hide nothing. Adding the first camera is what brings
        // culling masks into play.
        Assert.Equal(["Coins"], Names(ui.DrawList()));

        // The mask has every bit set except bit 5, so the camera renders all layers but the HUD's.
        // The canvas then vanishes from picking as well as drawing, so an invisible HUD cannot
        // catch the pointer.
        var cam = new GameObject("Camera", ui.Host.Engine).AddComponent<Camera>(c => c.CullingMask = ~(1 << uiLayer));
        Assert.False(hud.IsShown);
        Assert.Empty(ui.DrawList());
        Assert.Null(ui.Host.Engine.Ui.Pick(new Vector2(270, 480)));

        cam.CullingMask = ~0;
        Assert.Equal(["Coins"], Names(ui.DrawList()));
    }

    [Fact]
    public void A_canvas_inside_a_canvas_draws_by_its_own_sort_order_not_its_parents_walk()
    {
        using var ui = new UiStage();
        ui.ImageOf(ui.Element("Outer image"));
        var popupObject = new GameObject("Popup", ui.Host.Engine);
        popupObject.Transform.SetParent(ui.Canvas.Transform, keepWorldPlacement: false);
        popupObject.AddComponent<Canvas>(c => c.SortOrder = 10);
        ui.ImageOf(ui.Element("Popup image", popupObject.GetComponent<Canvas>()));
        ui.ImageOf(ui.Element("After popup"));
        // A plain walk of the tree would put Popup image between the other two, where its canvas
        // sits among the children. Its own sort order of 10 takes it out of that walk and draws it
        // after the entire outer canvas.
        Assert.Equal(["Outer image", "After popup", "Popup image"], Names(ui.DrawList()));
    }

    [Fact]
    public void Bad_arguments_are_named()
    {
        using var ui = new UiStage();
        Assert.Contains("canvas index 3", Assert.Throws<ArgumentOutOfRangeException>(() => ui.Host.Engine.Ui[3]).Message);
        Assert.Throws<ArgumentNullException>(() => ui.Host.Engine.Ui.GetDrawList(null!));
        Assert.Contains("NaN", Assert.Throws<ArgumentException>(() => ui.Host.Engine.Ui.Pick(new Vector2(float.NaN, 0))).Message);
        // The reference is taken before the destruction, so the call receives a canvas object that
        // still exists in memory but is no longer usable. That is reported as
        // ObjectDisposedException, unlike the null case above.
        var gone = ui.Canvas;
        gone.GameObject.Destroy();
        Assert.Contains("destroyed", Assert.Throws<ObjectDisposedException>(() => ui.Host.Engine.Ui.GetDrawList(gone, new List<UiDrawItem>())).Message);
    }
}

/// <summary>
/// Pointer tests that go through overlapping elements from the top down and take away one candidate
/// at a time.
/// </summary>
public class UiPickTests
{
    [Fact]
    public void The_pointer_lands_on_the_last_drawn_raycast_target_under_it()
    {
        using var ui = new UiStage();
        var panel = ui.Element("Panel", size: new Vector2(600, 600));
        ui.ImageOf(panel);
        var left = ui.Element("Left", panel, size: new Vector2(200, 200), at: new Vector2(-100, 0));
        ui.ImageOf(left);
        var right = ui.Element("Right", panel, size: new Vector2(200, 200), at: new Vector2(50, 0));
        ui.ImageOf(right);
        var pick = ui.Host.Engine.Ui;

        // At half a pixel per unit, Left covers x 170 to 270, Right 245 to 345 and Panel 120 to
        // 420. So x 200 is on Left alone, 260 is on both squares, and (400, 600) is on the panel
        // only.
        Assert.Equal("Left", pick.Pick(new Vector2(200, 480))?.Name);   // only the left square and the panel
        Assert.Equal("Right", pick.Pick(new Vector2(260, 480))?.Name);  // both squares: the later sibling
        Assert.Equal("Panel", pick.Pick(new Vector2(400, 600))?.Name);
        Assert.Null(pick.Pick(new Vector2(10, 10)));

        // Each change uncovers the next element at the same point. Turning off RaycastTarget
        // removes Right, then a group that does not block raycasts removes Left, and the panel
        // beneath answers.
        right.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Equal("Left", pick.Pick(new Vector2(260, 480))?.Name);
        left.GameObject.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        Assert.Equal("Panel", pick.Pick(new Vector2(260, 480))?.Name);
    }

    [Fact]
    public void The_highest_sort_order_canvas_with_a_target_there_wins_and_labels_let_the_pointer_through()
    {
        using var ui = new UiStage();
        ui.ImageOf(ui.Element("Low", size: new Vector2(400, 400)));
        var top = ui.AddCanvas("Top", sortOrder: 3);
        ui.ImageOf(ui.Element("High", top, size: new Vector2(100, 100)));
        ui.Element("Text", top, size: new Vector2(400, 400)).GameObject.AddComponent<Label>();

        Assert.Equal("High", ui.Host.Engine.Ui.Pick(new Vector2(270, 480))?.Name);
        // Text covers this point on the higher canvas, but a label is not a raycast target by
        // default, so the search goes on to the canvas below. High spans only x 245 to 295 and
        // does not reach it.
        Assert.Equal("Low", ui.Host.Engine.Ui.Pick(new Vector2(200, 400))?.Name);
        Assert.True(ui.Host.Engine.Ui.IsOverUi(new Vector2(200, 400)));
        Assert.False(ui.Host.Engine.Ui.IsOverUi(new Vector2(5, 5)));
    }
}

/// <summary>
/// Value rules of single components: what is clamped, what is refused with an exception, and what
/// is derived from the stored values.
/// </summary>
public class UiImageAndLabelTests
{
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amounts_are_clamped_to_zero_to_one(float set, float expected)
    {
        using var ui = new UiStage();
        var img = ui.ImageOf(ui.Element("Meter"));
        // Out-of-range amounts, infinity included, are clamped silently. NaN has no nearest valid
        // value and is refused with an ArgumentException in a later test.
        img.FillAmount = set;
        Assert.Equal(expected, img.FillAmount);
    }

    [Theory]
    // method, origin, amount → filled part of the rectangle (0, 0, 200, 100)
    [InlineData(FillMethod.None, 0, 0.25f, 0f, 0f, 200f, 100f)]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 150f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, 0, 0.6f, 0f, 0f, 200f, 60f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f, 0f, 40f, 200f, 60f)]
    [InlineData(FillMethod.Radial360, 2, 0.6f, 0f, 0f, 200f, 100f)]
    public void Linear_fills_show_the_part_from_their_origin(FillMethod method, int origin, float amount,
        float x, float y, float w, float h)
    {
        using var ui = new UiStage();
        var img = ui.ImageOf(ui.Element("Trail"));
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        // Origin 0 keeps the low edge and origin 1 the high edge: a horizontal 0.25 of 200 is 50
        // wide, starting at 0 or at 200 - 50 = 150. None ignores the amount, and a radial fill
        // returns the whole rectangle because its cut is an angle, given by RadialSlice.
        UiLayoutTests.AssertRect(new Rect(x, y, w, h), img.FilledRect(new Rect(0, 0, 200, 100)));
    }

    [Theory]
    [InlineData(0, true, 0.25f, 270f, -90f)]
    [InlineData(1, false, 0.5f, 0f, 180f)]
    [InlineData(2, true, 1f, 90f, -360f)]
    [InlineData(3, false, 0f, 180f, 0f)]
    public void Radial_fills_start_at_their_origin_and_turn_the_chosen_way(int origin, bool clockwise, float amount, float start, float sweep)
    {
        using var ui = new UiStage();
        var img = ui.ImageOf(ui.Element("Dial"));
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;
        // The expected starts follow 270 + 90 x origin, wrapped at 360, so origin 1 starts at 0.
        // The sweep is the amount times 360 and negative when clockwise: 0.25 gives -90.
        Assert.Equal((start, sweep), img.RadialSlice());
    }

    [Fact]
    public void Fill_origin_and_other_image_values_are_checked()
    {
        using var ui = new UiStage();
        var img = ui.ImageOf(ui.Element("Meter"));
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = 3;
        // Changing the method resets an origin the new method lacks, so the image does not hold an
        // invalid pair. Setting such an origin directly throws instead, and the message names the
        // allowed range.
        img.FillMethod = FillMethod.Horizontal; // origin 3 does not exist for a horizontal fill
        Assert.Equal(0, img.FillOrigin);
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => img.FillOrigin = 2);
        Assert.Contains("Fill origin 2", ex.Message);
        Assert.Contains("origins 0 to 1", ex.Message);
        Assert.Contains("'Meter'", Assert.Throws<ArgumentException>(() => img.FillAmount = float.NaN).Message);
        Assert.Contains("-2", Assert.Throws<ArgumentOutOfRangeException>(() => img.CornerRadius = -2).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => img.FillMethod = (FillMethod)9);
        Assert.Contains("no RectTransform", Assert.Throws<InvalidOperationException>(() => new GameObject("Bare", ui.Host.Engine).AddComponent<Image>().RectTransform).Message);
    }

    [Fact]
    public void A_label_keeps_its_text_and_tells_renderers_when_its_shape_changed()
    {
        using var ui = new UiStage();
        var label = ui.Element("Price").GameObject.AddComponent<Label>();
        var v0 = label.Version;
        // Concatenated at run time, so the literal assigned below is a different string object
        // with equal content. The unchanged version shows that labels compare text by value and do
        // not make renderers rebuild for an equal text.
        label.Text = "$" + 1500;
        Assert.Equal("$1500", label.Text);
        var v1 = label.Version;
        Assert.True(v1 > v0);
        label.Text = "$1500";
        label.Color = Color.Black;            // colour and alignment do not change the glyphs
        label.Alignment = TextAlignment.UpperLeft;
        Assert.Equal(v1, label.Version);
        label.FontSize = 60;
        Assert.True(label.Version > v1);
        // Null is stored as an empty string, so readers of Text need no null check.
        label.Text = null!;
        Assert.Equal("", label.Text);
        Assert.False(label.RaycastTarget);
        Assert.Contains("Font size 0", Assert.Throws<ArgumentOutOfRangeException>(() => label.FontSize = 0).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => label.OutlineWidth = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => label.Alignment = (TextAlignment)42);
    }

    [Fact]
    public void A_sprite_holds_a_copy_of_exactly_its_pixels()
    {
        var pixels = new byte[2 * 1 * 4] { 255, 0, 0, 255, 0, 0, 255, 128 };
        var sprite = new Sprite("flag", 2, 1, pixels);
        // Changing the caller's array afterwards must not reach the sprite, whose first byte stays
        // 255.
        pixels[0] = 7;
        Assert.Equal(255, sprite.Pixels[0]);
        var drawn = Sprite.FromFunction("ramp", 3, 2, (x, y) => new Color(x / 2f, y, 0, 1));
        Assert.Equal(3 * 2 * 4, drawn.Pixels.Length);
        // Pixels are stored row by row with four bytes each, so x 2, y 1 in a sprite 3 wide starts
        // at byte (3 + 2) x 4 = 20. The function gives red 2 / 2 = 1 and green 1 there, stored as
        // 255 and 255.
        Assert.Equal([255, 255, 0, 255], drawn.Pixels.Slice((1 * 3 + 2) * 4, 4).ToArray()); // x 2, y 1
        Assert.NotEqual(sprite.Id, drawn.Id);
        // The length must match exactly: 2 x 1 pixels of four bytes need 8, and 7 are refused.
        Assert.Contains("needs 8 bytes", Assert.Throws<ArgumentException>(() => new Sprite("bad", 2, 1, new byte[7])).Message);
        Assert.Contains("width 0", Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("bad", 0, 1, [])).Message);
    }
}
