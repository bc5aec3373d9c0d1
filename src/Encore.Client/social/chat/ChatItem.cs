/*
 * Turns a chat line into one visible row of the message list. Yan_ShowChatItemInfo clears the row,
 * sizes it by the open channel and the line's show type, and copies the sender's details into
 * properties; it then passes the line to SetContent, which picks a side, fills it and sizes its
 * bubble, or to a ChatItemOtherType panel. The click handlers later read the copied properties, so
 * they act on the line shown last. InitUIComponent has to run before a line is shown, because it
 * looks up the child nodes; a part it does not find stays null and is skipped.
 */
using Encore.Engine;
using Encore.Client.assets.delivery;
using System.Numerics;
using Encore.Config;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;
using Message;
using Chat = protocol.ProtocolChat.SendCallback;

namespace Encore;

/// <summary>
/// One row of the message list, filled from scratch for any line: the player's own lines on the right, everyone
/// else's on the left, with head, name, channel tag and a bubble (text in the skin's colours on the loudspeaker
/// channel), an emoji, a title card, or a result panel for the lines the client makes itself. Names and texts from
/// players are shown as written: these texts have rich text off.
/// </summary>
public sealed class ChatItem : UIDialog
{
    public const float TextRowHeight = 170, EmojiRowHeight = 310;
    /// <summary>
    /// FillSide sets this same grey from its own literal 0x666666, so the two have to change
    /// together.
    /// </summary>
    public const string PlainTextColour = "#666666";

    /// <summary>
    /// The parts of one half of the row. Left and Right have the same child layout, so FillSide and
    /// SetBgSize can work on either; a field is null when its node or component is not in the
    /// layout.
    /// </summary>
    public sealed class Side
    {
        public Node? side, title, bubble, expression;
        public ButtonPointer? iconBtn, showTitle;
        public Image? icon, bgImage, expressionIcon, tagColor;
        public Text? playerName, content, tagText, titleContent;
        public RectTransform? bg, contentRect;
        public Node? titleImageCn, titleImageEn;
    }

    /// <summary>
    /// Its fields are null until InitUIComponent replaces it, so code that runs earlier finds
    /// nothing to fill rather than a null Side.
    /// </summary>
    public Side Left { get; private set; } = new();

    public Side Right { get; private set; } = new();
    private ChatItemOtherType? OtherTypeObj;
    private LayoutElement? element;

    /// <summary>Bubble sprites by skin id; 0 is the plain bubble.</summary>
    public Sprite?[] SkinSprites { get; set; } = [];

    /// <summary>The bubble of the player's own lines off the loudspeaker channel.</summary>
    public Sprite? SelfBubble { get; set; }

    /// <summary>The widest a text bubble's content grows before it wraps (x) and the margin added around it.</summary>
    public Vector2 BubbleCap { get; set; } = new(1100, 0);

    public Vector2 BubbleMargin { get; set; } = new(44, 0);

    /// <summary>
    /// The sender's id, name, sex and photo are copied from the shown line for OnClickIcon. A null
    /// line leaves the earlier values in place, but both sides are then hidden.
    /// </summary>
    public long chatId { get; private set; }
    public string chatName { get; private set; } = "";
    public PlayerSex chatSex { get; private set; }
    public string chatHeadPhoto { get; private set; } = "";
    public ResultType contentType { get; private set; }
    public ChatMessageInfo? cur_MsgInfo { get; private set; }
    /// <summary>
    /// Stays -1 until SetContent runs, then holds the line's skin on the loudspeaker channel and 0
    /// on the others.
    /// </summary>
    public int skinid { get; private set; } = -1;
    public int titleID { get; private set; } = -1;
    /// <summary>
    /// Set only for a loudspeaker line whose skin is not 0 and is found in the item data; FillSide
    /// takes the text colour from it.
    /// </summary>
    public ItemloudSpeaker.Data? skinData { get; private set; }

    /// <summary>The chat window's player menu.</summary>
    public UIChatFuncList? chatFunList { get; set; }

    protected override void InitUIComponent()
    {
        Left = new Side();
        Right = new Side();
        Find(Left, "Left");
        Find(Right, "Right");
        OtherTypeObj = Node.Find("OtherType")?.GetComponent<ChatItemOtherType>();
        OtherTypeObj?.EnsureCreated();
        element = Node.GetComponent<LayoutElement>();
    }

    /// <summary>
    /// The paths start at the row's own node, for example "Left/TagAndName/PlayerName". A node
    /// renamed in the layout raises no error here: its field stays null and that part is no longer
    /// filled.
    /// </summary>
    private void Find(Side s, string root)
    {
        s.side = Node.Find(root);
        s.iconBtn = Node.Find(root + "/Icon")?.GetComponent<ButtonPointer>();
        s.icon = Node.Find(root + "/Icon/mask/Icon_sprite")?.GetComponent<Image>();
        s.playerName = Node.Find(root + "/TagAndName/PlayerName")?.GetComponent<Text>();
        s.bubble = Node.Find(root + "/Bg");
        s.bg = s.bubble?.GetComponent<RectTransform>();
        s.bgImage = s.bubble?.GetComponent<Image>();
        s.content = Node.Find(root + "/Bg/Content")?.GetComponent<Text>();
        s.contentRect = s.content?.Node.GetComponent<RectTransform>();
        s.expression = Node.Find(root + "/Bg/Expression");
        s.expressionIcon = Node.Find(root + "/Bg/Expression/ExpressionIcon")?.GetComponent<Image>();
        s.tagColor = Node.Find(root + "/TagAndName/Image_Tag")?.GetComponent<Image>();
        s.tagText = Node.Find(root + "/TagAndName/Image_Tag/Text_Tag")?.GetComponent<Text>();
        s.title = Node.Find(root + "/Title");
        s.showTitle = s.title?.GetComponent<ButtonPointer>();
        s.titleContent = Node.Find(root + "/Title/Content")?.GetComponent<Text>();
        s.titleImageCn = Node.Find(root + "/Title/Image_Title_Cn");
        s.titleImageEn = Node.Find(root + "/Title/Image_Title_En");
    }

    protected override void RegisterUIEvent()
    {
        // Only the left head gets a handler, so the player's own head, shown on the right, opens
        // no menu.
        if (Left.iconBtn is { } icon) icon.OnButtonPointerClick += OnClickIcon;
        if (Left.showTitle is { } lt) lt.OnButtonPointerClick += OnClickTitleBtn;
        if (Right.showTitle is { } rt) rt.OnButtonPointerClick += OnClickTitleBtn;
    }

    /// <summary>
    /// Mirrors RegisterUIEvent handler for handler; a subscription added there needs its removal
    /// here, or the handler stays attached.
    /// </summary>
    protected override void UnRegisterUIEvent()
    {
        if (Left.iconBtn is { } icon) icon.OnButtonPointerClick -= OnClickIcon;
        if (Left.showTitle is { } lt) lt.OnButtonPointerClick -= OnClickTitleBtn;
        if (Right.showTitle is { } rt) rt.OnButtonPointerClick -= OnClickTitleBtn;
    }

    /// <summary>
    /// The channel open in the window, read again at each use. It can differ from the shown line's
    /// ChannelId, so SetPrivatePlayerName looks at both.
    /// </summary>
    private static ChatMainChannel channel => Chat.GetChatChannel();

    /// <summary>Shows line <paramref name="i"/> of the current channel.</summary>
    public void Yan_ShowChatItemInfo(int i)
    {
        var lines = Chat.GetChatRecord(channel);
        // A missing record or an index outside it becomes a null line, which leaves the row blank
        // instead of throwing.
        Yan_ShowChatItemInfo(lines is not null && i >= 0 && i < lines.Count ? lines[i] : null);
    }

    public void Yan_ShowChatItemInfo(ChatMessageInfo? line)
    {
        // Clearing comes before the null check, so a reused row does not keep its last line when
        // it is given none.
        SetChildObjActivate();
        float width = channel == ChatMainChannel.Private ? 1150 : 1715;
        if (element is not null) element.PreferredWidth = width;
        if (Node.GetComponent<RectTransform>() is { } row) row.SizeDelta = new Vector2(width, row.SizeDelta.Y);
        cur_MsgInfo = line;
        if (line is null) return;
        chatId = line.SendPlayerId;
        chatName = line.SendPlayerName;
        chatSex = line.Sex;
        chatHeadPhoto = line.HeadPhoto;
        // The cast does not check the number: a show type that matches no case below leaves both
        // sides and the result panels hidden.
        contentType = (ResultType)line.ShowType;
        float height = line.ShowType == (int)ResultType.IsExpression ? EmojiRowHeight : TextRowHeight;
        if (element is not null) element.PreferredHeight = height;
        if (Node.GetComponent<RectTransform>() is { } rt) rt.SizeDelta = new Vector2(rt.SizeDelta.X, height);
        // Off by default for each line; the result cases turn it on again through Show.
        OtherTypeObj?.Node.SetActive(false);
        switch (contentType)
        {
            case ResultType.IsText:
            case ResultType.IsExpression:
                SetContent();
                break;
            case ResultType.Title:
                // A value of "12" gives 12, while an absent or non-decimal value gives -1. It is
                // set before SetContent so that a tap on the card finds the id of this line.
                titleID = line.TryValue(out int id) ? id : -1;
                SetContent();
                break;
            case ResultType.Dice:
            case ResultType.FingerGame:
                OtherTypeObj?.Show();
                // The fallback -1 lies outside both picture ranges in ShowGameResult, so a line
                // without a readable value shows its text alone.
                OtherTypeObj?.ShowGameResult(contentType, line.TryValue(out int v) ? v : -1, line.Content);
                break;
            case ResultType.GiveALike:
            case ResultType.SendFlowers:
                OtherTypeObj?.Show();
                OtherTypeObj?.ShowLikeAndFlowerResult(contentType, line.Content, line.SendPlayerId, line.ReceivePlayerId, line.SendPlayerName, line.ReceivePlayerName);
                break;
            case ResultType.SingleAction:
            case ResultType.DoubleAction:
                OtherTypeObj?.Show();
                OtherTypeObj?.ShowActionResult(ResultType.None, line.Content);
                break;
        }
    }

    /// <summary>
    /// Hides both sides and the result panels, since the code that follows only turns on what the
    /// new line needs. The title and bubble nodes are left as they are, because FillSide sets both
    /// whenever it shows a side.
    /// </summary>
    private void SetChildObjActivate()
    {
        foreach (var s in new[] { Left, Right })
        {
            s.side?.SetActive(false);
            if (s.content is not null) s.content.Content = "";
            s.expression?.SetActive(false);
            s.content?.Node.SetActive(false);
        }
        OtherTypeObj?.HideAll();
    }

    private void SetContent()
    {
        // Not null here: the only caller has already returned for a null line.
        var line = cur_MsgInfo!;
        // Reset first, so that the skin of an earlier line cannot colour this one. It also stays
        // null when the item data is not available, and the text then keeps the plain grey.
        skinData = null;
        if (line.ChannelId == ChatMainChannel.Trumpet)
        {
            skinid = line.SkinId;
            if (skinid != 0) skinData = ItemDataManager.InstanceOrNull?.ItemloudSpeakerData?.GetSkin(skinid);
        }
        else skinid = 0;
        var side = line.SendPlayerId == Chat.selfId ? Right : Left;
        // The order matters: SetBgSize measures the text that FillSide has just set, and
        // SetPrivatePlayerName replaces the plain sender name that FillSide wrote.
        FillSide(side, side == Right);
        SetBgSize(side, line.ShowType == (int)ResultType.IsText);
        SetPrivatePlayerName(side, line.ChannelId, line.SendPlayerName, line.ReceivePlayerName);
    }

    /// <summary>
    /// Shows either the title card or the bubble and always switches the other off, because a
    /// reused row may still have it on. The head, name and channel tag are filled in both cases,
    /// and the side is made visible last.
    /// </summary>
    private void FillSide(Side s, bool own)
    {
        var line = cur_MsgInfo!;
        if (line.ShowType == (int)ResultType.Title)
        {
            s.title?.SetActive(true);
            s.bubble?.SetActive(false);
            if (s.titleContent is not null) s.titleContent.Content = line.Content;
            bool chinese = Game.Language == LocalizationString.Chinese;
            s.titleImageCn?.SetActive(chinese);
            s.titleImageEn?.SetActive(!chinese);
        }
        else
        {
            s.title?.SetActive(false);
            s.bubble?.SetActive(true);
            bool emoji = line.ShowType == (int)ResultType.IsExpression;
            s.expression?.SetActive(emoji);
            s.content?.Node.SetActive(!emoji);
            // An emoji stands without a bubble behind it; only the image is disabled, as the
            // emoji's node is a child of the bubble and has to stay active.
            if (s.bgImage is not null) s.bgImage.Enabled = !emoji;
            // The grey is set before any skin colour, so a row last used for a skinned line
            // returns to it when the new line has no skin or an unreadable colour.
            if (s.content is not null) s.content.Color = Color.FromRgb(0x666666);
            if (!emoji)
            {
                if (skinid != 0 && skinData is not null && s.content is not null && TryColour(skinData.color, out var colour)) s.content.Color = colour;
                if (s.content is not null) s.content.Content = line.Content;
                if (s.bgImage is not null) s.bgImage.Sprite = BubbleFor(own);
            }
            else if (s.expressionIcon is not null)
            {
                // For an emoji the content is the key into expressionDir. An unknown key gives a
                // null sprite, and the image is then disabled.
                s.expressionIcon.Sprite = Chat.expressionDir.GetValueOrDefault(line.Content);
                s.expressionIcon.Enabled = s.expressionIcon.Sprite is not null;
            }
        }
        Chat.SetChatHead(line.HeadPhoto, s.icon, line.SendPlayerId, line.Sex);
        if (s.playerName is not null) s.playerName.Content = line.SendPlayerName;
        s.tagColor?.Node.SetActive(line.ChannelId != ChatMainChannel.System);
        SetTagColorAndTagText(line.ChannelId, s.tagColor, s.tagText);
        s.side?.SetActive(true);
    }

    /// <summary>The skin's bubble on the loudspeaker channel (a skin the sprites lack gets the plain one), else the plain or own bubble.</summary>
    private Sprite? BubbleFor(bool own)
    {
        // The skin is tried before the own bubble, so the player's own loudspeaker line also shows
        // its skin. With three sprites, skin 2 takes index 2, while skin 5 falls through to the
        // own bubble for an own line and to index 0 for others.
        if (skinid > 0 && skinid < SkinSprites.Length) return SkinSprites[skinid];
        if (own && SelfBubble is not null) return SelfBubble;
        return SkinSprites.Length > 0 ? SkinSprites[0] : null;
    }

    /// <summary>
    /// Accepts only "#" and six hex digits: "#FF8000" gives 0xFF8000. Null, the short form "#F80"
    /// and a form with alpha digits return false with the default colour, and the caller keeps the
    /// colour it had.
    /// </summary>
    public static bool TryColour(string? html, out Color colour)
    {
        colour = default;
        if (html is not { Length: 7 } || html[0] != '#' || !uint.TryParse(html.AsSpan(1), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out uint rgb))
            return false;
        colour = Color.FromRgb(rgb);
        return true;
    }

    public static void SetTagColorAndTagText(ChatMainChannel lineChannel, Image? image, Text? text)
    {
        // A channel without a tag leaves the text and colour untouched; FillSide hides the tag's
        // node for system lines itself.
        if (ChatText.Tag(lineChannel, withSystem: false) is not { } tag) return;
        if (text is not null) text.Content = MiniGameDownLocalString.GetLocalString(tag.Text);
        if (image is not null) image.Color = new Color(tag.R / 255f, tag.G / 255f, tag.B / 255f, 1);
    }

    private void SetPrivatePlayerName(Side s, ChatMainChannel lineChannel, string sender, string receiver)
    {
        Log.Info("SendPlayerName:" + sender + "-----RecevierPlayerName:" + receiver);
        // Both names are needed only when a private line appears while another channel is open: a
        // line from A to B then reads as A, the localized word for "to", and B. In the private
        // channel the sender alone is enough.
        string name = channel == ChatMainChannel.Private || lineChannel != ChatMainChannel.Private
            ? sender
            : sender + " " + LocalizationString.GetLocalizationString("对") + " " + receiver;
        if (Left.playerName is not null) Left.playerName.Content = name;
        if (Right.playerName is not null) Right.playerName.Content = name;
    }

    /// <summary>A text bubble keeps its content's width up to the cap, then wraps at the cap; the bubble is the content plus its margins.</summary>
    private void SetBgSize(Side s, bool isText)
    {
        if (s.bg is null) return;
        float cap = BubbleCap.X;
        Vector2 size;
        if (isText && s.content is not null && s.contentRect is not null)
        {
            // Overflow is set first so that the preferred width is that of the unwrapped text,
            // even if an earlier line left the text wrapping.
            s.content.HorizontalOverflow = Engine.Ui.Fonts.HorizontalWrap.Overflow;
            float preferred = s.content.PreferredWidth;
            if (preferred >= cap)
            {
                s.content.HorizontalOverflow = Engine.Ui.Fonts.HorizontalWrap.Wrap;
                // The width has to be in place before the height is read, because the height of
                // wrapped text depends on it. With the default cap, a text 1500 wide becomes 1100
                // wide and as tall as its wrapped lines.
                s.contentRect.SizeDelta = new Vector2(cap, 0);
                s.contentRect.SizeDelta = new Vector2(cap, s.content.PreferredHeight);
            }
            else s.contentRect.SizeDelta = new Vector2(preferred, s.content.PreferredHeight);
            size = s.contentRect.SizeDelta;
        }
        else size = s.expression?.GetComponent<RectTransform>()?.SizeDelta ?? Vector2.Zero;
        // With the default margin, content of 400 by 40 gives a bubble of 444 by 73.
        s.bg.SizeDelta = new Vector2(size.X + BubbleMargin.X, size.Y + 28 + 5);
    }

    private void OnClickIcon(Engine.Ui.Events.PointerEventData _)
    {
        // The test is on the open channel, not the line's, so a private line seen in another
        // channel still opens the menu.
        if (channel is ChatMainChannel.Private or ChatMainChannel.System) return;
        Chat.OpenFuncList(chatId, chatName);
        (chatFunList ?? FuncList())?.ShowFunList(ChatTypeFunc.Normal, chatId, chatName, chatSex, "", chatHeadPhoto, "");
    }

    private UIChatFuncList? FuncList()
    {
        // Searches upwards from the row's parent and keeps the first menu found in chatFunList, so
        // later clicks skip the walk. With none found, the click shows no menu.
        for (var n = Node.Parent; n is not null; n = n.Parent)
            if (n.GetComponent<UIChatFuncList>() is { } list) return chatFunList = list;
        return null;
    }

    private void OnClickTitleBtn(Engine.Ui.Events.PointerEventData _)
    {
        Log.Info("点击了称号按钮");
        Log.Info(" chat titleID==" + titleID);
        Chat.ShowChatTitle(titleID);
    }
}
