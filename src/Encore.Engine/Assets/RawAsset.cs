namespace Encore.Engine.Assets;

/// <summary>
/// An asset of a kind whose engine type is not registered yet (material, mesh, model, animation clip,
/// animator or override controller): its bytes, kept as they were packed, under the kind's id.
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
