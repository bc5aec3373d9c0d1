using System.Globalization;
using System.Text;
using Encore.Client.Battle;
using Encore.Content;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Message;
using Dance = protocol.ProtocolPaopaoBatttle.SendCallback;

namespace Encore.Testing.Battle;

/// <summary>The room battle screen over a harness's battle, and the maps that keep its notes on the screen.</summary>
public static class RoomBattleScreen
{
    /// <summary>Holds a few hours long, one every 50 ms, each pressed at its time and held: the same notes stay live frame after frame.</summary>
    public static string Holds(int count)
    {
        var b = new StringBuilder("osu file format v14\n\n[HitObjects]\n");
        for (int i = 0; i < count; i++)
        {
            int x = 40 + i * 21, y = 60 + (i * 97) % 360;
            b.Append(CultureInfo.InvariantCulture, $"{x},{y},{1000 + i * 50},2,0,L|{x + 3_000_000}:{y},1,3000000\n");
        }
        return b.ToString();
    }

    /// <summary>
    /// The harness's own screen goes; the room battle screen takes the battle (already started, the dolls dancing),
    /// with <paramref name="dancers"/> dancers in its column. Call it in the harness's runtime.
    /// </summary>
    public static UIRhythmBattlePanel Show(BattleRehearsal room, int dancers)
    {
        var harness = room.Screen;
        Node.DestroyImmediate(harness.Node);
        var kept = Dance.DanceMemberAvatar;
        kept.Avatars.Clear();
        kept.Pos.Clear();
        foreach (var m in BattleStage.Members(dancers))
        {
            kept.Avatars.Add(new PlayerAvatar { PlayerId = m.PlayerId, PlayerName = m.PlayerName });
            kept.Pos.Add(m.Pos);
        }
        var canvas = Node.Create("RoomCanvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>().SortingOrder = 10;
        var root = RoomBattleTemplates.BattlePanel(Theme.Default);
        root.SetParent(canvas, false);
        var panel = root.GetComponent<UIRhythmBattlePanel>()!;
        panel.EnsureCreated();
        panel.m_TouchNode = harness.m_TouchNode;
        panel.m_TouchTips = harness.m_TouchTips;
        panel.m_PaopaoEffect = harness.m_PaopaoEffect;
        panel.Show();
        return panel;
    }
}
