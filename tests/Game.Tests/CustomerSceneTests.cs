/*
 * Checks the timing of customers and cars by running their sequences on a CustomerStage and
 * sampling them frame by frame. A test makes its cast from the catalogue, starts the routines,
 * zeroes the stage's clock and then steps frames, so the times it reads count from the start of
 * the scene. StateLog notes the animator's state changes and SeatTrail the seat's world positions,
 * both from the callback that runs after a frame. Expected times are built from the cast's own
 * durations, with bounds from about half a frame early to a few frames late.
 */
using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// The customers' and cars' timed scenes on the headless host, with the shipped catalogue: arrivals, reactions,
/// departures, and that a seated customer keeps to the car's seat while the car drives.
/// </summary>
public sealed class CustomerSceneTests
{
    /// <summary>
    /// The unit of the time tolerances, about 0.017 s.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Catalogue row, car, whether the customer is a thief, and the state the customer ends in at
    /// the counter. Row 4 is absent because it is used as the buyer, who comes on foot and has a
    /// separate test.
    /// </summary>
    public static TheoryData<int, CarCategory, bool, string> Arrivals => new()
    {
        { 1, CarCategory.SEDAN, false, "stand" },
        { 2, CarCategory.MUSCLE, false, "stand" },
        { 3, CarCategory.SPORTS, true, "nervous" },
        { 5, CarCategory.CONVERTIBLE, false, "stand" },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void A_customer_rides_in_seated_gets_out_after_the_car_parks_and_waits_at_the_counter(
        int row, CarCategory category, bool thief, string waiting)
    {
        using var stage = new CustomerStage();
        CarEntry car = stage.Car(category);
        CharController customer = stage.Customer(row);
        var states = new StateLog(customer.charAnim!, stage);
        car.EntrySequence();
        customer.StartRoutine(thief ? customer.ThiefSequence() : customer.EntrySequence());
        stage.StartClock();

        // The seat in the car's own space, raised by the seated hip height so that it can be
        // compared directly with the Hips transform.
        Vector3 seat = CarModels.Meshes(category, broken: true).Seat + new Vector3(0, CharacterClips.SeatHeight, 0);
        Transform hips = customer.Transform.Find("Hips")!;
        // Taken from the car's durations, so the expected times below move with them.
        float rideEnds = CarTemplates.ParkedAfter(car.moveDuration, car.rotDuration);
        float worstGap = 0f;
        float doorBeforeParked = 0f;
        // A thief's ride starts at the end of the first frame, so it keeps one frame behind the car; in that first
        // frame the thief still stands.
        var trail = new SeatTrail(car, seat);
        // Sampling stops 0.05 s before the ride ends, so that getting out does not count as
        // straying from the seat.
        stage.Run(rideEnds - 0.05, () =>
        {
            states.Watch();
            trail.Record();
            // With steps of one Frame, a thief's gap is first measured at the third sample. The
            // trail records from the first one, so the position a frame earlier is there to
            // compare with.
            if (!thief || stage.Clock > 2.5 * Frame)
            {
                worstGap = MathF.Max(worstGap, trail.Gap(hips.Position, framesBehind: thief ? 1 : 0));
            }
            doorBeforeParked = MathF.Max(doorBeforeParked, CustomerStage.DoorAngle(car));
        });
        Assert.True(worstGap < 0.05f, $"the customer's hips strayed {worstGap:0.000} m from the car's seat during the ride");
        Assert.True(doorBeforeParked < 0.5f, $"the door moved {doorBeforeParked:0.0}° before the car had parked");

        // Runs to 0.02 s before the door is due to open; by then the car must stand exactly on its
        // parking position.
        stage.Run(CarEntry.DoorOpensAt - stage.Clock - 0.02, states.Watch);
        Assert.Equal(car.carPos[2], car.Transform.Position);

        double entered = stage.TimeUntil(() => car.carEntered, 3, states.Watch);
        Assert.InRange(entered, 5.5 - Frame / 2, 5.5 + 2 * Frame);
        double exited = stage.TimeUntil(() => customer.charExited, 6, states.Watch);
        // The walk to the counter is timed from the end of the ride, not from carEntered. A thief
        // gets one frame more, for the ride that started a frame late.
        double expected = rideEnds + CharController.WalkDelay + 2.4 + (thief ? Frame : 0);
        Assert.InRange(exited, expected - Frame / 2, expected + 3 * Frame);
        // A few more frames let the log catch the waiting state that follows charExited.
        stage.Run(0.1, states.Watch);

        // The log adds a name when the state changes, so a long state appears once. The thief's
        // list has an extra "stand" in front, from the frame before its ride starts.
        string[] seen = thief ? ["stand", "sit", "getout", "stand", "walk", waiting] : ["sit", "getout", "stand", "walk", waiting];
        Assert.Equal(seen, states.Names);
        Assert.InRange(states.At("getout"), rideEnds, rideEnds + 3 * Frame);
        Assert.True(Vector3.Distance(FrontLayout.CounterSpot, customer.Transform.Position) < 1e-3f);
        Assert.Equal(FrontLayout.CounterYaw, customer.Transform.EulerAngles.Y, 0.5f);
        Assert.Equal(CharController.PlaybackSpeed, customer.charAnim!.Speed);
    }

    /// <summary>
    /// The samples fall just beside the door's times: 3.48 s shut, 3.48 + 0.55 = 4.03 s open, 4.98
    /// s still open and 5.53 s shut again. The same four checks must hold for a quick and a slow
    /// move.
    /// </summary>
    [Theory]
    [InlineData(0.8f)]
    [InlineData(2.0f)]
    public void The_arrival_door_opens_at_3_5_s_and_shuts_at_5_s_whatever_the_move_takes(float moveDuration)
    {
        using var stage = new CustomerStage();
        CarEntry car = stage.Car(CarCategory.MUSCLE);
        car.moveDuration = moveDuration;
        car.EntrySequence();
        stage.StartClock();

        stage.Run(3.48);
        Assert.True(CustomerStage.DoorAngle(car) < 0.5f);
        stage.Run(0.55);
        Assert.Equal(CarModels.DoorOpenYaw, CustomerStage.DoorAngle(car), 0.5f);
        stage.Run(0.95);
        Assert.Equal(CarModels.DoorOpenYaw, CustomerStage.DoorAngle(car), 0.5f);
        stage.Run(0.55);
        Assert.True(CustomerStage.DoorAngle(car) < 0.5f);
        double entered = stage.TimeUntil(() => car.carEntered, 8);
        // carEntered waits for the later of two things, the fixed 5.5 s and the end of parking, so
        // a long enough move pushes it past 5.5 s.
        double expected = Math.Max(5.5, CarTemplates.ParkedAfter(moveDuration, car.rotDuration));
        Assert.InRange(entered, expected - Frame, expected + 2 * Frame);
    }

    [Fact]
    public void A_buyer_walks_in_from_the_side_and_waits_at_the_counter()
    {
        using var stage = new CustomerStage();
        CharController buyer = stage.Customer(4);
        var states = new StateLog(buyer.charAnim!, stage);
        buyer.StartRoutine(buyer.BuyerEntrySequence());
        stage.StartClock();

        double exited = stage.TimeUntil(() => buyer.charExited, 8, states.Watch);
        // A fixed 3 s in total plus two move durations. The log below has no "sit" or "getout",
        // since no car is involved.
        double expected = 1 + 2 * buyer.moveDuration + 2;
        Assert.InRange(exited, expected - Frame / 2, expected + 3 * Frame);
        stage.Run(0.1, states.Watch);
        Assert.Equal(["stand", "walk", "stand"], states.Names);
        Assert.True(Vector3.Distance(FrontLayout.CounterSpot, buyer.Transform.Position) < 1e-3f);
        Assert.Equal(FrontLayout.CounterYaw, buyer.Transform.EulerAngles.Y, 0.5f);
    }

    public enum Reaction { Accept, Exit, Arrest }

    /// <summary>
    /// The flag selects a buyer level, which swaps the moods: a seller is happy to be accepted and
    /// sad to be sent off, a buyer the other way round. The last value names the flag the reaction
    /// must raise.
    /// </summary>
    public static TheoryData<Reaction, bool, string[], string> Reactions => new()
    {
        { Reaction.Accept, false, ["happy", "walk"], nameof(CharController.charAccepted) },
        { Reaction.Accept, true, ["sad", "walk"], nameof(CharController.charAccepted) },
        { Reaction.Exit, false, ["sad", "walk", "getin", "sit"], nameof(CharController.charEntered) },
        { Reaction.Exit, true, ["happy", "walk", "getin", "sit"], nameof(CharController.charEntered) },
        { Reaction.Arrest, false, ["sad", "arrested"], nameof(CharController.charAccepted) },
    };

    [Theory]
    [MemberData(nameof(Reactions))]
    public void Each_reaction_plays_its_triggers_and_raises_only_its_own_flag(Reaction reaction, bool buyerLevel, string[] expected, string flag)
    {
        using var stage = new CustomerStage();
        // Registers the level's kind in the engine before the customer exists, so that the
        // reaction can find out whether this is a buyer level.
        LevelFacts.Register(stage.Host.Engine, buyerLevel);
        CharController customer = stage.Customer(buyerLevel ? 4 : 1);
        // Lets the customer settle first, so the log and the clock cover the reaction alone.
        stage.Run(0.1);
        var states = new StateLog(customer.charAnim!, stage);
        switch (reaction)
        {
            case Reaction.Accept: customer.AcceptCharacter(); break;
            case Reaction.Exit: customer.ExitCharacter(); break;
            case Reaction.Arrest: customer.ThiefUpSwipeBehavior(); break;
        }
        stage.StartClock();
        bool Raised(CharController c) => flag == nameof(CharController.charAccepted) ? c.charAccepted : c.charEntered;

        double done = stage.TimeUntil(() => Raised(customer), 12, states.Watch);
        // Leaving takes 6.3 s plus three move durations; being accepted or arrested takes 2.7 s,
        // whatever the move duration.
        double due = reaction == Reaction.Exit ? 2 + 2.3 + 2 + 3 * customer.moveDuration : 1 + 0.2 + 1.5;
        Assert.InRange(done, due - Frame / 2, due + 4 * Frame);
        stage.Run(0.2, states.Watch);

        // "stand" is dropped from the log, so the rows list just the states that tell the
        // reactions apart.
        Assert.Equal(expected, states.Names.Where(s => s != "stand"));
        // Finds which entry of charPos the customer stopped on: index 9 after leaving, 5
        // otherwise. The match is exact, so a customer stopped between two points gives -1 and
        // fails.
        Assert.Equal(reaction == Reaction.Exit ? 9 : 5, Array.IndexOf(customer.charPos, customer.Transform.Position) is var i and >= 0 ? i : -1);
        // The opposite flag must stay down, or whatever waits on it would take this reaction for
        // the other one.
        Assert.False(flag == nameof(CharController.charAccepted) ? customer.charEntered : customer.charAccepted);
        Assert.False(customer.seqTwoFinished);
        Assert.Equal(CharController.PlaybackSpeed, customer.charAnim!.Speed);
    }

    [Fact]
    public void A_seller_turned_away_gets_in_while_the_door_is_open_and_stays_seated_as_the_car_backs_out()
    {
        using var stage = new CustomerStage();
        CarEntry car = stage.Car(CarCategory.SEDAN);
        // Car and customer are put straight at their parked and counter positions, which skips the
        // arrival.
        car.Transform.Position = car.carPos[2];
        CharController customer = stage.Customer(1);
        customer.Transform.Position = customer.charPos[4];
        stage.Run(0.1);
        var states = new StateLog(customer.charAnim!, stage);
        customer.ExitCharacter();
        car.ExitSequence();
        stage.StartClock();

        Vector3 seat = CarModels.Meshes(CarCategory.SEDAN, broken: true).Seat + new Vector3(0, CharacterClips.SeatHeight, 0);
        Transform hips = customer.Transform.Find("Hips")!;
        double rejected = stage.TimeUntil(() => car.carRejected, 5, states.Watch);
        Assert.InRange(rejected, CarEntry.ExitDelay - Frame / 2, CarEntry.ExitDelay + 2 * Frame);
        // carRejected comes at the end of the delay, well before the car is gone; carExited marks
        // the end of the drive.
        Assert.False(car.carExited);

        stage.Run(5.45 - stage.Clock, states.Watch);
        Assert.True(CustomerStage.DoorAngle(car) > 60f, "the door is open while the customer climbs in");
        // Getting in is due at 4.3 s, the 2 + 2.3 s that open the leaving time in the reaction
        // test.
        Assert.InRange(states.At("getin"), 4.3, 4.3 + 4 * Frame);

        // Backing straight out of the bay, the customer rides in the seat: the customer's drive starts two frames after
        // the car's (its routine waits for the end of the calling frame, and sees the walk back's end a frame late), so
        // it keeps those two frames behind.
        var trail = new SeatTrail(car, seat);
        // Records the seat before measuring begins, so the position two frames back exists at the
        // first comparison.
        stage.Run(6.25 - stage.Clock, () => { states.Watch(); trail.Record(); });
        float worstGap = 0f;
        stage.Run(0.85, () =>
        {
            trail.Record();
            worstGap = MathF.Max(worstGap, trail.Gap(hips.Position, framesBehind: 2));
        });
        Assert.True(worstGap < 0.06f, $"the customer's hips strayed {worstGap:0.000} m from the seat while the car backed out");

        double exited = stage.TimeUntil(() => car.carExited, 4);
        // The delay, two moves of the car and a fixed 3 s in all.
        double due = CarEntry.ExitDelay + 2.5 + 2 * car.moveDuration + 0.5;
        Assert.InRange(exited, due - Frame / 2, due + 2 * Frame);
        Assert.Equal(car.carPos[3], car.Transform.Position);
    }

    [Fact]
    public void The_purchase_drive_flags_at_once_and_again_at_its_end_and_the_thiefs_car_flags_when_gone()
    {
        using var stage = new CustomerStage();
        CarEntry bought = stage.Car(CarCategory.SEDAN);
        CarEntry stolen = stage.Car(CarCategory.SPORTS);
        stage.Run(0.1);
        Assert.False(bought.carAccepted);
        bought.CarAccept();
        Assert.True(bought.carAccepted);
        // Lowered by hand, so that the flag seen later can only come from the end of the drive.
        bought.carAccepted = false;
        stolen.CarReject();
        stage.StartClock();

        double gone = stage.TimeUntil(() => stolen.carRejected, 5);
        Assert.InRange(gone, 1 + 2 * stolen.moveDuration - Frame / 2, 1 + 2 * stolen.moveDuration + 2 * Frame);
        Assert.Equal(stolen.carPos[9], stolen.Transform.Position);
        // Times out with an exception if the flag is not up within one more second; the position
        // is then compared exactly.
        stage.TimeUntil(() => bought.carAccepted, 1);
        Assert.Equal(bought.carPos[7], bought.Transform.Position);
    }

    /// <summary>
    /// Step sizes, then the height expected after successive quarter seconds. Three steps give six
    /// readings, so the cycle is seen to wrap from 0.97 back to 0.9; a single step repeats itself.
    /// </summary>
    public static TheoryData<float[], float[]> Bobbing => new()
    {
        { [0.9f, 0.95f, 0.97f], [0.9f, 0.95f, 0.97f, 0.9f, 0.95f, 0.97f] },
        { [0.92f], [0.92f, 0.92f, 0.92f] },
    };

    [Theory]
    [MemberData(nameof(Bobbing))]
    public void Bobbing_plays_its_steps_in_order_and_wraps_without_a_pause(float[] sizes, float[] reached)
    {
        using var stage = new CustomerStage();
        CarEntry car = stage.Car(CarCategory.SEDAN);
        // The steps are replaced before the first tick, so the cycle starts with these sizes.
        car.scaleDatas = sizes.Select(s => new ScaleData { size = s, time = 0.25f }).ToArray();
        // The first frame starts the cycle; each step ends 0.25 s after the one before.
        stage.Host.Tick();
        for (int k = 0; k < reached.Length; k++)
        {
            stage.Run(0.25);
            Assert.Equal(reached[k], car.body!.LocalScale.Y, 0.02f);
        }
    }

    [Fact]
    public void A_customer_or_car_made_while_the_last_ones_removal_is_pending_becomes_the_current_one()
    {
        using var stage = new CustomerStage();
        EngineCore engine = stage.Host.Engine;
        CharController first = stage.Customer(1);
        CarEntry firstCar = stage.Car(CarCategory.SEDAN);
        stage.Run(0.1);
        Assert.Same(first, CharController.InstanceIn(engine));
        Assert.Same(firstCar, CarEntry.InstanceIn(engine));

        // The level's end destroys the old pair and makes the next in the same frame.
        first.GameObject.Destroy();
        firstCar.GameObject.Destroy();
        CharController second = stage.Customer(2);
        CarEntry secondCar = stage.Car(CarCategory.MUSCLE);
        Assert.Same(second, CharController.InstanceIn(engine));
        Assert.Same(secondCar, CarEntry.InstanceIn(engine));
        // Asked again after the pending removals have had frames to run: the old pair's going must
        // not unseat the new one.
        stage.Run(0.1);
        Assert.Same(second, CharController.InstanceIn(engine));
        Assert.Same(secondCar, CarEntry.InstanceIn(engine));
    }

    /// <summary>The car seat's world positions frame by frame, to compare a rider that keeps a frame behind.</summary>
    private sealed class SeatTrail(CarEntry car, Vector3 seat)
    {
        /// <summary>
        /// One entry for a frame, oldest first; Gap counts frames by counting entries, so Record
        /// has to run exactly once after a tick.
        /// </summary>
        private readonly List<Vector3> m_Seats = new();

        public void Record() => m_Seats.Add(car.Transform.TransformPoint(seat));

        /// <summary>The distance from <paramref name="hips"/> to the seat as it was <paramref name="framesBehind"/> frames ago.</summary>
        public float Gap(Vector3 hips, int framesBehind)
        {
            // With ten entries and two frames behind this is index 7. Early on it stays at the
            // oldest entry, but at least one must have been recorded.
            int i = Math.Max(0, m_Seats.Count - 1 - framesBehind);
            return Vector3.Distance(hips, m_Seats[i]);
        }
    }
}
