using Encore.Engine.Loop;

namespace Encore.Engine.Scenes;

/// <summary>A scene load in progress; done at the start of the frame that carries it out.</summary>
public sealed class SceneLoad : IWait
{
    private readonly TaskCompletionSource<Scene?> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal SceneLoad(string name, LoadSceneMode mode) { Name = name; Mode = mode; }

    public string Name { get; }
    public LoadSceneMode Mode { get; }
    public bool IsDone { get; private set; }

    /// <summary>The loaded scene, or null when it could not be loaded (see <see cref="Error"/>).</summary>
    public Scene? Scene { get; private set; }

    public string? Error { get; private set; }

    /// <summary>Completes with the scene (or null) when the load is carried out.</summary>
    public Task<Scene?> Task => _done.Task;

    bool IWait.KeepWaiting => !IsDone;

    internal void Finish(Scene? scene, string? error)
    {
        Scene = scene;
        Error = error;
        IsDone = true;
        _done.TrySetResult(scene);
    }
}
