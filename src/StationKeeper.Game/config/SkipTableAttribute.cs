namespace StationKeeper.Game.Config;

/// <summary>Authoring: this record type is not exchanged with the balance sheets; the balance file keeps it as it is.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SkipTableAttribute : Attribute
{
}
