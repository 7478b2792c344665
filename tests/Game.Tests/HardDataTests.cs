/*
 * Checks HardData<T>, a typed value tied to a preference key, against the preference store and the
 * log of a HeadlessHost. Each test creates its host first, because the HardData constructor takes
 * no engine and touches the store at once. An entry written before construction tests loading; one
 * changed afterwards tells the cached copy from the store. Where the value type is known only at
 * run time, Make and KindOf close the generic type by reflection, and Read and Write carry
 * PreferenceValue records out of and into the store.
 */
using System.Globalization;
using Kerbside.Engine;
using Tolvar;

namespace Kerbside.Game.Tests;

/// <summary>Typed values bound to preference keys: kinds, stored forms, cached copies, duplicates, resets and bad entries.</summary>
public sealed class HardDataTests
{
    /// <summary>
    /// The milliseconds are non-zero, so a stored form that kept only whole seconds would fail the
    /// comparisons.
    /// </summary>
    private static readonly DateTime s_when = new(2024, 5, 6, 7, 8, 9, 123);

    /// <summary>
    /// Generic so that reflection can close it over a type known only at run time. It constructs a
    /// real HardData under a fixed key, so a host must exist before the call.
    /// </summary>
    private static int KindOf<T>(T init) => (int)new HardData<T>("kind-probe", init).type;

    /// <summary>
    /// Kinds 0 to 4 belong to bool, int, float, string and DateTime. The other rows give 5: a short
    /// or uint is not widened to int, a double is not narrowed to float, and an enum is not treated
    /// as its underlying integer.
    /// </summary>
    public static TheoryData<object, int> Kinds => new()
    {
        { true, 0 },
        { 3, 1 },
        { 2.5f, 2 },
        { "text", 3 },
        { s_when, 4 },
        { 3L, 5 },
        { 2.5d, 5 },
        { (short)3, 5 },
        { 3u, 5 },
        { CurrencyType.COIN, 5 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_kind_is_chosen_by_exact_type(object init, int kind)
    {
        using var host = new HeadlessHost();
        // The theory hands over a boxed object, so a direct call would infer T as object. The
        // lookup needs both flags because KindOf is private and static.
        var probe = typeof(HardDataTests).GetMethod(nameof(KindOf), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;

        Assert.Equal(kind, (int)probe.MakeGenericMethod(init.GetType()).Invoke(null, [init])!);
    }

    /// <summary>
    /// A bool is stored as the integer 1 or 0 and a date as its tick count in invariant text, so
    /// DateTime.MinValue, with zero ticks, becomes "0". An empty string is still stored as a text
    /// entry.
    /// </summary>
    public static TheoryData<object, PreferenceValue> StoredForms => new()
    {
        { true, PreferenceValue.Of(1) },
        { false, PreferenceValue.Of(0) },
        { -7, PreferenceValue.Of(-7) },
        { 2.5f, PreferenceValue.Of(2.5f) },
        { "hello", PreferenceValue.Of("hello") },
        { "", PreferenceValue.Of("") },
        { s_when, PreferenceValue.Of(s_when.Ticks.ToString(CultureInfo.InvariantCulture)) },
        { DateTime.MinValue, PreferenceValue.Of("0") },
    };

    [Theory]
    [MemberData(nameof(StoredForms))]
    public void A_new_key_takes_the_initial_value_and_writes_it_in_its_stored_form(object init, PreferenceValue stored)
    {
        using var host = new HeadlessHost();
        object value = Make(init.GetType(), "k", init, out _);

        Assert.Equal(init, value);
        Assert.Equal(stored, Read(host.Preferences, "k"));
    }

    /// <summary>
    /// Any non-zero integer here reads as true and is rewritten as 1, which is why 5 and -1 both
    /// end as 1. In the last row the text "12" is neither parsed nor replaced by the initial 7: the
    /// integer read answers 0, and 0 is written over the text.
    /// </summary>
    public static TheoryData<PreferenceValue, object, object, PreferenceValue> ExistingEntries => new()
    {
        // stored entry, initial value, value read, entry afterwards
        { PreferenceValue.Of(5), false, true, PreferenceValue.Of(1) },
        { PreferenceValue.Of(-1), false, true, PreferenceValue.Of(1) },
        { PreferenceValue.Of(0), true, false, PreferenceValue.Of(0) },
        { PreferenceValue.Of(42), 7, 42, PreferenceValue.Of(42) },
        { PreferenceValue.Of(1.25f), 9f, 1.25f, PreferenceValue.Of(1.25f) },
        { PreferenceValue.Of("saved"), "init", "saved", PreferenceValue.Of("saved") },
        { PreferenceValue.Of("638506000000000000"), s_when, new DateTime(638506000000000000), PreferenceValue.Of("638506000000000000") },
        // an entry of another kind reads as that kind's default and is rewritten in this kind
        { PreferenceValue.Of("12"), 7, 0, PreferenceValue.Of(0) },
    };

    [Theory]
    [MemberData(nameof(ExistingEntries))]
    public void A_stored_entry_wins_over_the_initial_value_and_is_rewritten_in_canonical_form(
        PreferenceValue entry, object init, object read, PreferenceValue after)
    {
        using var host = new HeadlessHost();
        // The entry has to be in place before Make runs, since loading and rewriting both happen
        // in the constructor.
        Write(host.Preferences, "k", entry);

        Assert.Equal(read, Make(init.GetType(), "k", init, out _));
        Assert.Equal(after, Read(host.Preferences, "k"));
    }

    /// <summary>
    /// The entries fail in different ways: no number, empty, below zero, one tick above
    /// DateTime.MaxValue (3155378975999999999), too large for a long, and a fraction.
    /// </summary>
    [Theory]
    [InlineData("not a number")]
    [InlineData("")]
    [InlineData("-1")]
    [InlineData("3155378976000000000")]
    [InlineData("99999999999999999999")]
    [InlineData("12.5")]
    public void A_date_time_entry_that_is_no_tick_count_falls_back_to_the_initial_value_and_is_rewritten(string entry)
    {
        using var host = new HeadlessHost();
        host.Preferences.SetString("when", entry);
        using LogCapture log = host.Log.Capture();

        var data = new HardData<DateTime>("when", s_when);

        Assert.Equal(s_when, data.value);
        Assert.Equal(s_when.Ticks.ToString(CultureInfo.InvariantCulture), host.Preferences.GetString("when"));
        Assert.Contains("when", Assert.Single(log.Messages(LogLevel.Warning)));
    }

    [Theory]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Utc)]
    public void A_date_time_comes_back_from_its_ticks_alone(DateTimeKind kind)
    {
        using var host = new HeadlessHost();
        var written = new DateTime(s_when.Ticks, kind);
        // The constructor already stores the value; the assignment stores it again through the
        // setter, so both write paths have run before the read.
        new HardData<DateTime>("when", written).value = written;

        // A different initial value proves that the result came from the store. Only ticks are
        // stored, so the kind comes back as Unspecified whether Local or Utc went in.
        DateTime read = new HardData<DateTime>("when", DateTime.MinValue).value;

        Assert.Equal(written.Ticks, read.Ticks);
        Assert.Equal(DateTimeKind.Unspecified, read.Kind);
    }

    [Fact]
    public void Writing_replaces_the_copy_and_writes_the_store_even_for_the_same_value()
    {
        using var host = new HeadlessHost();
        var data = new HardData<int>("coins", 10);

        data.value = 25;
        Assert.Equal(25, host.Preferences.GetInt("coins"));

        // With the entry deleted, only a real write can bring 25 back. A setter that skipped equal
        // values would leave the key missing, and the read would answer -1.
        host.Preferences.DeleteKey("coins");
        data.value = 25;
        Assert.Equal(25, host.Preferences.GetInt("coins", -1));

        // The store is changed behind the instance: the implicit conversion to int still yields
        // the cached 25, not 99.
        host.Preferences.SetInt("coins", 99);
        int asInt = data;
        Assert.Equal(25, asInt);
        Assert.Equal("coins", data.GetKey());
    }

    [Fact]
    public void A_duplicate_key_is_warned_about_once_and_each_instance_keeps_its_own_copy()
    {
        using var host = new HeadlessHost();
        using LogCapture log = host.Log.Capture();
        var first = new HardData<int>("shared", 1);
        Assert.Empty(log.Messages(LogLevel.Warning));

        var second = new HardData<int>("shared", 2);
        // The same key under another value type raises no warning, because the key list is kept
        // per closed type: HardData<float> has not seen "shared" yet.
        new HardData<float>("shared", 3f);

        Assert.Equal(["Duplicate keys: shared!"], log.Messages(LogLevel.Warning));
        Assert.Equal(["shared", "shared"], HardData<int>.keyList);
        Assert.Equal(["shared"], HardData<float>.keyList);

        first.value = 50;
        // The second instance loaded the stored 1 instead of its initial 2, and the later write of
        // 50 through the first does not reach its copy.
        Assert.Equal(1, second.value);
        second.value = 60;
        Assert.Equal(50, first.value);
    }

    [Fact]
    public void Registries_belong_to_their_engine()
    {
        using var host1 = new HeadlessHost();
        new HardData<int>("k", 1);
        // The first host is still alive here. A key list shared between engines would report "k"
        // as a duplicate and hold it twice.
        using var host2 = new HeadlessHost();
        using LogCapture log = host2.Log.Capture();

        new HardData<int>("k", 1);

        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Equal(["k"], HardData<int>.keyList);
    }

    [Fact]
    public void A_reset_deletes_the_registered_entries_but_not_the_cached_values_nor_the_registry()
    {
        using var host = new HeadlessHost();
        var a = new HardData<int>("a", 1);
        var b = new HardData<int>("b", 2);
        var other = new HardData<string>("s", "x");
        a.value = 11;

        // The reset covers the keys registered for int only, so the string entry "s" survives.
        HardData<int>.ResetAllHardData();

        Assert.False(host.Preferences.HasKey("a"));
        Assert.False(host.Preferences.HasKey("b"));
        Assert.True(host.Preferences.HasKey("s"));
        Assert.Equal((11, 2, "x"), (a.value, b.value, other.value));

        // Assigning the unchanged value is enough to recreate a deleted entry.
        b.value = 2;
        Assert.Equal(2, host.Preferences.GetInt("b"));

        using LogCapture log = host.Log.Capture();
        // The entry is gone, so the initial 5 is taken, yet the key is still registered and counts
        // as a duplicate.
        var again = new HardData<int>("a", 5);
        Assert.Equal(5, again.value);
        Assert.Equal(["Duplicate keys: a!"], log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Cleaning_deletes_integer_float_text_and_boolean_entries_and_leaves_date_times()
    {
        using var host = new HeadlessHost();
        new HardData<int>("i", 1);
        new HardData<float>("f", 1f);
        new HardData<string>("s", "t");
        new HardData<bool>("b", true);
        new HardData<DateTime>("d", s_when);

        HardDataCleaner.Clean();

        Assert.Equal(["d"], host.Preferences.Keys);
    }

    [Fact]
    public void An_unsupported_type_works_in_memory_and_says_it_cannot_be_stored()
    {
        using var host = new HeadlessHost();
        using LogCapture log = host.Log.Capture();

        var data = new HardData<long>("big", 1L << 40);
        // With no entry present, construction logs two errors, one for the type and one for the
        // failed save. The assignment below adds the third.
        Assert.Equal(["Undefined setting type!!!", "Pref saving not defined for this type"], log.Messages(LogLevel.Error));
        Assert.False(host.Preferences.HasKey("big"));

        data.value = 3;
        Assert.Equal(3, data.value);
        Assert.Equal(3, log.Messages(LogLevel.Error).Count());

        log.Clear();
        // An existing entry makes the constructor try a load as well, hence three errors, and the
        // initial 9 stays. The repeated key is no error here, because duplicates are logged as
        // warnings.
        host.Preferences.SetInt("big", 8);
        var loaded = new HardData<long>("big", 9);
        Assert.Equal(9, loaded.value);
        Assert.Equal(
            ["Undefined setting type!!!", "Pref loading not defined for this type", "Pref saving not defined for this type"],
            log.Messages(LogLevel.Error));
    }

    // ---- helpers: one generic instance through a runtime type ------------------------------------

    private static object Make(Type t, string key, object init, out object instance)
    {
        instance = Activator.CreateInstance(typeof(HardData<>).MakeGenericType(t), key, init)!;
        // The property is found by its name as text, so renaming it breaks this helper at run
        // time, not at compile time.
        return instance.GetType().GetProperty("value")!.GetValue(instance)!;
    }

    /// <summary>
    /// Recovers the kind of an entry through the typed getters, and answers null for a missing key
    /// so that absence differs from a default.
    /// </summary>
    private static PreferenceValue? Read(IPreferenceStore store, string key)
    {
        if (!store.HasKey(key)) return null;
        // Each kind answers its default when the entry is of another kind; probe with two defaults.
        if (store.GetInt(key, 1) == store.GetInt(key, 2)) return PreferenceValue.Of(store.GetInt(key));
        // A text such as "hello" answers 1 and then 2 to both the integer and the float probes, so
        // it falls through to the string read.
        if (store.GetFloat(key, 1) == store.GetFloat(key, 2)) return PreferenceValue.Of(store.GetFloat(key));
        return PreferenceValue.Of(store.GetString(key));
    }

    private static void Write(IPreferenceStore store, string key, PreferenceValue v)
    {
        switch (v.Kind)
        {
            case PreferenceKind.Int: store.SetInt(key, v.Int); break;
            case PreferenceKind.Float: store.SetFloat(key, v.Float); break;
            // Whatever is neither Int nor Float is written as text, so such a value must carry a
            // string.
            default: store.SetString(key, v.String!); break;
        }
    }
}
