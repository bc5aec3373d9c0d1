namespace Encore;

/// <summary>What the login screens share.</summary>
internal static class LoginScreens
{
    /// <summary>Hides the recharge screen when the UI manager holds one, so it never shows over the login.</summary>
    public static void CloseIPAUI()
    {
        if (UIManager.Instance is { } ui && ui.PanelDic.TryGetValue(E_UItype.Recharge, out var recharge) && recharge) recharge.Hide();
    }
}
