using Kerbside.Engine;

namespace Kerbside.Art;

/// <summary>
/// The game's colours: a bright, saturated low-poly family. Models carry their colours in their vertices and
/// draw with one of the few shared <see cref="Materials"/>, so that the static batcher can merge them.
/// <list type="bullet">
/// <item><see cref="Paint(CarCategory)"/> is a category's clean paint, <see cref="DullPaint(CarCategory)"/> the same paint
/// faded on a car waiting for repair;</item>
/// <item><see cref="Shade"/>, <see cref="Mix"/> and <see cref="Faded"/> derive tones.</item>
/// </list>
/// </summary>
public static class Palette
{
    // Car paints by category: clean, and the second colour of the car's trim or stripes.
    public static readonly Color SedanRed = Color.FromHex("#E8433A");
    public static readonly Color MuscleOrange = Color.FromHex("#FF8A1F");
    public static readonly Color ConvertibleTeal = Color.FromHex("#1FC8B4");
    public static readonly Color SportsYellow = Color.FromHex("#FFD21F");
    public static readonly Color HatchbackBlue = Color.FromHex("#4A8BFF");
    public static readonly Color StripeWhite = Color.FromHex("#F7F4EA");
    public static readonly Color StripeBlack = Color.FromHex("#23262E");

    // Car parts.
    public static readonly Color Chrome = Color.FromHex("#DCE6F0");
    public static readonly Color DullMetal = Color.FromHex("#7D7B76");
    public static readonly Color Tyre = Color.FromHex("#2A2A30");
    public static readonly Color Rim = Color.FromHex("#C9D2DC");
    public static readonly Color RustyRim = Color.FromHex("#8A6A52");
    public static readonly Color Hub = Color.FromHex("#6E7A88");
    public static readonly Color Glass = Color.FromHex("#8FD8FF");
    public static readonly Color CrackedGlass = Color.FromHex("#9DA9AE");
    public static readonly Color Crack = Color.FromHex("#EEF3F3");
    public static readonly Color Headlight = Color.FromHex("#FFF6C8");
    public static readonly Color DeadHeadlight = Color.FromHex("#B8B09A");
    public static readonly Color Taillight = Color.FromHex("#FF2E4C");
    public static readonly Color Interior = Color.FromHex("#3A3440");
    public static readonly Color Seat = Color.FromHex("#7A4B33");
    public static readonly Color Underside = Color.FromHex("#2E2E34");
    public static readonly Color Rust = Color.FromHex("#A0522D");
    public static readonly Color RustDark = Color.FromHex("#6E3516");
    public static readonly Color Primer = Color.FromHex("#9C9C94");
    public static readonly Color Soot = Color.FromHex("#38342F");

    // People.
    public static readonly Color SkinLight = Color.FromHex("#F6D2B4");
    public static readonly Color SkinWarm = Color.FromHex("#E8B48A");
    public static readonly Color SkinTan = Color.FromHex("#C98E5E");
    public static readonly Color SkinBrown = Color.FromHex("#8D5A3B");
    public static readonly Color SkinDeep = Color.FromHex("#5E3B27");
    public static readonly Color HairBlack = Color.FromHex("#1E1B1C");
    public static readonly Color HairBrown = Color.FromHex("#6B4226");
    public static readonly Color HairGinger = Color.FromHex("#C4622D");
    public static readonly Color HairGrey = Color.FromHex("#D8D8DE");
    public static readonly Color HairBlonde = Color.FromHex("#F0C860");
    public static readonly Color SuitNavy = Color.FromHex("#2C3A5E");
    public static readonly Color ShirtWhite = Color.FromHex("#F4F6FA");
    public static readonly Color TieRed = Color.FromHex("#D62D3A");
    public static readonly Color CardiganLilac = Color.FromHex("#B58AD8");
    public static readonly Color SkirtPlum = Color.FromHex("#7A3E6E");
    public static readonly Color FlannelGreen = Color.FromHex("#2F8F5B");
    public static readonly Color FlannelDark = Color.FromHex("#1D5C3A");
    public static readonly Color BeanieMustard = Color.FromHex("#E0A526");
    public static readonly Color DenimBlue = Color.FromHex("#3D6BB3");
    public static readonly Color TrackPink = Color.FromHex("#FF5FA2");
    public static readonly Color TrackWhite = Color.FromHex("#FFFFFF");
    public static readonly Color LeggingsGrey = Color.FromHex("#4B4F5C");
    public static readonly Color PlaidRed = Color.FromHex("#C8302F");
    public static readonly Color PlaidDark = Color.FromHex("#6E1B1B");
    public static readonly Color HatTan = Color.FromHex("#B98A4E");
    public static readonly Color LeatherBrown = Color.FromHex("#6A4024");
    public static readonly Color ShoeBlack = Color.FromHex("#222226");
    public static readonly Color SneakerWhite = Color.FromHex("#F2F2F2");
    public static readonly Color ThiefBlack = Color.FromHex("#18181C");
    public static readonly Color ThiefStripe = Color.FromHex("#F2F2EE");
    public static readonly Color PoliceBlue = Color.FromHex("#1F4FB8");
    public static readonly Color PoliceDark = Color.FromHex("#163780");
    public static readonly Color Badge = Color.FromHex("#FFCF3A");
    public static readonly Color Lens = Color.FromHex("#26303A");
    public static readonly Color Eye = Color.FromHex("#1B1B20");
    public static readonly Color Cheek = Color.FromHex("#F09A8A");

    // Places.
    public static readonly Color Asphalt = Color.FromHex("#4A4D57");
    public static readonly Color AsphaltDark = Color.FromHex("#3B3E47");
    public static readonly Color LinePaint = Color.FromHex("#F5F5F0");
    public static readonly Color LineYellow = Color.FromHex("#FFD447");
    public static readonly Color Kerb = Color.FromHex("#C9C6BD");
    public static readonly Color KerbRed = Color.FromHex("#E04646");
    public static readonly Color Pavement = Color.FromHex("#D9D3C5");
    public static readonly Color Grass = Color.FromHex("#6CCB5F");
    public static readonly Color GrassDark = Color.FromHex("#4FA748");
    public static readonly Color Leaf = Color.FromHex("#3FB85C");
    public static readonly Color LeafDark = Color.FromHex("#2B8F45");
    public static readonly Color Bark = Color.FromHex("#8B5A3C");
    public static readonly Color ShopWall = Color.FromHex("#FFF1D6");
    public static readonly Color ShopTrim = Color.FromHex("#FF6B4A");
    public static readonly Color SignBoard = Color.FromHex("#1E5EFF");
    public static readonly Color Awning = Color.FromHex("#FF4D5E");
    public static readonly Color Wood = Color.FromHex("#C88A55");
    public static readonly Color WoodDark = Color.FromHex("#8E5B34");
    public static readonly Color Till = Color.FromHex("#5B6270");
    public static readonly Color Screen = Color.FromHex("#7CF2C8");
    public static readonly Color WorkshopFloor = Color.FromHex("#8A95A3");
    public static readonly Color WorkshopFloorLine = Color.FromHex("#F2C230");
    public static readonly Color WorkshopWall = Color.FromHex("#DCE3EA");
    public static readonly Color WorkshopWallLow = Color.FromHex("#5C7FA8");
    public static readonly Color Pegboard = Color.FromHex("#B98A5A");
    public static readonly Color Lamp = Color.FromHex("#FFF8E0");
    public static readonly Color PodiumTop = Color.FromHex("#3A3F4C");
    public static readonly Color PodiumSide = Color.FromHex("#262A33");
    public static readonly Color PodiumLight = Color.FromHex("#38E1FF");
    public static readonly Color Coin = Color.FromHex("#FFC93A");
    public static readonly Color CoinDark = Color.FromHex("#E09A12");
    public static readonly Color ConeOrange = Color.FromHex("#FF6A1A");
    public static readonly Color ToolRed = Color.FromHex("#E53935");
    public static readonly Color ToolYellow = Color.FromHex("#FFC21A");
    public static readonly Color ToolBlack = Color.FromHex("#2B2B30");
    public static readonly Color Steel = Color.FromHex("#B5BFC9");
    public static readonly Color FlagRed = Awning;
    public static readonly Color FlagYellow = SportsYellow;
    public static readonly Color FlagTeal = ConvertibleTeal;
    public static readonly Color FlagBlue = HatchbackBlue;

    /// <summary>Bunting and flag colours in the order they repeat: the awning's red and three of the car paints.</summary>
    public static IReadOnlyList<Color> Flags { get; } = [FlagRed, FlagYellow, FlagTeal, FlagBlue];

    /// <summary>The clean paint of a category (a <c>NONE</c> car is the blue hatchback).</summary>
    public static Color Paint(CarCategory category) => category switch
    {
        CarCategory.SEDAN => SedanRed,
        CarCategory.MUSCLE => MuscleOrange,
        CarCategory.CONVERTIBLE => ConvertibleTeal,
        CarCategory.SPORTS => SportsYellow,
        _ => HatchbackBlue,
    };

    /// <summary>The same paint, faded and greyed by years in the sun.</summary>
    public static Color DullPaint(CarCategory category) => Faded(Paint(category));

    /// <summary>Less saturated and darker: 55 % of the colour's saturation, 78 % of its brightness.</summary>
    public static Color Faded(Color c)
    {
        var grey = (c.R + c.G + c.B) / 3f;
        return Shade(Mix(new Color(grey, grey, grey, c.A), c, 0.55f), 0.78f);
    }

    /// <summary>Brightness times <paramref name="factor"/> (clamped to 0..1).</summary>
    public static Color Shade(Color c, float factor) =>
        new(Math.Clamp(c.R * factor, 0, 1), Math.Clamp(c.G * factor, 0, 1), Math.Clamp(c.B * factor, 0, 1), c.A);

    /// <summary><paramref name="a"/> at t = 0, <paramref name="b"/> at t = 1.</summary>
    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
}

/// <summary>
/// The shared material presets. Colour lives in the vertices, so every preset's tint is white; they differ in
/// gloss and emission. The instances are shared by all models (that is what lets the static batcher merge
/// renderers), so never change one in place: give a renderer its own <c>new Material(...)</c> to fade or tint it.
/// </summary>
public static class Materials
{
    /// <summary>Fresh paint, chrome and glass: a strong highlight.</summary>
    public static Material GlossyPaint { get; } = new("glossy paint", Color.White, gloss: 0.85f);

    /// <summary>Old paint: almost no highlight.</summary>
    public static Material DullPaint { get; } = new("dull paint", Color.White, gloss: 0.08f);

    /// <summary>Skin, cloth, wood, asphalt: the everyday surface.</summary>
    public static Material Matte { get; } = new("matte", Color.White, gloss: 0.15f);

    /// <summary>Tools, the till, podium tops: a moderate sheen.</summary>
    public static Material Satin { get; } = new("satin", Color.White, gloss: 0.45f);

    /// <summary>Lamps, light strips, the podium's rim light: shown at full colour whatever the light.</summary>
    public static Material Lamp { get; } = new("lamp", Color.White, gloss: 0f, emission: 1f);

    /// <summary>Shop windows: bright and glossy, lit a little from inside.</summary>
    public static Material ShopGlass { get; } = new("shop glass", Color.White, gloss: 0.9f, emission: 0.25f);
}
