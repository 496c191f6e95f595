using DipDye.Platform;

namespace DipDye.Game;

/// <summary>The one table from paint colour to material; a paint's colour is its material's colour.</summary>
public sealed class MaterialUtility : MonoSingleton<MaterialUtility>
{
    public Material? PlaceholderMat;
    public Material? EggMaterial;
    public Material? RedMaterial;
    public Material? GreenMaterial;
    public Material? BlueMaterial;
    public Material? YellowMaterial;
    public Material? CyanMaterial;
    public Material? PurpleMaterial;
    public Material? PinkMaterial;

    /// <summary>Fills every unset material from the paint table, so a bare scene still paints in the goal colours.</summary>
    protected override void Awake()
    {
        PlaceholderMat ??= Paint("Placeholder", new Color(0.78f, 0.78f, 0.8f));
        EggMaterial ??= Paint("Egg", PaintColors.Of(BucketColor.Egg));
        RedMaterial ??= Paint("Red", PaintColors.Of(BucketColor.Red));
        GreenMaterial ??= Paint("Green", PaintColors.Of(BucketColor.Green));
        BlueMaterial ??= Paint("Blue", PaintColors.Of(BucketColor.Blue));
        YellowMaterial ??= Paint("Yellow", PaintColors.Of(BucketColor.Yellow));
        CyanMaterial ??= Paint("Cyan", PaintColors.Of(BucketColor.Cyan));
        PurpleMaterial ??= Paint("Purple", PaintColors.Of(BucketColor.Purple));
        PinkMaterial ??= Paint("Pink", PaintColors.Of(BucketColor.Pink));
        base.Awake();
    }

    public Material GetBucketMat(BucketColor c)
    {
        switch (c)
        {
            case BucketColor.Red: return RedMaterial!;
            case BucketColor.Green: return GreenMaterial!;
            case BucketColor.Blue: return BlueMaterial!;
            case BucketColor.Cyan: return CyanMaterial!;
            case BucketColor.Yellow: return YellowMaterial!;
            case BucketColor.Purple: return PurpleMaterial!;
            case BucketColor.Pink: return PinkMaterial!;
            case BucketColor.Egg: return EggMaterial!;
            default:
                Debug.Log("THIS SHOULD NOT HAPPEN");
                return BlueMaterial!;
        }
    }

    /// <summary>The material of a colour from whichever table is running; the paint table's colour when none is.</summary>
    public static Material MaterialOf(BucketColor c) =>
        instance?.GetBucketMat(c) ?? Paint(c.ToString(), PaintColors.Of(c));

    private static Material Paint(string name, Color color) =>
        new("lit") { name = name + " Paint", color = color };
}
