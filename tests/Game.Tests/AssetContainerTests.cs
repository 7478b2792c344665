/*
 * Checks what the car and customer lookups of an asset catalogue answer, with a fresh headless
 * engine in each test. The small tests go through Catalogue, which fills both lists while the
 * component is added and then runs one frame, and only afterwards ask for entries. The last two
 * build the shipped catalogue and run the frames themselves; one of them swaps in PictureCamera, a
 * renderer that records when frames are drawn and pictures are taken. Bad numbers and bad data are
 * expected as logged errors, not exceptions, so those tests start capturing the log before the
 * catalogue exists.
 */
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>The catalogue's lookups over small hand-made lists.</summary>
public sealed class AssetContainerTests
{
    private static CharacterAssetClass Customer(string name, CustomerType type, CustomerMode mode = CustomerMode.SELLER) =>
        new() { name = name, customerType = type, customerMode = mode };

    private static AssetContainer Catalogue(HeadlessHost host, List<CarAssetClass> cars, List<CharacterAssetClass> customers)
    {
        AssetContainer c = new GameObject("Catalogue", host.Engine).AddComponent<AssetContainer>(a =>
        {
            // Set in the callback of AddComponent, so both lists are in place before the frame
            // that follows.
            a.carAssetList = cars;
            a.characterAssetList = customers;
        });
        // Once this frame is over the catalogue is awake and its dictionaries are filled from the
        // lists, which the lookups and the dictionary assertions rely on.
        host.Tick();
        return c;
    }

    /// <summary>
    /// Numbers count from 1, so 1, 2 and 3 answer list indexes 0, 1 and 2. ORDINARY stands at
    /// numbers 1 and 3, and asking by type answers number 1.
    /// </summary>
    [Fact]
    public void By_number_answers_each_entry_by_position_while_by_type_answers_the_first_of_its_type()
    {
        using var host = new HeadlessHost();
        var first = Customer("first", CustomerType.ORDINARY, CustomerMode.BUYER);
        var thief = Customer("thief", CustomerType.THIEF);
        var second = Customer("second", CustomerType.ORDINARY);
        AssetContainer catalogue = Catalogue(host, [], [first, thief, second]);

        Assert.Same(first, catalogue.GetCharacterWithNumber(1));
        Assert.Same(thief, catalogue.GetCharacterWithNumber(2));
        Assert.Same(second, catalogue.GetCharacterWithNumber(3));
        Assert.Same(first, catalogue.GetCharacterWithCategory(CustomerType.ORDINARY));
        Assert.Same(thief, catalogue.GetCharacterWithCategory(CustomerType.THIEF));
        CharacterAssetClass none = catalogue.GetCharacterWithCategory(CustomerType.VIP);
        Assert.Null(none.customerTemplate);
        // The hand-made customers have no template either, so it is this line that shows the
        // answer is a new entry and not one from the list.
        Assert.DoesNotContain(none, catalogue.characterAssetList);
    }

    /// <summary>
    /// With three customers the valid numbers are 1 to 3: 0 and 4 lie just outside on either side,
    /// and -1 covers negatives.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void A_customer_number_out_of_range_answers_nothing_and_says_so(int number)
    {
        using var host = new HeadlessHost();
        using LogCapture log = host.Log.Capture();
        AssetContainer catalogue = Catalogue(host, [],
            [Customer("a", CustomerType.ORDINARY), Customer("b", CustomerType.ORDINARY), Customer("c", CustomerType.THIEF)]);

        Assert.Null(catalogue.GetCharacterWithNumber(number));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains($"customer number {number} is out of range"));
    }

    [Fact]
    public void A_category_without_an_entry_answers_a_new_empty_entry_that_is_not_added()
    {
        using var host = new HeadlessHost();
        var sedan = new CarAssetClass { name = "sedan", carCategory = CarCategory.SEDAN };
        AssetContainer catalogue = Catalogue(host, [sedan], []);

        Assert.Same(sedan, catalogue.GetCarWithCategory(CarCategory.SEDAN));
        CarAssetClass none = catalogue.GetCarWithCategory(CarCategory.NONE);
        Assert.NotSame(sedan, none);
        // The empty entry reads SEDAN although NONE was asked for, so a caller can't tell from
        // carCategory that nothing was found; the missing templates show it.
        Assert.Equal(CarCategory.SEDAN, none.carCategory);
        Assert.Null(none.brokenCarTemplate);
        Assert.Null(none.cleanCarTemplate);
        // The lookup must leave both the list and the dictionary as they were, or a second request
        // for NONE would find the empty entry as if it were a real one.
        Assert.Single(catalogue.carAssetList);
        Assert.False(catalogue.m_CarAssetDictionary.ContainsKey(CarCategory.NONE));
    }

    [Fact]
    public void A_category_listed_twice_stops_the_car_index_there_and_leaves_the_customers_unindexed()
    {
        using var host = new HeadlessHost();
        using LogCapture log = host.Log.Capture();
        var sedan = new CarAssetClass { name = "sedan", carCategory = CarCategory.SEDAN };
        var muscle = new CarAssetClass { name = "muscle", carCategory = CarCategory.MUSCLE };
        var sedanAgain = new CarAssetClass { name = "sedan again", carCategory = CarCategory.SEDAN };
        var sports = new CarAssetClass { name = "sports", carCategory = CarCategory.SPORTS };
        // The repeated category stands third on purpose: sedan and muscle are indexed before it,
        // while sports comes after it and is never reached.
        AssetContainer catalogue = Catalogue(host, [sedan, muscle, sedanAgain, sports], [Customer("a", CustomerType.THIEF)]);

        Assert.Same(sedan, catalogue.GetCarWithCategory(CarCategory.SEDAN));
        Assert.Same(muscle, catalogue.GetCarWithCategory(CarCategory.MUSCLE));
        Assert.False(catalogue.m_CarAssetDictionary.ContainsKey(CarCategory.SPORTS));
        // Customers are indexed after the cars in the same pass, so a repeat among the cars leaves
        // even a valid customer list without an index.
        Assert.Empty(catalogue.m_CharacterAssetDictionary);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("SEDAN occurs twice"));
    }

    [Fact]
    public void The_shipped_catalogue_holds_every_category_with_both_templates_and_the_first_catalogue_stays_the_one()
    {
        using var host = new HeadlessHost();
        AssetContainer shipped = CustomerCatalogue.Build(host.Engine);
        // Both catalogues exist before the first frame runs; after it the one built first is the
        // instance and the other's object is destroyed.
        AssetContainer duplicate = CustomerCatalogue.Build(host.Engine);
        host.Tick();

        Assert.Same(shipped, AssetContainer.InstanceIn(host.Engine));
        Assert.True(duplicate.GameObject.IsDestroyed);
        // Going through the enum makes a newly added category fail here until it has an entry. The
        // template checks matter for SEDAN, because the empty answer to a missing category also
        // reads SEDAN and would pass the category check alone.
        foreach (CarCategory category in Enum.GetValues<CarCategory>())
        {
            CarAssetClass entry = shipped.GetCarWithCategory(category);
            Assert.Equal(category, entry.carCategory);
            Assert.NotNull(entry.brokenCarTemplate);
            Assert.NotNull(entry.cleanCarTemplate);
        }
    }

    [Fact]
    public void The_shipped_catalogue_takes_its_car_pictures_on_the_second_frame_one_for_every_category()
    {
        using var host = new HeadlessHost();
        var camera = new PictureCamera(host.Engine);
        // The camera is in place before the first frame, so it sees each draw and each picture
        // request from the start.
        host.Engine.Renderer = camera;
        AssetContainer catalogue = CustomerCatalogue.Build(host.Engine);

        // The first frame is drawn with the catalogue awake (its lookups answer) and no picture taken yet.
        host.Tick();
        Assert.Equal([1L], camera.Drawn);
        Assert.Empty(camera.Taken);
        Assert.Same(catalogue, AssetContainer.InstanceIn(host.Engine));
        Assert.NotNull(catalogue.GetCarWithCategory(CarCategory.SPORTS).cleanCarTemplate);
        Assert.All(catalogue.carAssetList, car => Assert.Null(car.carSprite));

        // The second takes them all before it is drawn, each of its own car; later frames take none again.
        host.Tick();
        host.Tick();
        Assert.Equal([1L, 2L, 3L], camera.Drawn);
        Assert.Equal(Enum.GetValues<CarCategory>().Length, camera.Taken.Count);
        Assert.All(camera.Taken, taken => Assert.Equal(2L, taken.Frame));
        // Compared in order, so the first car must hold the first picture taken, the second car
        // the second, and so on; a swapped pair fails.
        Assert.Equal(catalogue.carAssetList.Select(car => car.carSprite), camera.Taken.Select(taken => (Sprite?)taken.Picture));
        // Models are told apart by name, so photographing one car twice gives fewer names than
        // cars and fails.
        Assert.Equal(catalogue.carAssetList.Count, camera.Taken.Select(taken => taken.Model).Distinct().Count());
    }

    // Draws nothing: it notes the frames it was asked to draw, and each picture asked for (the frame and the model)
    // with the picture it handed back.
    private sealed class PictureCamera(EngineCore engine) : IRenderer, IModelPictureRenderer
    {
        public List<long> Drawn { get; } = new();
        public List<(long Frame, string Model, Sprite Picture)> Taken { get; } = new();

        public void Render(EngineCore e) => Drawn.Add(e.Time.FrameCount);

        public Sprite RenderModelToTexture(GameObject root, int size)
        {
            var picture = new Sprite($"picture {Taken.Count}", 1, 1, [0, 0, 0, 255]);
            // No engine is passed in here, so the frame comes from the one given to the
            // constructor. The name of the model is noted instead of the object, which leaves the
            // record usable whatever happens to the model later.
            Taken.Add((engine.Time.FrameCount, root.Name, picture));
            return picture;
        }
    }
}
