/*
 * Feeds encoded server frames to the network listener and checks how the hall and wait room
 * handlers change their static state: the room list, the member list, the selected room and the
 * music. Receive builds a frame and appends it, and the effects are asserted right after without
 * stepping the runtime. The constructor records both event streams in _events as "lobby" or "room"
 * plus the message number, so a test can check the order across the two. Seats arrive counted from
 * 1 and are stored from 0, and Members reads the stored ones.
 */
using Encore.Client.Tests.Net;
using Encore.Testing;
using Message;
using protocol;
using Hall = protocol.ProtoclLobbyRoom.SendCallback;
using WaitRoom = protocol.ProtoclLobbyWaitRoom.SendCallback;

namespace Encore.Client.Tests.Rooms;

/// <summary>The hall's and the room's handlers fed frames straight into the listener, with no connection behind them.</summary>
public sealed class LobbyRoomStateTests : IDisposable
{
    private const long Self = 7;
    private readonly TestRuntime _rt = new();
    private readonly NetWorkManager _manager;
    private readonly List<string> _events = new();

    public LobbyRoomStateTests()
    {
        _rt.Runtime.MakeCurrent();
        NetServices.Reset();
        NetWorkManager.Create();
        _manager = NetWorkManager.Instance!;
        _ = _manager.Init();
        // Handlers compare ids with this one to tell the player from other members, so it has to
        // be set before a frame is received.
        ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId = Self;
        Hall.LobbyRoomMsgEvent += (id, _) => _events.Add("lobby " + (int)id);
        WaitRoom.OnInWaitRoomEvent += (id, _) => _events.Add("room " + (int)id);
    }

    public void Dispose()
    {
        // The manager is destroyed while its services and runtime still exist; those are torn down
        // after it.
        _manager.Destroy();
        NetServices.Reset();
        _rt.Dispose();
    }

    /// <summary>
    /// A nonzero error stands for a refusal, and the body may then be left out.
    /// </summary>
    private void Receive(MessageID id, Google.Protobuf.IMessage? body = null, ushort error = 0) =>
        _manager.Listener.Append(Frames.Of(id, body, error));

    /// <summary>
    /// Without given seats the room gets eight zeros, the full seat count that the seat test
    /// compares against.
    /// </summary>
    private static LeisureRoomBriefInfo Room(int id, params int[] sexs) => new() { RoomId = id, RoomName = "r" + id, Sexs = { sexs.Length == 0 ? new int[8] : sexs } };

    private static PlayerAvatar Avatar(long id) => new() { PlayerId = id, PlayerName = "p" + id };

    /// <summary>
    /// Keeps the order of the stored list, so comparisons with it check the position of members as
    /// well as their values.
    /// </summary>
    private List<(long Id, int Pos, bool Owner)> Members => Hall.PlayerAvatarInfoList.Select(m => (m.Avatar.PlayerId, m.Pos, m.Owner)).ToList();

    /// <summary>
    /// The ids run downwards, 1005, 1004, 1003, so a list sorted by id would fail. The old room 1
    /// has to go even when the answer is empty, and the repeated answer must neither double the
    /// list nor call back again.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void TheListAnswerReplacesTheListInServerOrderAndCompletesTheWaitingCallbackOnce(int rooms)
    {
        Hall.RoomBriefInfoList.Add(Room(1));
        var completed = new List<MessageID>();
        Hall.LobbyRoomCallback = completed.Add;
        var answer = new S2CGetLeisureRoomList();
        answer.Rooms.AddRange(Enumerable.Range(0, rooms).Select(i => Room(1005 - i)));

        Receive(MessageID.S2CGetLeisureRoomList, answer);
        Receive(MessageID.S2CGetLeisureRoomList, answer);

        Assert.Equal(Enumerable.Range(0, rooms).Select(i => 1005 - i), Hall.RoomBriefInfoList.Select(r => r.RoomId));
        Assert.Equal([MessageID.S2CGetLeisureRoomList], completed);
        Assert.Null(Hall.LobbyRoomCallback);
    }

    [Fact]
    public void CreatingMakesThePlayerTheHostAloneOnTheFirstSeatAfterTheCallbackRan()
    {
        Hall.PlayerAvatarInfoList.Add(new ProtoclLobbyRoom.PlayerAvatarInfo { Avatar = Avatar(99) });
        LobbySelection.SelectSceneID = 3;
        // Starts at -1, so a callback that never ran cannot pass for one that saw an empty list.
        int membersSeenByCallback = -1;
        Hall.LobbyRoomCallback = _ => membersSeenByCallback = Hall.PlayerAvatarInfoList.Count;

        Receive(MessageID.S2CCreateLeisureRoom, new S2CCreateLeisureRoom { Pos = 1, RoomId = 1001, MusicId = 24, MusicDifficulty = 2 });

        Assert.True(Player.Instance.SelfOwner);
        // The leftover member 99 was cleared before the callback ran and the player was added
        // after it, hence a count of 0.
        Assert.Equal(0, membersSeenByCallback);
        Assert.Equal([(Self, 0, true)], Members);
        Assert.Equal(1001, Hall.CurrentSelectRoomID);
        Assert.Equal(0, Hall.CreateLeisureRoom!.Pos);
        // Music and difficulty come from the answer, but the scene 3 comes from LobbySelection,
        // since the message carries none.
        Assert.Equal((24, 2, 3), (WaitRoom.RoomMussicInfo.MusciID, WaitRoom.RoomMussicInfo.GameLevel, WaitRoom.RoomMussicInfo.SceneID));
    }

    /// <summary>
    /// Both refusals must leave the callback in place, neither run nor cleared, and store no room
    /// and no members.
    /// </summary>
    [Fact]
    public void ARefusedEntryOrCreationChangesNothingAndLeavesTheCallbackWaiting()
    {
        var completed = new List<MessageID>();
        Hall.LobbyRoomCallback = completed.Add;

        Receive(MessageID.S2CCreateLeisureRoom, null, (ushort)ERROR.ClientParamError);
        Receive(MessageID.S2CEnterLeisuerRoom, null, (ushort)ERROR.LeisureroomPasswordError);

        Assert.Empty(completed);
        Assert.NotNull(Hall.LobbyRoomCallback);
        Assert.Null(Hall.SelectOutRoomInfo);
        Assert.Empty(Hall.PlayerAvatarInfoList);
    }

    [Fact]
    public void AddedAndClosedRoomsChangeTheListAndRaiseTheEventsEvenForAnUnknownRoom()
    {
        // Room 1001 is in the list twice; one delete removes the first of them and leaves the
        // second.
        Hall.RoomBriefInfoList.AddRange([Room(1001), Room(1002), Room(1001)]);

        Receive(MessageID.S2CSyncLeisureRoomAdd, new S2CSyncLeisureRoomAdd { Room = Room(1003) });
        Receive(MessageID.S2CSyncLeisureRoomDelete, new S2CSyncLeisureRoomDelete { RoomId = 1001 });
        Receive(MessageID.S2CSyncLeisureRoomDelete, new S2CSyncLeisureRoomDelete { RoomId = 4242 });

        Assert.Equal([1002, 1001, 1003], Hall.RoomBriefInfoList.Select(r => r.RoomId));
        // An added room raises the lobby event alone. A deleted one raises the room event and then
        // the lobby event, also for 4242, which is not in the list.
        Assert.Equal(["lobby 28", "room 29", "lobby 29", "room 29", "lobby 29"], _events);
    }

    [Fact]
    public void EnteringReadsTheMembersFirstThenMarksTheHostAndKeepsNoOneTwice()
    {
        // A member left from an earlier room, which the incoming list has to replace.
        Hall.PlayerAvatarInfoList.Add(new ProtoclLobbyRoom.PlayerAvatarInfo { Avatar = Avatar(50) });
        var present = new S2CSyncOtherAvatarToSelf
        {
            Pos = { 1, 5, 2 },
            State = { 0, 0, 1 },
            Point = { new PlayerPoint(), new PlayerPoint(), new PlayerPoint() },
            Avatars = { Avatar(11), Avatar(12), Avatar(13) },
        };

        Receive(MessageID.S2CSyncOtherAvatarToSelf, present);
        // The same list again must not double the members.
        Receive(MessageID.S2CSyncOtherAvatarToSelf, present);
        Receive(MessageID.S2CEnterLeisuerRoom, new S2CEnterLeisuerRoom { RoomId = 1001, HostPlayerId = 11, Pos = 3, MusicId = 25, MusicDifficulty = 3 });

        // Seats 1, 5, 2 become 0, 4, 1, and the entry answer appends the player on 3 - 1 = 2. The
        // host mark goes to 11, who was stored before the host was known.
        Assert.Equal([(11L, 0, true), (12L, 4, false), (13L, 1, false), (Self, 2, false)], Members);
        Assert.False(Player.Instance.SelfOwner);
        Assert.Equal(2, Hall.SelectOutRoomInfo!.Pos);
        Assert.Equal(1001, Hall.CurrentSelectRoomID);
        Assert.Equal((25, 3), (WaitRoom.RoomMussicInfo.MusciID, WaitRoom.RoomMussicInfo.GameLevel));
        Assert.Equal(["lobby 34"], _events);
    }

    /// <summary>
    /// State has two values against three in the other lists, so two members are read and 13 is
    /// dropped.
    /// </summary>
    [Fact]
    public void MemberListsOfUnequalLengthAreReadUpToTheShortestWithAWarning()
    {
        Receive(MessageID.S2CSyncOtherAvatarToSelf, new S2CSyncOtherAvatarToSelf
        {
            Pos = { 1, 2, 3 },
            State = { 0, 0 },
            Point = { new PlayerPoint(), new PlayerPoint(), new PlayerPoint() },
            Avatars = { Avatar(11), Avatar(12), Avatar(13) },
        });

        Assert.Equal([11L, 12L], Hall.PlayerAvatarInfoList.Select(m => m.Avatar.PlayerId));
        Assert.Contains(_rt.Log, e => e.Message.Contains("unequal length"));
    }

    /// <summary>
    /// Room id 0 means no room: the answer is stored with its seat already lowered from 1 to 0, but
    /// the selected room stays 5, no member is added and no event is raised.
    /// </summary>
    [Fact]
    public void AnEntryAnswerWithoutARoomStopsAfterStoringIt()
    {
        Hall.CurrentSelectRoomID = 5;
        Receive(MessageID.S2CEnterLeisuerRoom, new S2CEnterLeisuerRoom { RoomId = 0, Pos = 1 });

        Assert.Equal(0, Hall.SelectOutRoomInfo!.Pos);
        Assert.Equal(5, Hall.CurrentSelectRoomID);
        Assert.Empty(Hall.PlayerAvatarInfoList);
        Assert.Empty(_events);
    }

    /// <summary>
    /// The player's own leave empties the list, 12 removes one member, and 99, who is not a member,
    /// removes nobody; the event comes in all three cases.
    /// </summary>
    [Theory]
    [InlineData(Self, new long[0])]
    [InlineData(12L, new[] { Self, 13L })]
    [InlineData(99L, new[] { Self, 12L, 13L })]
    public void ALeaveRemovesThatMemberOrEverythingForThePlayerAndAlwaysRaisesTheEvent(long leaver, long[] left)
    {
        foreach (long id in new[] { Self, 12L, 13L }) Hall.PlayerAvatarInfoList.Add(new ProtoclLobbyRoom.PlayerAvatarInfo { Avatar = Avatar(id) });

        Receive(MessageID.S2CLeaveLeisureRoom, new S2CLeaveLeisureRoom { PlayerId = leaver });

        Assert.Equal(left, Hall.PlayerAvatarInfoList.Select(m => m.Avatar.PlayerId));
        Assert.Equal(["room 31"], _events);
    }

    [Fact]
    public void SeatChangesCopyTheEightValuesIntoThatRoomOnly()
    {
        Hall.RoomBriefInfoList.AddRange([Room(1001), Room(1002)]);

        Receive(MessageID.S2CSyncRoomSexAndLock, new S2CSyncRoomSexAndLock { RoomId = 1002, Sexs = { 1, 2, -1, 0, 0, 0, 0, 1 } });
        // Room 77 is not in the list, so no seats change, yet both events are raised again.
        Receive(MessageID.S2CSyncRoomSexAndLock, new S2CSyncRoomSexAndLock { RoomId = 77, Sexs = { 1, 1, 1, 1, 1, 1, 1, 1 } });

        Assert.Equal(new int[8], Hall.RoomBriefInfoList[0].Sexs);
        Assert.Equal([1, 2, -1, 0, 0, 0, 0, 1], Hall.RoomBriefInfoList[1].Sexs);
        Assert.Equal(["room 49", "lobby 49", "room 49", "lobby 49"], _events);
    }

    [Fact]
    public void AJoiningMemberIsAppendedAndANewHostIsMarkedAlone()
    {
        foreach (long id in new[] { 12L, Self }) Hall.PlayerAvatarInfoList.Add(new ProtoclLobbyRoom.PlayerAvatarInfo { Avatar = Avatar(id), Owner = id == 12 });

        Receive(MessageID.S2CSyncSelfAvatarToOhers, new S2CSyncSelfAvatarToOhers { Pos = 5, State = 0, Avatar = Avatar(14) });
        Receive(MessageID.S2CChangeHost, new S2CChangeHost { HostPlayerId = Self });

        // The new member comes last on seat 5 - 1 = 4, and the host mark moves from 12 to the
        // player, leaving one owner.
        Assert.Equal([(12L, 0, false), (Self, 0, true), (14L, 4, false)], Members);
        Assert.True(Player.Instance.SelfOwner);
        // Hall and wait room share one list object, so a change made through either is seen by
        // both.
        Assert.Same(Hall.PlayerAvatarInfoList, WaitRoom.PlayerAvatarInfoList);
        Assert.Equal(["room 35", "room 40"], _events);
    }

    /// <summary>
    /// In the second row three seats and states meet two avatars, so two members are read. The
    /// player's seat 5 is the message's 6 less one.
    /// </summary>
    public static TheoryData<int[], int[], int, string> DancingRoomEntries => new()
    {
        // member seats, member states, avatars sent, expected (id, seat, owner) of every member, the player last
        { [1, 2], [1, 0], 2, "12:0:True 13:1:False 7:5:False" },
        { [1, 2, 3], [0, 0, 0], 2, "12:0:True 13:1:False 7:5:False" },
        { [], [], 0, "7:5:False" },
    };

    [Theory]
    [MemberData(nameof(DancingRoomEntries))]
    public void EnteringADancingRoomTakesTheServersMembersToTheShortestListAndAddsThePlayerOnce(int[] seats, int[] states, int avatars, string expected)
    {
        Hall.PlayerAvatarInfoList.Add(new ProtoclLobbyRoom.PlayerAvatarInfo { Avatar = Avatar(99) });
        var entry = new S2CEnterDanceLeisureRoom { RoomId = 1009, HostPlayerId = 12, Pos = 6, MemberPos = { seats }, MemberState = { states } };
        for (int i = 0; i < avatars; i++) entry.MemberAvatars.Add(Avatar(12 + i));
        // One point for each seat keeps this list as long as the seats, which leaves the avatars
        // as the list that can fall short.
        for (int i = 0; i < seats.Length; i++) entry.MemberPoint.Add(new PlayerPoint { X = i });

        Receive(MessageID.S2CEnterDanceLeisureRoom, entry);

        Assert.Equal(expected, string.Join(" ", Members.Select(m => $"{m.Id}:{m.Pos}:{m.Owner}")));
        Assert.Equal(1009, Hall.CurrentSelectRoomID);
        Assert.Empty(_events);
        // Seats, states and points have equal lengths in these rows, so the warning is due exactly
        // when the avatar count differs.
        Assert.Equal(seats.Length != avatars, _rt.Log.Any(e => e.Message.Contains("unequal length")));
    }

    [Fact]
    public void AWatcherComingIntoTheDanceMovesAnExistingMemberAndEveryoneIsBackToStateZero()
    {
        // Both members start in state 1 and as owner, so the resets checked below are visible.
        foreach (long id in new[] { Self, 12L }) Hall.PlayerAvatarInfoList.Add(new ProtoclLobbyRoom.PlayerAvatarInfo { Avatar = Avatar(id), State = 1, Owner = true });

        Receive(MessageID.S2CAudienceEnterDanceLeisureRoom, new S2CAudienceEnterDanceLeisureRoom { Pos = 6, State = 1, Avatar = Avatar(12) });
        Receive(MessageID.S2CAudienceEnterDanceLeisureRoom, new S2CAudienceEnterDanceLeisureRoom { Pos = 7, Avatar = Avatar(14) });

        // 12 is updated in its place, with seat 6 - 1 = 5 and the owner mark lost, while the
        // unknown 14 is appended. The player keeps seat and mark.
        Assert.Equal([(Self, 0, true), (12L, 5, false), (14L, 6, false)], Members);
        // State 1 in the first message is not kept either: the members end at 0, including the
        // player, whom no message named.
        Assert.All(Hall.PlayerAvatarInfoList, m => Assert.Equal(0, m.State));
    }

    /// <summary>
    /// The message goes out through the battle event; the lobby and room events stay silent and the
    /// watcher does not become a member.
    /// </summary>
    [Fact]
    public void AWatcherEnteringTheRunningDanceIsPassedToTheDanceListenersOnly()
    {
        var heard = new List<(MessageID, long)>();
        ProtocolPaopaoBatttle.SendCallback.OnBattleEvent += (id, msg) => heard.Add((id, ((S2CAudienceEnter)msg).PlayerId));

        Receive(MessageID.S2CAudienceEnter, new S2CAudienceEnter { PlayerId = 14, Pos = 5 });

        Assert.Equal([(MessageID.S2CAudienceEnter, 14L)], heard);
        Assert.Empty(_events);
        Assert.Empty(Hall.PlayerAvatarInfoList);
    }
}
