/*
 * Builds the login screen as a tree of named nodes, with three windows that start hidden. Build
 * creates the background first, then the always visible controls, then the server list, agreement
 * and age note, so that the windows lie over the controls when opened. Much of the look comes from
 * the shared LoginScreenParts and KitUi helpers, with sizes and colours from the Theme. Presses,
 * window switching and server data are left to the attached components such as UILoginPanel and
 * UserAgreement, which makes the node names and paths a contract to keep, odd spellings included.
 */
using System.Numerics;
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;

namespace Encore.Content.Screens;

/// <summary>
/// The start screen: the chosen server ("Btn_SelectSever" with "Text_SelectSever" and "bg/Image_State"), Start,
/// the agreement tick ("Btn_IsAgreement/Img_Is"), logout, the age note, the maker block "Image_Text_Bg", and three
/// windows: the server list ("Image_SelectSeverBg/Image_SelectSeverBg" with "Scroll View/Scroll View/Content", the
/// cell template "obg_Item" and "Btn_Close"), the agreement "obj_Agreement" and the age note "obj_AgePromopt".
/// </summary>
public static class LoginPanelTemplate
{
    /// <summary>
    /// Name given to the root node in Build.
    /// </summary>
    public const string Name = "LoginPanel";

    /// <summary>
    /// Returns a new parentless tree on each call. UILoginPanel goes on last, when the nodes it
    /// works with exist.
    /// </summary>
    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        LoginScreenParts.StageBackground(root, theme);
        LoginScreenParts.Logo(root, theme, 250, 150);
        MakerBlock(root, theme);
        TopButtons(root, theme);
        ServerButton(root, theme);
        LoginScreenParts.PointerButton(root, "Btn_StartGame", theme, KitButtonStyle.Primary, "开始游戏", 460, 116, 0, -250);
        AgreementTick(root, theme);
        ServerList(root, theme);
        AgreementWindow(root, theme);
        AgeNote(root, theme);
        root.AddComponent<UILoginPanel>();
        return root;
    }

    private static void MakerBlock(Node root, Theme theme)
    {
        var block = UiTree.Rect(root, "Image_Text_Bg", 1800, 80, 0, -490);
        LoginScreenParts.Caption(block, "Text_Maker", "Encore 制作组  ·  本地开发版", theme.CaptionSize, theme.TextMuted, 1800, 36, 0, 20, UiAlignment.MiddleCenter);
        LoginScreenParts.Notice(block, theme, -18);
    }

    private static void TopButtons(Node root, Theme theme)
    {
        LoginScreenParts.PointerButton(root, "Btn_Logout", theme, KitButtonStyle.Secondary, "注销", 200, 76, 820, 460, E_ButtonSound.Close);
        var age = KitUi.Panel(root, "Btn_Age", theme, "badge", 120, 76, -860, 460);
        age.AddComponent<ButtonPointer>();
        // "12+" appears twice, as the shown text and as the text key; a change of the age mark has
        // to touch both.
        KitUi.Label<UIText>(age, "Text", "12+", theme.BodySize + 6, theme.Gold, bold: true)._TextKey = "12+";
    }

    /// <summary>
    /// The whole 620 wide cell is the button. The server name starts empty and is filled by other
    /// code, and the state dot, tinted as healthy at first, sits under the pictureless "bg" node
    /// because its path is "bg/Image_State".
    /// </summary>
    private static void ServerButton(Node root, Theme theme)
    {
        var button = KitUi.Panel(root, "Btn_SelectSever", theme, "cell", 620, 100, 0, -90);
        button.AddComponent<ButtonPointer>();
        var bg = UiTree.Rect(button, "bg", 620, 100);
        KitUi.Icon(bg, "Image_State", theme, "toggle_knob", 26, -270, 0).GetComponent<Image>()!.Color = theme.Success;
        var name = LoginScreenParts.Caption(button, "Text_SelectSever", "", theme.BodySize + 4, theme.Text, 360, 80, -60, 0);
        name.Bold = true;
        LoginScreenParts.Caption(button, "Text_Change", "切换服务器", theme.CaptionSize, theme.TextMuted, 160, 60, 190, 0, UiAlignment.MiddleRight);
        KitUi.Icon(button, "Image_Arrow", theme, "icon_chevron-right", 40, 282, 0);
    }

    private static void AgreementTick(Node root, Theme theme)
    {
        // The fully transparent picture gives the row a surface for presses, so tapping the
        // sentence works as well as tapping the small box.
        var row = UiTree.Rect(root, "Btn_IsAgreement", 560, 64, 0, -380).Picture(new Engine.Rendering.Color(1, 1, 1, 0));
        row.AddComponent<ButtonPointer>();
        KitUi.Icon(row, "Img_Box", theme, "checkbox_off", 44, -250, 0);
        // Lies exactly over the empty box and starts hidden, so the screen opens with the
        // agreement not accepted.
        KitUi.Icon(row, "Img_Is", theme, "checkbox_on", 44, -250, 0).Hidden();
        LoginScreenParts.Caption(row, "Text_Agreement", "我已阅读并同意《用户协议》", theme.BodySize, theme.Text, 480, 60, 30, 0);
    }

    /// <summary>
    /// Two names are nested in themselves here. The outer Image_SelectSeverBg is the hidden dimmed
    /// layer and the inner one the window; the outer Scroll View carries the ScrollRect and the
    /// inner one is its masked viewport. Dropping a level breaks the paths that lead to Content.
    /// </summary>
    private static void ServerList(Node root, Theme theme)
    {
        var layer = LoginScreenParts.Dimmed(root, "Image_SelectSeverBg").Hidden();
        var window = KitUi.Window(layer, "Image_SelectSeverBg", theme, 1100, 640, title: "选择服务器");
        LoginScreenParts.Caption(window, "Text_Hint", "推荐服务器", theme.BodySize, theme.TextMuted, 960, 50, 0, 170);
        var scroll = UiTree.Rect(window, "Scroll View", 980, 400, 0, -60);
        var viewport = UiTree.Stretch(scroll, "Scroll View").Picture(new Engine.Rendering.Color(1, 1, 1, 0));
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;
        var content = UiTree.Rect(viewport, "Content", 0, 400);
        var rect = content.GetComponent<RectTransform>()!;
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot) = (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        var grid = content.AddComponent<GridLayoutGroup>();
        // Two columns fill the 980 wide viewport exactly: 2 * 470 + 30 spacing + 5 + 5 padding =
        // 980. Five servers take three rows, 3 * 110 + 2 * 24 + 20 = 398, and still fit the height
        // of 400; a seventh server starts a fourth row and the list scrolls.
        grid.CellSize = new Vector2(470, 110);
        grid.Spacing = new Vector2(30, 24);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.Padding = new Padding(5, 5, 10, 10);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var view = scroll.AddComponent<ScrollRect>();
        view.Content = rect;
        view.Viewport = viewport.GetComponent<RectTransform>();
        view.Horizontal = false;
        view.MovementType = ScrollMovement.Clamped;

        // Cell template with the size of a grid cell. It stays hidden and is a child of the
        // window, not of Content, so the grid gives it no place among the servers.
        var item = KitUi.Panel(window, "obg_Item", theme, "cell", 470, 110, 0, 0).Hidden();
        item.AddComponent<ButtonPointer>();
        var label = LoginScreenParts.Caption(item, "Text_Name", "", theme.BodySize + 2, theme.Text, 320, 80, 10, 0);
        label.Bold = true;
        KitUi.Icon(item, "Image_State", theme, "toggle_knob", 24, -190, 0).GetComponent<Image>()!.Color = theme.Success;
        LoginScreenParts.Caption(item, "Text_State", "流畅", theme.CaptionSize, theme.Success, 100, 50, 170, 0, UiAlignment.MiddleRight);

        KitUi.Icon(window, "Btn_Close", theme, "button_close", 68, 520, 290, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Close;
    }

    /// <summary>
    /// The frame, the scroll area and the buttons are all siblings on the dimmed layer, so their
    /// offsets count from the layer's centre and the frame has to be made first to lie behind.
    /// UserAgreement sits on the layer itself.
    /// </summary>
    private static void AgreementWindow(Node root, Theme theme)
    {
        var window = LoginScreenParts.Dimmed(root, "obj_Agreement").Hidden();
        KitUi.Window(window, "Image_Window", theme, 1240, 860, title: "用户协议");
        var scroll = UiTree.Rect(window, "Scroll View", 1120, 560, 0, 10);
        KitUi.Panel(scroll, "Image_Paper", theme, "panel", 1120, 560, raycast: false);
        var viewport = UiTree.Rect(scroll, "Viewport", 1080, 530).Picture(new Engine.Rendering.Color(1, 1, 1, 0));
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;
        var content = UiTree.Rect(viewport, "Content", 0, 530);
        var rect = content.GetComponent<RectTransform>()!;
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot) = (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 18;
        column.Padding = new Padding(20, 20, 16, 16);
        // The column sets the paragraphs' width and height, so each one becomes as tall as its
        // wrapped text and the 1040 by 100 given in Paragraph is just a start. Without forced
        // expansion, spare height is not spread between short paragraphs.
        column.ChildControlHeight = true;
        column.ChildControlWidth = true;
        column.ChildForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        foreach (var (name, text) in AgreementTexts.All) Paragraph(content, name, text, theme);
        var view = scroll.AddComponent<ScrollRect>();
        view.Content = rect;
        view.Viewport = viewport.GetComponent<RectTransform>();
        view.Horizontal = false;
        view.MovementType = ScrollMovement.Clamped;
        LoginScreenParts.PointerButton(window, "Btn_No", theme, KitButtonStyle.Secondary, "关闭", 280, 96, -190, -340, E_ButtonSound.Close);
        LoginScreenParts.PointerButton(window, "Btn_Ok", theme, KitButtonStyle.Primary, "同意", 280, 96, 190, -340);
        window.AddComponent<UserAgreement>();
    }

    /// <summary>
    /// Adds one block of agreement text to the column. Blocks appear in the order of
    /// AgreementTexts.All, and raycasts are off so that drags go to the viewport behind the text.
    /// </summary>
    private static void Paragraph(Node content, string name, string body, Theme theme)
    {
        var node = UiTree.Rect(content, name, 1040, 100);
        var text = node.AddComponent<Text>();
        text.Content = body;
        text.FontSize = theme.CaptionSize + 2;
        text.Color = theme.Text;
        text.Alignment = UiAlignment.UpperLeft;
        text.LineSpacing = 1.25f;
        text.RaycastTarget = false;
    }

    /// <summary>
    /// Plain hidden notice without scrolling, so the text must fit its 860 by 380 area. The one
    /// button is named Btn_No but reads "got it", and unlike the agreement this layer gets no
    /// component of its own here.
    /// </summary>
    private static void AgeNote(Node root, Theme theme)
    {
        var note = LoginScreenParts.Dimmed(root, "obj_AgePromopt").Hidden();
        KitUi.Window(note, "Image_Window", theme, 1000, 620, title: "适龄提示");
        var body = UiTree.Rect(note, "Text_Body", 860, 380, 0, -10).AddComponent<Text>();
        body.Content = AgreementTexts.AgeNote;
        body.FontSize = theme.BodySize;
        body.Color = theme.Text;
        body.Alignment = UiAlignment.UpperLeft;
        body.LineSpacing = 1.3f;
        body.RaycastTarget = false;
        LoginScreenParts.PointerButton(note, "Btn_No", theme, KitButtonStyle.Primary, "知道了", 280, 96, 0, -240, E_ButtonSound.Close);
    }
}
