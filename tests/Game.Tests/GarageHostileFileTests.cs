using static Kerbside.Game.Tests.GarageTestData;

namespace Kerbside.Game.Tests;

/// <summary>Damaged and hostile garage files: each one is refused with a reason, none half-loads or crashes.</summary>
public class GarageHostileFileTests
{
    private static readonly string s_PairType =
        "System.Collections.Generic.KeyValuePair`2[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, "
        + "PublicKeyToken=b77a5c561934e089],[CarProfile, " + GarageWriter.GameLibraryName + "]]";

    private const string IntArgument = "[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    private static byte[] OneCar() => GarageWriter.ToBytes(Garage(
        (1, Car(11, "Only car", CarCategory.MUSCLE, 1, 2, 100, 200, 30, 40, 270, false, false, 1))));

    private static byte[] TwoCars() => GarageWriter.ToBytes(Garage(
        (1, Car(11, "First", CarCategory.MUSCLE, 1, 2, 100, 200, 30, 40, 270, false, false, 1)),
        (2, Car(12, "Second", CarCategory.SEDAN, 1, 2, 100, 200, 30, 40, 270, false, false, 2))));

    // The garage's records up to the header of its pair array (id 5), with the array's length
    // replaced, followed by the given element records and the end of the stream.
    private static byte[] WithPairArray(int length, params byte[] elements)
    {
        byte[] file = OneCar();
        int at = file.AsSpan().IndexOf((byte[])[7, 5, 0, 0, 0, 0, 1, 0, 0, 0]);
        Assert.True(at > 0);
        int lengthAt = at + 10;
        int headerEnd = lengthAt + 4 + 1 + LengthPrefixed(s_PairType).Length;
        return Concat(file[..lengthAt], Int32(length), file[(lengthAt + 4)..headerEnd], elements, [11]);
    }

    private static byte[] Header(int rootId) => Concat([0], Int32(rootId), Int32(-1), Int32(1), Int32(0));

    private static readonly Dictionary<string, Func<byte[]>> s_Files = new()
    {
        ["empty file"] = () => [],
        ["plain text"] = () => "Kerbside Motors garage: 3 cars\n"u8.ToArray(),
        ["another root: a text"] = () => Concat(Header(1), [6], Int32(1), LengthPrefixed("SavedClass"), [11]),
        ["another root: an unknown class"] = () => RenameAll(OneCar(), "SavedClass", "EvilClass"),
        ["another root: a car"] = () => RenameAll(OneCar(), "SavedClass", "CarProfile"),
        ["type off the list: the category is a process"] =
            () => RenameAll(OneCar(), "CarCategory", "System.Diagnostics.Process"),
        ["type off the list: another comparer"] = () => RenameAll(OneCar(),
            "System.Collections.Generic.GenericEqualityComparer`1" + IntArgument, "System.Collections.Generic.ObjectEqualityComparer`1" + IntArgument),
        ["absurd array length"] = () => WithPairArray(int.MaxValue, [14, .. Int32(int.MaxValue)]),
        ["more cars than a garage may hold"] = () => WithPairArray(GarageReader.MaxCars + 1, [14, .. Int32(GarageReader.MaxCars + 1)]),
        ["array longer than its records"] = () => WithPairArray(1000),
        ["array of empty entries"] = () => WithPairArray(2, 13, 2),
        ["member of the wrong type"] = () => ReplaceFirst(OneCar(),
            Concat(LengthPrefixed("id"), LengthPrefixed("name")), Concat(LengthPrefixed("name"), LengthPrefixed("id"))),
        ["missing member"] = () => RenameAll(OneCar(), "isSold", "isGone"),
        ["cycle: the map is the garage itself"] = () => ReplaceFirst(OneCar(), [9, 3, 0, 0, 0], [9, 1, 0, 0, 0]),
        ["the car is the dictionary"] = () => ReplaceFirst(OneCar(), [9, 7, 0, 0, 0], [9, 3, 0, 0, 0]),
        ["reference to a record that is not there"] = () => ReplaceFirst(OneCar(), [9, 7, 0, 0, 0], [9, 99, 0, 0, 0]),
        ["no map"] = () => ReplaceFirst(OneCar(), [9, 3, 0, 0, 0], [10]),
        ["bad UTF-8 in a name"] = () => ReplaceFirst(OneCar(), LengthPrefixed("Only car"), [8, .. Enumerable.Repeat((byte)0xFF, 8)]),
        ["the same key twice"] = () => ReplaceFirst(TwoCars(), Concat([1], Int32(-8), Int32(-6), Int32(2)), Concat([1], Int32(-8), Int32(-6), Int32(1))),
        ["category that is no member"] = () => GarageWriter.ToBytes(Garage(
            (1, Car(11, "Odd", (CarCategory)77, 1, 2, 100, 200, 30, 40, 270, false, false, 1)))),
        ["bytes after the end"] = () => [.. OneCar(), 0],
        ["records no car reaches"] = () => ReplaceFirst(OneCar(), Concat([7], Int32(5), [0], Int32(1), Int32(1)), Concat([7], Int32(5), [0], Int32(1), Int32(0))),
        ["pairs renamed away"] = () => RenameAll(OneCar(), "KeyValuePairs", "KeyValuePairz"),
    };

    public static TheoryData<string, string> HostileFiles => new()
    {
        { "empty file", "the file is empty" },
        { "plain text", "not a valid garage" },
        { "another root: a text", "not a SavedClass" },
        { "another root: an unknown class", "holds a EvilClass, not a SavedClass" },
        { "another root: a car", "holds a CarProfile, not a SavedClass" },
        { "type off the list: the category is a process", "System.Diagnostics.Process" },
        { "type off the list: another comparer", "ObjectEqualityComparer`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]], a type a garage never holds" },
        { "absurd array length", "not a valid garage" },
        { "more cars than a garage may hold", "more than the 100000 it may hold" },
        { "array longer than its records", "not a valid garage" },
        { "array of empty entries", "entry 0 of the dictionary is null" },
        { "member of the wrong type", "member \"id\" of the car under key 1 is a text, not a 32-bit integer" },
        { "missing member", "has no member \"isSold\"" },
        { "cycle: the map is the garage itself", "member \"savedCarProfiles\" of SavedClass is a SavedClass" },
        { "the car is the dictionary", "is a System.Collections.Generic.Dictionary`2[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089],[CarProfile, Kerbside.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null]], not a CarProfile" },
        { "reference to a record that is not there", "not a valid garage" },
        { "no map", "member \"savedCarProfiles\" of SavedClass is null" },
        { "bad UTF-8 in a name", "not valid UTF-8" },
        { "the same key twice", "key 1 appears twice" },
        { "category that is no member", "category 77, which is no CarCategory" },
        { "bytes after the end", "1 byte follows the end" },
        { "records no car reaches", "records of the file belong to no car" },
        { "pairs renamed away", "HashSize 3 but no member \"KeyValuePairs\"" },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_hostile_file_is_refused_with_its_reason(string file, string reason)
    {
        byte[] bytes = s_Files[file]();

        var error = Assert.Throws<GarageFormatException>(() => GarageReader.Read(bytes));
        Assert.Contains(reason, error.Message);
        Assert.False(GarageReader.TryRead(new MemoryStream(bytes), out SavedClass? garage, out string? message));
        Assert.Null(garage);
        Assert.Equal(error.Message, message);
    }

    [Fact]
    public void Every_hostile_file_builds_from_a_readable_one()
    {
        // Guards the table above: each damage is applied to a file that reads, so the refusal is
        // caused by the damage and by nothing else.
        Assert.Single(GarageReader.Read(OneCar()).savedCarProfiles);
        Assert.Equal(2, GarageReader.Read(TwoCars()).savedCarProfiles.Count);
        Assert.Equal(s_Files.Keys.Order(), HostileFiles.Select(row => (string)row[0]).Order());
    }

    public static TheoryData<string> TruncatedFiles => new() { "garage-3-cars.dat", "garage-empty.dat", "ours, with non-ASCII names" };

    [Theory]
    [MemberData(nameof(TruncatedFiles))]
    public void A_file_cut_short_at_any_byte_is_refused(string file)
    {
        byte[] whole = file.StartsWith("ours", StringComparison.Ordinal)
            ? GarageWriter.ToBytes(Garage(
                (1, Car(1, "Ærø — 東京 🚗", CarCategory.SPORTS, 1, 1, 1, 1, 1, 1, 1, true, false, 1, description: "ß")),
                (2, Car(2, "Zoë", CarCategory.SEDAN, 1, 1, 1, 1, 1, 1, 1, false, true, 2))))
            : Fixture(file);

        for (int length = 0; length < whole.Length; length++)
        {
            byte[] cut = whole[..length];
            var error = Record.Exception(() => GarageReader.Read(cut));
            Assert.True(error is GarageFormatException, $"cut at {length}: {error?.GetType().Name ?? "read without error"}");
        }
    }

    [Theory]
    [InlineData(0x00)]
    [InlineData(0xFF)]
    [InlineData(0x7F)]
    public void A_file_with_any_one_byte_damaged_reads_whole_or_not_at_all(byte damage)
    {
        byte[] whole = Fixture("garage-3-cars.dat");

        for (int at = 0; at < whole.Length; at++)
        {
            byte[] damaged = (byte[])whole.Clone();
            damaged[at] = damage;
            try
            {
                SavedClass garage = GarageReader.Read(damaged);
                Assert.True(garage.savedCarProfiles.Count == 3, $"damage at {at}: {garage.savedCarProfiles.Count} cars");
            }
            catch (GarageFormatException)
            {
            }
            catch (Exception e)
            {
                Assert.Fail($"damage at {at}: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    [Fact]
    public void A_file_that_cannot_seek_is_read_within_the_same_bounds()
    {
        byte[] bytes = Fixture("garage-3-cars.dat");

        SavedClass garage = GarageReader.Read(new NonSeekable(bytes));

        Assert.Equal(Rows(ThreeCars()), Rows(garage));
    }

    private sealed class NonSeekable(byte[] bytes) : Stream
    {
        private readonly MemoryStream m_Inner = new(bytes);
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => m_Inner.Read(buffer, offset, Math.Min(count, 7));
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
