/*
 * Checks that the audio and game managers save to the preference store set on the toolkit context
 * and write nothing to the host's own.
 */
using com.brindlecove.Gameplay;
using com.brindlecove.GameplayService;
using Kerbside.Engine;
using Tolvar;

namespace Kerbside.Toolkit.Tests.Monetization;

public class ToolkitStoreTests
{
    /// <summary>A scene that gives the toolkit a store of its own (the gallery) leaves the player's untouched.</summary>
    [Fact]
    public void The_services_keep_their_keys_in_the_toolkits_store()
    {
        using var host = new HeadlessHost();
        var own = new MemoryPreferenceStore();
        // The store is replaced before the managers are created, so their first reads and writes
        // already go to it.
        ToolkitContext.Of(host.Engine).Preferences = own;
        AudioManager audio;
        GameManager game;
        using (host.Engine.BeginConstruction())
        {
            audio = new GameObject("Audio", host.Engine).AddComponent<AudioManager>();
            game = new GameObject("Game", host.Engine).AddComponent<GameManager>(g =>
            {
                g.initialFinanceBoost = true;
                g.initialBoostAmount = 50;
            });
        }
        host.Tick();
        audio.DisableMusic();
        audio.DisableSoundFX();
        game.UpdateInGameCurrency(5);

        // The audio keys hold 1 for switched off.
        Assert.Equal(1, own.GetInt(AudioManager.MusicKey));
        Assert.Equal(1, own.GetInt(AudioManager.SoundFXKey));
        // The starting boost of 50 plus the update of 5 gives 55, kept as text.
        Assert.Equal("55", own.GetString(GameManager.CurrencyKey));
        Assert.Equal(1, own.GetInt(GameManager.BoostKey));
        Assert.Empty(host.Preferences.Keys);
    }
}
