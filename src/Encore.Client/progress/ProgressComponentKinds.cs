using Encore.Engine.Assets.Serialization;

namespace Encore;

/// <summary>The task, training, achievement and activity screens' components that their templates store.</summary>
internal static class ProgressComponentKinds
{
    public static void Register()
    {
        ComponentKinds.Register<UITaskPanel>("UITaskPanel");
        ComponentKinds.Register<TaskGrowthList>("TaskGrowthList");
        ComponentKinds.Register<TaskLevelItem>("TaskLevelItem");
        ComponentKinds.Register<TaskGrowthItem>("TaskGrowthItem");
        ComponentKinds.Register<TaskDailyList>("TaskDailyList");
        ComponentKinds.Register<TaskDailyItem>("TaskDailyItem");
        ComponentKinds.Register<TaskDailyRewardItem>("TaskDailyRewardItem");
        ComponentKinds.Register<TaskActivityItem>("TaskActivityItem");
        ComponentKinds.Register<TopTaskTipsPanel>("TopTaskTipsPanel");
    }
}
