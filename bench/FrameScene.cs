/*
 * Builds a fixed, level-sized scene in a headless engine and measures how much there is to draw
 * each frame. Step advances the engine by one sixtieth of a second; the engine's FrameReady event
 * runs BuildDrawLists, which refills the render list, the particle billboards and the UI draw list
 * and leaves their total in drawn. The lists are fields, so they are reused from frame to frame
 * rather than made again.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Bench;

/// <summary>
/// A scene the size of a level: a room of ~150 renderers among ~300 objects, a turning egg, a burst of
/// particles, and an in-game canvas of ~40 graphics. Its FrameReady does the CPU half of drawing.
/// </summary>
internal sealed class FrameScene
{
    private readonly RenderList _renderList = new();
    private readonly UIDrawList _uiList = new();
    private readonly List<BillboardVertex> _billboards = [];
    private readonly ParticleSystem _particles;

    public FrameScene()
    {
        Engine = new Engine(new EngineOptions { Headless = true });
        var cam = Engine.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.localPosition = new Vector3(0, 1, -6);
        cam.AddComponent<Camera>();
        Engine.Create("Light").AddComponent<Light>();

        var meshes = new[] { Meshes.Box(), Meshes.Cylinder(), Meshes.Egg(part: ShellPart.Top), Meshes.Egg(part: ShellPart.Bottom), Meshes.Torus() };
        // Eight materials to mix the states the render list has to deal with: 0, 3 and 6 are
        // unlit, the rest lit, and only 7 is transparent.
        var materials = Enumerable.Range(0, 8).Select(i => new Material(i % 3 == 0 ? "unlit" : "lit")
        {
            color = new Color(i / 8f, 0.5f, 1 - i / 8f),
            blendMode = i == 7 ? BlendMode.Transparent : BlendMode.Opaque,
        }).ToArray();
        // Thirty groups of five pieces give 150 renderers; with a pivot under each piece that
        // makes 330 objects.
        for (int group = 0; group < 30; group++)
        {
            var parent = Engine.Create("Group " + group);
            // Integer division and remainders spread the groups over a grid. Group 17 lands at x =
            // 17 % 6 - 3 = 2, y = 17 / 6 = 2, z = 17 % 4 = 1.
            parent.transform.localPosition = new Vector3(group % 6 - 3, group / 6, group % 4);
            for (int i = 0; i < 5; i++)
            {
                var go = Engine.Create("Piece", parent.transform);
                go.transform.localPosition = new Vector3(i * 0.2f, 0, 0);
                go.AddComponent<MeshRenderer>(r =>
                {
                    // Five pieces step through five meshes, so each group uses every mesh once.
                    // The material index runs on across groups, 0 to 149 modulo 8, which gives 18
                    // pieces the transparent one.
                    r.mesh = meshes[(group + i) % meshes.Length];
                    r.sharedMaterial = materials[(group * 5 + i) % materials.Length];
                });
                // Empty helpers under each piece, as authored models carry them.
                Engine.Create("Pivot", go.transform);
            }
        }
        var egg = Engine.Create("Egg");
        egg.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Meshes.Egg();
            r.sharedMaterial = new Material("lit");
        });
        egg.AddComponent<Turn>();
        _particles = Engine.Create("Splash").AddComponent<ParticleSystem>(p => p.burstCount = 60);

        var canvasGo = Engine.Create("In Game");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GraphicRaycaster>();
        // Ten rows of panel, fill, button and label make 40 graphics. Rows are 150 high and 170
        // apart, which leaves a gap of 20. The callbacks read i, which a for loop shares between
        // its iterations, so they must run before the loop moves on.
        for (int i = 0; i < 10; i++)
        {
            var panel = Engine.Create("Panel", canvasGo.transform);
            panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0, -150 - i * 170), new Vector2(900, 150));
            panel.AddComponent<Image>(img =>
            {
                img.sprite = UISprites.RoundedRect(24);
                img.type = ImageType.Sliced;
            });
            var fill = Engine.Create("Fill", panel.transform);
            fill.AddComponent<RectTransform>().Stretch(10);
            fill.AddComponent<Image>(img =>
            {
                img.type = ImageType.Filled;
                // Even rows fill in a line and odd rows in a circle, so both kinds of fill
                // geometry are part of the frame.
                img.fillMethod = i % 2 == 0 ? FillMethod.Horizontal : FillMethod.Radial360;
                img.fillAmount = 0.6f;
            });
            var button = Engine.Create("Button", panel.transform);
            button.AddComponent<RectTransform>().Place(new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(160, 100));
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            var label = Engine.Create("Label", panel.transform);
            label.AddComponent<RectTransform>().Stretch();
            label.AddComponent<Text>(t => t.text = "Level " + (i + 1) + " of the city");
        }
        Engine.FrameReady += BuildDrawLists;
        Engine.Scenes.Register(0, "Bench", _ => { });
    }

    public Engine Engine { get; }

    /// <summary>
    /// Render items of all cameras plus UI commands from the latest build; particle billboards are
    /// built but not counted.
    /// </summary>
    public int drawn { get; private set; }

    public void Step()
    {
        // Restarts the burst once its particles are gone, so long runs keep having particles to
        // update and draw.
        if (_particles.particleCount == 0)
        {
            _particles.Play();
        }
        Engine.Step(1.0 / 60);
    }

    private void BuildDrawLists()
    {
        drawn = 0;
        foreach (var cam in RenderList.Cameras(Engine))
        {
            _renderList.Build(Engine, cam);
            drawn += _renderList.items.Count;
            // Billboards are built from this camera's right and up axes, so those of the previous
            // camera can't be kept.
            _billboards.Clear();
            foreach (var ps in Engine.FindObjectsOfType<ParticleSystem>())
            {
                ParticleBillboards.Build(ps, cam.transform.right, cam.transform.up, _billboards);
            }
        }
        // The UI list is built once a frame, outside the camera loop, however many cameras there
        // are.
        Engine.UI.BuildDrawList(_uiList);
        drawn += _uiList.commands.Count;
    }

    private sealed class Turn : Component
    {
        /// <summary>
        /// Sets the angle from the clock, one radian per second, instead of adding to it, so the
        /// egg's transform changes every frame without accumulating rounding error.
        /// </summary>
        protected internal override void Update() => transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.time);
    }
}
