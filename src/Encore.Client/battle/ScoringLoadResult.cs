namespace Encore.Client.Battle;

/// <summary>
/// The outcome of loading the scoring constants. A battle must not start unless <see cref="Loaded"/>;
/// otherwise <see cref="Row"/> names the missing or malformed row ("keyScore", "id 107", ...) and
/// <see cref="Message"/> says what is wrong with it.
/// </summary>
public sealed record ScoringLoadResult(bool Loaded, string? Row, string Message)
{
    public static ScoringLoadResult Success { get; } = new(true, null, "Scoring constants loaded");

    public static ScoringLoadResult Refused(string row, string message) => new(false, row, message);
}
