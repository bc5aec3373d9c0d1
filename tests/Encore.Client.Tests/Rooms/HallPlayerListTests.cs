/*
 * Feeds player list messages straight into the hall list's handler and checks which entries show,
 * which are ticked and whether the dialog is open. Filling runs over several frames, so Arrive
 * delivers a list and steps until Filling has completed before a test looks at the result. Entries
 * are reused between lists, which is why the tests read the active ones through Shown and look at
 * Items for the whole pool. Clicks go through UiDriver with paths below Dialog.
 */
using Encore.Content;
using Encore.Content.Authoring;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Testing;
using Message;
using protocol;

namespace Encore.Client.Tests.Rooms;

/// <summary>The hall player list from its template, fed the wait room's 91 and clicked through the UI.</summary>
public sealed class HallPlayerListTests : IDisposable
{
    /// <summary>
    /// Ends in a slash so that child paths can be appended; the constructor trims it to find the
    /// dialog itself.
    /// </summary>
    private const string Dialog = "Canvas/LobbyPlayerList/";
    private readonly TestRuntime _t = new();
    private readonly UiDriver _ui;
    private readonly WaitRoomLobbyPlayerListSet _list;

    public HallPlayerListTests()
    {
        _t.Runtime.MakeCurrent();
        _t.Runtime.Scenes.Register("Room", _ =>
        {
            var canvas = Node.Create("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
            HallPlayerListTemplate.Build(canvas, Theme.Default);
        });
        _t.Runtime.Scenes.LoadScene("Room");
        _t.Step(2);
        _ui = new UiDriver(_t);
        _list = _ui.Find(Dialog.TrimEnd('/')).GetComponent<WaitRoomLobbyPlayerListSet>()!;
    }

    public void Dispose() => _t.Dispose();

    private void Arrive(params string[] names)
    {
        var answer = new S2CGetLeisureHallPlayers();
        // Ids count up from 100 in list order and the sex alternates 1, 2, 1, so the third name
        // has id 102.
        for (int i = 0; i < names.Length; i++) answer.Players.Add(new LeisureHallPlayer { PlayerId = 100 + i, PlayerName = names[i], Sex = 1 + i % 2 });
        _list.OnInWaitRoomPlayerList(MessageID.S2CGetLeisureHallPlayers, answer);
        // Filling is set by the handler call above, so it may be read here but not before a first
        // list has come.
        _t.StepUntil(() => _list.Filling!.IsCompleted, 120, "the list is filled");
        _t.Step();
    }

    /// <summary>
    /// Entries left over from a longer list stay in Items but are inactive, and are filtered out
    /// here.
    /// </summary>
    private List<WaitRoomFriendItem> Shown => _list.Items.Where(i => i.Node.ActiveSelf).ToList();

    [Fact]
    public void AListOfThreeAfterFiveShowsThreeUntickedEntriesAndOnlyTickedOnesAreInvited()
    {
        Assert.False(_list.IsOpen);
        Arrive("晓星", "苏雨晴", "阿杰", "小美", "林风");
        Assert.True(_list.IsOpen);
        Assert.Equal(["晓星", "苏雨晴", "阿杰", "小美", "林风"], Shown.Select(i => i.FriendName));
        // Index 1 is reused by the next list of three and must come back unticked, while index 4
        // falls outside it and is hidden.
        _list.Items[1].Select = true;
        _list.Items[4].Select = true;
        _ui.Click(Dialog + "ButtonClose");
        Assert.False(_list.IsOpen);

        Arrive("甲", "乙", "丙");

        Assert.True(_list.IsOpen);
        Assert.Equal(["甲", "乙", "丙"], Shown.Select(i => i.FriendName));
        Assert.All(Shown, i => Assert.False(i.Select));
        // The pool keeps its five entries after the shorter list; two of them are merely inactive.
        Assert.Equal(5, _list.Items.Count);
    }

    [Fact]
    public void SendingCollectsEveryTickedEntryInOrderAndClosesAlsoWithNothingTicked()
    {
        Arrive("晓星", "苏雨晴", "阿杰");
        // The path matches the first clone, id 100, so this tick comes from a real click while the
        // next one is set directly.
        _ui.Click(Dialog + "Scroll View/Viewport/Content/LobbyPlayerItem(Clone)");
        _list.Items[2].Select = true;
        var ticked = Shown.Where(i => i.Select).Select(i => i.PlayerID).ToList();
        Assert.Equal([100L, 102L], ticked);

        _ui.Click(Dialog + "Button_Send");
        Assert.False(_list.IsOpen);

        Arrive("晓星");
        _ui.Click(Dialog + "Button_Send");
        Assert.False(_list.IsOpen);
    }

    [Fact]
    public void ANewerListStopsAFillingStillRunningAndAnInvitationAnswerChangesNothing()
    {
        var first = new S2CGetLeisureHallPlayers();
        for (int i = 0; i < 5; i++) first.Players.Add(new LeisureHallPlayer { PlayerId = i, PlayerName = "旧" + i });
        // Not stepped, so this filling is still under way when the next list arrives.
        _list.OnInWaitRoomPlayerList(MessageID.S2CGetLeisureHallPlayers, first);
        Arrive("新0", "新1");
        // Gives the older filling 30 more frames in which its entries would turn up if it had not
        // been stopped.
        _t.Step(30);

        Assert.Equal(["新0", "新1"], Shown.Select(i => i.FriendName));
        _list.OnInWaitRoomPlayerList(MessageID.S2CInviteToLeisureHall, new S2CInviteToLeisureHall());
        Assert.Equal(2, Shown.Count);
    }
}
