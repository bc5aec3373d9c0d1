using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using OSU;

namespace Encore.Bench;

/// <summary>
/// Decodes the longest test beatmap (897 objects) 200 times, beside a span tokenizer of the same file: it reads the
/// text once, walks its lines and comma-separated fields as spans and parses every whole number in them, which is the
/// ceiling of a decode that keeps nothing. Target: Ratio at most 1.3. "Alloc/object" is the decode's bytes per hit object.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PerObjectConfig))]
public class BenchmarkBeatmapDecode
{
    private const int Decodes = 200;
    private byte[] _bytes = null!;

    internal static byte[] LoadMap()
    {
        using var stream = typeof(BenchmarkBeatmapDecode).Assembly.GetManifestResourceStream("Encore.Bench.LongBeatmap.osu")
            ?? throw new InvalidOperationException("the embedded beatmap is missing");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private StreamReader Open() => new(new MemoryStream(_bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);

    [GlobalSetup]
    public void SetUp() => _bytes = LoadMap();

    [Benchmark(Baseline = true)]
    public long SpanTokenizer()
    {
        long sum = 0;
        for (int i = 0; i < Decodes; i++)
        {
            using var reader = Open();
            var text = reader.ReadToEnd().AsSpan();
            foreach (var line in text.EnumerateLines())
                foreach (var range in line.Split(','))
                {
                    var field = line[range].Trim();
                    if (int.TryParse(field, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v)) sum += v;
                }
        }
        return sum;
    }

    [Benchmark]
    public int DecodeBeatmap()
    {
        int objects = 0;
        for (int i = 0; i < Decodes; i++)
        {
            using var reader = Open();
            var map = new BeatMap();
            map.DecodeBeatmap(reader);
            objects += map.HitObjectQueue.Count;
        }
        return objects;
    }

    private sealed class PerObjectConfig : ManualConfig
    {
        public PerObjectConfig() => AddColumn(new AllocatedPerObjectColumn());
    }

    /// <summary>Bytes allocated per operation divided by the hit objects one operation decodes.</summary>
    private sealed class AllocatedPerObjectColumn : IColumn
    {
        private static readonly Lazy<int> ObjectsPerOperation = new(() =>
        {
            var map = new BeatMap();
            map.DecodeBeatmap(new StreamReader(new MemoryStream(LoadMap()), Encoding.UTF8, true));
            return map.HitObjectQueue.Count * Decodes;
        });

        public string Id => nameof(AllocatedPerObjectColumn);
        public string ColumnName => "Alloc/object";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Metric;
        public int PriorityInCategory => 10;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Bytes allocated per decoded hit object";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            long? bytes = summary[benchmarkCase]?.GcStats.GetBytesAllocatedPerOperation(benchmarkCase);
            return bytes is null ? "-" : $"{bytes.Value / (double)ObjectsPerOperation.Value:F1} B";
        }

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
    }
}
