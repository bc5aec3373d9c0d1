/*
 * Covers invitations inside a single in-memory ServerHall, with the recording client of
 * ServerHallTests. Scene sets up five clients that differ in where they are, then a test invites
 * or answers and reads the messages each client got. An invitation lets its receiver into a locked
 * room without the password, so the tests follow when it is made, used up or lost. The answer
 * comes first, and an entry that succeeds follows it with the same messages as an ordinary one.
 */
using Encore.LocalServer;
using Google.Protobuf;
using Message;
using HallClient = Encore.EndToEnd.Tests.LocalServer.ServerHallTests.Client;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>Invitations between hall clients: who is listed, who hears of it, and what an answer may do.</summary>
public sealed class ServerInvitationTests
{
    private readonly ServerHall _hall = new();

    private void Request(HallClient c, MessageID id, IMessage? body = null) =>
        Assert.True(_hall.Handle(c, new ServerFrame((ushort)id, 0, new byte[8], body?.ToByteArray() ?? [])));

    private void EnterHall(HallClient c) => Request(c, MessageID.C2SGetLeisureRoomList, new C2SGetLeisureRoomList { Page = 1 });

    /// <summary>
    /// The returned number is what Invite's receivers must name in their answer; the error is not
    /// checked.
    /// </summary>
    private int Create(HallClient c, int password = 0)
    {
        Request(c, MessageID.C2SCreateLeisureRoom, new C2SCreateLeisureRoom { RoomName = "舞池", RoomPassWord = password, GameMode = 1, SceneId = 1 });
        return c.Last(MessageID.S2CCreateLeisureRoom, S2CCreateLeisureRoom.Parser).RoomId;
    }

    private void Invite(HallClient c, params long[] ids) => Request(c, MessageID.C2SInviteToLeisureHall, new C2SInviteToLeisureHall { PlayerIds = { ids } });

    /// <summary>
    /// Accept is 1 to enter and 0 to decline; any other value, such as 2, is refused as a bad
    /// parameter.
    /// </summary>
    private void Answer(HallClient c, int accept, int room) => Request(c, MessageID.C2SHandleInvite, new C2SHandleInvite { Accept = accept, RoomId = room });

    /// <summary>A host in a locked room, two free players in the hall, one player in another room and one outside the hall.</summary>
    private (HallClient Host, HallClient Free1, HallClient Free2, HallClient Busy, HallClient Outside, int Room) Scene()
    {
        var (host, free1, free2, busy, outside) = (new HallClient(1), new HallClient(2), new HallClient(3), new HallClient(4), new HallClient(5));
        // The fifth client is left out and so is never in the hall. The other four enter before
        // any room exists, so host and busy are in the hall and in a room at once.
        foreach (var c in new[] { host, free1, free2, busy }) EnterHall(c);
        int room = Create(host, password: 2468);
        Create(busy);
        return (host, free1, free2, busy, outside, room);
    }

    [Fact]
    public void TheHallListNamesTheFreePlayersInTheHallButNotTheAsker()
    {
        var (host, _, _, _, _, _) = Scene();

        Request(host, MessageID.C2SGetLeisureHallPlayers, new C2SGetLeisureHallPlayers());

        var listed = host.Last(MessageID.S2CGetLeisureHallPlayers, S2CGetLeisureHallPlayers.Parser).Players;
        Assert.Equal([(2L, "p2"), (3L, "p3")], listed.Select(p => (p.PlayerId, p.PlayerName)));
    }

    [Fact]
    public void OnlyInvitedFreeHallPlayersHearOfTheInvitationAndItCarriesNoPassword()
    {
        var (host, free1, free2, busy, outside, room) = Scene();

        // Of these ids only 2 can be invited: 4 is in a room, 5 is not in the hall, and 99 belongs
        // to no client. The unusable ids do not stop the notice to 2.
        Invite(host, 2, 4, 5, 99);

        Assert.Equal(MessageID.S2CInviteToLeisureHall, host.Got[^1].Id);
        var notice = free1.Last(MessageID.S2CInviteNotice, S2CInviteNotice.Parser);
        Assert.Equal((1L, "p1", room, "舞池", 1), (notice.PlayerId, notice.PlayerName, notice.RoomId, notice.RoomName, notice.GameMode));
        // Looks through the whole message as text, so the password would be found in any field.
        Assert.DoesNotContain("2468", notice.ToString());
        Assert.All(new[] { free2, busy, outside }, c => Assert.DoesNotContain(MessageID.S2CInviteNotice, c.Ids));
    }

    /// <summary>
    /// Each text picks a setup in the test below. A lost, used or missing invitation gives the same
    /// error as a room that does not exist.
    /// </summary>
    public static TheoryData<string, ERROR> Answers => new()
    {
        { "accepted once", ERROR.Scuess },
        { "accepted twice", ERROR.LeisureroomNot },
        { "declined, then accepted", ERROR.LeisureroomNot },
        { "never invited", ERROR.LeisureroomNot },
        { "invited by an outsider", ERROR.LeisureroomNot },
        { "the room closed", ERROR.LeisureroomNot },
        { "another room closed", ERROR.Scuess },
        { "the room full", ERROR.LeisureroomFull },
        { "an answer of 2", ERROR.ClientParamError },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void AnAcceptedInvitationAdmitsWithoutThePasswordOnceAndEveryOtherAnswerIsRefused(string how, ERROR expected)
    {
        var (host, free1, _, busy, outside, room) = Scene();
        if (how != "never invited" && how != "invited by an outsider") Invite(host, 2);
        // This client is in no room, so its invitation gives free1 nothing to accept.
        if (how == "invited by an outsider") Invite(outside, 2);
        switch (how)
        {
            case "accepted twice":
                Answer(free1, 1, room);
                // free1 leaves again so that the second answer fails because the invitation is
                // used up, and not because it is already in a room.
                Request(free1, MessageID.C2SLeaveLeisureRoom);
                break;
            case "declined, then accepted":
                Answer(free1, 0, room);
                Assert.Equal((MessageID.S2CHandleInvite, ERROR.Scuess), (free1.Got[^1].Id, free1.LastError));
                break;
            case "the room closed":
                // The host is the only member, so its leaving closes the room and the invitation
                // goes with it.
                Request(host, MessageID.C2SLeaveLeisureRoom);
                break;
            case "another room closed":
                // free1 now holds two invitations; closing busy's room must end only that one and
                // leave the host's usable.
                Invite(busy, 2);
                Request(busy, MessageID.C2SLeaveLeisureRoom);
                break;
            case "the room full":
                // Seven entrants and the host take all eight seats. The invitation still stands,
                // so the error is that of a full room.
                for (int i = 0; i < 7; i++) Request(new HallClient(20 + i), MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = room, PassWord = 2468 });
                break;
        }
        // The setup has already sent free1 messages, so only those after this point belong to the
        // answer.
        int before = free1.Got.Count;

        Answer(free1, how == "an answer of 2" ? 2 : 1, room);

        var got = free1.Got.Skip(before).ToList();
        Assert.Equal((MessageID.S2CHandleInvite, expected), (got[0].Id, (ERROR)got[0].Error));
        if (expected == ERROR.Scuess)
        {
            // Only the first three are compared, so messages after the entry do not fail the test.
            Assert.Equal([MessageID.S2CHandleInvite, MessageID.S2CSyncOtherAvatarToSelf, MessageID.S2CEnterLeisuerRoom], got.Select(g => g.Id).Take(3));
            Assert.Equal(room, free1.Last(MessageID.S2CEnterLeisuerRoom, S2CEnterLeisuerRoom.Parser).RoomId);
        }
        else Assert.Single(got);
    }
}
