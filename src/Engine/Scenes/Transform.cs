/*
 * Stores only local position, rotation and scale, and derives world values on each read by walking
 * up the parent chain, so moving a parent needs no update of its children. The hierarchy is kept
 * from both ends: a child has parentInternal set and sits in that parent's childList, while a root
 * has no parent and its scene object sits in a scene's root list. SetParent goes through Detach to
 * move between these states, then restores the world placement if asked and reports activity
 * changes. Code that edits the links directly must keep both ends in step.
 */
using System.Collections;
using System.Numerics;

namespace Engine;

/// <summary>
/// Placement of a scene object and its place in the hierarchy. Enumerating a transform yields its children
/// (inactive ones too) from a snapshot, so children may be destroyed or moved while enumerating.
/// Transforms take no part in the component lifecycle.
/// </summary>
public class Transform : SceneComponent, IEnumerable<Transform>
{
    /// <summary>
    /// These three fields are what Cloner copies for placement; the parent and child links are
    /// rebuilt by CloneTree instead.
    /// </summary>
    [SerializeField] private Vector3 m_LocalPosition;
    [SerializeField] private Quaternion m_LocalRotation = Quaternion.Identity;
    [SerializeField] private Vector3 m_LocalScale = Vector3.One;

    internal Transform? parentInternal;
    internal readonly List<Transform> childList = new();

    public Transform? parent
    {
        get => parentInternal;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentInternal is not null)
            {
                t = t.parentInternal;
            }
            return t;
        }
    }

    public int childCount => childList.Count;

    public Transform GetChild(int index) => childList[index];

    /// <summary>
    /// A live view, unlike enumerating the transform: changing the children during a foreach over
    /// it throws.
    /// </summary>
    public IReadOnlyList<Transform> children => childList;

    public IEnumerator<Transform> GetEnumerator() => ((IEnumerable<Transform>)childList.ToArray()).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>A child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        // Each part follows the first child with that name and never goes back to try a namesake.
        // Inactive children match too, and the search starts below this transform, whose own name
        // is not part of the path.
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.childList)
            {
                if (c.sceneObject.name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Also true for the transform itself, which lets SetParent refuse both itself and its
    /// descendants as a new parent and so keeps the hierarchy free of cycles.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentInternal)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Moves under <paramref name="newParent"/> (null: a root of the same scene). With <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local one.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (destroyed)
        {
            return;
        }
        if (newParent is not null && (newParent.destroyed || newParent.IsChildOf(this)))
        {
            Log.Error($"Transform.SetParent: cannot put {sceneObject.name} under {newParent.sceneObject.name}");
            return;
        }
        // Setting the current parent again changes nothing and does not call OnParentChanged.
        if (ReferenceEquals(newParent, parentInternal))
        {
            return;
        }
        // All of this is read before Detach, which cuts the parent chain and clears rootScene;
        // afterwards the old scene and world placement could no longer be worked out.
        var obj = sceneObject;
        var wasActive = obj.activeInHierarchy;
        var scene = obj.scene;
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;

        Detach();
        if (newParent is null)
        {
            obj.rootScene = scene;
            scene.roots.Add(obj);
        }
        else
        {
            // Only a root stores its scene; descendants find theirs through the root, so a stale
            // value here would contradict the hierarchy.
            obj.rootScene = null;
            parentInternal = newParent;
            newParent.childList.Add(this);
        }
        World.HierarchyChanged();

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            // Divides per axis by the new parent's world scale: world scale 2 under a parent of
            // scale 4 gives local 0.5. Rotation is ignored, so the shape is only approximated when
            // a rotated object goes under an unevenly scaled parent.
            var ps = newParent?.lossyScale ?? Vector3.One;
            m_LocalScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }

        // Reported only on a real change, such as an active object moving under an inactive
        // parent, and after links and placement are final so that handlers see the finished state.
        var nowActive = obj.activeInHierarchy;
        if (wasActive != nowActive)
        {
            World.OnHierarchyActivityChanged(obj, nowActive);
        }
        OnParentChanged();
    }

    /// <summary>Called after the parent changed; layout-aware transforms override it.</summary>
    protected virtual void OnParentChanged()
    {
    }

    /// <summary>
    /// Leaves the transform with neither parent nor scene, so the caller must attach it again, as
    /// SetParent and CloneTree do.
    /// </summary>
    internal void Detach()
    {
        World.HierarchyChanged();
        if (parentInternal is not null)
        {
            parentInternal.childList.Remove(this);
            parentInternal = null;
        }
        else
        {
            sceneObject.rootScene?.roots.Remove(sceneObject);
            sceneObject.rootScene = null;
        }
    }

    /// <summary>
    /// For a root this is a temporary list, so it serves only for reading; SetSiblingIndex edits
    /// the real lists.
    /// </summary>
    private List<Transform> siblings => parentInternal is not null ? parentInternal.childList : RootTransforms();

    private List<Transform> RootTransforms()
    {
        var roots = sceneObject.rootScene?.roots;
        var list = new List<Transform>();
        if (roots is not null)
        {
            foreach (var r in roots)
            {
                list.Add(r.transform);
            }
        }
        return list;
    }

    public int GetSiblingIndex() => siblings.IndexOf(this);

    /// <summary>
    /// The index counts positions after removal: in A, B, C, moving A to 1 leaves B, C and inserts
    /// A between them. Clamping makes int.MaxValue mean last and negative values mean first.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (parentInternal is not null)
        {
            var list = parentInternal.childList;
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else if (sceneObject.rootScene is { } scene)
        {
            scene.roots.Remove(sceneObject);
            scene.roots.Insert(Math.Clamp(index, 0, scene.roots.Count), sceneObject);
        }
        World.HierarchyChanged();
        OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Called after this transform's sibling index changed.</summary>
    protected virtual void OnSiblingOrderChanged()
    {
    }

    // ----- placement

    public Vector3 localPosition
    {
        get => m_LocalPosition;
        set => m_LocalPosition = value;
    }

    public Quaternion localRotation
    {
        get => m_LocalRotation;
        set => m_LocalRotation = Quaternion.Normalize(value);
    }

    public Vector3 localScale
    {
        get => m_LocalScale;
        set => m_LocalScale = value;
    }

    public Vector3 localEulerAngles
    {
        get => EngineMath.QuaternionToEuler(m_LocalRotation);
        set => m_LocalRotation = EngineMath.EulerToQuaternion(value);
    }

    public Vector3 eulerAngles
    {
        get => EngineMath.QuaternionToEuler(rotation);
        set => rotation = EngineMath.EulerToQuaternion(value);
    }

    /// <summary>
    /// With an unrotated parent at (10,0,0) of scale 2, local (1,0,0) reads as world (12,0,0), and
    /// assigning (12,0,0) stores (1,0,0) again.
    /// </summary>
    public Vector3 position
    {
        get => parentInternal is null ? m_LocalPosition : Vector3.Transform(m_LocalPosition, parentInternal.localToWorldMatrix);
        set => m_LocalPosition = parentInternal is null ? value : Vector3.Transform(value, parentInternal.worldToLocalMatrix);
    }

    /// <summary>
    /// A quaternion product applies its right factor first, so the parent stands on the left, the
    /// reverse of the matrix order below. The setter cancels the parent's rotation with its
    /// inverse.
    /// </summary>
    public Quaternion rotation
    {
        get => parentInternal is null ? m_LocalRotation : Quaternion.Normalize(parentInternal.rotation * m_LocalRotation);
        set => m_LocalRotation = parentInternal is null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(parentInternal.rotation) * value);
    }

    public Vector3 lossyScale => parentInternal is null ? m_LocalScale : parentInternal.lossyScale * m_LocalScale;

    /// <summary>
    /// Scales, then rotates, then translates: with scale 2, a 90 degree turn about Z and
    /// translation (5,0,0), point (1,0,0) becomes (2,0,0), (0,2,0) and finally (5,2,0).
    /// </summary>
    public Matrix4x4 localMatrix =>
        Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateFromQuaternion(m_LocalRotation) * Matrix4x4.CreateTranslation(m_LocalPosition);

    /// <summary>Row-vector convention (System.Numerics): world = local * localToWorldMatrix.</summary>
    public Matrix4x4 localToWorldMatrix => parentInternal is null ? localMatrix : localMatrix * parentInternal.localToWorldMatrix;

    /// <summary>
    /// A matrix with no inverse, as with a zero scale on an axis, gives identity, so world points
    /// then pass through unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = EngineMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>
    /// Applies rotation and scale but no translation. For an unrotated root at (5,0,0) with scale
    /// 2, (1,0,0) gives (2,0,0) here, (1,0,0) from TransformDirection and (7,0,0) from
    /// TransformPoint.
    /// </summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    /// <summary>
    /// The distance is in world units either way; the relative form turns the direction to the
    /// object's axes but does not scale it.
    /// </summary>
    public void Translate(Vector3 translation, bool relativeToSelf = true) =>
        position += relativeToSelf ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = EngineMath.EulerToQuaternion(eulerDegrees);
        // Multiplying on the right turns about the object's own axes, on the left about the world
        // axes.
        if (relativeToSelf)
        {
            localRotation = m_LocalRotation * q;
        }
        else
        {
            rotation = q * rotation;
        }
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // A target closer than about 1e-6 gives no usable direction, so the rotation is left as it
        // is.
        if (dir.LengthSquared() > 1e-12f)
        {
            rotation = EngineMath.LookRotation(dir, worldUp);
        }
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    /// <summary>Takes over another transform's local placement and hierarchy slot (when a transform is replaced by a subtype).</summary>
    internal virtual void CopyPlacementFrom(Transform old)
    {
        m_LocalPosition = old.m_LocalPosition;
        m_LocalRotation = old.m_LocalRotation;
        m_LocalScale = old.m_LocalScale;
        parentInternal = old.parentInternal;
        if (parentInternal is not null)
        {
            // Takes the same index so that sibling order survives. A root needs no such step,
            // because the scene lists scene objects rather than transforms.
            var i = parentInternal.childList.IndexOf(old);
            if (i >= 0)
            {
                parentInternal.childList[i] = this;
            }
        }
        foreach (var c in old.childList)
        {
            c.parentInternal = this;
            childList.Add(c);
        }
        // Emptied so that the old transform no longer claims children that now point to this one.
        old.childList.Clear();
        old.parentInternal = null;
        World.HierarchyChanged();
    }

    /// <summary>
    /// Returns the dividend when the divisor is almost zero, which keeps infinity and NaN out of
    /// the local scale: 6 by 3 gives 2, 6 by 0 gives 6.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
