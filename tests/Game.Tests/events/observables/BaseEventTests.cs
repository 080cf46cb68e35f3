/*
 * Pins down the rules of the observable values and of the event without a value: when a write
 * notifies, how unique writes compare, and how the listener list behaves. Tests register recorders
 * or lambdas, write or raise, then compare the calls and their order. Notification is synchronous,
 * so results are read straight after the write with no host or frame step. The later tests cover
 * the delicate cases, where a listener changes the list, throws, or writes the value again during
 * a notification.
 */
using System.Numerics;
using Fennick.Events;

namespace Game.Tests.Events.Observables;

public class BaseEventTests
{
    public enum Daylight
    {
        Day = 0,
        Dusk = 1,
        Night = 2,
    }

    /// <summary>
    /// Being an instance method, On gives delegates that are equal when they share the same
    /// recorder, which the unregister test relies on.
    /// </summary>
    private sealed class Recorder<T>
    {
        public readonly List<T> Seen = new();
        public void On(T value) => Seen.Add(value);
    }

    /// <summary>
    /// Has no equality of its own, so two rows are equal only when they are the same instance.
    /// </summary>
    private sealed class Row
    {
    }

    /// <summary>
    /// Each row holds a start value, an equal one and a different one. The second string is built
    /// from characters to get a separate instance, so a comparison by reference would fail that
    /// row.
    /// </summary>
    public static TheoryData<object, object, object> SameThenOther => new()
    {
        { 5, 5, 6 },
        { true, true, false },
        { 2L, 2L, -3L },
        { 1.5f, 1.5f, 2.5f },
        { "abc", new string("abc".ToCharArray()), "ABC" },
        { new Vector2(1, 2), new Vector2(1, 2), new Vector2(1, 3) },
        { new Vector3(1, 2, 3), new Vector3(1, 2, 3), new Vector3(1, 2, 4) },
        { Daylight.Night, Daylight.Night, Daylight.Day },
    };

    [Theory]
    [MemberData(nameof(SameThenOther))]
    public void WriteAlwaysNotifiesAndUniqueWriteOnlyOnChange(object start, object same, object other)
    {
        // The rows arrive as objects, so the runtime type of the start value picks T. A failed
        // assertion inside the call surfaces wrapped in a TargetInvocationException.
        var method = typeof(BaseEventTests).GetMethod(nameof(CheckUnique), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(start.GetType());
        method.Invoke(null, new[] { start, same, other });
    }

    private static void CheckUnique<T>(T start, T same, T other)
    {
        var observable = new BaseEvent<T>();
        var recorder = new Recorder<T>();
        observable.RegisterListener(recorder.On);

        observable.value = start;
        observable.value = same;
        // The second write carried an equal value and still notified, which sets plain writes
        // apart from the unique write below.
        Assert.Equal(new[] { start, start }, recorder.Seen);

        observable.SetUniqueValue(same);
        Assert.Equal(2, recorder.Seen.Count);

        observable.SetUniqueValue(other);
        Assert.Equal(other, observable.value);
        Assert.Equal(new[] { start, start, other }, recorder.Seen);
    }

    [Fact]
    public void EnumerationObservableUniqueWrites()
    {
        // The value is set before the recorder registers, so this write does not appear in Seen.
        var daylight = new BaseEvent<Daylight> { value = Daylight.Night };
        var recorder = new Recorder<Daylight>();
        daylight.RegisterListener(recorder.On);

        daylight.SetUniqueValue(Daylight.Night);
        Assert.Empty(recorder.Seen);

        // Day is 0, the default of the enum, so this also shows that moving to the default value
        // counts as a change.
        daylight.SetUniqueValue(Daylight.Day);
        Assert.Equal(Daylight.Day, daylight.value);
        Assert.Equal(new[] { Daylight.Day }, recorder.Seen);
    }

    [Fact]
    public void RecordsAndActionsCompareByIdentity()
    {
        var row = new Row();
        var rows = new BaseEvent<Row>();
        int rowCalls = 0;
        rows.RegisterListener(_ => rowCalls++);

        // A new event of a reference type holds null, so a unique write of null changes nothing.
        rows.SetUniqueValue(null!);
        Assert.Equal(0, rowCalls);
        rows.SetUniqueValue(row);
        rows.SetUniqueValue(row);
        Assert.Equal(1, rowCalls);
        rows.SetUniqueValue(new Row());
        rows.SetUniqueValue(null!);
        rows.SetUniqueValue(null!);
        // The calls came from the first row, the second row and the first of the two nulls; the
        // repeated row and the repeated null added none.
        Assert.Equal(3, rowCalls);

        // Two delegates to the same method are equal as delegates but are different actions to hold.
        var recorder = new Recorder<int>();
        Action<int> first = recorder.On;
        Action<int> second = recorder.On;
        var actions = new BaseEvent<Action<int>> { value = first };
        int actionCalls = 0;
        actions.RegisterListener(_ => actionCalls++);
        actions.SetUniqueValue(first);
        Assert.Equal(0, actionCalls);
        // Comparing with delegate equality would treat this as no change and leave the count at 0,
        // so the comparison has to be by reference.
        actions.SetUniqueValue(second);
        Assert.Equal(1, actionCalls);
    }

    [Fact]
    public void TextNoneDiffersFromEmpty()
    {
        var text = new Fennick.Events.StringEvent();
        int calls = 0;
        text.RegisterListener(_ => calls++);
        // A fresh text event holds null, and the unique write below must tell that apart from an
        // empty text.
        Assert.Null(text.value);
        text.SetUniqueValue("");
        Assert.Equal(1, calls);
        Assert.Equal("", text.value);
    }

    /// <summary>
    /// The calls per write are the registrations minus the unregistrations, but not below 0: 2 and
    /// 1 leave 1, while 2 and 3 leave 0. Unregistering something that is not in the list is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(2, 0, 2)]
    [InlineData(2, 1, 1)]
    [InlineData(2, 2, 0)]
    [InlineData(2, 3, 0)]
    [InlineData(0, 1, 0)]
    public void RegisterAppendsAndUnregisterRemovesOne(int registrations, int unregistrations, int callsPerWrite)
    {
        var observable = new Fennick.Events.IntEvent();
        var recorder = new Recorder<int>();
        for (int i = 0; i < registrations; i++)
            observable.RegisterListener(recorder.On);
        // A fresh delegate for the same target and method removes an earlier registration.
        for (int i = 0; i < unregistrations; i++)
            observable.UnregisterListener(new Action<int>(recorder.On));

        observable.value = 9;
        Assert.Equal(callsPerWrite, recorder.Seen.Count);
    }

    [Fact]
    public void UnregisterRemovesTheMostRecentMatchingRegistration()
    {
        var observable = new Fennick.Events.IntEvent();
        var order = new List<string>();
        var a = new Recorder<int>();
        // Kept in one variable so that both registrations and the removal use the same delegate.
        Action<int> aOn = v => { a.On(v); order.Add("a"); };
        observable.RegisterListener(aOn);
        observable.RegisterListener(_ => order.Add("b"));
        observable.RegisterListener(aOn);
        observable.UnregisterListener(aOn);

        observable.Raise();
        // The list was a, b, a. Removing the last match leaves a, b; removing the first would have
        // left b, a.
        Assert.Equal(new[] { "a", "b" }, order);
    }

    [Fact]
    public void ClearDropsListenersAndKeepsTheValue()
    {
        var observable = new Fennick.Events.FloatEvent();
        var recorder = new Recorder<float>();
        observable.RegisterListener(recorder.On);
        observable.value = 1f;
        observable.Clear();
        observable.value = 2f;
        observable.Raise();
        // Neither the write of 2 nor the raise after Clear reached the recorder, yet the write was
        // stored.
        Assert.Equal(new[] { 1f }, recorder.Seen);
        Assert.Equal(2f, observable.value);
    }

    [Fact]
    public void RaiseWithoutListenersDoesNothing()
    {
        var observable = new Fennick.Events.LongEvent();
        observable.Raise();
        observable.value = 3;
        Assert.Equal(3, observable.value);
    }

    [Fact]
    public void ChangesDuringANotificationApplyFromTheNextOne()
    {
        var observable = new Fennick.Events.IntEvent();
        var order = new List<string>();
        Action<int> c = _ => order.Add("c");
        Action<int> d = _ => order.Add("d");
        bool first = true;
        observable.RegisterListener(_ =>
        {
            order.Add("a");
            // Without this guard the listener would add d again at the second write.
            if (!first)
                return;
            first = false;
            observable.UnregisterListener(c);
            observable.RegisterListener(d);
        });
        observable.RegisterListener(_ => order.Add("b"));
        observable.RegisterListener(c);

        observable.value = 1;
        // The running notification keeps the list it started with: c is still called although it
        // was removed, and d is not called yet.
        Assert.Equal(new[] { "a", "b", "c" }, order);
        order.Clear();
        observable.value = 2;
        Assert.Equal(new[] { "a", "b", "d" }, order);
    }

    [Fact]
    public void ListenerExceptionStopsTheNotificationAndTheValueStays()
    {
        var observable = new Fennick.Events.IntEvent();
        var order = new List<string>();
        observable.RegisterListener(_ => order.Add("a"));
        observable.RegisterListener(_ => throw new InvalidOperationException("b"));
        observable.RegisterListener(_ => order.Add("c"));

        // The exception reaches the code that wrote the value. The value is stored before
        // listeners run, so it stays 4, and the listener after the throwing one is skipped.
        var error = Assert.Throws<InvalidOperationException>(() => observable.value = 4);
        Assert.Equal("b", error.Message);
        Assert.Equal(new[] { "a" }, order);
        Assert.Equal(4, observable.value);
    }

    [Fact]
    public void ListenersReceiveTheValueOfTheirNotification()
    {
        var observable = new Fennick.Events.IntEvent();
        var seen = new List<(string, int)>();
        observable.RegisterListener(v =>
        {
            seen.Add(("a", v));
            // Restricting the nested write to the value 1 ends the recursion after one level.
            if (v == 1)
                observable.value = 2;
        });
        observable.RegisterListener(v => seen.Add(("b", v)));

        observable.value = 1;
        // The nested write of 2 runs through both listeners before the outer notification goes on.
        // So b gets 2 first and then 1, its own notification's value, although the event already
        // holds 2.
        Assert.Equal(new[] { ("a", 1), ("a", 2), ("b", 2), ("b", 1) }, seen);
        Assert.Equal(2, observable.value);
    }

    [Fact]
    public void GameEventFollowsTheSameListRules()
    {
        var game = new GameEvent();
        var order = new List<string>();
        GameEvent.ValueChange a = () => order.Add("a");
        game.Raise();
        game.RegisterListener(a);
        game.RegisterListener(() => order.Add("b"));
        game.RegisterListener(a);
        game.Raise();
        game.UnregisterListener(a);
        game.UnregisterListener(a);
        // Two of the removals take out both a entries; the third finds none and must leave b
        // alone.
        game.UnregisterListener(a);
        game.Raise();
        Assert.Equal(new[] { "a", "b", "a", "b" }, order);
    }
}
