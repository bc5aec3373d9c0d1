using Encore.WindowScenes;

// Window scenes for the window tests, each run in a process of its own:
//   dotnet Encore.WindowScenes.dll rendering <output folder>
//   dotnet Encore.WindowScenes.dll startblur <output folder>
//   dotnet Encore.WindowScenes.dll dolls <output folder>
//   dotnet Encore.WindowScenes.dll preview <output folder>
//   dotnet Encore.WindowScenes.dll text <output folder>
//   dotnet Encore.WindowScenes.dll login <output folder> [width height]
//   dotnet Encore.WindowScenes.dll material <output folder>
//   dotnet Encore.WindowScenes.dll launcher <output folder>
//   dotnet Encore.WindowScenes.dll battle <output folder> [--beatmap FILE] [--headless]
//   dotnet Encore.WindowScenes.dll fruitmerge <output folder>
//   dotnet Encore.WindowScenes.dll casual <output folder>
//   dotnet Encore.WindowScenes.dll lobby <output folder>
//   dotnet Encore.WindowScenes.dll roomdance <output folder> [--server HOST:PORT] [--account NAME] [--join | --hall]
//   dotnet Encore.WindowScenes.dll guidebattle <output folder>
//   dotnet Encore.WindowScenes.dll guide <output folder>
//   dotnet Encore.WindowScenes.dll story <output folder>
//   dotnet Encore.WindowScenes.dll waitroom <output folder> [--server HOST:PORT] [--account NAME]
//   dotnet Encore.WindowScenes.dll channel <output folder>
//   dotnet Encore.WindowScenes.dll bag <output folder>
//   dotnet Encore.WindowScenes.dll coffee <output folder>
//   dotnet Encore.WindowScenes.dll mail <output folder>
//   dotnet Encore.WindowScenes.dll profile <output folder>
//   dotnet Encore.WindowScenes.dll friends <output folder>
//   dotnet Encore.WindowScenes.dll shop <output folder>
//   dotnet Encore.WindowScenes.dll pieces <output folder> [WxH]
//   dotnet Encore.WindowScenes.dll store <output folder>
//   dotnet Encore.WindowScenes.dll artists <output folder>
//   dotnet Encore.WindowScenes.dll chat <output folder>
//   dotnet Encore.WindowScenes.dll social <output folder> --server HOST:PORT --role a|b
//     (both roles at once on one server, so it is left out of the usage line's scenes, which each run alone)
//   dotnet Encore.WindowScenes.dll progress <output folder>
//   dotnet Encore.WindowScenes.dll devicememory <output folder>
//   dotnet Encore.WindowScenes.dll roundtrips <output folder> [TRIPS]
//   dotnet Encore.WindowScenes.dll postedwork <output folder>
//   dotnet Encore.WindowScenes.dll glfw <output folder>
//   dotnet Encore.WindowScenes.dll newplayer <output folder> [ENTRY...]
if (args.Length == 2 && args[0] == "rendering") return RenderingScene.Run(args[1]);
if (args.Length == 2 && args[0] == "startblur") return StartBlurScene.Run(args[1]);
if (args.Length == 2 && args[0] == "dolls") return DollsScene.Run(args[1]);
if (args.Length == 2 && args[0] == "preview") return PreviewScene.Run(args[1]);
if (args.Length == 2 && args[0] == "text") return TextScene.Run(args[1]);
if (args.Length == 2 && args[0] == "material") return MaterialScene.Run(args[1]);
if (args.Length == 2 && args[0] == "launcher") return LauncherWindowScene.Run(args[1]);
if (args.Length == 2 && args[0] == "fruitmerge") return FruitMergeScene.Run(args[1]);
if (args.Length == 2 && args[0] == "casual")
    return CasualScene.Run(args[1]) is var panels and not 0 ? panels : CasualRoomScene.RunApart(args[1]) is var room and not 0 ? room : CasualHallScene.RunApart(args[1]);
if (args.Length == 2 && args[0] == "casualhall") return CasualHallScene.Run(args[1]);
if (args.Length == 2 && args[0] == "casualroom") return CasualRoomScene.Run(args[1]);
if (args.Length >= 2 && args[0] == "roomdance") return RoomDanceScene.Run(args[1..]);
if (args.Length == 2 && args[0] == "guidebattle") return GuideBattleScene.Run(args[1]);
if (args.Length == 2 && args[0] == "guide") return GuideScene.Run(args[1]);
if (args.Length == 2 && args[0] is "story" or "storybattle") return StoryBattleScene.Run(args[1]);
if (args.Length >= 2 && args[0] == "battle") return BattleScene.Run(args[1..]);
if (args.Length is 2 or 4 && args[0] == "login")
    return LoginRoadScene.Run(args[1], args.Length == 4 ? int.Parse(args[2]) : 1280, args.Length == 4 ? int.Parse(args[3]) : 720);
if (args.Length == 2 && args[0] == "lobby") return LobbyScene.Run(args[1]);
if (args.Length >= 2 && args[0] == "waitroom") return WaitRoomScene.Run(args[1], args[2..]);
if (args.Length == 2 && args[0] == "channel") return ChannelRoadScene.Run(args[1]);
if (args.Length == 2 && args[0] == "bag") return BagScene.Run(args[1]);
if (args.Length == 2 && args[0] == "coffee") return CoffeeScene.Run(args[1]);
if (args.Length == 2 && args[0] == "mail") return MailScene.Run(args[1]);
if (args.Length == 2 && args[0] == "profile") return ProfileScene.Run(args[1]);
if (args.Length == 2 && args[0] == "friends") return FriendsScene.Run(args[1]);
if (args.Length == 2 && args[0] == "shop") return ShopScene.Run(args[1]);
if (args.Length is 2 or 3 && args[0] == "pieces")
{
    var size = (args.Length == 3 ? args[2] : "1280x720").Split('x');
    return ShopPiecesScene.Run(args[1], int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture));
}
if (args.Length == 2 && args[0] == "artists") return ArtistsScene.Run(args[1]);
if (args.Length == 2 && args[0] == "chat") return ChatScene.Run(args[1]);
if (args.Length >= 2 && args[0] == "social" && args.Contains("--server")) return SocialScene.Run(args[1], args[2..]);
if (args.Length == 2 && args[0] == "progress") return ProgressScene.Run(args[1]);
if (args.Length == 2 && args[0] == "store") return StoreScene.Run(args[1]);
if (args.Length == 2 && args[0] == "devicememory") return DeviceMemoryScene.Run(args[1]);
if (args.Length == 2 && args[0] == "twowindows") return TwoWindowsScene.Run(args[1]);
if (args.Length == 2 && args[0] == "glfw") return GlfwScene.Run(args[1]);
if (args.Length == 2 && args[0] == "postedwork") return PostedWorkScene.Run(args[1]);
if (args.Length >= 2 && args[0] == "newplayer") return NewPlayerScene.Run(args[1], args[2..]);
if (args.Length is 2 or 3 && args[0] == "roundtrips") return DeviceRoundTripScene.Run(args[1..]);
Console.Error.WriteLine("Usage: Encore.WindowScenes rendering|startblur|dolls|preview|text|material|launcher|battle|fruitmerge|casual|login|lobby|waitroom|channel|bag|coffee|mail|profile|friends|shop|pieces|artists|chat|progress|store|devicememory|twowindows|roundtrips|postedwork|glfw|newplayer|roomdance|guidebattle|guide|story <output folder>");
return 2;
