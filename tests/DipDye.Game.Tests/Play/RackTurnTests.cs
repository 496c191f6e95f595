using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game.Tests.Play;

/// <summary>
/// A rack stencil turns towards the player only as far as its pattern needs: a tip low on a bowl (which read as an
/// empty bowl) comes round to face the camera, a face already facing it stays upright.
/// </summary>
public class RackTurnTests
{
    // The game's camera: from the front, about 20° above the rack.
    private static readonly Vector3 FromFront = new(0, 0.34f, -0.94f);

    /// <summary>A picture over one half, solid between two heights (0 the half's lower edge, 1 its upper) and, when given, only round the front or round front and back.</summary>
    private static Texture2D Band(float from, float to, float? around = null, bool back = false)
    {
        var t = new Texture2D(256, 128);
        for (int y = 0; y < t.height; y++)
        {
            for (int x = 0; x < t.width; x++)
            {
                float v = (y + 0.5f) / t.height, u = (x + 0.5f) / t.width;
                bool across = around is not float a || MathF.Abs(u - 0.5f) < a || (back && MathF.Min(u, 1 - u) < a);
                t.SetPixel(x, y, v >= from && v <= to && across ? new Color32(90, 70, 200, 255) : new Color32(255, 255, 255, 0));
            }
        }
        t.Apply();
        return t;
    }

    public static TheoryData<string, ModelType, Texture2D, float, float> Pictures => new()
    {
        // The tip of a bowl, round its pole, turns forward a long way; the tip of a dome turns back.
        { "tip of a bowl", ModelType.Bottom, Band(0, 0.3f), 30, RackTurn.MostDegrees },
        { "collar of a bowl", ModelType.Bottom, Band(0.1f, 0.4f), 20, RackTurn.MostDegrees },
        { "tip of a dome", ModelType.Top, Band(0.7f, 1), -RackTurn.MostDegrees, -10 },
        // Eyes by the rim, front and back, and a smile by a bowl's rim already face the player.
        { "eyes on a dome", ModelType.Top, Band(0.05f, 0.2f, 0.05f, back: true), -5, 5 },
        { "smile on a bowl", ModelType.Bottom, Band(0.75f, 0.9f, 0.08f), -10, 10 },
        { "nothing", ModelType.Bottom, Band(2, 3), 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void TheRackTurnsAStencilOnlyAsFarAsItsPatternNeeds(string what, ModelType half, Texture2D picture, float least, float most)
    {
        float degrees = RackTurn.Degrees(picture, half, FromFront);
        Assert.True(degrees >= least && degrees <= most, $"{what}: turned {degrees}°, not within {least}..{most}");
        Assert.InRange(MathF.Abs(degrees), 0, RackTurn.MostDegrees);
    }
}
