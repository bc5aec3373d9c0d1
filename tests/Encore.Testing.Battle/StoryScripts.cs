namespace Encore.Testing.Battle;

/// <summary>Look-ups a story battle test needs.</summary>
public static class StoryScripts
{
    /// <summary>The full score of a stage, from the loaded tables.</summary>
    public static int FullScore(int copyId) =>
        ItemDataManager.InstanceOrNull?.ItemstoryCopyData.DataList.FirstOrDefault(r => r.id == copyId)?.score ?? 0;
}
