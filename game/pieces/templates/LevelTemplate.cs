/*
 * Builds the whole level as one tree of objects and hands back its root. PieceTemplates.Register
 * gives Build to the engine's template table as the level's factory, and the class keeps no state
 * between calls. Build makes each part under the root and stores the references the controllers
 * need as it goes. BuildSlotDisplay adds the badge row, and its controller is passed on to the
 * StencilManager.
 */
using System.Numerics;
using DipDye.Platform;
using static DipDye.Game.PieceTemplates;

namespace DipDye.Game;

/// <summary>The level: the egg on its stand, the bucket row, the rack and its shelf, the slot badges and the star.</summary>
internal static class LevelTemplate
{
    public static GameObject Build(Engine e)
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
        // An egg 1.5 high centred at y 1.12 has its lowest point at 1.12 - 0.75 = 0.37, so this
        // ring at 0.4 goes round the tip. A change to EggPlace or EggHeight needs the stand moved
        // too.
        stand.transform.localPosition = new Vector3(0, 0.4f, 0);
        stand.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = SharedMeshes.Torus(0.34f, 0.08f, 40, 14);
            r.sharedMaterial = new Material("lit") { name = "Stand", color = Color.FromHex(0xE9B872) };
        });
        var standBase = e.Create("Egg Stand Base", eggParent.transform);
        // Half the cylinder's height of 0.36, so a mesh centred on its origin has its foot at y 0.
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
            // Local to the rack, which is at y 2.0: SideHeight is 0.92 - 2.0 = -1.08, so a stencil
            // here is at y 0.92 in the level.
            m.LeftPos = new Vector3(-2.5f, SideHeight, 0);
            m.RightPos = new Vector3(2.5f, SideHeight, 0);
        });
        var shelf = e.Create("Shelf", rack.transform);
        // The same 0.86 drop and 0.1 depth as the own shelf in StencilTemplate, so a stencil at
        // RowHeight meets either board alike. Half the 0.12 thickness puts the top 0.80 below the
        // stencil's centre, just under CupRest at -0.79.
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
        // At y 1.12 + 1.2 = 2.32 the star's lower edge is near 2.05, clear of the egg's top at
        // about 1.87.
        star.transform.localPosition = new Vector3(0, EggPlace.Y + 1.2f, -0.2f);
        star.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = SharedMeshes.Quad(0.55f, 0.55f);
            r.sharedMaterial = new Material("unlit") { name = "Star", mainTexture = ProceduralTextures.StarPicture(64), blendMode = BlendMode.Transparent, renderQueue = 3000 };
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
        slots.defaultTexture = ProceduralTextures.Solid("Default Stencil", new Color32(255, 255, 255, 160));
        // Both arrays are copied into five named fields after the loop, so SlotCount must be at
        // least 5 or the indexing there throws.
        var quads = new GameObject[StencilSpriteController.SlotCount];
        var materials = new Material[StencilSpriteController.SlotCount];
        var disc = UISprites.Circle().texture;
        for (int i = 0; i < quads.Length; i++)
        {
            var q = e.Create("Slot" + i, display.transform);
            // Slot 2 is the middle one: with a gap of 0.86 the five sit at x -1.72, -0.86, 0, 0.86
            // and 1.72. The widest quad is 0.78, so neighbours stay 0.08 apart.
            q.transform.localPosition = new Vector3((i - 2) * SlotGap, 0, 0);
            // Each slot has a material of its own, handed to both its renderer and the controller,
            // so one slot's picture can change without the others.
            var m = new Material("badge") { name = "Slot" + i, blendMode = BlendMode.Transparent, renderQueue = 3002, color = StencilPlastic };
            m.SetColor("_EggColor", Color.FromHex(0xFFF8EE));
            m.SetColor("_EdgeColor", Color.FromHex(0x3A2E7A));
            q.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = SharedMeshes.Quad(0.58f, 0.58f);
                r.sharedMaterial = m;
            });
            var badge = e.Create("Badge", q.transform);
            // The layers step back by 0.01 and their render queues agree: ring 3000, badge 3001,
            // picture 3002. Transparent quads this close need both kept in step, or a disc could
            // cover the picture.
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
}
