/*
 * Builds the hidden template for one chat message, which ChatPanelTemplate places beside its
 * message column. Build lays out the same parts twice through Side, mirrored by a sign, then adds
 * the result panels through OtherType and hands the sprites to the ChatItem and ChatItemOtherType
 * components. Coordinates are worked out from the row's centre; the local function At then
 * re-anchors the parts of a side to that side's edge. The sides, the result panels and the row
 * itself are stored switched off, so a fresh copy shows nothing until a message is put in.
 */
using System.Numerics;
using Encore.Content.Art;
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Fonts;
using Encore.Engine.Ui.Layout;

namespace Encore.Content.Screens;

/// <summary>
/// One message row "ChatItem": the two sides "Left" (others) and "Right" (the player), each with the head "Icon"
/// ("mask/Icon_sprite"), "TagAndName" ("Image_Tag/Text_Tag", "PlayerName"), the bubble "Bg" ("Content",
/// "Expression/ExpressionIcon") and the title card "Title"; and "OtherType", the result panels of dice, the hand game,
/// actions, likes and flowers.
/// </summary>
public static class ChatItemTemplate
{
    /// <summary>
    /// SideMargin is the gap between the row's edge and the head; BubbleCap is only passed on to
    /// ChatItem and does not size anything here.
    /// </summary>
    public const float SideMargin = 30, HeadSize = 110, BubbleCap = 1100;

    /// <summary>
    /// Pass the width of the column that will hold the rows, since the positions on both sides are
    /// derived from it. The height is ChatPanelTemplate.RowHeight, given to the rectangle and to
    /// the layout element alike, so both must change together.
    /// </summary>
    public static Node Build(Node parent, Theme theme, float width)
    {
        var row = UiTree.Rect(parent, "ChatItem", width, ChatPanelTemplate.RowHeight);
        row.AddComponent<LayoutElement>().PreferredHeight = ChatPanelTemplate.RowHeight;
        Side(row, "Left", theme, width, -1);
        Side(row, "Right", theme, width, 1);
        OtherType(row, theme);
        var item = row.AddComponent<ChatItem>();
        item.BubbleCap = new Vector2(BubbleCap, 0);
        item.BubbleMargin = new Vector2(44, 0);
        // Index 0 is the plain bubble and index s is SkinBubble(s), because the range starts at 1.
        // The array is therefore one longer than SkinColours, and the plain bubble must stay first
        // or the skins shift by one.
        item.SkinSprites = [theme.Kit.Sprite(ArtKit.BubblePlain), .. Enumerable.Range(1, ArtKit.SkinColours.Length).Select(s => theme.Kit.Sprite(ArtKit.SkinBubble(s)))];
        item.SelfBubble = theme.Kit.Sprite(ArtKit.BubbleSelf);
        return row.Hidden();
    }

    /// <summary>A side: <paramref name="dir"/> −1 lays it out from the left edge, 1 from the right.</summary>
    private static void Side(Node row, string name, Theme theme, float width, int dir)
    {
        var side = UiTree.Stretch(row, name);
        // Centre of the head, measured from the row's centre. For a width of 1715 this is 857.5 −
        // 30 − 55 = 772.5, negative on the left side.
        float edge = dir * (width / 2 - SideMargin - HeadSize / 2);
        // Use it once on a direct child of the side that was placed from the centre; a second call
        // would subtract the half width again.
        Node At(Node node)
        {
            // Measured from the side's own edge of the row, so a narrower row keeps its parts at its edges.
            var r = node.GetComponent<RectTransform>()!;
            var p = r.AnchoredPosition;
            r.AnchorMin = r.AnchorMax = new Vector2(dir < 0 ? 0 : 1, 0.5f);
            // Turns a centre-based x into one based on the edge. With width 1715 the left head
            // goes from −772.5 to 85 and the right head from 772.5 to −85, so nothing moves at the
            // design width.
            r.AnchoredPosition = new Vector2(p.X - dir * width / 2, p.Y);
            return node;
        }
        var icon = At(KitUi.Panel(side, "Icon", theme, "avatar_ring", HeadSize, HeadSize, edge, 20));
        icon.AddComponent<ButtonPointer>();
        // Twenty smaller than the ring, which leaves a rim of 10 around the masked portrait.
        var mask = UiTree.Rect(icon, "mask", HeadSize - 20, HeadSize - 20);
        mask.AddComponent<Mask>();
        mask.Skin(theme, "cell", raycast: false);
        KitUi.Icon(mask, "Icon_sprite", theme, "icon_user", HeadSize - 20).GetComponent<Image>()!.PreserveAspect = true;

        // The line where name, bubble and title card begin: 20 past the head's inner edge. On the
        // left at width 1715 that is −772.5 + 75 = −697.5.
        float inner = edge - dir * (HeadSize / 2 + 20);
        // The box is 700 wide, so moving its centre by 350 towards the middle of the row puts its
        // outer edge exactly on the inner line.
        var tagAndName = At(UiTree.Rect(side, "TagAndName", 700, 44, inner - dir * 350, 58));
        const float tagWidth = 80;
        var tag = KitUi.Panel(tagAndName, "Image_Tag", theme, ArtKit.ChatTag, tagWidth, 38, dir < 0 ? -350 + tagWidth / 2 : 350 - tagWidth / 2, 0, raycast: false);
        // TagWord goes through Line, which switches rich text off; the tag switches it back on, so
        // markup in its word is applied.
        ChatPanelTemplate.TagWord(tag, "Text_Tag", theme, tagWidth, 38, theme.CaptionSize).RichText = true;
        // Starts 12 past the tag. On the left the tag ends at −270, so the name's centre is −350 +
        // 80 + 12 + 300 = 42 and its left edge −258; the right side mirrors this and aligns the
        // text the other way.
        var playerName = ChatPanelTemplate.Line(tagAndName, "PlayerName", theme, 600, 44, dir < 0 ? -350 + tagWidth + 12 + 300 : 350 - tagWidth - 12 - 300, 0, theme.CaptionSize, theme.TextMuted,
            align: dir < 0 ? UiAlignment.MiddleLeft : UiAlignment.MiddleRight);

        var bubble = UiTree.Rect(side, "Bg", 300, 84, 0, -10);
        var brt = bubble.GetComponent<RectTransform>()!;
        brt.AnchorMin = brt.AnchorMax = new Vector2(0.5f, 0.5f);
        // The pivot is the top corner nearest the head, so when the bubble is resized it grows
        // down and away from the head while that corner stays put.
        brt.Pivot = new Vector2(dir < 0 ? 0 : 1, 1);
        brt.AnchoredPosition = new Vector2(inner, 30);
        // Has to follow the anchors and position set above, because At reads them. The pivot
        // corner ends up 160 from the row's edge at width 1715.
        At(bubble);
        bubble.Skin(theme, ArtKit.BubblePlain, raycast: false);
        var content = UiTree.Rect(bubble, "Content", 260, 40, 0, 0);
        var crt = content.GetComponent<RectTransform>()!;
        crt.AnchorMin = crt.AnchorMax = crt.Pivot = new Vector2(0.5f, 0.5f);
        var text = content.AddComponent<Text>();
        text.FontSize = theme.BodySize;
        text.Color = Color.FromRgb(0x666666);
        text.Alignment = UiAlignment.MiddleLeft;
        text.RaycastTarget = false;
        // Message text is shown literally, so tags that a player types are not applied as markup.
        text.RichText = false;
        var expression = UiTree.Rect(bubble, "Expression", 220, 220, 0, 0);
        var icon2 = UiTree.Rect(expression, "ExpressionIcon", 160, 160);
        icon2.AddComponent<Image>().RaycastTarget = false;
        expression.Hidden();

        // The card starts on the same inner line as the bubble and covers the same height, so it
        // is an alternative to the bubble and stays hidden by default.
        var title = At(KitUi.Panel(side, "Title", theme, "cell_selected", 420, 96, inner - dir * 210, -20));
        title.AddComponent<ButtonPointer>();
        ChatPanelTemplate.Line(title, "Content", theme, 300, 60, 30, 0, theme.BodySize, theme.Gold, bold: true, align: UiAlignment.MiddleCenter);
        KitUi.Icon(title, "Image_Title_Cn", theme, "icon_crown", 56, -170, 0);
        // Shares its place with the crown icon, so only one of the two may be on at a time; the
        // crown is the default.
        KitUi.Icon(title, "Image_Title_En", theme, "icon_trophy", 56, -170, 0).Hidden();
        title.Hidden();
        side.Hidden();
    }

    /// <summary>
    /// Three alternative panels are stacked in the centre of the row, each hidden, under a holder
    /// that is hidden too. Showing a result takes both: the holder and one panel.
    /// </summary>
    private static void OtherType(Node row, Theme theme)
    {
        var other = UiTree.Stretch(row, "OtherType");
        var game = KitUi.Panel(other, "GameResults", theme, "tip", 900, 120, 0, 0, raycast: false);
        var bg = UiTree.Rect(game, "Bg", 112, 112, -380, 0);
        KitUi.Icon(bg, "_Image_ResultsBG", theme, "glow", 112);
        var result = UiTree.Rect(bg, "_Image_Results", 96, 96);
        result.AddComponent<Image>().RaycastTarget = false;
        ChatPanelTemplate.Line(game, "_Text", theme, 700, 80, 60, 0, theme.BodySize, theme.Text, align: UiAlignment.MiddleCenter);
        game.Hidden();

        var titled = KitUi.Panel(other, "_TitleChatItem", theme, "tip", 900, 120, 0, 0, raycast: false);
        var titleBg = UiTree.Rect(titled, "Bg", 112, 112, -380, 0);
        KitUi.Icon(titleBg, "_Button_TiTle", theme, "icon_crown", 80, raycast: true).AddComponent<ButtonPointer>();
        ChatPanelTemplate.Line(titled, "_Text", theme, 700, 80, 60, 0, theme.BodySize, theme.Gold, align: UiAlignment.MiddleCenter);
        titled.Hidden();

        var like = KitUi.Panel(other, "_LikeAndSendFlowerResults", theme, "tip", 1000, 120, 0, 0, raycast: false);
        // Spans −480 to 280 inside the 1000 wide panel, which leaves the right end free for the
        // buttons centred at 400.
        var likeBg = UiTree.Rect(like, "Bg", 760, 100, -100, 0);
        KitUi.Icon(likeBg, "Image", theme, "icon_heart", 56, -330, 0);
        ChatPanelTemplate.Line(likeBg, "_Text", theme, 640, 80, 30, 0, theme.BodySize, theme.Text, align: UiAlignment.MiddleCenter);
        var likeButton = UiTree.Rect(like, "_Button_Like", 150, 84, 400, 0);
        KitUi.Button(likeButton, "Image_No", theme, KitButtonStyle.Primary, "回赞", 150, 84).AddComponent<ButtonPointer>();
        // Lies exactly over "Image_No" and is stored hidden, so the row starts in the state where
        // the like can still be returned.
        KitUi.Button(likeButton, "Image_Already", theme, KitButtonStyle.Disabled, "已赞", 150, 84).Hidden();
        KitUi.Button(like, "_Button_SendFlower", theme, KitButtonStyle.Secondary, "送花", 150, 84, 400, 0).AddComponent<ButtonPointer>();
        like.Hidden();

        var others = other.AddComponent<ChatItemOtherType>();
        // Zero-based: dice_1 is at index 0 and dice_6 at index 5, so a thrown value n is found at
        // n − 1.
        others.DiceSprites = Enumerable.Range(1, 6).Select(n => theme.Kit.Sprite("dice_" + n)).ToArray();
        // The order is punch, scissors, bag, which differs from the scissors, punch, bag order of
        // the toggles in CasualGamesTemplate. Do not carry an index from one to the other.
        others.HandSprites = [theme.Kit.Sprite("hand_punch"), theme.Kit.Sprite("hand_scissors"), theme.Kit.Sprite("hand_bag")];
        other.Hidden();
    }
}
