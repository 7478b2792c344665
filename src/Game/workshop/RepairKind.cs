/// <summary>The workshop's two repairs.</summary>
public enum RepairKind
{
    /// <summary>The body repair, held step by step.</summary>
    BODY = 0,
    /// <summary>The performance repair, a game of the car's category.</summary>
    PERFORMANCE = 1,
}
