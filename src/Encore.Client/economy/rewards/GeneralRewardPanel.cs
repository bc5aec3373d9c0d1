/*
 * Collects item grants from server replies and walks the player through them in popups. Two event
 * handlers pick the item list out of each message and pass it to ShowRewardListUI, which sorts it
 * and calls ShowRewardUIRepeate. That step opens what comes next, and the close handlers here call
 * it again, so the player's clicks drive the queue until it is empty. The pending lists and the
 * source flag are the shared state, and source must be set before sorting because both sorting and
 * view choice read it. InitUIComponent has to run before RegisterUIEvent, since a button not yet
 * looked up is silently left unbound.
 */
using Encore.Client.Rooms.Casual;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using protocol;
using Bag = protocol.ProtoclBag.SendCallback;

namespace Encore;

/// <summary>
/// The one popup that shows what the player has just gained. Each arrival is sorted into four pending lists (titles,
/// artists, rare clothes, everything else) and the lists are shown one view at a time in that order: the title view
/// beside the next view, the artist reveal, one clothing view per rare piece, then one grid. A step that finds the
/// lists empty raises <see cref="RewardUIShowEndEvent"/> and hands over to a waiting function guide. In the coffee
/// shop's draw mode (<see cref="source"/>) the draw views take the place of the plain ones.
/// </summary>
public sealed partial class GeneralRewardPanel : UIDialog
{
    public delegate void RewardUIShowEnd();

    public const string RewardSound = "sound_ui_generalReward";
    public const string ArtistSound = "sound_ui_artist_getShow";
    public const int StarCard = 1001004;

    /// <summary>
    /// Holds what would otherwise be plain static fields; the static members below reach it through
    /// s_statics on each access.
    /// </summary>
    private sealed class Statics
    {
        public GeneralRewardPanel? Instance;
        public Action? Back;
    }

    private static readonly PerRuntime<Statics> s_statics = PerRuntime.Of<Statics>();

    /// <summary>
    /// Set at the end of the lookups in InitUIComponent and cleared in UnRegisterUIEvent, so it can
    /// be null and callers must check.
    /// </summary>
    public static GeneralRewardPanel? Instance { get => s_statics.Value!.Instance; private set => s_statics.Value!.Instance = value; }

    /// <summary>The coffee shop's way back from its draw area; the draw views invoke it.</summary>
    public static event Action? Action_back
    {
        add => s_statics.Value!.Back += value;
        remove => s_statics.Value!.Back -= value;
    }

    /// <summary>
    /// Action_back has hand-written accessors and so cannot be raised by name; this calls the
    /// stored delegate instead, and does nothing when nobody has subscribed.
    /// </summary>
    private static void InvokeBack() => s_statics.Value!.Back?.Invoke();

    /// <summary>
    /// Titles and artists are kept as table rows, so the count and duration of the granted entry
    /// are dropped here; the two lists below keep the full entry.
    /// </summary>
    public readonly List<Config.Itemtitle.Data> titleItemList = new();
    public readonly List<Config.Itemartist.Data> artistItemList = new();
    /// <summary>
    /// Holds fashion pieces with rarity above 3, and in draw mode also a lone drawn item of any
    /// type found in the item table.
    /// </summary>
    public readonly List<SimpleItem> clothList = new();
    public readonly List<SimpleItem> rewardList = new();

    /// <summary>Coffee-shop draw mode.</summary>
    public bool source;
    /// <summary>
    /// True until Start has finished; Show leaves the advert check alone while it is set.
    /// </summary>
    public bool isinit = true;
    public bool isGuideFirst = true;
    /// <summary>
    /// Written by ShowTitle and sent by OnClickUseTitle, so it must match the title on screen;
    /// closing the view does not reset it.
    /// </summary>
    public int m_CurrentTitleID;
    /// <summary>
    /// The loaded title effect, owned by this panel: it is destroyed when another effect replaces
    /// it or the title view closes.
    /// </summary>
    public Node? titleObj;

    /// <summary>The grid cell template, set in the layout.</summary>
    public BagSimpleItem? CellTemplate { get; set; }

    /// <summary>The pool of grid cells, shared by every grid and never emptied.</summary>
    public readonly List<BagSimpleItem> m_RewardList = new();

    /// <summary>
    /// The explicit backing delegate lets ShowEndListeners read the invocation list; it is null
    /// while nobody listens.
    /// </summary>
    private RewardUIShowEnd? _showEnd;

    public event RewardUIShowEnd? RewardUIShowEndEvent
    {
        add => _showEnd += value;
        remove => _showEnd -= value;
    }

    /// <summary>Who listens to the end of a queue.</summary>
    internal IEnumerable<Delegate> ShowEndListeners => _showEnd?.GetInvocationList() ?? [];

    // The seven view roots.
    private Node? m_Artist, m_Cloth, m_Normal, m_ClothCoffee, m_NormalCoffee, m_BackItemsCoffee, m_Title;

    // Clothing view
    private ButtonPointer? m_ClothClose, m_ClothMask;
    private Image? m_ClothQuality, m_ClothIcon;
    private Text? m_ClothCD;
    /// <summary>
    /// Glow nodes for the single clothing view: the first is lit for rarity 4 and the second for
    /// rarity 5, with neither lit for other values.
    /// </summary>
    private Node? m_ClothTx4, m_ClothTx5;

    // Grid view
    private ButtonPointer? m_NormalClose, m_NormalMask;
    private UIItemScroll? m_NormalScroll;
    private UIItemTable? m_NormalContent;

    // Title view
    private ButtonPointer? m_TitleBlocking, m_TitleUse;
    private Node? m_TitlePre;
    private Image? m_TitleTips;

    /// <summary>The views open now, by root name; the tutorial and the level-up popup wait for none.</summary>
    public IEnumerable<string> OpenViews => Roots.Where(r => r is not null && r.ActiveSelf).Select(r => r!.Name);

    /// <summary>
    /// Built afresh on each read from the current fields, and an entry is null when the layout
    /// lacks that node, so loops over it must check.
    /// </summary>
    private Node?[] Roots => [m_Artist, m_Cloth, m_Normal, m_ClothCoffee, m_NormalCoffee, m_BackItemsCoffee, m_Title];

    /// <summary>The fills still loading, awaited by tests and the window scenes.</summary>
    public Task Filling { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// A path that is missing from the layout leaves its field null instead of failing, and the
    /// later uses skip it. Renaming a node in the layout therefore shows up as a dead button or an
    /// absent view, not as an error.
    /// </summary>
    protected override void InitUIComponent()
    {
        m_Artist = Node.Find("_GetNewArtistShow_Component");
        m_Cloth = Node.Find("_Cloth_GetShow_Component");
        m_Normal = Node.Find("_Normal_GetShow_Component");
        m_ClothCoffee = Node.Find("_Cloth_GetShow_Component_Coffee");
        m_NormalCoffee = Node.Find("_Normal_GetShow_Component_Coffee");
        m_BackItemsCoffee = Node.Find("_BackItems_GetShow_Component_Coffee");
        m_Title = Node.Find("_TitleReward_Component");

        m_ClothClose = Button("_Cloth_GetShow_Component/_Button_Close");
        m_ClothMask = Button("_Cloth_GetShow_Component/_CloseMask");
        m_ClothQuality = Node.Find("_Cloth_GetShow_Component/ItemArea/_Image_ItemQuality")?.GetComponent<Image>();
        m_ClothIcon = Node.Find("_Cloth_GetShow_Component/ItemArea/_Image_Icon")?.GetComponent<Image>();
        m_ClothCD = Node.Find("_Cloth_GetShow_Component/ItemArea/_Text_CD")?.GetComponent<Text>();
        m_ClothTx4 = Node.Find("_Cloth_GetShow_Component/ItemArea/_Image_ItemQuality/ef_tishi/zi");
        m_ClothTx5 = Node.Find("_Cloth_GetShow_Component/ItemArea/_Image_ItemQuality/ef_tishi/haung");

        m_NormalClose = Button("_Normal_GetShow_Component/_Button_Close");
        m_NormalMask = Button("_Normal_GetShow_Component/_CloseMask");
        m_NormalScroll = Node.Find("_Normal_GetShow_Component/_ScrollView_Reward")?.GetComponent<UIItemScroll>();
        m_NormalContent = Node.Find("_Normal_GetShow_Component/_ScrollView_Reward/_Content")?.GetComponent<UIItemTable>();

        m_TitleBlocking = Button("_TitleReward_Component/_Image_Blocking");
        m_TitlePre = Node.Find("_TitleReward_Component/_Title_Pre");
        m_TitleUse = Button("_TitleReward_Component/_Button_Use");
        m_TitleTips = Node.Find("_TitleReward_Component/_Image_Tips")?.GetComponent<Image>();

        InitDrawViews();
        // A template assigned before this point wins; the layout is searched only when none has
        // been set.
        CellTemplate ??= Node.Find("_RewardItem")?.GetComponent<BagSimpleItem>();
        Instance = this;
        // The title root is left out, so it keeps whatever active state it already has; Hide makes
        // the same exception.
        foreach (var root in Roots)
            if (root is not null && root != m_Title) root.SetActive(false);
        // The headline sprite depends on the language. This load is not awaited and not added to
        // Filling, so waiting on Filling does not cover it.
        if (m_TitleTips is not null) _ = PublicTools.LoadSpriteByName(m_TitleTips, "title", PublicTools.ChangeNameByLanguage("headline"), false);
    }

    private ButtonPointer? Button(string path) => Node.Find(path)?.GetComponent<ButtonPointer>();

    protected override void Start()
    {
        base.Start();
        // One pooled cell before the first real reward, as the first grid would make it.
        if (CellTemplate is not null && m_NormalContent is not null && m_RewardList.Count == 0)
        {
            var cell = Node.Instantiate(CellTemplate.Node, m_NormalContent.Node).GetComponent<BagSimpleItem>()!;
            // The cell stays inactive, so ShownCells does not count it until a grid takes it from
            // the pool.
            cell.Node.SetActive(false);
            m_RewardList.Add(cell);
        }
        isinit = false;
        HideShareAndAdvert();
    }

    /// <summary>
    /// The handler chosen for each source matters, because the two accept different message ids and
    /// ignore the rest. S2CStoryDanceResult, for example, is handled only by ShowRewardListUIEvent,
    /// and S2CGetQuestReward only by ShowRewardUI. A new subscription here needs its counterpart in
    /// UnRegisterUIEvent.
    /// </summary>
    protected override void RegisterUIEvent()
    {
        Bag.OnBattleEvent += ShowRewardListUIEvent;
        ProtocolAD.SendCallback.OnAdsCompleteEvent += ShowRewardListUIEvent;
        ProtoclTask.SendCallback.OnBattleEvent += ShowRewardUI;
        ProtoclTask.SendCallback.OnTrainingEvent += ShowRewardUI;
        ProtoclActivity.ClientCallBack.SendCallback.OnActivityEvent += ShowRewardUI;
        // The two coffee events go to different handlers: this one treats a draw as a single draw
        // whatever its size, while the next one works that out from the item count.
        ProtocolCoffee.SendCallback.OnBattleEvent_only += ShowRewardUI;
        ProtocolCoffee.SendCallback.OnBattleEvent += ShowRewardListUIEvent;
        ProtoclFristRecharge.SendCallback.OnBattleEvent += ShowRewardUI;
        ProtoclStarBible.SendCallback.OnBattleEvent += ShowRewardUI;
        ProtocolShare.SendCallback.OnShareCompleteEvent += ShowRewardListUIEvent;
        ProtoclInformation.ClientCallBack.SendCallback.OnInfomationEvent += ShowRewardUI;
        Bind(m_ClothClose, CloseClothReward);
        Bind(m_ClothMask, CloseClothReward);
        Bind(m_NormalClose, CloseNormalReward);
        Bind(m_NormalMask, CloseNormalReward);
        Bind(m_TitleBlocking, CloseTitleReward);
        Bind(m_TitleUse, OnClickUseTitle);
        RegisterDrawButtons(true);
    }

    /// <summary>
    /// Mirrors RegisterUIEvent line by line. The event sources are reached through types and can
    /// outlive this panel, so a handler left behind would keep the panel in memory and go on
    /// calling it.
    /// </summary>
    protected override void UnRegisterUIEvent()
    {
        Bag.OnBattleEvent -= ShowRewardListUIEvent;
        ProtocolAD.SendCallback.OnAdsCompleteEvent -= ShowRewardListUIEvent;
        ProtoclTask.SendCallback.OnBattleEvent -= ShowRewardUI;
        ProtoclTask.SendCallback.OnTrainingEvent -= ShowRewardUI;
        ProtoclActivity.ClientCallBack.SendCallback.OnActivityEvent -= ShowRewardUI;
        ProtocolCoffee.SendCallback.OnBattleEvent_only -= ShowRewardUI;
        ProtocolCoffee.SendCallback.OnBattleEvent -= ShowRewardListUIEvent;
        ProtoclFristRecharge.SendCallback.OnBattleEvent -= ShowRewardUI;
        ProtoclStarBible.SendCallback.OnBattleEvent -= ShowRewardUI;
        ProtocolShare.SendCallback.OnShareCompleteEvent -= ShowRewardListUIEvent;
        ProtoclInformation.ClientCallBack.SendCallback.OnInfomationEvent -= ShowRewardUI;
        Unbind(m_ClothClose, CloseClothReward);
        Unbind(m_ClothMask, CloseClothReward);
        Unbind(m_NormalClose, CloseNormalReward);
        Unbind(m_NormalMask, CloseNormalReward);
        Unbind(m_TitleBlocking, CloseTitleReward);
        Unbind(m_TitleUse, OnClickUseTitle);
        RegisterDrawButtons(false);
        // Cleared only when it still points here, so that a panel created later is not wiped out
        // by the removal of an older one.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Skips a null button, so a layout without that button still registers the rest.
    /// </summary>
    private static void Bind(ButtonPointer? button, ButtonPointer.ButtonPointerDelegate handler)
    {
        if (button is not null) button.OnButtonPointerClick += handler;
    }

    private static void Unbind(ButtonPointer? button, ButtonPointer.ButtonPointerDelegate handler)
    {
        if (button is not null) button.OnButtonPointerClick -= handler;
    }

    public override void ShowAnimation() { }

    public override void CloseAnimation() { }

    public override void Show()
    {
        base.Show();
        // Skipped for a Show that comes before Start has finished, as isinit is still true then.
        if (!isinit) HideAdvertAtLimit();
        if (Node.GetComponent<RectTransform>() is { } rect) rect.Stretch();
        // ShowRewardListUI has already placed the panel, but a direct call to Show needs the
        // ordering too.
        Place();
    }

    /// <summary>Hides the popup and closes its views but the title view; the pending lists stay.</summary>
    public override void Hide()
    {
        base.Hide();
        // Draw mode ends with the popup. Without this reset the next ordinary reward would be
        // sorted by the draw rules and opened in the coffee views. Entries still pending will also
        // use the plain views when the queue resumes.
        source = false;
        foreach (var root in Roots)
            if (root is not null && root != m_Title) root.SetActive(false);
    }

    /// <summary>Below a running guide's panel, else in front of everything.</summary>
    private void Place()
    {
        var guideData = Game.Instance?.GameGuideData;
        var guide = UIManager.Instance?.UIRoot?.Find(GuidePanelName);
        // Sibling indexes compare only under one parent, hence the parent check. With the guide at
        // index 5 this panel goes to 3; with the guide at 1 the result would be -1, so it is held
        // at 0.
        if (guideData is { } g && (g.IsGuide || g.IsFunctionGuide) && guide is not null && guide.Parent == Node.Parent)
            Node.SetSiblingIndex(Math.Max(0, guide.SiblingIndex - 2));
        else Node.SetAsLastSibling();
    }

    // ---- arrivals ----

    /// <summary>Rewards from the task, activity, coffee (single), first-recharge, star-bible and information events.</summary>
    public void ShowRewardUI(MessageID id, IMessage message)
    {
        switch (id)
        {
            // A message whose type does not fit its id fails the guard, matches no other case and
            // is ignored.
            case MessageID.S2CDrawPrize when message is S2CDrawPrize draw:
                source = true;
                is_oneDraw = true;
                is_advanceDraw = false;
                ShowRewardListUI(draw.Items.ToList());
                break;
            case MessageID.S2CGetRechargeFirst:
                // Once however many grants arrive: each end of a showing brings exactly the next queued tier.
                RewardUIShowEndEvent -= ProtoclFristRecharge.SendCallback.ShowRewardUIList;
                RewardUIShowEndEvent += ProtoclFristRecharge.SendCallback.ShowRewardUIList;
                var batches = ProtoclFristRecharge.SendCallback.m_RewardList;
                // This case reads the queued batches and not the message itself. With no batch
                // waiting nothing opens, but the subscription made above stays.
                if (batches.Count > 0)
                {
                    var first = batches[0];
                    // Taken off the queue before it is shown, because showing can reach the end of
                    // the queue at once and raise the event that asks for the next batch.
                    batches.RemoveAt(0);
                    ShowRewardListUI(first.Items.ToList());
                }
                break;
            // These ids differ only in where their items sit, which ItemsOf settles; it returns
            // null when the message type does not fit, and then nothing opens.
            case MessageID.S2CLeisureRoomDanceResult or MessageID.S2CGetQuestReward or MessageID.S2CGetQuestActiveReward
                or MessageID.S2CSignDay or MessageID.S2CAccSignDay or MessageID.S2CActiveLogin or MessageID.S2CActiveOnline
                or MessageID.S2CGetNoviceReward or MessageID.S2CGetNoviceActiveReward or MessageID.S2CSendGiftsNty
                or MessageID.S2CGetBookRewards:
                if (ItemsOf(id, message) is { } items) ShowRewardListUI(items);
                break;
        }
    }

    /// <summary>Rewards from the bag, advert, coffee and share events; 147 shows nothing.</summary>
    public void ShowRewardListUIEvent(MessageID id, IMessage message)
    {
        switch (id)
        {
            case MessageID.S2CMergeItem when message is S2CMergeItem merge:
                // A merge carries an id and no item list, so it bypasses the sorting.
                ShowGetArtist(merge.MergeId);
                break;
            case MessageID.S2CDrawPrize when message is S2CDrawPrize draw:
                source = true;
                // One drawn item, or none, counts as a single draw; two or more do not. The flag
                // below is set when the reply has no BackItems.
                is_oneDraw = draw.Items.Count < 2;
                is_advanceDraw = draw.BackItems.Count == 0;
                ShowRewardListUI(draw.Items.ToList());
                break;
            case MessageID.S2CSyncAdvertisementComplete when message is S2CSyncAdvertisementComplete advert:
                // While the saved flag is set, the advert's items replace those held in
                // adRewardList and nothing opens here; otherwise they are shown like any other
                // reward.
                if (SaveStore.GetBool(SaveStoreKeys.IsCoffeeRewardAd))
                {
                    adRewardList.Clear();
                    adRewardList.AddRange(advert.Items);
                }
                else ShowRewardListUI(advert.Items.ToList());
                break;
            case MessageID.S2CLeisureRoomDanceResult or MessageID.S2CGetChapterStarReward or MessageID.S2CStoryDanceResult
                or MessageID.S2CSaleItem or MessageID.S2CUseItem or MessageID.S2CShare:
                if (ItemsOf(id, message) is { } items) ShowRewardListUI(items);
                break;
        }
    }

    /// <summary>
    /// Both the id and the message type must match, or the result is null. Most replies use Items,
    /// but S2CStoryDanceResult gives its ExtraItems and S2CSendGiftsNty its BackItems. A new id
    /// must be added here as well as in a handler's case list, or it shows nothing.
    /// </summary>
    private static List<SimpleItem>? ItemsOf(MessageID id, IMessage message) => (id, message) switch
    {
        (MessageID.S2CLeisureRoomDanceResult, S2CLeisureRoomDanceResult m) => m.Items.ToList(),
        (MessageID.S2CGetQuestReward, S2CGetQuestReward m) => m.Items.ToList(),
        (MessageID.S2CGetQuestActiveReward, S2CGetQuestActiveReward m) => m.Items.ToList(),
        (MessageID.S2CSignDay, S2CSignDay m) => m.Items.ToList(),
        (MessageID.S2CAccSignDay, S2CAccSignDay m) => m.Items.ToList(),
        (MessageID.S2CActiveLogin, S2CActiveLogin m) => m.Items.ToList(),
        (MessageID.S2CGetChapterStarReward, S2CGetChapterStarReward m) => m.Items.ToList(),
        (MessageID.S2CStoryDanceResult, S2CStoryDanceResult m) => m.ExtraItems.ToList(),
        (MessageID.S2CActiveOnline, S2CActiveOnline m) => m.Items.ToList(),
        (MessageID.S2CGetNoviceReward, S2CGetNoviceReward m) => m.Items.ToList(),
        (MessageID.S2CGetNoviceActiveReward, S2CGetNoviceActiveReward m) => m.Items.ToList(),
        (MessageID.S2CSaleItem, S2CSaleItem m) => m.Items.ToList(),
        (MessageID.S2CUseItem, S2CUseItem m) => m.Items.ToList(),
        (MessageID.S2CSendGiftsNty, S2CSendGiftsNty m) => m.BackItems.ToList(),
        (MessageID.S2CShare, S2CShare m) => m.Items.ToList(),
        (MessageID.S2CGetBookRewards, S2CGetBookRewards m) => m.Items.ToList(),
        _ => null,
    };

    /// <summary>Sorts the entries into the pending lists, brings the popup forward, shows it and runs the queue step.</summary>
    public void ShowRewardListUI(List<SimpleItem>? infos)
    {
        // Null counts as an empty list. The popup is still shown and the queue step still runs, so
        // with nothing pending the end event is raised straight away.
        infos ??= new List<SimpleItem>();
        var tables = ItemDataManager.InstanceOrNull;
        foreach (var info in infos)
        {
            if (info is null) continue;
            int id = info.ItemConfigId;
            // The tables are tried in order: titles, artists, then items, and the first match
            // decides. An id found in none of them is dropped without notice. If the tables are
            // not available, only the item lookup remains.
            if (tables?.ItemTitleData.DataList.FirstOrDefault(r => r.id == id) is { } title) titleItemList.Add(title);
            else if (tables?.ArtistData.DataList.FirstOrDefault(r => r.id == id) is { } artist)
            {
                artistItemList.Add(artist);
                // In draw mode the artist also takes a place in the draw grid, which follows the
                // reveal.
                if (source) rewardList.Add(info);
            }
            else if (Bag.ItemRow(id) is { } row)
            {
                // Rare means rarity 4 or higher, and only for the fashion type; any other item of
                // that rarity goes to the grid.
                bool rareCloth = row.type == ProtoclBag.FashionItemType && row.rarity > 3;
                // Outside draw mode an entry lands in exactly one list. In a draw of several it
                // joins the grid, and a rare piece gets its own view as well: ten ordinary item
                // rows with one rare piece give ten grid entries and one clothing view. A lone
                // draw goes to the clothing view whatever its type. The test uses the size of the
                // incoming list.
                if (!source) (rareCloth ? clothList : rewardList).Add(info);
                else if (infos.Count > 1)
                {
                    rewardList.Add(info);
                    if (rareCloth) clothList.Add(info);
                }
                else clothList.Add(info);
            }
        }
        Place();
        Show();
        ShowRewardUIRepeate();
    }

    /// <summary>The queue step: a pending title beside the first of artist, clothing or grid that has entries; else the end.</summary>
    public void ShowRewardUIRepeate()
    {
        // No else follows, so the title opens together with one of the views below, while those
        // exclude one another. The views opened here take their entry off its list, which is what
        // lets the next call move on.
        if (titleItemList.Count > 0) ShowTitle(titleItemList[0]);
        if (artistItemList.Count > 0) ShowCompositeArtist(artistItemList[0]);
        else if (clothList.Count > 0)
        {
            if (source) ShowClothCoffee(clothList[0]);
            else ShowCloth(clothList[0]);
        }
        else if (rewardList.Count > 0)
        {
            if (source) ShowNormalCoffee();
            else ShowNormal();
        }
        else EndOfQueue();
    }

    private void EndOfQueue()
    {
        // Listeners run before the guide check, so whatever they change in the guide state counts
        // below.
        _showEnd?.Invoke();
        if (Game.Instance is not { } game || game.closeGuide || game.GameGuideData is not { } guide) return;
        // Other values mean no function guide is waiting. Both 1 and 2 open the guide panel, but
        // only 2 also marks the function guide as running.
        if (guide.FunctionGuide is not (1 or 2)) return;
        if (guide.FunctionGuide == 2) guide.IsFunctionGuide = true;
        // Both pressed flags are cleared first, so the guide panel opens with neither button class
        // still marked as down.
        ButtonPointer.IsDown = false;
        ButtonPointer_Home.IsDown = false;
        UIManager.Instance?.ShowUIPanel(E_UItype.Guide, false);
    }

    /// <summary>
    /// Chains the new fill onto the earlier ones, so awaiting the latest Filling covers them all.
    /// </summary>
    private void Track(Task fill) => Filling = Task.WhenAll(Filling, fill);

    /// <summary>
    /// Starts the sound without waiting for it; with no sound manager the call does nothing.
    /// </summary>
    private static void PlaySound(string name) => _ = SoundMnager.Instance?.PlaySFX("sound/" + name);

    // ---- grid view ----

    private void ShowNormal()
    {
        PlaySound(RewardSound);
        // The whole list goes into one grid. CreatRewardItems is not async and has read every
        // entry by the time it returns its task, so clearing the list below does not disturb the
        // loads still running.
        Track(CreatRewardItems(rewardList, m_NormalContent, m_NormalScroll));
        m_Normal?.SetActive(true);
        rewardList.Clear();
    }

    /// <summary>Fills a grid from the pool: days from the duration (0 for permanent), rarity glows reset on reuse.</summary>
    private Task CreatRewardItems(List<SimpleItem> entries, UIItemTable? grid, UIItemScroll? scroll)
    {
        // Hides the whole pool first. After a grid of six, a grid of four would otherwise still
        // show the last two old cells.
        foreach (var cell in m_RewardList) cell.Node.SetActive(false);
        if (grid is null || CellTemplate is null) return Task.CompletedTask;
        var fills = new List<Task>();
        for (int i = 0; i < entries.Count; i++)
        {
            BagSimpleItem cell;
            // Cells are reused by position and the pool grows only when it runs short: with four
            // cells and six entries, two are created.
            if (i < m_RewardList.Count) cell = m_RewardList[i];
            else
            {
                cell = Node.Instantiate(CellTemplate.Node, grid.Node).GetComponent<BagSimpleItem>()!;
                m_RewardList.Add(cell);
            }
            var entry = entries[i];
            // Durations are in seconds and 86400 is one day: 604800 gives 7, and 100000 gives 1
            // because the division drops the part day. The value -1 is caught first.
            int days = entry.Duration == -1 ? 0 : entry.Duration / 86400;
            cell.Node.SetActive(true);
            fills.Add(cell.InitItem(entry.ItemConfigId, entry.ItemCount, days));
            int rarity = Bag.FindItemQuailty(entry.ItemConfigId);
            cell.Node.Find("ef_tishi/zi")?.SetActive(rarity == 4);
            cell.Node.Find("ef_tishi/haung")?.SetActive(rarity == 5);
            // The pool serves more than one grid, so a reused cell may still hang under another
            // one. It is moved without keeping its world position, and its scale is set back to 1.
            cell.Node.SetParent(grid.Node, false);
            cell.Node.LocalScale = Vector3.One;
        }
        // Sorted once all cells are active and under this grid; the scroll then gets the entry
        // total and the number that fits on a page.
        grid.SortItem();
        scroll?.SetPageInfo(entries.Count, grid.GetEveryPageCount());
        return Task.WhenAll(fills);
    }

    /// <summary>The cells the last grid shows.</summary>
    public IEnumerable<BagSimpleItem> ShownCells => m_RewardList.Where(c => c.Node.ActiveSelf);

    public void CloseNormalReward(PointerEventData? eventData)
    {
        m_Normal?.SetActive(false);
        // During a guide the close advances the guide instead of the queue, so anything pending
        // waits for a later queue step.
        if (Game.Instance?.GameGuideData?.IsGuide == true) GuideTips.Instance.RewardEnterNextStep();
        else ShowRewardUIRepeate();
        // A one-time flag, cleared before use so that the next close does not reopen the view. The
        // back items are filled in before their root is made visible.
        if (isAdRewardClosed)
        {
            isAdRewardClosed = false;
            BackItems_UI();
            m_BackItemsCoffee?.SetActive(true);
        }
    }

    // ---- clothing view ----

    private void ShowCloth(SimpleItem entry)
    {
        PlaySound(RewardSound);
        // The caller passes the first entry, and Remove drops the first equal one, so exactly this
        // entry goes and an identical second piece still gets its own view.
        clothList.Remove(entry);
        if (m_ClothCD is not null) m_ClothCD.Content = Bag.ShowItemTime(entry) + "x" + entry.ItemCount;
        int rarity = Bag.FindItemQuailty(entry.ItemConfigId);
        m_ClothTx4?.SetActive(rarity == 4);
        m_ClothTx5?.SetActive(rarity == 5);
        // The view opens without waiting for the sprites; Filling tells when they are in place.
        Track(LoadFrameAndIcon(m_ClothQuality, m_ClothIcon, entry.ItemConfigId));
        m_Cloth?.SetActive(true);
    }

    private static async Task LoadFrameAndIcon(Image? quality, Image? icon, int itemId)
    {
        // With no table row both images keep the sprites they had. Otherwise the frame is loaded
        // first and the icon after it.
        if (Bag.ItemRow(itemId) is not { } row) return;
        if (quality is not null) await PublicTools.LoadSpriteByName(quality, "bag1", PublicTools.SetQualitySprite(row.rarity), false);
        if (icon is not null) await PublicTools.LoadSpriteByName(icon, row.atlasName, row.iconName, false);
    }

    public void CloseClothReward(PointerEventData? eventData)
    {
        m_Cloth?.SetActive(false);
        ShowRewardUIRepeate();
    }

    // ---- title view ----

    private void ShowTitle(Config.Itemtitle.Data row)
    {
        // Removed before the view opens, so the step run on closing finds the next title or none.
        titleItemList.Remove(row);
        m_CurrentTitleID = row.id;
        m_Title?.SetActive(true);
        // A title without an effect name still opens the view, only with nothing loaded into the
        // holder.
        if (m_TitlePre is not null && row.effect is { } effect) Track(LoadTitle(effect, m_TitlePre));
    }

    private async Task LoadTitle(string effect, Node holder)
    {
        var loaded = await PublicTools.LoadEffect(effect, holder, Vector3.Zero);
        if (loaded is null) return;
        // The old effect is destroyed only once the new one has arrived, so a load that returns
        // null leaves the current one in place.
        if (titleObj is not null) Node.Destroy(titleObj);
        titleObj = loaded;
        loaded.GetComponent<TitleEffectHUD>()?.SetImageSize(true);
    }

    /// <summary>Asks to wear the title; the tip that says it is worn follows the server's answer.</summary>
    public void OnClickUseTitle(PointerEventData? eventData) =>
        ProtoclTitle.ReceiveRequest.C2SSetTitleID(MessageID.C2SSetTitleID, new C2SSetTitleID { TitleID = m_CurrentTitleID }.ToByteArray());

    public void CloseTitleReward(PointerEventData? eventData)
    {
        m_Title?.SetActive(false);
        if (titleObj is not null)
        {
            Node.Destroy(titleObj);
            // Cleared after the destroy, so that the next LoadTitle does not destroy the same node
            // again.
            titleObj = null;
        }
        ShowRewardUIRepeate();
    }
}
