namespace Encore.Engine.Assets;

/// <summary>Base of the assets a bundle holds (textures, sprites, texts, clips, scenes, payloads).
/// Node templates are plain <see cref="Nodes.Node"/> trees.</summary>
public abstract class Asset
{
    /// <summary>The asset's name in its bundle.</summary>
    public string Name { get; set; } = "";

    public override string ToString() => $"{GetType().Name} {Name}";
}
