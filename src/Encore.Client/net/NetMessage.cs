/*
 * Runs the static registration of each feature's message handlers and hands out the event hub it
 * was built with. NetWorkManager.Init creates the listener, the client and the NetEvent first,
 * then constructs this class and calls InitMessage once, so MessageEvent and Listener can already
 * be read while the features register. The registrations take no arguments and return nothing, so
 * whatever they set up is kept outside this class.
 */
namespace Encore;

/// <summary>Makes every feature register its message handlers, in a fixed order, once per network manager.</summary>
public sealed class NetMessage
{
    /// <summary>
    /// Held only to be handed out through Event; InitMessage does not read it.
    /// </summary>
    private readonly NetEvent m_NetEvent;

    public NetMessage(NetEvent netEvent) => m_NetEvent = netEvent;

    public NetEvent Event => m_NetEvent;

    /// <summary>
    /// The features' registrations in their fixed order. Features not built yet keep their place in the comments,
    /// so each lands in its slot.
    /// </summary>
    public void InitMessage()
    {
        // The calls run one after another on the caller's thread, and nothing here catches. If one
        // throws, the later features stay unregistered and NetWorkManager.Init ends before it
        // hooks Runtime.Quitting or sets IsLoad. The trailing numbers give the position, so a call
        // inserted midway shifts the ones after it.
        protocol.ProtoclLogin.ClientCallBack.SendCallback.RegisterSendMessage();   // 1
        protocol.ProtoclArtist.ClientCallBack.SendCallback.RegisterSendMessage();    // 2
        protocol.ProtoclBag.SendCallback.RegisterSendMessage();                      // 3
        protocol.ProtoclLobbyRoom.SendCallback.RegisterSendMessage();                // 4
        protocol.ProtoclInformation.ClientCallBack.SendCallback.RegisterSendMessage(); // 5
        protocol.ProtoclCloth.SendCallback.RegisterSendMessage();                    // 6
        protocol.ProtoclLobbyWaitRoom.SendCallback.RegisterSendMessage();            // 7
        protocol.ProtoclFriend.SendCallback.RegisterSendMessage();                   // 8
        protocol.ProtocolChat.SendCallback.RegisterSendMessage();                    // 9
        protocol.ProtocolPaopaoBatttle.SendCallback.RegisterSendMessage();            // 10
        protocol.ProtoclShop.SendCallback.RegisterSendMessage();                     // 11
        protocol.ProtoclActivity.ClientCallBack.SendCallback.RegisterSendMessage();  // 12
        protocol.protocolPlot.SendCallback.RegisterSendMessage();                    // 13
        protocol.ProtoclGM.SendCallback.RegisterSendMessage();                       // 14
        protocol.ProtoclTask.SendCallback.RegisterSendMessage();                     // 15
        protocol.protocolMessageSDK.SendCallback.RegisterSendMessage();              // 16
        protocol.ProtocolMail.SendCallback.RegisterSendMessage();                    // 17
        protocol.ProtocolNotice.SendCallback.RegisterSendMessage();                  // 18
        protocol.protocolIOSIPA.SendCallback.RegisterSendMessage();                  // 19
        protocol.ProtocolCoffee.SendCallback.RegisterSendMessage();                  // 20
        protocol.ProtocolAD.SendCallback.RegisterSendMessage();                      // 21
        protocol.ProtoclFristRecharge.SendCallback.RegisterSendMessage();            // 22
        protocol.ProtocolShare.SendCallback.RegisterSendMessage();                   // 23
        protocol.ProtoclShowMsg.ClientCallBack.SendCallback.RegisterSendMessage();   // 24
        protocol.ProtoclStarBible.SendCallback.RegisterSendMessage();                // 25
        protocol.protocolMiniGame.SendCallback.RegisterSendMessage();               // 26
        protocol.ProtoclTitle.SendCallback.RegisterSendMessage();                    // 27
        protocol.ProtoclAchievement.SendCallback.RegisterSendMessage();              // 28
        // Once this returns, Init goes on to hook the runtime's quitting and reports the manager
        // as loaded.
        protocol.ProtoclRanking.SendCallback.RegisterSendMessage();                  // 29
    }
}
