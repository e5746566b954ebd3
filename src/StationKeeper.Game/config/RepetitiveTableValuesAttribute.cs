namespace StationKeeper.Game.Config;

/// <summary>
/// Authoring: a list of plain values that takes <see cref="Count"/> consecutive columns of its sheet
/// (named after the field with 1, 2, …); with <see cref="InsertDefault"/> a blank column still adds the
/// type's default value, otherwise blank columns add nothing.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class RepetitiveTableValuesAttribute : Attribute
{
    public RepetitiveTableValuesAttribute(int count, bool insertDefault)
    {
        Count = count;
        InsertDefault = insertDefault;
    }

    public int Count { get; }
    public bool InsertDefault { get; }
}
