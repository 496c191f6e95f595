/*
 * Tests what happens when one stored value can't be read back, by writing in a normal session,
 * altering the row with raw SQL while no session is open, and opening the folder again. An
 * unreadable value must be logged by its key, moved to the quarantine and then treated as absent,
 * while its neighbours stay readable. The obscured store is spoiled through its sealed bytes and
 * the plain store through a kind that doesn't fit its text.
 */
using DipDye.Platform;

namespace DipDye.Platform.Tests.Storage;

public class UnreadableValueTests
{
    /// <summary>Ways the sealed bytes of "PlayerData" can be spoiled on disk; each must not decrypt.</summary>
    public static TheoryData<string> Spoilers => new() { "flip-ciphertext", "flip-tag", "flip-nonce", "truncate", "text-instead-of-bytes" };

    [Theory]
    [MemberData(nameof(Spoilers))]
    public void ASpoiledObscuredValueIsReportedByKeyKeptAsideAndReadAsAbsent(string spoiler)
    {
        using var folder = new DataFolder();
        using (var db = folder.Open())
        {
            db.ObscuredPrefs.SetString("PlayerData", "{\"LevelsPassed\":12}");
            db.ObscuredPrefs.SetString("market_data", "[]");
        }
        var bytes = folder.SealedBytes("PlayerData");
        // The indexes follow the sealed layout: one leading byte, a 12-byte nonce from index 1,
        // the tag from index 13, and ciphertext at the end. Cutting to 20 bytes leaves just 7
        // after the nonce. The last arm stores a string where bytes belong, so the result has to
        // be typed as object.
        object spoiled = spoiler switch
        {
            "flip-ciphertext" => Flip(bytes, bytes.Length - 1),
            "flip-tag" => Flip(bytes, 1 + 12),
            "flip-nonce" => Flip(bytes, 1),
            "truncate" => bytes[..20],
            _ => "not a sealed value",
        };
        folder.Sql("UPDATE obscured SET sealed = $v WHERE key = 'PlayerData'", ("$v", spoiled));

        using (var db = folder.Open())
        {
            Assert.False(db.ObscuredPrefs.HasKey("PlayerData"));
            Assert.Equal("fresh", db.ObscuredPrefs.GetString("PlayerData", "fresh"));
            Assert.Equal("[]", db.ObscuredPrefs.GetString("market_data"));

            // One error in total, although the key was asked for twice above.
            var error = Assert.Single(folder.Errors);
            Assert.Contains("\"PlayerData\"", error);
            var kept = Assert.Single(db.Quarantined());
            Assert.Equal(("obscured", "PlayerData"), (kept.Store, kept.Key));
            Assert.True(DateTimeOffset.UtcNow - kept.KeptAtUtc < TimeSpan.FromHours(1));

            // The quarantined entry must not block its key; a new value can take its place.
            db.ObscuredPrefs.SetString("PlayerData", "{\"LevelsPassed\":0}");
            Assert.Equal("{\"LevelsPassed\":0}", db.ObscuredPrefs.GetString("PlayerData"));
        }
    }

    [Fact]
    public void AValueCopiedUnderAnotherKeyDoesNotDecrypt()
    {
        using var folder = new DataFolder();
        using (var db = folder.Open())
        {
            db.ObscuredPrefs.SetString("PlayerData", "{\"coins\":5}");
            db.ObscuredPrefs.SetString("GameConfig", "{}");
        }
        // The copied bytes are undamaged and sealed with the right key, so the refusal shows that
        // sealing also binds the value to the name it was stored under.
        folder.Sql("UPDATE obscured SET sealed = (SELECT sealed FROM obscured WHERE key = 'PlayerData') WHERE key = 'GameConfig'");

        using var reopened = folder.Open();
        Assert.Equal("", reopened.ObscuredPrefs.GetString("GameConfig"));
        Assert.Equal("{\"coins\":5}", reopened.ObscuredPrefs.GetString("PlayerData"));
        Assert.Contains(folder.Errors, e => e.Contains("\"GameConfig\""));
    }

    [Fact]
    public void EachWriteOfTheSameValueSealsDifferently()
    {
        using var folder = new DataFolder();
        using var db = folder.Open();
        db.ObscuredPrefs.SetString("a", "same");
        // Ends the session before the sealed bytes are read from the folder. The using declaration
        // disposes again at the end of the method, so Dispose must tolerate a second call.
        db.Dispose();
        var first = folder.SealedBytes("a");
        using var again = folder.Open();
        again.ObscuredPrefs.SetString("a", "same");
        again.Dispose();
        // Same key, name and text, yet different bytes: each write needs its own nonce.
        Assert.NotEqual(first, folder.SealedBytes("a"));
    }

    /// <summary>
    /// In the first case the text would parse as an integer, so the unknown kind alone must cause
    /// the refusal; in the others the text is no number.
    /// </summary>
    [Theory]
    [InlineData(99, "3")]
    [InlineData(2, "three")]
    [InlineData(3, "1.5.2")]
    public void APlainValueWhoseKindDoesNotMatchIsKeptAside(int kind, string value)
    {
        using var folder = new DataFolder();
        // Opening once creates the prefs table that the raw INSERT needs.
        folder.Open().Dispose();
        folder.Sql("INSERT INTO prefs(key, kind, value) VALUES('Kivo.AppVersion', $k, $v)", ("$k", kind), ("$v", value));

        using var db = folder.Open();
        Assert.Equal(-1, db.Prefs.GetInt("Kivo.AppVersion", -1));
        Assert.False(db.Prefs.HasKey("Kivo.AppVersion"));
        Assert.Contains(folder.Errors, e => e.Contains("\"Kivo.AppVersion\""));
        Assert.Equal("plain", Assert.Single(db.Quarantined()).Store);
    }

    private static byte[] Flip(byte[] bytes, int index)
    {
        // Works on a copy so the caller's array stays intact; XOR with 1 always changes the byte,
        // whatever its value.
        var copy = (byte[])bytes.Clone();
        copy[index] ^= 0x01;
        return copy;
    }
}
