using System.Runtime.CompilerServices;
using Encore.LocalServer;
using Message;
using Microsoft.Data.Sqlite;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>
/// The checked-in world file of the current schema (WorldFiles/world-N.db, N the schema): opened as a player's file
/// would be, every value it holds must be read into the world and written back the same. A renamed or removed member,
/// part or list (whose stored data a start would silently drop), or a new schema without a file of its own, fails here.
/// A new file is written by running <see cref="WriteTheWorldFileOfThisSchema"/> with ENCORE_WRITE_WORLD_FILE=1.
/// </summary>
public sealed class WorldFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("encore-world-file").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, true);
    }

    private static string Checked([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "WorldFiles", $"world-{WorldStore.SchemaVersion}.db");

    [Fact]
    public void TheCheckedInWorldFileOfThisSchemaReadsBackWhole()
    {
        string source = Checked();
        Assert.True(File.Exists(source), $"no world file of schema {WorldStore.SchemaVersion}: write one (see {nameof(WorldFileTests)})");
        string file = Path.Combine(_folder, "world.db");
        File.Copy(source, file);
        var world = new ServerWorld();
        using var store = WorldStore.Open(file, world);
        Assert.Equal(3, store.AccountCount);
        Assert.Empty(store.NotReadBack());
        // A few of its values as the world's own calls read them.
        var fan = world.PlayerOf(500001)!;
        Assert.Equal("fan", fan.Name);
        Assert.Equal(2, world.Locked(() => fan.Profile.LikesGiven.Count));
        Assert.Equal(["stage"], world.Friends.FriendsOf(500001).Select(id => world.PlayerOf(id)!.Name));
        Assert.NotEmpty(world.Mail.MailsOf(500002));
        Assert.Equal(ServerRecharges.OpenMost, world.Recharges.OrdersHeld - 1);
    }

    /// <summary>Writes the world file of this schema into the tests' folder: three players who played a little of everything.</summary>
    [Fact]
    public void WriteTheWorldFileOfThisSchema()
    {
        if (Environment.GetEnvironmentVariable("ENCORE_WRITE_WORLD_FILE") != "1") return;
        string target = Checked();
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        foreach (var suffix in new[] { "", "-wal", "-shm", "-lock" }) File.Delete(target + suffix);
        var key = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();
        var world = new ServerWorld { ChannelKey = key, Clock = () => DateTimeOffset.Parse("2027-01-06T12:00:00+08:00", System.Globalization.CultureInfo.InvariantCulture) };
        using (var store = WorldStore.Open(target, world))
        {
            var accounts = new[] { "fan", "stage", "mailer" }.Select(name =>
            {
                var account = world.AccountFor(name);
                Assert.True(store.Run(() => account, () => Assert.Equal(ERROR.Scuess, world.TryCreatePlayer(account, name, PlayerSex.Girl, 0, out _))));
                return account;
            }).ToArray();
            var (fan, stage, mailer) = (accounts[0], accounts[1], accounts[2]);
            var (f, s) = (fan.Player!, stage.Player!);
            Assert.True(store.Run(() => fan, () =>
            {
                world.Grant(f, [new SimpleItem { ItemConfigId = 1001001, ItemCount = 3, Duration = 3600 }, new SimpleItem { ItemConfigId = 1001004, ItemCount = 7 }]);
                Assert.Equal(ERROR.Scuess, world.Like(f, s.PlayerId, out _));
                Assert.Equal(ERROR.Scuess, world.Like(f, mailer.Player!.PlayerId, out _));
                Assert.True(world.TrySpendDiamonds(f, 5));
                world.LoudspeakerSaid(f);
                world.Friends.MakeFriends(f.PlayerId, s.PlayerId);
                world.EditProfile(f, p => { p.Signature = "dancing"; p.Place = "harbour"; });
                world.Locked(() =>
                {
                    f.Story.Chapters.Add(1);
                    f.Progress.Totals[(1, 2)] = 3;
                    f.Progress.Points = 40;
                    f.DanceRecords[(10, 2)] = 9000;
                    f.Home.Shares[1] = 2;
                    f.OnlineToday = TimeSpan.FromMinutes(12);
                });
                WorldUnit.Touch(s.PlayerId, StoreScope.All);
            }));
            Assert.True(store.Run(() => mailer, () =>
            {
                world.Mail.Deliver(s.PlayerId, new MailInfo { SenderName = "mailer", MailTitle = "hello", MailContent = "kept", Items = { new SimpleItem { ItemConfigId = 1001001, ItemCount = 1, Duration = -1 } } });
                world.Chat.Grant(mailer.Player!, 1, 3600);
                Assert.Equal(ERROR.Scuess, world.Rename(mailer.Player!, "postman"));
            }));
            for (int i = 0; i <= ServerRecharges.OpenMost; i++)
                Assert.True(store.Run(() => fan, () => Assert.Equal(ERROR.Scuess, world.Recharges.Open(fan.AccountId, "encore.cn.diamond1", 1, out _))));
            var server = new LocalGameServer(world);
            string order = "";
            Assert.True(store.Run(() => stage, () => world.Recharges.Open(stage.AccountId, "encore.cn.diamond1", 1, out order)));
            Assert.Equal((200, "SUCCESS"), server.NotifyRecharge(Encore.SDK.SdkJson.Write(("extension", order + "|1"), ("productId", "encore.cn.diamond1"), ("price", 600),
                ("sign", ChannelSeal.Sign(key, ChannelSeal.PayText(order + "|1", "encore.cn.diamond1", 600))))));
            server.Dispose();
        }
        SqliteConnection.ClearAllPools();
        // One file, its log folded in.
        using (var db = new SqliteConnection($"Data Source={target};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode = DELETE; VACUUM;";
            cmd.ExecuteNonQuery();
        }
        SqliteConnection.ClearAllPools();
        File.Delete(target + "-lock");
    }
}
