using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Encore.LocalServer;

/// <summary>
/// Upload grants for head photos. The game server hands a logged-in player a grant for its own photo's storage key
/// ("&lt;player id&gt;_Avater"), good for <see cref="Lifetime"/>; the resource server stores a photo only under the key
/// of a valid grant. A grant is "&lt;player id&gt;.&lt;expiry, Unix seconds&gt;.&lt;HMAC-SHA256 of both&gt;" under a key the two
/// servers share and nobody else holds, so it cannot be made up, stretched or moved to another player. It is a
/// secret: never logged.
/// </summary>
public static class PhotoGrants
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(5);

    /// <summary>The storage key of a player's photo, the one its grant is good for.</summary>
    public static string KeyOf(long playerId) => playerId.ToString(CultureInfo.InvariantCulture) + "_Avater";

    /// <summary>A grant for the player's own photo, expiring <see cref="Lifetime"/> after <paramref name="now"/>.</summary>
    public static (string Grant, long Expires) Issue(byte[] key, long playerId, DateTimeOffset now)
    {
        long expires = (now + Lifetime).ToUnixTimeSeconds();
        string body = playerId.ToString(CultureInfo.InvariantCulture) + "." + expires.ToString(CultureInfo.InvariantCulture);
        return (body + "." + Seal(key, body), expires);
    }

    /// <summary>Whether <paramref name="grant"/> is a grant of <paramref name="key"/> for <paramref name="playerId"/>'s photo, unexpired at <paramref name="now"/>.</summary>
    public static bool Verify(byte[]? key, string? grant, long playerId, DateTimeOffset now)
    {
        if (key is null || string.IsNullOrEmpty(grant) || grant.Length > 200) return false;
        var parts = grant.Split('.');
        if (parts.Length != 3
            || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long player) || player != playerId
            || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long expires) || expires < now.ToUnixTimeSeconds())
            return false;
        byte[] expected = Encoding.ASCII.GetBytes(Seal(key, parts[0] + "." + parts[1]));
        return CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(parts[2]));
    }

    private static string Seal(byte[] key, string body) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes("photo|" + body)));
}
