using Encore.Config;

namespace Encore;

/// <summary>
/// The sensitive-word filter every text a player writes for others passes: each banned word of the keyword table
/// becomes as many "*" as it has characters. The automaton is built once per runtime, on the first text filtered,
/// from the table loaded then.
/// </summary>
public sealed class StringFilter
{
    public const char Mask = '*';

    private sealed class State
    {
        public HashSet<string>? keys;
        public ACSearch? acSearch;
    }

    private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();

    private readonly ACSearch _search;

    public StringFilter(IEnumerable<string> keywords) => _search = new ACSearch(keywords);

    public string Filter(string text) => _search.FilterAllKeywords(text);

    /// <summary>The text with the table's banned words masked; a text without one comes back as it is.</summary>
    public static string GetTheString(string str)
    {
        var s = s_state.Value!;
        if (s.acSearch is null) InitACSearch();
        return s.acSearch!.FilterAllKeywords(str ?? "");
    }

    public static void InitKeys()
    {
        var rows = ItemDataManager.InstanceOrNull?.ItemkeywordsData?.DataList;
        s_state.Value!.keys = rows is null ? new HashSet<string>() : new HashSet<string>(rows.Select(static r => r.keyWords).OfType<string>(), StringComparer.Ordinal);
    }

    public static void InitACSearch()
    {
        InitKeys();
        s_state.Value!.acSearch = new ACSearch(s_state.Value.keys!);
    }
}
