/*
 * Pins the digest, encoding, XOR and AES helpers of Utils.Security to known results. The
 * encryption tests share one table of 64 entries of 16 bytes, so they call ResetIVKey and then
 * load 1024 bytes with SetIVKey before they encrypt. EncryptBytes returns the cipher and, through
 * its out argument, a string naming two table entries. DecryptBytes needs that string and the same
 * table contents to get the plain bytes back.
 */
namespace Encore.Client.Tests.Core;

// The key table is process-wide; only this class touches it, and its tests run one after another.
public class SecurityTests
{
    private static byte[] Hex(string hex) => Convert.FromHexString(hex);

    [Fact]
    public void DigestsAndEncodingsAreTheStandardOnes()
    {
        Assert.Equal("0aff", Utils.Security.GetHex([0x0A, 0xFF]));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Utils.Security.GetMd5Hex("abc"));
        Assert.Equal("a9993e364706816aba3e25717850c26c9cd0d89d", Utils.Security.GetSha1Hex("abc"));
        Assert.Equal("5Lit", Utils.Security.ToBase64S("中"));
        Assert.Equal("中", Utils.Security.FromBase64S("5Lit"));
    }

    [Theory]
    [InlineData(0, "fe0dfc0b")]
    [InlineData(2, "fe0d0304")]
    [InlineData(4, "fe0dfc0b")]
    [InlineData(9, "fe0dfc0b")]
    [InlineData(-3, "fe0dfc0b")]
    public void XorCoversTheGivenLengthAndLeavesTheInputAlone(int length, string expected)
    {
        var data = new byte[] { 1, 2, 3, 4 };
        // The two-byte mask repeats over the data: 1^FF=fe, 2^0F=0d, 3^FF=fc, 4^0F=0b. Length 2
        // stops after fe0d and keeps 03 04, while 0, a negative length or one past the end covers
        // the whole array.
        var result = Utils.Security.GetXorBytes(data, [0xFF, 0x0F], length)!;
        Assert.Equal(expected, Convert.ToHexStringLower(result));
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, data);
        Assert.Null(Utils.Security.GetXorBytes(null, [1], 0));
    }

    [Fact]
    public void EncryptionRefusesTheAllZeroKeyTable()
    {
        Utils.Security.ResetIVKey();
        var e = Assert.Throws<InvalidOperationException>(() => Utils.Security.EncryptBytes([1, 2, 3], out _));
        Assert.Contains("key table", e.Message);
    }

    [Fact]
    public void KeysAreHandedOutAsCopies()
    {
        Utils.Security.ResetIVKey();
        // Dividing by 16 fills entry n with sixteen bytes of value n, so the bytes handed out tell
        // which entry they came from.
        Utils.Security.SetIVKey(Enumerable.Range(0, 1024).Select(i => (byte)(i / 16)).ToArray());
        int a = 3, b = 5;
        var first = Utils.Security.GetIVKey(ref a);
        var second = Utils.Security.GetIVKey(ref b);
        Assert.All(first, x => Assert.Equal(3, x));
        Assert.All(second, x => Assert.Equal(5, x));
        // Writing into a returned key must not reach the table, or later encryptions would run
        // under a changed entry.
        first[0] = 99;
        Assert.Equal(3, Utils.Security.GetIVKey(ref a)[0]);

        // An index of -1 asks for a random entry, and the ref argument comes back holding the
        // index that was picked.
        int random = -1;
        Assert.All(Utils.Security.GetIVKey(ref random), x => Assert.Equal(random, x));
        Assert.InRange(random, 0, 63);

        // 64 is one past the last entry, and 16 bytes would fill a single entry where the table
        // takes 1024.
        int outside = 64;
        Assert.Throws<ArgumentOutOfRangeException>(() => Utils.Security.GetIVKey(ref outside));
        Assert.Throws<ArgumentException>(() => Utils.Security.SetIVKey(new byte[16]));
    }

    [Fact]
    public void EncryptionIsAes128CbcUnderTheNamedEntries()
    {
        // Every entry is the published AES-128 test key; as the IV is that key too, the plain block is
        // chosen so that plain XOR IV is the published plain text, giving the published cipher text.
        Utils.Security.ResetIVKey();
        var key = Hex("000102030405060708090a0b0c0d0e0f");
        Utils.Security.SetIVKey(Enumerable.Repeat(key, 64).SelectMany(k => k).ToArray());
        var plain = Hex("00112233445566778899aabbccddeeff").Zip(key, (p, k) => (byte)(p ^ k)).ToArray();

        // With 64 equal entries the result is the same whichever two get named.
        var cipher = Utils.Security.EncryptBytes(plain, out var ivKey);
        // One full block in gives one block out, so input that already fills a block gains no
        // padding block.
        Assert.Equal("69c4e0d86a7b0430d8cdb78070b4c55a", Convert.ToHexStringLower(cipher));
        Assert.Matches("^[0-9]{1,2},[0-9]{1,2}$", ivKey);
        Assert.Equal(plain, Utils.Security.DecryptBytes(cipher, ivKey));
    }

    [Fact]
    public void DecryptionKeepsTheZeroPaddingAndChecksTheEntryNames()
    {
        Utils.Security.ResetIVKey();
        Utils.Security.SetIVKey(Enumerable.Range(0, 1024).Select(i => (byte)(i * 7 + 1)).ToArray());
        var cipher = Utils.Security.EncryptBytes([1, 2, 3, 4, 5], out var ivKey);
        Assert.Equal(16, cipher.Length);
        // Five bytes are filled up to 16 with eleven zeros that stay after decryption, so a caller
        // has to know the real length.
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, Utils.Security.DecryptBytes(cipher, ivKey));
        Assert.Same(cipher, Utils.Security.DecryptBytes(cipher, ""));
        Assert.Throws<FormatException>(() => Utils.Security.DecryptBytes(cipher, "x"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Utils.Security.DecryptBytes(cipher, "64,0"));
        Utils.Security.ResetIVKey();
    }
}
