using System.Globalization;
using System.Numerics;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Message;
using Hall = protocol.ProtoclLobbyRoom.SendCallback;
using Requests = protocol.ProtoclLobbyRoom.ReceiveRequest;

namespace Encore;

/// <summary>
/// One room of the lobby's grid: number, mode, name, lock, a mark per taken dance seat and, while the room dances,
/// a badge and a turning mode picture. A click enters the room (or asks for its password) unless it is full or dancing.
/// </summary>
public sealed class LobbyRoomItem : UIDialog
{
    public const float TurnDegreesPerSecond = 25f;
    public const string FullTip = "房间人已满,请重新选择";
    public const string DancingTip = "房间跳舞已开始,请重新选择";
    public const string FullBox = "房间人满";

    private UILobbyPanel? m_LobbyPanel;
    private LeisureRoomBriefInfo? m_RoomInfo;
    private Text? mText_RoomID, mText_ModeName, mText_RoomName;
    private Image? mImage_RoomLock;
    private Node? mImage_RoomMode, mRoomItemEffect, _Image_fangjian;
    private readonly Node?[] mPlayerNum = new Node?[4];
    private ButtonPointer? mButtonPoint_Select;
    private bool _showPlay;

    /// <summary>All eight seats are taken or locked, as the last seat push said.</summary>
    public bool RoomFull { get; set; }

    public bool RoomLock
    {
        get => mImage_RoomLock?.Enabled ?? false;
        set { if (mImage_RoomLock is { } image) image.Enabled = value; }
    }

    /// <summary>The room dances: the badge shows and the mode picture turns.</summary>
    public bool ShowPlay
    {
        set
        {
            _showPlay = value;
            _Image_fangjian?.SetActive(value);
            if (!value && mImage_RoomMode is { } mode) mode.LocalEulerAngles = Vector3.Zero;
        }
    }

    public bool Playing => _showPlay;

    protected override void InitUIComponent()
    {
        mText_RoomID = _GetComponent<Text>("Text_RoomID");
        mImage_RoomLock = _GetComponent<Image>("Image_RoomLock");
        mImage_RoomMode = Node.Find("Image_RoomMode");
        mText_ModeName = _GetComponent<Text>("Text_ModeName");
        mText_RoomName = _GetComponent<Text>("Text_RoomName");
        if (Node.Find("PlayerNum") is { } seats)
            for (int i = 0; i < mPlayerNum.Length && i < seats.ChildCount; i++) mPlayerNum[i] = seats.GetChild(i);
        mButtonPoint_Select = Node.GetComponent<ButtonPointer>();
        mRoomItemEffect = Node.Find("Image_RoomMode/lizi");
        mRoomItemEffect?.SetActive(false);
        _Image_fangjian = Node.Find("_Image_fangjian");
    }

    protected override void RegisterUIEvent()
    {
        if (mButtonPoint_Select is { } button) button.OnButtonPointerClick += OnSelect;
    }

    protected override void UnRegisterUIEvent()
    {
        if (mButtonPoint_Select is { } button) button.OnButtonPointerClick -= OnSelect;
    }

    protected override void Update()
    {
        if (_showPlay && mImage_RoomMode is { } mode) mode.Rotate(Vector3.UnitZ, TurnDegreesPerSecond * Time.DeltaTime);
    }

    public void SetLobbyPanel(UILobbyPanel panel) => m_LobbyPanel = panel;

    public LeisureRoomBriefInfo? GetDefRoomInfo() => m_RoomInfo;

    /// <summary>Shows <paramref name="info"/>; the item keeps the list's own record, so pushes written through it change the list.</summary>
    public void SetDefRoomInfo(LeisureRoomBriefInfo info)
    {
        EnsureCreated();
        m_RoomInfo = info;
        if (mText_RoomID is { } id) id.Content = info.RoomId.ToString(CultureInfo.InvariantCulture);
        if (mText_ModeName is { } mode) mode.Content = GetModeName(info.GameMode);
        if (mText_RoomName is { } name) name.Content = info.RoomName;
        RoomFull = GetLockRoom(info.Sexs);
        SetRoomPasswrod(info.PassWorld);
        SetPlayerNum(info.Sexs);
    }

    public void SetRoomName(string name)
    {
        if (m_RoomInfo is { } info) info.RoomName = name;
        if (mText_RoomName is { } text) text.Content = name;
    }

    public void SetGameMode(int mode)
    {
        if (m_RoomInfo is { } info) info.GameMode = mode;
        if (mText_ModeName is { } text) text.Content = GetModeName(mode);
    }

    public void SetSceneMode(int id)
    {
        if (m_RoomInfo is { } info) info.SceneId = id;
    }

    /// <summary>Keeps the value in the record and shows only whether the room is locked.</summary>
    public void SetRoomPasswrod(int flag)
    {
        if (m_RoomInfo is { } info) info.PassWorld = flag;
        RoomLock = flag != 0;
    }

    /// <summary>A mark on each dance seat taken by a boy (1) or a girl (2); a locked seat (-1) shows none.</summary>
    public void SetPlayerNum(IReadOnlyList<int>? seats)
    {
        if (seats is null) return;
        for (int i = 0; i < mPlayerNum.Length; i++)
            mPlayerNum[i]?.SetActive(i < seats.Count && seats[i] is 1 or 2);
    }

    public bool SeatShown(int seat) => mPlayerNum[seat]?.ActiveSelf ?? false;

    public static string GetModeName(int mode) => mode switch
    {
        1 => LocalizationString.GetLocalizationString("泡泡模式"),
        2 => LocalizationString.GetLocalizationString("节奏模式"),
        _ => "",
    };

    /// <summary>True when every one of the eight seats is taken or locked.</summary>
    public static bool GetLockRoom(IReadOnlyList<int> seats) => seats.Count(s => s != 0) > 7;

    private void OnSelect(PointerEventData? e) => Select();

    /// <summary>What a click does, read against the list's latest values for the room.</summary>
    public void Select()
    {
        if (m_RoomInfo is not { } shown) return;
        UILobbyPanel.SelectRoomID = shown.RoomId;
        if (Hall.RoomBriefInfoList.FirstOrDefault(r => r.RoomId == shown.RoomId) is not { } room) return;
        bool full = room.Sexs.Count(s => s != 0) > 7;
        if (full || room.State == 1)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(full ? FullTip : DancingTip));
            return;
        }
        if (RoomFull)
        {
            MessageBox.Show(LocalizationString.GetLocalizationString(FullBox));
            return;
        }
        if (shown.PassWorld != 0)
        {
            m_LobbyPanel?.ShowBattleRoomInputPasswordDialog(shown, password => Requests.C2S_EnterLeisureRoom(shown.RoomId, password), () => { });
            return;
        }
        Requests.C2S_EnterLeisureRoom(shown.RoomId, 0);
    }
}
