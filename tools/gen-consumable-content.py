#!/usr/bin/env python3
"""Writes the consumables: their base lists, tier rows, pack prices by tier and in-battle refill prices (client
assets and the economy table's consumable section from one table here, so client and backend agree), the camouflage
and location types, the phrases, the icons, and the consumable screen with its row prefab. Edit here and run it again
rather than editing the files it writes."""
import json, os, re, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from prefab_parts import rect, node, text, image, call, button, write_json
from pngwrite import png

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content')
ECONOMY = os.path.join(ROOT, 'backend', 'economy.json')
LANGS = ["en", "fr", "it", "de", "es", "ru"]
TYPES = ["ammo", "meds", "camo", "mre"]
TYPE_NAMES = {"ammo": "Ammo", "meds": "Meds", "camo": "Camo", "mre": "Mre"}
HALLOWEEN = 1

# id: (tier-0 packs as (gold, diamond, count), purchased count each next tier needs, (boost value, duration) by tier,
#      live event, location of a camouflage, backend-only live-event packs kept as they are)
C = {
    "ammo": {
        "ammo_standard": ([(100, 0, 50), (180, 0, 100), (400, 0, 250)], [200, 600], [(5, 60), (8, 60), (12, 60)], 0, None, None),
        "ammo_ap": ([(300, 0, 10), (550, 0, 20), (0, 10, 50)], [20, 60], [(15, 30), (20, 30), (25, 30)], 0, None,
                    {"1": [{"price": {"pmp": 50}, "count": 10}, {"price": {"pmp": 90}, "count": 20}, {"price": {"pmp": 200}, "count": 50}]}),
        "ammo_pumpkin": ([(250, 0, 10), (450, 0, 20), (0, 8, 50)], [20, 60], [(20, 45), (25, 45), (30, 45)], HALLOWEEN, None, None),
    },
    "meds": {
        "meds_bandage": ([(100, 0, 3), (180, 0, 6), (400, 0, 15)], [10, 30], [(20, 5), (25, 5), (30, 5)], 0, None, None),
        "meds_kit": ([(300, 0, 1), (550, 0, 2), (0, 10, 5)], [5, 15], [(50, 8), (60, 8), (70, 8)], 0, None, None),
        "meds_surgical": ([(500, 0, 1), (900, 0, 2), (0, 15, 5)], [5, 15], [(80, 10), (90, 10), (100, 10)], 0, None, None),
    },
    "camo": {
        "camo_none": ([(50, 0, 1), (90, 0, 2), (200, 0, 5)], [], [(0, 0)], 0, 4, None),
        "camo_forest": ([(200, 0, 1), (380, 0, 2), (0, 8, 5)], [5, 15], [(10, 120), (15, 120), (20, 120)], 0, 1,
                        {"2": [{"price": {"smen": 50}, "count": 1}, {"price": {"smen": 90}, "count": 2}, {"price": {"smen": 200}, "count": 5}]}),
        "camo_snow": ([(250, 0, 1), (450, 0, 2), (0, 10, 5)], [5, 15], [(10, 120), (15, 120), (20, 120)], 0, 3, None),
    },
    "mre": {
        "mre_ration": ([(100, 0, 3), (180, 0, 6), (400, 0, 15)], [10, 30], [(5, 300), (8, 300), (10, 300)], 0, None, None),
        "mre_field": ([(250, 0, 3), (450, 0, 6), (0, 8, 15)], [10], [(10, 300), (15, 300)], 0, None, None),
        "mre_energy": ([(150, 0, 2), (280, 0, 4), (0, 6, 10)], [10, 30], [(15, 180), (20, 180), (25, 180)], 0, None, None),
    },
}

def packs_of(first, tier):
    """A higher tier's packs hold a fifth more for the same price."""
    return [(g, d, round(n * (1 + 0.2 * tier))) for g, d, n in first]

def refills_of(first, tier):
    """An in-battle refill of each size: the pack's count at its gold price, or diamonds when gold runs short."""
    return [(g, d if d > 0 else max(1, g // 40), n) for g, d, n in packs_of(first, tier)]

def price(g, d):
    return {"diamond": d} if d > 0 else {"gold": g}

# ---- the economy table's consumable section ----------------------------------------------------------------------
section = {}
for kind in TYPES:
    section[kind] = {}
    for cid, (first, needs, boosts, liveop, _, extra) in C[kind].items():
        tiers = len(needs) + 1
        by_tier = [[{"price": price(g, d), "count": n} for g, d, n in packs_of(first, t)] for t in range(tiers)]
        entry = {"packs": [] if liveop else by_tier, "tiers": needs,
                 "refills": [[{"gold": g, "diamond": d, "count": n} for g, d, n in refills_of(first, t)] for t in range(tiers)]}
        liveops = dict(extra or {})
        if liveop:
            liveops[str(liveop)] = by_tier
        if liveops:
            entry["liveops"] = liveops
        section[kind][cid] = entry
lines = ['  "consumables": {']
for k, kind in enumerate(TYPES):
    lines.append(f'    "{kind}": {{')
    items = list(section[kind].items())
    for i, (cid, entry) in enumerate(items):
        lines.append(f'      "{cid}": {json.dumps(entry)}' + ("," if i < len(items) - 1 else ""))
    lines.append('    }' + ("," if k < len(TYPES) - 1 else ""))
lines.append('  },')
text_all = open(ECONOMY).read()
text_all, count = re.subn(r'^  "consumables": \{\n.*?^  \},\n', "\n".join(lines) + "\n", text_all, flags=re.M | re.S)
assert count == 1
open(ECONOMY, 'w').write(text_all)

# ---- phrases -----------------------------------------------------------------------------------------------------
NAMES = {
    "ammo_standard": ["Standard rounds", "Balles standard", "Colpi standard", "Standardmunition", "Balas estándar", "Обычные патроны"],
    "ammo_ap": ["Armour-piercing rounds", "Balles perforantes", "Colpi perforanti", "Panzerbrechende Munition", "Balas perforantes", "Бронебойные патроны"],
    "ammo_pumpkin": ["Pumpkin rounds", "Balles citrouille", "Colpi zucca", "Kürbismunition", "Balas calabaza", "Тыквенные патроны"],
    "meds_bandage": ["Bandage", "Bandage", "Benda", "Verband", "Venda", "Бинт"],
    "meds_kit": ["First-aid kit", "Trousse de secours", "Kit di pronto soccorso", "Verbandskasten", "Botiquín", "Аптечка"],
    "meds_surgical": ["Surgical kit", "Kit chirurgical", "Kit chirurgico", "Chirurgie-Set", "Kit quirúrgico", "Хирургический набор"],
    "camo_none": ["Field uniform", "Tenue de campagne", "Uniforme da campo", "Felduniform", "Uniforme de campaña", "Полевая форма"],
    "camo_forest": ["Forest camouflage", "Camouflage forêt", "Mimetica bosco", "Waldtarnung", "Camuflaje de bosque", "Лесной камуфляж"],
    "camo_snow": ["Snow camouflage", "Camouflage neige", "Mimetica neve", "Schneetarnung", "Camuflaje de nieve", "Зимний камуфляж"],
    "mre_ration": ["Ration", "Ration", "Razione", "Ration", "Ración", "Паёк"],
    "mre_field": ["Field meal", "Repas de campagne", "Pasto da campo", "Feldmahlzeit", "Comida de campaña", "Полевой обед"],
    "mre_energy": ["Energy bar", "Barre énergétique", "Barretta energetica", "Energieriegel", "Barrita energética", "Энергетический батончик"],
}
EFFECTS = {
    "ammo": ["+{1}% damage for {0} s", "+{1}% de dégâts pendant {0} s", "+{1}% di danni per {0} s", "+{1}% Schaden für {0} s", "+{1}% de daño durante {0} s", "+{1}% к урону на {0} с"],
    "meds": ["Heals {1} health over {0} s", "Soigne {1} points de vie en {0} s", "Cura {1} salute in {0} s", "Heilt {1} Gesundheit in {0} s", "Cura {1} de salud en {0} s", "Лечит {1} здоровья за {0} с"],
    "camo": ["-{1}% spotting for {0} s", "-{1}% de repérage pendant {0} s", "-{1}% di avvistamento per {0} s", "-{1}% Aufklärung für {0} s", "-{1}% de detección durante {0} s", "-{1}% к обнаружению на {0} с"],
    "mre": ["+{1}% stamina for {0} s", "+{1}% d'endurance pendant {0} s", "+{1}% di resistenza per {0} s", "+{1}% Ausdauer für {0} s", "+{1}% de aguante durante {0} s", "+{1}% к выносливости на {0} с"],
}
LABELS = {
    "Title": ["Consumables", "Consommables", "Consumabili", "Verbrauchsgüter", "Consumibles", "Расходники"],
    "Ammo": ["Ammo", "Munitions", "Munizioni", "Munition", "Munición", "Патроны"],
    "Meds": ["Meds", "Soins", "Cure", "Medizin", "Curas", "Аптечки"],
    "Camo": ["Camo", "Camouflage", "Mimetica", "Tarnung", "Camuflaje", "Камуфляж"],
    "Mre": ["Rations", "Rations", "Razioni", "Rationen", "Raciones", "Пайки"],
    "Equip": ["Equip", "Équiper", "Equipaggia", "Ausrüsten", "Equipar", "Надеть"],
    "Unequip": ["Take off", "Retirer", "Rimuovi", "Ablegen", "Quitar", "Снять"],
    "Tierup": ["Tier up", "Palier suivant", "Sali di livello", "Stufe aufsteigen", "Subir nivel", "Повысить"],
    "Refill": ["Refill in battle", "Recharge en combat", "Ricarica in battaglia", "Nachschub im Kampf", "Recarga en combate", "Пополнение в бою"],
    "Small": ["Small", "Petite", "Piccola", "Klein", "Pequeña", "Малое"],
    "Medium": ["Medium", "Moyenne", "Media", "Mittel", "Mediana", "Среднее"],
    "Large": ["Large", "Grande", "Grande", "Groß", "Grande", "Большое"],
    "Universal": ["Universal", "Universel", "Universale", "Universal", "Universal", "Универсальный"],
    "SoldOut": ["Sold out", "Épuisé", "Esaurito", "Ausverkauft", "Agotado", "Распродано"],
}
ALL = [cid for kind in TYPES for cid in C[kind]]
phrase_names = [f"Consumables/{cid}/Name" for cid in ALL] + [f"Consumables/Effect/{k}" for k in TYPES] + [f"Consumables/{k}" for k in LABELS]
def pid(name):
    return phrase_names.index(name)
assets = [{"type": "Dictionary", "name": "ConsumablePhrases", "m_aPhraseNames": phrase_names,
           "m_aDictionaryRefferences": [f"Phrases/Consumables/{l}" for l in LANGS], "m_GameLanguage": "@GameLanguage"}]
for i, l in enumerate(LANGS):
    assets.append({"type": "LanguageDictionary", "name": f"ConsumablePhrases_{l}",
                   "m_aPhrases": [NAMES[c][i] for c in ALL] + [EFFECTS[k][i] for k in TYPES] + [v[i] for v in LABELS.values()]})

# ---- icons -------------------------------------------------------------------------------------------------------
ICON_DIR = os.path.join(ROOT, 'sprites', 'consumables')
os.makedirs(ICON_DIR, exist_ok=True)
def draw(name, colour, shape, size=64):
    raw = []
    for y in range(size):
        raw.append(0)
        for x in range(size):
            u, v = (x + 0.5) / size * 2 - 1, (y + 0.5) / size * 2 - 1
            raw += list(colour) + [255] if shape(u, v) else [0, 0, 0, 0]
    png(os.path.join(ICON_DIR, name + ".png"), raw, size)
draw("ammo", (222, 184, 92), lambda u, v: any(abs(u - c) < 0.13 and -0.7 < v < 0.75 and (v > -0.45 or abs(u - c) < 0.13 - (-0.45 - v) * 0.5) for c in (-0.45, 0, 0.45)))
draw("meds", (226, 70, 70), lambda u, v: (abs(u) < 0.22 and abs(v) < 0.75) or (abs(v) < 0.22 and abs(u) < 0.75))
draw("camo", (108, 150, 86), lambda u, v: u * u + v * v < 0.8 and ((u * 3.1 + v * 1.7) % 1.0 < 0.6 or u * u + v * v < 0.15))
draw("mre", (176, 150, 104), lambda u, v: abs(u) < 0.7 and abs(v) < 0.5 and not (abs(v) < 0.06 and abs(u) < 0.7))
draw("pumpkin", (236, 128, 36), lambda u, v: (u * u / 0.6 + (v - 0.1) ** 2 / 0.45 < 1) or (abs(u) < 0.08 and -0.8 < v < -0.3))
ICON = {kind: f"Icons/Consumables/{kind}" for kind in TYPES}
catalog_lines = [f'    {{ "key": "Icons/Consumables/{n}", "kind": "sprite", "path": "sprites/consumables/{n}.png", "labels": ["Icons"] }},'
                 for n in ["ammo", "meds", "camo", "mre", "pumpkin"]]
catalog_lines += [f'    {{ "key": "Phrases/Consumables/{l}", "kind": "asset", "asset": "ConsumablePhrases_{l}" }},' for l in LANGS]
catalog_lines += ['    { "key": "Menu/Consumables/Consumables", "kind": "prefab", "path": "prefabs/Menu/Consumables/Consumables.json" },',
                  '    { "key": "Menu/Consumables/ConsumableRow", "kind": "prefab", "path": "prefabs/Menu/Consumables/ConsumableRow.json" },']

# ---- design data -------------------------------------------------------------------------------------------------
def ev(enum, v): return {"m_EnumType": "@" + enum, "m_Value": v}
def phrase_value(p): return {"type": "Fennick.Configs.Language.PhraseIdValue", "m_Value": {"m_Dictionary": "@ConsumablePhrases", "m_PhraseId": p}}
assets += [
    {"type": "EnumType", "name": "ConsumableFields", "m_EnumValues": ["Name", "Effect", "Icon", "Liveop", "CamouflageIcon"]},
    {"type": "EnumType", "name": "ConsumableTierFields", "m_EnumValues": ["Required", "Value", "Duration"]},
    {"type": "EnumType", "name": "ConsumablePackFields", "m_EnumValues": ["Diamond", "Gold", "Count"]},
    {"type": "EnumType", "name": "ConsumableRefillFields", "m_EnumValues": ["Gold", "Diamond", "Count"]},
    {"type": "EnumType", "name": "CamouflageFields", "m_EnumValues": ["Icon"]},
]
bases, tier_lists = [], []
prices, refills = [], []
camo_index = 0
for kind in TYPES:
    T = TYPE_NAMES[kind]
    base_entries, tier_entries = [], []
    for cid, (first, needs, boosts, liveop, location, _) in C[kind].items():
        icon = "Icons/Consumables/pumpkin" if liveop == HALLOWEEN else ICON[kind]
        data = [phrase_value(pid(f"Consumables/{cid}/Name")), phrase_value(pid(f"Consumables/Effect/{kind}")),
                {"type": "AssetReferenceValue", "m_Value": icon}, {"type": "IntValue", "m_Value": liveop},
                {"type": "IntValue", "m_Value": camo_index} if kind == "camo" else None]
        assets.append({"type": "EnumLinkedContainer", "name": f"consumable_{cid}_base", "m_Data": [{"m_EnumType": "@ConsumableFields", "m_Data": data}]})
        base_entries.append({"m_Name": cid, "m_Data": f"@consumable_{cid}_base"})
        rows = [{"m_Values": [([0] + needs)[t], boosts[t][0], boosts[t][1]]} for t in range(len(needs) + 1)]
        tier_entries.append({"m_Name": cid, "m_Groups": [{"m_Rows": rows}]})
        prices.append({"m_Name": cid, "m_Groups": [{"m_Rows": [{"m_Values": [d, g, n]} for g, d, n in packs_of(first, t)]} for t in range(len(needs) + 1)]})
        refills.append({"m_Name": cid, "m_Groups": [{"m_Rows": [{"m_Values": [g, d, n]} for g, d, n in refills_of(first, t)]} for t in range(len(needs) + 1)]})
        if kind == "camo":
            assets.append({"type": "EnumLinkedContainer", "name": f"camouflage_type_{camo_index}_data",
                           "m_Data": [{"m_EnumType": "@CamouflageFields", "m_Data": [{"type": "IntValue", "m_Value": location}]}]})
            assets.append({"type": "MetaObject", "name": f"CamouflageType{camo_index}", "m_Data": f"@camouflage_type_{camo_index}_data"})
            camo_index += 1
    # consumables are named by id, which other meta objects (the lootbox cards) use too: the lists are built when loaded
    assets += [{"type": "MetaObjectContainer", "name": f"Consumables{T}", "m_Type": "@ConsumableFields"},
               {"type": "MetaRowTable", "name": f"Consumables{T}Objects", "m_Target": f"@Consumables{T}", "m_Entries": base_entries},
               {"type": "MetaObjectContainer", "name": f"ConsumableTiers{T}"},
               {"type": "MetaRowTable", "name": f"ConsumableTiers{T}Rows", "m_Target": f"@ConsumableTiers{T}", "m_Fields": "@ConsumableTierFields",
                "m_Kinds": ["Long", "Int", "Int"], "m_Entries": tier_entries}]
    bases.append(f"@Consumables{T}")
    tier_lists.append(f"@ConsumableTiers{T}")
LOCATION_ICONS = ["Icons/Locations/Harbour", "Icons/Locations/Farmland", "Icons/Locations/Dunes", "Icons/Locations/Glacier", "Icons/Locations/Outpost"]
for i, icon in enumerate(LOCATION_ICONS):
    assets.append({"type": "EnumLinkedContainer", "name": f"location_type_{i}_data",
                   "m_Data": [{"m_EnumType": "@CamouflageFields", "m_Data": [{"type": "AssetReferenceValue", "m_Value": icon}]}]})
    assets.append({"type": "MetaObject", "name": f"LocationType{i}", "m_Data": f"@location_type_{i}_data"})
assets += [
    {"type": "MetaObjectContainerContainer", "name": "ConsumablesBase", "m_Data": bases},
    {"type": "MetaObjectContainerContainer", "name": "ConsumableTiers", "m_Data": tier_lists},
    {"type": "MetaObjectContainer", "name": "ConsumablePrices"},
    {"type": "MetaRowTable", "name": "ConsumablePriceRows", "m_Target": "@ConsumablePrices", "m_Fields": "@ConsumablePackFields",
     "m_Kinds": ["Long", "Long", "Long"], "m_Nested": True, "m_Entries": prices},
    {"type": "MetaObjectContainer", "name": "ConsumableRefillPrices"},
    {"type": "MetaRowTable", "name": "ConsumableRefillPriceRows", "m_Target": "@ConsumableRefillPrices", "m_Fields": "@ConsumableRefillFields",
     "m_Kinds": ["Long", "Long", "Long"], "m_Nested": True, "m_Entries": refills},
    {"type": "MetaObjectContainer", "name": "CamouflageTypes", "m_Data": [f"@CamouflageType{i}" for i in range(camo_index)]},
    {"type": "MetaObjectContainer", "name": "LocationTypes", "m_Data": [f"@LocationType{i}" for i in range(len(LOCATION_ICONS))]},
    # the screen's channels
    {"type": "SOEvents.IntEvent", "name": "ConsumableTab"},
    {"type": "SOEvents.ConsumableDataEvent", "name": "SelectedConsumable"},
    {"type": "SOEvents.BoolEvent", "name": "PreventRefillSend"},
    {"type": "SOEvents.BoolEvent", "name": "SelectedConsumableSoldOut"},
    {"type": "SOEvents.BoolEvent", "name": "SelectedConsumableTierupDue"},
    {"type": "SOEvents.BoolEvent", "name": "SelectedConsumableHasNextTier"},
    {"type": "SOEvents.BoolEvent", "name": "SelectedConsumableHasTiers"},
    {"type": "SOEvents.BoolEvent", "name": "ConsumableEquipInteractable"},
    {"type": "SOEvents.LongEvent", "name": "ConsumableTierMin"},
    {"type": "SOEvents.LongEvent", "name": "ConsumableTierMax"},
    {"type": "SOEvents.LongEvent", "name": "ConsumableTierCurrent"},
    {"type": "SOEvents.SOEvent", "name": "ConsumableTierSetInstantly"},
    {"type": "SOEvents.SOEvent", "name": "ConsumableEquipSound"},
    {"type": "SOEvents.SOEvent", "name": "ConsumableUnequipSound"},
    {"type": "SOEvents.IntEvent", "name": "SelectedConsumableTier"},
    {"type": "SOEvents.IntEvent", "name": "SelectedConsumableNextTier"},
    {"type": "SOEvents.IntEvent", "name": "ConsumableEquipPhrase", "m_RuntimeValue": 1},
] + [{"type": "SOEvents.BoolEvent", "name": f"ConsumableTierup{TYPE_NAMES[k]}"} for k in TYPES] + [
    {"type": "Fennick.Configs.Containers.BoolEventContainer", "name": "ConsumableTierupsByType", "m_Data": [f"@ConsumableTierup{TYPE_NAMES[k]}" for k in TYPES]},
    {"type": "ColorVariable", "name": "ConsumableZeroColor", "m_Value": "#E3554CFF"},
    {"type": "ColorVariable", "name": "ConsumableCountColor", "m_Value": "#ECE6D6FF"},
    {"type": "PhraseIdVariable", "name": "ConsumableUniversalText", "m_Value": {"m_Dictionary": "@ConsumablePhrases", "m_PhraseId": pid("Consumables/Universal")}},
]
# the match's displays of the equipped consumables
for k in TYPES:
    T = TYPE_NAMES[k]
    assets += [{"type": "SOEvents.IntEvent", "name": f"Active{T}Count"}, {"type": "ColorEvent", "name": f"Active{T}CountColor"},
               {"type": "SOEvents.SpriteEvent", "name": f"Active{T}Icon"}, {"type": "SOEvents.StringEvent", "name": f"Active{T}Name"}]
with open(os.path.join(ROOT, 'assets', 'menu', 'consumables.json'), 'w') as f:
    f.write("[\n" + ",\n".join("  " + json.dumps(a, ensure_ascii=False) for a in assets) + "\n]\n")

# ---- the screen --------------------------------------------------------------------------------------------------
def phrase(path, p):
    return {"type": "LocalizedText", "m_Dictionary": "@ConsumablePhrases", "m_PhraseID": p, "m_Text": path + ":Text"}
def label(name, r, key, size=22, color="#ECE6D6FF", align="MiddleCenter", path=None):
    return node(name, [r, text(size, align, color), phrase(path, pid("Consumables/" + key))])
def display(kind, channel, fmt=None):
    comps = [{"type": f"SOEvents.UI.{kind}EventDisplay", "m_Event": "@" + channel}]
    if fmt: comps.append({"type": "SOEvents.UI.StringFormat", "m_Format": fmt})
    return comps
def shown_by(channel, path):
    return {"type": "SOEvents.UI.BoolListener", "m_Event": "@" + channel, "m_Response": {"m_Calls": [call(path, "SetActive")]}}
def icon_image():
    return {"type": "Image", "m_RaycastTarget": False, "m_PreserveAspect": True}
def BOOL(v): return {"m_Kind": "Bool", "m_Bool": v}
def INT(v): return {"m_Kind": "Int", "m_Int": v}

# one row of the list (a pooled copy)
R = "ConsumableRow"
row = node(R, [rect((0, 1), (1, 1), (0, 76)), image("#2E3A4AFF", True),
               {"type": "Selector", "m_InvokeOnStart": False},
               {"type": "ImageColorSelectionDisplay", "m_ButtonSelectionData": "@ConsumableRowLooks", "m_Display": f"{R}:Image"},
               {"type": "ConsumablesItem", "m_SelectedConsumable": "@SelectedConsumable", "m_CamouflageTypes": "@CamouflageTypes",
                "m_LocationTypes": "@LocationTypes", "m_UniversalText": "@ConsumableUniversalText", "m_ZeroValueColor": "@ConsumableZeroColor",
                "m_Enums": {"m_Icon": ev("ConsumableFields", 2), "m_ItemName": ev("ConsumableFields", 0), "m_CamouflageIcon": ev("CamouflageFields", 0)},
                "m_UIValues": {"m_Icon": f"{R}/Icon:Image", "m_ItemName": f"{R}/Name:Text", "m_Count": f"{R}/Count:Text",
                               "m_CamouflageIcon": f"{R}/CamouflageIcon:Image", "m_TierupAvailable": f"{R}/Tierup"}},
               {"type": "LayoutElement", "m_PreferredHeight": 76, "m_MinHeight": 76}], [
    node("Icon", [rect((0, 0.5), (0, 0.5), (56, 56), (38, 0)), icon_image()]),
    node("CamouflageIcon", [rect((0, 0.5), (0, 0.5), (56, 56), (100, 0)), icon_image()], active=False),
    node("Name", [rect((0, 0), (1, 1), (-200, 0), (40, 0)), text(22, "MiddleLeft")]),
    node("Count", [rect((1, 0), (1, 1), (110, 0), (-70, 0)), text(24, "MiddleRight", "#E8C860FF"), {"type": "SOEvents.UI.StringFormat", "m_Format": "x{0}"}]),
    node("Tierup", [rect((1, 1), (1, 1), (18, 18), (-10, -10)), image("#9BE27AFF")], active=False),
])
write_json(ROOT, os.path.join('prefabs', 'Menu', 'Consumables', 'ConsumableRow.json'), row)

S = "ConsumablesScreen"
P = f"{S}/Preview"
tabs = []
for i, k in enumerate(TYPES):
    tabs.append(node(TYPE_NAMES[k], [rect((i / 4, 0), ((i + 1) / 4, 1), (-8, -6)), image("#2E3A4AFF", True),
                                      button(call("@ConsumableTab", "SetValue", INT(i))),
                                      shown_by(f"ConsumableTierup{TYPE_NAMES[k]}", f"{S}/Tabs/{TYPE_NAMES[k]}/Badge")],
                     [label("Label", rect((0, 0), (1, 1)), TYPE_NAMES[k], 24, path=f"{S}/Tabs/{TYPE_NAMES[k]}/Label"),
                      node("Badge", [rect((1, 1), (1, 1), (16, 16), (-8, -8)), image("#9BE27AFF")], active=False)]))
packs = []
for p in range(3):
    B = f"{P}/Packs/Pack{p}"
    packs.append(node(f"Pack{p}", [rect((p / 3, 0), ((p + 1) / 3, 1), (-12, 0)), image("#26303CFF")], [
        node("Count", [rect((0, 0.55), (1, 1)), text(26, "MiddleCenter", "#E8C860FF"), {"type": "SOEvents.UI.StringFormat", "m_Format": "x{0}"}]),
        node("Buy", [rect((0, 0), (1, 0.55), (-16, -12)), image("#3E8E4EFF", True), button(call(f"{S}/Preview:ConsumablesPreview", "TryBuy", INT(p))),
                     {"type": "BuyableDisplay", "m_Text": f"{B}/Buy/Price:Text", "m_Icon": f"{B}/Buy/Icon:Image", "m_PopupOrder": "@PopupQueue",
                      "m_ShowInstantlyPopup": "@ShowPopupNow", "m_Currencies": "@Currencies", "m_DisplayData": "@CostDisplays"}], [
            node("Icon", [rect((0, 0.5), (0, 0.5), (28, 28), (24, 0)), icon_image()]),
            node("Price", [rect((0, 0), (1, 1), (-40, 0), (16, 0)), text(24, "MiddleCenter")])]),
    ]))
preview = {"type": "ConsumablesPreview", "m_SelectedConsumable": "@SelectedConsumable", "m_LiveOpOffers": "@LiveopOffers",
           "m_BaseMeta": "@ConsumablesBase", "m_TierMeta": "@ConsumableTiers", "m_ConsumablePrices": "@ConsumablePrices",
           "m_CamouflageTypes": "@CamouflageTypes", "m_LocationTypes": "@LocationTypes", "m_PreventRefillSend": "@PreventRefillSend",
           "m_SelectedItemSoldOut": "@SelectedConsumableSoldOut", "m_RequestAdvancedAnimations": "@RequestAdvancedAnimations",
           "m_UseAdvancedAnimations": "@UseAdvancedAnimations",
           "m_UIValues": {"m_Icon": f"{P}/Icon:Image", "m_CamouflageIcon": f"{P}/CamouflageIcon:Image", "m_ItemName": f"{P}/Name:Text",
                          "m_ItemEffect": f"{P}/Effect:Text",
                          "m_Buy": [{"m_Display": f"{P}/Packs/Pack{p}/Buy:BuyableDisplay", "m_Count": f"{P}/Packs/Pack{p}/Count:Text"} for p in range(3)]},
           "m_EnumValues": {"m_Icon": ev("ConsumableFields", 2), "m_ItemName": ev("ConsumableFields", 0), "m_Effect": ev("ConsumableFields", 1),
                            "m_DiamondCost": ev("ConsumablePackFields", 0), "m_GoldCost": ev("ConsumablePackFields", 1), "m_Count": ev("ConsumablePackFields", 2),
                            "m_CamouflageIcon": ev("CamouflageFields", 0), "m_RequiredToTierup": ev("ConsumableTierFields", 0),
                            "m_LiveopType": ev("ConsumableFields", 3),
                            "m_Boosts": [{"m_Value": ev("ConsumableTierFields", 1), "m_Duration": ev("ConsumableTierFields", 2)}]}}
TP = f"{S}/Tier"
tier = {"type": "ConsumableTierup", "m_CurrentConsumable": "@SelectedConsumable", "m_TierMeta": "@ConsumableTiers",
        "m_MinCount": "@ConsumableTierMin", "m_MaxCount": "@ConsumableTierMax", "m_CurrentCount": "@ConsumableTierCurrent",
        "m_SetInstantly": "@ConsumableTierSetInstantly", "m_ProgressDisplay": f"{TP}/Progress:Text",
        "m_SelectedConsumableTier": "@SelectedConsumableTier", "m_SelectedConsumableNextTier": "@SelectedConsumableNextTier",
        "m_TierupAvailable": "@SelectedConsumableTierupDue", "m_HasNextTierup": "@SelectedConsumableHasNextTier",
        "m_HasTiers": "@SelectedConsumableHasTiers", "m_CountEnum": ev("ConsumableTierFields", 0)}
EP = f"{S}/Equip"
equip = {"type": "ConsumablesEquip", "m_ConsumableType": "@ConsumableTab", "m_EquippedConsumables": "@EquippedConsumables",
         "m_EquipButtonInteractable": "@ConsumableEquipInteractable", "m_PendingEquip": "@SelectedConsumable",
         "m_EquipPhraseIndex": "@ConsumableEquipPhrase", "m_Sounds": ["@ConsumableEquipSound", "@ConsumableUnequipSound"]}
RP = f"{S}/Refill"
toggles = []
for i, size in enumerate(["Small", "Medium", "Large"]):
    T = f"{RP}/Toggles/{size}"
    toggles.append(node(size, [rect((i / 3, 0), ((i + 1) / 3, 1), (-10, 0)), image("#2E3A4AFF", True),
                               {"type": "Toggle", "m_Graphic": f"{T}/Check:Image", "m_Group": f"{RP}/Toggles:ToggleGroup"}], [
        node("Box", [rect((0, 0.5), (0, 0.5), (30, 30), (24, 0)), image("#1C2430FF")]),
        node("Check", [rect((0, 0.5), (0, 0.5), (20, 20), (24, 0)), image("#E8C860FF")]),
        label("Label", rect((0, 0), (1, 1), (-50, 0), (22, 0)), size, 20, path=f"{T}/Label")]))
screen = node(S, [rect((0, 0), (1, 1)),
                  {"type": "ConsumablesWindow", "m_Save": "@ConsumableSaves", "m_ConsumablesBase": "@ConsumablesBase",
                   "m_EquippedConsumables": "@EquippedConsumables", "m_ConsumableType": "@ConsumableTab", "m_Pool": f"{S}/List:SceneObjectPool"},
                  ], [
    label("Title", rect((0, 0.9), (1, 1)), "Title", 34, path=f"{S}/Title"),
    node("Tabs", [rect((0, 0.8), (0.36, 0.9), (-20, 0))], tabs),
    node("List", [rect((0, 0.02), (0.36, 0.78), (-20, 0)), image("#1C2430FF"),
                  {"type": "SceneObjectPool", "m_Container": f"{S}/List/Content:RectTransform", "m_ObjectTemplate": "@Menu/Consumables/ConsumableRow", "m_BufferSize": 3}],
         [node("Content", [rect((0, 0), (1, 1), (-12, -12)), {"type": "VerticalLayoutGroup", "m_Spacing": 6, "m_ChildAlignment": "UpperCenter",
                                                             "m_ChildControlWidth": True, "m_ChildControlHeight": False, "m_ChildForceExpandHeight": False}])]),
    node("Preview", [rect((0.37, 0.3), (1, 0.9), (-20, 0)), image("#26303CFF"), preview], [
        node("Icon", [rect((0, 1), (0, 1), (96, 96), (20, -16), (0, 1)), icon_image()]),
        node("CamouflageIcon", [rect((0, 1), (0, 1), (96, 96), (126, -16), (0, 1)), icon_image()], active=False),
        node("Name", [rect((0, 0.72), (1, 1), (-260, 0), (110, 0)), text(30, "MiddleLeft")]),
        node("Effect", [rect((0, 0.5), (1, 0.72), (-260, 0), (110, 0)), text(22, "MiddleLeft", "#A8B4C4FF")]),
        node("SoldOut", [rect((1, 1), (1, 1), (200, 40), (-110, -30)), text(24, "MiddleCenter", "#E25A4CFF"), phrase(f"{P}/SoldOut", pid("Consumables/SoldOut")),
                         ], active=False),
        node("Packs", [rect((0, 0.02), (1, 0.48), (-20, 0))], packs),
        node("SoldOutListener", [rect((0, 0), (0, 0)), shown_by("SelectedConsumableSoldOut", f"{P}/SoldOut")]),
    ]),
    node("Tier", [rect((0.37, 0.16), (0.78, 0.29), (-20, -6)), image("#26303CFF"), tier,
                  shown_by("SelectedConsumableTierupDue", f"{TP}/Tierup")], [
        node("Level", [rect((0, 0), (0.3, 1), (-10, 0)), text(24, "MiddleCenter", "#E8C860FF")] + display("Int", "SelectedConsumableTier", "Tier {0}")),
        node("Progress", [rect((0.3, 0), (0.6, 1)), text(26, "MiddleCenter")]),
        node("Tierup", [rect((0.62, 0.1), (0.98, 0.9)), image("#6A4A9EFF", True), button(call(f"{TP}:ConsumableTierup", "Tierup"))],
             [label("Label", rect((0, 0), (1, 1)), "Tierup", 22, path=f"{TP}/Tierup/Label")], active=False),
    ]),
    node("Equip", [rect((0.79, 0.16), (1, 0.29), (-20, -6)), image("#3A4A5EFF", True), equip, button(call(f"{EP}:ConsumablesEquip", "ToggleEquip"))], [
        node("Label", [rect((0, 0), (1, 1)), text(26, "MiddleCenter"), phrase(f"{EP}/Label", pid("Consumables/Equip")),
                       {"type": "ConsumableEquipLabel", "m_Index": "@ConsumableEquipPhrase", "m_Text": f"{EP}/Label:LocalizedText",
                        "m_Phrases": [pid("Consumables/Unequip"), pid("Consumables/Equip")]}]),
    ]),
    node("Refill", [rect((0.37, 0.02), (1, 0.15), (-20, -6)), image("#26303CFF"),
                    {"type": "ConsumablesRefillSelect", "m_CurrentConsumable": "@SelectedConsumable", "m_PreventRefillSend": "@PreventRefillSend",
                     "m_Toggles": [f"{RP}/Toggles/{s}:Toggle" for s in ["Small", "Medium", "Large"]]}], [
        label("Label", rect((0, 0), (0.3, 1), (-10, 0)), "Refill", 20, "#A8B4C4FF", path=f"{RP}/Label"),
        node("Toggles", [rect((0.3, 0.1), (1, 0.9), (-10, 0)), {"type": "ToggleGroup", "m_AllowSwitchOff": True}], toggles),
    ]),
])
write_json(ROOT, os.path.join('prefabs', 'Menu', 'Consumables', 'Consumables.json'), screen)
looks = [{"type": "SelectionData", "name": "ConsumableRowIdle", "m_Color": "#2E3A4AFF"},
         {"type": "SelectionData", "name": "ConsumableRowSelected", "m_Color": "#4E7A9EFF"},
         {"type": "SelectionData", "name": "ConsumableRowPressed", "m_Color": "#5E8AAEFF"},
         {"type": "ButtonSelectionData", "name": "ConsumableRowLooks", "m_Data": ["@ConsumableRowIdle", "@ConsumableRowSelected", "@ConsumableRowPressed"]}]
with open(os.path.join(ROOT, 'assets', 'menu', 'consumable_screen.json'), 'w') as f:
    f.write("[\n" + ",\n".join("  " + json.dumps(a, ensure_ascii=False) for a in looks) + "\n]\n")

# the catalogue: this generator's lines replace the ones it wrote before
CATALOG = os.path.join(ROOT, 'catalog.json')
cat = open(CATALOG).read().split("\n")
cat = [l for l in cat if not re.search(r'"key": "(Icons/Consumables/|Phrases/Consumables/|Menu/Consumables/)', l)]
at = next(i for i, l in enumerate(cat) if '"key": "Menu/Inventory/' in l)
cat[at:at] = catalog_lines
open(CATALOG, 'w').write("\n".join(cat))
