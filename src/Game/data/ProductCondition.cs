/// <summary>A car's finish. Declared for completeness; nothing in the game reads it yet.</summary>
public enum ProductCondition
{
    NON_POLISHED = 0,
    POLISHED = 1,
}
