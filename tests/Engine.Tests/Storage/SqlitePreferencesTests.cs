/*
 * Checks the everyday contract of the preferences store: what is written comes back, both from the
 * open store and after a reopen. Most tests write inside a using block, so the store is closed,
 * and then call Open again on the same folder, which forces the values to come from disk. Defaults
 * passed to the getters are chosen to differ from the expected value, so that a missing key cannot
 * pass for a stored one. The sink matters only to the healthy-store test, which expects nothing
 * above Info.
 */
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Storage;

namespace CityPatrol.Engine.Tests.Storage;

public sealed class SqlitePreferencesTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();

    public SqlitePreferencesTests() => _log.AddSink(_sink);

    public void Dispose() => _dir.Dispose();

    private SqlitePreferences Open() => new(_dir.Path, _log);

    /// <summary>
    /// The values include 0 and -1, which are easily confused with defaults, and both ends of the
    /// int range. The keys include SQL text, which has to be stored as plain data, non-ASCII
    /// characters and a length of 5000.
    /// </summary>
    public static TheoryData<string, int> IntCases => new()
    {
        { "high_score", 0 },
        { "volume", 1 },
        { "lives", -1 },
        { "min", int.MinValue },
        { "max", int.MaxValue },
        { "", 42 },
        { "'; DROP TABLE preferences; --", 7 },
        { "ключ 🚓", 123456 },
        { new string('k', 5000), 99 },
    };

    /// <summary>
    /// The "nul" case has a zero character in the middle, so code that stops at the first zero
    /// would return only "a".
    /// </summary>
    public static TheoryData<string, string> TextCases => new()
    {
        { "name", "Officer Dan" },
        { "empty", "" },
        { "quote", "it's \"quoted\"" },
        { "injection", "x'); DELETE FROM preferences; --" },
        { "unicode", "Straße ✓ 警察 🚓" },
        { "lines", "one\ntwo\r\nthree\t" },
        { "nul", "a\0b" },
        { "long", new string('v', 100_000) },
    };

    [Theory]
    [MemberData(nameof(IntCases))]
    public void Int_survives_reopen(string key, int value)
    {
        using (var prefs = Open())
        {
            prefs.SetInt(key, value);
            // The default is 5, or 6 if the value itself is 5, so it never equals the stored
            // value. Storing 42 and losing it would give 5 and fail.
            Assert.Equal(value, prefs.GetInt(key, value == 5 ? 6 : 5));
        }

        using var reopened = Open();
        Assert.True(reopened.HasKey(key));
        Assert.Equal(value, reopened.GetInt(key, value == 5 ? 6 : 5));
        // For the stored value 0 this call alone proves nothing, as a missing key also gives 0;
        // the HasKey check above covers that case.
        Assert.Equal(value, reopened.GetInt(key));
    }

    [Theory]
    [MemberData(nameof(TextCases))]
    public void Text_survives_reopen(string key, string value)
    {
        using (var prefs = Open())
        {
            prefs.SetString(key, value);
            Assert.Equal(value, prefs.GetString(key, "default"));
        }

        using var reopened = Open();
        Assert.True(reopened.HasKey(key));
        // The empty text has to come back as empty and not as "default", so empty and missing must
        // be told apart on disk.
        Assert.Equal(value, reopened.GetString(key, "default"));
    }

    [Fact]
    public void Missing_keys_give_the_defaults()
    {
        using var prefs = Open();
        prefs.SetInt("present", 3);

        Assert.False(prefs.HasKey("absent"));
        Assert.Equal(0, prefs.GetInt("absent"));
        Assert.Equal(-8, prefs.GetInt("absent", -8));
        Assert.Equal("fallback", prefs.GetString("absent", "fallback"));
        // Keys are compared exactly: case and surrounding spaces make other keys.
        Assert.False(prefs.HasKey("Present"));
        Assert.False(prefs.HasKey("present "));
    }

    [Fact]
    public void Many_keys_and_overwrites_keep_the_last_value_of_each()
    {
        using (var prefs = Open())
        {
            for (var i = 0; i < 300; i++)
            {
                prefs.SetInt("score" + i, i);
            }

            // Rewrites the 100 keys 0, 3, 6 up to 297 and leaves the others with their first
            // value.
            for (var i = 0; i < 300; i += 3)
            {
                prefs.SetInt("score" + i, -i);
            }
        }

        using var reopened = Open();
        for (var i = 0; i < 300; i++)
        {
            // score3 must read -3 and score4 must read 4. int.MinValue is not among the expected
            // values, so a lost key fails.
            Assert.Equal(i % 3 == 0 ? -i : i, reopened.GetInt("score" + i, int.MinValue));
        }
    }

    public enum Kind
    {
        Int,
        Text,
    }

    /// <summary>
    /// The mixed pairs check that the older kind is cleared; the equal pairs check that a plain
    /// overwrite keeps the key's kind.
    /// </summary>
    public static TheoryData<Kind, Kind> KindPairs => new()
    {
        { Kind.Int, Kind.Text },
        { Kind.Text, Kind.Int },
        { Kind.Int, Kind.Int },
        { Kind.Text, Kind.Text },
    };

    /// <summary>A key holds one value, of the kind written last; the other kind reads as missing.</summary>
    [Theory]
    [MemberData(nameof(KindPairs))]
    public void The_last_written_kind_wins(Kind first, Kind second)
    {
        void Write(SqlitePreferences prefs, Kind kind)
        {
            if (kind == Kind.Int)
            {
                prefs.SetInt("k", 17);
            }
            else
            {
                prefs.SetString("k", "seventeen");
            }
        }

        void Check(SqlitePreferences prefs)
        {
            Assert.True(prefs.HasKey("k"));
            // After Int then Text, GetInt gives its default -1 and GetString gives "seventeen";
            // after Text then Int, they give 17 and "none".
            Assert.Equal(second == Kind.Int ? 17 : -1, prefs.GetInt("k", -1));
            Assert.Equal(second == Kind.Text ? "seventeen" : "none", prefs.GetString("k", "none"));
        }

        using (var prefs = Open())
        {
            Write(prefs, first);
            Write(prefs, second);
            // Run here on the store that made the writes and again after the reopen, so the open
            // store and the file must agree.
            Check(prefs);
        }

        using var reopened = Open();
        Check(reopened);
    }

    [Fact]
    public void Numeric_text_is_not_read_as_an_int()
    {
        using var prefs = Open();
        prefs.SetString("level", "42");
        prefs.SetInt("count", 42);

        // The text "42" is not parsed: the getter falls back to 0, just as for a missing key.
        Assert.Equal(0, prefs.GetInt("level"));
        Assert.Equal("none", prefs.GetString("count", "none"));
    }

    [Fact]
    public void Null_arguments_are_refused_and_store_nothing()
    {
        using var prefs = Open();

        Assert.Throws<ArgumentNullException>(() => prefs.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => prefs.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => prefs.GetInt(null!));
        // The refused SetString must throw before it writes, or "k" would exist with no usable
        // value.
        Assert.False(prefs.HasKey("k"));
    }

    [Fact]
    public void A_closed_store_refuses_use_and_closing_twice_is_harmless()
    {
        var prefs = Open();
        prefs.SetInt("k", 1);
        prefs.Close();
        // This is the second close; Dispose after Close has to do nothing and must not throw.
        prefs.Dispose();

        Assert.Throws<ObjectDisposedException>(() => prefs.SetInt("k", 2));
        Assert.Throws<ObjectDisposedException>(() => prefs.GetInt("k"));
        using var reopened = Open();
        // Still 1, so the refused write of 2 did not reach the file.
        Assert.Equal(1, reopened.GetInt("k"));
    }

    [Fact]
    public void A_healthy_store_opens_in_place_without_warnings()
    {
        using (var prefs = Open())
        {
            prefs.SetInt("k", 5);
        }

        using var reopened = Open();

        Assert.True(reopened.IsPersistent);
        Assert.Null(reopened.MovedAsidePath);
        // The literal name pins where the store lives: changing it would make existing stores look
        // empty to players.
        Assert.Equal(Path.Combine(_dir.Path, "prefs.db"), reopened.FilePath);
        // Files moved aside carry ".corrupt-" in their name, so this would find one even if
        // MovedAsidePath failed to report it.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*corrupt*"));
        Assert.DoesNotContain(_sink.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Two_open_stores_on_one_file_see_each_others_earlier_writes_after_reopen()
    {
        // A second game window started by mistake must not break the file.
        using var first = Open();
        // Both stores are open before either writes, so the second write happens while the first
        // store still holds the file.
        using var second = Open();
        first.SetInt("a", 1);
        second.SetInt("b", 2);
        // The first close happens with the other store still open and must not disturb it or its
        // write.
        first.Close();
        second.Close();

        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("a"));
        Assert.Equal(2, reopened.GetInt("b"));
    }
}
