using System.Text;

namespace Encore.Engine.Ui.Fonts;

/// <summary>The characters a text is most likely to use: printable ASCII, Latin-1 letters, general and CJK
/// punctuation, full-width forms and the 3,755 most common Chinese characters (the first level of GB 2312).
/// <see cref="Latin"/> is the part rasterised at start; Chinese characters, common or rare, are rasterised the
/// first time they are drawn.</summary>
public static class CommonCharacters
{
    public static IEnumerable<int> All()
    {
        foreach (var c in Latin()) yield return c;
        for (int c = 0x3000; c <= 0x301F; c++) yield return c;
        for (int c = 0xFF01; c <= 0xFF5E; c++) yield return c;
        foreach (var c in Gb2312LevelOne()) yield return c;
    }

    /// <summary>ASCII, Latin-1, general punctuation, arrows and shapes: about 250 characters, the start atlas.</summary>
    public static IEnumerable<int> Latin()
    {
        for (int c = 0x20; c <= 0x7E; c++) yield return c;
        for (int c = 0xA0; c <= 0xFF; c++) yield return c;
        for (int c = 0x2010; c <= 0x2027; c++) yield return c;
        for (int c = 0x2030; c <= 0x203B; c++) yield return c;
        for (int c = 0x2190; c <= 0x2193; c++) yield return c;
        for (int c = 0x25A0; c <= 0x25CF; c++) yield return c;
        for (int c = 0x2605; c <= 0x2606; c++) yield return c;
    }

    private static IEnumerable<int> Gb2312LevelOne()
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var gb = Encoding.GetEncoding(936);
        var buf = new byte[2];
        var chars = new char[2];
        for (int hi = 0xB0; hi <= 0xD7; hi++)
            for (int lo = 0xA1; lo <= 0xFE; lo++)
            {
                if (hi == 0xD7 && lo > 0xF9) break;
                buf[0] = (byte)hi;
                buf[1] = (byte)lo;
                if (gb.GetChars(buf, 0, 2, chars, 0) == 1) yield return chars[0];
            }
    }
}
