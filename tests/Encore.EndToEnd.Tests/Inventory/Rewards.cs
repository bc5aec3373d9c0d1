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
}
