/*
 * Supplies the enum, serializable types, components and asset resolver that the template tests
 * read, write and compare. Point carries a field for each kind of value a template can hold, and
 * its base class, Plan and Stage add inherited and nested ones. Assets links the name "balance" to
 * one shared object in both directions, so that a reader and a writer can agree on it.
 */
using System.Numerics;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Tests.Content.Fixtures;

/// <summary>
/// The numbers have gaps, so a value such as 4 belongs to no member and must be refused.
/// </summary>
public enum Kind
{
    None = 0,
    Cell = 3,
    Register = 7,
}

public interface IMarker;

[Serializable]
public struct Key
{
    public float Time;
    public Vector3 Value;
}

[Serializable]
public sealed class Stage
{
    public int Level;
    public List<float> Values = new();
    public Key[] Keys = [];
}

[Serializable]
public sealed class Plan
{
    public string Title = "";
    public Kind Kind;
    public List<Stage> Stages = new();
    public Point? Owner;
}

/// <summary>A shared, non-serializable asset: only reachable through "$name".</summary>
public sealed class SharedTable
{
    public SharedTable(string name) => Name = name;
    public string Name { get; }
}

/// <summary>
/// Abstract, so a template may not name it as a component type, yet its fields must be settable on
/// a Point.
/// </summary>
public abstract class PointBase : Component
{
    public int BaseValue;
    [SerializeField] private float _baseSecret = 0f;
    public float BaseSecret => _baseSecret;
}

public sealed class Point : PointBase, IMarker
{
    public int Level;
    [SerializeField] private float _speed = 1f;
    public Kind Kind;
    public Vector3 Offset;
    public Vector2 Size;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint = Color.White;
    public List<int> Numbers = new() { 9 }; // a default that a list in the file replaces whole
    public string[] Names = [];
    public Plan Plan = new();
    public Point? Next;
    public Transform? Anchor;
    public GameObject? Target;
    public List<Point> Links = new();
    public IMarker? Marker;
    public SharedTable? Table;
    public int? Optional;
    public string Label = "";
    /// <summary>
    /// Private and without SerializeField, so a template may not set it and it keeps its 5.
    /// </summary>
    private int _notDesigner = 5;

    public float Speed => _speed;
    public int NotDesigner => _notDesigner;

    public int AwakeCount { get; private set; }
    public Point? NextSeenInAwake { get; private set; }

    protected override void Awake()
    {
        AwakeCount++;
        // Keeps what Next held at this moment, so a test can tell that references were filled in
        // before waking.
        NextSeenInAwake = Next;
    }
}

/// <summary>
/// A second class with IMarker, so a field typed by the interface can point at something other than
/// a Point.
/// </summary>
public sealed class Seat : Component, IMarker
{
    public int Index;
}

public sealed class Twin : Component;

public sealed class Assets : IAssetResolver
{
    public readonly SharedTable Balance = new("balance");

    /// <summary>
    /// Ignores the field type, so the caller has to check that the asset fits. The tests use this
    /// to place "$balance" on a Plan field.
    /// </summary>
    public bool TryResolve(string name, Type fieldType, out object? asset)
    {
        asset = name == "balance" ? Balance : null;
        return asset is not null;
    }

    public bool TryGetName(object asset, out string name)
    {
        // Matches by reference; an empty name stands for an asset that is not known here.
        name = ReferenceEquals(asset, Balance) ? "balance" : "";
        return name.Length > 0;
    }
}
