using System.Globalization;
using System.Text;
using Message;

namespace Encore.LocalServer.State;

/// <summary>An account and, once created, its one character.</summary>
public sealed class ServerAccount
{
    public required long AccountId { get; init; }
    public required string Name { get; init; }
    public ServerPlayer? Player { get; set; }
}

/// <summary>A character as the server keeps it.</summary>
public sealed class ServerPlayer
{
    public required long PlayerId { get; init; }
    public required string Name { get; set; }
    public PlayerSex Sex { get; init; }
    public long CreateTime { get; init; }
    public int ClothGroupId { get; init; }
    public PlayerAttr Attr { get; set; } = new() { Level = 1, Vit = ServerStory.Game.MaxVit };
    public PlayerCurrency Currency { get; set; } = new() { Coin = 1000, Diamond = 100, BindDiamond = 0 };
    public int Guide { get; set; }
    public int AdvertNotice { get; set; }
    public int IsAnti { get; set; }
    public int AntiState { get; set; }

    /// <summary>The worn title's row id, 0 for none; shown to the player and on its room plate.</summary>
    public int TitleId { get; set; }

    /// <summary>The UTC day <see cref="OnlineToday"/> counts, under the play-time regime.</summary>
    public DateOnly OnlineDay { get; set; }
    public TimeSpan OnlineToday { get; set; }
    public List<int> FunctionIds => Heavy.FunctionIds;

    /// <summary>Adverts watched and shares made.</summary>
    public ServerHomeState Home => Heavy.Home;

    /// <summary>Recharges: double rows used, the first-recharge amount and tiers given.</summary>
    public ServerRechargeState Recharge => Heavy.Recharge;

    /// <summary>The star bible's credits, level, track and states.</summary>
    public ServerBookState Book => Heavy.Book;

    /// <summary>The bag: every entry with its uuid; clothing and timed entries one a piece, the rest stacked by item id.</summary>
    public BagEntries Items => Heavy.Items;

    /// <summary>The titles owned, in the order gained: each with the Unix second it was gained and its new mark (0: not seen yet).</summary>
    public List<BaseTitle> Titles => Heavy.Titles;

    /// <summary>The saved outfits by id.</summary>
    public SortedDictionary<int, ClothGroup> Outfits => Heavy.Outfits;

    /// <summary>The update time of the last outfit stored, in milliseconds.</summary>
    public long LastOutfitTime { get; set; }

    /// <summary>The story's progress; the story road keeps it.</summary>
    public ServerStoryState Story => Heavy.Story;

    /// <summary>The best room-dance score per song and difficulty; the hall keeps it.</summary>
    public Dictionary<(int MusicId, int Difficulty), int> DanceRecords => Heavy.DanceRecords;

    /// <summary>The artists owned, the experience pool to level them with and the help artist (0: none).</summary>
    public List<ArtistBaseInfo> Artists => Heavy.Artists;
    public int ArtistPool { get; set; }
    public int HelpArtistId { get; set; }

    /// <summary>Tasks, training, achievements, sign-in and the activities' claims; the progress roads keep it.</summary>
    public ServerProgressState Progress => Heavy.Progress;

    /// <summary>The player card and what the rankings count.</summary>
    public ServerProfile Profile => Heavy.Profile;

    /// <summary>
    /// What a player has beyond its plain members: the large parts, which a world store reads from its file on first
    /// touch (<see cref="Wake"/>) and drops again a while after the player went offline with nothing of it unwritten.
    /// </summary>
    private sealed class HeavyParts
    {
        public readonly List<int> FunctionIds = new();
        public readonly ServerHomeState Home = new();
        public readonly ServerRechargeState Recharge = new();
        public readonly ServerBookState Book = new();
        public readonly BagEntries Items = new();
        public readonly List<BaseTitle> Titles = new();
        public readonly SortedDictionary<int, ClothGroup> Outfits = new();
        public readonly ServerStoryState Story = new();
        public readonly Dictionary<(int MusicId, int Difficulty), int> DanceRecords = new();
        public readonly List<ArtistBaseInfo> Artists = new();
        public readonly ServerProgressState Progress = new();
        public readonly ServerProfile Profile = new();
    }

    /// <summary>Made at the first touch: a world read from a store makes its players asleep, with none.</summary>
    private HeavyParts? _heavy;

    /// <summary>What reads the large parts from the store while they are not in memory; none while they are.</summary>
    private Action<ServerPlayer>? _reader;

    private HeavyParts Heavy
    {
        get
        {
            if (Volatile.Read(ref _reader) is { } read) read(this);
            return _heavy ?? Interlocked.CompareExchange(ref _heavy, new HeavyParts(), null) ?? _heavy;
        }
    }

    /// <summary>
    /// The head photo on the player's card, as other players' lists show it (friends, chat, rankings, histories):
    /// read from the card while awake, kept aside while asleep, so showing it wakes nobody.
    /// </summary>
    internal string Photo
    {
        get => _heavy is { } heavy && Awake ? heavy.Profile.HeadPhoto : _photo;
        set => _photo = value;
    }

    private string _photo = "";

    /// <summary>Whether the large parts are in memory (always, for a world with no store).</summary>
    internal bool Awake => Volatile.Read(ref _reader) is null;

    /// <summary>Reads the large parts in, if they are not in memory.</summary>
    internal void Wake()
    {
        if (Volatile.Read(ref _reader) is { } read) read(this);
    }

    /// <summary>
    /// Drops the large parts (the store holds them whole): <paramref name="reader"/> reads them in again at the next
    /// touch. Called under the world's lock.
    /// </summary>
    internal void Sleep(Action<ServerPlayer> reader)
    {
        if (_heavy is { } heavy) _photo = heavy.Profile.HeadPhoto;
        Volatile.Write(ref _reader, reader);
        _heavy = null;
    }

    /// <summary>The large parts as a new character has them, for the store to fill from its file; called under the world's lock.</summary>
    internal void Woken()
    {
        _heavy = new HeavyParts();
        Volatile.Write(ref _reader, null);
    }
}

/// <summary>Accounts and characters, in memory, shared by every connection of one server.</summary>
public sealed partial class ServerWorld
{
    private readonly object _gate = new();
    private readonly Dictionary<string, ServerAccount> _accountsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<long, ServerAccount> _accountsById = new();
    private readonly PlayerDirectory _directory = new();
    private long _nextAccountId = 10001;
    private long _nextPlayerId = 500001;
    private long _nextItemId = 9000001;

    public ServerWorld(ServerWardrobe? wardrobe = null, ServerBag? bag = null)
    {
        Wardrobe = wardrobe ?? ServerWardrobe.Game;
        Bag = bag ?? ServerBag.Game;
    }

    /// <summary>The key the channel seals its login tokens and payment notices with (a secret: never logged). Made
    /// when first asked for, so a server whose players come without a channel never loads the cryptography.</summary>
    public byte[] ChannelKey
    {
        get => LazyInitializer.EnsureInitialized(ref _channelKey, static () => System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        init => _channelKey = value;
    }

    private byte[]? _channelKey;

    /// <summary>The key head-photo upload grants are sealed with (<see cref="PhotoGrants"/>), shared with the resource
    /// server that checks them; a secret, never logged. Random unless given.</summary>
    public byte[] PhotoKey
    {
        get => LazyInitializer.EnsureInitialized(ref _photoKey, static () => System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        init => _photoKey = value;
    }

    private byte[]? _photoKey;

    /// <summary>When accounts under the play-time regime are told to stop.</summary>
    public PlayTimeRules PlayTime { get; init; } = new();

    /// <summary>The fashion rows outfits are checked against.</summary>
    public ServerWardrobe Wardrobe { get; }

    /// <summary>
    /// Runs <paramref name="work"/> under the world's lock. Player state (fields, bag, outfits, wallet) is shared by every
    /// connection and the payment notices, so a road reads or writes it only in here or through the world's own calls.
    /// </summary>
    public T Locked<T>(Func<T> work)
    {
        lock (_gate) return work();
    }

    /// <inheritdoc cref="Locked{T}(Func{T})"/>
    public void Locked(Action work)
    {
        lock (_gate) work();
    }

    /// <summary>The account of <paramref name="name"/>, created on first use; the same id every time.</summary>
    public ServerAccount AccountFor(string name)
    {
        lock (_gate)
        {
            if (_accountsByName.TryGetValue(name, out var account)) return account;
            account = new ServerAccount { AccountId = _nextAccountId++, Name = name };
            _accountsByName.Add(name, account);
            _accountsById.Add(account.AccountId, account);
            return account;
        }
    }

    public ServerAccount? Account(long accountId)
    {
        lock (_gate) return _accountsById.GetValueOrDefault(accountId);
    }

    /// <summary>The chat's skins and its view of the blacklists.</summary>
    public ServerChat Chat { get; } = new();

    /// <summary>Takes <paramref name="count"/> of an item from the bag; the entry as it now stands, or null (nothing taken) when too few are held.</summary>
    public Item? Spend(ServerPlayer player, int configId, int count)
    {
        lock (_gate)
        {
            if (count < 1 || player.Items.FirstOf(configId) is not { } held || held.ItemCount < count) return null;
            held.ItemCount -= count;
            WorldUnit.TouchItem(player.PlayerId, held);
            var left = held.Clone();
            if (held.ItemCount == 0) player.Items.Remove(held);
            return left;
        }
    }

    /// <summary>Creates the account's character, or gives the error of the first rule the name breaks.</summary>
    public ERROR TryCreatePlayer(ServerAccount account, string name, PlayerSex sex, int clothGroupId, out ServerPlayer? player)
    {
        player = null;
        lock (_gate)
        {
            if (account.Player is not null) return ERROR.PlayerExist;
            if (sex is not (PlayerSex.Boy or PlayerSex.Girl)) return ERROR.ClientParamError;
            // The rename's rule; a listed word is answered with creation's own error.
            var refused = ProfileRules.CheckName(name);
            if (refused != ERROR.Scuess) return refused == ERROR.BoardNameForbid ? ERROR.PlayerNameFormatError : refused;
            if (NameTakenLocked(name, null)) return ERROR.PlayerNameExist;
            player = new ServerPlayer
            {
                PlayerId = _nextPlayerId++,
                Name = name,
                Sex = sex,
                CreateTime = Clock().ToUnixTimeSeconds(),
                ClothGroupId = clothGroupId,
            };
            Dress(player, clothGroupId);
            GiveStartingArtists(player);
            player.Titles.Add(new BaseTitle { TitleId = StartingTitle, ValidTime = Now(), IsNewGet = 0 });
            account.Player = player;
            _directory.Put(player);
            return ERROR.Scuess;
        }
    }

    /// <summary>
    /// A new character's bag and first outfit: the starting set it chose and its sex's default pieces (what a slot
    /// falls back on when a piece comes off), the starting entries of "initialize", and outfit 1 made of the starting
    /// set. Everything else is bought in the shop.
    /// </summary>
    private void Dress(ServerPlayer player, int clothGroupId)
    {
        var set = Wardrobe.StartingSet(clothGroupId, player.Sex);
        var owned = set.Concat(Wardrobe.StartingSet(Content.Dolls.WardrobeTables.StartingGroup((int)player.Sex), player.Sex)).Distinct();
        foreach (int piece in owned)
        {
            var entry = new Item { ItemId = _nextItemId++, ItemConfigId = piece, ItemCount = 1, Duration = Permanent };
            player.Items.Add(entry);
            WorldUnit.TouchItem(player.PlayerId, entry);
        }
        foreach (var start in Bag.Starting)
            GrantLocked(player, start.ItemId, start.Count, start.Hours > 0 ? start.Hours * 3600 : Permanent, new BagChanges());
        var first = set.Select(id => player.Items.FirstOf(id)!.ItemId).ToList();
        StoreOutfitLocked(player, 1, first);
    }

    /// <summary>Stores an outfit with an update time later than every earlier one of the player; a copy comes back.</summary>
    public ClothGroup StoreOutfit(ServerPlayer player, int groupId, IEnumerable<long> uuids)
    {
        lock (_gate) return StoreOutfitLocked(player, groupId, uuids).Clone();
    }

    private static ClothGroup StoreOutfitLocked(ServerPlayer player, int groupId, IEnumerable<long> uuids)
    {
        long time = Math.Max(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), player.LastOutfitTime + 1);
        player.LastOutfitTime = time;
        var outfit = new ClothGroup { GroupId = groupId, UpdateTime = time };
        outfit.ClothIds.AddRange(uuids);
        player.Outfits[groupId] = outfit;
        return outfit;
    }

    /// <summary>The rewarded adverts watched, capped per slot and day.</summary>
    public ServerAdverts Adverts { get; } = new();

    /// <summary>The recharge orders and what each product credits.</summary>
    public ServerRecharges Recharges { get; } = new();

    /// <summary>
    /// Gives items: diamonds, bound diamonds and coins go to the wallet, titles to the titles, anything else to the bag
    /// (a stackable item grows its count, clothing and timed items come one a piece). The changed entries go out as
    /// <see cref="BagChanged"/>. True when the wallet changed.
    /// </summary>
    public bool Grant(ServerPlayer player, IEnumerable<SimpleItem> items)
    {
        bool wallet;
        var changed = new BagChanges();
        lock (_gate) wallet = GrantLocked(player, items, changed);
        Changed(player, changed);
        return wallet;
    }

    /// <summary>A copy of the player's wallet.</summary>
    public PlayerCurrency WalletOf(ServerPlayer player)
    {
        lock (_gate) return player.Currency.Clone();
    }

    /// <summary>The player's bag and outfits as copies, for the full player state.</summary>
    public (List<Item> Items, List<ClothGroup> Outfits) BagOf(ServerPlayer player)
    {
        lock (_gate) return (player.Items.Select(i => i.Clone()).ToList(), player.Outfits.Values.Select(o => o.Clone()).ToList());
    }

    /// <summary>Copies of the player's entries of these item ids, each item's first held first.</summary>
    public List<Item> EntriesOf(ServerPlayer player, IEnumerable<int> itemIds)
    {
        lock (_gate) return itemIds.Distinct().SelectMany(player.Items.OfItem).Select(i => i.Clone()).ToList();
    }

    /// <summary>The server's clock; tests move it. Days (gifts, expiries) are its days in UTC+8.</summary>
    public Func<DateTimeOffset> Clock { get; set; } = static () => DateTimeOffset.UtcNow;

    /// <summary>Today on <see cref="Clock"/>, in UTC+8.</summary>
    public DateOnly Today => DateOnly.FromDateTime(Clock().ToOffset(TimeSpan.FromHours(8)).DateTime);

    /// <summary>The character of a player id; none for an id no account has.</summary>
    public ServerPlayer? PlayerOf(long playerId)
    {
        lock (_gate) return _directory.Of(playerId);
    }

    /// <summary>Reads a sleeping player's large parts in from the store (its mailbox among them), if it has any.</summary>
    internal void Wake(long playerId)
    {
        ServerPlayer? p;
        lock (_gate) p = _directory.Of(playerId);
        p?.Wake();
    }

    /// <summary>Every character's id, oldest first.</summary>
    public IReadOnlyList<long> PlayerIds()
    {
        lock (_gate) return _directory.Ids.ToList();
    }

    /// <summary>The first <paramref name="most"/> character ids, oldest first, that <paramref name="pick"/> takes: no more are looked at.</summary>
    internal List<long> PlayerIds(Func<long, bool> pick, int most)
    {
        var picked = new List<long>();
        lock (_gate)
            foreach (long id in _directory.Ids)
            {
                if (picked.Count >= most) break;
                if (pick(id)) picked.Add(id);
            }
        return picked;
    }

    /// <summary>The characters whose name contains <paramref name="text"/>, oldest first, at most <paramref name="most"/> (through the name index).</summary>
    internal List<ServerPlayer> PlayersNamed(string text, int most)
    {
        lock (_gate) return _directory.Search(text, most);
    }

    /// <summary>Adds vitality to the player's attributes; a copy of them comes back.</summary>
    public PlayerAttr AddVitality(ServerPlayer player, int amount)
    {
        lock (_gate)
        {
            player.Attr.Vit += amount;
            return player.Attr.Clone();
        }
    }

    /// <summary>Takes diamonds from the wallet when it holds enough; false (and nothing taken) otherwise.</summary>
    public bool TrySpendDiamonds(ServerPlayer player, int amount)
    {
        lock (_gate)
        {
            if (amount < 0 || player.Currency.Diamond < amount) return false;
            player.Currency.Diamond -= amount;
            NoteSpentLocked(player, amount);
            return true;
        }
    }

    /// <summary>Diamonds just taken from the wallet, kept with their time for the spending ranking; the world's lock is held.</summary>
    internal void NoteSpentLocked(ServerPlayer player, long diamonds)
    {
        if (diamonds <= 0) return;
        MarkProfile(player);
        player.Profile.Spent.Add((Clock().ToUnixTimeSeconds(), (int)diamonds));
    }

    /// <summary>Friendships, blacklists, applications and vitality gifts.</summary>
    public ServerFriends Friends => LazyInitializer.EnsureInitialized(ref _friends, () => new ServerFriends(this));

    private ServerFriends? _friends;

    /// <summary>Every player's mailbox.</summary>
    public ServerMail Mail => LazyInitializer.EnsureInitialized(ref _mail, () => new ServerMail(this));

    private ServerMail? _mail;

    /// <summary>Whether a character other than <paramref name="except"/> bears a name that reads as this one (<see cref="ServerTexts.Fold"/>).</summary>
    private bool NameTakenLocked(string name, ServerPlayer? except)
    {
        return _directory.Named(name) is { } other && other != except;
    }
}
