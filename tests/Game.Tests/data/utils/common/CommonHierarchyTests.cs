/*
 * Checks the helpers that walk a scene tree: building a path of names, finding components upwards
 * through the parents, and collecting components from a list of objects. Each test builds its own
 * small tree, and the host is reset afterwards so that its objects do not reach the next test.
 */
using Engine;
using Fennick.Utils;

namespace Game.Tests.Data.Utils;

public sealed class CommonHierarchyTests : IDisposable
{
    private sealed class Marker : SceneComponent
    {
    }

    /// <summary>
    /// Attached to no object, so searches for it show what a miss returns.
    /// </summary>
    private sealed class Other : SceneComponent
    {
    }

    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    private static SceneObject Child(string name, SceneObject parent)
    {
        var obj = new SceneObject(name);
        obj.transform.SetParent(parent.transform, false);
        return obj;
    }

    [Fact]
    public void FullPathJoinsNamesFromTheRoot()
    {
        var canvas = new SceneObject("Canvas");
        var panel = Child("Panel", canvas);
        var button = Child("Button", panel);

        // Each name gets a dot in front, the root included, so a path starts with a dot. A null
        // transform gives an empty string.
        Assert.Equal(".Canvas", Common.GetObjectFullPath(canvas.transform));
        Assert.Equal(".Canvas.Panel", Common.GetObjectFullPath(panel.transform));
        Assert.Equal(".Canvas.Panel.Button", Common.GetObjectFullPath(button.transform));
        Assert.Equal("", Common.GetObjectFullPath(null));
    }

    [Fact]
    public void ComponentInParentsIsTheNearest()
    {
        var root = new SceneObject("Root");
        var rootMarker = root.AddComponent<Marker>();
        var middle = Child("Middle", root);
        var middleMarker = middle.AddComponent<Marker>();
        var leaf = Child("Leaf", middle);

        Assert.Same(middleMarker, Common.GetComponentInParents<Marker>(leaf.transform));
        // The search starts at the object itself and not at its parent.
        Assert.Same(middleMarker, Common.GetComponentInParents<Marker>(middle.transform));
        Assert.Same(rootMarker, Common.GetComponentInParents<Marker>(root.transform));
        Assert.Null(Common.GetComponentInParents<Other>(leaf.transform));
        Assert.Null(Common.GetComponentInParents<Marker>(null));

        // The list runs from the nearest object up to the root; a miss gives an empty list,
        // whereas the single search gives null.
        Assert.Equal(new[] { middleMarker, rootMarker }, Common.GetComponentsInParents<Marker>(leaf.transform));
        Assert.Empty(Common.GetComponentsInParents<Other>(leaf.transform));
    }

    [Fact]
    public void ComponentsOfObjectsAndTheirChildren()
    {
        var first = new SceneObject("First");
        var a = first.AddComponent<Marker>();
        var hidden = Child("Hidden", first);
        var b = hidden.AddComponent<Marker>();
        // Inactive on purpose: the search that includes children must still find its component.
        hidden.SetActive(false);
        var second = new SceneObject("Second");
        var c = second.AddComponent<Marker>();
        var plain = new SceneObject("Plain");

        // Null objects in the input are skipped. The flag decides whether children are searched,
        // so b appears only in the second call, right after its parent's component.
        Assert.Equal(new[] { a, c }, Common.GetComponents<Marker>(new[] { first, null, second }, false));
        Assert.Equal(new[] { a, b, c }, Common.GetComponents<Marker>(new[] { first, null, second }, true));
        // This version keeps one entry per object, with null where the component is missing, so
        // result and input indices match.
        Assert.Equal(new Marker?[] { a, null, c }, Common.GetComponentsInObjects<Marker>(new[] { first, plain, second }));
    }
}
