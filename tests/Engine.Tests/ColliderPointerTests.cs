/*
 * Checks which object receives the press, drags and release of a pointer, found by casting a
 * camera's ray at colliders. A PointerStage holds the engine, one camera and a single journal that
 * its recorders share, so order across several objects can be compared as one list. Tests turn a
 * world point into a pixel with Screen, drive the pointer with Down, Move and Up, and then read
 * the journal. The press picks the object, and later calls stay with it until the release or until
 * its collider is lost.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Engine.Tests;

/// <summary>Writes every pointer call it gets into a shared journal as "name kind x,y".</summary>
public sealed class PointerRecorder : Component, IPointerPressHandler, IPointerDragHandler, IPointerReleaseHandler
{
    /// <summary>
    /// PointerStage.Recorder replaces this list with the stage's own; a recorder made any other way
    /// writes to a list of its own.
    /// </summary>
    public List<string> Journal = new();
    /// <summary>
    /// OnPress and OnDrag let a test act from inside a delivery, for instance to move the object or
    /// switch off another handler.
    /// </summary>
    public Action<PointerEvent>? OnPress;
    public Action<PointerEvent>? OnDrag;
    /// <summary>
    /// Overwritten by each call, so after a full gesture it holds the release event.
    /// </summary>
    public PointerEvent Last;

    /// <summary>
    /// The entry is written before the hook runs, so a hook that throws still leaves its line in
    /// the journal.
    /// </summary>
    public void OnPointerPress(PointerEvent e) { Write("press", e); OnPress?.Invoke(e); }
    public void OnPointerDrag(PointerEvent e) { Write("drag", e); OnDrag?.Invoke(e); }
    public void OnPointerRelease(PointerEvent e) => Write("release", e);

    private void Write(string kind, PointerEvent e)
    {
        Last = e;
        // Positions are rounded to whole pixels: world x = 0.2 is at 270 + 0.2 × 96 = 289.2 and is
        // written as 289.
        Journal.Add($"{Name} {kind} {e.Position.X:0},{e.Position.Y:0}");
    }
}

/// <summary>
/// A 540 × 960 screen and an orthographic camera at z = 10 looking down −z (size 5), so world (0, 0) is the screen
/// centre, a world unit is 96 pixels, and +x is right.
/// </summary>
internal sealed class PointerStage : IDisposable
{
    public readonly HeadlessHost Host = new(screenWidth: 540, screenHeight: 960);
    public readonly List<string> Journal = new();
    public readonly Camera Camera;

    /// <summary>
    /// With a perspective camera the 96 pixels per unit no longer hold. At z = 0 the half height is
    /// 10 × tan 30° = 5.77, which gives about 83 pixels per unit, so take pixels from Screen and
    /// not from the fixed scale.
    /// </summary>
    public PointerStage(Projection projection = Projection.Orthographic)
    {
        Camera = new GameObject("Camera", Host.Engine).AddComponent<Camera>(c =>
        {
            c.Projection = projection;
            c.OrthographicSize = 5f;
            c.FieldOfView = 60f;
            c.Transform.Position = new Vector3(0, 0, 10);
            c.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        });
    }

    /// <summary>
    /// The size is the edge of a cube, so the face towards the camera is at at.Z + size / 2, and
    /// that is where the ray meets it.
    /// </summary>
    public PointerRecorder Box(string name, Vector3 at, int layer = 0, float size = 1f)
    {
        var go = new GameObject(name, Host.Engine) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>(b => b.Size = new Vector3(size));
        return Recorder(go);
    }

    public PointerRecorder Circle(string name, Vector3 at, float radius = 0.5f)
    {
        var go = new GameObject(name, Host.Engine);
        go.Transform.Position = at;
        go.AddComponent<CircleCollider2D>(c => c.Radius = radius);
        return Recorder(go);
    }

    /// <summary>
    /// Calling this again for the same object adds another handler, which writes under the same
    /// object name.
    /// </summary>
    public PointerRecorder Recorder(GameObject go) => go.AddComponent<PointerRecorder>(r => r.Journal = Journal);

    /// <summary>The screen pixel where the camera shows a world point.</summary>
    public Vector2 Screen(float x, float y, float z = 0f)
    {
        // Needs a living camera: once the camera is destroyed, the conversion throws.
        var s = Camera.WorldToScreenPoint(new Vector3(x, y, z));
        return new Vector2(s.X, s.Y);
    }

    public void Down(Vector2 p) => Host.Pointer.Down(p.X, p.Y);
    public void Move(Vector2 p) => Host.Pointer.Move(p.X, p.Y);

    public void Dispose() => Host.Dispose();
}

public class ColliderPointerDeliveryTests
{
    [Fact]
    public void Press_here_drag_there_and_release_elsewhere_all_go_to_the_pressed_object()
    {
        using var stage = new PointerStage();
        var gear = stage.Box("Gear", Vector3.Zero);
        stage.Box("Other", new Vector3(2, 0, 0));

        stage.Down(stage.Screen(0, 0));           // 270,480
        stage.Move(stage.Screen(0.5f, 0.25f));    // 318,504
        stage.Host.StepFrames(2);                 // held still: the drag goes on
        stage.Move(stage.Screen(2, 0));           // over the other box: still the gear's drag
        stage.Host.Pointer.Up();
        stage.Host.StepFrames(2);

        // The move gives one drag and the two held frames one more each, hence three lines at
        // 318,504. The second move ends at 270 + 2 × 96 = 462. Up adds only the release, and the
        // two frames after it add nothing.
        Assert.Equal([
            "Gear press 270,480", "Gear drag 318,504", "Gear drag 318,504", "Gear drag 318,504",
            "Gear drag 462,480", "Gear release 462,480",
        ], stage.Journal);
        Assert.Same(stage.Camera, gear.Last.Camera);
        Assert.True(Vector2.Distance(new Vector2(270, 480), gear.Last.PressPosition) < 1e-3f);
        // The press point is on the surface that was hit: the unit cube's front face at z = 0.5,
        // not its centre.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 0.5f), gear.Last.PressPoint) < 1e-3f, $"{gear.Last.PressPoint}");
        Assert.Null(stage.Host.Engine.PointerTarget);
    }

    [Fact]
    public void A_drag_that_moves_the_object_under_the_pointer_keeps_it_grabbed_at_the_same_offset()
    {
        using var stage = new PointerStage();
        // An edge of 2 puts the press at (0.5, -0.5) well inside; on a unit box it would fall
        // exactly on the corner.
        var gear = stage.Box("Gear", Vector3.Zero, size: 2f);
        var grab = Vector3.Zero;
        // Depth 0 is enough because an orthographic camera gives the same x and y at any depth.
        // The z it returns is the camera's own, 10, so the drag hook sets z back to 0.
        Vector3 World(PointerEvent e) => e.Camera.ScreenToWorldPoint(new Vector3(e.Position, 0));
        gear.OnPress = e => grab = World(e) - gear.Transform.Position;
        gear.OnDrag = e => gear.Transform.Position = (World(e) - grab) with { Z = 0 };

        // The grab offset becomes (0.5, -0.5) in x and y, so dragging to (3.5, 1.5) puts the box
        // at (3, 2). Without the offset its centre would jump to the pointer.
        stage.Down(stage.Screen(0.5f, -0.5f));
        stage.Move(stage.Screen(3.5f, 1.5f));
        Assert.True(Vector3.Distance(new Vector3(3, 2, 0), gear.Transform.Position) < 1e-3f, $"{gear.Transform.Position}");
    }

    [Fact]
    public void A_press_that_begins_off_every_collider_reaches_none_even_when_dragged_onto_one()
    {
        using var stage = new PointerStage();
        stage.Box("Gear", Vector3.Zero);
        // The box reaches only 0.5 from the origin, so this press finds nothing, and the later
        // move onto the box must not start a new search.
        stage.Down(stage.Screen(-2, -2));
        stage.Move(stage.Screen(0, 0));
        stage.Host.Pointer.Up();
        Assert.Empty(stage.Journal);
    }

    /// <summary>
    /// Ways to be out of reach before the press: some take away the collider or the camera, while
    /// HandlerDisabled leaves the collider in place with nobody listening.
    /// </summary>
    public enum Blocker { ColliderDisabled, ObjectInactive, HandlerDisabled, LayerNotRendered, NoCamera, ColliderDestroyed }

    [Theory]
    [InlineData(Blocker.ColliderDisabled)]
    [InlineData(Blocker.ObjectInactive)]
    [InlineData(Blocker.HandlerDisabled)]
    [InlineData(Blocker.LayerNotRendered)]
    [InlineData(Blocker.NoCamera)]
    [InlineData(Blocker.ColliderDestroyed)]
    public void A_collider_that_cannot_take_the_pointer_hears_nothing(Blocker blocker)
    {
        using var stage = new PointerStage();
        var gear = stage.Box("Gear", Vector3.Zero, layer: 4);
        // Read before the switch, because the NoCamera case destroys the camera that does the
        // conversion.
        var at = stage.Screen(0, 0);
        switch (blocker)
        {
            case Blocker.ColliderDisabled: gear.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Blocker.ObjectInactive: gear.GameObject.SetActive(false); break;
            case Blocker.HandlerDisabled: gear.Enabled = false; break;
            // Clears only bit 4, the layer of the box, so the camera itself keeps working.
            case Blocker.LayerNotRendered: stage.Camera.CullingMask = ~(1 << 4); break;
            case Blocker.NoCamera: stage.Camera.GameObject.Destroy(); break;
            case Blocker.ColliderDestroyed: gear.GameObject.Destroy(); break;
        }
        stage.Down(at);
        stage.Host.StepFrames(2);
        stage.Host.Pointer.Up();
        Assert.Empty(stage.Journal);
    }

    /// <summary>
    /// Ways to lose the collider between the first drag and the next move.
    /// </summary>
    public enum MidDrag { ColliderDisabled, ObjectDeactivatedAndBack, Destroyed, ParentDeactivated }

    [Theory]
    [InlineData(MidDrag.ColliderDisabled)]
    [InlineData(MidDrag.ObjectDeactivatedAndBack)]
    [InlineData(MidDrag.Destroyed)]
    [InlineData(MidDrag.ParentDeactivated)]
    public void A_collider_lost_during_a_drag_gets_no_further_calls_not_even_the_release(MidDrag what)
    {
        using var stage = new PointerStage();
        var gear = stage.Box("Gear", Vector3.Zero);
        // Exists so that ParentDeactivated can switch the gear off from above without touching the
        // gear itself.
        var bench = new GameObject("Bench", stage.Host.Engine);
        gear.Transform.SetParent(bench.Transform);
        var collider = gear.GetComponent<BoxCollider>()!;
        stage.Down(stage.Screen(0, 0));
        stage.Move(stage.Screen(0.2f, 0));
        switch (what)
        {
            case MidDrag.ColliderDisabled: collider.Enabled = false; break;
            // The tick runs a frame while the object is off. Coming back afterwards must not take
            // the old drag up again.
            case MidDrag.ObjectDeactivatedAndBack: gear.GameObject.SetActive(false); stage.Host.Tick(); gear.GameObject.SetActive(true); break;
            case MidDrag.Destroyed: gear.GameObject.Destroy(); break;
            case MidDrag.ParentDeactivated: bench.SetActive(false); break;
        }
        // If the grab had survived, this would add a drag at 308,480 and Up would add a release.
        stage.Move(stage.Screen(0.4f, 0));
        stage.Host.Pointer.Up();
        Assert.Equal(["Gear press 270,480", "Gear drag 289,480"], stage.Journal);
    }

    [Fact]
    public void Every_enabled_handler_on_the_pressed_object_hears_it_in_component_order_and_children_do_not()
    {
        using var stage = new PointerStage();
        var gear = stage.Box("Gear", Vector3.Zero);
        var second = stage.Recorder(gear.GameObject);
        // The child has its own recorder, so a call passed down to it would show up as a line
        // beginning with Teeth.
        var child = gear.GameObject.CreateChild("Teeth");
        stage.Recorder(child);
        var third = stage.Recorder(gear.GameObject);
        third.Enabled = false;
        // The first handler switches the second one off during the press: it misses the press, not the first.
        gear.OnPress = _ => second.Enabled = false;

        stage.Down(stage.Screen(0, 0));
        Assert.Equal(["Gear press 270,480"], stage.Journal);
        // Enabled is looked at on each delivery, so the second handler hears the release although
        // it missed the press. The third stays off, which leaves two release lines.
        second.Enabled = true;
        stage.Host.Pointer.Up();
        Assert.Equal(["Gear press 270,480", "Gear release 270,480", "Gear release 270,480"], stage.Journal);
    }

    [Fact]
    public void The_nearest_collider_along_the_ray_wins_whether_3D_or_2D()
    {
        using var stage = new PointerStage();
        // Socket is added before Lid, so the first collider added cannot be winning by order.
        // Along the ray from z = 10, Lid's face is at 3.5, Socket's plane at 0 and Floor's face at
        // -2.5.
        stage.Circle("Socket", new Vector3(0, 0, 0));
        stage.Box("Lid", new Vector3(0, 0, 3));      // nearer the camera at z = 10
        stage.Box("Floor", new Vector3(0, 0, -3));
        stage.Circle("Plug", new Vector3(3, 0, 1));
        stage.Box("Back", new Vector3(3, 0, -1));

        stage.Host.Pointer.Tap(stage.Screen(0, 0).X, stage.Screen(0, 0).Y);
        // This pixel is 270 + 3 × 96 = 558, past the right edge of the 540 pixel screen; picking
        // still works there.
        stage.Host.Pointer.Tap(stage.Screen(3, 0).X, stage.Screen(3, 0).Y);
        Assert.Equal(["Lid press 270,480", "Lid release 270,480", "Plug press 558,480", "Plug release 558,480"], stage.Journal);
    }

    [Fact]
    public void A_2D_collider_is_met_where_the_cameras_ray_crosses_its_own_plane()
    {
        using var stage = new PointerStage(Projection.Perspective);
        // Seen from z = 10, the pixel of (1, 1, 0) lies on the line to (2, 2, -10).
        stage.Circle("Far", new Vector3(2, 2, -10), radius: 0.2f);
        var near = stage.Screen(1, 1);
        stage.Host.Pointer.Tap(near.X, near.Y);
        // One press and one release. Testing the circle at the ray's place on z = 0 would compare
        // (1, 1) with (2, 2), a gap of 1.41 against a radius of 0.2, and leave the journal empty.
        Assert.Equal(2, stage.Journal.Count);
        Assert.StartsWith("Far press", stage.Journal[0]);
    }

    [Fact]
    public void Cameras_are_asked_from_the_highest_depth_down_each_seeing_only_its_own_layers()
    {
        using var stage = new PointerStage();
        stage.Camera.CullingMask = 1 << 0;
        // Placed and sized like the stage's camera, so a pixel stands for the same world x and y
        // in both and only depth and layers tell them apart.
        var overlay = new GameObject("Overlay camera", stage.Host.Engine).AddComponent<Camera>(c =>
        {
            c.Projection = Projection.Orthographic;
            c.OrthographicSize = 5f;
            c.Depth = 1;
            c.CullingMask = 1 << 1;
            c.Transform.Position = new Vector3(0, 0, 10);
            c.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        });
        stage.Box("World", new Vector3(0, 0, 2), layer: 0);       // nearer, but only the low camera sees it
        var tool = stage.Box("Tool", new Vector3(0, 0, -2), layer: 1);
        stage.Box("Lonely", new Vector3(2, 0, 0), layer: 0);
        stage.Box("Hidden", new Vector3(-2, 0, 0), layer: 2);     // no camera renders layer 2

        // At x = 0 the overlay camera finds Tool, so the lower camera is not asked and World is
        // passed over. At x = 2 the overlay finds nothing and the lower camera finds Lonely. At x
        // = -2 both come up empty.
        foreach (var x in new[] { 0f, 2f, -2f })
        {
            var p = stage.Screen(x, 0);
            stage.Down(p);
            stage.Host.Pointer.Up();
        }
        Assert.Equal(["Tool press 270,480", "Tool release 270,480", "Lonely press 462,480", "Lonely release 462,480"], stage.Journal);
        Assert.Same(overlay, tool.Last.Camera);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_next_handler_still_hears_the_press()
    {
        using var stage = new PointerStage();
        stage.Host.Engine.ExceptionPolicy = ExceptionPolicy.Log;
        var gear = stage.Box("Gear", Vector3.Zero);
        // The recorder writes its line before this throws, which is why two equal lines are
        // expected below.
        gear.OnPress = _ => throw new InvalidOperationException("teeth jammed");
        stage.Recorder(gear.GameObject);
        // Capture has to start before the press, so that the error logged during delivery is in
        // it.
        using var log = stage.Host.Log.Capture();

        stage.Down(stage.Screen(0, 0));
        Assert.Equal(["Gear press 270,480", "Gear press 270,480"], stage.Journal);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("PointerRecorder.OnPointerPress on 'Gear'", error);
        Assert.Contains("teeth jammed", error);
    }
}
