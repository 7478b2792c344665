/// <summary>The kind of customer a level brings. Only <see cref="THIEF"/> changes how a level plays.</summary>
public enum CustomerType
{
    ORDINARY = 0,
    THIEF = 1,
    VIP = 2,
    ROBBER = 3,
}
