using Encore.Client.assets;
using Encore.Engine.Hosting;
using System.Globalization;
using Encore.Client.Battle;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Message;

namespace Encore.UI;

/// <summary>The star sprites of the line-up, one per star colour; the pictures of the dialog's hidden "Sprites/Star*".</summary>
public sealed class PlotDialogSelectArtisColorStar
{
    public Sprite?[] m_SpriteStar = [];

    public Sprite?[] Sprite => m_SpriteStar;
}

/// <summary>Card pictures shared by the line-up's cards: the mask and the job backgrounds of the atlas "Plot-3".</summary>
public static class LineUpCardArt
{
    public const string Mask = "image/Mask_avatar_artist";
    public const string JobAtlas = "Plot-3";

    public static string JobBackground(int job) => job switch
    {
        1 => "bj-pickteammemberdance-plot",
        2 => "bj-pickteammembermusic-plot",
        3 => "bj-pickteammemberperform-plot",
        _ => "",
    };

    /// <summary>The artist's card material, a copy per card so that each carries its own mask.</summary>
    public static async Task<Material?> CardMaterial(string bigAtlasName)
    {
        if (AssetLoadManager.Instance is not { } loader || bigAtlasName.Length == 0) return null;
        var material = await loader.LoadAssetAsync<Material>("dollcard/" + bigAtlasName.ToLowerInvariant());
        return material is null ? null : new Material(material);
    }
}

/// <summary>One line-up slot: the card picture on its job background, name, level and the star row.</summary>
public sealed class PlotSelectArtistCard
{
    public static readonly Color[] NameColours =
    [
        new(0f, 1f, 0f, 1f), new(0f, 0f, 1f, 1f), new(177 / 255f, 157 / 255f, 1f, 1f), new(1f, 0f, 0f, 1f), new(1f, 235 / 255f, 4 / 255f, 1f),
    ];

    public readonly Node ArtistCard;
    public readonly Image? Image_ArtistBg, Image_ArtistCard;
    public readonly UIText? Text_ArtistName;
    public readonly Text? Text_ArtistLv;
    public readonly Node?[] Star = new Node?[3];
    public readonly Color[] textNameColor = (Color[])NameColours.Clone();

    public PlotSelectArtistCard(Node node)
    {
        ArtistCard = node;
        Image_ArtistBg = node.GetComponent<Image>();
        Image_ArtistCard = node.Find("_Image_ArtistCard")?.GetComponent<Image>();
        Text_ArtistName = node.Find("_Text_ArtistName")?.GetComponent<UIText>();
        Text_ArtistLv = node.Find("_Text_ArtistLv")?.GetComponent<Text>();
        for (int i = 0; i < 3; i++) Star[i] = node.Find("_Image_star" + (i + 1));
    }

    public int ArtistID { get; set; }
    public bool HasCard { get; set; }
    public int Job { get; set; }
    public int HelpExp { get; set; }
    public long PlayerID { get; set; }

    public Material? ArtistMat
    {
        get => Image_ArtistCard?.Material;
        set { if (Image_ArtistCard is { } i) i.Material = value; }
    }

    public string ArtistName
    {
        get => Text_ArtistName?.Content ?? "";
        set { if (Text_ArtistName is { } t) t.Content = value; }
    }

    public string Level => Text_ArtistLv?.Content ?? "";

    public void Show(bool show) => ArtistCard.SetActive(show);

    public void SetArtsitCardBg(Sprite? sprite)
    {
        if (Image_ArtistBg is { } bg) bg.Sprite = sprite;
    }

    public void SetCardMask(Texture2D? mask) => Image_ArtistCard?.Material?.SetTexture(PublicTools.CardMask, mask);

    /// <summary>The stars lit for the level, all in its colour's sprite, and the name in its colour; none outside 1 to 15.</summary>
    public void SetStarCount(int starLevel, PlotDialogSelectArtisColorStar stars)
    {
        StoryArtists.GetArtistStarType(starLevel, out int colour, out int count);
        if (starLevel < 1 || colour >= textNameColor.Length) count = 0;
        colour = Math.Clamp(colour, 0, textNameColor.Length - 1);
        var sprite = colour < stars.Sprite.Length ? stars.Sprite[colour] : null;
        for (int i = 0; i < Star.Length; i++)
        {
            if (Star[i] is not { } star) continue;
            star.SetActive(i < count);
            if (sprite is not null && star.GetComponent<Image>() is { } image) image.Sprite = sprite;
        }
        if (Text_ArtistName is { } name) name.Color = textNameColor[colour];
    }

    public int StarsShown => Star.Count(s => s?.ActiveSelf == true);

    public void SetArtistLv(string text)
    {
        if (Text_ArtistLv is { } t) t.Content = text;
    }

    public void Empty()
    {
        HasCard = false;
        ArtistID = 0;
        PlayerID = 0;
        HelpExp = 0;
        Show(false);
    }
}

/// <summary>One card of the own-artist list: picture, name, level, the in-use and lock marks, greyed when not owned.</summary>
public sealed class PlotSelectTeamAritsCardItem : UIDialog
{
    public static readonly Color NameColour = new(125 / 255f, 201 / 255f, 90 / 255f, 1f);

    public Image? _Image_DollCard, _Image_BatlleState, _Image_Lock, _Image_CardBG;
    public Text? _Text_ArtisDollName, _Text_ArtisDollLevel;
    public LineUpArtist? ArtistInfo;
    public readonly List<Graphic> grayList = new();

    protected override void InitUIComponent()
    {
        grayList.Clear();
        _Image_DollCard = Node.Find("_Image_DollCard")?.GetComponent<Image>();
        _Text_ArtisDollName = Node.Find("_Text_ArtisDollName")?.GetComponent<Text>();
        _Text_ArtisDollLevel = Node.Find("_Text_ArtisDollLevel")?.GetComponent<Text>();
        _Image_BatlleState = Node.Find("_Image_BatlleState")?.GetComponent<Image>();
        _Image_Lock = Node.Find("_Image_Lock")?.GetComponent<Image>();
        _Image_CardBG = Node.GetComponent<Image>();
        if (_Image_DollCard is { } card) grayList.Add(card);
        if (_Image_CardBG is { } own) grayList.Add(own);
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    /// <summary>Whether the "in battle" mark shows. The mark is a node with its label as a child: the node is switched,
    /// not only its picture, so the label goes with it.</summary>
    public bool IsUseArtist
    {
        get => _Image_BatlleState is { } i && i.Node.ActiveSelf;
        set => _Image_BatlleState?.Node.SetActive(value);
    }

    /// <summary>Reads whether the lock shows; writing takes "owned", so the lock shows exactly when false is written.
    /// As the mark, the lock's node is switched with its icon.</summary>
    public bool LockArtist
    {
        get => _Image_Lock is { } i && i.Node.ActiveSelf;
        set => _Image_Lock?.Node.SetActive(!value);
    }

    public Material? ArtistCardMat
    {
        get => _Image_DollCard?.Material;
        set { if (_Image_DollCard is { } i) i.Material = value; }
    }

    public string ArtisDolllName => _Text_ArtisDollName?.Content ?? "";

    public Image? ArtistDollBg => _Image_CardBG;

    public void SetActiveDollCard(bool owned)
    {
        foreach (var g in grayList) g.Color = owned ? Color.White : new Color(0.5f, 0.5f, 0.5f, 1f);
        if (_Text_ArtisDollName is { } name) name.Color = NameColour with { A = owned ? 1f : 80 / 255f };
        if (_Text_ArtisDollLevel is { } level) level.Color = Color.White with { A = owned ? 1f : 80 / 255f };
    }

    public Task SetCardBg(LineUpArtist info) =>
        _Image_CardBG is { } bg ? PublicTools.LoadSpriteByName(bg, LineUpCardArt.JobAtlas, LineUpCardArt.JobBackground(info.ArtistJob), false) : Task.CompletedTask;

    public async Task SetArtistCradMask()
    {
        var mask = AssetLoadManager.Instance is { } loader ? await loader.LoadAssetAsync<Texture2D>(LineUpCardArt.Mask) : null;
        _Image_DollCard?.Material?.SetTexture(PublicTools.CardMask, mask);
    }

    public void SetArtisDollLevel(string text)
    {
        if (_Text_ArtisDollLevel is { } t) t.Content = text;
    }

    /// <summary>Fills the card for an artist, in the order the list shows it: look, background, picture, texts, marks, mask.</summary>
    public async Task Fill(LineUpArtist info)
    {
        var material = await LineUpCardArt.CardMaterial(info.BigAtlasName);
        ArtistInfo = info;
        InitUIComponent();
        SetActiveDollCard(info.IsActivated);
        await SetCardBg(info);
        if (material is not null) ArtistCardMat = material;
        SetArtisDollLevel("lv." + info.ArtistLevel.ToString(CultureInfo.InvariantCulture));
        if (_Text_ArtisDollName is { } name) name.Content = info.ArtistName;
        IsUseArtist = false;
        LockArtist = info.IsActivated;
        await SetArtistCradMask();
    }
}

/// <summary>One offered help artist: the lending player's photo, name and level, the artist's icon, level and power, and the friend and selected marks.</summary>
public sealed class PlotSelectHelpAritsdItem : UIDialog
{
    public sealed record UI
    {
        public Image? Image_PlayerIcon { get; init; }
        public Image? Image_Friend_Tag { get; init; }
        public Image? Image_Select { get; init; }
        public UIText? Text_PlayerName { get; init; }
        public Text? Text_PlayerLevel { get; init; }
        public Text? Text_ArtisLevel { get; init; }
        public Text? Text_ArtisPower { get; init; }
    }

    public UI _UI = new();
    public StoryHelpArtist? HelpArtist;
    public PlotBattleArtistItem? ArtistItem;

    protected override void InitUIComponent()
    {
        T? C<T>(string path) where T : class => Node.Find(path)?.GetComponent<T>();
        _UI = new UI
        {
            Image_PlayerIcon = C<Image>("_Image_PlayerIconMask/_Image_PlayerIcon"),
            Image_Friend_Tag = C<Image>("_Image_Friend_Tag"),
            Image_Select = C<Image>("_Image_Select"),
            Text_PlayerName = C<UIText>("_Text_PlayerName"),
            Text_PlayerLevel = C<Text>("_Text_PlayerLevel"),
            Text_ArtisLevel = C<Text>("_Text_ArtisLevel"),
            Text_ArtisPower = C<Text>("_Text_ArtisPower"),
        };
        if (_UI.Text_PlayerName is { } n) n.IsLocalization = false;
        ArtistItem = C<PlotBattleArtistItem>("ArtistItem1");
        ArtistItem?.EnsureCreated();
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    public bool IsFriend
    {
        get => _UI.Image_Friend_Tag?.Enabled ?? false;
        set { if (_UI.Image_Friend_Tag is { } i) i.Enabled = value; }
    }

    public bool IsSelect
    {
        get => _UI.Image_Select?.Enabled ?? false;
        set { if (_UI.Image_Select is { } i) i.Enabled = value; }
    }

    public string ArtistName => _UI.Text_PlayerName?.Content ?? "";

    public static bool IsFriendOf(long playerId) => protocol.ProtoclFriend.SendCallback.m_FriendListDic?.ContainsKey(playerId) ?? false;

    public async Task SetHelpArtistData(StoryHelpArtist entry)
    {
        HelpArtist = entry;
        var artist = entry.Artist ?? new ArtistAvatar();
        if (_UI.Text_PlayerName is { } name) name.Content = entry.PlayerName;
        if (_UI.Text_PlayerLevel is { } level) level.Content = "LV " + entry.Level.ToString(CultureInfo.InvariantCulture);
        if (_UI.Text_ArtisLevel is { } artistLevel) artistLevel.Content = artist.Level.ToString(CultureInfo.InvariantCulture);
        if (_UI.Text_ArtisPower is { } power) power.Content = artist.Exp.ToString(CultureInfo.InvariantCulture);
        IsFriend = IsFriendOf(entry.PlayerId);
        var local = StoryArtists.GetArtistInfo(artist.ArtistId);
        if (ArtistItem is { } icon)
        {
            icon.SetIconBG(local?.ArtistJob ?? 0);
            await icon.SetItemArtistIcon(new UIArtistInfo { BaseInfo = new ArtistBaseInfo { ArtistId = artist.ArtistId }, ArtistJob = local?.ArtistJob ?? 0 });
            // The lender's star level, as the help slot shows it; none for a level of 0 or less.
            icon.SetStarLevel(Math.Max(0, artist.Star));
        }
        _ = SetPlayerHeadIcon(entry);
    }

    public async Task SetPlayerHeadIcon(StoryHelpArtist entry)
    {
        if (_UI.Image_PlayerIcon is { } photo) await PublicTools.GetHeadPhoto(entry.HeadPhoto, entry.PlayerId, photo, (PlayerSex)entry.Sex);
    }
}
