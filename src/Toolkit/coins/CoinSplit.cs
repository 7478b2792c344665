namespace com.brindlecove.Gameplay;

/// <summary>How an awarded amount is split into flying coins of one value.</summary>
public static class CoinSplit
{
    private static readonly int[] s_Values = [25, 10, 7, 6, 5];

    /// <summary>The first of 25, 10, 7, 6, 5 that divides the amount; else 4 or 3 when they do; else 1. So 100 gives
    /// 4 coins of 25, 12 gives 2 of 6, 9 gives 3 of 3 and 11 gives 11 of 1. The amount must be positive.</summary>
    public static (int Count, int Value) Of(int amount)
    {
        if (amount <= 0) throw new ArgumentOutOfRangeException(nameof(amount), amount, "Only a positive amount can be split into coins.");
        foreach (var v in s_Values)
            if (amount % v == 0) return (amount / v, v);
        if (amount % 4 == 0) return (amount / 4, 4);
        if (amount % 3 == 0) return (amount / 3, 3);
        return (amount, 1);
    }
}
