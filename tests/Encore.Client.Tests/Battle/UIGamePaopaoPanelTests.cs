/*
 * Checks that a judged note leaves the stand-alone note panel and that its tip shows at the judged
 * place, then goes back to its pool.
 */
using System.Numerics;
using Encore.Client.Battle;
using Encore.Content;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Client.Tests.Battle;

public class UIGamePaopaoPanelTests
{
    [Fact]
    public void AJudgedNoteLeavesThePanelAndItsTipShowsForAMoment()
    {
        using var rt = new TestRuntime();
        rt.Runtime.MakeCurrent();
        ObjectPoolManager.Init();
        var panel = Node.Instantiate(PaopaoTemplates.GamePaopaoPanel(Theme.Default)).GetComponent<UIGamePaopaoPanel>()!;
        rt.Runtime.Scenes.ActiveScene.AddRoot(panel.Node);
        panel.Show();
        // The note is put into the list by hand, so the test needs no template for making notes.
        var note = Node.Create("note").AddComponent<UIPaopaoTouchNode>();
        panel.m_NodeList.Add(note);
        panel.OnNodeTypeEvent(new OSU.Define.OsuNodeObject { HitType = OSU.Define.HitObjectType.Hit }, Vector3.Zero, 0f);
        panel.OnToucDownStateEvent(E_TouchResult.GOOD, new Vector3(30, 40, 0), note);
        Assert.Empty(panel.m_NodeList);
        // An instantiated tip carries "(Clone)" in its name, which tells it from the template;
        // Single also fails if two tips were made.
        var tip = panel.Node.Children.Single(c => c.Name.StartsWith("GOOD(Clone)", StringComparison.Ordinal));
        Assert.True(tip.ActiveSelf);
        Assert.Equal(new Vector3(30, 40, 0), tip.LocalPosition);
        rt.StepUntil(() => !tip.ActiveSelf, 30, "the tip goes back to its pool");
        Assert.Equal(E_UItype.GamePaopao, panel.UIType);
    }
}
