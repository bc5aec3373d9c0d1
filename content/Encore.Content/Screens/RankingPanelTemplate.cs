/*
 * Builds the ranking hall's node tree in code and packs it with the assets it needs. Add calls
 * Build, which puts up the top bar, the kind buttons, the list view and the name label in turn,
 * then attaches the screen's scripts to the root. The PrimitiveShapes object travels along to
 * collect results: the pedestal asks it for its shapes, so its assets are packed only after Build
 * returns. Row makes both the three head rows and the recycled rows' template, so a change there
 * reaches them all.
 */
using System.Numerics;
using Encore.Content.Art;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;
using static Encore.Content.Screens.InformationPanelTemplate;

namespace Encore.Content.Screens;

/// <summary>
/// The ranking hall ("uiPanel/rankingpanel"): the top bar ("BG/TopConter/...": return and the stage's all-time and
/// weekly buttons), the kind buttons on the right ("BG/RightConter/RankingListBG/RankingList/Viewport/Content/..."),
/// the list view ("BG/RightConter/_RankingListContent": its all-time / weekly menu, title, the three head rows, the
/// recycled list, the own rank and the name plate), the loading mask, and the name label over stage dolls. Also the
/// atlas "Ranking" (the kinds' title icons).
/// </summary>
public static class RankingPanelTemplate
{
    public const string Name = "RankingPanel";
    /// <summary>
    /// x counts from the middle of the 1920 wide layout: the window spans 290 ± 410, so -120 to
    /// 700. The drag area ends at -260 and the kind buttons' panel begins at 730, which leaves only
    /// 30 on the right for a wider list.
    /// </summary>
    public const float ListWidth = 820, ListHeight = 860, ListX = 290, RowHeight = 100, HeadRowHeight = 92;

    public static void Add(BundlePacker packer, Theme theme)
    {
        // The bundle goes by the whole path in lower case, the panel by what follows the first
        // slash, case kept. Without a slash IndexOf gives -1, the slice starts at 0 and the whole
        // path is the name.
        string path = UIManager.PanelPath(E_UItype.Ranking);
        var shapes = new PrimitiveShapes("RankingPanel");
        var bundle = packer.Bundle(path.ToLowerInvariant());
        var root = Build(theme, shapes);
        foreach (var (name, asset) in shapes.Assets) bundle.Add(name, asset);
        bundle.Add(path[(path.IndexOf('/') + 1)..], root, path);
        var icons = UIRankingPanel.Kinds.Select(k => (k.Icon, ArtKit.RankKind((int)k.Kind))).ToArray();
        var (texture, sheet) = theme.Kit.Atlas(UIRankingPanel.Atlas, icons);
        packer.Bundle("uiAtlasInfo/atlasinfo").Add(texture.Name, texture).Add(texture.Name, sheet);
    }

    public static Node Build(Theme theme, PrimitiveShapes shapes)
    {
        var root = UiTree.Stretch(null, Name);
        var drag = UiTree.Rect(root, "_ModelDrag", 520, 800, -520, -60).Picture(new Color(0, 0, 0, 0));
        drag.AddComponent<UIModelDrag>();
        UiTree.Stretch(root, HUDManager.RootName);
        var bg = UiTree.Stretch(root, "BG");
        Top(bg, theme);
        var right = UiTree.Stretch(bg, "RightConter");
        Kinds(right, theme);
        ListView(right, theme, shapes);
        var mask = UiTree.Stretch(root, "_Mask_ranking").Picture(new Color(0.03f, 0.01f, 0.08f, 0.35f));
        KitUi.Icon(mask, "Image_Spinner", theme, "spinner", 96);
        mask.Hidden();
        Hud(root, theme);
        root.AddComponent<HUDManager>();
        root.AddComponent<UIRankingPanel>();
        return root;
    }

    private static void Top(Node bg, Theme theme)
    {
        var top = UiTree.Rect(bg, "TopConter", 1920, 140, 0, 470);
        KitUi.Icon(top, "_Button_Return", theme, "button_back", 96, -860, 0, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Back;
        var title = KitUi.Panel(top, "Image_Title", theme, "window_header", 360, 84, -570, 0, raycast: false);
        KitUi.Icon(title, "Image_Icon", theme, "icon_crown", 52, -120, 0);
        KitUi.Label(title, "Text_Title", "排行榜", theme.TitleSize - 6, theme.Text, bold: true);
        var group = top.AddComponent<ToggleGroup>();
        foreach (var (name, label, x) in new[] { ("_Button_AllList", "总榜", -90f), ("_Button_WeekList", "周榜", 90f) })
        {
            // Taking 200 off moves the pair left of the middle: centres at -290 and -110, so tabs
            // 170 wide stand 10 apart.
            var tab = KitUi.Panel(top, name, theme, "tab_off", 170, 76, x - 200, 0);
            var on = KitUi.Panel(tab, "Image_On", theme, "tab_on", 170, 76, raycast: false);
            KitUi.Label(tab, "Label", label, theme.BodySize + 2, theme.Text, bold: true);
            tab.AddComponent<ButtonPointer>();
            var toggle = tab.AddComponent<Toggle>();
            (toggle.Checkmark, toggle.Group) = (on.GetComponent<Image>(), group);
            // Exactly one tab starts on, and setting it without notifying keeps the build from
            // raising a change event.
            toggle.SetIsOnWithoutNotify(name == "_Button_AllList");
        }
    }

    private static void Kinds(Node right, Theme theme)
    {
        var panel = KitUi.Panel(right, "RankingListBG", theme, "panel", 220, 900, 840, -40);
        var list = UiTree.Rect(panel, "RankingList", 200, 880);
        var viewport = UiTree.Stretch(list, "Viewport");
        var content = UiTree.Rect(viewport, "Content", 200, 880);
        // With both ChildControl values off, the column only places the tabs and leaves them 190
        // by 88. Nine tabs with gaps of 8 take 856 of the 880; a tenth would need 952, and nothing
        // here clips or scrolls.
        var column = content.AddComponent<VerticalLayoutGroup>();
        (column.Spacing, column.ChildControlHeight, column.ChildControlWidth, column.ChildAlignment) = (8, false, false, UiAlignment.UpperCenter);
        var group = content.AddComponent<ToggleGroup>();
        var kinds = new List<(string Button, string Title, int Kind)> { ("_Button_QuenlitList", "名人堂", 0) };
        // The key is a bool and false sorts before true, so eCP goes last; OrderBy is stable, so
        // the other kinds keep the order of UIRankingPanel.Kinds.
        kinds.AddRange(UIRankingPanel.Kinds.OrderBy(static k => k.Kind == protocol.RankingStruct.RankingType.eCP).Select(static k => (k.Button, k.Title, (int)k.Kind)));
        foreach (var (button, title, kind) in kinds)
        {
            var tab = KitUi.Panel(content, button, theme, "tab_off", 190, 88);
            var on = KitUi.Panel(tab, "Image_On", theme, "tab_on", 190, 88, raycast: false);
            KitUi.Icon(tab, "Icon", theme, kind == 0 ? "icon_crown" : ArtKit.RankKind(kind), 48, -58, 0);
            Text(tab, "Text", title, 120, 60, 28, 0, theme.BodySize - 2, theme.Text, bold: true);
            tab.AddComponent<ButtonPointer>();
            var toggle = tab.AddComponent<Toggle>();
            (toggle.Checkmark, toggle.Group) = (on.GetComponent<Image>(), group);
            toggle.SetIsOnWithoutNotify(kind == 0);
            // GetComponent finds the tab's own picture, so just the background of kind 8 fades to
            // 55 % opacity; "Image_On", icon and text keep theirs.
            if (kind == 8) tab.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.55f);
        }
    }

    private static void ListView(Node right, Theme theme, PrimitiveShapes shapes)
    {
        var view = UiTree.Stretch(right, "_RankingListContent");
        var scrollbar = KitUi.Window(view, "Scrollbar", theme, ListWidth, ListHeight, ListX, -40);
        // Hangs under the view, not the window, so the window's place is added by hand: x = 290 +
        // 410 - 30 = 670 and y = -40 + 430 - 30 = 360, which is 30 inside its top right corner.
        KitUi.Icon(view, "_Button_Close", theme, "button_close", 72, ListX + ListWidth / 2 - 30, -40 + ListHeight / 2 - 30, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Close;

        var title = KitUi.Panel(scrollbar, "RankingTypeTitleBG", theme, "window_header", ListWidth - 60, 80, 0, ListHeight / 2 - 60, raycast: false);
        KitUi.Icon(title, "_Image_icon", theme, ArtKit.RankKind(1), 56, -150, 0);
        Text(title, "Text", "消费榜", 300, 70, 40, 0, theme.TitleSize - 8, theme.Text, bold: true);

        var menu = UiTree.Rect(scrollbar, "BtnMenu", ListWidth - 60, 70, 0, ListHeight / 2 - 140);
        // This group is separate from the top bar's. Both pairs use the same button names, so a
        // search has to start at "BtnMenu" or "TopConter" to tell them apart.
        var group = menu.AddComponent<ToggleGroup>();
        foreach (var (name, label, x) in new[] { ("_Button_AllList", "总榜", -110f), ("_Button_WeekList", "周榜", 110f) })
        {
            var tab = KitUi.Panel(menu, name, theme, "tab_off", 200, 64, x, 0);
            var on = KitUi.Panel(tab, "Image_On", theme, "tab_on", 200, 64, raycast: false);
            KitUi.Label(tab, "Label", label, theme.BodySize, theme.Text, bold: true);
            tab.AddComponent<ButtonPointer>();
            var toggle = tab.AddComponent<Toggle>();
            (toggle.Checkmark, toggle.Group) = (on.GetComponent<Image>(), group);
            toggle.SetIsOnWithoutNotify(name == "_Button_AllList");
        }

        // The recycled list; its first three ranks stand in the head block the screen puts first in its content.
        float listHeight = ListHeight - 300;
        // With ListHeight 860 the list is 560 high and spans y from 250 down to -310. The menu
        // above ends at 255 and the own rank below begins at -330, so a taller list would run into
        // them.
        var scroll = UiTree.Rect(scrollbar, "ScrollView", ListWidth - 60, listHeight, 0, -30);
        var viewport = UiTree.Stretch(scroll, "Viewport");
        // The mask clips to the shape of the picture added next, which is therefore needed though
        // at alpha 0.01 it is barely seen. Its raycast lets a drag that starts between rows reach
        // the list.
        viewport.AddComponent<Mask>();
        viewport.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        var content = UiTree.Rect(viewport, "Content", ListWidth - 60, listHeight);
        // Anchored along the viewport's top edge with the pivot at the top left: a width delta of
        // 0 means as wide as the viewport, and a greater height grows downwards, leaving the first
        // row in place.
        var rt = content.GetComponent<RectTransform>()!;
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot) = (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1));
        (rt.SizeDelta, rt.AnchoredPosition) = (new Vector2(0, listHeight), Vector2.Zero);
        var scrolling = scroll.AddComponent<ScrollRect>();
        (scrolling.Content, scrolling.Viewport, scrolling.Horizontal) = (rt, viewport.GetComponent<RectTransform>(), false);
        var loop = scroll.AddComponent<BaseLoopList>();
        loop.m_Spacing = 6;
        // The head block stands 15 above the recycled rows' places (they move down 15, it up 15), so its three rows are a little lower.
        var head = UiTree.Rect(scrollbar, "RankingItem_OTT", ListWidth - 60, HeadRowHeight * 3 + 12);
        // Rows are 92 high with gaps of 6, so the step is 98: i = 1, 2, 3 gives y = 98, 0, -98.
        // The first row's top edge is 98 + 46 = 144, half the block's height of 3 * 92 + 12 = 288.
        for (int i = 1; i <= 3; i++) Row(head, theme, "RankingItem (" + i + ")", 0, (HeadRowHeight + 6) * (2 - i), i, HeadRowHeight).SetActive(true);
        // The recycled rows' template waits hidden in the content, where the list makes its rows.
        Row(content, theme, "RankingItem", 0, 0, 0).Hidden();

        var none = UiTree.Rect(scrollbar, "Image_NoPlayer", 500, 260, 0, -60);
        KitUi.Icon(none, "Icon", theme, "icon_trophy", 120, 0, 40).GetComponent<Image>()!.Color = theme.TextMuted;
        Text(none, "Text", "暂无玩家上榜", 500, 60, 0, -70, theme.BodySize + 2, theme.TextMuted);
        none.Hidden();
        var mine = KitUi.Panel(scrollbar, "MyRanking", theme, "cell_selected", ListWidth - 60, 80, 0, -ListHeight / 2 + 60, raycast: false);
        Text(mine, "Caption", "我的排名", 200, 60, -240, 0, theme.BodySize, theme.TextMuted, UiAlignment.MiddleLeft);
        Text(mine, "Text", "未上榜", 300, 60, 60, 0, theme.BodySize + 2, theme.Gold, UiAlignment.MiddleLeft, bold: true);

        // The name plate of the selected player, under the doll on the stage.
        var plate = KitUi.Panel(view, "BackPlane", theme, "panel", 420, 100, -540, -430);
        var nameBg = UiTree.Rect(plate, "NameBG", 240, 70, -20, 0);
        Text(nameBg, "_Text_Name", "", 240, 70, 0, 0, theme.BodySize + 2, theme.Text, UiAlignment.MiddleLeft, bold: true);
        var sexBg = UiTree.Rect(plate, "SexIconBG", 56, 56, -170, 0);
        UiTree.Rect(sexBg, "_Image_SexIcon", 48, 48).AddComponent<Image>().RaycastTarget = false;
        var info = LoginScreenParts.PointerButton(plate, "_Button_PlayerInfo", theme, KitButtonStyle.Primary, "名片", 110, 64, 145, 0);
        _ = info;
        UiTree.Rect(view, "_Mask", 10, 10).Hidden();
        var platform = ShapesPedestal(view, shapes, theme);
        var control = view.AddComponent<RankingListContent>();
        // The script gets the pedestal by reference, not by name; the view and the pedestal in it
        // both start hidden.
        control.platform = platform;
        view.Hidden();
    }

    /// <summary>
    /// The pedestal under a selected player's doll (a 3D template the list copies into the scene): a drum rising from
    /// its origin, its top the 0.405 above it at which the doll's feet stand.
    /// </summary>
    private static Node ShapesPedestal(Node parent, PrimitiveShapes shapes, Theme theme)
    {
        var pedestal = Tree.Node("Platform");
        pedestal.SetParent(parent, false);
        var body = shapes.Node(PrimitiveType.Cylinder, "Body", pedestal, theme.Violet);
        // Turns the cylinder's axis from y to z, so the y scale becomes the height along z. A
        // cylinder is 2 high, so 0.195 gives 0.39, and the centre at 0.195 puts its base on the
        // origin.
        body.LocalRotation = Rotations.FromEuler(90, 0, 0);
        body.LocalScale = new Vector3(1.1f, 0.195f, 1.1f);
        body.LocalPosition = new Vector3(0, 0, 0.195f);
        var rim = shapes.Node(PrimitiveType.Cylinder, "Rim", pedestal, theme.Gold, unlit: true);
        rim.LocalRotation = Rotations.FromEuler(90, 0, 0);
        rim.LocalScale = new Vector3(1.16f, 0.015f, 1.16f);
        // Spans 0.375 to 0.405 along z (0.39 ± 0.015), so the rim's top, not the drum's, sets the
        // height for the feet; changing either part's height moves it.
        rim.LocalPosition = new Vector3(0, 0, 0.39f);
        pedestal.Hidden();
        return pedestal;
    }

    /// <summary>A list row: the rank (a medal for the first three), head, name, sex, the kind's icon and the value.</summary>
    private static Node Row(Node parent, Theme theme, string name, float x, float y, int medal, float height = RowHeight)
    {
        // The width is 760, so the edges lie at ±380. Rank, head, name and sex count from the left
        // edge and stand at -320, -220, -30 and 125; the badge counts from the right edge and
        // stands at 260.
        float w = ListWidth - 60;
        var row = KitUi.Panel(parent, name, theme, "cell", w, height, x, y);
        var select = KitUi.Panel(row, "_Image_Select", theme, "cell_selected", w, height, raycast: false);
        select.Hidden();
        // Both cases give a node of the same name, size and place, so the path
        // "_Image_RankingBG/_Text_Ranking" holds with or without a medal.
        var rankBg = medal > 0 ? KitUi.Icon(row, "_Image_RankingBG", theme, ArtKit.Medal(medal), 76, -w / 2 + 60, 0) : UiTree.Rect(row, "_Image_RankingBG", 76, 76, -w / 2 + 60, 0);
        Text(rankBg, "_Text_Ranking", "0", 76, 60, 0, medal > 0 ? -8 : 0, theme.NumberSize, medal > 0 ? theme.PanelDark : theme.Text, bold: true);
        var head = KitUi.Panel(row, "Image_PlayerIcon_Mask", theme, "avatar_ring", 80, 80, -w / 2 + 160, 0, raycast: false);
        UiTree.Rect(head, "_Image_PlayerIcon", 68, 68).AddComponent<Image>().RaycastTarget = false;
        var nameBg = UiTree.Rect(row, "Image_NameBG", 260, 60, -w / 2 + 350, 0);
        Text(nameBg, "_Text_Name", "Name", 260, 60, 0, 0, theme.BodySize, theme.Text, UiAlignment.MiddleLeft, bold: true);
        var sexBg = UiTree.Rect(row, "Image_SexIconBG", 44, 44, -w / 2 + 505, 0);
        UiTree.Rect(sexBg, "_Image_SexIcon", 40, 40).AddComponent<Image>().RaycastTarget = false;
        var kind = KitUi.Panel(row, "Image_RankingTypeBG", theme, "badge", 200, 62, w / 2 - 120, 0, raycast: false);
        UiTree.Rect(kind, "_Image_RankingType", 46, 46, -68, 0).AddComponent<Image>().RaycastTarget = false;
        Text(kind, "_Text_RankingNumber", "0", 140, 56, 22, 0, theme.BodySize, theme.Gold, bold: true);
        row.AddComponent<ButtonPointer>();
        var item = row.AddComponent<RankingItem>();
        item.sexSprite = [theme.Kit.Sprite(ArtKit.SexMale), theme.Kit.Sprite(ArtKit.SexFemale)];
        // Kinds start at 1 and the array at 0, so kind k stands at index k - 1: kind 7 at index 6.
        // Kinds 0 and 8 have no picture here.
        item.rankingTypeSprite = Enumerable.Range(1, 7).Select(k => (Sprite?)theme.Kit.Sprite(ArtKit.RankKind(k))).ToArray();
        return row;
    }

    /// <summary>
    /// Builds one label, hidden, directly under the root and beside the HUDManager.RootName layer,
    /// not inside it.
    /// </summary>
    private static void Hud(Node root, Theme theme)
    {
        var hud = KitUi.Panel(root, "RankingPlayerHUD", theme, "badge", 220, 54, raycast: false);
        Text(hud, "_Text_PlayerName", "", 210, 50, 0, 0, theme.BodySize - 2, theme.Text, bold: true);
        hud.AddComponent<RankingPlayerHUD>();
        hud.Hidden();
    }
}
