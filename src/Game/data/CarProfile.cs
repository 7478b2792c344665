/// <summary>
/// One car: what the level table says about it, what the workshop has done to it, and its key in
/// the saved garage. The fields are public and keep this order because the saved garage file lists
/// them, under these names, in declaration order.
/// </summary>
[Serializable]
public class CarProfile
{
    /// <summary>The car's identifier in the level table ("Car Id").</summary>
    public int id;

    /// <summary>The car's name ("Car Name"), shown on the workshop's sale panel.</summary>
    public string? name;

    /// <summary>Never filled by the game; kept with the car in the saved garage.</summary>
    public string? description;

    /// <summary>Body style ("Car Category").</summary>
    public CarCategory carCategory;

    /// <summary>Body condition as a number of lit bar segments, 0 to 5 ("Body Meter").</summary>
    public int bodyMeter;

    /// <summary>Performance condition, 0 to 5 ("Performance Meter").</summary>
    public int performanceMeter;

    /// <summary>What the seller asks, in coins ("Asking Price").</summary>
    public int askingPrice;

    /// <summary>The car's present value before repairs ("Current Value").</summary>
    public int currentPrice;

    /// <summary>Value the body repair adds ("Value increase on Body Repair").</summary>
    public int priceByBodyRepair;

    /// <summary>Value the performance repair adds ("Value Increase on Performance Repair").</summary>
    public int priceByPerformanceRepair;

    /// <summary>Loaded from "Restored Value" and stored; the game does not read it.</summary>
    public int priceRestoredFinal;

    /// <summary>The body repair is done.</summary>
    public bool isPolished;

    /// <summary>The performance repair is done.</summary>
    public bool isPerformanceIncrease;

    /// <summary>Never set by the game; kept with the car in the saved garage.</summary>
    public bool isRVWatched;

    /// <summary>Never set by the game; kept with the car in the saved garage.</summary>
    public bool isSold;

    /// <summary>The car's key in the saved garage; 0 while the car is on offer.</summary>
    public int levelNumber;

    /// <summary>
    /// What a sale pays: the current value plus the value of each repair that has been done.
    /// </summary>
    public int GetRestoredValue()
    {
        int value = currentPrice;
        if (isPolished)
        {
            value += priceByBodyRepair;
        }
        if (isPerformanceIncrease)
        {
            value += priceByPerformanceRepair;
        }
        return value;
    }

    /// <summary>The value after both repairs, whatever the repair flags say.</summary>
    public int GetFinalValue() => currentPrice + priceByBodyRepair + priceByPerformanceRepair;

    /// <summary>Sets (does not add to) the body meter.</summary>
    public void IncreaseBodyMeter(int t_Value) => bodyMeter = t_Value;

    /// <summary>Sets (does not add to) the performance meter.</summary>
    public void IncreasePerformanceMeter(int t_Value) => performanceMeter = t_Value;
}
