/*
 * Pins down the arithmetic of the car record and the field layout that
 * GarageFormat.CarProfileMembers lists. Car builds a record with fixed prices for the value test,
 * the meter test makes its own record, and the layout test reads the type by reflection. The tests
 * share no state and need no host.
 */
using System.Reflection;

namespace Kerbside.Game.Tests;

/// <summary>The car record: its values and the field layout the garage file depends on.</summary>
public class CarProfileTests
{
    /// <summary>
    /// The amounts are chosen so that each mix of repairs gives a different sum. askingPrice and
    /// priceRestoredFinal belong to neither result, so a method that read 700 or 9999 would fail.
    /// </summary>
    private static CarProfile Car(bool polished, bool performanceIncreased) => new()
    {
        currentPrice = 1000,
        priceByBodyRepair = 300,
        priceByPerformanceRepair = 50,
        priceRestoredFinal = 9999,
        askingPrice = 700,
        isPolished = polished,
        isPerformanceIncrease = performanceIncreased,
    };

    [Theory]
    [InlineData(false, false, 1000)]
    [InlineData(true, false, 1300)]
    [InlineData(false, true, 1050)]
    [InlineData(true, true, 1350)]
    public void The_restored_value_counts_only_the_repairs_done_and_the_final_value_counts_both(
        bool polished, bool performanceIncreased, int restored)
    {
        CarProfile car = Car(polished, performanceIncreased);

        // With only the polish done this is 1000 + 300 = 1300; the final value is 1000 + 300 + 50
        // whatever the flags say.
        Assert.Equal(restored, car.GetRestoredValue());
        Assert.Equal(1350, car.GetFinalValue());
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(4, 5)]
    [InlineData(5, 0)]
    public void The_meter_operations_set_the_meter_rather_than_add_to_it(int before, int value)
    {
        // Both meters start equal, so a call that touched the wrong one would show.
        var car = new CarProfile { bodyMeter = before, performanceMeter = before };

        car.IncreaseBodyMeter(value);
        Assert.Equal((value, before), (car.bodyMeter, car.performanceMeter));

        car.IncreasePerformanceMeter(value);
        Assert.Equal((value, value), (car.bodyMeter, car.performanceMeter));
    }

    [Fact]
    public void The_sixteen_fields_stand_in_the_order_and_with_the_types_the_garage_file_lists()
    {
        (string, Type)[] expected =
        [
            ("id", typeof(int)), ("name", typeof(string)), ("description", typeof(string)),
            ("carCategory", typeof(CarCategory)), ("bodyMeter", typeof(int)), ("performanceMeter", typeof(int)),
            ("askingPrice", typeof(int)), ("currentPrice", typeof(int)), ("priceByBodyRepair", typeof(int)),
            ("priceByPerformanceRepair", typeof(int)), ("priceRestoredFinal", typeof(int)), ("isPolished", typeof(bool)),
            ("isPerformanceIncrease", typeof(bool)), ("isRVWatched", typeof(bool)), ("isSold", typeof(bool)),
            ("levelNumber", typeof(int)),
        ];

        // GetFields promises no order, so the metadata token stands in for declaration order.
        // Non-public fields count too, so a new private field also fails the test.
        FieldInfo[] fields = typeof(CarProfile).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .OrderBy(f => f.MetadataToken).ToArray();

        Assert.Equal(expected, fields.Select(f => (f.Name, f.FieldType)));
        Assert.Equal(expected.Select(e => e.Item1), GarageFormat.CarProfileMembers);
        Assert.Null(typeof(CarProfile).Namespace);
        Assert.Equal([0, 1, 2, 3, 4], Enum.GetValues<CarCategory>().Select(c => (int)c));
    }
}
