using Encore.Engine;

namespace Encore.Config;

public sealed partial class ItemloudSpeaker
{
    /// <summary>
    /// The skin of a loudspeaker line: none for id 0. An id with no row is shown as no skin too, with a warning,
    /// so a skin the client does not know yet never breaks the chat.
    /// </summary>
    public Data? GetSkin(int skinId)
    {
        if (skinId == 0) return null;
        if (DataDic.TryGetValue(skinId, out var skin)) return skin;
        Log.Warning($"Tables: loudspeaker skin {skinId} has no row in \"{ASSET_NAME}\"; the line is shown without a skin");
        return null;
    }
}
