using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Tests.StationTests;

/// <summary>The spend routine's amount rules and fallbacks as the station family uses them, on a station whose rules a case picks.</summary>
public sealed class SpendRulesTests
{
    private sealed class RuleStation : BasePointView
    {
        public SpendAmountRule Rule;
        public SpendFallback Fallback;
        public bool Present;

        public override SpendAmountRule SpendRule => Rule;
        public override SpendFallback SpendFallback => Fallback;
        public override bool IsSpendPresent() => Present;

        public void Price(float target)
        {
            _overrideConfig = true;
            _localConfig = new BasePointConfig { Type = PointType.BuyPoint };
            _localConfig.Prices.Add(new CurrencyConfig { Level = 0, Prices = { new ParamConfig { ParamType = GameParamType.Soft, BaseValue = target } } });
            _localConfig.Levels.Add(new PointLevelConfig { Level = 0 });
        }
    }

    [Theory]
    // Whole-balance fallback: 7 money at a step of 10 (2 % of 500) pays 7 in one step, then the routine ends.
    [InlineData(SpendAmountRule.Percent, SpendFallback.WholeBalance, 7f, 500f, 30f, 1f, new[] { 7f })]
    // Pay-one fallback at the same step pays 1 per step until the money is gone.
    [InlineData(SpendAmountRule.Percent, SpendFallback.PayOne, 3f, 500f, 30f, 1f, new[] { 1f, 1f, 1f })]
    // End fallback: the step cannot be covered, nothing is paid.
    [InlineData(SpendAmountRule.Percent, SpendFallback.End, 7f, 500f, 30f, 1f, new float[0])]
    // Chunk rule: SpendMoneyValue per step; 1 once less than that remains.
    [InlineData(SpendAmountRule.Chunk, SpendFallback.End, 100f, 12f, 30f, 5f, new[] { 5f, 5f, 1f, 1f })]
    // Chunk rule with an unaffordable chunk pays 1.
    [InlineData(SpendAmountRule.Chunk, SpendFallback.End, 3f, 12f, 30f, 5f, new[] { 1f, 1f, 1f })]
    public void Steps_follow_the_station_rules(SpendAmountRule rule, SpendFallback fallback, float soft, float target, float threshold, float spendMoneyValue, float[] expected)
    {
        using var w = new StationWorld();
        w.Balances.DefaultBalance.UseSpendMoneyValueAfter = threshold;
        w.Balances.DefaultBalance.SpendMoneyValue = spendMoneyValue;
        var go = GameObject.Create(w.World, "Station", w.Level.Transform);
        go.Transform.Position = new Vector3(-5, 0, -5);
        var station = go.AddComponent<RuleStation>();
        station.Rule = rule;
        station.Fallback = fallback;
        station.Price(target);
        w.Container.Inject(station);
        w.RegisterStations();
        w.SetSoft(soft);
        var paid = new List<float>();
        w.Points.OnPointPaid += (_, amount) => paid.Add(amount);

        station.Present = true;
        station.SpendRoutine.Start();
        w.Run(3f);
        Assert.Equal(expected, paid);
        Assert.Equal(soft - expected.Sum(), w.Soft);
        Assert.Equal(expected.Sum(), station.Prices[0].Current);
        if (station.Prices[0].Current < target && w.Soft < 1f) Assert.False(station.IsSpending);
    }
}
