using Encore;

namespace protocol;

/// <summary>A result line the client writes into a chat channel itself (dice, hand game, actions).</summary>
public sealed record GameResultLine(int Channel, int Type, int Value, string Content, long SendPlayerId, long ReceivePlayerId, string SendName, string ReceiveName);

/// <summary>
/// Where the casual games put their chat lines. The room chat is not built yet, so the lines are kept in order for
/// the screens and tests that read them; <see cref="Added"/> tells of each.
/// </summary>
public static class GameResultChat
{
    private sealed class State
    {
        public readonly List<GameResultLine> Lines = new();
        public Action<GameResultLine>? Added;
    }

    private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();

    public static IReadOnlyList<GameResultLine> Lines => s_state.Value!.Lines;

    public static event Action<GameResultLine>? Added { add => s_state.Value!.Added += value; remove => s_state.Value!.Added -= value; }

    public static void Add(int channel, int type, int value, string content, long sendPlayerId, long receivePlayerId, string sendName, string receiveName)
    {
        var line = new GameResultLine(channel, type, value, content, sendPlayerId, receivePlayerId, sendName, receiveName);
        s_state.Value!.Lines.Add(line);
        s_state.Value!.Added?.Invoke(line);
    }

    /// <summary>Forgets the room's lines, as leaving a room does.</summary>
    public static void CleanRoomChatRecord() => s_state.Value!.Lines.Clear();
}
