/*
 * Drives the wait room screen with simulated taps and checks which of its two entries, SelfHud or
 * OtherHud, is active afterwards. The constructor loads a scene with a camera, a canvas and the
 * panel, shows the panel, and then registers two dolls with it. Tests aim by projecting a doll's
 * position through that camera, so a doll moved in a test is still hit. Closing delays are
 * measured by stepping the runtime in frames and converting the count to milliseconds. The
 * selected player and the player's LobbyDoll are static state, set up or cleared around a test.
 */
using System.Numerics;
using Encore.Content;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Testing;
using protocol;
using Games = protocol.protocolMiniGame.SendCallback;

namespace Encore.Client.Tests.Rooms;

/// <summary>
/// Taps on the wait room screen from its template over a room of two dolls (the player's "晓星_A", 7, and 8 "阿杰"),
/// on frames of 10 ms: which game entry shows and when the entries close.
/// </summary>
public sealed class GameEntryTapTests : IDisposable
{
    private const float Frame = 0.01f;
    private readonly TestRuntime _t = new(frameDelta: Frame);
    private readonly UiDriver _ui;
    private readonly UIWaitRoomPanel _room;
    private readonly Camera _camera;
    private readonly Node _own, _other;

    public GameEntryTapTests()
    {
        _t.Runtime.MakeCurrent();
        Encore.Client.assets.ClientComponentKinds.RegisterAll();
        UIManager.Create();
        // Static, so a selection left by another test would otherwise survive; the distance test
        // expects 0 when the entry stays shut.
        Games.SelectedPlayerId = 0;
        ProtoclLobbyWaitRoom.SendCallback.LobbyDollName = "晓星_A";
        UIWaitRoomPanel? room = null;
        Camera? camera = null;
        // The scene callback hands its objects out through the captured locals, which are read
        // after LoadScene and two steps, once it has run.
        _t.Runtime.Scenes.Register("Room", _ =>
        {
            var eye = Node.Create("RoomCamera");
            eye.Position = new Vector3(0.7f, 1.2f, -4);
            eye.Tag = CameraTag.LobbyWaitRoomCamera;
            camera = eye.AddComponent<Camera>();
            var canvas = Node.Create("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var screen = LobbyWaitRoomPanelTemplate.Build(Theme.Default);
            screen.SetParent(canvas, false);
            room = screen.GetComponent<UIWaitRoomPanel>();
        });
        _t.Runtime.Scenes.LoadScene("Room");
        _t.Step(2);
        _room = room!;
        _camera = camera!;
        _room.Show();
        _t.Step(4);
        _own = Doll(7, "晓星_A", Vector3.Zero, own: true);
        _other = Doll(8, "阿杰", new Vector3(1.4f, 0, 0), own: false);
        _t.Step(2);
        _ui = new UiDriver(_t);
    }

    public void Dispose()
    {
        Player.Instance.LobbyDoll = null;
        _t.Dispose();
    }

    private Node Doll(long id, string name, Vector3 at, bool own)
    {
        var node = Node.Create(name);
        // The other doll starts 1.4 m from the own one at the origin, just inside the 1.5 m reach.
        node.Position = at;
        node.Tag = UIWaitRoomPanel.DollTag;
        node.Layer = UISceneStatrLobby.PlayerLayer;
        var body = node.AddComponent<CapsuleCollider>();
        body.Radius = 0.3f;
        body.Height = 1.6f;
        // Centre 0.85 and height 1.6 make the capsule span 0.05 to 1.65 m above the doll's
        // position, so the 1 m point that ChestOf projects lies inside it.
        body.Center = new Vector3(0, 0.85f, 0);
        var doll = new ArtistDoll(new DollBoneModel(node)) { ArtistID = id };
        if (own) Player.Instance.LobbyDoll = doll;
        _room.Register(id, doll);
        return node;
    }

    private Vector2 ChestOf(Node doll)
    {
        var at = _camera.WorldToScreenPoint(doll.Position + new Vector3(0, 1f, 0));
        return new Vector2(at.X, at.Y);
    }

    private static bool On(Node? hud) => hud is { ActiveInHierarchy: true };

    /// <summary>Milliseconds from the press until <paramref name="gone"/> holds.</summary>
    private int MillisecondsUntil(Func<bool> gone)
    {
        // Two frames are added to those StepUntil counted: 18 counted frames give (18 + 2) * 0.01
        // * 1000 = 200 ms. Rounding absorbs the inexact float 0.01.
        int frames = _t.StepUntil(gone, 100, "the entries closed");
        return (int)MathF.Round((frames + 2) * Frame * 1000);
    }

    /// <summary>
    /// The distances 1.4 and 1.6 lie on either side of the limit. In both cases the own entry is
    /// gone right after the second tap, even when the other doll is too far away to open anything.
    /// </summary>
    [Theory]
    [InlineData(1.4f, true)]
    [InlineData(1.6f, false)]
    public void AnotherDollOpensItsEntryOnlyWithinOneAndAHalfMetres(float distance, bool opens)
    {
        _ui.ClickAt(ChestOf(_own));
        Assert.True(On(_room.SelfHud));
        _other.Position = new Vector3(distance, 0, 0);
        _t.Step();
        _ui.ClickAt(ChestOf(_other));
        Assert.False(On(_room.SelfHud));
        Assert.Equal(opens, On(_room.OtherHud));
        Assert.Equal(opens ? 8 : 0, Games.SelectedPlayerId);
    }

    [Fact]
    public void TheOwnDollsEntryShowsAtOnceAndTheOtherEntryGoesTwoHundredMillisecondsLater()
    {
        _ui.ClickAt(ChestOf(_other));
        Assert.True(On(_room.OtherHud));
        _ui.ClickAt(ChestOf(_own));
        Assert.True(On(_room.SelfHud));
        Assert.InRange(MillisecondsUntil(() => !On(_room.OtherHud)), 190, 230);
        Assert.True(On(_room.SelfHud));
    }

    [Fact]
    public void ATapOnEmptySpaceClosesTheEntriesAfterThreeHundredAndFiftyMilliseconds()
    {
        _ui.ClickAt(ChestOf(_own));
        _ui.ClickAt(new Vector2(640, 700));
        Assert.InRange(MillisecondsUntil(() => !On(_room.SelfHud)), 340, 380);
    }

    [Fact]
    public void ATapWhileTheChatIsOpenClosesTheEntriesAfterOneHundredAndFiftyMilliseconds()
    {
        // The own entry has to be open before the chat flag is set, since a tap during chat opens
        // nothing and here serves just to start the 150 ms closing.
        _ui.ClickAt(ChestOf(_own));
        UIManager.Instance!.isChatPanelOn = true;
        _ui.ClickAt(ChestOf(_other));
        Assert.False(On(_room.OtherHud));
        Assert.InRange(MillisecondsUntil(() => !On(_room.SelfHud)), 140, 180);
    }

    [Fact]
    public void AnEntryButtonHeldLongerThanTheClosingDelayStillOpensItsMenu()
    {
        _ui.ClickAt(ChestOf(_own));
        // 40 frames are 400 ms, past the 350 ms closing delay, so the entry must have stayed open
        // by itself until the button is pressed.
        _t.Step(40);
        string button = "Canvas/LobbyWaitRoomPanel/HUDRoot/GameHudItemSelf(Clone)/_button_GameTwo";
        var at = _ui.CenterOf(button);
        // Start and end are the same point, which makes this a long press without movement.
        _ui.DragAndHold(at, at, 30);
        Assert.True(_ui.Find("Canvas/LobbyWaitRoomPanel/GameRoot/ActionRoot/SingleActionMenu").ActiveSelf);
        Assert.False(On(_room.SelfHud));
    }

    [Fact]
    public void WalkingMoreThanOneAndAHalfMetresAwayClosesTheOtherEntry()
    {
        _ui.ClickAt(ChestOf(_other));
        Assert.True(On(_room.OtherHud));
        // Moving the own doll to -0.2 puts 1.6 m between the two, and one step is enough for the
        // entry to close, with no delay.
        _own.Position = new Vector3(-0.2f, 0, 0);
        _t.Step();
        Assert.False(On(_room.OtherHud));
        Assert.False(_room.IsGameMenuOn);
    }
}
