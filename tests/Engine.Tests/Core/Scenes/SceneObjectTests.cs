/*
 * Tests scene objects and the scenes that hold them: component lookup, search by tag, destruction,
 * replacing the transform, and closing scenes. Each test that needs a scene first makes a
 * HeadlessHost, and the tests of delayed destruction step it to let time pass. A destroyed object
 * still exists as a C# reference but compares equal to null and converts to false, and many of the
 * checks rest on that. The small private components serve as things to look up, or to act while a
 * scene is being closed.
 */
using Engine;

namespace Engine.Tests.Core.Scenes;

public class SceneObjectTests
{
    private sealed class Marker : SceneComponent
    {
    }

    private sealed class Other : SceneComponent
    {
    }

    /// <summary>
    /// Makes an object in the middle of a teardown, when the scene it would normally join may be
    /// the one that is closing.
    /// </summary>
    private sealed class SpawnsOnDestroy : SceneComponent
    {
        protected override void OnDestroy() => _ = new SceneObject("made in OnDestroy");
    }

    private interface IThing
    {
    }

    private sealed class Thing : SceneComponent, IThing
    {
    }

    private sealed class WideTransform : Transform
    {
        public float m_Width = 1f;
    }

    [Fact]
    public void LookupsOnTheObjectChildrenAndParents()
    {
        _ = new HeadlessHost();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        mid.transform.SetParent(root.transform);
        var leaf = new SceneObject("leaf");
        leaf.transform.SetParent(mid.transform);
        var rootMarker = root.AddComponent<Marker>();
        var leafMarker = leaf.AddComponent<Marker>();
        var thing = leaf.AddComponent<Thing>();
        // Also makes leaf inactive in the hierarchy, since it is below mid. The child lookups that
        // follow therefore skip leaf unless inactive objects are asked for.
        mid.SetActive(false);

        Assert.Same(rootMarker, root.GetComponent<Marker>());
        Assert.Null(root.GetComponent<Other>());
        Assert.Same(thing, leaf.GetComponent<IThing>());
        Assert.True(leaf.TryGetComponent<Thing>(out var t) && t == thing);
        Assert.Equal(new[] { rootMarker }, root.GetComponentsInChildren<Marker>());
        Assert.Equal(new[] { rootMarker, leafMarker }, root.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Null(root.GetComponentInChildren<Thing>());
        Assert.Same(thing, root.GetComponentInChildren<Thing>(true));
        // The search upwards begins at the object itself, so leaf finds its own marker. On the
        // next line mid has none and the search goes on to root.
        Assert.Same(leafMarker, leaf.GetComponentInParent<Marker>(true));
        Assert.Same(rootMarker, mid.GetComponentInParent<Marker>(true));
        Assert.Same(root.transform, leafMarker.GetComponentInParent<Transform>(true)!.root);
        Assert.Equal(3, root.GetComponentsInChildren<Transform>(true).Length);
    }

    [Fact]
    public void FindByTagSeesActiveObjectsOnly()
    {
        _ = new HeadlessHost();
        var a = new SceneObject("a") { tag = "Player" };
        var b = new SceneObject("b") { tag = "Player" };
        var c = new SceneObject("c") { tag = "Enemy" };
        // Takes b out of the tag search although its tag still matches.
        b.SetActive(false);
        Assert.Same(a, SceneObject.FindWithTag("Player"));
        Assert.Equal(new[] { a }, SceneObject.FindObjectsWithTag("Player"));
        Assert.Null(SceneObject.FindWithTag("None"));
        Assert.True(c.CompareTag("Enemy"));
        Assert.Equal(SceneObject.Untagged, new SceneObject().tag);
        c.AddComponent<Marker>();
        Assert.NotNull(SceneObject.FindObjectOfType<Marker>());
    }

    [Fact]
    public void DestroyedObjectsCompareEqualToNone()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("o");
        var m = o.AddComponent<Marker>();
        EngineObject.Destroy(o);
        // Destroy only schedules the removal: the object stays usable and active until the host
        // steps.
        Assert.True(o);
        Assert.True(o.activeInHierarchy);
        host.Step();
        Assert.False(o);
        Assert.False(m);
        // The variable still holds a reference; the comparison is true because the engine type
        // overloads ==. A check by reference would not see the object as gone.
        Assert.True(o == null);
        Assert.True(m == null);
        Assert.False(o != null);
        Assert.Empty(SceneManager.activeScene.GetRootObjects());

        var p = new SceneObject("p");
        var q = p.AddComponent<Marker>();
        // Takes effect at once, without a step, and removes only the component; its object lives
        // on.
        EngineObject.DestroyImmediate(q);
        Assert.False(q);
        Assert.Null(p.GetComponent<Marker>());
        Assert.True(p);
    }

    [Fact]
    public void DelayedDestroyWaitsForScaledTime()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("o");
        EngineObject.Destroy(o, 1f);
        // After 0.9 s the 1 s delay has not run out. The further 0.2 s bring the total to 1.1 s
        // and the object goes.
        host.StepSeconds(0.9f);
        Assert.True(o);
        host.StepSeconds(0.2f);
        Assert.False(o);
    }

    [Fact]
    public void TransformSubtypeReplacesThePlainOne()
    {
        _ = new HeadlessHost();
        var parent = new SceneObject("parent");
        // Here the subtype is asked for at creation. The second half adds it to an object that
        // already has a transform, a parent and a child.
        var o = new SceneObject("o", typeof(WideTransform), typeof(Marker));
        Assert.IsType<WideTransform>(o.transform);
        Assert.NotNull(o.GetComponent<Marker>());

        var p = new SceneObject("p");
        p.transform.SetParent(parent.transform);
        var child = new SceneObject("child");
        child.transform.SetParent(p.transform);
        p.transform.localPosition = new System.Numerics.Vector3(1, 2, 3);
        // The new transform has to take over everything the old one held: the parent link, the
        // child's link back, the place among the siblings and the local position. A missed link
        // would leave part of the tree pointing at a transform no longer in use.
        var wide = p.AddComponent<WideTransform>();
        Assert.Same(wide, p.transform);
        Assert.Same(parent.transform, wide.parent);
        Assert.Same(wide, child.transform.parent);
        Assert.Same(wide, parent.transform.GetChild(0));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), wide.localPosition);
    }

    [Fact]
    public void ComponentsCannotBeCreatedWithNew()
    {
        // Components are made through AddComponent, which ties them to an object; calling the
        // constructor directly throws.
        Assert.Throws<InvalidOperationException>(() => new Marker());
    }

    [Fact]
    public void ScenesHoldRootsAndTheActiveOne()
    {
        _ = new HeadlessHost();
        var first = SceneManager.activeScene;
        var a = new SceneObject("a");
        var second = SceneManager.CreateScene("second");
        Scene? seen = null;
        SceneManager.activeSceneChanged += (_, next) => seen = next;
        Assert.True(SceneManager.SetActiveScene(second));
        Assert.Same(second, seen);
        // New objects join the scene that is active when they are made, so b lands in second while
        // a stays in first.
        var b = new SceneObject("b");
        Assert.Same(first, a.scene);
        Assert.Same(second, b.scene);
        Assert.Same(second, SceneManager.GetSceneByName("second"));
        Assert.Equal(2, SceneManager.sceneCount);

        SceneManager.MoveSceneObjectToScene(a, second);
        // The moved object goes to the end of the root list, after b.
        Assert.Equal(new[] { b, a }, second.GetRootObjects());
        // Closes the scene that is active at this moment. Its objects are destroyed with it,
        // including a, which was moved in.
        SceneManager.CloseScene(second);
        Assert.False(a);
        Assert.False(second.isLoaded);
        Assert.Equal(1, SceneManager.sceneCount);
    }

    [Fact]
    public void AnObjectMadeWhileTheActiveSceneClosesGoesToTheSceneThatStays()
    {
        _ = new HeadlessHost();
        var stays = SceneManager.activeScene;
        var closing = SceneManager.CreateScene("closing");
        SceneManager.SetActiveScene(closing);
        new SceneObject("a").AddComponent<SpawnsOnDestroy>();
        // Runs OnDestroy while closing is still the active scene. The object made there must end
        // up in the scene that stays, or it would be lost with the closing one.
        SceneManager.CloseScene(closing);
        var made = SceneObject.Find("made in OnDestroy");
        Assert.NotNull(made);
        Assert.Same(stays, made!.scene);
        Assert.Same(stays, SceneManager.activeScene);
    }
}
