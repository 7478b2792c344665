/*
 * Exercises the workshop's podium row, the `SlidingController` reached as `game.Carousel`, inside
 * a full `Dealership` opened on a temporary folder for each case. Some tests set the level and
 * workshop flags and call `InstantiateCar` themselves; others save cars and open the workshop from
 * the shop button, so that the arrows and the name panel take part too. Moving the selection
 * slides the podium holder by 0.8 along Z for each podium, so a test must let host time pass
 * before it reads a settled position. The later tests count engine objects to check that far
 * podiums, and a reset row, leave nothing behind.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>The podium row of the real workshop: how it is filled, the clamped selection, the slide, the reset.</summary>
public sealed class ShowroomCarouselTests
{
    /// <summary>
    /// The key goes into `levelNumber`, by which the tests recognise a car, and into its name, so
    /// the panel shows key 7 as "car 7".
    /// </summary>
    private static List<CarProfile> Garage(params (int key, CarCategory category, bool polished)[] cars) =>
        cars.Select(c => new CarProfile { levelNumber = c.key, carCategory = c.category, isPolished = c.polished, name = "car " + c.key }).ToList();

    /// <summary>
    /// Keys 4, 7 and 9 differ from the podium indexes 0 to 2, so a key cannot pass for an index.
    /// The expected orders below rely on this sequence and on car 4 alone being polished.
    /// </summary>
    private static readonly (int, CarCategory, bool)[] s_ThreeCars =
        [(4, CarCategory.SEDAN, true), (7, CarCategory.MUSCLE, false), (9, CarCategory.CONVERTIBLE, false)];

    public enum Mode { JustBought, BuyerWaiting, AfterQuickSale, LastCarNotBoughtNow }

    /// <summary>
    /// Only in JustBought does the car of the current level, key 9, jump to podium 0, while 4 and 7
    /// keep their order behind it. Each other mode changes one condition, a waiting buyer, a quick
    /// sale or a level key the garage lacks, and the plain garage order returns.
    /// </summary>
    public static TheoryData<Mode, int[]> Fills => new()
    {
        // Garage keys on podiums 0, 1, 2.
        { Mode.JustBought, [9, 4, 7] },
        { Mode.BuyerWaiting, [4, 7, 9] },
        { Mode.AfterQuickSale, [4, 7, 9] },
        { Mode.LastCarNotBoughtNow, [4, 7, 9] },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void The_row_puts_the_car_just_bought_first_and_otherwise_lists_the_garage_in_order(Mode mode, int[] keys)
    {
        using var folder = new TempFolder();
        using Dealership game = Dealership.Open(folder);
        List<CarProfile> cars = Garage(s_ThreeCars);
        // The level's own record is another object than the garage's (the garage is replaced whenever it is read).
        int currentKey = mode == Mode.LastCarNotBoughtNow ? 0 : 9;
        // This record shares nothing but its key with the garage's car, so the row has to find the
        // car by `levelNumber`. Key 0 matches none of the three.
        game.Level.m_CurrentLevelData = new LevelData { carProfile = new CarProfile { levelNumber = currentKey } };
        game.Level.isBuyer = mode == Mode.BuyerWaiting;
        game.Workshop.isQuickSell = mode == Mode.AfterQuickSale;

        game.Carousel.InstantiateCar(cars);

        PodiumSlot[] slots = game.Carousel.carHolderList.Select(t => t.GameObject.GetComponent<PodiumSlot>()!).ToArray();
        Assert.Equal(keys, slots.Select(s => s.levelNumber));
        Assert.All(slots, s => Assert.True(s.isOccupied));
        Assert.Equal(3, game.Carousel.totalCarInstantiate);
        foreach (PodiumSlot slot in slots)
        {
            // With only car 4 polished, the clean model shows on podium 1 in JustBought and on
            // podium 0 in the other modes; the remaining podiums show the broken one.
            bool shownClean = slot.occupiedCarProfile.isPolished && !(mode == Mode.JustBought && slot.slotIndex == 0);
            Assert.Equal(shownClean, slot.cleanCar!.ActiveSelf);
            Assert.Equal(!shownClean, slot.brokenCar!.ActiveSelf);
            Assert.False(slot.brokenCar.GetComponent<CarEntry>()!.Enabled);
            Assert.Equal(Quaternion.Identity, slot.brokenCar.Transform.LocalRotation);
            Assert.Equal(Vector3.One, slot.brokenCar.Transform.LocalScale);
        }
        // The row's holder stays unrotated and unscaled; its podiums stand 0.8 apart along its depth, the next one
        // towards the camera's right.
        Transform holder = game.Carousel.podiumHolder!.Transform;
        Assert.Equal(Quaternion.Identity, holder.Rotation);
        Assert.Equal(Vector3.One, holder.LocalScale);
        // Rounding to four places absorbs float error, and adding 0f turns a negative zero into a
        // plain one.
        Assert.Equal([0f, -0.8f, -1.6f], slots.Select(s => MathF.Round(s.Transform.LocalPosition.Z, 4) + 0f));
    }

    /// <summary>
    /// The keys are logged in garage order even where the podium order is 9, 4, 7. With car 9 just
    /// bought, DEFAULT comes once before the keys, ELSE follows 4 and 7, and no branch line follows
    /// 9; with a buyer waiting, IF follows each key.
    /// </summary>
    public static TheoryData<Mode, string[]> FillLines => new()
    {
        // Errors marked "E ", plain lines "I ", in the order written.
        { Mode.JustBought, ["E 3 Total car cound", "E DEFAULT", "I 4", "E ELSE", "I 7", "E ELSE", "I 9", "I 3 Card holder list count"] },
        { Mode.BuyerWaiting, ["E 3 Total car cound", "I 4", "E IF", "I 7", "E IF", "I 9", "E IF", "I 3 Card holder list count"] },
    };

    [Theory]
    [MemberData(nameof(FillLines))]
    public void A_fill_logs_every_car_in_the_garages_order_in_the_rows_own_words(Mode mode, string[] lines)
    {
        using var folder = new TempFolder();
        using Dealership game = Dealership.Open(folder);
        game.Level.m_CurrentLevelData = new LevelData { carProfile = new CarProfile { levelNumber = 9 } };
        game.Level.isBuyer = mode == Mode.BuyerWaiting;
        // The assertion compares the whole log, so whatever was written while the game opened has
        // to go first.
        game.Log.Clear();

        game.Carousel.InstantiateCar(Garage(s_ThreeCars));

        // Every level other than Error is marked "I ", so a warning would read as a plain line
        // here.
        Assert.Equal(lines, game.Log.Entries.Select(e => (e.Level == LogLevel.Error ? "E " : "I ") + e.Message));
    }

    /// <summary>
    /// Each number is the index selected after one press. With three cars the third R stays at 2
    /// and the last L stays at 0; with one car or none the index stays at 0.
    /// </summary>
    public static TheoryData<int, string, int[]> Presses => new()
    {
        { 3, "RRRLLL", [1, 2, 2, 1, 0, 0] },
        { 1, "RL", [0, 0] },
        { 0, "RRL", [0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void The_selection_stops_at_both_ends_of_the_row(int carCount, string presses, int[] selected)
    {
        using var folder = new TempFolder();
        using Dealership game = Dealership.Open(folder);
        // The quick-sale flag makes the fill follow garage order, so the test needs no level
        // record of its own.
        game.Workshop.isQuickSell = true;
        game.Carousel.InstantiateCar(Garage(s_ThreeCars.Take(carCount).ToArray()));
        var seen = new List<int>();
        foreach (char press in presses)
        {
            if (press == 'R')
            {
                game.Carousel.RightMovement();
            }
            else
            {
                game.Carousel.LeftMovement();
            }
            // The index is read before any time passes, because the selection changes with the
            // press and only the holder takes time to follow.
            seen.Add(game.Carousel.SelectedIndex);
            // 0.6 seconds is enough for the slide to finish; index 2 must then leave the holder at
            // 1.6.
            game.Host.RunFor(0.6);
            Assert.Equal(0.8f * seen[^1], game.Carousel.podiumHolder!.Transform.LocalPosition.Z, 3);
        }
        Assert.Equal(selected, seen);
    }

    [Fact]
    public void A_second_press_during_a_slide_ends_the_row_at_the_second_destination_and_the_panel_follows_at_once()
    {
        using var folder = new TempFolder();
        using Dealership game = Dealership.Open(folder);
        // The cars go into the save instead of straight to the row, because here opening the
        // workshop does the filling and the panel has to be live.
        foreach (CarProfile car in Garage(s_ThreeCars))
        {
            game.Game.AddCarToSave(car, car.levelNumber);
        }
        game.Game.SaveData();
        game.Tap(game.Screen.shopButton);
        game.WaitForWorkshop();
        Assert.Equal("car 4", game.Workshop.carNameText!.Text);

        game.Tap(game.Workshop.rightPodiumButton);
        Assert.Equal("car 7", game.Workshop.carNameText!.Text);
        // 0.2 seconds is less than a slide takes, so the second press arrives while the holder is
        // still moving.
        game.Host.RunFor(0.2);
        game.Tap(game.Workshop.rightPodiumButton);
        Assert.Equal("car 9", game.Workshop.carNameText.Text);
        Transform holder = game.Carousel.podiumHolder!.Transform;
        // The second slide takes its own time: 0.35 seconds after its press the holder is still
        // short of 1.6, and 0.3 seconds later it has arrived.
        game.Host.RunFor(0.35);
        Assert.True(holder.LocalPosition.Z < 1.6f);
        game.Host.RunFor(0.3);
        Assert.Equal(1.6f, holder.LocalPosition.Z, 4);
    }

    // arrow keys pressed in the workshop, one after another; the car named after each. The keys page through the
    // arrow buttons' own handlers, so they stop at the ends as the buttons do, and they are never taken as swipes.
    [Theory]
    [InlineData(new[] { Key.Right, Key.Right, Key.Left }, new[] { "car 7", "car 9", "car 7" })]
    [InlineData(new[] { Key.Left, Key.Right }, new[] { "car 4", "car 7" })]
    [InlineData(new[] { Key.Up, Key.Down }, new[] { "car 4", "car 4" })]
    public void The_arrow_keys_page_the_podiums_as_the_arrow_buttons_do(Key[] keys, string[] names)
    {
        using var folder = new TempFolder();
        using Dealership game = Dealership.Open(folder);
        foreach (CarProfile car in Garage(s_ThreeCars))
        {
            game.Game.AddCarToSave(car, car.levelNumber);
        }
        game.Game.SaveData();
        game.Tap(game.Screen.shopButton);
        game.WaitForWorkshop();
        game.Host.RunFor(0.5);

        var seen = new List<string>();
        foreach (Key key in keys)
        {
            game.Host.Keys.Press(key);
            // The name is read before the host runs on, so the panel must change with the key
            // press itself and not at the end of the slide.
            seen.Add(game.Workshop.carNameText!.Text);
            game.Host.RunFor(0.7);
        }
        Assert.Equal(names, seen);
        // The last name is turned back into its podium index: "car 7" is index 1, so the holder
        // must rest at 0.8.
        Assert.Equal(0.8f * Array.IndexOf(["car 4", "car 7", "car 9"], names[^1]), game.Carousel.podiumHolder!.Transform.LocalPosition.Z, 3);
        Assert.DoesNotContain(game.Log.Messages(LogLevel.Warning), m => m is "Right" or "Left" or "Up" or "Down");
        Assert.True(game.Workshop.IsOpen);
    }

    // cars in the garage; presses from the first car ('R' the "next" arrow, 'L' "previous"); after each, the arrows shown
    // ("<>", "<", ">" or "") and the car before the camera
    [Theory]
    [InlineData(3, "RRLL", new[] { ">", "<>", "<", "<>", ">" }, new[] { 4, 7, 9, 7, 4 })]
    [InlineData(2, "RL", new[] { ">", "<", ">" }, new[] { 4, 7, 4 })]
    [InlineData(1, "", new[] { "" }, new[] { 4 })]
    public void Each_arrow_shows_only_where_the_row_can_move_and_next_brings_the_car_from_the_right(
        int carCount, string presses, string[] arrows, int[] keys)
    {
        using var folder = new TempFolder();
        using Dealership game = Dealership.Open(folder);
        foreach (CarProfile car in Garage(s_ThreeCars.Take(carCount).ToArray()))
        {
            game.Game.AddCarToSave(car, car.levelNumber);
        }
        game.Game.SaveData();
        game.Tap(game.Screen.shopButton);
        game.WaitForWorkshop();
        Camera camera = game.Scene.WorkshopCamera;
        // Where the selected car stands on screen: every press brings the next one to the same place.
        float selectedX = ScreenPlace(camera, game.Carousel, keys[0]).X;
        // Step 0 checks the row as it opens, before a press, which is why `arrows` and `keys` hold
        // one entry more than `presses`.
        for (int step = 0; step <= presses.Length; step++)
        {
            if (step > 0)
            {
                // Both places are measured before the tap, since the slide moves all podiums
                // together. For R the incoming car must have the larger X, for L the smaller.
                Vector3 before = ScreenPlace(camera, game.Carousel, keys[step]);
                Vector3 shown = ScreenPlace(camera, game.Carousel, keys[step - 1]);
                // The car about to come in waits on the side of the arrow pressed.
                Assert.Equal(presses[step - 1] == 'R', before.X > shown.X);
                game.Tap(presses[step - 1] == 'R' ? game.Workshop.rightPodiumButton : game.Workshop.leftPodiumButton);
                game.Host.RunFor(0.6);
            }
            string seen = (game.Workshop.leftPodiumButton!.GameObject.ActiveInHierarchy ? "<" : "")
                          + (game.Workshop.rightPodiumButton!.GameObject.ActiveInHierarchy ? ">" : "");
            Assert.Equal(arrows[step], seen);
            Assert.Equal(keys[step], game.Carousel.GetCarProfile()!.levelNumber);
            // Half a screen unit of tolerance allows for float error in the slide and the
            // projection.
            Assert.Equal(selectedX, ScreenPlace(camera, game.Carousel, keys[step]).X, 0.5);
        }
    }

    // Where the podium carrying garage key <paramref name="key"/> stands on the workshop's screen.
    private static Vector3 ScreenPlace(Camera camera, SlidingController row, int key) =>
        camera.WorldToScreenPoint(row.carHolderList.Select(t => t.GameObject.GetComponent<PodiumSlot>()!)
            .Single(s => s.levelNumber == key).Transform.Position);

    /// <summary>
    /// Both sizes share the same expected indexes: with 8 cars, index 7 is the last, so the window
    /// around index 5 just fits.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(60)]
    public void Only_the_podiums_near_the_selection_are_built_so_the_row_costs_the_same_for_any_garage(int carCount)
    {
        using var folder = new TempFolder();
        using Dealership game = Dealership.Open(folder);
        game.Workshop.isQuickSell = true;
        CarCategory[] categories = [CarCategory.SEDAN, CarCategory.MUSCLE, CarCategory.CONVERTIBLE, CarCategory.SPORTS];
        // Keys run from 1 in garage order, so a podium's key is its index plus one; the test uses
        // this to tell that a podium got the right car.
        List<CarProfile> cars = Garage(Enumerable.Range(1, carCount).Select(k => (k, categories[k % 4], k % 3 == 0)).ToArray());
        // Counted after the game has opened and before the fill, so the differences below are the
        // cost of the row alone.
        int empty = game.Engine.ObjectCount;

        game.Carousel.InstantiateCar(cars);
        game.Host.StepFrames(1);
        Assert.Equal(carCount, game.Carousel.PodiumCount);
        Assert.Equal(carCount, game.Carousel.totalCarInstantiate);
        // Podiums up to two places from the selection are built: 0 to 2 at index 0, and 3 to 7 at
        // index 5.
        Assert.Equal([0, 1, 2], Built(game.Carousel));
        int atStart = game.Engine.ObjectCount - empty;

        // Five presses on: the row is built around the fifth car, podium 0 kept (it is the scene's) but emptied.
        for (int i = 0; i < 5; i++)
        {
            game.Carousel.RightMovement();
            game.Host.RunFor(0.6);
        }
        Assert.Equal([0, 3, 4, 5, 6, 7], Built(game.Carousel));
        Assert.False(game.Carousel.carHolderList[0].GameObject.GetComponent<PodiumSlot>()!.isOccupied);
        Assert.Equal(6, game.Carousel.GetCarProfile()!.levelNumber);
        // The first entry is the emptied podium 0, so it is skipped. The rest are checked by
        // `slotIndex`, because their place in the list no longer equals their place in the row.
        Assert.All(game.Carousel.carHolderList.Skip(1), t =>
        {
            PodiumSlot slot = t.GameObject.GetComponent<PodiumSlot>()!;
            Assert.True(slot.isOccupied);
            Assert.Equal(slot.slotIndex + 1, slot.levelNumber);
            Assert.Equal(SlidingController.PodiumPlace(slot.slotIndex), t.LocalPosition);
            Assert.Equal(slot.occupiedCarProfile.isPolished, slot.cleanCar!.ActiveSelf);
        });
        // The objects built stay near what the first three podiums cost, however long the row (a row built whole would
        // hold twenty times as many for 60 cars).
        int along = game.Engine.ObjectCount - empty;
        // Five filled podiums and an empty one stand where three did at the start, so the count
        // may rise but must stay within double.
        Assert.InRange(along, atStart, atStart * 2);

        // Back to the first car: the far podiums go again.
        for (int i = 0; i < 5; i++)
        {
            game.Carousel.LeftMovement();
            game.Host.RunFor(0.6);
        }
        Assert.Equal([0, 1, 2], Built(game.Carousel));
        // The count must match exactly: a podium or car copy left behind on the way there or back
        // would show here.
        Assert.Equal(atStart, game.Engine.ObjectCount - empty);
        Assert.Equal(1, game.Carousel.GetCarProfile()!.levelNumber);
    }

    /// <summary>
    /// Gives the row index of each podium in the order of `carHolderList`, so the callers check
    /// that order too.
    /// </summary>
    private static int[] Built(SlidingController row) =>
        row.carHolderList.Select(t => t.GameObject.GetComponent<PodiumSlot>()!.slotIndex).ToArray();

    [Fact]
    public void A_reset_removes_the_car_copies_and_the_added_podiums_but_keeps_podium_zeros_own_parts()
    {
        using var folder = new TempFolder();
        using Dealership game = Dealership.Open(folder);
        game.Workshop.isQuickSell = true;
        PodiumSlot zero = game.Carousel.carHolderList[0].GameObject.GetComponent<PodiumSlot>()!;
        // Names and object count are noted before the fill, so that a car copy left under podium
        // 0, or anywhere else, shows up afterwards.
        string[] ownParts = zero.Transform.Children.Select(c => c.GameObject.Name).ToArray();
        int objects = game.Engine.ObjectCount;

        game.Carousel.InstantiateCar(Garage(s_ThreeCars));
        game.Carousel.RightMovement();
        // Two frames leave the slide only just begun, so the reset has to end a move in progress
        // as well as clear the podiums.
        game.Host.StepFrames(2);
        game.Carousel.ResetCarHolder();
        // One more frame is run before the checks, in which a slide still alive would move the
        // holder away from zero again.
        game.Host.StepFrames(1);

        Assert.Equal(ownParts, zero.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Single(game.Carousel.carHolderList);
        Assert.False(zero.isOccupied);
        Assert.Equal(0, game.Carousel.SelectedIndex);
        Assert.Equal(Vector3.Zero, game.Carousel.podiumHolder!.Transform.LocalPosition);
        // The row still knows its cars after the reset: index 0 answers with car 4 although podium
        // 0 stands empty.
        Assert.Equal(4, game.Carousel.GetCarProfile()!.levelNumber);
        Assert.Equal(objects, game.Engine.ObjectCount);
    }
}
