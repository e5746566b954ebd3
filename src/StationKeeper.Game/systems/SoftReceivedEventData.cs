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
