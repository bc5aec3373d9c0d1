namespace Encore;

/// <summary>
/// The local tutorial progress, held by the game object as <c>GameGuideData</c> and kept as JSON under the save
/// key "GameGuide". The tutorial extends and writes it.
/// </summary>
public sealed partial class GuideData
{
    public int GuideGroupId { get; set; }
    public bool IsGuide { get; set; }
    public bool IsFunctionGuide { get; set; }
    public bool IsGuideEnd { get; set; }
    public bool NoGuide { get; set; }

    public static GuideData GetGuideData()
    {
        var data = new GuideData();
        if (SaveStore.GetJsonTable(SaveStoreKeys.GameGuide) is not { } t) return data;
        string Text(string key) => t.TryGetValue(key, out var v) && v is string s ? s : "";
        data.GuideGroupId = Utils.ToInt(Text(nameof(GuideGroupId)));
        data.IsGuide = Utils.ToBoolean(Text(nameof(IsGuide)));
        data.IsFunctionGuide = Utils.ToBoolean(Text(nameof(IsFunctionGuide)));
        data.IsGuideEnd = Utils.ToBoolean(Text(nameof(IsGuideEnd)));
        return data;
    }

    /// <summary>Writes the progress into the save store and the store to its file.</summary>
    public void SaveGuideDate()
    {
        SaveStore.SetString(SaveStoreKeys.GameGuide, Utils.Json.Serialize(new Dictionary<string, object?>
        {
            [nameof(GuideGroupId)] = GuideGroupId,
            [nameof(IsGuide)] = IsGuide,
            [nameof(IsFunctionGuide)] = IsFunctionGuide,
            [nameof(IsGuideEnd)] = IsGuideEnd,
        }));
        SaveStore.Save();
    }
}
