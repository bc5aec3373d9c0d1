using System.Text;

namespace Encore.Engine.Assets;

/// <summary>Raw bytes with a name; <see cref="Text"/> reads them as UTF-8 (a byte-order mark is dropped).</summary>
public sealed class TextAsset : Asset
{
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public static TextAsset FromText(string name, string text) => new(name, Encoding.UTF8.GetBytes(text));

    public byte[] Bytes { get; }

    public string Text => _text ??= Decode(Bytes);

    private static string Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
