using Encore;
using Encore.UI;
using Google.Protobuf;
using Message;

namespace protocol;

/// <summary>
/// The player's titles as the server reports them: the titles owned (each with the time it was gained and whether the
/// player has seen it), the ids still marked new (which light the title dot, 28) and the worn title. The title panel
/// draws every row of the table from it, counts timed titles down and forgets one that runs out; the reward popup and
/// the player card wear titles through it.
/// </summary>
public static class ProtoclTitle
{
    /// <summary>The function id of the titles' red notice.</summary>
    public const int TitleRedNotice = 28;

    public const string WornTip = "称号佩戴成功！", TakenOffTip = "称号卸下成功！";

    public delegate void OpenShowUIDelegate(int titleId);

    public delegate void HideModelDelegate(bool show);

    public delegate void CloseShowUIDelegate();

    public static class SendCallback
    {
        private sealed class State
        {
            public Action<MessageID, IMessage>? Battle;
            public OpenShowUIDelegate? OpenShow;
            public HideModelDelegate? HideModel;
            public CloseShowUIDelegate? CloseShow;
            public List<BaseTitle> Titles = new();
            public List<int> RedList = new();
            public int CurrentTitleId;
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
        private static State S => s_state.Value!;

        /// <summary>Raised after the title list (302) and a wear reply (304), with the reply.</summary>
        public static event Action<MessageID, IMessage>? OnBattleEvent { add => S.Battle += value; remove => S.Battle -= value; }

        /// <summary>Asks the title panel to open its showcase for a title.</summary>
        public static event OpenShowUIDelegate? OpenShowUIEvent { add => S.OpenShow += value; remove => S.OpenShow -= value; }

        /// <summary>Asks the player card to hide (false) or show (true) its doll while the showcase is open.</summary>
        public static event HideModelDelegate? HideModelEvent { add => S.HideModel += value; remove => S.HideModel -= value; }

        /// <summary>Asks the title panel to close its showcase.</summary>
        public static event CloseShowUIDelegate? CloseShowUIEvent { add => S.CloseShow += value; remove => S.CloseShow -= value; }

        /// <summary>The titles owned, in the server's order.</summary>
        public static List<BaseTitle> m_TitleInfoList => S.Titles;

        /// <summary>The ids of owned titles the player has not seen yet, as of the last title list.</summary>
        public static List<int> m_RedList => S.RedList;

        /// <summary>The worn title (0: none), as the last wear reply, local expiry or player card set it.</summary>
        public static int m_CurrentTitleID { get => S.CurrentTitleId; set => S.CurrentTitleId = value; }

        public static void RegisterSendMessage()
        {
            // Each login starts from the worn title it reports; the owned list comes when the player asks for it.
            StartAfresh();
            ProtoclLogin.ClientCallBack.SendCallback.AddPlayerFrameInfoReaction(StartAfresh);
            var events = NetWorkManager.Instance!.MessageEvent;
            events.AddFrameCallBack(MessageID.S2CGetTitleInfo, (id, f) => { if (f.errID == 0) S2C_GetTitleInfo(f.Parse(S2CGetTitleInfo.Parser)); }, false);
            events.AddFrameCallBack(MessageID.S2CSetTitleID, (id, f) => { if (f.errID == 0) S2C_SetTitleID(f.Parse(S2CSetTitleID.Parser)); }, false);
            events.AddFrameCallBack(MessageID.S2CTitleReward, (id, f) => { if (f.errID == 0) S2C_TitleReward(f.Parse(S2CTitleReward.Parser)); }, false);
        }

        /// <summary>Nothing owned or new; the worn title is the login's. Subscribers stay.</summary>
        public static void StartAfresh()
        {
            var state = S;
            state.Titles = new();
            state.RedList = new();
            state.CurrentTitleId = ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.TitleID;
        }

        /// <summary>302: the owned titles replace the last list, and the unseen ones are marked new.</summary>
        public static void S2C_GetTitleInfo(S2CGetTitleInfo? answer)
        {
            if (answer is null) return;
            S.Titles = answer.BaseTitleInfos.ToList();
            S.RedList = S.Titles.Where(t => t.IsNewGet == 0).Select(t => t.TitleId).ToList();
            S.Battle?.Invoke(MessageID.S2CGetTitleInfo, answer);
        }

        /// <summary>
        /// 304: the server agreed, so the worn title follows it and the tip says so now (worn for a title, taken off
        /// for 0); a refused request never reaches here and shows no tip.
        /// </summary>
        public static void S2C_SetTitleID(S2CSetTitleID? answer)
        {
            if (answer is null) return;
            S.CurrentTitleId = answer.TitleID;
            ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.TitleID = answer.TitleID;
            NetServices.Ui.ShowTip(LocalizationString.GetLocalizationString(answer.TitleID == 0 ? TakenOffTip : WornTip));
            S.Battle?.Invoke(MessageID.S2CSetTitleID, answer);
        }

        /// <summary>307: titles gained; one already owned is left as it is. The dot lights, the new mark waits for the next list.</summary>
        public static void S2C_TitleReward(S2CTitleReward? answer)
        {
            if (answer is null) return;
            foreach (var title in answer.BaseTitleInfos)
            {
                if (S.Titles.Any(t => t.TitleId == title.TitleId)) continue;
                S.Titles.Add(title);
                ProtoclLogin.ClientCallBack.SendCallback.AddRedNoticeRefresh(TitleRedNotice);
            }
        }

        public static void OpenShowUI(int titleId) => S.OpenShow?.Invoke(titleId);

        public static void ShowInformationPlayer(bool show) => S.HideModel?.Invoke(show);

        public static void CloseShowUI() => S.CloseShow?.Invoke();

        public static void RemoveRedID(int titleId) => S.RedList.Remove(titleId);

        /// <summary>
        /// The seconds left of a timed title: its hours from the moment it was gained, less the time since on the server
        /// clock (a gain time in the future counts as time passed all the same). Zero or less: expired.
        /// </summary>
        public static double GetCountdownTime(BaseTitle title, Encore.Config.Itemtitle.Data row)
        {
            var time = new DisplayTime();
            var start = time.ConvertLongToDateTime(title.ValidTime);
            return row.effectiveTime * 3600.0 - time.DataSeconds(start, PublicTools.CurrentTime());
        }

        /// <summary>Forgets the owned title of a row that has run out.</summary>
        public static void RefreshTitleState(Encore.Config.Itemtitle.Data row)
        {
            int at = S.Titles.FindIndex(t => t.TitleId == row.id);
            if (at >= 0) S.Titles.RemoveAt(at);
        }

        internal static void ResetForTests() => s_state.Value = null;
    }

    public static class ReceiveRequest
    {
        public static void C2SGetTitleInfo(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);

        public static void C2SSetTitleID(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);

        /// <summary>Clears a new mark; no overlay, and no answer comes.</summary>
        public static void C2SChangeTitleIdStatus(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg2(msgID, stream);

        /// <summary>Asks for the owned titles (302), as the player's own card does before it opens the title panel.</summary>
        public static void GetTitleInfo() => C2SGetTitleInfo(MessageID.C2SGetTitleInfo, new Message.C2SGetTitleInfo().ToByteArray());

        /// <summary>Wears a title; 0 takes the worn one off.</summary>
        public static void SetTitle(int titleId) => C2SSetTitleID(MessageID.C2SSetTitleID, new Message.C2SSetTitleID { TitleID = titleId }.ToByteArray());
    }
}
