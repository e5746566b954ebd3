using StationKeeper.Game.Config;

namespace StationKeeper.Game.Stations;

/// <summary>Where leaving units walk to; counts as bought from its set-up on.</summary>
public class BaseExitPoint : BasePointView
{
    public override void SetConfig(BasePointConfig? config)
    {
        base.SetConfig(config);
        _isBought = true;
    }
}
