using System.Numerics;
using Encore.Engine;
using Encore.Engine.Audio;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Raylib;
using Encore.Engine.Ui;

namespace Encore.WindowScenes;

/// <summary>The steps of the road, each waiting for its condition before it acts, frame by frame.</summary>
internal sealed class Road(Runtime runtime, ScriptedInput input, RaylibBackend backend, string folder)
{
    private readonly List<(string What, Func<bool> Ready, Action Act, float Seconds)> _steps = new();
    private readonly List<string> _opened = new();
    private int _waitFrom = -1;
    private int _frame;

    public void Then(string what, Func<bool> ready, Action act) => _steps.Add((what, ready, act, float.PositiveInfinity));

    /// <summary>A step that gives up, with a line naming it, when its condition has not held within <paramref name="seconds"/> of game time.</summary>
    public void Then(string what, Func<bool> ready, Action act, float seconds) => _steps.Add((what, ready, act, seconds));

    /// <summary>Runs after every frame, before the steps look (a scripted player's presses).</summary>
    public Action? EachFrame { get; set; }

    public bool Run(int maxFrames)
    {
        runtime.Log.Written += e => { if (e.Message.StartsWith("screen opened: ", StringComparison.Ordinal)) _opened.Add(e.Message[15..]); };
        int step = 0;
        float waited = 0;
        for (_frame = 0; _frame < maxFrames && !runtime.QuitRequested; _frame++)
        {
            runtime.Step();
            EachFrame?.Invoke();
            if (input.Busy) continue;
            if (step == _steps.Count) return true;
            var (what, ready, act, seconds) = _steps[step];
            if (!ready())
            {
                // A step that waits (a whole dance, a screen that keeps loading) is still the scene's progress while
                // its frames go on; it ends by its own bound in game time, not by the wall clock.
                Progress.Frame(_frame + 1, $"step {step + 1}/{_steps.Count} waiting for {what},");
                waited += runtime.Clock.UnscaledDeltaTime;
                if (waited <= seconds) continue;
                Console.Error.WriteLine($"gave up after {seconds:0} s waiting for {what}");
                return false;
            }
            _waitFrom = -1;
            waited = 0;
            act();
            step++;
            Progress.Step($"step {step}/{_steps.Count} {what}");
        }
        Console.Error.WriteLine(step < _steps.Count ? $"stuck before {_steps[step].What}" : "out of frames");
        return step == _steps.Count;
    }

    /// <summary>True once <paramref name="frames"/> frames have passed since this wait began.</summary>
    public bool Wait(int frames)
    {
        if (_waitFrom < 0) _waitFrom = _frame;
        return _frame - _waitFrom >= frames;
    }

    public bool Opened(E_UItype type) => _opened.Contains(type.ToString());

    public int OpenedCount(E_UItype type) => _opened.Count(o => o == type.ToString());

    public Node? Find(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var scene in runtime.Scenes.AllLoaded())
            foreach (var r in scene.Roots)
            {
                if (r.Name != rootName || r.IsDestroyed) continue;
                if (slash < 0) return r;
                if (r.Find(path[(slash + 1)..]) is { } found) return found;
            }
        return null;
    }

    /// <summary>Shown, on top at its centre, and no wait overlay up.</summary>
    public bool Free(string path)
    {
        if (Find(path) is not { ActiveInHierarchy: true } node) return false;
        if (UIManager.Instance?.WaitUIMask is { WaitUIShow: true }) return false;
        var ui = UiSystem.For(runtime);
        var hit = ui.Raycast(CenterOf(node));
        return hit is not null && hit.Node.IsChildOf(node);
    }

    public Road Shot(string file, params string[] shows)
    {
        backend.RequestScreenshot(Path.Combine(folder, file));
        input.Idle(2);
        Console.WriteLine("shot " + file);
        foreach (var path in shows) Console.WriteLine(Shows(file, path));
        return this;
    }

    /// <summary>What the shot shows of the node at <paramref name="path"/> (<see cref="ShotReport.Shows"/>).</summary>
    private string Shows(string file, string path) => ShotReport.Shows(runtime, file, path, Find(path));

    public Road Click(string path)
    {
        input.Click(CenterOf(Find(path) ?? throw new InvalidOperationException($"no node at {path}")));
        return this;
    }

    /// <summary>A click on a node found some other way than by path (one of a list's alike copies).</summary>
    public Road Click(Node node)
    {
        input.Click(CenterOf(node));
        return this;
    }

    public Vector2 ScreenPointOf(string path) => CenterOf(Find(path) ?? throw new InvalidOperationException($"no node at {path}"));

    public Road Type(string text)
    {
        input.Type(text);
        return this;
    }

    /// <summary>A tap on the doll's chest, through the lobby camera.</summary>
    public void TapDoll(string doll)
    {
        var lobby = Find("StartLobby")!.GetComponent<UISceneStatrLobby>()!;
        var body = Find("StartLobby/Dolls/" + doll)!;
        var screen = lobby.cameraModel!.WorldToScreenPoint(body.Position + new Vector3(0, 1.0f, 0));
        input.Click(new Vector2(screen.X, screen.Y));
    }

    private Vector2 CenterOf(Node node)
    {
        var ui = UiSystem.For(runtime);
        ui.Refresh();
        var rect = node.GetComponent<RectTransform>()!;
        var canvas = node.GetComponentInParent<Canvas>()!;
        return ui.ToScreen(canvas.RootCanvas, node.TransformPoint(new Vector3(rect.Rect.Center, 0)));
    }
}

/// <summary>The pointer and keyboard of the road: one queued frame of input per frame.</summary>
internal sealed class ScriptedInput
{
    private readonly Queue<(Vector2 Pointer, bool Down, string Typed)> _frames = new();
    private Vector2 _pointer = new(-10, -10);
    private bool _down;

    public bool Busy => _frames.Count > 0;

    /// <summary>Presses at <paramref name="from"/> and moves to <paramref name="to"/> over <paramref name="frames"/> frames, keeping the button down.</summary>
    public void PressAndMove(Vector2 from, Vector2 to, int frames)
    {
        _frames.Enqueue((from, false, ""));
        _frames.Enqueue((from, true, ""));
        for (int i = 1; i <= frames; i++) _frames.Enqueue((Vector2.Lerp(from, to, (float)i / frames), true, ""));
        _pointer = to;
        _down = true;
    }

    public void Release()
    {
        _frames.Enqueue((_pointer, false, ""));
        _down = false;
    }

    public void Click(Vector2 at)
    {
        _frames.Enqueue((at, false, ""));
        _frames.Enqueue((at, true, ""));
        _frames.Enqueue((at, false, ""));
        _pointer = at;
    }

    public void Type(string text) => _frames.Enqueue((_pointer, false, text));

    public void Idle(int frames)
    {
        for (int i = 0; i < frames; i++) _frames.Enqueue((_pointer, _down, ""));
    }

    public void Apply(InputState state)
    {
        var (pointer, down, typed) = _frames.Count > 0 ? _frames.Dequeue() : (_pointer, _down, "");
        state.SetPointer(pointer);
        state.SetPointerButton(0, down);
        if (typed.Length > 0) state.AddTypedText(typed);
        state.Commit(System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency);
    }
}

/// <summary>The window backend with the road's input in place of the real pointer and keyboard, and no sound.</summary>
internal sealed class ScriptedBackend(RaylibBackend inner, ScriptedInput input) : IBackend, IAudioBackend
{
    public string Name => inner.Name;
    public bool IsHeadless => false;
    public int ScreenWidth => inner.ScreenWidth;
    public int ScreenHeight => inner.ScreenHeight;
    public bool CloseRequested => inner.CloseRequested;
    public void Open(Runtime runtime) => inner.Open(runtime);
    public double InputClock => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    public float BeginFrame(InputState state)
    {
        input.Apply(state);
        return 1f / 60f;
    }

    public void Render(Runtime runtime) => inner.Render(runtime);
    public void WaitForNextFrame(Runtime runtime) => inner.WaitForNextFrame(runtime);
    public void RequestScreenshot(string path) => inner.RequestScreenshot(path);
    public IAudioDevice? OpenAudio(Logger log) => null;
    public void Dispose() => inner.Dispose();
}
