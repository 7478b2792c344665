using System.Text;

namespace Kerbside.Game.Tests;

/// <summary>Reference garages, their files, and byte-level helpers for building damaged files.</summary>
internal static class GarageTestData
{
    /// <summary>The library name under which the reference files were written.</summary>
    public const string FixtureLibrary = "NrbfCheck, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static byte[] Fixture(string name) =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fixtures", "garage", name));

    public static CarProfile Car(int id, string? name, CarCategory category, int body, int perf, int ask, int cur,
        int plusBody, int plusPerf, int final, bool polished, bool perfIncreased, int level,
        bool rvWatched = false, bool sold = false, string? description = null) => new()
    {
        id = id,
        name = name,
        description = description,
        carCategory = category,
        bodyMeter = body,
        performanceMeter = perf,
        askingPrice = ask,
        currentPrice = cur,
        priceByBodyRepair = plusBody,
        priceByPerformanceRepair = plusPerf,
        priceRestoredFinal = final,
        isPolished = polished,
        isPerformanceIncrease = perfIncreased,
        isRVWatched = rvWatched,
        isSold = sold,
        levelNumber = level,
    };

    public static SavedClass Garage(params (int Key, CarProfile Car)[] cars)
    {
        var garage = new SavedClass();
        foreach (var (key, car) in cars)
        {
            garage.savedCarProfiles.Add(key, car);
        }
        return garage;
    }

    /// <summary>What garage-3-cars.dat holds.</summary>
    public static SavedClass ThreeCars() => Garage(
        (3, Car(101, "Ref car 1", CarCategory.MUSCLE, 1, 3, 1001, 1201, 300, 200, 1701, false, false, 3)),
        (6, Car(102, "Ref car 2", CarCategory.CONVERTIBLE, 2, 4, 1002, 1202, 300, 200, 1702, true, false, 6)),
        (9, Car(103, "Ref car 3", CarCategory.SPORTS, 3, 5, 1003, 1203, 300, 200, 1703, false, true, 9)));

    /// <summary>What garage-after-removal.dat holds: cars 1 to 5 added, car 2 removed.</summary>
    public static SavedClass AfterRemoval() => Garage(
        (1, Car(201, "Car 1", CarCategory.MUSCLE, 1, 4, 900, 1000, 100, 50, 1150, false, false, 1)),
        (3, Car(203, "Car 3", CarCategory.SPORTS, 3, 2, 2700, 3000, 300, 150, 3450, true, false, 3)),
        (4, Car(204, "Car 4", CarCategory.NONE, 4, 1, 3600, 4000, 400, 200, 4600, false, true, 4)),
        (5, Car(205, "Car 5", CarCategory.SEDAN, 5, 0, 4500, 5000, 500, 250, 5750, false, false, 5, rvWatched: true)));

    /// <summary>Every one of the sixteen fields of a car, in declaration order, for comparisons.</summary>
    public static object?[] Fields(CarProfile c) =>
    [
        c.id, c.name, c.description, c.carCategory, c.bodyMeter, c.performanceMeter, c.askingPrice, c.currentPrice,
        c.priceByBodyRepair, c.priceByPerformanceRepair, c.priceRestoredFinal, c.isPolished, c.isPerformanceIncrease,
        c.isRVWatched, c.isSold, c.levelNumber,
    ];

    /// <summary>The garage as comparable rows: the key, then the car's sixteen fields.</summary>
    public static List<object?[]> Rows(SavedClass garage) =>
        garage.savedCarProfiles.Select(e => new object?[] { e.Key }.Concat(Fields(e.Value)).ToArray()).ToList();

    /// <summary>A text as the file stores it: its UTF-8 length in 7-bit groups, then the bytes.</summary>
    public static byte[] LengthPrefixed(string text)
    {
        var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, new UTF8Encoding(false), leaveOpen: true))
        {
            writer.Write(text);
        }
        return buffer.ToArray();
    }

    public static byte[] Int32(int value) => BitConverter.GetBytes(value);

    /// <summary>Replaces every occurrence of one byte sequence; fails when there is none.</summary>
    public static byte[] ReplaceAll(byte[] data, byte[] find, byte[] replacement)
    {
        var output = new List<byte>(data.Length);
        int found = 0;
        for (int i = 0; i < data.Length;)
        {
            if (data.AsSpan(i).StartsWith(find))
            {
                output.AddRange(replacement);
                i += find.Length;
                found++;
            }
            else
            {
                output.Add(data[i++]);
            }
        }
        Assert.True(found > 0, "the sequence to replace is not in the data");
        return output.ToArray();
    }

    /// <summary>Replaces the first occurrence of one byte sequence; fails when there is none.</summary>
    public static byte[] ReplaceFirst(byte[] data, byte[] find, byte[] replacement)
    {
        int at = data.AsSpan().IndexOf(find);
        Assert.True(at >= 0, "the sequence to replace is not in the data");
        return [.. data.AsSpan(0, at), .. replacement, .. data.AsSpan(at + find.Length)];
    }

    /// <summary>Renames a stored text everywhere (length prefix included, so the records stay well-formed).</summary>
    public static byte[] RenameAll(byte[] data, string from, string to) =>
        ReplaceAll(data, LengthPrefixed(from), LengthPrefixed(to));

    public static byte[] Concat(params byte[][] pieces) => pieces.SelectMany(p => p).ToArray();
}
