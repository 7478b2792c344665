using System.Numerics;
using Kerbside.Engine;
using static UiKit;

/// <summary>The dealing screen's two panels over everything: the too-little-money notice and the arrest reward.</summary>
internal static class DealingModals
{
    private static readonly Color s_Scrim = Color.FromHex("#0A101880");

    public sealed record NoticeParts(GameObject Root, Label Text, Button Close);

    public sealed record BustedParts(GameObject Root, Button Collect);

    public static NoticeParts NotEnough(GameObject canvas)
    {
        GameObject root = Fill(canvas, "NotEnough");
        Panel(root, s_Scrim, raycast: true);
        GameObject card = Node(root, "Card", Centre, new Vector2(0, -120), new Vector2(860, 620), Centre);
        Panel(card, Card, 56, shadow: true);
        Text(card, "Title", "Not enough coins", Top, new Vector2(0, -50), new Vector2(800, 100), 76, Red, pivot: Top);
        Label text = Text(card, "Text", "", Centre, new Vector2(0, 30), new Vector2(800, 200), 56, Ink);
        text.WordWrap = true;
        Button close = UiKit.Button(card, "Close", "Close", Bottom, new Vector2(0, 60), new Vector2(420, 130), Ink, 60, Bottom);
        // Enter closes the notice, and so does Esc, as it closes any card (it never quits from here).
        UiKit.Key(close, Control.Confirm);
        UiKit.Key(close, Control.Back, cap: false);
        root.SetActive(false);
        return new NoticeParts(root, text, close);
    }

    public static BustedParts Busted(GameObject canvas)
    {
        GameObject root = Fill(canvas, "BustedPanel");
        Panel(root, s_Scrim, raycast: true);
        GameObject card = Node(root, "Card", Centre, new Vector2(0, -120), new Vector2(860, 680), Centre);
        Panel(card, Card, 56, shadow: true);
        GameObject badge = Node(card, "Badge", Top, new Vector2(0, -40), new Vector2(200, 200), Top);
        Panel(badge, Blue, 100, shadow: true);
        Text(badge, "Mark", "!", Centre, Vector2.Zero, new Vector2(200, 200), 120, Gold);
        Text(card, "Title", "Thief arrested!", Top, new Vector2(0, -270), new Vector2(800, 100), 76, Ink, pivot: Top);
        Text(card, "Text", "The police thank you", Top, new Vector2(0, -370), new Vector2(800, 70), 50, InkSoft, pivot: Top);
        Button collect = UiKit.Button(card, "Collect", "Collect 500", Bottom, new Vector2(0, 60), new Vector2(520, 140), Green, 64, Bottom);
        // The reward is already the player's: Esc takes it as Collect does rather than quitting over it.
        UiKit.Key(collect, Control.Confirm);
        UiKit.Key(collect, Control.Back, cap: false);
        root.SetActive(false);
        return new BustedParts(root, collect);
    }
}
