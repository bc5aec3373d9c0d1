using Encore.Engine;
using Encore.Engine.Assets;

namespace Encore.Client.assets.delivery;

/// <summary>
/// The asset delivery's names in one place: bundle prefixes, the local and remote locations of the bundle folder,
/// the manifest and the first-run record, the stored flags and the funnel event ids (sent verbatim, misspellings kept).
/// </summary>
public static class AssetPath
{
    public const string AnimationClip = "animationClip/";
    public const string Sound = "sound/";
    public const string SoundPreview = "sound/soundpreview";
    public const string DollCard = "dollcard/";
    public const string Image = "image/";
    public const string Material = "material/";
    public const string Model = "model/";
    public const string Config = "config/";
    public const string UIPanel = "uiPanel/";
    public const string UIAtlas = "uiAtlas/";
    public const string ShareBundle = "share/share";
    public const string Scene = "scene/";
    public const string SpectrumBundle = "spectrum/spectrum";
    public const string UIAtlasInfoBundle = "uiAtlasInfo/atlasinfo";
    public const string RunAnimaControll = "runAnimaControll/";
    public const string EffectBundle = "effect/effect";
    public const string UIBundle = "ui/UIBundle";
    public const string ArtistSoundBundle = "artist_sound/artist_sound";
    public const string FaceAnimationBundle = "AnimationBundle/FaceAnimation";
    public const string StoryAnimationClipBundle = "StoryAnimationClipBundle/StoryAnimationClipBundle";

    public const string BundlesDownStart = "A1";
    public const string BundlesDownEnd = "A2";
    public const string UpdateDownStart = "B1";
    public const string UpdateDownEnd = "B2";
    public const string AllDownStart = "C1";
    public const string AllDownEnd = "C2";
    public const string ManifestStart = "D1";
    public const string ManifestEnd = "D2";
    public const string AssetRecordStart = "E1";
    public const string AssetRecordEnd = "E2";
    public static string DownLoadingError { get => s_names.Value!.DownLoadingError; set => s_names.Value!.DownLoadingError = value; }
    public static string PlayMiniGame { get => s_names.Value!.PlayMiniGame; set => s_names.Value!.PlayMiniGame = value; }
    public static string OpenGame => "OpenApp";
    public static string Net4G => "4G";
    public static string NetWifi => "wifi";
    public static string NoNet => "NoNet";
    public static string ConnectServerError => "ConnectServerError";
    public static string InitSceneToLogin => "InitSceneToLogin";
    public static string DownLoadingExitGame => "DownLoadingExitGame";
    public static string DownLoading_30 => "DownLoading_30";
    public static string DownLoading_60 => "DownLoading_60";
    public static string DownLoading_90 => "DownLoading_90";
    public static string ApkAccountLoginRequest => "ApkAccountLoginRequest";
    public static string ApkAccountLoginCallBackSuccess => "ApkAccountLoginCallBackSuccess";
    public static string ApkAccountLoginCallBackError => "ApkAccountLoginCallBackError";
    public static string PlayerLoginRequest => "PlayerLoginRequest";
    public static string PlayerLoginCallbackSuccess => "PlayerLoginCallbackSuccess";
    public static string PlayerLoginCallbackError => "PlayerLoginCallbackError";
    public static string EnterGameRequest { get => s_names.Value!.EnterGameRequest; set => s_names.Value!.EnterGameRequest = value; }
    public static string EnterGameSuccess => "EnterGameSuccess";
    public static string CreatePlayerRequest => "CreatePlayerRequest";
    public static string CreatePlayerError => "CreatePlayerError";
    public static string UserLogin => "UserLoginBtnUI";
    public static string UILoginPanel => "UILoginPanel";
    public static string StartGameBtnUI => "StartGameBtnUI";
    public static string EntetrCreateDollScene => "EntetrCreateDollScene";
    public static string CreatePlayerBtnUI => "CreatePlayerBtnUI";
    public static string UserLoginUI { get => s_names.Value!.UserLoginUI; set => s_names.Value!.UserLoginUI = value; }

    /// <summary>The event names a client may rename, one set per client.</summary>
    private sealed class EventNames
    {
        public string DownLoadingError = "F1";
        public string PlayMiniGame = "M1";
        public string EnterGameRequest = "EnterGameRequest";
        public string UserLoginUI = "UserLoginScene";
    }

    private static readonly PerRuntime<EventNames> s_names = PerRuntime.Of<EventNames>();

    private static readonly PerRuntime<string> s_resUrl = new(() => "");

    /// <summary>The resource server's base address, ending in "/"; the composition sets it (the in-process server by default).</summary>
    public static string ResUrl { get => s_resUrl.Value!; set => s_resUrl.Value = value; }

    public static string BundlesRoot => Path.Combine(Runtime.Current.Folders.Persistent, "bundles");
    public static string GetLocalManifestPath => Path.Combine(BundlesRoot, BundleManifest.FileName);
    public static string GetLocalAssetLoadRecordPath => Path.Combine(BundlesRoot, LoadRecordFile.FileName);
    public static string GetLocalBundleJsonPath => Path.Combine(BundlesRoot, "localBundleInfo.txt");

    public static string GetResUrl
    {
        get
        {
            // Under a channel the channel's SDK names the resource server; the desktop's own road was given it.
            string url = DeviceFlags.OnDevice ? Encore.SDK.U8SDKInterface.Instance.GetAssetsUrl() ?? "" : ResUrl;
            if (!Runtime.Current.Options.IsEditor) Log.Info("RES_URL:" + url);
            return url;
        }
    }

    public static string GetRemoteManifestUrl => GetResUrl + "Res/bundles/manifest.dat";
    public static string GetRemoteAssetRecordUrl => GetResUrl + LoadRecordFile.FileName;
    public static string GetAssetBundleUrl => GetResUrl + "Res/bundles/";

    public static bool IsDownFirstRes => SaveStore.GetBool(SaveStoreKeys.First);

    public static void DownFirstComplater()
    {
        SaveStore.SetBool(SaveStoreKeys.First, true);
        SaveStore.SaveToDisk();
    }

    public static bool IsDownAllRes => SaveStore.GetBool(SaveStoreKeys.FullZip);

    /// <summary>The offer of the full package, in the player's language.</summary>
    public const string FullPackageOffer = "您当前等级需下载完整资源包体验游戏,确定下载,否退出游戏";

    /// <summary>
    /// Whether the game may go on without the full package (asked when the home screen shows): yes in the
    /// tutorial, in the editor and with "fullZip" set; no up to level 3; above it, no, and the box offers the
    /// download (OK: the mini-game layer, then the run half a second later) or quitting.
    /// </summary>
    public static bool CheckAllZip()
    {
        var rt = Runtime.Current;
        if (Game.Instance?.GameGuideData is { IsGuide: true }) return true;
        if (rt.Options.IsEditor || IsDownAllRes) return true;
        if ((Player.Instance.PlayerInfo.Arrt?.Level ?? 0) <= 3) return false;
        MessageBox.Show(LocalizationString.GetLocalizationString(FullPackageOffer), () =>
        {
            if (UIManager.Instance is { } ui) ui.OpenMiniGameUI = true;
            _ = StartAfter(rt, 500);
        }, Engine.Hosting.Application.Quit);
        return false;
    }

    private static async Task StartAfter(Runtime rt, int ms)
    {
        await rt.Delay(ms);
        MiniGame.DownAllZipFile();
    }

    /// <summary>
    /// A bundle name a downloaded manifest may use to name a local file: exactly "dir/name" (one "/", no "..",
    /// no "\", not rooted). Anything else could write outside the bundle folder and is skipped.
    /// </summary>
    public static bool IsSafeFullName(string fullName)
    {
        if (string.IsNullOrEmpty(fullName) || fullName.Contains('\\') || fullName.Contains(':') || fullName.Contains('\0')) return false;
        int slash = fullName.IndexOf('/');
        if (slash <= 0 || slash == fullName.Length - 1 || fullName.IndexOf('/', slash + 1) >= 0) return false;
        string dir = fullName[..slash], name = fullName[(slash + 1)..];
        return dir is not ("." or "..") && name is not ("." or "..") && !Path.IsPathRooted(fullName);
    }

    /// <summary>Sends a funnel event to the channel SDK.</summary>
    public static void Event(string id, string? content = null) => NetServices.Sdk.EventCount(id, content);
}
