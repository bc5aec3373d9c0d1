using System.Numerics;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Message;
using protocol;

namespace Encore;

/// <summary>A wait-room seat's kind: one of the four dance seats or one of the four watch seats.</summary>
public enum EBattleItemType
{
    eJoin = 0,
    eWatch = 1,
}

/// <summary>Told of a tap on a seat: the wait room opens the seat menu for it.</summary>
public interface IWaitRoomJoinBattlePlayerItemClick
{
    void JoinBattlePlayerItemClick(EBattleItemType battle, int index);
}

/// <summary>
/// One seat of the wait room's seat panel: the sitter's head picture and name plate, the host's crown, the ready mark,
/// or the picture of an empty (<see cref="_Add"/>) or locked (<see cref="_Lock"/>) seat. It keeps only what it shows.
/// </summary>
public sealed class WaitRoomBattleAndWatchItem : UIDialog
{
    /// <summary>The head picture's size and place when it shows a player.</summary>
    public static readonly Vector2 HeadSize = new(78, 78);
    public static readonly Vector3 HeadPosition = new(-1.2f, 1.2f, 0);

    public Sprite? _Lock;
    public Sprite? _Add;
    public PlayerAvatar? Avatar { get; set; }
    public long PlayerID { get; set; }
    private int m_PosIndex = -1;
    public IWaitRoomJoinBattlePlayerItemClick? PlayerItemClick { get; set; }
    public EBattleItemType BattleType { get; set; }
    public EWaitRoomJoinPlayerStatus BattleState { get; set; }

    public sealed class UI
    {
        public Image? Image_NameBG;
        public Text? Text_Name;
        public Image? Image_Crown;
        public Image? Image_HeadIcon;
        public Image? Image_Ready;
        public bool LockItem;
        public bool HasPlayer;
        public bool Owner;
        public ButtonPointer? ButtonPointer;
    }

    public readonly UI _UI = new();

    public int Pos { get => m_PosIndex; set => m_PosIndex = value; }

    public Image? ImageHeadIcon => _UI.Image_HeadIcon;

    public bool HasPlayer
    {
        get => _UI.HasPlayer;
        set
        {
            _UI.HasPlayer = value;
            _UI.Image_NameBG?.Node.SetActive(value);
            _UI.Text_Name?.Node.SetActive(value);
            if (value) return;
            SetHead(_Add);
            Owner = false;
            IsReady = false;
        }
    }

    public bool LockItem
    {
        get => _UI.LockItem;
        set
        {
            SetHead(value ? _Lock : _Add);
            if (_UI.Image_HeadIcon is { } head)
            {
                head.Node.LocalScale = Vector3.One;
                head.SetNativeSize();
            }
            _UI.LockItem = value;
        }
    }

    public bool Owner
    {
        get => _UI.Owner;
        set
        {
            _UI.Owner = value;
            _UI.Image_Crown?.Node.SetActive(value);
            if (value) IsReady = false;
        }
    }

    public bool IsReady
    {
        get => _UI.Image_Ready is { } ready && ready.Node.ActiveSelf;
        set => _UI.Image_Ready?.Node.SetActive(value);
    }

    public string PlayerName
    {
        get => _UI.Text_Name?.Content ?? "";
        set { if (_UI.Text_Name is { } text) text.Content = value; }
    }

    public void xxHasPlayer(bool value) => HasPlayer = value;

    public void xxLockItem(bool value) => LockItem = value;

    private void SetHead(Sprite? sprite)
    {
        if (_UI.Image_HeadIcon is { } head) head.Sprite = sprite;
    }

    protected override void InitUIComponent()
    {
        _UI.Image_NameBG = Node.Find("_Image_NameBG")?.GetComponent<Image>();
        _UI.Image_HeadIcon = Node.Find("_Image_HeadIconMask/_Image_HeadIcon")?.GetComponent<Image>();
        _UI.Image_Crown = Node.Find("_Image_Crown")?.GetComponent<Image>();
        _UI.Text_Name = Node.Find("_Text_PlayerName")?.GetComponent<Text>();
        _UI.Image_Ready = Node.Find("_Image_Ready")?.GetComponent<Image>();
        _UI.ButtonPointer = Node.Find("_Image_IconBG")?.GetComponent<ButtonPointer>();
        Owner = false;
        LockItem = false;
        HasPlayer = false;
        if (_UI.ButtonPointer is { } button) button.OnButtonPointerClick += OnTap;
    }

    private void OnTap(PointerEventData e) => PlayerItemClick?.JoinBattlePlayerItemClick(BattleType, Pos);

    /// <summary>Makes the item the empty seat <paramref name="pos"/>, telling <paramref name="iClick"/> of taps.</summary>
    public void Resset(int pos, IWaitRoomJoinBattlePlayerItemClick iClick)
    {
        EnsureCreated();
        PlayerItemClick = iClick;
        LockItem = false;
        HasPlayer = false;
        Owner = false;
        Pos = pos;
        BattleType = EBattleItemType.eWatch;
    }

    /// <summary>Empties the seat; the last sitter's look is kept until the next one sits.</summary>
    public void Clear()
    {
        HasPlayer = false;
        LockItem = false;
        PlayerID = 0;
        PlayerName = "";
        Owner = false;
    }

    /// <summary>Takes over the player seated in <paramref name="old"/>; its ready mark is not taken, and the caller empties <paramref name="old"/>.</summary>
    public void ChangePosition(WaitRoomBattleAndWatchItem old)
    {
        PlayerID = old.PlayerID;
        HasPlayer = true;
        _UI.LockItem = false;
        if (_UI.Image_HeadIcon is { } head)
        {
            head.Sprite = old.ImageHeadIcon?.Sprite;
            var rect = head.Node.GetComponent<RectTransform>();
            if (rect is not null)
            {
                rect.SizeDelta = HeadSize;
                rect.AnchoredPosition3D = HeadPosition;
            }
            head.Node.LocalScale = Vector3.One;
        }
        Avatar = old.Avatar;
        PlayerName = old.PlayerName;
        Owner = old.Owner;
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }
}
