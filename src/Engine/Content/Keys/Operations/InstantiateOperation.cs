/*
 * Clones a loaded prefab and ties the clone's life to this operation. Execute waits for the
 * dependencies, takes the template from the first one, clones it and records the clone with its
 * lease in m_State.instances. When the last lease goes, OnDestroyed removes that entry and
 * destroys the clone.
 */
namespace Engine.Content;

/// <summary>Clones a prefab template under a parent once the template's load is done; the instance lives until it is released or destroyed.</summary>
internal sealed class InstantiateOperation : ContentOperation
{
    private readonly ContentState m_State;
    private readonly Transform? m_Parent;
    private readonly bool m_WorldSpace;
    private readonly bool m_HadParent;
    private SceneObject? m_Instance;

    public InstantiateOperation(ContentState state, string key, Transform? parent, bool worldSpace) : base($"Instantiate {key}")
    {
        m_State = state;
        m_Parent = parent;
        m_HadParent = parent is not null;
        m_WorldSpace = worldSpace;
    }

    public HandleLease? lease;

    public override void Execute()
    {
        if (WaitForDependencies()) return;
        // A null parent is allowed, so m_HadParent tells "none was given" apart from "given, but
        // destroyed while the template loaded".
        if (m_HadParent && !m_Parent)
        {
            Fail(new InvalidOperationException($"{debugName}: the parent was destroyed"));
            return;
        }
        // The template's load must be the first dependency added: WaitForDependencies lets an
        // empty list through, and the index would then throw.
        var template = dependencyLeases[0].op.result switch
        {
            SceneObject o => o,
            SceneComponent c => c.sceneObject,
            _ => null,
        };
        if (template is null || !template)
        {
            Fail(new InvalidOperationException($"{debugName}: the template is gone"));
            return;
        }
        SceneObject instance;
        if (m_WorldSpace && m_Parent is not null)
        {
            instance = EngineObject.Instantiate(template);
            instance.transform.SetParent(m_Parent, true);
        }
        else
        {
            instance = EngineObject.Instantiate(template, m_Parent);
        }
        m_Instance = instance;
        if (lease is not null && !lease.released)
        {
            m_State.instances[instance] = lease;
            // releases the template's load in the frame the instance is destroyed, not at the next sweep
            if (instance.GetComponent<ContentSelfRelease>() is null) instance.AddComponent<ContentSelfRelease>();
        }
        Succeed(instance);
    }

    protected override void OnDestroyed()
    {
        // Null when the release came before the clone was made. This tests the reference only, so
        // a clone already destroyed still loses its entry, while the test below skips destroying
        // it again.
        if (m_Instance is null) return;
        m_State.instances.Remove(m_Instance);
        if (m_Instance) EngineObject.Destroy(m_Instance);
    }
}
