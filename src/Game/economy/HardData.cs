using System.Globalization;
using System.Runtime.CompilerServices;
using Kerbside.Engine;

namespace Tolvar
{
    /// <summary>
    /// One typed value (boolean, 32-bit integer, 32-bit float, text or date-time) bound to one key of the
    /// preference store. The instance keeps a cached copy: reading returns the copy; writing replaces it and
    /// writes the store at once. The store is read only when the instance is built.
    /// </summary>
    /// <remarks>
    /// The key is used exactly as given: every instance shares the store's one key space with all other
    /// preference keys. Each value type has its own registry of the keys created so far (see
    /// <see cref="keyList"/>), which reports duplicates and serves <see cref="ResetAllHardData"/>.
    /// The registries, like the store, belong to the running engine.
    /// </remarks>
    public class HardData<T>
    {
        /// <summary>The storage kind, chosen from the value type by exact identity.</summary>
        public enum SettingTypes
        {
            _bool = 0,
            _int = 1,
            _float = 2,
            _string = 3,
            _dateTime = 4,
            _UNDEFINEDTYPE = 5,
        }

        private readonly EngineCore m_Engine;
        private readonly string savedKey;
        private T localValue;

        /// <summary>The storage kind of this instance; fixed at construction.</summary>
        public readonly SettingTypes type;

        /// <param name="Key">The preference key, used as it is.</param>
        /// <param name="initValue">The value when the store has no entry for the key.</param>
        public HardData(string Key, T initValue) : this(EngineCore.Current, Key, initValue)
        {
        }

        internal HardData(EngineCore engine, string Key, T initValue)
        {
            ArgumentNullException.ThrowIfNull(engine);
            ArgumentNullException.ThrowIfNull(Key);
            m_Engine = engine;

            type = KindOf();
            if (type == SettingTypes._UNDEFINEDTYPE)
            {
                engine.Log.Error("Undefined setting type!!!");
            }

            savedKey = Key;
            List<string> keys = Registry(engine);
            if (keys.Contains(Key))
            {
                engine.Log.Warning(string.Format(CultureInfo.InvariantCulture, "Duplicate keys: {0}!", Key));
            }
            keys.Add(Key);

            localValue = initValue;
            loadFromPref();
            saveToPref();
        }

        /// <summary>
        /// The keys of every instance of this value type created so far in the running engine, in creation
        /// order, duplicates listed again. Never emptied.
        /// </summary>
        public static IReadOnlyList<string> keyList => Registry(EngineCore.Current);

        /// <summary>The cached value; setting it writes the store at once (even when it is unchanged).</summary>
        public T value
        {
            get => localValue;
            set
            {
                localValue = value;
                saveToPref();
            }
        }

        public static implicit operator T(HardData<T> data)
        {
            ArgumentNullException.ThrowIfNull(data);
            return data.value;
        }

        public string GetKey() => savedKey;

        /// <summary>
        /// Deletes the store entry of every key in this value type's registry, in registration order. The
        /// registry stays as it is, and live instances keep their cached values.
        /// </summary>
        public static void ResetAllHardData()
        {
            EngineCore engine = EngineCore.Current;
            IPreferenceStore store = engine.Preferences;
            foreach (string key in Registry(engine))
            {
                store.DeleteKey(key);
            }
        }

        public override string ToString() => $"{savedKey} = {localValue}";

        private static List<string> Registry(EngineCore engine) =>
            engine.Resources.Get<HardDataRegistry>().KeysOf(typeof(T));

        private static SettingTypes KindOf()
        {
            if (typeof(T) == typeof(bool)) return SettingTypes._bool;
            if (typeof(T) == typeof(int)) return SettingTypes._int;
            if (typeof(T) == typeof(float)) return SettingTypes._float;
            if (typeof(T) == typeof(string)) return SettingTypes._string;
            if (typeof(T) == typeof(DateTime)) return SettingTypes._dateTime;
            return SettingTypes._UNDEFINEDTYPE;
        }

        private void saveToPref()
        {
            IPreferenceStore store = m_Engine.Preferences;
            switch (type)
            {
                case SettingTypes._bool:
                    store.SetInt(savedKey, Unsafe.As<T, bool>(ref localValue) ? 1 : 0);
                    break;
                case SettingTypes._int:
                    store.SetInt(savedKey, Unsafe.As<T, int>(ref localValue));
                    break;
                case SettingTypes._float:
                    store.SetFloat(savedKey, Unsafe.As<T, float>(ref localValue));
                    break;
                case SettingTypes._string:
                    // The store holds no "missing" text: a null value is kept as the empty text.
                    store.SetString(savedKey, Unsafe.As<T, string?>(ref localValue) ?? "");
                    break;
                case SettingTypes._dateTime:
                    store.SetString(savedKey, Unsafe.As<T, DateTime>(ref localValue).Ticks.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    m_Engine.Log.Error("Pref saving not defined for this type");
                    break;
            }
        }

        private void loadFromPref()
        {
            IPreferenceStore store = m_Engine.Preferences;
            if (!store.HasKey(savedKey))
            {
                return;
            }
            switch (type)
            {
                case SettingTypes._bool:
                {
                    bool b = store.GetInt(savedKey, 0) != 0;
                    localValue = Unsafe.As<bool, T>(ref b);
                    break;
                }
                case SettingTypes._int:
                {
                    int i = store.GetInt(savedKey, 0);
                    localValue = Unsafe.As<int, T>(ref i);
                    break;
                }
                case SettingTypes._float:
                {
                    float f = store.GetFloat(savedKey);
                    localValue = Unsafe.As<float, T>(ref f);
                    break;
                }
                case SettingTypes._string:
                {
                    string s = store.GetString(savedKey);
                    localValue = Unsafe.As<string, T>(ref s);
                    break;
                }
                case SettingTypes._dateTime:
                {
                    string text = store.GetString(savedKey);
                    if (TryParseTicks(text, out DateTime d))
                    {
                        localValue = Unsafe.As<DateTime, T>(ref d);
                    }
                    else
                    {
                        // Not a tick count we can turn into a date-time: keep the initial value, which the
                        // save that follows writes over the bad entry.
                        m_Engine.Log.Warning($"Pref entry {savedKey} is not a date-time tick count ('{text}'); using the initial value");
                    }
                    break;
                }
                default:
                    m_Engine.Log.Error("Pref loading not defined for this type");
                    break;
            }
        }

        private static bool TryParseTicks(string text, out DateTime value)
        {
            if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long ticks)
                && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks)
            {
                value = new DateTime(ticks, DateTimeKind.Unspecified);
                return true;
            }
            value = default;
            return false;
        }
    }

    /// <summary>Deletes the store entries of every registered integer, float, text and boolean value, in that order.</summary>
    /// <remarks>Date-time values are left as they are.</remarks>
    public static class HardDataCleaner
    {
        public static void Clean()
        {
            HardData<int>.ResetAllHardData();
            HardData<float>.ResetAllHardData();
            HardData<string>.ResetAllHardData();
            HardData<bool>.ResetAllHardData();
        }
    }

    /// <summary>The key registries of one engine: one list per value type.</summary>
    internal sealed class HardDataRegistry
    {
        private readonly Dictionary<Type, List<string>> m_Keys = new();

        public List<string> KeysOf(Type valueType)
        {
            if (!m_Keys.TryGetValue(valueType, out List<string>? keys))
            {
                keys = new List<string>();
                m_Keys.Add(valueType, keys);
            }
            return keys;
        }
    }
}
