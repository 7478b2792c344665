using Kerbside.Engine;
using Kerbside.Art;

/// <summary>The coin stations' pictures, drawn once: a gold coin with a rim and a ring.</summary>
public static class CoinPictures
{
    private static readonly Lazy<Sprite> s_Disc = new(() => Sprite.FromFunction("toolkit-coin", 48, 48, (x, y) =>
    {
        var r = Radius(x, y, 48);
        if (r > 23.5f) return Color.Clear;
        var edge = Math.Clamp(23.5f - r, 0f, 1f);
        var c = r > 19 ? Color.FromHex("#E0A020") : r > 17 ? Color.FromHex("#FFE38A") : UiPalette.CoinGold;
        return c.WithAlpha(edge);
    }));

    private static readonly Lazy<Sprite> s_Ring = new(() => Sprite.FromFunction("toolkit-ring", 64, 64, (x, y) =>
    {
        var r = Radius(x, y, 64);
        var d = MathF.Abs(r - 27f);
        return d > 4.5f ? Color.Clear : Color.White.WithAlpha(Math.Clamp(4.5f - d, 0f, 1f));
    }));

    /// <summary>A gold coin (white where tinted by a coin colour would hide it, so it takes the tint well).</summary>
    public static Sprite Disc => s_Disc.Value;

    /// <summary>A thin white ring, tinted by the sprite's colour.</summary>
    public static Sprite Ring => s_Ring.Value;

    private static float Radius(int x, int y, int side)
    {
        var c = side / 2f - 0.5f;
        return MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
    }
}
