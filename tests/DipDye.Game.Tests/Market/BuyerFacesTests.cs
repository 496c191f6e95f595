using DipDye.Platform;

namespace DipDye.Game.Tests;

/// <summary>The buyers on the offer card are different people, not one face in different colours.</summary>
public class BuyerFacesTests
{
    private static List<Texture2D> Faces() =>
        [.. Directory.GetFiles(Path.Combine(AuthoredResources.Root, UIOffer.AvatarPath), "*.png").Order().Select(f => AuthoredResources.LoadPng(f)!)];

    // Texture rows run from the bottom: (128, 138) is between the eyes, always skin.
    private static Color32 Skin(Texture2D face) => face.GetPixel(128, 138);

    [Fact]
    public void TheBuyersShowAtLeastFiveSkinTones()
    {
        var faces = Faces();
        Assert.True(faces.Count >= 8, $"{faces.Count} faces");
        Assert.True(faces.Select(Skin).Distinct().Count() >= 5, string.Join(", ", faces.Select(Skin)));
    }

    [Fact]
    public void EveryTwoBuyersDifferInTheFaceItselfNotOnlyInTheGroundBehindIt()
    {
        var faces = Faces();
        for (int a = 0; a < faces.Count; a++)
        {
            for (int b = a + 1; b < faces.Count; b++)
            {
                int differ = 0, total = 0;
                // The head and shoulders: the middle of the picture, where the round ground does not show.
                for (int y = 40; y < 210; y += 2)
                {
                    for (int x = 70; x < 186; x += 2)
                    {
                        var p = faces[a].GetPixel(x, y);
                        var q = faces[b].GetPixel(x, y);
                        differ += Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 60 ? 1 : 0;
                        total++;
                    }
                }
                Assert.True(differ > total / 5, $"buyers {a} and {b} differ in only {differ} of {total} points of the face");
            }
        }
    }
}
