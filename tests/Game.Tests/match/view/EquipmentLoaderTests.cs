/*
 * Tests how the equipment loader turns item numbers, a nation and a camouflage into model and
 * material addresses, loads them and tints the result. The constructor builds an inactive
 * character with two body renderers, three anchors and the lookup tables, and activates it once it
 * is wired. Dress then makes the calls in the order the loader needs, and the tests step the host
 * until the loads finish. The addresses can be read before the first step; pieces, materials and
 * the callback count come later. Body renderers and pieces carry named materials, so a test can
 * tell a replaced material from a kept one.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Player;
using Game.Tests.Data;

namespace Game.Tests.Match.View;

/// <summary>
/// The equipment loader over a fixture content whose addresses are named: weapon 5, helmet 3 (with its "_Ghillie"
/// model), armour 2 and a fallback armour; camouflages 301 (kind 1, forest), 302 (kind 2, forest) and 303 (kind 0,
/// desert) with their materials for USA; 304 has no configuration.
/// </summary>
public class EquipmentLoaderTests : IDisposable
{
    /// <summary>
    /// The three channels are neither 0 nor 1, so a tint that was skipped or multiplied by a table
    /// entry shows up as a different colour.
    /// </summary>
    private static readonly Color Side = new(0.8f, 0.2f, 0.2f, 1f);
    private readonly GameContentScope m_Scope = new("equipment");
    private readonly EquipmentLoader m_Loader;
    private readonly Renderer m_Cloak;
    private readonly Renderer m_Outfit;
    private readonly CharacterAnimator m_FanOut = new();
    private readonly CompetitorAudioPlayers m_Audio;
    /// <summary>
    /// Counts the load callbacks; a load must raise it by exactly one, also when a model fails or
    /// no camouflage is configured.
    /// </summary>
    private int m_Finished;

    public EquipmentLoaderTests()
    {
        var root = new SceneObject("Character");
        // Inactive while components are added and fields filled, so that nothing wakes up half
        // wired.
        root.SetActive(false);
        var read = root.AddComponent<CamoTypesRead>();
        read.m_CamoTypes = m_Scope.Asset<MetaObjectContainer>("TestCamouflages");
        // Field 0 of the enum picks a camouflage's kind and field 1 its location.
        read.m_TypeEnum = new EnumValue(m_Scope.Asset<EnumType>("CamoFields"), 0);
        read.m_LocationEnum = new EnumValue(m_Scope.Asset<EnumType>("CamoFields"), 1);
        m_Audio = root.AddComponent<CompetitorAudioPlayers>();
        m_Cloak = Body(root, "Cloak");
        m_Outfit = Body(root, "Outfit");
        m_Loader = root.AddComponent<EquipmentLoader>();
        m_Loader.m_Nation = "USA";
        m_Loader.m_Enation = m_Scope.Asset<EnumType>("TestNations");
        // The anchors are indexed by slot: 0 weapon, 1 helmet, 2 armour. The fallback list below
        // uses the same order.
        m_Loader.m_Anchors = [Anchor(root, "WeaponAnchor"), Anchor(root, "HelmetAnchor"), Anchor(root, "ArmorAnchor")];
        // Cloak first, outfit second: the same order as the first two material addresses, while
        // the third address belongs to the helmet.
        m_Loader.m_Renderers = [m_Cloak, m_Outfit];
        // Just the armour slot has a fallback; an empty entry means there is none.
        m_Loader.m_FallBackEquipment = ["", "", "FallbackArmor"];
        m_Loader.m_CloakColorTint = m_Scope.Asset<CamoTintColorContainer>("TestCloakTints");
        m_Loader.SetAnimator(m_FanOut);
        root.SetActive(true);
    }

    public void Dispose() => m_Scope.Dispose();

    private static Renderer Body(SceneObject root, string name)
    {
        var body = Primitives.Create(PrimitiveType.Cube, name);
        body.transform.SetParent(root.transform, false);
        var renderer = body.GetComponent<MeshRenderer>()!;
        // A name of its own lets a test see whether a camouflage replaced this material.
        renderer.sharedMaterial = new Material { name = name + "Default" };
        return renderer;
    }

    private static Transform Anchor(SceneObject root, string name)
    {
        var anchor = new SceneObject(name).transform;
        anchor.SetParent(root.transform, false);
        anchor.localPosition = new Vector3(0f, 1f, 0f);
        return anchor;
    }

    /// <summary>As the competitor display calls it: weapon, armour, camouflage, then the helmet, then the load.</summary>
    private void Dress(int weapon, int armor, int camo, int helmet)
    {
        m_Loader.AddEquipment(0, weapon);
        m_Loader.AddEquipment(2, armor);
        m_Loader.SetCamo(camo);
        // The helmet's address depends on the camouflage, so that must be set first: helmet 3
        // becomes "3rd_h_3_Ghillie" with 302 and stays "3rd_h_3" with 301.
        m_Loader.AddHelmet(helmet);
        m_Loader.LoadEquipment(1, new Vector3(1.5f, 1.5f, 1.5f), Side, () => m_Finished++, true);
    }

    /// <summary>
    /// A renderer's own copy of a material has " (Instance)" added to its name; it is removed so
    /// that names can be compared with addresses.
    /// </summary>
    private static string Named(Renderer renderer) => renderer.sharedMaterial!.name.Replace(" (Instance)", "", StringComparison.Ordinal);

    private static Color Tint(Renderer renderer) => renderer.sharedMaterial!.GetColor(Fennick.Utils.Equipment.s_TintProperyName);

    /// <summary>
    /// Kinds 1 and 2 take a cloak by the camouflage's number, such as "3rd_301_USA_Cloak"; kind 0
    /// has none and hides it. The outfit goes by location, 1 for forest and 2 for desert. The
    /// helmet material goes by location too, except for kind 2, which uses the number:
    /// "3rd_302_USA_3". Without a helmet both of its addresses are empty, and without a
    /// configuration the material list is null.
    /// </summary>
    [Theory]
    // camouflage, helmet; the model addresses; the material addresses (none: no camouflage load); cloak shown
    [InlineData(301, 0, new[] { "3rd_w_5", "", "3rd_a_2" }, new[] { "3rd_301_USA_Cloak", "3rd_1_USA_Outfit", "" }, true)]
    [InlineData(303, 3, new[] { "3rd_w_5", "3rd_h_3", "3rd_a_2" }, new[] { "", "3rd_2_USA_Outfit", "3rd_2_USA_3" }, false)]
    [InlineData(302, 3, new[] { "3rd_w_5", "3rd_h_3_Ghillie", "3rd_a_2" }, new[] { "3rd_302_USA_Cloak", "3rd_1_USA_Outfit", "3rd_302_USA_3" }, true)]
    [InlineData(301, 3, new[] { "3rd_w_5", "3rd_h_3", "3rd_a_2" }, new[] { "3rd_301_USA_Cloak", "3rd_1_USA_Outfit", "3rd_1_USA_3" }, true)]
    [InlineData(304, 3, new[] { "3rd_w_5", "3rd_h_3", "3rd_a_2" }, null, false)]
    [InlineData(0, 3, new[] { "3rd_w_5", "3rd_h_3", "3rd_a_2" }, null, false)]
    public void TheCamouflagesKindChoosesTheModelsAndMaterials(int camo, int helmet, string[] models, string[]? materials, bool cloakShown)
    {
        Dress(weapon: 5, armor: 2, camo, helmet);
        // Checked before any step: the model addresses are fixed by the calls themselves, not by
        // the load.
        Assert.Equal(models, m_Loader.equipment);
        m_Scope.host.StepFrames(8);

        Assert.Equal(1, m_Finished);
        Assert.Equal(materials, m_Loader.materialAddresses);
        Assert.Equal(cloakShown, m_Cloak.sceneObject.activeSelf);
        Assert.Equal(helmet != 0, m_Loader.LoadedPiece(EquipmentLoader.EquipmentType.Helmet) != null);
        // each loaded material replaced its renderer's, and the others kept theirs
        Assert.Equal(materials?[1] is { Length: > 0 } outfit ? outfit : "OutfitDefault", Named(m_Outfit));
        // The pattern fails for a null list as well as for an empty address, so both cases expect
        // the default material.
        Assert.Equal(materials?[0] is { Length: > 0 } cloak ? cloak : "CloakDefault", Named(m_Cloak));
        // Without a helmet there is no piece to check. The piece keeps its own material when no
        // camouflage material was loaded for it.
        if (m_Loader.LoadedPiece(EquipmentLoader.EquipmentType.Helmet) is { } piece)
            Assert.Equal(materials?[2] is { Length: > 0 } own ? own : "PieceMaterial", Named(piece.GetComponent<MeshRenderer>()!));

        // the side's colour on outfit and equipment; the cloak scaled by its table's tint, and only with a camouflage
        Assert.Equal(Side, Tint(m_Outfit));
        Assert.All(m_Loader.equipmentRenderers, r => Assert.Equal(Side, Tint(r)));
        // Weapon and armour give one renderer each, and the helmet adds a third.
        Assert.Equal(helmet != 0 ? 3 : 2, m_Loader.equipmentRenderers.Count);
        // The cloak is the side's colour times the table's tint, channel by channel: for 301 (0.8,
        // 0.2, 0.2) becomes (0.4, 0.2, 0.1), for 302 (0.2, 0.15, 0.05). Without a configured
        // camouflage it is not tinted and stays white.
        var expectedCloak = camo switch
        {
            301 => Side * new Color(0.5f, 1f, 0.5f, 1f),
            302 => Side * new Color(0.25f, 0.75f, 0.25f, 1f),
            // kind 0 hides the cloak, which is still tinted: its table entry is white
            303 => Side,
            _ => Color.White,
        };
        Assert.True(Near(expectedCloak, Tint(m_Cloak)), $"cloak {Tint(m_Cloak)} instead of {expectedCloak}");
    }

    /// <summary>
    /// Allows for rounding in the product; alpha is not compared.
    /// </summary>
    private static bool Near(Color a, Color b) => MathF.Abs(a.r - b.r) < 0.01f && MathF.Abs(a.g - b.g) < 0.01f && MathF.Abs(a.b - b.b) < 0.01f;

    [Fact]
    public void WithoutAConfiguredCamouflageTheActionRunsRightAfterTheModelsWithoutAMaterialLoad()
    {
        Dress(weapon: 5, armor: 2, camo: 304, helmet: 3);
        int frames = 0;
        // Steps at most eight frames, and in each one before the weapon appears the callback must
        // not have run. The check after the loop comes without another step, so callback and
        // models have to arrive together. If the weapon never loads, the loop still ends and that
        // check fails.
        while (m_Loader.LoadedPiece(EquipmentLoader.EquipmentType.Weapon) == null && frames++ < 8)
        {
            Assert.Equal(0, m_Finished);
            m_Scope.host.Step();
        }
        // in the same frame as the models
        Assert.Equal(1, m_Finished);
        // -1 means that no kind was found for the camouflage.
        Assert.Equal(-1, m_Loader.camoType);
        // This is the outfit material a forest camouflage would load; no references means the load
        // was not even started.
        Assert.Equal(0, ContentKeys.GetReferenceCount("3rd_1_USA_Outfit"));
    }

    [Fact]
    public void TheModelsSitOnTheirAnchorsAndBringAnimatorsMuzzleAndShotSound()
    {
        Dress(weapon: 5, armor: 2, camo: 301, helmet: 3);
        m_Scope.host.StepFrames(8);
        var weapon = m_Loader.LoadedPiece(EquipmentLoader.EquipmentType.Weapon)!;
        Assert.Equal("WeaponAnchor", weapon.transform.parent!.sceneObject.name);
        Assert.Equal("ArmorAnchor", m_Loader.LoadedPiece(EquipmentLoader.EquipmentType.Armor)!.transform.parent!.sceneObject.name);
        // weapon and armour have an animator each, in slot order
        Assert.Equal(2, m_FanOut.animators.Count);
        Assert.Same(weapon.GetComponent<Animator>(), m_FanOut.animators[0]);
        // The animator states set before the weapon was loaded reach its animator when it joins
        // the fan-out.
        Assert.True(m_FanOut.animators[0].GetBool("Alive"));
        Assert.True(m_FanOut.animators[0].GetBool("InCover"));
        // The weapon brings its own audio player, which must be entered as the character's shot
        // sound.
        Assert.Same(weapon.GetComponentInChildren<SingleAudioPlayer>(true), m_Audio.m_AudioPlayerList[(int)CompetitorAudioPlayers.EAudioType.Shoot]);
        // The first argument Dress passes to LoadEquipment.
        Assert.Equal(1, m_Loader.initialPosture);

        // a second load takes the first pieces away and starts the fan-out afresh
        var firstArmor = m_Loader.LoadedPiece(EquipmentLoader.EquipmentType.Armor);
        Dress(weapon: 5, armor: 2, camo: 301, helmet: 3);
        // Both lists must be empty right after the call, before any step, so that nothing drives
        // the old pieces while the new ones load.
        Assert.Empty(m_FanOut.animators);
        Assert.Empty(m_Loader.equipmentRenderers);
        m_Scope.host.StepFrames(8);
        Assert.Equal(2, m_FanOut.animators.Count);
        Assert.NotSame(firstArmor, m_Loader.LoadedPiece(EquipmentLoader.EquipmentType.Armor));
        // Two of the renderers are the cloak and the outfit. The other three are one set of
        // weapon, helmet and armour, so no piece of the first load is left.
        Assert.Equal(3, m_Loader.transform.GetComponentsInChildren<MeshRenderer>(true).Length - 2);
    }

    [Fact]
    public void AFailedModelTakesItsFallbackAndAnItemOfNoneLoadsNothing()
    {
        // Number 0 stands for no item and gives an empty address. Armour 9 gets an ordinary
        // address, but its model cannot be loaded, so the fallback takes its place.
        Dress(weapon: 0, armor: 9, camo: 303, helmet: 0);
        Assert.Equal(new[] { "", "", "3rd_a_9" }, m_Loader.equipment);
        // More frames than elsewhere, as the fallback is a second load after the failed one.
        m_Scope.host.StepFrames(10);
        Assert.Equal(1, m_Finished);
        Assert.Null(m_Loader.LoadedPiece(EquipmentLoader.EquipmentType.Weapon));
        // Instantiated objects carry "(Clone)" in their name, which is cut off to get back to the
        // address.
        Assert.Equal("FallbackArmor", m_Loader.LoadedPiece(EquipmentLoader.EquipmentType.Armor)!.name.Replace("(Clone)", "", StringComparison.Ordinal));
    }

    /// <summary>
    /// With USA, camouflage 301 would scale the cloak; for these nations the lookup finds no tint,
    /// so the cloak must have the side's colour exactly, like the outfit.
    /// </summary>
    [Theory]
    // a nation the table does not list, and one the nation list does not know
    [InlineData("USSR")]
    [InlineData("Nowhere")]
    public void ACloakTintTheTableLacksTintsWithTheSideAloneInsteadOfFailing(string nation)
    {
        m_Loader.m_Nation = nation;
        m_Loader.SetCamo(301);
        m_Loader.SetSpawnBasedColor(Side);
        Assert.Equal(Side, Tint(m_Cloak));
        Assert.Equal(Side, Tint(m_Outfit));
    }

    [Fact]
    public void ATintBeforeAnyLoadReachesOnlyTheBodyRenderers()
    {
        // No Dress here: the tint has to work on the body renderers alone, as it can be set before
        // any equipment exists.
        m_Loader.SetCamo(301);
        m_Loader.SetSpawnBasedColor(Side);
        Assert.Equal(Side, Tint(m_Outfit));
        Assert.True(Near(Side * new Color(0.5f, 1f, 0.5f, 1f), Tint(m_Cloak)));
        Assert.Empty(m_Loader.equipmentRenderers);
        // an index outside the body renderers is skipped
        m_Loader.m_Renderers = [m_Cloak];
        // The list now ends at index 0, so the outfit's index 1 is out of range: the call must not
        // throw, and the outfit keeps the earlier colour instead of turning white.
        m_Loader.SetSpawnBasedColor(Color.White);
        Assert.Equal(Side, Tint(m_Outfit));
    }
}
