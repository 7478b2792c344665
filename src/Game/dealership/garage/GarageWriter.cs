using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using static GarageFormat;

/// <summary>
/// Writes a <see cref="SavedClass"/> as MS-NRBF, record for record as the platform's binary
/// serializer writes that object graph, so that files written before and after keep one form.
/// </summary>
/// <remarks>
/// The serializer's rules that shape the output:
/// <list type="bullet">
/// <item>Objects are written breadth-first: a member that is an object is written as a reference to
/// a new id, and the object itself follows later, in the order its id was handed out.</item>
/// <item>Value types (the dictionary's key/value pairs, the category enum) are written inline, under
/// negative ids; after the first, each repeats its class's metadata by id (ClassWithId).</item>
/// <item>Objects, value types and libraries draw their ids from one counter.</item>
/// <item>An object met again (the same string or car instance) is written as a reference to its
/// first id.</item>
/// <item>The dictionary's "Version" is the number of additions, as for a dictionary filled by adding
/// the cars in order; "HashSize" is its bucket count then. A dictionary that never held an entry has
/// HashSize 0 and no "KeyValuePairs" member.</item>
/// </list>
/// The file is made in memory and handed to the stream in one write. What a save needs (the bytes, the map of ids,
/// the queue of cars) is kept for the next save on the same thread, so saving a large garage again and again
/// allocates nothing after the first time.
/// </remarks>
public static class GarageWriter
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The library name written for the game's own types: this assembly's full name.</summary>
    public static string GameLibraryName { get; } =
        typeof(CarProfile).Assembly.FullName ?? "Kerbside.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>Writes the garage under the game's own library name.</summary>
    public static void Write(Stream stream, SavedClass garage) => Write(stream, garage, GameLibraryName);

    /// <summary>Writes the garage, naming <paramref name="libraryName"/> as the library of the game's types.</summary>
    /// <exception cref="ArgumentException">The map is missing or holds a missing car: such a garage could not be read back.</exception>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Write(Stream stream, SavedClass garage, string libraryName)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(garage);
        ArgumentException.ThrowIfNullOrEmpty(libraryName);

        OrderedDictionary<int, CarProfile> cars = garage.savedCarProfiles
            ?? throw new ArgumentException("The garage has no car map.", nameof(garage));
        foreach (KeyValuePair<int, CarProfile> entry in cars)
        {
            if (entry.Value is null)
            {
                throw new ArgumentException($"The garage holds no car under key {entry.Key}.", nameof(garage));
            }
        }

        Session session = t_session ??= new Session();
        session.Begin(libraryName, cars.Count);
        try
        {
            session.WriteGraph(cars);
            stream.Write(session.Bytes);
        }
        finally
        {
            session.End();
        }
    }

    // The session of this thread's last save, reused (saves run on the main thread; tests write from several).
    [ThreadStatic]
    private static Session? t_session;

    /// <summary>Writes the garage into a new byte array.</summary>
    public static byte[] ToBytes(SavedClass garage, string? libraryName = null)
    {
        var buffer = new MemoryStream();
        Write(buffer, garage, libraryName ?? GameLibraryName);
        return buffer.ToArray();
    }

    private sealed class Session
    {
        private readonly Output _out = new();
        private string _library = "";
        private string _dictionaryType = "";
        private string _comparerType = "";
        private string _pairType = "";
        private string _pairArrayType = "";

        private int _lastId;
        private readonly Dictionary<object, int> _objectIds = new(ReferenceEqualityComparer.Instance);
        private readonly Queue<(int Id, CarProfile Car)> _pendingCars = new();

        public ReadOnlySpan<byte> Bytes => _out.Written;

        public void Begin(string library, int carCount)
        {
            // Each car brings itself and usually one name.
            _objectIds.EnsureCapacity(2 * carCount);
            _pendingCars.EnsureCapacity(carCount);
            _lastId = 0;
            _out.Clear();
            if (library != _library)
            {
                _library = library;
                string intArg = $"[{Int32Name}, {SystemLibrary}]";
                string carArg = $"[{CarProfileName}, {library}]";
                _dictionaryType = $"{DictionaryName}[{intArg},{carArg}]";
                _comparerType = $"{ComparerName}[{intArg}]";
                _pairType = $"{KeyValuePairName}[{intArg},{carArg}]";
                _pairArrayType = _pairType + "[]";
            }
        }

        // Lets go of the cars and names of this save (the capacity stays).
        public void End()
        {
            _objectIds.Clear();
            _pendingCars.Clear();
        }

        private int NextId() => ++_lastId;

        // An id for an object, and whether this is the first time it is met.
        private int IdOf(object instance, out bool isNew)
        {
            ref int id = ref CollectionsMarshal.GetValueRefOrAddDefault(_objectIds, instance, out bool exists);
            isNew = !exists;
            if (isNew)
            {
                id = NextId();
            }
            return id;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void WriteGraph(OrderedDictionary<int, CarProfile> cars)
        {
            int rootId = NextId();
            WriteHeader(rootId);

            int libraryId = NextId();
            _out.Write(BinaryLibrary);
            _out.Write(libraryId);
            _out.Write(_library);

            // The root: SavedClass with its one member, the dictionary, written as a reference.
            _out.Write(ClassWithMembersAndTypes);
            _out.Write(rootId);
            _out.Write(SavedClassName);
            _out.Write(1);
            _out.Write(SavedCarProfilesMember);
            _out.Write(BinaryTypeSystemClass);
            _out.Write(_dictionaryType);
            _out.Write(libraryId);
            int dictionaryId = NextId();
            WriteReference(dictionaryId);

            // The dictionary, in the form its own serialization gives it.
            bool everHeldEntry = cars.Count > 0;
            _out.Write(SystemClassWithMembersAndTypes);
            _out.Write(dictionaryId);
            _out.Write(_dictionaryType);
            _out.Write(everHeldEntry ? 4 : 3);
            _out.Write(VersionMember);
            _out.Write(ComparerMember);
            _out.Write(HashSizeMember);
            if (everHeldEntry)
            {
                _out.Write(KeyValuePairsMember);
            }
            _out.Write(BinaryTypePrimitive);
            _out.Write(BinaryTypeSystemClass);
            _out.Write(BinaryTypePrimitive);
            if (everHeldEntry)
            {
                _out.Write(BinaryTypeSystemClass);
            }
            _out.Write(PrimitiveInt32);
            _out.Write(_comparerType);
            _out.Write(PrimitiveInt32);
            if (everHeldEntry)
            {
                _out.Write(_pairArrayType);
            }
            _out.Write(cars.Count);
            int comparerId = NextId();
            WriteReference(comparerId);
            _out.Write(HashSizeAfterAdding(cars.Count));
            int arrayId = 0;
            if (everHeldEntry)
            {
                arrayId = NextId();
                WriteReference(arrayId);
            }

            // The comparer of an int key: a class with no members.
            _out.Write(SystemClassWithMembersAndTypes);
            _out.Write(comparerId);
            _out.Write(_comparerType);
            _out.Write(0);

            if (everHeldEntry)
            {
                WritePairs(arrayId, libraryId, cars);
            }

            int carMetadataId = 0;
            int categoryMetadataId = 0;
            while (_pendingCars.TryDequeue(out var pending))
            {
                WriteCar(pending.Id, pending.Car, libraryId, ref carMetadataId, ref categoryMetadataId);
            }

            _out.Write(MessageEnd);
        }

        private void WriteHeader(int rootId)
        {
            _out.Write(SerializedStreamHeader);
            _out.Write(rootId);
            _out.Write(-1); // header id
            _out.Write(1);  // major version
            _out.Write(0);  // minor version
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void WritePairs(int arrayId, int libraryId, OrderedDictionary<int, CarProfile> cars)
        {
            _out.Write(BinaryArray);
            _out.Write(arrayId);
            _out.Write(BinaryArraySingle);
            _out.Write(1); // rank
            _out.Write(cars.Count);
            _out.Write(BinaryTypeSystemClass);
            _out.Write(_pairType);

            int pairMetadataId = 0;
            foreach (KeyValuePair<int, CarProfile> entry in cars)
            {
                int pairId = -NextId();
                if (pairMetadataId == 0)
                {
                    pairMetadataId = pairId;
                    _out.Write(SystemClassWithMembersAndTypes);
                    _out.Write(pairId);
                    _out.Write(_pairType);
                    _out.Write(2);
                    _out.Write(KeyMember);
                    _out.Write(ValueMember);
                    _out.Write(BinaryTypePrimitive);
                    _out.Write(BinaryTypeClass);
                    _out.Write(PrimitiveInt32);
                    _out.Write(CarProfileName);
                    _out.Write(libraryId);
                }
                else
                {
                    _out.Write(ClassWithId);
                    _out.Write(pairId);
                    _out.Write(pairMetadataId);
                }
                _out.Write(entry.Key);

                int carId = IdOf(entry.Value, out bool isNew);
                if (isNew)
                {
                    _pendingCars.Enqueue((carId, entry.Value));
                }
                WriteReference(carId);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void WriteCar(int carId, CarProfile car, int libraryId, ref int carMetadataId, ref int categoryMetadataId)
        {
            if (carMetadataId == 0)
            {
                carMetadataId = carId;
                _out.Write(ClassWithMembersAndTypes);
                _out.Write(carId);
                _out.Write(CarProfileName);
                _out.Write(CarProfileMembers.Length);
                foreach (string member in CarProfileMembers)
                {
                    _out.Write(member);
                }
                // id, name, description, carCategory, seven numbers, four flags, levelNumber.
                _out.Write(BinaryTypePrimitive);
                _out.Write(BinaryTypeString);
                _out.Write(BinaryTypeString);
                _out.Write(BinaryTypeClass);
                for (int i = 0; i < 12; i++)
                {
                    _out.Write(BinaryTypePrimitive);
                }
                _out.Write(PrimitiveInt32);
                _out.Write(CarCategoryName);
                _out.Write(libraryId);
                for (int i = 0; i < 7; i++)
                {
                    _out.Write(PrimitiveInt32);
                }
                for (int i = 0; i < 4; i++)
                {
                    _out.Write(PrimitiveBoolean);
                }
                _out.Write(PrimitiveInt32);
                _out.Write(libraryId);
            }
            else
            {
                _out.Write(ClassWithId);
                _out.Write(carId);
                _out.Write(carMetadataId);
            }

            _out.Write(car.id);
            WriteStringMember(car.name);
            WriteStringMember(car.description);

            int categoryId = -NextId();
            if (categoryMetadataId == 0)
            {
                categoryMetadataId = categoryId;
                _out.Write(ClassWithMembersAndTypes);
                _out.Write(categoryId);
                _out.Write(CarCategoryName);
                _out.Write(1);
                _out.Write(EnumValueMember);
                _out.Write(BinaryTypePrimitive);
                _out.Write(PrimitiveInt32);
                _out.Write(libraryId);
            }
            else
            {
                _out.Write(ClassWithId);
                _out.Write(categoryId);
                _out.Write(categoryMetadataId);
            }
            _out.Write((int)car.carCategory);

            _out.Write(car.bodyMeter);
            _out.Write(car.performanceMeter);
            _out.Write(car.askingPrice);
            _out.Write(car.currentPrice);
            _out.Write(car.priceByBodyRepair);
            _out.Write(car.priceByPerformanceRepair);
            _out.Write(car.priceRestoredFinal);
            _out.Write(car.isPolished);
            _out.Write(car.isPerformanceIncrease);
            _out.Write(car.isRVWatched);
            _out.Write(car.isSold);
            _out.Write(car.levelNumber);
        }

        // A string member: null, a reference to the same string met before, or the string itself.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void WriteStringMember(string? text)
        {
            if (text is null)
            {
                _out.Write(ObjectNull);
                return;
            }
            int id = IdOf(text, out bool isNew);
            if (!isNew)
            {
                WriteReference(id);
                return;
            }
            _out.Write(BinaryObjectString);
            _out.Write(id);
            _out.Write(text);
        }

        private void WriteReference(int id)
        {
            _out.Write(MemberReference);
            _out.Write(id);
        }
    }

    /// <summary>The bytes of the file as they are made, in the serializer's encoding of each kind of value.</summary>
    private sealed class Output
    {
        private byte[] _buffer = new byte[4096];
        private int _length;

        public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

        public void Clear() => _length = 0;

        public void Write(byte value) => Room(1)[0] = value;

        public void Write(bool value) => Room(1)[0] = value ? (byte)1 : (byte)0;

        public void Write(int value) => BinaryPrimitives.WriteInt32LittleEndian(Room(4), value);

        // A string: its length in UTF-8 bytes, seven bits to a byte, then the bytes.
        public void Write(string value)
        {
            int byteCount = s_utf8.GetByteCount(value);
            Span<byte> room = Room(5 + byteCount);
            int at = 0;
            uint length = (uint)byteCount;
            while (length >= 0x80)
            {
                room[at++] = (byte)(length | 0x80);
                length >>= 7;
            }
            room[at++] = (byte)length;
            at += s_utf8.GetBytes(value, room[at..]);
            _length -= room.Length - at;
        }

        private Span<byte> Room(int count)
        {
            if (_buffer.Length - _length < count)
            {
                Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
            }
            Span<byte> room = _buffer.AsSpan(_length, count);
            _length += count;
            return room;
        }
    }
}
