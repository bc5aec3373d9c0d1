using BenchmarkDotNet.Attributes;
using Encore.Engine;
using Encore.Engine.Headless;
using Encore.Engine.Hosting;
using Google.Protobuf;
using Message;

namespace Encore.Bench;

/// <summary>
/// 100,000 server frames of mixed sizes (red notices, attribute and currency pushes, chat-sized bodies, a few full
/// player states) in one buffer, split and dispatched by the listener to handlers that parse their bodies, beside
/// Google.Protobuf parsing the same bodies straight from their arrays. The ratio is the transport's cost on top of
/// the parse (target at most 1.1); allocated bytes are per 100,000 frames. The same split with handlers that only
/// read their body's length prints the transport's own cost per frame, which the ratio blurs with the parse's spread.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkFrameDispatch
{
    private const int Frames = 100_000;
    private const int ChunkSize = 65536;

    private Runtime _runtime = null!;
    private string _dir = null!;
    private NetListener _listener = null!;
    private NetListener _unparsed = null!;
    private byte[] _stream = null!;
    private (MessageParser Parser, byte[] Body)[] _bodies = null!;
    private long _parsed;

    private sealed class QuietUi : INetUi
    {
        public void ShowNetWait(bool value, bool immediately) { }
        public E_UItype LastUI => E_UItype.eNull;
        public Task<int> GetPlotChildUIAsync() => Task.FromResult(0);
        public void ShowUIPanel(E_UItype type, bool closeLast) { }
        public void ShowMessageBox(string text, Action? ok) { }
        public void ShowTip(string text) { }
        public void ClearButtonPointerDown() { }
    }

    [GlobalSetup]
    public void SetUp()
    {
        _dir = Directory.CreateTempSubdirectory("encore-bench").FullName;
        // Warnings are off, as in a release log: the per-message warning line is then not even formatted.
        _runtime = new Runtime(new HeadlessBackend(), new RuntimeOptions
        {
            PersistentDataPath = _dir, LogToConsole = false, LogToFile = false, LogLevel = LogLevel.Error,
        });
        _listener = new NetListener(new QuietUi(), NoServerErrorTexts.Instance);
        var samples = Samples();
        _unparsed = new NetListener(new QuietUi(), NoServerErrorTexts.Instance);
        foreach (var (id, _) in samples) _unparsed.RegisteredFrameDelegation(id, (_, frame) => _parsed += frame.Body.Length, false);
        foreach (var (id, _) in samples)
        {
            var parser = MessageParsers.Get(id)!;
            // As the client's login handlers are registered: each parses its body in place, at once.
            _listener.RegisteredFrameDelegation(id, (_, frame) => _parsed += parser.ParseFrom(frame.Body).CalculateSize(), false);
        }

        var random = new Random(7);
        var stream = new MemoryStream();
        _bodies = new (MessageParser, byte[])[Frames];
        for (int i = 0; i < Frames; i++)
        {
            // Mostly small pushes, now and then a big state.
            int pick = random.Next(1000);
            var (id, message) = samples[pick < 400 ? 0 : pick < 650 ? 1 : pick < 850 ? 2 : pick < 995 ? 3 : 4];
            var body = message.ToByteArray();
            _bodies[i] = (MessageParsers.Get(id)!, body);
            stream.Write(Frame((ushort)id, body));
        }
        _stream = stream.ToArray();
    }

    private static List<(MessageID, IMessage)> Samples()
    {
        var state = new S2CPlayerFrameInfo
        {
            Attr = new PlayerAttr { Level = 30, Exp = 12345, Vit = 80 },
            Currency = new PlayerCurrency { Coin = 99999, Diamond = 500 },
            Setting = new PlayerSetting { Guide = 104 },
            ServerTime = 1_800_000_000,
        };
        for (int i = 0; i < 40; i++) state.Items.Add(new Item { ItemId = 1000 + i, ItemConfigId = 20000 + i, ItemCount = i });
        for (int i = 0; i < 20; i++) state.FunctionIds.Add(i);
        return
        [
            (MessageID.S2CRedNotice, new S2CRedNotice { FunctionId = 9 }),
            (MessageID.S2CSyncCurrency, new S2CSyncCurrency { Currency = new PlayerCurrency { Coin = 1234, Diamond = 56, BindDiamond = 7 } }),
            (MessageID.S2CSyncPlayerAttr, new S2CSyncPlayerAttr { Attr = new PlayerAttr { Level = 12, Exp = 3456, Vit = 60, VitRecoverTime = 1_800_000_000, Spar = 9 } }),
            (MessageID.S2CPlayerLoginResponse, new S2CPlayerLoginResponse { Brief = new PlayerBriefInfo { PlayerId = 500001, PlayerName = "舞者小明", Sex = PlayerSex.Boy, CreateTime = 1_700_000_000, HeadPhoto = new string('a', 32) + "/500001_Head" }, Flag = 0 }),
            (MessageID.S2CPlayerFrameInfo, state),
        ];
    }

    private static byte[] Frame(ushort id, byte[] body)
    {
        var frame = new byte[16 + body.Length];
        BitConverter.TryWriteBytes(frame.AsSpan(0), id);
        BitConverter.TryWriteBytes(frame.AsSpan(4), (ushort)8);
        BitConverter.TryWriteBytes(frame.AsSpan(6), (ushort)body.Length);
        BitConverter.TryWriteBytes(frame.AsSpan(8), 638_000_000_000_000_000L);
        body.CopyTo(frame, 16);
        return frame;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public long ParseBodies()
    {
        long size = 0;
        // From a span, as the handlers parse: the array overload builds a stream object per call, which would
        // flatter the transport.
        foreach (var (parser, body) in _bodies) size += parser.ParseFrom((ReadOnlySpan<byte>)body).CalculateSize();
        return size;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public long SplitAndDispatch() => Feed(_listener);

    [Benchmark(OperationsPerInvoke = Frames)]
    public long SplitAndDispatchWithoutParsing() => Feed(_unparsed);

    // The stream in socket-sized chunks, as the receive thread hands them over.
    private long Feed(NetListener listener)
    {
        _runtime.MakeCurrent();
        _parsed = 0;
        var stream = _stream.AsSpan();
        for (int offset = 0; offset < stream.Length; offset += ChunkSize)
            listener.Append(stream.Slice(offset, Math.Min(ChunkSize, stream.Length - offset)));
        return _parsed;
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _runtime.Shutdown();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
