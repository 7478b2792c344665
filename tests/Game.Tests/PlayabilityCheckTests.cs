using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// The dealership checks when it is built that it can be played; each failure shows the error card on the start
/// panel, naming where the fault is, and no level starts.
/// </summary>
public sealed class PlayabilityCheckTests
{
    private static string Shipped => File.ReadAllText(LevelManagement.ShippedTablePath);

    private static string WithLine(int line, Func<string[], string[]> edit)
    {
        string[] lines = Shipped.Split('\n');
        lines[line - 1] = string.Join(',', edit(lines[line - 1].Split(',')));
        return string.Join('\n', lines);
    }

    public static TheoryData<string, string, string> BrokenTables => new()
    {
        { "a level missing", string.Join('\n', Shipped.Split('\n').Where((_, i) => i != 3)), "levels.csv" },
        { "a bad cell", WithLine(3, f => { f[2] = "12x0"; return f; }), "levels.csv line 3, column \"Asking Price\"" },
        { "a negative price", WithLine(2, f => { f[3] = "-5"; return f; }), "levels.csv line 2, column \"Current Value\": -5 is a negative price" },
        { "a final line feed", Shipped + "\n", "levels.csv" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_table_that_cannot_be_played_shows_the_error_card_and_the_tap_starts_nothing(string name, string table, string expected)
    {
        using var folder = new TempFolder();
        using Dealership game = Dealership.Open(folder, new SpineOptions { LevelTable = new TextAsset("levels.csv", table) });

        Assert.True(game.Screen.errorCard!.ActiveInHierarchy, name);
        Assert.Contains(expected, game.Screen.errorText!.Text);
        Assert.False(game.Screen.tapButton!.IsInteractable);
        game.Screen.tapButton.OnClick.Invoke();
        game.Host.RunFor(1);
        Assert.Empty(game.Analytics.Events);
        Assert.Equal(GameState.NONE, game.Game.gameState);
    }

    [Fact]
    public void The_shipped_scene_is_playable_and_shows_no_error_card()
    {
        using var folder = new TempFolder();
        using Dealership game = Dealership.Open(folder);
        Assert.Empty(game.Scene.Problems);
        Assert.False(game.Screen.errorCard!.ActiveInHierarchy);
        Assert.True(game.Screen.tapButton!.IsInteractable);
    }

    public static TheoryData<string, Action<AssetContainer>, string> BrokenCatalogues => new()
    {
        { "no NONE car", c => c.carAssetList.RemoveAll(e => e.carCategory == CarCategory.NONE), "category NONE: no car entry" },
        { "no clean sedan", c => c.carAssetList.Find(e => e.carCategory == CarCategory.SEDAN)!.cleanCarTemplate = null, "category SEDAN: cleanCarTemplate is not set" },
        { "four customers", c => c.characterAssetList.RemoveAt(4), "4 customers; the level rows need 5" },
        { "the thief in the wrong row", c => (c.characterAssetList[0], c.characterAssetList[2]) = (c.characterAssetList[2], c.characterAssetList[0]), "customer 1): customerType is THIEF" },
        { "a customer without a template", c => c.characterAssetList[1].customerTemplate = null, "(customer 2): customerTemplate is not set" },
    };

    [Theory]
    [MemberData(nameof(BrokenCatalogues))]
    public void A_catalogue_that_cannot_serve_the_table_is_reported_by_component_and_field(string name, Action<AssetContainer> spoil, string expected)
    {
        using var folder = new TempFolder();
        using Dealership game = Dealership.Open(folder);
        AssetContainer catalogue = game.Scene.Cast.Catalogue;
        // Spoil copies of the entries, not the catalogue's own.
        catalogue.carAssetList = catalogue.carAssetList.Select(e => new CarAssetClass
        {
            name = e.name, carCategory = e.carCategory, brokenCarTemplate = e.brokenCarTemplate, cleanCarTemplate = e.cleanCarTemplate, carSprite = e.carSprite,
        }).ToList();
        catalogue.characterAssetList = catalogue.characterAssetList.Select(e => new CharacterAssetClass
        {
            name = e.name, customerType = e.customerType, customerMode = e.customerMode, customerTemplate = e.customerTemplate,
        }).ToList();
        spoil(catalogue);

        List<string> problems = PlayabilityCheck.Run(TextAsset.FromFile(LevelManagement.ShippedTablePath), null, catalogue);
        Assert.True(problems.Any(p => p.Contains(expected, StringComparison.Ordinal)), $"{name}: {string.Join(" | ", problems)}");
    }

    [Fact]
    public void A_garage_set_aside_at_start_up_is_told_on_the_start_panel_and_the_game_can_still_start()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("cdData.dat"), [1, 2, 3, 4, 5]);
        using Dealership game = Dealership.Open(folder);
        Assert.NotNull(game.Game.StartupNotice);
        Assert.True(game.Screen.startNoticeText!.GameObject.ActiveInHierarchy);
        Assert.Equal(game.Game.StartupNotice, game.Screen.startNoticeText.Text);
        game.TapStart();
        game.WaitForDeal();
    }
}
