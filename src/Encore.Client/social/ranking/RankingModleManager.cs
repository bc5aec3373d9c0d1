using System.Numerics;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Message;
using protocol;
using Kind = protocol.RankingStruct.RankingType;

namespace Encore;

/// <summary>
/// The ranking stage: on a circle stands, for each kind, the doll of its leader on a pedestal naming the kind, or an
/// empty place for a kind without one. The circle turns slowly by itself and follows horizontal drags. Each build
/// starts from scratch; a build started later supersedes one still running.
/// </summary>
public sealed class RankingModleManager : Behaviour
{
    public Node?[] vacancy = new Node?[2];
    public readonly List<Kind> rankingTypes = new();
    public static readonly Kind[] rankingTypes_All = [Kind.eConsumer, Kind.eArtist, Kind.eCharm, Kind.ePopularity, Kind.eFlowers, Kind.eAchievement, Kind.eSpeakers];
    public static readonly Kind[] rankingTypes_Week = [Kind.eConsumer, Kind.ePopularity, Kind.eFlowers, Kind.eSpeakers];
    public UIRankingPanel? uIRankingPanel;
    public readonly List<Node> gameObjects = new();
    public Node? platform;
    public Node? target;
    public Node? targetCam;
    public float _RotationSpeed = 20f;
    public float speed = 6f;
    public float axisX;
    public Sprite?[] sprites = new Sprite?[8];
    public int x, y;

    /// <summary>The circle's radius: wide enough that two neighbouring places lined up one behind the other show apart.</summary>
    public float r = 2.55f;
    public bool isrot;
    public ArtistDoll? m_RankingDoll;

    private int _build;
    private Vector2? _lastPointer;

    /// <summary>The last build (tests await it).</summary>
    public Task? Building { get; private set; }

    /// <summary>Every kind's label and icon on a pedestal; kinds not listed keep the template's.</summary>
    public static readonly IReadOnlyDictionary<Kind, (string Label, int Icon)> Pedestals = new Dictionary<Kind, (string, int)>
    {
        [Kind.eConsumer] = ("消费榜", 0), [Kind.eArtist] = ("艺人榜", 1), [Kind.eCharm] = ("魅力榜", 2), [Kind.eSpeakers] = ("喇叭榜", 6),
        [Kind.ePopularity] = ("获赞榜", 3), [Kind.eFlowers] = ("收花榜", 4), [Kind.eAchievement] = ("成就榜", 5), [Kind.eCP] = ("CP榜", 7),
    };

    public async Task Init(Dictionary<Kind, PlayerAvatar> keyValuePairs, int AllorWeek, Node? panel)
    {
        if (panel?.GetComponent<UIRankingPanel>() is { } p) uIRankingPanel = p;
        Building = SwitchListAsync(keyValuePairs, AllorWeek);
        await Building;
    }

    /// <summary>The place count of a period: 7 all-time, 4 weekly, none otherwise.</summary>
    public static int Places(int allOrWeek) => allOrWeek switch { 0 => 7, 1 => 4, _ => 0 };

    /// <summary>The kinds of the places in order: the leaders' kinds as stored, then the period's other kinds.</summary>
    public static List<Kind> Order(IEnumerable<Kind> leaders, int allOrWeek)
    {
        var order = new List<Kind>();
        if (allOrWeek is not (0 or 1)) return order;
        order.AddRange(leaders);
        order.AddRange((allOrWeek == 0 ? rankingTypes_All : rankingTypes_Week).Where(k => !order.Contains(k)));
        return order;
    }

    /// <summary>Where place <paramref name="i"/> of <paramref name="n"/> stands: the angle in whole degrees (360 div n) × (i + 1), with 3.14 for π.</summary>
    public static Vector3 Place(int i, int n, float radius = 2, int cx = 0, int cz = 0)
    {
        float a = (360 / n * (i + 1)) * 3.14f / 180f;
        return new Vector3(MathF.Cos(a) * radius + cx, 0, MathF.Sin(a) * radius + cz);
    }

    public async Task SwitchListAsync(Dictionary<Kind, PlayerAvatar> keyValuePairs, int AllorWeek)
    {
        int build = ++_build;
        isrot = false;
        Clear();
        rankingTypes.Clear();
        rankingTypes.AddRange(Order(keyValuePairs.Keys, AllorWeek));
        int n = Places(AllorWeek);
        var leaders = keyValuePairs.ToList();
        bool english = Game.Language == 10;
        for (int i = 0; i < n; i++)
        {
            var at = Place(i, n, r, x, y);
            if (i < leaders.Count)
            {
                var doll = await ShowRankingPlayerModel(leaders[i].Value, at, i);
                // A newer build has begun meanwhile: this one's doll goes and the newer one carries on.
                if (build != _build || !Node)
                {
                    doll?.Destroy();
                    return;
                }
                if (doll?.CharacterObject is not { } root) continue;
                if (target is not null) root.SetParent(target, true);
                root.AddComponent<LookCamera>().SetTarget(targetCam);
                uIRankingPanel?.CreateRoomPlayerHUD(doll, leaders[i].Value.PlayerName);
                var pedestal = Pedestal(new Vector3(at.X, -0.405f, at.Z), Rotations.FromEuler(-90, 0, 0), root);
                Label(pedestal, leaders[i].Key, english);
            }
            else
            {
                var template = vacancy[english ? 1 : 0] ?? vacancy[0];
                if (template is null || target is null) continue;
                var empty = Node.Instantiate(template, target);
                empty.SetActive(true);
                SeenByStage(empty);
                empty.Position = at;
                empty.AddComponent<LookCamera>().SetTarget(targetCam);
                // The empty place's pedestal faces the camera as a leader's does, so its kind reads the same way.
                var pedestal = Pedestal(new Vector3(at.X, -0.405f, at.Z), Rotations.FromEuler(-90, 0, 0), empty);
                Label(pedestal, rankingTypes[i], english);
            }
        }
        isrot = true;
        UIManager.Instance?.ShowUIPanel(E_UItype.Ranking, true);
    }

    private void Clear()
    {
        if (target is null) return;
        gameObjects.Clear();
        gameObjects.AddRange(target.Children);
        foreach (var node in gameObjects) Node.Destroy(node);
        gameObjects.Clear();
    }

    private Node? Pedestal(Vector3 at, Quaternion rotation, Node parent)
    {
        if (platform is null) return null;
        var copy = Node.Instantiate(platform, parent, keepWorld: true);
        copy.SetActive(true);
        SeenByStage(copy);
        copy.Position = at;
        // Turned within its place, which faces the camera: its front (the kind's name) faces the camera too.
        copy.LocalRotation = rotation;
        return copy;
    }

    /// <summary>The texts standing on the stage are seen through the stage's camera.</summary>
    private static void SeenByStage(Node node)
    {
        foreach (var text in node.GetComponentsInChildren<TextMesh>(includeInactive: true)) text.Camera = UIRankingPanel.RankingModelCamera;
    }

    private void Label(Node? pedestal, Kind kind, bool english)
    {
        if (pedestal?.Find("_TypeName") is not { } name) return;
        name.LocalScale = new Vector3(english ? 0.035f : 0.05f);
        if (name.GetComponent<TextMesh>() is not { } text || !Pedestals.TryGetValue(kind, out var look)) return;
        text.Text = LocalizationString.GetLocalizationString(look.Label);
        ChangeSprite(pedestal, look.Icon);
    }

    public void ChangeSprite(Node pedestal, int index)
    {
        if (pedestal.Find("IconBG/_Icon")?.GetComponent<SpriteRenderer>() is { } icon && index >= 0 && index < sprites.Length) icon.Sprite = sprites[index];
    }

    public async Task<ArtistDoll?> ShowRankingPlayerModel(PlayerAvatar newAvater, Vector3 point, int index)
    {
        UIManager.Instance?.ShowNetWait(true, false);
        try
        {
            var parts = newAvater.ClothIds.Select(ProtoclCloth.SendCallback.GetDollAssem).ToArray();
            var sex = (PlayerSex)newAvater.Sex;
            m_RankingDoll = CharacterManager.Instance is { } manager ? await manager.CreatePlayerDollAsync(parts, sex, false) : null;
            if (m_RankingDoll?.CharacterObject is not { } root)
            {
                Log.Error("doll 未完成");
                return m_RankingDoll;
            }
            root.Name = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            m_RankingDoll.AddPersonCharacterController();
            await m_RankingDoll.AddBodyRuntimeAnimatorController(AnimationControllerName.NatrueGender_Ranking(sex));
            m_RankingDoll.EnablePersonCharacter(false);
            root.Position = point;
            m_RankingDoll.EulerAngles = new Vector3(0, 180, 0);
            m_RankingDoll.Show(true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("ranking stage: " + e.Message);
        }
        finally
        {
            UIManager.Instance?.ShowNetWait(false, false);
        }
        return m_RankingDoll;
    }

    /// <summary>The turn of one frame: a drag's horizontal pointer move (3 degrees a unit), else the idle turn.</summary>
    public static float Turn(bool dragging, float axis, float speed, float rotationSpeed, float delta) =>
        dragging ? -axis * speed * 0.5f : -rotationSpeed * delta;

    protected override void Update()
    {
        var pointer = Input.MousePosition;
        bool held = Input.GetMouseButton(0) && Game.Instance?.UIEventSystem is not { IsPointerOverUi: true };
        float axis = held && _lastPointer is { } last ? (pointer.X - last.X) / 10f : 0f;
        _lastPointer = held ? pointer : null;
        if (!isrot) return;
        if (held) axisX = -axis;
        float degrees = Turn(held, axis, speed, _RotationSpeed, Time.DeltaTime);
        Node.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
    }
}

/// <summary>Keeps its node turned towards a fixed point on the ground (the camera's foot when it was set).</summary>
public sealed class LookCamera : Behaviour
{
    public Vector3 target;

    public void SetTarget(Node? at)
    {
        if (at is null) return;
        var p = at.Position;
        target = new Vector3(p.X, 0, p.Z);
    }

    protected override void Update()
    {
        var from = Node.Position;
        var to = new Vector3(target.X, from.Y, target.Z) - from;
        if (to.LengthSquared() < 1e-6f) return;
        float yaw = MathF.Atan2(to.X, to.Z);
        Node.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, 0, 0);
    }
}
