namespace Kerbside.Engine;

/// <summary>
/// What the engine asks of a sound device. The desktop backend implements it; <see cref="NullAudioDevice"/> stands in
/// headless and where no device opens. A voice is one playing sound, named by an id above 0 that is never reused,
/// so a stale id refers to nothing. Volumes are final (the engine has already applied the source's volume, its mute
/// and the master volume), in 0..1. Every call on an unknown or ended voice does nothing.
/// </summary>
public interface IAudioDevice
{
    string Name { get; }
    bool IsOpen { get; }

    /// <summary>Opens the device; false when there is none (the game then goes on silent).</summary>
    bool Open();
    void Close();

    /// <summary>Starts a voice; 0 when it could not be played.</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetLooping(int voice, bool loop);

    /// <summary>True while the voice sounds: false once paused, stopped or (not looping) at its end.</summary>
    bool IsPlaying(int voice);

    /// <summary>Called once per frame in the tween step (streaming, restarting loops, freeing ended voices).</summary>
    void Update();
}

/// <summary>
/// A device that plays nothing but keeps time: a voice plays for its clip's length on the clock it is given
/// (the engine gives it the game clock), so <see cref="IsPlaying"/> turns false when a clip that does not loop
/// would have ended. Pausing stops its clock. Used headless, in tests, and when no real device exists.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private const double Epsilon = 1e-9;

    private readonly Func<double> _clock;
    private readonly Dictionary<int, Voice> _voices = new();
    private int _nextId;

    public NullAudioDevice(Func<double> clock) => _clock = clock ?? throw new ArgumentNullException(nameof(clock));

    public string Name => "silent";
    public bool IsOpen { get; private set; } = true;

    /// <summary>Voices started since the device was made (for tests and diagnostics).</summary>
    public int PlayCount { get; private set; }

    /// <summary>The clip of the last voice started.</summary>
    public AudioClip? LastPlayed { get; private set; }

    /// <summary>Voices that would be sounding now.</summary>
    public int PlayingVoiceCount
    {
        get
        {
            var n = 0;
            foreach (var id in _voices.Keys)
                if (IsPlaying(id)) n++;
            return n;
        }
    }

    public bool Open() => IsOpen = true;

    public void Close()
    {
        _voices.Clear();
        IsOpen = false;
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsOpen) return 0;
        var id = ++_nextId;
        _voices[id] = new Voice(clip, volume, loop, _clock(), 0, false);
        PlayCount++;
        LastPlayed = clip;
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused || Ended(v)) return;
        _voices[voice] = v with { Paused = true, Elapsed = v.Elapsed + (_clock() - v.Since) };
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        _voices[voice] = v with { Paused = false, Since = _clock() };
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Volume = volume };
    }

    public void SetLooping(int voice, bool loop)
    {
        if (!_voices.TryGetValue(voice, out var v) || Ended(v) || v.Loop == loop) return;
        // A loop switched off finishes the pass it is in.
        var into = ElapsedOf(v) % v.Clip.Length;
        _voices[voice] = v with { Loop = loop, Elapsed = into, Since = _clock() };
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused && !Ended(v);

    /// <summary>The volume last given to a voice, or null for none.</summary>
    public float? VolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : null;

    /// <summary>Seconds a voice has sounded (pauses excluded, loops not wrapped), or null.</summary>
    public double? ElapsedOf(int voice) => _voices.TryGetValue(voice, out var v) ? ElapsedOf(v) : null;

    public void Update()
    {
        foreach (var (id, v) in _voices)
            if (Ended(v)) _voices.Remove(id);
    }

    private double ElapsedOf(Voice v) => v.Paused ? v.Elapsed : v.Elapsed + (_clock() - v.Since);

    private bool Ended(Voice v) => !v.Loop && ElapsedOf(v) >= v.Clip.Length - Epsilon;

    private readonly record struct Voice(AudioClip Clip, float Volume, bool Loop, double Since, double Elapsed, bool Paused);
}
