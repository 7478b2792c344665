/*
 * Checks GarageReader and GarageWriter against stored serializer files and against each other. One
 * group of tests compares the stored bytes with garages built in code, passing FixtureLibrary so
 * that the library name in the output is the fixtures' own. Another sends garages through ToBytes
 * and Read, then compares them as Rows or looks at key order and object identity. The rest cover
 * the refusal of a garage with a null car and the bucket count written as HashSize.
 */
using static Kerbside.Game.Tests.GarageTestData;

namespace Kerbside.Game.Tests;

/// <summary>The garage file's form: reading the platform serializer's files and writing the same records.</summary>
public class GarageFormatTests
{
    /// <summary>
    /// Pairs each stored file with the name that Expected turns into a garage. "Empty" names no
    /// method and reaches the default arm there, as an unknown name would.
    /// </summary>
    public static TheoryData<string, string> FixtureFiles => new()
    {
        { "garage-3-cars.dat", nameof(ThreeCars) },
        { "garage-after-removal.dat", nameof(AfterRemoval) },
        { "garage-empty.dat", "Empty" },
    };

    private static SavedClass Expected(string which) => which switch
    {
        nameof(ThreeCars) => ThreeCars(),
        nameof(AfterRemoval) => AfterRemoval(),
        _ => new SavedClass(),
    };

    [Theory]
    [MemberData(nameof(FixtureFiles))]
    public void Reads_every_field_of_every_car_of_the_reference_files(string file, string which)
    {
        SavedClass garage = GarageReader.Read(Fixture(file));

        Assert.Equal(Rows(Expected(which)), Rows(garage));
    }

    [Fact]
    public void Writes_the_reference_files_byte_for_byte_under_their_library_name()
    {
        // The library name is part of the bytes, so it has to be passed here; without the argument
        // ToBytes writes GarageWriter.GameLibraryName.
        Assert.Equal(Fixture("garage-3-cars.dat"), GarageWriter.ToBytes(ThreeCars(), FixtureLibrary));
        Assert.Equal(Fixture("garage-empty.dat"), GarageWriter.ToBytes(new SavedClass(), FixtureLibrary));
    }

    [Fact]
    public void A_garage_after_a_removal_differs_from_the_reference_only_in_the_dictionarys_version()
    {
        // The reference dictionary saw five additions and one removal; a map written from its content
        // counts four additions. Every other byte, HashSize included, is the same.
        byte[] reference = Fixture("garage-after-removal.dat");
        byte[] ours = GarageWriter.ToBytes(AfterRemoval(), FixtureLibrary);

        // The lengths are compared first because the search for differences below indexes both
        // arrays with positions taken from the reference.
        Assert.Equal(reference.Length, ours.Length);
        string pairArray = "System.Collections.Generic.KeyValuePair`2[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, "
            + "PublicKeyToken=b77a5c561934e089],[CarProfile, " + FixtureLibrary + "]][]";
        // This type name is the last text in the dictionary's class description, so the first
        // value, the 32-bit version, starts at the byte right after it.
        byte[] lastTypeOfDictionary = LengthPrefixed(pairArray);
        int version = reference.AsSpan().IndexOf(lastTypeOfDictionary) + lastTypeOfDictionary.Length;
        int[] differing = Enumerable.Range(0, reference.Length).Where(i => reference[i] != ours[i]).ToArray();
        // The versions 5 and 4 are stored as 05 00 00 00 and 04 00 00 00, so only their lowest
        // byte differs and a single index is expected.
        Assert.Equal([version], differing);
        Assert.Equal(5, BitConverter.ToInt32(reference, version));
        Assert.Equal(4, BitConverter.ToInt32(ours, version));
    }

    [Theory]
    [MemberData(nameof(FixtureFiles))]
    public void Reading_a_reference_file_and_writing_it_again_gives_the_records_back(string file, string which)
    {
        _ = which;
        byte[] reference = Fixture(file);
        byte[] rewritten = GarageWriter.ToBytes(GarageReader.Read(reference), FixtureLibrary);

        // Reading drops the history of additions and removals, so this file comes back with
        // version 4 in place of 5 and only its length can be compared.
        if (file == "garage-after-removal.dat")
        {
            Assert.Equal(reference.Length, rewritten.Length); // the version differs, as above
        }
        else
        {
            Assert.Equal(reference, rewritten);
        }
    }

    [Fact]
    public void Our_own_library_name_is_written_and_read_back()
    {
        byte[] bytes = GarageWriter.ToBytes(ThreeCars());

        // IndexOf gives -1 for a missing name, and a present one lies after the stream header, so
        // a match is above zero.
        Assert.True(bytes.AsSpan().IndexOf(LengthPrefixed(GarageWriter.GameLibraryName)) > 0);
        Assert.StartsWith("Kerbside.Game, ", GarageWriter.GameLibraryName);
        Assert.Equal(Rows(ThreeCars()), Rows(GarageReader.Read(bytes)));
    }

    /// <summary>
    /// The cases keep null and empty texts apart, use characters of one to four UTF-8 bytes, and
    /// reach both ends of the int range. Sorting the keys 30, -4, int.MaxValue would put -4 first,
    /// so a writer that sorts would fail.
    /// </summary>
    public static TheoryData<string, SavedClass> RoundTrips => new()
    {
        { "empty", new SavedClass() },
        {
            "every field set, descriptions null and not",
            Garage(
                (7, Car(-5, "Škoda Fåbia ČR — 東京 🚗", CarCategory.NONE, 5, 0, int.MaxValue, int.MinValue, 1, -1, 0,
                    true, true, 7, rvWatched: true, sold: true, description: "Ünïcödé description")),
                (2, Car(0, "", CarCategory.SEDAN, 0, 5, 0, 0, 0, 0, 0, false, false, 2, description: null)),
                (40, Car(12, null, CarCategory.SPORTS, 2, 3, 10, 20, 30, 40, 100, false, true, 40, description: ""))) },
        {
            "keys in insertion order, not sorted",
            Garage(
                (30, Car(1, "c", CarCategory.MUSCLE, 1, 1, 1, 1, 1, 1, 1, false, false, 30)),
                (-4, Car(2, "a", CarCategory.CONVERTIBLE, 1, 1, 1, 1, 1, 1, 1, false, false, -4)),
                (int.MaxValue, Car(3, "b", CarCategory.SEDAN, 1, 1, 1, 1, 1, 1, 1, false, false, int.MaxValue))) },
        { "a thousand cars", Thousand() },
    };

    private static SavedClass Thousand()
    {
        var garage = new SavedClass();
        for (int i = 1; i <= 1000; i++)
        {
            // Different divisors make the fields vary independently: car 77 is both watched (77 %
            // 7 = 0) and sold (77 % 11 = 0) but has no description (77 % 4 = 1). Categories stay
            // within 0 to 4 because the reader refuses a number that is no member.
            garage.savedCarProfiles.Add(i, Car(i, $"Car {i}", (CarCategory)(i % 5), i % 6, (i + 3) % 6, i * 10, i * 12,
                i, i * 2, i * 15, i % 2 == 0, i % 3 == 0, i, rvWatched: i % 7 == 0, sold: i % 11 == 0,
                description: i % 4 == 0 ? $"note {i}" : null));
        }
        return garage;
    }

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void A_written_garage_reads_back_with_all_sixteen_fields(string name, SavedClass garage)
    {
        _ = name;
        SavedClass read = GarageReader.Read(GarageWriter.ToBytes(garage));

        Assert.Equal(Rows(garage), Rows(read));
    }

    [Fact]
    public void A_replaced_profile_keeps_its_place_through_a_save()
    {
        SavedClass garage = ThreeCars();
        // Assigning through the indexer to an existing key keeps its slot, so 3 must still come
        // first after the round trip.
        garage.savedCarProfiles[3] = Car(999, "Replaced", CarCategory.SEDAN, 5, 5, 1, 2, 3, 4, 9, true, true, 3);

        SavedClass read = GarageReader.Read(GarageWriter.ToBytes(garage));

        Assert.Equal([3, 6, 9], read.savedCarProfiles.Keys);
        Assert.Equal("Replaced", read.savedCarProfiles[3].name);
    }

    [Fact]
    public void Shared_objects_are_written_once_and_read_back_shared()
    {
        // The serializer writes an object it met before as a reference to it: the same text in two
        // cars, or the same car under two keys.
        string sharedName = new('x', 40);
        CarProfile twice = Car(1, sharedName, CarCategory.MUSCLE, 1, 1, 1, 1, 1, 1, 1, false, false, 1);
        SavedClass garage = Garage(
            (1, twice),
            (2, Car(2, sharedName, CarCategory.SEDAN, 1, 1, 1, 1, 1, 1, 1, false, false, 2, description: sharedName)),
            (3, twice));

        byte[] bytes = GarageWriter.ToBytes(garage);
        SavedClass read = GarageReader.Read(bytes);

        // The text is used as two names and a description, yet its length byte and 40 characters
        // may occur only once in the file.
        Assert.Equal(1, CountOf(bytes, LengthPrefixed(sharedName)));
        Assert.Equal(Rows(garage), Rows(read));
        Assert.Same(read.savedCarProfiles[1], read.savedCarProfiles[3]);
        Assert.NotSame(read.savedCarProfiles[1], read.savedCarProfiles[2]);
    }

    private static int CountOf(byte[] data, byte[] part)
    {
        int count = 0;
        for (int at = data.AsSpan().IndexOf(part); at >= 0; count++)
        {
            // The slice starts one byte past the last match, so its result is relative: a match at
            // 10 and a result of 5 give 11 + 5 = 16.
            int next = data.AsSpan(at + 1).IndexOf(part);
            at = next < 0 ? -1 : at + 1 + next;
        }
        return count;
    }

    [Fact]
    public void A_garage_that_could_not_be_read_back_is_refused_before_anything_is_written()
    {
        SavedClass garage = ThreeCars();
        garage.savedCarProfiles[6] = null!;
        var output = new MemoryStream();

        Assert.Throws<ArgumentException>(() => GarageWriter.Write(output, garage));
        // An output that is still empty shows that the whole garage is checked before the first
        // byte goes out, so a refused save leaves no partial file content behind.
        Assert.Equal(0, output.Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(17)]
    [InlineData(100)]
    [InlineData(1000)]
    [InlineData(2500)]
    [InlineData(20000)]
    public void The_hash_size_written_is_the_platform_dictionarys_bucket_count_after_as_many_additions(int count)
    {
        var dictionary = new Dictionary<int, int>();
        for (int i = 0; i < count; i++)
        {
            dictionary.Add(i, i);
        }

        // EnsureCapacity(0) returns the current capacity without growing. The additions must be
        // made one at a time, since growth decides the number: eight additions pass through 3 and
        // 7 to 17, while a dictionary created for eight entries starts at 11.
        Assert.Equal(dictionary.EnsureCapacity(0), GarageFormat.HashSizeAfterAdding(count));
    }
}
