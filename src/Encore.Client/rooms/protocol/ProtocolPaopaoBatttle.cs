using Encore;
using Encore.Engine;

namespace protocol;

/// <summary>The room dance's messages as the screens hear them: who dances (60), who came to watch (61) and the rest.</summary>
public static partial class ProtocolPaopaoBatttle
{
    public delegate void BattleEventDelegate(MessageID id, object? msg);

    public static partial class SendCallback
    {
        private sealed class Events { public BattleEventDelegate? OnBattleEvent; }

        private static readonly PerRuntime<Events> s_events = PerRuntime.Of<Events>();

        /// <summary>Heard by the lobby only while it is on screen, and by the dance screens.</summary>
        public static event BattleEventDelegate? OnBattleEvent { add => s_events.Value!.OnBattleEvent += value; remove => s_events.Value!.OnBattleEvent -= value; }

        internal static void RaiseBattleEvent(MessageID id, object? msg) => s_events.Value!.OnBattleEvent?.Invoke(id, msg);
    }
}
