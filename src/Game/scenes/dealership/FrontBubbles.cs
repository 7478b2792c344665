using com.brindlecove.Gameplay;
using Kerbside.Engine;

/// <summary>
/// The front's expression bubbles: a canvas of their own drawn under the dealing screen's (so a card, a stamp or the
/// hint always covers a bubble), one bubble for the customer and one for the officer, both seen through the front's
/// camera and kept above the card, and the listener that shows them at the characters' reactions.
/// </summary>
public static class FrontBubbles
{
    public const string CanvasObjectName = "BubbleCanvas";

    /// <summary>Below the dealing canvas's sort order.</summary>
    public const int SortOrder = 4;

    public static CustomerBubbles Build(EngineCore engine, Camera frontCamera, UIManager screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        GameObject canvas = UiKit.Canvas(engine, CanvasObjectName, SortOrder);
        RectTransform? card = screen.GetComponent<DealCardFeel>()?.cardHolder;
        ExpressionBubble Bubble(string name)
        {
            ExpressionBubble b = ExpressionBubble.Build(canvas, name);
            b.viewCamera = frontCamera;
            b.keepClearOf = card;
            return b;
        }
        ExpressionBubble customer = Bubble("CustomerBubble");
        ExpressionBubble officer = Bubble("OfficerBubble");
        return canvas.AddComponent<CustomerBubbles>(c =>
        {
            c.customerBubble = customer;
            c.officerBubble = officer;
            c.screen = screen;
        });
    }
}
