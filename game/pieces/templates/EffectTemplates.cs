/*
 * Defines the game's particle effects as templates and stores them on the ParticleManager. Drip,
 * droplet and splash share the Effect builder and differ only in numbers and two flags, while
 * Confetti builds one burst per colour under a common root. Each root carries a ParticlePlayer and
 * a ParticleSystem of its own, which emits nothing when the bursts sit on children.
 */
using System.Numerics;
using DipDye.Platform;
using static DipDye.Game.PieceTemplates;

namespace DipDye.Game;

/// <summary>The particle effects: the paint drip, droplets and splash of a dip, and the confetti of a finished level.</summary>
internal static class EffectTemplates
{
    /// <summary>Registers the effects and hands them to the particle manager.</summary>
    public static void Register(Engine engine, ParticleManager particles)
    {
        particles.ConfettiParticle = engine.Templates.Register("Confetti", Confetti);
        particles.PaintDripEffect = engine.Templates.Register("PaintDrip", e => Effect(e, "PaintDrip", 14, 0.05f, 0.6f, 4f, 12f, 0.7f, down: true));
        particles.DropletParticle = engine.Templates.Register("Droplet", e => Effect(e, "Droplet", 18, 0.06f, 2.2f, 7f, 25f, 0.6f, child: true));
        particles.SplashParticle = engine.Templates.Register("Splash", e => Effect(e, "Splash", 36, 0.08f, 2.8f, 8f, 40f, 0.55f));
    }

    private static GameObject Effect(Engine e, string name, int count, float size, float speed, float gravity, float cone, float life, bool down = false, bool child = false)
    {
        var root = e.Create(name);
        var host = root;
        if (child)
        {
            host = e.Create(name + " Burst", root.transform);
        }
        var ps = host.AddComponent<ParticleSystem>(p =>
        {
            p.burstCount = count;
            p.startSize = size;
            // Speeds range from half the given value up to it, so a droplet with speed 2.2 starts
            // between 1.1 and 2.2.
            p.startSpeedMin = speed * 0.5f;
            p.startSpeedMax = speed;
            p.gravity = gravity;
            p.coneAngle = cone;
            p.startLifetime = life;
            p.texture = UISprites.SoftDot(32).texture;
            // Fixed per effect, as it depends only on the length of the name: "Splash" gives 6 *
            // 7919 = 47514. Names of equal length would share a seed.
            p.seed = name.Length * 7919;
        });
        // Turns the burst upside down and lowers it by 45% of the egg's height. Without the child
        // flag host is the root, so the template's own transform is changed.
        if (down)
        {
            host.transform.localRotation = Rotation.Euler(180, 0, 0);
            host.transform.localPosition = new Vector3(0, -EggHeight * 0.45f, 0);
        }
        root.AddComponent<ParticlePlayer>(pp => pp.lifeTime = 5f);
        // True only with the child flag; otherwise the burst's system is already on the root and a
        // second one must not be added.
        if (root != host)
        {
            // The player plays from its own system; the burst lives on the child.
            root.AddComponent<ParticleSystem>(p => p.burstCount = 0);
        }
        return root;
    }

    // Four bursts of paper in the paint colours, thrown up and out; the effect is turned −90° about x when placed.
    private static GameObject Confetti(Engine e)
    {
        var root = e.Create("Confetti");
        root.AddComponent<ParticleSystem>(p => p.burstCount = 0);
        BucketColor[] colours = [BucketColor.Yellow, BucketColor.Pink, BucketColor.Cyan, BucketColor.Green, BucketColor.Purple];
        for (int i = 0; i < colours.Length; i++)
        {
            var burst = e.Create("Confetti " + colours[i], root.transform);
            // Cancels the -90° given on placing, so the bursts end up unturned.
            burst.transform.localRotation = Rotation.Euler(90, 0, 0);
            var c = (Color)PaintColors.Of(colours[i]);
            burst.AddComponent<ParticleSystem>(p =>
            {
                p.burstCount = 26;
                p.startSize = 0.14f;
                p.startSpeedMin = 3.5f;
                p.startSpeedMax = 6.5f;
                p.gravity = 5f;
                p.coneAngle = 38f;
                p.startLifetime = 1.8f;
                p.startColor = c;
                // Alpha 0 lets the paper fade out by the end of its life instead of vanishing at
                // once.
                p.endColor = new Color(1, 1, 1, 0);
                p.sizeOverLifetime = new Vector2(1, 0.6f);
                p.texture = UISprites.SoftDot(32).texture;
                // Gives each burst its own pattern, with seeds 101, 138, 175, 212 and 249. The
                // loop variable is shared by the lambdas, so this relies on the callback running
                // inside the loop; afterwards i would be 5 for every burst.
                p.seed = 101 + i * 37;
            });
        }
        // Longer than the 1.8 a piece of confetti lives.
        root.AddComponent<ParticlePlayer>(pp => pp.lifeTime = 5f);
        return root;
    }
}
