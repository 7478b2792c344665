/*
 * Builds the toolkit gallery on a headless host, lets autoplay work the stations, and judges them
 * by what they logged. The theory takes a station name and its expected lines from a table, turns
 * the name into a new station, runs the host until the director reports the round done, then
 * searches the captured messages. A separate test puts two stations in one gallery to check the
 * handover between them. Each test has its own host and log capture, so no state passes from one
 * to the next.
 */
using Kerbside.Engine;

namespace Kerbside.Desktop.Tests;

/// <summary>The gallery's camera, motion and effects stations, each played by its autoplay through the pointer on the
/// headless host: what each must have done by the end of its round.</summary>
public sealed class MotionEffectsStationTests
{
    /// <summary>
    /// Each row pairs a station's type name with the beginnings of messages it must log, without
    /// the "Toolkit: " prefix that the test adds. A name added here needs an arm in Make too, or
    /// its case throws.
    /// </summary>
    public static TheoryData<string, string[]> Stations => new()
    {
        { nameof(TouchPathsStation), ["OnTouchDown (", "OnTouchUp (", "SnapToLerpPoint(1): the car stands on the last post"] },
        { nameof(AimPowerTimeStation), ["OnPassingTheAccuracyEvaluation(", "OnTargetLocked", "OnPowerBarSet", "Slow motion: time scale 0.25",
            "Fast motion: time scale 2.00", "Restored: time scale 1.00"] },
        { nameof(ParticlesStation), ["PlayParticle(): restart asked during the graceful stop", "Graceful stop done: stopped, defaults restored, hidden",
            "StopParticle(true): stopped, defaults restored"] },
        { nameof(MeshDentsStation), ["Dented: ", "shapeOfMesh = Sphere: 6 face(s)", "resolution = 24: 576 vertices a face", "ResetDeformation()"] },
        { nameof(DecalsStation), ["CreateSplatterWtthGradient: 4 splats on the wall", "ProcessTextureForDecyle(circle): computing over frames",
            "HideAllSplat(): one a frame, back to the pool"] },
        { nameof(CameraRigStation), ["OnCameraReachedTargetedPosition: the pair is framed", "OnCameraReachedTargetedPosition: all three are framed",
            "FocusCamera(car): zooming in while held", "UnfocusCamera(): easing back", "ShowCameraShake(1.2 s)", "TouchCamera.PreProcess(): drag to steer"] },
        { nameof(DayLightStation), ["ShowPosition(", "LampsSwitched(true): the lamp is lit", "TransitionTo(MORNING) over 3 s",
            "LampsSwitched(false): the lamp is off", "Transition done: MORNING", "Transition done: EVENING", "Transition done: NOON"] },
        { nameof(EarningsStation), ["IsCoinEarnBoostEnabled() = True", "AwardCoin(12, 12,345): 4 denominations a frame",
            "OnRewardGivenComplete: 12,345 paid in"] },
    };

    /// <summary>
    /// Turns a row's name back into a station, a new one per call, so the table itself can hold
    /// plain strings.
    /// </summary>
    private static ToolkitStation Make(string name) => name switch
    {
        nameof(TouchPathsStation) => new TouchPathsStation(),
        nameof(AimPowerTimeStation) => new AimPowerTimeStation(),
        nameof(ParticlesStation) => new ParticlesStation(),
        nameof(MeshDentsStation) => new MeshDentsStation(),
        nameof(DecalsStation) => new DecalsStation(),
        nameof(CameraRigStation) => new CameraRigStation(),
        nameof(DayLightStation) => new DayLightStation(),
        nameof(EarningsStation) => new EarningsStation(),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "not a station of this table"),
    };

    [Theory]
    [MemberData(nameof(Stations))]
    public void The_station_does_its_work_when_autoplay_presses_its_controls(string station, string[] lines)
    {
        using var host = new HeadlessHost();
        // Capture starts before the scene is built, so messages logged during the build count as
        // well.
        using var log = host.Log.Capture();
        var gallery = ToolkitGalleryScene.Build(host.Engine, new ToolkitGalleryOptions
        {
            Autoplay = true,
            Stations = [() => Make(station)],
            Preferences = new MemoryPreferenceStore(),
        });
        host.RunUntil(() => gallery.Director.AutoplayRoundDone, 120);
        var said = log.Messages(LogLevel.Information).ToList();
        // Only the start of a message has to match: "Dented: " accepts "Toolkit: Dented: " with
        // anything after it. Neither the order of the lines nor how often they occur is checked.
        foreach (var line in lines)
            Assert.True(said.Any(m => m.StartsWith("Toolkit: " + line)), $"'{line}' was never logged; the log had:\n{string.Join("\n", said.TakeLast(25))}");
        // A station could log every expected line and still have logged an exception on the way,
        // so the error level is checked separately.
        Assert.DoesNotContain(log.Messages(LogLevel.Error), m => m.StartsWith("Exception"));
        // Whatever a station bent (the time scale) is back once it has been left.
        host.StepFrames(2);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_aim_station_gets_its_taps_when_entered_from_a_station_with_a_touch_controller_of_its_own()
    {
        // Paging from the touch paths to the aim station replaces one touch controller with another in the same frame:
        // the newcomer must be the one that hears the taps, not destroy itself beside the one that is going.
        using var host = new HeadlessHost();
        using var log = host.Log.Capture();
        // The order of the factories matters: the touch paths must come first for their controller
        // to be the one replaced.
        var gallery = ToolkitGalleryScene.Build(host.Engine, new ToolkitGalleryOptions
        {
            Autoplay = true,
            Stations = [() => new TouchPathsStation(), () => new AimPowerTimeStation()],
            Preferences = new MemoryPreferenceStore(),
        });
        host.RunUntil(() => gallery.Director.AutoplayRoundDone, 240);

        // The round must end on the second station, which shows that the paging took place.
        Assert.IsType<AimPowerTimeStation>(gallery.Director.Station);
        var said = log.Messages(LogLevel.Information).ToList();
        // These are the aim station's lines from the table without the three about the time scale.
        foreach (var line in new[] { "OnPassingTheAccuracyEvaluation(", "OnTargetLocked", "OnPowerBarSet" })
            Assert.True(said.Any(m => m.StartsWith("Toolkit: " + line)), $"'{line}' was never logged; the log had:\n{string.Join("\n", said.TakeLast(25))}");
        // Besides the logged taps, the controller still registered at the end must exist and not
        // be on its way out.
        var touches = host.Engine.Singletons.Get<com.brindlecove.Gameplay.GlobalTouchController>();
        Assert.NotNull(touches);
        Assert.False(touches!.IsGoing);
    }
}
