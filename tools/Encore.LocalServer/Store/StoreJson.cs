using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Google.Protobuf;

namespace Encore.LocalServer.Store;

/// <summary>
/// How the world store writes a player's odd-shaped state (the state classes hung on <see cref="ServerPlayer"/> and
/// the world's per-player tables) as JSON: every public property and field, so a property added to a state class is
/// kept with no change here. Protocol messages go as their own binary form (base64), dictionaries whose keys are not
/// strings or numbers (tuples, days) as lists of pairs, and a get-only collection or state object is filled in place
/// from what was read, as the classes make them get-only.
/// </summary>
internal static class StoreJson
{
    /// <summary>Types that are a game in progress, not lasting state: a restart ends them, so they are never written.</summary>
    private static readonly HashSet<Type> InProgress = [typeof(ServerStoryDance)];

    private static bool IsInProgress(PropertyInfo property) => InProgress.Contains(property.PropertyType);

    /// <summary>
    /// The lists of a player's state classes kept as rows, one an entry, rather than in their part's JSON: a record
    /// that only grows (the diamonds spent, the likes and flowers received) is then written by its new entries alone.
    /// Each is a get-only <see cref="List{T}"/> of values or protocol messages (compared entry by entry) on a state
    /// class that is itself a member of <see cref="ServerPlayer"/>.
    /// </summary>
    public static readonly IReadOnlyList<(PropertyInfo Owner, PropertyInfo List, Type Entry)> RowLists = FindRowLists();

    private static readonly HashSet<(Type?, string)> RowListMembers = RowLists.Select(r => (r.List.DeclaringType, r.List.Name)).ToHashSet();

    private static List<(PropertyInfo, PropertyInfo, Type)> FindRowLists()
    {
        var found = new List<(PropertyInfo, PropertyInfo, Type)>();
        foreach (var owner in typeof(ServerPlayer).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            var type = owner.PropertyType;
            if (IsPlain(type) || typeof(IEnumerable).IsAssignableFrom(type) || !type.IsClass) continue;
            foreach (var list in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (list.CanWrite || IsInProgress(list) || !list.PropertyType.IsGenericType || list.PropertyType.GetGenericTypeDefinition() != typeof(List<>)) continue;
                var entry = list.PropertyType.GetGenericArguments()[0];
                if (entry.IsValueType || entry == typeof(string) || typeof(IMessage).IsAssignableFrom(entry)) found.Add((owner, list, entry));
            }
        }
        return found;
    }

    /// <summary>Whether a member is kept as rows, and so left out of its part's JSON and of <see cref="Fill"/>.</summary>
    public static bool IsRowList(PropertyInfo property) => RowListMembers.Contains((property.DeclaringType, property.Name));

    public static readonly JsonSerializerOptions Options = Make();

    private static JsonSerializerOptions Make()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            Converters = { new MessageConverterFactory(), new PairDictionaryConverterFactory() },
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FillReadOnly } },
            NumberHandling = JsonNumberHandling.Strict,
        };
        options.MakeReadOnly(populateMissingResolver: false);
        return options;
    }

    public static byte[] Write(object? value, Type type) => JsonSerializer.SerializeToUtf8Bytes(value, type, Options);

    public static object? Read(ReadOnlySpan<byte> json, Type type) => JsonSerializer.Deserialize(json, type, Options);

    /// <summary>
    /// A member with no setter (a get-only list, set, dictionary or state object, a readonly field) is filled in place:
    /// the value read replaces the existing one's contents. In-progress members are left out.
    /// </summary>
    private static void FillReadOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var property = info.Properties[i];
            if (InProgress.Contains(property.PropertyType)
                || (property.AttributeProvider is PropertyInfo member && (IsRowList(member) || IsInProgress(member)))) { info.Properties.RemoveAt(i); continue; }
            if (property.Set is not null || property.Get is not { } get || IsPlain(property.PropertyType)) continue;
            property.Set = (owner, value) =>
            {
                if (get(owner) is { } existing && value is not null) Fill(existing, value);
            };
        }
    }

    /// <summary>Values written whole: numbers, text, days, times, enums and protocol messages.</summary>
    public static bool IsPlain(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        return type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type == typeof(DateOnly)
            || type == typeof(TimeSpan) || type == typeof(DateTime) || type == typeof(DateTimeOffset) || type == typeof(TimeOnly)
            || typeof(IMessage).IsAssignableFrom(type);
    }

    /// <summary>Makes <paramref name="target"/> hold what <paramref name="source"/> holds: a collection's entries, an object's members.</summary>
    public static void Fill(object target, object source)
    {
        if (ReferenceEquals(target, source)) return;
        if (target is IDictionary dictionary && source is IDictionary from)
        {
            dictionary.Clear();
            foreach (DictionaryEntry entry in from) dictionary[entry.Key] = entry.Value;
            return;
        }
        // A start fills every player's lists: a list is filled through its own interface, not by reflection.
        if (target is IList list && source is IList entries)
        {
            list.Clear();
            foreach (var item in entries) list.Add(item);
            return;
        }
        var shape = ShapeOf(target.GetType());
        if (target is IEnumerable && shape.Add is { } add)
        {
            shape.Clear!.Invoke(target, null);
            foreach (var item in (IEnumerable)source) add.Invoke(target, [item]);
            return;
        }
        foreach (var property in shape.Properties)
        {
            var value = property.GetValue(source);
            if (property.CanWrite) property.SetValue(target, value);
            else if (!IsPlain(property.PropertyType) && property.GetValue(target) is { } existing && value is not null) Fill(existing, value);
        }
        foreach (var field in shape.Fields)
        {
            var value = field.GetValue(source);
            if (!field.IsInitOnly) field.SetValue(target, value);
            else if (!IsPlain(field.FieldType) && field.GetValue(target) is { } existing && value is not null) Fill(existing, value);
        }
    }

    /// <summary>What <see cref="Fill"/> copies of a type, looked up once per type.</summary>
    private sealed record Shape(MethodInfo? Add, MethodInfo? Clear, PropertyInfo[] Properties, FieldInfo[] Fields);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Shape> Shapes = new();

    private static Shape ShapeOf(Type type) => Shapes.GetOrAdd(type, static type => new Shape(
        AddMethod(type),
        type.GetMethod("Clear", Type.EmptyTypes),
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.GetIndexParameters().Length == 0 && p.CanRead && !IsInProgress(p) && !IsRowList(p)).ToArray(),
        type.GetFields(BindingFlags.Public | BindingFlags.Instance)));

    private static MethodInfo? AddMethod(Type type)
    {
        foreach (var i in type.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>))
                return type.GetMethod("Add", [i.GetGenericArguments()[0]]) ?? i.GetMethod("Add");
        return null;
    }

    /// <summary>A protocol message as its binary form in base64: exact, and what the protocol itself keeps.</summary>
    private sealed class MessageConverterFactory : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) => typeof(IMessage).IsAssignableFrom(typeToConvert);

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(MessageConverter<>).MakeGenericType(typeToConvert))!;
    }

    private sealed class MessageConverter<T> : JsonConverter<T> where T : IMessage<T>, new()
    {
        private static readonly MessageParser<T> Parser = new(() => new T());

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            Parser.ParseFrom(reader.GetBytesFromBase64());

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WriteBase64StringValue(value.ToByteArray());
    }

    /// <summary>A dictionary keyed by anything but text as a list of [key, value] pairs, so tuple and day keys keep their type.</summary>
    private sealed class PairDictionaryConverterFactory : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) => KeyValueOf(typeToConvert) is { } kv && kv.Key != typeof(string);

        private static (Type Key, Type Value)? KeyValueOf(Type type)
        {
            if (!type.IsGenericType || !typeof(IDictionary).IsAssignableFrom(type)) return null;
            var def = type.GetGenericTypeDefinition();
            if (def != typeof(Dictionary<,>) && def != typeof(SortedDictionary<,>)) return null;
            var args = type.GetGenericArguments();
            return (args[0], args[1]);
        }

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
        {
            var (key, value) = KeyValueOf(typeToConvert)!.Value;
            return (JsonConverter)Activator.CreateInstance(typeof(PairDictionaryConverter<,,>).MakeGenericType(typeToConvert, key, value))!;
        }
    }

    private sealed class PairDictionaryConverter<TDictionary, TKey, TValue> : JsonConverter<TDictionary>
        where TDictionary : IDictionary<TKey, TValue>, new()
    {
        public override TDictionary Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var pairs = JsonSerializer.Deserialize<List<Pair>>(ref reader, options) ?? [];
            var made = new TDictionary();
            foreach (var pair in pairs) made[pair.Key] = pair.Value;
            return made;
        }

        /// <summary>Written as the pairs would be, pair by pair: every commit writes the sender's dictionaries.</summary>
        public override void Write(Utf8JsonWriter writer, TDictionary value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var (key, item) in value)
            {
                writer.WriteStartObject();
                writer.WritePropertyName(nameof(Pair.Key));
                JsonSerializer.Serialize(writer, key, options);
                writer.WritePropertyName(nameof(Pair.Value));
                JsonSerializer.Serialize(writer, item, options);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }

        private sealed record Pair(TKey Key, TValue Value);
    }
}
