namespace Encore.Client.Tests.Battle;

/// <summary>The scoring constants are process-wide: the tests that load them run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class ScoringCollection
{
    public const string Name = "scoring constants";
}
