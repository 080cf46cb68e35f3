/*
 * A component the fixture scenes and prefabs use to show when the engine constructs, sets up,
 * awakes, starts and destroys objects. Each call adds "Step:name" to a static journal, which
 * ContentTestScope clears, so entries of different instances keep their relative order.
 */
using Engine;
using Engine.Content;

namespace Engine.Tests.Content;

/// <summary>Records its lifecycle calls in one shared journal.</summary>
public class LifecycleRecorder : SceneComponent, IEditorSetup
{
    public static readonly List<string> s_Journal = new();
    public static int s_Constructed;

    public LifecycleRecorder? m_Other;
    public SceneObject? m_Target;
    public TestConfig? m_Config;
    public Transform? m_Anchor;
    [SerializeField] private LifecycleRecorder? m_Sibling;
    public SceneObject? m_Template;
    public ResponseList<string> m_OnPoke = new();
    public readonly List<string> pokes = new();

    public LifecycleRecorder()
    {
        s_Constructed++;
    }

    public LifecycleRecorder? sibling => m_Sibling;
    public bool setupBeforeAwake { get; private set; }
    private bool m_SetUp;

    public void OnEditorSetup()
    {
        m_SetUp = true;
        s_Journal.Add("Setup:" + name);
        // A sibling that is already set stays. Otherwise the last other recorder on the object
        // wins, so with two of them each finds the other.
        if (m_Sibling is null)
        {
            foreach (var c in GetComponents<LifecycleRecorder>())
            {
                if (c != this) m_Sibling = c;
            }
        }
    }

    protected override void Awake()
    {
        // Copied here because a later OnEditorSetup would also set m_SetUp and hide a wrong order.
        setupBeforeAwake = m_SetUp;
        s_Journal.Add("Awake:" + name);
    }

    protected override void Start() => s_Journal.Add("Start:" + name);

    protected override void OnDestroy() => s_Journal.Add("Destroy:" + name);

    public void Poke(string text) => pokes.Add(text);

    public void PokeWith(EngineObject value) => pokes.Add(value.name);

    public static void ResetJournal()
    {
        s_Journal.Clear();
        s_Constructed = 0;
    }
}
