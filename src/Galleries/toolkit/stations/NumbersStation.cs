/*
 * Demonstrates the MathFunction helpers in two independent halves. In the first, a slider position
 * goes through Amount and comes out as two currency texts, with a log line when the suffix
 * changes. In the second, Build makes four handles and a fixed grid of dots, and Draw runs every
 * frame to read the handles, ask the three geometry tests and recolour the board. Draw finds the
 * points by index, so the handles must be added in the order A, B, C, D.
 */
using System.Globalization;
using System.Numerics;
using com.brindlecove.Math;
using Kerbside.Engine;
using Kerbside.Art;

/// <summary>
/// Numbers and geometry: a number dragged from 0 to beyond a quintillion with both currency texts, and four draggable
/// points: segment AB turns red where it crosses CD, C and D are green on the same side of line AB and orange on
/// opposite sides, and D turns purple inside triangle ABC.
/// </summary>
public sealed class NumbersStation : ToolkitStation
{
    private static readonly Color s_Plain = Color.FromHex("#9AA9C4");
    private static readonly Color s_Cross = Color.FromHex("#FF4D5E");
    private static readonly Color s_Same = UiPalette.Good;
    private static readonly Color s_Opposite = UiPalette.Accent;
    private static readonly Color s_Inside = UiPalette.Violet;
    private static readonly Color s_Edge = Color.FromHex("#C9D3E6");

    /// <summary>
    /// Sizes the dot grid in Build and the loop in Draw, so the two can't disagree.
    /// </summary>
    private const int DotsPerSegment = 12;

    private ToolkitSlider? m_Amount;
    private readonly List<ToolkitDraggable> m_Points = new();
    /// <summary>
    /// The verdict last seen by Draw; null until its first run, which lets that run store a result
    /// without logging it.
    /// </summary>
    private (bool Cross, int Side, bool Inside)? m_Last;

    public override string Title => "Numbers & geometry";

    public override string About =>
        "Both currency texts abbreviate each power of a thousand (K, M, B, T, Qd, Qt). AB turns red when it crosses CD; " +
        "C and D are green on one side of AB, orange apart; D is purple inside ABC.";

    public override void Build(StationKit kit)
    {
        var texts = kit.Panel("Currency", 150);
        var plain = ToolkitUi.Text(texts, "Decimal", "", 56, ToolkitUi.Ink, new Vector2(-250, 10), new Vector2(460, 80));
        var whole = ToolkitUi.Text(texts, "Whole", "", 56, ToolkitUi.Accent, new Vector2(250, 10), new Vector2(460, 80));
        ToolkitUi.Text(texts, "DecimalCaption", "GetCurrencyInFormat", 26, ToolkitUi.Muted, new Vector2(-250, -50), new Vector2(460, 40));
        ToolkitUi.Text(texts, "WholeCaption", "…InNonDecimal", 26, ToolkitUi.Muted, new Vector2(250, -50), new Vector2(460, 40));
        // The currency texts follow the user's culture, while the slider's own caption and
        // Amount's G4 text there use the invariant one.
        var culture = CultureInfo.CurrentCulture;
        m_Amount = kit.Slider("Amount", 0, 1, 0.2f, t => Amount(t).ToString("G4", CultureInfo.InvariantCulture), t =>
        {
            var amount = Amount(t);
            // Kept before the text is overwritten, to compare suffixes below. It is empty on the
            // first fill, which therefore logs nothing; going from 1K to 3K logs nothing either.
            var before = whole.Text;
            plain.Text = MathFunction.CurrencyText(amount, culture);
            whole.Text = MathFunction.WholeCurrencyText(amount, culture);
            // A new suffix (or none) is worth a line in the log.
            if (before.Length > 0 && Suffix(before) != Suffix(whole.Text))
                kit.Log($"GetCurrencyInFormat({amount:G4}) = {plain.Text}, InNonDecimal = {whole.Text}");
        });
        // A position of 0.2 gives 10^(-1 + 4) = 1000, the first amount with a thousands suffix.
        m_Amount.SetValue(0.2f);
        var amountSlider = m_Amount;
        kit.Ui.AddComponent<ToolkitStartAction>(a => a.action = () => kit.Log(
            $"GetCurrencyInFormat({Amount(amountSlider.Value):G4}) = {plain.Text}"));

        var board = kit.Panel("Board", 430, ToolkitUi.Night.WithAlpha(0.9f));
        // Images are made once and only moved and recoloured later. The 5 has to cover the
        // segments listed in Draw: one more there would index past this array.
        var dots = new Image[5, DotsPerSegment];
        // Segments 0 and 1 are AB and CD, drawn with dots of 16; the triangle's edges get 10.
        for (var s = 0; s < 5; s++)
            for (var i = 0; i < DotsPerSegment; i++)
                dots[s, i] = ToolkitUi.Box(board, $"Dot {s}.{i}", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(s < 2 ? 16 : 10, s < 2 ? 16 : 10),
                    s_Plain, 8, raycast: false).GetComponent<Image>()!;
        Vector2[] starts = [new(-330, 120), new(250, -130), new(-250, -140), new(300, 140)];
        string[] names = ["A", "B", "C", "D"];
        for (var i = 0; i < 4; i++)
        {
            var drag = new Vector2[] { new(120, -60), new(-80, 100), new(200, 160), new(-420, -170) }[i];
            // The move callback is empty because Draw reads the positions every frame. C and D
            // start in the "same side" colour only until the first Draw.
            var handle = kit.Handle(board, "Point " + names[i], starts[i], 70, i < 2 ? ToolkitUi.Blue : s_Same, _ => { }, drag);
            ToolkitUi.Text(handle.GameObject, "Name", names[i], 38, Color.White, Vector2.Zero, new Vector2(70, 70));
            m_Points.Add(handle);
        }
        var verdict = kit.Label("", 32, ToolkitUi.Ink, 60);
        board.AddComponent<ToolkitEveryFrame>(f => f.action = () => Draw(kit, dots, verdict));
    }

    /// <summary>
    /// Keeps the letters alone, so "12.5K" gives "K" and a plain "999" gives an empty string.
    /// </summary>
    private static string Suffix(string text) => new(text.Where(char.IsLetter).ToArray());

    /// <summary>The slider's fraction as an amount: 0 at the left, then from 0.1 up to 1e19, ten times per twentieth.</summary>
    public static double Amount(float t) => t <= 0 ? 0 : Math.Round(Math.Pow(10, -1 + 20 * t), 2);

    private void Draw(StationKit kit, Image[,] dots, Label verdict)
    {
        // In the order A, B, C, D. At the starting positions AB and CD cross, C and D lie on
        // opposite sides of AB, and D is outside the triangle.
        var p = m_Points.Select(h => h.Position).ToArray();
        var cross = MathFunction.IsTwoLineIntersected(p[0], p[1], p[2], p[3]);
        var side = MathFunction.IsTwoPointOnTheSameSide(p[0], p[1], p[2], p[3]);
        var inside = MathFunction.IsPointInsideTriangle(p[0], p[1], p[2], p[3], 0.001f);
        (Vector2 From, Vector2 To, Color Color)[] segments =
        [
            (p[0], p[1], cross ? s_Cross : s_Plain), (p[2], p[3], cross ? s_Cross : s_Plain),
            (p[1], p[2], s_Edge.WithAlpha(0.5f)), (p[2], p[0], s_Edge.WithAlpha(0.5f)), (p[0], p[1], s_Edge.WithAlpha(0f)),
        ];
        for (var s = 0; s < segments.Length; s++)
            for (var i = 0; i < DotsPerSegment; i++)
            {
                // The half step centres the dots within twelve equal parts, from about 0.04 to
                // 0.96, so none sits on an end point under a handle.
                var t = (i + 0.5f) / DotsPerSegment;
                dots[s, i].RectTransform.AnchoredPosition = Vector2.Lerp(segments[s].From, segments[s].To, t);
                dots[s, i].Color = segments[s].Color;
            }
        // Only the sign counts: positive is the same side, negative opposite sides, and zero means
        // on the line, shown in white.
        var sideColor = side > 0 ? s_Same : side < 0 ? s_Opposite : Color.White;
        m_Points[2].GetComponent<Image>()!.Color = sideColor;
        // Being inside the triangle takes precedence over the side colour, and only for D.
        m_Points[3].GetComponent<Image>()!.Color = inside ? s_Inside : sideColor;
        verdict.Text = $"{(cross ? "AB crosses CD" : "no crossing")} · C, D {(side > 0 ? "same side" : side < 0 ? "opposite sides" : "on the line")} · D {(inside ? "inside" : "outside")} ABC";
        var now = (cross, side, inside);
        // Draw runs every frame, so comparing the three results as one tuple keeps the log to
        // actual changes.
        if (m_Last != now)
        {
            if (m_Last is not null)
                kit.Log($"IsTwoLineIntersected = {cross}, IsTwoPointOnTheSameSide = {side}, IsPointInsideTriangle = {inside}");
            m_Last = now;
        }
    }
}
