namespace Encore.LocalServer.Store;

/// <summary>Which of a player's state a change may have touched: the player's own, its friend rows, its mailbox.</summary>
[Flags]
public enum StoreScope
{
    Player = 1,
    Friends = 2,
    Mail = 4,
    All = Player | Friends | Mail,

    /// <summary>
    /// Every bag entry and every part looked at, not only those marked (<see cref="WorldUnit.TouchItem"/>,
    /// <see cref="WorldUnit.TouchPart"/>): for the last pass before the store closes, and for tests.
    /// </summary>
    Whole = 8,
}

/// <summary>
/// One request's changes on their way to the store: the players it touched and the frames it sends, held until its
/// change is kept. It lives on the thread that answers the request (a connection answers its requests on its own
/// thread), so the world's calls mark what they touch with no unit passed about. A timer's change is a unit of its own
/// in the world's turns (<see cref="WorldStore.Timed"/>), as a request is. What the store does not read back from its
/// file is put back by the undos registered (<see cref="OnUndo"/>) when the unit's write fails.
/// </summary>
internal sealed class WorldUnit
{
    [ThreadStatic] private static WorldUnit? t_current;

    public static WorldUnit? Current => t_current;

    /// <summary>Players marked by id, with what of theirs was touched.</summary>
    public Dictionary<long, StoreScope> Touched { get; } = new();

    /// <summary>The bag entries changed, by player and entry id: only these of a bag are looked at when it is written.</summary>
    public Dictionary<(long Player, long Item), Message.Item> Items { get; } = new();

    /// <summary>The parts written by their marks that were changed, by player and part name (<see cref="WorldStore.MarkedParts"/>).</summary>
    public HashSet<(long Player, string Part)> Parts { get; } = new();

    /// <summary>Frames sent while the unit was open, in order, each with its connection or connections.</summary>
    public List<HeldFrame> Held { get; } = new();

    /// <summary>
    /// What puts back the memory the store does not hold (an order's hold, the hall's dance, a connection's login), in
    /// the order registered; run last first when the unit's write fails, after the store has read its players back.
    /// </summary>
    public List<Action> Undos { get; } = new();

    /// <summary>Whether the work failed part way (it threw, or its road failed): nothing of it is kept, as after a failed write.</summary>
    public bool Failed { get; set; }

    /// <summary>The unit this one stands inside (a unit opened within a unit is one unit).</summary>
    public WorldUnit? Outer { get; init; }

    public static WorldUnit Enter()
    {
        var unit = new WorldUnit { Outer = t_current };
        t_current = unit;
        return unit;
    }

    public void Leave() => t_current = Outer;

    /// <summary>
    /// Marks a player as touched by the request (or timer) being answered on this thread; nothing outside a unit. Every
    /// change to a player's lasting state marks that player, whoever sent the request: a request's commit looks at
    /// its sender and the players marked, no other.
    /// </summary>
    public static void Touch(long playerId, StoreScope scope)
    {
        if (t_current is not { } unit || playerId == 0) return;
        unit.Touched[playerId] = unit.Touched.GetValueOrDefault(playerId) | scope;
    }

    /// <summary>
    /// Registers how to put back a change to memory the store does not read back, should the unit's write fail; outside
    /// a request's unit the change stands, as nothing undoes it.
    /// </summary>
    public static void OnUndo(Action undo)
    {
        if (t_current is { } unit) unit.Undos.Add(undo);
    }

    /// <summary>Runs the registered undos, last first; one that throws does not keep the others from running.</summary>
    public void Undo(Action<string> log)
    {
        for (int i = Undos.Count - 1; i >= 0; i--)
        {
            try { Undos[i](); }
            catch (Exception e) { log($"undoing a refused change failed: {e}"); }
        }
        Undos.Clear();
    }

    /// <summary>
    /// Marks one bag entry of a player as changed (added, counted again or taken out), and the player as touched. A
    /// bag is written by its marked entries alone, so a change to an entry that is not marked is not kept; in a Debug
    /// build the store checks every bag it writes for such a change. An entry whose count is down to 0 is gone from
    /// the bag (the bag's rules take such an entry out).
    /// </summary>
    public static void TouchItem(long playerId, Message.Item entry)
    {
        if (t_current is not { } unit || playerId == 0) return;
        unit.Touched[playerId] = unit.Touched.GetValueOrDefault(playerId) | StoreScope.Player;
        unit.Items[(playerId, entry.ItemId)] = entry;
    }

    /// <summary>Fails the unit open on this thread (its road failed after changing what it did); false when none is open.</summary>
    public static bool Fail()
    {
        if (t_current is not { } unit) return false;
        unit.Failed = true;
        return true;
    }

    /// <summary>
    /// Marks one part of a player (by its name: <c>nameof(ServerPlayer.Progress)</c> and the like) as changed, and the
    /// player as touched. A part that grows with play (<see cref="WorldStore.MarkedParts"/>) is looked at by a commit
    /// only when marked, so a change to it that is not marked is not kept; a Debug build checks every such part it
    /// passes over. Marking a part that did not change costs one look at it.
    /// </summary>
    public static void TouchPart(long playerId, string part)
    {
        if (t_current is not { } unit || playerId == 0) return;
        unit.Touched[playerId] = unit.Touched.GetValueOrDefault(playerId) | StoreScope.Player;
        unit.Parts.Add((playerId, part));
    }

    /// <summary>Holds a frame when a unit is open on this thread; false when none is, and the frame goes now.</summary>
    public static bool Hold(ServerConnection connection, byte[] bytes) => Hold(new HeldFrame(connection, null, bytes));

    /// <summary>Holds one frame for many connections as one entry (a line to a hall of a thousand); false outside a unit.</summary>
    public static bool Hold(ServerConnection[] connections, byte[] bytes) => Hold(new HeldFrame(null, connections, bytes));

    private static bool Hold(HeldFrame frame)
    {
        if (t_current is not { } unit) return false;
        unit.Held.Add(frame);
        return true;
    }
}

/// <summary>A frame on its way: its bytes, for one connection or for each of many, in their order.</summary>
internal readonly record struct HeldFrame(ServerConnection? Connection, ServerConnection[]? Connections, byte[] Bytes)
{
    /// <summary>Queues the bytes for their connection or connections.</summary>
    public void Write()
    {
        if (Connection is { } one) one.WriteNow(Bytes);
        else foreach (var c in Connections!) c.WriteNow(Bytes);
    }
}
