namespace Encore;

/// <summary>
/// The account login screen. Until the screen itself is built this holds only what the login road reads from it:
/// the account name typed (one per engine runtime).
/// </summary>
public partial class UIUserLoginPanel
{
    private sealed class Typed
    {
        public string Account = "";
    }

    private static readonly PerRuntime<Typed> s_typed = PerRuntime.Of<Typed>();

    /// <summary>The account name typed on the account login screen ("" before one is typed).</summary>
    public static string Account
    {
        get => s_typed.Value!.Account;
        set => s_typed.Value!.Account = value ?? "";
    }
}
