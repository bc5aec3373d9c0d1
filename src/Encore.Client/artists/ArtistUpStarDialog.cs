/*
 * Fills the two star-up dialogs, one before the request and one for its result. SetUpStarInfo
 * writes the current numbers, works out the next star's values into the class-wide music, dance
 * and perform, fills the unlock block and then shows the cost. A click on the star button checks
 * the cost again and either shows a tip or sends the request. SetUpStarSucceedInfo takes its new
 * values from that same preview instead of recomputing them, so the preview for the artist must
 * have been made first and still be in place.
 */
using System.Globalization;
using Encore.Engine;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;

namespace Encore;

/// <summary>
/// The star-up dialog: the next star's level cap, values and total against the current ones, what the next star
/// unlocks, the cost in coins and stones, and the request (17). The cost flags are class-wide (see the Cost part).
/// </summary>
public sealed partial class ArtistUpStarDialog : UIDialog
{
    public const string NotEnoughTip = "{0}数量不足";

    /// <summary>
    /// Null until InitUIComponent has looked the controls up. Set and the pattern checks below skip
    /// a null control silently.
    /// </summary>
    public Text? Text_OldMaxLev, Text_NewMaxLev, Text_OldArtistValue, Text_NewArtistValue, Text_OldMusic, Text_NewMusic,
        Text_OldDance, Text_NewDance, Text_OldPerform, Text_NewPerform, Text_GoldCount, Text_ItemCount, Text_UnlockSkillName, Text_NoIcon1;
    public Image? Image_SkillIcon, Image_Cost01, Image_Cost02;
    public ButtonPointer? Button_UpStar, Button_Close;
    /// <summary>
    /// A reference to the caller's entry, not a copy. ArtistTool.UpdateArtistInfo changes entries
    /// in place, so Refusal checks the star level the entry has at the click, not the one shown
    /// when the dialog was filled.
    /// </summary>
    public UIArtistInfo? m_CurArtistInfo;

    /// <summary>The preview's unlock block is filled up to its icon wait (tests await it).</summary>
    public Task? UnlockShown { get; private set; }

    protected override void InitUIComponent()
    {
        Text T(string n) => _GetComponent<Text>("AllObject/" + n);
        Text_OldMaxLev = T("_Text_OldMaxLev"); Text_NewMaxLev = T("_Text_NewMaxLev");
        Text_OldArtistValue = T("_Text_OldValue"); Text_NewArtistValue = T("_Text_NewValue");
        Text_OldMusic = T("_Text_OldMusic"); Text_NewMusic = T("_Text_NewMusic");
        Text_OldDance = T("_Text_OldDance"); Text_NewDance = T("_Text_NewDance");
        Text_OldPerform = T("_Text_OldPerform"); Text_NewPerform = T("_Text_NewPerform");
        Text_GoldCount = T("_Text_Gold"); Text_ItemCount = T("_Text_StarStone");
        Text_UnlockSkillName = T("_Text_UnlockName");
        Image_SkillIcon = _GetComponent<Image>("AllObject/_Image_UnLockIcon");
        Button_UpStar = _GetComponent<ButtonPointer>("AllObject/_Button_UpStar");
        Button_Close = _GetComponent<ButtonPointer>("AllObject/_Button_Close");
        Text_NoIcon1 = T("Background/Text3");
        Image_Cost01 = _GetComponent<Image>("AllObject/Background/Image4");
        Image_Cost02 = _GetComponent<Image>("AllObject/Background/Image5");
    }

    protected override void RegisterUIEvent()
    {
        if (Button_UpStar is { } up) up.OnButtonPointerClick += OnClickUpStarBtn;
        if (Button_Close is { } close) close.OnButtonPointerClick += OnClickCloseBtn;
    }

    /// <summary>
    /// Removes the same method groups that RegisterUIEvent added. The two must stay in step, or a
    /// handler left attached would run twice per click after the next registration.
    /// </summary>
    protected override void UnRegisterUIEvent()
    {
        if (Button_UpStar is { } up) up.OnButtonPointerClick -= OnClickUpStarBtn;
        if (Button_Close is { } close) close.OnButtonPointerClick -= OnClickCloseBtn;
    }

    private void OnClickCloseBtn(PointerEventData e) => Hide();

    /// <summary>
    /// Used for preview values, which are floats. Current values are already whole numbers and go
    /// through Num.
    /// </summary>
    internal static string Shown(float value) => ArtistValueFormula.Round(value).ToString(CultureInfo.InvariantCulture);

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Order matters: plain preview values, then unlocked skills, then the unlock block, which may
    /// add the new skill, and only then ShowNewValue. The cost texts and icons likewise read what
    /// ShowCost has just written.
    /// </summary>
    public void SetUpStarInfo(UIArtistInfo info)
    {
        // Comes before any text is written, because Set drops the value without an error while a
        // control is still null.
        EnsureCreated();
        m_CurArtistInfo = info;
        var b = info.BaseInfo;
        int star = b.StarLevel, id = b.ArtistId, level = b.ArtistLevel;
        Set(Text_OldMaxLev, Num(ArtistTool.GetMaxLevel(star, id)));
        // The bare sum of the three values, for example 100 + 80 + 60 = 240. The skin multiplier
        // of ArtistTool.TotalValue is left out here and in the new total, so the two can be
        // compared.
        Set(Text_OldArtistValue, Num(info.MusicExp + info.DanceExp + info.ActExp));
        Set(Text_OldMusic, Num(info.MusicExp));
        Set(Text_OldDance, Num(info.DanceExp));
        Set(Text_OldPerform, Num(info.ActExp));
        // GetMaxLevel gives 0 when the table has no row for the next star, so the label then reads
        // 0.
        Set(Text_NewMaxLev, Num(ArtistTool.GetMaxLevel(star + 1, id)));
        // Level and skin stay as they are and only the star goes up by one. Writing all three
        // values also clears whatever an earlier artist left in the class-wide preview.
        music = ArtistTool.GetArtistValue(ArtistType.eMusic, id, level, star + 1, info.SkinID, 0, 0f);
        dance = ArtistTool.GetArtistValue(ArtistType.eDance, id, level, star + 1, info.SkinID, 0, 0f);
        perform = ArtistTool.GetArtistValue(ArtistType.ePerform, id, level, star + 1, info.SkinID, 0, 0f);
        // CalculateSkillValue with false computes the stat afresh with the skill's growth and
        // replaces the preview value instead of adding to it. Run before the plain values were
        // set, its result would be lost. Locked skills, skills without a row and rows of another
        // type are passed over.
        foreach (var skill in b.SkillInfos)
            if (skill.IsLocked == 1 && TableArtistRows.SkillRow(skill.SkillId) is { type: 2 })
                ArtistTool.CalculateSkillValue(info, skill.SkillId, false);
        // Started but not awaited. An async method runs in its caller up to the first pending
        // await, so the new skill's term is already in the preview when ShowNewValue reads it on
        // the next line.
        UnlockShown = ShowUnlockInfo(star + 1, id);
        ShowNewValue();
        // The cost sits in the row of the current star: going from 3 to 4 reads row 3. Passing
        // false leaves the red-notice flag as it was.
        ShowCost(star, id, false);
        ShowCostText();
        _ = ShowCostImage();
    }

    private static void Set(Text? text, string value) { if (text is not null) text.Content = value; }

    private void ShowNewValue()
    {
        // Adds the floats first and rounds once, so the total need not equal the sum of the three
        // rounded values below it.
        Set(Text_NewArtistValue, Shown(music + dance + perform));
        Set(Text_NewMusic, Shown(music));
        Set(Text_NewDance, Shown(dance));
        Set(Text_NewPerform, Shown(perform));
    }

    private void ShowCostText()
    {
        // Index 1 is the amount and index 0 the item id: an entry "7-500" is split into "7" and
        // "500".
        Set(Text_ItemCount, Short(itemCost[1], isCanUpStart));
        Set(Text_GoldCount, Short(goldCost[1], isGoldEnough));
    }

    /// <summary>
    /// The amount stays the table's own text; when it is not covered, it is only wrapped in a
    /// colour.
    /// </summary>
    internal static string Short(string amount, bool enough) => enough ? amount : "<color=#eb29a0>" + amount + "</color>";

    private async Task ShowCostImage()
    {
        // If either id is empty, neither icon is loaded.
        if (string.IsNullOrEmpty(goldCost[0]) || string.IsNullOrEmpty(itemCost[0])) return;
        // Both rows are looked up before the first await, since another cost check may overwrite
        // the class-wide costs while an icon loads.
        var coin = TableArtistRows.ItemRow(Number(goldCost[0]));
        var item = TableArtistRows.ItemRow(Number(itemCost[0]));
        if (Image_Cost01 is { } a) await PublicTools.LoadSpriteByName(a, coin?.atlasName, coin?.iconName, true);
        if (Image_Cost02 is { } b) await PublicTools.LoadSpriteByName(b, item?.atlasName, item?.iconName, true);
    }

    /// <summary>What the next star unlocks: a new skin stage, or the last skill position that changes.</summary>
    private async Task ShowUnlockInfo(int nextStar, int artistId)
    {
        var current = ArtistTool.GetArtistStartDataByStarLev(nextStar - 1, artistId);
        var next = ArtistTool.GetArtistStartDataByStarLev(nextStar, artistId);
        // A current row without a next one means the last star in the table, so there is nothing
        // to preview. If both rows are missing, the method goes on, finds no difference and hides
        // the block.
        if (current is not null && next is null) return;
        bool unlock = false, skillFlag = false;
        int skillId = 0;
        Task? iconLoad = null;
        // A missing current row counts as skin 0. Skin 11 followed by 12 is an unlock; 12 followed
        // by 12 is not.
        if (next is not null && next.unlockSkin != (current?.unlockSkin ?? 0))
        {
            unlock = true;
            var skin = TableArtistRows.SkinRow(next.unlockSkin);
            Set(Text_UnlockSkillName, TableArtistRows.Text(skin?.nameId ?? 0) ?? "");
            Log.Info("unlock skin atlas " + skin?.atlasName);
            if (Image_SkillIcon is { } icon) iconLoad = PublicTools.LoadSpriteByName(icon, skin?.atlasName, skin?.titleIconName, true);
        }
        var was = current?.unlockSkill ?? [];
        var now = next?.unlockSkill ?? [];
        // Compares position by position up to the shorter array. There is no break, so the last
        // difference wins: [5, 0, 0] against [5, 8, 0] gives skill 8, and [5, 0, 0] against [6, 8,
        // 0] also gives 8.
        for (int i = 0; i < was.Length && i < now.Length; i++)
            if (was[i] != now[i])
            {
                skillId = now[i];
                skillFlag = true;
            }
        // Runs after the skin branch, so when both change, the skill's name replaces the skin's.
        if (skillFlag)
        {
            unlock = true;
            var skill = TableArtistRows.SkillRow(skillId);
            Set(Text_UnlockSkillName, TableArtistRows.Text(skill?.nameId ?? 0) ?? "");
        }
        ShowUnlockBlock(unlock);
        // The new skill's term goes into the preview before any icon is awaited, so the values shown include it.
        var skillRow = skillFlag ? TableArtistRows.SkillRow(skillId) : null;
        // The loop in SetUpStarInfo covers only skills already unlocked in the record, so the one
        // this star brings is applied here. It needs m_CurArtistInfo, which is therefore set
        // before this method is called.
        if (skillFlag && m_CurArtistInfo is { } info && info.BaseInfo.SkillInfos.Any(s => s.IsLocked == 1) && skillRow is { type: 2 })
            ArtistTool.CalculateSkillValue(info, skillId, false);
        // The skin icon is awaited before the skill icon is requested. Both go into the same
        // image, and loading them together could leave the skin's on top.
        if (iconLoad is not null) await iconLoad;
        if (skillFlag && Image_SkillIcon is { } skillIcon) await PublicTools.LoadSpriteByName(skillIcon, skillRow?.atlasName, skillRow?.iconName, true);
    }

    private void ShowUnlockBlock(bool value)
    {
        // Despite its name, Text_NoIcon1 is shown when there is an unlock and hidden with the rest
        // of the block.
        Text_NoIcon1?.Node.SetActive(value);
        Image_SkillIcon?.Node.SetActive(value);
        Text_UnlockSkillName?.Node.SetActive(value);
    }

    /// <summary>Refuses with a tip naming the item short (the stones before the coins), else asks for the star.</summary>
    private void OnClickUpStarBtn(PointerEventData e)
    {
        if (m_CurArtistInfo is not { } info) return;
        if (Refusal() is { } tip)
        {
            TipsPanel.Instance?.ShowTip(tip);
            return;
        }
        // Only the artist id is sent. Entry, coins and bag are left untouched here, and so is the
        // preview, which the result dialog still needs.
        var request = new C2SAritistStar { ArtistId = info.BaseInfo.ArtistId };
        protocol.ProtoclArtist.ClientRequest.ReceiveRequest.C2S_ArtistUpdate(MessageID.C2SAritistStar, request.ToByteArray());
    }

    /// <summary>The tip that refuses the star-up shown, or none when both costs are met. The class-wide flags may
    /// have been written by a scan for another artist since the dialog was filled, so the cost is checked again.</summary>
    internal string? Refusal()
    {
        // Null also means "not refused", so a caller must check for an entry itself, as
        // OnClickUpStarBtn does.
        if (m_CurArtistInfo is not { } info) return null;
        ShowCost(info.BaseInfo.StarLevel, info.BaseInfo.ArtistId, false);
        if (!isCanUpStart) return NotEnough(itemCost[0]);
        if (!isGoldEnough) return NotEnough(goldCost[0]);
        return null;
    }

    /// <summary>
    /// Goes from id text to item row to name. An id that is not a number is read as 0, and a
    /// missing row or text gives an empty name.
    /// </summary>
    internal static string NotEnough(string itemId) =>
        LocalizationString.GetLocalizationString(NotEnoughTip, TableArtistRows.Text(TableArtistRows.ItemRow(Number(itemId))?.nameId ?? 0) ?? "");
}

/// <summary>The star-up's result: the values before (from the tables, without skills) and the preview worked out before the request.</summary>
public sealed class ArtistUpStarSucceedDialog : UIDialog
{
    public Text? Text_OldMaxLev, Text_NewMaxLev, Text_OldArtistValue, Text_NewArtistValue, Text_OldMusic, Text_NewMusic,
        Text_OldDance, Text_NewDance, Text_OldPerform, Text_NewPerform, Text_UnlockSkillName, Text_NoIcon;
    public Image? Image_SkillIcon;
    public ButtonPointer? Button_Close;
    public UIArtistInfo? m_NewArtistInfo;

    protected override void InitUIComponent()
    {
        Text T(string n) => _GetComponent<Text>("AllObject/" + n);
        Text_OldMaxLev = T("_Text_OldMaxLev"); Text_NewMaxLev = T("_Text_NewMaxLev");
        Text_OldArtistValue = T("_Text_OldValue"); Text_NewArtistValue = T("_Text_NewValue");
        Text_OldMusic = T("_Text_OldMusic"); Text_NewMusic = T("_Text_NewMusic");
        Text_OldDance = T("_Text_OldDance"); Text_NewDance = T("_Text_NewDance");
        Text_OldPerform = T("_Text_OldPerform"); Text_NewPerform = T("_Text_NewPerform");
        Text_UnlockSkillName = T("_Text_SkillName");
        Image_SkillIcon = _GetComponent<Image>("AllObject/_Image_Skill");
        Button_Close = _GetComponent<ButtonPointer>("AllObject/_Block");
        Text_NoIcon = T("Background/Text3");
    }

    protected override void RegisterUIEvent() { if (Button_Close is { } b) b.OnButtonPointerClick += OnClickClose; }

    protected override void UnRegisterUIEvent() { if (Button_Close is { } b) b.OnButtonPointerClick -= OnClickClose; }

    private void OnClickClose(PointerEventData e) => Hide();

    private static void Set(Text? text, string value) { if (text is not null) text.Content = value; }

    /// <summary>
    /// Expects an entry that already has its new star, so star - 1 is the one left behind.
    /// Refilling the star-up dialog from that entry first would move the preview on: after a rise
    /// from 3 to 4 it would hold the values for 5.
    /// </summary>
    public async Task SetUpStarSucceedInfo(UIArtistInfo? info)
    {
        EnsureCreated();
        if (info is null) return;
        m_NewArtistInfo = info;
        var b = info.BaseInfo;
        int star = b.StarLevel, id = b.ArtistId;
        string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        // Each old value is cut to a whole number before the sum: 100.7, 80.6 and 60.5 show as
        // 100, 80 and 60 with a total of 240.
        int m = (int)ArtistTool.GetArtistValue(ArtistType.eMusic, id, b.ArtistLevel, star - 1, info.SkinID, 0, 0f);
        int d = (int)ArtistTool.GetArtistValue(ArtistType.eDance, id, b.ArtistLevel, star - 1, info.SkinID, 0, 0f);
        int p = (int)ArtistTool.GetArtistValue(ArtistType.ePerform, id, b.ArtistLevel, star - 1, info.SkinID, 0, 0f);
        Set(Text_OldMaxLev, N(ArtistTool.GetMaxLevel(star - 1, id)));
        Set(Text_OldMusic, N(m)); Set(Text_OldDance, N(d)); Set(Text_OldPerform, N(p)); Set(Text_OldArtistValue, N(m + d + p));
        Set(Text_NewMaxLev, N(ArtistTool.GetMaxLevel(star, id)));
        Set(Text_NewArtistValue, ArtistUpStarDialog.Shown(ArtistUpStarDialog.music + ArtistUpStarDialog.dance + ArtistUpStarDialog.perform));
        Set(Text_NewMusic, ArtistUpStarDialog.Shown(ArtistUpStarDialog.music));
        Set(Text_NewDance, ArtistUpStarDialog.Shown(ArtistUpStarDialog.dance));
        Set(Text_NewPerform, ArtistUpStarDialog.Shown(ArtistUpStarDialog.perform));

        // The same comparison as ShowUnlockInfo, one star lower, because the star has already been
        // raised.
        var current = ArtistTool.GetArtistStartDataByStarLev(star - 1, id);
        var next = ArtistTool.GetArtistStartDataByStarLev(star, id);
        if (current is not null && next is null) return;
        bool found = false;
        // A new skin ends the method here, so when skin and skill change together this dialog
        // names the skin, while the preview names the skill.
        if (next is not null && next.unlockSkin != (current?.unlockSkin ?? 0))
        {
            var skin = TableArtistRows.SkinRow(next.unlockSkin);
            Set(Text_UnlockSkillName, TableArtistRows.Text(skin?.nameId ?? 0) ?? "");
            found = true;
            // Shown before the await, so the name does not wait for the icon.
            Show(true);
            if (Image_SkillIcon is { } icon) await PublicTools.LoadSpriteByName(icon, skin?.atlasName, skin?.titleIconName, true);
            return;
        }
        var was = current?.unlockSkill ?? [];
        var now = next?.unlockSkill ?? [];
        int skillId = 0;
        for (int i = 0; i < was.Length && i < now.Length; i++)
            if (was[i] != now[i]) { skillId = now[i]; found = true; }
        // Also hides the block when no position differs, so an unlock from an earlier star-up does
        // not stay visible.
        Show(found);
        if (!found) return;
        var row = TableArtistRows.SkillRow(skillId);
        Set(Text_UnlockSkillName, TableArtistRows.Text(row?.nameId ?? 0) ?? "");
        if (Image_SkillIcon is { } skillIcon) await PublicTools.LoadSpriteByName(skillIcon, row?.atlasName, row?.iconName, true);
    }

    private void Show(bool value)
    {
        Text_NoIcon?.Node.SetActive(value);
        Text_UnlockSkillName?.Node.SetActive(value);
        Image_SkillIcon?.Node.SetActive(value);
    }
}
