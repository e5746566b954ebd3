/*
 * Pins enum numbers in two ways: whole enums are compared with the run from 0 to count - 1, and
 * chosen names are tied to their numbers. Both are needed, since swapping two members leaves an
 * enum dense and only a named check can notice it.
 */
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Tests.Core;

/// <summary>These numbers are stored in saves and designer data; a renumbering breaks old saves.</summary>
public sealed class StableEnumValuesTests
{
    [Fact]
    public void EnumerationsAreDenseFromZero()
    {
        // A count of 74 means the values 0 to 73, so a member added at the end needs its count
        // raised here.
        AssertDense<GameEvents>(74);
        AssertDense<GameParamType>(56);
        AssertDense<GameFlag>(48);
    }

    [Theory]
    [InlineData(GameEvents.SaveLoaded, 26)]
    [InlineData(GameEvents.BuyPoint, 31)]
    [InlineData(GameEvents.SWATMissionComplete, 47)]
    [InlineData(GameEvents.SoftReceived, 73)]
    public void GameEventNumbers(GameEvents value, int number) => Assert.Equal(number, (int)value);

    [Theory]
    [InlineData(GameParamType.Soft, 1)]
    [InlineData(GameParamType.Res3, 41)]
    [InlineData(GameParamType.Res5, 51)]
    [InlineData(GameParamType.TutorialAggressiveProgress, 55)]
    public void GameParamTypeNumbers(GameParamType value, int number) => Assert.Equal(number, (int)value);

    [Theory]
    [InlineData(GameFlag.FreeRewardedCase, 22)]
    [InlineData(GameFlag.TutorialSaveStep1, 23)]
    [InlineData(GameFlag.TutorialSaveStep14, 36)]
    [InlineData(GameFlag.AddSomePrisoners, 37)]
    [InlineData(GameFlag.TutorialSaveStep15, 44)]
    [InlineData(GameFlag.TutorialSaveStep16, 45)]
    [InlineData(GameFlag.FreeBoost, 47)]
    public void GameFlagNumbers(GameFlag value, int number) => Assert.Equal(number, (int)value);

    [Fact]
    public void RoutesAndProgressStates()
    {
        Assert.Equal(new[] { 0, 1 }, Enum.GetValues<AppEventType>().Select(v => (int)v));
        // The states are named one by one, so a swap of two of them fails too.
        Assert.Equal(new[] { 0, 1, 2, 3 }, new[] { GameProgressState.None, GameProgressState.Active, GameProgressState.Completed, GameProgressState.Paused }.Select(v => (int)v));
    }

    private static void AssertDense<T>(int count) where T : struct, Enum
    {
        // GetValues sorts by number, so declaration order has no effect. A gap such as 0, 1, 3 or
        // a shared number such as 0, 1, 1 breaks the match.
        var values = Enum.GetValues<T>().Select(v => Convert.ToInt32(v)).ToArray();
        Assert.Equal(Enumerable.Range(0, count), values);
    }
}
