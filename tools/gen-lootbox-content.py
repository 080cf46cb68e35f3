#!/usr/bin/env python3
"""Writes the lootbox screen, its pack tile and the drop-table popup (content/prefabs/Lootbox/), their assets
(content/assets/shop/lootbox.json) and phrases. The drop table and the packs follow content/backend/economy.json."""
import json, os, sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from prefab_parts import rect, node, text, image, call, button, write_json  # noqa: E402

CONTENT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
PANEL, CARD, ACCENT, RARE, LIGHT, MUTED = "#2B3544FF", "#34404FFF", "#4A6A8AFF", "#D9A441FF", "#ECE6D6FF", "#9AA4B4FF"
LANGS = ["en", "fr", "it", "de", "es", "ru"]

# name, then one text per language in LANGS order
PHRASES = [
    ("Lootbox/Title", "Lootboxes", "Coffres", "Casse", "Kisten", "Cajas", "Ящики"),
    ("Lootbox/Pick", "Pick a card", "Choisissez une carte", "Scegli una carta", "Wähle eine Karte", "Elige una carta", "Выберите карту"),
    ("Lootbox/NoBoxes", "No boxes left", "Plus de coffres", "Nessuna cassa rimasta", "Keine Kisten mehr", "No quedan cajas", "Ящиков не осталось"),
    ("Lootbox/BuyMore", "Buy more", "En acheter", "Comprane altre", "Mehr kaufen", "Comprar más", "Купить ещё"),
    ("Lootbox/Close", "Close", "Fermer", "Chiudi", "Schließen", "Cerrar", "Закрыть"),
    ("Lootbox/FreePoints", "Free points", "Points gratuits", "Punti gratuiti", "Gratispunkte", "Puntos gratis", "Бесплатные очки"),
    ("Lootbox/DropTable", "What a box holds", "Contenu d'un coffre", "Contenuto di una cassa", "Inhalt einer Kiste", "Contenido de una caja", "Содержимое ящика"),
    ("Lootbox/Boxes", "Boxes", "Coffres", "Casse", "Kisten", "Cajas", "Ящики"),
    ("Lootbox/Gold", "Gold", "Or", "Oro", "Gold", "Oro", "Золото"),
    ("Lootbox/Diamonds", "Diamonds", "Diamants", "Diamanti", "Diamanten", "Diamantes", "Алмазы"),
    ("Lootbox/AmmoAp", "Armour-piercing rounds", "Balles perforantes", "Colpi perforanti", "Panzerbrechende Munition", "Balas perforantes", "Бронебойные патроны"),
    ("Lootbox/MedsKit", "First-aid kit", "Trousse de secours", "Kit di pronto soccorso", "Verbandskasten", "Botiquín", "Аптечка"),
    ("Lootbox/FreePointsCard", "Free points", "Points gratuits", "Punti gratuiti", "Gratispunkte", "Puntos gratis", "Бесплатные очки"),
    ("Lootbox/Rifle04", "Rifle of the fourth rank", "Fusil du quatrième rang", "Fucile di quarto grado", "Gewehr der vierten Stufe", "Fusil de cuarto rango", "Винтовка четвёртого ранга"),
    ("Lootbox/Rifle01", "Service rifle", "Fusil de service", "Fucile d'ordinanza", "Dienstgewehr", "Fusil reglamentario", "Служебная винтовка"),
    ("Lootbox/Helmet03", "Heavy helmet", "Casque lourd", "Elmetto pesante", "Schwerer Helm", "Casco pesado", "Тяжёлый шлем"),
    ("Lootbox/PackSingle", "One box", "Un coffre", "Una cassa", "Eine Kiste", "Una caja", "Один ящик"),
    ("Lootbox/PackThree", "Three boxes", "Trois coffres", "Tre casse", "Drei Kisten", "Tres cajas", "Три ящика"),
    ("Lootbox/PackFive", "Five boxes", "Cinq coffres", "Cinque casse", "Fünf Kisten", "Cinco cajas", "Пять ящиков"),
    ("Lootbox/AmmoEffect", "{1}× damage for {0} s", "Dégâts ×{1} pendant {0} s", "Danni ×{1} per {0} s", "{1}-facher Schaden für {0} s", "Daño ×{1} durante {0} s", "Урон ×{1} на {0} с"),
    ("Lootbox/MedsEffect", "Heals {1} health over {0} s", "Soigne {1} PV en {0} s", "Cura {1} salute in {0} s", "Heilt {1} Leben in {0} s", "Cura {1} de salud en {0} s", "Лечит {1} ед. за {0} с"),
    ("Lootbox/FreePointsEffect", "Collect 100 free points for a free box", "Réunissez 100 points pour un coffre gratuit", "Raccogli 100 punti per una cassa gratis",
     "Sammle 100 Punkte für eine Gratiskiste", "Reúne 100 puntos para una caja gratis", "Соберите 100 очков для бесплатного ящика"),
    ("Lootbox/Count", "Each", "Par carte", "Per carta", "Je Karte", "Por carta", "За карту"),
    ("Lootbox/Total", "In the box pool", "Dans la réserve", "Nella riserva", "Im Vorrat", "En la reserva", "В запасе"),
    ("Lootbox/Reward", "You got", "Vous obtenez", "Hai ottenuto", "Du erhältst", "Has obtenido", "Вы получили"),
    ("Lootbox/Ok", "OK", "OK", "OK", "OK", "OK", "ОК"),
    ("Lootbox/QuickPick", "Quick pick", "Choix rapide", "Scelta rapida", "Schnellwahl", "Elección rápida", "Быстрый выбор"),
]
P = {name: i for i, (name, *_) in enumerate(PHRASES)}


def phrase(name):
    return {"m_Dictionary": "@LootboxPhrases", "m_PhraseId": P[name]}


def localized(path, name):
    return {"type": "LocalizedText", "m_Dictionary": "@LootboxPhrases", "m_PhraseID": P[name], "m_Text": path + ":Text"}


def label(name, path, amin, amax, size, key, align="MiddleCenter", color=LIGHT):
    return node(name, [rect(amin, amax), text(size, align, color), localized(path, key)])


def enum(field, index):
    return {"m_EnumType": "@" + field, "m_Value": index}


def value(kind, v):
    return {"type": kind, "m_Value": v}


def linked(enum_type, values):
    return {"m_EnumType": "@" + enum_type, "m_Data": values}


ECONOMY = json.load(open(os.path.join(CONTENT, "backend", "economy.json"), encoding="utf-8"))["boxes"]
DROP_FIELDS = ["NamePhrase", "Name", "Rare", "Type", "Count", "TotalCount", "SortOrder", "Tier"]
# how each drop of the backend's table is shown: phrase, kind, per-drop count, sort order, tier
DROP_LOOKS = {
    "gold_small": ("Lootbox/Gold", "gold", lambda r: r["gold"], 2, -1),
    "diamond_small": ("Lootbox/Diamonds", "diamond", lambda r: r["diamond"], 1, -1),
    "ammo_ap_pack": ("Lootbox/AmmoAp", "ammo", lambda r: r["ammo"]["ammo_ap"], 3, 1),
    "meds_kit_pack": ("Lootbox/MedsKit", "meds", lambda r: r["meds"]["meds_kit"], 3, 1),
    "free_points": ("Lootbox/FreePointsCard", "box", lambda r: r["box"]["fp"], 4, -1),
    "box_usa_rifle_04": ("Lootbox/Rifle04", "weapons", lambda r: 1, 0, 3),
    "box_usa_rifle_01": ("Lootbox/Rifle01", "weapons", lambda r: 1, 0, 0),
    "box_usa_helmet_03": ("Lootbox/Helmet03", "helmets", lambda r: 1, 0, 2),
}
PACK_LOOKS = {"lootbox_pack_1": "Lootbox/PackSingle", "lootbox_pack_3": "Lootbox/PackThree", "lootbox_pack_5": "Lootbox/PackFive"}
# by position as the consumable states list them; no drop grants camouflage or rations, so those lists stay empty
CONSUMABLES = {"ammo": ["ammo_standard", "ammo_ap"], "meds": ["meds_bandage", "meds_kit"], "camo": [], "mre": []}
CONSUMABLE_LOOKS = {"ammo_ap": ("Lootbox/AmmoAp", "Icons/Scope", "Lootbox/AmmoEffect", 30.0, 1.5), "meds_kit": ("Lootbox/MedsKit", "Icons/Check", "Lootbox/MedsEffect", 10.0, 60.0)}
CARDS = 3


def assets():
    out = [
        {"type": "EnumType", "name": "LootboxDropFields", "m_EnumValues": DROP_FIELDS},
        {"type": "EnumType", "name": "LootboxPackFields", "m_EnumValues": ["Name"]},
        {"type": "EnumType", "name": "LootboxTierFields", "m_EnumValues": ["Diamond", "Gold", "Count", "Threshold"]},
        {"type": "EnumType", "name": "LootboxConsumableFields", "m_EnumValues": ["Name", "Icon", "Effect", "Duration", "Value"]},
        {"type": "EnumType", "name": "LootboxFreePointFields", "m_EnumValues": ["Total"]},
    ]
    drops = []
    for key, drop in ECONOMY["drops"].items():
        name, kind, count, order, tier = DROP_LOOKS[key]
        out.append({"type": "EnumLinkedContainer", "name": "lootbox_drop_" + key, "m_Data": [linked("LootboxDropFields", [
            value("Fennick.Configs.Language.PhraseIdValue", phrase(name)), value("StringValue", key), value("IntValue", drop.get("rare", 0)),
            value("StringValue", kind), value("LongValue", count(drop["reward"])), value("LongValue", drop["weight"]), value("IntValue", order),
            value("IntValue", tier)])]})
        out.append({"type": "MetaObject", "name": key, "m_Data": "@lootbox_drop_" + key})
        drops.append("@" + key)
    out.append({"type": "MetaObjectContainer", "name": "LootboxDropTier0", "m_Data": drops})

    packs = []
    by_size = sorted(ECONOMY["packs"].items(), key=lambda p: (p[1][0] if isinstance(p[1], list) else p[1])["count"])
    for key, pack in by_size:
        levels = pack if isinstance(pack, list) else [pack] * 3
        tiers = []
        for k, level in enumerate(levels):
            price = level["price"]
            out.append({"type": "EnumLinkedContainer", "name": f"{key}_tier_{k}", "m_Data": [linked("LootboxTierFields", [
                value("LongValue", price.get("diamond", 0)), value("LongValue", price.get("gold", 0)), value("IntValue", level["count"]), None])]})
            tiers.append(f"@{key}_tier_{k}")
        out.append({"type": "EnumLinkedContainer", "name": key + "_fields", "m_Data": [linked("LootboxPackFields", [
            value("Fennick.Configs.Language.PhraseIdValue", phrase(PACK_LOOKS[key]))])]})
        out.append({"type": "TieredPackData", "name": key + "_data", "m_Data": tiers, "m_Fields": "@" + key + "_fields"})
        out.append({"type": "MetaObject", "name": key, "m_Data": "@" + key + "_data"})
        packs.append("@" + key)
    out.append({"type": "MetaObjectContainer", "name": "LootboxPacks", "m_Data": packs})
    # the backend's levels: below the first threshold level 0, …; past the last the last level
    thresholds = ECONOMY.get("tiers", []) + [2 ** 40]
    for k, t in enumerate(thresholds):
        out.append({"type": "EnumLinkedContainer", "name": f"lootbox_threshold_{k}", "m_Data": [linked("LootboxTierFields", [None, None, None, value("LongValue", t)])]})
        out.append({"type": "MetaObject", "name": f"LootboxThreshold{k}", "m_Data": f"@lootbox_threshold_{k}"})
    out.append({"type": "MetaObjectContainer", "name": "LootboxPackThresholds", "m_Data": [f"@LootboxThreshold{k}" for k in range(len(thresholds))]})
    out.append({"type": "EnumLinkedContainer", "name": "lootbox_free_points", "m_Data": [linked("LootboxFreePointFields", [value("IntValue", ECONOMY["free"]["points"])])]})
    out.append({"type": "MetaObject", "name": "LootboxFreePointSettings", "m_Data": "@lootbox_free_points"})

    kinds = []
    for kind, names in CONSUMABLES.items():
        metas = []
        for n in names:
            look = CONSUMABLE_LOOKS.get(n)
            values = [None] * 5 if look is None else [value("Fennick.Configs.Language.PhraseIdValue", phrase(look[0])), value("AssetReferenceValue", look[1]),
                                                      value("Fennick.Configs.Language.PhraseIdValue", phrase(look[2])), value("FloatValue", look[3]), value("FloatValue", look[4])]
            out.append({"type": "EnumLinkedContainer", "name": "lootbox_consumable_" + n, "m_Data": [linked("LootboxConsumableFields", values)]})
            out.append({"type": "MetaObject", "name": n, "m_Data": "@lootbox_consumable_" + n})
            metas.append("@" + n)
        out.append({"type": "MetaObjectContainer", "name": "LootboxConsumables_" + kind, "m_Data": metas})
        kinds.append("@LootboxConsumables_" + kind)
    out.append({"type": "MetaObjectContainerContainer", "name": "LootboxConsumableDisplays", "m_Data": kinds})
    # the cards' own currency looks, by currency number: without a tier badge
    looks = [("Gold", "Icons/Gold"), ("Diamond", "Icons/Diamond"), ("TraitPoint", "Icons/Items/Role"), ("TalentLvl", None), ("Recon", "Icons/Scope"),
             ("Pumpkin", None), ("Snowmen", None), ("Xp", "Icons/Scope")]
    for currency, icon in looks:
        record = {"type": "RewardDisplayData", "name": f"Lootbox{currency}Card", "tier": -1, "rewardType": "Currency"}
        if icon:
            record["icon"] = {"m_Value": icon}
        out.append(record)
    out.append({"type": "RewardDisplayDataContainer", "name": "LootboxCurrencyCards", "m_Data": [f"@Lootbox{c}Card" for c, _ in looks]})
    out.append({"type": "RewardDisplayData", "name": "LootboxFreePointsCard", "count": 0, "tier": -1,
                "icon": {"m_Value": "Icons/Star"}, "rewardType": "Default"})

    channels = [("SOEvents.SOEvent", n) for n in ["LootboxShowClaim", "LootboxShowQuickPickClaim", "LootboxResetRow", "LootboxAnimationFinished",
                                                  "LootboxHideCards", "LootboxStartDissolve", "LootboxStartQuickHide", "LootboxClose", "LootboxBuyMore", "OpenLootboxesTab"]]
    channels += [("SOEvents.BoolEvent", n) for n in ["LootboxHasRewards", "LootboxEnteredFromShop", "LootboxSteamVisible", "LootboxExitPopupVisible",
                                                     "LootboxQuickPickEnabled", "LootboxFirstVisible", "LootboxesReceived", "LootboxEnteredFromDelivery",
                                                     "LootboxTableRebuild", "ShowShopBoxes"] + [f"LootboxRare{i}" for i in range(CARDS)]]
    channels += [("SOEvents.RewardDataEvent", f"LootboxCard{i}") for i in range(CARDS)]
    channels += [("SOEvents.RewardDisplayDataEvent", f"LootboxCardDisplay{i}") for i in range(CARDS)]
    channels += [("SOEvents.IntEvent", n) for n in ["LootboxPickedCard", "LootboxFreePoints", "LootboxFreePointsReceived", "LootboxFreePointsTotal",
                                                    "LootboxTableTier", "LootboxShopColumns"]]
    channels += [("SOEvents.StringEvent", "LootboxDeliveryPopup"), ("SOEvents.FloatEvent", "LootboxTableHeight")]
    out += [{"type": t, "name": n} for t, n in channels]
    out.append({"type": "SOEvents.StringEvent", "name": "MenuIconBoxes", "m_RuntimeValue": "Box"})
    out += [{"type": "LootboxTableRowDataContainer", "name": "LootboxTableLeft"}, {"type": "LootboxTableRowDataContainer", "name": "LootboxTableRight"}]
    out.append({"type": "Fennick.Configs.Containers.StringContainer", "name": "LootboxTierNumerals", "m_Data": ["I", "II", "III", "IV", "V"]})
    rarity = [("LootboxRarityCommon", LIGHT), ("LootboxRarityRare", "#7FB8FFFF"), ("LootboxRarityEpic", RARE)]
    out += [{"type": "ColorVariable", "name": n, "m_Value": c} for n, c in rarity]
    out.append({"type": "ColorVariableContainer", "name": "LootboxRarityColors", "m_Data": ["@" + n for n, _ in rarity]})

    def key(t, v):
        return {"m_Time": t, "m_Value": v}
    alpha = lambda *keys: {"m_Path": "Cards", "m_Property": "Alpha", "m_Curve": {"m_Keys": [key(t, v) for t, v in keys]}}
    out += [
        {"type": "AnimationClip", "name": "LootboxRowReveal", "m_Length": 0.4, "m_Loop": False, "m_Bindings": [alpha((0, 0), (0.4, 1))],
         "m_Events": [{"m_Time": 0.2, "m_FunctionName": "AnimationFinished"}, {"m_Time": 0.4, "m_FunctionName": "AnimationFinished"}]},
        {"type": "AnimationClip", "name": "LootboxRowWaiting", "m_Length": 0.1, "m_Loop": True, "m_Bindings": [alpha((0, 1), (0.1, 1))]},
        {"type": "AnimationClip", "name": "LootboxRowDissolve", "m_Length": 1.2, "m_Loop": False, "m_Bindings": [alpha((0, 1), (0.7, 1), (1.1, 0))],
         "m_Events": [{"m_Time": 1.1, "m_FunctionName": "HideCards"}, {"m_Time": 1.2, "m_FunctionName": "ResetRow"}]},
        # quick pick: the picked row fades out at once, and the next box fades in without a reveal of its own
        {"type": "AnimationClip", "name": "LootboxRowQuickHide", "m_Length": 0.25, "m_Loop": False, "m_Bindings": [alpha((0, 1), (0.25, 0))],
         "m_Events": [{"m_Time": 0.25, "m_FunctionName": "HideCards"}]},
        {"type": "AnimationClip", "name": "LootboxRowHidden", "m_Length": 0.1, "m_Loop": True, "m_Bindings": [alpha((0, 0), (0.1, 0))]},
        {"type": "AnimationClip", "name": "LootboxRowQuickShow", "m_Length": 0.15, "m_Loop": False, "m_Bindings": [alpha((0, 0), (0.15, 1))]},
        {"type": "AnimatorController", "name": "LootboxRowController", "m_Parameters": [{"m_Name": n, "m_Type": "Trigger"} for n in ["Dissolve", "QuickHide", "QuickShow"]],
         "m_Layers": [{"m_Name": "Base", "m_DefaultState": "Reveal", "m_States": [
             {"m_Name": "Reveal", "m_Clip": "@LootboxRowReveal", "m_Transitions": [{"m_Destination": "Waiting", "m_HasExitTime": True, "m_ExitTime": 1}]},
             {"m_Name": "Waiting", "m_Clip": "@LootboxRowWaiting", "m_Transitions": [{"m_Destination": "Dissolve", "m_Conditions": [{"m_Parameter": "Dissolve", "m_Mode": "If"}]},
                                                                                     {"m_Destination": "QuickHide", "m_Conditions": [{"m_Parameter": "QuickHide", "m_Mode": "If"}]}]},
             {"m_Name": "QuickHide", "m_Clip": "@LootboxRowQuickHide", "m_Transitions": [{"m_Destination": "Hidden", "m_HasExitTime": True, "m_ExitTime": 1}]},
             {"m_Name": "Hidden", "m_Clip": "@LootboxRowHidden", "m_Transitions": [{"m_Destination": "QuickShow", "m_Conditions": [{"m_Parameter": "QuickShow", "m_Mode": "If"}]}]},
             {"m_Name": "QuickShow", "m_Clip": "@LootboxRowQuickShow", "m_Transitions": [{"m_Destination": "Waiting", "m_HasExitTime": True, "m_ExitTime": 1}]},
             {"m_Name": "Dissolve", "m_Clip": "@LootboxRowDissolve", "m_Transitions": [{"m_Destination": "Reveal", "m_HasExitTime": True, "m_ExitTime": 1}]},
         ]}]},
    ]
    return out


def phrases():
    out = [{"type": "Dictionary", "name": "LootboxPhrases", "m_aPhraseNames": [p[0] for p in PHRASES],
            "m_aDictionaryRefferences": [f"Phrases/Lootbox/{l}" for l in LANGS], "m_GameLanguage": "@GameLanguage"}]
    for i, lang in enumerate(LANGS):
        out.append({"type": "LanguageDictionary", "name": f"LootboxPhrases_{lang}", "m_aPhrases": [p[1 + i] for p in PHRASES]})
    return out


def listener(kind, event, calls, raise_on_enable=False):
    return {"type": kind, "m_Event": event, "m_RaiseOnEnable": raise_on_enable, "m_Response": {"m_Calls": calls}}


def bool_arg(v):
    return {"m_Kind": "Bool", "m_Bool": v}


def card(i, root):
    n = f"Card{i}"
    p = f"{root}/{n}"
    keys = {"m_NameEnum": enum("ItemDisplayFields", 0), "m_IconEnum": enum("ItemDisplayFields", 1), "m_TierEnum": enum("ItemDisplayFields", 2),
            "m_WeaponIconEnum": enum("ItemDisplayFields", 3), "m_ConsumableNameEnum": enum("LootboxConsumableFields", 0),
            "m_ConsumableIconEnum": enum("LootboxConsumableFields", 1)}
    return node(n, [
        rect((0.5, 0.5), (0.5, 0.5), (240, 320), ((i - 1) * 280, 0)),
        image(CARD, raycast=True),
        button(call(p + ":LootboxClaim", "Claim")),
        {"type": "LootboxClaim", "m_LootboxClaim": "@LootboxPickedCard", "m_LootboxId": i, "m_RewardDisplay": f"@LootboxCardDisplay{i}",
         "m_Display": {"m_Icon": p + "/Icon:Image", "m_Tier": p + "/Tier:Image", "m_Name": p + "/Name:Text", "m_Count": p + "/Count:Text"}},
        dict({"type": "LootboxRewardDisplayRead", "m_Reward": f"@LootboxCard{i}", "m_RewardDisplay": f"@LootboxCardDisplay{i}",
              "m_CurrencyRewardData": "@LootboxCurrencyCards", "m_WeaponsContainer": "@AllWeapons", "m_WeaponDisplayData": "@LevelUpWeaponDisplays",
              "m_ArmorData": "@AllArmor", "m_BinocularData": "@AllBinoculars", "m_HelmetData": "@AllHelmets",
              "m_ConsumablesData": "@LootboxConsumableDisplays", "m_ConsumablesStates": "@ConsumableSaves",
              "m_FreePointsDisplay": "@LootboxFreePointsCard"}, **keys),
        {"type": "LootboxInfo", "m_InfoButton": p + "/InfoButton", "m_InfoPopup": p + "/InfoPopup", "m_MessageField": p + "/InfoPopup/Message:Text",
         "m_RewardData": f"@LootboxCardDisplay{i}", "m_DefaultEffect": phrase("Lootbox/FreePointsEffect"),
         "m_Enums": {"effect": enum("LootboxConsumableFields", 2), "boosts": [{"duration": enum("LootboxConsumableFields", 3), "value": enum("LootboxConsumableFields", 4)}]}},
        listener("SOEvents.UI.BoolListener", f"@LootboxRare{i}", [call(p + "/Rare", "SetActive")], True),
    ], [
        node("Rare", [rect((0, 0), (1, 1), (16, 16)), image(RARE)], [
            node("Label", [rect((0, 1), (1, 1), (0, 30), (0, 24)), text(20, "MiddleCenter", RARE, "RARE")])], active=False),
        node("Face", [rect((0, 0), (1, 1), (-8, -8)), image(CARD)]),
        node("Icon", [rect((0.5, 0.62), (0.5, 0.62), (120, 120)), image("#FFFFFFFF")]),
        node("Name", [rect((0, 0.18), (1, 0.34), (-16, 0)), text(20, "MiddleCenter")]),
        node("Count", [rect((0, 0.02), (1, 0.18), (-16, 0)), text(30, "MiddleCenter", RARE)]),
        node("Tier", [rect((0, 1), (0, 1), (48, 34), (34, -26)), image(ACCENT)], [
            node("Numeral", [rect((0, 0), (1, 1)), text(20, "MiddleCenter"),
                             {"type": "TextContainerIndexDisplay", "m_Texts": "@LootboxTierNumerals", "m_Text": p + "/Tier/Numeral:Text"}])]),
        node("InfoButton", [rect((1, 1), (1, 1), (40, 40), (-26, -26)), image(ACCENT, raycast=True), button(call(p + ":LootboxInfo", "Toggle"))],
             [node("Label", [rect((0, 0), (1, 1)), text(24, "MiddleCenter", LIGHT, "?")])], active=False),
        node("InfoPopup", [rect((0, 0.35), (1, 0.8), (-12, 0)), image("#101820E8")],
             [node("Message", [rect((0, 0), (1, 1), (-16, -10)), text(18, "MiddleCenter")])], active=False),
    ])


def screen():
    n = "LootboxScreen"
    row = n + "/CardRow"
    cards = row + "/Cards"
    window = {"type": "LootboxWindow", "m_LootboxCount": "@LootboxCount", "m_Rewards": "@LootboxRewards", "m_ShowClaim": "@LootboxShowClaim",
              "m_ShowQuickPickClaim": "@LootboxShowQuickPickClaim", "m_ResetLootboxes": "@LootboxResetRow", "m_AnimationFinished": "@LootboxAnimationFinished",
              "m_HideCards": "@LootboxHideCards", "m_StartDissolve": "@LootboxStartDissolve", "m_RequestToOpenShopWindow": "@OpenLootboxesTab", "m_HasRewards": "@LootboxHasRewards",
              "m_EnteredFromShop": "@LootboxEnteredFromShop", "m_SteamVisible": "@LootboxSteamVisible", "m_VisibleExitPopup": "@LootboxExitPopupVisible",
              "m_QuickPickEnabled": "@LootboxQuickPickEnabled", "m_VisibleFirstLootbox": "@LootboxFirstVisible", "m_LootboxesReceived": "@LootboxesReceived",
              "m_RareChests": [f"@LootboxRare{i}" for i in range(CARDS)], "m_LootboxesTables": ["@LootboxDropTier0"], "m_RareEnum": enum("LootboxDropFields", 2)}
    close = {"type": "LootboxWindowClose", "m_OnBuyMore": "@LootboxBuyMore", "m_OnClose": "@LootboxClose", "m_EnteredFromDelivery": "@LootboxEnteredFromDelivery",
             "m_OpenDeliveryPopup": "@LootboxDeliveryPopup", "m_NavigateBack": "@MenuNavigateBack", "m_OpenLootboxesTab": "@OpenLootboxesTab"}
    free = {"type": "LootboxFreePoint", "m_LootboxesCount": "@LootboxCount", "m_ReceivedFreepoints": "@LootboxFreePointsReceived",
            "m_FreePoints": "@LootboxFreePoints", "m_FreePointDisplay": "@LootboxFreePoints", "m_TotalFreePoints": "@LootboxFreePointsTotal",
            "m_LootboxesReceived": "@LootboxesReceived", "m_FreePointData": "@LootboxFreePointSettings", "m_Delay": 3,
            "m_FreePointTotalEnum": enum("LootboxFreePointFields", 0), "m_FullPointsObject": n + "/FreePoints/Full",
            "m_RequiringPointsObject": n + "/FreePoints/Requiring", "m_Count": n + "/FreePoints/Count:Text"}
    table = {"type": "PopupInvoke", "m_PopupList": "@PopupQueue", "m_ShowInstantlyEvent": "@ShowPopupNow", "m_Type": "LootboxTable", "m_Settings": "PushFront"}

    def raise_button(name, path, amin, amax, event, key, size=(0, 0), pos=None):
        return node(name, [rect(amin, amax, size, pos), image(ACCENT, raycast=True), button(call(event, "Raise"))],
                    [label("Label", path + "/Label", (0, 0), (1, 1), 24, key)])

    reward = {"type": "LootboxReward", "m_LootboxCount": "@LootboxCount", "m_Rewards": "@LootboxRewards",
              "m_LootboxRewards": [f"@LootboxCard{i}" for i in range(CARDS)], "m_ClaimedReward": "@ClaimedLootboxReward",
              "m_Items": ["@WeaponStates", "@HelmetStates", "@ArmorStates", "@BinocularsStates", None, None, "@RoleStates"],
              "m_StartDissolve": "@LootboxStartDissolve", "m_StartQuickHide": "@LootboxStartQuickHide", "m_QuickPickEnabled": "@LootboxQuickPickEnabled",
              "m_ClaimedLootbox": "@LootboxPickedCard", "m_CardDisplays": [f"@LootboxCardDisplay{i}" for i in range(CARDS)], "m_Popups": "@PopupQueue"}
    trigger = lambda name: call(row + ":Animator", "SetTrigger", {"m_Kind": "String", "m_String": name})
    return node(n, [rect((0, 0), (1, 1)), image(PANEL), window, close, free, table,
                    listener("SOEvents.UI.SOEventListener", "@LootboxShowClaim", [call(n + "/Pick", "SetActive", bool_arg(True))]),
                    listener("SOEvents.UI.SOEventListener", "@LootboxStartDissolve", [call(n + "/Pick", "SetActive", bool_arg(False)),
                                                                                      trigger("Dissolve")]),
                    listener("SOEvents.UI.SOEventListener", "@LootboxStartQuickHide", [call(n + "/Pick", "SetActive", bool_arg(False)), trigger("QuickHide")]),
                    # the quick pick's next box: the row resets as after a dissolve, and fades in without a reveal
                    listener("SOEvents.UI.SOEventListener", "@LootboxShowQuickPickClaim", [call("@LootboxResetRow", "Raise"), trigger("QuickShow")]),
                    listener("SOEvents.UI.BoolListener", "@LootboxPossibleQuickPick", [call(n + "/QuickPick", "SetActive")], True),
                    listener("SOEvents.UI.SOEventListener", "@LootboxResetRow", [call(cards, "SetActive", bool_arg(False)), call(cards, "SetActive", bool_arg(True))]),
                    listener("SOEvents.UI.BoolListener", "@LootboxExitPopupVisible", [call(n + "/ExitPopup", "SetActive")], True)], [
        label("Title", n + "/Title", (0, 0.88), (1, 0.99), 34, "Lootbox/Title"),
        node("DropTable", [rect((1, 1), (1, 1), (56, 56), (-110, -40)), image(ACCENT, raycast=True),
                           button(call(n + ":PopupInvoke", "Invoke", {"m_Kind": "String", "m_String": "lootbox-table"}))],
             [node("Label", [rect((0, 0), (1, 1)), text(30, "MiddleCenter", LIGHT, "i")])]),
        node("CloseButton", [rect((1, 1), (1, 1), (56, 56), (-40, -40)), image("#7A3A34FF", raycast=True), button(call("@LootboxClose", "Raise"))],
             [node("Label", [rect((0, 0), (1, 1)), text(30, "MiddleCenter", LIGHT, "X")])]),
        node("FreePoints", [rect((0, 1), (0, 1), (300, 70), (170, -44))], [
            label("Label", n + "/FreePoints/Label", (0, 0.5), (1, 1), 20, "Lootbox/FreePoints", "MiddleLeft", MUTED),
            node("Count", [rect((0, 0), (0.6, 0.55)), text(26, "MiddleLeft", RARE)]),
            node("Full", [rect((0.6, 0.05), (0.75, 0.5)), image(RARE)], active=False),
            node("Requiring", [rect((0.6, 0.05), (0.75, 0.5)), image(MUTED)]),
        ]),
        node("CardRow", [rect((0, 0.12), (1, 0.82)), {"type": "Animator", "m_Controller": "@LootboxRowController"},
                         {"type": "LootboxRowEvents", "m_AnimationFinished": "@LootboxAnimationFinished", "m_HideCards": "@LootboxHideCards",
                          "m_ResetRow": "@LootboxResetRow"}], [
            node("Cards", [rect((0, 0), (1, 1)), {"type": "CanvasGroup"}, reward], [card(i, cards) for i in range(CARDS)]),
        ]),
        node("QuickPick", [rect((0, 0), (0, 0), (300, 56), (170, 40))], [
            node("Box", [rect((0, 0.5), (0, 0.5), (48, 48), (24, 0)), image("#3A4A5EFF", raycast=True),
                         {"type": "Toggle", "m_Graphic": n + "/QuickPick/Box/Check:Image", "m_OnValueChanged": {"m_Calls": [call("@LootboxQuickPickEnabled", "SetValue")]}},
                         {"type": "ToggleValueSet", "m_Event": "@LootboxQuickPickEnabled"}],
                 [node("Check", [rect((0.2, 0.2), (0.8, 0.8)), image(RARE)])]),
            node("Label", [rect((0, 0), (1, 1), (-64, 0), (32, 0)), text(24, "MiddleLeft"), localized(n + "/QuickPick/Label", "Lootbox/QuickPick")]),
        ], active=False),
        # shown once the row has revealed its box
        node("Pick", [rect((0, 0.02), (1, 0.11)), text(26, "MiddleCenter", MUTED), localized(n + "/Pick", "Lootbox/Pick")], active=False),
        node("ExitPopup", [rect((0, 0), (1, 1)), image("#000000B0", raycast=True)], [
            node("Window", [rect((0.5, 0.5), (0.5, 0.5), (560, 300)), image(PANEL)], [
                label("Message", n + "/ExitPopup/Window/Message", (0, 0.55), (1, 0.95), 32, "Lootbox/NoBoxes"),
                raise_button("BuyMore", n + "/ExitPopup/Window/BuyMore", (0.06, 0.1), (0.48, 0.38), "@LootboxBuyMore", "Lootbox/BuyMore"),
                raise_button("Close", n + "/ExitPopup/Window/Close", (0.52, 0.1), (0.94, 0.38), "@LootboxClose", "Lootbox/Close"),
            ]),
        ], active=False),
    ])


def pack():
    n = "LootboxPack"
    return node(n, [
        rect((0, 0), (0, 0), (260, 300)),
        image(CARD),
        {"type": "SpriteLoadHandler", "m_AssetNamesContainer": ["@MenuIconBoxes"], "m_Prefix": ["Icons/"], "m_StartLoadingOnStart": True, "m_Images": [n + "/Icon:Image"]},
        {"type": "LootboxPurchaseItem", "m_NameEnum": enum("LootboxPackFields", 0), "m_NameField": n + "/Name:Text",
         "m_RequestLootboxWindow": "@OpenLootboxWindow", "m_EnteredFromShop": "@LootboxEnteredFromShop", "m_LootboxCount": "@LootboxCount",
         "m_EnumValues": {"m_Diamond": enum("LootboxTierFields", 0), "m_Gold": enum("LootboxTierFields", 1), "m_Count": enum("LootboxTierFields", 2)},
         "m_UIFields": {"m_Buy": n + "/Buy:BuyableDisplay", "m_Count": n + "/Amount:Text"}},
    ], [
        node("Name", [rect((0, 0.8), (1, 0.97)), text(21, "MiddleCenter")]),
        node("Icon", [rect((0.5, 0.6), (0.5, 0.6), (80, 80)), image("#FFFFFFFF", sprite=None)]),
        node("Amount", [rect((0.55, 0.36), (0.95, 0.5)), text(34, "MiddleRight", RARE)]),
        node("Buy", [rect((0.1, 0.05), (0.9, 0.3)), image(ACCENT, raycast=True),
                     {"type": "BuyableDisplay", "m_Text": n + "/Buy/Price:Text", "m_Icon": n + "/Buy/Icon:Image", "m_PopupOrder": "@PopupQueue",
                      "m_ShowInstantlyPopup": "@ShowPopupNow", "m_Currencies": "@Currencies", "m_DisplayData": "@CostDisplays"},
                     button(call(n + ":LootboxPurchaseItem", "TryBuy"))],
             [node("Price", [rect((0.3, 0), (1, 1)), text(30, "MiddleCenter")]), node("Icon", [rect((0.05, 0.15), (0.3, 0.85)), image("#FFFFFFFF")])]),
    ])


def table_row():
    n = "LootboxTableRow"
    return node(n, [
        rect((0, 1), (1, 1), (0, 44)), image(CARD),
        {"type": "LootboxTableRow", "m_NameField": n + "/Name:Text", "m_Count": n + "/Count:Text", "m_TotalCount": n + "/TotalBackground/Total:Text",
         "m_Background": n + ":Image", "m_TotalBackground": n + "/TotalBackground",
         "m_RarityIndexes": [n + "/Name:TextColorVariableContainerIndexDisplay"], "m_TierIndexes": [n + "/Tier:TextContainerIndexDisplay"]},
        {"type": "LayoutElement", "m_PreferredHeight": 44, "m_MinHeight": 44},
    ], [
        node("Tier", [rect((0, 0.5), (0, 0.5), (40, 30), (26, 0)), image(ACCENT),
                      {"type": "TextContainerIndexDisplay", "m_Texts": "@LootboxTierNumerals", "m_Text": n + "/Tier/Numeral:Text"}], [
            node("Numeral", [rect((0, 0), (1, 1)), text(18, "MiddleCenter")])]),
        node("Name", [rect((0, 0), (0.62, 1), (-60, 0), (30, 0)), text(20, "MiddleLeft"),
                      {"type": "TextColorVariableContainerIndexDisplay", "m_Colors": "@LootboxRarityColors", "m_Text": n + "/Name:Text"}]),
        node("Count", [rect((0.62, 0), (0.8, 1)), text(20, "MiddleCenter", MUTED)]),
        node("TotalBackground", [rect((0.8, 0.1), (0.98, 0.9)), image("#223040FF")], [node("Total", [rect((0, 0), (1, 1)), text(20, "MiddleCenter")])]),
    ])


def table_popup():
    n = "LootboxTablePopup"

    def column(name, x0, x1, data):
        p = f"{n}/Window/{name}"
        return node(name, [rect((x0, 0.05), (x1, 0.78)),
                           {"type": "SceneObjectPool", "m_Container": p + "/Content:RectTransform", "m_ObjectTemplate": "@Lootbox/LootboxTableRow", "m_BufferSize": 6},
                           {"type": "LootboxTable", "m_Data": data, "m_Height": "@LootboxTableHeight", "m_Recreate": "@LootboxTableRebuild",
                            "m_EvenColor": "#34404FFF", "m_OddColor": "#2C3644FF"}],
                    [node("Content", [rect((0, 0), (1, 1)), {"type": "VerticalLayoutGroup", "m_Spacing": 6, "m_ChildAlignment": "UpperCenter",
                                                               "m_ChildControlWidth": True, "m_ChildControlHeight": False, "m_ChildForceExpandHeight": False}])])
    display = {"type": "LootboxTableDisplay", "m_Closeable": True, "m_LootboxTier": "@LootboxTableTier", "m_TierData": ["@LootboxDropTier0"],
               "m_Enums": {f"m_{k}": enum("LootboxDropFields", i) for i, k in enumerate(["NamePhrase", "NameField", "Rare", "Type", "Count", "TotalCount", "SortOrder", "Tier"])},
               "m_FirstTable": "@LootboxTableLeft", "m_SecondTable": "@LootboxTableRight", "m_RequiredUpdate": "@LootboxTableRebuild"}
    return node(n, [rect((0, 0), (1, 1)), image("#000000A0", raycast=True), display], [
        node("Window", [rect((0.5, 0.5), (0.5, 0.5), (1100, 560)), image(PANEL)], [
            label("Title", n + "/Window/Title", (0, 0.88), (1, 0.98), 32, "Lootbox/DropTable"),
            label("CountHeader", n + "/Window/CountHeader", (0.02 + 0.46 * 0.62, 0.79), (0.02 + 0.46 * 0.8, 0.87), 16, "Lootbox/Count", "MiddleCenter", MUTED),
            label("TotalHeader", n + "/Window/TotalHeader", (0.02 + 0.46 * 0.8, 0.79), (0.48, 0.87), 16, "Lootbox/Total", "MiddleCenter", MUTED),
            column("Left", 0.02, 0.48, "@LootboxTableLeft"),
            column("Right", 0.52, 0.98, "@LootboxTableRight"),
            node("Close", [rect((1, 1), (1, 1), (56, 56), (-36, -36)), image("#7A3A34FF", raycast=True), button(call("@ClosePopup", "Raise"))],
                 [node("Label", [rect((0, 0), (1, 1)), text(30, "MiddleCenter", LIGHT, "X")])]),
        ]),
    ], active=False)


def reward_popup():
    n = "LootboxRewardPopup"
    w = n + "/Window"
    display = {"type": "LootboxRewardPopup", "m_Closeable": True,
               "m_Display": {"m_Icon": w + "/Icon:Image", "m_Tier": w + "/Tier:Image", "m_Name": w + "/Name:Text", "m_Count": w + "/Count:Text"}}
    return node(n, [rect((0, 0), (1, 1)), image("#000000A0", raycast=True), display], [
        node("Window", [rect((0.5, 0.5), (0.5, 0.5), (520, 460)), image(PANEL)], [
            label("Title", w + "/Title", (0, 0.84), (1, 0.98), 32, "Lootbox/Reward"),
            node("Icon", [rect((0.5, 0.6), (0.5, 0.6), (140, 140)), image("#FFFFFFFF")]),
            node("Tier", [rect((0.5, 0.6), (0.5, 0.6), (48, 34), (-100, 60)), image(ACCENT)], [
                node("Numeral", [rect((0, 0), (1, 1)), text(20, "MiddleCenter"),
                                 {"type": "TextContainerIndexDisplay", "m_Texts": "@LootboxTierNumerals", "m_Text": w + "/Tier/Numeral:Text"}])]),
            node("Name", [rect((0, 0.3), (1, 0.42), (-24, 0)), text(24, "MiddleCenter")]),
            node("Count", [rect((0, 0.19), (1, 0.3), (-24, 0)), text(32, "MiddleCenter", RARE)]),
            node("Ok", [rect((0.5, 0), (0.5, 0), (220, 64), (0, 48)), image(ACCENT, raycast=True), button(call("@ClosePopup", "Raise"))],
                 [label("Label", w + "/Ok/Label", (0, 0), (1, 1), 26, "Lootbox/Ok")]),
        ]),
    ], active=False)


def write(path, tree):
    write_json(CONTENT, path, tree)


write("assets/shop/lootbox.json", assets())
write("assets/localization/lootbox_phrases.json", phrases())
write("prefabs/Lootbox/LootboxScreen.json", screen())
write("prefabs/Lootbox/LootboxPack.json", pack())
write("prefabs/Lootbox/LootboxTableRow.json", table_row())
write("prefabs/Lootbox/LootboxTablePopup.json", table_popup())
write("prefabs/Lootbox/LootboxRewardPopup.json", reward_popup())
