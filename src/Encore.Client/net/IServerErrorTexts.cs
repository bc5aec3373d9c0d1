namespace Encore;

/// <summary>
/// The text of a server error id from the configuration tables: the first error-code row with that id, then the
/// first language row with its text id. Null when either row is missing.
/// </summary>
public interface IServerErrorTexts
{
    string? Find(ushort errorId);
}

/// <summary>Error texts before the tables are loaded: none, so the error's name is shown.</summary>
public sealed class NoServerErrorTexts : IServerErrorTexts
{
    public static readonly NoServerErrorTexts Instance = new();

    public string? Find(ushort errorId) => null;
}
