using System.Diagnostics.CodeAnalysis;

namespace StationKeeper.Engine.Scene;

/// <summary>
/// What the engine reads by reflection of the classes a game gives it. Templates name component classes by text
/// and set their designer fields; the cloner creates each component of a template again and copies those fields;
/// the container creates bound classes through a constructor and fills their [Inject] members. A program compiled
/// ahead of time and trimmed keeps these members of every class marked with them (every component: see
/// <see cref="Component"/>); a game that gives the engine classes found by name also keeps the assemblies that hold
/// them whole (the engine's and the game's embedded ILLink.Descriptors.xml), so that none of their members is trimmed away.
/// </summary>
public static class ReflectedMembers
{
    /// <summary>Created without arguments, designer fields set and copied, OnEnable/OnDisable and [Inject] members found.</summary>
    public const DynamicallyAccessedMemberTypes COMPONENT =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.NonPublicProperties
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>A bound class: created through its constructor, [Inject] members filled, bound by its interfaces too.</summary>
    public const DynamicallyAccessedMemberTypes BOUND =
        DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.NonPublicProperties
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.Interfaces;

    /// <summary>The reason given where the engine reads a class it found at run time (by name, by a field's type).</summary>
    public const string FOUND_AT_RUN_TIME =
        "Component and designer-record classes are found at run time (by name in a template, by a field's type) and read by "
        + "reflection by design; Component's annotation keeps the members of every component, and the assemblies that hold "
        + "the game's classes keep themselves whole (an embedded ILLink.Descriptors.xml), so nothing read here is trimmed away.";
}
