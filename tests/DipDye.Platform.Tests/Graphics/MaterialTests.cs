using System.Numerics;

namespace DipDye.Platform.Tests.Graphics;

public class MaterialTests
{
    // A renderer's own material starts as a copy of the shared one; a half-shell maps its picture to one half
    // through the texture scale and offset, so a copy that dropped them drew the wrong half of every stencil.
    [Fact]
    public void ARenderersOwnMaterialKeepsEveryPropertyOfTheSharedOne()
    {
        var engine = new Engine(new EngineOptions { Headless = true });
        var picture = new Texture2D(4, 4);
        var shared = new Material("stencil")
        {
            name = "Top Stencil",
            mainTexture = picture,
            mainTextureScale = new Vector2(1, 2),
            mainTextureOffset = new Vector2(0, -1),
            blendMode = BlendMode.Cutout,
            renderQueue = 2450,
            cullBack = false,
            color = new Color(0.3f, 0.2f, 0.8f),
        };
        shared.SetFloat("_Cutoff", 0.5f);
        shared.SetVector("_Bend", new Vector4(1, 2, 3, 4));
        var renderer = engine.Create("Piece").AddComponent<MeshRenderer>(r => r.sharedMaterial = shared);

        var own = renderer.material;

        Assert.NotSame(shared, own);
        Assert.Equal((shared.shader, shared.name, shared.blendMode, shared.renderQueue, shared.cullBack), (own.shader, own.name, own.blendMode, own.renderQueue, own.cullBack));
        Assert.Equal((new Vector2(1, 2), new Vector2(0, -1)), (own.mainTextureScale, own.mainTextureOffset));
        Assert.Same(picture, own.mainTexture);
        Assert.Equal(shared.color, own.color);
        Assert.Equal(0.5f, own.GetFloat("_Cutoff"));
        Assert.Equal(new Vector4(1, 2, 3, 4), own.GetVector("_Bend"));
    }
}
