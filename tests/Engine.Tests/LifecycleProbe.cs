namespace Kerbside.Engine.Tests;

/// <summary>A shared record of what happened, in order.</summary>
public sealed class Journal
{
    private readonly List<string> _lines = new();
    public IReadOnlyList<string> Lines => _lines;
    public void Add(string line) => _lines.Add(line);
    public void Clear() => _lines.Clear();

    /// <summary>Records every frame step as it begins, as "#Phase".</summary>
    public void RecordPhases(EngineCore engine) => engine.PhaseStarted += p => Add("#" + p);

    public string[] Without(string prefix) => _lines.Where(l => !l.StartsWith(prefix, StringComparison.Ordinal)).ToArray();
}

/// <summary>A component that writes each lifecycle callback as "tag.Callback" (no per-frame callbacks).</summary>
public class QuietProbe : Component
{
    public string tag = "p";
    public Journal? journal;
    public Action<QuietProbe>? onAwake, onEnable, onStart, onDisable, onDestroy;

    protected void Note(string what) => journal?.Add($"{tag}.{what}");

    protected internal override void Awake() { Note("Awake"); onAwake?.Invoke(this); }
    protected internal override void OnEnable() { Note("OnEnable"); onEnable?.Invoke(this); }
    protected internal override void Start() { Note("Start"); onStart?.Invoke(this); }
    protected internal override void OnDisable() { Note("OnDisable"); onDisable?.Invoke(this); }
    protected internal override void OnDestroy() { Note("OnDestroy"); onDestroy?.Invoke(this); }
}

/// <summary>A probe that also takes the per-frame callbacks.</summary>
public sealed class Probe : QuietProbe
{
    public Action<Probe>? onUpdate, onLateUpdate;

    protected internal override void Update() { Note("Update"); onUpdate?.Invoke(this); }
    protected internal override void LateUpdate() { Note("LateUpdate"); onLateUpdate?.Invoke(this); }
}

/// <summary>Runs a callback in its Update (for driving the engine from inside a frame).</summary>
public sealed class Driver : Component
{
    public Action<Driver>? onUpdate;
    protected internal override void Update() => onUpdate?.Invoke(this);
}

public static class HostExtensions
{
    public static GameObject Make(this HeadlessHost host, string name) => new(name, host.Engine);

    /// <summary>Runs <paramref name="action"/> once inside the Update step of the next frame, then runs that frame out.</summary>
    public static void InUpdate(this HeadlessHost host, Action action)
    {
        var done = false;
        var go = host.Make("in-update");
        go.AddComponent<Driver>(d => d.onUpdate = _ =>
        {
            if (done) return;
            done = true;
            action();
        });
        // The driver starts in the next frame and updates in it.
        host.Tick();
        go.Destroy();
    }
}
