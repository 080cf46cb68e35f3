#!/usr/bin/env python3
"""Writes the item upgrade trees, delivery tables and base stats of the helmets, armour and binoculars (prices and
times from the backend's economy table, so client and backend agree), the traits of every nation with their levels
(also written into the economy table's trait section), the upgrade phrases, and the item upgrade window and trait
screen prefabs. Edit here and run it again rather than editing the files it writes."""
import json, os, re
ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content')
ECONOMY = os.path.join(ROOT, 'backend', 'economy.json')
NATIONS = ["USA", "USSR", "Germany", "Britain"]
# kind key, economy section, client prefix, item-type number, upgrade save, all-items list, tile name
KINDS = [("Helmet", "helmets", 1, "HelmetUpgrades", "AllHelmets", "Helmet"),
         ("Armor", "armor", 2, "ArmorUpgrades", "AllArmor", "Armour"),
         ("Binoculars", "binoculars", 3, "BinocularUpgrades", "AllBinoculars", "Binoculars")]
LANGS = ["en", "fr", "it", "de", "es", "ru"]

def dump_assets(path, assets):
    with open(path, 'w') as f:
        f.write("[\n" + ",\n".join("  " + json.dumps(a, ensure_ascii=False) for a in assets) + "\n]\n")

def ev(enum, v): return {"m_EnumType": "@" + enum, "m_Value": v}

economy = json.load(open(ECONOMY))
# the backend's delivery bonus of each item kind (bonus types 3, 4, 5)
BONUSES = json.load(open(os.path.join(ROOT, 'backend', 'config.json')))["bonuses"]

# ---- item upgrade trees, delivery tables, base stats -------------------------------------------------------------
def stat_of(kind, level, tier):
    return {"Helmet": 2.0, "Armor": 3.0, "Binoculars": 0.5}[kind] * (1 + 0.5 * level)

def base_of(kind, tier):
    return {"Helmet": 10.0, "Armor": 15.0, "Binoculars": 4.0}[kind] + 2.0 * tier

items_assets = [
    {"type": "EnumType", "name": "ItemUpgradeFields", "m_EnumValues": ["Stat", "DeliveryTime", "Gold", "Diamond", "Instant"]},
    {"type": "EnumType", "name": "ItemDeliveryFields", "m_EnumValues": ["Time", "Diamond"]},
    {"type": "SOEvents.IntEvent", "name": "OpenedNationIndex"},
]
display_path = os.path.join(ROOT, 'assets', 'items', 'item_display.json')
tiers = {}
for line in open(display_path):
    m = re.match(r'\s*(\{"type": "EnumLinkedContainer", "name": "(\w+)_data".*\}),?\s*$', line)
    if m:
        d = json.loads(m.group(1))
        tiers[m.group(2)] = d["m_Data"][0]["m_Data"][2]["m_Value"]

for kind, section, number, save, all_items, tile in KINDS:
    trees, tables = [], []
    for name, item in economy["items"][section].items():
        slot = item["slots"][str(6 if number < 3 else 7)]
        groups = []
        for option in ("a", "b"):
            rows = []
            for level, row in enumerate(slot[option]):
                rows.append({"m_Values": [stat_of(kind, level, tiers[name]), row["delivery"] // 1000, row["price"].get("gold", 0),
                                          row["price"].get("diamond", 0), row["instant"].get("diamond", 0)]})
            groups.append({"m_Rows": rows})
        trees.append({"m_Name": name, "m_Groups": groups})
        finish = item["finish"]
        assert finish["unit"] == "s" and finish["currency"] == "diamond", name
        tables.append({"m_Name": name, "m_Groups": [{"m_Rows": [{"m_Values": [r["time"], r["diamond"]]} for r in finish["rows"]]}]})
    items_assets += [
        # one per kind: the finish notices rebuild each kind's from the document on their own
        {"type": "Fennick.Configs.Containers.StringLongDictionary", "name": f"{kind}UpgradeEndTimestamps"},
        {"type": "MetaObjectContainer", "name": f"{kind}UpgradeTrees"},
        {"type": "MetaRowTable", "name": f"{kind}UpgradeTreeRows", "m_Target": f"@{kind}UpgradeTrees", "m_Fields": "@ItemUpgradeFields",
         "m_Kinds": ["Float", "Int", "Int", "Int", "Int"], "m_Options": True, "m_Entries": trees},
        {"type": "MetaObjectContainer", "name": f"{kind}DeliveryTables"},
        {"type": "MetaRowTable", "name": f"{kind}DeliveryTableRows", "m_Target": f"@{kind}DeliveryTables", "m_Fields": "@ItemDeliveryFields",
         "m_Kinds": ["Int", "Int"], "m_Entries": tables},
    ]
dump_assets(os.path.join(ROOT, 'assets', 'upgrades', 'item_upgrades.json'), items_assets)

# base stats: a second entry on each item's display data
out = []
for line in open(display_path):
    m = re.match(r'(\s*)(\{"type": "EnumLinkedContainer", "name": "(\w+)_data".*\})(,?)\s*$', line)
    if m and any(f"_{k}_" in m.group(3) for k in ("helmet", "armor", "binoculars")):
        d = json.loads(m.group(2))
        kind = "Helmet" if "_helmet_" in m.group(3) else "Armor" if "_armor_" in m.group(3) else "Binoculars"
        d["m_Data"] = [e for e in d["m_Data"] if e["m_EnumType"] != "@ItemUpgradeFields"]
        d["m_Data"].append({"m_EnumType": "@ItemUpgradeFields", "m_Data": [{"type": "FloatValue", "m_Value": base_of(kind, tiers[m.group(3)])}]})
        line = m.group(1) + json.dumps(d, ensure_ascii=False) + m.group(4) + "\n"
    out.append(line)
open(display_path, 'w').write("".join(out))

# ---- traits ------------------------------------------------------------------------------------------------------
# (phrase index of the name, levels as (price, bonus1, bonus2), dependencies); 1 and 2 bound the spawn slider
SHARED = {1: (0, [(1, 1.5, 0.5), (2, 1.5, 0.5), (3, 1.5, 0.5)], None),
          2: (1, [(1, 1.5, 0.5), (2, 1.5, 0.5), (3, 1.5, 0.5)], None),
          3: (2, [(2, 2.0, 1.0), (3, 2.0, 1.0)], ["1", "2"])}
def nation_traits(n):
    base = 10 * (n + 1)
    return {base + 1: (3, [(1, 5.0, 2.5), (2, 5.0, 2.5), (3, 5.0, 2.5)], None),
            base + 2: (4, [(1, 0.25, 1.0), (2, 0.25, 1.0), (3, 0.25, 1.0), (4, 0.25, 1.0)], [str(base + 1)]),
            base + 3: (5, [(2, 3.0, 0.75), (2, 3.0, 0.75), (3, 3.0, 0.75), (3, 3.0, 0.75), (4, 3.0, 0.75)], [str(base + 1), "3"])}
TRAIT_TEXT = {
    "en": [("Close quarters", "Spawn closer to the enemy: +{0} m/s sprint, +{1}% damage up close"),
           ("Overwatch", "Spawn further back: +{0}% zoom, +{1}% damage at range"),
           ("Field craft", "+{0}% cover protection, +{1} s faster spotting"),
           ("Steady aim", "-{0}% sway, +{1}% hold breath"),
           ("Quick hands", "+{0} s faster reload, +{1}% ammo"),
           ("Thick skin", "+{0} health, +{1}% armour")],
    "fr": [("Combat rapproché", "Apparition plus proche de l'ennemi : +{0} m/s de sprint, +{1}% de dégâts de près"),
           ("Surveillance", "Apparition plus en retrait : +{0}% de zoom, +{1}% de dégâts à distance"),
           ("Art du terrain", "+{0}% de protection à couvert, repérage {1} s plus rapide"),
           ("Visée stable", "-{0}% de balancement, +{1}% d'apnée"),
           ("Mains rapides", "Rechargement {0} s plus rapide, +{1}% de munitions"),
           ("Peau dure", "+{0} de santé, +{1}% d'armure")],
    "it": [("Corpo a corpo", "Comparsa più vicina al nemico: +{0} m/s di scatto, +{1}% di danni da vicino"),
           ("Copertura", "Comparsa più arretrata: +{0}% di zoom, +{1}% di danni a distanza"),
           ("Arte del campo", "+{0}% di protezione al riparo, avvistamento {1} s più rapido"),
           ("Mira ferma", "-{0}% di oscillazione, +{1}% di apnea"),
           ("Mani rapide", "Ricarica {0} s più rapida, +{1}% di munizioni"),
           ("Pelle dura", "+{0} di salute, +{1}% di armatura")],
    "de": [("Nahkampf", "Näher am Feind erscheinen: +{0} m/s Sprint, +{1}% Schaden aus der Nähe"),
           ("Überwachung", "Weiter hinten erscheinen: +{0}% Zoom, +{1}% Schaden auf Distanz"),
           ("Geländekunde", "+{0}% Schutz in Deckung, {1} s schnelleres Aufklären"),
           ("Ruhige Hand", "-{0}% Schwanken, +{1}% Atem anhalten"),
           ("Flinke Hände", "{0} s schnelleres Nachladen, +{1}% Munition"),
           ("Dicke Haut", "+{0} Gesundheit, +{1}% Panzerung")],
    "es": [("Cuerpo a cuerpo", "Aparece más cerca del enemigo: +{0} m/s de carrera, +{1}% de daño de cerca"),
           ("Vigilancia", "Aparece más atrás: +{0}% de zoom, +{1}% de daño a distancia"),
           ("Oficio de campo", "+{0}% de protección a cubierto, detección {1} s más rápida"),
           ("Puntería firme", "-{0}% de balanceo, +{1}% de aguantar la respiración"),
           ("Manos rápidas", "Recarga {0} s más rápida, +{1}% de munición"),
           ("Piel dura", "+{0} de salud, +{1}% de blindaje")],
    "ru": [("Ближний бой", "Появление ближе к врагу: +{0} м/с к бегу, +{1}% к урону вблизи"),
           ("Дозор", "Появление дальше от врага: +{0}% к зуму, +{1}% к урону издалека"),
           ("Полевая выучка", "+{0}% к защите в укрытии, обнаружение на {1} с быстрее"),
           ("Твёрдая рука", "-{0}% к раскачке, +{1}% к задержке дыхания"),
           ("Быстрые руки", "Перезарядка на {0} с быстрее, +{1}% к боезапасу"),
           ("Толстая кожа", "+{0} к здоровью, +{1}% к броне")],
}
# window and screen labels after the trait texts
LABELS = {
    "en": ["Upgrade", "Option A", "Option B", "Premium: both now", "Yours", "Equipped", "Difference", "Level {0}", "Close", "Traits", "Max", "Short range", "Long range", "Buy", "Finish now"],
    "fr": ["Améliorer", "Option A", "Option B", "Premium : les deux", "Le vôtre", "Équipé", "Différence", "Niveau {0}", "Fermer", "Traits", "Max", "Courte portée", "Longue portée", "Acheter", "Terminer"],
    "it": ["Migliora", "Opzione A", "Opzione B", "Premium: entrambe", "Il tuo", "Equipaggiato", "Differenza", "Livello {0}", "Chiudi", "Tratti", "Max", "Corto raggio", "Lungo raggio", "Compra", "Completa ora"],
    "de": ["Verbessern", "Option A", "Option B", "Premium: beide sofort", "Deins", "Ausgerüstet", "Unterschied", "Stufe {0}", "Schließen", "Eigenschaften", "Max", "Kurze Distanz", "Lange Distanz", "Kaufen", "Jetzt fertig"],
    "es": ["Mejorar", "Opción A", "Opción B", "Premium: ambas ya", "Tuyo", "Equipado", "Diferencia", "Nivel {0}", "Cerrar", "Rasgos", "Máx", "Corto alcance", "Largo alcance", "Comprar", "Terminar ya"],
    "ru": ["Улучшить", "Вариант A", "Вариант B", "Премиум: оба сразу", "Ваш", "Надет", "Разница", "Уровень {0}", "Закрыть", "Навыки", "Макс", "Ближняя дистанция", "Дальняя дистанция", "Купить", "Завершить"],
}
LABEL = {k: 12 + i for i, k in enumerate(["Upgrade", "OptionA", "OptionB", "Premium", "Yours", "Equipped", "Difference", "Level", "Close", "Traits", "Max", "Short", "Long", "Buy", "Finish"])}
names = [f"Traits/Name{i}" for i in range(6)] + [f"Traits/Description{i}" for i in range(6)] + ["Upgrades/" + k for k in LABEL]
phrase_assets = [{"type": "Dictionary", "name": "UpgradePhrases", "m_aPhraseNames": names,
                  "m_aDictionaryRefferences": [f"Phrases/Upgrades/{l}" for l in LANGS], "m_GameLanguage": "@GameLanguage"}]
for l in LANGS:
    texts = [t[0] for t in TRAIT_TEXT[l]] + [t[1] for t in TRAIT_TEXT[l]] + LABELS[l]
    phrase_assets.append({"type": "LanguageDictionary", "name": f"UpgradePhrases_{l}", "m_aPhrases": texts})
dump_assets(os.path.join(ROOT, 'assets', 'localization', 'upgrade_phrases.json'), phrase_assets)

trait_assets = [
    {"type": "EnumType", "name": "TraitFields", "m_EnumValues": ["Name", "Description", "Dependency", "Icon"]},
    {"type": "EnumType", "name": "TraitLevelFields", "m_EnumValues": ["Price", "Bonus1", "Bonus2"]},
    {"type": "SOEvents.IntEvent", "name": "TraitNation"},
    {"type": "SOEvents.StringEvent", "name": "SelectedTrait"},
    {"type": "SOEvents.CustomConfigAssetEvent", "name": "TraitSlotSelection"},
] + [{"type": "CustomConfigAsset", "name": f"TraitSlot{i}"} for i in range(6)]
economy_list = {}
made = set()
for n, nation in enumerate(NATIONS):
    traits = dict(SHARED)
    traits.update(nation_traits(n))
    levels = []
    for tid, (phrase, rows, deps) in traits.items():
        economy_list[str(tid)] = {"levels": [{"traitPoint": p} for p, _, _ in rows], **({"requires": deps} if deps else {})}
        if tid not in made:
            made.add(tid)
            data = [{"type": "Fennick.Configs.Language.PhraseIdValue", "m_Value": {"m_Dictionary": "@UpgradePhrases", "m_PhraseId": phrase}},
                    {"type": "Fennick.Configs.Language.PhraseIdValue", "m_Value": {"m_Dictionary": "@UpgradePhrases", "m_PhraseId": 6 + phrase}},
                    {"type": "StringArrayValue", "m_Value": deps} if deps else None,
                    {"type": "AssetReferenceValue", "m_Value": ["Icons/Items/Role", "Icons/Scope", "Icons/Rank", "Icons/Scope", "Icons/Items/Rifle", "Icons/Items/Armor"][phrase]}]
            trait_assets.append({"type": "EnumLinkedContainer", "name": f"trait_{tid}_data", "m_Data": [{"m_EnumType": "@TraitFields", "m_Data": data}]})
        levels.append({"m_Name": str(tid), "m_Groups": [{"m_Rows": [{"m_Values": list(r)} for r in rows]}]})
    # traits are named by their number, which other meta objects use too: the list is built when loaded
    trait_assets.append({"type": "MetaObjectContainer", "name": f"{nation}Traits", "m_Type": "@TraitFields"})
    trait_assets.append({"type": "MetaRowTable", "name": f"{nation}TraitObjects", "m_Target": f"@{nation}Traits",
                         "m_Entries": [{"m_Name": str(t), "m_Data": f"@trait_{t}_data"} for t in traits]})
    trait_assets.append({"type": "MetaObjectContainer", "name": f"{nation}TraitLevels"})
    trait_assets.append({"type": "MetaRowTable", "name": f"{nation}TraitLevelRows", "m_Target": f"@{nation}TraitLevels", "m_Fields": "@TraitLevelFields",
                         "m_Kinds": ["Long", "Float", "Float"], "m_Entries": levels})
trait_assets.append({"type": "MetaObjectContainerContainer", "name": "TraitsBase", "m_Data": [f"@{n}Traits" for n in NATIONS]})
trait_assets.append({"type": "MetaObjectContainerContainer", "name": "TraitsLevels", "m_Data": [f"@{n}TraitLevels" for n in NATIONS]})
dump_assets(os.path.join(ROOT, 'assets', 'upgrades', 'traits.json'), trait_assets)

# the economy table's trait section is one line: replace just that line
text = open(ECONOMY).read()
section = {"spawn": {"short": "1", "long": "2"}, "list": dict(sorted(economy_list.items(), key=lambda kv: int(kv[0])))}
text, count = re.subn(r'^  "traits": \{.*\},$', '  "traits": ' + json.dumps(section) + ',', text, flags=re.M)
assert count == 1
open(ECONOMY, 'w').write(text)

# ---- prefabs -----------------------------------------------------------------------------------------------------
PREFABS = os.path.join(ROOT, 'prefabs', 'Menu')
import sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from prefab_parts import rect, node, text, image, call, button
def phrase(path, pid):
    return {"type": "LocalizedText", "m_Dictionary": "@UpgradePhrases", "m_PhraseID": pid, "m_Text": path + ":Text"}
def display(kind, channel, fmt=None):
    comps = [{"type": f"SOEvents.UI.{kind}EventDisplay", "m_Event": "@" + channel}]
    if fmt: comps.append({"type": "SOEvents.UI.StringFormat", "m_Format": fmt})
    return comps
def label(name, r, pid, size=22, color="#A8B4C4FF", align="MiddleLeft", path=None):
    return node(name, [r, text(size, align, color), phrase(path, pid)])
BOOL = lambda b: {"m_Kind": "Bool", "m_Bool": b}

def option_row(R, kind, option, y):
    K = f"{kind}Option{option.upper()}"
    P = f"{R}/Panel/Option{option.upper()}"
    B = f"{P}/Button"
    row = {"type": "UpgradeRowDisplay", "m_Option": option, "m_VarnexCommand": {"Helmet": "helmets", "Armor": "armor", "Binoculars": "binoculars"}[kind],
           "m_Enums": {"m_StatValue": ev("ItemUpgradeFields", 0), "m_DeliveryTime": ev("ItemUpgradeFields", 1), "m_GoldCost": ev("ItemUpgradeFields", 2),
                       "m_DiamondCost": ev("ItemUpgradeFields", 3), "m_InstantCost": ev("ItemUpgradeFields", 4),
                       "m_DeliveryTableTime": ev("ItemDeliveryFields", 0), "m_DeliveryTableDiamond": ev("ItemDeliveryFields", 1)},
           "m_SaveInfo": f"@{K}Save", "m_SelectedItem": f"@{kind}UpgradeSelected", "m_SelectedDeliveryTable": f"@{kind}SelectedDeliveryTable",
           "m_SelectedUpgrade": f"@{K}Row", "m_Upgrading": f"@{kind}UpgradeRunning", "m_StatValue": f"@{K}Gain", "m_UpgradeLevel": f"@{K}Level",
           "m_HasUpgrade": f"@{K}HasUpgrade", "m_Button": f"{B}:BuyableDeliveryDisplay", "m_PremiumCost": f"@{K}Premium",
           "m_DeliveryDuration": f"@{K}Duration", "m_DeliveryLeftTimestamp": f"@{K}Left", "m_DeliveryEndTimestamp": f"@{K}End",
           "m_DeliveryBonus": f"@{kind}DeliveryBonus", "m_UpgradeEndTimestamps": f"@{kind}UpgradeEndTimestamps"}
    deliv = {"type": "BuyableDeliveryDisplay", "m_InactiveColor": "#FFFFFF40", "m_BuyButton": f"{B}/Buy", "m_UpgradeButton": f"{B}/Finish",
             "m_Background": f"{B}:Image", "m_CostDisplays": [f"{B}/Buy/Price:Text", f"{B}/Finish/Price:Text"],
             "m_Icons": [f"{B}/Buy/Icon:Image", f"{B}/Finish/Icon:Image"], "m_PopupOrder": "@PopupQueue", "m_ShowInstantlyPopup": "@ShowPopupNow",
             "m_CurrencyData": "@Currencies", "m_DisplayData": ["@CostDisplays", "@CostDisplays"]}
    icon = lambda: {"type": "Image", "m_RaycastTarget": False, "m_PreserveAspect": True}
    return node(f"Option{option.upper()}", [rect((0, y), (1, y + 0.3), (-40, -8)), image("#26303CFF"), row], [
        label("Label", rect((0, 0.55), (0.25, 1), (-20, 0), (10, 0)), LABEL["Option" + option.upper()], 26, "#ECE6D6FF", path=f"{P}/Label"),
        node("Level", [rect((0, 0), (0.25, 0.55), (-20, 0), (10, 0)), text(22, "MiddleLeft", "#E8C860FF")] + display("Int", f"{K}Level", "Lv {0}")),
        node("Gain", [rect((0.25, 0.55), (0.45, 1)), text(24, "MiddleLeft", "#9BE27AFF")] + display("Float", f"{K}Gain", "+{0:0.##}")),
        label("YoursLabel", rect((0.25, 0), (0.35, 0.55)), LABEL["Yours"], 18, path=f"{P}/YoursLabel"),
        node("Yours", [rect((0.35, 0), (0.45, 0.55)), text(22)] + display("Float", f"{K}Value", "{0:0.##}")),
        label("EquippedLabel", rect((0.45, 0), (0.57, 0.55)), LABEL["Equipped"], 18, path=f"{P}/EquippedLabel"),
        node("Equipped", [rect((0.57, 0), (0.65, 0.55)), text(22)] + display("Float", f"{K}Compare", "{0:0.##}")),
        label("DifferenceLabel", rect((0.45, 0.55), (0.57, 1)), LABEL["Difference"], 18, path=f"{P}/DifferenceLabel"),
        node("Difference", [rect((0.57, 0.55), (0.65, 1)), text(22)] + display("Float", f"{K}Difference", "{0:0.##}")),
        node("Button", [rect((1, 0.5), (1, 0.5), (280, 80), (-10, 0), (1, 0.5)), image("#3A4A5EFF", True), button(call(f"{P}:UpgradeRowDisplay", "Upgrade")), deliv], [
            node("Buy", [rect((0, 0), (1, 1))], [
                node("Icon", [rect((0, 0.5), (0, 0.5), (36, 36), (30, 0)), icon()]),
                node("Price", [rect((0, 0), (1, 1), (-60, 0), (24, 0)), text(28, "MiddleCenter")])]),
            node("Finish", [rect((0, 0), (1, 1))], [
                node("Timer", [rect((0, 0.5), (1, 1)), text(22, "MiddleCenter", "#F09A3CFF"),
                               {"type": "TimestampEventTimer", "m_TimeLeft": f"@{K}Left", "m_End": f"@{K}End"},
                               {"type": "TimestampTimerDisplaySO", "m_DisplayTime": f"@{K}Left", "m_Display": f"{B}/Finish/Timer:Text"}]),
                node("Icon", [rect((0, 0.25), (0, 0.25), (28, 28), (30, 0)), icon()]),
                node("Price", [rect((0, 0), (1, 0.5), (-60, 0), (24, 0)), text(22, "MiddleCenter")])], active=False)]),
    ])

def upgrade_window(kind, number, save, all_items, tile):
    R = f"ItemUpgradeWindow/{kind}UpgradeWindow"
    def opt(o):
        K = f"{kind}Option{o.upper()}"
        return {"m_Save": f"@{K}Save", "m_CompareSave": f"@{K}CompareSave", "m_SelectedUpgrade": f"@{K}Row", "m_AccumulatedValue": f"@{K}Value",
                "m_CompareValue": f"@{K}Compare", "m_DifferenceValue": f"@{K}Difference", "m_ValueType": ev("ItemUpgradeFields", 0), "m_PremiumCost": f"@{K}Premium"}
    win = {"type": "ItemUpgradeWindow", "m_VarnexCommand": {"Helmet": "helmets", "Armor": "armor", "Binoculars": "binoculars"}[kind],
           "m_DeliveryTableData": f"@{kind}DeliveryTables", "m_UpgradeData": f"@{kind}UpgradeTrees", "m_UpgradeInfo": "@" + save,
           "m_SelectedItem": f"@{kind}UpgradeSelected", "m_PlayerEquipmentEvents": "@PlayerEquipment", "m_UpgradeNationIndex": "@OpenedNationIndex",
           "m_PremiumCost": f"@{kind}PremiumCost", "m_Upgrading": f"@{kind}UpgradeRunning", "m_SelectedDeliveryTable": f"@{kind}SelectedDeliveryTable",
           "m_PremiumButton": f"{R}/Panel/Premium:BuyableDisplay", "m_OptionA": opt("a"), "m_OptionB": opt("b")}
    P = f"{R}/Panel"
    prem = {"type": "BuyableDisplay", "m_Text": f"{P}/Premium/Price:Text", "m_Icon": f"{P}/Premium/Icon:Image", "m_PopupOrder": "@PopupQueue",
            "m_ShowInstantlyPopup": "@ShowPopupNow", "m_Currencies": "@Currencies", "m_DisplayData": "@CostDisplays"}
    return node(f"{kind}UpgradeWindow", [rect((0, 0), (1, 1)), image("#000000B0", True),
                    {"type": "SelectItemFromId", "m_Id": "@OpenedItemName", "m_SelectedItem": f"@{kind}UpgradeSelected", "m_Items": "@" + all_items},
                    {"type": "SOEvents.LongSum", "m_SumParams": [f"@{kind}OptionAPremium", f"@{kind}OptionBPremium"], "m_Result": f"@{kind}PremiumCost"},
                    win], [
        node("Panel", [rect((0.5, 0.5), (0.5, 0.5), (1100, 560)), image("#1C2430FF", True)], [
            node("Title", [rect((0, 0.88), (1, 1)), text(34, "MiddleCenter"), phrase(f"{P}/Title", LABEL["Upgrade"])]),
            node("ItemName", [rect((0, 0.8), (1, 0.88)), text(24, "MiddleCenter", "#A8B4C4FF"),
                              {"type": "Fennick.MetaPhraseIdValueRead", "m_Meta": f"@{kind}UpgradeSelected", "m_Enum": ev("ItemDisplayFields", 0), "m_Result": f"@{kind}UpgradeItemName"}]
                             + display("String", f"{kind}UpgradeItemName")),
            option_row(R, kind, "a", 0.48),
            option_row(R, kind, "b", 0.17),
            node("Premium", [rect((0.5, 0), (0.5, 0), (360, 64), (-120, 20), (0.5, 0)), image("#6A4A9EFF", True), button(call(f"{R}:ItemUpgradeWindow", "UpgradePremium")), prem], [
                label("Label", rect((0, 0), (0.65, 1), (-10, 0), (10, 0)), LABEL["Premium"], 20, "#ECE6D6FF", path=f"{P}/Premium/Label"),
                node("Icon", [rect((0.65, 0.5), (0.65, 0.5), (30, 30), (20, 0)), {"type": "Image", "m_RaycastTarget": False, "m_PreserveAspect": True}]),
                node("Price", [rect((0.7, 0), (1, 1)), text(26, "MiddleCenter")])]),
            node("Close", [rect((0.5, 0), (0.5, 0), (200, 64), (200, 20), (0.5, 0)), image("#2E3A4AFF", True),
                           button(call(f"@{kind}UpgradeWindowShown", "SetValue", BOOL(False)))],
                 [label("Label", rect((0, 0), (1, 1)), LABEL["Close"], 26, "#ECE6D6FF", "MiddleCenter", path=f"{P}/Close/Label")]),
        ]),
    ], active=False)

window_assets = []
for kind, section, number, save, all_items, tile in KINDS:
    window_assets += [{"type": "SOEvents.BoolEvent", "name": f"{kind}UpgradeWindowShown"},
                      {"type": "SOEvents.MetaObjectEvent", "name": f"{kind}UpgradeSelected"},
                      {"type": "SOEvents.MetaObjectEvent", "name": f"{kind}SelectedDeliveryTable"},
                      {"type": "SOEvents.BoolEvent", "name": f"{kind}UpgradeRunning"},
                      {"type": "SOEvents.LongEvent", "name": f"{kind}PremiumCost"},
                      {"type": "SOEvents.DoubleEvent", "name": f"{kind}DeliveryBonus", "m_RuntimeValue": BONUSES.get(str(number + 2), 0.0)},
                      {"type": "SOEvents.StringEvent", "name": f"{kind}UpgradeItemName"}]
    for o in "AB":
        K = f"{kind}Option{o}"
        window_assets += [{"type": "UpgradeDataVariable", "name": f"{K}Save"}, {"type": "UpgradeDataVariable", "name": f"{K}CompareSave"},
                          {"type": "SOEvents.EnumLinkedContainerEvent", "name": f"{K}Row"}]
        window_assets += [{"type": "SOEvents.FloatEvent", "name": f"{K}{n}"} for n in ("Value", "Compare", "Difference", "Gain")]
        window_assets += [{"type": "SOEvents.LongEvent", "name": f"{K}{n}"} for n in ("Premium", "Duration", "Left", "End")]
        window_assets += [{"type": "SOEvents.IntEvent", "name": f"{K}Level"}, {"type": "SOEvents.BoolEvent", "name": f"{K}HasUpgrade"}]
dump_assets(os.path.join(ROOT, 'assets', 'upgrades', 'upgrade_window.json'), window_assets)

layer = node("ItemUpgradeWindow", [rect((0, 0), (1, 1))] + [
    {"type": "SOEvents.UI.BoolListener", "m_Event": f"@{k[0]}UpgradeWindowShown",
     "m_Response": {"m_Calls": [call(f"ItemUpgradeWindow/{k[0]}UpgradeWindow", "SetActive")]}} for k in KINDS],
    [upgrade_window(*k[0:1], *k[2:]) for k in KINDS])
os.makedirs(os.path.join(PREFABS, 'Upgrades'), exist_ok=True)
with open(os.path.join(PREFABS, 'Upgrades', 'ItemUpgradeWindow.json'), 'w') as f:
    json.dump(layer, f, indent=1, ensure_ascii=False); f.write("\n")

# ---- the trait screen ------------------------------------------------------------------------------------------
def traits_screen():
    R = "TraitsScreen"
    looks = [{"type": "SelectionData", "name": "TraitButtonIdle", "m_Color": "#2E3A4AFF"},
             {"type": "SelectionData", "name": "TraitButtonSelected", "m_Color": "#4E7A9EFF"},
             {"type": "SelectionData", "name": "TraitButtonPressed", "m_Color": "#5E8AAEFF"},
             {"type": "ButtonSelectionData", "name": "TraitButtonLooks", "m_Data": ["@TraitButtonIdle", "@TraitButtonSelected", "@TraitButtonPressed"]}]
    tabs = []
    for i, n in enumerate(NATIONS):
        tabs.append(node(n, [rect((i / 4, 0), ((i + 1) / 4, 1), (-8, -6)), image("#2E3A4AFF", True),
                             button(call("@TraitNation", "SetValue", {"m_Kind": "Int", "m_Int": i}), call(f"{R}:TraitSelection", "SetupAllTraits"))],
                         [node("Label", [rect((0, 0), (1, 1)), text(26, "MiddleCenter", value=n)])]))
    buttons = []
    for i in range(6):
        col, row = i % 3, i // 3
        P = f"{R}/TraitButtons/Trait{i}"
        buttons.append(node(f"Trait{i}", [rect((col / 3, 1 - (row + 1) / 2), ((col + 1) / 3, 1 - row / 2), (-12, -12)), image("#2E3A4AFF", True),
                                           button(call(f"{P}:TraitButton", "OnSelected")),
                                           {"type": "Selector", "m_ClickDisabled": True, "m_InvokeOnStart": False, "m_SelectorSOEvent": "@TraitSlotSelection", "m_SelectorId": f"@TraitSlot{i}"},
                                           {"type": "ImageColorSelectionDisplay", "m_ButtonSelectionData": "@TraitButtonLooks", "m_Display": f"{P}:Image"},
                                           {"type": "TraitButton", "m_CurrentSelectedTrait": "@SelectedTrait", "m_Icon": f"{P}/Icon:Image", "m_Level": f"{P}/Level:Text",
                                            "m_IconEnum": ev("TraitFields", 3)}],
                            [node("Icon", [rect((0.5, 0.6), (0.5, 0.6), (72, 72)), {"type": "Image", "m_RaycastTarget": False, "m_PreserveAspect": True}]),
                             node("Level", [rect((0, 0), (1, 0.3)), text(26, "MiddleCenter", "#E8C860FF")])], active=False))
    P = f"{R}/TraitPreview"
    preview = {"type": "TraitPreview", "m_TraitSave": "@TraitSaves", "m_TraitsBase": "@TraitsBase", "m_TraitsLevels": "@TraitsLevels", "m_TraitPoints": "@TraitPoint",
               "m_CurrentTraitSelected": "@SelectedTrait", "m_CurrentNationSelected": "@TraitNation",
               "m_UI": {"m_Name": f"{P}/Name:Text", "m_Description": f"{P}/Description:Text", "m_Count": f"{P}/Count:Text", "m_MaxCount": f"{P}/MaxCount:Text",
                        "m_Price": f"{P}/Purchase/Price:Text", "m_Image": f"{P}/Icon:Image", "m_Purchase": f"{P}/Purchase:Button", "m_Max": f"{P}/Max"},
               "m_Enums": {"m_Name": ev("TraitFields", 0), "m_Description": ev("TraitFields", 1), "m_Dependency": ev("TraitFields", 2), "m_Icon": ev("TraitFields", 3),
                           "m_Price": ev("TraitLevelFields", 0), "m_Bonus1": ev("TraitLevelFields", 1), "m_Bonus2": ev("TraitLevelFields", 2)}}
    slider_path = f"{R}/SpawnPreference/Slider"
    selection = {"type": "TraitSelection", "m_CurrentNation": "@TraitNation", "m_CurrentTrait": "@SelectedTrait", "m_TraitSave": "@TraitSaves", "m_TraitsBase": "@TraitsBase",
                 "m_AllTraits": [f"{R}/TraitButtons/Trait{i}:TraitButton" for i in range(6)], "m_NationTraits": [f"{R}/TraitButtons/Trait{i}:TraitButton" for i in range(6)],
                 "m_Slider": f"{slider_path}:Slider", "m_LongFill": f"{slider_path}/LongFill:Image", "m_ShortFill": f"{slider_path}/ShortFill:Image",
                 "m_ShortRangeID": 1, "m_LongRangeID": 2}
    fill = lambda origin: {"type": "Image", "m_Color": "#0E1218D0", "m_RaycastTarget": False, "m_Type": "Filled", "m_FillMethod": "Horizontal", "m_FillOrigin": origin, "m_FillAmount": 1}
    tree = node(R, [rect((0, 0), (1, 1)), selection], [
        node("Title", [rect((0, 0.9), (1, 1)), text(36, "MiddleCenter"), phrase(f"{R}/Title", LABEL["Traits"])]),
        node("Points", [rect((0.8, 0.9), (1, 1), (-20, 0)), text(28, "MiddleRight", "#B9E27AFF")] + display("Long", "TraitPoint", "{0} TP")),
        node("Nations", [rect((0, 0.8), (1, 0.9), (-40, 0))], tabs),
        node("TraitButtons", [rect((0, 0.25), (0.5, 0.8), (-30, -10))], buttons),
        node("TraitPreview", [rect((0.5, 0.25), (1, 0.8), (-30, -10)), image("#26303CFF"), preview], [
            node("Icon", [rect((0, 1), (0, 1), (80, 80), (20, -20), (0, 1)), {"type": "Image", "m_RaycastTarget": False, "m_PreserveAspect": True}]),
            node("Name", [rect((0, 0.75), (1, 1), (-130, 0), (55, 0)), text(30)]),
            node("Description", [rect((0, 0.3), (1, 0.64), (-40, 0)), text(22, "UpperLeft", "#A8B4C4FF")]),
            node("Count", [rect((0, 0), (0, 0.3), (60, 0), (50, 0)), text(30, "MiddleRight", "#E8C860FF")]),
            node("MaxCount", [rect((0, 0), (0, 0.3), (60, 0), (112, 0)), text(30, "MiddleLeft", "#E8C860FF")]),
            node("Purchase", [rect((1, 0), (1, 0.3), (220, -16), (-20, 0), (1, 0.5)), image("#3E8E4EFF", True), button(call(f"{P}:TraitPreview", "TryBuy"))],
                 [node("Price", [rect((0, 0), (1, 1)), text(28, "MiddleCenter")] + []),
                  node("Unit", [rect((1, 0), (1, 1), (50, 0), (-30, 0)), text(20, "MiddleCenter", "#B9E27AFF", "TP")])]),
            node("Max", [rect((1, 0), (1, 0.3), (220, -16), (-20, 0), (1, 0.5)), text(28, "MiddleCenter", "#E8C860FF"), phrase(f"{P}/Max", LABEL["Max"])], active=False),
        ]),
        node("SpawnPreference", [rect((0.1, 0.03), (0.9, 0.22))], [
            label("Short", rect((0, 0.6), (0.5, 1)), LABEL["Short"], 22, path=f"{R}/SpawnPreference/Short"),
            label("Long", rect((0.5, 0.6), (1, 1)), LABEL["Long"], 22, "#A8B4C4FF", "MiddleRight", path=f"{R}/SpawnPreference/Long"),
            node("Slider", [rect((0, 0), (1, 0.55)), image("#3A4A5EFF", True),
                            {"type": "Slider", "m_HandleRect": f"{slider_path}/HandleArea/Handle:RectTransform", "m_MinValue": -3, "m_MaxValue": 3, "m_WholeNumbers": False,
                             "m_OnValueChanged": {"m_Calls": [call(f"{R}:TraitSelection", "OnSpawnSliderChanged")]}}], [
                node("ShortFill", [rect((0, 0), (0.5, 1)), fill(0)]),
                node("LongFill", [rect((0.5, 0), (1, 1)), fill(1)]),
                node("HandleArea", [rect((0, 0), (1, 1), (-40, 0))], [
                    node("Handle", [rect((0.5, 0), (0.5, 1), (40, 0)), image("#E8C860FF")])]),
            ]),
        ]),
    ])
    return looks, tree

looks, tree = traits_screen()
dump_assets(os.path.join(ROOT, 'assets', 'upgrades', 'trait_screen.json'), looks)
with open(os.path.join(PREFABS, 'Traits', 'TraitsScreen.json'), 'w') as f:
    json.dump(tree, f, indent=1, ensure_ascii=False); f.write("\n")
