/*
 * Ties the MessageID enum to the schema and to the MessageParsers lookup. Ids are compared with
 * the C2S and S2C messages in file order, then each id is resolved to a parser whose message must
 * carry the same name. A few pinned numbers catch a shift that moves schema and enum together.
 */
using Message;

namespace Encore.Messages.Tests;

public class MessageIDTests
{
    [Fact]
    public void IdsNumberTheRequestsAndServerMessagesInFileOrder()
    {
        var numbered = MessageReflection.Descriptor.MessageTypes.Where(m => SchemaShapeTests.IsNumbered(m.Name)).Select(m => m.Name).ToList();
        var ids = Enum.GetValues<MessageID>();

        Assert.Equal(typeof(ushort), Enum.GetUnderlyingType(typeof(MessageID)));
        Assert.Equal(320, ids.Length);
        // GetValues returns ascending values, so the id at index i must be i + 1. The next
        // assertion then pairs the same index with the message at that place among the numbered
        // ones.
        Assert.Equal(Enumerable.Range(1, 320), ids.Select(id => (int)id));
        Assert.Equal(numbered, ids.Select(id => id.ToString()));
        Assert.Equal(145, numbered.Count(n => n.StartsWith("C2S", StringComparison.Ordinal)));
    }

    [Fact]
    public void EveryIdHasTheParserOfItsMessage()
    {
        foreach (var id in Enum.GetValues<MessageID>())
        {
            var parser = MessageParsers.Get(id);
            Assert.True(parser is not null, id.ToString());
            Assert.Equal(id.ToString(), parser.ParseFrom([]).Descriptor.Name);
        }
    }

    /// <summary>
    /// 0 and 321 lie just outside the range 1 to 320, and ushort.MaxValue is the largest number an
    /// id can hold.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(321)]
    [InlineData(999)]
    [InlineData(ushort.MaxValue)]
    public void NumbersWithoutAMessageHaveNoParserAndPrintAsDigits(int number)
    {
        var id = (MessageID)number;
        Assert.False(Enum.IsDefined(id));
        Assert.Null(MessageParsers.Get(id));
        Assert.Equal(number.ToString(), id.ToString());
    }

    [Theory]
    [InlineData(MessageID.C2SAccountMin, 1)]
    [InlineData(MessageID.S2CAccountLogin, 3)]
    [InlineData(MessageID.C2SApkAccountLogin, 132)]
    [InlineData(MessageID.S2CRedNotice, 155)]
    [InlineData(MessageID.C2SHeartBeat, 193)]
    [InlineData(MessageID.S2CGetRankInfo, 318)]
    [InlineData(MessageID.S2CGetPhotoUploadGrant, 320)]
    public void KnownIdsHaveTheirNumbers(MessageID id, int number) => Assert.Equal(number, (int)id);
}
