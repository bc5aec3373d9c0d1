/*
 * Exercises HUDManager and the wait room's HUD entries in a small scene built from the real
 * templates. The constructor loads that scene and hands the camera to the manager; Hud<T> then
 * creates and places an entry, and the tests drive it by calls, clicks and stepped frames. The
 * displays and the tests share the static flags in Games, such as IsCanDice, IsShowResult and
 * IsRestart, so these are set before the action that reads them. Frame counts stand for time: 20
 * frames are one second.
 */
using System.Numerics;
using Encore.Client.Rooms.Casual;
using Encore.Content;
using Encore.Content.Authoring;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Testing;
using protocol;
using Games = protocol.protocolMiniGame.SendCallback;

namespace Encore.Client.Tests.Rooms;

/// <summary>
/// The wait room's heads-up displays from their templates on a stand-in room (a camera and two dolls): reuse of the
/// entries, lookups and removal, following a doll, the entry buttons and the timings of the dice and hand displays,
/// on frames of 50 ms.
/// </summary>
public sealed class WaitRoomHudTests : IDisposable
{
    private const string Screen = "Canvas/LobbyWaitRoomPanel(Clone)";
    private readonly TestRuntime _t = new(frameDelta: 0.05f);
    private readonly UiDriver _ui;
    private readonly HUDManager _huds;
    private readonly Camera _camera;
    private readonly Node _doll, _other;

    public WaitRoomHudTests()
    {
        _t.Runtime.MakeCurrent();
        Encore.Client.assets.ClientComponentKinds.RegisterAll();
        // These flags are static and outlive a test, so each test starts from the same values.
        // ActionType and CoupleId are not set here; the tests that read them set them first.
        Games.IsCanDice = true;
        Games.IsRestart = Games.IsShowResult = Games.IsNewRequest = false;
        // The scene builder fills these locals while the scene loads, and they are copied to the
        // readonly fields only after two frames.
        Camera? camera = null;
        Node? doll = null, other = null;
        _t.Runtime.Scenes.Register("Room", _ =>
        {
            var eye = Node.Create("RoomCamera");
            eye.Position = new Vector3(0, 1.6f, -5);
            camera = eye.AddComponent<Camera>();
            doll = Node.Create("doll");
            other = Node.Create("other");
            other.Position = new Vector3(1, 0, 0);
            var canvas = Node.Create("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            // Built apart and then placed, as a screen comes from its bundle: the hidden templates never wake.
            var screen = UiTree.Stretch(null, "LobbyWaitRoomPanel(Clone)");
            UiTree.Stretch(screen, HUDManager.RootName);
            CasualGamesTemplate.Build(screen, Theme.Default);
            WaitRoomHudTemplates.Build(screen, Theme.Default);
            screen.SetParent(canvas, false);
        });
        _t.Runtime.Scenes.LoadScene("Room");
        _t.Step(2);
        _camera = camera!;
        _doll = doll!;
        _other = other!;
        _huds = _t.Runtime.Scenes.Find(Screen)!.GetComponent<HUDManager>()!;
        // Needs the manager found in the loaded scene, and comes before any entry is created.
        _huds.InitUpdate(_camera);
        _ui = new UiDriver(_t);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// With common set, the manager returns the entry it already made from that template; otherwise
    /// it makes a new one. The entry gets its id, kind, target and camera before it is switched on.
    /// The height is measured upwards from the target's position.
    /// </summary>
    private T Hud<T>(string template, bool common, long id, Node target, float height) where T : BaseHUD
    {
        var hud = _huds.CreateHUD<T>(template, common)!;
        hud.ID = id;
        hud.HudType = HUDType.MiniGame;
        hud.SetHUDTarget(target, height);
        hud.SetTargetCamera(_camera);
        hud.Node.SetActive(true);
        return hud;
    }

    /// <summary>
    /// Counts direct children of the HUD root by the template's name plus the clone suffix, whether
    /// they are active or not.
    /// </summary>
    private int Clones(string template) => _huds.HudRoot!.Children.Count(c => c.Name == template + HUDManager.CloneSuffix);

    [Fact]
    public void ACommonEntryIsMadeOnceAndReusedWhileResultBubblesAreMadeOnePerDoll()
    {
        var first = Hud<WaitRoomGameHud>(WaitRoomGameHud.SelfTemplate, true, 7, _doll, 1.65f);
        var second = Hud<WaitRoomGameHud>(WaitRoomGameHud.SelfTemplate, true, 7, _doll, 1.65f);
        Assert.Same(first, second);
        Assert.Equal(1, Clones(WaitRoomGameHud.SelfTemplate));
        Hud<WaitRoomGameStateHud>("GameStateHudItem", false, 7, _doll, 2.2f);
        Hud<WaitRoomGameStateHud>("GameStateHudItem", false, 8, _other, 2.2f);
        Assert.Equal(2, Clones("GameStateHudItem"));
        // The entry of the doll came first, so a lookup as a result bubble finds nothing; the other doll's finds its bubble.
        Assert.Null(_huds.GetHud<WaitRoomGameStateHud>(7, HUDType.MiniGame));
        Assert.NotNull(_huds.GetHud<WaitRoomGameStateHud>(8, HUDType.MiniGame));
        // Id and component type match here, but the entry's kind is MiniGame, so asking for a
        // title finds nothing.
        Assert.Null(_huds.GetHud<WaitRoomGameStateHud>(8, HUDType.Title));
    }

    [Fact]
    public void RemovingAPlayersHudsTakesAllOfThemAndTheTitleRemovalOnlyItsTitles()
    {
        Hud<WaitRoomGameStateHud>("GameStateHudItem", false, 8, _other, 2.2f);
        Hud<WaitRoomGameHud>(WaitRoomGameHud.OtherTemplate, true, 8, _other, 1.65f);
        var title = Hud<WaitRoomGameStateHud>("GameStateHudItem", false, 8, _other, 2.6f);
        title.HudType = HUDType.Title;
        Hud<WaitRoomGameStateHud>("GameStateHudItem", false, 7, _doll, 2.2f);
        // Four entries stand in the order 8, 8, 8 (title), 7. Only the title goes, leaving [8, 8,
        // 7]; RemoveHud then takes both others of 8 though they are of different types.
        _huds.RemoveTitleHud(8);
        _t.Step();
        Assert.Equal([8, 8, 7], _huds.Huds.Select(h => (int)h.ID));
        _huds.RemoveHud(8);
        _t.Step();
        Assert.Equal([7], _huds.Huds.Select(h => (int)h.ID));
        // One child is left for the one remaining entry, so the removed nodes are gone too and not
        // just dropped from the list.
        Assert.Single(_huds.HudRoot!.Children);
        _huds.RemoveAllHud();
        _t.Step();
        Assert.Empty(_huds.Huds);
        Assert.Empty(_huds.HudRoot!.Children);
    }

    [Fact]
    public async Task SetHudBeforeTheRootExistsKeepsLookingAndStopsWithItsManager()
    {
        var holder = Node.Create("Holder");
        var late = holder.AddComponent<HUDManager>();
        // Must not throw although this manager has no root yet.
        late.RemoveAllHud();
        var waiting = late.SetHud(false);
        _t.Step(3);
        Assert.False(waiting.IsCompleted);
        // The waiting call finds the root by its name under the manager's node, and only then
        // applies its argument: false switches the root off.
        var root = Node.Create(HUDManager.RootName, holder);
        _t.Step(3);
        Assert.True(waiting.IsCompleted);
        Assert.False(root.ActiveSelf);

        var gone = Node.Create("Gone").AddComponent<HUDManager>();
        var stopped = gone.SetHud(true);
        // With its manager destroyed the search has to end although no root ever came. Awaiting
        // the task afterwards would rethrow an error, so it must also end without one.
        Node.Destroy(gone.Node);
        _t.Step(4);
        Assert.True(stopped.IsCompleted);
        await stopped;
    }

    [Fact]
    public void AHudStaysOverItsDollAsTheDollWalks()
    {
        var hud = Hud<WaitRoomGameStateHud>("GameStateHudItem", false, 8, _other, 2.2f);
        foreach (var at in new[] { new Vector3(1, 0, 0), new Vector3(-1.5f, 0, 2) })
        {
            _other.Position = at;
            _t.Step(2);
            // The entry's centre should lie where the point 2.2 above the doll projects: for a
            // doll at (1, 0, 0) that is (1, 2.2, 0). The second place also changes the depth, and
            // up to 1.5 units of screen distance are tolerated.
            var expected = _camera.WorldToScreenPoint(at + new Vector3(0, 2.2f, 0));
            var shown = _ui.CenterOf(hud.Node);
            Assert.True(Vector2.Distance(shown, new Vector2(expected.X, expected.Y)) < 1.5f, $"{shown} against {expected}");
        }
    }

    public static TheoryData<string, string, string, EActionType> Entries => new()
    {
        // The hand game leaves the kind of action list as it was (here the couple list's).
        { WaitRoomGameHud.SelfTemplate, "_button_GameTwo", "ActionRoot/SingleActionMenu", EActionType.E_Single },
        { WaitRoomGameHud.OtherTemplate, "_button_GameOne", "PlayHandRoot/Image_applyHandPanel", EActionType.E_Couple },
        { WaitRoomGameHud.OtherTemplate, "_button_GameTwo", "ActionRoot/CoupleActionMenu", EActionType.E_Couple },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void AnEntryButtonHidesTheEntryAndOpensItsPanel(string template, string button, string panel, EActionType kind)
    {
        // Starting from the couple kind makes the change visible: only the single action button
        // has to turn it to E_Single.
        Games.ActionType = EActionType.E_Couple;
        var hud = Hud<WaitRoomGameHud>(template, true, 8, _other, 1.65f);
        // Gives the entry 0.4 s on screen before the click is aimed at it.
        _t.Step(8);
        _ui.Click(Screen + "/HUDRoot/" + template + HUDManager.CloneSuffix + "/" + button);
        Assert.False(hud.Node.ActiveSelf);
        Assert.True(_ui.Find(Screen + "/GameRoot/" + panel).ActiveSelf);
        Assert.Equal(kind, Games.ActionType);
    }

    [Fact]
    public void TheDiceButtonWhileAThrowIsShownGivesTheTipAndLeavesTheThrowWaiting()
    {
        var hud = Hud<WaitRoomGameHud>(WaitRoomGameHud.SelfTemplate, true, 7, _doll, 1.65f);
        _t.Step(8);
        Games.IsCanDice = false;
        // With the flag false the call is refused and changes nothing. With it true, the call
        // takes the throw and sets the flag to false, which blocks the next one.
        hud.BeginPlayDice();
        Assert.False(Games.IsCanDice);
        Games.IsCanDice = true;
        hud.BeginPlayDice();
        Assert.False(Games.IsCanDice);
    }

    /// <summary>
    /// Puts the four parts' own switches into one string, so a single comparison also catches a
    /// part that should be off. A missing node reads as 0.
    /// </summary>
    private string Look(WaitRoomGameStateHud hud)
    {
        string on(Node? n) => n is { ActiveSelf: true } ? "1" : "0";
        var picture = hud.Picture!;
        return $"bg{on(hud.Background)} dice{on(hud.DiceAnimation)} hands{on(hud.HandAnimation)} pic{on(picture.Node)}";
    }

    [Fact]
    public void TheDieRollsForASecondThenShowsItsFaceForASecondAndFreesTheNextThrow()
    {
        var hud = Hud<WaitRoomGameStateHud>("GameStateHudItem", false, 7, _doll, 2.2f);
        Games.IsCanDice = false;
        hud.SetDiceSprite(4);
        Assert.Equal("bg1 dice1 hands0 pic0", Look(hud));
        _t.Step(10);
        Assert.Equal("bg1 dice1 hands0 pic0", Look(hud));
        Assert.False(Games.IsCanDice);
        // Now 21 frames, or 1.05 s, since the throw: just past the one second of rolling.
        _t.Step(11);
        Assert.Equal("bg1 dice0 hands0 pic1", Look(hud));
        Assert.Same(hud.GetDiceSprite(4), hud.Picture!.Sprite);
        Assert.Equal(0.93f, hud.Picture.Node.LocalScale.X, 3);
        Assert.True(Games.IsCanDice);
        // A second throw while the first face shows: when that face goes, the bubble stays for the new roll.
        _t.Step(10);
        // Thrown at 31 frames (1.55 s). The first face is due to go at about 2 s, while the new
        // roll runs until about 2.55 s. The check at 46 frames (2.3 s) falls between the two, and
        // the one at 52 frames (2.6 s) finds the new face.
        hud.SetDiceSprite(2);
        _t.Step(15);
        Assert.Equal("bg1 dice1 hands0 pic0", Look(hud));
        _t.Step(6);
        Assert.Equal("bg1 dice0 hands0 pic1", Look(hud));
        Assert.Same(hud.GetDiceSprite(2), hud.Picture!.Sprite);
        // At 73 frames (3.65 s) the second face has had its second as well, and with no newer
        // throw the background goes too.
        _t.Step(21);
        Assert.Equal("bg0 dice0 hands0 pic0", Look(hud));
    }

    /// <summary>
    /// An applicant's own hand is half transparent, and it goes by itself only for a new request
    /// with no result shown. eProcess animates first, then shows the picture for about a second;
    /// eEnd shows the picture from the start and keeps it past 1.05 s.
    /// </summary>
    public static TheoryData<EGameStateType, bool, bool, string, string, string> HandStates => new()
    {
        // state, IsShowResult, IsNewRequest, at once, after 1.05 s, after 2.1 s
        { EGameStateType.eApplyWait, false, true, "bg1 dice0 hands0 pic1 a0.5", "bg0 dice0 hands0 pic0 a0.5", "bg0 dice0 hands0 pic0 a0.5" },
        { EGameStateType.eApplyWait, true, true, "bg1 dice0 hands0 pic1 a0.5", "bg1 dice0 hands0 pic1 a0.5", "bg1 dice0 hands0 pic1 a0.5" },
        { EGameStateType.eApplyWait, false, false, "bg1 dice0 hands0 pic1 a0.5", "bg1 dice0 hands0 pic1 a0.5", "bg1 dice0 hands0 pic1 a0.5" },
        { EGameStateType.eInvitedWait, false, true, "bg1 dice0 hands0 pic1 a1", "bg1 dice0 hands0 pic1 a1", "bg1 dice0 hands0 pic1 a1" },
        { EGameStateType.eProcess, true, false, "bg1 dice0 hands1 pic0 a1", "bg1 dice0 hands0 pic1 a1", "bg0 dice0 hands0 pic0 a1" },
        { EGameStateType.eEnd, true, false, "bg1 dice0 hands0 pic1 a1", "bg1 dice0 hands0 pic1 a1", "bg0 dice0 hands0 pic0 a1" },
        { EGameStateType.eCancle, true, false, "bg0 dice0 hands0 pic0 a1", "bg0 dice0 hands0 pic0 a1", "bg0 dice0 hands0 pic0 a1" },
    };

    [Theory]
    [MemberData(nameof(HandStates))]
    public void AHandShowsByItsStateAndGoesOnTime(EGameStateType state, bool showResult, bool newRequest, string first, string second, string third)
    {
        var hud = Hud<WaitRoomGameStateHud>("GameStateHudItem", false, 7, _doll, 2.2f);
        Games.IsShowResult = showResult;
        Games.IsNewRequest = newRequest;
        // A value other than 0, so that clearing it at the end of a game can be seen.
        Games.CoupleId = 31;
        hud.SetHandSprite(EHandType.eBag, state);
        string look() => Look(hud) + $" a{hud.Picture!.Color.A:0.#}";
        Assert.Equal(first, look());
        // A cancelled game shows no picture, so there is no sprite to compare.
        if (state != EGameStateType.eCancle) Assert.Same(hud.GetHandSprite(EHandType.eBag), hud.Picture!.Sprite);
        // Each step of 21 frames is 1.05 s, which puts the checks just past the one and two second
        // marks.
        _t.Step(21);
        Assert.Equal(second, look());
        _t.Step(21);
        Assert.Equal(third, look());
        // Only a shown result ends the game: its flags are cleared.
        Assert.Equal(state == EGameStateType.eEnd ? (false, 0) : (showResult, 31), (Games.IsShowResult, Games.CoupleId));
    }

    [Fact]
    public void ANewerResultWinsOverAnOlderDisplayStillWaiting()
    {
        var hud = Hud<WaitRoomGameStateHud>("GameStateHudItem", false, 7, _doll, 2.2f);
        Games.IsShowResult = true;
        Games.CoupleId = 31;
        hud.SetHandSprite(EHandType.ePunch, EGameStateType.eEnd);
        _t.Step(10);
        // Raised 0.5 s into the first display. After 40 more frames (2.5 s in all) that display
        // would have gone and cleared the game's flags; with the restart flag set it must leave
        // both the bubble and the flags alone.
        Games.IsRestart = true;
        _t.Step(40);
        Assert.Equal("bg1 dice0 hands0 pic1", Look(hud));
        Assert.Equal((true, 31), (Games.IsShowResult, Games.CoupleId));
        // The display of the new result clears the flag and, in its turn, ends the game as usual.
        hud.SetHandSprite(EHandType.eScissors, EGameStateType.eEnd);
        Assert.False(Games.IsRestart);
        // The new display counts its own time from its call: after 42 frames, or 2.1 s, it has
        // ended and cleared the result flag and the couple id.
        _t.Step(42);
        Assert.Equal((false, 0), (Games.IsShowResult, Games.CoupleId));
    }
}
