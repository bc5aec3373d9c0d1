using System.Globalization;
using Encore.Config;
using Encore.Client.assets.delivery;
using Encore.Engine;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;

namespace Encore;

/// <summary>
/// The start screen: the chosen game server, the user agreement and Start, which connects to the server and, once
/// connected, sends the account login with the account typed on the account login screen. The servers come from
/// the server table (rows that run); the game server the client was started with
/// (<see cref="NetServices.ServerEndpoint"/>) stands in for every row's address.
/// </summary>
public sealed class UILoginPanel : UIBasePanel
{
    public const string NoAgreement = "请勾选用户协议";
    public const string NoServer = "请选择服务器";
    public const string LogoutQuestion = "确认要注销账号";

    /// <summary>How long Start ignores touches after a press.</summary>
    public const float StartLockSeconds = 3f;

    /// <summary>The chosen server's id as text; empty before one is chosen.</summary>
    public string SELECT_SERVERID = "";

    /// <summary>The channel SDK's server list, fetched each time the screen is shown; null when it gives none.</summary>
    public List<SDK.ServerBean>? serverBeansList;

    /// <summary>The server list window has been filled (once per panel instance).</summary>
    public bool inited;

    /// <summary>Start presses since the screen was last enabled.</summary>
    public int _loginIndex;

    public ButtonPointer? m_Btn_Logout;
    public ButtonPointer? m_Btn_StartGame;
    public ButtonPointer? m_Btn_SelectSever;
    public UIText? m_Text_SelectSever;
    public ButtonPointer? m_Btn_IsAgreement;
    public Node? m_Img_IsAgeement;
    public SeverItem m_SeverItem = new();
    public Agreement m_Agreement = new();
    public ButtonPointer? m_Btn_AgePrompt;
    public Node? AgePromptObj;
    public ButtonPointer? AgePrompt_BackBtn;

    public override E_UItype UIType => E_UItype.Login;

    protected override void InitUIComponent()
    {
        m_Btn_Logout = _GetComponent<ButtonPointer>("Btn_Logout");
        m_Btn_StartGame = _GetComponent<ButtonPointer>("Btn_StartGame");
        m_Btn_SelectSever = _GetComponent<ButtonPointer>("Btn_SelectSever");
        m_Text_SelectSever = _GetComponent<UIText>("Btn_SelectSever/Text_SelectSever");
        m_Btn_IsAgreement = _GetComponent<ButtonPointer>("Btn_IsAgreement");
        m_Img_IsAgeement = Node.Find("Btn_IsAgreement/Img_Is");
        _ = Node.Find("Btn_SelectSever/bg/Image_State");
        _ = Node.Find("Image_Text_Bg");
        m_SeverItem.m_Image_SelectSeverBg = Node.Find("Image_SelectSeverBg");
        m_SeverItem.m_Content = Node.Find("Image_SelectSeverBg/Image_SelectSeverBg/Scroll View/Scroll View/Content");
        m_SeverItem.m_Obj_Item = Node.Find("Image_SelectSeverBg/Image_SelectSeverBg/obg_Item");
        m_SeverItem.m_Btn_Close = _GetComponent<ButtonPointer>("Image_SelectSeverBg/Image_SelectSeverBg/Btn_Close");
        m_Agreement.m_Obj_Agreement = Node.Find("obj_Agreement");
        m_Agreement.m_Btn_Ok = _GetComponent<ButtonPointer>("obj_Agreement/Btn_Ok");
        m_Agreement.m_Btn_No = _GetComponent<ButtonPointer>("obj_Agreement/Btn_No");
        m_Btn_AgePrompt = _GetComponent<ButtonPointer>("Btn_Age");
        AgePromptObj = Node.Find("obj_AgePromopt");
        AgePrompt_BackBtn = _GetComponent<ButtonPointer>("obj_AgePromopt/Btn_No");
        AgePromptObj?.SetActive(false);
        m_SeverItem.m_Obj_Item?.SetActive(false);
    }

    protected override void Start()
    {
        base.Start();
        Log.Warning("UILoginPanel start");
        SDK.UMengSDK.Count("entergame");
    }

    protected override void RegisterUIEvent()
    {
        if (m_Btn_Logout is { } logout) logout.OnButtonPointerClick += OnClickBtnlogout;
        if (m_Btn_StartGame is { } start) start.OnButtonPointerClick += OnClickBtnStartGame;
        if (m_Btn_SelectSever is { } select) select.OnButtonPointerClick += OnClickSelectServer;
        if (m_SeverItem.m_Btn_Close is { } close) close.OnButtonPointerClick += OnClickCloseServerList;
        if (m_Btn_IsAgreement is { } agreement) agreement.OnButtonPointerClick += OnClickAgreement;
        if (m_Agreement.m_Btn_Ok is { } ok) ok.OnButtonPointerClick += OnClickAgreementOk;
        if (m_Agreement.m_Btn_No is { } no) no.OnButtonPointerClick += OnClickAgreementNo;
        if (m_Btn_AgePrompt is { } age) age.OnButtonPointerClick += OnClickAge;
        if (AgePrompt_BackBtn is { } back) back.OnButtonPointerClick += OnClickAgeBack;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_Btn_Logout is { } logout) logout.OnButtonPointerClick -= OnClickBtnlogout;
        if (m_Btn_StartGame is { } start) start.OnButtonPointerClick -= OnClickBtnStartGame;
        if (m_Btn_SelectSever is { } select) select.OnButtonPointerClick -= OnClickSelectServer;
        if (m_SeverItem.m_Btn_Close is { } close) close.OnButtonPointerClick -= OnClickCloseServerList;
        if (m_Btn_IsAgreement is { } agreement) agreement.OnButtonPointerClick -= OnClickAgreement;
        if (m_Agreement.m_Btn_Ok is { } ok) ok.OnButtonPointerClick -= OnClickAgreementOk;
        if (m_Agreement.m_Btn_No is { } no) no.OnButtonPointerClick -= OnClickAgreementNo;
        if (m_Btn_AgePrompt is { } age) age.OnButtonPointerClick -= OnClickAge;
        if (AgePrompt_BackBtn is { } back) back.OnButtonPointerClick -= OnClickAgeBack;
        foreach (var item in m_SeverItem.Items) item.OnButtonPointerClick -= OnItemClick;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _loginIndex = 0;
        NetWorkManager.Instance?.MessageEvent.AddNetEventCallBack(NetEventDelegation);
    }

    protected override void OnDisable()
    {
        _loginIndex = 0;
        NetWorkManager.Instance?.MessageEvent.RmoveNetEventCallBack(NetEventDelegation);
        base.OnDisable();
    }

    public override void Show()
    {
        base.Show();
        _ = ShowAsync();
    }

    private async Task ShowAsync()
    {
        try
        {
            NetServices.Sdk.EventCount(AssetPath.UILoginPanel);
            if (UIManager.Instance is { } ui && await ui.GetUIPanel<UIUserLoginPanel>(E_UItype.UserLogin) is { } accountScreen)
                accountScreen.CancelInvoke(nameof(UIUserLoginPanel.ShowButton_UserLogin));
            _VideoPlayer.Show(true);
            LoginScreens.CloseIPAUI();
            serverBeansList = (NetServices.Sdk as SDK.U8SDKInterface)?.GetServerInfo();
            AutoSelectServer();
            Game.GameState = GameState.Play;
            if (NetWorkManager.Instance is { } network) network.IsLogin = false;
            if (m_Btn_StartGame is { } start) start.interActable = true;
            DevelopmentLogin.StartScreenShown(this);
        }
        catch (Exception e)
        {
            Log.Error($"UILoginPanel: showing failed: {e}");
        }
    }

    // ---- servers ----

    /// <summary>The rows of the server table that run, in table order.</summary>
    public static IEnumerable<ItemserverIP.Data> RunningServers() =>
        (ItemDataManager.InstanceOrNull?.ItemserverIPData.DataList ?? []).Where(static r => r.ServerRun == 1);

    /// <summary>The row whose id in decimal is <paramref name="id"/>; text that is not such an id finds none.</summary>
    public static ItemserverIP.Data? ServerRow(string id) =>
        (ItemDataManager.InstanceOrNull?.ItemserverIPData.DataList ?? []).FirstOrDefault(r => Decimal(r.ID) == id);

    /// <summary>Chooses the saved server, or the first running one on a first start, then shows the agreement state.</summary>
    public void AutoSelectServer()
    {
        SELECT_SERVERID = SaveStore.GetString(SaveStoreKeys.ServerId);
        if (SELECT_SERVERID.Length == 0)
        {
            Log.Info("no server chosen yet: the first of the list is taken");
            OpenServerList();
            if (m_SeverItem.Items.FirstOrDefault() is { } first) ChooseItem(first.Node, first.Node.Name);
        }
        else if (ChannelBeans() is { } beans && beans.FirstOrDefault(b => b.id == SELECT_SERVERID) is { } bean)
        {
            Log.Info("saved server id: " + SELECT_SERVERID);
            Log.Info("saved server: " + bean.name);
            ShowServerName(bean.name);
        }
        else
        {
            SelectServer(SELECT_SERVERID);
        }
        // The agreement's state is shown whichever way the server was chosen, so a player who accepted it once
        // sees the tick on every later start.
        m_Agreement.m_Obj_Agreement?.SetActive(false);
        if (SaveStore.GetBool(SaveStoreKeys.IsAgreement)) ShowAgreementInfo();
        else OnClickAgreement(null);
    }

    /// <summary>The channel's server list when there is a channel and the list holds servers; else null.</summary>
    private List<SDK.ServerBean>? ChannelBeans() =>
        serverBeansList is { Count: > 0 } beans && LoginScreens.HasChannel() ? beans : null;

    private SDK.ServerBean? ChosenBean() => ChannelBeans()?.FirstOrDefault(b => b.id == SELECT_SERVERID);

    /// <summary>Shows the saved server when it is a row that runs; otherwise opens the list to choose another.</summary>
    public void SelectServer(string id)
    {
        if (ServerRow(id) is { ServerRun: not 0 } row) ShowServerName(row.ServerName);
        else OpenServerList();
    }

    /// <summary>Fills the list window once: one cell per running row, named by its id.</summary>
    public void ShowSeverList()
    {
        if (inited || m_SeverItem.m_Obj_Item is not { } template || m_SeverItem.m_Content is not { } content) return;
        inited = true;
        if (ChannelBeans() is { } beans)
        {
            foreach (var bean in beans) AddServerItem(template, content, bean.id ?? "", bean.name ?? "", localized: false);
            return;
        }
        Log.Info("no channel server list: the table's running servers are listed");
        foreach (var row in RunningServers()) AddServerItem(template, content, Decimal(row.ID), row.ServerName ?? "", localized: true);
    }

    private void AddServerItem(Node template, Node content, string id, string name, bool localized)
    {
        var item = Node.Instantiate(template, content);
        item.Name = id;
        item.LocalScale = System.Numerics.Vector3.One;
        if (item.Children.FirstOrDefault()?.GetComponent<UIText>() is { } label)
        {
            if (localized) label._TextKey = name;
            label.Content = name;
        }
        item.SetActive(true);
        if (item.GetComponent<ButtonPointer>() is { } button)
        {
            button.OnButtonPointerClick += OnItemClick;
            m_SeverItem.Items.Add(button);
        }
    }

    private void OpenServerList()
    {
        m_SeverItem.m_Image_SelectSeverBg?.SetActive(true);
        ShowSeverList();
    }

    private void OnClickSelectServer(PointerEventData e)
    {
        if (m_SeverItem.m_Image_SelectSeverBg is not { } window) return;
        bool open = !window.ActiveSelf;
        window.SetActive(open);
        if (open) ShowSeverList();
    }

    private void OnClickCloseServerList(PointerEventData e) => m_SeverItem.m_Image_SelectSeverBg?.SetActive(false);

    public void OnItemClick(PointerEventData e)
    {
        if (e.PointerPress is { } pressed) ChooseItem(pressed, e);
    }

    /// <summary>A server chosen: the channel's (its role data told to the channel) or the table's.</summary>
    private void ChooseItem(Node pressed, object press)
    {
        if (ChannelBeans() is not { } beans)
        {
            itemClick(pressed.Name);
            return;
        }
        SELECT_SERVERID = pressed.Name;
        ShowServerName(beans.FirstOrDefault(b => b.id == SELECT_SERVERID)?.name);
        m_SeverItem.m_Image_SelectSeverBg?.SetActive(false);
        protocol.protocolMessageSDK.SendCallback.RaiseSDKEvent(protocol.U8SDKEvent.submitDataSelect, press);
    }

    /// <summary>A server chosen from the list: the old connection is closed and the name shown.</summary>
    public void itemClick(string id)
    {
        NetWorkManager.Instance?.NetDiconnect();
        SELECT_SERVERID = id;
        if (ServerRow(id) is { } row) ShowServerName(row.ServerName);
        m_SeverItem.m_Image_SelectSeverBg?.SetActive(false);
    }

    private void ShowServerName(string? name)
    {
        if (m_Text_SelectSever is { } label) label.Content = name ?? "";
    }

    // ---- agreement and age note ----

    private void OnClickAgreement(PointerEventData? e)
    {
        m_Agreement.m_Obj_Agreement?.SetActive(true);
        m_Agreement.m_Obj_Agreement?.GetComponent<UserAgreement>()?.ShowAgreement();
    }

    private void OnClickAgreementOk(PointerEventData e)
    {
        SaveStore.SetBool(SaveStoreKeys.IsAgreement, true);
        ShowAgreementInfo();
    }

    private void OnClickAgreementNo(PointerEventData e) => m_Agreement.m_Obj_Agreement?.SetActive(false);

    /// <summary>The agreement shown as accepted: the window closed, its OK gone, the tick shown.</summary>
    public void ShowAgreementInfo()
    {
        m_Agreement.m_Obj_Agreement?.SetActive(false);
        m_Agreement.m_Btn_Ok?.Node.SetActive(false);
        m_Img_IsAgeement?.SetActive(true);
    }

    private void OnClickAge(PointerEventData e) => AgePromptObj?.SetActive(true);

    private void OnClickAgeBack(PointerEventData e) => AgePromptObj?.SetActive(false);

    // ---- start ----

    /// <summary>Start: checks the agreement and the server, then connects afresh; Start then ignores touches for 3 s.</summary>
    public void OnClickBtnStartGame(PointerEventData? e)
    {
        if (!SaveStore.GetBool(SaveStoreKeys.IsAgreement))
        {
            TipsPanel.Instance?.ShowTip(NoAgreement);
            return;
        }
        var ui = UIManager.Instance;
        ui?.ShowNetWait(true, false);
        NetServices.Sdk.EventCount(AssetPath.StartGameBtnUI);
        if (ChosenServer() is not { } chosen)
        {
            TipsPanel.Instance?.ShowTip(NoServer);
            ui?.ShowNetWait(false, false);
            return;
        }
        var (address, port, serverName) = chosen;
        if (m_Btn_StartGame is { } start)
        {
            start.interActable = false;
            Invoke(nameof(RestoreStart), StartLockSeconds);
        }
        ui?.ShowNetWait(true, false);
        _loginIndex++;
        if (NetWorkManager.Instance is { } network)
        {
            // A connection left up by a failed login would never say Connected again: start from a closed one.
            network.NetDiconnect();
            network.StartConnect(address, port);
        }
        SaveStore.SetString(SaveStoreKeys.ServerId, SELECT_SERVERID);
        SaveStore.SetString(SaveStoreKeys.Ip, address);
        SaveStore.SetInt(SaveStoreKeys.Port, port);
        SaveStore.SaveToDisk();
        // The role data names the chosen server from the preferences.
        Runtime.Preferences.SetString(PreferenceKeys.ServerId, SELECT_SERVERID);
        Runtime.Preferences.SetString(PreferenceKeys.ServerName, serverName);
        NetServices.Sdk.EventCount("IP PORT", $"{address}/{Decimal(port)}");
        NetServices.Sdk.EventCount("_loginIndex", Decimal(_loginIndex));
        var photos = PlatformServices.Photos;
        Log.Info($"photo storage: {photos.AddressSuffix} bucket {photos.Bucket}");
    }

    /// <summary>
    /// The chosen server's address, port and name: the channel's server (whose photo storage settings go to the
    /// photo client and the login store) or the table's row, for which the client's own game server stands in.
    /// A channel server whose port is not a number counts as not found.
    /// </summary>
    private (string Address, int Port, string Name)? ChosenServer()
    {
        if (ChannelBeans() is not null)
        {
            if (ChosenBean() is not { } bean || !int.TryParse(bean.port, NumberStyles.None, CultureInfo.InvariantCulture, out int beanPort)) return null;
            PlatformServices.Photos.Configure(bean.photoIp, bean.photoToken, bean.photoSecret, bean.photoBucket);
            protocol.ProtoclLogin.ClientCallBack.SendCallback.bucket = PlatformServices.Photos.Bucket;
            return (bean.ip ?? "", beanPort, bean.name ?? "");
        }
        if (ServerRow(SELECT_SERVERID) is not { } row) return null;
        var (address, port) = NetServices.ServerEndpoint ?? (row.IP ?? "", row.Port);
        return (address, port, LocalizationString.GetLocalizationString(row.ServerName ?? ""));
    }

    private void RestoreStart()
    {
        if (m_Btn_StartGame is { } start) start.interActable = true;
    }

    /// <summary>The start screen's reaction to the connection: log in once connected, reconnect when lost.</summary>
    public void NetEventDelegation(NetEventType type)
    {
        Log.Info(Time.RealtimeSinceStartup.ToString(CultureInfo.InvariantCulture) + " " + type);
        var network = NetWorkManager.Instance;
        switch (type)
        {
            case NetEventType.ConnectionRefused:
                Log.Warning("网络拒绝");
                NetServices.Sdk.EventCount(AssetPath.ConnectServerError);
                break;
            case NetEventType.Disconnected:
                network?.NetDiconnect();
                string ip = SaveStore.GetString(SaveStoreKeys.Ip);
                int port = SaveStore.GetInt(SaveStoreKeys.Port);
                if (ip.Length > 0)
                {
                    Log.Warning($"reconnecting to {ip}:{Decimal(port)}");
                    network?.StartConnect(ip, port);
                }
                UIManager.Instance?.ShowNetWait(true, false);
                Log.Info("网络断开重连");
                break;
            case NetEventType.Connected:
                UIManager.Instance?.ShowNetWait(false, false);
                if (LoginScreens.HasChannel()) ChannelLogin();
                else
                {
                    var request = new C2SAccountLogin { AccountName = UIUserLoginPanel.Account };
                    protocol.ProtoclLogin.ClientRequest.ReceiveRequest.C2S_Login(MessageID.C2SAccountLogin, request.ToByteArray());
                }
                Log.Info("网络连接成功");
                Log.Info("C2SAccountLogin  --- ok");
                break;
        }
    }

    /// <summary>
    /// The channel login request from the channel's last login result. Ids that are not numbers cannot be sent:
    /// the login fails as a refused one does, with the box, and nothing goes out.
    /// </summary>
    private static void ChannelLogin()
    {
        if (U8SDKInit.g_u8LoginResult is not { } r || Int(r.channelId) is not { } channel || Int(r.subChannelId) is not { } sub || Int(r.userID) is not { } id)
        {
            Log.Error("the channel login result is missing or its ids are not numbers");
            MessageBox.Show(LocalizationString.GetLocalizationString("登录失败"));
            return;
        }
        var request = new C2SApkAccountLogin
        {
            ChannelId = channel, SubChannelId = sub, Id = id,
            ChannelUserId = r.sdkUserID ?? "", Token = r.token ?? "", Device = r.device ?? "",
        };
        protocol.protocolMessageSDK.ReceiveRequest.C2S_SDKLogin(request);
        NetServices.Sdk.EventCount(AssetPath.ApkAccountLoginRequest);
    }

    private static int? Int(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : null;

    // ---- logout ----

    /// <summary>With a channel that logs out itself, its logout (its answer takes the game back); else the game's own.</summary>
    private void OnClickBtnlogout(PointerEventData e)
    {
        if (LoginScreens.HasChannel() && SDK.U8SDKInterface.Instance.IsSupportLogout())
            MessageBox.Show(LogoutQuestion, () => SDK.U8SDKInterface.Instance.Logout(), static () => { });
        else ShowLogOut();
    }

    /// <summary>Asks, then forgets the account and goes back to the account login screen.</summary>
    public void ShowLogOut() => MessageBox.Show(LocalizationString.GetLocalizationString(LogoutQuestion), LogOut, static () => { });

    private void LogOut()
    {
        var prefs = Runtime.Preferences;
        foreach (var key in new[] { PreferenceKeys.User, PreferenceKeys.ServerId, PreferenceKeys.IsAgreement, PreferenceKeys.AccountName })
            prefs.DeleteKey(key);
        FunctionJumpPanel.DropPendingWaits();
        UIManager.Instance?.ShowUIPanel(E_UItype.UserLogin, true);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The server list window of the start screen and the cells made in it.</summary>
public sealed class SeverItem
{
    public Node? m_Image_SelectSeverBg;
    public Node? m_Content;
    public Node? m_Obj_Item;
    public ButtonPointer? m_Btn_Close;

    /// <summary>The cells made from the item template, in list order.</summary>
    public List<ButtonPointer> Items { get; } = new();
}

/// <summary>The agreement window of the start screen.</summary>
public sealed class Agreement
{
    public Node? m_Obj_Agreement;
    public ButtonPointer? m_Btn_Ok;
    public ButtonPointer? m_Btn_No;
}
