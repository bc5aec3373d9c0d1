namespace Encore.Config;

/// <summary>A cell or row a table cannot hold (a nested list inside a text list, a row that is not a list, a repeated id).</summary>
public sealed class TableDataException(string message) : Exception(message);
