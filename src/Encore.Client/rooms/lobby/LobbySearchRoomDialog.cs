/*
 * Reads a room number and has the lobby panel filter its grid, or restores the whole grid. The
 * panel must be handed over through SetLobbyPanel first, since both actions go through it. Either
 * one closes the dialog, while unreadable input leaves it open for another try.
 */
using System.Globalization;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;

namespace Encore;

/// <summary>The search dialog: a room number shows only that room; "show all" brings the whole grid back.</summary>
public sealed class LobbySearchRoomDialog : UIDialog
{
    public const string EmptyBox = "输入搜索房间号";

    /// <summary>The dialog's four controls.</summary>
    public record struct SearchRoomUI(ButtonPointer? Buton_Close, Button? Buton_Search, Button? Button_Search_ALL, InputField? SearchInputField);

    private SearchRoomUI mSearchRoomUI;
    private UILobbyPanel? mLobbyPanel;

    protected override void InitUIComponent()
    {
        mSearchRoomUI = new SearchRoomUI(
            _GetComponent<ButtonPointer>("SearchRoomDialogBG/PanelOther/ButtonClose"),
            _GetComponent<Button>("SearchRoomDialogBG/Button_Search"),
            _GetComponent<Button>("SearchRoomDialogBG/Button_Search_ALL"),
            _GetComponent<InputField>("SearchRoomDialogBG/PanelOther/_SearchInputField"));
        // Visibility rests on the active flag here, not on scale: the node is kept at full size
        // and starts inactive.
        Node.LocalScale = System.Numerics.Vector3.One;
        Node.SetActive(false);
    }

    protected override void RegisterUIEvent()
    {
        if (mSearchRoomUI.Buton_Close is { } close) close.OnButtonPointerClick += OnClick_CloseBtn;
        mSearchRoomUI.Buton_Search?.OnClick.AddListener(ButtonSearchRoom);
        mSearchRoomUI.Button_Search_ALL?.OnClick.AddListener(ShowAllRoom);
    }

    protected override void UnRegisterUIEvent()
    {
        // The same named methods are passed as when registering, which is what lets the handlers
        // be found and removed.
        if (mSearchRoomUI.Buton_Close is { } close) close.OnButtonPointerClick -= OnClick_CloseBtn;
        mSearchRoomUI.Buton_Search?.OnClick.RemoveListener(ButtonSearchRoom);
        mSearchRoomUI.Button_Search_ALL?.OnClick.RemoveListener(ShowAllRoom);
    }

    public void SetLobbyPanel(UILobbyPanel panel) => mLobbyPanel = panel;

    public void ButtonSearchRoom()
    {
        string typed = mSearchRoomUI.SearchInputField?.Content ?? "";
        // Empty text, letters or a number beyond int, such as 3000000000, fail and bring up the
        // box. Surrounding spaces are accepted, so " 42 " searches for 42. A missing input field
        // counts as empty text.
        if (!int.TryParse(typed, NumberStyles.Integer, CultureInfo.InvariantCulture, out int roomId))
        {
            MessageBox.Show(LocalizationString.GetLocalizationString(EmptyBox));
            return;
        }
        mLobbyPanel?.UpdateSearchRoomUIList(roomId);
        Hide();
    }

    public void ShowAllRoom()
    {
        mLobbyPanel?.ShowAllRoom();
        Hide();
    }

    public void OnClick_CloseBtn(PointerEventData? e) => Hide();
}
