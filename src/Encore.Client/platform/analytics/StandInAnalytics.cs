namespace Encore.SDK;

/// <summary>
/// The analytics SDK on the desktop: it records every call in order, as (operation, arguments), for tests and the
/// developer to read. The app key is kept out of the record; <see cref="StartedWith"/> checks it.
/// </summary>
public sealed class StandInAnalytics : IAnalyticsSdk
{
    private readonly List<(string Operation, object?[] Args)> _calls = new();
    private string? _appKey;

    public IReadOnlyList<(string Operation, object?[] Args)> Calls => _calls;

    /// <summary>The events counted directly, in order.</summary>
    public IEnumerable<string> Events => _calls.Where(static c => c.Operation == "event").Select(static c => (string)c.Args[0]!);

    public bool StartedWith(string appKey) => string.Equals(_appKey, appKey, StringComparison.Ordinal);

    public void Start(string appKey, string channel)
    {
        _appKey = appKey;
        _calls.Add(("start", [channel]));
    }

    public void Event(string eventId) => _calls.Add(("event", [eventId]));

    public void Call(string operation, params object?[] args) => _calls.Add((operation, args));
}
