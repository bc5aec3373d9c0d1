using System.Globalization;
using System.Text;

namespace Encore.SDK;

/// <summary>The player's role data for the channel; one instance is kept and updated step by step.</summary>
public sealed class U8ExtraGameData
{
    public const int TYPE_SELECT_SERVER = 1;
    public const int TYPE_CREATE_ROLE = 2;
    public const int TYPE_ENTER_GAME = 3;
    public const int TYPE_LEVEL_UP = 4;
    public const int TYPE_EXIT_GAME = 5;

    public int dataType;
    public string? roleID;
    public string? roleName;
    public string? roleLevel;
    public int serverID;
    public string? serverName;
    public int moneyNum;
    public string? roleCreateTime;
    public string? roleLevelUpTime;

    public string ToJson() => SdkJson.Write(
        ("dataType", dataType), ("roleID", roleID), ("roleName", roleName), ("roleLevel", roleLevel),
        ("serverID", serverID), ("serverName", serverName), ("moneyNum", moneyNum),
        ("roleCreateTime", roleCreateTime), ("roleLevelUpTime", roleLevelUpTime));
}

/// <summary>One payment order for the channel. <see cref="channelOrderID"/> stays on this side.</summary>
public sealed class U8PayParams
{
    public int channelOrderID;
    public string? productId;
    public string? productName;
    public string? productDesc;
    public int price;
    public int buyNum;
    public int coinNum;
    public string? serverId;
    public string? serverName;
    public string? roleId;
    public string? roleName;
    public int roleLevel;
    public string? payNotifyUrl;
    public string? vip;
    public string? extension;

    public string ToJson() => SdkJson.Write(
        ("productId", productId), ("productName", productName), ("productDesc", productDesc), ("price", price),
        ("buyNum", buyNum), ("coinNum", coinNum), ("serverId", serverId), ("serverName", serverName),
        ("roleId", roleId), ("roleName", roleName), ("roleLevel", roleLevel), ("payNotifyUrl", payNotifyUrl),
        ("vip", vip), ("extension", extension));
}

/// <summary>A request to pick and crop a picture on the device; 2 is the head photo.</summary>
public sealed class U8PhotoData
{
    public int type;
    public string? roleId;
    public int aspetRatioX;
    public int aspetRatioY;
    public int clipwidth;
    public int clipheight;
    public int bigWidth;
    public int bigHeight;
    public string? savePath;

    // The device side reads the sizes height first.
    public string ToJson() => SdkJson.Write(
        ("type", type), ("roleId", roleId), ("aspetRatioX", aspetRatioX), ("aspetRatioY", aspetRatioY),
        ("bigHeight", bigHeight), ("bigWidth", bigWidth), ("clipheight", clipheight), ("clipwidth", clipwidth),
        ("savePath", savePath));
}

/// <summary>The result of a channel login. <see cref="token"/> is a secret: never logged or shown.</summary>
public sealed class U8LoginResult
{
    public bool isSuc;
    public bool isSwitchAccount;
    public string? userID;
    public string? sdkUserID;
    public string? username;
    public string? sdkUsername;
    public string? token;
    public string? channelId;
    public string? subChannelId;
    public string? device;

    public override string ToString() => $"U8LoginResult(userID={userID}, channelId={channelId})";
}

/// <summary>One game server of the SDK's list. The photo token and secret are never logged or shown.</summary>
public sealed class ServerBean
{
    public string? id;
    public string? name;
    public string? ip;
    public string? port;
    public string? section;
    public string? str;
    public string? state;
    public string? photoIp;
    public string? photoToken;
    public string? photoSecret;
    public string? photoBucket;

    public override string ToString() => $"ServerBean({id} {name} {ip}:{port} bucket={photoBucket})";
}

/// <summary>The wrapper of the server list text: {"servers":[...]}.</summary>
public sealed class Cusdata
{
    public List<ServerBean>? servers;
}

/// <summary>
/// Writes records for the device side as one JSON object in the given key order, without white space: the device
/// side reads keys by position in places, so a general serializer's ordering and escaping will not do.
/// </summary>
public static class SdkJson
{
    public static string Write(params (string Key, object? Value)[] fields)
    {
        var sb = new StringBuilder("{");
        for (int i = 0; i < fields.Length; i++)
        {
            if (i > 0) sb.Append(',');
            AppendString(sb, fields[i].Key);
            sb.Append(':');
            switch (fields[i].Value)
            {
                case null: sb.Append("null"); break;
                case int n: sb.Append(n.ToString(CultureInfo.InvariantCulture)); break;
                case string s: AppendString(sb, s); break;
                default: throw new ArgumentException($"Unsupported value for key {fields[i].Key}");
            }
        }
        return sb.Append('}').ToString();
    }

    private static void AppendString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 32 || c > 126) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
