namespace Encore.Client.Tests.Config;

internal static class RepoPaths
{
    /// <summary>The checkout's root (the folder holding Encore.slnx), found from the test's output folder.</summary>
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Encore.slnx"))) return dir.FullName;
            }
            throw new DirectoryNotFoundException("Encore.slnx not found above " + AppContext.BaseDirectory);
        }
    }
}
