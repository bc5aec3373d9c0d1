using Encore.LocalServer;
using Encore.Testing;
using Message;

namespace Encore.EndToEnd.Tests.Window;

/// <summary>Two fresh players meeting in windows of their own on one local server (the "social" window scene, run once per side).</summary>
public class SocialWindowTests
{
    private static readonly string[] Shots =
    [
        "a_search", "b_apply", "a_friends", "b_gifts", "a_chat_sent", "b_chat_answered", "a_chat_answer", "a_card", "b_after_delete", "a_blacklist",
        "b_applied_blacklisted", "a_card_flower_sent", "a_shop_given", "b_mail_gift", "b_mail_deleted",
    ];

    [Fact]
    public async Task TwoPlayersBecomeFriendsWritePrivatelyGiveAndPartAndEachSideSeesTheOthersSteps()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-social").FullName;
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        try
        {
            var runs = await Task.WhenAll(new[] { "a", "b" }.Select(role =>
                Task.Run(() => WindowScene.Start("social", dir, "--server", "127.0.0.1:" + server.Port, "--role", role))));
            Assert.All(runs, run => Assert.True(run.ExitCode == 0 && run.Output.Contains("social shown"), run.Output + run.Error));

            long a = server.World.AccountFor("社交甲").Player!.PlayerId;
            long b = server.World.AccountFor("社交乙").Player!.PlayerId;
            Assert.False(server.World.Friends.AreFriends(a, b));
            Assert.True(server.World.Friends.HasBlacklisted(a, b));
            Assert.Empty(server.World.Friends.ApplicantsOf(a));
            // A's gift reached B's mailbox and was deleted there, which the server allows only once its attachment is
            // claimed; the welcome mail stays.
            Assert.Single(server.World.Mail.MailsOf(b));
            Assert.DoesNotContain(server.World.Mail.MailsOf(b), m => m.MailTitle == Encore.LocalServer.State.ServerMail.GiftTitle);
            // Both lines went as private lines to the partner; nothing was said on a public channel.
            var lines = server.Received.Where(f => f.Id == MessageID.C2SChat).Select(f => C2SChat.Parser.ParseFrom(f.Body)).ToList();
            Assert.Equal(2, lines.Count);
            Assert.All(lines, l => Assert.Equal((int)ChatMainChannel.Private, l.ChannelId));
            Assert.Equal([b, a], lines.Select(l => l.PlayerId));

            var shots = Shots.ToDictionary(s => s, s => PngImage.Load(Path.Combine(dir, s + ".png")));
            Assert.All(shots.Values, png => Assert.Equal((1280, 720), (png.Width, png.Height)));
            Assert.All(shots, s => Assert.True(s.Value.DistinctColours() > 300, $"{s.Key} shows {s.Value.DistinctColours()} colours"));
            // The conversation the friend menu opened has its partner's row (the head) on the private list, above the list's empty part.
            var chat = shots["a_chat_sent"];
            Assert.NotEqual(chat[187, 250], chat[187, 450]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
