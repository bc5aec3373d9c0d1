using System.Net.Sockets;
using Encore.Engine;

namespace Encore;

/// <summary>
/// The one TCP connection to the game server. A connect completes on a platform thread; each connection has a
/// background receive thread that queues chunks and events; <see cref="Execute"/> drains them on the main thread
/// into the listener. Every queued entry carries the generation of the connection it belongs to: <see cref="Connect"/>
/// and <see cref="Disconnect"/> start a new generation and empty both queues, and a thread of an older generation
/// (a late connect completion, a receive thread still reading) queues nothing and starts nothing.
/// </summary>
public sealed class NetClient
{
    private readonly record struct EventEntry(int Generation, NetEventType Type);

    private readonly record struct PacketEntry(int Generation, SocketPacket Packet);

    private readonly int bufferSize;
    private int mxState = (int)NetState.Disconnected;
    private NetworkStream? mxStream;
    private Thread? mxReadThread;
    private TcpClient? mxClient;
    private readonly Queue<EventEntry> mxEvents = new();
    private readonly Queue<PacketEntry> mxPackets = new();
    private readonly NetListener mxNetListener;

    // Guards the generation together with the state changes and the socket fields of the threads.
    private readonly object _connectionGate = new();
    private int _generation;

    public NetClient(NetListener listener)
    {
        mxNetListener = listener;
        bufferSize = 65536;
    }

    public int BufferSize => bufferSize;

    public void Init()
    {
        lock (_connectionGate)
        {
            _generation++;
            mxState = (int)NetState.Disconnected;
        }
        ClearQueues();
    }

    public NetState GetState() => (NetState)Volatile.Read(ref mxState);

    public bool IsConnected() => GetState() == NetState.Connected;

    public NetListener GetNetListener() => mxNetListener;

    /// <summary>Starts an asynchronous connect, with no time-out of its own; nothing when already connected.</summary>
    public void Connect(string host, int port)
    {
        TcpClient client;
        int generation;
        TcpClient? previous;
        NetworkStream? previousStream;
        lock (_connectionGate)
        {
            if (GetState() == NetState.Connected) return;
            generation = ++_generation;
            Volatile.Write(ref mxState, (int)NetState.Connecting);
            previous = mxClient;
            previousStream = mxStream;
            client = new TcpClient();
            mxClient = client;
            mxStream = null;
            mxReadThread = null;
        }
        ClearQueues();
        // A pending earlier attempt is abandoned: its socket is closed and its completion is stale.
        if (previous is not null && previous != client) CloseQuietly(previousStream, previous);
        Task connecting;
        try { connecting = client.ConnectAsync(host, port); }
        catch (Exception e) { connecting = Task.FromException(e); }
        connecting.ContinueWith(t => OnConnectCompleted(t, client, generation), TaskScheduler.Default);
    }

    private void OnConnectCompleted(Task attempt, TcpClient client, int generation)
    {
        if (attempt.IsFaulted || attempt.IsCanceled)
        {
            _ = attempt.Exception; // observed: a refusal is reported by its event
            lock (_connectionGate)
                if (generation != _generation) return;
            Enqueue(generation, NetEventType.ConnectionRefused);
            return;
        }
        lock (_connectionGate)
        {
            if (generation != _generation)
            {
                CloseQuietly(null, client);
                return;
            }
            try
            {
                if (!client.Connected)
                {
                    Volatile.Write(ref mxState, (int)NetState.Disconnected);
                    return;
                }
                var stream = client.GetStream();
                mxStream = stream;
                Volatile.Write(ref mxState, (int)NetState.Connected);
                var thread = new Thread(() => ReceiveLoop(client, stream, generation))
                {
                    IsBackground = true,
                    Name = "Encore net receive",
                };
                mxReadThread = thread;
                Enqueue(generation, NetEventType.Connected);
                thread.Start();
            }
            catch (Exception)
            {
                Enqueue(generation, NetEventType.ConnectionRefused);
            }
        }
    }

    private void ReceiveLoop(TcpClient client, NetworkStream stream, int generation)
    {
        while (true)
        {
            // Chunks come from a pool and go back once the listener has split them (it keeps no reference to a
            // chunk), so a small push costs no fresh 64 KB array.
            var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(bufferSize);
            int n;
            try { n = stream.Read(buffer, 0, bufferSize); }
            catch (Exception) { n = 0; }
            if (n <= 0) System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
            if (n > 0)
            {
                // The chunk goes in before its event, so a drained data event always finds it.
                if (!EnqueuePacket(generation, new SocketPacket(buffer, n))) return;
                if (!Enqueue(generation, NetEventType.DataReceived)) return;
                continue;
            }
            lock (_connectionGate)
            {
                if (generation != _generation) return; // closed here: nothing to report
                Volatile.Write(ref mxState, (int)NetState.Disconnected);
                CloseQuietly(stream, client);
                if (mxClient == client)
                {
                    mxStream = null;
                }
                Enqueue(generation, NetEventType.Disconnected);
            }
            return;
        }
    }

    /// <summary>Drains every queued event of the current connection into the listener, in queue order.</summary>
    public void Execute()
    {
        int generation = Volatile.Read(ref _generation);
        NetEventParams? evt = null;   // made only when there is an event: most frames have none
        while (true)
        {
            EventEntry entry;
            lock (mxEvents)
            {
                if (mxEvents.Count == 0) return;
                // A handler that reconnected or disconnected ends this drain before it takes anything: what the
                // new connection has queued meanwhile waits, whole, for the next drain.
                if (Volatile.Read(ref _generation) != generation) return;
                entry = mxEvents.Dequeue();
            }
            if (entry.Generation != generation) continue;
            evt ??= new NetEventParams { client = this };
            evt.socket = mxClient;
            evt.eventType = entry.Type;
            Drained?.Invoke(entry.Type);
            evt.packet = null;
            switch (entry.Type)
            {
                case NetEventType.Connected:
                    mxNetListener.OnClientConnect(evt);
                    break;
                case NetEventType.Disconnected:
                    mxNetListener.OnClientDisconnect(evt);
                    break;
                case NetEventType.ConnectionRefused:
                    mxNetListener.OnClientConnectionRefused(evt);
                    break;
                case NetEventType.DataReceived:
                    PacketEntry packet;
                    lock (mxPackets)
                    {
                        if (mxPackets.Count == 0) break;
                        packet = mxPackets.Dequeue();
                    }
                    if (packet.Generation == generation)
                    {
                        evt.packet = packet.Packet;
                        try { mxNetListener.OnDataReceived(evt); }
                        finally { evt.packet = null; }
                    }
                    System.Buffers.ArrayPool<byte>.Shared.Return(packet.Packet.bytes);
                    break;
            }
        }
    }

    public void SendBytes(byte[] bytes) => SendBytes(bytes, 0, bytes.Length);

    /// <summary>Writes and flushes when connected; otherwise the bytes are dropped. A failed write counts as a lost connection.</summary>
    public void SendBytes(byte[] bytes, int offset, int size)
    {
        if (GetState() != NetState.Connected) return;
        var stream = mxStream;
        if (stream is null) return;
        try
        {
            stream.Write(bytes, offset, size);
            stream.Flush();
        }
        catch (Exception)
        {
            Disconnect();
            Enqueue(Volatile.Read(ref _generation), NetEventType.Disconnected);
        }
    }

    /// <summary>Closes the connection; nothing queued by it, or still in flight, is delivered afterwards.</summary>
    public void Disconnect()
    {
        NetworkStream? stream;
        TcpClient? client;
        lock (_connectionGate)
        {
            _generation++;
            Volatile.Write(ref mxState, (int)NetState.Disconnected);
            stream = mxStream;
            client = mxClient;
            mxStream = null;
            mxClient = null;
            mxReadThread = null;
        }
        ClearQueues();
        // Frames of this connection still in the reassembly buffer (behind the one being handled) are dropped too.
        mxNetListener.ResetBuffer();
        // Closing the stream ends the receive thread's blocking read.
        CloseQuietly(stream, client);
        (Runtime.CurrentOrNull?.Log ?? Logger.Fallback).Info("Tcp close");
    }

    /// <summary>Each event as the drain takes it, before the listener handles it (tests follow the queue with it).</summary>
    internal event Action<NetEventType>? Drained;

    /// <summary>True while a receive thread of the current connection is alive (tests check that there is never a second one).</summary>
    internal bool HasReceiveThread => mxReadThread is { IsAlive: true };

    /// <summary>Events queued and not drained yet (tests wait on it instead of sleeping).</summary>
    internal int QueuedEvents
    {
        get { lock (mxEvents) return mxEvents.Count; }
    }

    private void ClearQueues()
    {
        lock (mxEvents) mxEvents.Clear();
        lock (mxPackets) mxPackets.Clear();
    }

    private bool Enqueue(int generation, NetEventType type)
    {
        lock (mxEvents)
        {
            if (generation != Volatile.Read(ref _generation)) return false;
            mxEvents.Enqueue(new EventEntry(generation, type));
            return true;
        }
    }

    private bool EnqueuePacket(int generation, SocketPacket packet)
    {
        lock (mxPackets)
        {
            if (generation != Volatile.Read(ref _generation)) return false;
            mxPackets.Enqueue(new PacketEntry(generation, packet));
            return true;
        }
    }

    private static void CloseQuietly(NetworkStream? stream, TcpClient? client)
    {
        try { stream?.Close(); } catch (Exception) { }
        try { client?.Close(); } catch (Exception) { }
    }
}
