namespace Encore;

/// <summary>Makes every feature register its message handlers, in a fixed order, once per network manager.</summary>
public sealed class NetMessage
{
    private readonly NetEvent m_NetEvent;

    public NetMessage(NetEvent netEvent) => m_NetEvent = netEvent;

    public NetEvent Event => m_NetEvent;

    /// <summary>
    /// The features' registrations in their fixed order. Features not built yet keep their place in the comments,
    /// so each lands in its slot.
    /// </summary>
    public void InitMessage()
    {
        protocol.ProtoclLogin.ClientCallBack.SendCallback.RegisterSendMessage();   // 1
        protocol.ProtoclArtist.ClientCallBack.SendCallback.RegisterSendMessage();    // 2
        protocol.ProtoclBag.SendCallback.RegisterSendMessage();                      // 3
        protocol.ProtoclLobbyRoom.SendCallback.RegisterSendMessage();                // 4
        // 5 information
        protocol.ProtoclCloth.SendCallback.RegisterSendMessage();                    // 6
        protocol.ProtoclLobbyWaitRoom.SendCallback.RegisterSendMessage();            // 7
        protocol.ProtoclFriend.SendCallback.RegisterSendMessage();                   // 8
        protocol.ProtocolChat.SendCallback.RegisterSendMessage();                    // 9
        protocol.ProtocolPaopaoBatttle.SendCallback.RegisterSendMessage();            // 10
        // 11 shop, 12 activity
        protocol.protocolPlot.SendCallback.RegisterSendMessage();                    // 13
        protocol.ProtoclGM.SendCallback.RegisterSendMessage();                       // 14
        // 15 task
        protocol.protocolMessageSDK.SendCallback.RegisterSendMessage();              // 16
        protocol.ProtocolMail.SendCallback.RegisterSendMessage();                    // 17
        protocol.ProtocolNotice.SendCallback.RegisterSendMessage();                  // 18
        protocol.protocolIOSIPA.SendCallback.RegisterSendMessage();                  // 19
        // 20 coffee
        protocol.ProtocolAD.SendCallback.RegisterSendMessage();                      // 21
        // 22 first recharge
        protocol.ProtocolShare.SendCallback.RegisterSendMessage();                   // 23
        protocol.ProtoclShowMsg.ClientCallBack.SendCallback.RegisterSendMessage();   // 24
        // 25 star bible
        protocol.protocolMiniGame.SendCallback.RegisterSendMessage();               // 26
        // 27 titles, 28 achievements, 29 ranking
    }
}
