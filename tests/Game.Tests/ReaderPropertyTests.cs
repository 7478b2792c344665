using System.Text;
using CsCheck;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// Every reader of outside data (the garage file, the preference file, the level table), fed damaged copies of
/// valid files and plain random bytes: each input is either read whole or refused with the reader's own clear
/// error, never a crash, a hang or a half-filled result. The iteration counts keep the suite quick; the
/// coverage-guided fuzzer in tools/fuzz searches the same readers for as long as it is given.
/// </summary>
public sealed class ReaderPropertyTests
{
    private const int Iterations = 20_000;

    public static TheoryData<string> GarageFiles => new() { "garage-3-cars.dat", "garage-after-removal.dat", "garage-empty.dat" };

    [Theory]
    [MemberData(nameof(GarageFiles))]
    public void A_damaged_garage_is_read_whole_or_refused_with_a_reason(string file)
    {
        byte[] original = GarageTestData.Fixture(file);
        ByteEdit.Edits.Sample(edits => { AssertGarageReadOrRefused(ByteEdit.Apply(original, edits)); }, iter: Iterations);
    }

    [Fact]
    public void Random_bytes_are_never_a_garage()
    {
        Gen.Byte.Array[0, 600].Sample(bytes => Assert.False(AssertGarageReadOrRefused(bytes)), iter: Iterations);
    }

    [Fact]
    public void A_damaged_preference_file_is_read_whole_or_refused_and_leaves_nothing_behind()
    {
        byte[] original = JsonPreferenceStore.Serialize(new Dictionary<string, PreferenceValue>
        {
            ["Game_Level_NEW"] = PreferenceValue.Of(7),
            ["IS_HAPTIC_FEEDBACK_ENABLED"] = PreferenceValue.Of(1),
            ["music"] = PreferenceValue.Of(0.25f),
            ["started"] = PreferenceValue.Of("2026-12-23T10:00:00Z"),
        });
        ByteEdit.Edits.Sample(edits => AssertPreferencesReadOrRefused(ByteEdit.Apply(original, edits)), iter: Iterations);
        Gen.Byte.Array[0, 300].Sample(AssertPreferencesReadOrRefused, iter: Iterations);
    }

    [Fact]
    public void A_damaged_level_table_is_read_whole_or_refused_with_file_and_cause()
    {
        byte[] original = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "levels.csv"));
        ByteEdit.Edits.Sample(edits => AssertLevelTableReadOrRefused(ByteEdit.Apply(original, edits)), iter: Iterations);
        Gen.Byte.Array[0, 400].Sample(AssertLevelTableReadOrRefused, iter: Iterations);
    }

    public static TheoryData<string> FuzzedReaders => new() { "garage", "prefs", "levels" };

    /// <summary>
    /// The inputs the coverage-guided fuzzer kept, minimized to one per distinct path through the reader (an hour of
    /// AFL++ per reader; tools/fuzz/run.sh refreshes them): each is read whole or refused cleanly.
    /// </summary>
    [Theory]
    [MemberData(nameof(FuzzedReaders))]
    public void Every_input_the_fuzzer_kept_is_read_whole_or_refused(string reader)
    {
        string[] inputs = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "fixtures", "fuzz", reader));
        Assert.NotEmpty(inputs);
        Action<byte[]> check = reader switch
        {
            "garage" => bytes => AssertGarageReadOrRefused(bytes),
            "prefs" => AssertPreferencesReadOrRefused,
            _ => AssertLevelTableReadOrRefused,
        };
        foreach (string input in inputs) check(File.ReadAllBytes(input));
    }

    // True when the bytes read as a garage, which then holds a record for every car.
    private static bool AssertGarageReadOrRefused(byte[] bytes)
    {
        SavedClass garage;
        try
        {
            garage = GarageReader.Read(bytes);
        }
        catch (GarageFormatException e)
        {
            Assert.False(string.IsNullOrWhiteSpace(e.Message));
            return false;
        }
        Assert.All(garage.savedCarProfiles, pair => Assert.NotNull(pair.Value));
        return true;
    }

    private static void AssertPreferencesReadOrRefused(byte[] bytes)
    {
        var entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (JsonPreferenceStore.TryParse(bytes, entries, out string reason)) return;
        Assert.Empty(entries);
        Assert.False(string.IsNullOrWhiteSpace(reason));
    }

    private static void AssertLevelTableReadOrRefused(byte[] bytes)
    {
        LevelTable table = LevelTableReader.Read(new TextAsset("levels.csv", Encoding.UTF8.GetString(bytes)));
        if (table.Error is { } error)
        {
            Assert.StartsWith("levels.csv", error.Message);
            Assert.False(string.IsNullOrWhiteSpace(error.Cause));
            return;
        }
        for (int level = LevelTable.FirstPlayedLevel; level <= LevelTable.LastPlayedLevel; level++)
        {
            Assert.True(table.Index.ContainsKey(level), $"a table without level {level} was accepted");
        }
    }
}
