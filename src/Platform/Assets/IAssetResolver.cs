namespace Knotless.Platform;

/// <summary>Finds assets that scene and template files refer to by name.</summary>
public interface IAssetResolver
{
    /// <summary>The asset called <paramref name="name"/> whose class is <paramref name="type"/> (or a template whose root carries such a component).</summary>
    EngineObject? Find(string name, Type type);
}
