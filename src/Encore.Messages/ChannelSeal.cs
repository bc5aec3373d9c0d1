using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Encore;

/// <summary>
/// The seal a channel puts on what it vouches for, checked by the game server with the key both hold: a login
/// token ("expires.seal" over the channel, the channel's user id and the expiry) and a payment notice (a seal over
/// the order text, the product and the amount paid). Seals are HMAC-SHA256 in lower-case hex, compared in fixed time.
/// </summary>
public static class ChannelSeal
{
    public static string Sign(byte[] key, string text) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(text)));

    public static bool Verify(byte[] key, string text, string? seal)
    {
        if (seal is not { Length: 64 }) return false;
        byte[] expected = Encoding.ASCII.GetBytes(Sign(key, text));
        return CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(seal));
    }

    public static string LoginText(int channelId, string channelUserId, long expires) =>
        string.Create(CultureInfo.InvariantCulture, $"login|{channelId}|{channelUserId}|{expires}");

    public static string PayText(string extension, string productId, int price) =>
        string.Create(CultureInfo.InvariantCulture, $"pay|{extension}|{productId}|{price}");

    /// <summary>A login token for the channel's user, valid until <paramref name="expires"/> (Unix seconds).</summary>
    public static string LoginToken(byte[] key, int channelId, string channelUserId, long expires) =>
        expires.ToString(CultureInfo.InvariantCulture) + "." + Sign(key, LoginText(channelId, channelUserId, expires));

    /// <summary>Whether <paramref name="token"/> was issued by the key's holder for that user and has not expired at <paramref name="now"/>.</summary>
    public static bool VerifyLoginToken(byte[] key, int channelId, string channelUserId, string? token, long now)
    {
        if (token is null) return false;
        int dot = token.IndexOf('.');
        if (dot <= 0 || !long.TryParse(token.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out long expires)) return false;
        return now < expires && Verify(key, LoginText(channelId, channelUserId, expires), token[(dot + 1)..]);
    }
}
