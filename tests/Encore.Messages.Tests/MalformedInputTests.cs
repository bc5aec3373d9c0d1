/*
 * Feeds broken bodies to the generated parsers and accepts InvalidProtocolBufferException as the
 * sole kind of failure. Hand-written cases must fail, each for one known defect. The bulk test
 * derives cut, altered and random bodies for every message type and passes them to Check, which
 * also allows a body to parse if the result survives another write and read. Its problems are
 * gathered in one list and reported together at the end.
 */
using Encore.Messages.Tests.Fixtures;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Message;
using static Encore.Messages.Tests.WireFormatTests;

namespace Encore.Messages.Tests;

/// <summary>A bad body must fail with the library's parse error, which the dispatcher catches, and with nothing else.</summary>
public class MalformedInputTests
{
    /// <summary>
    /// Each row is a label for the failure text, the type to parse as, and the body in hex. In 08
    /// FA the last byte has its continuation bit set but nothing follows; in 0A 05 61 a length of 5
    /// is followed by a single byte.
    /// </summary>
    public static TheoryData<string, MessageDescriptor, string> Bad => new()
    {
        { "truncated varint", PlayerAttr.Descriptor, "08 FA" },
        { "varint of eleven bytes", PlayerAttr.Descriptor, "08 FF FF FF FF FF FF FF FF FF FF 01" },
        { "length past the end", C2SAccountLogin.Descriptor, "0A 05 61" },
        { "length beyond 2^31", C2SAccountLogin.Descriptor, "0A FF FF FF FF 0F" },
        { "truncated packed list", ClothGroup.Descriptor, "1A 03 05 AC" },
        { "truncated record", S2CSyncPlayerAttr.Descriptor, "0A 05 08 03" },
        { "wire type 6", PlayerAttr.Descriptor, "0E 01" },
        { "wire type 7", PlayerAttr.Descriptor, "0F 01" },
        { "field number 0", PlayerAttr.Descriptor, "00 01" },
        { "stray end of group", PlayerAttr.Descriptor, "0C" },
        { "group never closed", PlayerAttr.Descriptor, "F3 06 08 01" },
        { "text that is not UTF-8", C2SAccountLogin.Descriptor, "0A 02 C3 28" },
        { "groups nested too deep", PlayerAttr.Descriptor, string.Concat(Enumerable.Repeat("F3 06 ", 200)) },
    };

    [Theory, MemberData(nameof(Bad))]
    public void BadBodiesRaiseTheParseError(string what, MessageDescriptor type, string hex)
    {
        var error = Record.Exception(() => type.Parser.ParseFrom(Hex(hex)));
        // A null error means the body was accepted, which also fails the test and is shown as
        // "parsed".
        Assert.True(error is InvalidProtocolBufferException, $"{what}: {error?.GetType().Name ?? "parsed"}");
    }

    [Fact]
    public void TruncatedDamagedAndRandomBodiesFailOnlyWithTheParseError()
    {
        // The fixed seed makes each run build the same bodies, so a reported failure can be
        // repeated.
        var random = new Random(20261230);
        var problems = new List<string>();
        foreach (var type in MessageReflection.Descriptor.MessageTypes)
        {
            byte[] valid = Filled.Message(type).ToByteArray();
            var bodies = new List<byte[]>();
            // The step limits the number of cuts for long bodies: 200 bytes give a step of 3 and
            // 67 cuts. Bodies under 128 bytes are cut at each position, starting with the empty
            // body.
            for (int cut = 0; cut < valid.Length; cut += Math.Max(1, valid.Length / 64)) bodies.Add(valid[..cut]);
            // The length guard is needed because an empty array has no byte to overwrite.
            for (int i = 0; i < 20 && valid.Length > 0; i++)
            {
                byte[] damaged = (byte[])valid.Clone();
                damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
                bodies.Add(damaged);
            }
            for (int i = 0; i < 20; i++)
            {
                var body = new byte[random.Next(64)];
                random.NextBytes(body);
                bodies.Add(body);
            }
            foreach (byte[] body in bodies) Check(type, body, problems);
        }
        Problems.None(problems);
    }

    private static void Check(MessageDescriptor type, byte[] body, List<string> problems)
    {
        try
        {
            // Damage can still leave a well-formed body, so parsing is no problem in itself. The
            // value must then equal what its own bytes parse to.
            var parsed = type.Parser.ParseFrom(body);
            if (!parsed.Equals(type.Parser.ParseFrom(parsed.ToByteArray())))
                problems.Add($"{type.Name} {Spaced(body)}: parsed but did not read back equal");
        }
        catch (InvalidProtocolBufferException) { }
        catch (Exception e) { problems.Add($"{type.Name} {Spaced(body)}: {e.GetType().Name} {e.Message}"); }
    }
}
