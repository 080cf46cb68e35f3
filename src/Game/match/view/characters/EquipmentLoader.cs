/*
 * Builds a character's equipment in two asynchronous stages. Callers first record addresses
 * through AddEquipment, SetCamo and AddHelmet, then call LoadEquipment, which removes the old
 * pieces and loads the models. ModelsLoaded attaches them, registers their animators and picks
 * posture controllers, then starts the material stage, which depends on the camouflage kind and on
 * whether a helmet was attached. Both stages end with the finished callback followed by the tint.
 * Each stage keeps its current loader in a field, and a completion from any other loader is
 * ignored.
 */
using System.Numerics;
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Particles;
using Fennick.Utils.AssetLoading;
using EquipmentAddresses = Fennick.Utils.Equipment;

namespace Fennick.Player;

/// <summary>
/// Dresses one third-person character: loads the weapon, helmet and armour models by address onto the character's
/// anchors, hands their animators to the character's fan-out, then loads the camouflage materials (cloak, outfit,
/// helmet) chosen by the camouflage's kind and location type, and tints cloak, outfit and equipment with the side's colour.
/// </summary>
public class EquipmentLoader : SceneComponent
{
    public enum EquipmentType
    {
        Weapon = 0,
        Helmet = 1,
        Armor = 2,
        /// <summary>
        /// Sizes the per-slot arrays and bounds the slot loop; it is not a slot itself.
        /// </summary>
        Count = 3,
    }

    public enum CamoType
    {
        Cloak = 0,
        Outfit = 1,
        Helmet = 2,
        Count = 3,
    }

    /// <summary>The camouflage kind whose helmets are the "_Ghillie" models with the camouflage's own material.</summary>
    public const int GhillieKind = 2;

    /// <summary>
    /// Indexed by EquipmentType, so the order must match that enum: index 1 gives helmets for
    /// Helmet. The same index picks the address, the anchor and the loaded object.
    /// </summary>
    public static readonly EquipmentAddresses.EItemType[] s_ItemTypeLink =
        [EquipmentAddresses.EItemType.weapons, EquipmentAddresses.EItemType.helmets, EquipmentAddresses.EItemType.armor];

    public string m_Nation = "USA";
    public EnumType m_Enation;
    public Transform[] m_Anchors = System.Array.Empty<Transform>();
    /// <summary>The character's own body renderers, by <see cref="CamoType"/>: cloak, outfit.</summary>
    public Renderer[] m_Renderers = System.Array.Empty<Renderer>();
    public string[] m_FallBackEquipment = System.Array.Empty<string>();
    public CamoTintColorContainer m_CloakColorTint;

    [NonSerialized] public CharacterAnimator? m_CharacterAnimator;
    /// <summary>
    /// Null until the first LoadEquipment, which is how that method tells a first load from a
    /// repeated one.
    /// </summary>
    [NonSerialized] private List<Animator>? m_Animators;
    [NonSerialized] private Vector3 m_MuzzleSize = Vector3.One;
    [NonSerialized] private readonly List<Renderer> m_EquipmentRenderers = new();
    [NonSerialized] private string[] m_Equipment = NewAddresses();
    [NonSerialized] private AssetLoader<SceneObject>? m_Loader;
    [NonSerialized] private AssetLoader<Material>? m_MaterialsLoader;
    [NonSerialized] private SceneObject?[] m_LoadedObjects = new SceneObject?[(int)EquipmentType.Count];
    [NonSerialized] private Action? m_LoadingFinishedCallback;
    [NonSerialized] private bool m_DefaultAnimator;
    [NonSerialized] private CamoTypesRead? m_CamoRead;
    [NonSerialized] private Color m_Color = Color.White;
    [NonSerialized] private int m_CamoId;
    /// <summary>
    /// Negative means no known camouflage: the material stage is then skipped and the cloak hidden.
    /// Zero is a real kind, so tests must compare with 0 and not treat 0 as unset.
    /// </summary>
    [NonSerialized] private int m_CamoType = -1;
    [NonSerialized] private int m_LocationType = -1;
    [NonSerialized] private int m_HelmetId;
    [NonSerialized] private int m_InitialPosture;
    [NonSerialized] private bool m_Created;

    public IReadOnlyList<string> equipment => m_Equipment;

    public IReadOnlyList<Renderer> equipmentRenderers => m_EquipmentRenderers;

    /// <summary>
    /// Null until the models have arrived, and also when the slot's load gave no model. Count is
    /// outside the array and throws.
    /// </summary>
    public SceneObject? LoadedPiece(EquipmentType slot) => m_LoadedObjects[(int)slot];

    public int camoType => m_CamoType;

    public int locationType => m_LocationType;

    public int initialPosture => m_InitialPosture;

    /// <summary>The material addresses of the last camouflage load (empty slots load nothing), none before one.</summary>
    public string[]? materialAddresses { get; private set; }

    private static string[] NewAddresses() => [string.Empty, string.Empty, string.Empty];

    protected override void Awake() => Create();

    // the competitor display calls in right after making the character, possibly before its first frame
    private void Create()
    {
        // Awake, SetCamo and LoadEquipment all come through here, so whichever runs first does the
        // lookup and the others return.
        if (m_Created)
            return;
        m_Created = true;
        m_CamoRead = GetComponent<CamoTypesRead>();
    }

    protected override void OnDestroy()
    {
        m_Loader?.Release();
        m_MaterialsLoader?.Release();
        // With the fields null, a completion that still arrives fails the loader comparison and
        // touches nothing on the destroyed character.
        m_Loader = null;
        m_MaterialsLoader = null;
    }

    public void SetAnimator(CharacterAnimator animator) => m_CharacterAnimator = animator;

    public void AddEquipment(int index, int id)
    {
        // An id of 0 leaves the slot's earlier address in place and does not clear it; an index
        // outside 0 to 2 is ignored.
        if (id == 0 || index < 0 || index >= s_ItemTypeLink.Length)
            return;
        m_Equipment[index] = EquipmentAddresses.GetItemAddress(EquipmentAddresses.EPovType.Third, s_ItemTypeLink[index], id);
    }

    public void SetCamo(int camo)
    {
        Create();
        // Zero keeps the kind and location set before, which are -1 and -1 on a new component.
        if (camo == 0)
            return;
        m_CamoId = camo;
        if (m_CamoRead != null && m_CamoRead.GetCamoData(out int kind, out int location, camo))
        {
            m_CamoType = kind;
            m_LocationType = location;
        }
        else
        {
            // Replaces the defaults that GetCamoData wrote for an unknown id, so the load skips
            // the materials and does not fetch those of a default camouflage.
            m_CamoType = -1;
            m_LocationType = -1;
        }
    }

    /// <summary>After <see cref="SetCamo"/>: a ghillie camouflage takes the helmet's "_Ghillie" model.</summary>
    public void AddHelmet(int helmetId)
    {
        if (helmetId == 0)
            return;
        m_HelmetId = helmetId;
        var address = EquipmentAddresses.GetItemAddress(EquipmentAddresses.EPovType.Third, EquipmentAddresses.EItemType.helmets, helmetId);
        // Reads the kind as it is now; a SetCamo that comes later does not change the address
        // stored here.
        if (m_CamoType == GhillieKind)
            address = EquipmentAddresses.AddCamoConst(address);
        m_Equipment[(int)EquipmentType.Helmet] = address;
    }

    /// <summary>
    /// Starts a new load from the recorded addresses. The callback is kept in a field and invoked
    /// after the materials are applied, or right after the models when there is no camouflage.
    /// </summary>
    public void LoadEquipment(int posture, Vector3 muzzle, Color color, Action? callback, bool bDefaultAnimator)
    {
        Create();
        m_LoadingFinishedCallback = callback;
        m_Color = color;
        m_DefaultAnimator = bDefaultAnimator;
        // Must run before the object array is replaced below, since it finds the old pieces
        // through that array.
        DestroyOld();
        // A first load keeps the animators the fan-out already holds, while a repeated one empties
        // the whole list, including animators added by other code.
        if (m_Animators != null)
            m_CharacterAnimator?.Clear();
        m_InitialPosture = posture;
        m_MuzzleSize = muzzle;
        m_LoadedObjects = new SceneObject?[(int)EquipmentType.Count];
        m_Animators = new List<Animator>();
        // the loader's own copies: it may write fallbacks into them
        AssetLoader<SceneObject>? created = null;
        // The lambda passes the loader itself, so ModelsLoaded can tell which load has finished.
        // The field is set before StartLoad, so even a completion raised inside that call passes
        // the comparison.
        created = new AssetLoader<SceneObject>((string[])m_Equipment.Clone(), m_FallBackEquipment, () => ModelsLoaded(created!), false);
        m_Loader = created;
        created.StartLoad();
    }

    private void DestroyOld()
    {
        m_Loader?.Release();
        m_Loader = null;
        foreach (var piece in m_LoadedObjects)
        {
            if (piece != null)
                DestroyImmediate(piece);
        }
        // Dropped together with their pieces, so a tint set while the new models load does not
        // reach destroyed renderers.
        m_EquipmentRenderers.Clear();
    }

    private void ModelsLoaded(AssetLoader<SceneObject> loader)
    {
        // A newer LoadEquipment or OnDestroy has replaced the field, so this result belongs to a
        // load nobody waits for.
        if (!ReferenceEquals(loader, m_Loader))
            return;
        for (int slot = 0; slot < (int)EquipmentType.Count; slot++)
        {
            // A slot without a model keeps its null entry, which later skips the weapon setup or
            // the helmet material.
            if (loader.GetResult(slot) is not { } model)
                continue;
            // A missing or unassigned anchor puts the piece on the character's own transform.
            var anchor = slot < m_Anchors.Length && m_Anchors[slot] != null ? m_Anchors[slot] : transform;
            var piece = Instantiate(model, anchor);
            piece.SetActive(true);
            if (piece.GetComponentInChildren<Animator>(true) is { } animator)
            {
                m_Animators!.Add(animator);
                m_CharacterAnimator?.AddAnimator(animator);
            }
            m_EquipmentRenderers.AddRange(piece.GetComponentsInChildren<MeshRenderer>(true));
            m_LoadedObjects[slot] = piece;
        }
        // Runs after the pieces are attached, so the switchers inside them are found along with
        // the character's own.
        foreach (var switcher in GetComponentsInChildren<AnimatorControllerSwitcher>(true))
        {
            // SetIndex throws outside its array, so the range is tested first: posture 2 on a
            // switcher with two controllers leaves its animator as it is.
            if (m_InitialPosture >= 0 && m_InitialPosture < switcher.m_Controllers.Length)
                switcher.SetIndex(m_InitialPosture);
        }
        // Goes through the fan-out after the new animators have joined it, so body and equipment
        // take the same alive and cover state.
        if (m_DefaultAnimator && m_CharacterAnimator != null)
        {
            m_CharacterAnimator.SetAlive(true);
            m_CharacterAnimator.SetCover(true);
        }
        if (m_LoadedObjects[(int)EquipmentType.Weapon] is { } weapon)
        {
            weapon.GetComponentInChildren<Muzzle>(true)?.SetScale(m_MuzzleSize);
            // The weapon brings its own shot sound; without one the character's present Shoot
            // player stays.
            if (weapon.GetComponentInChildren<BaseAudioPlayer>(true) is { } shot)
                GetComponentInChildren<CompetitorAudioPlayers>(true)?.ReplaceAudioPlayer(CompetitorAudioPlayers.EAudioType.Shoot, shot);
        }
        StartLoadingMaterials();
    }

    private void StartLoadingMaterials()
    {
        if (m_CamoType < 0)
        {
            ShowRenderer(CamoType.Cloak, false);
            materialAddresses = null;
            m_LoadingFinishedCallback?.Invoke();
            // The colour field is read after the callback, so a colour the callback sets through
            // SetSpawnBasedColor is the one applied here.
            SetSpawnBasedColor(m_Color);
            return;
        }
        var addresses = NewAddresses();
        // Kind 0 has no cloak: its renderer is hidden and its address stays empty, so nothing is
        // loaded for it.
        if (m_CamoType != 0)
        {
            ShowRenderer(CamoType.Cloak, true);
            addresses[(int)CamoType.Cloak] = EquipmentAddresses.GetCloakAddress(m_CamoId, m_Nation);
        }
        else
        {
            ShowRenderer(CamoType.Cloak, false);
        }
        addresses[(int)CamoType.Outfit] = EquipmentAddresses.GetOutfitAddress(m_LocationType, m_Nation);
        // Without an attached helmet there is no renderer to take the material, so its slot stays
        // empty.
        if (m_LoadedObjects[(int)EquipmentType.Helmet] != null)
        {
            // With camouflage id 7 and location 1, a ghillie helmet asks for variant 7 and a
            // helmet of another kind for variant 1.
            int variant = m_CamoType == GhillieKind ? m_CamoId : m_LocationType;
            addresses[(int)CamoType.Helmet] = EquipmentAddresses.GetHelmetAddress(variant, m_Nation, m_HelmetId);
        }
        // Copied before the loader gets the array, so the property keeps the requested addresses
        // even if the loader writes into its own.
        materialAddresses = (string[])addresses.Clone();
        m_MaterialsLoader?.Release();
        AssetLoader<Material>? created = null;
        created = new AssetLoader<Material>(addresses, (string[])addresses.Clone(), () => FinishLoadingCamo(created!), true);
        m_MaterialsLoader = created;
        created.StartLoad();
    }

    private void FinishLoadingCamo(AssetLoader<Material> loader)
    {
        // Ignores a material load that a later one has replaced or that OnDestroy has released.
        if (!ReferenceEquals(loader, m_MaterialsLoader))
            return;
        if (loader.GetResult((int)CamoType.Outfit) is { } outfit)
            ReplaceMaterials(BodyRenderer(CamoType.Outfit), outfit);
        if (loader.GetResult((int)CamoType.Cloak) is { } cloak)
            ReplaceMaterials(BodyRenderer(CamoType.Cloak), cloak);
        if (loader.GetResult((int)CamoType.Helmet) is { } helmet && m_LoadedObjects[(int)EquipmentType.Helmet] is { } piece)
            ReplaceMaterials(piece.GetComponentInChildren<MeshRenderer>(true), helmet);
        m_LoadingFinishedCallback?.Invoke();
        // Must follow the replacements above: the tint is written to the materials a renderer
        // holds now, so a tint set earlier stays behind on the old ones.
        SetSpawnBasedColor(m_Color);
    }

    private static void ReplaceMaterials(Renderer? renderer, Material material)
    {
        if (renderer != null)
            renderer.sharedMaterial = material;
    }

    /// <summary>
    /// Gives null for Helmet when only cloak and outfit are assigned, since the helmet's renderer
    /// belongs to the loaded piece.
    /// </summary>
    private Renderer? BodyRenderer(CamoType type) =>
        (int)type < m_Renderers.Length ? m_Renderers[(int)type] : null;

    private void ShowRenderer(CamoType type, bool shown)
    {
        if (BodyRenderer(type) is { } renderer)
            renderer.sceneObject.SetActive(shown);
    }

    /// <summary>
    /// Outfit and equipment take the side's colour; the cloak takes it scaled by the nation's, location's and kind's
    /// tint, when the camouflage has a location and a kind.
    /// </summary>
    public void SetSpawnBasedColor(Color color)
    {
        // Remembered because a load still running applies this colour when it finishes; without it
        // the colour passed to LoadEquipment would return.
        m_Color = color;
        Tint(BodyRenderer(CamoType.Outfit), color);
        // These tests also keep the indexes used in CloakTint from being negative, as that method
        // checks only their upper bounds.
        if (m_LocationType >= 0 && m_CamoType >= 0 && BodyRenderer(CamoType.Cloak) is { } cloak)
            Tint(cloak, color * CloakTint());
        foreach (var renderer in m_EquipmentRenderers)
            Tint(renderer, color);
    }

    // a table without the entry tints with white: the content check reports such a table
    private Color CloakTint()
    {
        int nation = m_Enation != null ? m_Enation.IndexOf(m_Nation, true) : -1;
        var nations = m_CloakColorTint?.m_Nations;
        // Each level may be absent or too short: a nation with two location entries and a location
        // type of 2 ends here, and white leaves the side's colour unscaled.
        if (nations == null || nation < 0 || nation >= nations.Length || nations[nation]?.m_Types is not { } types
            || m_LocationType >= types.Length || types[m_LocationType]?.m_Strengths is not { } strengths || m_CamoType >= strengths.Length)
            return Color.White;
        return m_CloakColorTint!.GetColor(nation, m_LocationType, m_CamoType);
    }

    private static void Tint(Renderer? renderer, Color color)
    {
        if (renderer == null)
            return;
        // Goes through all the materials, so a renderer with several is tinted as a whole.
        foreach (var material in renderer.materials)
            material.SetColor(EquipmentAddresses.s_TintProperyName, color);
    }
}
