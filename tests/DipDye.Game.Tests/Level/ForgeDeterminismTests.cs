/*
 * Runs the asset forge twice into separate temporary directories and requires both runs to write
 * the same set of relative paths with the same bytes. Each file from the first run must also equal
 * its copy under AuthoredResources.Root. That last check goes one way, from the forged files to
 * the root, so extra files there are not noticed and a reduced scope can still be compared.
 */
using DipDye.AssetForge;

namespace DipDye.Game.Tests;

public sealed class ForgeDeterminismTests
{
    [Fact]
    public void TwoForgeRunsWriteTheSameBytes()
    {
        // A few levels and one city keep this quick; the full run uses the same code paths.
        var scope = new ForgeScope(Levels: 3, Cities: 1, Scenery: true);
        var a = Directory.CreateTempSubdirectory("forge-a-").FullName;
        var b = Directory.CreateTempSubdirectory("forge-b-").FullName;
        try
        {
            Forge.Run(a, scope);
            Forge.Run(b, scope);
            // Sorted, because GetFiles promises no order and the two lists are compared position
            // by position.
            var files = Directory.GetFiles(a, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(a, f)).Order().ToList();
            Assert.Equal(files, Directory.GetFiles(b, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(b, f)).Order());
            Assert.All(files, f => Assert.True(File.ReadAllBytes(Path.Combine(a, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(b, f))), f));
            Assert.All(files, f => Assert.True(File.ReadAllBytes(Path.Combine(a, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(AuthoredResources.Root, f))), "committed copy differs: " + f));
        }
        finally
        {
            Directory.Delete(a, true);
            Directory.Delete(b, true);
        }
    }
}
