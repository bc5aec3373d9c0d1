using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Google.Protobuf;

namespace Encore.LocalServer.Store;

public sealed partial class WorldStore
{
    /// <summary>
    /// A part of a player's state kept as one JSON row: its name, what touches it, how it is read and restored, and
    /// whether it is <see cref="MarkedParts">written by its marks</see> and whether it is a world table's share of the player.
    /// </summary>
    private sealed record Part(string Name, StoreScope Scope, Func<ServerPlayer, byte[]?> Export, Action<ServerPlayer, byte[]?> Import, bool OfWorld = false)
    {
        public bool Marked => MarkedParts.Contains(Name);
    }

    /// <summary>
    /// The parts that grow with a player's play (stages danced, quests and totals, songs' records, likes, flowers and
    /// spendings received as rows): a commit looks at one of these, and at its row lists, only when a change marked it
    /// (<see cref="WorldUnit.TouchPart"/>), so an old player's request costs what a new one's does. The other parts are
    /// bounded by the game's tables and small; they are looked at whenever their player is.
    /// </summary>
    internal static readonly IReadOnlySet<string> MarkedParts = new HashSet<string>(StringComparer.Ordinal)
    {
        nameof(ServerPlayer.Story), nameof(ServerPlayer.Progress), nameof(ServerPlayer.Profile), nameof(ServerPlayer.DanceRecords),
    };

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
                    void Put()
                    {
                        if (member.CanWrite) member.SetValue(p, read);
                        else if (member.GetValue(p) is { } existing && read is not null) StoreJson.Fill(existing, read);
                    }
                    _world.Locked(Put);
                }));
        }
        parts.Add(new Part("draws", StoreScope.Player, p => _world.ExportDraws(p.PlayerId), (p, s) => _world.ImportDraws(p.PlayerId, s), OfWorld: true));
        parts.Add(new Part("shop", StoreScope.Player, p => _world.ExportShop(p.PlayerId), (p, s) => _world.ImportShop(p.PlayerId, s), OfWorld: true));
        parts.Add(new Part("adverts", StoreScope.Player, p => _world.Adverts.Export(p.PlayerId), (p, s) => _world.Adverts.Import(p.PlayerId, s), OfWorld: true));
        parts.Add(new Part("chat", StoreScope.Player, p => _world.Chat.Export(p.PlayerId), (p, s) => _world.Chat.Import(p.PlayerId, s), OfWorld: true));
        // The friend rows and the mails are restored with these two parts (see Apply).
        parts.Add(new Part("friends", StoreScope.Friends, p => _world.Friends.ExportGifts(p.PlayerId), static (_, _) => { }));
        parts.Add(new Part("mail", StoreScope.Mail, p => _world.Mail.ExportWelcomed(p.PlayerId), static (_, _) => { }));
        return parts.ToArray();
    }

    /// <summary>The core row's JSON: each plain member by name.</summary>
    private string CoreOf(ServerPlayer p) => _world.Locked(() =>
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(512);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var member in CoreMembers)
            {
                writer.WritePropertyName(member.Name);
                JsonSerializer.Serialize(writer, member.GetValue(p), member.PropertyType, StoreJson.Options);
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    });

    /// <summary>
    /// Sets the player's plain members from its core row, in one pass of a reader over the row's bytes (a start reads
    /// every player's core). A member the row does not name keeps its value; a name no member has is passed over.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ApplyCore(ServerPlayer p, byte[] json)
    {
        var r = new Utf8JsonReader(json);
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) throw new JsonException("a player's core row is not a JSON object");
        int next = 0;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            // The row is written in the members' order, so the next member is tried first; a name out of order is looked up.
            CoreSet? set = null;
            if (next < CoreSetters.Length && r.ValueTextEquals(CoreSetters[next].Utf8Name)) set = CoreSetters[next++].Set;
            else if (CoreSetterOf.TryGetValue(r.GetString()!, out var named)) (set, next) = (named.Set, named.Index + 1);
            r.Read();
            if (set is null) r.Skip();
            else set(p, ref r);
        }
        // The whole row is JSON, as a document would have taken it: an object closed, and nothing after it.
        if (r.TokenType != JsonTokenType.EndObject || r.Read()) throw new JsonException("a player's core row is not one JSON object");
    }

    /// <summary>Sets one plain member from the value the reader stands on.</summary>
    private delegate void CoreSet(ServerPlayer p, ref Utf8JsonReader value);

    private delegate T ReadValue<T>(ref Utf8JsonReader value);

    /// <summary>
    /// Each writable plain member's setter from its JSON value, in the order the row is written, made once: a start sets
    /// every member of every player, which through reflection was the largest part of it.
    /// </summary>
    private static readonly (string Name, byte[] Utf8Name, CoreSet Set)[] CoreSetters = CoreMembers
        .Where(m => m.CanWrite)
        .Select(m => (m.Name, Encoding.UTF8.GetBytes(m.Name), (CoreSet)typeof(WorldStore).GetMethod(nameof(CoreSetter), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.PropertyType).Invoke(null, [m])!))
        .ToArray();

    /// <summary>The setters by member name, with their place (declared after them: static fields are made in their order).</summary>
    private static readonly Dictionary<string, (int Index, CoreSet Set)> CoreSetterOf =
        CoreSetters.Select(static (s, i) => (s.Name, (i, s.Set))).ToDictionary(static s => s.Name, static s => s.Item2, StringComparer.Ordinal);

    private static CoreSet CoreSetter<T>(PropertyInfo member)
    {
        var set = member.SetMethod!.CreateDelegate<Action<ServerPlayer, T>>();
        var read = PlainReader<T>();
        return (ServerPlayer p, ref Utf8JsonReader value) => set(p, value.TokenType == JsonTokenType.Null ? default! : read(ref value));
    }

    /// <summary>
    /// A plain value read straight from the reader (the common kinds; any other through the serializer). A day and a
    /// length of time are read in the forms the serializer writes them (ISO day, constant time span), and a protocol
    /// message from its base64; any other form goes through the serializer, which takes or refuses it.
    /// </summary>
    private static ReadValue<T> PlainReader<T>()
    {
        var t = typeof(T);
        static ReadValue<T> As<TValue>(ReadValue<TValue> read) => (ReadValue<T>)(object)read;
        static T Serialized(ref Utf8JsonReader value) => JsonSerializer.Deserialize<T>(ref value, StoreJson.Options)!;
        if (t == typeof(int)) return As(static (ref Utf8JsonReader v) => v.GetInt32());
        if (t == typeof(long)) return As(static (ref Utf8JsonReader v) => v.GetInt64());
        if (t == typeof(string)) return As(static (ref Utf8JsonReader v) => v.GetString());
        if (t == typeof(bool)) return As(static (ref Utf8JsonReader v) => v.GetBoolean());
        if (t == typeof(DateOnly))
            return As(static (ref Utf8JsonReader v) => v.TokenType == JsonTokenType.String
                && DateOnly.TryParseExact(v.GetString(), "yyyy'-'MM'-'dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) ? day : JsonSerializer.Deserialize<DateOnly>(ref v, StoreJson.Options));
        if (t == typeof(TimeSpan))
            return As(static (ref Utf8JsonReader v) => v.TokenType == JsonTokenType.String
                && TimeSpan.TryParseExact(v.GetString(), "c", CultureInfo.InvariantCulture, out var span) ? span : JsonSerializer.Deserialize<TimeSpan>(ref v, StoreJson.Options));
        if (t.IsEnum) return (ref Utf8JsonReader v) => v.TokenType == JsonTokenType.Number ? (T)Enum.ToObject(t, v.GetInt64()) : Serialized(ref v);
        if (typeof(IMessage).IsAssignableFrom(t) && t.GetProperty("Parser", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) is MessageParser parser)
            return (ref Utf8JsonReader v) => v.TokenType == JsonTokenType.String ? (T)parser.ParseFrom(v.GetBytesFromBase64()) : Serialized(ref v);
        return Serialized;
    }

    /// <summary>What the file holds of one player, as read.</summary>
    private sealed class PlayerRows
    {
        public required long PlayerId;
        public required long AccountId;
        public required string Name;
        public required byte[] Core;
        public string Photo = "";
        public readonly Dictionary<string, byte[]> Parts = new(StringComparer.Ordinal);
        public readonly List<(long Other, int Kind)> Friends = new();

        // The large parts' rows, made when first read: a start reads every player's rows but these.
        public List<byte[]> Items => _items ??= new();
        public List<byte[]> Mails => _mails ??= new();
        public Dictionary<string, List<byte[]>> Rows => _rows ??= new(StringComparer.Ordinal);
        private List<byte[]>? _items, _mails;
        private Dictionary<string, List<byte[]>>? _rows;
    }

    private static string RowListName((PropertyInfo Owner, PropertyInfo List, Type Entry) r) => r.Owner.Name + "." + r.List.Name;

    private static System.Collections.IList RowListOf(ServerPlayer p, (PropertyInfo Owner, PropertyInfo List, Type Entry) r) =>
        (System.Collections.IList)r.List.GetValue(r.Owner.GetValue(p))!;

    /// <summary>Each row list with its part's name and a compiled reader: a commit reads those of the parts it looks at.</summary>
    private static readonly (string Name, string Owner, Type Entry, Func<ServerPlayer, System.Collections.IList> Of)[] RowListReaders = StoreJson.RowLists
        .Select(r => (RowListName(r), r.Owner.Name, r.Entry, (Func<ServerPlayer, System.Collections.IList>)typeof(WorldStore)
            .GetMethod(nameof(RowListReader), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(r.Owner.PropertyType, r.List.PropertyType)
            .Invoke(null, [r.Owner, r.List])!))
        .ToArray();

    private static Func<ServerPlayer, System.Collections.IList> RowListReader<TOwner, TList>(PropertyInfo owner, PropertyInfo list) where TList : System.Collections.IList
    {
        var ofPlayer = owner.GetMethod!.CreateDelegate<Func<ServerPlayer, TOwner>>();
        var ofOwner = list.GetMethod!.CreateDelegate<Func<TOwner, TList>>();
        return p => ofOwner(ofPlayer(p));
    }

    /// <summary>
    /// A row list's entries as the file holds them, typed (no boxing) and copied (protocol messages are cloned), to
    /// compare the next commit's with. The list of an old player can be long and is looked at every commit; as such a
    /// list mostly only grows, a snapshot that grew shares its array with the one before: the entries it added lie
    /// past the older one's count, which never sees them, and an older snapshot is only grown from once (commits run
    /// one at a time, and a failed one is forgotten before the next).
    /// </summary>
    private abstract class RowSnapshot
    {
        public abstract int Count { get; }

        /// <summary>The first entry where <paramref name="list"/> differs from this, and the snapshot of it; none when the same.</summary>
        public abstract (int From, RowSnapshot? Now) Diff(System.Collections.IList list);

        /// <summary>The entries from <paramref name="from"/> on, as JSON rows.</summary>
        public abstract List<string> Write(int from);

        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Func<System.Collections.IList, RowSnapshot>> Makers = new();

        public static RowSnapshot Of(Type entry, System.Collections.IList list) =>
            Makers.GetOrAdd(entry, static t => typeof(RowSnapshot<>).MakeGenericType(t).GetMethod(nameof(RowSnapshot<int>.Make), BindingFlags.Public | BindingFlags.Static)!
                .CreateDelegate<Func<System.Collections.IList, RowSnapshot>>())(list);
    }

    private sealed class RowSnapshot<T> : RowSnapshot
    {
        private static readonly bool Cloned = typeof(IMessage).IsAssignableFrom(typeof(T));
        private readonly T[] _entries;
        private readonly int _count;

        private RowSnapshot(T[] entries, int count)
        {
            _entries = entries;
            _count = count;
        }

        public override int Count => _count;

        private static T Copy(T entry) => Cloned && entry is IMessage m ? (T)(object)m.Descriptor.Parser.ParseFrom(m.ToByteString()) : entry;

        public static RowSnapshot Make(System.Collections.IList untyped)
        {
            var list = (List<T>)untyped;
            var entries = new T[Math.Max(4, list.Count)];
            for (int i = 0; i < list.Count; i++) entries[i] = Copy(list[i]);
            return new RowSnapshot<T>(entries, list.Count);
        }

        public override (int From, RowSnapshot? Now) Diff(System.Collections.IList untyped)
        {
            var list = (List<T>)untyped;
            int shared = Math.Min(list.Count, _count);
            var now = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list)[..shared];
            var was = _entries.AsSpan(0, shared);
            int from = 0;
            while (from < now.Length && EqualityComparer<T>.Default.Equals(now[from], was[from])) from++;
            if (from == list.Count && from == _count) return (from, null);
            // Grown at its end: the new entries go past this snapshot's count, in its array while it has room.
            var entries = from == _count && list.Count <= _entries.Length ? _entries : new T[Math.Max(list.Count, _entries.Length * 2)];
            if (entries != _entries) Array.Copy(_entries, entries, from);
            for (int i = from; i < list.Count; i++) entries[i] = Copy(list[i]);
            return (from, new RowSnapshot<T>(entries, list.Count));
        }

        public override List<string> Write(int from)
        {
            var rows = new List<string>(_count - from);
            for (int i = from; i < _count; i++) rows.Add(Encoding.UTF8.GetString(StoreJson.Write(_entries[i], typeof(T))));
            return rows;
        }
    }

    /// <summary>
    /// Makes <paramref name="p"/> hold what <paramref name="rows"/> hold, every part (a part with no row is as a new
    /// character has it), and returns the hashes of what was read.
    /// </summary>
    private Kept Apply(ServerPlayer p, PlayerRows rows)
    {
        var kept = new Kept();
        ApplyResident(p, rows, kept);
        p.Wake();
        _world.Locked(() => ApplyLarge(p, rows, kept, fresh: false));
        return kept;
    }

    /// <summary>The parts kept in memory for every player, asleep or not: what other players' roads read of it.</summary>
    private static readonly HashSet<string> ResidentParts = new(StringComparer.Ordinal) { "friends" };

    /// <summary>The core and the friend rows (with their part): what stays in memory while the player sleeps.</summary>
    private void ApplyResident(ServerPlayer p, PlayerRows rows, Kept kept)
    {
        ApplyCore(p, rows.Core);
        kept.Core = Hash(rows.Core);
        var gifts = rows.Parts.GetValueOrDefault("friends");
        if (gifts is not null) kept.Parts["friends"] = Hash(gifts);
        kept.Friends = rows.Friends.Count == 0 ? 0 : FriendsHash(rows.Friends);
        if (rows.Friends.Count == 0 && gifts is null && !_world.Friends.Knows(p.PlayerId)) return;
        _world.Friends.Import(p.PlayerId, rows.Friends, gifts);
    }

    /// <summary>
    /// The large parts (bag, parts but the resident ones, row lists, mails) from <paramref name="rows"/>, their hashes
    /// into <paramref name="kept"/>. A player just woken (<paramref name="fresh"/>) has every part as a new character
    /// has it already, so only the parts with rows are read into it. Called under the world's lock.
    /// </summary>
    private void ApplyLarge(ServerPlayer p, PlayerRows rows, Kept kept, bool fresh)
    {
        var items = rows.Items.Select(b => Message.Item.Parser.ParseFrom(b)).ToList();
        p.Items.Clear();
        p.Items.AddRange(items);
        var bag = System.Collections.Immutable.ImmutableDictionary.CreateBuilder<long, ulong>();
        for (int i = 0; i < items.Count; i++) bag[items[i].ItemId] = Hash(rows.Items[i]);
        kept.Items = bag.ToImmutable();
        kept.Mails.Clear();
        kept.Rows.Clear();
        foreach (var part in Parts)
        {
            if (ResidentParts.Contains(part.Name)) continue;
            var state = rows.Parts.GetValueOrDefault(part.Name);
            if (state is null && fresh) continue;
            part.Import(p, state);
            if (state is not null) kept.Parts[part.Name] = Hash(state);
            else kept.Parts.Remove(part.Name);
        }
        // After the parts: filling a part's state class empties its row lists.
        foreach (var r in StoreJson.RowLists)
        {
            var entries = rows.Rows.GetValueOrDefault(RowListName(r));
            if (entries is null && fresh) continue;
            var list = RowListOf(p, r);
            list.Clear();
            foreach (var e in entries ?? []) list.Add(StoreJson.Read(e, r.Entry));
            kept.Rows[RowListName(r)] = RowSnapshot.Of(r.Entry, list);
        }
        var mails = rows.Mails.Select(b => Message.MailInfo.Parser.ParseFrom(b)).ToList();
        for (int i = 0; i < mails.Count; i++) kept.Mails[mails[i].MailId] = Hash(rows.Mails[i]);
        if (fresh && mails.Count == 0 && !rows.Parts.ContainsKey("mail")) return;
        _world.Mail.Import(p.PlayerId, mails.Count == 0 ? null : mails, rows.Parts.ContainsKey("mail") ? "true"u8.ToArray() : null);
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
