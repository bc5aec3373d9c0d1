using Encore;
using Google.Protobuf;
using Message;

namespace protocol;

/// <summary>
/// The client's copy of the player's mailbox as the server last sent it, the senders of the five mail requests and
/// the upkeep of the mail red notice. The mail panel does everything else; it redraws on <see cref="SendCallback.MailMsgEvent"/>.
/// Money and the bag change only on the server's own pushes (11, 147), never because a claim answer came.
/// </summary>
public static class ProtocolMail
{
    /// <summary>What <see cref="SendCallback.MailMsgEvent"/> carries for a gift answer the server refused.</summary>
    public sealed record ClaimRefused(ERROR Error);

    /// <summary>The function id of the mail entry's dot on the home screen.</summary>
    public const int RedNoticeKind = 8;

    public const string NothingToClaimTip = "已领取所有道具";

    public static class SendCallback
    {
        private sealed class State
        {
            public readonly List<MailInfo> MailList = new();
            public List<SimpleItem> Items = new();
            public Action<MessageID, object>? MailMsgEvent;
            public Action<List<SimpleItem>> ShowRewards = static items => GeneralRewardPanel.Instance?.ShowRewardListUI(items);
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
        private static State S => s_state.Value!;

        /// <summary>The mailbox in the server's order.</summary>
        public static List<MailInfo> MailList => S.MailList;

        /// <summary>The attachments the last claim answer granted.</summary>
        public static List<SimpleItem> items => S.Items;

        public static event Action<MessageID, object>? MailMsgEvent
        {
            add => S.MailMsgEvent += value;
            remove => S.MailMsgEvent -= value;
        }

        /// <summary>How granted attachments are shown: the common reward popup where there is one.</summary>
        public static Action<List<SimpleItem>> ShowRewards { get => S.ShowRewards; set => S.ShowRewards = value; }

        public static void RegisterSendMessage()
        {
            var events = NetWorkManager.Instance!.MessageEvent;
            events.AddFrameCallBack(MessageID.S2CGetAllMail, S2C_GetAllMail, false);
            events.AddFrameCallBack(MessageID.S2CDeleteMail, S2C_DeleteMail, false);
            events.AddFrameCallBack(MessageID.S2CGetMailItem, S2C_GetMailItem, false);
            events.AddFrameCallBack(MessageID.S2CClaimResult, S2C_ClaimResult, true);
        }

        private static void Raise(MessageID id, object message) => S.MailMsgEvent?.Invoke(id, message);

        public static void S2C_GetAllMail(MessageID id, NetListener.NetFrame frame)
        {
            var msg = frame.Parse(S2CGetAllMail.Parser);
            if (frame.errID != 0) return;
            S.MailList.Clear();
            S.MailList.AddRange(msg.Mails);
            NetServices.Ui.ShowUIPanel(E_UItype.Mail, true);
            Raise(id, msg);
        }

        public static void S2C_DeleteMail(MessageID id, NetListener.NetFrame frame)
        {
            var msg = frame.Parse(S2CDeleteMail.Parser);
            if (frame.errID != 0) return;
            foreach (long mailId in msg.MailIds)
            {
                int at = S.MailList.FindIndex(m => m.MailId == mailId);
                if (at >= 0) S.MailList.RemoveAt(at);
            }
            UpdateMailRed();
            Raise(id, msg);
        }

        public static void S2C_GetMailItem(MessageID id, NetListener.NetFrame frame)
        {
            var msg = frame.Parse(S2CGetMailItem.Parser);
            if (frame.errID != 0) return;
            S.Items = new();
            foreach (long mailId in msg.MailIds)
            {
                if (Find(mailId) is not { } mail) continue;
                mail.HasRead = 1;
                mail.HasReceive = 1;
                S.Items.AddRange(mail.Items);
            }
            if (S.Items.Count == 0) NetServices.Ui.ShowTip(LocalizationString.GetLocalizationString(NothingToClaimTip));
            else S.ShowRewards(S.Items);
            UpdateMailRed();
            Raise(id, msg);
        }

        /// <summary>A refused answer shows its error's box as any other, and is raised too, as <see cref="ClaimRefused"/>:
        /// the screen that asked must stop waiting for it.</summary>
        public static void S2C_ClaimResult(MessageID id, NetListener.NetFrame frame)
        {
            if (frame.errID != 0)
            {
                NetServices.Ui.ShowMessageBox(NetListener.ErrorText(frame.errID, NetServices.ErrorTexts), null);
                Raise(id, new ClaimRefused(frame.ERRID));
                return;
            }
            Raise(id, frame.Parse(S2CClaimResult.Parser));
        }

        public static MailInfo? Find(long mailId) => S.MailList.FirstOrDefault(m => m.MailId == mailId);

        /// <summary>Lights the mail dot at the first unread mail (telling the listeners only when it was dark), else darkens it quietly.</summary>
        public static void UpdateMailRed()
        {
            if (S.MailList.Any(m => m.HasRead == 0)) ProtoclLogin.ClientCallBack.SendCallback.AddRedNoticeRefresh(RedNoticeKind);
            else ProtoclLogin.ClientCallBack.SendCallback.CloseRedNotice(RedNoticeKind);
        }

        internal static void ResetForTests() => s_state.Value = null;
    }

    public static class ReceiveRequest
    {
        public static void C2S_GetAllMail() =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SGetAllMail, new C2SGetAllMail().ToByteArray());

        public static void C2S_DeleteMail(C2SDeleteMail request) =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SDeleteMail, request.ToByteArray());

        public static void C2S_GetMailItem(C2SGetMailItem request) =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SGetMailItem, request.ToByteArray());

        /// <summary>Marks the mail read here at once (the dot follows) and tells the server, found or not, without the wait overlay.</summary>
        public static void C2S_ReadMail(long mailId)
        {
            if (SendCallback.Find(mailId) is { } mail) mail.HasRead = 1;
            SendCallback.UpdateMailRed();
            NetWorkManager.Instance?.SendMsg2(MessageID.C2SReadMail, new C2SReadMail { MailId = mailId }.ToByteArray());
        }

        /// <summary>Answers a gift request: <paramref name="answer"/> 1 agrees (paying), 0 refuses.</summary>
        public static void C2S_ClaimResult(long mailId, int answer) =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SClaimResult, new C2SClaimResult { MailId = mailId, MailType = answer }.ToByteArray());
    }
}
