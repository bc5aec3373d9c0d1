/*
 * Yields each effect as a name paired with a one-node template, whose particle emitter is
 * configured by a callback passed to the shared helper.
 */
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Particles;
using Encore.Engine.Rendering;

namespace Encore.Content.Dolls;

/// <summary>The effects of "effect/effect": the screen-tap burst and the sparkles fashion pieces carry.</summary>
public static class DollEffects
{
    public const string ClickScreen = "ef_ui_clickscreen01";

    /// <summary>
    /// Templates are built lazily during enumeration, so enumerating twice creates separate nodes;
    /// keep the results if the same ones are needed again.
    /// </summary>
    public static IEnumerable<(string Name, Node Template)> All()
    {
        yield return (ClickScreen, Effect(ClickScreen, e =>
        {
            // With a zero rate, the burst of 14 at time 0 is the only emission.
            e.Looping = false; e.Duration = 0.6f; e.RateOverTime = 0; e.Bursts.Add(new ParticleBurst(0, 14));
            // At 90 units a second for 0.5 seconds, a particle travels about 45 units.
            e.StartLifetime = 0.5f; e.StartSpeed = 90f; e.StartSize = 14f; e.Shape = EmitterShape.Sphere; e.ShapeRadius = 4f;
            e.StartColor = Color.FromRgb(0xFFD45C);
            // The last key repeats the middle pink with zero alpha, so the second half only fades.
            e.ColorOverLifetime.AddRange([new ColorKey(0, Color.FromRgb(0xFFF1B0)), new ColorKey(0.5f, Color.FromRgb(0xFF5FA2)), new ColorKey(1, new Color(1, 0.37f, 0.64f, 0))]);
        }));
        yield return (DollWardrobe.WingEffect, Effect(DollWardrobe.WingEffect, e =>
        {
            // Six a second living 1.6 seconds keeps roughly ten alive.
            e.RateOverTime = 6; e.StartLifetime = 1.6f; e.StartSpeed = 0.15f; e.StartSize = 0.035f; e.GravityModifier = 0.05f;
            e.Shape = EmitterShape.Sphere; e.ShapeRadius = 0.25f; e.StartColor = new Color(1, 1, 1, 0.9f);
            e.ColorOverLifetime.AddRange([new ColorKey(0, new Color(1, 1, 1, 0.9f)), new ColorKey(1, new Color(0.8f, 0.85f, 1, 0))]);
        }));
        yield return (DollWardrobe.StarEffect, Effect(DollWardrobe.StarEffect, e =>
        {
            // Ten a second living 1.2 seconds keeps about twelve alive.
            e.RateOverTime = 10; e.StartLifetime = 1.2f; e.StartSpeed = 0.25f; e.StartSize = 0.03f;
            e.Shape = EmitterShape.Sphere; e.ShapeRadius = 0.3f; e.StartColor = Color.FromRgb(0xFFE680);
            e.ColorOverLifetime.AddRange([new ColorKey(0, Color.FromRgb(0xFFF6C0)), new ColorKey(1, new Color(1, 0.6f, 0.9f, 0))]);
        }));
    }

    private static Node Effect(string name, Action<ParticleEmitter> setUp)
    {
        var node = Tree.Node(name);
        setUp(node.AddComponent<ParticleEmitter>());
        return node;
    }
}
