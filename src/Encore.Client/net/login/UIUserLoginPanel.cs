using Encore.Client.assets.delivery;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;

namespace Encore;

/// <summary>
/// The account login screen: the login buttons and, without a channel, the account box whose typed name
/// (<see cref="Account"/>) the start screen logs in with. Only the account name is used; the password field is
/// part of the box but never read, because the account login on the wire has no password (a development login).
/// </summary>
public partial class UIUserLoginPanel : UIBasePanel
{
    public const string LoginMusic = "sound/bgm_login";
    public const string EmptyAccount = "账号不能为空！！！";

    private sealed class Typed
    {
        public string Account = "";
    }

    private static readonly PerRuntime<Typed> s_typed = PerRuntime.Of<Typed>();

    /// <summary>The account name typed on the account login screen ("" before one is typed).</summary>
    public static string Account
    {
        get => s_typed.Value!.Account;
        set => s_typed.Value!.Account = value ?? "";
    }

    /// <summary>"0", "1" or "2" by the login button pressed last.</summary>
    public string loginType = "";

    public ButtonPointer? Button_UserLogin;
    public ButtonPointer? Button_NewUser;
    public ButtonPointer? Button_FBLogin;
    public Node? AccountLoginPanel;
    public AccountLogibPanel m_AccountLogibPanel = new();

    public override E_UItype UIType => E_UItype.UserLogin;

    protected override void InitUIComponent()
    {
        Button_UserLogin = _GetComponent<ButtonPointer>("Button_UserLogin");
        Button_NewUser = _GetComponent<ButtonPointer>("Button_NewUser");
        Button_FBLogin = _GetComponent<ButtonPointer>("Button_FBLogin");
        AccountLoginPanel = Node.Find("AccountLoginPanel");
        m_AccountLogibPanel.m_InputField_Account = _GetComponent<InputField>("AccountLoginPanel/Account/InputField_Account");
        m_AccountLogibPanel.m_InputField_Password = _GetComponent<InputField>("AccountLoginPanel/Password/InputField_Password");
        m_AccountLogibPanel.m_Button_Confirm = _GetComponent<ButtonPointer>("AccountLoginPanel/Button_Confirm");
    }

    protected override void Start()
    {
        base.Start();
        Button_FBLogin?.Node.SetActive(false);
        Button_NewUser?.Node.SetActive(false);
    }

    protected override void RegisterUIEvent()
    {
        if (Button_UserLogin is { } a) a.OnButtonPointerClick += OnClickLoginBtn;
        if (Button_NewUser is { } b) b.OnButtonPointerClick += OnClickLoginBtn;
        if (Button_FBLogin is { } c) c.OnButtonPointerClick += OnClickLoginBtn;
        if (m_AccountLogibPanel.m_Button_Confirm is { } ok) ok.OnButtonPointerClick += OnClickLogin;
    }

    protected override void UnRegisterUIEvent()
    {
        if (Button_UserLogin is { } a) a.OnButtonPointerClick -= OnClickLoginBtn;
        if (Button_NewUser is { } b) b.OnButtonPointerClick -= OnClickLoginBtn;
        if (Button_FBLogin is { } c) c.OnButtonPointerClick -= OnClickLoginBtn;
        if (m_AccountLogibPanel.m_Button_Confirm is { } ok) ok.OnButtonPointerClick -= OnClickLogin;
    }

    public override void Show()
    {
        base.Show();
        _VideoPlayer.Show(true);
        AccountLoginPanel?.SetActive(false);
        ShowButton_UserLogin();
        LoginScreens.CloseIPAUI();
        if (NetWorkManager.Instance is { } network) network.IsLogin = false;
        NetServices.Sdk.EventCount(AssetPath.UserLoginUI);
        if (SoundMnager.Instance is { } sound)
        {
            sound.Play();
            Invoke(nameof(PlayLoginMusic), 1f);
        }
        DevelopmentLogin.AccountScreenShown(this);
    }

    private void PlayLoginMusic() => _ = SoundMnager.Instance?.PlayBGM(LoginMusic, true);

    /// <summary>Shows the account button; the other two login buttons stay hidden.</summary>
    public void ShowButton_UserLogin()
    {
        Button_UserLogin?.Node.SetActive(true);
        Button_NewUser?.Node.SetActive(false);
        Button_FBLogin?.Node.SetActive(false);
    }

    /// <summary>How long the login buttons stay hidden while the channel's login runs without answering.</summary>
    public const float ChannelLoginSeconds = 10f;

    /// <summary>
    /// A login button. With a channel the channel's own login runs and the buttons hide until it answers (its
    /// answer opens the start screen, which cancels the buttons' return) or for ten seconds. Without one it opens
    /// the account box, filled with the saved account name.
    /// </summary>
    public void OnClickLoginBtn(PointerEventData eventData)
    {
        NetServices.Sdk.EventCount(AssetPath.UserLogin);
        loginType = eventData.PointerPress?.Name switch
        {
            "Button_NewUser" => "1",
            "Button_FBLogin" => "2",
            _ => "0",
        };
        if (LoginScreens.HasChannel())
        {
            ChannelLogin();
            return;
        }
        AccountLoginPanel?.SetActive(true);
        if (m_AccountLogibPanel.m_InputField_Account is { } field)
        {
            field.Content = Runtime.Preferences.GetString(PreferenceKeys.AccountName);
            Account = field.Content;
        }
    }

    /// <summary>The channel's own login of the pressed kind; the buttons hide until it answers or ten seconds pass.</summary>
    public void ChannelLogin()
    {
        SDK.U8SDKInterface.Instance.LoginCustom(loginType.Length > 0 ? loginType : "0");
        Log.Info("=====调用安卓登录------");
        Button_UserLogin?.Node.SetActive(false);
        Button_NewUser?.Node.SetActive(false);
        Button_FBLogin?.Node.SetActive(false);
        Invoke(nameof(ShowButton_UserLogin), ChannelLoginSeconds);
    }

    /// <summary>The account box's confirm: an empty name is refused; any other (blanks too) opens the start screen.</summary>
    public void OnClickLogin(PointerEventData? eventData)
    {
        Account = m_AccountLogibPanel.m_InputField_Account?.Content ?? "";
        if (Account.Length == 0)
        {
            MessageBox.Show(EmptyAccount);
            Log.Error(EmptyAccount);
            return;
        }
        UIManager.Instance?.ShowUIPanel(E_UItype.Login, true);
    }
}

/// <summary>The account box of the account login screen.</summary>
public sealed class AccountLogibPanel
{
    public InputField? m_InputField_Account;
    public InputField? m_InputField_Password;
    public ButtonPointer? m_Button_Confirm;
}
