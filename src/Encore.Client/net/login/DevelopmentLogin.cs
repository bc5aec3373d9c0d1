using Encore.Engine;

namespace Encore;

/// <summary>
/// The development login (--account): with an account set, the login screens fill themselves in as a player would
/// and go on by themselves. The account is typed and confirmed, the agreement accepted and Start pressed, and a new
/// account's character is made from the lobby's first girl, named after the account. With none set the screens wait
/// for the player. Under a channel, the channel's login is asked for instead of typing the account.
/// </summary>
public static class DevelopmentLogin
{
    private sealed class Settings
    {
        public string? Account;
    }

    private static readonly PerRuntime<Settings> s_settings = PerRuntime.Of<Settings>();

    /// <summary>The account the screens log in with by themselves; null leaves them to the player.</summary>
    public static string? Account
    {
        get => s_settings.Value!.Account;
        set => s_settings.Value!.Account = value;
    }

    public static void AccountScreenShown(UIUserLoginPanel screen)
    {
        if (Account is { Length: > 0 } && LoginScreens.HasChannel())
        {
            // Under a channel the channel logs the player in: its account, not the one given.
            _ = NextFrame(screen.ChannelLogin);
            return;
        }
        if (Account is not { Length: > 0 } account || screen.m_AccountLogibPanel.m_InputField_Account is not { } field) return;
        _ = NextFrame(() =>
        {
            field.Content = account;
            screen.OnClickLogin(null);
        });
    }

    public static void StartScreenShown(UILoginPanel screen)
    {
        if (Account is not { Length: > 0 }) return;
        _ = NextFrame(() =>
        {
            SaveStore.SetBool(SaveStoreKeys.IsAgreement, true);
            screen.ShowAgreementInfo();
            screen.OnClickBtnStartGame(null);
        });
    }

    /// <summary>A new account's character: the lobby's first girl, named after the account (cut to the widest name).</summary>
    public static void CharacterScreenShown(UICreateCharacterPanel screen)
    {
        if (Account is not { Length: > 0 } account) return;
        _ = NextFrame(() =>
        {
            UISceneStatrLobby.SelectDollName = FirstGirl;
            screen.GetCreatePlayerId(FirstGirl);
            string name = UICreateCharacterPanel.FilterName(account);
            while (PublicTools.GetValueIsEng(name) > UICreateCharacterPanel.MaxNameWidth) name = name[..^1];
            screen.m_CreateCharacterPanelComponet.m_InputField_Name!.Content = name;
            screen.OnCreatePlayerBtnOk(null);
        });
    }

    private const string FirstGirl = "girl1";

    // The screen that called is still being opened: go on once that has finished.
    private static async Task NextFrame(Action then)
    {
        try
        {
            await Runtime.Current.NextFrame();
            if (Account is { Length: > 0 }) then();
        }
        catch (Exception e)
        {
            Log.Error($"the development login failed: {e}");
        }
    }
}
