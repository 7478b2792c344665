namespace Kerbside.App;

/// <summary>
/// What the command line asked for, checked and typed. The composition root builds the game from it; nothing in
/// here touches a file or a window.
/// </summary>
public sealed record AppOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The data folder given with --data-dir, or null for the usual place.</summary>
    public string? DataDir { get; init; }

    public int WindowWidth { get; init; } = DefaultWidth;
    public int WindowHeight { get; init; } = DefaultHeight;
    public bool Fullscreen { get; init; }

    /// <summary>Whether --size was given: the window then opens at that size, not where the last run left it.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>The build type (--build); production unless asked.</summary>
    public SpecialBuildManager.BuildType Build { get; init; } = SpecialBuildManager.BuildType.PRODUCTION;

    /// <summary>The scene to start in (a name of <see cref="SceneRegistry"/>).</summary>
    public string Scene { get; init; } = SceneRegistry.DefaultScene;

    public bool Autoplay { get; init; }
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes (or forever headless).</summary>
    public long? Frames { get; init; }

    /// <summary>Where to write a PNG of the game image after the last frame.</summary>
    public string? Screenshot { get; init; }

    /// <summary>--hold: after the last frame keep it in the window, the game standing still, until the window is closed.</summary>
    public bool Hold { get; init; }

    /// <summary>--reset-progress: wipe the saved progress before the game starts.</summary>
    public bool ResetProgress { get; init; }

    /// <summary>--verbose: echo the whole log to the console, not only the start-up line and failures.</summary>
    public bool Verbose { get; init; }
}
