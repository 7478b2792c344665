/*
 * Feeds GarageReader damaged, oversized and truncated files and requires a GarageFormatException,
 * or a false TryRead with a message, instead of another exception or a partial garage. Most
 * damaged files start as a valid garage from OneCar or TwoCars and have a few bytes replaced or
 * records added; s_files builds them by name and HostileFiles gives the expected reason. Further
 * tests sit exactly on the size and car limits and one past them, cut files at each length, and
 * overwrite single bytes. NonSeekable stands for streams that deliver data in small pieces.
 */
using static Kerbside.Game.Tests.GarageTestData;

namespace Kerbside.Game.Tests;

/// <summary>Damaged and hostile garage files: each one is refused with a reason, none half-loads or crashes.</summary>
public class GarageHostileFileTests
{
    /// <summary>
    /// Has to match the writer's text exactly, library name included, because WithPairArray uses
    /// its encoded length to find where the array header ends.
    /// </summary>
    private static readonly string s_pairType =
        "System.Collections.Generic.KeyValuePair`2[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, "
        + "PublicKeyToken=b77a5c561934e089],[CarProfile, " + GarageWriter.GameLibraryName + "]]";

    private const string IntArgument = "[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    private static byte[] OneCar() => GarageWriter.ToBytes(Garage(
        (1, Car(11, "Only car", CarCategory.MUSCLE, 1, 2, 100, 200, 30, 40, 270, false, false, 1))));

    /// <summary>
    /// The second car gives the duplicate-key case a key to change: its 2 becomes 1.
    /// </summary>
    private static byte[] TwoCars() => GarageWriter.ToBytes(Garage(
        (1, Car(11, "First", CarCategory.MUSCLE, 1, 2, 100, 200, 30, 40, 270, false, false, 1)),
        (2, Car(12, "Second", CarCategory.SEDAN, 1, 2, 100, 200, 30, 40, 270, false, false, 2))));

    // The garage's records up to the header of its pair array (id 5), with the array's length
    // replaced, followed by the given element records and the end of the stream.
    private static byte[] WithPairArray(int length, params byte[] elements)
    {
        byte[] file = OneCar();
        // These ten bytes are the record type 7, the id 5, a zero for a plain one-dimensional
        // array and the rank 1, with integers in little-endian order. The array length follows
        // them, hence at + 10.
        int at = file.AsSpan().IndexOf((byte[])[7, 5, 0, 0, 0, 0, 1, 0, 0, 0]);
        // Without a match, at would be -1 and the slices below would cut in the wrong place, so
        // the file could be refused for a reason the case does not mean to test.
        Assert.True(at > 0);
        int lengthAt = at + 10;
        // After the length come one byte for the kind of element type and the type name with its
        // length prefix. The original elements start here and are left out of the result.
        int headerEnd = lengthAt + 4 + 1 + LengthPrefixed(s_pairType).Length;
        return Concat(file[..lengthAt], Int32(length), file[(lengthAt + 4)..headerEnd], elements, [11]);
    }

    // The file with more records inserted before its end record.
    private static byte[] BeforeTheEnd(byte[] file, byte[] records)
    {
        // Confirms that the last byte is the end record, 11, before it is cut off and put back
        // after the added records.
        Assert.Equal(11, file[^1]);
        return Concat(file[..^1], records, [11]);
    }

    /// <summary>
    /// Builds the 17-byte stream header: the record type 0, the id of the root object, the header
    /// id -1, and the format version 1.0.
    /// </summary>
    private static byte[] Header(int rootId) => Concat([0], Int32(rootId), Int32(-1), Int32(1), Int32(0));

    /// <summary>
    /// Holds functions, so a file is built only when its case runs. In the edits, 9 followed by
    /// four bytes is a reference to an id: 1 is the garage, 3 the dictionary, 5 the pair array and
    /// 7 the car. Changing 9,3 to 9,1 therefore makes the garage its own map, and replacing 9,3
    /// with 10 makes the map null. The pair 13, 2 stands for two null entries. Setting the pair
    /// array's length from 1 to 0 leaves its records in the file with nothing that reaches them.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> s_files = new()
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
        // Records of a kind a garage never has, which no car reaches: the allow-list names them before
        // anything is read from the graph.
        ["type off the list: an array of processes"] = () => BeforeTheEnd(OneCar(),
            [7, .. Int32(50), 0, .. Int32(1), .. Int32(0), 3, .. LengthPrefixed("System.Diagnostics.Process")]),
        ["record off the list: a bare array of numbers"] = () => BeforeTheEnd(OneCar(),
            [15, .. Int32(50), .. Int32(2), 8, .. Int32(1), .. Int32(2)]),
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

    /// <summary>
    /// The first value is a key of s_files, the second a part of the expected message, so several
    /// kinds of malformed stream can share "not a valid garage". "HashSize 3" follows from the
    /// single car, since a platform dictionary has three buckets after one addition. A new case
    /// needs an entry in both tables.
    /// </summary>
    public static TheoryData<string, string> HostileFiles => new()
    {
        { "empty file", "the file is empty" },
        { "plain text", "not a valid garage" },
        { "another root: a text", "not a SavedClass" },
        { "another root: an unknown class", "holds a EvilClass, not a SavedClass" },
        { "another root: a car", "holds a CarProfile, not a SavedClass" },
        { "type off the list: the category is a process", "the file holds a System.Diagnostics.Process, a type a garage never holds" },
        { "type off the list: an array of processes", "the file holds a System.Diagnostics.Process[], a type a garage never holds" },
        { "record off the list: a bare array of numbers", "the file holds a ArraySinglePrimitive record, which a garage never has" },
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
        byte[] bytes = s_files[file]();

        // Assert.Throws accepts this exact type only, so a stray IOException or cast error from
        // inside the reader fails the test.
        var error = Assert.Throws<GarageFormatException>(() => GarageReader.Read(bytes));
        Assert.Contains(reason, error.Message);
        Assert.False(GarageReader.TryRead(new MemoryStream(bytes), out SavedClass? garage, out string? message));
        Assert.Null(garage);
        // Both ways of reading have to report the same text, so TryRead may not shorten or replace
        // the reason.
        Assert.Equal(error.Message, message);
    }

    [Fact]
    public void Every_hostile_file_builds_from_a_readable_one()
    {
        // Guards the table above: each damage is applied to a file that reads, so the refusal is
        // caused by the damage and by nothing else.
        Assert.Single(GarageReader.Read(OneCar()).savedCarProfiles);
        // The duplicate-key case starts from TwoCars, so that file has to be shown readable as
        // well.
        Assert.Equal(2, GarageReader.Read(TwoCars()).savedCarProfiles.Count);
        // Both sides are sorted because the tables list their cases in different orders. A damage
        // without an expected reason would otherwise never run.
        Assert.Equal(s_files.Keys.Order(), HostileFiles.Select(row => (string)row[0]).Order());
    }

    // Garages at the reader's two limits and one past each; built once, they are large.
    private static readonly Dictionary<string, Lazy<byte[]>> s_boundFiles = new()
    {
        ["exactly the largest size"] = new(() => GarageOfSize(GarageReader.MaxFileBytes)),
        ["one byte more than the largest size"] = new(() => GarageOfSize(GarageReader.MaxFileBytes + 1)),
        ["exactly the most cars"] = new(() => GarageOfCars(GarageReader.MaxCars)),
        ["one car more than the most cars"] = new(() => GarageOfCars(GarageReader.MaxCars + 1)),
    };

    // One car whose description fills the file to exactly the size asked for.
    private static byte[] GarageOfSize(long size)
    {
        // The description is plain ASCII, one byte a character in UTF-8, so its length translates
        // directly into file size.
        static byte[] Build(int length) => GarageWriter.ToBytes(Garage(
            (1, Car(11, "Long story", CarCategory.SEDAN, 1, 2, 100, 200, 30, 40, 270, false, false, 1, description: new string('d', length)))));
        // Any length from 2^21 to 2^28 takes four bytes of length prefix, so the file grows one byte a character.
        const int probe = 1 << 22;
        // The probe file shows how many bytes surround the description. If that were 1500, a
        // target of 33554432 would give 4194304 + (33554432 - 4195804) = 33552932 characters,
        // which is still in the range where the prefix takes four bytes.
        byte[] file = Build(probe + (int)(size - Build(probe).Length));
        Assert.Equal(size, file.LongLength);
        return file;
    }

    private static byte[] GarageOfCars(int count)
    {
        var garage = new SavedClass();
        for (int key = 1; key <= count; key++)
        {
            // The names and descriptions are left unset, which keeps the file small: at MaxCars it
            // still reads, so it is within the byte limit and the extra car is refused for the
            // count alone. The category stays within 0 to 4, as another number might be refused
            // first.
            garage.savedCarProfiles.Add(key, new CarProfile { id = key, carCategory = (CarCategory)(key % 5), levelNumber = key });
        }
        return GarageWriter.ToBytes(garage);
    }

    /// <summary>
    /// The messages spell the limits out as 33554432 (2 to the power 25) and 100000, so changing
    /// MaxFileBytes or MaxCars in the reader means changing these rows too. The stream that cannot
    /// seek matters because its Length throws: the size limit has to hold without asking for it.
    /// </summary>
    public static TheoryData<string, string, string?> FilesAtTheLimits => new()
    {
        // the file, how it is read, the reason it is refused (null: it reads)
        { "exactly the largest size", "from bytes", null },
        { "one byte more than the largest size", "from bytes", "the file is larger than the 33554432 bytes a garage may take" },
        { "exactly the largest size", "from a stream that cannot seek", null },
        { "one byte more than the largest size", "from a stream that cannot seek", "the file is larger than the 33554432 bytes a garage may take" },
        { "exactly the largest size", "as the garage file", null },
        { "one byte more than the largest size", "as the garage file", "the file is larger than the 33554432 bytes a garage may take" },
        { "exactly the most cars", "from bytes", null },
        { "one car more than the most cars", "from bytes", "the garage claims 100001 cars, more than the 100000 it may hold" },
    };

    [Theory]
    [MemberData(nameof(FilesAtTheLimits))]
    public void The_limits_admit_a_garage_at_the_bound_and_refuse_one_past_it(string file, string how, string? refusal)
    {
        // The same array serves several rows, so nothing below may modify it; the memory stream is
        // opened read-only.
        byte[] bytes = s_boundFiles[file].Value;
        SavedClass? garage = null;
        string? error;
        if (how == "as the garage file")
        {
            // A new Guid gives each run its own folder, so runs at the same time cannot meet or
            // delete each other's files.
            string folder = Path.Combine(Path.GetTempPath(), "kerbside-bound-" + Guid.NewGuid().ToString("N"));
            try
            {
                var store = new GarageFile(folder);
                // WriteAllBytes does not create missing folders, so the folder has to exist before
                // the file is written to the store's own path.
                Directory.CreateDirectory(folder);
                File.WriteAllBytes(store.FilePath, bytes);
                GarageLoadResult result = store.Load();
                // A load that failed is turned into a null garage, so the checks after the
                // branches hold for the store and for TryRead alike.
                garage = result.Loaded ? result.Garage : null;
                error = result.Error;
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        else
        {
            // The large chunk keeps this case quick: the largest file needs at least 513 reads at
            // 65521 bytes, against more than 4.7 million at the default of 7.
            Stream stream = how == "from bytes" ? new MemoryStream(bytes, writable: false) : new NonSeekable(bytes, chunk: 65521);
            GarageReader.TryRead(stream, out garage, out error);
        }

        if (refusal is null)
        {
            Assert.Null(error);
            Assert.NotNull(garage);
            // The files made to a size hold one long car, so only the file made to a count is
            // expected to have MaxCars.
            Assert.Equal(file == "exactly the most cars" ? GarageReader.MaxCars : 1, garage.savedCarProfiles.Count);
        }
        else
        {
            Assert.Null(garage);
            Assert.Contains(refusal, error);
        }
    }

    public static TheoryData<string> TruncatedFiles => new() { "garage-3-cars.dat", "garage-empty.dat", "ours, with non-ASCII names" };

    [Theory]
    [MemberData(nameof(TruncatedFiles))]
    public void A_file_cut_short_at_any_byte_is_refused(string file)
    {
        // A label starting with "ours" is no stored file but a garage written here. Its characters
        // of two, three and four bytes let some cuts fall in the middle of a character.
        byte[] whole = file.StartsWith("ours", StringComparison.Ordinal)
            ? GarageWriter.ToBytes(Garage(
                (1, Car(1, "Ærø — 東京 🚗", CarCategory.SPORTS, 1, 1, 1, 1, 1, 1, 1, true, false, 1, description: "ß")),
                (2, Car(2, "Zoë", CarCategory.SEDAN, 1, 1, 1, 1, 1, 1, 1, false, true, 2))))
            : Fixture(file);

        // Runs from the empty file to one byte short of the whole, so the complete file, which
        // would read, is never tried.
        for (int length = 0; length < whole.Length; length++)
        {
            byte[] cut = whole[..length];
            // Record.Exception returns null when nothing is thrown, so the message can tell a cut
            // that was read without error from one that raised the wrong exception, and name its
            // position.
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
            // A fresh copy for each position keeps the damage to one byte; without it the changes
            // would pile up.
            byte[] damaged = (byte[])whole.Clone();
            damaged[at] = damage;
            try
            {
                SavedClass garage = GarageReader.Read(damaged);
                // Only the number of cars is checked, because a changed byte inside a value, or
                // one that already equals the damage, can leave a readable file. What may not
                // happen is a garage with cars missing.
                Assert.True(garage.savedCarProfiles.Count == 3, $"damage at {at}: {garage.savedCarProfiles.Count} cars");
            }
            catch (GarageFormatException)
            {
            }
            catch (Exception e)
            {
                // A failed count check above also lands here, since it throws inside the try
                // block, and is reported again with its position.
                Assert.Fail($"damage at {at}: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    [Fact]
    public void A_file_that_cannot_seek_is_read_within_the_same_bounds()
    {
        byte[] bytes = Fixture("garage-3-cars.dat");

        // At the default of seven bytes a read, even the 17-byte header takes at least three
        // reads, so a reader that expects one call to fill its buffer would fail here.
        SavedClass garage = GarageReader.Read(new NonSeekable(bytes));

        Assert.Equal(Rows(ThreeCars()), Rows(garage));
    }

    // Hands out at most `chunk` bytes a read, as a pipe does.
    private sealed class NonSeekable(byte[] bytes, int chunk = 7) : Stream
    {
        private readonly MemoryStream _inner = new(bytes);
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        /// <summary>
        /// Length, Position and Seek throw, so a reader that relies on them despite CanSeek being
        /// false fails with an exception the tests do not accept.
        /// </summary>
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        /// <summary>
        /// Returning fewer bytes than asked for is allowed by the Stream contract; only 0 means the
        /// end, and it comes from the inner stream once the data is used up.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, Math.Min(count, chunk));
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
