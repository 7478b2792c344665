/*
 * Runs three small tutorials through one manager and shows a separate hint overlay. A step is
 * known by its index everywhere: in the names, the start and reset buttons, the status line and
 * the manager's own list, so these must keep one order. Build makes the buttons and texts first
 * because the steps refer to them, then the manager, and then the start and Done handlers that
 * need it. While a step runs, the manager swaps the start row for the marker in the pad. Whether a
 * step is done is asked of the manager each time and not stored here.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using com.brindlecove.UI;
using Kerbside.Engine;

/// <summary>
/// Tutorials: three steps (tap anywhere, swipe right, and one the game ends with its Done button), each remembered as
/// done in the gallery's store until its reset; the start buttons hide while a step runs. The swipe is measured in
/// world units through an orthographic camera of the station's own; the arrow keys swipe too. A hint overlay shows on
/// request and leaves on the next touch.
/// </summary>
public sealed class TutorialsStation : ToolkitStation
{
    private Button[]? m_Start;
    private Button[]? m_Reset;
    private Button? m_Done;
    private Button? m_Hint;
    private GameObject? m_Pad;

    public override string Title => "Tutorials";

    public override string About =>
        "Start a step, then do what it says: tap anywhere, swipe right by 1.5 world units (or press the right arrow), or " +
        "press Done. A finished step is refused until it is reset. Show hint: an overlay that leaves on the next touch.";

    /// <summary>The tutorial manager and the hint overlay made for the station (for tests).</summary>
    public TutorialManager? Tutorials { get; private set; }

    public TutorialController? Hint { get; private set; }

    public override void Build(StationKit kit)
    {
        // Swipe lengths are world units of an orthographic camera: one that only measures (it draws nothing).
        var measureObject = kit.World.CreateChild("TutorialInputCamera");
        measureObject.Transform.Position = new Vector3(0, 0, 10);
        measureObject.Transform.EulerAngles = new Vector3(0, 180, 0);
        var measure = measureObject.AddComponent<Camera>(c =>
        {
            c.Projection = Projection.Orthographic;
            c.OrthographicSize = 5;
        });
        measure.Enabled = false;
        // Passes the measuring camera through the manager's static check before the same camera is
        // assigned to inputCamera below.
        TutorialManager.CheckInputCamera(measure);

        // The shared instance may be missing, or may refer to an object already destroyed. Either
        // case makes a new one in this station's world, and otherwise the existing one is reused.
        var touches = GlobalTouchController.Instance;
        if (touches is null || touches.IsDestroyed) touches = kit.World.CreateChild("GlobalTouchController").AddComponent<GlobalTouchController>();
        touches.EnableTouchController();

        // An area of its own lets the whole row be hidden as one object when a step starts. It is
        // placed at the kit's cursor, so the cursor must move on only afterwards.
        var startRow = ToolkitUi.Area(kit.Ui, "StartRow", new Vector2(0.5f, 1), new Vector2(0, -kit.Cursor), new Vector2(StationKit.Width, StationKit.RowHeight));
        kit.Space(StationKit.RowHeight);
        var names = new[] { "Tap", "Swipe right", "Done" };
        m_Start = names.Select((n, i) =>
        {
            // Three equal widths with two gaps between them. For a row of 1000 and a gap of 20,
            // each button is 320 wide and the centres fall at -340, 0 and 340.
            var width = (StationKit.Width - 2 * StationKit.Gap) / 3;
            var b = StationKit.MakeButton(startRow, "Start " + n, new Vector2(-StationKit.Width / 2 + width * (i + 0.5f) + StationKit.Gap * i, 0),
                new Vector2(width, StationKit.RowHeight), ToolkitUi.Accent);
            // These buttons are made by hand, so they have to be registered with the kit here.
            kit.AddControl(b.GameObject, StationKit.TapOn(b.GameObject));
            return b;
        }).ToArray();

        m_Pad = kit.Panel("TouchPad", 330, ToolkitUi.Card.WithAlpha(0.75f));
        var stepText = ToolkitUi.Text(m_Pad, "StepText", "Start a step", 50, ToolkitUi.Ink, new Vector2(0, 95), new Vector2(900, 80));
        var marker = ToolkitUi.Box(m_Pad, "RunningMarker", new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(860, 90), ToolkitUi.Blue.WithAlpha(0.18f), 45, raycast: false);
        ToolkitUi.Text(marker, "Hint", "the step waits for you here", 34, ToolkitUi.Blue, Vector2.Zero, new Vector2(820, 80));
        // Starts hidden, like the Done button below. Both are listed in a step's activeObject,
        // which is how they come to show.
        marker.SetActive(false);
        m_Done = StationKit.MakeButton(m_Pad, "Done", new Vector2(0, -115), new Vector2(300, 90), ToolkitUi.Good);
        m_Done.GameObject.SetActive(false);

        var status = kit.Label("", 34, ToolkitUi.Muted, 60);
        m_Reset = kit.Buttons(names.Select((n, i) => ("Reset " + n, (Action)(() =>
        {
            // Tutorials is still null when this handler is made. It is read at the click, after
            // Build has set it, and the same goes for Hint in the button below.
            Tutorials!.ResetTutorial(i);
            kit.Log($"ResetTutorial({i}): \"{n}\" can run again");
        }))).ToArray());
        m_Hint = kit.Button("Show hint", () =>
        {
            // Read before the call, which would otherwise make the overlay look as if it had been
            // showing already.
            var was = Hint!.IsTutorialShowing;
            Hint.ShowTutorial(true);
            kit.Log(was ? "ShowTutorial(): already showing" : "ShowTutorial(): APPEAR, the next touch hides it");
        });

        // Makes one step. All steps share the text, the marker and the hidden start row, and only
        // the objects in shown differ. A zero swipe with no callback is the tap step, a direction
        // makes it a swipe, and callback leaves the ending to the game.
        TutorialManager.Tutorial Step(string name, Vector2 swipe, bool callback, string text, params GameObject[] shown)
        {
            var t = new TutorialManager.Tutorial
            {
                name = name,
                tutorialText = text,
                tutorialTextReference = stepText,
                swipeDirection = swipe,
                breakByCallback = callback,
                activeObject = [marker, .. shown],
                deactiveObject = [startRow],
            };
            t.OnTutorialStart.AddListener(() => kit.Log($"OnTutorialStart: {name}"));
            t.OnTutorialEnd.AddListener(() =>
            {
                // Replaces the instruction in the shared label, and the text stays until another
                // step writes its own.
                stepText.Text = $"\"{name}\" done";
                kit.Log($"OnTutorialEnd: {name}");
            });
            return t;
        }
        Tutorials = kit.World.CreateChild("TutorialManager").AddComponent<TutorialManager>(m =>
        {
            m.inputCamera = measure;
            // The order gives each step its index. The Done handler passes a literal 2, so moving
            // the third step means changing that call too.
            m.tutorial =
            [
                Step(names[0], Vector2.Zero, false, "Tap anywhere"),
                Step(names[1], new Vector2(1, 0), false, "Swipe right"),
                Step(names[2], Vector2.Zero, true, "Press Done when ready", m_Done.GameObject),
            ];
        });
        var tutorials = Tutorials;
        for (var i = 0; i < m_Start.Length; i++)
        {
            // A for loop has one variable for all its passes. Without this copy, each handler
            // would see its final value, 3, when clicked.
            var index = i;
            m_Start[i].OnClick.AddListener(() =>
            {
                // Asked before the start so that the log can tell a refused start from a real one.
                var done = tutorials.IsTutorialComplete(index);
                tutorials.StartTutorial(index);
                kit.Log(done ? $"StartTutorial({index}): already completed, reset to see it again" : $"StartTutorial({index})");
            });
        }
        m_Done.OnClick.AddListener(() => tutorials.CompleteTutorialByCallback(2));
        // Rebuilt from the manager every frame, so that completions and resets show without any
        // event.
        kit.World.AddComponent<ToolkitEveryFrame>(e => e.action = () =>
            status.Text = string.Join("   ", names.Select((n, i) => $"{n}: {(tutorials.IsTutorialComplete(i) ? "done" : "to do")}")));

        // The hint overlay, over the whole station, leaves on the next touch.
        var overlayCanvas = kit.World.CreateChild("HintCanvas");
        overlayCanvas.AddComponent<RectTransform>();
        overlayCanvas.AddComponent<Canvas>(c => c.SortOrder = 300);
        var bubble = ToolkitUi.Box(overlayCanvas, "HintBubble", new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(820, 300),
            ToolkitUi.Night, 60, shadow: true, raycast: false);
        ToolkitUi.Text(bubble, "Text", "Swipe on the card to pick a deal!\n(touch anywhere to close)", 44, Color.White, Vector2.Zero, new Vector2(760, 260), wrap: true);
        var animator = bubble.AddComponent<Animator>(a => a.Controller = UiPanelAnimations.StartingHidden);
        Hint = kit.World.CreateChild("TutorialController").AddComponent<TutorialController>(t => t.tutorialAnimator = animator);
        var hint = Hint;
        kit.World.AddComponent<ToolkitEveryFrame>(e =>
        {
            // Remembers the last frame's state so that only the change is logged. Frames of
            // hidden, showing, showing, hidden log once, on the fourth.
            var was = false;
            e.action = () =>
            {
                if (was && !hint.IsTutorialShowing) kit.Log("OnTouchDown: HideTutorial(), DISAPPEAR");
                was = hint.IsTutorialShowing;
            };
        });
    }

    // Each step done its way (a swipe too short first), one refused when done, reset and done again; the hint shown and
    // touched away.
    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        // Assumes that the steps are not yet done, as a finished one is refused. The run itself
        // leaves all three completed.
        yield return StationKit.Tap(m_Start![0]);
        yield return StationKit.Tap(m_Pad!);
        yield return StationKit.Tap(m_Start[1]);
        yield return StationKit.Drag(m_Pad!, new Vector2(120, 0));
        yield return StationKit.Drag(m_Pad!, new Vector2(420, 0));
        yield return StationKit.Tap(m_Start[2]);
        // A tap on the pad must not end this step, which waits for its callback. The Done button,
        // visible only now, ends it on the next tap.
        yield return StationKit.Tap(m_Pad!);
        yield return StationKit.Tap(m_Done!);
        yield return StationKit.Tap(m_Start[0]);
        yield return StationKit.Tap(m_Reset![0]);
        yield return StationKit.Tap(m_Start[0]);
        yield return StationKit.Tap(m_Pad!);
        yield return StationKit.Tap(m_Hint!, 30);
        yield return StationKit.Tap(m_Pad!);
    }
}
