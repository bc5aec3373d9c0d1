using Encore.Engine;

namespace Encore;

/// <summary>
/// The single network manager: builds the connection parts and has every feature register at start-up, drains the
/// connection once per frame, sends the heartbeat every 60 s of play while logged in, frames and sends requests
/// (with or without the wait overlay) and turns a lost or refused connection into the network error box.
/// </summary>
public sealed class NetWorkManager : BaseManager
{
    /// <summary>Seconds of play between heartbeats.</summary>
    public const float HeartBeatInterval = 60.0f;

    private NetEvent? m_NetEvent;
    private NetClient? m_Netclient;
    private NetListener? m_NetListener;
    private NetMessage? m_Message;
    private readonly MsgHead m_mxHead = new();
    private float __heartBeatTime;
    private Runtime? _runtime;

    private NetWorkManager() { }

    private static readonly PerRuntime<NetWorkManager> s_instance = new();

    public static NetWorkManager? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    public static void Create() => Instance = new NetWorkManager();

    public override bool IsLoad { get; set; }

    /// <summary>True while the player is in the game proper; switches the heartbeat.</summary>
    public bool IsLogin { get; set; }

    public NetEvent MessageEvent => m_NetEvent ?? throw new InvalidOperationException("The network manager is not initialised.");

    public NetListener Listener => m_NetListener ?? throw new InvalidOperationException("The network manager is not initialised.");

    /// <summary>The heartbeat accumulator: play time towards the next heartbeat (never reset).</summary>
    public float HeartBeatTime => __heartBeatTime;

    public override Task<bool> Init()
    {
        m_NetListener = new NetListener();
        m_Netclient = new NetClient(m_NetListener);
        m_Netclient.Init();
        m_NetEvent = new NetEvent(m_NetListener);
        m_Message = new NetMessage(m_NetEvent);
        m_Message.InitMessage();
        // A runtime that quits takes its connection with it (several clients may share the process).
        if (Runtime.CurrentOrNull is { } runtime)
        {
            _runtime = runtime;
            runtime.Quitting += NetDiconnect;
        }
        IsLoad = true;
        return Task.FromResult(IsLoad);
    }

    /// <summary>Subscribes the manager's own connection reaction; the start-up calls it after every manager's Init.</summary>
    public void RegisterNetEvent() => MessageEvent.AddNetEventCallBack(NetEventDelegation);

    public override void Update(float time)
    {
        m_Netclient?.Execute();
        if (!IsLogin) return;
        __heartBeatTime += time;
        if (__heartBeatTime >= HeartBeatInterval)
        {
            protocol.MessageHeart.ReceiveRequest.C2S_HeartBeat(time);
            __heartBeatTime -= HeartBeatInterval;
        }
    }

    public void StartConnect(string ip, int port) => m_Netclient?.Connect(ip, port);

    /// <summary>Shows the wait overlay, then sends as <see cref="SendMsg2"/>.</summary>
    public void SendMsg(MessageID MsgID, byte[] stream)
    {
        NetServices.Ui.ShowNetWait(true, false);
        SendMsg2(MsgID, stream);
    }

    /// <summary>Frames and writes one request without the overlay. While disconnected nothing is written and the lost-connection reaction runs.</summary>
    public void SendMsg2(MessageID MsgID, byte[] stream)
    {
        var client = m_Netclient;
        if (client is null) return;
        if (client.GetState() == NetState.Disconnected)
        {
            NetEventDelegation(NetEventType.Disconnected);
            return;
        }
        if (stream.Length > ushort.MaxValue)
        {
            // The head's body length is 16 bits: a longer body cannot be framed, and cutting it would corrupt the stream.
            Log.Error($"NetWorkManager: {NetListener.NameOf(MsgID)} not sent, its body of {stream.Length} bytes exceeds {ushort.MaxValue}");
            return;
        }
        client.SendBytes(Frame(MsgID, stream, DateTime.Now));
    }

    /// <summary>One request frame: head (id, error 0, token length 8, body length), the 8-byte clock token, the body.</summary>
    internal byte[] Frame(MessageID id, ReadOnlySpan<byte> body, DateTime localNow)
    {
        m_mxHead.unMsgID = (ushort)id;
        m_mxHead.unErrorID = 0;
        m_mxHead.unTokenLen = 8;
        m_mxHead.unMsgLen = (ushort)body.Length;
        var frame = new byte[ConstDefine.PACKET_HEAD_SIZE + 8 + body.Length];
        m_mxHead.Write(frame);
        MsgHead.WriteToken(frame.AsSpan((int)ConstDefine.PACKET_HEAD_SIZE, 8), localNow);
        body.CopyTo(frame.AsSpan((int)ConstDefine.PACKET_HEAD_SIZE + 8));
        return frame;
    }

    public void NetDiconnect() => m_Netclient?.Disconnect();

    public override void Destroy()
    {
        if (_runtime is { } runtime) runtime.Quitting -= NetDiconnect;
        m_Netclient?.Disconnect();
        m_Netclient = null;
        if (Instance == this) Instance = null;
    }

    public void Puase() { }

    public void Stop() { }

    public void Play() { }

    public NetState GetState() => m_Netclient?.GetState() ?? NetState.Disconnected;

    public bool IsConnected() => m_Netclient?.IsConnected() ?? false;

    public void RequireHeartBeat() => protocol.MessageHeart.ReceiveRequest.C2S_HeartBeat(0f);

    /// <summary>Raises Disconnected to every connection handler, as if the connection had been lost.</summary>
    public void NetError() => m_NetListener?.OnClientDisconnect(new NetEventParams { eventType = NetEventType.Disconnected });

    /// <summary>Forgets the client without closing it.</summary>
    public void Shut() => m_Netclient = null;

    public void ReInitNet() { }

    internal NetClient? Client => m_Netclient;

    /// <summary>The manager's own reaction to connection events; it may finish in a later frame.</summary>
    private void NetEventDelegation(NetEventType type) => _ = ReactAsync(type);

    private static async Task ReactAsync(NetEventType type)
    {
        try
        {
            var ui = NetServices.Ui;
            var last = ui.LastUI;
            // The room battle, the room's wait screen and a story battle handle their connection themselves.
            if (last is E_UItype.LobbyRoomInBattle or E_UItype.LobbyWaitRoom) return;
            if (last == E_UItype.Plot && await ui.GetPlotChildUIAsync() == PlotChildBattle) return;
            double seconds = Runtime.CurrentOrNull?.Clock.RealtimeSinceStartup ?? 0;
            Log.Info(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + type);
            switch (type)
            {
                case NetEventType.Connected:
                    ui.ShowNetWait(false, false);
                    Log.Info("网络连接成功");
                    break;
                case NetEventType.Disconnected:
                    Log.Error("网络连接断开");
                    var guide = NetServices.Game.GameGuideData;
                    if (guide.IsGuide && guide.GuideGroupId == 101) return;
                    ShowNetworkErrorBox();
                    break;
                case NetEventType.ConnectionRefused:
                    Log.Error("网络拒绝");
                    ShowNetworkErrorBox();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"NetWorkManager: the connection reaction failed: {e}");
        }
    }

    /// <summary>The story panel's child dialog that is its battle.</summary>
    private const int PlotChildBattle = 4;

    private static void ShowNetworkErrorBox()
    {
        NetServices.Ui.ShowMessageBox(LocalizationString.GetLocalizationString("网络异常"), () =>
        {
            var game = NetServices.Game;
            game.NetError(E_UItype.UserLogin);
            if (!game.IsEditorOnWindows) NetServices.Sdk.RestartApp();
        });
    }
}
