/*
 * Builds the loading screen and the battle screen of the room dance as node trees and draws the
 * pictures for the dancer cards. Add packs both panels, the card mask and one material per artist,
 * under paths taken from the classes that load them. Each panel is assembled from private helpers
 * that either hang their part under the given root or return a loose node for the caller to add.
 * Repeated items, such as player rows and result cards, are built once per place or as a template
 * and start inactive. Nothing is kept between calls.
 */
using System.Numerics;
using Encore.Client.Battle;
using Encore.Content.Art;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Screens;

/// <summary>
/// The room dance's screens: the loading screen with its dancer cards ("uiPanel/lobbyloadbattlepanel", the card mask
/// "image/loading-bg-mask" and a card material per artist, "dollcard/&lt;bigAtlasName&gt;"), and the room battle screen
/// with its player column, progress bar, combo and results dialog ("uiPanel/lobbyroominbattlepanel"). Node names are
/// the contract <see cref="UILobbyBattleLoadingPanel"/> and <see cref="UIRhythmBattlePanel"/> look up.
/// </summary>
public static class RoomBattleTemplates
{
    /// <summary>
    /// The picture's nominal size, from which the rest of the card is measured: the panel is 364 by
    /// 640, and the picture itself is drawn 80 shorter, at 340 by 440.
    /// </summary>
    public const int CardWidth = 340, CardHeight = 520;
    /// <summary>
    /// Each name is at once the end of the material's path, the asset name in its bundle and the
    /// name of the material. Its position in the array also picks the card's colours, so reordering
    /// the list changes how the cards look.
    /// </summary>
    public static readonly string[] CardArtists = ["artist1_big", "artist2_big", "artist3_big"];

    public static void Add(BundlePacker packer, Theme theme)
    {
        Pack(packer, UIManager.PanelPath(E_UItype.LobbyLoadBattle), LoadingPanel(theme));
        Pack(packer, UIManager.PanelPath(E_UItype.LobbyRoomInBattle), BattlePanel(theme));
        packer.Bundle(UILobbyBattleLoadingPanel.CardMaskPath).Add("loading-bg-mask", CardMask(), UILobbyBattleLoadingPanel.CardMaskPath);
        for (int i = 0; i < CardArtists.Length; i++)
        {
            string path = UILobbyBattleLoadingPanel.CardMaterialFolder + CardArtists[i];
            var material = CardMaterial(theme, CardArtists[i], i);
            // Texture and material share a bundle and a name, and differ by type; only the
            // material is also given the full path. CardMaterial sets MainTexture on what it
            // returns, so the null-forgiving mark holds.
            packer.Bundle(path).Add(CardArtists[i], material.MainTexture!).Add(CardArtists[i], material, path);
        }
    }

    /// <summary>
    /// Only the bundle's name is put in lower case. The template keeps its own name and the path as
    /// written, so the two spellings can differ.
    /// </summary>
    private static void Pack(BundlePacker packer, string path, Node template) =>
        packer.Bundle(path.ToLowerInvariant()).Add(template.Name, template, path);

    // ---- the loading screen ----

    public static Node LoadingPanel(Theme theme)
    {
        // The root comes back hidden, so packing it does not put it on show.
        // "PlayerCardItemParent" is an empty strip for the dancers' cards, while the one card
        // built here sits beside it on the root as the pattern for them.
        var root = UiTree.Stretch(null, "LobbyLoadBattlePanel");
        root.Skin(theme, "background");
        var title = UiTree.Rect(root, "Title", 1200, 90, 0, 400);
        KitUi.Label(title, "Text_Title", "舞池即将开启", theme.TitleSize + 8, theme.Text, bold: true);
        var hint = UiTree.Rect(root, "Hint", 1200, 50, 0, 340);
        KitUi.Label(hint, "Text_Hint", "全员就位，准备起舞", theme.BodySize, theme.TextMuted);
        UiTree.Rect(root, "PlayerCardItemParent", 1920, CardHeight + 40, 0, -40);
        root.Add(Card(theme));
        root.AddComponent<UILobbyBattleLoadingPanel>();
        return root.Hidden();
    }

    /// <summary>
    /// Returns a card without a parent; LoadingPanel adds it to the root. From the top down it
    /// holds the picture, the name, and a progress bar with its number to the right.
    /// </summary>
    private static Node Card(Theme theme)
    {
        var card = KitUi.Panel(null, "PlayerCardItem", theme, "panel", CardWidth + 24, CardHeight + 120, raycast: false);
        var picture = UiTree.Rect(card, "Image_PlayerCard", CardWidth, CardHeight - 80, 0, 50);
        picture.Picture(Color.White, raycast: false);
        // The place is measured from the card's constants: -520 / 2 + 10 = -250, so the name spans
        // -278 to -222, below the picture's lower edge at 50 - 220 = -170.
        var name = UiTree.Rect(card, "Text_PlayerName", CardWidth, 56, 0, -CardHeight / 2f + 10);
        MoveLabelUp(name, theme.BodySize + 2, theme.Text, bold: true);
        // MoveLabelUp sets the text to the left, so the centring has to come after it.
        name.GetComponent<Text>()!.Alignment = UiAlignment.MiddleCenter;
        // The bar spans x = -155 to 95 and the number beside it 100 to 180, both inside the card's
        // half width of 182.
        var track = KitUi.Panel(card, "Slider", theme, "bar_track", CardWidth - 90, 22, -30, -CardHeight / 2f - 40, raycast: false);
        var fill = KitUi.Panel(track, "Image_Slider", theme, "bar_pink", CardWidth - 102, 12, raycast: false).GetComponent<Image>()!;
        // A filled image shows a share of its picture, from 0 to 1, without changing its size, so
        // progress is set by FillAmount and not by the width. It starts at 0, in step with the "0"
        // in the text beside it.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var percent = UiTree.Rect(card, "Text_Slider", 80, 40, CardWidth / 2f - 30, -CardHeight / 2f - 40);
        MoveLabelUp(percent, theme.CaptionSize + 2, theme.Gold, bold: true);
        percent.GetComponent<Text>()!.Content = "0";
        card.AddComponent<LobbyBattleLoadingPlayerCardItem>();
        return card;
    }

    /// <summary>The card mask: opaque inside a rounded frame, fading out at the foot so the name plate reads.</summary>
    public static Texture2D CardMask() => ArtKit.Picture("loading-bg-mask", 128, 192, (c, r) =>
    {
        // The gradient runs down the picture: fully opaque to 80 percent of its height, about row
        // 154 of 192, then fading to nothing at the foot. The last colour is still white and only
        // its alpha is 0, so the fade does not darken. The shape is drawn 2 inside the edge, which
        // leaves room for the smoothed outline.
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom),
                [SKColors.White, SKColors.White, new SKColor(255, 255, 255, 0)], [0f, 0.8f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawRoundRect(new SKRoundRect(SKRect.Inflate(r, -2, -2), 16), paint);
    });

    /// <summary>An artist's card: a stage-lit backdrop with the artist's portrait in a spotlight.</summary>
    public static Material CardMaterial(Theme theme, string name, int index)
    {
        // Even positions take the accent colour and odd ones cyan, so neighbouring artists differ:
        // 0 and 2 are alike, 1 is not.
        var top = index % 2 == 0 ? theme.Accent : theme.Cyan;
        var art = ArtKit.Picture(name, 256, 384, (c, r) =>
        {
            using var back = new SKPaint { IsAntialias = true, Shader = Vertical(r, Sk(Shade(top, 0.9f)), Sk(theme.Violet), Sk(theme.PanelDark)) };
            c.DrawRect(r, back);
            // The spotlight's centre is 35 percent down the card, about 134 of 384, and it fades
            // out over 0.7 * 256 = 179. The oval it fills reaches 40 past each side, so the card's
            // edges cut it off rather than its own outline.
            using var beam = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(r.MidX, r.Top + r.Height * 0.35f), r.Width * 0.7f,
                    [new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0)], null, SKShaderTileMode.Clamp),
            };
            c.DrawOval(new SKRect(r.Left - 40, r.Top, r.Right + 40, r.Bottom - 60), beam);
            // The dots look scattered but come from fixed arithmetic, so the card is the same on
            // each build. For i = 7: x = 259 % 230 + 12 = 41, y = 371 % 300 + 10 = 81, radius 3 +
            // 3 = 6, alpha 90 + 63 = 153. The last dot has alpha 207; from i = 19 on the sum would
            // pass 255 and the cast to byte would wrap, so more dots need another formula.
            for (int i = 0; i < 14; i++)
            {
                float x = r.Left + (i * 37 % 230) + 12, y = r.Top + (i * 53 % 300) + 10, s = 3 + i % 4;
                using var dot = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, (byte)(90 + i * 9)) };
                c.DrawCircle(x, y, s, dot);
            }
            // The artist's own portrait, as on the story's skill banner.
            var (stage, hair) = ArtKit.ArtistColours[index % ArtKit.ArtistColours.Length];
            // The colours wrap round by the remainder, so there may be more artists than colour
            // pairs. The portrait's box is square, 256 - 32 = 224 a side, and runs from y = 90 to
            // 314. It is drawn after the backdrop, the beam and the dots, so it covers them.
            ArtKit.ArtistHead(c, new SKRect(r.Left + 16, r.Top + 90, r.Right - 16, r.Top + 90 + r.Width - 32), Color.FromRgb(stage), Color.FromRgb(hair), theme);
            KitIcons.Draw(c, "sparkles", new SKRect(r.Right - 84, r.Top + 20, r.Right - 20, r.Top + 84), Sk(theme.Gold), 2.5f, Sk(theme.Gold, 0.9f));
        });
        return new Material { MainTexture = art, Name = name };
    }

    // ---- the room battle screen ----

    public static Node BattlePanel(Theme theme)
    {
        // The order of the parts is their order from back to front: the start mask, the note
        // field, the bars and combo, the results, and the back button last. Keep it when adding a
        // part, or a later one may cover an earlier one.
        var root = UiTree.Stretch(null, "LobbyRoomInBattlePanel");
        var mask = UiTree.Stretch(root, "_Start_MaskImage");
        // The Image is switched off while its node stays active, so it must be shown again through
        // Enabled; activating the node would change nothing.
        mask.Picture(new Color(0.04f, 0.02f, 0.1f, 0.55f), raycast: false).GetComponent<Image>()!.Enabled = false;
        // An empty full-screen layer for the notes. It is made before the bars, so they lie over
        // it.
        UiTree.Stretch(root, "NoteField");
        TopBar(root, theme);
        LeftColumn(root, theme);
        BottomBar(root, theme);
        Combo(root, theme);
        // The results lie under the back button: it is how a player leaves them.
        root.Add(Settlement(theme));
        // This group gets no SlidesOut, unlike the bars and the combo, so the back button stays in
        // place when they leave.
        var right = UiTree.Rect(root, "Right", 300, 120, 800, 460);
        KitUi.Button(right, "ButtonBack", theme, KitButtonStyle.Secondary, "离开", 200, 76).AddComponent<ButtonPointer>();
        root.AddComponent<UIRhythmBattlePanel>();
        return root.Hidden();
    }

    /// <summary>The dance's parts of the screen slide in when it begins and out for the results.</summary>
    private static void SlidesOut(Node node, Vector3 offset)
    {
        var tween = node.AddComponent<UITweenAnimation>();
        // The parts share one id, so they can be addressed together as a group. The offset is each
        // caller's choice and has to be long enough to clear the screen: the left column's right
        // edge goes from -730 + 210 = -520 to -1080, past the edge at -960 in a 1920 wide layout.
        tween.id = "1";
        tween.offset = offset;
        tween.duration = 0.4f;
    }

    private static void TopBar(Node root, Theme theme)
    {
        var top = KitUi.Panel(root, "Top", theme, "panel", 760, 120, 0, 470, raycast: false);
        SlidesOut(top, new Vector3(0, 240, 0));
        var music = UiTree.Rect(top, "Text_MusicName", 420, 56, -110, 22);
        MoveLabelUp(music, theme.BodySize + 6, theme.Text, bold: true);
        var mode = UiTree.Rect(top, "Text_GameMode", 200, 40, -220, -30);
        MoveLabelUp(mode, theme.CaptionSize, theme.Cyan);
        var level = UiTree.Rect(top, "Text_GameDifficulty", 140, 40, -40, -30);
        MoveLabelUp(level, theme.CaptionSize, theme.Gold);
        var stars = UiTree.Rect(top, "Star_Level", 150, 44, 80, -30);
        // The stars are 40 wide and 48 apart, at -48, 0 and 48, so the middle one sits on the
        // holder's centre.
        for (int i = 0; i < 3; i++) KitUi.Icon(stars, "Star" + i, theme, "battle_star", 40, -48 + i * 48, 0);
        (string Name, string Icon)[] toggles = [("Toggle_Scene", "icon_zap"), ("Toggle_Effect", "icon_sparkles"), ("Toggle_Camera", "icon_search")];
        for (int i = 0; i < toggles.Length; i++)
        {
            var t = KitUi.Panel(top, toggles[i].Name, theme, "cell", 64, 64, 220 + i * 76, 0);
            KitUi.Icon(t, "Icon", theme, toggles[i].Icon, 44);
            var toggle = t.AddComponent<Toggle>();
            // Each toggle starts on, and is set without notifying, so no change handler runs while
            // the template is being built.
            toggle.SetIsOnWithoutNotify(true);
        }
    }

    /// <summary>Puts a label's text on the node itself, for elements the screen reads as a text by their own path.</summary>
    private static void MoveLabelUp(Node node, int size, Color colour, bool bold = false)
    {
        // Adds the Text to the given node instead of a child, as KitUi.Label does with its own
        // node. The node must not be meant to hold another Text. It leaves the content unset and
        // the alignment at the left, so callers that want a starting text or centring set them
        // afterwards.
        var text = node.AddComponent<Text>();
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = UiAlignment.MiddleLeft;
        text.RaycastTarget = false;
        if (bold) KitUi.Bold(text);
    }

    /// <summary>
    /// Builds the watcher count and four fixed player rows. The rows are made here in full, not
    /// cloned from a template, and start inactive, so that empty places in a room don't show.
    /// </summary>
    private static void LeftColumn(Node root, Theme theme)
    {
        var left = UiTree.Rect(root, "Left", 420, 760, -730, 40);
        SlidesOut(left, new Vector3(-560, 0, 0));
        var watch = KitUi.Panel(left, "Image", theme, "badge", 200, 56, -90, 350, raycast: false);
        KitUi.Icon(watch, "Icon", theme, "icon_users", 36, -62, 0);
        var count = UiTree.Rect(watch, "Text_WatchCount", 110, 50, 22, 0);
        MoveLabelUp(count, theme.BodySize, theme.Text, bold: true);
        count.GetComponent<Text>()!.Content = "0";
        var parent = UiTree.Rect(left, "BattlePlayerItemParent", 400, 600, 0, -20);
        for (int i = 0; i < 4; i++)
        {
            // The rows stand at y = 230, 90, -50 and -190; with a height of 118 that leaves 22
            // between them. The first row alone gets the selected look, and this belongs to the
            // place, not to the player put into it.
            var item = KitUi.Panel(parent, "BattlePlayerItem" + i, theme, i == 0 ? "cell_selected" : "cell", 380, 118, 0, 230 - i * 140, raycast: false);
            var rank = KitUi.Panel(item, "RankBadge", theme, "badge", 64, 64, -140, 0, raycast: false);
            // The label is made on the badge, then moved up to the row itself, so it is found as a
            // direct child of the row. Passing false keeps its local values instead of its place
            // on screen, which is why its rect is set again in the loop after this one.
            KitUi.Label(rank, "Text_PlayetItemIndex", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), theme.NumberSize, theme.Gold, bold: true)
                .Node.SetParent(item, false);
            rank.Name = "RankBadge";
            var name = UiTree.Rect(item, "Text_PlayerName", 250, 44, 40, 22);
            MoveLabelUp(name, theme.BodySize, theme.Text, bold: true);
            var score = UiTree.Rect(item, "Text_PplayerScore", 250, 44, 40, -24);
            MoveLabelUp(score, theme.NumberSize, theme.Cyan, bold: true);
            item.AddComponent<RhythmPlayerItem>();
            item.SetActive(false);
        }
        // The rank numbers sit over their badges.
        foreach (var item in parent.Children)
            if (item.Find("Text_PlayetItemIndex") is { } index)
            {
                var rect = index.GetComponent<RectTransform>()!;
                // The anchors are joined to one point first, since only then is SizeDelta the real
                // size. The number gets the badge's own 64 by 64 box at x = -140, so the two stay
                // centred on each other; move the badge and this has to follow.
                rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
                rect.SizeDelta = new Vector2(64, 64);
                rect.AnchoredPosition = new Vector2(-140, 0);
            }
    }

    /// <summary>
    /// The song's progress bar with three stars along it. The fill and the star marks are both
    /// measured from the track's left end, at half of ProgressWidth to the left of the centre, so
    /// they share one scale.
    /// </summary>
    private static void BottomBar(Node root, Theme theme)
    {
        var bottom = UiTree.Rect(root, "Bottom", 1000, 100, 0, -490);
        SlidesOut(bottom, new Vector3(0, -200, 0));
        var track = KitUi.Panel(bottom, "Image", theme, "bar_track", UIRhythmBattlePanel.ProgressWidth + 16, 28, 0, 0, raycast: false);
        // The fill starts with a width of 0 and progress is shown by widening it. The pivot set on
        // the next line makes its position mean its left end; with a centred pivot it would grow
        // to both sides.
        var bar = KitUi.Panel(track, "Image_GameSlider", theme, "bar_pink", 0, UIRhythmBattlePanel.ProgressHeight, -UIRhythmBattlePanel.ProgressWidth / 2f, 0, raycast: false);
        bar.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        // Distances along the bar at which the stars stand. Half of ProgressWidth is taken off to
        // get a position from the centre, so a fill 100 wide ends just at the middle of the first
        // star. The numbers don't scale, so a new ProgressWidth needs new ones.
        int[] at = [100, 400, 708];
        for (int i = 0; i < 3; i++)
        {
            var tag = UiTree.Rect(bottom, "ImageTag" + i, 60, 60, at[i] - UIRhythmBattlePanel.ProgressWidth / 2f, 36);
            // Only the star picture is switched off; its holder stays active and keeps the place,
            // so lighting a star means activating this child.
            KitUi.Icon(tag, "Image_SliderTag", theme, "battle_star", 52).SetActive(false);
        }
    }

    /// <summary>
    /// The caption and the number are two nodes on the root, each with its own tween and both
    /// inactive at first. They have to be shown and hidden together by whoever drives them.
    /// </summary>
    private static void Combo(Node root, Theme theme)
    {
        var frame = KitUi.Panel(root, "Obj_Text_Combo", theme, "badge", 220, 60, 620, 160, raycast: false);
        SlidesOut(frame, new Vector3(480, 0, 0));
        KitUi.Label(frame, "Text", "COMBO", theme.BodySize, theme.Gold, bold: true);
        frame.SetActive(false);
        var combo = UiTree.Rect(root, "_Text_Combo", 300, 110, 620, 240);
        SlidesOut(combo, new Vector3(480, 0, 0));
        var text = combo.AddComponent<Text>();
        text.FontSize = 84;
        text.Color = theme.Text;
        text.Alignment = UiAlignment.MiddleCenter;
        text.RaycastTarget = false;
        KitUi.Bold(text);
        combo.SetActive(false);
    }

    private static Node Settlement(Theme theme)
    {
        var dialog = UiTree.Stretch(null, "SettlementDialog");
        // The dark layer takes raycasts, so clicks beside the cards and buttons stop here and
        // don't reach the battle screen below.
        dialog.Picture(new Color(0.05f, 0.03f, 0.12f, 0.78f), raycast: true);
        var title = UiTree.Rect(dialog, "Title", 900, 100, 0, 420);
        KitUi.Label(title, "Text_Title", "舞会结算", theme.TitleSize + 12, theme.Gold, bold: true);
        var cards = UiTree.Rect(dialog, "CardItemsParent", 1600, 620, -250, 20);
        // One card under the name of a template and four numbered ones, "Card0" to "Card3", all
        // from the same method and all inactive. They get no place of their own here, so they must
        // be laid out when they are filled.
        cards.Add(ResultCard(theme, "PlayerSettlementCardItem"));
        for (int i = 0; i < 4; i++) cards.Add(ResultCard(theme, "Card" + i));
        (string Name, string Label, KitButtonStyle Style)[] buttons =
            [("Button_InvitingHouse", "邀请好友", KitButtonStyle.Secondary), ("Button_GameAgain", "再来一局", KitButtonStyle.Primary), ("Button_Share", "分享", KitButtonStyle.Secondary)];
        // The buttons stand at x = -300, 0 and 300; with a width of 240 there are 60 between them.
        for (int i = 0; i < buttons.Length; i++)
            KitUi.Button(dialog, buttons[i].Name, theme, buttons[i].Style, buttons[i].Label, 240, 80, -300 + i * 300, -420).AddComponent<ButtonPointer>();
        dialog.AddComponent<RhythmSettlementDialog>();
        return dialog;
    }

    private static Node ResultCard(Theme theme, string name)
    {
        var card = KitUi.Window(null, name, theme, 300, 560);
        // A small store of the three rank pictures, held under their own names. The holder is
        // inactive, so they are not drawn and their size of 10 has no effect; they keep the
        // pictures within the card's reach for "Image_Rank", which starts with the first.
        var badges = UiTree.Rect(card, "RankImages", 10, 10);
        string[] badge = ["rank_1", "rank_2", "rank_3"];
        foreach (var b in badge) KitUi.Icon(badges, b, theme, b, 10);
        badges.SetActive(false);
        KitUi.Icon(card, "Image_Rank", theme, "rank_1", 96, -110, 250);
        var ring = KitUi.Panel(card, "Image_PlayerIconMask", theme, "avatar_ring", 150, 150, 0, 150, raycast: false);
        // The Mask clips the player's picture to the shape of the ring's own picture, so a square
        // portrait does not stick out of it.
        ring.AddComponent<Mask>();
        KitUi.Icon(ring, "Image_PlayerIcon", theme, "icon_user", 128);
        var player = UiTree.Rect(card, "Text_PlayerName", 260, 50, 0, 40);
        MoveLabelUp(player, theme.BodySize + 2, theme.Text, bold: true);
        player.GetComponent<Text>()!.Alignment = UiAlignment.MiddleCenter;
        // This node is only a holder; the Text is on its child, so the score's path has two steps,
        // "Text_Scroe/Text_PlayerScore". The spelling is part of the path.
        var score = UiTree.Rect(card, "Text_Scroe", 260, 70, 0, -20);
        var scoreText = UiTree.Rect(score, "Text_PlayerScore", 260, 70);
        MoveLabelUp(scoreText, theme.NumberSize + 12, theme.Cyan, bold: true);
        scoreText.GetComponent<Text>()!.Alignment = UiAlignment.MiddleCenter;
        var grade = KitUi.Panel(card, "Grade_star", theme, "badge", 110, 90, 0, -110, raycast: false);
        KitUi.Label(grade, "Text", "", 64, theme.Gold, bold: true);
        var hit = UiTree.Rect(card, "Text_TopHit", 260, 44, 0, -172);
        KitUi.Label(hit, "Caption", "最高连击", theme.CaptionSize, theme.TextMuted).Node.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-50, 0);
        // The value has the same name as its holder, so it is found at "Text_TopHit/Text_TopHit";
        // the outer node has no Text. The caption was moved 50 to the left to make room for it at
        // x = 20 to 120.
        var hits = UiTree.Rect(hit, "Text_TopHit", 100, 44, 70, 0);
        MoveLabelUp(hits, theme.BodySize, theme.Text, bold: true);
        KitUi.Button(card, "ButtonAddFriend", theme, KitButtonStyle.Primary, "加好友", 180, 56, 0, -230).AddComponent<ButtonPointer>();
        card.AddComponent<RhytmPlayerSettlementItem>();
        // Cards start inactive, so a place without a player stays empty until its card is filled
        // and switched on.
        card.SetActive(false);
        return card;
    }
}
