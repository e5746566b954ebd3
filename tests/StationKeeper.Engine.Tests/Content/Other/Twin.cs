using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Tests.Content.Fixtures.Other;

/// <summary>Shares its name with Fixtures.Twin: files must use the full name.</summary>
public sealed class Twin : Component;
