using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// The development login (--account): with an account set, the login screens are filled in by taps and typing as a
/// player's, played into the runtime's input (<see cref="Engine.Hosting.InputScript"/>) so every screen answers them
/// through its own buttons. The account is typed and confirmed, the agreement accepted and Start pressed, and a new
/// account's character is made from the lobby's first girl, tapped on the stage (her camera flight and voice with it)
/// and named after the account. With none set the screens wait for the player. Under a channel the account button
/// asks the channel, whose account logs in.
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

    /// <summary>How long a step waits for its button to be there to tap.</summary>
    public static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(30);

    public static void AccountScreenShown(UIUserLoginPanel screen)
    {
        if (Account is not { Length: > 0 }) return;
        _ = Play("the account screen", async taps =>
        {
            await taps.Tap(screen.Node, "Button_UserLogin");
            if (LoginScreens.HasChannel()) return;
            await taps.Tap(screen.Node, "AccountLoginPanel/Account/InputField_Account");
            // Focusing the field selects the saved name, so what is typed replaces it.
            taps.Type(Account!);
            await taps.Tap(screen.Node, "AccountLoginPanel/Button_Confirm");
        });
    }

    public static void StartScreenShown(UILoginPanel screen)
    {
        if (Account is not { Length: > 0 }) return;
        _ = Play("the start screen", async taps =>
        {
            await taps.Until(() => taps.Free(screen.Node, "Btn_StartGame", ignoreCover: true), "Btn_StartGame");
            if (screen.Node.Find("obj_Agreement") is { ActiveInHierarchy: true }) await taps.Tap(screen.Node, "obj_Agreement/Btn_Ok");
            await taps.Tap(screen.Node, "Btn_StartGame");
        });
    }

    /// <summary>A new account's character: the lobby's first girl, named after the account (cut to the widest name).</summary>
    public static void CharacterScreenShown(UICreateCharacterPanel screen)
    {
        if (Account is not { Length: > 0 } account) return;
        string name = UICreateCharacterPanel.FilterName(account);
        while (PublicTools.GetValueIsEng(name) > UICreateCharacterPanel.MaxNameWidth) name = name[..^1];
        _ = Play("character creation", async taps =>
        {
            await taps.Until(() => screen.Node.Runtime?.Scenes.Find("StartLobby")?.GetComponent<UISceneStatrLobby>() is { cameraModel: not null }, "the lobby");
            var lobby = screen.Node.Runtime!.Scenes.Find("StartLobby")!.GetComponent<UISceneStatrLobby>()!;
            var doll = lobby.Node.Find("Dolls/" + FirstGirl) ?? throw new InvalidOperationException($"the lobby has no doll {FirstGirl}");
            var chest = lobby.cameraModel!.WorldToScreenPoint(doll.Position + new Vector3(0, 1.0f, 0));
            await taps.TapAt(new Vector2(chest.X, chest.Y));
            await taps.Tap(screen.Node, "Obj_Name/InputField_Name");
            taps.Type(name);
            await taps.Tap(screen.Node, "_Button_OK");
        });
    }

    private const string FirstGirl = "girl1";

    /// <summary>Runs one screen's taps; a step that cannot be done is logged as the fault it is.</summary>
    private static async Task Play(string what, Func<Taps, Task> steps)
    {
        var runtime = Runtime.Current;
        try
        {
            // The screen that called is still being opened: go on once that has finished.
            await runtime.NextFrame();
            if (Account is not { Length: > 0 }) return;
            await steps(new Taps(runtime));
        }
        catch (Exception e)
        {
            Log.Error($"the development login failed on {what}: {e.Message}");
        }
    }

    /// <summary>Taps and typing played into the runtime's input, each waiting for its button to be there.</summary>
    private sealed class Taps(Runtime runtime)
    {
        public async Task Until(Func<bool> ready, string what)
        {
            double until = runtime.Clock.RealtimeSinceStartup + StepTimeout.TotalSeconds;
            while (!ready())
            {
                if (Account is not { Length: > 0 }) throw new OperationCanceledException("the development login was stopped");
                if (runtime.Clock.RealtimeSinceStartup > until) throw new TimeoutException($"{what} was not there to tap within {StepTimeout.TotalSeconds} s");
                await runtime.NextFrame();
            }
        }

        /// <summary>Shown, with no wait overlay up, and on top at its centre (unless a cover is to be ignored).</summary>
        public bool Free(Node screen, string path, bool ignoreCover = false)
        {
            if (screen.Find(path) is not { ActiveInHierarchy: true } node || UIManager.Instance?.WaitUIMask is { WaitUIShow: true }) return false;
            if (CenterOf(node) is not { } at) return false;
            if (ignoreCover) return true;
            var hit = UiSystem.For(runtime).Raycast(at);
            return hit is not null && hit.Node.IsChildOf(node);
        }

        public async Task Tap(Node screen, string path)
        {
            await Until(() => Free(screen, path), path);
            await TapAt(CenterOf(screen.Find(path)!)!.Value);
        }

        public async Task TapAt(Vector2 at)
        {
            runtime.InputScript.Tap(at);
            while (runtime.InputScript.Busy) await runtime.NextFrame();
            await runtime.NextFrame();
        }

        public void Type(string text) => runtime.InputScript.Type(text);

        private Vector2? CenterOf(Node node)
        {
            var ui = UiSystem.For(runtime);
            ui.Refresh();
            if (node.GetComponent<RectTransform>() is not { } rect || node.GetComponentInParent<Canvas>() is not { } canvas) return null;
            return ui.ToScreen(canvas.RootCanvas, node.TransformPoint(new Vector3(rect.Rect.Center, 0)));
        }
    }
}
