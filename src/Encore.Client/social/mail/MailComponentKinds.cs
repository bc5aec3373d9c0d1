/*
 * Ties the mail screen's three component types to the names under which a template stores them, so
 * a name changed here no longer matches the templates that use it.
 */
using Encore.Engine.Assets.Serialization;

namespace Encore;

/// <summary>The mail screen's components that its template stores; a row's look colours come with the template.</summary>
internal static class MailComponentKinds
{
    public static void Register()
    {
        ComponentKinds.Register<UIMailPanel>("UIMailPanel");
        ComponentKinds.Register<MailReward>("MailReward");
        // Each key pairs a stored colour with a getter and a setter on MailItem. SetMialItemState
        // picks from these eleven colours whenever a row changes its look, and one that no
        // template supplies keeps its default, white.
        ComponentKinds.Register<MailItem>("MailItem", f => f
            .Add("blueName", c => c._Blue_MailName, (c, v) => c._Blue_MailName = v)
            .Add("blueTime", c => c._Blue_MailTime, (c, v) => c._Blue_MailTime = v)
            .Add("yellowName", c => c._Yellow_MailName, (c, v) => c._Yellow_MailName = v)
            .Add("yellowTime", c => c._Yellow_MailTime, (c, v) => c._Yellow_MailTime = v)
            .Add("itemYellow", c => c.ItemColor_Yellow, (c, v) => c.ItemColor_Yellow = v)
            .Add("itemBlue", c => c.ItemColor_Blue, (c, v) => c.ItemColor_Blue = v)
            .Add("readYellow", c => c.ReadColor_Yellow, (c, v) => c.ReadColor_Yellow = v)
            .Add("readBlue", c => c.ReadColor_Blue, (c, v) => c.ReadColor_Blue = v)
            .Add("normalIcon", c => c._Normal_Icon, (c, v) => c._Normal_Icon = v)
            .Add("leftYellow", c => c.LeftYellow, (c, v) => c.LeftYellow = v)
            .Add("leftNormal", c => c.LeftNormal, (c, v) => c.LeftNormal = v));
    }
}
