/*
 * Describes how lobby character slots look in each selection state and, separately, how a price in
 * one currency looks. Slot settings sit in an array searched by the state's reference. The layer
 * is the one part supplied at run time, through SetLayer, so that call must come before a reader
 * needs it.
 */
using System.Numerics;
using Engine;
using SOEvents;

namespace Fennick.Configs
{
    /// <summary>The look of lobby character slots per selection state.</summary>
    public class CharacterSelectionSettings : ConfigAsset
    {
        [Serializable]
        public class SelectionData
        {
            public CharacterSelectionState m_Type;
            public SOEvent? m_OnStateEntered;
            /// <summary>
            /// Not serialized, so it is null until SetLayer assigns it.
            /// </summary>
            [NonSerialized] public Transform? m_Layer;
            public Color[] m_Colors = System.Array.Empty<Color>();
            public Vector3 m_Scale = Vector3.One;
            public float m_Alpha = 1f;
            public bool m_SelectionIconEnabled;
            public bool m_NameAndFlagEnabled;
            public bool m_BotRoleIconEnabled;
            public bool m_SetAsFirstChild;
        }

        public SelectionData[] m_CharacterTypeSettings = System.Array.Empty<SelectionData>();

        /// <summary>
        /// Gives the first entry for this state instance, or null when there is none.
        /// </summary>
        public SelectionData? GetData(CharacterSelectionState type) => System.Array.Find(m_CharacterTypeSettings, d => ReferenceEquals(d.m_Type, type));

        public void SetLayer(CharacterSelectionState type, Transform layer)
        {
            foreach (var data in m_CharacterTypeSettings)
            {
                // Unlike GetData, this does not stop at the first match: entries sharing the state
                // all get the layer.
                if (ReferenceEquals(data.m_Type, type))
                    data.m_Layer = layer;
            }
        }
    }

    /// <summary>The look of a price in one currency.</summary>
    public class CostDisplaySettings : ConfigAsset
    {
        public Sprite? m_Icon;
        public Sprite? m_Background;
        public SOEvent? m_SoundEvent;
        public Material? m_Material;
        public Color m_TextColor = Color.White;
        public Color m_IconColor = Color.White;
    }
}
