using System.Globalization;
using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// The showroom row in the workshop: one podium per car of the garage, each with a broken and a clean copy of the
/// car's model, sliding along the holder's local z so that the selected podium stands before the workshop camera.
/// It tells the workshop screen which car is selected.
/// </summary>
/// <remarks>
/// <para>Just-bought mode (no buyer waiting, no quick sale, and the garage's last car is the car bought in this
/// level, compared by garage key because the garage's objects are replaced whenever it is read) puts that car on
/// podium 0 shown broken and the others after it; otherwise car i stands on podium i (listing mode).</para>
/// <para>The selection is clamped to the occupied podiums; with an empty row it stays on podium 0.</para>
/// </remarks>
public sealed class SlidingController : Component, ICleanCarStage
{
    public const float PodiumSpacing = 0.8f;
    public const float SlideSeconds = 0.5f;

    /// <summary>Parent of every podium; sliding moves it along its local z (designer-set).</summary>
    public GameObject? podiumHolder;

    /// <summary>One podium, carrying a <see cref="PodiumSlot"/> (designer-set).</summary>
    public ObjectTemplate? carHolderObject;

    /// <summary>The podiums: the scene's podium 0 (designer-set), then the created ones.</summary>
    public List<Transform> carHolderList = new();

    public int slidingCounter;
    public int totalCarInstantiate;
    public int listCounter;
    public Dictionary<int, GameObject> brokenCarObjectDic = new();
    public Dictionary<int, GameObject> cleanCarObjectDic = new();

    public static SlidingController? Instance => Singleton<SlidingController>.Current;

    /// <summary>The selected podium's index.</summary>
    public int SelectedIndex => Math.Abs(slidingCounter);

    protected override void Awake()
    {
        Engine.Singletons.TryClaim(this);
        brokenCarObjectDic = new Dictionary<int, GameObject>();
        cleanCarObjectDic = new Dictionary<int, GameObject>();
    }

    /// <summary>Builds a podium per car and places the cars (see the class notes).</summary>
    public void InstantiateCar(List<CarProfile> carList)
    {
        ArgumentNullException.ThrowIfNull(carList);
        int n = carList.Count;
        Engine.Log.Error(n.ToString(CultureInfo.InvariantCulture) + " Total car cound");
        InstantitateHolder(carList);

        CarProfile? current = CDGameplay.Instance?.GetCurrentBoughtCar();
        bool buyer = CDGameplay.Instance is { isBuyer: true };
        bool quickSold = WorkshopUI.Instance is { isQuickSell: true };
        bool justBought = !buyer && !quickSold && n > 0 && current is { levelNumber: not 0 }
                          && carList[n - 1].levelNumber == current.levelNumber;

        if (justBought)
        {
            Engine.Log.Error("DEFAULT");
            Place(carList[n - 1], Slot(0));
        }
        for (int i = 0; i < n; i++)
        {
            CarProfile car = carList[i];
            Engine.Log.Info(car.levelNumber.ToString(CultureInfo.InvariantCulture));
            PodiumSlot? podium = Slot(i);
            if (podium is null)
            {
                continue;
            }
            if (podium.isOccupied)
            {
                if (justBought && car.levelNumber == current!.levelNumber)
                {
                    continue;
                }
                Engine.Log.Error("ELSE");
                if (Slot(i + 1) is { } next)
                {
                    Enter(car, next);
                }
            }
            else
            {
                Engine.Log.Error("IF");
                Enter(car, podium);
            }
        }
        int occupied = 0;
        foreach (Transform t in carHolderList)
        {
            if (t.GameObject.GetComponent<PodiumSlot>() is { isOccupied: true })
            {
                occupied++;
            }
        }
        totalCarInstantiate += occupied;
        Engine.Log.Info(carHolderList.Count.ToString(CultureInfo.InvariantCulture) + " Card holder list count");
    }

    // Podiums 1 … n − 1 in the holder, 0.8 m apart, each next one on the side the "next" arrow points to.
    private void InstantitateHolder(List<CarProfile> carList)
    {
        if (podiumHolder is not null && carHolderObject is not null)
        {
            for (int i = 1; i < carList.Count; i++)
            {
                GameObject podium = carHolderObject.Instantiate(podiumHolder.Transform);
                podium.Transform.LocalPosition = PodiumPlace(i);
                podium.Transform.LocalRotation = Quaternion.Identity;
                if (podium.GetComponent<PodiumSlot>() is { } slot)
                {
                    slot.slotIndex = i;
                }
                carHolderList.Add(podium.Transform);
            }
        }
        listCounter = carHolderList.Count;
    }

    private void Enter(CarProfile car, PodiumSlot podium)
    {
        if (!Place(car, podium))
        {
            return;
        }
        brokenCarObjectDic[podium.slotIndex] = podium.brokenCar!;
        cleanCarObjectDic[podium.slotIndex] = podium.cleanCar!;
        podium.ActivateCleanCar();
    }

    // Copies the car's two models onto the podium (broken first), still and upright, the clean one hidden.
    private bool Place(CarProfile car, PodiumSlot? podium)
    {
        if (podium is null)
        {
            return false;
        }
        CarAssetClass? entry = AssetContainer.Instance?.GetCarWithCategory(car.carCategory);
        if (entry?.brokenCarTemplate is null || entry.cleanCarTemplate is null)
        {
            Engine.Log.Error($"The car of garage key {car.levelNumber} ({car.carCategory}) has no models in the catalogue; its podium stays empty");
            return false;
        }
        Transform p = podium.Transform;
        GameObject broken = entry.brokenCarTemplate.Instantiate(p, p.Position, Quaternion.Identity);
        GameObject clean = entry.cleanCarTemplate.Instantiate(p, p.Position, Quaternion.Identity);
        foreach (GameObject copy in (ReadOnlySpan<GameObject>)[broken, clean])
        {
            if (copy.GetComponent<CarEntry>() is { } entryComponent)
            {
                entryComponent.Enabled = false;
            }
            copy.Transform.LocalScale = Vector3.One;
            copy.Transform.LocalRotation = Quaternion.Identity;
        }
        clean.SetActive(false);
        podium.brokenCar = broken;
        podium.cleanCar = clean;
        podium.isOccupied = true;
        podium.occupiedCarProfile = car;
        podium.levelNumber = car.levelNumber;
        return true;
    }

    /// <summary>Removes every car and every created podium; the selection goes back to podium 0.</summary>
    public void ResetCarHolder()
    {
        // A slide still under way would carry the emptied row off its origin again.
        StopAllRoutines();
        foreach (Transform t in carHolderList)
        {
            if (t.GameObject.GetComponent<PodiumSlot>() is { isOccupied: true } slot)
            {
                slot.ResetAll();
            }
        }
        Engine.Log.Error(carHolderList.Count.ToString(CultureInfo.InvariantCulture) + " Car holder list coundt "
                         + listCounter.ToString(CultureInfo.InvariantCulture));
        if (carHolderList.Count != 1)
        {
            for (int i = Math.Min(listCounter, carHolderList.Count) - 1; i >= 1; i--)
            {
                Transform podium = carHolderList[i];
                Engine.Log.Info("destroy ng " + podium.GameObject.Name);
                Engine.Destroy(podium.GameObject);
                carHolderList.RemoveAt(i);
            }
        }
        foreach (GameObject copy in cleanCarObjectDic.Values)
        {
            Engine.Destroy(copy);
        }
        foreach (GameObject copy in brokenCarObjectDic.Values)
        {
            Engine.Destroy(copy);
        }
        cleanCarObjectDic.Clear();
        brokenCarObjectDic.Clear();
        totalCarInstantiate = 0;
        if (podiumHolder is not null)
        {
            podiumHolder.Transform.LocalPosition = Vector3.Zero;
        }
        slidingCounter = 0;
    }

    /// <summary>Selects the next podium (clamped to the last occupied one) and slides the row to it.</summary>
    public void RightMovement()
    {
        slidingCounter = Math.Max(slidingCounter - 1, Math.Min(0, 1 - totalCarInstantiate));
        Slide();
    }

    /// <summary>Selects the previous podium (clamped to podium 0) and slides the row to it.</summary>
    public void LeftMovement()
    {
        slidingCounter = Math.Min(slidingCounter + 1, 0);
        Slide();
    }

    private void Slide()
    {
        if (podiumHolder is null)
        {
            return;
        }
        Transform holder = podiumHolder.Transform;
        // The holder moves the selected podium's place back onto the origin, before the camera.
        var destination = new Vector3(0, holder.LocalPosition.Y, -PodiumPlace(SelectedIndex).Z);
        StartRoutine(ZAxisMoveRoutine(destination, holder, s_NoCallback));
    }

    private static readonly Action s_NoCallback = static () => { };

    /// <summary>
    /// Where podium <paramref name="index"/> stands in the holder. The workshop camera looks along the row with the
    /// holder's −z to its right, so the podiums run that way: the next car waits to the right, where "&gt;" points,
    /// and comes in from there.
    /// </summary>
    public static Vector3 PodiumPlace(int index) => new(0, 0, -PodiumSpacing * index);

    /// <summary>Whether a podium follows the selected one (the "next" arrow can move).</summary>
    public bool HasNext => SelectedIndex < totalCarInstantiate - 1;

    /// <summary>Whether a podium comes before the selected one (the "previous" arrow can move).</summary>
    public bool HasPrevious => SelectedIndex > 0;

    /// <summary>Moves <paramref name="target"/>'s local x and z to the destination over 0.5 s of game time.</summary>
    public IEnumerator<Wait> ZAxisMoveRoutine(Vector3 destination, Transform target, Action onComplete)
    {
        double end = Engine.Time.Time + SlideSeconds;
        Vector3 start = target.LocalPosition;
        while (true)
        {
            float t = (float)(1.0 - (end - Engine.Time.Time) / SlideSeconds);
            float k = Math.Clamp(t, 0f, 1f);
            if (target.GameObject.IsDestroyed)
            {
                yield break;
            }
            target.LocalPosition = new Vector3(
                start.X + (destination.X - start.X) * k,
                target.LocalPosition.Y,
                start.Z + (destination.Z - start.Z) * k);
            if (t >= 1f)
            {
                onComplete();
                yield break;
            }
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>The selected podium's car record.</summary>
    public CarProfile? GetCarProfile() => SelectedSlot()?.occupiedCarProfile;

    /// <summary>The selected podium's garage key.</summary>
    public int GetSelectedCarLevelNumber() => SelectedSlot()?.levelNumber ?? 0;

    /// <summary>Whether the selected podium holds a car.</summary>
    public bool HasSelectedCar => SelectedSlot() is { isOccupied: true };

    /// <summary>Hides the broken copy and shows the clean one on the selected podium.</summary>
    public void ActivateCleanCar()
    {
        if (SelectedSlot() is { } slot)
        {
            slot.brokenCar?.SetActive(false);
            slot.cleanCar?.SetActive(true);
        }
    }

    private PodiumSlot? SelectedSlot() => Slot(SelectedIndex);

    private PodiumSlot? Slot(int index) =>
        index >= 0 && index < carHolderList.Count ? carHolderList[index].GameObject.GetComponent<PodiumSlot>() : null;
}
