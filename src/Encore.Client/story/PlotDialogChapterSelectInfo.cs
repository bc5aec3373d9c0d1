/*
 * Fills one stage's panel from the config tables and starts that stage. The opener sets
 * CurrentLevelID and calls Show, which scales the panel up, writes the cost and runs
 * UpdateChapterItemInfo; that fills the texts and passes the config row, with the player's record
 * from CopyDic, to BuildTargets. BuildTargets reuses or clones ChapterSelectInfoItem rows, which
 * fetch their pictures in the background. ButtonStart then leads to the shop offer, the dialogue
 * scene or the line-up. The panel opens and shuts by scale, so its rows and texts stay in place
 * between openings.
 */
using System.Globalization;
using System.Numerics;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using Plot = protocol.protocolPlot;

namespace Encore;

/// <summary>
/// One stage's information over the map: name, description, vitality cost, mode, difficulty and song, the pass
/// target with its reward and the star targets with theirs, each marked once received. Start checks the vitality
/// (offering the shop when it is short) and goes to the stage's dialogue scene or straight to the line-up.
/// </summary>
public sealed class PlotDialogChapterSelectInfo : UIDialog
{
    public const string ShortVitality = "体力不够,是否前往商城购买";
    public const string NoGroup = "DialogueGroup 缺少关卡数据 关卡id = ";
    public const string ContentPath = "Right/Scroll View/Viewport/Content";

    public sealed record UIComponent
    {
        public Text? Text_ChapterNum { get; init; }
        public Text? Text_ChapterInfo { get; init; }
        public Text? Text_GameMode { get; init; }
        public Text? Text_GameLevel { get; init; }
        public Text? Text_MusicName { get; init; }
        public Text? Text_VitPower { get; init; }
        public ButtonPointer? Button_Start { get; init; }
        public ButtonPointer? Button_Close { get; init; }
    }

    /// <summary>
    /// Set it before Show: the cost, the texts and the targets are looked up by this id, and
    /// ButtonStart finds the dialogue group by it.
    /// </summary>
    public int CurrentLevelID { get; set; }
    public ChapterSelectInfoItem? p_ChapterSelectInfoItem;
    public readonly List<ChapterSelectInfoItem> m_ComplateInfoItemList = new();
    /// <summary>
    /// Grows to the largest number of star targets met so far; surplus rows are deactivated, not
    /// destroyed, and a later stage uses them again.
    /// </summary>
    public readonly List<ChapterSelectInfoItem> m_ChallengeInfoItemList = new();
    public UIComponent m_UIComponent = new();
    /// <summary>
    /// The two heading fields hold inner text nodes. Their parents are the column's direct
    /// children, which is why BuildTargets orders Parent and not the nodes themselves.
    /// </summary>
    public Node? m_ItemRoot, m_Text_target_completion, m_Text_challenge_goals;

    protected override void InitUIComponent()
    {
        T? C<T>(string path) where T : class => Node.Find(path)?.GetComponent<T>();
        p_ChapterSelectInfoItem = C<ChapterSelectInfoItem>("Right/Scroll View/ChapterSelectInfoItem");
        p_ChapterSelectInfoItem?.Node.SetActive(false);
        m_ItemRoot = Node.Find(ContentPath);
        m_Text_target_completion = Node.Find(ContentPath + "/_Text_target_completion/_Text_target_completion");
        m_Text_challenge_goals = Node.Find(ContentPath + "/_Text_challenge_goals/_Text_challenge_goals");
        m_UIComponent = new UIComponent
        {
            Text_ChapterNum = C<Text>("Left/_Text_ChapterNum"),
            Text_ChapterInfo = C<Text>("Left/_Text_ChapterInfo"),
            Text_GameMode = C<Text>("Right/_Text_GameMode"),
            Text_GameLevel = C<Text>("Right/_Text_GameLevel"),
            Text_MusicName = C<Text>("Right/_Text_Music"),
            Text_VitPower = C<Text>("Left/Image/_Text_vitPower"),
            Button_Start = C<ButtonPointer>("Right/_Button_Start"),
            Button_Close = C<ButtonPointer>("Right/_Button_Close"),
        };
        // Starts shut: IsOpen reads zero scale as closed, and Show sets it to one.
        Node.LocalScale = Vector3.Zero;
    }

    protected override void RegisterUIEvent()
    {
        if (m_UIComponent.Button_Close is { } close) close.OnButtonPointerClick += OnClose;
        if (m_UIComponent.Button_Start is { } start) start.OnButtonPointerClick += ButtonStart;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_UIComponent.Button_Close is { } close) close.OnButtonPointerClick -= OnClose;
        if (m_UIComponent.Button_Start is { } start) start.OnButtonPointerClick -= ButtonStart;
    }

    private void OnClose(PointerEventData e) => Hide();

    /// <summary>Whether the dialog is open (it is shut by scaling, never deactivated by itself).</summary>
    public bool IsOpen => Node.ActiveInHierarchy && Node.LocalScale != Vector3.Zero;

    /// <summary>
    /// The cost is written here and not in UpdateChapterItemInfo, so calling that method alone
    /// refreshes the texts and targets but not the cost. A stage id with no row shows a cost of 0.
    /// </summary>
    public override void Show()
    {
        base.Show();
        Node.LocalScale = Vector3.One;
        LevelNeedVit = Stage(CurrentLevelID)?.vit ?? 0;
        UpdateChapterItemInfo();
    }

    /// <summary>
    /// Does not call base.Hide: the node stays active, and only its scale says that the dialog is
    /// closed.
    /// </summary>
    public override void Hide()
    {
        Node.LocalScale = Vector3.Zero;
    }

    /// <summary>
    /// This and the text properties below keep no value of their own, as the label is the store.
    /// With the label missing, reading gives an empty text and writing does nothing.
    /// </summary>
    public string GameChapterNumber { get => m_UIComponent.Text_ChapterNum?.Content ?? ""; set => Set(m_UIComponent.Text_ChapterNum, value); }

    public string GameChapterLevelInfo { get => m_UIComponent.Text_ChapterInfo?.Content ?? ""; set => Set(m_UIComponent.Text_ChapterInfo, value); }

    public string GameMode { get => m_UIComponent.Text_GameMode?.Content ?? ""; set => Set(m_UIComponent.Text_GameMode, value); }

    public string GameMusicName { get => m_UIComponent.Text_MusicName?.Content ?? ""; set => Set(m_UIComponent.Text_MusicName, value); }

    /// <summary>"1" to "3" show the difficulty's name; any other value keeps the text as it was.</summary>
    public string GameLevel
    {
        get => m_UIComponent.Text_GameLevel?.Content ?? "";
        set
        {
            // The words are localization keys, not the final text: difficultyType 2 arrives as
            // "2", picks 一般 and shows its localized form.
            string? key = value switch { "1" => "简单", "2" => "一般", "3" => "困难", _ => null };
            if (key is not null) Set(m_UIComponent.Text_GameLevel, LocalizationString.GetLocalizationString(key));
        }
    }

    public int LevelNeedVit { set => Set(m_UIComponent.Text_VitPower, value.ToString(CultureInfo.InvariantCulture)); }

    private static void Set(Text? text, string value)
    {
        if (text is not null) text.Content = value;
    }

    private static ItemstoryCopy.Data? Stage(int id) => ItemDataManager.InstanceOrNull?.ItemstoryCopyData.DataList.FirstOrDefault(r => r.id == id);

    public static bool IsBoy => Player.Instance.Gender == PlayerSex.Boy;

    public void UpdateChapterItemInfo()
    {
        var tables = ItemDataManager.InstanceOrNull;
        if (Stage(CurrentLevelID) is not { } row || tables is null) return;
        GameChapterLevelInfo = PlotDialogMainSelectItem.LanguageText(row.descriptionId);
        GameChapterNumber = PlotDialogMainSelectItem.LanguageText(row.nameId);
        GameMusicName = tables.ItemmusicData.DataList.FirstOrDefault(m => m.ID == row.musicId)?.Name ?? "";
        GameLevel = row.difficultyType.ToString(CultureInfo.InvariantCulture);
        GameMode = GetGameModeName(row.type);
        // No entry leaves record null, which BuildTargets reads as reward times of 0, so nothing
        // is marked received.
        Plot.SendCallback.CopyDic.TryGetValue(CurrentLevelID, out var record);
        BuildTargets(row, record);
        // Each stage's goals are read from their top, the pass target first, wherever the last stage's were left.
        // The column hangs from the view's top, so its top is at 0 whatever height the new goals give it.
        if (Node.Find("Right/Scroll View")?.GetComponent<ScrollRect>() is { Content: { } column } goals)
        {
            // Stopped before the column is moved, as a scroll still gliding would carry it off the
            // top again.
            goals.StopMovement();
            column.AnchoredPosition = column.AnchoredPosition with { Y = 0 };
        }
    }

    /// <summary>
    /// Lays the column out from the top: pass heading at 0, pass row at 1, star heading at 2, star
    /// rows from 3. The indexes are given in rising order, so each placement leaves the earlier
    /// ones where they are. Rows kept from the last stage are refilled, and new ones are cloned
    /// when there are too few.
    /// </summary>
    private void BuildTargets(ItemstoryCopy.Data row, StoryCopy? record)
    {
        if (m_ItemRoot is not { } root) return;
        bool boy = IsBoy;
        // A reward is an item id followed by a count, with one set for boys and another for
        // everyone else. A null array becomes empty, and At then reads 0 for both numbers.
        var pass = (boy ? row.passReward1 : row.passReward2) ?? [];
        m_Text_target_completion?.Parent?.SetSiblingIndex(0);
        var passRow = RowAt(m_ComplateInfoItemList, 0);
        if (passRow is not null)
        {
            passRow.SetRewardPass((record?.PassRewardTime ?? 0) > 0);
            // Not awaited: the text and count are written before the first await inside, and the
            // pictures follow once loaded.
            _ = passRow.SetItemInfo(At(pass, 0), At(pass, 1), GetConditionType1(row));
            passRow.Node.SetActive(true);
            passRow.Node.SetSiblingIndex(1);
        }
        m_Text_challenge_goals?.Parent?.SetSiblingIndex(2);
        var targets = row.starTarget ?? [];
        // Index i here, in times and in targets is the same star. Rewards and times both have
        // three entries, so the one check against rewards.Length covers both.
        int[]?[] rewards = boy ? [row.star1Reward1, row.star2Reward1, row.star3Reward1] : [row.star1Reward2, row.star2Reward2, row.star3Reward2];
        long[] times = [record?.OneStarRewardTime ?? 0, record?.TwoStarRewardTime ?? 0, record?.ThreeStarRewardTime ?? 0];
        for (int i = 0; i < targets.Length; i++)
        {
            // An entry such as "2-0-150" gives kind "2" and value "150"; the middle part is not
            // read. Split returns at least one element, so parts[0] exists even for an empty
            // entry.
            var parts = targets[i].Split('-');
            string text = GetConditionType2(parts[0], parts.Length > 2 ? parts[2] : "");
            if (RowAt(m_ChallengeInfoItemList, i) is not { } starRow) break;
            if (i < rewards.Length)
            {
                var reward = rewards[i] ?? [];
                _ = starRow.SetItemInfo(At(reward, 0), At(reward, 1), text);
                starRow.SetRewardPass(times[i] > 0);
            }
            else starRow.ShowTextOnly(text);
            starRow.Node.SetActive(true);
            starRow.Node.SetSiblingIndex(i + 3);
        }
        // Rows left from a stage with more targets would read as this stage's.
        for (int i = targets.Length; i < m_ChallengeInfoItemList.Count; i++) m_ChallengeInfoItemList[i].Node.SetActive(false);
        _ = root;
    }

    private static int At(int[] values, int i) => i < values.Length ? values[i] : 0;

    /// <summary>
    /// Gives row i, cloning the template when the list ends there. A new row is appended, so i may
    /// be at most list.Count; BuildTargets goes up from 0 one at a time.
    /// </summary>
    private ChapterSelectInfoItem? RowAt(List<ChapterSelectInfoItem> list, int i)
    {
        if (i < list.Count) return list[i];
        if (p_ChapterSelectInfoItem is null || m_ItemRoot is null) return null;
        var node = Node.Instantiate(p_ChapterSelectInfoItem.Node, m_ItemRoot);
        node.LocalScale = Vector3.One;
        node.LocalPosition = Vector3.Zero;
        var row = node.GetComponent<ChapterSelectInfoItem>()!;
        row.EnsureCreated();
        list.Add(row);
        return row;
    }

    public static string GetGameModeName(int type) => type == 1 ? LocalizationString.GetLocalizationString("泡泡模式") : "";

    /// <summary>The pass target: "[kind-unread-value]".</summary>
    public static string GetConditionType1(ItemstoryCopy.Data row)
    {
        // For example "[1-0-3]" loses its brackets, splits into "1", "0" and "3", and becomes the
        // target of grade B. A null passTarget ends as an empty kind, for which Target returns no
        // text.
        var parts = (row.passTarget ?? "").TrimStart('[').TrimEnd(']').Split('-');
        return Target(parts[0], parts.Length > 2 ? parts[2] : "", pass: true);
    }

    public static string GetConditionType2(string kind, string value) => Target(kind, value, pass: false);

    /// <summary>
    /// Joins a localized phrase and the value. Pass and star targets share the phrase and differ
    /// only in spacing: kind "3" with "95" ends in "95 %" as a pass target and in " 95%" as a star
    /// target. An unknown kind gives an empty text.
    /// </summary>
    private static string Target(string kind, string value, bool pass)
    {
        var (key, passFormat, starFormat) = kind switch
        {
            "1" => ("总分评价达到", "{0}", "{0}"),
            "2" => ("最大连击数达到", "{0} ", " {0}"),
            "3" => ("准确率达到", "{0} %", " {0}%"),
            "4" => ("Perfect总数达到", "{0} %", " {0}%"),
            _ => ((string?)null, "", ""),
        };
        if (key is null) return "";
        string shown = kind == "1" ? GradeLetter(value) : value;
        return LocalizationString.GetLocalizationString(key) + (pass ? passFormat : starFormat).Replace("{0}", shown, StringComparison.Ordinal);
    }

    /// <summary>
    /// The leading space parts the letter from the phrase before it, since neither format of kind
    /// "1" has one.
    /// </summary>
    public static string GradeLetter(string value) => value switch
    {
        "5" => " S",
        "4" => " A",
        "3" => " B",
        "2" => " C",
        "1" => " D",
        _ => "",
    };

    /// <summary>
    /// Chooses where the stage goes on: too little vitality brings the shop offer and goes no
    /// further, a group with conditionType 1 plays its dialogue, and another group goes to the
    /// line-up. No vitality is deducted here.
    /// </summary>
    public void ButtonStart(PointerEventData e)
    {
        if (Stage(UIPlotPanel.CurrentCopyID) is not { } row) return;
        int vit = protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Arrt?.Vit ?? 0;
        // Having exactly the cost is enough: 6 against 6 goes on, 5 against 6 does not.
        if (vit < row.vit)
        {
            MessageBox.Show(LocalizationString.GetLocalizationString(ShortVitality), OfferShop, static () => { });
            return;
        }
        var panel = UIPlotPanel.Of(this);
        var group = ItemDataManager.InstanceOrNull?.DialogueGroupData.DataList.FirstOrDefault(g => g.conditionTarget == CurrentLevelID);
        // Missing dialogue data is logged but does not block the stage: the player goes on to the
        // line-up.
        if (group is null)
        {
            panel?.ChangeDialog(E_PlotDialog.SelectZidezDoll);
            Log.Error(NoGroup + CurrentLevelID);
            return;
        }
        if (group.conditionType != 1)
        {
            panel?.ChangeDialog(E_PlotDialog.SelectZidezDoll);
            return;
        }
        // Sorted because the scene is played by array index. OrderBy is stable, so rows with the
        // same step keep their table order, and an answer leads to the first of them.
        var steps = (ItemDataManager.InstanceOrNull?.DialogueStageData.DataList ?? []).Where(s => s.group == group.id).OrderBy(s => s.step).ToArray();
        (panel?.GetPlotDialog(E_PlotDialog.NpcDialogue) as PlotDialogNpcDialogue)?.SetDiaglogueStages(steps);
        // Comes after SetDiaglogueStages, because the dialogue's Show starts playing whatever
        // array it holds.
        panel?.ChangeDialog(E_PlotDialog.NpcDialogue);
    }

    /// <summary>The shop's road: enter the mall (77) and open the shop when its answer (78) comes; the shop's back returns here.</summary>
    private static void OfferShop() =>
        FunctionJumpPanel.Await(MessageID.C2SEnterMall, new C2SEnterMall().ToByteArray(), MessageID.S2CSyncMallLimitInfo, E_UItype.Shop, E_UItype.Plot, pushAfter: true);
}

/// <summary>One target row: its text, the reward's icon in its rarity frame and count, and the received mark.</summary>
public sealed class ChapterSelectInfoItem : UIDialog
{
    public const string MissingItem = "关卡item 数据空 itemID=";

    public UIText? _Text_Complater_Progress;
    public Image? _Image_RewaredIcon, _Image_WaredIconBG;
    public Text? _Text_ItemNum;
    public Node? _Image_IsGetItem;

    protected override void InitUIComponent()
    {
        _Text_Complater_Progress = Node.Find("_Text_Complater_Progress")?.GetComponent<UIText>();
        // The text set here has already gone through LocalizationString and has a value joined to
        // it, so the label's own localization is turned off.
        if (_Text_Complater_Progress is { } t) t.IsLocalization = false;
        // The node is spelled _Image_WaredIcon, unlike the field; the path has to follow the node.
        _Image_RewaredIcon = Node.Find("_Image_WaredIcon")?.GetComponent<Image>();
        _Text_ItemNum = Node.Find("_Text_ItemNum")?.GetComponent<Text>();
        _Image_IsGetItem = Node.Find("_Image_IsGetItem");
        _Image_WaredIconBG = Node.Find("_Image_WaredIconBG")?.GetComponent<Image>();
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    public void SetRewardPass(bool got) => _Image_IsGetItem?.SetActive(got);

    public bool IsGetReward { get => _Image_IsGetItem?.ActiveSelf ?? false; set => SetRewardPass(value); }

    public string Info => _Text_Complater_Progress?.Content ?? "";

    /// <summary>A target past the stage's rewards: its text alone.</summary>
    public void ShowTextOnly(string info)
    {
        if (_Text_Complater_Progress is { } t) t.Content = info;
        _Image_RewaredIcon?.Node.SetActive(false);
        _Image_WaredIconBG?.Node.SetActive(false);
        if (_Text_ItemNum is { } n) n.Content = "";
        SetRewardPass(false);
    }

    /// <summary>
    /// Writes the count and text at once, then loads both pictures side by side. The task ends when
    /// both loads have ended.
    /// </summary>
    public async Task SetItemInfo(int itemID, int ItemNum, string info)
    {
        if (ItemDataManager.InstanceOrNull?.ItemData.DataList.FirstOrDefault(r => r.id == itemID) is not { } item)
        {
            Log.Error(MissingItem + itemID);
            return;
        }
        // A reused row may have been through ShowTextOnly, which hides both pictures.
        _Image_RewaredIcon?.Node.SetActive(true);
        _Image_WaredIconBG?.Node.SetActive(true);
        if (_Text_ItemNum is { } num) num.Content = "x " + ItemNum.ToString(CultureInfo.InvariantCulture);
        if (_Text_Complater_Progress is { } text) text.Content = info;
        // The loads drop their result when a later fill of this row has started meanwhile.
        var icon = _Image_RewaredIcon is { } i ? PublicTools.LoadSpriteByName(i, "Item", item.iconName, false) : Task.CompletedTask;
        var frame = _Image_WaredIconBG is { } f ? PublicTools.LoadSpriteByName(f, "bag1", GetItemQualityBG(item.rarity), false) : Task.CompletedTask;
        await Task.WhenAll(icon, frame);
    }

    /// <summary>
    /// Gives the frame's sprite name for a rarity. 4 and 5 share the purple frame, and a value
    /// outside 1 to 5 gives an empty name.
    /// </summary>
    public static string GetItemQualityBG(int quality) => quality switch
    {
        1 => "bj-article-white-bag",
        2 => "bj-article-green-bag",
        3 => "bj-article-blue-bag",
        4 or 5 => "bj-article-purple-bag",
        _ => "",
    };
}
