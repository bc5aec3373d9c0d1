using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Encore.Content.Dolls;

/// <summary>
/// The wardrobe's rows of the configuration tables, made from <see cref="DollWardrobe"/> so a model and its rows can
/// never disagree: the whole "fashion" sheet (one row per model: slot, excluded slots, model name, effects and their
/// joints, charm), the starting sets of "fashionGroup" (model 1 of hair, coat, trousers and shoes per sex), and one
/// "item" row (type 6) and one "language" row per piece, added to the authored rows whose ids are not taken.
/// </summary>
public static class WardrobeTables
{
    /// <summary>The starting sets the player table names: 101 the boy's, 201 the girl's.</summary>
    public static int StartingGroup(int sex) => sex * 100 + 1;

    /// <summary>The table text of <paramref name="asset"/> with the wardrobe's rows put in.</summary>
    public static string Apply(string asset, string json) => asset switch
    {
        "fashion" => Write("fashion", Header(json), DollWardrobe.All.Select(FashionRow)),
        "fashionGroup" => Write("fashionGroup", Header(json), new[] { 1, 2 }.Select(GroupRow)),
        "item" => Merge(json, "item", DollWardrobe.All.Select(ItemRow)),
        "language" => Merge(json, "language", DollWardrobe.All.Select(LanguageRow)),
        _ => json,
    };

    private static JsonArray FashionRow(PartModel p) => new(
        p.FashionId, p.Name, p.Sex, p.Slot, Texts(p.Mutex ?? []), p.AssetName,
        Texts((p.Effects ?? []).Select(e => e.Effect)), Texts([$"71-{p.Charm}"]), "",
        Texts((p.Effects ?? []).Select(e => e.Joint)));

    private static JsonArray GroupRow(int sex) => new(StartingGroup(sex),
        Texts(DollWardrobe.All.Where(p => p.Sex == sex && p.Model == 1 && p.Slot is >= 1 and <= 4).OrderBy(p => p.Slot)
            .Select(p => p.FashionId.ToString(System.Globalization.CultureInfo.InvariantCulture))));

    private static JsonArray ItemRow(PartModel p) => new(
        p.FashionId, p.Name, 6, 0, p.FashionId, p.FashionId, 1 + p.Model / 3, 0, new JsonArray(), new JsonArray(), 0,
        "fashion" + p.FashionId, "Fashion", new JsonArray(), new JsonArray(), new JsonArray(), new JsonArray());

    private static JsonArray LanguageRow(PartModel p) => new(p.FashionId, p.Name, "服装", p.English);

    private static JsonArray Texts(IEnumerable<string> texts) => new(texts.Select(t => (JsonNode?)JsonValue.Create(t)).ToArray());

    private static JsonArray Header(string json) => (JsonArray)Rows(json)[0]!.DeepClone();

    private static JsonArray Rows(string json) => (JsonArray)JsonNode.Parse(json)!.AsObject().First().Value!;

    /// <summary>The authored rows, then the wardrobe's rows whose ids the authored ones do not take.</summary>
    private static string Merge(string json, string sheet, IEnumerable<JsonArray> rows)
    {
        var authored = Rows(json);
        var taken = authored.Skip(1).Select(r => r![0]!.GetValue<int>()).ToHashSet();
        return Write(sheet, (JsonArray)authored[0]!.DeepClone(),
            authored.Skip(1).Select(r => (JsonArray)r!.DeepClone()).Concat(rows.Where(r => taken.Add(r[0]!.GetValue<int>()))));
    }

    private static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The export format: one row per line, Chinese raw.</summary>
    private static string Write(string sheet, JsonArray header, IEnumerable<JsonArray> rows)
    {
        var text = new StringBuilder();
        text.Append("{\"").Append(sheet).Append("\":[\n").Append(header.ToJsonString(Options));
        foreach (var row in rows) text.Append(",\n").Append(row.ToJsonString(Options));
        return text.Append("\n]}\n").ToString();
    }
}
