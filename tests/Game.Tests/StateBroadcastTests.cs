/*
 * Drives a real GameManagerGM on a headless host and compares what its listeners wrote down with
 * the exact order expected. Recorder logs callbacks as "tag.callback"; ControllerLike and Meddler
 * extend it to change state or alter subscriptions in the middle of a delivery. A change first
 * announces the new state to the listeners, then calls the callback belonging to that state.
 * Listeners in one test usually share a single journal, so its order shows how their calls
 * interleave.
 */
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// The level state broadcast through the real game manager: delivery order, nested changes, subscriptions
/// made or dropped during a delivery, payload objects, and event lists that stay within one engine.
/// </summary>
public sealed class StateBroadcastTests
{
    /// <summary>A listener that writes every callback it receives into a shared journal.</summary>
    internal class Recorder : BaseCarDealerBehaviour
    {
        /// <summary>
        /// Listener replaces this list with the test's own, which is how several recorders come to
        /// write into one sequence.
        /// </summary>
        public List<string> journal = new();
        public string tag = "?";
        /// <summary>
        /// Holds the arguments by reference so that tests can check object identity. It belongs to
        /// this recorder alone, unlike the journal.
        /// </summary>
        public List<object> payloads = new();

        protected void Note(string what) => journal.Add($"{tag}.{what}");

        /// <summary>
        /// The base call comes along because tests also compare the listener's own gameState with
        /// the manager's. The cast writes the state's number, so CUSTOMER_ITEM_SCANNING appears as
        /// Change(5).
        /// </summary>
        public override void OnChangeGameState(GameState s) { base.OnChangeGameState(s); Note($"Change({(int)s})"); }
        public override void OnNone() => Note("None");
        public override void OnIdle(GameplayData d) { payloads.Add(d); Note("Idle"); }
        public override void OnLevelInitializing(LevelInitializingData d) { payloads.Add(d); Note("LevelInitializing"); }
        public override void OnLevelStarting() => Note("LevelStarting");
        public override void OnCustomerArriving() => Note("CustomerArriving");
        public override void OnCustomerItemScanning() => Note("Scanning");
        public override void OnCustomerItemDealingStart() => Note("DealingStart");
        public override void OnCustomerItemDealingEnd(CustomerInputType t) { payloads.Add(t); Note($"DealingEnd({t})"); }
        public override void OnCustomerLeavingShop() => Note("Leaving");
        public override void OnLevelEnding(GameplayData d) { payloads.Add(d); Note("LevelEnding"); }
    }

    /// <summary>
    /// Moves the deal on as the level controller does: each of scanning, dealing start and dealing end starts
    /// a routine whose first step (run at once) changes to the next state.
    /// </summary>
    internal sealed class ControllerLike : Recorder
    {
        /// <summary>
        /// The base call writes the journal entry before the routine starts. The other way round,
        /// "C.Scanning" would land after everything the nested change causes.
        /// </summary>
        public override void OnCustomerItemScanning() { base.OnCustomerItemScanning(); StartRoutine(MoveTo(GameState.CUSTOMER_ITEM_DEALING_START)); }
        public override void OnCustomerItemDealingStart() { base.OnCustomerItemDealingStart(); StartRoutine(MoveTo(GameState.CUSTOMER_ITEM_DEALING_END)); }
        public override void OnCustomerItemDealingEnd(CustomerInputType t) { base.OnCustomerItemDealingEnd(t); StartRoutine(MoveTo(GameState.CUSTOMER_LEAVING_SHOP)); }

        /// <summary>
        /// The change sits before the first yield, so it happens inside StartRoutine while the
        /// outer delivery is still under way. Moved below the yield, it would no longer be nested
        /// and the expected journal would not hold.
        /// </summary>
        private static IEnumerator<Wait> MoveTo(GameState next)
        {
            GameManagerGM.Instance!.ChangeGameState(next);
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Runs an action the first time a chosen callback arrives.</summary>
    internal sealed class Meddler : Recorder
    {
        public Action? onScanning;
        /// <summary>
        /// The action is cleared after it has run, so a second scanning broadcast neither repeats
        /// the removal nor adds another listener.
        /// </summary>
        public override void OnCustomerItemScanning() { base.OnCustomerItemScanning(); onScanning?.Invoke(); onScanning = null; }
    }

    /// <summary>
    /// The caller owns the host and must dispose it; the tests do so through a using variable. The
    /// manager is returned in its starting state, with no recorder attached.
    /// </summary>
    private static (HeadlessHost host, GameManagerGM gm) NewGame()
    {
        var host = new HeadlessHost();
        GameManagerGM gm = Spine.Start(host).GameManager;
        return (host, gm);
    }

    /// <summary>
    /// Listeners are delivered to in the order they are created here, so the order of these calls
    /// in a test fixes the order expected in its journal.
    /// </summary>
    private static T Listener<T>(HeadlessHost host, string tag, List<string> journal) where T : Recorder, new() =>
        new GameObject(tag, host.Engine).AddComponent<T>(r => { r.tag = tag; r.journal = journal; });

    [Fact]
    public void A_change_made_inside_a_callback_is_delivered_completely_before_the_outer_delivery_goes_on()
    {
        var (host, gm) = NewGame();
        using var _ = host;
        var journal = new List<string>();
        ControllerLike controller = Listener<ControllerLike>(host, "C", journal);
        Recorder screen = Listener<Recorder>(host, "S", journal);

        gm.ChangeGameState(GameState.CUSTOMER_ITEM_SCANNING);

        // Indentation shows the nesting. C stands first, so its scanning callback moves the state
        // to 6 before S has had its own scanning callback; the same happens at 6 and 7. S
        // therefore hears Change(8) and Leaving first, then DealingEnd, DealingStart and Scanning
        // in reverse. The chain stops at 8 because ControllerLike does nothing more on leaving.
        Assert.Equal(
        [
            "C.Change(5)", "S.Change(5)",
            "C.Scanning",
                "C.Change(6)", "S.Change(6)",
                "C.DealingStart",
                    "C.Change(7)", "S.Change(7)",
                    "C.DealingEnd(ACCEPTED)",
                        "C.Change(8)", "S.Change(8)",
                        "C.Leaving", "S.Leaving",
                    "S.DealingEnd(ACCEPTED)",
                "S.DealingStart",
            "S.Scanning",
        ], journal);
        Assert.Equal(GameState.CUSTOMER_LEAVING_SHOP, gm.gameState);
        Assert.Equal(GameState.CUSTOMER_LEAVING_SHOP, controller.gameState);
        // S received its scanning callback last, but its state is still the newest one: the state
        // follows the announcements, which arrive in order.
        Assert.Equal(GameState.CUSTOMER_LEAVING_SHOP, screen.gameState);
    }

    [Theory]
    [InlineData(GameState.NONE, "None")]
    [InlineData(GameState.IDLE, "Idle")]
    [InlineData(GameState.LEVEL_INITIALIZING, "LevelInitializing")]
    [InlineData(GameState.LEVEL_STARTING, "LevelStarting")]
    [InlineData(GameState.CUSTOMER_ARRIVING, "CustomerArriving")]
    [InlineData(GameState.CUSTOMER_ITEM_SCANNING, "Scanning")]
    [InlineData(GameState.CUSTOMER_ITEM_DEALING_START, "DealingStart")]
    [InlineData(GameState.CUSTOMER_ITEM_DEALING_END, "DealingEnd(ACCEPTED)")]
    [InlineData(GameState.CUSTOMER_LEAVING_SHOP, "Leaving")]
    [InlineData(GameState.LEVEL_ENDING, "LevelEnding")]
    public void Each_state_is_announced_then_delivered_to_its_own_callback_in_subscription_order(GameState state, string callback)
    {
        var (host, gm) = NewGame();
        using var _ = host;
        var journal = new List<string>();
        Listener<Recorder>(host, "A", journal);
        Listener<Recorder>(host, "B", journal);

        gm.ChangeGameState(state);

        // Both listeners get the announcement before either gets the specific callback. For
        // CUSTOMER_ARRIVING that reads A.Change(4), B.Change(4), A.CustomerArriving,
        // B.CustomerArriving.
        Assert.Equal([$"A.Change({(int)state})", $"B.Change({(int)state})", $"A.{callback}", $"B.{callback}"], journal);
    }

    /// <summary>
    /// The named states run from 0 to 9, so 10 and -1 lie just outside at either end.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_value_outside_the_ten_states_is_stored_and_only_announced(int value)
    {
        var (host, gm) = NewGame();
        using var _ = host;
        var journal = new List<string>();
        Recorder listener = Listener<Recorder>(host, "A", journal);

        gm.ChangeGameState((GameState)value);

        Assert.Equal([$"A.Change({value})"], journal);
        Assert.Equal((GameState)value, gm.gameState);
        Assert.Equal((GameState)value, listener.gameState);
    }

    [Fact]
    public void With_no_listener_a_change_only_stores_the_state()
    {
        var (host, gm) = NewGame();
        using var _ = host;

        // No recorder is added here, so this also shows that a change with none attached does not
        // throw.
        gm.ChangeGameState(GameState.LEVEL_ENDING);

        Assert.Equal(GameState.LEVEL_ENDING, gm.gameState);
    }

    [Fact]
    public void A_listener_enabled_after_a_change_gets_nothing_for_it_and_keeps_its_state_until_the_next()
    {
        var (host, gm) = NewGame();
        using var _ = host;
        var journal = new List<string>();
        gm.ChangeGameState(GameState.IDLE);

        Recorder late = Listener<Recorder>(host, "L", journal);
        Assert.Empty(journal);
        // The manager is already at IDLE, but subscribing does not copy its state, so the newcomer
        // still reads NONE.
        Assert.Equal(GameState.NONE, late.gameState);

        gm.ChangeGameState(GameState.LEVEL_INITIALIZING);
        Assert.Equal(["L.Change(2)", "L.LevelInitializing"], journal);
        Assert.Equal(GameState.LEVEL_INITIALIZING, late.gameState);
    }

    [Fact]
    public void Disabling_stops_delivery_and_enabling_again_leaves_exactly_one_subscription()
    {
        var (host, gm) = NewGame();
        using var _ = host;
        var journal = new List<string>();
        Recorder listener = Listener<Recorder>(host, "A", journal);

        listener.Enabled = false;
        gm.ChangeGameState(GameState.LEVEL_STARTING);
        Assert.Empty(journal);

        listener.Enabled = true;
        // Switches the listener off and on through its object as well as its component. A
        // subscription added twice, or left behind by one of these routes, would show as a
        // repeated "A.Change(4)" entry.
        listener.GameObject.SetActive(false);
        listener.GameObject.SetActive(true);
        listener.Enabled = false;
        listener.Enabled = true;
        gm.ChangeGameState(GameState.CUSTOMER_ARRIVING);
        Assert.Equal(["A.Change(4)", "A.CustomerArriving"], journal);
    }

    [Fact]
    public void A_listener_removed_during_a_delivery_still_gets_the_rest_of_it_and_one_added_waits_for_the_next()
    {
        var (host, gm) = NewGame();
        using var _ = host;
        var journal = new List<string>();
        Meddler first = Listener<Meddler>(host, "M", journal);
        Recorder removed = Listener<Recorder>(host, "R", journal);
        Recorder? added = null;
        // Runs inside M's scanning callback, when R's is still to come and the announcement is
        // already over.
        first.onScanning = () =>
        {
            removed.Enabled = false;
            added = Listener<Recorder>(host, "N", journal);
        };

        gm.ChangeGameState(GameState.CUSTOMER_ITEM_SCANNING);
        // R still gets Scanning although it has just been disabled, and N gets nothing:
        // subscribers to the running callback are settled before its first call. The second
        // broadcast below shows both changes in effect.
        Assert.Equal(["M.Change(5)", "R.Change(5)", "M.Scanning", "R.Scanning"], journal);

        journal.Clear();
        gm.ChangeGameState(GameState.CUSTOMER_ITEM_SCANNING);
        Assert.Equal(["M.Change(5)", "N.Change(5)", "M.Scanning", "N.Scanning"], journal);
        Assert.NotNull(added);
    }

    [Fact]
    public void Idle_and_level_ending_share_one_payload_and_every_level_initializing_passes_the_same_one()
    {
        var (host, gm) = NewGame();
        using var _ = host;
        Recorder listener = Listener<Recorder>(host, "A", new List<string>());

        gm.ChangeGameState(GameState.IDLE);
        gm.ChangeGameState(GameState.LEVEL_INITIALIZING);
        gm.ChangeGameState(GameState.LEVEL_ENDING);
        gm.ChangeGameState(GameState.LEVEL_INITIALIZING);
        gm.ChangeGameState(GameState.CUSTOMER_ITEM_DEALING_END);

        // Payloads by index: 0 idle, 1 initializing, 2 ending, 3 initializing, 4 dealing end. The
        // last is a boxed enum value, so it is compared by value where the others are compared by
        // reference.
        Assert.Equal(5, listener.payloads.Count);
        Assert.Same(gm.gameplayData, listener.payloads[0]);
        Assert.Same(gm.gameplayData, listener.payloads[2]);
        Assert.Same(gm.levelInitializingData, listener.payloads[1]);
        Assert.Same(gm.levelInitializingData, listener.payloads[3]);
        Assert.Equal(CustomerInputType.ACCEPTED, listener.payloads[4]);
    }

    [Fact]
    public void The_class_wide_lists_take_plain_subscribers_and_reach_no_other_engine()
    {
        var (host1, gm1) = NewGame();
        using var _1 = host1;
        var heardIn1 = new List<GameState>();
        // The static event acts on the lists of the current engine, so engine 1 must be current
        // before the handler is added.
        host1.Engine.MakeCurrent();
        Action<GameState> hear1 = heardIn1.Add;
        BaseCarDealerManager.OnChangeGameState += hear1;
        var journal1 = new List<string>();
        Listener<Recorder>(host1, "A", journal1);

        var (host2, gm2) = NewGame();
        using var _2 = host2;
        var journal2 = new List<string>();
        Listener<Recorder>(host2, "B", journal2);

        gm2.ChangeGameState(GameState.IDLE);
        Assert.Empty(journal1);
        Assert.Empty(heardIn1);
        Assert.Equal(["B.Change(1)", "B.Idle"], journal2);

        // Engine 1 is not made current again first, yet its own listeners are reached: a manager
        // delivers within its own engine.
        gm1.ChangeGameState(GameState.LEVEL_ENDING);
        Assert.Equal([GameState.LEVEL_ENDING], heardIn1);
        Assert.Equal(["A.Change(9)", "A.LevelEnding"], journal1);

        // Needed before unsubscribing, since a second engine has been started in the meantime; the
        // removal has to act on the list that holds the handler. The count staying at one
        // afterwards proves that it did.
        host1.Engine.MakeCurrent();
        BaseCarDealerManager.OnChangeGameState -= hear1;
        gm1.ChangeGameState(GameState.IDLE);
        Assert.Single(heardIn1);
    }
}
