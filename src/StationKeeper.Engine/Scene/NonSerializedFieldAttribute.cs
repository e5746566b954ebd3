namespace StationKeeper.Engine.Scene;

/// <summary>Keeps a public field out of designer data (not copied, not settable from files).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute;
