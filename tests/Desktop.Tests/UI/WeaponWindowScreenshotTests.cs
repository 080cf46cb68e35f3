/*
 * Runs the real menu through scripted pointer clicks and waits, then checks values read during the
 * run, pixels of the returned image and the player document stored in the test folder. Both tests
 * begin with OpenWeaponWindow, which also records in m_Queued the baseline that Answered measures
 * against. The first test compares the stats of two rifles. The second needs two runs on the same
 * folder: one buys a barrel level and leaves it delivering, then the backend clock is moved
 * through the command line, and the next run sees the delivery end and its claim stored.
 */
using System.Globalization;
using Desktop.Tests.Rendering;
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using EState = Fennick.UI.Elements.BuyableDeliveryDisplay.EState;

namespace Desktop.Tests.UI;

/// <summary>
/// The weapon window, its upgrade window and the finish notice on the real desktop with the sample player, driven
/// with real pointer events: the stats beside the equipped rifle's, a barrel delivery that leaves only its other
/// option inactive, and, with the backend clock moved on before the next start, the notice naming the rifle and the
/// claim the backend stores.
/// </summary>
public sealed class WeaponWindowScreenshotTests : SeededMenuFolder
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// The equipped rifle of the sample player; its barrel a starts at level 2, so one purchase
    /// brings it to level 3.
    /// </summary>
    private const string Rifle = "usa_rifle_01";

    public WeaponWindowScreenshotTests() : base("fennick-weapon-window-") { }

    /// <summary>
    /// Baseline of changes queued before the run's own clicks. It has to be set by an early step of
    /// a run, before Answered is used as a wait.
    /// </summary>
    private long m_Queued;

    private static T Asset<T>(string name) where T : ConfigAsset => ContentSystem.assets.Find<T>(name)!;

    private static bool SamplePlayerShown() => Asset<SOEvents.LongEvent>("Gold").value == 12500 && MenuDriver.TextOf("PlayerGold") is { Length: > 0 };

    private bool Answered() => Fennick.Backend.VarnexBase.PendingSince(m_Queued) == 0;

    private static WeaponDisplay? Tile(string weapon)
        => MenuDriver.Find("WeaponsPanel")?.GetComponentInChildren<WeaponContainerDisplay>()?.displays.FirstOrDefault(d => d.weaponName == weapon);

    /// <summary>
    /// Gives null for a missing tile, a missing child and a button hidden in the hierarchy alike,
    /// so a wait on it keeps polling until the button can be clicked.
    /// </summary>
    private static SceneObject? UpgradeButton(string weapon) => Tile(weapon)?.transform.Find("Upgrade")?.sceneObject is { activeInHierarchy: true } b ? b : null;

    /// <summary>
    /// The asset name is put together from its parts: Stat("Damage") reads WeaponStatDamageValue
    /// and Stat("Damage", "Compare") reads WeaponStatDamageCompare.
    /// </summary>
    private static float Stat(string stat, string part = "Value") => Asset<SOEvents.FloatEvent>($"WeaponStat{stat}{part}").value;

    private static BuyableDeliveryDisplay? Option(char option) => MenuDriver.Find($"WeaponUpgradeWindow(Clone)/Window/Panel/Option{option}/Button")?.GetComponent<BuyableDeliveryDisplay>();

    /// <summary>
    /// Slot and option are indexes here but keys in the stored document: Save(0, 0) is what the
    /// document keeps under "0" and "a", the barrel's option a.
    /// </summary>
    private static OwnedItemUpgrade.UpgradeData Save(int slot, int option) => Asset<OwnedItemUpgrade>("WeaponUpgrades").Get(Rifle)![slot][option];

    private MenuDriver OpenWeaponWindow(string weapon) => new MenuDriver()
        .Until("the sample player", SamplePlayerShown)
        .Do("count the queued changes", () => m_Queued = Fennick.Backend.VarnexBase.QueuedDeltas)
        .Click("Weapons")
        .Click("Nations/USA")
        .Until($"the upgrade button of {weapon}", () => UpgradeButton(weapon) != null)
        .Click($"the upgrade button of {weapon}", () => UpgradeButton(weapon))
        .Until("the weapon window", () => MenuDriver.Find("WeaponWindow(Clone)/Window/Panel") != null);

    /// <summary>
    /// Counts pixels whose three channels all differ from the colour by less than 30. The box
    /// excludes its far edges, so half sizes of 40 and 12 cover 80 by 24, or 1920 pixels.
    /// </summary>
    private static int Near(RgbaImage image, (int X, int Y) at, (int R, int G, int B) colour, int halfWidth, int halfHeight)
    {
        int count = 0;
        for (int y = at.Y - halfHeight; y < at.Y + halfHeight; y++)
            for (int x = at.X - halfWidth; x < at.X + halfWidth; x++)
            {
                // A box reaching past the window's edge counts fewer pixels instead of reading
                // outside the image.
                if (x < 0 || y < 0 || x >= Width || y >= Height)
                    continue;
                var (r, g, b) = image.Pixel(x, y);
                if (Math.Abs(r - colour.R) < 30 && Math.Abs(g - colour.G) < 30 && Math.Abs(b - colour.B) < 30)
                    count++;
            }
        return count;
    }

    [Fact]
    public void TheWeaponWindowShowsTheStatsBesideTheEquippedRiflesAndTheirDifferences()
    {
        string? damage = null, compare = null, difference = null, name = null;
        (int X, int Y) differenceAt = default;
        // usa_rifle_02 against the equipped usa_rifle_01, whose barrel a is at level 2 (+3 damage)
        var (image, unfinished) = OpenWeaponWindow("usa_rifle_02")
            .Until("the stats of both rifles", () => Stat("Damage") == 46f && Stat("Damage", "Compare") == 43f)
            .Frames(3)
            .Do("read the table", () =>
            {
                damage = MenuDriver.TextOf("WeaponWindow(Clone)/Window/Panel/Stats/Damage/Value");
                compare = MenuDriver.TextOf("WeaponWindow(Clone)/Window/Panel/Stats/Damage/Compare");
                difference = MenuDriver.TextOf("WeaponWindow(Clone)/Window/Panel/Stats/Concealment/Difference");
                name = MenuDriver.TextOf("WeaponWindow(Clone)/Window/Panel/Name");
                differenceAt = MenuDriver.Centre(MenuDriver.Find("WeaponWindow(Clone)/Window/Panel/Stats/Concealment/Difference")!);
            })
            .Run(m_Folder, Width, Height, maxFrames: 6000);

        // A step that never completes is returned by its name. This comes first because the
        // captured values would still be their defaults after such a run.
        Assert.Null(unfinished);
        // The 9 comes from the Concealment row; the damage row's own difference would be 46 - 43 =
        // 3.
        Assert.Equal(("46", "43", "9"), (damage, compare, difference));
        Assert.False(string.IsNullOrEmpty(name), "the weapon's name is not shown");
        // the difference column's amber digits are drawn
        Assert.True(Near(image, differenceAt, (0xE8, 0xC8, 0x60), 40, 12) > 10, "the difference is not drawn");
    }

    [Fact]
    public void ABarrelDeliveryLeavesOnlyItsOtherOptionInactiveAndItsEndShowsTheNoticeAndIsClaimed()
    {
        // rolledBack starts as true and the other two as false, so a reading that was never taken
        // fails its assertion.
        bool bInactive = false, muzzleFree = false, rolledBack = true;
        long end = 0;
        var (_, unfinished) = OpenWeaponWindow(Rifle)
            .Click("WeaponWindow(Clone)/Window/Panel/Slots/Barrel")
            .Until("barrel a to buy", () => Option('A') is { active: true } a && a.GetState() == EState.NotBought)
            .Click("WeaponUpgradeWindow(Clone)/Window/Panel/OptionA/Button")
            .Until("barrel a delivering", () => Save(0, 0).upgradeLevel == 3 && Option('A')!.GetState() == EState.Buying)
            .Until("the backend's answer", Answered)
            .Do("read the options", () =>
            {
                bInactive = !Option('B')!.active;
                // This end time is used three times: against the stored document, to work out the
                // clock skew, and to recognise the same delivery after the restart.
                end = Save(0, 0).delivery;
            })
            .Click("WeaponUpgradeWindow(Clone)/Window/Panel/Close")
            .Click("WeaponWindow(Clone)/Window/Panel/Slots/Muzzle")
            .Until("the muzzle's options", () => Option('A') is { } a && Option('B') is { } b && a.active && b.active)
            .Do("the muzzle stays free", () => muzzleFree = true)
            .Run(m_Folder, Width, Height, maxFrames: 6000);

        Assert.Null(unfinished);
        Assert.True(bInactive, "barrel b can start while a delivers");
        Assert.True(muzzleFree, "the muzzle is blocked by the barrel's delivery");
        var delivering = Stored()["weapons"]![Rifle]!["0"]!["a"]!;
        // The level already counts as 3 while the delivery runs; the non-zero delivery time is
        // what marks it as unfinished.
        Assert.Equal((3, end), ((int)delivering["lvl"]!, (long)delivering["delivery"]!));

        // the next start's backend clock stands 15 s before the end, so the delivery ends while the menu shows
        long skew = end - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 15_000;
        // The skew is in milliseconds: with 600 000 ms left it is 585 000. It must be written
        // between the two runs, into the folder the next run starts from.
        using (var output = new StringWriter())
        using (var errors = new StringWriter())
            Assert.Equal(0, Varnex.Local.Cli.Program.Run(["set-skew", skew.ToString(CultureInfo.InvariantCulture), "--data", m_Folder], output, errors));
        // The second run waits for 12500 - 1200 = 11300 gold, the balance the purchase left. It
        // must also see the delivery still at its end time before it waits for zero, or a delivery
        // claimed earlier would pass as well.
        string? notice = null, rifleName = null;
        (int X, int Y) noticeAt = default;
        (var image, unfinished) = new MenuDriver()
            .Until("the sample player's document", () => Asset<SOEvents.LongEvent>("Gold").value == 12500 - 1200)
            .Do("count the queued changes", () => m_Queued = Fennick.Backend.VarnexBase.QueuedDeltas)
            .Until("a delivery still running at the start", () => Save(0, 0).delivery == end)
            .Until("the finish notice", () => MenuDriver.Find("UpgradeNotice") is { activeSelf: true } && MenuDriver.TextOf("UpgradeNotice/Text") is { Length: > 0 })
            .Until("the claim", () => Save(0, 0).delivery == 0)
            .Until("the backend's answer", Answered)
            .Do("read the notice", () =>
            {
                notice = MenuDriver.TextOf("UpgradeNotice/Text");
                noticeAt = MenuDriver.Centre(MenuDriver.Find("UpgradeNotice")!);
                var meta = Asset<Fennick.Configs.Containers.MetaObjectContainer>("USAWeapons").Find(Rifle)!;
                // The expected name is read from the rifle's own configuration, through the
                // display field with value 0, so the notice is compared with the configured phrase
                // and not with a fixed text.
                rifleName = Fennick.Configs.Value.ReadValue<Fennick.Configs.Language.PhraseIdValue, Fennick.Configs.Language.PhraseId>(
                    meta, new EnumValue(Asset<EnumType>("ItemDisplayFields"), 0), "test", "name").phrase;
                rolledBack = Asset<SOEvents.BoolEvent>("ShowRollbackPopup").value;
            })
            .Run(m_Folder, Width, Height, maxFrames: 9000);

        Assert.Null(unfinished);
        // Without this check an empty name would let a notice reading just ": upgrade delivered"
        // pass.
        Assert.False(string.IsNullOrEmpty(rifleName));
        Assert.Equal($"{rifleName}: upgrade delivered", notice);
        // The box is 400 by 40 pixels, so 500 matches ask for about 3 percent of it in the panel's
        // green.
        Assert.True(Near(image, noticeAt, (0x2E, 0x5A, 0x3A), 200, 20) > 500, "the notice panel is not drawn");
        Assert.False(rolledBack, "the claim was rolled back");
        var claimed = Stored()["weapons"]![Rifle]!["0"]!["a"]!;
        // The claim clears the delivery time and keeps the level at 3.
        Assert.Equal((3, 0L), ((int)claimed["lvl"]!, (long)claimed["delivery"]!));
    }
}
