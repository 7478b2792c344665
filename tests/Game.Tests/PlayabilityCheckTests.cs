/*
 * Damages one input at a time, be it the level table, the customer cast, the saved garage or the
 * scene's officer, and reads what is reported about it. The table and cast cases open a whole
 * Dealership and look at its start panel, while the officer case calls PlayabilityCheck.Run on a
 * dealership already built. The undamaged scene is tested too, so a card that showed for
 * everything would not pass.
 */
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

    /// <summary>
    /// The first case drops index 3, the fourth line of the file. "12x0" is not a number at all,
    /// while "-5" reads as one and is refused for its sign, so that message quotes the value.
    /// </summary>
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
        // Raised on the event itself, although the button was just found not interactable, so the
        // click's handlers must hold the game back as well. The second run afterwards gives a
        // wrongly started level time to show.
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

    /// <summary>
    /// Take(4) leaves the list short; the other case swaps entries 0 and 2 and keeps the length, so
    /// only the order is wrong.
    /// </summary>
    public static TheoryData<string, Func<IReadOnlyList<CustomerCasting>, IReadOnlyList<CustomerCasting>>, string> BrokenCasts => new()
    {
        { "four customers", c => c.Take(4).ToList(), "AssetContainer.characterAssetList" },
        { "the thief in the first row", c => [c[2], c[1], c[0], c[3], c[4]], "characterAssetList[0]" },
    };

    [Theory]
    [MemberData(nameof(BrokenCasts))]
    public void A_cast_that_cannot_serve_the_table_shows_the_error_card_by_component_and_field(
        string name, Func<IReadOnlyList<CustomerCasting>, IReadOnlyList<CustomerCasting>> spoil, string expected)
    {
        using var folder = new TempFolder();
        using Dealership game = Dealership.Open(folder, cast: spoil(CustomerTemplates.Cast));
        Assert.True(game.Screen.errorCard!.ActiveInHierarchy, name);
        Assert.Contains(expected, game.Screen.errorText!.Text);
        Assert.False(game.Screen.tapButton!.IsInteractable);
        Assert.Equal(GameState.NONE, game.Game.gameState);
    }

    [Fact]
    public void A_garage_set_aside_at_start_up_is_told_on_the_start_panel_and_the_game_can_still_start()
    {
        using var folder = new TempFolder();
        // Has to be on disk before Open, because the garage is read during start-up.
        File.WriteAllBytes(folder.File("cdData.dat"), [1, 2, 3, 4, 5]);
        using Dealership game = Dealership.Open(folder);
        Assert.NotNull(game.Game.StartupNotice);
        Assert.True(game.Screen.startNoticeText!.GameObject.ActiveInHierarchy);
        Assert.Equal(game.Game.StartupNotice, game.Screen.startNoticeText.Text);
        game.TapStart();
        game.WaitForDeal();
    }

    [Fact]
    public void A_scene_singleton_a_component_declares_is_reported_by_component_and_field_when_the_scene_lacks_it()
    {
        using var folder = new TempFolder();
        using Dealership game = Dealership.Open(folder);
        // The whole scene gives no such problem, so the two found below come from the officer's
        // removal alone.
        Assert.DoesNotContain(PlayabilityCheck.Run(game.Engine, new TextAsset("levels.csv", Shipped), null, game.Scene.Cast),
            p => p.Contains("needs a"));

        // The officer gone, the level controller and the dealing screen that send him are named, each by its field.
        game.Scene.Cast.Officer.GameObject.Destroy();
        List<string> problems = PlayabilityCheck.Run(game.Engine, new TextAsset("levels.csv", Shipped), null, game.Scene.Cast);

        // The filter leaves out other kinds of problem, and the ordinal sort frees the test from
        // the order in which components are checked.
        Assert.Equal(
            [
                "CDGameplay.police (on \"Gameplay\") needs a PoliceController and the scene has none",
                "UIManager.police (on \"" + game.Screen.Name + "\") needs a PoliceController and the scene has none",
            ],
            problems.Where(p => p.Contains("needs a")).Order(StringComparer.Ordinal));
    }
}
