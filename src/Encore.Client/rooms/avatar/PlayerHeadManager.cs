using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>One role icon of a head plate and the role it stands for.</summary>
public sealed class PlayerStatusSprite
{
    public Sprite? Sprite { get; set; }
    public EPlayerState State { get; set; }
}

/// <summary>
/// The plate over a room doll's head (the template "CanvasHEAD"): the member's name, an icon for the role in the room,
/// the ready mark and the worn title's effect. It turns with the room camera every frame, so it stays parallel to the
/// camera's image and upright in its view, whatever way the doll faces.
/// </summary>
public sealed class PlayerHeadManager : Behaviour
{
    public static readonly Vector3 IconPosition = new(-29, 0, 0);
    public static readonly Vector3 IconScale = new(0.8f, 0.8f, 1f);

    public Text? m_PlayerName { get; set; }
    public Image? m_ImagePlayerState { get; set; }
    public PlayerStatusSprite[] m_StateSprites { get; set; } = [];
    public Image? m_Image_Ready { get; set; }
    public Node? m_TitleEffectPre { get; set; }
    public Node? m_TitleObf { get; private set; }
    public Camera? Camera { get; private set; }
    public bool reverFace { get; set; }

    private Node? thisRoot;
    private long m_CurrnetPlayerID;
    // Each title request takes the next number; a load that is no longer the latest when it arrives is thrown away.
    private int _titleRequest;

    public long PlayerID => m_CurrnetPlayerID;

    /// <summary>The running title load, for callers that want to see it end.</summary>
    public Task Titling { get; private set; } = Task.CompletedTask;

    /// <summary>The role icons as the template stores them: the sprite of state i at index i.</summary>
    public Sprite?[] StateSprites
    {
        get => m_StateSprites.OrderBy(s => s.State).Select(s => s.Sprite).ToArray();
        set => m_StateSprites = value.Select((s, i) => new PlayerStatusSprite { Sprite = s, State = (EPlayerState)i }).ToArray();
    }

    protected override void Awake() => thisRoot = Node;

    public void InitPlayerHead(long playerId, int titleId, EPlayerState state, string name)
    {
        m_CurrnetPlayerID = playerId;
        RefreshName(name);
        RefreshState(state);
        Titling = RefreshTitle(titleId);
    }

    public void SetCamera(Camera? camera) => Camera = camera;

    public void RefreshName(string name)
    {
        if (m_PlayerName is not null) m_PlayerName.Content = name;
    }

    /// <summary>The icon of the role at its own size, left of the anchor; a role without an icon keeps the icon shown.</summary>
    public void RefreshState(EPlayerState state)
    {
        if (GetSpriteForState(state) is not { } sprite || m_ImagePlayerState is not { } icon) return;
        icon.Sprite = sprite;
        icon.SetNativeSize();
        icon.Node.LocalPosition = IconPosition;
        icon.Node.LocalRotation = Quaternion.Identity;
        icon.Node.LocalScale = IconScale;
    }

    public Sprite? GetSpriteForState(EPlayerState state)
    {
        foreach (var s in m_StateSprites)
            if (s.State == state) return s.Sprite;
        return null;
    }

    /// <summary>Title 0 leaves the plate as it is; any other id drops the shown effect at once and loads the title's.</summary>
    public async Task RefreshTitle(int titleId)
    {
        if (titleId == 0) return;
        int request = ++_titleRequest;
        DropShownTitle();
        string name = ItemDataManager.InstanceOrNull?.ItemTitleData.DataList.FirstOrDefault(r => r.id == titleId)?.effect ?? "";
        if (m_TitleEffectPre is not { } anchor || name.Length == 0) return;
        var effect = await PublicTools.LoadEffect(name, anchor, Vector3.Zero);
        if (effect is null) return;
        if (request != _titleRequest || IsDestroyed || !anchor)
        {
            Node.Destroy(effect);
            return;
        }
        effect.LocalPosition = Vector3.Zero;
        effect.LocalRotation = Quaternion.Identity;
        effect.LocalScale = Vector3.One;
        m_TitleObf = effect;
    }

    /// <summary>Removes the shown title; a title still loading will not appear either.</summary>
    public void DeleteTitle()
    {
        _titleRequest++;
        DropShownTitle();
    }

    private void DropShownTitle()
    {
        if (m_TitleObf is { } shown && shown)
        {
            // Destroying waits for the frame's end; out of sight it is at once.
            shown.SetActive(false);
            Node.Destroy(shown);
        }
        m_TitleObf = null;
    }

    public bool ReadyState
    {
        get => m_Image_Ready is { Enabled: true };
        set
        {
            if (m_Image_Ready is { } ready) ready.Enabled = value;
        }
    }

    protected override void LateUpdate()
    {
        if (Camera is not { } camera || !camera || thisRoot is not { } root) return;
        var r = camera.Node.Rotation;
        var facing = Vector3.Transform(reverFace ? -Vector3.UnitZ : Vector3.UnitZ, r);
        root.LookAt(root.Position + facing, Vector3.Transform(Vector3.UnitY, r));
    }
}
