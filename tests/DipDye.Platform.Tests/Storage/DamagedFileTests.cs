/*
 * Checks that opening a data folder always ends in a usable store. A damaged database file is
 * renamed and kept, a fresh one takes its place, and one error names the kept file. When the
 * folder itself cannot be used, the store works in memory and says so through IsDurable.
 */
using DipDye.Platform;

namespace DipDye.Platform.Tests.Storage;

public class DamagedFileTests
{
    // "emptied": truncated to 0 bytes, which SQLite alone would open as a new, empty store.
    public static TheoryData<string> Damages => new() { "garbage", "torn-header", "spoiled-pages", "emptied" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsKeptAsideAndAFreshStoreWorks(string damage)
    {
        using var folder = new DataFolder();
        using (var db = folder.Open())
        {
            // 200 values of 200 characters make about 40,000 bytes, enough to fill pages beyond
            // the first, which the "spoiled-pages" case needs.
            for (var i = 0; i < 200; i++)
            {
                db.Prefs.SetString($"k{i}", new string('v', 200));
            }
        }
        var original = File.ReadAllBytes(folder.DatabaseFile);
        // The cases fail at different depths: garbage has no SQLite header, 50 bytes cut the
        // 100-byte header short, and spoiled pages leave the header intact.
        var damaged = damage switch
        {
            "garbage" => Enumerable.Range(0, 5000).Select(i => (byte)(i * 31 + 7)).ToArray(),
            "torn-header" => original[..50],
            "emptied" => [],
            _ => SpoilPagesAfterTheFirst(original),
        };
        File.WriteAllBytes(folder.DatabaseFile, damaged);

        using var fresh = folder.Open();
        // True means the new store is on disk; the memory fallback would also accept the writes
        // below.
        Assert.True(fresh.IsDurable);
        var error = Assert.Single(folder.Errors);
        Assert.Contains("damaged", error);
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.damaged-*.db"));
        Assert.Contains(Path.GetFileName(aside), error);
        // The kept file must equal the damaged one byte for byte, so that nothing is lost for a
        // later rescue.
        Assert.Equal(damaged, File.ReadAllBytes(aside));

        fresh.Prefs.SetInt("cons", 1);
        fresh.ObscuredPrefs.SetString("PlayerData", "{}");
        // Closed early so that the reopen reads from the file. The using disposes it a second time
        // at the end, so Dispose must tolerate that.
        fresh.Dispose();
        using var reopened = folder.Open();
        Assert.Equal(1, reopened.Prefs.GetInt("cons"));
        Assert.Equal("{}", reopened.ObscuredPrefs.GetString("PlayerData"));
        // Still the single error from the first open: the replacement file opens without
        // complaint.
        Assert.Single(folder.Errors);
    }

    [Fact]
    public void AFolderThatCannotHoldTheFileFallsBackToMemoryWithOneError()
    {
        using var folder = new DataFolder();
        var blocked = Path.Combine(folder.Path, "not-a-folder");
        File.WriteAllText(blocked, "a file where the data folder should be");

        // The path given as the data folder is a regular file, so no database can be created under
        // it.
        using var db = PreferenceDatabase.Open(blocked, folder.Engine.Console);
        Assert.False(db.IsDurable);
        Assert.Single(folder.Errors);
        db.Prefs.SetInt("cons", 1);
        Assert.Equal(1, db.Prefs.GetInt("cons"));
        // Flush and Quarantined must also work without a file behind them and add no further
        // error.
        db.Flush();
        Assert.Empty(db.Quarantined());
        Assert.Single(folder.Errors);
    }

    private static byte[] SpoilPagesAfterTheFirst(byte[] file)
    {
        var copy = (byte[])file.Clone();
        // Starts at 4096, SQLite's default page size, to spare the first page with the header,
        // then overwrites bytes 4096, 4103, 4110 and so on to the end.
        for (var i = 4096; i < copy.Length; i += 7)
        {
            copy[i] = 0xA5;
        }
        return copy;
    }
}
