/*
 * Builds a demo scene of an aiming target, a power gauge, time-scale buttons, a bouncing ball and
 * a runner, then wires them together with callbacks. Build creates the objects and controllers in
 * the station's world, and the buttons it makes later call into those controllers. Taps in the
 * field are picked up through the GlobalTouchController, so a button press starts a sweep and
 * later field taps stop it. Both accuracy callbacks write to one status label, while the readout
 * shows the engine's time scale and a loop count kept in a captured local. Leave puts the engine's
 * clock back, and Autoplay depends on the fields that Build fills.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using com.tarnwick.Gameplay;
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>
/// Aim, power and time: a target locked by two taps (the horizontal crosshair first, then the vertical) with the
/// accuracy shown, a gauge whose needle swings until tapped, slow / fast / restore of the time scale watched by a
/// bouncing ball, and a follower looping round four points.
/// </summary>
public sealed class AimPowerTimeStation : ToolkitStation
{
    /// <summary>
    /// These stay null until Build has run; Autoplay reads them with the null-forgiving operator,
    /// so it must not be enumerated before then.
    /// </summary>
    private ToolkitRoom? m_Room;
    private Button? m_Aim;
    private Button? m_Power;
    private Button[]? m_Time;

    public override string Title => "Aim, power & time";

    public override string About =>
        "Aim, then tap twice in the field: accuracy is how near the crosshairs stop to the glowing point. Power: tap when " +
        "the needle is upright. Slow, fast and restore bend the time scale over real seconds.";

    public AimingController? Aiming { get; private set; }
    public PowerBarController? PowerBar { get; private set; }
    /// <summary>
    /// This is the controller that bends time, not the clock itself. Inside this class the current
    /// scale is read through kit.Engine.Time.
    /// </summary>
    public TimeController? Time { get; private set; }
    public PositionFollowingController? Follower { get; private set; }

    public override void Build(StationKit kit)
    {
        var status = kit.Label("Accuracy: -", 40, ToolkitUi.Ink, 56);
        m_Room = ToolkitRoom.Reserve(kit, "Field", 450);
        var room = m_Room;
        var u = room.Unit;
        var plain = new Material("station", Color.White, gloss: 0.2f);
        var touches = kit.World.CreateChild(nameof(GlobalTouchController)).AddComponent<GlobalTouchController>();
        Time = kit.World.CreateChild(nameof(TimeController)).AddComponent<TimeController>(t =>
        {
            t.defaultDurationForSlowDown = 1.5f;
            t.defaultDurationForRestore = 1f;
        });

        // The target: a board with two crosshairs that sweep across it and the critical point's glow.
        var board = kit.World.CreateChild("Target");
        board.Transform.Position = room.At(-260, 0, 0.2f);
        // Positions go through room.At in layout units, but mesh sizes are world lengths, so 170
        // layout units are multiplied by u here. The board, rings, crosshairs and gauge are sized
        // as fractions of this one value and keep their proportions if it changes.
        var area = 170f * u;
        // Each cylinder is first turned a quarter about x so its flat face looks along z, then
        // moved; swapping the factors would swing the offset round as well. The z offsets fall
        // from 0.1 to 0.06 to 0.05, so each layer lies in front of the one before, with the
        // crosshairs at 0 in front of them.
        ArtKit.Show(board, new MeshBuilder().Box(new Vector3(area * 2.3f, area * 2.3f, 0.05f), ToolkitUi.Card, ArtKit.At(0, 0, 0.1f))
            .Cylinder(area * 0.9f, 0.02f, 28, ToolkitUi.Poor, at: Matrix4x4.CreateRotationX(MathF.PI / 2) * ArtKit.At(0, 0, 0.06f))
            .Cylinder(area * 0.5f, 0.02f, 28, ToolkitUi.Card, at: Matrix4x4.CreateRotationX(MathF.PI / 2) * ArtKit.At(0, 0, 0.05f))
            .ToMesh("target board"), plain);
        // Makes a bar as a child of the board, so its motion is relative to the target, and
        // returns the Animator because that is what the aiming controller takes.
        Animator Crosshair(string name, Vector3 size)
        {
            var go = board.CreateChild(name);
            ArtKit.Show(go, new MeshBuilder().Box(size, ToolkitUi.Ink).ToMesh(name), plain);
            return go.AddComponent<Animator>();
        }
        // The bar called horizontal is thin and upright, since it marks a position along x; the
        // vertical one is the flat bar that marks a position along y.
        var horizontal = Crosshair("Horizontal crosshair", new Vector3(0.03f, area * 2.2f, 0.03f));
        var vertical = Crosshair("Vertical crosshair", new Vector3(area * 2.2f, 0.03f, 0.03f));
        // Around 15 particles are alive at once (30 a second for 0.5 s), and each drifts about
        // 0.075 units before it has shrunk to nothing, which keeps the glow tight round the point.
        var glow = board.CreateChild("Critical point").AddComponent<ParticleEffect>(p =>
        {
            p.RateOverTime = 30;
            p.StartLifetime = 0.5f;
            p.StartSpeed = 0.15f;
            p.StartSize = 0.08f;
            p.EndSizeFactor = 0f;
            p.Shape = ParticleShape.Sphere;
            p.StartColor = ToolkitUi.Good;
            p.EndColor = ToolkitUi.Good.WithAlpha(0);
        });
        var locked = board.CreateChild("Locked aim");
        ArtKit.Show(locked, new MeshBuilder().Sphere(0.06f, 12, 6, ToolkitUi.Blue, smooth: true).ToMesh("locked"), plain);
        // The marker stays hidden until the Aim button shows it, so no locked point is seen before
        // the first attempt.
        locked.SetActive(false);
        Aiming = board.AddComponent<AimingController>(a =>
        {
            a.horizontalCrosshairAnimator = horizontal;
            a.verticalCrosshairAnimator = vertical;
            a.criticalPointParticle = glow;
            a.finalCrosshairPoint = locked.Transform;
            a.areaOfTargetInHorizontal = area;
            a.areaOfTargetInVertical = area;
            a.areaOfCriticalPointInHorizontal = 0.6f;
            a.areaOfCriticalPointInVertical = 0.6f;
            a.defaultForwardVelocity = 2.5f;
            a.OnPassingTheAccuracyEvaluation = v =>
            {
                // The gauge's callback writes to the same label, so it shows whichever result came
                // last, aim or power.
                status.Text = $"Accuracy: {v:0.00}";
                kit.Log($"OnPassingTheAccuracyEvaluation({v:0.00})");
            };
        });

        // The gauge: a dial with a needle turned about its z axis between 90 and 270 degrees.
        var gauge = kit.World.CreateChild("Gauge");
        gauge.Transform.Position = room.At(150, -40, 0.2f);
        ArtKit.Show(gauge, new MeshBuilder()
            .Cylinder(area, 0.04f, 32, ToolkitUi.Card, at: Matrix4x4.CreateRotationX(MathF.PI / 2) * ArtKit.At(0, 0, 0.08f))
            .Box(new Vector3(0.05f, area * 0.35f, 0.03f), ToolkitUi.Good, ArtKit.At(0, area * 0.78f, 0.04f)).ToMesh("gauge"), plain);
        var needle = gauge.CreateChild("Needle");
        // The box is shifted down by half its length, so its top end sits on the pivot and it
        // hangs to -0.9 of the area. Turned 180 degrees it points straight up at the green mark,
        // which spans about 0.6 to 0.95 of the area above the centre.
        ArtKit.Show(needle, new MeshBuilder().Box(new Vector3(0.04f, area * 0.9f, 0.03f), ToolkitUi.Accent, ArtKit.At(0, -area * 0.45f, 0)).ToMesh("needle"), plain);
        var bar = gauge.AddComponent<PowerBarController>(p =>
        {
            p.powerBarIndicator = needle.Transform;
            p.powerBarFBX = needle;
            p.defaultAngulerVelocity = 160f;
            p.OnPassingTheAccuracyEvaluation = v =>
            {
                status.Text = $"Power: {v:0.00}";
                kit.Log($"Power bar: OnPassingTheAccuracyEvaluation({v:0.00})");
            };
        });
        PowerBar = bar;

        // The ball bounces on game time and the follower loops on it, so both show the time scale.
        var ball = kit.World.CreateChild("Ball");
        ArtKit.Show(ball, new MeshBuilder().Sphere(0.12f, 14, 8, ToolkitUi.Poor, smooth: true).ToMesh("ball"), plain);
        ball.Transform.Position = room.At(420, -170);
        // An endless there-and-back tween with 0.5 s per leg in game time: at a time scale of 0.25
        // a leg takes 2 real seconds, which makes the slowdown visible.
        ball.Transform.TweenPosition(room.At(420, 170), 0.5f).SetEase(Ease.InSine).SetLoops(-1, LoopType.Yoyo);
        var runner = kit.World.CreateChild("Runner");
        ArtKit.Show(runner, new MeshBuilder().Box(new Vector3(0.12f, 0.12f, 0.12f), ToolkitUi.Blue).ToMesh("runner"), plain);
        Follower = kit.World.AddComponent<PositionFollowingController>(f =>
        {
            f.defaultForwardVelocity = 1.2f;
            f.isRotateOverThePoint = true;
        });
        // The order of the points is the route: along the top, down the right side, back along the
        // bottom and up to the start.
        var corners = new List<Vector3> { room.At(-60, 190), room.At(330, 190), room.At(330, -190), room.At(-60, -190) };
        var follower = Follower;
        // Captured by both the readout and the follower's loop callback, so the two share one
        // counter, which starts at 0 with each Build.
        var loops = 0;

        m_Aim = kit.Button("Aim (then tap twice in the field)", () =>
        {
            locked.SetActive(true);
            Aiming.PreProcess(() => kit.Log("OnTargetLocked"), null, Vector3.Zero);
            kit.Log("PreProcess: the horizontal crosshair sweeps");
        });
        m_Power = kit.Button("Power bar (then tap)", () =>
        {
            bar.ShowPowerBar(() => kit.Log("OnPowerBarSet"), 0f);
            kit.Log("ShowPowerBar");
        });
        var time = Time;
        m_Time = kit.Buttons(
            ("Slow", () => time.DoSlowMotion(true, 0f, 0.25f, null, () => kit.Log($"Slow motion: time scale {kit.Engine.Time.TimeScale:0.00}"))),
            ("Fast", () => time.DoFastMotion(true, 1f, 2f, null, () => kit.Log($"Fast motion: time scale {kit.Engine.Time.TimeScale:0.00}"))),
            ("Restore", () => time.RestoreToInitialTimeScale(() => kit.Log($"Restored: time scale {kit.Engine.Time.TimeScale:0.00}"))));
        kit.World.AddComponent<ToolkitReadout>(r =>
        {
            r.label = kit.Label("", 34, ToolkitUi.Muted, 56);
            r.read = () => $"time scale {kit.Engine.Time.TimeScale:0.00}   loops {loops}";
        });
        // Comes last because the action uses the touch controller, the follower, the corners and
        // the runner, which must exist by the time it runs.
        kit.World.AddComponent<ToolkitWhenAwake>(w => w.action = () =>
        {
            touches.EnableTouchController();
            follower.StartPositionFollowingController(corners, runner.Transform, Vector3.Zero, 0, null, () => loops++);
        });
    }

    public override void Leave(StationKit kit)
    {
        // The time scale belongs to the engine rather than to this station's world, so a slow or
        // fast motion left running would carry over to whatever is shown next. If Build never ran,
        // Time is null and the scale becomes 1.
        kit.Engine.Time.TimeScale = Time?.InitialTimeScaleOnGameStart ?? 1f;
        kit.Engine.Time.FixedDeltaTime = 0.02f;
    }

    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        var field = m_Room!.Area;
        yield return StationKit.Tap(m_Aim!, 40);
        yield return StationKit.Tap(field, 50);
        yield return StationKit.Tap(field, 40);
        yield return StationKit.Tap(m_Power!, 45);
        yield return StationKit.Tap(field, 30);
        // Indices follow the order given to kit.Buttons: 0 is slow, 1 is fast, 2 is restore.
        // Restore comes last so the run ends by easing time back.
        yield return StationKit.Tap(m_Time![0], 100);
        yield return StationKit.Tap(m_Time[1], 80);
        yield return StationKit.Tap(m_Time[2], 80);
    }
}
