namespace Encore;

/// <summary>Every key of the save store. Booleans are "1"/"0"; the JSON texts are formatted by their owners.</summary>
public static class SaveStoreKeys
{
    /// <summary>bool: the packaged bundles were copied on the first run.</summary>
    public const string LocalBundle = "localBundle";

    /// <summary>bool: the full package is present.</summary>
    public const string FullZip = "fullZip";

    /// <summary>bool: the first set of bundles is complete.</summary>
    public const string First = "First";

    /// <summary>string: the chosen server's id ("-1" after a channel logout).</summary>
    public const string ServerId = "SERVERID";

    /// <summary>string: the chosen server's address.</summary>
    public const string Ip = "IP";

    /// <summary>int: the chosen server's port.</summary>
    public const string Port = "Port";

    /// <summary>bool: the player accepted the agreement.</summary>
    public const string IsAgreement = "isAgreement";

    /// <summary>string, JSON: tutorial progress.</summary>
    public const string GameGuide = "GameGuide";

    /// <summary>string, JSON: settings.</summary>
    public const string GameSetup = "GameSetup";

    /// <summary>int, read with default -1: the artists of the story line-up's two places.</summary>
    public const string Artist1 = "artist1";

    public const string Artist2 = "artist2";

    /// <summary>bool: the coffee shop's reward popup offers an advert.</summary>
    public const string IsCoffeeRewardAd = "IsCoffeeRewardAd";

    /// <summary>string, JSON: the wait room's music ranking.</summary>
    public const string WaitRoomMusicRank = "WaitRoomMusicRank";
}

/// <summary>Keys of the engine preferences (string values; absent reads "").</summary>
public static class PreferenceKeys
{
    public const string User = "user";
    public const string AccountName = "m_AccountName";
    public const string ServerId = "SERVERID";
    public const string ServerName = "SERVERNAME";
    public const string IsAgreement = "isAgreement";
}
