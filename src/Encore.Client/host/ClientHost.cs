using Encore.Client.content;
using Encore.Engine;

namespace Encore;

/// <summary>
/// The one place a client is put together, for the app and every test host alike: the start scene from its bundle,
/// the launcher, the game object's links to the asset loading manager, the UI manager and the network manager, the
/// login road's seams and the game server. Everything it sets belongs to the runtime it is given, so several
/// clients can run side by side in one process.
/// </summary>
public sealed class ClientHost
{
    private static readonly PerRuntime<ClientHost> s_current = new();

    private ClientHost(Runtime runtime, ClientOptions options)
    {
        Runtime = runtime;
        Options = options;
    }

    /// <summary>The client of the current runtime; null where none was started.</summary>
    public static ClientHost? Current => s_current.Value;

    public Runtime Runtime { get; }

    public ClientOptions Options { get; }

    /// <summary>Builds the client into <paramref name="runtime"/> and loads the first scene. False from
    /// <see cref="StartSceneRegistered"/> means the bundles hold no start scene (logged); the launcher then stops.</summary>
    public static ClientHost Start(Runtime runtime, ClientOptions options)
    {
        runtime.MakeCurrent();
        var host = new ClientHost(runtime, options);
        s_current.Value = host;
        NetServices.ServerEndpoint = options.Server;
        InstallChannel(runtime, options);
        var scenes = options.Scenes?.GetAwaiter().GetResult() is { } ahead && ahead.BundleFolder == options.BundleFolder
            ? ahead
            : StartScenes.Read(runtime, options.BundleFolder, decodeShown: false);
        host.StartSceneRegistered = scenes.Register(runtime);
        Client.assets.delivery.AssetPath.ResUrl = options.ResourceUrl ?? "";
        Game.Links = AssetLinks.Install(new GameLinks { Ui = new UiGameLink() });
        NetServices.Ui = new UiNetLink();
        GameNetLink.Install(Game.Links);
        ConnectCore(Game.Links);
        var photos = new LocalPhotoStorage(options.PhotoServer
            ?? (Uri.TryCreate(options.ResourceUrl, UriKind.Absolute, out var resources) ? resources : null));
        UiLinks.DownloadPhoto = photos.Download;
        UiLinks.UploadPhoto = photos.Upload;
        CharacterManager.Install(Game.Links);
        // The message box stops taking the front while the full-package overlay is up, so the overlay stays on top.
        UiLinks.MiniGameShown = static () => Client.assets.delivery.MiniGame.Instance is { } overlay && overlay && overlay.IsShow;
        DevelopmentLogin.Account = options.DevelopmentAccount;
        if (options.StartScene is { } scene) runtime.Scenes.LoadScene(scene);
        return host;
    }

    /// <summary>
    /// Reads the scenes the client starts with on a worker thread, the pictures they show decoding beside, so a host can
    /// have it done while its window opens; the task goes into <see cref="ClientOptions.Scenes"/> of options with the
    /// same <paramref name="bundleFolder"/>. Only the runtime's log and folders are touched meanwhile.
    /// </summary>
    public static Task<StartScenes> ReadScenesAhead(Runtime runtime, string? bundleFolder) =>
        Task.Run(() => StartScenes.Read(runtime, bundleFolder, decodeShown: true));

    /// <summary>
    /// The game core's links to what exists now: the start-up components (the SDK starter, then the picture loader), the player record's tables, and the developer
    /// console's sender.
    /// </summary>
    private static void ConnectCore(GameLinks links)
    {
        links.AddStartComponents = static node =>
        {
            node.AddComponent<U8SDKInit>();
            node.AddComponent<SDK.UMengSDK>();
            node.AddComponent<IpaAndroidEvent>();
            node.AddComponent<IOSIpaEvent>();
            node.AddComponent<Client.assets.LoadImage>();
        };
        links.InitPurchases = static () => IpaManager.Instance.Init();
        links.CountDownBagItems = protocol.ProtoclBag.SendCallback.ItemCutDownUpdate;
        links.HideRewardPopup = static () => GeneralRewardPanel.Instance?.Hide();
        Player.Links.LevelRows = static () =>
            ItemDataManager.InstanceOrNull is { } tables ? tables.ItemplayerLevelData.DataList.Select(static r => (r.id, r.exp)) : [];
        Player.Links.SkinModel = static id =>
            ItemDataManager.InstanceOrNull?.ArtistSkinData.DataDic.GetValueOrDefault(id)?.model;
        Player.Links.GetArtistInfo = static id =>
            ArtistTool.GetArtistInfo(id) is { IsActivated: true } a ? new ArtistLook(a.SkinID, a.ModelName ?? "", a.BaseInfo.SwearSkinId) : null;
        Player.Links.ArtistList = static () => ArtistTool.ArtistList.Where(static a => a.IsActivated).Select(static a => (long)a.BaseInfo.ArtistId).ToList();
        GM.SendMsg = static (id, message) => NetWorkManager.Instance?.SendMsg(id, Google.Protobuf.MessageExtensions.ToByteArray(message));
    }

    /// <summary>The channel SDK bridge: the device side when the app runs under a channel, else the local answers.</summary>
    private static void InstallChannel(Runtime runtime, ClientOptions options)
    {
        PlatformServices.Settings = options.Platform;
        PlatformServices.Adverts = options.Adverts ?? new SDK.StandInAdvertSdk { Seconds = options.Platform.AdvertSeconds };
        PlatformServices.Photos = new PhotoStorageClient(options.Platform.PhotoBucket);
        DeviceFlags.OnDevice = options.ChannelId != 0;
        NetServices.Sdk = options.ChannelId == 0
            ? new SDK.SDKInterfaceDefault(options.Server?.Host)
            : new SDK.SDKInterfaceAndroid(options.ChannelDevice ?? new StandInDeviceSide(runtime, options.ChannelId, options.Server, options.Platform.ChannelKey) { AssetsUrl = options.ResourceUrl ?? "" });
        if (options.ChannelId != 0)
        {
            // Under a channel the device answers for its memory and the update notice, as it names the resource server.
            var device = Client.assets.delivery.DeliveryPlatform.Current;
            device.IsAvailMemEnough = static figure => Encore.SDK.U8SDKInterface.Instance.IsAvailMemEnough(figure);
            device.GetNotice = static () => Encore.SDK.U8SDKInterface.Instance.GetNotice() ?? "";
        }
    }

    /// <summary>Whether the start scene was found in the bundles.</summary>
    public bool StartSceneRegistered { get; private set; }

    private bool _screenRequested;

    /// <summary>Raised for every screen the UI manager opens, after it is shown.</summary>
    public event Action<E_UItype>? ScreenShown;

    /// <summary>Raised once per screen type that cannot be made (its template, named here, could not be loaded).</summary>
    public event Action<E_UItype, string>? ScreenCannotBeMade;

    internal void ScreenFailed(E_UItype type, string template) => ScreenCannotBeMade?.Invoke(type, template);

    /// <summary>
    /// Told of every screen the UI manager opens. When the login road reaches its end (home, or the tutorial) and a
    /// screen was asked for, that screen opens once, in the next frame, and the login notice stays shut; the
    /// development login then stops, so a screen of the login road itself stays.
    /// </summary>
    internal void ScreenOpened(E_UItype type)
    {
        ScreenShown?.Invoke(type);
        if (_screenRequested || Options.OpenScreen is not { } wanted || !EndsTheRoad(type, wanted)) return;
        _screenRequested = true;
        DevelopmentLogin.Account = null;
        if (wanted == E_UItype.CreateCharacter)
        {
            // The lobby and its dolls exist only on the road of an account without a character: the road stops there.
            if (type != E_UItype.CreateCharacter)
                Log.Warning("cannot open the screen CreateCharacter: the account has a character already, so its login does not pass character creation");
            return;
        }
        // The screen asked for is what the run is for: the login notice does not cover it.
        if (wanted != E_UItype.AD) protocol.ProtoclLogin.ClientCallBack.SendCallback.HasShowAD = true;
        Runtime.Context.Post(_ => OpenRequested(wanted), null);
    }

    /// <summary>Whether <paramref name="shown"/> is where the login road ends for a run asked to open
    /// <paramref name="wanted"/>: home or the tutorial, or character creation itself when that is the screen asked for.</summary>
    public static bool EndsTheRoad(E_UItype shown, E_UItype? wanted) =>
        shown is E_UItype.Home or E_UItype.Guide || shown == E_UItype.CreateCharacter && wanted == E_UItype.CreateCharacter;

    /// <summary>The screens that show a room's state, which only a walk through the hall makes: opening one by itself
    /// would show nothing real.</summary>
    public static bool NeedsARoom(E_UItype screen) => screen is E_UItype.LobbyWaitRoom or E_UItype.LobbyRoomInBattle or E_UItype.LobbyLoadBattle;

    private static void OpenRequested(E_UItype wanted)
    {
        // The story opens on its chapter list, which it fetches first, as its home button does.
        if (wanted == E_UItype.Plot && UIManager.Instance is not null) FunctionJumpPanel.JumpToTarget(PublicStruct.FunctionType.ePlot, E_UItype.Home);
        // The mailbox opens on its list's answer, as from the home's button.
        else if (wanted == E_UItype.Mail) protocol.ProtocolMail.ReceiveRequest.C2S_GetAllMail();
        // The player card opens on the player's own card, the ranking hall on its leaders, as from the home's entries.
        else if (wanted == E_UItype.Information) _ = UIInformationPanel.OpenCard(Player.Instance.PlayerInfo.PlayerId);
        else if (wanted == E_UItype.Ranking) UIRankingPanel.Open();
        // The friend screen opens on the gift list's answer, as from the home's button.
        else if (wanted == E_UItype.Friend) UIFriendPanel.AskOpeningData();
        // The title screen opens on the title list's answer, as from the player's own card.
        else if (wanted == E_UItype.Title) UITitlePanel.AskAndOpen();
        // A screen the home fetches for opens on that fetch's answer (the shop on 78 after 77, the tasks on 84 after 83).
        else if (UIManager.Instance is not null && FunctionJumpPanel.FetchedFunction(wanted) is { } function) FunctionJumpPanel.JumpToTarget(function, E_UItype.Home);
        // The achievements open on their list's answer, as from the home's button.
        else if (wanted == E_UItype.Achievement) protocol.ProtoclAchievement.ReceiveRequest.C2SGetAllAchimentInfos(MessageID.C2SGetAllAchimentInfos, Google.Protobuf.MessageExtensions.ToByteArray(new Message.C2SGetAllAchimentInfos()));
        // The star bible opens on its answer whenever it comes, as from the home's button.
        else if (wanted == E_UItype.StarBible) NetWorkManager.Instance?.SendMsg(MessageID.C2SGetBookInfos, []);
        else if (UIManager.Instance is { } ui) ui.ShowUIPanel(wanted, true);
        else Log.Error($"cannot open the screen {wanted}: the UI manager is not running");
        // The chat asked for shows a line of the player's own, as it does once the player has said something.
        if (wanted == E_UItype.Chat) protocol.ProtocolChat.ReceiveRequest.C2S_Chat(new Message.C2SChat { ChannelId = (int)ChatMainChannel.Home, Content = ChatMessageInfo.Compose(ResultType.IsText, -1, "大家好，我来啦！") });
    }
}
