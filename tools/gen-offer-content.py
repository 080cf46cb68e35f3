#!/usr/bin/env python3
"""Writes the special offers: their configuration and rewards, their phrases, the offer popup with its reward rows
and the menu's Offer button. Offer ids, prices and rewards follow content/backend/store.json."""
import json, os
from prefab_parts import rect, node, text, image, call, button

HERE = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.join(HERE, "..", "content")
STORE = json.load(open(os.path.join(CONTENT, "backend", "store.json"), encoding="utf-8"))
ECONOMY = json.load(open(os.path.join(CONTENT, "backend", "economy.json"), encoding="utf-8"))
ITEMS = json.load(open(os.path.join(CONTENT, "assets", "items", "item_display.json"), encoding="utf-8"))
NATIONS = next(a for a in json.load(open(os.path.join(CONTENT, "assets", "backend", "menu_document.json"), encoding="utf-8"))
               if a["name"] == "Nations")["m_EnumValues"]
CREST_TYPE = 5

OFFER_FIELDS = ["offerTitle", "offerSubTitle", "offerMoneyValue", "skuValue", "offerDuration", "offerDelay", "fallback"]
REWARD_FIELDS = ["rewardSortLine", "rewardType", "itemType", "itemUnlockNation", "itemUnlockOrder", "offerRewardId",
                 "nation", "order", "crestId", "currencyType", "ammount", "type", "rewardId"]
CURRENCIES = {"gold": 0, "diamond": 1}
KINDS = {"weapons": 0, "helmets": 1, "armor": 2, "binoculars": 3}
NATION_LISTS = {"weapons": "Weapons", "helmets": "Helmets", "armor": "Armor", "binoculars": "Binoculars"}
PRODUCTS = json.load(open(os.path.join(CONTENT, "platform", "products.json"), encoding="utf-8"))["products"]
# the price shown while the store has not listed its products yet
PRICES = {p["productId"]: "%.2f" % (p["price_amount_micros"] / 1_000_000) for p in PRODUCTS}
DELAY = 10 * 60 * 1000
DURATION = 2 * 60 * 60 * 1000
LANGS = ["en", "fr", "it", "de", "es", "ru"]
# the fallback offer is never replaced; the others are when the player owns their items
FALLBACK = ECONOMY["offers"]["fallback"]
TITLES = {
    100: ["Starter offer", "Offre de départ", "Offerta iniziale", "Startangebot", "Oferta inicial", "Стартовое предложение"],
    101: ["Recruit offer", "Offre de la recrue", "Offerta della recluta", "Rekrutenangebot", "Oferta de recluta", "Предложение новобранца"],
    102: ["Marksman offer", "Offre du tireur", "Offerta del tiratore", "Schützenangebot", "Oferta de tirador", "Предложение стрелка"],
    103: ["Veteran offer", "Offre du vétéran", "Offerta del veterano", "Veteranenangebot", "Oferta de veterano", "Предложение ветерана"],
}
SUBTITLE = ["Only for a short time", "Pour peu de temps", "Solo per poco tempo", "Nur für kurze Zeit", "Solo por poco tiempo", "Только недолго"]
OFFER = ["Offer", "Offre", "Offerta", "Angebot", "Oferta", "Предложение"]
ENDS = ["Ends in", "Se termine dans", "Termina tra", "Endet in", "Termina en", "Закончится через"]


def nation_order(kind):
    """Item names of the first nation's list of the kind, in unlock order."""
    lists = {a["name"]: a for a in ITEMS if a.get("type") == "MetaObjectContainer"}
    return [ref[1:] for ref in lists["USA" + NATION_LISTS[kind]]["m_Data"]]


def value(kind, v):
    return {"type": kind, "m_Value": v}


def offers():
    phrases = []
    assets = [
        {"type": "EnumType", "name": "SpecialOfferFields", "m_EnumValues": OFFER_FIELDS},
        {"type": "EnumType", "name": "SpecialOfferRewardFields", "m_EnumValues": REWARD_FIELDS},
    ]
    offer_entries, reward_entries = [], []
    products = sorted(STORE["products"].items(), key=lambda p: p[1].get("offer", 0))
    for sku, product in products:
        if product["kind"] != "offer":
            continue
        oid = product["offer"]
        title, sub = len(phrases), len(phrases) + 1
        phrases += ["Offer/Title%d" % oid, "Offer/Sub%d" % oid]
        money = PRICES[sku]
        config = [value("Fennick.Configs.Language.PhraseIdValue", {"m_Dictionary": "@OfferPhrases", "m_PhraseId": title}),
                  value("Fennick.Configs.Language.PhraseIdValue", {"m_Dictionary": "@OfferPhrases", "m_PhraseId": sub}),
                  value("StringValue", money), value("StringValue", sku), value("LongValue", DURATION),
                  value("LongValue", DELAY), value("IntValue", 0 if oid == FALLBACK else 1)]
        assets.append({"type": "EnumLinkedContainer", "name": "SpecialOffer%dConfig" % oid,
                       "m_Data": [{"m_EnumType": "@SpecialOfferFields", "m_Data": config}]})
        rows = []
        for kind, names in product.get("items", {}).items():
            if kind == "crest":
                # a player crest, named by its number
                rows += [{"rewardType": CREST_TYPE, "itemType": CREST_TYPE, "offerRewardId": int(name), "crestId": int(name), "currencyType": -1}
                         for name in names]
                continue
            for name in names:
                order = nation_order(kind).index(name)
                rows.append({"rewardType": KINDS[kind], "itemType": KINDS[kind], "itemUnlockNation": 0, "itemUnlockOrder": order,
                             "offerRewardId": 0, "nation": 0, "order": order, "currencyType": -1})
        for currency, amount in product["reward"].items():
            rows.append({"rewardType": -1, "itemType": -1, "offerRewardId": 0, "currencyType": CURRENCIES[currency], "ammount": amount})
        refs = []
        for line, row in enumerate(rows):
            row["rewardSortLine"] = line
            data = [None] * len(REWARD_FIELDS)
            for field, v in row.items():
                data[REWARD_FIELDS.index(field)] = value("LongValue" if field == "ammount" else "IntValue", v)
            name = "SpecialOffer%dReward%d" % (oid, line)
            assets.append({"type": "EnumLinkedContainer", "name": name, "m_Data": [{"m_EnumType": "@SpecialOfferRewardFields", "m_Data": data}]})
            refs.append("@" + name)
        assets.append({"type": "MetaContainer", "name": "SpecialOffer%dRewards" % oid, "m_Data": refs})
        offer_entries.append({"m_Name": str(oid), "m_Data": "@SpecialOffer%dConfig" % oid})
        reward_entries.append({"m_Name": str(oid), "m_Data": "@SpecialOffer%dRewards" % oid})
    # offers are named by their backend ids, names other meta objects have: built when loaded
    assets += [
        {"type": "Fennick.Configs.Containers.MetaObjectContainer", "name": "SpecialOffers"},
        {"type": "Fennick.Configs.Containers.MetaObjectContainer", "name": "SpecialOfferRewards"},
        {"type": "MetaRowTable", "name": "SpecialOfferTable", "m_Target": "@SpecialOffers", "m_Entries": offer_entries},
        {"type": "MetaRowTable", "name": "SpecialOfferRewardTable", "m_Target": "@SpecialOfferRewards", "m_Entries": reward_entries},
    ]
    for kind, name in [("SOEvents.MetaObjectEvent", "CurrentOffer"), ("SOEvents.BoolEvent", "OfferAvailable"),
                       ("SOEvents.StringEvent", "OfferID"), ("SOEvents.LongEvent", "OfferEndTimestamp"),
                       ("SOEvents.LongEvent", "OfferDelayEndTimestamp"), ("SOEvents.LongEvent", "OfferLeftTime"),
                       ("SOEvents.SOEvent", "OfferRewardsApplied"), ("SOEvents.SOEvent", "UpdateOfferBlobs"),
                       ("SOEvents.BoolEvent", "OfferBlobReceived"), ("SOEvents.BoolEvent", "OfferSeen"),
                       ("SOEvents.SOEvent", "RequestOfferFallbackCheck"), ("SOEvents.BoolEvent", "OfferFallbackNeeded"),
                       ("SOEvents.BoolEvent", "OfferAssetsLoaded"), ("SOEvents.StringEvent", "OpenOfferPopup"),
                       ("SOEvents.StringEvent", "ShowOfferPopupNow"), ("SOEvents.BoolEvent", "IsAnyTutorialRunning"),
                       ("EventParameters", "OfferSeenParameters"), ("EventParameters", "OfferPurchaseParameters")]:
        assets.append({"type": kind, "name": name})
    assets.append({"type": "SOEvents.BoolEvent", "name": "OfferShowingEnabled", "m_RuntimeValue": True})
    # every nation's content ships with the game: the flags start set, for a download to clear and set again
    assets += [{"type": "SOEvents.BoolEvent", "name": "NationContent" + nation, "m_RuntimeValue": True} for nation in NATIONS]
    assets.append({"type": "AttributionEventSend", "name": "OfferPurchaseAttempt", "m_AndroidId": "offer_purchase_attempt"})
    phrases += ["Offer/Button", "Offer/Ends"]
    texts = {lang: [] for lang in LANGS}
    for sku, product in products:
        if product["kind"] != "offer":
            continue
        for i, lang in enumerate(LANGS):
            texts[lang] += [TITLES[product["offer"]][i], SUBTITLE[i]]
    for i, lang in enumerate(LANGS):
        texts[lang] += [OFFER[i], ENDS[i]]
    dictionary = [{"type": "Dictionary", "name": "OfferPhrases", "m_aPhraseNames": phrases,
                   "m_aDictionaryRefferences": ["Phrases/Offers/" + lang for lang in LANGS], "m_GameLanguage": "@GameLanguage"}]
    dictionary += [{"type": "LanguageDictionary", "name": "OfferPhrases_" + lang, "m_aPhrases": texts[lang]} for lang in LANGS]
    return assets, dictionary, phrases


def enum(field, names, key):
    return {"m_EnumType": "@" + field, "m_Value": names.index(key)}


def rf(key):
    return enum("SpecialOfferRewardFields", REWARD_FIELDS, key)


def of(key):
    return enum("SpecialOfferFields", OFFER_FIELDS, key)


def row_frame(name, comps, children):
    return node(name, [rect((0, 0), (1, 1))] + comps, [node("Back", [rect((0, 0), (1, 1)), image("#243040FF")])] + children)


def item_row():
    n = "OfferRewardItem"
    return row_frame(n, [
        # one image for every item type up to crests (5): the row shows one reward at a time
        {"type": "SpecialOfferRewardItem", "m_NameDisplay": n + "/Name:Text", "m_ImageObjects": [n + "/Icon:Image"] * (CREST_TYPE + 1),
         "m_ImageEnum": {"m_EnumType": "@ItemDisplayFields", "m_Value": 1}, "m_NameEnum": {"m_EnumType": "@ItemDisplayFields", "m_Value": 0},
         "m_NationFlag": n + "/Flag", "m_CrestPhrase": n + "/Crest", "m_NationType": "@Nations", "m_ItemOrders": "@NationItems",
         "m_UnlockedNations": "@UnlockedNations", "m_PersonalCrests": "@PlayerCrests", "m_CrestImageEnum": {"m_EnumType": "@CrestFields", "m_Value": 2},
         "m_Enums": {"m_ItemType": rf("rewardType"), "m_Nation": rf("nation"), "m_Order": rf("order"), "m_CrestId": rf("crestId")}},
    ], [
        node("Icon", [rect((0.02, 0.1), (0.22, 0.9)), image("#FFFFFFFF")], active=False),
        node("Flag", [rect((0.24, 0.3), (0.3, 0.7)), image("#6A8AB0FF")], active=False),
        node("Name", [rect((0.33, 0), (0.98, 1)), text(26)], active=False),
        node("Crest", [rect((0.33, 0), (0.98, 1)), text(26, value="Crest")], active=False),
    ])


def common_row():
    n = "OfferRewardCommon"
    return row_frame(n, [
        {"type": "SpecialOfferRewardCommon", "m_ImageObjects": [n + "/WithIcon/Gold:Image", n + "/WithIcon/Diamond:Image"],
         "m_RewardArea": n + "/Reward", "m_RewardWithIconArea": n + "/WithIcon", "m_RewardCounterArea": n + "/Counter",
         "m_Image": n + "/WithIcon", "m_CurrencyAmmount": n + "/WithIcon/Amount:Text", "m_ConsumableAmmount": n + "/Counter/Amount:Text",
         "m_ConsumableStates": "@ConsumableSaves", "m_StringFormat": "x{0}",
         "m_Enums": {"m_CurrencyType": rf("currencyType"), "m_CurrencyAmmount": rf("ammount"), "m_ConsumableType": rf("type"),
                     "m_ConsumableRewardID": rf("rewardId")}},
    ], [
        node("WithIcon", [rect((0, 0), (1, 1))], [
            node("Gold", [rect((0.08, 0.2), (0.08, 0.8), (44, 0)), image("#D8B04AFF")], active=False),
            node("Diamond", [rect((0.08, 0.2), (0.08, 0.8), (44, 0)), image("#5AC8E0FF")], active=False),
            node("Amount", [rect((0.2, 0), (0.98, 1)), text(30)]),
        ], active=False),
        node("Reward", [rect((0, 0), (1, 1))], active=False),
        node("Counter", [rect((0.6, 0), (0.98, 1))], [node("Amount", [rect((0, 0), (1, 1)), text(26)])], active=False),
    ])


def popup():
    n = "OfferPopup"
    w = n + "/Window"
    window = {
        "type": "SpecialOfferWindow", "m_CurrentOffer": "@CurrentOffer", "m_OfferRewards": "@SpecialOfferRewards",
        "m_RowTemplates": ["@Offers/OfferRewardItem", "@Offers/OfferRewardItem", "@Offers/OfferRewardCommon"],
        "m_Lines": [w + "/Lines/Line%d" % i for i in range(3)],
        "m_UI": {"m_OfferName": w + "/Title:Text", "m_OfferSubName": w + "/SubTitle:Text", "m_OfferCost": w + "/Buy/Price:Text"},
        "m_OfferSeen": "@OfferSeen", "m_OfferAssetsLoaded": "@OfferAssetsLoaded", "m_StoreResponse": "@StoreResponse",
        "m_RequestIAPPopup": "@OpenPurchasePopup", "m_ClosePopup": "@ClosePopup", "m_ShowPopupInstantly": "@ShowPopupNow",
        "m_IAppContainer": "@IAPProducts", "m_Attribution": "@OfferPurchaseAttempt", "m_AttemptPurchase": "@IAPAttempt",
        "m_OfferSeenEventParameters": "@OfferSeenParameters", "m_PurchaseParameters": "@OfferPurchaseParameters",
        "m_Enums": {"m_OfferTitle": of("offerTitle"), "m_OfferSubTitle": of("offerSubTitle"), "m_SkuValue": of("skuValue"),
                    "m_OfferMoneyValue": of("offerMoneyValue"), "m_RewardSortLine": rf("rewardSortLine"), "m_RewardType": rf("rewardType")},
    }
    lines = [node("Line%d" % i, [rect((0, 1 - (i + 1) / 3), (1, 1 - i / 3), (0, -10))], active=False) for i in range(3)]
    return node(n, [rect((0, 0), (1, 1)), image("#000000A0", raycast=True), {"type": "PopupDisplay", "m_Closeable": True}], [
        node("Window", [rect((0.5, 0.5), (0.5, 0.5), (720, 560)), image("#2B3544FF", raycast=True), window], [
            node("Title", [rect((0, 0.86), (1, 0.98), (-40, 0)), text(38, "MiddleCenter")]),
            node("SubTitle", [rect((0, 0.79), (1, 0.86), (-40, 0)), text(22, "MiddleCenter", "#B8C4D0FF")]),
            node("Lines", [rect((0.08, 0.3), (0.92, 0.77))], lines),
            node("Ends", [rect((0.08, 0.2), (0.5, 0.28)), text(22, "MiddleRight", "#B8C4D0FF"),
                          {"type": "LocalizedText", "m_Dictionary": "@OfferPhrases", "m_PhraseID": 9, "m_Text": w + "/Ends:Text"}]),
            node("TimeLeft", [rect((0.52, 0.2), (0.92, 0.28)), text(24, "MiddleLeft", "#D8B04AFF"),
                              {"type": "SpecialOfferTimeLeft", "m_OfferLeftTime": "@OfferLeftTime", "m_Text": w + "/TimeLeft:Text"}]),
            node("Buy", [rect((0.3, 0.04), (0.7, 0.17)), image("#4A8A5AFF", raycast=True), button(call(w + ":SpecialOfferWindow", "TryBuy"))],
                 [node("Price", [rect((0, 0), (1, 1)), text(32, "MiddleCenter")])]),
            node("Close", [rect((1, 1), (1, 1), (56, 56), (-34, -34)), image("#8A4A4AFF", raycast=True), button(call("@ClosePopup", "Raise"))],
                 [node("Label", [rect((0, 0), (1, 1)), text(30, "MiddleCenter", value="X")])]),
        ]),
    ], active=False)


def offer_button():
    n = "OfferButton"
    return node(n, [rect((0, 0), (1, 1)), {"type": "Fennick.Game.Utils.GOEnabler", "m_Event": "@OfferAvailable", "m_Object": n + "/Offer"}], [
        node("Offer", [rect((0, 0.5), (0, 0.5), (170, 110), (110, 40)), image("#8A5A2EFF", raycast=True),
                       button(call("@ShowOfferPopupNow", "Raise"))], [
            node("Label", [rect((0, 0.45), (1, 0.95)), text(28, "MiddleCenter"),
                           {"type": "LocalizedText", "m_Dictionary": "@OfferPhrases", "m_PhraseID": 8, "m_Text": n + "/Offer/Label:Text"}]),
            node("TimeLeft", [rect((0, 0.05), (1, 0.45)), text(24, "MiddleCenter", "#F0D890FF"),
                              {"type": "SpecialOfferTimeLeft", "m_OfferLeftTime": "@OfferLeftTime", "m_Text": n + "/Offer/TimeLeft:Text"}]),
        ], active=False),
    ])


def logic():
    n = "OfferLogic"
    states = ["@WeaponStates", "@HelmetStates", "@ArmorStates", "@BinocularsStates"]
    return node(n, [
        {"type": "SpecialOffer", "m_CurrentOffer": "@CurrentOffer", "m_OfferShowingEnabled": "@OfferShowingEnabled",
         "m_IsAnyTutorialRunning": "@IsAnyTutorialRunning", "m_Offers": "@SpecialOffers", "m_OfferID": "@OfferID",
         "m_OfferNextID": "@NextOfferId", "m_OfferEndTimestamp": "@OfferEndTimestamp", "m_OfferDelayEndTimestamp": "@OfferDelayEndTimestamp",
         "m_OfferLeftTime": "@OfferLeftTime", "m_OfferAvailable": "@OfferAvailable", "m_OfferRewardsApplied": "@OfferRewardsApplied",
         "m_UpdateOfferBlobs": "@UpdateOfferBlobs", "m_OnBlobsReceived": "@OfferBlobReceived", "m_OfferSeen": "@OfferSeen",
         "m_RequestFallbackCheck": "@RequestOfferFallbackCheck", "m_FallbackNeeded": "@OfferFallbackNeeded",
         "m_Enums": {"m_Duration": of("offerDuration"), "m_Delay": of("offerDelay")}},
        {"type": "SpecialOfferFallback", "m_OfferRewards": "@SpecialOfferRewards", "m_NationType": "@Nations",
         "m_NationUnlockOrder": "@UnlockedNations", "m_CurrentOffer": "@CurrentOffer", "m_RequestFallbackCheck": "@RequestOfferFallbackCheck",
         "m_OfferAvailable": "@OfferAvailable", "m_FallbackNeeded": "@OfferFallbackNeeded", "m_ItemStates": states, "m_OwnedCrests": "@OwnedCrests",
         "m_ItemContainers": "@NationItems",
         "m_Enums": {"m_Fallback": of("fallback"), "m_ItemType": rf("itemType"), "m_UnlockOrder": rf("itemUnlockOrder"),
                     "m_UnlockNation": rf("itemUnlockNation"), "m_RewardForOfferId": rf("offerRewardId")}},
        {"type": "SpecialOfferShowPopup", "m_OfferRewards": "@SpecialOfferRewards", "m_NationType": "@Nations",
         "m_NationUnlockOrder": "@UnlockedNations", "m_CurrentOffer": "@CurrentOffer", "m_OfferAvailable": "@OfferAvailable",
         "m_OfferSeen": "@OfferSeen", "m_OpenPopup": "@OpenOfferPopup", "m_AssetsDownloaded": ["@NationContent" + nation for nation in NATIONS],
         "m_Enums": {"m_Fallback": of("fallback"), "m_ItemType": rf("itemType"), "m_ItemUnlockNation": rf("itemUnlockNation"),
                     "m_OfferRewardId": rf("offerRewardId")}},
        {"type": "SpecialOfferRewardApply", "m_OfferRewardData": "@OfferRewardData", "m_OnSpecialOfferPurchased": "@HandleOfferPurchase",
         "m_OnSpecialOfferRewardsApplied": "@OfferRewardsApplied", "m_LootboxCount": "@LootboxCount", "m_Gold": "@Gold",
         "m_Diamonds": "@Diamond", "m_ConsumableStates": "@ConsumableSaves", "m_ItemStates": states,
         "m_AllCrests": "@PlayerCrests", "m_OwnedCrests": "@OwnedCrests", "m_AvailableCrests": "@AvailableCrests"},
    ])


def write(path, tree):
    full = os.path.join(CONTENT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        json.dump(tree, f, indent=1, ensure_ascii=False)
        f.write("\n")


assets, dictionary, phrases = offers()
assert phrases.index("Offer/Button") == 8 and phrases.index("Offer/Ends") == 9, phrases
write("assets/shop/offers.json", assets)
write("assets/localization/offer_phrases.json", dictionary)
write("prefabs/Offers/OfferPopup.json", popup())
write("prefabs/Offers/OfferRewardItem.json", item_row())
write("prefabs/Offers/OfferRewardCommon.json", common_row())
write("prefabs/Offers/OfferButton.json", offer_button())
write("prefabs/Offers/OfferLogic.json", logic())
