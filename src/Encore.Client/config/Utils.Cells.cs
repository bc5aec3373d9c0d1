using System.Collections;
using Encore.Config;

namespace Encore;

/// <summary>
/// The cell getters through which every table cell is read. Cells come from the game's JSON reader, where every
/// scalar is a string, so numbers are parsed here; "absent" means the row or object is missing, the index is past
/// the last cell, or the key is not present (keys compare as the reader's dictionaries do, without case).
/// </summary>
public static partial class Utils
{
    /// <summary>
    /// Absent gives <paramref name="default"/>. A string is parsed as a decimal 32-bit integer (white space around it
    /// and one sign allowed); anything else (a decimal point, letters, overflow, a list, a missing value) gives 0.
    /// So the default applies only to rows that are too short; an empty cell reads 0.
    /// </summary>
    public static int GetInt(IList? row, int k, int @default) =>
        TryCell(row, k, out object? value) ? ParseInt(value) : @default;

    public static int GetInt(IDictionary? obj, string key, int @default) =>
        TryMember(obj, key, out object? value) ? ParseInt(value) : @default;

    /// <summary>Absent, or a value that is not a string, gives <paramref name="default"/>; a string comes back untrimmed.</summary>
    public static string? GetString(IList? row, int k, string? @default) =>
        TryCell(row, k, out object? value) && value is string s ? s : @default;

    public static string? GetString(IDictionary? obj, string key, string? @default) =>
        TryMember(obj, key, out object? value) && value is string s ? s : @default;

    /// <summary>A list cell as integers, each read as <see cref="GetInt(IList?, int, int)"/> reads a cell (0 when not a number); no array when absent or not a list.</summary>
    public static int[]? GetIntArray(IList? row, int k) =>
        TryCell(row, k, out object? value) ? ToIntArray(value) : null;

    public static int[]? GetIntArray(IDictionary? obj, string key) =>
        TryMember(obj, key, out object? value) ? ToIntArray(value) : null;

    /// <summary>A list cell as strings; no array when absent or not a list. A nested list, an object or a missing entry inside is a data error.</summary>
    public static string[]? GetStringArray(IList? row, int k) =>
        TryCell(row, k, out object? value) ? ToArray<string>(value) : null;

    public static string[]? GetStringArray(IDictionary? obj, string key) =>
        TryMember(obj, key, out object? value) ? ToArray<string>(value) : null;

    public static IList? GetList(IDictionary? obj, string key) =>
        TryMember(obj, key, out object? value) ? value as IList : null;

    public static IList? GetList(IList? row, int k) =>
        TryCell(row, k, out object? value) ? value as IList : null;

    public static IDictionary? GetTable(IDictionary? obj, string key) =>
        TryMember(obj, key, out object? value) ? value as IDictionary : null;

    public static IDictionary? GetTable(IList? row, int k) =>
        TryCell(row, k, out object? value) ? value as IDictionary : null;

    /// <summary>Like <see cref="GetStringArray(IList?, int)"/> for any element type.</summary>
    public static T[]? GetArray<T>(IDictionary? obj, string key) =>
        TryMember(obj, key, out object? value) ? ToArray<T>(value) : null;

    public static T[]? GetArray<T>(IList? row, int k) =>
        TryCell(row, k, out object? value) ? ToArray<T>(value) : null;

    /// <summary>
    /// Walks the data rows of a sheet as name-to-cell dictionaries: row 0 names the cells. One dictionary is reused
    /// for every row, so a callback that keeps it must copy it.
    /// </summary>
    public static void Resolve(IList? rows, Action<IDictionary>? callback)
    {
        if (rows is null || rows.Count <= 1) return;
        var header = rows[0] as IList;
        var record = new Dictionary<string, object?>(StringComparer.OrdinalIgnoreCase);
        for (int i = 1; i < rows.Count; i++)
        {
            var row = rows[i] as IList;
            if (header is not null)
            {
                for (int j = 0; j < header.Count; j++)
                {
                    if (header[j] is string name) record[name] = row is not null && j < row.Count ? row[j] : null;
                }
            }
            callback?.Invoke(record);
        }
    }

    private static bool TryCell(IList? row, int k, out object? value)
    {
        if (row is null || k < 0 || k >= row.Count)
        {
            value = null;
            return false;
        }
        value = row[k];
        return true;
    }

    private static bool TryMember(IDictionary? obj, string key, out object? value)
    {
        if (obj is null || !obj.Contains(key))
        {
            value = null;
            return false;
        }
        value = obj[key];
        return true;
    }

    private static int ParseInt(object? value) => value is string s ? ParseIntText(s) : 0;

    /// <summary>Decimal 32-bit integer with surrounding white space and one sign; 0 on any other text or on overflow.</summary>
    internal static int ParseIntText(string s)
    {
        int start = 0, end = s.Length;
        while (start < end && char.IsWhiteSpace(s[start])) start++;
        while (end > start && char.IsWhiteSpace(s[end - 1])) end--;
        if (start == end) return 0;
        bool negative = false;
        if (s[start] is '+' or '-')
        {
            negative = s[start] == '-';
            start++;
            if (start == end) return 0;
        }
        long n = 0;
        for (int i = start; i < end; i++)
        {
            int digit = s[i] - '0';
            if ((uint)digit > 9) return 0;
            n = n * 10 + digit;
            if (n > 2147483648L) return 0;
        }
        if (negative) n = -n;
        return n is > int.MaxValue or < int.MinValue ? 0 : (int)n;
    }

    private static int[]? ToIntArray(object? value)
    {
        if (value is not IList list) return null;
        var result = new int[list.Count];
        for (int j = 0; j < result.Length; j++) result[j] = ParseInt(list[j]);
        return result;
    }

    private static T[]? ToArray<T>(object? value)
    {
        if (value is not IList list) return null;
        var result = new T[list.Count];
        for (int j = 0; j < result.Length; j++)
        {
            result[j] = list[j] switch
            {
                T item => item,
                null => throw new TableDataException($"entry {j} of a list cell is missing"),
                var other => throw new TableDataException($"entry {j} of a list cell is {Describe(other)}, not {typeof(T).Name}"),
            };
        }
        return result;
    }

    private static string Describe(object value) => value switch
    {
        IList => "a list",
        IDictionary => "an object",
        string => "a text",
        _ => value.GetType().Name,
    };
}
