/// <summary>
/// The car's body style. It picks the car's models and picture, and its member name is the car
/// type shown to the player. The saved garage stores it as an enum with one 32-bit member.
/// </summary>
public enum CarCategory
{
    SEDAN = 0,
    MUSCLE = 1,
    CONVERTIBLE = 2,
    SPORTS = 3,
    NONE = 4,
}
