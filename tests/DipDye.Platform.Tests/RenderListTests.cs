/*
 * Checks the order in which a camera's renderers are drawn, and the naming of queued screenshots.
 * The first test fills a scene and reads back the list from RenderList.Build, while the second
 * uses Screenshots alone, with no engine.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Platform.Tests;

public class RenderListTests
{
    [Fact]
    public void OpaqueDrawsFirstThenTransparentBackToFrontAndMaskedLayersStayOut()
    {
        var engine = new Engine(new EngineOptions { Headless = true });
        // The mask has every bit except bit 5, so the renderer on layer 5 must be missing from the
        // list.
        var cam = engine.Create("cam").AddComponent<Camera>(c => c.cullingMask = ~(1 << 5));
        var quad = Meshes.Quad();
        void Add(string name, float z, BlendMode mode, int layer = 0)
        {
            var go = engine.Create(name);
            go.layer = layer;
            go.transform.position = new Vector3(0, 0, z);
            go.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = quad;
                // Blend mode and queue number are set to agree, 3000 for transparent and 2000 for
                // opaque, so the test does not tell which of them decides the group.
                r.sharedMaterial = new Material { blendMode = mode, renderQueue = mode == BlendMode.Transparent ? 3000 : 2000 };
            });
        }
        Add("glassNear", 2, BlendMode.Transparent);
        Add("solidFar", 9, BlendMode.Opaque);
        Add("glassFar", 8, BlendMode.Transparent);
        Add("solidNear", 1, BlendMode.Opaque);
        Add("hidden", 3, BlendMode.Opaque, layer: 5);
        var list = new RenderList();
        list.Build(engine, cam);
        // Opaque items come near to far, z = 1 then 9, and transparent ones far to near, z = 8
        // then 2, so that blending has what lies behind already drawn.
        Assert.Equal(["solidNear", "solidFar", "glassFar", "glassNear"], list.items.Select(i => i.renderer.name));
    }

    [Fact]
    public void NamedScreenshotsGoIntoTheFolderNumberedAndOnlyWhenOneIsSet()
    {
        var shots = new Screenshots();
        // With no folder set the request is dropped rather than kept for later, and it uses up no
        // number: the first accepted one is still 001.
        shots.Request("ignored");
        Assert.Equal(0, shots.pendingCount);
        shots.directory = "/tmp/shots";
        shots.Request("level end/3");
        shots.Request("market");
        Assert.True(shots.TryTake(out var a));
        Assert.True(shots.TryTake(out var b));
        // The space and the slash both become hyphens, so a name cannot add a subfolder to the
        // path. Requests come out in the order they were made.
        Assert.Equal("/tmp/shots/001-level-end-3.png", a);
        Assert.Equal("/tmp/shots/002-market.png", b);
    }
}
