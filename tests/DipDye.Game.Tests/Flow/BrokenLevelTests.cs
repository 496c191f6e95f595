using System.Text.Json.Nodes;
using DipDye.Platform;

namespace DipDye.Game.Tests.Flow;

/// <summary>
/// The first level of a new game (Levels/Level0, one stencil "Cap", two buckets, four moves) with one small
/// corruption of its files each: a level that cannot be played is skipped with one line naming its file, and
/// the next level of the catalogue is played and passes, and the one after it follows.
/// </summary>
public sealed class BrokenLevelTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "dipdye-broken-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameHost.Reset();
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    public static TheoryData<string, string, string, string> Corruptions => new()
    {
        // file (level, stencil or picture), member, stored value → what the skip line says
        { "Levels/Level0", "buckets", "null", "it has no paint buckets" },
        { "Levels/Level0", "buckets", "[6, 42]", "bucket colour 42 does not exist" },
        { "Levels/Level0", "Stencils", "null", "solution move 1 names stencil 0 of 0" },
        { "Levels/Level0", "Stencils", "[\"Stencils/Gone\"]", "stencil Gone has no picture" },
        { "Levels/Level0", "Stencils", "[null]", "stencil (empty entry) has no picture" },
        { "Levels/Level0", "Solution", "null", "it has no solution" },
        { "Levels/Level0", "Solution", "[{\"moveType\":1,\"moveNumber\":9}]", "solution move 0 names paint 9 of 2" },
        { "Levels/Level0", "Solution", "[{\"moveType\":5,\"moveNumber\":0}]", "solution move 0 has no move type 5" },
        { "Levels/Level0", "Solution", "[null]", "solution move 0 has no move type -1" },
        { "Levels/Level0", "TargetTexture", "\"1024Textures/gone\"", "its goal texture is missing" },
        { "Levels/Level0", "TargetTexture", "\"TargetEggs/Level0\"", "its goal texture is 512x512, not 1024x1024" },
        { "1024Textures/level_0", "", "blank", "its goal texture is blank" },
        { "Stencils/Cap", "", "{ \"texture\": ", "stencil Cap has no picture" },
        { "Stencils/Cap", "texture", "null", "stencil Cap has no picture" },
        { "Stencils/Textures/Cap", "", "blank", "stencil Cap covers nothing" },
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void ALevelThatCannotBePlayedIsSkippedWithOneLineAndTheNextLevelPlays(string file, string member, string value, string reason)
    {
        using var run = Start(file, member, value);

        var skip = Assert.Single(run.Lines, l => l.Message.Contains("cannot be played", StringComparison.Ordinal));
        Assert.Equal(LogType.Error, skip.Type);
        Assert.StartsWith("Level file Levels/Level0.json cannot be played (", skip.Message);
        Assert.Contains(reason, skip.Message);
        Assert.Equal("Levels/Level1", run.Manager._currentLevel?.name);
        Assert.Equal(1, run.Manager.currentLevelIndex);

        run.PassLevel();
        Assert.Equal(1, run.Player.LevelsPassed);
        Assert.True(run.LevelEnd.enabled);

        // The level the progress picks now is the one that stood in: the game moves on instead of playing it again.
        run.PressNext();
        Assert.Equal("Levels/Level2", run.Manager._currentLevel?.name);
    }

    [Fact]
    public void ListsTheGameNeverReadsMayBeNullAndTheLevelStillPlays()
    {
        using var run = Start("Levels/Level0", "_stencils", "null");

        Assert.DoesNotContain(run.Lines, l => l.Message.Contains("cannot be played", StringComparison.Ordinal));
        Assert.Equal("Levels/Level0", run.Manager._currentLevel?.name);
    }

    private FlowWorld Start(string file, string member, string value)
    {
        var run = new FlowWorld(_dataDir);
        var folder = LevelAssets.FolderText(AuthoredResources.Root);
        var engine = run.Engine;
        run.Manager.levelAssets = new LevelAssets(
            path => path != file ? folder(path) : member.Length == 0 ? value : Edit(folder(path)!, member, value),
            path => path == file && value == "blank" ? Blank(engine.Resources.Load<Texture2D>(path)!) : engine.Resources.Load<Texture2D>(path),
            engine.Console);
        run.Seconds(0.5f);
        return run;
    }

    private static string Edit(string json, string member, string value)
    {
        var doc = JsonNode.Parse(json)!;
        doc[member] = JsonNode.Parse(value);
        return doc.ToJsonString();
    }

    // What a picture whose data does not decode reads as: its size, with every texel zero.
    private static Texture2D Blank(Texture2D picture) => new(picture.width, picture.height) { name = picture.name };
}
