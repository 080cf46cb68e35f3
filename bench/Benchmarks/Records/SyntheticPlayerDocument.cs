/*
 * Writes a player document as JSON text by hand, section by section, into one StringBuilder. Build
 * opens the root object, appends the sections in a fixed order and closes the root at the end,
 * while the helpers append the repeated shapes. Values come from loop indexes and constants, so
 * equal arguments give equal text. Separators are the main thing to keep right: most sections end
 * with their own comma and rely on another one following.
 */
using System.Globalization;
using System.Text;

namespace Benchmarks.Records;

/// <summary>Builds a large player document with every section filled, items spread over the four nations.</summary>
internal static class SyntheticPlayerDocument
{
    private static readonly string[] s_Nations = { "USA", "USSR", "Germany", "Britain" };

    /// <summary>
    /// Sizes are per nation, so itemCount comes out as four times their sum; it counts only
    /// weapons, helmets, armor and binoculars.
    /// </summary>
    public static string Build(int weaponsPerNation, int helmetsPerNation, int armorPerNation, int binocularsPerNation, out int itemCount)
    {
        var sb = new StringBuilder(1 << 20);
        // Invariant formatting keeps the numbers valid JSON whatever the machine's culture,
        // including the minus sign of the -1 written for auto below.
        var inv = CultureInfo.InvariantCulture;
        itemCount = 0;
        sb.Append("{\"gold\":1250000,\"diamond\":3400,\"squadId\":\"sq-7781\",\"eqpcrest\":\"crest_3\",\"frid\":99120045,")
          .Append("\"talentLvl\":3,\"traitPoint\":12,\"recon\":40,\"nickedit\":1,\"pmp\":25,\"ustamp\":1767000000000,\"smen\":8,")
          .Append("\"rank\":{\"xp\":48210,\"level\":17,\"elo\":1320,\"relo\":1290},")
          .Append("\"statistics\":{\"score\":918273,\"srvlBest\":41,\"assists\":210,\"bodyHit\":5120,\"bodyKill\":730,\"death\":655,")
          .Append("\"fastKill\":48,\"headHit\":1210,\"headKill\":402,\"markedKill\":133,\"spotting\":977,\"wins\":301,\"loses\":276,")
          .Append("\"friendHits\":9,\"enemiesInjured\":2048,\"revenges\":61,\"botKills\":88,\"bmdls\":{\"0\":14,\"1\":3,\"2\":5,\"3\":7,\"4\":1}},");

        sb.Append("\"mail\":{\"requests\":{");
        for (int i = 0; i < 20; i++)
        {
            if (i > 0) sb.Append(',');
            // Doubled braces are a format escape and come out single. For i = 3 the entry is req-3
            // with score 393, crest 3, lvl 3 and inv false.
            sb.AppendFormat(inv, "\"req-{0}\":{{\"data\":{{\"pid\":\"p-{0}\",\"nick\":\"Player {0}\",\"score\":{1},\"crest\":{2},\"lvl\":{3}}},\"expires\":{4},\"inv\":{5},\"player\":true}}",
                i, i * 131, i % 9, i % 30, 1767000000000L + i, i % 2 == 0 ? "true" : "false");
        }
        sb.Append("}},");

        sb.Append("\"nations\":{\"unlockOrder\":[\"USA\",\"Germany\",\"USSR\"],\"unlocks\":{\"USA\":{\"pst\":2},\"USSR\":{\"pst\":2},\"Germany\":{\"pst\":2},\"Britain\":{\"pst\":3}}},");
        sb.Append("\"storeSpec\":{\"timed\":{\"weekend\":{\"rst\":1767300000000},\"daily\":{\"rst\":1767300000001}},")
          .Append("\"tiered\":{\"starter\":{\"tier\":2},\"pro\":{\"tier\":1}},\"sub\":{\"vip\":{\"expire\":1767400000000,\"on\":true},\"gold\":{\"expire\":1767400000001,\"on\":false}}},");
        sb.Append("\"eqpcnsm\":{\"ammo\":\"ammo_1\",\"camo\":\"camo_1\",\"meds\":\"meds_1\",\"mre\":\"mre_1\"},");

        sb.Append("\"box\":{\"cnt\":2,\"fp\":1,\"used\":9,\"pend\":{");
        for (int i = 0; i < 20; i++)
        {
            if (i > 0) sb.Append(',');
            // Adding i to the base keeps the 20 keys distinct within the pend object.
            AppendPending(sb, 1767000000000L + i, i);
        }
        sb.Append("},\"slots\":{");
        for (int i = 0; i < 4; i++)
        {
            if (i > 0) sb.Append(',');
            sb.AppendFormat(inv, "\"{0}\":{{\"end\":{1},\"tier\":{2},\"id\":{3},\"pend\":{{", i, 1767500000000L + i, i % 3, 30 + i);
            AppendPending(sb, 1768000000000L + i, i);
            // Plain Append does not unescape braces, so this writes two: one closes the slot's
            // pend, the other the slot.
            sb.Append("}}");
        }
        sb.Append("}},");

        sb.Append("\"achvs\":{\"track\":{");
        for (int i = 0; i < 37; i++)
        {
            if (i > 0) sb.Append(',');
            sb.AppendFormat(inv, "\"{0}\":{1}", i, i * 17);
        }
        sb.Append("},\"claim\":{");
        for (int i = 0; i < 40; i++)
        {
            if (i > 0) sb.Append(',');
            sb.AppendFormat(inv, "\"{0}\":{1}", 100 + i, i % 4);
        }
        sb.Append("}},");

        sb.Append("\"mtchStp\":{\"chars\":[1,2,0,2],\"loc\":\"loc_1\"},\"ofrs\":{\"id\":7,\"tr\":2},");
        sb.Append("\"deed\":{\"end\":1767600000000,\"slots\":{");
        for (int i = 0; i < 5; i++)
        {
            if (i > 0) sb.Append(',');
            sb.AppendFormat(inv, "\"{0}\":{{\"id\":{1},\"shfl\":{2},\"tier\":{3},\"track\":{4},\"done\":{5}}}", i, 10 + i, i % 2, i % 3, i * 2, i % 2);
        }
        sb.Append("}},");

        sb.Append("\"equipped\":{");
        for (int n = 0; n < s_Nations.Length; n++)
        {
            if (n > 0) sb.Append(',');
            string nation = s_Nations[n];
            // The names must match keys written further down: USA_weapons_0 is the first weapon
            // AppendItems writes for USA, and role_0 to role_3 are among the 20 roles.
            sb.AppendFormat(inv, "\"{0}\":{{\"weapons\":\"{0}_weapons_0\",\"helmets\":\"{0}_helmets_0\",\"armor\":\"{0}_armor_0\",\"binoculars\":\"{0}_binoculars_0\",\"roles\":\"role_{1}\",\"spawn\":{1}}}", nation, n);
        }
        sb.Append("},");

        // The last argument lists the slot keys given to each item, so a weapon carries six slots
        // and the other kinds one.
        itemCount += AppendItems(sb, "weapons", weaponsPerNation, new[] { "0", "1", "2", "3", "4", "5" });
        itemCount += AppendItems(sb, "helmets", helmetsPerNation, new[] { "6" });
        itemCount += AppendItems(sb, "armor", armorPerNation, new[] { "6" });
        itemCount += AppendItems(sb, "binoculars", binocularsPerNation, new[] { "7" });

        AppendStates(sb, "locations", "loc_", 12);
        AppendStates(sb, "crest", "crest_", 60);
        AppendStates(sb, "roles", "role_", 20);
        foreach (string kind in new[] { "ammo", "camo", "meds", "mre" })
        {
            sb.Append('"').Append(kind).Append("\":{");
            for (int i = 0; i < 12; i++)
            {
                if (i > 0) sb.Append(',');
                // auto cycles through -1, 0, 1 and 2, so the negative case is in the document too.
                sb.AppendFormat(inv, "\"{0}_{1}\":{{\"cnt\":{2},\"auto\":{3},\"pcnt\":{4},\"tier\":{5}}}", kind, i, i * 3, i % 4 - 1, i * 5, i % 3);
            }
            sb.Append("},");
        }

        sb.Append("\"mute\":{");
        for (int i = 0; i < 50; i++)
        {
            if (i > 0) sb.Append(',');
            sb.AppendFormat(inv, "\"p-muted-{0}\":1", i);
        }
        sb.Append("},\"trait\":{");
        for (int i = 0; i < 120; i++)
        {
            if (i > 0) sb.Append(',');
            sb.AppendFormat(inv, "\"{0}\":{{\"lvl\":{1}}}", i, i % 6);
        }
        // Closes trait and then the root. This section has to stay last because it is the one that
        // ends without a comma.
        sb.Append("}}");
        return sb.ToString();
    }

    /// <summary>
    /// Writes one keyed entry without a separator, so the caller places the commas. The camo reward
    /// is a string that itself holds escaped JSON, unlike the weapons and gold rewards, which are
    /// nested objects. For i = 2 the gold amount is 200 and the tier 2.
    /// </summary>
    private static void AppendPending(StringBuilder sb, long key, int i)
    {
        sb.AppendFormat(CultureInfo.InvariantCulture,
            "\"{0}\":{{\"list\":[{{\"weapons_{1}.pst\":{{\"weapons\":{{\"USA_weapons_{1}.pst\":1}}}}}},{{\"gold\":{{\"gold\":{2}}}}},{{\"camo\":\"{{\\\"camo\\\":{{\\\"camo_{1}.x\\\":2}}}}\"}}],\"comp\":[{{\"diamond\":{{\"diamond\":5}}}}],\"tier\":{3}}}",
            key, i, 100 * i, i % 3);
    }

    /// <summary>
    /// Returns the number of items written, perNation times four; with perNation 0 the section is
    /// an empty object.
    /// </summary>
    private static int AppendItems(StringBuilder sb, string kind, int perNation, string[] slots)
    {
        var inv = CultureInfo.InvariantCulture;
        sb.Append('"').Append(kind).Append("\":{");
        int count = 0;
        foreach (string nation in s_Nations)
        {
            for (int i = 0; i < perNation; i++)
            {
                // Tests the running count, not i, because i restarts at 0 for each nation and the
                // first item of the second nation still needs a comma.
                if (count > 0) sb.Append(',');
                // Leaves the item's object open so the slots can follow pst; the brace after the
                // slot loop closes it.
                sb.AppendFormat(inv, "\"{0}_{1}_{2}\":{{\"pst\":{3}", nation, kind, i, i % 5);
                foreach (string slot in slots)
                {
                    // Each slot has parts a and b, and only b can have a nonzero delivery, on
                    // every fifth item. Item 5 gets a at level 5, b at level 1 and delivery
                    // 1767700000005.
                    sb.AppendFormat(inv, ",\"{0}\":{{\"a\":{{\"lvl\":{1},\"delivery\":0}},\"b\":{{\"lvl\":{2},\"delivery\":{3}}}}}", slot, i % 7, i % 4, i % 5 == 0 ? 1767700000000L + i : 0);
                }
                sb.Append('}');
                count++;
            }
        }
        sb.Append("},");
        return count;
    }

    /// <summary>
    /// Writes a section of numbered keys whose pst cycles through 0, 1 and 2; its closing comma
    /// means another section must follow.
    /// </summary>
    private static void AppendStates(StringBuilder sb, string key, string prefix, int count)
    {
        sb.Append('"').Append(key).Append("\":{");
        for (int i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.AppendFormat(CultureInfo.InvariantCulture, "\"{0}{1}\":{{\"pst\":{2}}}", prefix, i, i % 3);
        }
        sb.Append("},");
    }
}
