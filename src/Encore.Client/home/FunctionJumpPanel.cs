using Encore.Engine;
using Google.Protobuf;
using Message;
using Function = Encore.PublicStruct.FunctionType;

namespace Encore;

/// <summary>
/// Turns a game function into its screen: applies the function's level gate, fetches what the screen needs
/// first, opens it and pushes the caller's screen to come back to. A fetched screen waits for its answer: one wait
/// per answer (a second jump to the same screen replaces the first's), each ended by its answer, and all dropped
/// when the connection is lost or the player logs out, so no wait of an old session opens its screen in a new one.
/// The task list is fetched once: after its answer a task jump opens the screen at once.
/// </summary>
public static class FunctionJumpPanel
{
    public const string NotOpenText = "功能未开启!";

    private const int HallRow = 2, ShopRow = 3, ArtistRow = 4;

    /// <summary>The jumps that fetch first: the request, its answer and the screen the answer opens.</summary>
    private static readonly Dictionary<Function, (MessageID Request, MessageID Answer, E_UItype Screen)> Fetched = new()
    {
        [Function.ePlot] = (MessageID.C2SGetChapterList, MessageID.S2CGetChapterList, E_UItype.Plot),
        [Function.eShop] = (MessageID.C2SEnterMall, MessageID.S2CSyncMallLimitInfo, E_UItype.Shop),
        [Function.eCoffeeShop] = (MessageID.C2SGetDrawPrizeInfos, MessageID.S2CGetDrawPirzeInfos, E_UItype.CoffeeShop),
        [Function.eTask] = (MessageID.C2SGetAllQuest, MessageID.S2CGetAllQuest, E_UItype.Task),
        [Function.eFirstCharge] = (MessageID.C2SGetRechargeFirstInfo, MessageID.S2CGetRechargeFirstInfo, E_UItype.FristRecharge),
        [Function.eTraining] = (MessageID.C2SGetAllNoviceInfos, MessageID.S2CGetAllNoviceInfos, E_UItype.Training),
        [Function.eLobby] = (MessageID.C2SGetLeisureRoomList, MessageID.S2CGetLeisureRoomList, E_UItype.LobbyRoom),
    };

    /// <summary>Every answer a jump or a home entry may wait for.</summary>
    private static readonly MessageID[] Answers =
    [
        .. Fetched.Values.Select(static f => f.Answer),
        MessageID.S2CGetRankTopInfo,
    ];

    private sealed class State
    {
        /// <summary>The waits, by the answer each waits for.</summary>
        public readonly Dictionary<MessageID, (E_UItype Screen, E_UItype? PushAfter, Action? OnAnswer)> Pending = new();

        /// <summary>The task list has arrived in this session.</summary>
        public bool HasTaskData;

        public NetListener? Listener;
    }

    private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();

    private static State S => s_state.Value!;

    /// <summary>The answers jumps wait for now.</summary>
    public static IReadOnlyCollection<MessageID> PendingAnswers => S.Pending.Keys.ToList();

    /// <summary>Whether the task list has arrived in this session (a task jump then fetches nothing).</summary>
    public static bool HasTaskData => S.HasTaskData;

    public static bool IsFunctionOpen(Function functionID) => true;

    /// <summary>The function whose jump fetches before it opens <paramref name="screen"/>; none for a screen opened at once.</summary>
    public static Function? FetchedFunction(E_UItype screen) =>
        Fetched.Where(f => f.Value.Screen == screen).Select(f => (Function?)f.Key).FirstOrDefault();

    /// <summary>Forgets every jump still waiting for its answer, and the session's task list (a logout, a lost connection).</summary>
    public static void DropPendingWaits()
    {
        S.Pending.Clear();
        S.HasTaskData = false;
    }

    /// <summary>Opens the screen of <paramref name="functionID"/>; <paramref name="type"/> is the screen to come back to.</summary>
    public static void JumpToTarget(Function functionID, E_UItype type)
    {
        switch (functionID)
        {
            case Function.eTask when S.HasTaskData:
                OpenAndPush(E_UItype.Task, type);
                break;
            case Function.eActivity or Function.eSignin or Function.elimitLogin or Function.eCumulativeOnline:
                OpenAndPush(E_UItype.Activity, type);
                break;
            case Function.eArtist:
                if (UIHomePanel.PassGate(ArtistRow)) OpenAndPush(E_UItype.Artist, type);
                break;
            case Function.eFriend: OpenAndPush(E_UItype.Friend, type); break;
            case Function.eBag: OpenAndPush(E_UItype.Bag, type); break;
            case Function.eChat:
                // A jump to the chat lands on the All channel, whichever the player last left it on.
                protocol.ProtocolChat.SendCallback.SetChatChannel(ChatMainChannel.All);
                Open(E_UItype.Chat);
                break;
            case Function.eCharge or Function.eZynQarStar or Function.eZynQarPrivilege:
                MessageBox.Show(NotOpenText);
                break;
            case Function.eShop when !UIHomePanel.PassGate(ShopRow):
            case Function.eLobby when !UIHomePanel.PassGate(HallRow):
                break;
            default:
                if (Fetched.TryGetValue(functionID, out var fetch)) Fetch(fetch, type, pushAfter: functionID == Function.eLobby);
                break;
        }
    }

    private static void Fetch((MessageID Request, MessageID Answer, E_UItype Screen) fetch, E_UItype back, bool pushAfter)
    {
        // Every fetched request but the room list has no fields, so its body is empty.
        byte[] body = fetch.Request == MessageID.C2SGetLeisureRoomList ? new C2SGetLeisureRoomList { Page = 1 }.ToByteArray() : [];
        if (!Await(fetch.Request, body, fetch.Answer, fetch.Screen, back, pushAfter)) return;
        if (!pushAfter) UIManager.Instance?.PushOpenUI(back);
    }

    /// <summary>
    /// Sends <paramref name="request"/> and opens <paramref name="screen"/> when <paramref name="answer"/> arrives,
    /// pushing <paramref name="back"/> after it when asked and running <paramref name="onAnswer"/> first; replaces a
    /// wait for the same answer. False with no network.
    /// </summary>
    public static bool Await(MessageID request, byte[] body, MessageID answer, E_UItype screen, E_UItype? back = null, bool pushAfter = false, Action? onAnswer = null)
    {
        if (NetWorkManager.Instance is not { } network) return false;
        Listen(network);
        S.Pending[answer] = (screen, pushAfter ? back : null, onAnswer);
        network.SendMsg(request, body);
        return true;
    }

    /// <summary>One handler per answer, on each network manager's listener; it acts only for a pending wait.</summary>
    private static void Listen(NetWorkManager network)
    {
        if (ReferenceEquals(S.Listener, network.Listener)) return;
        S.Listener = network.Listener;
        network.MessageEvent.AddNetEventCallBack(static e => { if (e is NetEventType.Disconnected or NetEventType.ConnectionRefused) DropPendingWaits(); });
        foreach (var answer in Answers)
            network.MessageEvent.AddFrameCallBack(answer, OnAnswer, false);
    }

    private static void OnAnswer(MessageID id, NetListener.NetFrame frame)
    {
        if (id == MessageID.S2CGetAllQuest && frame.errID == 0) S.HasTaskData = true;
        if (!S.Pending.Remove(id, out var pending)) return;
        pending.OnAnswer?.Invoke();
        Open(pending.Screen);
        if (pending.PushAfter is { } back) UIManager.Instance?.PushOpenUI(back);
    }

    private static void OpenAndPush(E_UItype screen, E_UItype back)
    {
        Open(screen);
        UIManager.Instance?.PushOpenUI(back);
    }

    private static void Open(E_UItype screen) => UIManager.Instance?.ShowUIPanel(screen, true);
}
