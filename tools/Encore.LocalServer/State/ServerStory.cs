using System.Globalization;
using System.Text.Json;
using Encore.Content.Tables;
using Message;

namespace Encore.LocalServer.State;

/// <summary>What the server keeps of one player's story: open chapters and stages with their records, claimed star steps, the last help offer and the dance being played.</summary>
public sealed class ServerStoryState
{
    /// <summary>The open chapters, in the order they opened.</summary>
    public List<int> Chapters { get; } = new();

    /// <summary>The open stages' records by stage id (stars, best score, reward times).</summary>
    public SortedDictionary<int, StoryCopy> Copies { get; } = new();

    /// <summary>The claimed star steps by chapter.</summary>
    public Dictionary<int, SortedSet<int>> Claimed { get; } = new();

    /// <summary>The help artists offered last (217).</summary>
    public List<StoryHelpArtist> LastOffer { get; } = new();

    /// <summary>The stage started by the last accepted 112, until its dance ends or is left.</summary>
    public ServerStoryDance? Dance { get; set; }
}

/// <summary>
/// A story dance in progress: its stage, its line-up and the judged hits reported so far, kept as counts (a few
/// numbers whatever the client sends), never more hits than the stage's beatmap has notes.
/// </summary>
public sealed class ServerStoryDance
{
    public required int ChapterId { get; init; }
    public required int CopyId { get; init; }
    public required IReadOnlyList<int> ArtistIds { get; init; }

    /// <summary>The notes of the stage's beatmap that are judged: no more hits than these are taken.</summary>
    public required int Notes { get; init; }
    public bool Begun { get; set; }

    /// <summary>Hits reported at each grade (1 MISS to 4 PERFECT), the current and longest run without a MISS, and the points.</summary>
    public int[] ByGrade { get; } = new int[5];
    public int Run { get; set; }
    public int LongestRun { get; set; }
    public long Score { get; set; }

    public int Reported => ByGrade.Sum();

    /// <summary>Set by the judging: whether the dance passed its stage.</summary>
    public bool Passed { get; set; }
}

/// <summary>
/// The story's rules from the game's tables: chapters (type, level, star steps and rewards by sex), stages (vitality,
/// targets, rewards, artist experience), the order in which a pass opens the next stage or chapter, and the judging
/// of a dance's reports into its result.
/// </summary>
public sealed class ServerStory
{
    public const int MaxVitRow = 105;
    public const int ListedType = 1;
    public const int SPerfect = 4, Perfect = 3, Good = 2, Miss = 1;

    public sealed record Chapter(int Id, int Type, int NeedLevel, IReadOnlyList<int> Steps, IReadOnlyList<string[]> BoyRewards, IReadOnlyList<string[]> OtherRewards);

    public sealed record Copy(int Id, int ChapterId, int Vit, string PassTarget, IReadOnlyList<string> StarTargets, int ArtistExp,
        int[] PassBoy, int[] PassOther, IReadOnlyList<int[]> StarBoy, IReadOnlyList<int[]> StarOther, int MusicId = 0, int Difficulty = 0);

    private readonly List<Chapter> _chapters;
    private readonly List<Copy> _copies;

    public ServerStory(IReadOnlyDictionary<string, string> tables)
    {
        _chapters = Rows(tables, "storyChapter").Select(r => new Chapter(r.Int("id"), r.Int("type"), r.Int("needLevel"), r.Ints("starNumber"),
            [.. Enumerable.Range(1, 4).Select(i => r.Texts($"star{i}Reward1"))], [.. Enumerable.Range(1, 4).Select(i => r.Texts($"star{i}Reward2"))])).ToList();
        _copies = Rows(tables, "storyCopy").Select(r => new Copy(r.Int("id"), r.Int("chapterId"), r.Int("vit"), r.Text("passTarget"), r.Texts("starTarget"),
            r.Int("artistGetExp"), [.. r.Ints("passReward1")], [.. r.Ints("passReward2")],
            [.. Enumerable.Range(1, 3).Select(i => r.Ints($"star{i}Reward1").ToArray())], [.. Enumerable.Range(1, 3).Select(i => r.Ints($"star{i}Reward2").ToArray())],
            r.Int("musicId"), r.Int("difficultyType"))).ToList();
        MaxVit = Rows(tables, "globalVariable").FirstOrDefault(r => r.Int("id") == MaxVitRow)?.Texts("value").Select(Int).FirstOrDefault() ?? 0;
    }

    public static ServerStory Game { get; } = new(GameTables.Assets().ToDictionary(a => a.Key, a => a.Value));

    /// <summary>The judged notes of each song's beatmap by difficulty, which bound a stage's reports (the game's maps unless set).</summary>
    public ServerBeatmaps Beatmaps
    {
        get => _beatmaps ?? ServerBeatmaps.Game;
        init => _beatmaps = value;
    }

    private readonly ServerBeatmaps? _beatmaps;

    /// <summary>The judged notes of a stage: those of its song's beatmap at its difficulty.</summary>
    public int NotesOf(Copy stage) => Beatmaps.Notes(stage.MusicId, stage.Difficulty);

    /// <summary>
    /// Takes a batch of judged hits into the dance, or refuses it whole (false, nothing kept): lists of unequal
    /// length, a grade outside 1 to 4, or more hits than the stage's notes. Each hit's points are cut to what its
    /// grade can earn (a MISS earns none), so the total never passes what the map can give.
    /// </summary>
    public bool Report(ServerStoryDance dance, IReadOnlyList<int> scores, IReadOnlyList<int> grades)
    {
        if (scores.Count != grades.Count || grades.Any(g => g is < Miss or > SPerfect) || dance.Reported + (long)grades.Count > dance.Notes) return false;
        for (int i = 0; i < grades.Count; i++)
        {
            int g = grades[i];
            dance.ByGrade[g]++;
            dance.Run = g == Miss ? 0 : dance.Run + 1;
            dance.LongestRun = Math.Max(dance.LongestRun, dance.Run);
            dance.Score += Math.Clamp(scores[i], 0, Scoring.Cap(g));
        }
        return true;
    }

    /// <summary>
    /// The hits a report's body carries (its scores and grades, field 1 and 2, packed or not), counted on its bytes
    /// without decoding it and allocating nothing; none when the two counts differ or the bytes are no message.
    /// </summary>
    public static int? Hits(ReadOnlySpan<byte> body)
    {
        long scores = 0, grades = 0;
        while (!body.IsEmpty)
        {
            if (!Varint(ref body, out ulong tag)) return null;
            ulong field = tag >> 3;
            long count = 0;
            switch (tag & 7)
            {
                case 0:
                    if (!Varint(ref body, out _)) return null;
                    count = 1;
                    break;
                case 1 when body.Length >= 8: body = body[8..]; break;
                case 5 when body.Length >= 4: body = body[4..]; break;
                case 2:
                    if (!Varint(ref body, out ulong length) || length > (ulong)body.Length) return null;
                    var packed = body[..(int)length];
                    body = body[(int)length..];
                    if (field is not (1 or 2)) break;
                    if (!packed.IsEmpty && packed[^1] >= 0x80) return null;
                    // Each varint ends on the one byte of it whose high bit is clear.
                    count = packed.Length - CountHigh(packed);
                    break;
                default: return null;
            }
            if (field == 1) scores += count;
            else if (field == 2) grades += count;
        }
        return scores == grades && grades <= int.MaxValue ? (int)grades : null;
    }

    private static int CountHigh(ReadOnlySpan<byte> bytes)
    {
        int high = 0;
        foreach (byte b in bytes)
            if (b >= 0x80) high++;
        return high;
    }

    private static bool Varint(ref ReadOnlySpan<byte> bytes, out ulong value)
    {
        value = 0;
        for (int i = 0; i < 10 && i < bytes.Length; i++)
        {
            value |= (ulong)(bytes[i] & 0x7F) << (7 * i);
            if (bytes[i] < 0x80)
            {
                bytes = bytes[(i + 1)..];
                return true;
            }
        }
        return false;
    }

    /// <summary>The points each grade can earn at most.</summary>
    public ServerScoring Scoring { get; init; } = ServerScoring.Game;

    /// <summary>A new player's vitality, and its ceiling.</summary>
    public int MaxVit { get; }

    public Chapter? ChapterRow(int id) => _chapters.FirstOrDefault(c => c.Id == id);

    public Copy? CopyRow(int id) => _copies.FirstOrDefault(c => c.Id == id);

    public IEnumerable<Copy> StagesOf(int chapterId) => _copies.Where(c => c.ChapterId == chapterId);

    /// <summary>Opens the first chapter of each type (each season of the story) with its first stage, once: the first
    /// chapter of a season follows no other, so nothing else would ever open it.</summary>
    public void Begin(ServerStoryState state)
    {
        foreach (var first in _chapters.GroupBy(c => c.Type).Select(g => g.First()))
            if (!_chapters.Any(c => c.Type == first.Type && state.Chapters.Contains(c.Id))) Open(state, first.Id);
    }

    private void Open(ServerStoryState state, int chapterId)
    {
        if (!state.Chapters.Contains(chapterId)) state.Chapters.Add(chapterId);
        if (StagesOf(chapterId).FirstOrDefault() is { } stage) state.Copies.TryAdd(stage.Id, new StoryCopy { CopyId = stage.Id });
    }

    public int StarsOf(ServerStoryState state, int chapterId) => StagesOf(chapterId).Sum(s => state.Copies.GetValueOrDefault(s.Id)?.StarCount ?? 0);

    /// <summary>Some step the chapter's stars reach is not claimed yet.</summary>
    public bool HasReward(ServerStoryState state, int chapterId)
    {
        if (ChapterRow(chapterId) is not { } chapter) return false;
        int stars = StarsOf(state, chapterId);
        var claimed = state.Claimed.GetValueOrDefault(chapterId);
        return chapter.Steps.Any(step => stars >= step && claimed?.Contains(step) != true);
    }

    /// <summary>The rewards of a star step for the sex (boy, or anyone else); empty for a step the chapter lacks.</summary>
    public List<SimpleItem> StepRewards(int chapterId, int step, PlayerSex sex)
    {
        var items = new List<SimpleItem>();
        if (ChapterRow(chapterId) is not { } chapter) return items;
        var columns = sex == PlayerSex.Boy ? chapter.BoyRewards : chapter.OtherRewards;
        for (int i = 0; i < chapter.Steps.Count && i < columns.Count; i++)
            if (chapter.Steps[i] == step)
                foreach (var entry in columns[i])
                    if (ServerBag.GiftEntry(entry) is { } e) items.Add(new SimpleItem { ItemConfigId = e.Id, ItemCount = e.Count, Duration = e.Seconds });
        return items;
    }

    /// <summary>The result of a dance from its reports, with what it opens and grants; the record is kept by the caller.</summary>
    public (S2CStoryDanceResult Result, List<SimpleItem> Granted) Judge(ServerStoryState state, ServerStoryDance dance, PlayerSex sex)
    {
        // A note the client never reported counts as missed: the grade and stars come from the map's notes, not the reports.
        var result = new S2CStoryDanceResult
        {
            SPerfect = dance.ByGrade[SPerfect], Perfect = dance.ByGrade[Perfect], Good = dance.ByGrade[Good],
            Miss = dance.ByGrade[Miss] + Math.Max(0, dance.Notes - dance.Reported), MaxHitCount = dance.LongestRun,
        };
        int score = (int)Math.Min(dance.Score, int.MaxValue);
        int hits = Math.Max(dance.Notes, dance.Reported);
        int accuracy = hits == 0 ? 0 : (int)((float)(result.SPerfect + result.Perfect + result.Good) / hits * 100f);
        int perfectShare = hits == 0 ? 0 : (int)((float)(result.SPerfect + result.Perfect) / hits * 100f);
        result.Grade = accuracy >= 95 ? 5 : accuracy >= 85 ? 4 : accuracy >= 70 ? 3 : accuracy >= 50 ? 2 : 1;
        var granted = new List<SimpleItem>();
        var stage = CopyRow(dance.CopyId)!;
        var record = state.Copies.TryGetValue(stage.Id, out var kept) ? kept : new StoryCopy { CopyId = stage.Id };
        bool Met(string target)
        {
            var p = target.Trim('[', ']').Split('-');
            int value = p.Length > 2 ? Int(p[2]) : 0;
            return p[0] switch
            {
                "1" => result.Grade >= value,
                "2" => result.MaxHitCount >= value,
                "3" => accuracy >= value,
                "4" => perfectShare >= value,
                _ => false,
            };
        }
        bool passed = result.Grade >= 2 && Met(stage.PassTarget);
        dance.Passed = passed;
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        if (passed)
        {
            var boy = sex == PlayerSex.Boy;
            if (record.PassRewardTime == 0)
            {
                record.PassRewardTime = now;
                AddReward(result.BaseItems, boy ? stage.PassBoy : stage.PassOther);
            }
            // Each of the first three targets is a star of its own: the star, its reward and its mark (the target's
            // reward time) go to the target met, once, whichever others this run missed or an earlier run met.
            var starRewards = boy ? stage.StarBoy : stage.StarOther;
            for (int i = 0; i < Math.Min(stage.StarTargets.Count, StarTargets); i++)
            {
                if (!Met(stage.StarTargets[i]) || StarTime(record, i) != 0) continue;
                SetStarTime(record, i, now);
                if (i < starRewards.Count) AddReward(result.ExtraItems, starRewards[i]);
            }
            record.StarCount = Enumerable.Range(0, StarTargets).Count(i => StarTime(record, i) != 0);
            record.Score = Math.Max(record.Score, score);
            OpenNext(state, stage, result);
        }
        state.Copies[stage.Id] = record;
        result.Copy = record.Clone();
        result.ArtistExp = stage.ArtistExp;
        granted.AddRange(result.BaseItems);
        granted.AddRange(result.ExtraItems);
        return (result, granted);
    }

    /// <summary>The targets of a stage that are stars: each has its reward time in the stage's record.</summary>
    public const int StarTargets = 3;

    /// <summary>When the reward of the stage's star target <paramref name="i"/> (0 to 2) was granted; 0 while never met.</summary>
    public static long StarTime(StoryCopy record, int i) => i switch
    {
        0 => record.OneStarRewardTime,
        1 => record.TwoStarRewardTime,
        _ => record.ThreeStarRewardTime,
    };

    private static void SetStarTime(StoryCopy record, int i, long time)
    {
        if (i == 0) record.OneStarRewardTime = time;
        else if (i == 1) record.TwoStarRewardTime = time;
        else record.ThreeStarRewardTime = time;
    }

    private static void AddReward(Google.Protobuf.Collections.RepeatedField<SimpleItem> to, int[] pair)
    {
        if (pair.Length >= 2 && pair[1] > 0) to.Add(new SimpleItem { ItemConfigId = pair[0], ItemCount = pair[1], Duration = ServerWorld.Permanent });
    }

    /// <summary>A pass opens the chapter's next stage; the last stage's pass opens the next chapter of the type.</summary>
    private void OpenNext(ServerStoryState state, Copy stage, S2CStoryDanceResult result)
    {
        var stages = StagesOf(stage.ChapterId).ToList();
        int at = stages.FindIndex(s => s.Id == stage.Id);
        if (at + 1 < stages.Count)
        {
            if (state.Copies.TryAdd(stages[at + 1].Id, new StoryCopy { CopyId = stages[at + 1].Id })) result.NextCopyId = stages[at + 1].Id;
            return;
        }
        var chapter = ChapterRow(stage.ChapterId);
        var next = _chapters.SkipWhile(c => c.Id != stage.ChapterId).Skip(1).FirstOrDefault(c => c.Type == chapter?.Type);
        if (next is null || state.Chapters.Contains(next.Id)) return;
        Open(state, next.Id);
        result.NextChapterId = next.Id;
        if (StagesOf(next.Id).FirstOrDefault() is { } first) result.NextCopyId = first.Id;
    }

    internal static int Int(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    private sealed record Row(List<string> Header, List<JsonElement> Cells)
    {
        private JsonElement? Cell(string name) => Header.IndexOf(name) is int i and >= 0 && i < Cells.Count ? Cells[i] : null;

        public int Int(string name) => Cell(name) is { ValueKind: JsonValueKind.Number } c ? c.GetInt32() : 0;

        public string Text(string name) => Cell(name) is { ValueKind: JsonValueKind.String } c ? c.GetString()! : "";

        public string[] Texts(string name) => Cell(name) is { ValueKind: JsonValueKind.Array } c
            ? c.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString()! : e.GetRawText()).ToArray() : [];

        public List<int> Ints(string name) => Texts(name).Select(ServerStory.Int).ToList();
    }

    private static List<Row> Rows(IReadOnlyDictionary<string, string> tables, string name)
    {
        if (!tables.TryGetValue(name, out var json)) return [];
        using var doc = JsonDocument.Parse(json);
        var rows = doc.RootElement.EnumerateObject().First().Value.EnumerateArray().Select(r => r.EnumerateArray().Select(c => c.Clone()).ToList()).ToList();
        var header = rows[0].Select(c => c.GetString()!).ToList();
        return rows.Skip(1).Select(r => new Row(header, r)).ToList();
    }
}
