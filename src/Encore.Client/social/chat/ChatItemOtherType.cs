/*
 * Runs the result panels that a chat row shows in place of a bubble. ChatItem calls HideAll, then
 * Show, then one of the three result methods; HideAll has to come first because a result method
 * does not hide another one's panel. ShowLikeAndFlowerResult also stores the two players of the
 * line and asks through AskLiked whether the sender has been liked already. The answer, in
 * IsGiveLike, and both button handlers work from those stored players, so they refer to the like
 * or flower line shown last.
 */
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Message;
using Chat = protocol.ProtocolChat.SendCallback;

namespace Encore;

/// <summary>
/// A row's result panels for the lines the client makes itself: a dice face or a hand with the result text, an
/// action's text, and a like or flower notice with the buttons that answer the other player.
/// </summary>
public sealed class ChatItemOtherType : UIDialog
{
    private Node? Obj_GameResult, Obj_UITitle, Obj_UISendFlower;
    private Image? image_Result, image_ResultBg;
    private Text? gameText, titleText, likeText;
    private ButtonPointer? Btn_Like, Btn_SendFlower;
    private Node? Btn_Like_Obj, image_LikeResult;

    /// <summary>Dice faces, index = points − 1.</summary>
    public Sprite?[] DiceSprites { get; set; } = [];

    /// <summary>Hand-game pictures, index = hand type.</summary>
    public Sprite?[] HandSprites { get; set; } = [];

    /// <summary>
    /// Sender and receiver of the line itself, not of a gift that a button starts: an answer to
    /// someone else's line goes back to sendFlowerPlayerId.
    /// </summary>
    public long sendFlowerPlayerId { get; private set; }
    public long reciveFlowerPlayerId { get; private set; }
    public string sendPlayerName { get; private set; } = "";
    public string recivePlayerName { get; private set; } = "";

    /// <summary>Asks whether the player has liked someone already (197); the card screen answers with 198.</summary>
    public static Action<long> AskLiked { get; set; } = static id =>
        NetWorkManager.Instance?.SendMsg2(MessageID.C2SCardInfoAvatar, Google.Protobuf.MessageExtensions.ToByteArray(new C2SCardInfoAvatar { PlayerId = id }));

    protected override void InitUIComponent()
    {
        Obj_GameResult = Node.Find("GameResults");
        image_Result = Node.Find("GameResults/Bg/_Image_Results")?.GetComponent<Image>();
        image_ResultBg = Node.Find("GameResults/Bg/_Image_ResultsBG")?.GetComponent<Image>();
        gameText = Node.Find("GameResults/_Text")?.GetComponent<Text>();
        Obj_UITitle = Node.Find("_TitleChatItem");
        titleText = Node.Find("_TitleChatItem/_Text")?.GetComponent<Text>();
        Obj_UISendFlower = Node.Find("_LikeAndSendFlowerResults");
        image_LikeResult = Node.Find("_LikeAndSendFlowerResults/_Button_Like/Image_Already");
        Btn_SendFlower = Node.Find("_LikeAndSendFlowerResults/_Button_SendFlower")?.GetComponent<ButtonPointer>();
        Btn_Like = Node.Find("_LikeAndSendFlowerResults/_Button_Like/Image_No")?.GetComponent<ButtonPointer>();
        // Parent of both the already-liked mark and the button that gives a like, so hiding it
        // removes the two together.
        Btn_Like_Obj = Node.Find("_LikeAndSendFlowerResults/_Button_Like");
        likeText = Node.Find("_LikeAndSendFlowerResults/Bg/_Text")?.GetComponent<Text>();
    }

    protected override void RegisterUIEvent()
    {
        if (Btn_Like is not null) Btn_Like.OnButtonPointerClick += OnClickLikeBtn;
        if (Btn_SendFlower is not null) Btn_SendFlower.OnButtonPointerClick += OnClickFlowerBtn;
    }

    protected override void UnRegisterUIEvent()
    {
        if (Btn_Like is not null) Btn_Like.OnButtonPointerClick -= OnClickLikeBtn;
        if (Btn_SendFlower is not null) Btn_SendFlower.OnButtonPointerClick -= OnClickFlowerBtn;
    }

    /// <summary>
    /// Turns off the direct children, which hold the panels, but not this node, which ChatItem
    /// switches separately.
    /// </summary>
    public void HideAll()
    {
        foreach (var child in Node.Children) child.SetActive(false);
    }

    public override void Show()
    {
        base.Show();
        // Needed because ChatItem deactivates this node for each line before it picks a panel.
        Node.SetActive(true);
    }

    /// <summary>A dice or hand-game line; a face or hand outside the pictures shows the text without a picture.</summary>
    public void ShowGameResult(ResultType type, int value, string content)
    {
        Obj_GameResult?.SetActive(true);
        image_ResultBg?.Node.SetActive(type == ResultType.Dice);
        Sprite? picture = null;
        if (type == ResultType.Dice)
        {
            Log.Info("筛子结果:" + value);
            // Points start at 1 and the array at 0, so 4 takes index 3. A value of 0, -1 or more
            // than the number of faces leaves the picture null.
            if (value >= 1 && value <= DiceSprites.Length) picture = DiceSprites[value - 1];
        }
        else
        {
            Log.Info("猜拳结果:" + value);
            // Hand types start at 0 and are used as the index directly, unlike dice points.
            if (value >= 0 && value < HandSprites.Length) picture = HandSprites[value];
        }
        if (image_Result is not null)
        {
            // The image's node is hidden when there is no picture, which also clears away the
            // picture of an earlier line.
            image_Result.Node.SetActive(picture is not null);
            image_Result.Sprite = picture;
        }
        if (gameText is not null) gameText.Content = content;
    }

    public void ShowActionResult(ResultType type, string content)
    {
        // Shares the panel with the game results, so both images are turned off in case a dice or
        // hand line left them on.
        Obj_GameResult?.SetActive(true);
        image_ResultBg?.Node.SetActive(false);
        image_Result?.Node.SetActive(false);
        if (gameText is not null) gameText.Content = content;
    }

    public void ShowLikeAndFlowerResult(ResultType type, string content, long sender, long receiver, string senderName, string receiverName)
    {
        // Stored before AskLiked is called, because IsGiveLike compares the answer with this id.
        sendFlowerPlayerId = sender;
        reciveFlowerPlayerId = receiver;
        sendPlayerName = senderName ?? "";
        recivePlayerName = receiverName ?? "";
        Obj_UISendFlower?.SetActive(true);
        // Starts unmarked until an answer arrives, so a reused row does not carry over the mark of
        // another line.
        image_LikeResult?.SetActive(false);
        Btn_Like_Obj?.SetActive(type == ResultType.GiveALike);
        Btn_SendFlower?.Node.SetActive(type == ResultType.SendFlowers);
        if (likeText is not null) likeText.Content = content;
        long self = Player.Instance.PlayerInfo.PlayerId;
        // Another player's line asks about its sender, for flowers as well as likes. The player's
        // own like has nobody to answer, so its button is hidden; an own flower line keeps its
        // button.
        if (sender != self) AskLiked(sender);
        else if (type == ResultType.GiveALike) Btn_Like_Obj?.SetActive(false);
    }

    /// <summary>The answer to <see cref="AskLiked"/>: the already-liked mark follows it for the line's sender.</summary>
    public void IsGiveLike(long playerId, bool liked)
    {
        // An answer can arrive after the row has moved on to another line, so one for a different
        // player is ignored.
        if (playerId == sendFlowerPlayerId) image_LikeResult?.SetActive(liked);
    }

    private void OnClickLikeBtn(Engine.Ui.Events.PointerEventData _)
    {
        Log.Info("点击了点赞按钮");
        // The mark is turned on at once, without waiting for an answer from the server.
        image_LikeResult?.SetActive(true);
        Log.Info($"sendFlowerPlayerId:{sendFlowerPlayerId}|reciveFlowerPlayerId:{reciveFlowerPlayerId}|recivePlayerName:{recivePlayerName}");
        if (reciveFlowerPlayerId == 0) return;
        var self = Player.Instance.PlayerInfo;
        NetWorkManager.Instance?.SendMsg(MessageID.C2SGoods,
            Google.Protobuf.MessageExtensions.ToByteArray(new C2SGoods { FromPlayerID = self.PlayerId, ToPlayerID = sendFlowerPlayerId, Context = self.PlayerName + "*" + sendPlayerName }));
    }

    private void OnClickFlowerBtn(Engine.Ui.Events.PointerEventData _)
    {
        Log.Info("点击了送花按钮");
        long self = Player.Instance.PlayerInfo.PlayerId;
        // Picks whichever of the two is not the player. If the player is 7, a line from 9 to 7 and
        // a line from 7 to 9 both lead to 9.
        bool toSender = sendFlowerPlayerId != self;
        Chat.ShowSendFlower(toSender ? sendFlowerPlayerId : reciveFlowerPlayerId, toSender ? sendPlayerName : recivePlayerName);
        Log.Info($"sendFlowerPlayerId:{sendFlowerPlayerId}|sendPlayerName:{sendPlayerName}|reciveFlowerPlayerId:{reciveFlowerPlayerId}|recivePlayerName:{recivePlayerName}");
    }
}
