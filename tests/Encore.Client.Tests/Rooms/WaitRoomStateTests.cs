/*
 * Feeds server frames into the network listener and checks what the wait room handlers make of
 * them: the member and room lists, the player's own flag and title, and the events raised. The
 * state lives in static members of the protocol classes and in Player.Instance, so the constructor
 * resets the services, creates the manager and seeds the lists before a test, and Dispose tears
 * them down after it. Receive sends one frame; Members and Rooms turn the lists into short strings
 * to compare. The last tests check start values, names and the music clip without any frame.
 */
using Encore.Client.Battle;
using Encore.Client.Tests.Battle;
using Encore.Client.Tests.Net;
using Encore.Testing;
using Google.Protobuf;
using Message;
using protocol;
using Hall = protocol.ProtoclLobbyRoom.SendCallback;
using Member = protocol.ProtoclLobbyRoom.PlayerAvatarInfo;
using WaitRoom = protocol.ProtoclLobbyWaitRoom.SendCallback;

namespace Encore.Client.Tests.Rooms;

/// <summary>
/// The wait room's handlers fed frames straight into the listener. The room holds the player (7, host), 12 on seat 1
/// wearing clothes 3 and 7, and 14 on watch seat 5; the list holds rooms 1001 (the player's) and 1002.
/// </summary>
public sealed class WaitRoomStateTests : IDisposable
{
    /// <summary>
    /// Has to stay a const, because an InlineData attribute below uses it.
    /// </summary>
    private const long Self = 7;
    private readonly TestRuntime _rt = new();
    private readonly NetWorkManager _manager;
    private readonly List<(MessageID Id, object? Payload)> _events = new();

    public WaitRoomStateTests()
    {
        _rt.Runtime.MakeCurrent();
        // Reset comes before Create, and the seeding after Init. The lists are only added to
        // below, so they must be empty at that point; a leftover entry would break the comparisons
        // with StartMembers and StartRooms.
        NetServices.Reset();
        NetWorkManager.Create();
        _manager = NetWorkManager.Instance!;
        _ = _manager.Init();
        ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId = Self;
        Player.Instance.SelfOwner = true;
        Hall.RoomBriefInfoList.Add(new LeisureRoomBriefInfo { RoomId = 1001, RoomName = "mine", GameMode = 1, SceneId = 1, Sexs = { new int[8] } });
        Hall.RoomBriefInfoList.Add(new LeisureRoomBriefInfo { RoomId = 1002, RoomName = "other", GameMode = 1, SceneId = 1, Sexs = { new int[8] } });
        Hall.CurrentSelectRoomID = 1001;
        // Stored seats count from 0 while the frames count from 1, so Pos 4 here is watch seat 5
        // on the wire.
        Hall.PlayerAvatarInfoList.Add(new Member { Avatar = new PlayerAvatar { PlayerId = Self }, Pos = 0, Owner = true });
        Hall.PlayerAvatarInfoList.Add(new Member { Avatar = new PlayerAvatar { PlayerId = 12, PlayerName = "p12", ClothIds = { 3, 7 } }, Pos = 1, State = 1 });
        Hall.PlayerAvatarInfoList.Add(new Member { Avatar = new PlayerAvatar { PlayerId = 14, PlayerName = "p14" }, Pos = 4 });
        // Subscribed after the seeding, so _events holds only what a test's own frames raise. The
        // title and clothes events are separate, and tests that need them subscribe themselves.
        WaitRoom.OnInWaitRoomEvent += (id, payload) => _events.Add((id, payload));
    }

    public void Dispose()
    {
        // The manager is destroyed before the services are reset, and the runtime it was created
        // under goes last.
        _manager.Destroy();
        NetServices.Reset();
        _rt.Dispose();
    }

    /// <summary>
    /// Appends straight to the listener, so no socket is involved and the effects can be checked as
    /// soon as the call returns. Error 0 stands for success; any other value makes the frame a
    /// refusal.
    /// </summary>
    private void Receive(MessageID id, IMessage? body = null, ushort error = 0) => _manager.Listener.Append(Frames.Of(id, body, error));

    /// <summary>
    /// One word per member in list order: id, @, stored seat, then r for State 1 and h for the
    /// host. Player 12, ready on seat 1, reads 12@1r.
    /// </summary>
    private static string Members => string.Join(" ", Hall.PlayerAvatarInfoList.Select(m => $"{m.Avatar.PlayerId}@{m.Pos}{(m.State == 1 ? "r" : "")}{(m.Owner ? "h" : "")}"));

    /// <summary>
    /// A password of 0 reads as open and any other value as locked, so the number itself does not
    /// show.
    /// </summary>
    private static string Rooms => string.Join(" ", Hall.RoomBriefInfoList.Select(r => $"{r.RoomId}:{r.RoomName}:{r.GameMode}:{r.SceneId}:{r.State}:{(r.PassWorld == 0 ? "open" : "locked")}"));

    /// <summary>
    /// These two strings spell out what the constructor seeds, and many rows of Pushes build on
    /// them; change them together with the seeding.
    /// </summary>
    private const string StartMembers = "7@0h 12@1r 14@4";
    private const string StartRooms = "1001:mine:1:1:0:open 1002:other:1:1:0:open";

    /// <summary>A pushed frame, the members and rooms after it, and whether the event carries the message itself.</summary>
    public static TheoryData<string, MessageID, IMessage, string, string> Pushes => new()
    {
        { "a newcomer on wire seat 1 gets seat 0, not host, the state sent", MessageID.S2CSyncSelfAvatarToOhers,
            new S2CSyncSelfAvatarToOhers { Pos = 1, State = 1, Avatar = new PlayerAvatar { PlayerId = 20 } }, StartMembers + " 20@0r", StartRooms },
        { "the same player again is appended again", MessageID.S2CSyncSelfAvatarToOhers,
            new S2CSyncSelfAvatarToOhers { Pos = 6, Avatar = new PlayerAvatar { PlayerId = 12 } }, StartMembers + " 12@5", StartRooms },
        { "mode and stage of the room named", MessageID.S2CChangeGameModeAndScene,
            new S2CChangeGameModeAndScene { RoomId = 1002, GameMode = 1, SceneId = 3 }, StartMembers, "1001:mine:1:1:0:open 1002:other:1:3:0:open" },
        { "mode and stage of an unknown room", MessageID.S2CChangeGameModeAndScene,
            new S2CChangeGameModeAndScene { RoomId = 9, GameMode = 1, SceneId = 3 }, StartMembers, StartRooms },
        { "another member becomes host", MessageID.S2CChangeHost, new S2CChangeHost { HostPlayerId = 14 }, "7@0 12@1r 14@4h", StartRooms },
        { "a stranger becomes host: no one is", MessageID.S2CChangeHost, new S2CChangeHost { HostPlayerId = 99 }, "7@0 12@1r 14@4", StartRooms },
        { "music changes no state", MessageID.S2CChangeMusic, new S2CChangeMusic { MusicId = 24, MusicDifficulty = 3 }, StartMembers, StartRooms },
        { "ready off", MessageID.S2CChangeReadyState, new S2CChangeReadyState { PlayerId = 12, State = 0 }, "7@0h 12@1 14@4", StartRooms },
        { "ready of a stranger", MessageID.S2CChangeReadyState, new S2CChangeReadyState { PlayerId = 99, State = 1 }, StartMembers, StartRooms },
        { "a lock changes no state", MessageID.S2CLockPosition, new S2CLockPosition { Pos = 3, Lock = 1 }, StartMembers, StartRooms },
        { "to watch seat 5 drops readiness", MessageID.S2CChangePlayState, new S2CChangePlayState { PlayerId = 12, Pos = 5 }, "7@0h 12@4 14@4", StartRooms },
        { "to dance seat 4 keeps readiness", MessageID.S2CChangePlayState, new S2CChangePlayState { PlayerId = 12, Pos = 4 }, "7@0h 12@3r 14@4", StartRooms },
        { "a kicked member is removed", MessageID.S2CKickOutMember, new S2CKickOutMember { PlayerId = 12 }, "7@0h 14@4", StartRooms },
        { "a kicked stranger removes no one", MessageID.S2CKickOutMember, new S2CKickOutMember { PlayerId = 99 }, StartMembers, StartRooms },
        { "name and password of the room named", MessageID.S2CChangeRoomNamePassWord,
            new S2CChangeRoomNamePassWord { RoomId = 1001, RoomName = "新名", PassWord = 1000 }, StartMembers, "1001:新名:1:1:0:locked 1002:other:1:1:0:open" },
        { "name of an unknown room", MessageID.S2CChangeRoomNamePassWord,
            new S2CChangeRoomNamePassWord { RoomId = 9, RoomName = "新名", PassWord = 1000 }, StartMembers, StartRooms },
        { "a walk changes no state", MessageID.S2CSyncPlayerPoint, new S2CSyncPlayerPoint { PlayerId = 12, Point = new PlayerPoint { X = 1000 } }, StartMembers, StartRooms },
        { "a room dances", MessageID.S2CSyncLeisureRoomState, new S2CSyncLeisureRoomState { RoomId = 1002, State = 1 }, StartMembers, "1001:mine:1:1:0:open 1002:other:1:1:1:open" },
        { "the start changes no state", MessageID.S2CStartDance, new S2CStartDance(), StartMembers, StartRooms },
        { "hall players change no state", MessageID.S2CGetLeisureHallPlayers, new S2CGetLeisureHallPlayers { Players = { new LeisureHallPlayer { PlayerId = 3 } } }, StartMembers, StartRooms },
        { "invitations sent change no state", MessageID.S2CInviteToLeisureHall, new S2CInviteToLeisureHall(), StartMembers, StartRooms },
    };

    /// <summary>
    /// Each row runs on freshly seeded lists. A push naming an unknown player or room still has to
    /// raise its event, even where the lists stay as they were. The rule text serves only to name
    /// the failing row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pushes))]
    public void EachPushChangesItsStateFirstThenRaisesTheRoomEventOnce(string rule, MessageID id, IMessage body, string members, string rooms)
    {
        // Takes the members as they stand while the event is being raised, keeping the first
        // reading. A handler that raised before changing the list would leave the old string here,
        // and one that never raised would leave null.
        string? seenInside = null;
        WaitRoom.OnInWaitRoomEvent += (_, _) => seenInside ??= Members;

        Receive(id, body);

        Assert.True(members == Members, $"{rule}: {Members}");
        Assert.True(rooms == Rooms, $"{rule}: {Rooms}");
        Assert.Equal(members, seenInside);
        // Single fails on no event as well as on a second one.
        var (raised, payload) = Assert.Single(_events);
        Assert.Equal(id, raised);
        switch (id)
        {
            // Screens get the very entry that was appended, not a copy, so the payload is compared
            // by reference.
            case MessageID.S2CSyncSelfAvatarToOhers: Assert.Same(Hall.PlayerAvatarInfoList[^1], payload); break;
            // The payload is the bare player id as a long, so a listener that casts it to the
            // message type would fail.
            case MessageID.S2CChangeHost: Assert.Equal(((S2CChangeHost)body).HostPlayerId, Assert.IsType<long>(payload)); break;
            // The other payloads are messages, compared by their content, since the handler works
            // on one parsed from the frame.
            default: Assert.Equal(body, payload); break;
        }
    }

    [Theory]
    [InlineData(Self, true, "7@0h 12@1r 14@4")]
    [InlineData(12L, false, "7@0 12@1rh 14@4")]
    public void AHostChangeSetsTheOwnFlagExactlyForThePlayer(long host, bool selfOwner, string members)
    {
        // Starts from the opposite value, so the handler has to write the flag in both rows: to
        // true when the player is host, to false when 12 is.
        Player.Instance.SelfOwner = !selfOwner;
        Receive(MessageID.S2CChangeHost, new S2CChangeHost { HostPlayerId = host });
        Assert.Equal((selfOwner, members), (Player.Instance.SelfOwner, Members));
    }

    [Fact]
    public void AWatchSeatMoveKeepsTheWireSeatInTheEvent()
    {
        // The member list stores this move as seat 4, but the message in the event must still say
        // 5. A handler that lowered Pos in the message itself would shift the seat for the event's
        // listeners.
        Receive(MessageID.S2CChangePlayState, new S2CChangePlayState { PlayerId = 12, Pos = 5 });
        Assert.Equal(5, Assert.IsType<S2CChangePlayState>(_events[0].Payload).Pos);
    }

    [Fact]
    public void TheOwnTitleGoesToThePlayerRecordAndAnothersToItsEntryEachRaisingTheTitleEvent()
    {
        var titles = new List<(long, int)>();
        WaitRoom.ChangeTitleEvent += (id, title) => titles.Add((id, title));

        // Three cases: the player itself, another member, and an id that is not in the room. The
        // event is raised for all three, the last one without any entry to change.
        Receive(MessageID.S2CChangeTitleID, new S2CChangeTitleID { PlayerID = Self, TitleID = 5 });
        Receive(MessageID.S2CChangeTitleID, new S2CChangeTitleID { PlayerID = 12, TitleID = 6 });
        Receive(MessageID.S2CChangeTitleID, new S2CChangeTitleID { PlayerID = 99, TitleID = 8 });

        Assert.Equal(5, ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.TitleID);
        // The first 0 is the player's own entry: its title goes to PlayerInfo only, so code that
        // needs it must not look in the member list.
        Assert.Equal([0, 6, 0], Hall.PlayerAvatarInfoList.Select(m => m.Avatar.TitleId));
        Assert.Equal([(Self, 5), (12L, 6), (99L, 8)], titles);
        Assert.Empty(_events);
    }

    [Fact]
    public void AClothesChangeHandsTheOldClothesOnAndAStrangerGivesAnEmptyList()
    {
        var changes = new List<(long, List<int>)>();
        WaitRoom.ChangeClothEvent += (id, old) => changes.Add((id, old));

        Receive(MessageID.S2CSyncUpdateClothGroup, new S2CSyncUpdateClothGroup { PlayerId = 12, ClothConfigIds = { 9 } });
        Receive(MessageID.S2CSyncUpdateClothGroup, new S2CSyncUpdateClothGroup { PlayerId = 99, ClothConfigIds = { 1 } });

        Assert.Equal([9], Hall.PlayerAvatarInfoList[1].Avatar.ClothIds);
        // The strings are made after both frames, when member 12 already wears 9. They still read
        // 3 and 7, so the list handed to the event must be separate from the one that is
        // overwritten.
        Assert.Equal(["12: 3 7", "99: "], changes.Select(c => $"{c.Item1}: {string.Join(" ", c.Item2)}"));
    }

    [Fact]
    public void SongRecordsAreReplacedWholeAndRaiseNoEvent()
    {
        Receive(MessageID.S2CGetLeisureHallMusicRecord, new S2CGetLeisureHallMusicRecord { Records = { new LeisureHallMusicRecord { MusicId = 46, ScoreRecored = 10 } } });
        Assert.Equal(46, Assert.Single(WaitRoom.MusicRecord.Records).MusicId);

        // An empty answer has to clear the record received before; merging the two would leave
        // song 46 in place.
        Receive(MessageID.S2CGetLeisureHallMusicRecord, new S2CGetLeisureHallMusicRecord());

        Assert.Empty(WaitRoom.MusicRecord.Records);
        Assert.Empty(_events);
    }

    [Fact]
    public void ARefusalReachesNoHandlerAndChangesNothing()
    {
        // Both frames carry bodies that would change something if accepted: the kick would remove
        // member 12 and the title would become 5. The error code alone has to keep them from the
        // handlers.
        Receive(MessageID.S2CKickOutMember, new S2CKickOutMember { PlayerId = 12 }, error: (ushort)ERROR.LeisureroomNotHost);
        Receive(MessageID.S2CChangeTitleID, new S2CChangeTitleID { PlayerID = Self, TitleID = 5 }, error: (ushort)ERROR.ClientParamError);

        Assert.Equal(StartMembers, Members);
        Assert.Equal(0, ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.TitleID);
        Assert.Empty(_events);
    }

    [Fact]
    public void TheRoomWideValuesStartAsTheRoomExpects()
    {
        // Read before any frame arrives, so these are the values a room starts from after the
        // reset in the constructor.
        Assert.True(WaitRoom.IsNormalReturn);
        Assert.Equal("", WaitRoom.LobbyDollName);
        Assert.Empty(WaitRoom.MusicRecord.Records);
        var music = new RoomSetMusicInfo();
        Assert.Equal((1, 1, 1, 23, 1), (music.GameLevel, music.GameMode, music.SceneID, music.MusciID, music.LocalTempMusicID));
        Assert.Null(music.RoomMusic);
    }

    /// <summary>
    /// The last two rows cast numbers that match none of the three named levels; they get the name
    /// of Normal instead of failing.
    /// </summary>
    [Theory]
    [InlineData(ERoomGameLevel.easy, "简单")]
    [InlineData(ERoomGameLevel.Normal, "一般")]
    [InlineData(ERoomGameLevel.Hard, "困难")]
    [InlineData((ERoomGameLevel)0, "一般")]
    [InlineData((ERoomGameLevel)4, "一般")]
    public void LevelNamesFallBackToNormal(ERoomGameLevel level, string name)
    {
        Assert.Equal(name, RoomSetMusicInfo.GetGameLevelName(level));
        // Does not depend on the level, so it holds the same in every row.
        Assert.Equal("泡泡模式", RoomSetMusicInfo.GetDanceModename(ERoomDanceMode.ePaopao));
    }

    [Fact]
    public void SettingTheClipAndStoringItAreTheSameAndTheLaterWins()
    {
        var music = new RoomSetMusicInfo();
        // Two distinct clips, so that Same can tell which one is held. The first goes in by the
        // property and the second by the method, and both are read back through the property.
        var (first, second) = (BattlePaopaoTests.SilentClip(1), BattlePaopaoTests.SilentClip(2));
        music.RoomMusic = first;
        Assert.Same(first, music.RoomMusic);
        music.SetMusicClip(second);
        Assert.Same(second, music.RoomMusic);
    }
}
