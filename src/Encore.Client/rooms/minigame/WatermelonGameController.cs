using System.Globalization;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Client.Rooms.MiniGame;

/// <summary>
/// The offline fruit-merge game of the download overlay: fruits dropped from the top of a portrait box merge with
/// a fruit of their own kind into the next kind and score; the pile reaching the top line ends the game, which
/// restarts itself 2 s later. Screen positions are pixels of the game's camera (<see cref="m_Camera"/>), counted
/// from its lower left; the camera draws into the portrait picture <see cref="View"/> on the game canvas, and the
/// pointer is read through that picture.
/// </summary>
/// <remarks>
/// Start (after 500 ms) builds the walls, the warning zone, the over line and the first waiting fruit. Each frame:
/// input off for 0.8 s after the start and after each drop; press, drag (drop at once within 40 px of an edge)
/// and release drop the waiting fruit, and the next one waits 0.4 s later.
/// </remarks>
public sealed class WatermelonGameController : Behaviour
{
    public const int FinalKind = 10;
    public const float InputPause = 0.8f;
    public const float NextFruitDelay = 0.4f;
    public const float EdgePixels = 40f;
    public const int RestartMilliseconds = 2000;
    public const string ObstacleTag = "Obtacle";

    private sealed class Statics
    {
        public int score;
        public TextMesh? Text_score;
        public Node? _pool;
        public Node? tempObject;
        public int label;
        public int minW = 0;
        public int maxW = 5;
        public Vector2 originPosition = new(0, 5);
        public float[] differenceValue = [0f, -0.1f, -0.2f, -0.26f, -0.36f];
        public bool isover;
        public List<int> current = new();
        public Dictionary<int, int> record_Dic = new();
        public Node? warningLine;
        public PhysicsMaterial2D? pm2d;
        public List<Node> fruits = new();
        public Node[] effects = [];
        public int names;
        public Func<int, int, int> draw = Random.Shared.Next;
        public WatermelonGameController? game;
    }

    private static readonly PerRuntime<Statics> s_statics = PerRuntime.Of<Statics>();

    private static Statics S => s_statics.Value!;

    // Scene settings.
    public List<Node> fruitTemplates { get; set; } = new();
    public Node[] mergeEffects { get; set; } = [];
    public Sprite[] sprites { get; set; } = [];
    public PhysicsMaterial2D? physicsMaterial2D { get; set; }
    public Node? Obtacle { get; set; }
    public Node? Warnobj { get; set; }
    public Node? Overobj { get; set; }
    public Node? warningLineTemplate { get; set; }

    public Camera? m_Camera { get; private set; }
    public bool isOK { get; private set; }
    private float timer;
    private bool control;
    private bool _started;

    public static int score => S.score;
    public static TextMesh? Text_score => S.Text_score;
    public static Node? _pool => S._pool;
    public static Node? tempObject => S.tempObject;
    public static int label => S.label;
    public static bool isover => S.isover;
    public static IReadOnlyList<int> current => S.current;
    public static IReadOnlyDictionary<int, int> record_Dic => S.record_Dic;
    public static Node? warningLine => S.warningLine;
    public static Vector2 originPosition => S.originPosition;

    /// <summary>Draws the next kind from [min, max); tests fix it.</summary>
    internal static Func<int, int, int> Draw { get => S.draw; set => S.draw = value; }

    /// <summary>Whether the playfield is built (500 ms after the start).</summary>
    public bool IsReady => _started;

    /// <summary>The picture the camera draws into, on the game canvas; none when the camera draws to the window.</summary>
    public MiniGameView? View { get; private set; }

    protected override void Awake()
    {
        m_Camera = Node.Parent?.Find("Camera")?.GetComponent<Camera>();
        View = Node.Parent?.Find("View")?.GetComponent<MiniGameView>();
        S._pool = Node.Find("Pool");
        S.Text_score = Node.Find("Text_score")?.GetComponent<TextMesh>();
        S.game = this;
        HoldWorldScale();
    }

    // The game sits under the overlay's UI canvas, whose scale would shrink the fruits and the camera's view.
    private void HoldWorldScale()
    {
        foreach (var node in new[] { Node, m_Camera?.Node })
            if (node?.Parent is { } parent)
            {
                var s = parent.LossyScale;
                var want = new Vector3(1f / (s.X == 0 ? 1 : s.X), 1f / (s.Y == 0 ? 1 : s.Y), 1f / (s.Z == 0 ? 1 : s.Z));
                if (node.LocalScale != want) node.LocalScale = want;
            }
    }

    /// <summary>Drops the waiting fruit at a world x as a release would (the window scene's scripted play).</summary>
    internal bool DropWaitingAt(float x)
    {
        if (!_started || !isOK || S.isover || S.tempObject is not { } fruit) return false;
        fruit.Position = fruit.Position with { X = x };
        Drop(fruit);
        return true;
    }

    protected override void Start() => _ = StartGame();

    private async Task StartGame()
    {
        await Runtime.Delay(500);
        // The playfield is laid out in the camera's pixels, so it waits for the picture's size.
        while (View is { } view && !IsDestroyed && view.Texture is null) await Runtime.NextFrame();
        if (IsDestroyed) return;
        S.pm2d = physicsMaterial2D is { } m ? new PhysicsMaterial2D(m) : new PhysicsMaterial2D();
        S.fruits = fruitTemplates.ToList();
        S.effects = mergeEffects.ToArray();
        BuildPlayfield();
        S.originPosition = Flat(ScreenToWorld(Width / 2, Height - 185, 0));
        SpawnWaiting();
        _started = true;
    }

    private int Width => m_Camera?.PixelWidth ?? Screen.Width;

    private int Height => m_Camera?.PixelHeight ?? Screen.Height;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>A camera pixel counted from the lower left, at a depth before the camera, in the world.</summary>
    public Vector3 ScreenToWorld(float x, float y, float depth)
    {
        if (m_Camera is not { } cam) return new Vector3(x, y, depth);
        var rect = cam.PixelRect;
        return cam.ScreenToWorldPoint(new Vector3(rect.X + x, rect.Y + (rect.Height - y), depth));
    }

    private void BuildPlayfield()
    {
        int w = Width, h = Height;
        if (S.Text_score is { } text)
        {
            var at = ScreenToWorld(0, h - 130, 0);
            text.Node.Position = at with { Z = 0 };
            text.Camera = m_Camera;
        }
        if (Obtacle is { } wall)
        {
            var left = Place(wall, ScreenToWorld(0, h / 2, 0), "colliderLeft");
            left.Position = new Vector3(left.Position.X - 3, left.Position.Y, 0);

            var right = Place(wall, ScreenToWorld(w, h / 2, 0), "colliderRight");
            right.LocalScale = new Vector3(1, 1, 0);
            if (right.GetComponent<BoxCollider2D>() is { } rb) rb.Size = new Vector2(1, h);
            right.Position = new Vector3(right.Position.X + 0.5f, right.Position.Y, right.Position.Z);

            var floor = Place(wall, ScreenToWorld(w / 2, 0, 0), "colliderBottom");
            floor.LocalScale = new Vector3(1, 1, 0);
            if (floor.GetComponent<BoxCollider2D>() is { } fb) fb.Size = new Vector2(w, 1);
            floor.Position = new Vector3(floor.Position.X, floor.Position.Y - 0.5f, 0);
        }
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        if (Warnobj is { } warn) Place(warn, ScreenToWorld(w / 2, h - 300, -20), "WarnLine").Rotation = turned;
        if (Overobj is { } over) Place(over, ScreenToWorld(w / 2, h - 157, -20), "OverLine").Rotation = turned;
        if (warningLineTemplate is { } line)
        {
            var copy = Place(line, ScreenToWorld(w / 2, h - 157, -20), "WarningLine");
            copy.Rotation = turned;
            copy.Position = copy.Position with { Z = 0 };
            copy.SetActive(false);
            S.warningLine = copy;
        }
    }

    private Node Place(Node template, Vector3 at, string name)
    {
        var copy = Node.Instantiate(template, Node);
        copy.Name = name;
        copy.SetActive(true);
        copy.Position = at;
        return copy;
    }

    protected override void Update()
    {
        HoldWorldScale();
        if (!isOK)
        {
            timer += Time.DeltaTime;
            if (timer <= InputPause) return;
            isOK = true;
            timer = 0;
        }
        if (S.isover || !_started) return;
        if (Input.GetMouseButtonDown(0)) control = true;
        if (!control || S.tempObject is not { } fruit) return;
        var pointer = PointerInCamera(Input.MousePosition);
        var world = ScreenToWorld(pointer.X, Height - pointer.Y, 0);
        fruit.Position = new Vector3(world.X, fruit.Position.Y, fruit.Position.Z);
        if (pointer.X < EdgePixels || pointer.X > Width - EdgePixels)
        {
            Drop(fruit);
            return;
        }
        if (Input.GetMouseButtonUp(0)) Drop(fruit);
    }

    /// <summary>The window pointer in the camera's pixels, counted from the top left.</summary>
    private Vector2 PointerInCamera(Vector2 window)
    {
        if (View is { Texture: not null } view) return view.WindowToCamera(window);
        if (m_Camera is { } cam) return new Vector2(window.X - cam.PixelRect.X, window.Y - cam.PixelRect.Y);
        return window;
    }

    private void Drop(Node fruit)
    {
        control = false;
        isOK = false;
        float nudge = 0.01f + (float)Random.Shared.NextDouble() * 0.04f;
        fruit.Position += new Vector3(nudge, 0, 0);
        MakePhysical(fruit, S.label);
        S.tempObject = null;
        Invoke(nameof(Create), NextFruitDelay);
    }

    private static void MakePhysical(Node fruit, int kind)
    {
        var body = fruit.GetOrAddComponent<Rigidbody2D>();
        body.Enabled = true;
        body.Mass = kind + 1;
        body.Velocity = Vector2.Zero;
        var circle = fruit.GetOrAddComponent<CircleCollider2D>();
        circle.Enabled = true;
        circle.SharedMaterial = S.pm2d;
    }

    /// <summary>The next waiting fruit. Only objects still in play go back to the pool; the waiting fruit is never one of them.</summary>
    public void Create()
    {
        if (S._pool is { } pool)
            foreach (var child in pool.Children.ToList())
                if (child.ActiveSelf && child.GetComponent<Rigidbody2D>() is null) ObjectPoolManager.Unspawn(child, 0.1f);
        SpawnWaiting(check: true);
    }

    private void SpawnWaiting(bool check = false)
    {
        S.label = S.draw(S.minW, S.maxW);
        if (S.label < 0 || S.label >= S.fruits.Count) return;
        var at = S.originPosition + new Vector2(0, S.differenceValue[Math.Min(S.label, S.differenceValue.Length - 1)]);
        var fruit = ObjectPoolManager.Spawn(S.fruits[S.label], new Vector3(at, 0), Quaternion.Identity);
        if (check) CheckPicture(fruit);
        if (S._pool is { } pool) fruit.SetParent(pool);
        fruit.GetOrAddComponent<WatermelonItem>().Mark = S.label;
        if (fruit.GetComponent<Rigidbody2D>() is { } body) Node.DestroyImmediate(body);
        if (fruit.GetComponent<CircleCollider2D>() is { } circle) circle.Enabled = false;
        Rename(fruit);
        S.tempObject = fruit;
    }

    /// <summary>A waiting fruit shows its kind's picture; one that came back from the pool with another is mended.</summary>
    private void CheckPicture(Node fruit)
    {
        float below = MathF.Round(S.originPosition.Y - fruit.Position.Y, 2);
        int kind = Array.FindIndex(S.differenceValue, d => MathF.Abs(MathF.Round(-d, 2) - below) < 0.005f);
        if (kind < 0 || fruit.GetComponent<SpriteRenderer>() is not { } renderer) return;
        string expected = (kind + 1).ToString(CultureInfo.InvariantCulture);
        if (renderer.Sprite?.Name == expected || kind >= sprites.Length) return;
        renderer.Sprite = sprites[kind];
        Log.Error($"WatermelonGameController: fruit {fruit.Name} showed {renderer.Sprite?.Name}; picture {expected} put back");
    }

    /// <summary>A fruit's name: the real time and a counter, so no two fruits share one.</summary>
    private static void Rename(Node fruit) =>
        fruit.Name = Time.RealtimeSinceStartup.ToString(CultureInfo.InvariantCulture) + "#" + (++S.names).ToString(CultureInfo.InvariantCulture);

    /// <summary>A merge attempt of two touching fruits of one kind; both report the contact, so it runs twice a pair.</summary>
    public static void setCurrent(Node a, Node b, int kind)
    {
        int h1 = a.Name.GetHashCode(), h2 = b.Name.GetHashCode();
        if (!S.current.Contains(h1) && !S.current.Contains(h2))
        {
            _ = CompoundAsync(a, b, kind, h1, h2);
            return;
        }
        if (S.current.Contains(h1)) S.record_Dic[h1] = 2;
        if (S.current.Contains(h2))
        {
            int c = S.record_Dic.GetValueOrDefault(h2);
            S.record_Dic[h2] = c + 1;
            if (c > 3) _ = CompoundAsync(a, b, kind, h1, h2);
        }
    }

    public static async Task CompoundAsync(Node a, Node b, int kind, int h1, int h2)
    {
        Add_score(kind + 1);
        S.current.Add(h1);
        S.current.Add(h2);
        foreach (var fruit in new[] { a, b })
        {
            if (fruit.GetComponent<CircleCollider2D>() is { } c) c.Enabled = false;
            ObjectPoolManager.Unspawn(fruit, 0.1f);
        }
        var rt = a.Runtime ?? Runtime.Current;
        await rt.Delay(100);
        var at = a.Position.Y > b.Position.Y ? b.Position : a.Position;
        if (kind < S.effects.Length && S.effects[kind] is { } effect)
        {
            var burst = ObjectPoolManager.Spawn(effect, at, Quaternion.Identity);
            if (S._pool is { } pool) burst.SetParent(pool);
        }
        if (kind + 1 >= S.fruits.Count) return;
        var merged = ObjectPoolManager.Spawn(S.fruits[kind + 1], at, Quaternion.Identity);
        if (S._pool is { } p) merged.SetParent(p);
        Rename(merged);
        MakePhysical(merged, kind + 1);
        merged.GetOrAddComponent<WatermelonItem>().Mark = kind + 1;
    }

    public static void Add_score(int points)
    {
        S.score += points;
        if (S.Text_score is { } text) text.Text = "Score:" + S.score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the warning line (when it is not shown yet) or hides it.</summary>
    public static void Warn(bool on)
    {
        if (S.warningLine is not { } line) return;
        if (on && line.ActiveSelf) return;
        line.SetActive(on);
    }

    public static void GameOver()
    {
        if (S.isover) return;
        S.isover = true;
        if (S.game is { } game) _ = game.RestartLater();
    }

    private async Task RestartLater()
    {
        await Runtime.Delay(RestartMilliseconds);
        if (!IsDestroyed) OnClick_Agian();
    }

    /// <summary>Clears the box and starts a new game. The fruit waiting to drop stays where it is and is not handed back.</summary>
    public static void OnClick_Agian()
    {
        S.current.Clear();
        S.record_Dic.Clear();
        if (S._pool is { } pool)
            foreach (var child in pool.Children.ToList())
            {
                if (!child.ActiveSelf || ReferenceEquals(child, S.tempObject)) continue;
                if (child.GetComponent<CircleCollider2D>() is { } c) c.Enabled = false;
                ObjectPoolManager.Unspawn(child, 0.1f);
            }
        S.score = 0;
        if (S.Text_score is { } text) text.Text = "Score:0";
        Warn(false);
        if (S.tempObject is null && S.game is { } game) game.SpawnWaiting();
        S.isover = false;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(S.game, this)) s_statics.Value = null;
    }
}
