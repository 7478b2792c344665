/// <summary>
/// The saved garage: the cars the player owns, keyed by the running level number of the level in
/// which each was bought. Iteration follows the order in which the cars were added, and a car whose
/// profile is replaced keeps its place. In the garage file the map takes the form of the platform's
/// generic dictionary from 32-bit integer to <see cref="CarProfile"/>.
/// </summary>
[Serializable]
public class SavedClass
{
    public OrderedDictionary<int, CarProfile> savedCarProfiles = new();
}
