using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// Something the UI draws inside its object's <see cref="RectTransform"/>: an <see cref="Image"/> or a
/// <see cref="Label"/>. It is drawn while it is enabled and its object is active under a shown canvas; with
/// <see cref="RaycastTarget"/> it also takes the pointer over its rectangle.
/// </summary>
public abstract class Graphic : Component
{
    private protected Graphic() { }

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can land on this element (alpha and fill do not matter, its rectangle does).</summary>
    public abstract bool RaycastTarget { get; set; }

    /// <summary>The layout of the element (its object's RectTransform).</summary>
    public RectTransform RectTransform =>
        Attached.TransformOf(this).GameObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException(
            $"{GetType().Name} on '{GameObject.Name}' has no RectTransform on its object; add one to place it.");
}

public enum FillMethod
{
    /// <summary>The whole image is drawn; <see cref="Image.FillAmount"/> is ignored.</summary>
    None,
    /// <summary>A part of the width, from the left (origin 0) or the right (origin 1).</summary>
    Horizontal,
    /// <summary>A part of the height, from the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,
    /// <summary>A pie slice around the centre, starting from the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>
/// A filled rectangle (optionally rounded, with a drop shadow, textured by a <see cref="Sprite"/> and tinted by
/// <see cref="Graphic.Color"/>) that can show only a part of itself (<see cref="FillMethod"/>,
/// <see cref="FillAmount"/>), as meters and progress bars do.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius in reference units; the renderer caps it at half the shorter side.</summary>
    public float CornerRadius
    {
        get;
        set => field = float.IsFinite(value) && value >= 0 ? value
            : throw new ArgumentOutOfRangeException(nameof(CornerRadius), value, $"Corner radius {value} of '{GameObject?.Name}' must be zero or more.");
    }

    public bool Shadow { get; set; }

    /// <summary>Offset of the shadow in reference units (down and to the right by default).</summary>
    public Vector2 ShadowOffset
    {
        get;
        set => field = float.IsFinite(value.X) && float.IsFinite(value.Y) ? value
            : throw new ArgumentException($"Shadow offset {value} of '{GameObject?.Name}' is not finite.", nameof(ShadowOffset));
    } = new(6, -10);

    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.3f);

    public FillMethod FillMethod
    {
        get;
        set
        {
            if (!Enum.IsDefined(value))
                throw new ArgumentOutOfRangeException(nameof(FillMethod), value, $"Fill method {(int)value} is not one of None, Horizontal, Vertical, Radial360.");
            field = value;
            if (FillOrigin >= OriginCount(value)) FillOrigin = 0;
        }
    }

    /// <summary>Where the fill starts; the meaning depends on <see cref="FillMethod"/> (see there).</summary>
    public int FillOrigin
    {
        get;
        set
        {
            var count = OriginCount(FillMethod);
            if (value < 0 || value >= count)
                throw new ArgumentOutOfRangeException(nameof(FillOrigin), value,
                    $"Fill origin {value} does not exist for fill method {FillMethod}; it has origins 0 to {count - 1}.");
            field = value;
        }
    }

    /// <summary>Radial fills turn clockwise from their origin when set, else counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The part shown, 0 to 1; values outside are clamped.</summary>
    public float FillAmount
    {
        get;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentException($"Fill amount of '{GameObject?.Name}' is not a number.", nameof(FillAmount));
            field = Math.Clamp(value, 0f, 1f);
        }
    } = 1f;

    public override bool RaycastTarget { get; set; } = true;

    /// <summary>The part of <paramref name="rect"/> a linear fill shows (the whole rectangle for None and Radial360).</summary>
    public Rect FilledRect(Rect rect)
    {
        var f = FillAmount;
        return FillMethod switch
        {
            FillMethod.Horizontal when FillOrigin == 0 => rect with { Width = rect.Width * f },
            FillMethod.Horizontal => new Rect(rect.X + rect.Width * (1 - f), rect.Y, rect.Width * f, rect.Height),
            FillMethod.Vertical when FillOrigin == 0 => rect with { Height = rect.Height * f },
            FillMethod.Vertical => new Rect(rect.X, rect.Y + rect.Height * (1 - f), rect.Width, rect.Height * f),
            _ => rect,
        };
    }

    /// <summary>The slice a radial fill shows: the start angle in degrees, counter-clockwise from the +x axis, and
    /// the signed sweep (negative turns clockwise).</summary>
    public (float startDegrees, float sweepDegrees) RadialSlice()
    {
        var start = FillOrigin switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        var sweep = 360f * FillAmount;
        return (start, FillClockwise ? -sweep : sweep);
    }

    private static int OriginCount(FillMethod m) => m switch
    {
        FillMethod.Horizontal or FillMethod.Vertical => 2,
        FillMethod.Radial360 => 4,
        _ => 1,
    };
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A line (or, with <see cref="WordWrap"/>, a wrapped block) of text in the game's font. It keeps only its values;
/// the renderer measures and caches the glyphs, using <see cref="Version"/> to know when to redo them.
/// </summary>
public sealed class Label : Graphic
{
    private int _version;

    public string Text
    {
        get;
        set
        {
            value ??= "";
            if (value == field) return;
            field = value;
            _version++;
        }
    } = "";

    /// <summary>Height of the font in reference units.</summary>
    public float FontSize
    {
        get;
        set
        {
            if (!(float.IsFinite(value) && value > 0))
                throw new ArgumentOutOfRangeException(nameof(FontSize), value, $"Font size {value} of '{GameObject?.Name}' must be a positive number.");
            if (value == field) return;
            field = value;
            _version++;
        }
    } = 48f;

    public TextAlignment Alignment
    {
        get;
        set
        {
            if (!Enum.IsDefined(value))
                throw new ArgumentOutOfRangeException(nameof(Alignment), value, $"Text alignment {(int)value} is not one of the nine positions.");
            field = value;
        }
    } = TextAlignment.MiddleCenter;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in reference units; 0 draws none.</summary>
    public float OutlineWidth
    {
        get;
        set => field = float.IsFinite(value) && value >= 0 ? value
            : throw new ArgumentOutOfRangeException(nameof(OutlineWidth), value, $"Outline width {value} of '{GameObject?.Name}' must be zero or more.");
    }

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool WordWrap
    {
        get;
        set
        {
            if (value == field) return;
            field = value;
            _version++;
        }
    } = true;

    /// <summary>Labels let the pointer through by default, so text on a button does not shadow the button (a label
    /// that is a target still hands the press to the button above it).</summary>
    public override bool RaycastTarget { get; set; }

    /// <summary>Grows whenever the text, the font size or the wrapping changes.</summary>
    public int Version => _version;
}

/// <summary>
/// A picture for images: a name and RGBA pixels (8 bits per channel, rows from the top down, as image files and
/// textures store them). The pixels are copied in and never change, so a renderer can upload them once per
/// <see cref="Id"/> — unless the sprite shows a <see cref="Texture"/> (<see cref="Of(Texture)"/>), whose pixels are
/// uploaded again whenever its <see cref="Texture.Version"/> changes.
/// </summary>
public sealed class Sprite
{
    /// <summary>Largest width or height accepted.</summary>
    public const int MaxSide = 4096;

    private static int s_ids;
    private readonly byte[] _pixels;

    public Sprite(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentNullException.ThrowIfNull(name);
        CheckSide(width, nameof(width));
        CheckSide(height, nameof(height));
        if (rgba.Length != width * height * 4)
            throw new ArgumentException(
                $"Sprite '{name}' of {width}x{height} needs {width * height * 4} bytes of RGBA, not {rgba.Length}.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        _pixels = rgba.ToArray();
        Id = Interlocked.Increment(ref s_ids);
    }

    private Sprite(Texture texture)
    {
        Name = texture.Name;
        Width = texture.Width;
        Height = texture.Height;
        _pixels = [];
        Texture = texture;
        Id = Interlocked.Increment(ref s_ids);
    }

    /// <summary>A sprite that shows <paramref name="texture"/> as it is painted.</summary>
    public static Sprite Of(Texture texture) => new(texture ?? throw new ArgumentNullException(nameof(texture)));

    /// <summary>The painted texture this sprite shows, or null for a sprite of fixed pixels.</summary>
    public Texture? Texture { get; }

    /// <summary>A sprite drawn by a function of the pixel (x from the left, y from the top).</summary>
    public static Sprite FromFunction(string name, int width, int height, Func<int, int, Color> pixel)
    {
        ArgumentNullException.ThrowIfNull(pixel);
        CheckSide(width, nameof(width));
        CheckSide(height, nameof(height));
        var data = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                var i = (y * width + x) * 4;
                data[i] = ToByte(c.R);
                data[i + 1] = ToByte(c.G);
                data[i + 2] = ToByte(c.B);
                data[i + 3] = ToByte(c.A);
            }
        return new Sprite(name, width, height, data);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Unique among the sprites of the process.</summary>
    public int Id { get; }

    public ReadOnlySpan<byte> Pixels => Texture is { } t ? t.Pixels : _pixels;

    private static void CheckSide(int side, string what)
    {
        if (side <= 0 || side > MaxSide)
            throw new ArgumentOutOfRangeException(what, side, $"Sprite {what} {side} must lie between 1 and {MaxSide}.");
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"Sprite '{Name}' {Width}x{Height}";
}
