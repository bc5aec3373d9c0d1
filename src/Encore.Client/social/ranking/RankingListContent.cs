/*
 * Runs the ranking list from request to stage. ChangeRankingList asks for the first page, and the
 * reply reaches OnBattleEvent, where RefreshList has the recycled list call OnRefresh per rank and
 * ShowRankingList then selects rank 1. A selection, by that path or by a click, goes through
 * ChangeRankingModel, which uses a stored avatar or requests one, and on to Stage, which builds a
 * doll or asks for the player's artists. RankingItem rows read their own data from the shared
 * Ranking store by rank. That store's m_RankingSelectItemID ties rows, replies and stage together,
 * so set it before asking for a model.
 */
using System.Globalization;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using protocol;
using Kind = protocol.RankingStruct.RankingType;
using Ranking = protocol.ProtoclRanking.SendCallback;
using Request = protocol.ProtoclInformation.ClientRequest.ReceiveRequest;

namespace Encore;

/// <summary>
/// The hall's list view: one row per ranked player in a recycled list (ranks 1 to 3 in three fixed rows at its head),
/// the own rank under it, more pages asked as the ninth row of a page comes into view, and beside it on the stage the
/// selected player's doll (or, for the artist kind, up to three of that player's artists) with a name plate that
/// opens the player's card. Only the latest stage set-up stays; an older one finishing later is thrown away.
/// </summary>
public sealed class RankingListContent : UIDialog
{
    public sealed class RankingListArea
    {
        public ButtonPointer? m_Button_PlayerInfo;
        public Text? m_Text_PlayerName, m_Text_MyRanking;
        public Image? m_Image_PlayerSex;
        public Node? m_BackPlane, m_Image_NoPlayer, m_Content;
    }

    public Node? _Mask;
    public Node? platform;
    public readonly RankingListArea m_RankingListStruct = new();
    /// <summary>
    /// Id of the player last handed to ChangeRankingModel. OnClickItemBtn compares against it so
    /// that a second touch of the same row does not rebuild the doll.
    /// </summary>
    public long m_LastSelectModelId;
    public RankingItem? m_SelectItem;
    public ArtistDoll? m_RankingDoll;
    /// <summary>
    /// The spawned pedestals, as opposed to the lower-case platform, which is the template they are
    /// copied from. ArtistPlatform carries the artists; Platform stands alone when the list is
    /// empty.
    /// </summary>
    public Node? ArtistPlatform, Platform;
    public BaseLoopList? content;
    /// <summary>
    /// True from a list change until its first reply has been shown. While it is false, rank
    /// replies are ignored here, so a further page arriving does not rebuild the list or move the
    /// selection back to rank 1.
    /// </summary>
    public bool isRefreshList;
    public readonly List<ArtistAvatar> artistAvatars = new();
    public readonly List<ArtistDoll> artistDolls = new();
    /// <summary>
    /// Standing places by artist index: the first at x 1.4, the second 0.45 below it on x, the
    /// third 0.45 above. The array's length also caps how many artists are built.
    /// </summary>
    public static readonly Vector3[] vector3s = [new(1.4f, 0, 0.8f), new(0.95f, 0, 0.8f), new(1.85f, 0, 0.8f)];

    /// <summary>
    /// Number of the current stage set-up. Each set-up raises it and keeps its own copy, then
    /// compares after an await: if set-up 4 is still loading when a click starts 5, number 4 sees
    /// the difference and stops. Whatever raises it must also call CleanStage before giving up
    /// control, because the later checks count on that.
    /// </summary>
    private int _setUp;

    /// <summary>The last stage set-up (tests await it).</summary>
    public Task? StageSetUp { get; private set; }

    private RankingListArea M => m_RankingListStruct;

    protected override void InitUIComponent()
    {
        content = Node.Find("Scrollbar/ScrollView")?.GetComponent<BaseLoopList>();
        M.m_Button_PlayerInfo = Node.Find("BackPlane/_Button_PlayerInfo")?.GetComponent<ButtonPointer>();
        M.m_Text_PlayerName = Node.Find("BackPlane/NameBG/_Text_Name")?.GetComponent<Text>();
        M.m_Image_PlayerSex = Node.Find("BackPlane/SexIconBG/_Image_SexIcon")?.GetComponent<Image>();
        M.m_BackPlane = Node.Find("BackPlane");
        M.m_Image_NoPlayer = Node.Find("Scrollbar/Image_NoPlayer");
        M.m_Text_MyRanking = Node.Find("Scrollbar/MyRanking/Text")?.GetComponent<Text>();
        M.m_Content = Node.Find("Scrollbar/ScrollView/Viewport/Content");
        _Mask = Node.Find("_Mask");
        // A template assigned beforehand is kept; the search by name is the fallback.
        platform ??= Node.Find("Platform");
        if (content is not null && Node.Find("Scrollbar/ScrollView/Viewport/Content/RankingItem") is { } row) content.m_CellGameObject = row;
    }

    protected override void RegisterUIEvent()
    {
        if (M.m_Button_PlayerInfo is { } info) info.OnButtonPointerClick += OnClick_PlayerInfo;
    }

    protected override void UnRegisterUIEvent()
    {
        if (M.m_Button_PlayerInfo is { } info) info.OnButtonPointerClick -= OnClick_PlayerInfo;
    }

    /// <summary>
    /// One handler listens to two sources and sorts the messages by id. Both subscriptions are
    /// undone in OnDisable, so a hidden list does not react to replies.
    /// </summary>
    protected override void OnEnable()
    {
        Ranking.OnBattleEvent += OnBattleEvent;
        ProtoclInformation.ClientCallBack.SendCallback.OnInfomationEvent += OnBattleEvent;
    }

    protected override void OnDisable()
    {
        Ranking.OnBattleEvent -= OnBattleEvent;
        ProtoclInformation.ClientCallBack.SendCallback.OnInfomationEvent -= OnBattleEvent;
        // The pedestals made with a null parent do not hang under this dialog, so hiding the
        // dialog would leave them standing. This also outdates a set-up still loading.
        DestoryRankingModel();
    }

    private static RankingStruct.RankingList_AllOrWeekType Period => Ranking.CurrentList_AllOrWeekType;

    /// <summary>
    /// Starts a list afresh for the current kind and period. The flag is set before the request so
    /// that the reply is accepted, and the selection goes to 0 so the former player is not marked
    /// or staged meanwhile. Kinds outside the range from eConsumer to eAchievement send no request.
    /// </summary>
    public void ChangeRankingList()
    {
        UIManager.Instance?.ShowNetWait(true, false);
        isRefreshList = true;
        Ranking.m_RankingSelectItemID = 0;
        if (Ranking.CurrentSeleteType is >= Kind.eConsumer and <= Kind.eAchievement)
            ProtoclRanking.ReceiveRequest.C2S_GetRankInfo((int)Ranking.CurrentSeleteType, 1, 1);
    }

    public void OnBattleEvent(MessageID id, IMessage message)
    {
        switch (id)
        {
            case MessageID.S2CGetRankInfo when Ranking.CurrentSeleteType != Kind.eQuenlit && isRefreshList:
                var kind = Ranking.CurrentSeleteType;
                bool week = Period == RankingStruct.RankingList_AllOrWeekType.eWeekRanking;
                if (Ranking.Rows(kind, Period) is not null)
                {
                    // A kind without a stored count reads as 0 and gives the empty view; likewise
                    // a kind without a stored own rank reads as -1, which OwnRank shows as
                    // unranked.
                    RefreshList((week ? Ranking.m_WeekTypeDataCountDic : Ranking.m_AllTypeDataCountDic).GetValueOrDefault(kind));
                    int rank = (week ? Ranking.m_WeekTypeSelfRankDic : Ranking.m_AllTypeSelfRankDic).GetValueOrDefault(kind, -1);
                    if (M.m_Text_MyRanking is { } mine) mine.Content = OwnRank(rank);
                }
                // Has to follow RefreshList, since it takes the player id from the head row that
                // the refresh fills.
                ShowRankingList();
                isRefreshList = false;
                _Mask?.SetActive(false);
                break;
            case MessageID.S2CGetPlayerAvatar when UIManager.Instance?.isinformation != true && message is S2CGetPlayerAvatar reply:
                // The reply is stored under its own player, but the player staged is the one
                // selected now. If A and then B are clicked and A's reply comes first, A is merely
                // stored, and B is staged once B's avatar is there.
                if (reply.PlayerAvatarInfo is { } avatar) Ranking.m_RankingModelDic[avatar.PlayerId] = avatar;
                if (Ranking.CurrentSeleteType != Kind.eQuenlit && Ranking.m_RankingModelDic.TryGetValue(Ranking.m_RankingSelectItemID, out var chosen)) Stage(chosen);
                break;
            case MessageID.S2CArtistAvatar when UIManager.Instance?.isinformation != true && message is S2CArtistAvatar artists:
                StageSetUp = CreateArtist(artists);
                break;
        }
    }

    /// <summary>The own rank as the list shows it: "未上榜" when unranked (-1).</summary>
    public static string OwnRank(int rank) => rank == -1 ? LocalizationString.GetLocalizationString("未上榜") : rank.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Fills the list and switches the parts that depend on its length. With a count of 2 the fixed
    /// rows 1 and 2 show and 3 is hidden; with 0 all three and the name plate give way to the
    /// no-player picture.
    /// </summary>
    public void RefreshList(int count)
    {
        if (content is not null)
        {
            content.Init(OnRefresh);
            content.ShowList(count);
        }
        M.m_Content?.Find("RankingItem_OTT/RankingItem (3)")?.SetActive(count > 2);
        M.m_Content?.Find("RankingItem_OTT/RankingItem (2)")?.SetActive(count >= 2);
        if (count > 0)
        {
            M.m_Content?.Find("RankingItem_OTT/RankingItem (1)")?.SetActive(true);
            M.m_BackPlane?.SetActive(true);
            M.m_Image_NoPlayer?.SetActive(false);
            return;
        }
        M.m_Content?.Find("RankingItem_OTT/RankingItem (1)")?.SetActive(false);
        M.m_BackPlane?.SetActive(false);
        M.m_Image_NoPlayer?.SetActive(true);
        // Must come before the empty pedestal is made, because CleanStage destroys Platform too
        // and would take the new one away.
        DestoryRankingModel();
        if (platform is not null)
        {
            Platform = Node.Instantiate(platform, null);
            Platform.SetActive(true);
            Platform.Position = new Vector3(1.4f, -0.48f, 0.8f);
            Platform.Rotation = Quaternion.CreateFromYawPitchRoll(0, -MathF.PI / 2, 0);
            Platform.LocalScale = new Vector3(0.5f);
        }
        DelayClose();
    }

    /// <summary>
    /// The page to ask for when the row of rank <paramref name="index"/> is shown, or null: only ranks ending in 9 ask,
    /// for the page after, when it is not stored and the kind's <paramref name="total"/> rows reach into it.
    /// </summary>
    public static int? PageToAsk(int index, int stored, int total)
    {
        // With a page size of 10, rank 9 gives 9 / 10 + 2 = page 2. It is asked for if the total
        // is above 10 and fewer than 20 rows are stored; rank 19 gives page 3 in the same way. A
        // total of exactly 10 gives null, as page 2 would start past the end.
        if (index % ProtoclRanking.PageSize != 9) return null;
        int page = index / ProtoclRanking.PageSize + 2;
        if ((page - 1) * ProtoclRanking.PageSize >= total) return null;
        return stored < page * ProtoclRanking.PageSize ? page : null;
    }

    /// <summary>
    /// Called by the list for each cell it shows, with the rank counted from 1. Ranks 1 to 3 hide
    /// the recycled cell and fill the fixed row of that number instead, so the cell keeps its place
    /// in the scroll but draws nothing.
    /// </summary>
    public void OnRefresh(Node? cell, int index)
    {
        if (cell is null) return;
        if (index is >= 1 and <= 3)
        {
            cell.SetActive(false);
            if (M.m_Content?.Find("RankingItem_OTT/RankingItem (" + index.ToString(CultureInfo.InvariantCulture) + ")")?.GetComponent<RankingItem>() is { } head)
            {
                _ = head.InitRankingListItem(index);
                Bind(head);
            }
            return;
        }
        if (cell.GetComponent<RectTransform>() is { } rect)
        {
            rect.OffsetMax = new Vector2(0, rect.OffsetMax.Y);
            // The 15 is added to the Y the cell has at this moment, so the shift relies on the
            // list having placed the cell before this call.
            rect.AnchoredPosition3D = new Vector3(rect.AnchoredPosition.X, rect.AnchoredPosition.Y + 15, 0);
        }
        else cell.LocalPosition = cell.LocalPosition with { Z = 0 };
        if (cell.GetComponent<RankingItem>() is { } row)
        {
            _ = row.InitRankingListItem(index);
            Bind(row);
        }
        int stored = Ranking.Rows(Ranking.CurrentSeleteType, Period)?.Count ?? 0;
        var counts = Period == RankingStruct.RankingList_AllOrWeekType.eWeekRanking ? Ranking.m_WeekTypeDataCountDic : Ranking.m_AllTypeDataCountDic;
        if (PageToAsk(index, stored, counts.GetValueOrDefault(Ranking.CurrentSeleteType)) is { } page)
        {
            UIManager.Instance?.ShowNetWait(true, false);
            ProtoclRanking.ReceiveRequest.C2S_GetRankInfo((int)Ranking.CurrentSeleteType, (int)Period + 1, page);
        }
        // A recycled cell may have been hidden while it stood for rank 1, 2 or 3, so it is
        // switched on again, after its contents are filled.
        cell.SetActive(true);
    }

    /// <summary>
    /// Call after InitRankingListItem, which finds the button. The handler is removed before it is
    /// added because rows are reused: without that, a row shown three times would answer one touch
    /// three times.
    /// </summary>
    private void Bind(RankingItem row)
    {
        if (row.m_RankingItemStruct.m_Info_Normal is not { } button) return;
        button.OnButtonPointerClick -= row.Clicked;
        row.Selected = OnClickItemBtn;
        button.OnButtonPointerClick += row.Clicked;
    }

    public void ShowRankingList()
    {
        // With rows present, the first fixed row becomes the selection and goes straight to
        // ChangeRankingModel, passing by the same-player check of OnClickItemBtn, so a new list
        // restages even an unchanged leader.
        if (Ranking.Rows(Ranking.CurrentSeleteType, Period) is { Count: > 0 } && M.m_Content?.Find("RankingItem_OTT/RankingItem (1)")?.GetComponent<RankingItem>() is { } first)
        {
            m_SelectItem?.RefreshItemSelect(false);
            m_SelectItem = first;
            first.RefreshItemSelect(true);
            Ranking.m_RankingSelectItemID = first.m_RankingPlayerID;
            ChangeRankingModel();
            return;
        }
        // Without rows the doll, the artists' pedestal and the name are cleared. Platform is left
        // alone, since RefreshList may just have put it up for the empty list.
        m_RankingDoll?.Destroy();
        m_RankingDoll = null;
        DestroyNode(ref ArtistPlatform);
        Ranking.m_RankingSelectItemID = 0;
        if (M.m_Text_PlayerName is { } name) name.Content = "";
    }

    public void OnClickItemBtn(RankingItem row)
    {
        // An id of 0 marks a row not filled yet or reset by its OnDisable; there is no player to
        // show for it.
        if (row.m_RankingPlayerID == m_LastSelectModelId || row.m_RankingPlayerID == 0) return;
        m_SelectItem?.RefreshItemSelect(false);
        m_SelectItem = row;
        row.RefreshItemSelect(true);
        Ranking.m_RankingSelectItemID = row.m_RankingPlayerID;
        ChangeRankingModel();
    }

    /// <summary>
    /// A stored avatar is staged at once. Otherwise it is requested, and OnBattleEvent goes on from
    /// the reply.
    /// </summary>
    public void ChangeRankingModel()
    {
        long id = Ranking.m_RankingSelectItemID;
        if (id == 0) return;
        m_LastSelectModelId = id;
        if (Ranking.m_RankingModelDic.TryGetValue(id, out var avatar)) Stage(avatar);
        else
        {
            UIManager.Instance?.ShowNetWait(true, false);
            Request.Send(MessageID.C2SGetPlayerAvatar, new C2SGetPlayerAvatar { PlayerId = id });
        }
    }

    /// <summary>
    /// For the artist kind, name and sex show at once while the dolls wait for a second reply,
    /// which OnBattleEvent passes to CreateArtist. Other kinds start the doll here without waiting;
    /// StageSetUp holds the running task.
    /// </summary>
    private void Stage(PlayerAvatar avatar)
    {
        if (Ranking.CurrentSeleteType == Kind.eArtist)
        {
            M.m_Text_PlayerName?.ShowLiteral(avatar.PlayerName);
            SetGenderIcon(avatar.Sex);
            Request.Send(MessageID.C2SArtistAvatar, new C2SArtistAvatar { PlayerId = avatar.PlayerId });
        }
        else StageSetUp = ShowRankingModel(avatar);
    }

    public void SetGenderIcon(int gender)
    {
        if (gender is < 0 or > 2 || M.m_Image_PlayerSex is not { } image) return;
        _ = PublicTools.LoadSpriteByName(image, ProfileArt.Atlas, ProfileArt.SexIcon(gender), false);
    }

    /// <summary>
    /// Nulls the caller's field as well, so calling it again is harmless. The IsDestroyed test
    /// covers a node that has already gone some other way, for instance together with its parent.
    /// </summary>
    private static void DestroyNode(ref Node? node)
    {
        if (node is not null && !node.IsDestroyed) Node.Destroy(node);
        node = null;
    }

    private void CleanStage()
    {
        DestroyNode(ref ArtistPlatform);
        m_RankingDoll?.Destroy();
        m_RankingDoll = null;
        DestroyNode(ref Platform);
        foreach (var doll in artistDolls) doll.Destroy();
        artistDolls.Clear();
    }

    public async Task ShowRankingModel(PlayerAvatar newAvater)
    {
        int setUp = ++_setUp;
        M.m_Text_PlayerName?.ShowLiteral(newAvater.PlayerName);
        SetGenderIcon(newAvater.Sex);
        UIManager.Instance?.ShowNetWait(true, false);
        try
        {
            CleanStage();
            var parts = newAvater.ClothIds.Select(ProtoclCloth.SendCallback.GetDollAssem).ToArray();
            var sex = (PlayerSex)newAvater.Sex;
            var doll = CharacterManager.Instance is { } manager ? await manager.CreatePlayerDollAsync(parts, sex, false) : null;
            // This doll is still known to this method alone, so CleanStage of a newer set-up could
            // not reach it and it has to be destroyed here. The same goes when the list was hidden
            // during loading.
            if (setUp != _setUp || !Node.ActiveInHierarchy)
            {
                doll?.Destroy();
                return;
            }
            if (doll?.CharacterObject is not { } root)
            {
                Log.Error("doll 未完成");
                return;
            }
            m_RankingDoll = doll;
            root.Name = "RankingModel";
            doll.AddPersonCharacterController();
            await doll.AddBodyRuntimeAnimatorController(AnimationControllerName.NatrueGender_Ranking(sex));
            // No Destroy is needed this time: the doll is already in m_RankingDoll, and whoever
            // raised _setUp has cleaned it away through CleanStage.
            if (setUp != _setUp) return;
            doll.EnablePersonCharacter(false);
            root.Position = new Vector3(1.4f, 0, 0.8f);
            doll.EulerAngles = Vector3.Zero;
            if (UIRankingPanel.Instance?.DragModel is UIModelDrag drag) drag.SetModelTarget_Ranking(root);
            doll.Show(true);
            if (platform is not null)
            {
                var under = Node.Instantiate(platform, root, keepWorld: true);
                under.SetActive(true);
                under.Position = root.Position - new Vector3(0, 0.405f, 0);
                under.Rotation = Quaternion.CreateFromYawPitchRoll(0, -MathF.PI / 2, 0);
            }
            // Scaled last so that the pedestal, now a child, grows with the doll. From a root
            // scale of 1 its offset of 0.405 becomes 0.486, close to the 0.48 used for the
            // pedestals that stand alone.
            root.LocalScale = new Vector3(1.2f);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Stage does not await this task, so a failure would go unnoticed if it were not
            // logged here.
            Log.Error("ranking doll: " + e.Message);
        }
        finally
        {
            DelayClose();
            UIManager.Instance?.ShowNetWait(false, false);
        }
    }

    /// <summary>The selected player's artists that its artist row names, in the reply's order, once per naming.</summary>
    public static List<ArtistAvatar> NamedArtists(string? named, IEnumerable<ArtistAvatar> owned)
    {
        var pieces = (named ?? "").Split(',');
        var picked = new List<ArtistAvatar>();
        // Pieces are compared as exact text, so a space beside a comma prevents a match. Named
        // "12,7,12" with 7 and 12 owned in that order gives 7, 12, 12.
        foreach (var artist in owned)
            foreach (var piece in pieces)
                if (piece == artist.ArtistId.ToString(CultureInfo.InvariantCulture)) picked.Add(artist);
        return picked;
    }

    public async Task CreateArtist(S2CArtistAvatar info)
    {
        artistAvatars.Clear();
        // Names are looked up for the all-time period alone. In other cases, or for a player
        // without an entry, the list stays empty and CreateArtistDoll still clears the stage and
        // puts up the bare pedestal.
        if (Period == RankingStruct.RankingList_AllOrWeekType.eAllRanking && Ranking.m_AllArtistDataDic.TryGetValue(Ranking.m_RankingSelectItemID, out var named))
            artistAvatars.AddRange(NamedArtists(named, info.ArtistAvatars));
        await CreateArtistDoll(artistAvatars);
    }

    public async Task CreateArtistDoll(List<ArtistAvatar> list)
    {
        int setUp = ++_setUp;
        UIManager.Instance?.ShowNetWait(true, false);
        try
        {
            CleanStage();
            if (platform is not null)
            {
                ArtistPlatform = Node.Instantiate(platform, null);
                ArtistPlatform.SetActive(true);
                ArtistPlatform.Position = new Vector3(1.4f, -0.48f, 0.8f);
                ArtistPlatform.Rotation = Quaternion.CreateFromYawPitchRoll(0, -MathF.PI / 2, 0);
                ArtistPlatform.LocalScale = new Vector3(1, 1, 0.5f);
            }
            var tables = ItemDataManager.InstanceOrNull;
            for (int i = 0; i < list.Count && i < vector3s.Length; i++)
            {
                var a = list[i];
                // A worn skin decides the model; with skin 0 the artist's own model is used. If no
                // model is found the artist is skipped and its place stays empty, because places
                // go by index: the third still stands at x 1.85 when the second fails.
                string? model = a.Skin != 0 ? tables?.ArtistSkinData.DataDic.GetValueOrDefault(a.Skin)?.model : tables?.ArtistData.DataDic.GetValueOrDefault(a.ArtistId)?.model;
                if (model is null || CharacterManager.Instance is not { } manager || await manager.CreateArtisDoll(model, false, true) is not { } doll) continue;
                if (setUp != _setUp)
                {
                    // Not yet in artistDolls, so a newer set-up's CleanStage has missed it. Once
                    // added below, before the next await, it is within CleanStage's reach.
                    doll.Destroy();
                    return;
                }
                if (doll.CharacterObject is not { } root) continue;
                artistDolls.Add(doll);
                doll.ArtistID = a.ArtistId;
                doll.Show(true);
                doll.EulerAngles = Vector3.Zero;
                root.Position = vector3s[i];
                if (ArtistPlatform is not null) root.SetParent(ArtistPlatform, true);
                await doll.AddBodyRuntimeAnimatorController("ArtistGirl");
                var box = root.GetComponent<BoxCollider>() ?? root.AddComponent<BoxCollider>();
                box.Enabled = false;
                // Centre 0.8 with height 1.6 makes the box run from the feet at 0 up to 1.6.
                box.Center = new Vector3(0, 0.8f, 0);
                box.Size = new Vector3(1, 1.6f, 1);
            }
        }
        finally
        {
            DelayClose();
            UIManager.Instance?.ShowNetWait(false, false);
        }
    }

    public void DelayClose() => _ = CloseMaskSoon();

    /// <summary>
    /// Runs unawaited, and touches the panel's static mask rather than this list, so it can finish
    /// after the list has closed.
    /// </summary>
    private static async Task CloseMaskSoon()
    {
        await Runtime.Current.Delay(300);
        UIRankingPanel.m_Mask_ranking?.SetActive(false);
    }

    private void OnClick_PlayerInfo(PointerEventData e)
    {
        if (Ranking.m_RankingSelectItemID != 0) _ = UIInformationPanel.OpenCard(Ranking.m_RankingSelectItemID);
    }

    /// <summary>
    /// Raising the number first makes a set-up in progress drop its result when it resumes. The
    /// selected id is kept; just the marked row is forgotten.
    /// </summary>
    public void DestoryRankingModel()
    {
        _setUp++;
        CleanStage();
        m_SelectItem = null;
    }
}

/// <summary>One row of the ranking list: rank, head, name, sex, the kind's icon and the value.</summary>
public sealed class RankingItem : UIDialog
{
    public sealed class RankingItemArea
    {
        public Image? m_Image_Select, m_Image_PlayerIcon, m_Image_SexIcon, m_Image_RankingType;
        public Text? m_Text_Ranking, m_Text_Name, m_Text_Number;
        public ButtonPointer? m_Info_Normal;
    }

    public readonly RankingItemArea m_RankingItemStruct = new();
    public long m_RankingPlayerID;
    public Sprite?[] sexSprite = new Sprite?[2];
    public Sprite?[] rankingTypeSprite = new Sprite?[7];
    public RankInfo rankInfo = new();

    /// <summary>What a touch of the row does (the list sets it).</summary>
    public Action<RankingItem>? Selected;

    private RankingItemArea M => m_RankingItemStruct;

    protected override void InitUIComponent()
    {
        M.m_Image_Select = Node.Find("_Image_Select")?.GetComponent<Image>();
        M.m_Text_Ranking = Node.Find("_Image_RankingBG/_Text_Ranking")?.GetComponent<Text>();
        M.m_Image_PlayerIcon = Node.Find("Image_PlayerIcon_Mask/_Image_PlayerIcon")?.GetComponent<Image>();
        M.m_Text_Name = Node.Find("Image_NameBG/_Text_Name")?.GetComponent<Text>();
        M.m_Image_SexIcon = Node.Find("Image_SexIconBG/_Image_SexIcon")?.GetComponent<Image>();
        M.m_Image_RankingType = Node.Find("Image_RankingTypeBG/_Image_RankingType")?.GetComponent<Image>();
        M.m_Text_Number = Node.Find("Image_RankingTypeBG/_Text_RankingNumber")?.GetComponent<Text>();
        M.m_Info_Normal = Node.GetComponent<ButtonPointer>();
    }

    /// <summary>
    /// The row subscribes to nothing itself; the list connects the button in Bind.
    /// </summary>
    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    internal void Clicked(PointerEventData e) => Selected?.Invoke(this);

    /// <summary>
    /// Takes the rank, at least 1, and reads the entry one below it: rank 4 uses rows[3]. When that
    /// page is not stored yet, the rank number is set and the rest stays as it was. The selection
    /// mark is worked out again from the player id, because a recycled row may have been marked for
    /// someone else.
    /// </summary>
    public Task InitRankingListItem(int baseInfo)
    {
        // A recycled row is a copy of a row that may have been filled already: it finds its own parts again.
        InitUIComponent();
        M.m_Text_Ranking?.SetNumber(baseInfo);
        var rows = Ranking.Rows(Ranking.CurrentSeleteType, Ranking.CurrentList_AllOrWeekType);
        if (rows is null || rows.Count < baseInfo) return Task.CompletedTask;
        rankInfo = rows[baseInfo - 1];
        m_RankingPlayerID = rankInfo.PlayerId;
        M.m_Text_Name?.ShowLiteral(rankInfo.PlayerName);
        M.m_Text_Number?.SetNumber(rankInfo.RankValue);
        RefreshItemSelect(m_RankingPlayerID == Ranking.m_RankingSelectItemID);
        SetPlayerHead();
        SetGenderIcon(rankInfo.Sex);
        SetRankingTypeIcon(rankInfo.RankType);
        return Task.CompletedTask;
    }

    public void SetPlayerHead()
    {
        if (M.m_Image_PlayerIcon is { } head) _ = PublicTools.GetHeadPhoto(rankInfo.HeadPhoto, rankInfo.PlayerId, head, (PlayerSex)rankInfo.Sex);
    }

    /// <summary>
    /// 0 and 1 share the first sprite and 2 takes the second; other values leave the picture
    /// unchanged.
    /// </summary>
    public void SetGenderIcon(int gender)
    {
        if (M.m_Image_SexIcon is not { } image) return;
        if (gender is 0 or 1) image.Sprite = sexSprite[0];
        else if (gender == 2) image.Sprite = sexSprite[1];
    }

    public void SetRankingTypeIcon(int rankType)
    {
        // Types count from 1 and sprites from 0, so type 1 takes entry 0 and type 7 entry 6. Types
        // outside that range keep the current icon.
        if (rankType is >= 1 and <= 7 && M.m_Image_RankingType is { } image) image.Sprite = rankingTypeSprite[rankType - 1];
    }

    public void RefreshItemSelect(bool isSelect) => M.m_Image_Select?.Node.SetActive(isSelect);

    protected override void OnDisable()
    {
        RefreshItemSelect(false);
        // With the id at 0, OnClickItemBtn ignores the row until it is filled again.
        m_RankingPlayerID = 0;
        if (M.m_Text_Name is { } name) name.Content = LocalizationString.GetLocalizationString("Name");
        M.m_Text_Number?.SetNumber(0);
    }
}
