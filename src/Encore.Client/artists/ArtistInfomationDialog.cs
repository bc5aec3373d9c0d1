/*
 * Fills one tab for the artist passed to SetArtistInfomation, which stores it, refreshes the
 * experience pool and shows either the activated or the unactivated half. A later call for the
 * same artist is compared with what was shown before: m_CurArtistId decides whether the experience
 * bar animates, _artisrId and _artistLevel whether the level effect plays. Button handlers check
 * the stored artist, then send a request or open another dialog; they change no artist data, so
 * new artist values show only when SetArtistInfomation is called again.
 */
using System.Globalization;
using Encore.Client.assets;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Encore.Engine.Ui.Layout;
using Google.Protobuf;
using Message;
using Bag = protocol.ProtoclBag.SendCallback;

namespace Encore;

/// <summary>
/// The information tab: for an owned artist its name, value, level, experience bar, the pool, the three values, job,
/// stars and skills, with level-up (the pool), star-up and skill detail; for one not owned its card and the pieces
/// held against those needed, with compose or where to get them.
/// </summary>
public sealed class ArtistInfomationDialog : UIDialog
{
    public const string PlayerLevelTip = "需要角色等级达到<color=#eb29a0>{0}</color>级";
    public const string NoExpTip = "艺人经验值不足";

    /// <summary>
    /// The pool as last given to ShowTotalExp; the item count and the level-up check both read this
    /// copy, not PlayerInfo.
    /// </summary>
    public int _TotalExp;
    public Node? Trans_Activated, Trans_Unactivated, Trans_ExpItem, Trans_MaxLevel, _GameObj_Effect, GameObj_ef_ui_Artist, m_SkillItemTemplate;
    public ButtonPointer? Button_Story, Button_Photo, Button_Voice, Button_Action, Button_UpStar, Button_Compose, Button_GetPieces;
    public ButtonPointerLong? Button_LevUp;
    public ArtistSkillInfomationDialog? SkillInfoDialog;
    public ArtistUpStarDialog? UpStarDialog;
    public ArtistUpStarSucceedDialog? UpStarSucceedDialog;
    public Text? Text_ArtistName, Text_ArtistValue, Text_ArtistLevel, Text_ArtistExp, Text_ExpItemCount, Text_MusicValue, Text_DanceValue, Text_PerformValue, Text_PiecesCount;
    public Image? Image_ArtistJob, Image_ExpBar, Image_Red_Information, Image_Artist, Image_Pieces;
    public ArtistStarLevItem? Artist_StarLev;
    public GridLayoutGroup? Grid_SkillGroup;
    public Sprite? m_SpriteMusic, m_SpriteDance, m_SpritePerform;
    /// <summary>
    /// Made on the first skill fill and reset on later ones, so item nodes are reused.
    /// </summary>
    private DraggableItemCache<ArtistSkillItem>? m_SkillItemCache;
    public UIArtistInfo? m_CurArtistInfo;
    /// <summary>
    /// Two separate memories of the artist on screen: m_CurArtistId belongs to the experience bar,
    /// _artisrId to the level in _artistLevel. InitEfUiArtistData clears only the second pair.
    /// </summary>
    public int m_CurArtistId, _artistLevel, _artisrId;
    public Texture2D? m_CardMask;

    /// <summary>The last skill list fill (tests await it).</summary>
    public Task? SkillsShown { get; private set; }

    private static PlayerData PlayerInfo => protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo;

    /// <summary>
    /// A lookup that finds nothing leaves its field null, and the code that uses these fields
    /// checks for that, so a layout without some node loses only that part. The paths must match
    /// the node names of the screen.
    /// </summary>
    protected override void InitUIComponent()
    {
        Trans_Activated = Node.Find("_Activate");
        Trans_Unactivated = Node.Find("_UnActivate");
        Button_Story = Node.Find("_Button_Story")?.GetComponent<ButtonPointer>();
        Button_Photo = Node.Find("_Button_Photo")?.GetComponent<ButtonPointer>();
        Button_Voice = Node.Find("_Button_Voice")?.GetComponent<ButtonPointer>();
        Button_Action = Node.Find("_Button_Action")?.GetComponent<ButtonPointer>();
        // The three dialogs and the level effect are siblings of this tab, hence the search from
        // the parent.
        var parent = Node.Parent;
        SkillInfoDialog = parent?.Find("_SkillInfo")?.GetComponent<ArtistSkillInfomationDialog>();
        UpStarDialog = parent?.Find("_UpStarComponent")?.GetComponent<ArtistUpStarDialog>();
        UpStarSucceedDialog = parent?.Find("_UpStarSucceedComponent")?.GetComponent<ArtistUpStarSucceedDialog>();
        GameObj_ef_ui_Artist = parent?.Find("ef_ui_Artist");
        Text_ArtistName = _GetComponent<Text>("_Activate/_Text_ArtistName");
        Text_ArtistValue = _GetComponent<Text>("_Activate/_Text_Value");
        Text_ArtistLevel = _GetComponent<Text>("_Activate/_Text_Level");
        Text_ArtistExp = _GetComponent<Text>("_Activate/_Text_Exp");
        Text_ExpItemCount = _GetComponent<Text>("_Activate/_ExpItem/_Text_ExpItem");
        Text_MusicValue = _GetComponent<Text>("_Activate/_Text_MusicValue");
        Text_DanceValue = _GetComponent<Text>("_Activate/_Text_DanceValue");
        Text_PerformValue = _GetComponent<Text>("_Activate/_Text_PerformValue");
        Image_ArtistJob = _GetComponent<Image>("_Activate/_Image_ArtistType");
        Image_ExpBar = _GetComponent<Image>("_Activate/_Image_ExpBar");
        Artist_StarLev = _GetComponent<ArtistStarLevItem>("_Activate");
        Trans_ExpItem = Node.Find("_Activate/_ExpItem");
        Trans_MaxLevel = Node.Find("_Activate/_Text_MaxExp");
        Button_LevUp = _GetComponent<ButtonPointerLong>("_Activate/_Button_LevelUp");
        Button_UpStar = _GetComponent<ButtonPointer>("_Activate/_Button_UpStar");
        Grid_SkillGroup = _GetComponent<GridLayoutGroup>("_Activate/_SkillGroup");
        Image_Red_Information = _GetComponent<Image>("_Activate/_Button_UpStar/Image_Red_Starroad");
        Image_Artist = _GetComponent<Image>("_UnActivate/Background/_Image_Artist");
        Button_Compose = _GetComponent<ButtonPointer>("_UnActivate/_Button_Compose");
        Button_GetPieces = _GetComponent<ButtonPointer>("_UnActivate/_Button_GetPieces");
        Text_PiecesCount = _GetComponent<Text>("_UnActivate/_Button_GetPieces/_Text_Pieces");
        Image_Pieces = _GetComponent<Image>("_UnActivate/_Button_GetPieces/Image");
        _GameObj_Effect = Node.Find("_Activate/_Image_ExpBar/ef_ui_Artist_exp");
    }

    /// <summary>
    /// Each line here has its counterpart in UnRegisterUIEvent. The pool event lives outside this
    /// dialog, so a handler left on it would go on calling a closed tab.
    /// </summary>
    protected override void RegisterUIEvent()
    {
        if (Button_LevUp is { } l) l.OnButtonPointerOnLongPress += OnClickLevUpBtn;
        if (Button_UpStar is { } u) u.OnButtonPointerClick += OnClickUpStarBtn;
        if (Button_Compose is { } c) c.OnButtonPointerClick += OnClickComposeBtn;
        if (Button_GetPieces is { } g) g.OnButtonPointerClick += OnClickGetPiecesBtn;
        protocol.ProtoclArtist.ClientCallBack.SendCallback.ArtistTotalExpEvent += ShowTotalExp;
    }

    protected override void UnRegisterUIEvent()
    {
        if (Button_LevUp is { } l) l.OnButtonPointerOnLongPress -= OnClickLevUpBtn;
        if (Button_UpStar is { } u) u.OnButtonPointerClick -= OnClickUpStarBtn;
        if (Button_Compose is { } c) c.OnButtonPointerClick -= OnClickComposeBtn;
        if (Button_GetPieces is { } g) g.OnButtonPointerClick -= OnClickGetPiecesBtn;
        protocol.ProtoclArtist.ClientCallBack.SendCallback.ArtistTotalExpEvent -= ShowTotalExp;
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Set(Text? text, string value) { if (text is not null) text.Content = value; }

    /// <summary>
    /// The pool is set before the halves are filled because ShowArtistActivated prints _TotalExp.
    /// The value passed is the one PlayerInfo holds, so this call of ShowTotalExp plays no effect.
    /// </summary>
    public void SetArtistInfomation(UIArtistInfo info)
    {
        EnsureCreated();
        m_CurArtistInfo = info;
        Log.Info("ArtistInfomationDialog artist " + info.BaseInfo.ArtistId);
        ShowTotalExp(PlayerInfo.ArtistInfos?.ArtistExp ?? 0);
        Trans_Activated?.SetActive(info.IsActivated);
        Trans_Unactivated?.SetActive(!info.IsActivated);
        if (info.IsActivated) ShowArtistActivated();
        else _ = ShowArtistUnactivated();
    }

    /// <summary>
    /// The effect plays only when the value differs from the one PlayerInfo holds at that moment,
    /// so as an event handler it depends on being called before PlayerInfo takes the new value. The
    /// count on screen is not touched here; ShowArtistActivated writes it.
    /// </summary>
    public void ShowTotalExp(int exp)
    {
        if (exp != (PlayerInfo.ArtistInfos?.ArtistExp ?? 0)) PlayArtistExpEffects();
        _TotalExp = exp;
    }

    private void ShowArtistActivated()
    {
        var info = m_CurArtistInfo!;
        var b = info.BaseInfo;
        int id = b.ArtistId;
        Artist_StarLev?.ShowStarLevel(b.StarLevel);
        // ToList takes a snapshot: the fill awaits between items, and a change to the message's
        // own list meanwhile would break the enumeration.
        SkillsShown = ShowSkillInfo(b.SkillInfos.ToList());
        Set(Text_ArtistName, info.ArtistName ?? "");
        Set(Text_ArtistValue, N(ArtistTool.TotalValue(info)));
        Set(Text_ArtistLevel, N(b.ArtistLevel));
        Set(Text_MusicValue, N(info.MusicExp));
        Set(Text_DanceValue, N(info.DanceExp));
        Set(Text_PerformValue, N(info.ActExp));
        if (Image_ArtistJob is { } job) SetJobIcon(info.ArtistJob, job);
        Set(Text_ExpItemCount, _TotalExp < 1 ? "0" : N(_TotalExp));
        int maxExp = ArtistTool.GetMaxExp(b.ArtistLevel);
        Log.Info(" 播放经验条动画的当前ID:" + m_CurArtistId);
        // The same artist as last time animates from the old numbers; another one gets its bar and
        // text at once, since moving from a different artist's experience would mean nothing.
        if (m_CurArtistId == id) SetArtistExp(b.ArtistExp, maxExp);
        else
        {
            // A maximum of 0 would divide by zero, so the bar is shown full instead.
            if (Image_ExpBar is { } bar) bar.FillAmount = maxExp == 0 ? 1f : (float)b.ArtistExp / maxExp;
            Set(Text_ArtistExp, N(b.ArtistExp) + "/" + N(maxExp));
            m_CurArtistId = id;
        }
        IsShowIevUpBtnOrUpStarBtn(b);
        // The red mark shows the state isShowRedNotice has after ShowCost ran for this artist, so
        // the two lines must keep their order.
        ArtistUpStarDialog.ShowCost(b.StarLevel, id, true);
        Image_Red_Information?.Node.SetActive(ArtistUpStarDialog.isShowRedNotice);
        // A newly shown artist only has its level recorded, which keeps the next test from taking
        // the difference between two artists for a level-up.
        if (_artisrId != id)
        {
            _artistLevel = b.ArtistLevel;
            _artisrId = id;
        }
        // With 4 recorded and 5 arriving the effect plays once and 5 is recorded; a further
        // refresh at 5 plays nothing.
        if (_artistLevel < b.ArtistLevel)
        {
            PlayArtistLevelEffects();
            _artistLevel = b.ArtistLevel;
        }
    }

    /// <summary>Level-up below the cap; star-up at the cap below the top star; only the cap mark at the top.</summary>
    private void IsShowIevUpBtnOrUpStarBtn(ArtistBaseInfo b)
    {
        // Without table rows the controls stay as they are; the return also protects rows[^1],
        // which would throw on an empty list.
        var rows = ArtistTool.GetAstistInfoByArtistID(b.ArtistId);
        if (rows.Count == 0) return;
        // The top star is read from the last row, so this relies on the rows being ordered by
        // rising star level.
        int cap = ArtistTool.GetMaxLevel(b.StarLevel, b.ArtistId), top = rows[^1].starLevel;
        bool below = b.ArtistLevel < cap;
        Button_LevUp?.Node.SetActive(below);
        Trans_ExpItem?.SetActive(below);
        // With a cap of 20, level 19 shows level-up and the pool; level 20 shows the cap mark, and
        // star-up beside it while a higher star remains.
        Button_UpStar?.Node.SetActive(!below && b.StarLevel < top);
        Trans_MaxLevel?.SetActive(!below);
    }

    /// <summary>The bar for the artist already on screen moves to the new experience; a level that just rose with
    /// nothing over fills the bar, then empties it.</summary>
    private void SetArtistExp(int exp, int maxExp)
    {
        float now = maxExp == 0 ? 0f : (float)exp / maxExp;
        // The start values come from the text on screen, so a call during a running count goes on
        // from the number then visible. "30/100" gives 30 and 100; a missing text counts as "0/0".
        var shown = (Text_ArtistExp?.Content ?? "0/0").Split('/');
        int e0 = ArtistUpStarDialog.Number(shown[0]), m0 = shown.Length > 1 ? ArtistUpStarDialog.Number(shown[1]) : 0;
        Log.Info("经验改变之hou的amount---" + now);
        // Nothing changed, so a plain refresh starts no animation.
        if (e0 == exp && m0 == maxExp) return;
        if (Image_ExpBar is not { } bar || Text_ArtistExp is not { } text) return;
        // Ends what still runs on the bar, or two tweens would write the same fill and text. The
        // counts below are tied to the bar with SetTarget so that this call reaches them too.
        Tweens.Kill(bar);
        if (now != 0f)
        {
            bar.TweenFill(now, 0.5f);
            // From "30/100" to 80 of 100 the bar moves to 0.8 in half a second while the number
            // counts for a full one, passing 55 halfway. If a level-up leaves less than before,
            // the number counts down.
            Tweens.Value(0f, 1f, 1f, t => text.Content = N((int)MathF.Round(e0 + (exp - e0) * t)) + "/" + N(maxExp)).SetTarget(bar);
        }
        else
        {
            // Experience is 0: from "80/100" to 0 of 120 the number runs from 80 to 120 while the
            // bar fills, then both jump to the start with "0/120".
            bar.TweenFill(1f, 0.5f).OnComplete(() => bar.FillAmount = 0f);
            Tweens.Value(0f, 1f, 0.5f, t => text.Content = N((int)MathF.Round(e0 + (maxExp - e0) * t)) + "/" + N(maxExp))
                .SetTarget(bar).OnComplete(() => text.Content = "0/" + N(maxExp));
        }
    }

    /// <summary>
    /// Fills the items one after another, and the task ends when the last one is done; SkillsShown
    /// keeps it. Without a grid or a template it ends at once.
    /// </summary>
    private async Task ShowSkillInfo(List<ArtistSkill> skills)
    {
        if (Grid_SkillGroup is null || m_SkillItemTemplate is null) return;
        if (m_SkillItemCache is not null) m_SkillItemCache.ResetCache();
        else m_SkillItemCache = new DraggableItemCache<ArtistSkillItem>(m_SkillItemTemplate, Grid_SkillGroup);
        // Read before the first await, so every item of this run gets the same artist even if
        // m_CurArtistInfo changes meanwhile.
        int artistId = m_CurArtistInfo!.BaseInfo.ArtistId;
        foreach (var skill in skills)
        {
            Log.Info("ArtistInfomationDialog ---显示技能时--SkillList ----- skillId ---" + skill.SkillId);
            if (m_SkillItemCache.OccupyItem() is not { } item) continue;
            item.Node.SetActive(true);
            // A skill unknown to the table is logged and passed over, so the skills after it still
            // get filled.
            if (TableArtistRows.SkillRow(skill.SkillId) is not { } row)
            {
                Log.Error("skill 数据缺少, id=" + skill.SkillId);
                continue;
            }
            var info = new UIArtistSkillInfo
            {
                SkillInfo = skill, ArtistID = artistId, SkillName = TableArtistRows.Text(row.nameId),
                UnlockStarLevel = ArtistTool.GetUnlockSkillStarLev(artistId, skill.SkillId),
            };
            await item.SetSkillInfo(info, true, false);
            // Set after the fill has finished, so the detail opens from an item that already has
            // its data.
            item.SetSkillClickAction(ShowSkillDetail);
        }
    }

    public void ShowSkillDetail(UIArtistSkillInfo skill)
    {
        if (SkillInfoDialog is not { } dialog) return;
        dialog.Show();
        _ = dialog.SetSkillInfo(skill);
    }

    public void SetJobIcon(int job, Image image)
    {
        // A job other than 1, 2 or 3, or a sprite that was not set, leaves the image with the
        // sprite it has.
        var sprite = job switch { 1 => m_SpriteDance, 2 => m_SpriteMusic, 3 => m_SpritePerform, _ => null };
        if (sprite is not null) image.Sprite = sprite;
    }

    /// <summary>
    /// Compares the pieces in the bag with those needed, and shows exactly one of the two buttons:
    /// 30 of 50 gives "30/50" and the way to get more, 50 of 50 gives compose. The count text and
    /// the piece icon are children of the get-pieces button, so they vanish with it.
    /// </summary>
    private async Task ShowArtistUnactivated()
    {
        var info = m_CurArtistInfo!;
        int held = Bag.ReturnBagItemUUID(info.PiecesID).ItemCount;
        Set(Text_PiecesCount, N(held) + "/" + N(info.PiecesCount));
        Button_Compose?.Node.SetActive(held >= info.PiecesCount);
        Button_GetPieces?.Node.SetActive(held < info.PiecesCount);
        // Not awaited, so the card picture and the piece icon load side by side.
        _ = LoadArtistBigImage(info.BigAtlasName);
        var row = TableArtistRows.ItemRow(info.PiecesID);
        if (Image_Pieces is { } pieces) await PublicTools.LoadSpriteByName(pieces, "Item", row?.iconName, true);
    }

    /// <summary>
    /// Loads the card's material by its lower-case name, then the mask that is set on it. Without
    /// an asset manager, a name or an image nothing is loaded.
    /// </summary>
    private async Task LoadArtistBigImage(string? name)
    {
        if (AssetLoadManager.Instance is not { } assets || name is null || Image_Artist is not { } image) return;
        var material = await assets.LoadAssetAsync<Material>("dollcard/" + name.ToLowerInvariant());
        if (material is null) Log.Info("LoadartistBigImage  null");
        else
        {
            image.Material = material;
            m_CardMask = await assets.LoadAssetAsync<Texture2D>("image/mask_avatar01_artist");
        }
        // The mask is kept in a field, so when a material fails to load, a mask from an earlier
        // call is still applied to the material the image has.
        if (m_CardMask is not null && image.Material is { } m) m.SetTexture(PublicTools.CardMask, m_CardMask);
        else Log.Info("Load--mask_avatar01_artist--null");
    }

    /// <summary>
    /// Closes the star-up dialog and opens the success one with the artist looked up again by id,
    /// not with the stored m_CurArtistInfo. The sound plays even if that dialog is absent.
    /// </summary>
    public void UpdateArtist(int artistId)
    {
        UpStarDialog?.Hide();
        if (UpStarSucceedDialog is { } done)
        {
            done.Show();
            _ = done.SetUpStarSucceedInfo(ArtistTool.GetArtistInfo(artistId));
        }
        ArtistTool.PlaySound("sound_ui_artist_starUp");
    }

    /// <summary>
    /// Forgets the recorded artist and level, so the next artist shown is recorded without a level
    /// effect, and hides both effects.
    /// </summary>
    public void InitEfUiArtistData()
    {
        _artistLevel = 0;
        _artisrId = 0;
        _GameObj_Effect?.SetActive(false);
        GameObj_ef_ui_Artist?.SetActive(false);
    }

    private void PlayArtistExpEffects()
    {
        // Switched off and on again so that the effect starts over even if its node is still
        // active from the last time.
        _GameObj_Effect?.SetActive(false);
        _GameObj_Effect?.SetActive(true);
        ArtistTool.PlaySound("sound_ef_artist_exp");
    }

    private void PlayArtistLevelEffects()
    {
        GameObj_ef_ui_Artist?.SetActive(false);
        GameObj_ef_ui_Artist?.SetActive(true);
        ArtistTool.PlaySound("sound_ef_artist_levelUp");
    }

    private void OnClickLevUpBtn(PointerEventData e)
    {
        if (m_CurArtistInfo is not { } info) return;
        int need = ArtistTool.GetNeedPlayerLevel(info.BaseInfo.ArtistLevel);
        // A need of 0 means no requirement; a player without attributes counts as level 0. With a
        // need of 10, level 9 gets the tip and level 10 passes.
        if (need != 0 && (PlayerInfo.Arrt?.Level ?? 0) < need)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(PlayerLevelTip, N(need)));
            return;
        }
        if (_TotalExp < 1)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(NoExpTip));
            return;
        }
        // Only the artist's id is sent; neither the pool nor the level is changed here in advance.
        var request = new C2SAritistSkill { ArtistId = info.BaseInfo.ArtistId };
        protocol.ProtoclArtist.ClientRequest.ReceiveRequest.C2S_ArtistUpdate(MessageID.C2SAritistSkill, request.ToByteArray());
    }

    private void OnClickUpStarBtn(PointerEventData e)
    {
        if (UpStarDialog is not { } dialog || m_CurArtistInfo is not { } info) return;
        dialog.Show();
        dialog.SetUpStarInfo(info);
    }

    private void OnClickComposeBtn(PointerEventData e)
    {
        // Checked again at the click, as the artist or the bag may have changed since the button
        // was shown. The empty-list test guards the [0] below.
        if (m_CurArtistInfo is not { IsActivated: false } info) return;
        var held = Bag.ReturnBagItemUUID(info.PiecesID);
        if (held.ItemCount < info.PiecesCount || held.ItemUUidList.Count == 0) return;
        // The request names one stack, the first in the list, even when the pieces lie in several.
        var request = new C2SMergeItem { ItemId = held.ItemUUidList[0] };
        protocol.ProtoclBag.ReceiveRequest.C2SMergeItem(MessageID.C2SMergeItem, request.ToByteArray());
    }

    private void OnClickGetPiecesBtn(PointerEventData e)
    {
        if (m_CurArtistInfo is { } info) ItemDetailPanel.Instance?.ShowShopItemTips(info.PiecesID, true, true);
    }
}
