using System.Globalization;
using Encore;
using Encore.Engine;
using Encore.SDK;
using Google.Protobuf;
using Message;
using static protocol.ProtoclLogin.ClientCallBack;

namespace protocol;

/// <summary>What the login road tells the channel SDK: the role data of its steps.</summary>
public enum U8SDKEvent
{
    submitDataSelect = 0,
    submitDataPlayerLoginResponse = 1,
    submitDataPlayerFrameInfo = 2,
    submitDataSDKExit = 3,
    submitDataLevelUp = 4,
}

/// <summary>
/// The channel's messages with the game server: the channel login request, the play-time state for minors and the
/// server's play-time notices; and the role data the SDK is told at the steps of the login road.
/// </summary>
public static class protocolMessageSDK
{
    public static class SendCallback
    {
        private sealed class State
        {
            public Action<U8SDKEvent, object?>? Event;
            public readonly U8ExtraGameData GameDate = new();
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
        private static State S => s_state.Value!;

        public static event Action<U8SDKEvent, object?>? U8SDKSDKEvent
        {
            add => S.Event += value;
            remove => S.Event -= value;
        }

        public static U8ExtraGameData gameDate => S.GameDate;

        public static void RaiseSDKEvent(U8SDKEvent e, object? data) => S.Event?.Invoke(e, data);

        /// <summary>
        /// Registers the play-time notice. The network-error road runs it again at each start-up; the role-data
        /// step stays subscribed once, so each event still submits once.
        /// </summary>
        public static void RegisterSendMessage()
        {
            S.Event -= U8SDKSDKFun;
            S.Event += U8SDKSDKFun;
            var d = gameDate;
            d.roleID = d.roleLevel = d.roleName = d.roleCreateTime = d.roleLevelUpTime = "";
            d.moneyNum = 0;
            NetWorkManager.Instance!.MessageEvent.AddFrameCallBack(MessageID.S2CAntiNotice, S2C_AntiNotice, false);
        }

        public static void S2C_AntiNotice(MessageID id, NetListener.NetFrame frame)
        {
            var notice = frame.Parse(S2CAntiNotice.Parser).Notice;
            switch (NoticeText(notice))
            {
                case null: return;
                case var text when notice is 1 or 3: U8SDKInterface.Instance.MakeToast(text); break;
                case var text: NetServices.Ui.ShowMessageBox(text, DeviceFlags.Quit); break;
            }
        }

        /// <summary>The text of a play-time notice; 1 and 3 are toasts, 2, 4 and 5 end the game.</summary>
        public static string? NoticeText(int notice) => notice switch
        {
            1 => "亲爱的玩家，您累计在线已满1.0小时，为了您的健康，当日累计在线时间超过1.5小时将会无法继续游戏，请合理安排游戏时间。",
            2 => "亲爱的玩家，您今日累计在线时间已满1.5小时，为了您的健康，请下线休息，合理安排游戏时间。",
            3 => "亲爱的玩家，您累计在线已满2.0小时，为了您的健康，当日累计在线时间超过3.0小时将会无法继续游戏，请合理安排游戏时间。",
            4 => "亲爱的玩家，您今日累计在线时间已满3.0小时，为了您的健康，请下线休息，合理安排游戏时间。",
            5 => "亲爱的玩家，为了您的健康，请下线休息，合理安排游戏时间。",
            _ => null,
        };

        /// <summary>Fills the role data for a step of the login road and submits it where the step asks.</summary>
        public static void U8SDKSDKFun(U8SDKEvent msg, object? msgObject)
        {
            if (!DeviceFlags.OnDevice) return;
            var d = gameDate;
            var sdk = U8SDKInterface.Instance;
            switch (msg)
            {
                case U8SDKEvent.submitDataSelect:
                    d.dataType = U8ExtraGameData.TYPE_SELECT_SERVER;
                    ServerOf(d);
                    string? serverId = msgObject switch
                    {
                        string text => text,
                        Encore.Engine.Ui.Events.PointerEventData press => press.PointerPress?.Name,
                        _ => null,
                    };
                    if (int.TryParse(serverId, CultureInfo.InvariantCulture, out int sid)) d.serverID = sid;
                    sdk.SubmitGameData(d);
                    break;
                case U8SDKEvent.submitDataPlayerLoginResponse when msgObject is S2CPlayerLoginResponse answer:
                    if (answer.Flag == 1)
                    {
                        UMengSDK.Count("chuangjuesuccess");
                        d.dataType = U8ExtraGameData.TYPE_CREATE_ROLE;
                    }
                    else if (answer.Flag == 0) d.dataType = U8ExtraGameData.TYPE_ENTER_GAME;
                    ServerOf(d);
                    d.roleCreateTime = answer.Brief.CreateTime.ToString(CultureInfo.InvariantCulture);
                    d.roleID = answer.Brief.PlayerId.ToString(CultureInfo.InvariantCulture);
                    d.roleName = answer.Brief.PlayerName;
                    break;
                case U8SDKEvent.submitDataPlayerFrameInfo when msgObject is S2CPlayerFrameInfo info:
                    d.roleLevel = info.Attr.Level.ToString(CultureInfo.InvariantCulture);
                    d.moneyNum = info.Currency.Coin;
                    sdk.SubmitGameData(d);
                    break;
                case U8SDKEvent.submitDataSDKExit:
                    d.dataType = U8ExtraGameData.TYPE_EXIT_GAME;
                    sdk.SubmitGameData(d);
                    break;
                case U8SDKEvent.submitDataLevelUp when msgObject is int level:
                    d.dataType = U8ExtraGameData.TYPE_LEVEL_UP;
                    d.roleLevel = level.ToString(CultureInfo.InvariantCulture);
                    sdk.SubmitGameData(d);
                    break;
            }
        }

        // The chosen server, as the start screen keeps it in the preferences when Start is pressed.
        private static void ServerOf(U8ExtraGameData d)
        {
            var prefs = Runtime.CurrentOrNull?.Preferences;
            d.serverID = int.TryParse(prefs?.GetString(PreferenceKeys.ServerId), CultureInfo.InvariantCulture, out int id) ? id : 0;
            d.serverName = prefs?.GetString(PreferenceKeys.ServerName);
        }
    }

    public static class ReceiveRequest
    {
        public static void C2S_SDKLogin(C2SApkAccountLogin req) => NetWorkManager.Instance?.SendMsg(MessageID.C2SApkAccountLogin, req.ToByteArray());

        public static void C2S_SDKSyncAntiInfo(C2SSyncAntiInfo req) => NetWorkManager.Instance?.SendMsg2(MessageID.C2SSyncAntiInfo, req.ToByteArray());
    }
}
