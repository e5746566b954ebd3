namespace StationKeeper.Game.Config;

/// <summary>Authoring: this field is not exchanged with the balance sheets; the balance file keeps its value.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class SkipTableValueAttribute : Attribute
{
}
