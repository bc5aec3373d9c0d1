/*
 * Fills the reward page of a story result from values its callers push in, and decides where the
 * player goes next. The methods that fill the player, artist and reward blocks call EnsureCreated
 * before touching controls, while SetResult only stores the server's answer, which Back later
 * hands to DialogSettlement.LeaveResults. While the page is enabled it listens to the ad SDK and
 * to the ad protocol: a watched video is reported to the server, and the reply updates the ad
 * button. Sharing switches to the settlement dialog as a backdrop and then returns here.
 */
using System.Globalization;
using System.Numerics;
using Encore.Config;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Encore.SDK;
using Google.Protobuf;
using Message;
using protocol;

namespace Encore.Client.Battle;

/// <summary>A sprite for one kind of artist (its job).</summary>
public sealed record ItemSpriteType(int SpriteType, Sprite? ItemSprite);

/// <summary>The player block of the rewards.</summary>
public sealed record PlayerInfoBlock(Image? Image_PlayerHeadIcon, Text? Text_Player_Lv, Image? Image_Exp, Text? Text_AddExp, Node? self);

/// <summary>One artist block of the rewards.</summary>
public sealed record ArtistInfoBlock(Image? Image_Artist_Job, Image? Image_Artist_Bg, Image? Image_Artist_Icon, Image? ImageExp, Text? Text_Lv, Text? Text_AddExp, Node? self);

/// <summary>The share button with the reward a share earns.</summary>
public sealed record ShareMenuArea(ButtonPointer? m_Button_Share, Image? m_Image_icon, Text? m_Text_number, Node? badge);

/// <summary>
/// What a story battle earned: the player's level, experience bar and added experience, the own team artists' levels,
/// bars and added experience, and the base rewards in reusable cells. Back leaves the results.
/// </summary>
public sealed class DialogSettlementReward : UIDialog, IPlotDialog
{
    public const int ShareKind = 2;
    /// <summary>
    /// The same id goes into the IsAdMax checks and the completion request, so the limit tested
    /// belongs to the advert reported.
    /// </summary>
    public const int AdvertId = 3;
    /// <summary>
    /// Recorded in Host.CurrentPageStepList once the back button has been highlighted, so the
    /// highlight is not repeated while that entry is there. DialogSettlement records its own step
    /// as 210.
    /// </summary>
    public const int TutorialStep = 211;
    public const int TutorialBackIndex = 13;

    public PlayerInfoBlock _PlayerInfo = new(null, null, null, null, null);
    /// <summary>
    /// The slots stay null until InitUIComponent fills them, which is why SetArtistInfos tests each
    /// block for null despite the element type.
    /// </summary>
    public readonly ArtistInfoBlock[] _ArtistInfos = new ArtistInfoBlock[2];
    public ButtonPointer? _ButtonBack;
    public Node? _RewardItemRoot;
    /// <summary>
    /// The hidden template that SetBaseRewardInfos clones; it is never filled with a reward itself.
    /// </summary>
    public SettlenmentRewardItem? p_SettlenmentRewardItem;
    /// <summary>
    /// Cells are hidden and kept between fills instead of being destroyed. The 10 is only the
    /// starting capacity, not a limit on rewards.
    /// </summary>
    public readonly List<SettlenmentRewardItem> _RewardItemList = new(10);
    /// <summary>
    /// Empty when the layout has no "Sprites" node; the lookups by job then find nothing and the
    /// pictures already in the layout stay.
    /// </summary>
    public ItemSpriteType[] _ArtistSprit_Bg = [];
    public ItemSpriteType[] _ArtistSprite_Job = [];
    /// <summary>
    /// Null until SetResult runs, and Back does nothing while it is null.
    /// </summary>
    public S2CStoryDanceResult? m_result;
    public ButtonPointer? m_Button_Ad;
    public ShareMenuArea m_ShareMenuStruct = new(null, null, null, null);

    /// <summary>
    /// Both delegates are kept in fields so that unsubscribing passes the very instances that were
    /// subscribed.
    /// </summary>
    private Action<string>? _onRewarded;
    private Action<MessageID, IMessage>? _onAdComplete;
    private bool _listening;

    public E_PlotDialog DialogType => E_PlotDialog.SettlementReward;

    private static IPlotHost Host => PlotHost.Current;

    protected override void InitUIComponent()
    {
        // Gives null when the node or its component is missing, so an incomplete layout leaves a
        // field null and later writes to it are skipped.
        T? C<T>(string path) where T : Engine.Nodes.Component => Node.Find(path)?.GetComponent<T>();
        _PlayerInfo = new PlayerInfoBlock(C<Image>("Right/PlayerInfo/_Image_PlayerHeadIconMask/_Image_PlayerHeadIcon"), C<Text>("Right/PlayerInfo/_Text_Player_Lv"),
            C<Image>("Right/PlayerInfo/Slider/_Image_Exp"), C<Text>("Right/PlayerInfo/Text_Add/_Text_AddScore"), Node.Find("Right/PlayerInfo"));
        for (int i = 0; i < 2; i++)
        {
            // For i = 0 this is "Right/ArtistInfo/_ArtistItem1/"; the trailing slash serves the
            // child paths and is trimmed to find the block's own node.
            string b = "Right/ArtistInfo/_ArtistItem" + (i + 1) + "/";
            _ArtistInfos[i] = new ArtistInfoBlock(C<Image>(b + "ImageBG/_Image_log"), C<Image>(b + "ImageBG"), C<Image>(b + "ImageBG/_Image_Artist_Icon"),
                C<Image>(b + "ImageExp/_ImageExp"), C<Text>(b + "TextLV/_Text_Lv"), C<Text>(b + "Text_Add/_Text_AddScore"), Node.Find(b.TrimEnd('/')));
        }
        _ButtonBack = C<ButtonPointer>("Right/ButtonBack");
        _RewardItemRoot = Node.Find("Right/RewardItems/Scroll View/Viewport/Content");
        p_SettlenmentRewardItem = C<SettlenmentRewardItem>("Right/RewardItems/_RewardItem");
        p_SettlenmentRewardItem?.Node.SetActive(false);
        m_Button_Ad = C<ButtonPointer>("_Button_Ad");
        m_ShareMenuStruct = new ShareMenuArea(C<ButtonPointer>("_Button_Share"), C<Image>("_Button_Share/Text_bg/_Image_icon"),
            C<Text>("_Button_Share/Text_bg/_Text_number"), Node.Find("_Button_Share/Text_bg"));
        // The layout keeps the sprites per job as the pictures of its hidden "Sprites/Bg<job>" and "Sprites/Job<job>" children.
        if (Node.Find("Sprites") is { } sprites)
        {
            _ArtistSprit_Bg = Kinds(sprites, "Bg");
            _ArtistSprite_Job = Kinds(sprites, "Job");
        }
    }

    /// <summary>
    /// The name after the prefix must be a whole number: "Bg3" gives type 3, while "BgOld" is
    /// passed over. The filter runs before the projection, so int.Parse only sees names that parse.
    /// A child without a picture yields a null sprite, which SetArtistInfos treats as no match.
    /// </summary>
    private static ItemSpriteType[] Kinds(Node sprites, string prefix) => sprites.Children
        .Where(c => c.Name.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(c.Name.AsSpan(prefix.Length), CultureInfo.InvariantCulture, out _))
        .Select(c => new ItemSpriteType(int.Parse(c.Name.AsSpan(prefix.Length), CultureInfo.InvariantCulture), c.GetComponent<Image>()?.Sprite))
        .ToArray();

    protected override void Start()
    {
        base.Start();
        InitShare();
        // Only in the tutorial, and only while step 211 is not yet recorded. The layer set here on
        // the back button is taken off again in Back.
        if (Game.Instance?.GameGuideData is { IsGuide: true } && !Host.CurrentPageStepList.Any(s => s.step == TutorialStep) && _ButtonBack is { } back)
        {
            Host.CurrentPageStepList.Add(new GuideStep { step = TutorialStep });
            Host.SetLayer(back.Node);
        }
    }

    protected override void RegisterUIEvent()
    {
        if (_ButtonBack is { } back) back.OnButtonPointerClick += ButtonBack;
        if (m_Button_Ad is { } ad) ad.OnButtonPointerClick += OnClick_Ad;
        if (m_ShareMenuStruct.m_Button_Share is { } share) share.OnButtonPointerClick += OnClick_ShareBtn;
        // The share and ad buttons start hidden, with their handlers already attached.
        m_ShareMenuStruct.m_Button_Share?.Node.SetActive(false);
        m_Button_Ad?.Node.SetActive(false);
    }

    protected override void UnRegisterUIEvent()
    {
        if (_ButtonBack is { } back) back.OnButtonPointerClick -= ButtonBack;
        if (m_Button_Ad is { } ad) ad.OnButtonPointerClick -= OnClick_Ad;
        if (m_ShareMenuStruct.m_Button_Share is { } share) share.OnButtonPointerClick -= OnClick_ShareBtn;
        // The SDK and protocol events outlive this dialog, so they are dropped here as well as in
        // OnDisable; the second call finds the flag cleared and does nothing.
        StopListening();
    }

    private static void OnClick_Ad(PointerEventData _) => StoryBattleLinks.Current.ShowRewardedVideo();

    protected override void OnEnable()
    {
        // Guards against a second subscription, which would report one watched video twice.
        if (_listening) return;
        _listening = true;
        _onRewarded ??= RewardedVideoRewardedEvent;
        _onAdComplete ??= (id, msg) => OnAdComplete(id, msg);
        AdTimingSdk.Events.RewardedVideoRewarded += _onRewarded;
        ProtocolAD.SendCallback.OnAdsCompleteEvent += _onAdComplete;
    }

    protected override void OnDisable() => StopListening();

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        AdTimingSdk.Events.RewardedVideoRewarded -= _onRewarded;
        ProtocolAD.SendCallback.OnAdsCompleteEvent -= _onAdComplete;
    }

    public override void Show()
    {
        base.Show();
        // Not awaited: Show returns at once and the head picture appears when its load ends.
        _ = LoadHeadIcon();
    }

    public async Task LoadHeadIcon()
    {
        var info = ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo;
        if (_PlayerInfo.Image_PlayerHeadIcon is { } icon) await PublicTools.GetHeadPhoto(info.HeadPhoto, info.PlayerId, icon, PlayerSex.None);
    }

    public void SetPlayerAddExp(int addExp)
    {
        EnsureCreated();
        if (_PlayerInfo.Text_AddExp is { } t) t.Content = addExp.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The player's level and the bar of experience towards the next level.</summary>
    public void SetPlayerInfo(PlayerData pData)
    {
        EnsureCreated();
        if (_PlayerInfo.Text_Player_Lv is { } level) level.Content = (pData.Arrt?.Level ?? 1).ToString(CultureInfo.InvariantCulture);
        // The bar's full length comes from the Player singleton, not from pData, so both must
        // describe the same player for the ratio to hold.
        int next = Player.Instance.GetPlayerNextLevelExp();
        // The cast comes before the division to keep the fraction: 50 of 200 gives 0.25, where
        // whole numbers would give 0. A next of 0 or less gives an empty bar instead of a division
        // by zero.
        if (_PlayerInfo.Image_Exp is { } bar) bar.FillAmount = next > 0 ? (float)(pData.Arrt?.Exp ?? 0) / next : 0f;
    }

    /// <summary>A block per own team artist (at most two): job badge and background, head icon, level, bar and the added experience.</summary>
    public async Task SetArtistInfos(int exp, long[] ArtistIDArr)
    {
        EnsureCreated();
        // Both blocks are hidden first, so a team of one leaves no block from an earlier fill on
        // screen.
        foreach (var block in _ArtistInfos) block?.self?.SetActive(false);
        for (int i = 0; i < 2 && i < ArtistIDArr.Length; i++)
        {
            var block = _ArtistInfos[i];
            if (block is null) continue;
            // Null for an artist the player does not own; the block is still shown, with job,
            // level and experience all counted as 0.
            var entry = StoryBattleLinks.Current.GetArtistInfo(ArtistIDArr[i]);
            int job = entry?.ArtistJob ?? 0;
            var bg = _ArtistSprit_Bg.FirstOrDefault(s => s.SpriteType == job)?.ItemSprite;
            var badge = _ArtistSprite_Job.FirstOrDefault(s => s.SpriteType == job)?.ItemSprite;
            if (block.Image_Artist_Icon is { } icon && ItemDataManager.InstanceOrNull?.ArtistData.DataDic.GetValueOrDefault((int)ArtistIDArr[i]) is { } row)
                await PublicTools.LoadSpriteByName(icon, row.atlasName, row.headIconName, false);
            // Without a sprite for the job, the background and badge keep their present pictures.
            if (block.Image_Artist_Bg is { } b && bg is not null) b.Sprite = bg;
            if (block.Image_Artist_Job is { } j && badge is not null) j.Sprite = badge;
            if (block.Text_AddExp is { } add) add.Content = exp.ToString(CultureInfo.InvariantCulture);
            int level = entry?.BaseInfo.ArtistLevel ?? 0;
            if (block.Text_Lv is { } lv) lv.Content = level.ToString(CultureInfo.InvariantCulture);
            int next = GetArtistNextLevelExp(level);
            if (block.ImageExp is { } bar) bar.FillAmount = next > 0 ? (float)(entry?.BaseInfo.ArtistExp ?? 0) / next : 0f;
            // Shown last, after the awaited icon load, so the block appears complete; the second
            // block waits for the first.
            block.self?.SetActive(true);
        }
    }

    /// <summary>
    /// The experience of the artist level after <paramref name="p"/>: the first row by id above it with experience.
    /// Past the last such row the third row's; with fewer rows the last row's, 0 with none.
    /// </summary>
    public static int GetArtistNextLevelExp(int p) => NextLevelExp(ItemDataManager.InstanceOrNull?.ArtistLevelData.DataList.Select(r => (r.id, r.exp)) ?? [], p);

    /// <summary>
    /// Sorting by id makes the first match the nearest higher level, and rows with 0 experience are
    /// skipped. With (1, 100), (2, 200), (3, 300), p = 1 gives 200; p = 3 matches nothing and falls
    /// back to the third row, 300.
    /// </summary>
    public static int NextLevelExp(IEnumerable<(int Id, int Exp)> table, int p)
    {
        var rows = table.OrderBy(r => r.Id).ToList();
        foreach (var row in rows)
            if (row.Exp != 0 && row.Id > p) return row.Exp;
        if (rows.Count >= 3) return rows[2].Exp;
        return rows.Count > 0 ? rows[^1].Exp : 0;
    }

    /// <summary>The base rewards, the player-experience item left out, in the cells made so far (reused by position) or new ones.</summary>
    public async Task SetBaseRewardInfos(SimpleItem[] baseItems)
    {
        EnsureCreated();
        // Hidden up front so that cells left from a longer reward list do not stay visible.
        foreach (var cell in _RewardItemList) cell.Node.SetActive(false);
        for (int i = 0; i < baseItems.Length; i++)
        {
            if (baseItems[i].ItemConfigId == DialogBattle.ExperienceItem) continue;
            // With no cell at this index and no template or root to make one, the method stops and
            // the cells filled so far remain shown.
            SettlenmentRewardItem cell;
            if (_RewardItemList.Count > i) cell = _RewardItemList[i];
            else if (p_SettlenmentRewardItem is { } template && _RewardItemRoot is { } root)
            {
                var node = Node.Instantiate(template.Node, root);
                node.LocalScale = Vector3.One;
                node.LocalPosition = Vector3.Zero;
                // The template was itself found through this component, so its clone carries one
                // too.
                cell = node.GetComponent<SettlenmentRewardItem>()!;
                _RewardItemList.Add(cell);
            }
            else return;
            cell.Node.SetActive(true);
            // Awaited, so the cells fill one after another in the order of the rewards.
            await cell.SetItemData(baseItems[i]);
        }
    }

    public void SetResult(S2CStoryDanceResult result) => m_result = result;

    public void SetAdButtonState()
    {
        // Only hides the button; when the limit is not reached, its state is left as it was.
        if (ProtocolAD.SendCallback.IsAdMax(AdvertId)) m_Button_Ad?.Node.SetActive(false);
    }

    public void ButtonBack(PointerEventData e) => _ = Back();

    private async Task Back()
    {
        if (m_result is not { } result) return;
        // Read once up front, because LeaveResults needs it after the layer is removed and the
        // guide index set; there it decides whether the guide mask is shown.
        bool guide = Game.Instance?.GameGuideData is { IsGuide: true };
        if (guide)
        {
            Host.RemoveLayer();
            Host.SetGuideIndex(TutorialBackIndex);
        }
        await DialogSettlement.LeaveResults(result, guide);
    }

    /// <summary>The share button's reward: the first reward of share kind 2, with the badge while shares of that kind are still rewarded.</summary>
    public void InitShare()
    {
        if (ItemDataManager.InstanceOrNull?.ItemshareData.DataList.FirstOrDefault(r => r.id == ShareKind) is not { } row) return;
        // The reward is written as item id, dash, count: "1001-5" gives item 1001 and count "5".
        // Without a dash the count is "0", and without rewards there is no item to look up.
        var parts = row.rewards is { Length: > 0 } r ? r[0].Split('-') : [];
        string count = parts.Length > 1 ? parts[1] : "0";
        if (parts.Length > 0 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int itemId)
            && ItemDataManager.InstanceOrNull?.ItemData.DataList.FirstOrDefault(i => i.id == itemId) is { } item && m_ShareMenuStruct.m_Image_icon is { } icon)
            _ = PublicTools.LoadSpriteByName(icon, item.atlasName, item.iconName, true);
        var shares = ProtocolShare.SendCallback.Share_number;
        // The count is read at index 1, so a shorter array leaves the badge and number untouched.
        if (shares.Length <= 1) return;
        // With a claimCount of 3, counts 0 to 2 keep the badge and show the reward; from 3 on the
        // badge goes and the number reads "0".
        bool rewarded = shares[1] < row.claimCount;
        m_ShareMenuStruct.badge?.SetActive(rewarded);
        if (m_ShareMenuStruct.m_Text_number is { } number) number.Content = rewarded ? count : "0";
    }

    public void OnClick_ShareBtn(PointerEventData e) => _ = Share();

    private async Task Share()
    {
        ScreenTapFX.CloseAllFX();
        // The settlement dialog has to be current before OpenText swaps its continue button for
        // the player and server names. The delay comes before the share panel opens, and CloseText
        // undoes the swap before the rewards return. If the host has no such dialog, sharing still
        // goes ahead without the names.
        Host.ChangeDialog(E_PlotDialog.Settlement);
        var settlement = Host.GetPlotDialog(E_PlotDialog.Settlement) as DialogSettlement;
        settlement?.OpenText();
        await Runtime.Delay(200);
        await StoryBattleLinks.Current.OpenShare(ShareKind);
        settlement?.CloseText();
        Host.ChangeDialog(E_PlotDialog.SettlementReward);
    }

    /// <summary>
    /// Grants nothing locally: it tells the server, whose reply arrives in OnAdComplete. The scene
    /// name is not used.
    /// </summary>
    public void RewardedVideoRewardedEvent(string scene) => ProtocolAD.ReceiveRequest.C2S_SyncAdvertisementComplete(AdvertId);

    public void OnAdComplete(MessageID msgID, object arg)
    {
        // Replies with another message id are ignored, as is a layout without an ad button.
        if (msgID != MessageID.S2CSyncAdvertisementComplete || m_Button_Ad is not { } ad) return;
        if (ProtocolAD.SendCallback.IsAdMax(AdvertId)) ad.Node.SetActive(false);
        else ad.InterActable = false;
    }
}
