using System.Text.Json;
using Encore.Engine;
using Encore.Engine.Nodes;

namespace Encore.SDK;

/// <summary>
/// The receiver of everything the device side reports later. The device names the node "(u8sdk_callback)", one of
/// the message methods below and one text; the engine runs the method on the main thread. The method names are the
/// contract with the device side. The node survives scene loads.
/// </summary>
public sealed class U8SDKCallback : Behaviour
{
    public const string NodeName = "(u8sdk_callback)";

    private static readonly PerRuntime<U8SDKCallback> _instance = new();
    private static readonly object _lock = new();

    /// <summary>The receiver, made on first use; an existing node of that name is reused.</summary>
    public static U8SDKCallback InitCallback()
    {
        lock (_lock)
        {
            if (_instance.Value is { IsDestroyed: false } existing) return existing;
            var scenes = Runtime.Current.Scenes;
            if (scenes.Find(NodeName) is { } node)
                _instance.Value = node.GetComponent<U8SDKCallback>() ?? node.AddComponent<U8SDKCallback>();
            else
            {
                node = Node.Create(NodeName);
                _instance.Value = node.AddComponent<U8SDKCallback>();
                scenes.MarkPersistent(node);
            }
            return _instance.Value;
        }
    }

    public static U8SDKCallback? GetInstance() => _instance.Value;

    private static U8SDKInterface Sdk => U8SDKInterface.Instance;

    /// <summary>The login text as a record, or null. The text holds the token: it is never logged.</summary>
    public static U8LoginResult? parseLoginResult(string? text)
    {
        if (text is null) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var result = new U8LoginResult();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string? value = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Null => null,
                    _ => p.Value.GetRawText(),
                };
                switch (p.Name)
                {
                    case "isSuc": if (!bool.TryParse(value, out result.isSuc)) return null; break;
                    case "isSwitchAccount": if (!bool.TryParse(value, out result.isSwitchAccount)) return null; break;
                    case "userID": result.userID = value; break;
                    case "sdkUserID": result.sdkUserID = value; break;
                    case "username": result.username = value; break;
                    case "sdkUsername": result.sdkUsername = value; break;
                    case "token": result.token = value; break;
                    case "channelId": result.channelId = value; break;
                    case "subChannelId": result.subChannelId = value; break;
                    case "device": result.device = value; break;
                }
            }
            return result;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public void OnInitSuc(string _)
    {
        Log.Info("Callback->OnInitSuc");
        Sdk.OnInitSuc?.Invoke();
    }

    public void OnLoginSuc(string text)
    {
        Log.Info("Callback->OnLoginSuc");
        if (parseLoginResult(text) is not { } result)
        {
            Log.Error("The data parse error.");
            return;
        }
        Sdk.OnLoginSuc?.Invoke(result);
    }

    public void OnSwitchLogin(string _)
    {
        Log.Info("Callback->OnSwitchLogin");
        Sdk.OnLogout?.Invoke();
    }

    public void OnLogout(string _)
    {
        Log.Info("Callback->OnLogout");
        Sdk.OnLogout?.Invoke();
    }

    // The game server confirms payments; the device's word is not taken for it.
    public void OnPaySuc(string _) { }

    public void ShareSuccess(string code)
    {
        Log.Info("Callback->ShareSuccess");
        Sdk.OnShareSuccessE?.Invoke(code);
    }

    public void OnQueryAnit(string text) => Sdk.OnQueryAntiSuc?.Invoke(text);

    public void OnPhotoSuccess(string path) => Sdk.OnPhotoSuccess?.Invoke(path);
}
