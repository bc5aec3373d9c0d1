using Encore.Engine.Nodes;
using Message;

namespace Encore;

/// <summary>The story panel's child dialogs, by kind.</summary>
public enum E_PlotDialog
{
    MainSelect = 0,
    NpcDialogue = 1,
    SelectZidezDoll = 2,
    SelectLevel = 3,
    Battle = 4,
    Settlement = 5,
    SettlementReward = 6,
}

/// <summary>A child dialog of the story panel.</summary>
public interface IPlotDialog
{
    E_PlotDialog DialogType { get; }
}

/// <summary>One step of the tutorial's current screen.</summary>
public sealed class GuideStep
{
    public int step;
    public bool isDone;
}

/// <summary>
/// What the story battle and its results reach in the story feature: the panel that holds them and switches its
/// children, the stage being played, the stored stage records and chapter list, the chosen team's power, the story's
/// senders and its message event, and the tutorial's highlight and step calls.
/// </summary>
public interface IPlotHost
{
    /// <summary>Shows that child, hides every other one and records it as the current child.</summary>
    void ChangeDialog(E_PlotDialog kind);

    IPlotDialog? GetPlotDialog(E_PlotDialog kind);

    /// <summary>The child the panel last switched to.</summary>
    E_PlotDialog CurrentDialog { get; }

    int CurrentChapterID { get; }

    int CurrentCopyID { get; }

    /// <summary>The stage's score before this battle.</summary>
    int CurrentLevelScore { get; }

    /// <summary>The chosen story team's total power.</summary>
    int ArtistPower { get; }

    /// <summary>The stage records by copy id; the result's record has replaced its entry before the event is raised.</summary>
    IDictionary<int, StoryCopy> CopyDic { get; }

    /// <summary>The last chapter list.</summary>
    S2CGetChapterList ChapterList { get; }

    /// <summary>The story's messages, parsed, after the story state has taken them in.</summary>
    event Action<MessageID, object>? PlotMessageEvent;

    /// <summary>64, without the overlay.</summary>
    void C2S_SyncScoreList(C2SSyncScore msg);

    /// <summary>68, without the overlay.</summary>
    void C2S_LeaveDanceRoom();

    /// <summary>106, without the overlay.</summary>
    void C2S_GetCopyList(int chapterId);

    /// <summary>The steps of the tutorial's current screen.</summary>
    List<GuideStep> CurrentPageStepList { get; }

    /// <summary>Highlights an object as the tutorial's target.</summary>
    void SetLayer(Node target);

    void RemoveLayer();

    /// <summary>Moves the tutorial to a step of its group and runs it now.</summary>
    void SetGuideIndex(int index);

    void SetNextGuideGroup();
}

/// <summary>
/// The story host of this runtime: the story panel and the story state behind <see cref="IPlotHost"/>, and the
/// tutorial's layer for its calls.
/// </summary>
public static class PlotHost
{
    private static readonly PerRuntime<IPlotHost> s_current = new(static () => new StoryPlotHost());

    public static IPlotHost Current { get => s_current.Value!; set => s_current.Value = value; }
}

/// <summary>The story as the battle sees it: <see cref="UIPlotPanel"/>, <see cref="protocol.protocolPlot"/> and <see cref="GuideTips"/>.</summary>
public sealed class StoryPlotHost : IPlotHost
{
    private static UIPlotPanel? Panel => UIPlotPanel.Current;

    public void ChangeDialog(E_PlotDialog kind) => Panel?.ChangeDialog(kind);

    public IPlotDialog? GetPlotDialog(E_PlotDialog kind) => Panel?.GetPlotDialog(kind);

    public E_PlotDialog CurrentDialog => Panel?.PlotChildUI ?? E_PlotDialog.MainSelect;

    public int CurrentChapterID => UIPlotPanel.CurrentChapterID;

    public int CurrentCopyID => UIPlotPanel.CurrentCopyID;

    public int CurrentLevelScore => UIPlotPanel.CurrentLevelScore;

    public int ArtistPower => PlotDialogSelectArtisDoll.ArtistPower;

    public IDictionary<int, StoryCopy> CopyDic => protocol.protocolPlot.SendCallback.CopyDic;

    public S2CGetChapterList ChapterList => protocol.protocolPlot.SendCallback.ChapterList ?? new S2CGetChapterList();

    public event Action<MessageID, object>? PlotMessageEvent
    {
        add => protocol.protocolPlot.SendCallback.PlotMessageEvent += value;
        remove => protocol.protocolPlot.SendCallback.PlotMessageEvent -= value;
    }

    public void C2S_SyncScoreList(C2SSyncScore msg) => protocol.protocolPlot.ReceiveRequest.C2S_SyncScoreList(msg);

    public void C2S_LeaveDanceRoom() => protocol.protocolPlot.ReceiveRequest.C2S_LeaveDanceRoom();

    public void C2S_GetCopyList(int chapterId) => protocol.protocolPlot.ReceiveRequest.C2S_GetCopyList(chapterId);

    public List<GuideStep> CurrentPageStepList => GuideTips.Instance.currentPageStepList;

    public void SetLayer(Node target) => GuideTips.Instance.SetLayer(target, false);

    public void RemoveLayer() => GuideTips.Instance.RemoveLayer(false);

    public void SetGuideIndex(int index) => GuideTips.Instance.SetGuideIndex(index, true);

    public void SetNextGuideGroup() => GuideTips.Instance.SetNextGuideGroup();
}
