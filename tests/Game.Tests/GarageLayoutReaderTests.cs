/*
 * Takes garages by name from a table of builders, then feeds their bytes to the one-pass reader,
 * the general decoder and GarageReader.Read. Intact files are compared row by row, and a flag says
 * whether the one-pass reader must take each one. Damaged files, whether cut, bit-flipped,
 * randomly edited or kept by the fuzzer, go through AssertSameAnswer, which has Answer turn each
 * garage or refusal into text. The general decoder's result is the yardstick throughout.
 */
using CsCheck;
using static Kerbside.Game.Tests.GarageTestData;

namespace Kerbside.Game.Tests;

/// <summary>
/// The one-pass reader of the usual layout against the general decoder: it reads the reference files and
/// everything the writer gives, to the same garage; it declines what it does not know, which the general
/// decoder then reads; and on damaged bytes the reader as a whole answers exactly as the general decoder
/// alone does, the same garage or the same refusal, so the one-pass reader never accepts a file the
/// general decoder refuses.
/// </summary>
public class GarageLayoutReaderTests
{
    /// <summary>
    /// Keeps the four-part form of FixtureLibrary with another name and version, which the one-pass
    /// reader must still accept. "Kerbside.Gäme", a bare name without those parts, is the one it
    /// must decline.
    /// </summary>
    private const string OtherLibrary = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    private static SavedClass Cars(int count, Func<int, string?>? name = null, Func<int, string?>? description = null)
    {
        var garage = new SavedClass();
        for (int i = 1; i <= count; i++)
        {
            // The remainders vary the flags from car to car: car 6 has key 3 * 6 = 18 and is
            // polished and performance-increased, car 4 is the first watched, car 7 the first
            // sold. Without a description function the description is null, not empty.
            garage.savedCarProfiles.Add(3 * i, Car(100 + i, name is null ? $"Car {i}" : name(i), (CarCategory)(i % 5),
                i % 6, (i + 2) % 6, 800 + i, 1100 + i, 350, 250, 1700 + i, i % 2 == 0, i % 3 == 0, 3 * i,
                rvWatched: i % 4 == 0, sold: i % 7 == 0, description: description?.Invoke(i)));
        }
        return garage;
    }

    // A car whose fields take the extremes of their types.
    private static SavedClass Extremes() => Garage(
        (int.MinValue, Car(int.MaxValue, "", CarCategory.NONE, -1, int.MinValue, int.MaxValue, 0, -5, 5, int.MinValue,
            true, true, int.MaxValue, rvWatched: true, sold: true, description: "")),
        (int.MaxValue, Car(0, null, CarCategory.SEDAN, 0, 0, 0, 0, 0, 0, 0, false, false, 0)));

    // One car under two keys: the writer then refers back to the car, which the usual layout never does.
    private static SavedClass OneCarTwice()
    {
        // The same object must go in under both keys. Two calls to Car with equal values would
        // make two objects, and the writer would have nothing to refer back to.
        CarProfile car = Car(7, "Twice", CarCategory.SPORTS, 1, 1, 1, 1, 1, 1, 1, false, false, 1);
        return Garage((1, car), (2, car));
    }

    private static readonly Dictionary<string, Func<byte[]>> s_files = new()
    {
        ["reference: three cars"] = () => Fixture("garage-3-cars.dat"),
        ["reference: after a removal"] = () => Fixture("garage-after-removal.dat"),
        ["reference: empty"] = () => Fixture("garage-empty.dat"),
        ["ours: empty"] = () => GarageWriter.ToBytes(new SavedClass()),
        ["ours: one car"] = () => GarageWriter.ToBytes(Cars(1)),
        ["ours: 40 cars"] = () => GarageWriter.ToBytes(Cars(40)),
        ["ours: 1,000 cars"] = () => GarageWriter.ToBytes(Cars(1000)),
        ["ours: names shared by reference, descriptions null"] = () => GarageWriter.ToBytes(Cars(30, name: i => i % 3 == 0 ? "Same" : "Other")),
        ["ours: non-ASCII and long texts"] = () => GarageWriter.ToBytes(Cars(5,
            name: i => "Ærø — 東京 🚗 " + i, description: i => new string('ß', 100 * i))),
        ["ours: the extremes of every field"] = () => GarageWriter.ToBytes(Extremes()),
        ["ours: another library name"] = () => GarageWriter.ToBytes(Cars(3), OtherLibrary),
        ["ours: one car under two keys"] = () => GarageWriter.ToBytes(OneCarTwice()),
        ["ours: a library name of another form"] = () => GarageWriter.ToBytes(Cars(2), "Kerbside.Gäme"),
    };

    public static TheoryData<string, bool> Files => new()
    {
        // the file, whether the one-pass reader takes it (false: the general decoder reads it)
        { "reference: three cars", true },
        { "reference: after a removal", true },
        { "reference: empty", true },
        { "ours: empty", true },
        { "ours: one car", true },
        { "ours: 40 cars", true },
        { "ours: 1,000 cars", true },
        { "ours: names shared by reference, descriptions null", true },
        { "ours: non-ASCII and long texts", true },
        { "ours: the extremes of every field", true },
        { "ours: another library name", true },
        { "ours: one car under two keys", false },
        { "ours: a library name of another form", false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Reads_the_same_garage_as_the_general_decoder_or_leaves_the_file_to_it(string file, bool inLayout)
    {
        byte[] bytes = s_files[file]();

        bool taken = GarageLayoutReader.TryRead(bytes, out SavedClass? fast);
        SavedClass general = GarageReader.ReadWithGeneralDecoder(bytes);

        // Without this check a one-pass reader that declined everything would still pass, since
        // the comparison below is skipped for a file it does not take.
        Assert.Equal(inLayout, taken);
        if (taken)
        {
            Assert.Equal(Rows(general), Rows(fast!));
        }
        // Runs for both kinds of row; for a declined file it is the check that the fallback
        // happens.
        Assert.Equal(Rows(general), Rows(GarageReader.Read(bytes)));
    }

    [Fact]
    public void The_table_covers_every_file()
    {
        // Both sides are sorted because only the names matter, not their order. A builder without
        // a row fails here, and so does a row listed twice.
        Assert.Equal(s_files.Keys.Order(), Files.Select(row => (string)row[0]).Order());
    }

    public static TheoryData<string> DamagedSources => new() { "reference: three cars", "reference: after a removal", "ours: non-ASCII and long texts" };

    [Theory]
    [MemberData(nameof(DamagedSources))]
    public void Every_cut_and_every_flipped_bit_is_answered_as_the_general_decoder_answers(string file)
    {
        byte[] whole = s_files[file]();
        // Starts at the empty input and stops one byte short of the whole file. With the flips
        // below, each byte of the file costs nine inputs, so a 1,000-byte file gives 9,000; keep
        // the sources small.
        for (int length = 0; length < whole.Length; length++)
        {
            AssertSameAnswer(whole[..length], $"cut at {length}");
        }
        for (int at = 0; at < whole.Length; at++)
        {
            for (int bit = 0; bit < 8; bit++)
            {
                // A fresh copy each time keeps the damage to a single bit; flipping in place would
                // pile up the earlier flips.
                byte[] damaged = (byte[])whole.Clone();
                damaged[at] ^= (byte)(1 << bit);
                AssertSameAnswer(damaged, $"bit {bit} of byte {at} flipped");
            }
        }
    }

    [Theory]
    [MemberData(nameof(DamagedSources))]
    public void Random_damage_is_answered_as_the_general_decoder_answers(string file)
    {
        byte[] whole = s_files[file]();
        ByteEdit.Edits.Sample(edits => AssertSameAnswer(ByteEdit.Apply(whole, edits), "edited"), iter: 5_000);
    }

    [Fact]
    public void Every_input_the_fuzzer_kept_is_answered_as_the_general_decoder_answers()
    {
        string[] inputs = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "fixtures", "fuzz", "garage"));
        // An empty folder would otherwise pass without comparing anything.
        Assert.NotEmpty(inputs);
        foreach (string input in inputs)
        {
            AssertSameAnswer(File.ReadAllBytes(input), Path.GetFileName(input));
        }
    }

    private static void AssertSameAnswer(byte[] bytes, string what)
    {
        string general = Answer(() => GarageReader.ReadWithGeneralDecoder(bytes));
        // Declining is no failure here, as the check after this block still covers the file.
        // TryRead runs outside Answer, so an exception from it fails the test instead of counting
        // as a refusal.
        if (GarageLayoutReader.TryRead(bytes, out SavedClass? fast))
        {
            Assert.True(Answer(() => fast) == general, $"{what}: the one-pass reader took a file the general decoder answers with {general}");
        }
        Assert.True(Answer(() => GarageReader.Read(bytes)) == general, $"{what}: the reader's answer differs from the general decoder's {general}");
    }

    // The garage as text, or the refusal's message.
    private static string Answer(Func<SavedClass> read)
    {
        try
        {
            // One line per car, so the first reference car reads "3|101|Ref car
            // 1||MUSCLE|1|3|1001|…", its null description leaving a gap. An empty garage gives an
            // empty text, which still differs from a refusal.
            return string.Join("\n", Rows(read()).Select(row => string.Join("|", row)));
        }
        catch (GarageFormatException e)
        {
            // The message is part of the answer, so two refusals with different wording count as
            // different. Other exceptions are not caught and fail the test.
            return "refused: " + e.Message;
        }
    }
}
