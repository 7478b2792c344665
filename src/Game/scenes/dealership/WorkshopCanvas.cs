/*
 * Assembles the workshop screen in code and connects it to WorkshopUI. Build works from the
 * outside in: root and canvas, header and info card, then buttons, notices and the repair and sale
 * pieces from WorkshopSaleCard. It holds the parts in locals until the end, then hides the canvas
 * and adds a WorkshopUI whose fields receive them. Value and Meter make the repeated rows of the
 * info card and hand back the labels and images that change later. Positions are fixed by hand, so
 * moving one element means checking its neighbours.
 */
using System.Numerics;
using Kerbside.Engine;
using static UiKit;

/// <summary>
/// Builds the workshop screen: its object (never hidden, it owns the screen) with the canvas below it, hidden until
/// the workshop opens: the title, the info card (name, category, picture, the price paid, the value now and after
/// repair, both meters), the arrows, the "Back to the lot" button and the line shown for an empty garage. The repair
/// and sale buttons are built but stay hidden.
/// </summary>
public static class WorkshopCanvas
{
    public const string ObjectName = "WorkshopScreen";
    public const string BackCaption = "Back to the lot";

    /// <summary>Height of the band behind the title and the coins, from the top of the screen.</summary>
    public const float HeaderHeight = 190f;

    private static readonly Color HeaderBand = Color.FromHex("#2A3546");

    public static WorkshopUI Build(EngineCore engine, Camera workshopCamera)
    {
        var root = new GameObject(ObjectName, engine);
        GameObject canvas = Canvas(engine, "WorkshopCanvas", 6);
        // UiKit.Canvas makes a free-standing object, so it is put under the root here. Its sort
        // order of 6 is below the 30 of RepairFeedbackCard, whose message has to show over this
        // screen.
        canvas.Transform.SetParent(root.Transform, keepWorldPlacement: false);

        // One band across the top behind the title and the coins, so the room's ceiling (its lamp bars) never shows
        // between the two as if it ran through the header.
        GameObject header = canvas.CreateChild("Header");
        // Node takes a single anchor and cannot stretch, so the band is made by hand and must copy
        // the layer itself.
        header.Layer = canvas.Layer;
        header.AddComponent<RectTransform>(rt =>
        {
            rt.SetAnchors(TopLeft, new Vector2(1, 1));
            rt.Pivot = Top;
            rt.AnchoredPosition = Vector2.Zero;
            // The anchors span the parent's whole top edge, and SizeDelta adds to that span: 0
            // keeps the full width at any screen shape, while the height is exactly HeaderHeight.
            rt.SizeDelta = new Vector2(0, HeaderHeight);
        });
        Panel(header, HeaderBand);

        GameObject title = Node(canvas, "Title", TopLeft, new Vector2(40, -40), new Vector2(420, 110));
        Panel(title, Plate, 40, shadow: true);
        Text(title, "Text", "WORKSHOP", Centre, Vector2.Zero, new Vector2(400, 100), 60, Gold);

        GameObject info = Node(canvas, "InfoPanel", Bottom, new Vector2(0, 260), new Vector2(960, 720), Bottom);
        Panel(info, Card, 56, shadow: true);
        Label name = Text(info, "Name", "", Top, new Vector2(0, -30), new Vector2(900, 80), 62, Ink, pivot: Top);
        Label category = Text(info, "Category", "", Top, new Vector2(0, -110), new Vector2(900, 60), 44, Blue, pivot: Top);

        GameObject pictureFrame = Node(info, "PictureFrame", TopLeft, new Vector2(40, -190), new Vector2(340, 220), TopLeft);
        Panel(pictureFrame, PictureFrame, 30);
        // The 320 by 200 picture, centred in the 340 by 220 frame, leaves a border of 10 on every
        // side.
        GameObject pictureObject = Node(pictureFrame, "Picture", Centre, Vector2.Zero, new Vector2(320, 200), Centre);
        Image picture = Panel(pictureObject, Color.White, 20);

        Label paid = Value(info, "Paid", 0, out _);
        Label value = Value(info, "Value", 1, out _);
        // The row is kept as well as the label, so that the caption can be hidden together with
        // its price.
        Label final = Value(info, "After repair", 2, out GameObject finalRow);
        final.Color = Green;

        List<Image> body = Meter(info, "Body", new Vector2(0, 140), BodyOn);
        List<Image> performance = Meter(info, "Performance", new Vector2(0, 60), PerformanceOn);

        // Has the size, colour and corner radius of the info card and sits at its centre, so that
        // it takes the place of the car's details when switched on.
        GameObject empty = Node(info, "EmptyGarage", Centre, Vector2.Zero, new Vector2(960, 720), Centre);
        Panel(empty, Card, 56);
        Text(empty, "Title", "No cars yet", Centre, new Vector2(0, 60), new Vector2(900, 100), 72, Ink);
        Text(empty, "Text", "Buy one from a seller on the lot", Centre, new Vector2(0, -40), new Vector2(900, 70), 46, InkSoft);
        empty.SetActive(false);

        Button leftArrow = UiKit.Button(canvas, "LeftArrow", "<", Left, new Vector2(30, 250), new Vector2(150, 150), Plate, 90);
        Button rightArrow = UiKit.Button(canvas, "RightArrow", ">", Right, new Vector2(-30, 250), new Vector2(150, 150), Plate, 90);
        Button back = UiKit.Button(canvas, "BackButton", BackCaption, Bottom, new Vector2(0, 70), new Vector2(640, 150), Blue, 60);

        // The two repair buttons share one line: 400 wide and centred 225 either side of the
        // middle, they leave a gap of 50. They stand 188 to 298 above the card's bottom, between
        // the Body meter, which ends at 168, and the picture frame, which starts at 310.
        Button bodyRepair = UiKit.Button(info, "BodyRepair", "Repair body", Bottom, new Vector2(-225, 188), new Vector2(400, 110), Green, 48);
        Button performanceRepair = UiKit.Button(info, "PerformanceRepair", WorkshopUI.TuneUpCaption, Bottom, new Vector2(225, 188), new Vector2(400, 110), Blue, 48);
        Button quickSell = UiKit.Button(canvas, "QuickSell", WorkshopUI.SellCaption, new Vector2(1, 1), new Vector2(-40, -180), new Vector2(420, 120), Gold, 54);
        Key(leftArrow, Control.Left);
        Key(rightArrow, Control.Right);
        Key(back, Control.Back);
        Key(bodyRepair, Control.Repair);
        Key(performanceRepair, Control.Tune);
        Key(quickSell, Control.Sell);
        // UiKit.Button returns just the button, so its label is looked up by name. Renaming that
        // child makes Build fail here with a null reference.
        Label quickSellCaption = quickSell.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!;
        Label tuneCaption = performanceRepair.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!;
        // The top right is stacked by distance from the top: the sell button ends at 300, this
        // line runs from 310 to 366, and the save banner starts at 380.
        Label reason = Text(canvas, "SellReason", "", new Vector2(1, 1), new Vector2(-40, -310), new Vector2(560, 56), 38, Color.White,
            TextAlignment.MiddleRight, outline: 3, pivot: new Vector2(1, 1));
        reason.GameObject.SetActive(false);
        SaveNotice.Build(canvas, fromTop: 380);
        Label notice = Text(canvas, "SaleNotice", "", Centre, new Vector2(0, 700), new Vector2(1000, 120), 40, Color.White,
            outline: 3);
        notice.WordWrap = true;
        notice.GameObject.SetActive(false);

        WorkshopRepairParts repair = WorkshopSaleCard.BuildRepair(canvas);
        WorkshopSaleCardParts sale = WorkshopSaleCard.Build(canvas);
        // The sound components sit on the root, so hiding the canvas does not switch them off.
        root.AddComponent<AudioSource>();
        SaleSound saleSound = root.AddComponent<SaleSound>();

        canvas.SetActive(false);
        // WorkshopUI goes on the root because a component on the hidden canvas would be inactive
        // along with it and could not open the screen.
        return root.AddComponent<WorkshopUI>(w =>
        {
            w.infoPanel = info;
            w.selectedCarType = category;
            w.carNameText = name;
            w.carPicture = picture;
            w.boughtPriceText = paid;
            w.estPriceText = value;
            w.finalEstimatePriceText = final;
            w.finalPriceGO = finalRow;
            w.bodyBarList = body;
            w.performanceBarList = performance;
            w.bodyRepairButton = bodyRepair;
            w.performanceRepairButton = performanceRepair;
            w.performanceRepairCaption = tuneCaption;
            w.quickSellButton = quickSell;
            w.emptyGaragePanel = empty;
            w.rightPodiumButton = rightArrow;
            w.leftPodiumButton = leftArrow;
            w.backToShowRoomButton = back;
            w.workshopCanvas = canvas;
            w.mainCam = workshopCamera;
            w.quickSellCaption = quickSellCaption;
            w.quickSellReason = reason;
            w.saleNotice = notice;
            w.bodyRepaiarBarGO = repair.Bar;
            w.bodyRepairCompletionBarList = repair.Segments;
            w.tapAndHoldGO = repair.Hint;
            w.sellingUIPanel = sale.Backdrop;
            w.carImage = sale.Picture;
            w.carTypeText = sale.Name;
            w.sellText = sale.Price;
            w.boughtText = sale.Paid;
            w.profitText = sale.Profit;
            w.sellCancelButton = sale.Cancel;
            // This is the confirming button inside the sale card, not the quickSellButton on the
            // screen; WorkshopAutoplay presses this one only while the card is open.
            w.sellPanelButton = sale.Sell;
            w.saleSound = saleSound;
        });
    }

    // A caption and its price, right of the picture; the row's object is returned for the line that can hide.
    private static Label Value(GameObject card, string caption, int index, out GameObject row)
    {
        // Rows are 72 apart and 66 high, so 6 stays free between them: index 0 starts 195 below
        // the card's top, 1 at 267 and 2 at 339. The left edge at 410 clears the picture frame,
        // which ends at 380.
        row = Node(card, caption + "Row", TopLeft, new Vector2(410, -195 - index * 72), new Vector2(510, 66), TopLeft);
        Text(row, "Caption", caption, Left, Vector2.Zero, new Vector2(280, 66), 42, InkSoft, TextAlignment.MiddleLeft, pivot: Left);
        return Text(row, "Price", "$0", Right, Vector2.Zero, new Vector2(240, 66), 52, Ink, TextAlignment.MiddleRight, pivot: Right);
    }

    /// <summary>
    /// Returns the lit images from left to right, so index 0 is the first segment to the right of
    /// the caption.
    /// </summary>
    private static List<Image> Meter(GameObject card, string name, Vector2 at, Color on)
    {
        GameObject meter = Node(card, name + "Meter", Bottom, at, new Vector2(840, 56), Centre);
        Text(meter, "Caption", name, Left, Vector2.Zero, new Vector2(300, 56), 42, InkSoft, TextAlignment.MiddleLeft, pivot: Left);
        var images = new List<Image>(DealingCanvas.MeterSegments);
        for (int i = 0; i < DealingCanvas.MeterSegments; i++)
        {
            // Slots are 86 wide with a gap of 12, starting at 340 to clear the 300 wide caption.
            // The 840 wide row holds five, the fifth ending at 340 + 4 * 98 + 86 = 818; a sixth
            // would end at 916, so more segments need a new spacing.
            GameObject back = Node(meter, "Slot" + i, Left, new Vector2(340 + i * 98, 0), new Vector2(86, 38), Left);
            Panel(back, MeterOff, 12);
            GameObject lit = Fill(back, "Lit");
            Image image = Panel(lit, on, 12);
            // The meter starts unlit: the image is disabled while its object stays active, so
            // enabling the image is enough to cover the grey slot with the meter's colour.
            image.Enabled = false;
            images.Add(image);
        }
        return images;
    }
}
