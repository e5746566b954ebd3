namespace StationKeeper.Game.Units;

/// <summary>Which civilian skins behave alike: the one place the civilian unit asks what its skin allows.</summary>
public static class UnitSkinRules
{
    /// <summary>The two street prisoners that arrive, wait on a seat, serve and leave as civilians.</summary>
    public static bool IsStreetPrisoner(UnitSkinType skin) => skin is UnitSkinType.Prisoner1 or UnitSkinType.Prisoner2;

    /// <summary>The VIP prisoners: they stand where they arrive, show no bubble and never become VIPs by a boost.</summary>
    public static bool IsVipPrisoner(UnitSkinType skin) => skin is UnitSkinType.Prisoner_Bane or UnitSkinType.Prisoner_Joker;

    /// <summary>Skins the player (or an escort) can lead away.</summary>
    public static bool CanBeEscorted(UnitSkinType skin) =>
        skin is UnitSkinType.Prisoner1 or UnitSkinType.Prisoner2 or UnitSkinType.PrisonerTutorial or UnitSkinType.Convicted;

    /// <summary>Visitors and policemen: no prisoner posture, nobody takes them along.</summary>
    public static bool IsBystander(UnitSkinType skin) => skin is UnitSkinType.Visitor or UnitSkinType.PoliceMan;

    /// <summary>The civilian skin a street prisoner wears once it has paid.</summary>
    public static UnitSkinType FreedSkin(UnitSkinType skin) => skin == UnitSkinType.Prisoner1 ? UnitSkinType.Civil : UnitSkinType.Civil2;
}
