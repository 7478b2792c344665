using Kerbside.Engine;

/// <summary>A marker on the game manager's scene object; the game manager looks it up on creation and nothing uses it.</summary>
public sealed class Inventory : Component
{
}
