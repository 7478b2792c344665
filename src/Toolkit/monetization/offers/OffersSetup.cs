/*
 * Checks the tracker names, then builds each offer's object tree under the canvas and one global
 * controller wired to the first two offers. BuildOffer makes the panel and its two faces through
 * Child, then adds the UIMonetizationController last, handing it the objects it drives. Nothing
 * here starts an offer: a panel stays hidden until StartMonetizationController runs its routine.
 * The returned records give the caller the controllers, panels, label and button.
 */
using System.Numerics;
using com.brindlecove.UI;
using Kerbside.Engine;

namespace com.brindlecove.GameplayService;

/// <summary>One offer to build.</summary>
public sealed record OfferOptions(string TrackerName, int DurationForMonetization, int RandomDelayOnOffer, string Caption);

/// <summary>What <see cref="OffersSetup.Build"/> made for one offer.</summary>
public sealed record OfferObjects(UIMonetizationController Controller, GameObject Panel, GameObject OfferPanel,
    GameObject PurchasedPanel, Label RemainingTime, Button AdButton);

/// <summary>
/// Builds timed offers as a scene has them: under a canvas of the caller's, one animated panel per offer with its
/// offer face (the caption and a "Watch ad" button) and its booster face (the countdown), and the global state
/// controller holding the first two as the coin-earning and the second booster. Tracker names are checked first:
/// an empty or shared one is refused before anything is made.
/// </summary>
public static class OffersSetup
{
    public static (GlobalMonetizationStateController Global, OfferObjects[] Offers) Build(
        EngineCore engine, Transform canvas, params OfferOptions[] offers) => Build(engine, canvas, null, offers);

    /// <summary>As <see cref="Build(EngineCore, Transform, OfferOptions[])"/>, with the global controller made under
    /// <paramref name="servicesParent"/> (at the root, where it survives scene loads, when null).</summary>
    public static (GlobalMonetizationStateController Global, OfferObjects[] Offers) Build(
        EngineCore engine, Transform canvas, Transform? servicesParent, params OfferOptions[] offers)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(offers);
        // Each offer's preference keys are made from its tracker name, so two offers with one name
        // would share a countdown and an active flag.
        GlobalMonetizationStateController.CheckTrackerNames(offers.Select(o => o.TrackerName).ToArray());
        // One construction scope spans the panels and the global controller; it is closed even
        // when a step throws.
        using (engine.BeginConstruction())
        {
            var built = new OfferObjects[offers.Length];
            // The offers come before the global controller because its setup callback reads their
            // controllers.
            for (var i = 0; i < offers.Length; i++) built[i] = BuildOffer(canvas.GameObject, offers[i], i);
            var globalObject = servicesParent is null
                ? new GameObject("GlobalMonetizationStateController", engine)
                : servicesParent.GameObject.CreateChild("GlobalMonetizationStateController");
            var global = globalObject.AddComponent<GlobalMonetizationStateController>(g =>
                {
                    // Argument order decides the roles: with three offers, the third is built and
                    // returned but not assigned here, and with none both fields are null.
                    g.earningBooster = built.Length > 0 ? built[0].Controller : null;
                    g.waterPowerBooster = built.Length > 1 ? built[1].Controller : null;
                });
            return (global, built);
        }
    }

    private static OfferObjects BuildOffer(GameObject canvas, OfferOptions o, int index)
    {
        // Panels stack up from the bottom middle, 260 units apart: indexes 0, 1 and 2 sit at 150,
        // 410 and 670. At a height of 220 that leaves 40 units between neighbours.
        var panel = Child(canvas, "Offer " + o.TrackerName, new Vector2(0.5f, 0), new Vector2(0, 150 + index * 260), new Vector2(820, 220));
        panel.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.13f, 0.16f, 0.24f, 0.95f);
            i.CornerRadius = 50;
            i.Shadow = true;
        });
        // The controller fires Appear and Disappear on this animator, which moves the whole panel
        // whichever face is on.
        var animator = panel.AddComponent<Animator>(a => a.Controller = UiPanelAnimations.StartingHidden);

        // Both faces fill the same 820 by 220 area, so only one should be active at a time.
        var offerFace = Child(panel, "OfferPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 220));
        var caption = Child(offerFace, "Caption", new Vector2(0, 0.5f), new Vector2(250, 0), new Vector2(460, 180));
        caption.AddComponent<Label>(l =>
        {
            l.Text = o.Caption;
            l.FontSize = 44;
            l.Color = Color.White;
            l.Alignment = TextAlignment.MiddleLeft;
        });
        var buttonObject = Child(offerFace, "AdButton", new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(250, 130));
        buttonObject.AddComponent<Image>(i =>
        {
            i.Color = new Color(1f, 0.72f, 0.2f);
            // Half the button's height of 130, which makes its ends round.
            i.CornerRadius = 65;
        });
        var adButton = buttonObject.AddComponent<Button>();
        Child(buttonObject, "Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250, 130)).AddComponent<Label>(l =>
        {
            l.Text = "Watch ad";
            l.FontSize = 42;
            l.Color = new Color(0.2f, 0.12f, 0.02f);
        });

        var purchasedFace = Child(panel, "PurchasedPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 220));
        // Caption and countdown reuse the offer face's caption and button placements, so the
        // layout holds when the faces swap.
        Child(purchasedFace, "Caption", new Vector2(0, 0.5f), new Vector2(250, 0), new Vector2(460, 180)).AddComponent<Label>(l =>
        {
            l.Text = "Booster on";
            l.FontSize = 44;
            l.Color = new Color(0.55f, 1f, 0.6f);
            l.Alignment = TextAlignment.MiddleLeft;
        });
        // No text is set here; the offer routine writes the countdown before each one-second wait.
        var remaining = Child(purchasedFace, "RemainingTime", new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(250, 130))
            .AddComponent<Label>(l =>
            {
                l.FontSize = 64;
                l.Color = Color.White;
            });
        // The routine turns on the face it needs before firing Appear. Until then
        // StopMonetizationController finds neither face shown and fires no Disappear.
        offerFace.SetActive(false);
        purchasedFace.SetActive(false);

        // The fields are set in the callback because the controller's Awake subscribes to the ad
        // button's click only if adButton is already assigned.
        var controller = panel.AddComponent<UIMonetizationController>(c =>
        {
            // Part of the stored keys: renaming a tracker loses sight of a countdown saved under
            // the old name.
            c.trackerName = o.TrackerName;
            c.durationForMonetization = o.DurationForMonetization;
            // Base in seconds for random pauses: 10 gives 6 to 8 before an offer and 5 to 10 after
            // a booster; 0 or less gives none.
            c.randomDelayOnOffer = o.RandomDelayOnOffer;
            c.panelAnimatorReference = animator;
            c.panelForOffer = offerFace;
            c.panelForPurchased = purchasedFace;
            c.remainingTimeText = remaining;
            c.adButton = adButton;
        });
        return new OfferObjects(controller, panel, offerFace, purchasedFace, remaining, adButton);
    }

    private static GameObject Child(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var child = parent.CreateChild(name);
        // Copied at each level, so the whole tree ends up on the canvas's layer.
        child.Layer = parent.Layer;
        child.AddComponent<RectTransform>(rt =>
        {
            rt.SetAnchors(anchor, anchor);
            rt.AnchoredPosition = position;
            rt.SizeDelta = size;
        });
        return child;
    }
}
