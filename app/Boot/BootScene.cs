/*
 * Puts together the splash shown while the game starts: a 3D stage with camera, light, egg and
 * particles, and a canvas with the title and loading bar. Build adds the SceneLoader component and
 * then the look, while BuildLook gives the look alone, so anything that belongs to the picture
 * goes in BuildStage or BuildCanvas. No state is kept here between calls; movement and progress
 * are left to components put on the created objects, such as Spin and LoadingBar.
 */
using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>Scene 0: the splash the boot sequence runs under — title, a turning painted egg, a loading bar.</summary>
public static class BootScene
{
    public static void Build(Engine engine)
    {
        engine.Create("SceneLoader").AddComponent<Game.SceneLoader>();
        BuildLook(engine);
    }

    /// <summary>The splash alone, without the boot sequence (for looking at it).</summary>
    public static void BuildLook(Engine engine)
    {
        BuildStage(engine);
        BuildCanvas(engine);
        engine.Console.Log("boot scene ready");
    }

    private static void BuildStage(Engine engine)
    {
        var camGo = engine.Create("Main Camera");
        camGo.tag = "MainCamera";
        // Raised by 0.25 and tilted down 4 degrees: over the 3.4 units to the egg the line of
        // sight drops about 0.24, so it meets the egg near its middle.
        camGo.transform.localPosition = new Vector3(0, 0.25f, -3.4f);
        camGo.transform.localRotation = Rotation.Euler(4, 0, 0);
        camGo.AddComponent<Camera>(c =>
        {
            // At the backdrop, 9.4 units away, this vertical angle takes in about 6.8 units of
            // height, so the 18 by 14 quad fills the view up to a window shape of roughly 2.6 to
            // 1.
            c.fieldOfView = 40;
            c.backgroundColor = Palette.cream;
        });

        var lightGo = engine.Create("Light");
        // The light travels right, down and away from the camera, so the egg is lit from its upper
        // left front.
        lightGo.transform.localRotation = Rotation.LookRotation(Vector3.Normalize(new Vector3(0.45f, -0.55f, 0.7f)), Vector3.UnitY);
        lightGo.AddComponent<Light>(l =>
        {
            l.color = new Color(1f, 0.97f, 0.92f);
            l.ambient = new Color(0.52f, 0.47f, 0.48f);
        });

        // Backdrop: cream at the top warming to peach below, and a soft glow behind the egg.
        Quad(engine, "Backdrop", new Vector3(0, 0, 6), new Vector2(18, 14),
            new Material("unlit") { mainTexture = EggPainting.Gradient(Palette.peach, Palette.cream) }, 0);
        Quad(engine, "Glow", new Vector3(0, 0.05f, 2.0f), new Vector2(3.4f, 3.4f),
            new Material("unlit") { mainTexture = UISprites.SoftDot(128).texture, color = new Color(1, 1, 1, 0.75f), blendMode = BlendMode.Transparent, renderQueue = 3000 }, 0);
        // Queue 3001 puts the shadow after the glow at 3000, so the two transparent quads blend in
        // a fixed order.
        var shadow = Quad(engine, "Shadow", new Vector3(0, -0.62f, 0.05f), new Vector2(1.0f, 0.42f),
            new Material("unlit") { mainTexture = UISprites.SoftDot(128).texture, color = Palette.cocoa.WithAlpha(0.28f), blendMode = BlendMode.Transparent, renderQueue = 3001 }, 0);
        // The quad is built standing up, facing the camera; a quarter turn about x lays it flat,
        // and its 0.42 height becomes depth.
        shadow.transform.localRotation = Rotation.Euler(90, 0, 0);

        var egg = engine.Create("Egg");
        egg.transform.localPosition = new Vector3(0, -0.02f, 0);
        egg.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Meshes.Egg(1.05f, 0.8f, 64, 64);
            r.sharedMaterial = new Material("lit") { name = "splash egg", mainTexture = EggPainting.Stripes() };
        });
        egg.AddComponent<Spin>();

        var sparkles = engine.Create("Sparkles");
        sparkles.transform.localPosition = new Vector3(0, -0.1f, -0.2f);
        sparkles.AddComponent<ParticleSystem>(p =>
        {
            p.coneAngle = 70;
            p.startSpeedMin = 0.35f;
            p.startSpeedMax = 0.8f;
            p.gravity = -0.15f;
            p.startLifetime = 1.8f;
            p.startSize = 0.065f;
            p.startColor = new Color(1f, 0.96f, 0.8f);
            p.endColor = new Color(1f, 0.8f, 0.7f, 0f);
            p.sizeOverLifetime = new Vector2(0.6f, 1.1f);
            p.blendMode = BlendMode.Additive;
        });
        sparkles.AddComponent<Sparkles>();
    }

    private static GameObject Quad(Engine engine, string name, Vector3 position, Vector2 size, Material material, int layer)
    {
        var go = engine.Create(name);
        go.layer = layer;
        go.transform.localPosition = position;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Meshes.Quad(size.X, size.Y);
            r.sharedMaterial = material;
        });
        return go;
    }

    private static void BuildCanvas(Engine engine)
    {
        var (canvasGo, _) = UiBuild.Canvas(engine, "Splash Canvas");
        // The egg stands in the middle of the window's height (vertical field of view): the title above it and the
        // loading bar below keep to shares of the height, whatever the window's shape.
        var root = canvasGo.transform;

        // Confetti dots near the edges, well away from the egg.
        (float x, float y, float d, Color c)[] confetti =
        [
            (0.12f, 0.86f, 46, Palette.mint), (0.88f, 0.9f, 34, Palette.sky), (0.82f, 0.74f, 24, Palette.butter),
            (0.08f, 0.62f, 28, Palette.lilac), (0.93f, 0.52f, 40, Palette.coral), (0.1f, 0.3f, 36, Palette.sky),
            (0.9f, 0.24f, 30, Palette.mint), (0.2f, 0.12f, 22, Palette.butter), (0.78f, 0.1f, 26, Palette.lilac),
        ];
        // x and y are shares of the canvas while d is a size in canvas units, so the dots keep
        // near the edges in any window shape and stay round.
        foreach (var (x, y, d, c) in confetti)
        {
            var dot = UiBuild.Panel(engine, "Confetti", root, c.WithAlpha(0.75f));
            dot.sprite = UISprites.Circle();
            dot.raycastTarget = false;
            dot.rectTransform.Place(new Vector2(x, y), Vector2.Zero, new Vector2(d, d));
        }

        // The title and the tagline as one block in the band above the egg, scaled down whole in a short window.
        var band = UiBuild.Rect(engine, "Title Band", root);
        // The anchors give the band 23 percent of the height, and a zero sizeDelta adds nothing to
        // that. The block is 320 high, so it needs a canvas of about 1391 units to stand at full
        // size.
        band.anchorMin = new Vector2(0, 0.70f);
        band.anchorMax = new Vector2(1, 0.93f);
        band.sizeDelta = Vector2.Zero;
        band.gameObject.AddComponent<ScaleToFit>();
        var block = UiBuild.Rect(engine, "Title Block", band.transform);
        // Title and tagline take 220 and 70 of the 320, which leaves 30 for the padding and the
        // space between them.
        block.sizeDelta = new Vector2(1000, 320);
        // The title at the top of the block, the tagline at its foot.
        block.gameObject.AddComponent<VerticalLayoutGroup>(g => g.padding = new UIInsets(0, 10, 0, 0));
        var title = UiBuild.Label(engine, "Title", block.transform, "Dip & Dye", 178, Palette.berry);
        title.rectTransform.Prefer(new Vector2(1000, 220));
        title.outlineColor = Color.white;
        title.outlineWidth = 9;
        // The layout follows the order in which children are added, so the space has to come
        // between title and tagline to push them apart.
        block.transform.AddSpace();

        var tagline = UiBuild.Label(engine, "Tagline", block.transform, GameText.Get(GameText.Tagline), 50, Palette.ink);
        tagline.rectTransform.Prefer(new Vector2(1000, 70));
        tagline.font = "sans";

        var track = UiBuild.Panel(engine, "Loading Track", root, Color.white.WithAlpha(0.85f), 30);
        track.rectTransform.Place(new Vector2(0.5f, 0.156f), Vector2.Zero, new Vector2(640, 60));
        var fill = UiBuild.Panel(engine, "Loading Fill", track.transform, Palette.coral, 22);
        // Pinned by its left edge so that a wider fill grows to the right. The offset of 8 matches
        // the gap above and below it: (60 - 44) / 2.
        fill.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(60, 44), new Vector2(0, 0.5f));
        var label = UiBuild.Label(engine, "Loading Label", root, GameText.Get(GameText.Loading), 46, Palette.ink);
        label.rectTransform.Place(new Vector2(0.5f, 0.109f), Vector2.Zero, new Vector2(600, 70));
        canvasGo.AddComponent<LoadingBar>(b =>
        {
            b.fill = fill.rectTransform;
            b.label = label;
            // At 44 the fill is as wide as it is high, a full circle with its rounding of 22; at
            // 620 it ends at 628 of the track's 640.
            b.widthRange = new Vector2(44, 620);
        });
        canvasGo.AddComponent<ScreenshotOnce>(s =>
        {
            s.shotName = "splash";
            s.afterSeconds = 0.5f;
        });
    }
}
