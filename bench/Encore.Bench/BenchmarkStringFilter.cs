using BenchmarkDotNet.Attributes;

namespace Encore.Bench;

/// <summary>
/// Masking a 60-character chat line against 5,000 banned words: the filter's keyword automaton (one scan a hit, two
/// hits in the line) beside a plain scan that asks <see cref="string.Contains(string)"/> of every word.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkStringFilter
{
    private string[] _words = [];
    private StringFilter _filter = null!;
    private string _line = "";

    [GlobalSetup]
    public void SetUp()
    {
        var random = new Random(7);
        var words = new HashSet<string>(StringComparer.Ordinal);
        while (words.Count < 5000)
        {
            int length = 2 + random.Next(3);
            var chars = new char[length];
            for (int i = 0; i < length; i++) chars[i] = Cjk(random);
            words.Add(new string(chars));
        }
        _words = words.ToArray();
        _filter = new StringFilter(_words);
        // A line of 60 characters holding two banned words.
        var line = new char[60];
        for (int i = 0; i < line.Length; i++) line[i] = Cjk(random);
        _words[10].CopyTo(0, line, 12, _words[10].Length);
        _words[20].CopyTo(0, line, 40, _words[20].Length);
        _line = new string(line);
    }

    /// <summary>One of the first 3,000 CJK ideographs.</summary>
    private static char Cjk(Random random) => (char)(0x4E00 + random.Next(3000));

    [Benchmark(Baseline = true)]
    public string ContainsScan()
    {
        var text = _line;
        foreach (var word in _words)
            if (text.Contains(word, StringComparison.Ordinal)) text = text.Replace(word, new string(StringFilter.Mask, word.Length), StringComparison.Ordinal);
        return text;
    }

    [Benchmark]
    public string Automaton() => _filter.Filter(_line);
}
