using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

public class LobbyWindowTests
{
    [Fact]
    public void TheLobbyAndItsDialogsAreDrawnOverTheHallWithTheDollBesideTheGridAndARoomLoadsItsScene()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-lobby").FullName;
        try
        {
            var run = RenderingWindowTests.RunScene(dir, "lobby");
            Assert.True(run.Code == 0, run.Output + run.Error);
            var pictures = new[] { "lobby_rooms.png", "lobby_create.png", "lobby_password.png", "lobby_invitation.png" }.Select(n => PngImage.Load(Path.Combine(dir, n))).ToList();
            Assert.All(pictures, png => Assert.Equal((1280, 720), (png.Width, png.Height)));
            var rooms = pictures[0];
            Assert.True(rooms.DistinctColours() > 500, $"the lobby shows {rooms.DistinctColours()} colours");
            // The doll stands left of the grid, in front of the hall picture.
            Assert.NotEqual(rooms[60, 360], rooms[300, 360]);
            // Each dialog dims the lobby around its window.
            foreach (var dialog in pictures.Skip(1)) Assert.NotEqual(rooms[1240, 680], dialog[1240, 680]);
            // The room scene a created room loads: its floor below, its back wall and platform above.
            var room = PngImage.Load(Path.Combine(dir, "lobby_room_scene.png"));
            Assert.True(room.DistinctColours() > 20, $"the room shows {room.DistinctColours()} colours");
            Assert.NotEqual(room[640, 600], room[640, 200]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
