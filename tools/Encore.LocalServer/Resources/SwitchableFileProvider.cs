using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Primitives;

namespace Encore.LocalServer.Resources;

/// <summary>A file provider over one folder that can be swapped for another while requests run (a test's content set v1 → v2).</summary>
internal sealed class SwitchableFileProvider(string root) : IFileProvider, IDisposable
{
    private volatile PhysicalFileProvider _current = Open(root);

    public string Root => _current.Root;

    public void SwitchTo(string folder)
    {
        var old = _current;
        _current = Open(folder);
        old.Dispose();
    }

    private static PhysicalFileProvider Open(string folder)
    {
        Directory.CreateDirectory(folder);
        return new PhysicalFileProvider(Path.GetFullPath(folder));
    }

    public IFileInfo GetFileInfo(string subpath) => _current.GetFileInfo(subpath);

    public IDirectoryContents GetDirectoryContents(string subpath) => _current.GetDirectoryContents(subpath);

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    public void Dispose() => _current.Dispose();
}
