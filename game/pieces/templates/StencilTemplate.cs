using System.Numerics;
using DipDye.Platform;
using static DipDye.Game.PieceTemplates;

namespace DipDye.Game;

/// <summary>The rack stencil: its cup and own shelf, the half-shell models the rack shows and the pieces that go on the egg.</summary>
internal static class StencilTemplate
{
    public static GameObject Build(Engine e)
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
}
