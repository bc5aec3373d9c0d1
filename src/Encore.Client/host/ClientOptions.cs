namespace Encore;

/// <summary>How a client is put together: where its bundles and its game server are, and how it logs in.</summary>
public sealed record ClientOptions
{
    /// <summary>The folder of the packed bundles; null reads the platform's folder (the packaged one on the desktop).</summary>
    public string? BundleFolder { get; init; }

    /// <summary>The start scenes being read ahead (<see cref="ClientHost.ReadScenesAhead"/>, for the same
    /// <see cref="BundleFolder"/>); null reads them when the client is put together.</summary>
    public Task<Client.content.StartScenes>? Scenes { get; init; }

    /// <summary>The resource server's base address (ending in "/") the launcher updates the bundles from; null or
    /// empty makes every remote request fail, so the launcher offers its retry box.</summary>
    public string? ResourceUrl { get; init; }

    /// <summary>The game server to connect to; null leaves the choice to the server list.</summary>
    public (string Host, int Port)? Server { get; init; }

    /// <summary>The resource server whose "photos/" folder holds the players' head photos; none takes
    /// <see cref="ResourceUrl"/>, and without either no photo is downloaded.</summary>
    public Uri? PhotoServer { get; init; }

    /// <summary>Development: the file the bundles this run loads are recorded into, as a first-run record
    /// (<see cref="Client.assets.delivery.AssetLoadRecord"/>); null records nothing.</summary>
    public string? RecordBundles { get; init; }

    /// <summary>The account the login screens log in with by themselves (development); null waits for a player.</summary>
    public string? DevelopmentAccount { get; init; }

    /// <summary>Starts the run with the opening tutorial switched on (the game object's <c>closeGuide</c> off), so the
    /// login road may lead into the tutorial instead of home (development).</summary>
    public bool Tutorial { get; init; }

    /// <summary>The screen opened once the login road has reached its end (development); none stays there.</summary>
    public E_UItype? OpenScreen { get; init; }

    /// <summary>Whether the home opens the login notice at login (off for test clients that drive the home itself).</summary>
    public bool LoginNotice { get; init; } = true;

    /// <summary>The scene loaded once everything is in place; null loads none (the caller picks one).</summary>
    public string? StartScene { get; init; } = Game.LauncherScene;

    /// <summary>The channel the app runs under; 0 is no channel (the account login screen and the configured server
    /// table). Another id runs the channel road through <see cref="ChannelDevice"/>, as on a phone.</summary>
    public int ChannelId { get => Platform.ChannelId; init => Platform = Platform with { ChannelId = value }; }

    /// <summary>The device side of the channel SDK; null with a channel makes the desktop stand-in.</summary>
    public Encore.SDK.IDeviceSide? ChannelDevice { get; init; }

    /// <summary>The platform settings: app keys (placeholders unless a settings file gives them), placements, the
    /// photo bucket, the recharge notification port and the channel's key.</summary>
    public PlatformSettings Platform { get; init; } = new();

    /// <summary>The advertising SDK; null makes the desktop stand-in.</summary>
    public Encore.SDK.IAdvertSdk? Adverts { get; init; }
}
