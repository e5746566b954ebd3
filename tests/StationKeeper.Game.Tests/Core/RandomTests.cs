/*
 * Checks the game's static Random: ranges, seeding, weighted picks and picks from plain
 * collections. The generator is shared static state, so tests that draw many values seed it first,
 * which makes their results repeatable. The last test starts a whole GameSession to show that the
 * seed in its launch options decides the draws that follow.
 */
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Tests.Core;

public sealed class RandomTests
{
    /// <summary>
    /// A is 0 and so the default of the enum, which the pick from an empty list relies on.
    /// </summary>
    private enum Kind
    {
        A = 0,
        B = 1,
    }

    [Fact]
    public void RangesStayInsideTheirBounds()
    {
        Random.Seed(1);
        // Marks each value drawn, so the test also proves that 0, 1 and 2 all occur and that the
        // integer upper bound is excluded.
        var seen = new bool[3];
        for (var i = 0; i < 2000; i++)
        {
            var n = Random.Range(0, 3);
            Assert.InRange(n, 0, 2);
            seen[n] = true;
            var v = Random.Value;
            Assert.True(v is >= 0f and < 1f);
            Assert.InRange(Random.Range(2f, 4f), 2f, 4f);
        }
        Assert.All(seen, Assert.True);
        // An empty or reversed range returns the lower bound instead of throwing.
        Assert.Equal(5, Random.Range(5, 5));
        Assert.Equal(5, Random.Range(5, 2));
    }

    [Fact]
    public void SeedMakesDrawsRepeatable()
    {
        Random.Seed(42);
        var first = new[] { Random.Range(0, 1000), Random.Range(0, 1000), Random.Range(0, 1000) };
        Random.Seed(42);
        Assert.Equal(first, new[] { Random.Range(0, 1000), Random.Range(0, 1000), Random.Range(0, 1000) });
    }

    [Fact]
    public void WeightedPickNeverChoosesZeroWeightsWhenOthersExist()
    {
        Random.Seed(7);
        var weights = new List<float> { 0f, 0f, 5f };
        var items = new[] { new RandomizedByWeightWrapper(0f), new RandomizedByWeightWrapper(0f), new RandomizedByWeightWrapper(5f) };
        for (var i = 0; i < 500; i++)
        {
            Assert.Equal(2, Random.GetRandomItemIndex(weights));
            // The same weights go through the overload for weighted objects, which must agree with
            // the one for plain numbers.
            Assert.Equal(2, Random.GetRandomItemIndex(items));
        }
    }

    [Fact]
    public void WeightedPickFollowsTheWeightsAndNeverRunsPastTheEnd()
    {
        Random.Seed(3);
        var items = new List<RandomItem<Kind>>
        {
            new() { Type = Kind.A, Weight = 1f },
            new() { Type = Kind.B, Weight = 3f },
        };
        var b = 0;
        for (var i = 0; i < 4000; i++)
            if (Random.GetRandomItem(items)!.Type == Kind.B) b++;
        // B has 3 of 4 parts of the weight, so about 3000 of 4000 picks are expected; the range
        // allows 200 either way.
        Assert.InRange(b, 2800, 3200);

        // An empty list gives index -1, and the item version turns that case into null.
        Assert.Equal(-1, Random.GetRandomItemIndex(new List<float>()));
        Assert.Null(Random.GetRandomItem(new List<RandomItem<Kind>>()));
        // All weights zero: r is 0 and the first item qualifies.
        Assert.Equal(0, Random.GetRandomItemIndex(new List<float> { 0f, 0f }));
    }

    [Fact]
    public void RandomValueOfEmptyOrAbsentIsTheDefault()
    {
        // The cast is needed because a bare null does not say which overload is meant.
        Assert.Null(Random.RandomValue<string>((IReadOnlyList<string>?)null));
        Assert.Equal(Kind.A, Random.RandomValue(new List<Kind>()));
        Assert.Equal("x", Random.RandomValue(new[] { "x" }));
        // A set has no index, so this goes through the overload for collections that can only be
        // counted and walked.
        Assert.Equal(9, Random.RandomValue((IReadOnlyCollection<int>)new HashSet<int> { 9 }));
    }

    [Fact]
    public void LaunchSeedMakesTheSessionRepeatable()
    {
        // Start-up may draw from the generator itself (templates pick their looks): what matters is that the
        // same seed leaves it in the same place and another seed does not.
        static int FirstDrawAfterStart(int seed)
        {
            // Puts the generator in a known place, so draws made by earlier tests cannot carry
            // over into the start.
            Random.Seed(seed + 1);
            // A folder of its own for each start keeps one session from loading what another
            // saved.
            var saveDir = Path.Combine(Path.GetTempPath(), "sk-seed-" + Guid.NewGuid().ToString("N"));
            try
            {
                // The draw happens while the session is still alive. The session is disposed
                // before the finally block deletes its folder.
                using (GameSession.Start(new StationKeeper.Engine.Scene.World(), new GameLaunchOptions { Seed = seed, SaveDir = saveDir }))
                    return Random.Range(0, int.MaxValue);
            }
            finally
            {
                if (Directory.Exists(saveDir)) Directory.Delete(saveDir, true);
            }
        }
        var first = FirstDrawAfterStart(99);
        Assert.Equal(first, FirstDrawAfterStart(99));
        Assert.NotEqual(first, FirstDrawAfterStart(100));
    }
}
