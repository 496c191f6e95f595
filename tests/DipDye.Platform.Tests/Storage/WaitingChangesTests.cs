/*
 * Follows preference changes through PreferenceDatabase while they are held in memory, either
 * because the data folder cannot be created or because a batch is open. Both tests read the
 * pending state back, let the save go through, dispose the database and open it again to see what
 * reached the file.
 */
namespace DipDye.Platform.Tests.Storage;

/// <summary>Changes the file cannot take wait in memory, are read back, and reach the file with the first save that can write it.</summary>
public class WaitingChangesTests
{
    [Fact]
    public void ChangesMadeWhileTheStoreCannotBeCreatedAreAllSavedOnceItCanBe()
    {
        using var folder = new DataFolder();
        // A file where the data folder should be: nothing can be created under it until it goes.
        var blocked = Path.Combine(folder.Path, "data");
        File.WriteAllText(blocked, "in the way");
        var db = PreferenceDatabase.Open(blocked, folder.Engine.Console);
        db.Prefs.SetInt("cons", 1);
        db.ObscuredPrefs.SetString("PlayerData", "{\"LevelsPassed\":3}");
        using (db.ObscuredPrefs.Batch())
        {
            db.ObscuredPrefs.SetString("PlayerData", "{\"LevelsPassed\":4}");
            db.ObscuredPrefs.SetString("played_levels", "[1,2,3,4]");
        }
        Assert.Equal((1, "{\"LevelsPassed\":4}"), (db.Prefs.GetInt("cons"), db.ObscuredPrefs.GetString("PlayerData")));
        Assert.False(db.IsDurable);
        // Waiting changes are counted by key: PlayerData was set twice but counts once, beside
        // cons and played_levels, giving 3.
        Assert.Equal(3, db.Unsaved);
        // Several writes came while the folder was blocked, yet one error is reported.
        var said = Assert.Single(folder.Errors);
        Assert.Contains("nothing will be saved until space is freed", said);

        File.Delete(blocked);
        // The first write after the obstacle is gone carries the earlier changes with it.
        db.ObscuredPrefs.SetString("PlayerData", "{\"LevelsPassed\":5}");

        Assert.True(db.IsDurable);
        Assert.Equal(0, db.Unsaved);
        Assert.Contains(folder.Lines, l => l.Message.Contains("progress is saved again", StringComparison.Ordinal));
        Assert.Single(folder.Errors);
        db.Dispose();
        using var reopened = PreferenceDatabase.Open(blocked, folder.Engine.Console);
        Assert.Equal(1, reopened.Prefs.GetInt("cons"));
        Assert.Equal("{\"LevelsPassed\":5}", reopened.ObscuredPrefs.GetString("PlayerData"));
        Assert.Equal("[1,2,3,4]", reopened.ObscuredPrefs.GetString("played_levels"));
    }

    [Fact]
    public void ADeleteThatWaitsReadsAsDeletedAndReachesTheFile()
    {
        using var folder = new DataFolder();
        var dir = Path.Combine(folder.Path, "data");
        // Closed before the next open, so both values are in the file first.
        using (var first = PreferenceDatabase.Open(dir, folder.Engine.Console))
        {
            first.Prefs.SetString("gone", "soon");
            first.Prefs.SetString("kept", "yes");
        }
        // The batch is declared last and so disposed first, which lets the delete be saved while
        // the database is still open.
        using (var db = PreferenceDatabase.Open(dir, folder.Engine.Console))
        using (db.Prefs.Batch())
        {
            db.Prefs.DeleteKey("gone");
            Assert.False(db.Prefs.HasKey("gone"));
            // HasKey already answers from the waiting delete, while the stored value is still the
            // old one.
            Assert.Equal("soon", db.StoredString(obscured: false, "gone"));
        }
        using var reopened = PreferenceDatabase.Open(dir, folder.Engine.Console);
        Assert.False(reopened.Prefs.HasKey("gone"));
        Assert.Equal("yes", reopened.Prefs.GetString("kept"));
    }
}
