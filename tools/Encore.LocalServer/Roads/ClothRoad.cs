using Message;

namespace Encore.LocalServer.Roads;

/// <summary>
/// The wardrobe's road: an outfit saved (12) is checked against what the player owns and answered with the stored
/// outfit (13), whose update time is later than every earlier one of the player. Outfits are 1 and 2; every piece
/// must be a fashion item of the player's sex in the player's bag, at most one per slot; uuid 0 (a piece not owned,
/// worn to try it on) is not stored.
/// </summary>
internal sealed class ClothRoad(RoadContext context) : IServerRoad<ClothRoad>
{
    public const int OutfitCount = 2;

    public static IReadOnlyCollection<MessageID> Requests { get; } = [MessageID.C2SUpdateClothGroup];

    public static ClothRoad Make(RoadContext context) => new ClothRoad(context);

    public bool Handle(ServerFrame frame)
    {
        try
        {
            Update(C2SUpdateClothGroup.Parser.ParseFrom(frame.Body));
        }
        catch (Google.Protobuf.InvalidProtocolBufferException)
        {
            context.Answer(MessageID.S2CUpdateClothGroup, null, ERROR.ClientParamError);
        }
        return true;
    }

    private void Update(C2SUpdateClothGroup request)
    {
        if (context.Player is not { } p || request.Cloth is not { } outfit)
        {
            context.Answer(MessageID.S2CUpdateClothGroup, null, ERROR.ClientParamError);
            return;
        }
        // The bag is checked and the outfit stored in one hold of the world's lock: a payment may add to the bag meanwhile.
        var (error, stored) = context.World.Locked(() => Check(p, outfit, out var kept) is var e && e == ERROR.Scuess
            ? (e, context.World.StoreOutfit(p, outfit.GroupId, kept))
            : (e, null));
        if (error != ERROR.Scuess)
        {
            context.Answer(MessageID.S2CUpdateClothGroup, null, error);
            return;
        }
        context.Answer(MessageID.S2CUpdateClothGroup, new S2CUpdateClothGroup { Cloth = stored }, ERROR.Scuess);
        context.Hall.OutfitSaved(context.Connection);
        context.World.Progress.Count(p, ServerProgress.Kinds.Outfit);
    }

    private ERROR Check(ServerPlayer p, ClothGroup outfit, out List<long> kept)
    {
        kept = new List<long>();
        if (outfit.GroupId is < 1 or > OutfitCount) return ERROR.ClothgroupNotGroup;
        var slots = new HashSet<int>();
        foreach (long uuid in outfit.ClothIds)
        {
            if (uuid == 0) continue;
            if (p.Items.ById(uuid) is not { } item || context.World.Wardrobe.Piece(item.ItemConfigId) is not { } piece)
                return ERROR.ClothgroupNotItem;
            if (piece.Sex != (int)p.Sex) return ERROR.ClothgroupSexError;
            if (!slots.Add(piece.Slot)) return ERROR.ClothgroupMutex;
            kept.Add(uuid);
        }
        return ERROR.Scuess;
    }
}
