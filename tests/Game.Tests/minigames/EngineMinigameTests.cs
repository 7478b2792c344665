/*
 * Plays the ball-timing game end to end without a window and checks what a tap, a confirm key, the
 * clock and a reset do to it. Each test of play creates its own nested Game, which builds the
 * scene, activates it and counts end events. The usual path is to stop the clock, turn a ball to a
 * known tilt, tap, let the clock run again and advance simulated time. Results are then read from
 * the ball's material and rotation flag, the bar's fill and the current ball index. The remaining
 * tests check the angle folding alone, or what the builder accepts and refuses.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests.Minigames;

/// <summary>The engine-ball game as the scene builds it, played with taps of the scripted pointer.</summary>
public sealed class EngineMinigameTests
{
    /// <summary>The built game, shown and started as the workshop starts it.</summary>
    private sealed class Game : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly EngineGameObjects Objects;
        public readonly LogCapture Log;
        public int Ends;

        /// <summary>
        /// The order matters: the log is captured before the build so that build messages are
        /// caught too, and the root must be switched on because the builder leaves it hidden. The
        /// end handler is attached before Reset and ActivateMinigame, so an end raised by either
        /// would be counted. The closing tick gives each test a game that has already run one
        /// frame.
        /// </summary>
        public Game(EngineGameOptions? options = null)
        {
            Log = Host.Log.Capture();
            Objects = EngineGameBuilder.Build(Host.Engine, options);
            Objects.Root.SetActive(true);
            Objects.Game.OnMinigameEnd += () => Ends++;
            Objects.Game.Reset();
            Objects.Game.ActivateMinigame();
            Host.Tick();
        }

        public EngineMinigame Engine => Objects.Game;
        public RotateBall Ball(int i) => Objects.Balls[i];

        /// <summary>Freezes the clock (the balls stop where they are) and turns ball <paramref name="i"/> to
        /// <paramref name="degrees"/> from its start.</summary>
        public void Freeze(int i, float degrees)
        {
            // With the time scale at 0 the ball no longer advances by itself, so the tilt set
            // below is still the tilt when the tap comes.
            Host.Engine.Time.TimeScale = 0f;
            RotateBall ball = Ball(i);
            // Turn adds to the ball's present pose and shifts its position as well as its
            // rotation. Both are put back first, which makes the angle count from the start
            // however far the ball had already run.
            ball.Transform.LocalPosition = ball.initPos;
            ball.Transform.LocalRotation = ball.initRot;
            ball.Turn(degrees);
        }

        public void Run() => Host.Engine.Time.TimeScale = 1f;

        /// <summary>
        /// The same screen point serves whichever ball is current, because a tap is judged by the
        /// ball's tilt and not by where the finger lands.
        /// </summary>
        public void Tap() => Host.Pointer.Tap(270, 300);

        /// <summary>Seats ball <paramref name="i"/>: turned to the middle of its window and tapped, then the clock runs.</summary>
        public void Seat(int i)
        {
            AngleStruct w = Ball(i).angleStruct;
            // Folded tilts lie between 0 and 180, so the window is cut to that range before its
            // middle is taken. A window of (165, 200) gives (165 + 180) / 2 = 172.5; the plain
            // middle, 182.5, would fold back to 177.5.
            Freeze(i, (Math.Max(w.minAngle, 0) + Math.Min(w.maxAngle, 180)) / 2f);
            // The tap comes while the clock still stands, so the angle is exact; the bar can fill
            // only after Run.
            Tap();
            Run();
        }

        public void Dispose()
        {
            Log.Dispose();
            Host.Dispose();
        }
    }

    /// <summary>
    /// Above 180 the result is 360 minus the angle, so 350 gives 10 and 359.5 gives 0.5. From 0 to
    /// 180, with 180 itself included, the angle is returned as it is.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f)]
    [InlineData(10f, 10f)]
    [InlineData(190f, 170f)]
    [InlineData(180f, 180f)]
    [InlineData(0f, 0f)]
    [InlineData(359.5f, 0.5f)]
    public void Angles_above_180_fold_back_to_the_tilt_either_way_from_0(float angle, float folded) =>
        Assert.Equal(folded, RotateBall.GetAngles(angle), 4);

    // turned from the start, window, accepted: the ball's own world tilt is what is judged, folded
    [Theory]
    [InlineData(350f, 8f, 12f, true)]
    [InlineData(10f, 8f, 12f, true)]
    [InlineData(190f, 165f, 175f, true)]
    [InlineData(170f, 165f, 175f, true)]
    [InlineData(180f, 165f, 175f, false)]
    [InlineData(30f, 8f, 12f, false)]
    public void A_tap_seats_the_ball_only_inside_its_window(float turned, float min, float max, bool accepted)
    {
        using var game = new Game();
        // Replaces the window the ball was built with, so the cases do not depend on the shipped
        // tuning. Turned by 190 the ball folds to 170 and fits (165, 175), while 180 stays 180 and
        // misses.
        game.Ball(0).angleStruct = new AngleStruct(min, max);
        game.Freeze(0, turned);
        game.Tap();
        // A seat and a miss both stop the ball, so this flag cannot tell them apart; the material
        // of the connected object does.
        Assert.False(game.Ball(0).isRotate);
        Assert.Equal(accepted, game.Ball(0).connectedObject!.Material == game.Ball(0).connectedMAT);
        // A seated ball is placed at local height 0.3. For a miss the expected value is the ball's
        // own height, so only the accepted cases say anything about it.
        Assert.Equal(accepted ? 0.3f : game.Ball(0).Transform.LocalPosition.Y, game.Ball(0).Transform.LocalPosition.Y, 4);
    }

    // Space (or Enter, the pad's A) is the tap: it seats the ball inside its window and misses outside it.
    [Theory]
    [InlineData(Key.Space, 10f, true)]
    [InlineData(Key.Space, 30f, false)]
    [InlineData(Key.Enter, 10f, true)]
    public void A_confirm_key_is_the_tap(Key key, float turned, bool accepted)
    {
        using var game = new Game();
        game.Ball(0).angleStruct = new AngleStruct(8f, 12f);
        game.Freeze(0, turned);
        // The key goes through the same judgement as the pointer: 10 lies inside (8, 12) and
        // seats, 30 lies outside and only stops the ball.
        game.Host.Keys.Press(key);
        Assert.False(game.Ball(0).isRotate);
        Assert.Equal(accepted, game.Ball(0).connectedObject!.Material == game.Ball(0).connectedMAT);
    }

    // the window's bounds set at the ball's exact tilt, relative to it: both bounds are exclusive
    [Theory]
    [InlineData(0f, 5f, false)]
    [InlineData(-5f, 0f, false)]
    [InlineData(-0.01f, 0.01f, true)]
    public void A_tilt_exactly_on_either_edge_of_the_window_is_a_miss(float minOffset, float maxOffset, bool accepted)
    {
        using var game = new Game();
        game.Freeze(0, 163f);
        // The tilt is read back after the turn and not assumed to be 163, because rounding in the
        // rotation could leave it slightly off and the bound would then not sit exactly on it.
        float tilt = game.Ball(0).FoldedAngle;
        game.Ball(0).angleStruct = new AngleStruct(tilt + minOffset, tilt + maxOffset);
        game.Tap();
        Assert.Equal(accepted, game.Ball(0).connectedObject!.Material == game.Ball(0).connectedMAT);
        // A tap logs the folded tilt as a bare number in invariant format, for a seat and for a
        // miss alike.
        Assert.Contains(game.Log.Messages(LogLevel.Information), m => m == tilt.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_miss_stops_the_ball_for_a_fifth_of_a_second_then_it_goes_on_from_there_at_its_speed()
    {
        using var game = new Game();
        RotateBall ball = game.Ball(0);
        game.Freeze(0, 40f);
        // Taken before the tap, so a shift caused by the miss itself would show up as well as
        // movement during the pause.
        Vector3 stoppedAt = ball.Transform.Position;
        game.Tap();
        game.Run();
        // 0.15 s is still inside the 0.2 s pause; the wait further down allows 0.1 s more, so the
        // restart has to come by about 0.25 s.
        game.Host.RunFor(0.15);
        Assert.False(ball.isRotate);
        Assert.True(Vector3.Distance(stoppedAt, ball.Transform.Position) < 1e-5f, $"the stopped ball moved to {ball.Transform.Position}");
        // While it stands it shows red, and a low buzz was played for it.
        Assert.Same(ball.missMAT, ball.connectedObject!.Material);
        // The cast holds because the headless host runs with the null audio device, which
        // remembers the last sound it was given.
        Assert.Same(Kerbside.Art.WorkshopSounds.MissBuzz, ((NullAudioDevice)game.Host.Engine.Audio).LastPlayed);
        game.Host.RunUntil(() => ball.isRotate, 0.1);
        Assert.Same(ball.normalMAT, ball.connectedObject.Material);
        float before = ball.Transform.EulerAngles.Z;
        game.Host.RunFor(0.5);
        // Half a second at the ball's own speed must add half of DegreesPerSecond, which shows
        // that the pause neither changed the speed nor is made up for by a jump.
        Assert.Equal(ball.DegreesPerSecond * 0.5f, ball.Transform.EulerAngles.Z - before, 2);
        // A miss costs only time: the same ball stays current and its bar stays empty.
        Assert.Equal(0, game.Engine.m_CurrentBallIndex);
        Assert.Equal(0f, game.Objects.Bars[0].FillAmount);
    }

    [Fact]
    public void A_seated_ball_fills_its_bar_in_half_a_second_and_the_next_ball_starts_three_tenths_later()
    {
        // The fill speed is in bars per second, so 2 fills a bar in 1 / 2 = 0.5 s.
        using var game = new Game(new EngineGameOptions { FillSpeed = 2f });
        game.Seat(0);
        double seatedAt = game.Host.Engine.Time.Time;
        game.Host.RunUntil(() => game.Objects.Bars[0].FillAmount >= 1f, 1);
        double fullAt = game.Host.Engine.Time.Time;
        // Compared to one decimal place, since time moves in whole frames and the bar is seen full
        // only at the end of one.
        Assert.Equal(0.5, fullAt - seatedAt, 1);
        game.Host.RunUntil(() => game.Ball(1).isRotate, 1);
        Assert.Equal(0.3, game.Host.Engine.Time.Time - fullAt, 1);
        Assert.Equal(1, game.Engine.m_CurrentBallIndex);
        Assert.False(game.Ball(0).isRotate);
    }

    // when the second tap comes, counted in seconds after the first (a seat, or a miss at 0.2 s)
    [Theory]
    [InlineData(true, 1.0 / 60)]   // the bar has just begun to fill
    [InlineData(true, 0.25)]       // the bar is filling
    [InlineData(true, 0.6)]        // waiting for the next ball
    [InlineData(false, 0.1)]       // paused after a miss
    public void A_second_tap_while_the_first_is_still_working_is_ignored(bool seat, double after)
    {
        using var game = new Game();
        if (seat)
        {
            game.Seat(0);
        }
        else
        {
            game.Freeze(0, 40f);
            game.Tap();
            game.Run();
        }
        game.Host.RunFor(after);
        // The second tap comes with the next ball (or the paused one) turned into its own window.
        game.Ball(1).angleStruct = new AngleStruct(-1f, 181f);
        // The window (-1, 181) takes in the whole folded range, so a second tap that got through
        // would seat whatever the tilt. After a miss ball 0 gets it too; after a seat ball 0 keeps
        // its own, since ball 1 is the one that could be seated wrongly.
        game.Ball(0).angleStruct = seat ? game.Ball(0).angleStruct : new AngleStruct(-1f, 181f);
        game.Tap();
        // Long enough for the fill and the 0.3 s wait of the first tap to finish, so what is
        // checked below is the settled state.
        game.Host.RunFor(1.5);
        // One step forward after a seat comes from the first tap alone. After a miss the index
        // must still be 0, although the second tap fell inside the window.
        Assert.Equal(seat ? 1 : 0, game.Engine.m_CurrentBallIndex);
        Assert.True(seat ? game.Ball(1).isRotate : game.Ball(0).isRotate);
        Assert.Equal(!seat, game.Ball(0).isRotate);
        Assert.NotEqual(game.Ball(1).connectedMAT, game.Ball(1).connectedObject!.Material);
        Assert.Equal(0f, game.Objects.Bars[1].FillAmount);
    }

    [Fact]
    public void The_last_ball_ends_the_game_once_and_later_taps_do_nothing()
    {
        using var game = new Game();
        for (int i = 0; i < game.Objects.Balls.Count; i++)
        {
            // A ball takes taps only once it is turning, so seating it during the wait after the
            // previous bar would be ignored.
            game.Host.RunUntil(() => game.Ball(i).isRotate, 2);
            game.Seat(i);
            game.Host.RunUntil(() => game.Objects.Bars[i].FillAmount >= 1f, 2);
            // The last ball is left out here because its end is timed separately after the loop.
            if (i < game.Objects.Balls.Count - 1)
            {
                Assert.Equal(0, game.Ends);
            }
        }
        // The end follows the last full bar by the same 0.3 s as a next ball would: none after
        // 0.25 s, one after 0.35 s.
        game.Host.RunFor(0.25);
        Assert.Equal(0, game.Ends);
        game.Host.RunFor(0.1);
        Assert.Equal(1, game.Ends);
        Assert.Contains("Completed All", game.Log.Messages(LogLevel.Information));

        for (int k = 0; k < 3; k++)
        {
            game.Tap();
            // 0.6 s is twice the end delay, so a tap that started another end would be counted
            // before the next tap.
            game.Host.RunFor(0.6);
        }
        Assert.Equal(1, game.Ends);
        // The finished state is an index one past the last ball, so code that reads the current
        // ball must not use it then.
        Assert.Equal(game.Objects.Balls.Count, game.Engine.m_CurrentBallIndex);
        Assert.True(game.Engine.IsFinished);
    }

    [Fact]
    public void Reset_empties_every_bar_and_puts_every_ball_back_and_only_ball_0_moves_once_activated()
    {
        using var game = new Game();
        game.Seat(0);
        game.Host.RunUntil(() => game.Ball(1).isRotate, 2);
        // Ball 1 is stopped by hand so that movement seen later can come only from the new
        // activation.
        game.Ball(1).isRotate = false;

        game.Engine.Reset();
        Assert.All(game.Objects.Bars, b => Assert.Equal(0f, b.FillAmount));
        Assert.All(game.Objects.Balls, b =>
        {
            Assert.Equal(b.initPos, b.Transform.LocalPosition);
            Assert.Same(b.normalMAT, b.connectedObject!.Material);
        });
        game.Engine.ActivateMinigame();
        Vector3[] before = game.Objects.Balls.Select(b => b.Transform.Position).ToArray();
        game.Host.RunFor(0.3);
        Assert.NotEqual(before[0], game.Ball(0).Transform.Position);
        for (int i = 1; i < before.Length; i++)
        {
            // The idle balls are compared exactly, without a tolerance: they must not be touched
            // at all, not merely move little.
            Assert.Equal(before[i], game.Ball(i).Transform.Position);
        }
    }

    [Fact]
    public void Reset_during_a_fill_stops_it_so_the_old_bar_stays_empty()
    {
        using var game = new Game();
        game.Seat(0);
        // Stops partway through the fill, when a bar update and the step to ball 1 are both still
        // to come.
        game.Host.RunFor(0.2);
        game.Engine.Reset();
        // Enough time for the old fill and its follow-up to have finished, had Reset left them
        // running.
        game.Host.RunFor(1.5);
        Assert.Equal(0, game.Engine.m_CurrentBallIndex);
        Assert.Equal(0f, game.Objects.Bars[0].FillAmount);
        Assert.False(game.Ball(1).isRotate);

        // The game is not left locked: started again, ball 0 seats as before.
        game.Engine.ActivateMinigame();
        game.Seat(0);
        game.Host.RunUntil(() => game.Engine.m_CurrentBallIndex == 1, 2);
    }

    /// <summary>
    /// Each entry pairs text expected in the error with the tuning that causes it; a ball is given
    /// as speed, lower bound, upper bound. Bounds are exclusive and tilts run from 0 to 180, so
    /// (180, 200), (40, 40) and (-30, 0) contain no reachable tilt. (100, 101) does contain some
    /// and is still refused, so a window must be more than merely non-empty.
    /// </summary>
    public static TheoryData<string, EngineGameOptions> Unsolvable => new()
    {
        { "fillSpeed 0", new EngineGameOptions { FillSpeed = 0f } },
        { "fillSpeed -1", new EngineGameOptions { FillSpeed = -1f } },
        { "rotateSpeed 0", new EngineGameOptions { Balls = [new(0f, 150f, 180f)] } },
        { "angleStruct (180°, 200°)", new EngineGameOptions { Balls = [new(1f, 180f, 200f)] } },
        { "angleStruct (40°, 40°)", new EngineGameOptions { Balls = [new(1f, 40f, 40f)] } },
        { "angleStruct (100°, 101°)", new EngineGameOptions { Balls = [new(1f, 100f, 101f)] } },
        { "angleStruct (-30°, 0°)", new EngineGameOptions { Balls = [new(1f, -30f, 0f)] } },
    };

    [Theory]
    [MemberData(nameof(Unsolvable))]
    public void Tuning_that_cannot_be_solved_is_refused_when_the_game_is_built(string field, EngineGameOptions options)
    {
        using var host = new HeadlessHost();
        var error = Assert.Throws<InvalidOperationException>(() => EngineGameBuilder.Build(host.Engine, options));
        Assert.Contains(field, error.Message);
    }

    [Fact]
    public void The_shipped_tuning_builds_hidden_on_its_own_layer_with_an_orthographic_camera()
    {
        using var host = new HeadlessHost();
        EngineGameObjects game = EngineGameBuilder.Build(host.Engine);
        Assert.False(game.Root.ActiveSelf);
        Assert.Equal(Projection.Orthographic, game.Camera.Projection);
        // The mask has one bit per layer, so a root on layer 5 needs exactly 1 << 5 = 32: the
        // camera draws the game's layer and no other.
        Assert.Equal(1 << game.Root.Layer, game.Camera.CullingMask);
        // The root is hidden at this point, so inactive objects must be included; otherwise the
        // list would be empty and the check would pass without looking at anything.
        Assert.All(game.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.Equal(game.Root.Layer, r.GameObject.Layer));
        Assert.Equal(EngineGameBuilder.CaptionText, game.Caption.Text);
        Assert.Equal(game.Balls.Count, game.Bars.Count);
    }
}
