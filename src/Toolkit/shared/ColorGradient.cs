using Kerbside.Engine;

namespace Tolvar;

/// <summary>A colour at a place along a gradient (0 to 1).</summary>
public readonly record struct GradientColorKey(Color Color, float Time);

/// <summary>An opacity at a place along a gradient (0 to 1).</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>
/// Colour over a 0..1 span: colour keys and alpha keys, each sorted by place and blended linearly between neighbours
/// (or, in <see cref="GradientMode.Fixed"/>, stepping to a key's colour at its place). Outside the keys the end keys
/// hold; no colour keys means white, no alpha keys means opaque.
/// </summary>
public sealed class ColorGradient
{
    private GradientColorKey[] _colors = [];
    private GradientAlphaKey[] _alphas = [];

    public ColorGradient() { }

    public ColorGradient(GradientColorKey[] colorKeys, GradientAlphaKey[]? alphaKeys = null) => SetKeys(colorKeys, alphaKeys ?? []);

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    public IReadOnlyList<GradientColorKey> ColorKeys => _colors;
    public IReadOnlyList<GradientAlphaKey> AlphaKeys => _alphas;

    /// <summary>From <paramref name="from"/> to <paramref name="to"/>, colour and alpha alike.</summary>
    public static ColorGradient Between(Color from, Color to) =>
        new([new(from, 0f), new(to, 1f)], [new(from.A, 0f), new(to.A, 1f)]);

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ArgumentNullException.ThrowIfNull(colorKeys);
        ArgumentNullException.ThrowIfNull(alphaKeys);
        _colors = colorKeys.OrderBy(k => k.Time).ToArray();
        _alphas = alphaKeys.OrderBy(k => k.Time).ToArray();
    }

    public Color Evaluate(float time)
    {
        if (float.IsNaN(time)) time = 0f;
        var rgb = _colors.Length == 0 ? Color.White : Sample(_colors, time, k => k.Time, k => k.Color, Color.Lerp);
        var alpha = _alphas.Length == 0 ? 1f : Sample(_alphas, time, k => k.Time, k => k.Alpha, (a, b, t) => a + (b - a) * t);
        return rgb with { A = alpha };
    }

    private T Sample<TKey, T>(TKey[] keys, float time, Func<TKey, float> at, Func<TKey, T> value, Func<T, T, float, T> lerp)
    {
        if (time <= at(keys[0])) return value(keys[0]);
        for (var i = 1; i < keys.Length; i++)
        {
            if (time > at(keys[i])) continue;
            if (Mode == GradientMode.Fixed) return value(keys[i]);
            var span = at(keys[i]) - at(keys[i - 1]);
            var t = span > 0 ? (time - at(keys[i - 1])) / span : 1f;
            return lerp(value(keys[i - 1]), value(keys[i]), t);
        }
        return value(keys[^1]);
    }
}

public enum GradientMode { Blend, Fixed }
