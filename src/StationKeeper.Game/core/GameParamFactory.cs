using StationKeeper.Engine.Container;
using StationKeeper.Game.Config;

namespace StationKeeper.Game.Core;

/// <summary>
/// Creates, finds and discards game parameters, keyed by (owner, kind). Saved parameters live in their
/// own list and are never removed by owner.
/// </summary>
public sealed class GameParamFactory
{
    private readonly ObjectPool<GameParam> _paramsPool;
    private readonly List<GameParam> _params;
    private readonly List<GameParam> _savedParams;
    private readonly List<GameParam> _queryResult = new();

    public GameParamFactory(ObjectPool<GameParam> paramsPool)
    {
        _paramsPool = paramsPool;
        // Room for as many parameters as the pool was made with (its designed size), so a parameter made in play
        // does not grow the lists.
        _params = new List<GameParam>(paramsPool.InitialSize);
        _savedParams = new List<GameParam>(paramsPool.InitialSize);
    }

    public IReadOnlyList<GameParam> SavedParams => _savedParams;

    /// <summary>The owner's unsaved parameters of a designer record, in record order, each set to its base value.</summary>
    public void CreateParams(IGameParam owner, List<ParamConfig> configs)
    {
        for (var i = 0; i < configs.Count; i++)
        {
            var p = configs[i];
            CreateParam(owner, p.ParamType, p.BaseValue, false).SetValue(p.BaseValue, false);
        }
    }

    /// <summary>Returns the owner's parameter of this kind, creating it with <paramref name="value"/> when absent.</summary>
    public GameParam CreateParam(IGameParam owner, GameParamType type, float value, bool saved)
    {
        var list = saved ? _savedParams : _params;
        var existing = Find(list, owner, type);
        if (existing is not null) return existing;
        var param = _paramsPool.Spawn();
        param.Init(owner, type, value);
        list.Add(param);
        return param;
    }

    public GameParam? GetParam(IGameParam owner, GameParamType type) => Find(_savedParams, owner, type) ?? Find(_params, owner, type);

    /// <summary>The first parameter of this kind whose owner is a <typeparamref name="T"/>.</summary>
    public GameParam? GetParam<T>(GameParamType type) where T : class => Find<T>(_savedParams, type) ?? Find<T>(_params, type);

    public float GetParamValue(IGameParam owner, GameParamType type) => GetParam(owner, type)?.Value ?? 0f;

    public float GetParamValue<T>(GameParamType type) where T : class => GetParam<T>(type)?.Value ?? 0f;

    /// <summary>The saved parameters owned by a <typeparamref name="T"/>, in creation order (a shared list, valid until the next query).</summary>
    public List<GameParam> GetSavedParams<T>() where T : class
    {
        _queryResult.Clear();
        for (var i = 0; i < _savedParams.Count; i++)
            if (_savedParams[i].Owner is T) _queryResult.Add(_savedParams[i]);
        return _queryResult;
    }

    /// <summary>Discards every unsaved parameter of <paramref name="owner"/>.</summary>
    public void RemoveParams(IGameParam owner)
    {
        for (var i = _params.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_params[i].Owner, owner)) RemoveParam(_params[i]);
    }

    /// <summary>Returns the parameter to the pool. A parameter this factory does not hold is left alone.</summary>
    public void RemoveParam(GameParam param)
    {
        if (!_params.Remove(param) && !_savedParams.Remove(param)) return;
        _paramsPool.Despawn(param);
    }

    private static GameParam? Find(List<GameParam> list, IGameParam owner, GameParamType type)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.Type == type && ReferenceEquals(p.Owner, owner)) return p;
        }
        return null;
    }

    private static GameParam? Find<T>(List<GameParam> list, GameParamType type) where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.Type == type && p.Owner is T) return p;
        }
        return null;
    }
}
