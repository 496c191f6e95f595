using System.Collections;
using System.Numerics;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// A still check of how a fine pattern looks seen small and at a slant, as the room's cloth and wall are, for the
/// window tests: two strips of floor running away from the camera, striped in lines a texel apart, the left one
/// filtered plainly (bilinear), the right one as the room's patterns are (through mip levels). Saved as "slant".
/// </summary>
public static class SlantScene
{
    /// <summary>Behind the strips: a blue no stripe's blend can be taken for.</summary>
    public static readonly Color Background = Color.FromHex(0x3060C0);

    public static void Build(Engine engine)
    {
        var cam = engine.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.localPosition = new Vector3(0, 0.7f, -2.5f);
        cam.transform.LookAt(new Vector3(0, 0, 8));
        cam.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 50;
            c.backgroundColor = Background;
            c.farClipPlane = 100;
        });
        Strip(engine, "Plain Strip", -1.1f, Stripes("plain", FilterMode.Bilinear));
        Strip(engine, "Slanted Strip", 1.1f, Stripes("slanted", FilterMode.Trilinear));
        engine.Create("Slant Check").AddComponent<Runner>(r => r.run = Run(engine));
        engine.Console.Log("slant scene ready");
    }

    // Rows of texels alternately white and black.
    private static Texture2D Stripes(string name, FilterMode filter)
    {
        var t = new Texture2D(16, 16) { name = name, filterMode = filter, wrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < t.height; y++)
        {
            for (int x = 0; x < t.width; x++)
            {
                t.SetPixel(x, y, y % 2 == 0 ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 255));
            }
        }
        t.Apply();
        return t;
    }

    private static void Strip(Engine engine, string name, float x, Texture2D texture)
    {
        var go = engine.Create(name);
        go.transform.localPosition = new Vector3(x, 0, 9);
        go.transform.localRotation = Rotation.Euler(90, 0, 0);
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Meshes.Quad(2, 22);
            r.sharedMaterial = new Material("unlit") { name = name, mainTexture = texture, mainTextureScale = new Vector2(1, 60), cullBack = false };
        });
    }

    private static IEnumerator Run(Engine engine)
    {
        for (int i = 0; i < 3; i++)
        {
            yield return null;
        }
        engine.Screenshots.Request("slant");
        yield return null;
        yield return null;
        engine.Quit();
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
