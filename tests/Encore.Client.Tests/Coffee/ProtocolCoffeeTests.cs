/*
 * Hands answers to the static Coffee handlers, as the network would, and checks the static state
 * and events that follow. Each subscribed event writes its name and the message's number into one
 * list, so a single comparison covers which events were raised and in what order. Because the
 * state is static, it is reset both before and after each test; tests that need a prepared state
 * clear the list once it is set up.
 */
using Encore.Testing;
using Google.Protobuf;
using Message;
using protocol;
using Coffee = protocol.ProtocolCoffee.SendCallback;

namespace Encore.Client.Tests.Draws;

/// <summary>The coffee shop's client state: what each answer changes, which events it raises and in what order, and
/// the forms of the pending set's text.</summary>
public sealed class ProtocolCoffeeTests : IDisposable
{
    private readonly RecordingNetUi _ui = new();
    private readonly List<string> _events = new();
    private readonly Action<MessageID, IMessage> _battle, _only, _jump;
    private readonly ProtocolCoffee.AlterCoffeeInfo _alter;

    public ProtocolCoffeeTests()
    {
        Coffee.ResetForTests();
        NetServices.Ui = _ui;
        _battle = (id, _) => _events.Add("battle " + (int)id);
        _only = (id, _) => _events.Add("only " + (int)id);
        _jump = (id, _) => _events.Add("jump " + (int)id);
        _alter = () => _events.Add("alter");
        Coffee.OnBattleEvent += _battle;
        Coffee.OnBattleEvent_only += _only;
        Coffee.OnJumpEvent += _jump;
        Coffee.AlterCoffeeInfoEvent += _alter;
    }

    public void Dispose()
    {
        Coffee.ResetForTests();
        NetServices.Ui = new RecordingNetUi();
    }

    /// <summary>
    /// An empty json, the default, stands for a record without pending prizes.
    /// </summary>
    private static DrawPrizeInfo Record(int id, int drawCnt, int free = 0, string json = "") =>
        new() { DrawPrizeId = id, DrawCnt = drawCnt, FreeCnt = free, JsonItems = ByteString.CopyFromUtf8(json) };

    private static SimpleItem E(int id, int count) => new() { ItemConfigId = id, ItemCount = count };

    [Fact]
    public void TheCountersAnswerAppliesBothRecordsInAnyOrderAndRaisesItsThreeEventsInOrder()
    {
        // Record 103 comes first to show that records are found by id and not by place. The
        // entries mix numbers with strings, and PendingEntries keeps only id and count, leaving
        // out the third value.
        Coffee.S2C_GetDrawPirzeInfos(new S2CGetDrawPirzeInfos { DrawPrizeInfos = { Record(103, 2, json: "[[2020506,1,0],[\"1001004\",\"3\"]]"), Record(101, 4, free: 1) } });
        Assert.Equal((4, 1, 2), (Coffee.DrawCnt, Coffee.isFree, Coffee.DrawCnt_AdvanceDraw));
        Assert.Equal([(2020506, 1), (1001004, 3)], Coffee.PendingEntries());
        Assert.Equal(["alter", "battle 226", "jump 226"], _events);

        // Without record 101 the free draw reads 0 and the day's count stays; without 103 the pending set stays.
        Coffee.S2C_GetDrawPirzeInfos(new S2CGetDrawPirzeInfos());
        Assert.Equal((4, 0, 2), (Coffee.DrawCnt, Coffee.isFree, Coffee.DrawCnt_AdvanceDraw));
        Assert.NotNull(Coffee.Items_jd);
        // A record 103 with empty text clears the pending set, unlike an answer that has no such
        // record.
        Coffee.S2C_GetDrawPirzeInfos(new S2CGetDrawPirzeInfos { DrawPrizeInfos = { Record(103, 2) } });
        Assert.Null(Coffee.Items_jd);
    }

    /// <summary>
    /// Both values of an entry must be whole numbers, as numbers or strings, and extra values are
    /// allowed. One bad entry rejects the text. An empty array is still a set, so Items_jd is not
    /// null for "[]".
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("[[1001004,10]]", true)]
    [InlineData("[[\"1001004\",\"10\",\"72\"]]", true)]
    [InlineData("[]", true)]
    [InlineData("not json", false)]
    [InlineData("{\"a\":1}", false)]
    [InlineData("[[1001004]]", false)]
    [InlineData("[[\"x\",1]]", false)]
    [InlineData("[5]", false)]
    public void OnlyAnArrayOfIdAndCountEntriesIsAPendingSet(string json, bool pending)
    {
        Coffee.S2C_GetDrawPirzeInfos(new S2CGetDrawPirzeInfos { DrawPrizeInfos = { Record(103, 1, json: json) } });
        Assert.Equal(pending, Coffee.Items_jd is not null);
    }

    public static TheoryData<SimpleItem[], string> Draws => new()
    {
        { [E(3001001, 1)], "only 228" },
        { [E(3001001, 2)], "battle 228" },
        { [E(3001001, 1), E(1003001, 1)], "battle 228" },
    };

    /// <summary>
    /// Both conditions are needed for the "only" event: a single prize with a count of 2, or two
    /// prizes of count 1, goes out on the battle event instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(Draws))]
    public void ADrawOfOnePrizeOfCountOneGoesOutAloneOnItsOwnEvent(SimpleItem[] items, string raised)
    {
        var draw = new S2CDrawPrize();
        // Protobuf's repeated fields have no setter, so the items are added to the list the
        // message already holds.
        draw.Items.AddRange(items);
        Coffee.S2C_DrawPrize(draw);
        Assert.Equal([raised], _events);
    }

    [Fact]
    public void BackItemsAreKeptUntilAnotherAnswerBringsSomeAndAClaimClearsThePendingSetEvenWithout()
    {
        // Of two back items the first is kept: 10 of 1000108, not 5 of 5. The second answer brings
        // none and must leave those values alone.
        Coffee.S2C_DrawPrize(new S2CDrawPrize { Items = { E(1, 1) }, BackItems = { E(1000108, 10), E(5, 5) } });
        Coffee.S2C_DrawPrize(new S2CDrawPrize { Items = { E(1, 1) } });
        Assert.Equal((10, 1000108), (Coffee.BackItemsNumber, Coffee.BackItemsID));

        Coffee.S2C_GetDrawPirzeInfos(new S2CGetDrawPirzeInfos { DrawPrizeInfos = { Record(103, 1, json: "[[1,1]]") } });
        // Drops the events raised by the counters answer, so the list below holds only what the
        // claim raises.
        _events.Clear();
        Coffee.S2C_GetPreDraw(new S2CGetPreDraw { Items = { E(1, 1) } });
        Assert.Null(Coffee.Items_jd);
        Assert.Equal(10, Coffee.BackItemsNumber);
        Assert.Equal(["battle 231", "alter"], _events);
        Assert.Equal("预抽奖励领取成功", _ui.Tips[^1]);
    }

    [Fact]
    public void AnAdvertWaitsAFreeDrawUntilTheNextCountersAnswerAndTheOtherAnswersRaiseTheirEvents()
    {
        // Starts with no free draw, so the 1 read after the advert can only come from the advert's
        // own answer.
        Coffee.S2C_GetDrawPirzeInfos(new S2CGetDrawPirzeInfos { DrawPrizeInfos = { Record(101, 1, free: 0) } });
        _events.Clear();
        Coffee.S2C_AdResetDrawCntNty(new S2CAdResetDrawCntNty());
        Assert.Equal(1, Coffee.isFree);
        Coffee.S2C_Exchange(new S2CExchange());
        Coffee.S2C_BuyStarStone(new S2CBuyStarStone());
        Coffee.S2C_PreDrawPrize(new S2CPreDrawPrize());
        Assert.Equal(["battle 244", "alter", "battle 233", "battle 237", "alter", "battle 229"], _events);
        Assert.Equal(["兑换成功!", "购买成功!"], _ui.Tips);
        Assert.Equal(E_UItype.CoffeeShop, _ui.Opened[^1]);
        // The server's count has the last word: its 0 replaces the free draw the advert gave.
        Coffee.S2C_GetDrawPirzeInfos(new S2CGetDrawPirzeInfos { DrawPrizeInfos = { Record(101, 1, free: 0) } });
        Assert.Equal(0, Coffee.isFree);
    }
}
