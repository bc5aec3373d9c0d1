/*
 * Runs the reveal of a new artist and the result views of the coffee shop's draws. InitDrawViews
 * finds the parts and RegisterDrawButtons connects them; the Show methods then fill one view at a
 * time, starting slow loads without waiting for them. Closing a draw view normally leads to the
 * back-items view, whose closing lets AfterBackItems repeat the draw or leave. The flags source,
 * is_oneDraw and is_advanceDraw choose the route, so they must be set before a view is shown or
 * closed. A watched advert replaces the reveal's normal close.
 */
using Encore.Client.assets;
using Encore.SDK;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Message;
using protocol;
using Bag = protocol.ProtoclBag.SendCallback;

namespace Encore;

/// <summary>What the reward popup's draw views ask of the coffee shop's screen.</summary>
public interface ICoffeeDrawScreen
{
    /// <summary>Starts another single draw.</summary>
    void OnClick_StarCard_OneDraw_Ensure();

    /// <summary>Starts another ten draw.</summary>
    void OnClick_StarCard_TenDraw();

    /// <summary>Opens the star-card purchase window.</summary>
    void OnClick_AddStarCard();

    /// <summary>Claims the advance draw from its result list.</summary>
    void ClaimAdvanceDraw(PointerEventData? eventData);
}

/// <summary>The artist reveal, the three draw views of the coffee shop and the advert road of the reveal.</summary>
public sealed partial class GeneralRewardPanel
{
    public const int GuideArtist = 1000004;
    /// <summary>
    /// The same advert id is used for the daily-style limit check in HideAdvertAtLimit and for the
    /// completion report to the server, so both must keep the same value.
    /// </summary>
    public const int RewardAdvert = 4;
    /// <summary>
    /// Opens a colour for a card count that is too low; the text that uses it must add the closing
    /// tag itself.
    /// </summary>
    public const string PinkTag = "<color=#eb29a0>";
    public const string WhiteTag = "<color=#FFFFFF>";

    /// <summary>The poses of the reveal, by the artist row's <c>animation</c>: the animator's "action".</summary>
    public static readonly IReadOnlyDictionary<string, int> Poses = new Dictionary<string, int>
    {
        ["Pose_38_003_04"] = 1, ["Pose_38_007_04"] = 2, ["Pose_38_008_04"] = 3,
        ["Pose_38_001_04"] = 4, ["Pose_38_011_04"] = 5, ["Pose_38_020_04"] = 6,
    };

    /// <summary>
    /// is_oneDraw outranks is_advanceDraw where a repeat is chosen, and with both false the grid
    /// stands for a ten draw. hasAdReward is raised by a rewarded video and lowered once the grid's
    /// close has handed out adRewardList.
    /// </summary>
    public bool is_oneDraw, is_advanceDraw, hasAdReward, isAdRewardClosed;
    /// <summary>
    /// The draw to start once the back-items view is closed. OneDraw_Again_Coffee sets it and
    /// AfterBackItems takes it and resets it to enullDraw, so one tap repeats one draw.
    /// </summary>
    public CoffeeStruct.DrawType is_Again = CoffeeStruct.DrawType.enullDraw;
    public readonly List<SimpleItem> adRewardList = new();
    public ArtistDoll? doll;
    /// <summary>
    /// The node of the reveal's camera, which is also the parent of the doll. LoadArtistModel
    /// destroys its first child as the old doll, so no other child should be placed before it.
    /// </summary>
    public Node? m_Tran_Camera;

    /// <summary>The artist the reveal shows, 0 when none has been shown.</summary>
    public int ShownArtist { get; private set; }

    // Artist reveal
    private ButtonPointer? m_ArtistClose, m_ArtistShare, m_ArtistAd;
    private RawImage? m_ArtistPicture;
    private Text? m_ArtistName, m_ArtistNameShadow;
    /// <summary>
    /// True while both advert handlers are subscribed. It keeps a second reveal from subscribing
    /// them twice, which would report one video twice.
    /// </summary>
    private bool _advertHooked;

    // Draw clothing view
    private ButtonPointer? m_ClothCoffeeClose, m_ClothCoffeeYes, m_ClothCoffeeAgain, m_ClothCoffeeShare;
    private Text? m_ClothCoffeeCards, m_ClothCoffeeCD;
    private Image? m_ClothCoffeeQuality, m_ClothCoffeeIcon;
    private Node? m_ClothCoffeeNew, m_ClothCoffeeTx4, m_ClothCoffeeTx5;

    // Draw grid view
    private ButtonPointer? m_NormalCoffeeClose, m_NormalCoffeeAgain, m_NormalCoffeeGet, m_NormalCoffeeShare;
    private Text? m_NormalCoffeeTitle, m_NormalCoffeeCards;
    private UIItemScroll? m_NormalCoffeeScroll;
    private UIItemTable? m_NormalCoffeeContent;

    // Back-items view
    private ButtonPointer? m_BackClose, m_BackMask;
    private Image? m_BackQuality, m_BackIcon;
    private Text? m_BackCD;

    /// <summary>
    /// Reads the clothing view's count while that view is active and the grid's count otherwise,
    /// even when the grid is hidden; a missing text gives an empty string.
    /// </summary>
    public string StarCardText => m_ClothCoffeeCoffeeShown ? m_ClothCoffeeCards?.Content ?? "" : m_NormalCoffeeCards?.Content ?? "";

    private bool m_ClothCoffeeCoffeeShown => m_ClothCoffee?.ActiveSelf == true;

    public string DrawTitle => m_NormalCoffeeTitle?.Content ?? "";

    public string ArtistName => m_ArtistName?.Content ?? "";

    /// <summary>
    /// Looks up the parts by path under the popup's node. A path that finds nothing leaves its
    /// field null, and the methods that use these parts test for null, so a renamed node in the
    /// template shows up as a missing picture or text and not as an exception.
    /// </summary>
    private void InitDrawViews()
    {
        const string A = "_GetNewArtistShow_Component/";
        m_ArtistClose = Button(A + "_Button_Close");
        m_ArtistPicture = Node.Find(A + "_Image_Lihui")?.GetComponent<RawImage>();
        m_ArtistName = Node.Find(A + "Image_WhiteNamebg/_Text_ArtistName")?.GetComponent<Text>();
        m_ArtistNameShadow = Node.Find(A + "Image_WhiteNamebg/_Text_ArtistName-01")?.GetComponent<Text>();
        m_Tran_Camera = Node.Find(A + "Camera");
        m_ArtistDollView = Node.Find(A + "RawImage")?.GetComponent<RawImage>();
        m_ArtistShare = Button(A + "_Button_Share");
        m_ArtistAd = Button(A + "_Button_Ad");

        const string C = "_Cloth_GetShow_Component_Coffee/";
        m_ClothCoffeeClose = Button(C + "_Button_Close");
        m_ClothCoffeeYes = Button(C + "_Button_Yes");
        m_ClothCoffeeAgain = Button(C + "_Button_Again");
        m_ClothCoffeeCards = Node.Find(C + "_Button_Again/_Text_StarCardNumber/_Text")?.GetComponent<Text>();
        m_ClothCoffeeQuality = Node.Find(C + "ItemArea/_Image_ItemQuality")?.GetComponent<Image>();
        m_ClothCoffeeIcon = Node.Find(C + "ItemArea/_Image_Icon")?.GetComponent<Image>();
        m_ClothCoffeeCD = Node.Find(C + "ItemArea/_Text_CD")?.GetComponent<Text>();
        m_ClothCoffeeNew = Node.Find(C + "ItemArea/_Image_New");
        m_ClothCoffeeTx4 = Node.Find(C + "ItemArea/_Image_ItemQuality/ef_tishi/zi");
        m_ClothCoffeeTx5 = Node.Find(C + "ItemArea/_Image_ItemQuality/ef_tishi/haung");
        m_ClothCoffeeShare = Button(C + "_Button_Share");

        const string N = "_Normal_GetShow_Component_Coffee/";
        m_NormalCoffeeClose = Button(N + "_Button_Close");
        m_NormalCoffeeAgain = Button(N + "_Button_Again");
        m_NormalCoffeeGet = Button(N + "_Button_Get");
        m_NormalCoffeeTitle = Node.Find(N + "Image_Title/_Text")?.GetComponent<Text>();
        m_NormalCoffeeCards = Node.Find(N + "_Text_StarCardNumber/_Text")?.GetComponent<Text>();
        m_NormalCoffeeScroll = Node.Find(N + "_ScrollView_Reward")?.GetComponent<UIItemScroll>();
        m_NormalCoffeeContent = Node.Find(N + "_ScrollView_Reward/_Content")?.GetComponent<UIItemTable>();
        m_NormalCoffeeShare = Button(N + "_Button_Share");

        const string B = "_BackItems_GetShow_Component_Coffee/";
        m_BackClose = Button(B + "_Button_Close");
        m_BackMask = Button(B + "_CloseMask");
        m_BackQuality = Node.Find(B + "ItemArea/_Image_ItemQuality")?.GetComponent<Image>();
        m_BackIcon = Node.Find(B + "ItemArea/_Image_Icon")?.GetComponent<Image>();
        m_BackCD = Node.Find(B + "ItemArea/_Text_CD")?.GetComponent<Text>();
    }

    /// <summary>
    /// One table serves both binding and unbinding, so a button added here is also released. The
    /// two close buttons of the clothing view and of the back-items view share a handler, and both
    /// "again" buttons share OneDraw_Again_Coffee, which tells the views apart by the flags.
    /// </summary>
    private void RegisterDrawButtons(bool on)
    {
        (ButtonPointer?, ButtonPointer.ButtonPointerDelegate)[] bindings =
        [
            (m_ArtistClose, CloseCompositeReward),
            (m_ArtistAd, OnClickAdvert),
            (m_ClothCoffeeClose, CloseClothReward_Coffee),
            (m_ClothCoffeeYes, CloseClothReward_Coffee),
            (m_ClothCoffeeAgain, OneDraw_Again_Coffee),
            (m_NormalCoffeeClose, CloseNormalReward_Coffee),
            (m_NormalCoffeeAgain, OneDraw_Again_Coffee),
            (m_NormalCoffeeGet, AdvanceDraw_Get_Coffee),
            (m_BackClose, CloseBackItemsReward_Coffee),
            (m_BackMask, CloseBackItemsReward_Coffee),
        ];
        foreach (var (button, handler) in bindings)
            if (on) Bind(button, handler);
            else Unbind(button, handler);
    }

    private void HideShareAndAdvert()
    {
        m_ArtistShare?.Node.SetActive(false);
        m_ClothCoffeeShare?.Node.SetActive(false);
        m_NormalCoffeeShare?.Node.SetActive(false);
        m_ArtistAd?.Node.SetActive(false);
    }

    private void HideAdvertAtLimit()
    {
        // This only hides the button; below the limit its state stays as it was.
        if (ProtocolAD.SendCallback.IsAdMax(RewardAdvert)) m_ArtistAd?.Node.SetActive(false);
    }

    /// <summary>
    /// Read from the bag at each use, so a count taken before an await can be out of date after it.
    /// </summary>
    private static int StarCards => Bag.ReturnBagItemUUID(StarCard).ItemCount;

    // ---- artist reveal ----

    /// <summary>Reveals an artist outside the queue (a merge, the coffee shop's tutorial draw).</summary>
    public void ShowGetArtist(int artistId)
    {
        // An unknown id returns before the popup is raised or shown, so nothing changes on screen.
        if (ItemDataManager.InstanceOrNull?.ArtistData.DataList.FirstOrDefault(r => r.id == artistId) is not { } row) return;
        Node.SetAsLastSibling();
        Show();
        ShowCompositeArtist(row, fromQueue: false);
    }

    public void ShowGuideReward() => ShowGetArtist(GuideArtist);

    /// <summary>
    /// Order matters here: FitDollView has to give the camera its render target before
    /// LoadArtistModel places the doll from the camera's surface size. The picture, model and voice
    /// load independently, so the reveal opens before they are ready.
    /// </summary>
    private void ShowCompositeArtist(Config.Itemartist.Data row, bool fromQueue = true)
    {
        PlaySound(ArtistSound);
        ShownArtist = row.id;
        if (m_ArtistPicture is not null)
        {
            // Hidden until LoadPicture has the new texture, so the previous artist's picture does
            // not show meanwhile; a row without an image name leaves it hidden.
            m_ArtistPicture.Node.SetActive(false);
            if (row.imageName is { } image) Track(LoadPicture(m_ArtistPicture, image));
        }
        // The name comes from the row's text id, then from its remarks, then is empty; whichever
        // is found goes through localization before it is written to the name and its shadow.
        string name = LocalizationString.GetLocalizationString(PublicTools.GetUICommpentText(row.nameId) ?? row.remarks ?? "");
        m_ArtistName?.ShowLiteral(name);
        m_ArtistNameShadow?.ShowLiteral(name);
        FitDollView();
        Track(LoadArtistModel(row.id, row.model, row.animation));
        if (row.showSound is { } voice) Track(PlayVoice(voice));
        // Taken out of the queue so the next pass does not reveal it again; a reveal started by
        // ShowGetArtist never was in the queue.
        if (fromQueue) artistItemList.Remove(row);
        m_Artist?.SetActive(true);
        if (ProtocolShare.SendCallback.Share_number.Length > 1 && !_advertHooked)
        {
            ProtocolAD.SendCallback.OnAdsCompleteEvent += OnAdComplete;
            AdTimingSdk.Events.RewardedVideoRewarded += RewardedVideoRewardedEvent;
            _advertHooked = true;
        }
    }

    private static async Task LoadPicture(RawImage picture, string image)
    {
        if (AssetLoadManager.Instance is not { } assets) return;
        // The asset path is lower case, so an image name "Hero_01" is loaded as "image/hero_01".
        var texture = await assets.LoadAssetAsync<Engine.Rendering.Texture2D>("image/" + image.ToLowerInvariant());
        // The picture can be destroyed while the load is awaited, so it is tested again before it
        // is touched.
        if (texture is null || !picture) return;
        picture.Texture = texture;
        if (picture.Node.GetComponent<RectTransform>() is { } rect) rect.SizeDelta = new Vector2(1920, 1080);
        picture.Node.LocalScale = Vector3.One;
        picture.Node.SetActive(true);
    }

    private static async Task PlayVoice(string voice)
    {
        var clip = await AssetBundleLoad.GetArtistSound(voice);
        if (clip is null)
        {
            // A missing clip is only logged; the reveal goes on without a voice.
            Log.Info("SoundClipName == null：" + voice);
            return;
        }
        SoundMnager.Instance?.PlaySFX(clip);
    }

    private async Task LoadArtistModel(int artistId, string? model, string? animation)
    {
        if (m_Tran_Camera is null || model is null || CharacterManager.Instance is not { } characters) return;
        // The old doll goes before the new one is requested, so the camera does not film the
        // previous artist during the load.
        if (m_Tran_Camera.Children.FirstOrDefault() is { } old) Node.Destroy(old);
        var created = await characters.CreateArtisDoll(model, false, true);
        // The camera node is tested again after the await, because the popup may have been
        // destroyed while the character was being created.
        if (created?.CharacterObject is not { } body || !m_Tran_Camera)
        {
            Log.Info("艺人创建失败");
            return;
        }
        doll = created;
        created.ArtistID = artistId;
        created.EnablePersonCharacter(false);
        PlaceDoll(body);
        body.SetActive(true);
        // The animator controller has to be in place before its parameters are set, and "action"
        // has to be set before "Play" is triggered, since it selects the pose. An animation name
        // that is not in Poses leaves "action" alone but still triggers "Play".
        await created.AddBodyRuntimeAnimatorController("ArtistGirl");
        await Runtime.Current.Delay(500);
        if (created.DollBodyAnimator is not { } animator) return;
        if (animation is not null && Poses.TryGetValue(animation, out int action)) animator.SetInteger("action", action);
        animator.SetTrigger("Play");
    }

    private RawImage? m_ArtistDollView;
    /// <summary>
    /// Owned by this panel: FitDollView releases it when the window size changes, and
    /// ReleaseDollView when the panel is destroyed.
    /// </summary>
    private Engine.Rendering.RenderTexture? _dollTexture;

    /// <summary>
    /// The reveal's camera films its doll into a picture of the window's size, shown over the large picture and
    /// under the name: the popup's parts draw after every camera that films straight into the window.
    /// </summary>
    private void FitDollView()
    {
        if (m_ArtistDollView is null || m_Tran_Camera?.GetComponent<Engine.Rendering.Camera>() is not { } camera) return;
        // At least 1 by 1, so a window reporting a size of 0 still gives a valid texture size.
        int w = Math.Max(1, Engine.Hosting.Screen.Width), h = Math.Max(1, Engine.Hosting.Screen.Height);
        // The texture is kept while the size matches, so repeated reveals do not allocate a new
        // one; after a resize the next reveal replaces it.
        if (_dollTexture is null || _dollTexture.Width != w || _dollTexture.Height != h)
        {
            _dollTexture?.Release();
            _dollTexture = new Engine.Rendering.RenderTexture(w, h) { Name = "RevealDoll" };
        }
        camera.TargetTexture = _dollTexture;
        m_ArtistDollView.Target = _dollTexture;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ReleaseDollView();
    }

    private void ReleaseDollView()
    {
        // The camera is detached before the texture is released, and only if it still films into
        // this texture, so a target set by other code is left in place.
        if (m_Tran_Camera?.GetComponent<Engine.Rendering.Camera>() is { } camera && ReferenceEquals(camera.TargetTexture, _dollTexture)) camera.TargetTexture = null;
        _dollTexture?.Release();
        _dollTexture = null;
    }

    /// <summary>How far in front of the reveal's camera the doll stands, and how far below its middle its feet are.</summary>
    public const float StandDistance = 4f, FootDrop = 1.2f;

    /// <summary>Where across the window the doll stands: right of the middle, beside the name on the left.</summary>
    public const float DollXFactor = 0.7f;

    /// <summary>
    /// Stands the doll under the reveal's camera at world scale 1, in front of it on the right of the picture, its
    /// feet <see cref="FootDrop"/> below the view's middle, facing the camera.
    /// </summary>
    private void PlaceDoll(Node body)
    {
        if (m_Tran_Camera is not { } holder) return;
        if (holder.GetComponent<Engine.Rendering.Camera>() is { } camera)
        {
            // For a surface of 1920 by 1080 the point is x 1344, y 540 at distance 4; the feet are
            // then set 1.2 lower along the world's vertical axis, not the camera's.
            var (width, height) = camera.SurfaceSize;
            body.SetParent(holder, true);
            body.Position = camera.ScreenToWorldPoint(new Vector3(width * DollXFactor, height / 2f, StandDistance)) - new Vector3(0, FootDrop, 0);
        }
        else
        {
            // Without a camera there is no screen point to project, so the doll stands at the
            // holder's own position, lowered by the same drop.
            body.SetParent(holder, false);
            body.LocalScale = Vector3.One;
            body.LocalPosition = new Vector3(0, -FootDrop, 0);
        }
        body.EulerAngles = new Vector3(0, 180, 0);
    }

    private void DestroyDoll()
    {
        // Only a doll whose creation has finished is held in the field; one still loading is not
        // reached from here.
        if (doll?.CharacterObject is { } body) Node.Destroy(body);
        doll = null;
    }

    private void UnhookAdvert()
    {
        if (!_advertHooked) return;
        AdTimingSdk.Events.RewardedVideoRewarded -= RewardedVideoRewardedEvent;
        ProtocolAD.SendCallback.OnAdsCompleteEvent -= OnAdComplete;
        _advertHooked = false;
    }

    public void CloseCompositeReward(PointerEventData? eventData)
    {
        // Unhooked first, so each way out of this method, including the early return of the guide,
        // leaves no advert handler behind.
        UnhookAdvert();
        // During the guide the first close only moves the guide on and returns with the reveal
        // still open. Clearing isGuideFirst makes the next close take the normal route below.
        if (Game.Instance?.GameGuideData?.IsGuide == true && isGuideFirst)
        {
            GuideTips.Instance.RewardEnterNextStep();
            isGuideFirst = false;
            return;
        }
        m_Artist?.SetActive(false);
        DestroyDoll();
        if (source && is_oneDraw)
        {
            // A single draw that gave an artist shows no grid: its entry would wait for some later one.
            rewardList.RemoveAll(e => e.ItemConfigId == ShownArtist);
            BackItems_UI();
            if (hasAdReward) ShowRewardListUI(adRewardList.ToList());
            else m_BackItemsCoffee?.SetActive(true);
        }
        else ShowRewardUIRepeate();
    }

    /// <summary>
    /// Takes the reveal away without moving on to the next reward, unlike CloseCompositeReward.
    /// </summary>
    public void CloseGuideReward()
    {
        m_Artist?.SetActive(false);
        DestroyDoll();
    }

    /// <summary>
    /// Despite its name this answers nothing: it makes the reveal's close button usable.
    /// </summary>
    public void IsEnableCloseButton()
    {
        if (m_ArtistClose is not null) m_ArtistClose.InterActable = true;
    }

    // ---- advert road ----

    private void OnClickAdvert(PointerEventData eventData) => AdTimingSdk.Instance.ShowRewardedVideo(eventData);

    /// <summary>
    /// Ends the reveal and reports the video to the server. The next view is not chosen here but in
    /// OnAdComplete, so the advert handlers stay subscribed until then.
    /// </summary>
    private void RewardedVideoRewardedEvent(string scene)
    {
        m_Artist?.SetActive(false);
        DestroyDoll();
        hasAdReward = true;
        ProtocolAD.ReceiveRequest.C2S_SyncAdvertisementComplete(RewardAdvert);
    }

    private void OnAdComplete(MessageID id, Google.Protobuf.IMessage message)
    {
        if (source && is_oneDraw)
        {
            BackItems_UI();
            m_BackItemsCoffee?.SetActive(true);
        }
        else ShowRewardUIRepeate();
        // Done last, as the pair of handlers serves one reveal; the next reveal subscribes them
        // again.
        UnhookAdvert();
    }

    // ---- draw clothing view ----

    private void ShowClothCoffee(SimpleItem entry)
    {
        PlaySound(RewardSound);
        // Removed so that the next pass through the queue goes on to the following piece of
        // clothing.
        clothList.Remove(entry);
        if (m_ClothCoffeeCD is not null) m_ClothCoffeeCD.Content = Bag.ShowItemTime(entry) + "x" + entry.ItemCount;
        m_ClothCoffeeNew?.SetActive(Bag.IsNewBagItem(entry.ItemConfigId));
        Track(LoadFrameAndIcon(m_ClothCoffeeQuality, m_ClothCoffeeIcon, entry.ItemConfigId));
        if (is_oneDraw)
        {
            int cards = StarCards;
            // A single draw costs one card: with 0 cards the 0 is pink, as in "0/1", and from 1
            // card on the count is white.
            if (m_ClothCoffeeCards is not null) m_ClothCoffeeCards.Content = (cards < 1 ? PinkTag : WhiteTag) + cards + "</color>/1";
            m_ClothCoffeeAgain?.Node.SetActive(true);
            m_ClothCoffeeYes?.Node.SetActive(false);
        }
        else
        {
            m_ClothCoffeeAgain?.Node.SetActive(false);
            m_ClothCoffeeYes?.Node.SetActive(true);
        }
        int rarity = Bag.FindItemQuailty(entry.ItemConfigId);
        // The two effects exclude each other: rarity 4 shows the first, rarity 5 the second, and
        // other rarities show neither.
        m_ClothCoffeeTx4?.SetActive(rarity == 4);
        m_ClothCoffeeTx5?.SetActive(rarity == 5);
        m_ClothCoffeeShare?.Node.SetActive(false);
        m_ClothCoffee?.SetActive(true);
    }

    public void CloseClothReward_Coffee(PointerEventData? eventData)
    {
        m_ClothCoffee?.SetActive(false);
        if (is_oneDraw)
        {
            BackItems_UI();
            m_BackItemsCoffee?.SetActive(true);
        }
        else ShowRewardUIRepeate();
    }

    // ---- draw grid view ----

    private void ShowNormalCoffee()
    {
        PlaySound(RewardSound);
        Track(CreatRewardItems(rewardList, m_NormalCoffeeContent, m_NormalCoffeeScroll));
        int cards = StarCards;
        if (is_advanceDraw)
        {
            // The count turns white at 10 cards for an advance draw, so 9 reads as pink "9/10".
            if (m_NormalCoffeeCards is not null) m_NormalCoffeeCards.Content = (cards > 9 ? WhiteTag : PinkTag) + cards + "</color>/10";
            m_NormalCoffeeGet?.Node.SetActive(true);
            m_NormalCoffeeAgain?.Node.SetActive(false);
            if (m_NormalCoffeeTitle is not null) m_NormalCoffeeTitle.Content = LocalizationString.GetLocalizationString("恭喜获得(预抽)");
        }
        else
        {
            // The ten draw costs 9 cards, so 9 is white and 8 is pink. The limit must agree with
            // the "cards > 8" test in AfterBackItems, or the colour would promise a draw that is
            // then refused.
            if (m_NormalCoffeeCards is not null) m_NormalCoffeeCards.Content = (cards > 8 ? WhiteTag : PinkTag) + cards + "</color>/9";
            m_NormalCoffeeGet?.Node.SetActive(false);
            m_NormalCoffeeAgain?.Node.SetActive(true);
            if (m_NormalCoffeeTitle is not null) m_NormalCoffeeTitle.Content = LocalizationString.GetLocalizationString("恭喜获得(十连)");
        }
        m_NormalCoffeeShare?.Node.SetActive(false);
        m_NormalCoffee?.SetActive(true);
        // These entries have been handed to the grid; emptying the list keeps them from turning up
        // again in the next one.
        rewardList.Clear();
    }

    public void CloseNormalReward_Coffee(PointerEventData? eventData)
    {
        m_NormalCoffee?.SetActive(false);
        if (hasAdReward)
        {
            // Lowered only around the call, so whatever runs inside ShowRewardListUI sees false,
            // while later closes still take the draw route. The list is passed as a copy because
            // adRewardList is cleared right after.
            source = false;
            ShowRewardListUI(adRewardList.ToList());
            source = true;
            adRewardList.Clear();
            hasAdReward = false;
            isAdRewardClosed = true;
        }
        else if (is_advanceDraw)
        {
            // Closing an advance draw without claiming it ends the round: the flags are cleared,
            // the back-items view is skipped, and a tip says where the reward can still be
            // fetched.
            is_advanceDraw = false;
            source = false;
            is_oneDraw = false;
            InvokeBack();
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("可在[预抽道具]界面领取本次奖励"));
        }
        else
        {
            BackItems_UI();
            m_BackItemsCoffee?.SetActive(true);
        }
    }

    public void OneDraw_Again_Coffee(PointerEventData? eventData)
    {
        // Only notes the wish; the draw starts in AfterBackItems, after the player has closed the
        // back-items view. An advance draw leaves the note unchanged.
        if (is_oneDraw) is_Again = CoffeeStruct.DrawType.eOneDraw;
        else if (!is_advanceDraw) is_Again = CoffeeStruct.DrawType.eTenDraw;
        m_ClothCoffee?.SetActive(false);
        m_NormalCoffee?.SetActive(false);
        BackItems_UI();
        m_BackItemsCoffee?.SetActive(true);
    }

    public void AdvanceDraw_Get_Coffee(PointerEventData? eventData)
    {
        m_NormalCoffee?.SetActive(false);
        InvokeBack();
        Track(Claim(eventData));
    }

    private async Task Claim(PointerEventData? eventData)
    {
        if (await CoffeeScreen() is { } coffee) coffee.ClaimAdvanceDraw(eventData);
        // Lowered after the claim has been called, so code running inside that call still sees the
        // old value; it is also lowered when no coffee screen is available.
        source = false;
    }

    /// <summary>How the draw views reach the coffee shop's screen: through the screen manager, loading it when needed.
    /// (A popup copied from its template loses its delegates, so the default is the getter's, not a stored one.)</summary>
    public Func<Task<ICoffeeDrawScreen?>> CoffeeScreen { get => _coffeeScreen ?? ScreenManagerCoffee; set => _coffeeScreen = value; }

    private Func<Task<ICoffeeDrawScreen?>>? _coffeeScreen;

    private static async Task<ICoffeeDrawScreen?> ScreenManagerCoffee() =>
        UIManager.Instance is { } ui ? await ui.GetUIPanel<ICoffeeDrawScreen>(E_UItype.CoffeeShop) : null;

    // ---- back-items view ----

    public void BackItems_UI()
    {
        // Fills the view without showing it; callers activate m_BackItemsCoffee themselves, or
        // show the advert rewards instead.
        if (m_BackCD is not null) m_BackCD.SetNumber(ProtocolCoffee.SendCallback.BackItemsNumber);
        Track(LoadFrameAndIcon(m_BackQuality, m_BackIcon, ProtocolCoffee.SendCallback.BackItemsID));
    }

    public void CloseBackItemsReward_Coffee(PointerEventData? eventData)
    {
        m_BackItemsCoffee?.SetActive(false);
        Track(AfterBackItems());
    }

    private async Task AfterBackItems()
    {
        // The request is copied and all draw flags are reset before the await, so taps during the
        // screen's load find a finished round and a repeated draw starts from clean flags.
        var again = is_Again;
        is_Again = CoffeeStruct.DrawType.enullDraw;
        is_advanceDraw = false;
        source = false;
        is_oneDraw = false;
        var coffee = await CoffeeScreen();
        // Counted after the await, so cards gained or spent while the screen was loading are
        // included.
        int cards = StarCards;
        // The guarded case of each draw type must stay above its plain one. With 0 cards a single
        // draw leaves, opens the purchase window and shows a tip; with 1 it draws. With 8 cards a
        // ten draw leaves with the tip alone; with 9 it draws. InvokeBack is called only when no
        // new draw follows.
        switch (again)
        {
            case CoffeeStruct.DrawType.eOneDraw when cards < 1:
                InvokeBack();
                coffee?.OnClick_AddStarCard();
                TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("抽奖物品材料不足"));
                break;
            case CoffeeStruct.DrawType.eOneDraw:
                coffee?.OnClick_StarCard_OneDraw_Ensure();
                break;
            case CoffeeStruct.DrawType.eTenDraw when cards > 8:
                coffee?.OnClick_StarCard_TenDraw();
                break;
            case CoffeeStruct.DrawType.eTenDraw:
                InvokeBack();
                TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("抽奖物品材料不足"));
                break;
            default:
                InvokeBack();
                break;
        }
    }
}
