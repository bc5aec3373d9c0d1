using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Encore.Content.Tables;
using Message;

namespace Encore.LocalServer.State;

/// <summary>A player's card as the server keeps it, and what it has been given and has done that the rankings count.</summary>
public sealed class ServerProfile
{
    public string Signature { get; set; } = "";
    public string Place { get; set; } = "";
    public string BirthDay { get; set; } = "";
    public string Star { get; set; } = "";
    public string HeadPhoto { get; set; } = "";

    /// <summary>Likes received: from whom and when (Unix seconds).</summary>
    public List<(long From, long Time)> Likes { get; } = new();

    /// <summary>Flowers received: from whom, which, how many and when.</summary>
    public List<(long From, int FlowerId, int Count, long Time)> Flowers { get; } = new();

    // The flowers counted so far: the record only grows at its end, so each card shown adds the gifts since the last.
    private int _flowersCounted;
    private long _flowerTotal;

    /// <summary>How many gifts the last <see cref="FlowerTotal"/> read, for tests.</summary>
    internal int FlowersLastRead { get; private set; }

    /// <summary>
    /// Every flower received, the card's count: the gifts received since the last count are added to it (a record read
    /// back shorter, after an undone write, is counted again whole).
    /// </summary>
    internal long FlowerTotal()
    {
        if (Flowers.Count < _flowersCounted) (_flowersCounted, _flowerTotal) = (0, 0);
        FlowersLastRead = Flowers.Count - _flowersCounted;
        for (; _flowersCounted < Flowers.Count; _flowersCounted++) _flowerTotal += Flowers[_flowersCounted].Count;
        return _flowerTotal;
    }

    /// <summary>
    /// Today's likes given, by receiver and UTC+8 day: one a day each. Only today's count, so the first like of a day
    /// drops the days before; the world store keeps the list one row an entry.
    /// </summary>
    public List<(long To, DateOnly Day)> LikesGiven { get; } = new();

    /// <summary>Diamonds spent and loudspeaker lines said, each with its time.</summary>
    public List<(long Time, int Diamonds)> Spent { get; } = new();
    public List<long> LoudspeakerLines { get; } = new();
}

/// <summary>The card rules the profile road checks, read once from the game's tables: the place list, the tag words and the banned words.</summary>
public sealed partial class ServerProfileRules
{
    public IReadOnlyList<string> Places { get; private init; } = [];
    public IReadOnlyDictionary<int, int> TagCounts { get; private init; } = new Dictionary<int, int>();
    public IReadOnlyList<string> Banned { get; private init; } = [];

    /// <summary>The banned words as the server matches them, on a text as people read it (<see cref="ServerTexts.Fold"/>).</summary>
    public ServerTexts Words { get; private init; } = new([]);

    public static ServerProfileRules Game { get; } = FromTables(GameTables.Assets().ToDictionary(a => a.Key, a => a.Value));

    public static ServerProfileRules FromTables(IReadOnlyDictionary<string, string> tables)
    {
        var places = new List<string>();
        var tags = new Dictionary<int, int>();
        using (var doc = JsonDocument.Parse(tables["tags"]))
        {
            var rows = doc.RootElement.EnumerateObject().First().Value.EnumerateArray().ToList();
            var header = rows[0].EnumerateArray().Select(c => c.GetString()).ToList();
            int id = header.IndexOf("id"), type = header.IndexOf("type"), words = header.IndexOf("tagsId");
            foreach (var row in rows.Skip(1))
            {
                var list = row[words].EnumerateArray().Select(e => e.GetString() ?? "").ToList();
                if (row[id].GetInt32() == 1) places = list;
                else if (row[type].GetInt32() is >= 2 and <= 6 and var t) tags[t] = list.Count;
            }
        }
        var banned = new List<string>();
        using (var doc = JsonDocument.Parse(tables["keywords"]))
            banned.AddRange(doc.RootElement.EnumerateObject().First().Value.EnumerateArray().Skip(1)
                .Select(r => r[0].GetString() ?? "").Where(w => w.Length > 0 && w.Trim('*').Length > 0));
        return new ServerProfileRules { Places = places, TagCounts = tags, Banned = banned, Words = new ServerTexts(banned) };
    }

    public const int MaxNameWeight = 16, MaxTags = 5;

    /// <summary>
    /// A name's refusal, or success, the same at creation and at a rename: the common CJK ideographs (U+4E00 to
    /// U+9FA5), Latin letters and digits only, as both of the client's name inputs keep; weight 16 (an ideograph two);
    /// no listed word as people read it. The length comes first, so a long name is refused before it is read.
    /// </summary>
    public ERROR CheckName(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return ERROR.PlayerNameEmpty;
        if (name.Length > MaxNameWeight) return ERROR.PlayerNameTooLong;
        int weight = 0;
        foreach (char c in name)
        {
            if (c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9') weight += 1;
            else if (c is >= '\u4e00' and <= '\u9fa5') weight += 2;
            else return ERROR.PlayerNameFormatError;
        }
        if (weight > MaxNameWeight) return ERROR.PlayerNameTooLong;
        // A listed word in any letter case ("Admin", "gm" for "GM") is refused as the word itself is.
        if (Words.HasWord(name)) return ERROR.BoardNameForbid;
        return ERROR.Scuess;
    }

    public const int MaxSignature = 200;

    /// <summary>
    /// A signature as the card keeps and shows it, or none when refused: at most 200 UTF-16 units, one line, a text
    /// without a listed word, at most one "|", then up to five known tag codes each followed by ",". Format characters
    /// (zero-width, direction overrides) are taken out of what is kept.
    /// </summary>
    public string? Signature(string sent)
    {
        if (sent.Length > MaxSignature) return null;
        // The client masks the words and sends one line: a signature that still holds either came from elsewhere.
        if (ServerTexts.HasControl(sent)) return null;
        string signature = ServerTexts.Strip(sent);
        int bar = signature.IndexOf('|');
        if (bar >= 0 && signature.IndexOf('|', bar + 1) >= 0) return null;
        if (Words.HasWord(bar < 0 ? signature : signature[..bar])) return null;
        if (bar < 0) return signature;
        var codes = signature[(bar + 1)..];
        if (codes.Length == 0) return signature;
        if (!codes.EndsWith(',')) return null;
        var list = codes[..^1].Split(',');
        if (list.Length > MaxTags || list.Distinct().Count() != list.Length) return null;
        foreach (var code in list)
        {
            if (TagCode().Match(code) is not { Success: true } m) return null;
            int type = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), index = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            if (!TagCounts.TryGetValue(type, out int count) || index >= count) return null;
        }
        return signature;
    }

    [GeneratedRegex("^([2-6])_([0-9]{1,3})\\z")]
    private static partial Regex TagCode();

    [GeneratedRegex("^([0-9]{1,2})-([0-9]{1,2})\\|(.+)\\z")]
    private static partial Regex BirthdayText();

    [GeneratedRegex("^[0-9a-f]{32}/([0-9]+)_Head\\z")]
    private static partial Regex PhotoText();

    private static readonly (string Sign, int Month, int Day)[] Signs =
    [
        ("水瓶座", 1, 20), ("双鱼座", 2, 19), ("白羊座", 3, 21), ("金牛座", 4, 20), ("双子座", 5, 21), ("巨蟹座", 6, 22),
        ("狮子座", 7, 23), ("处女座", 8, 23), ("天秤座", 9, 23), ("天蝎座", 10, 24), ("射手座", 11, 23), ("摩羯座", 12, 22),
    ];

    /// <summary>The sign of a day of the year (29 February counts).</summary>
    public static string SignOf(int month, int day)
    {
        var d = new DateOnly(2000, month, day);
        for (int i = 0; i < 11; i++)
            if (d >= new DateOnly(2000, Signs[i].Month, Signs[i].Day) && d < new DateOnly(2000, Signs[i + 1].Month, Signs[i + 1].Day)) return Signs[i].Sign;
        return Signs[11].Sign;
    }

    /// <summary>A birthday "M-D|sign": a real day (29 February counts) and the sign of that day.</summary>
    public ERROR CheckBirthday(string text, out string sign)
    {
        sign = "";
        if (BirthdayText().Match(text) is not { Success: true } m) return ERROR.BoardBirthdayError;
        int month = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), day = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        if (month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(2000, month) || m.Groups[1].Value.StartsWith('0') || m.Groups[2].Value.StartsWith('0'))
            return ERROR.BoardBirthdayError;
        sign = m.Groups[3].Value;
        return sign == SignOf(month, day) ? ERROR.Scuess : ERROR.BoardStarError;
    }

    /// <summary>Whether a photo name is "&lt;32 lower-case hex&gt;/&lt;own id&gt;_Head".</summary>
    public static bool IsOwnPhoto(string text, long playerId) =>
        PhotoText().Match(text) is { Success: true } m && m.Groups[1].Value == playerId.ToString(CultureInfo.InvariantCulture);
}

public sealed partial class ServerWorld
{
    public ServerProfileRules ProfileRules { get; init; } = ServerProfileRules.Game;

    /// <summary>The width, control-character and sensitive-word rules of what players write for others.</summary>
    public ServerTexts Texts { get; init; } = ServerTexts.Game;

    /// <summary>The rankings, counted from the players' records.</summary>
    public ServerRankings Rankings => LazyInitializer.EnsureInitialized(ref _rankings, () => new ServerRankings(this));

    private ServerRankings? _rankings;

    /// <summary>Now on the world's clock, in Unix seconds.</summary>
    public long NowSeconds => Clock().ToUnixTimeSeconds();

    /// <summary>The card of a player as another sees it (the asker's like today marked).</summary>
    public CardInfoAvatar CardOf(ServerPlayer player, ServerPlayer asker)
    {
        lock (_gate)
        {
            var p = player.Profile;
            return new CardInfoAvatar
            {
                Level = player.Attr.Level, PlayerName = player.Name, Signatures = p.Signature, Place = p.Place, BirthDay = p.BirthDay,
                StarInfo = p.Star, Sex = player.Sex, HeadPhoto = p.HeadPhoto, GoodCnt = p.Likes.Count, GiftCnt = (int)Math.Min(int.MaxValue, p.FlowerTotal()),
                TitleID = player.TitleId, IsGood = asker.Profile.LikesGiven.Contains((player.PlayerId, Today)) ? 1 : 0,
            };
        }
    }

    /// <summary>Renames a player after the name rules and that no other character bears a name that reads the same.</summary>
    public ERROR Rename(ServerPlayer player, string name)
    {
        var error = ProfileRules.CheckName(name);
        if (error != ERROR.Scuess) return error;
        lock (_gate)
        {
            if (NameTakenLocked(name, player)) return ERROR.BoardNameUsed;
            player.Name = name;
            _directory.Put(player);
        }
        return ERROR.Scuess;
    }

    /// <summary>Changes one field of the player's own card under the lock.</summary>
    public void EditProfile(ServerPlayer player, Action<ServerProfile> edit)
    {
        MarkProfile(player);
        lock (_gate) edit(player.Profile);
    }

    /// <summary>A like from <paramref name="giver"/> to another player, once per giver, receiver and day.</summary>
    public ERROR Like(ServerPlayer giver, long receiverId, out ServerPlayer? receiver)
    {
        lock (_gate)
        {
            receiver = PlayerByIdLocked(receiverId);
            if (receiver is null || receiver == giver) return ERROR.BoardNotPlayerExist;
            var today = Today;
            var given = giver.Profile.LikesGiven;
            if (given.Contains((receiverId, today))) return ERROR.BoardHasGoodError;
            MarkProfile(giver);
            given.RemoveAll(l => l.Day != today);
            given.Add((receiverId, today));
            MarkProfile(receiver);
            receiver.Profile.Likes.Add((giver.PlayerId, NowSeconds));
            return ERROR.Scuess;
        }
    }

    /// <summary>Keeps a flower gift in the receiver's record.</summary>
    public void FlowersReceived(ServerPlayer receiver, long giverId, int flowerId, int count)
    {
        MarkProfile(receiver);
        lock (_gate) receiver.Profile.Flowers.Add((giverId, flowerId, count, NowSeconds));
    }

    /// <summary>The most entries a history answer lists, the newest: the records themselves are all kept for the counts.</summary>
    public const int HistoryShown = 200;

    /// <summary>The likes a player received (the newest <see cref="HistoryShown"/>), each giver with whether the player liked that giver back today.</summary>
    public List<BaseGoodHistory> LikeHistory(ServerPlayer player)
    {
        lock (_gate)
        {
            // Today's likes given are read once: a player may have liked thousands today, each shown giver looked up.
            var today = Today;
            var likedBack = player.Profile.LikesGiven.Where(g => g.Day == today).Select(g => g.To).ToHashSet();
            return player.Profile.Likes.TakeLast(HistoryShown).Select(l => new BaseGoodHistory
            {
                AvatarInfo = PlayerByIdLocked(l.From) is { } giver ? Brief(giver) : new PlayerAvatar { PlayerId = l.From },
                OptTime = l.Time, GoodStatus = likedBack.Contains(l.From) ? 1 : 0,
            }).ToList();
        }
    }

    /// <summary>The flowers a player received, the newest <see cref="HistoryShown"/> gifts.</summary>
    public List<BaseGiftHistory> FlowerHistory(ServerPlayer player)
    {
        lock (_gate)
            return player.Profile.Flowers.TakeLast(HistoryShown).Select(f => new BaseGiftHistory
            {
                AvatarInfo = PlayerByIdLocked(f.From) is { } giver ? Brief(giver) : new PlayerAvatar { PlayerId = f.From },
                OptTime = f.Time, FlowerId = f.FlowerId, FlowerCnt = f.Count,
            }).ToList();
    }

    private static PlayerAvatar Brief(ServerPlayer p) => new() { PlayerId = p.PlayerId, PlayerName = p.Name, Sex = (int)p.Sex, HeadPhoto = p.Photo, TitleId = p.TitleId };

    /// <summary>A loudspeaker line said: the speakers' ranking counts it.</summary>
    public void LoudspeakerSaid(ServerPlayer player)
    {
        MarkProfile(player);
        lock (_gate) player.Profile.LoudspeakerLines.Add(NowSeconds);
    }

    /// <summary>
    /// Marks the player's card and records as changed: the store writes them by their marks (the records grow with
    /// play), so every change to them is marked where it is made (a Debug build finds one that is not).
    /// </summary>
    private static void MarkProfile(ServerPlayer player) => WorldUnit.TouchPart(player.PlayerId, nameof(ServerPlayer.Profile));

    /// <summary>Every character, under the lock (the rankings read them all).</summary>
    internal List<ServerPlayer> Characters()
    {
        lock (_gate) return _directory.All.ToList();
    }
}
