using System.Numerics;
using Kerbside.Engine;
using Kerbside.Art;

/// <summary>
/// Builds the game's spine as a scene does: the build switches, the game manager's object (level
/// table, inventory marker, game manager), the level manager and a coin counter with its label. Game
/// scenes call <see cref="Build"/> first; tests build it alone.
/// </summary>
/// <remarks>
/// <para>What it makes, in order: the HUD canvas ("SpineHud", on <see cref="UiLayer"/>) with the coin
/// badge, unless the caller brings its own coin label; the build switches, whose object is also the
/// build's own canvas (on the default layer, so that hiding the UI layers leaves it clickable) with the
/// UI toggle button and, outside production builds, the two debug lines; the game manager's object; the
/// level manager; the coin counter.</para>
/// <para>The build switches' object survives scene loads, so its toggle and debug lines live under it:
/// when the scene is built again, the duplicate switches destroy their object and their overlay with it,
/// and the first switches keep a toggle and labels that are still alive.</para>
/// <para>The engine's per-game services are made first, before any component can wake: the build
/// switches' state and the coin store, seeded with this build's coin bonus. So the bonus does not depend
/// on whether the switches wake before the first coin counter (a scene may make its own counter before it
/// builds the spine, in the same construction scope). Everything is made inside one construction scope,
/// so each component has its designer values and its neighbours before it wakes.</para>
/// </remarks>
public static class SpineScene
{
    /// <summary>The scene's name in the registry.</summary>
    public const string SceneName = "spine";

    /// <summary>The designers' starting money.</summary>
    public const int DefaultInitialMoney = 3000;

    /// <summary>The render layer of the game's user interface; the marketing build's toggle hides it.</summary>
    public const int UiLayer = 5;

    public const string GameManagerObjectName = "GameManager";
    public const string LevelManagerObjectName = "LevelManager";
    public const string BuildSwitchesObjectName = "SpecialBuildManager";
    public const string CoinCounterObjectName = "CoinCounter";

    private static readonly Color s_badgeColour = UiPalette.Plate;
    private static readonly Color s_coinColour = UiPalette.CoinYellow;

    /// <summary>Creates the spine's objects in the engine's active scene.</summary>
    public static SpineObjects Build(EngineCore engine, SpineOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new SpineOptions();
        SpecialBuildManager.BuildType buildType = options.BuildType ?? SpecialBuildManager.ConfiguredBuildTypeOf(engine);

        using (engine.BeginConstruction())
        {
            SpecialBuildManager.PrepareEngine(engine);
            BasicCoinTracker.CreateCoinStore(engine, SpecialBuildManager.InitialCoinBonusFor(buildType));

            Label coinLabel = options.CoinLabel ?? BuildHud(engine);
            var switchesObject = new GameObject(BuildSwitchesObjectName, engine);
            (Button toggle, Label? txt1, Label? txt2) = BuildOverlay(switchesObject, debugLines: buildType != SpecialBuildManager.BuildType.PRODUCTION);
            SpecialBuildManager switches = switchesObject.AddComponent<SpecialBuildManager>(s =>
            {
                s.buildType = buildType;
                s.uiToggleButton = toggle;
                s.uilayer = 1 << UiLayer;
                s.txt1 = txt1;
                s.txt2 = txt2;
            });

            var gmObject = new GameObject(GameManagerObjectName, engine);
            LevelManagement table = gmObject.AddComponent<LevelManagement>(t =>
            {
                t.csvAsset = options.LevelTable;
                t.csvAssetPath = options.LevelTablePath ?? LevelManagement.ShippedTablePath;
            });
            Inventory inventory = gmObject.AddComponent<Inventory>();
            GameManagerGM gm = gmObject.AddComponent<GameManagerGM>(g => g.initialMoney = options.InitialMoney);

            var lmObject = new GameObject(LevelManagerObjectName, engine);
            LevelManager levelManager = lmObject.AddComponent<LevelManager>();

            var counterObject = new GameObject(CoinCounterObjectName, engine);
            BasicCoinTracker counter = counterObject.AddComponent<BasicCoinTracker>(c => c.coinDisplayText = coinLabel);

            return new SpineObjects(gm, table, inventory, levelManager, switches, counter, coinLabel, toggle);
        }
    }

    /// <summary>Registers the spine alone as a scene (for smoke runs and tests).</summary>
    public static void Register(SceneManager scenes, SpineOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(SceneName, scene => Build(scene.Engine, options));
    }

    // The coin badge in the top right corner: a dark rounded plate, a coin and the number.
    private static Label BuildHud(EngineCore engine)
    {
        var canvasObject = new GameObject("SpineHud", engine) { Layer = UiLayer };
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>(c => c.SortOrder = 10);

        GameObject badge = UiChild(canvasObject, "CoinBadge", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(330, 110), new Vector2(1, 1));
        badge.AddComponent<Image>(i =>
        {
            i.Color = s_badgeColour;
            i.CornerRadius = 55;
            i.Shadow = true;
            i.RaycastTarget = false;
        });

        GameObject coin = UiChild(badge, "Coin", new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(74, 74), new Vector2(0.5f, 0.5f));
        coin.AddComponent<Image>(i =>
        {
            i.Color = s_coinColour;
            i.CornerRadius = 37;
            i.RaycastTarget = false;
        });

        GameObject text = UiChild(badge, "CoinText", new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(210, 90), new Vector2(1, 0.5f));
        return text.AddComponent<Label>(l =>
        {
            l.FontSize = 64;
            l.Alignment = TextAlignment.MiddleRight;
            l.Color = Color.White;
        });
    }

    // The build's own overlay on the build switches' object: the UI toggle (shown only in marketing
    // builds) and the debug lines.
    private static (Button toggle, Label? txt1, Label? txt2) BuildOverlay(GameObject canvasObject, bool debugLines)
    {
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>(c => c.SortOrder = 100);

        GameObject toggleObject = UiChild(canvasObject, "UIToggle", new Vector2(0, 1), new Vector2(40, -40), new Vector2(120, 120), new Vector2(0, 1));
        toggleObject.AddComponent<Image>(i =>
        {
            i.Color = s_badgeColour;
            i.CornerRadius = 24;
        });
        Button toggle = toggleObject.AddComponent<Button>();
        GameObject caption = UiChild(toggleObject, "Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120), new Vector2(0.5f, 0.5f));
        caption.AddComponent<Label>(l =>
        {
            l.Text = "UI";
            l.FontSize = 48;
            l.Color = Color.White;
        });

        if (!debugLines)
        {
            return (toggle, null, null);
        }
        Label txt1 = DebugLine(canvasObject, "DebugLine1", 120);
        Label txt2 = DebugLine(canvasObject, "DebugLine2", 60);
        return (toggle, txt1, txt2);

        static Label DebugLine(GameObject parent, string name, float y) =>
            UiChild(parent, name, new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(1000, 56), new Vector2(0.5f, 0.5f))
                .AddComponent<Label>(l =>
                {
                    l.FontSize = 36;
                    l.Color = Color.White;
                    l.OutlineWidth = 2;
                });
    }

    private static GameObject UiChild(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        GameObject child = parent.CreateChild(name);
        child.Layer = parent.Layer;
        child.AddComponent<RectTransform>(rt =>
        {
            rt.SetAnchors(anchor, anchor);
            rt.Pivot = pivot;
            rt.AnchoredPosition = position;
            rt.SizeDelta = size;
        });
        return child;
    }
}

/// <summary>Designer values of the spine that scenes and tests choose.</summary>
public sealed class SpineOptions
{
    /// <summary>The starting money granted once per installation.</summary>
    public int InitialMoney { get; init; } = SpineScene.DefaultInitialMoney;

    /// <summary>The level table; when null it is loaded from <see cref="LevelTablePath"/>.</summary>
    public TextAsset? LevelTable { get; init; }

    /// <summary>The level table's file; the shipped table next to the executable when null.</summary>
    public string? LevelTablePath { get; init; }

    /// <summary>The build type; the engine's configured build type (see <see cref="SpecialBuildManager.ConfiguredBuildType"/>) when null.</summary>
    public SpecialBuildManager.BuildType? BuildType { get; init; }

    /// <summary>A label of the caller's own UI for the coin counter; when null the spine makes its coin badge.</summary>
    public Label? CoinLabel { get; init; }
}

/// <summary>The spine's components as built.</summary>
public sealed record SpineObjects(
    GameManagerGM GameManager,
    LevelManagement LevelTable,
    Inventory Inventory,
    LevelManager LevelManager,
    SpecialBuildManager BuildSwitches,
    BasicCoinTracker CoinCounter,
    Label CoinLabel,
    Button UiToggle);
