namespace Kerbside.Engine;

public sealed partial class EngineCore
{
    private IAudioDevice? _audio;
    private float _masterVolume = 1f;
    private bool _audioMuted;

    /// <summary>
    /// The sound device. A silent <see cref="NullAudioDevice"/> on the game clock until a host sets another,
    /// which it does before scenes load (use <see cref="UseAudioDevice"/> to open it and fall back to silence).
    /// Switching stops every source and closes the old device.
    /// </summary>
    public IAudioDevice Audio
    {
        get => _audio ??= new NullAudioDevice(() => Time.Time);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_audio is not null && !ReferenceEquals(_audio, value))
            {
                // The sources ask the device for their voices, so they must stop on the old one first.
                AudioSystem.StopAll(_audio);
            }
            _audio = value;
        }
    }

    /// <summary>Opens <paramref name="device"/> and makes it the engine's; when it does not open the game goes on
    /// silent (logged once). Returns whether real sound is on.</summary>
    public bool UseAudioDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        bool opened;
        try { opened = device.Open(); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning($"Audio device '{device.Name}' failed to open ({ex.Message}); the game goes on silent.");
            opened = false;
        }
        if (!opened)
        {
            Log.Info($"No audio device ('{device.Name}' did not open); the game goes on silent.");
            Audio = new NullAudioDevice(() => Time.Time);
            return false;
        }
        Audio = device;
        return true;
    }

    /// <summary>Scales every source's volume (0..1).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            if (!(value is >= 0f and <= 1f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Master volume {value} is outside 0..1.");
            _masterVolume = value;
            AudioSystem.RefreshVolumes();
        }
    }

    /// <summary>Silences every source while set (they keep playing, so unmuting resumes them where they are).</summary>
    public bool AudioMuted
    {
        get => _audioMuted;
        set
        {
            _audioMuted = value;
            AudioSystem.RefreshVolumes();
        }
    }

    /// <summary>Number of enabled audio sources on active objects.</summary>
    public int ActiveAudioSourceCount => AudioSystem.Count;

    /// <summary>The sources' system, advanced last of the engine's own in the tween step: the device does its
    /// frame's work once every tween, pose and effect of the frame is done.</summary>
    internal AudioSystem AudioSystem { get; }
}
