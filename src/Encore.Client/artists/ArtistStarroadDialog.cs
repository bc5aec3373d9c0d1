/*
 * Shows an artist's skin stages as cards and lets the player wear, try on or upgrade the one in
 * front. ShowSkinList fills the cards and sets the pages; each completed move calls ShowSkinInfo,
 * which sets m_CurSkinItem, the buttons and the scales. The grid lays out the row and is then
 * switched off by Update, since only after that can the front card be moved last among its
 * siblings without losing its place. Preview dolls are kept by model name in _SkinArtistDolls
 * until RemoveDoll; a worn skin is shown on the artist's own doll by RefreshArtistSwearSkin.
 */
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Loop;
using Encore.Client.assets;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Encore.Engine.Ui.Layout;
using Google.Protobuf;
using Message;

namespace Encore;

/// <summary>
/// The star road tab: the artist's skin stages as a paged row of cards. The stage in front can be worn (owned),
/// tried on (a preview doll), upgraded to (the first available stage only), or shows the star that unlocks it.
/// </summary>
public sealed class ArtistStarroadDialog : UIDialog
{
    public const string AlreadyWornTip = "这个皮肤已经穿在身上";

    /// <summary>The scale of the card in front; the others stay at 1.</summary>
    public const float FrontScale = 1.25f;

    public Text? Text_SkinName;
    public ButtonPointer? Button_PutOn, Button_TryPutOn, Button_Upgrade;
    public Node? Trans_Unlock, m_SkinItemTemplate;
    public ArtistStarLevItem? Artist_StarLev;
    public DraggableList? Drag_SkinList;
    public GridLayoutGroup? Grid_SkinList;
    public ArtistUpgradeDialog? UpgradeDialog;
    public ArtistUpgradeSucceedDialog? UpgradeSucceedDialog;
    public Image? Image_Red;
    private DraggableItemCache<ArtistSkinItem>? m_SkinItemCache;
    public ArtistSkinItem? m_CurSkinItem;
    public int m_CurArtistID, m_CurIndex, Artist_SwearSkinId;
    /// <summary>
    /// False from a new fill until one frame after the first scale pass; until then Update does not
    /// count towards freezing the grid.
    /// </summary>
    public bool m_Inited;
    // The first voice has none before it to wait for, however soon after start it comes.
    public float m_Time, lastTime = float.NegativeInfinity;
    /// <summary>
    /// Try-on dolls by model name. This dialog owns them, and RemoveDoll destroys them.
    /// </summary>
    public readonly Dictionary<string, ArtistDoll> _SkinArtistDolls = new(StringComparer.Ordinal);
    private UIModelDrag? _drag;

    /// <summary>The cards in row order.</summary>
    public IReadOnlyList<ArtistSkinItem> Cards => m_SkinItemCache?.ItemList.Take(m_SkinItemCache.OccupyCount).ToList() ?? [];

    protected override void InitUIComponent()
    {
        Text_SkinName = _GetComponent<Text>("_Text_SkinName");
        Button_PutOn = _GetComponent<ButtonPointer>("_Button_PutOn");
        Button_TryPutOn = _GetComponent<ButtonPointer>("_Button_TryPutOn");
        Button_Upgrade = _GetComponent<ButtonPointer>("_Button_Upgrade");
        Trans_Unlock = Node.Find("_UnLock");
        // The stars sit on the unlock node itself, so they show and hide with it.
        Artist_StarLev = Trans_Unlock?.GetComponent<ArtistStarLevItem>();
        Drag_SkinList = _GetComponent<DraggableList>("_SkinList");
        Grid_SkinList = _GetComponent<GridLayoutGroup>("_SkinList/Viewport/Content");
        UpgradeDialog = Node.Parent?.Find("_UpgradeComponent")?.GetComponent<ArtistUpgradeDialog>();
        UpgradeSucceedDialog = Node.Parent?.Find("_UpgradeSucceedComponent")?.GetComponent<ArtistUpgradeSucceedDialog>();
        Image_Red = _GetComponent<Image>("_Button_Upgrade/Image_Red_Starroad");
    }

    protected override void RegisterUIEvent()
    {
        if (Button_PutOn is { } p) p.OnButtonPointerClick += OnClickPutOnBtn;
        if (Button_TryPutOn is { } t) t.OnButtonPointerClick += OnClickTryPutOnBtn;
        if (Button_Upgrade is { } u) u.OnButtonPointerClick += OnClickUpgradeBtn;
        protocol.ProtoclArtist.ClientCallBack.SendCallback.ArtistSwearSkinEvent += RefreshArtistSwearSkin;
    }

    protected override void UnRegisterUIEvent()
    {
        if (Button_PutOn is { } p) p.OnButtonPointerClick -= OnClickPutOnBtn;
        if (Button_TryPutOn is { } t) t.OnButtonPointerClick -= OnClickTryPutOnBtn;
        if (Button_Upgrade is { } u) u.OnButtonPointerClick -= OnClickUpgradeBtn;
        protocol.ProtoclArtist.ClientCallBack.SendCallback.ArtistSwearSkinEvent -= RefreshArtistSwearSkin;
    }

    /// <summary>
    /// Joins the table's stages with the given records by skin id; a stage without a record keeps a
    /// null SkinInfo, and ShowSkinInfo then offers only the try-on.
    /// </summary>
    public void ShowSkinList(List<ArtistSkinfo> records, int artistId, int starLevel, int swearSkinId)
    {
        EnsureCreated();
        Artist_SwearSkinId = swearSkinId;
        if (Grid_SkinList is null || m_SkinItemTemplate is null || Drag_SkinList is null) return;
        if (m_SkinItemCache is not null)
        {
            // Dropped before the cards are reused, so that a button does not act on a card from
            // the previous fill.
            m_CurSkinItem = null;
            m_SkinItemCache.ResetCache();
        }
        else m_SkinItemCache = new DraggableItemCache<ArtistSkinItem>(m_SkinItemTemplate, Grid_SkinList);
        m_Inited = false;
        m_Time = 0;
        // The grid was switched off after the last fill and has to be on again to lay out the new
        // cards.
        Grid_SkinList.Enabled = true;
        // Removing the handler first keeps it from being subscribed twice on a second fill; it is
        // added again before SetPageInfo, so a move completed by that call is not missed.
        Drag_SkinList.MoveCompleteEvent -= ShowSkinInfo;
        m_CurArtistID = artistId;
        var stages = ArtistTool.GetArtistSkinList(artistId) ?? [];
        foreach (var stage in stages)
        {
            if (m_SkinItemCache.OccupyItem() is not { } card) continue;
            card.Node.SetActive(true);
            stage.SkinInfo = records.FirstOrDefault(r => r.SkinId == stage.SkinID);
            card.SetSkinInfo(stage);
            card.SetSkinLevel(stage.SkinLevel);
        }
        Drag_SkinList.MoveCompleteEvent += ShowSkinInfo;
        Drag_SkinList.SetPageInfo(stages.Count, 0);
    }

    /// <summary>
    /// Starts from a default of try-on without put-on, which the cases below change. An index past
    /// the last card, as with an empty list, ends after the scaling.
    /// </summary>
    public void ShowSkinInfo(int index)
    {
        UpdateItemScale(index);
        var cards = Cards;
        if (index >= cards.Count) return;
        m_CurSkinItem = cards[index];
        var stage = m_CurSkinItem.SkinInfo!;
        if (Text_SkinName is { } name) name.Content = stage.SkinName ?? "";
        Button_PutOn?.Node.SetActive(false);
        Button_TryPutOn?.Node.SetActive(true);
        if (stage.SkinInfo is not { } record)
        {
            Button_Upgrade?.Node.SetActive(false);
            Trans_Unlock?.SetActive(false);
            return;
        }
        bool upgrade = false;
        // IsActived and SkinLevel together pick the state: (1, 1) can be worn, (-1, 1) can be
        // upgraded to when its turn comes, and (-1, -1) shows the star that unlocks it.
        switch ((record.IsActived, record.SkinLevel))
        {
            case (-1, 1):
                Trans_Unlock?.SetActive(false);
                // Only the first such card in the row offers the upgrade: with states (1, 1), (-1,
                // 1), (-1, 1) the second card has the button and the third does not, so stages are
                // taken in order.
                upgrade = ReferenceEquals(cards.FirstOrDefault(c => c.SkinInfo?.SkinInfo is { IsActived: -1, SkinLevel: 1 }), m_CurSkinItem);
                break;
            case (-1, -1):
                Trans_Unlock?.SetActive(true);
                break;
            case (1, 1):
                Button_PutOn?.Node.SetActive(true);
                Button_TryPutOn?.Node.SetActive(false);
                Trans_Unlock?.SetActive(false);
                break;
        }
        Button_Upgrade?.Node.SetActive(upgrade);
        Artist_StarLev?.ShowStarLevel(stage.UnlockStarLev);
        if (!upgrade) return;
        ArtistUpgradeDialog.showCost(TableArtistRows.SkinRow(record.SkinId)?.cost, true);
        // Shows the state isShowRedNotice has after showCost ran for this skin, so the order of
        // the two lines matters.
        Image_Red?.Node.SetActive(ArtistUpgradeDialog.isShowRedNotice);
    }

    /// <summary>The card in front grows to 1.25; the others go back to 1. From the next frame on it is drawn on top.</summary>
    private void UpdateItemScale(int index)
    {
        // Stored because BringFrontToTop reads it later, from the next frame or from Update.
        m_CurIndex = index;
        var cards = Cards;
        for (int i = 0; i < cards.Count; i++)
        {
            var node = cards[i].Node;
            if (i == index) node.TweenScale(FrontScale, 0.3f);
            else if (node.LocalScale != Vector3.One) node.TweenScale(1f, 0.3f);
        }
        _ = FinishItemScale();
    }

    private async Task FinishItemScale()
    {
        await Runtime.Current.NextFrame();
        // The dialog's node may have been destroyed during the wait.
        if (!Node) return;
        // Reordering waits for the grid to be off: an active grid places children by sibling order
        // and would move the front card to the end of the row. On the first pass Update does it
        // instead.
        if (m_Inited && Grid_SkinList is { Enabled: false }) BringFrontToTop();
        m_Inited = true;
    }

    private void BringFrontToTop()
    {
        var cards = Cards;
        if (m_CurIndex < cards.Count) cards[m_CurIndex].Node.SetAsLastSibling();
    }

    /// <summary>
    /// Leaves the grid on for a little over 0.1 s after the first pass, then freezes the layout.
    /// The time is tested before it is added: frames of 0.04 s reach 0.12 after three, and the
    /// fourth switches the grid off.
    /// </summary>
    protected override void Update()
    {
        if (!m_Inited || Grid_SkinList is not { Enabled: true } grid) return;
        if (m_Time > 0.1f)
        {
            m_Time = 0;
            grid.Enabled = false;
            BringFrontToTop();
        }
        m_Time += Time.DeltaTime;
    }

    /// <summary>
    /// Closes the upgrade dialog and shows the success one with the artist's skin looked up again;
    /// an unknown artist gives skin id 0.
    /// </summary>
    public void UpdateArtistSkin(int artistId)
    {
        UpgradeDialog?.Hide();
        if (UpgradeSucceedDialog is not { } done) return;
        done.Show();
        _ = done.SetUpgradeSucceedInfo(artistId, ArtistTool.GetArtistInfo(artistId)?.SkinID ?? 0);
    }

    public void RemoveDoll()
    {
        foreach (var doll in _SkinArtistDolls.Values) doll.Destroy();
        _SkinArtistDolls.Clear();
    }

    private void OnClickPutOnBtn(PointerEventData e)
    {
        if (m_CurSkinItem?.SkinInfo is not { } stage) return;
        RemoveDoll();
        // A skin already worn needs no request, but the artist's own doll is brought back, as a
        // preview may have taken its place. Otherwise ArtistSwearSkinEvent leads to the same
        // refresh.
        if (stage.SkinID == Artist_SwearSkinId)
        {
            RefreshArtistSwearSkin(stage.SkinID, m_CurArtistID);
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(AlreadyWornTip));
        }
        else
        {
            var request = new C2SArtistSwearSkin { ArtistId = m_CurArtistID, SkinId = stage.SkinID };
            protocol.ProtoclArtist.ClientRequest.ReceiveRequest.C2S_ArtistSwearSkin(MessageID.C2SArtistSwearSkin, request.ToByteArray());
        }
        CountDown();
    }

    /// <summary>
    /// Async void so that it can serve as an event handler; no caller can await it or catch its
    /// exceptions, hence the catch around the whole body.
    /// </summary>
    public async void RefreshArtistSwearSkin(int skinId, int artistId)
    {
        try
        {
            RemoveDoll();
            if (await Player.Instance.GetArtistDoll(artistId) is ArtistDoll doll)
            {
                doll.Show(true);
                await doll.ChangeArtistSkin(skinId);
                doll.EnablePersonCharacter(false);
                UIArtistPanel.PlaceDoll(doll);
                await doll.AddBodyRuntimeAnimatorController(AnimationControllerName.HomeUI);
                Drag()?.SetModelTarget(doll.CharacterObject);
            }
            // Recorded here and in the artist's data, even when there is no doll to show, so the
            // next click on this skin counts as already worn.
            Artist_SwearSkinId = skinId;
            if (ArtistTool.GetArtistInfo(artistId) is { } info) info.BaseInfo.SwearSkinId = skinId;
            Log.Info("穿上皮肤后刷新模型");
        }
        catch (Exception ex) { Log.Error("wearing a skin failed: " + ex); }
    }

    private UIModelDrag? Drag()
    {
        if (DragModel is UIModelDrag own) return own;
        // Found once below the parent, inactive nodes included, and kept; a search without a
        // result is repeated at the next call.
        return _drag ??= Node.Parent?.GetComponentInChildren<UIModelDrag>(includeInactive: true);
    }

    /// <summary>The try-on now under way; a press while it loads is ignored, so one model is never loaded twice.</summary>
    public Task TryOn { get; private set; } = Task.CompletedTask;

    /// <summary>How many preview dolls were asked for so far.</summary>
    public int TryOnLoadsStarted { get; private set; }

    private void OnClickTryPutOnBtn(PointerEventData e)
    {
        // IsCompleted is also true for a failed task, so an error in one try-on does not block the
        // next.
        if (m_CurSkinItem?.SkinInfo?.ModelName is not { } model || !TryOn.IsCompleted) return;
        TryOn = SetTryPutOnArtist(model);
        CountDown();
    }

    /// <summary>Shows a preview doll of the model, made once and kept by name.</summary>
    public async Task SetTryPutOnArtist(string model)
    {
        Log.Info(model);
        // Previews are hidden, not destroyed, so going back to a model needs no second load.
        foreach (var d in _SkinArtistDolls.Values) d.Hide();
        if (_SkinArtistDolls.TryGetValue(model, out var kept))
        {
            Log.Info("SetTryPutOnArtist()---------------" + model);
            kept.Show(true);
            Drag()?.SetModelTarget(kept.CharacterObject);
            return;
        }
        Player.Instance.HideAllArtistDoll();
        TryOnLoadsStarted++;
        if (CharacterManager.Instance is not { } manager || await manager.CreateArtisDoll(model, false, true) is not { } doll) return;
        // While the doll loaded, the dialog may have gone or the same model been stored by another
        // call; the new doll is then surplus and is destroyed here, as nothing else holds it.
        if (!Node || _SkinArtistDolls.ContainsKey(model))
        {
            doll.Destroy();
            return;
        }
        await doll.AddBodyRuntimeAnimatorController(doll.Sex == PlayerSex.Girl ? "BagGirl" : "BagBoy");
        doll.EnablePersonCharacter(false);
        UIArtistPanel.PlaceDoll(doll);
        if (doll.CharacterObject is { } root)
        {
            root.Name = model;
            doll.Show(true);
            Drag()?.SetModelTarget(root);
            // Takes the collider already there or adds one. Centre 0.8 and height 1.6 make the box
            // reach from y 0 to 1.6 above the doll's origin.
            var box = root.GetComponent<BoxCollider>() ?? root.AddComponent<BoxCollider>();
            box.Enabled = true;
            box.Center = new Vector3(0, 0.8f, 0);
            box.Size = new Vector3(1, 1.6f, 1);
        }
        _SkinArtistDolls[model] = doll;
    }

    /// <summary>The artist's change voice after a wear or try-on, at most once in 5 s.</summary>
    public void CountDown()
    {
        float now = Time.TimeSinceStart;
        // Only a call that passes moves lastTime: calls at 10, 13 and 15.5 s play at 10 and 15.5,
        // and the one at 13 does not prolong the wait.
        if (now - lastTime < 5f) return;
        lastTime = now;
        SoundMnager.Instance?.StopSFX();
        if (ItemDataManager.InstanceOrNull?.ArtistData.DataDic.GetValueOrDefault(m_CurArtistID) is { } row) ArtistTool.PlaySound(row.changeSound);
    }

    private void OnClickUpgradeBtn(PointerEventData e)
    {
        // A stage without a record has no skin id to upgrade from, so the click does nothing.
        if (UpgradeDialog is not { } dialog || m_CurSkinItem?.SkinInfo?.SkinInfo is not { } record) return;
        dialog.Show();
        _ = dialog.SetUpgradeInfo(m_CurArtistID, record.SkinId);
    }
}
