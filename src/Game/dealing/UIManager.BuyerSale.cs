using System.Numerics;
using Kerbside.Engine;

// The sale to a waiting buyer: the ledger credits the sold car's restored value and removes the car in one frame;
// then the front shows the buyer driving off in a clean car of the category the buyer asked for.
public sealed partial class UIManager
{
    /// <summary>Where the buyer's car appears on the lot, turned 180° about the vertical axis.</summary>
    public static readonly Vector3 BuyerCarPosition = new(0f, -0.46f, 8.55f);

    private CharController? m_ServedBuyer;
    private Func<bool>? m_BuyerCarGone;
    private CarEntry? m_BuyerCar;
    private CharController? m_Buyer;

    /// <summary>The buyer of this level has already been sold a car.</summary>
    public bool BuyerServed => m_ServedBuyer is { IsDestroyed: false } served
                               && ReferenceEquals(served, gameplay.Of(this)?.characterController);

    /// <summary>The buyer's car driving off, while it is on the lot.</summary>
    public CarEntry? BuyerCar => m_BuyerCar;

    /// <summary>Sells the car selected in the podium row to the waiting buyer (see <see cref="BuyerCarIns(CarProfile, int)"/>).</summary>
    public bool BuyerCarIns()
    {
        SlidingController? row = podiums.Of(this);
        if (row is not { HasSelectedCar: true })
        {
            Engine.Log.Error("No car is selected to sell to the buyer");
            return false;
        }
        return BuyerCarIns(row.GetCarProfile()!, row.GetSelectedCarLevelNumber());
    }

    /// <summary>
    /// Sells <paramref name="car"/> (garage key <paramref name="key"/>) to the level's buyer: the ledger credits its
    /// restored value, removes it from the garage and saves in this frame, and the row is emptied; the buyer's
    /// departure follows as pictures only. Nothing is paid when the level has no buyer waiting or the ledger refuses
    /// (the car is not in the garage, or the coin store refuses the credit); then the car stays and the answer is false.
    /// </summary>
    public bool BuyerCarIns(CarProfile car, int key)
    {
        ArgumentNullException.ThrowIfNull(car);
        CDGameplay? level = gameplay.Of(this);
        if (!WorkshopUI.BuyerWaiting(level, this))
        {
            Engine.Log.Error("No buyer is waiting: the car was not sold");
            return false;
        }
        DealResult sold = Ledger.Sell(car, key);
        if (!sold.IsDone)
        {
            Engine.Log.Error($"The sale to the buyer was not made: {sold.Reason}");
            return false;
        }
        Engine.Log.Info($"Sold garage key {key} to the buyer for {sold.Coins} coins");
        m_ServedBuyer = level!.characterController;
        podiums.Of(this)?.ResetCarHolder();
        PlayDollar();
        DecisionTaken?.Invoke(Dir.RIGHT);
        StartRoutine(BuyerOnly());
        return true;
    }

    /// <summary>The buyer's departure: the front's view, a clean car of the wanted category on the lot, the buyer
    /// getting in and driving off, the accept stamp; the car is removed once it has left.</summary>
    public IEnumerator<Wait> BuyerOnly()
    {
        CDGameplay? level = gameplay.Of(this);
        if (level is not { isBuyer: true })
        {
            yield break;
        }
        level.SwitchToShowRoom();
        GameObject? copy = level.carForBuyer?.cleanCarTemplate?.Instantiate(Engine, BuyerCarPosition,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        m_BuyerCar = copy?.GetComponent<CarEntry>();
        level.characterController?.ExitCharacter();
        m_BuyerCar?.ExitSequence();
        AcceptPanel();
        m_Buyer = level.characterController;
        if (m_BuyerCar is not null)
        {
            // Gone once it has left, or once the buyer has driven off and the level ends, so the next level's car is
            // the current one.
            yield return Wait.Until(m_BuyerCarGone ??= () => m_BuyerCar is not { IsDestroyed: false } car || car.carExited
                                                             || m_Buyer is not { IsDestroyed: false, charEntered: false });
        }
        else if (copy is null)
        {
            Engine.Log.Error("The buyer's car could not be made: no clean car for the wanted category");
        }
        m_BuyerCar = null;
        m_Buyer = null;
        Engine.Destroy(copy);
    }
}
