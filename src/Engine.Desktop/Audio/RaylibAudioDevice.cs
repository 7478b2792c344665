using Raylib_cs;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// The engine's sound device on Raylib (miniaudio underneath). A clip becomes one device sound the first time it
/// plays (kept in <see cref="AudioClip.BackendHandle"/>); every voice is an alias of that sound, so the same clip can
/// sound several times at once without copying its samples. Loops restart in <see cref="Update"/>. A streamed clip
/// (music) plays instead through an audio stream of its own, fed from the clip's samples in <see cref="Update"/>: no
/// copy of the clip is made, and a loop wraps at the sample, with no gap at its seam. When the machine
/// has no sound output (<see cref="AudioOutputProbe"/>) the library is not asked at all; when it is asked and cannot
/// open a device, its own messages are kept off the console. Either way <see cref="Open"/> answers false, the engine
/// says so in one line and goes on silent.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private readonly List<ClipSound> _sounds = new();
    private readonly Dictionary<int, StreamVoice> _streams = new();
    private readonly List<int> _endedStreams = new();
    private readonly float[] _chunk = new float[StreamChunk];
    private int _nextId;

    /// <summary>
    /// Samples in each of a stream's two buffers. At the 22 kHz of music a buffer lasts about 0.37 s, so a stream is
    /// refilled long before it runs dry, even across a slow frame.
    /// </summary>
    public const int StreamChunk = 8192;

    public string Name => "raylib";
    public bool IsOpen { get; private set; }

    /// <summary>Voices alive now (playing, paused or waiting to be freed).</summary>
    public int VoiceCount => _voices.Count + _streams.Count;

    public bool Open()
    {
        if (IsOpen) return true;
        if (!AudioOutputProbe.HasOutput()) return false;
        using (Interop.AlsaMessages.Silence())
        {
            // Raylib's warning that no device opened would be a second line beside the engine's.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        IsOpen = Raylib.IsAudioDeviceReady();
        return IsOpen;
    }

    public void Close()
    {
        if (!IsOpen) return;
        foreach (var v in _voices.Values) Raylib.UnloadSoundAlias(v.Sound);
        _voices.Clear();
        foreach (var v in _streams.Values) Raylib.UnloadAudioStream(v.Stream);
        _streams.Clear();
        foreach (var s in _sounds)
        {
            Raylib.UnloadSound(s.Sound);
            if (ReferenceEquals(s.Clip.BackendHandle, s)) s.Clip.BackendHandle = null;
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        IsOpen = false;
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsOpen) return 0;
        if (clip.Streamed) return PlayStreamed(clip, volume, loop);
        var source = SoundOf(clip);
        if (source is null) return 0;
        var alias = Raylib.LoadSoundAlias(source.Sound);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(alias);
        var id = ++_nextId;
        _voices[id] = new Voice(alias, loop, Paused: false);
        return id;
    }

    public void Stop(int voice)
    {
        if (_streams.Remove(voice, out var stream))
        {
            Raylib.StopAudioStream(stream.Stream);
            Raylib.UnloadAudioStream(stream.Stream);
            return;
        }
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    public void Pause(int voice)
    {
        if (_streams.TryGetValue(voice, out var stream))
        {
            if (stream.Paused || stream.Ended) return;
            Raylib.PauseAudioStream(stream.Stream);
            stream.Paused = true;
            return;
        }
        if (!_voices.TryGetValue(voice, out var v) || v.Paused || !Sounding(v)) return;
        Raylib.PauseSound(v.Sound);
        _voices[voice] = v with { Paused = true };
    }

    public void Resume(int voice)
    {
        if (_streams.TryGetValue(voice, out var stream))
        {
            if (!stream.Paused) return;
            Raylib.ResumeAudioStream(stream.Stream);
            stream.Paused = false;
            return;
        }
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        Raylib.ResumeSound(v.Sound);
        _voices[voice] = v with { Paused = false };
    }

    public void SetVolume(int voice, float volume)
    {
        if (_streams.TryGetValue(voice, out var stream)) Raylib.SetAudioStreamVolume(stream.Stream, Math.Clamp(volume, 0f, 1f));
        else if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void SetLooping(int voice, bool loop)
    {
        if (_streams.TryGetValue(voice, out var stream)) stream.Feed.Loop = loop;
        else if (_voices.TryGetValue(voice, out var v) && v.Loop != loop) _voices[voice] = v with { Loop = loop };
    }

    public bool IsPlaying(int voice) =>
        _streams.TryGetValue(voice, out var stream)
            ? !stream.Paused && !stream.Ended
            : _voices.TryGetValue(voice, out var v) && !v.Paused && Sounding(v);

    public void Update()
    {
        UpdateStreams();
        if (_voices.Count == 0) return;
        foreach (var (id, v) in _voices)
        {
            if (v.Paused || Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else _ended.Add(id);
        }
        foreach (var id in _ended) Stop(id);
        _ended.Clear();
    }

    private int PlayStreamed(AudioClip clip, float volume, bool loop)
    {
        // The default buffer size applies to streams made after it is set; it is put back for any other stream.
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
        var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsAudioStreamValid(stream)) return 0;
        var voice = new StreamVoice(clip, stream, loop);
        // Both buffers are filled before it starts, so it never begins on silence.
        Feed(voice);
        Feed(voice);
        Raylib.SetAudioStreamVolume(stream, Math.Clamp(volume, 0f, 1f));
        Raylib.PlayAudioStream(stream);
        var id = ++_nextId;
        _streams[id] = voice;
        return id;
    }

    private void UpdateStreams()
    {
        if (_streams.Count == 0) return;
        foreach (var (id, v) in _streams)
        {
            if (v.Paused) continue;
            // At most both buffers a frame: each call fills whichever one has been played.
            for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(v.Stream); i++) Feed(v);
            if (v.Ended) _endedStreams.Add(id);
        }
        foreach (var id in _endedStreams) Stop(id);
        _endedStreams.Clear();
    }

    // Fills one of the stream's buffers with the next samples of its clip.
    private unsafe void Feed(StreamVoice v)
    {
        v.Feed.Fill(_chunk);
        fixed (float* chunk = _chunk) Raylib.UpdateAudioStream(v.Stream, chunk, StreamChunk);
    }

    // A looping voice counts as sounding in the instant between its end and its restart.
    private static bool Sounding(Voice v) => v.Loop || Raylib.IsSoundPlaying(v.Sound);

    private unsafe ClipSound? SoundOf(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSound existing) return existing;
        Sound sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            // Raylib converts (and copies) the samples into the device's format here.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound)) return null;
        var made = new ClipSound(clip, sound);
        _sounds.Add(made);
        clip.BackendHandle = made;
        return made;
    }

    private sealed record ClipSound(AudioClip Clip, Sound Sound);

    private readonly record struct Voice(Sound Sound, bool Loop, bool Paused);

    private sealed class StreamVoice(AudioClip clip, AudioStream stream, bool loop)
    {
        public StreamFeed Feed { get; } = new(clip, loop);
        public AudioStream Stream { get; } = stream;
        public bool Paused { get; set; }
        public bool Ended => Feed.Ended;
    }
}
