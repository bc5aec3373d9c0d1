/*
 * Checks a LocalGameServer at three levels: how FrameReader rebuilds frames from cut-up bytes, how
 * the running server answers over a loopback socket, and how a ServerWorld judges a new
 * character's name. The socket tests share one connection opened in the constructor. Ask sends a
 * request on it and reads until the reader completes a frame. The server must be started before
 * the client connects, because Start returns the port.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Encore.LocalServer;
using Encore.Testing;
using Google.Protobuf;
using Message;

namespace Encore.EndToEnd.Tests.LocalServer;

public class FrameReaderTests
{
    /// <summary>
    /// Lays out an eight-byte head (id, two zero bytes, token length, body length) and then zeroed
    /// token and body bytes. Frame(2, 8, 6) is therefore 8 + 8 + 6 = 22 bytes long.
    /// </summary>
    private static byte[] Frame(ushort id, int token, int body) =>
        [.. BitConverter.GetBytes(id), 0, 0, .. BitConverter.GetBytes((ushort)token), .. BitConverter.GetBytes((ushort)body), .. new byte[token + body]];

    // pieces the stream is cut into → frames completed after each piece
    public static TheoryData<int[], int[]> Cuts => new()
    {
        { [54], [3] },            // three frames in one read
        { [5, 49], [0, 3] },      // a head cut in two
        { [1, 1, 1, 1, 1, 1, 1, 1, 46], [0, 0, 0, 0, 0, 0, 0, 0, 3] },
        { [16, 22, 16], [1, 1, 1] },
        { [15, 39], [0, 3] },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void ClientStreamsAreReassembledHoweverTheyAreCut(int[] pieces, int[] completed)
    {
        // The frames are 16, 22 and 16 bytes long, so the cut { 16, 22, 16 } completes one per
        // piece, while { 15, 39 } leaves the first a byte short and completes all three with the
        // second piece.
        var stream = Frame(193, 8, 0).Concat(Frame(2, 8, 6)).Concat(Frame(8, 8, 0)).ToArray();
        Assert.Equal(54, stream.Length);
        // One reader takes all the pieces of a case, since it has to carry an unfinished frame
        // over from one Append to the next.
        var reader = new FrameReader();
        int offset = 0;
        var ids = new List<ushort>();
        for (int i = 0; i < pieces.Length; i++)
        {
            var frames = reader.Append(stream.AsSpan(offset, pieces[i]));
            offset += pieces[i];
            // Counting after each piece catches a frame handed over late, which the final list of
            // ids alone would not show.
            Assert.Equal(completed[i], frames.Count);
            ids.AddRange(frames.Select(f => f.MessageId));
        }
        Assert.Equal([193, 2, 8], ids);
    }
}

public sealed class LocalServerTests : IDisposable
{
    /// <summary>
    /// Concurrent because the server logs while the test's own thread is waiting for an answer.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _log = new();
    private readonly LocalGameServer _server;
    private readonly TcpClient _client = new();
    private readonly NetworkStream _stream;
    private readonly FrameReader _reader = new();

    public LocalServerTests()
    {
        _server = new LocalGameServer(log: _log.Enqueue);
        _client.Connect(IPAddress.Loopback, _server.Start());
        _stream = _client.GetStream();
    }

    public void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Returns the first frame completed after the request. Others completed by the same read are
    /// dropped, so it suits requests answered by a single frame.
    /// </summary>
    private ServerFrame Ask(MessageID id, IMessage body)
    {
        _stream.Write(ServerFrame.Encode((ushort)id, 0, body.ToByteArray(), 1));
        var buffer = new byte[65536];
        while (true)
        {
            int n = SocketReads.Read(_stream, buffer);
            // A read of zero bytes means the other side has closed; without this check the loop
            // would spin for good.
            Assert.True(n > 0, "the server closed the connection");
            if (_reader.Append(buffer.AsSpan(0, n)) is [var frame, ..]) return frame;
        }
    }

    [Fact]
    public void ANameWithALineBreakIsLoggedOnOneLine()
    {
        Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = "bob\n[game] account login admin → 1" });
        var line = Assert.Single(_log, l => l.StartsWith("account login", StringComparison.Ordinal));
        // The expected text is a verbatim string, so its \n is a backslash and a letter. The name
        // holds an arrow of its own, hence the cut at the last one.
        Assert.Equal(@"account login bob\n[game] account login admin → 1", line[..line.LastIndexOf(" →", StringComparison.Ordinal)]);
    }

    [Fact]
    public void AFloodOfUnknownFramesIsNotKeptAndAClosedConnectionHoldsNothing()
    {
        var frame = ServerFrame.Encode(65000, 0, new byte[65000], 1);
        // 64 << 20 is 67,108,864 bytes, a little over a thousand frames, against the 262,144 bytes
        // the server may still hold afterwards.
        for (int sent = 0; sent < 64 << 20; sent += frame.Length) _stream.Write(frame);
        _stream.Write(frame.AsSpan(0, 1000));   // a frame left unfinished
        // The lower bound matters too: the 1,000 bytes of the unfinished frame have to be held
        // while the connection is open.
        Assert.True(_server.Sees(_ => _server.BytesHeld is > 0 and < 256 << 10), $"held {_server.BytesHeld} bytes while open");
        Assert.Empty(_server.Received);

        _client.Close();
        Assert.True(_server.Sees(_ => _server.ConnectionCount == 0 && _server.BytesHeld == 0), $"held {_server.BytesHeld} bytes after closing");
    }

    [Fact]
    public void EveryAnswerCarriesATokenAndErrorsComeInTheHeadOnly()
    {
        var refused = Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = " " });
        Assert.Equal((MessageID.S2CAccountLogin, (ushort)ERROR.AccountNameError, 8, 0), (refused.Id, refused.ErrorId, refused.Token.Length, refused.Body.Length));
        var gm = Ask(MessageID.C2SGMRequest, new C2SGMRequest { GMCommand = "additem 1" });
        Assert.Equal((MessageID.S2CGMResponse, 8, 0), (gm.Id, gm.Token.Length, gm.Body.Length));
        var beat = Ask(MessageID.C2SHeartBeat, new C2SHeartBeat());
        Assert.True(S2CHeartBeat.Parser.ParseFrom(beat.Body).ServerTime > 1_700_000_000);
    }

    [Fact]
    public void AnAccountIdKeepsItsAccountAndOnlyItsConnectionMayUseIt()
    {
        var first = S2CAccountLogin.Parser.ParseFrom(Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = "甲" }).Body).AccountId;
        var again = S2CAccountLogin.Parser.ParseFrom(Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = "甲" }).Body).AccountId;
        Assert.Equal(first, again);
        // The id after the one just logged in belongs to no login of this connection, so it is
        // refused before any character is looked at.
        var foreign = Ask(MessageID.C2SPlayerLogin, new C2SPlayerLogin { AccountId = first + 1 });
        Assert.Equal((ushort)ERROR.ClientParamError, foreign.ErrorId);
        var own = S2CPlayerLoginResponse.Parser.ParseFrom(Ask(MessageID.C2SPlayerLogin, new C2SPlayerLogin { AccountId = first }).Body);
        Assert.NotNull(own.Brief);
        // An account without a character still gets a brief, with player id 0.
        Assert.Equal(0, own.Brief.PlayerId);
        var created = Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = first, PlayerName = "小舞", Sex = PlayerSex.Girl });
        Assert.Equal(1, S2CPlayerLoginResponse.Parser.ParseFrom(created.Body).Flag);
        var twice = Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = first, PlayerName = "小舞二" });
        Assert.Equal((ushort)ERROR.PlayerExist, twice.ErrorId);
    }

    /// <summary>
    /// Eight Chinese characters or sixteen Latin letters pass and one more of either fails, which
    /// fits a limit of 16 where a Chinese character counts as two.
    /// </summary>
    [Theory]
    [InlineData("一二三四五六七八", PlayerSex.Girl, ERROR.Scuess)]
    [InlineData("一二三四五六七八九", PlayerSex.Girl, ERROR.PlayerNameTooLong)]
    [InlineData("abcdefghijklmnop", PlayerSex.Boy, ERROR.Scuess)]
    [InlineData("abcdefghijklmnopq", PlayerSex.Boy, ERROR.PlayerNameTooLong)]
    [InlineData("阿a1", PlayerSex.None, ERROR.ClientParamError)]
    public void ANameIsMeasuredAsTheClientMeasuresItAndTheSexMustBeABoyOrAGirl(string name, PlayerSex sex, ERROR expected)
    {
        var world = new ServerWorld();
        Assert.Equal(expected, world.TryCreatePlayer(world.AccountFor("量名"), name, sex, 101, out _));
    }
}
