/*
 * Assembles a paint bucket from code: a clickable root with the controller and collider, two
 * complete bucket models beneath it, and a marker for the dip. Build makes both models through
 * BucketModel, whatever the rounded flag says, and calls ResolveModel only once the flag and both
 * models are assigned.
 */
using System.Numerics;
using DipDye.Platform;
using static DipDye.Game.PieceTemplates;

namespace DipDye.Game;

/// <summary>The paint bucket with its two models, rounded and plain, and the point the egg dips to.</summary>
internal static class BucketTemplate
{
    public static GameObject Build(Engine e, bool rounded)
    {
        var root = e.Create("Bucket");
        root.layer = ClickableLayer;
        var bucket = root.AddComponent<PaintBucketController>();
        root.AddComponent<BoxCollider>(c =>
        {
            // The box sits on the root and reaches from y = -0.05 to 1.05, covering the body of
            // either model, so one collider serves both.
            c.center = new Vector3(0, 0.5f, 0);
            c.size = new Vector3(1.45f, 1.1f, 1.45f);
        });
        bucket.isRoundedBucket = rounded;
        bucket.roundedBucket = BucketModel(e, root.transform, "Rounded", 0.7f, 0.9f, 40);
        bucket.normalBucket = BucketModel(e, root.transform, "Normal", 0.66f, 1.0f, 8);
        var paintPoint = e.Create("EggPaintPosition", root.transform);
        // Below both rims, which are at 0.9 on the rounded model and 1.0 on the plain one.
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
            // The top is left open, so the inside of the wall can be seen; cullBack is off for
            // that reason.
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
        // Measured along the fill's z axis and so multiplied by its scale: at 0.9 the rounded
        // model's paint stands at (0.9 - 0.08) * 0.9 = 0.738. The turn below undoes the fill's
        // own, which keeps the disc level.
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
            // At least 24 segments keep the rim round even on the plain bucket, whose wall has
            // only 8 sides.
            r.mesh = SharedMeshes.Torus(radius, 0.06f, Math.Max(sides, 24), 12);
            r.sharedMaterial = new Material("lit") { name = "Bucket Rim" };
        });
        return model;
    }
}
