namespace Encore.Client.Battle;

/// <summary>One combo tier: past the combo threshold <paramref name="value1"/>, notes earn <paramref name="value2"/> percent.</summary>
public readonly record struct ComboPercentValue(int value1, int value2);
