using System.Xml;
using Encore.Engine;

namespace Encore.SDK;

/// <summary>
/// The display names of the channels by channel id, read once from the built-in XML resource "U8ChannelName"
/// (elements U8Channel/Channel with the attributes id and name). An id the resource does not hold, and every id
/// when the resource is missing or unreadable, gets the default name.
/// </summary>
public sealed class U8ChannelName
{
    public const string DefaultName = "官方渠道";
    public const string ResourceName = "U8ChannelName";

    private static readonly Lazy<U8ChannelName> s_instance = new(static () =>
    {
        var names = new U8ChannelName();
        names.LoadName();
        return names;
    });

    private Dictionary<string, string>? channelIDtoNameDic = new(StringComparer.Ordinal);

    public static U8ChannelName Instance => s_instance.Value;

    public void LoadName()
    {
        using var stream = typeof(U8ChannelName).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null)
        {
            Log.Error($"the channel names resource {ResourceName} is missing");
            return;
        }
        using var reader = new StreamReader(stream);
        Load(reader.ReadToEnd());
    }

    /// <summary>Fills the table from an XML text; a text that does not read leaves it as it was. A repeated id keeps its first name.</summary>
    public void Load(string xml)
    {
        var doc = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            doc.Load(reader);
        }
        catch (XmlException e)
        {
            Log.Error($"the channel names could not be read: {e.Message}");
            return;
        }
        var map = channelIDtoNameDic ??= new(StringComparer.Ordinal);
        foreach (XmlNode node in doc.SelectNodes("U8Channel/Channel")!)
        {
            if (node.Attributes?["id"]?.Value is { } id && node.Attributes["name"]?.Value is { } name) map.TryAdd(id, name);
        }
    }

    public string GetChannelNameByChannelID(string channelId) =>
        channelId is not null && channelIDtoNameDic?.GetValueOrDefault(channelId) is { } name ? name : DefaultName;

    public void Destroy()
    {
        channelIDtoNameDic?.Clear();
        channelIDtoNameDic = null;
    }
}
