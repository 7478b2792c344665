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
/// </remarks>
public static class GarageWriter
{
    private static readonly UTF8Encoding s_Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The library name written for the game's own types: this assembly's full name.</summary>
    public static string GameLibraryName { get; } =
        typeof(CarProfile).Assembly.FullName ?? "Kerbside.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>Writes the garage under the game's own library name.</summary>
    public static void Write(Stream stream, SavedClass garage) => Write(stream, garage, GameLibraryName);

    /// <summary>Writes the garage, naming <paramref name="libraryName"/> as the library of the game's types.</summary>
    /// <exception cref="ArgumentException">The map is missing or holds a missing car: such a garage could not be read back.</exception>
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

        using var writer = new BinaryWriter(stream, s_Utf8, leaveOpen: true);
        new Session(writer, libraryName, cars.Count).WriteGraph(cars);
        writer.Flush();
    }

    /// <summary>Writes the garage into a new byte array.</summary>
    public static byte[] ToBytes(SavedClass garage, string? libraryName = null)
    {
        var buffer = new MemoryStream();
        Write(buffer, garage, libraryName ?? GameLibraryName);
        return buffer.ToArray();
    }

    private sealed class Session
    {
        private readonly BinaryWriter m_Out;
        private readonly string m_Library;
        private readonly string m_DictionaryType;
        private readonly string m_ComparerType;
        private readonly string m_PairType;
        private readonly string m_PairArrayType;

        private int m_LastId;
        private readonly Dictionary<object, int> m_ObjectIds;
        private readonly Queue<(int Id, CarProfile Car)> m_PendingCars;

        public Session(BinaryWriter output, string library, int carCount)
        {
            // Each car brings itself and usually one name.
            m_ObjectIds = new Dictionary<object, int>(2 * carCount, ReferenceEqualityComparer.Instance);
            m_PendingCars = new Queue<(int, CarProfile)>(carCount);
            m_Out = output;
            m_Library = library;
            string intArg = $"[{Int32Name}, {SystemLibrary}]";
            string carArg = $"[{CarProfileName}, {library}]";
            m_DictionaryType = $"{DictionaryName}[{intArg},{carArg}]";
            m_ComparerType = $"{ComparerName}[{intArg}]";
            m_PairType = $"{KeyValuePairName}[{intArg},{carArg}]";
            m_PairArrayType = m_PairType + "[]";
        }

        private int NextId() => ++m_LastId;

        // An id for an object, and whether this is the first time it is met.
        private int IdOf(object instance, out bool isNew)
        {
            ref int id = ref CollectionsMarshal.GetValueRefOrAddDefault(m_ObjectIds, instance, out bool exists);
            isNew = !exists;
            if (isNew)
            {
                id = NextId();
            }
            return id;
        }

        public void WriteGraph(OrderedDictionary<int, CarProfile> cars)
        {
            int rootId = NextId();
            WriteHeader(rootId);

            int libraryId = NextId();
            m_Out.Write(BinaryLibrary);
            m_Out.Write(libraryId);
            m_Out.Write(m_Library);

            // The root: SavedClass with its one member, the dictionary, written as a reference.
            m_Out.Write(ClassWithMembersAndTypes);
            m_Out.Write(rootId);
            m_Out.Write(SavedClassName);
            m_Out.Write(1);
            m_Out.Write(SavedCarProfilesMember);
            m_Out.Write(BinaryTypeSystemClass);
            m_Out.Write(m_DictionaryType);
            m_Out.Write(libraryId);
            int dictionaryId = NextId();
            WriteReference(dictionaryId);

            // The dictionary, in the form its own serialization gives it.
            bool everHeldEntry = cars.Count > 0;
            m_Out.Write(SystemClassWithMembersAndTypes);
            m_Out.Write(dictionaryId);
            m_Out.Write(m_DictionaryType);
            m_Out.Write(everHeldEntry ? 4 : 3);
            m_Out.Write(VersionMember);
            m_Out.Write(ComparerMember);
            m_Out.Write(HashSizeMember);
            if (everHeldEntry)
            {
                m_Out.Write(KeyValuePairsMember);
            }
            m_Out.Write(BinaryTypePrimitive);
            m_Out.Write(BinaryTypeSystemClass);
            m_Out.Write(BinaryTypePrimitive);
            if (everHeldEntry)
            {
                m_Out.Write(BinaryTypeSystemClass);
            }
            m_Out.Write(PrimitiveInt32);
            m_Out.Write(m_ComparerType);
            m_Out.Write(PrimitiveInt32);
            if (everHeldEntry)
            {
                m_Out.Write(m_PairArrayType);
            }
            m_Out.Write(cars.Count);
            int comparerId = NextId();
            WriteReference(comparerId);
            m_Out.Write(HashSizeAfterAdding(cars.Count));
            int arrayId = 0;
            if (everHeldEntry)
            {
                arrayId = NextId();
                WriteReference(arrayId);
            }

            // The comparer of an int key: a class with no members.
            m_Out.Write(SystemClassWithMembersAndTypes);
            m_Out.Write(comparerId);
            m_Out.Write(m_ComparerType);
            m_Out.Write(0);

            if (everHeldEntry)
            {
                WritePairs(arrayId, libraryId, cars);
            }

            int carMetadataId = 0;
            int categoryMetadataId = 0;
            while (m_PendingCars.TryDequeue(out var pending))
            {
                WriteCar(pending.Id, pending.Car, libraryId, ref carMetadataId, ref categoryMetadataId);
            }

            m_Out.Write(MessageEnd);
        }

        private void WriteHeader(int rootId)
        {
            m_Out.Write(SerializedStreamHeader);
            m_Out.Write(rootId);
            m_Out.Write(-1); // header id
            m_Out.Write(1);  // major version
            m_Out.Write(0);  // minor version
        }

        private void WritePairs(int arrayId, int libraryId, OrderedDictionary<int, CarProfile> cars)
        {
            m_Out.Write(BinaryArray);
            m_Out.Write(arrayId);
            m_Out.Write(BinaryArraySingle);
            m_Out.Write(1); // rank
            m_Out.Write(cars.Count);
            m_Out.Write(BinaryTypeSystemClass);
            m_Out.Write(m_PairType);

            int pairMetadataId = 0;
            foreach (KeyValuePair<int, CarProfile> entry in cars)
            {
                int pairId = -NextId();
                if (pairMetadataId == 0)
                {
                    pairMetadataId = pairId;
                    m_Out.Write(SystemClassWithMembersAndTypes);
                    m_Out.Write(pairId);
                    m_Out.Write(m_PairType);
                    m_Out.Write(2);
                    m_Out.Write(KeyMember);
                    m_Out.Write(ValueMember);
                    m_Out.Write(BinaryTypePrimitive);
                    m_Out.Write(BinaryTypeClass);
                    m_Out.Write(PrimitiveInt32);
                    m_Out.Write(CarProfileName);
                    m_Out.Write(libraryId);
                }
                else
                {
                    m_Out.Write(ClassWithId);
                    m_Out.Write(pairId);
                    m_Out.Write(pairMetadataId);
                }
                m_Out.Write(entry.Key);

                int carId = IdOf(entry.Value, out bool isNew);
                if (isNew)
                {
                    m_PendingCars.Enqueue((carId, entry.Value));
                }
                WriteReference(carId);
            }
        }

        private void WriteCar(int carId, CarProfile car, int libraryId, ref int carMetadataId, ref int categoryMetadataId)
        {
            if (carMetadataId == 0)
            {
                carMetadataId = carId;
                m_Out.Write(ClassWithMembersAndTypes);
                m_Out.Write(carId);
                m_Out.Write(CarProfileName);
                m_Out.Write(CarProfileMembers.Length);
                foreach (string member in CarProfileMembers)
                {
                    m_Out.Write(member);
                }
                // id, name, description, carCategory, seven numbers, four flags, levelNumber.
                m_Out.Write(BinaryTypePrimitive);
                m_Out.Write(BinaryTypeString);
                m_Out.Write(BinaryTypeString);
                m_Out.Write(BinaryTypeClass);
                for (int i = 0; i < 12; i++)
                {
                    m_Out.Write(BinaryTypePrimitive);
                }
                m_Out.Write(PrimitiveInt32);
                m_Out.Write(CarCategoryName);
                m_Out.Write(libraryId);
                for (int i = 0; i < 7; i++)
                {
                    m_Out.Write(PrimitiveInt32);
                }
                for (int i = 0; i < 4; i++)
                {
                    m_Out.Write(PrimitiveBoolean);
                }
                m_Out.Write(PrimitiveInt32);
                m_Out.Write(libraryId);
            }
            else
            {
                m_Out.Write(ClassWithId);
                m_Out.Write(carId);
                m_Out.Write(carMetadataId);
            }

            m_Out.Write(car.id);
            WriteStringMember(car.name);
            WriteStringMember(car.description);

            int categoryId = -NextId();
            if (categoryMetadataId == 0)
            {
                categoryMetadataId = categoryId;
                m_Out.Write(ClassWithMembersAndTypes);
                m_Out.Write(categoryId);
                m_Out.Write(CarCategoryName);
                m_Out.Write(1);
                m_Out.Write(EnumValueMember);
                m_Out.Write(BinaryTypePrimitive);
                m_Out.Write(PrimitiveInt32);
                m_Out.Write(libraryId);
            }
            else
            {
                m_Out.Write(ClassWithId);
                m_Out.Write(categoryId);
                m_Out.Write(categoryMetadataId);
            }
            m_Out.Write((int)car.carCategory);

            m_Out.Write(car.bodyMeter);
            m_Out.Write(car.performanceMeter);
            m_Out.Write(car.askingPrice);
            m_Out.Write(car.currentPrice);
            m_Out.Write(car.priceByBodyRepair);
            m_Out.Write(car.priceByPerformanceRepair);
            m_Out.Write(car.priceRestoredFinal);
            m_Out.Write(car.isPolished);
            m_Out.Write(car.isPerformanceIncrease);
            m_Out.Write(car.isRVWatched);
            m_Out.Write(car.isSold);
            m_Out.Write(car.levelNumber);
        }

        // A string member: null, a reference to the same string met before, or the string itself.
        private void WriteStringMember(string? text)
        {
            if (text is null)
            {
                m_Out.Write(ObjectNull);
                return;
            }
            int id = IdOf(text, out bool isNew);
            if (!isNew)
            {
                WriteReference(id);
                return;
            }
            m_Out.Write(BinaryObjectString);
            m_Out.Write(id);
            m_Out.Write(text);
        }

        private void WriteReference(int id)
        {
            m_Out.Write(MemberReference);
            m_Out.Write(id);
        }
    }
}
