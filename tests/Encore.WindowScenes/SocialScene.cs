/*
 * Plays one side of a two-player script against a server that is already running, with the other
 * side played by a second process. Run parses the options, starts the client under its role's
 * account, queues that role's steps on a Road and plays them. The two processes share nothing but
 * the server: a side learns of the other's progress from the friend, application, vitality, chat
 * and mail data that reaches its own client, and in one place from a plain long wait. The two
 * lists of steps therefore interlock, and a step moved or reworded on one side can leave the other
 * waiting until the frame limit.
 */
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Raylib;
using Encore.Testing;
using Friends = protocol.ProtoclFriend.SendCallback;
using ChatStore = protocol.ProtocolChat.SendCallback;
using protocol;

namespace Encore.WindowScenes;

/// <summary>
/// One of two players meeting in their own windows on one game server (<c>--server HOST:PORT</c>), each a fresh
/// account made on the way in ("社交甲" for <c>--role a</c>, "社交乙" for <c>--role b</c>; the character is named after it).
/// Run both at once: each side waits for what the other does to reach it. A searches for B by name and applies; B
/// sees the application and agrees; A sends vitality, B collects it; A writes privately from the friend menu and B
/// answers from its chat's private list; A opens B's card, likes it and sends a flower; both press the rankings
/// (locked for a new account); A gives B a star card from the shop, which B claims from its mailbox and deletes; then
/// A deletes B, refuses B's new application and blacklists B, and B's third application is refused. Every step's
/// screen is saved as "a_*.png" or "b_*.png" at 1280×720; the last line is "social shown".
/// </summary>
public static class SocialScene
{
    /// <summary>
    /// The node paths are built up from Root and end in a slash, so a child's path is appended
    /// directly.
    /// </summary>
    private const string Root = "Game/CanvasManager/PanelRoot/";
    private const string Home = Root + "HomePanel(Clone)/";
    private const string Panel = Root + "FriendPanel(Clone)/";
    private const string Chat = Root + "ChatPanel(Clone)/";
    private const string Card = Root + "InformationPanel(Clone)/";
    private const string Rank = Root + "RankingPanel(Clone)/";
    private const string ShopRoot = Root + "ShopPanel(Clone)/", Picker = ShopRoot + "_GivingAsk_SelectFriend/";
    private const string MailRoot = Root + "MailPanel(Clone)/";
    /// <summary>
    /// These serve as login accounts and as the character names the other side searches for, so
    /// both processes must agree on them.
    /// </summary>
    public const string AccountA = "社交甲", AccountB = "社交乙";

    /// <summary>
    /// Returns 0 when the whole list of steps was played and 1 when the frame limit came first; a
    /// missing server option throws before a window is opened.
    /// </summary>
    public static int Run(string outputFolder, string[] options)
    {
        string serverArg = Option(options, "--server") ?? throw new ArgumentException("--server HOST:PORT");
        // Anything but "b" plays A, a missing role included.
        bool a = Option(options, "--role") != "b";
        // Splits at the last colon, so a host that itself holds colons stays whole. For
        // "host:7000" the colon is at 4, which gives "host" and 7000; text without a colon makes
        // the slice below throw.
        int colon = serverArg.LastIndexOf(':');
        var server = (serverArg[..colon], int.Parse(serverArg[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(outputFolder);
        // A folder of its own for this process, so the two clients running at once do not share
        // saved data.
        var dataDir = Directory.CreateTempSubdirectory("encore-social").FullName;
        var input = new ScriptedInput();
        var raylib = new RaylibBackend(a ? "Encore social A" : "Encore social B", 1280, 720);
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false, IsEditor = true });
        runtime.AdoptThread();
        var contentDir = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        ClientHost.Start(runtime, new ClientOptions { BundleFolder = contentDir, Server = server, DevelopmentAccount = a ? AccountA : AccountB, LoginNotice = false });
        var road = new Road(runtime, input, raylib, outputFolder);
        // The prefix keeps the two roles' pictures apart when both write to the same output
        // folder.
        string p = a ? "a_" : "b_";
        string other = a ? AccountB : AccountA;

        // Finds a player's visible row by name inside one section of the friend screen. The
        // section matters because the list, the search and the applications each show rows of the
        // same component. Gives null when the section or the row is missing, so conditions test it
        // before actions use it with "!".
        Node? Row(string under, string name) => road.Find(Panel + under)?.GetComponentsInChildren<FriendItem>()
            .FirstOrDefault(r => r.Node.ActiveInHierarchy && r.friendBase.Name == name)?.Node;
        // False also while no friend list has arrived, so the steps that wait for a deletion rely
        // on the friendship having been seen earlier.
        bool IsFriend() => Friends.m_FriendListDic?.Values.Any(f => f.FriendBaseInfo.Name == other) == true;
        void Shot(string name) => road.Shot(p + name + ".png");
        // Counters for the two conditions that press something themselves while they wait; they
        // live outside the lambdas to keep their value from one check to the next.
        int tries = 0, looking = 0;

        road.Then("home", () => road.Opened(E_UItype.Home) && road.Free(Home + "BottomMenu/BaseMenu/_Button_Friend") && road.Wait(90), () => Shot("home"));
        // One role's steps are queued. The lambdas run later, during road.Run, so they read the
        // lists and nodes as they are at that moment.
        if (a)
        {
            road.Then("the friend button", () => road.Wait(10), () => road.Click(Home + "BottomMenu/BaseMenu/_Button_Friend"));
            road.Then("the empty friend list", () => road.Opened(E_UItype.Friend) && road.Wait(60), () => Shot("friends_empty"));
            road.Then("the query tab", () => road.Free(Panel + "Right/SubTag/_Button_Query"), () => road.Click(Panel + "Right/SubTag/_Button_Query"));
            road.Then("the recommendations", () => road.Wait(60), () => Shot("query"));
            road.Then("the search field", () => road.Free(Panel + "_FriendQueryContent/SearchFriend/TextField/_InputField"),
                () => road.Click(Panel + "_FriendQueryContent/SearchFriend/TextField/_InputField"));
            road.Then("typing the name", () => road.Wait(5), () => road.Type(AccountB));
            road.Then("searching", () => road.Wait(5), () => road.Click(Panel + "_FriendQueryContent/SearchFriend/_Button_Search"));
            // B may not have made its character yet: the search is pressed again until B is found.
            road.Then("B found", () =>
            {
                // The 30 of waiting starts once B's row is there. Until then each check adds one
                // to tries, and the button is pressed at 180, 360, 540 and so on, which leaves an
                // answer time to arrive between presses.
                if (Row("_FriendQueryContent", AccountB) is not null) return road.Wait(30);
                if (++tries % 180 == 0) road.Click(Panel + "_FriendQueryContent/SearchFriend/_Button_Search");
                return false;
            }, () => Shot("search"));
            // No condition is needed, since the step before ended with B's row on the screen.
            road.Then("the apply button", () => true, () => road.Click(Row("_FriendQueryContent", AccountB)!.Find("_Button_Apply")!));
            road.Then("the application's answer", () => road.Wait(20), () => Shot("applied"));
            // A stops here until B has pressed its accept button and the new friend has reached
            // this client's list.
            road.Then("B agreed", () => IsFriend() && road.Wait(30), () => Shot("told_agreed"));
            road.Then("the list tab", () => road.Free(Panel + "Right/SubTag/_Button_FriendList"), () => road.Click(Panel + "Right/SubTag/_Button_FriendList"));
            road.Then("the list with B", () => Row("_FriendListContent", AccountB) is not null && road.Wait(60), () => Shot("friends"));
            road.Then("the vitality button", () => true, () => road.Click(Row("_FriendListContent", AccountB)!.Find("_Button_SendGift/_Image")!));
            road.Then("the vitality sent", () => road.Wait(40), () => Shot("vit_sent"));
            road.Then("the menu", () => road.Free(Panel + "_FriendListContent/FriendOperateMenu/_MenuBtn"), () => road.Click(Panel + "_FriendListContent/FriendOperateMenu/_MenuBtn"));
            road.Then("the menu open", () => road.Wait(20), () => { Shot("menu"); road.Click(Panel + "_FriendListContent/FriendOperateMenu/_MenuItems/_Button_PrivateChat"); });
            road.Then("the private chat", () => road.Opened(E_UItype.Chat) && road.Free(Chat + "Left/Chat_Input") && road.Wait(40), () => { Shot("chat_open"); road.Click(Chat + "Left/Chat_Input"); });
            // B waits for a part of this sentence, "一起跳舞", so the two texts must be changed
            // together.
            road.Then("typing", () => road.Wait(5), () => road.Type("你好，一起跳舞吧"));
            road.Then("sending", () => road.Wait(5), () => road.Click(Chat + "Left/Chat_Send_Btn"));
            road.Then("the own line", () => road.Wait(40), () => Shot("chat_sent"));
            // Matches the start of what B types, "好呀，八点见". A's own line does not contain it, so A
            // cannot take its own message for the answer.
            road.Then("B's answer", () => ChatHas("好呀") && road.Wait(40), () => Shot("chat_answer"));
            road.Then("the chat closed", () => true, () => road.Click(Chat + "Top/Top_Back_Btn"));
            // Coming back from the chat, the menu may still be open, so OpenMenu is used here
            // instead of a plain click.
            road.Then("the friend list again", () => road.Free(Panel + "_FriendListContent/FriendOperateMenu/_MenuBtn") && road.Wait(40),
                () => { Shot("back_from_chat"); OpenMenu(); });
            road.Then("the card asked for", () => road.Wait(20), () => road.Click(Panel + "_FriendListContent/FriendOperateMenu/_MenuItems/_Button_ShowDetail"));
            // The like and flower pictures are looked up inside the card when the step acts, after
            // the screen has been open for a while.
            road.Then("B's card", () => road.Opened(E_UItype.Information) && road.Wait(90), () => { Shot("card"); road.Click(OnCard("Image_IconLike")!); });
            road.Then("the like", () => road.Wait(40), () => { Shot("card_liked"); road.Click(OnCard("Image_IconFlower")!); });
            road.Then("the flowers", () => road.Wait(40), () =>
            {
                Shot("card_flower");
                // The purchase is pressed if the flower dialog is showing; otherwise the step
                // passes without a click and the picture shows what was there instead.
                if (UISendFlowerPanel.Instance is { IsShow: true } flowers) road.Click(flowers.Node.Find("SendFlower/_Button_Buy")!);
            });
            road.Then("the flowers sent", () => road.Wait(40), () =>
            {
                Shot("card_flower_sent");
                // Closes the dialog if it is still showing after the purchase; if it has already
                // gone, there is nothing to press.
                if (UISendFlowerPanel.Instance is { IsShow: true } flowers) road.Click(flowers.Node.Find("SendFlower/_Button_Close")!);
            });
            road.Then("the card closed", () => road.Free(Card + "_Button_Back"), () => road.Click(Card + "_Button_Back"));
            road.Then("the list after the card", () => road.Free(Panel + "Top/_Top_Back_Btn") && road.Wait(30), () => { Shot("back_from_card"); road.Click(Panel + "Top/_Top_Back_Btn"); });
            // Queues the ranking steps at this point of A's list; B's list does the same after its
            // chat.
            Rankings();
            // A star card from the shop, given to B: it reaches B's mailbox.
            road.Then("the shop", () => road.Free(Home + "MainMenu/_Button_Mall") && road.Wait(20), () => road.Click(Home + "MainMenu/_Button_Mall"));
            // The hot page must be built before its cells can be searched. The property pattern
            // also covers a shop that does not exist yet, which simply counts as not ready.
            road.Then("the star card", () => Shop() is { Showing.IsCompleted: true } shop && shop.Hot?.Building.IsCompleted == true && StarCard() is not null && road.Wait(40),
                () => { Shot("shop"); road.Click(StarCard()!); });
            road.Then("buy", () => road.Free(ShopRoot + "_LeftMenu/_Button_Buy") && road.Wait(10), () => road.Click(ShopRoot + "_LeftMenu/_Button_Buy"));
            road.Then("the cart", () => road.Free(ShopRoot + "_Shopping_Cart/MainUI/_Button_Giving") && road.Wait(20), () => { Shot("shop_cart"); road.Click(ShopRoot + "_Shopping_Cart/MainUI/_Button_Giving"); });
            // The friend's row is named by player id, and the server gives that id at run time, so
            // the path is put together from the friend list both in the check and in the click.
            road.Then("the friends to give to", () => FriendId() is { } id && road.Free(Picker + "_RightFriend/_ScrollView_Friends/Viewport/_Content/" + id + "/_Button_Giving") && road.Wait(20),
                () => { Shot("shop_give_friends"); road.Click(Picker + "_RightFriend/_ScrollView_Friends/Viewport/_Content/" + FriendId() + "/_Button_Giving"); });
            road.Then("the words", () => road.Free(Picker + "_RightWords/_Button_Giving") && road.Wait(20), () => { Shot("shop_give_words"); road.Click(Picker + "_RightWords/_Button_Giving"); });
            // Giving is confirmed in a message box outside the shop panel, hence the path from
            // Root.
            road.Then("the price asked", () => road.Free(Root + "MessageBoxPanel(Clone)/Button_OK") && road.Wait(20), () => { Shot("shop_give_question"); road.Click(Root + "MessageBoxPanel(Clone)/Button_OK"); });
            road.Then("given", () => road.Wait(30), () => Shot("shop_given"));
            road.Then("the cart closed", () => road.Free(ShopRoot + "_Shopping_Cart/MainUI/_Button_Close"), () => road.Click(ShopRoot + "_Shopping_Cart/MainUI/_Button_Close"));
            road.Then("the shop closed", () => road.Free(ShopRoot + "_TopMenu/_Button_Close") && road.Wait(20), () => road.Click(ShopRoot + "_TopMenu/_Button_Close"));
            road.Then("the friend button again", () => road.Free(Home + "BottomMenu/BaseMenu/_Button_Friend") && road.Wait(30), () => road.Click(Home + "BottomMenu/BaseMenu/_Button_Friend"));
            road.Then("the menu again", () => road.Free(Panel + "_FriendListContent/FriendOperateMenu/_MenuBtn") && road.Wait(40), OpenMenu);
            // Deleting asks nothing: the friend goes at once.
            road.Then("delete", () => road.Wait(20), () => road.Click(Panel + "_FriendListContent/FriendOperateMenu/_MenuItems/_Button_Delete"));
            // B's side waits for this same change before it applies again, so the deletion is what
            // sets off the second half of B's script.
            road.Then("deleted", () => !IsFriend() && road.Wait(40), () => Shot("deleted"));
            // B applies again: A refuses it; then B is blacklisted from the search's row menu.
            road.Then("B's second application", () => Friends.m_ApplyListDic?.Values.Any(f => f.Name == AccountB) == true && road.Wait(30),
                () => road.Click(Panel + "Right/SubTag/_Button_Apply"));
            road.Then("the application row", () => Row("_FriendApplyContent", AccountB) is not null && road.Wait(30), () => { Shot("apply_again"); road.Click(Row("_FriendApplyContent", AccountB)!.Find("_Button_Refuse")!); });
            road.Then("refused", () => road.Wait(40), () => { Shot("refused"); road.Click(Panel + "Right/SubTag/_Button_Query"); });
            // No name is typed here: the search goes with whatever the field holds, and the next
            // step passes once B's row is shown.
            road.Then("the search again", () => road.Free(Panel + "_FriendQueryContent/SearchFriend/_Button_Search") && road.Wait(20), () => road.Click(Panel + "_FriendQueryContent/SearchFriend/_Button_Search"));
            // The row itself is clicked, not its apply button, which brings up the menu holding
            // the blacklist entry.
            road.Then("B's row", () => Row("_FriendQueryContent", AccountB) is not null && road.Wait(30), () => road.Click(Row("_FriendQueryContent", AccountB)!));
            road.Then("the row menu", () => road.Wait(20), () => { Shot("row_menu"); road.Click(Panel + "_InfoSelect/_Content/selectInfo/_PullIntoBlackList"); });
            road.Then("blacklisted", () => road.Wait(40), () => { Shot("blacklisted"); road.Click(Panel + "Right/SubTag/_Button_BlackList"); });
            road.Then("the blacklist", () => road.Wait(40), () => Shot("blacklist"));
        }
        else
        {
            // B's script begins with A's first application, which also proves that A found B's
            // character through the search.
            road.Then("A's application", () => Friends.m_ApplyListDic?.Values.Any(f => f.Name == AccountA) == true && road.Wait(40), () => Shot("home_applied"));
            road.Then("the friend button", () => road.Free(Home + "BottomMenu/BaseMenu/_Button_Friend"), () => road.Click(Home + "BottomMenu/BaseMenu/_Button_Friend"));
            road.Then("the friend screen", () => road.Opened(E_UItype.Friend) && road.Free(Panel + "Right/SubTag/_Button_Apply") && road.Wait(40),
                () => { Shot("friends_dot"); road.Click(Panel + "Right/SubTag/_Button_Apply"); });
            road.Then("the applications", () => Row("_FriendApplyContent", AccountA) is not null && road.Wait(40), () => Shot("apply"));
            road.Then("agree", () => true, () => road.Click(Row("_FriendApplyContent", AccountA)!.Find("_Button_Accept")!));
            road.Then("agreed", () => IsFriend() && road.Wait(40), () => Shot("agreed"));
            road.Then("the list tab", () => road.Free(Panel + "Right/SubTag/_Button_FriendList"), () => road.Click(Panel + "Right/SubTag/_Button_FriendList"));
            road.Then("the list with A", () => Row("_FriendListContent", AccountA) is not null && road.Wait(40), () => Shot("friends"));
            // Waits for A's gift of vitality to be in the list; the collect button is pressed
            // after that, so there is something to collect.
            road.Then("A's vitality", () => Friends.m_VitListList.Count > 0 && road.Wait(40), () => { Shot("vit_came"); road.Click(Panel + "_FriendListContent/_Button_GetVit"); });
            road.Then("the gifts", () => road.Wait(40), () => { Shot("gifts"); road.Click(Panel + "_GetVitPanel/BottomUI/_Button_GetAll"); });
            road.Then("collected", () => road.Wait(40), () => { Shot("collected"); road.Click(Panel + "_GetVitPanel/_CloseBtn"); });
            road.Then("back home", () => road.Free(Panel + "Top/_Top_Back_Btn") && road.Wait(10), () => road.Click(Panel + "Top/_Top_Back_Btn"));
            // Needs both the home screen and A's message, because the message may arrive while B
            // is still on the friend screen.
            road.Then("A's line", () => road.Opened(E_UItype.Home) && ChatHas("一起跳舞") && road.Wait(40), () => { Shot("home_line"); road.Click(Home + "ChatArea/ChatFunctionArea/Image_AllMsg_Obj"); });
            road.Then("the chat", () => road.Opened(E_UItype.Chat) && road.Wait(40), () => { Shot("chat"); road.Click(Chat + "Left/Left_Btn_List/_Toggle_Private"); });
            road.Then("the private list", () => road.Wait(40), () => Shot("chat_private"));
            // Passes as soon as the private list has a row to click. Its first visible row is
            // taken without checking the name, which fits as long as A is the one who has written
            // to this account.
            road.Then("A's conversation", () => PrivateRow() is not null, () => road.Click(PrivateRow()!));
            // Here the wait comes first and the field is checked afterwards, so the conversation
            // has time to open before the input is tested.
            road.Then("the conversation", () => road.Wait(30) && road.Free(Chat + "Left/Chat_Input"), () => { Shot("chat_with_a"); road.Click(Chat + "Left/Chat_Input"); });
            road.Then("typing", () => road.Wait(5), () => road.Type("好呀，八点见"));
            road.Then("sending", () => road.Wait(5), () => road.Click(Chat + "Left/Chat_Send_Btn"));
            road.Then("the answer sent", () => road.Wait(40), () => Shot("chat_answered"));
            road.Then("the chat closed", () => true, () => road.Click(Chat + "Top/Top_Back_Btn"));
            road.Then("home again", () => road.Free(Home + "BottomMenu/BaseMenu/_Button_Friend") && road.Wait(30), () => Shot("home_after_chat"));
            Rankings();
            // A's gift: the mail comes, its attachment is claimed, then the mail is deleted.
            // The mail screen shows the box as it was when opened, so B looks again until the gift is there.
            road.Then("A's gift mail", () =>
            {
                // While the gift is missing, something is pressed at one check in 240. From home,
                // check 240 opens the mail; if the gift is not listed by check 480, the screen is
                // closed, and check 720 opens it again with a fresh list. When neither button can
                // be pressed, that turn passes and the count goes on.
                if (GiftRow() is not null) return road.Wait(40);
                if (++looking % 240 != 0) return false;
                if (road.Find(MailRoot + "Top/_Button_Back") is { ActiveInHierarchy: true }) road.Click(MailRoot + "Top/_Button_Back");
                else if (road.Free(Home + "BottomMenu/BaseMenu/_Button_Mail")) road.Click(Home + "BottomMenu/BaseMenu/_Button_Mail");
                return false;
            }, () => { Shot("mail_list"); road.Click(GiftRow()!); });
            road.Then("the gift", () => road.Free(MailRoot + "Bottom/_Button_Receive") && road.Wait(30), () => { Shot("mail_gift"); road.Click(MailRoot + "Bottom/_Button_Receive"); });
            road.Then("claimed", () => road.Wait(60), () =>
            {
                Shot("mail_claimed");
                // Claiming may bring up a reward window over the mail; its close button is pressed
                // if it is visible, as the mail's remove button has to be free for the next step.
                if (GeneralRewardPanel.Instance?.Node.Find("_Normal_GetShow_Component/_Button_Close") is { ActiveInHierarchy: true } ok) road.Click(ok);
            });
            // The mail is removed after its attachment was claimed; the other way round, the gift
            // would not be shown being received.
            road.Then("the reward closed", () => road.Free(MailRoot + "Bottom/_Button_Remove") && road.Wait(20), () => { Shot("mail_after_claim"); road.Click(MailRoot + "Bottom/_Button_Remove"); });
            road.Then("deleted", () => road.Wait(40), () => Shot("mail_deleted"));
            road.Then("the mail closed", () => road.Free(MailRoot + "Top/_Button_Back"), () => road.Click(MailRoot + "Top/_Button_Back"));
            road.Then("the friend button again", () => road.Free(Home + "BottomMenu/BaseMenu/_Button_Friend") && road.Wait(30), () => road.Click(Home + "BottomMenu/BaseMenu/_Button_Friend"));
            road.Then("the list", () => road.Opened(E_UItype.Friend) && road.Wait(40), () => Shot("friends_again"));
            // B is not asked about the deletion, so its own friend list losing A is the sign. The
            // search that follows leads to the second application, which A is waiting for.
            road.Then("A deleted B", () => !IsFriend() && road.Wait(60), () => { Shot("after_delete"); road.Click(Panel + "Right/SubTag/_Button_Query"); });
            road.Then("the search field", () => road.Free(Panel + "_FriendQueryContent/SearchFriend/TextField/_InputField") && road.Wait(20),
                () => road.Click(Panel + "_FriendQueryContent/SearchFriend/TextField/_InputField"));
            road.Then("typing the name", () => road.Wait(5), () => road.Type(AccountA));
            road.Then("searching", () => road.Wait(5), () => road.Click(Panel + "_FriendQueryContent/SearchFriend/_Button_Search"));
            road.Then("A found", () => Row("_FriendQueryContent", AccountA) is not null && road.Wait(30), () => road.Click(Row("_FriendQueryContent", AccountA)!.Find("_Button_Apply")!));
            road.Then("applied again", () => road.Wait(20), () => Shot("applied_again"));
            // Nothing on B's side is checked for the refusal and the blacklisting, so this is a
            // plain wait. A's own waits from seeing the application to pressing the blacklist
            // entry add up to 30 + 30 + 40 + 20 + 30 + 20 = 170, and 900 leaves room beyond that.
            // A longer A side needs a longer wait here.
            road.Then("A refused and blacklisted", () => road.Wait(900), () => road.Click(Row("_FriendQueryContent", AccountA)!.Find("_Button_Apply")!));
            road.Then("the third application", () => road.Wait(20), () => Shot("applied_blacklisted"));
        }
        // Shared by both roles: an empty step that keeps the run going a little longer after the
        // last Shot call.
        road.Then("the last shot", () => road.Wait(10), () => { });

        // Queues the ranking steps for either role and copes with both outcomes of the press. If
        // the ranking screen did not open, the three steps after the first picture pass at once
        // and click nothing; if it did, they go to the charm board, take its picture and close the
        // screen, so that the home screen is free again.
        void Rankings()
        {
            road.Then("the ranking button", () => road.Free(Home + "BottomMenu/BaseMenu/_Button_Ranking") && road.Wait(20), () => road.Click(Home + "BottomMenu/BaseMenu/_Button_Ranking"));
            // A fresh account's rankings are locked until its level reaches the gate: the press answers with a tip.
            road.Then("the rankings", () => road.Wait(90), () => Shot("ranking"));
            road.Then("the charm board", () => !road.Opened(E_UItype.Ranking) || road.Free(Rank + "BG/RightConter/RankingListBG/RankingList/Viewport/Content/_Button_CharmList"),
                () => { if (road.Opened(E_UItype.Ranking)) road.Click(Rank + "BG/RightConter/RankingListBG/RankingList/Viewport/Content/_Button_CharmList"); });
            road.Then("the board", () => !road.Opened(E_UItype.Ranking) || road.Wait(90), () => { if (road.Opened(E_UItype.Ranking)) Shot("ranking_charm"); });
            road.Then("the rankings closed", () => !road.Opened(E_UItype.Ranking) || road.Free(Rank + "BG/TopConter/_Button_Return"),
                () => { if (road.Opened(E_UItype.Ranking)) road.Click(Rank + "BG/TopConter/_Button_Return"); });
        }

        void OpenMenu()
        {
            // Pressed when the items are missing or inactive, so a menu that is already open is
            // left as it is.
            if (road.Find(Panel + "_FriendListContent/FriendOperateMenu/_MenuItems") is not { ActiveSelf: true }) road.Click(Panel + "_FriendListContent/FriendOperateMenu/_MenuBtn");
        }

        // Gives null while there is no manager or no shop panel, so the conditions built on it can
        // be asked before the shop was ever opened.
        UIShopPanel? Shop() => UIManager.Instance?.PanelDic.GetValueOrDefault(E_UItype.Shop) as UIShopPanel;
        // The card is picked by goods id 1 among the cells now shown on the hot page; null while
        // that page or the cell is missing.
        Node? StarCard() => Shop()?.Hot?.ShownCells.FirstOrDefault(c => c.m_CurrentData?.id == 1)?.Node;
        // Null while the other player is not in the friend list, or no list has come; the
        // condition that uses it then fails and is asked again.
        long? FriendId() => Friends.m_FriendListDic?.Values.FirstOrDefault(f => f.FriendBaseInfo.Name == other)?.FriendBaseInfo.PlayerId;
        // Recognises the gift among the visible mails by its title, which is compared as the text
        // "3712"; other mails in the box are passed over.
        Node? GiftRow() => road.Find(MailRoot + "Left/MailList/Scroll View/Viewport/Content")?.Children
            .FirstOrDefault(n => n.ActiveSelf && n.GetComponent<MailItem>()?.Mail_Info?.MailTitle == "3712");
        // Searches below the first card dialog inside the information screen and gives null when
        // the screen or the dialog is missing.
        Node? OnCard(string name) => road.Find(Root + "InformationPanel(Clone)")?.GetComponentsInChildren<InformationIDCardDialog>().FirstOrDefault()?.Node.Find(name);

        Node? PrivateRow() => road.Find(Chat + "Left/Left_Recent_List/RecentList/Viewport/Content")?.Children.FirstOrDefault(n => n.ActiveSelf && n.GetComponent<ChatPrivateItem>() is not null);

        // The limit also covers the time spent waiting for the other process, so a partner that
        // was not started or has stopped ends this side with exit code 1.
        bool done = road.Run(maxFrames: 40000);
        runtime.Shutdown();
        // Done after Shutdown, when the client has finished with the folder; an IOException here
        // leaves the result unchanged.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!done) return 1;
        Console.WriteLine("social shown");
        return 0;
    }

    // Whether a chat line holding the text has reached this client, in any channel.
    private static bool ChatHas(string text) =>
        ChatStore.ChatRecord.Values.Any(list => list.Any(m => m.Content?.Contains(text, StringComparison.Ordinal) == true));

    /// <summary>
    /// Returns the word after the first occurrence of the name. With "--server", "host:7000",
    /// "--role", "b", asking for "--role" finds index 2 and gives "b"; a name that is absent or
    /// stands last gives null, which leaves the caller to choose a default or throw.
    /// </summary>
    private static string? Option(string[] options, string name)
    {
        int at = Array.IndexOf(options, name);
        return at >= 0 && at + 1 < options.Length ? options[at + 1] : null;
    }
}
