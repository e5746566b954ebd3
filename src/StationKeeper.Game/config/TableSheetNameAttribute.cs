namespace StationKeeper.Game.Config;

/// <summary>Authoring: the balance sheet that fills this record type (instead of the field's own name).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TableSheetNameAttribute : Attribute
{
    public TableSheetNameAttribute(string tableName) => TableName = tableName;

    public string TableName { get; }
}
