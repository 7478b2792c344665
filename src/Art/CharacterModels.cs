using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Art;

/// <summary>
/// Rigged low-poly people.
/// <code>
/// GameObject grandma = CharacterModels.Build(engine, CharacterLook.Grandma);
/// foreach (var look in CharacterModels.Customers) ...
/// </code>
/// The rig (metres, feet on y = 0, facing +Z; "L" is the character's own left, the +X side):
/// <list type="bullet">
/// <item>root, named after the look (no mesh) → "Hips" (pelvis, belt or skirt), pivot at the hip joints;</item>
/// <item>"Hips/Torso", pivot at the waist → "Head" (with hair, hat, beard, glasses or mask merged in), pivot at the neck;
/// "ArmL", "ArmR", pivot at the shoulder, hanging down −Y (hand and anything held at the end);</item>
/// <item>"Hips/LegL", "Hips/LegR", pivot at the hip, hanging down −Y with the shoe at the end.</item>
/// </list>
/// One mesh per moving part, so seven mesh draws per character. Clips that pose the rig are in <see cref="CharacterClips"/>.
/// </summary>
public static class CharacterModels
{
    /// <summary>Height of the hip joints above the soles for a character 1.75 m tall (scaled with <see cref="CharacterLook.Height"/>).</summary>
    public const float HipHeight = 0.82f;

    /// <summary>The regular customers, each of a distinct build and style.</summary>
    public static IReadOnlyList<CharacterLook> Customers { get; } =
        [CharacterLook.Businessman, CharacterLook.Grandma, CharacterLook.Hipster, CharacterLook.SportyWoman, CharacterLook.Rancher];

    /// <summary>Every preset: the customers, the thief and the police officer.</summary>
    public static IReadOnlyList<CharacterLook> All { get; } = [.. Customers, CharacterLook.Thief, CharacterLook.Police];

    private static readonly Dictionary<CharacterLook, RigMeshes> s_cache = new();
    private static readonly Lock s_lock = new();

    /// <summary>Builds a rigged character in <paramref name="engine"/> (see the class notes for its parts).</summary>
    public static GameObject Build(EngineCore engine, CharacterLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var m = Meshes(look);
        var s = look.Height / 1.75f;
        var root = new GameObject(look.Name, engine);
        var hips = ArtKit.Part("Hips", root, m.Hips, Materials.Matte, new Vector3(0, HipHeight * s, 0), castsShadow: true);
        var torso = ArtKit.Part("Torso", hips, m.Torso, Materials.Matte, new Vector3(0, Dim.Waist * s, 0));
        ArtKit.Part("Head", torso, m.Head, Materials.Matte, new Vector3(0, Dim.TorsoHeight * s, 0));
        var shoulder = (Dim.ShoulderHalf * look.Girth + Dim.ArmRadius) * s;
        ArtKit.Part("ArmL", torso, m.ArmL, Materials.Matte, new Vector3(shoulder, Dim.ShoulderY * s, 0));
        ArtKit.Part("ArmR", torso, m.ArmR, Materials.Matte, new Vector3(-shoulder, Dim.ShoulderY * s, 0));
        var hip = Dim.HipHalf * look.Girth * s;
        ArtKit.Part("LegL", hips, m.Leg, Materials.Matte, new Vector3(hip, 0, 0));
        ArtKit.Part("LegR", hips, m.Leg, Materials.Matte, new Vector3(-hip, 0, 0));
        return root;
    }

    /// <summary>The shared meshes of a look (built on first use; read-only).</summary>
    public static RigMeshes Meshes(CharacterLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        look.Validate();
        lock (s_lock)
        {
            if (!s_cache.TryGetValue(look, out var m)) s_cache[look] = m = new CharacterDraft(look).Finish();
            return m;
        }
    }
}

/// <summary>The meshes of one character: both legs share a mesh; the arms differ by what the hands hold.</summary>
public sealed record RigMeshes(Mesh Hips, Mesh Torso, Mesh Head, Mesh ArmL, Mesh ArmR, Mesh Leg);

public enum HairStyle { None, Short, Bun, Ponytail, Long }

public enum HatStyle { None, Beanie, Cap, Cowboy, PoliceCap }

public enum TopPattern { Plain, Stripes, Plaid, Suit, Tracksuit, Uniform }

[Flags]
public enum Accessories
{
    None = 0,
    Tie = 1,
    Beard = 2,
    Moustache = 4,
    Glasses = 8,
    EyeMask = 16,
    Badge = 32,
    Belt = 64,
    Cheeks = 128,
    Briefcase = 256,
    Sack = 512,
}

/// <summary>
/// How a character looks: build, skin, hair or hat, clothes and extras. The presets are the game's cast; a new look
/// is a <c>with</c> copy of one of them. Two looks with equal values share their meshes.
/// </summary>
public sealed record CharacterLook
{
    public required string Name { get; init; }

    /// <summary>Standing height in metres (1.4 to 2.1); the whole rig scales with it.</summary>
    public float Height { get; init; } = 1.75f;

    /// <summary>Width of the body: 1 average, below 1 slim, above 1.2 stout (with a belly).</summary>
    public float Girth { get; init; } = 1f;

    public Color Skin { get; init; } = Palette.SkinWarm;
    public HairStyle Hair { get; init; } = HairStyle.Short;
    public Color HairColor { get; init; } = Palette.HairBrown;
    public HatStyle Hat { get; init; } = HatStyle.None;
    public Color HatColor { get; init; } = Palette.StripeBlack;
    public Color Top { get; init; } = Palette.ShirtWhite;
    public TopPattern Pattern { get; init; } = TopPattern.Plain;

    /// <summary>The pattern's second colour (stripes, checks, the shirt under a suit, a tracksuit's stripe).</summary>
    public Color Accent { get; init; } = Palette.StripeBlack;

    public bool ShortSleeves { get; init; }
    public Color Bottom { get; init; } = Palette.DenimBlue;
    public bool Skirt { get; init; }
    public Color Shoes { get; init; } = Palette.ShoeBlack;
    public Accessories Extras { get; init; }

    public static CharacterLook Businessman { get; } = new()
    {
        Name = "Businessman", Height = 1.8f, Girth = 1.08f, Skin = Palette.SkinLight, Hair = HairStyle.Short,
        HairColor = Palette.HairBlack, Top = Palette.SuitNavy, Pattern = TopPattern.Suit, Accent = Palette.ShirtWhite,
        Bottom = Palette.SuitNavy, Shoes = Palette.ShoeBlack, Extras = Accessories.Tie | Accessories.Briefcase,
    };

    public static CharacterLook Grandma { get; } = new()
    {
        Name = "Grandma", Height = 1.55f, Girth = 1.15f, Skin = Palette.SkinLight, Hair = HairStyle.Bun,
        HairColor = Palette.HairGrey, Top = Palette.CardiganLilac, Bottom = Palette.SkirtPlum, Skirt = true,
        Shoes = Palette.LeatherBrown, Extras = Accessories.Glasses | Accessories.Cheeks,
    };

    public static CharacterLook Hipster { get; } = new()
    {
        Name = "Hipster", Height = 1.78f, Girth = 0.9f, Skin = Palette.SkinTan, Hair = HairStyle.Short,
        HairColor = Palette.HairGinger, Hat = HatStyle.Beanie, HatColor = Palette.BeanieMustard, Top = Palette.FlannelGreen,
        Pattern = TopPattern.Plaid, Accent = Palette.FlannelDark, Bottom = Palette.DenimBlue, Shoes = Palette.SneakerWhite,
        Extras = Accessories.Beard | Accessories.Glasses,
    };

    public static CharacterLook SportyWoman { get; } = new()
    {
        Name = "SportyWoman", Height = 1.68f, Girth = 0.88f, Skin = Palette.SkinBrown, Hair = HairStyle.Ponytail,
        HairColor = Palette.HairBlack, Hat = HatStyle.Cap, HatColor = Palette.TrackWhite, Top = Palette.TrackPink,
        Pattern = TopPattern.Tracksuit, Accent = Palette.TrackWhite, Bottom = Palette.LeggingsGrey, Shoes = Palette.SneakerWhite,
    };

    public static CharacterLook Rancher { get; } = new()
    {
        Name = "Rancher", Height = 1.85f, Girth = 1.3f, Skin = Palette.SkinWarm, Hair = HairStyle.Short,
        HairColor = Palette.HairBrown, Hat = HatStyle.Cowboy, HatColor = Palette.HatTan, Top = Palette.PlaidRed,
        Pattern = TopPattern.Plaid, Accent = Palette.PlaidDark, ShortSleeves = true, Bottom = Palette.DenimBlue,
        Shoes = Palette.LeatherBrown, Extras = Accessories.Moustache | Accessories.Belt,
    };

    public static CharacterLook Thief { get; } = new()
    {
        Name = "Thief", Height = 1.72f, Girth = 0.95f, Skin = Palette.SkinDeep, Hair = HairStyle.None,
        Hat = HatStyle.Beanie, HatColor = Palette.ThiefBlack, Top = Palette.ThiefBlack, Pattern = TopPattern.Stripes,
        Accent = Palette.ThiefStripe, Bottom = Palette.ThiefBlack, Shoes = Palette.ShoeBlack,
        Extras = Accessories.EyeMask | Accessories.Sack,
    };

    public static CharacterLook Police { get; } = new()
    {
        Name = "Police", Height = 1.82f, Girth = 1.05f, Skin = Palette.SkinBrown, Hair = HairStyle.Short,
        HairColor = Palette.HairBlack, Hat = HatStyle.PoliceCap, HatColor = Palette.PoliceDark, Top = Palette.PoliceBlue,
        Pattern = TopPattern.Uniform, Accent = Palette.PoliceDark, Bottom = Palette.PoliceDark, Shoes = Palette.ShoeBlack,
        Extras = Accessories.Badge | Accessories.Belt,
    };

    internal void Validate()
    {
        if (string.IsNullOrWhiteSpace(Name)) throw new ArgumentException("A character look needs a name.", nameof(Name));
        if (!float.IsFinite(Height) || Height < 1.4f || Height > 2.1f)
            throw new ArgumentException($"Look '{Name}': height {Height} m is outside 1.4 to 2.1 m.", nameof(Height));
        if (!float.IsFinite(Girth) || Girth < 0.7f || Girth > 1.6f)
            throw new ArgumentException($"Look '{Name}': girth {Girth} is outside 0.7 to 1.6.", nameof(Girth));
    }
}

/// <summary>Body dimensions of a 1.75 m character of girth 1, in metres.</summary>
internal static class Dim
{
    public const float Waist = 0.08f;          // hips pivot → torso pivot
    public const float TorsoHeight = 0.5f;     // torso pivot → neck
    public const float ShoulderY = 0.42f;      // torso pivot → shoulder joints
    public const float ShoulderHalf = 0.2f;    // torso half width at the shoulders
    public const float HipHalf = 0.095f;       // hips pivot → each leg
    public const float ArmRadius = 0.055f;
    public const float ArmLength = 0.56f;
    public const float LegRadius = 0.075f;
    public const float LegLength = 0.74f;      // hip → ankle; the shoe adds the rest down to the sole
    public const float HeadRadius = 0.16f;
    public const float HeadCentre = 0.19f;     // neck → centre of the head
    public const float Depth = 0.7f;           // torso depth over its width
}

/// <summary>Builds the meshes of one look.</summary>
internal sealed class CharacterDraft(CharacterLook look)
{
    private readonly float _s = look.Height / 1.75f;
    private readonly float _g = look.Girth;

    public RigMeshes Finish()
    {
        var scale = Matrix4x4.CreateScale(_s);
        Mesh M(MeshBuilder b, string part) => new MeshBuilder().Append(b, scale).ToMesh($"{look.Name}_{part}");
        return new RigMeshes(M(Hips(), "hips"), M(Torso(), "torso"), M(Head(), "head"), M(Arm(left: true), "armL"),
            M(Arm(left: false), "armR"), M(Leg(), "leg"));
    }

    private bool Has(Accessories a) => (look.Extras & a) != 0;

    // ---- parts --------------------------------------------------------------------------------

    private MeshBuilder Hips()
    {
        var b = new MeshBuilder();
        b.RoundedBox(new Vector3(0.36f * _g, 0.2f, 0.24f * _g), 0.05f, look.Bottom, ArtKit.At(0, 0.02f, 0));
        if (look.Skirt)
        {
            var top = 0.19f * _g;
            LathePoint[] skirt = [new(0, -0.42f, look.Bottom), new(top * 1.5f, -0.42f, look.Bottom), new(top * 1.25f, -0.15f, look.Bottom),
                new(top, 0.1f, look.Bottom)];
            b.Lathe(skirt, 10, at: Matrix4x4.CreateScale(1f, 1f, 0.85f));
        }
        if (Has(Accessories.Belt))
        {
            var belt = look.Pattern == TopPattern.Uniform ? Palette.ShoeBlack : Palette.LeatherBrown;
            b.RoundedBox(new Vector3(0.38f * _g, 0.06f, 0.26f * _g), 0.02f, belt, ArtKit.At(0, 0.1f, 0));
            b.Box(new Vector3(0.08f, 0.05f, 0.02f), look.Pattern == TopPattern.Uniform ? Palette.Chrome : Palette.Badge,
                ArtKit.At(0, 0.1f, 0.13f * _g + 0.005f));
        }
        return b;
    }

    /// <summary>Torso radius (half width) at a height above the waist pivot.</summary>
    private float TorsoRadius(float y)
    {
        var r = 0.17f + 0.03f * MathF.Min(1f, y / 0.42f);
        if (_g > 1.2f) r += 0.035f * MathF.Exp(-MathF.Pow((y - 0.15f) / 0.12f, 2)); // a belly
        return r * _g;
    }

    private float FrontZ(float y) => TorsoRadius(y) * Dim.Depth;

    private MeshBuilder Torso()
    {
        var b = new MeshBuilder();
        var pts = new List<LathePoint> { new(0, 0, look.Top) };
        for (var y = 0f; y <= 0.421f; y += 0.06f) pts.Add(new LathePoint(TorsoRadius(y), y, look.Top));
        pts.Add(new LathePoint(TorsoRadius(0.42f) * 0.8f, 0.48f, look.Top));
        pts.Add(new LathePoint(0.09f, 0.5f, look.Top));
        pts.Add(new LathePoint(0, 0.5f, look.Top));
        b.Lathe(pts.ToArray(), TorsoSegments, at: Matrix4x4.CreateScale(1f, 1f, Dim.Depth));
        Pattern(b, 0, TorsoSegments, Dim.Depth);
        if (Has(Accessories.Tie))
        {
            b.Box(new Vector3(0.05f, 0.05f, 0.03f), Palette.TieRed, ArtKit.At(0, 0.43f, FrontZ(0.43f) - 0.01f));
            b.Box(new Vector3(0.06f, 0.26f, 0.02f), Palette.TieRed,
                ArtKit.At(new Vector3(0, 0.27f, FrontZ(0.27f) + 0.012f), new Vector3(-4f, 0, 0)));
        }
        if (Has(Accessories.Badge))
            b.Cylinder(0.035f, 0.015f, 6, Palette.Badge, at: ArtKit.At(new Vector3(0.09f * _g, 0.34f, FrontZ(0.34f) + 0.005f), new Vector3(90f, 0, 0)));
        if (look.Pattern == TopPattern.Uniform)
        {
            // Breast pockets and epaulettes.
            for (var side = -1; side <= 1; side += 2)
            {
                b.Box(new Vector3(0.08f, 0.07f, 0.015f), look.Accent, ArtKit.At(side * 0.1f * _g, 0.27f, FrontZ(0.27f) + 0.004f));
                b.Box(new Vector3(0.09f, 0.02f, 0.1f), look.Accent, ArtKit.At(side * 0.16f * _g, 0.49f, 0));
            }
        }
        return b;
    }

    private const int TorsoSegments = 10;
    private const int LimbSegments = 8;
    private const float Band = 0.06f;

    /// <summary>
    /// Draws the look's pattern on a lathe surface whose rings lie on multiples of <see cref="Band"/> and whose
    /// <paramref name="segments"/> start at angle 0 (depth scaled by <paramref name="depth"/>): both triangles of a face
    /// then fall in the same band and sector, so stripes run straight and checks stay square.
    /// </summary>
    private void Pattern(MeshBuilder b, int first, int segments, float depth)
    {
        var top = look.Top;
        var accent = look.Accent;
        int Ring(Vector3 c) => (int)MathF.Floor(c.Y / Band) & 1;
        int Sector(Vector3 c) => (int)MathF.Floor((MathF.Atan2(c.Z / depth, c.X) + MathF.PI) / (MathF.Tau / segments)) & 1;
        switch (look.Pattern)
        {
            case TopPattern.Stripes:
                b.Recolor((c, _) => Ring(c) == 0 ? top : accent, first);
                break;
            case TopPattern.Plaid:
                b.Recolor((c, _) => (Ring(c) ^ Sector(c)) == 0 ? top : accent, first);
                break;
            case TopPattern.Suit:
                // The shirt shows in a V down the front of the jacket.
                b.Recolor((c, col) => c.Z > 0 && MathF.Abs(c.X) < 0.02f + (c.Y - 0.22f) * 0.35f ? accent : col, first);
                break;
            case TopPattern.Tracksuit:
                b.Recolor((c, col) => MathF.Abs(c.X) > 0.8f * TorsoRadius(c.Y) ? accent : col, first);
                break;
        }
    }

    private MeshBuilder Head()
    {
        var b = new MeshBuilder();
        var c = new Vector3(0, Dim.HeadCentre, 0);
        var r = Dim.HeadRadius;
        b.Cylinder(0.06f, 0.08f, 8, look.Skin, at: ArtKit.At(0, 0.03f, 0));
        b.Sphere(r, 10, 7, look.Skin, at: Matrix4x4.CreateScale(1f, 1.05f, 0.96f) * ArtKit.At(c));
        // Ears, nose, eyes and a smile.
        for (var side = -1; side <= 1; side += 2)
        {
            b.Sphere(0.035f, 6, 3, look.Skin, at: Matrix4x4.CreateScale(0.6f, 1f, 1f) * ArtKit.At(c + new Vector3(side * r, 0, 0)));
            b.Sphere(0.02f, 6, 3, Palette.Eye, at: ArtKit.At(c + new Vector3(side * 0.055f, 0.015f, r * 0.9f)));
            if (Has(Accessories.Cheeks))
                b.Sphere(0.025f, 6, 3, Palette.Cheek, at: Matrix4x4.CreateScale(1f, 0.7f, 0.5f) * ArtKit.At(c + new Vector3(side * 0.08f, -0.04f, r * 0.82f)));
        }
        b.Sphere(0.03f, 6, 3, Palette.Shade(look.Skin, 0.92f), at: ArtKit.At(c + new Vector3(0, -0.02f, r * 0.97f)));
        b.Box(new Vector3(0.06f, 0.012f, 0.02f), Palette.Shade(look.Skin, 0.55f), ArtKit.At(c + new Vector3(0, -0.075f, r * 0.88f)));

        if (Has(Accessories.EyeMask))
        {
            b.Cylinder(r * 1.04f, 0.07f, 10, Palette.ThiefBlack, caps: false, at: Matrix4x4.CreateScale(1f, 1f, 0.96f) * ArtKit.At(c + new Vector3(0, 0.015f, 0)));
            // The eyes show through holes in the mask.
            for (var side = -1; side <= 1; side += 2)
            {
                b.Sphere(0.028f, 6, 3, Palette.ShirtWhite, at: Matrix4x4.CreateScale(1f, 1f, 0.4f) * ArtKit.At(c + new Vector3(side * 0.055f, 0.015f, r * 1.0f)));
                b.Sphere(0.014f, 6, 3, Palette.Eye, at: ArtKit.At(c + new Vector3(side * 0.055f, 0.015f, r * 1.01f + 0.006f)));
            }
        }
        if (Has(Accessories.Glasses))
        {
            for (var side = -1; side <= 1; side += 2)
                b.Ring(0.038f, 0.008f, 10, 4, Palette.Lens, ArtKit.At(c + new Vector3(side * 0.058f, 0.015f, r * 0.98f), new Vector3(90f, 0, 0)));
            b.Box(new Vector3(0.04f, 0.01f, 0.01f), Palette.Lens, ArtKit.At(c + new Vector3(0, 0.02f, r * 1.0f)));
        }
        if (Has(Accessories.Beard))
            b.RoundedBox(new Vector3(0.25f, 0.15f, 0.14f), 0.05f, look.HairColor, ArtKit.At(c + new Vector3(0, -0.09f, 0.08f)));
        if (Has(Accessories.Beard) || Has(Accessories.Moustache))
            b.RoundedBox(new Vector3(0.12f, 0.03f, 0.03f), 0.01f, look.HairColor, ArtKit.At(c + new Vector3(0, -0.05f, r * 0.93f)));

        Hair(b, c, r);
        Hat(b, c, r);
        return b;
    }

    /// <summary>A dome over the head from its crown down to <paramref name="rimDegrees"/> from the top, tipped back by
    /// <paramref name="tiltDegrees"/> so that it sits higher over the face than at the back.</summary>
    private static void Dome(MeshBuilder b, Vector3 centre, float radius, float rimDegrees, float tiltDegrees, Color color)
    {
        const int steps = 5;
        var pts = new LathePoint[steps + 1];
        for (var k = 0; k <= steps; k++)
        {
            var a = rimDegrees * (steps - k) / steps * MathF.PI / 180f;
            pts[k] = new LathePoint(k == steps ? 0 : radius * MathF.Sin(a), radius * MathF.Cos(a), color);
        }
        b.Lathe(pts, 10, at: Matrix4x4.CreateRotationX(-tiltDegrees * MathF.PI / 180f) * ArtKit.At(centre));
    }

    private void Hair(MeshBuilder b, Vector3 c, float r)
    {
        if (look.Hair == HairStyle.None) return;
        // A tight cap is hidden under any hat, so only the parts that stick out are added then.
        if (look.Hat is HatStyle.None or HatStyle.Cowboy) Dome(b, c, r * 1.07f, 100f, 28f, look.HairColor);
        switch (look.Hair)
        {
            case HairStyle.Bun:
                b.Sphere(0.075f, 8, 4, look.HairColor, at: ArtKit.At(c + new Vector3(0, r * 0.95f, -r * 0.45f)));
                break;
            case HairStyle.Ponytail:
                b.Capsule(0.05f, 0.26f, 6, 2, look.HairColor, smooth: false,
                    at: ArtKit.At(c + new Vector3(0, 0.0f, -r * 1.15f), new Vector3(25f, 0, 0)));
                b.Sphere(0.035f, 6, 3, look.Accent, at: ArtKit.At(c + new Vector3(0, 0.11f, -r * 1.02f)));
                break;
            case HairStyle.Long:
                b.RoundedBox(new Vector3(0.3f, 0.3f, 0.1f), 0.04f, look.HairColor, ArtKit.At(c + new Vector3(0, -0.1f, -r * 0.85f)));
                break;
        }
    }

    private void Hat(MeshBuilder b, Vector3 c, float r)
    {
        var hat = look.HatColor;
        switch (look.Hat)
        {
            case HatStyle.Beanie:
                Dome(b, c + new Vector3(0, 0.01f, 0), r * 1.12f, 82f, 12f, hat);
                // The turned-up cuff.
                b.Cylinder(r * 1.14f, 0.05f, 10, Palette.Shade(hat, 0.85f), caps: false,
                    at: ArtKit.At(c + new Vector3(0, 0.035f, -0.01f), new Vector3(-12f, 0, 0)));
                break;
            case HatStyle.Cap:
                Dome(b, c + new Vector3(0, 0.02f, 0), r * 1.1f, 80f, 8f, hat);
                b.RoundedBox(new Vector3(0.22f, 0.02f, 0.14f), 0.008f, look.Top,
                    ArtKit.At(c + new Vector3(0, 0.07f, r * 1.1f), new Vector3(12f, 0, 0)));
                break;
            case HatStyle.Cowboy:
                var band = Palette.LeatherBrown;
                var at = ArtKit.At(c + new Vector3(0, r * 0.55f, -0.01f), new Vector3(-8f, 0, 0));
                LathePoint[] brim = [new(0, -0.01f, hat), new(0.33f, 0.0f, hat), new(0.35f, 0.05f, hat), new(0.31f, 0.02f, hat),
                    new(0.15f, 0.015f, band), new(0.15f, 0.05f, hat), new(0.135f, 0.17f, hat), new(0.06f, 0.15f, hat), new(0, 0.17f, hat)];
                b.Lathe(brim, 12, at: Matrix4x4.CreateScale(1f, 1f, 0.82f) * at);
                break;
            case HatStyle.PoliceCap:
                var crown = ArtKit.At(c + new Vector3(0, r * 0.78f, 0), new Vector3(-6f, 0, 0));
                LathePoint[] cap = [new(0, -0.04f, hat), new(r * 1.06f, -0.04f, Palette.ShoeBlack), new(r * 1.06f, 0.01f, hat),
                    new(r * 1.25f, 0.07f, hat), new(r * 1.22f, 0.1f, hat), new(0, 0.1f, hat)];
                b.Lathe(cap, 12, at: crown);
                b.RoundedBox(new Vector3(0.22f, 0.018f, 0.12f), 0.008f, Palette.ShoeBlack,
                    ArtKit.At(c + new Vector3(0, r * 0.68f, r * 1.02f), new Vector3(14f, 0, 0)));
                b.Box(new Vector3(0.05f, 0.05f, 0.015f), Palette.Badge,
                    ArtKit.At(c + new Vector3(0, r * 0.84f, r * 1.1f), new Vector3(-6f, 0, 0)));
                break;
        }
    }

    private MeshBuilder Arm(bool left)
    {
        var b = new MeshBuilder();
        var len = Dim.ArmLength;
        var rad = Dim.ArmRadius * MathF.Sqrt(_g);
        if (look.ShortSleeves)
        {
            Limb(b, rad * 1.15f, rad, -0.24f, look.Top);
            if (look.Pattern is TopPattern.Stripes or TopPattern.Plaid) Pattern(b, 0, LimbSegments, 1f);
            Limb(b, rad * 0.85f, -0.2f, -len + 0.02f, look.Skin);
        }
        else
        {
            Limb(b, rad, rad, -len + 0.02f, look.Top);
            if (look.Pattern is TopPattern.Stripes or TopPattern.Plaid) Pattern(b, 0, LimbSegments, 1f);
            if (look.Pattern == TopPattern.Suit)
                b.Cylinder(rad * 1.04f, 0.04f, 8, look.Accent, caps: false, at: ArtKit.At(0, -len + 0.05f, 0));
            if (look.Pattern == TopPattern.Tracksuit)
                b.Box(new Vector3(0.014f, len * 0.8f, 0.03f), look.Accent, ArtKit.At((left ? 1 : -1) * rad * 0.97f, -len * 0.45f, 0));
        }
        b.Sphere(0.065f, 8, 4, look.Skin, at: ArtKit.At(0, -len - 0.02f, 0));
        var hand = new Vector3(0, -len - 0.05f, 0);
        if (!left && Has(Accessories.Briefcase))
        {
            b.RoundedBox(new Vector3(0.1f, 0.3f, 0.4f), 0.03f, Palette.LeatherBrown, ArtKit.At(hand + new Vector3(0, -0.18f, 0)));
            b.Box(new Vector3(0.03f, 0.05f, 0.12f), Palette.ShoeBlack, ArtKit.At(hand + new Vector3(0, -0.01f, 0)));
        }
        if (!left && Has(Accessories.Sack))
        {
            // Swag over the shoulder would hide the stripes; carried low, it reads at once.
            LathePoint[] sack = [new(0, -0.36f, Palette.HatTan), new(0.17f, -0.3f, Palette.HatTan), new(0.19f, -0.15f, Palette.HatTan),
                new(0.1f, -0.03f, Palette.HatTan), new(0.04f, 0.02f, Palette.LeatherBrown), new(0.06f, 0.07f, Palette.HatTan), new(0, 0.08f, Palette.HatTan)];
            b.Lathe(sack, 9, at: ArtKit.At(hand + new Vector3(-0.12f, -0.04f, -0.04f)));
        }
        return b;
    }

    /// <summary>A round limb from <paramref name="top"/> (rounded) down to <paramref name="bottom"/> (flat), with its
    /// rings on multiples of <see cref="Band"/> so that stripes and checks have bands to fall on.</summary>
    private static void Limb(MeshBuilder b, float radius, float top, float bottom, Color color)
    {
        var pts = new List<LathePoint> { new(0, bottom, color), new(radius * 0.9f, bottom, color), new(radius, bottom + 0.01f, color) };
        var end = top - radius * 0.5f;
        for (var y = MathF.Ceiling((bottom + 0.02f) / Band) * Band; y < end - 0.01f; y += Band) pts.Add(new LathePoint(radius, y, color));
        pts.Add(new LathePoint(radius, end, color));
        pts.Add(new LathePoint(radius * 0.7f, top - radius * 0.1f, color));
        pts.Add(new LathePoint(0, top, color));
        b.Lathe(pts.ToArray(), LimbSegments);
    }

    private MeshBuilder Leg()
    {
        var b = new MeshBuilder();
        var len = Dim.LegLength;
        var rad = Dim.LegRadius * MathF.Sqrt(_g);
        var cloth = look.Skirt ? Palette.Mix(look.Skin, Palette.HairGrey, 0.3f) : look.Bottom;
        Limb(b, rad, rad * 0.6f, -len - 0.02f, cloth);
        if (look.Bottom.Equals(Palette.DenimBlue) && !look.Skirt)
            b.Cylinder(rad * 1.08f, 0.05f, 8, Palette.Shade(look.Bottom, 1.25f), caps: false, at: ArtKit.At(0, -len + 0.06f, 0));
        var shoe = new Vector3(0.13f, 0.09f, 0.26f);
        b.RoundedBox(shoe, 0.035f, look.Shoes, ArtKit.At(0, -len - 0.035f, 0.045f));
        if (look.Shoes.Equals(Palette.SneakerWhite))
            b.Box(new Vector3(0.135f, 0.025f, 0.265f), Palette.Shade(look.Top, 0.95f), ArtKit.At(0, -len - 0.068f, 0.045f));
        return b;
    }
}
