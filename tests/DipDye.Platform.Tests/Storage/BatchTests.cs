/*
 * Tests batches, which hold back writes to the plain and the obscured store until the outermost
 * scope is disposed. Both stores share one SQLite file and one batch, so a scope opened on either
 * covers writes to both. The tests look at the file from outside, through a second connection or a
 * copy, because the store itself already sees its own uncommitted writes.
 */
using DipDye.Platform;
using Microsoft.Data.Sqlite;

namespace DipDye.Platform.Tests.Storage;

public class BatchTests
{
    [Fact]
    public void WritesOfBothStoresInABatchReachTheFileTogetherWhenTheOutermostScopeEnds()
    {
        using var folder = new DataFolder();
        using var db = folder.Open();
        db.ObscuredPrefs.SetString("PlayerData", "old");

        using (db.ObscuredPrefs.Batch())
        {
            db.ObscuredPrefs.SetString("PlayerData", "new");
            using (db.Prefs.Batch())
            {
                db.Prefs.SetInt("Kivo.Count", 3);
                db.ObscuredPrefs.SetString("played_levels", "[]");
            }
            // The inner scope has ended, the outer one has not: another reader still sees the old save.
            Assert.Equal((1, 0), SeenByAnotherReader(folder));
            // The writing side reads its own pending value, although the other reader still sees
            // the one old row.
            Assert.Equal("new", db.ObscuredPrefs.GetString("PlayerData"));
        }

        // Two obscured rows, PlayerData and played_levels, and one plain row, Kivo.Count, all
        // appear at once.
        Assert.Equal((2, 1), SeenByAnotherReader(folder));
        Assert.Empty(folder.Errors);
    }

    [Fact]
    public void AnUncommittedBatchIsLostWholeWhenTheProcessDies()
    {
        using var folder = new DataFolder();
        using (var db = folder.Open())
        {
            db.ObscuredPrefs.SetString("PlayerData", "old");
            // The scope is deliberately never disposed, so nothing written after it is committed
            // when the copies are taken.
            _ = db.ObscuredPrefs.Batch();
            db.ObscuredPrefs.SetString("PlayerData", "new");
            db.ObscuredPrefs.SetString("played_levels", "[1]");
            // What a kill leaves: the file as the last commit wrote it.
            File.Copy(folder.DatabaseFile, folder.DatabaseFile + ".at-kill");
            File.Copy(folder.DatabaseFile + "-wal", folder.DatabaseFile + ".at-kill-wal");
        }
        // Puts the copies over whatever closing the store left behind. The -wal copy must go along
        // under the matching name, because SQLite looks for it there and the committed "old" may
        // still be only in it.
        File.Move(folder.DatabaseFile + ".at-kill", folder.DatabaseFile, overwrite: true);
        File.Move(folder.DatabaseFile + ".at-kill-wal", folder.DatabaseFile + "-wal", overwrite: true);

        using var again = folder.Open();
        Assert.Equal("old", again.ObscuredPrefs.GetString("PlayerData"));
        Assert.False(again.ObscuredPrefs.HasKey("played_levels"));
    }

    [Fact]
    public void AnUnreadableValueMetInsideABatchIsKeptAsideWithoutBreakingTheBatch()
    {
        using var folder = new DataFolder();
        using (var db = folder.Open())
        {
            db.ObscuredPrefs.SetString("PlayerData", "{}");
        }
        // Replaces the sealed value with plain text while the store is closed, so the next open
        // meets a row it cannot unseal.
        folder.Sql("UPDATE obscured SET sealed = $v WHERE key = 'PlayerData'", ("$v", "not a sealed value"));

        using (var db = folder.Open())
        {
            using (db.ObscuredPrefs.Batch())
            {
                // This read is what discovers the bad row. It counts as missing and is set aside,
                // and the same batch must still accept and commit the new value.
                Assert.False(db.ObscuredPrefs.HasKey("PlayerData"));
                db.ObscuredPrefs.SetString("PlayerData", "{\"LevelsPassed\":0}");
            }
            Assert.Single(db.Quarantined());
        }
        using var reopened = folder.Open();
        Assert.Equal("{\"LevelsPassed\":0}", reopened.ObscuredPrefs.GetString("PlayerData"));
        // The list spans all three opens, so the bad row was reported once and the reopen found
        // nothing wrong.
        Assert.Single(folder.Errors);
    }

    /// <summary>How many obscured and plain rows a second connection to the file sees.</summary>
    private static (long obscured, long plain) SeenByAnotherReader(DataFolder folder)
    {
        // A connection of its own sees only committed data. Without pooling, disposing it really
        // closes the file, so no handle is left when the folder is deleted.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = folder.DatabaseFile, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        connection.Open();
        long Count(string table)
        {
            using var cmd = connection.CreateCommand();
            // Table names cannot be SQL parameters, so the name is joined in; it only comes from
            // the two constants below.
            cmd.CommandText = "SELECT count(*) FROM " + table;
            return (long)cmd.ExecuteScalar()!;
        }
        return (Count("obscured"), Count("prefs"));
    }
}
