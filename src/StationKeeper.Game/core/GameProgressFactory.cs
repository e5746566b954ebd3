using System.Runtime.InteropServices;
using StationKeeper.Engine.Container;

namespace StationKeeper.Game.Core;

/// <summary>
/// Creates, finds, ticks and discards game progresses, keyed by (owner, kind). Only unsaved progresses
/// are advanced by the frame.
/// </summary>
public sealed class GameProgressFactory : ITickableSystem
{
    private readonly ObjectPool<GameProgress> _progressPool;
    private readonly List<GameProgress> _progresses = new();
    private readonly List<GameProgress> _savedProgresses = new();

    // Indices into _progresses of the progresses that advance each frame, as they were when last gathered.
    // Stale once the list changes or one of its progresses changes state or kind (each tells the factory).
    private readonly List<int> _advancing;
    private bool _advancingStale = true;

    public GameProgressFactory(ObjectPool<GameProgress> progressPool)
    {
        _progressPool = progressPool;
        // Sized for the whole pool, so gathering never grows it in play.
        _advancing = new List<int>(progressPool.InitialSize);
    }

    /// <summary>
    /// Returns the owner's progress of this kind unchanged when it exists; otherwise takes one from the
    /// pool (a reused one keeps the state it had: call <see cref="GameProgress.Play"/> or
    /// <see cref="GameProgress.Reset"/> to run it).
    /// </summary>
    public GameProgress CreateProgress(IGameProgress owner, GameParamType type, float target, bool looped, bool updatable, bool saved)
    {
        var list = saved ? _savedProgresses : _progresses;
        var existing = Find(list, owner, type);
        if (existing is not null) return existing;
        var progress = _progressPool.Spawn();
        progress.Init(owner, type, target, looped, updatable);
        list.Add(progress);
        if (!saved)
        {
            progress.TickWith(this);
            _advancingStale = true;
        }
        return progress;
    }

    public GameProgress? GetProgress(IGameProgress owner, GameParamType type) => Find(_progresses, owner, type) ?? Find(_savedProgresses, owner, type);

    /// <summary>The first progress of this kind whose owner is a <typeparamref name="T"/>.</summary>
    public GameProgress? GetProgress<T>(GameParamType type) where T : class => Find<T>(_progresses, type) ?? Find<T>(_savedProgresses, type);

    /// <summary>Discards every unsaved progress of <paramref name="owner"/>, detaching its listeners.</summary>
    public void RemoveProgresses(IGameProgress owner)
    {
        for (var i = _progresses.Count - 1; i >= 0; i--)
            if (i < _progresses.Count && ReferenceEquals(_progresses[i].Owner, owner)) RemoveProgress(_progresses[i]);
    }

    /// <summary>
    /// Detaches the listeners and returns the progress to the pool. A progress this factory does not
    /// hold (already removed) is left alone, so a reused object is never taken from its new owner.
    /// </summary>
    public void RemoveProgress(GameProgress progress)
    {
        if (_progresses.RemoveSame(progress)) _advancingStale = true;
        else if (!_savedProgresses.RemoveSame(progress)) return;
        progress.TickWith(null);
        progress.Despawned();
        _progressPool.Despawn(progress);
    }

    /// <summary>A progress of the frame list may have started or stopped advancing each frame.</summary>
    internal void AdvancingChanged() => _advancingStale = true;

    public void Tick(float deltaTime)
    {
        if (_advancingStale) GatherAdvancing();
        // While nothing changed since the gathering, the advancing ones are exactly those the walk over the
        // whole list would advance; from the first change on, the rest of the frame walks the list itself.
        var advancing = CollectionsMarshal.AsSpan(_advancing);
        var progresses = CollectionsMarshal.AsSpan(_progresses);
        for (var k = 0; k < advancing.Length; k++)
        {
            var i = advancing[k];
            progresses[i].Change(deltaTime, true);
            if (_advancingStale)
            {
                TickFrom(i + 1, deltaTime);
                return;
            }
        }
    }

    private void GatherAdvancing()
    {
        _advancingStale = false;
        _advancing.Clear();
        var span = CollectionsMarshal.AsSpan(_progresses);
        for (var i = 0; i < span.Length; i++)
            if (span[i].AdvancesEachFrame) _advancing.Add(i);
    }

    private void TickFrom(int start, float deltaTime)
    {
        // Walked as a span, taken again after every advance: only an advance's listeners can change the list.
        var span = CollectionsMarshal.AsSpan(_progresses);
        for (var i = start; i < span.Length; i++)
        {
            var progress = span[i];
            if (!progress.AdvancesEachFrame) continue;
            progress.Change(deltaTime, true);
            span = CollectionsMarshal.AsSpan(_progresses);
        }
    }

    private static GameProgress? Find(List<GameProgress> list, IGameProgress owner, GameParamType type)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.Type == type && ReferenceEquals(p.Owner, owner)) return p;
        }
        return null;
    }

    private static GameProgress? Find<T>(List<GameProgress> list, GameParamType type) where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.Type == type && p.Owner is T) return p;
        }
        return null;
    }
}
