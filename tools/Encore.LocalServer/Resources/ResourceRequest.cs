namespace Encore.LocalServer.Resources;

/// <summary>One request as the resource server saw it: method, path and the Range header (null when absent).</summary>
public sealed record ResourceRequest(string Method, string Path, string? Range);
