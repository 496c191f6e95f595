using System.Numerics;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// A still scene with known colours for the window tests: a sky-blue backdrop, a lit egg painted magenta on
/// its top half and yellow on its bottom half, a small white bucket below it on the left that logs each tap, and a green button
/// with a white label near the bottom that logs each click.
/// </summary>
public static class TestScene
{
    public static readonly Color background = Color.FromHex(0x87CEEB);
    public static readonly Color top = Color.FromHex(0xD0308C);
    public static readonly Color bottom = Color.FromHex(0xF0D020);
    public static readonly Color button = Color.FromHex(0x2E9E5B);
    public static readonly Color offscreen = Color.FromHex(0xFF8C1A);

    public static void Build(Engine engine)
    {
        var cam = engine.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.localPosition = new Vector3(0, 0, -3f);
        cam.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 45;
            c.backgroundColor = background;
        });
        var light = engine.Create("Light");
        light.transform.localRotation = Rotation.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        light.AddComponent<Light>(l => l.ambient = new Color(0.3f, 0.3f, 0.3f));

        var tex = new Texture2D(64, 64) { name = "halves", filterMode = FilterMode.Point };
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                tex.SetPixel(x, y, y >= 32 ? top : bottom);
            }
        }
        tex.Apply();
        var egg = engine.Create("Egg");
        egg.transform.localPosition = new Vector3(0, 0.2f, 0);
        egg.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Meshes.Egg(1.3f, 1.0f, 48, 48);
            r.sharedMaterial = new Material("lit") { mainTexture = tex };
        });

        // A second camera draws into a texture (clear orange) that a quad in the top-left corner shows.
        var target = new RenderTexture(64, 64) { name = "offscreen" };
        var offCam = engine.Create("Offscreen Camera");
        offCam.AddComponent<Camera>(c =>
        {
            c.depth = -1;
            c.targetTexture = target;
            c.backgroundColor = offscreen;
            c.cullingMask = 0;
            c.readBackTarget = true;
        });
        var screen = engine.Create("Offscreen Quad");
        screen.transform.localPosition = new Vector3(-0.5f, 1.0f, 0);
        screen.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Meshes.Quad(0.3f, 0.3f);
            r.sharedMaterial = new Material("unlit") { mainTexture = target };
        });
        screen.AddComponent<ReadBackReport>(r => r.target = target);

        // Every shader the game's materials name, hidden behind the egg: a shader that fails to build says so in the log.
        foreach (var shader in new[] { "egg", "stencil", "compare" })
        {
            var probe = engine.Create("Probe " + shader);
            probe.transform.localPosition = new Vector3(0, 0.2f, 1.5f);
            probe.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = Meshes.Quad(0.2f, 0.2f);
                r.sharedMaterial = new Material(shader);
            });
        }

        // A paint bucket below the egg on the left that counts whole taps, through the game's own tap routing.
        var bucket = engine.Create("Test Bucket");
        bucket.transform.localPosition = new Vector3(-0.45f, -0.62f, 0);
        bucket.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Meshes.Cylinder(0.15f, 0.2f, 24);
            r.sharedMaterial = new Material("lit") { color = Color.FromHex(0xF4F1EC) };
        });
        bucket.AddComponent<BoxCollider>(c => c.size = new Vector3(0.3f, 0.2f, 0.3f));
        bucket.AddComponent<TapCounter>(t => t.label = "bucket");
        engine.Create("Input").AddComponent<DipDye.Game.InputManager>();

        var (canvasGo, _) = UiBuild.Canvas(engine, "Test Canvas");
        var b = UiBuild.Button(engine, "OK Button", canvasGo.transform, "OK", button, new Vector2(600, 200));
        b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(600, 200));
        b.onClick.AddListener(() => engine.Console.Log("test button clicked"));
        canvasGo.AddComponent<QuitReporter>();
        engine.Console.Log("test scene ready");
    }
}
