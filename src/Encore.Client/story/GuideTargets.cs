using Encore.Engine.Nodes;

namespace Encore;

/// <summary>The sequences of the controls other screens mark for the function guides.</summary>
public static class GuideMarks
{
    /// <summary>The artist screen's level-up and star-up buttons.</summary>
    public const int ArtistLevelUp = 301, ArtistUpStar = 302;

    /// <summary>The bag's and the shop's clothes tabs, the hall's quick-join button and the achievements' first category.</summary>
    public const int BagClothes = 501, HallQuickJoin = 502, ShopClothes = 503, AchievementFirstCategory = 504;
}

/// <summary>
/// The home screen's tutorial targets: the entry each guide group leads to, by the sequence its guide rows carry.
/// Home registers them through the screens' one rule (<see cref="GuideTips.Register"/>): while a guide runs, once a page.
/// </summary>
public static class GuideTargets
{
    /// <summary>Group, sequence and the entry's path under the home screen.</summary>
    public static readonly (int Group, int Sequence, string Path)[] Home =
    [
        (102, 9901, "MainMenu/_Button_CoffeeShop"),
        (103, 9902, "MainMenu/_Button_Plot"),
        (104, 9903, "BottomMenu/BaseMenu/_Button_Task"),
        (201, 9904, "BottomMenu/BaseMenu/_Button_Bag"),
        (202, 9905, "MainMenu/_Button_Hall"),
        (203, 9906, "MainMenu/_Button_Actor"),
        (205, 9908, "MainMenu/_Button_Mall"),
        (206, 9907, "BottomMenu/BaseMenu/_Button_Achieve"),
        (207, 9909, "BottomMenu/BaseMenu/_Button_Ranking"),
        (208, 9909, "BottomMenu/BaseMenu/_Button_Ranking"),
    ];

    /// <summary>Registers the target of the running group on the home screen; nothing without a running guide. True when one was registered now.</summary>
    public static bool RegisterHome(Node home, GuideData? record = null)
    {
        var guide = record ?? Game.Instance?.GameGuideData;
        if (guide is null) return false;
        foreach (var (group, sequence, path) in Home)
            if (group == guide.GuideGroupId) return GuideTips.Register(sequence, home.Find(path), false, guide);
        return false;
    }
}
