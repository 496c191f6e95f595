/*
 * Tests the archive of finished level pictures, from naming a picture's path to reading it back.
 * SaveTexture appends a path to lastPlayedLevels and stores the list as JSON under StoreKey.
 * LoadData fills the list from the stored text or, when that is missing or unreadable, from the
 * number of levels passed. GetTexture then picks an entry by level number and loads the picture.
 */
using DipDye.Platform;

namespace DipDye.Game.Tests.Play;

public class ArchiveTests
{
    /// <summary>
    /// Only a generic level puts the index in its path; the other named types use the city, so
    /// their index 3 appears nowhere. A type outside the enum, such as 9, yields the bare folder
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(LevelType.GenericLevel, 12, "Paris", "1024Textures/level_12")]
    [InlineData(LevelType.LandmarkLevel, 3, "Paris", "1024Textures/LandMarkTexture/level_ParisLandMark")]
    [InlineData(LevelType.CharacterLevel, 3, "Rome", "1024Textures/CharacterTexture/level_Rome3D")]
    [InlineData(LevelType.HardCharacterLevel, 3, "Rome", "1024Textures/CharacterTextureHard/level_RomeHard")]
    [InlineData((LevelType)9, 3, "Rome", "1024Textures/")]
    public void PathOfALevel(LevelType type, int index, string city, string expected) =>
        Assert.Equal(expected, TextureSaveHelper.PathOf(type, index, city));

    [Fact]
    public void SavingUsesTheIndexAndCityItIsGivenAndStoresTheList()
    {
        using var w = new PlayWorld();
        // The manager's own numbers are not looked up: the archive keeps what it is handed.
        w.Manager.currentLevelIndex = 99;
        w.Manager.CurrentCity = new City { CityName = "Rome" };
        w.Archive.SaveTexture(new Level { levelType = LevelType.GenericLevel }, 12, "Paris");
        w.Archive.SaveTexture(new Level { levelType = LevelType.LandmarkLevel }, 12, "Paris");

        // The generic path carries only the index and the landmark path only the city, so the two
        // saves together show that both arguments arrive, and in the order they were saved.
        Assert.Equal("[\"1024Textures/level_12\",\"1024Textures/LandMarkTexture/level_ParisLandMark\"]",
            w.Engine.ObscuredPrefs.GetString(TextureSaveHelper.StoreKey));
        Assert.Contains("saved texture", w.Messages);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void WithoutAStoredListEveryPassedLevelGetsTheDefaultPicture(int passed)
    {
        using var w = new PlayWorld();
        w.Igniter.playerData.Model.LevelsPassed = passed;
        w.Archive.LoadData();
        Assert.Equal(Enumerable.Repeat(TextureSaveHelper.DefaultTexturePath, passed), w.Archive.lastPlayedLevels);

        // The city may be left out, and a level with no type set is named like a generic one. The
        // new path goes behind the defaults, at position `passed`.
        w.Archive.SaveTexture(new Level(), 3);
        Assert.Equal(passed + 1, w.Archive.lastPlayedLevels.Count);
        Assert.Equal("1024Textures/level_3", w.Archive.lastPlayedLevels[passed]);
    }

    [Fact]
    public void ACorruptStoredListIsRebuiltInsteadOfCrashing()
    {
        using var w = new PlayWorld();
        // This text cannot be parsed as JSON, so LoadData logs an error and falls back on
        // LevelsPassed, giving two entries.
        w.Engine.ObscuredPrefs.SetString(TextureSaveHelper.StoreKey, "{not a list");
        w.Igniter.playerData.Model.LevelsPassed = 2;
        w.Archive.LoadData();
        Assert.Equal(2, w.Archive.lastPlayedLevels.Count);
        Assert.Contains(w.World.Lines, l => l.Type == LogType.Error && l.Message.StartsWith("played_levels"));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(2, 40)]
    [InlineData(3, 10)]
    [InlineData(4, 20)]
    [InlineData(8, 40)]
    public void PicturesWrapAroundAndAnEmptyArchiveGivesTheDefault(int level, byte red)
    {
        using var w = new PlayWorld();
        var root = w.Engine.Resources.Root;
        Write(root, "1024Textures/level_1", new Color32(10, 0, 0, 255));
        Write(root, "1024Textures/level_2", new Color32(20, 0, 0, 255));
        Write(root, "1024Textures/level_3", new Color32(40, 0, 0, 255));
        Write(root, "1024Textures/DefaultTexture", new Color32(30, 0, 0, 255));

        Assert.Equal(30, w.Archive.GetTexture(level)!.GetPixel(0, 0).r);
        w.Archive.lastPlayedLevels = ["1024Textures/level_1", "1024Textures/level_2", "1024Textures/level_3"];
        // The level number is taken modulo the list length: with three pictures, 3 gives entry 0
        // (red 10), 4 gives entry 1 (red 20) and 8 gives entry 2 (red 40).
        Assert.Equal(red, w.Archive.GetTexture(level)!.GetPixel(0, 0).r);
        Assert.Contains("asked level" + level, w.Messages);
    }

    /// <summary>
    /// Archive paths have no extension, so .png is added here. The picture is one flat colour,
    /// which lets the red value of a single pixel tell which file was loaded.
    /// </summary>
    private static void Write(string root, string path, Color32 c)
    {
        var t = new Texture2D(2, 2);
        t.Fill(c);
        var file = Path.Combine(root, path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        TextureIO.SavePng(t, file);
    }
}
