using System.Globalization;
using Kerbside.Engine;

// The dealing screen's cards: the deal start, the seller's car card, the buyer's card, the stolen stamp.
public sealed partial class UIManager
{
    public override void OnCustomerItemDealingStart() => StartRoutine(BeginDeal());

    private IEnumerator<Wait> BeginDeal()
    {
        // The first level after a start may have moved the day on since the first frame wrote the counters.
        UpdateLevelText();
        swipePanel?.SetActive(true);
        if (gameplay.Of(this) is { isBuyer: true })
        {
            DisplayBuyerInfo();
        }
        else
        {
            DisplayInfo();
        }
        // One subscription, however often the deal starts.
        if (InputManager.instance is { } detector)
        {
            detector.onSwipe -= m_SwipeHandler;
            detector.onSwipe += m_SwipeHandler;
        }
        yield return Wait.EndOfFrame;
    }

    /// <summary>Fills and shows the seller's card and starts the hint.</summary>
    public void DisplayInfo()
    {
        currentlvlData = CurrentRow();
        if (currentlvlData is null)
        {
            return;
        }
        CarProfile car = currentlvlData.carProfile;
        bool thief = gameplay.Of(this) is { isThief: true };
        SetText(carType, car.carCategory.ToString());
        SetText(swipeRight, rightCaptionSeller);
        SetText(estPrice, Price(car.currentPrice));
        SetText(askPrice, Price(car.askingPrice));
        SetText(finalEstimatePriceText, Price(car.currentPrice + car.priceByBodyRepair + car.priceByPerformanceRepair));
        finalStaticTextGo?.SetActive(!thief);
        finalEstimatePriceText?.GameObject.SetActive(!thief);
        ShowFirst(bodyImages, car.bodyMeter);
        ShowFirst(performanceImages, car.performanceMeter);
        carDis?.SetActive(true);
        if (stolen is not null)
        {
            // The whole stamp, its word with it: an honest seller's card shows no part of it.
            stolen.GameObject.SetActive(thief);
            if (thief)
            {
                Stolen();
            }
        }
        SwipeAnimation();
    }

    /// <summary>Fills and shows the buyer's card and starts the hint.</summary>
    public void DisplayBuyerInfo()
    {
        currentlvlData = CurrentRow();
        if (currentlvlData is null)
        {
            return;
        }
        SetText(buyerCar, currentlvlData.carCategory.ToString());
        SetText(swipeRight, rightCaptionBuyer);
        buyerDis?.SetActive(true);
        SwipeAnimation();
    }

    /// <summary>The stolen stamp's endless pulse; a pulse already running is replaced, from the stamp's rest size.</summary>
    public void Stolen()
    {
        if (stolen is null)
        {
            return;
        }
        m_StolenPulse.Kill();
        stolen.RectTransform.LocalScale = System.Numerics.Vector3.One;
        m_StolenPulse = stolen.Transform.TweenLocalScale(new System.Numerics.Vector3(1.5f, 1.5f, 0f), 0.5f)
            .SetEase(Ease.InOutFlash)
            .SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Hides every segment of both meters.</summary>
    public void ResetMeter()
    {
        foreach (Image image in bodyImages)
        {
            image.Enabled = false;
        }
        foreach (Image image in performanceImages)
        {
            image.Enabled = false;
        }
    }

    private LevelData? CurrentRow()
    {
        int row = levelCounter.Of(this)?.GetCurrentLevel() ?? 1;
        return manager.Of(this)?.GetLevelData(row);
    }

    // The first n segments are shown; the others stay as the last reset left them (hidden).
    private static void ShowFirst(List<Image> images, int n)
    {
        for (int i = 0; i < images.Count && i < n; i++)
        {
            images[i].Enabled = true;
        }
    }

    internal static string Price(int amount) => "$" + amount.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
