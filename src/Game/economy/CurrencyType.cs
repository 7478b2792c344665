/// <summary>The game's currencies: one coin currency.</summary>
public enum CurrencyType
{
    COIN = 0,
}
