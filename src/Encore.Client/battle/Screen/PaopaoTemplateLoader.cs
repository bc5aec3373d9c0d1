using Encore.Engine;
using Encore.Engine.Nodes;

namespace Encore.Client.Battle;

/// <summary>
/// Loads a battle screen's note, tip and effect templates from their bundles: each note template gets its note
/// component and stays switched off, and the pools are filled so a dance spawns without building objects.
/// </summary>
public static class PaopaoTemplateLoader
{
    /// <summary>Copies of each note made up front: more than a hard map has on the screen at once.</summary>
    public const int NotesPooled = 24;

    public sealed record Templates(PaopaoTouchNode Notes, PaopaoTouchTips Tips, PaopaoTouchEffect Effects);

    /// <summary>The templates by <paramref name="load"/> (an asset path to a template); null, logged, when one is missing.</summary>
    public static async Task<Templates?> Load(Func<string, Task<Node?>> load)
    {
        var hit = await Note<UIPaopaoTouchNode>(load, PaopaoTemplateNames.Tap);
        var hold = await Note<UIPaopaoHoldNode>(load, PaopaoTemplateNames.Hold);
        var slider = await Note<UIPaopaoSliderNode>(load, PaopaoTemplateNames.Slider);
        var tips = await load(PaopaoTemplateNames.Tips);
        var effects = await load(PaopaoTemplateNames.Effects);
        if (hit is null || hold is null || slider is null || tips is null || effects is null)
        {
            Log.Error("the battle's note templates are missing");
            return null;
        }
        if (Child(tips, "PERFECT") is not { } perfect || Child(tips, "GOOD") is not { } good
            || Child(tips, "BAD") is not { } bad || Child(tips, "MISS") is not { } miss)
        {
            Log.Error(PaopaoTemplateNames.Tips + " needs the tips PERFECT, GOOD, BAD and MISS");
            return null;
        }
        var result = new Templates(
            new PaopaoTouchNode(hit, hold, slider),
            new PaopaoTouchTips(perfect, good, bad, miss),
            new PaopaoTouchEffect(Child(effects, "Hit"), Child(effects, "Slider"), Child(effects, "Hold"),
                Child(effects, "ShowTime"), Child(effects, "GameProgressStar"), Child(effects, "CountDown")));
        Prefill(result);
        return result;
    }

    private static async Task<Node?> Note<T>(Func<string, Task<Node?>> load, string path) where T : UIPaopaoTouchNodeBase, new()
    {
        if (await load(path) is not { } template) return null;
        template.GetOrAddComponent<T>();
        template.SetActive(false);
        return template;
    }

    private static Node? Child(Node parent, string name) => parent.Find(name);

    private static void Prefill(Templates t)
    {
        foreach (var note in new[] { t.Notes.Hit, t.Notes.Hold, t.Notes.Slider }) ObjectPoolManager.New(note, NotesPooled, false);
        foreach (var tip in new[] { t.Tips.PERFECT, t.Tips.GOOD, t.Tips.BAD, t.Tips.MISS }) ObjectPoolManager.New(tip, 8, false);
        if (t.Effects.Hit is { } hit) ObjectPoolManager.New(hit, 12, false);
        if (t.Effects.Slider is { } slider) ObjectPoolManager.New(slider, 4, false);
    }
}
