using Kerbside.Engine;

/// <summary>One podium of the showroom row: whether a car stands on it, its place in the row, the two copies of the
/// car's model (broken and clean) and the car's record and garage key.</summary>
public sealed class PodiumSlot : Component
{
    public bool isOccupied;

    /// <summary>0 for the scene's own podium, i for the i-th created one (designer-set on podium 0).</summary>
    public int slotIndex;

    public GameObject? brokenCar;
    public GameObject? cleanCar;

    /// <summary>Garage key of the car on the podium (the level in which it was bought).</summary>
    public int levelNumber;

    public CarProfile occupiedCarProfile = new();

    /// <summary>Shows the clean copy instead of the broken one when the car's body has been repaired.</summary>
    public void ActivateCleanCar()
    {
        if (occupiedCarProfile.isPolished)
        {
            brokenCar?.SetActive(false);
            cleanCar?.SetActive(true);
        }
    }

    /// <summary>
    /// Empties the podium: destroys the two car copies it holds (by reference, never by child position, so the
    /// podium's own turntable and light stay) and drops the references. The record and key keep their values.
    /// </summary>
    public void ResetAll()
    {
        isOccupied = false;
        Engine.Destroy(brokenCar);
        Engine.Destroy(cleanCar);
        brokenCar = null;
        cleanCar = null;
    }
}
