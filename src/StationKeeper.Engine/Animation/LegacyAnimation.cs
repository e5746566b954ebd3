using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Animation;

/// <summary>
/// Plays named clips directly ("Increase"/"Decrease" of a zone outline, a door's "Open"/"Close"): each
/// clip's property curves move the object or its children, and its events reach the object's
/// <see cref="IAnimationEventListener"/>s. One clip plays at a time; playing another replaces it.
/// </summary>
public sealed class LegacyAnimation : Component, IAnimated
{
    /// <summary>Designer data: the clips.</summary>
    public List<AnimationClip> Clips = new();

    /// <summary>Designer data: the clip <see cref="Play()"/> plays.</summary>
    public string DefaultClip = "";

    /// <summary>Designer data: play the default clip when enabled.</summary>
    public bool PlayAutomatically;

    /// <summary>Advance on real time instead of scaled game time.</summary>
    public bool UnscaledTime;

    private ClipPlayer? _player;
    private AnimationSystem? _system;

    int IAnimated.SlotIndex { get; set; } = -1;

    private ClipPlayer Player => _player ??= new ClipPlayer(this);

    public bool IsPlaying => _player?.Playing ?? false;

    public bool IsPlayingClip(string name) => IsPlaying && _player!.Clip!.Name == name;

    /// <summary>Name of the clip played last, or null.</summary>
    public string? CurrentClip => _player?.Clip?.Name;

    /// <summary>Time of the current clip as a fraction of its length (1 once a clip played once has ended).</summary>
    public float NormalizedTime => _player?.NormalizedTime ?? 0f;

    public bool HasClip(string name) => FindClip(name) is not null;

    /// <summary>Plays the default clip.</summary>
    public bool Play() => DefaultClip.Length > 0 ? Play(DefaultClip) : Clips.Count > 0 && PlayClip(Clips[0]);

    /// <summary>Starts the named clip from its beginning, its first pose shown at once; false (and a warning) when there is no such clip.</summary>
    public bool Play(string name)
    {
        var clip = FindClip(name);
        if (clip is not null) return PlayClip(clip);
        Log.Warning($"Animation of {Name} has no clip \"{name}\".");
        return false;
    }

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop() => _player?.Stop();

    private bool PlayClip(AnimationClip clip)
    {
        Player.Play(clip);
        return true;
    }

    private AnimationClip? FindClip(string name) => ClipPlayer.Find(Clips, name);

    protected override void OnEnable()
    {
        _system = AnimationSystem.Of(World!);
        _system.Add(this);
        if (PlayAutomatically && !IsPlaying) Play();
    }

    protected override void OnDisable() => _system?.Remove(this);

    internal void Advance(float seconds) => _player?.Advance(seconds);

    void IAnimated.Step(float deltaTime, float unscaledDeltaTime) => Advance(UnscaledTime ? unscaledDeltaTime : deltaTime);
}
