using StationKeeper.Engine.UI;

namespace StationKeeper.Game.Systems;

/// <summary>One analytics batch of money income or spending, counted per place since the last send.</summary>
public sealed class SoftReceivedEventData
{
    private readonly SoftReceivedType _type;
    private int _room1Income;
    private int _room2Income;
    private int _room3Income;
    private int _room1AutoIncome;
    private int _room2AutoIncome;
    private int _room3AutoIncome;
    private int _rewardedCaseIncome;
    private int _swatIncome;

    public SoftReceivedEventData(SoftReceivedType type)
    {
        _type = type;
    }

    public SoftReceivedType Type => _type;
    public int Room1Income => _room1Income;
    public int Room2Income => _room2Income;
    public int Room3Income => _room3Income;
    public int Room1AutoIncome => _room1AutoIncome;
    public int Room2AutoIncome => _room2AutoIncome;
    public int Room3AutoIncome => _room3AutoIncome;
    public int RewardedCaseIncome => _rewardedCaseIncome;
    public int SwatIncome => _swatIncome;

    /// <summary>Adds <paramref name="amount"/> to the counter of <paramref name="place"/>; unknown places are ignored.</summary>
    public void UpdateParam(SoftReceivedPlace place, int amount)
    {
        switch (place)
        {
            case SoftReceivedPlace.cashier_1_room_1:
            case SoftReceivedPlace.cashier_2_room_1:
                _room1Income += amount;
                break;
            case SoftReceivedPlace.cashier_room_2:
                _room2Income += amount;
                break;
            case SoftReceivedPlace.cashier_room_3:
                _room3Income += amount;
                break;
            case SoftReceivedPlace.swat_mission:
                _swatIncome += amount;
                break;
            case SoftReceivedPlace.auto_income_room_1:
                _room1AutoIncome += amount;
                break;
            case SoftReceivedPlace.auto_income_room_2:
                _room2AutoIncome += amount;
                break;
            case SoftReceivedPlace.reward_case:
                _rewardedCaseIncome += amount;
                break;
        }
    }

    /// <summary>The batch as the first analytics service takes it: "type", then each place's counter as decimal text.</summary>
    public Dictionary<string, object?> GetDataForAppMetric()
    {
        var fields = new List<AnalyticsField>(8);
        FillDataForAppMetric(fields);
        var data = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var field in fields) data[field.Key] = field.Value;
        return data;
    }

    /// <summary>Appends the batch's keys to <paramref name="data"/> (see <see cref="GetDataForAppMetric"/>).</summary>
    public void FillDataForAppMetric(List<AnalyticsField> data)
    {
        data.Add(AnalyticsField.OfText("type", CachedTexts.Name(_type)));
        data.Add(AnalyticsField.OfDecimalText("room_1", _room1Income));
        data.Add(AnalyticsField.OfDecimalText("room_2", _room2Income));
        data.Add(AnalyticsField.OfDecimalText("room_3", _room3Income));
        data.Add(AnalyticsField.OfDecimalText("swat_mission", _swatIncome));
        data.Add(AnalyticsField.OfDecimalText("auto_income_room_1", _room1AutoIncome));
        data.Add(AnalyticsField.OfDecimalText("auto_income_room_2", _room2AutoIncome));
        data.Add(AnalyticsField.OfDecimalText("reward_case", _rewardedCaseIncome));
    }

    /// <summary>
    /// The batch as the second analytics service takes it: eight typed parameters. An income batch carries
    /// every counter as a number; a spend batch the three rooms as numbers and null texts for the
    /// income-only keys; a batch of any other type nothing.
    /// </summary>
    public List<AnalyticsParameter> GetDataForFirebase()
    {
        var list = new List<AnalyticsParameter>(8);
        FillDataForFirebase(list);
        return list;
    }

    /// <summary>Appends the batch's parameters to <paramref name="list"/> (see <see cref="GetDataForFirebase"/>).</summary>
    public void FillDataForFirebase(List<AnalyticsParameter> list)
    {
        if (_type is not (SoftReceivedType.income or SoftReceivedType.spend)) return;
        var income = _type == SoftReceivedType.income;
        list.Add(AnalyticsParameter.OfText("type", CachedTexts.Name(_type)));
        list.Add(AnalyticsParameter.OfNumber("room_1", _room1Income));
        list.Add(AnalyticsParameter.OfNumber("room_2", _room2Income));
        list.Add(AnalyticsParameter.OfNumber("room_3", _room3Income));
        list.Add(income ? AnalyticsParameter.OfNumber("swat_mission", _swatIncome) : AnalyticsParameter.OfText("swat_mission", null));
        list.Add(income ? AnalyticsParameter.OfNumber("auto_income_room_1", _room1AutoIncome) : AnalyticsParameter.OfText("auto_income_room_1", null));
        list.Add(income ? AnalyticsParameter.OfNumber("auto_income_room_2", _room2AutoIncome) : AnalyticsParameter.OfText("auto_income_room_2", null));
        list.Add(income ? AnalyticsParameter.OfNumber("reward_case", _rewardedCaseIncome) : AnalyticsParameter.OfText("reward_case", null));
    }

    public void Reset()
    {
        _room1Income = 0;
        _room2Income = 0;
        _room3Income = 0;
        _room1AutoIncome = 0;
        _room2AutoIncome = 0;
        _room3AutoIncome = 0;
        _rewardedCaseIncome = 0;
        _swatIncome = 0;
    }
}
