namespace Encore.LocalServer.State;

/// <summary>
/// Who is told of a player's changes, kept by player: a change calls its own player's watchers alone, and watching
/// costs the same with one player started or a thousand (an event every started connection listens to would call
/// them all at each change, and copy them all at each start).
/// </summary>
public sealed class PlayerWatchers<T>
{
    private readonly Dictionary<long, Action<T>> _byPlayer = new();

    /// <summary>Tells <paramref name="watcher"/> of the player's changes from now on; once however often called.</summary>
    public void Watch(long playerId, Action<T> watcher)
    {
        lock (_byPlayer)
        {
            var now = _byPlayer.GetValueOrDefault(playerId);
            _byPlayer[playerId] = (Action<T>)Delegate.Combine(Delegate.Remove(now, watcher), watcher)!;
        }
    }

    public void Unwatch(long playerId, Action<T> watcher)
    {
        lock (_byPlayer)
        {
            if (Delegate.Remove(_byPlayer.GetValueOrDefault(playerId), watcher) is Action<T> left) _byPlayer[playerId] = left;
            else _byPlayer.Remove(playerId);
        }
    }

    /// <summary>Tells the player's watchers, on the caller's thread, outside any lock.</summary>
    public void Tell(long playerId, T change)
    {
        Action<T>? watchers;
        lock (_byPlayer) watchers = _byPlayer.GetValueOrDefault(playerId);
        watchers?.Invoke(change);
    }
}
