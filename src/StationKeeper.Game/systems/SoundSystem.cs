using StationKeeper.Engine.Audio;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Systems;

/// <summary>
/// The one way the game makes a sound: every effect is asked for here by name, counted, and played unless
/// the player turned sounds off; the music loop follows the music toggle. The effects and the tune are
/// designer data on this object, synthesised by the host at start. Without an audio output (headless runs,
/// tests, a machine with no audio device) everything is counted and nothing is heard.
/// </summary>
public sealed class SoundSystem : BaseView
{
    public const string CLICK = "click";
    public const string BILL = "bill";
    public const string PURCHASE = "purchase";
    public const string CELL_DOOR = "cellDoor";
    public const string REGISTER = "register";

    [SerializeField] private List<ToneShape> _effects = new();
    [SerializeField] private MusicShape? _music = null;
    [SerializeField] private List<string> _clickSounds = new();
    [Inject] private GameSettings _settings = null!;
    [Inject] private LoadingSystem _loading = null!;
    [Inject] private LevelSystem _levels = null!;
    [Inject] private PointsFactory _points = null!;
    [Inject] private CollectableItemsFactory _items = null!;
    [Inject] private UnitFactory _units = null!;

    private readonly Dictionary<string, int> _index = new();
    private int[] _counts = [];
    private IAudioOutput? _output;
    private bool _loaded;
    private bool _musicOn;
    private bool _started;
    private readonly Action<CashRegisterPoint, bool> _onServed;

    public SoundSystem() => _onServed = (_, _) => Play(REGISTER);

    /// <summary>Effects played so far, all kinds together.</summary>
    public int Played { get; private set; }

    /// <summary>The music loop is on.</summary>
    public bool MusicPlaying => _musicOn;

    public IReadOnlyList<ToneShape> Effects => _effects;
    public MusicShape? Music => _music;

    /// <summary>Times the effect <paramref name="name"/> was played.</summary>
    public int PlayedCount(string name) => _index.TryGetValue(name, out var i) ? _counts[i] : 0;

    protected override void Awake()
    {
        for (var i = 0; i < _effects.Count; i++) _index.TryAdd(_effects[i].Name, i);
        _counts = new int[_effects.Count];
        if (World is { } world) ButtonEvents.Of(world).ClickSoundEvent += OnClickSound;
        _points.OnPointPurchased += _ => Play(PURCHASE);
        _items.OnMoneyCollected += (_, _) => Play(BILL);
        _units.OnPrisonerJailed += _ => Play(CELL_DOOR);
        _levels.OnLoadedLevel += HookRegisters;
        _settings.SoundChangedEvent += ApplyMusic;
        _loading.OnLoadedGame += OnLoadedGame;
    }

    /// <summary>Plays the effect <paramref name="name"/> (an unknown name is ignored) unless sounds are off.</summary>
    public void Play(string name)
    {
        if (_settings.IsMuteSound || !_index.TryGetValue(name, out var i)) return;
        _counts[i]++;
        Played++;
        if (Output() is { } output) output.PlayEffect(i);
    }

    private void OnClickSound(int id)
    {
        // Sound ids of the buttons index the click list (1, the ordinary click, is its first entry).
        var i = id - 1;
        Play((uint)i < (uint)_clickSounds.Count ? _clickSounds[i] : CLICK);
    }

    private void OnLoadedGame()
    {
        _loading.OnLoadedGame -= OnLoadedGame;
        _started = true;
        ApplyMusic();
    }

    private void ApplyMusic()
    {
        var on = _started && !_settings.IsMuteMusic && _music is { Notes.Length: > 0 };
        if (on == _musicOn && _loaded) return;
        _musicOn = on;
        Output()?.SetMusic(on);
    }

    private IAudioOutput? Output()
    {
        if (_output is null && World?.GetService<IAudioOutput>() is { } output)
        {
            _output = output;
            output.Load(_effects, _music);
            _loaded = true;
            output.SetMusic(_musicOn);
        }
        return _output;
    }

    private void HookRegisters()
    {
        var list = _points.GetPoints();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not CashRegisterPoint register) continue;
            register.OnServed -= _onServed;
            register.OnServed += _onServed;
        }
    }

    public override void OnDestroy()
    {
        if (World is { } world) ButtonEvents.Of(world).ClickSoundEvent -= OnClickSound;
        _settings.SoundChangedEvent -= ApplyMusic;
    }
}
