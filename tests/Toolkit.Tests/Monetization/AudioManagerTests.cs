/*
 * Checks how AudioManager chooses, reuses and removes audio sources, and how its music and effects
 * switches act and persist. AudioFixture builds a headless host with one manager, captures the log
 * and exposes the null audio device, whose play count shows whether a sound really started. Tests
 * play rows by name, let simulated time pass, then look at the manager's source list, where
 * preloaded sources come before pooled ones. Clip lengths and the life-cycle check period decide
 * the outcome together, so changing either shifts the expected counts.
 */
using com.brindlecove.GameplayService;
using Kerbside.Engine;

namespace Kerbside.Toolkit.Tests.Monetization;

internal sealed class AudioFixture : IDisposable
{
    /// <summary>
    /// The clips are shared by all fixtures and compared by reference. The last argument is the
    /// length in seconds, on which the waits in the tests are built: Coin lasts 0.5 s, so a wait of
    /// 0.6 s outlives it.
    /// </summary>
    public static readonly AudioClip Theme = AudioClipSynth.Tone("Theme", 220, 2f);
    public static readonly AudioClip Coin = AudioClipSynth.Tone("Coin", 880, 0.5f);
    public static readonly AudioClip Engine = AudioClipSynth.Tone("Engine", 110, 1f);
    public static readonly AudioClip Jingle = AudioClipSynth.Tone("Jingle", 660, 1f);

    public readonly HeadlessHost Host;
    public readonly AudioManager Audio;
    public readonly LogCapture Log;

    public AudioFixture(MemoryPreferenceStore? prefs = null, float period = 1f, params AudioClipAttribute[] rows)
    {
        Host = new HeadlessHost(prefs ?? new MemoryPreferenceStore());
        // Capture starts before the manager exists, because the warnings about a bad period or a
        // row without a clip come while it is being set up.
        Log = Host.Log.Capture();
        if (rows.Length == 0) rows = DefaultRows();
        // Period and rows are assigned in the callback, within the construction scope, and the
        // Tick after it gives the manager its first frame before a test touches it.
        using (Host.Engine.BeginConstruction())
            Audio = new GameObject("AudioManager", Host.Engine).AddComponent<AudioManager>(a =>
            {
                a.lifeCycleCheckDuration = period;
                a.audio = rows;
            });
        Host.Tick();
    }

    /// <summary>
    /// No row sets a name, yet tests play them as "Theme" or "Coin": a row without a name goes by
    /// its clip's. Jingle is the one preloaded row, so with this set the pooled sources begin at
    /// index 1.
    /// </summary>
    public static AudioClipAttribute[] DefaultRows() =>
    [
        new() { audioClip = Theme, IsMusic = true },
        new() { audioClip = Coin, IsSoundFX = true, volumn = 0.8f },
        new() { audioClip = Engine, IsSoundFX = true },
        new() { audioClip = Jingle, IsMusic = true, usePreloadedAudioSource = true },
    ];

    public NullAudioDevice Device => (NullAudioDevice)Host.Engine.Audio;

    /// <summary>
    /// The query is lazy and looks at the sources anew each time it is enumerated, so the result
    /// should be consumed at the moment that is being tested.
    /// </summary>
    public IEnumerable<AudioSource> Playing(AudioClip clip) =>
        Audio.Sources.Select(s => s.audioSourceReference).Where(s => s.IsPlaying && ReferenceEquals(s.Clip, clip));

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}

public class AudioManagerTests
{
    [Theory]
    [InlineData(false, true, "Theme", false)]
    [InlineData(false, true, "Coin", true)]
    [InlineData(true, false, "Theme", true)]
    [InlineData(true, false, "Coin", false)]
    [InlineData(false, false, "Jingle", false)]
    [InlineData(true, true, "Jingle", true)]
    public void Each_switch_blocks_only_the_rows_of_its_kind(bool music, bool effects, string row, bool plays)
    {
        using var f = new AudioFixture();
        if (!music) f.Audio.DisableMusic();
        if (!effects) f.Audio.DisableSoundFX();
        // The count is taken after the switches are set, so the difference belongs to this one
        // PlaySound. Jingle has a source of its own but must obey the music switch like a pooled
        // row.
        var before = f.Device.PlayCount;
        f.Audio.PlaySound(row);
        Assert.Equal(plays ? 1 : 0, f.Device.PlayCount - before);
        Assert.Equal(plays, f.Audio.IsPlayingSoundAllowed(row));
    }

    [Fact]
    public void The_switches_persist_under_their_keys_across_a_restart()
    {
        var prefs = new MemoryPreferenceStore();
        using (var first = new AudioFixture(prefs))
        {
            Assert.True(first.Audio.IsMusicEnabled());
            Assert.True(first.Audio.IsSoundFXEnabled());
            first.Audio.DisableMusic();
        }
        // The stored number marks a switch as off: disabled music reads 1 and the untouched
        // effects switch reads 0. The store is created outside the fixtures, so it outlives the
        // first host as it would a restart.
        Assert.Equal(1, prefs.GetInt("GAME_MUSIC_CONTROLLER"));
        Assert.Equal(0, prefs.GetInt("GAME_SOUNDFX_CONTROLLER"));
        using var second = new AudioFixture(prefs);
        Assert.False(second.Audio.IsMusicEnabled());
        Assert.True(second.Audio.IsSoundFXEnabled());
        second.Audio.EnableMusic();
        Assert.True(second.Audio.IsMusicEnabled());
    }

    [Fact]
    public void Overlapping_plays_use_two_pool_sources_and_a_later_play_reuses_the_first_idle_one()
    {
        using var f = new AudioFixture();
        Assert.Equal(1, f.Audio.PreloadedSourceCount);
        f.Audio.PlaySound("Coin");
        f.Host.RunFor(0.2);
        f.Audio.PlaySound("Coin");
        Assert.Equal(2, f.Playing(AudioFixture.Coin).Count());
        Assert.Equal(2, f.Audio.PooledSourceCount);

        // The plays end at 0.5 s and 0.7 s, and at 0.8 s both sources are idle. The first check is
        // due at 1 s, so neither has been removed and Engine can take the first of them, at index
        // 1.
        f.Host.RunFor(0.6);
        Assert.Empty(f.Playing(AudioFixture.Coin));
        f.Audio.PlaySound("Engine");
        Assert.Equal(2, f.Audio.PooledSourceCount);
        Assert.Same(AudioFixture.Engine, f.Audio.Sources[1].audioSourceReference.Clip);
        Assert.Equal("Audio Source (1)", f.Audio.Sources[1].audioSourceObject.Name);
    }

    [Fact]
    public void A_pool_source_that_looped_and_was_stopped_plays_a_later_sound_once()
    {
        using var f = new AudioFixture();
        f.Audio.PlaySound("Engine", loop: true);
        // The clip lasts 1 s, so sounding after 2.5 s proves the loop and also that the checks in
        // between spare a looping source.
        f.Host.RunFor(2.5);
        Assert.Single(f.Playing(AudioFixture.Engine));
        f.Audio.StopSound("Engine");
        Assert.Empty(f.Playing(AudioFixture.Engine));

        f.Audio.PlaySound("Coin");
        // The source is held in a variable because the check at about 3 s may take it off the list
        // before the last assertion. Loop must be reset on reuse, or Coin would repeat for ever.
        var source = f.Audio.Sources[1].audioSourceReference;
        Assert.Same(AudioFixture.Coin, source.Clip);
        Assert.False(source.Loop);
        f.Host.RunFor(0.6);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Disabling_music_stops_its_sources_and_the_next_check_removes_pooled_music_but_keeps_preloaded_ones()
    {
        using var f = new AudioFixture(period: 1f);
        f.Audio.PlaySound("Theme", loop: true);
        f.Audio.PlaySound("Jingle", loop: true);
        f.Audio.PlaySound("Engine", loop: true);
        f.Host.RunFor(0.5);
        // One preloaded source for Jingle plus pooled ones for Theme and Engine. DisableMusic
        // silences two of them at once, but the list shrinks only at the next check, which the
        // following second of running passes.
        Assert.Equal(3, f.Audio.AudioSourceCount);

        f.Audio.DisableMusic();
        Assert.Empty(f.Playing(AudioFixture.Theme));
        Assert.Empty(f.Playing(AudioFixture.Jingle));
        f.Host.RunFor(1.0);
        // The pooled theme went; the preloaded jingle stays; the looping effect is kept although music is off.
        Assert.Equal(2, f.Audio.AudioSourceCount);
        Assert.DoesNotContain(f.Audio.Sources, s => ReferenceEquals(s.audioSourceReference.Clip, AudioFixture.Theme));
        f.Host.RunFor(5);
        Assert.Single(f.Playing(AudioFixture.Engine));
        Assert.Equal(2, f.Audio.AudioSourceCount);
    }

    [Fact]
    public void Finished_pool_sources_are_trimmed_one_per_check()
    {
        using var f = new AudioFixture(period: 1f);
        for (var i = 0; i < 3; i++) f.Audio.PlaySound("Coin");
        Assert.Equal(3, f.Audio.PooledSourceCount);
        // The clips end at 0.5 s. The check at 1 s removes one source of three, and those at 2 s
        // and 3 s remove the other two by 3.05 s.
        f.Host.RunFor(1.05);
        Assert.Equal(2, f.Audio.PooledSourceCount);
        f.Host.RunFor(2);
        Assert.Equal(0, f.Audio.PooledSourceCount);
    }

    [Fact]
    public void A_check_period_of_zero_is_raised_to_the_minimum_with_a_warning()
    {
        using var f = new AudioFixture(period: 0f);
        Assert.Equal(AudioManager.MinLifeCycleCheckDuration, f.Audio.CheckPeriod);
        Assert.Contains(f.Log.Messages(LogLevel.Warning), m => m.Contains("life-cycle check period 0"));
        for (var i = 0; i < 3; i++) f.Audio.PlaySound("Coin");
        f.Host.RunFor(0.6 + 0.05);    // the clips end at 0.53 s; a check every 0.1 s after that
        // The check at about 0.6 s is the first to find finished clips and takes one of three; the
        // next would come after the run has ended.
        Assert.Equal(2, f.Audio.PooledSourceCount);
    }

    [Fact]
    public void Rows_without_a_clip_are_skipped_and_unknown_names_are_logged_without_playing()
    {
        using var f = new AudioFixture(rows: [new AudioClipAttribute { name = "Ghost" }, new AudioClipAttribute { audioClip = AudioFixture.Coin }]);
        Assert.Contains(f.Log.Messages(LogLevel.Warning), m => m.Contains("row 0 ('Ghost') has no clip"));
        // The skipped row can't be found by name afterwards, so playing it ends in the same error
        // as a name that was never listed.
        f.Audio.PlaySound("Ghost");
        f.Audio.StopSound("Nope");
        Assert.True(f.Log.Contains(LogLevel.Error, "Invalid AudioClip name : Ghost"));
        Assert.True(f.Log.Contains(LogLevel.Error,
            "Ghost : The following sound clip wasn't added to AudioManager, please add it to audio manager"));
        Assert.True(f.Log.Contains(LogLevel.Error,
            "Nope : The following sound clip wasn't added to AudioManager, please add it to audio manager"));
        Assert.Equal(0, f.Device.PlayCount);
        // A row with neither flag counts as music.
        f.Audio.DisableMusic();
        f.Audio.PlaySound("Coin");
        Assert.Equal(0, f.Device.PlayCount);
        Assert.False(f.Audio.IsSoundAlreadyPlayingInAnyAudioSource(AudioFixture.Theme));
        Assert.True(f.Log.Contains(LogLevel.Error, "Invalid AudioSource"));
    }

    [Fact]
    public void A_clip_added_after_the_start_gets_a_source_among_the_preloaded_ones_and_answers_the_music_switch()
    {
        using var f = new AudioFixture();
        f.Audio.PlaySound("Coin");                      // a pool source exists before the new row comes
        var late = AudioClipSynth.Tone("Late", 330, 1f);
        Assert.True(f.Audio.AddClip(new AudioClipAttribute { audioClip = late, usePreloadedAudioSource = true, volumn = 0.4f }));
        Assert.False(f.Audio.AddClip(new AudioClipAttribute { audioClip = late, usePreloadedAudioSource = true }));
        Assert.Equal(2, f.Audio.PreloadedSourceCount);
        Assert.Equal(1, f.Audio.PooledSourceCount);
        // The new source goes in behind Jingle and ahead of the pool, which pushes Coin's source
        // from index 1 to 2. Code that keeps an index across AddClip would then point at another
        // source.
        var source = f.Audio.Sources[1].audioSourceReference;
        Assert.Same(late, source.Clip);
        Assert.Equal(0.4f, source.Volume);
        Assert.Same(AudioFixture.Coin, f.Audio.Sources[2].audioSourceReference.Clip);

        // With neither flag it is music: it plays on its own source, the engine's mute leaves it sounding and the
        // music switch stops it.
        f.Audio.PlaySound("Late", loop: true);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, f.Audio.PooledSourceCount);
        f.Host.Engine.AudioMuted = true;
        // Coin was the first play and Late the second, so the play count also serves as the number
        // of the newest play. The volume stays at the row's 0.4 although the engine is muted.
        Assert.Equal(0.4f, f.Device.VolumeOf(f.Device.PlayCount)!.Value, 5);
        f.Audio.DisableMusic();
        Assert.False(source.IsPlaying);
        f.Audio.PlaySound("Late");
        Assert.False(source.IsPlaying);

        Assert.False(f.Audio.AddClip(new AudioClipAttribute { name = "Nothing" }));
        Assert.Contains(f.Log.Messages(LogLevel.Warning), m => m.Contains("'Nothing' to add has no clip"));
    }
}
