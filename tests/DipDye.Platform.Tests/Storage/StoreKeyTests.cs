/*
 * Tests how the key that seals obscured preferences is found, created, refused or lost when a data
 * folder is opened. Each test opens the same DataFolder several times with a different key setting
 * or key file state, and disposes one session before starting the next, so later sessions see only
 * what was kept in the folder. KeyOrigin tells which path an opening took: Created, File, Setting
 * or Unusable. The tests then compare the values read back, the logged errors and the quarantined
 * entries, because a wrong key and an unusable key must treat saved values differently.
 */
using DipDye.Platform;

namespace DipDye.Platform.Tests.Storage;

public class StoreKeyTests
{
    [Fact]
    public void AFirstRunCreatesAPrivateKeyFileOnceAndNeverLogsIt()
    {
        using var folder = new DataFolder();
        using (var db = folder.Open())
        {
            // Passing no key to an empty folder makes the store generate one; the second opening
            // below must find that same key on disk, or "saved" could not be read back.
            Assert.Equal(StoreKeyOrigin.Created, db.KeyOrigin);
            db.ObscuredPrefs.SetString("PlayerData", "saved");
        }
        var keyFile = StoreKey.FilePath(folder.Path);
        var keyText = File.ReadAllText(keyFile).Trim();
        // The file holds base64 text that decodes to 32 bytes; Trim above allows for surrounding
        // white space.
        Assert.Equal(32, Convert.FromBase64String(keyText).Length);
        if (!OperatingSystem.IsWindows())
        {
            // Equality, not a flag test, so any extra group or other permission bit fails. Windows
            // has no Unix file modes, hence the guard.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        }

        using (var db = folder.Open())
        {
            Assert.Equal(StoreKeyOrigin.File, db.KeyOrigin);
            Assert.Equal("saved", db.ObscuredPrefs.GetString("PlayerData"));
        }
        // The lines cover both openings, so a single match means creation was announced and the
        // later reuse was not.
        Assert.Single(folder.Lines, l => l.Message.Contains("store key"));
        Assert.DoesNotContain(folder.Lines, l => l.Message.Contains(keyText));
        Assert.Empty(folder.Errors);
    }

    [Fact]
    public void AKeySettingIsUsedAndNoKeyFileIsWritten()
    {
        using var folder = new DataFolder();
        var key = StoreKey.NewKeyText();
        using (var db = folder.Open(key))
        {
            db.ObscuredPrefs.SetString("PlayerData", "saved");
        }
        Assert.False(File.Exists(StoreKey.FilePath(folder.Path)));
        using var reopened = folder.Open(key);
        Assert.Equal(StoreKeyOrigin.Setting, reopened.KeyOrigin);
        Assert.Equal("saved", reopened.ObscuredPrefs.GetString("PlayerData"));
    }

    [Fact]
    public void AMissingKeyWithSavedObscuredDataGivesOneClearErrorAndKeepsTheValuesAside()
    {
        using var folder = new DataFolder();
        using (var db = folder.Open())
        {
            db.ObscuredPrefs.SetString("PlayerData", "a");
            db.ObscuredPrefs.SetString("market_data", "b");
            db.Prefs.SetInt("cons", 1);
        }
        File.Delete(StoreKey.FilePath(folder.Path));
        // Drops what the first session logged, so that the reopening is judged alone.
        folder.Lines.Clear();

        using var reopened = folder.Open();
        var error = Assert.Single(folder.Errors);
        Assert.Contains("no store key", error);
        // Three values were saved, but "cons" went to the plain preferences, which need no key, so
        // only two are counted.
        Assert.Contains("2 obscured values", error);
        // This is how .NET starts each stack trace line; the message must be readable without a
        // trace.
        Assert.DoesNotContain("   at ", error);
        Assert.Equal(["PlayerData", "market_data"], reopened.Quarantined().Select(q => q.Key).Order());
        Assert.False(reopened.ObscuredPrefs.HasKey("PlayerData"));
        Assert.Equal(1, reopened.Prefs.GetInt("cons"));

        // Losing the old key must not disable the store: the same name can be written and read
        // again at once.
        reopened.ObscuredPrefs.SetString("PlayerData", "new");
        Assert.Equal("new", reopened.ObscuredPrefs.GetString("PlayerData"));
    }

    /// <summary>
    /// The settings are unusable for different reasons: the first contains '!', which base64 does
    /// not allow, while the second is valid base64 of only five bytes instead of 32.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("c2hvcnQ=")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA==")]
    public void AnUnusableKeySettingLeavesSavedValuesUntouchedForWhenItIsFixed(string badSetting)
    {
        using var folder = new DataFolder();
        var goodKey = StoreKey.NewKeyText();
        using (var db = folder.Open(goodKey))
        {
            db.ObscuredPrefs.SetString("PlayerData", "progress");
        }

        using (var db = folder.Open(badSetting))
        {
            Assert.Equal(StoreKeyOrigin.Unusable, db.KeyOrigin);
            var error = Assert.Single(folder.Errors);
            Assert.Contains(StoreKey.EnvironmentVariable, error);
            // The message names the environment variable but not its content, since a mistyped
            // setting may still hold most of a real key.
            Assert.DoesNotContain(badSetting, error);
            Assert.Equal("", db.ObscuredPrefs.GetString("PlayerData"));
            // The write is readable within this session only. The final reopening with the good
            // key still finds "progress", so nothing saved was overwritten.
            db.ObscuredPrefs.SetString("PlayerData", "this run only");
            Assert.Equal("this run only", db.ObscuredPrefs.GetString("PlayerData"));
            // Nothing is moved aside here, unlike with a valid but different key, because the
            // saved value becomes readable again once the right key returns.
            Assert.Empty(db.Quarantined());
        }

        using var fixedAgain = folder.Open(goodKey);
        Assert.Equal("progress", fixedAgain.ObscuredPrefs.GetString("PlayerData"));
    }

    [Fact]
    public void ADamagedKeyFileIsNotReplaced()
    {
        using var folder = new DataFolder();
        using (var db = folder.Open())
        {
            db.ObscuredPrefs.SetString("PlayerData", "progress");
        }
        var keyFile = StoreKey.FilePath(folder.Path);
        File.WriteAllText(keyFile, "garbage");

        using var reopened = folder.Open();
        Assert.Equal(StoreKeyOrigin.Unusable, reopened.KeyOrigin);
        Assert.Contains(folder.Errors, e => e.Contains(keyFile));
        // Writing a fresh key over the damaged file would end any chance of repairing it by hand,
        // so the content must stay exactly as it was.
        Assert.Equal("garbage", File.ReadAllText(keyFile));
    }

    [Fact]
    public void AnotherValidKeyReportsEachValueUnreadableInsteadOfGarbage()
    {
        using var folder = new DataFolder();
        using (var db = folder.Open(StoreKey.NewKeyText()))
        {
            db.ObscuredPrefs.SetString("PlayerData", "progress");
        }
        // NewKeyText gives a different key on each call, so this one is well formed but cannot
        // open the saved value, which is therefore quarantined and read as empty.
        using var other = folder.Open(StoreKey.NewKeyText());
        Assert.Equal("", other.ObscuredPrefs.GetString("PlayerData"));
        Assert.Contains(folder.Errors, e => e.Contains("\"PlayerData\""));
        Assert.Single(other.Quarantined());
    }
}
