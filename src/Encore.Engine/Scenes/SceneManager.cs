using Encore.Engine.Nodes;

namespace Encore.Engine.Scenes;

/// <summary>
/// Named scenes, built by code registered here or by scene sources (bundles). Loads are carried out at the
/// start of the next frame: a single load unloads every other scene (destroying its nodes) except the
/// persistent one; an additive load keeps them. <see cref="SceneLoaded"/> is raised after the scene is built.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Func<string, Action<Scene>?>> _sources = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoad> _pending = new();
    private Scene _active;
    private Scene? _building;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene("DontDestroyOnLoad", runtime) { IsPersistent = true, IsLoaded = true };
        _active = new Scene("Untitled", runtime) { IsLoaded = true };
        _loaded.Add(_active);
    }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>Where nodes marked persistent live; never unloaded.</summary>
    public Scene Persistent { get; }

    /// <summary>The scene that is active: it receives new root nodes, except while another scene is being built.</summary>
    public Scene ActiveScene => _active;

    /// <summary>Where <c>Node.Create</c> and instantiation put new roots: the scene being built, else the active one.</summary>
    public Scene CreationScene => _building ?? _active;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name) || _sources.Any(s => s(name) is not null);

    /// <summary>Adds a resolver consulted for names no builder is registered for.</summary>
    public void AddSource(Func<string, Action<Scene>?> source) => _sources.Add(source);

    public Scene? GetSceneByName(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent) throw new InvalidOperationException($"Scene {scene.Name} cannot be made active.");
        _active = scene;
    }

    /// <summary>Asks for a scene to be loaded at the start of the next frame.</summary>
    public SceneLoad LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoad(name, mode);
        _pending.Add(op);
        return op;
    }

    /// <summary>Moves a root node (with its subtree) into the persistent scene so single loads keep it.</summary>
    public void MarkPersistent(Node node)
    {
        var root = node.Root;
        Persistent.AddRoot(root);
    }

    /// <summary>Unloads a scene now: its nodes are destroyed.</summary>
    public bool UnloadScene(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null) return false;
        Unload(scene);
        if (ReferenceEquals(_active, scene))
            _active = _loaded.Count > 0 ? _loaded[0] : CreateEmpty("Untitled");
        return true;
    }

    /// <summary>Finds a node by path ("Root/Child") in the loaded scenes, persistent one included.</summary>
    public Node? Find(string path)
    {
        foreach (var s in AllLoaded())
            if (s.Find(path) is { } found) return found;
        return null;
    }

    /// <summary>First active node with the tag in the loaded scenes.</summary>
    public Node? FindWithTag(string tag)
    {
        foreach (var s in AllLoaded())
            foreach (var root in s.Roots)
                if (FindTag(root, tag) is { } found) return found;
        return null;
    }

    public List<Node> FindAllWithTag(string tag)
    {
        var list = new List<Node>();
        foreach (var s in AllLoaded())
            foreach (var root in s.Roots)
                CollectTag(root, tag, list);
        return list;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on active nodes (or all, with <paramref name="includeInactive"/>).</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in AllLoaded())
            foreach (var root in s.Roots.ToArray())
                root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var s in AllLoaded())
            foreach (var root in s.Roots)
                if (root.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public IEnumerable<Scene> AllLoaded()
    {
        foreach (var s in _loaded.ToArray()) yield return s;
        yield return Persistent;
    }

    internal bool HasPending => _pending.Count > 0;

    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        var ops = _pending.ToArray();
        _pending.Clear();
        foreach (var op in ops) Carry(op);
    }

    private void Carry(SceneLoad op)
    {
        var build = _builders.TryGetValue(op.Name, out var b) ? b : _sources.Select(s => s(op.Name)).FirstOrDefault(x => x is not null);
        if (build is null)
        {
            _runtime.Log.Error($"scene '{op.Name}' is not registered or found in any source");
            op.Finish(null, $"scene '{op.Name}' not found");
            return;
        }
        if (op.Mode == LoadSceneMode.Single)
            foreach (var s in _loaded.ToArray()) Unload(s);

        var scene = CreateEmpty(op.Name);
        var previousActive = _active;
        if (op.Mode == LoadSceneMode.Single || _loaded.Count == 1) _active = scene;
        _building = scene;
        try { build(scene); }
        catch (Exception e)
        {
            _building = null;
            _runtime.Log.Error($"building scene '{op.Name}' failed: {e}");
            Discard(scene, previousActive);
            op.Finish(null, $"building scene '{op.Name}' failed: {e.Message}");
            return;
        }
        finally { _building = null; }
        op.Finish(scene, null);
        try { SceneLoaded?.Invoke(scene, op.Mode); }
        catch (Exception e) { _runtime.Log.Error($"a scene-loaded handler failed for '{op.Name}': {e}"); }
    }

    private Scene CreateEmpty(string name)
    {
        var scene = new Scene(name, _runtime) { IsLoaded = true };
        _loaded.Add(scene);
        return scene;
    }

    /// <summary>Destroys what a failed build made; the scene was never reported loaded, so nothing hears of it.</summary>
    private void Discard(Scene scene, Scene previousActive)
    {
        _loaded.Remove(scene);
        foreach (var root in scene.Roots.ToArray()) Node.DestroyImmediate(root);
        scene.IsLoaded = false;
        if (ReferenceEquals(_active, scene))
            _active = previousActive.IsLoaded ? previousActive : _loaded.Count > 0 ? _loaded[0] : CreateEmpty("Untitled");
    }

    private void Unload(Scene scene)
    {
        _loaded.Remove(scene);
        foreach (var root in scene.Roots.ToArray()) Node.DestroyImmediate(root);
        scene.IsLoaded = false;
        try { SceneUnloaded?.Invoke(scene); }
        catch (Exception e) { _runtime.Log.Error($"a scene-unloaded handler failed for '{scene.Name}': {e}"); }
    }

    private static Node? FindTag(Node n, string tag)
    {
        if (!n.ActiveInHierarchy) return null;
        if (n.Tag == tag) return n;
        foreach (var c in n.Children)
            if (FindTag(c, tag) is { } found) return found;
        return null;
    }

    private static void CollectTag(Node n, string tag, List<Node> into)
    {
        if (!n.ActiveInHierarchy) return;
        if (n.Tag == tag) into.Add(n);
        foreach (var c in n.Children) CollectTag(c, tag, into);
    }
}
