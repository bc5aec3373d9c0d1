/*
 * Checks the pure calculations behind the loading, battle and result screens by calling their
 * static methods with plain values. Two tests need a current TestRuntime: one builds a loading
 * card from nodes, the other fills the shared player and member data that ResultRows reads.
 */
using Encore.Client.Battle;
using Encore.Testing;
using Message;
using protocol;

namespace Encore.Client.Tests.Battle;

/// <summary>The room dance screens' rules that need no running dance: places, tags, count-in, grades and result rows.</summary>
public sealed class RoomBattleLayoutTests
{
    /// <summary>
    /// Each row is centred on 18, with gaps of 640, 480 and 424 for two, three and four cards; for
    /// four, (-618 + 654) / 2 = 18.
    /// </summary>
    [Theory]
    [InlineData(1, new float[] { 18 })]
    [InlineData(2, new float[] { -302, 338 })]
    [InlineData(3, new float[] { -462, 18, 498 })]
    [InlineData(4, new float[] { -618, -194, 230, 654 })]
    public void TheLoadingCardsAreSpreadEvenlyAndWiderForFour(int dancers, float[] xs) =>
        Assert.Equal(xs, Enumerable.Range(0, dancers).Select(i => UILobbyBattleLoadingPanel.CardX(i, dancers)));

    /// <summary>
    /// The value is limited to 0..1 and the percentage is cut, not rounded: 0.456 reads 45. NaN
    /// needs its own care, because an ordinary clamp lets it through.
    /// </summary>
    [Theory]
    [InlineData(0.456f, 0.456f, "45")]
    [InlineData(1f, 1f, "100")]
    [InlineData(1.7f, 1f, "100")]
    [InlineData(-0.3f, 0f, "0")]
    [InlineData(float.NaN, 0f, "0")]
    public void ACardsProgressStaysBetweenEmptyAndFull(float value, float fill, string text)
    {
        using var rt = new TestRuntime();
        rt.Runtime.MakeCurrent();
        var node = Engine.Nodes.Node.Create("PlayerCardItem");
        Engine.Nodes.Node.Create("Image_PlayerCard", node).AddComponent<Engine.Ui.Image>();
        Engine.Nodes.Node.Create("Text_PlayerName", node).AddComponent<Engine.Ui.Text>();
        Engine.Nodes.Node.Create("Image_Slider", Engine.Nodes.Node.Create("Slider", node)).AddComponent<Engine.Ui.Image>();
        Engine.Nodes.Node.Create("Text_Slider", node).AddComponent<Engine.Ui.Text>();
        var card = node.AddComponent<LobbyBattleLoadingPlayerCardItem>();
        // The named children are created before Bind, and the card's image and text fields are
        // read only after it.
        card.Bind();

        card.UpdateBattleCardProgress(value);

        Assert.Equal((fill, text), (card.mImage_Slider!.FillAmount, card.mText_Slider!.Content));
    }

    /// <summary>
    /// The gaps are 533, 400 and 330. Places are whole numbers, so the pair's midpoint is 249.5
    /// rather than 250.
    /// </summary>
    [Theory]
    [InlineData(1, new float[] { 250 })]
    [InlineData(2, new float[] { -17, 516 })]
    [InlineData(3, new float[] { -150, 250, 650 })]
    [InlineData(4, new float[] { -245, 85, 415, 745 })]
    public void TheResultCardsAreCentredOn250(int cards, float[] xs) => Assert.Equal(xs, RhythmSettlementDialog.CardXs(cards));

    /// <summary>
    /// The result is a tag's index, or -1 for none. Tag 0 covers 100 to 399 and tag 1 runs from 400
    /// to 707, but tag 2 answers to the single width 708.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(99, -1)]
    [InlineData(100, 0)]
    [InlineData(399, 0)]
    [InlineData(400, 1)]
    [InlineData(707, 1)]
    [InlineData(708, 2)]
    [InlineData(709, -1)]     // a jump past 708 lights nothing
    [InlineData(915, -1)]
    public void TheProgressTagsLightAtTheirWidths(int width, int tag) => Assert.Equal(tag, UIRhythmBattlePanel.TagAt(width));

    /// <summary>
    /// 10500 - 7000 leaves 3500 ms, which is cut to second 3; a negative difference, as for 5000,
    /// becomes 0.
    /// </summary>
    [Theory]
    [InlineData(5000f, 0)]       // inside the first 7 s: the count-in starts at once
    [InlineData(10500f, 3)]
    [InlineData(0f, 0)]          // an empty beatmap counts as a first note at 0
    public void TheCountInStartsSevenSecondsBeforeTheFirstNoteInWholeSeconds(float firstNoteMs, int second) =>
        Assert.Equal(second, UIRhythmBattlePanel.CountInSecond(firstNoteMs));

    /// <summary>
    /// Grades outside 1 to 5 give an empty string instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "D")]
    [InlineData(2, "C")]
    [InlineData(3, "B")]
    [InlineData(4, "A")]
    [InlineData(5, "S")]
    [InlineData(6, "")]
    public void GradesReadAsLetters(int grade, string letter) => Assert.Equal(letter, UIRhythmBattlePanel.GetGrade(grade));

    [Fact]
    public void ResultRowsGoBestFirstKeepTheServersOrderOnTiesAndNameTheLocalPlayerAndOnlyDanceMembers()
    {
        using var rt = new TestRuntime();
        rt.Runtime.MakeCurrent();
        var info = ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo;
        info.PlayerId = 7;
        info.PlayerName = "我";
        // This member list is reached through static state that outlives the test, so it is
        // cleared before the two members are added.
        var kept = ProtocolPaopaoBatttle.SendCallback.DanceMemberAvatar;
        kept.Avatars.Clear();
        kept.Avatars.Add(new PlayerAvatar { PlayerId = 7, PlayerName = "seat name" });
        kept.Avatars.Add(new PlayerAvatar { PlayerId = 8, PlayerName = "乙" });
        var result = new S2CLeisureRoomDanceResult
        {
            Ranks =
            {
                new LeisureRoomDanceRank { PlayerId = 9, Score = 300, Grade = 2, MaxHitCount = 4 },
                new LeisureRoomDanceRank { PlayerId = 8, Score = 500, Grade = 5, MaxHitCount = 40 },
                new LeisureRoomDanceRank { PlayerId = 7, Score = 300, Grade = 9, MaxHitCount = 12 },
            },
        };

        var rows = UIRhythmBattlePanel.ResultRows(result);

        // Player 8 leads with 500; 9 and 7 tie at 300 and stay in the order received. Player 7
        // gets the local name, not the "seat name" from the member list, 9 is no member and has an
        // empty name, and grade 9 has no letter.
        Assert.Equal([(8L, "乙", 500, "S", 40), (9L, "", 300, "C", 4), (7L, "我", 300, "", 12)],
            rows.Select(r => (r.PlayerID, r.PlayerName, r.Score, r.StarLevel, r.Combo)));
    }
}
