/*
 * Finds the menu's nodes by path, then fills and opens the menu for one player in ShowFunList. A
 * click goes through Bind, which runs the entry's action and then hides the menu. The actions hand
 * Chat.UseDropFunc a ChatFunc value and no player id, so the player they act on has to be known to
 * the chat state already. The like cover is set apart from the rest, when IsGiveLike is called
 * with the answer to AskLiked.
 */
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Message;
using Chat = protocol.ProtocolChat.SendCallback;

namespace Encore;

/// <summary>
/// The player menu over a chat line's head or a conversation row: the player's head, sex, name and two lines, and
/// view card, private chat, add friend, like, send flowers and blacklist; entries that cannot apply are covered.
/// Every entry closes the menu.
/// </summary>
public sealed class UIChatFuncList : UIDialog
{
    public sealed class ContentFunUI
    {
        public ButtonPointer? Btn_CancelBtn, Btn_Info, Btn_Private, Btn_AddFriend, Btn_Like, Btn_SendFlower, Btn_Ban;
        public Node? ChatContentFunc, CantNot_Private, CantNot_AddFriend, CantNot_Like, CantNot_Ban;
        public Image? Image_Sex, Image_Head;
        public Text? Text_PlayerName, Text_DanceName, Text_SeverName;
    }

    public readonly ContentFunUI M_ContentUI = new();
    private UIChatPanel? chatPanel;

    /// <summary>Asks whether the player has liked someone already (197); the card screen answers with 198 through <see cref="IsGiveLike"/>.</summary>
    public static Action<long> AskLiked { get; set; } = static id => ChatItemOtherType.AskLiked(id);

    protected override void InitUIComponent()
    {
        const string p = "ChatContentFun/SelectList/";
        var m = M_ContentUI;
        m.ChatContentFunc = Node.Find("ChatContentFun");
        // The cancel button sits on the menu's root node, the same node that Bind hides.
        m.Btn_CancelBtn = m.ChatContentFunc?.GetComponent<ButtonPointer>();
        m.Image_Sex = Node.Find(p + "_Image_Sex")?.GetComponent<Image>();
        m.Image_Head = Node.Find(p + "_Image_Head/mask/Head")?.GetComponent<Image>();
        m.Text_PlayerName = Node.Find(p + "_Text_PlayerName")?.GetComponent<Text>();
        // The space inside this node name is part of the path and has to match the layout.
        m.Text_DanceName = Node.Find(p + "_Text _DanceName")?.GetComponent<Text>();
        m.Text_SeverName = Node.Find(p + "_Text_SeverName")?.GetComponent<Text>();
        m.Btn_Info = Node.Find(p + "ButtonList/_Button_Info")?.GetComponent<ButtonPointer>();
        m.Btn_Private = Node.Find(p + "ButtonList/_Button_Private/PrivateChat")?.GetComponent<ButtonPointer>();
        m.Btn_AddFriend = Node.Find(p + "ButtonList/_Button_AddFriend/AddFriend")?.GetComponent<ButtonPointer>();
        m.Btn_Like = Node.Find(p + "ButtonList/_Button_Like/Like")?.GetComponent<ButtonPointer>();
        m.Btn_SendFlower = Node.Find(p + "ButtonList/_Button_SendFlower")?.GetComponent<ButtonPointer>();
        m.Btn_Ban = Node.Find(p + "ButtonList/_Button_Ban/Ban")?.GetComponent<ButtonPointer>();
        m.CantNot_Private = Node.Find(p + "ButtonList/_Button_Private/CanNotPrivateChat");
        m.CantNot_AddFriend = Node.Find(p + "ButtonList/_Button_AddFriend/CanNotAddFriend");
        m.CantNot_Like = Node.Find(p + "ButtonList/_Button_Like/CanNotLike");
        m.CantNot_Ban = Node.Find(p + "ButtonList/_Button_Ban/CanNotBan");
        // Looked up on this dialog's own node; without a panel there, the private chat entry still
        // runs but no toggle is lit.
        chatPanel = Node.GetComponent<UIChatPanel>();
    }

    protected override void RegisterUIEvent()
    {
        var m = M_ContentUI;
        Bind(m.Btn_Info, () => Chat.UseDropFunc(ChatFunc.CheckInfo));
        Bind(m.Btn_AddFriend, () => Chat.UseDropFunc(ChatFunc.AddFriend));
        Bind(m.Btn_Private, () =>
        {
            Chat.UseDropFunc(ChatFunc.PrivateChat);
            // The channel is read after UseDropFunc has run, so a channel switch made by that call
            // is the one whose toggle lights up.
            chatPanel?.SetToggleIsOn(Chat.GetChatChannel());
        });
        Bind(m.Btn_Ban, () => Chat.UseDropFunc(ChatFunc.Ban));
        Bind(m.Btn_Like, () => Chat.UseDropFunc(ChatFunc.Like));
        Bind(m.Btn_SendFlower, () => Chat.UseDropFunc(ChatFunc.SendFlower));
        // The action is empty because the hiding that Bind adds is all that cancelling needs.
        Bind(m.Btn_CancelBtn, static () => { });
    }

    /// <summary>
    /// The action runs before the menu is hidden, so an exception in it leaves the menu open. The
    /// handler is a lambda that is not kept, so it cannot be detached later, and binding a button
    /// twice would run its action twice per click.
    /// </summary>
    private void Bind(ButtonPointer? button, Action act)
    {
        if (button is null) return;
        button.OnButtonPointerClick += _ =>
        {
            act();
            M_ContentUI.ChatContentFunc?.SetActive(false);
        };
    }

    protected override void UnRegisterUIEvent() { }

    public bool IsOpen => M_ContentUI.ChatContentFunc is { ActiveSelf: true };

    /// <summary>Opens the menu for a player; names and lines are shown as written (rich text off).</summary>
    public void ShowFunList(ChatTypeFunc type, long id, string name, PlayerSex sex, string danceName, string headPhoto, string severName)
    {
        var m = M_ContentUI;
        // Id 0 stands for no player: an open menu is closed, and nothing is asked or filled in.
        if (id == 0)
        {
            m.ChatContentFunc?.SetActive(false);
            return;
        }
        // The result is not awaited here; the like cover keeps its state until IsGiveLike is
        // called.
        AskLiked(id);
        if (m.Text_PlayerName is not null) m.Text_PlayerName.Content = name;
        if (m.Text_DanceName is not null) m.Text_DanceName.Content = danceName;
        if (m.Text_SeverName is not null) m.Text_SeverName.Content = severName;
        // Every value other than Girl gets the male icon.
        SetPlayerSex(sex == PlayerSex.Girl ? "icon-female-information" : "icon-male-information");
        // The private entry is covered according to where the menu was opened, the friend and
        // blacklist entries according to who the player is.
        m.CantNot_Private?.SetActive(type == ChatTypeFunc.Private);
        m.CantNot_AddFriend?.SetActive(ChatFriends.IsContainFriend(id));
        m.CantNot_Ban?.SetActive(ChatFriends.IsContainBanFriend(id));
        Chat.SetChatHead(headPhoto, m.Image_Head, id, sex);
        m.ChatContentFunc?.SetActive(true);
        m.ChatContentFunc?.SetAsLastSibling();
    }

    public void SetPlayerSex(string icon)
    {
        // The load is started and not awaited, so the menu can be visible before the icon changes.
        if (M_ContentUI.Image_Sex is { } image) _ = PublicTools.LoadSpriteByName(image, "Information0", icon, true);
    }

    /// <summary>The like cover follows every answer about whether the player liked someone.</summary>
    public void IsGiveLike(bool liked) => M_ContentUI.CantNot_Like?.SetActive(liked);
}
