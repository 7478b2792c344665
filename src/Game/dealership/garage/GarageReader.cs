using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;
using System.Text;
using static GarageFormat;

/// <summary>
/// Reads a garage file, accepting only the types a garage is made
/// of: <see cref="SavedClass"/>, the generic dictionary from 32-bit integer to <see cref="CarProfile"/>,
/// its int comparer, its key/value pair, <see cref="CarProfile"/> and <see cref="CarCategory"/>.
/// Types are matched by full name with the library ignored, so files written under another library
/// name (an older build, another tool) still load. No type is ever instantiated from the file.
/// A file in the usual layout is read by <see cref="GarageLayoutReader"/> in one pass over its bytes;
/// every other file, and every damaged one, by the safe general MS-NRBF decoder.
/// </summary>
/// <remarks>
/// The result is a complete garage or a <see cref="GarageFormatException"/> naming the reason;
/// nothing is built until every record has been checked, so a damaged file never half-loads.
/// </remarks>
public static class GarageReader
{
    /// <summary>The largest garage file accepted; far above what a player's garage reaches.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    /// <summary>The most cars a garage file may hold.</summary>
    public const int MaxCars = 100_000;

    private static readonly PayloadOptions s_options = new()
    {
        // The longest name in a garage is the dictionary's: one generic type with two arguments.
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 10 },
        UndoTruncatedTypeNames = false,
    };

    private enum Kind
    {
        None,
        SavedClass,
        Dictionary,
        Comparer,
        Pair,
        CarProfile,
        CarCategory,
    }

    /// <summary>Reads a garage from the stream's current position to its end.</summary>
    /// <exception cref="GarageFormatException">The stream does not hold a readable garage.</exception>
    public static SavedClass Read(Stream stream) => Read(stream, firstInCommonLayout: true);

    /// <summary>Reads a garage from bytes.</summary>
    /// <exception cref="GarageFormatException">The bytes do not hold a readable garage.</exception>
    public static SavedClass Read(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Read(new MemoryStream(bytes, 0, bytes.Length, writable: false, publiclyVisible: true));
    }

    /// <summary>Reads a garage from bytes with the general decoder alone, whatever their layout.</summary>
    internal static SavedClass ReadWithGeneralDecoder(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Read(new MemoryStream(bytes, writable: false), firstInCommonLayout: false);
    }

    // A file in the layout the game's own writer and the platform's serializer give a garage is read
    // by the forward-only reader straight from the bytes in memory; any other, and any it declines,
    // by the general decoder, which also gives every refusal its reason.
    private static SavedClass Read(Stream stream, bool firstInCommonLayout)
    {
        ArgumentNullException.ThrowIfNull(stream);
        try
        {
            Stream payload = Bounded(stream);
            if (firstInCommonLayout && payload is MemoryStream memory && memory.TryGetBuffer(out ArraySegment<byte> buffer))
            {
                int start = (int)memory.Position;
                if (GarageLayoutReader.TryRead(buffer.AsSpan(start, (int)memory.Length - start), out SavedClass? garage))
                {
                    memory.Position = memory.Length;
                    return garage;
                }
            }
            SerializationRecord root = NrbfDecoder.Decode(payload, out var records, s_options, leaveOpen: true);
            if (payload.CanSeek && payload.Position != payload.Length)
            {
                long extra = payload.Length - payload.Position;
                throw Fail(extra == 1 ? "1 byte follows the end of the garage" : $"{extra} bytes follow the end of the garage");
            }
            return Build(root, records);
        }
        catch (GarageFormatException)
        {
            throw;
        }
        catch (EndOfStreamException e)
        {
            throw new GarageFormatException("the file ends before the garage does (it was cut short)", e);
        }
        catch (DecoderFallbackException e)
        {
            throw new GarageFormatException("a text in the file is not valid UTF-8", e);
        }
        catch (SerializationException e)
        {
            throw new GarageFormatException($"the file is not a valid garage: {Clause(e.Message)}", e);
        }
        catch (NotSupportedException e)
        {
            throw new GarageFormatException($"the file holds records a garage never has: {Clause(e.Message)}", e);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Wrong record kinds (InvalidCastException, InvalidOperationException), missing members
            // (KeyNotFoundException), overflowing counts and whatever else the decoder raises on
            // input it did not expect: all of them mean the same thing here.
            throw new GarageFormatException($"the file is not a valid garage ({e.GetType().Name}: {Clause(e.Message)})", e);
        }
    }

    /// <summary>Reads a garage, or says why it cannot be read.</summary>
    public static bool TryRead(Stream stream, [NotNullWhen(true)] out SavedClass? garage, [NotNullWhen(false)] out string? error)
    {
        try
        {
            garage = Read(stream);
            error = null;
            return true;
        }
        catch (GarageFormatException e)
        {
            garage = null;
            error = e.Message;
            return false;
        }
    }

    // A seekable stream whose remaining length is within bounds, without copying seekable input.
    private static Stream Bounded(Stream stream)
    {
        if (stream.CanSeek)
        {
            long remaining = stream.Length - stream.Position;
            CheckSize(remaining);
            return stream;
        }
        var copy = new MemoryStream();
        byte[] chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            copy.Write(chunk, 0, read);
            CheckSize(copy.Length);
        }
        CheckSize(copy.Length);
        copy.Position = 0;
        return copy;
    }

    private static void CheckSize(long length)
    {
        if (length == 0)
        {
            throw Fail("the file is empty");
        }
        if (length > MaxFileBytes)
        {
            throw Fail($"the file is larger than the {MaxFileBytes} bytes a garage may take");
        }
    }

    private static SavedClass Build(SerializationRecord root, IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records)
    {
        if (root is not ClassRecord rootClass || KindOf(root.TypeName) != Kind.SavedClass)
        {
            throw Fail($"the file holds {Describe(root)}, not a SavedClass");
        }
        CheckAllowList(records);

        // Every record the walk below reaches; anything else in the file is a sign of damage.
        var reached = new HashSet<SerializationRecordId>(records.Count) { rootClass.Id };
        ClassRecord dictionary = ClassMember(rootClass, new Owner("SavedClass"), SavedCarProfilesMember, Kind.Dictionary);
        reached.Add(dictionary.Id);

        object? comparer = Member(dictionary, new Owner("the dictionary"), ComparerMember);
        if (comparer is not ClassRecord comparerClass || KindOf(comparerClass.TypeName) != Kind.Comparer)
        {
            throw Fail($"the dictionary's comparer is {Describe(comparer)}, not the comparer of 32-bit integers");
        }
        reached.Add(comparerClass.Id);

        OrderedDictionary<int, CarProfile> cars = new();
        // "Version" and "HashSize" describe the writer's hash table. Only one thing in them matters
        // here: a dictionary that never held an entry has HashSize 0 and no "KeyValuePairs" member, and
        // any other must have that member, so a damaged member name cannot pass for an empty garage.
        var owner = new Owner("the dictionary");
        Int32Member(dictionary, owner, VersionMember);
        int hashSize = Int32Member(dictionary, owner, HashSizeMember);
        if (hashSize != 0 && !dictionary.HasMember(KeyValuePairsMember))
        {
            throw Fail($"the dictionary has HashSize {hashSize} but no member \"{KeyValuePairsMember}\"");
        }
        if (dictionary.HasMember(KeyValuePairsMember))
        {
            object? pairsValue = dictionary.GetRawValue(KeyValuePairsMember);
            if (pairsValue is not SZArrayRecord<SerializationRecord> pairs
                || !pairs.TypeName.IsSZArray || KindOf(pairs.TypeName.GetElementType()) != Kind.Pair)
            {
                throw Fail($"the dictionary's KeyValuePairs is {Describe(pairsValue)}, not an array of key/value pairs");
            }
            if (pairs.Length > MaxCars)
            {
                throw Fail($"the garage claims {pairs.Length} cars, more than the {MaxCars} it may hold");
            }
            reached.Add(pairs.Id);

            var carsByRecord = new Dictionary<SerializationRecordId, CarProfile>(pairs.Length);
            cars = new OrderedDictionary<int, CarProfile>(pairs.Length);
            SerializationRecord?[] items = pairs.GetArray(allowNulls: true);
            for (int i = 0; i < items.Length; i++)
            {
                if (items[i] is not ClassRecord pair || KindOf(pair.TypeName) != Kind.Pair)
                {
                    throw Fail($"entry {i} of the dictionary is {Describe(items[i])}, not a key/value pair");
                }
                reached.Add(pair.Id);
                int key = Int32Member(pair, new Owner("a key/value pair"), KeyMember);
                ClassRecord carRecord = ClassMember(pair, new Owner("the pair of key", key), ValueMember, Kind.CarProfile);
                if (!carsByRecord.TryGetValue(carRecord.Id, out CarProfile? car))
                {
                    car = ReadCar(carRecord, key, reached);
                    carsByRecord.Add(carRecord.Id, car);
                }
                if (!cars.TryAdd(key, car))
                {
                    throw Fail($"key {key} appears twice in the dictionary");
                }
            }
        }

        int unreached = records.Values.Count(r => r.RecordType != SerializationRecordType.BinaryLibrary && !reached.Contains(r.Id));
        if (unreached > 0)
        {
            throw Fail($"{unreached} records of the file belong to no car of the garage (a damaged count or reference)");
        }
        return new SavedClass { savedCarProfiles = cars };
    }

    // Every record in the file must be one a garage is made of, whether or not the graph reaches it.
    private static void CheckAllowList(IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records)
    {
        foreach (SerializationRecord record in records.Values)
        {
            switch (record.RecordType)
            {
                case SerializationRecordType.BinaryLibrary:
                case SerializationRecordType.BinaryObjectString:
                    break;
                case SerializationRecordType.ClassWithId:
                case SerializationRecordType.ClassWithMembers:
                case SerializationRecordType.ClassWithMembersAndTypes:
                case SerializationRecordType.SystemClassWithMembers:
                case SerializationRecordType.SystemClassWithMembersAndTypes:
                    if (KindOf(record.TypeName) == Kind.None)
                    {
                        throw Fail($"the file holds {Describe(record)}, a type a garage never holds");
                    }
                    break;
                case SerializationRecordType.BinaryArray:
                    if (!record.TypeName.IsSZArray || KindOf(record.TypeName.GetElementType()) != Kind.Pair)
                    {
                        throw Fail($"the file holds {Describe(record)}, a type a garage never holds");
                    }
                    break;
                default:
                    throw Fail($"the file holds a {record.RecordType} record, which a garage never has");
            }
        }
    }

    private static CarProfile ReadCar(ClassRecord record, int key, HashSet<SerializationRecordId> reached)
    {
        var owner = new Owner("the car under key", key);
        reached.Add(record.Id);
        ClassRecord category = ClassMember(record, owner, nameof(CarProfile.carCategory), Kind.CarCategory);
        reached.Add(category.Id);
        int categoryValue = Int32Member(category, new Owner("the category of the car under key", key), EnumValueMember);
        if (!Enum.IsDefined((CarCategory)categoryValue))
        {
            throw Fail($"{owner} has category {categoryValue}, which is no CarCategory");
        }

        return new CarProfile
        {
            id = Int32Member(record, owner, nameof(CarProfile.id)),
            name = StringMember(record, owner, nameof(CarProfile.name), reached),
            description = StringMember(record, owner, nameof(CarProfile.description), reached),
            carCategory = (CarCategory)categoryValue,
            bodyMeter = Int32Member(record, owner, nameof(CarProfile.bodyMeter)),
            performanceMeter = Int32Member(record, owner, nameof(CarProfile.performanceMeter)),
            askingPrice = Int32Member(record, owner, nameof(CarProfile.askingPrice)),
            currentPrice = Int32Member(record, owner, nameof(CarProfile.currentPrice)),
            priceByBodyRepair = Int32Member(record, owner, nameof(CarProfile.priceByBodyRepair)),
            priceByPerformanceRepair = Int32Member(record, owner, nameof(CarProfile.priceByPerformanceRepair)),
            priceRestoredFinal = Int32Member(record, owner, nameof(CarProfile.priceRestoredFinal)),
            isPolished = BooleanMember(record, owner, nameof(CarProfile.isPolished)),
            isPerformanceIncrease = BooleanMember(record, owner, nameof(CarProfile.isPerformanceIncrease)),
            isRVWatched = BooleanMember(record, owner, nameof(CarProfile.isRVWatched)),
            isSold = BooleanMember(record, owner, nameof(CarProfile.isSold)),
            levelNumber = Int32Member(record, owner, nameof(CarProfile.levelNumber)),
        };
    }

    private static object? Member(ClassRecord record, Owner owner, string member)
    {
        if (!record.HasMember(member))
        {
            throw Fail($"{owner} has no member \"{member}\"");
        }
        return record.GetRawValue(member);
    }

    // The typed getters read without boxing; only a failure takes the slower path that explains it.
    private static int Int32Member(ClassRecord record, Owner owner, string member)
    {
        try
        {
            return record.GetInt32(member);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or InvalidCastException)
        {
            throw MemberFault(record, owner, member, "a 32-bit integer");
        }
    }

    private static bool BooleanMember(ClassRecord record, Owner owner, string member)
    {
        try
        {
            return record.GetBoolean(member);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or InvalidCastException)
        {
            throw MemberFault(record, owner, member, "a boolean");
        }
    }

    private static GarageFormatException MemberFault(ClassRecord record, Owner owner, string member, string expected) =>
        record.HasMember(member)
            ? Fail($"member \"{member}\" of {owner} is {Describe(record.GetRawValue(member))}, not {expected}")
            : Fail($"{owner} has no member \"{member}\"");

    private static string? StringMember(ClassRecord record, Owner owner, string member, HashSet<SerializationRecordId> reached)
    {
        switch (Member(record, owner, member))
        {
            case null:
                return null;
            case string text:
                if (record.GetSerializationRecord(member) is { } textRecord)
                {
                    reached.Add(textRecord.Id);
                }
                return text;
            case var other:
                throw Fail($"member \"{member}\" of {owner} is {Describe(other)}, not a text");
        }
    }

    private static ClassRecord ClassMember(ClassRecord record, Owner owner, string member, Kind expected)
    {
        object? value = Member(record, owner, member);
        if (value is ClassRecord found && KindOf(found.TypeName) == expected)
        {
            return found;
        }
        throw Fail($"member \"{member}\" of {owner} is {Describe(value)}, not a {Expected(expected)}");
    }

    // Records that repeat a class's metadata by id share its type name object, so the answer is
    // kept per name object: a garage of a thousand cars has a handful of distinct names.
    private static readonly ConditionalWeakTable<TypeName, StrongBox<Kind>> s_kinds = new();

    // Which of the garage's types a name denotes, library ignored; None for any other type.
    private static Kind KindOf(TypeName type) =>
        s_kinds.GetValue(type, static t => new StrongBox<Kind>(ClassifyName(t))).Value;

    private static Kind ClassifyName(TypeName type)
    {
        if (IsPlain(type))
        {
            return type.FullName switch
            {
                SavedClassName => Kind.SavedClass,
                CarProfileName => Kind.CarProfile,
                CarCategoryName => Kind.CarCategory,
                _ => Kind.None,
            };
        }
        if (!type.IsConstructedGenericType)
        {
            return Kind.None;
        }
        TypeName definition = type.GetGenericTypeDefinition();
        var arguments = type.GetGenericArguments();
        if (!IsPlain(definition))
        {
            return Kind.None;
        }
        switch (definition.FullName)
        {
            case DictionaryName when IsIntToCar(arguments):
                return Kind.Dictionary;
            case KeyValuePairName when IsIntToCar(arguments):
                return Kind.Pair;
            case ComparerName when arguments.Length == 1 && IsPlainNamed(arguments[0], Int32Name):
                return Kind.Comparer;
            default:
                return Kind.None;
        }

        static bool IsIntToCar(System.Collections.Immutable.ImmutableArray<TypeName> arguments) =>
            arguments.Length == 2 && IsPlainNamed(arguments[0], Int32Name) && IsPlainNamed(arguments[1], CarProfileName);
    }

    private static bool IsPlain(TypeName type) =>
        !type.IsArray && !type.IsConstructedGenericType && !type.IsPointer && !type.IsByRef;

    private static bool IsPlainNamed(TypeName type, string fullName) => IsPlain(type) && type.FullName == fullName;

    private static string Expected(Kind kind) => kind switch
    {
        Kind.Dictionary => "dictionary from 32-bit integer to CarProfile",
        Kind.CarProfile => "CarProfile",
        Kind.CarCategory => "CarCategory",
        _ => kind.ToString(),
    };

    // A short description of a member value or record for error messages.
    private static string Describe(object? value) => value switch
    {
        null => "null",
        string => "a text",
        SerializationRecord record => $"a {Name(record)}",
        _ => $"a {value.GetType().Name} value",
    };

    private static string Name(SerializationRecord record)
    {
        try
        {
            return record.TypeName.FullName;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            return $"{record.RecordType} record";
        }
    }

    private static GarageFormatException Fail(string reason) => new(reason);

    /// <summary>
    /// A message of the platform (a decoder's or the file system's) as a clause of one of ours: without
    /// its closing full stop, since our messages end their own sentences.
    /// </summary>
    internal static string Clause(string message) => message.TrimEnd().TrimEnd('.');

    // Whose member is being read, for messages; the text is only made when a message needs it.
    private readonly record struct Owner(string What, int? Key = null)
    {
        public override string ToString() => Key is int key ? $"{What} {key}" : What;
    }
}

/// <summary>A garage file could not be read; the message says why, in words for a log line.</summary>
public sealed class GarageFormatException : Exception
{
    public GarageFormatException(string reason)
        : base(reason)
    {
    }

    public GarageFormatException(string reason, Exception inner)
        : base(reason, inner)
    {
    }
}
