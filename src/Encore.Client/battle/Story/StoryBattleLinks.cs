using Encore.Config;
using Message;

namespace Encore.Client.Battle;

/// <summary>
/// What the story battle and its results reach in features built elsewhere: the player's artists and their unlocked
/// skills, the bag's reward event, the share panel, the rewarded video and the random draw of the skills. The
/// defaults read the player record the server sent and the tables; tests swap single entries.
/// </summary>
public sealed class StoryBattleLinks
{
    private static readonly PerRuntime<StoryBattleLinks> s_links = PerRuntime.Of<StoryBattleLinks>();

    public static StoryBattleLinks Current { get => s_links.Value!; set => s_links.Value = value; }

    /// <summary>The player's artist of that id; none when the player does not own it.</summary>
    public Func<long, UIArtistInfo?> GetArtistInfo { get; set; } = static id =>
        ArtistTool.GetArtistInfo((int)id) is { IsActivated: true } info ? info : null;

    /// <summary>An artist's unlocked skills by skill id, in the order of the record; empty for an artist the player lacks.</summary>
    public Func<long, IReadOnlyDictionary<int, Itemskill.Data>> GetArtistSkillInfo { get; set; } = static id =>
        ArtistTool.CheckArtistActived((int)id) ? ArtistTool.GetArtistSkillInfo((int)id) : new Dictionary<int, Itemskill.Data>();

    /// <summary>A whole number from 1 to 99, each equally likely.</summary>
    public Func<int> Roll { get; set; } = static () => Random.Shared.Next(1, 100);

    /// <summary>The bag's battle event: the shared reward pop-up lists the extra rewards from it.</summary>
    public Action<MessageID, object> BagBattleEvent { get; set; } = static (id, msg) => RoomBattleLinks.Current.BagBattleEvent(id, msg);

    /// <summary>The share panel's screenshot and share dialog of a kind.</summary>
    public Func<int, Task> OpenShare { get; set; } = static async kind =>
    {
        if (UIManager.Instance is { } ui && await ui.GetUIPanel<UISharePanel>(E_UItype.Share) is { } share) await share.OpenShare(kind);
    };

    /// <summary>Starts a rewarded video.</summary>
    public Action ShowRewardedVideo { get; set; } = static () => SDK.AdTimingSdk.Instance.ShowRewardedVideo(null);
}
