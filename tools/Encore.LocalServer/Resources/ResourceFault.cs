namespace Encore.LocalServer.Resources;

/// <summary>What a test makes the resource server do wrong.</summary>
public enum ResourceFault
{
    None,
    /// <summary>The connection is dropped before any answer.</summary>
    Unreachable,
    NotFound,
    /// <summary>The file is served as 0 bytes long.</summary>
    EmptyFile,
    /// <summary>No Content-Length: HEAD answers without one and GET bodies are chunked.</summary>
    NoLength,
    /// <summary>The Range header is dropped, so every GET answers 200 with the whole file.</summary>
    RangeIgnored,
    /// <summary>The body stops after <see cref="ResourceFaults.CutAfterBytes"/> bytes and the connection is dropped.</summary>
    CutShort,
    /// <summary>The headers go out, then nothing until the client gives up.</summary>
    Stall,
    /// <summary>The body goes out at <see cref="ResourceFaults.BytesPerSecond"/>.</summary>
    Throttle,
}
