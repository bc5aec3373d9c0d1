namespace Encore.LoadDriver;

/// <summary>
/// The players of one room: the first hosts, the others enter. The members tell each other, as players in one room
/// see on their screens, who has come in, who is ready for which round and who is back from its results.
/// </summary>
internal sealed class Group(int index, IReadOnlyList<VirtualPlayer> members)
{
    private readonly object _gate = new();
    private readonly Dictionary<int, int> _ready = new(), _back = new();
    private int _settled, _inRoom, _dancers;

    public int Index { get; } = index;

    public IReadOnlyList<VirtualPlayer> Members { get; } = members;

    public VirtualPlayer Host => Members[0];

    /// <summary>The room's id once the host made it; 0 when it could not.</summary>
    public TaskCompletionSource<int> RoomId { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>How long a host waits for the others before it goes on without them (one dropped, one refused).</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public bool AllSettled
    {
        get { lock (_gate) return _settled >= Members.Count; }
    }

    public int InRoomCount
    {
        get { lock (_gate) return _inRoom; }
    }

    /// <summary>The dancers who are not the host: the ones who say they are ready.</summary>
    public int Dancers
    {
        get { lock (_gate) return _dancers; }
    }

    /// <summary>A member is in (on seat 1 to 8) or could not come in (seat 0).</summary>
    public void Settled(VirtualPlayer member, int seat)
    {
        lock (_gate)
        {
            _settled++;
            if (seat > 0) _inRoom++;
            if (seat is >= 1 and <= 4 && member != Host) _dancers++;
        }
    }

    public void Ready(int round)
    {
        lock (_gate) _ready[round] = _ready.GetValueOrDefault(round) + 1;
    }

    public int ReadyCount(int round)
    {
        lock (_gate) return _ready.GetValueOrDefault(round);
    }

    public void Back(int round)
    {
        lock (_gate) _back[round] = _back.GetValueOrDefault(round) + 1;
    }

    public int BackCount(int round)
    {
        lock (_gate) return _back.GetValueOrDefault(round);
    }

    /// <summary>Waits until the condition holds, or <see cref="Patience"/> has passed.</summary>
    public async Task Until(Func<bool> condition, CancellationToken token)
    {
        var until = DateTime.UtcNow + Patience;
        while (!condition() && DateTime.UtcNow < until) await Task.Delay(50, token);
    }

    /// <summary>Rooms of 4 to 8, the last sized so that nobody is left over in a room too small (unless all are too few).</summary>
    public static List<Group> Form(IReadOnlyList<VirtualPlayer> players, Random random)
    {
        var groups = new List<Group>();
        int at = 0;
        while (at < players.Count)
        {
            int left = players.Count - at, size = random.Next(4, 9);
            if (left - size is > 0 and < 4) size = left <= 8 ? left : left - 4;
            size = Math.Min(size, left);
            var members = players.Skip(at).Take(size).ToList();
            var group = new Group(groups.Count, members);
            foreach (var m in members) m.Group = group;
            groups.Add(group);
            at += size;
        }
        return groups;
    }
}
