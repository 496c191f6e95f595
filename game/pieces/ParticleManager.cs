/*
 * Spawns short-lived effects from templates held in its fields. The Create methods differ only in
 * template, parent and a setup callback; Spawn does the shared work of instantiating, running the
 * callback and starting playback. An effect whose template is unset is skipped silently, so
 * callers need no check. Paint effects take their colour from MaterialUtility, which keeps them in
 * step with the buckets.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>Creates the one-shot effects of play: confetti, paint drips, droplets and splashes.</summary>
public sealed class ParticleManager : MonoSingleton<ParticleManager>
{
    public Template? DestroyEffect;
    public Template? RingParticle;
    public Template? PuffParticle;
    public Template? ConfettiParticle;
    public Template? CollectibleEffect;
    public Template? DiscHitEffect;
    public Template? PaintDripEffect;
    public Template? DropletParticle;
    public Template? SplashParticle;

    public void CreateConfettiEffect(Vector3 position) =>
        Spawn(ConfettiParticle, null, go =>
        {
            go.transform.position = position;
            go.transform.rotation = Rotation.Euler(-90, 0, 0);
        });

    /// <summary>
    /// Sets no position, so the drip sits where its template and the parent put it.
    /// </summary>
    public void CreatePaintDripEffect(Transform parent, BucketColor c) =>
        Spawn(PaintDripEffect, parent, go =>
        {
            if (go.GetComponentInChildren<ParticleSystem>(true) is { } ps)
            {
                ps.startColor = MaterialUtility.MaterialOf(c).color;
            }
        });

    /// <summary>
    /// The position is set after parenting and is a world position, so callers pass world
    /// coordinates even though they also pass a parent.
    /// </summary>
    public void CreateDropletEffect(Transform parent, Vector3 position, BucketColor c) =>
        Spawn(DropletParticle, parent, go =>
        {
            go.transform.position = position;
            // Only a particle system on the first child itself is tinted; a template without
            // children still spawns, in its own colours.
            var first = go.transform.childCount > 0 ? go.transform.GetChild(0).gameObject.GetComponent<ParticleSystem>() : null;
            if (first is not null)
            {
                first.startColor = MaterialUtility.MaterialOf(c).color.MakeBrighter();
            }
        });

    public void CreateSplashEffect(Transform parent, Vector3 position, BucketColor c) =>
        Spawn(SplashParticle, parent, go =>
        {
            go.transform.position = position;
            // Unlike the droplets, this searches the whole spawned object, inactive children
            // included, and uses the paint colour unbrightened.
            if (go.GetComponentInChildren<ParticleSystem>(true) is { } ps)
            {
                ps.startColor = MaterialUtility.MaterialOf(c).color;
            }
        });

    public void CreatePuffParticle(Vector3 position) => Spawn(PuffParticle, null, go => go.transform.position = position);

    public void CreateRingParticle(Vector3 position) => Spawn(RingParticle, null, go => go.transform.position = position);

    public void CreateDestroyEffect(Vector3 position) => Spawn(DestroyEffect, null, go => go.transform.position = position);

    // The effect plays where its asset puts it; the transform is accepted and not used.
    public void CreateCollectibleEffect(Transform ignored, Color color)
    {
        _ = ignored;
        Spawn(CollectibleEffect, null, go =>
        {
            if (go.GetComponentInChildren<ParticleSystem>(true) is { } ps)
            {
                ps.startColor = color;
            }
        });
    }

    /// <summary>
    /// Places the effect 0.2 below the given point: y = 1 becomes 0.8.
    /// </summary>
    public void CreateDiscHitEffect(Vector3 position) =>
        Spawn(DiscHitEffect, null, go => go.transform.position = position - Vector3.UnitY * 0.2f);

    private void Spawn(Template? asset, Transform? parent, Action<GameObject> setup)
    {
        if (asset is null)
        {
            return;
        }
        var go = engine.Instantiate(asset, parent);
        // Setup runs before Play, so the first particles already have the right place and colour.
        setup(go);
        // Playback needs a ParticlePlayer on the same object as the first particle system found;
        // otherwise the object is created but not started here.
        go.GetComponentInChildren<ParticleSystem>(true)?.gameObject.GetComponent<ParticlePlayer>()?.Play();
    }
}
