using System.Numerics;
using Kerbside.Engine;
using Kerbside.Art;

/// <summary>
/// The toolkit gallery's look and its small UI factory: rounded boxes placed by an anchor point and text labels, on the
/// 1080 × 1920 reference screen. The gallery's frame and the stations' controls are all made with these.
/// </summary>
public static class ToolkitUi
{
    public static readonly Color Ink = UiPalette.Ink;
    public static readonly Color Muted = Color.FromHex("#66708A");
    public static readonly Color Accent = UiPalette.Accent;
    public static readonly Color AccentDark = UiPalette.AccentDark;
    public static readonly Color Blue = UiPalette.Blue;
    public static readonly Color Card = UiPalette.Card;
    public static readonly Color Track = UiPalette.Track;
    public static readonly Color Good = UiPalette.Good;
    public static readonly Color Poor = UiPalette.Poor;
    public static readonly Color Night = Color.FromHex("#1E2A3AE8");
    public static readonly Color LogText = Color.FromHex("#D8F5E4");
    public static readonly Color SkyTop = Color.FromHex("#5B8DEF");
    public static readonly Color SkyBottom = Color.FromHex("#F6D7B0");

    private static readonly UiFactory.BoxShadow s_Shadow = new(10, new Color(0.1f, 0.12f, 0.25f, 0.25f));

    /// <summary>A rounded box whose pivot sits on its anchor point (at the same fraction of the box).</summary>
    public static GameObject Box(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        float radius, bool shadow = false, bool raycast = true) =>
        UiFactory.Box(parent, name, anchor, position, size, color, radius, shadow ? s_Shadow : null, raycast);

    /// <summary>An empty element (no picture) placed like <see cref="Box"/>.</summary>
    public static GameObject Area(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiFactory.Area(parent, name, anchor, position, size);

    /// <summary>A label centred on <paramref name="position"/> within its parent, in a box of <paramref name="box"/>.</summary>
    public static Label Text(GameObject parent, string name, string text, float size, Color color, Vector2 position, Vector2 box,
        TextAlignment alignment = TextAlignment.MiddleCenter, bool wrap = false) =>
        UiFactory.Text(parent, name, text, size, color, position, box, alignment, wrap);
}
