using System.Globalization;
using System.Text.Json;
using Encore.Content.Tables;
using Google.Protobuf;
using Message;

namespace Encore.LocalServer.Roads;

/// <summary>
/// The chat relay for one connection: a line (70) goes out as 71 to those who may hear it, with the sender's name,
/// photo, sex and selected skin from the server's own record, never the client's; a skin choice (72 → 73); another
/// player's card (248 → 249). Home lines reach every online player, lobby and room lines the sender's hall or room,
/// a private line its partner (and back to the sender), a loudspeaker line everyone once a loudspeaker is spent.
/// Nobody hears a player they blacklisted.
/// </summary>
internal sealed class ChatRoad(RoadContext context) : IServerRoad<ChatRoad>
{
    public static IReadOnlyCollection<MessageID> Requests { get; } = [MessageID.C2SChat, MessageID.C2SSelectChatSkin, MessageID.C2SGetStrangerInfo];

    public static ChatRoad Make(RoadContext context) => new(context);

    private ServerWorld world => context.World;

    private OnlinePlayers online => context.Server.Online;

    public static int LoudspeakerItem => ServerChat.LoudspeakerItem;

    public bool Handle(ServerFrame frame)
    {
        try
        {
            switch (frame.Id)
            {
                case MessageID.C2SChat: Chat(C2SChat.Parser.ParseFrom(frame.Body)); return true;
                case MessageID.C2SSelectChatSkin: SelectSkin(C2SSelectChatSkin.Parser.ParseFrom(frame.Body)); return true;
                case MessageID.C2SGetStrangerInfo: StrangerInfo(C2SGetStrangerInfo.Parser.ParseFrom(frame.Body)); return true;
                default: return false;
            }
        }
        catch (InvalidProtocolBufferException)
        {
            context.Answer((MessageID)(frame.MessageId + 1), null, ERROR.ClientParamError);
            return true;
        }
    }

    private bool Blacklisted(long owner, long other) => BlacklistRule()(owner, other);

    /// <summary>Whether an owner blacklisted another, taken once for a line's many hearers.</summary>
    private Func<long, long, bool> BlacklistRule() => world.Chat.Blacklisted ?? world.Friends.HasBlacklisted;

    private void Fail(MessageID answer, ERROR error) => context.Answer(answer, null, error);

    /// <summary>Only typed text (1), emoji (2) and title shares (7) travel; the other kinds are made by each client itself.</summary>
    public static bool Travels(string content)
    {
        int first = content.IndexOf('*');
        if (first <= 0) return false;
        int second = content.IndexOf('*', first + 1);
        return second > first && int.TryParse(content.AsSpan(0, first), NumberStyles.None, CultureInfo.InvariantCulture, out int type) && type is 1 or 2 or 7;
    }

    /// <summary>The title a title share (7*id*text) shows; none for another kind (a share whose id is no number names title 0).</summary>
    public static int? SharedTitle(string content)
    {
        if (!content.StartsWith("7*", StringComparison.Ordinal)) return null;
        int end = content.IndexOf('*', 2);
        return end > 2 && int.TryParse(content.AsSpan(2, end - 2), NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : 0;
    }

    /// <summary>
    /// A line's content as others may read it: its text (after "type*value*") without line breaks or control
    /// characters, cut to the chat's width and with the listed words masked, as the client's input does; none when no
    /// text is left or the value is no number.
    /// </summary>
    private string? Cleaned(string content)
    {
        int first = content.IndexOf('*'), second = content.IndexOf('*', first + 1);
        var value = content.AsSpan(first + 1, second - first - 1);
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) return null;
        string text = world.Texts.Line(content[(second + 1)..], ServerChat.LineWidth).Trim();
        return text.Length == 0 ? null : string.Concat(content.AsSpan(0, second + 1), text);
    }

    private void Chat(C2SChat request)
    {
        if (context.Player is not { } sender)
        {
            Fail(MessageID.S2CChat, ERROR.ClientParamError);
            return;
        }
        var content = request.Content ?? "";
        if (!Travels(content) || SharedTitle(content) is { } title && !world.OwnsTitle(sender, title) || Cleaned(content) is not { } cleaned)
        {
            Fail(MessageID.S2CChat, ERROR.ClientParamError);
            return;
        }
        content = cleaned;
        var line = new S2CChat
        {
            ChannelId = request.ChannelId,
            SendPlayerId = sender.PlayerId,
            SendPlayerName = sender.Name,
            HeadPhoto = sender.Profile.HeadPhoto,
            Sex = (int)sender.Sex,
            SkinId = world.Chat.SelectedSkin(sender),
            Content = content,
        };
        // Who hears it: every online player (both null), the clients of the sender's hall or room, or chosen players.
        IReadOnlyList<IHallClient>? clients = null;
        IEnumerable<long>? hearers = null;
        switch ((ChatChannel)request.ChannelId)
        {
            case ChatChannel.Home:
                break;
            case ChatChannel.Lobby:
                if (context.Hall.HallOf(context.Connection) is not { } lobby) { Fail(MessageID.S2CChat, ERROR.ChatNotInHall); return; }
                clients = lobby;
                break;
            case ChatChannel.Room:
                if (context.Hall.RoomMembersOf(context.Connection) is not { } room) { Fail(MessageID.S2CChat, ERROR.ChatNotInLeisureroom); return; }
                clients = room;
                break;
            case ChatChannel.Private:
                long to = request.PlayerId;
                if (to == sender.PlayerId || !online.IsOnline(to) || world.PlayerById(to) is not { } other) { Fail(MessageID.S2CChat, ERROR.ChatPlayerNotOnline); return; }
                if (Blacklisted(other.PlayerId, sender.PlayerId)) { Fail(MessageID.S2CChat, ERROR.ChatInAnotherFriendBlack); return; }
                if (Blacklisted(sender.PlayerId, other.PlayerId)) { Fail(MessageID.S2CChat, ERROR.ChatInFriendBlack); return; }
                line.ReceivePlayerId = other.PlayerId;
                line.ReceivePlayerName = other.Name;
                hearers = [other.PlayerId, sender.PlayerId];
                break;
            case ChatChannel.Trumpet:
                if (world.Spend(sender, LoudspeakerItem, 1) is not { } left) { Fail(MessageID.S2CChat, ERROR.ChatNotEnoughHorn); return; }
                world.LoudspeakerSaid(sender);
                context.Answer(MessageID.S2CRefreshItem, new S2CRefreshItem { Items = { left } });
                break;
            default:
                Fail(MessageID.S2CChat, ERROR.ClientParamError);
                return;
        }
        context.Log($"chat {sender.PlayerId} on {request.ChannelId}: {content}");
        if ((ChatChannel)request.ChannelId != ChatChannel.Private) world.Progress.Count(sender, ServerProgress.Kinds.Chat);
        // The line is encoded once and its bytes go to every hearer; who hears is read from the registry's and the
        // blacklists' snapshots, with no lock taken per hearer.
        var frame = OutFrame.Of(MessageID.S2CChat, line);
        long from = sender.PlayerId;
        var blacklisted = BlacklistRule();
        if (clients is not null)
        {
            IHallClient.SendEach(clients.Where(c => c.Player is { } p && !blacklisted(p.PlayerId, from)), frame);
        }
        else if (hearers is not null)
        {
            foreach (long hearer in hearers.Distinct())
                if (!blacklisted(hearer, from)) online.Push(hearer, frame);
        }
        else online.PushAll(frame, p => !blacklisted(p.PlayerId, from));
    }

    private void SelectSkin(C2SSelectChatSkin request)
    {
        if (context.Player is not { } player)
        {
            Fail(MessageID.S2CSelectChatSkin, ERROR.ClientParamError);
            return;
        }
        var error = world.Chat.Select(player, request.SkinId);
        if (error != ERROR.Scuess) Fail(MessageID.S2CSelectChatSkin, error);
        else context.Answer(MessageID.S2CSelectChatSkin, new S2CSelectChatSkin { SkinId = request.SkinId });
    }

    private void StrangerInfo(C2SGetStrangerInfo request)
    {
        if (context.Player is null)
        {
            Fail(MessageID.S2CGetStrangerInfo, ERROR.ClientParamError);
            return;
        }
        if (world.PlayerById(request.PlayerId) is not { } other)
        {
            Fail(MessageID.S2CGetStrangerInfo, ERROR.FriendNotExist);
            return;
        }
        bool isOnline = online.IsOnline(other.PlayerId);
        context.Answer(MessageID.S2CGetStrangerInfo, new S2CGetStrangerInfo
        {
            FriendBaseInfo = new FriendBase
            {
                PlayerId = other.PlayerId, Name = other.Name, Level = other.Attr.Level, Sex = other.Sex, HeadPhoto = other.Photo,
                LogOutTime = isOnline ? 0 : 1,
            },
        });
    }

    private enum ChatChannel { Home = 1, Lobby = 2, Room = 3, Private = 4, Trumpet = 5 }
}
