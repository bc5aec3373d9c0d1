using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;

namespace Encore;

/// <summary>
/// The client's static helpers: converters, type look-up, identifiers, a string hash and array helpers here;
/// JSON, text, paths, random numbers, compression, security and time in the nested classes. Numbers and dates
/// are read with the invariant culture, so a player's regional settings never change what a table or a save means.
/// </summary>
public static partial class Utils
{
    private static readonly List<Assembly> s_Assemblies = new(AppDomain.CurrentDomain.GetAssemblies());
    private static readonly ConcurrentDictionary<string, Type> s_CachedTypes = new(StringComparer.Ordinal);

    /// <summary>Decimal 32-bit integer; blanks around it and one sign allowed; 0 when it does not parse.</summary>
    public static int ToInt(string? value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>Decimal number with sign, point, exponent and thousands separators; 0 when it does not parse.</summary>
    public static float ToFloat(string? value) =>
        float.TryParse(value, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var v) ? v : 0f;

    /// <summary>True only for the word true in any letter case (blanks around it allowed).</summary>
    public static bool ToBoolean(string? value) =>
        value is not null && value.Trim().Equals("true", StringComparison.OrdinalIgnoreCase);

    public static bool IsNullOrEmpty(string? text) => string.IsNullOrEmpty(text);

    public static bool IsNullOrWhiteSpace(string? text) => string.IsNullOrWhiteSpace(text);

    /// <summary>The running engine's persistent data folder (read each time: every runtime has its own).</summary>
    public static string PersistentDataPath => Application.PersistentDataPath;

    public static List<Assembly> GetAssemblies() => s_Assemblies;

    public static Type[] GetTypes()
    {
        var results = new List<Type>();
        GetTypes(results);
        return results.ToArray();
    }

    public static void GetTypes(List<Type> results)
    {
        results.Clear();
        foreach (var assembly in s_Assemblies)
        {
            try { results.AddRange(assembly.GetTypes()); }
            catch (ReflectionTypeLoadException e) { results.AddRange(e.Types.OfType<Type>()); }
        }
    }

    /// <summary>A type by name: plain or assembly-qualified first, then qualified with each loaded assembly. Found types are cached.</summary>
    public static Type? GetType(string typeName)
    {
        if (string.IsNullOrEmpty(typeName)) return null;
        if (s_CachedTypes.TryGetValue(typeName, out var cached)) return cached;
        var type = Type.GetType(typeName, throwOnError: false);
        if (type is null)
        {
            foreach (var assembly in s_Assemblies)
            {
                type = Type.GetType(Text.Format("{0}, {1}", typeName, assembly.FullName)!, throwOnError: false);
                if (type is not null) break;
            }
        }
        if (type is not null) s_CachedTypes[typeName] = type;
        return type;
    }

    /// <summary>Whether at least <paramref name="day"/> days lie between now and the date (the date after now when <paramref name="afterNow"/>).</summary>
    public static bool CheckDate(DateTime checkDate, int day, bool afterNow)
    {
        var span = afterNow ? checkDate - DateTime.Now : DateTime.Now - checkDate;
        return span.TotalDays >= day;
    }

    public static bool CheckSecond(DateTime checkMinute, int second, bool afterNow)
    {
        var span = afterNow ? checkMinute - DateTime.Now : DateTime.Now - checkMinute;
        return span.TotalSeconds >= second;
    }

    /// <summary>A new random identifier: 32 lower-case hex digits in groups 8-4-4-4-12.</summary>
    public static string GenerateGUID() => Guid.NewGuid().ToString("D");

    /// <summary>The RS string hash over the UTF-16 units, modulo 2^32.</summary>
    public static uint GenerateHash(string value)
    {
        uint h = 0, a = 63689;
        unchecked
        {
            foreach (char c in value)
            {
                h = h * a + c;
                a *= 378551;
            }
        }
        return h;
    }

    /// <summary>
    /// Inserts <paramref name="t"/> at <paramref name="index"/> (-1 is the end) into a new array one longer.
    /// An index beyond the new array leaves it unchanged; a missing array counts as empty, a missing element as a new T.
    /// </summary>
    public static void AddElementAt<T>(ref T[]? arr, T? t, int index) where T : new()
    {
        arr ??= Array.Empty<T>();
        if (index == -1) index = arr.Length;
        if (index < 0 || index > arr.Length) return;
        var result = new T[arr.Length + 1];
        Array.Copy(arr, 0, result, 0, index);
        result[index] = t ?? new T();
        Array.Copy(arr, index, result, index + 1, arr.Length - index);
        arr = result;
    }

    /// <summary>The node's component of type T (or of a child when <paramref name="checkChild"/>), added when there is none.</summary>
    public static T AddComponentIfNotHave<T>(Node node, bool checkChild) where T : Engine.Nodes.Component, new()
    {
        var found = checkChild ? node.GetComponentInChildren<T>(includeInactive: true) : node.GetComponent<T>();
        return found ?? node.AddComponent<T>();
    }
}
