/*
 * Answers a connection's requests about player cards and carries out the edits a player makes to
 * its own. Handle takes one frame, finds the connection's player, parses the body and picks the
 * case; longer cases go on to Rename, Like and Photo. The road keeps no state of its own: what it
 * reads and changes goes through ServerWorld, and the acting player comes from the connection's
 * context. An edit is checked first, then stored, then answered, so a refused value changes
 * nothing here. New names and head photos are also pushed to friends, and a like to its receiver.
 */
using Google.Protobuf;
using Message;

namespace Encore.LocalServer.Roads;

/// <summary>
/// The player card's road of one connection: any player's card (197), the own card's edits (name 205, signature 199,
/// place 201, birthday 203, head photo 257), likes (207, told to both players as 208) and the histories of likes and
/// flowers received (297, 299), and the upload grant for the own head photo (319 → 320, <see cref="PhotoGrants"/>). A
/// player edits only its own card; every text is checked before it is kept.
/// </summary>
internal sealed class ProfileRoad(RoadContext context) : IServerRoad<ProfileRoad>
{
    public static IReadOnlyCollection<MessageID> Requests { get; } =
    [
        MessageID.C2SCardInfoAvatar, MessageID.C2SAlterSignature, MessageID.C2SAlterPlace, MessageID.C2SAlterBirthDayAndStar,
        MessageID.C2SAlterPlayerName, MessageID.C2SGoods, MessageID.C2SChangePlayerHeadPhoto, MessageID.C2SGetGoodHistoryList,
        MessageID.C2SGetGiftHistoryList, MessageID.C2SGetPhotoUploadGrant,
    ];

    public static ProfileRoad Make(RoadContext context) => new(context);

    private ServerWorld World => context.World;

    /// <summary>
    /// True means the frame was dealt with, and that includes a refusal or a malformed body; false
    /// is returned only for an id that has no case below. An id added to Requests therefore needs a
    /// case here too.
    /// </summary>
    public bool Handle(ServerFrame frame)
    {
        // Every case below works on the connection's own player, so without one the request is
        // refused before its body is parsed.
        if (context.Player is not { } me)
        {
            context.Refuse(frame.Id, ERROR.ClientParamError);
            return true;
        }
        try
        {
            switch (frame.Id)
            {
                case MessageID.C2SCardInfoAvatar:
                    long id = C2SCardInfoAvatar.Parser.ParseFrom(frame.Body).PlayerId;
                    // The asker is passed along with the player shown, so the card is built for
                    // this viewer. An id the world does not know gets an error answer, not an
                    // empty card.
                    if (World.PlayerOf(id) is { } shown) context.Answer(MessageID.S2CCardInfoAvatar, new S2CCardInfoAvatar { PlayerId = id, CardInfoAvatars = World.CardOf(shown, me) });
                    else context.Answer(MessageID.S2CCardInfoAvatar, null, ERROR.BoardNotPlayerExist);
                    break;
                case MessageID.C2SAlterPlayerName: Rename(me, C2SAlterPlayerName.Parser.ParseFrom(frame.Body).AlterName); break;
                case MessageID.C2SAlterSignature:
                    // The rules hand back the text to keep, or null to refuse it. That returned
                    // text is what gets stored and echoed, so the client must take its signature
                    // from the answer, not from what it sent.
                    if (World.ProfileRules.Signature(C2SAlterSignature.Parser.ParseFrom(frame.Body).Signatures) is not { } signature)
                    {
                        context.Answer(MessageID.S2CAlterSignature, null, ERROR.BoardSignatureError);
                        break;
                    }
                    World.EditProfile(me, p => p.Signature = signature);
                    context.Answer(MessageID.S2CAlterSignature, new S2CAlterSignature { Signatures = signature });
                    break;
                case MessageID.C2SAlterPlace:
                    string place = C2SAlterPlace.Parser.ParseFrom(frame.Body).Place;
                    // The place must equal an entry of the rules' list; free text is refused.
                    if (!World.ProfileRules.Places.Contains(place)) { context.Answer(MessageID.S2CAlterPlace, null, ERROR.BoardAddressError); break; }
                    World.EditProfile(me, p => p.Place = place);
                    context.Answer(MessageID.S2CAlterPlace, new S2CAlterPlace { Place = place });
                    break;
                case MessageID.C2SAlterBirthDayAndStar:
                    string birthday = C2SAlterBirthDayAndStar.Parser.ParseFrom(frame.Body).BirthDayAndStar;
                    // The check also yields the star sign for the date. Both are stored in one
                    // edit so they cannot disagree, while the answer carries only the birthday.
                    var error = World.ProfileRules.CheckBirthday(birthday, out string sign);
                    if (error != ERROR.Scuess) { context.Answer(MessageID.S2CAlterBirthDayAndStar, null, error); break; }
                    World.EditProfile(me, p => (p.BirthDay, p.Star) = (birthday, sign));
                    context.Answer(MessageID.S2CAlterBirthDayAndStar, new S2CAlterBirthDayAndStar { BirthDayAndStar = birthday });
                    break;
                case MessageID.C2SGoods: Like(me, C2SGoods.Parser.ParseFrom(frame.Body)); break;
                case MessageID.C2SChangePlayerHeadPhoto: Photo(me, C2SChangePlayerHeadPhoto.Parser.ParseFrom(frame.Body).HeadPhoto); break;
                case MessageID.C2SGetGoodHistoryList:
                    context.Answer(MessageID.S2CGetGoodHistoryList, new S2CGetGoodHistoryList { GoodHistoryInfos = { World.LikeHistory(me) } });
                    break;
                case MessageID.C2SGetPhotoUploadGrant:
                    // The grant is for the own photo's key only; it is a secret and goes in no log line.
                    var (grant, expires) = PhotoGrants.Issue(World.PhotoKey, me.PlayerId, World.Clock());
                    // Grant and key are both made from the connection's player id; nothing is read
                    // from the request body, so a client cannot ask for another player's key.
                    context.Answer(MessageID.S2CGetPhotoUploadGrant, new S2CGetPhotoUploadGrant { Grant = grant, Key = PhotoGrants.KeyOf(me.PlayerId), ExpireTime = expires });
                    break;
                case MessageID.C2SGetGiftHistoryList:
                    context.Answer(MessageID.S2CGetGiftHistoryList, new S2CGetGiftHistoryList { GiftHistoryInfos = { World.FlowerHistory(me) } });
                    break;
                default: return false;
            }
        }
        catch (InvalidProtocolBufferException)
        {
            // Cases that read the body parse it before they change anything, so a malformed one
            // leaves the profile as it was.
            context.Refuse(frame.Id, ERROR.ClientParamError);
        }
        return true;
    }

    /// <summary>
    /// The world decides whether the name may be taken; friends hear of it only after it has
    /// succeeded and the player has been answered.
    /// </summary>
    private void Rename(ServerPlayer me, string name)
    {
        var error = World.Rename(me, name);
        if (error != ERROR.Scuess) { context.Answer(MessageID.S2CAlterPlayerName, null, error); return; }
        context.Answer(MessageID.S2CAlterPlayerName, new S2CAlterPlayerName { AlterName = name });
        PushToOnlineFriends(me, MessageID.S2CFriendAlterName, new S2CFriendAlterName { FriendId = me.PlayerId, AlterName = name });
    }

    /// <summary>A like: only from the sender, to another player, once a day; both hear it with names of the server's own.</summary>
    private void Like(ServerPlayer me, C2SGoods like)
    {
        // The sender id in the body is only compared with the connection's player, never used in
        // its place, so nobody can like in another's name.
        if (like.FromPlayerID != me.PlayerId) { context.Answer(MessageID.S2CGoodsNty, null, ERROR.ClientParamError); return; }
        var error = World.Like(me, like.ToPlayerID, out var receiver);
        if (error != ERROR.Scuess) { context.Answer(MessageID.S2CGoodsNty, null, error); return; }
        // The receiver is set once the like has succeeded, which is why it is read only after the
        // error check. Context joins the two names, sender first: Ann liking Bob gives "Ann*Bob".
        var notice = new S2CGoodsNty { FromPlayerID = me.PlayerId, ToPlayerID = receiver!.PlayerId, Context = me.Name + "*" + receiver.Name };
        context.Answer(MessageID.S2CGoodsNty, notice);
        context.Server.Online.Push(receiver.PlayerId, MessageID.S2CGoodsNty, notice);
    }

    /// <summary>A new head photo name: only the own photo's ("&lt;MD5&gt;/&lt;own id&gt;_Head"); no answer either way.</summary>
    private void Photo(ServerPlayer me, string photo)
    {
        if (!ServerProfileRules.IsOwnPhoto(photo, me.PlayerId))
        {
            // The refusal shows only in this log line, since the client is told nothing.
            context.Log($"head photo of {me.PlayerId} ignored: not its own photo name");
            return;
        }
        World.EditProfile(me, p => p.HeadPhoto = photo);
        PushToOnlineFriends(me, MessageID.S2CFriendAlterHeadPhoto, new S2CFriendAlterHeadPhoto { FriendId = me.PlayerId, HeadPhoto = photo });
    }

    /// <summary>
    /// The recipients are looked up at each push, so a friend added or removed since the last one
    /// is accounted for.
    /// </summary>
    private void PushToOnlineFriends(ServerPlayer me, MessageID id, IMessage body) =>
        context.Server.Online.Push(World.Friends.FriendsOf(me.PlayerId), id, body);
}
