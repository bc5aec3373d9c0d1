namespace protocol;

/// <summary>Registers nothing: the red-dot push is handled by the login state store.</summary>
public static class ProtocolNotice
{
    public static class SendCallback
    {
        public static void RegisterSendMessage() { }
    }
}
