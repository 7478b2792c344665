/*
 * Checks a UI Button from pointer input to click listeners and drawn look. ButtonStage lays out
 * one captioned button, counts its clicks and scripts the pointer; the tests press, move and
 * release, then read the count, the button's state or the draw list. A click is only given on
 * release, so many tests change something between press and release. The remaining ones cover
 * listener order and failures, dimming, the pressed look, and a press also reaching the raw
 * pointer and a collider beneath.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Engine.Tests;

/// <summary>Notes in Update whether the raw pointer went down this frame, as the swipe reader does.</summary>
public sealed class RawPressReader : Component
{
    public int Presses;
    protected internal override void Update()
    {
        if (Engine.Pointer.WentDown) Presses++;
    }
}

/// <summary>A 200 × 100 unit button (100 × 50 px, from (220, 455) to (320, 505)) with a caption, on the UiStage canvas.</summary>
internal sealed class ButtonStage : IDisposable
{
    /// <summary>
    /// The centre of the button, which is also the point it shrinks about when pressed. OnEdge lies
    /// one pixel inside the top left corner.
    /// </summary>
    public static readonly Vector2 On = new(270, 480);
    public static readonly Vector2 OnEdge = new(221, 456);
    public static readonly Vector2 Off = new(100, 100);

    public readonly UiStage Ui = new();
    public readonly Button Button;
    public readonly Label Caption;
    public int Clicks;

    public ButtonStage()
    {
        var rt = Ui.Element("Tap", size: new Vector2(200, 100));
        Ui.ImageOf(rt);
        Button = rt.GameObject.AddComponent<Button>();
        // Added before any listener of a test, so it runs first and still counts when a later one
        // throws.
        Button.OnClick.AddListener(() => Clicks++);
        // Anchors from zero to one with no extra size stretch the caption over the whole button,
        // so it covers any point where the button can be pressed.
        Caption = Ui.Element("Caption", rt, size: Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: Vector2.One)
            .GameObject.AddComponent<Label>(l => l.Text = "TAP TO PLAY");
    }

    public ScriptedPointer Pointer => Ui.Host.Pointer;
    public void Down(Vector2 p) => Pointer.Down(p.X, p.Y);
    public void Move(Vector2 p) => Pointer.Move(p.X, p.Y);

    /// <summary>
    /// Builds the draw list anew on each call, so it shows the current look. Single throws unless
    /// exactly one drawn item has that name.
    /// </summary>
    public UiDrawItem ItemOf(string name) => Ui.DrawList().Single(i => i.Graphic.GameObject.Name == name);

    public void Dispose() => Ui.Dispose();
}

public class ButtonClickTests
{
    public enum Path { TapInside, TapOnEdge, PressInReleaseOutside, PressOutsideReleaseInside, OutAndBackIn, HeldLong }

    [Theory]
    [InlineData(Path.TapInside, 1)]
    [InlineData(Path.TapOnEdge, 1)]
    [InlineData(Path.PressInReleaseOutside, 0)]
    [InlineData(Path.PressOutsideReleaseInside, 0)]
    [InlineData(Path.OutAndBackIn, 1)]
    [InlineData(Path.HeldLong, 1)]
    public void A_click_is_a_press_and_a_release_both_over_the_button(Path path, int clicks)
    {
        using var s = new ButtonStage();
        switch (path)
        {
            case Path.TapInside: s.Down(ButtonStage.On); break;
            case Path.TapOnEdge: s.Down(ButtonStage.OnEdge); break;
            case Path.PressInReleaseOutside: s.Down(ButtonStage.On); s.Move(ButtonStage.Off); break;
            case Path.PressOutsideReleaseInside: s.Down(ButtonStage.Off); s.Move(ButtonStage.On); break;
            // Comes back 20 pixels right of the press, at x 290 and still inside the right edge at
            // 320: the release need not hit the same point.
            case Path.OutAndBackIn: s.Down(ButtonStage.On); s.Move(ButtonStage.Off); s.Move(ButtonStage.On + new Vector2(20, 0)); break;
            case Path.HeldLong: s.Down(ButtonStage.On); s.Pointer.Hold(2); break;
        }
        // Pressing alone must not click, even after a long hold.
        Assert.Equal(0, s.Clicks);
        s.Pointer.Up();
        Assert.Equal(clicks, s.Clicks);
        // Lets more frames pass to show that the click is neither repeated nor delivered late.
        s.Ui.Host.StepFrames(3);
        Assert.Equal(clicks, s.Clicks);
    }

    [Fact]
    public void A_press_on_the_caption_clicks_the_button_when_the_caption_is_a_target_too()
    {
        using var s = new ButtonStage();
        s.Caption.RaycastTarget = true;
        s.Pointer.Tap(ButtonStage.On.X, ButtonStage.On.Y);
        Assert.Equal(1, s.Clicks);
        // Pick returns the caption as the topmost hit, so the click counted above must have been
        // passed from it to the button holding it.
        Assert.Equal("Caption", s.Ui.Host.Engine.Ui.Pick(ButtonStage.On)?.Name);
    }

    [Fact]
    public void Listeners_run_in_order_and_can_be_removed_one_by_one_or_all_at_once()
    {
        using var s = new ButtonStage();
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        s.Button.OnClick.AddListener(a);
        s.Button.OnClick.AddListener(() => calls.Add("b"));
        s.Button.OnClick.AddListener(a);
        s.Pointer.Tap(ButtonStage.On.X, ButtonStage.On.Y);
        Assert.Equal(["a", "b", "a"], calls);

        s.Button.OnClick.RemoveListener(a); // the last copy goes
        calls.Clear();
        s.Pointer.Tap(ButtonStage.On.X, ButtonStage.On.Y);
        Assert.Equal(["a", "b"], calls);

        s.Button.OnClick.RemoveAllListeners();
        calls.Clear();
        s.Pointer.Tap(ButtonStage.On.X, ButtonStage.On.Y);
        Assert.Empty(calls);
        Assert.Equal(2, s.Clicks); // its own counter went with the others
        Assert.Equal(0, s.Button.OnClick.ListenerCount);
    }

    [Fact]
    public void Listeners_added_or_removed_during_a_click_count_from_the_next_click()
    {
        using var s = new ButtonStage();
        var calls = new List<string>();
        // Declared before the lambda is assigned, because the lambda refers to this variable to
        // remove itself.
        Action? once = null;
        once = () =>
        {
            calls.Add("once");
            s.Button.OnClick.RemoveListener(once!);
            s.Button.OnClick.AddListener(() => calls.Add("later"));
        };
        s.Button.OnClick.AddListener(once);
        s.Button.OnClick.AddListener(() => calls.Add("after"));
        s.Pointer.Tap(ButtonStage.On.X, ButtonStage.On.Y);
        // The first tap works through the listeners as they stood when it began: "after" still
        // runs although the list changed, and "later" waits. The second tap then gives "after" and
        // "later".
        Assert.Equal(["once", "after"], calls);
        s.Pointer.Tap(ButtonStage.On.X, ButtonStage.On.Y);
        Assert.Equal(["once", "after", "after", "later"], calls);
    }

    /// <summary>
    /// Two of these locks are in place before the press and three are applied while it is held; the
    /// test sets them on either side of the Down call.
    /// </summary>
    public enum Lock { NotInteractable, TurnedOffWhileHeld, GroupNotInteractable, DeactivatedWhileHeld, DisabledWhileHeld }

    [Theory]
    [InlineData(Lock.NotInteractable)]
    [InlineData(Lock.TurnedOffWhileHeld)]
    [InlineData(Lock.GroupNotInteractable)]
    [InlineData(Lock.DeactivatedWhileHeld)]
    [InlineData(Lock.DisabledWhileHeld)]
    public void A_button_that_cannot_be_clicked_at_either_end_of_the_press_does_not_click(Lock how)
    {
        using var s = new ButtonStage();
        if (how == Lock.NotInteractable) s.Button.Interactable = false;
        // The group sits on the canvas above the button, so the lock has to be inherited from an
        // ancestor.
        if (how == Lock.GroupNotInteractable) s.Ui.Canvas.GameObject.AddComponent<CanvasGroup>(g => g.Interactable = false);
        s.Down(ButtonStage.On);
        switch (how)
        {
            case Lock.TurnedOffWhileHeld: s.Button.Interactable = false; break;
            // Switched off for one frame and on again before the release. The button is usable at
            // that moment, yet the interrupted press must stay lost.
            case Lock.DeactivatedWhileHeld: s.Button.GameObject.SetActive(false); s.Ui.Host.Tick(); s.Button.GameObject.SetActive(true); break;
            case Lock.DisabledWhileHeld: s.Button.Enabled = false; s.Ui.Host.Tick(); s.Button.Enabled = true; break;
        }
        s.Pointer.Up();
        Assert.Equal(0, s.Clicks);
    }

    [Fact]
    public void A_button_that_cannot_be_clicked_looks_dimmed_with_everything_on_it()
    {
        using var s = new ButtonStage();
        s.Button.Interactable = false;
        Assert.Equal(s.Button.DisabledTint, s.ItemOf("Tap").Tint);
        // The caption has no button of its own, so the tint has to be handed down to it.
        Assert.Equal(s.Button.DisabledTint, s.ItemOf("Caption").Tint);
        s.Button.Interactable = true;
        Assert.Equal(Color.White, s.ItemOf("Caption").Tint);
        // This time the group is on the button's own object, and the button's own Interactable
        // stays true; IsInteractable combines the two.
        s.Button.GameObject.AddComponent<CanvasGroup>(g => g.Interactable = false);
        Assert.False(s.Button.IsInteractable);
        Assert.Equal(s.Button.DisabledTint, s.ItemOf("Tap").Tint);
    }
}

public class ButtonPressFeedbackTests
{
    [Fact]
    public void While_held_over_it_the_button_shows_pressed_and_shrinks_about_its_pivot_without_moving_its_layout()
    {
        using var s = new ButtonStage();
        s.Button.PressedScale = 0.9f;
        var rest = s.ItemOf("Tap").Rect;

        s.Down(ButtonStage.On);
        Assert.True(s.Button.IsPressed);
        var pressed = s.ItemOf("Tap");
        Assert.Equal(s.Button.PressedTint, pressed.Tint);
        // At scale 0.9 the 100 × 50 px button becomes 90 × 45 around its centre (270, 480): left
        // is 270 − 45 = 225 and top is 480 − 22.5 = 457.5. The caption shrinks along with it.
        UiLayoutTests.AssertRect(new Rect(225, 457.5f, 90, 45), pressed.Rect);
        UiLayoutTests.AssertRect(new Rect(225, 457.5f, 90, 45), s.ItemOf("Caption").Rect);
        // Only the drawn rectangle shrinks. Hit testing goes by this unchanged one, otherwise a
        // press near the edge would slip off the button as it shrank.
        UiLayoutTests.AssertRect(rest, s.Button.GetComponent<RectTransform>()!.ScreenRect);

        // The layout edge still counts as over the button, though the pressed look has shrunk inside it.
        s.Move(ButtonStage.OnEdge);
        Assert.True(s.Button.IsPressed);

        s.Move(ButtonStage.Off);
        Assert.False(s.Button.IsPressed);
        Assert.Equal(Color.White, s.ItemOf("Tap").Tint);
        UiLayoutTests.AssertRect(rest, s.ItemOf("Tap").Rect);

        s.Move(ButtonStage.On);
        Assert.True(s.Button.IsPressed);
        s.Pointer.Up();
        Assert.False(s.Button.IsPressed);
        Assert.Equal(1, s.Clicks);
    }

    [Fact]
    public void A_press_on_a_button_still_reaches_the_raw_pointer_and_a_collider_beneath()
    {
        using var s = new ButtonStage();
        var reader = new GameObject("Swipe reader", s.Ui.Host.Engine).AddComponent<RawPressReader>();
        var camera = new GameObject("Camera", s.Ui.Host.Engine).AddComponent<Camera>(c =>
        {
            // The camera stands at z 10 and is turned half round to look back at the gear in the
            // origin, which puts the collider behind the button on screen.
            c.Projection = Projection.Orthographic;
            c.Transform.Position = new Vector3(0, 0, 10);
            c.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        });
        var gear = new GameObject("Gear", s.Ui.Host.Engine);
        gear.AddComponent<BoxCollider>();
        var journal = new List<string>();
        gear.AddComponent<PointerRecorder>(r => r.Journal = journal);

        s.Down(ButtonStage.On);
        Assert.True(s.Button.IsPressed);
        Assert.Equal(1, reader.Presses);
        // One press has now reached the button, the polling reader and the collider; the button
        // does not use it up.
        Assert.Equal(["Gear press 270,480"], journal);
        Assert.Same(s.Button.GameObject, s.Ui.Host.Engine.UiPointerTarget);
        s.Pointer.Up();
        Assert.Equal(1, s.Clicks);
        Assert.Equal(2, journal.Count);
        // The UI target is held only while the pointer is down.
        Assert.Null(s.Ui.Host.Engine.UiPointerTarget);
    }

    [Fact]
    public void A_failing_listener_is_logged_with_the_button_named_and_fails_the_frame_under_the_test_policy()
    {
        using var s = new ButtonStage();
        s.Button.OnClick.AddListener(() => throw new InvalidOperationException("no garage"));
        // Under the test host's policy the listener's exception comes out of the Tap call, wrapped
        // with its message kept.
        var thrown = Assert.Throws<EngineCallbackException>(() => s.Pointer.Tap(ButtonStage.On.X, ButtonStage.On.Y));
        Assert.Contains("no garage", thrown.Message);

        s.Ui.Host.Engine.ExceptionPolicy = ExceptionPolicy.Log;
        using var log = s.Ui.Host.Log.Capture();
        s.Pointer.Tap(ButtonStage.On.X, ButtonStage.On.Y);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("Button.OnUiRelease on 'Tap'", error);
        Assert.Contains("no garage", error);
        Assert.Equal(2, s.Clicks); // the listener before it ran both times
        s.Ui.Host.StepFrames(2);    // and the frames go on
    }

    [Fact]
    public void Pressed_scale_must_be_positive()
    {
        using var s = new ButtonStage();
        // Zero itself is refused, by the setter and not at the next press, with the value named in
        // the message.
        Assert.Contains("Pressed scale 0", Assert.Throws<ArgumentOutOfRangeException>(() => s.Button.PressedScale = 0).Message);
    }
}
