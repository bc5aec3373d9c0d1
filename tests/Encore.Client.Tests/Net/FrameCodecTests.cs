/*
 * Checks how the client cuts the server's byte stream into frames, decodes the eight-byte head and
 * frames its own requests. The stream tests build a Harness, feed hand-made bytes to its
 * NetListener and compare what the registered handlers recorded, the Disconnected events and the
 * bytes still buffered. Unfinished bytes stay in the listener from one Append to the next, so the
 * order of the chunks matters and the tests do not share a listener. The class at the end attaches
 * a NetClient and disconnects from inside a handler.
 */
using Encore.Testing;
using Message;
using Google.Protobuf;

namespace Encore.Client.Tests.Net;

public class FrameCodecTests
{
    /// <summary>
    /// Registers one recording handler for four ids, so a test may send just 10, 11, 23 or 155 if
    /// it wants to see the frame in Dispatched.
    /// </summary>
    private sealed class Harness : IDisposable
    {
        public readonly TestRuntime Runtime = new();
        public readonly NetListener Listener = new(new CountingUi(), NoServerErrorTexts.Instance);
        /// <summary>
        /// Keeps the token's length but the body array itself, uncopied, so a test can wipe its
        /// chunk afterwards and see whether the body shared that memory.
        /// </summary>
        public readonly List<(ushort Id, int Token, byte[] Body)> Dispatched = new();
        public int Disconnects;

        public Harness()
        {
            foreach (ushort id in new ushort[] { 10, 11, 23, 155 })
                Listener.RegisteredDelegation((MessageID)id, (_, m) => Dispatched.Add((m.msgID, m.tokenData.Length, m.bodyData)), false);
            Listener.RegisteredNetEventHandler(t => { if (t == NetEventType.Disconnected) Disconnects++; });
        }

        /// <summary>
        /// Grows over the whole life of the harness, so expectations written per chunk must repeat
        /// the ids of the earlier chunks.
        /// </summary>
        public ushort[] Ids => Dispatched.Select(d => d.Id).ToArray();

        public void Dispose() => Runtime.Dispose();
    }

    /// <summary>
    /// The whole frames are 8 + 8 + 3 = 19, 8 + 8 + 2 = 18 and 8 + 8 + 6 = 22 bytes long; the cut
    /// points in the cases below rest on these sizes. Cutting RedNotice at 9, for instance, leaves
    /// its head and one token byte.
    /// </summary>
    private static readonly byte[] Ten = Frames.Of(10, 8, [1, 2, 3]);
    private static readonly byte[] Eleven = Frames.Of(11, 8, [4, 5]);
    private static readonly byte[] RedNotice = Frames.Of(155, 8, [8, 9, 10, 11, 12, 13]);

    private static byte[] Slice(byte[] bytes, int from, int to) => bytes[from..to];

    // Each case: the chunks in arrival order, the ids dispatched after each chunk, and the Disconnected events raised.
    public static TheoryData<string, byte[][], ushort[][], int> SplitCases => new()
    {
        {
            "two frames and a half, then the rest",
            [Frames.Join(Ten, Eleven, Slice(RedNotice, 0, 9)), Slice(RedNotice, 9, RedNotice.Length)],
            [[10, 11], [10, 11, 155]], 0
        },
        { "head split 5 + 3", [Slice(Ten, 0, 5), Slice(Ten, 5, 8), Slice(Ten, 8, Ten.Length)], [[], [], [10]], 0 },
        {
            "body length below the buffered count, whole frame longer",
            [Slice(RedNotice, 0, 12), Slice(RedNotice, 12, RedNotice.Length)], [[], [155]], 0
        },
        { "head-only frame refused, the frame behind kept", [Frames.Join(Frames.Of(10, 0, []), Eleven)], [[]], 1 },
        { "no token with a body accepted", [Frames.Of(10, 0, [7])], [[10]], 0 },
        { "token with no body accepted", [Frames.Of(23, 8, [])], [[23]], 0 },
        { "a long token is skipped", [Frames.Of(11, 300, [1])], [[11]], 0 },
        {
            "the rest of a frame with whole frames and a half behind it",
            [Slice(RedNotice, 0, 9), Frames.Join(Slice(RedNotice, 9, RedNotice.Length), Ten, Eleven, Slice(Ten, 0, 3)), Slice(Ten, 3, Ten.Length)],
            [[], [155, 10, 11], [155, 10, 11, 10]], 0
        },
        {
            "a head-only frame completed by a later chunk refused, the frame behind kept",
            [Slice(Frames.Of(10, 0, []), 0, 4), Frames.Join(Slice(Frames.Of(10, 0, []), 4, 8), Eleven)], [[], []], 1
        },
    };

    /// <summary>
    /// Looks at the ids after every chunk and not just at the end, so a frame dispatched too early
    /// fails too. With 12 of RedNotice's 22 bytes buffered, the body length 6 is already below the
    /// count, yet nothing may be dispatched until the other 10 arrive.
    /// </summary>
    [Theory]
    [MemberData(nameof(SplitCases))]
    public void ChunksAreSplitIntoFramesInArrivalOrder(string name, byte[][] chunks, ushort[][] idsAfterEach, int disconnects)
    {
        using var h = new Harness();
        for (int i = 0; i < chunks.Length; i++)
        {
            h.Listener.Append(chunks[i]);
            Assert.True(idsAfterEach[i].SequenceEqual(h.Ids), $"{name}: after chunk {i} got [{string.Join(",", h.Ids)}]");
        }
        Assert.Equal(disconnects, h.Disconnects);
        // A refused frame is dropped and splitting stops there, so the frame behind it stays
        // buffered. The expected count is Eleven's 18 bytes, which means a case with a disconnect
        // has to put exactly Eleven behind the refused frame.
        if (disconnects > 0) Assert.Equal((uint)Eleven.Length, h.Listener.BufferedCount);
        else Assert.Equal(0u, h.Listener.BufferedCount);
    }

    [Fact]
    public void DispatchedMessagesOwnTheirTokenAndBody()
    {
        using var h = new Harness();
        var chunk = Frames.Join(Ten, Frames.Of(23, 8, []));
        h.Listener.Append(chunk);
        // Had the message kept a view into the chunk, its body would now read 0, 0, 0. Join made a
        // new array, so the shared Ten is not wiped with it.
        Array.Clear(chunk);
        Assert.Equal(new byte[] { 1, 2, 3 }, h.Dispatched[0].Body);
        Assert.Equal(8, h.Dispatched[0].Token);
        Assert.Empty(h.Dispatched[1].Body);
    }

    /// <summary>
    /// Two kinds of handler share id 10: the harness's message handler, registered first, and two
    /// frame handlers. The first frame handler turns the spans into text while it runs; the second
    /// keeps a message made by ToMessage for use after the call.
    /// </summary>
    [Fact]
    public void FrameHandlersReadInPlaceWhileMessageHandlersOfTheSameIdGetCopiesInRegistrationOrder()
    {
        using var h = new Harness();
        var seen = new List<string>();
        h.Listener.RegisteredFrameDelegation((MessageID)10, (_, f) => seen.Add($"frame {f.msgID} body {string.Join(",", f.Body.ToArray())} token {f.Token.Length}"), false);
        NetListener.BaseMsg? kept = null;
        h.Listener.RegisteredFrameDelegation((MessageID)10, (_, f) => kept = f.ToMessage(), false);
        // Five bytes go ahead, so frame 10 has to be put together from the buffer and the next
        // chunk, while frame 11 arrives whole behind it.
        h.Listener.Append(Slice(Ten, 0, 5));
        var rest = Frames.Join(Slice(Ten, 5, Ten.Length), Eleven);
        h.Listener.Append(rest);
        Array.Clear(rest);

        Assert.Equal(["frame 10 body 1,2,3 token 8"], seen);
        Assert.Equal(new byte[] { 1, 2, 3 }, h.Dispatched[0].Body);   // the message handler registered first
        Assert.Equal(new byte[] { 1, 2, 3 }, kept!.bodyData);           // a kept copy outlives the chunk
        Assert.Equal(8, kept.tokenData.Length);
        Assert.Equal(new ushort[] { 10, 11 }, h.Ids);
    }

    /// <summary>
    /// Token and body both have the largest length a 16-bit field can hold, so the frame is 8 +
    /// 65535 + 65535 = 131078 bytes. With Eleven behind it the stream is 131096 bytes, sent as 131
    /// chunks of 1000 and a last one of 96.
    /// </summary>
    [Fact]
    public void ALargestFrameCutIntoSmallChunksArrivesWhole()
    {
        using var h = new Harness();
        var body = new byte[ushort.MaxValue];
        // The i / 251 term keeps the pattern from repeating every 256 bytes: index 0 gives 0 and
        // index 256 gives 1. A block copied to the wrong place by 256 bytes would therefore show.
        for (int i = 0; i < body.Length; i++) body[i] = (byte)(i * 7 + i / 251);
        var stream = Frames.Join(Frames.Of(23, ushort.MaxValue, body), Eleven);
        for (int at = 0; at < stream.Length; at += 1000) h.Listener.Append(stream.AsSpan(at, Math.Min(1000, stream.Length - at)));

        Assert.Equal(new ushort[] { 23, 11 }, h.Ids);
        Assert.Equal(ushort.MaxValue, h.Dispatched[0].Token);
        Assert.Equal(body, h.Dispatched[0].Body);
        Assert.Equal(0u, h.Listener.BufferedCount);
    }

    [Fact]
    public void AChunkThatWouldOverflowTheBufferGivesUpTheStreamLoudly()
    {
        using var h = new Harness();
        h.Listener.Append(Slice(Ten, 0, 4));
        // Together with the 4 bytes already buffered this makes exactly MAX_PACKET_LEN, so
        // reaching that size already counts as an overflow.
        h.Listener.Append(new byte[ConstDefine.MAX_PACKET_LEN - 4]);
        Assert.Equal(1, h.Disconnects);
        Assert.Contains(h.Runtime.Errors, e => e.Contains("overflows"));
        Assert.Equal(0u, h.Listener.BufferedCount);
        // The buffer was emptied with the disconnect, so a fresh frame is read from its own head
        // and not as the tail of the old bytes.
        h.Listener.Append(Eleven);
        Assert.Equal(new ushort[] { 11 }, h.Ids);
    }

    [Fact]
    public void ANewConnectionDropsTheHalfFrameOfTheOldOne()
    {
        using var h = new Harness();
        // Ten bytes are the head and two token bytes. If they survived the connect, the first 9
        // bytes of Eleven would complete frame 10 and its id would be dispatched first.
        h.Listener.Append(Slice(Ten, 0, 10));
        h.Listener.OnClientConnect(new NetEventParams { eventType = NetEventType.Connected });
        h.Listener.Append(Eleven);
        Assert.Equal(new ushort[] { 11 }, h.Ids);
    }

    /// <summary>
    /// A wrong length must return false and also leave the four fields as they were, which is why
    /// they are set to different values beforehand.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(0)]
    public void AHeadDecodesOnlyFromExactlyEightBytes(int length)
    {
        var head = new MsgHead { unMsgID = 1, unErrorID = 2, unTokenLen = 3, unMsgLen = 4 };
        Assert.False(head.DeCode(new byte[length]));
        Assert.Equal((1, 2, 3, 4), (head.unMsgID, head.unErrorID, head.unTokenLen, head.unMsgLen));
    }

    /// <summary>
    /// The low byte comes first in each field: 1001 is 0x03E9 and is written as E9 03. The fixed
    /// bytes are compared before decoding, since a round trip alone would also pass if both
    /// directions swapped the bytes.
    /// </summary>
    [Fact]
    public void AHeadRoundTripsLittleEndian()
    {
        var bytes = new MsgHead { unMsgID = 0x1234, unErrorID = 1001, unTokenLen = 8, unMsgLen = 0xFFFF }.EnCode();
        Assert.Equal(new byte[] { 0x34, 0x12, 0xE9, 0x03, 0x08, 0x00, 0xFF, 0xFF }, bytes);
        var back = new MsgHead();
        Assert.True(back.DeCode(bytes));
        Assert.Equal((0x1234, 1001, 8, 0xFFFF), (back.unMsgID, back.unErrorID, back.unTokenLen, back.unMsgLen));
    }

    /// <summary>
    /// The length given must equal head + token + body. For Ten that is 19: 18 is refused, 20 with
    /// a byte behind the frame is refused, and neither attempt dispatches anything.
    /// </summary>
    [Fact]
    public void TheFrameStepRefusesLengthsThatDoNotAddUp()
    {
        using var h = new Harness();
        Assert.False(h.Listener.OnDataReceived(Ten, Ten.Length - 1));
        Assert.False(h.Listener.OnDataReceived(Frames.Join(Ten, [0]), Ten.Length + 1));
        Assert.True(h.Listener.OnDataReceived(Ten, Ten.Length));
        Assert.Equal(new ushort[] { 10 }, h.Ids);
    }

    /// <summary>
    /// TT stands for a token byte, which depends on the clock. In the login request the body length
    /// is 5: the tag 0A, the length 03 and the three letters of "abc".
    /// </summary>
    public static TheoryData<string, MessageID, IMessage, string> GoldenRequests => new()
    {
        { "heartbeat", MessageID.C2SHeartBeat, new C2SHeartBeat(), "C1 00 00 00 08 00 00 00 TT TT TT TT TT TT TT TT" },
        { "account login abc", MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = "abc" }, "02 00 00 00 08 00 05 00 TT TT TT TT TT TT TT TT 0A 03 61 62 63" },
    };

    [Theory]
    [MemberData(nameof(GoldenRequests))]
    public void RequestsAreFramedWithAClockToken(string name, MessageID id, IMessage message, string golden)
    {
        // The constructor is not public, so it is called by reflection; Frame is then used without
        // Init or a connection.
        NetWorkManager manager = (NetWorkManager)Activator.CreateInstance(typeof(NetWorkManager), nonPublic: true)!;
        var now = new DateTime(2026, 12, 30, 9, 0, 0, DateTimeKind.Local);
        var frame = manager.Frame(id, message.ToByteArray(), now);
        // Bytes 8 to 15 are the token right behind the head. They are masked here and checked on
        // their own below as the ticks of the given time.
        var masked = string.Join(" ", frame.Select((b, i) => i is >= 8 and < 16 ? "TT" : b.ToString("X2")));
        Assert.True(golden == masked, $"{name}: {masked}");
        Assert.Equal(now.Ticks, BitConverter.ToInt64(frame, 8));
    }
}

/// <summary>
/// Covers a handler that closes the connection while the listener is still working through the same
/// chunk.
/// </summary>
public class DisconnectDuringSplitTests
{
    [Fact]
    public void FramesBehindTheOneThatDisconnectsAreNotDispatched()
    {
        using var rt = new TestRuntime();
        var listener = new NetListener(new CountingUi(), NoServerErrorTexts.Instance);
        var client = new NetClient(listener);
        client.Init();
        var seen = new List<MessageID>();
        listener.RegisteredDelegation(MessageID.S2CDisconnectNotice, (id, _) => { seen.Add(id); client.Disconnect(); }, false);
        listener.RegisteredDelegation(MessageID.S2CRedNotice, (id, _) => seen.Add(id), false);

        // One chunk holds two whole frames and the first 5 bytes of a third. After the first
        // handler disconnects, the second frame must not reach its handler and the 5 bytes must
        // not wait for the next connection.
        listener.Append(Frames.Join(Frames.Of(MessageID.S2CDisconnectNotice), Frames.Of(MessageID.S2CRedNotice), Frames.Of(155, 8, [8])[..5]));

        Assert.Equal([MessageID.S2CDisconnectNotice], seen);
        Assert.Equal(0u, listener.BufferedCount);
    }
}
