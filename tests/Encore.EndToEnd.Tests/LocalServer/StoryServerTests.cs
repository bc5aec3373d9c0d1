/*
 * Exercises the story mode of a running LocalGameServer over real connections: opening chapters
 * and stages, starting a dance, judging it, and claiming star rewards. Join turns a connection
 * into a logged-in character, Ask sends a request and collects frames up to its answer, and Play
 * runs a whole dance on top of that. Frames are consumed in the order they arrive, so a helper
 * that waits for one message also drops or collects whatever came before it. The tests mostly
 * judge what arrives on the wire; a few also read or set the server's own state in-process through
 * _server.World.
 */
using Encore.LocalServer;
using Google.Protobuf;
using Message;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>
/// The story road over the game's tables: chapter 1 (steps 3, 6, 9) with stages 10101 to 10103 (10101 costs 5
/// vitality and dances song 23 on easy, whose beatmap judges 75 notes; its pass and three stars are all met by a
/// clean dance of perfect hits), chapter 2 at level 2. A new character owns artist 1 and has 120 vitality.
/// </summary>
public sealed class StoryServerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// server, and names may repeat between cases.
    /// </summary>
    private readonly LocalGameServer _server = new();
    /// <summary>
    /// Join and the tests add their connections here, which keeps them open until the test ends;
    /// the help artist test relies on that to have its lender still online.
    /// </summary>
    private readonly List<ServerPeer> _peers = new();

    public StoryServerTests() => _server.Start();

    public void Dispose()
    {
        // Connections are closed while the server is still up, and only then is the server
        // disposed.
        foreach (var p in _peers) p.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The login answer supplies the account id that creating the player needs, and only then can
    /// the game start. The account and the player share one name, so a test can find the player
    /// again through World.AccountFor(name). Sex matters to callers because the pass reward checked
    /// for a clean dance is the girl's.
    /// </summary>
    private (ServerPeer Peer, S2CPlayerFrameInfo State) Join(string name, PlayerSex sex = PlayerSex.Girl)
    {
        var peer = new ServerPeer(_server.Port);
        _peers.Add(peer);
        long account = S2CAccountLogin.Parser.ParseFrom(peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = name }).Body).AccountId;
        peer.Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = name, Sex = sex });
        // Sent without awaiting a direct answer: the frame wanted is the S2CPlayerFrameInfo, and
        // Until skips whatever precedes it. Frames that follow it stay unread and turn up in the
        // next Ask.
        peer.Send(MessageID.C2SStartGame, new C2SStartGame());
        return (peer, S2CPlayerFrameInfo.Parser.ParseFrom(Until(peer, MessageID.S2CPlayerFrameInfo).Body));
    }

    private static ServerFrame Until(ServerPeer peer, MessageID id)
    {
        // The loop has no exit of its own besides a match, so a frame that never comes is left for
        // Next to deal with.
        for (var f = peer.Next(); ; f = peer.Next()) if (f.Id == id) return f;
    }

    /// <summary>Every frame up to the answer.</summary>
    private static List<ServerFrame> Ask(ServerPeer peer, MessageID id, IMessage body, MessageID answer)
    {
        // The answer ends up last in the list, which is why callers use Last() for it and search
        // the rest for pushes. The list can also hold frames left over from earlier requests.
        peer.Send(id, body);
        var frames = new List<ServerFrame>();
        for (var f = peer.Next(); ; f = peer.Next())
        {
            frames.Add(f);
            if (f.Id == answer) return frames;
        }
    }

    /// <summary>The answer to a request, past any push that came before it.</summary>
    private static ServerFrame One(ServerPeer peer, MessageID id, IMessage body) => Ask(peer, id, body, (MessageID)((ushort)id + 1)).Last();

    /// <summary>
    /// Takes the latest frame with this id, since a push may occur more than once in the list; if
    /// there is none, Last throws and the test fails.
    /// </summary>
    private static T Body<T>(List<ServerFrame> frames, MessageID id, MessageParser<T> parser) where T : IMessage<T> => parser.ParseFrom(frames.Last(f => f.Id == id).Body);

    private static C2SStartStoryChallenge StartOf(int copy, params int[] artists)
    {
        // The chapter is read out of the stage id: 10101 / 100 = 101, and 101 % 100 = 1.
        var request = new C2SStartStoryChallenge { ChapterId = copy / 100 % 100, CopyId = copy };
        request.ArtistIds.AddRange(artists);
        return request;
    }

    /// <summary>Starts 10101 with artist 1 and reports <paramref name="grades"/> (score 100 each), then ends it.</summary>
    private static List<ServerFrame> Play(ServerPeer peer, params int[] grades)
    {
        Assert.Equal(0, Ask(peer, MessageID.C2SStartStoryChallenge, StartOf(10101, 1), MessageID.S2CStartStoryChallenge).Last().ErrorId);
        // Scores are reported only once S2CDanceBegin has arrived, so the dance is running when
        // the first batch goes out.
        Ask(peer, MessageID.C2SLoadProgress, new C2SLoadProgress { Progress = 100 }, MessageID.S2CDanceBegin);
        // Grades go out in batches of up to 11: 75 notes make six batches of 11 and one of 9. An
        // empty array sends no batch at all.
        for (int at = 0; at < grades.Length; at += 11)
        {
            var batch = new C2SSyncScore();
            foreach (int g in grades.Skip(at).Take(11))
            {
                batch.Grades.Add(g);
                // Grade 1 is the exception to the 100 points and scores 0, so 75 notes of another
                // grade total 7500.
                batch.Scores.Add(g == 1 ? 0 : 100);
            }
            peer.Send(MessageID.C2SSyncScore, batch);
        }
        // The frames before the result are returned too, so a caller can check the pushes that
        // came with it.
        return Ask(peer, MessageID.C2SDanceEnd, new C2SDanceEnd(), MessageID.S2CStoryDanceResult);
    }

    [Fact]
    public void ANewCharacterHasTheFirstChapterItsFirstStageAndFullVitality()
    {
        var (peer, state) = Join("新星");
        Assert.Equal(120, state.Attr.Vit);
        var chapters = S2CGetChapterList.Parser.ParseFrom(One(peer, MessageID.C2SGetChapterList, new C2SGetChapterList()).Body);
        // The first chapter of each season: 春之舞's first and 夏日's.
        Assert.Equal([1, 3], chapters.Chapters.Select(c => c.ChapterId));
        var brief = chapters.Chapters[0];
        Assert.Equal((1, 0, 0), (brief.ChapterId, brief.StarCount, brief.HasReward));
        var stages = S2CGetCopyList.Parser.ParseFrom(One(peer, MessageID.C2SGetCopyList, new C2SGetCopyList { ChapterId = 1 }).Body);
        Assert.Equal([10101], stages.Copys.Select(c => c.CopyId));
        // Chapter 2 exists but is closed to a new character, while 99 is not in the tables; the
        // two cases must keep different errors.
        Assert.Equal((int)ERROR.StoryNotActive, One(peer, MessageID.C2SGetCopyList, new C2SGetCopyList { ChapterId = 2 }).ErrorId);
        Assert.Equal((int)ERROR.StoryNotConfig, One(peer, MessageID.C2SGetCopyList, new C2SGetCopyList { ChapterId = 99 }).ErrorId);
    }

    [Fact]
    public void RequestsBeforeLoginAreRefused()
    {
        // Connects without Join, so no account is logged in. The refusal must still come under the
        // request's usual answer id, because One waits for exactly that.
        var peer = new ServerPeer(_server.Port);
        _peers.Add(peer);
        var answer = One(peer, MessageID.C2SGetChapterList, new C2SGetChapterList());
        Assert.Equal((MessageID.S2CGetChapterList, (ushort)ERROR.ClientParamError), (answer.Id, answer.ErrorId));
    }

    [Theory]
    [InlineData(10101, new[] { 2 }, 0, ERROR.ClientParamError)]       // an artist the player does not own
    [InlineData(10101, new int[0], 0, ERROR.ClientParamError)]        // no own artist
    [InlineData(10101, new[] { 1, 1 }, 0, ERROR.ClientParamError)]    // the same artist twice
    [InlineData(10102, new[] { 1 }, 0, ERROR.StoryNotActive)]         // a stage not open yet
    [InlineData(10101, new[] { 1 }, 4, ERROR.StoryNotEnoughVit)]      // one vitality short
    [InlineData(10101, new[] { 1 }, 5, ERROR.Scuess)]                 // exactly the cost
    public void AStartIsCheckedBeforeVitalityIsSpent(int copy, int[] artists, int vit, ERROR expected)
    {
        // The name is built from the case's values, for example 开始10101012 for stage 10101,
        // vitality 0, one artist, artist 2. The lookup below must build the same string to find
        // this player.
        var (peer, _) = Join("开始" + copy + vit + artists.Length + string.Join("", artists));
        var player = _server.World.AccountFor("开始" + copy + vit + artists.Length + string.Join("", artists)).Player!;
        // Zero means "leave the starting 120", so the first four cases are refused for their own
        // reason and not for lack of vitality.
        if (vit > 0) player.Attr.Vit = vit;
        int before = player.Attr.Vit;
        var frames = Ask(peer, MessageID.C2SStartStoryChallenge, StartOf(copy, artists), MessageID.S2CStartStoryChallenge);
        Assert.Equal((ushort)expected, frames.Last().ErrorId);
        // On success the new vitality must be pushed before the start's answer, since the frames
        // end there: 5 becomes 0. On refusal the server's own player must be unchanged.
        if (expected == ERROR.Scuess)
            Assert.Equal(before - 5, Body(frames, MessageID.S2CSyncPlayerAttr, S2CSyncPlayerAttr.Parser).Attr.Vit);
        else Assert.Equal(before, player.Attr.Vit);
    }

    [Fact]
    public void AHelpArtistMustComeFromTheLastOfferAndTheOfferListsOnlinePlayersFirst()
    {
        // The lender has to be online with a help artist set before the borrower asks for the
        // offer.
        var (lender, _) = Join("借出者");
        Ask(lender, MessageID.C2SSetHelpAritstID, new C2SSetHelpAritstID { HelpArtistId = 1 }, MessageID.S2CSetHelpAritstID);
        var (peer, _) = Join("借入者");
        var request = StartOf(10101, 1);
        request.HelpArtist = new ArtistAvatar { ArtistId = 3, Level = 99, Exp = 99999 };
        // Refused because no offer has been requested yet; the same request object is accepted at
        // the end, so the offer alone makes the difference.
        Assert.Equal((ushort)ERROR.ClientParamError, Ask(peer, MessageID.C2SStartStoryChallenge, request, MessageID.S2CStartStoryChallenge).Last().ErrorId);

        var offer = S2CStoryHelpArtist.Parser.ParseFrom(One(peer, MessageID.C2SStoryHelpArtist, new C2SStoryHelpArtist()).Body);
        Assert.Equal(["借出者", .. StoryRoad.BuiltInLenders.Select(l => l.Name)], offer.Artists.Select(a => a.PlayerName));
        Assert.Equal((1, 1), (offer.Artists[0].Artist.ArtistId, offer.Artists[0].Artist.Ishelper));
        Assert.Equal(0, Ask(peer, MessageID.C2SStartStoryChallenge, request, MessageID.S2CStartStoryChallenge).Last().ErrorId);
    }

    /// <summary>The judged notes of stage 10101's beatmap.</summary>
    private const int Notes = 75;

    [Fact]
    public void ACleanDanceEarnsThePassAndEveryStarOnceAndOpensTheNextStage()
    {
        // Ties the constant to the real beatmap: if the note count changes, this fails first and
        // explains the wrong counts that would follow.
        Assert.Equal(Notes, ServerStory.Game.NotesOf(ServerStory.Game.CopyRow(10101)!));
        var (peer, _) = Join("满星");
        var frames = Play(peer, Enumerable.Repeat(ServerStory.SPerfect, Notes).ToArray());
        var result = Body(frames, MessageID.S2CStoryDanceResult, S2CStoryDanceResult.Parser);
        Assert.Equal((5, Notes, 0, 0, Notes), (result.Grade, result.SPerfect, result.Miss, result.Good, result.MaxHitCount));
        // The next chapter is 0 because the stage that opens, 10102, is in the same chapter.
        Assert.Equal((3, Notes * 100, 10102, 0), (result.Copy.StarCount, result.Copy.Score, result.NextCopyId, result.NextChapterId));
        Assert.True(result.Copy.PassRewardTime > 0 && result.Copy.ThreeStarRewardTime > 0);
        Assert.Equal([(1003001, 2)], result.BaseItems.Select(i => (i.ItemConfigId, i.ItemCount)));     // a girl's pass reward
        // One item per star, in target order.
        Assert.Equal([1000103, 1001004, 1002002], result.ExtraItems.Select(i => i.ItemConfigId));
        Assert.Equal(50, result.ArtistExp);
        Assert.Contains(frames, f => f.Id == MessageID.S2CSingleArtistExp);
        Assert.Contains(frames, f => f.Id == MessageID.S2CRefreshItem);

        // Again, worse: nothing new is granted and the record keeps its best.
        var again = Body(Play(peer, [.. Enumerable.Repeat(ServerStory.Good, 25), .. Enumerable.Repeat(ServerStory.Miss, 35)]), MessageID.S2CStoryDanceResult, S2CStoryDanceResult.Parser);
        // Only 25 of 75 notes are hit, about 33%, because the 15 unreported ones count as missed.
        // The 60 reported notes could give at most 6000 points, so the 7500 must come from the
        // stored best.
        Assert.Equal((1, 3, Notes * 100), (again.Grade, again.Copy.StarCount, again.Copy.Score));
        Assert.Empty(again.BaseItems);
        Assert.Empty(again.ExtraItems);
        var stages = S2CGetCopyList.Parser.ParseFrom(One(peer, MessageID.C2SGetCopyList, new C2SGetCopyList { ChapterId = 1 }).Body);
        Assert.Equal([10101, 10102], stages.Copys.Select(c => c.CopyId));
    }

    /// <summary>
    /// Hits are sent before misses, so the longest run equals the number of hits. The second case
    /// guards the divisor: 45 of 75 is 60%, but dividing by the 60 reported notes would give 75%,
    /// enough for grade B and a star.
    /// </summary>
    [Theory]
    [InlineData(ServerStory.Perfect, 45, 30, 0, 45)]   // 60%: grade C passes, but meets no star target (grade B, combo 50, accuracy 80)
    [InlineData(ServerStory.Perfect, 45, 15, 0, 45)]   // the same: the 15 notes never reported count as missed
    [InlineData(ServerStory.Perfect, 56, 19, 2, 56)]   // 74%: grade B and the combo, not the accuracy
    [InlineData(ServerStory.Good, 75, 0, 3, 75)]       // all good: grade S, all three star targets
    public void TheJudgingCountsGradesAndTheLongestRun(int hit, int hits, int misses, int stars, int run)
    {
        var (peer, _) = Join("评判" + hit + hits);
        var result = Body(Play(peer, [.. Enumerable.Repeat(hit, hits), .. Enumerable.Repeat(ServerStory.Miss, misses)]), MessageID.S2CStoryDanceResult, S2CStoryDanceResult.Parser);
        Assert.Equal((stars, run), (result.Copy.StarCount, result.MaxHitCount));
    }

    [Fact]
    public void TheResultSaysOnTheWireWhichStarTargetsWereMet()
    {
        var (peer, _) = Join("分星");
        // Four hits and a miss, fifteen times: accuracy 80% (grade B), but no run longer than four.
        int[] grades = [.. Enumerable.Range(0, Notes).Select(i => i % 5 == 4 ? ServerStory.Miss : ServerStory.Perfect)];
        // 60 hits of 75 is exactly 80%, so this also fixes that reaching a target's value counts
        // as meeting it.
        var result = Body(Play(peer, grades), MessageID.S2CStoryDanceResult, S2CStoryDanceResult.Parser);
        Assert.Equal((3, 4), (result.Grade, result.MaxHitCount));
        // The grade and the accuracy are met, the combo of 50 is not: the first and third targets, not the first two.
        Assert.Equal((true, false, true), (result.Copy.OneStarRewardTime > 0, result.Copy.TwoStarRewardTime > 0, result.Copy.ThreeStarRewardTime > 0));
        Assert.Equal(2, result.Copy.StarCount);
        Assert.Equal([1000103, 1002002], result.ExtraItems.Select(i => i.ItemConfigId));
        // Asks again through the stage list, to show the marks were stored with the gap kept: the
        // second star's time stays 0.
        var listed = S2CGetCopyList.Parser.ParseFrom(One(peer, MessageID.C2SGetCopyList, new C2SGetCopyList { ChapterId = 1 }).Body).Copys.Single(c => c.CopyId == 10101);
        Assert.Equal((2, 0L), (listed.StarCount, listed.TwoStarRewardTime));
    }

    [Fact]
    public void AReachedStepIsClaimedOnceAndLeavingADanceEndsItWithoutAResult()
    {
        var (peer, _) = Join("领奖");
        // With no stars yet, the step at 3 is not reached; that error differs from the one for a
        // step already claimed.
        Assert.Equal((ushort)ERROR.StoryNotActive, One(peer, MessageID.C2SGetChapterStarReward, new C2SGetChapterStarReward { ChapterId = 1, StarCount = 3 }).ErrorId);
        Play(peer, Enumerable.Repeat(ServerStory.SPerfect, Notes).ToArray());
        var brief = S2CGetChapterList.Parser.ParseFrom(One(peer, MessageID.C2SGetChapterList, new C2SGetChapterList()).Body).Chapters.Single(c => c.ChapterId == 1);
        // HasReward is 1 while the reached step is unclaimed and drops to 0 after the claim,
        // although the stars remain.
        Assert.Equal((3, 1), (brief.StarCount, brief.HasReward));
        var claim = Ask(peer, MessageID.C2SGetChapterStarReward, new C2SGetChapterStarReward { ChapterId = 1, StarCount = 3 }, MessageID.S2CGetChapterStarReward);
        Assert.Equal([(1003001, 3)], Body(claim, MessageID.S2CGetChapterStarReward, S2CGetChapterStarReward.Parser).Items.Select(i => (i.ItemConfigId, i.ItemCount)));
        Assert.Equal((ushort)ERROR.StoryHasReward, One(peer, MessageID.C2SGetChapterStarReward, new C2SGetChapterStarReward { ChapterId = 1, StarCount = 3 }).ErrorId);
        Assert.Equal([3], S2CGetChapterStarHasReward.Parser.ParseFrom(One(peer, MessageID.C2SGetChapterStarHasReward, new C2SGetChapterStarHasReward { ChapterId = 1 }).Body).StarCounts);
        Assert.Equal(0, S2CGetChapterList.Parser.ParseFrom(One(peer, MessageID.C2SGetChapterList, new C2SGetChapterList()).Body).Chapters.Single(c => c.ChapterId == 1).HasReward);

        Ask(peer, MessageID.C2SStartStoryChallenge, StartOf(10101, 1), MessageID.S2CStartStoryChallenge);
        // Waiting for S2CDanceBegin makes sure there is a running dance to leave.
        Ask(peer, MessageID.C2SLoadProgress, new C2SLoadProgress(), MessageID.S2CDanceBegin);
        peer.Send(MessageID.C2SLeaveDanceRoom, new C2SLeaveDanceRoom());
        // The end request finds no dance after the leave, and the refusal arrives under the
        // result's own id, so Ask still stops on it.
        Assert.Equal((ushort)ERROR.ClientParamError, Ask(peer, MessageID.C2SDanceEnd, new C2SDanceEnd(), MessageID.S2CStoryDanceResult).Last().ErrorId);
    }
}
