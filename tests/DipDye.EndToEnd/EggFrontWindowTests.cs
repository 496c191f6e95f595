using System.Text.RegularExpressions;
using DipDye.Testing;

namespace DipDye.EndToEnd;

/// <summary>
/// The egg's front (u = 0.5, where the goal card's landmark or face sits) must face the player. The egg is
/// painted green down its front and other colours round the back, drawn by the real renderer, and the pixel
/// at the centre of the egg on screen must be green: on the stand, turning as a finished egg, in the basket.
/// </summary>
[Collection(WindowedPlayCollection.Name)]
public class EggFrontWindowTests
{
    private static string Colour((int r, int g, int b) c) =>
        c.g > c.r + 50 && c.g > c.b + 40 ? "green (front)"
        : c.b > c.r + 50 && c.b > c.g + 50 ? "blue (u = 0.75)"
        : c.r > c.g + 50 && c.b > c.g + 50 ? "magenta (back)"
        : c.r > c.g + 50 && c.r > c.b + 50 ? "red (u = 0.25)"
        : "neither";

    [Theory]
    [MemberData(nameof(WindowSizes.TallAndWide), MemberType = typeof(WindowSizes))]
    public void TheEggShowsItsFrontToTheCameraOnTheStandTurningAtTheLevelEndAndInTheBasket(string size)
    {
        var (run, shots) = PreviewScene.Run("egg-front", size);
        var poses = Regex.Matches(run.log, "egg-front: ([a-z-]+) at (\\d+),(\\d+)")
            .ToDictionary(m => m.Groups[1].Value, m => (x: int.Parse(m.Groups[2].Value), y: int.Parse(m.Groups[3].Value)));
        Assert.Equal(["basket", "level-end", "stand"], poses.Keys.Order());
        foreach (var (pose, at) in poses)
        {
            var picture = new Picture(Directory.GetFiles(shots, "*-egg-" + pose + ".png").Single());
            // The centre and its close neighbours, so one stray texel cannot decide.
            var seen = new[] { (0, 0), (-2, 0), (2, 0), (0, -2), (0, 2) }.Select(d => Colour(picture[at.x + d.Item1, at.y + d.Item2])).ToList();
            Assert.True(seen.Count(c => c == "green (front)") >= 4, $"{size} {pose}: the egg's centre at {at.x},{at.y} shows {string.Join(", ", seen)}");
        }
    }
}
