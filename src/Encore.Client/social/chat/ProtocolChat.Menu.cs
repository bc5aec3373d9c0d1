/*
 * Runs the entries of the player menu and sends the chat's outgoing messages. OpenFuncList stores
 * the chosen player's id and name in the shared state S, and UseDropFunc reads them back, so the
 * pick has to come before the entry. From there control goes to the friend list, the private
 * conversations, a dialog or the network. ShowCardInfo and ShowSendFlower are replaceable
 * delegates, so a caller can swap what those two entries open. The ReceiveRequest methods only
 * serialise and send, and do nothing when there is no network manager.
 */
using Encore;
using Encore.Engine;
using Message;

namespace protocol;

public static partial class ProtocolChat
{
    public static partial class SendCallback
    {
        /// <summary>Opens the player card of a player.</summary>
        public static Action<long> ShowCardInfo { get; set; } = static id => _ = UIInformationPanel.OpenCard(id);

        /// <summary>Opens the send-flowers dialog for a player: the gift's target is set, then the dialog shows.</summary>
        public static Action<long, string> ShowSendFlower { get; set; } = static (id, name) =>
        {
            ProtoclInformation.ClientCallBack.SendCallback.selectPlayerId = id;
            ProtoclInformation.ClientCallBack.SendCallback.selectPlayerName = name;
            UISendFlowerPanel.Instance?.Show();
        };

        /// <summary>Runs a player-menu entry on the player the menu was opened for.</summary>
        public static void UseDropFunc(ChatFunc function)
        {
            long target = S.selectTargetPlayerId;
            // The state starts this id at -1, so -1 means that no player has been picked yet.
            if (target == -1)
            {
                Log.Error($"没有选中玩家对象 id:{target}");
                return;
            }
            if (function != ChatFunc.SendFlower) Log.Info($"玩家菜单 {function} 目标:{target}");
            switch (function)
            {
                case ChatFunc.CheckInfo:
                    ShowCardInfo(target);
                    break;
                case ChatFunc.AddFriend:
                    ChatFriends.Current.AddFriend(target);
                    break;
                case ChatFunc.PrivateChat:
                    if (AlreadyBanned(target)) break;
                    // Passing false makes a new conversation take the partner's name and sex from
                    // the current channel's lines, not from the stored friend.
                    ChangeToPrivate(target, false);
                    break;
                case ChatFunc.Ban:
                    if (AlreadyBanned(target)) break;
                    MessageBox.Show("确定要将对方拉黑吗", () => BanPlayer(S.selectTargetPlayerId), static () => { });
                    break;
                case ChatFunc.Like:
                    // The request joins both names with "*", as in "Ann*Bob", so a target without
                    // a name sends nothing.
                    if (target <= 0 || string.IsNullOrEmpty(S.selectTargetPlayerName)) break;
                    var self = Player.Instance.PlayerInfo;
                    NetWorkManager.Instance?.SendMsg(MessageID.C2SGoods,
                        Google.Protobuf.MessageExtensions.ToByteArray(new C2SGoods { FromPlayerID = self.PlayerId, ToPlayerID = target, Context = self.PlayerName + "*" + S.selectTargetPlayerName }));
                    break;
                case ChatFunc.SendFlower:
                    ShowSendFlower(target, S.selectTargetPlayerName ?? "");
                    break;
            }
        }

        /// <summary>
        /// Does more than test: for a blacklisted target it also shows the tip and deletes the
        /// conversation, and the menu entry then stops.
        /// </summary>
        private static bool AlreadyBanned(long target)
        {
            if (!ChatFriends.IsContainBanFriend(target)) return false;
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("该玩家已被拉黑"));
            DelectPrivatefriend(target);
            return true;
        }

        /// <summary>Blacklists a player: the request, the conversation and its file gone, then told. A full blacklist sends nothing.</summary>
        public static void BanPlayer(long id)
        {
            if (ChatFriends.Current.IsMaxBlackList())
            {
                ChatFriends.Current.ShowBlackTips();
                return;
            }
            // GetPrivateList leaves out the ids in this list, so the partner stays hidden even
            // while the friend data does not report the ban yet.
            if (!S.tempBanList.Contains(id)) S.tempBanList.Add(id);
            Log.Info($"拉黑玩家：{id}");
            ChatFriends.Current.Blacklist(id);
            // The conversation goes before BanSomeOneE is raised, so listeners that reread the
            // private list no longer find it.
            DelectPrivatefriend(id);
            S.BanSomeOneE?.Invoke(id);
        }

        /// <summary>Puts a player's head photo into an image (a default portrait by sex when there is none).</summary>
        public static void SetChatHead(string? headPhoto, Encore.Engine.Ui.Image? image, long id, PlayerSex sex)
        {
            if (image is null) return;
            // Sex 2 picks portrait 2 and any other value picks 1, so 0 gives 1. If that portrait
            // is not in ChatIcon, the call below gets an empty photo name instead.
            if (string.IsNullOrEmpty(headPhoto) && ChatDataTool.ChatIcon.TryGetValue((int)sex == 2 ? 2 : 1, out var portrait))
            {
                image.Sprite = portrait;
                return;
            }
            _ = PublicTools.GetHeadPhoto(headPhoto ?? "", id, image, sex);
        }
    }

    public static class ReceiveRequest
    {
        /// <summary>
        /// Files nothing locally: the player's own line enters the histories when the server sends
        /// it back and Receive handles it.
        /// </summary>
        public static void C2S_Chat(C2SChat req) =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SChat, Google.Protobuf.MessageExtensions.ToByteArray(req));

        /// <summary>
        /// The current skin stays as it is until the server's answer reaches S2C_SelectChatSkin.
        /// </summary>
        public static void C2S_SelectChatSkin(int skin) =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SSelectChatSkin, Google.Protobuf.MessageExtensions.ToByteArray(new C2SSelectChatSkin { SkinId = skin }));

        public static void C2S_GetStrangerInfo(MessageID id, byte[] body) => NetWorkManager.Instance?.SendMsg(id, body);
    }
}
