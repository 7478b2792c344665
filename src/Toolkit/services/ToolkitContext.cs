using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Kerbside.Engine;

namespace Tolvar;

/// <summary>
/// What the toolkit's services share within one engine: the preference store they keep their switches in, the wall
/// clock, the screen-size source, the vibrator and the app's version. It is kept in the engine's resources, so two
/// test hosts never see each other's. A scene that must not touch the player's store (the toolkit gallery) gives the toolkit a store of its own.
/// </summary>
public sealed class ToolkitContext
{
    private IPreferenceStore? _preferences;
    private IVibration? _vibration;
    private IScreenSizeSource? _screen;

    private ToolkitContext(EngineCore engine) => Engine = engine;

    /// <summary>The toolkit's context of <paramref name="engine"/>, made on first use.</summary>
    public static ToolkitContext Of(EngineCore engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Resources.Get(static e => new ToolkitContext(e));
    }

    public EngineCore Engine { get; }

    /// <summary>The store the toolkit reads and writes its keys in: the engine's own unless a scene sets another.
    /// Setting null goes back to the engine's.</summary>
    [AllowNull]
    public IPreferenceStore Preferences
    {
        get => _preferences ?? Engine.Preferences;
        set => _preferences = value;
    }

    /// <summary>Whether <see cref="Preferences"/> is a store other than the engine's (the player's).</summary>
    public bool HasOwnPreferences => _preferences is not null && !ReferenceEquals(_preferences, Engine.Preferences);

    /// <summary>The device vibrator the toolkit's haptics go through: the engine's unless a scene sets another.
    /// Setting null goes back to the engine's.</summary>
    [AllowNull]
    public IVibration Vibration
    {
        get => _vibration ?? Engine.Vibration;
        set => _vibration = value;
    }

    /// <summary>Where the toolkit reads the screen's size: the engine's screen unless a scene sets another.
    /// Setting null goes back to the engine's.</summary>
    [AllowNull]
    public IScreenSizeSource Screen
    {
        get => _screen ??= new EngineScreenSize(Engine);
        set => _screen = value;
    }

    /// <summary>The wall clock (date and time of day), for services that count real days.</summary>
    public IWallClock Clock { get; set; } = SystemWallClock.Instance;

    /// <summary>The game speed the device readout shows, when a game manager offers one (null: none running).</summary>
    public Func<float?>? GameSpeed { get; set; }

    /// <summary>The app's version text; the device manager's once-per-version reset is keyed by it.</summary>
    public string AppVersion { get; set; } = "1.0";
}

/// <summary>The size of the screen in pixels, as the toolkit's device services read it.</summary>
public interface IScreenSizeSource
{
    Vector2 Size { get; }
}

/// <summary>The engine's screen (the game's render target).</summary>
public sealed class EngineScreenSize(EngineCore engine) : IScreenSizeSource
{
    public Vector2 Size => engine.ScreenSize;
}

/// <summary>A fixed screen size (tests, and the gallery's simulated devices).</summary>
public sealed class FixedScreenSize(float width, float height) : IScreenSizeSource
{
    public Vector2 Size { get; set; } = new(width, height);
}
