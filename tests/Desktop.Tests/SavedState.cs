using System.Globalization;
using Kerbside.Engine;

namespace Kerbside.Desktop.Tests;

/// <summary>
/// What a data folder holds as the game left it: the preference file's coins and counters and the garage file's
/// cars, read with the game's own readers, with the live file or else its backup (as the game itself would at its
/// next start). <see cref="Read"/> says what does not belong together.
/// </summary>
internal sealed record SavedState(int Coins, int LevelNumber, IReadOnlyList<int> GarageKeys)
{
    public const string CoinsKey = "BALANCE_CurrencyType_COIN";

    public static SavedState Read(string folder, out string? problem)
    {
        problem = null;
        var prefs = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        string? prefsFile = FirstReadable(folder, "prefs.json", bytes => JsonPreferenceStore.TryParse(bytes, prefs, out _));
        int coins = Int(prefs, CoinsKey, 0);
        int level = Int(prefs, GameManagerGM.GAME_LEVEL_PREFERENCE_NEW, 1);

        SavedClass? garage = null;
        string? garageFile = FirstReadable(folder, GarageFile.FileName, bytes =>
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
        var keys = garage?.savedCarProfiles.Keys.ToList() ?? [];
        var state = new SavedState(coins, level, keys);

        if (prefsFile is null && File.Exists(Path.Combine(folder, "prefs.json")))
            problem = "neither prefs.json nor its backup can be read";
        else if (garageFile is null && File.Exists(Path.Combine(folder, GarageFile.FileName)))
            problem = $"neither {GarageFile.FileName} nor its backup can be read";
        else if (coins < 0)
            problem = $"the balance is {coins}";
        else if (keys.Where(k => k >= level).Select(k => (int?)k).FirstOrDefault() is int ahead)
            problem = $"the garage holds the car of level {ahead}, but the counters say level {level} has not been played " +
                      $"(a car in the garage that was never paid for); garage keys {string.Join(",", keys)}, coins {coins}";
        return state;
    }

    private static string? FirstReadable(string folder, string name, Func<byte[], bool> read)
    {
        foreach (string candidate in new[] { name, name + ".bak" })
        {
            string path = Path.Combine(folder, candidate);
            if (File.Exists(path) && read(File.ReadAllBytes(path))) return candidate;
        }
        return null;
    }

    private static int Int(Dictionary<string, PreferenceValue> prefs, string key, int fallback) =>
        prefs.TryGetValue(key, out PreferenceValue v) && v.Kind == PreferenceKind.Int ? v.Int : fallback;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"coins {Coins}, level {LevelNumber}, garage [{string.Join(",", GarageKeys)}]");
}
