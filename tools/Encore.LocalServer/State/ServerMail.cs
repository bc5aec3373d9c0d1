using System.Text.Json;
using Encore.Content.Tables;
using Message;

namespace Encore.LocalServer.State;

/// <summary>
/// Every player's mailbox: the welcome mail, mails granted by tests, and the gift mails between friends (a request
/// "3711", its outcome "3713" agreed or "3714" refused). A mail lives 14 days from its sending time on the world's
/// clock. A player reads, claims, deletes and answers only its own mails; each attachment is credited once.
/// </summary>
public sealed partial class ServerMail
{
    public const long LifetimeSeconds = 14 * 86400;

    /// <summary>The gift mails' titles: language rows.</summary>
    public const string AskTitle = "3711", GiftTitle = "3712", AgreedTitle = "3713", RefusedTitle = "3714";

    /// <summary>Gift mail states: a request waiting, a gift, an agreed and a refused request.</summary>
    public const int Waiting = 1, Gift = 2, Agreed = 3, Refused = 4;

    /// <summary>What the welcome mail carries: 100 gold and one loudspeaker.</summary>
    public static readonly SimpleItem[] WelcomeGifts =
    [
        new() { ItemConfigId = ServerCurrency.Coin, ItemCount = 100, Duration = -1 },
        new() { ItemConfigId = 1001001, ItemCount = 1, Duration = -1 },
    ];

    private readonly object _gate = new();
    private readonly ServerWorld _world;
    private readonly Dictionary<long, List<MailInfo>> _boxes = new();
    private readonly HashSet<long> _welcomed = new();
    private readonly (string Sender, string Title, string Content) _welcome;
    private long _nextId = 1;

    internal ServerMail(ServerWorld world)
    {
        _world = world;
        _welcome = WelcomeRow();
    }

    /// <summary>The owner's roads, told with its player id after a mail is put in its box (outside the store's lock).</summary>
    public PlayerWatchers<long> Arrived { get; } = new();

    private long Now => _world.Clock().ToUnixTimeSeconds();

    private List<MailInfo> Box(long owner)
    {
        // A sleeping player's box is in the store's file until then.
        _world.Wake(owner);
        WorldUnit.Touch(owner, StoreScope.Mail);
        if (!_boxes.TryGetValue(owner, out var box)) _boxes[owner] = box = new List<MailInfo>();
        return box;
    }

    private bool Expired(MailInfo mail) => mail.ValidTime + LifetimeSeconds < Now;

    /// <summary>
    /// The most mails a box holds. With every text cut to its width and a mail's attachments bounded
    /// (<see cref="MaxItems"/>), a full box still fits the one frame of its list (134).
    /// </summary>
    public const int MaxMails = 100;

    /// <summary>The most attachments one mail carries.</summary>
    public const int MaxItems = 20;

    /// <summary>Puts a mail in a player's box as <see cref="Deliver"/> does; a box that cannot take it is a fault of the caller. The tests' control.</summary>
    public MailInfo Send(long owner, MailInfo mail) =>
        Deliver(owner, mail) ?? throw new InvalidOperationException($"the mailbox of {owner} is full of mails still waiting");

    /// <summary>
    /// Puts a mail in a player's box, sent now; its id is the store's. A copy comes back. A full box makes room as mail
    /// services do: its oldest mail with nothing left to claim or answer goes; a box full of mails still waiting takes
    /// no more (null comes back).
    /// </summary>
    public MailInfo? Deliver(long owner, MailInfo mail)
    {
        MailInfo stored;
        lock (_gate)
        {
            if (!MakeRoomLocked(owner)) return null;
            stored = mail.Clone();
            stored.MailId = _nextId++;
            stored.ValidTime = Now;
            Box(owner).Add(stored);
            stored = stored.Clone();
        }
        Arrived.Tell(owner, owner);
        return stored;
    }

    /// <summary>Whether a mail can go into the box now, after its expired mails and, when full, its oldest finished one went.</summary>
    private bool MakeRoomLocked(long owner)
    {
        var box = Box(owner);
        box.RemoveAll(Expired);
        if (box.Count < MaxMails) return true;
        int oldest = box.FindIndex(m => !Claimable(m) && m.MallMailInfo?.MailType != Waiting);
        if (oldest < 0) return false;
        box.RemoveAt(oldest);
        return true;
    }

    /// <summary>Whether a box can take one more mail (a full one makes room from its finished mails).</summary>
    public bool HasRoom(long owner)
    {
        lock (_gate) return HasRoomLocked(owner);
    }

    private bool HasRoomLocked(long owner)
    {
        var box = Box(owner);
        box.RemoveAll(Expired);
        return box.Count < MaxMails || box.Any(m => !Claimable(m) && m.MallMailInfo?.MailType != Waiting);
    }

    /// <summary>A new character's first start brings the welcome mail, once.</summary>
    public void Welcome(ServerPlayer player)
    {
        lock (_gate)
            if (!_welcomed.Add(player.PlayerId)) return;
        Deliver(player.PlayerId, new MailInfo { SenderName = _welcome.Sender, MailTitle = _welcome.Title, MailContent = _welcome.Content, Items = { WelcomeGifts } });
    }

    /// <summary>The player's mails in arrival order, those older than the lifetime dropped.</summary>
    public List<MailInfo> MailsOf(long owner)
    {
        lock (_gate)
        {
            var box = Box(owner);
            box.RemoveAll(Expired);
            return box.Select(m => m.Clone()).ToList();
        }
    }

    public bool HasUnread(long owner)
    {
        lock (_gate) return Box(owner).Any(m => m.HasRead == 0 && !Expired(m));
    }

    public void Read(long owner, long mailId)
    {
        lock (_gate)
            if (Box(owner).FirstOrDefault(m => m.MailId == mailId) is { } mail) mail.HasRead = 1;
    }

    private static bool Claimable(MailInfo mail) =>
        mail.HasReceive == 0 && mail.Items.Count > 0 && (mail.MallMailInfo is null || mail.MallMailInfo.MailType is Gift or Agreed);

    /// <summary>Claims the listed own mails that still hold attachments; the items granted and the ids claimed now come back.</summary>
    public (List<long> Claimed, List<SimpleItem> Items) Claim(ServerPlayer owner, IEnumerable<long> mailIds)
    {
        var claimed = new List<long>();
        var items = new List<SimpleItem>();
        lock (_gate)
        {
            var box = Box(owner.PlayerId);
            foreach (long id in mailIds.Distinct())
            {
                if (box.FirstOrDefault(m => m.MailId == id) is not { } mail || Expired(mail) || !Claimable(mail)) continue;
                mail.HasReceive = 1;
                mail.HasRead = 1;
                claimed.Add(id);
                items.AddRange(mail.Items.Select(i => i.Clone()));
            }
        }
        if (items.Count > 0) _world.Grant(owner, items);
        return (claimed, items);
    }

    /// <summary>Deletes the listed own mails, except an unexpired one whose attachments wait; the ids gone come back.</summary>
    public List<long> Delete(long owner, IEnumerable<long> mailIds)
    {
        var gone = new List<long>();
        lock (_gate)
        {
            var box = Box(owner);
            foreach (long id in mailIds.Distinct())
            {
                if (box.FirstOrDefault(m => m.MailId == id) is not { } mail) continue;
                if (!Expired(mail) && Claimable(mail)) continue;
                box.Remove(mail);
                gone.Add(id);
            }
        }
        return gone;
    }

    /// <summary>
    /// A friend asks <paramref name="friendId"/> to pay for goods of the shop: the friend gets a "3711" request carrying
    /// the goods, their price in diamonds (the shop's) and the asker's message.
    /// </summary>
    public bool Ask(ServerPlayer asker, long friendId, IEnumerable<SimpleItem> items, int price, string message) =>
        Deliver(friendId, new MailInfo
        {
            SenderName = asker.Name, MailTitle = AskTitle, MailContent = message, Items = { items },
            MallMailInfo = new MallMail { SenderId = asker.PlayerId, MailType = Waiting, Price = price },
        }) is not null;

    /// <summary>
    /// Answers the owner's own waiting "3711" request: agreeing takes the price in diamonds and mails the asker the
    /// goods ("3713"), refusing mails a "3714". Either way the request leaves its waiting state and holds nothing to claim.
    /// </summary>
    public ERROR Answer(ServerPlayer owner, long mailId, bool agree)
    {
        MailInfo answered;
        lock (_gate)
        {
            if (Box(owner.PlayerId).FirstOrDefault(m => m.MailId == mailId) is not { MallMailInfo.MailType: Waiting, MailTitle: AskTitle } mail || Expired(mail))
                return ERROR.ClientParamError;
            // The outcome goes to the asker's box: a box that cannot take it would lose the goods paid for.
            if (agree && !HasRoomLocked(mail.MallMailInfo.SenderId)) return ERROR.FriendOptNumHasLimited;
            if (agree && !_world.TrySpendDiamonds(owner, mail.MallMailInfo.Price)) return ERROR.PlayerNotEnoughStone;
            mail.MallMailInfo.MailType = agree ? Agreed : Refused;
            mail.HasReceive = 1;
            mail.HasRead = 1;
            answered = mail.Clone();
        }
        var outcome = new MailInfo
        {
            SenderName = owner.Name, MailTitle = agree ? AgreedTitle : RefusedTitle, Items = { answered.Items },
            HasReceive = agree ? 0 : 1,
            MallMailInfo = new MallMail { SenderId = owner.PlayerId, MailType = agree ? Agreed : Refused, Price = answered.MallMailInfo.Price },
        };
        Deliver(answered.MallMailInfo.SenderId, outcome);
        return ERROR.Scuess;
    }

    private static (string, string, string) WelcomeRow()
    {
        foreach (var (header, cells) in Rows("mail"))
            if (cells[header.IndexOf("id")].GetInt32() == 1)
                return (cells[header.IndexOf("nameTextId")].GetString() ?? "", cells[header.IndexOf("titleCn")].GetString() ?? "",
                    cells[header.IndexOf("contentCn")].GetString() ?? "");
        return ("", "", "");
    }

    private static IEnumerable<(List<string> Header, JsonElement[] Cells)> Rows(string table)
    {
        using var doc = JsonDocument.Parse(GameTables.Assets().First(a => a.Key == table).Value);
        var sheet = doc.RootElement.EnumerateObject().First().Value.EnumerateArray().Select(r => r.Clone()).ToList();
        var header = sheet[0].EnumerateArray().Select(c => c.GetString() ?? "").ToList();
        foreach (var row in sheet.Skip(1)) yield return (header, row.EnumerateArray().ToArray());
    }
}
