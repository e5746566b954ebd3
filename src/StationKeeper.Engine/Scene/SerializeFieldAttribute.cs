namespace StationKeeper.Engine.Scene;

/// <summary>
/// Marks a private field as designer data: it is copied when a template is instantiated and
/// can be set from a level or template file. Public instance fields are designer data too.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>Keeps a public field out of designer data (not copied, not settable from files).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute;
