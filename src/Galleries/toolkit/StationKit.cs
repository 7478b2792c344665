using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// What a station builds with: its UI area (controls flow down it from the top, one row after another), its world
/// root for 3D objects (seen by the gallery's camera), the log panel, the gallery's own preference store, and the
/// controls it has added, which the default autoplay presses in order. Everything is made under the station's two
/// roots, which the gallery destroys when the player pages on.
/// </summary>
public sealed class StationKit
{
    /// <summary>Width of the station's area in reference units.</summary>
    public const float Width = 1000f;

    public const float RowHeight = 120f;
    public const float Gap = 18f;

    /// <summary>Frames the default autoplay waits after each gesture.</summary>
    public const int SettleFrames = 24;

    private readonly List<(GameObject Target, Action<PointerScript> Gesture)> _controls = new();
    private readonly ToolkitLogPanel _log;

    internal StationKit(EngineCore engine, GameObject ui, GameObject world, Camera camera, ToolkitLogPanel log,
        IPreferenceStore preferences, float height)
    {
        Engine = engine;
        Ui = ui;
        World = world;
        Camera = camera;
        _log = log;
        Preferences = preferences;
        Height = height;
    }

    public EngineCore Engine { get; }

    /// <summary>The station's UI area (<see cref="Width"/> × <see cref="Height"/>, between the info card and the log).</summary>
    public GameObject Ui { get; }

    /// <summary>The station's root for 3D objects; the camera looks at the world origin from -Z.</summary>
    public GameObject World { get; }

    public Camera Camera { get; }

    /// <summary>The gallery's own preference store (never the player's); the toolkit's services use it here too.</summary>
    public IPreferenceStore Preferences { get; }

    /// <summary>Height of the station's area in reference units.</summary>
    public float Height { get; }

    /// <summary>Reference units from the area's top to the next row.</summary>
    public float Cursor { get; private set; }

    /// <summary>The controls added so far, in order (what the default autoplay presses).</summary>
    public IReadOnlyList<GameObject> Controls => _controls.Select(c => c.Target).ToList();

    /// <summary>Writes a line to the log panel (and the engine's log).</summary>
    public void Log(string line) => _log.Write(line);

    /// <summary>Leaves empty room of <paramref name="height"/> (for 3D objects behind the UI, say).</summary>
    public void Space(float height) => Cursor += height + Gap;

    /// <summary>A card of the area's width and <paramref name="height"/> for a station's own drawing; its children are
    /// placed from its centre.</summary>
    public GameObject Panel(string name, float height, Color? color = null)
    {
        var panel = ToolkitUi.Box(Ui, name, new Vector2(0.5f, 1), new Vector2(0, -Cursor), new Vector2(Width, height),
            color ?? ToolkitUi.Card.WithAlpha(0.92f), 36, shadow: true, raycast: false);
        Cursor += height + Gap;
        return panel;
    }

    /// <summary>A line of text across the area.</summary>
    public Label Label(string text, float size = 40f, Color? color = null, float height = 70f)
    {
        var row = Row("Label", height);
        return ToolkitUi.Text(row, "Text", text, size, color ?? ToolkitUi.Ink, Vector2.Zero, new Vector2(Width - 40, height),
            TextAlignment.MiddleCenter, wrap: true);
    }

    /// <summary>One button across the area.</summary>
    public Button Button(string text, Action onClick) => Buttons((text, onClick))[0];

    /// <summary>A row of buttons of equal width.</summary>
    public Button[] Buttons(params (string Text, Action OnClick)[] buttons)
    {
        ArgumentOutOfRangeException.ThrowIfZero(buttons.Length);
        var row = Row("Buttons", RowHeight);
        var width = (Width - Gap * (buttons.Length - 1)) / buttons.Length;
        var made = new Button[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            var (text, onClick) = buttons[i];
            var x = -Width * 0.5f + width * (i + 0.5f) + Gap * i;
            var b = MakeButton(row, text, new Vector2(x, 0), new Vector2(width, RowHeight), ToolkitUi.Accent);
            b.OnClick.AddListener(onClick);
            AddControl(b.GameObject, TapOn(b.GameObject));
            made[i] = b;
        }
        return made;
    }

    /// <summary>An on/off switch with its name; <paramref name="changed"/> hears each flip.</summary>
    public ToolkitSwitch Switch(string text, bool on, Action<bool> changed)
    {
        var row = ToolkitUi.Box(Ui, "Switch " + text, new Vector2(0.5f, 1), new Vector2(0, -Cursor), new Vector2(Width, RowHeight),
            ToolkitUi.Card, 30, shadow: true);
        Cursor += RowHeight + Gap;
        row.AddComponent<Button>(b => b.PressedScale = 0.98f);
        ToolkitUi.Text(row, "Name", text, 40, ToolkitUi.Ink, new Vector2(-120, 0), new Vector2(Width - 300, RowHeight), TextAlignment.MiddleLeft);
        var state = ToolkitUi.Text(row, "State", "", 34, ToolkitUi.Muted, new Vector2(Width * 0.5f - 250, 0), new Vector2(90, RowHeight), TextAlignment.MiddleRight);
        var pill = ToolkitUi.Box(row, "Pill", new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(150, 76), ToolkitUi.Track, 38, raycast: false);
        var knobObject = ToolkitUi.Box(pill, "Knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64), Color.White, 32, shadow: true, raycast: false);
        var sw = row.AddComponent<ToolkitSwitch>(s =>
        {
            s.isOn = on;
            s.pill = pill.GetComponent<Image>();
            s.knob = knobObject.GetComponent<RectTransform>();
            s.stateLabel = state;
            s.changed = changed;
        });
        AddControl(row, TapOn(row));
        return sw;
    }

    /// <summary>A row of options of which one is chosen, under its name; <paramref name="changed"/> hears the choice.</summary>
    public ToolkitChoice Choice(string text, string[] options, int chosen, Action<int> changed)
    {
        ArgumentOutOfRangeException.ThrowIfZero(options.Length);
        Label(text, 36, ToolkitUi.Muted, 50);
        var row = Row("Choice " + text, RowHeight);
        var width = (Width - Gap * (options.Length - 1)) / options.Length;
        var buttons = new List<Button>();
        for (var i = 0; i < options.Length; i++)
        {
            var x = -Width * 0.5f + width * (i + 0.5f) + Gap * i;
            buttons.Add(MakeButton(row, options[i], new Vector2(x, 0), new Vector2(width, RowHeight), ToolkitUi.Track));
        }
        var choice = row.AddComponent<ToolkitChoice>(c =>
        {
            c.options = buttons;
            c.chosen = chosen;
            c.changed = changed;
        });
        foreach (var b in buttons) AddControl(b.GameObject, TapOn(b.GameObject));
        return choice;
    }

    /// <summary>A slider with its name and value text; <paramref name="changed"/> hears every new value.</summary>
    public ToolkitSlider Slider(string text, float min, float max, float value, Func<float, string>? format, Action<float> changed)
    {
        var row = ToolkitUi.Box(Ui, "Slider " + text, new Vector2(0.5f, 1), new Vector2(0, -Cursor), new Vector2(Width, 170),
            ToolkitUi.Card, 30, shadow: true, raycast: false);
        Cursor += 170 + Gap;
        ToolkitUi.Text(row, "Name", text, 38, ToolkitUi.Ink, new Vector2(-200, 42), new Vector2(Width - 440, 60), TextAlignment.MiddleLeft);
        var valueLabel = ToolkitUi.Text(row, "Value", "", 40, ToolkitUi.Accent, new Vector2(Width * 0.5f - 230, 42), new Vector2(400, 60), TextAlignment.MiddleRight);
        var trackWidth = Width - 100;
        var track = ToolkitUi.Box(row, "Track", new Vector2(0.5f, 0.5f), new Vector2(0, -32), new Vector2(trackWidth, 70), ToolkitUi.Card.WithAlpha(0.01f), 0);
        var groove = ToolkitUi.Box(track, "Groove", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(trackWidth, 24), ToolkitUi.Track, 12, raycast: false);
        var fill = ToolkitUi.Box(groove, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(trackWidth, 24), ToolkitUi.Accent, 12, raycast: false);
        fill.GetComponent<Image>()!.FillMethod = FillMethod.Horizontal;
        var knob = ToolkitUi.Box(track, "Knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64), Color.White, 32, shadow: true, raycast: false);
        ToolkitUi.Box(knob, "Dot", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26, 26), ToolkitUi.Accent, 13, raycast: false);
        var slider = track.AddComponent<ToolkitSlider>(s =>
        {
            s.min = min;
            s.max = max;
            s.value = value;
            s.fill = fill.GetComponent<Image>();
            s.knob = knob.GetComponent<RectTransform>();
            s.valueLabel = valueLabel;
            s.format = format;
            s.changed = changed;
        });
        AddControl(track, script =>
        {
            var r = track.GetComponent<RectTransform>()!.ScreenRect;
            script.Swipe(new Vector2(r.X + r.Width * 0.1f, r.Center.Y), new Vector2(r.Width * 0.8f, 0), frames: 30);
        });
        return slider;
    }

    /// <summary>
    /// A round handle in <paramref name="parent"/> (a panel) at <paramref name="at"/> (reference units from its centre)
    /// that the player drags about; <paramref name="moved"/> hears its new place. The default autoplay drags it by
    /// <paramref name="autoplayDrag"/>.
    /// </summary>
    public ToolkitDraggable Handle(GameObject parent, string name, Vector2 at, float size, Color color, Action<Vector2> moved,
        Vector2 autoplayDrag = default)
    {
        var handle = ToolkitUi.Box(parent, name, new Vector2(0.5f, 0.5f), at, new Vector2(size, size), color, size * 0.5f, shadow: true);
        var drag = handle.AddComponent<ToolkitDraggable>(d => d.moved = moved);
        var by = autoplayDrag == default ? new Vector2(160, -90) : autoplayDrag;
        AddControl(handle, Drag(handle, by, frames: 24).Gesture!);
        return drag;
    }

    /// <summary>The world point on the plane <paramref name="depth"/> in front of the camera that shows at the centre
    /// of <paramref name="element"/> (to put a 3D object under a UI spot).</summary>
    public Vector3 WorldAt(GameObject element, float depth)
    {
        var rect = element.GetComponent<RectTransform>() ?? throw new ArgumentException($"'{element.Name}' is not a UI element.", nameof(element));
        var c = rect.ScreenRect.Center;
        return Camera.ScreenToWorldPoint(new Vector3(c.X, c.Y, depth));
    }

    /// <summary>A tap on a control, then <paramref name="wait"/> frames.</summary>
    public static AutoplayStep Tap(Component control, int wait = SettleFrames) => Tap(control.GameObject, wait);

    public static AutoplayStep Tap(GameObject control, int wait = SettleFrames) => new(TapOn(control), wait);

    /// <summary>A drag from a control's centre by <paramref name="by"/> reference units over <paramref name="frames"/> frames.</summary>
    public static AutoplayStep Drag(GameObject control, Vector2 by, int frames = 24, int wait = SettleFrames) =>
        new(script =>
        {
            var r = control.GetComponent<RectTransform>()!;
            script.Swipe(r.ScreenRect.Center, by * (r.Canvas?.ScaleFactor ?? 1f), frames);
        }, wait);

    /// <summary>The default autoplay: every control's own gesture, in the order added.</summary>
    public IEnumerable<AutoplayStep> PressEveryControl()
    {
        foreach (var (target, gesture) in _controls.ToArray())
            yield return new AutoplayStep(script =>
            {
                if (!target.IsDestroyed && target.ActiveInHierarchy) gesture(script);
            }, SettleFrames);
    }

    /// <summary>Adds a control of the station's own making to the list the default autoplay presses.</summary>
    public void AddControl(GameObject target, Action<PointerScript> gesture) => _controls.Add((target, gesture));

    /// <summary>A tap on the centre of a UI element, held a few frames so the press shows.</summary>
    public static Action<PointerScript> TapOn(GameObject target) => script =>
    {
        var r = target.GetComponent<RectTransform>() ?? throw new ArgumentException($"'{target.Name}' is not a UI element.", nameof(target));
        script.Tap(r.ScreenRect.Center, holdFrames: 6);
    };

    private GameObject Row(string name, float height)
    {
        var row = ToolkitUi.Area(Ui, name, new Vector2(0.5f, 1), new Vector2(0, -Cursor), new Vector2(Width, height));
        Cursor += height + Gap;
        return row;
    }

    internal static Button MakeButton(GameObject parent, string text, Vector2 position, Vector2 size, Color color)
    {
        var go = ToolkitUi.Box(parent, "Button " + text, new Vector2(0.5f, 0.5f), position, size, color, size.Y * 0.5f, shadow: true);
        var button = go.AddComponent<Button>();
        var label = ToolkitUi.Text(go, "Label", text, 40, Color.White, Vector2.Zero, size - new Vector2(20, 0));
        label.OutlineColor = ToolkitUi.AccentDark;
        label.OutlineWidth = color == ToolkitUi.Accent ? 2 : 0;
        return button;
    }
}
