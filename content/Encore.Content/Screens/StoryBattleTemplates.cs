/*
 * Builds the node trees of three story battle dialogs and packs the art that goes with them. Add
 * does the packing: it stores the plot panel, hands over to StoryContent, then adds two atlases
 * and one picture per artist. Battle, Settlement and Reward each assemble a parentless root out of
 * KitUi and UiTree pieces and the private helpers, attach the dialog's component once the children
 * are in place, and return the tree hidden. The class keeps no mutable state, so each call makes a
 * new tree from the theme it is given. Positions are offsets within the parent, so moving a group
 * carries its children along.
 */
using System.Numerics;
using Encore.Client.Battle;
using Encore.Content.Art;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Screens;

/// <summary>
/// The story battle's screens: the battle "DialogBattle" with its team cards and skill banner, the result
/// "DialogSettlement" and the rewards "DialogSettlementReward" (the story panel's children, packed in the story panel
/// "uiPanel/plotpanel", <see cref="PlotPanelTemplate"/>); the artists' head atlas "ArtistHead",
/// the skills' atlas "ArtistSkill" and each artist's picture "image/artistN_image". Node names are the contract the
/// story screens look up.
/// </summary>
public static class StoryBattleTemplates
{
    /// <summary>
    /// Sets how many head sprites go in the atlas and how many pictures are packed. Raising it
    /// needs a kit sprite "artist_head_N" for each new number; the picture colours wrap round by
    /// themselves in ArtistPicture.
    /// </summary>
    public const int Artists = 3;

    public static void Add(BundlePacker packer, Theme theme)
    {
        // The panel path does two jobs: in lower case it names the bundle, and with its case
        // unchanged it goes along as the last argument of Add.
        string path = UIManager.PanelPath(E_UItype.Plot);
        packer.Bundle(path.ToLowerInvariant()).Add("PlotPanel", PlotPanelTemplate.Build(theme), path);
        StoryContent.Add(packer, theme);
        var atlases = packer.Bundle("uiAtlasInfo/atlasinfo");
        // Each pair maps a name in the atlas to the kit sprite it is made from: 1 gives "artist1"
        // from "artist_head_1". The skills below follow the same pattern, with "skillicon_" put
        // before the sprite's name.
        AddAtlas(atlases, theme.Kit.Atlas("ArtistHead", Enumerable.Range(1, Artists).Select(i => ($"artist{i}", $"artist_head_{i}")).ToArray()));
        AddAtlas(atlases, theme.Kit.Atlas("ArtistSkill", ArtKit.SkillIcons.Select(s => (s.Sprite, "skillicon_" + s.Sprite)).ToArray()));
        for (int i = 1; i <= Artists; i++)
        {
            // Names count from 1 but colours from 0, hence i - 1: "artist1_image" is painted with
            // the first entry of ArtistColours. The bundle's last part and the asset's name must
            // stay the same string.
            string name = $"artist{i}_image";
            packer.Bundle("image/" + name).Add(name, ArtistPicture(theme, name, i - 1));
        }
    }

    /// <summary>
    /// The texture and its sheet go in under one name, the texture's, so the two are told apart by
    /// type and not by name.
    /// </summary>
    private static void AddAtlas(PackedBundle bundle, (Texture2D Texture, TextAsset Sheet) atlas) =>
        bundle.Add(atlas.Texture.Name, atlas.Texture).Add(atlas.Texture.Name, atlas.Sheet);

    /// <summary>
    /// Adds the text to a node the caller has already placed, and returns it so that the caller can
    /// set Content. Labels given no Content here hold values that are not known when the template
    /// is built. Raycasts are off so that a label lying on a button does not take the pointer from
    /// it.
    /// </summary>
    private static Text Label(Node node, int size, Color colour, bool bold = false, UiAlignment align = UiAlignment.MiddleLeft)
    {
        var text = node.AddComponent<Text>();
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = align;
        text.RaycastTarget = false;
        if (bold) KitUi.Bold(text);
        return text;
    }

    /// <summary>
    /// Makes a bar that grows sideways from empty: FillAmount starts at 0 and has to be raised
    /// before anything shows. Callers make it a little smaller than its track, for example 915 in
    /// 931, which leaves a rim of 8 on each side.
    /// </summary>
    private static Node Filled(Node parent, string name, Theme theme, string sprite, float width, float height)
    {
        var node = KitUi.Panel(parent, name, theme, sprite, width, height, raycast: false);
        // Relies on KitUi.Panel having put an Image on the node; without one the next line would
        // throw.
        var image = node.GetComponent<Image>()!;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        return node;
    }

    // ---- the battle ----

    public static Node Battle(Theme theme)
    {
        var root = UiTree.Stretch(null, "DialogBattle");
        var mask = UiTree.Stretch(root, "_Start_MaskImage");
        // Only the Image is disabled, not the node, so the dimming is brought in by enabling the
        // component. Switching the node on would change nothing, as it is already active.
        mask.Picture(new Color(0.04f, 0.02f, 0.1f, 0.5f), raycast: false).GetComponent<Image>()!.Enabled = false;
        UiTree.Stretch(root, "NoteField");

        var top = UiTree.Rect(root, "Top", 1880, 140, 0, 460);
        var scorePlate = KitUi.Panel(top, "ScorePlate", theme, "panel", 420, 120, -710, 0, raycast: false);
        Label(UiTree.Rect(scorePlate, "Caption", 160, 40, -100, 30), theme.CaptionSize, theme.TextMuted).Content = "得分";
        // The score hangs on Top and not on the plate, so its x is measured from Top: a 300-wide
        // box at -760 starts at -910, just inside the plate's left edge at -920. Move the plate
        // and this label together.
        Label(UiTree.Rect(top, "_Text_Grade", 300, 70, -760, -18), theme.NumberSize + 16, theme.Text, bold: true).Content = "0";
        var letterBadge = KitUi.Panel(top, "EvaluateBadge", theme, "badge", 110, 110, -450, 0, raycast: false);
        letterBadge.Name = "EvaluateBadge";
        Label(UiTree.Rect(top, "_Text_Evaluate", 110, 110, -450, 0), 68, theme.Gold, bold: true, UiAlignment.MiddleCenter);
        var combo = UiTree.Rect(top, "ComboObject", 300, 200, 700, -320);
        Label(UiTree.Rect(combo, "Caption", 300, 50, 0, -70), theme.BodySize, theme.Gold, bold: true, UiAlignment.MiddleCenter).Content = "COMBO";
        Label(UiTree.Rect(combo, "_Text_Combo", 300, 120, 0, 10), 92, theme.Text, bold: true, UiAlignment.MiddleCenter);
        // Switches off the caption and the number together, so no combo shows until this one node
        // is activated.
        combo.SetActive(false);
        (string Name, string Icon)[] toggles = [("_Button_Record", "icon_search"), ("_Button_Effect", "icon_sparkles"), ("_Button_Scene", "icon_zap")];
        // The three toggles stand at x 520, 620 and 720; at 84 wide that leaves a gap of 16. A
        // fourth would land at 820 and run into the pause button, whose left edge is at 812.
        for (int i = 0; i < toggles.Length; i++)
        {
            var t = KitUi.Panel(top, toggles[i].Name, theme, "cell", 84, 84, 520 + i * 100, 0);
            var on = KitUi.Panel(t, "On", theme, "cell_selected", 84, 84, raycast: false);
            KitUi.Icon(t, "Icon", theme, toggles[i].Icon, 52);
            var toggle = t.AddComponent<Toggle>();
            // The "On" panel's image serves as the checkmark, so the toggle shows its state by the
            // selected frame and the icon stays the same.
            toggle.Checkmark = on.GetComponent<Image>();
            // Starts the toggle on without raising its change event, so building the template does
            // not run any listener.
            toggle.SetIsOnWithoutNotify(true);
        }
        // Leaves raycast at its default, as the toggles do, while the plates around it pass false:
        // this panel has to receive the pointer for ButtonPointer to work.
        var pause = KitUi.Panel(top, "_Button_pause", theme, "button_close", 96, 96, 860, 0);
        KitUi.Icon(pause, "Icon", theme, "icon_settings", 52);
        pause.AddComponent<ButtonPointer>();

        var bottom = UiTree.Rect(root, "Bottom", 1000, 100, 0, -490);
        var track = KitUi.Panel(bottom, "_Image_GameSlider", theme, "bar_track", 931, 28, raycast: false);
        // The fill has the same name as the track that holds it, so the nesting is what tells them
        // apart: the outer node is the track, the inner one the bar whose FillAmount moves.
        Filled(track, "_Image_GameSlider", theme, "bar_pink", 915, 14);
        // The stars stand at x -200, 100 and 400, roughly 29%, 61% and 93% of the way along the
        // 931-wide track. Changing the track's width or these offsets shifts the marks against the
        // bar.
        for (int i = 0; i < 3; i++) KitUi.Icon(bottom, "_Image_GameStar" + (i + 1), theme, "battle_star", 48, -200 + i * 300, 36);

        // The cards below are built without a parent and join the root here; MusicInfo, PlayerInfo
        // and ArtistInfo wait at x 2000, far to the right of the 1880-wide top bar.
        root.Add(MusicInfo(theme));
        root.Add(PlayerInfo(theme));
        root.Add(ArtistInfo(theme));
        root.Add(SkillItem(theme));
        root.AddComponent<DialogBattle>();
        return root.Hidden();
    }

    /// <summary>
    /// Builds the song card. It is active but parked: 900 wide at x 2000, its left edge is at 1550,
    /// so it has to be moved to be seen. The name, author and star count are left blank.
    /// </summary>
    private static Node MusicInfo(Theme theme)
    {
        var music = KitUi.Panel(null, "MusicInfo", theme, "panel", 900, 230, 2000, 230, raycast: false);
        var cover = KitUi.Panel(music, "CoverFrame", theme, "cell", 180, 180, -330, 0, raycast: false);
        KitUi.Icon(cover, "_Image_MusicIcon", theme, "icon_music", 160);
        Label(UiTree.Rect(music, "_Text_MusicName", 560, 70, 130, 55), theme.TitleSize + 4, theme.Text, bold: true);
        Label(UiTree.Rect(music, "_Text_MusicAuthorName", 560, 50, 130, -5), theme.BodySize, theme.TextMuted);
        Label(UiTree.Rect(music, "Caption", 140, 50, -85, -65), theme.BodySize, theme.Cyan).Content = "难度";
        KitUi.Icon(music, "Star", theme, "battle_star", 44, 10, -65);
        Label(UiTree.Rect(music, "_Text_MusicStar", 100, 50, 80, -65), theme.NumberSize, theme.Gold, bold: true);
        return music;
    }

    /// <summary>
    /// Builds the player's card, parked at x 2000 like the song card. The icon is a child of the
    /// ring because the ring's Mask clips only what lies beneath it in the tree.
    /// </summary>
    private static Node PlayerInfo(Theme theme)
    {
        var player = KitUi.Panel(null, "PlayerInfo", theme, "panel", 640, 200, 2000, 230, raycast: false);
        var ring = KitUi.Panel(player, "Image_PlayerIconMask", theme, "avatar_ring", 150, 150, -220, 0, raycast: false);
        ring.AddComponent<Mask>();
        KitUi.Icon(ring, "Image_PlayerIcon", theme, "icon_user", 134);
        Label(UiTree.Rect(player, "_Text_PlayerName", 380, 60, 90, 45), theme.TitleSize - 6, theme.Text, bold: true);
        Label(UiTree.Rect(player, "LevelCaption", 80, 44, -70, -20), theme.BodySize, theme.TextMuted).Content = "Lv.";
        Label(UiTree.Rect(player, "_Text_PlayeLevel", 100, 44, 10, -20), theme.BodySize, theme.Gold, bold: true);
        KitUi.Icon(player, "CharmIcon", theme, "icon_heart", 40, -90, -62);
        Label(UiTree.Rect(player, "_Text_Charm", 300, 44, 90, -62), theme.BodySize, theme.Accent, bold: true);
        return player;
    }

    /// <summary>
    /// Builds the team's row: cards "ArtistItem1" to "ArtistItem3" at x -320, 0 and 320, each 260
    /// wide with 60 between them. The power figure hangs on the row and not on its plate, so it
    /// repeats the plate's y of 150.
    /// </summary>
    private static Node ArtistInfo(Theme theme)
    {
        var info = UiTree.Rect(null, "ArtistInfo", 1100, 360, 2000, 0);
        var plate = KitUi.Panel(info, "PowerPlate", theme, "badge", 420, 70, 0, 150, raycast: false);
        Label(UiTree.Rect(plate, "Caption", 160, 60, -110, 0), theme.BodySize, theme.TextMuted).Content = "队伍战力";
        Label(UiTree.Rect(info, "_Text_PlayerArtistPower", 200, 60, 80, 150), theme.NumberSize + 4, theme.Gold, bold: true);
        for (int i = 0; i < 3; i++) info.Add(ArtistCard(theme, "ArtistItem" + (i + 1), -320 + i * 320, -40));
        return info;
    }

    /// <summary>A team card: the job's background, the head, three stars and the level; the sprites it chooses from lie hidden under "Sprites".</summary>
    private static Node ArtistCard(Theme theme, string name, float x, float y)
    {
        var card = KitUi.Panel(null, name, theme, "artist_bg_1", 260, 240, x, y, raycast: false);
        var ring = KitUi.Panel(card, "Ring", theme, "avatar_ring", 150, 150, 0, 25, raycast: false);
        ring.AddComponent<Mask>();
        // The head is a child of the card, so it repeats the ring's offset of 0, 25; shift one and
        // the other must follow.
        KitUi.Icon(card, "_Image_Icon", theme, "artist_head_1", 140, 0, 25);
        for (int i = 0; i < 3; i++) KitUi.Icon(card, "_start" + (i + 1), theme, "star_4", 40, -44 + i * 44, -72);
        var lv = KitUi.Panel(card, "LevelBadge", theme, "badge", 110, 44, 70, 96, raycast: false);
        Label(UiTree.Rect(lv, "Caption", 50, 40, -22, 0), theme.CaptionSize, theme.TextMuted).Content = "Lv";
        Label(UiTree.Rect(card, "_Text_Artist_Lv", 60, 40, 90, 96), theme.CaptionSize + 2, theme.Text, bold: true);
        var sprites = UiTree.Rect(card, "Sprites", 10, 10);
        // The order matters because the nodes are named by index: "Star0" holds star_4, "Star1"
        // star_5 and "Star2" star_3. Sorting this list would change which sprite each name stands
        // for. The jobs below count from 1 instead.
        string[] tiers = ["star_4", "star_5", "star_3"];
        for (int i = 0; i < tiers.Length; i++) KitUi.Icon(sprites, "Star" + i, theme, tiers[i], 10);
        for (int j = 1; j <= 3; j++) KitUi.Icon(sprites, "Job" + j, theme, "artist_bg_" + j, 10);
        sprites.SetActive(false);
        card.AddComponent<PlotBattleArtistItem>();
        return card;
    }

    /// <summary>
    /// Builds the skill banner and leaves it switched off. Unlike the parked cards it already
    /// stands at its place, x 0 and y 480, so activating it is enough to show it.
    /// </summary>
    private static Node SkillItem(Theme theme)
    {
        var banner = KitUi.Panel(null, "_SkillItem", theme, "tip", 760, 116, 0, 480, raycast: false);
        KitUi.Panel(banner, "ArtistFrame", theme, "cell_selected", 132, 128, -300, -6, raycast: false);
        var frame = UiTree.Rect(banner, "_Image_Artist", 118, 114, -300, -6);
        frame.Picture(Color.White, raycast: false);
        // The white picture on the frame only gives the mask its shape; with ShowMaskGraphic off
        // it clips the child without being drawn itself.
        frame.AddComponent<Mask>().ShowMaskGraphic = false;
        // At 118 by 148 this keeps the proportions of the 256 by 320 artist picture. It is taller
        // than the 114-high frame and set 14 lower, so about 3 is cut at the top and 31 at the
        // bottom, which keeps the head in view.
        var picture = UiTree.Rect(frame, "_Image_Artist", 118, 148, 0, -14);
        picture.Picture(Color.White, raycast: false);
        KitUi.Icon(banner, "_Image_Icon", theme, "skillicon_skill1001", 92, -150, -6);
        Label(UiTree.Rect(banner, "Caption", 360, 36, 130, 22), theme.CaptionSize, theme.Gold).Content = "技能发动";
        Label(UiTree.Rect(banner, "_Text_SkillName", 400, 60, 130, -22), theme.TitleSize, theme.Text, bold: true);
        banner.AddComponent<DialogSkillItem>();
        banner.SetActive(false);
        return banner;
    }

    // ---- the result ----

    public static Node Settlement(Theme theme)
    {
        var root = UiTree.Stretch(null, "DialogSettlement");
        // The veil takes raycasts, so a press outside the window stops here and does not reach
        // what lies behind the dialog.
        root.Picture(new Color(0.05f, 0.03f, 0.12f, 0.45f), raycast: true);
        var share = UiTree.Stretch(root, "_Image_ShareBG");
        share.Skin(theme, "background", raycast: false);
        share.SetActive(false);
        var right = KitUi.Window(root, "Right", theme, 860, 960, 440, 0, title: "演出结算");

        var g1 = UiTree.Rect(right, "1", 780, 90, 0, 320);
        var mode = KitUi.Panel(g1, "ModeBadge", theme, "badge", 170, 56, -290, 0, raycast: false);
        Label(UiTree.Rect(mode, "_Text_GameMode", 170, 56), theme.CaptionSize, theme.Cyan, align: UiAlignment.MiddleCenter).Content = "剧情演出";
        // Moves the label out of its badge so that it is found directly under group "1". Its
        // position inside the badge was 0, 0, and passing false keeps that local value, so the
        // next line must set x to -290 to put it back over the badge.
        mode.Find("_Text_GameMode")!.SetParent(g1, false);
        g1.Find("_Text_GameMode")!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-290, 0);
        var dif = KitUi.Panel(g1, "DifficultyBadge", theme, "badge", 120, 56, -140, 0, raycast: false);
        Label(UiTree.Rect(g1, "_Text_Relaxation", 120, 56, -140, 0), theme.CaptionSize, theme.Gold, bold: true, UiAlignment.MiddleCenter);
        dif.Name = "DifficultyBadge";
        Label(UiTree.Rect(g1, "_Text_MusicName", 420, 70, 180, 0), theme.TitleSize - 4, theme.Text, bold: true);

        var g2 = UiTree.Rect(right, "2", 780, 220, 0, 160);
        var star = UiTree.Rect(g2, "StarRoot", 780, 220);
        KitUi.Icon(star, "Glow", theme, "glow", 260, -230, 0);
        Label(UiTree.Rect(star, "_Text_Grad", 220, 200, -230, 0), 160, theme.Gold, bold: true, UiAlignment.MiddleCenter);
        Label(UiTree.Rect(star, "Caption", 300, 44, 150, 50), theme.BodySize, theme.TextMuted).Content = "关卡最高分";
        Label(UiTree.Rect(star, "_Text_GameScore", 360, 80, 170, -10), theme.NumberSize + 22, theme.Text, bold: true);
        var mark = UiTree.Rect(g2, "Image (1)", 180, 60, 240, -75);
        var best = KitUi.Panel(mark, "_New_SelfRank", theme, "button_primary", 180, 60, raycast: false);
        Label(UiTree.Rect(best, "Text", 180, 60), theme.BodySize, theme.Text, bold: true, UiAlignment.MiddleCenter).Content = "新纪录!";
        // Only the inner badge is switched off; its holder "Image (1)" stays active, so activating
        // "_New_SelfRank" alone shows the new record mark.
        best.SetActive(false);

        var g3 = UiTree.Rect(right, "3", 780, 150, 0, -30);
        (string Name, string Caption, Color Colour)[] counts =
            [("_Text_perfect", "PERFECT", theme.Gold), ("_Text_excellent", "GOOD", theme.Cyan), ("_Text_lose", "MISS", theme.Warning)];
        // Lays out three columns at x -260, 0 and 260. Each number hangs on group "3" and not on
        // its cell, so it repeats the cell's x. The node names differ from the words shown:
        // "_Text_excellent" is captioned GOOD and "_Text_lose" MISS.
        for (int i = 0; i < counts.Length; i++)
        {
            var cell = KitUi.Panel(g3, "Cell" + i, theme, "cell", 240, 140, -260 + i * 260, 0, raycast: false);
            Label(UiTree.Rect(cell, "Caption", 220, 44, 0, 34), theme.BodySize, counts[i].Colour, bold: true, UiAlignment.MiddleCenter).Content = counts[i].Caption;
            Label(UiTree.Rect(g3, counts[i].Name, 220, 64, -260 + i * 260, -22), theme.NumberSize + 10, theme.Text, bold: true, UiAlignment.MiddleCenter);
        }
        var g4 = UiTree.Rect(right, "4", 380, 90, -200, -170);
        Label(UiTree.Rect(g4, "Caption", 200, 44, -70, 0), theme.BodySize, theme.TextMuted).Content = "最高连击";
        Label(UiTree.Rect(g4, "_Text_Max_hit", 160, 60, 110, 0), theme.NumberSize + 6, theme.Text, bold: true);
        var g5 = UiTree.Rect(right, "5", 380, 90, 200, -170);
        Label(UiTree.Rect(g5, "Caption", 200, 44, -70, 0), theme.BodySize, theme.TextMuted).Content = "准确率";
        Label(UiTree.Rect(g5, "_Text_precision", 160, 60, 110, 0), theme.NumberSize + 6, theme.Cyan, bold: true);
        var g6 = UiTree.Rect(right, "6", 780, 120, 0, -330);
        KitUi.Button(g6, "_Button_Goon", theme, KitButtonStyle.Primary, "继续", 300, 96).AddComponent<ButtonPointer>();
        // Group "7" takes the same place and size as group "6" with the continue button. The two
        // do not collide at first because the content of "7" starts switched off.
        var g7 = UiTree.Rect(right, "7", 780, 120, 0, -330);
        var bg = UiTree.Rect(g7, "Button_BG", 700, 110);
        var plate = KitUi.Panel(bg, "_Image_textBG", theme, "panel", 700, 110, raycast: false);
        // The two labels are switched off on their own as well as through "Button_BG", so
        // activating that parent brings up only the plate; each label then has to be activated
        // too.
        Label(UiTree.Rect(plate, "_Text_name", 320, 60, -170, 0), theme.BodySize + 2, theme.Text, bold: true).Node.SetActive(false);
        Label(UiTree.Rect(plate, "_Text_server", 320, 60, 170, 0), theme.BodySize, theme.Gold).Node.SetActive(false);
        bg.SetActive(false);
        root.AddComponent<DialogSettlement>();
        return root.Hidden();
    }

    // ---- the rewards ----

    public static Node Reward(Theme theme)
    {
        var root = UiTree.Stretch(null, "DialogSettlementReward");
        root.Picture(new Color(0.05f, 0.03f, 0.12f, 0.45f), raycast: true);
        var right = KitUi.Window(root, "Right", theme, 860, 960, 440, 0, title: "演出奖励");

        var player = KitUi.Panel(right, "PlayerInfo", theme, "cell", 780, 160, 0, 270, raycast: false);
        var ring = KitUi.Panel(player, "_Image_PlayerHeadIconMask", theme, "avatar_ring", 130, 130, -300, 0, raycast: false);
        ring.AddComponent<Mask>();
        KitUi.Icon(ring, "_Image_PlayerHeadIcon", theme, "icon_user", 116);
        Label(UiTree.Rect(player, "Caption", 80, 44, -180, 40), theme.BodySize, theme.TextMuted).Content = "Lv.";
        Label(UiTree.Rect(player, "_Text_Player_Lv", 100, 44, -110, 40), theme.NumberSize, theme.Gold, bold: true);
        var slider = KitUi.Panel(player, "Slider", theme, "bar_track", 440, 30, 60, -20, raycast: false);
        Filled(slider, "_Image_Exp", theme, "bar_gold", 428, 18);
        var add = UiTree.Rect(player, "Text_Add", 200, 44, 180, 40);
        Label(UiTree.Rect(add, "Caption", 100, 44, -40, 0), theme.BodySize, theme.TextMuted).Content = "EXP +";
        Label(UiTree.Rect(add, "_Text_AddScore", 120, 44, 60, 0), theme.BodySize, theme.Success, bold: true);

        var artists = UiTree.Rect(right, "ArtistInfo", 780, 220, 0, 60);
        // Places two artist blocks at x -195 and 195; at 370 wide they leave 20 between them. Both
        // come switched off from ArtistBlock.
        for (int i = 0; i < 2; i++) artists.Add(ArtistBlock(theme, "_ArtistItem" + (i + 1), -195 + i * 390));

        var rewards = UiTree.Rect(right, "RewardItems", 780, 200, 0, -165);
        Label(UiTree.Rect(rewards, "Caption", 300, 40, -230, 80), theme.BodySize, theme.TextMuted).Content = "获得奖励";
        var scroll = UiTree.Rect(rewards, "Scroll View", 760, 150, 0, -20);
        var view = UiTree.Stretch(scroll, "Viewport");
        view.AddComponent<Mask>();
        // Gives the viewport's mask a shape to clip the row by, while an alpha of 0.02 keeps it
        // all but invisible.
        view.Picture(new Color(1, 1, 1, 0.02f), raycast: false);
        var content = UiTree.Stretch(view, "Content");
        var row = content.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20;
        row.ChildAlignment = UiAlignment.MiddleLeft;
        row.Padding = new Padding(10, 10, 0, 0);
        var scrolling = scroll.AddComponent<ScrollRect>();
        // The scroll view moves Content within Viewport, so both must be assigned; only sideways
        // movement is allowed, to match the horizontal row.
        scrolling.Content = content.GetComponent<RectTransform>();
        scrolling.Viewport = view.GetComponent<RectTransform>();
        scrolling.Horizontal = true;
        scrolling.Vertical = false;
        // The hidden cell hangs beside the scroll view and not inside "Content", so the row's
        // layout does not count it as a reward.
        rewards.Add(RewardCell(theme));

        KitUi.Button(right, "ButtonBack", theme, KitButtonStyle.Primary, "返回", 300, 96, 0, -375).AddComponent<ButtonPointer>();
        var ad = KitUi.Button(root, "_Button_Ad", theme, KitButtonStyle.Secondary, "看视频", 220, 84, -160, -420);
        ad.AddComponent<ButtonPointer>();
        var shareButton = KitUi.Button(root, "_Button_Share", theme, KitButtonStyle.Secondary, "分享", 220, 84, -420, -420);
        shareButton.AddComponent<ButtonPointer>();
        var badge = KitUi.Panel(shareButton, "Text_bg", theme, "badge", 130, 50, 80, 50, raycast: false);
        KitUi.Icon(badge, "_Image_icon", theme, "icon_gold", 36, -34, 0);
        Label(UiTree.Rect(badge, "_Text_number", 70, 44, 24, 0), theme.CaptionSize, theme.Gold, bold: true).Content = "0";

        // Keeps three backgrounds and three job emblems at hand as "Bg1" to "Bg3" and "Job1" to
        // "Job3". Their size of 10 has no effect on the screen, because the holder is switched
        // off.
        var sprites = UiTree.Rect(root, "Sprites", 10, 10);
        for (int j = 1; j <= 3; j++)
        {
            KitUi.Icon(sprites, "Bg" + j, theme, "artist_bg_" + j, 10);
            KitUi.Icon(sprites, "Job" + j, theme, "job_" + j, 10);
        }
        sprites.SetActive(false);
        root.AddComponent<DialogSettlementReward>();
        return root.Hidden();
    }

    /// <summary>
    /// Builds one artist's share of the rewards: picture, job emblem, level and experience bar. It
    /// comes back switched off, so a block nobody activates leaves its place empty.
    /// </summary>
    private static Node ArtistBlock(Theme theme, string name, float x)
    {
        var block = KitUi.Panel(null, name, theme, "cell", 370, 210, x, 0, raycast: false);
        var bg = KitUi.Panel(block, "ImageBG", theme, "artist_bg_1", 140, 140, -100, 15, raycast: false);
        KitUi.Icon(bg, "_Image_Artist_Icon", theme, "artist_head_1", 124);
        // Hangs the emblem over the picture's lower right corner: 52 wide at offset 52, it reaches
        // 78 from the centre, 8 past the edge of the 140-wide background.
        KitUi.Icon(bg, "_Image_log", theme, "job_1", 52, 52, -52);
        var lv = UiTree.Rect(block, "TextLV", 160, 44, 80, 55);
        Label(UiTree.Rect(lv, "Caption", 60, 44, -40, 0), theme.BodySize, theme.TextMuted).Content = "Lv.";
        Label(UiTree.Rect(lv, "_Text_Lv", 80, 44, 30, 0), theme.NumberSize, theme.Gold, bold: true);
        var bar = KitUi.Panel(block, "ImageExp", theme, "bar_track", 170, 24, 85, 5, raycast: false);
        Filled(bar, "_ImageExp", theme, "bar_cyan", 160, 14);
        var add = UiTree.Rect(block, "Text_Add", 170, 44, 85, -45);
        Label(UiTree.Rect(add, "Caption", 90, 44, -40, 0), theme.CaptionSize, theme.TextMuted).Content = "EXP +";
        Label(UiTree.Rect(add, "_Text_AddScore", 90, 44, 45, 0), theme.BodySize, theme.Success, bold: true);
        block.SetActive(false);
        return block;
    }

    /// <summary>
    /// Builds the reward cell with the third rarity frame and a gold icon as its starting look;
    /// ArtKit.RarityFrames must therefore have at least three entries.
    /// </summary>
    private static Node RewardCell(Theme theme)
    {
        var cell = KitUi.Panel(null, "_RewardItem", theme, ArtKit.RarityFrames[2], 130, 130, raycast: false);
        KitUi.Icon(cell, "_RewardIcon", theme, "icon_gold", 90, 0, 8);
        Label(UiTree.Rect(cell, "_Text_AddScore", 120, 40, 0, -44), theme.CaptionSize + 2, theme.Text, bold: true, UiAlignment.MiddleCenter);
        cell.AddComponent<SettlenmentRewardItem>();
        cell.SetActive(false);
        return cell;
    }

    /// <summary>An artist's picture for the skill banner: the artist under a spotlight in the artist's colour.</summary>
    public static Texture2D ArtistPicture(Theme theme, string name, int index)
    {
        // The remainder wraps the index, so more artists than colours reuse them from the start:
        // with 3 colours, index 4 takes entry 1. The index must not be negative, since the
        // remainder would be negative too and the lookup would throw.
        var (stage, hair) = ArtKit.ArtistColours[index % ArtKit.ArtistColours.Length];
        return ArtKit.Picture(name, 256, 320, (c, r) =>
        {
            // Three layers are painted in order, each over the last: this gradient, the light
            // beam, then the head. Changing the order would hide the head or the light.
            using var back = new SKPaint { IsAntialias = true, Shader = Vertical(r, Sk(Shade(Color.FromRgb(stage), 0.9f)), Sk(theme.Violet), Sk(theme.PanelDark)) };
            c.DrawRect(r, back);
            // The light is centred 30% of the way down and fades from half-clear white to nothing
            // at 0.7 of the width: on the 256 by 320 picture, 96 from the top with a radius of
            // about 179. Beyond that Clamp repeats the clear edge colour, so the background stays
            // as it was.
            using var beam = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(r.MidX, r.Top + r.Height * 0.3f), r.Width * 0.7f,
                    [new SKColor(255, 255, 255, 140), new SKColor(255, 255, 255, 0)], null, SKShaderTileMode.Clamp),
            };
            c.DrawRect(r, beam);
            // The head's box is square, because its height is worked out from the width: at 256
            // wide it is 240 by 240, running from 40 to 280 and leaving 40 free below.
            ArtKit.ArtistHead(c, new SKRect(r.Left + 8, r.Top + 40, r.Right - 8, r.Top + 40 + r.Width - 16), Color.FromRgb(stage), Color.FromRgb(hair), theme);
        });
    }
}
