/// <summary>The state of the current level. Every level runs through these in order.</summary>
public enum GameState
{
    /// <summary>The game manager has just been created.</summary>
    NONE = 0,
    /// <summary>The player tapped the start panel; only before the first level of a run.</summary>
    IDLE = 1,
    LEVEL_INITIALIZING = 2,
    LEVEL_STARTING = 3,
    CUSTOMER_ARRIVING = 4,
    CUSTOMER_ITEM_SCANNING = 5,
    CUSTOMER_ITEM_DEALING_START = 6,
    CUSTOMER_ITEM_DEALING_END = 7,
    /// <summary>The level rests here while the player decides.</summary>
    CUSTOMER_LEAVING_SHOP = 8,
    LEVEL_ENDING = 9,
}

/// <summary>Payload of the <see cref="GameState.IDLE"/> and <see cref="GameState.LEVEL_ENDING"/> broadcasts: one object per manager.</summary>
public sealed class GameplayData
{
}

/// <summary>Payload of every <see cref="GameState.LEVEL_INITIALIZING"/> broadcast: one object per manager.</summary>
public sealed class LevelInitializingData
{
}
