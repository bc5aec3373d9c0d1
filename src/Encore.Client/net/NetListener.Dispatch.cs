using Encore.Engine;

namespace Encore;

public sealed partial class NetListener
{
    /// <summary>The handlers of one id and whether they take answers that carry an error id themselves.</summary>
    private sealed class Registration(FrameDelegation[] handlers, bool errNotice)
    {
        public FrameDelegation[] Handlers = handlers;
        public readonly bool ErrNotice = errNotice;
    }

    // Handler lists are replaced, never changed in place, so a raise runs the handlers subscribed when it began.
    private EventDelegation[] mHandlerDelegation = [];
    private readonly Registration?[] mhtMsgDelegation = new Registration?[ushort.MaxValue + 1];

    /// <summary>Ids registered so far, in registration order.</summary>
    private readonly List<MessageID> _registeredIds = new();

    public IReadOnlyList<MessageID> RegisteredIds => _registeredIds;

    /// <summary>The error flag of <paramref name="id"/>; false for an id nothing registered.</summary>
    public bool ErrorFlag(MessageID id) => mhtMsgDelegation[(ushort)id]?.ErrNotice ?? false;

    public int HandlerCount(MessageID id) => mhtMsgDelegation[(ushort)id]?.Handlers.Length ?? 0;

    public int EventHandlerCount => mHandlerDelegation.Length;

    /// <summary>Registers a handler; a later one for the same id runs after the earlier ones and keeps the first error flag.</summary>
    public bool RegisteredDelegation(MessageID eMsg, MsgDelegation msgDelegate, bool ErrNotice)
    {
        ArgumentNullException.ThrowIfNull(msgDelegate);
        // A handler that takes a message gets one of its own, copied from the frame, so it may keep it.
        return Register(eMsg, (id, frame) => msgDelegate(id, frame.ToMessage()), ErrNotice);
    }

    /// <summary>Registers a handler that reads the frame in place; otherwise as <see cref="RegisteredDelegation"/>.</summary>
    public bool RegisteredFrameDelegation(MessageID eMsg, FrameDelegation frameDelegate, bool ErrNotice)
    {
        ArgumentNullException.ThrowIfNull(frameDelegate);
        return Register(eMsg, frameDelegate, ErrNotice);
    }

    private bool Register(MessageID eMsg, FrameDelegation handler, bool errNotice)
    {
        ref var slot = ref mhtMsgDelegation[(ushort)eMsg];
        if (slot is null)
        {
            slot = new Registration([handler], errNotice);
            _registeredIds.Add(eMsg);
        }
        else slot.Handlers = [.. slot.Handlers, handler];
        return true;
    }

    public bool RegisteredNetEventHandler(EventDelegation eventHandler)
    {
        ArgumentNullException.ThrowIfNull(eventHandler);
        mHandlerDelegation = [.. mHandlerDelegation, eventHandler];
        return true;
    }

    /// <summary>Removes the entry equal to <paramref name="eventHandler"/> that was added last; nothing when there is none.</summary>
    public bool UnRegisteredNetEventHandler(EventDelegation eventHandler)
    {
        var current = mHandlerDelegation;
        for (int i = current.Length - 1; i >= 0; i--)
        {
            if (!current[i].Equals(eventHandler)) continue;
            var next = new EventDelegation[current.Length - 1];
            Array.Copy(current, next, i);
            Array.Copy(current, i + 1, next, i, current.Length - i - 1);
            mHandlerDelegation = next;
            break;
        }
        return true;
    }

    /// <summary>A new connection: nothing of an earlier stream is joined to it.</summary>
    public void OnClientConnect(NetEventParams evt)
    {
        ResetBuffer();
        Raise(NetEventType.Connected);
    }

    public void OnClientDisconnect(NetEventParams evt) => Raise(NetEventType.Disconnected);

    public void OnClientConnectionRefused(NetEventParams evt) => Raise(NetEventType.ConnectionRefused);

    private void Raise(NetEventType type)
    {
        foreach (var handler in mHandlerDelegation)
        {
            try { handler(type); }
            catch (Exception e) { CurrentLog.Error($"NetListener: a connection handler failed on {type}: {e}"); }
        }
    }

    /// <summary>
    /// Dispatches one received message: hides the wait overlay; shows the error text instead of calling a handler
    /// that does not take errors; calls every handler of the id (one that throws is logged and the rest still run);
    /// then writes the warning line naming the message.
    /// </summary>
    public void OnMessageEvent(MessageID id, BaseMsg msg)
    {
        Dispatch(id, new NetFrame(msg.msgID, msg.errID, msg.tokenData, msg.bodyData));
    }

    // The rare branches (an error box, an unknown id, a failed handler, the warning line) live in methods of their
    // own, so this one stays small and sets up no string building per frame.
    private void Dispatch(MessageID id, in NetFrame frame)
    {
        var ui = _splitUi ?? Ui;
        ui.ShowNetWait(false, false);
        var registration = mhtMsgDelegation[(ushort)id];
        if (frame.errID != 0 && registration is not { ErrNotice: true } && id is not (MessageID.S2CInvitePlayHand or MessageID.S2CSyncPlayHandResult))
        {
            ShowError(ui, frame.errID);
            return;
        }
        var log = _splitLog ?? CurrentLog;
        if (registration is null) NotRegistered(log, id);
        else
        {
            foreach (var read in registration.Handlers)
            {
                try { read(id, frame); }
                catch (Exception e) { HandlerFailed(log, id, e); }
            }
        }
        if (log.MinimumLevel <= LogLevel.Warning) Received(log, id);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void ShowError(INetUi ui, ushort errId) => ui.ShowMessageBox(ErrorText(errId, ErrorTexts), null);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void NotRegistered(Logger log, MessageID id)
    {
        // The heartbeat's answer only proves the link is alive: nothing handles it, and every minute of play is not a fault.
        if (id == MessageID.S2CHeartBeat) log.Info("Not Rigister NeMessage: " + NameOf(id));
        else log.Error("Not Rigister NeMessage: " + NameOf(id));
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void HandlerFailed(Logger log, MessageID id, Exception e) =>
        log.Error($"NetMessage:{NameOf(id)}  ID:{(ushort)id} handler failed: {e}");

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Received(Logger log, MessageID id) =>
        log.Warning("NetMessage:" + NameOf(id) + "  ID:" + ((ushort)id).ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The member name of <paramref name="id"/>, or its decimal digits when no member has it.</summary>
    public static string NameOf(MessageID id) => Enum.IsDefined(id) ? id.ToString() : ((ushort)id).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
