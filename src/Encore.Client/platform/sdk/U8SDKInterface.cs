/*
 * Carries the game's requests to a channel SDK and brings its later answers back. U8SDKInit calls
 * Init on the current instance, which makes the receiver node ready, and then fills the handler
 * fields; requests go out through the abstract operations. Later answers reach U8SDKCallback,
 * which looks up Instance again and invokes the matching field. One implementation forwards to an
 * IDeviceSide by method name, the other answers locally and reports channel id 0, which the
 * back-key handling tests before it asks about exit support.
 */
using System.Text.Json;
using Encore.Engine;
using Google.Protobuf;

namespace Encore.SDK;

public delegate void LoginSucHandler(U8LoginResult data);
/// <summary>
/// Invoked for a plain logout and also for the device's OnSwitchLogin message, so a handler cannot
/// tell the two apart.
/// </summary>
public delegate void LogoutHandler();
public delegate void InitSuc();
/// <summary>
/// Raised inside Login or LoginCustom, before they return, when the network is not reachable; no
/// message method of U8SDKCallback leads here.
/// </summary>
public delegate void LoginFail();
/// <summary>
/// U8SDKInit.ShareTip splits the code at the underscore: "1_1" gives result 1 with detail 1, the
/// tip for a client that is not installed, while a bare "1" gives the general failure tip.
/// </summary>
public delegate void ShareSuccess(string code);
/// <summary>
/// U8SDKInit reads the text as a JSON object whose isanti and queryanti may be numbers or numeric
/// strings.
/// </summary>
public delegate void QueryAntiHandler(string result);
public delegate void PhotoSuccess(string result);

/// <summary>
/// The game's single gateway to the channel SDK. Each handler field holds at most one handler (assignment replaces
/// it); an event whose field is empty is dropped. The instance is the runtime's <see cref="NetServices.Sdk"/>.
/// </summary>
public abstract class U8SDKInterface : IChannelSdk
{
    /// <summary>
    /// U8SDKCallback parses the login text first and drops one that does not parse, so the handler
    /// gets a record and not null.
    /// </summary>
    public LoginSucHandler? OnLoginSuc;
    public LogoutHandler? OnLogout;
    public InitSuc? OnInitSuc;
    public LoginFail? OnLoginFail;
    public ShareSuccess? OnShareSuccessE;
    public QueryAntiHandler? OnQueryAntiSuc;
    public PhotoSuccess? OnPhotoSuccess;

    /// <summary>The bridge of the current runtime.</summary>
    public static U8SDKInterface Instance => NetServices.Sdk as U8SDKInterface
        ?? throw new InvalidOperationException("The channel SDK bridge is not installed.");

    /// <summary>Makes sure the receiver exists before any answer can come back.</summary>
    public virtual void Init() => U8SDKCallback.InitCallback();

    public abstract void Login();
    public abstract void LoginCustom(string type);
    public abstract bool Logout();
    public abstract bool ShowAccountCenter();
    public abstract void SubmitGameData(U8ExtraGameData data);
    public abstract bool SDKExit();
    public abstract void RestartApp();
    public abstract void Pay(U8PayParams data);
    public abstract bool IsSupportExit();
    public abstract bool IsSupportAccountCenter();
    public abstract bool IsSupportLogout();
    public abstract int GetChannelID();
    public abstract int GetORCMessage();
    public abstract string? GetRootSDPAth();
    public abstract string? GetSDPath();
    public abstract void MakeToast(string info);
    public abstract void QueryAntiAddition();
    public abstract List<ServerBean>? GetServerInfo();
    public virtual string GetPaySandbox() => "1";
    public abstract void Share(string sharePlatformType, string shareTitle, string shareText, string shareImagePath, string shareUrl);
    public abstract void Photo(U8PhotoData data);
    public abstract string? GetAssetsUrl();
    public abstract void EventCount(string eventId);
    public abstract void EventCount(string eventId, string content);
    public abstract bool IsAvailMemEnough(string apkAvilMem);
    public abstract string? GetNotice();
    public abstract string? GetCutOut();

    /// <summary>
    /// A null content goes to the one-argument overload, so the device method eventCount gets one
    /// argument instead of two with a null. The calls below bind to the class's own overloads and
    /// do not come back here.
    /// </summary>
    void IChannelSdk.EventCount(string eventName, string? content)
    {
        if (content is null) EventCount(eventName);
        else EventCount(eventName, content);
    }

    /// <summary>Role data of a login step; the channel road turns it into <see cref="SubmitGameData"/>.</summary>
    public virtual void SubmitRoleData(string kind, IMessage message) =>
        protocol.protocolMessageSDK.SendCallback.RaiseSDKEvent(Enum.Parse<protocol.U8SDKEvent>(kind), message);

    /// <summary>The server list text as records: null when it is empty or does not parse.</summary>
    public static List<ServerBean>? ParseServers(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            // The literal JSON text "null" parses without an error but gives no object; the ?.
            // turns that into a null list too.
            return JsonSerializer.Deserialize<Cusdata>(text, s_fields)?.servers;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error("yyyy出错了：" + e.Message);
            return null;
        }
    }

    /// <summary>
    /// System.Text.Json skips public fields unless IncludeFields is set, so data held in fields
    /// would otherwise stay at its defaults without any error. Sharing one options object lets the
    /// serializer reuse the type metadata it caches for it.
    /// </summary>
    private static readonly JsonSerializerOptions s_fields = new() { IncludeFields = true };
}

/// <summary>The bridge that calls the device side by method name; a failing call turns into the type's empty value.</summary>
public sealed class SDKInterfaceAndroid : U8SDKInterface
{
    private readonly IDeviceSide jo;

    /// <summary>The device side the calls go to.</summary>
    public IDeviceSide Device => jo;

    public SDKInterfaceAndroid(IDeviceSide device)
    {
        jo = device;
        Log.Info("SDKInterfaceAndroid inited!!!!!!!!!!!");
    }

    /// <summary>
    /// An exception from the device side is logged and goes no further, so the caller does not
    /// learn that the call failed. Arguments are evaluated before this method runs, so an exception
    /// from ToJson in Pay or Photo is not caught here.
    /// </summary>
    private void SDKCall(string method, params object?[] args)
    {
        try { jo.Call(method, args); }
        catch (Exception e) { Log.Error($"SDKCall {method} failed: {e.Message}"); }
    }

    /// <summary>
    /// A failure comes back as false, 0 or null, so a caller cannot tell it from a real answer of
    /// that value; the log is the only difference.
    /// </summary>
    private T? SDKCall<T>(string method, params object?[] args)
    {
        // The answer must have the very type asked for, since the pattern converts no numbers: a
        // boxed long 5 for getChannelID is not an int, so the throw is caught just below, logged,
        // and the id becomes 0. A null answer goes the same way, for strings too.
        try { return jo.Call(method, args) is T value ? value : throw new InvalidCastException($"{method} did not answer a {typeof(T).Name}"); }
        catch (Exception e)
        {
            Log.Error($"SDKCall<{typeof(T).Name}> {method} failed: {e.Message}");
            return default;
        }
    }

    /// <summary>
    /// Returns before the result is known; a successful login arrives later through
    /// U8SDKCallback.OnLoginSuc.
    /// </summary>
    public override void Login()
    {
        if (!jo.NetworkReachable) { OnLoginFail?.Invoke(); return; }
        SDKCall("login");
    }

    public override void LoginCustom(string type)
    {
        if (!jo.NetworkReachable) { OnLoginFail?.Invoke(); return; }
        SDKCall("loginCustom", type);
    }

    /// <summary>
    /// The support query is a device call of its own and runs first, as an argument. If it fails it
    /// yields false, and logout is then not sent.
    /// </summary>
    public override bool Logout() => CallIfSupported(IsSupportLogout(), "logout");
    public override bool ShowAccountCenter() => CallIfSupported(IsSupportAccountCenter(), "showAccountCenter");
    public override bool SDKExit() => CallIfSupported(IsSupportExit(), "exit");

    /// <summary>
    /// The result tells whether the operation is supported, not whether it worked: if the call to
    /// exit throws, SDKCall logs it and this still returns true.
    /// </summary>
    private bool CallIfSupported(bool supported, string method)
    {
        if (supported) SDKCall(method);
        return supported;
    }

    public override void SubmitGameData(U8ExtraGameData data)
    {
        // A failed id query also gives 0, so the data is then dropped just as it is without a
        // channel.
        if (GetChannelID() == 0) return;
        // ToJson runs inside the try, so a failure to build the text is logged here as well.
        try { jo.Call("submitExtraData", data.ToJson()); }
        catch (Exception e) { Log.Info($"submitExtraData failed: {e.Message}"); }
    }

    public override void RestartApp() => SDKCall("restartApp");
    public override void Pay(U8PayParams data) => SDKCall("pay", data.ToJson());
    /// <summary>
    /// A failed query reads as not supported, and U8SDKInit then shows its own quit dialog on the
    /// back key.
    /// </summary>
    public override bool IsSupportExit() => SDKCall<bool>("isSupportExit");
    public override bool IsSupportAccountCenter() => SDKCall<bool>("isSupportAccountCenter");
    public override bool IsSupportLogout() => SDKCall<bool>("isSupportLogout");
    public override int GetChannelID() => SDKCall<int>("getChannelID");
    public override int GetORCMessage() => SDKCall<int>("getORCMessage");
    public override string? GetRootSDPAth() => SDKCall<string>("getRootSDPath");
    public override string? GetSDPath() => SDKCall<string>("getSDPath");
    /// <summary>
    /// Uses the device side's own toast member instead of a call by name, so the catch in SDKCall
    /// does not cover it.
    /// </summary>
    public override void MakeToast(string info) => jo.ShowToast(info);
    /// <summary>
    /// The string is the device side's method name and differs from the C# name, as getRootSDPath
    /// does above; renaming a C# method must leave these strings alone.
    /// </summary>
    public override void QueryAntiAddition() => SDKCall("queryAntiAddiction");
    /// <summary>
    /// A failed call gives a null text and so a null list, which callers must expect.
    /// </summary>
    public override List<ServerBean>? GetServerInfo() => ParseServers(SDKCall<string>("getServers"));
    public override void Share(string sharePlatformType, string shareTitle, string shareText, string shareImagePath, string shareUrl)
        => SDKCall("share", sharePlatformType, shareTitle, shareText, shareImagePath, shareUrl);
    public override void Photo(U8PhotoData data) => SDKCall("photo", data.ToJson());
    public override string? GetAssetsUrl() => SDKCall<string>("getAssetsUrl");
    public override void EventCount(string eventId) => SDKCall("eventCount", eventId);
    public override void EventCount(string eventId, string content) => SDKCall("eventCount", eventId, content);
    /// <summary>
    /// A failed call answers false, that is, not enough memory, whereas the road without a channel
    /// answers true.
    /// </summary>
    public override bool IsAvailMemEnough(string apkAvilMem) => SDKCall<bool>("isAvailMemEnough", apkAvilMem);
    public override string? GetNotice() => SDKCall<string>("getNotice");
    public override string? GetCutOut() => SDKCall<string>("getCutOut");
}

/// <summary>
/// The road without a channel (channel id 0): every operation answers here with fixed values. It keeps a record
/// of the counted events, role data, play-time queries and restarts the game asked for, which the desktop build
/// and its tests read.
/// </summary>
public sealed class SDKInterfaceDefault : U8SDKInterface
{
    /// <summary>
    /// Stays null when no setting is given; both entries of GetServerInfo then carry a null ip.
    /// </summary>
    private readonly string? _serverIp;
    /// <summary>
    /// Kept in call order and not cleared by this class; Events hands out a live view of this list,
    /// not a copy.
    /// </summary>
    private readonly List<(string Name, string? Content)> _events = new();
    private readonly List<string> _roleData = new();

    /// <param name="serverIp">The address of both servers of the fixed list (a setting).</param>
    public SDKInterfaceDefault(string? serverIp = null) => _serverIp = serverIp;

    public IReadOnlyList<(string Name, string? Content)> Events => _events;
    public IReadOnlyList<string> RoleData => _roleData;
    public int AntiAdditionQueries { get; private set; }
    public int Restarts { get; private set; }

    public override void Login() { }
    public override void LoginCustom(string type) { }
    public override bool Logout() => throw new NotImplementedException();
    public override bool ShowAccountCenter() => throw new NotImplementedException();
    public override void SubmitGameData(U8ExtraGameData data) { }
    public override bool SDKExit() => false;

    public override void RestartApp()
    {
        Restarts++;
        Log.Info("restart requested without a channel");
    }

    public override void Pay(U8PayParams data) { }
    /// <summary>
    /// Callers must check the channel id first: U8SDKInit.Update tests GetChannelID() != 0 before
    /// this query, and &amp;&amp; then skips the call that would throw.
    /// </summary>
    public override bool IsSupportExit() => throw new NotImplementedException();
    public override bool IsSupportAccountCenter() => throw new NotImplementedException();
    public override bool IsSupportLogout() => throw new NotImplementedException();
    public override int GetChannelID() => 0;
    public override int GetORCMessage() => -8888;
    public override string GetRootSDPAth() => "";
    public override string GetSDPath() => "";
    public override void MakeToast(string info) { }
    /// <summary>
    /// Only counts the request; no answer follows, so OnQueryAntiSuc is not invoked from here.
    /// </summary>
    public override void QueryAntiAddition() => AntiAdditionQueries++;

    /// <summary>
    /// Builds a new list on each call, so a caller's changes do not show up in later calls.
    /// </summary>
    public override List<ServerBean> GetServerInfo() =>
    [
        new() { id = "1", name = "公测服", ip = _serverIp, section = "1", port = "31700", state = "101" },
        new() { id = "2", name = "内部测试服", ip = _serverIp, section = "1", port = "31700", state = "101" },
    ];

    public override void Share(string sharePlatformType, string shareTitle, string shareText, string shareImagePath, string shareUrl)
        => Log.Info(sharePlatformType + shareTitle + shareText + shareImagePath + shareUrl);

    public override void Photo(U8PhotoData data)
    {
        Log.Info("SDKInterfaceDefault------Photo()");
        Log.Info("SDKInterfaceDefault.Photo()" + data.roleId);
    }

    public override string GetAssetsUrl() => "";
    public override void EventCount(string eventId) => Count(eventId, null);
    public override void EventCount(string eventId, string content) => Count(eventId, content);

    /// <summary>
    /// Both overloads end here; a null content in the record marks an event counted without one.
    /// </summary>
    private void Count(string eventId, string? content)
    {
        _events.Add((eventId, content));
        Log.Debug($"count {eventId} {content}");
    }

    public override bool IsAvailMemEnough(string apkAvilMem) => true;
    public override string GetNotice() => "";
    public override string GetCutOut() => "0_0";
    /// <summary>
    /// The kind is recorded before the base method parses it, so a name that U8SDKEvent does not
    /// know is already in RoleData when Enum.Parse throws.
    /// </summary>
    public override void SubmitRoleData(string kind, IMessage message)
    {
        _roleData.Add(kind);
        base.SubmitRoleData(kind, message);
    }
}
