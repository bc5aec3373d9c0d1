/*
 * Ties each component name to a type and each field name to a getter and setter; the quoted names
 * are keys of their own, so renaming a C# member must leave them as they are, "Obtacle" included.
 */
using Encore.Engine.Assets.Serialization;

namespace Encore.Client.Rooms.MiniGame;

/// <summary>The fruit-merge game's components as its packed scene stores them.</summary>
internal static class MiniGameKinds
{
    public static void Register()
    {
        // A null list is replaced by an empty one, but a single reference is stored as it comes
        // and may be null: the "!" in its getter checks nothing at run time.
        ComponentKinds.Register<WatermelonGameController>("WatermelonGameController", f => f
            .Add("fruitTemplates", c => c.fruitTemplates, (c, v) => c.fruitTemplates = v ?? new())
            .Add("mergeEffects", c => c.mergeEffects, (c, v) => c.mergeEffects = v ?? [])
            .Add("sprites", c => c.sprites, (c, v) => c.sprites = v ?? [])
            .Add("physicsMaterial2D", c => c.physicsMaterial2D!, (c, v) => c.physicsMaterial2D = v)
            .Add("Obtacle", c => c.Obtacle!, (c, v) => c.Obtacle = v)
            .Add("Warnobj", c => c.Warnobj!, (c, v) => c.Warnobj = v)
            .Add("Overobj", c => c.Overobj!, (c, v) => c.Overobj = v)
            .Add("warningLineTemplate", c => c.warningLineTemplate!, (c, v) => c.warningLineTemplate = v));
        ComponentKinds.Register<WatermelonItem>("WatermelonItem", f => f.Add("mark", c => c.Mark, (c, v) => c.Mark = v));
        // Registered by name alone, with no fields listed, as are the next two kinds.
        ComponentKinds.Register<WarnLine>("WarnLine");
        ComponentKinds.Register<OverLine>("OverLine");
        ComponentKinds.Register<MiniGameView>("MiniGameView");
        // Only the duration is listed; MergeBurst sets its age and base scale itself, in OnEnable
        // and Awake.
        ComponentKinds.Register<MergeBurst>("MergeBurst", f => f.Add("seconds", c => c.Seconds, (c, v) => c.Seconds = v));
    }
}
