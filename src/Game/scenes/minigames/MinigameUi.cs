using System.Numerics;
using Kerbside.Engine;
using Kerbside.Art;

/// <summary>The small pieces of UI the performance games put over their pictures: a canvas on the game's layer,
/// cards, labels and bars, laid out in the 1080 × 1920 reference units.</summary>
public static class MinigameUi
{
    public static readonly Color Ink = UiPalette.Ink;
    public static readonly Color Muted = Color.FromHex("#6B778C");
    public static readonly Color Card = Color.FromHex("#FFFFFFF0");
    public static readonly Color Track = Color.FromHex("#E2E7F0");
    public static readonly Color Good = UiPalette.Good;
    public static readonly Color Accent = UiPalette.Accent;
    public static readonly Color Shadow = new(0.05f, 0.07f, 0.15f, 0.35f);

    /// <summary>A canvas on <paramref name="layer"/>, so it shows only while a camera that films the game is on.</summary>
    public static GameObject Canvas(GameObject parent, string name, int layer, int sortOrder = 20)
    {
        GameObject go = parent.CreateChild(name);
        go.Layer = layer;
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        return go;
    }

    public static GameObject Box(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        float radius, bool shadow = false)
    {
        GameObject go = parent.CreateChild(name);
        go.Layer = parent.Layer;
        go.AddComponent<RectTransform>(r =>
        {
            r.SetAnchors(anchor, anchor);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        go.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = radius;
            i.Shadow = shadow;
            i.ShadowOffset = new Vector2(0, -12);
            i.ShadowColor = Shadow;
            i.RaycastTarget = false;
        });
        return go;
    }

    public static Label Text(GameObject parent, string name, string text, float size, Color color, Vector2 position, Vector2 box,
        TextAlignment alignment = TextAlignment.MiddleCenter) =>
        UiFactory.Text(parent, name, text, size, color, position, box, alignment, wrap: true);

    /// <summary>A caption card across the top of the screen with a title and one line of help.</summary>
    public static (Label Title, Label Help) CaptionCard(GameObject canvas, string title, string help)
    {
        GameObject card = Box(canvas, "CaptionCard", new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(980, 260), Card, 48, shadow: true);
        Label t = Text(card, "Title", title, 64, Accent, new Vector2(0, 52), new Vector2(920, 90));
        Label h = Text(card, "Help", help, 46, Ink, new Vector2(0, -40), new Vector2(920, 120));
        return (t, h);
    }

    /// <summary>A bar that fills upwards: a track and a fill image (fill 0 to start) with a caption under it.</summary>
    public static Image VerticalBar(GameObject parent, string name, Vector2 position, Vector2 size, string caption)
    {
        GameObject track = Box(parent, name, new Vector2(0.5f, 0.5f), position, size, Track, 22);
        GameObject fillObject = Box(track, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(16, 16), Good, 16);
        Image fill = fillObject.GetComponent<Image>()!;
        fill.FillMethod = FillMethod.Vertical;
        fill.FillOrigin = 0;
        fill.FillAmount = 0f;
        Text(parent, name + "Caption", caption, 38, Muted, position - new Vector2(0, size.Y * 0.5f + 40), new Vector2(size.X + 60, 60));
        return fill;
    }
}
