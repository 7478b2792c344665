/*
 * Tests audio playback, volume, device switching and clip synthesis without a sound card. Tests
 * that play sound each build an AudioFixture, whose headless engine uses a NullAudioDevice, and
 * advance the game clock with StepFrames or Tick at 60 frames a second. They then read state from
 * the source, and play counts, live voices and volumes from the device. The synthesis tests need
 * no engine and examine the samples directly.
 */
using Kerbside.Engine;

namespace Kerbside.Engine.Tests;

/// <summary>
/// Created with a using declaration inside each test, not shared through xUnit, so voices, counts
/// and volumes start fresh.
/// </summary>
public sealed class AudioFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, which needs the engine to make the
    /// speaker.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public readonly GameObject Speaker;
    public readonly AudioSource Source;

    /// <summary>A clip of exactly 0.5 s (4000 samples at 8 kHz).</summary>
    public readonly AudioClip HalfSecond = new("beep", 8000, new float[4000]);

    /// <summary>0.25 s.</summary>
    public readonly AudioClip Quarter = new("tick", 8000, new float[2000]);

    public AudioFixture()
    {
        Speaker = new GameObject("Speaker", Host.Engine);
        Source = Speaker.AddComponent<AudioSource>(s => s.Clip = HalfSecond);
    }

    /// <summary>
    /// Looks up the engine's current device on each call, so after a switch it returns the new one.
    /// The cast throws if that is not a NullAudioDevice.
    /// </summary>
    public NullAudioDevice Device => (NullAudioDevice)Host.Engine.Audio;

    public void Dispose() => Host.Dispose();
}

public class AudioSourceStateTests
{
    /// <summary>
    /// At 60 frames a second the 0.5 s clip lasts 30 frames: after 29 it is at 0.483 s and playing,
    /// after 30 it has ended and Time is back to 0. When looping, Time is the remainder within a
    /// pass: 45 frames are 0.75 s, so 0.25 s, and 600 frames are exactly 20 passes, so 0.
    /// </summary>
    [Theory]
    [InlineData(false, 15, true, 0.25)]
    [InlineData(false, 29, true, 29 / 60.0)]
    [InlineData(false, 30, false, 0)]       // a clip that does not loop ends on the game clock
    [InlineData(false, 90, false, 0)]
    [InlineData(true, 30, true, 0)]         // a looping one wraps
    [InlineData(true, 45, true, 0.25)]
    [InlineData(true, 600, true, 0)]
    public void Play_runs_for_the_clip_length_unless_looping(bool loop, int frames, bool playing, double time)
    {
        using var f = new AudioFixture();
        f.Source.Loop = loop;
        f.Source.Play();
        Assert.True(f.Source.IsPlaying);
        f.Host.StepFrames(frames);
        Assert.Equal(playing, f.Source.IsPlaying);
        Assert.Equal(time, f.Source.Time, 4);
    }

    [Fact]
    public void Stop_ends_the_clip_and_play_starts_over_from_the_beginning()
    {
        using var f = new AudioFixture();
        f.Source.Play();
        f.Host.StepFrames(12);
        f.Source.Stop();
        Assert.False(f.Source.IsPlaying);
        Assert.Equal(0, f.Source.Time);
        Assert.Equal(0, f.Device.PlayingVoiceCount);

        f.Source.Play();
        f.Host.StepFrames(6);
        // Six frames give 0.1 s. Had Play resumed from where Stop cut in at 12 frames, this would
        // be 0.3 s.
        Assert.Equal(0.1, f.Source.Time, 4);
        f.Source.Play();                        // a second Play restarts
        Assert.Equal(0, f.Source.Time, 4);
        // The restart replaces the main voice and does not add a second one.
        Assert.Equal(1, f.Device.PlayingVoiceCount);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_plays_out_the_rest()
    {
        using var f = new AudioFixture();
        f.Source.Play();
        f.Host.StepFrames(15);
        f.Source.Pause();
        // Two seconds, four times the clip's length: a pause that let the clock run on would end
        // the clip here.
        f.Host.StepFrames(120);
        Assert.True(f.Source.IsPaused);
        Assert.False(f.Source.IsPlaying);
        Assert.Equal(0.25, f.Source.Time, 4);

        f.Source.UnPause();
        // The pause came at frame 15 of 30, so 15 remain: 14 leave the clip playing and the next
        // tick ends it.
        f.Host.StepFrames(14);
        Assert.True(f.Source.IsPlaying);
        f.Host.Tick();
        Assert.False(f.Source.IsPlaying);
    }

    [Fact]
    public void Switching_the_loop_off_lets_the_current_pass_finish()
    {
        using var f = new AudioFixture();
        f.Source.Loop = true;
        f.Source.Play();
        f.Host.StepFrames(40);                 // 0.667 s: 0.167 s into the second pass
        // The second pass ends at frame 60, 20 frames from here, so 19 keep it playing and one
        // more ends it. Comparing the total 0.667 s with the clip's 0.5 s would stop it at once.
        f.Source.Loop = false;
        f.Host.StepFrames(19);
        Assert.True(f.Source.IsPlaying);
        f.Host.Tick();
        Assert.False(f.Source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_plays_for_its_own_length_beside_the_main_clip()
    {
        using var f = new AudioFixture();
        f.Source.PlayOneShot(f.Quarter);
        // IsPlaying counts one-shots as well, while Time follows the main clip alone.
        Assert.True(f.Source.IsPlaying);
        Assert.Equal(0, f.Source.Time);        // the main clip is not playing
        f.Host.StepFrames(14);
        Assert.True(f.Source.IsPlaying);
        f.Host.Tick();
        Assert.False(f.Source.IsPlaying);

        f.Source.Play();
        f.Host.StepFrames(10);
        f.Source.PlayOneShot(f.Quarter);       // the one-shot leaves the main clip running
        // The one-shot's 15 frames are now used up and the main clip stands at 10 + 15 = 25 of 30,
        // so a single voice is left.
        f.Host.StepFrames(15);
        Assert.True(f.Source.IsPlaying);
        Assert.Equal(25 / 60.0, f.Source.Time, 4);
        Assert.Equal(1, f.Device.PlayingVoiceCount);
    }

    [Fact]
    public void More_one_shots_than_voices_cut_off_the_oldest_and_stop_ends_them_all()
    {
        using var f = new AudioFixture();
        // No frame passes in this test, so no voice can end by itself: two voices go only because
        // the limit is exceeded. PlayCount still includes them, as it counts starts.
        for (var i = 0; i < AudioSource.MaxOneShots + 2; i++) f.Source.PlayOneShot(f.HalfSecond, 0.5f);
        Assert.Equal(AudioSource.MaxOneShots + 2, f.Device.PlayCount);
        Assert.Equal(AudioSource.MaxOneShots, f.Device.PlayingVoiceCount);
        f.Source.Stop();
        Assert.Equal(0, f.Device.PlayingVoiceCount);
        Assert.False(f.Source.IsPlaying);
    }

    [Fact]
    public void Disabling_stops_and_play_on_enable_starts_again()
    {
        using var f = new AudioFixture();
        f.Source.PlayOnEnable = true;
        f.Source.Play();
        f.Speaker.SetActive(false);
        Assert.False(f.Source.IsPlaying);
        Assert.Equal(0, f.Device.PlayingVoiceCount);
        // No Play call follows, so the sound can only come from PlayOnEnable.
        f.Speaker.SetActive(true);
        Assert.True(f.Source.IsPlaying);
        // Switching off the component alone stops the sound just as deactivating its object does.
        f.Source.Enabled = false;
        Assert.False(f.Source.IsPlaying);
    }

    [Fact]
    public void Playing_on_a_disabled_source_or_without_a_clip_warns_and_plays_nothing()
    {
        using var f = new AudioFixture();
        // The three refused calls below each log one warning, checked by position: the disabled
        // source names the clip it was asked to play, 'beep' then 'tick', and the last has no clip
        // to name.
        using var log = f.Host.Log.Capture();
        f.Source.Enabled = false;
        f.Source.Play();
        f.Source.PlayOneShot(f.Quarter);
        f.Source.Enabled = true;
        f.Source.Clip = null;
        f.Source.Play();
        Assert.Equal(0, f.Device.PlayCount);
        var warnings = log.Messages(LogLevel.Warning).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.All(warnings, w => Assert.Contains("'Speaker'", w));
        Assert.Contains("'beep'", warnings[0]);
        Assert.Contains("'tick'", warnings[1]);
        Assert.Contains("no clip", warnings[2]);
    }
}

public class AudioVolumeTests
{
    /// <summary>
    /// The voice's volume is the source volume times the master, as in 0.5 × 0.5 = 0.25, and either
    /// mute makes it 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, false, 1f)]
    [InlineData(0.5f, 0.5f, false, false, 0.25f)]
    [InlineData(0.8f, 1f, true, false, 0f)]
    [InlineData(0.8f, 1f, false, true, 0f)]
    [InlineData(0f, 1f, false, false, 0f)]
    public void The_device_gets_volume_times_master_or_silence_when_muted(float volume, float master, bool mute,
        bool engineMute, float expected)
    {
        using var f = new AudioFixture();
        f.Source.Volume = volume;
        f.Source.Play();
        f.Host.Engine.MasterVolume = master;    // changes reach voices already playing
        f.Source.Mute = mute;
        f.Host.Engine.AudioMuted = engineMute;
        Assert.Equal(expected, f.Device.VolumeOf(f.Source.MainVoice)!.Value, 5);
        Assert.True(f.Source.IsPlaying);        // muted sources keep playing

        // Lifting both mutes brings back the same product, so muting must not overwrite the
        // source's own volume.
        f.Source.Mute = false;
        f.Host.Engine.AudioMuted = false;
        Assert.Equal(volume * master, f.Device.VolumeOf(f.Source.MainVoice)!.Value, 5);
    }

    [Fact]
    public void A_source_that_ignores_the_engine_mute_keeps_its_volume_but_answers_its_own_mute_and_the_master()
    {
        using var f = new AudioFixture();
        f.Source.Volume = 0.5f;
        f.Source.IgnoreEngineMute = true;
        f.Source.Play();
        // The engine mute stays on to the end, yet the voice keeps 0.5, falls to 0.25 with the
        // master and to 0 only through the source's own mute.
        f.Host.Engine.AudioMuted = true;
        Assert.Equal(0.5f, f.Device.VolumeOf(f.Source.MainVoice)!.Value, 5);
        f.Host.Engine.MasterVolume = 0.5f;
        Assert.Equal(0.25f, f.Device.VolumeOf(f.Source.MainVoice)!.Value, 5);
        f.Source.Mute = true;
        Assert.Equal(0f, f.Device.VolumeOf(f.Source.MainVoice)!.Value, 5);

        f.Source.Mute = false;
        f.Source.IgnoreEngineMute = false;      // the change reaches the voice already playing
        Assert.Equal(0f, f.Device.VolumeOf(f.Source.MainVoice)!.Value, 5);
    }

    [Fact]
    public void One_shots_scale_the_source_volume()
    {
        using var f = new AudioFixture();
        f.Source.Volume = 0.5f;
        f.Source.PlayOneShot(f.Quarter, 0.5f);
        var voice = f.Device.PlayCount;         // ids count up from 1 on a fresh device
        // The scale multiplies the source volume: 0.5 × 0.5 = 0.25. One-shots have to follow the
        // engine mute while playing, too.
        Assert.Equal(0.25f, f.Device.VolumeOf(voice)!.Value, 5);
        f.Host.Engine.AudioMuted = true;
        Assert.Equal(0f, f.Device.VolumeOf(voice)!.Value, 5);
    }
}

public class AudioDeviceTests
{
    /// <summary>
    /// Fails to open in either of two ways, by returning false or by throwing. Its Play throws, so
    /// a test that plays afterwards would fail if the engine had kept it.
    /// </summary>
    private sealed class BrokenDevice(bool throws) : IAudioDevice
    {
        public string Name => "broken";
        public bool IsOpen => false;
        public bool Open() => throws ? throw new InvalidOperationException("no sound card") : false;
        public void Close() { }
        public int Play(AudioClip clip, float volume, bool loop) => throw new InvalidOperationException("not open");
        public void Stop(int voice) { }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void SetLooping(int voice, bool loop) { }
        public bool IsPlaying(int voice) => false;
        public void Update() { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_device_that_does_not_open_leaves_the_game_silent_but_timed(bool throws)
    {
        using var f = new AudioFixture();
        using var log = f.Host.Log.Capture();
        // Both kinds of failure come back as false; an exception from Open must not reach the
        // caller. The engine logs it as information, not as an error.
        Assert.False(f.Host.Engine.UseAudioDevice(new BrokenDevice(throws)));
        Assert.IsType<NullAudioDevice>(f.Host.Engine.Audio);
        Assert.Contains(log.Messages(LogLevel.Information), m => m.Contains("'broken'") && m.Contains("silent"));
        Assert.Empty(log.Messages(LogLevel.Error));

        // The fallback device still keeps time: the clip ends on frame 30 as usual.
        f.Source.Play();
        f.Host.StepFrames(29);
        Assert.True(f.Source.IsPlaying);
        f.Host.Tick();
        Assert.False(f.Source.IsPlaying);
    }

    [Fact]
    public void Switching_devices_stops_what_played_on_the_old_one()
    {
        using var f = new AudioFixture();
        // Kept in a variable because f.Device gives the new device after the switch.
        var old = f.Device;
        f.Source.Loop = true;
        f.Source.Play();
        // NullAudioDevice is given its clock as a function, here the game time, so its voices end
        // with the frames stepped.
        var next = new NullAudioDevice(() => f.Host.Engine.Time.Time);
        f.Host.Engine.Audio = next;
        Assert.False(old.IsOpen);
        Assert.False(f.Source.IsPlaying);
        f.Source.Play();
        // A count of 1 comes from the Play just above, so the looping voice was not carried over
        // to the new device.
        Assert.Equal(1, next.PlayCount);
        Assert.True(f.Source.IsPlaying);
    }
}

public class AudioBadInputTests
{
    /// <summary>
    /// Each row holds a label, an action that must throw, and text the message must contain. The
    /// actions run only inside the test. "mixed rates" relies on Silence's default sample rate
    /// differing from the 8000 Hz of Quarter.
    /// </summary>
    public static TheoryData<string, Action<AudioFixture>, string> Cases => new()
    {
        { "volume above 1", f => f.Source.Volume = 1.5f, "1.5" },
        { "negative volume", f => f.Source.Volume = -0.1f, "-0.1" },
        { "NaN volume", f => f.Source.Volume = float.NaN, "NaN" },
        { "one-shot scale", f => f.Source.PlayOneShot(f.Quarter, 2f), "2" },
        { "master volume", f => f.Host.Engine.MasterVolume = 3f, "3" },
        { "clip sample rate", f => { _ = new AudioClip("c", 10, new float[1]); }, "10 Hz" },
        { "empty clip", f => { _ = new AudioClip("hollow", 8000, []); }, "'hollow'" },
        { "negative tone length", _ => AudioClipSynth.Tone("t", 440, -1f), "-1" },
        { "overlong tone", _ => AudioClipSynth.Tone("t", 440, 1000f), "1000" },
        { "frequency above half the rate", _ => AudioClipSynth.Tone("t", 30000, 1f), "30000" },
        { "zero sweep target", _ => AudioClipSynth.Sweep("s", 440, 0, 1f), "0 Hz" },
        { "noise brightness", _ => AudioClipSynth.Noise("n", 1f, brightness: 0f), "brightness 0" },
        { "negative envelope", _ => AudioClipSynth.Tone("t", 440, 1f, new Envelope(-1, 0, 1, 0)), "'t'" },
        { "sustain above 1", _ => AudioClipSynth.Tone("t", 440, 1f, new Envelope(0, 0, 2, 0)), "2" },
        { "mixed rates", f => AudioClipSynth.Mix("m", f.Quarter, AudioClipSynth.Silence("hi", 0.1f)), "'hi'" },
        { "nothing to chain", _ => AudioClipSynth.Concat("empty"), "'empty'" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_input_is_refused_with_a_message_naming_the_bad_value(string what, Action<AudioFixture> act, string named)
    {
        using var f = new AudioFixture();
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException.
        var ex = Assert.ThrowsAny<ArgumentException>(() => act(f));
        Assert.True(ex.Message.Contains(named), $"{what}: \"{ex.Message}\" does not name {named}");
    }

    /// <summary>
    /// A destroyed source throws, unlike a disabled one, which only logs a warning and plays
    /// nothing.
    /// </summary>
    [Fact]
    public void A_destroyed_source_refuses_to_play_naming_its_object()
    {
        using var f = new AudioFixture();
        f.Speaker.Destroy();
        var ex = Assert.Throws<ObjectDisposedException>(() => f.Source.Play());
        Assert.Contains("'Speaker'", ex.Message);
        Assert.Throws<ObjectDisposedException>(() => f.Source.PlayOneShot(f.Quarter));
    }
}

public class AudioSynthTests
{
    /// <summary>
    /// Counts sign changes between neighbouring samples, with zero taken as positive: 0, 0.5, -0.5,
    /// 0 gives 2. An empty or single-sample span gives 0.
    /// </summary>
    private static int Crossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Triangle, 1000f)]
    [InlineData(Waveform.Saw, 330f)]
    public void A_tone_has_its_pitch_length_and_gain(Waveform wave, float hz)
    {
        // Half a second at 44100 Hz is 22050 samples. A 440 Hz tone makes 220 cycles in that time
        // and so about 440 crossings, which is why the count can be compared with hz directly; the
        // 3 either way allows for the ends.
        var clip = AudioClipSynth.Tone("t", hz, 0.5f, Envelope.Flat, wave, gain: 0.5f, sampleRate: 44100);
        Assert.Equal(22050, clip.SampleCount);
        Assert.Equal(0.5, clip.Length, 6);
        Assert.InRange(Crossings(clip.Samples), hz - 3, hz + 3);   // two crossings a cycle over half a second
        // The gain is a ceiling for the peak; the lower bound leaves room for samples that miss
        // the very top of the wave.
        Assert.InRange(clip.Peak(), 0.45f, 0.5f);
        Assert.Equal(0f, clip.Samples[0], 3);                       // the envelope starts from silence
        Assert.Equal(0f, clip.Samples[^1], 2);
    }

    [Fact]
    public void A_sweep_rises_in_pitch()
    {
        var clip = AudioClipSynth.Sweep("up", 200, 800, 1f, sampleRate: 22050);
        var half = clip.SampleCount / 2;
        var first = Crossings(clip.Samples.AsSpan(0, half));
        var second = Crossings(clip.Samples.AsSpan(half));
        // Two crossings a cycle over half a second: the crossings count the mean pitch in Hz,
        // about 289 Hz for the 200→400 Hz half and 577 Hz for the 400→800 Hz half.
        Assert.InRange(first, 280, 298);
        // The ranges also tell an even rise in octaves from a straight rise in Hz, whose halves
        // would average 350 and 650 Hz.
        Assert.InRange(second, 567, 587);
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_a_hit_envelope_fades_out()
    {
        // 0.2 s at 8000 Hz is 1600 samples. Only the seed differs in the third clip, so a
        // difference there comes from the seed alone.
        var a = AudioClipSynth.Noise("n", 0.2f, Envelope.Hit(0.1f), seed: 7, sampleRate: 8000);
        var b = AudioClipSynth.Noise("n", 0.2f, Envelope.Hit(0.1f), seed: 7, sampleRate: 8000);
        var c = AudioClipSynth.Noise("n", 0.2f, Envelope.Hit(0.1f), seed: 8, sampleRate: 8000);
        Assert.Equal(a.Samples, b.Samples);
        Assert.NotEqual(a.Samples, c.Samples);
        Assert.True(a.Peak() > 0.3f);
        // Starts at about sample 880, some 80 samples after the hit's end at 800, which leaves a
        // small margin for rounding.
        Assert.All(a.Samples[(int)(0.11 * 8000)..], s => Assert.Equal(0f, s));   // silent once the 0.1 s hit is over
    }

    [Fact]
    public void Mix_lasts_as_long_as_the_longest_and_concat_as_long_as_all()
    {
        // 800 and 2400 samples: the mix is 2400 long and the chain 3200. The two gains add up to
        // 1.4, so the peak check below requires Mix to keep its result within 1.
        var low = AudioClipSynth.Tone("low", 100, 0.1f, gain: 0.7f, sampleRate: 8000);
        var high = AudioClipSynth.Tone("high", 300, 0.3f, gain: 0.7f, sampleRate: 8000);
        var mix = AudioClipSynth.Mix("mix", low, high);
        var chain = AudioClipSynth.Concat("chain", low, high);
        Assert.Equal(high.SampleCount, mix.SampleCount);
        Assert.True(mix.Peak() <= 1f);
        Assert.Equal(low.SampleCount + high.SampleCount, chain.SampleCount);
        // The second clip starts right after the first, so its sample 5 is at 805 in the chain.
        Assert.Equal(high.Samples[5], chain.Samples[low.SampleCount + 5]);
        // The mix equals the plain sum here, so samples that fit are added without scaling the
        // whole clip down.
        Assert.Equal(low.Samples[5] + high.Samples[5], mix.Samples[5], 5);
    }
}
