/*
 * Dresses the real character templates with the repository's content to find missing models,
 * materials or addresses. For each nation the test collects the item numbers, loads the character
 * template once, and then for each camouflage and item index makes a copy, runs the equipment
 * loader on it and checks the callback, the loaded pieces and the material addresses. The calls on
 * the loader follow a fixed order: animator, weapon and armour, camouflage, helmet, load. Errors
 * logged along the way are collected and judged once at the end.
 */
using Engine;
using Engine.Content;
using Fennick;
using Fennick.Configs.Containers;
using Fennick.Player;
using Game.Tests.Data;

namespace Game.Tests.Match.View;

/// <summary>
/// The repository's third-person equipment: every character template dresses in each item of its nation, with no
/// camouflage and with every configured one, and every address the loader builds on the way is in the catalogue.
/// </summary>
public class EquipmentContentTests
{
    /// <summary>
    /// Used in three ways: as the suffix of the character address, as the loader's expected nation,
    /// and in lower case as the prefix of the item keys.
    /// </summary>
    private static readonly string[] Nations = ["USA", "USSR", "Germany", "Britain"];

    // the numbers the match server gives: weapons, helmets and armour from 1 in their item lists
    private static int[] Numbers(GameContentScope scope, string list, string nation)
    {
        // An item's number is its place in the whole list plus one, not its place within the
        // nation: a match at index 4 gives 5 whatever stands before it.
        var states = scope.Asset<ItemStateContainer>(list).data!;
        return Enumerable.Range(0, states.Length)
            .Where(i => states[i].key.StartsWith(nation.ToLowerInvariant() + "_", StringComparison.Ordinal)).Select(i => i + 1).ToArray();
    }

    [Fact]
    public void EveryCharacterDressesInEachItemOfItsNationWithEveryCamouflage()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        // Camouflage objects are named by their number; a name that is not an integer makes the
        // parse throw and fails the test.
        var camouflages = scope.Asset<MetaObjectContainer>("MatchCamouflages").m_Data.Select(m => int.Parse(m.name, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.NotEmpty(camouflages);
        using var log = Log.Capture();
        foreach (var nation in Nations)
        {
            var weapons = Numbers(scope, "WeaponStates", nation);
            var helmets = Numbers(scope, "HelmetStates", nation);
            var armor = Numbers(scope, "ArmorStates", nation);
            Assert.NotEmpty(weapons);
            ContentHandle<SceneObject> handle = default;
            Fennick.Utils.AddressableUtils.LoadAssetAsync(ref handle, "Characters/" + nation, null);
            scope.host.StepFrames(3);
            var template = handle.Result!;
            // Camouflage 0 stands for none and is put in front of the configured ones.
            foreach (var camo in camouflages.Prepend(0))
            {
                // Runs to the longest list while the shorter ones wrap round: with three weapons
                // and two helmets, i = 2 takes the third weapon and the first helmet. Each list
                // needs at least one item, since i % 0 throws.
                for (int i = 0; i < Math.Max(weapons.Length, Math.Max(helmets.Length, armor.Length)); i++)
                {
                    var character = EngineObject.Instantiate(template);
                    character.SetActive(true);
                    var loader = character.GetComponent<EquipmentLoader>()!;
                    Assert.Equal(nation, loader.m_Nation);
                    // Declared inside the loop, so each character must report its own load exactly
                    // once.
                    int finished = 0;
                    loader.SetAnimator(new CharacterAnimator());
                    loader.AddEquipment(0, weapons[i % weapons.Length]);
                    loader.AddEquipment(2, armor[i % armor.Length]);
                    loader.SetCamo(camo);
                    loader.AddHelmet(helmets[i % helmets.Length]);
                    loader.LoadEquipment(0, System.Numerics.Vector3.One, Color.White, () => finished++, true);
                    scope.host.StepFrames(6);

                    var what = $"{nation}, camouflage {camo}, items {string.Join(",", loader.equipment)}";
                    Assert.True(finished == 1, what);
                    foreach (var slot in new[] { EquipmentLoader.EquipmentType.Weapon, EquipmentLoader.EquipmentType.Helmet, EquipmentLoader.EquipmentType.Armor })
                        Assert.True(loader.LoadedPiece(slot) != null, $"{slot} missing: {what}");
                    // Material addresses exist exactly when a camouflage was chosen; without one
                    // the loader leaves them null.
                    Assert.Equal(camo != 0, loader.materialAddresses != null);
                    foreach (var address in loader.materialAddresses ?? [])
                    {
                        // An empty address marks a slot that takes no material, so there is
                        // nothing to look up.
                        if (address.Length > 0)
                            Assert.True(ContentKeys.GetReferenceCount(address) > 0, $"{address} not loaded: {what}");
                    }
                    EngineObject.Destroy(character);
                    scope.host.Step();
                }
            }
            // The template's handle is released after the last copy of this nation is gone.
            Fennick.Utils.AddressableUtils.UnregisterAndReleaseHandle(ref handle, null);
        }
        // the templates' own sounds need an audio provider these tests do not register: only the dressing counts
        Assert.DoesNotContain(log.Errors, e => e.message.Contains("3rd_", StringComparison.Ordinal) || e.message.Contains("Loader", StringComparison.Ordinal)
            && !e.message.Contains("AudioClipLoader", StringComparison.Ordinal));
    }
}
