using Encore.Client.Tests.Ui;
using Encore.Content;
using Encore.Content.Authoring;
using Encore.Content.Scenes;
using Encore.Content.Screens;
using Encore.Testing;

namespace Encore.Client.Tests.Rooms;

/// <summary>The wait room's stick stands clear of the screen's corner parts: the member list and the chat strip.</summary>
public sealed class WaitRoomStickLayoutTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public WaitRoomStickLayoutTests() => _t.Runtime.MakeCurrent();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData("LeftTop")]
    [InlineData("Image_AllMsg_Obj")]
    [InlineData("Image_TrumpetMsg_Obj")]
    public void TheStickStandsClearOf(string part)
    {
        // The screen and the scene's stick canvas both centre on the 1920 by 1080 reference screen.
        var screen = UiTree.Rect(null, "Screen", 1920, 1080);
        LobbyWaitRoomPanelTemplate.Build(Theme.Default).SetParent(screen, false);
        var scene = UiTree.Rect(null, "Scene", 1920, 1080);
        LobbyWaitRoomJoystick.Add(scene, Theme.Default);
        var stick = UiRects.Of(UiRects.Named(scene, LobbyWaitRoomJoystick.Name));
        var other = UiRects.Of(UiRects.Named(screen, part));
        Assert.False(UiRects.Overlap(stick, other), $"the stick {UiRects.Show(stick)} crosses {part} {UiRects.Show(other)}");
    }
}
