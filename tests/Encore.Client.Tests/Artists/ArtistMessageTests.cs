/*
 * Feeds artist answers through a real NetListener and checks what the registered callbacks do to
 * the artist model and which events they raise. The constructor registers the callbacks on the
 * listener; Deliver then packs a message as a frame and appends it, and the asserts straight after
 * it rely on the handler having already run. Handlers write to the static ArtistTool and
 * PlayerInfo, so many tests read that state from inside an event to prove whether the change came
 * before or after it.
 */
using Encore.Client.Tests.assets;
using Encore.Client.Tests.Net;
using Message;
using Callback = protocol.ProtoclArtist.ClientCallBack.SendCallback;

namespace Encore.Client.Tests.Artists;

/// <summary>The artist answers through a real listener: what each changes, in which order, and which see errors.</summary>
public sealed class ArtistMessageTests : IDisposable
{
    private readonly ArtistTables _w = new();
    private readonly CountingUi _ui = new();
    private readonly NetListener _listener;

    public ArtistMessageTests()
    {
        _listener = new NetListener(_ui, NoServerErrorTexts.Instance);
        Callback.Register(new NetEvent(_listener));
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A non-zero error makes the frame a refusal. The listener hands it to the callback only when
    /// the id was registered with the error flag.
    /// </summary>
    private void Deliver(MessageID id, Google.Protobuf.IMessage body, ushort error = 0) => _listener.Append(Frames.Of(id, body, error));

    /// <summary>
    /// The level-up answer is the one registration with the error flag, so its callback also runs
    /// for refusals.
    /// </summary>
    [Fact]
    public void OnlyTheLevelUpAnswerTakesErrorsAndItAlwaysRaisesItsEvent()
    {
        Assert.Equal([MessageID.S2CAritistSkill], Callback.Registrations.Where(r => _listener.ErrorFlag(r.Id)).Select(r => r.Id));
        _w.Own(1);
        int raised = 0;
        Callback.ArtistUpdateLvEvent += () => raised++;
        var record = new ArtistBaseInfo { ArtistId = 1, ArtistLevel = 2, StarLevel = 1 };
        // The refusal carries a record at level 2, yet the model has to stay at level 1: the event
        // is raised, but the record of a failed answer is not applied.
        Deliver(MessageID.S2CAritistSkill, new S2CAritistSkill { ArtistInfo = record }, error: 4001);
        Assert.Equal((1, 1), (raised, ArtistTool.GetArtistInfo(1)!.BaseInfo.ArtistLevel));
        // An answer without a record still raises the event (the second time), and the good answer
        // after it raises the third and brings the level to 2.
        Deliver(MessageID.S2CAritistSkill, new S2CAritistSkill());
        Deliver(MessageID.S2CAritistSkill, new S2CAritistSkill { ArtistInfo = record });
        Assert.Equal((3, 2), (raised, ArtistTool.GetArtistInfo(1)!.BaseInfo.ArtistLevel));
    }

    [Fact]
    public void ThePoolEventSeesTheOldPoolThenThePoolTakesTheNewValue()
    {
        protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.ArtistInfos = new ArtistInfo { ArtistExp = 300 };
        var seen = new List<(int Event, int Held)>();
        // The handler notes both the amount it is given and the pool held at that moment. The pair
        // (500, 300) shows that the event runs before the pool is written, so a listener can still
        // work out the gain of 200.
        Callback.ArtistTotalExpEvent += exp => seen.Add((exp, Callback.PlayerInfo.ArtistInfos!.ArtistExp));
        Deliver(MessageID.S2CPlayerArtistExp, new S2CPlayerArtistExp { AritstExp = 500 });
        Assert.Equal([(500, 300)], seen);
        Assert.Equal(500, Callback.PlayerInfo.ArtistInfos!.ArtistExp);
    }

    [Fact]
    public void StarAndSkinAnswersRefreshTheModelBeforeTheirEventAndWithoutARecordDoNothing()
    {
        _w.Own(1);
        var seen = new List<int>();
        // Reads the star level back from the model, not from the message, so 2 and 3 prove the
        // model was refreshed first. For an artist the model does not know it notes the negated
        // id, which is where -88 comes from.
        Callback.ArtistInfoEvent += r => seen.Add(ArtistTool.GetArtistInfo(r.ArtistId)?.BaseInfo.StarLevel ?? -r.ArtistId);
        Deliver(MessageID.S2CAritistStar, new S2CAritistStar { ArtistInfo = new ArtistBaseInfo { ArtistId = 1, ArtistLevel = 2, StarLevel = 2 } });
        Deliver(MessageID.S2CAritistSkin, new S2CAritistSkin { ArtistInfo = new ArtistBaseInfo { ArtistId = 1, ArtistLevel = 2, StarLevel = 3 } });
        // Without a record there is no artist to name, so this answer only logs a warning and adds
        // nothing to the list.
        Deliver(MessageID.S2CAritistStar, new S2CAritistStar());
        Deliver(MessageID.S2CAritistSkin, new S2CAritistSkin { ArtistInfo = new ArtistBaseInfo { ArtistId = 88 } });   // no such artist: the event still goes
        Assert.Equal([2, 3, -88], seen);
        Assert.Contains(_w.T.Warnings, w => w.Contains("without the artist's record"));
    }

    /// <summary>
    /// A level of 0 in an entry means the level is unchanged. Artist 1 goes to level 2 with 10
    /// experience, then the third entry sets 30 and keeps level 2; artist 2 stays at level 1 with
    /// 20. Applied in another order, artist 1 would end with 10.
    /// </summary>
    [Fact]
    public void ExperienceUpdatesRefreshEachArtistInOrderWithoutAnEvent()
    {
        _w.Own(1);
        _w.Own(2);
        int events = 0;
        Callback.ArtistUpdateLvEvent += () => events++;
        Callback.ArtistInfoEvent += _ => events++;
        var msg = new S2CSingleArtistExp();
        msg.SingleArtistExps.Add(new SingleArtistExp { ArtistId = 1, AritstExp = 10, Level = 2 });
        msg.SingleArtistExps.Add(new SingleArtistExp { ArtistId = 2, AritstExp = 20, Level = 0 });
        msg.SingleArtistExps.Add(new SingleArtistExp { ArtistId = 1, AritstExp = 30, Level = 0 });
        Deliver(MessageID.S2CSingleArtistExp, msg);
        Assert.Equal((2, 30), (ArtistTool.GetArtistInfo(1)!.BaseInfo.ArtistLevel, ArtistTool.GetArtistInfo(1)!.BaseInfo.ArtistExp));
        Assert.Equal((1, 20), (ArtistTool.GetArtistInfo(2)!.BaseInfo.ArtistLevel, ArtistTool.GetArtistInfo(2)!.BaseInfo.ArtistExp));
        Assert.Equal(0, events);
    }

    [Fact]
    public void ANewArtistIsOwnedBeforeItsEventAndAWearingRefusalRaisesNothing()
    {
        var owned = new List<bool>();
        // Ownership is asked inside the handler, so true means the artist was added before the
        // event went out.
        Callback.DropArtistEvent += (id, obj) => owned.Add(id == MessageID.S2CCreateArtist && ArtistTool.CheckArtistActived(((S2CCreateArtist)obj).CreateArtistID));
        Deliver(MessageID.S2CCreateArtist, new S2CCreateArtist { CreateArtistID = 2 });
        Assert.Equal([true], owned);

        var worn = new List<(int, int)>();
        Callback.ArtistSwearSkinEvent += (skin, artist) => worn.Add((skin, artist));
        // This id is registered without the error flag, so the refusal for skin 5 never reaches
        // the event and only skin 3 is noted.
        Deliver(MessageID.S2CArtistSwearSkin, new S2CArtistSwearSkin { ArtistId = 1, SkinId = 5 }, error: 4004);
        Deliver(MessageID.S2CArtistSwearSkin, new S2CArtistSwearSkin { ArtistId = 1, SkinId = 3 });
        Assert.Equal([(3, 1)], worn);
        Assert.Equal(3, _ui.WaitHides);   // every answer takes the wait overlay down, refused or not
    }
}
