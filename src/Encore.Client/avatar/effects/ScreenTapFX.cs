using System.Numerics;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;

namespace Encore;

/// <summary>
/// A short burst under every new tap or left click anywhere on the screen, outside a running battle. Bursts come
/// from a pool and go back to it after <see cref="fxLifeTime"/>; each carries the game time it was shown as its name.
/// </summary>
public sealed class ScreenTapFX : Behaviour
{
    public const string EffectName = "ef_ui_clickscreen01";

    private sealed class Shown { public readonly List<Node> List = new(); public bool Init; }

    private static readonly PerRuntime<Shown> s_shown = PerRuntime.Of<Shown>();

    public Node? fxSample;
    public float fxLifeTime = 1f;
    public Node? fxContainer;
    private readonly Queue<Node> pool = new(20);

    public static List<Node> activatedFXList => s_shown.Value!.List;

    private static bool _init { get => s_shown.Value!.Init; set => s_shown.Value!.Init = value; }

    /// <summary>Effects made because the pool was empty.</summary>
    public int CloneCount { get; private set; }

    private bool _starting;

    private async Task StartUp()
    {
        _starting = true;
        try
        {
            var bundle = await CharacterManager.LoadBundle(ArtistDoll.EffectBundle);
            fxSample = bundle?.LoadAsset<Node>(EffectName);
            if (fxSample is null) return;
            fxSample.SetActive(false);
            _init = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(e.Message);
        }
    }

    protected override void Update()
    {
        // The bursts load once the game's bundles are open, which may be after this component woke.
        if (!_starting && Client.assets.AssetLoadManager.Instance is { IsLoad: true }) _ = StartUp();
        if (!_init) return;
        if (Client.Battle.BattleManager.Instance?.Battle is { BattleState: GameState.Play }) return;
        float now = Time.TimeSinceStart;
        var list = activatedFXList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var fx = list[i];
            if (!fx || now - float.Parse(fx.Name, System.Globalization.CultureInfo.InvariantCulture) > fxLifeTime)
            {
                if (fx) RecycleFX(fx);
                list.RemoveAt(i);
            }
        }
        if (Input.GetMouseButtonDown(0)) PlayFX(Input.MousePosition);
    }

    /// <summary>Shows one burst at a screen point (pixels from the top left).</summary>
    public void PlayFX(Vector2 tapPos)
    {
        var fx = CreateFX();
        fx.Name = Time.TimeSinceStart.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        activatedFXList.Add(fx);
        // The interface root exists once the UI manager has started, which may be after this component woke.
        fxContainer ??= UIManager.Instance?.UIRoot;
        if (fxContainer is { } container) fx.SetParent(container, false);
        // Screen canvases are window pixels with +Y up.
        fx.Position = new Vector3(tapPos.X, Screen.Height - tapPos.Y, 0);
        if (_init) fx.SetActive(true);
    }

    public Node CreateFX()
    {
        if (pool.TryDequeue(out var fx)) return fx;
        CloneCount++;
        return Node.Instantiate(fxSample!, fxContainer);
    }

    public void RecycleFX(Node fx)
    {
        fx.SetActive(false);
        pool.Enqueue(fx);
    }

    /// <summary>Hides every shown burst at once; they go back to the pool when their age passes.</summary>
    public static void CloseAllFX()
    {
        foreach (var fx in activatedFXList) if (fx) fx.SetActive(false);
    }
}
