using System.Collections;
using System.Globalization;
using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// A still check of which way the eggs face, for the window tests: the game's room, camera and level, the level's
/// egg painted with a green band down its front (u = 0.5) and other colours round the back. It shows the egg on
/// its stand, then turning as a finished egg does, then the same picture on an egg in the basket under the basket
/// view; each pose is logged with the egg's centre in window pixels and saved as a named screenshot.
/// </summary>
public static class EggFrontScene
{
    public static readonly Color32 Front = new(0, 200, 60, 255);
    public static readonly Color32 Back = new(230, 0, 200, 255);
    public static readonly Color32 Left = new(240, 40, 30, 255);
    public static readonly Color32 Right = new(30, 60, 240, 255);

    public static void Build(Engine engine)
    {
        var camera = GameScene.BuildCameraAndLight(engine);
        var room = RoomBuilder.Build(engine);
        PieceTemplates.Register(engine, null, null);
        var level = engine.Instantiate(engine.Templates.Get(PieceTemplates.Level)!).GetComponent<LevelController>()!;
        var egg = level.GetComponentInChildren<EggController>(true)!;
        level.eggController = egg;
        level.stencilManager?.stencilSpriteController?.ResetTextures();
        var picture = egg.GetComponent<PaintableTexture>()!.current;
        Paint(picture);
        engine.Create("Egg Front Check").AddComponent<Runner>(r => r.run = Run(engine, camera, level, room.basket, picture));
        engine.Console.Log("egg front scene ready");
    }

    /// <summary>Cream, with bands a tenth of a turn wide: front green, back magenta, u = 0.25 red, u = 0.75 blue.</summary>
    public static void Paint(Texture2D t)
    {
        for (int x = 0; x < t.width; x++)
        {
            float u = (x + 0.5f) / t.width;
            Color32 c = Near(u, 0.5f) ? Front : Near(u, 0f) || Near(u, 1f) ? Back : Near(u, 0.25f) ? Left : Near(u, 0.75f) ? Right : PaintColors.Of(BucketColor.Egg);
            for (int y = 0; y < t.height; y++)
            {
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
    }

    private static bool Near(float u, float at) => MathF.Abs(u - at) < 0.05f;

    private static IEnumerator Run(Engine engine, Camera camera, LevelController level, EggBasketController basket, Texture2D picture)
    {
        var egg = level.eggController!.transform;
        yield return null;
        yield return null;
        Shot(engine, camera, "stand", egg.position);
        yield return null;

        // The finished egg turns on its stand; held once it has started, so a slow frame cannot carry it round.
        var spin = level.SpinEgg();
        while (egg.rotation == Quaternion.Identity)
        {
            yield return null;
        }
        spin?.Pause();
        Shot(engine, camera, "level-end", egg.position);
        // The picture is taken as this frame ends; change nothing before.
        yield return null;

        // The basket, as the camera sees it once a finished egg has landed there.
        var place = basket.placeholders[basket.placeholders.Count / 2];
        foreach (var other in basket.placeholders.Where(p => p != place))
        {
            other.gameObject.SetActive(false);
        }
        var inBasket = place.gameObject.GetComponentInChildren<EggInBasket>(true)!;
        inBasket.EggTexture = picture;
        var pose = basket.BasketCameraPlaceHolder!.transform;
        camera.transform.position = pose.position;
        camera.transform.rotation = pose.rotation;
        yield return null;
        yield return null;
        Shot(engine, camera, "basket", inBasket.transform.position);
        yield return null;
        yield return null;
        engine.Quit();
    }

    private static void Shot(Engine engine, Camera camera, string pose, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        var w = engine.Screen.ToWindow(new Vector2(s.X, s.Y));
        engine.Console.Log(string.Create(CultureInfo.InvariantCulture, $"egg-front: {pose} at {w.X:0},{w.Y:0}"));
        engine.Screenshots.Request("egg-" + pose);
    }

    private sealed class Runner : Component
    {
        public IEnumerator? run;

        protected override void Start()
        {
            if (run is not null)
            {
                StartRoutine(run);
            }
        }
    }
}
