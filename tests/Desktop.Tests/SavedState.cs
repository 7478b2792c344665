using System.Globalization;
using Kerbside.Engine;

namespace Kerbside.Desktop.Tests;

/// <summary>
/// What a data folder holds as the game left it, read with the game's own readers: the preference file's coins and
/// counters (the live file, else its backup) and the garage that goes with them. The coins are saved beside the list
/// of cars they go with; the garage is the live file when it holds those cars, else its backup when that does (the
/// game stopped between the two saves, and its next start goes back to the backup). <see cref="Read"/> says what
/// does not belong together.
/// </summary>
internal sealed record SavedState(int Coins, int LevelNumber, IReadOnlyList<int> GarageKeys)
{
    public const string CoinsKey = "BALANCE_CurrencyType_COIN";

    public static SavedState Read(string folder, out string? problem)
    {
        problem = null;
        var prefs = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        bool prefsRead = Readable(folder, "prefs.json", bytes => JsonPreferenceStore.TryParse(bytes, prefs, out _))
                         || Readable(folder, "prefs.json.bak", bytes => JsonPreferenceStore.TryParse(bytes, prefs, out _));
        int coins = Int(prefs, CoinsKey, 0);
        int level = Int(prefs, GameManagerGM.GAME_LEVEL_PREFERENCE_NEW, 1);
        List<int>? committed = prefs.TryGetValue(GameManagerGM.GarageKeysPreference, out PreferenceValue k) && k.String is { } text
            ? text.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(p => int.Parse(p, CultureInfo.InvariantCulture)).Order().ToList()
            : null;

        List<int>? live = GarageKeysIn(folder, GarageFile.FileName);
        List<int>? backup = GarageKeysIn(folder, GarageFile.FileName + ".bak");
        List<int> keys = live ?? backup ?? [];
        if (committed is not null && !keys.SequenceEqual(committed))
        {
            if (backup is not null && backup.SequenceEqual(committed)) keys = backup;
            else if (committed.Count == 0 && backup is null) keys = [];
        }
        var state = new SavedState(coins, level, keys);

        if (!prefsRead && File.Exists(Path.Combine(folder, "prefs.json")))
            problem = "neither prefs.json nor its backup can be read";
        else if (live is null && backup is null && File.Exists(Path.Combine(folder, GarageFile.FileName)))
            problem = $"neither {GarageFile.FileName} nor its backup can be read";
        else if (coins < 0)
            problem = $"the balance is {coins}";
        else if (committed is not null && !keys.SequenceEqual(committed))
            problem = $"the coins go with the cars [{string.Join(",", committed)}], but the garage holds [{string.Join(",", live ?? [])}] " +
                      $"and its backup [{string.Join(",", backup ?? [])}]: a car paid for and missing, or sold and still there";
        else if (keys.Where(key => key >= level).Select(key => (int?)key).FirstOrDefault() is int ahead)
            problem = $"the garage holds the car of level {ahead}, but the counters say level {level} has not been played; {state}";
        return state;
    }

    private static List<int>? GarageKeysIn(string folder, string name)
    {
        SavedClass? garage = null;
        bool read = Readable(folder, name, bytes =>
        {
            try
            {
                garage = GarageReader.Read(bytes);
                return true;
            }
            catch (GarageFormatException)
            {
                return false;
            }
        });
        return read ? garage!.savedCarProfiles.Keys.Order().ToList() : null;
    }

    private static bool Readable(string folder, string name, Func<byte[], bool> read)
    {
        string path = Path.Combine(folder, name);
        return File.Exists(path) && read(File.ReadAllBytes(path));
    }

    private static int Int(Dictionary<string, PreferenceValue> prefs, string key, int fallback) =>
        prefs.TryGetValue(key, out PreferenceValue v) && v.Kind == PreferenceKind.Int ? v.Int : fallback;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"coins {Coins}, level {LevelNumber}, garage [{string.Join(",", GarageKeys)}]");
}
