using System.Globalization;
using System.Numerics;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Message;
using protocol;
using Tasks = protocol.ProtoclTask.SendCallback;

namespace Encore;

/// <summary>
/// One growth task row: its first reward, name, target text, progress with a bar, and by the task's state the go-to
/// button, the claim button or the claimed mark.
/// </summary>
public sealed class TaskGrowthItem : UIDialog
{
    public const float BarWidth = 550, BarHeight = 11;

    private Text? m_Text_ItemNumber, m_Text_Title, m_Text_Description, m_Text_Number;
    private Image? m_Image_Quility, m_Image_Icon, m_Image_ProgressValue;
    private ButtonPointer? m_Button_GetRewaed, m_Button_Goto;
    private Encore.Engine.Nodes.Node? m_Complete;

    public Config.ItemtaskTarget.Data? m_CurrnetData { get; private set; }

    protected override void InitUIComponent()
    {
        m_Text_ItemNumber = _GetComponent<Text>("_Text_ItemNumber");
        m_Text_Title = _GetComponent<Text>("_Text_Title");
        m_Text_Description = _GetComponent<Text>("_Text_Description");
        m_Text_Number = _GetComponent<Text>("_Text_Number");
        m_Image_Quility = _GetComponent<Image>("_Image_Quility");
        m_Image_Icon = _GetComponent<Image>("_Image_Icon");
        m_Image_ProgressValue = _GetComponent<Image>("_Image_Progress/_Image_ProgressValue");
        m_Button_GetRewaed = _GetComponent<ButtonPointer>("_Button_GetRewaed");
        m_Button_Goto = _GetComponent<ButtonPointer>("_Button_Goto");
        m_Complete = Node.Find("_Complete");
    }

    protected override void RegisterUIEvent()
    {
        m_Button_GetRewaed!.OnButtonPointerClick += RequestGetReward;
        m_Button_Goto!.OnButtonPointerClick += GotoTarget;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_Button_GetRewaed is not null) m_Button_GetRewaed.OnButtonPointerClick -= RequestGetReward;
        if (m_Button_Goto is not null) m_Button_Goto.OnButtonPointerClick -= GotoTarget;
    }

    public async Task InitItem(Config.ItemtaskTarget.Data task)
    {
        m_CurrnetData = task;
        var rewards = Tasks.RewardsFor(task.awardShow1, task.awardShow2);
        Fill(task, m_Text_Title, m_Text_Description);
        var record = Tasks.Quest(task.id);
        int target = Tasks.GetTaskTargetInt(task.targetType, task.targetTypeValue);
        ShowProgress(m_Text_Number, record, target, (cur, t) => ShowProgress(cur, t));
        RefreshButtonState(record);
        if (rewards is [var first, ..])
            await PublicTools.InitBaseItemAsync(m_Image_Icon, m_Image_Quility, m_Text_ItemNumber, first, false);
    }

    /// <summary>A row's title (the name, as stored) and description (localised, its placeholders filled); a missing row keeps the texts.</summary>
    internal static void Fill(Config.ItemtaskTarget.Data task, Text? title, Text? description)
    {
        if (Tasks.Language(task.nameId) is { } name && title is not null) title.Content = name;
        if (Tasks.Describe(task.descriptionId, task.targetType, task.targetTypeValue) is { } text && description is not null) description.Content = text;
    }

    /// <summary>"progress/target", the record's progress cut down to the target and written back; "0/target" without a record.</summary>
    internal static void ShowProgress(Text? number, QuestInfo? record, int target, Action<int, int> bar)
    {
        int progress = 0;
        if (record is not null)
        {
            record.Progress = Math.Min(record.Progress, target);
            progress = record.Progress;
        }
        if (number is not null) number.Content = progress.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);
        bar(progress, target);
    }

    /// <summary>The bar is full at the target, else the ratio rounded to two decimals of its width.</summary>
    public void ShowProgress(int cur, int target) => SetBar(m_Image_ProgressValue, cur, target, BarWidth, BarHeight);

    internal static void SetBar(Image? bar, int cur, int target, float width, float height)
    {
        if (bar?.Node.GetComponent<RectTransform>() is not { } rect) return;
        float ratio = cur >= target ? 1f : (float)Math.Round((double)cur / target, 2, MidpointRounding.ToEven);
        rect.SizeDelta = new Vector2(width * ratio, height);
    }

    public void RefreshButtonState(QuestInfo? record) => ButtonsFor(record, m_CurrnetData?.getPath ?? 0, m_Button_GetRewaed, m_Button_Goto, m_Complete);

    /// <summary>None: go; claimed: the mark; claimable: claim; running: go when its jump leads to a function.</summary>
    internal static void ButtonsFor(QuestInfo? record, int getPath, ButtonPointer? claim, ButtonPointer? go, Encore.Engine.Nodes.Node? complete)
    {
        claim?.Node.SetActive(false);
        go?.Node.SetActive(false);
        complete?.SetActive(false);
        switch (record?.State)
        {
            case null: go?.Node.SetActive(true); break;
            case 3: complete?.SetActive(true); break;
            case 2: claim?.Node.SetActive(true); break;
            case 1: go?.Node.SetActive(JumpFunction(getPath) != PublicStruct.FunctionType.eNone); break;
        }
    }

    /// <summary>The function the jump row leads to; none without the row.</summary>
    internal static PublicStruct.FunctionType JumpFunction(int getPath) =>
        ItemDataManager.InstanceOrNull?.ItemJumpPathData.DataList.FirstOrDefault(j => j.id == getPath) is { } row ? (PublicStruct.FunctionType)(byte)row.functionId : PublicStruct.FunctionType.eNone;

    public void RequestGetReward(PointerEventData? e)
    {
        if (m_CurrnetData is { } task) ProtoclTask.ReceiveRequest.C2SGetQuestReward(task.id);
    }

    public void GotoTarget(PointerEventData? e)
    {
        if (m_CurrnetData is { } task) _ = Goto(task.getPath);
    }

    /// <summary>Opens the task's feature with the task window to come back to; in the lobby room, as the room allows.</summary>
    internal static async Task Goto(int getPath)
    {
        if (ItemDataManager.InstanceOrNull?.ItemJumpPathData.DataList.FirstOrDefault(j => j.id == getPath) is not { } row) return;
        var function = (PublicStruct.FunctionType)(byte)row.functionId;
        bool lobby = UIWaitRoomPanel.IsLobbyFunction;
        if (lobby && function == PublicStruct.FunctionType.eLobby)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("您已经在大厅中"));
            return;
        }
        FunctionJumpPanel.JumpToTarget(function, E_UItype.Task);
        if (!lobby) return;
        if (function != PublicStruct.FunctionType.eChat && UIManager.Instance?.GetUIPanel<UITaskPanel>(E_UItype.Task) is { } pending) (await pending)?.Hide();
        if (function == PublicStruct.FunctionType.ePlot && UIManager.Instance is { } ui)
        {
            UIWaitRoomPanel.IsTaskJump = true;
            ProtoclLobbyWaitRoom.ReceiveRequest.C2S_SyncOpenFunction(0);
            ui.ClearPushPanel();
            (await ui.GetUIPanel<UIWaitRoomPanel>(E_UItype.LobbyWaitRoom))?.JumpOutWaitPanel();
        }
    }
}
