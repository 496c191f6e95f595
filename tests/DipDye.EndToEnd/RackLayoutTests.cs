using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye.EndToEnd;

/// <summary>
/// Every authored level's rack, built as for play in the game's room under the game's camera (its view above a
/// banner, framed on each level), against the goal card and the in-game display: no stencil, cup, shelf or slot badge may lie over them.
/// </summary>
[Collection(InProcessGameCollection.Name)]
public class RackLayoutTests
{
    private static PixelBox Of((float x0, float y0, float x1, float y1) b) => new(b.x0, b.y0, b.x1, b.y1);

    private static PixelBox ScreenBox(RectTransform rt, int height)
    {
        var corners = UILayout.Resolve(rt).Corners();
        float k = rt.GetComponentInParent<Canvas>()!.scaleFactor;
        // Canvas points are screen pixels from the bottom left; the boxes here are window pixels from the top left.
        return new(corners.Min(c => c.X) * k, height - corners.Max(c => c.Y) * k, corners.Max(c => c.X) * k, height - corners.Min(c => c.Y) * k);
    }

    private static IEnumerable<string> Levels()
    {
        var root = Path.Combine(AppProcess.RepoRoot, "app", "Resources");
        return Directory.GetFiles(Path.Combine(root, "Levels"), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f)[..^5].Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
    }

    [Theory]
    [MemberData(nameof(WindowSizes.Common), MemberType = typeof(WindowSizes))]
    public void NoPartOfAnyRackLiesOverTheGoalCardOrTheInGameDisplay(int width, int height)
    {
        // The level's framing keeps clear of the in-game display, as in the game.
        var (_, stage, inGame) = FramedStage.At(width, height);
        float scale = inGame.GetComponent<Canvas>()!.scaleFactor;
        float banner = Morva.BannerAdView.Size.Y * scale / height;
        stage.camera.rect = new Vector4(0, banner, 1, 1 - banner);

        var hud = inGame.GetComponentsInChildren<Graphic>()
            .Where(g => g.gameObject.activeInHierarchy && g.color.a > 0.01f)
            .Select(g => (g.gameObject.name, box: ScreenBox(g.rectTransform, height)))
            .ToList();
        Assert.Contains(hud, h => h.name == "SettingsButton");

        var faults = new List<string>();
        int levels = 0;
        foreach (var path in Levels())
        {
            var level = stage.Show(stage.Load(path));
            levels++;
            // The camera frames each level anew: the card is where this level's framing puts it.
            var goal = Of(stage.WindowBox(stage.room.goal.gameObject.GetComponentsInChildren<MeshRenderer>()));
            var rack = level.stencilManager!;
            foreach (var s in rack.stencils)
            {
                s.stencilAnimationManager!.SetStencilToPiece(s.stencil!);
                rack.SetStencil(s.stencil!);
            }
            // Each stencil with its cup and own shelf, the common shelf and each slot badge, one box apiece.
            var parts = rack.stencils.Select(s => ($"{s.stencil!.name}", s.gameObject))
                .Append(("the shelf", rack.Shelf!))
                .Concat(Enumerable.Range(0, StencilSpriteController.SlotCount).Select(i => ($"slot {i}", rack.stencilSpriteController!.QuadAt(i)!)));
            foreach (var (name, part) in parts)
            {
                var box = Of(stage.WindowBox(part.GetComponentsInChildren<MeshRenderer>()));
                if (box.x0 > box.x1)
                {
                    continue;
                }
                if (box.Overlaps(goal))
                {
                    faults.Add($"{path}: {name} {box} lies over the goal card {goal}");
                }
                foreach (var (hudName, hudBox) in hud.Where(h => box.Overlaps(h.box)))
                {
                    faults.Add($"{path}: {name} {box} lies under {hudName} {hudBox}");
                }
            }
        }
        Assert.True(levels > 40, $"only {levels} levels found");
        Assert.True(faults.Count == 0, $"{width}x{height}:\n" + string.Join("\n", faults.Distinct().Take(40)));
    }
}
