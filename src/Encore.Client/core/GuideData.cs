namespace Encore;

/// <summary>
/// The local tutorial progress, held by the game object as <c>GameGuideData</c> and kept as JSON under the save
/// key "GameGuide": one member per field, in <see cref="Fields"/> order. The server keeps the durable progress; the
/// tutorial reads and changes this record during a run.
/// </summary>
public sealed partial class GuideData
{
    /// <summary>The group to run or running: 101 to 104 the novice groups, 201 and up function guides, 200 none.</summary>
    public int GuideGroupId { get; set; } = 101;
    public bool IsGuide { get; set; }
    public bool IsFunctionGuide { get; set; }
    public bool IsGuideEnd { get; set; }

    /// <summary>The running novice guide is paused: presses are not guided ones.</summary>
    public bool NoGuide { get; set; }

    /// <summary>The fields of the stored form, in their order, with how each is read and written.</summary>
    private static readonly (string Name, Func<GuideData, object> Get, Action<GuideData, object?> Set)[] Fields =
    [
        (nameof(GuideGroupId), d => d.GuideGroupId, (d, v) => d.GuideGroupId = Int(v, 101)),
        (nameof(FunctionGuide), d => d.FunctionGuide, (d, v) => d.FunctionGuide = Int(v, 0)),
        (nameof(GuideLevel), d => d.GuideLevel, (d, v) => d.GuideLevel = Int(v, 0)),
        (nameof(FunctionOpenLevel), d => d.FunctionOpenLevel, (d, v) => d.FunctionOpenLevel = Int(v, 0)),
        (nameof(IsGuide), d => d.IsGuide, (d, v) => d.IsGuide = Bool(v)),
        (nameof(IsFunctionGuide), d => d.IsFunctionGuide, (d, v) => d.IsFunctionGuide = Bool(v)),
        (nameof(NoGuide), d => d.NoGuide, (d, v) => d.NoGuide = Bool(v)),
        (nameof(IsGuideEnd), d => d.IsGuideEnd, (d, v) => d.IsGuideEnd = Bool(v)),
        (nameof(IsNextGuide), d => d.IsNextGuide, (d, v) => d.IsNextGuide = Bool(v)),
        (nameof(Hit), d => d.Hit, (d, v) => d.Hit = Bool(v)),
        (nameof(Slider), d => d.Slider, (d, v) => d.Slider = Bool(v)),
        (nameof(Hold), d => d.Hold, (d, v) => d.Hold = Bool(v)),
        (nameof(IsClickNext), d => d.IsClickNext, (d, v) => d.IsClickNext = Bool(v)),
        (nameof(IsNetOff), d => d.IsNetOff, (d, v) => d.IsNetOff = Bool(v)),
        (nameof(IsNextGroup), d => d.IsNextGroup, (d, v) => d.IsNextGroup = Bool(v)),
        (nameof(IsPlotBattle), d => d.IsPlotBattle, (d, v) => d.IsPlotBattle = Bool(v)),
        (nameof(CurrentType), d => d.CurrentType ?? "", (d, v) => d.CurrentType = v as string ?? ""),
        (nameof(canEnterNextGuide), d => d.canEnterNextGuide, (d, v) => d.canEnterNextGuide = Bool(v)),
    ];

    /// <summary>The member names of the stored form, in order.</summary>
    public static IReadOnlyList<string> FieldNames { get; } = Fields.Select(f => f.Name).ToArray();

    // The stored text may hold numbers and true/false as JSON values or as texts.
    private static int Int(object? v, int fallback) => v switch
    {
        int i => i,
        float f => (int)f,
        string s when int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int i) => i,
        _ => fallback,
    };

    private static bool Bool(object? v) => v switch
    {
        bool b => b,
        string s => Utils.ToBoolean(s),
        _ => false,
    };

    /// <summary>The stored record; a new one when the text is empty, unreadable or not an object. Missing members keep a new record's values.</summary>
    public static GuideData GetGuideData()
    {
        var data = new GuideData();
        if (SaveStore.GetJsonTable(SaveStoreKeys.GameGuide) is not { } t) return data;
        foreach (var (name, _, set) in Fields)
            if (t.TryGetValue(name, out var v)) set(data, v);
        return data;
    }

    /// <summary>The stored form: a JSON object of every field in declaration order.</summary>
    public string ToJson()
    {
        var table = new Dictionary<string, object?>();
        foreach (var (name, get, _) in Fields) table[name] = get(this);
        return Utils.Json.Serialize(table);
    }

    /// <summary>Writes the progress into the save store and the store to its file.</summary>
    public void SaveGuideDate()
    {
        SaveStore.SetString(SaveStoreKeys.GameGuide, ToJson());
        SaveStore.Save();
    }
}
