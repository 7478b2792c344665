using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// Play on a data folder whose disk fills, or that cannot be written at all: the player is told, play goes on, and
/// once a save succeeds the files on disk are the game's current state, whole.
/// </summary>
[Collection(RunAloneCollection.Name)]
public sealed class SavingFailureTests
{
    private static string[] Leftovers(TempFolder folder) => Directory.GetFiles(folder.Path, "*.tmp");

    private static (int Level, int Coins, string Keys) OnDisk(TempFolder folder)
    {
        var entries = new Dictionary<string, PreferenceValue>();
        Assert.True(JsonPreferenceStore.TryParse(File.ReadAllBytes(Path.Combine(folder.Path, JsonPreferenceStore.FileName)), entries, out string reason), reason);
        return (entries[GameManagerGM.GAME_LEVEL_PREFERENCE_NEW].Int, entries["BALANCE_CurrencyType_COIN"].Int,
            entries.TryGetValue(GarageSession.GarageKeysPreference, out PreferenceValue keys) ? keys.String! : "(none)");
    }

    private static int[] GarageOnDisk(TempFolder folder)
    {
        string path = Path.Combine(folder.Path, GarageFile.FileName);
        return File.Exists(path) ? GarageReader.Read(File.ReadAllBytes(path)).savedCarProfiles.Keys.ToArray() : [];
    }

    private static SaveNotice Notice(Component screen) => screen.GameObject.GetComponentInChildren<SaveNotice>(includeInactive: true)!;

    /// <summary>Whether the preferences' writes fail too, or only the garage's (the coins could be written, but they
    /// must not be, since the garage they paid for is not on disk).</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_disk_that_fills_during_play_is_shown_and_the_first_save_once_there_is_room_writes_the_current_state(bool preferencesToo)
    {
        using var folder = new TempFolder();
        int row = DealOutcomeTests.ShippedRow(CustomerMode.SELLER, CustomerType.ORDINARY);
        Dealership.Seed(folder, row, levelNumber: 6, coins: 5000, day: 1);
        var disk = new FullDisk();
        using Dealership game = preferencesToo ? Dealership.Open(folder, disk: disk) : Dealership.Open(folder, garageDisk: disk);
        int asking = game.Row(row).carProfile.askingPrice;
        (int, int, string) before = OnDisk(folder);
        Assert.False(Notice(game.Screen).banner!.ActiveSelf);

        // The disk fills; the purchase is played through and nothing on disk changes.
        disk.Full = true;
        game.TapStart();
        game.WaitForDeal();
        game.Swipe(Dir.RIGHT);
        game.Host.StepFrames(2);
        Assert.True(Notice(game.Screen).banner!.ActiveInHierarchy);
        Assert.Equal("Progress is not being saved: the disk is full. The game goes on and saves as soon as it can.",
            Notice(game.Screen).text!.Text);
        game.WaitForWorkshop();
        game.Host.RunFor(2);
        Assert.True(Notice(game.Workshop).banner!.ActiveInHierarchy);
        Assert.Equal(before, OnDisk(folder));
        Assert.Empty(GarageOnDisk(folder));
        Assert.Empty(Leftovers(folder));
        Assert.True(disk.Refused > 2, $"{disk.Refused} saves tried while the disk was full");
        // However often it was tried, each file's failure is logged once; with only the garage failing, the
        // preferences are not even tried while the garage they describe cannot be written.
        Assert.Single(game.Log.Messages(LogLevel.Error), m => m.StartsWith("Garage file", StringComparison.Ordinal));
        Assert.Equal(preferencesToo ? 1 : 0, game.Log.Messages(LogLevel.Error).Count(m => m.StartsWith("Preferences", StringComparison.Ordinal)));

        // Room again: within a second, with no save point, the garage and then the coins and counters are written.
        disk.Full = false;
        game.Host.RunFor(1.1);
        Assert.False(Notice(game.Workshop).banner!.ActiveSelf);
        Assert.Equal((7, 5000 - asking, "6"), OnDisk(folder));
        Assert.Equal([6], GarageOnDisk(folder));
        Assert.Empty(Leftovers(folder));

        game.Tap(game.Workshop.backToShowRoomButton);
        game.WaitForLevelEnd(6);
        Assert.False(Notice(game.Screen).banner!.ActiveSelf);
    }

    [Fact]
    public void A_save_point_after_the_disk_has_room_again_saves_at_once()
    {
        using var folder = new TempFolder();
        int row = DealOutcomeTests.ShippedRow(CustomerMode.SELLER, CustomerType.THIEF);
        Dealership.Seed(folder, row, levelNumber: 12, coins: 100, day: 3);
        var disk = new FullDisk { Full = true };
        using Dealership game = Dealership.Open(folder, disk: disk);
        game.TapStart();
        game.WaitForDeal();

        // The disk is full at start; a byte of room comes back just before the arrest pays its reward.
        Assert.True(Notice(game.Screen).banner!.ActiveInHierarchy);
        disk.Full = false;
        game.Swipe(Dir.UP);
        game.Host.StepFrames(1);

        Assert.Equal((13, 100 + UIManager.ArrestReward, ""), OnDisk(folder));
        Assert.Empty(Leftovers(folder));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_starts_with_the_notice_and_plays()
    {
        using var folder = new TempFolder();
        int row = DealOutcomeTests.ShippedRow(CustomerMode.SELLER, CustomerType.ORDINARY);
        Dealership.Seed(folder, row, levelNumber: 4, coins: 5000, day: 1);
        string[] files = Directory.GetFiles(folder.Path).Order(StringComparer.Ordinal).ToArray();
        byte[] prefs = File.ReadAllBytes(Path.Combine(folder.Path, JsonPreferenceStore.FileName));
        var disk = new FullDisk { ReadOnly = true };
        using Dealership game = Dealership.Open(folder, disk: disk);

        SaveNotice notice = Notice(game.Screen);
        Assert.True(notice.banner!.ActiveInHierarchy);
        Assert.Equal("Progress is not being saved: the data folder cannot be written. The game goes on and saves as soon as it can.",
            notice.text!.Text);
        // Clear of the start panel's title while it shows, and of the customer's card once the deal is on.
        Rect belowTitle = RectOf(notice.banner, "SaveNotice");
        Assert.False(Overlap(belowTitle, RectOf(game.Screen.GameObject, "Title")));

        game.TapStart();
        game.WaitForDeal();
        Assert.False(Overlap(RectOf(notice.banner, "SaveNotice"), RectOf(game.Screen.GameObject, "CardHolder")));
        // (Screen y grows upwards.) Under the counters now, higher than it stood below the title.
        Assert.True(RectOf(notice.banner, "SaveNotice").Y > RectOf(game.Screen.GameObject, "CardHolder").Max.Y);
        Assert.True(RectOf(notice.banner, "SaveNotice").Y > belowTitle.Y);
        game.Swipe(Dir.RIGHT);
        game.WaitForWorkshop();
        Assert.True(Notice(game.Workshop).banner!.ActiveInHierarchy);
        game.Host.RunFor(1);
        game.Tap(game.Workshop.backToShowRoomButton);
        game.WaitForLevelEnd(4);

        Assert.Equal(5, game.LevelNumber);
        Assert.Equal(files, Directory.GetFiles(folder.Path).Order(StringComparer.Ordinal));
        Assert.Equal(prefs, File.ReadAllBytes(Path.Combine(folder.Path, JsonPreferenceStore.FileName)));
    }

    private static Rect RectOf(GameObject root, string name) =>
        root.GetComponentsInChildren<RectTransform>(includeInactive: true).First(r => r.Name == name).ScreenRect;

    private static bool Overlap(Rect a, Rect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;
}
