namespace Encore;

/// <summary>
/// The player's local settings, held by the game object as <c>AppSetupData</c> and kept as JSON under the save
/// key "GameSetup". A missing or unreadable value gives the defaults (music and effects on, offset 1).
/// The settings screen extends and writes it.
/// </summary>
public sealed partial class SetupData
{
    public int ScreenOffset { get; set; } = 1;
    public bool SoundBGM { get; set; } = true;
    public bool SoundFx { get; set; } = true;
    public bool ClothEffect { get; set; } = true;

    public static SetupData GetSetupData()
    {
        var data = new SetupData();
        if (SaveStore.GetJsonTable(SaveStoreKeys.GameSetup) is not { } t) return data;
        if (t.TryGetValue(nameof(ScreenOffset), out var o) && o is string os) data.ScreenOffset = Utils.ToInt(os);
        if (t.TryGetValue(nameof(SoundBGM), out var m) && m is string ms) data.SoundBGM = Utils.ToBoolean(ms);
        if (t.TryGetValue(nameof(SoundFx), out var f) && f is string fs) data.SoundFx = Utils.ToBoolean(fs);
        if (t.TryGetValue(nameof(ClothEffect), out var c) && c is string cs) data.ClothEffect = Utils.ToBoolean(cs);
        return data;
    }

    /// <summary>Writes the settings into the save store (not to its file).</summary>
    public void SaveSetupData() => SaveStore.SetString(SaveStoreKeys.GameSetup, Utils.Json.Serialize(new Dictionary<string, object?>
    {
        [nameof(ScreenOffset)] = ScreenOffset,
        [nameof(SoundBGM)] = SoundBGM,
        [nameof(SoundFx)] = SoundFx,
        [nameof(ClothEffect)] = ClothEffect,
    }));
}
