using Kerbside.Engine;
using Tolvar;

/// <summary>
/// Loads a scene at once, after a delay, or held back while a progress bar fills; its operations are meant to be bound
/// to buttons. <see cref="UILoadSceneHandler"/> and <see cref="com.brindlecove.UI.UISceneLoadController"/> are the two
/// names it is known by. Once a load has begun, further requests are ignored (a second press cannot start a second
/// load), and a scene name that is not registered is logged as an error instead of thrown.
/// </summary>
public abstract class SceneLoadComponent : Component
{
    /// <summary>The load progress at which a held-back load counts as ready.</summary>
    public const float LOAD_READY_PERCENTAGE = 0.9f;

    /// <summary>Game seconds between two looks at the progress.</summary>
    public const float ProgressPollSeconds = 0.1f;

    public Image? progressionBar;
    public float defaultDelay;
    public SceneEvent OnStartEvent = new();

    private bool m_Loading;

    /// <summary>A load has begun (at once, delayed or with the bar); the scene goes when it completes.</summary>
    public bool IsLoading => m_Loading;

    protected override void Start() => OnStartEvent.Invoke();

    public void LoadThisScene() => LoadScene(Engine.Scenes.ActiveScene.Name);

    public void LoadScene(string m_SceneName)
    {
        if (!Begin(m_SceneName)) return;
        Engine.Scenes.LoadScene(m_SceneName);
    }

    public void LoadSceneWithDelay(string m_SceneName) => LoadSceneWithDelay(m_SceneName, defaultDelay);

    public void LoadSceneWithDelay(string m_SceneName, float m_Delay)
    {
        if (!Begin(m_SceneName)) return;
        StartRoutine(Delayed(m_SceneName, m_Delay));
    }

    public void LoadSceneWithProgressBar(string t_SceneName)
    {
        if (!Begin(t_SceneName)) return;
        StartRoutine(WithProgressBar(t_SceneName));
    }

    private bool Begin(string? name)
    {
        if (m_Loading)
        {
            Engine.Log.Info($"{GetType().Name}: a scene is already loading; '{name}' is not loaded too.");
            return false;
        }
        if (string.IsNullOrEmpty(name) || !Engine.Scenes.IsRegistered(name))
        {
            Engine.Log.Error($"{GetType().Name}: there is no scene named '{name}' to load. Known scenes: " +
                             $"{string.Join(", ", Engine.Scenes.Names.Order())}.");
            return false;
        }
        m_Loading = true;
        return true;
    }

    private IEnumerator<Wait> Delayed(string name, float delay)
    {
        yield return Wait.ForSeconds(SafeDelay(delay));
        Engine.Scenes.LoadScene(name);
    }

    private IEnumerator<Wait> WithProgressBar(string name)
    {
        yield return Wait.ForSeconds(SafeDelay(defaultDelay));
        var load = Engine.Scenes.LoadSceneAsync(name);
        load.AllowSceneActivation = false;
        while (!load.IsDone)
        {
            var p = load.Progress;
            if (progressionBar is not null) progressionBar.FillAmount = Math.Min(1f, p / LOAD_READY_PERCENTAGE);
            if (p >= LOAD_READY_PERCENTAGE) break;
            yield return Wait.ForSeconds(ProgressPollSeconds);
        }
        load.AllowSceneActivation = true;
    }

    // A negative or unreadable delay waits not at all rather than failing the load.
    private static double SafeDelay(float delay) => float.IsFinite(delay) && delay > 0 ? delay : 0;
}
