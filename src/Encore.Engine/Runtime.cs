using Encore.Engine.Hosting;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Scenes;
using Encore.Engine.Storage;

namespace Encore.Engine;

/// <summary>
/// One running engine: its scenes, clock, input, log, preferences and data folders, driven frame by frame
/// on one main thread. A frame runs the phases of <see cref="FramePhase"/> in order:
/// scene loads due, input, pending Starts, fixed steps (FixedUpdate, fixed systems, fixed waits), Starts and Update,
/// due invokes, awaited continuations and coroutines, animation, LateUpdate, tweens, particles,
/// deferred destroys, render, end-of-frame waits, and the backend's wait for the next frame (in which a window
/// runs posted continuations as they arrive).
/// The runtime that is running (or was last created on this flow) is <see cref="Current"/>, so tests can run
/// several runtimes side by side.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static readonly AsyncLocal<Runtime?> CurrentRuntime = new();

    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<EngineObject> _destroying = new();
    private readonly List<IFrameSystem>[] _systems;
    private int _mainThreadId;
    private double _fixedAccumulator;
    // Set from any thread (a stop signal's handler too), read by the loop.
    private volatile bool _quitRequested;
    private bool _shutDown;
    private bool _opened;

    public Runtime(IBackend backend, RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Backend = backend;
        Folders = new DataFolders(Options.PersistentDataPath, Options.PackagedDataPath);
        Log = new Logger(Options.LogToConsole, Options.LogToFile ? Path.Combine(Folders.Persistent, "Logs", "encore.log") : null)
        {
            MinimumLevel = Options.LogLevel,
        };
        if (Options.LogObserver is not null) Log.Written += Options.LogObserver;
        Clock = new GameClock();
        Input = new InputState();
        Behaviours = new BehaviourRunner(this);
        Invoker = new Invoker(this);
        Coroutines = new CoroutineRunner(this);
        Context = new MainThreadContext(this);
        Scenes = new SceneManager(this);
        Preferences = new Preferences(Path.Combine(Folders.Persistent, "preferences.dat"), Log);
        _systems = new List<IFrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _systems.Length; i++) _systems[i] = new List<IFrameSystem>();
        _mainThreadId = Environment.CurrentManagedThreadId;
        MakeCurrent();
    }

    /// <summary>The runtime of this flow of execution; throws when there is none.</summary>
    public static Runtime Current => CurrentRuntime.Value ?? throw new InvalidOperationException("No engine runtime is running here.");

    public static Runtime? CurrentOrNull => CurrentRuntime.Value;

    public RuntimeOptions Options { get; }
    public IBackend Backend { get; }
    public DataFolders Folders { get; }
    public Logger Log { get; }
    public GameClock Clock { get; }
    public InputState Input { get; }

    /// <summary>Input played in place of the device's while it has frames queued (a development login's taps).</summary>
    public InputScript InputScript { get; } = new();

    private readonly InputState _setAside = new();
    public BehaviourRunner Behaviours { get; }
    public Invoker Invoker { get; }
    public CoroutineRunner Coroutines { get; }
    public MainThreadContext Context { get; }
    public SceneManager Scenes { get; }
    public Preferences Preferences { get; }

    public Platform Platform => Options.Platform;

    /// <summary>True on the thread that steps the frames.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public bool QuitRequested => _quitRequested;

    /// <summary>Frames per second the game asks for; 0 leaves the pace to the backend (a window keeps to 60). A
    /// window backend waits out the rest of each frame to keep to it; a headless one runs as fast as it is stepped.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>The rendering quality level the game asks for (0 the lowest); the window draws at one level today,
    /// so the value is kept for the game to read back.</summary>
    public int QualityLevel { get; set; } = 2;

    /// <summary>Raised once when the runtime shuts down, after OnApplicationQuit.</summary>
    public event Action? Quitting;

    /// <summary>Makes this runtime <see cref="Current"/> on the calling flow.</summary>
    public void MakeCurrent() => CurrentRuntime.Value = this;

    /// <summary>
    /// Makes the calling thread this runtime's loop thread between frames as well: it becomes the current runtime
    /// and takes the runtime's synchronization context, so an await begun by set-up code outside a frame resumes
    /// in a later frame on this thread instead of on the thread pool, where it would race the frame. A program
    /// that owns its loop calls this once, on the thread that steps the runtime.
    /// </summary>
    public void AdoptThread()
    {
        MakeCurrent();
        _mainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    /// <summary>Adds a system to a phase; systems of a phase run in the order they were added.</summary>
    public void AddSystem(FramePhase phase, IFrameSystem system) => _systems[(int)phase].Add(system);

    public void RemoveSystem(FramePhase phase, IFrameSystem system) => _systems[(int)phase].Remove(system);

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var list in _systems)
            foreach (var s in list)
                if (s is T t) return t;
        return null;
    }

    /// <summary>Resumes the awaiting code in the next frame.</summary>
    public FrameAwaitable NextFrame() => new(this, -1);

    /// <summary>Resumes the awaiting code in a later frame once <paramref name="milliseconds"/> of unscaled time have passed.</summary>
    public FrameAwaitable Delay(int milliseconds) => new(this, Clock.UnscaledTime + Math.Max(0, milliseconds) / 1000.0);

    /// <summary>Asks the loop to stop after the current frame; callable from any thread.</summary>
    public void Quit() => _quitRequested = true;

    internal void QueueDestroy(EngineObject target) => _destroyQueue.Add(target);

    /// <summary>Rises whenever a node of this runtime's scenes is moved, turned or scaled (or an ancestor is): an
    /// answer worked out from world placements (the UI's pointer hit) holds while it stays where it was.</summary>
    internal int PlacementEpoch;

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        if (_shutDown) throw new ObjectDisposedException(nameof(Runtime));
        var previousContext = SynchronizationContext.Current;
        var previousRuntime = CurrentRuntime.Value;
        CurrentRuntime.Value = this;
        _mainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Context);
        try { RunFrame(); }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            CurrentRuntime.Value = previousRuntime ?? this;
        }
    }

    /// <summary>Runs frames until <see cref="Quit"/>, the window closes, or <paramref name="maxFrames"/> frames have run; then shuts down.</summary>
    public void Run(int maxFrames = 0)
    {
        int frames = 0;
        while (!_quitRequested && !Backend.CloseRequested && (maxFrames <= 0 || frames < maxFrames))
        {
            Step();
            frames++;
        }
        Shutdown();
    }

    /// <summary>
    /// Opens the backend (the window) now instead of at the first frame, so a host can do other start-up work
    /// beside it; later calls do nothing.
    /// </summary>
    public void OpenBackend()
    {
        if (_opened) return;
        _opened = true;
        Backend.Open(this);
    }

    private void RunFrame()
    {
        OpenBackend();
        float delta;
        if (InputScript.Busy)
        {
            delta = Backend.BeginFrame(_setAside);
            InputScript.Apply(Input);
        }
        else delta = Backend.BeginFrame(Input);
        Clock.BeginFrame(delta);
        Context.BeginFrame();
        Scenes.ProcessPending();
        RunSystems(FramePhase.Input);

        Behaviours.RunStarts(); // Start comes before a behaviour's first FixedUpdate too
        _fixedAccumulator += Clock.DeltaTime;
        float step = Clock.FixedDeltaTime;
        if (step > 0f)
        {
            while (_fixedAccumulator >= step - 1e-7)
            {
                _fixedAccumulator -= step;
                Clock.FixedTime += step;
                Clock.InFixedStep = true;
                try
                {
                    Behaviours.RunFixedUpdate();
                    RunSystems(FramePhase.FixedStep);
                }
                finally { Clock.InFixedStep = false; }
                Coroutines.RunAfterFixedStep();
            }
        }

        Behaviours.RunStarts();
        Behaviours.RunUpdate();
        RunSystems(FramePhase.Update);

        Invoker.Run();
        Context.Drain();
        Coroutines.Run();
        RunSystems(FramePhase.Continuations);

        RunSystems(FramePhase.Animation);
        Behaviours.RunLateUpdate();
        RunSystems(FramePhase.LateUpdate);
        RunSystems(FramePhase.Tweens);
        RunSystems(FramePhase.Particles);

        ProcessDestroys();
        RunSystems(FramePhase.Destroy);

        RunSystems(FramePhase.Render);
        try { Backend.Render(this); }
        catch (Exception e) { Log.Error($"drawing the frame failed: {e}"); }
        Coroutines.RunEndOfFrame();
        try { Backend.WaitForNextFrame(this); }
        catch (Exception e) { Log.Error($"waiting for the next frame failed: {e}"); }
    }

    private void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Run(this); }
            catch (Exception e) { Log.Error($"{list[i].GetType().Name} ({phase}) failed: {e}"); }
        }
    }

    private void ProcessDestroys()
    {
        // Destroys requested by OnDestroy handlers are carried out in the same pass.
        for (int guard = 0; guard < 16 && _destroyQueue.Count > 0; guard++)
        {
            _destroying.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var target in _destroying) Node.DestroyImmediate(target);
            _destroying.Clear();
        }
    }

    /// <summary>Calls OnApplicationQuit on every live behaviour, saves preferences and closes the backend.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        var previous = CurrentRuntime.Value;
        CurrentRuntime.Value = this;
        try
        {
            foreach (var scene in Scenes.AllLoaded())
                foreach (var root in scene.Roots.ToArray())
                    foreach (var b in root.GetComponentsInChildren<Behaviour>(includeInactive: true))
                        if (b.Awoken) Behaviours.Call(b, static x => x.CallOnApplicationQuit(), "OnApplicationQuit");
            try { Quitting?.Invoke(); }
            catch (Exception e) { Log.Error($"a quit handler failed: {e}"); }
            Preferences.Save();
            Backend.Dispose();
        }
        finally
        {
            Log.Dispose();
            CurrentRuntime.Value = previous == this ? null : previous;
        }
    }

    public void Dispose() => Shutdown();
}
