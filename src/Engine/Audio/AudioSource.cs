namespace Kerbside.Engine;

/// <summary>
/// Plays clips on the engine's audio device (<see cref="EngineCore.Audio"/>). One main voice for <see cref="Clip"/>
/// (<see cref="Play"/>, <see cref="Pause"/>, <see cref="UnPause"/>, <see cref="Stop"/>, <see cref="Loop"/>, <see cref="Time"/>)
/// and up to <see cref="MaxOneShots"/> fire-and-forget voices from <see cref="PlayOneShot"/>.
/// <see cref="IsPlaying"/> is true while any of them sounds. The volume reaching the device is
/// <see cref="Volume"/> × the clip's one-shot scale × <see cref="EngineCore.MasterVolume"/>, or 0 while this source or the
/// engine is muted (a muted source goes on playing silently, so unmuting picks up where it is; see
/// <see cref="IgnoreEngineMute"/> for a source the engine's mute leaves alone).
/// Disabling the component or deactivating its object stops it; with <see cref="PlayOnEnable"/> it starts again
/// when enabled. Times are on the game clock.
/// </summary>
public sealed class AudioSource : Component, IWalkListMember
{
    /// <summary>More one-shots at once than this cut off the oldest.</summary>
    public const int MaxOneShots = 4;

    private readonly int[] _oneShots = new int[MaxOneShots];
    private readonly float[] _oneShotScale = new float[MaxOneShots];
    private int _nextOneShot;
    private int _voice;
    private bool _paused;
    private double _startedAt;
    private double _pausedElapsed;
    private float _volume = 1f;
    private bool _mute;
    private bool _ignoreEngineMute;
    private bool _loop;
    private int _walkSlot = -1;

    int IWalkListMember.WalkSlot { get => _walkSlot; set => _walkSlot = value; }

    public AudioClip? Clip { get; set; }

    /// <summary>Starts <see cref="Clip"/> each time the component becomes enabled (designer value; off by default).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>0 (silent) to 1 (full).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (!(value is >= 0f and <= 1f))
                throw new ArgumentOutOfRangeException(nameof(value), value,
                    $"Audio source on '{GameObject?.Name}': volume {value} is outside 0..1.");
            _volume = value;
            RefreshVolume();
        }
    }

    /// <summary>
    /// Leaves this source sounding while the engine is muted (<see cref="EngineCore.AudioMuted"/>): for a source whose
    /// owner answers a switch of its own, such as music under a music switch while the game mutes its effects.
    /// The master volume still applies.
    /// </summary>
    public bool IgnoreEngineMute
    {
        get => _ignoreEngineMute;
        set
        {
            if (_ignoreEngineMute == value) return;
            _ignoreEngineMute = value;
            RefreshVolume();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            RefreshVolume();
        }
    }

    /// <summary>Whether the main clip starts over at its end. Switching it off lets the current pass finish.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            if (_voice != 0 && GameObject is not null)
            {
                // Switching the loop off finishes the pass in progress: count from that pass's start.
                if (!value && !_paused && Clip is not null && MainPlaying)
                    _startedAt = Now - (Now - _startedAt) % Clip.Length;
                Device.SetLooping(_voice, value);
            }
            _loop = value;
        }
    }

    /// <summary>True while the main clip or a one-shot sounds (false while paused).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_paused || GameObject is null) return false;
            if (MainPlaying) return true;
            for (var i = 0; i < MaxOneShots; i++)
                if (_oneShots[i] != 0 && Device.IsPlaying(_oneShots[i])) return true;
            return false;
        }
    }

    public bool IsPaused => _paused;

    /// <summary>Seconds into the main clip (within the current pass when looping); 0 when it is not playing.</summary>
    public double Time
    {
        get
        {
            if (Clip is null || _voice == 0) return 0;
            if (_paused) return _pausedElapsed;
            if (!MainPlaying) return 0;
            var t = Now - _startedAt;
            return _loop ? t % Clip.Length : Math.Min(t, Clip.Length);
        }
    }

    /// <summary>Plays <see cref="Clip"/> from its start (a playing or paused main clip starts over).</summary>
    public void Play()
    {
        ThrowIfDestroyed("play");
        if (Clip is null)
        {
            Engine.Log.Warning($"Audio source on '{Name}' has no clip to play.");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Engine.Log.Warning($"Audio source on '{Name}' is disabled or inactive; '{Clip.Name}' was not played.");
            return;
        }
        StopMain();
        _voice = Device.Play(Clip, EffectiveVolume(1f), _loop);
        _startedAt = Now;
    }

    /// <summary>Plays <paramref name="clip"/> once on its own voice, leaving the main clip alone.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ThrowIfDestroyed("play a one-shot on");
        ArgumentNullException.ThrowIfNull(clip);
        if (!(volumeScale is >= 0f and <= 1f))
            throw new ArgumentOutOfRangeException(nameof(volumeScale), volumeScale,
                $"Audio source on '{Name}': one-shot volume {volumeScale} for '{clip.Name}' is outside 0..1.");
        if (!IsActiveAndEnabled)
        {
            Engine.Log.Warning($"Audio source on '{Name}' is disabled or inactive; '{clip.Name}' was not played.");
            return;
        }
        var slot = -1;
        for (var i = 0; i < MaxOneShots && slot < 0; i++)
            if (_oneShots[i] == 0 || !Device.IsPlaying(_oneShots[i])) slot = i;
        if (slot < 0)
        {
            slot = _nextOneShot;
            Device.Stop(_oneShots[slot]);
        }
        _nextOneShot = (slot + 1) % MaxOneShots;
        _oneShotScale[slot] = volumeScale;
        _oneShots[slot] = Device.Play(clip, EffectiveVolume(volumeScale), loop: false);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        if (GameObject is null) return;
        StopMain();
        for (var i = 0; i < MaxOneShots; i++)
        {
            if (_oneShots[i] != 0) Device.Stop(_oneShots[i]);
            _oneShots[i] = 0;
        }
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (_paused || !IsPlaying) return;
        _pausedElapsed = Time;
        _paused = true;
        Device.Pause(_voice);
        for (var i = 0; i < MaxOneShots; i++) Device.Pause(_oneShots[i]);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        _startedAt = Now - _pausedElapsed;
        Device.Resume(_voice);
        for (var i = 0; i < MaxOneShots; i++) Device.Resume(_oneShots[i]);
    }

    protected internal override void OnEnable()
    {
        Engine.AudioSystem.Add(this);
        if (PlayOnEnable && Clip is not null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Engine.AudioSystem.Remove(this);
    }

    /// <summary>Sends the volume again (the master volume or the engine's mute changed).</summary>
    internal void RefreshVolume()
    {
        if (GameObject is null) return;
        if (_voice != 0) Device.SetVolume(_voice, EffectiveVolume(1f));
        for (var i = 0; i < MaxOneShots; i++)
            if (_oneShots[i] != 0) Device.SetVolume(_oneShots[i], EffectiveVolume(_oneShotScale[i]));
    }

    /// <summary>Forgets the voices without touching the device (the engine switched devices).</summary>
    internal void DropVoices()
    {
        _voice = 0;
        _paused = false;
        Array.Clear(_oneShots);
    }

    private bool MainPlaying => _voice != 0 && Device.IsPlaying(_voice);

    /// <summary>The device voice of the main clip (0 when none), for tests and diagnostics.</summary>
    internal int MainVoice => _voice;

    private IAudioDevice Device => Engine.Audio;

    private double Now => Engine.Time.Time;

    private float EffectiveVolume(float scale) =>
        _mute || (Engine.AudioMuted && !_ignoreEngineMute) ? 0f : _volume * scale * Engine.MasterVolume;

    private void StopMain()
    {
        if (_voice != 0) Device.Stop(_voice);
        _voice = 0;
        _paused = false;
    }

    private void ThrowIfDestroyed(string what)
    {
        if (IsDestroyed || GameObject.IsDestroyed)
            throw new ObjectDisposedException($"Audio source on '{GameObject.Name}'",
                $"The audio source on '{GameObject.Name}' was destroyed; cannot {what} it.");
    }
}
