using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye.EndToEnd;

/// <summary>
/// The level's camera framing in the game's room under the game's camera, with the in-game display and the banner
/// as the game has them: in every window shape each bucket, rack stencil, slot badge, the egg, the goal card and the
/// basket lie inside the window, above the banner and clear of the level pill, settings and hint buttons, and together
/// they fill the room they have; the view never runs past the room.
/// </summary>
[Collection(InProcessGameCollection.Name)]
public class LevelFramingTests
{
    /// <summary>The common shapes and the extremes: a very tall, a very wide and a square window.</summary>
    public static readonly TheoryData<int, int> Windows = WindowSizes.With((320, 1080), (1920, 480), (1080, 1080));

    /// <summary>
    /// Four buckets and five stencils (the most of both, two on the side shelves), a row of three stencils, a rack
    /// whose left stencil comes near the goal card, the two-bucket tutorial, a character's face and a landmark.
    /// </summary>
    private static readonly string[] Levels =
    [
        "Levels/Level39",
        "Levels/Level17",
        "Levels/Level12",
        "Levels/Level0",
        "Levels/Cities/Rome/Character",
        "Levels/Cities/Paris/LandMark",
    ];

    private sealed class Game
    {
        public required Engine engine;
        public required LevelStage stage;
        public required UIInGame hud;
        public required float bannerPixels;

        public int width => engine.Screen.width;

        public int height => engine.Screen.height;

        public static Game At(int width, int height)
        {
            var (engine, stage, inGame) = FramedStage.At(width, height);
            var game = new Game { engine = engine, stage = stage, hud = inGame, bannerPixels = 0 };
            game.ShowBanner();
            return game;
        }

        // The banner as the ads layer shows it: reserved at the bottom of the screens; the room goes on under it.
        public void ShowBanner()
        {
            bannerPixels = MathF.Round(Morva.BannerAdView.Size.Y * hud.GetComponent<Canvas>()!.scaleFactor);
            engine.UI.Reserve(Morva.KivoAds.BannerInset, new UIInsets(0, bannerPixels, 0, 0));
        }

        public void Resize(int newWidth, int newHeight)
        {
            engine.Screen.Resize(newWidth, newHeight);
            ShowBanner();
            engine.Step(1 / 60.0);
        }

        public PixelBox ScreenBox(RectTransform rt)
        {
            var frame = UILayout.Resolve(rt);
            float k = rt.GetComponentInParent<Canvas>()!.scaleFactor;
            var a = frame.ToCanvas(frame.rect.min) * k;
            var b = frame.ToCanvas(frame.rect.max) * k;
            // Window pixels from the top left.
            return new(MathF.Min(a.X, b.X), height - MathF.Max(a.Y, b.Y), MathF.Max(a.X, b.X), height - MathF.Min(a.Y, b.Y));
        }

        public IEnumerable<(string name, PixelBox box)> Buttons()
        {
            yield return ("level pill", ScreenBox(hud.LevelText!.transform.parent!.gameObject.GetComponent<RectTransform>()!));
            yield return ("settings", ScreenBox(hud.SettingsButton!.GetComponent<RectTransform>()!));
            yield return ("hint", ScreenBox(hud.HintButton!.GetComponent<RectTransform>()!));
        }

        /// <summary>The window box a piece covers, all its renderers (hidden ones too, for a badge still to show).</summary>
        public PixelBox WorldBox(GameObject piece, bool includeHidden = false)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var r in piece.GetComponentsInChildren<MeshRenderer>(includeHidden))
            {
                if (r.mesh is not { } mesh || (!includeHidden && !r.gameObject.activeInHierarchy))
                {
                    continue;
                }
                var b = mesh.bounds;
                var world = r.transform.localToWorldMatrix;
                for (int i = 0; i < 8; i++)
                {
                    var corner = MeshRendererBounds.Corner(b.Min, b.Max, i);
                    var s = stage.camera.WorldToScreenPoint(Vector3.Transform(corner, world));
                    var w = engine.Screen.ToWindow(new Vector2(s.X, s.Y));
                    (x0, y0, x1, y1) = (MathF.Min(x0, w.X), MathF.Min(y0, w.Y), MathF.Max(x1, w.X), MathF.Max(y1, w.Y));
                }
            }
            return new(x0, y0, x1, y1);
        }

        /// <summary>Every piece a player must see: buckets, rack stencils, the badges they will show, the egg, the goal card, the basket.</summary>
        public IEnumerable<(string name, PixelBox box)> Pieces(LevelController level)
        {
            for (int i = 0; i < level.paintBuckets.Count; i++)
            {
                yield return ($"bucket {i}", WorldBox(level.paintBuckets[i].gameObject));
            }
            var rack = level.stencilManager!;
            for (int i = 0; i < rack.stencils.Count; i++)
            {
                yield return ($"stencil {i} {rack.stencils[i].stencil!.name}", WorldBox(rack.stencils[i].gameObject));
                if (i < StencilSpriteController.SlotCount)
                {
                    yield return ($"badge {i}", WorldBox(rack.stencilSpriteController!.QuadAt(i)!, includeHidden: true));
                }
            }
            yield return ("egg on its stand", WorldBox(level.EggParent!));
            yield return ("goal card", WorldBox(stage.room.goal.gameObject));
            // The basket with every place in it, filled or not, and its shelf.
            yield return ("basket", WorldBox(stage.room.basket.transform.parent!.gameObject, includeHidden: true));
        }

        /// <summary>What is wrong with the framing of the level on the table now; nothing when it is right.</summary>
        public List<string> Faults(string what)
        {
            var level = stage.level!;
            var faults = new List<string>();
            var buttons = Buttons().ToList();
            float viewBottom = height - bannerPixels;
            PixelBox? all = null;
            foreach (var (name, box) in Pieces(level))
            {
                all = all is { } a ? a.Union(box) : box;
                if (box.x0 < 0 || box.x1 > width || box.y0 < 0)
                {
                    faults.Add($"{what}: {name} {box} runs past the window's edge");
                }
                if (box.y1 > viewBottom)
                {
                    faults.Add($"{what}: {name} {box} runs under the banner (from {viewBottom:0})");
                }
                foreach (var (button, at) in buttons.Where(b => b.box.Overlaps(box)))
                {
                    faults.Add($"{what}: {name} {box} lies under the {button} {at}");
                }
            }
            // As large as the room allows: the pieces fill the free width or the free height, not a patch in the middle.
            float freeTop = buttons.Min(b => b.box.y1);
            var span = all!.Value;
            float across = (span.x1 - span.x0) / width, down = (span.y1 - span.y0) / (viewBottom - freeTop);
            if (across < 0.8f && down < 0.8f)
            {
                faults.Add($"{what}: the pieces {span} fill only {across:P0} of the width and {down:P0} of the free height");
            }
            return faults;
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryPieceIsInTheWindowAboveTheBannerClearOfTheButtonsAndAsLargeAsTheRoomAllows(int width, int height)
    {
        var game = Game.At(width, height);
        var faults = new List<string>();
        foreach (var path in Levels)
        {
            game.stage.Show(game.stage.Load(path));
            faults.AddRange(game.Faults($"{width}x{height} {path}"));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // from -> to: a live resize, portrait to landscape and back, frames the level again in the new shape
    [Theory]
    [InlineData(540, 960, 1280, 720)]
    [InlineData(1920, 1080, 320, 480)]
    public void AResizeFramesTheLevelAgain(int width, int height, int newWidth, int newHeight)
    {
        var game = Game.At(width, height);
        game.stage.Show(game.stage.Load(Levels[0]));
        Assert.Empty(game.Faults("before"));

        game.Resize(newWidth, newHeight);

        Assert.True(game.stage.framing.holding);
        var faults = game.Faults($"{width}x{height} turned to {newWidth}x{newHeight}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // The box a rack model's drawn vertices fill, local to its stencil.
    private static (Vector3 low, Vector3 high) DrawnBox(StencilModelController model)
    {
        var toStencil = model.transform.worldToLocalMatrix;
        Vector3 low = new(float.PositiveInfinity), high = new(float.NegativeInfinity);
        foreach (var r in model.Holder!.gameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.mesh is not { } mesh || !r.gameObject.activeInHierarchy)
            {
                continue;
            }
            var toLocal = r.transform.localToWorldMatrix * toStencil;
            foreach (var v in mesh.vertices)
            {
                var p = Vector3.Transform(v, toLocal);
                (low, high) = (Vector3.Min(low, p), Vector3.Max(high, p));
            }
        }
        return (low, high);
    }

    /// <summary>
    /// A rack stencil resting turned to the player (a tip or a collar low on a bowl, in a window) is drawn inside the
    /// box it fills upright, and the level is framed from that box: the turn moves the camera not at all, so it
    /// cannot shrink the egg in the window.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 38f)]
    [InlineData(720, 1280, -38f)]
    [InlineData(1280, 720, 38f)]
    [InlineData(360, 640, 20f)]
    public void AStencilTurnedToThePlayerStaysInsideItsUprightBoxAndLeavesTheFramingAsUpright(int width, int height, float degrees)
    {
        var game = Game.At(width, height);
        var faults = new List<string>();
        foreach (var path in Levels)
        {
            var level = game.stage.Show(game.stage.Load(path));
            var upright = game.stage.camera.transform.position;
            var models = level.stencilManager!.stencils.Select(s => s.modelController!).ToList();
            var boxes = models.Select(DrawnBox).ToList();
            foreach (var model in models)
            {
                model.Rest(degrees);
            }
            game.stage.framing.Frame(level);

            var turned = game.stage.camera.transform.position;
            if (Vector3.Distance(upright, turned) > 1e-4f)
            {
                faults.Add($"{width}x{height} {path}: turned {degrees}°, the camera moves from {upright} to {turned}");
            }
            for (int i = 0; i < models.Count; i++)
            {
                var (low, high) = DrawnBox(models[i]);
                // A thousandth of the egg's height for the rounding.
                var slack = new Vector3(1e-3f);
                if (Vector3.Min(low + slack, boxes[i].low) != boxes[i].low || Vector3.Max(high - slack, boxes[i].high) != boxes[i].high)
                {
                    faults.Add($"{width}x{height} {path}: stencil {i} turned {degrees}° fills {low}..{high}, outside its upright {boxes[i].low}..{boxes[i].high}");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The room's surfaces a ray from the camera can meet (their boxes, thickened a little for the wall's quad).</summary>
    private static List<(string name, Vector3 min, Vector3 max)> RoomSurfaces(Game game)
    {
        var surfaces = new List<(string, Vector3, Vector3)>();
        foreach (var r in game.engine.Find("Room")!.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.mesh is not { } mesh)
            {
                continue;
            }
            var b = mesh.bounds;
            var world = r.transform.localToWorldMatrix;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var p = Vector3.Transform(MeshRendererBounds.Corner(b.Min, b.Max, i), world);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            surfaces.Add((r.gameObject.name, min - new Vector3(0.01f), max + new Vector3(0.01f)));
        }
        return surfaces;
    }

    private static bool Hits(Ray ray, Vector3 min, Vector3 max)
    {
        float near = 0, far = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = ray.origin[axis], d = ray.direction[axis];
            if (MathF.Abs(d) < 1e-7f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    return false;
                }
                continue;
            }
            float t0 = (min[axis] - o) / d, t1 = (max[axis] - o) / d;
            (near, far) = (MathF.Max(near, MathF.Min(t0, t1)), MathF.Min(far, MathF.Max(t0, t1)));
        }
        return near <= far;
    }

    // The edge of the view: any gap of the room would show there first.
    private static IEnumerable<Vector2> Border()
    {
        for (int i = 0; i <= 8; i++)
        {
            float f = i / 8f;
            yield return new(f, 0);
            yield return new(f, 1);
            yield return new(0, f);
            yield return new(1, f);
        }
    }

    private static readonly Vector2[] Edge = [.. Border().Distinct()];

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheViewShowsOnlyTheRoomFramedOnALevelAndOnTheBasket(int width, int height)
    {
        var game = Game.At(width, height);
        var surfaces = RoomSurfaces(game);
        var camera = game.stage.camera;
        var faults = new List<string>();
        void Look(string at)
        {
            foreach (var v in Edge)
            {
                var ray = camera.ViewportPointToRay(v);
                if (!surfaces.Any(s => Hits(ray, s.min, s.max)))
                {
                    faults.Add($"{width}x{height} {at}: the view at {v} runs past the room");
                }
            }
        }
        foreach (var path in new[] { Levels[0], Levels[2] })
        {
            game.stage.Show(game.stage.Load(path));
            Look(path);
        }

        // Where the camera goes while a finished egg flies into the basket: the basket and its five eggs in view.
        game.stage.framing.Release();
        (camera.transform.position, camera.transform.rotation) = game.stage.framing.BasketView(game.stage.room.basket);
        Look("the basket");
        var basket = game.WorldBox(game.stage.room.basket.gameObject, includeHidden: true);
        if (basket.x0 < 0 || basket.x1 > width || basket.y0 < 0 || basket.y1 > height - game.bannerPixels)
        {
            faults.Add($"{width}x{height}: the basket {basket} is not all in view");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
