namespace Encore;

/// <summary>
/// The upload client of the object-storage service for player photos. The start screen configures it from the
/// chosen server (address suffix, public and private key, bucket); the head-photo upload of the player card uses
/// it. The two keys are secrets: they are never logged or shown.
/// </summary>
public sealed class PhotoStorageClient(string defaultBucket)
{
    private string? _publicKey;
    private string? _privateKey;

    /// <summary>The address suffix of the storage service; empty until configured.</summary>
    public string AddressSuffix { get; private set; } = "";

    /// <summary>The bucket photos go to: the server's, or the settings' default.</summary>
    public string Bucket { get; private set; } = defaultBucket;

    public bool HasCredentials => !string.IsNullOrEmpty(_publicKey) && !string.IsNullOrEmpty(_privateKey);

    /// <summary>Takes a server's storage settings; a server without a bucket keeps the default one.</summary>
    public void Configure(string? addressSuffix, string? publicKey, string? privateKey, string? bucket)
    {
        AddressSuffix = addressSuffix ?? "";
        _publicKey = publicKey;
        _privateKey = privateKey;
        if (!string.IsNullOrEmpty(bucket)) Bucket = bucket;
    }

    /// <summary>True when the keys given are the ones configured (for the upload's own checks and tests).</summary>
    public bool HoldsKeys(string publicKey, string privateKey) =>
        string.Equals(_publicKey, publicKey, StringComparison.Ordinal) && string.Equals(_privateKey, privateKey, StringComparison.Ordinal);

    public override string ToString() => $"PhotoStorageClient({AddressSuffix}, bucket {Bucket})";
}
