/*
 * Pins down how MessageErrorStr.GetErr turns an ERROR value into the text a player reads, and the
 * shape of the ErrStrDic table, which is keyed by member name. The cases cover a row with a text,
 * a value without a row, and a row whose text is missing.
 */
using Encore.Testing;
using Message;

namespace Encore.Client.Tests.Net;

public class MessageErrorStrTests
{
    [Theory]
    [InlineData(ERROR.Scuess, "成功")]
    [InlineData(ERROR.ServerError, "服务器内部错误")]
    [InlineData(ERROR.PlayerNameExist, "角色昵称已存在")]
    [InlineData(ERROR.RechargeRepeated, "充值")]
    [InlineData(ERROR.AdvertisementCd, "CD中")]
    [InlineData(ERROR.LeisureroomDanceing, "")]   // a member without a row
    [InlineData(ERROR.TitleIsinvalid, "")]
    [InlineData((ERROR)60000, "")]                // not a member at all
    public void KnownRowsAnswerTheirTextAndOthersNothing(ERROR error, string text) =>
        Assert.Equal(text, MessageErrorStr.GetErr(error));

    [Fact]
    public void ARowWithoutATextAnswersItsNameAndIsLoggedOnce()
    {
        using var t = new TestRuntime();
        Assert.Equal("MallTimeOut", MessageErrorStr.GetErr(ERROR.MallTimeOut));
        Assert.Equal("MallTimeOut", MessageErrorStr.GetErr(ERROR.MallTimeOut));
        // Two lookups leave one warning, so the fallback to the member's name has to remember what
        // it has already reported.
        Assert.Single(t.Warnings, w => w.Contains("MallTimeOut"));
    }

    [Fact]
    public void TheTableHasOneRowPerNamedErrorInTheWireOrder()
    {
        Assert.Equal(147, MessageErrorStr.ErrStrDic.Count);
        Assert.Equal(["Scuess", "ClientParamError", "ServerError"], MessageErrorStr.ErrStrDic.Keys.Take(3));
        Assert.Equal("AdvertisementCd", MessageErrorStr.ErrStrDic.Keys.Last());
        // Catches a misspelt key, which would parse to no member.
        Assert.All(MessageErrorStr.ErrStrDic.Keys, name => Assert.True(Enum.TryParse<ERROR>(name, out _), name));
    }
}
