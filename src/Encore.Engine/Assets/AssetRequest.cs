using System.Runtime.CompilerServices;
using Encore.Engine.Loop;
using Encore.Engine.Scenes;

namespace Encore.Engine.Assets;

/// <summary>
/// An asynchronous load. It is never raised as an exception: it finishes (on the main thread, during a
/// frame) with a result, or with nothing and <see cref="Error"/>. Coroutines can yield it; code can await it.
/// The completion callback runs once, at once when the request is already done.
/// </summary>
public class AssetRequest<T> : IWait where T : class
{
    private readonly TaskCompletionSource<T?> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Action<AssetRequest<T>>? _completed;

    internal AssetRequest(string name) => Name = name;

    /// <summary>What was asked for: a bundle name or an asset path.</summary>
    public string Name { get; }

    public bool IsDone { get; private set; }

    private float _progress;
    private Func<float>? _progressSource;

    /// <summary>0 to 1, moving as the bundle's bytes are read and its dependencies finish; 1 once done.</summary>
    public float Progress
    {
        get => IsDone ? 1f : _progressSource is { } source ? Math.Clamp(source(), 0f, 1f) : _progress;
        internal set { _progress = value; _progressSource = null; }
    }

    /// <summary>Reads the progress from elsewhere (the bundle read, a request this one waits on) until set or done.</summary>
    internal void FollowProgress(Func<float> source) => _progressSource = source;

    /// <summary>Why it finished with nothing; null on success.</summary>
    public string? Error { get; private set; }

    public T? Result { get; private set; }

    public Task<T?> Task => _done.Task;

    bool IWait.KeepWaiting => !IsDone;

    public TaskAwaiter<T?> GetAwaiter() => _done.Task.GetAwaiter();

    /// <summary>Calls <paramref name="callback"/> once when the request finishes (now, if it has).</summary>
    public void OnCompleted(Action<AssetRequest<T>> callback)
    {
        if (IsDone) Call(callback);
        else _completed += callback;
    }

    internal void Finish(T? result, string? error)
    {
        if (IsDone) return;
        Result = result;
        Error = result is null ? error ?? $"{Name} could not be loaded" : null;
        _progressSource = null;
        _progress = 1f;
        IsDone = true;
        var callbacks = _completed;
        _completed = null;
        if (callbacks is not null)
            foreach (var cb in callbacks.GetInvocationList()) Call((Action<AssetRequest<T>>)cb);
        _done.TrySetResult(result);
    }

    private void Call(Action<AssetRequest<T>> callback)
    {
        try { callback(this); }
        catch (Exception e) { (Runtime.CurrentOrNull?.Log ?? Logger.Fallback).Error($"a completion callback of {Name} failed: {e}"); }
    }

    public override string ToString() => $"{GetType().Name} {Name} ({(IsDone ? Error ?? "done" : "loading")})";
}

public enum SceneLoadState { None, BundleLoaded, ReadyToActivate, Failed, Completed }

/// <summary>A scene load from a bundle; the result is the loaded scene.</summary>
public sealed class SceneRequest : AssetRequest<Scene>
{
    internal SceneRequest(string path, LoadSceneMode mode) : base(path) => Mode = mode;

    public LoadSceneMode Mode { get; }

    public SceneLoadState State { get; internal set; }
}
