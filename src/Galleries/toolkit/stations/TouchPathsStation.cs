/*
 * Sets up two waypoint paths that answer to touch in different ways. The car's path reads touch
 * itself, while the lift's path is moved by a separate lerp controller that holds it in its
 * vertical list. Build makes the touch source first, then the posts and ends, then the paths over
 * them, and hands the enabling calls to an action at the end. The buttons and the readout work on
 * the same controllers as the finger, so a value set by either shows in the one label.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using com.brindlecove.Math;
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>
/// Touch paths: a car on a track of posts that follows the finger's horizontal position (a waypoint path on touch
/// control), a marker on a second path driven by the touch lerp's vertical value, and a log of the global touch events.
/// </summary>
public sealed class TouchPathsStation : ToolkitStation
{
    /// <summary>
    /// Kept from Build because Autoplay drags inside this room's area.
    /// </summary>
    private ToolkitRoom? m_Room;
    private Label? m_Values;

    public override string Title => "Touch paths";

    public override string About =>
        "Drag in the lot: the car follows your finger's x along its posts (LerpWaypointController on touch control); " +
        "up and down steps the lift's value by a fixed amount per move (LerpTouchController).";

    public LerpWaypointController? CarPath { get; private set; }
    public LerpWaypointController? LiftPath { get; private set; }
    public LerpTouchController? TouchLerp { get; private set; }
    public GlobalTouchController? Touches { get; private set; }

    public override void Build(StationKit kit)
    {
        var engine = kit.Engine;
        m_Values = kit.Label("", 36, ToolkitUi.Muted, 60);
        m_Room = ToolkitRoom.Reserve(kit, "Lot", 620);
        var room = m_Room;
        var u = room.Unit;

        Touches = kit.World.CreateChild(nameof(GlobalTouchController)).AddComponent<GlobalTouchController>();
        var touches = Touches;
        var held = 0;
        touches.OnTouchDown += p => kit.Log($"OnTouchDown ({p.X:0}, {p.Y:0})");
        // Logs one call in twenty to keep the log readable. A touch held for 45 calls logs at 20
        // and 40, and its release then reports 45.
        touches.OnTouch += _ => { if (++held % 20 == 0) kit.Log($"OnTouch x{held}"); };
        touches.OnTouchUp += p =>
        {
            kit.Log($"OnTouchUp ({p.X:0}, {p.Y:0}) after {held} held");
            // Cleared only after the line above has logged it, so that the next touch counts from
            // zero.
            held = 0;
        };

        // The track: posts across the lot in a shallow zigzag.
        var postMesh = new MeshBuilder().Cylinder(0.05f, 0.5f, 10, ToolkitUi.Blue).ToMesh("post");
        // Shared by the posts, the rail and the marker. It stays white because each mesh is given
        // its own colour.
        var postMaterial = new Material("post", Color.White);
        // Pairs with ys by index, and the order is the order of the path, from the left post to
        // the right one. Both arrays need the same length, since the loop runs over this one.
        var xs = new[] { -420f, -210f, 0f, 210f, 420f };
        var ys = new[] { 40f, -60f, 60f, -60f, 40f };
        var waypoints = new Waypoint[xs.Length];
        for (var i = 0; i < xs.Length; i++)
        {
            var post = kit.World.CreateChild($"Post {i}");
            post.Transform.Position = room.At(xs[i], ys[i]);
            // Turns the posts alternately about 90 degrees: 110 for even ones, 70 for odd ones.
            post.Transform.EulerAngles = new Vector3(0, 90 + (i % 2 == 0 ? 20 : -20), 0);
            ArtKit.Show(post, postMesh, postMaterial);
            waypoints[i] = new Waypoint(post.Transform);
        }
        var car = CarModels.Build(engine, CarCategory.SPORTS, broken: false);
        car.Transform.SetParent(kit.World.Transform, keepWorldPlacement: false);
        car.Transform.LocalScale = Vector3.One * 0.09f;
        CarPath = kit.World.CreateChild("CarPath").AddComponent<LerpWaypointController>(c =>
        {
            c.useOnTouchControl = true;
            c.objectTransform = car.Transform;
            c.waypoints = waypoints;
            c.initialValueOfLerp = 0.5f;
            c.lerpingSpeed = 0.2f;
        });

        // The lift: a marker on a vertical path at the right, driven by the touch lerp's vertical value.
        var liftPoints = new Waypoint[2];
        // The end at y -260 comes first and the one at 260 second, which sets the direction in
        // which the lift's value runs.
        for (var i = 0; i < 2; i++)
        {
            var end = kit.World.CreateChild($"Lift end {i}");
            end.Transform.Position = room.At(470, i == 0 ? -260 : 260);
            liftPoints[i] = new Waypoint(end.Transform);
        }
        var rail = kit.World.CreateChild("Lift rail");
        rail.Transform.Position = room.At(470, 0, 0.05f);
        // The length matches the 520 room units between the two lift ends, scaled by the room's
        // unit. Change it together with those ends.
        ArtKit.Show(rail, new MeshBuilder().Box(new Vector3(0.03f, 520 * u, 0.03f), ToolkitUi.Muted).ToMesh("rail"), postMaterial);
        var marker = kit.World.CreateChild("Lift marker");
        ArtKit.Show(marker, new MeshBuilder().Sphere(0.09f, 14, 8, ToolkitUi.Accent, smooth: true).ToMesh("marker"), postMaterial);
        LiftPath = kit.World.CreateChild("LiftPath").AddComponent<LerpWaypointController>(c =>
        {
            c.objectTransform = marker.Transform;
            c.waypoints = liftPoints;
            c.initialValueOfLerp = 0.5f;
            c.lerpingSpeed = 0.5f;
        });
        // Must come after LiftPath is assigned, because the list below takes the controller that
        // the property holds at that moment.
        TouchLerp = kit.World.CreateChild(nameof(LerpTouchController)).AddComponent<LerpTouchController>(c =>
        {
            // At 0.02 a step, taking the lift from its initial 0.5 to 1 needs 25 steps.
            c.scrollSpeedOnVertical = 0.02f;
            c.lerpEventControllerForVertical = [LiftPath];
        });

        // The handlers capture these locals rather than the nullable properties, so they stay with
        // the controllers of this build.
        var path = CarPath;
        var lerp = TouchLerp;
        kit.World.AddComponent<ToolkitWhenAwake>(w => w.action = () =>
        {
            // The touch source is enabled before the two controllers that depend on touch.
            touches.EnableTouchController();
            path.EnableMovement(false);
            lerp.EnableLerpTouchController(true, false, false);
        });
        // The first two buttons set the value and then snap to it. The third passes a value above
        // 1 and neither snaps nor logs here.
        kit.Buttons(
            ("Lift to 0", () =>
            {
                lerp.ResetLerpValue(0f);
                lerp.SnapToLerpPoint();
                kit.Log("ResetLerpValue(0) + SnapToLerpPoint()");
            }),
            ("Lift to 1", () =>
            {
                lerp.ResetLerpValue(1f);
                lerp.SnapToLerpPoint();
                kit.Log("ResetLerpValue(1) + SnapToLerpPoint()");
            }),
            ("Reset 1.2", () => lerp.ResetLerpValue(1.2f)));
        kit.Button("Car to the end (t = 1)", () =>
        {
            path.SnapToLerpPoint(1f);
            kit.Log("SnapToLerpPoint(1): the car stands on the last post");
        });
        kit.World.AddComponent<ToolkitReadout>(l =>
        {
            l.label = m_Values;
            l.read = () => $"car t = {path.CurrentValueOfLerp:0.00}   lift t = {lerp.LerpValueOnVertical:0.00}";
        });
    }

    // Drag right, left, then up and down in the lot; then the buttons.
    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        // Needs Build to have set the room. The last drag goes mostly down but also 60 to the
        // right, so it moves the finger on both axes.
        var area = m_Room!.Area;
        yield return StationKit.Drag(area, new Vector2(380, 0), frames: 50);
        yield return StationKit.Drag(area, new Vector2(-420, 0), frames: 50);
        yield return StationKit.Drag(area, new Vector2(0, 260), frames: 40);
        yield return StationKit.Drag(area, new Vector2(60, -240), frames: 40);
        foreach (var step in kit.PressEveryControl()) yield return step;
    }
}
