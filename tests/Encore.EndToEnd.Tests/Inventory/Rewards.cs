using Encore.EndToEnd.Tests.Net;

namespace Encore.EndToEnd.Tests.Inventory;

/// <summary>The reward popup as a player meets it in other roads: it opens over the screen with what was gained.</summary>
internal static class Rewards
{
    public const string Popup = "Game/CanvasMsg/GeneralRewardPanel(Clone)/";

    /// <summary>Waits for the popup's grid and closes it, as a player must before the screen under it answers again.</summary>
    public static async Task CloseGrid(HeadlessClient c)
    {
        await c.StepUntil(() => c.Read(() => GeneralRewardPanel.Instance?.OpenViews.Contains("_Normal_GetShow_Component") == true), "the reward grid");
        await c.Press(Popup + "_Normal_GetShow_Component/_Button_Close");
    }

    /// <summary>Closes whatever the popup shows, view by view, until it shows nothing (waiting a moment for it to open).</summary>
    public static async Task CloseAll(HeadlessClient c, int frames = 60)
    {
        for (int waited = 0; waited < frames; waited++)
        {
            var open = c.Read(() => GeneralRewardPanel.Instance?.OpenViews.ToList() ?? []);
            if (open.Count == 0)
            {
                c.Rt.Step();
                continue;
            }
            string close = open[^1] switch
            {
                "_TitleReward_Component" => "_TitleReward_Component/_Image_Blocking",
                var view => view + "/_Button_Close",
            };
            await c.Press(Popup + close);
            waited = 0;
        }
    }
}
