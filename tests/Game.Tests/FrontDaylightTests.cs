/*
 * Checks that the front camera's light, sky and night lamps follow the level number through a
 * five-level day, both when the game opens at a level and when play moves on to the next. Each
 * test seeds a stored level before opening the dealership, because the light is set from it as the
 * scene starts.
 */
using com.brindlecove.Gameplay;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>The front's time of day on the real dealership: one setting per level of a day, changing as a level starts.</summary>
public sealed class FrontDaylightTests
{
    [Theory]
    [InlineData(1, TimeOfDay.MORNING)]
    [InlineData(2, TimeOfDay.NOON)]
    [InlineData(3, TimeOfDay.AFTERNOON)]
    [InlineData(4, TimeOfDay.SUNSET)]
    [InlineData(5, TimeOfDay.EVENING)]
    [InlineData(6, TimeOfDay.MORNING)]
    [InlineData(15, TimeOfDay.EVENING)]
    public void The_front_shows_the_light_of_the_level_it_stands_at(int levelNumber, TimeOfDay expected)
    {
        using var folder = new TempFolder();
        // The rows repeat every five levels, as the day does: level 6 gives 5 % 5 + 1 = 1, and
        // level 15 gives 14 % 5 + 1 = 5.
        Dealership.Seed(folder, row: (levelNumber - 1) % 5 + 1, levelNumber);
        using Dealership game = Dealership.Open(folder);

        DayLight light = DayLight.Of(expected);
        Assert.Equal(light.ToSceneLight(), game.Scene.FrontCamera.Light);
        Assert.Equal(light.SkyTop, game.Scene.FrontCamera.BackgroundTop);
        Assert.Equal(expected == TimeOfDay.EVENING, game.Scene.Daylight.nightLights!.ActiveSelf);
        // The workshop keeps its own light whatever the hour.
        Assert.Null(game.Scene.WorkshopCamera.Light);
    }

    [Fact]
    public void The_next_level_changes_the_light_smoothly_and_the_evening_lights_the_lamps()
    {
        using var folder = new TempFolder();
        Dealership.Seed(folder, row: 4, levelNumber: 4);
        using Dealership game = Dealership.Open(folder);
        DayLightController daylight = game.Scene.Daylight.daylight!;
        Assert.Equal(DayLight.Of(TimeOfDay.SUNSET), daylight.Current);

        // The sunset level is played; the next one is the evening's.
        game.TapStart();
        game.WaitForDeal();
        Assert.Equal(DayLight.Of(TimeOfDay.SUNSET), daylight.Current);
        game.Swipe(Dir.LEFT);
        // This stops as soon as the change is seen running, so the waits below are measured from
        // about its start. The level number has already moved on, while the lamps are still off.
        game.Host.RunUntil(() => daylight.IsChanging, 30);
        Assert.Equal(5, game.LevelNumber);
        Assert.False(game.Scene.Daylight.nightLights!.ActiveSelf);

        // The extra 0.2 s puts the check clearly past the middle, where the lamps switch, but
        // still before the end.
        game.Host.RunFor(daylight.transitionSeconds / 2 + 0.2);
        Assert.NotEqual(DayLight.Of(TimeOfDay.SUNSET), daylight.Current);
        Assert.NotEqual(DayLight.Of(TimeOfDay.EVENING), daylight.Current);
        Assert.True(game.Scene.Daylight.nightLights.ActiveSelf, "the lamps are on past the change's middle");

        // The second half brings the total to the whole transition plus 0.2 s, so the light must
        // have settled exactly on the evening's.
        game.Host.RunFor(daylight.transitionSeconds / 2);
        Assert.Equal(DayLight.Of(TimeOfDay.EVENING), daylight.Current);
        Assert.Equal(daylight.Current.ToSceneLight(), game.Scene.FrontCamera.Light);
    }
}
