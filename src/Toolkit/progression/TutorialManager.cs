using System.Numerics;
using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.Gameplay;

/// <summary>
/// Runs designer-made tutorial steps. A step waits its delay, shows its text and objects, waits for a tap, a swipe in
/// its direction (at least <see cref="HorizontalSwipeUnits"/> or <see cref="VerticalSwipeUnits"/> world units through
/// the input camera) or the game's report, then restores the objects and is remembered as done under its key. One
/// step runs at a time: starting another ends the running one first, unfinished and not marked done. Presses that
/// land on a UI control do not count as taps or swipes.
/// </summary>
public sealed partial class TutorialManager : Component
{
    public const string TRACE_ID_FOR_COMPLETE = "TRACE_ID_FOR_COMPLETE_";
    public const float HorizontalSwipeUnits = 1.5f;
    public const float VerticalSwipeUnits = 0.45f;

    public Tutorial[] tutorial = [];
    public SceneEvent OnStartTutorialManager = new();

    /// <summary>The camera that turns touches into world points (orthographic: the swipe lengths are in its world
    /// units); the main camera when not set.</summary>
    public Kerbside.Engine.Camera? inputCamera;

    private int m_TutorialIndex = -1;
    private bool m_TraceUserInput;
    private Vector2 m_TouchPositionDown;
    private Vector2 m_TouchPositionUp;
    private bool m_CompleteByTap;
    private bool m_CompleteBySwipe;
    private bool m_IsShown;
    private RoutineHandle m_Routine;
    private FirstTouch m_FirstTouch;
    private bool m_CameraWarned;

    /// <summary>The manager that last had its first frame in the running engine, or null.</summary>
    public static TutorialManager? Instance => Singleton<TutorialManager>.Current;

    /// <summary>The step that runs (or waits its delay), or −1.</summary>
    public int RunningTutorialIndex => m_Routine.IsValid && Engine.Routines.IsRunning(m_Routine) ? m_TutorialIndex : -1;

    /// <summary>Whether the running step shows and waits for the player.</summary>
    public bool IsWaitingForInput => m_TraceUserInput;

    private IPreferenceStore Store => ToolkitContext.Of(Engine).Preferences;

    /// <summary>Refuses an input camera that cannot measure swipes in world units (a perspective one makes the
    /// lengths depend on the depth): scene builders call this. Throws naming the fix.</summary>
    public static void CheckInputCamera(Kerbside.Engine.Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.Projection != Projection.Orthographic)
            throw new ArgumentException(
                $"Camera '{camera.GameObject.Name}' is perspective; tutorial swipes are measured in world units and need an orthographic camera.",
                nameof(camera));
    }

    /// <summary>The preference key of step <paramref name="index"/> named <paramref name="name"/>.</summary>
    public static string TraceKey(string name, int index) => TRACE_ID_FOR_COMPLETE + name + "(" + index + ")";

    // The keys are made on waking rather than on the first frame, so a step started before it has one already.
    protected override void Awake() => BuildKeys();

    protected override void Start()
    {
        Engine.Singletons.Replace(this);
        BuildKeys();
        OnStartTutorialManager.Invoke();
    }

    private void BuildKeys()
    {
        for (var i = 0; i < tutorial.Length; i++) tutorial[i].TRACE_ID_FOR_COMPLETE = TraceKey(tutorial[i].name, i);
    }

    protected override void OnDisable()
    {
        // The routine stops with the object; a step left showing is put back, unfinished.
        if (m_TutorialIndex >= 0) EndUnfinished(m_TutorialIndex);
    }

    public void StartTutorial(string name)
    {
        var i = Find(name);
        if (i < 0) Engine.Log.Error("Invalid Tutorial Name");
        else StartTutorial(i);
    }

    public void StartTutorial(int index)
    {
        if (!IsValid(index)) return;
        if (IsTutorialComplete(index))
        {
            Engine.Log.Warning("You have already completed the tutorial, please reset to see it again");
            return;
        }
        if (!IsActiveAndEnabled) return;
        if (RunningTutorialIndex >= 0)
        {
            Engine.Log.Info($"Tutorial \"{tutorial[m_TutorialIndex].name}\" ended unfinished: \"{tutorial[index].name}\" started");
            EndUnfinished(m_TutorialIndex);
        }
        m_TutorialIndex = index;
        m_Routine = StartRoutine(Step(index));
    }

    public void ResetTutorial(string name)
    {
        var i = Find(name);
        if (i < 0) Engine.Log.Error("Invalid Tutorial Name");
        else ResetTutorial(i);
    }

    public void ResetTutorial(int index)
    {
        if (IsValid(index)) Store.SetInt(tutorial[index].TRACE_ID_FOR_COMPLETE, 0);
    }

    public void ResetAllTutorial()
    {
        foreach (var t in tutorial) Store.SetInt(t.TRACE_ID_FOR_COMPLETE, 0);
    }

    /// <summary>Whether step <paramref name="index"/> is remembered as done.</summary>
    public bool IsTutorialComplete(int index) =>
        index >= 0 && index < tutorial.Length && Store.GetInt(tutorial[index].TRACE_ID_FOR_COMPLETE) == 1;

    public void CompleteTutorialByCallback(int t_PassedIndex)
    {
        if (t_PassedIndex != m_TutorialIndex || !m_TraceUserInput || !tutorial[t_PassedIndex].breakByCallback) return;
        Engine.Log.Info("Breaked By Callback");
        m_TraceUserInput = false;
    }

    private IEnumerator<Wait> Step(int index)
    {
        var t = tutorial[index];
        yield return Wait.ForSeconds(System.Math.Max(0, t.initialDelay));

        m_TraceUserInput = true;
        if (t.tutorialTextReference is { IsDestroyed: false } label) label.Text = t.tutorialText;
        m_CompleteByTap = !t.breakByCallback && t.swipeDirection == Vector2.Zero;
        m_CompleteBySwipe = !t.breakByCallback && t.swipeDirection != Vector2.Zero;
        Show(t, true);
        m_IsShown = true;
        t.OnTutorialStart.Invoke();

        while (m_TraceUserInput) yield return Wait.EndOfFrame;

        Show(t, false);
        m_IsShown = false;
        Store.SetInt(t.TRACE_ID_FOR_COMPLETE, 1);
        t.OnTutorialEnd.Invoke();
    }

    private void EndUnfinished(int index)
    {
        if (m_Routine.IsValid) StopRoutine(m_Routine);
        m_Routine = default;
        m_TraceUserInput = false;
        if (m_IsShown) Show(tutorial[index], false);
        m_IsShown = false;
        m_TutorialIndex = -1;
    }

    private static void Show(Tutorial t, bool running)
    {
        foreach (var o in t.activeObject) if (o is { IsDestroyed: false }) o.SetActive(running);
        foreach (var o in t.deactiveObject) if (o is { IsDestroyed: false }) o.SetActive(!running);
    }

    protected override void Update()
    {
        if (!m_TraceUserInput) return;
        if (m_CompleteBySwipe && ArrowOf(tutorial[m_TutorialIndex].swipeDirection) is { } arrow && Engine.Controls.Take(arrow))
        {
            // An arrow key in the step's direction is that swipe, whole.
            m_TraceUserInput = false;
            return;
        }
        if (!m_FirstTouch.TryRead(Engine, out var touch)) return;
        if (touch.Phase == TouchPhase.Began)
        {
            if (m_CompleteByTap)
            {
                Engine.Log.Info("Complete By Tap");
                m_TraceUserInput = false;
            }
            else if (m_CompleteBySwipe && ToWorld(touch.Position) is { } down) m_TouchPositionDown = down;
        }
        else if (touch.Phase == TouchPhase.Ended && m_CompleteBySwipe && ToWorld(touch.Position) is { } up)
        {
            m_TouchPositionUp = up;
            if (IsSwipeEnough(tutorial[m_TutorialIndex].swipeDirection, m_TouchPositionUp - m_TouchPositionDown)) m_TraceUserInput = false;
        }
    }

    /// <summary>The arrow that plays a swipe in <paramref name="direction"/>: its longer axis decides.</summary>
    public static Control? ArrowOf(Vector2 direction)
    {
        if (direction == Vector2.Zero) return null;
        if (MathF.Abs(direction.X) > MathF.Abs(direction.Y)) return direction.X > 0 ? Control.Right : Control.Left;
        return direction.Y > 0 ? Control.Up : Control.Down;
    }

    /// <summary>Whether a movement of <paramref name="moved"/> world units passes for a swipe in
    /// <paramref name="direction"/>: each axis that the direction names must move its way by its length.</summary>
    public static bool IsSwipeEnough(Vector2 direction, Vector2 moved)
    {
        var x = direction.X == 0 || (direction.X > 0 ? moved.X >= HorizontalSwipeUnits : moved.X <= -HorizontalSwipeUnits);
        var y = direction.Y == 0 || (direction.Y > 0 ? moved.Y >= VerticalSwipeUnits : moved.Y <= -VerticalSwipeUnits);
        return x && y;
    }

    private Vector2? ToWorld(Vector2 screen)
    {
        var camera = inputCamera is { IsDestroyed: false } c ? c : Engine.Cameras.Main;
        if (camera is null)
        {
            Engine.Log.Error("TutorialManager: no camera to measure the swipe with");
            return null;
        }
        if (camera.Projection != Projection.Orthographic && !m_CameraWarned)
        {
            m_CameraWarned = true;
            Engine.Log.Error($"TutorialManager: camera '{camera.GameObject.Name}' is not orthographic; swipe lengths are not in world units");
        }
        var p = camera.ScreenToWorldPoint(new Vector3(screen, 10f));
        return new Vector2(p.X, p.Y);
    }

    private int Find(string name)
    {
        for (var i = 0; i < tutorial.Length; i++)
            if (tutorial[i].name == name) return i;
        return -1;
    }

    private bool IsValid(int index)
    {
        if (index >= 0 && index < tutorial.Length) return true;
        Engine.Log.Error("Invalid Tutorial Index");
        return false;
    }
}
