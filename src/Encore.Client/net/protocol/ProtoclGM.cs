/*
 * Registers log-only handlers for two GM answers; a frame's error code and body are left unread.
 */
using Encore;
using Encore.Engine;

namespace protocol;

/// <summary>Answers to the developer console's commands: only logged.</summary>
public static class ProtoclGM
{
    public static class SendCallback
    {
        public static void RegisterSendMessage()
        {
            // The null-forgiving operator checks nothing at run time, so the network manager must
            // exist before this call, or it throws.
            var events = NetWorkManager.Instance!.MessageEvent;
            events.AddFrameCallBack(MessageID.S2CGMItem, S2C_GMItem, false);
            events.AddFrameCallBack(MessageID.S2CGMResponse, S2C_GMResponse, false);
        }

        private static void S2C_GMItem(MessageID id, NetListener.NetFrame frame) => Log.Info("-------S2C_GMItem-------");

        private static void S2C_GMResponse(MessageID id, NetListener.NetFrame frame) => Log.Info("-------S2C_GMResponse-------");
    }
}
