/*
 * Tests EngineObject.Instantiate, which clones a scene object with its children and components.
 * Holder carries a field for each case that matters: values, private and skipped fields,
 * references inside and outside the cloned tree, assets, lists, arrays, structs and response
 * lists. The first test fills a template, clones it, and checks that inner references point into
 * the clone while outer ones stay shared. The other two check the order of life cycle calls,
 * through the static Holder.Order, and cloning by way of a component.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core.Scenes;

public class InstantiateTests
{
    private sealed class Settings : ConfigAsset
    {
        public int m_Speed = 3;
    }

    /// <summary>
    /// A serializable class held in an array: the clone gets its own instance, with the object
    /// reference inside it remapped.
    /// </summary>
    [Serializable]
    public sealed class Slot
    {
        public SceneObject? m_Item;
        public int m_Count;
    }

    /// <summary>
    /// The same check for a struct, whose reference has to be remapped inside a copied value.
    /// </summary>
    public struct Pair
    {
        public Transform? m_A;
        public float m_B;
    }

    private sealed class Holder : SceneComponent
    {
        /// <summary>
        /// Shared by all holders in the process, so a test that reads it must clear it first.
        /// </summary>
        public static readonly List<string> Order = new();

        public int m_Public = 1;
        [SerializeField] private string m_Private = "a";
        /// <summary>
        /// Public, but the clone test expects it not to be copied: the clone keeps the initial 5
        /// although the template is set to 50.
        /// </summary>
        public int notSerialized = 5;
        [NonSerialized] public int m_Skipped = 7;
        public SceneObject? m_Inner;
        public Holder? m_InnerComponent;
        public SceneObject? m_Outer;
        public Settings? m_Asset;
        public List<Transform> m_List = new();
        public Slot[] m_Slots = Array.Empty<Slot>();
        public Pair m_Pair;
        public ResponseList m_OnHit = new();
        /// <summary>
        /// A dictionary is not carried over; the clone is expected to have an empty one.
        /// </summary>
        public Dictionary<string, int> m_Runtime = new();

        public string privateValue
        {
            get => m_Private;
            set => m_Private = value;
        }

        protected override void Awake() => Order.Add($"{name}.Awake");

        protected override void OnEnable() => Order.Add($"{name}.OnEnable");

        protected override void Start() => Order.Add($"{name}.Start");

        /// <summary>
        /// Empty because only its name is needed, as the method of a persistent call.
        /// </summary>
        public void Hit()
        {
        }
    }

    [Fact]
    public void CloneCopiesTheTreeAndRemapsInnerReferences()
    {
        var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        var asset = ConfigAsset.Create<Settings>("Speed");
        var template = new SceneObject("enemy") { tag = "Enemy", layer = 3 };
        var gun = new SceneObject("gun");
        gun.transform.SetParent(template.transform, false);
        gun.transform.localPosition = new Vector3(1, 2, 3);
        var hidden = new SceneObject("hidden");
        hidden.transform.SetParent(template.transform, false);
        // Inactive children must be cloned too, and must stay inactive.
        hidden.SetActive(false);
        var h = template.AddComponent<Holder>();
        var gunHolder = gun.AddComponent<Holder>();
        gunHolder.enabled = false;
        h.m_Public = 9;
        h.privateValue = "b";
        h.notSerialized = 50;
        h.m_Skipped = 70;
        h.m_Inner = gun;
        h.m_InnerComponent = gunHolder;
        h.m_Outer = outside;
        h.m_Asset = asset;
        h.m_List.Add(gun.transform);
        // The list mixes a transform inside the template with one outside it, so a single list
        // shows both rules: the first is remapped and the second kept.
        h.m_List.Add(outside.transform);
        h.m_Slots = new[] { new Slot { m_Item = hidden, m_Count = 2 } };
        h.m_Pair = new Pair { m_A = gun.transform, m_B = 4 };
        h.m_OnHit.AddPersistentCall(gunHolder, nameof(Holder.Hit));
        h.m_Runtime["x"] = 1;
        // Runs one frame, so the template is already live in the scene when it is cloned.
        host.Step();

        var parent = new SceneObject("parent").transform;
        // The template sits at the origin and its local placement is kept under the new parent, so
        // the clone is expected at world (100, 0, 0).
        parent.position = new Vector3(100, 0, 0);
        var clone = EngineObject.Instantiate(template, parent);
        var ch = clone.GetComponent<Holder>()!;
        var cloneGun = clone.transform.Find("gun")!.sceneObject;

        Assert.Equal("enemy(Clone)", clone.name);
        Assert.Equal("Enemy", clone.tag);
        Assert.Equal(3, clone.layer);
        Assert.Same(parent, clone.transform.parent);
        Assert.Equal(new Vector3(100, 0, 0), clone.transform.position);
        Assert.Equal(new Vector3(1, 2, 3), cloneGun.transform.localPosition);
        Assert.False(clone.transform.Find("hidden")!.sceneObject.activeSelf);
        Assert.False(cloneGun.GetComponent<Holder>()!.enabled);

        Assert.Equal(9, ch.m_Public);
        Assert.Equal("b", ch.privateValue);
        Assert.Equal(5, ch.notSerialized);
        Assert.Equal(7, ch.m_Skipped);
        Assert.Same(cloneGun, ch.m_Inner);
        Assert.Same(cloneGun.GetComponent<Holder>(), ch.m_InnerComponent);
        Assert.Same(outside, ch.m_Outer);
        Assert.Same(asset, ch.m_Asset);
        Assert.Equal(new[] { cloneGun.transform, outside.transform }, ch.m_List);
        Assert.NotSame(h.m_List, ch.m_List);
        Assert.Same(clone.transform.Find("hidden")!.sceneObject, ch.m_Slots[0].m_Item);
        Assert.Equal(2, ch.m_Slots[0].m_Count);
        Assert.NotSame(h.m_Slots[0], ch.m_Slots[0]);
        Assert.Same(cloneGun.transform, ch.m_Pair.m_A);
        Assert.Equal(4, ch.m_Pair.m_B);
        // The target of a persistent call follows the same rule as a field, so an event on the
        // clone calls the clone's gun and not the template's.
        Assert.Same(cloneGun.GetComponent<Holder>(), ch.m_OnHit.m_Calls[0].m_Target);
        Assert.Empty(ch.m_Runtime);

        // the template is untouched
        Assert.Same(gun, h.m_Inner);
        Assert.Same(gunHolder, h.m_OnHit.m_Calls[0].m_Target);
    }

    [Fact]
    public void EveryAwakeOfAnInstantiationRunsBeforeAnyStart()
    {
        var host = new HeadlessHost();
        var template = new SceneObject("t");
        // Turned off before the components are added, so the clone starts inactive as well and no
        // Awake runs until SetActive below.
        template.SetActive(false);
        template.AddComponent<Holder>();
        var child = new SceneObject("c");
        child.transform.SetParent(template.transform);
        child.AddComponent<Holder>();
        Holder.Order.Clear();

        var clone = EngineObject.Instantiate(template);
        Assert.Empty(Holder.Order);
        clone.SetActive(true);
        // The tree is walked from the parent down, and each object gets Awake and then OnEnable
        // before its child gets either. Start waits for the next frame.
        Assert.Equal(new[] { "t(Clone).Awake", "t(Clone).OnEnable", "c.Awake", "c.OnEnable" }, Holder.Order);
        host.Step();
        // Skips the four entries checked above.
        Assert.Equal(new[] { "t(Clone).Start", "c.Start" }, Holder.Order.Skip(4));
    }

    [Fact]
    public void InstantiateComponentReturnsTheClonesComponent()
    {
        _ = new HeadlessHost();
        var template = new SceneObject("t");
        var child = new SceneObject("c");
        child.transform.SetParent(template.transform);
        var h = child.AddComponent<Holder>();
        // Given a component, Instantiate clones the object that owns it, here "c", and returns the
        // matching component. The explicit null parent puts the clone at the root although "c" has
        // a parent.
        var clone = EngineObject.Instantiate(h, null);
        Assert.NotSame(h, clone);
        Assert.Equal("c(Clone)", clone.name);
        Assert.Null(clone.transform.parent);
    }
}
