/*
 * Checks the light settings for the times of day and the controller that moves a camera's light
 * between them. DayLight is a value: Of gives a fixed setting, AtPosition a point on the scale
 * that runs through the settings in enum order, and Lerp a mix of two. DayLightController keeps
 * the light shown in Current, copies it to the camera on the same object and reports lamp changes
 * through an event. Tests ask for a transition and then step the host, since the light only moves
 * with time.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using Kerbside.Engine;

namespace Kerbside.Toolkit.Tests.Effects;

public sealed class DayLightTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it. One frame is stepped first, so the
    /// start setting has already reached the camera.
    /// </summary>
    private static (HeadlessHost Host, Camera Camera, DayLightController Light) Make(TimeOfDay start, float seconds = 2f)
    {
        var host = new HeadlessHost();
        var go = new GameObject("View", host.Engine);
        var camera = go.AddComponent<Camera>();
        var light = go.AddComponent<DayLightController>(d =>
        {
            d.startSetting = start;
            d.transitionSeconds = seconds;
        });
        host.StepFrames(1);
        return (host, camera, light);
    }

    [Fact]
    public void The_five_settings_are_five_different_lights_and_only_the_evening_lights_the_lamps()
    {
        DayLight[] day = Enum.GetValues<TimeOfDay>().Select(DayLight.Of).ToArray();
        Assert.Equal(DayLight.SettingCount, day.Length);
        for (int i = 0; i < day.Length; i++)
        {
            // Whole positions match the enum values exactly, without any trace of blending with a
            // neighbour.
            Assert.Equal(day[i], DayLight.AtPosition(i));
            for (int j = i + 1; j < day.Length; j++)
            {
                Assert.NotEqual(day[i].SunColor, day[j].SunColor);
                Assert.NotEqual(day[i].AmbientSky, day[j].AmbientSky);
                Assert.NotEqual(day[i].SkyTop, day[j].SkyTop);
            }
        }
        Assert.Equal([false, false, false, false, true], day.Select(d => d.LampsOn));
        // The sun stands highest at noon and lowest at sunset, where the shadows are the longest.
        Assert.Equal(TimeOfDay.NOON, Enum.GetValues<TimeOfDay>().MaxBy(t => Vector3.Normalize(DayLight.Of(t).SunDirection).Y));
        Assert.Equal(TimeOfDay.SUNSET, Enum.GetValues<TimeOfDay>().MaxBy(t => DayLight.Of(t).ShadowLength));
        // The settings are numbered 0 to 4, so 5 is the first value without a light. Positions
        // outside the scale are held at its ends, but NaN has no nearest end and is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => DayLight.Of((TimeOfDay)5));
        Assert.Throws<ArgumentOutOfRangeException>(() => DayLight.AtPosition(float.NaN));
        Assert.Equal(day[0], DayLight.AtPosition(-3f));
        Assert.Equal(day[4], DayLight.AtPosition(9f));
    }

    [Fact]
    public void A_blend_holds_its_ends_and_turns_the_sun_between_them()
    {
        DayLight a = DayLight.Of(TimeOfDay.MORNING), b = DayLight.Of(TimeOfDay.SUNSET);
        Assert.Equal(a, DayLight.Lerp(a, b, 0f));
        Assert.Equal(b, DayLight.Lerp(a, b, 1f));
        Assert.Equal(b, DayLight.Lerp(a, b, 1.5f));
        DayLight half = DayLight.Lerp(a, b, 0.5f);
        // Mixing two directions of length 1 gives a shorter one, so the blend has to be normalised
        // again.
        Assert.Equal(1f, half.SunDirection.Length(), 4);
        // The sunset has less green than the morning, so it is the lower limit here.
        Assert.InRange(half.SunColor.G, b.SunColor.G, a.SunColor.G);
        Assert.Equal((a.ShadowLength + b.ShadowLength) / 2, half.ShadowLength, 4);
        // Suns on opposite sides meet overhead rather than at nothing.
        DayLight east = a with { SunDirection = Vector3.UnitX }, west = a with { SunDirection = -Vector3.UnitX };
        Assert.Equal(Vector3.UnitY, DayLight.Lerp(east, west, 0.5f).SunDirection);
    }

    [Fact]
    public void A_transition_starts_from_the_light_shown_and_ends_exactly_on_the_new_setting()
    {
        var (host, camera, light) = Make(TimeOfDay.AFTERNOON, seconds: 2f);
        using var _ = host;
        DayLight from = DayLight.Of(TimeOfDay.AFTERNOON), to = DayLight.Of(TimeOfDay.EVENING);
        Assert.Equal(from.ToSceneLight(), camera.Light);
        Assert.Equal(from.SkyTop, camera.BackgroundTop);
        // The handler is added after the first frame, so the list records only the switches caused
        // by the transitions below.
        var lamps = new List<bool>();
        light.LampsSwitched += lamps.Add;

        light.TransitionTo(TimeOfDay.EVENING);
        host.StepFrames(1);
        Assert.True(light.IsChanging);
        // One frame in, the light has barely left the afternoon; a jump towards the evening would
        // fall outside this narrow range.
        Assert.InRange(light.Current.SunColor.R, from.SunColor.R - 0.01f, from.SunColor.R);
        host.RunFor(1.0);
        Assert.InRange(light.Current.SunColor.R, to.SunColor.R + 0.05f, from.SunColor.R - 0.05f);
        Assert.Equal(light.Current.ToSceneLight(), camera.Light);
        // Together with the steps above this passes the two seconds of the transition, so the
        // light has arrived.
        host.RunFor(1.05);

        Assert.False(light.IsChanging);
        // The comparison is exact: the transition must finish on the setting itself and not on a
        // blend that is merely close to it.
        Assert.Equal(to, light.Current);
        Assert.Equal(to.ToSceneLight(), camera.Light);
        Assert.Equal(to.SkyHorizon, camera.BackgroundBottom);
        Assert.Equal([true], lamps);

        // Asked again for what it shows, it does nothing; sent back, the lamps go off once more.
        light.TransitionTo(TimeOfDay.EVENING);
        Assert.False(light.IsChanging);
        light.TransitionTo(TimeOfDay.NOON);
        host.RunFor(2.1);
        Assert.Equal(DayLight.Of(TimeOfDay.NOON), light.Current);
        Assert.Equal([true, false], lamps);
    }

    [Fact]
    public void A_change_asked_for_during_another_carries_on_from_where_the_light_has_got_to()
    {
        var (host, _, light) = Make(TimeOfDay.MORNING, seconds: 2f);
        using var _h = host;
        light.TransitionTo(TimeOfDay.EVENING);
        host.RunFor(1.0);
        DayLight midway = light.Current;

        light.TransitionTo(TimeOfDay.NOON);
        host.StepFrames(1);
        // The new change starts from the midway light. Starting again from the morning or the
        // evening setting would show as a jump in the blue.
        Assert.InRange(MathF.Abs(light.Current.SunColor.B - midway.SunColor.B), 0f, 0.01f);
        host.RunFor(2.1);
        Assert.Equal(DayLight.Of(TimeOfDay.NOON), light.Current);

        light.ShowPosition(3.5f);
        // Position 3.5 lies halfway between sunset at 3 and evening at 4. It is shown at once,
        // without a frame or a transition, and Setting reports the upper neighbour.
        Assert.Equal(DayLight.Lerp(DayLight.Of(TimeOfDay.SUNSET), DayLight.Of(TimeOfDay.EVENING), 0.5f), light.Current);
        Assert.Equal(TimeOfDay.EVENING, light.Setting);

        // The nearest setting is not yet shown, so asking for it still changes the light all the way to it.
        light.TransitionTo(TimeOfDay.EVENING);
        Assert.True(light.IsChanging);
        host.RunFor(2.1);
        Assert.Equal(DayLight.Of(TimeOfDay.EVENING), light.Current);
    }
}
