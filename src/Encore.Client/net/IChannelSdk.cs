using Google.Protobuf;

namespace Encore;

/// <summary>
/// What the login road asks of the channel SDK bridge: funnel counts, the play-time query, the app restart and the
/// role data submitted after a login. The bridge (<see cref="Encore.SDK.U8SDKInterface"/>) implements it: without a
/// channel its default variant answers locally.
/// </summary>
public interface IChannelSdk
{
    void EventCount(string eventName, string? content = null);

    void QueryAntiAddition();

    void RestartApp();

    /// <summary>Submits role data of the given kind ("submitDataPlayerLoginResponse", "submitDataPlayerFrameInfo").</summary>
    void SubmitRoleData(string kind, IMessage message);
}
