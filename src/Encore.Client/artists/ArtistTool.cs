using System.Globalization;
using Encore.Config;
using Encore.Engine;
using Encore.Client.assets;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Message;

namespace Encore;

/// <summary>
/// The client's artists: one <see cref="UIArtistInfo"/> per artist-table row, owned or not, in table order, with the
/// skin and star rows of each artist and the value formula (<see cref="ArtistValueFormula"/>, shared with the
/// server). The artist handlers keep the entries current; screens read them. The list is built on first use after
/// a full player state and dropped when the next one arrives (another login, perhaps another account), so it never
/// outlives the player it was built for.
/// </summary>
public static class ArtistTool
{
    internal sealed class State
    {
        public Dictionary<int, List<UIArtistSkinInfo>>? SkinInfoDic;
        public Dictionary<int, List<ItemartistStar.Data>>? AllArtistInfo;
        public List<UIArtistInfo>? ArtistList;
    }

    private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();

    private static State S => s_state.Value!;

    private static IArtistValueRows Rows => TableArtistRows.Instance;

    private static ItemDataManager? Tables => ItemDataManager.InstanceOrNull;

    /// <summary>Artist id to its skins, one per skin row in table order.</summary>
    public static Dictionary<int, List<UIArtistSkinInfo>> s_SkinInfoDic { get { EnsureMaps(); return S.SkinInfoDic!; } }

    /// <summary>Artist id to its star rows in table order.</summary>
    public static Dictionary<int, List<ItemartistStar.Data>> all_ArtistInfo { get { EnsureMaps(); return S.AllArtistInfo!; } }

    /// <summary>Every artist, built on first use from the player's records.</summary>
    public static List<UIArtistInfo> ArtistList => S.ArtistList ??= BuildList();

    /// <summary>Whether the list has been built since the last full player state.</summary>
    public static bool IsBuilt => S.ArtistList is not null;

    /// <summary>Forgets the artist list and the table maps; the next use rebuilds them from the player's records and
    /// the tables as they are then.</summary>
    public static void DropArtistList()
    {
        S.ArtistList = null;
        S.SkinInfoDic = null;
        S.AllArtistInfo = null;
    }

    /// <summary>Forgets everything, the table maps included.</summary>
    internal static void ResetForTests() => s_state.Value = null;

    private static void EnsureMaps()
    {
        if (S.SkinInfoDic is not null) return;
        var stars = new Dictionary<int, List<ItemartistStar.Data>>();
        foreach (var row in Tables?.ArtistStarData.DataList ?? [])
        {
            if (!stars.TryGetValue(row.artistId, out var list)) stars[row.artistId] = list = new();
            list.Add(row);
        }
        var skins = new Dictionary<int, List<UIArtistSkinInfo>>();
        foreach (var row in Tables?.ArtistSkinData.DataList ?? [])
        {
            if (!skins.TryGetValue(row.artistId, out var list)) skins[row.artistId] = list = new();
            list.Add(new UIArtistSkinInfo
            {
                SkinID = row.id, BigSkinIconName = row.BigSkinIconName, ModelName = row.model, SkinLevel = row.skinLevel,
                CostItem = row.cost, SkinName = TableArtistRows.Text(row.nameId), UnlockStarLev = row.needStar,
            });
        }
        S.AllArtistInfo = stars;
        S.SkinInfoDic = skins;
    }

    private static List<UIArtistInfo> BuildList()
    {
        EnsureMaps();
        var list = new List<UIArtistInfo>();
        var records = protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.ArtistInfos?.ArtistInfos;
        foreach (var row in Tables?.ArtistData.DataList ?? [])
        {
            var record = records?.FirstOrDefault(r => r.ArtistId == row.id);
            var info = new UIArtistInfo { BaseInfo = record ?? NotOwnedRecord(row), IsActivated = record is not null };
            RaiseSkinID(info);
            SetPlainValues(info);
            info.ArtistName = TableArtistRows.Text(row.nameId);
            info.ArtistJob = row.job;
            info.BigAtlasName = row.bigAtlasName;
            info.ModelName = row.model;
            if (row.decompose is [var pieces, ..])
            {
                var parts = pieces.Split('-');
                info.PiecesID = ReadInt(parts[0]);
                info.PiecesCount = parts.Length > 1 ? ReadInt(parts[1]) : 0;
            }
            else Log.Warning($"artist {row.id} has no pieces entry");
            list.Add(info);
        }
        S.ArtistList = list;
        ReshInfoList(list);
        return list;
    }

    private static ArtistBaseInfo NotOwnedRecord(Itemartist.Data row)
    {
        var record = new ArtistBaseInfo { ArtistId = row.id, ArtistLevel = 1, StarLevel = 1, ArtistExp = 0 };
        var skills = row.skill ?? [];
        for (int i = 0; i < skills.Length; i++)
            record.SkillInfos.Add(new ArtistSkill { SkillId = ReadInt(skills[i]), IsLocked = i == 0 ? 1 : -1, SkillLevel = 1 });
        return record;
    }

    private static int ReadInt(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    private static void RaiseSkinID(UIArtistInfo info)
    {
        foreach (var skin in info.BaseInfo.ArtistSkinfos)
            if (skin.IsActived > 0 && skin.SkinId > info.SkinID) info.SkinID = skin.SkinId;
    }

    private static void SetPlainValues(UIArtistInfo info)
    {
        var b = info.BaseInfo;
        info.MusicExp = (int)GetArtistValue(ArtistType.eMusic, b.ArtistId, b.ArtistLevel, b.StarLevel, info.SkinID, 0, 0f);
        info.DanceExp = (int)GetArtistValue(ArtistType.eDance, b.ArtistId, b.ArtistLevel, b.StarLevel, info.SkinID, 0, 0f);
        info.ActExp = (int)GetArtistValue(ArtistType.ePerform, b.ArtistId, b.ArtistLevel, b.StarLevel, info.SkinID, 0, 0f);
    }

    public static UIArtistInfo? GetArtistInfo(int artistID)
    {
        foreach (var info in ArtistList) if (info.BaseInfo.ArtistId == artistID) return info;
        return null;
    }

    public static bool CheckArtistActived(int artistID) => GetArtistInfo(artistID) is { IsActivated: true };

    /// <summary>Puts a record into the entry (none: the artist is no longer owned), raises its skin id and
    /// recomputes its values with its unlocked value skills.</summary>
    public static void UpdateArtistInfo(int artistID, ArtistBaseInfo? baseInfo)
    {
        if (GetArtistInfo(artistID) is not { } info) return;
        if (baseInfo is null)
        {
            info.BaseInfo = new ArtistBaseInfo { ArtistId = artistID };
            info.IsActivated = false;
        }
        else
        {
            info.BaseInfo = baseInfo;
            info.IsActivated = true;
        }
        Refresh(info);
    }

    private static void Refresh(UIArtistInfo info)
    {
        RaiseSkinID(info);
        SetPlainValues(info);
        foreach (var skill in info.BaseInfo.SkillInfos)
        {
            Log.Info("UpdateArtistInfo 更新数据------info.BaseInfo.SkillInfos ----- skillId --->" + skill.SkillId);
            if (skill.IsLocked == 1 && ArtistValueFormula.IsValueSkill(Rows, skill.SkillId))
                CalculateSkillValue(info, skill.SkillId, true);
        }
    }

    public static void ReshInfoList(List<UIArtistInfo> list)
    {
        foreach (var info in list)
            if (info.IsActivated) UpdateArtistInfo(info.BaseInfo.ArtistId, info.BaseInfo);
    }

    public static void RefreshArtistExp(int artistID, int exp, int leve)
    {
        Log.Info("-----------------------更新艺人经验值:" + artistID + "------exp:" + exp + "-------Level:" + leve);
        if (GetArtistInfo(artistID) is not { } info) return;
        info.BaseInfo.ArtistExp = exp;
        if (leve != 0) info.BaseInfo.ArtistLevel = leve;
        UpdateArtistInfo(artistID, info.BaseInfo);
    }

    /// <summary>Marks a newly gained artist owned; a record without skins gets one per skin row (owned at star 1,
    /// locked otherwise). The values are left as built.</summary>
    public static void AddNewArtist(int artistID)
    {
        Log.Info("--------------------AddNewArtist--------------------");
        if (GetArtistInfo(artistID) is not { } info) return;
        if (info.BaseInfo.ArtistSkinfos.Count == 0)
            foreach (var skin in GetArtistSkinList(artistID) ?? [])
            {
                int actived = skin.UnlockStarLev == 1 ? 1 : -1;
                info.BaseInfo.ArtistSkinfos.Add(new ArtistSkinfo { SkinId = skin.SkinID, IsActived = actived, SkinLevel = actived == 1 ? 1 : -1 });
            }
        info.IsActivated = true;
    }

    public static float GetArtistValue(ArtistType type, int artistID, int level, int starLev, int skinID, int skillGrowthAdd, float skillGrowth) =>
        ArtistValueFormula.Value(Rows, (int)type, artistID, level, starLev, skinID, skillGrowthAdd, skillGrowth);

    /// <summary>Applies one value skill: into the entry's stat (<paramref name="IsSetValue"/>), or, at the next star,
    /// into the star-up preview.</summary>
    public static void CalculateSkillValue(UIArtistInfo artistInfo, int skillID, bool IsSetValue)
    {
        if (ArtistValueFormula.SkillTerm(Rows, skillID) is not { } term) return;
        var b = artistInfo.BaseInfo;
        var type = (ArtistType)term.Stat;
        int star = IsSetValue ? b.StarLevel : b.StarLevel + 1;
        float value = GetArtistValue(type, b.ArtistId, b.ArtistLevel, star, artistInfo.SkinID, term.GrowthAdd, term.Growth);
        if (!IsSetValue)
        {
            float cut = (int)value;
            switch (type)
            {
                case ArtistType.eDance: ArtistUpStarDialog.dance = cut; break;
                case ArtistType.eMusic: ArtistUpStarDialog.music = cut; break;
                default: ArtistUpStarDialog.perform = cut; break;
            }
            return;
        }
        int old = type switch { ArtistType.eDance => artistInfo.DanceExp, ArtistType.eMusic => artistInfo.MusicExp, _ => artistInfo.ActExp };
        switch (type)
        {
            case ArtistType.eDance: artistInfo.DanceExp = (int)value; break;
            case ArtistType.eMusic: artistInfo.MusicExp = (int)value; break;
            default: artistInfo.ActExp = (int)value; break;
        }
        if (term.IsProportional)
            Log.Info("赋值之前artistInfo.DanceExp---" + old + " 技能百分比---" + term.Growth + " 赋值之后artistInfo.DanceExp---" + (int)value);
    }

    public static float CalculateSkinValue(UIArtistInfo artistInfo)
    {
        float result = ArtistValueFormula.SkinMultiplier(Rows, artistInfo.BaseInfo.ArtistSkinfos.Select(s => (s.SkinId, s.IsActived)));
        if (result != 0f) Log.Info("皮肤增加artistValue::::::" + result);
        return result;
    }

    /// <summary>The total value the screens show: the three values, times the skin multiplier when there is one.</summary>
    public static int TotalValue(UIArtistInfo info) =>
        ArtistValueFormula.Total(info.DanceExp, info.MusicExp, info.ActExp, CalculateSkinValue(info));

    public static ItemartistStar.Data? GetArtistStartDataByStarLev(int starLev, int artistId)
    {
        if (starLev == 0 || artistId == 0 || !all_ArtistInfo.TryGetValue(artistId, out var rows)) return null;
        ItemartistStar.Data? found = null;
        foreach (var row in rows) if (row.starLevel == starLev) found = row;
        return found;
    }

    public static List<ItemartistStar.Data> GetAstistInfoByArtistID(int artistId) =>
        artistId != 0 && all_ArtistInfo.TryGetValue(artistId, out var rows) ? rows : [];

    public static int GetMaxLevel(int starLev, int artistID) => GetArtistStartDataByStarLev(starLev, artistID)?.unlocklevel ?? 0;

    public static int GetMaxExp(int level) => Tables?.ArtistLevelData.DataDic.GetValueOrDefault(level)?.exp ?? 0;

    public static int GetNeedPlayerLevel(int level) => Tables?.ArtistLevelData.DataDic.GetValueOrDefault(level)?.needPlayerlevel ?? 0;

    /// <summary>The star level whose row first names the skill among its unlocks; 0 when none does.</summary>
    public static int GetUnlockSkillStarLev(int artistID, int skillID)
    {
        var seen = new Dictionary<int, int>();
        foreach (var row in GetAstistInfoByArtistID(artistID))
            foreach (int id in row.unlockSkill ?? [])
                if (id != 0) seen.TryAdd(id, row.starLevel);
        return seen.GetValueOrDefault(skillID);
    }

    public static List<UIArtistSkinInfo>? GetArtistSkinList(int artistID) => s_SkinInfoDic.GetValueOrDefault(artistID);

    /// <summary>The artist's unlocked skills with their rows, in record order; none for an artist without an entry.</summary>
    public static Dictionary<int, Itemskill.Data> GetArtistSkillInfo(int artistId)
    {
        var result = new Dictionary<int, Itemskill.Data>();
        if (GetArtistInfo(artistId) is not { } info) return result;
        foreach (var skill in info.BaseInfo.SkillInfos)
        {
            if (skill.IsLocked <= 0) continue;
            if (TableArtistRows.SkillRow(skill.SkillId) is { } row) result.TryAdd(skill.SkillId, row);
            else Log.Error("skill 数据缺少, id=" + skill.SkillId);
        }
        return result;
    }

    /// <summary>Colour tier (star − 1) / 3 and the stars lit, star mod 3 or 3 on a multiple of three.</summary>
    public static void GetArtistStarType(int star, out int StarColor, out int StarCount)
    {
        StarColor = (star - 1) / 3;
        StarCount = star % 3 == 0 ? 3 : star % 3;
    }

    public static async void LoadSkinImage(string? skinImageName, RawImage image)
    {
        try
        {
            if (AssetLoadManager.Instance is not { } assets || skinImageName is null) return;
            var texture = await assets.LoadAssetAsync<Texture2D>("image/" + skinImageName.ToLowerInvariant());
            if (!image) return;
            if (texture is null)
            {
                Log.Info(skinImageName + "Load-skinImage -null");
                return;
            }
            image.Texture = texture;
            image.RectTransform.SetSize(new System.Numerics.Vector2(texture.Width, texture.Height));
        }
        catch (Exception e) { Log.Error("LoadSkinImage failed: " + e); }
    }

    /// <summary>Loads the title of the star-road stage the artist has reached into the image.</summary>
    public static void ShowArtistTitle(ArtistBaseInfo artistBaseInfo, Image Image_Starroad)
    {
        int count = artistBaseInfo.ArtistSkinfos.Count(s => s.SkinLevel == 1 && s.IsActived == 1);
        if (count == 0 || count > artistBaseInfo.ArtistSkinfos.Count) return;
        if (TableArtistRows.SkinRow(artistBaseInfo.ArtistSkinfos[count - 1].SkinId) is not { } row) return;
        ShowTitleName(Image_Starroad, row);
        _ = PublicTools.LoadSpriteByName(Image_Starroad, row.atlasName, row.titleIconName, true);
    }

    /// <summary>The title pill's own label: the name of the star-road stage it stands for (empty without one).</summary>
    public static void ShowTitleName(Image pill, Config.ItemartistSkin.Data? row)
    {
        if (pill.Node.Find(TitleNamePath)?.GetComponent<Text>() is { } label) label.Content = row is null ? "" : TableArtistRows.Text(row.nameId) ?? "";
    }

    public const string TitleNamePath = "_Text_Title";

    public static async void PlaySound(string? soundName)
    {
        try
        {
            if (string.IsNullOrEmpty(soundName)) return;
            if (await AssetBundleLoad.GetArtistSound(soundName) is { } clip) SoundMnager.Instance?.PlaySFX(clip);
        }
        catch (Exception e) { Log.Error("artist voice failed: " + e); }
    }
}
