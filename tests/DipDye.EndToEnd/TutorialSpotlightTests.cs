using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye.EndToEnd;

/// <summary>
/// The tutorial's light and hand as the game draws them over the first level, framed in a portrait and a landscape
/// window: through the whole solution the lit ring is centred on the piece to touch next (a bucket, the stencil in
/// its cup, the egg the stencil is taken off), takes the whole piece in, and the hand's fingertip rests on its middle
/// while the whole hand, through its press, stays clear of the advert banner and the window's edges.
/// </summary>
[Collection(InProcessGameCollection.Name)]
public class TutorialSpotlightTests
{
    // Screen pixels from the bottom left, as the camera and the canvas both give them.
    private static PixelBox ScreenBox(Camera camera, GameObject piece, GameObject? leaveOut = null)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in piece.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.mesh is not { } mesh || (leaveOut is not null && r.transform.IsChildOf(leaveOut.transform)))
            {
                continue;
            }
            var b = mesh.bounds;
            for (int i = 0; i < 8; i++)
            {
                var p = camera.WorldToScreenPoint(r.transform.TransformPoint(MeshRendererBounds.Corner(b.Min, b.Max, i)));
                (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
            }
        }
        return new(x0, y0, x1, y1);
    }

    private static PixelBox CanvasBox(RectTransform rt)
    {
        var frame = UILayout.Resolve(rt);
        float k = rt.GetComponentInParent<Canvas>()!.scaleFactor;
        var a = frame.ToCanvas(frame.rect.min) * k;
        var b = frame.ToCanvas(frame.rect.max) * k;
        return new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private static void Frames(Engine engine, float seconds)
    {
        for (float t = 0; t < seconds; t += 1 / 60f)
        {
            engine.Step(1 / 60.0);
        }
    }

    // Every corner of the hand as drawn, in screen pixels from the bottom left.
    private static IEnumerable<Vector2> HandCorners(RectTransform hand)
    {
        float k = hand.GetComponentInParent<Canvas>()!.scaleFactor;
        return UILayout.Resolve(hand).Corners().Select(c => c * k);
    }

    /// <summary>The common shapes and a squarer desktop.</summary>
    public static TheoryData<int, int> Windows => WindowSizes.With((1024, 768));

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheRingAndTheHandSitOnThePieceToTouchNext(int width, int height)
    {
        var engine = new Engine(new EngineOptions { Headless = true, ScreenWidth = width, ScreenHeight = height, ResourcesRoot = Path.Combine(AppProcess.RepoRoot, "app", "Resources") });
        // The banner as the ads layer shows it over play: reserved along the bottom, the level framed above it.
        float bannerPixels = MathF.Ceiling(Morva.BannerAdView.Size.Y * new Canvas().ScaleFactorFor(width, height));
        engine.UI.Reserve(Morva.KivoAds.BannerInset, new UIInsets(0, bannerPixels, 0, 0));
        var stage = LevelStage.Build(engine);
        PrefabUtils.existing!.TutorialPrefab = TutorialTemplate.Register(engine);
        var level = stage.Show(stage.Load("Levels/Level0"));
        var tutorial = level.tutorialController!;
        var spotlight = tutorial.GetComponent<TutorialSpotlight>()!;
        level.LevelStarted();
        var camera = stage.camera;
        var rack = level.stencilManager!.stencils[0];
        var faults = new List<string>();

        // Everything the player can press: the buckets, the stencils in the rack, the egg.
        IEnumerable<(string name, GameObject piece)> Pressable()
        {
            for (int i = 0; i < level.paintBuckets.Count; i++)
            {
                yield return ($"bucket {i}", level.paintBuckets[i].gameObject);
            }
            foreach (var stencil in level.stencilManager!.stencils)
            {
                yield return ($"stencil {stencil.stencil!.name}", stencil.gameObject);
            }
            yield return ("egg", level.eggController!.gameObject);
        }

        void Check(string what, int movesMade, Func<PixelBox> shown, GameObject target)
        {
            // Until the move is made and the light has come to rest on the next piece, the hand back beside it.
            for (int i = 0; i < 600 && !(level.movesMade.Count == movesMade && !level.isAnimating && tutorial.Hand!.gameObject.activeSelf); i++)
            {
                engine.Step(1 / 60.0);
            }
            if (level.movesMade.Count != movesMade || !tutorial.Hand!.gameObject.activeSelf)
            {
                faults.Add($"{width}x{height} {what}: the light never came to rest ({level.movesMade.Count} moves made)");
                return;
            }
            Frames(engine, 0.1f);
            var piece = shown();
            var ring = CanvasBox(spotlight.ring!.rectTransform);
            float off = Vector2.Distance(ring.centre, piece.centre);
            if (off > 0.1f * MathF.Max(piece.width, piece.height))
            {
                faults.Add($"{width}x{height} {what}: the ring {ring} is centred {off:0} px from the piece {piece}");
            }
            if (ring.width < MathF.Max(piece.width, piece.height))
            {
                faults.Add($"{width}x{height} {what}: the ring {ring} is smaller than the piece {piece}");
            }
            var fingertip = CanvasBox(spotlight.handAnchor!).centre;
            if (Vector2.Distance(fingertip, piece.centre) > 0.1f * MathF.Max(piece.width, piece.height))
            {
                faults.Add($"{width}x{height} {what}: the fingertip at {fingertip} is off the middle of the piece {piece}");
            }
            // Turned, not shrunk, to fit: over a whole press and release, every corner of the hand inside the safe area.
            if (spotlight.handAnchor!.transform.localScale.X < 1)
            {
                faults.Add($"{width}x{height} {what}: the hand is shrunk to {spotlight.handAnchor.transform.localScale.X:0.00} to fit");
            }
            // The hand lies over no other piece the player could press: points across its middle, through a press.
            var others = Pressable().Where(p => p.piece != target && !(target == level.eggController!.gameObject && p.piece.transform.IsChildOf(target.transform)))
                .Select(p => (p.name, box: ScreenBox(camera, p.piece, (p.piece.GetComponent<StencilController>() is { } st) ? st.Shelf : null))).ToList();
            var over = new HashSet<string>();
            for (int f = 0; f < 60; f += 6)
            {
                var c = HandCorners(tutorial.Hand!.rectTransform).ToArray();
                for (float u = 0.25f; u <= 0.75f; u += 0.125f)
                {
                    for (float v = 0.25f; v <= 0.75f; v += 0.125f)
                    {
                        var p = Vector2.Lerp(Vector2.Lerp(c[0], c[1], u), Vector2.Lerp(c[3], c[2], u), v);
                        foreach (var (name, box) in others)
                        {
                            if (p.X > box.x0 && p.X < box.x1 && p.Y > box.y0 && p.Y < box.y1 && over.Add(name))
                            {
                                faults.Add($"{width}x{height} {what}: the hand lies over {name} {box} at {p}");
                            }
                        }
                    }
                }
                Frames(engine, 0.1f);
            }
            var safe = engine.UI.safeArea;
            for (int f = 0; f < 60; f++)
            {
                var outside = HandCorners(tutorial.Hand!.rectTransform).Where(p => !new UIRect(safe.min - new Vector2(0.5f), safe.size + new Vector2(1)).Contains(p)).ToList();
                if (outside.Count > 0)
                {
                    faults.Add($"{width}x{height} {what}: the hand's corner {outside[0]} lies outside the safe area {safe.min}-{safe.max}");
                    break;
                }
                engine.Step(1 / 60.0);
            }
        }

        // The first level's solution: paint, the cap on, paint again, the cap off.
        Check("first bucket", 0, () => ScreenBox(camera, level.paintBuckets[0].gameObject), level.paintBuckets[0].gameObject);
        level.paintBuckets[0].OnClickUp();
        Check("cap in its cup", 1, () => ScreenBox(camera, rack.gameObject, rack.Shelf), rack.gameObject);
        rack.OnClickUp();
        Check("second bucket", 2, () => ScreenBox(camera, level.paintBuckets[1].gameObject), level.paintBuckets[1].gameObject);
        level.paintBuckets[1].OnClickUp();
        Check("the egg wearing the cap", 3, () => ScreenBox(camera, level.eggController!.gameObject), level.eggController!.gameObject);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
