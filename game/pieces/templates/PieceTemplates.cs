using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// The level's authored objects built in code: the level (egg, rack, slot display, star), the bucket with its
/// two models, the rack stencil with its pieces, the replacement models and the effects.
/// </summary>
public static class PieceTemplates
{
    public const string Level = "Level";
    public const string Bucket = "Bucket";
    public const string Stencil = "Stencil";
    public const float EggHeight = 1.5f;
    public const float EggWidth = 1.14f;
    public const int ClickableLayer = 8;

    /// <summary>The stencils' plastic: a deep violet that stands out on every wall and every paint.</summary>
    public static readonly Color StencilPlastic = Color.FromHex(0x5A46C8);

    /// <summary>The frosted sheet of a rack stencil where its picture does not cover.</summary>
    public static readonly Color StencilSheet = new(0.9f, 0.88f, 1f, 0.32f);

    /// <summary>Height (local to a rack stencil) of the shelf top, where a model wider than its cup rests.</summary>
    public const float CupRest = -0.79f;

    /// <summary>The rim of a rack stencil's cup: a bowl rests on it, its pattern clear of the cup.</summary>
    public const float CupTop = -0.66f;

    public const float CupRadius = 0.36f;

    public static readonly Vector3 EggPlace = new(0, 1.12f, 0);
    public static readonly Vector3 BucketRowPlace = new(0, 0, 3.2f);
    public static readonly Vector3 RackPlace = new(0, RackHeight, 1.8f);

    /// <summary>The slot badges' row: on the wall just above the rack, where the rack's stencils leave it clear.</summary>
    public static readonly Vector3 SlotRowPlace = new(0.75f, 3.6f, 5.6f);

    public const float SlotGap = 0.86f;

    /// <summary>The side places' height in the rack: their own shelves, 0.92 below them, then stand on the table top.</summary>
    public const float SideHeight = 0.92f - RackHeight;

    private const float RackHeight = 2.0f;

    /// <summary>Registers every template and fills the scene's template table.</summary>
    public static void Register(Engine engine, PrefabUtils? prefabs, ParticleManager? particles)
    {
        engine.Physics.Layers.Set(ClickableLayer, "Clickable");
        var level = engine.Templates.Register(Level, BuildLevel);
        var bucket = engine.Templates.Register(Bucket, e => BuildBucket(e, rounded: true));
        var stencil = engine.Templates.Register(Stencil, BuildStencil);
        engine.Templates.Register(Bucket + "Normal", e => BuildBucket(e, rounded: false));
        engine.Templates.Register(Bucket + "Half", e =>
        {
            var half = BuildBucket(e, rounded: false);
            half.GetComponent<PaintBucketController>()!.bucketType = BucketType.HalfPaint;
            return half;
        });
        RegisterReplacementModels(engine);
        if (prefabs is not null)
        {
            prefabs.LevelPrefab = level;
            prefabs.BucketPrefab = bucket;
            prefabs.StencilPrefab = stencil;
        }
        if (particles is not null)
        {
            particles.ConfettiParticle = engine.Templates.Register("Confetti", Confetti);
            particles.PaintDripEffect = engine.Templates.Register("PaintDrip", e => Effect(e, "PaintDrip", 14, 0.05f, 0.6f, 4f, 12f, 0.7f, down: true));
            particles.DropletParticle = engine.Templates.Register("Droplet", e => Effect(e, "Droplet", 18, 0.06f, 2.2f, 7f, 25f, 0.6f, child: true));
            particles.SplashParticle = engine.Templates.Register("Splash", e => Effect(e, "Splash", 36, 0.08f, 2.8f, 8f, 40f, 0.55f));
        }
    }

    private static GameObject BuildLevel(Engine e)
    {
        var root = e.Create("Level");
        var controller = root.AddComponent<LevelController>();
        controller.filler = root.AddComponent<PaintFiller>();

        var buckets = e.Create("PaintBucketParent", root.transform);
        buckets.transform.localPosition = BucketRowPlace;

        var eggParent = e.Create("EggParent", root.transform);
        var egg = e.Create("Egg", eggParent.transform);
        egg.layer = ClickableLayer;
        egg.transform.localPosition = EggPlace;
        var eggMesh = SharedMeshes.Egg(EggHeight, EggWidth, 64, 64);
        egg.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = eggMesh;
            r.sharedMaterial = new Material("lit") { name = "Painted Egg" };
            r.sharedMaterial.SetFloat("_Glossiness", 0.55f);
        });
        egg.AddComponent<MeshCollider>();
        egg.AddComponent<PaintableTexture>();
        egg.AddComponent<EggController>();
        var stand = e.Create("Egg Stand", eggParent.transform);
        stand.transform.localPosition = new Vector3(0, 0.4f, 0);
        stand.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = SharedMeshes.Torus(0.34f, 0.08f, 40, 14);
            r.sharedMaterial = new Material("lit") { name = "Stand", color = Color.FromHex(0xE9B872) };
        });
        var standBase = e.Create("Egg Stand Base", eggParent.transform);
        standBase.transform.localPosition = new Vector3(0, 0.18f, 0);
        standBase.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = SharedMeshes.Cylinder(0.22f, 0.36f, 32);
            r.sharedMaterial = new Material("lit") { name = "Stand", color = Color.FromHex(0xE9B872) };
        });

        var rack = e.Create("StencilParent", root.transform);
        rack.transform.localPosition = RackPlace;
        // The side places stand their own small shelves on the table, to the left and right of the egg.
        var manager = rack.AddComponent<StencilManager>(m =>
        {
            m.LeftPos = new Vector3(-2.5f, SideHeight, 0);
            m.RightPos = new Vector3(2.5f, SideHeight, 0);
        });
        var shelf = e.Create("Shelf", rack.transform);
        shelf.transform.localPosition = new Vector3(0, StencilManager.RowHeight - 0.86f, 0.1f);
        shelf.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = SharedMeshes.Box(new Vector3(5.2f, 0.12f, 1.1f));
            r.sharedMaterial = Wood();
        });
        manager.Shelf = shelf;
        manager.StencilButtonsParent = e.Create("StencilButtonsParent", rack.transform);
        manager.stencilSpriteController = BuildSlotDisplay(e, root.transform);
        controller.stencilManager = manager;

        var star = e.Create("Star", root.transform);
        star.transform.localPosition = new Vector3(0, EggPlace.Y + 1.2f, -0.2f);
        star.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = SharedMeshes.Quad(0.55f, 0.55f);
            r.sharedMaterial = new Material("unlit") { name = "Star", mainTexture = StarPicture(64), blendMode = BlendMode.Transparent, renderQueue = 3000 };
        });
        star.AddComponent<RotateAround>(r => r.axis = Vector3.UnitZ);
        star.SetActive(false);
        controller.star = star;
        return root;
    }

    private static StencilSpriteController BuildSlotDisplay(Engine e, Transform parent)
    {
        var display = e.Create("StencilSlots", parent);
        // A row of badges on the wall above the rack, each a small egg wearing the picture of a stencil now on the egg.
        display.transform.localPosition = SlotRowPlace;
        var slots = display.AddComponent<StencilSpriteController>();
        slots.defaultTexture = Solid("Default Stencil", new Color32(255, 255, 255, 160));
        var quads = new GameObject[StencilSpriteController.SlotCount];
        var materials = new Material[StencilSpriteController.SlotCount];
        var disc = UISprites.Circle().texture;
        for (int i = 0; i < quads.Length; i++)
        {
            var q = e.Create("Slot" + i, display.transform);
            q.transform.localPosition = new Vector3((i - 2) * SlotGap, 0, 0);
            var m = new Material("badge") { name = "Slot" + i, blendMode = BlendMode.Transparent, renderQueue = 3002, color = StencilPlastic };
            m.SetColor("_EggColor", Color.FromHex(0xFFF8EE));
            m.SetColor("_EdgeColor", Color.FromHex(0x3A2E7A));
            q.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = SharedMeshes.Quad(0.58f, 0.58f);
                r.sharedMaterial = m;
            });
            var badge = e.Create("Badge", q.transform);
            badge.transform.localPosition = new Vector3(0, 0, 0.01f);
            badge.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = SharedMeshes.Quad(0.7f, 0.7f);
                r.sharedMaterial = new Material("unlit") { name = "Slot Badge", mainTexture = disc, color = Color.FromHex(0xFFFDF8), blendMode = BlendMode.Transparent, renderQueue = 3001 };
            });
            var ring = e.Create("Badge Ring", q.transform);
            ring.transform.localPosition = new Vector3(0, 0, 0.02f);
            ring.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = SharedMeshes.Quad(0.78f, 0.78f);
                r.sharedMaterial = new Material("unlit") { name = "Slot Ring", mainTexture = disc, color = StencilPlastic, blendMode = BlendMode.Transparent, renderQueue = 3000 };
            });
            quads[i] = q;
            materials[i] = m;
        }
        (slots.FirstQuad, slots.SecondQuad, slots.ThirdQuad, slots.FourthQuad, slots.FifthQuad) = (quads[0], quads[1], quads[2], quads[3], quads[4]);
        (slots.First, slots.Second, slots.Third, slots.Fourth, slots.Fifth) = (materials[0], materials[1], materials[2], materials[3], materials[4]);
        return slots;
    }

    private static GameObject BuildBucket(Engine e, bool rounded)
    {
        var root = e.Create("Bucket");
        root.layer = ClickableLayer;
        var bucket = root.AddComponent<PaintBucketController>();
        root.AddComponent<BoxCollider>(c =>
        {
            c.center = new Vector3(0, 0.5f, 0);
            c.size = new Vector3(1.45f, 1.1f, 1.45f);
        });
        bucket.isRoundedBucket = rounded;
        bucket.roundedBucket = BucketModel(e, root.transform, "Rounded", 0.7f, 0.9f, 40);
        bucket.normalBucket = BucketModel(e, root.transform, "Normal", 0.66f, 1.0f, 8);
        var paintPoint = e.Create("EggPaintPosition", root.transform);
        paintPoint.transform.localPosition = new Vector3(0, 0.78f, 0);
        bucket.EggPaintPosition = paintPoint;
        bucket.ResolveModel();
        return root;
    }

    private static GameObject BucketModel(Engine e, Transform parent, string name, float radius, float height, int sides)
    {
        var model = e.Create(name, parent);
        var body = e.Create("Body", model.transform);
        body.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = SharedMeshes.Cylinder(radius, height, sides, capTop: false, capBottom: true);
            r.sharedMaterial = new Material("lit") { name = "Bucket Tin", color = Color.FromHex(0xF4F1EC), cullBack = false };
        });
        body.transform.localPosition = new Vector3(0, height * 0.5f, 0);
        // The fill stands at the bottom with its z axis up, so its z scale raises and lowers the paint surface.
        var fill = e.Create("fill", body.transform);
        fill.transform.localPosition = new Vector3(0, -height * 0.5f, 0);
        fill.transform.localRotation = Rotation.Euler(-90, 0, 0);
        fill.transform.localScale = new Vector3(1, 1, 0.9f);
        var surface = e.Create("Paint", fill.transform);
        surface.transform.localPosition = new Vector3(0, 0, height - 0.08f);
        surface.transform.localRotation = Rotation.Euler(90, 0, 0);
        surface.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = SharedMeshes.Cylinder(radius * 0.95f, 0.03f, sides);
            r.sharedMaterial = MaterialUtility.MaterialOf(BucketColor.Blue);
        });
        var cap = e.Create("cap", body.transform);
        cap.transform.localPosition = new Vector3(0, height * 0.5f, 0);
        cap.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = SharedMeshes.Torus(radius, 0.06f, Math.Max(sides, 24), 12);
            r.sharedMaterial = new Material("lit") { name = "Bucket Rim" };
        });
        return model;
    }

    private static GameObject BuildStencil(Engine e)
    {
        var root = e.Create("Stencil");
        root.layer = ClickableLayer;
        var controller = root.AddComponent<StencilController>();
        root.AddComponent<SphereCollider>(c => c.radius = 0.8f);
        var animation = root.AddComponent<StencilAnimationManager>(a => a.stencilColor = StencilPlastic);
        var model = root.AddComponent<StencilModelController>(m =>
        {
            m.restHeight = CupRest;
            m.cupTop = CupTop;
            m.cupRadius = CupRadius;
        });
        controller.modelController = model;
        controller.stencilAnimationManager = animation;

        var ownShelf = e.Create("Shelf", root.transform);
        ownShelf.transform.localPosition = new Vector3(0, -0.86f, 0.1f);
        ownShelf.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = SharedMeshes.Box(new Vector3(1.5f, 0.12f, 1.1f));
            r.sharedMaterial = Wood();
        });
        ownShelf.SetActive(false);
        controller.Shelf = ownShelf;

        // A little cup the stencil rests in, so a top half does not float above the shelf.
        var cup = e.Create("Cup", root.transform);
        cup.transform.localPosition = new Vector3(0, -0.74f, 0);
        cup.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = SharedMeshes.Torus(0.26f, 0.07f, 32, 12);
            r.sharedMaterial = new Material("lit") { name = "Stencil Cup", color = Color.FromHex(0xE9B872) };
        });
        var peg = e.Create("Peg", root.transform);
        peg.transform.localPosition = new Vector3(0, -0.8f, 0);
        peg.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = SharedMeshes.Cylinder(0.16f, 0.12f, 24);
            r.sharedMaterial = new Material("lit") { name = "Stencil Cup", color = Color.FromHex(0xE9B872) };
        });

        var display = e.Create("Model", root.transform);
        model.TopModel = Shell(e, display.transform, "TopModel", ShellPart.Top, clickable: false);
        model.BottomModel = Shell(e, display.transform, "BottomModel", ShellPart.Bottom, clickable: false);

        var sphere = e.Create("Sphere", root.transform);
        animation.SphereObject = sphere;
        animation.TopObject = Shell(e, sphere.transform, "Top", ShellPart.Top, clickable: true);
        animation.BottomObject = Shell(e, sphere.transform, "Bottom", ShellPart.Bottom, clickable: true);
        animation.TopObject.SetActive(false);
        animation.BottomObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// A half of the egg's shell, a little larger than the egg, solid where its picture covers. The rack's model
    /// adds a frosted sheet over the rest of the half, so even two small eyes read as a stencil of half an egg.
    /// </summary>
    private static GameObject Shell(Engine e, Transform parent, string name, ShellPart part, bool clickable)
    {
        var go = e.Create(name, parent);
        var mesh = SharedMeshes.Egg(EggHeight * 1.035f, EggWidth * 1.05f, 64, 64, part);
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            // The pieces that go on the egg blend towards the paint dipped over them; the rack model stays plain and
            // shows only its outside, so a pattern's far side does not crowd its front through the frosted sheet.
            var m = new Material(clickable ? "stencil" : "lit") { name = name + " Stencil", cullBack = !clickable, color = StencilPlastic };
            m.SetFloat("_Cutoff", 0.5f);
            m.SetFloat("_Glossiness", 0.6f);
            OneHalf(m, part);
            r.sharedMaterial = m;
        });
        if (clickable)
        {
            go.layer = ClickableLayer;
            go.AddComponent<MeshCollider>();
            go.AddComponent<StencilAnimationPiece>();
        }
        else
        {
            var sheet = e.Create("Sheet", go.transform);
            sheet.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = mesh;
                var m = new Material("ghost") { name = name + " Sheet", cullBack = false, color = StencilSheet, blendMode = BlendMode.Transparent, renderQueue = 3000 };
                OneHalf(m, part);
                r.sharedMaterial = m;
            });
        }
        return go;
    }

    // The picture covers one half: its v runs 0..1 over that half of the egg.
    private static void OneHalf(Material m, ShellPart part)
    {
        m.mainTextureScale = new Vector2(1, 2);
        m.mainTextureOffset = new Vector2(0, part == ShellPart.Top ? -1 : 0);
    }

    /// <summary>
    /// Every replacement model a stencil can name: a belt round the middle, a ribbon a little lower with a bow,
    /// a clip on the top. Each is built round the egg's centre, where the half-shell it replaces stands.
    /// </summary>
    private static void RegisterReplacementModels(Engine engine)
    {
        (string name, float height, float radius, float tube, bool bow)[] models =
        [
            ("BeltModel", 0f, EggWidth * 0.515f, 0.075f, false),
            ("RibbonModel", -0.12f, EggWidth * 0.505f, 0.05f, true),
            ("TopClipModel", EggHeight * 0.36f, EggWidth * 0.3f, 0.06f, false),
        ];
        foreach (var (name, height, radius, tube, bow) in models)
        {
            if (engine.Templates.Contains(name))
            {
                continue;
            }
            engine.Templates.Register(name, e =>
            {
                var go = e.Create(name);
                var material = new Material("lit") { name = name, color = StencilPlastic };
                var band = e.Create("Band", go.transform);
                band.transform.localPosition = new Vector3(0, height, 0);
                band.AddComponent<MeshRenderer>(r =>
                {
                    r.mesh = SharedMeshes.Torus(radius, tube, 48, 12);
                    r.sharedMaterial = material;
                });
                if (bow)
                {
                    for (int side = -1; side <= 1; side += 2)
                    {
                        var loop = e.Create("Bow", go.transform);
                        loop.transform.localPosition = new Vector3(side * 0.13f, height + 0.02f, -radius - 0.02f);
                        loop.transform.localRotation = Rotation.Euler(90, 0, side * 30);
                        loop.AddComponent<MeshRenderer>(r =>
                        {
                            r.mesh = SharedMeshes.Torus(0.1f, 0.035f, 24, 8);
                            r.sharedMaterial = material;
                        });
                    }
                }
                go.AddComponent<StencilRepositionController>();
                return go;
            });
        }
    }

    private static GameObject Effect(Engine e, string name, int count, float size, float speed, float gravity, float cone, float life, bool down = false, bool child = false)
    {
        var root = e.Create(name);
        var host = root;
        if (child)
        {
            host = e.Create(name + " Burst", root.transform);
        }
        var ps = host.AddComponent<ParticleSystem>(p =>
        {
            p.burstCount = count;
            p.startSize = size;
            p.startSpeedMin = speed * 0.5f;
            p.startSpeedMax = speed;
            p.gravity = gravity;
            p.coneAngle = cone;
            p.startLifetime = life;
            p.texture = UISprites.SoftDot(32).texture;
            p.seed = name.Length * 7919;
        });
        if (down)
        {
            host.transform.localRotation = Rotation.Euler(180, 0, 0);
            host.transform.localPosition = new Vector3(0, -EggHeight * 0.45f, 0);
        }
        root.AddComponent<ParticlePlayer>(pp => pp.lifeTime = 5f);
        if (root != host)
        {
            // The player plays from its own system; the burst lives on the child.
            root.AddComponent<ParticleSystem>(p => p.burstCount = 0);
        }
        return root;
    }

    // Four bursts of paper in the paint colours, thrown up and out; the effect is turned −90° about x when placed.
    private static GameObject Confetti(Engine e)
    {
        var root = e.Create("Confetti");
        root.AddComponent<ParticleSystem>(p => p.burstCount = 0);
        BucketColor[] colours = [BucketColor.Yellow, BucketColor.Pink, BucketColor.Cyan, BucketColor.Green, BucketColor.Purple];
        for (int i = 0; i < colours.Length; i++)
        {
            var burst = e.Create("Confetti " + colours[i], root.transform);
            burst.transform.localRotation = Rotation.Euler(90, 0, 0);
            var c = (Color)PaintColors.Of(colours[i]);
            burst.AddComponent<ParticleSystem>(p =>
            {
                p.burstCount = 26;
                p.startSize = 0.14f;
                p.startSpeedMin = 3.5f;
                p.startSpeedMax = 6.5f;
                p.gravity = 5f;
                p.coneAngle = 38f;
                p.startLifetime = 1.8f;
                p.startColor = c;
                p.endColor = new Color(1, 1, 1, 0);
                p.sizeOverLifetime = new Vector2(1, 0.6f);
                p.texture = UISprites.SoftDot(32).texture;
                p.seed = 101 + i * 37;
            });
        }
        root.AddComponent<ParticlePlayer>(pp => pp.lifeTime = 5f);
        return root;
    }

    private static Material Wood() => new("lit") { name = "Shelf Wood", color = Color.FromHex(0xD9A66B) };

    public static Texture2D Solid(string name, Color32 c)
    {
        var t = new Texture2D(4, 4) { name = name };
        t.Fill(c);
        t.Apply();
        return t;
    }

    public static Texture2D StarPicture(int size)
    {
        var t = new Texture2D(size, size) { name = "Star" };
        var gold = new Color32(255, 204, 77, 255);
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Atan2(dy, dx) - MathF.PI / 2;
                float edge = 0.45f + 0.5f * MathF.Pow(MathF.Abs(MathF.Cos(a * 2.5f)), 3);
                t.SetPixel(x, y, r <= edge ? gold : new Color32(0, 0, 0, 0));
            }
        }
        t.Apply();
        return t;
    }
}
