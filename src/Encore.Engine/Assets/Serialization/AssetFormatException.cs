namespace Encore.Engine.Assets.Serialization;

/// <summary>Damaged or unreadable asset data. Loaders catch it and report the file; callers never see it.</summary>
public sealed class AssetFormatException(string message) : Exception(message);
