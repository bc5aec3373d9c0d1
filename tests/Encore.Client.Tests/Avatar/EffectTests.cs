/*
 * Follows timed effects and tap bursts from creation to removal. An effect that is played joins
 * the effect manager's list and the object registry, where a key of its own finds it. The tests
 * move the delays on by calling the manager's Update with chosen seconds, while destroyed nodes
 * and finished bursts need stepped frames to go.
 */
using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore.Tests.Avatar;

/// <summary>Timed effects and the tap bursts, with the game's "effect/effect" bundle.</summary>
public sealed class EffectTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in this order, so the fixture has made its runtime current before the
    /// two managers are created.
    /// </summary>
    private readonly DollFixture _f = new();
    private readonly EffectManager _effects = EffectManager.Create();
    private readonly ObjectManager _registry = ObjectManager.Create();

    public EffectTests()
    {
        _effects.Init();
        _registry.Init();
        // Delays run down in Play and stand still in a pause, so each test starts from Play.
        Game.GameState = GameState.Play;
    }

    public void Dispose() => _f.Dispose();

    private Task<EffectDelayDestroy?> Play(Node? target, byte delay) =>
        _f.OnMain(() => _effects.Play("effect/ef_fashion_star01", target, new Vector3(0, 0.5f, 0), delay));

    [Fact]
    public async Task AnEffectOnANodeIsItsChildAndEveryEntryHasARegistryKeyOfItsOwn()
    {
        var target = Node.Create("Target");
        var a = (await Play(target, 0))!;
        var b = (await Play(target, 255))!;
        Assert.Same(target, a.m_Effect.Parent);
        Assert.Equal((Vector3.One, new Vector3(0, 0.5f, 0)), (a.m_Effect.LocalScale, a.m_Effect.LocalPosition));
        // A delay of 0 becomes 10 seconds; 255, the largest a byte holds, is taken as it is.
        Assert.Equal((10f, 255f), (a.m_DelayTime, b.m_DelayTime));
        Assert.NotEqual(a.RegistryKey, b.RegistryKey);
        Assert.Same(a, _registry.GetObject(a.RegistryKey!.Value));
    }

    [Fact]
    public async Task DelaysStandStillWhilePausedAndEntriesRunningOutTogetherBothGo()
    {
        var a = (await Play(null, 2))!;
        var b = (await Play(null, 2))!;
        int keyA = a.RegistryKey!.Value;
        Game.GameState = GameState.Puase;
        // Five seconds would outlast both 2-second delays, so the two entries survive only because
        // of the pause.
        _effects.Update(5f);
        Assert.Equal(2, _effects.EffectList!.Count);
        Game.GameState = GameState.Play;
        _effects.Update(1.5f);
        Assert.Equal(2, _effects.EffectList!.Count);
        // 1.5 + 0.5 reaches 2 exactly, and both entries expire in this one call: removing the
        // first must not make the loop skip the second.
        _effects.Update(0.5f);
        Assert.Empty(_effects.EffectList!);
        _f.T.Step();
        Assert.True(a.m_Effect.IsDestroyed && b.m_Effect.IsDestroyed);
        Assert.Null(_registry.GetObject(keyA));
        _registry.Puase();   // nothing destroyed is left to pause
    }

    [Fact]
    public async Task TapBurstsComeFromThePoolAndGoBackToIt()
    {
        var tap = Node.Create("Taps").AddComponent<ScreenTapFX>();
        // The burst template arrives some frames after the component is added, and the taps below
        // need it.
        await _f.T.StepUntilAsync(() => tap.fxSample is not null, DollFixture.Wait, "the burst template");
        for (int i = 0; i < 5; i++) tap.PlayFX(new Vector2(100 + i * 10, 100));
        Assert.Equal(5, ScreenTapFX.activatedFXList.Count(fx => fx.ActiveSelf));
        ScreenTapFX.CloseAllFX();
        // Closing hides the bursts but leaves all five listed; they leave the list during the
        // frames stepped next.
        Assert.Equal((0, 5), (ScreenTapFX.activatedFXList.Count(fx => fx.ActiveSelf), ScreenTapFX.activatedFXList.Count));
        _f.T.Step(70);
        Assert.Empty(ScreenTapFX.activatedFXList);
        for (int i = 0; i < 5; i++) tap.PlayFX(new Vector2(200, 200));
        // Ten taps have been made by now, yet the count stays at 5 because the second five reuse
        // the pooled clones.
        Assert.Equal(5, tap.CloneCount);
    }
}
