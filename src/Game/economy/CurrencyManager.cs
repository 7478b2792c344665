using System.Globalization;
using Kerbside.Engine;
using Tolvar;

/// <summary>
/// Balances of a set of currencies (an enumeration), each persisted in the preference store under
/// "BALANCE_{0}_{1}" (the enumeration's name and the currency's name). A change that would take a
/// balance below zero is refused, never clamped; after every accepted change the currency's listeners
/// are called, with no arguments, once the new balance can be read.
/// </summary>
public class CurrencyManager<T> where T : struct, Enum
{
    /// <summary>The balance key's pattern: {0} the currency enumeration's name, {1} the currency's name.</summary>
    public const string BalanceKeyFormat = "BALANCE_{0}_{1}";

    /// <summary>One record per currency that has been named; filled on first use, never emptied.</summary>
    public readonly Dictionary<T, CurrencyNatural> naturals = new();

    /// <summary>The listeners of each currency, in registration order (a multicast callback, null when empty).</summary>
    public readonly Dictionary<T, Action?> balanceChangeEvents = new();

    private readonly EngineCore m_Engine;

    public CurrencyManager() : this(EngineCore.Current)
    {
    }

    internal CurrencyManager(EngineCore engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        m_Engine = engine;
    }

    /// <summary>Creates the record of <paramref name="id"/> with initial balance <paramref name="ini"/>; a record that exists is left as it is.</summary>
    public void EnsureInit(T id, int ini)
    {
        if (naturals.ContainsKey(id))
        {
            return;
        }
        balanceChangeEvents.Add(id, null);
        // The relay reads the list when it is called, so the listeners are those registered at that moment.
        Action relay = () => balanceChangeEvents[id]?.Invoke();
        naturals.Add(id, new CurrencyNatural(m_Engine, id, ini, relay));
    }

    public void AddListner_BalanceChanged(T id, Action onChange)
    {
        ArgumentNullException.ThrowIfNull(onChange);
        EnsureInit(id, 0);
        balanceChangeEvents[id] += onChange;
    }

    /// <summary>Removes the most recent registration equal to <paramref name="onChange"/> (same target and method), if any.</summary>
    public void RemoveListner_BalanceChanged(T id, Action onChange)
    {
        EnsureInit(id, 0);
        balanceChangeEvents[id] -= onChange;
    }

    /// <summary>Applies a signed change. Returns false, and changes nothing, when the change is not valid.</summary>
    public bool ChangeBy(T id, int change)
    {
        EnsureInit(id, 0);
        CurrencyNatural natural = naturals[id];
        if (!natural.IsChangeValid(change))
        {
            return false;
        }
        natural.ChangeValueBy(change);
        return true;
    }

    public int GetBalance(T id)
    {
        EnsureInit(id, 0);
        return naturals[id].balance;
    }

    /// <summary>The balance of one currency.</summary>
    public class CurrencyNatural
    {
        public readonly T id;

        /// <summary>The currency's name as the enumeration spells it.</summary>
        public readonly string idText;

        /// <summary>The preference key of the balance.</summary>
        public readonly string hardDataID;

        /// <summary>The balance to use when the store holds none under <see cref="hardDataID"/>.</summary>
        public readonly int initialValue;

        /// <summary>Called after every write of the balance.</summary>
        public event Action? onBalanceChanged;

        private readonly EngineCore m_Engine;
        private HardData<int>? _balance;

        public CurrencyNatural(T ID, int initValue, Action onChange) : this(EngineCore.Current, ID, initValue, onChange)
        {
        }

        internal CurrencyNatural(EngineCore engine, T ID, int initValue, Action? onChange)
        {
            m_Engine = engine;
            id = ID;
            idText = ID.ToString();
            hardDataID = string.Format(CultureInfo.InvariantCulture, BalanceKeyFormat, typeof(T).Name, idText);
            initialValue = initValue;
            onBalanceChanged += onChange;
        }

        /// <summary>The persistent balance, loaded (or seeded with <see cref="initialValue"/>) on first use.</summary>
        public int balance
        {
            get => Balance().value;
            private set
            {
                Balance().value = value;
                onBalanceChanged?.Invoke();
            }
        }

        /// <summary>
        /// A change of zero or more is valid when the balance can hold the sum; a negative change is valid
        /// when the balance is at least its size. So no valid change leaves the balance below zero.
        /// </summary>
        public bool IsChangeValid(int value)
        {
            long after = (long)balance + value;
            return after >= 0 && after <= int.MaxValue;
        }

        public void ChangeValueBy(int value)
        {
            if (IsChangeValid(value))
            {
                balance += value;
            }
        }

        private HardData<int> Balance() => _balance ??= new HardData<int>(m_Engine, hardDataID, initialValue);
    }
}
