/*
 * Checks how dolls are chosen and let go in the lobby, which names are refused or accepted, and
 * where the client goes once a character exists. Most tests enter through InTheLobby, which logs a
 * new account in and waits for the scene, then act by taps, typing and button presses. Results are
 * read from the UI nodes, the client's static choice, the frames the server received and the
 * server's world. Steps depend on order: a doll has to be chosen before the name field and the OK
 * button are shown.
 */
using System.Numerics;
using Encore.Engine.Ui;
using Message;

namespace Encore.EndToEnd.Tests.Net;

/// <summary>The character lobby and the creation screen through the UI driver and taps on the 3D scene, against the local server.</summary>
public sealed class CharacterCreationTests : IDisposable
{
    private readonly HeadlessClient _c = new();

    public void Dispose() => _c.Dispose();

    private const string Create = HeadlessClient.CreateScreen + "/";

    /// <summary>
    /// Uses ActiveInHierarchy, so a node under a hidden parent counts as hidden even if it is
    /// active itself.
    /// </summary>
    private bool Shown(string path) => _c.Read(() => _c.Driver.Find(path).ActiveInHierarchy);

    private string Chosen => _c.Read(static () => UISceneStatrLobby.SelectDollName);

    /// <summary>
    /// Home is among the awaited screens so that an account which already has a character fails at
    /// once on the assert, not by running out of time. The clips are awaited because the tests
    /// listen for a doll's tune.
    /// </summary>
    private async Task InTheLobby(string account)
    {
        Assert.Equal(E_UItype.CreateCharacter, await _c.LoginUntil(account, E_UItype.CreateCharacter, E_UItype.Home));
        await _c.InLobby();
        await _c.StepUntil(() => _c.Read(() => _c.Lobby.audioClips.Count) == UISceneStatrLobby.ClipPaths.Length, "the lobby's clips");
    }

    private Vector3 CameraAt => _c.Read(() => _c.Lobby.cameraModel!.Node.LocalPosition);

    private Vector3 PointOf(string name) => _c.Read(() => _c.Driver.Find("StartLobby/CameraPoints/" + name).LocalPosition);

    private string? StateOf(string doll) => _c.Read(() => _c.Driver.Find($"StartLobby/Dolls/{doll}/Model").GetComponent<Engine.Animation.Animator>()!.CurrentStateName);

    /// <summary>
    /// Turns the camera's travel time into frames at the client's default 60 per second, plus five
    /// spare; a one-second move would step 65 frames.
    /// </summary>
    private void CameraArrives() => _c.Rt.Step((int)(UISceneStatrLobby.CameraSeconds * 60) + 5);

    [Fact]
    public async Task TapsOnTheSceneChooseLetGoAndChooseADoll()
    {
        await InTheLobby("选人");
        Assert.True(Shown(Create + "NotSelect"));
        Assert.False(Shown(Create + "Obj_Name"));

        // The first tap chooses at once, but the icon and the tune are waited for below because
        // they may take further frames.
        _c.Tap(_c.ScreenPointOf("girl2"));
        Assert.Equal("girl2", Chosen);
        foreach (var shown in new[] { "Obj_Name", "TitleBackground2", "_Button_OK", "_Button_Back" }) Assert.True(Shown(Create + shown), shown);
        Assert.False(Shown(Create + "NotSelect"));
        await _c.StepUntil(() => _c.Read(() => _c.Driver.Find(Create + "Obj_Name/_Image_Sex/Image").GetComponent<Image>()!.Sprite?.Name) == UICreateCharacterPanel.FemaleIcon, "the girl's icon");
        Assert.True(Shown("StartLobby/Stage/girl2-spot"));
        Assert.False(Shown("StartLobby/Stage/girl1-spot"));
        await _c.StepUntil(() => _c.Read(() => SoundMnager.Instance!.Package.Music.Clip?.Name) == "g2", "the girl's tune");
        CameraArrives();
        // The doll dances on (the stop every doll was given on the way in is not left pending), the others stand.
        Assert.Equal(("Dance", "Idle"), (StateOf("girl2"), StateOf("girl1")));
        Assert.True(Vector3.Distance(PointOf("cam_pos_girl2"), CameraAt) < 0.01f);

        // A tap on another doll only lets go of the first.
        _c.Tap(_c.ScreenPointOf("boy1"));
        Assert.Equal("", Chosen);
        Assert.True(Shown(Create + "NotSelect"));
        Assert.False(Shown(Create + "Obj_Name"));
        CameraArrives();
        Assert.True(Vector3.Distance(PointOf("cam_pos_overview"), CameraAt) < 0.01f);
        Assert.False(Shown("StartLobby/Stage/girl2-spot"));
        Assert.Equal("Idle", StateOf("girl2"));

        // The previous tap on boy1 only let go of girl2, so a second tap on the same point is
        // needed to choose him.
        _c.Tap(_c.ScreenPointOf("boy1"));
        Assert.Equal("boy1", Chosen);
        await _c.StepUntil(() => _c.Read(() => _c.Driver.Find(Create + "Obj_Name/_Image_Sex/Image").GetComponent<Image>()!.Sprite?.Name) == UICreateCharacterPanel.MaleIcon, "the boy's icon");

        // A tap on the chosen doll changes nothing; a tap on empty space lets go, and so does the back button,
        // whose tap lands on the empty backdrop.
        _c.Tap(_c.ScreenPointOf("boy1"));
        Assert.Equal("boy1", Chosen);
        _c.Tap(new Vector2(30, 200));
        Assert.Equal("", Chosen);
        await _c.ChooseDoll("girl3");
        await _c.Press(Create + "_Button_Back");
        Assert.Equal("", Chosen);
        Assert.True(Shown(Create + "NotSelect"));
    }

    [Fact]
    public async Task APressInTheBottomBandNeverChoosesOrLetsGo()
    {
        await InTheLobby("底边");
        // Screen y grows downwards, so the band runs from this value to the screen's height.
        float band = _c.Read(static () => Engine.Hosting.Screen.Height) - UISceneStatrLobby.BottomBand;
        var onDoll = BandPointOn("girl1", band);
        // Guards the next check: if no part of the doll lay in the band, a tap that chose nothing
        // would prove nothing.
        Assert.True(onDoll is not null, "some of the doll shows in the bottom band");
        _c.Tap(onDoll!.Value);
        Assert.Equal("", Chosen);
        await _c.ChooseDoll("girl1");
        // Here a doll is already chosen, so this tap on a point away from her tests that the band
        // does not let go either.
        _c.Tap(new Vector2(30, band + 20));
        Assert.Equal("girl1", Chosen);
    }

    /// <summary>A screen point in the bottom band whose ray through the lobby camera hits the doll.</summary>
    private Vector2? BandPointOn(string doll, float band) => _c.Read(() =>
    {
        var camera = _c.Lobby.cameraModel!;
        // Keeps the column of the doll's chest and scans down the band in steps of 4 pixels. The
        // ray sees only the Player layer, and a hit on a different doll is passed over, so the
        // returned point belongs to the doll asked for; null means none was found.
        float x = _c.ScreenPointOf(doll).X;
        for (float y = band + 2; y < Engine.Hosting.Screen.Height; y += 4)
            if (Engine.Physics.Physics3D.Raycast(camera.ScreenPointToRay(new Vector2(x, y)), out var hit, float.PositiveInfinity, Engine.Nodes.Layers.GetMask("Player"))
                && hit.Node.Name == doll)
                return new Vector2(x, y);
        return (Vector2?)null;
    });

    /// <summary>
    /// The two long names are each one character over the widest accepted ones in the test below:
    /// nine Chinese characters against eight, seventeen Latin letters against sixteen.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "笨蛋", UICreateCharacterPanel.SensitiveName },
        { "", UICreateCharacterPanel.EmptyName },
        { "一二三四五六七八九", UICreateCharacterPanel.LongName },
        { "abcdefghijklmnopq", UICreateCharacterPanel.LongName },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task ARefusedNameTipsHidesTheOverlayAndSendsNothing(string name, string tip)
    {
        await InTheLobby("取名");
        await _c.ChooseDoll("girl3");
        await _c.TypeName(name);
        await _c.Press(Create + "_Button_OK");
        // LastTip is empty until a first tip appears, so any text ends the wait and the next line
        // checks which one it was.
        await _c.StepUntil(() => _c.LastTip != "", "a tip");
        Assert.Equal(tip, _c.LastTip);
        Assert.False(_c.Read(() => _c.Ui.WaitUIMask!.WaitUIShow));
        // Only the sensitive name is expected to be wiped from the field; the other cases make no
        // claim about its text.
        if (tip == UICreateCharacterPanel.SensitiveName) Assert.Equal("", _c.Driver.TextOf(Create + "Obj_Name/InputField_Name"));
        // SentSoFar sends a marker frame and returns what arrived before it, so a creation request
        // already sent could not be missed here.
        Assert.DoesNotContain(MessageID.C2SCreatePlayer, _c.SentSoFar().Select(static f => f.Id));
    }

    [Theory]
    [InlineData("一二三四五六七八", "boy3", PlayerSex.Boy)]
    [InlineData("abcdefghijklmnop", "girl1", PlayerSex.Girl)]
    public async Task TheWidestNamesAreSentAndTheGameStarts(string name, string doll, PlayerSex sex)
    {
        await InTheLobby("最长");
        await _c.CreateCharacter(doll, name);
        await _c.StepUntil(() => _c.Ui.LastUI == E_UItype.Home, "home");
        // The name is compared both in the server's world and in the client's login store, so the
        // two have to agree.
        var made = _c.Server.World.AccountFor("最长").Player!;
        Assert.Equal((name, sex), (made.Name, made.Sex));
        Assert.Equal(name, _c.Store.PlayerName);
    }

    [Fact]
    public async Task ADuplicateNameTipsAndTheScreenStaysThenAnotherNameGoesHome()
    {
        // Another account takes the name directly on the server before this client logs in, so the
        // refusal has to come from the server's answer.
        Assert.Equal(Message.ERROR.Scuess, _c.Server.World.TryCreatePlayer(_c.Server.World.AccountFor("先来"), "撞名", PlayerSex.Girl, 201, out _));
        await InTheLobby("后到");
        await _c.CreateCharacter("girl2", "撞名");
        await _c.StepUntil(() => _c.LastTip != "", "the server's tip");
        Assert.Equal("角色昵称重复", _c.LastTip);
        Assert.Equal(E_UItype.CreateCharacter, _c.Ui.LastUI);
        // The doll stays chosen after the refusal, which is why the retry below types only a new
        // name.
        Assert.Equal("girl2", Chosen);

        await _c.TypeName("不撞");
        await _c.Press(Create + "_Button_OK");
        await _c.StepUntil(() => _c.Ui.LastUI == E_UItype.Home, "home");
        Assert.Equal("不撞", _c.Server.World.AccountFor("后到").Player!.Name);
    }

    [Fact]
    public async Task TheRandomNameFillsTheFieldFromTheNameTable()
    {
        await InTheLobby("随机");
        await _c.ChooseDoll("girl1");
        await _c.Press(Create + "Obj_Name/Btn_RandomName");
        string name = _c.Driver.TextOf(Create + "Obj_Name/InputField_Name");
        Assert.InRange(name.Length, 2, 4);
        // A name that FilterName returns unchanged contains nothing the filter would alter.
        Assert.Equal(name, UICreateCharacterPanel.FilterName(name));
    }

    [Fact]
    public async Task WithTheTutorialOnANewGirlGoesIntoTheGuide()
    {
        // Needs its own client because the tutorial option is set when the client is put together.
        using var c = new HeadlessClient(options: static o => o with { Tutorial = true });
        Assert.Equal(E_UItype.CreateCharacter, await c.LoginUntil("新手", E_UItype.CreateCharacter, E_UItype.Home));
        await c.CreateCharacter("girl1", "新手小舞");
        // Waiting for either screen lets a wrong turn to home fail on the assert below with a
        // clear value instead of a timeout.
        await c.StepUntil(() => c.Opened.Contains(E_UItype.Guide) || c.Opened.Contains(E_UItype.Home), "the end of the road");
        Assert.Equal(E_UItype.Guide, c.Opened.Last(static t => t is E_UItype.Guide or E_UItype.Home));
        // The lobby scene must be gone once the guide is up.
        Assert.Null(c.Rt.Runtime.Scenes.GetSceneByName("startlobby"));
    }
}
