/*
 * Tests ResponseList and its typed forms, which hold persistent calls, stored as a target, a
 * method name and an optional fixed argument, and listeners, which are plain delegates. Tests add
 * calls to a Target component, raise the list with Invoke, and compare the strings that Target
 * recorded, so both the order and the arguments are checked. A HeadlessHost is made before any
 * scene object. The later tests cover changes made between or during raises, calls that cannot be
 * resolved, and calls that throw.
 */
using Engine;

namespace Engine.Tests.Core.Responses;

public class ResponseListTests
{
    /// <summary>
    /// Has a method for each kind of argument. Those that succeed add a line to calls, so the list
    /// shows what ran, in which order and with which value.
    /// </summary>
    private sealed class Target : SceneComponent
    {
        public readonly List<string> calls = new();

        public void Plain() => calls.Add("plain");

        public void WithInt(int v) => calls.Add($"int:{v}");

        public void WithFloat(float v) => calls.Add($"float:{v}");

        public void WithString(string v) => calls.Add($"string:{v}");

        public void WithBool(bool v) => calls.Add($"bool:{v}");

        public void WithObject(SceneComponent c) => calls.Add($"object:{c.name}");

        public void Pair(string a, int b) => calls.Add($"pair:{a},{b}");

        public void Fails() => throw new InvalidOperationException("call boom");
    }

    [Fact]
    public void PersistentCallsRunInOrderBeforeListeners()
    {
        _ = new HeadlessHost();
        var t = new SceneObject("t").AddComponent<Target>();
        var list = new ResponseList();
        list.AddPersistentCall(t, nameof(Target.WithInt), ResponseArgument.Of(3));
        list.AddPersistentCall(t, nameof(Target.Plain));
        list.AddPersistentCall(t, nameof(Target.WithFloat), ResponseArgument.Of(1.5f));
        list.AddPersistentCall(t, nameof(Target.WithString), ResponseArgument.Of("s"));
        list.AddPersistentCall(t, nameof(Target.WithBool), ResponseArgument.Of(true));
        list.AddPersistentCall(t, nameof(Target.WithObject), ResponseArgument.Of(t));
        // Shows that a target may be a scene object as well as a component. SetActive records
        // nothing, so the eight calls made by the raise leave seven entries.
        list.AddPersistentCall(t.sceneObject, nameof(SceneObject.SetActive), ResponseArgument.Of(true));
        // Kept in a variable so that RemoveListener below gets the same delegate that was added.
        Action listener = () => t.calls.Add("listener");
        list.AddListener(listener);
        list.Invoke();
        Assert.Equal(new[] { "int:3", "plain", "float:1.5", "string:s", "bool:True", "object:t", "listener" }, t.calls);

        list.RemoveListener(listener);
        t.calls.Clear();
        list.Invoke();
        Assert.DoesNotContain("listener", t.calls);
    }

    [Fact]
    public void TypedListsPassTheirArgumentsUnlessAFixedOneIsSet()
    {
        _ = new HeadlessHost();
        var t = new SceneObject("t").AddComponent<Target>();
        var one = new ResponseList<int>();
        one.AddPersistentCall(t, nameof(Target.WithInt));
        // The fixed 9 wins over the 4 given to Invoke, while the call above has no argument of its
        // own and receives the 4.
        one.AddPersistentCall(t, nameof(Target.WithInt), ResponseArgument.Of(9));
        // A method without parameters is also accepted on a typed list; the raised value is
        // dropped.
        one.AddPersistentCall(t, nameof(Target.Plain));
        one.AddListener(v => t.calls.Add($"listener:{v}"));
        one.Invoke(4);
        Assert.Equal(new[] { "int:4", "int:9", "plain", "listener:4" }, t.calls);

        t.calls.Clear();
        var two = new ResponseList<string, int>();
        two.AddPersistentCall(t, nameof(Target.Pair));
        two.AddListener((a, b) => t.calls.Add($"listener:{a},{b}"));
        two.Invoke("x", 2);
        Assert.Equal(new[] { "pair:x,2", "listener:x,2" }, t.calls);
    }

    [Fact]
    public void ARaiseSeesAFixedArgumentChangedSinceTheLastAndACallAddedDuringARaiseRunsFromTheNext()
    {
        _ = new HeadlessHost();
        var t = new SceneObject("t").AddComponent<Target>();
        var list = new ResponseList();
        var argument = ResponseArgument.Of(1);
        list.AddPersistentCall(t, nameof(Target.WithInt), argument);
        // Listeners run after persistent calls, so in the first raise the count is 1 ("int:1") and
        // Plain is added, but it does not run in that raise. In the second raise the count is
        // already 3 when the listener runs, so nothing more is added.
        list.AddListener(() =>
        {
            if (t.calls.Count == 1)
                list.AddPersistentCall(t, nameof(Target.Plain));
        });
        list.Invoke();
        // Changes the same argument object that was handed to the list, so the second raise must
        // read the new value and not one remembered from the first.
        argument.m_Int = 2;
        list.Invoke();
        Assert.Equal(new[] { "int:1", "int:2", "plain" }, t.calls);
    }

    [Fact]
    public void MissingTargetsAndMethodsAreLoggedAndSkipped()
    {
        _ = new HeadlessHost();
        var t = new SceneObject("t").AddComponent<Target>();
        var dead = new SceneObject("dead").AddComponent<Target>();
        // Destroyed before it is added, so the list holds a target that is already gone.
        EngineObject.DestroyImmediate(dead.sceneObject);
        var list = new ResponseList();
        list.AddPersistentCall(dead, nameof(Target.Plain));
        list.AddPersistentCall(t, "Nope");
        list.AddPersistentCall(t, nameof(Target.WithInt), ResponseArgument.Of("wrong type"));
        // The kind is cast from the number 99 to check that an argument of an unknown kind is
        // skipped like the other bad calls.
        list.AddPersistentCall(t, nameof(Target.WithInt), new ResponseArgument { m_Kind = (ResponseArgumentKind)99 });
        list.AddPersistentCall(t, nameof(Target.Plain));
        using var log = Log.Capture();
        list.Invoke();
        // The second raise shows that the good call still runs each time, while the missing method
        // is reported once and not once per raise.
        list.Invoke();
        Assert.Equal(new[] { "plain", "plain" }, t.calls);
        Assert.Empty(dead.calls);
        Assert.Single(log.Errors, l => l.message.Contains("\"Nope\""));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailingCallReachesTheInvokerAndEndsTheList(bool persistent)
    {
        _ = new HeadlessHost();
        var t = new SceneObject("t").AddComponent<Target>();
        var list = new ResponseList();
        if (persistent)
            list.AddPersistentCall(t, nameof(Target.Fails));
        else
            list.AddListener(() => throw new InvalidOperationException("call boom"));
        // Added last, so it would record "after" if the list went on past the failing call.
        list.AddListener(() => t.calls.Add("after"));

        // Assert.Throws accepts this exact type only, so an exception wrapped by a reflection call
        // would fail the test.
        var e = Assert.Throws<InvalidOperationException>(() => list.Invoke());

        Assert.Equal("call boom", e.Message);
        Assert.Empty(t.calls);
    }
}
