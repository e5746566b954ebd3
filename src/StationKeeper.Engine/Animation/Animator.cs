using System.Text;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Animation;

/// <summary>
/// Drives a character or prop: named float, int, bool and trigger parameters (by name or by
/// <see cref="StringToHash"/>; renderers read them each frame to pose the model, so reads are a single
/// lookup), layer weights, and named clips with timed events. A parameter comes to exist when first set;
/// reading one that never was gives 0/false. Setting a trigger starts the clip whose
/// <see cref="AnimationClip.Trigger"/> names it (and uses the trigger up); without such a clip the trigger
/// stays set until <see cref="ResetTrigger(int)"/>.
/// </summary>
public sealed class Animator : Component, IAnimated
{
    public const int MAX_LAYERS = 16;

    private const uint FNV_OFFSET = 2166136261;
    private const uint FNV_PRIME = 16777619;

    /// <summary>Designer data: the clips this animator can play.</summary>
    public List<AnimationClip> Clips = new();

    /// <summary>Designer data: weight of each layer; layer 0 is the base.</summary>
    public List<float> LayerWeights = new() { 1f };

    /// <summary>Designer data: played when the animator becomes enabled (empty: none).</summary>
    public string DefaultClip = "";

    /// <summary>Playback speed factor.</summary>
    public float Speed = 1f;

    /// <summary>Advance on real time instead of scaled game time.</summary>
    public bool UnscaledTime;

    // Made with room for a character's few parameters, so the first one set in play (a pooled unit's first walk)
    // does not lay the table out then.
    private readonly Dictionary<int, Parameter> _parameters = new(8);
    private ClipPlayer? _player;
    private AnimationSystem? _system;

    int IAnimated.SlotIndex { get; set; } = -1;

    private ClipPlayer Player => _player ??= new ClipPlayer(this);

    /// <summary>A stable 32-bit hash of a parameter or clip name (FNV-1a over its UTF-8 bytes).</summary>
    public static int StringToHash(string name)
    {
        var hash = FNV_OFFSET;
        Span<byte> buffer = stackalloc byte[256];
        var max = Encoding.UTF8.GetMaxByteCount(name.Length);
        var bytes = max <= buffer.Length ? buffer[..Encoding.UTF8.GetBytes(name, buffer)] : Encoding.UTF8.GetBytes(name);
        foreach (var b in bytes)
        {
            hash ^= b;
            hash *= FNV_PRIME;
        }
        return unchecked((int)hash);
    }

    // ---- Parameters --------------------------------------------------------------------------------

    public bool HasParameter(int hash) => _parameters.ContainsKey(hash);
    public bool HasParameter(string name) => HasParameter(StringToHash(name));

    public float GetFloat(int hash) => _parameters.TryGetValue(hash, out var p) ? (float)p.Value : 0f;
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public void SetFloat(int hash, float value) => _parameters[hash] = new Parameter(AnimatorParameterType.Float, value);
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public int GetInt(int hash) => _parameters.TryGetValue(hash, out var p) ? (int)p.Value : 0;
    public int GetInt(string name) => GetInt(StringToHash(name));
    public void SetInt(int hash, int value) => _parameters[hash] = new Parameter(AnimatorParameterType.Int, value);
    public void SetInt(string name, int value) => SetInt(StringToHash(name), value);

    /// <summary>A bool parameter, or whether a trigger is set.</summary>
    public bool GetBool(int hash) => _parameters.TryGetValue(hash, out var p) && p.Value != 0d;
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public void SetBool(int hash, bool value) => _parameters[hash] = new Parameter(AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetTrigger(int hash)
    {
        var clip = FindClipByTrigger(hash);
        if (clip is not null)
        {
            _parameters[hash] = new Parameter(AnimatorParameterType.Trigger, 0f);
            Play(clip);
        }
        else _parameters[hash] = new Parameter(AnimatorParameterType.Trigger, 1f);
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void ResetTrigger(int hash)
    {
        if (_parameters.TryGetValue(hash, out var p) && p.Type == AnimatorParameterType.Trigger)
            _parameters[hash] = new Parameter(AnimatorParameterType.Trigger, 0f);
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    /// <summary>The type a parameter was last set as, or null when it was never set.</summary>
    public AnimatorParameterType? GetParameterType(int hash) => _parameters.TryGetValue(hash, out var p) ? p.Type : null;

    // ---- Layers ------------------------------------------------------------------------------------

    public int LayerCount => LayerWeights.Count;

    public float GetLayerWeight(int layer) => layer >= 0 && layer < LayerWeights.Count ? LayerWeights[layer] : 0f;

    /// <summary>Sets a layer's weight (clamped to 0..1); layers up to <see cref="MAX_LAYERS"/> come into being as needed.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (layer < 0 || layer >= MAX_LAYERS)
        {
            Log.Warning($"Animator of {Name} has no layer {layer}.");
            return;
        }
        while (LayerWeights.Count <= layer) LayerWeights.Add(0f);
        LayerWeights[layer] = Math.Clamp(weight, 0f, 1f);
    }

    // ---- Clips -------------------------------------------------------------------------------------

    /// <summary>True while a clip plays (a finished <see cref="ClipWrapMode.Once"/> clip no longer does).</summary>
    public bool IsPlaying => _player?.Playing ?? false;

    /// <summary>Name of the clip played last, or null.</summary>
    public string? CurrentClip => _player?.Clip?.Name;

    /// <summary>Time of the current clip as a fraction of its length.</summary>
    public float NormalizedTime => _player?.NormalizedTime ?? 0f;

    public bool HasClip(string name) => FindClip(name) is not null;

    /// <summary>Starts the named clip from its beginning; false (and a warning) when there is no such clip.</summary>
    public bool Play(string clipName)
    {
        var clip = FindClip(clipName);
        if (clip is null)
        {
            Log.Warning($"Animator of {Name} has no clip \"{clipName}\".");
            return false;
        }
        Play(clip);
        return true;
    }

    public void Stop() => _player?.Stop();

    private void Play(AnimationClip clip) => Player.Play(clip);

    private AnimationClip? FindClip(string name) => ClipPlayer.Find(Clips, name);

    private AnimationClip? FindClipByTrigger(int hash)
    {
        for (var i = 0; i < Clips.Count; i++)
        {
            var trigger = Clips[i].Trigger;
            if (trigger.Length > 0 && StringToHash(trigger) == hash) return Clips[i];
        }
        return null;
    }

    // ---- Frame -------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        _system = AnimationSystem.Of(World!);
        _system.Add(this);
        if (DefaultClip.Length > 0 && !IsPlaying) Play(DefaultClip);
    }

    protected override void OnDisable() => _system?.Remove(this);

    /// <summary>Advances the current clip by <paramref name="seconds"/> of its own time (the world does this each frame).</summary>
    internal void Advance(float seconds) => _player?.Advance(seconds * Speed);

    void IAnimated.Step(float deltaTime, float unscaledDeltaTime) => Advance(UnscaledTime ? unscaledDeltaTime : deltaTime);

    /// <summary>A parameter's kind and value; a double holds every int exactly (a float loses them past 2^24).</summary>
    private readonly record struct Parameter(AnimatorParameterType Type, double Value);
}
