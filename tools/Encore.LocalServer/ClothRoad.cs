using Message;

namespace Encore.LocalServer;

/// <summary>
/// The wardrobe's road: an outfit saved (12) is checked against what the player owns and answered with the stored
/// outfit (13), whose update time is later than every earlier one of the player. Outfits are 1 and 2; every piece
/// must be a fashion item of the player's sex in the player's bag, at most one per slot; uuid 0 (a piece not owned,
/// worn to try it on) is not stored.
/// </summary>
internal sealed class ClothRoad(ServerWorld world, Func<ServerPlayer?> player, Action<MessageID, Google.Protobuf.IMessage?, ERROR> answer)
{
    public const int OutfitCount = 2;

    public void Update(C2SUpdateClothGroup request)
    {
        if (player() is not { } p || request.Cloth is not { } outfit)
        {
            answer(MessageID.S2CUpdateClothGroup, null, ERROR.ClientParamError);
            return;
        }
        var error = Check(p, outfit, out var kept);
        if (error != ERROR.Scuess)
        {
            answer(MessageID.S2CUpdateClothGroup, null, error);
            return;
        }
        var stored = world.StoreOutfit(p, outfit.GroupId, kept);
        answer(MessageID.S2CUpdateClothGroup, new S2CUpdateClothGroup { Cloth = stored }, ERROR.Scuess);
    }

    private ERROR Check(ServerPlayer p, ClothGroup outfit, out List<long> kept)
    {
        kept = new List<long>();
        if (outfit.GroupId is < 1 or > OutfitCount) return ERROR.ClothgroupNotGroup;
        var slots = new HashSet<int>();
        foreach (long uuid in outfit.ClothIds)
        {
            if (uuid == 0) continue;
            if (p.Items.FirstOrDefault(i => i.ItemId == uuid) is not { } item || world.Wardrobe.Piece(item.ItemConfigId) is not { } piece)
                return ERROR.ClothgroupNotItem;
            if (piece.Sex != (int)p.Sex) return ERROR.ClothgroupSexError;
            if (!slots.Add(piece.Slot)) return ERROR.ClothgroupMutex;
            kept.Add(uuid);
        }
        return ERROR.Scuess;
    }
}
