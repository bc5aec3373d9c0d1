/*
 * Handles the server's login answers and the pushes that change player state afterwards. An
 * accepted account login sends the player login, whose answer leads either to the start-game
 * request or to character creation, and the full player state then opens the tutorial or home
 * through OpenGuideOrHome. The handlers share the static login state, chiefly PlayerInfo, and
 * store new values there before raising events, so listeners can read them. Refused logins end in
 * a message box or a tip, depending on the step.
 */
using Encore;
using Encore.Engine;
using Google.Protobuf;
using Message;

namespace protocol;

public static partial class ProtoclLogin
{
    public static partial class ClientCallBack
    {
        public static partial class SendCallback
        {
            /// <summary>
            /// Holds the character name from the player login answer; the account name has its own
            /// key below.
            /// </summary>
            private const string PrefUser = "user";
            private const string PrefAccountName = "m_AccountName";

            /// <summary>
            /// Null while no runtime is current, so callers test it first and skip reading or
            /// writing saved names in that case.
            /// </summary>
            private static Encore.Engine.Storage.Preferences? Preferences => Runtime.CurrentOrNull?.Preferences;

            /// <summary>The account login answer (3): on success asks for the player (6); on error back to the account login screen.</summary>
            public static void S2C_AccountLogin(MessageID id, NetListener.NetFrame msg)
            {
                var sdk = NetServices.Sdk;
                // On an error only the code is used; the body is not parsed and no account id is
                // stored.
                if (msg.errID != 0)
                {
                    Log.Error("S2C_AccountLogin: 登录失败，回到登录页:" + ErrorName(msg.errID));
                    sdk.EventCount("ApkAccountLoginCallBackError", Decimal(msg.errID));
                    NetServices.Ui.ShowMessageBox("登录失败", ReturnToAccountLogin);
                    return;
                }
                sdk.EventCount("ApkAccountLoginCallBackSuccess");
                var answer = S2CAccountLogin.Parser.ParseFrom(msg.Body);
                // The account id from this answer is what ties the player login to the account; it
                // is also kept in AccountId and PlayerInfo for later use.
                var request = new C2SPlayerLogin { AccountId = answer.AccountId };
                ClientRequest.ReceiveRequest.C2S_PlayerLogin(MessageID.C2SPlayerLogin, request.ToByteArray());
                sdk.EventCount("PlayerLoginRequest", Decimal(answer.AccountId));
                AccountId = answer.AccountId;
                PlayerInfo.AccountId = answer.AccountId;
            }

            /// <summary>The player login answer (7), to a player login or a character creation. The body is read before
            /// the first await, while the frame is still in the listener's buffer.</summary>
            public static void S2C_PlayerLoginResponse(MessageID id, NetListener.NetFrame msg)
            {
                // Stays null when the frame carries an error, and the async part then takes its
                // error branch.
                S2CPlayerLoginResponse? answer = null;
                try
                {
                    if (msg.errID == 0) answer = S2CPlayerLoginResponse.Parser.ParseFrom(msg.Body);
                }
                catch (Exception e)
                {
                    // An unreadable body ends here, so the async part does not start and the login
                    // state keeps its earlier values.
                    Log.Error($"S2C_PlayerLoginResponse failed: {e}");
                    return;
                }
                _ = PlayerLoginResponseAsync(msg.errID, answer);
            }

            /// <summary>
            /// The caller discards this task, so the whole body sits in a try: an exception from a
            /// panel, the scene load or the preferences is logged here instead of vanishing with
            /// the task. It takes the parsed answer rather than the frame, because the scene load
            /// can suspend it past the frame's lifetime.
            /// </summary>
            private static async Task PlayerLoginResponseAsync(ushort errId, S2CPlayerLoginResponse? answer)
            {
                try
                {
                    var ui = NetServices.Ui;
                    var sdk = NetServices.Sdk;
                    if (errId != 0 || answer is null)
                    {
                        Log.Error("baseMs.msgId" + Decimal(errId));
                        sdk.EventCount("CreatePlayerError", Decimal(errId));
                        // A character creation can be refused for its name, and codes 1001 to 1004
                        // tell the player why; for example, 1001 shows the duplicate-name tip.
                        // Other codes are logged and counted without a tip.
                        if (NameErrorTip(errId) is { } tip) ui.ShowTip(tip);
                        return;
                    }
                    if (answer.Brief is null)
                    {
                        FailLogin("S2CPlayerLoginResponse without Brief");
                        return;
                    }
                    sdk.EventCount("PlayerLoginCallbackSuccess");
                    loginPlayerBase = answer.Brief;
                    var brief = answer.Brief;
                    // A player id of 0 means the account has no character yet and leads to
                    // creation; any other id goes straight on to start the game.
                    if (brief.PlayerId != 0)
                    {
                        PlayerInfo.PlayerId = brief.PlayerId;
                        PlayerInfo.PlayerName = brief.PlayerName;
                        PlayerInfo.HeadPhoto = brief.HeadPhoto;
                        NetServices.Game.SetPlayerGender(brief.Sex);
                        // Written only when the name differs from the saved one, which spares a
                        // needless write at each login.
                        if (Preferences is { } prefs && prefs.GetString(PrefUser) != brief.PlayerName) prefs.SetString(PrefUser, brief.PlayerName);
                        PlayerName = brief.PlayerName;
                        ClientRequest.ReceiveRequest.C2S_StartGame(MessageID.C2SStartGame, new C2SStartGame().ToByteArray());
                        sdk.EventCount("EnterGameRequest");
                        sdk.SubmitRoleData("submitDataPlayerLoginResponse", answer);
                    }
                    else
                    {
                        // The loading panel goes up before the await so that it is there while the
                        // lobby scene loads; the creation panel waits until that load has
                        // finished.
                        ui.ShowUIPanel(E_UItype.GameInitLoading, true);
                        await NetServices.Game.LoadSceneAdditiveAsync("scene/startlobby");
                        ui.ShowUIPanel(E_UItype.CreateCharacter, true);
                    }
                    // Reached by both branches, but not by the early returns above, so a refused
                    // login does not replace the saved account. With creation it runs after the
                    // scene load.
                    string account = NetServices.Game.LoginAccount ?? "";
                    if (Preferences is { } p && p.GetString(PrefAccountName) != account) p.SetString(PrefAccountName, account);
                }
                catch (Exception e)
                {
                    Log.Error($"S2C_PlayerLoginResponse failed: {e}");
                }
            }

            /// <summary>The full player state (9): stores it, lets the features set up, then opens the tutorial or home.</summary>
            public static void S2C_PlayerFrameInfo(MessageID id, NetListener.NetFrame msg)
            {
                var game = NetServices.Game;
                var sdk = NetServices.Sdk;
                var info = S2CPlayerFrameInfo.Parser.ParseFrom(msg.Body);
                // Without these two the player state cannot be built: refuse it before anything is written.
                if (info.Attr is null || info.Setting is null)
                {
                    FailLogin($"S2CPlayerFrameInfo without {(info.Attr is null ? "Attr" : "Setting")}");
                    return;
                }
                sdk.EventCount("EnterGameSuccess");
                // The lobby is loaded only on the way to character creation, so a returning player
                // usually has none to unload.
                if (game.IsSceneLoaded("startlobby")) game.UnloadScene("startlobby");
                Log.Info("-------S2C_PlayerAttr-------login-----");
                // Everything from here to RedNotice is stored before the reactions run, because
                // they take no arguments and have to read the shared state. OpenGuideOrHome
                // likewise depends on Arrt and GuideId being in place.
                PlayerInfo.Arrt = info.Attr;
                PlayerLevel = info.Attr.Level;
                Log.Info("-------S2C_PlayerAttr-------login-----playerLeve" + Decimal(PlayerLevel));
                PlayerInfo.Currency = info.Currency;
                PlayerInfo.Cloths = info.Cloths.ToArray();
                PlayerInfo.ArtistInfos = info.ArtistInfos;
                PlayerInfo.TitleID = info.TitleId;
                // A new list, so adding or removing items later leaves the parsed message
                // untouched; RedNotice below is built the same way.
                BagInfoData = new List<Item>(info.Items);
                ActivityInfoData = info.Activitys.ToArray();
                GuideId = info.Setting.Guide;
                // A message without a chat skin leaves this field null, so an empty one takes its
                // place and readers need no null test.
                ChatSkinInfo = info.ChatSkin ?? new ChatSkinInfo();
                PlayerSettingInfo = info.Setting;
                RedNotice = new List<int>(info.FunctionIds);
                RaisePlayerFrameInfo();
                game.SetTime(info.ServerTime);
                sdk.SubmitRoleData("submitDataPlayerFrameInfo", info);
                // The tutorial path has already made the play-time query, so returning here keeps
                // it to one query per full state.
                if (OpenGuideOrHome()) return;
                sdk.QueryAntiAddition();
            }

            private static void RaisePlayerFrameInfo()
            {
                // Null when nothing has subscribed. Delegates are immutable, so a reaction that
                // subscribes or unsubscribes during the loop does not disturb this list.
                var reactions = S.PlayerFrameInfoEvent;
                if (reactions is null) return;
                // One feature's failing set-up must not keep the others, or the home screen, from coming.
                foreach (var reaction in reactions.GetInvocationList())
                {
                    // Calling the reactions one at a time is what allows a separate catch;
                    // invoking the event as a whole would stop at the first exception.
                    try { ((Action)reaction)(); }
                    catch (Exception e) { Log.Error($"PlayerFrameInfoEvent reaction {reaction.Method.Name} failed: {e}"); }
                }
            }

            /// <summary>Attribute push (10).</summary>
            public static void S2CSyncPlayerAttr(MessageID id, NetListener.NetFrame msg)
            {
                // The namespace is spelled out because this method has the same name as the
                // message type and would hide it; S2CDisconnectNotice below needs the same.
                var push = Message.S2CSyncPlayerAttr.Parser.ParseFrom(msg.Body);
                if (push.Attr is null)
                {
                    Log.Error("S2CSyncPlayerAttr without Attr: ignored");
                    return;
                }
                // Replaces the whole attribute object, so a reference taken from PlayerInfo
                // earlier keeps showing the old values.
                PlayerInfo.Arrt = push.Attr;
                S.PlayerDataEvent?.Invoke(PlayerInfo);
            }

            /// <summary>Currency push (11).</summary>
            public static void S2CSyncPlayerCurrency(MessageID id, NetListener.NetFrame msg)
            {
                Log.Info("----------S2CSyncPlayerCurrency------------");
                var push = S2CSyncCurrency.Parser.ParseFrom(msg.Body);
                PlayerInfo.Currency = push.Currency;
                // Listeners get the whole PlayerInfo, as with the attribute push, and are not told
                // which part changed.
                S.PlayerDataEvent?.Invoke(PlayerInfo);
            }

            /// <summary>The server ends the connection (80): reason 1 goes back to the login screen; other reasons are ignored.</summary>
            public static void S2CDisconnectNotice(MessageID id, NetListener.NetFrame msg)
            {
                var notice = Message.S2CDisconnectNotice.Parser.ParseFrom(msg.Body);
                if (notice.Reason != 1) return;
                NetServices.Ui.ShowTip(LocalizationString.GetLocalizationString("重连…"));
                NetServices.Game.NetError(E_UItype.UserLogin);
            }

            /// <summary>Red-notice push (155): added once, redrawn every time.</summary>
            public static void S2C_RedNotice(MessageID id, NetListener.NetFrame msg)
            {
                Log.Info("S2CRedNotice call back");
                var push = S2CRedNotice.Parser.ParseFrom(msg.Body);
                // Added before the event is raised, so a redraw already sees the new id.
                AddRedNotice(push.FunctionId);
                S.RedNoticeEvent?.Invoke();
            }

            /// <summary>The tip for a character-name error; null for every other error.</summary>
            public static string? NameErrorTip(ushort errorId) => errorId switch
            {
                1001 => "角色昵称重复",
                1002 => "昵称为空",
                1003 => "昵称格式不正确",
                1004 => "昵称长度超过8个字,请修改昵称",
                _ => null,
            };

            /// <summary>
            /// Forgets the saved character and account names before showing the login screen, so a
            /// refused account is not offered again from these keys.
            /// </summary>
            private static void ReturnToAccountLogin()
            {
                if (Preferences is { } prefs)
                {
                    prefs.DeleteKey(PrefUser);
                    prefs.DeleteKey(PrefAccountName);
                }
                NetServices.Ui.ShowUIPanel(E_UItype.UserLogin, true);
            }

            /// <summary>A login answer the state cannot be built from: logged, and the failed-login box leads back to the login screen.</summary>
            private static void FailLogin(string why)
            {
                Log.Error(why + ": 登录失败，回到登录页");
                // Unlike ReturnToAccountLogin, this way back keeps the saved names, since the
                // account itself was not refused.
                NetServices.Ui.ShowMessageBox("登录失败", () => NetServices.Ui.ShowUIPanel(E_UItype.UserLogin, true));
            }

            /// <summary>
            /// Gives the ERROR member's name when the code has one, otherwise the plain number, so
            /// an unknown code still shows up in the log.
            /// </summary>
            private static string ErrorName(ushort errorId)
            {
                var error = (ERROR)errorId;
                return Enum.IsDefined(error) ? error.ToString() : Decimal(errorId);
            }

            /// <summary>
            /// The invariant culture keeps logged and counted numbers the same under any system
            /// language; taking a long lets error codes, levels and ids share it.
            /// </summary>
            private static string Decimal(long value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
