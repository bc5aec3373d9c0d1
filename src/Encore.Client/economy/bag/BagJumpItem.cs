using Encore.Engine;
using Encore.Engine.Ui.Events;
using protocol;

namespace Encore;

/// <summary>One access path ("where to get it"): its label, and a jump to the function's screen that returns to <see cref="uItype"/>.</summary>
public sealed class BagJumpItem : UIDialog
{
    private ButtonPointer? _Button_Jump;
    private Engine.Ui.Text? _Target_Text;

    public int m_JumpTarget { get; private set; }

    /// <summary>The screen the jump returns to (the bag from the bag's tips, the artists from the item detail popup).</summary>
    public E_UItype uItype { get; set; } = E_UItype.Bag;

    public string Label => _Target_Text?.Content ?? "";

    protected override void InitUIComponent()
    {
        _Button_Jump = Node.Find("_Button_Jump")?.GetComponent<ButtonPointer>();
        _Target_Text = Node.Find("_Button_Jump/_Target_Text")?.GetComponent<Engine.Ui.Text>();
    }

    protected override void RegisterUIEvent()
    {
        if (_Button_Jump is not null) _Button_Jump.OnButtonPointerClick += OnClickJumpBtn;
    }

    protected override void UnRegisterUIEvent()
    {
        if (_Button_Jump is not null) _Button_Jump.OnButtonPointerClick -= OnClickJumpBtn;
    }

    public void InitItem(int labelId, int jumpId)
    {
        EnsureCreated();
        Log.Info("name ==" + labelId);
        m_JumpTarget = jumpId;
        if (PublicTools.GetUICommpentText(labelId) is { } text && _Target_Text is not null)
        {
            _Target_Text.Content = text;
            Log.Info("curentLanguage.text ==" + text);
        }
    }

    public void OnClickJumpBtn(PointerEventData eventData) => Jump();

    /// <summary>Hides the item detail popup and opens the path's function; from the room hall the bag steps aside as the jump needs.</summary>
    public void Jump()
    {
        ItemDetailPanel.Instance?.Hide();
        if (ItemDataManager.InstanceOrNull?.ItemJumpPathData.DataList.FirstOrDefault(r => r.id == m_JumpTarget) is not { } row) return;
        var function = (PublicStruct.FunctionType)row.functionId;
        bool inHall = UIWaitRoomPanel.IsLobbyFunction;
        if (!(function == PublicStruct.FunctionType.eLobby && inHall)) FunctionJumpPanel.JumpToTarget(function, uItype);
        if (!inHall) return;
        if (function != PublicStruct.FunctionType.eChat) UIManager.Instance?.HideUIPanel(E_UItype.Bag);
        if (function == PublicStruct.FunctionType.ePlot)
        {
            UIWaitRoomPanel.IsBagJump = true;
            ProtoclLobbyWaitRoom.ReceiveRequest.C2S_SyncOpenFunction(0);
            UIManager.Instance?.ClearPushPanel();
            _ = LeaveRoom();
        }
        else if (function == PublicStruct.FunctionType.eLobby)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("您已经在大厅中"));
        }
    }

    private static async Task LeaveRoom()
    {
        if (UIManager.Instance is not { } ui) return;
        var room = await ui.GetUIPanel<UIWaitRoomPanel>(E_UItype.LobbyWaitRoom);
        room?.JumpOutWaitPanel();
    }
}
