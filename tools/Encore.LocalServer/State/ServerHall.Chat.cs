namespace Encore.LocalServer.State;

public sealed partial class ServerHall
{
    /// <summary>The clients in the same hall as <paramref name="client"/> (itself included); null when it is not in the hall.</summary>
    public IReadOnlyList<IHallClient>? HallOf(IHallClient client)
    {
        lock (_gate) return _hall.Contains(client) ? _hall.ToList() : null;
    }

    /// <summary>The members of <paramref name="client"/>'s room (itself included); null when it is in none.</summary>
    public IReadOnlyList<IHallClient>? RoomMembersOf(IHallClient client)
    {
        lock (_gate) return RoomOf(client)?.Members.Select(m => m.Client).ToList();
    }
}
