using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Encore.LocalServer;

public sealed partial class WorldStore
{
    /// <summary>A part of a player's state kept as one JSON row: its name, what touches it, how it is read and restored.</summary>
    private sealed record Part(string Name, StoreScope Scope, Func<ServerPlayer, byte[]?> Export, Action<ServerPlayer, byte[]?> Import);

    /// <summary>The player's plain members (numbers, text, wallet, attributes): its core row.</summary>
    private static readonly PropertyInfo[] CoreMembers = typeof(ServerPlayer).GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.CanRead && p.GetIndexParameters().Length == 0 && StoreJson.IsPlain(p.PropertyType)).ToArray();

    /// <summary>Every other member but the bag (which has its table) is a part: a state class, a list, a dictionary.</summary>
    private static readonly PropertyInfo[] PartMembers = typeof(ServerPlayer).GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.CanRead && p.GetIndexParameters().Length == 0 && !StoreJson.IsPlain(p.PropertyType) && p.Name != nameof(ServerPlayer.Items)).ToArray();

    private static readonly ServerPlayer Blank = new() { PlayerId = 0, Name = "" };

    private Part[]? _parts;

    private Part[] Parts => _parts ??= MakeParts();

    private Part[] MakeParts()
    {
        var parts = new List<Part>();
        foreach (var member in PartMembers)
        {
            // A part as a new character has it is not written: most players leave most parts as they were made.
            byte[] blank = StoreJson.Write(member.GetValue(Blank), member.PropertyType);
            parts.Add(new Part(member.Name, StoreScope.Player,
                p =>
                {
                    byte[] bytes = _world.Locked(() => StoreJson.Write(member.GetValue(p), member.PropertyType));
                    return bytes.AsSpan().SequenceEqual(blank) ? null : bytes;
                },
                (p, state) =>
                {
                    var read = StoreJson.Read(state ?? blank, member.PropertyType);
                    _world.Locked(() =>
                    {
                        if (member.CanWrite) member.SetValue(p, read);
                        else if (member.GetValue(p) is { } existing && read is not null) StoreJson.Fill(existing, read);
                    });
                }));
        }
        parts.Add(new Part("draws", StoreScope.Player, p => _world.ExportDraws(p.PlayerId), (p, s) => _world.ImportDraws(p.PlayerId, s)));
        parts.Add(new Part("shop", StoreScope.Player, p => _world.ExportShop(p.PlayerId), (p, s) => _world.ImportShop(p.PlayerId, s)));
        parts.Add(new Part("adverts", StoreScope.Player, p => _world.Adverts.Export(p.PlayerId), (p, s) => _world.Adverts.Import(p.PlayerId, s)));
        parts.Add(new Part("chat", StoreScope.Player, p => _world.Chat.Export(p.PlayerId), (p, s) => _world.Chat.Import(p.PlayerId, s)));
        // The friend rows and the mails are restored with these two parts (see Apply).
        parts.Add(new Part("friends", StoreScope.Friends, p => _world.Friends.ExportGifts(p.PlayerId), static (_, _) => { }));
        parts.Add(new Part("mail", StoreScope.Mail, p => _world.Mail.ExportWelcomed(p.PlayerId), static (_, _) => { }));
        return parts.ToArray();
    }

    internal IEnumerable<(string, double, int)> ProfileParts(ServerPlayer p)
    {
        var w = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 200; i++) CoreOf(p);
        yield return ("core", w.Elapsed.TotalMilliseconds * 5, CoreOf(p).Length);
        foreach (var part in Parts)
        {
            w.Restart();
            for (int i = 0; i < 200; i++) part.Export(p);
            yield return (part.Name, w.Elapsed.TotalMilliseconds * 5, part.Export(p)?.Length ?? 0);
        }
    }

    /// <summary>The core row's JSON: each plain member by name.</summary>
    private string CoreOf(ServerPlayer p) => _world.Locked(() =>
    {
        var o = new JsonObject();
        foreach (var member in CoreMembers) o[member.Name] = JsonSerializer.SerializeToNode(member.GetValue(p), member.PropertyType, StoreJson.Options);
        return o.ToJsonString();
    });

    private static void ApplyCore(ServerPlayer p, string json)
    {
        var o = JsonNode.Parse(json)!.AsObject();
        foreach (var member in CoreMembers)
        {
            if (!o.TryGetPropertyValue(member.Name, out var node) || !member.CanWrite) continue;
            member.SetValue(p, node.Deserialize(member.PropertyType, StoreJson.Options));
        }
    }

    /// <summary>What the file holds of one player, as read.</summary>
    private sealed class PlayerRows
    {
        public required long PlayerId;
        public required long AccountId;
        public required string Name;
        public required string Core;
        public readonly List<byte[]> Items = new();
        public readonly Dictionary<string, string> Parts = new(StringComparer.Ordinal);
        public readonly List<byte[]> Mails = new();
        public readonly List<(long Other, int Kind)> Friends = new();
    }

    /// <summary>
    /// Makes <paramref name="p"/> hold what <paramref name="rows"/> hold, every part (a part with no row is as a new
    /// character has it), and returns the hashes of what was read.
    /// </summary>
    private Kept Apply(ServerPlayer p, PlayerRows rows)
    {
        var kept = new Kept();
        ApplyCore(p, rows.Core);
        kept.Core = Hash(rows.Core);
        var items = rows.Items.Select(b => Message.Item.Parser.ParseFrom(b)).ToList();
        _world.Locked(() =>
        {
            p.Items.Clear();
            p.Items.AddRange(items);
        });
        for (int i = 0; i < items.Count; i++) kept.Items[items[i].ItemId] = Hash(rows.Items[i]);
        foreach (var part in Parts)
        {
            var state = rows.Parts.GetValueOrDefault(part.Name);
            part.Import(p, state is null ? null : Encoding.UTF8.GetBytes(state));
            if (state is not null) kept.Parts[part.Name] = Hash(state);
        }
        var mails = rows.Mails.Select(b => Message.MailInfo.Parser.ParseFrom(b)).ToList();
        _world.Mail.Import(p.PlayerId, mails.Count == 0 ? null : mails, rows.Parts.ContainsKey("mail") ? "true"u8.ToArray() : null);
        for (int i = 0; i < mails.Count; i++) kept.Mails[mails[i].MailId] = Hash(rows.Mails[i]);
        _world.Friends.Import(p.PlayerId, rows.Friends, rows.Parts.TryGetValue("friends", out var gifts) ? Encoding.UTF8.GetBytes(gifts) : null);
        kept.Friends = rows.Friends.Count == 0 ? 0 : FriendsHash(rows.Friends);
        return kept;
    }

    private static ulong FriendsHash(List<(long Other, int Kind)> rows)
    {
        var bytes = new byte[rows.Count * 12];
        for (int i = 0; i < rows.Count; i++)
        {
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 12), rows[i].Other);
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 12 + 8), rows[i].Kind);
        }
        return Hash(bytes);
    }
}
