/*
 * Values live in a dictionary in memory: the constructor fills it through SealedFile.Load and
 * TryDecode, the getters and setters touch only the dictionary, and Save encodes it and replaces
 * the file through AtomicFile. A dirty flag links the setters and deletes to Save, so saving with
 * nothing changed does no disk work. Encode and TryDecode must agree on the layout, so a change to
 * one needs the same change in the other.
 */
namespace Encore.Engine.Storage;

/// <summary>
/// A small store of named int, float and string values kept in one file. Saved atomically on
/// <see cref="Save"/> and when the runtime shuts down; a damaged file is reported once and read as empty.
/// File: a sealed file ("EPRF", version 1) whose body is the count (u32) and the entries (key, kind, value).
/// </summary>
public sealed class Preferences
{
    private const uint Magic = 0x46525045; // "EPRF"
    private const ushort Version = 1;
    /// <summary>
    /// Holds only boxed int, float or string. Encode relies on it: another type would write a key
    /// with no kind or value after it.
    /// </summary>
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Logger _log;
    private bool _dirty;

    public Preferences(string filePath, Logger log)
    {
        FilePath = filePath;
        _log = log;
        Load();
    }

    public string FilePath { get; }

    public int Count => _values.Count;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// A value of another type counts as missing: after SetFloat("x", 2f), GetInt("x") gives 0.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>
    /// The |= keeps an earlier unsaved change when this key is absent.
    /// </summary>
    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    public void DeleteAll()
    {
        _dirty |= _values.Count > 0;
        _values.Clear();
    }

    /// <summary>Writes the file if anything changed since it was read or last saved.</summary>
    public void Save()
    {
        if (!_dirty) return;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Encode());
            // Reached only when the write succeeded, so after a failed save the next Save tries
            // again.
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"cannot save preferences to {FilePath}: {e.Message}");
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Equals compares type as well as value, so int 1 over float 1 is a change.
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _dirty = true;
    }

    private void Load()
    {
        // TryDecode fills the dictionary as it reads, so a failure at the third entry leaves two
        // behind; Clear drops them.
        if (!SealedFile.Load(FilePath, "preferences file", _log, data => TryDecode(data, _values))) _values.Clear();
    }

    private byte[] Encode() => SealedFile.Write(Magic, Version, w =>
    {
        w.Write((uint)_values.Count);
        // Sorting makes the bytes depend on the content alone, not on insertion order.
        foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            SealedFile.WriteString(w, key);
            switch (value)
            {
                case int i: w.Write((byte)0); w.Write(i); break;
                case float f: w.Write((byte)1); w.Write(f); break;
                case string str: w.Write((byte)2); SealedFile.WriteString(w, str); break;
            }
        }
    });

    private static bool TryDecode(byte[] data, Dictionary<string, object> into)
    {
        if (!SealedFile.TryRead(data, Magic, Version, out var body)) return false;
        var r = new SpanReader(body);
        if (!r.U32(out var count)) return false;
        for (uint n = 0; n < count; n++)
        {
            if (!r.Str(out var key) || !r.U8(out var kind)) return false;
            switch (kind)
            {
                case 0: if (!r.I32(out var i)) return false; into[key] = i; break;
                case 1: if (!r.F32(out var f)) return false; into[key] = f; break;
                case 2: if (!r.Str(out var str)) return false; into[key] = str; break;
                default: return false;
            }
        }
        // Bytes left over after the counted entries also mean damage.
        return r.AtEnd;
    }
}
