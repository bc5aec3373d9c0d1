/*
 * Builds the star bible screen as a tree of named nodes and packs it along with the special
 * track's picture. Add calls Build, which lays out the top bar and left menu, then the progress
 * strip and the level and task views inside one main area. Only after that does it attach the
 * panel script and give it the two cell templates and its colour pairs. The size constants tie the
 * parts together: cells, lists and backgrounds are all measured from them. The level view starts
 * active and the task view inactive, in step with the tab that is switched on.
 */
using System.Numerics;
using Encore.Content.Art;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;
using static Encore.Content.Screens.LoginScreenParts;

namespace Encore.Content.Screens;

/// <summary>
/// The star bible "uiPanel/starbiblepanel": the top bar with the currency bar, the left menu's two views with their
/// red dots, the level, credits and progress with the go-to, the level view (the tracks' titles, the horizontal
/// level list with its pinned milestone, the special block with the picture "StarBible_Show", price and dates, the
/// unlock and claim-all buttons) and the task view (group cells of three tasks, claim all), and the cell templates.
/// </summary>
public static class StarBibleTemplate
{
    /// <summary>
    /// Three task cells of 430 with gaps of 18 take up 1326 of a group's 1380, which leaves 27 at
    /// either side. Widening a task by more than 18 would push the row out of its group.
    /// </summary>
    public const float LevelWidth = 150, LevelHeight = 470, GroupWidth = 1380, GroupHeight = 236, TaskWidth = 430, TaskHeight = 150;
    /// <summary>
    /// TaskCell centres its row on index 1, which only fits three tasks; another count needs
    /// another formula there.
    /// </summary>
    public const int TasksPerGroup = 3;

    public static void Add(BundlePacker packer, Theme theme)
    {
        string path = UIManager.PanelPath(E_UItype.StarBible);
        // The bundle's key is the full path in lower case, while the entry inside is named by the
        // part after the first slash, in its own case.
        packer.Bundle(path.ToLowerInvariant()).Add(path[(path.IndexOf('/') + 1)..], Build(theme), path);
        packer.Bundle("image/starbible_show").Add("starbible_show", ShowPicture(theme), "image/starbible_show");
    }

    /// <summary>
    /// Returns the text with Content unset, so a caller that assigns nothing leaves it for later,
    /// as with the price and date lines. Raycasts are off so that labels do not catch the pointer
    /// over buttons.
    /// </summary>
    private static Text TextAt(Node parent, string name, float w, float h, float x, float y, int size, Color colour, UiAlignment align = UiAlignment.MiddleCenter, bool bold = false)
    {
        var text = UiTree.Rect(parent, name, w, h, x, y).AddComponent<Text>();
        (text.FontSize, text.Color, text.Alignment, text.RaycastTarget) = (size, colour, align, false);
        if (bold) KitUi.Bold(text);
        return text;
    }

    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, "StarBiblePanel");
        root.Skin(theme, "background");
        // A bar 120 high at y 480 covers 420 to 540. Its children are placed relative to it, so
        // their y is 0.
        var top = UiTree.Rect(root, "TopMenu", 1920, 120, 0, 480);
        KitUi.Panel(top, "Image_Bar", theme, "panel", 1900, 110, raycast: false);
        KitUi.Icon(top, "_Button_Return", theme, "button_back", 84, -880, 0, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Back;
        KitUi.Icon(top, "Image_Icon", theme, "icon_sparkles", 56, -790, 0);
        TextAt(top, "Text_Title", 300, 80, -600, 0, theme.TitleSize, theme.Text, UiAlignment.MiddleLeft, bold: true).Content = "星光宝典";
        RechargeScreensContent.CurrencyBar(UiTree.Rect(top, "Currency", 700, 80, 560, 0), theme, -80);

        LeftMenu(root, theme);
        // Spans x -735 to 945 and y -500 to 400: 15 clear of the left menu, which ends at -750,
        // and 20 below the top bar.
        var main = UiTree.Rect(root, "MainUI", 1680, 900, 105, -50);
        TopPart(main, theme);
        LevelView(main, theme);
        TaskView(main, theme);

        var panel = root.AddComponent<UISatrBiblePanel>();
        // This holder stays active, so the templates have to be hidden one by one: the level cell
        // two lines below and the group cell inside GroupCell.
        var templates = UiTree.Rect(root, "_Templates", 10, 10);
        panel.m_LevelItemPre = LevelCell(templates, "StarBibleLevelItem", theme);
        // Hidden here and not in LevelCell, because LevelView uses the same builder for the pinned
        // milestone cell, which must show.
        panel.m_LevelItemPre.Node.Hidden();
        panel.m_TaskGroupItemPre = GroupCell(templates, theme);
        // In these three pairs index 0 is the muted look and index 1 the lit one. Index 0 repeats
        // the colours LevelView gives the special block at the start, so a change to one belongs
        // in the other as well.
        panel.m_TitleBGColor = [theme.Disabled, theme.Accent2];
        panel.m_TitleTextColor = [theme.TextMuted, theme.Text];
        panel.m_SuperBGColor = [theme.PanelDark.WithAlpha(0.6f), theme.Gold.WithAlpha(0.22f)];
        return root;
    }

    private static void LeftMenu(Node root, Theme theme)
    {
        var left = UiTree.Rect(root, "LeftMenu", 200, 600, -850, 150);
        var group = left.AddComponent<ToggleGroup>();
        foreach (var (name, label, icon, y) in new[] { ("_Button_Sample", "等级奖励", "icon_trophy", 200f), ("_Button_Task", "宝典任务", "icon_check", 40f) })
        {
            var tab = KitUi.Panel(left, name, theme, "tab_off", 170, 140, 0, y);
            // Covers the whole tab and serves as the toggle's checkmark, so the lit skin replaces
            // the plain one when the tab is chosen.
            var on = KitUi.Panel(tab, "Image_On", theme, "tab_on", 170, 140, raycast: false);
            KitUi.Icon(tab, "Icon", theme, icon, 56, 0, 22);
            KitUi.Label(UiTree.Rect(tab, "Text", 170, 44, 0, -38), "Text", label, theme.CaptionSize + 2, theme.Text, bold: true);
            var toggle = tab.AddComponent<Toggle>();
            toggle.Checkmark = on.GetComponent<Image>();
            toggle.Group = group;
            // The level tab starts on, without an event being raised. This has to agree with the
            // views: LevelView leaves its node active and TaskView switches its own off.
            toggle.SetIsOnWithoutNotify(name == "_Button_Sample");
            tab.AddComponent<ButtonPointer>();
            KitUi.Icon(tab, "_Image_Red", theme, "red_dot", 30, 72, 58).Hidden();
        }
    }

    private static void TopPart(Node main, Theme theme)
    {
        var part = KitUi.Panel(main, "topPart", theme, "panel", 1670, 130, 0, 370, raycast: false);
        var badge = KitUi.Panel(part, "Image_Level", theme, "avatar_ring", 110, 110, -740, 0, raycast: false);
        TextAt(badge, "_Text_Level", 110, 70, 0, 4, theme.NumberSize + 8, theme.Text, bold: true).Content = "1";
        TextAt(part, "Text_LevelCaption", 220, 44, -560, 26, theme.BodySize, theme.Gold, UiAlignment.MiddleLeft, bold: true).Content = "宝典等级";
        TextAt(part, "Text_Credits", 220, 40, -560, -24, theme.CaptionSize, theme.TextMuted, UiAlignment.MiddleLeft).Content = "宝典积分";
        // The track is 8 wider than the full bar, and the bar starts 4 in from its left edge, so a
        // full bar keeps a rim of 4 at both ends. Width and height come from the panel script's
        // constants, so the two stay in step.
        var track = KitUi.Panel(part, "_Image_Progress", theme, "bar_track", UISatrBiblePanel.ProgressWidth + 8, 24, -80, -2, raycast: false);
        // Starts with no width, meaning no progress. Being anchored and pivoted on the left, it
        // grows to the right when its width is set.
        var bar = UiTree.Rect(track, "_Image_ProgressValue", 0, UISatrBiblePanel.ProgressHeight);
        var rect = bar.GetComponent<RectTransform>()!;
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition) = (new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(4, 0));
        bar.Skin(theme, "bar_gold", raycast: false);
        TextAt(part, "_Text_ActivityValue", 200, 44, 320, 0, theme.NumberSize, theme.Text, UiAlignment.MiddleLeft, bold: true).Content = "0/0";
        TextAt(part, "Text_Hint", 360, 40, 420, -44, theme.CaptionSize - 2, theme.TextMuted, UiAlignment.MiddleLeft).Content = "完成宝典任务获得积分";
        PointerButton(part, "_Button_GOTO", theme, KitButtonStyle.Secondary, "去完成", 220, 76, 680, 0);
    }

    private static void LevelView(Node main, Theme theme)
    {
        var view = UiTree.Stretch(main, "_LevelRewardUI");
        var left = UiTree.Rect(view, "leftPart", 200, 560, -740, -40);
        var normal = KitUi.Panel(left, "Image_Normal", theme, "cell", 190, 150, 0, 95, raycast: false);
        KitUi.Icon(normal, "Icon", theme, "icon_star", 52, 0, 24);
        TextAt(normal, "Text", 190, 44, 0, -34, theme.BodySize, theme.Text, bold: true).Content = "普通奖励";
        // The band behind the special track. It belongs to the left part at x -740, so its centre
        // of 546 is -194 in the view and it spans -839 to 451, running behind the list and just
        // past the pinned milestone, which ends at 447.
        var specialBg = UiTree.Rect(left, "_Image_SpecialBG", 1290, 200, 546, -105);
        specialBg.Picture(theme.PanelDark.WithAlpha(0.6f), raycast: false);
        KitUi.Panel(left, "_Image_Special", theme, "cell", 190, 150, 0, -105, raycast: false).GetComponent<Image>()!.Color = theme.Disabled;
        TextAt(left, "_Text_Special", 190, 44, 0, -140, theme.BodySize, theme.TextMuted, bold: true).Content = "至尊奖励";
        KitUi.Icon(left, "Icon_Crown", theme, "icon_crown", 52, 0, -81);
        KitUi.Icon(left, "_Image_Unlock", theme, "icon_lock", 40, 70, -50);

        var area = UiTree.Rect(view, "_ItemArea", 1090, 500, -85, -40);
        // Within the area the list spans x -545 to 345 and the pinned background starts at 358, so
        // 13 remain between them.
        var scroll = UiTree.Rect(area, "_ScrollView_level", 890, 500, -100, 0);
        var viewport = UiTree.Stretch(scroll, "Viewport");
        // The white picture serves only as clipping shape and pointer surface: the mask uses it
        // without drawing it, so the background shows through.
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;
        viewport.Picture(Color.White, raycast: true);
        // The width starts at 0 because the fitter below sets it from the grid. Ten levels, for
        // example, need 10 * 150 + 9 * 14 + 12 = 1638.
        var content = UiTree.Rect(viewport, "_Content", 0, LevelHeight);
        var rect = content.GetComponent<RectTransform>()!;
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition) = (new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero);
        // A fixed count of one row makes the cells run on sideways however many there are; the
        // only spacing needed is the 14 between columns.
        var grid = content.AddComponent<GridLayoutGroup>();
        (grid.CellSize, grid.Spacing, grid.Constraint, grid.ConstraintCount, grid.Padding) =
            (new Vector2(LevelWidth, LevelHeight), new Vector2(14, 0), GridConstraint.FixedRowCount, 1, new Padding(6, 6, 0, 0));
        content.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var scrolling = scroll.AddComponent<ScrollRect>();
        (scrolling.Content, scrolling.Viewport, scrolling.Horizontal, scrolling.Vertical, scrolling.MovementType) =
            (rect, viewport.GetComponent<RectTransform>(), true, false, ScrollMovement.Clamped);
        // Works on the same content and viewport as the ScrollRect above; if either is replaced,
        // both components have to be given the new one.
        var to = scroll.AddComponent<ScrollToItem>();
        (to.m_type, to.m_content, to.m_view) = (ScrollLayoutType.Horizontal, rect, viewport.GetComponent<RectTransform>());
        // The next milestone beyond the scrolled place stands pinned at the list's right edge.
        var pin = KitUi.Panel(area, "Image_FixedBG", theme, "cell_selected", LevelWidth + 24, LevelHeight + 24, 445, 0, raycast: false);
        // The caption's centre is 470 / 2 + 30 = 265 above the pin's, while the background ends at
        // 247, so it stands just above the frame.
        TextAt(pin, "Text_Caption", 160, 34, 0, LevelHeight / 2 + 30, theme.CaptionSize, theme.Gold, bold: true).Content = "里程碑";
        // LevelCell takes no position, so the cell is moved afterwards to the pin's 445. The
        // background is 24 larger each way, which leaves a rim of 12 around it.
        LevelCell(area, "_RewardFixed", theme).Node.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(445, 0);

        var right = UiTree.Rect(view, "rightPart", 340, 560, 655, -40);
        var show = UiTree.Rect(right, "_Image_Show", 320, 240, 0, 140).AddComponent<RawImage>();
        show.RaycastTarget = false;
        TextAt(right, "_Text_2", 320, 44, 0, -10, theme.BodySize, theme.Gold, bold: true);
        var note = TextAt(right, "_Text_3", 320, 90, 0, -80, theme.CaptionSize, theme.Text);
        TextAt(right, "_Text_Date", 340, 40, 0, -150, theme.CaptionSize - 2, theme.TextMuted);

        PointerButton(view, "_Button_Unlock", theme, KitButtonStyle.Primary, "解锁至尊", 260, 80, 655, -250);
        // Takes the same spot as the unlock button, (655, -250), and both are built active, so
        // whatever shows one has to hide the other.
        var open = KitUi.Panel(view, "_Image_HasOpen", theme, "title_headline", 260, 72, 655, -250, raycast: false);
        KitUi.Label(open, "Text", "至尊已解锁", theme.BodySize, theme.Text, bold: true);
        // The task view has a "_Button_GetAll" too, so this name must be looked up from its own
        // view.
        PointerButton(view, "_Button_GetAll", theme, KitButtonStyle.Primary, "一键领取", 260, 80, -85, -370);
    }

    private static void TaskView(Node main, Theme theme)
    {
        var view = UiTree.Stretch(main, "_TaskUI");
        var scroll = KitUi.Panel(view, "_ScrollView_Task", theme, "panel", GroupWidth + 60, 620, 0, -20, raycast: false);
        var viewport = UiTree.Rect(scroll, "Viewport", GroupWidth + 30, 590);
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;
        viewport.Picture(Color.White, raycast: true);
        // The height starts at 0 and follows from the groups: three of them need 3 * 236 + 2 * 18
        // + 20 = 764, of which the 590 high viewport shows a part and the rest scrolls. The top
        // anchor keeps the first group in view at the start.
        var content = UiTree.Rect(viewport, "_Content", GroupWidth, 0);
        var rect = content.GetComponent<RectTransform>()!;
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition) = (new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero);
        // Child control is off in both directions, so the groups keep their own size of 1380 by
        // 236 and the column only stacks them.
        var column = content.AddComponent<VerticalLayoutGroup>();
        (column.Spacing, column.ChildControlHeight, column.ChildControlWidth, column.ChildAlignment, column.Padding) = (18, false, false, UiAlignment.UpperCenter, new Padding(0, 0, 10, 10));
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scrolling = scroll.AddComponent<ScrollRect>();
        (scrolling.Content, scrolling.Viewport, scrolling.Horizontal, scrolling.MovementType) = (rect, viewport.GetComponent<RectTransform>(), false, ScrollMovement.Clamped);
        PointerButton(view, "_Button_GetAll", theme, KitButtonStyle.Primary, "一键领取", 260, 80, 0, -380);
        view.SetActive(false);
    }

    /// <summary>A level cell: the level, the normal reward over the special one, each with its claimed mark and glow, the mask over the special one.</summary>
    private static StarBibleLevelItem LevelCell(Node parent, string name, Theme theme)
    {
        // The cell itself takes no raycasts; the pointer targets are its two reward slots.
        var cell = KitUi.Panel(parent, name, theme, "cell", LevelWidth, LevelHeight, raycast: false);
        var levelBg = KitUi.Panel(cell, "Image_levelBG", theme, "badge", 110, 50, 0, LevelHeight / 2 - 40, raycast: false);
        TextAt(levelBg, "_Text_level", 110, 50, 0, 0, theme.BodySize, theme.Text, bold: true).Content = "1";
        Reward(cell, "Reward_Normal", "_Effect_Normal", 80, theme);
        Reward(cell, "Reward_Special", "_Effect_Special", -130, theme);
        // Centred on the special slot at -130 and 190 high, so it covers that slot's 116 with 37
        // to spare above and below. With raycasts off, the slot beneath can still be pressed.
        var mask = UiTree.Rect(cell, "_Image_Mask", LevelWidth - 10, 190, 0, -130).Picture(theme.PanelDark.WithAlpha(0.72f), raycast: false);
        KitUi.Icon(mask, "Icon_Lock", theme, "icon_lock", 48, 0, 0);
        return cell.AddComponent<StarBibleLevelItem>();
    }

    /// <summary>
    /// Builds one slot for either track. Icon, number and claimed mark have the same names in both,
    /// so they are found through the slot; only the glow's name is passed in and differs.
    /// </summary>
    private static void Reward(Node cell, string name, string effect, float y, Theme theme)
    {
        const float size = 116;
        var slot = KitUi.Panel(cell, name, theme, "frame_4", size, size, 0, y);
        // Is 14 larger than the slot, so it shows as a rim of 7 around it. It starts inactive, as
        // does the claimed mark further down.
        var glow = UiTree.Rect(slot, effect, size + 14, size + 14);
        glow.Skin(theme, "cell_selected", raycast: false);
        glow.SetActive(false);
        var icon = UiTree.Rect(slot, "_Image_Icon", size - 30, size - 30).AddComponent<Image>();
        (icon.PreserveAspect, icon.RaycastTarget) = (true, false);
        TextAt(slot, "_Text_Number", size - 12, 34, 0, -size / 2 + 20, theme.CaptionSize, theme.Text, UiAlignment.MiddleRight, bold: true);
        var got = UiTree.Stretch(slot, "_Image_IsGet").Picture(theme.PanelDark.WithAlpha(0.7f), raycast: false);
        KitUi.Icon(got, "Icon", theme, "checkbox_on", 48, 0, 0);
        got.SetActive(false);
        slot.AddComponent<ButtonPointer>();
    }

    /// <summary>A task group: its title and three task cells in a row.</summary>
    private static StarBibleTaskItem GroupCell(Node parent, Theme theme)
    {
        var group = KitUi.Panel(parent, "StarBibleTaskItem", theme, "cell", GroupWidth, GroupHeight, raycast: false);
        var head = UiTree.Rect(group, "Image_top", GroupWidth - 40, 50, 0, GroupHeight / 2 - 34);
        KitUi.Icon(head, "Icon", theme, "icon_star", 40, -GroupWidth / 2 + 50, 0);
        // The title is 500 wide about x -370 and so begins at -620, exactly where the icon of 40
        // about -640 ends.
        TextAt(head, "_Text_Title", 500, 50, -GroupWidth / 2 + 320, 0, theme.BodySize + 2, theme.Gold, UiAlignment.MiddleLeft, bold: true);
        for (int i = 0; i < TasksPerGroup; i++) TaskCell(group, i, theme);
        var item = group.AddComponent<StarBibleTaskItem>();
        // Hidden because this node is only the template that the panel receives as
        // m_TaskGroupItemPre.
        group.Hidden();
        return item;
    }

    private static void TaskCell(Node group, int index, Theme theme)
    {
        // Places the cells about the group's middle: index 0, 1 and 2 give x -448, 0 and 448.
        float x = (index - 1) * (TaskWidth + 18);
        var cell = KitUi.Panel(group, "Task" + index, theme, "input", TaskWidth, TaskHeight, x, -28);
        var icon = UiTree.Rect(cell, "_Image_Icon", 56, 56, -TaskWidth / 2 + 52, 20).AddComponent<Image>();
        (icon.PreserveAspect, icon.RaycastTarget) = (true, false);
        TextAt(cell, "_Text_Number", 80, 40, -TaskWidth / 2 + 52, -38, theme.BodySize, theme.Gold, bold: true).Content = "0";
        var detail = UiTree.Rect(cell, "Image_Detail", TaskWidth - 200, TaskHeight - 30, 10, 0);
        var text = TextAt(detail, "_Text_Detail", TaskWidth - 200, TaskHeight - 30, 0, 0, theme.BodySize - 2, theme.Text, UiAlignment.MiddleLeft);
        // The claim sign and the claimed sign share one place, and both start inactive, so neither
        // shows until the task's state is known. Neither takes raycasts: a press lands on the
        // cell, which carries the ButtonPointer.
        var can = KitUi.Panel(cell, "_Image_CanGet", theme, "button_primary", 100, 56, TaskWidth / 2 - 66, 0, raycast: false);
        KitUi.Label(can, "Text", "领取", theme.CaptionSize + 2, theme.Text, bold: true);
        can.SetActive(false);
        var has = KitUi.Panel(cell, "_Image_HasGet", theme, "badge", 100, 48, TaskWidth / 2 - 66, 0, raycast: false);
        KitUi.Label(has, "Text", "已领取", theme.CaptionSize, theme.TextMuted, bold: true);
        has.SetActive(false);
        cell.AddComponent<ButtonPointer>();
        cell.AddComponent<StarBibleSimpleItem>();
    }

    /// <summary>The special track's picture: a crowned trophy on a golden stage light.</summary>
    private static Texture2D ShowPicture(Theme t) => ArtKit.Picture("starbible_show", 320, 240, (c, r) =>
    {
        var frame = Round(r, 22);
        Fill(c, frame, Vertical(r, Sk(Shade(t.Violet, 0.8f)), Sk(Shade(t.Accent, 0.55f)), Sk(t.PanelDark)));
        // The braced using releases the paint and its shader right after the single draw that
        // needs them.
        using (var light = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(r.MidX, r.MidY), r.Width * 0.5f, [Sk(t.Gold, 0.6f), Sk(t.Gold, 0f)], null, SKShaderTileMode.Clamp),
        })
            c.DrawRect(r, light);
        KitIcons.Draw(c, "trophy", new SKRect(r.MidX - 70, r.MidY - 60, r.MidX + 70, r.MidY + 80), Sk(t.Gold), 2.5f, Sk(t.Gold, 0.45f));
        KitIcons.Draw(c, "crown", new SKRect(r.MidX - 34, r.Top + 10, r.MidX + 34, r.Top + 60), Sk(t.Text), 2.5f, Sk(t.Gold, 0.8f));
        // The fixed seed makes each build draw the same stars. The picture also depends on the
        // order of the draws below, which is alpha, x, y and radius, so swapping them would
        // scatter the stars differently.
        var random = new Random(11);
        for (int i = 0; i < 30; i++)
        {
            // A new paint for every star, because each has its own alpha between 0.3 and 0.8.
            using var star = new SKPaint { IsAntialias = true, Color = Sk(t.Text, 0.3f + (float)random.NextDouble() * 0.5f) };
            c.DrawCircle((float)random.NextDouble() * r.Width, (float)random.NextDouble() * r.Height, 0.8f + (float)random.NextDouble() * 1.6f, star);
        }
        // Comes last so that the light and stars do not paint over the golden rim.
        Edge(c, frame, 3, Sk(t.Gold, 0.8f));
    });
}
