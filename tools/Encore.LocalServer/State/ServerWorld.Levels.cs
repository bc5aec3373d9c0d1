using System.Text.Json;
using Encore.Content.Tables;
using Message;

namespace Encore.LocalServer.State;

public sealed partial class ServerWorld
{
    /// <summary>
    /// The player levels: row N's experience is what a player at level N − 1 gathers to reach N. Experience counts
    /// within the level, as the client's bar measures it, so what is left over carries into the next level.
    /// </summary>
    public IReadOnlyDictionary<int, int> LevelExperience { get; init; } = GameLevels.Value;

    private static readonly Lazy<IReadOnlyDictionary<int, int>> GameLevels = new(() =>
    {
        var json = GameTables.Assets().First(a => a.Key == "playerLevel").Value;
        using var doc = JsonDocument.Parse(json);
        var rows = doc.RootElement.GetProperty("playerLevel").EnumerateArray().Skip(1);
        return rows.ToDictionary(r => r[0].GetInt32(), r => r[1].GetInt32());
    });

    /// <summary>
    /// Adds experience and raises the level as far as it reaches (never past the last row); a copy of the attributes
    /// after it, and whether the level rose.
    /// </summary>
    public (PlayerAttr Attr, bool LevelRose) AddExperience(ServerPlayer player, int experience) => Locked(() =>
    {
        var attr = player.Attr;
        int before = attr.Level;
        attr.Exp += Math.Max(0, experience);
        while (LevelExperience.TryGetValue(attr.Level + 1, out int need) && need > 0 && attr.Exp >= need)
        {
            attr.Exp -= need;
            attr.Level++;
        }
        return (attr.Clone(), attr.Level > before);
    });
}
