using System.Buffers;
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Unicode;
using static GarageFormat;

/// <summary>
/// Reads a garage file in one forward pass over its bytes, for the one layout that the platform's
/// binary serializer and <see cref="GarageWriter"/> give a garage: the records in the writer's order,
/// ids drawn from one counter, each class described once and then repeated by id, strings shared only
/// by a reference back to an earlier one. Nothing is allocated but the garage, its cars and their texts
/// (two pooled scratch arrays are borrowed and given back).
/// </summary>
/// <remarks>
/// It accepts a file only when every byte is what that layout has at its place, every value passes the
/// checks <see cref="GarageReader"/>'s general decoder makes (the limits, the allow-list by full name,
/// valid UTF-8, a defined category, distinct keys, nothing after the end) and the whole file has been
/// read; on anything else it declines and reports nothing, and the general decoder reads the file
/// instead: a file of another layout still loads, and a damaged one is refused there with its reason.
/// So a garage is never built from a file the general decoder would refuse.
/// </remarks>
internal static class GarageLayoutReader
{
    // Ids the counter hands out before the cars: the root, the library, the dictionary, its comparer
    // and the array of pairs. Pair i then takes -(6 + 2i) and its car 7 + 2i.
    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int DictionaryId = 3;
    private const int ComparerId = 4;
    private const int PairArrayId = 5;

    // The smallest pair: a ClassWithId record, its key and the reference to its car.
    private const int MinPairBytes = 1 + 4 + 4 + 4 + 1 + 4;

    // The type names that carry the library of the game's types, around that library's name.
    private static readonly byte[] s_dictionaryNameStart = Utf8Bytes($"{DictionaryName}[[{Int32Name}, {SystemLibrary}],[{CarProfileName}, ");
    private static readonly byte[] s_pairNameStart = Utf8Bytes($"{KeyValuePairName}[[{Int32Name}, {SystemLibrary}],[{CarProfileName}, ");
    private static readonly byte[] s_genericEnd = Utf8Bytes("]]");
    private static readonly byte[] s_arrayOfGenericEnd = Utf8Bytes("]][]");

    // The fixed runs of bytes between the values, as the layout has them.
    private static readonly byte[] s_header = Bytes(w =>
    {
        w.Write(SerializedStreamHeader);
        w.Write(RootId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);
        w.Write(BinaryLibrary);
        w.Write(LibraryId);
    });

    private static readonly byte[] s_rootStart = Bytes(w =>
    {
        w.Write(ClassWithMembersAndTypes);
        w.Write(RootId);
        w.Write(SavedClassName);
        w.Write(1);
        w.Write(SavedCarProfilesMember);
        w.Write(BinaryTypeSystemClass);
    });

    // After the root's dictionary type: its library, the reference to the dictionary and the
    // dictionary's own record up to its type name.
    private static readonly byte[] s_rootEnd = Bytes(w =>
    {
        w.Write(LibraryId);
        w.Write(MemberReference);
        w.Write(DictionaryId);
        w.Write(SystemClassWithMembersAndTypes);
        w.Write(DictionaryId);
    });

    private static readonly string s_comparerName = $"{ComparerName}[[{Int32Name}, {SystemLibrary}]]";

    // The three members of a dictionary that never held an entry, after their count.
    private static readonly byte[] s_emptyDictionaryMembers = Bytes(w =>
    {
        w.Write(VersionMember);
        w.Write(ComparerMember);
        w.Write(HashSizeMember);
        w.Write(BinaryTypePrimitive);
        w.Write(BinaryTypeSystemClass);
        w.Write(BinaryTypePrimitive);
        w.Write(PrimitiveInt32);
        w.Write(s_comparerName);
        w.Write(PrimitiveInt32);
    });

    // The four members, after their count, up to the pair array's type name, which carries the library.
    private static readonly byte[] s_dictionaryMembers = Bytes(w =>
    {
        w.Write(VersionMember);
        w.Write(ComparerMember);
        w.Write(HashSizeMember);
        w.Write(KeyValuePairsMember);
        w.Write(BinaryTypePrimitive);
        w.Write(BinaryTypeSystemClass);
        w.Write(BinaryTypePrimitive);
        w.Write(BinaryTypeSystemClass);
        w.Write(PrimitiveInt32);
        w.Write(s_comparerName);
        w.Write(PrimitiveInt32);
    });

    private static readonly byte[] s_comparerReference = Bytes(w =>
    {
        w.Write(MemberReference);
        w.Write(ComparerId);
    });

    private static readonly byte[] s_pairArrayReference = Bytes(w =>
    {
        w.Write(MemberReference);
        w.Write(PairArrayId);
    });

    private static readonly byte[] s_comparer = Bytes(w =>
    {
        w.Write(SystemClassWithMembersAndTypes);
        w.Write(ComparerId);
        w.Write(s_comparerName);
        w.Write(0);
    });

    private static readonly byte[] s_pairArrayStart = Bytes(w =>
    {
        w.Write(BinaryArray);
        w.Write(PairArrayId);
        w.Write(BinaryArraySingle);
        w.Write(1);
    });

    // The first pair's members, after its type name.
    private static readonly byte[] s_pairMembers = Bytes(w =>
    {
        w.Write(2);
        w.Write(KeyMember);
        w.Write(ValueMember);
        w.Write(BinaryTypePrimitive);
        w.Write(BinaryTypeClass);
        w.Write(PrimitiveInt32);
        w.Write(CarProfileName);
        w.Write(LibraryId);
    });

    // The first car's class, after its id.
    private static readonly byte[] s_carClass = Bytes(w =>
    {
        w.Write(CarProfileName);
        w.Write(CarProfileMembers.Length);
        foreach (string member in CarProfileMembers)
        {
            w.Write(member);
        }
        w.Write(BinaryTypePrimitive);
        w.Write(BinaryTypeString);
        w.Write(BinaryTypeString);
        w.Write(BinaryTypeClass);
        for (int i = 0; i < 12; i++)
        {
            w.Write(BinaryTypePrimitive);
        }
        w.Write(PrimitiveInt32);
        w.Write(CarCategoryName);
        w.Write(LibraryId);
        for (int i = 0; i < 7; i++)
        {
            w.Write(PrimitiveInt32);
        }
        for (int i = 0; i < 4; i++)
        {
            w.Write(PrimitiveBoolean);
        }
        w.Write(PrimitiveInt32);
        w.Write(LibraryId);
    });

    // The first category's class, after its id.
    private static readonly byte[] s_categoryClass = Bytes(w =>
    {
        w.Write(CarCategoryName);
        w.Write(1);
        w.Write(EnumValueMember);
        w.Write(BinaryTypePrimitive);
        w.Write(PrimitiveInt32);
        w.Write(LibraryId);
    });

    /// <summary>
    /// The garage the bytes hold, when they are a whole, valid garage in the common layout; false
    /// for anything else, with nothing to say why (the general decoder says it).
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> data, [NotNullWhen(true)] out SavedClass? garage)
    {
        garage = null;
        if (data.Length > GarageReader.MaxFileBytes)
        {
            return false;
        }
        var input = new Cursor(data);
        input.Expect(s_header);
        ReadOnlySpan<byte> library = input.Text();
        if (!input.Ok || !IsPlainLibraryName(library))
        {
            return false;
        }
        input.Expect(s_rootStart);
        input.ExpectText(s_dictionaryNameStart, library, s_genericEnd);
        input.Expect(s_rootEnd);
        input.ExpectText(s_dictionaryNameStart, library, s_genericEnd);
        int memberCount = input.Int32();
        if (memberCount == 3)
        {
            // A dictionary that never held an entry: no pairs, and so no cars.
            input.Expect(s_emptyDictionaryMembers);
            input.Int32(); // Version
            input.Expect(s_comparerReference);
            int hashSize = input.Int32();
            input.Expect(s_comparer);
            input.Byte(MessageEnd);
            if (!input.Ok || hashSize != 0 || !input.AtEnd)
            {
                return false;
            }
            garage = new SavedClass();
            return true;
        }
        if (memberCount != 4)
        {
            return false;
        }
        input.Expect(s_dictionaryMembers);
        input.ExpectText(s_pairNameStart, library, s_arrayOfGenericEnd);
        input.Int32(); // Version
        input.Expect(s_comparerReference);
        input.Int32(); // HashSize
        input.Expect(s_pairArrayReference);
        input.Expect(s_comparer);
        input.Expect(s_pairArrayStart);
        int count = input.Int32();
        input.Byte(BinaryTypeSystemClass);
        input.ExpectText(s_pairNameStart, library, s_genericEnd);
        if (!input.Ok || count < 0 || count > GarageReader.MaxCars || (long)count * MinPairBytes > input.Remaining)
        {
            return false;
        }
        if (count == 0)
        {
            input.Byte(MessageEnd);
            if (!input.Ok || !input.AtEnd)
            {
                return false;
            }
            garage = new SavedClass();
            return true;
        }

        int[] keys = ArrayPool<int>.Shared.Rent(count);
        // Each car brings at most two new texts, numbered in the order they appear.
        TextTable texts = new(2 * count);
        try
        {
            SavedClass? read = ReadCars(ref input, library, count, keys, ref texts);
            if (read is null || !input.Ok || !input.AtEnd)
            {
                return false;
            }
            garage = read;
            return true;
        }
        finally
        {
            texts.Return();
            ArrayPool<int>.Shared.Return(keys);
        }
    }

    private static SavedClass? ReadCars(ref Cursor input, ReadOnlySpan<byte> library, int count, int[] keys, ref TextTable texts)
    {
        const int firstPairId = PairArrayId + 1;
        for (int i = 0; i < count; i++)
        {
            int pairId = -(firstPairId + 2 * i);
            if (i == 0)
            {
                input.Byte(SystemClassWithMembersAndTypes);
                input.Int32(pairId);
                input.ExpectText(s_pairNameStart, library, s_genericEnd);
                input.Expect(s_pairMembers);
            }
            else
            {
                input.Byte(ClassWithId);
                input.Int32(pairId);
                input.Int32(-firstPairId);
            }
            keys[i] = input.Int32();
            input.Byte(MemberReference);
            input.Int32(-pairId + 1);
            if (!input.Ok)
            {
                return null;
            }
        }

        var cars = new OrderedDictionary<int, CarProfile>(count);
        int nextId = PairArrayId + 2 * count + 1;
        int categoryClassId = 0;
        for (int k = 0; k < count; k++)
        {
            int carId = firstPairId + 1 + 2 * k;
            if (k == 0)
            {
                input.Byte(ClassWithMembersAndTypes);
                input.Int32(carId);
                input.Expect(s_carClass);
            }
            else
            {
                input.Byte(ClassWithId);
                input.Int32(carId);
                input.Int32(firstPairId + 1);
            }

            int id = input.Int32();
            string? name = TextMember(ref input, ref texts, ref nextId);
            string? description = TextMember(ref input, ref texts, ref nextId);

            int categoryId = -nextId++;
            if (categoryClassId == 0)
            {
                categoryClassId = categoryId;
                input.Byte(ClassWithMembersAndTypes);
                input.Int32(categoryId);
                input.Expect(s_categoryClass);
            }
            else
            {
                input.Byte(ClassWithId);
                input.Int32(categoryId);
                input.Int32(categoryClassId);
            }
            var category = (CarCategory)input.Int32();

            var car = new CarProfile
            {
                id = id,
                name = name,
                description = description,
                carCategory = category,
                bodyMeter = input.Int32(),
                performanceMeter = input.Int32(),
                askingPrice = input.Int32(),
                currentPrice = input.Int32(),
                priceByBodyRepair = input.Int32(),
                priceByPerformanceRepair = input.Int32(),
                priceRestoredFinal = input.Int32(),
                isPolished = input.Boolean(),
                isPerformanceIncrease = input.Boolean(),
                isRVWatched = input.Boolean(),
                isSold = input.Boolean(),
                levelNumber = input.Int32(),
            };
            if (!input.Ok || !Enum.IsDefined(category) || !cars.TryAdd(keys[k], car))
            {
                return null;
            }
        }
        input.Byte(MessageEnd);
        return new SavedClass { savedCarProfiles = cars };
    }

    // A text member: null, a new text under the next id, or a reference back to an earlier text.
    private static string? TextMember(ref Cursor input, ref TextTable texts, ref int nextId)
    {
        switch (input.NextByte())
        {
            case ObjectNull:
                return null;
            case MemberReference:
                return texts.Find(input.Int32(), ref input);
            case BinaryObjectString:
                int id = nextId++;
                input.Int32(id);
                ReadOnlySpan<byte> bytes = input.Text();
                if (!input.Ok || !Utf8.IsValid(bytes))
                {
                    input.Decline();
                    return null;
                }
                string text = Encoding.UTF8.GetString(bytes);
                texts.Add(id, text);
                return text;
            default:
                input.Decline();
                return null;
        }
    }

    // A library name of the usual form (a simple name and its version, culture and key), which the
    // general decoder is sure to parse inside the type names that carry it. Any other is left to it.
    private static bool IsPlainLibraryName(ReadOnlySpan<byte> name)
    {
        if (name.IsEmpty)
        {
            return false;
        }
        foreach (byte b in name)
        {
            bool plain = b is (>= (byte)'a' and <= (byte)'z') or (>= (byte)'A' and <= (byte)'Z') or (>= (byte)'0' and <= (byte)'9')
                or (byte)' ' or (byte)'.' or (byte)',' or (byte)'=' or (byte)'-' or (byte)'_';
            if (!plain)
            {
                return false;
            }
        }
        return System.Reflection.Metadata.AssemblyNameInfo.TryParse(Encoding.ASCII.GetString(name), out _);
    }

    private static byte[] Utf8Bytes(string text) => Encoding.UTF8.GetBytes(text);

    private static byte[] Bytes(Action<BinaryWriter> write)
    {
        var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), leaveOpen: true))
        {
            write(writer);
        }
        return buffer.ToArray();
    }

    // The texts read so far, by id. Ids only grow through the file, so a reference is found by a
    // binary search; a reference to anything but an earlier text declines the file.
    private struct TextTable(int capacity)
    {
        private readonly int[] _ids = ArrayPool<int>.Shared.Rent(capacity);
        private readonly string[] _texts = ArrayPool<string>.Shared.Rent(capacity);
        private int _count;

        public void Add(int id, string text)
        {
            _ids[_count] = id;
            _texts[_count] = text;
            _count++;
        }

        public readonly string? Find(int id, ref Cursor input)
        {
            int at = _ids.AsSpan(0, _count).BinarySearch(id);
            if (at < 0)
            {
                input.Decline();
                return null;
            }
            return _texts[at];
        }

        public readonly void Return()
        {
            ArrayPool<int>.Shared.Return(_ids);
            ArrayPool<string>.Shared.Return(_texts, clearArray: true);
        }
    }

    // Reads forward through the bytes. The first mismatch or overrun marks the file declined; later
    // reads then give zeros, so the decoding code checks Ok only where a value decides what comes next.
    private ref struct Cursor(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private int _at;

        public bool Ok { get; private set; } = true;

        public readonly bool AtEnd => _at == _data.Length;

        public readonly int Remaining => _data.Length - _at;

        public void Decline()
        {
            Ok = false;
            _at = _data.Length;
        }

        public void Expect(ReadOnlySpan<byte> expected)
        {
            if (!_data[_at..].StartsWith(expected))
            {
                Decline();
                return;
            }
            _at += expected.Length;
        }

        public byte NextByte()
        {
            if (_at >= _data.Length)
            {
                Decline();
                return 0;
            }
            return _data[_at++];
        }

        public void Byte(byte expected)
        {
            if (NextByte() != expected)
            {
                Decline();
            }
        }

        public int Int32()
        {
            if (_data.Length - _at < 4)
            {
                Decline();
                return 0;
            }
            int value = BinaryPrimitives.ReadInt32LittleEndian(_data[_at..]);
            _at += 4;
            return value;
        }

        public void Int32(int expected)
        {
            if (Int32() != expected)
            {
                Decline();
            }
        }

        // Only 0 and 1 are taken for a flag; any other byte is left to the general decoder.
        public bool Boolean()
        {
            byte value = NextByte();
            if (value > 1)
            {
                Decline();
            }
            return value == 1;
        }

        // A length-prefixed text's bytes. The length must be in its shortest 7-bit form, as every
        // writer of this layout gives it.
        public ReadOnlySpan<byte> Text()
        {
            int length = 0;
            for (int shift = 0; ; shift += 7)
            {
                byte part = NextByte();
                if (!Ok || shift == 28 && part > 0x07 || shift > 0 && part == 0)
                {
                    Decline();
                    return default;
                }
                length |= (part & 0x7F) << shift;
                if (part < 0x80)
                {
                    break;
                }
            }
            if (length > _data.Length - _at)
            {
                Decline();
                return default;
            }
            ReadOnlySpan<byte> text = _data.Slice(_at, length);
            _at += length;
            return text;
        }

        // A length-prefixed text made of three runs of bytes.
        public void ExpectText(ReadOnlySpan<byte> start, ReadOnlySpan<byte> middle, ReadOnlySpan<byte> end)
        {
            ReadOnlySpan<byte> text = Text();
            if (!Ok || text.Length != start.Length + middle.Length + end.Length
                || !text.StartsWith(start) || !text[start.Length..].StartsWith(middle) || !text.EndsWith(end))
            {
                Decline();
            }
        }
    }
}
