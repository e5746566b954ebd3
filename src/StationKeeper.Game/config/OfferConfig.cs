/*
 * Describes one offer as plain data without checks; an unassigned Type reads as Case, the zero
 * value.
 */
namespace StationKeeper.Game.Config;

[Serializable]
public sealed class OfferConfig
{
    public int Region;
    public int Id;
    public string ShopId = "";
    public bool NonConsumable;
    public int Value;
    public int Value1;
    public int Price;
    public int Count;
    public int CycleDelay;
    public OfferType Type;
}
