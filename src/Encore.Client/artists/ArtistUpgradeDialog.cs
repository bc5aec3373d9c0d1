/*
 * Fills the upgrade dialog for one artist and one target stage, and sends the upgrade request when
 * the player can pay. SetUpgradeInfo picks the stage rows from the skin table, then fills titles,
 * picture, attributes, skills and cost in turn. The cost goes through the class-wide showCost,
 * whose results ShowCostText and Refusal read back. A click on the upgrade button goes through
 * Refusal, which ends in either a tip or the request. The success dialog at the end is filled on
 * its own, from the skin table and the artist's current values.
 */
using System.Globalization;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Encore.Engine.Ui.Layout;
using Google.Protobuf;
using Message;

namespace Encore;

/// <summary>
/// The skin upgrade dialog: the stage to reach beside the one before (title icons, big picture, stage number, the
/// stage's attribute bonuses, its skills with a mark on each that improves), the cost, and the request (19).
/// </summary>
public sealed partial class ArtistUpgradeDialog : UIDialog
{
    public RawImage? Image_SkinIcon;
    public Text? Text_StarroadLev, Text_SkinName, Text_AddValue, Text_AddValue2, Text_PiecesCount, Text_NeedItemCount;
    public Image? Image_OldStarroad, Image_NewStarroad, Image_JobIcon, Image_JobIcon2, Image_CostIcon1, Image_CostIcon2;
    public ButtonPointer? Button_Upgrade, Button_Close;
    public GridLayoutGroup? Grid_SkillGroup;
    public Node? m_SkillItemTemplate;
    public Sprite? m_SpriteMusic, m_SpriteDance, m_SpritePerform, m_ArtistScorePercent;
    /// <summary>
    /// Made on the first fill, then reset and reused, so later fills take their cards from the same
    /// cache.
    /// </summary>
    private DraggableItemCache<ArtistSkillItem>? m_SkillItemCache;
    /// <summary>
    /// Set by SetUpgradeInfo; the skill cards, the recheck in Refusal and the request all take the
    /// artist from here.
    /// </summary>
    public int m_CurArtistID;

    protected override void InitUIComponent()
    {
        Image_SkinIcon = _GetComponent<RawImage>("AllObject/_Image_Artist");
        Text_StarroadLev = _GetComponent<Text>("AllObject/Background/BackLeft2/_Text_StarRoadLev");
        Image_OldStarroad = _GetComponent<Image>("AllObject/_Image_OldStarRoad");
        Image_NewStarroad = _GetComponent<Image>("AllObject/_Image_NewStarRoad");
        Image_JobIcon = _GetComponent<Image>("AllObject/_Image_Type");
        Image_JobIcon2 = _GetComponent<Image>("AllObject/_Image_Type2");
        Text_SkinName = _GetComponent<Text>("AllObject/_Text_SkinName");
        Text_AddValue = _GetComponent<Text>("AllObject/_Text_AddValue");
        Text_AddValue2 = _GetComponent<Text>("AllObject/_Text_AddValue2");
        Text_PiecesCount = _GetComponent<Text>("AllObject/_Text_NeedItemCount_01");
        Text_NeedItemCount = _GetComponent<Text>("AllObject/_Text_NeedItemCount_02");
        Button_Upgrade = _GetComponent<ButtonPointer>("AllObject/_Button_Upgrade");
        Button_Close = _GetComponent<ButtonPointer>("AllObject/_Button_Close");
        Grid_SkillGroup = _GetComponent<GridLayoutGroup>("AllObject/_SkillGroup");
        Image_CostIcon1 = _GetComponent<Image>("AllObject/Background/Image_Cost1/Image6");
        Image_CostIcon2 = _GetComponent<Image>("AllObject/Background/Image_Cost2/Image8");
    }

    protected override void RegisterUIEvent()
    {
        if (Button_Upgrade is { } u) u.OnButtonPointerClick += OnClickUpgradeBtn;
        if (Button_Close is { } c) c.OnButtonPointerClick += OnClickCloseBtn;
    }

    protected override void UnRegisterUIEvent()
    {
        // Removes the same method groups that RegisterUIEvent added; keep the two lists in step,
        // or a handler stays subscribed.
        if (Button_Upgrade is { } u) u.OnButtonPointerClick -= OnClickUpgradeBtn;
        if (Button_Close is { } c) c.OnButtonPointerClick -= OnClickCloseBtn;
    }

    private void OnClickCloseBtn(PointerEventData e) => Hide();

    private static void Set(Text? text, string value) { if (text is not null) text.Content = value; }

    /// <summary>
    /// Awaits each part in turn, so the title sprites finish loading before the picture, skills and
    /// cost are filled.
    /// </summary>
    public async Task SetUpgradeInfo(int artistId, int skinId)
    {
        // The component fields are used below, so the dialog has to be created first.
        EnsureCreated();
        m_CurArtistID = artistId;
        var stages = ItemDataManager.InstanceOrNull?.ArtistSkinData.DataList.Where(r => r.artistId == artistId).ToList() ?? [];
        // A skin id that is not among this artist's stages ends the call with the display
        // untouched.
        if (stages.FirstOrDefault(r => r.id == skinId) is not { } target) return;
        Set(Text_SkinName, TableArtistRows.Text(target.nameId) ?? "");
        // The stage before is found by level within this artist: for level 3 it is the row with
        // level 2. The lowest stage finds none, which is logged below and leaves the old title
        // image alone.
        var before = stages.FirstOrDefault(r => r.skinLevel == target.skinLevel - 1);
        if (Image_NewStarroad is { } n)
        {
            ArtistTool.ShowTitleName(n, target);
            await PublicTools.LoadSpriteByName(n, target.atlasName, target.titleIconName, true);
        }
        if (before is null) Log.Warning($"skin {skinId} has no stage before it; no old title shown");
        else if (Image_OldStarroad is { } o)
        {
            ArtistTool.ShowTitleName(o, before);
            await PublicTools.LoadSpriteByName(o, before.atlasName, before.titleIconName, true);
        }
        // The sprite loads above may take a while, so the node is tested again before the rest is
        // filled.
        if (!Node) return;
        if (Image_SkinIcon is { } big) ArtistTool.LoadSkinImage(target.BigSkinIconName, big);
        Set(Text_StarroadLev, LocalizationString.GetLocalizationString("{0}阶", target.skinLevel.ToString(CultureInfo.InvariantCulture)));
        ShowAttribute(target.attribute);
        // The earlier skills come from the row with id skinId - 1, not from the level lookup used
        // for the old title. Without such a row null is passed, and each skill is compared with
        // level 0.
        await ShowSkillInfo(target.skillLevel, stages.FirstOrDefault(r => r.id == skinId - 1)?.skillLevel);
        // Must come before ShowCostText, which shows what this call stores. Passing false leaves
        // the red-notice flag as it was.
        showCost(target.cost, false);
        await ShowCostText();
    }

    /// <summary>The stage's first two attribute bonuses: a flat "+N" or a per-mille "+N%" (thousandths / 10, cut).</summary>
    public void ShowAttribute(string[]? attributes)
    {
        // Null and empty both mean no bonuses: icons and texts are hidden. Entry switches them on
        // again when a later stage has some.
        if (attributes is not { Length: > 0 })
        {
            foreach (var node in new Node?[] { Image_JobIcon?.Node, Image_JobIcon2?.Node, Text_AddValue?.Node, Text_AddValue2?.Node }) node?.SetActive(false);
            return;
        }
        Entry(attributes[0], Image_JobIcon, Text_AddValue);
        if (attributes.Length > 1) Entry(attributes[1], Image_JobIcon2, Text_AddValue2);
        else
        {
            Image_JobIcon2?.Node.SetActive(false);
            Text_AddValue2?.Node.SetActive(false);
        }
    }

    /// <summary>
    /// Fills one bonus from an "id-value" entry. The id selects the attribute row, whose key picks
    /// the icon and whose type picks the format. With value 155, type 1 shows "+155" and type 2
    /// shows "+15%", because the integer division drops the 5. For another type, or no row, the
    /// text keeps its content.
    /// </summary>
    private void Entry(string entry, Image? icon, Text? text)
    {
        var parts = entry.Split('-');
        // An entry without a dash has only an id, and its value is 0.
        int id = ArtistUpStarDialog.Number(parts[0]), value = parts.Length > 1 ? ArtistUpStarDialog.Number(parts[1]) : 0;
        var row = ItemDataManager.InstanceOrNull?.ItemattributeData.DataDic.GetValueOrDefault(id);
        if (icon is not null) SetJobIcon(row?.attribute, icon);
        icon?.Node.SetActive(true);
        text?.Node.SetActive(true);
        if (row?.type == 1) Set(text, "+" + value.ToString(CultureInfo.InvariantCulture));
        else if (row?.type == 2) Set(text, "+" + (value / 10).ToString(CultureInfo.InvariantCulture) + "%");
    }

    /// <summary>
    /// Picks the sprite by the first word found in the key, case-sensitively, in the order dance,
    /// music, act, artistScorePercent. An empty key, or one with none of these words, leaves the
    /// image as it is.
    /// </summary>
    public void SetJobIcon(string? key, Image image)
    {
        if (string.IsNullOrEmpty(key)) return;
        var sprite = key.Contains("dance", StringComparison.Ordinal) ? m_SpriteDance
            : key.Contains("music", StringComparison.Ordinal) ? m_SpriteMusic
            : key.Contains("act", StringComparison.Ordinal) ? m_SpritePerform
            : key.Contains("artistScorePercent", StringComparison.Ordinal) ? m_ArtistScorePercent
            : image.Sprite;
        image.Sprite = sprite;
    }

    /// <summary>The stage's skills; a skill whose table level is above the stage before's at its position gets the mark.</summary>
    private async Task ShowSkillInfo(string[]? target, string[]? before)
    {
        if (target is null || Grid_SkillGroup is null || m_SkillItemTemplate is null) return;
        // The first call builds the cache from the template and the grid; later calls reset it so
        // its cards can be occupied again.
        if (m_SkillItemCache is null) m_SkillItemCache = new DraggableItemCache<ArtistSkillItem>(m_SkillItemTemplate, Grid_SkillGroup);
        else m_SkillItemCache.ResetCache();
        for (int i = 0; i < target.Length; i++)
        {
            int id = ArtistUpStarDialog.Number(target[i]);
            int level = TableArtistRows.SkillRow(id)?.level ?? 0;
            // Compares position by position, not by skill id. With no earlier skill at this
            // position the level counts as 0, so a skill of level 1 or more gets the mark. Going
            // from level 2 to 3 is marked, from 3 to 3 is not.
            int earlier = before is not null && i < before.Length ? TableArtistRows.SkillRow(ArtistUpStarDialog.Number(before[i]))?.level ?? 0 : 0;
            // IsLocked = 1 means unlocked here: the card shows its lock cover only below 1 and the
            // level badge only above 0.
            var skill = new UIArtistSkillInfo { SkillInfo = new ArtistSkill { SkillId = id, SkillLevel = level, IsLocked = 1 }, ArtistID = m_CurArtistID };
            // When the cache gives no card, this skill is skipped and the loop goes on with the
            // next.
            if (m_SkillItemCache.OccupyItem() is not { } item) continue;
            item.Node.SetActive(true);
            await item.SetSkillInfo(skill, true, earlier < level);
        }
    }

    /// <summary>
    /// Shows the result of the last showCost. Everything shared is read before the first await, so
    /// another check made while the icons load cannot mix its cost into this one.
    /// </summary>
    private async Task ShowCostText()
    {
        Set(Text_PiecesCount, ArtistUpStarDialog.Short(splitCost1[1], isCost01));
        Set(Text_NeedItemCount, ArtistUpStarDialog.Short(splitCost2[1], isCost02));
        var item = TableArtistRows.ItemRow(ArtistUpStarDialog.Number(splitCost1[0]));
        // The id of the coin entry serves for the icon here and for the tip in Refusal; the amount
        // held comes from the currency.
        var coin = TableArtistRows.ItemRow(ArtistUpStarDialog.Number(splitCost2[0]));
        if (Image_CostIcon1 is { } a) await PublicTools.LoadSpriteByName(a, item?.atlasName, item?.iconName, true);
        if (Image_CostIcon2 is { } b) await PublicTools.LoadSpriteByName(b, coin?.atlasName, coin?.iconName, true);
    }

    /// <summary>
    /// Sends the request only when Refusal returns null. The request names the artist but no stage,
    /// and the dialog stays open after sending.
    /// </summary>
    private void OnClickUpgradeBtn(PointerEventData e)
    {
        if (Refusal() is { } tip)
        {
            TipsPanel.Instance?.ShowTip(tip);
            return;
        }
        var request = new C2SAritistSkin { ArtistId = m_CurArtistID };
        protocol.ProtoclArtist.ClientRequest.ReceiveRequest.C2S_ArtistUpdate(MessageID.C2SAritistSkin, request.ToByteArray());
    }

    /// <summary>The tip that refuses the stage shown (the item before the coins), or none. The stage on screen is
    /// checked again: a scan may have checked another stage since.</summary>
    internal string? Refusal()
    {
        // Looks for the artist's first skin entry with SkinLevel 1 that is not activated. If there
        // is none, no new check is made and the flags of the last one decide.
        var front = ArtistTool.GetArtistInfo(m_CurArtistID)?.BaseInfo.ArtistSkinfos.FirstOrDefault(s => s.IsActived != 1 && s.SkinLevel == 1);
        if (front is not null) showCost(TableArtistRows.SkinRow(front.SkinId)?.cost, false);
        // When both are short, only the item is named, since this test returns first.
        if (!isCost01) return ArtistUpStarDialog.NotEnough(splitCost1[0]);
        if (!isCost02) return ArtistUpStarDialog.NotEnough(splitCost2[0]);
        return null;
    }
}

/// <summary>The upgrade's result: the reached stage's title and the artist's three values after it.</summary>
public sealed class ArtistUpgradeSucceedDialog : UIDialog
{
    public Image? Image_Starroad;
    public Text? Text_Music, Text_Dance, Text_Perform;
    public ButtonPointer? Button_Close;

    protected override void InitUIComponent()
    {
        Image_Starroad = _GetComponent<Image>("AllObject/_Image_StarRoad");
        Text_Music = _GetComponent<Text>("AllObject/_Text_Music");
        Text_Dance = _GetComponent<Text>("AllObject/_Text_Dance");
        Text_Perform = _GetComponent<Text>("AllObject/_Text_Perform");
        Button_Close = _GetComponent<ButtonPointer>("AllObject/_Block");
    }

    protected override void RegisterUIEvent() { if (Button_Close is { } b) b.OnButtonPointerClick += OnClickClose; }

    protected override void UnRegisterUIEvent() { if (Button_Close is { } b) b.OnButtonPointerClick -= OnClickClose; }

    private void OnClickClose(PointerEventData e) => Hide();

    /// <summary>
    /// The title comes from the table row of skinId, the three values from the artist data held at
    /// the time of the call. That data must therefore already contain the upgrade, or the old
    /// values are shown.
    /// </summary>
    public async Task SetUpgradeSucceedInfo(int artistId, int skinId)
    {
        EnsureCreated();
        var row = TableArtistRows.SkinRow(skinId);
        if (Image_Starroad is { } image)
        {
            ArtistTool.ShowTitleName(image, row);
            await PublicTools.LoadSpriteByName(image, row?.atlasName, row?.titleIconName, true);
        }
        // For an unknown artist the title is already set, and the three texts keep their content.
        if (ArtistTool.GetArtistInfo(artistId) is not { } info) return;
        if (Text_Dance is { } d) d.Content = info.DanceExp.ToString(CultureInfo.InvariantCulture);
        if (Text_Music is { } m) m.Content = info.MusicExp.ToString(CultureInfo.InvariantCulture);
        if (Text_Perform is { } p) p.Content = info.ActExp.ToString(CultureInfo.InvariantCulture);
    }
}
