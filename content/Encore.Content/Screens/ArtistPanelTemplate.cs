/*
 * Builds node trees for the artist screen and the player card's artists tab in code, and packs
 * them with the pictures, sounds and dolls that go with them. Add is the entry point: it calls
 * Build and Card for the two trees, then the picture, voice and doll helpers, and hands each
 * result to a named bundle. Build creates the tabs and dialogs through one method each, attaches
 * the script components to their nodes and leaves sample text and icons in place. Node names and
 * parentage matter as much as looks, because nodes are looked up by name, and the order of adding
 * siblings decides what is drawn on top. Nothing is kept between calls; only the doll helpers
 * share caches, which AddDolls creates and passes down.
 */
using System.Numerics;
using Encore.Client.assets;
using Encore.Content.Art;
using Encore.Content.Authoring;
using Encore.Content.Dolls;
using Encore.Engine.Animation;
using Encore.Engine.Assets;
using Encore.Engine.Audio;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Screens;

/// <summary>
/// The artist screen ("uiPanel/artistpanel") and what its artists are drawn with: the atlases "ArtistSkin" (stage
/// titles) and "artist_skill-0" (skill icons) (the job backgrounds "Plot-3" and the card mask come with the story), each stage's big picture
/// ("image/artistN_skinK"), the card masks, the artists' card materials ("dollcard/artistN_big"), their voices and the
/// artist and stage dolls ("model/artistN", "model/artistN_sK"). The three tab components are 1920 wide and slide on
/// their local x: at 960 their left half fills the screen's right half, at 2600 they are off screen.
/// </summary>
public static class ArtistPanelTemplate
{
    /// <summary>
    /// Both counts drive the loops below: 5 by 5 gives 25 stage pictures and 25 dolls, plus 5 full
    /// pictures and 5 sets of voices. ArtistSex is read at artist number less one, so raising
    /// Artists needs a further entry there too.
    /// </summary>
    public const int Artists = 5, Stages = 5;

    /// <summary>The doll's sex of each artist (1 boy, 2 girl).</summary>
    public static readonly int[] ArtistSex = [2, 2, 1, 1, 2];

    /// <summary>
    /// Artist and stage numbers run from 1 here because they go into asset names. StagePicture
    /// takes its artist from 0 and its stage from 1, hence the a - 1 beside a plain k in the calls.
    /// </summary>
    public static void Add(BundlePacker packer, Theme theme)
    {
        // The bundle's name is the panel path in lower case, while the asset inside is also given
        // the path with its case unchanged. Card below follows the same pattern with CardPath.
        string path = UIManager.PanelPath(E_UItype.Artist);
        packer.Bundle(path.ToLowerInvariant()).Add("ArtistPanel", Build(theme), path);
        var atlases = packer.Bundle("uiAtlasInfo/atlasinfo");
        // Each pair gives the name inside the atlas first and the kit's picture second, so
        // "title3" shows the kit's "artist_title_3". The kit's own name is the one TitlePill uses
        // while building.
        AddAtlas(atlases, theme.Kit.Atlas("ArtistSkin", Enumerable.Range(1, Stages).Select(k => ($"title{k}", $"artist_title_{k}")).ToArray()));
        AddAtlas(atlases, theme.Kit.Atlas(ArtistSkillItem.IconAtlas, ArtKit.SkillIcons.Select(s => (s.Sprite, "skillicon_" + s.Sprite)).ToArray()));
        for (int a = 1; a <= Artists; a++)
            for (int k = 1; k <= Stages; k++)
            {
                string name = $"artist{a}_skin{k}";
                packer.Bundle("image/" + name).Add(name, StagePicture(theme, name, a - 1, k));
            }
        packer.Bundle("image/mask_avatar01_artist").Add("mask_avatar01_artist", RoundMask("mask_avatar01_artist"), "image/mask_avatar01_artist");
        packer.Bundle(CardPath.ToLowerInvariant()).Add("ArtistCard", Card(theme), CardPath);
        for (int a = 1; a <= Artists; a++)
        {
            // The full picture is the stage 3 drawing under another name: the third tint, violet,
            // with 12 gold dots.
            string name = $"artist{a}_full";
            packer.Bundle("image/" + name).Add(name, StagePicture(theme, name, a - 1, 3));
        }
        AddVoices(packer.Bundle("artist_sound/artist_sound"));
        AddDolls(packer);
    }

    /// <summary>
    /// The texture and its sheet go in under one shared name, so the name alone does not tell them
    /// apart; their types do.
    /// </summary>
    private static void AddAtlas(PackedBundle bundle, (Texture2D Texture, TextAsset Sheet) atlas) =>
        bundle.Add(atlas.Texture.Name, atlas.Texture).Add(atlas.Texture.Name, atlas.Sheet);

    // ---- the screen ----

    public static Node Build(Theme theme)
    {
        // No picture of its own behind: the shared background shows through.
        var root = UiTree.Stretch(null, "ArtistPanel");
        // The colour has zero alpha, so the drag area has an image to be touched on without
        // anything being drawn. It comes first among the root's children, which leaves the buttons
        // added later on top of it.
        var drag = UiTree.Rect(root, "_ModelDrag", 640, 940, -282, -40).Picture(new Color(0, 0, 0, 0));
        drag.AddComponent<UIModelDrag>();
        // The glow lies wholly inside the drag area and above it: 520 square inside 640 by 940
        // around the same x. Its raycast is turned off so that, once shown, it does not take the
        // drags meant for the node below.
        var glow = KitUi.Icon(root, "ef_ui_Artist", theme, "glow", 520, -282, -60).Hidden();
        glow.GetComponent<Image>()!.RaycastTarget = false;
        TitlePill(root, "_Image_Starroad", theme, "artist_title_1", -282, 440);
        var left = KitUi.Icon(root, "_Button_SwitchLeft", theme, "button_back", 96, -760, 0, raycast: true);
        left.AddComponent<ButtonPointer>();
        KitUi.Icon(left, "Image_Red_SwitchLeft", theme, "red_dot", 30, 36, 36).Hidden();
        KitUi.Icon(root, "_Button_SwitchRight", theme, "button_next", 96, -30, 0, raycast: true).AddComponent<ButtonPointer>();
        KitUi.Icon(root, "Image_Red_SwitchRight", theme, "red_dot", 30, 6, 36).Hidden();

        // Information starts at x 960, the shown place, and the other two tabs at 2600. A window
        // at local -540 therefore lands at 420 and, being 800 wide, covers 20 to 820, just short
        // of the tab buttons that begin at 825.
        var info = Information(root, theme);
        var road = Starroad(root, theme);
        // This tab has fixed content and no dialog component of its own: a window, a heart and a
        // line of text.
        var favour = UiTree.Rect(root, "_FavorableComponent", 1920, 1080, 2600, 0);
        KitUi.Window(favour, "Window", theme, 820, 600, -480, 0, title: "好感");
        KitUi.Icon(favour, "Icon", theme, "icon_heart", 120, -480, 40);
        KitUi.Label(UiTree.Rect(favour, "Text_Soon", 700, 60, -480, -90), "Text", "敬请期待", theme.BodySize + 4, theme.TextMuted);

        Tabs(root, theme);
        KitUi.Icon(root, "_Button_Back", theme, "button_back", 96, -860, 470, raycast: true).AddComponent<ButtonPointer>();
        // The doll camera draws in its place among the screen's parts: over the tabs, under the dialogs.
        var stage = ModelCameras.Doll(root, "_ModelCamera");
        stage.OrthographicSize = 1.05f;
        // Bits 0 and 8 let the camera draw those two layers. Layer 8 is the one Doll puts the
        // models on, so a change to either number must be made in both places and in Card.
        stage.CullingMask = (1 << 0) | (1 << 8);

        // The dialogs are added after the screen's other parts so that they cover them, and each
        // one starts hidden.
        SkillInfo(root, theme).Hidden();
        UpStar(root, theme, "_UpStarComponent", succeed: false).Hidden();
        UpStar(root, theme, "_UpStarSucceedComponent", succeed: true).Hidden();
        Upgrade(root, theme).Hidden();
        UpgradeSucceed(root, theme).Hidden();
        // The panel's script is attached once the whole tree stands, so the named nodes exist by
        // the time it is added.
        root.AddComponent<UIArtistPanel>();
        // Both nodes were parented to the root when they were made, so nothing more is done with
        // them; the discards merely use the locals.
        _ = info;
        _ = road;
        return root;
    }

    /// <summary>
    /// Makes a label with raycasts off, so that text lying on a button or over a closing block
    /// leaves the tap to what is beneath. Rich text is on, so markup in the content is interpreted
    /// and not shown as typed.
    /// </summary>
    private static Text Text(Node parent, string name, string content, float w, float h, float x, float y, int size, Color colour,
        bool bold = false, UiAlignment align = UiAlignment.MiddleCenter)
    {
        var text = UiTree.Rect(parent, name, w, h, x, y).AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = align;
        text.RaycastTarget = false;
        text.RichText = true;
        if (bold) KitUi.Bold(text);
        return text;
    }

    /// <summary>
    /// Returns the pointer component and not the node, which is why callers that want to hide the
    /// button go through .Node first.
    /// </summary>
    private static ButtonPointer Button(Node parent, string name, Theme theme, KitButtonStyle style, string label, float w, float h, float x, float y) =>
        KitUi.Button(parent, name, theme, style, label, w, h, x, y).AddComponent<ButtonPointer>();

    private static Sprite S(Theme theme, string name) => theme.Kit.Sprite(name);

    /// <summary>A star-road title pill: its picture carries the stage's stars along the bottom, its label the stage's name.</summary>
    private static void TitlePill(Node parent, string name, Theme theme, string sprite, float x, float y)
    {
        // The label is lifted 8 above the centre to leave the lower edge to the stars in the
        // picture. Its node name comes from ArtistTool.TitleNamePath, so the lookup and this tree
        // share one constant.
        var pill = KitUi.Panel(parent, name, theme, sprite, 200, 72, x, y, raycast: false);
        var label = Text(pill, ArtistTool.TitleNamePath, "", 180, 40, 0, 8, theme.CaptionSize, theme.Text, bold: true);
        var outline = label.Node.AddComponent<Outline>();
        (outline.EffectColor, outline.EffectDistance) = (new Color(0, 0, 0, 0.45f), new Vector2(1, -1));
    }

    /// <summary>Three star images with the star sprites of the kit.</summary>
    private static ArtistStarLevItem Stars(Node node, Theme theme, float x, float y, float size = 52)
    {
        string[] names = ["_Image_Star", "_Image_Star2", "_Image_Star3"];
        // The stars are centred on x with 8 between them: at size 52 they stand at -60, 0 and 60
        // from it, at size 40 at -48, 0 and 48. They become direct children of the node passed in,
        // which also receives the component, so one node should hold just one such row.
        for (int i = 0; i < 3; i++) KitUi.Icon(node, names[i], theme, "artist_star_empty", size, x + (i - 1) * (size + 8), y);
        var stars = node.AddComponent<ArtistStarLevItem>();
        stars.m_SpriteStar = S(theme, "artist_star_empty");
        stars.m_SpriteStarGreen = S(theme, "artist_star_green");
        stars.m_SpriteStarBlue = S(theme, "artist_star_blue");
        stars.m_SpriteStarPurpel = S(theme, "artist_star_purple");
        stars.m_SpriteStarRed = S(theme, "artist_star_red");
        stars.m_SpriteStarYellow = S(theme, "artist_star_yellow");
        return stars;
    }

    /// <summary>A window over a closing block lets taps through, so a tap anywhere closes.</summary>
    private static void Open(Node window) => window.GetComponent<Image>()!.RaycastTarget = false;

    /// <summary>
    /// Lays a dark, nearly opaque sheet over the whole parent. It must be added before the window
    /// so that it lies behind it. With button set the sheet can itself be pressed, which the
    /// dialogs closed by a tap rely on.
    /// </summary>
    private static Node Dim(Node parent, string name, bool button)
    {
        var block = UiTree.Stretch(parent, name).Picture(new Color(0.03f, 0.01f, 0.08f, 0.72f));
        if (button) block.AddComponent<ButtonPointer>();
        return block;
    }

    /// <summary>
    /// Tabs stand 150 apart and are 132 tall, which leaves 18 between them. A null Red means the
    /// tab gets no red dot. The names are compared as strings further down, so renaming a tab means
    /// changing those comparisons too.
    /// </summary>
    private static void Tabs(Node root, Theme theme)
    {
        var group = UiTree.Rect(root, "ToggleGroup", 200, 520, 935, 140);
        var toggles = group.AddComponent<ToggleGroup>();
        (string Name, string Label, string Icon, float Y, string? Red)[] tabs =
        [
            ("_Toggle_Infomation", "信息", "icon_user", 170, "Image_Red_Infomation"),
            ("_Toggle_Starroad", "星路", "icon_star", 20, "Image_Red_Starroad"),
            ("_Toggle_Favorable", "好感", "icon_heart", -130, null),
        ];
        foreach (var (name, label, icon, y, red) in tabs)
        {
            var tab = KitUi.Panel(group, name, theme, "tab_off", 130, 132, name == "_Toggle_Favorable" ? 15 : -45, y);
            // The lit picture covers the unlit one exactly and is used as the toggle's checkmark.
            // Its raycast is off so that the tap reaches the tab beneath, which carries the
            // Toggle.
            var on = KitUi.Panel(tab, "Image_On", theme, "tab_on", 130, 132, raycast: false);
            KitUi.Icon(tab, "Icon", theme, icon, 52, 0, 22);
            KitUi.Label(UiTree.Rect(tab, "Text", 140, 44, 0, -34), "Text", label, theme.CaptionSize + 2, theme.Text, bold: true);
            var toggle = tab.AddComponent<Toggle>();
            toggle.Checkmark = on.GetComponent<Image>();
            toggle.Group = toggles;
            // The starting state is set without raising the change event, as nothing should react
            // while the tree is being built. The tab switched on here must be the one whose
            // component starts at x 960.
            toggle.SetIsOnWithoutNotify(name == "_Toggle_Infomation");
            if (red is not null) KitUi.Icon(tab, red, theme, "red_dot", 30, -58, 50).Hidden();
            if (name == "_Toggle_Starroad")
            {
                // The cover is the tab's last child and has a button of its own, so while shown it
                // takes the tap and the toggle below does not switch. It starts hidden, which
                // leaves the tab usable.
                var cover = KitUi.Panel(tab, "_Starroad_Disable", theme, "button_disabled", 130, 132);
                KitUi.Icon(cover, "Icon_Lock", theme, "icon_lock", 56, 0, 10);
                cover.AddComponent<ButtonPointer>();
                cover.Hidden();
            }
        }
    }

    // ---- information ----

    private static Node SkillCell(Node parent, Theme theme, string name)
    {
        // One cell serves two uses: as a hidden template for the information and upgrade dialogs,
        // and as a fixed part of the skill dialog. The cell's own picture ignores taps, and the
        // icon carries the button.
        var cell = KitUi.Panel(parent, name, theme, "cell", 130, 130, raycast: false);
        KitUi.Icon(cell, "_Image_SkillIcon", theme, "skillicon_skill1001", 110, raycast: true).AddComponent<ButtonPointer>();
        // The dark cover and its lock lie over the icon with the cover's raycast off, so the skill
        // icon can still be tapped while the cover is shown.
        var cover = UiTree.Rect(cell, "_Image_Cover", 110, 110).Picture(new Color(0.05f, 0.02f, 0.12f, 0.7f), raycast: false);
        KitUi.Icon(cover, "Icon_Lock", theme, "icon_lock", 48);
        var badge = KitUi.Panel(cell, "_Image_SkillLevel", theme, "badge", 64, 36, 36, -48, raycast: false);
        Text(badge, "_Text_SkillLevel", "1", 60, 34, 0, 0, theme.CaptionSize, theme.Text, bold: true);
        KitUi.Icon(badge, "_Image_LevUp", theme, "icon_plus", 30, 40, 14).Hidden();
        cell.AddComponent<ArtistSkillItem>();
        return cell;
    }

    /// <summary>
    /// Builds two windows of the same size in the same place, "_Activate" and "_UnActivate". The
    /// second starts hidden, and the two are meant to take turns, since either one would cover the
    /// other.
    /// </summary>
    private static Node Information(Node root, Theme theme)
    {
        var info = UiTree.Rect(root, "_InfomationComponent", 1920, 1080, 960, 0);
        var dialog = info.AddComponent<ArtistInfomationDialog>();
        // The job pictures are numbered dance, music, perform, while the row of values further
        // down reads music, dance, perform. That is why its icons run job_2, job_1, job_3.
        dialog.m_SpriteDance = S(theme, "job_1");
        dialog.m_SpriteMusic = S(theme, "job_2");
        dialog.m_SpritePerform = S(theme, "job_3");
        // The template is a hidden child of the component and not of "_SkillGroup", so the grid
        // there does not give it a place among the real cells.
        dialog.m_SkillItemTemplate = SkillCell(info, theme, "SkillItem").Hidden();

        var on = KitUi.Window(info, "_Activate", theme, 800, 960, -540, -40);
        Text(on, "_Text_ArtistName", "", 500, 64, 0, 410, theme.TitleSize, theme.Text, bold: true);
        KitUi.Icon(on, "_Image_ArtistType", theme, "job_1", 76, -340, 410);
        Stars(on, theme, 0, 340);
        Text(on, "Text_ValueCaption", "艺人值", 200, 40, 0, 285, theme.CaptionSize, theme.TextMuted);
        Text(on, "_Text_Value", "0", 400, 70, 0, 238, theme.NumberSize + 16, theme.Gold, bold: true);

        Text(on, "Text_LevelCaption", "等级", 120, 40, -340, 165, theme.CaptionSize, theme.TextMuted);
        Text(on, "_Text_Level", "1", 120, 56, -340, 122, theme.NumberSize + 6, theme.Text, bold: true);
        KitUi.Panel(on, "Image_ExpTrack", theme, "bar_track", 560, 34, 70, 130, raycast: false);
        // The bar has the track's exact size and place and is drawn over it. As a filled image it
        // shows a share of its width given by FillAmount, from 0 for empty to 1 for full, so its
        // node must not be resized to show progress.
        var bar = KitUi.Panel(on, "_Image_ExpBar", theme, "bar_gold", 560, 34, 70, 130, raycast: false);
        var fill = bar.GetComponent<Image>()!;
        (fill.Type, fill.FillMethod, fill.FillAmount) = (ImageType.Filled, FillMethod.Horizontal, 0f);
        // The glow sits at x 260 inside a bar that ends at 280, close to its right end.
        KitUi.Icon(bar, "ef_ui_Artist_exp", theme, "glow", 120, 260, 0).Hidden();
        Text(on, "_Text_Exp", "0/0", 560, 34, 70, 172, theme.CaptionSize, theme.Text);

        (string Caption, string Name, string Icon, float X)[] values =
            [("音乐", "_Text_MusicValue", "job_2", -270), ("舞蹈", "_Text_DanceValue", "job_1", 0), ("表演", "_Text_PerformValue", "job_3", 270)];
        foreach (var (caption, name, icon, x) in values)
        {
            var cell = KitUi.Panel(on, "Value_" + name, theme, "cell", 240, 110, x, 20, raycast: false);
            KitUi.Icon(cell, "Icon", theme, icon, 48, -80, 0);
            Text(cell, "Caption", caption, 120, 36, 30, 24, theme.CaptionSize, theme.TextMuted);
            _ = cell;
            // The number is a child of the window and not of its cell, so it is found by name
            // directly under the window. Its position has to include the cell's: for music, -270 +
            // 30 gives -240. Moving the cells means moving these numbers as well.
            Text(on, name, "0", 120, 44, x + 30, 4, theme.NumberSize, theme.Text, bold: true);
        }

        Text(on, "Text_SkillCaption", "技能", 200, 40, -330, -80, theme.BodySize, theme.Text, bold: true);
        var skills = UiTree.Rect(on, "_SkillGroup", 700, 140, 0, -160);
        // One row of 130-wide cells with 30 between them: four cells need 610 of the group's 700,
        // while five would need 770 and run over both edges.
        var grid = skills.AddComponent<GridLayoutGroup>();
        (grid.CellSize, grid.Spacing, grid.Constraint, grid.ConstraintCount, grid.ChildAlignment) =
            (new Vector2(130, 130), new Vector2(30, 0), GridConstraint.FixedRowCount, 1, UiAlignment.MiddleCenter);

        // The experience pool and "_Text_MaxExp" share one place, so just one of them should be
        // shown at a time. The pool is the visible one at the start.
        var pool = KitUi.Panel(on, "_ExpItem", theme, "cell", 320, 90, -200, -330, raycast: false);
        KitUi.Icon(pool, "Icon", theme, "skillicon_exp", 64, -110, 0);
        Text(pool, "Caption", "艺人经验", 180, 34, 30, 20, theme.CaptionSize, theme.TextMuted);
        Text(pool, "_Text_ExpItem", "0", 180, 44, 30, -16, theme.NumberSize, theme.Gold, bold: true);
        Text(on, "_Text_MaxExp", "已达等级上限", 320, 60, -200, -330, theme.BodySize, theme.Gold, bold: true).Node.Hidden();
        var levelUpButton = KitUi.Button(on, "_Button_LevelUp", theme, KitButtonStyle.Primary, "升级", 300, 96, 200, -330);
        // This button gets the long-press component where the others get ButtonPointer, in line
        // with the hint below it that holding keeps levelling.
        levelUpButton.AddComponent<ButtonPointerLong>();
        levelUpButton.AddComponent<GuideIndex>().index = GuideMarks.ArtistLevelUp;
        // The star button has the size and place of the level button and starts hidden; the two
        // stand in for each other. Each carries its own guide mark, so a guide can point at
        // whichever is meant.
        var upStar = KitUi.Button(on, "_Button_UpStar", theme, KitButtonStyle.Primary, "升星", 300, 96, 200, -330);
        upStar.AddComponent<ButtonPointer>();
        upStar.AddComponent<GuideIndex>().index = GuideMarks.ArtistUpStar;
        KitUi.Icon(upStar, "Image_Red_Starroad", theme, "red_dot", 30, 140, 40).Hidden();
        upStar.Hidden();
        // The lookup repeats the name given to the button above, and the null-forgiving mark hides
        // a mismatch until the label is added. The hint hangs at -80, below the 96-tall button,
        // whose lower edge is at -48.
        var levelUp = on.Find("_Button_LevelUp")!;
        Text(levelUp, "Text_Hold", "按住可连续升级", 300, 36, 0, -80, theme.CaptionSize, theme.TextMuted);

        var off = KitUi.Window(info, "_UnActivate", theme, 800, 960, -540, -40).Hidden();
        var back = UiTree.Rect(off, "Background", 420, 620, 0, 90);
        // The frame is added before the artist's picture so that it lies behind it, and being 440
        // by 640 against 400 by 600 it shows as a 20-wide border.
        KitUi.Panel(back, "Frame", theme, "window", 440, 640, raycast: false);
        UiTree.Rect(back, "_Image_Artist", 400, 600).Picture(Color.White, raycast: false);
        Text(off, "Text_Hint", "集齐碎片即可合成艺人", 600, 44, 0, -270, theme.BodySize, theme.TextMuted);
        // Compose and "_Button_GetPieces" share the same place. Compose starts hidden, so the
        // piece count is what shows until that is switched.
        Button(off, "_Button_Compose", theme, KitButtonStyle.Primary, "合成", 320, 96, 0, -380).Node.Hidden();
        // The built-in label is left blank because the button carries an icon and its own
        // "_Text_Pieces" label in its place.
        var get = KitUi.Button(off, "_Button_GetPieces", theme, KitButtonStyle.Secondary, "", 360, 96, 0, -380);
        get.AddComponent<ButtonPointer>();
        KitUi.Icon(get, "Image", theme, "icon_gift", 60, -120, 0);
        Text(get, "_Text_Pieces", "0/0", 220, 60, 30, 0, theme.BodySize + 2, theme.Text, bold: true);

        (string Name, string Icon, float X)[] extras = [("_Button_Story", "icon_message-circle", -900), ("_Button_Photo", "icon_gift", -780), ("_Button_Voice", "icon_music", -660), ("_Button_Action", "icon_sparkles", -540)];
        foreach (var (name, icon, x) in extras)
        {
            // These buttons belong to the component and not to either window, so they stay when
            // the windows change over. Their lower edge is at 450 and the windows end at 440,
            // which leaves a gap of 10.
            var b = KitUi.Panel(info, name, theme, "cell", 80, 80, x + 40, 490);
            KitUi.Icon(b, "Icon", theme, icon, 48);
            b.AddComponent<ButtonPointer>();
        }
        return info;
    }

    // ---- star road ----

    /// <summary>The item icons' own size (the "Item" atlas: 96 with a 4-pixel margin each side), which the cost
    /// icons take when the dialogs show them.</summary>
    public const float CostIcon = 104;

    /// <summary>The centre of a left-aligned cost number <paramref name="width"/> wide that starts just past the icon at <paramref name="iconX"/>.</summary>
    private static float CostTextX(float iconX, float width) => iconX + CostIcon / 2 + 10 + width / 2;

    /// <summary>A star-road card's size, the distance between cards, and the list's height and place.</summary>
    public static readonly Vector2 SkinCard = new(300, 420);
    /// <summary>
    /// The pitch leaves 80 between cards of normal size. A 420-tall card fits the 540 view up to a
    /// scale of about 1.28, and at that scale the front card's half width of 192 plus a neighbour's
    /// 150 stays inside the pitch. Check both sums before changing any of these numbers.
    /// </summary>
    public const float SkinPitch = 380, SkinViewHeight = 540, SkinViewY = 60;

    private static Node Starroad(Node root, Theme theme)
    {
        var road = UiTree.Rect(root, "_StarroadComponent", 1920, 1080, 2600, 0);
        var dialog = road.AddComponent<ArtistStarroadDialog>();
        KitUi.Window(road, "Window", theme, 800, 960, -540, -40, title: "星路");

        // The cards sit between the header band and the skin's name. The front card grows by
        // ArtistStarroadDialog.FrontScale, so the view is as tall as a grown card and the pitch keeps a grown card
        // clear of its unscaled neighbours.
        var view = UiTree.Rect(road, "_SkinList", 700, SkinViewHeight, -540, SkinViewY).Picture(new Color(0, 0, 0, 0));
        // The mask cuts off cards beyond the 700-wide view, so neighbours show in part and the
        // rest of the row stays out of sight.
        view.AddComponent<Mask>();
        // The list moves its content's left edge to the page's place at the viewport's centre: shifting the viewport
        // by half a card centres the card in front.
        var port = UiTree.Stretch(view, "Viewport");
        // With the shift of -150, a card whose left edge is placed at the viewport's centre covers
        // -150 to 150 of the view, which puts its middle at 0.
        port.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-SkinCard.X / 2, 0);
        var content = UiTree.Rect(port, "Content", SkinPitch * 10, SkinCard.Y, 0, 0);
        var rect = content.GetComponent<RectTransform>()!;
        // The pivot on the left edge makes the content's position mean its left edge, which is
        // what the list moves. The width leaves room for ten pitches, 3800 in total.
        rect.Pivot = new Vector2(0, 0.5f);
        var grid = content.AddComponent<GridLayoutGroup>();
        (grid.CellSize, grid.Spacing, grid.Constraint, grid.ConstraintCount, grid.ChildAlignment) =
            (SkinCard, new Vector2(SkinPitch - SkinCard.X, 0), GridConstraint.FixedRowCount, 1, UiAlignment.MiddleLeft);
        // The page length comes to 2 * 380 - 300 = 460. Less the grid's spacing of 80 that is 380,
        // so a page turn lands exactly on the next card. Changing the pitch or the card width
        // keeps this true, as both numbers are derived from them.
        var list = view.AddComponent<DraggableList>();
        list.MyDragMode = DragMode.eHorizontal;
        // A page moves by the page length less the spacing: one pitch.
        (list.Grid, list.Rect, list.CountPerPage, list.PageLength, list.m_IsHideButton) = (grid, rect, 1, 2 * SkinPitch - SkinCard.X, true);
        // The arrows are children of the component and not of the view, so the mask does not clip
        // them. They stand 360 to either side of the window's centre at -540 and overlap the
        // view's edges a little, so they must be added after it.
        list.ButtonPrevious = KitUi.Icon(road, "_Button_SkinPrevious", theme, "button_back", 80, -900, SkinViewY, raycast: true).AddComponent<ButtonPointer>();
        list.ButtonNext = KitUi.Icon(road, "_Button_SkinNext", theme, "button_next", 80, -180, SkinViewY, raycast: true).AddComponent<ButtonPointer>();

        // The card is built beside the list and kept as a hidden template, outside the grid, so it
        // takes up no page of its own.
        var card = KitUi.Panel(road, "SkinItem", theme, "window", SkinCard.X, SkinCard.Y, raycast: false);
        UiTree.Rect(card, "_Image_Artist", SkinCard.X - 36, SkinCard.Y - 96, 0, 30).AddComponent<RawImage>().RaycastTarget = false;
        KitUi.Panel(card, "Image_Stage", theme, "badge", 150, 46, 0, -SkinCard.Y / 2 + 40, raycast: false);
        // The card finds its stage number directly under it; the badge is drawn first, behind it.
        Text(card, "_Text_StarRoadLev", "1阶", 140, 42, 0, -SkinCard.Y / 2 + 40, theme.BodySize, theme.Text, bold: true);
        card.AddComponent<ArtistSkinItem>();
        dialog.m_SkinItemTemplate = card.Hidden();

        Text(road, "_Text_SkinName", "", 600, 60, -500, -270, theme.TitleSize - 6, theme.Text, bold: true);
        // Two places are shared here: "_Button_PutOn" with "_Button_TryPutOn", and
        // "_Button_Upgrade" with "_UnLock". Of the four, the try-on button alone starts visible;
        // the rest wait for the state of the chosen skin.
        Button(road, "_Button_PutOn", theme, KitButtonStyle.Primary, "穿上", 280, 96, -660, -390).Node.Hidden();
        Button(road, "_Button_TryPutOn", theme, KitButtonStyle.Secondary, "试穿", 280, 96, -660, -390);
        var upgrade = KitUi.Button(road, "_Button_Upgrade", theme, KitButtonStyle.Primary, "进阶", 280, 96, -340, -390);
        upgrade.AddComponent<ButtonPointer>();
        KitUi.Icon(upgrade, "Image_Red_Starroad", theme, "red_dot", 30, 130, 40).Hidden();
        upgrade.Hidden();
        var locked = KitUi.Panel(road, "_UnLock", theme, "cell", 300, 110, -340, -390, raycast: false);
        Text(locked, "Caption", "升星解锁", 280, 36, 0, 26, theme.CaptionSize, theme.TextMuted);
        Stars(locked, theme, 0, -18, 40);
        locked.Hidden();
        return road;
    }

    // ---- dialogs ----

    private static Node SkillInfo(Node root, Theme theme)
    {
        var node = UiTree.Stretch(root, "_SkillInfo");
        // As in the other dialogs, the script sits on the outer node and what is drawn goes under
        // "AllObject", so the drawn part can be switched off without switching off the script's
        // node.
        node.AddComponent<ArtistSkillInfomationDialog>();
        var all = UiTree.Stretch(node, "AllObject");
        Dim(all, "_Block", button: true);
        // The window lets taps through to the "_Block" laid just before it, which is the button
        // that closes the dialog.
        Open(KitUi.Window(all, "Window", theme, 820, 560, 0, 0, title: "技能详情"));
        var cell = SkillCell(all, theme, "SkillItem");
        // SkillCell takes no position and builds at its parent's centre, so the cell is moved to
        // the left of the texts afterwards.
        cell.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-270, 90);
        Text(all, "_Text_SkillName", "", 420, 56, 90, 130, theme.TitleSize - 8, theme.Text, bold: true, UiAlignment.MiddleLeft);
        Text(all, "_Text_SkillLevel", "lv1", 420, 44, 90, 70, theme.BodySize, theme.Gold, align: UiAlignment.MiddleLeft);
        Text(all, "_Text_SkillDescribe", "", 700, 110, 0, -60, theme.BodySize, theme.Text);
        var locked = UiTree.Rect(all, "_UnLock", 400, 100, 0, -190);
        Text(locked, "Caption", "升星解锁", 200, 40, -110, 0, theme.CaptionSize, theme.TextMuted);
        Stars(locked, theme, 80, 0, 44);
        return node;
    }

    /// <summary>
    /// Lays out both the star-up dialog and its success message, which share the comparison rows.
    /// The flag picks the script, the titles, some node names and the way to close: the success
    /// form is pressed anywhere, the other has a cost row and a close button.
    /// </summary>
    private static Node UpStar(Node root, Theme theme, string name, bool succeed)
    {
        var node = UiTree.Stretch(root, name);
        if (succeed) node.AddComponent<ArtistUpStarSucceedDialog>();
        else node.AddComponent<ArtistUpStarDialog>();
        var all = UiTree.Stretch(node, "AllObject");
        Dim(all, succeed ? "_Block" : "Image_Dim", button: succeed);
        var window = KitUi.Window(all, "Window", theme, 1000, 800, 0, 0, title: succeed ? "升星成功" : "升星");
        if (succeed) Open(window);
        // This layer is added after the window so that its captions and cost icons show on top of
        // it. The changing numbers go directly under "AllObject" instead, so the two parents are
        // not interchangeable for a lookup by path.
        var background = UiTree.Stretch(all, "Background");
        Text(all, "Text_Old", "当前", 300, 44, -220, 270, theme.BodySize, theme.TextMuted);
        Text(all, "Text_New", "升星后", 300, 44, 220, 270, theme.BodySize, theme.Gold, bold: true);
        (string Caption, string Key, float Y)[] rows = [("等级上限", "MaxLev", 200), ("艺人值", "Value", 135), ("音乐", "Music", 70), ("舞蹈", "Dance", 5), ("表演", "Perform", -60)];
        // Node names are put together from the key, so "MaxLev" gives "_Text_OldMaxLev" and
        // "_Text_NewMaxLev". The keys are part of the names and must not be translated or tidied
        // with the captions.
        foreach (var (caption, key, y) in rows)
        {
            KitUi.Panel(all, "Row" + key, theme, "cell", 860, 56, 0, y, raycast: false);
            Text(all, "Caption" + key, caption, 200, 50, -370, y, theme.CaptionSize + 2, theme.TextMuted);
            Text(all, "_Text_Old" + key, "0", 200, 50, -150, y, theme.BodySize, theme.Text, bold: true);
            KitUi.Icon(all, "Arrow" + key, theme, "icon_chevron-right", 36, 40, y);
            Text(all, "_Text_New" + key, "0", 200, 50, 220, y, theme.BodySize, theme.Gold, bold: true);
        }
        Text(background, "Text3", "解锁", 160, 44, -370, -140, theme.CaptionSize + 2, theme.TextMuted);
        // The skill's icon and name have different node names in the two forms, so a rename has to
        // be made for the form concerned and matched in its own script.
        KitUi.Icon(all, succeed ? "_Image_Skill" : "_Image_UnLockIcon", theme, "skillicon_skill1001", 72, -240, -140);
        Text(all, succeed ? "_Text_SkillName" : "_Text_UnlockName", "", 400, 50, 20, -140, theme.BodySize, theme.Text, bold: true, UiAlignment.MiddleLeft);
        // The success form ends here, without costs or a button to confirm; what follows belongs
        // to the asking form.
        if (succeed)
        {
            Text(all, "Text_Tap", "点击任意处关闭", 400, 40, 0, -340, theme.CaptionSize, theme.TextMuted);
            return node;
        }
        // The cost icons take their item icon's own size when shown: each number starts past a whole item icon.
        KitUi.Icon(background, "Image4", theme, "icon_gold", CostIcon, -330, -234);
        // Worked through: -330 + 52 + 10 + 90 gives a centre of -178. A text 180 wide then starts
        // at -268, which is 10 past the icon's right edge at -278.
        Text(all, "_Text_Gold", "0", 180, 50, CostTextX(-330, 180), -234, theme.BodySize, theme.Text, bold: true, UiAlignment.MiddleLeft);
        KitUi.Icon(background, "Image5", theme, "icon_gift", CostIcon, 30, -234);
        Text(all, "_Text_StarStone", "0", 180, 50, CostTextX(30, 180), -234, theme.BodySize, theme.Text, bold: true, UiAlignment.MiddleLeft);
        Button(all, "_Button_UpStar", theme, KitButtonStyle.Primary, "升星", 300, 96, 0, -342);
        // The close button's centre lies 40 in from the window's top and right edges, 460 and 360
        // against half sizes of 500 and 400. The upgrade dialog keeps the same distance, so
        // resizing a window means moving its button.
        KitUi.Icon(all, "_Button_Close", theme, "button_close", 72, 460, 360, raycast: true).AddComponent<ButtonPointer>();
        return node;
    }

    /// <summary>
    /// Confirms a stage upgrade: the picture on the left, the old and new titles with an arrow
    /// halfway between them on the right, and below these the gains, the skills and two costs. The
    /// titles, icons and numbers set here are starting content.
    /// </summary>
    private static Node Upgrade(Node root, Theme theme)
    {
        var node = UiTree.Stretch(root, "_UpgradeComponent");
        var dialog = node.AddComponent<ArtistUpgradeDialog>();
        dialog.m_SpriteDance = S(theme, "job_1");
        dialog.m_SpriteMusic = S(theme, "job_2");
        dialog.m_SpritePerform = S(theme, "job_3");
        dialog.m_ArtistScorePercent = S(theme, "icon_crown");
        var all = UiTree.Stretch(node, "AllObject");
        Dim(all, "Image_Dim", button: false);
        KitUi.Window(all, "Window", theme, 1160, 820, 0, 0, title: "进阶");
        var background = UiTree.Stretch(all, "Background");
        // A RawImage takes a texture directly, with no sprite needed. Its 300 by 400 equals the
        // size StagePicture draws, so such a picture fits without being stretched.
        UiTree.Rect(all, "_Image_Artist", 300, 400, -360, 30).AddComponent<RawImage>().RaycastTarget = false;
        var level = KitUi.Panel(background, "BackLeft2", theme, "badge", 180, 56, -360, -210, raycast: false);
        Text(level, "_Text_StarRoadLev", "", 170, 50, 0, 0, theme.BodySize, theme.Text, bold: true);
        TitlePill(all, "_Image_OldStarRoad", theme, "artist_title_1", 40, 260);
        KitUi.Icon(all, "Arrow", theme, "icon_chevron-right", 44, 190, 260);
        TitlePill(all, "_Image_NewStarRoad", theme, "artist_title_2", 340, 260);
        Text(all, "_Text_SkinName", "", 520, 56, 190, 180, theme.TitleSize - 8, theme.Text, bold: true);
        KitUi.Icon(all, "_Image_Type", theme, "job_1", 56, 40, 100);
        Text(all, "_Text_AddValue", "", 200, 50, 180, 100, theme.BodySize, theme.Success, bold: true, UiAlignment.MiddleLeft);
        KitUi.Icon(all, "_Image_Type2", theme, "icon_crown", 56, 40, 30);
        Text(all, "_Text_AddValue2", "", 200, 50, 180, 30, theme.BodySize, theme.Success, bold: true, UiAlignment.MiddleLeft);
        var skills = UiTree.Rect(all, "_SkillGroup", 600, 130, 190, -90);
        // Cells here are 120 square and not 130 as in the information tab: four of them with their
        // gaps take 540 of the 600 available.
        var grid = skills.AddComponent<GridLayoutGroup>();
        (grid.CellSize, grid.Spacing, grid.Constraint, grid.ConstraintCount, grid.ChildAlignment) =
            (new Vector2(120, 120), new Vector2(20, 0), GridConstraint.FixedRowCount, 1, UiAlignment.MiddleCenter);
        // The template hangs on the dialog's outer node, beside "AllObject", which keeps it out of
        // the skill grid.
        dialog.m_SkillItemTemplate = SkillCell(node, theme, "SkillItem").Hidden();
        // Each cost icon sits in a holder of its own, so the holder can be hidden together with
        // its icon; the number lies under "AllObject" and has to be hidden separately. The first
        // number spans 82 to 222 and the second icon begins at 238, so a wider first text would
        // run into it.
        var cost1 = UiTree.Rect(background, "Image_Cost1", CostIcon, CostIcon, 20, -220);
        KitUi.Icon(cost1, "Image6", theme, "icon_gift", CostIcon);
        Text(all, "_Text_NeedItemCount_01", "0", 140, 50, CostTextX(20, 140), -220, theme.BodySize, theme.Text, bold: true, UiAlignment.MiddleLeft);
        var cost2 = UiTree.Rect(background, "Image_Cost2", CostIcon, CostIcon, 290, -220);
        KitUi.Icon(cost2, "Image8", theme, "icon_gold", CostIcon);
        Text(all, "_Text_NeedItemCount_02", "0", 160, 50, CostTextX(290, 160), -220, theme.BodySize, theme.Text, bold: true, UiAlignment.MiddleLeft);
        Button(all, "_Button_Upgrade", theme, KitButtonStyle.Primary, "进阶", 300, 96, 190, -330);
        KitUi.Icon(all, "_Button_Close", theme, "button_close", 72, 540, 370, raycast: true).AddComponent<ButtonPointer>();
        return node;
    }

    /// <summary>
    /// Shows the gains after an upgrade and is closed by a tap, using the same block and
    /// see-through window as the skill dialog.
    /// </summary>
    private static Node UpgradeSucceed(Node root, Theme theme)
    {
        var node = UiTree.Stretch(root, "_UpgradeSucceedComponent");
        node.AddComponent<ArtistUpgradeSucceedDialog>();
        var all = UiTree.Stretch(node, "AllObject");
        Dim(all, "_Block", button: true);
        Open(KitUi.Window(all, "Window", theme, 860, 600, 0, 0, title: "进阶成功"));
        TitlePill(all, "_Image_StarRoad", theme, "artist_title_2", 0, 140);
        (string Caption, string Name, string Icon, float X)[] values =
            [("音乐", "_Text_Music", "job_2", -250), ("舞蹈", "_Text_Dance", "job_1", 0), ("表演", "_Text_Perform", "job_3", 250)];
        foreach (var (caption, name, icon, x) in values)
        {
            // Cells, icons, captions and numbers are all siblings under "AllObject". The prefixes
            // "Cell", "Icon" and "Caption" keep their names apart from the bare name, which
            // belongs to the number.
            KitUi.Panel(all, "Cell" + name, theme, "cell", 220, 150, x, -30, raycast: false);
            KitUi.Icon(all, "Icon" + name, theme, icon, 48, x, 10);
            Text(all, "Caption" + name, caption, 200, 34, x, -30, theme.CaptionSize, theme.TextMuted);
            Text(all, name, "0", 200, 50, x, -72, theme.NumberSize, theme.Gold, bold: true);
        }
        Text(all, "Text_Tap", "点击任意处关闭", 400, 40, 0, -220, theme.CaptionSize, theme.TextMuted);
        return node;
    }

    // ---- the player card's artists tab ----

    /// <summary>The artists tab as a piece of its own, for the player card to host: "Camera" (with the dolls' holder)
    /// beside "InformationArtistDialog" and its list.</summary>
    public const string CardPath = "uiPanel/artistcard";

    /// <summary>
    /// Stands on its own root with its own doll camera, because the tab is packed separately from
    /// the artist screen. The camera comes first and the tab after it, as siblings.
    /// </summary>
    public static Node Card(Theme theme)
    {
        var root = UiTree.Stretch(null, "ArtistCard");
        var camera = ModelCameras.Doll(root, "Camera");
        // The same two layers as the camera in Build, so the dolls made by AddDolls are drawn here
        // as well.
        camera.CullingMask = (1 << 0) | (1 << 8);
        var holder = new Node("DollHolder");
        // The holder is a child of the camera, so a doll placed in it keeps its position in view
        // if the camera moves. Passing false to SetParent keeps the local values, and the z of 4
        // is therefore a distance from the camera.
        holder.SetParent(camera.Node, false);
        holder.LocalPosition = new Vector3(0, 0, 4);
        var tab = UiTree.Stretch(root, "InformationArtistDialog");
        tab.AddComponent<InformationArtistDialog>();
        // The window takes the card's own place under the card's tab bar, which stays free to switch tabs.
        const float w = InformationPanelTemplate.CardWidth, h = InformationPanelTemplate.CardHeight, x = InformationPanelTemplate.CardX, y = InformationPanelTemplate.CardY;
        KitUi.Window(tab, "Window", theme, w, h, x, y, title: "艺人");
        // With 110 less height and a centre 45 lower, the list begins 100 below the window's top,
        // clear of the title, and ends 10 above its bottom edge.
        var list = UiTree.Rect(tab, "_ArtistList", 840, h - 110, x, y - 45);
        list.AddComponent<Mask>();
        var port = UiTree.Stretch(list, "Viewport");
        var content = UiTree.Rect(port, "Content", 840, h - 110);
        // Three columns of 250 with gaps of 20 take 790 of the 840 width. Rows are filled from the
        // top, so a short last row does not shift those above it.
        var grid = content.AddComponent<GridLayoutGroup>();
        (grid.CellSize, grid.Spacing, grid.Constraint, grid.ConstraintCount, grid.ChildAlignment) =
            (new Vector2(250, 360), new Vector2(20, 20), GridConstraint.FixedColumnCount, 3, UiAlignment.UpperCenter);
        // The sample item is a hidden child of the tab and not of "Content", so the grid gives it
        // no cell.
        CardItem(tab, theme).Hidden();
        return root;
    }

    /// <summary>
    /// The item's 250 by 360 matches the cell size of the grid in Card; change the two together, as
    /// the parts inside are placed by fixed offsets.
    /// </summary>
    private static Node CardItem(Node parent, Theme theme)
    {
        var item = UiTree.Rect(parent, "ArtistItem", 250, 360);
        var bgNode = KitUi.Panel(item, "_Image_Bg", theme, "artist_bg_1", 250, 360);
        bgNode.AddComponent<ButtonPointer>();
        // The portrait is 290 tall behind a 250-tall mask, so 20 is cut from its top and bottom.
        // The mask's own picture, set by Skin, gives the shape that is cut out.
        var mask = UiTree.Rect(item, "_Image_Mask", 220, 250, 0, 30);
        mask.AddComponent<Mask>();
        mask.Skin(theme, "cell", raycast: false);
        UiTree.Rect(mask, "Image_Lihui", 220, 290).AddComponent<RawImage>().RaycastTarget = false;
        Text(item, "_Text_ArtistName-01", "", 230, 44, 0, -120, theme.BodySize, theme.Text, bold: true);
        Text(item, "_Text_ArtistLv", "Lv:1", 120, 36, -60, -158, theme.CaptionSize, theme.Gold, bold: true);
        var stars = UiTree.Rect(item, "Star", 120, 36, 60, -158);
        string[] names = ["Image_Star_N_01", "Image_Star_N_02", "Image_Star_N_03"];
        // The stars are built by hand and not through Stars, because their node names differ and
        // ArtistInfoDialog holds the star sprites itself. They stand 36 apart at -36, 0 and 36.
        for (int i = 0; i < 3; i++) KitUi.Icon(stars, names[i], theme, "artist_star_empty", 32, (i - 1) * 36, 0);
        var help = KitUi.Panel(item, "_Image_Help", theme, "badge", 90, 40, 70, 160, raycast: false);
        Text(help, "Text", "助战", 86, 36, 0, 0, theme.CaptionSize, theme.Text, bold: true);
        var card = item.AddComponent<ArtistInfoDialog>();
        card.m_SpriteStar = S(theme, "artist_star_empty");
        card.m_SpriteStarGreen = S(theme, "artist_star_green");
        card.m_SpriteStarBlue = S(theme, "artist_star_blue");
        card.m_SpriteStarPurpel = S(theme, "artist_star_purple");
        card.m_SpriteStarRed = S(theme, "artist_star_red");
        card.m_SpriteStarYellow = S(theme, "artist_star_yellow");
        return item;
    }

    // ---- pictures, sounds and dolls ----

    /// <summary>A stage's big picture: the artist under lights of the stage's colour, brighter each stage.</summary>
    public static Texture2D StagePicture(Theme theme, string name, int artist, int stage)
    {
        // The artist counts from 0 and wraps round the colour table. The stage counts from 1:
        // stage 1 is cyan, stage 5 gold, and stage 6 would start again at cyan. A stage of 0 gives
        // index -1 and throws, since the remainder of a negative number is negative in C#.
        var (light, hair) = ArtKit.ArtistColours[artist % ArtKit.ArtistColours.Length];
        Color[] tints = [theme.Cyan, theme.Success, theme.Violet, theme.Accent, theme.Gold];
        var tint = tints[(stage - 1) % tints.Length];
        return ArtKit.Picture(name, 300, 400, (c, r) =>
        {
            using var back = new SKPaint { IsAntialias = true, Shader = Vertical(r, Sk(Shade(tint, 0.9f)), Sk(theme.Violet), Sk(theme.PanelDark)) };
            c.DrawRect(r, back);
            // The beam's radius grows from 0.58 of the width at stage 1 to 0.9 at stage 5, and its
            // alpha from 115 to 215. Stage 6 would still fit with 240, but stage 7 gives 265,
            // which the cast to byte wraps round to 9.
            using var beam = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(r.MidX, r.Top + r.Height * 0.3f), r.Width * (0.5f + 0.08f * stage),
                    [new SKColor(255, 255, 255, (byte)(90 + 25 * stage)), new SKColor(255, 255, 255, 0)], null, SKShaderTileMode.Clamp),
            };
            c.DrawRect(r, beam);
            // Four dots per stage, so 4 at stage 1 and 20 at stage 5. Their places come from
            // remainders and not from chance, so each build draws the same picture: dot 6 lies at
            // 318 % 280 + 10 = 48 across and 426 % 200 + 10 = 36 down.
            for (int i = 0; i < stage * 4; i++)
            {
                float x = r.Left + (i * 53 % 280) + 10, y = r.Top + (i * 71 % 200) + 10;
                using var dot = new SKPaint { IsAntialias = true, Color = Sk(theme.Gold, 0.4f + 0.1f * (i % 5)) };
                c.DrawCircle(x, y, 2 + i % 3, dot);
            }
            // The head is drawn last, over the dots. Its box is square: 30 in from each side
            // leaves 240, and the height, the width less 60, is 240 too, reaching from 90 to 330
            // of the 400.
            ArtKit.ArtistHead(c, new SKRect(r.Left + 30, r.Top + 90, r.Right - 30, r.Top + 90 + r.Width - 60), Color.FromRgb(light), Color.FromRgb(hair), theme);
        });
    }

    private static Texture2D RoundMask(string name) => ArtKit.Picture(name, 128, 128, (c, r) =>
    {
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawRoundRect(new SKRoundRect(SKRect.Inflate(r, -2, -2), 24), paint);
    });

    /// <summary>Each artist's voices (two lines, a show and a change line) and the screens' own effects.</summary>
    private static void AddVoices(PackedBundle bundle)
    {
        // Each artist has a pitch of its own, from 370 Hz for the first to 530 Hz for the fifth,
        // and the lines use fixed ratios of it. For artist 1 the show line is 370, 462.5 and 555
        // Hz, and the change line rises from 555 to 740.
        for (int a = 1; a <= Artists; a++)
        {
            float root = 330f + 40f * a;
            Voice(bundle, $"artist{a}_voice1", (root, 0.12f), (root * 1.25f, 0.18f));
            Voice(bundle, $"artist{a}_voice2", (root * 1.5f, 0.12f), (root * 1.25f, 0.18f));
            Voice(bundle, $"artist{a}_show", (root, 0.1f), (root * 1.25f, 0.1f), (root * 1.5f, 0.2f));
            Voice(bundle, $"artist{a}_change", (root * 1.5f, 0.1f), (root * 2f, 0.2f));
        }
        Voice(bundle, "sound_ui_artist_starUp", (523.25f, 0.1f), (659.25f, 0.1f), (783.99f, 0.1f), (1046.5f, 0.3f));
        Voice(bundle, "sound_ef_artist_exp", (880f, 0.06f), (1174.66f, 0.08f));
        Voice(bundle, "sound_ef_artist_levelUp", (587.33f, 0.1f), (880f, 0.1f), (1174.66f, 0.25f));
    }

    /// <summary>
    /// The clip is synthesised from its notes, played in the order given, and the one name serves
    /// both the clip and its entry in the bundle. A null from Load is not checked for here.
    /// </summary>
    private static void Voice(PackedBundle bundle, string name, params (float Hz, float Seconds)[] notes) =>
        bundle.Add(name, AudioClip.Load(name, Audio.ToneSynth.Notes(notes))!);

    /// <summary>Every artist's doll and one per further stage, each dressed differently, its root on the layer "Player".</summary>
    private static void AddDolls(BundlePacker packer)
    {
        // These three are shared by all 25 dolls and live for one call. The look is handed to each
        // body and part as it is made, the dictionaries keep the finished originals, and a second
        // packing starts afresh.
        var look = new DollLook();
        var bodies = new Dictionary<int, Node>();
        var parts = new Dictionary<string, Node>(StringComparer.Ordinal);
        var dolls = new List<(string Name, Node Doll)>();
        for (int a = 1; a <= Artists; a++)
            for (int k = 1; k <= Stages; k++)
            {
                // The first stage has no suffix: artist 2 gives "artist2", then "artist2_s2" up to
                // "artist2_s5".
                string name = k == 1 ? $"artist{a}" : $"artist{a}_s{k}";
                dolls.Add((name, Doll(name, ArtistSex[a - 1], a + k * 3, look, bodies, parts)));
            }
        var bundle = packer.Bundle("model/artist");
        // The bundle is filled after all the dolls are built, because building bodies and parts is
        // what uses the look, and its textures and materials are read here just once.
        foreach (var texture in look.Textures) bundle.Add(texture.Name, texture);
        foreach (var material in look.Materials) bundle.Add(material.Name, material);
        // Compares by identity, not by value, so a mesh or material shared by several dolls is
        // added once, while two separate objects that happen to be equal both go in.
        var added = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var (name, doll) in dolls)
        {
            foreach (var skin in doll.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
            {
                if (added.Add(skin.Mesh!)) bundle.Add(skin.Mesh!.Name, skin.Mesh);
                // Skips renderers without a material, materials already added from the look, and
                // those seen on an earlier doll. Add returns false for a repeat, so the test and
                // the marking are one step.
                if (skin.Material is { } m && !look.Materials.Contains(m) && added.Add(m)) bundle.Add(m.Name, m);
            }
            bundle.Add(name, doll, "model/" + name);
        }
    }

    /// <summary>A dressed doll; bodies and parts are made once per packing and copied, so the dolls share their meshes.</summary>
    private static Node Doll(string name, int sex, int seed, DollLook look, Dictionary<int, Node> Bodies, Dictionary<string, Node> Parts)
    {
        // One body is built per sex and then copied. Naming, layering and dressing are done to the
        // copy, so the cached original stays bare for the next doll.
        if (!Bodies.TryGetValue(sex, out var body)) Bodies[sex] = body = DollBody.Build(sex, look);
        var model = Node.Instantiate(body);
        model.Name = name;
        // The layer is set before the clothes are attached, so this call does not reach them; a
        // part keeps the layer its template has.
        model.OnLayer(8);
        var avatar = model.GetComponent<DollAvatar>()!;
        // The artists wear hair, a top, trousers and shoes; the under-sleeves of slot 8 are the players' to buy.
        foreach (int slot in new[] { 1, 2, 3, 4 })
        {
            var choices = DollWardrobe.All.Where(p => p.Sex == sex && p.Slot == slot).ToList();
            // Without this a sex with nothing to wear in a slot would bring a remainder by zero on
            // the next step. The doll goes without that part.
            if (choices.Count == 0) continue;
            // The seed is the artist number plus three times the stage, so the choice is the same
            // at each build. For artist 1 the seeds are 4, 7, 10, 13 and 16, which among four
            // choices pick 0, 3, 2, 1 and 0. The wardrobe's order counts: adding or moving an item
            // can change what the artists wear.
            var chosen = choices[seed % choices.Count];
            if (!Parts.TryGetValue(chosen.AssetName, out var template)) Parts[chosen.AssetName] = template = chosen.Template(look);
            var part = Node.Instantiate(template);
            // The copy takes the template's name explicitly, so the name does not depend on what
            // Instantiate gives it.
            part.Name = template.Name;
            part.SetParent(model, false);
            // The part is bound after it has been made a child of the model, so it already belongs
            // to this doll when the avatar takes it over.
            avatar.Bind(part);
        }
        return model;
    }
}
