using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Kerbside.Engine;

/// <summary>
/// The showroom row in the workshop: one podium per car of the garage, each with a broken and a clean copy of the
/// car's model, sliding along the holder's local z so that the selected podium stands before the workshop camera.
/// Only the podiums near the selected one are built (<see cref="BuiltReach"/>).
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

    /// <summary>The built podiums in row order: the scene's podium 0 (designer-set), then the created ones near the selection.</summary>
    public List<Transform> carHolderList = new();

    public int slidingCounter;
    public int totalCarInstantiate;
    public int listCounter;
    public Dictionary<int, GameObject> brokenCarObjectDic = new();
    public Dictionary<int, GameObject> cleanCarObjectDic = new();

    public static SlidingController? Instance => Singleton<SlidingController>.Current;

    // The level tells which car was just bought, the workshop whether it was sold at once, the catalogue its models.
    private readonly Required<CDGameplay> level = new();
    private readonly Required<WorkshopUI> workshop = new();
    private readonly Required<AssetContainer> catalogue = new();

    /// <summary>The selected podium's index.</summary>
    public int SelectedIndex => Math.Abs(slidingCounter);

    protected override void Awake()
    {
        Engine.Singletons.TryClaim(this);
        brokenCarObjectDic = new Dictionary<int, GameObject>();
        cleanCarObjectDic = new Dictionary<int, GameObject>();
    }

    /// <summary>
    /// Lays out a podium per car and places the cars (see the class notes). Only the podiums within
    /// <see cref="BuiltReach"/> of the selected one are built, with their cars; the others are built as the row slides
    /// towards them and released as it slides away, so a garage of any size costs the same few podiums.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void InstantiateCar(List<CarProfile> carList)
    {
        ArgumentNullException.ThrowIfNull(carList);
        int n = carList.Count;
        Engine.Log.Error(n, " Total car cound");
        // A row still filled (never reset) is emptied first, so no copy is left behind under the new one.
        ReleaseAll();
        InstantitateHolder(carList);

        CDGameplay? gameplay = level.Of(this);
        CarProfile? current = gameplay?.GetCurrentBoughtCar();
        bool buyer = gameplay is { isBuyer: true };
        bool quickSold = workshop.Of(this) is { isQuickSell: true };
        bool justBought = !buyer && !quickSold && n > 0 && current is { levelNumber: not 0 }
                          && carList[n - 1].levelNumber == current.levelNumber;
        AssetContainer? assets = catalogue.Of(this);

        if (justBought)
        {
            Engine.Log.Error("DEFAULT");
            Assign(assets, carList[n - 1], 0, shownClean: false);
        }
        for (int i = 0; i < n; i++)
        {
            CarProfile car = carList[i];
            Engine.Log.Info(car.levelNumber, "");
            if (i >= m_Row.Count)
            {
                continue;
            }
            if (m_Row[i].Car is not null)
            {
                if (justBought && car.levelNumber == current!.levelNumber)
                {
                    continue;
                }
                Engine.Log.Error("ELSE");
                if (i + 1 < m_Row.Count)
                {
                    Assign(assets, car, i + 1, shownClean: true);
                }
            }
            else
            {
                Engine.Log.Error("IF");
                Assign(assets, car, i, shownClean: true);
            }
        }
        int occupied = 0;
        foreach (PodiumPlan plan in m_Row)
        {
            if (plan.Car is not null)
            {
                occupied++;
            }
        }
        totalCarInstantiate += occupied;
        BuildAroundSelection();
        Engine.Log.Info(m_Row.Count, " Card holder list count");
    }

    /// <summary>Podiums built on each side of the selected one: the neighbours in view and the next ones to slide in.</summary>
    public const int BuiltReach = 2;

    // What stands on each podium of the row, built or not: the car (null for an empty podium) and whether the clean
    // copy shows (the car just bought is shown as bought, broken).
    private readonly record struct PodiumPlan(CarProfile? Car, bool ShownClean);

    private readonly List<PodiumPlan> m_Row = new();

    /// <summary>Podiums in the row, built or not (one per car, and podium 0 even for an empty garage).</summary>
    public int PodiumCount => m_Row.Count;

    // The row as laid out: podium 0 (the scene's) and one more per further car, 0.8 m apart, each next one on the side
    // the "next" arrow points to. None is built here.
    private void InstantitateHolder(List<CarProfile> carList)
    {
        m_Row.Clear();
        int podiums = podiumHolder is not null && carHolderObject is not null ? Math.Max(1, carList.Count) : 1;
        for (int i = 0; i < podiums; i++)
        {
            m_Row.Add(default);
        }
        listCounter = podiums;
    }

    // Puts the car on podium i of the plan when the catalogue has its models; otherwise the podium stays empty.
    private void Assign(AssetContainer? assets, CarProfile car, int index, bool shownClean)
    {
        CarAssetClass? entry = assets?.GetCarWithCategory(car.carCategory);
        if (entry?.brokenCarTemplate is null || entry.cleanCarTemplate is null)
        {
            Engine.Log.Error($"The car of garage key {car.levelNumber} ({car.carCategory}) has no models in the catalogue; its podium stays empty");
            return;
        }
        m_Row[index] = new PodiumPlan(car, shownClean);
    }

    /// <summary>
    /// Builds the podiums within <see cref="BuiltReach"/> of the selected one that are not built yet, with their cars,
    /// and releases the built ones beyond it (podium 0, the scene's own, stays and only gives up its car).
    /// </summary>
    private void BuildAroundSelection()
    {
        int selected = SelectedIndex;
        for (int k = carHolderList.Count - 1; k >= 0; k--)
        {
            PodiumSlot? slot = carHolderList[k].GameObject.GetComponent<PodiumSlot>();
            if (slot is null || Math.Abs(slot.slotIndex - selected) <= BuiltReach)
            {
                continue;
            }
            Release(slot);
            if (slot.slotIndex != 0)
            {
                Engine.Destroy(slot.GameObject);
                carHolderList.RemoveAt(k);
            }
        }
        int from = Math.Max(0, selected - BuiltReach);
        int to = Math.Min(m_Row.Count - 1, selected + BuiltReach);
        for (int i = from; i <= to; i++)
        {
            PodiumSlot? slot = Slot(i) ?? BuildPodium(i);
            if (slot is null || slot.isOccupied || m_Row[i].Car is not { } car)
            {
                continue;
            }
            if (m_Row[i].ShownClean)
            {
                Enter(car, slot);
            }
            else
            {
                Place(car, slot);
            }
        }
    }

    private PodiumSlot? BuildPodium(int index)
    {
        if (podiumHolder is null || carHolderObject is null)
        {
            return null;
        }
        GameObject podium = carHolderObject.Instantiate(podiumHolder.Transform);
        podium.Transform.LocalPosition = PodiumPlace(index);
        podium.Transform.LocalRotation = Quaternion.Identity;
        PodiumSlot? slot = podium.GetComponent<PodiumSlot>();
        if (slot is null)
        {
            Engine.Destroy(podium);
            return null;
        }
        slot.slotIndex = index;
        // The list stays in row order.
        int at = carHolderList.Count;
        while (at > 0 && carHolderList[at - 1].GameObject.GetComponent<PodiumSlot>() is { } before && before.slotIndex > index)
        {
            at--;
        }
        carHolderList.Insert(at, podium.Transform);
        return slot;
    }

    // Takes the podium's car copies away; its plan keeps the car for when it is built again.
    private void Release(PodiumSlot slot)
    {
        if (!slot.isOccupied)
        {
            return;
        }
        brokenCarObjectDic.Remove(slot.slotIndex);
        cleanCarObjectDic.Remove(slot.slotIndex);
        slot.ResetAll();
    }

    // Empties the row without a word: every built podium's cars go, the created podiums with them.
    private void ReleaseAll()
    {
        for (int k = carHolderList.Count - 1; k >= 0; k--)
        {
            if (carHolderList[k].GameObject.GetComponent<PodiumSlot>() is not { } slot)
            {
                continue;
            }
            Release(slot);
            if (slot.slotIndex != 0)
            {
                Engine.Destroy(slot.GameObject);
                carHolderList.RemoveAt(k);
            }
        }
        brokenCarObjectDic.Clear();
        cleanCarObjectDic.Clear();
        m_Row.Clear();
        totalCarInstantiate = 0;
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
        CarAssetClass? entry = catalogue.Of(this)?.GetCarWithCategory(car.carCategory);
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
        Engine.Log.Error(m_Row.Count.ToString(CultureInfo.InvariantCulture) + " Car holder list coundt "
                         + listCounter.ToString(CultureInfo.InvariantCulture));
        foreach (Transform t in carHolderList)
        {
            if (t.GameObject.GetComponent<PodiumSlot>() is { slotIndex: not 0 } created)
            {
                Engine.Log.Info("destroy ng " + created.GameObject.Name);
            }
        }
        ReleaseAll();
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
        BuildAroundSelection();
        Slide();
    }

    /// <summary>Selects the previous podium (clamped to podium 0) and slides the row to it.</summary>
    public void LeftMovement()
    {
        slidingCounter = Math.Min(slidingCounter + 1, 0);
        BuildAroundSelection();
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

    // The built podium at row index <paramref name="index"/>, if it is built.
    private PodiumSlot? Slot(int index)
    {
        foreach (Transform t in carHolderList)
        {
            if (t.GameObject.GetComponent<PodiumSlot>() is { } slot && slot.slotIndex == index)
            {
                return slot;
            }
        }
        return null;
    }
}
