using Encore.Engine.Nodes;

namespace Encore;

/// <summary>
/// The calls the game object makes into subsystems that plug in around it: the network manager's connection,
/// the battle's pause, the character manager's dolls, the bag's timed items, the purchase manager, the start-up
/// components of the SDK bridge and picture loader, and the bundles the start-up loads. Each is empty
/// until its subsystem sets it; the UI requests go to <see cref="Ui"/>.
/// </summary>
public sealed class GameLinks
{
    public IGameUi Ui { get; set; } = new StandInGameUi();

    /// <summary>Loads a bundle and yields whether it loaded.</summary>
    public Func<string, Task<bool>>? LoadBundle { get; set; }

    /// <summary>Starts reading a bundle a later start-up step loads, without waiting for it or holding it.</summary>
    public Action<string>? ReadAhead { get; set; }

    /// <summary>A template from a loaded bundle, by bundle and name.</summary>
    public Func<string, string, Node?>? BundleTemplate { get; set; }

    /// <summary>Loads a template asset by its path ("uiPanel/TopTaskTipsPanel").</summary>
    public Func<string, Task<Node?>>? LoadTemplate { get; set; }

    public Action? NetDiconnect { get; set; }
    public Action? RegisterNetEvent { get; set; }
    public Action? NetworkPuase { get; set; }
    public Action? NetworkPlay { get; set; }
    public Action? NetworkStop { get; set; }
    public Action? BattlePause { get; set; }
    public Action? BattlePlay { get; set; }

    /// <summary>The character manager drops every doll.</summary>
    public Action? ClearAllDolls { get; set; }

    /// <summary>The bag counts down its timed items, once per frame.</summary>
    public Action? CountDownBagItems { get; set; }

    /// <summary>Hides the common reward popup.</summary>
    public Action? HideRewardPopup { get; set; }

    /// <summary>Starts the purchase manager (not awaited); only on phones.</summary>
    public Action? InitPurchases { get; set; }

    /// <summary>Adds the SDK starter, the purchase listeners and the picture loader to the game object, in that order.</summary>
    public Action<Node>? AddStartComponents { get; set; }

    /// <summary>Toggles the paused state of every tween.</summary>
    public Action? TogglePauseAllTweens { get; set; } = Engine.Tweening.Tweens.TogglePauseAll;
}
