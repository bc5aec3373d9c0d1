namespace Encore.LocalServer.State;

public sealed partial class ServerWorld
{
    /// <summary>Every player's tasks, training, achievements, sign-in and activity claims.</summary>
    public ServerProgress Progress => LazyInitializer.EnsureInitialized(ref _progress, () => new ServerProgress(this, ServerProgressRules.Game));

    private ServerProgress? _progress;
}
