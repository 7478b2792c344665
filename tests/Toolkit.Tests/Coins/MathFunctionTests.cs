/*
 * Checks the number and geometry helpers of MathFunction: currency abbreviation, weighted shares,
 * line and triangle tests, directions, curves and view bounds. The static methods are called with
 * literal inputs and need no engine. The instance methods are reached through a component added to
 * a GameObject inside a HeadlessHost, which the test disposes at its end. The view test also needs
 * a tagged orthographic camera, and its second half changes the screen and adds a device manager,
 * so its steps depend on their order.
 */
using System.Globalization;
using System.Numerics;
using com.brindlecove.GameplayService;
using com.brindlecove.Math;
using Kerbside.Engine;
using Tolvar;

namespace Kerbside.Toolkit.Tests.Coins;

public sealed class MathFunctionTests
{
    // amount; the text with two decimals, the whole-number text (invariant culture)
    [Theory]
    [InlineData(0d, "0", "0")]
    [InlineData(0.5d, ".50", "1")]
    [InlineData(12d, "12.00", "12")]
    [InlineData(999d, "999.00", "999")]
    [InlineData(999.4d, "999.40", "999")]
    [InlineData(1000d, "1.00K", "1K")]
    [InlineData(1234d, "1.23K", "1K")]
    [InlineData(1499d, "1.50K", "1K")]
    [InlineData(1500d, "1.50K", "2K")]     // halves away from zero
    [InlineData(2500000d, "2.50M", "3M")]
    [InlineData(7.5e9d, "7.50B", "8B")]
    [InlineData(1e12d, "1.00T", "1T")]
    [InlineData(3.2e15d, "3.20Qd", "3Qd")]
    [InlineData(1e18d, "1.00Qt", "1Qt")]
    [InlineData(4.2e21d, "4200.00Qt", "4200Qt")]
    [InlineData(-5d, "-5.00", "-5")]
    [InlineData(-2.5d, "-2.50", "-3")]
    public void Currency_texts_abbreviate_each_power_of_a_thousand(double amount, string text, string whole)
    {
        // Both texts come from the amount itself, so neither is rounded from the other: 1499 is
        // 1.499 thousand, which gives "1.50K" with two decimals but "1K" as a whole number. Past
        // Qt the number grows instead of the suffix, so 4.2e21 reads "4200.00Qt".
        Assert.Equal(text, MathFunction.CurrencyText(amount, CultureInfo.InvariantCulture));
        Assert.Equal(whole, MathFunction.WholeCurrencyText(amount, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Currency_texts_take_the_decimal_separator_of_the_current_culture()
    {
        using var host = new HeadlessHost();
        var math = new GameObject("Math", host.Engine).AddComponent<MathFunction>();
        // The current culture outlives this method, so it is kept here and put back in the finally
        // block even when the assertion fails. Otherwise code that runs later in the same context
        // could format with a comma.
        var before = CultureInfo.CurrentCulture;
        try
        {
            // InvariantCulture is read-only, so the separator can only be changed on a clone.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
            Assert.Equal(("1,23K", "12,00", "2M"), (math.GetCurrencyInFormat(1234), math.GetCurrencyInFormat(12), math.GetCurrencyInFormatInNonDecimal(1500000)));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    // weights; the shares in input order
    public static TheoryData<float[], (float, float)[]> Bounds => new()
    {
        { [1f, 3f], [(0.75f, 1f), (0f, 0.75f)] },
        { [2f, 2f], [(0.5f, 1f), (0f, 0.5f)] },
        { [1f, 2f, 1f], [(0.75f, 1f), (0f, 0.5f), (0.5f, 0.75f)] },
        { [5f], [(0f, 1f)] },
        { [0f, 4f], [(1f, 1f), (0f, 1f)] },
        { [0f, 0f], [(0f, 0f), (0f, 0f)] },      // nothing to draw: empty shares, and an error
    };

    /// <summary>
    /// Shares are laid out from 0 upwards, largest weight first. For [1, 2, 1] the total is 4: the
    /// 2 takes 0 to 0.5, the last 1 takes 0.5 to 0.75 and the first 1 takes 0.75 to 1, so of two
    /// equal weights the later one gets the lower share. A zero weight beside a positive one gets
    /// an empty share at 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bounds))]
    public void Weighted_bounds_give_the_largest_weight_the_first_share_and_tile_the_unit_interval(float[] weights, (float, float)[] shares)
    {
        var log = new Log();
        using var capture = log.Capture();
        var bounds = MathFunction.PriorityBounds(weights, log);
        Assert.Equal(shares, bounds.Select(b => (b.lowerPriority, b.higherPriority)));
        // The error is expected only when the weights add up to zero. It is read before the null
        // call below, so whatever that call logs cannot affect this check.
        Assert.Equal(weights.Sum() == 0, capture.Messages(LogLevel.Error).Any());
        Assert.Empty(MathFunction.PriorityBounds(null, log));
    }

    // two points of a line, two test points; same side (1), opposite (-1), on it (0)
    [Theory]
    [InlineData(0, 0, 4, 4, 1, 0, 3, 1, 1)]          // through the origin
    [InlineData(0, 0, 4, 4, 1, 0, 0, 1, -1)]
    [InlineData(0, 0, 4, 4, 2, 2, 0, 1, 0)]
    [InlineData(0, 2, 5, 2, 1, 3, 4, 9, 1)]          // parallel to the x axis
    [InlineData(0, 2, 5, 2, 1, 3, 4, -9, -1)]
    [InlineData(3, 0, 3, 5, 1, 1, 7, 1, -1)]         // parallel to the y axis
    [InlineData(3, 0, 3, 5, 1, 1, 2, 9, 1)]
    [InlineData(0, 4, 4, 0, 1, 1, 0, 0, 1)]          // a slanting line off the origin, as before
    [InlineData(0, 4, 4, 0, 1, 1, 5, 5, -1)]
    public void Points_are_on_the_same_side_of_any_line(float ax, float ay, float bx, float by, float px, float py, float qx, float qy, int side) =>
        Assert.Equal(side, MathFunction.IsTwoPointOnTheSameSide(new(ax, ay), new(bx, by), new(px, py), new(qx, qy)));

    // segment one, segment two; whether they cross
    [Theory]
    [InlineData(0, 0, 4, 4, 0, 4, 4, 0, true)]       // an X
    [InlineData(0, 0, 4, 4, 4, 4, 8, 0, true)]       // a shared end
    [InlineData(0, 0, 4, 0, 2, 0, 2, 3, true)]       // a T: one end on the other segment
    [InlineData(0, 0, 4, 0, 0, 1, 4, 1, false)]      // parallel
    [InlineData(0, 0, 4, 0, 2, 0, 6, 0, false)]      // on one line: parallel too
    [InlineData(0, 0, 1, 1, 3, 0, 0, 3, false)]      // the lines cross, the segments stop short
    [InlineData(0, 0, 0, 4, -1, 2, 1, 2, true)]      // one vertical
    public void Segments_cross_when_they_meet_and_parallel_ones_never(float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4, bool cross)
    {
        Assert.Equal(cross, MathFunction.IsTwoLineIntersected(new(x1, y1), new(x2, y2), new(x3, y3), new(x4, y4)));
        // Swapping the two segments must not change the answer, which catches a test that checks
        // the bounds of only one of them.
        Assert.Equal(cross, MathFunction.IsTwoLineIntersected(new(x3, y3), new(x4, y4), new(x1, y1), new(x2, y2)));
    }

    /// <summary>
    /// The triangle has an area of 8. The point (1, 1) splits it into parts of 2, 4 and 2, which
    /// add up to 8, while (3, 3) gives 6, 4 and 6, which is 16, so it lies outside.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(0, 0, true)]       // a corner
    [InlineData(2, 0, true)]       // on an edge
    [InlineData(3, 3, false)]
    [InlineData(-0.1f, 1, false)]
    public void A_point_is_inside_a_triangle_when_its_three_parts_add_up_to_the_whole(float x, float y, bool inside) =>
        Assert.Equal(inside, MathFunction.IsPointInsideTriangle(new(0, 0), new(4, 0), new(0, 4), new(x, y), 0.001f));

    [Fact]
    public void Directions_curves_and_intensities()
    {
        // The components are divided by 3 + 4 = 7 and not by the length 5, so callers must not
        // rely on the result having a length of 1.
        Assert.Equal(new Vector3(3f / 7, 0, 4f / 7), MathFunction.GetUnitVector(Vector3.Zero, new Vector3(3, 0, 4)));
        // Two equal points have no direction; the result is zero rather than the NaN a division by
        // zero would give.
        Assert.Equal(Vector3.Zero, MathFunction.GetUnitVector(Vector3.One, Vector3.One));
        // Angles run counter-clockwise from the positive x axis and stay positive, so (0, -1) is
        // 270 and not -90. A zero vector gives 0.
        Assert.Equal([0f, 90f, 180f, 270f, 45f, 0f], new[] { new Vector2(1, 0), new(0, 2), new(-1, 0), new(0, -1), new(1, 1), Vector2.Zero }
            .Select(v => MathF.Round(MathFunction.GetRotationInDegree(v), 3)));
        // With true the result holds the axis crossings: this line meets the x axis at 4 and the y
        // axis at 4. The level line below never meets the x axis, hence the infinity.
        Assert.Equal(new Vector2(4, 4), MathFunction.GetLineEquationOfTwoPoint(new(0, 4), new(4, 0), true));
        Assert.Equal(new Vector2(float.PositiveInfinity, 2), MathFunction.GetLineEquationOfTwoPoint(new(0, 2), new(5, 2), true));
        Assert.Equal(0.33f, MathFunction.TwoSegmentCurve(0.66f, 0.66f, 0.33f, 0f), 4);
        Assert.Equal(1f, MathFunction.TwoSegmentCurve(0.9f, 0.66f, 0.33f, 0.5f), 4);
        Assert.Equal(0f, MathFunction.TwoSegmentCurve(-1f, 0.66f, 0.33f, 0f), 4);
        using var host = new HeadlessHost();
        var math = new GameObject("Math", host.Engine).AddComponent<MathFunction>();
        Assert.Equal(1f, math.GetColorIntensityBasedOnContrast(Color.Black, 1f, 0.5f), 4);
        Assert.Equal(0.5f, math.GetColorIntensityBasedOnContrast(Color.White, 1f, 0.5f), 4);
    }

    [Fact]
    public void Positions_are_bounded_by_the_view_and_a_missing_device_manager_counts_as_factor_1()
    {
        using var host = new HeadlessHost();
        using var log = host.Log.Capture();
        var cam = new GameObject("Camera", host.Engine) { Tag = CameraRegistry.MainCameraTag };
        cam.AddComponent<Camera>(c => { c.Projection = Projection.Orthographic; c.OrthographicSize = 4; });
        var math = new GameObject("Math", host.Engine).AddComponent<MathFunction>();
        // An orthographic size of 4 is half the view's height, and factor 1 makes the half width 4
        // as well. The corners at -1 and 1 scale with it, so 10 and -10 are held at 4 and -4,
        // while z passes through.
        var clamped = math.TranslationByBoundedCameara(new Vector3(10, -10, 3), new Vector2(-1, -1), new Vector2(1, 1));
        Assert.Equal(new Vector3(4, -4, 3), clamped);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("no DeviceInfoManager"));

        // A screen of 1000 by 2000 has a factor of 0.5, so the half width becomes 4 * 0.5 = 2 and
        // x = 2.5 is now outside. The same component is asked again, so it must pick up a device
        // manager that appears after its first use.
        ToolkitContext.Of(host.Engine).Screen = new FixedScreenSize(1000, 2000);
        new GameObject("Device", host.Engine).AddComponent<DeviceInfoManager>();
        Assert.True(math.IsHitBoundary(new Vector3(2.5f, 0, 0), new Vector2(-1, -1), new Vector2(1, 1)));
        Assert.False(math.IsHitBoundary(new Vector3(1.5f, 3.9f, 0), new Vector2(-1, -1), new Vector2(1, 1)));
        Assert.Equal(new Vector2(2, 4), math.m_ViewBoundary);
    }
}
