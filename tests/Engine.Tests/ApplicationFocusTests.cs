/*
 * Checks how the engine tells listeners that the application gained or lost focus or is quitting.
 * A HeadlessHost stands in for the window: the tests push focus states and quit requests into it,
 * then compare what was recorded. One kind of listener is a component that subscribes only while
 * enabled, the other a bare delegate added straight to the engine. The last test ties the quit to
 * the preference save.
 */
namespace Kerbside.Engine.Tests;

public class ApplicationFocusTests
{
    /// <summary>Hears focus and quit the way a component should: added on enable, the same delegates removed on disable.</summary>
    private sealed class Listener : Component
    {
        public readonly List<string> heard = new();
        private Action<bool>? m_Focus;
        private Action? m_Quit;

        protected internal override void OnEnable()
        {
            // Assigned only on the first enable. Writing the lambda out again in OnDisable would
            // make a different delegate, which would not match the one added here.
            m_Focus ??= f => heard.Add(f ? "focus" : "blur");
            m_Quit ??= () => heard.Add("quit");
            Engine.AddApplicationFocusListener(m_Focus);
            Engine.AddApplicationQuitListener(m_Quit);
        }

        protected internal override void OnDisable()
        {
            Engine.RemoveApplicationFocusListener(m_Focus!);
            Engine.RemoveApplicationQuitListener(m_Quit!);
        }
    }

    [Fact]
    public void Only_real_focus_changes_are_told_and_the_quit_once()
    {
        using var host = new HeadlessHost();
        var listener = host.Make("Listener").AddComponent<Listener>();
        host.Tick();
        Assert.True(host.Engine.HasApplicationFocus);

        host.SetApplicationFocus(true);   // already focused: nothing to tell
        host.SetApplicationFocus(false);
        host.SetApplicationFocus(false);
        host.Tick();
        host.SetApplicationFocus(true);
        host.QuitApplication();
        host.QuitApplication();

        // Of the four focus calls two change the state: true to false gives "blur", false to true
        // gives "focus". The second quit adds nothing.
        Assert.Equal(["blur", "focus", "quit"], listener.heard);
        Assert.True(host.Engine.ApplicationQuitReported);
    }

    [Fact]
    public void A_disabled_component_hears_nothing_and_hears_again_once_enabled()
    {
        using var host = new HeadlessHost();
        var listener = host.Make("Listener").AddComponent<Listener>();
        host.Tick();
        listener.GameObject.SetActive(false);
        // Missed by the listener but still tracked by the engine, which is what makes the later
        // true a real change.
        host.SetApplicationFocus(false);
        listener.GameObject.SetActive(true);
        host.SetApplicationFocus(true);

        Assert.Equal(["focus"], listener.heard);
    }

    [Fact]
    public void A_listener_that_throws_does_not_keep_the_others_from_hearing()
    {
        using var host = new HeadlessHost();
        var heard = new List<bool>();
        host.Engine.AddApplicationFocusListener(_ => throw new InvalidOperationException("broken listener"));
        host.Engine.AddApplicationFocusListener(heard.Add);
        using var log = host.Log.Capture();

        // The test host rethrows faults; the second listener is told all the same.
        Assert.Throws<EngineCallbackException>(() => host.SetApplicationFocus(false));
        // The throwing listener was added first, so this entry shows that delivery went on past
        // it.
        Assert.Equal([false], heard);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("broken listener"));

        host.Engine.ExceptionPolicy = ExceptionPolicy.Log;
        host.SetApplicationFocus(true);
        Assert.Equal([false, true], heard);
    }

    [Fact]
    public void The_quit_is_told_before_the_last_save_so_what_a_listener_writes_is_kept()
    {
        var store = new MemoryPreferenceStore();
        using var host = new HeadlessHost(store);
        host.Engine.AddApplicationQuitListener(() => host.Preferences.SetInt("LEFT_AT", 42));
        host.QuitApplication();

        // A listener told after the save would leave its write unsaved and the store dirty.
        Assert.False(store.IsDirty);
        Assert.Equal(1, store.SaveCount);
        Assert.Equal(42, store.GetInt("LEFT_AT"));
    }
}
