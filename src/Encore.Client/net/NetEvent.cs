namespace Encore;

/// <summary>The narrow interface through which features register their message and connection-event handlers.</summary>
public sealed class NetEvent
{
    private readonly NetListener m_NetListener;

    public NetEvent(NetListener listener) => m_NetListener = listener;

    /// <summary>Registers <paramref name="netHandler"/> for <paramref name="msg"/>; <paramref name="errNotice"/> true lets it see answers that carry an error id.</summary>
    public void AddReceiveCallBack(MessageID msg, NetListener.MsgDelegation netHandler, bool errNotice) =>
        m_NetListener.RegisteredDelegation(msg, netHandler, errNotice);

    /// <summary>Registers a handler that reads the frame in place (a push parsed at once); otherwise as <see cref="AddReceiveCallBack"/>.</summary>
    public void AddFrameCallBack(MessageID msg, NetListener.FrameDelegation netHandler, bool errNotice) =>
        m_NetListener.RegisteredFrameDelegation(msg, netHandler, errNotice);

    public void AddNetEventCallBack(NetListener.EventDelegation ev) => m_NetListener.RegisteredNetEventHandler(ev);

    public void RmoveNetEventCallBack(NetListener.EventDelegation ev) => m_NetListener.UnRegisteredNetEventHandler(ev);
}
