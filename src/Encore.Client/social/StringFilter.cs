using Encore.Config;

namespace Encore;

/// <summary>
/// The sensitive-word filter: a keyword automaton (Aho–Corasick) over the keyword table, built once per table and
/// matched in one pass. Every character of a sensitive word found in a text is masked with "*"; a text without one
/// comes back unchanged. Words are matched as written (ordinal).
/// </summary>
public sealed class StringFilter
{
    public const char Mask = '*';

    private sealed class State
    {
        public readonly Dictionary<char, int> Next = new();
        public int Fail;
        /// <summary>The longest keyword that ends here, following the fail links; 0 for none.</summary>
        public int Match;
    }

    private readonly List<State> _states = [new State()];

    private sealed record Built(Itemkeywords Table, StringFilter Filter);

    private static readonly PerRuntime<Built> s_built = new();

    public StringFilter(IEnumerable<string> keywords)
    {
        foreach (var word in keywords)
            if (!string.IsNullOrEmpty(word)) Add(word);
        Link();
    }

    /// <summary>The text with the keyword table's sensitive words masked (no table: unchanged).</summary>
    public static string GetTheString(string text)
    {
        if (ItemDataManager.InstanceOrNull?.ItemkeywordsData is not { } table) return text;
        if (s_built.Value is not { } built || !ReferenceEquals(built.Table, table))
            s_built.Value = built = new Built(table, new StringFilter(table.DataList.Select(static r => r.keyWords ?? "")));
        return built.Filter.Filter(text);
    }

    public string Filter(string text)
    {
        char[]? masked = null;
        int state = 0;
        for (int i = 0; i < text.Length; i++)
        {
            state = Step(state, text[i]);
            int length = _states[state].Match;
            if (length == 0) continue;
            masked ??= text.ToCharArray();
            for (int k = i - length + 1; k <= i; k++) masked[k] = Mask;
        }
        return masked is null ? text : new string(masked);
    }

    private int Step(int state, char c)
    {
        while (true)
        {
            if (_states[state].Next.TryGetValue(c, out int next)) return next;
            if (state == 0) return 0;
            state = _states[state].Fail;
        }
    }

    private void Add(string word)
    {
        int state = 0;
        foreach (char c in word)
        {
            if (!_states[state].Next.TryGetValue(c, out int next))
            {
                next = _states.Count;
                _states.Add(new State());
                _states[state].Next[c] = next;
            }
            state = next;
        }
        _states[state].Match = word.Length;
    }

    /// <summary>Breadth first: each state's fail link is the longest proper suffix that is also a prefix.</summary>
    private void Link()
    {
        var queue = new Queue<int>();
        foreach (int child in _states[0].Next.Values) queue.Enqueue(child);
        while (queue.Count > 0)
        {
            int s = queue.Dequeue();
            foreach (var (c, child) in _states[s].Next)
            {
                int fail = _states[s].Fail;
                while (fail != 0 && !_states[fail].Next.ContainsKey(c)) fail = _states[fail].Fail;
                int target = _states[fail].Next.TryGetValue(c, out int t) && t != child ? t : 0;
                _states[child].Fail = target;
                _states[child].Match = Math.Max(_states[child].Match, _states[target].Match);
                queue.Enqueue(child);
            }
        }
    }
}
