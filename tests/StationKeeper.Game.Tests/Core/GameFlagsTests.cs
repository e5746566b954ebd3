/*
 * Checks when GameFlags raises FlagChange and in what order it lists its flags. The constructor
 * subscribes a recorder, so each test compares the events it caught with the calls it made.
 */
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Tests.Core;

public sealed class GameFlagsTests
{
    private readonly GameFlags _flags = new();
    private readonly List<(GameFlag, bool)> _changes = new();

    public GameFlagsTests() => _flags.FlagChange += (f, v) => _changes.Add((f, v));

    [Fact]
    public void SetNotifiesOnlyRealChanges()
    {
        _flags.Set(GameFlag.Room2Opened, true);
        _flags.Set(GameFlag.Room2Opened, true);
        // FreeBoost was never set, so setting it to false changes nothing and must raise no event.
        // Of the five calls only the first and the fourth are recorded.
        _flags.Set(GameFlag.FreeBoost, false);
        _flags.Set(GameFlag.Room2Opened, false);
        _flags.Set(GameFlag.Room2Opened, false);

        Assert.Equal(new[] { (GameFlag.Room2Opened, true), (GameFlag.Room2Opened, false) }, _changes);
        Assert.False(_flags.Has(GameFlag.Room2Opened));
    }

    [Fact]
    public void RemoveAndClearAreSilentAndTheListKeepsInsertionOrder()
    {
        _flags.Set(GameFlag.TutorialSaveStep3, true);
        _flags.Set(GameFlag.ContinueGame, true);
        _flags.Set(GameFlag.FreeVIPPrisoner, true);
        Assert.Equal(new[] { GameFlag.TutorialSaveStep3, GameFlag.ContinueGame, GameFlag.FreeVIPPrisoner }, _flags.GetAllFlags());
        // Drops the three events raised by the Set calls above, so the final check covers only
        // RemoveFlag and Clear.
        _changes.Clear();

        _flags.RemoveFlag(GameFlag.ContinueGame);
        Assert.Equal(new[] { GameFlag.TutorialSaveStep3, GameFlag.FreeVIPPrisoner }, _flags.GetAllFlags());
        _flags.Clear();
        Assert.Empty(_flags.GetAllFlags());
        Assert.Empty(_changes);
    }
}
