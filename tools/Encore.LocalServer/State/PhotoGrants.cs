using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Encore.LocalServer.State;

/// <summary>
/// Upload grants for head photos. The game server hands a logged-in player a grant for its own photo's path in the
/// photo store (<see cref="Bucket"/> and "&lt;player id&gt;_Avater"), good for <see cref="Lifetime"/>; the resource
/// server stores a photo only at the exact path of a valid grant. A grant is "&lt;bucket&gt;.&lt;key&gt;.&lt;expiry, Unix
/// seconds&gt;.&lt;HMAC-SHA256 of the three&gt;" under a key the two servers share and nobody else holds, so it cannot be made
/// up, stretched or moved to another path: the path is compared as the text it was made for, never read as a number.
/// It is a secret: never logged.
/// </summary>
public static class PhotoGrants
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(5);

    /// <summary>The local photo store's bucket: the one the server list gives the client for its photos.</summary>
    public const string Bucket = "playerphotos";

    /// <summary>The storage key of a player's photo, the one its grant is good for.</summary>
    public static string KeyOf(long playerId) => playerId.ToString(CultureInfo.InvariantCulture) + "_Avater";

    /// <summary>A grant for the player's own photo, expiring <see cref="Lifetime"/> after <paramref name="now"/>.</summary>
    public static (string Grant, long Expires) Issue(byte[] key, long playerId, DateTimeOffset now) => Issue(key, Bucket, KeyOf(playerId), now);

    /// <summary>A grant for the photo at <paramref name="bucket"/>/<paramref name="photoKey"/>.</summary>
    public static (string Grant, long Expires) Issue(byte[] key, string bucket, string photoKey, DateTimeOffset now)
    {
        long expires = (now + Lifetime).ToUnixTimeSeconds();
        string body = bucket + "." + photoKey + "." + expires.ToString(CultureInfo.InvariantCulture);
        return (body + "." + Seal(key, body), expires);
    }

    /// <summary>
    /// Whether <paramref name="grant"/> is a grant of <paramref name="key"/> for exactly the photo at
    /// <paramref name="bucket"/>/<paramref name="photoKey"/> (the path's own text), unexpired at <paramref name="now"/>.
    /// </summary>
    public static bool Verify(byte[]? key, string? grant, string bucket, string photoKey, DateTimeOffset now)
    {
        if (key is null || string.IsNullOrEmpty(grant) || grant.Length > 300) return false;
        var parts = grant.Split('.');
        if (parts.Length != 4
            || !string.Equals(parts[0], bucket, StringComparison.Ordinal) || !string.Equals(parts[1], photoKey, StringComparison.Ordinal)
            || !long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out long expires) || expires < now.ToUnixTimeSeconds())
            return false;
        byte[] expected = Encoding.ASCII.GetBytes(Seal(key, parts[0] + "." + parts[1] + "." + parts[2]));
        return CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(parts[3]));
    }

    private static string Seal(byte[] key, string body) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes("photo|" + body)));
}
