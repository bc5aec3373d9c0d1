namespace Encore;

/// <summary>
/// The artist panel's class-wide part, shared with the home hub: the artists in display order and the two red-notice
/// scans (an owned artist can raise its star now; an owned artist has a star-road stage it can activate now). The
/// scans run whether the panel is shown or not, through the dialogs' class-wide cost checks.
/// </summary>
public sealed partial class UIArtistPanel
{
    internal sealed class Shared
    {
        public List<UIArtistInfo>? ArtistInfoList;
        public int StarroadArtistId, StarroadArtistIndex = -1, InformationArtistId, InformationArtistIndex = -1;
        public bool Notice1, Notice2;
        public UIArtistPanel? Panel;
    }

    private static readonly PerRuntime<Shared> s_shared = PerRuntime.Of<Shared>();

    private static Shared C => s_shared.Value!;

    /// <summary>The artists in display order (owned first, then by id); null until built.</summary>
    public static List<UIArtistInfo>? m_ArtistInfoList { get => C.ArtistInfoList; set => C.ArtistInfoList = value; }

    public static int StarroadNeedShowRedNoticeArtistId { get => C.StarroadArtistId; set => C.StarroadArtistId = value; }
    public static int StarroadNeedShowRedNoticeArtistIndex { get => C.StarroadArtistIndex; set => C.StarroadArtistIndex = value; }
    public static int InformationNeedShowRedNoticeArtistId { get => C.InformationArtistId; set => C.InformationArtistId = value; }
    public static int InformationNeedShowRedNoticeArtistIndex { get => C.InformationArtistIndex; set => C.InformationArtistIndex = value; }

    /// <summary>Some owned artist can raise its star now.</summary>
    public static bool IsHomePanelShowArtistRedNotice1 { get => C.Notice1; set => C.Notice1 = value; }

    /// <summary>Some owned artist has a star-road stage that can be activated now.</summary>
    public static bool IsHomePanelShowArtistRedNotice2 { get => C.Notice2; set => C.Notice2 = value; }

    /// <summary>Owned artists first, then by artist id; a stable sort of the model's list into a new list.</summary>
    public static void UpdateArtistInfoList() =>
        m_ArtistInfoList = ArtistTool.ArtistList.OrderBy(a => !a.IsActivated).ThenBy(a => a.BaseInfo.ArtistId).ToList();

    /// <summary>The first owned artist at its level cap, below its top star, whose next star the player can pay.</summary>
    public static void ShowRedInformation()
    {
        InformationNeedShowRedNoticeArtistId = 0;
        InformationNeedShowRedNoticeArtistIndex = -1;
        IsHomePanelShowArtistRedNotice1 = false;
        if (m_ArtistInfoList is null) UpdateArtistInfoList();
        var list = m_ArtistInfoList!;
        for (int i = 0; i < list.Count; i++)
        {
            var info = list[i];
            int id = info.BaseInfo.ArtistId;
            var rows = ArtistTool.GetAstistInfoByArtistID(id);
            if (!info.IsActivated || rows.Count == 0) continue;
            int star = info.BaseInfo.StarLevel, level = info.BaseInfo.ArtistLevel;
            if (star >= rows[^1].starLevel || level != ArtistTool.GetMaxLevel(star, id)) continue;
            ArtistUpStarDialog.ShowCost(star, id, true);
            if (!ArtistUpStarDialog.isShowRedNotice) continue;
            IsHomePanelShowArtistRedNotice1 = true;
            InformationNeedShowRedNoticeArtistId = id;
            InformationNeedShowRedNoticeArtistIndex = i;
            return;
        }
    }

    /// <summary>The first owned artist with an available (unlocked, not owned) stage the player can pay.</summary>
    public static void ShowRedStarroad()
    {
        StarroadNeedShowRedNoticeArtistId = 0;
        StarroadNeedShowRedNoticeArtistIndex = -1;
        IsHomePanelShowArtistRedNotice2 = false;
        if (m_ArtistInfoList is null) UpdateArtistInfoList();
        var list = m_ArtistInfoList!;
        for (int i = 0; i < list.Count; i++)
        {
            var info = list[i];
            if (!info.IsActivated || ArtistTool.GetArtistSkinList(info.BaseInfo.ArtistId) is not { } skins) continue;
            foreach (var skin in skins)
            {
                skin.SkinInfo = info.BaseInfo.ArtistSkinfos.FirstOrDefault(r => r.SkinId == skin.SkinID);
                if (skin.SkinInfo is not { IsActived: -1, SkinLevel: 1 } record) continue;
                ArtistUpgradeDialog.showCost(TableArtistRows.SkinRow(record.SkinId)?.cost, true);
                if (!ArtistUpgradeDialog.isShowRedNotice) continue;
                IsHomePanelShowArtistRedNotice2 = true;
                StarroadNeedShowRedNoticeArtistId = info.BaseInfo.ArtistId;
                StarroadNeedShowRedNoticeArtistIndex = i;
                return;
            }
        }
    }

    /// <summary>Both scans, in their order; whether the home hub's artist button should show its dot.</summary>
    public static bool ScanRedNotices()
    {
        ShowRedInformation();
        ShowRedStarroad();
        return IsHomePanelShowArtistRedNotice1 || IsHomePanelShowArtistRedNotice2;
    }

    internal static void ResetShared() => s_shared.Value = null;
}
