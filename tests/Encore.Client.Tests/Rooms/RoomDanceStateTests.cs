/*
 * Feeds encoded frames to the network listener and checks what the dance handlers keep and what
 * they pass on. Receive appends a frame; the handlers update Dance.DanceMemberAvatar and
 * Hall.PlayerAvatarInfoList and raise OnBattleEvent, which the constructor collects in _events.
 * That state is static, so NetServices.Reset runs before and after each test. The last test goes
 * the other way, calling the senders and counting how often the wait overlay is shown.
 */
using Encore.Client.Tests.Net;
using Encore.Testing;
using Message;
using protocol;
using Dance = protocol.ProtocolPaopaoBatttle.SendCallback;
using Hall = protocol.ProtoclLobbyRoom.SendCallback;

namespace Encore.Client.Tests.Rooms;

/// <summary>The room dance's handlers fed frames straight into the listener, with no connection behind them.</summary>
public sealed class RoomDanceStateTests : IDisposable
{
    private const long Self = 7;
    private readonly TestRuntime _rt = new();
    private readonly NetWorkManager _manager;
    private readonly List<(MessageID Id, object Msg)> _events = new();

    public RoomDanceStateTests()
    {
        _rt.Runtime.MakeCurrent();
        NetServices.Reset();
        // The sender test casts NetServices.Ui to this recorder, so it has to be installed once
        // Reset has run.
        RecordingNetUi.Install();
        NetWorkManager.Create();
        _manager = NetWorkManager.Instance!;
        _ = _manager.Init();
        ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId = Self;
        // Notes each message passed on, in order of arrival, so a test can check both that it came
        // through and that nothing else did.
        Dance.OnBattleEvent += (id, msg) => _events.Add((id, msg));
    }

    public void Dispose()
    {
        _manager.Destroy();
        NetServices.Reset();
        _rt.Dispose();
    }

    /// <summary>
    /// The tests assert right after this call without stepping a frame, so they rely on Append
    /// handling the frame before it returns. A non-zero error goes into the frame's head.
    /// </summary>
    private void Receive(MessageID id, Google.Protobuf.IMessage? body = null, ushort error = 0) =>
        _manager.Listener.Append(Frames.Of(id, body, error));

    private static PlayerAvatar Avatar(long id) => new() { PlayerId = id, PlayerName = "p" + id };

    private static S2CSyncDanceMemberAvatar Announce(int[] pos, params long[] avatars) => new()
    {
        Pos = { pos },
        Avatars = { avatars.Select(Avatar) },
        GameMode = 1,
        MusicId = 23,
        MusicDifficulty = 3,
        SceneId = 2,
    };

    /// <summary>
    /// Members start with State 1, so that an announcement setting them back to 0 can be seen.
    /// </summary>
    private void Members(params long[] ids)
    {
        foreach (long id in ids) Hall.PlayerAvatarInfoList.Add(new ProtoclLobbyRoom.PlayerAvatarInfo { Avatar = Avatar(id), State = 1 });
    }

    // seats, avatars → kept seats and avatars
    public static TheoryData<int[], long[], int[], long[]> Announcements => new()
    {
        { [1, 5, 3, 8], [11, 12, 13, 14], [1, 3], [11, 13] },
        { [5, 6], [11, 12], [], [] },
        { [1, 2, 3], [11], [1], [11] },          // fewer looks than seats: only the seats they cover
        { [4, 2], [11, 12], [4, 2], [11, 12] },
    };

    /// <summary>
    /// Seats 1 to 4 are kept and 5, 6 and 8 dropped, each avatar going with the seat at its index:
    /// seats [1, 5, 3, 8] with avatars [11, 12, 13, 14] leave [1, 3] with [11, 13]. The message's
    /// order is kept, so [4, 2] stays [4, 2].
    /// </summary>
    [Theory]
    [MemberData(nameof(Announcements))]
    public void TheAnnouncementKeepsOnlyTheDanceSeatsPassesTheWholeMessageOnAndUnreadiesEveryone(int[] pos, long[] avatars, int[] keptPos, long[] keptAvatars)
    {
        Members(11, 12);
        // An earlier announcement fills the kept seats first, so the next one must replace them:
        // 90 and 91 may not linger, even when no new seat is kept.
        Receive(MessageID.S2CSyncDanceMemberAvatar, Announce([1, 2], 90, 91));

        Receive(MessageID.S2CSyncDanceMemberAvatar, Announce(pos, avatars));

        var kept = Dance.DanceMemberAvatar;
        Assert.Equal(keptPos, kept.Pos);
        Assert.Equal(keptAvatars, kept.Avatars.Select(a => a.PlayerId));
        Assert.Equal((2, 1, 23, 3), (kept.SceneId, kept.GameMode, kept.MusicId, kept.MusicDifficulty));
        // The earlier announcement raised an event too, hence the last one. It must still hold the
        // seats and avatars that were dropped from the kept copy, so the handler may not trim the
        // message it passes on.
        var passed = Assert.IsType<S2CSyncDanceMemberAvatar>(_events[^1].Msg);
        Assert.Equal(pos, passed.Pos);
        Assert.Equal(avatars.Length, passed.Avatars.Count);
        Assert.All(Hall.PlayerAvatarInfoList, m => Assert.Equal(0, m.State));
        Assert.Equal(avatars.Take(pos.Length).Contains(Self) && keptAvatars.Contains(Self), Dance.SelfDances);
    }

    // leaver, reason, back to → members left
    public static TheoryData<long, int, int, long[]> Leaves => new()
    {
        { 12, 4, 1, [] },                        // reason 4 empties the list whoever leaves
        { Self, 0, 1, [] },
        { Self, 0, 2, [12, 13] },
        { 12, 0, 1, [Self, 13] },
        { 99, 0, 1, [Self, 12, 13] },            // not a member: nothing goes, still passed on
    };

    /// <summary>
    /// Three rules meet here: reason 4 empties the list, the player's own leave with BackTo 1
    /// empties it as well, and otherwise only the leaver goes. With BackTo 2 the player's own leave
    /// therefore keeps 12 and 13.
    /// </summary>
    [Theory]
    [MemberData(nameof(Leaves))]
    public void ALeaveRemovesTheLeaverOrEverythingAndIsAlwaysPassedOn(long leaver, int reason, int backTo, long[] left)
    {
        Members(Self, 12, 13);

        Receive(MessageID.S2CLeaveDanceRoom, new S2CLeaveDanceRoom { PlayerId = leaver, Reason = reason, BackTo = backTo });

        Assert.Equal(left, Hall.PlayerAvatarInfoList.Select(m => m.Avatar.PlayerId));
        Assert.Equal(MessageID.S2CLeaveDanceRoom, Assert.Single(_events).Id);
    }

    [Fact]
    public void TheOtherDanceMessagesArePassedOnParsedAndChangeNothing()
    {
        Members(Self);
        Receive(MessageID.S2CDanceBegin, new S2CDanceBegin { BeginTime = 5 });
        Receive(MessageID.S2CSyncScore, new S2CSyncScore { PlayerId = 12, Score = 300 });
        Receive(MessageID.S2CLeisureRoomDanceResult, new S2CLeisureRoomDanceResult { Ranks = { new LeisureRoomDanceRank { PlayerId = Self } } });
        Receive(MessageID.S2CLeaveCalcDanceRoom, new S2CLeaveCalcDanceRoom { BackTo = 2 });

        Assert.Equal([MessageID.S2CDanceBegin, MessageID.S2CSyncScore, MessageID.S2CLeisureRoomDanceResult, MessageID.S2CLeaveCalcDanceRoom], _events.Select(e => e.Id));
        // The cast holds only if the event carries the parsed message type and not raw bytes.
        Assert.Equal(300, ((S2CSyncScore)_events[1].Msg).Score);
        Assert.Single(Hall.PlayerAvatarInfoList);
    }

    [Fact]
    public void AnErrorHeadKeepsTheDancersAndTheMembersAsTheyWere()
    {
        Members(Self, 12);
        Receive(MessageID.S2CSyncDanceMemberAvatar, Announce([1], Self));

        // Both frames would change something without the error: the first would replace the dancer
        // by 12, and the second, with reason 4, would empty the member list.
        Receive(MessageID.S2CSyncDanceMemberAvatar, Announce([2], 12), (ushort)ERROR.ClientParamError);
        Receive(MessageID.S2CLeaveDanceRoom, new S2CLeaveDanceRoom { PlayerId = 12, Reason = 4 }, (ushort)ERROR.ClientParamError);

        Assert.Equal([Self], Dance.DanceMemberAvatar.Avatars.Select(a => a.PlayerId));
        Assert.Equal(2, Hall.PlayerAvatarInfoList.Count);
        // The one event is the valid announcement's; frames with an error are not passed on.
        Assert.Single(_events);
    }

    public static TheoryData<string, bool> Senders => new()
    {
        { "score", false },
        { "end", false },
        { "leave", false },
        { "back", true },
        { "loaded with the overlay", true },
        { "loaded without", false },
    };

    /// <summary>
    /// Each label picks one sender, and the overlay must be shown exactly once or not at all. For
    /// C2S_LoadProgress the overlay argument decides, with the progress at 100 in both cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(Senders))]
    public void OnlyTheWayBackAndTheRoomsLoadedScreenWaitUnderTheOverlay(string sender, bool overlay)
    {
        var ui = (RecordingNetUi)NetServices.Ui;
        switch (sender)
        {
            case "score": ProtocolPaopaoBatttle.ReceiveRequest.C2S_SyncScore(120, 4); break;
            case "end": ProtocolPaopaoBatttle.ReceiveRequest.C2S_DanceEnd(); break;
            case "leave": ProtocolPaopaoBatttle.ReceiveRequest.C2S_LeaveDanceRoom([]); break;
            case "back": ProtocolPaopaoBatttle.ReceiveRequest.C2S_LeaveCalcDanceRoom(); break;
            case "loaded with the overlay": ProtocolPaopaoBatttle.ReceiveRequest.C2S_LoadProgress(100, overlay: true); break;
            case "loaded without": ProtocolPaopaoBatttle.ReceiveRequest.C2S_LoadProgress(100, overlay: false); break;
        }
        Assert.Equal(overlay ? 1 : 0, ui.NetWaitShowCount);
    }
}
