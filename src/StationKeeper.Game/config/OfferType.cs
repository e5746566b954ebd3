namespace StationKeeper.Game.Config;

/// <summary>Kind of an offer. Stored by number.</summary>
public enum OfferType
{
    Case = 0,
    Ticket = 1,
    Hard = 2,
    SkipTime = 3,
}
