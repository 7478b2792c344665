using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// The real dealership scene on the headless host, on one installation (a data folder and its preferences on
/// disk) that can be started again. Steps read like play: tap the start panel, wait for the deal, swipe, press a
/// button, wait for the level to end.
/// </summary>
internal sealed class Dealership : IDisposable
{
    public const int StartingMoney = SpineScene.DefaultInitialMoney;

    private Dealership(HeadlessHost host, DealershipObjects scene, MemoryAnalyticsSink analytics, LogCapture log)
    {
        Host = host;
        Scene = scene;
        Analytics = analytics;
        Log = log;
    }

    public HeadlessHost Host { get; }
    public DealershipObjects Scene { get; }
    public MemoryAnalyticsSink Analytics { get; }
    public LogCapture Log { get; }
    public EngineCore Engine => Host.Engine;
    public UIManager Screen => Scene.Screen;
    public CDGameplay Level => Scene.Controller;
    public WorkshopUI Workshop => Scene.Workshop;
    public SlidingController Carousel => Scene.Showroom;
    public GameManagerGM Game => Scene.Spine.GameManager;
    public int Coins => BasicCoinTracker.CoinStoreOf(Engine).GetBalance(CurrencyType.COIN);
    public int LevelNumber => Game.levelNumber;

    /// <summary>Starts the game on <paramref name="folder"/>: builds the scene and runs its first frame. With
    /// <paramref name="disk"/>, the preferences and the garage are saved through those file steps (a disk that fills),
    /// the garage through <paramref name="garageDisk"/> when that is given.</summary>
    public static Dealership Open(TempFolder folder, SpineOptions? spine = null, bool autoplay = false, IReadOnlyList<CustomerCasting>? cast = null,
        AtomicFileSteps? disk = null, AtomicFileSteps? garageDisk = null)
    {
        HeadlessHost host = HeadlessHost.OnDisk(folder.Path);
        if (disk is not null)
        {
            ((JsonPreferenceStore)host.Preferences).Steps = disk;
        }
        LogCapture log = host.Log.Capture();
        var analytics = new MemoryAnalyticsSink();
        DealershipObjects scene = DealershipScene.Build(host.Engine, new DealershipOptions
        {
            Spine = spine,
            Analytics = analytics,
            Autoplay = autoplay,
            Cast = cast,
        });
        var game = new Dealership(host, scene, analytics, log);
        if ((garageDisk ?? disk) is { } steps)
        {
            game.Game.Garage = new GarageFile(folder.Path, steps: steps);
        }
        host.StepFrames(2);
        return game;
    }

    /// <summary>Sets the stored counters (and the coins) of an installation before it starts, as earlier play left them.</summary>
    public static void Seed(TempFolder folder, int row, int levelNumber, int? coins = null, int day = 1)
    {
        using HeadlessHost host = HeadlessHost.OnDisk(folder.Path);
        IPreferenceStore prefs = host.Preferences;
        prefs.SetInt(LevelManager.GAME_LEVEL_PREFERENCE_KEY, row);
        prefs.SetInt(GameManagerGM.GAME_LEVEL_PREFERENCE_NEW, levelNumber);
        prefs.SetInt(GameManagerGM.GAME_DAY, day);
        if (coins is int c)
        {
            prefs.SetInt(GameManagerGM.IS_INIT_MONEY_GIVEN, 1);
            prefs.SetInt("BALANCE_CurrencyType_COIN", c);
        }
    }

    public void Tap(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button.IsInteractable && button.GameObject.ActiveInHierarchy, $"'{button.Name}' cannot be pressed now");
        Vector2 at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        Host.Pointer.Down(at.X, at.Y);
        Host.Pointer.Up();
    }

    public void TapStart() => Tap(Screen.tapButton);

    /// <summary>Waits until the deal is open and a swipe would be taken.</summary>
    public void WaitForDeal() =>
        Host.RunUntil(() => Screen.gameState == GameState.CUSTOMER_LEAVING_SHOP && Scene.Input.IsActiveAndEnabled
                            && Screen.swipePanel!.ActiveInHierarchy && !Screen.isAlreadySwiped, 40);

    /// <summary>A finger swipe across the middle of the screen.</summary>
    public void Swipe(Dir dir)
    {
        Vector2 by = dir switch
        {
            Dir.UP => new Vector2(0, 160),
            Dir.DOWN => new Vector2(0, -160),
            Dir.LEFT => new Vector2(-160, 0),
            _ => new Vector2(160, 0),
        };
        Host.Pointer.Swipe(new Vector2(270, 400), by, 0.1);
    }

    /// <summary>Waits until the level of <paramref name="levelNumber"/> has sent its level-complete event.</summary>
    public void WaitForLevelEnd(int levelNumber, double timeout = 40) =>
        Host.RunUntil(() => Analytics.Events.Any(e => e.Event == AnalyticsEvent.LevelComplete && e.Level == levelNumber), timeout);

    public void WaitForWorkshop() => Host.RunUntil(() => Workshop.IsOpen, 10);

    public LevelData Row(int row) => Game.GetLevelData(row)!;

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
