namespace Encore.Engine.Storage;

/// <summary>Where the program keeps its files: the per-user persistent folder and the packaged (read-only) folder.</summary>
public sealed class DataFolders
{
    public DataFolders(string? persistent, string? packaged)
    {
        Persistent = Path.GetFullPath(persistent ?? DefaultPersistent());
        Packaged = Path.GetFullPath(packaged ?? Path.Combine(AppContext.BaseDirectory, "packaged"));
        Directory.CreateDirectory(Persistent);
    }

    /// <summary>Writable, kept between runs.</summary>
    public string Persistent { get; }

    /// <summary>Shipped with the program; read only.</summary>
    public string Packaged { get; }

    public static string DefaultPersistent()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), "encore-user");
        return Path.Combine(root, "Encore");
    }
}
