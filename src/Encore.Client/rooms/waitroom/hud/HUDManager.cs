using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore;

/// <summary>
/// The heads-up displays of one screen: every HUD is a child of the screen's "HUDRoot", made from a template child
/// of the screen found by name; a named HUD made "common" exists once and is reused. Lookups by player id and kind
/// return the first in creation order.
/// </summary>
/// <remarks>
/// <see cref="InitUpdate"/> once the screen's 3D camera is known → HUDs created, looked up and removed → destroyed
/// with the screen (the root and every HUD go with it).
/// </remarks>
public sealed class HUDManager : Behaviour
{
    public const string RootName = "HUDRoot";
    public const string CloneSuffix = "(Clone)";
    public const int RootPollMilliseconds = 100;

    private readonly List<BaseHUD> m_HudList = new(8);
    private Node? m_HudRoot;

    public Camera? TargetCamera { get; private set; }

    /// <summary>Template of the parameterless <see cref="CreateHUD{T}()"/>.</summary>
    public BaseHUD? m_hudInstiate { get; set; }

    /// <summary>The template the last named creation copied.</summary>
    public BaseHUD? m_gameHudInstiate { get; private set; }

    public IReadOnlyList<BaseHUD> Huds => m_HudList;

    public Node? HudRoot => m_HudRoot;

    public void InitUpdate(Camera? camera)
    {
        TargetCamera = camera;
        m_HudRoot = Node.Find(RootName);
    }

    public T? CreateHUD<T>() where T : BaseHUD
    {
        if (m_hudInstiate is null || m_HudRoot is null) return null;
        return Copy<T>(m_hudInstiate);
    }

    /// <summary>
    /// A common HUD that exists already is reused (its shown state flipped) and returned; otherwise the screen's
    /// child <paramref name="name"/> is copied under the root and listed.
    /// </summary>
    public T? CreateHUD<T>(string name, bool isCommon) where T : BaseHUD
    {
        m_HudRoot ??= Node.Find(RootName);
        if (m_HudRoot is null) return null;
        if (isCommon && m_HudRoot.Find(name + CloneSuffix) is { } existing)
        {
            existing.SetActive(!existing.ActiveSelf);
            return existing.GetComponent<T>();
        }
        if (Node.Find(name)?.GetComponent<BaseHUD>() is not { } template) return null;
        m_gameHudInstiate = template;
        return Copy<T>(template);
    }

    private T? Copy<T>(BaseHUD template) where T : BaseHUD
    {
        var copy = Node.Instantiate(template.Node, m_HudRoot);
        copy.LocalScale = System.Numerics.Vector3.One;
        copy.SetActive(true);
        var hud = copy.GetComponent<BaseHUD>();
        if (hud is null) return null;
        m_HudList.Add(hud);
        return hud as T;
    }

    /// <summary>The first listed HUD of that player and kind, when it is a <typeparamref name="T"/>.</summary>
    public T? GetHud<T>(long playerId, HUDType type) where T : BaseHUD
    {
        foreach (var hud in m_HudList)
            if (hud && hud.ID == playerId && hud.HudType == type) return hud as T;
        return null;
    }

    public void AddHUd(BaseHUD hud) => m_HudList.Add(hud);

    /// <summary>Every HUD of that player goes: destroyed and out of the list.</summary>
    public void RemoveHud(long playerId) => Remove(h => h.ID == playerId);

    public void RemoveHud(BaseHUD hud) => RemoveHud(hud.ID);

    public void RemoveTitleHud(long playerId) => Remove(h => h.ID == playerId && h.HudType == HUDType.Title);

    private void Remove(Func<BaseHUD, bool> which)
    {
        for (int i = m_HudList.Count - 1; i >= 0; i--)
        {
            var hud = m_HudList[i];
            if (hud && !which(hud)) continue;
            if (hud) Node.Destroy(hud.Node);
            m_HudList.RemoveAt(i);
        }
    }

    /// <summary>Every child of the root is destroyed, listed or not; nothing happens before there is a root.</summary>
    public void RemoveAllHud()
    {
        if (m_HudRoot is null) return;
        foreach (var child in m_HudRoot.Children.ToList()) Node.Destroy(child);
        m_HudList.Clear();
    }

    /// <summary>Shows or hides every HUD at once; until the root is there it looks for it every 100 ms, as long as this manager lives.</summary>
    public async Task SetHud(bool value)
    {
        var runtime = Runtime.Current;
        while (m_HudRoot is null)
        {
            if (IsDestroyed) return;
            m_HudRoot = Node.Find(RootName);
            if (m_HudRoot is not null) break;
            await runtime.Delay(RootPollMilliseconds);
        }
        if (IsDestroyed) return;
        if (m_HudRoot.ActiveSelf != value) m_HudRoot.SetActive(value);
    }

    protected override void OnDestroy()
    {
        if (m_HudList.Count > 0 && m_HudList[0]) Node.Destroy(m_HudList[0].Node);
        m_HudList.Clear();
    }
}
