#!/usr/bin/env python3
"""Writes the weapons' upgrade layout and level records (two stat columns per slot: option a raises the first, option
b the second), the matching start prices and delivery times of the backend's economy table, the weapon window and
weapon upgrade window prefabs with their assets, and their phrases. Edit here and run it again rather than editing the
files it writes; the economy table's weapon level lines are rewritten in place, nothing else of it."""
import json, os, re, sys
ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content')
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from prefab_parts import rect, node, text, image, call, button

LANGS = ["en", "fr", "it", "de", "es", "ru"]
STATS = ["Damage", "Concealment", "Accuracy", "Ammo", "Speed", "Zoom"]
SLOTS = ["barrel", "muzzle", "trigger", "magazine", "sight", "buttstock"]
# the stat of each slot's two value columns: option a raises the first, option b the second
COLUMNS = [("Damage", "Accuracy"), ("Concealment", "Damage"), ("Speed", "Accuracy"),
           ("Ammo", "Speed"), ("Zoom", "Accuracy"), ("Accuracy", "Concealment")]
# the sample player's next barrel a level of the starter rifle delivers in 20 s, so a person sees the finish notice;
# every sight b costs diamonds
SHORT_DELIVERY = ("usa_rifle_01", 0, "a", 2, 20_000)
DIAMOND_OPTION = (4, "b", [5, 10, 15])

def dump_assets(path, assets):
    with open(path, 'w') as f:
        f.write("[\n" + ",\n".join("  " + json.dumps(a, ensure_ascii=False) for a in assets) + "\n]\n")

def level_price(weapon, slot, option, level, record):
    """(gold, diamond, delivery) of a level: the records' own unless a rule above changes them."""
    gold, diamond, delivery = record["m_PurchaseGold"], record["m_PurchaseDiamond"], record["m_DeliveryTime"]
    if (slot, option) == DIAMOND_OPTION[:2]:
        gold, diamond = 0, DIAMOND_OPTION[2][level]
    if (weapon, slot, option, level) == SHORT_DELIVERY[:4]:
        delivery = SHORT_DELIVERY[4]
    return gold, diamond, delivery

# ---- design data: the layout and the level records ------------------------------------------------------------
UPGRADES = os.path.join(ROOT, 'assets', 'items', 'upgrades.json')
assets = json.load(open(UPGRADES))
prices = {}
for a in assets:
    if a["type"] == "WeaponUpgradeSettings":
        a["m_UpgradeSettings"] = [{"m_Upgrades": [{"m_CellType": s, "m_UpgradeStatType": s} for s in cols]} for cols in COLUMNS]
    if a["type"] != "WeaponUpgradeContainer":
        continue
    for slot, group in enumerate(a["m_WeaponUpgradeData"]):
        for o, levels in enumerate(group["m_Items"]):
            option = "ab"[o]
            for level, record in enumerate(levels["m_Items"]):
                # the level's value in its own column; the other column stays as it was (0)
                value = max(record["m_Data"]) if record["m_Data"] else 0.0
                record["m_Data"] = [value, 0.0] if o == 0 else [0.0, value]
                gold, diamond, delivery = level_price(a["name"], slot, option, level, record)
                record["m_PurchaseGold"], record["m_PurchaseDiamond"], record["m_DeliveryTime"] = gold, diamond, delivery
                prices[(a["name"], str(slot), option, level)] = (gold, diamond, delivery)
dump_assets(UPGRADES, assets)

# ---- the backend's economy table: only the weapons' level lines -----------------------------------------------
ECONOMY = os.path.join(ROOT, 'backend', 'economy.json')
lines = open(ECONOMY).read().split("\n")
section = weapon = slot = option = None
level = 0
for i, line in enumerate(lines):
    m = re.match(r'^    "(\w+)": \{$', line)
    if m:
        section = m.group(1)
    if section != "weapons":
        continue
    m = re.match(r'^      "(\w+)": \{$', line) or None
    if m: weapon = m.group(1)
    m = re.match(r'^          "(\d+)": \{$', line)
    if m: slot = m.group(1)
    m = re.match(r'^            "([ab])": \[$', line)
    if m: option, level = m.group(1), 0
    m = re.match(r'^(              )\{"price": \{.*?\}, (.*), "delivery": \d+\}(,?)$', line)
    if m and (weapon, slot, option, level) in prices:
        gold, diamond, delivery = prices[(weapon, slot, option, level)]
        price = {"diamond": diamond} if diamond > 0 else {"gold": gold}
        lines[i] = f'{m.group(1)}{{"price": {json.dumps(price)}, {m.group(2)}, "delivery": {delivery}}}{m.group(3)}'
        level += 1
open(ECONOMY, 'w').write("\n".join(lines))

# ---- the weapons' upgrade line: a field of their display data naming the decorative prefab -----------------------
# A weapon with a premium effect names the line that shows whether the effect is in force, and the indexes of its
# effect flag and of the condition flag it follows (PremiumFlag, PremiumCondition: both 0, the premium subscription).
DISPLAY = os.path.join(ROOT, 'assets', 'items', 'item_display.json')
DISPLAY_FIELDS = ["Name", "Icon", "Tier", "WeaponIcon", "Rank", "SortOrder", "Gold", "Diamond", "PremiumEffect", "PremiumDisplay",
                  "PremiumFlag", "PremiumCondition"]
PREMIUM_FLAG, PREMIUM_CONDITION = DISPLAY_FIELDS.index("PremiumFlag"), DISPLAY_FIELDS.index("PremiumCondition")
out = []
for line in open(DISPLAY):
    m = re.match(r'(\s*)(\{"type": "EnumType", "name": "ItemDisplayFields".*\})(,?)\s*$', line)
    if m:
        d = json.loads(m.group(2))
        d["m_EnumValues"] = DISPLAY_FIELDS
        line = m.group(1) + json.dumps(d, ensure_ascii=False) + m.group(3) + "\n"
    m = re.match(r'(\s*)(\{"type": "EnumLinkedContainer", "name": "(\w+_rifle_\d+)_data".*\})(,?)\s*$', line)
    if m:
        d = json.loads(m.group(2))
        fields = next(e for e in d["m_Data"] if e["m_EnumType"] == "@ItemDisplayFields")["m_Data"]
        premium = len(fields) > 8 and fields[8] is not None
        if premium:
            del fields[PREMIUM_FLAG:]
            fields += [{"type": "IntValue", "m_Value": 0}, {"type": "IntValue", "m_Value": 0}]
        d["m_Data"] = [e for e in d["m_Data"] if e["m_EnumType"] != "@WeaponWindowFields"]
        d["m_Data"].append({"m_EnumType": "@WeaponWindowFields", "m_Data": [{"type": "AssetReferenceValue",
                            "m_Value": "Menu/Inventory/PremiumUpgradeLine" if premium else "Menu/Inventory/UpgradeLine"}]})
        line = m.group(1) + json.dumps(d, ensure_ascii=False) + m.group(4) + "\n"
    out.append(line)
open(DISPLAY, 'w').write("".join(out))

# ---- phrases ---------------------------------------------------------------------------------------------------
PHRASES = {
    "en": ["Upgrades", *STATS, "Barrel", "Muzzle", "Trigger", "Magazine", "Sight", "Buttstock", "Yours", "Equipped", "Difference",
           "Close", "Option A", "Option B", "Premium: both now", "Max", "{0}: upgrade delivered", "Stat", "Premium bonus in force"],
    "fr": ["Améliorations", "Dégâts", "Discrétion", "Précision", "Munitions", "Vitesse", "Zoom", "Canon", "Bouche", "Détente", "Chargeur",
           "Viseur", "Crosse", "La vôtre", "Équipée", "Différence", "Fermer", "Option A", "Option B", "Premium : les deux", "Max",
           "{0} : amélioration livrée", "Stat", "Bonus Premium actif"],
    "it": ["Migliorie", "Danno", "Occultamento", "Precisione", "Munizioni", "Velocità", "Zoom", "Canna", "Volata", "Grilletto", "Caricatore",
           "Mirino", "Calcio", "La tua", "Equipaggiata", "Differenza", "Chiudi", "Opzione A", "Opzione B", "Premium: entrambe", "Max",
           "{0}: miglioria consegnata", "Stat", "Bonus Premium attivo"],
    "de": ["Verbesserungen", "Schaden", "Tarnung", "Präzision", "Munition", "Tempo", "Zoom", "Lauf", "Mündung", "Abzug", "Magazin",
           "Visier", "Schaft", "Deine", "Ausgerüstet", "Unterschied", "Schließen", "Option A", "Option B", "Premium: beide sofort", "Max",
           "{0}: Verbesserung geliefert", "Wert", "Premium-Bonus aktiv"],
    "es": ["Mejoras", "Daño", "Sigilo", "Precisión", "Munición", "Velocidad", "Zoom", "Cañón", "Boca", "Gatillo", "Cargador",
           "Mira", "Culata", "La tuya", "Equipada", "Diferencia", "Cerrar", "Opción A", "Opción B", "Premium: ambas ya", "Máx",
           "{0}: mejora entregada", "Valor", "Bonificación Premium activa"],
    "ru": ["Улучшения", "Урон", "Скрытность", "Точность", "Боезапас", "Скорость", "Зум", "Ствол", "Дульник", "Спуск", "Магазин",
           "Прицел", "Приклад", "Ваша", "Надета", "Разница", "Закрыть", "Вариант A", "Вариант B", "Премиум: оба сразу", "Макс",
           "{0}: улучшение доставлено", "Параметр", "Премиум-бонус действует"],
}
KEYS = ["Title", *[f"Stats/{s}" for s in STATS], *[f"Slots/{s}" for s in SLOTS], "Yours", "Equipped", "Difference", "Close",
        "OptionA", "OptionB", "Premium", "Max", "Delivered", "Stat", "PremiumActive"]
P = {k: i for i, k in enumerate(KEYS)}
assert all(len(v) == len(KEYS) for v in PHRASES.values())
phrase_assets = [{"type": "Dictionary", "name": "WeaponUpgradePhrases", "m_aPhraseNames": KEYS,
                  "m_aDictionaryRefferences": [f"Phrases/WeaponUpgrades/{l}" for l in LANGS], "m_GameLanguage": "@GameLanguage"}]
phrase_assets += [{"type": "LanguageDictionary", "name": f"WeaponUpgradePhrases_{l}", "m_aPhrases": PHRASES[l]} for l in LANGS]
dump_assets(os.path.join(ROOT, 'assets', 'localization', 'weapon_upgrade_phrases.json'), phrase_assets)

# ---- channels ----------------------------------------------------------------------------------------------------
BONUS = json.load(open(os.path.join(ROOT, 'backend', 'config.json')))["bonuses"].get("2", 0.0)
CFG = "Fennick.Configs.DataTypes.Events."
ch = [{"type": "EnumType", "name": "WeaponWindowFields", "m_EnumValues": ["UpgradeLine"]},
      {"type": "SOEvents.BoolEvent", "name": "WeaponWindowShown"},
      {"type": "SOEvents.BoolEvent", "name": "WeaponUpgradeWindowShown"},
      {"type": "SOEvents.WeaponUpgradeContainerEvent", "name": "UpgradeWeaponSelected"},
      {"type": CFG + "GameEvent", "name": "WeaponValuesChanged"},
      {"type": CFG + "ToggleEvent", "name": "WeaponUpgradeHasNext"},
      {"type": CFG + "IntEvent", "name": "SelectedWeaponUpgrade"},
      {"type": CFG + "IntEvent", "name": "SelectedWeaponUpgradeIndex"},
      {"type": "SOEvents.DoubleEvent", "name": "WeaponDeliveryBonus", "m_RuntimeValue": BONUS}]
ch += [{"type": "Fennick.Configs.Containers.StringLongDictionary", "name": f"WeaponUpgradeEndTimestamps{k}"} for k in range(6)]
for s in STATS:
    ch += [{"type": "SOEvents.FloatEvent", "name": f"WeaponStat{s}{n}"} for n in ("Value", "Compare", "Difference")]
for k in range(6):
    ch += [{"type": "SOEvents.LongEvent", "name": f"WeaponSlot{k}End"}, {"type": "SOEvents.LongEvent", "name": f"WeaponSlot{k}Left"},
           {"type": "SOEvents.BoolEvent", "name": f"WeaponSlot{k}Exists"}, {"type": "SOEvents.BoolEvent", "name": f"WeaponSlot{k}Upgradable"},
           {"type": "SOEvents.BoolEvent", "name": f"WeaponSlot{k}Delivering"}]
ch += [{"type": "SOEvents.LongEvent", "name": "WeaponSlotNoTime", "m_RuntimeValue": 0}]
ch += [{"type": "LongSOEventContainer", "name": "WeaponSlotEnds", "m_Data": [f"@WeaponSlot{k}End" for k in range(6)]},
       {"type": "LongSOEventContainer", "name": "WeaponSlotLefts", "m_Data": [f"@WeaponSlot{k}Left" for k in range(6)]},
       {"type": "BoolEventContainer", "name": "WeaponSlotExistence", "m_Data": [f"@WeaponSlot{k}Exists" for k in range(6)]},
       {"type": "BoolEventContainer", "name": "WeaponSlotUpgradability", "m_Data": [f"@WeaponSlot{k}Upgradable" for k in range(6)]}]
for o in "AB":
    K = f"WeaponOption{o}"
    ch += [{"type": CFG + "ToggleEvent", "name": f"{K}HasNext"}, {"type": "SOEvents.IntEvent", "name": f"{K}Level"},
           {"type": CFG + "IntEvent", "name": f"{K}Stat"}, {"type": "SOEvents.FloatEvent", "name": f"{K}Gain"}]
    ch += [{"type": "SOEvents.LongEvent", "name": f"{K}{n}"} for n in ("Duration", "Left", "End")]
# the finish notices of every item kind
ch += [{"type": "SOEvents.MetaObjectEvent", "name": "UpgradeFinishedItem"}, {"type": "SOEvents.MetaObjectEvent", "name": "ShowUpgradeFinished"},
       {"type": "SOEvents.SOEvent", "name": "UpgradeNoticeTimeUp"}, {"type": "SOEvents.SOEvent", "name": "ClaimUpgradeDeliveries"},
       {"type": "SOEvents.SOEvent", "name": "UpgradeNoticeShown"}]
# the premium flags of a weapon's line: the effect flag takes the condition's value when the line starts
ch += [{"type": "SOEvents.BoolEvent", "name": "PremiumSubscriptionRunning"}, {"type": "SOEvents.BoolEvent", "name": "WeaponPremiumBonusActive"},
       {"type": "BoolEventContainer", "name": "WeaponPremiumConditions", "m_Data": ["@PremiumSubscriptionRunning"]},
       {"type": "BoolEventContainer", "name": "WeaponPremiumEffects", "m_Data": ["@WeaponPremiumBonusActive"]}]
dump_assets(os.path.join(ROOT, 'assets', 'upgrades', 'weapon_window.json'), ch)

# ---- prefabs -----------------------------------------------------------------------------------------------------
def phrase(path, pid):
    return {"type": "LocalizedText", "m_Dictionary": "@WeaponUpgradePhrases", "m_PhraseID": pid, "m_Text": path + ":Text"}
def label(name, r, pid, path, size=22, color="#A8B4C4FF", align="MiddleLeft"):
    return node(name, [r, text(size, align, color), phrase(path, pid)])
def display(kind, channel, fmt=None):
    comps = [{"type": f"SOEvents.UI.{kind}EventDisplay", "m_Event": "@" + channel}]
    if fmt: comps.append({"type": "SOEvents.UI.StringFormat", "m_Format": fmt})
    return comps
def ev(enum, v): return {"m_EnumType": "@" + enum, "m_Value": v}
BOOL = lambda b: {"m_Kind": "Bool", "m_Bool": b}
INT = lambda i: {"m_Kind": "Int", "m_Int": i}
icon = lambda: {"type": "Image", "m_RaycastTarget": False, "m_PreserveAspect": True}
def timer(path, left, end):
    return [{"type": "TimestampEventTimer", "m_TimeLeft": "@" + left, "m_End": "@" + end},
            {"type": "TimestampTimerDisplaySO", "m_DisplayTime": "@" + left, "m_Display": path + ":Text"}]

def weapon_window():
    R = "WeaponWindow/Window"
    W = f"{R}/Panel"
    win = {"type": "WeaponWindow", "m_Settings": "@WeaponUpgradeLayout", "m_SaveInfo": "@WeaponUpgrades", "m_DisplayData": "@WeaponDisplays",
           "m_SelectedWeapon": "@UpgradeWeaponSelected", "m_PlayerEquipmentEvents": "@PlayerEquipment", "m_UpdateValues": "@WeaponValuesChanged",
           "m_UpgradeNationIndex": "@OpenedNationIndex", "m_UpgradesEndTimestamps": "@WeaponSlotEnds", "m_UpgradesLeftTimestamps": "@WeaponSlotLefts",
           "m_HasUpgrades": "@WeaponSlotExistence", "m_MaxUpgrades": "@WeaponSlotUpgradability", "m_WeaponName": f"{W}/Name:Text",
           "m_Icon": f"{W}/Icon:Image", "m_IconEnum": ev("ItemDisplayFields", 1), "m_NameEnum": ev("ItemDisplayFields", 0),
           "m_UpgradeLineEnum": ev("WeaponWindowFields", 0),
           "m_DisplayValues": [{"m_UpgradeValue": f"@WeaponStat{s}Value", "m_CompareValue": f"@WeaponStat{s}Compare",
                                "m_DifferenceValue": f"@WeaponStat{s}Difference"} for s in STATS]}
    rows = [node("Header", [rect((0, 1), (1, 1), (0, 40), (0, 0), (0.5, 1))], [
        label("Stat", rect((0, 0), (0.4, 1)), P["Stat"], f"{W}/Stats/Header/Stat", 20),
        label("Yours", rect((0.4, 0), (0.6, 1)), P["Yours"], f"{W}/Stats/Header/Yours", 20, align="MiddleCenter"),
        label("Equipped", rect((0.6, 0), (0.8, 1)), P["Equipped"], f"{W}/Stats/Header/Equipped", 20, align="MiddleCenter"),
        label("Difference", rect((0.8, 0), (1, 1)), P["Difference"], f"{W}/Stats/Header/Difference", 20, align="MiddleCenter")])]
    for i, s in enumerate(STATS):
        y = -40 - 44 * i
        base = f"{W}/Stats/{s}"
        rows.append(node(s, [rect((0, 1), (1, 1), (0, 44), (0, y), (0.5, 1)), image("#26303CFF" if i % 2 == 0 else "#222B36FF")], [
            label("Name", rect((0, 0), (0.4, 1), (-12, 0), (6, 0)), P[f"Stats/{s}"], f"{base}/Name", 22, "#ECE6D6FF"),
            node("Value", [rect((0.4, 0), (0.6, 1)), text(22, "MiddleCenter")] + display("Float", f"WeaponStat{s}Value", "{0:0.##}")),
            node("Compare", [rect((0.6, 0), (0.8, 1)), text(22, "MiddleCenter", "#A8B4C4FF")] + display("Float", f"WeaponStat{s}Compare", "{0:0.##}")),
            node("Difference", [rect((0.8, 0), (1, 1)), text(22, "MiddleCenter", "#E8C860FF")] + display("Float", f"WeaponStat{s}Difference", "{0:0.##}"))]))
    slots = []
    for k, s in enumerate(SLOTS):
        col, row = k % 3, k // 3
        B = f"{W}/Slots/{s.capitalize()}"
        slots.append(node(s.capitalize(), [rect((col / 3, 1 - (row + 1) / 2), ((col + 1) / 3, 1 - row / 2), (-12, -12)), image("#2E3A4AFF", True),
                                           button(call("@SelectedWeaponUpgrade", "set_value", INT(k)), call("@WeaponUpgradeWindowShown", "SetValue", BOOL(True))),
                                           {"type": "GOEnabler", "m_Event": f"@WeaponSlot{k}Exists", "m_Object": B}], [
            label("Label", rect((0, 0.5), (1, 1), (-16, 0)), P[f"Slots/{s}"], f"{B}/Label", 24, "#ECE6D6FF", "MiddleCenter"),
            node("Timer", [rect((0, 0), (1, 0.5)), {"type": "GOEnabler", "m_Event": f"@WeaponSlot{k}Delivering", "m_Object": f"{B}/Timer/Text"}]
                 + timer(f"{B}/Timer", f"WeaponSlot{k}Left", f"WeaponSlot{k}End")[:1],
                 [node("Text", [rect((0, 0), (1, 1)), text(22, "MiddleCenter", "#F09A3CFF"),
                                {"type": "TimestampTimerDisplaySO", "m_DisplayTime": f"@WeaponSlot{k}Left", "m_Display": f"{B}/Timer/Text:Text"}])]),
            node("MaxMark", [rect((0, 0), (1, 0.5)), {"type": "GOEnabler", "m_Event": f"@WeaponSlot{k}Upgradable", "m_ActivateOnFalse": True, "m_Object": f"{B}/MaxMark/Label"}],
                 [label("Label", rect((0, 0), (1, 1)), P["Max"], f"{B}/MaxMark/Label", 22, "#E8C860FF", "MiddleCenter")]),
        ]))
    panel = node("Panel", [rect((0.5, 0.5), (0.5, 0.5), (1180, 640)), image("#1C2430FF", True)], [
        label("Title", rect((0, 0.9), (1, 1)), P["Title"], f"{W}/Title", 32, "#ECE6D6FF", "MiddleCenter"),
        node("Icon", [rect((0, 1), (0, 1), (120, 120), (30, -70), (0, 1)), icon()]),
        node("Name", [rect((0, 1), (0, 1), (380, 50), (170, -90), (0, 1)), text(30)]),
        node("UpgradeLine", [rect((0, 1), (0, 1), (380, 40), (170, -140), (0, 1))]),
        node("Stats", [rect((0, 0), (0.5, 1), (-40, -240), (10, -90))], rows),
        node("Slots", [rect((0.5, 0), (1, 1), (-40, -280), (0, -40))], slots),
        node("Close", [rect((0.5, 0), (0.5, 0), (220, 60), (0, 24), (0.5, 0)), image("#2E3A4AFF", True), button(call("@WeaponWindowShown", "SetValue", BOOL(False)))],
             [label("Label", rect((0, 0), (1, 1)), P["Close"], f"{W}/Close/Label", 26, "#ECE6D6FF", "MiddleCenter")]),
    ])
    win["m_UpgradeLineSocket"] = f"{W}/UpgradeLine:RectTransform"
    window = node("Window", [rect((0, 0), (1, 1)), image("#000000B0", True),
                             {"type": "SelectWeaponFromId", "m_SelectedItem": "@OpenedWeaponName", "m_SelectedWeapon": "@UpgradeWeaponSelected", "m_Weapons": "@AllWeapons"},
                             win], [panel], active=False)
    upgrade_layer = node("UpgradeLayer", [rect((0, 0), (1, 1)), {"type": "AssetReferenceInstantiator", "m_Reference": "Menu/Inventory/WeaponUpgradeWindow", "m_CreateOn": "Awake"}])
    return node("WeaponWindow", [rect((0, 0), (1, 1)),
                                 {"type": "SOEvents.UI.BoolListener", "m_Event": "@WeaponWindowShown", "m_Response": {"m_Calls": [call("WeaponWindow/Window", "SetActive")]}},
                                 # a slot's timer shows only while it has time left
                                 *[{"type": "CompareEvent", "m_Result": f"@WeaponSlot{k}Delivering", "m_RequestResult": f"@WeaponSlot{k}Left",
                                    "m_Conditions": [{"type": "CompareEvent.LongCompare", "m_Event": f"@WeaponSlot{k}Left", "m_ExpectedValue": "@WeaponSlotNoTime",
                                                      "m_ExpectedResult": "Higher"}]} for k in range(6)],
                                 # a document may change the weapon's levels
                                 {"type": "SOEvents.UI.SOEventListener", "m_Event": "@ReceivedPlayerData", "m_RaiseOnEnable": False,
                                  "m_Response": {"m_Calls": [call("@WeaponValuesChanged", "Raise")]}}],
                [window, upgrade_layer])

def option_row(o, y):
    R = "WeaponUpgradeWindow/Window/Panel"
    K = f"WeaponOption{o.upper()}"
    P_ = f"{R}/Option{o.upper()}"
    B = f"{P_}/Button"
    deliv = {"type": "BuyableDeliveryDisplay", "m_BuyButton": f"{B}/Buy", "m_UpgradeButton": f"{B}/Finish", "m_Background": f"{B}:Image",
             "m_CostDisplays": [f"{B}/Buy/Price:Text", f"{B}/Finish/Price:Text"], "m_Icons": [f"{B}/Buy/Icon:Image", f"{B}/Finish/Icon:Image"],
             "m_PopupOrder": "@PopupQueue", "m_ShowInstantlyPopup": "@ShowPopupNow", "m_CurrencyData": "@Currencies",
             "m_DisplayData": ["@CostDisplays", "@CostDisplays"]}
    return node(f"Option{o.upper()}", [rect((0, y), (1, y + 0.3), (-40, -8)), image("#26303CFF")], [
        label("Label", rect((0, 0.5), (0.3, 1), (-20, 0), (10, 0)), P["Option" + o.upper()], f"{P_}/Label", 26, "#ECE6D6FF"),
        node("Level", [rect((0, 0), (0.3, 0.5), (-20, 0), (10, 0)), text(22, "MiddleLeft", "#E8C860FF")] + display("Int", f"{K}Level", "Lv {0}")),
        node("Gain", [rect((0.3, 0.5), (0.55, 1)), text(26, "MiddleLeft", "#9BE27AFF")] + display("Float", f"{K}Gain", "+{0:0.##}")),
        node("Duration", [rect((0.3, 0), (0.55, 0.5)), text(22, "MiddleLeft", "#A8B4C4FF"),
                          {"type": "TimestampTimerDisplaySO", "m_DisplayTime": f"@{K}Duration", "m_Display": f"{P_}/Duration:Text"}]),
        label("Max", rect((1, 0.5), (1, 0.5), (280, 80), (-10, 0), (1, 0.5)), P["Max"], f"{P_}/Max", 28, "#E8C860FF", "MiddleCenter"),
        node("Button", [rect((1, 0.5), (1, 0.5), (280, 80), (-10, 0), (1, 0.5)), image("#3A4A5EFF", True),
                        button(call("WeaponUpgradeWindow/Window:UpgradeWindow", "Upgrade", INT(0 if o == "a" else 1))), deliv], [
            node("Buy", [rect((0, 0), (1, 1))], [
                node("Icon", [rect((0, 0.5), (0, 0.5), (36, 36), (30, 0)), icon()]),
                node("Price", [rect((0, 0), (1, 1), (-60, 0), (24, 0)), text(28, "MiddleCenter")])]),
            node("Finish", [rect((0, 0), (1, 1))], [
                node("Timer", [rect((0, 0.5), (1, 1)), text(22, "MiddleCenter", "#F09A3CFF")] + timer(f"{B}/Finish/Timer", f"{K}Left", f"{K}End")),
                node("Icon", [rect((0, 0.25), (0, 0.25), (28, 28), (30, 0)), icon()]),
                node("Price", [rect((0, 0), (1, 0.5), (-60, 0), (24, 0)), text(22, "MiddleCenter")])], active=False)]),
    ])

def upgrade_window():
    R = "WeaponUpgradeWindow/Window"
    W = f"{R}/Panel"
    opt = lambda o: {"m_HasNextLevel": f"@WeaponOption{o}HasNext", "m_UpgradeLevel": f"@WeaponOption{o}Level", "m_StatID": f"@WeaponOption{o}Stat",
                     "m_DisplayValue": f"@WeaponOption{o}Gain", "m_DeliveryDuration": f"@WeaponOption{o}Duration",
                     "m_DeliveryLeftTimestamp": f"@WeaponOption{o}Left", "m_DeliveryEndTimestamp": f"@WeaponOption{o}End",
                     "m_PurchaseButton": f"{W}/Option{o}/Button:BuyableDeliveryDisplay"}
    comp = {"type": "UpgradeWindow", "m_Settings": "@WeaponUpgradeLayout", "m_SaveInfo": "@WeaponUpgrades", "m_SelectedWeapon": "@UpgradeWeaponSelected",
            "m_UpdateWeaponValues": "@WeaponValuesChanged", "m_HasUpgrade": "@WeaponUpgradeHasNext", "m_SelectedUpgrade": "@SelectedWeaponUpgrade",
            "m_SelectedUpgradeIndex": "@SelectedWeaponUpgradeIndex", "m_DeliveryBonus": "@WeaponDeliveryBonus", "m_Premium": f"{W}/Premium:BuyableDisplay",
            "m_UpgradeEndTimestamps": [f"@WeaponUpgradeEndTimestamps{k}" for k in range(6)], "m_ExceptionOffset": [-1] * 6,
            "m_Options": [opt("A"), opt("B")]}
    prem = {"type": "BuyableDisplay", "m_Text": f"{W}/Premium/Price:Text", "m_Icon": f"{W}/Premium/Icon:Image", "m_PopupOrder": "@PopupQueue",
            "m_ShowInstantlyPopup": "@ShowPopupNow", "m_Currencies": "@Currencies", "m_DisplayData": "@CostDisplays"}
    titles = [node(s.capitalize(), [rect((0, 0), (1, 1)), text(32, "MiddleCenter"), phrase(f"{W}/Title/{s.capitalize()}", P[f"Slots/{s}"])], active=False) for s in SLOTS]
    panel = node("Panel", [rect((0.5, 0.5), (0.5, 0.5), (1000, 520)), image("#1C2430FF", True)], [
        node("Title", [rect((0, 0.86), (1, 1))], titles),
        option_row("a", 0.5),
        option_row("b", 0.2),
        node("Premium", [rect((0.5, 0), (0.5, 0), (360, 60), (-120, 16), (0.5, 0)), image("#6A4A9EFF", True), button(call(f"{R}:UpgradeWindow", "UpgradePremium")), prem], [
            label("Label", rect((0, 0), (0.65, 1), (-10, 0), (10, 0)), P["Premium"], f"{W}/Premium/Label", 20, "#ECE6D6FF"),
            node("Icon", [rect((0.65, 0.5), (0.65, 0.5), (30, 30), (20, 0)), icon()]),
            node("Price", [rect((0.7, 0), (1, 1)), text(26, "MiddleCenter")])]),
        node("Close", [rect((0.5, 0), (0.5, 0), (200, 60), (200, 16), (0.5, 0)), image("#2E3A4AFF", True),
                       button(call("@WeaponUpgradeWindowShown", "SetValue", BOOL(False)))],
             [label("Label", rect((0, 0), (1, 1)), P["Close"], f"{W}/Close/Label", 26, "#ECE6D6FF", "MiddleCenter")]),
    ])
    window = node("Window", [rect((0, 0), (1, 1)), image("#000000A0", True), comp], [panel], active=False)
    # the toggles are heard here, where nothing is switched off, so no write is missed while the panel is hidden
    listeners = [{"type": "SOEvents.UI.BoolListener", "m_Event": "@WeaponUpgradeWindowShown", "m_Response": {"m_Calls": [call(R, "SetActive")]}},
                 {"type": CFG + "ToggleListener", "m_Event": "@WeaponUpgradeHasNext", "m_Response": {"m_Calls": [call(f"{W}/Premium", "SetActive")]}},
                 {"type": CFG + "ToggleListener", "m_Event": "@WeaponOptionAHasNext", "m_Response": {"m_Calls": [call(f"{W}/OptionA/Button", "SetActive")]}},
                 {"type": CFG + "ToggleListener", "m_Event": "@WeaponOptionBHasNext", "m_Response": {"m_Calls": [call(f"{W}/OptionB/Button", "SetActive")]}},
                 {"type": CFG + "IntListener", "m_Event": "@SelectedWeaponUpgradeIndex",
                  "m_Response": {"m_Calls": [call("WeaponUpgradeWindow:UpgradeWindowTitle", "Show")]}},
                 {"type": "UpgradeWindowTitle", "m_Titles": [f"{W}/Title/{s.capitalize()}" for s in SLOTS]},
                 {"type": "SOEvents.UI.SOEventListener", "m_Event": "@ReceivedPlayerData", "m_RaiseOnEnable": False,
                  "m_Response": {"m_Calls": [call(f"{R}:UpgradeWindow", "OnStateChange")]}}]
    return node("WeaponUpgradeWindow", [rect((0, 0), (1, 1))] + listeners, [window])

def upgrade_line(premium=False):
    """Six pips, one per slot, under the weapon's name; a premium weapon's line also marks its bonus while in force."""
    pips = [node(f"Pip{k}", [rect((k / 6, 0), ((k + 1) / 6, 1), (-10, -24)), image("#E8C860C0")]) for k in range(6)]
    if not premium:
        return node("UpgradeLine", [rect((0, 0), (1, 1)), image("#3A4A5E80")], pips)
    R = "PremiumUpgradeLine"
    mark = node("BonusActive", [rect((0, 0), (1, 0), (0, 30), (0, -4), (0, 1)),
                                {"type": "GOEnabler", "m_Event": "@WeaponPremiumBonusActive", "m_Object": f"{R}/BonusActive/Label"}],
                [node("Label", [rect((0, 0), (1, 1)), text(22, "MiddleLeft", "#7FC8F0FF"), phrase(f"{R}/BonusActive/Label", P["PremiumActive"])], active=False)])
    return node(R, [rect((0, 0), (1, 1)), image("#3A4A5E80"),
                    {"type": "WeaponPremiumBonus", "m_MetaId": "@OpenedWeaponName", "m_MetaData": "@WeaponDisplays",
                     "m_PremiumConditions": "@WeaponPremiumConditions", "m_PremiumEffects": "@WeaponPremiumEffects",
                     "m_PremiumEffect": ev("ItemDisplayFields", PREMIUM_FLAG), "m_PremiumCondition": ev("ItemDisplayFields", PREMIUM_CONDITION)}],
                pips + [mark])

def write(path, tree):
    with open(path, 'w') as f:
        json.dump(tree, f, indent=1, ensure_ascii=False); f.write("\n")
OUT = os.path.join(ROOT, 'prefabs', 'Menu', 'Inventory')
write(os.path.join(OUT, 'WeaponWindow.json'), weapon_window())
write(os.path.join(OUT, 'WeaponUpgradeWindow.json'), upgrade_window())
write(os.path.join(OUT, 'UpgradeLine.json'), upgrade_line())
write(os.path.join(OUT, 'PremiumUpgradeLine.json'), upgrade_line(True))
