using System.Text.Json;
using System.Text.Json.Serialization;

namespace Encore;

/// <summary>
/// The platform settings of a build: the app keys of the advertising and analytics SDKs, the banner placements,
/// the photo bucket, the recharge notification port and the key the channel shares with the game server. The keys
/// are secrets: they are never logged or shown, and <see cref="ToString"/> leaves them out. The built-in values
/// are placeholders; a build puts its own in its settings file.
/// </summary>
public sealed record PlatformSettings
{
    /// <summary>The channel the app runs under; 0 is no channel (the account login screen and the server table).</summary>
    public int ChannelId { get; init; }

    /// <summary>The advertising SDK's app key of the Android build (32 letters and digits).</summary>
    public string AdAppKeyAndroid { get; init; } = "PLACEHOLDERADKEYANDROID000000000";

    /// <summary>The advertising SDK's app key of the iOS build (32 letters and digits).</summary>
    public string AdAppKeyIos { get; init; } = "PLACEHOLDERADKEYIOS0000000000000";

    public string BannerPidAndroid { get; init; } = "8106";

    public string? BannerPidIos { get; init; }

    /// <summary>The analytics SDK's app key (24 hexadecimal digits).</summary>
    public string AnalyticsAppKey { get; init; } = "000000000000000000000000";

    /// <summary>The object-storage bucket of player photos when the server list names none.</summary>
    public string PhotoBucket { get; init; } = "playerphotos";

    /// <summary>The port of the game server's recharge notification address ("http://IP:port/u8Recharge").</summary>
    public int PayNotifyPort { get; init; } = 8080;

    /// <summary>The dotted prefix of the iOS build's store product ids.</summary>
    public string IosProductPrefix { get; init; } = "com.encore.dance";

    /// <summary>How long the desktop advert placeholder stays on screen.</summary>
    public float AdvertSeconds { get; init; } = 3f;

    /// <summary>The key the channel signs its login tokens and payment notices with; the game server holds the
    /// same one. Null: the desktop channel makes one for itself.</summary>
    public byte[]? ChannelKey { get; init; }

    /// <summary>Reads a settings file (JSON, keys as the property names in any case); a missing file gives the
    /// built-in values, a damaged one too with a warning.</summary>
    public static PlatformSettings Load(string path, Action<string>? warn = null)
    {
        if (!File.Exists(path)) return new();
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), PlatformSettingsJson.Default.PlatformSettings) ?? new();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            warn?.Invoke($"the platform settings {path} could not be read ({e.GetType().Name}); the built-in ones are used");
            return new();
        }
    }

    public override string ToString() =>
        $"PlatformSettings(channel {ChannelId}, banner {BannerPidAndroid}, bucket {PhotoBucket}, pay notify port {PayNotifyPort})";
}

/// <summary>The settings file's reader, generated when the client is built: a start reads it without building its
/// reader by reflection (nor emitting code for it).</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(PlatformSettings))]
internal sealed partial class PlatformSettingsJson : JsonSerializerContext;
