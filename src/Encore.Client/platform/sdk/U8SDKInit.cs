using System.Globalization;
using System.Text.Json;
using Encore;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Scenes;
using Encore.SDK;
using Google.Protobuf;
using Message;
using static protocol.ProtoclLogin.ClientCallBack;

/// <summary>
/// Connects the game to the channel SDK at run time: on its first frame it starts the bridge, installs the
/// bridge's handlers and fetches the SDK's server list; it keeps the last channel login and play-time values,
/// reacts to login, account switch, logout, share results and picked photos, and handles the back key.
/// </summary>
public sealed class U8SDKInit : Behaviour
{
    public enum UserOutType : byte { ChangeUser = 0, UserOut = 1 }

    private sealed class State
    {
        public U8SDKInit? Instance;
        public List<ServerBean>? ServerList;
        public U8LoginResult? LoginResult;
        public int IsAnti;
        public int QueryAnti;
    }

    private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
    private static State S => s_state.Value!;

    public static U8SDKInit? Instance { get => S.Instance; private set => S.Instance = value; }
    public static List<ServerBean>? serverList { get => S.ServerList; set => S.ServerList = value; }
    public static U8LoginResult? g_u8LoginResult { get => S.LoginResult; set => S.LoginResult = value; }
    public static int isanti { get => S.IsAnti; set => S.IsAnti = value; }
    public static int queryanti { get => S.QueryAnti; set => S.QueryAnti = value; }

    /// <summary>Raised with <see cref="UserOutType.ChangeUser"/> when the channel switches the account.</summary>
    public event Action<UserOutType>? PlayerChangeUserEvent;

    protected override void Start()
    {
        U8Init();
        Instance = this;
    }

    public void U8Init()
    {
        var sdk = U8SDKInterface.Instance;
        sdk.Init();
        AdTimingSdk.Instance.Init();
        _ = sdk.GetChannelID();
        sdk.OnLoginSuc = OnLoginSuc;
        sdk.OnQueryAntiSuc = OnQueryAntiSuc;
        sdk.OnShareSuccessE = OnShareSuccessE;
        sdk.OnPhotoSuccess = OnPhotoSuccess;
        sdk.OnLogout = OnU8Logout;
        sdk.OnLoginFail = static () => Log.Info("网络不通");
        serverList = sdk.GetServerInfo();
    }

    public void OnLoginSuc(U8LoginResult data)
    {
        g_u8LoginResult = data;
        if (!data.isSwitchAccount)
        {
            NetServices.Ui.ShowUIPanel(E_UItype.Login, true);
            return;
        }
        Log.Info("U8SDK SWITCHACCTOUT===");
        PlayerChangeUserEvent?.Invoke(UserOutType.ChangeUser);
        Game.Instance?.ChangeUser();
    }

    /// <summary>The share result code: "result" or "result_detail".</summary>
    public void OnShareSuccessE(string code)
    {
        if (ShareTip(code) is { } tip) NetServices.Ui.ShowTip(LocalizationString.GetLocalizationString(tip));
    }

    public static string? ShareTip(string? code)
    {
        string result = code ?? "", detail = "";
        if (result.Length >= 2)
        {
            var parts = result.Split('_');
            result = parts[0];
            detail = parts.Length > 1 ? parts[1] : "";
        }
        return result switch
        {
            "0" => "分享成功",
            "1" => detail == "1" ? "分享失败,未安装客户端" : "分享失败",
            "2" => "分享取消",
            _ => null,
        };
    }

    /// <summary>Raised with the path of a picked picture; the open head-photo dialog loads it as its preview.</summary>
    public event Action<string>? PhotoChosen;

    public void OnPhotoSuccess(string path) => PhotoChosen?.Invoke(path);

    public void OnQueryAntiSuc(string text)
    {
        Log.Warning("防沉迷参数:" + text);
        ReadAnti(text);
        var request = new C2SSyncAntiInfo { AccountId = SendCallback.AccountId, IsAnti = isanti, AntiState = queryanti };
        protocol.protocolMessageSDK.ReceiveRequest.C2S_SDKSyncAntiInfo(request);
    }

    // A value that is not a decimal integer keeps the old one, as a missing key does: the answer still goes out.
    private static void ReadAnti(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
            if (Integer(doc.RootElement, "isanti") is { } a) isanti = a;
            if (Integer(doc.RootElement, "queryanti") is { } q) queryanti = q;
        }
        catch (JsonException) { }
    }

    private static int? Integer(JsonElement o, string key)
    {
        if (!o.TryGetProperty(key, out var v)) return null;
        string? s = v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
        return int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    public void OnU8Logout()
    {
        Log.Info("U8SDK OnU8Logout===");
        var prefs = Runtime.Preferences;
        prefs.DeleteKey(PreferenceKeys.User);
        SaveStore.SetInt(SaveStoreKeys.ServerId, -1);
        prefs.DeleteKey(PreferenceKeys.ServerId);
        prefs.DeleteKey(PreferenceKeys.IsAgreement);
        prefs.DeleteKey(PreferenceKeys.AccountName);
        Runtime.Scenes.LoadScene(Game.LauncherScene, LoadSceneMode.Single);
    }

    public void OnLoginFaild() { }

    public void OnThirdLogin() => NetServices.Ui.ShowUIPanel(E_UItype.Login, true);

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        var sdk = U8SDKInterface.Instance;
        if (sdk.GetChannelID() != 0 && sdk.IsSupportExit())
        {
            protocol.protocolMessageSDK.SendCallback.RaiseSDKEvent(protocol.U8SDKEvent.submitDataSDKExit, null);
            sdk.SDKExit();
            return;
        }
        MessageBox.Show("确认要退出游戏吗", () =>
        {
            protocol.protocolMessageSDK.SendCallback.RaiseSDKEvent(protocol.U8SDKEvent.submitDataSDKExit, null);
            DeviceFlags.Quit();
        }, () => NetServices.Ui.ClearButtonPointerDown());
    }
}
