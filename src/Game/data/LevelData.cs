/// <summary>
/// One level of the level table: who the customer is and the car involved. Each level has its own
/// <see cref="CarProfile"/> object, shared by reference with whoever takes the car.
/// </summary>
[Serializable]
public class LevelData
{
    /// <summary>The level number ("Level").</summary>
    public int levelNumber;

    /// <summary>The kind of customer ("Customer Type").</summary>
    public CustomerType customerType;

    /// <summary>Seller or buyer ("Customer Mode").</summary>
    public CustomerMode customerMode;

    /// <summary>The car's body style ("Car Category", the same cell as the car's).</summary>
    public CarCategory carCategory;

    /// <summary>The car of the same table line.</summary>
    public CarProfile carProfile = new();
}
