/*
 * Drives both forms of Listeners, with and without an argument, through adding, removing and
 * calling. The first test takes a real multicast delegate through the same steps and compares what
 * is heard, the second changes the list from inside a call, and the third counts allocated bytes
 * after a warm-up.
 */
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Tests.Scene;

/// <summary>Subscriber lists are heard exactly as a multicast delegate would be, and subscribing and leaving allocate nothing once grown.</summary>
public sealed class ListenersTests
{
    [Fact]
    public void Subscribers_are_heard_in_order_and_removing_takes_the_last_equal_one_as_a_delegate_does()
    {
        var heard = new List<string>();
        Action<int> a = i => heard.Add($"a{i}");
        Action<int> b = i => heard.Add($"b{i}");
        var list = new Listeners<int>();
        Action<int>? multicast = null;
        // The list grows to a, b, a; removing a takes the last one and leaves a, b; b is then
        // added and removed again. The two null entries must change nothing, as with a delegate.
        foreach (var (add, listener) in new[] { (true, a), (true, b), (true, a), (false, a), (true, b), (false, b), (false, null!), (true, null!) })
        {
            if (add)
            {
                list.Add(listener);
                multicast += listener;
            }
            else
            {
                list.Remove(listener);
                multicast -= listener;
            }
        }
        multicast!(1);
        // Both calls write into the same list, so the delegate's result is copied before the list
        // is cleared.
        var expected = heard.ToList();
        heard.Clear();
        list.Invoke(1);

        Assert.Equal(expected, heard);
        Assert.Equal(["a1", "b1"], heard);
    }

    [Fact]
    public void One_that_subscribes_or_leaves_during_a_call_is_heard_or_not_from_the_next_call_on()
    {
        var heard = new List<string>();
        var list = new Listeners();
        Action late = () => heard.Add("late");
        Action second = () => heard.Add("second");
        var nested = true;
        Action? once = null;
        // Declared as null first so that the lambda can refer to itself when it leaves.
        once = () =>
        {
            heard.Add("once");
            list.Remove(once);
        };
        list.Add(once);
        list.Add(() =>
        {
            heard.Add("first");
            list.Remove(second);
            list.Add(late);
            if (nested)
            {
                // A call from inside a call hears the list as the change left it.
                nested = false;
                list.Invoke();
            }
        });
        list.Add(second);

        list.Invoke();
        // The outer call keeps its starting list of once, first, second, so second is heard last
        // although it was removed. The nested call hears first and one late; the late it adds
        // itself has to wait.
        Assert.Equal(["once", "first", "first", "late", "second"], heard);
        heard.Clear();
        list.Invoke();
        // Two lates are subscribed by now, one from each earlier run of first. The third, added
        // during this call, is not heard yet.
        Assert.Equal(["first", "late", "late"], heard);
    }

    [Fact]
    public void Subscribing_leaving_and_calling_allocate_nothing_once_the_list_has_grown()
    {
        var list = new Listeners<int>();
        var handlers = new Action<int>[16];
        var sum = 0;
        for (var i = 0; i < handlers.Length; i++)
        {
            // A copy per round gives each handler its own closure. Capturing i would make all of
            // them share one target and compare equal, so Remove could take the wrong one.
            var k = i;
            handlers[i] = v => sum += v + k;
            list.Add(handlers[i]);
        }
        // One that leaves from its own call and comes back, as units do when an item they wait for arrives.
        Action<int>? rejoin = null;
        rejoin = _ =>
        {
            list.Remove(rejoin);
            list.Add(rejoin);
        };
        list.Add(rejoin);
        // Lets the list grow for a change made during a call before measuring starts.
        list.Invoke(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 100; round++)
        {
            list.Remove(handlers[round % handlers.Length]);
            list.Add(handlers[round % handlers.Length]);
            list.Invoke(round);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(handlers.Length + 1, list.Count);
    }
}
