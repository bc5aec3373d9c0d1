/*
 * Holds the compiled descriptors to tables and constants kept beside the tests. Field rows are
 * compared in both directions, so neither side can gain or lose a field unnoticed, and further
 * tests fix packing, enum values, the order of records and the places of some messages. FieldTable
 * supplies the expected rows, TypeName puts schema types in the table's words, and IsNumbered
 * separates C2S and S2C messages from plain records.
 */
using Encore.Messages.Tests.Fixtures;
using Google.Protobuf.Reflection;
using Message;

namespace Encore.Messages.Tests;

/// <summary>The compiled schema against the field table kept by hand in Fixtures/fields.txt.</summary>
public class SchemaShapeTests
{
    private static readonly FileDescriptor _file = MessageReflection.Descriptor;

    [Fact]
    public void EveryFieldMatchesTheTable()
    {
        var problems = new List<string>();
        var table = FieldTable.Messages;
        foreach (var (name, rows) in table)
        {
            var message = _file.FindTypeByName<MessageDescriptor>(name);
            // With no descriptor there are no fields to look up, so one problem stands for the
            // whole message.
            if (message is null) { problems.Add($"{name}: missing from the schema"); continue; }
            foreach (var row in rows)
            {
                // Lookup goes by number because that is what the wire carries. A renamed or
                // retyped field is then reported with both versions side by side instead of as
                // missing.
                var field = message.FindFieldByNumber(row.Number);
                if (field is null) { problems.Add($"{row}: no field {row.Number}"); continue; }
                var actual = new FieldRow(name, field.FieldNumber, field.Name, TypeName(field), field.IsRepeated);
                // Record equality compares message, number, name, type and the repeated flag in
                // one step.
                if (actual != row) problems.Add($"{row}: schema has {actual}");
            }
            // The reverse direction: a schema field whose number no row mentions would pass the
            // loop above.
            foreach (var field in message.Fields.InFieldNumberOrder())
                if (rows.All(r => r.Number != field.FieldNumber)) problems.Add($"{name}.{field.Name} = {field.FieldNumber}: not in the table");
        }
        foreach (var message in _file.MessageTypes)
            if (!table.ContainsKey(message.Name)) problems.Add($"{message.Name}: not in the table");

        // Runs before the counts, so a mismatch is listed by name rather than shown as a wrong
        // total. The totals also catch a change made to schema and table alike.
        Problems.None(problems);
        Assert.Equal(375, _file.MessageTypes.Count);
        Assert.Equal(704, table.Values.Sum(r => r.Count));
    }

    [Fact]
    public void FilesAreBareProto3InOnePackage()
    {
        // ToProto gives the raw file description, where options, nested types, oneofs and optional
        // markers can be seen. Any of these appearing in either file fails the test.
        foreach (var file in new[] { MessageReflection.Descriptor, MessageErrorReflection.Descriptor })
        {
            var proto = file.ToProto();
            Assert.Equal("proto3", proto.Syntax);
            Assert.Equal("message", proto.Package);
            Assert.Empty(proto.Dependency);
            Assert.Null(proto.Options);
            Assert.Empty(proto.Service);
            Assert.Empty(proto.Extension);
            foreach (var m in proto.MessageType)
            {
                Assert.True(m.Options is null && m.NestedType.Count == 0 && m.EnumType.Count == 0 && m.OneofDecl.Count == 0, m.Name);
                Assert.All(m.Field, f => Assert.True(f.Options is null && !f.HasDefaultValue && !f.HasProto3Optional, $"{m.Name}.{f.Name}"));
            }
        }
        Assert.Empty(MessageErrorReflection.Descriptor.MessageTypes);
        Assert.Equal(["ERROR"], MessageErrorReflection.Descriptor.EnumTypes.Select(e => e.Name));
    }

    [Fact]
    public void RepeatedNumbersAreWrittenPacked()
    {
        var scalars = _file.MessageTypes.SelectMany(m => m.Fields.InDeclarationOrder())
            .Where(f => f.IsRepeated && f.FieldType is FieldType.Int32 or FieldType.Int64).ToList();
        Assert.Equal(38, scalars.Count);
        // Packing is asserted on the descriptor here; the bytes themselves are covered by the wire
        // format tests.
        Assert.All(scalars, f => Assert.True(f.IsPacked, f.FullName));
    }

    [Theory]
    [InlineData("PlayerSex", "None 0, Boy 1, Girl 2")]
    [InlineData("VitType", "NoneVitType 0, Sended 1, GetStatus 2, Geted 3")]
    public void EnumerationsHaveTheirValues(string name, string values)
    {
        var e = _file.FindTypeByName<EnumDescriptor>(name);
        Assert.Equal(values, string.Join(", ", e.Values.Select(v => $"{v.Name} {v.Number}")));
    }

    [Fact]
    public void RecordsStandInTheirOrder()
    {
        // The first word of each line is the record name. Records are the messages left after the
        // numbered ones are removed, so adding a C2S or S2C message between them does not disturb
        // this order.
        var expected = FieldTable.Lines("records.txt").Select(w => w[0]).ToList();
        var records = _file.MessageTypes.Where(m => !IsNumbered(m.Name)).Select(m => m.Name).ToList();
        Assert.Equal(expected, records);
    }

    // Peers locate a few messages by their place in the file, so those places are fixed.
    [Theory]
    [InlineData(0, 14, "C2SAccountMin C2SAccountLogin S2CAccountLogin C2SAccountMax C2SCreatePlayer C2SPlayerLogin S2CPlayerLoginResponse C2SStartGame S2CPlayerFrameInfo S2CSyncPlayerAttr S2CSyncCurrency PlayerBriefInfo PlayerCurrency PlayerAttr PlayerSetting")]
    [InlineData(15, 18, "ClothGroup C2SUpdateClothGroup S2CUpdateClothGroup S2CSyncUpdateClothGroup")]
    [InlineData(31, 32, "C2SGMRequest S2CGMResponse")]
    [InlineData(97, 98, "S2CGMItem S2CDisconnectNotice")]
    public void FixedPlacesHoldTheirMessages(int first, int last, string names)
    {
        // Both ends are inclusive, so 15 to 18 takes four messages. Both sides are sorted, which
        // means the test fixes the set of names within the range but not their order inside it.
        var held = _file.MessageTypes.Skip(first).Take(last - first + 1).Select(m => m.Name).Order(StringComparer.Ordinal);
        Assert.Equal(names.Split(' ').Order(StringComparer.Ordinal), held);
    }

    /// <summary>
    /// Also used by MessageIDTests to pick the messages that own an id. The ordinal comparison
    /// makes the prefix case-sensitive.
    /// </summary>
    internal static bool IsNumbered(string name) => name.StartsWith("C2S", StringComparison.Ordinal) || name.StartsWith("S2C", StringComparison.Ordinal);

    /// <summary>
    /// Enum and record fields give the name of their own type, so pointing a field at another
    /// record counts as a mismatch. Kinds without a case give their FieldType name and do not
    /// throw, which lets the problem list show them.
    /// </summary>
    private static string TypeName(FieldDescriptor f) => f.FieldType switch
    {
        FieldType.Int32 => "int32",
        FieldType.Int64 => "int64",
        FieldType.String => "string",
        FieldType.Bytes => "bytes",
        FieldType.Enum => f.EnumType.Name,
        FieldType.Message => f.MessageType.Name,
        var other => other.ToString(),
    };
}
