/*
 * Builds the login screen as a node tree in code and returns its root. Build lays the stage parts
 * and buttons on the root, has AccountBox add the hidden account dialog, then attaches the
 * component that drives them. That component finds nodes by name, so renaming or moving one here
 * means changing its lookups too.
 */
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// The account login screen: the stage picture, the logo, the three login buttons (only "Button_UserLogin" is ever
/// shown) and the account box "AccountLoginPanel" with "Account/InputField_Account", "Password/InputField_Password"
/// and "Button_Confirm", as <see cref="UIUserLoginPanel"/> finds them.
/// </summary>
public static class UserLoginPanelTemplate
{
    public const string Name = "UserLoginPanel";

    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        LoginScreenParts.StageBackground(root, theme);
        LoginScreenParts.Logo(root, theme, 170, 168);
        LoginScreenParts.Caption(root, "Text_Slogan", "舞动心跳 · 与你同台", theme.TitleSize - 8, theme.TextMuted, 900, 60, 0, 20, UiAlignment.MiddleCenter);
        LoginScreenParts.PointerButton(root, "Button_UserLogin", theme, KitButtonStyle.Primary, "账号登录", 440, 108, 0, -230);
        // At 440 wide and 480 from the centre button, each hidden neighbour would leave a gap of
        // 40 if shown.
        LoginScreenParts.PointerButton(root, "Button_NewUser", theme, KitButtonStyle.Secondary, "新用户", 440, 108, -480, -230).Hidden();
        LoginScreenParts.PointerButton(root, "Button_FBLogin", theme, KitButtonStyle.Secondary, "其他登录", 440, 108, 480, -230).Hidden();
        LoginScreenParts.Notice(root, theme, -500);
        AccountBox(root, theme);
        // Attached last, when the named nodes it looks up are already in the tree.
        root.AddComponent<UIUserLoginPanel>();
        return root;
    }

    private static void AccountBox(Node root, Theme theme)
    {
        var box = LoginScreenParts.Dimmed(root, "AccountLoginPanel").Hidden();
        KitUi.Window(box, "Image_Window", theme, 960, 600, 0, 0, title: "账号登录");
        // Rows are 96 high with centres 120 apart (100 and -20), which leaves 24 between them.
        var account = UiTree.Rect(box, "Account", 820, 96, 0, 100);
        LoginScreenParts.Caption(account, "Text_Label", "账号", theme.BodySize + 2, theme.Text, 140, 80, -340, 0);
        // Centred at 80, the field spans -240 to 400, clear of the label, which ends at -270.
        LoginScreenParts.Input(account, "InputField_Account", theme, "请输入账号", 640, 88, 80, 0, limit: 32);
        var password = UiTree.Rect(box, "Password", 820, 96, 0, -20);
        LoginScreenParts.Caption(password, "Text_Label", "密码", theme.BodySize + 2, theme.Text, 140, 80, -340, 0);
        LoginScreenParts.Input(password, "InputField_Password", theme, "开发登录无需密码", 640, 88, 80, 0, InputContentType.Password, limit: 32);
        LoginScreenParts.PointerButton(box, "Button_Confirm", theme, KitButtonStyle.Primary, "登录", 320, 96, 0, -190);
    }
}
