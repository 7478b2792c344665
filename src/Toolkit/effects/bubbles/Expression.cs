namespace com.brindlecove.Gameplay;

/// <summary>What an expression bubble says, as a symbol drawn in code.</summary>
public enum Expression
{
    /// <summary>A red heart: delight.</summary>
    HEART = 0,
    /// <summary>Two gold coins: money changing hands.</summary>
    COINS = 1,
    /// <summary>A frowning face: displeasure, a refusal.</summary>
    FROWN = 2,
    /// <summary>A red exclamation mark: alarm, someone arriving in a hurry.</summary>
    ALERT = 3,
    /// <summary>A blue sweat drop: caught out.</summary>
    SWEAT = 4,
    /// <summary>A blue question mark: waiting for an answer.</summary>
    QUESTION = 5,
}
