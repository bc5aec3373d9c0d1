using System.Security.Cryptography;
using Encore.Engine.Assets;

namespace Encore.Engine.Tests.Assets;

/// <summary>The managed MD5 behind the bundle digests gives the standard digest, whatever the length and however the
/// content is fed: around the 56-byte padding edge and the 64-byte block, in pieces that straddle blocks, and long.</summary>
public class AssetDigestTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(57)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(1000)]
    [InlineData(200_003)]
    public void TheDigestIsTheStandardMd5(int length)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);
        byte[] standard = MD5.HashData(data);

        Assert.Equal(standard, Md5.Hash(data));
        Assert.Equal(standard, Md5.Hash(new MemoryStream(data)));
        var pieces = new Md5();
        for (int at = 0, size = 1; at < length; at += size, size = size * 3 % 97 + 1) pieces.Append(data.AsSpan(at, Math.Min(size, length - at)));
        Assert.Equal(standard, pieces.Finish());
        Assert.Equal(Convert.ToHexStringLower(standard.AsSpan(0, 4)), AssetDigest.Of(data));
    }

    [Fact]
    public void TheDigestOfAbcIsTheKnownOne() => Assert.Equal("90015098", AssetDigest.Of("abc"u8));
}
