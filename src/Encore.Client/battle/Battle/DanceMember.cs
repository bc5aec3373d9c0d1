namespace Encore.Client.Battle;

/// <summary>One dancer of a room dance as the server announced it: who, which sex, the fashion ids worn and the
/// 1-based stage place.</summary>
public sealed record DanceMember(long PlayerId, string PlayerName, Message.PlayerSex Sex, IReadOnlyList<int> ClothIds, int Pos);
