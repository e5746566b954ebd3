namespace StationKeeper.Engine.Scene;

/// <summary>
/// Marks a private field as designer data: it is copied when a template is instantiated and
/// can be set from a level or template file. Public instance fields are designer data too.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
