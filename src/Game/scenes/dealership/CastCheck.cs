/*
 * Gathers every fault in the front's data into one list instead of stopping at the first, so a
 * single run shows all that must be put right. Check is the way in: it makes an inactive holder
 * object, passes it with a shared problem list through the car, customer, officer and row checks
 * in that order, and destroys the holder at the end. The template checks read designer values from
 * a copy made by Copy under that holder, while the officer is read directly from the component
 * passed in. Helpers return nothing to say they failed; they append a CastProblem and return early
 * when the rest of their checks would have nothing to read.
 */
using Kerbside.Engine;

/// <summary>One thing wrong with the front's data: the component (or record) and field, and what is wrong.</summary>
public sealed record CastProblem(string Component, string Field, string Cause)
{
    /// <summary>
    /// Replaces the record's generated text with one readable line, for example "CarEntry
    /// (Car_SEDAN_broken).door: no door".
    /// </summary>
    public override string ToString() => $"{Component}.{Field}: {Cause}";
}

/// <summary>
/// Checks the data the customers, cars and the officer play from, before any level starts: a catalogue entry for every
/// car category with both templates, at least five customers whose n-th fits row n of the level table (the thief's
/// row gets the thief), waypoint arrays long enough for every scene, bobbing steps that take time, a car that has
/// parked before its door opens, the officer's walk inside its 3 s, and no negative price or out-of-range meter in
/// the rows. Templates are tried by making a copy under an inactive holder, so nothing wakes or shows, and the copy
/// goes again at the end of the frame.
/// </summary>
public static class CastCheck
{
    /// <summary>The level-table rows the customers serve.</summary>
    public const int RowCount = 5;

    /// <summary>Every problem found; empty when the front can be played.</summary>
    public static IReadOnlyList<CastProblem> Check(EngineCore engine, AssetContainer? catalogue, PoliceController? officer,
        IReadOnlyList<LevelData>? rows)
    {
        // Only a missing engine throws, because the holder cannot be made without it. A null
        // catalogue or officer is a finding in the list, and null rows merely switch off the
        // comparisons that need them.
        ArgumentNullException.ThrowIfNull(engine);
        var problems = new List<CastProblem>();
        var holder = new GameObject("CastCheck", engine);
        // Must come before the first Copy call: a copy parented to an active holder could wake and
        // start playing.
        holder.SetActive(false);
        try
        {
            if (catalogue is null)
            {
                // Without a catalogue there is nothing to copy, so the car and customer checks are
                // skipped, but the officer and the rows are still examined.
                problems.Add(new("AssetContainer", "Instance", "the scene has no asset catalogue"));
            }
            else
            {
                CheckCars(catalogue, holder, problems);
                CheckCustomers(catalogue, holder, rows, problems);
            }
            CheckOfficer(officer, problems);
            CheckRows(rows, problems);
        }
        finally
        {
            // In a finally block because Copy catches only two kinds of exception; for any other,
            // the holder and the copies under it still go while the exception travels on to the
            // caller.
            holder.Destroy();
        }
        return problems;
    }

    private static void CheckCars(AssetContainer catalogue, GameObject holder, List<CastProblem> problems)
    {
        // Holds the categories met so far. It serves twice: Add returning false reveals a
        // duplicate inside the loop, and the finished set shows which categories are missing after
        // it.
        var seen = new HashSet<CarCategory>();
        for (int i = 0; i < catalogue.carAssetList.Count; i++)
        {
            CarAssetClass entry = catalogue.carAssetList[i];
            string field = $"carAssetList[{i}]";
            if (!seen.Add(entry.carCategory))
            {
                problems.Add(new("AssetContainer", field, $"a second entry for {entry.carCategory}; each category may have one"));
            }
            // Runs for a duplicate entry too, so faults in its templates are reported alongside
            // the duplication.
            CheckCarTemplate(entry.brokenCarTemplate, $"{field}.brokenCarTemplate", holder, problems);
            CheckCarTemplate(entry.cleanCarTemplate, $"{field}.cleanCarTemplate", holder, problems);
        }
        // Walks the enum itself, so a category added to CarCategory is reported here until the
        // catalogue has an entry for it.
        foreach (CarCategory category in Enum.GetValues<CarCategory>())
        {
            if (!seen.Contains(category))
            {
                problems.Add(new("AssetContainer", "carAssetList", $"no entry for {category}"));
            }
        }
    }

    private static void CheckCarTemplate(ObjectTemplate? template, string field, GameObject holder, List<CastProblem> problems)
    {
        if (template is null)
        {
            problems.Add(new("AssetContainer", field, "no template"));
            return;
        }
        GameObject? copy = Copy(template, field, holder, problems);
        if (copy is null)
        {
            return;
        }
        CarEntry? car = copy.GetComponent<CarEntry>();
        // Names the template in the problem, since many cars share the CarEntry type. A missing
        // component is blamed on the catalogue field instead, because then there is no CarEntry to
        // name.
        string where = $"CarEntry ({template.Name})";
        if (car is null)
        {
            problems.Add(new("AssetContainer", field, $"{template.Name} has no CarEntry"));
            return;
        }
        // Only a short array is a problem; extra positions pass, and so do extra facings below.
        if (car.carPos.Length < CarEntry.PositionCount)
        {
            problems.Add(new(where, "carPos", $"{car.carPos.Length} positions; the drives use {CarEntry.PositionCount}"));
        }
        if (car.carRot.Length < CarEntry.RotationCount)
        {
            problems.Add(new(where, "carRot", $"{car.carRot.Length} facings; the drives use {CarEntry.RotationCount}"));
        }
        if (car.door is null)
        {
            problems.Add(new(where, "door", "no door"));
        }
        if (car.body is null)
        {
            problems.Add(new(where, "body", "no body to bob"));
        }
        if (car.scaleDatas.Length == 0)
        {
            problems.Add(new(where, "scaleDatas", "no bobbing step; at least one is needed"));
        }
        for (int i = 0; i < car.scaleDatas.Length; i++)
        {
            ScaleData step = car.scaleDatas[i];
            // The finite test is needed beside the comparison because NaN <= 0 is false and would
            // slip through. A null step lands here as well, which lets the size branch read the
            // step without a null test.
            if (step is null || !float.IsFinite(step.time) || step.time <= 0f)
            {
                problems.Add(new(where, $"scaleDatas[{i}].time", $"{step?.time} s; a bobbing step must take more than 0 s"));
            }
            else if (!float.IsFinite(step.size) || step.size <= 0f)
            {
                problems.Add(new(where, $"scaleDatas[{i}].size", $"{step.size}; a body scale must be above 0"));
            }
        }
        // The three branches form a chain so that the parking time is worked out only from usable
        // durations. A NaN would make the sum NaN, and the comparison with the door time would
        // then quietly pass.
        if (!Positive(car.moveDuration))
        {
            problems.Add(new(where, "moveDuration", $"{car.moveDuration} s; a move must take more than 0 s"));
        }
        else if (!float.IsFinite(car.rotDuration) || car.rotDuration < 0f)
        {
            problems.Add(new(where, "rotDuration", $"{car.rotDuration} s; a turn must take 0 s or more"));
        }
        else
        {
            // The shipped 0.8 s move and turn give 1 + 0.8 + 0.8 + 0.8 = 3.4 s, before the door at
            // 3.5 s. A 1 s turn with the same move gives 3.6 s and is reported, under moveDuration
            // although the turn caused it. Parking exactly as the door opens is accepted.
            float parked = CarTemplates.ParkedAfter(car.moveDuration, car.rotDuration);
            if (parked > CarEntry.DoorOpensAt)
            {
                problems.Add(new(where, "moveDuration",
                    $"the car parks {parked:0.##} s into its arrival, after its door opens at {CarEntry.DoorOpensAt} s"));
            }
        }
    }

    private static void CheckCustomers(AssetContainer catalogue, GameObject holder, IReadOnlyList<LevelData>? rows, List<CastProblem> problems)
    {
        List<CharacterAssetClass> list = catalogue.characterAssetList;
        if (list.Count < RowCount)
        {
            // A short list gives one problem here, and the customers that are present are still
            // checked below.
            problems.Add(new("AssetContainer", "characterAssetList", $"{list.Count} customers; rows 1 to {RowCount} need {RowCount}"));
        }
        for (int i = 0; i < list.Count; i++)
        {
            CharacterAssetClass entry = list[i];
            string field = $"characterAssetList[{i}]";
            CheckCustomerTemplate(entry, field, holder, problems);
            // List positions count from 0 and level numbers from 1, so characterAssetList[0] is
            // compared with level 1. The match is by number, not by the row's place in the table,
            // and the first row with that number wins. Without a match only the template check
            // applies.
            LevelData? row = rows?.FirstOrDefault(r => r.levelNumber == i + 1);
            if (row is null)
            {
                continue;
            }
            // Type and mode must both match; reordering the catalogue's customers therefore needs
            // the same change in the level table.
            if (entry.customerType != row.customerType || entry.customerMode != row.customerMode)
            {
                problems.Add(new("AssetContainer", field,
                    $"'{entry.name}' is a {entry.customerType} {entry.customerMode}, but row {i + 1} of the level table brings a {row.customerType} {row.customerMode}"));
            }
        }
    }

    private static void CheckCustomerTemplate(CharacterAssetClass entry, string field, GameObject holder, List<CastProblem> problems)
    {
        ObjectTemplate? template = entry.customerTemplate;
        if (template is null)
        {
            problems.Add(new("AssetContainer", $"{field}.customerTemplate", "no template"));
            return;
        }
        GameObject? copy = Copy(template, $"{field}.customerTemplate", holder, problems);
        if (copy is null)
        {
            return;
        }
        CharController? customer = copy.GetComponent<CharController>();
        string where = $"CharController ({template.Name})";
        if (customer is null)
        {
            problems.Add(new("AssetContainer", $"{field}.customerTemplate", $"{template.Name} has no CharController"));
            return;
        }
        if (customer.charPos.Length < CharController.PositionCount)
        {
            problems.Add(new(where, "charPos", $"{customer.charPos.Length} positions; the scenes use {CharController.PositionCount}"));
        }
        if (customer.charRot.Length < CharController.RotationCount)
        {
            problems.Add(new(where, "charRot", $"{customer.charRot.Length} facings; the scenes use {CharController.RotationCount}"));
        }
        if (!Positive(customer.moveDuration))
        {
            problems.Add(new(where, "moveDuration", $"{customer.moveDuration} s; a move must take more than 0 s"));
        }
        if (!float.IsFinite(customer.rotDuration) || customer.rotDuration < 0f)
        {
            problems.Add(new(where, "rotDuration", $"{customer.rotDuration} s; a turn must take 0 s or more"));
        }
        // The assigned animator comes first, then one on the copy's own object, so an empty
        // charAnim alone is no problem. The fallback looks only at a null charAnim: an assigned
        // animator without a controller is reported.
        AnimatorController? controller = (customer.charAnim ?? copy.GetComponent<Animator>())?.Controller;
        if (controller is null)
        {
            problems.Add(new(where, "charAnim", "no animator controller"));
            return;
        }
        // Reports each missing trigger separately; a negative index means the controller does not
        // know the name.
        foreach (string trigger in CharController.TriggerNames)
        {
            if (controller.TriggerIndex(trigger) < 0)
            {
                problems.Add(new(where, "charAnim", $"controller '{controller.Name}' has no \"{trigger}\" trigger"));
            }
        }
    }

    private static void CheckOfficer(PoliceController? officer, List<CastProblem> problems)
    {
        if (officer is null)
        {
            problems.Add(new("PoliceController", "instance", "the scene has no police officer"));
            return;
        }
        if (officer.charPos.Length < 1)
        {
            problems.Add(new("PoliceController", "charPos", "no spot to walk to"));
        }
        // The end is exclusive, unlike the car's parking test: a walk lasting exactly ReturnAfter
        // is reported, since the officer would be put back at the moment of arrival.
        if (!Positive(officer.moveDuration) || officer.moveDuration >= PoliceController.ReturnAfter)
        {
            problems.Add(new("PoliceController", "moveDuration",
                $"{officer.moveDuration} s; the walk must take more than 0 s and end within the {PoliceController.ReturnAfter} s before the officer is put back"));
        }
        if ((officer.charAnim ?? officer.GetComponent<Animator>())?.Controller is not { } controller)
        {
            problems.Add(new("PoliceController", "charAnim", "no animator controller"));
        }
        else if (controller.TriggerIndex("police") < 0)
        {
            problems.Add(new("PoliceController", "charAnim", $"controller '{controller.Name}' has no \"police\" trigger"));
        }
    }

    private static void CheckRows(IReadOnlyList<LevelData>? rows, List<CastProblem> problems)
    {
        if (rows is null)
        {
            return;
        }
        // Covers every row passed in, including those beyond RowCount.
        foreach (LevelData row in rows)
        {
            CarProfile car = row.carProfile;
            string where = $"LevelData (level {row.levelNumber})";
            if (car is null)
            {
                problems.Add(new(where, "carProfile", "no car"));
                // Moves on to the next row, as the price and meter checks below all read the car.
                continue;
            }
            Price(car.askingPrice, nameof(CarProfile.askingPrice));
            Price(car.currentPrice, nameof(CarProfile.currentPrice));
            Price(car.priceByBodyRepair, nameof(CarProfile.priceByBodyRepair));
            Price(car.priceByPerformanceRepair, nameof(CarProfile.priceByPerformanceRepair));
            Price(car.priceRestoredFinal, nameof(CarProfile.priceRestoredFinal));
            Meter(car.bodyMeter, nameof(CarProfile.bodyMeter));
            Meter(car.performanceMeter, nameof(CarProfile.performanceMeter));

            // Price and Meter are local functions so that they share this row's label and the
            // problem list. Zero is a valid price.
            void Price(int value, string name)
            {
                if (value < 0)
                {
                    problems.Add(new(where, "carProfile." + name, $"{value} is a negative price"));
                }
            }

            void Meter(int value, string name)
            {
                // Both ends are allowed: 0 and 5 pass, while -1 and 6 are reported.
                if (value is < 0 or > 5)
                {
                    problems.Add(new(where, "carProfile." + name, $"{value} is outside the meter's 0 to 5"));
                }
            }
        }
    }

    /// <summary>
    /// Turns a template that cannot be made into a problem and a null, so one bad template does not
    /// end the whole check. Callers must return on null without adding a second problem.
    /// </summary>
    private static GameObject? Copy(ObjectTemplate template, string field, GameObject holder, List<CastProblem> problems)
    {
        try
        {
            return template.Instantiate(holder.Transform);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            problems.Add(new("AssetContainer", field, $"{template.Name} cannot be made: {ex.Message}"));
            return null;
        }
    }

    /// <summary>
    /// The finite test is what turns away positive infinity; NaN fails both conditions.
    /// </summary>
    private static bool Positive(float seconds) => float.IsFinite(seconds) && seconds > 0f;
}
