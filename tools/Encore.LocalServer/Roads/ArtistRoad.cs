/*
 * Serves the artist requests of one connection by checking and changing the player's artist
 * records inside delegates run by World.WithArtists. Handle parses the body and passes the ids on.
 * Each changing method makes its checks in the delegate before its first write, then returns an
 * error, with copies of what the answer needs where there is a payment or level change. Messages
 * go out after the delegate has returned. Rules supplies the caps, prices and star-road stages,
 * while World holds the wallet and bag operations.
 */
using Google.Protobuf;
using Message;

namespace Encore.LocalServer.Roads;

/// <summary>
/// The artists' road: level-up from the pool (15 → 130, 16), star-up paid in coins and stones (17 → 11, 147, 18),
/// the first available star-road stage bought (19 → 11, 147, 20), a skin worn (81 → 82), the help artist (161 →
/// 162) and any player's artist summaries (195 → 196). A request needs the connection's own player and touches
/// only that player's artists.
/// </summary>
internal sealed class ArtistRoad(RoadContext context) : IServerRoad<ArtistRoad>
{
    public static IReadOnlyCollection<MessageID> Requests { get; } =
    [
        MessageID.C2SAritistSkill, MessageID.C2SAritistStar, MessageID.C2SAritistSkin, MessageID.C2SArtistSwearSkin,
        MessageID.C2SSetHelpAritstID, MessageID.C2SArtistAvatar,
    ];

    public static ArtistRoad Make(RoadContext context) => new ArtistRoad(context);

    private ServerWorld World => context.World;

    private ServerArtists Rules => context.World.Artists;

    public bool Handle(ServerFrame frame)
    {
        var id = (MessageID)frame.Id;
        // Here the refusal is given the request's own id through Refuse, while the methods below
        // name the answer's id themselves.
        if (context.Player is not { } player)
        {
            context.Refuse(id, ERROR.ClientParamError);
            return true;
        }
        try
        {
            switch (id)
            {
                case MessageID.C2SAritistSkill: LevelUp(player, C2SAritistSkill.Parser.ParseFrom(frame.Body).ArtistId); break;
                case MessageID.C2SAritistStar: StarUp(player, C2SAritistStar.Parser.ParseFrom(frame.Body).ArtistId); break;
                case MessageID.C2SAritistSkin: BuyStage(player, C2SAritistSkin.Parser.ParseFrom(frame.Body).ArtistId); break;
                case MessageID.C2SArtistSwearSkin: Wear(player, C2SArtistSwearSkin.Parser.ParseFrom(frame.Body)); break;
                case MessageID.C2SSetHelpAritstID: Help(player, C2SSetHelpAritstID.Parser.ParseFrom(frame.Body).HelpArtistId); break;
                case MessageID.C2SArtistAvatar: Summaries(C2SArtistAvatar.Parser.ParseFrom(frame.Body).PlayerId); break;
                default: return false;
            }
        }
        catch (InvalidProtocolBufferException)
        {
            context.Refuse(id, ERROR.ClientParamError);
        }
        return true;
    }

    /// <summary>
    /// Returns the live record, not a copy, so a change made to it changes the player's artist. It
    /// is null when the player has no artist of that id.
    /// </summary>
    private static ArtistBaseInfo? Owned(ServerPlayer p, int artistId) => p.Artists.FirstOrDefault(a => a.ArtistId == artistId);

    private void LevelUp(ServerPlayer player, int artistId)
    {
        var (error, record, pool) = World.WithArtists<(ERROR, ArtistBaseInfo?, int)>(player, p =>
        {
            if (Owned(p, artistId) is not { } a) return (ERROR.AritstNotExist, null, 0);
            // The cap depends on the star level, so an artist at its cap needs a star-up before it
            // can level again.
            if (a.ArtistLevel >= Rules.Cap(artistId, a.StarLevel)) return (ERROR.AritstNotSatisfiedCond, null, 0);
            // Refuses only when the pool is empty and the artist's own experience is below the
            // level's figure. With a figure of 100 and an empty pool, 40 is refused and 100
            // passes; with 1 in the pool, 40 passes too. A level without a row counts as needing
            // 0.
            if (p.ArtistPool <= 0 && a.ArtistExp < (Rules.Level(a.ArtistLevel)?.Exp ?? 0)) return (ERROR.ArtistExpNotEnough, null, 0);
            // A need of 0, or a missing row, means no player level is required.
            int need = Rules.Level(a.ArtistLevel)?.NeedPlayerLevel ?? 0;
            if (need != 0 && p.Attr.Level < need) return (ERROR.AritstPlayerLevelLess, null, 0);
            // Rules.LevelUp changes the artist and returns what it drew from the pool: a pool of
            // 500 with 120 drawn leaves 380.
            p.ArtistPool -= Rules.LevelUp(a, p.ArtistPool, p.Attr.Level);
            // The clone fixes the record as it stands now, since the answer is built after the
            // delegate has ended.
            return (ERROR.Scuess, a.Clone(), p.ArtistPool);
        });
        if (error != ERROR.Scuess)
        {
            context.Answer(MessageID.S2CAritistSkill, null, error);
            return;
        }
        // The remaining pool is sent before the levelled artist, and only on success.
        context.Answer(MessageID.S2CPlayerArtistExp, new S2CPlayerArtistExp { AritstExp = pool });
        context.Answer(MessageID.S2CAritistSkill, new S2CAritistSkill { ArtistInfo = record });
    }

    private void StarUp(ServerPlayer player, int artistId)
    {
        var (error, record, used) = World.WithArtists<(ERROR, ArtistBaseInfo?, List<Item>?)>(player, p =>
        {
            if (Owned(p, artistId) is not { } a) return (ERROR.AritstNotExist, null, null);
            // The price row is that of the current star, not the next one. A star-up needs such a
            // row, a star below the top and a level that has reached the row's Cap: with a Cap of
            // 20, level 19 is refused and level 20 passes.
            if (Rules.Star(artistId, a.StarLevel) is not { } row || a.StarLevel >= Rules.TopStar(artistId) || a.ArtistLevel < row.Cap)
                return (ERROR.AritstNotSatisfiedCond, null, null);
            // Coins and stones are both checked before either is taken, so a refusal costs
            // nothing. A player short of both gets the coin error.
            if (p.Currency.Coin < row.Coins.Count) return (ERROR.ArtistCoinNotEnougn, null, null);
            if (World.CountOf(p, row.Stones.Item) < row.Stones.Count) return (ERROR.AritstMaterialNotEnough, null, null);
            p.Currency.Coin -= row.Coins.Count;
            // The stone count checked above is what lets the result be treated as non-null. Keep
            // that check ahead of the deductions, because the coins are already gone at this
            // point.
            var changed = World.TakeLocked(p, row.Stones.Item, row.Stones.Count)!;
            Rules.RaiseStar(a, a.StarLevel + 1);
            return (ERROR.Scuess, a.Clone(), changed);
        });
        if (error != ERROR.Scuess)
        {
            context.Answer(MessageID.S2CAritistStar, null, error);
            return;
        }
        Paid(player, used!);
        context.Answer(MessageID.S2CAritistStar, new S2CAritistStar { ArtistInfo = record });
    }

    private void BuyStage(ServerPlayer player, int artistId)
    {
        var (error, record, used) = World.WithArtists<(ERROR, ArtistBaseInfo?, List<Item>?)>(player, p =>
        {
            if (Owned(p, artistId) is not { } a) return (ERROR.AritstNotExist, null, null);
            // The client names just the artist; the stage is chosen here as the first in list
            // order with SkinLevel 1 that is not yet active. Given an active one at level 1, an
            // inactive one at level 0 and an inactive one at level 1, the third is bought. One
            // request buys one stage, which must also have a row in Rules.
            if (a.ArtistSkinfos.FirstOrDefault(s => s.IsActived != 1 && s.SkinLevel == 1) is not { } skin || Rules.Skin(skin.SkinId) is not { } stage)
                return (ERROR.AritstNotSatisfiedCond, null, null);
            // Materials are checked before coins here, the reverse of StarUp, so a player short of
            // both gets the material error.
            if (World.CountOf(p, stage.Item.Item) < stage.Item.Count) return (ERROR.AritstMaterialNotEnough, null, null);
            if (p.Currency.Coin < stage.Coins.Count) return (ERROR.ArtistCoinNotEnougn, null, null);
            var changed = World.TakeLocked(p, stage.Item.Item, stage.Item.Count)!;
            p.Currency.Coin -= stage.Coins.Count;
            skin.IsActived = 1;
            return (ERROR.Scuess, a.Clone(), changed);
        });
        if (error != ERROR.Scuess)
        {
            context.Answer(MessageID.S2CAritistSkin, null, error);
            return;
        }
        Paid(player, used!);
        context.Answer(MessageID.S2CAritistSkin, new S2CAritistSkin { ArtistInfo = record });
    }

    /// <summary>Tells the player what a purchase took: the wallet, then the bag stacks it changed.</summary>
    private void Paid(ServerPlayer player, List<Item> changed)
    {
        context.Answer(MessageID.S2CSyncCurrency, new S2CSyncCurrency { Currency = World.WalletOf(player) });
        var refresh = new S2CRefreshItem();
        refresh.Items.AddRange(changed);
        // A purchase that changed no stacks sends the wallet alone, without an empty refresh.
        if (changed.Count > 0) context.Answer(MessageID.S2CRefreshItem, refresh);
    }

    private void Wear(ServerPlayer player, C2SArtistSwearSkin request)
    {
        var error = World.WithArtists(player, p =>
        {
            if (Owned(p, request.ArtistId) is not { } a) return ERROR.AritstNotExist;
            // Having the skin in the list is not enough: it must be active, which BuyStage marks
            // with IsActived = 1.
            if (!a.ArtistSkinfos.Any(s => s.SkinId == request.SkinId && s.IsActived == 1)) return ERROR.ArtistSkinNotEnough;
            a.SwearSkinId = request.SkinId;
            return ERROR.Scuess;
        });
        // The requested ids are passed along with the error as well, so a client must read the
        // error before taking the skin as worn.
        context.Answer(MessageID.S2CArtistSwearSkin, new S2CArtistSwearSkin { ArtistId = request.ArtistId, SkinId = request.SkinId }, error);
    }

    private void Help(ServerPlayer player, int artistId)
    {
        var error = World.WithArtists(player, p =>
        {
            // The help artist must be one the player owns; a refusal leaves the earlier choice in
            // place.
            if (Owned(p, artistId) is null) return ERROR.AritstNotExist;
            p.HelpArtistId = artistId;
            return ERROR.Scuess;
        });
        context.Answer(MessageID.S2CSetHelpAritstID, new S2CSetHelpAritstID { HelpArtistId = artistId }, error);
    }

    private void Summaries(long playerId)
    {
        // The id comes from the request and may name another player, so the owner is looked up
        // instead of using the connection's player.
        if (World.PlayerById(playerId) is not { } owner)
        {
            context.Answer(MessageID.S2CArtistAvatar, null, ERROR.ClientParamError);
            return;
        }
        var answer = new S2CArtistAvatar();
        World.WithArtists(owner, p =>
        {
            // AddRange runs the lazy Select here, so the artists are read within the delegate. The
            // 0 returned below merely gives WithArtists a result and is ignored.
            answer.ArtistAvatars.AddRange(p.Artists.Select(a => Rules.Avatar(a, p.HelpArtistId)));
            return 0;
        });
        context.Answer(MessageID.S2CArtistAvatar, answer);
    }
}
