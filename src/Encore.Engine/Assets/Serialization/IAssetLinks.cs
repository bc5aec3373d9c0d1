namespace Encore.Engine.Assets.Serialization;

/// <summary>Tells the writer where an asset a component refers to is packed: its bundle ("" for the bundle
/// being written) and its name there.</summary>
public interface IAssetLocator
{
    (string Bundle, string Name) Locate(Asset asset);
}

/// <summary>Finds the asset a stored reference names, in the bundle being read ("") or a loaded dependency.</summary>
public interface IAssetResolver
{
    Asset? Resolve(string bundle, string name, Type type);
}
