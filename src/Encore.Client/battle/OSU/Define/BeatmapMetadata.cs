namespace OSU.Define;

/// <summary>Values of the Metadata section. <see cref="Creator"/> is never read from the file and stays empty.</summary>
public sealed class BeatmapMetadata
{
    public string Title { get; set; } = "";
    public string TitleUnicode { get; set; } = "";
    public string Artist { get; set; } = "";
    public string ArtistUnicode { get; set; } = "";
    public string Creator { get; set; } = "";
    public string Version { get; set; } = "";
    public string Source { get; set; } = "";
    public string Tags { get; set; } = "";
    public int BeatmapID { get; set; }
    public int BeatmapSetID { get; set; }
}
