using Encore.Client.assets;
using Encore.Engine.Hosting;
using System.Globalization;
using Encore.Engine;
using Encore.Engine.Animation;
using Encore.Engine.Audio;
using Message;

namespace Encore;

/// <summary>One reward of a chapter star step: the item, how many, and its duration (0 for a lasting item).</summary>
public readonly record struct ChapterReward(int ItemID, int ItemNum, int ItemTime);

/// <summary>The story's shared look-ups: a chapter's star rewards by the player's sex, and the dialogue scenes' clips.</summary>
public static class PlotDataTool
{
    public const string SoundBundlePrefix = "storysound/";
    public const string AnimationClipBundle = "StoryAnimationClipBundle/StoryAnimationClipBundle";

    /// <summary>
    /// The chapter's star steps in the row's order, each with its rewards: the columns ending in 1 for a boy, in 2
    /// for anyone else; a step listed twice gathers both columns; steps past the fourth have no column. Empty for a
    /// chapter the table does not have.
    /// </summary>
    public static Dictionary<int, List<ChapterReward>> GetChapterRewardConfig(int chaprterID)
    {
        var result = new Dictionary<int, List<ChapterReward>>();
        var row = ItemDataManager.InstanceOrNull?.ItemstoryChapterData.DataList.FirstOrDefault(r => r.id == chaprterID);
        if (row?.starNumber is not { } steps) return result;
        bool boy = Player.Instance.Gender == PlayerSex.Boy;
        string[]?[] columns = boy
            ? [row.star1Reward1, row.star2Reward1, row.star3Reward1, row.star4Reward1]
            : [row.star1Reward2, row.star2Reward2, row.star3Reward2, row.star4Reward2];
        for (int i = 0; i < steps.Length; i++)
        {
            if (!result.TryGetValue(steps[i], out var list)) result.Add(steps[i], list = new List<ChapterReward>());
            if (i >= columns.Length || columns[i] is not { } entries) continue;
            foreach (var entry in entries) list.Add(ChapterRewardData(entry));
        }
        return result;
    }

    /// <summary>"item-count-duration" as a reward.</summary>
    public static ChapterReward ChapterRewardData(string str)
    {
        var parts = str.Split('-');
        int Part(int i) => int.Parse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
        return new ChapterReward(Part(0), Part(1), Part(2));
    }

    /// <summary>A voice of the chapter's sound bundle; none when the bundle has no such clip. A failed bundle load fails the task.</summary>
    public static async Task<AudioClip?> GetDiaglogueAudioClipAsync(string chapter, string audioName)
    {
        var bundle = await LoadBundle(SoundBundlePrefix + chapter);
        return bundle.LoadAsset<AudioClip>(audioName);
    }

    /// <summary>A figure's body clip by its id; none when the clip bundle has no such clip.</summary>
    public static async Task<AnimationClip?> GetDiaglogueAnimationClipAsync(string audioName)
    {
        var bundle = await LoadBundle(AnimationClipBundle);
        return bundle.LoadAsset<AnimationClip>(audioName);
    }

    private static async Task<Encore.Engine.Assets.Bundle> LoadBundle(string name) =>
        await (AssetLoadManager.Instance?.LoadBundleAsync(name) ?? Task.FromResult<Encore.Engine.Assets.Bundle?>(null))
        ?? throw new InvalidOperationException("the bundle " + name + " does not load");
}
