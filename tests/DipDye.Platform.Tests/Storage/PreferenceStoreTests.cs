/*
 * Covers the behaviour the plain and the obscured preference stores have in common, mostly by
 * running the same test on both through Pick, and then where they differ. Values are often checked
 * after closing and reopening the store, so that they come from the file and not from memory.
 * Reads do not throw for missing keys, other types, null keys or a closed store; they answer the
 * caller's default.
 */
using DipDye.Platform;

namespace DipDye.Platform.Tests.Storage;

public class PreferenceStoreTests
{
    public static TheoryData<bool> BothStores => new() { false, true };

    private static IPreferenceStore Pick(PreferenceDatabase db, bool obscured) => obscured ? db.ObscuredPrefs : db.Prefs;

    [Theory]
    [MemberData(nameof(BothStores))]
    public void EveryTypeSurvivesAReopenExactly(bool obscured)
    {
        using var folder = new DataFolder();
        // Includes the empty string, a nul character in the middle, characters outside ASCII and a
        // long text, which careless storage would lose, cut or alter.
        string[] strings = ["", "plain", "ünïcødé 🥚 \u0000 nul", "{\"LevelsPassed\":3}", new string('z', 100_000)];
        int[] ints = [0, -1, int.MinValue, int.MaxValue];
        float[] floats = [0f, -0f, 1.1f, float.Epsilon, float.MaxValue, float.NegativeInfinity, float.NaN];

        using (var db = folder.Open())
        {
            var store = Pick(db, obscured);
            for (var i = 0; i < strings.Length; i++)
            {
                store.SetString($"s{i}", strings[i]);
            }
            for (var i = 0; i < ints.Length; i++)
            {
                store.SetInt($"i{i}", ints[i]);
            }
            for (var i = 0; i < floats.Length; i++)
            {
                store.SetFloat($"f{i}", floats[i]);
            }
        }

        using (var db = folder.Open())
        {
            var store = Pick(db, obscured);
            for (var i = 0; i < strings.Length; i++)
            {
                Assert.Equal(strings[i], store.GetString($"s{i}", "default"));
            }
            for (var i = 0; i < ints.Length; i++)
            {
                // 42 is not among the written values, so a value that was lost shows up as a
                // mismatch; the other loops pick their defaults the same way.
                Assert.Equal(ints[i], store.GetInt($"i{i}", 42));
            }
            for (var i = 0; i < floats.Length; i++)
            {
                // Compares bits because -0f equals 0f as a number: their bits are int.MinValue and
                // 0, so a lost sign is found.
                Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(store.GetFloat($"f{i}", 42f)));
            }
        }
        Assert.Empty(folder.Errors);
    }

    [Theory]
    [MemberData(nameof(BothStores))]
    public void AReadOfAnotherTypeOrAMissingKeyAnswersTheDefault(bool obscured)
    {
        using var folder = new DataFolder();
        using var db = folder.Open();
        var store = Pick(db, obscured);
        store.SetString("s", "5");
        store.SetInt("i", 5);
        store.SetFloat("f", 5f);

        // The text "5" is not converted to a number, nor the number 5 to text or float. A type
        // mismatch is an ordinary default, not an error.
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal("d", store.GetString("i", "d"));
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal(-1f, store.GetFloat("i", -1f));
        Assert.Equal("d", store.GetString("missing", "d"));
        Assert.False(store.HasKey("missing"));
        Assert.Empty(folder.Errors);
    }

    [Theory]
    [MemberData(nameof(BothStores))]
    public void OverwriteAndDeleteKeyChangeOnlyThatKey(bool obscured)
    {
        using var folder = new DataFolder();
        using (var db = folder.Open())
        {
            var store = Pick(db, obscured);
            store.SetString("a", "one");
            // A key holds one value of one type, so this int replaces the string written just
            // before.
            store.SetInt("a", 2);
            store.SetString("b", "kept");
            store.SetString("gone", "x");
            store.DeleteKey("gone");
            // Deleting a key that does not exist must do nothing.
            store.DeleteKey("never-there");
        }
        using (var db = folder.Open())
        {
            var store = Pick(db, obscured);
            Assert.Equal(2, store.GetInt("a"));
            Assert.Equal("kept", store.GetString("b"));
            Assert.False(store.HasKey("gone"));
        }
    }

    [Fact]
    public void TheTwoStoresKeepSeparateValuesUnderTheSameKey()
    {
        using var folder = new DataFolder();
        using var db = folder.Open();
        db.Prefs.SetString("PlayerData", "plain");
        db.ObscuredPrefs.SetString("PlayerData", "hidden");
        Assert.Equal("plain", db.Prefs.GetString("PlayerData"));
        Assert.Equal("hidden", db.ObscuredPrefs.GetString("PlayerData"));
    }

    [Fact]
    public void DeleteAllOfThePlainStoreEmptiesBothBecauseTheyShareTheFile()
    {
        using var folder = new DataFolder();
        using var db = folder.Open();
        db.Prefs.SetInt("cons", 1);
        db.ObscuredPrefs.SetString("PlayerData", "{}");
        db.ObscuredPrefs.DeleteAll();
        // Clearing the obscured store leaves the plain one alone; only the plain store's
        // DeleteAll, below, empties both.
        Assert.True(db.Prefs.HasKey("cons"));

        // Written again because the DeleteAll above removed it; otherwise the last check would
        // pass without proving anything.
        db.ObscuredPrefs.SetString("PlayerData", "{}");
        db.Prefs.DeleteAll();
        Assert.False(db.Prefs.HasKey("cons"));
        Assert.False(db.ObscuredPrefs.HasKey("PlayerData"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("plain")]
    [InlineData("obscured")]
    public void ANullKeyIsIgnoredRatherThanThrown(string kind)
    {
        using var folder = new DataFolder();
        using var db = folder.Open();
        // The memory store runs through the same checks, so that falling back to it does not
        // change how null keys behave.
        var store = kind switch { "memory" => new MemoryPreferenceStore(), "plain" => db.Prefs, _ => db.ObscuredPrefs };
        store.SetString(null!, "x");
        store.SetInt(null!, 1);
        Assert.False(store.HasKey(null!));
        Assert.Equal("d", store.GetString(null!, "d"));
        store.DeleteKey(null!);
    }

    [Fact]
    public void AWriteAfterDisposeIsLoggedNotThrown()
    {
        using var folder = new DataFolder();
        var db = folder.Open();
        var store = db.Prefs;
        // Disposed by hand while the store object is still held, as late callers might hold it.
        db.Dispose();
        store.SetInt("late", 1);
        Assert.Equal(7, store.GetInt("late", 7));
        // The error must name the key and the reason, so that the lost write can be traced.
        Assert.Contains(folder.Errors, e => e.Contains("\"late\"") && e.Contains("closed"));
    }

    [Fact]
    public void ObscuredValuesAreNotInTheFileInTheClear()
    {
        using var folder = new DataFolder();
        const string secret = "coins-9876543-marker";
        using (var db = folder.Open())
        {
            db.ObscuredPrefs.SetString("market_data", secret);
            // Writing the same value again covers the overwrite of an existing row as well as the
            // first insert.
            db.ObscuredPrefs.SetString("market_data", secret);
        }
        // Read after the store is closed, because recent commits can sit in the -wal file while it
        // is open.
        var bytes = File.ReadAllBytes(folder.DatabaseFile);
        // Decoding binary data as UTF-8 garbles other bytes but leaves ASCII text as it is, so the
        // marker would be found if it were there.
        Assert.DoesNotContain(secret, System.Text.Encoding.UTF8.GetString(bytes));
    }
}
