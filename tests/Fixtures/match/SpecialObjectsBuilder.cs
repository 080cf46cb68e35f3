/*
 * Creates an inactive scene object, adds the manager and its respawn component, fills the
 * manager's fields from the loaded assets and activates the object last, so that activation finds
 * them set.
 */
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;

namespace Fennick.TestFixtures.Match;

/// <summary>The seasonal-object manager as the match scene has it, over a loaded content's special-object meta objects.</summary>
public static class SpecialObjectsBuilder
{
    public static ClientSpecialObjectManager Build(AssetDatabase assets, Transform? parent = null)
    {
        var root = new SceneObject("SpecialObjects");
        root.SetActive(false);
        var manager = root.AddComponent<ClientSpecialObjectManager>();
        root.AddComponent<SpecialObjectTimeoutRespawn>();
        // The assets must hold entries under these names: the `!` does no check at run time.
        var fields = assets.Find<EnumType>("SpecialObjectFields")!;
        manager.m_SpecialObjectsData = assets.Find<MetaObjectContainer>("SpecialObjects")!;
        manager.m_TypeEnum = new EnumValue(fields, 0);
        manager.m_AddressEnum = new EnumValue(fields, 1);
        manager.m_SplashEnum = new EnumValue(fields, 2);
        // With no parent given, the manager's own transform serves.
        manager.m_Parent = parent ?? root.transform;
        root.SetActive(true);
        return manager;
    }
}
