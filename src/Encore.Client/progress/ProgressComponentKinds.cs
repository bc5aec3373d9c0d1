/*
 * Ties the component types of the progress screens to the names their templates use for them.
 * Register makes one ComponentKinds call per type, with the type as generic argument and its name
 * as a string, and keeps no state of its own. TrainingDayItem also registers two of its members as
 * named values.
 */
using Encore.Engine.Assets.Serialization;

namespace Encore;

/// <summary>The task, training, achievement and activity screens' components that their templates store.</summary>
internal static class ProgressComponentKinds
{
    public static void Register()
    {
        // The keys are literals that equal the class names but are not derived from them, so
        // renaming a class in code leaves its key, and the templates that store it, unchanged.
        ComponentKinds.Register<UITaskPanel>("UITaskPanel");
        ComponentKinds.Register<TaskGrowthList>("TaskGrowthList");
        ComponentKinds.Register<TaskLevelItem>("TaskLevelItem");
        ComponentKinds.Register<TaskGrowthItem>("TaskGrowthItem");
        ComponentKinds.Register<TaskDailyList>("TaskDailyList");
        ComponentKinds.Register<TaskDailyItem>("TaskDailyItem");
        ComponentKinds.Register<TaskDailyRewardItem>("TaskDailyRewardItem");
        ComponentKinds.Register<TaskActivityItem>("TaskActivityItem");
        ComponentKinds.Register<TopTaskTipsPanel>("TopTaskTipsPanel");
        ComponentKinds.Register<UIActivityPanel>("UIActivityPanel");
        ComponentKinds.Register<UISignPanel>("UISignPanel");
        ComponentKinds.Register<SignItem>("SignItem");
        ComponentKinds.Register<SignAddItem>("SignAddItem");
        ComponentKinds.Register<UILimitedPanel>("UILimitedPanel");
        ComponentKinds.Register<LimitePrefab>("LimitePrefab");
        ComponentKinds.Register<ItemPrefab>("ItemPrefab");
        ComponentKinds.Register<CumulativeOnlinePanel>("CumulativeOnlinePanel");
        ComponentKinds.Register<OnlinePrefab>("OnlinePrefab");
        ComponentKinds.Register<UITrainingPanel>("UITrainingPanel");
        // The value names differ from the member names: "labelColor" stands for m_Labelcolor. In
        // each pair the first lambda reads and the second writes, and both must use the same
        // member, or a value would be read from one and written to another.
        ComponentKinds.Register<TrainingDayItem>("TrainingDayItem", f => f
            .Add("labelColor", c => c.m_Labelcolor, (c, v) => c.m_Labelcolor = v)
            .Add("normalColor", c => c.m_Normalcolor, (c, v) => c.m_Normalcolor = v));
        ComponentKinds.Register<TrainingTaskItem>("TrainingTaskItem");
        ComponentKinds.Register<TrainingActivityItem>("TrainingActivityItem");
        ComponentKinds.Register<UIAchievementPanel>("UIAchievementPanel");
        ComponentKinds.Register<AchievementItem>("AchievementItem");
        ComponentKinds.Register<SimpleRewardItem>("SimpleRewardItem");
        ComponentKinds.Register<InformationAchievementDialog>("InformationAchievementDialog");
        ComponentKinds.Register<AchieveInformationItem>("AchieveInformationItem");
    }
}
