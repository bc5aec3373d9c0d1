using System.Text.Json;
using Encore.Content.Tables;

namespace Encore.LocalServer.State;

/// <summary>
/// How long each song plays, from the "Time" column (seconds) of the "music" table: the server bounds a room's
/// dance by it, so no client's early or missing end can cut the others' song short or keep the room dancing.
/// </summary>
public sealed class ServerTracks
{
    /// <summary>The length taken for a song the table does not have: longer than any song the game ships.</summary>
    public static readonly TimeSpan Unknown = TimeSpan.FromMinutes(5);

    private readonly Dictionary<int, TimeSpan> _lengths;

    private ServerTracks(Dictionary<int, TimeSpan> lengths) => _lengths = lengths;

    public static ServerTracks Game { get; } = FromTables(GameTables.Assets().ToDictionary(a => a.Key, a => a.Value));

    public static ServerTracks FromTables(IReadOnlyDictionary<string, string> tables)
    {
        using var doc = JsonDocument.Parse(tables["music"]);
        var rows = doc.RootElement.EnumerateObject().First().Value.EnumerateArray().ToList();
        var header = rows[0].EnumerateArray().Select(c => c.GetString()).ToList();
        int id = header.IndexOf("ID"), time = header.IndexOf("Time");
        var lengths = new Dictionary<int, TimeSpan>();
        foreach (var row in rows.Skip(1))
        {
            var cells = row.EnumerateArray().ToArray();
            if (cells.Length > Math.Max(id, time) && cells[id].TryGetInt32(out int song) && cells[time].TryGetInt32(out int seconds) && seconds > 0)
                lengths[song] = TimeSpan.FromSeconds(seconds);
        }
        return new ServerTracks(lengths);
    }

    /// <summary>A fixed length for every song (tests).</summary>
    public static ServerTracks AllOf(TimeSpan length) => new(new Dictionary<int, TimeSpan>()) { _all = length };

    private TimeSpan? _all;

    public TimeSpan Length(int musicId) => _all ?? _lengths.GetValueOrDefault(musicId, Unknown);

    /// <summary>Whether the table lists the song (every song, for a fixed length): a room dances only those.</summary>
    public bool Knows(int musicId) => _all is not null || _lengths.ContainsKey(musicId);
}
