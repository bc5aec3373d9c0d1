namespace Encore.LocalServer.Resources;

/// <summary>
/// The faults switched on for requests whose path contains a given text (an empty text matches every path).
/// Set from a test thread, read by request threads, so every rule list is replaced whole.
/// </summary>
public sealed class ResourceFaults
{
    private volatile IReadOnlyList<(string PathPart, ResourceFault Fault)> _rules = [];

    /// <summary>Where a <see cref="ResourceFault.CutShort"/> body stops.</summary>
    public long CutAfterBytes { get; set; } = 1024;

    /// <summary>The rate of a <see cref="ResourceFault.Throttle"/> body.</summary>
    public int BytesPerSecond { get; set; } = 64 * 1024;

    /// <summary>Switches <paramref name="fault"/> on for paths containing <paramref name="pathPart"/>, replacing an earlier rule for the same text.</summary>
    public void Set(ResourceFault fault, string pathPart = "")
    {
        var rules = _rules.Where(r => r.PathPart != pathPart).ToList();
        if (fault != ResourceFault.None) rules.Add((pathPart, fault));
        _rules = rules;
    }

    public void Clear() => _rules = [];

    /// <summary>The first rule matching <paramref name="path"/>, or None.</summary>
    public ResourceFault For(string path)
    {
        foreach (var (part, fault) in _rules)
            if (path.Contains(part, StringComparison.Ordinal)) return fault;
        return ResourceFault.None;
    }
}
