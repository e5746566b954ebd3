using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>
/// A marker on a scene object that guidance can point at: which target it is, and where an arrow
/// hovers relative to the object.
/// </summary>
public sealed class CustomTutorialTarget : BaseView
{
    [SerializeField] private TutorialTarget _target = TutorialTarget.None;
    [SerializeField] private Vector3 _offset = Vector3.Zero;

    public TutorialTarget Target => _target;

    public Vector3 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    public void SetTutorialType(TutorialTarget type) => _target = type;

    public void SetOffset(Vector3 offset) => _offset = offset;

    /// <summary>The first marker of <paramref name="target"/> under <paramref name="root"/>, inactive ones included.</summary>
    public static CustomTutorialTarget? Find(GameObject root, TutorialTarget target, List<CustomTutorialTarget> buffer)
    {
        buffer.Clear();
        root.GetComponentsInChildren(true, buffer);
        for (var i = 0; i < buffer.Count; i++)
            if (buffer[i].Target == target) return buffer[i];
        return null;
    }
}
