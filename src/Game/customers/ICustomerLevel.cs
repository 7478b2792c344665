/// <summary>
/// What a customer needs to know of the level it serves: whether the level's customer came to buy. The level
/// controller registers itself under this type in the engine's singletons (<c>Engine.Singletons.TryClaim&lt;ICustomerLevel&gt;(this)</c>);
/// with none registered a customer reacts as a seller does.
/// </summary>
public interface ICustomerLevel
{
    /// <summary>The current level's customer is a buyer.</summary>
    bool IsBuyerLevel { get; }
}
