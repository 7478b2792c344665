/*
 * Drives the gear puzzle through its real input path: world points are projected by the game's own
 * camera, sent as pointer moves or replaced by key presses, and the gear's final parent, position
 * and flags are checked. The nested Game builds the scene, resets it and counts end events, and
 * its Drag carries most of the tests. A fit hangs the gear on the empty place and starts a
 * two-second wait before the end event, so many tests advance simulated time past that wait.
 * Others check that a reset undoes a fit, a pending end or a held drag.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests.Minigames;

/// <summary>The gear game as the scene builds it, dragged with the scripted pointer through its own camera.</summary>
public sealed class GearMinigameTests
{
    private sealed class Game : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly GearGameObjects Objects;
        public readonly LogCapture Log;
        public int Ends;

        public Game()
        {
            Log = Host.Log.Capture();
            Objects = GearGameBuilder.Build(Host.Engine);
            Objects.Root.SetActive(true);
            // Attached before Reset, so an end raised wrongly by resetting would already be
            // counted.
            Gear.OnMinigameEnd += () => Ends++;
            Gear.Reset();
            Host.Tick();
        }

        public GearMinigame Gear => Objects.Gear;
        public Vector3 Place => Objects.Place.Transform.Position;

        /// <summary>
        /// The pointer works in screen coordinates, so the projected depth is dropped.
        /// </summary>
        public Vector2 Screen(Vector3 world)
        {
            Vector3 s = Objects.Camera.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        /// <summary>Presses at <paramref name="grab"/> (a world point on the gear), moves the finger so that the gear's
        /// centre comes to <paramref name="to"/>, and lets go there.</summary>
        public void Drag(Vector3 grab, Vector3 to, bool release = true)
        {
            // The gear keeps its distance from the finger, so the finger must stop at the target
            // plus that distance. Grabbed 0.35 right of centre and sent to x = 2, the gear needs
            // the finger at 2.35.
            Vector3 offset = grab - Gear.Transform.Position;
            Vector2 from = Screen(grab);
            Vector2 end = Screen(to + offset);
            Host.Pointer.Down(from.X, from.Y);
            // Twelve moves imitate a real drag; i / 12 reaches exactly 1 on the last, so the
            // finger ends on the target itself and not just short of it.
            for (int i = 1; i <= 12; i++)
            {
                Vector2 p = Vector2.Lerp(from, end, i / 12f);
                Host.Pointer.Move(p.X, p.Y);
            }
            // Without the release the finger stays down, and the caller can look at the gear, or
            // reset it, in mid-drag.
            if (release)
            {
                Host.Pointer.Up();
            }
        }

        public void DropAt(Vector3 to) => Drag(Gear.Transform.Position, to);

        public void Dispose()
        {
            Log.Dispose();
            Host.Dispose();
        }
    }

    // how far off the place, in x and y, the gear is dropped; whether it fits
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(-0.5f, -0.5f, true)]
    [InlineData(0.3f, -0.2f, true)]
    [InlineData(0.51f, 0f, false)]
    [InlineData(0f, -0.51f, false)]
    [InlineData(0.51f, 0.51f, false)]
    public void A_drop_within_half_a_unit_in_x_and_y_fits_and_anything_further_snaps_back(float dx, float dy, bool fits)
    {
        using var game = new Game();
        Transform gear = game.Gear.Transform;
        Vector3 startLocal = gear.LocalPosition;
        // Each axis is judged by itself: (0.5, 0.5) is about 0.71 away in a straight line and
        // still fits, while (0.51, 0) is nearer and does not.
        game.DropAt(game.Place + new Vector3(dx, dy, 0));

        Assert.Equal(fits, game.Gear.finish);
        Assert.Equal(fits, game.Objects.Turning.Enabled);
        if (fits)
        {
            // A fit changes the gear's parent, so its position is compared in world space; a miss
            // leaves the parent alone and must restore the local position exactly.
            Assert.Same(game.Objects.Place.Transform, gear.Parent);
            Assert.True(Vector3.Distance(game.Place, gear.Position) < 1e-4f, $"fitted at {gear.Position}, place {game.Place}");
        }
        else
        {
            Assert.Equal(startLocal, gear.LocalPosition);
            Assert.NotSame(game.Objects.Place.Transform, gear.Parent);
        }
        // Past the two-second delay, so an end wrongly started by a miss would have shown by now.
        game.Host.RunFor(2.5);
        Assert.Equal(fits ? 1 : 0, game.Ends);
    }

    // right-arrow presses after Enter picks the gear up over the first axle (left to right: two fixed gears, the empty
    // axle, a fixed gear); whether Enter then fits it. Only the empty axle takes it, as for a drag.
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(6, true)]   // round past the last axle
    public void By_keys_the_gear_is_carried_from_axle_to_axle_and_fits_only_on_the_empty_one(int rights, bool fits)
    {
        using var game = new Game();
        Vector3 start = game.Gear.Transform.Position;
        // Each key goes down in one frame and up in the next, as an instant press does.
        void Press(Key key)
        {
            game.Host.Keys.Press(key);
            game.Host.Tick();
        }
        Press(Key.Enter);
        for (int i = 0; i < rights; i++)
        {
            Press(Key.Right);
        }
        Vector3 over = game.Gear.Transform.Position;
        // The choice wraps round: with four axles, six presses give 6 % 4 = 2, the empty one.
        Assert.Equal(game.Gear.axles[rights % game.Gear.axles.Count].Position.X, over.X, 4);
        // Carrying by keys changes only where the gear stands in the picture; its depth stays that
        // of the tray.
        Assert.Equal(start.Z, over.Z, 4);

        Press(Key.Enter);
        Assert.Equal(fits, game.Gear.finish);
        // -1 means the gear is not being carried by keys, and both a fit and a refusal must end
        // there.
        Assert.Equal(-1, game.Gear.KeyAxle);
        Assert.Equal(fits ? game.Place : start, game.Gear.Transform.Position);
        game.Host.RunFor(GearMinigame.EndDelay + 0.1);
        Assert.Equal(fits ? 1 : 0, game.Ends);
    }

    [Fact]
    public void The_end_comes_once_two_seconds_after_the_fit()
    {
        using var game = new Game();
        game.DropAt(game.Place);
        // 1.95 s falls just short of the two seconds and the next 0.1 s crosses them, which pins
        // the delay from both sides.
        game.Host.RunFor(1.95);
        Assert.Equal(0, game.Ends);
        game.Host.RunFor(0.1);
        Assert.Equal(1, game.Ends);
        Assert.Contains("Gear Minigame Ended!", game.Log.Messages(LogLevel.Information));
        game.Host.RunFor(3);
        Assert.Equal(1, game.Ends);
    }

    [Fact]
    public void The_dragged_gear_keeps_its_grab_offset_and_its_depth()
    {
        using var game = new Game();
        Transform gear = game.Gear.Transform;
        float z = gear.Position.Z;
        // Deliberately off centre: a drag that put the gear's centre under the finger would miss
        // the target by this amount.
        Vector3 grab = gear.Position + new Vector3(0.35f, -0.25f, 0);
        Vector3 target = game.Place + new Vector3(-1.2f, 0.4f, 0);
        game.Drag(grab, target, release: false);
        game.Host.Tick();
        Assert.True(game.Gear.moving);
        Assert.Equal(target.X, gear.Position.X, 3);
        Assert.Equal(target.Y, gear.Position.Y, 3);
        Assert.Equal(z, gear.Position.Z);
        // The two start fields hold the grabbed point minus the gear's centre, which is what keeps
        // the gear from jumping when it is picked up.
        Assert.Equal(0.35f, game.Gear.startPosX, 3);
        Assert.Equal(-0.25f, game.Gear.startPosY, 3);
    }

    [Fact]
    public void A_fitted_gear_ignores_a_second_drag_and_ends_only_once()
    {
        using var game = new Game();
        game.DropAt(game.Place);
        Vector3 fitted = game.Gear.Transform.Position;
        game.Drag(fitted, fitted + new Vector3(1.5f, -1f, 0));
        Assert.Equal(fitted, game.Gear.Transform.Position);
        Assert.False(game.Gear.moving);
        // More than twice the end delay, so a second end started by the later drag would be
        // counted.
        game.Host.RunFor(4.5);
        Assert.Equal(1, game.Ends);
    }

    [Fact]
    public void Reset_after_a_fit_puts_the_gear_back_in_its_tray_so_a_replay_starts_from_its_place()
    {
        using var game = new Game();
        Transform gear = game.Gear.Transform;
        // Must be read before the drop, because a fit moves the gear under the place.
        Transform tray = gear.Parent!;
        Vector3 startWorld = gear.Position;
        game.DropAt(game.Place);
        // Lets the first end be raised, so the count of 2 at the bottom means one end for each
        // round.
        game.Host.RunFor(2.1);

        game.Gear.Reset();
        Assert.Same(tray, gear.Parent);
        // The reset position is local, so it leads back to the start only if the tray is the
        // parent again; hence the parent and the world position are checked too.
        Assert.Equal(game.Gear.resetPosition, gear.LocalPosition);
        Assert.True(Vector3.Distance(startWorld, gear.Position) < 1e-4f);
        Assert.False(game.Gear.finish);
        Assert.False(game.Gear.moving);
        Assert.False(game.Objects.Turning.Enabled);

        // Played again from there, it fits and ends a second time.
        game.DropAt(game.Place);
        Assert.True(game.Gear.finish);
        game.Host.RunFor(2.1);
        Assert.Equal(2, game.Ends);
    }

    [Fact]
    public void Reset_while_the_end_is_pending_or_during_a_drag_leaves_nothing_behind()
    {
        using var game = new Game();
        game.DropAt(game.Place);
        // Halfway through the wait. The end must not come in the 2 s after the reset either,
        // although the original moment passes in them.
        game.Host.RunFor(1.0);
        game.Gear.Reset();
        game.Host.RunFor(2);
        Assert.Equal(0, game.Ends);

        // The finger is still down when Reset comes, so the later move and release belong to a
        // drag that no longer exists: neither may shift the gear or fit it.
        game.Drag(game.Gear.Transform.Position, game.Place + new Vector3(1, 1, 0), release: false);
        game.Gear.Reset();
        Vector3 rest = game.Gear.Transform.Position;
        game.Host.Pointer.Move(100, 100);
        Assert.Equal(rest, game.Gear.Transform.Position);
        game.Host.Pointer.Up();
        Assert.False(game.Gear.finish);
    }

    [Fact]
    public void A_perspective_gear_camera_is_refused_when_the_game_is_built()
    {
        using var host = new HeadlessHost();
        // The refusal has to come from the build itself, and its message must name both the
        // projection and the camera field to correct.
        var error = Assert.Throws<InvalidOperationException>(() =>
            GearGameBuilder.Build(host.Engine, new GearGameOptions { CameraProjection = Projection.Perspective }));
        Assert.Contains("perspective", error.Message);
        Assert.Contains("mainCam", error.Message);
    }
}
