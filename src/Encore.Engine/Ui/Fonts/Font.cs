namespace Encore.Engine.Ui.Fonts;

/// <summary>
/// A font for UI text: the file's bytes (kept at hand so the backend can rasterise characters first seen late; a
/// file read by <see cref="Load"/> is mapped, not copied, see <see cref="MappedFile"/>) and its metrics. A font whose file is missing, truncated or damaged (<see cref="FontFace"/> checks every table
/// the rasteriser reads) has a <see cref="Problem"/> and no face; texts that name it use <see cref="Default"/>, the
/// CJK font shipped with the engine, and report it once.
/// </summary>
public sealed class Font
{
    public const string DefaultFileName = "wqy-microhei.ttf";
    private static readonly Lazy<Font> DefaultFont = new(() => Load(Path.Combine(AppContext.BaseDirectory, "Fonts", DefaultFileName)));
    private readonly HashSet<int> _preload = new();

    // Smaller files are read whole: mapping one costs more than it keeps out of memory.
    private const int MapFrom = 64 * 1024;

    private Font(string name, ReadOnlyMemory<byte> data, FontFace? face, string? problem)
    {
        Name = name;
        Data = data;
        Face = face;
        Problem = problem;
    }

    public string Name { get; }

    /// <summary>The font file, for the backend's rasteriser; empty when it could not be read or is not a usable font.</summary>
    public ReadOnlyMemory<byte> Data { get; }

    public FontFace? Face { get; }

    /// <summary>Why the font cannot be used, or null.</summary>
    public string? Problem { get; }

    public bool IsMissing => Face is null;

    /// <summary>The window backend's atlases for this font.</summary>
    public object? BackendHandle { get; set; }

    internal bool MissingReported { get; set; }

    /// <summary>The engine's CJK font, read once from the application folder.</summary>
    public static Font Default => DefaultFont.Value;

    /// <summary>Reads the font file at <paramref name="path"/>; a large one is mapped for as long as the process runs
    /// (fonts are loaded once), a missing or unreadable one gives a font with a <see cref="Problem"/>.</summary>
    public static Font Load(string path)
    {
        string name = System.IO.Path.GetFileName(path);
        MappedFile? mapped = null;
        ReadOnlyMemory<byte> data;
        try
        {
            if (new FileInfo(path).Length >= MapFrom) data = (mapped = MappedFile.Open(path)).Memory;
            else data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new Font(name, default, null, $"cannot read {path}: {e.Message}"); }
        var font = FromMemory(name, data);
        // A mapping no font uses is let go at once.
        if (font.IsMissing) ((IDisposable?)mapped)?.Dispose();
        return font;
    }

    public static Font FromBytes(string name, byte[] data) => FromMemory(name, data);

    private static Font FromMemory(string name, ReadOnlyMemory<byte> data)
    {
        try { return new Font(name, data, FontFace.Parse(data), null); }
        catch (InvalidDataException e) { return new Font(name, default, null, $"{name} is not a usable font: {e.Message}"); }
    }

    /// <summary>Line height in pixels per pixel of size: ascent, descent and line gap over ascent minus descent.</summary>
    public float LineHeightFactor => Face is { } f ? (float)(f.Ascender - f.Descender + f.LineGap) / (f.Ascender - f.Descender) : 1f;

    /// <summary>Distance from the line top to the baseline at a size.</summary>
    public float Ascent(float size) => Face is { } f ? f.Ascender * f.Scale(size) : 0f;

    public float Advance(int codepoint, float size) => Face is { } f ? f.AdvanceUnits(codepoint) * f.Scale(size) : 0f;

    public bool HasGlyph(int codepoint) => Face?.HasGlyph(codepoint) ?? false;

    /// <summary>Asks for these characters to be in the atlas built at start (the content's texts), before it is built.</summary>
    public void Preload(string text)
    {
        foreach (var r in text.EnumerateRunes()) if (HasGlyph(r.Value)) _preload.Add(r.Value);
    }

    /// <summary>The characters of the start atlas: ASCII, Latin-1 and general punctuation (<see cref="CommonCharacters.Latin"/>)
    /// and whatever <see cref="Preload"/> asked for, limited to those the font has. The rest are rasterised the first
    /// time they are drawn: a start atlas of the 3,755 common Chinese characters took most of the start-up's memory.</summary>
    public int[] StartCharacters()
    {
        var set = new HashSet<int>(_preload);
        foreach (int c in CommonCharacters.Latin()) if (HasGlyph(c)) set.Add(c);
        var list = set.ToArray();
        Array.Sort(list);
        return list;
    }
}
