using StationKeeper.Engine.Content;

namespace StationKeeper.Game.Config;

/// <summary>
/// The designer records, read on worker threads while the caller reads the templates: the project settings, the
/// texts, the balance and the sprites. The files do not depend on each other, and reading each is mostly the first
/// use of its own records' readers. A broken record comes out as its reader's own error (a
/// <see cref="ContentException"/> naming the file), settings first, then texts, balance and sprites.
/// </summary>
public sealed class ContentReading
{
    private readonly Task<ProjectSettings> _settings;
    private readonly Task<Localization> _localization;
    private readonly Task<GameBalanceConfigs> _balance;
    private readonly Task<GameResources> _resources;

    private ContentReading(ResourceStore store)
    {
        _settings = Task.Run(() => ProjectSettings.Load(store));
        _localization = Task.Run(() => Localization.Load(store));
        _balance = Task.Run(() => GameBalanceConfigs.Load(store));
        _resources = Task.Run(() => GameResources.Load(store));
        Assets = GameAssets.Reading(_resources, _balance, _settings, _localization);
    }

    /// <summary>Starts reading the records of <paramref name="store"/>.</summary>
    public static ContentReading Start(ResourceStore store) => new(store);

    /// <summary>The shared assets for templates: a template that names one waits there for its record.</summary>
    public GameAssets Assets { get; }

    /// <summary>Every record, once read; throws the first broken record's error.</summary>
    public (ProjectSettings Settings, Localization Localization, GameBalanceConfigs Balance, GameResources Resources) Wait() =>
        (_settings.GetAwaiter().GetResult(), _localization.GetAwaiter().GetResult(), _balance.GetAwaiter().GetResult(),
            _resources.GetAwaiter().GetResult());
}
