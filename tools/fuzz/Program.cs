using System.Text;
using Kerbside.Engine;
using SharpFuzz;

namespace Kerbside.Fuzz;

/// <summary>
/// Coverage-guided fuzz targets for every reader of outside data: the garage file, the preference file
/// and the level table. Each target reads one input from stdin; a reader may refuse the input only with
/// its own clear error, so any other exception escapes and afl-fuzz records it as a crash, and a read
/// that does not end is recorded as a hang. Run through tools/fuzz/run.sh.
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, Action<Stream>> s_targets = new(StringComparer.Ordinal)
    {
        ["garage"] = ReadGarage,
        ["prefs"] = ReadPreferences,
        ["levels"] = ReadLevelTable,
    };

    public static int Main(string[] args)
    {
        if (args.Length is < 1 or > 2 || !s_targets.TryGetValue(args[0], out var target))
        {
            Console.Error.WriteLine($"usage: kerbside-fuzz {string.Join("|", s_targets.Keys)} [FILE]");
            return 2;
        }
        if (args.Length == 2)
        {
            // One input outside the fuzzer, to replay a finding under a debugger or in a test.
            using var file = File.OpenRead(args[1]);
            target(file);
            return 0;
        }
        Fuzzer.OutOfProcess.Run(target);
        return 0;
    }

    private static void ReadGarage(Stream input)
    {
        byte[] bytes = ReadAll(input);
        try
        {
            SavedClass garage = GarageReader.Read(bytes);
            // A garage that reads must be whole: every car has its record.
            foreach (var pair in garage.savedCarProfiles)
            {
                if (pair.Value is null) throw new InvalidOperationException($"car {pair.Key} was read without its record");
            }
        }
        catch (GarageFormatException e) when (e.Message.Length > 0)
        {
        }
        // The one-pass reader of the usual layout may take only what the general decoder reads, to the same garage.
        if (GarageLayoutReader.TryRead(bytes, out SavedClass? fast))
        {
            SavedClass general;
            try
            {
                general = GarageReader.ReadWithGeneralDecoder(bytes);
            }
            catch (GarageFormatException e)
            {
                throw new InvalidOperationException($"the one-pass reader took a garage the general decoder refuses: {e.Message}");
            }
            if (!SameGarage(fast, general)) throw new InvalidOperationException("the one-pass reader and the general decoder read different garages");
        }
    }

    private static bool SameGarage(SavedClass a, SavedClass b) =>
        a.savedCarProfiles.Count == b.savedCarProfiles.Count
        && a.savedCarProfiles.Zip(b.savedCarProfiles).All(p => p.First.Key == p.Second.Key && SameCar(p.First.Value, p.Second.Value));

    private static bool SameCar(CarProfile a, CarProfile b) =>
        a.id == b.id && a.name == b.name && a.description == b.description && a.carCategory == b.carCategory
        && a.bodyMeter == b.bodyMeter && a.performanceMeter == b.performanceMeter && a.askingPrice == b.askingPrice
        && a.currentPrice == b.currentPrice && a.priceByBodyRepair == b.priceByBodyRepair
        && a.priceByPerformanceRepair == b.priceByPerformanceRepair && a.priceRestoredFinal == b.priceRestoredFinal
        && a.isPolished == b.isPolished && a.isPerformanceIncrease == b.isPerformanceIncrease
        && a.isRVWatched == b.isRVWatched && a.isSold == b.isSold && a.levelNumber == b.levelNumber;

    private static void ReadPreferences(Stream input)
    {
        byte[] bytes = ReadAll(input);
        var entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (!JsonPreferenceStore.TryParse(bytes, entries, out string reason))
        {
            if (entries.Count != 0) throw new InvalidOperationException("a refused preference file left entries behind");
            if (reason.Length == 0) throw new InvalidOperationException("a refused preference file gave no reason");
        }
    }

    private static void ReadLevelTable(Stream input)
    {
        string text = Encoding.UTF8.GetString(ReadAll(input));
        LevelTable table = LevelTableReader.Read(new TextAsset("levels.csv", text));
        if (table.Error is { } error)
        {
            if (error.Message.Length == 0) throw new InvalidOperationException("a refused level table gave no reason");
            return;
        }
        for (int level = LevelTable.FirstPlayedLevel; level <= LevelTable.LastPlayedLevel; level++)
        {
            if (!table.Index.ContainsKey(level)) throw new InvalidOperationException($"a table without level {level} was accepted");
        }
    }

    private static byte[] ReadAll(Stream input)
    {
        using var copy = new MemoryStream();
        input.CopyTo(copy);
        return copy.ToArray();
    }
}
