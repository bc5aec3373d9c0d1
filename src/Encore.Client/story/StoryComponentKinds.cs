/*
 * Ties the names under which a screen template stores its components to the classes that run the
 * story and the tutorial. Register hands the pairs to ComponentKinds in one pass and keeps no
 * state of its own.
 */
using Encore.Engine.Assets.Serialization;

namespace Encore;

/// <summary>The story's components that its screen template stores.</summary>
internal static class StoryComponentKinds
{
    public static void Register()
    {
        ComponentKinds.Register<UIPlotPanel>("UIPlotPanel");
        ComponentKinds.Register<PlotDialogMainSelect>("PlotDialogMainSelect");
        ComponentKinds.Register<PlotDialogMainSelectItem>("PlotDialogMainSelectItem");
        ComponentKinds.Register<DialogChapteSelectLevel>("DialogChapteSelectLevel");
        ComponentKinds.Register<PlotDialogChapterSelectInfo>("PlotDialogChapterSelectInfo");
        ComponentKinds.Register<ChapterSelectInfoItem>("ChapterSelectInfoItem");
        ComponentKinds.Register<PlotDialogChapterReward>("PlotDialogChapterReward");
        ComponentKinds.Register<PlotDialogChapterRewardItem>("PlotDialogChapterRewardItem");
        ComponentKinds.Register<PlotDialogNpcDialogue>("PlotDialogNpcDialogue");
        ComponentKinds.Register<PlotDialogButtonQuestionSelect>("PlotDialogButtonQuestionSelect");
        ComponentKinds.Register<PlotDialogSelectArtisDoll>("PlotDialogSelectArtisDoll");
        // This class and the next need the UI qualifier to resolve, yet they are registered under
        // the bare class name, so the name is the part that must match the template.
        ComponentKinds.Register<UI.PlotSelectTeamAritsCardItem>("PlotSelectTeamAritsCardItem");
        ComponentKinds.Register<UI.PlotSelectHelpAritsdItem>("PlotSelectHelpAritsdItem");
        ComponentKinds.Register<UIGuidePanel>("UIGuidePanel");
        ComponentKinds.Register<GuideDialogue>("GuideDialogue");
        ComponentKinds.Register<GuideTipsView>("GuideTipsView");
        // GuideIndex also passes a getter and a setter, which carry its index under the field name
        // "index"; the other kinds here register no fields.
        ComponentKinds.Register<GuideIndex>("GuideIndex", f => f.Add("index", c => c.index, (c, v) => c.index = v));
    }
}
