using System.Globalization;
using System.Numerics;
using Kerbside.Engine;
using com.brindlecove.GameplayService;

namespace com.brindlecove.Math;

/// <summary>
/// Small numeric services of the toolkit, a scene singleton that survives scene loads: the short currency text of the
/// coin and point counters (one suffix per power of a thousand), a two-segment easing curve, weighted-choice bounds, a
/// contrast intensity, 2D line and triangle tests, and clamping a position into the camera's view. The line tests
/// work with cross products, so lines parallel to an axis or through the origin answer like any other.
/// </summary>
public sealed class MathFunction : Component
{
    private static readonly (double Threshold, string Suffix)[] s_suffixes =
    [
        (1e18, "Qt"), (1e15, "Qd"), (1e12, "T"), (1e9, "B"), (1e6, "M"), (1e3, "K"),
    ];

    public Kerbside.Engine.Camera? m_CameraReference;
    public Vector2 m_CameraPosition;
    public float m_CameraOrthographicSize;
    public Vector2 m_ViewBoundary;

    /// <summary>The live instance of the running engine, or null.</summary>
    public static MathFunction? Instance => Singleton<MathFunction>.Current;

    public static MathFunction? InstanceIn(EngineCore engine) => Singleton<MathFunction>.In(engine);

    protected override void Awake()
    {
        m_CameraReference = Engine.Cameras.Main;
        if (!Engine.Singletons.TryClaim(this))
        {
            GameObject.Destroy();
            return;
        }
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad();
    }

    // ---- currency text ----------------------------------------------------------------------------------------

    /// <summary>"0" for zero; below a thousand the amount with two decimals and no leading zero ("#.00"); from a
    /// thousand up the amount divided by its power of a thousand, the same way, with its suffix. The decimal separator
    /// is the current culture's.</summary>
    public string GetCurrencyInFormat(double t_AmountOfCurrency) => CurrencyText(t_AmountOfCurrency, CultureInfo.CurrentCulture);

    /// <summary>As <see cref="GetCurrencyInFormat"/> with whole numbers, halves rounded away from zero.</summary>
    public string GetCurrencyInFormatInNonDecimal(double t_AmountOfCurrency) => WholeCurrencyText(t_AmountOfCurrency, CultureInfo.CurrentCulture);

    public static string CurrencyText(double amount, IFormatProvider culture)
    {
        if (amount == 0) return "0";
        foreach (var (threshold, suffix) in s_suffixes)
            if (amount >= threshold) return (amount / threshold).ToString("#.00", culture) + suffix;
        return amount.ToString("#.00", culture);
    }

    public static string WholeCurrencyText(double amount, IFormatProvider culture)
    {
        if (amount == 0) return "0";
        foreach (var (threshold, suffix) in s_suffixes)
            if (amount >= threshold) return Whole(amount / threshold, culture) + suffix;
        return Whole(amount, culture);

        static string Whole(double v, IFormatProvider c) => System.Math.Round(v, MidpointRounding.AwayFromZero).ToString("F0", c);
    }

    // ---- curves and weights -----------------------------------------------------------------------------------

    public float SmoothTransitionCurve(float t_Value) => SmoothTransitionCurve(t_Value, 0.66f, 0.33f, 0f);

    public float SmoothTransitionCurve(float t_Value, float t_ValueBoost) => SmoothTransitionCurve(t_Value, 0.66f, 0.33f, t_ValueBoost);

    /// <summary>Rises linearly from 0 to <paramref name="t_ValueTillSaturationPoint"/> at the saturation point, then
    /// to 1 at 1; the boost is added to the input first, which is capped at 1.</summary>
    public float SmoothTransitionCurve(float t_Value, float t_SaturationPoint, float t_ValueTillSaturationPoint, float t_ValueBoost) =>
        TwoSegmentCurve(t_Value, t_SaturationPoint, t_ValueTillSaturationPoint, t_ValueBoost);

    public static float TwoSegmentCurve(float value, float saturation, float atSaturation, float boost)
    {
        var v = MathF.Min(value + boost, 1f);
        if (v <= saturation)
            return atSaturation * Fraction(v, saturation);
        return atSaturation + (1f - atSaturation) * Fraction(v - saturation, 1f - saturation);

        static float Fraction(float a, float b) => b > 0 ? System.Math.Clamp(a / b, 0f, 1f) : 1f;
    }

    /// <summary>
    /// Each weight's share of the unit interval, in input order: the largest weight's share starts at 0, the next
    /// largest follows, and so on (equal weights in input order from the top down); the shares tile 0..1. A missing
    /// list gives none; weights that add up to zero (or less) give empty shares and an error.
    /// </summary>
    public PriorityBound[] GetPriorityBound(IReadOnlyList<float>? priorityList) => PriorityBounds(priorityList, Engine.Log);

    public static PriorityBound[] PriorityBounds(IReadOnlyList<float>? weights, Log? log)
    {
        if (weights is null || weights.Count == 0) return [];
        double sum = 0;
        foreach (var w in weights) sum += w;
        var bounds = new PriorityBound[weights.Count];
        if (!(sum > 0) || !double.IsFinite(sum))
        {
            log?.Error($"The weights add up to {sum}; a weighted draw needs a positive total, so every share is empty.");
            return bounds;
        }
        var sorted = weights.ToArray();
        Array.Sort(sorted);
        var used = new bool[sorted.Length];
        for (var i = 0; i < weights.Count; i++)
        {
            var at = -1;
            for (var j = 0; j < sorted.Length; j++)
                if (!used[j] && sorted[j] == weights[i]) { at = j; break; }
            used[at] = true;
            double above = 0;
            for (var j = at + 1; j < sorted.Length; j++) above += sorted[j];
            bounds[i] = new PriorityBound((float)(above / sum), (float)((above + weights[i]) / sum));
        }
        return bounds;
    }

    /// <summary>More intensity for darker colours: from (1 − variation) × max at white to max at black.</summary>
    public float GetColorIntensityBasedOnContrast(Color t_ColorValue, float t_MaxIntensity, float t_Variation)
    {
        var luminance = 0.299f * t_ColorValue.R + 0.587f * t_ColorValue.G + 0.114f * t_ColorValue.B;
        var t = TwoSegmentCurve(1f - luminance, 0.33f, 0.66f, 0f);
        var low = (1f - t_Variation) * t_MaxIntensity;
        return low + (t_MaxIntensity - low) * t;
    }

    // ---- vectors and geometry ---------------------------------------------------------------------------------

    public Vector2 ConvertUnitVectorToVector(Vector2 v) => v;

    public Vector3 ConvertUnitVectorToVector(Vector3 v) => v;

    /// <summary>The difference divided by the sum of its components' sizes; zero when the points are the same.</summary>
    public static Vector3 GetUnitVector(Vector3 startingPosition, Vector3 targetPosition)
    {
        var d = targetPosition - startingPosition;
        var sum = MathF.Abs(d.X) + MathF.Abs(d.Y) + MathF.Abs(d.Z);
        return sum > 0 ? d / sum : Vector3.Zero;
    }

    /// <summary>Degrees from the positive x axis, counter-clockwise, 0 up to 360; 0 for a zero direction.</summary>
    public static float GetRotationInDegree(Vector2 t_DirectionVector)
    {
        var length = t_DirectionVector.Length();
        if (!(length > 0)) return 0f;
        var angle = MathF.Acos(System.Math.Clamp(t_DirectionVector.X / length, -1f, 1f)) * 180f / MathF.PI;
        return t_DirectionVector.Y >= 0 ? angle : 360f - angle;
    }

    public static float GetRotationInRadian(Vector2 t_DirectionVector) => GetRotationInDegree(t_DirectionVector) * 3.1415927f / 180f;

    /// <summary>The slope (infinite for a vertical line, NaN for one point).</summary>
    public static float GetTangent(Vector2 t_Point1, Vector2 t_Point2) => (t_Point2.Y - t_Point1.Y) / (t_Point2.X - t_Point1.X);

    /// <summary>The line's intercepts (x where y is 0, y where x is 0), from its slope and the first point (or the
    /// second). A line parallel to an axis has no intercept on the other: that one is infinite.</summary>
    public static Vector2 GetLineEquationOfTwoPoint(Vector2 t_Point1, Vector2 t_Point2, bool t_UsePoint1ForSlopeCalculation) =>
        Intercepts(GetTangent(t_Point1, t_Point2), t_UsePoint1ForSlopeCalculation ? t_Point1 : t_Point2);

    /// <summary>The intercepts of the line through <paramref name="t_IntersectedPoint"/> at a right angle to the line
    /// through the two points (slope −1 / slope).</summary>
    public static Vector2 GetPerpendiculerLineEquationAtCertainPoint(Vector2 t_Point1, Vector2 t_Point2, Vector2 t_IntersectedPoint) =>
        Intercepts(-1f / GetTangent(t_Point1, t_Point2), t_IntersectedPoint);

    private static Vector2 Intercepts(float m, Vector2 p)
    {
        if (float.IsInfinity(m)) return new Vector2(p.X, float.PositiveInfinity);
        if (m == 0) return new Vector2(float.PositiveInfinity, p.Y);
        return new Vector2(p.X - p.Y / m, p.Y - m * p.X);
    }

    /// <summary>1 when both points lie on the same side of the line through the first two, −1 on opposite sides, 0
    /// when either lies on it (or the line is a point).</summary>
    public static int IsTwoPointOnTheSameSide(Vector2 t_Point1ForLine, Vector2 t_Point2ForLine, Vector2 t_Point1, Vector2 t_Point2)
    {
        var along = t_Point2ForLine - t_Point1ForLine;
        var a = Cross(along, t_Point1 - t_Point1ForLine);
        var b = Cross(along, t_Point2 - t_Point1ForLine);
        var product = a * b;
        return product > 0 ? 1 : product < 0 ? -1 : 0;
    }

    /// <summary>Whether segment p1–p2 crosses segment p3–p4; touching counts (a shared end), parallel segments never.</summary>
    public static bool IsTwoLineIntersected(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4)
    {
        var d = (p2.Y - p1.Y) * (p4.X - p3.X) - (p2.X - p1.X) * (p4.Y - p3.Y);
        if (d == 0) return false;
        var ua = ((p3.Y - p1.Y) * (p4.X - p3.X) + (p1.X - p3.X) * (p4.Y - p3.Y)) / d;
        var ub = ((p2.X - p1.X) * (p1.Y - p3.Y) + (p2.Y - p1.Y) * (p3.X - p1.X)) / -d;
        return ua >= 0 && ua <= 1 && ub >= 0 && ub <= 1;
    }

    public static float GetAreaOfTriangle(Vector2 t_Vertex1, Vector2 t_Vertex2, Vector2 t_Vertex3) =>
        0.5f * MathF.Abs((t_Vertex3.Y - t_Vertex1.Y) * t_Vertex2.X + (t_Vertex2.Y - t_Vertex3.Y) * t_Vertex1.X + (t_Vertex1.Y - t_Vertex2.Y) * t_Vertex3.X);

    /// <summary>Whether the three triangles the point makes with the sides add up to the triangle's area, within
    /// <paramref name="t_ErrorRate"/> of it.</summary>
    public static bool IsPointInsideTriangle(Vector2 t_Vertex1, Vector2 t_Vertex2, Vector2 t_Vertex3, Vector2 t_Point, float t_ErrorRate)
    {
        var whole = GetAreaOfTriangle(t_Vertex1, t_Vertex2, t_Vertex3);
        var parts = GetAreaOfTriangle(t_Point, t_Vertex2, t_Vertex3) + GetAreaOfTriangle(t_Vertex1, t_Point, t_Vertex3)
                  + GetAreaOfTriangle(t_Vertex1, t_Vertex2, t_Point);
        return MathF.Abs(parts - whole) <= t_ErrorRate * whole;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // ---- view bounds ------------------------------------------------------------------------------------------

    public void PreprocessForTranslationByCamera() => m_CameraReference = Engine.Cameras.Main;

    /// <summary>Whether the position lies outside the view box scaled by the two bounds.</summary>
    public bool IsHitBoundary(Vector3 t_RequestedPosition, Vector2 t_LowerBoundOfView, Vector2 t_UpperBoundOfView)
    {
        if (ViewBox(t_LowerBoundOfView, t_UpperBoundOfView) is not { } box) return false;
        var (low, high) = box;
        return t_RequestedPosition.X < low.X || t_RequestedPosition.Y < low.Y || t_RequestedPosition.X > high.X || t_RequestedPosition.Y > high.Y;
    }

    /// <summary>The position clamped into the view box scaled by the two bounds (z kept).</summary>
    public Vector3 TranslationByBoundedCameara(Vector3 t_RequestedPosition, Vector2 t_LowerBoundOfView, Vector2 t_UpperBoundOfView)
    {
        if (ViewBox(t_LowerBoundOfView, t_UpperBoundOfView) is not { } box) return t_RequestedPosition;
        var (low, high) = box;
        var p = t_RequestedPosition;
        if (p.X < low.X) p.X = low.X;
        if (p.Y < low.Y) p.Y = low.Y;
        if (p.X > high.X) p.X = high.X;
        if (p.Y > high.Y) p.Y = high.Y;
        return p;
    }

    private (Vector2 Low, Vector2 High)? ViewBox(Vector2 lower, Vector2 upper)
    {
        if (m_CameraReference is null || m_CameraReference.IsDestroyed) m_CameraReference = Engine.Cameras.Main;
        if (m_CameraReference is null)
        {
            Engine.Log.Error("MathFunction: there is no main camera to bound positions by.");
            return null;
        }
        var (f, portrait) = DeviceView.FactorAndMode(Engine, nameof(MathFunction));
        var c = m_CameraReference.Transform.Position;
        m_CameraPosition = new Vector2(c.X, c.Y);
        m_CameraOrthographicSize = m_CameraReference.OrthographicSize;
        var s = m_CameraOrthographicSize;
        m_ViewBoundary = portrait ? new Vector2(c.X + s / f, c.Y + s) : new Vector2(c.X + s * f, c.Y + s);
        return (m_ViewBoundary * lower, m_ViewBoundary * upper);
    }
}
