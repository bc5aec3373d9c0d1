using Message;

namespace Encore.LocalServer.State;

/// <summary>
/// The titles' rules: what a player owns (each title with the time it was gained and whether the player has seen it),
/// which one it wears, and the expiry of timed titles on the server's clock (<see cref="Now"/>). A title that expires
/// leaves the list, and when it was worn nothing is worn any more; every change of the worn title is raised as
/// <see cref="TitleWornChanged"/> and every title gained as <see cref="TitlesGained"/>, outside the lock, to the player's
/// own watchers.
/// </summary>
public sealed partial class ServerWorld
{
    /// <summary>The title every new character owns for ever.</summary>
    public const int StartingTitle = 1;

    /// <summary>A player's worn title changed (worn, taken off or expired): the id now worn (0: none).</summary>
    public PlayerWatchers<int> TitleWornChanged { get; } = new();

    /// <summary>A player gained titles it did not own: copies of the new entries.</summary>
    public PlayerWatchers<IReadOnlyList<BaseTitle>> TitlesGained { get; } = new();

    /// <summary>Whether <paramref name="title"/> has run out at <paramref name="now"/>: a timed row's hours past its gain.</summary>
    private bool ExpiredLocked(BaseTitle title, long now) =>
        Bag.TitleHours.TryGetValue(title.TitleId, out int hours) && hours > 0 && now >= title.ValidTime + hours * 3600L;

    /// <summary>Drops the player's expired titles; true when the worn one was among them (the worn id is then 0).</summary>
    private bool ExpireLocked(ServerPlayer player)
    {
        long now = Now();
        // A read of another player's titles drops its expired ones too: that player's change is kept with the request.
        if (player.Titles.RemoveAll(t => ExpiredLocked(t, now)) > 0) WorldUnit.Touch(player.PlayerId, StoreScope.Player);
        if (player.TitleId == 0 || player.Titles.Any(t => t.TitleId == player.TitleId)) return false;
        player.TitleId = 0;
        WorldUnit.Touch(player.PlayerId, StoreScope.Player);
        return true;
    }

    private void TellWorn(ServerPlayer player, bool changed, int worn)
    {
        if (changed) TitleWornChanged.Tell(player.PlayerId, worn);
    }

    /// <summary>Drops what has expired by now, telling a worn title gone.</summary>
    public void ExpireTitles(ServerPlayer player)
    {
        bool changed;
        lock (_gate) changed = ExpireLocked(player);
        TellWorn(player, changed, 0);
    }

    /// <summary>Copies of the titles the player owns and that have not expired, in the order gained.</summary>
    public List<BaseTitle> TitlesOf(ServerPlayer player)
    {
        bool changed;
        List<BaseTitle> owned;
        lock (_gate)
        {
            changed = ExpireLocked(player);
            owned = player.Titles.Select(t => t.Clone()).ToList();
        }
        TellWorn(player, changed, 0);
        return owned;
    }

    /// <summary>The worn title's id once expiry has been applied (0: none).</summary>
    public int WornTitle(ServerPlayer player)
    {
        bool changed;
        int worn;
        lock (_gate)
        {
            changed = ExpireLocked(player);
            worn = player.TitleId;
        }
        TellWorn(player, changed, worn);
        return worn;
    }

    /// <summary>Whether the player owns <paramref name="titleId"/> and it has not expired.</summary>
    public bool OwnsTitle(ServerPlayer player, int titleId) => TitlesOf(player).Any(t => t.TitleId == titleId);

    /// <summary>When the next of the player's timed titles runs out, in Unix seconds; none when it owns no timed title.</summary>
    /// <remarks>Each connection's road asks once a second, so the walk makes nothing.</remarks>
    public long? NextTitleExpiry(ServerPlayer player)
    {
        long? next = null;
        lock (_gate)
            foreach (var t in player.Titles)
            {
                if (!Bag.TitleHours.TryGetValue(t.TitleId, out int hours) || hours <= 0) continue;
                long at = t.ValidTime + hours * 3600L;
                if (next is not { } soonest || at < soonest) next = at;
            }
        return next;
    }

    /// <summary>Wears an owned, unexpired title; 0 takes the worn one off. Anything else is refused and changes nothing.</summary>
    public ERROR WearTitle(ServerPlayer player, int titleId)
    {
        bool changed;
        int worn;
        var error = ERROR.Scuess;
        lock (_gate)
        {
            changed = ExpireLocked(player);
            if (titleId != 0 && !player.Titles.Any(t => t.TitleId == titleId)) error = ERROR.TitleIsinvalid;
            else
            {
                changed |= player.TitleId != titleId;
                player.TitleId = titleId;
            }
            worn = player.TitleId;
        }
        TellWorn(player, changed, worn);
        return error;
    }

    /// <summary>Clears a title's new mark; false when the player does not own it.</summary>
    public bool SeeTitle(ServerPlayer player, int titleId)
    {
        lock (_gate)
        {
            if (player.Titles.FirstOrDefault(t => t.TitleId == titleId) is not { } title) return false;
            title.IsNewGet = 1;
            return true;
        }
    }

    /// <summary>Gives titles of the table the player does not own yet, gained now and new; the new entries are raised.</summary>
    public IReadOnlyList<BaseTitle> GrantTitles(ServerPlayer player, IEnumerable<int> titleIds)
    {
        var gained = new List<BaseTitle>();
        lock (_gate) GrantTitlesLocked(player, titleIds, gained);
        Gained(player, gained);
        return gained;
    }

    private void Gained(ServerPlayer player, List<BaseTitle> gained)
    {
        if (gained.Count > 0) TitlesGained.Tell(player.PlayerId, gained.Select(t => t.Clone()).ToList());
    }

    /// <summary>Titles an item grant gave (a reward, a gift pack), kept under the lock until the grant's change is told.</summary>
    private readonly List<(ServerPlayer Player, BaseTitle Title)> _titlesGranted = new();

    private void GrantTitleLocked(ServerPlayer player, int titleId)
    {
        var gained = new List<BaseTitle>();
        GrantTitlesLocked(player, [titleId], gained);
        foreach (var title in gained) _titlesGranted.Add((player, title));
    }

    /// <summary>Raises the titles item grants gave since the last time.</summary>
    private void TellTitlesGranted()
    {
        List<(ServerPlayer Player, BaseTitle Title)> granted;
        lock (_gate)
        {
            if (_titlesGranted.Count == 0) return;
            granted = _titlesGranted.ToList();
            _titlesGranted.Clear();
        }
        foreach (var group in granted.GroupBy(g => g.Player)) Gained(group.Key, group.Select(g => g.Title).ToList());
    }

    private void GrantTitlesLocked(ServerPlayer player, IEnumerable<int> titleIds, List<BaseTitle> gained)
    {
        ExpireLocked(player);
        foreach (int id in titleIds)
        {
            if (!Bag.Titles.Contains(id) || player.Titles.Any(t => t.TitleId == id)) continue;
            var title = new BaseTitle { TitleId = id, ValidTime = Now(), IsNewGet = 0 };
            player.Titles.Add(title);
            gained.Add(title);
        }
    }
}
