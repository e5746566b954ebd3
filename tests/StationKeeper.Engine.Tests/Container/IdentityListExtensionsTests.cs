/*
 * Checks that IndexOfSame and RemoveSame compare by reference, using Twin objects that are equal
 * by value but distinct.
 */
using StationKeeper.Engine.Container;

namespace StationKeeper.Engine.Tests.Container;

public sealed class IdentityListExtensionsTests
{
    // Equal by value, so IndexOf would take any twin for it.
    private sealed class Twin(int value)
    {
        public readonly int Value = value;
        public override bool Equals(object? obj) => obj is Twin t && t.Value == Value;
        public override int GetHashCode() => Value;
    }

    [Fact]
    public void Searches_find_the_object_itself_and_remove_only_its_first_place()
    {
        var a = new Twin(1);
        var twinOfA = new Twin(1);
        var b = new Twin(2);
        var list = new List<Twin> { twinOfA, a, b, a };

        Assert.Equal(0, list.IndexOf(a));
        Assert.Equal(1, list.IndexOfSame(a));
        // A new object of equal value is not in the list, even though IndexOf would find b for it.
        Assert.Equal(-1, list.IndexOfSame(new Twin(2)));

        Assert.True(list.RemoveSame(a));
        // Compared by reference, because value equality would also accept a list from which the
        // wrong twin was removed.
        Assert.Equal(new[] { twinOfA, b, a }, list, ReferenceEqualityComparer.Instance);
        Assert.True(list.RemoveSame(a));
        Assert.False(list.RemoveSame(a));
        Assert.Equal(new[] { twinOfA, b }, list, ReferenceEqualityComparer.Instance);
    }
}
