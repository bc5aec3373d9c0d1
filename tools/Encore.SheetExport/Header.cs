namespace Encore;

/// <summary>One exported column of a sheet: its sheet column number, name, type and flag (or, for class text, its description).</summary>
public sealed record Header(int index, string text, string type, string flag);
