namespace StationKeeper.Game.Stations;

/// <summary>
/// Base of the stations bought by standing still in their zone (<see cref="StopEventPurchase"/>): each step
/// pays a percent of the price, falls back to the whole balance when the player cannot pay a step, and the
/// routine runs only while the player stands in the zone. The station creates its purchase in
/// <see cref="BasePointView.SetConfig"/> (<see cref="CreatePurchase"/>) and forwards its zone's enter,
/// exit and reset to <see cref="Purchase"/>.
/// </summary>
public abstract class StopEventPurchasePoint : BasePointView
{
    /// <summary>The stop-event purchase; null until <see cref="CreatePurchase"/>.</summary>
    protected StopEventPurchase? Purchase { get; private set; }

    public override SpendAmountRule SpendRule => SpendAmountRule.Percent;
    public override SpendFallback SpendFallback => SpendFallback.WholeBalance;
    public override bool IsSpendPresent() => Purchase?.PlayerEnter ?? false;
    public override void OnSpendEnded() => Purchase?.Ended();

    /// <summary>Creates the purchase once; later calls keep the first.</summary>
    protected void CreatePurchase() => Purchase ??= new StopEventPurchase(this);
}
