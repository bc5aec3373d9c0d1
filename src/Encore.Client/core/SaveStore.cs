using System.Runtime.CompilerServices;
using Encore.Engine;

namespace Encore;

/// <summary>
/// The running game's save store, one per engine runtime, in the persistent data folder. The first
/// <see cref="Init"/> opens the file (a missing file gives an empty store) and later calls do nothing; a call made
/// before any <see cref="Init"/> opens <see cref="DefaultFileName"/>. The store is written by <see cref="Save"/> and
/// when the runtime shuts down.
/// </summary>
public static class SaveStore
{
    public const string DefaultFileName = "Config.bin";

    private static readonly ConditionalWeakTable<Runtime, SaveStoreFile> s_stores = new();

    /// <summary>The store of the current runtime, opened on first use.</summary>
    public static SaveStoreFile Current => Open(DefaultFileName);

    public static void Init(string fileName) => Open(fileName);

    public static void SetBool(string key, bool value) => Current.SetBool(key, value);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);

    public static void SetString(string key, string? value) => Current.SetString(key, value);

    public static void ReplaceString(string key, string? value) => Current.ReplaceString(key, value);

    public static bool HasKey(string key) => Current.HasKey(key);

    public static bool GetBool(string key, bool defaultValue = false) => Current.GetBool(key, defaultValue);

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);

    /// <summary>
    /// The JSON object stored under <paramref name="key"/>, or null. A value that is there but does not read as an
    /// object is logged as a warning with the reason; the caller then keeps its defaults.
    /// </summary>
    public static Dictionary<string, object?>? GetJsonTable(string key)
    {
        string text = GetString(key);
        if (text.Length == 0) return null;
        var table = Utils.ToJsonTable(text);
        if (table is null)
            Log.Warning($"the saved value \"{key}\" is not a JSON object ({Utils.Json.LastError ?? "unreadable"}); its defaults are used");
        return table;
    }

    public static void Save() => Current.Save();

    /// <summary>Same as <see cref="Save"/>.</summary>
    public static void SaveToDisk() => Save();

    private static SaveStoreFile Open(string fileName)
    {
        var runtime = Runtime.Current;
        if (s_stores.TryGetValue(runtime, out var store)) return store;
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        store = new SaveStoreFile(Path.Combine(runtime.Folders.Persistent, fileName), runtime.Log);
        s_stores.Add(runtime, store);
        runtime.Quitting += store.Save;
        return store;
    }
}
