/*
 * Feeds damaged or incomplete level files to the asset loader through a temporary root and checks
 * both what comes back and what is logged. Write puts a JSON file under the root, each test opens
 * the root with the engine's console, and the constructor's listener gathers the error messages
 * that the assertions read.
 */
using DipDye.Game;
using DipDye.Platform;

namespace DipDye.Game.Tests;

public sealed class LevelAssetsBadInputTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("levels-bad-").FullName;
    private readonly Engine _engine = new();
    private readonly List<string> _errors = [];

    public LevelAssetsBadInputTests() => _engine.Console.LineWritten += l =>
    {
        if (l.Type == LogType.Error)
        {
            _errors.Add(l.Message);
        }
    };

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Write(string path, string json)
    {
        // Asset paths carry no extension but may name folders, which must exist first because
        // WriteAllText does not create them.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_root, path))!);
        File.WriteAllText(Path.Combine(_root, path + ".json"), json);
    }

    [Fact]
    public void ALevelNamingAMissingStencilAndTextureStillLoadsAndSaysSo()
    {
        Write("Levels/Level0", """{ "buckets": [0, 2], "Stencils": ["Stencils/Gone"], "TargetTexture": "1024Textures/level_0" }""");
        var level = AuthoredResources.Open(_root, _engine.Console).LoadLevel("Levels/Level0");

        Assert.NotNull(level);
        // The missing stencil keeps its place in the list, named by the last part of its path,
        // while the missing texture is left null.
        Assert.Equal("Gone", Assert.Single(level.Stencils).name);
        Assert.Null(level.TargetTexture);
        Assert.Contains("Coulndt find texture: 1024Textures/level_0 (Levels/Level0)", _errors);
        Assert.Contains(_errors, e => e.Contains("Stencils/Gone"));
    }

    [Theory]
    [InlineData("{ \"buckets\": [0, ")]
    [InlineData("null")]
    [InlineData("{ \"buckets\": \"red\" }")]
    public void ACorruptLevelFileIsOneErrorNamingIt(string json)
    {
        Write("Levels/Level3", json);
        Assert.Null(AuthoredResources.Open(_root, _engine.Console).LoadLevel("Levels/Level3"));
        var error = Assert.Single(_errors);
        Assert.StartsWith("Corrupt asset file Levels/Level3.json", error);
    }
}
