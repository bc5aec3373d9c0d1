/*
 * Drives two headless clients against one in-process LocalGameServer and checks after each
 * exchange that both clients, and in places the server's world, agree. Requests are issued inside
 * Do, replies arrive over later steps, and StepUntil polls until they show up in the friend
 * dictionaries. Those dictionaries are static members, yet a and b see different contents, so
 * client state is read through a particular client's Read. The first test calls the protocol layer
 * almost directly, while the second reaches the same application through the wait room's seat
 * menu.
 */
using Encore.Client.Battle;
using Encore.EndToEnd.Tests.Home;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Google.Protobuf;
using Message;
using protocol;
using Friends = protocol.ProtoclFriend.SendCallback;

namespace Encore.EndToEnd.Tests.Social;

/// <summary>Two whole clients on one local server becoming friends, sending vitality and parting, each with its own friend state.</summary>
public sealed class FriendRoadTests
{
    private const string Home = HomeLogin.HomeRoot;

    /// <summary>
    /// Goes straight to NetWorkManager instead of through the ReceiveRequest methods, so a test
    /// chooses the message id and fields itself.
    /// </summary>
    private static void Send(HeadlessClient c, MessageID id, IMessage body) => c.Do(() => NetWorkManager.Instance!.SendMsg(id, body.ToByteArray()));

    private static long IdOf(HeadlessClient c) => c.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId);

    /// <summary>
    /// A missing dictionary counts as an empty list, so a wait can poll this before the friend data
    /// has arrived. ToList copies the keys inside Read, so the result stays fixed while the client
    /// steps on.
    /// </summary>
    private static List<long> FriendIds(HeadlessClient c) => c.Read(static () => Friends.m_FriendListDic?.Keys.ToList() ?? []);

    [Fact]
    public async Task TwoPlayersBecomeFriendsSendAndCollectVitalityAndABlacklistEndsItOnBothSides()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        // With a cap of one, b's first gift uses up the allowance and the second collection
        // further down has to be refused.
        server.World.Friends.CollectCap = 1;
        // Not a using declaration, because a is disposed and replaced by a second client halfway
        // through; the finally block disposes whichever client the variable holds then.
        var a = await HomeLogin.LogIn(server, "甲方");
        using var b = await HomeLogin.LogIn(server, "乙方");
        try
        {
            long aId = IdOf(a), bId = IdOf(b);
            // Both dictionaries start out null, and later lines dereference the friend state
            // without a null check.
            await a.StepUntil(() => a.Read(static () => Friends.m_FriendListDic is not null && Friends.m_BlackListDic is not null), "a's lists after login");

            // The wait room's "加好友" sends the application with the seat's player.
            a.Do(() => ProtoclLobbyWaitRoom.ReceiveRequest.C2S_FriendOperator(bId));
            await a.StepUntil(() => a.LastTip == ProtoclFriend.ApplySentTip, "the application confirmed");
            await b.StepUntil(() => b.Read(static () => UIHomePanel.Instance?.RedDotShown("_Button_Friend") == true), "b's friend dot");
            Assert.Equal([aId], b.Read(static () => Friends.m_ApplyListDic!.Keys.ToList()));

            // a cannot accept its own application in b's name.
            Send(a, MessageID.C2SAgreeFriend, new C2SAgreeFriend { PlayerIds = { bId } });
            Assert.True(server.Sees(f => f.Any(x => x.Id == MessageID.C2SAgreeFriend)));
            a.SentSoFar();
            // That nothing happens cannot be waited for, so the client steps five times to let a
            // wrongly granted friendship arrive before both the client and the server are checked.
            a.Rt.Step(5);
            Assert.Empty(FriendIds(a));
            Assert.False(server.World.Friends.AreFriends(aId, bId));

            await b.Press(Home + "BottomMenu/BaseMenu/_Button_Friend");
            await b.StepUntil(() => b.Read(static () => Friends.m_HasGetFriendBaseInfo), "b's friend data");
            // The request names no player, unlike the one a sent above, and the single waiting
            // application is accepted by it.
            b.Do(() => ProtoclFriend.ReceiveRequest.C2SAgreeFriend(MessageID.C2SAgreeFriend, new C2SAgreeFriend().ToByteArray()));
            await b.StepUntil(() => FriendIds(b).Count == 1, "b's new friend");
            await a.StepUntil(() => FriendIds(a).Count == 1, "a told of the friendship");
            Assert.Equal([bId], FriendIds(a));
            Assert.Equal([aId], FriendIds(b));
            // The battle side's own lookup has to follow the friend list; the end of the test
            // checks that it turns false again.
            Assert.True(a.Read(() => RoomBattleLinks.Current.IsFriend(bId)));
            Assert.Empty(b.Read(static () => Friends.m_ApplyListDic!.Keys.ToList()));

            a.Do(() => ProtoclFriend.ReceiveRequest.C2SVitFriend(MessageID.C2SVitFriend, new C2SVitFriend().ToByteArray()));
            await a.StepUntil(() => a.Read(() => Friends.m_FriendListDic![bId].VType == VitType.Sended), "the vitality sent");
            await b.StepUntil(() => b.Read(static () => Friends.m_VitListList.Count == 1), "b's gift");
            b.Do(() => ProtoclFriend.ReceiveRequest.C2SGetVits(MessageID.C2SGetVits, new C2SGetVits().ToByteArray()));
            await b.StepUntil(() => b.Read(static () => Friends.HasGetVitCount == 1 && Friends.m_VitListList.Count == 0), "the gift collected");
            // Compares b's whole vitality with the worth of one gift, so it relies on b having had
            // none before.
            await b.StepUntil(() => b.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Arrt!.Vit) == server.World.Friends.VitPerGift, "b's vitality");
            // One gift is already collected and the cap is one, so this request brings up a
            // message box, which has to be dismissed before the test goes on.
            b.Do(() => ProtoclFriend.ReceiveRequest.C2SGetVits(MessageID.C2SGetVits, new C2SGetVits().ToByteArray()));
            await b.StepUntil(() => b.BoxText is not null, "the cap's refusal");
            b.PressOk();

            // After a new login the friend list comes again, with today's sending mark.
            a.Dispose();
            // LogOutTime is above zero while the friend is offline and zero while online. Waiting
            // for the logout first matters: otherwise the later wait for zero could pass on the
            // value from before a left.
            await b.StepUntil(() => b.Read(() => Friends.m_FriendListDic![aId].FriendBaseInfo.LogOutTime) > 0, "a's logout told");
            a = new HeadlessClient(server: server);
            await a.LoginUntil("甲方", E_UItype.Home);
            await a.StepUntil(() => FriendIds(a).Count == 1, "a's friends after the new login");
            // This client is new and has sent nothing to b itself, so the mark must have come from
            // the server with the list.
            Assert.Equal(VitType.Sended, a.Read(() => Friends.m_FriendListDic![bId].VType));
            await b.StepUntil(() => b.Read(() => Friends.m_FriendListDic![aId].FriendBaseInfo.LogOutTime) == 0, "a online again");

            b.Do(() => ProtoclFriend.ReceiveRequest.C2SLaheyFriend(MessageID.C2SLaheyFriend, new C2SLaheyFriend { PlayerId = aId }.ToByteArray()));
            await b.StepUntil(() => b.Read(() => Friends.IsContainBanFriend(aId)), "a on b's blacklist");
            // a made no request here; its list empties because the server tells it of b's
            // blacklisting.
            await a.StepUntil(() => FriendIds(a).Count == 0, "the friendship ended for a");
            Assert.Empty(FriendIds(b));
            Assert.False(a.Read(() => RoomBattleLinks.Current.IsFriend(bId)));
        }
        finally { a.Dispose(); }
    }

    [Fact]
    public async Task TheWaitRoomsSeatMenuAppliesAndTheOtherPlayersApplicationDotLights()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        var (a, aId) = await Rooms.RoomPlayers.LogIn(server, "房主", "阿房");
        var (b, bId) = await Rooms.RoomPlayers.LogIn(server, "来客", "阿客");
        using (a)
        using (b)
        {
            await Rooms.RoomPlayers.Host(a);
            await Rooms.RoomPlayers.Join(b);
            await a.StepUntil(() => a.Read(() => Rooms.RoomPlayers.Panel(a)!.Seat(1).HasPlayer), "b on the second seat");

            await a.Press(a.Read(() => Rooms.RoomPlayers.Panel(a)!.Seat(1).Node.Path) + "/_Image_IconBG");
            a.Rt.Step(20); // the menu grows open beside the seat it moved onto
            string menu = a.Read(static () => WaitRoomLockItemAction._instacne!.Node.Path);
            // The node is called _Button_Lock, so its label is checked first to be sure that the
            // press below applies for friendship.
            Assert.Equal("加好友", a.Read(() => a.Driver.Find(menu + "/_Button_Lock/Text").GetComponent<Engine.Ui.Text>()!.Content));
            await a.Press(menu + "/_Button_Lock");

            await a.StepUntil(() => a.LastTip == ProtoclFriend.ApplySentTip, "the application confirmed");
            await b.StepUntil(() => b.Read(() => Friends.m_ApplyListDic?.ContainsKey(aId) == true), "b's application from a");
            // The application must show in three places: the friend screen's dot list, which holds
            // plain ints and hence the cast, the home's notice list, and the server's record of
            // applicants.
            Assert.Contains((int)FriendRedType.eApplyList, b.Read(static () => Friends.m_RedList.ToList()));
            Assert.Contains(ProtoclFriend.HomeRedNotice, b.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.RedNotice.ToList()));
            Assert.Equal([aId], server.World.Friends.ApplicantsOf(bId));
        }
    }
}
