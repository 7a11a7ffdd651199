using System.Globalization;
using R3;
using Tunova.Engine.Preferences;
using Tunova.UserConfig;

namespace Tunova.Tests.UserConfig;

public sealed class UserConfigTests
{
    private readonly MemoryPreferences store = new();

    [Fact]
    public void AbsentKeyReadsTheDefaultAndResetStoresIt()
    {
        var entry = new UserConfigInt(store, "DropSpeed", 1000);
        Assert.Equal(1000, entry.Value);
        Assert.False(store.HasKey("DropSpeed"));

        entry.Value = 700;
        Assert.Equal(700, entry.Value);

        entry.Reset();
        Assert.True(store.HasKey("DropSpeed"));
        Assert.Equal(1000, store.GetInt("DropSpeed", -1));
    }

    [Fact]
    public void EachKindStoresItsOwnType()
    {
        new UserConfigInt(store, "int", 0).Value = 3;
        new UserConfigFloat(store, "float", 0f).Value = 0.25f;
        new UserConfigString(store, "string", "").Value = "neon";
        new UserConfigBool(store, "bool", false).Value = true;

        Assert.Equal(3, store.GetInt("int", -1));
        Assert.Equal(0.25f, store.GetFloat("float", -1f));
        Assert.Equal(-1, store.GetInt("float", -1));
        Assert.Equal("neon", store.GetString("string"));
        Assert.Equal(1, store.GetInt("bool", -1));
    }

    [Fact]
    public void EntriesOnOneKeySeeEachOthersWrites()
    {
        var first = new UserConfigFloat(store, "Sync", 0f);
        var second = new UserConfigFloat(store, "Sync", 0f);

        first.Value = -0.03f;

        Assert.Equal(-0.03f, second.Value);
    }

    [Fact]
    public void NullStringDeletesTheKeyAndReadsTheDefault()
    {
        var token = new UserConfigString(store, "Token", "");
        var announced = new List<string>();
        token.OnDataChanged += announced.Add;
        token.Value = "t0k3n";
        Assert.False(token.IsNullOrEmpty());

        token.Value = null;

        Assert.False(store.HasKey("Token"));
        Assert.Equal("", token.Value);
        Assert.True(token.IsNullOrEmpty());
        Assert.Equal(["t0k3n", ""], announced);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void BoolIsTrueExactlyWhenTheStoreHoldsOne(int? stored, bool expected)
    {
        if (stored is { } value)
        {
            store.SetInt("PlayBgm", value);
        }

        Assert.Equal(expected, new UserConfigBool(store, "PlayBgm", true).Value);
    }

    [Theory]
    [InlineData(2, -3, -1)]
    [InlineData(2, 3, 1)]
    [InlineData(3, 7, 1)]
    [InlineData(3, -7, -1)]
    [InlineData(-3, 7, 1)]
    [InlineData(5, 4, 4)]
    [InlineData(2, -2, 0)]
    public void RepeatStoresTheValueModuloRepeatWithItsSign(int repeat, int written, int stored)
    {
        var entry = new UserConfigIntRepeat(store, "k", repeat, 0);
        var announced = new List<int>();
        entry.OnDataChanged += announced.Add;

        entry.Value = written;

        Assert.Equal(stored, store.GetInt("k", int.MaxValue));
        Assert.Equal([stored], announced);
    }

    [Fact]
    public void RepeatDoesNotWrapOnRead()
    {
        store.SetInt("k", 9);

        Assert.Equal(9, new UserConfigIntRepeat(store, "k", 2, 0).Value);
    }

    [Fact]
    public void RepeatOfZeroIsRefused()
    {
        var error = Assert.ThrowsAny<ArgumentException>(() => new UserConfigIntRepeat(store, "k", 0, 0));

        Assert.Equal("0이면 안됨.", error.Message);
    }

    public static TheoryData<string, Action<List<string>>, string> Writes => new()
    {
        { "int", events => Watch(events, new UserConfigInt(new RecordingPreferences(events), "k", 0)).Value = 5, "5" },
        { "same value again", events => Watch(events, new UserConfigInt(new RecordingPreferences(events), "k", 0)).Reset(), "0" },
        { "float", events => Watch(events, new UserConfigFloat(new RecordingPreferences(events), "k", 0f)).Value = 1.5f, "1.5" },
        { "string", events => Watch(events, new UserConfigString(new RecordingPreferences(events), "k", "d")).Value = "x", "x" },
        {
            "null string", events =>
            {
                var token = Watch(events, new UserConfigString(new RecordingPreferences(events), "k", "d"));
                token.Value = "x";
                events.Clear();
                token.Value = null;
            },
            "d"
        },
        { "repeat", events => Watch(events, new UserConfigIntRepeat(new RecordingPreferences(events), "k", 4, 0)).Value = 6, "2" },
        { "bool", events => Watch(events, new UserConfigBool(new RecordingPreferences(events), "k", true)).Value = false, "0" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void WriteStoresFlushesThenNotifiesBindingsThenListeners(string kind, Action<List<string>> write, string announced)
    {
        var events = new List<string>();

        write(events);

        Assert.True(
            events.SequenceEqual(["store", "flush", "DataChanged, reads " + announced, "OnDataChanged " + announced]),
            kind + ": " + string.Join(" | ", events));
    }

    [Fact]
    public void ObservableDeliversWritesUntilDisposed()
    {
        var entry = new UserConfigBool(store, "PlayBgm", true);
        var delivered = new List<int>();
        var subscription = entry.OnDataChangedAsObservable().Subscribe(value => delivered.Add(value));

        entry.Value = false;
        subscription.Dispose();
        entry.Value = true;

        Assert.Equal([0], delivered);
    }

    [Fact]
    public void UnsubscribedBindingIsNotCalled()
    {
        var entry = new UserConfigInt(store, "k", 0);
        var calls = 0;
        EventHandler handler = (_, _) => calls++;
        entry.DataChanged += handler;
        entry.Value = 1;

        entry.DataChanged -= handler;
        entry.Value = 2;

        Assert.Equal(1, calls);
    }

    // Lets the entry's binding and listener note what they see, the value read inside the binding included.
    private static TEntry Watch<TEntry>(List<string> events, TEntry entry)
        where TEntry : IBindable
    {
        entry.DataChanged += (sender, _) => events.Add("DataChanged, reads " + ReadBack(sender));
        switch (entry)
        {
            case UserConfig<int> ints:
                ints.OnDataChanged += value => events.Add($"OnDataChanged {value}");
                break;
            case UserConfig<float> floats:
                floats.OnDataChanged += value => events.Add("OnDataChanged " + value.ToString(CultureInfo.InvariantCulture));
                break;
            case UserConfig<string> strings:
                strings.OnDataChanged += value => events.Add($"OnDataChanged {value}");
                break;
        }

        return entry;
    }

    private static string? ReadBack(object? sender) => sender switch
    {
        UserConfig<int> ints => ints.Value.ToString(),
        UserConfig<float> floats => floats.Value.ToString(CultureInfo.InvariantCulture),
        UserConfig<string> strings => strings.Value,
        _ => "not an entry",
    };
}
