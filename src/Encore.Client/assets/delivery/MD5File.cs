using System.Security.Cryptography;
using System.Text;

namespace Encore.Client.assets.delivery;

/// <summary>A file's MD5 digest as text, its 16 bytes read as UTF-8 (not hexadecimal). Nothing calls it; the
/// bundle checks use the hexadecimal digest text of <see cref="Utils.Security.MD5EncryptString"/>.</summary>
public static class MD5File
{
    public static string EncryptString(string path)
    {
        using var file = File.OpenRead(path);
        return Encoding.UTF8.GetString(MD5.HashData(file));
    }
}
