using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

/// <summary>The login road clicked through in the window (the "login" window scene) at two screen sizes, each shot
/// checked for the nodes its screen must show, drawn where they stand, with their texts.</summary>
public class LoginRoadWindowTests
{
    // shot, the node's path ending, the text it must draw (null: any)
    private static readonly (string Shot, string Node, string? Text)[] MustShow =
    [
        ("01_account", "UserLoginPanel(Clone)/Button_UserLogin", null),
        ("02_account_box", "AccountLoginPanel/Account/InputField_Account", "窗口玩家"),
        ("02_account_box", "AccountLoginPanel/Button_Confirm", null),
        ("03_agreement", "obj_Agreement/Btn_Ok", "同意"),
        ("04_server_list", "Scroll View/Content/1", null),
        ("05_start", "LoginPanel(Clone)/Btn_StartGame", "开始游戏"),
        ("05_start", "LoginPanel(Clone)/Btn_SelectSever", null),
        ("06_lobby", "CreateCharacterPanel(Clone)/NotSelect", "点击舞台上的角色，选择你的形象"),
        ("07_chosen", "Obj_Name/Btn_RandomName", null),
        ("07_chosen", "CreateCharacterPanel(Clone)/_Button_OK", null),
        ("08_name", "Obj_Name/InputField_Name", null),
        ("09_home", "PalyerInfo/_Text_PlayerName", null),
        ("09_home", "MainMenu/_Button_Hall", "大厅"),
        ("09_home", "BaseMenu/_Button_Bag", "背包"),
    ];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void APlayerClicksFromTheAccountScreenThroughTheLobbyToHome(int width, int height)
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-login-road").FullName;
        try
        {
            var (code, output, error) = RenderingWindowTests.RunScene(dir, "login", width.ToString(), height.ToString());
            Assert.True(code == 0, error + output);
            Assert.Contains("reached Home", output);
            var lines = output.Split('\n').Select(static l => l.TrimEnd('\r')).ToList();
            Assert.DoesNotContain(lines, static l => l.StartsWith("missing ", StringComparison.Ordinal));
            var shown = Shown.All(output);

            foreach (var (shot, node, text) in MustShow)
            {
                var s = Assert.Single(shown, s => s.Shot == shot + ".png" && s.Path.EndsWith(node, StringComparison.Ordinal));
                if (text is not null) Assert.Equal(text, s.Text);
                var image = PngImage.Load(Path.Combine(dir, s.Shot));
                Assert.Equal((width, height), (image.Width, image.Height));
                Assert.True(s.Within(width, height), $"{shot}: {node} lies at {s}");
                Assert.True(s.Colours(image) >= 3, $"{shot}: nothing is drawn where {node} stands ({s})");
            }
            // The name the lobby gave is the one home shows.
            string name = shown.Single(static s => s.Path.EndsWith("InputField_Name", StringComparison.Ordinal)).Text;
            Assert.NotEqual("", name);
            Assert.Equal(name, shown.Single(static s => s.Path.EndsWith("_Text_PlayerName", StringComparison.Ordinal)).Text);
            // The lobby draws its dolls over the stage: the chosen doll's picture differs from the overview.
            Assert.NotEqual(PngImage.Load(Path.Combine(dir, "06_lobby.png"))[width / 2, height / 2], PngImage.Load(Path.Combine(dir, "07_chosen.png"))[width / 2, height / 2]);
        }
        finally { Directory.Delete(dir, true); }
    }
}
