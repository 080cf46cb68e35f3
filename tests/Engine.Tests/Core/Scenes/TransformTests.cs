/*
 * Tests Transform: how local and world placement follow from each other through the parent, what
 * changing the parent keeps, Euler angle conversion, LookAt, sibling order and lookup by path. The
 * tests build small trees of scene objects under a HeadlessHost and compare vectors with Near,
 * because rotations leave small rounding errors. The last two cover the rules of the tree itself:
 * no object may go under its own descendant, and an inactive parent makes its children inactive in
 * the hierarchy.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core.Scenes;

public class TransformTests
{
    /// <summary>
    /// Compares by distance and not by component, with a wider tolerance passed in where the values
    /// are degrees.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPlacementComposesParentAndLocal()
    {
        _ = new HeadlessHost();
        var parent = new SceneObject("p").transform;
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localEulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);

        // +Z turned 90° about Y points to +X, scaled by 2
        Near(new Vector3(12, 0, 0), child.position);
        Near(Vector3.UnitX, child.forward);
        Near(new Vector3(2, 2, 2), child.lossyScale);
        Near(child.position, parent.TransformPoint(child.localPosition));
        Near(child.localPosition, parent.InverseTransformPoint(child.position));

        // Setting the world position must undo the parent's placement: (10, 4, 0) less the
        // parent's (10, 0, 0) is (0, 4, 0), the turn about Y leaves it alone, and the scale of 2
        // halves it to (0, 2, 0).
        child.position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.localPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldOrLocalPlacement(bool worldStays)
    {
        _ = new HeadlessHost();
        var parent = new SceneObject("p").transform;
        parent.position = new Vector3(5, 0, 0);
        parent.eulerAngles = new Vector3(0, 0, 90);
        var child = new SceneObject("c").transform;
        child.position = new Vector3(1, 2, 3);
        child.eulerAngles = new Vector3(0, 45, 0);

        // With worldStays the local values are recomputed so that the object does not move.
        // Without it the local values are kept, and the object moves along with its new parent.
        child.SetParent(parent, worldStays);
        if (worldStays)
        {
            Near(new Vector3(1, 2, 3), child.position);
            Near(new Vector3(0, 45, 0), child.eulerAngles, 1e-2f);
        }
        else
        {
            Near(new Vector3(1, 2, 3), child.localPosition);
            Near(new Vector3(0, 45, 0), child.localEulerAngles, 1e-2f);
        }
        Assert.Same(parent, child.parent);
        // Only objects without a parent are scene roots, so the child leaves the list here and
        // returns to it once its parent is null again.
        Assert.DoesNotContain(child.sceneObject, child.sceneObject.scene.GetRootObjects());

        child.SetParent(null, true);
        Assert.Contains(child.sceneObject, SceneManager.activeScene.GetRootObjects());
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 10f, 200f)]
    [InlineData(89f, 120f, 0f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = EngineMath.EulerToQuaternion(new Vector3(x, y, z));
        var back = EngineMath.EulerToQuaternion(EngineMath.QuaternionToEuler(q));
        // Compares rotations and not angles, since different angle triples can describe the same
        // rotation. The absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{q} vs {back}");
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        _ = new HeadlessHost();
        var t = new SceneObject("eye").transform;
        t.position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, -9));
        Near(-Vector3.UnitZ, t.forward);
        Near(Vector3.UnitY, t.up);
        // The direction is (4, 5, 1) - (1, 1, 1) = (3, 4, 0), of length 5, so forward becomes
        // (0.6, 0.8, 0).
        t.LookAt(new Vector3(4, 5, 1));
        Near(Vector3.Normalize(new Vector3(3, 4, 0)), t.forward);
    }

    [Fact]
    public void SiblingOrderChildrenAndFind()
    {
        _ = new HeadlessHost();
        var root = new SceneObject("root").transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names)
        {
            new SceneObject(n).transform.SetParent(root, false);
        }
        // Turns b off to show that enumeration, sibling order and Find still include inactive
        // children.
        root.GetChild(1).sceneObject.SetActive(false);
        Assert.Equal(new[] { "a", "b", "c" }, root.Select(c => c.name));
        root.GetChild(2).SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, root.Select(c => c.name));
        // Index 5 is past the end of three children, so it is clamped and "c" becomes the last.
        root.GetChild(0).SetSiblingIndex(5);
        Assert.Equal(new[] { "a", "b", "c" }, root.Select(c => c.name));
        Assert.Equal(1, root.Find("b")!.GetSiblingIndex());

        new SceneObject("deep").transform.SetParent(root.Find("b"), false);
        Assert.Equal("deep", root.Find("b/deep")!.name);
        Assert.Null(root.Find("b/none"));

        // enumerating is safe while destroying children
        foreach (var child in root)
        {
            EngineObject.DestroyImmediate(child.sceneObject);
        }
        // Zero proves that no child was skipped, as would happen if the loop walked the shrinking
        // list by index.
        Assert.Equal(0, root.childCount);
    }

    [Fact]
    public void CannotParentUnderOwnDescendant()
    {
        _ = new HeadlessHost();
        var a = new SceneObject("a").transform;
        var b = new SceneObject("b").transform;
        b.SetParent(a);
        using var log = Log.Capture();
        // Would make a loop, since b is already under a. The call is refused with one logged
        // error, no exception, and a stays a root.
        a.SetParent(b);
        Assert.Null(a.parent);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDeactivates()
    {
        _ = new HeadlessHost();
        var off = new SceneObject("off");
        off.SetActive(false);
        var c = new SceneObject("c");
        Assert.True(c.activeInHierarchy);
        c.transform.SetParent(off.transform);
        // The object's own flag is untouched; only the state derived from its parents changes.
        Assert.True(c.activeSelf);
        Assert.False(c.activeInHierarchy);
    }
}
