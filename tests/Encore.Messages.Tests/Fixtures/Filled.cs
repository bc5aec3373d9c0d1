using System.Collections;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Encore.Messages.Tests.Fixtures;

/// <summary>
/// Builds any schema message with every field away from its default, in the forms that break careless codecs:
/// negative int32 (ten-byte varints), int64 beyond 32 bits both ways, Chinese text, bytes that are not UTF-8,
/// enum 2, present-but-empty records beside filled ones, lists holding 0, negatives and the extremes.
/// </summary>
public static class Filled
{
    public static readonly int[] Int32s = [0, -1, int.MinValue, int.MaxValue, 300];
    public static readonly long[] Int64s = [0, -1, long.MinValue, long.MaxValue, 1L << 40];

    public static IMessage Message(MessageDescriptor descriptor, int depth = 0)
    {
        var message = descriptor.Parser.ParseFrom([]);
        foreach (var field in descriptor.Fields.InDeclarationOrder())
        {
            if (field.IsRepeated)
            {
                var list = (IList)field.Accessor.GetValue(message);
                foreach (var item in Items(field, depth)) list.Add(item);
            }
            else
                field.Accessor.SetValue(message, Single(field, depth));
        }
        return message;
    }

    private static object Single(FieldDescriptor field, int depth) => field.FieldType switch
    {
        FieldType.Int32 => -(field.FieldNumber * 1000 + 7),
        FieldType.Int64 => field.FieldNumber % 2 == 1 ? (1L << 40) + field.FieldNumber : -(1L << 33) - field.FieldNumber,
        FieldType.String => $"中文 {field.Name} ✓",
        FieldType.Bytes => ByteString.CopyFrom(0xFF, 0x00, 0xC3, 0x28),
        FieldType.Enum => Enum.ToObject(field.EnumType.ClrType, 2),
        FieldType.Message => depth < 2 ? Message(field.MessageType, depth + 1) : field.MessageType.Parser.ParseFrom([]),
        var other => throw new NotSupportedException($"{field.FullName}: {other}"),
    };

    private static IEnumerable<object> Items(FieldDescriptor field, int depth) => field.FieldType switch
    {
        FieldType.Int32 => Int32s.Cast<object>(),
        FieldType.Int64 => Int64s.Cast<object>(),
        FieldType.Message when depth < 2 => [field.MessageType.Parser.ParseFrom([]), Message(field.MessageType, depth + 1)],
        FieldType.Message => [field.MessageType.Parser.ParseFrom([])],
        var other => throw new NotSupportedException($"{field.FullName}: repeated {other}"),
    };
}
