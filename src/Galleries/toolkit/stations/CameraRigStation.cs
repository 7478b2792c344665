/*
 * Sets up a small scene with its own camera rig and lets several behaviours drive that rig. The
 * rig has two levels: a container that is moved, shaken and steered, and a camera beneath it that
 * is aimed and zoomed. Build makes the props, then the rig, then the behaviours, and lastly the
 * controls whose handlers call them. The touch camera follows two marks that finger movement
 * slides along paths, and it shares the focus component with the hold button. As the mover and the
 * touch camera both work on the container, the switch disables the first before it starts the
 * second.
 */
using System.Numerics;
using com.brindlecove.Camera;
using com.brindlecove.Gameplay;
using com.brindlecove.Math;
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>
/// Camera rigs: a rig of its own (a container and a camera drawn over the gallery's) looking at three props. Frame a
/// pair or all three (CameraMovementController), hold to zoom onto the car (CameraFocus), shake the rig
/// (CameraShake), and switch on the touch camera to steer it with the finger (TouchCamera over a touch lerp).
/// </summary>
public sealed class CameraRigStation : ToolkitStation
{
    /// <summary>
    /// Filled by Build and used by Autoplay to find what to tap, so Build has to come first.
    /// </summary>
    private ToolkitRoom? m_Room;
    private Button[]? m_Frame;
    private GameObject? m_Hold;
    private Button? m_Shake;
    private ToolkitSwitch? m_Touch;

    public override string Title => "Camera rigs";

    public override string About =>
        "Frame flies the rig to show a pair or all three props and says when it has arrived. Hold zooms onto the car while " +
        "held. Shake jitters the rig. Touch camera: drag in the view to steer, and the view zooms while the finger is down.";

    public CameraMovementController? Mover { get; private set; }
    public CameraFocus? Focus { get; private set; }
    public CameraShake? Shake { get; private set; }
    public TouchCamera? Touch { get; private set; }

    public override void Build(StationKit kit)
    {
        var engine = kit.Engine;
        m_Room = ToolkitRoom.Reserve(kit, "View", 470);
        var world = kit.World;

        var car = CarModels.Build(engine, CarCategory.MUSCLE, broken: false);
        // The props are placed by local position under the station's world, so the scene belongs
        // to that one parent. The car at (0, 0, 3) is the middle prop, with the cone to one side
        // and further back and the tyres to the other side and nearer.
        car.Transform.SetParent(world.Transform, keepWorldPlacement: false);
        car.Transform.LocalPosition = new Vector3(0, 0, 3);
        car.Transform.LocalEulerAngles = new Vector3(0, 120, 0);
        car.Transform.LocalScale = Vector3.One * 0.6f;
        var cone = Props.TrafficCone(engine);
        cone.Transform.SetParent(world.Transform, keepWorldPlacement: false);
        cone.Transform.LocalPosition = new Vector3(-4, 0, 6);
        var tyres = Props.TyreStack(engine);
        tyres.Transform.SetParent(world.Transform, keepWorldPlacement: false);
        tyres.Transform.LocalPosition = new Vector3(4.5f, 0, 1);
        var ground = world.CreateChild("Ground");
        ArtKit.Show(ground, new MeshBuilder().Plane(30, 30, Color.FromHex("#9BC48A")).ToMesh("ground"), new Material("ground", Color.White));

        // The rig: its container (moved and shaken) and a camera that draws over the gallery's.
        var container = world.CreateChild("Rig");
        container.Transform.Position = new Vector3(0, 4, -9);
        // A separate marker outside the container, because the container itself moves. It keeps
        // the starting position so that Back has somewhere fixed to return to.
        var start = world.CreateChild("Rig start");
        start.Transform.Position = container.Transform.Position;
        var cameraObject = container.CreateChild("Rig camera");
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.Depth = 1;
            c.FieldOfView = 45;
            c.BackgroundTop = ToolkitUi.SkyTop;
            c.BackgroundBottom = ToolkitUi.SkyBottom;
        });
        // The direction is (0, -1.6, 3) minus (0, 4, -9), which is (0, -5.6, 12): the camera looks
        // forward and about 25 degrees down. The container has to be positioned before this line,
        // as its position is part of the sum.
        cameraObject.Transform.Rotation = Orientation.LookRotation(new Vector3(0, -1.6f, 3) - container.Transform.Position);
        var focusTarget = car.Transform;

        // The mover gets the container and the camera's transform separately, so the place of the
        // rig and the aim of the camera can be handled apart.
        Mover = container.AddComponent<CameraMovementController>(m =>
        {
            m.cameraReference = camera;
            m.cameraContainerTransformReference = container.Transform;
            m.cameraTransformReference = cameraObject.Transform;
            m.defaultCameraPositionOffset = new Vector3(0, 2.2f, -9);
            m.defaultForwardVelocity = 0.4f;
        });
        Focus = cameraObject.AddComponent<CameraFocus>(f => f.cameraReference = camera);
        // Sits on the container, so the camera is shaken through its parent and its own local pose
        // under the rig is left alone.
        Shake = container.AddComponent<CameraShake>(s =>
        {
            s.cameraShakeOnXAxis = 0.4f;
            s.cameraShakeOnYAxis = 0.3f;
            s.cameraShakeOnZAxis = 0.2f;
            s.cameraShakeSpeed = 12f;
        });

        // The touch camera: two marks on paths across and up, moved by a touch lerp.
        var touches = world.CreateChild(nameof(GlobalTouchController)).AddComponent<GlobalTouchController>();
        // Makes two end points and a mark, and a controller that slides the mark between them. The
        // mark goes back to the caller because the touch camera needs to read it, while the
        // controller is handed to the touch lerp.
        LerpWaypointController Path(string name, Vector3 from, Vector3 to, out Transform mark)
        {
            var a = world.CreateChild(name + " from");
            a.Transform.Position = from;
            var b = world.CreateChild(name + " to");
            b.Transform.Position = to;
            mark = world.CreateChild(name + " mark").Transform;
            // A lambda may not capture an out parameter, so the mark is copied to a local first.
            var m = mark;
            return world.AddComponent<LerpWaypointController>(c =>
            {
                c.objectTransform = m;
                c.waypoints = [new Waypoint(a.Transform), new Waypoint(b.Transform)];
                // Halfway along the path. For the across path that is (0, 4, -9), exactly where
                // the rig starts, and for the up path it is (0, 4.25, -9), so steering begins
                // close to the starting view.
                c.initialValueOfLerp = 0.5f;
                c.lerpingSpeed = 0.3f;
            });
        }
        // The camera sees +x on its left, so the horizontal path runs from +x to -x as the finger goes right.
        var across = Path("Across", new Vector3(5, 4, -9), new Vector3(-5, 4, -9), out var horizontalMark);
        var up = Path("Up", new Vector3(0, 1.5f, -9), new Vector3(0, 7, -9), out var verticalMark);
        var lerp = world.AddComponent<LerpTouchController>(l =>
        {
            l.scrollSpeedOnHorizontal = 0.012f;
            l.scrollSpeedOnVertical = 0.012f;
            l.lerpEventControllerForHorizontal = [across];
            l.lerpEventControllerForVertical = [up];
        });
        // Steers the container rather than the camera object, and keeps the car as its focus
        // point. It takes the same CameraFocus as the hold button, so both zooms go through one
        // component.
        Touch = container.AddComponent<TouchCamera>(t =>
        {
            t.horizontalMark = horizontalMark;
            t.verticalMark = verticalMark;
            t.cameraTransformReference = container.Transform;
            t.focusPoint = focusTarget;
            t.forwardVelocityOfCamera = 0.15f;
            t.cameraFocusReference = Focus;
            t.lerpTouchControllerReference = lerp;
        });

        // Locals copied from the nullable properties, so the handlers below hold on to the
        // components of this Build.
        var mover = Mover;
        var focus = Focus;
        var shake = Shake;
        var touch = Touch;
        // The button order matters to Autoplay, which taps them by index: pair, all, back.
        m_Frame = kit.Buttons(
            ("Frame pair", () =>
            {
                mover.FocusCameraAsArea([car.Transform, cone.Transform], false, new Vector3(0, -1.4f, 0), Vector3.Zero, 0.15f, 0.5f, 0.4f, null,
                    () => kit.Log("OnCameraReachedTargetedPosition: the pair is framed"));
                kit.Log("FocusCameraAsArea(car, cone)");
            }),
            ("Frame all", () =>
            {
                mover.FocusCameraAsArea([car.Transform, cone.Transform, tyres.Transform], false, new Vector3(0, -1.6f, 0), Vector3.Zero, 0.05f, 0.5f,
                    0.4f, null, () => kit.Log("OnCameraReachedTargetedPosition: all three are framed"));
                kit.Log("FocusCameraAsArea(car, cone, tyres)");
            }),
            ("Back", () =>
            {
                // The car's position (0, 0, 3) plus the offset (0, -1.6, 0) is (0, -1.6, 3), the
                // same point the camera was first aimed at. If the car or the first aim is moved,
                // this offset needs to move with it.
                mover.FocusCameraWithOrigin(start.Transform, [car.Transform], false, new Vector3(0, -1.6f, 0), new Vector3(0, 0.001f, 0), 0.001f, 0.5f,
                    0.5f, null, () => kit.Log("OnCameraReachedTargetedPosition: back at the start"));
                kit.Log("FocusCameraWithOrigin(start, car)");
            }));
        // The row is laid out by hand because the hold control needs press and release, not a
        // click. It is placed at the kit's cursor, and the Space call after it moves the cursor
        // on; without that the next control would land on top of this row.
        var holdRow = ToolkitUi.Area(kit.Ui, "Hold row", new Vector2(0.5f, 1), new Vector2(0, -kit.Cursor), new Vector2(StationKit.Width, StationKit.RowHeight));
        kit.Space(StationKit.RowHeight);
        // Two equal halves with a gap between them, centred at plus and minus (width + gap) / 2.
        // For example, a row of 1000 with a gap of 20 gives widths of 490 and centres at -255 and
        // 255, so the left one spans -500 to -10.
        var width = (StationKit.Width - StationKit.Gap) / 2f;
        m_Hold = ToolkitUi.Box(holdRow, "Hold to focus", new Vector2(0.5f, 0.5f), new Vector2(-(width + StationKit.Gap) / 2f, 0),
            new Vector2(width, StationKit.RowHeight), ToolkitUi.Blue, StationKit.RowHeight / 2f, shadow: true);
        ToolkitUi.Text(m_Hold, "Label", "Hold to focus", 40, Color.White, Vector2.Zero, new Vector2(width - 20, StationKit.RowHeight));
        m_Hold.AddComponent<ToolkitHoldPad>(h =>
        {
            // Pressing starts the zoom and releasing undoes it, so the two handlers must stay a
            // pair or the view would remain zoomed in.
            h.pressed = () =>
            {
                focus.FocusCamera([focusTarget], new Vector3(0, 0.3f, 0), 0.45f, 0.6f, 1.2f);
                kit.Log("FocusCamera(car): zooming in while held");
            };
            h.released = () =>
            {
                focus.UnfocusCamera();
                kit.Log("UnfocusCamera(): easing back");
            };
        });
        m_Shake = StationKit.MakeButton(holdRow, "Shake", new Vector2((width + StationKit.Gap) / 2f, 0), new Vector2(width, StationKit.RowHeight), ToolkitUi.Accent);
        m_Shake.OnClick.AddListener(() =>
        {
            // Read before the call, since afterwards a shake would be running either way. A press
            // during a shake still reaches the controller but adds no second log line.
            var running = shake.IsShaking;
            shake.ShowCameraShake(1.2f, false);
            if (!running) kit.Log("ShowCameraShake(1.2 s)");
        });
        m_Touch = kit.Switch("Touch camera (drag in the view)", false, on =>
        {
            if (on)
            {
                // The mover is switched off first because it drives the same container; two
                // behaviours writing one position would pull against each other.
                mover.EnableAndDisableBehaviour(false);
                touch.PreProcess();
                kit.Log("TouchCamera.PreProcess(): drag to steer");
            }
            else
            {
                touch.PostProcess();
                kit.Log("TouchCamera.PostProcess()");
            }
        });
        kit.World.AddComponent<ToolkitWhenAwake>(w => w.action = touches.EnableTouchController);
    }

    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        var view = m_Room!.Area;
        yield return StationKit.Tap(m_Frame![0], 150);
        yield return StationKit.Tap(m_Frame[1], 150);
        // A custom step, because the button has to be held for 70 frames for the zoom to show
        // before the release. The centre is worked out inside the step, so it reflects the layout
        // at the moment of the tap.
        yield return new AutoplayStep(s =>
        {
            var c = m_Hold!.GetComponent<RectTransform>()!.ScreenRect.Center;
            s.Tap(c, holdFrames: 70);
        }, 90);
        yield return StationKit.Tap(m_Shake!, 100);
        yield return StationKit.Tap(m_Frame[2], 150);
        // The first tap turns the touch camera on for the two drags, which go opposite ways, and
        // the last tap turns it off again.
        yield return StationKit.Tap(m_Touch!, 20);
        yield return StationKit.Drag(view, new Vector2(300, 120), frames: 60, wait: 40);
        yield return StationKit.Drag(view, new Vector2(-380, -160), frames: 60, wait: 40);
        yield return StationKit.Tap(m_Touch!, 30);
    }
}
