namespace OSU.Define;

/// <summary>One record of the simple reader <see cref="OSU.OsuFile"/>: a position, a time in milliseconds and a kind.</summary>
public readonly record struct HitNodeInfo(int X, int Y, int TimeMili, HitNodeType HitType);
