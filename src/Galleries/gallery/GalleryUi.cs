using System.Numerics;
using Kerbside.Engine;
using Kerbside.Art;

/// <summary>The gallery's UI samples, laid out on a 1080 × 1920 reference screen.</summary>
public static class GalleryUi
{
    public static readonly Color Ink = UiPalette.Ink;
    public static readonly Color Muted = Color.FromHex("#7A8499");
    public static readonly Color Accent = UiPalette.Accent;
    public static readonly Color Card = UiPalette.Card;
    public static readonly Color Track = UiPalette.Track;
    public static readonly Color Good = UiPalette.Good;
    public static readonly Color Poor = UiPalette.Poor;

    /// <summary>Reference units from the top of the screen to the title card's lower edge.</summary>
    public const float TitleCardBottom = 44f + 180f;

    /// <summary>Reference units from the bottom of the screen to the info card's upper edge.</summary>
    public const float InfoCardTop = 44f + 520f;

    /// <summary>
    /// The middle of the band the two cards leave free, in the picture's vertical range -1 (bottom) to 1 (top): where
    /// the camera puts the exhibit.
    /// </summary>
    public static float BandCentre => ((1920f - TitleCardBottom) + InfoCardTop) / 1920f - 1f;

    public static GalleryPanel Build(EngineCore engine)
    {
        var root = new GameObject(GalleryScene.CanvasObjectName, engine);
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>();

        // Title card at the top.
        var title = Box(root, "TitleCard", new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(980, TitleCardBottom - 44f), Card, 56,
            shadow: true);
        Text(title, "Title", "KERBSIDE MOTORS", 70, Ink, new Vector2(0, 24), new Vector2(920, 96));
        Text(title, "Subtitle", "The showroom gallery", 38, Accent, new Vector2(0, -44), new Vector2(920, 56));

        // Info card at the bottom.
        var card = Box(root, "InfoCard", new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(980, InfoCardTop - 44f), Card, 64,
            shadow: true);
        // The exhibit's picture in a rounded frame, its name and a line about it.
        var frame = Box(card, "PictureFrame", new Vector2(0.5f, 0.5f), new Vector2(-385, 150), new Vector2(150, 150), Track, 36);
        var picture = Box(frame, "Picture", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 140), Color.White, 0);
        var titleLabel = Text(card, "ExhibitTitle", "", 72, Ink, new Vector2(5, 182), new Vector2(600, 100), TextAlignment.MiddleLeft);
        var detailLabel = Text(card, "ExhibitDetail", "", 38, Muted, new Vector2(5, 112), new Vector2(600, 60), TextAlignment.MiddleLeft);

        // Radial counter: a track circle with a pie that fills as the row goes by.
        var counter = Box(card, "Counter", new Vector2(0.5f, 0.5f), new Vector2(372, 148), new Vector2(150, 150), Track, 75);
        var counterFill = Box(counter, "CounterFill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150), Accent, 75);
        counterFill.GetComponent<Image>()!.FillMethod = FillMethod.Radial360;
        counterFill.GetComponent<Image>()!.FillOrigin = 2;
        Box(counter, "CounterHole", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 104), Card, 52);
        var counterLabel = Text(counter, "CounterText", "", 34, Ink, Vector2.Zero, new Vector2(110, 60));

        // The filling bar with its name and value.
        var meterLabel = Text(card, "MeterName", "", 36, Muted, new Vector2(-230, 20), new Vector2(440, 50), TextAlignment.MiddleLeft);
        var meterValue = Text(card, "MeterValue", "", 36, Ink, new Vector2(300, 20), new Vector2(260, 50), TextAlignment.MiddleRight);
        var track = Box(card, "MeterTrack", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(880, 46), Track, 23);
        var fill = Box(track, "MeterFill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 46), Good, 23);
        var meterFill = fill.GetComponent<Image>()!;
        meterFill.FillMethod = FillMethod.Horizontal;
        meterFill.FillAmount = 0;

        // The button.
        var buttonObject = Box(card, GalleryScene.NextButtonObjectName, new Vector2(0.5f, 0), new Vector2(0, 48),
            new Vector2(560, 136), Accent, 68, shadow: true);
        var button = buttonObject.AddComponent<Button>();
        buttonObject.AddComponent<ButtonShortcut>(k => k.Control = Control.Right);
        var buttonLabel = Text(buttonObject, "Label", "NEXT  >", 58, Color.White, Vector2.Zero, new Vector2(540, 120));
        buttonLabel.OutlineColor = UiPalette.AccentDark;
        buttonLabel.OutlineWidth = 3;

        return root.AddComponent<GalleryPanel>(p =>
        {
            p.TitleLabel = titleLabel;
            p.DetailLabel = detailLabel;
            p.MeterLabel = meterLabel;
            p.MeterValueLabel = meterValue;
            p.CounterLabel = counterLabel;
            p.MeterFill = meterFill;
            p.CounterFill = counterFill.GetComponent<Image>();
            p.Picture = picture.GetComponent<Image>();
            p.NextButton = button;
        });
    }

    private static readonly UiFactory.BoxShadow s_CardShadow = new(14, new Color(0.1f, 0.12f, 0.25f, 0.28f));

    /// <summary>A rounded box placed by its anchor point; a box with a shadow is a card and takes presses.</summary>
    private static GameObject Box(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        float radius, bool shadow = false) =>
        UiFactory.Box(parent, name, anchor, position, size, color, radius, shadow ? s_CardShadow : null, raycast: shadow);

    private static Label Text(GameObject parent, string name, string text, float size, Color color, Vector2 position, Vector2 box,
        TextAlignment alignment = TextAlignment.MiddleCenter) =>
        UiFactory.Text(parent, name, text, size, color, position, box, alignment, wrap: false);
}
