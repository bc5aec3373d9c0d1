using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Encore.Engine;
using Encore.SDK;

namespace Encore;

/// <summary>
/// The device side of a channel SDK on the desktop. It answers the bridge's calls by method name and, like a
/// phone's SDK, answers the later ones by posting a message to "(u8sdk_callback)" on the main thread. Every call
/// is kept in <see cref="Calls"/>; tests script the answers (<see cref="Answers"/>, <see cref="LoginText"/>,
/// <see cref="AntiText"/>, <see cref="ShareCode"/>) or take a method away (<see cref="Missing"/>). The login text
/// carries a fresh token sealed with the key the channel shares with the game server; a payment is reported to the
/// order's notification address with the same seal, as a channel's own server would. The token and the key are
/// never logged.
/// </summary>
public sealed class StandInDeviceSide : IDeviceSide
{
    private readonly Runtime _runtime;
    private readonly int _channelId;
    private readonly (string Host, int Port)? _server;
    private readonly List<(string Method, object?[] Args)> _calls = new();
    private readonly List<string> _toasts = new();
    private readonly byte[] _key;
    private static readonly HttpClient Http = new(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromSeconds(15) };

    /// <param name="key">The key shared with the game server; null makes one that no server knows.</param>
    public StandInDeviceSide(Runtime runtime, int channelId, (string Host, int Port)? server, byte[]? key = null)
    {
        _runtime = runtime;
        _channelId = channelId;
        _server = server;
        _key = key ?? RandomNumberGenerator.GetBytes(32);
        LoginText = () => LoginAnswer(switchAccount: false);
    }

    /// <summary>The storage address suffix and public key the server list hands out; the private key is made fresh.</summary>
    public const string PhotoSuffix = "photos.desk.local";
    public const string PhotoToken = "desk-photo-key";
    private readonly string _photoSecret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>The channel's user that logs in.</summary>
    public string SdkUserId { get; set; } = "desk-player";

    /// <summary>The login answer for <see cref="SdkUserId"/> with a token valid for an hour.</summary>
    public string LoginAnswer(bool switchAccount)
    {
        string channel = _channelId.ToString(CultureInfo.InvariantCulture);
        long expires = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 3600;
        return SdkJson.Write(("isSuc", "true"), ("isSwitchAccount", switchAccount ? "true" : "false"), ("userID", "1"),
            ("sdkUserID", SdkUserId), ("username", SdkUserId), ("sdkUsername", SdkUserId),
            ("token", ChannelSeal.LoginToken(_key, _channelId, SdkUserId, expires)), ("channelId", channel),
            ("subChannelId", "0"), ("device", "desktop"));
    }

    /// <summary>The answers of the notification addresses to the payments made, in order (status and text).</summary>
    public List<(int Status, string Text)> PayNotices { get; } = new();

    /// <summary>Whether payments are reported to the game server (a cancelled payment is not).</summary>
    public bool PaymentsSucceed { get; set; } = true;

    public IReadOnlyList<(string Method, object?[] Args)> Calls => _calls;

    public IReadOnlyList<string> Toasts => _toasts;

    /// <summary>Answers that replace the built-in ones, by method name.</summary>
    public Dictionary<string, Func<object?[], object?>> Answers { get; } = new();

    /// <summary>Methods this device does not have: calling them throws.</summary>
    public HashSet<string> Missing { get; } = new();

    public bool NetworkReachable { get; set; } = true;

    /// <summary>The text the login answers with; null sends no answer.</summary>
    public Func<string?> LoginText { get; set; }

    /// <summary>The play-time answer; null sends none.</summary>
    public string? AntiText { get; set; } = "{}";

    /// <summary>The answer to a share; null sends none.</summary>
    public string? ShareCode { get; set; } = "0";

    /// <summary>How many pictures the photo pick has handed back; each one looks a little different.</summary>
    public int PhotosPicked { get; private set; }

    /// <summary>
    /// The device's photo pick and crop: a picture of the asked size written into the asked folder, its path the
    /// answer. The picture is a portrait in a colour of its own per pick, so a changed photo shows as changed.
    /// </summary>
    private string? PickPhoto(string? request)
    {
        int width = 500, height = 500;
        string folder = Path.GetTempPath();
        if (request is not null)
        {
            using var doc = JsonDocument.Parse(request);
            var o = doc.RootElement;
            if (o.TryGetProperty("clipwidth", out var w) && w.TryGetInt32(out int cw) && cw is > 0 and <= 2048) width = cw;
            if (o.TryGetProperty("clipheight", out var h) && h.TryGetInt32(out int ch) && ch is > 0 and <= 2048) height = ch;
            if (o.TryGetProperty("savePath", out var p) && p.GetString() is { Length: > 0 } asked && Directory.Exists(asked)) folder = asked;
        }
        int pick = ++PhotosPicked;
        var (r, g, b) = ((byte)(80 + pick * 53 % 150), (byte)(60 + pick * 97 % 160), (byte)(120 + pick * 31 % 120));
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float dx = (x - width / 2f) / width, dy = (y - height * 0.42f) / height, body = (y - height * 1.05f) / height;
                bool face = dx * dx + dy * dy < 0.045f, shoulders = dx * dx * 0.6f + body * body < 0.16f;
                int i = (y * width + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = face ? ((byte)250, (byte)220, (byte)200, (byte)255)
                    : shoulders ? (r, g, b, (byte)255) : ((byte)(230 - y * 80 / height), (byte)(200 - y * 60 / height), (byte)240, (byte)255);
            }
        string file = Path.Combine(folder, "photo_" + pick.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
        File.WriteAllBytes(file, Engine.Rendering.Texture2D.FromPixels("photo", width, height, rgba).EncodeToPng());
        return file;
    }

    /// <summary>The resource server this device's channel names ("getAssetsUrl"); the channel's photo store is there too.</summary>
    public string AssetsUrl { get; set; } = "";

    /// <summary>The channel's update notice ("getNotice"), pieces separated by "|".</summary>
    public string Notice { get; set; } = Client.assets.delivery.DeliveryPlatform.DesktopNotice;

    /// <summary>Whether the device has room for the full package ("isAvailMemEnough").</summary>
    public bool MemoryEnough { get; set; } = true;

    public bool SupportsExit { get; set; } = true;

    public bool SupportsLogout { get; set; } = true;

    public object? Call(string method, params object?[] args)
    {
        _calls.Add((method, args));
        if (Missing.Contains(method)) throw new MissingMethodException("device", method);
        if (Answers.TryGetValue(method, out var scripted)) return scripted(args);
        switch (method)
        {
            case "getChannelID": return _channelId;
            case "getORCMessage": return 0;
            case "isSupportExit": return SupportsExit;
            case "isSupportLogout": return SupportsLogout;
            case "isSupportAccountCenter": return false;
            case "isAvailMemEnough": return MemoryEnough;
            case "getCutOut": return "0_0";
            case "getAssetsUrl": return AssetsUrl;
            case "getNotice": return Notice;
            case "getRootSDPath" or "getSDPath": return "";
            case "getServers": return ServerList();
            case "login" or "loginCustom": Answer("OnLoginSuc", LoginText()); return null;
            case "logout": Answer("OnLogout", ""); return null;
            case "queryAntiAddiction": Answer("OnQueryAnit", AntiText); return null;
            case "share": Answer("ShareSuccess", ShareCode); return null;
            case "photo": Answer("OnPhotoSuccess", PickPhoto((string?)args[0])); return null;
            case "pay": _ = Pay((string)args[0]!); return null;
            case "restartApp": DeviceFlags.Restart(); return null;
            case "exit": DeviceFlags.Quit(); return null;
            default: return null;
        }
    }

    public void ShowToast(string text)
    {
        _toasts.Add(text);
        _runtime.Context.Post(_ => NetServices.Ui.ShowTip(text), null);
    }

    /// <summary>Posts a message to the receiver, as the device does from its own thread.</summary>
    public void Answer(string method, string? text)
    {
        if (text is null) return;
        _runtime.Context.Post(_ => _runtime.Scenes.Find(U8SDKCallback.NodeName)?.SendMessage(method, text), null);
    }

    // What a channel's server does once the player has paid: it tells the game server at the order's address,
    // sealed with the shared key, then the device reports the payment (which the game ignores).
    private async Task Pay(string json)
    {
        string url, extension, productId;
        int price;
        using (var doc = JsonDocument.Parse(json))
        {
            var o = doc.RootElement;
            url = o.GetProperty("payNotifyUrl").GetString() ?? "";
            extension = o.GetProperty("extension").GetString() ?? "";
            productId = o.GetProperty("productId").GetString() ?? "";
            price = o.GetProperty("price").GetInt32();
        }
        if (!PaymentsSucceed)
        {
            Answer("OnPaySuc", "cancelled");
            return;
        }
        string notice = SdkJson.Write(("extension", extension), ("productId", productId), ("price", price),
            ("sign", ChannelSeal.Sign(_key, ChannelSeal.PayText(extension, productId, price))));
        (int, string) answer;
        try
        {
            using var response = await Http.PostAsync(url, new StringContent(notice, System.Text.Encoding.UTF8, "application/json")).ConfigureAwait(false);
            answer = ((int)response.StatusCode, await response.Content.ReadAsStringAsync().ConfigureAwait(false));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or UriFormatException or InvalidOperationException)
        {
            answer = (0, e.Message);
        }
        lock (PayNotices) PayNotices.Add(answer);
        Answer("OnPaySuc", answer.Item1 == 200 ? "paid" : "failed");
    }

    private string ServerList()
    {
        var (host, port) = _server ?? ("127.0.0.1", 31700);
        string entry = SdkJson.Write(("id", "1"), ("name", "本地服"), ("ip", host),
            ("port", port.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("section", "1"), ("str", ""),
            ("state", "101"), ("photoIp", AssetsUrl.Length > 0 ? AssetsUrl : PhotoSuffix), ("photoToken", PhotoToken), ("photoSecret", _photoSecret), ("photoBucket", "playerphotos"));
        return "{\"servers\":[" + entry + "]}";
    }
}
