/*
 * Compares parsing a large login message through the parser table with calling the generated
 * parser directly. SetUp builds the message and encodes it once. The decode pair parses those
 * stored bytes, while the round-trip pair encodes the message again on each call before parsing
 * it. Each category has its own baseline, so a ratio compares only methods doing the same work.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Google.Protobuf;
using Message;

namespace Encore.Bench;

/// <summary>
/// The login state with a full bag (200 items, 50 outfits), encoded and decoded through our id-to-parser table beside
/// Google.Protobuf's generated parser called directly: the table must add nothing measurable.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BenchmarkMessageCodec
{
    private S2CPlayerFrameInfo _frame = null!;
    private byte[] _body = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _frame = FullFrame();
        _body = _frame.ToByteArray();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("decode")]
    public IMessage DecodeDirect() => S2CPlayerFrameInfo.Parser.ParseFrom(_body);

    /// <summary>
    /// The lookup stays inside the measured call, as its cost is the figure wanted; an id without a
    /// parser would fail here with a null reference.
    /// </summary>
    [Benchmark, BenchmarkCategory("decode")]
    public IMessage DecodeThroughTable() => MessageParsers.Get(MessageID.S2CPlayerFrameInfo)!.ParseFrom(_body);

    [Benchmark(Baseline = true), BenchmarkCategory("encode+decode")]
    public IMessage RoundTripDirect() => S2CPlayerFrameInfo.Parser.ParseFrom(_frame.ToByteArray());

    [Benchmark, BenchmarkCategory("encode+decode")]
    public IMessage RoundTripThroughTable() => MessageParsers.Get(MessageID.S2CPlayerFrameInfo)!.ParseFrom(_frame.ToByteArray());

    /// <summary>
    /// Every value is fixed or derived from a loop index, so each run encodes the same content.
    /// </summary>
    internal static S2CPlayerFrameInfo FullFrame()
    {
        var frame = new S2CPlayerFrameInfo
        {
            Attr = new PlayerAttr { Level = 42, Exp = 12_345, Vit = 80, VitRecoverTime = 1_767_000_000, Spar = 300 },
            Currency = new PlayerCurrency { Coin = 1_250_000, Diamond = 3_200, BindDiamond = 45 },
            ArtistInfos = new ArtistInfo { ArtistExp = 90_000 },
            ChatSkin = new ChatSkinInfo { SelectSkinId = 3 },
            Setting = new PlayerSetting { AdvertNotice = 1, Guide = 104 },
            ServerTime = 1_767_052_800,
            TitleId = 7,
        };
        // The remainders vary the items: counts cycle from 1 to 7, every third item has duration
        // -1, and even ones have a valid time of 0.
        for (int i = 0; i < 200; i++)
            frame.Items.Add(new Item { ItemId = (1L << 36) + i, ItemConfigId = 1_000_100 + i, ItemCount = i % 7 + 1, Duration = i % 3 == 0 ? -1 : 86_400 * 7, ValidTime = i % 2 == 0 ? 0 : 1_767_000_000 + i });
        for (int i = 0; i < 50; i++)
        {
            var group = new ClothGroup { GroupId = i % 2 + 1, UpdateTime = 1_767_000_000 + i };
            // Ten consecutive ids per group, with no overlap: group 3 holds offsets 30 to 39. The
            // 50 groups reach offset 499, so from group 20 on the ids lie beyond the 200 items
            // added above.
            for (int c = 0; c < 10; c++) group.ClothIds.Add((1L << 36) + i * 10 + c);
            frame.Cloths.Add(group);
        }
        for (int i = 0; i < 12; i++)
            frame.ArtistInfos.ArtistInfos.Add(new ArtistBaseInfo { ArtistId = 100 + i, ArtistLevel = 20, ArtistExp = 5_000, StarLevel = 3, SwearSkinId = 2_000 + i });
        for (int i = 0; i < 5; i++)
        {
            frame.ChatSkin.Skins.Add(new ChatSkin { SkinId = i + 1, Expire = 1_768_000_000 });
            frame.Activitys.Add(new Activity { ActivityId = 101 + i, Number = i, ShowStartTime = 1_766_000_000, ShowEndTime = 1_769_000_000 });
        }
        frame.FunctionIds.Add([9, 10, 29]);
        return frame;
    }
}
