using Google.Protobuf;
using Message;

namespace Encore.LocalServer.Roads;

/// <summary>
/// The mail road of one connection, over the world's <see cref="ServerMail"/>: the mailbox (133), delete (135),
/// claim (137, the credit told with 11 and 147), read (154, not answered) and the answer to a friend's gift request
/// (283; the shop's road puts the request in). At the player's start the welcome mail comes (once per character); every mail that
/// arrives for the player while connected lights its mail dot (155 {8}). A delete or claim naming more mails than a
/// box holds is refused with the parameter error before any is looked at: each id is looked for in the box.
/// </summary>
internal sealed class MailRoad(RoadContext context) : IServerRoad<MailRoad>
{
    public const int MailDot = 8;

    public static IReadOnlyCollection<MessageID> Requests { get; } =
    [
        MessageID.C2SGetAllMail, MessageID.C2SDeleteMail, MessageID.C2SGetMailItem, MessageID.C2SReadMail,
        MessageID.C2SClaimResult,
    ];

    public static MailRoad Make(RoadContext context) => new MailRoad(context);

    private ServerMail Mail => context.World.Mail;

    private ServerPlayer? _started;

    public void Started()
    {
        if (context.Player is not { } me) return;
        _started = me;
        Mail.Arrived.Watch(me.PlayerId, OnArrived);
        Mail.Welcome(me);
        if (Mail.HasUnread(me.PlayerId)) Dot();
    }

    public void Closed()
    {
        if (_started is { } me) Mail.Arrived.Unwatch(me.PlayerId, OnArrived);
    }

    private void OnArrived(long owner)
    {
        if (owner == _started?.PlayerId) Dot();
    }

    private void Dot() => context.Answer(MessageID.S2CRedNotice, new S2CRedNotice { FunctionId = MailDot });

    public bool Handle(ServerFrame frame)
    {
        var answer = ServerAnswers.Of(frame.Id);
        if (_started is not { } me)
        {
            if (answer is { } refused) context.Answer(refused, null, ERROR.ClientParamError);
            return true;
        }
        try
        {
            switch (frame.Id)
            {
                case MessageID.C2SGetAllMail:
                    context.Answer(MessageID.S2CGetAllMail, new S2CGetAllMail { Mails = { Mail.MailsOf(me.PlayerId) } });
                    break;
                case MessageID.C2SDeleteMail:
                    var deleted = C2SDeleteMail.Parser.ParseFrom(frame.Body).MailIds;
                    if (deleted.Count > ServerMail.MaxMails) { context.Answer(MessageID.S2CDeleteMail, null, ERROR.ClientParamError); break; }
                    context.Answer(MessageID.S2CDeleteMail, new S2CDeleteMail { MailIds = { Mail.Delete(me.PlayerId, deleted) } });
                    break;
                case MessageID.C2SGetMailItem:
                    var claimed = C2SGetMailItem.Parser.ParseFrom(frame.Body).MailIds;
                    if (claimed.Count > ServerMail.MaxMails) { context.Answer(MessageID.S2CGetMailItem, null, ERROR.ClientParamError); break; }
                    Claim(me, claimed);
                    break;
                case MessageID.C2SReadMail: Mail.Read(me.PlayerId, C2SReadMail.Parser.ParseFrom(frame.Body).MailId); break;
                case MessageID.C2SClaimResult:
                    var result = C2SClaimResult.Parser.ParseFrom(frame.Body);
                    var error = Mail.Answer(me, result.MailId, result.MailType == 1);
                    if (error == ERROR.Scuess && result.MailType == 1) Wallet(me);
                    context.Answer(MessageID.S2CClaimResult, new S2CClaimResult(), error);
                    break;
                default: return false;
            }
        }
        catch (InvalidProtocolBufferException)
        {
            if (answer is { } refused) context.Answer(refused, null, ERROR.ClientParamError);
        }
        return true;
    }

    /// <summary>Credits the claimed attachments (the world's grant pushes the bag's change, 147), tells the wallet (11), then the claim's ids (138).</summary>
    private void Claim(ServerPlayer me, IEnumerable<long> mailIds)
    {
        var (claimed, items) = Mail.Claim(me, mailIds);
        if (items.Any(i => ServerCurrency.IsCurrency(i.ItemConfigId))) Wallet(me);
        context.Answer(MessageID.S2CGetMailItem, new S2CGetMailItem { MailIds = { claimed } });
    }

    private void Wallet(ServerPlayer me) =>
        context.Answer(MessageID.S2CSyncCurrency, new S2CSyncCurrency { Currency = context.World.WalletOf(me) });
}
