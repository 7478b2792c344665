/// <summary>Whether the customer brings a car to sell or comes to buy one.</summary>
public enum CustomerMode
{
    SELLER = 0,
    BUYER = 1,
}
