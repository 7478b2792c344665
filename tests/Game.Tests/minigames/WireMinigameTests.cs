/*
 * Plays the wiring puzzle as the workshop screen starts it, by dragging wire ends with a scripted
 * pointer or carrying them with keys. The nested Game builds the workshop, opens the wiring game
 * and looks up wires, sockets and the manager in the current copy, because each Play makes a new
 * one. A connection shows in the wire, its socket and the manager's count; the last one raises the
 * manager's event and also calls the workshop host, and the two are counted separately. Further
 * tests cover replacing the copy, switching off colliders elsewhere in the scene and refusing a
 * wrong wire count.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests.Minigames;

/// <summary>The wire game as the workshop plays it: a fresh copy of the template, dragged with the scripted pointer.</summary>
public sealed class WireMinigameTests
{
    /// <summary>
    /// Stands in for the workshop screen. Only the wire ending is counted, because the tests open
    /// no other minigame.
    /// </summary>
    private sealed class Host : IWorkshopMinigameHost
    {
        public int WireEnds;
        public void EngineMinigameEnd() { }
        public void GearMinigameEnd() { }
        public void WireMinigameEnd() => WireEnds++;
    }

    private sealed class Game : IDisposable
    {
        public readonly HeadlessHost Engine = new();
        public readonly WorkshopMinigamesObjects Objects;
        public readonly Host Screen = new();
        public readonly LogCapture Log;
        public int Ends;

        /// <summary>
        /// The optional action runs after the engine exists but before the workshop is built, so a
        /// test can put its own objects into the scene first.
        /// </summary>
        public Game(Action<EngineCore>? before = null)
        {
            Log = Engine.Log.Capture();
            before?.Invoke(Engine.Engine);
            Objects = WorkshopMinigamesBuilder.Build(Engine.Engine, new WorkshopMinigamesOptions { Host = Screen });
            Engine.Tick();
            Objects.Minigames.Play(PerformanceGameType.WIRING);
            // The manager belongs to the copy that Play creates, so the handler can be attached
            // only after Play, and it counts for that copy alone.
            Manager.OnMinigameEnd += () => Ends++;
            Engine.Tick();
        }

        /// <summary>
        /// Looked up on each use because Play replaces the object; a reference kept from an earlier
        /// round would point at a destroyed copy.
        /// </summary>
        public GameObject Copy => Objects.Minigames.wireGO!;
        /// <summary>
        /// The manager is found by position, so the order of the children is part of the contract:
        /// adding one before the fourth would break this lookup.
        /// </summary>
        public WireManager Manager => Copy.Transform.GetChild(3).GameObject.GetComponent<WireManager>()!;
        public Wire Wire(string group) => Copy.FindChild("Wires")!.FindChild(group)!.FindChild("WireEnd")!.GetComponent<Wire>()!;
        public Place Socket(string group) => Copy.FindChild("Sockets")!.FindChild(group)!.FindChild("Socket")!.GetComponent<Place>()!;

        public Vector2 ScreenOf(Vector3 world)
        {
            Vector3 s = Objects.Wire.Camera.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        /// <summary>Presses on the wire's end and moves the finger through <paramref name="points"/> (world), a frame each.</summary>
        public void Press(Wire wire, params Vector3[] points)
        {
            Vector2 from = ScreenOf(wire.Transform.Position);
            Engine.Pointer.Down(from.X, from.Y);
            foreach (Vector3 p in points)
            {
                Vector2 s = ScreenOf(p);
                Engine.Pointer.Move(s.X, s.Y);
            }
        }

        public void Connect(string group)
        {
            Press(Wire(group), Socket(group).Transform.Position);
            Engine.Pointer.Up();
        }

        public void Dispose()
        {
            Log.Dispose();
            Engine.Dispose();
        }
    }

    [Fact]
    public void A_wire_dropped_on_a_socket_of_another_colour_sticks_there_without_connecting_and_springs_back_on_release()
    {
        using var game = new Game();
        Wire red = game.Wire("Red");
        Vector3 rest = red.Transform.Position;
        game.Press(red, game.Socket("Blue").Transform.Position);
        // While the finger is over a socket the wire end sits exactly on it even when the colours
        // differ, so standing on a socket does not mean being connected.
        Assert.Equal(game.Socket("Blue").Transform.Position, red.Transform.Position);
        game.Engine.Pointer.Up();

        Assert.True(Vector3.Distance(rest, red.Transform.Position) < 1e-4f);
        // The rest position is not the anchor itself but the anchor plus the wire's offset.
        Assert.Equal(red.startPoint + red.offset, red.Transform.Position);
        Assert.False(red.IsConnected);
        Assert.True(game.Socket("Blue").IsFree);
        Assert.Equal(0, game.Manager.count);
        Assert.False(red.lightOn!.ActiveSelf);
    }

    [Fact]
    public void Over_another_wire_end_the_wire_jumps_onto_it_and_moving_on_frees_it()
    {
        using var game = new Game();
        Wire red = game.Wire("Red");
        Wire blue = game.Wire("Blue");
        // Halfway between the anchor and the red socket and 0.6 higher, to be clear of the other
        // ends and sockets that would catch the wire.
        Vector3 open = (red.startPoint + game.Socket("Red").Transform.Position) * 0.5f + new Vector3(0, 0.6f, 0);
        // Aimed slightly beside the blue end, so the exact match below proves a jump onto it and
        // not mere following of the finger.
        game.Press(red, blue.Transform.Position + new Vector3(0.1f, 0.05f, 0));
        Assert.Equal(blue.Transform.Position, red.Transform.Position);
        Assert.Equal(0, game.Manager.count);

        game.Engine.Pointer.Move(game.ScreenOf(open).X, game.ScreenOf(open).Y);
        // Away from anything that catches it, the end follows the finger at the same offset it has
        // from its anchor.
        Vector3 expected = open + red.offset;
        Assert.Equal(expected.X, red.Transform.Position.X, 3);
        Assert.Equal(expected.Y, red.Transform.Position.Y, 3);
        // The body stretches from the anchor to the end, in x and y.
        Assert.Equal(Vector2.Distance(new Vector2(expected.X, expected.Y), new Vector2(red.startPoint.X, red.startPoint.Y)), red.wireEnd!.Width, 3);
        game.Engine.Pointer.Up();
        Assert.False(red.IsConnected);
    }

    [Fact]
    public void A_wire_connects_as_soon_as_the_finger_reaches_its_socket_without_being_lifted()
    {
        using var game = new Game();
        Wire yellow = game.Wire("Yellow");
        Place socket = game.Socket("Yellow");
        // Near enough that the touch circle overlaps the socket's edge, not on it.
        Vector3 edge = socket.Transform.Position - new Vector3(0.25f + Wire.TouchRadius - 0.02f, 0, 0);
        game.Press(yellow, edge);

        // The finger has not been lifted yet, so the connection below cannot have come from a
        // release.
        Assert.True(game.Engine.Pointer.IsDown);
        Assert.True(yellow.IsConnected);
        Assert.False(socket.IsFree);
        Assert.Equal(1, game.Manager.count);
        Assert.True(yellow.lightOn!.ActiveSelf);
        Assert.True(socket.light!.ActiveSelf);
        Assert.Contains("Name Same", game.Log.Messages(LogLevel.Information));

        // Lifted and dragged again, it stays in its socket.
        game.Engine.Pointer.Up();
        // Tries to pull the connected wire 2 units left and 1 up; a connected wire must neither
        // move nor be counted again.
        game.Press(yellow, socket.Transform.Position + new Vector3(-2, 1, 0));
        game.Engine.Pointer.Up();
        Assert.Equal(socket.Transform.Position, yellow.Transform.Position);
        Assert.Equal(1, game.Manager.count);
    }

    // a second wire of the red group (the blue anchor renamed); what it is dragged onto
    [Theory]
    [InlineData("the other red wire's end")]
    [InlineData("the red socket, already taken")]
    public void A_wire_connects_only_on_a_free_socket_of_its_group(string onto)
    {
        using var game = new Game();
        Wire red = game.Wire("Red");
        Wire second = game.Wire("Blue");
        // A wire's group is the name of its parent object, so renaming the parent makes this a
        // second red wire. Keep the reference: looking up "Blue" no longer finds it.
        second.Transform.Parent!.GameObject.Name = "Red";
        Vector3 target;
        // The case text picks the setup: either the first red wire takes the socket beforehand, or
        // it stays at rest and its end is the target.
        if (onto.StartsWith("the red socket"))
        {
            game.Press(red, game.Socket("Red").Transform.Position);
            game.Engine.Pointer.Up();
            Assert.Equal(1, game.Manager.count);
            target = game.Socket("Red").Transform.Position;
            game.Press(second, target);
        }
        else
        {
            target = red.Transform.Position;
            game.Press(second, target);
        }
        // The second wire still jumps onto the target in both cases; what is withheld is the
        // connection, not the snap.
        Assert.Equal(target, second.Transform.Position);
        game.Engine.Pointer.Up();
        Assert.False(second.IsConnected);
        // The 1 comes from the first red wire; the second adds nothing.
        Assert.Equal(onto.StartsWith("the red socket") ? 1 : 0, game.Manager.count);
    }

    // Each key goes down in one frame and up in the next, as an instant press does.
    private static void PressKey(Game game, Key key)
    {
        game.Engine.Keys.Press(key);
        game.Engine.Tick();
    }

    /// <summary>Carries the chosen wire by keys: Enter picks it up, Down moves the plug until it stands on a socket
    /// of its own colour (or of another), Enter drops it.</summary>
    private static (Wire Wire, Place Onto) CarryByKeys(Game game, bool ownColour)
    {
        WireKeys keys = game.Copy.GetComponent<WireKeys>()!;
        PressKey(game, Key.Enter);
        Assert.True(keys.IsCarrying);
        Wire wire = keys.Chosen!;
        // Goes on while the present target is not of the wanted kind. For the red wire with
        // ownColour false, a blue target gives false != false and stops at once, while a red one
        // needs one more press. The limit of 8 is twice round the four sockets, so a target that
        // never changes cannot hang the test.
        for (int guard = 0; guard < 8 && (keys.Target!.Group == wire.Group) != ownColour; guard++)
        {
            PressKey(game, Key.Down);
        }
        // Read before Enter drops the wire, since the target belongs to the carrying that Enter
        // ends.
        Place onto = keys.Target!;
        Assert.Equal(onto.Transform.Position.X, wire.Transform.Position.X, 3);
        PressKey(game, Key.Enter);
        return (wire, onto);
    }

    [Fact]
    public void By_keys_a_wire_plugs_only_into_the_socket_of_its_colour_and_springs_back_from_another()
    {
        using var game = new Game();
        WireKeys keys = game.Copy.GetComponent<WireKeys>()!;
        // Kept to show at the end that the connected wire did not spring back.
        Vector3 rest = game.Wire("Red").Transform.Position;

        // Up from the top wire comes round to the bottom one; down goes back to the top (red).
        PressKey(game, Key.Up);
        Assert.Equal("Purple", keys.Chosen!.Group);
        PressKey(game, Key.Down);
        Assert.Equal("Red", keys.Chosen!.Group);

        var (wrong, other) = CarryByKeys(game, ownColour: false);
        Assert.False(wrong.IsConnected);
        Assert.True(other.IsFree);
        Assert.False(keys.IsCarrying);
        Assert.Equal(0, game.Manager.count);

        var (right, own) = CarryByKeys(game, ownColour: true);
        // After a refused drop the same wire stays chosen, so the second try picks it up again
        // without an arrow key.
        Assert.Same(wrong, right);
        Assert.True(right.IsConnected && !own.IsFree);
        Assert.Equal(1, game.Manager.count);
        Assert.NotEqual(rest, right.Transform.Position);
        // The next loose wire is chosen now.
        Assert.Equal("Blue", keys.Chosen!.Group);
    }

    [Fact]
    public void By_keys_every_wire_connected_ends_the_game_once()
    {
        using var game = new Game();
        // No wire is selected here: each connection moves the choice to the next loose wire, so
        // four rounds reach all four.
        for (int i = 0; i < WireGameBuilder.Groups.Length; i++)
        {
            CarryByKeys(game, ownColour: true);
        }
        Assert.True(game.Manager.IsSolved);
        // The first number is the manager's event, the second the direct call to the workshop;
        // they are compared as a pair so that neither can be missing or doubled.
        Assert.Equal((1, 1), (game.Ends, game.Screen.WireEnds));
        // With no loose wire left, a further Enter must not pick one up or end the game again.
        PressKey(game, Key.Enter);
        Assert.Equal((1, 1), (game.Ends, game.Screen.WireEnds));
    }

    [Fact]
    public void The_last_connection_ends_the_game_once_and_tells_the_workshop_directly()
    {
        using var game = new Game();
        // Three of the four groups, leaving Purple, so the checks on either side of its connection
        // show that it alone triggers the end.
        foreach (string group in WireGameBuilder.Groups.Take(3))
        {
            game.Connect(group);
        }
        Assert.Equal((0, 0), (game.Ends, game.Screen.WireEnds));
        game.Connect("Purple");
        Assert.Equal((1, 1), (game.Ends, game.Screen.WireEnds));
        Assert.Contains("Wire Minigame Ended!", game.Log.Messages(LogLevel.Information));

        foreach (string group in WireGameBuilder.Groups)
        {
            // Repeats each drag on a finished board, where the count must stay at 4 and neither
            // end signal may come again.
            game.Connect(group);
        }
        Assert.Equal((1, 1), (game.Ends, game.Screen.WireEnds));
        Assert.Equal(4, game.Manager.count);
    }

    [Fact]
    public void Every_game_is_a_fresh_copy_with_its_manager_as_the_fourth_child_and_the_old_copy_goes()
    {
        using var game = new Game();
        game.Connect("Red");
        // Held before Close and Play, because Copy will then return the new object.
        GameObject first = game.Copy;
        game.Objects.Minigames.Close(PerformanceGameType.WIRING);
        game.Objects.Minigames.Play(PerformanceGameType.WIRING);
        game.Engine.Tick();

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, game.Copy);
        // The workshop's entry for the wiring game must be pointed at the new copy's manager; left
        // on the old one it would refer to a destroyed object.
        Assert.Same(game.Copy.Transform.GetChild(3).GameObject, game.Objects.Minigames.minigameList[WorkshopMinigames.WireEntry].minigameCode);
        Assert.Equal(0, game.Manager.count);
        // The shared instance and the link to the workshop also have to move to the new manager,
        // or the next ending would go to the wrong place.
        Assert.Same(game.Manager, WireManager.Instance);
        Assert.Same(game.Screen, game.Manager.workshopUI);
        Assert.All(WireGameBuilder.Groups, g => Assert.True(game.Socket(g).IsFree));
    }

    [Fact]
    public void Other_2D_colliders_are_switched_off_while_the_game_plays_and_back_on_after()
    {
        // Declared outside because the action passed to the constructor fills it in; that action
        // has run by the time the constructor returns.
        CircleCollider2D? stray = null;
        using var game = new Game(engine =>
        {
            // A collider elsewhere in the scene, right where the wire game stands.
            var o = new GameObject("Stray", engine);
            o.Transform.Position = new WireGameOptions().Origin;
            // A radius of 5 around the game's origin would overlap the play area, so an enabled
            // stray could be caught by the wire's touch test in place of the socket.
            stray = o.AddComponent<CircleCollider2D>(c => c.Radius = 5f);
        });
        Assert.False(stray!.Enabled);
        game.Connect("Red");
        Assert.Equal(1, game.Manager.count);

        game.Objects.Minigames.Close(PerformanceGameType.WIRING);
        game.Engine.Tick();
        // Closing must give the collider back its earlier state, or the rest of the scene would
        // stay without it.
        Assert.True(stray.Enabled);
    }

    [Fact]
    public void A_wire_count_that_differs_from_the_real_pairs_is_refused_when_the_game_is_built()
    {
        using var host = new HeadlessHost();
        // The configured count has to equal the pairs actually built, and the message must give
        // both numbers: 3 asked for, 4 found.
        var error = Assert.Throws<InvalidOperationException>(() => WireGameBuilder.Build(host.Engine, new WireGameOptions { WireCount = 3 }));
        Assert.Contains("wireCount 3", error.Message);
        Assert.Contains("4 pairs", error.Message);
    }
}
