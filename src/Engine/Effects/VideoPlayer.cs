namespace Kerbside.Engine;

/// <summary>Paints the frame of a <see cref="VideoClip"/> at <paramref name="time"/> seconds into
/// <paramref name="rgba"/>: <paramref name="width"/> × <paramref name="height"/> pixels, 4 bytes each (R, G, B, A),
/// rows from the top. It must not allocate; it runs once per shown frame.</summary>
public delegate void VideoFrameWriter(double time, Span<byte> rgba, int width, int height);

/// <summary>
/// A "video" made in code: a length, a frame size and rate, and a function that paints the picture for a time
/// (the demo ads use it; no media files are needed).
/// </summary>
public sealed class VideoClip
{
    public const int MaxSide = 2048;
    public const double MaxLength = 3600;

    private readonly VideoFrameWriter _paint;

    public VideoClip(string name, double length, int width, int height, float frameRate, VideoFrameWriter paint)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!double.IsFinite(length) || length <= 0 || length > MaxLength)
            throw new ArgumentOutOfRangeException(nameof(length), length,
                $"Video '{name}': length {length} s must be more than 0 and at most {MaxLength} s.");
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}",
                $"Video '{name}': frame size {width}x{height} is outside 1..{MaxSide} pixels a side.");
        if (!float.IsFinite(frameRate) || frameRate is < 1 or > 240)
            throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate,
                $"Video '{name}': frame rate {frameRate} is outside 1..240 frames a second.");
        Name = name;
        Length = length;
        Width = width;
        Height = height;
        FrameRate = frameRate;
        _paint = paint ?? throw new ArgumentNullException(nameof(paint));
    }

    /// <summary>A clip of one colour that changes over time (a 1 × 1 picture the renderer stretches).</summary>
    public static VideoClip Solid(string name, double length, Func<double, Color> color, float frameRate = 30f)
    {
        ArgumentNullException.ThrowIfNull(color);
        return new VideoClip(name, length, 1, 1, frameRate, (t, px, _, _) =>
        {
            var c = color(t);
            px[0] = ToByte(c.R);
            px[1] = ToByte(c.G);
            px[2] = ToByte(c.B);
            px[3] = ToByte(c.A);
        });
    }

    public string Name { get; }
    public double Length { get; }
    public int Width { get; }
    public int Height { get; }
    public float FrameRate { get; }

    /// <summary>Frames in one pass (the last one shows the end).</summary>
    public int FrameCount => Math.Max(1, (int)Math.Ceiling(Length * FrameRate - 1e-9));

    public void Paint(double time, Span<byte> rgba)
    {
        if (rgba.Length < Width * Height * 4)
            throw new ArgumentException($"Video '{Name}': a frame needs {Width * Height * 4} bytes, the buffer has {rgba.Length}.", nameof(rgba));
        _paint(time, rgba[..(Width * Height * 4)], Width, Height);
    }

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"video '{Name}' ({Length} s, {Width}x{Height} at {FrameRate} fps)";
}

/// <summary>
/// Plays a <see cref="VideoClip"/> on the game clock (advanced in the tween step). <see cref="Play"/> prepares the
/// clip first if needed (paints its first frame into <see cref="Frame"/> and raises <see cref="Prepared"/>, at once),
/// then plays from where it is. At the end of each pass <see cref="LoopPointReached"/> fires; a looping player goes on
/// from the start, any other stops there with <see cref="Time"/> at the end. <see cref="Stop"/> goes back to 0.
/// Renderers show <see cref="Frame"/> (RGBA, rows from the top) and upload it again when <see cref="FrameVersion"/> changes.
/// </summary>
public sealed class VideoPlayer : Component, IWalkListMember
{
    private VideoClip? _clip;
    private byte[] _frame = [];
    private int _shownFrame = -1;
    private double _time;
    private bool _playing;
    private int _walkSlot = -1;

    int IWalkListMember.WalkSlot { get => _walkSlot; set => _walkSlot = value; }

    /// <summary>The clip. Changing it stops the player and leaves it unprepared.</summary>
    public VideoClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _playing = false;
            _time = 0;
            IsPrepared = false;
            _shownFrame = -1;
        }
    }

    public bool IsLooping { get; set; }

    /// <summary>Starts playing each time the component becomes enabled.</summary>
    public bool PlayOnEnable { get; set; }

    public bool IsPrepared { get; private set; }
    public bool IsPlaying => _playing;

    /// <summary>Prepared, not playing, and not at the start: held by <see cref="Pause"/> (or at the end of a pass).</summary>
    public bool IsPaused => IsPrepared && !_playing && _time > 0;

    /// <summary>Seconds of the clip's length (0 without a clip).</summary>
    public double Length => _clip?.Length ?? 0;

    /// <summary>Playback position in seconds; setting it seeks (0..<see cref="Length"/>).</summary>
    public double Time
    {
        get => _time;
        set
        {
            if (!double.IsFinite(value) || value < 0 || value > Length)
                throw new ArgumentOutOfRangeException(nameof(value), value,
                    $"Video player on '{GameObject?.Name}': time {value} s is outside 0..{Length} s.");
            _time = value;
            if (IsPrepared) ShowFrameAt(_time);
        }
    }

    /// <summary>The picture at <see cref="Time"/>: <see cref="VideoClip.Width"/> × <see cref="VideoClip.Height"/> RGBA pixels.</summary>
    public ReadOnlySpan<byte> Frame => _frame;

    /// <summary>Bumped every time a new picture is painted.</summary>
    public int FrameVersion { get; private set; }

    /// <summary>Raised once the clip is prepared (the first frame is painted).</summary>
    public event Action<VideoPlayer>? Prepared;

    /// <summary>Raised at the end of every pass.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Gets the clip ready (first frame painted) without playing it.</summary>
    public void Prepare()
    {
        ThrowIfDestroyed("prepare");
        if (_clip is null)
            throw new InvalidOperationException($"Video player on '{Name}' has no clip to prepare.");
        if (IsPrepared) return;
        var bytes = _clip.Width * _clip.Height * 4;
        if (_frame.Length != bytes) _frame = new byte[bytes];
        IsPrepared = true;
        _shownFrame = -1;
        ShowFrameAt(_time);
        Prepared?.Invoke(this);
    }

    /// <summary>Plays from the current time (from the start after a pass that ended).</summary>
    public void Play()
    {
        ThrowIfDestroyed("play");
        if (_clip is null)
        {
            Engine.Log.Warning($"Video player on '{Name}' has no clip to play.");
            return;
        }
        Prepare();
        if (_time >= _clip.Length) _time = 0;
        _playing = true;
    }

    public void Pause() => _playing = false;

    /// <summary>Stops and goes back to the start.</summary>
    public void Stop()
    {
        _playing = false;
        _time = 0;
        if (IsPrepared) ShowFrameAt(0);
    }

    protected internal override void OnEnable()
    {
        Engine.EffectsSystem.Add(this);
        if (PlayOnEnable && _clip is not null) Play();
    }

    protected internal override void OnDisable()
    {
        _playing = false;
        Engine.EffectsSystem.Remove(this);
    }

    internal void Step(float dt)
    {
        if (!_playing || _clip is null) return;
        _time += dt;
        var length = _clip.Length;
        if (_time < length - 1e-9)
        {
            ShowFrameAt(_time);
            return;
        }
        if (!IsLooping)
        {
            _time = length;
            _playing = false;
            ShowFrameAt(_time);
            LoopPointReached?.Invoke(this);
            return;
        }
        // A long frame over a short clip can finish more than one pass.
        var clip = _clip;
        while (_time >= length - 1e-9)
        {
            _time = Math.Max(0, _time - length);
            LoopPointReached?.Invoke(this);
            if (!ReferenceEquals(_clip, clip) || !_playing) return;   // a handler stopped it or changed the clip
        }
        ShowFrameAt(_time);
    }

    private void ShowFrameAt(double time)
    {
        if (_clip is null || !IsPrepared) return;
        var index = Math.Min((int)Math.Floor(time * _clip.FrameRate + 1e-9), _clip.FrameCount - 1);
        if (index == _shownFrame) return;
        _shownFrame = index;
        _clip.Paint(index / (double)_clip.FrameRate, _frame);
        FrameVersion++;
    }

    private void ThrowIfDestroyed(string what)
    {
        if (IsDestroyed || GameObject.IsDestroyed)
            throw new ObjectDisposedException($"Video player on '{GameObject.Name}'",
                $"The video player on '{GameObject.Name}' was destroyed; cannot {what} it.");
    }
}
