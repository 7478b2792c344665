/*
 * Supplies the shared colours, anchor points and small factory methods from which the dealership's
 * screens are built. Canvas makes the root of a screen; Node and Fill hang children below it,
 * copying the parent's layer as they go. Text and Button build on Node, while Panel and Key add a
 * component to an object that already exists. Nothing is remembered between calls, so callers keep
 * the returned objects they want to change later.
 */
using System.Numerics;
using Kerbside.Engine;
using Kerbside.Art;

/// <summary>The dealership's UI pieces: rounded cards, labels and buttons on a canvas of the 1080 × 1920 reference.</summary>
internal static class UiKit
{
    public static readonly Color Card = Color.FromHex("#FFFDF7");
    public static readonly Color CardEdge = Color.FromHex("#E6DCC8");
    public static readonly Color Ink = Color.FromHex("#1E2A3A");
    public static readonly Color InkSoft = Color.FromHex("#5B6878");
    public static readonly Color Plate = UiPalette.Plate;
    public static readonly Color Green = UiPalette.Profit;
    public static readonly Color Red = UiPalette.Loss;
    public static readonly Color Gold = UiPalette.DealGold;
    public static readonly Color Blue = Color.FromHex("#2F80ED");
    public static readonly Color MeterOff = Color.FromHex("#D9D4CA");
    public static readonly Color BodyOn = Color.FromHex("#F2994A");
    /// <summary>
    /// Static fields are initialised from top to bottom, so this must stay below Blue; above it, it
    /// would copy a colour that is not set yet.
    /// </summary>
    public static readonly Color PerformanceOn = Blue;
    public static readonly Color PictureFrame = Color.FromHex("#EEF3F8");
    public static readonly Color Skin = Color.FromHex("#FFE2C4");

    /// <summary>
    /// Anchors are fractions of the parent, with x running right and y running up. Offsets from Top
    /// are therefore negative to go down, and offsets from Bottom positive to go up.
    /// </summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>A screen-space canvas on the UI layer.</summary>
    public static GameObject Canvas(EngineCore engine, string name, int sortOrder)
    {
        var go = new GameObject(name, engine) { Layer = SpineScene.UiLayer };
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        return go;
    }

    /// <summary>An element placed by one anchor (both corners), its pivot and size.</summary>
    public static GameObject Node(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        GameObject child = parent.CreateChild(name);
        // The layer is copied once, here, so the parent's layer must be set before children are
        // made.
        child.Layer = parent.Layer;
        child.AddComponent<RectTransform>(rt =>
        {
            rt.SetAnchors(anchor, anchor);
            // Without a pivot the element hangs by the point it is anchored to: TopLeft with
            // position (40, -40) puts its top-left corner 40 right of and 40 below the parent's.
            // Both anchors being equal, SizeDelta is the element's full size.
            rt.Pivot = pivot ?? anchor;
            rt.AnchoredPosition = position;
            rt.SizeDelta = size;
        });
        return child;
    }

    /// <summary>An element that fills its parent.</summary>
    public static GameObject Fill(GameObject parent, string name)
    {
        GameObject child = parent.CreateChild(name);
        child.Layer = parent.Layer;
        child.AddComponent<RectTransform>(rt => rt.Stretch());
        return child;
    }

    /// <summary>
    /// Adds the image to the given object itself, not to a child. Raycast is off unless asked for,
    /// so a plain background is not a target for taps.
    /// </summary>
    public static Image Panel(GameObject go, Color color, float radius = 0, bool shadow = false, bool raycast = false) =>
        go.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = radius;
            i.Shadow = shadow;
            i.RaycastTarget = raycast;
        });

    public static Label Text(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, Color color, TextAlignment alignment = TextAlignment.MiddleCenter, float outline = 0, Vector2? pivot = null)
    {
        GameObject go = Node(parent, name, anchor, position, size, pivot);
        return go.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = fontSize;
            l.Color = color;
            l.Alignment = alignment;
            l.OutlineWidth = outline;
            l.OutlineColor = Color.FromHex("#00000099");
            // Labels start on one line; a caller with longer text switches WordWrap on in the
            // returned label.
            l.WordWrap = false;
        });
    }

    /// <summary>Gives <paramref name="button"/> a key: <paramref name="control"/> clicks it where a tap could, and its cap
    /// (unless <paramref name="cap"/> is false) names the key at <paramref name="capAnchor"/> (the top-right corner).</summary>
    public static Button Key(Button button, Control control, bool cap = true, Vector2? capAnchor = null)
    {
        button.GameObject.AddComponent<ButtonShortcut>(k =>
        {
            k.Control = control;
            k.ShowCap = cap;
            // With no anchor given, the shortcut keeps its own default for the cap.
            if (capAnchor is { } at) k.CapAnchor = at;
        });
        return button;
    }

    /// <summary>A rounded button with a caption.</summary>
    public static Button Button(GameObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, float fontSize = 60, Vector2? pivot = null)
    {
        GameObject go = Node(parent, name, anchor, position, size, pivot);
        // Half the shorter side rounds the ends fully: a 560 by 150 button gets a radius of 75.
        // Raycast is on so that the shape can be pressed.
        Panel(go, color, Math.Min(size.X, size.Y) * 0.5f, shadow: true, raycast: true);
        Button button = go.AddComponent<Button>();
        // WorkshopCanvas finds this label by the name "Caption" to change its text, so the name
        // must stay in step with that lookup.
        Text(go, "Caption", caption, Centre, Vector2.Zero, size, fontSize, Color.White, outline: 0);
        return button;
    }
}
