using System.Globalization;
using System.Text.Json;
using Encore.Content.Audio;
using Encore.Content.Beatmaps;
using Encore.Content.Tables;

namespace Encore.LoadDriver;

/// <summary>A song a room can dance to: its id and difficulty as the room names them, and its judged notes' times.</summary>
public sealed record Song(int MusicId, int Difficulty, IReadOnlyList<int> NoteMs);

/// <summary>The songs the game ships with their beatmaps, read as the server reads them (every hit object but the show times).</summary>
public static class Songs
{
    public static IReadOnlyList<Song> Game() => s_game.Value;

    private static readonly Lazy<IReadOnlyList<Song>> s_game = new(Read);

    private static IReadOnlyList<Song> Read()
    {
        var tables = GameTables.Assets().ToDictionary(a => a.Key, a => a.Value);
        using var doc = JsonDocument.Parse(tables["music"]);
        var rows = doc.RootElement.EnumerateObject().First().Value.EnumerateArray().ToList();
        var header = rows[0].EnumerateArray().Select(c => c.GetString()).ToList();
        int id = header.IndexOf("ID"), mp3 = header.IndexOf("MP3name");
        var songs = new List<Song>();
        foreach (var row in rows.Skip(1))
        {
            var cells = row.EnumerateArray().ToArray();
            if (!cells[id].TryGetInt32(out int music) || cells[mp3].GetString() is not { } name) continue;
            if (SongPlan.All.FirstOrDefault(p => p.Mp3Name == name) is not { } plan) continue;
            foreach (var (_, _, level) in SongBeatmaps.Difficulties)
            {
                var times = SongBeatmaps.Objects(plan, level).Select(JudgedTime).Where(t => t >= 0).ToList();
                if (times.Count > 0) songs.Add(new Song(music, level, times));
            }
        }
        return songs;
    }

    // A hit-object line "x,y,time,type,...": type bit 8 is a spinner, the show time, which is not judged.
    private static int JudgedTime(string line)
    {
        var fields = line.Split(',');
        return fields.Length > 3 && int.TryParse(fields[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int type) && (type & 8) == 0
            && int.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int time) ? time : -1;
    }
}
