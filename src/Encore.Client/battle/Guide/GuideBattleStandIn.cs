using Encore.Config;
using Encore.Engine.Nodes;

namespace Encore.Client.Battle;

/// <summary>
/// Stands in for the tutorial panel's battle step until the tutorial engine is built: when the tutorial panel opens
/// on the battle's step, it prepares the tutorial song on the first stage and shows its child "GuideBattle".
/// </summary>
public sealed class GuideBattleStandIn : Behaviour
{
    public const int BattleGroup = 101;

    private bool _started;

    protected override void OnEnable()
    {
        if (_started || Game.Instance?.GameGuideData is not { IsGuide: true, GuideGroupId: BattleGroup }) return;
        _started = true;
        _ = Begin();
    }

    private async Task Begin()
    {
        if (BattleManager.Instance is not { } manager || Node.Find("GuideBattle")?.GetComponent<GuideBattle>() is not { } screen) return;
        var tables = ItemDataManager.InstanceOrNull;
        var song = tables?.ItemmusicData.DataList.FirstOrDefault();
        var stage = tables?.ItemsceneData.DataList.FirstOrDefault();
        if (song is null || stage is null) return;
        var battle = new BattlePaopao { SceneName = stage.SceneName, OsuFileName = song.MP3name, Beat = song.BPM > 0 ? 1f / song.BPM : 0f };
        battle.RoomMusicInfo.MusciID = song.ID;
        battle.RoomMusicInfo.GameLevel = 1;
        battle.RoomMusicInfo.SceneID = stage.ID;
        if (Player.Instance.MainDoll is null) await manager.InitUserMainDoll();
        if (!await manager.CheckPlotBattleRes(battle) || !await manager.CreateGuideBattle(battle)) return;
        // The stand-in's own card and backdrop give way to the stage.
        Node.Find("Card")?.SetActive(false);
        if (Node.GetComponent<Engine.Ui.Image>() is { } backdrop) backdrop.Enabled = false;
        screen.EnsureCreated();
        screen.Show();
    }
}
