using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// The level's authored objects built in code: their template names, the places and sizes they share, and the one
/// call that registers them. Each family is built by a class of its own: the level (<see cref="LevelTemplate"/>), the
/// bucket (<see cref="BucketTemplate"/>), the rack stencil (<see cref="StencilTemplate"/>), the replacement models
/// (<see cref="ReplacementModelTemplates"/>) and the effects (<see cref="EffectTemplates"/>).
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
        var level = engine.Templates.Register(Level, LevelTemplate.Build);
        var bucket = engine.Templates.Register(Bucket, e => BucketTemplate.Build(e, rounded: true));
        var stencil = engine.Templates.Register(Stencil, StencilTemplate.Build);
        engine.Templates.Register(Bucket + "Normal", e => BucketTemplate.Build(e, rounded: false));
        engine.Templates.Register(Bucket + "Half", e =>
        {
            var half = BucketTemplate.Build(e, rounded: false);
            half.GetComponent<PaintBucketController>()!.bucketType = BucketType.HalfPaint;
            return half;
        });
        ReplacementModelTemplates.Register(engine);
        if (prefabs is not null)
        {
            prefabs.LevelPrefab = level;
            prefabs.BucketPrefab = bucket;
            prefabs.StencilPrefab = stencil;
        }
        if (particles is not null)
        {
            EffectTemplates.Register(engine, particles);
        }
    }

    /// <summary>The wood of the rack's shelves.</summary>
    internal static Material Wood() => new("lit") { name = "Shelf Wood", color = Color.FromHex(0xD9A66B) };
}
