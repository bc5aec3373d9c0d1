using Google.Protobuf;
using Google.Protobuf.Reflection;
using Message;

namespace Encore;

/// <summary>
/// The parser of the message each <see cref="MessageID"/> stands for, so the dispatcher and the local server can
/// decode a frame body by its id alone. Each id is matched to the schema's message of the same name, built once.
/// </summary>
public static class MessageParsers
{
    private static readonly MessageParser?[] _byId = Build();

    /// <summary>The parser for <paramref name="id"/>, or null when no message has that id (0 or an unknown number).</summary>
    public static MessageParser? Get(MessageID id)
    {
        int index = (int)id;
        return index < _byId.Length ? _byId[index] : null;
    }

    private static MessageParser?[] Build()
    {
        var ids = Enum.GetValues<MessageID>();
        var parsers = new MessageParser?[ids.Max(id => (int)id) + 1];
        foreach (var id in ids)
            parsers[(int)id] = MessageReflection.Descriptor.FindTypeByName<MessageDescriptor>(id.ToString())?.Parser;
        return parsers;
    }
}
