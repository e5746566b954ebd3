/*
 * Covers the life of a GameParam, from creation through lookup to its return to the pool. A param
 * is found by its owner and type, and saved ones are also listed apart and found by the owner's
 * class. Each test gets a new factory over its own pool, so the pool's active count shows exactly
 * which params are still held.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Tests.Core;

public sealed class GameParamFactoryTests
{
    /// <summary>
    /// Two empty owner classes are enough, since the factory is asked to tell owners apart by
    /// instance and by class.
    /// </summary>
    private sealed class Owner : IGameParam;
    private sealed class OtherOwner : IGameParam;

    private readonly ObjectPool<GameParam> _pool = new(() => new GameParam(), 100);
    private readonly GameParamFactory _factory;

    public GameParamFactoryTests() => _factory = new GameParamFactory(_pool);

    [Fact]
    public void ChangeNeverClampsAndAlwaysNotifies()
    {
        var p = _factory.CreateParam(new Owner(), GameParamType.Soft, 0f, false);
        var updates = 0;
        p.UpdatedEvent += () => updates++;
        p.Change(-1f);
        // A change of zero still notifies, which brings the count to two. The value stays at -1,
        // with no floor at zero.
        p.Change(0f);
        Assert.Equal(-1f, p.Value);
        Assert.Equal(2, updates);

        p.SetValue(5f, false);
        Assert.Equal(2, updates);
        p.SetValue(6f, true);
        Assert.Equal(3, updates);
        Assert.Equal(6f, p.Value);
    }

    [Fact]
    public void CreateTwiceReturnsTheSameObjectAndIgnoresTheSecondValue()
    {
        var owner = new Owner();
        var first = _factory.CreateParam(owner, GameParamType.Speed, 3f, false);
        first.Change(1f);
        // The existing param comes back with its current value, 3 + 1 = 4, and the 10 is ignored.
        // Callers cannot use a second create to reset a value.
        var second = _factory.CreateParam(owner, GameParamType.Speed, 10f, false);
        Assert.Same(first, second);
        Assert.Equal(4f, second.Value);
        // A different type or a different owner instance gives a separate param, even when the
        // owners share a class.
        Assert.NotSame(first, _factory.CreateParam(owner, GameParamType.Capacity, 1f, false));
        Assert.NotSame(first, _factory.CreateParam(new Owner(), GameParamType.Speed, 1f, false));
    }

    [Fact]
    public void LookupPrefersSavedAndFallsBackToZero()
    {
        var owner = new Owner();
        _factory.CreateParam(owner, GameParamType.Level, 1f, false);
        // The saved flag differs from the line above, so this makes a second param instead of
        // returning the first, and lookups then give 7 rather than 1.
        _factory.CreateParam(owner, GameParamType.Level, 7f, true);

        Assert.Equal(7f, _factory.GetParamValue(owner, GameParamType.Level));
        Assert.Equal(7f, _factory.GetParamValue<Owner>(GameParamType.Level));
        Assert.Equal(0f, _factory.GetParamValue(owner, GameParamType.Hard));
        Assert.Equal(0f, _factory.GetParamValue<OtherOwner>(GameParamType.Level));
        // GetParam returns null for a missing param where GetParamValue gives 0, so only the
        // former tells a missing param from one whose value is zero.
        Assert.Null(_factory.GetParam(new Owner(), GameParamType.Level));
    }

    [Fact]
    public void SavedParamsByOwnerClassInCreationOrder()
    {
        var a = new Owner();
        var b = new OtherOwner();
        var soft = _factory.CreateParam(a, GameParamType.Soft, 1f, true);
        _factory.CreateParam(b, GameParamType.Soft, 2f, true);
        var hard = _factory.CreateParam(a, GameParamType.Hard, 3f, true);
        _factory.CreateParam(a, GameParamType.Res1, 4f, false);

        // The other class's param and the unsaved Res1 are left out, and hard follows soft
        // although another saved param was created between them.
        Assert.Equal(new[] { soft, hard }, _factory.GetSavedParams<Owner>());
        Assert.Equal(3, _factory.SavedParams.Count);
    }

    [Fact]
    public void RemoveParamsTakesOnlyTheOwnersUnsavedParamsBackToThePool()
    {
        var owner = new Owner();
        var other = new Owner();
        _factory.CreateParam(owner, GameParamType.Speed, 1f, false);
        _factory.CreateParam(owner, GameParamType.Capacity, 1f, false);
        var saved = _factory.CreateParam(owner, GameParamType.Soft, 1f, true);
        var kept = _factory.CreateParam(other, GameParamType.Speed, 1f, false);

        _factory.RemoveParams(owner);

        Assert.Null(_factory.GetParam(owner, GameParamType.Speed));
        Assert.Null(_factory.GetParam(owner, GameParamType.Capacity));
        Assert.Same(saved, _factory.GetParam(owner, GameParamType.Soft));
        Assert.Same(kept, _factory.GetParam(other, GameParamType.Speed));
        // Four params were taken from the pool and the owner's two unsaved ones went back, leaving
        // the saved one and the other owner's.
        Assert.Equal(2, _pool.ActiveCount);
    }

    [Fact]
    public void RemovedSavedParamIsNoLongerListed()
    {
        var owner = new Owner();
        var saved = _factory.CreateParam(owner, GameParamType.Soft, 1f, true);
        _factory.RemoveParam(saved);
        // Removing the same param again must do no harm: the active count below stays at zero.
        _factory.RemoveParam(saved);

        Assert.Empty(_factory.SavedParams);
        Assert.Null(_factory.GetParam(owner, GameParamType.Soft));
        Assert.Equal(0, _pool.ActiveCount);
    }
}
