using Kerbside.Engine;

namespace Kerbside.Art;

/// <summary>
/// The interface's colours, shared by the dealership's screens, the performance games and the galleries: ink for
/// text, the orange accent of buttons, white cards on light tracks, green for good and coral for poor, and the coin
/// yellows. The models' colours are in <see cref="Palette"/>.
/// </summary>
public static class UiPalette
{
    /// <summary>Text and outlines on light cards.</summary>
    public static readonly Color Ink = Color.FromHex("#22304A");

    /// <summary>Buttons and highlights; <see cref="AccentDark"/> outlines text on them.</summary>
    public static readonly Color Accent = Color.FromHex("#FF8A1F");
    public static readonly Color AccentDark = Color.FromHex("#C2570A");

    public static readonly Color Blue = Color.FromHex("#3D7BFF");
    public static readonly Color Violet = Color.FromHex("#B06BFF");
    public static readonly Color Card = Color.FromHex("#FFFFFF");

    /// <summary>The empty part of bars and sliders.</summary>
    public static readonly Color Track = Color.FromHex("#E4E9F2");

    /// <summary>Switched off, crossed out or not yet reached.</summary>
    public static readonly Color Idle = Color.FromHex("#9AA3B5");

    /// <summary>Done, won, in range.</summary>
    public static readonly Color Good = Color.FromHex("#3DCB7A");

    /// <summary>Missed, lost, out of range.</summary>
    public static readonly Color Poor = Color.FromHex("#FF6A4D");

    /// <summary>A coin drawn flat on the interface.</summary>
    public static readonly Color CoinGold = Color.FromHex("#FFC83D");

    /// <summary>Coins and money bursts in the world.</summary>
    public static readonly Color CoinYellow = Color.FromHex("#FFD54A");

    /// <summary>The dealership's deal colours: a profit, a loss, and the coin badge that flies to the balance.</summary>
    public static readonly Color Profit = Color.FromHex("#2FB36D");
    public static readonly Color Loss = Color.FromHex("#E5484D");
    public static readonly Color DealGold = Color.FromHex("#FFC93C");

    /// <summary>The dark translucent plate under the balance and the badges over the scene.</summary>
    public static readonly Color Plate = Color.FromHex("#1E2A3AE0");
}
