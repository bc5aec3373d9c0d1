/*
 * Shows the hall player list alone on a small canvas, with no client, login or server behind it.
 * Build lays out the nodes, and the frame callback in Run then loads the tables, fills the list
 * from an answer made by hand, ticks two rows and takes the picture. RunApart starts the same
 * assembly again with the "casualhall" argument, so that this happens in a separate process.
 */
using Encore.Config;
using Encore.Content;
using Encore.Content.Authoring;
using Encore.Content.Screens;
using Encore.Content.Tables;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Message;

namespace Encore.WindowScenes;

/// <summary>
/// The wait room's hall player list from its template over a stand-in of the room's backdrop, with the game's
/// tables: five players of the hall as the answer 91 lists them, two of them ticked ("casual_hall.png"). Run in a
/// process of its own by the "casual" scene.
/// </summary>
public static class CasualHallScene
{
    /// <summary>
    /// The order matters: a player's index gives the id, 300 to 304, and picks the rows ticked
    /// later.
    /// </summary>
    private static readonly (string Name, int Sex)[] Players = [("苏雨晴", 2), ("林子航", 1), ("夏沫", 2), ("陈一鸣", 1), ("白小鹿", 2)];

    public static int RunApart(string outputFolder)
    {
        var self = typeof(CasualHallScene).Assembly.Location;
        using var child = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet") { ArgumentList = { self, "casualhall", outputFolder } })!;
        // Blocks until the child ends, then passes its exit code on as this scene's own.
        child.WaitForExit();
        return child.ExitCode;
    }

    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        // These locals are captured by the callback and carry its progress from one frame to the
        // next.
        ItemDataManager? tables = null;
        Task<bool>? loading = null;
        WaitRoomLobbyPlayerListSet? list = null;
        int shown = 0;
        return SceneWindow.Run("Encore hall player list", "CasualHall", Build, 240, (frame, runtime) =>
        {
            if (frame == 1)
            {
                tables = new ItemDataManager(new MemoryConfigBundle(GameTables.Assets()), ConfigWiring.ToJsonTable);
                // Loading is started and not awaited; later frames ask whether it has completed,
                // so drawing goes on meanwhile.
                loading = tables.Init();
            }
            // The null test on the list makes the filling happen once.
            if (loading is { IsCompleted: true } && list is null)
            {
                list = runtime.Scenes.Find("Canvas")?.Find("UIWaitRoomPanel/LobbyPlayerList")?.GetComponent<WaitRoomLobbyPlayerListSet>();
                if (list is null) return;
                // The loaded tables become the shared instance before the answer is handed over,
                // so rows that look up items find them.
                ItemDataManager.UseInstance(tables);
                var answer = new S2CGetLeisureHallPlayers();
                for (int i = 0; i < Players.Length; i++)
                    answer.Players.Add(new LeisureHallPlayer { PlayerId = 300 + i, PlayerName = Players[i].Name, Sex = Players[i].Sex });
                list.OnInWaitRoomPlayerList(MessageID.S2CGetLeisureHallPlayers, answer);
                // Later moments count from here, not from the start, since loading takes an
                // unknown time: filled at frame 12, the rows are ticked at 72 and the shot is
                // taken at 112.
                shown = frame;
            }
            if (list is null) return;
            if (frame - shown == 60)
                foreach (int i in (int[])[0, 3]) list.Items[i].Select = true;
            if (frame - shown == 100) ScreenCapture.CaptureScreenshot(Path.Combine(outputFolder, "casual_hall.png"));
        });
    }

    private static void Build()
    {
        Encore.Client.assets.ClientComponentKinds.RegisterAll();
        var canvas = Node.Create("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        // The names "Canvas" and "UIWaitRoomPanel" must match the path searched in Run; otherwise
        // the list is never found and no picture is taken.
        var screen = UiTree.Stretch(canvas, "UIWaitRoomPanel");
        screen.Picture(Theme.Default.Background, raycast: false);
        KitUi.Icon(screen, "Glow", Theme.Default, "glow", 1400, 0, 80);
        HallPlayerListTemplate.Build(screen, Theme.Default);
    }
}
