using Encore.EndToEnd.Tests.Net;

namespace Encore.EndToEnd.Tests.Story;

/// <summary>The tutorial panel as a player meets it: its dialogue tapped through, its lifted target and tip read.</summary>
internal static class Tutorial
{
    public const string Panel = HeadlessClient.PanelRoot + "GuidePanel(Clone)/";
    public const string Dialogue = Panel + "GuideDialogue/";
    public const string Pointer = Panel + "GuideTips/Guide_Tip_3/";

    private static bool Shown(HeadlessClient c, string path) => c.Read(() =>
    {
        try { return c.Driver.Find(path).ActiveInHierarchy; }
        catch (InvalidOperationException) { return false; }
    });

    /// <summary>Taps the tutorial dialogue through to its end; the lines it showed ("name: text"), in order.</summary>
    public static async Task<List<string>> ThroughTheDialogue(HeadlessClient c)
    {
        await c.StepUntil(() => Shown(c, Dialogue.TrimEnd('/')), "the tutorial dialogue", seconds: 30);
        var lines = new List<string>();
        for (int i = 0; i < 40 && Shown(c, Dialogue.TrimEnd('/')); i++)
        {
            await c.StepUntil(() => c.Read(() => UIManager.Instance?.WaitUIMask is not { WaitUIShow: true }), "the line loaded");
            // The line types for a second and taps are locked as long after each advance.
            c.Rt.Step(45);
            if (!Shown(c, Dialogue.TrimEnd('/'))) break;
            bool narration = Shown(c, Dialogue + "SceneDialogue");
            string text = c.Read(() => c.Driver.TextOf(Dialogue + (narration ? "SceneDialogue/_Text_SceneDialogueText" : "TextDialogue/_Text_DialogueText")));
            lines.Add(narration ? text : c.Read(() => c.Driver.TextOf(Dialogue + "TextDialogue/_Text_Name")) + ": " + text);
            await c.Press(Dialogue + (narration ? "SceneDialogue" : "TextDialogue/_Button_Next"));
        }
        Assert.False(Shown(c, Dialogue.TrimEnd('/')), "the dialogue ended");
        return lines;
    }

    /// <summary>Waits until the control named <paramref name="name"/> is lifted above the dimming and can be pressed there.</summary>
    public static Task Lifted(HeadlessClient c, string name, int seconds = 30) =>
        c.StepUntil(() => c.Read(() => GuideTips.Instance.Target is { } t && t.Name == name && t.Parent?.Name == "_Guide_Parent"
            && c.Driver.IsReachable(t.Path)), "the lifted " + name, seconds);

    /// <summary>The text of the pointer's tip box.</summary>
    public static string TipText(HeadlessClient c) => c.Read(() => c.Driver.TextOf(Pointer + "_Image_Tips/_Text_Tips"));

    /// <summary>Waits for the lifted control and presses it there, above the dimming.</summary>
    public static async Task PressLifted(HeadlessClient c, string name, int seconds = 30)
    {
        await Lifted(c, name, seconds);
        // The tip settles after the lift; a press before that is taken as the step's own.
        c.Rt.Step(20);
        await c.Press(c.Read(() => GuideTips.Instance.Target!.Path));
    }
}
