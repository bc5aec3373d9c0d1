/*
 * Keeps the private conversations, in memory by partner id and on disk as one JSON file per
 * partner. LoadPrivateChatRecord fills PrivateChatRecord at login, and GetPrivateList picks and
 * sorts the chats to show from it. A private line arrives through HandlePrivateChat, which updates
 * the record, rewrites its file and then raises the red dot and new message events.
 * ChangeToPrivate opens a conversation, and GetPrivateRecord turns its stored messages back into
 * chat lines. PrivateList and PrivateChatRecord share the same Chat objects, so a removal has to
 * go through DelectPrivatefriend to reach both, the file and the unread mark.
 */
using Encore;
using Encore.Engine;
using System.Globalization;
using System.Text.Json;
using Message;

namespace protocol;

public static partial class ProtocolChat
{
    // Chinese names and words are written as they are (valid JSON either way, and readable in the file).
    private static readonly JsonSerializerOptions RecordJson = new()
    {
        IncludeFields = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Create(System.Text.Unicode.UnicodeRanges.All),
    };

    public static partial class SendCallback
    {
        public static Dictionary<long, Chat> PrivateChatRecord => S.PrivateChatRecord;
        public static List<Chat> PrivateList => S.PrivateList;
        public static long currentPrivateChat { get => S.currentPrivateChat; set => S.currentPrivateChat = value; }
        public static long ChangePrivateChatByClickFriend => S.ChangePrivateChatByClickFriend;
        public static bool isShowFrist => S.isShowFrist;
        public static IReadOnlyList<long> tempBanList => S.tempBanList;

        /// <summary>Reads this player's record files; a file whose name is not an id or whose text is not a record is skipped.</summary>
        public static void LoadPrivateChatRecord()
        {
            // Emptied first, so conversations of a player logged in earlier do not mix with those
            // of the current selfId.
            S.PrivateChatRecord.Clear();
            Log.Info($"Load Player:{S.selfId} private chat record");
            var files = ChatSaveRecord.LoadPrivateChat(S.selfId);
            if (files is null || files.Length == 0) return;
            foreach (var file in files)
            {
                var name = Path.GetFileName(file);
                Log.Info("File name: " + name);
                // NumberStyles.None takes digits only: "10023.txt" gives 10023, while "-5.txt",
                // "notes.txt" or a number too large for a long is skipped.
                if (!long.TryParse(name.Replace(".txt", ""), NumberStyles.None, CultureInfo.InvariantCulture, out long key))
                {
                    Log.Warning($"私聊记录文件名不是玩家id，已跳过: {name}");
                    continue;
                }
                Log.Info($"Private Id: {key}");
                try
                {
                    // A file that holds just the JSON word null deserialises to null and adds no
                    // record.
                    if (JsonSerializer.Deserialize<Chat>(File.ReadAllText(file), RecordJson) is { } record)
                    {
                        /// <summary>
                        /// A file can set chatList to null explicitly, which overrides the field's
                        /// initial list; later code adds to the list without checking.
                        /// </summary>
                        record.chatList ??= new List<PrivateChat>();
                        /// <summary>
                        /// The key comes from the file name, not from the playerId inside the
                        /// record.
                        /// </summary>
                        S.PrivateChatRecord[key] = record;
                    }
                }
                catch (Exception e) when (e is JsonException or IOException)
                {
                    Log.Warning($"私聊记录文件无法读取，已跳过: {name}: {e.Message}");
                }
            }
        }

        public static string ToJson(Chat chat) => JsonSerializer.Serialize(chat, RecordJson);

        /// <summary>
        /// The private list: from the first 20 records loaded, leaving out blacklisted partners and the player, newest
        /// first. Conversations with players who are no longer friends are dropped once per run, when the friend list
        /// is known (before it arrives every partner would look like a stranger).
        /// </summary>
        public static List<Chat> GetPrivateList()
        {
            // Ex-friends go before the list is built, so they do not use up places among the 20.
            if (S.isShowFrist && ChatFriends.Current.FriendListKnown()) DropExFriends();
            var taken = new List<Chat>();
            foreach (var (id, chat) in S.PrivateChatRecord)
            {
                // The cap counts chats taken, not records looked at: with 25 records and 3 left
                // out among the first 23, the list still gets 20.
                if (taken.Count >= 20) break;
                // A ban known to the friend data is copied into tempBanList, so the one test below
                // covers both sources.
                if (ChatFriends.IsContainBanFriend(id) && !S.tempBanList.Contains(id)) S.tempBanList.Add(id);
                if (S.tempBanList.Contains(id) || id == S.selfId) continue;
                taken.Add(chat);
            }
            // Comparing b with a puts the later time first, so 300 comes before 100. List.Sort is
            // not stable, so the player id settles equal times and keeps the order the same
            // between calls.
            taken.Sort(static (a, b) =>
            {
                if (ReferenceEquals(a, b)) return 0;
                int byTime = b.dateTime.CompareTo(a.dateTime);
                return byTime != 0 ? byTime : a.playerId.CompareTo(b.playerId);
            });
            return taken;
        }

        /// <summary>The friend list has arrived: drop ex-friends' conversations if this run has not yet, and rebuild the list.</summary>
        public static void OnFriendListKnown()
        {
            // isShowFrist is still true only while the ex-friends have not been dropped, so later
            // arrivals of the friend list leave PrivateList alone.
            if (!S.isShowFrist || !ChatFriends.Current.FriendListKnown()) return;
            S.PrivateList = GetPrivateList();
        }

        private static void DropExFriends()
        {
            // ToList finishes reading the keys before DelectPrivatefriend removes entries from the
            // same dictionary. The record files are deleted too, so these conversations do not
            // return at the next login.
            foreach (var id in S.PrivateChatRecord.Keys.Where(id => !ChatFriends.IsContainFriend(id)).ToList())
                DelectPrivatefriend(id);
            S.isShowFrist = false;
        }

        /// <summary>
        /// Files a private line. The player's own echo is filed under the partner it was sent to, whatever conversation
        /// is open when it arrives; a partner's line under that partner, who becomes unread unless the conversation is open.
        /// </summary>
        public static void HandlePrivateChat(long chatObject, S2CChat msg)
        {
            long sender = msg.SendPlayerId;
            if (sender == S.selfId)
            {
                long partner = msg.ReceivePlayerId;
                // An echo that names no partner, the player or a blacklisted partner has no
                // conversation to go to, so it is neither stored nor announced.
                if (partner <= 0 || partner == S.selfId || ChatFriends.IsContainBanFriend(partner)) return;
                // The argument is evaluated first: it adds the message to the record in memory and
                // returns the whole conversation as JSON, which then replaces the file's text.
                ChatSaveRecord.SavePrivateChat(S.selfId, partner, GenAPrivateMsgBySelf(partner, msg));
                S.RefreshPrivateRedDotE?.Invoke();
                // The player's own id as argument tells listeners that this is an echo and not a
                // partner's line.
                S.ChatGetANewPrivateMsgE?.Invoke(S.selfId);
                return;
            }
            if (ChatFriends.IsContainBanFriend(sender)) return;
            ChatSaveRecord.SavePrivateChat(S.selfId, sender, GenAPrivateMsgByOthers(msg));
            // A partner is listed once however many lines are waiting, so the single Remove in
            // ReadPrivate clears the mark.
            if (!S.PrivateChatReadMsg.Contains(sender)) S.PrivateChatReadMsg.Add(sender);
            S.RefreshPrivateRedDotE?.Invoke();
            // Listeners get -1 when no conversation is open, otherwise the sender's id, which they
            // can compare with the open one.
            S.ChatGetANewPrivateMsgE?.Invoke(chatObject == -1 ? -1 : sender);
        }

        /// <summary>
        /// Returns the updated conversation as JSON for the caller to save; it writes no file
        /// itself.
        /// </summary>
        public static string GenAPrivateMsgByOthers(S2CChat msg)
        {
            long now = Now, sender = msg.SendPlayerId;
            if (S.PrivateChatRecord.TryGetValue(sender, out var chat))
            {
                chat.dateTime = now;
                if (chat.playerName != msg.SendPlayerName) chat.playerName = msg.SendPlayerName;
                // Name and photo on the record follow the latest line, and GetPrivateRecord shows
                // older lines with them too.
                chat.headPhoto = msg.HeadPhoto;
                chat.chatList.Add(new PrivateChat { id = sender, name = msg.SendPlayerName, content = msg.Content, dateTime = now, headPhoto = msg.HeadPhoto });
            }
            else
            {
                chat = new Chat
                {
                    playerId = sender, playerName = msg.SendPlayerName, sex = msg.Sex, skinId = msg.SkinId, dateTime = now, headPhoto = msg.HeadPhoto,
                    chatList = { new PrivateChat { id = sender, content = msg.Content, dateTime = now } },
                };
                S.PrivateChatRecord[sender] = chat;
                // The list gets the same object as the dictionary, so later messages show in both.
                // It goes to the end; sorting waits for the next GetPrivateList.
                S.PrivateList.Add(chat);
            }
            return ToJson(chat);
        }

        /// <summary>Appends the player's own message to the conversation with <paramref name="oppositeId"/>; a new record takes the partner's name from the echo.</summary>
        public static string GenAPrivateMsgBySelf(long oppositeId, S2CChat msg)
        {
            long now = Now;
            if (S.PrivateChatRecord.TryGetValue(oppositeId, out var chat))
            {
                chat.dateTime = now;
                chat.chatList.Add(new PrivateChat { id = msg.SendPlayerId, content = msg.Content, dateTime = now, headPhoto = msg.HeadPhoto });
            }
            else
            {
                chat = new Chat
                {
                    playerId = oppositeId, playerName = msg.ReceivePlayerName, skinId = CurrentSkinId, dateTime = now,
                    chatList = { new PrivateChat { id = msg.SendPlayerId, content = msg.Content, dateTime = now, headPhoto = msg.HeadPhoto } },
                };
                S.PrivateChatRecord[oppositeId] = chat;
            }
            return ToJson(chat);
        }

        /// <summary>
        /// 0 stands in until InitSkins or a server answer has set a current skin.
        /// </summary>
        private static int CurrentSkinId => S.currentSkin?.SkinId ?? 0;

        /// <summary>Opens a conversation; a non-friend's name and sex come from their last line in the current channel.</summary>
        public static void GenAPrivateMsgByEmpty(long id, bool isFriend)
        {
            long now = Now;
            if (S.PrivateChatRecord.TryGetValue(id, out var existing))
            {
                // The newer time moves the conversation to the front at the next GetPrivateList.
                // It reaches the file only when a message is saved.
                existing.dateTime = now;
                // A record can be missing from the list, for instance when it fell beyond the 20
                // that GetPrivateList takes, so opening it puts it back.
                if (!S.PrivateList.Contains(existing)) S.PrivateList.Add(existing);
                return;
            }
            Chat? chat = null;
            if (!isFriend)
            {
                // Lines are stored oldest first and the loop runs on after a match, so the newest
                // line decides the name and sex. A channel without history counts as empty.
                foreach (var line in S.ChatRecord.GetValueOrDefault(S.currentChannel) ?? [])
                    if (line.SendPlayerId == id)
                        chat = new Chat { playerId = id, playerName = line.SendPlayerName, sex = (int)line.Sex, skinId = CurrentSkinId, dateTime = now };
                if (chat is null)
                {
                    Log.Error($"聊天记录找不到玩家 id:{id}");
                    return;
                }
            }
            else
            {
                // Uses the friend stored by FriendToPrivateChat, which must have run for this same
                // player before; without one the name stays null and the sex 0.
                chat = new Chat { playerId = id, playerName = S.friendBase?.Name, sex = (int)(S.friendBase?.Sex ?? 0), headPhoto = S.friendBase?.HeadPhoto, skinId = CurrentSkinId, dateTime = now };
            }
            S.PrivateChatRecord[id] = chat;
            S.PrivateList.Add(chat);
        }

        /// <summary>
        /// Opens a conversation from a Chat the caller has already filled in. An existing record
        /// wins: only its time is renewed and the passed chat is ignored.
        /// </summary>
        public static void GenAPrivateMsgByEmpty(long id, Chat chat)
        {
            long now = Now;
            if (S.PrivateChatRecord.TryGetValue(id, out var existing))
            {
                existing.dateTime = now;
                if (!S.PrivateList.Contains(existing)) S.PrivateList.Add(existing);
                return;
            }
            chat.dateTime = now;
            S.PrivateChatRecord[id] = chat;
            S.PrivateList.Add(chat);
        }

        /// <summary>The lines of the open conversation; the player's own are named "你".</summary>
        private static List<ChatMessageInfo>? GetPrivateRecord()
        {
            // With no conversation open the id is -1, which has no record, so the caller gets null
            // rather than an empty list.
            if (!S.PrivateChatRecord.TryGetValue(S.currentPrivateChat, out var chat))
            {
                Log.Info($"获取私聊记录 Channel: {ChatMainChannel.Private} 数量：0");
                return null;
            }
            var lines = new List<ChatMessageInfo>(chat.chatList.Count);
            foreach (var m in chat.chatList)
            {
                var msg = new S2CChat { ChannelId = (int)ChatMainChannel.Private, Content = m.content ?? "" };
                if (m.id != S.selfId)
                {
                    msg.SendPlayerId = m.id;
                    // Name, photo, sex and skin come from the conversation, not from the single
                    // message, so a partner who renames shows the new name on old lines as well.
                    msg.SendPlayerName = chat.playerName ?? "";
                    msg.HeadPhoto = chat.headPhoto ?? "";
                    msg.Sex = chat.sex;
                    msg.SkinId = chat.skinId;
                }
                else
                {
                    msg.SendPlayerId = S.selfId;
                    msg.SendPlayerName = LocalizationString.GetLocalizationString("你");
                    // Own lines keep the photo saved with the message, while sex and skin are the
                    // player's present ones.
                    msg.HeadPhoto = m.headPhoto ?? "";
                    msg.Sex = (int)Player.Instance.Gender;
                    msg.SkinId = CurrentSkinId;
                }
                lines.Add(new ChatMessageInfo(msg));
            }
            return lines;
        }

        public static void ChangeToPrivate(long playerId, bool isFriend)
        {
            if (playerId == -1 || playerId == S.selfId) return;
            // The record and both state fields are set before the event, because listeners that
            // ask for the private lines read them through currentPrivateChat.
            GenAPrivateMsgByEmpty(playerId, isFriend);
            S.currentPrivateChat = playerId;
            S.currentChannel = ChatMainChannel.Private;
            S.SwitchToPrivateChatE?.Invoke();
            // Clears the request left by FriendToPrivateChat, so the same click does not switch
            // the chat again.
            if (isFriend) S.ChangePrivateChatByClickFriend = -1;
        }

        public static void FriendToPrivateChat(FriendBase friendInfo)
        {
            Log.Info($"好友选中玩家私聊 id:{friendInfo.PlayerId}");
            // Only notes the request and the friend's data. The conversation opens when
            // ChangeToPrivate is called with isFriend true, which uses both.
            S.ChangePrivateChatByClickFriend = friendInfo.PlayerId;
            S.friendBase = friendInfo;
        }

        /// <summary>
        /// Returns the id of the friend waiting to be opened, or -1 when there is none.
        /// </summary>
        public static long CheckNeedChangeToPrivate() => S.ChangePrivateChatByClickFriend;

        /// <summary>Forgets a conversation, its record file and its unread mark.</summary>
        public static void DelectPrivatefriend(long id)
        {
            S.PrivateList.RemoveAll(c => c.playerId == id);
            S.PrivateChatRecord.Remove(id);
            ChatSaveRecord.DeletePrivateChat(S.selfId, id);
            // Remove returns true only if the partner was unread, so the red dot is refreshed only
            // when the unread list really changed.
            if (S.PrivateChatReadMsg.Remove(id)) S.RefreshPrivateRedDotE?.Invoke();
        }
    }
}
