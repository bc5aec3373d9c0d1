using Message;

namespace Encore.LocalServer.Roads;

/// <summary>
/// The story road of one connection: chapters (104 → 105), a chapter's stages (106 → 107), claimed steps (108 → 109)
/// and claims (110 → 111), help artists (217 → 218), the start of a stage (112 → 113, vitality spent) and its dance,
/// whose frames the hall hands over when the sender is in no room: 62 → 63, 64 kept, 66 → 114, 68 ends it.
/// Every request needs the connection's own player.
/// </summary>
internal sealed class StoryRoad : IServerRoad<StoryRoad>
{
    public static IReadOnlyCollection<MessageID> Requests { get; } =
    [
        MessageID.C2SGetChapterList, MessageID.C2SGetCopyList, MessageID.C2SGetChapterStarHasReward, MessageID.C2SGetChapterStarReward,
        MessageID.C2SStartStoryChallenge, MessageID.C2SStoryHelpArtist,
    ];

    /// <summary>The lenders every offer ends with, after the players online.</summary>
    public static readonly (long PlayerId, string Name, int Level, PlayerSex Sex, int ArtistId, int ArtistLevel, int Star, int Exp)[] BuiltInLenders =
    [
        (-1, "星光助手", 12, PlayerSex.Girl, 2, 5, 3, 800),
        (-2, "舞台前辈", 18, PlayerSex.Boy, 3, 8, 4, 1200),
    ];

    public const int MaxLenders = 5;

    private readonly RoadContext _context;

    private StoryRoad(RoadContext context) => _context = context;

    public static StoryRoad Make(RoadContext context)
    {
        var road = new StoryRoad(context);
        context.OutsideRoom = road;
        return road;
    }

    private ServerStory Rules => ServerStory.Game;

    private ServerWorld World => _context.World;

    public bool Handle(ServerFrame frame)
    {
        var reply = Reply(frame.Id);
        if (_context.Player is not { } player)
        {
            if (reply is { } r) _context.Answer(r, null, ERROR.ClientParamError);
            return true;
        }
        // The story is this road's own and written by its marks: any of its requests may change it (the first opens
        // the first chapters) but a dance's scores, which count the dance in progress, not kept.
        if (frame.Id != MessageID.C2SSyncScore) WorldUnit.TouchPart(player.PlayerId, nameof(ServerPlayer.Story));
        lock (player.Story)
        {
            Rules.Begin(player.Story);
            switch (frame.Id)
            {
                case MessageID.C2SGetChapterList: Chapters(player); return true;
                case MessageID.C2SGetCopyList: Stages(player, C2SGetCopyList.Parser.ParseFrom(frame.Body).ChapterId); return true;
                case MessageID.C2SGetChapterStarHasReward: Claimed(player, C2SGetChapterStarHasReward.Parser.ParseFrom(frame.Body).ChapterId); return true;
                case MessageID.C2SGetChapterStarReward: Claim(player, C2SGetChapterStarReward.Parser.ParseFrom(frame.Body)); return true;
                case MessageID.C2SStoryHelpArtist: Offer(player); return true;
                case MessageID.C2SStartStoryChallenge: Start(player, C2SStartStoryChallenge.Parser.ParseFrom(frame.Body)); return true;
                case MessageID.C2SLoadProgress: Loaded(player); return true;
                case MessageID.C2SSyncScore: Reported(player, frame.Body); return true;
                case MessageID.C2SDanceEnd: Ended(player); return true;
                case MessageID.C2SLeaveDanceRoom: player.Story.Dance = null; return true;
                default: return false;
            }
        }
    }

    private static MessageID? Reply(MessageID request) => request switch
    {
        MessageID.C2SLoadProgress => MessageID.S2CDanceBegin,
        MessageID.C2SSyncScore or MessageID.C2SLeaveDanceRoom => null,
        MessageID.C2SDanceEnd => MessageID.S2CStoryDanceResult,
        _ => (MessageID)((ushort)request + 1),
    };

    private void Chapters(ServerPlayer player)
    {
        var state = player.Story;
        var list = new S2CGetChapterList();
        foreach (int id in state.Chapters)
            list.Chapters.Add(new StoryChapterBrief { ChapterId = id, StarCount = Rules.StarsOf(state, id), HasReward = Rules.HasReward(state, id) ? 1 : 0 });
        _context.Answer(MessageID.S2CGetChapterList, list);
    }

    /// <summary>An open chapter within the player's level: its open stages.</summary>
    private ERROR CanOpen(ServerPlayer player, int chapterId)
    {
        if (Rules.ChapterRow(chapterId) is not { } chapter) return ERROR.StoryNotConfig;
        if (!player.Story.Chapters.Contains(chapterId) || player.Attr.Level < chapter.NeedLevel) return ERROR.StoryNotActive;
        return ERROR.Scuess;
    }

    private void Stages(ServerPlayer player, int chapterId)
    {
        if (CanOpen(player, chapterId) is var error and not ERROR.Scuess)
        {
            _context.Answer(MessageID.S2CGetCopyList, null, error);
            return;
        }
        var list = new S2CGetCopyList();
        foreach (var stage in Rules.StagesOf(chapterId))
            if (player.Story.Copies.TryGetValue(stage.Id, out var record)) list.Copys.Add(record.Clone());
        _context.Answer(MessageID.S2CGetCopyList, list);
    }

    private void Claimed(ServerPlayer player, int chapterId)
    {
        var answer = new S2CGetChapterStarHasReward();
        if (player.Story.Claimed.TryGetValue(chapterId, out var steps)) answer.StarCounts.AddRange(steps);
        _context.Answer(MessageID.S2CGetChapterStarHasReward, answer);
    }

    private void Claim(ServerPlayer player, C2SGetChapterStarReward request)
    {
        var state = player.Story;
        ERROR error = ERROR.Scuess;
        if (Rules.ChapterRow(request.ChapterId) is not { } chapter || !chapter.Steps.Contains(request.StarCount)) error = ERROR.StoryNotConfig;
        else if (!state.Chapters.Contains(request.ChapterId) || Rules.StarsOf(state, request.ChapterId) < request.StarCount) error = ERROR.StoryNotActive;
        else if (state.Claimed.GetValueOrDefault(request.ChapterId)?.Contains(request.StarCount) == true) error = ERROR.StoryHasReward;
        if (error != ERROR.Scuess)
        {
            _context.Answer(MessageID.S2CGetChapterStarReward, null, error);
            return;
        }
        if (!state.Claimed.TryGetValue(request.ChapterId, out var claimed)) state.Claimed[request.ChapterId] = claimed = new SortedSet<int>();
        claimed.Add(request.StarCount);
        var items = Rules.StepRewards(request.ChapterId, request.StarCount, player.Sex);
        Pay(player, items);
        var answer = new S2CGetChapterStarReward();
        answer.Items.AddRange(items);
        _context.Answer(MessageID.S2CGetChapterStarReward, answer);
    }

    /// <summary>Grants items and tells the player: the wallet (11) when it changed, the bag stacks (147) of the other items.</summary>
    private void Pay(ServerPlayer player, List<SimpleItem> items)
    {
        if (items.Count == 0) return;
        if (World.Grant(player, items)) _context.Answer(MessageID.S2CSyncCurrency, new S2CSyncCurrency { Currency = World.WalletOf(player) });
        var refresh = new S2CRefreshItem();
        refresh.Items.AddRange(World.EntriesOf(player, items.Select(i => i.ItemConfigId)));
        if (refresh.Items.Count > 0) _context.Answer(MessageID.S2CRefreshItem, refresh);
    }

    /// <summary>Up to five lenders: the help artists of the other players online, then the built-in ones. The offer is kept for the start's check.</summary>
    private void Offer(ServerPlayer player)
    {
        var offer = new List<StoryHelpArtist>();
        // The connections in their order, each player once, until five lend: most players lend nobody, so one with no
        // help artist is passed over before the artists are looked at, and a crowd online costs a walk and no more.
        foreach (var connection in _context.Server.Online.Connections)
        {
            if (offer.Count >= MaxLenders) break;
            if (!connection.IsOpen || connection.Player is not { HelpArtistId: not 0 } other || other.PlayerId == player.PlayerId
                || Offers(offer, other.PlayerId)) continue;
            var record = World.WithArtists(other, p => p.Artists.FirstOrDefault(a => a.ArtistId == p.HelpArtistId)?.Clone());
            if (record is null) continue;
            offer.Add(new StoryHelpArtist
            {
                PlayerId = other.PlayerId, PlayerName = other.Name, Level = other.Attr.Level, Sex = (int)other.Sex, HeadPhoto = other.Photo,
                Artist = World.Artists.Avatar(record, record.ArtistId),
            });
        }
        foreach (var lender in BuiltInLenders)
        {
            if (offer.Count >= MaxLenders) break;
            offer.Add(new StoryHelpArtist
            {
                PlayerId = lender.PlayerId, PlayerName = lender.Name, Level = lender.Level, Sex = (int)lender.Sex, HeadPhoto = "",
                Artist = new ArtistAvatar { ArtistId = lender.ArtistId, Level = lender.ArtistLevel, Star = lender.Star, Skin = LenderSkin(lender.ArtistId, lender.Star), Exp = lender.Exp, Ishelper = 1 },
            });
        }
        player.Story.LastOffer.Clear();
        player.Story.LastOffer.AddRange(offer.Select(o => o.Clone()));
        var answer = new S2CStoryHelpArtist();
        answer.Artists.AddRange(offer);
        _context.Answer(MessageID.S2CStoryHelpArtist, answer);
    }

    private static bool Offers(List<StoryHelpArtist> offer, long playerId)
    {
        foreach (var o in offer)
            if (o.PlayerId == playerId) return true;
        return false;
    }

    /// <summary>A built-in lender wears its artist's skin of the star it has reached, as an owner's artist would: the client makes the doll from it.</summary>
    private int LenderSkin(int artistId, int star) =>
        World.Artists.SkinsOf(artistId).Where(s => s.NeedStar <= star).OrderBy(s => s.NeedStar).LastOrDefault()?.Id ?? 0;

    private ERROR CanStart(ServerPlayer player, C2SStartStoryChallenge request)
    {
        var state = player.Story;
        if (Rules.CopyRow(request.CopyId) is not { } stage || stage.ChapterId != request.ChapterId) return ERROR.StoryNotConfig;
        if (CanOpen(player, request.ChapterId) is var open and not ERROR.Scuess) return open;
        if (!state.Copies.ContainsKey(stage.Id)) return ERROR.StoryNotActive;
        if (player.Attr.Vit < stage.Vit) return ERROR.StoryNotEnoughVit;
        var ids = request.ArtistIds;
        if (ids.Count is < 1 or > 2 || ids.Distinct().Count() != ids.Count) return ERROR.ClientParamError;
        bool owned = World.WithArtists(player, p => ids.All(id => p.Artists.Any(a => a.ArtistId == id)));
        if (!owned) return ERROR.ClientParamError;
        if (request.HelpArtist is { } help && state.LastOffer.All(o => o.Artist?.ArtistId != help.ArtistId)) return ERROR.ClientParamError;
        return ERROR.Scuess;
    }

    private void Start(ServerPlayer player, C2SStartStoryChallenge request)
    {
        if (CanStart(player, request) is var error and not ERROR.Scuess)
        {
            _context.Answer(MessageID.S2CStartStoryChallenge, null, error);
            return;
        }
        var stage = Rules.CopyRow(request.CopyId)!;
        player.Attr.Vit -= stage.Vit;
        player.Story.Dance = new ServerStoryDance
        {
            ChapterId = request.ChapterId, CopyId = request.CopyId, ArtistIds = request.ArtistIds.ToList(), Notes = Rules.NotesOf(stage),
        };
        _context.Answer(MessageID.S2CSyncPlayerAttr, new S2CSyncPlayerAttr { Attr = player.Attr.Clone() });
        _context.Answer(MessageID.S2CStartStoryChallenge, new S2CStartStoryChallenge());
    }

    private void Loaded(ServerPlayer player)
    {
        if (player.Story.Dance is not { Begun: false } dance) return;
        dance.Begun = true;
        _context.Answer(MessageID.S2CDanceBegin, new S2CDanceBegin { BeginTime = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() });
    }

    /// <summary>
    /// A batch of judged hits, counted into the dance; a batch the stage's map does not allow (unequal lists, a grade
    /// outside 1 to 4, more hits than the map's notes) is refused with the parameter error and kept out.
    /// </summary>
    /// <remarks>The hits are counted on the frame's bytes first: a batch past the notes left is refused before it
    /// is decoded into lists, so a dance holds its counts and the one frame being read whatever it is sent.</remarks>
    private void Reported(ServerPlayer player, byte[] body)
    {
        if (player.Story.Dance is not { Begun: true } dance || ServerStory.Hits(body) is not { } hits || hits > dance.Notes - dance.Reported)
        {
            _context.Answer(MessageID.S2CSyncScore, null, ERROR.ClientParamError);
            return;
        }
        var report = C2SSyncScore.Parser.ParseFrom(body);
        if (!Rules.Report(dance, report.Scores, report.Grades)) _context.Answer(MessageID.S2CSyncScore, null, ERROR.ClientParamError);
    }

    /// <summary>A dance whose connection closed is over: what it kept goes with it.</summary>
    public void Closed()
    {
        if (_context.Player is { } player)
            lock (player.Story) player.Story.Dance = null;
    }

    private void Ended(ServerPlayer player)
    {
        var state = player.Story;
        if (state.Dance is not { Begun: true } dance)
        {
            _context.Answer(MessageID.S2CStoryDanceResult, null, ERROR.ClientParamError);
            return;
        }
        state.Dance = null;
        int starsBefore = state.Copies.GetValueOrDefault(dance.CopyId)?.StarCount ?? 0;
        var (result, granted) = Rules.Judge(state, dance, player.Sex);
        Pay(player, granted);
        if (result.ArtistExp > 0) GiveArtistExp(player, dance.ArtistIds, result.ArtistExp);
        _context.Answer(MessageID.S2CStoryDanceResult, result);
        Counted(player, dance, (result.Copy?.StarCount ?? 0) - starsBefore);
    }

    /// <summary>
    /// What an ended stage counts for the tasks, the training and the star bible: a song played in the story, passed
    /// or not; a pass of its stage; the stars it added to the chapter's best. Counted after the result went out, so
    /// the pushes it makes follow it.
    /// </summary>
    private void Counted(ServerPlayer player, ServerStoryDance dance, int newStars)
    {
        var progress = World.Progress;
        progress.Count(player, ServerProgress.Kinds.Song, place: ServerProgress.Story);
        if (dance.Passed) progress.Count(player, ServerProgress.Kinds.Plot, place: dance.CopyId);
        if (newStars > 0) progress.Count(player, ServerProgress.Kinds.PlotStars, newStars, place: dance.ChapterId);
    }

    /// <summary>The stage's artist experience to each own artist of the line-up, told with 21.</summary>
    private void GiveArtistExp(ServerPlayer player, IReadOnlyList<int> artistIds, int exp)
    {
        var push = World.WithArtists(player, p =>
        {
            var answer = new S2CSingleArtistExp();
            foreach (var record in p.Artists.Where(a => artistIds.Contains(a.ArtistId)))
            {
                record.ArtistExp += exp;
                answer.SingleArtistExps.Add(new SingleArtistExp { ArtistId = record.ArtistId, AritstExp = record.ArtistExp, Level = record.ArtistLevel });
            }
            return answer;
        });
        if (push.SingleArtistExps.Count > 0) _context.Answer(MessageID.S2CSingleArtistExp, push);
    }
}
