using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// Steps of play in the workshop of the real dealership: a garage laid down before the game starts, the garage
/// opened from the start panel, a finger held anywhere on the screen, the garage file read back as a new start would.
/// </summary>
internal static class WorkshopTestKit
{
    /// <summary>A car of <paramref name="category"/> as a seller's row makes it: paid <paramref name="ask"/>, worth
    /// <paramref name="value"/>, each repair adding its amount.</summary>
    public static CarProfile Car(string name, CarCategory category, int ask = 800, int value = 1000, int plusBody = 300,
        int plusPerf = 200, int body = 2, int perf = 1, bool polished = false, bool tuned = false) => new()
    {
        id = 1,
        name = name,
        carCategory = category,
        bodyMeter = body,
        performanceMeter = perf,
        askingPrice = ask,
        currentPrice = value,
        priceByBodyRepair = plusBody,
        priceByPerformanceRepair = plusPerf,
        priceRestoredFinal = value + plusBody + plusPerf,
        isPolished = polished,
        isPerformanceIncrease = tuned,
    };

    /// <summary>Writes the garage file of <paramref name="folder"/>: each car under its key.</summary>
    public static void SeedGarage(TempFolder folder, params (int Key, CarProfile Car)[] cars)
    {
        var garage = new SavedClass();
        foreach (var (key, car) in cars)
        {
            car.levelNumber = key;
            garage.savedCarProfiles.Add(key, car);
        }
        Assert.True(new GarageFile(folder.Path).TrySave(garage, out string? error), error);
    }

    /// <summary>The garage as the file holds it now: key → record.</summary>
    public static OrderedDictionary<int, CarProfile> GarageOnDisk(this Dealership game)
    {
        GarageLoadResult read = new GarageFile(game.Engine.DataFolder).Load();
        Assert.True(read.Loaded || read.Source == GarageLoadSource.NoFile, read.Error);
        return read.Loaded ? read.Garage.savedCarProfiles : new OrderedDictionary<int, CarProfile>();
    }

    /// <summary>Opens the workshop from the start panel's garage button (the row in listing mode).</summary>
    public static void OpenGarage(this Dealership game)
    {
        game.Tap(game.Screen.shopButton);
        game.WaitForWorkshop();
    }

    public static Vector2 Middle(this Dealership game) => game.Engine.ScreenSize * new Vector2(0.5f, 0.55f);

    /// <summary>Presses the body repair button and waits until the repair takes the finger.</summary>
    public static void BeginBodyRepair(this Dealership game)
    {
        game.Tap(game.Workshop.bodyRepairButton);
        game.Host.RunUntil(() => game.Workshop.m_IsBodyRepairStarted, 2);
    }

    /// <summary>Puts the finger down in the middle of the screen and keeps it there for <paramref name="seconds"/>.</summary>
    public static void Press(this Dealership game, double seconds)
    {
        Vector2 at = game.Middle();
        game.Host.Pointer.Down(at.X, at.Y);
        game.Host.RunFor(Math.Max(0, seconds - game.Host.Step));
    }

    public static bool Shown(GameObject? go) => go is { ActiveInHierarchy: true };

    public static bool Shown(Button? button) => button is not null && button.GameObject.ActiveInHierarchy;

    public static int Lit(IEnumerable<Image> images) => images.Count(i => i.Enabled);

    /// <summary>The cars on the podium row, podium by podium, by name.</summary>
    public static List<string?> Row(this Dealership game) =>
        game.Carousel.carHolderList.Select(t => t.GameObject.GetComponent<PodiumSlot>()!)
            .Where(p => p.isOccupied).Select(p => p.occupiedCarProfile.name).ToList();
}
