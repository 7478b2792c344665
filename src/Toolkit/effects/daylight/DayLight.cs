using System.Numerics;
using Kerbside.Engine;

namespace com.brindlecove.Gameplay;

/// <summary>
/// The light of one time of day: the sun (the direction towards it and its colour), the sky's gradient from the top of
/// the picture to the horizon, the ambient from the sky and from the ground, how far shadows reach per metre of a
/// caster's height, and how strongly lamps and lit windows glow (0 by day, 1 at night). <see cref="Lerp"/> blends two
/// lights; <see cref="Of"/> gives the five settings of a day and <see cref="AtPosition"/> any point between them.
/// </summary>
public readonly record struct DayLight(
    Vector3 SunDirection,
    Color SunColor,
    Color SkyTop,
    Color SkyHorizon,
    Color AmbientSky,
    Color AmbientGround,
    float ShadowLength,
    float LampGlow)
{
    /// <summary>The glow from which lamps count as lit.</summary>
    public const float LampsOnFrom = 0.5f;

    public bool LampsOn => LampGlow >= LampsOnFrom;

    // Sun directions are for a view that looks along +Z with +X on the left of the picture: the morning sun stands low
    // on the left, noon's nearly overhead, the afternoon's and the sunset's on the right, all behind the viewer so the
    // faces turned to the camera are lit; the evening's "sun" is the moon, high and dim.
    private static readonly DayLight[] s_Settings =
    [
        new(new Vector3(0.74f, 0.34f, -0.58f), Rgb(0.98f, 0.8f, 0.64f), Color.FromHex("#7DB9EC"), Color.FromHex("#FFC9B0"),
            Rgb(0.56f, 0.6f, 0.76f), Rgb(0.4f, 0.34f, 0.36f), 1.8f, 0f),
        new(new Vector3(0.12f, 0.96f, -0.26f), Rgb(1.1f, 1.08f, 1.02f), Color.FromHex("#3F8FE0"), Color.FromHex("#D4EEFF"),
            Rgb(0.6f, 0.64f, 0.7f), Rgb(0.46f, 0.42f, 0.37f), 0.25f, 0f),
        new(new Vector3(-0.45f, 0.8f, -0.55f), Rgb(1.0f, 0.93f, 0.8f), Color.FromHex("#4D9BE6"), Color.FromHex("#FFE0B0"),
            Rgb(0.5f, 0.56f, 0.66f), Rgb(0.42f, 0.36f, 0.3f), 0.7f, 0f),
        new(new Vector3(-0.8f, 0.24f, -0.52f), Rgb(1.08f, 0.56f, 0.3f), Color.FromHex("#5B5EA6"), Color.FromHex("#FF9A5C"),
            Rgb(0.46f, 0.36f, 0.5f), Rgb(0.44f, 0.28f, 0.22f), 2.4f, 0.2f),
        new(new Vector3(-0.3f, 0.62f, -0.72f), Rgb(0.22f, 0.26f, 0.45f), Color.FromHex("#121A3A"), Color.FromHex("#3B4272"),
            Rgb(0.2f, 0.24f, 0.4f), Rgb(0.16f, 0.14f, 0.2f), 0.45f, 1f),
    ];

    /// <summary>How many settings a day runs through.</summary>
    public static int SettingCount => s_Settings.Length;

    /// <summary>The light of <paramref name="t_TimeOfDay"/>.</summary>
    public static DayLight Of(TimeOfDay t_TimeOfDay)
    {
        var i = (int)t_TimeOfDay;
        if ((uint)i >= (uint)s_Settings.Length)
            throw new ArgumentOutOfRangeException(nameof(t_TimeOfDay), t_TimeOfDay, "A time of day is one of the five settings, MORNING to EVENING.");
        return s_Settings[i];
    }

    /// <summary>The light at a point of the day: 0 is the morning, 1 noon, … 4 the evening, blended in between;
    /// outside that range the nearest end.</summary>
    public static DayLight AtPosition(float position)
    {
        if (!float.IsFinite(position)) throw new ArgumentOutOfRangeException(nameof(position), position, "The point of the day must be a finite number.");
        var p = System.Math.Clamp(position, 0f, s_Settings.Length - 1);
        var i = System.Math.Min((int)p, s_Settings.Length - 2);
        return Lerp(s_Settings[i], s_Settings[i + 1], p - i);
    }

    /// <summary>From <paramref name="a"/> (at 0) to <paramref name="b"/> (at 1); the sun turns between the two directions.</summary>
    public static DayLight Lerp(in DayLight a, in DayLight b, float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        var sun = Vector3.Lerp(Vector3.Normalize(a.SunDirection), Vector3.Normalize(b.SunDirection), t);
        // Two opposite directions would meet at nothing halfway; the sun then passes overhead.
        sun = sun.LengthSquared() < 1e-6f ? Vector3.UnitY : Vector3.Normalize(sun);
        return new DayLight(sun,
            Color.Lerp(a.SunColor, b.SunColor, t),
            Color.Lerp(a.SkyTop, b.SkyTop, t),
            Color.Lerp(a.SkyHorizon, b.SkyHorizon, t),
            Color.Lerp(a.AmbientSky, b.AmbientSky, t),
            Color.Lerp(a.AmbientGround, b.AmbientGround, t),
            a.ShadowLength + (b.ShadowLength - a.ShadowLength) * t,
            a.LampGlow + (b.LampGlow - a.LampGlow) * t);
    }

    /// <summary>The light as a camera takes it.</summary>
    public SceneLight ToSceneLight() => new(SunDirection, SunColor, AmbientSky, AmbientGround, ShadowLength);

    private static Color Rgb(float r, float g, float b) => new(r, g, b);
}
