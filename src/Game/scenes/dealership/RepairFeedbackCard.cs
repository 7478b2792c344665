using System.Numerics;
using Kerbside.Engine;
using static UiKit;

/// <summary>
/// The card that says what a repair did, on a canvas of its own drawn over the workshop and over the performance
/// games' screens (which sort above the workshop's), so a solved game's message shows before it closes.
/// </summary>
public static class RepairFeedbackCard
{
    public const string CanvasObjectName = "RepairFeedbackCanvas";

    /// <summary>Above the games' canvases.</summary>
    public const int SortOrder = 30;

    public static RepairFeedback Build(EngineCore engine, WorkshopUI workshop)
    {
        ArgumentNullException.ThrowIfNull(workshop);
        GameObject canvas = Canvas(engine, CanvasObjectName, SortOrder);
        GameObject card = Node(canvas, "Card", Centre, new Vector2(0, 360), new Vector2(860, 250), Centre);
        Panel(card, Plate, 60, shadow: true);
        Label title = Text(card, "Title", RepairFeedback.TunedUpTitle, Centre, new Vector2(0, 48), new Vector2(820, 110), 88, Gold);
        Label value = Text(card, "Value", "", Centre, new Vector2(0, -58), new Vector2(820, 80), 56, Green);
        canvas.AddComponent<AudioSource>();
        return canvas.AddComponent<RepairFeedback>(f =>
        {
            f.workshop = workshop;
            f.card = card;
            f.titleLabel = title;
            f.valueLabel = value;
        });
    }
}
