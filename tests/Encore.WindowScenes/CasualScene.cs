/*
 * Drives the casual-games menu through a fixed frame timetable and photographs its panels,
 * starting no server: the tables, the two players and the invitation are put in by hand. Run hands
 * Build and a per-frame callback to SceneWindow. The callback starts the table load on frame 1,
 * prepares the shared client state once the load has completed, and from then on counts frames
 * from that moment. One step opens a panel and a later one takes its picture, so the gaps between
 * the case numbers are the time a panel gets to settle.
 */
using System.Numerics;
using Encore.Client.Rooms.Casual;
using Encore.Config;
using Encore.Content;
using Encore.Content.Authoring;
using Encore.Content.Screens;
using Encore.Content.Tables;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Message;
using protocol;

namespace Encore.WindowScenes;

/// <summary>
/// The casual games' panels from their template over a stand-in of the wait room's backdrop, with the game's
/// tables: the hand-game invitation with bag chosen ("casual_hand.png"), the answer panel naming the inviter
/// ("casual_answer.png"), the single action list of a girl ("casual_actions.png"), the couple action list
/// ("casual_couple.png") and the couple-action question ("casual_question.png").
/// </summary>
public static class CasualScene
{
    /// <summary>
    /// The first two names must match the nodes Build creates, and the length of the whole prefix
    /// is what find cuts off.
    /// </summary>
    private const string Root = "Canvas/UIWaitRoomPanel/GameRoot/";

    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        ItemDataManager? tables = null;
        Task<bool>? loading = null;
        CasualMiniGameMenu? menu = null;
        int shown = 0;
        return SceneWindow.Run("Encore casual games", "Casual", Build, 900, (frame, runtime) =>
        {
            if (frame == 1)
            {
                tables = new ItemDataManager(new MemoryConfigBundle(GameTables.Assets()), ConfigWiring.ToJsonTable);
                loading = tables.Init();
            }
            // The null test on the menu makes this block run once; a second pass would add both
            // avatars to the shared list again.
            if (loading is { IsCompleted: true } && menu is null)
            {
                ItemDataManager.UseInstance(tables);
                Encore.Client.assets.ClientComponentKinds.RegisterAll();
                Player.Instance.Gender = PlayerSex.Girl;
                ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId = 7;
                ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerName = "晓星";
                ProtoclLobbyRoom.SendCallback.PlayerAvatarInfoList.Add(new() { Avatar = new PlayerAvatar { PlayerId = 7 } });
                // Id 8 is the other player: the invitation and the couple question below both give
                // it as ApplyPlayerId, so this entry must be in the list before either is shown.
                ProtoclLobbyRoom.SendCallback.PlayerAvatarInfoList.Add(new() { Avatar = new PlayerAvatar { PlayerId = 8, PlayerName = "苏雨晴", Sex = 2 } });
                menu = CasualMiniGameMenu.instance;
                // The timetable counts from here, so a slow load only shifts it. Ready on frame
                // 40, the first panel opens on frame 50 and the last picture is asked for on frame
                // 380.
                shown = frame;
            }
            if (menu is null) return;
            int at = frame - shown;
            // Paths are written in full from the canvas, but the search starts at the menu's own
            // node, so the prefix is cut off. A path that does not begin with Root would be cut in
            // the wrong place.
            Node? find(string path) => menu.Node.Find(path[Root.Length..]);
            switch (at)
            {
                case 10:
                    menu.ShowApplyPanel();
                    break;
                case 12:
                    // The toggle is switched silently and its handler then called by hand, so the
                    // handler sees it already on.
                    find(Root + "PlayHandRoot/Image_applyHandPanel/ToggleGroup/Toggle_Bag")?.GetComponent<Toggle>()!.SetIsOnWithoutNotify(true);
                    menu.OnToggleValueChanged(find(Root + "PlayHandRoot/Image_applyHandPanel/ToggleGroup/Toggle_Bag")!.GetComponent<Toggle>()!);
                    break;
                case 60: Shot(outputFolder, "casual_hand.png"); break;
                case 70:
                    menu.HideUI();
                    menu.NetMessageEvent(MessageID.S2CInvitePlayHandNotice, new S2CInvitePlayHandNotice { ApplyPlayerId = 8, ApplyHandType = 1 });
                    break;
                case 120: Shot(outputFolder, "casual_answer.png"); break;
                case 130:
                    menu.HideUI();
                    menu.ShowActionMenu(EActionType.E_Single);
                    break;
                // Both action lists share this step, ten frames after the menu is opened at 130
                // and 210, when its items are expected to exist. The pictures follow sixty frames
                // later, at 200 and 280.
                case 140:
                case 220:
                    // The app loads the icons from the packed "RoomAction" atlas; here they come from the kit itself.
                    foreach (var list in menu.Node.Find("ActionRoot")!.Children.Select(m => m.GetComponent<ActionShowList>()))
                        foreach (var item in list?.Items ?? [])
                            if (item.ConfigData?.iconName is { } icon && item.Node.Find("_Image_Icon")?.GetComponent<Image>() is { } image)
                                image.Sprite = Theme.Default.Kit.Sprite(icon);
                    break;
                case 200: Shot(outputFolder, "casual_actions.png"); break;
                case 210:
                    menu.HideUI();
                    menu.ShowActionMenu(EActionType.E_Couple);
                    break;
                case 280: Shot(outputFolder, "casual_couple.png"); break;
                case 290:
                    menu.HideUI();
                    // ShowActionTips takes no arguments, so the action and the asking player have
                    // to be in these static fields before the call.
                    Encore.Client.Rooms.Casual.ActionItem.actionId = 22;
                    protocolMiniGame.SendCallback.ApplyPlayerId = 8;
                    menu.ShowActionTips();
                    break;
                case 340: Shot(outputFolder, "casual_question.png"); break;
            }
        });
    }

    private static void Build()
    {
        Encore.Client.assets.ClientComponentKinds.RegisterAll();
        var canvas = Node.Create("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var screen = UiTree.Stretch(canvas, "UIWaitRoomPanel");
        // The backdrop is added first so that the glow and the panels lie over it, and it takes no
        // pointer hits.
        screen.Picture(Theme.Default.Background, raycast: false);
        KitUi.Icon(screen, "Glow", Theme.Default, "glow", 1400, 0, 80);
        CasualGamesTemplate.Build(screen, Theme.Default);
    }

    private static void Shot(string folder, string name) => ScreenCapture.CaptureScreenshot(Path.Combine(folder, name));
}
