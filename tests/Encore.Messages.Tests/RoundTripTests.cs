/*
 * Proves that messages survive writing, reading and cloning without loss. Filled supplies messages
 * whose fields are all set, and the descriptors drive the checks, so a type added to the schema is
 * covered without a new test. For repeated numbers, UnpackedThenPacked builds bodies by hand
 * through Write, because the generated encoder would not mix the two forms.
 */
using System.Collections;
using Encore.Messages.Tests.Fixtures;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Message;

namespace Encore.Messages.Tests;

public class RoundTripTests
{
    private static IEnumerable<MessageDescriptor> AllTypes => MessageReflection.Descriptor.MessageTypes;

    [Fact]
    public void EveryTypeFilledThroughOutReadsBackEqual()
    {
        var problems = new List<string>();
        foreach (var type in AllTypes)
        {
            var message = Filled.Message(type);
            byte[] bytes = message.ToByteArray();
            var parsed = type.Parser.ParseFrom(bytes);

            if (!message.Equals(parsed)) problems.Add($"{type.Name}: read back as {parsed}");
            // Equality alone would not notice a changed field order or encoding, so the bytes of
            // the second write are compared too.
            if (!parsed.ToByteArray().AsSpan().SequenceEqual(bytes)) problems.Add($"{type.Name}: written differently the second time");
            if (message.CalculateSize() != bytes.Length) problems.Add($"{type.Name}: size {message.CalculateSize()} for {bytes.Length} bytes");
            // Looks at the parsed fields directly, so a field that Equals failed to compare would
            // still be reported when lost.
            foreach (var field in type.Fields.InDeclarationOrder())
                if (IsDefault(field, field.Accessor.GetValue(parsed))) problems.Add($"{type.Name}.{field.Name}: lost");
        }
        Problems.None(problems);
    }

    [Fact]
    public void ClonesAreDeepAndEqual()
    {
        var frame = (S2CPlayerFrameInfo)Filled.Message(S2CPlayerFrameInfo.Descriptor);
        var copy = frame.Clone();
        Assert.Equal(frame, copy);
        Assert.Equal(frame.GetHashCode(), copy.GetHashCode());

        // Items[0] is the empty record and Items[1] the filled one. The edits touch a list
        // element, a nested record and a number list; had the clone shared any of them, frame
        // would differ from the freshly built message below.
        copy.Items[1].ItemCount++;
        copy.Attr.Level++;
        copy.FunctionIds.Add(9);
        Assert.NotEqual(frame, copy);
        Assert.Equal(Filled.Message(S2CPlayerFrameInfo.Descriptor), frame);
    }

    // Peers may write repeated numbers one tag per element; both forms, even mixed in one body, append in order.
    [Fact]
    public void EveryRepeatedNumberReadsUnpackedAndPacked()
    {
        // The pattern "is Int32 or Int64" binds as a whole, so IsRepeated applies to both types.
        var fields = AllTypes.SelectMany(t => t.Fields.InDeclarationOrder())
            .Where(f => f.IsRepeated && f.FieldType is FieldType.Int32 or FieldType.Int64).ToList();
        Assert.Equal(38, fields.Count);

        foreach (var field in fields)
        {
            bool wide = field.FieldType == FieldType.Int64;
            long[] values = wide ? Filled.Int64s : Filled.Int32s.Select(v => (long)v).ToArray();
            var parsed = field.ContainingType.Parser.ParseFrom(UnpackedThenPacked(field.FieldNumber, values, wide));

            // The list holds boxed int or long values; ToInt64 brings both to long. The values are
            // expected twice, once from each form.
            var read = ((IList)field.Accessor.GetValue(parsed)).Cast<object>().Select(Convert.ToInt64);
            Assert.True(values.Concat(values).SequenceEqual(read), field.FullName);
        }
    }

    /// <summary>
    /// Writes one tag per element, then one tag with a packed run of the same values. For field 4
    /// the tags are 20 and 22 in hex.
    /// </summary>
    private static byte[] UnpackedThenPacked(int number, long[] values, bool wide)
    {
        var buffer = new MemoryStream();
        var output = new CodedOutputStream(buffer);
        foreach (long v in values)
        {
            output.WriteTag(number, WireFormat.WireType.Varint);
            Write(output, v, wide);
        }
        output.WriteTag(number, WireFormat.WireType.LengthDelimited);
        // The packed prefix counts bytes, not elements: 0, -1, the two int extremes and 300 take 1
        // + 10 + 10 + 5 + 2 = 28 bytes as int32.
        output.WriteLength(values.Sum(v => wide ? CodedOutputStream.ComputeInt64Size(v) : CodedOutputStream.ComputeInt32Size((int)v)));
        foreach (long v in values) Write(output, v, wide);
        // CodedOutputStream buffers its output, so without the flush the array could miss bytes.
        output.Flush();
        return buffer.ToArray();
    }

    private static void Write(CodedOutputStream output, long v, bool wide)
    {
        if (wide) output.WriteInt64(v);
        else output.WriteInt32((int)v);
    }

    /// <summary>
    /// A present record counts as set even when it is empty, because presence is itself what the
    /// wire carries. A kind not listed throws instead of passing unchecked.
    /// </summary>
    private static bool IsDefault(FieldDescriptor field, object? value) => value switch
    {
        null => true,
        IList list => list.Count == 0,
        int i => i == 0,
        long l => l == 0,
        string s => s.Length == 0,
        ByteString b => b.IsEmpty,
        Enum e => Convert.ToInt32(e) == 0,
        IMessage => false,
        _ => throw new NotSupportedException(field.FullName),
    };
}
