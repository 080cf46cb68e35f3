/*
 * Runs ObjectPool with scene objects as items and an sbyte-backed enum as key. Spawn plays the
 * owner's part: it asks the pool first, and instantiates and adds an object only when none of that
 * kind is free. Switching objects on and off is also the owner's job, so the test deactivates what
 * it frees.
 */
using Engine;
using Fennick;

namespace Game.Tests.Events.Scene;

public sealed class ObjectPoolSceneTests : IDisposable
{
    private enum SpecialObjectType : sbyte
    {
        Crate = 1,
        Mine = 2,
    }

    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    // The way an owner uses the pool: reuse a free object of the kind, else make one and add it as in use.
    private static SceneObject Spawn(ObjectPool<SceneObject, SpecialObjectType> pool, SceneObject template, SpecialObjectType type, Transform parent)
    {
        if (pool.GetObject(type, out var obj))
        {
            // A reused object comes back as it was left, here inactive. It is not null once
            // GetObject has returned true.
            obj!.SetActive(true);
            return obj;
        }
        obj = EngineObject.Instantiate(template, parent);
        pool.AddObject(obj, type);
        return obj;
    }

    [Fact]
    public void SceneObjectsAreReusedByKindAndComparedByIdentity()
    {
        var parent = new SceneObject("Objects").transform;
        var crate = new SceneObject("Crate");
        var mine = new SceneObject("Mine");
        var pool = new ObjectPool<SceneObject, SpecialObjectType>();

        var first = Spawn(pool, crate, SpecialObjectType.Crate, parent);
        var second = Spawn(pool, mine, SpecialObjectType.Mine, parent);
        Assert.NotSame(first, second);
        Assert.Equal(2, parent.childCount);

        Assert.True(pool.FreeObject(first));
        first.SetActive(false);
        // This copy was never added, so the pool refuses it although it comes from the same
        // template.
        Assert.False(pool.FreeObject(EngineObject.Instantiate(crate)));

        // The only free object is a crate, so asking for a mine must create a new one.
        var third = Spawn(pool, mine, SpecialObjectType.Mine, parent);
        Assert.NotSame(second, third);
        var reused = Spawn(pool, crate, SpecialObjectType.Crate, parent);
        Assert.Same(first, reused);
        Assert.True(reused.activeSelf);
        // Three, not four: the crate was reused, and the refused copy was created without this
        // parent.
        Assert.Equal(3, parent.childCount);
        Assert.Equal(3, pool.ActiveCount);
    }
}
