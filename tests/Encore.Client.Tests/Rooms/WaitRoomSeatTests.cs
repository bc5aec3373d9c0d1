/*
 * Drives wait room seat items through their properties and checks what they show: head picture,
 * name plate, name, crown and ready mark. Seat builds an empty seat with its child nodes, Seated
 * fills one with a player, and Looks turns the visible state into one line for comparison. The
 * test class is itself the click receiver handed to the seats, so taps land in _taps. The order of
 * assignments matters, since one property can undo the look another has set.
 */
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Testing;
using Message;

namespace Encore.Client.Tests.Rooms;

/// <summary>A seat item built with the children its screen gives it.</summary>
public sealed class WaitRoomSeatTests : IDisposable, IWaitRoomJoinBattlePlayerItemClick
{
    private readonly TestRuntime _rt = new();
    /// <summary>
    /// The three pictures differ in name, which is how Looks tells them apart on the head icon.
    /// </summary>
    private readonly Sprite _lock = new("lock", Texture2D.Solid("l", 4, 4, 255, 0, 0));
    private readonly Sprite _add = new("add", Texture2D.Solid("a", 8, 8, 0, 255, 0));
    private readonly Sprite _photo = new("photo", Texture2D.Solid("p", 6, 6, 0, 0, 255));
    private readonly List<(EBattleItemType, int)> _taps = new();

    public WaitRoomSeatTests() => _rt.Runtime.MakeCurrent();

    public void Dispose() => _rt.Dispose();

    void IWaitRoomJoinBattlePlayerItemClick.JoinBattlePlayerItemClick(EBattleItemType battle, int index) => _taps.Add((battle, index));

    private WaitRoomBattleAndWatchItem Seat(int pos)
    {
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        var seat = new Node("LeftPlayItem" + pos);
        seat.SetParent(canvas, false);
        seat.AddComponent<RectTransform>();
        Child(seat, "_Image_IconBG").AddComponent<Image>().Node.AddComponent<ButtonPointer>();
        Child(Child(seat, "_Image_HeadIconMask"), "_Image_HeadIcon").AddComponent<Image>();
        Child(seat, "_Image_NameBG").AddComponent<Image>();
        Child(seat, "_Text_PlayerName").AddComponent<Text>();
        Child(seat, "_Image_Crown").AddComponent<Image>();
        Child(seat, "_Image_Ready").AddComponent<Image>();
        // The node is off while the item is added, so both sprites are set before the seat becomes
        // active with it; Resset then hands over the index and the click receiver.
        seat.SetActive(false);
        var item = seat.AddComponent<WaitRoomBattleAndWatchItem>();
        item._Lock = _lock;
        item._Add = _add;
        seat.SetActive(true);
        item.Resset(pos, this);
        return item;
    }

    private static Node Child(Node parent, string name)
    {
        var node = new Node(name);
        node.SetParent(parent, false);
        node.AddComponent<RectTransform>();
        return node;
    }

    private static string Looks(WaitRoomBattleAndWatchItem s) =>
        $"{s.ImageHeadIcon!.Sprite?.Name} plate={s.Node.Find("_Image_NameBG")!.ActiveSelf} name={s.Node.Find("_Text_PlayerName")!.ActiveSelf} crown={s.Owner} ready={s.IsReady}";

    /// <summary>
    /// Player ids are 40 plus the seat, so seat 1 holds player 41. The ready mark comes last, after
    /// Owner, because granting the crown hides it; an owner is given no ready mark here.
    /// </summary>
    private WaitRoomBattleAndWatchItem Seated(int pos, string name, bool owner)
    {
        var s = Seat(pos);
        s.HasPlayer = true;
        s.PlayerID = 40 + pos;
        s.PlayerName = name;
        s.Avatar = new PlayerAvatar { PlayerId = 40 + pos };
        s.ImageHeadIcon!.Sprite = _photo;
        s.Owner = owner;
        if (!owner) s.IsReady = true;
        return s;
    }

    [Fact]
    public void AFreshSeatIsEmptyAndATapReportsItsKindAndIndex()
    {
        var s = Seat(2);
        Assert.Equal("add plate=False name=False crown=False ready=False", Looks(s));
        Assert.Equal((2, EBattleItemType.eWatch), (s.Pos, s.BattleType));
        // The click goes in at the seat's ButtonPointer and must come back through the interface
        // method with the seat's kind and index, here eWatch and 2.
        s._UI.ButtonPointer!.OnPointerClick(new Engine.Ui.Events.PointerEventData());
        Assert.Equal([(EBattleItemType.eWatch, 2)], _taps);
    }

    [Fact]
    public void PropertiesChangeTheirLooksInTheirOrder()
    {
        var host = Seated(0, "甲", owner: true);
        var dancer = Seated(1, "乙", owner: false);
        Assert.Equal("photo plate=True name=True crown=True ready=False", Looks(host));
        Assert.Equal("photo plate=True name=True crown=False ready=True", Looks(dancer));

        // No player: the add picture, no plate, no crown, no ready mark.
        host.HasPlayer = false;
        Assert.Equal("add plate=False name=False crown=False ready=False", Looks(host));
        // An unlocked occupied seat shows the add picture until the head photo comes again.
        dancer.LockItem = false;
        Assert.Equal("add plate=True name=True crown=False ready=True", Looks(dancer));
        // Locking replaces the head picture even though HasPlayer is still true.
        dancer.LockItem = true;
        Assert.Equal("lock", dancer.ImageHeadIcon!.Sprite!.Name);
        // The crown hides the ready mark; the mark may be shown again after it.
        dancer.Owner = true;
        Assert.False(dancer.IsReady);
        dancer.IsReady = true;
        Assert.True(dancer.IsReady);
    }

    [Fact]
    public void ClearEmptiesTheSeatButKeepsTheLookAndAMoveTakesThePlayerWithoutItsReadyMark()
    {
        var host = Seated(0, "甲", owner: true);
        var target = Seat(4);
        // Marked ready beforehand, so the ready=False below shows that the move takes the mark
        // away.
        target.IsReady = true;

        target.ChangePosition(host);
        // The source is emptied before the checks, so the values the target took over must survive
        // that.
        host.Clear();

        // The crown hides the ready mark, as it does on any seat.
        Assert.Equal("photo plate=True name=True crown=True ready=False", Looks(target));
        Assert.Equal((40L, "甲", 40L), (target.PlayerID, target.PlayerName, target.Avatar!.PlayerId));
        Assert.Equal(WaitRoomBattleAndWatchItem.HeadSize, target.ImageHeadIcon!.Node.GetComponent<RectTransform>()!.SizeDelta);
        Assert.Equal((0L, "", false, false), (host.PlayerID, host.PlayerName, host.Owner, host.HasPlayer));
        // Clear resets id, name, crown and HasPlayer but leaves the avatar, so an avatar alone
        // does not mean the seat is taken.
        Assert.Equal(40L, host.Avatar!.PlayerId);

        // This source is ready and has no crown, so here the missing mark on the target cannot be
        // put down to the crown.
        var dancer = Seated(1, "乙", owner: false);
        var other = Seat(5);
        other.ChangePosition(dancer);
        Assert.Equal("photo plate=True name=True crown=False ready=False", Looks(other));
    }
}
