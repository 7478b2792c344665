using com.brindlecove.GameplayService;
using com.brindlecove.UI;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>The settings cog on the start panel: the player mutes the game there, and it stays muted next time.</summary>
public class StartPanelSettingsTests
{
    [Fact]
    public void The_cog_switches_sound_off_for_the_game_and_the_switch_is_kept_for_the_next_start()
    {
        using var folder = new TempFolder();
        using (var game = Dealership.Open(folder))
        {
            var cog = game.Engine.FindObjectOfType<UISettingsController>();
            Assert.NotNull(cog);
            Assert.True(cog.Transform.IsChildOf(game.Screen.startPanel!.Transform));
            game.Tap(cog.settingButtonReference);
            game.Host.RunFor(0.4);
            var sound = cog.GameObject.GetComponentsInChildren<UISettingSwitch>().Single(s => s.title == "Sound");
            game.Tap(sound.button);
            game.Host.Tick();

            Assert.True(game.Engine.AudioMuted);
            Assert.Equal(1, game.Host.Preferences.GetInt(AudioManager.SoundFXKey));
            // The presses went to the cog, not to the panel behind it: no level has started.
            Assert.True(game.Screen.startPanel.ActiveInHierarchy);
            Assert.Equal(GameState.NONE, game.Screen.gameState);
        }
        using var again = Dealership.Open(folder);
        Assert.True(again.Engine.AudioMuted);
        Assert.False(again.Engine.FindObjectOfType<AudioManager>()!.IsSoundFXEnabled());
    }
}
