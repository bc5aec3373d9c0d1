using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Encore.Content.Dolls;

/// <summary>
/// The wardrobe's rows of the configuration tables, made from <see cref="DollWardrobe"/> so a model and its rows can
/// never disagree: the whole "fashion" sheet (one row per model: slot, excluded slots, model name, effects and their
/// joints, charm), the starting sets of "fashionGroup" (one per doll of the character lobby, made of what that doll
/// wears on the stage), the "player" rows' sets pointed at them, and one "item" row (type 6) and one "language" row
/// per piece, added to the authored rows whose ids are not taken.
/// </summary>
public static class WardrobeTables
{
    /// <summary>The starting set of a sex's first lobby doll (model 1 of hair, coat, trousers and shoes): 101 the boy's,
    /// 201 the girl's, which the server falls back on.</summary>
    public static int StartingGroup(int sex) => sex * 100 + 1;

    /// <summary>The starting set of a lobby doll: the sex's hundred plus the doll's place among those of its sex, from 1.</summary>
    public static int StartDollGroup(string doll)
    {
        var dolls = Scenes.StartLobbyScene.Dolls;
        int at = Array.FindIndex(dolls, d => d.Name == doll);
        if (at < 0) throw new ArgumentException($"no lobby doll is called {doll}", nameof(doll));
        int sex = dolls[at].Sex;
        return sex * 100 + 1 + dolls.Take(at).Count(d => d.Sex == sex);
    }

    /// <summary>The fashion ids a lobby doll wears, slot by slot.</summary>
    public static IEnumerable<int> StartDollPieces(string doll)
    {
        var (_, sex, pieces, _) = Scenes.StartLobbyScene.Dolls.First(d => d.Name == doll);
        return pieces.OrderBy(p => p.Slot).Select(p => DollWardrobe.Find(sex, p.Slot, p.Model)).OfType<PartModel>().Select(p => p.FashionId);
    }

    /// <summary>The table text of <paramref name="asset"/> with the wardrobe's rows put in.</summary>
    public static string Apply(string asset, string json) => asset switch
    {
        "fashion" => Write("fashion", Header(json), DollWardrobe.All.Select(FashionRow)),
        "fashionGroup" => Write("fashionGroup", Header(json), Scenes.StartLobbyScene.Dolls.Select(d => GroupRow(d.Name))),
        "player" => PlayerSets(json),
        "item" => Merge(json, "item", DollWardrobe.All.Select(ItemRow)),
        "language" => Merge(json, "language", DollWardrobe.All.Select(LanguageRow)),
        _ => json,
    };

    private static JsonArray FashionRow(PartModel p) => new(
        p.FashionId, p.Name, p.Sex, p.Slot, Texts(p.Mutex ?? []), p.AssetName,
        Texts((p.Effects ?? []).Select(e => e.Effect)), Texts([$"71-{p.Charm}"]), "",
        Texts((p.Effects ?? []).Select(e => e.Joint)));

    private static JsonArray GroupRow(string doll) => new(StartDollGroup(doll),
        Texts(StartDollPieces(doll).Select(id => id.ToString(System.Globalization.CultureInfo.InvariantCulture))));

    /// <summary>The authored player rows with the set sent at creation and the default set taken from the lobby doll
    /// the row's model names, so the character starts in what the chosen doll wore.</summary>
    private static string PlayerSets(string json)
    {
        var rows = Rows(json);
        var header = (JsonArray)rows[0]!;
        int Column(string name) => header.Select(h => h!.GetValue<string>()).ToList().IndexOf(name);
        int model = Column("model"), send = Column("sendGroupId"), set = Column("fashionGroupId");
        var written = rows.Skip(1).Select(r =>
        {
            var row = (JsonArray)r!.DeepClone();
            int group = StartDollGroup(row[model]!.GetValue<string>());
            row[send] = group;
            row[set] = group;
            return row;
        }).ToList();
        return Write("player", (JsonArray)header.DeepClone(), written);
    }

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
