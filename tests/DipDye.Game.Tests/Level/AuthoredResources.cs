/*
 * Gives the tests the game's real resources from disk. Root is found once by walking up from the
 * test binaries, LevelPaths names the levels to cover, and Open builds a LevelAssets whose texts
 * and PNG pictures come from a given folder. That folder is Root for the committed assets, or a
 * temporary one for tests that write their own.
 */
using DipDye.Game;
using DipDye.Platform;
using StbImageSharp;

namespace DipDye.Game.Tests;

/// <summary>The committed resources folder, read through the game's asset loader.</summary>
internal static class AuthoredResources
{
    public static readonly string Root = Path.Combine(FindRepo(), "app", "Resources");

    /// <summary>
    /// Paths have no extension and are relative to the resources folder. Both lists are written out
    /// by hand, so a new level or city is only covered once it is added here.
    /// </summary>
    public static IEnumerable<string> LevelPaths()
    {
        for (int i = 0; i < 41; i++)
        {
            yield return "Levels/Level" + i;
        }
        foreach (var city in new[] { "Paris", "Rome", "Tokyo", "London", "NewYork", "Istanbul", "Cairo", "Rio", "Sydney", "Moscow", "Beijing", "Barcelona" })
        {
            yield return "Levels/Cities/" + city + "/LandMark";
            yield return "Levels/Cities/" + city + "/Character";
            yield return "Levels/Cities/" + city + "/HardCharacter";
        }
    }

    public static LevelAssets Open(string root, EngineConsole? console = null) =>
        new(LevelAssets.FolderText(root), path => LoadPng(Path.Combine(root, path + ".png")), console);

    /// <summary>PNG rows run top down; the texture's row 0 is the bottom.</summary>
    public static Texture2D? LoadPng(string file)
    {
        // A missing picture is null rather than an exception, so the loader can report it and
        // still return the level.
        if (!File.Exists(file))
        {
            return null;
        }
        // Forcing four channels keeps the offsets below right for pictures stored without alpha.
        var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
        var texture = new Texture2D(image.Width, image.Height) { name = Path.GetFileNameWithoutExtension(file) };
        var texels = texture.pixels;
        for (int y = 0; y < image.Height; y++)
        {
            // Byte offset of the mirrored source row. In a picture 2 wide and 4 high, y = 0 reads
            // from (4 - 1 - 0) * 2 * 4 = 24, the last row.
            int row = (image.Height - 1 - y) * image.Width * 4;
            for (int x = 0; x < image.Width; x++)
            {
                int o = row + x * 4;
                texels[y * image.Width + x] = new Color32(image.Data[o], image.Data[o + 1], image.Data[o + 2], image.Data[o + 3]);
            }
        }
        return texture;
    }

    private static string FindRepo()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Stops at the first folder holding the solution; past the drive root the parent is null
        // and the method throws.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "DipDye.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
