using StationKeeper.Engine.Content;

namespace StationKeeper.Game.Config;

/// <summary>
/// The shared assets that template files name with "$name": sprites by their name (for sprite fields),
/// and the configuration records "GameBalanceConfigs", "ProjectSettings", "Localization", "GameResources".
/// Records not given to the constructor come from their static instances when first asked for.
/// </summary>
public sealed class GameAssets : IAssetResolver
{
    private readonly Func<GameResources> _resources;
    private readonly Func<GameBalanceConfigs> _balance;
    private readonly Func<ProjectSettings> _settings;
    private readonly Func<Localization> _localization;

    public GameAssets(GameResources? resources = null, GameBalanceConfigs? balance = null, ProjectSettings? settings = null, Localization? localization = null)
    {
        _resources = resources is null ? () => GameResources.Instance : () => resources;
        _balance = balance is null ? () => GameBalanceConfigs.Instance : () => balance;
        _settings = settings is null ? () => ProjectSettings.Instance : () => settings;
        _localization = localization is null ? () => Localization.Instance : () => localization;
    }

    /// <summary>
    /// The assets of <paramref name="store"/>: the static instances for the game's own resource folder,
    /// otherwise records loaded from that store when first asked for.
    /// </summary>
    public static GameAssets For(ResourceStore store)
    {
        if (ReferenceEquals(store, ResourceStore.Default)) return new GameAssets();
        GameResources? resources = null;
        GameBalanceConfigs? balance = null;
        ProjectSettings? settings = null;
        Localization? localization = null;
        return new GameAssets(
            () => resources ??= GameResources.Load(store),
            () => balance ??= GameBalanceConfigs.Load(store),
            () => settings ??= ProjectSettings.Load(store),
            () => localization ??= Localization.Load(store));
    }

    /// <summary>
    /// Assets whose records are still being read: each is asked of its reader when a template first names it, so
    /// templates can be read while the records are (a reader's own error comes out as it is).
    /// </summary>
    public static GameAssets Reading(Task<GameResources> resources, Task<GameBalanceConfigs> balance, Task<ProjectSettings> settings,
        Task<Localization> localization) =>
        new(() => resources.GetAwaiter().GetResult(), () => balance.GetAwaiter().GetResult(), () => settings.GetAwaiter().GetResult(),
            () => localization.GetAwaiter().GetResult());

    private GameAssets(Func<GameResources> resources, Func<GameBalanceConfigs> balance, Func<ProjectSettings> settings, Func<Localization> localization)
    {
        _resources = resources;
        _balance = balance;
        _settings = settings;
        _localization = localization;
    }

    public bool TryResolve(string name, Type fieldType, out object? asset)
    {
        if (fieldType.IsAssignableFrom(typeof(Sprite)) && fieldType != typeof(object))
        {
            var found = _resources().TryGetSprite(name, out var sprite);
            asset = found ? sprite : null;
            return found;
        }
        asset = name switch
        {
            nameof(GameBalanceConfigs) => _balance(),
            nameof(ProjectSettings) => _settings(),
            nameof(Localization) => _localization(),
            nameof(GameResources) => _resources(),
            _ => null,
        };
        return asset is not null;
    }

    public bool TryGetName(object asset, out string name)
    {
        name = asset switch
        {
            Sprite s => s.Name,
            GameBalanceConfigs => nameof(GameBalanceConfigs),
            ProjectSettings => nameof(ProjectSettings),
            Localization => nameof(Localization),
            GameResources => nameof(GameResources),
            _ => "",
        };
        return name.Length > 0;
    }
}
