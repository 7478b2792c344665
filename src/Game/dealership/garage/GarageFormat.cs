/// <summary>
/// Names and codes of the garage file: the MS-NRBF form that the platform's binary serializer gives
/// a <see cref="SavedClass"/> whose map is the generic dictionary from 32-bit integer to
/// <see cref="CarProfile"/>. Shared by <see cref="GarageWriter"/> and <see cref="GarageReader"/>.
/// </summary>
internal static class GarageFormat
{
    // The library that holds the system types, as the platform's serializer names it.
    public const string SystemLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public const string SavedClassName = "SavedClass";
    public const string CarProfileName = "CarProfile";
    public const string CarCategoryName = "CarCategory";
    public const string Int32Name = "System.Int32";
    public const string DictionaryName = "System.Collections.Generic.Dictionary`2";
    public const string KeyValuePairName = "System.Collections.Generic.KeyValuePair`2";
    public const string ComparerName = "System.Collections.Generic.GenericEqualityComparer`1";

    public const string SavedCarProfilesMember = "savedCarProfiles";
    public const string VersionMember = "Version";
    public const string ComparerMember = "Comparer";
    public const string HashSizeMember = "HashSize";
    public const string KeyValuePairsMember = "KeyValuePairs";
    public const string KeyMember = "key";
    public const string ValueMember = "value";
    public const string EnumValueMember = "value__";

    /// <summary>The members of a car, in declaration order, as the file lists them.</summary>
    public static readonly string[] CarProfileMembers =
    [
        nameof(CarProfile.id), nameof(CarProfile.name), nameof(CarProfile.description),
        nameof(CarProfile.carCategory), nameof(CarProfile.bodyMeter), nameof(CarProfile.performanceMeter),
        nameof(CarProfile.askingPrice), nameof(CarProfile.currentPrice), nameof(CarProfile.priceByBodyRepair),
        nameof(CarProfile.priceByPerformanceRepair), nameof(CarProfile.priceRestoredFinal),
        nameof(CarProfile.isPolished), nameof(CarProfile.isPerformanceIncrease), nameof(CarProfile.isRVWatched),
        nameof(CarProfile.isSold), nameof(CarProfile.levelNumber),
    ];

    // Record types (MS-NRBF 2.1.2.1).
    public const byte SerializedStreamHeader = 0;
    public const byte ClassWithId = 1;
    public const byte SystemClassWithMembersAndTypes = 4;
    public const byte ClassWithMembersAndTypes = 5;
    public const byte BinaryObjectString = 6;
    public const byte BinaryArray = 7;
    public const byte MemberReference = 9;
    public const byte ObjectNull = 10;
    public const byte MessageEnd = 11;
    public const byte BinaryLibrary = 12;

    // Binary types of members (MS-NRBF 2.1.2.2).
    public const byte BinaryTypePrimitive = 0;
    public const byte BinaryTypeString = 1;
    public const byte BinaryTypeSystemClass = 3;
    public const byte BinaryTypeClass = 4;

    // Primitive types (MS-NRBF 2.1.2.3).
    public const byte PrimitiveBoolean = 1;
    public const byte PrimitiveInt32 = 8;

    // Array shape (MS-NRBF 2.4.1.1).
    public const byte BinaryArraySingle = 0;

    /// <summary>
    /// The number of hash buckets the platform's dictionary has after <paramref name="count"/>
    /// additions to a new, empty one: none before the first, then 3, then the next prime of its
    /// size table at or above twice the old size each time the entries fill up.
    /// </summary>
    public static int HashSizeAfterAdding(int count)
    {
        if (count <= 0)
        {
            return 0;
        }
        int size = 3;
        while (size < count)
        {
            int doubled = size > MaxPrimeArrayLength / 2 ? MaxPrimeArrayLength : 2 * size;
            size = GetPrime(doubled);
        }
        return size;
    }

    private const int MaxPrimeArrayLength = 0x7FFFFFC3;
    private const int HashPrime = 101;

    // The platform's table of bucket sizes; beyond it the next suitable prime is searched for.
    private static readonly int[] s_primes =
    [
        3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919,
        1103, 1327, 1597, 1931, 2333, 2801, 3371, 4049, 4861, 5839, 7013, 8419, 10103, 12143, 14591,
        17519, 21023, 25229, 30293, 36353, 43627, 52361, 62851, 75431, 90523, 108631, 130363, 156437,
        187751, 225307, 270371, 324449, 389357, 467237, 560689, 672827, 807403, 968897, 1162687, 1395263,
        1674319, 2009191, 2411033, 2893249, 3471899, 4166287, 4999559, 5999471, 7199369,
    ];

    private static int GetPrime(int min)
    {
        foreach (int prime in s_primes)
        {
            if (prime >= min)
            {
                return prime;
            }
        }
        for (int i = min | 1; i < int.MaxValue; i += 2)
        {
            if (IsPrime(i) && (i - 1) % HashPrime != 0)
            {
                return i;
            }
        }
        return min;
    }

    private static bool IsPrime(int candidate)
    {
        if ((candidate & 1) == 0)
        {
            return candidate == 2;
        }
        int limit = (int)Math.Sqrt(candidate);
        for (int divisor = 3; divisor <= limit; divisor += 2)
        {
            if (candidate % divisor == 0)
            {
                return false;
            }
        }
        return true;
    }
}
