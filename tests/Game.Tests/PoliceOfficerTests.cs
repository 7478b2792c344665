/*
 * Plays arrests on a CustomerStage and measures when each step of them happens. A test calls
 * PoliceBehavior, then StartClock with no frame run in between, so the TimeUntil readings that
 * follow all count from the call. A reading may come up to three frames late, 0.05 s at 60 frames
 * a second, but not early. The officer's position and his isArrest flag are the state watched
 * throughout.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>The officer's walk in and return off the lot, timed from the call, on the shipped officer.</summary>
public sealed class PoliceOfficerTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Each of these walks ends before the officer is put back, so his arrival shifts with the walk
    /// while his return does not.
    /// </summary>
    public static TheoryData<float> Walks => new() { PoliceOfficer.WalkSeconds, 0.5f, 2.9f };

    [Theory]
    [MemberData(nameof(Walks))]
    public void The_officer_arrests_on_arrival_and_is_back_off_the_lot_3_8_s_after_the_call_every_time(float walk)
    {
        using var stage = new CustomerStage();
        PoliceController officer = stage.Officer;
        officer.moveDuration = walk;
        Assert.Same(officer, PoliceController.InstanceIn(stage.Host.Engine));

        // The second pass shows that an arrest leaves nothing behind that changes the next one's
        // timing or starting place.
        for (int arrest = 1; arrest <= 2; arrest++)
        {
            Assert.Equal(PoliceController.OffLotPosition, officer.Transform.Position);
            officer.PoliceBehavior();
            stage.StartClock();
            double walking = stage.TimeUntil(() => officer.charAnim!.CurrentStateName == "walk", 2);
            Assert.InRange(walking, PoliceController.WalkDelay, PoliceController.WalkDelay + 3 * Frame);
            Assert.Equal(CharController.PlaybackSpeed, officer.charAnim!.Speed);

            double arrested = stage.TimeUntil(() => officer.isArrest, 5);
            Assert.InRange(arrested, PoliceController.WalkDelay + walk, PoliceController.WalkDelay + walk + 3 * Frame);
            Assert.Equal(officer.charPos[0], officer.Transform.Position);

            // The walk's length is missing from this range on purpose: the return is counted from
            // the end of the delay, not from the arrival.
            double back = stage.TimeUntil(() => officer.Transform.Position == PoliceController.OffLotPosition, 5);
            Assert.InRange(back, PoliceController.WalkDelay + PoliceController.ReturnAfter, PoliceController.WalkDelay + PoliceController.ReturnAfter + 3 * Frame);
            stage.Run(1);
            Assert.Equal(PoliceController.OffLotPosition, officer.Transform.Position);
            Assert.True(officer.isArrest, "the arrest stays raised until the level ends");
            // Without this the flag raised in the first pass could end the second pass's wait for
            // the arrest at once.
            officer.ResetArrest();
            Assert.False(officer.isArrest);
        }
    }

    [Fact]
    public void A_walk_longer_than_the_wait_is_finished_before_the_officer_is_put_back_so_the_arrest_still_comes()
    {
        using var stage = new CustomerStage();
        PoliceController officer = stage.Officer;
        // Longer than ReturnAfter, so the return falls due while he is still walking.
        officer.moveDuration = 4f;
        officer.PoliceBehavior();
        stage.StartClock();

        double arrested = stage.TimeUntil(() => officer.isArrest, 6);
        Assert.InRange(arrested, PoliceController.WalkDelay + PoliceController.ReturnAfter, PoliceController.WalkDelay + PoliceController.ReturnAfter + 3 * Frame);
        // Checked with no frame run since the arrest was seen: the walk's end and the return fall
        // in the same frame.
        Assert.Equal(PoliceController.OffLotPosition, officer.Transform.Position);
        // Runs on past the moment a four-second walk would have ended by itself, so a move still
        // under way would carry him back onto the lot and fail the next check.
        stage.Run(2);
        Assert.Equal(PoliceController.OffLotPosition, officer.Transform.Position);
    }

    [Fact]
    public void The_thief_is_led_off_while_the_officer_walks_in_and_the_stolen_car_leaves()
    {
        using var stage = new CustomerStage();
        CharController thief = stage.Customer(3);
        CarEntry car = stage.Car(CarCategory.SPORTS);
        // Thief and car are set by hand at the places they hold during a deal, which spares the
        // test their arrival.
        thief.Transform.Position = thief.charPos[4];
        car.Transform.Position = car.carPos[2];
        stage.Run(0.1);
        thief.ThiefUpSwipeBehavior();
        stage.Officer.PoliceBehavior();
        car.CarReject();
        stage.StartClock();

        double ledOff = stage.TimeUntil(() => thief.charAccepted, 5);
        // The sum is 2.7 s, so the thief must be accepted between 2.7 and 2.75 s after the calls;
        // the officer's arrest has to have come by then as well.
        Assert.InRange(ledOff, 1 + 0.2 + 1.5, 1 + 0.2 + 1.5 + 3 * Frame);
        Assert.False(thief.charEntered);
        Assert.True(stage.Officer.isArrest);
        Assert.Equal("arrested", thief.charAnim!.CurrentStateName);
        Assert.Equal(thief.charPos[5], thief.Transform.Position);
        Assert.True(car.carRejected);
        // The officer stops where the thief went by, clear of the thief's way and of the leaving car's.
        Assert.True(Vector3.Distance(stage.Officer.Transform.Position, FrontLayout.OfficerSpot) < 1e-3f);
    }
}
