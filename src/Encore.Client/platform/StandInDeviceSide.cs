using System.Security.Cryptography;
using Encore.Engine;
using Encore.SDK;

namespace Encore;

/// <summary>
/// The device side of a channel SDK on the desktop. It answers the bridge's calls by method name and, like a
/// phone's SDK, answers the later ones by posting a message to "(u8sdk_callback)" on the main thread. Every call
/// is kept in <see cref="Calls"/>; tests script the answers (<see cref="Answers"/>, <see cref="LoginText"/>,
/// <see cref="AntiText"/>, <see cref="ShareCode"/>) or take a method away (<see cref="Missing"/>). The login text
/// carries a fresh token: it is never logged.
/// </summary>
public sealed class StandInDeviceSide : IDeviceSide
{
    private readonly Runtime _runtime;
    private readonly int _channelId;
    private readonly (string Host, int Port)? _server;
    private readonly List<(string Method, object?[] Args)> _calls = new();
    private readonly List<string> _toasts = new();

    public StandInDeviceSide(Runtime runtime, int channelId, (string Host, int Port)? server)
    {
        _runtime = runtime;
        _channelId = channelId;
        _server = server;
        LoginText = () => SdkJson.Write(("isSuc", "true"), ("isSwitchAccount", "false"), ("userID", "1"),
            ("sdkUserID", "desk" + channelId), ("username", "desk"), ("sdkUsername", "desk"),
            ("token", Convert.ToHexString(RandomNumberGenerator.GetBytes(16))), ("channelId", channelId.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("subChannelId", "0"), ("device", "desktop"));
    }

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
            case "isAvailMemEnough": return true;
            case "getCutOut": return "0_0";
            case "getRootSDPath" or "getSDPath" or "getAssetsUrl" or "getNotice": return "";
            case "getServers": return ServerList();
            case "login" or "loginCustom": Answer("OnLoginSuc", LoginText()); return null;
            case "logout": Answer("OnLogout", ""); return null;
            case "queryAntiAddiction": Answer("OnQueryAnit", AntiText); return null;
            case "share": Answer("ShareSuccess", ShareCode); return null;
            case "photo": Answer("OnPhotoSuccess", Path.Combine(Path.GetTempPath(), "photo.png")); return null;
            case "exit": _runtime.Quit(); return null;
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

    private string ServerList()
    {
        var (host, port) = _server ?? ("127.0.0.1", 31700);
        string entry = SdkJson.Write(("id", "1"), ("name", "本地服"), ("ip", host),
            ("port", port.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("section", "1"), ("str", ""),
            ("state", "101"), ("photoIp", ""), ("photoToken", ""), ("photoSecret", ""), ("photoBucket", "playerphotos"));
        return "{\"servers\":[" + entry + "]}";
    }
}
