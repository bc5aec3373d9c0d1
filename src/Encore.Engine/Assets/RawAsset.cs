namespace Encore.Engine.Assets;

/// <summary>
/// An asset kept as the bytes it was packed as, under a kind id registered as a payload (no engine type reads it).
/// </summary>
public sealed class RawAsset : Asset
{
    public RawAsset(string name, string kind, byte[] data)
    {
        Name = name;
        Kind = kind;
        Data = data;
    }

    public string Kind { get; }
    public byte[] Data { get; }
}
