/*
 * Assembles the dealing screen's object tree in code and hands its live parts to the components
 * that run it. Build makes a root and a canvas, then calls private helpers for the cards, the hint
 * and the stamps, and other builders for the modals and the start panel. Helpers with several live
 * parts return them in small records, whose references are copied into UIManager and DealCardFeel,
 * so the parts must exist before those components are added. Nothing is remembered here between
 * calls. The layout numbers depend on one another: the stamps and the flying card follow
 * CardPosition, but the hint has its own height and must be moved by hand.
 */
using System.Numerics;
using Kerbside.Engine;
using static UiKit;

/// <summary>
/// Builds the dealing screen: its object (never hidden, it owns the screen's routines) with the canvas below it: the
/// counters, the seller's card with its values, meters and stolen stamp, the buyer's card, the hand hint with its
/// trails and captions, the stamps, the too-little-money notice, the arrest reward panel and the start panel.
/// </summary>
public static class DealingCanvas
{
    public const string ObjectName = "DealingScreen";

    /// <summary>
    /// The meter's width is laid out for this count: the fifth slot ends at 330 + 4 * 98 + 86 = 808
    /// of 820 units, so a sixth would run past the edge.
    /// </summary>
    public const int MeterSegments = 5;

    /// <summary>The card's centre, in reference units from the bottom middle of the screen.</summary>
    public static readonly Vector2 CardPosition = new(0, 400);
    /// <summary>
    /// Shared by the holder and the flying card so that the copy matches the card it stands for.
    /// With the centre at 400, the card spans 90 to 710 units from the bottom.
    /// </summary>
    public static readonly Vector2 CardSize = new(940, 620);

    /// <summary>The hint panel's middle, in reference units from the bottom of the screen.</summary>
    public const float HintCentreY = 1330;

    /// <summary>
    /// Returns the UIManager, from which callers can reach the rest; FrontBubbles, for one, looks
    /// up DealCardFeel on the same object. A null moneyBurst is accepted and passed on as it is.
    /// </summary>
    public static UIManager Build(EngineCore engine, ParticleEffect? moneyBurst)
    {
        var root = new GameObject(ObjectName, engine);
        // Sort order 5 must stay above FrontBubbles.SortOrder, which is 4, or the expression
        // bubbles would no longer be drawn under the cards and stamps.
        GameObject canvas = Canvas(engine, "DealingCanvas", 5);
        canvas.Transform.SetParent(root.Transform, keepWorldPlacement: false);

        // Counters, top left.
        GameObject counters = Node(canvas, "Counters", TopLeft, new Vector2(40, -40), new Vector2(330, 190));
        // The plate runs from 40 to 230 units below the top, which leaves 20 units before the save
        // notice's usual place at 250.
        Panel(counters, Plate, 40, shadow: true);
        Label level = Text(counters, "LevelText", "Lvl: 1", TopLeft, new Vector2(34, -20), new Vector2(280, 80), 58, Color.White, TextAlignment.MiddleLeft);
        Label day = Text(counters, "DayText", "Day 1", TopLeft, new Vector2(34, -100), new Vector2(280, 70), 46, Gold, TextAlignment.MiddleLeft);

        // The cards sit in a holder that the card's feel moves with the finger.
        GameObject holder = Node(canvas, "CardHolder", Bottom, CardPosition, CardSize, Centre);
        // Both cards fill the same holder and start hidden, so they would overlap if shown
        // together. Moving the holder moves whichever one is showing.
        var seller = SellerCard(holder);
        var buyer = BuyerCard(holder);

        // The hint, in the strip above the card: the hand's start 550 units below the panel's middle is the card's top.
        GameObject swipePanel = Node(canvas, "SwipePanel", Bottom, new Vector2(0, HintCentreY), new Vector2(1080, 1100), Centre);
        var hint = Hint(swipePanel);

        // The stamps hang from the canvas, not from the holder, so they stay put while the card
        // follows the finger.
        GameObject acceptStamp = Stamp(canvas, "Accept", "DEAL!", Green);
        GameObject rejectStamp = Stamp(canvas, "Reject", "NO DEAL", Red);

        // The copy of the card that flies off when a swipe decides the deal.
        GameObject flyer = Node(canvas, "FlyingCard", Bottom, CardPosition, CardSize, Centre);
        Panel(flyer, Card, 56, shadow: true);
        // The caption starts empty and is handed to DealCardFeel along with the flyer's rect.
        Label flyerCaption = Text(flyer, "Caption", "", Centre, Vector2.Zero, new Vector2(860, 120), 90, Ink);

        var notice = DealingModals.NotEnough(canvas);
        var busted = DealingModals.Busted(canvas);
        var start = StartPanel.Build(canvas);
        // Seen from the first frame on: below the start panel's title while it shows, then below the counters, clear of
        // the customer and the card.
        SaveNotice.Build(canvas, fromTop: 250, avoid: start.Content, fromTopAvoiding: 625);

        UIManager screen = root.AddComponent<UIManager>(u =>
        {
            u.tapButton = start.Tap;
            u.startPanelAnimator = start.Animator;
            u.shopButton = start.Shop;
            u.startPanel = start.Root;
            u.errorCard = start.ErrorCard;
            u.errorText = start.ErrorText;
            u.startNoticeText = start.Notice;
            u.levelNumberText = level;
            u.dayCountText = day;
            // This is the whole counters plate, so hiding it takes the level label away as well as
            // the day.
            u.daycountGO = counters;
            u.swipePanel = swipePanel;
            u.hand = hint.Hand;
            u.right = hint.Right;
            u.left = hint.Left;
            u.up = hint.Up;
            u.swipeRight = hint.RightCaption;
            u.swipeLeft = hint.LeftCaption;
            u.swipeUp = hint.UpCaption;
            u.carDis = seller.Root;
            u.carType = seller.Category;
            u.estPrice = seller.Value;
            u.askPrice = seller.Asking;
            u.finalEstimatePriceText = seller.Final;
            // The caption is passed apart from its price because the two are sibling objects:
            // hiding one leaves the other showing.
            u.finalStaticTextGo = seller.FinalCaption;
            u.bodyImages = seller.Body;
            u.performanceImages = seller.Performance;
            u.stolen = seller.Stolen;
            u.buyerDis = buyer.Root;
            u.buyerCar = buyer.Wanted;
            u.accept = acceptStamp;
            u.reject = rejectStamp;
            u.notEnough = notice.Root;
            u.notEnoughText = notice.Text;
            u.crossButton = notice.Close;
            u.bustedPanel = busted.Root;
            u.bustedCollectButton = busted.Collect;
            u.dollar = moneyBurst;
        });
        // Must sit on the same object as UIManager, because FrontBubbles finds the card holder
        // through screen.GetComponent and keeps the bubbles clear of it.
        root.AddComponent<DealCardFeel>(f =>
        {
            f.cardHolder = holder.GetComponent<RectTransform>();
            f.flyer = flyer.GetComponent<RectTransform>();
            f.flyerCaption = flyerCaption;
        });
        return screen;
    }

    private sealed record SellerParts(GameObject Root, Label Category, Label Value, Label Asking, Label Final, GameObject FinalCaption,
        List<Image> Body, List<Image> Performance, Image Stolen);

    private static SellerParts SellerCard(GameObject holder)
    {
        GameObject card = Fill(holder, "SellerCard");
        Panel(card, Card, 56, shadow: true);
        Text(card, "Heading", "FOR SALE", Top, new Vector2(0, -28), new Vector2(600, 50), 38, InkSoft, pivot: Top);
        Label category = Text(card, "Category", "SEDAN", Top, new Vector2(0, -80), new Vector2(800, 100), 86, Ink, pivot: Top);

        // Captions of the first two rows are discarded; the third is kept because UIManager holds
        // a reference to it.
        Label value = Row(card, "Value", 0, out _);
        Label asking = Row(card, "Asking", 1, out _);
        Label final = Row(card, "After repair", 2, out GameObject finalCaption);
        // Row makes each price in the plain ink colour, so these two are recoloured afterwards.
        asking.Color = Red;
        final.Color = Green;

        List<Image> body = Meter(card, "Body", new Vector2(0, 120), BodyOn);
        List<Image> performance = Meter(card, "Performance", new Vector2(0, 40), PerformanceOn);
        card.SetActive(false);

        // Centred on a point 160 units in from the card's right edge and 6 above its top, so the
        // stamp straddles the edge: 54 units stick out above and 42 lie on the card. As a child of
        // the card it is hidden and moved with it.
        GameObject stamp = Node(card, "Stolen", new Vector2(1, 1), new Vector2(-160, 6), new Vector2(250, 96), Centre);
        Image stolen = Panel(stamp, Red, 20, shadow: true);
        Text(stamp, "Text", "STOLEN", Centre, Vector2.Zero, new Vector2(250, 96), 52, Color.White);
        return new SellerParts(card, category, value, asking, final, finalCaption, body, performance, stolen);
    }

    // One labelled value of the card: the caption on the left, the price on the right.
    private static Label Row(GameObject card, string caption, int index, out GameObject captionObject)
    {
        // Rows are 70 units high and 78 apart, which leaves a gap of 8: indexes 0, 1 and 2 give
        // -200, -278 and -356. The third ends at -426, or 194 units above the card's bottom, clear
        // of the Body meter, whose top is at 150.
        float y = -200 - index * 78;
        Label c = Text(card, caption + "Caption", caption, TopLeft, new Vector2(70, y), new Vector2(420, 70), 52, InkSoft, TextAlignment.MiddleLeft, pivot: TopLeft);
        captionObject = c.GameObject;
        // Anchored to the right edge, the price box starts at 940 - 70 - 380 = 490, exactly where
        // the caption box ends (70 + 420). Widening either makes them overlap.
        return Text(card, caption + "Price", "$0", new Vector2(1, 1), new Vector2(-70, y), new Vector2(380, 70), 60, Ink, TextAlignment.MiddleRight, pivot: new Vector2(1, 1));
    }

    // A labelled five-segment meter, placed by its middle from the card's bottom.
    private static List<Image> Meter(GameObject card, string name, Vector2 at, Color on)
    {
        GameObject meter = Node(card, name + "Meter", Bottom, at, new Vector2(820, 60), Centre);
        Text(meter, "Caption", name, Left, Vector2.Zero, new Vector2(300, 60), 44, InkSoft, TextAlignment.MiddleLeft, pivot: Left);
        // Filled from left to right, so index 0 is the leftmost segment and lighting the first n
        // entries reads as a value of n.
        var images = new List<Image>(MeterSegments);
        for (int i = 0; i < MeterSegments; i++)
        {
            // Slots are 86 wide and 98 apart, a gap of 12, and start at 330 to leave 30 units
            // after the 300-wide caption.
            GameObject back = Node(meter, "Slot" + i, Left, new Vector2(330 + i * 98, 0), new Vector2(86, 40), Left);
            Panel(back, MeterOff, 12);
            GameObject lit = Fill(back, "Lit");
            Image image = Panel(lit, on, 12);
            // Just the lit image is switched off; the dark slot behind it stays visible, so an
            // empty segment still shows.
            image.Enabled = false;
            images.Add(image);
        }
        return images;
    }

    private sealed record BuyerParts(GameObject Root, Label Wanted);

    private static BuyerParts BuyerCard(GameObject holder)
    {
        GameObject card = Fill(holder, "BuyerCard");
        Panel(card, Card, 56, shadow: true);
        Text(card, "Heading", "BUYER", Top, new Vector2(0, -28), new Vector2(600, 50), 38, InkSoft, pivot: Top);
        Text(card, "Wants", "Wants a", Top, new Vector2(0, -110), new Vector2(800, 70), 54, InkSoft, pivot: Top);
        // The one label handed out, as the rest of the card's wording is fixed; the text here is a
        // starting value.
        Label wanted = Text(card, "Wanted", "MUSCLE", Top, new Vector2(0, -180), new Vector2(820, 110), 96, Blue, pivot: Top);
        Text(card, "Pays", "and pays what your car is worth", Top, new Vector2(0, -320), new Vector2(880, 64), 46, Ink, pivot: Top);
        Text(card, "How", "Swipe right to pick one from the workshop", Top, new Vector2(0, -400), new Vector2(880, 56), 38, InkSoft, pivot: Top);
        card.SetActive(false);
        return new BuyerParts(card, wanted);
    }

    private sealed record HintParts(RectTransform Hand, Image Right, Image Left, Image Up, Label RightCaption, Label LeftCaption, Label UpCaption);

    private static HintParts Hint(GameObject panel)
    {
        // Trails grow out from the middle, where the hand starts each stroke.
        Image right = Trail(panel, "RightTrail", new Vector2(200, -550), new Vector2(400, 34), FillMethod.Horizontal, 0);
        // Spans -400 to 0 and fills from its right end (origin 1), so it grows leftwards from the
        // hand; the right trail mirrors it with origin 0.
        Image left = Trail(panel, "LeftTrail", new Vector2(-200, -550), new Vector2(400, 34), FillMethod.Horizontal, 1);
        // Centred at -425 with a height of 250, it runs from the hand's start at -550 up to -300.
        Image up = Trail(panel, "UpTrail", new Vector2(0, -425), new Vector2(34, 250), FillMethod.Vertical, 0);
        // Side captions sit above the outer ends of their trails, 400 units out and 90 higher; the
        // upward one is centred 100 units above its trail's top.
        Label rightCaption = Caption(panel, "RightCaption", "BUY", new Vector2(400, -460), Green, Control.Right);
        Label leftCaption = Caption(panel, "LeftCaption", "PASS", new Vector2(-400, -460), Red, Control.Left);
        Label upCaption = Caption(panel, "UpCaption", "POLICE", new Vector2(0, -200), Blue, Control.Up);

        // The panel's middle is at 1330, so the hand starts centred at 780 from the screen's
        // bottom; being 150 high it reaches down to 705, just over the card's top edge at 710.
        // Changing HintCentreY or the card's place breaks this fit.
        GameObject hand = Node(panel, "Hand", Centre, new Vector2(0, -550), new Vector2(120, 150), Centre);
        Panel(hand, Skin, 50, shadow: true);
        GameObject finger = Node(hand, "Finger", Top, new Vector2(0, 40), new Vector2(44, 90), Top);
        Panel(finger, Skin, 22);
        GameObject nail = Node(finger, "Nail", Top, new Vector2(0, -8), new Vector2(26, 24), Top);
        Panel(nail, Color.FromHex("#FFF4EA"), 10);
        panel.SetActive(false);
        return new HintParts(hand.GetComponent<RectTransform>()!, right, left, up, rightCaption, leftCaption, upCaption);
    }

    private static Image Trail(GameObject panel, string name, Vector2 at, Vector2 size, FillMethod method, int origin)
    {
        GameObject go = Node(panel, name, Centre, at, size, Centre);
        return go.AddComponent<Image>(i =>
        {
            i.Color = Color.FromHex("#FFFFFFCC");
            // Half of the trail's 34-unit thickness, which gives it fully rounded ends.
            i.CornerRadius = 17;
            i.FillMethod = method;
            i.FillOrigin = origin;
            // Starts unfilled, so nothing of the trail shows until its fill amount is raised.
            i.FillAmount = 0;
            // Keeps the trail from catching touches meant for what lies beneath it.
            i.RaycastTarget = false;
        });
    }

    // A swipe's caption, with the cap of the arrow key that makes the same swipe under the word.
    private static Label Caption(GameObject panel, string name, string text, Vector2 at, Color color, Control key)
    {
        Label label = Text(panel, name, text, Centre, at, new Vector2(360, 110), 84, color, outline: 5);
        label.OutlineColor = Color.White;
        // Zero scale keeps the word unseen although its object is active; it has to be scaled up
        // to appear.
        label.Transform.LocalScale = Vector3.Zero;
        label.GameObject.AddComponent<KeyCap>(k =>
        {
            k.Control = key;
            k.Anchor = new Vector2(0.5f, -0.25f);
        });
        return label;
    }

    private static GameObject Stamp(GameObject canvas, string name, string text, Color color)
    {
        // Placed 60 units above the card's centre, the stamp covers 350 to 570 from the screen's
        // bottom, well inside the card's 90 to 710.
        GameObject stamp = Node(canvas, name + "Stamp", Bottom, CardPosition + new Vector2(0, 60), new Vector2(640, 220), Centre);
        Panel(stamp, color, 40, shadow: true);
        GameObject inner = Node(stamp, "Inner", Centre, Vector2.Zero, new Vector2(600, 180), Centre);
        Panel(inner, Color.FromHex("#FFFFFF30"), 30);
        Text(stamp, "Text", text, Centre, Vector2.Zero, new Vector2(620, 200), 120, Color.White, outline: 4);
        stamp.SetActive(false);
        return stamp;
    }
}
