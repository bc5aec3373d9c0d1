using Google.Protobuf;
using Message;

namespace Encore.LocalServer.Roads;

/// <summary>
/// The server's side of the login road for one connection: account login (2, 132) → 3, player login (6) → 7,
/// character creation (5) → 7, start (8) → 9 (after which every road is told the player has started), heartbeat
/// (193) → 194, console command (22) → 23. The tutorial step (238) and the advert switch (131) are stored and not
/// answered; the step the tutorial's battle ends with, stored the first time, counts as a song played. A request for an account or player this connection has not logged in as is refused with the parameter error.
/// </summary>
internal sealed class LoginRoad : IServerRoad<LoginRoad>
{
    /// <summary>The tutorial's save point its battle ends with: the first tutorial group, danced through, is done.</summary>
    public const int TutorialBattleGuide = 101;

    /// <summary>The task function's red notice, and the state of a quest finished but not yet claimed.</summary>
    public const int TaskRedNotice = 10, QuestWaitingState = 2;

    private readonly RoadContext _context;
    private readonly ServerWorld _world;
    private readonly Action<string> _log;

    private LoginRoad(RoadContext context)
    {
        _context = context;
        _world = context.World;
        _log = context.Log;
    }

    public static IReadOnlyCollection<MessageID> Requests { get; } =
    [
        MessageID.C2SAccountLogin, MessageID.C2SApkAccountLogin, MessageID.C2SPlayerLogin, MessageID.C2SCreatePlayer,
        MessageID.C2SStartGame, MessageID.C2SHeartBeat, MessageID.C2SGMRequest, MessageID.C2SUpdatePlayerGuide,
        MessageID.C2SUpdateAdvertNotice,
    ];

    public static LoginRoad Make(RoadContext context) => new LoginRoad(context);

    private ServerAccount? _account
    {
        get => _context.Account;
        set => _context.Account = value;
    }

    public bool Handle(ServerFrame frame)
    {
        try
        {
            switch (frame.Id)
            {
                case MessageID.C2SAccountLogin: AccountLogin(C2SAccountLogin.Parser.ParseFrom(frame.Body)); break;
                case MessageID.C2SApkAccountLogin: ChannelLogin(C2SApkAccountLogin.Parser.ParseFrom(frame.Body)); break;
                case MessageID.C2SPlayerLogin: PlayerLogin(C2SPlayerLogin.Parser.ParseFrom(frame.Body)); break;
                case MessageID.C2SCreatePlayer: CreatePlayer(C2SCreatePlayer.Parser.ParseFrom(frame.Body)); break;
                case MessageID.C2SStartGame: StartGame(); break;
                case MessageID.C2SHeartBeat:
                    Answer(MessageID.S2CHeartBeat, new S2CHeartBeat { ServerTime = _world.Clock().ToUnixTimeSeconds() });
                    break;
                case MessageID.C2SGMRequest:
                    _log($"console command: {C2SGMRequest.Parser.ParseFrom(frame.Body).GMCommand}");
                    Answer(MessageID.S2CGMResponse, null);
                    break;
                case MessageID.C2SUpdatePlayerGuide:
                    var guide = C2SUpdatePlayerGuide.Parser.ParseFrom(frame.Body);
                    if (_account?.Player is { } p2) Guided(p2, guide.GuideId);
                    break;
                case MessageID.C2SUpdateAdvertNotice:
                    var advert = C2SUpdateAdvertNotice.Parser.ParseFrom(frame.Body);
                    if (_account?.Player is { } p3) _world.Locked(() => p3.AdvertNotice = advert.AdvertNotice);
                    break;
                default:
                    return false;
            }
        }
        catch (InvalidProtocolBufferException e)
        {
            _log($"bad body for {frame.Id}: {e.Message}");
            if (ServerAnswers.Of(frame.Id) is { } answer) Fail(answer, ERROR.ClientParamError);
        }
        return true;
    }

    private void AccountLogin(C2SAccountLogin request)
    {
        if (string.IsNullOrWhiteSpace(request.AccountName))
        {
            Fail(MessageID.S2CAccountLogin, ERROR.AccountNameError);
            return;
        }
        // The channel's accounts are filed under a name of their own form; only the channel's sealed token reaches them.
        if (IsReserved(request.AccountName))
        {
            _log($"account login {request.AccountName} refused: the name is of the channel's form");
            Fail(MessageID.S2CAccountLogin, ERROR.AccountNameError);
            return;
        }
        _context.Server.LogIn(_context, _world.AccountFor(request.AccountName));
        _log($"account login {request.AccountName} → {_account!.AccountId}");
        Answer(MessageID.S2CAccountLogin, new S2CAccountLogin { AccountId = _account.AccountId });
    }

    private void ChannelLogin(C2SApkAccountLogin request)
    {
        // The token is the channel's word for this user: it must carry the channel's seal for exactly this channel
        // and user, unexpired. It is a secret, never written anywhere.
        if (request.ChannelId == 0 || string.IsNullOrEmpty(request.ChannelUserId))
        {
            Fail(MessageID.S2CAccountLogin, ERROR.AccountApkReadFail);
            return;
        }
        if (!ChannelSeal.VerifyLoginToken(_world.ChannelKey, request.ChannelId, request.ChannelUserId, request.Token, DateTimeOffset.UtcNow.ToUnixTimeSeconds()))
        {
            _log($"channel login {request.ChannelId}/{request.ChannelUserId} refused: the token does not verify");
            Fail(MessageID.S2CAccountLogin, ERROR.AccountApkVerifyFail);
            return;
        }
        _context.Server.LogIn(_context, _world.AccountFor(ChannelAccount(request.ChannelId, request.ChannelUserId)));
        _log($"channel login {request.ChannelId}/{request.ChannelUserId} → {_account!.AccountId}");
        Answer(MessageID.S2CAccountLogin, new S2CAccountLogin { AccountId = _account.AccountId });
    }

    /// <summary>The prefix of the names the channel road files its users' accounts under.</summary>
    internal const string ChannelPrefix = "channel:";

    /// <summary>The account name of a channel's user: the channel road's alone, never one a plain login may name.</summary>
    internal static string ChannelAccount(int channelId, string userId) => $"{ChannelPrefix}{channelId}:{userId}";

    /// <summary>
    /// Whether a plain login's name is of the channel road's form: the prefix in any letter case, after any white
    /// space, so no spelling of it comes near a channel user's account.
    /// </summary>
    internal static bool IsReserved(string name) => name.AsSpan().TrimStart().StartsWith(ChannelPrefix, StringComparison.OrdinalIgnoreCase);

    private void PlayerLogin(C2SPlayerLogin request)
    {
        if (_account is null || _account.AccountId != request.AccountId)
        {
            Fail(MessageID.S2CPlayerLoginResponse, ERROR.ClientParamError);
            return;
        }
        Answer(MessageID.S2CPlayerLoginResponse, new S2CPlayerLoginResponse { Brief = BriefOf(_account.Player), Flag = 0 });
    }

    private void CreatePlayer(C2SCreatePlayer request)
    {
        if (_account is null || _account.AccountId != request.AccountId)
        {
            Fail(MessageID.S2CPlayerLoginResponse, ERROR.ClientParamError);
            return;
        }
        var error = _world.TryCreatePlayer(_account, request.PlayerName, request.Sex, request.ClothGroupId, out var player);
        if (error != ERROR.Scuess)
        {
            Fail(MessageID.S2CPlayerLoginResponse, error);
            return;
        }
        _context.PlayerMade();
        // A character whose first write failed is taken off its account again: the registry follows.
        WorldUnit.OnUndo(_context.PlayerMade);
        _log($"player created: {player!.Name} ({player.PlayerId})");
        Answer(MessageID.S2CPlayerLoginResponse, new S2CPlayerLoginResponse { Brief = BriefOf(player), Flag = 1 });
    }

    private void StartGame()
    {
        if (_account?.Player is not { } player)
        {
            Fail(MessageID.S2CPlayerFrameInfo, ERROR.ClientParamError);
            return;
        }
        // A worn title that has run out is taken off before the player is told what it wears.
        _world.ExpireTitles(player);
        // The player's state as one picture, read under the world's lock that payments and other roads write under.
        var info = _world.Locked(() =>
        {
            var state = new S2CPlayerFrameInfo
            {
                Attr = player.Attr.Clone(),
                Currency = player.Currency.Clone(),
                ArtistInfos = _world.ArtistsOf(player),
                ChatSkin = _world.Chat.InfoOf(player),
                Setting = new PlayerSetting { Guide = player.Guide, AdvertNotice = player.AdvertNotice },
                ServerTime = _world.Clock().ToUnixTimeSeconds(),
                TitleId = player.TitleId,
            };
            state.FunctionIds.AddRange(player.FunctionIds);
            state.Activitys.AddRange(player.Home.OpenActivities(player.CreateTime));
            state.Activitys.AddRange(_world.Progress.Activities(player));
            return state;
        });
        if (info.Attr.Level < 1) info.Attr.Level = 1;
        // A task reward left waiting at the last logout shows on the task entry from the start, before any task list is asked for.
        if (_world.Progress.QuestsOf(player).Quests.Any(static q => q.State == QuestWaitingState) && !info.FunctionIds.Contains(TaskRedNotice))
            info.FunctionIds.Add(TaskRedNotice);
        var (items, outfits) = _world.BagOf(player);
        info.Cloths.AddRange(outfits);
        // A bag too large for the one frame of the login state comes as the state with its first entries, then the
        // rest as item pushes (147), which add entries the client does not hold yet: the player is never locked out.
        var batches = LocalGameServer.ItemBatches(items).ToList();
        int room = ServerFrame.MaxBody - info.CalculateSize() - 16;
        int first = 0;
        if (batches.Count > 0 && batches[0].Sum(i => i.CalculateSize() + 3) <= room)
        {
            info.Items.AddRange(batches[0]);
            first = 1;
        }
        Answer(MessageID.S2CPlayerFrameInfo, info);
        foreach (var batch in batches.Skip(first)) Answer(MessageID.S2CRefreshItem, new S2CRefreshItem { Items = { batch } });
        _context.Connection.Started();
    }

    private static PlayerBriefInfo BriefOf(ServerPlayer? player) => player is null
        ? new PlayerBriefInfo()
        : new PlayerBriefInfo
        {
            PlayerId = player.PlayerId,
            PlayerName = player.Name,
            Sex = player.Sex,
            CreateTime = player.CreateTime,
            HeadPhoto = player.Profile.HeadPhoto,
        };

    private void Answer(MessageID id, IMessage? body) => _context.Answer(id, body);

    /// <summary>An error answer: the error id in the head and an empty body.</summary>
    private void Fail(MessageID id, ERROR error) => _context.Answer(id, null, error);

    /// <summary>The tutorial's save point is kept; the one its battle reaches, the first time, counts as a song played.</summary>
    private void Guided(ServerPlayer player, int guideId)
    {
        bool danced = _world.Locked(() =>
        {
            bool first = guideId == TutorialBattleGuide && player.Guide < TutorialBattleGuide;
            player.Guide = guideId;
            return first;
        });
        if (danced) _world.Progress.Count(player, ServerProgress.Kinds.Song);
    }
}
