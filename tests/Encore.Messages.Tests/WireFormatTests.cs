/*
 * Pins the encoding to literal bytes, so a change that reader and writer share, and that a round
 * trip would miss, still fails. Golden bodies are checked in both directions; Readable bodies only
 * when reading, since our encoder writes those values differently. Separate tests cover unknown
 * fields and the text form. Hex and Spaced convert between byte arrays and the spaced hex of the
 * tables, and MalformedInputTests uses them as well.
 */
using Google.Protobuf;
using Message;

namespace Encore.Messages.Tests;

/// <summary>Bytes that peers exchange, written out by hand: what we send must be exactly these, and they must read back.</summary>
public class WireFormatTests
{
    /// <summary>
    /// A tag is the field number times 8 plus the wire type: 08 is field 1 as a varint, 1A is field
    /// 3 with a length. Varints carry seven bits a byte, lowest first, so 250 becomes FA 01. In 08
    /// 02 1A 03 05 AC 02 the 03 counts the bytes of the list: one for 5 and two for 300. A negative
    /// int32 is widened to 64 bits first, hence ten bytes.
    /// </summary>
    public static TheoryData<string, IMessage, string> Golden => new()
    {
        { "empty message, empty body", new C2SStartGame(), "" },
        { "two varints", new PlayerAttr { Level = 3, Exp = 250 }, "08 03 10 FA 01" },
        { "packed int64 list", new ClothGroup { GroupId = 2, ClothIds = { 5, 300 } }, "08 02 1A 03 05 AC 02" },
        { "negative int32 takes ten bytes", new SimpleItem { Duration = -1 }, "18 FF FF FF FF FF FF FF FF FF 01" },
        { "negative int32 inside a packed list", new LeisureRoomBriefInfo { Sexs = { -1 } }, "2A 0A FF FF FF FF FF FF FF FF FF 01" },
        { "enum", new C2SCreatePlayer { Sex = PlayerSex.Girl }, "18 02" },
        { "nested record, default skipped", new C2SUpdateClothGroup { Cloth = new ClothGroup { GroupId = 1, ClothIds = { 1001, 1002 } } }, "0A 08 08 01 1A 04 E9 07 EA 07" },
        { "present empty record", new C2SUpdateClothGroup { Cloth = new ClothGroup() }, "0A 00" },
        { "present empty record in a record", new FriendVit { FriendBaseInfo = new FriendBase() }, "0A 00" },
        { "packed int32 list after int64", new S2CSyncUpdateClothGroup { PlayerId = 7, ClothConfigIds = { 20001, 30002 } }, "08 07 12 06 A1 9C 01 B2 EA 01" },
        { "lowerCamel field", new C2SAritistSkill { ArtistId = 7 }, "08 07" },
        { "page", new C2SGetLeisureRoomList { Page = 1 }, "08 01" },
        { "progress", new C2SLoadProgress { Progress = 100 }, "08 64" },
        { "two packed lists", new C2SSyncScore { Scores = { 120 }, Grades = { 4 } }, "0A 01 78 12 01 04" },
        { "0 inside a packed list is written", new C2SSyncScore { Scores = { 0 }, Grades = { 1 } }, "0A 01 00 12 01 01" },
        { "field 2 unused", new LimitGoodsInfo { GoodsId = 5, Count = 2 }, "08 05 18 02" },
        { "group id", new C2SUnlockQuestGroup { GroupId = 3 }, "08 03" },
        { "packed list as field 4", new S2CGetAllQuest { GroupIds = { 1, 2 } }, "22 02 01 02" },
        { "star counts", new S2CGetChapterStarHasReward { StarCounts = { 10, 20 } }, "0A 02 0A 14" },
        { "string between varints", new LeisureHallPlayer { PlayerId = 1, PlayerName = "a", Sex = 2 }, "08 01 12 01 61 18 02" },
        { "int64 above 32 bits", new C2SUseItem { ItemId = (1L << 32) + 1, ItemCount = 3 }, "08 81 80 80 80 10 10 03" },
        { "packed int64 ids", new C2SVitFriend { PlayerIds = { 7, 9 } }, "0A 02 07 09" },
        { "no ids, empty body", new C2SVitFriend(), "" },
        { "only field 3", new S2CGetBookRewards { Items = { new SimpleItem { ItemConfigId = 1 } } }, "1A 02 08 01" },
        { "UTF-8 text", new C2SAccountLogin { AccountName = "小明" }, "0A 06 E5 B0 8F E6 98 8E" },
    };

    [Theory, MemberData(nameof(Golden))]
    public void MessagesEncodeToTheirBytes(string what, IMessage message, string hex)
    {
        byte[] bytes = Hex(hex);
        // The exact bytes are compared before reading, and the failure text shows what was written
        // instead.
        Assert.True(bytes.AsSpan().SequenceEqual(message.ToByteArray()), $"{what}: {Convert.ToHexString(message.ToByteArray())}");
        Assert.Equal(message, message.Descriptor.Parser.ParseFrom(bytes));
    }

    // Other encodings peers may send: unpacked lists, repeated scalars and records, values our encoder never writes.
    public static TheoryData<string, IMessage, string> Readable => new()
    {
        { "unpacked int64 list", new ClothGroup { GroupId = 2, ClothIds = { 5, 300 } }, "08 02 18 05 18 AC 02" },
        { "unpacked int32 list", new S2CGetAllQuest { GroupIds = { 1, 2 } }, "20 01 20 02" },
        { "unpacked then packed, appended", new S2CGetAllQuest { ActiveIds = { 3, 4, 5 } }, "28 03 2A 02 04 05" },
        { "unpacked star counts", new S2CGetChapterStarHasReward { StarCounts = { 10, 20 } }, "08 0A 08 14" },
        { "unpacked int64 ids", new C2SVitFriend { PlayerIds = { 7, 9 } }, "08 07 08 09" },
        { "scalar twice keeps the last", new PlayerAttr { Level = 3 }, "08 01 08 03" },
        { "string twice keeps the last", new C2SAccountLogin { AccountName = "b" }, "0A 01 61 0A 01 62" },
        { "record twice is merged", new S2CSyncPlayerAttr { Attr = new PlayerAttr { Level = 3, Exp = 5 } }, "0A 02 08 03 0A 02 10 05" },
        { "repeated records append", new S2CUpdateQuest { Quests = { new QuestInfo { QuestId = 1 }, new QuestInfo() } }, "0A 02 08 01 0A 00" },
        { "fields out of order", new PlayerAttr { Level = 3, Exp = 250 }, "10 FA 01 08 03" },
        { "enum value not in the schema is kept", new C2SCreatePlayer { Sex = (PlayerSex)7 }, "18 07" },
        { "explicit default", new PlayerAttr(), "08 00" },
    };

    /// <summary>
    /// Only the parsed value is compared. In 28 03 2A 02 04 05 a single 3 is followed by a packed 4
    /// and 5, giving 3, 4, 5. A scalar sent twice takes the later value, whereas a record sent
    /// twice is merged: Level from the first and Exp from the second are both kept.
    /// </summary>
    [Theory, MemberData(nameof(Readable))]
    public void OtherEncodingsReadTheSame(string what, IMessage expected, string hex)
    {
        var parsed = expected.Descriptor.Parser.ParseFrom(Hex(hex));
        Assert.True(expected.Equals(parsed), $"{what}: {parsed}");
    }

    [Fact]
    public void UnknownFieldsAreKeptAndWrittenAfterTheKnownOnes()
    {
        // field 111 (varint 5), Level 3, then field 1 with the wrong wire type (length 1, byte 05)
        byte[] body = Hex("F8 06 05 08 03 0A 01 05");
        // F8 06 is the varint 888, which is 111 times 8 with wire type 0.
        var attr = PlayerAttr.Parser.ParseFrom(body);

        Assert.Equal(3, attr.Level);
        // Level moves to the front, and the two unknown fields follow in the order they arrived.
        // The 0A entry has a known number but the wrong wire type, so it is kept as unknown and
        // leaves Level alone.
        Assert.Equal("08 03 F8 06 05 0A 01 05", Spaced(attr.ToByteArray()));
        Assert.Equal(attr.ToByteArray().Length, attr.CalculateSize());
        // Unknown fields take part in equality: the same Level without them is unequal, and so is
        // field 111 holding 6 instead of 5 in the last assertion.
        Assert.NotEqual(new PlayerAttr { Level = 3 }, attr);
        Assert.Equal(PlayerAttr.Parser.ParseFrom(body), attr);
        Assert.Equal(attr, attr.Clone());
        Assert.NotEqual(attr, PlayerAttr.Parser.ParseFrom(Hex("F8 06 06 08 03 0A 01 05")));
    }

    /// <summary>
    /// Int32 values appear bare and int64 values in quotes, since many JSON readers hold numbers as
    /// doubles and lose digits beyond 2^53. Field names keep their own spelling and case.
    /// </summary>
    [Fact]
    public void TextFormKeepsSchemaNamesAndQuotesInt64()
    {
        Assert.Equal("{ \"artistId\": 1, \"AritstExp\": 3, \"level\": 2 }", new SingleArtistExp { ArtistId = 1, AritstExp = 3, Level = 2 }.ToString());
        Assert.Equal("{ \"AccountId\": \"4294967297\" }", new S2CAccountLogin { AccountId = (1L << 32) + 1 }.ToString());
    }

    /// <summary>
    /// Spaces are only for reading and are removed first. An odd number of digits or a character
    /// that is not hex throws FormatException.
    /// </summary>
    internal static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// Two uppercase digits a byte, the same form the tables use, so a reported body can be pasted
    /// into one.
    /// </summary>
    internal static string Spaced(byte[] bytes) => string.Join(' ', bytes.Select(b => b.ToString("X2")));
}
