using System.Globalization;
using System.Text.Json;
using Encore.Content.Audio;
using Encore.Content.Beatmaps;
using Encore.Content.Tables;

namespace Encore.LocalServer.State;

/// <summary>
/// How many notes of each song's beatmap are judged, by song id and difficulty (1 easy, 2 normal, 3 hard): every hit
/// object but the show times (spinners), which the battle does not judge. The server reads the beatmaps the game
/// ships, so a story dance's reports are held to the map its player danced.
/// </summary>
public sealed class ServerBeatmaps
{
    private readonly Dictionary<(int MusicId, int Difficulty), int> _notes;

    private ServerBeatmaps(Dictionary<(int, int), int> notes) => _notes = notes;

    public static ServerBeatmaps Game => LazyInitializer.EnsureInitialized(ref s_game, static () => FromTables(GameTables.Assets().ToDictionary(a => a.Key, a => a.Value)));

    private static ServerBeatmaps? s_game;

    public static ServerBeatmaps FromTables(IReadOnlyDictionary<string, string> tables)
    {
        using var doc = JsonDocument.Parse(tables["music"]);
        var rows = doc.RootElement.EnumerateObject().First().Value.EnumerateArray().ToList();
        var header = rows[0].EnumerateArray().Select(c => c.GetString()).ToList();
        int id = header.IndexOf("ID"), mp3 = header.IndexOf("MP3name");
        var notes = new Dictionary<(int, int), int>();
        foreach (var row in rows.Skip(1))
        {
            var cells = row.EnumerateArray().ToArray();
            if (!cells[id].TryGetInt32(out int song) || cells[mp3].GetString() is not { } name) continue;
            if (SongPlan.All.FirstOrDefault(p => p.Mp3Name == name) is not { } plan) continue;
            foreach (var (_, _, level) in SongBeatmaps.Difficulties)
                notes[(song, level)] = SongBeatmaps.Objects(plan, level).Count(Judged);
        }
        return new ServerBeatmaps(notes);
    }

    /// <summary>A fixed number of notes for every stage (tests).</summary>
    public static ServerBeatmaps AllOf(int notes) => new(new Dictionary<(int, int), int>()) { _all = notes };

    private int? _all;

    /// <summary>The judged notes of a song at a difficulty; 0 for a map the game does not ship (no report is taken).</summary>
    public int Notes(int musicId, int difficulty) => _all ?? _notes.GetValueOrDefault((musicId, difficulty));

    // A hit-object line "x,y,time,type,...": type bit 8 is a spinner, the show time.
    private static bool Judged(string line)
    {
        var fields = line.Split(',');
        return fields.Length > 3 && int.TryParse(fields[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int type) && (type & 8) == 0;
    }
}
