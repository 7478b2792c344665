/*
 * Builds small scenes from two singletons, Board and Clock, and two components that need them,
 * Player and Bench. The need is declared by a Required<T> field. RequiredSingletons.Missing reads
 * those declarations and lists the ones the scene cannot meet, while Of on the same field looks
 * for the singleton at the moment of asking. In both, an object on its way out counts as absent.
 */
namespace Kerbside.Engine.Tests;

/// <summary>The singletons a component declares it needs: what the scene's check reports, and what the component gets
/// at run time when one is missing.</summary>
public class RequiredSingletonTests
{
    private interface IScore;

    /// <summary>
    /// Claims its own type first and IScore only if that worked. A second live Board therefore
    /// destroys its own object and leaves the IScore claim alone.
    /// </summary>
    private sealed class Board : Component, IScore
    {
        protected internal override void Awake()
        {
            if (!Engine.Singletons.TryClaim(this)) GameObject.Destroy();
            else Engine.Singletons.TryClaim<IScore>(this);
        }
    }

    private sealed class Clock : Component
    {
        protected internal override void Awake() => Engine.Singletons.TryClaim(this);
    }

    /// <summary>
    /// Declares two needs in private fields and one in a public field, so the check has to find
    /// both sorts. One Board meets both board and score.
    /// </summary>
    private sealed class Player : Component
    {
        private readonly Required<Board> board = new();
        private readonly Required<Clock> clock = new();
        public readonly Required<IScore> score = new();

        /// <summary>
        /// Of takes the asking component, which the logged error names by type and object.
        /// </summary>
        public Board? TheBoard => board.Of(this);
    }

    private sealed class Bench : Component
    {
        /// <summary>
        /// The declaration alone is enough for the check to report it.
        /// </summary>
        private readonly Required<Clock> clock = new();
    }

    /// <summary>
    /// Joins the report in the order it comes, as in "Player.board:Board, Player.clock:Clock", so
    /// the expected texts fix the order too. An empty text means that nothing is missing.
    /// </summary>
    private static string Names(IEnumerable<MissingSingleton> missing) =>
        string.Join(", ", missing.Select(m => $"{m.Owner.GetType().Name}.{m.Field}:{m.Needed.Name}"));

    public static TheoryData<string, string> Scenes => new()
    {
        { "nothing but the player", "Player.board:Board, Player.clock:Clock, Player.score:IScore" },
        { "a board and a clock", "" },
        { "a board only", "Player.clock:Clock, Bench.clock:Clock" },
        { "a clock only", "Player.board:Board, Player.score:IScore" },
        { "a board and a clock on inactive objects", "" },
        { "a clock, and a board on its way out", "Player.board:Board, Player.score:IScore" },
        { "a clock, and the board's parent on its way out", "Player.board:Board, Player.score:IScore" },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_check_names_each_declared_singleton_the_scene_lacks_by_component_and_field(string scene, string expected)
    {
        using var host = new HeadlessHost();
        using (host.Engine.BeginConstruction())
        {
            host.Make("player").AddComponent<Player>();
            if (scene == "a board only") host.Make("bench").AddComponent<Bench>();
            // The wording of the scene decides what is built: a text containing "board" makes a
            // board, so "a board and a clock" makes both and "nothing but the player" neither.
            GameObject? board = scene.Contains("board") ? host.Make("board") : null;
            GameObject? clock = scene.Contains("clock") ? host.Make("clock") : null;
            board?.AddComponent<Board>();
            clock?.AddComponent<Clock>();
            if (scene.Contains("inactive"))
            {
                board!.SetActive(false);
                clock!.SetActive(false);
            }
            if (scene == "a clock, and a board on its way out") board!.Destroy();
            if (scene == "a clock, and the board's parent on its way out")
            {
                // Destroy is called on the parent alone, so the check must notice that the board
                // goes with it.
                GameObject parent = host.Make("shelf");
                board!.Transform.SetParent(parent.Transform);
                parent.Destroy();
            }

            // The check runs while the scene is still being built, as the dealership's does.
            Assert.Equal(expected, Names(RequiredSingletons.Missing(host.Engine)));
        }
    }

    [Fact]
    public void A_report_line_names_the_component_the_field_its_object_and_the_singleton()
    {
        using var host = new HeadlessHost();
        host.Make("Goalkeeper").AddComponent<Bench>();

        MissingSingleton missing = Assert.Single(RequiredSingletons.Missing(host.Engine));

        Assert.Equal("Bench.clock (on \"Goalkeeper\") needs a Clock and the scene has none", missing.ToString());
    }

    [Fact]
    public void At_run_time_a_missing_singleton_is_null_and_said_once_a_live_one_is_answered()
    {
        using var host = new HeadlessHost();
        using var log = host.Log.Capture();
        Player player = host.Make("Striker").AddComponent<Player>();

        Assert.Null(player.TheBoard);
        // Asking again must not log again: the list below holds one message for two calls.
        Assert.Null(player.TheBoard);
        Assert.Equal(["Player.board (on \"Striker\"): no live Board in the scene; this step is skipped."], log.Messages(LogLevel.Error));

        Board board = host.Make("board").AddComponent<Board>();
        // The same field answered null before, so a miss is not remembered.
        Assert.Same(board, player.TheBoard);
        Assert.Same(board, player.score.Of(player));

        // A board on its way out is no board; the one made in its place is answered.
        board.GameObject.Destroy();
        // No frame has been stepped since Destroy, so the board must count as gone at once.
        Assert.Null(player.TheBoard);
        Board next = host.Make("board (2)").AddComponent<Board>();
        Assert.Same(next, player.TheBoard);
    }

    [Fact]
    public void A_component_on_its_way_out_asks_quietly()
    {
        using var host = new HeadlessHost();
        using var log = host.Log.Capture();
        Player player = host.Make("Striker").AddComponent<Player>();
        host.InUpdate(() =>
        {
            // The scene has no Board either, so the null would normally be logged; it stays quiet
            // because the asking player is itself being destroyed.
            player.GameObject.Destroy();
            Assert.Null(player.TheBoard);
        });

        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
