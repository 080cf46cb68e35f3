/*
 * Builds a character in code for match tests. Build puts the components on an inactive root, then
 * adds visible shapes through Shape and separate tagged box colliders through Hitbox, at matching
 * centres. The root is returned still inactive, so the caller finishes any setup and switches it
 * on.
 */
using System.Numerics;
using Engine;
using Fennick.Configs;

namespace Fennick.TestFixtures.Match;

/// <summary>A character template as the content's: body and head shapes, hit colliders, an animator with the character layers.</summary>
public static class CharacterTemplates
{
    public static SceneObject Build(string name = "Character")
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        var animator = root.AddComponent<Animator>();
        animator.SetLayers("Base", "Hit", "Death");
        root.AddComponent<AimingAnimator>().enabled = false;
        var dissolve = root.AddComponent<DissolveAnimator>();
        dissolve.m_DissolveData = ConfigAsset.Create<DissolveAnimationData>();
        dissolve.m_DissolveData.m_PropertyName = "Dissolve";
        dissolve.m_DissolveData.m_Duration = 1f;
        root.AddComponent<ColliderSwitcher>();
        root.AddComponent<CompetitorAudioPlayers>();
        var enemy = root.AddComponent<EnemyController>();

        var body = Shape(PrimitiveType.Capsule, "Body", root, new Vector3(0f, 0.9f, 0f), new Vector3(0.6f, 0.9f, 0.6f));
        Shape(PrimitiveType.Sphere, "Head", root, new Vector3(0f, 1.95f, 0f), new Vector3(0.35f));
        // Only the body's renderer is listed here, so the head is left out of the team-coloured
        // set.
        enemy.m_TeamColored = [body.GetComponent<MeshRenderer>()!];
        Hitbox("Body", root, new Vector3(0f, 0.9f, 0f), new Vector3(0.6f, 1.8f, 0.6f));
        // This box spans heights 1.775 to 2.125 and the body box 0 to 1.8, so the two overlap by
        // 0.025.
        Hitbox("Head", root, new Vector3(0f, 1.95f, 0f), new Vector3(0.35f));
        return root;
    }

    private static SceneObject Shape(PrimitiveType type, string name, SceneObject parent, Vector3 at, Vector3 scale)
    {
        var shape = Primitives.Create(type, name);
        // The primitive's own collider goes at once, which leaves the tagged boxes from Hitbox as
        // the colliders under the root.
        EngineObject.DestroyImmediate(shape.GetComponent<Collider>());
        shape.transform.SetParent(parent.transform, false);
        shape.transform.localPosition = at;
        shape.transform.localScale = scale;
        return shape;
    }

    private static void Hitbox(string tag, SceneObject parent, Vector3 at, Vector3 size)
    {
        var box = new SceneObject(tag + "Hitbox") { tag = tag };
        box.transform.SetParent(parent.transform, false);
        box.transform.localPosition = at;
        box.AddComponent<BoxCollider>().size = size;
    }
}
