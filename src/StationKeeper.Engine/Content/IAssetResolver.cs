namespace StationKeeper.Engine.Content;

/// <summary>
/// Shared assets that template files name with "$name" (a configuration record, a sprite...).
/// The application supplies it; the template format knows nothing of what the names mean.
/// </summary>
public interface IAssetResolver
{
    /// <summary>The asset called <paramref name="name"/> for a field of <paramref name="fieldType"/>, if there is one.</summary>
    bool TryResolve(string name, Type fieldType, out object? asset);

    /// <summary>The name under which <paramref name="asset"/> is written back to a file, if it has one.</summary>
    bool TryGetName(object asset, out string name)
    {
        name = "";
        return false;
    }
}
