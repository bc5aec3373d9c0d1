using System.Globalization;
using Encore.Engine;
using Encore.Engine.Storage;

namespace Encore;

/// <summary>
/// The key-value save store: entries of a key and a text value, typed values written as text ("1"/"0" for
/// booleans). The file is plain, not protected: "ECFG", version (u16), count (u32), entries (key, value as
/// length-prefixed UTF-8) in the order they were first written, then a CRC-32 of everything before it.
/// It is written to a temporary file and renamed over the old one, so a crash leaves the old content or the new,
/// never a torn file; a damaged file is logged once and read as empty. Main thread only.
/// </summary>
public sealed class SaveStoreFile
{
    private const uint Magic = 0x47464345; // "ECFG"
    private const ushort Version = 1;

    private readonly OrderedDictionary<string, string> _entries = new(StringComparer.Ordinal);
    private readonly Logger _log;
    private bool _dirty;

    public SaveStoreFile(string filePath, Logger log)
    {
        FilePath = filePath;
        _log = log;
        Load();
    }

    public string FilePath { get; }

    public int Count => _entries.Count;

    /// <summary>Called after the new content is on disk in the temporary file and before it replaces the old file.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public bool HasKey(string key) => !string.IsNullOrEmpty(key) && _entries.ContainsKey(key);

    public void SetBool(string key, bool value) => Set(key, value ? "1" : "0");

    public void SetInt(string key, int value) => Set(key, value.ToString(CultureInfo.InvariantCulture));

    public void SetFloat(string key, float value) => Set(key, value.ToString("R", CultureInfo.InvariantCulture));

    public void SetString(string key, string? value) => Set(key, value ?? "");

    /// <summary>Replaces the value of a key (adding the key when it is new), as <see cref="SetString"/> does.</summary>
    public void ReplaceString(string key, string? value) => Set(key, value ?? "");

    /// <summary>True only when the stored text is "1".</summary>
    public bool GetBool(string key, bool defaultValue = false) => TryGet(key, out var s) ? s == "1" : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, out var s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => TryGet(key, out var s) ? s : defaultValue;

    /// <summary>Writes the file when anything changed since it was read or last written.</summary>
    public void Save()
    {
        if (!_dirty) return;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Encode(), BeforeReplace);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"cannot write the save store {FilePath}: {e.Message}");
        }
    }

    // An absent key and a key holding the empty text both read as the caller's default.
    private bool TryGet(string key, out string value)
    {
        value = "";
        if (string.IsNullOrEmpty(key) || !_entries.TryGetValue(key, out var s) || s.Length == 0) return false;
        value = s;
        return true;
    }

    private void Set(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (_entries.TryGetValue(key, out var old) && old == value) return;
        _entries[key] = value;
        _dirty = true;
    }

    private void Load()
    {
        if (!SealedFile.Load(FilePath, "save store", _log, data => TryDecode(data, _entries))) _entries.Clear();
    }

    private byte[] Encode() => SealedFile.Write(Magic, Version, w =>
    {
        w.Write((uint)_entries.Count);
        foreach (var (key, value) in _entries)
        {
            SealedFile.WriteString(w, key);
            SealedFile.WriteString(w, value);
        }
    });

    private static bool TryDecode(byte[] data, OrderedDictionary<string, string> into)
    {
        if (!SealedFile.TryRead(data, Magic, Version, out var body)) return false;
        var r = new SpanReader(body);
        if (!r.U32(out var count)) return false;
        for (uint n = 0; n < count; n++)
        {
            if (!r.Str(out var key) || !r.Str(out var value) || key.Length == 0) return false;
            into[key] = value;
        }
        return r.AtEnd;
    }
}
