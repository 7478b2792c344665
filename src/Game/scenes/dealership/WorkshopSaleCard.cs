using System.Numerics;
using Kerbside.Engine;
using static UiKit;

/// <summary>The workshop's quick-sell card as built: the dimmed backdrop that holds it and its parts.</summary>
public sealed record WorkshopSaleCardParts(GameObject Backdrop, Image Picture, Label Name, Label Price, Label Paid, Label Profit,
    Button Cancel, Button Sell);

/// <summary>The workshop's body repair pieces as built: the five-segment bar and the tap-and-hold hint.</summary>
public sealed record WorkshopRepairParts(GameObject Bar, List<Image> Segments, GameObject Hint);

/// <summary>
/// Builds the workshop screen's repair and sale pieces on its canvas: the body repair's completion bar and its pulsing
/// hint, and the quick-sell card over a dimmed backdrop that takes every press, so nothing behind it (the arrows, the
/// back button) can be pressed while it is open.
/// </summary>
public static class WorkshopSaleCard
{
    public const string CancelCaption = "Cancel";
    public const string ConfirmCaption = "Sell";

    public static readonly Color Backdrop = Color.FromHex("#0D141CB0");
    public static readonly Color Grey = Color.FromHex("#8A96A5");

    /// <summary>The card; build it last on the canvas so it lies over everything else.</summary>
    public static WorkshopSaleCardParts Build(GameObject canvas)
    {
        GameObject backdrop = Fill(canvas, "SaleBackdrop");
        Panel(backdrop, Backdrop, raycast: true);

        GameObject card = Node(backdrop, "SaleCard", Centre, new Vector2(0, 40), new Vector2(920, 1120), Centre);
        Panel(card, Card, 56, shadow: true);
        Text(card, "Title", "Quick sale", Top, new Vector2(0, -40), new Vector2(860, 80), 64, Ink, pivot: Top);

        GameObject frame = Node(card, "PictureFrame", Top, new Vector2(0, -140), new Vector2(560, 340), Top);
        Panel(frame, PictureFrame, 36);
        GameObject pictureObject = Node(frame, "Picture", Centre, Vector2.Zero, new Vector2(520, 320), Centre);
        Image picture = Panel(pictureObject, Color.White, 24);
        Label name = Text(card, "Name", "", Top, new Vector2(0, -500), new Vector2(860, 76), 56, Ink, pivot: Top);

        Label price = Row(card, "Sale price", 0, Ink);
        Label paid = Row(card, "You paid", 1, InkSoft);
        Label profit = Row(card, "Profit", 2, Green);

        Button cancel = UiKit.Button(card, "Cancel", CancelCaption, Bottom, new Vector2(-215, 50), new Vector2(390, 130), Grey, 56, Bottom);
        Button sell = UiKit.Button(card, "Sell", ConfirmCaption, Bottom, new Vector2(215, 50), new Vector2(390, 130), Green, 56, Bottom);
        UiKit.Key(cancel, Control.Back);
        UiKit.Key(sell, Control.Confirm);
        backdrop.SetActive(false);
        return new WorkshopSaleCardParts(backdrop, picture, name, price, paid, profit, cancel, sell);
    }

    /// <summary>The completion bar (a caption and five segments) and the hint above it, both hidden until a repair.</summary>
    public static WorkshopRepairParts BuildRepair(GameObject canvas)
    {
        GameObject bar = Node(canvas, "BodyRepairBar", Bottom, new Vector2(0, 300), new Vector2(960, 220), Bottom);
        Panel(bar, Card, 48, shadow: true);
        Text(bar, "Caption", "Body repair", Top, new Vector2(0, -20), new Vector2(900, 70), 48, Ink, pivot: Top);
        var segments = new List<Image>(WorkshopUI.BodySteps);
        for (int i = 0; i < WorkshopUI.BodySteps; i++)
        {
            GameObject slot = Node(bar, "Step" + (i + 1), Bottom, new Vector2(-360 + i * 180, 30), new Vector2(160, 70), Bottom);
            Panel(slot, MeterOff, 18);
            GameObject lit = Fill(slot, "Lit");
            Image image = Panel(lit, Green, 18);
            image.Enabled = false;
            segments.Add(image);
        }
        bar.SetActive(false);

        GameObject hint = Node(canvas, "TapAndHold", Bottom, new Vector2(0, 600), new Vector2(760, 150), Centre);
        Panel(hint, Gold, 75, shadow: true);
        Text(hint, "Text", "Touch and hold", Centre, new Vector2(0, 10), new Vector2(720, 80), 64, Ink);
        Text(hint, "Sub", "while the tools work", Centre, new Vector2(0, -44), new Vector2(720, 50), 38, Ink);
        // Holding Space (or the pad's A) holds the repair as a finger does.
        hint.AddComponent<KeyCap>(k =>
        {
            k.Control = Control.Confirm;
            k.KeyboardName = "Space";
        });
        hint.SetActive(false);
        return new WorkshopRepairParts(bar, segments, hint);
    }

    private static Label Row(GameObject card, string caption, int index, Color color)
    {
        GameObject row = Node(card, caption.Replace(" ", "") + "Row", Top, new Vector2(0, -610 - index * 90), new Vector2(760, 80), Top);
        Text(row, "Caption", caption, Left, Vector2.Zero, new Vector2(420, 80), 48, InkSoft, TextAlignment.MiddleLeft, pivot: Left);
        return Text(row, "Price", "$0", Right, Vector2.Zero, new Vector2(340, 80), 58, color, TextAlignment.MiddleRight, pivot: Right);
    }
}
