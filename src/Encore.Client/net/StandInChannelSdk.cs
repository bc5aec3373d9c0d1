/*
 * Keeps SDK calls in memory so they can be read back, and contacts no channel. Only EventCount
 * logs at debug level: RestartApp logs at info, and the other calls leave just their record.
 */
using Encore.Engine;
using Google.Protobuf;

namespace Encore;

/// <summary>The SDK seam without a channel (channel id 0): it records the calls and logs them at debug level.</summary>
public sealed class StandInChannelSdk : IChannelSdk
{
    private readonly List<(string Name, string? Content)> _events = new();
    private readonly List<string> _roleData = new();

    /// <summary>
    /// A live view of the list, so later calls show up in it.
    /// </summary>
    public IReadOnlyList<(string Name, string? Content)> Events => _events;

    public IReadOnlyList<string> RoleData => _roleData;

    public int AntiAdditionQueries { get; private set; }

    public int Restarts { get; private set; }

    public void EventCount(string eventName, string? content = null)
    {
        _events.Add((eventName, content));
        Log.Debug($"[stand-in SDK] count {eventName} {content}");
    }

    public void QueryAntiAddition() => AntiAdditionQueries++;

    public void RestartApp()
    {
        Restarts++;
        Log.Info("[stand-in SDK] restart requested");
    }

    /// <summary>
    /// Only the kind is kept; the message is dropped.
    /// </summary>
    public void SubmitRoleData(string kind, IMessage message) => _roleData.Add(kind);
}
