namespace Encore;

/// <summary>What the login screens share.</summary>
internal static class LoginScreens
{
    /// <summary>Whether the game runs in one of the Chinese languages (the agreement's and the names' Chinese forms).</summary>
    public static bool InChinese => Game.Language is LocalizationString.Chinese or LocalizationString.ChineseSimplified or LocalizationString.ChineseTraditional;

    /// <summary>Whether the game runs under a channel (its SDK logs the player in and lists the servers).</summary>
    public static bool HasChannel() => NetServices.Sdk is SDK.U8SDKInterface sdk && sdk.GetChannelID() != 0;

    /// <summary>Hides the recharge screen when the UI manager holds one, so it never shows over the login.</summary>
    public static void CloseIPAUI()
    {
        if (UIManager.Instance is { } ui && ui.PanelDic.TryGetValue(E_UItype.Recharge, out var recharge) && recharge) recharge.Hide();
    }
}
