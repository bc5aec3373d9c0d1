namespace Encore;

/// <summary>
/// A keyword automaton (Aho–Corasick) over a set of words, compared as UTF-16 code units exactly. Each node's
/// <see cref="Node.Results"/> lists the words ending there, longest first, so a hit always names the longest word
/// ending at that character.
/// </summary>
public sealed class ACSearch
{
    public readonly record struct KeywordSearchResult(int index, string keyword);

    public sealed class Node
    {
        public readonly Dictionary<char, Node> transDict = new();
        public readonly List<string> Results = new();

        public Node(char code, Node? parent)
        {
            Code = code;
            Parent = parent;
        }

        public char Code { get; }
        public Node? Parent { get; }
        public Node? Failure { get; set; }

        public Node? GetTransition(char c) => transDict.GetValueOrDefault(c);

        public bool ContainsTransition(char c) => transDict.ContainsKey(c);

        public void AddTransition(Node node) => transDict[node.Code] = node;

        public void AddResult(string word)
        {
            if (!Results.Contains(word)) Results.Add(word);
        }
    }

    private Node _root = new('\0', null);
    private HashSet<string> _keywords = new(StringComparer.Ordinal);

    public ACSearch() { }

    public ACSearch(IEnumerable<string> keywordsV) => setKeywords(keywordsV);

    public bool isReady { get; private set; }

    public IReadOnlySet<string> keywords => _keywords;

    /// <summary>Builds the automaton once; false, changing nothing, when it is built already.</summary>
    public bool setKeywords(IEnumerable<string> words)
    {
        if (isReady) return false;
        _keywords = Usable(words);
        Initialize();
        return true;
    }

    /// <summary>
    /// Leaves out null and empty words and words made only of the mask: an empty word would hit everywhere and a
    /// word of "*" would match its own mask, so masking until no hit is left would never end.
    /// </summary>
    private static HashSet<string> Usable(IEnumerable<string> words)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var w in words)
            if (!string.IsNullOrEmpty(w) && w.AsSpan().ContainsAnyExcept(StringFilter.Mask)) set.Add(w);
        return set;
    }

    private void Initialize()
    {
        _root = new Node('\0', null);
        foreach (var word in _keywords)
        {
            var node = _root;
            foreach (char c in word)
            {
                var next = node.GetTransition(c);
                if (next is null)
                {
                    next = new Node(c, node);
                    node.AddTransition(next);
                }
                node = next;
            }
            node.AddResult(word);
        }

        var level = new List<Node>();
        foreach (var child in _root.transDict.Values)
        {
            child.Failure = _root;
            level.AddRange(child.transDict.Values);
        }
        while (level.Count > 0)
        {
            var next = new List<Node>();
            foreach (var n in level)
            {
                var r = n.Parent!.Failure;
                Node? failure = null;
                while (r is not null)
                {
                    if (r.GetTransition(n.Code) is { } hit)
                    {
                        failure = hit;
                        break;
                    }
                    r = r.Failure;
                }
                n.Failure = failure ?? _root;
                foreach (var w in n.Failure.Results) n.AddResult(w);
                next.AddRange(n.transDict.Values);
            }
            level = next;
        }
        _root.Failure = _root;
        isReady = true;
    }

    private Node Step(Node node, char c)
    {
        while (!node.ContainsTransition(c) && node != _root) node = node.Failure!;
        return node.GetTransition(c) ?? _root;
    }

    /// <summary>Masks the first hit (the one ending first, its longest word); false and the text itself when none.</summary>
    public bool FilterdOneString(string text, out string textOut)
    {
        var node = _root;
        for (int i = 0; i < text.Length; i++)
        {
            node = Step(node, text[i]);
            if (node.Results.Count == 0) continue;
            int length = node.Results[0].Length;
            int start = i - length + 1;
            textOut = string.Concat(text.AsSpan(0, start), new string(StringFilter.Mask, length), text.AsSpan(i + 1));
            return true;
        }
        textOut = text;
        return false;
    }

    /// <summary>Masks one hit a pass, from the start of the text each time, until none is left.</summary>
    public string FilterAllKeywords(string text)
    {
        while (FilterdOneString(text, out var masked)) text = masked;
        return text;
    }

    public List<KeywordSearchResult> FindAllKeywords(string text)
    {
        var found = new List<KeywordSearchResult>();
        var node = _root;
        for (int i = 0; i < text.Length; i++)
        {
            node = Step(node, text[i]);
            foreach (var w in node.Results) found.Add(new KeywordSearchResult(i - w.Length + 1, w));
        }
        return found;
    }

    public bool IsContainsKeyword(string text)
    {
        var node = _root;
        foreach (char c in text)
        {
            node = Step(node, c);
            if (node.Results.Count > 0) return true;
        }
        return false;
    }
}
