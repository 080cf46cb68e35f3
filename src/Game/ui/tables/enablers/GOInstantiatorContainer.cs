using Engine;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.Game.Utils;

/// <summary>Creates, once, a copy of the template an index channel chooses, under its own object.</summary>
public class GOInstantiatorContainer : SceneComponent
{
    [SerializeField] protected IntEvent m_ObjectIndex;
    [SerializeField] protected ObjectTemplateContainer m_ObjectTemplates;

    protected override void Awake()
    {
        var template = m_ObjectTemplates[m_ObjectIndex.value];
        var copy = Instantiate(template, template.transform.position, template.transform.rotation);
        copy.transform.SetParent(transform, true);
    }
}
