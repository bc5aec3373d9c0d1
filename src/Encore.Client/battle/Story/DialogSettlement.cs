using System.Globalization;
using Encore.Config;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Message;

namespace Encore.Client.Battle;

/// <summary>The read-outs of the story result.</summary>
public sealed record BattleSettlement
{
    public Text? Text_GameMode { get; init; }
    public Text? Text_Relaxation { get; init; }
    public Text? Text_MusicName { get; init; }
    public Text? Text_perfect { get; init; }
    public Text? Text_excellent { get; init; }
    public Text? Text_lose { get; init; }
    public Text? Text_Max_hit { get; init; }
    public Text? Text_precision { get; init; }
    public ButtonPointer? Button_Goon { get; init; }
    public Text? Text_GameScore { get; init; }
    public Text? Text_Grade { get; init; }
    public Node? New_SelfRank { get; init; }
    public Node? m_Image_ShareBG { get; init; }
    public Node? m_Image_textBG { get; init; }
    public Text? m_Text_playername { get; init; }
    public Text? m_Text_server { get; init; }
}

/// <summary>
/// The result of a story stage as the server judged it: grade letter, judgement counts, best combo, accuracy, the
/// stage's difficulty, music and recorded score, and the new-best mark. Continue goes on to the rewards, or after a
/// failed stage (grade 1) straight back to the story. It is also the backdrop of a result screenshot.
/// </summary>
public sealed class DialogSettlement : UIDialog, IPlotDialog
{
    public const int TutorialStep = 210;
    public const float ContinueSlidIn = -420f;

    public BattleSettlement m_BattleSettlementUI = new();
    public S2CStoryDanceResult? m_result;

    public E_PlotDialog DialogType => E_PlotDialog.Settlement;

    public static PlayerData PlayerInfo => protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo;

    private static IPlotHost Host => PlotHost.Current;

    protected override void InitUIComponent()
    {
        T? C<T>(string path) where T : Engine.Nodes.Component => Node.Find(path)?.GetComponent<T>();
        m_BattleSettlementUI = new BattleSettlement
        {
            Text_GameMode = C<Text>("Right/1/_Text_GameMode"),
            Text_Relaxation = C<Text>("Right/1/_Text_Relaxation"),
            Text_MusicName = C<Text>("Right/1/_Text_MusicName"),
            Text_Grade = C<Text>("Right/2/StarRoot/_Text_Grad"),
            Text_GameScore = C<Text>("Right/2/StarRoot/_Text_GameScore"),
            New_SelfRank = Node.Find("Right/2/Image (1)/_New_SelfRank"),
            Text_perfect = C<Text>("Right/3/_Text_perfect"),
            Text_excellent = C<Text>("Right/3/_Text_excellent"),
            Text_lose = C<Text>("Right/3/_Text_lose"),
            Text_Max_hit = C<Text>("Right/4/_Text_Max_hit"),
            Text_precision = C<Text>("Right/5/_Text_precision"),
            Button_Goon = C<ButtonPointer>("Right/6/_Button_Goon"),
            m_Image_textBG = Node.Find("Right/7/Button_BG"),
            m_Text_playername = C<Text>("Right/7/Button_BG/_Image_textBG/_Text_name"),
            m_Text_server = C<Text>("Right/7/Button_BG/_Image_textBG/_Text_server"),
            m_Image_ShareBG = Node.Find("_Image_ShareBG"),
        };
        m_BattleSettlementUI.m_Image_ShareBG?.SetActive(false);
        m_BattleSettlementUI.m_Image_textBG?.SetActive(false);
    }

    protected override void RegisterUIEvent()
    {
        if (m_BattleSettlementUI.Button_Goon is { } b) b.OnButtonPointerClick += ButtonGoon;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_BattleSettlementUI.Button_Goon is { } b) b.OnButtonPointerClick -= ButtonGoon;
    }

    /// <summary>Fills the dialog from the server's result; <paramref name="hitCount"/> is the number of hittable notes the battle spawned.</summary>
    public void SetResult(S2CStoryDanceResult result, int hitCount)
    {
        EnsureCreated();
        if (Game.Instance?.GameGuideData is { IsGuide: true } guide) guide.IsPlotBattle = false;
        var stage = DialogBattle.CopyRow(Host.CurrentCopyID);
        var music = stage is null ? null : BattleManager.Links.MusicRow(stage.musicId);
        m_result = result;
        var ui = m_BattleSettlementUI;
        Set(ui.Text_Relaxation, GetGameDifficulty(stage?.difficultyType ?? 0));
        Set(ui.Text_Grade, GetGrade(result.Grade));
        Set(ui.Text_excellent, Num(result.Perfect));
        Set(ui.Text_perfect, Num(result.SPerfect));
        Set(ui.Text_lose, Num(result.Miss));
        Set(ui.Text_Max_hit, Num(result.MaxHitCount));
        Set(ui.Text_GameScore, Num(result.Copy?.Score ?? 0));
        Set(ui.Text_MusicName, music?.Name ?? "");
        Set(ui.Text_precision, Accuracy(result, hitCount) + "%");
        _ = UpdateNewSelfRank(Host.CurrentLevelScore);
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Set(Text? label, string text)
    {
        if (label is not null) label.Content = text;
    }

    /// <summary>Good-or-better notes over the hittable ones, in whole percent (truncated); 0 when none was hittable.</summary>
    public static int Accuracy(S2CStoryDanceResult result, int hitCount)
    {
        if (hitCount <= 0) return 0;
        float share = (float)(result.SPerfect + result.Perfect + result.Good) / hitCount * 100f;
        return (int)share;
    }

    public static string GetGameDifficulty(int dif) => LocalizationString.GetLocalizationString(dif switch
    {
        1 => "简单",
        2 => "一般",
        _ => "困难",
    });

    public static string GetGrade(int Grade) => UIRhythmBattlePanel.GetGrade(Grade);

    /// <summary>The new-best mark when the earlier score is below the stored record; in the tutorial, the continue button is pointed at once it has slid in.</summary>
    public async Task UpdateNewSelfRank(int score)
    {
        bool best = Host.CopyDic.TryGetValue(Host.CurrentCopyID, out var record) && score < record.Score;
        m_BattleSettlementUI.New_SelfRank?.SetActive(best);
        if (Game.Instance?.GameGuideData is not { IsGuide: true } || Host.CurrentPageStepList.Any(s => s.step == TutorialStep)) return;
        if (m_BattleSettlementUI.Button_Goon is not { } goon) return;
        while (goon && goon.Node.LocalPosition.Y < ContinueSlidIn) await Runtime.Delay(100);
        if (!goon) return;
        Host.CurrentPageStepList.Add(new GuideStep { step = TutorialStep });
        Host.SetLayer(goon.Node);
    }

    public void ButtonGoon(PointerEventData e) => _ = Goon();

    private async Task Goon()
    {
        if (m_result is not { } result) return;
        if (result.Grade != 1)
        {
            Host.ChangeDialog(E_PlotDialog.SettlementReward);
            return;
        }
        await LeaveResults(result, guide: false);
    }

    /// <summary>Leaving the results: the stage unloads, the chapter list (a new chapter) or a fresh stage list, and the extra rewards pop up.</summary>
    internal static async Task LeaveResults(S2CStoryDanceResult result, bool guide)
    {
        await UnloadStage();
        OpenNext(result, switchPanel: true);
        if (guide) UIManager.Instance?.ShowGuideMask(true);
        StoryBattleLinks.Current.BagBattleEvent(MessageID.S2CStoryDanceResult, result);
    }

    private static async Task UnloadStage()
    {
        if (BattleManager.Instance?.Battle?.BattleScene is not { } scene || !scene.IsLoaded) return;
        scene.Runtime.Scenes.UnloadScene(scene.Name);
        await scene.Runtime.NextFrame();
    }

    private static void OpenNext(S2CStoryDanceResult result, bool switchPanel)
    {
        var host = Host;
        if (result.NextChapterId > host.CurrentChapterID)
        {
            host.ChapterList.Chapters.Add(new StoryChapterBrief { ChapterId = result.NextChapterId, StarCount = 0 });
            if (switchPanel) host.ChangeDialog(E_PlotDialog.MainSelect);
        }
        else host.C2S_GetCopyList(host.CurrentChapterID);
    }

    /// <summary>The tutorial's way out of the results: the stage unloads; after a failed stage the story is told what comes next.</summary>
    public async Task GuideRetrun()
    {
        await UnloadStage();
        if (m_result is { Grade: 1 } result) OpenNext(result, switchPanel: false);
    }

    /// <summary>The screenshot backdrop: the player's name and the server's name in place of the continue button.</summary>
    public void OpenText()
    {
        var ui = m_BattleSettlementUI;
        ui.m_Image_ShareBG?.SetActive(true);
        ui.m_Image_textBG?.SetActive(true);
        ui.Button_Goon?.Node.SetActive(false);
        Set(ui.m_Text_playername, PlayerInfo.PlayerName);
        Set(ui.m_Text_server, ServerName());
        ui.m_Text_playername?.Node.SetActive(true);
        ui.m_Text_server?.Node.SetActive(true);
    }

    public void CloseText()
    {
        var ui = m_BattleSettlementUI;
        ui.m_Image_ShareBG?.SetActive(false);
        ui.m_Image_textBG?.SetActive(false);
        ui.m_Text_playername?.Node.SetActive(false);
        ui.m_Text_server?.Node.SetActive(false);
        ui.Button_Goon?.Node.SetActive(true);
    }

    /// <summary>The localised name of the server row saved under "SERVERID"; empty when none matches.</summary>
    public static string ServerName()
    {
        string saved = SaveStore.GetString(SaveStoreKeys.ServerId);
        var row = ItemDataManager.InstanceOrNull?.ItemserverIPData.DataList.FirstOrDefault(r => r.ID.ToString(CultureInfo.InvariantCulture) == saved);
        return row?.ServerName is { } name ? LocalizationString.GetLocalizationString(name) : "";
    }
}
