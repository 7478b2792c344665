/*
 * Runs the data check over a complete front, first as shipped and then with one thing broken at a
 * time. Front sets up the engine, catalogue, officer and level rows, and its Check passes their
 * present state to CastCheck. Each row of Faults pairs a change to a Front with the beginning of
 * the problem text it must cause. Faults inside a customer or car go through Retemplate and
 * RetemplateCar, which swap the template for one that alters its copies.
 */
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// The front's data check: the shipped catalogue, officer and level table pass; each kind of broken data is named
/// by its component and field.
/// </summary>
public sealed class CastCheckTests
{
    /// <summary>
    /// Owns the host, so a test disposes the front and not the engine. It is public because the
    /// public Faults property names it in its type.
    /// </summary>
    public sealed class Front : IDisposable
    {
        public Front()
        {
            Host = new HeadlessHost();
            // The full name is needed because the property Spine hides the class of that name in
            // here.
            Spine = Kerbside.Game.Tests.Spine.Start(Host);
            Catalogue = CustomerCatalogue.Build(Host.Engine);
            Officer = PoliceOfficer.Build(Host.Engine);
            Host.Tick();
            Rows = Spine.LevelTable.GetAllLevelData()!;
        }

        public HeadlessHost Host { get; }
        public SpineObjects Spine { get; }
        public AssetContainer Catalogue { get; }
        public PoliceController Officer { get; }
        public List<LevelData> Rows { get; }

        public IReadOnlyList<CastProblem> Check() => CastCheck.Check(Host.Engine, Catalogue, Officer, Rows);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_shipped_front_passes_and_its_check_leaves_nothing_behind()
    {
        using var front = new Front();
        int objects = front.Host.Engine.Scenes.ActiveScene.Roots.Count;

        Assert.Empty(front.Check());
        // Levels 1 to 5 must give five rows in all; a row with a number outside that range is not
        // counted and does not fail the test.
        Assert.Equal(5, front.Rows.Count(r => r.levelNumber is >= 1 and <= 5));
        // The roots are counted again only after another frame, so that copies which go away as a
        // frame runs are not mistaken for leftovers.
        front.Host.Tick();
        Assert.Equal(objects, front.Host.Engine.Scenes.ActiveScene.Roots.Count);
        // The check makes copies that carry these components; one that stayed registered would be
        // found here as the current customer or car.
        Assert.Null(CharController.InstanceIn(front.Host.Engine));
        Assert.Null(CarEntry.InstanceIn(front.Host.Engine));
    }

    /// <summary>
    /// Indexes in the expected texts count from 0 but levels and rows from 1: Rows[1] is reported
    /// as level 2, and characterAssetList[1] belongs to row 2. The second sedan is reported at [5]
    /// because it is added behind the five shipped cars.
    /// </summary>
    public static TheoryData<string, Action<Front>, string> Faults => new()
    {
        { "no hatchback", f => f.Catalogue.carAssetList.RemoveAll(c => c.carCategory == CarCategory.NONE), "AssetContainer.carAssetList: no entry for NONE" },
        { "no clean sports car", f => f.Catalogue.carAssetList[3].cleanCarTemplate = null, "AssetContainer.carAssetList[3].cleanCarTemplate: no template" },
        { "a sedan twice", f => f.Catalogue.carAssetList.Add(f.Catalogue.carAssetList[0]), "AssetContainer.carAssetList[5]: a second entry for SEDAN" },
        { "four customers", f => f.Catalogue.characterAssetList.RemoveAt(4), "AssetContainer.characterAssetList: 4 customers" },
        { "the thief in row 2", f => (f.Catalogue.characterAssetList[1], f.Catalogue.characterAssetList[2]) = (f.Catalogue.characterAssetList[2], f.Catalogue.characterAssetList[1]), "AssetContainer.characterAssetList[1]: 'Thief' is a THIEF SELLER, but row 2" },
        { "short customer route", f => Retemplate(f, 0, c => c.GetComponent<CharController>()!.charPos = new System.Numerics.Vector3[9]), "CharController (Customer_Grandma).charPos: 9 positions" },
        { "short customer facings", f => Retemplate(f, 2, c => c.GetComponent<CharController>()!.charRot = new System.Numerics.Vector3[5]), "CharController (Customer_Thief).charRot: 5 facings" },
        { "a bob that takes no time", f => RetemplateCar(f, 1, c => c.scaleDatas[2].time = 0f), "CarEntry (Car_MUSCLE_broken).scaleDatas[2].time" },
        { "no bobbing", f => RetemplateCar(f, 0, c => c.scaleDatas = []), "CarEntry (Car_SEDAN_broken).scaleDatas: no bobbing step" },
        { "short car route", f => RetemplateCar(f, 2, c => c.carPos = new System.Numerics.Vector3[6]), "CarEntry (Car_CONVERTIBLE_broken).carPos: 6 positions" },
        { "parks after the door opens", f => RetemplateCar(f, 3, c => c.moveDuration = 0.9f), "CarEntry (Car_SPORTS_broken).moveDuration: the car parks 3.7 s into its arrival" },
        { "officer walk of 3 s", f => f.Officer.moveDuration = 3f, "PoliceController.moveDuration: 3 s" },
        { "officer with nowhere to go", f => f.Officer.charPos = [], "PoliceController.charPos: no spot" },
        { "negative asking price", f => f.Rows[1].carProfile.askingPrice = -1, "LevelData (level 2).carProfile.askingPrice: -1 is a negative price" },
        { "negative repair gain", f => f.Rows[4].carProfile.priceByBodyRepair = -300, "LevelData (level 5).carProfile.priceByBodyRepair: -300" },
        { "meter above five", f => f.Rows[0].carProfile.performanceMeter = 6, "LevelData (level 1).carProfile.performanceMeter: 6 is outside" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_named_by_its_component_and_field(string fault, Action<Front> breakIt, string expected)
    {
        using var front = new Front();
        // The front has already run a frame, so the catalogue indexed its lists while they were
        // whole; the check has to notice what the lists hold now.
        breakIt(front);

        IReadOnlyList<CastProblem> problems = front.Check();

        // One matching problem is enough, since a single fault may lead to others. Only the
        // beginning is compared, which leaves the rest of the wording free to change.
        Assert.True(problems.Any(p => p.ToString().StartsWith(expected, StringComparison.Ordinal)),
            $"{fault}: expected a problem starting \"{expected}\", got: {string.Join(" | ", problems)}");
    }

    [Fact]
    public void A_missing_catalogue_and_officer_are_named()
    {
        using var host = new HeadlessHost();
        // With all three missing, exactly these two problems are expected, in this order; the
        // absent level rows add none of their own.
        IReadOnlyList<CastProblem> problems = CastCheck.Check(host.Engine, null, null, null);
        Assert.Equal(["AssetContainer.Instance: the scene has no asset catalogue", "PoliceController.instance: the scene has no police officer"],
            problems.Select(p => p.ToString()));
    }

    /// <summary>Replaces customer <paramref name="index"/>'s template by one that changes each copy.</summary>
    private static void Retemplate(Front f, int index, Action<GameObject> change)
    {
        // Read into a local before the entry is overwritten. If the new template looked it up in
        // the list when called, it would find itself and recurse without end.
        ObjectTemplate original = f.Catalogue.characterAssetList[index].customerTemplate!;
        f.Catalogue.characterAssetList[index].customerTemplate = new ObjectTemplate(original.Name, engine =>
        {
            GameObject copy = original.Instantiate(engine);
            // The change is made to the finished copy each time one is built, so the shipped
            // template itself stays as it was.
            change(copy);
            return copy;
        });
    }

    /// <summary>
    /// Does for cars what Retemplate does for customers, but only to the broken car; the clean
    /// template is left alone. The change receives the CarEntry directly, so the template must
    /// build an object that has one.
    /// </summary>
    private static void RetemplateCar(Front f, int index, Action<CarEntry> change)
    {
        ObjectTemplate original = f.Catalogue.carAssetList[index].brokenCarTemplate!;
        f.Catalogue.carAssetList[index].brokenCarTemplate = new ObjectTemplate(original.Name, engine =>
        {
            GameObject copy = original.Instantiate(engine);
            change(copy.GetComponent<CarEntry>()!);
            return copy;
        });
    }
}
