/*
 * Checks that the vibration switch is kept in the preferences and obeyed by TapVibrate. Tests that
 * need a restart open several hosts in turn on one temporary folder, each disposed before the next
 * opens, so what a later host knows has come from disk. The other tests use an in-memory host and
 * look at single-instance behaviour and at which store is written.
 */
using Kerbside.Engine;
using Tolvar;

namespace Kerbside.Toolkit.Tests;

public sealed class HapticFeedbackTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share a folder.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("toolkit-haptics-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private static HapticFeedbackController Controller(HeadlessHost host) =>
        new GameObject("Haptics", host.Engine).AddComponent<HapticFeedbackController>();

    // what is stored under the key before the start (null: nothing); whether vibration is on
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void The_stored_switch_decides_after_a_restart_missing_is_on_and_only_1_is_on(int? stored, bool on)
    {
        // The using block ends before the next host opens the same folder, which stands for
        // quitting and starting the game again.
        using (var first = HeadlessHost.OnDisk(_data))
            if (stored is { } v) first.Preferences.SetInt(HapticFeedbackController.IS_HAPTIC_FEEDBACK_ENABLED, v);

        using var host = HeadlessHost.OnDisk(_data);
        var haptics = Controller(host);
        Assert.Equal(on, haptics.IsHapticFeedbackEnabled());
        haptics.TapVibrate();
        // The count tells whether the tap reached the device, so the switch is checked by its
        // effect and not just by its getter.
        Assert.Equal(on ? 1 : 0, host.Vibration.Count);
    }

    [Fact]
    public void Disabling_holds_across_a_restart_and_enabling_vibrates_again()
    {
        using (var first = HeadlessHost.OnDisk(_data)) Controller(first).DisableHapticFeedback();

        using (var second = HeadlessHost.OnDisk(_data))
        {
            var haptics = Controller(second);
            haptics.TapVibrate();
            Assert.Equal(0, second.Vibration.Count);
            haptics.EnableHapticFeedback();
            haptics.TapVibrate();
            // The count is 1 after two taps, because the one made while disabled was swallowed.
            Assert.Equal((1, Vibration.DefaultMilliseconds), (second.Vibration.Count, second.Vibration.LastMilliseconds));
        }
        using var third = HeadlessHost.OnDisk(_data);
        Assert.Equal(1, third.Preferences.GetInt(HapticFeedbackController.IS_HAPTIC_FEEDBACK_ENABLED));
    }

    [Fact]
    public void A_second_controller_destroys_its_own_object_and_the_first_survives_scene_loads()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("next", _ => { });
        var first = Controller(host);
        var second = Controller(host);
        Assert.True(second.GameObject.IsDestroyed);
        host.Engine.Scenes.LoadScene("next");
        Assert.Same(first, host.Engine.Singletons.Get<HapticFeedbackController>());
        Assert.False(first.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_scene_that_gives_the_toolkit_its_own_store_keeps_the_switch_out_of_the_players()
    {
        using var host = new HeadlessHost();
        var own = new MemoryPreferenceStore();
        ToolkitContext.Of(host.Engine).Preferences = own;
        Controller(host).DisableHapticFeedback();
        // The default of 9 tells a stored 0 apart from a missing key, which a plain read might
        // not.
        Assert.Equal((0, false), (own.GetInt(HapticFeedbackController.IS_HAPTIC_FEEDBACK_ENABLED, 9),
            host.Preferences.HasKey(HapticFeedbackController.IS_HAPTIC_FEEDBACK_ENABLED)));
    }
}
