/*
 * Checks the generated ERROR enum from three sides: its descriptor against errors.txt, its
 * numbering, and its C# member names. The table test compares names, numbers and order, while the
 * numbering test works from the enum values alone. The tests share no state and can run in any
 * order.
 */
using System.Globalization;
using System.Reflection;
using Encore.Messages.Tests.Fixtures;
using Google.Protobuf.Reflection;
using Message;

namespace Encore.Messages.Tests;

public class ErrorCodeTests
{
    [Fact]
    public void ValuesMatchTheTable()
    {
        var expected = FieldTable.Lines("errors.txt").Select(w => $"{w[0]} {w[1]}").ToList();
        var actual = MessageErrorReflection.Descriptor.FindTypeByName<EnumDescriptor>("ERROR").Values.Select(v => $"{v.Name} {v.Number}").ToList();
        Assert.Equal(expected, actual);
        Assert.Equal(166, actual.Count);
    }

    [Fact]
    public void BlocksRunWithoutGapsUpTo22001()
    {
        var values = Enum.GetValues<ERROR>().Select(e => (int)e).ToList();
        var blocks = values.GroupBy(v => v / 1000).ToList();
        Assert.Equal(23, blocks.Count);
        foreach (var block in blocks)
        {
            // Blocks 0 and 1 start at the round thousand (0 and 1000), later ones one above it, so
            // block 22 starts at 22001. As that is also the highest value, block 22 holds one
            // code.
            int first = block.Key is 0 or 1 ? block.Key * 1000 : block.Key * 1000 + 1;
            Assert.Equal(Enumerable.Range(first, block.Count()), block);
        }
        Assert.Equal(22001, values.Max());
    }

    // The class-side name (the enum member) is the schema name with each word capitalised and the underscores dropped;
    // message boxes show it and the error-text table is keyed by it.
    [Fact]
    public void EveryMemberIsNamedBySchemaNameWords()
    {
        var culture = CultureInfo.InvariantCulture;
        foreach (var member in typeof(ERROR).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            string schemaName = member.GetCustomAttribute<OriginalNameAttribute>()!.Name;
            // Only the tail of a word is lowercased and its first letter is kept as written, so
            // EXIST gives Exist. A doubled underscore would yield an empty word, and w[..1] would
            // throw.
            string expected = string.Concat(schemaName.Split('_').Select(w => w[..1] + w[1..].ToLower(culture)));
            Assert.Equal(expected, member.Name);
        }
    }

    [Theory]
    [InlineData(0, "Scuess")]
    [InlineData(1000, "PlayerExist")]
    [InlineData(2003, "ClothgroupMutex")]
    [InlineData(4014, "ArtistCoinNotEnougn")]
    [InlineData(14009, "RechargeVerofyErrorCode21008")]
    [InlineData(21002, "ActivementRewardHasGeted")]
    [InlineData(22001, "TitleIsinvalid")]
    [InlineData(999, "999")]
    [InlineData(65535, "65535")]
    public void CodesPrintTheirClassSideName(int code, string text) => Assert.Equal(text, ((ERROR)code).ToString());
}
