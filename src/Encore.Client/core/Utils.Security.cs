using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Encore;

public static partial class Utils
{
    /// <summary>
    /// Encodings, digests, a quick XOR, and AES-128-CBC keyed from a table of 64 entries of 16 bytes.
    /// The table starts all zero; encryption refuses to run until a real table is set, because a cipher under
    /// a known zero key only looks like protection.
    /// </summary>
    public static class Security
    {
        public const int QUICK_ENCRYPT_LENGTH = 1080;
        private const int KeyEntries = 64;
        private const int KeySize = 16;

        private static readonly byte[] _IvKeyData = new byte[KeyEntries * KeySize];
        private static readonly object s_keyGate = new();

        public static byte[] GetBytes(string text) => Encoding.UTF8.GetBytes(text);

        public static string GetString(byte[] bytes) => Encoding.UTF8.GetString(bytes);

        public static string GetHex(byte[] bytes) => Convert.ToHexStringLower(bytes);

        public static byte[] GetMd5(byte[] bytes) => MD5.HashData(bytes);

        public static byte[] GetMd5(Stream stream) => MD5.HashData(stream);

        public static byte[] GetMd5(string text) => MD5.HashData(GetBytes(text));

        public static string GetMd5Hex(string text) => GetHex(GetMd5(text));

        public static string GetMd5Hex(Stream stream) => GetHex(GetMd5(stream));

        public static byte[] GetSha1(byte[] bytes) => SHA1.HashData(bytes);

        public static byte[] GetSha1(string text) => SHA1.HashData(GetBytes(text));

        public static string GetSha1Hex(Stream stream) => GetHex(SHA1.HashData(stream));

        public static string GetSha1Hex(byte[] bytes) => GetHex(GetSha1(bytes));

        public static string GetSha1Hex(string text) => GetHex(GetSha1(text));

        public static string ToBase64S(string text) => Convert.ToBase64String(GetBytes(text));

        public static string FromBase64S(string text) => GetString(Convert.FromBase64String(text));

        /// <summary>
        /// A copy whose first <paramref name="length"/> bytes (all of them when the length is not between 1 and the
        /// byte count) are XORed with <paramref name="code"/> repeated; the input is left as it was.
        /// </summary>
        public static byte[]? GetXorBytes(byte[]? bytes, byte[] code, int length)
        {
            if (bytes is null) return null;
            var result = (byte[])bytes.Clone();
            if (code is null || code.Length == 0) return result;
            int n = length >= 1 && length <= result.Length ? length : result.Length;
            for (int i = 0; i < n; i++) result[i] ^= code[i % code.Length];
            return result;
        }

        public static byte[]? GetQuickXorBytes(byte[]? bytes, byte[] code) => GetXorBytes(bytes, code, QUICK_ENCRYPT_LENGTH);

        /// <summary>Sets the key table from the first 1024 bytes of <paramref name="ivKey"/>; ignored when missing.</summary>
        public static void SetIVKey(byte[]? ivKey)
        {
            if (ivKey is null) return;
            if (ivKey.Length < _IvKeyData.Length)
                throw new ArgumentException($"a key table needs {_IvKeyData.Length} bytes, got {ivKey.Length}", nameof(ivKey));
            lock (s_keyGate) Array.Copy(ivKey, _IvKeyData, _IvKeyData.Length);
        }

        /// <summary>Entry <paramref name="index"/> of the key table as a new array; a negative index first picks a random entry.</summary>
        public static byte[] GetIVKey(ref int index)
        {
            if (index < 0) index = RandomNumberGenerator.GetInt32(KeyEntries);
            if (index >= KeyEntries)
                throw new ArgumentOutOfRangeException(nameof(index), index, $"the key table has {KeyEntries} entries");
            lock (s_keyGate) return _IvKeyData.AsSpan(index * KeySize, KeySize).ToArray();
        }

        /// <summary>AES-128-CBC with zero padding under two random table entries; <paramref name="ivKey"/> names them as "key,iv".</summary>
        public static byte[] EncryptBytes(byte[] bytes, out string ivKey)
        {
            ArgumentNullException.ThrowIfNull(bytes);
            lock (s_keyGate)
            {
                if (Array.TrueForAll(_IvKeyData, b => b == 0))
                    throw new InvalidOperationException("no key table is set: encrypting under the all-zero table would protect nothing");
            }
            int k = -1, v = -1;
            var key = GetIVKey(ref k);
            var iv = GetIVKey(ref v);
            ivKey = k.ToString(CultureInfo.InvariantCulture) + "," + v.ToString(CultureInfo.InvariantCulture);
            using var aes = CreateAes(key);
            return aes.EncryptCbc(bytes, iv, PaddingMode.Zeros);
        }

        /// <summary>Undoes <see cref="EncryptBytes"/>; the zero padding stays in place. Without an <paramref name="ivKey"/> the bytes come back unchanged.</summary>
        public static byte[] DecryptBytes(byte[] bytes, string? ivKey)
        {
            ArgumentNullException.ThrowIfNull(bytes);
            if (string.IsNullOrEmpty(ivKey)) return bytes;
            var parts = ivKey.Split(',');
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int k)
                || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
                || k < 0 || v < 0)
                throw new FormatException($"\"{ivKey}\" does not name two key table entries as \"key,iv\"");
            var key = GetIVKey(ref k);
            var iv = GetIVKey(ref v);
            using var aes = CreateAes(key);
            return aes.DecryptCbc(bytes, iv, PaddingMode.Zeros);
        }

        private static Aes CreateAes(byte[] key)
        {
            var aes = Aes.Create();
            aes.KeySize = 128;
            aes.Key = key;
            return aes;
        }

        /// <summary>Clears the key table (tests start from the state the program starts in).</summary>
        internal static void ResetIVKey()
        {
            lock (s_keyGate) Array.Clear(_IvKeyData);
        }

        /// <summary>
        /// The bundle inventory's digest text of a file: the first 4 bytes of its MD5 as 8 lower-case hex digits.
        /// A file that cannot be read gets "" (logged), which matches no manifest digest, so it is fetched again.
        /// </summary>
        public static string MD5EncryptString(string path, Engine.Logger? log = null)
        {
            try { return Engine.Assets.AssetDigest.OfFile(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                (log ?? Engine.Runtime.Current.Log).Error($"cannot read {path} for its digest, so it will be fetched again: {e.Message}");
                return "";
            }
        }
    }
}
