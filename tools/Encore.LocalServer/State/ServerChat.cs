using System.Globalization;
using System.Text.Json;
using Encore.Content.Tables;
using Message;

namespace Encore.LocalServer.State;

/// <summary>
/// What the server keeps for the chat: each player's loudspeaker skins (when each ends, or never) and the selected
/// one. A new character owns skin 1 for ever, selected.
/// </summary>
public sealed partial class ServerChat
{
    public const int DefaultSkin = 1;

    /// <summary>The item one loudspeaker line spends ("chatConsumeItemId").</summary>
    public static int LoudspeakerItem { get; } = ReadLoudspeakerItem();

    /// <summary>The widest chat line (global row 312), measured and cut as the client's input does.</summary>
    public static int LineWidth { get; } = ReadRow(312) ?? 60;

    private sealed class Skins
    {
        /// <summary>Skin id → when it ends; null for ever.</summary>
        public readonly SortedDictionary<int, DateTimeOffset?> Owned = new() { [DefaultSkin] = null };
        public int Selected = DefaultSkin;
    }

    private readonly object _gate = new();
    private readonly Dictionary<long, Skins> _skins = new();

    /// <summary>The server's clock for skin ends; tests move it.</summary>
    public Func<DateTimeOffset> Now { get; set; } = static () => DateTimeOffset.UtcNow;

    /// <summary>Whether <c>owner</c> has blacklisted the player <c>other</c>: the friend lists' blacklist unless a test says otherwise.</summary>
    public Func<long, long, bool>? Blacklisted { get; set; }

    private Skins Of(ServerPlayer player)
    {
        // The table's share of a sleeping player is in the store's file until it wakes.
        player.Wake();
        WorldUnit.Touch(player.PlayerId, StoreScope.Player);
        return _skins.TryGetValue(player.PlayerId, out var s) ? s : _skins[player.PlayerId] = new Skins();
    }

    /// <summary>The skins as the login state carries them: seconds left for each one not ended, −1 for ever.</summary>
    public ChatSkinInfo InfoOf(ServerPlayer player)
    {
        lock (_gate)
        {
            var s = Of(player);
            var now = Now();
            var info = new ChatSkinInfo { SelectSkinId = s.Selected };
            foreach (var (id, end) in s.Owned)
            {
                if (end is null) info.Skins.Add(new ChatSkin { SkinId = id, Expire = -1 });
                else if (end > now) info.Skins.Add(new ChatSkin { SkinId = id, Expire = (long)Math.Ceiling((end.Value - now).TotalSeconds) });
            }
            return info;
        }
    }

    public int SelectedSkin(ServerPlayer player)
    {
        lock (_gate) return Of(player).Selected;
    }

    /// <summary>Selects an owned skin not ended by the server's clock.</summary>
    public ERROR Select(ServerPlayer player, int skinId)
    {
        lock (_gate)
        {
            var s = Of(player);
            if (!s.Owned.TryGetValue(skinId, out var end)) return ERROR.ChatNotSkin;
            if (end is { } e && e <= Now()) return ERROR.ChatHasExpire;
            if (s.Selected == skinId) return ERROR.ChatHasSelect;
            s.Selected = skinId;
            return ERROR.Scuess;
        }
    }

    /// <summary>Gives a skin for <paramref name="seconds"/> more (−1 for ever) and returns the record to push.</summary>
    public ChatSkin Grant(ServerPlayer player, int skinId, long seconds)
    {
        lock (_gate)
        {
            var s = Of(player);
            if (seconds < 0) s.Owned[skinId] = null;
            else
            {
                var now = Now();
                var from = s.Owned.TryGetValue(skinId, out var end) && end is { } e && e > now ? e : now;
                if (!(s.Owned.TryGetValue(skinId, out var old) && old is null)) s.Owned[skinId] = from.AddSeconds(seconds);
            }
            var left = s.Owned[skinId] is { } until ? (long)Math.Ceiling((until - Now()).TotalSeconds) : -1;
            return new ChatSkin { SkinId = skinId, Expire = left };
        }
    }

    private static int? ReadRow(int id)
    {
        var json = GameTables.Assets().First(a => a.Key == "globalVariable").Value;
        using var doc = JsonDocument.Parse(json);
        foreach (var row in doc.RootElement.EnumerateObject().First().Value.EnumerateArray().Skip(1))
        {
            var cells = row.EnumerateArray().ToArray();
            if (cells[0].TryGetInt32(out int rowId) && rowId == id && cells[2].EnumerateArray().FirstOrDefault() is { ValueKind: JsonValueKind.String } v
                && int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
                return value;
        }
        return null;
    }

    private static int ReadLoudspeakerItem()
    {
        var json = GameTables.Assets().First(a => a.Key == "globalVariable").Value;
        using var doc = JsonDocument.Parse(json);
        foreach (var row in doc.RootElement.EnumerateObject().First().Value.EnumerateArray().Skip(1))
        {
            var cells = row.EnumerateArray().ToArray();
            if (cells[1].GetString() == "chatConsumeItemId")
                return int.Parse(cells[2].EnumerateArray().First().GetString()!, CultureInfo.InvariantCulture);
        }
        return 0;
    }
}
