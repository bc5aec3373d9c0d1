using Encore.Engine;
using Encore.Engine.Nodes;
using Google.Protobuf;
using Message;

namespace Encore;

/// <summary>
/// Stands in for the story feature until it is built: it keeps the stage records and the chapter list, takes in the
/// stage list (107) and the battle result (114) and passes them on as <see cref="PlotMessageEvent"/>, sends the
/// story battle's requests, and switches the children of the stand-in story panel. The tutorial calls only log.
/// </summary>
public sealed class PlotHostStandIn : IPlotHost
{
    private readonly Dictionary<int, StoryCopy> _copies = new();

    /// <summary>The stand-in story panel whose children this host switches; none until it is built.</summary>
    public UIPlotPanelStandIn? Panel { get; set; }

    public int CurrentChapterID { get; set; } = 1;

    public int CurrentCopyID { get; set; }

    public int CurrentLevelScore { get; set; }

    public int ArtistPower { get; set; }

    public IDictionary<int, StoryCopy> CopyDic => _copies;

    public S2CGetChapterList ChapterList { get; } = new();

    public List<GuideStep> CurrentPageStepList { get; } = new();

    public event Action<MessageID, object>? PlotMessageEvent;

    public void ChangeDialog(E_PlotDialog kind) => Panel?.ChangeDialog(kind);

    public IPlotDialog? GetPlotDialog(E_PlotDialog kind) => Panel?.GetPlotDialog(kind);

    public E_PlotDialog CurrentDialog => Panel?.Current ?? E_PlotDialog.MainSelect;

    public void C2S_SyncScoreList(C2SSyncScore msg) => NetWorkManager.Instance?.SendMsg2(MessageID.C2SSyncScore, msg.ToByteArray());

    public void C2S_LeaveDanceRoom() => NetWorkManager.Instance?.SendMsg2(MessageID.C2SLeaveDanceRoom, new C2SLeaveDanceRoom().ToByteArray());

    public void C2S_GetCopyList(int chapterId) =>
        NetWorkManager.Instance?.SendMsg2(MessageID.C2SGetCopyList, new C2SGetCopyList { ChapterId = chapterId }.ToByteArray());

    public void SetLayer(Node target) => Log.Info("tutorial target " + target.Name);

    public void RemoveLayer() { }

    public void SetGuideIndex(int index) => Log.Info("tutorial step index " + index);

    public void SetNextGuideGroup()
    {
        if (Game.Instance?.GameGuideData is { } guide) guide.GuideGroupId++;
    }

    /// <summary>Registers the story's handlers; the network manager calls it in the story's slot.</summary>
    public static void RegisterSendMessage()
    {
        var events = NetWorkManager.Instance!.MessageEvent;
        events.AddFrameCallBack(MessageID.S2CGetCopyList, static (id, frame) => (PlotHost.Current as PlotHostStandIn)?.TakeCopyList(frame.Parse(S2CGetCopyList.Parser)), false);
        events.AddFrameCallBack(MessageID.S2CStoryDanceResult, static (id, frame) => (PlotHost.Current as PlotHostStandIn)?.TakeResult(frame.Parse(S2CStoryDanceResult.Parser)), false);
    }

    /// <summary>107: the chapter's stage records replace the stored ones.</summary>
    public void TakeCopyList(S2CGetCopyList list)
    {
        foreach (var copy in list.Copys) _copies[copy.CopyId] = copy;
        PlotMessageEvent?.Invoke(MessageID.S2CGetCopyList, list);
    }

    /// <summary>114: the stage's record replaces its listed entry, the next stage gets an empty one, then the listeners hear it.</summary>
    public void TakeResult(S2CStoryDanceResult result)
    {
        if (result.Copy is { } copy && _copies.ContainsKey(copy.CopyId)) _copies[copy.CopyId] = copy;
        if (result.NextCopyId != 0 && !_copies.ContainsKey(result.NextCopyId)) _copies[result.NextCopyId] = new StoryCopy { CopyId = result.NextCopyId };
        PlotMessageEvent?.Invoke(MessageID.S2CStoryDanceResult, result);
    }
}
