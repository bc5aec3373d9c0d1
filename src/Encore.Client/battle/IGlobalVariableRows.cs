namespace Encore.Client.Battle;

/// <summary>
/// Looks up rows of the global-constants table (`ItemglobalVariable`): the value list of the first row, in
/// table order, with a key or an id; null when no row has it. The table loader provides the real source
/// (<see cref="GlobalVariableRowList"/> over its rows); tests hand in a few rows.
/// </summary>
public interface IGlobalVariableRows
{
    IReadOnlyList<string>? FindByKey(string key);

    IReadOnlyList<string>? FindById(int id);
}

/// <summary>One row of the global-constants table as the scoring reads it.</summary>
public sealed record GlobalVariableRow(int Id, string? Key, IReadOnlyList<string>? Value);

/// <summary>Rows in table order, searched first match first.</summary>
public sealed class GlobalVariableRowList(IEnumerable<GlobalVariableRow> rows) : IGlobalVariableRows
{
    private readonly GlobalVariableRow[] _rows = rows.ToArray();

    public IReadOnlyList<string>? FindByKey(string key) =>
        Array.Find(_rows, r => string.Equals(r.Key, key, StringComparison.Ordinal))?.Value;

    public IReadOnlyList<string>? FindById(int id) => Array.Find(_rows, r => r.Id == id)?.Value;
}
