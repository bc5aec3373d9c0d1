/*
 * Checks each wait-room request function against the exact frame that leaves the client. Senders
 * supplies a message id, the expected body and whether the wait overlay should rise; Send picks
 * the request function from the body's type; the theory logs in, silences the server, sends, and
 * compares the last frame. xUnit builds a new instance for each row, so a row never sees frames or
 * overlay state left by another.
 */
using Encore.EndToEnd.Tests.Net;
using Google.Protobuf;
using Message;
using Requests = protocol.ProtoclLobbyWaitRoom.ReceiveRequest;

namespace Encore.EndToEnd.Tests.Rooms;

/// <summary>Every wait-room request as the local server receives it, and whether it raised the wait overlay.</summary>
public sealed class WaitRoomSenderTests : IDisposable
{
    private readonly HeadlessClient _c = new(frameDelta: 0.5f);

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// The body is both the input to Send and the expected wire content. Where a request function
    /// takes less than the whole message, the remaining fields state what it must fill in itself:
    /// the side screen rows pass only Function, so IsOpen 0 for function 0 and 1 for function 2 are
    /// results under test.
    /// </summary>
    public static TheoryData<string, MessageID, IMessage, bool> Senders => new()
    {
        { "host", MessageID.C2SChangeHost, new C2SChangeHost { Pos = 3 }, true },
        { "music", MessageID.C2SChangeMusic, new C2SChangeMusic { MusicId = 24, MusicDifficulty = 3 }, true },
        { "mode", MessageID.C2SChangeGameModeAndScene, new C2SChangeGameModeAndScene { GameMode = 1, SceneId = 2 }, true },
        { "ready", MessageID.C2SChangeReadyState, new C2SChangeReadyState { State = 1 }, true },
        { "lock", MessageID.C2SLockPosition, new C2SLockPosition { Pos = 6, Lock = 1 }, true },
        { "switch", MessageID.C2SChangePlayState, new C2SChangePlayState(), true },
        { "rename", MessageID.C2SChangeRoomNamePassWord, new C2SChangeRoomNamePassWord { RoomName = "新", PassWord = 1234 }, true },
        { "walk", MessageID.C2SSyncPlayerPoint, new C2SSyncPlayerPoint { Point = new PlayerPoint { X = 1200, Y = 490, Z = -3000, F = 359000 } }, false },
        { "start", MessageID.C2SStartDance, new C2SStartDance(), true },
        { "kick", MessageID.C2SKickOutMember, new C2SKickOutMember { Pos = 2 }, true },
        { "hall players", MessageID.C2SGetLeisureHallPlayers, new C2SGetLeisureHallPlayers(), true },
        { "invite", MessageID.C2SInviteToLeisureHall, new C2SInviteToLeisureHall { PlayerIds = { 4, 5 } }, true },
        { "answer an invitation", MessageID.C2SHandleInvite, new C2SHandleInvite { Accept = 1, RoomId = 1001 }, true },
        { "friend", MessageID.C2SAddFriend, new C2SAddFriend { PlayerIds = { 42 } }, true },
        { "records", MessageID.C2SGetLeisureHallMusicRecord, new C2SGetLeisureHallMusicRecord(), true },
        { "side screen 0", MessageID.C2SSyncOpenFunction, new C2SSyncOpenFunction { Function = 0, IsOpen = 0 }, false },
        { "side screen 2", MessageID.C2SSyncOpenFunction, new C2SSyncOpenFunction { Function = 2, IsOpen = 1 }, false },
    };

    private static void Send(MessageID id, IMessage body)
    {
        switch (body)
        {
            case C2SChangeHost m: Requests.C2S_ChangeRoomHost(m); break;
            case C2SChangeMusic m: Requests.C2S_ChangeMusic(m); break;
            case C2SChangeGameModeAndScene m: Requests.C2S_ChangeLeisureRoomMode(m); break;
            case C2SChangeReadyState m: Requests.C2S_ChangeReadyState(m); break;
            case C2SLockPosition m: Requests.C2S_LockPosition(m); break;
            // Takes no argument, so the row's empty message is only the expectation: it serialises
            // to zero bytes and the sent body must be empty too.
            case C2SChangePlayState: Requests.C2S_ChangePayerState(); break;
            case C2SChangeRoomNamePassWord m: Requests.C2S_ChangeRoomNamePassWord(m); break;
            case C2SSyncPlayerPoint m: Requests.C2S_SyncPlayerPoint(m); break;
            case C2SStartDance: Requests.C2S_StartDance(); break;
            case C2SKickOutMember m: Requests.C2SKickOutMember(m); break;
            case C2SGetLeisureHallPlayers m: Requests.C2S_GetLeisureHallPlayers(m); break;
            case C2SInviteToLeisureHall m: Requests.C2S_InviteToLeisureHall(m); break;
            case C2SHandleInvite m: Requests.C2S_HandleInvite(m); break;
            // Only the first id is passed on, so a row for this request must hold exactly one id
            // to match the bytes sent.
            case C2SAddFriend m: Requests.C2S_FriendOperator(m.PlayerIds[0]); break;
            case C2SGetLeisureHallMusicRecord: Requests.C2S_GetLeisureHallMusicRecord(); break;
            case C2SSyncOpenFunction m: Requests.C2S_SyncOpenFunction(m.Function); break;
            // A row whose type has no case stops here instead of being judged against a frame left
            // from the login.
            default: throw new ArgumentException(id.ToString());
        }
    }

    [Theory]
    [MemberData(nameof(Senders))]
    public async Task EachSenderWritesItsFieldsUnderItsId(string request, MessageID id, IMessage body, bool overlay)
    {
        _c.Server.World.TryCreatePlayer(_c.Server.World.AccountFor("发送"), "小发", PlayerSex.Boy, 1, out _);
        await _c.LoginUntil("发送", E_UItype.Home);
        // Silenced only now, because the login above needs the server's answers.
        _c.Server.Silent = true;
        // Lowers the overlay to a known state, so a raised one at the end comes from the request
        // and not from the login.
        _c.Do(() => _ = UIManager.Instance!.WaitUIMask!.Show(false, false));

        _c.Do(() => Send(id, body));

        // Marker frames are skipped because they are the harness's own and may follow the request.
        var sent = _c.SentSoFar().Last(f => f.Id != HeadlessClient.Marker);
        Assert.Equal(id, sent.Id);
        // Comparing serialised bytes catches a missing, extra or wrong field alike; the row's name
        // is the failure message.
        Assert.True(body.ToByteArray().SequenceEqual(sent.Body), request);
        Assert.Equal(overlay, _c.Read(() => UIManager.Instance!.WaitUIMask!.WaitUIShow));
    }
}
