using Engine;
using Engine.UI;
using SOEvents;

namespace Fennick.Utils.AssetLoading;

// What the loaders need of the match view and the lobby, which live in other subsystems: their components implement these.

/// <summary>One lobby character slot on the root of a loaded character model.</summary>
public interface IMenuCharacter
{
    void Initialize();

    Image selectionBar { get; }

    SceneObject inputArea { set; }

    Fennick.Configs.CharacterSelectionSettings settings { set; }

    CharacterSelectionStateEvent stateEvent { set; }

    void ForceFinish();
}

/// <summary>The lobby's 2D character graphic, which can switch to another equipment source.</summary>
public interface IEquipmentReplacer
{
    void ReplaceEquipment(Fennick.Configs.Containers.StringEventContainer container, StringEvent camo);
}
