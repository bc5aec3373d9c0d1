/*
 * Turns the protected lifecycle callbacks of a behaviour into text entries, so a test can compare
 * the order of calls.
 */
using Encore.Engine.Nodes;

namespace Encore.Engine.Tests;

/// <summary>A behaviour that writes each lifecycle call, as "name:Call", into a shared list.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Can be replaced, so several recorders given the same list show their calls in one order.
    /// </summary>
    public List<string> Calls = new();
    public string Label = "";
    public Action<Recorder>? OnUpdate;

    /// <summary>
    /// An empty Label falls back to the node's name.
    /// </summary>
    private void Note(string what) => Calls.Add($"{(Label.Length > 0 ? Label : Node.Name)}:{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    /// <summary>
    /// The entry is written first, so it precedes anything OnUpdate causes.
    /// </summary>
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationQuit() => Note("OnApplicationQuit");
}
