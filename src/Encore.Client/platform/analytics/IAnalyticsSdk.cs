namespace Encore.SDK;

/// <summary>
/// The analytics SDK as the game sees it: a start with the app key and a channel name, named events counted
/// directly, and the other operations (player level, levels, payments, purchases, items, bonuses, sign-in and
/// sign-off, page times) passed on by name with their arguments unchanged.
/// </summary>
public interface IAnalyticsSdk
{
    void Start(string appKey, string channel);

    void Event(string eventId);

    void Call(string operation, params object?[] args);
}
