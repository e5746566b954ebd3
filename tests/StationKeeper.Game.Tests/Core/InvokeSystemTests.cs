/*
 * Checks the delayed calls of the static InvokeSystem: when they fire, how they are cancelled, and
 * what a callback may do to the list while it runs. Tests queue calls with StartInvoke, advance
 * them with Tick and read the firing order from _calls. The pending list is static and outlives a
 * test instance, so it is cleared both before and after each test. A Tick fires at most one call,
 * which is why many tests tick several times in a row.
 */
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Tests.Core;

public sealed class InvokeSystemTests : IDisposable
{
    /// <summary>
    /// A method such as o.A carries its instance as the delegate's target, which is what the
    /// existing-call check and cancelling by function compare. Several owners can write to the same
    /// list, so the order across them is visible.
    /// </summary>
    private sealed class Owner : IInvoke
    {
        public readonly List<string> Calls;
        public Owner(List<string> calls) => Calls = calls;
        public void A() => Calls.Add("A");
        public void B() => Calls.Add("B");
        public void C() => Calls.Add("C");
    }

    private readonly List<string> _calls = new();

    public InvokeSystemTests() => InvokeSystem.Clear();

    public void Dispose() => InvokeSystem.Clear();

    [Fact]
    public void OneCallFiresPerFrameAndLaterEntriesAreNotAdvanced()
    {
        var o = new Owner(_calls);
        InvokeSystem.StartInvoke(o.A, 0.1f);
        InvokeSystem.StartInvoke(o.B, 0.2f);

        InvokeSystem.Tick(0.5f);
        // A fires and the walk ends there, so the 0.5 s is not taken off B.
        Assert.Equal(new[] { "A" }, _calls);

        // B kept its 0.2 s: a smaller step does not fire it, the next one that crosses zero does.
        InvokeSystem.Tick(0.1f);
        Assert.Equal(new[] { "A" }, _calls);
        InvokeSystem.Tick(0.1f);
        Assert.Equal(new[] { "A", "B" }, _calls);
        Assert.Equal(0, InvokeSystem.Count);
    }

    [Fact]
    public void OverdueBatchFiresOnePerFrameInListOrder()
    {
        var o = new Owner(_calls);
        InvokeSystem.StartInvoke(o.A, 0.02f);
        InvokeSystem.StartInvoke(o.B, 0.04f);
        InvokeSystem.StartInvoke(o.C, 0.06f);

        // All three are overdue after 1 s, but only A fires. Each later step of 0.1 s is longer
        // than the 0.04 s and 0.06 s the others wait for, so one fires per step.
        InvokeSystem.Tick(1f);
        Assert.Equal(new[] { "A" }, _calls);
        InvokeSystem.Tick(0.1f);
        InvokeSystem.Tick(0.1f);
        Assert.Equal(new[] { "A", "B", "C" }, _calls);
    }

    [Fact]
    public void ZeroTimeNeverFiresSynchronously()
    {
        var o = new Owner(_calls);
        InvokeSystem.StartInvoke(o.A, 0f);
        Assert.Empty(_calls);
        InvokeSystem.Tick(0f);
        Assert.Equal(new[] { "A" }, _calls);
    }

    [Fact]
    public void CheckExistingBlocksAnyPendingCallOfTheSameTarget()
    {
        var o = new Owner(_calls);
        var other = new Owner(_calls);
        InvokeSystem.StartInvoke(o.A, 1f);
        // Refused although the function differs, because o already has A pending. The call on the
        // other owner is accepted, and the last one skips the check, which gives 1 + 0 + 1 + 1 =
        // 3.
        InvokeSystem.StartInvoke(o.B, 1f, checkExisting: true);
        InvokeSystem.StartInvoke(other.B, 1f, checkExisting: true);
        InvokeSystem.StartInvoke(o.A, 1f, checkExisting: false);
        Assert.Equal(3, InvokeSystem.Count);
    }

    [Fact]
    public void CancelByFunctionMatchesTargetAndFunction()
    {
        var o = new Owner(_calls);
        var other = new Owner(_calls);
        InvokeSystem.StartInvoke(o.A, 0f);
        InvokeSystem.StartInvoke(other.A, 0f);
        InvokeSystem.StartInvoke(o.A, 0f);
        InvokeSystem.StartInvoke(o.B, 0f);

        // Takes one of the two o.A entries, 4 to 3. The next cancel takes the other, leaving
        // other.A and o.B.
        InvokeSystem.CancelInvoke(o.A, all: false);
        Assert.Equal(3, InvokeSystem.Count);
        InvokeSystem.CancelInvoke(o.A, all: true);
        Assert.Equal(2, InvokeSystem.Count);
        // The same method on a new instance has a different target and matches nothing.
        InvokeSystem.CancelInvoke(new Owner(_calls).A, all: true);
        Assert.Equal(2, InvokeSystem.Count);
    }

    [Fact]
    public void CancelByOwnerRemovesTheEarliestOrAll()
    {
        var o = new Owner(_calls);
        var keep = new Owner(_calls);
        InvokeSystem.StartInvoke(o.A, 0f, owner: o);
        InvokeSystem.StartInvoke(o.B, 0f, owner: o);
        InvokeSystem.StartInvoke(keep.C, 0f, owner: keep);
        InvokeSystem.StartInvoke(o.C, 0f, owner: o);

        // Only the earliest entry of o, its A, goes; the entry of keep stays in its place between
        // the remaining two.
        InvokeSystem.CancelInvoke(o, all: false);
        // Five ticks are more than the entries left, so the list is surely drained at one call per
        // tick.
        for (var i = 0; i < 5; i++) InvokeSystem.Tick(0f);
        Assert.Equal(new[] { "B", "C", "C" }, _calls);

        _calls.Clear();
        InvokeSystem.StartInvoke(o.A, 0f, owner: o);
        InvokeSystem.StartInvoke(o.B, 0f, owner: o);
        InvokeSystem.StartInvoke(keep.C, 0f, owner: keep);
        InvokeSystem.CancelInvoke(o, all: true);
        for (var i = 0; i < 5; i++) InvokeSystem.Tick(0f);
        Assert.Equal(new[] { "C" }, _calls);
    }

    [Fact]
    public void ClearDropsEveryPendingCall()
    {
        var o = new Owner(_calls);
        InvokeSystem.StartInvoke(o.A, 0f);
        InvokeSystem.StartInvoke(o.B, 5f, owner: o);
        InvokeSystem.Clear();
        InvokeSystem.Tick(10f);
        Assert.Empty(_calls);
        Assert.Equal(0, InvokeSystem.Count);
    }

    [Fact]
    public void CallbackMayRescheduleAndTheNewCallWaitsForTheNextFrame()
    {
        var count = 0;
        void Again()
        {
            count++;
            // The entry added from inside the callback waits for the next Tick even with zero
            // delay; otherwise a single Tick would run all three.
            if (count < 3) InvokeSystem.StartInvoke(Again, 0f);
        }
        InvokeSystem.StartInvoke(Again, 0f);
        InvokeSystem.Tick(0f);
        Assert.Equal(1, count);
        InvokeSystem.Tick(0f);
        InvokeSystem.Tick(0f);
        InvokeSystem.Tick(0f);
        Assert.Equal(3, count);
        Assert.Equal(0, InvokeSystem.Count);
    }

    [Fact]
    public void CallbackThatCancelsItselfAndSchedulesAnotherKeepsTheNewCall()
    {
        // The cancelled entry is recycled for the new call; the fired entry must not take the new one with it.
        var o = new Owner(_calls);
        // Fire is a local function, so its delegate's target is not o. The owner argument is what
        // lets the cancel inside it find its own entry.
        void Fire()
        {
            _calls.Add("fire");
            InvokeSystem.CancelInvoke(o, all: true);
            InvokeSystem.StartInvoke(o.B, 0f, owner: o);
        }
        InvokeSystem.StartInvoke(Fire, 0f, owner: o);
        InvokeSystem.Tick(0f);
        // The one entry left is the new call to B.
        Assert.Equal(1, InvokeSystem.Count);
        InvokeSystem.Tick(0f);
        Assert.Equal(new[] { "fire", "B" }, _calls);
    }

    [Fact]
    public void ThrowingCallbackIsRemovedSoItDoesNotFireEveryFrame()
    {
        var count = 0;
        InvokeSystem.StartInvoke(() => { count++; throw new InvalidOperationException("boom"); }, 0f);
        // The exception reaches the caller of Tick, but the entry is gone by then, so the next
        // Tick does not run it again.
        Assert.Throws<InvalidOperationException>(() => InvokeSystem.Tick(0f));
        InvokeSystem.Tick(0f);
        Assert.Equal(1, count);
        Assert.Equal(0, InvokeSystem.Count);
    }
}
