using Encore.Client.assets;
using Encore.Engine;
using Encore.Engine.Audio;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Engine.Rendering;
using Encore.Engine.Tweening;

namespace Encore;

/// <summary>
/// The character lobby scene ("startlobby"): six dolls on a stage. A tap on a doll chooses it (the camera flies to
/// it, it plays its action, voice and accompanying objects, and the creation screen shows the name widgets); a tap
/// on another doll or on empty space lets go. Presses in the bottom <see cref="BottomBand"/> pixels, where the
/// creation screen's controls sit, never reach the dolls.
/// </summary>
public sealed class UISceneStatrLobby : Behaviour
{
    /// <summary>Screen pixels along the bottom edge that belong to the creation screen's controls.</summary>
    public const float BottomBand = 220f;

    public const float CameraSeconds = 1f;
    public const string PlayerLayerName = "Player";

    /// <summary>The layer of the dolls' colliders.</summary>
    public const int PlayerLayer = 8;
    public const string LoginMusicClip = "bgm_login";

    /// <summary>The clips the scene plays, loaded one after the other when it starts.</summary>
    public static readonly string[] ClipPaths = ["sound/b1", "sound/b2", "sound/b3", "sound/g1", "sound/g2", "sound/g3", UIUserLoginPanel.LoginMusic];

    public delegate void OpenCloseUIDelegate(bool isShow);

    private sealed class Shared
    {
        public string SelectDollName = "";
        public OpenCloseUIDelegate? OpenCloseUI;
    }

    private static readonly PerRuntime<Shared> s_shared = PerRuntime.Of<Shared>();

    /// <summary>The name of the chosen doll; empty when none is chosen.</summary>
    public static string SelectDollName
    {
        get => s_shared.Value!.SelectDollName;
        set => s_shared.Value!.SelectDollName = value ?? "";
    }

    /// <summary>True when a doll was chosen, false when it was let go.</summary>
    public static event OpenCloseUIDelegate? OpenCloseUIEvent
    {
        add => s_shared.Value!.OpenCloseUI += value;
        remove => s_shared.Value!.OpenCloseUI -= value;
    }

    /// <summary>The scene camera that moves between the dolls and casts the touch ray.</summary>
    public Camera? cameraModel;

    public List<AudioClip> audioClips = new();

    /// <summary>Objects that belong to one doll each: the part of the name before the first "-" names it.</summary>
    public List<Node> FollwPlayerbjs = new();

    /// <summary>Camera positions: element 0 the overview, the others named with the doll as the third "_" part.</summary>
    public List<Node> cameraPos = new();

    public bool isSelectDoll;
    public List<SelectDollObject> dollObjectList = new();
    public RaycastHit? cameraHit;
    public Ray ray;

    protected override void OnEnable()
    {
        CameraManager.Instance?.EnableUIModeCamera(false);
        CameraManager.Instance?.EnableCoffeeCamera(false);
    }

    protected override void Start()
    {
        UICreateCharacterPanel.OnClickCloseUIEvent += CloseAnimator;
        if (cameraPos.Count > 0) MoveCamera(cameraPos[0]);
        foreach (var follower in FollwPlayerbjs) follower.SetActive(false);
        audioClips.Clear();
        _ = LoadClips();
        dollObjectList.Clear();
        foreach (var root in Node.Scene!.Roots)
            dollObjectList.AddRange(root.GetComponentsInChildren<SelectDollObject>(includeInactive: true));
    }

    protected override void OnDestroy() => UICreateCharacterPanel.OnClickCloseUIEvent -= CloseAnimator;

    private async Task LoadClips()
    {
        foreach (var path in ClipPaths)
        {
            if (AssetLoadManager.Instance is not { } assets) return;
            var clip = await assets.LoadAssetAsync<AudioClip>(path);
            if (!this) return;
            if (clip is not null) audioClips.Add(clip);
        }
    }

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0) || cameraModel is null) return;
        var press = Input.MousePosition;
        if (press.Y > Screen.Height - BottomBand) return;
        ray = cameraModel.ScreenPointToRay(press);
        int mask = Layers.GetMask(PlayerLayerName);
        if (Physics3D.Raycast(ray, out var hit, float.PositiveInfinity, mask))
        {
            cameraHit = hit;
            Tapped(hit.Node.GetComponentInParent<SelectDollObject>());
        }
        else
        {
            cameraHit = null;
            if (isSelectDoll) LetGo();
        }
    }

    private void Tapped(SelectDollObject? doll)
    {
        if (doll is null || doll.Node.Name == SelectDollName) return;
        if (isSelectDoll)
        {
            LetGo();
            return;
        }
        isSelectDoll = true;
        doll.Play();
        foreach (var other in dollObjectList)
            if (other.ObjectInstanceID != doll.ObjectInstanceID) other.Stop();
        PlayClip(VoiceOf(doll.Node.Name));
        ShowFollowers(doll.Node.Name);
        CameraToDoll(doll.Node.Name);
        SelectDollName = doll.Node.Name;
        s_shared.Value!.OpenCloseUI?.Invoke(true);
    }

    private void LetGo()
    {
        s_shared.Value!.OpenCloseUI?.Invoke(false);
        isSelectDoll = false;
        SelectDollName = "";
    }

    /// <summary>The voice clip of a doll: "b1".."b3" for the boys, "g1".."g3" for the girls; none for other names.</summary>
    public static string? VoiceOf(string doll) => doll switch
    {
        "boy1" => "b1", "boy2" => "b2", "boy3" => "b3",
        "girl1" => "g1", "girl2" => "g2", "girl3" => "g3",
        _ => null,
    };

    /// <summary>Plays every loaded clip of that name as the looping music; a clip not loaded yet is not played.</summary>
    public void PlayClip(string? name)
    {
        if (name is null || SoundMnager.Instance is not { } sound) return;
        foreach (var clip in audioClips)
            if (clip.Name == name) sound.PlayBGM(clip, true);
    }

    private void ShowFollowers(string doll)
    {
        foreach (var follower in FollwPlayerbjs)
        {
            string owner = follower.Name.Split('-')[0];
            bool mine = owner == doll;
            follower.SetActive(mine);
            if (mine) foreach (var child in follower.Children) child.SetActive(true);
        }
    }

    private void CameraToDoll(string doll)
    {
        foreach (var point in cameraPos)
        {
            var parts = point.Name.Split('_');
            if (parts.Length > 2 && parts[2] == doll) MoveCamera(point);
        }
    }

    /// <summary>Back to the overview: the login music, every doll stopped, the accompanying objects hidden.</summary>
    public void CloseAnimator()
    {
        PlayClip(LoginMusicClip);
        foreach (var doll in dollObjectList) doll.Stop();
        foreach (var follower in FollwPlayerbjs) follower.SetActive(false);
        if (cameraPos.Count > 0) MoveCamera(cameraPos[0]);
    }

    private void MoveCamera(Node point)
    {
        if (cameraModel is null) return;
        var camera = cameraModel.Node;
        // A flight still under way gives way to the new one.
        Tweens.Kill(camera);
        camera.TweenLocalMove(point.LocalPosition, CameraSeconds).SetEase(Ease.InQuad);
        camera.TweenLocalRotate(point.LocalEulerAngles, CameraSeconds).SetEase(Ease.InQuad);
    }
}
