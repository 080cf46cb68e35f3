#!/usr/bin/env python3
"""Writes the live-event content: the event packs' banner and shop templates (content/remote), the menu's banner slot and
event logic, the pack bonus badges, and their assets (content/assets/shop/liveops.json)."""
import os, sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from prefab_parts import rect, node, text, image, call, button, write_json  # noqa: E402

HERE = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.join(HERE, "..", "content")
PREFABS = os.path.join(CONTENT, "prefabs")
REMOTE = os.path.join(CONTENT, "remote")

# event: (type number, name, currency number, currency channel, item types its shop lists, banner and shop colours)
EVENTS = [
    (1, "Halloween", 5, "Pumpkin", ["helmets", "roles"], "#5A2E12FF", "#F08A3CFF"),
    (2, "Christmas", 6, "Snowmen", ["armor"], "#1E3A52FF", "#E6F2FAFF"),
]
ITEM_TYPES = ["weapons", "helmets", "armor", "binoculars", "nations", "crest", "roles"]
# the item kinds an event shop can sell: states, configuration lists and the name field of their display fields
ROWS = {
    "weapons": ("WeaponStates", ["USAWeapons", "USSRWeapons", "GermanyWeapons", "BritainWeapons"], "ItemDisplayFields"),
    "helmets": ("HelmetStates", ["USAHelmets", "USSRHelmets", "GermanyHelmets", "BritainHelmets"], "ItemDisplayFields"),
    "armor": ("ArmorStates", ["USAArmor", "USSRArmor", "GermanyArmor", "BritainArmor"], "ItemDisplayFields"),
    "binoculars": ("BinocularsStates", ["USABinoculars", "USSRBinoculars", "GermanyBinoculars", "BritainBinoculars"], "ItemDisplayFields"),
    "roles": ("RoleStates", ["USARoles", "USSRRoles", "GermanyRoles", "BritainRoles"], "BotRoleFields"),
}
# diamond pack bonus of each tier, per event: pack code -> amounts
BONUSES = {"1001": [10, 15, 20], "1002": [50, 60, 75], "1003": [150, 180, 220]}
PHRASES = ["Liveop/Halloween", "Liveop/Christmas", "Liveop/Tab", "Liveop/Bought", "Liveop/Open"]
LANGUAGES = {
    "en": ["Halloween event", "Christmas event", "Event", "Bought", "Open"],
    "fr": ["Événement d'Halloween", "Événement de Noël", "Événement", "Acheté", "Ouvrir"],
    "it": ["Evento di Halloween", "Evento di Natale", "Evento", "Acquistato", "Apri"],
    "de": ["Halloween-Event", "Weihnachts-Event", "Event", "Gekauft", "Öffnen"],
    "es": ["Evento de Halloween", "Evento de Navidad", "Evento", "Comprado", "Abrir"],
    "ru": ["Хэллоуин", "Рождество", "Событие", "Куплено", "Открыть"],
}


def enum(field, index):
    return {"m_EnumType": "@" + field, "m_Value": index}


def phrase(path, index):
    return {"type": "LocalizedText", "m_Dictionary": "@LiveopPhrases", "m_PhraseID": index, "m_Text": path + ":Text"}


def banner(number, name, colour, accent):
    n = name + "Banner"
    return node(n, [
        rect((0, 0), (1, 1)), image(colour, raycast=True),
        {"type": "VarnexOfferBannerDisplay", "m_RequestWindow": "@OpenLiveopShop", "m_RequestedType": "@LiveopRequestedType"},
        button(call(n + ":VarnexOfferBannerDisplay", "OnClick")),
    ], [
        node("Title", [rect((0, 0.45), (1, 1)), text(26, "MiddleCenter", accent), phrase(n + "/Title", number - 1)]),
        node("Open", [rect((0, 0), (1, 0.45)), text(20, "MiddleCenter"), phrase(n + "/Open", 4)]),
    ])


def row(kind):
    states, lists, fields = ROWS[kind]
    n = "Liveop" + kind.capitalize() + "Row"
    return node(n, [
        rect((0, 0), (0, 0), (240, 260)), image("#2B3544FF"),
        {"type": "VarnexOfferItemPurchase", "m_IconField": n + "/Icon:Image", "m_IconEnum": enum(fields, 1 if fields == "ItemDisplayFields" else 2),
         "m_Buy": n + "/Buy:BuyableDisplay", "m_PurchaseButton": n + "/Buy:Button", "m_PurchaseAvailable": n + "/Buy", "m_PurchaseLocked": n + "/Bought",
         "m_Offers": "@LiveopOffers", "m_OpenedPreviewItem": "@LiveopPreviewItem", "m_OpenedPreviewNation": "@LiveopPreviewNation",
         "m_ItemState": "@" + states, "m_NameField": n + "/Name:Text",
         "m_Enums": {"m_Name": enum(fields, 0), "m_Tier": enum(fields, 2) if fields == "ItemDisplayFields" else {"m_Value": 0}}},
    ], [
        node("Name", [rect((0, 0.78), (1, 0.97)), text(20, "MiddleCenter")]),
        node("Icon", [rect((0.5, 0.55), (0.5, 0.55), (96, 96)), image("#FFFFFFFF")]),
        node("Buy", [rect((0.1, 0.05), (0.9, 0.28)), image("#4A6A8AFF", raycast=True),
                     {"type": "BuyableDisplay", "m_Text": n + "/Buy/Price:Text", "m_Icon": n + "/Buy/Icon:Image", "m_PopupOrder": "@PopupQueue",
                      "m_ShowInstantlyPopup": "@ShowPopupNow", "m_Currencies": "@Currencies", "m_DisplayData": "@CostDisplays"},
                     button(call(n + ":VarnexOfferItemPurchase", "TryBuy"))],
             [node("Price", [rect((0.3, 0), (1, 1)), text(26, "MiddleCenter")]), node("Icon", [rect((0.05, 0.15), (0.3, 0.85)), image("#FFFFFFFF")])]),
        node("Bought", [rect((0.1, 0.05), (0.9, 0.28)), image("#3A4A3AFF"), ], [
            node("Label", [rect((0, 0), (1, 1)), text(24, "MiddleCenter"), phrase(n + "/Bought/Label", 3)])], active=False),
    ])


def shop(number, name, kinds, colour, accent):
    n = name + "Shop"
    displays = []
    children = [node("Title", [rect((0, 0.86), (1, 1)), text(30, "MiddleCenter", accent), phrase(n + "/Title", number - 1)])]
    for kind in ITEM_TYPES:
        if kind not in kinds:
            displays.append(None)
            continue
        states, lists, fields = ROWS[kind]
        path = n + "/" + kind.capitalize()
        displays.append(path + ":VarnexOfferItemTypeDisplay")
        children.append(node(kind.capitalize(), [
            rect((0, 0.05), (1, 0.84)),
            {"type": "HorizontalLayoutGroup", "m_Spacing": 24, "m_ChildAlignment": "MiddleCenter", "m_ChildControlWidth": False, "m_ChildControlHeight": False},
            {"type": "SceneObjectPool", "m_Container": path + ":RectTransform", "m_ObjectTemplate": "@Liveops/Liveop" + kind.capitalize() + "Row", "m_BufferSize": 4},
            {"type": "VarnexOfferItemTypeDisplay", "m_ItemMeta": ["@" + l for l in lists], "m_Pool": path + ":SceneObjectPool"},
        ]))
    return node(n, [
        rect((0, 0), (1, 1)), image(colour),
        {"type": "VarnexOfferShopDisplay", "m_OnSetupComplete": "@LiveopShopReady", "m_OfferShopItemsData": "@LiveopShops", "m_ItemDisplays": displays,
         "m_Enums": {"m_ItemId": enum("LiveopShopFields", 0), "m_ItemType": enum("LiveopShopFields", 1), "m_CurrencyType": enum("LiveopShopFields", 2),
                     "m_Cost": enum("LiveopShopFields", 3)}},
    ], children)


def badge(currency, colour):
    n = currency + "Badge"
    return node(n, [
        rect((0, 0), (0, 0), (110, 40)), image(colour),
        {"type": "StringFormat", "m_Format": "+{0}"},
        {"type": "Fennick.UI.Elements.LongValueAnimator", "m_AnimationCurve": "@LinearFade", "m_Duration": 0.6, "m_TextField": n + "/Amount:Text",
         "m_Animate": "Everything"},
        {"type": "VarnexOfferSingleBonusPurchaseDisplay", "m_BonusTextAnimator": n + ":Fennick.UI.Elements.LongValueAnimator"},
    ], [node("Amount", [rect((0, 0), (1, 1)), text(24, "MiddleCenter", "#1A1A1AFF")])])


def container(kind, n, instantiate_meta, extra, inner=None):
    """A container display over the offers with the template loader beside it; its instances go below inner."""
    inner = inner or n
    return [
        {"type": "VarnexOfferInstantiate", "m_MetaContainer": instantiate_meta, "m_ReferenceEnum": enum("LiveopTemplateFields", 0),
         "m_OfferTypeEnum": enum("LiveopTemplateFields", 1)},
        dict({"type": kind, "m_VarnexOffers": "@LiveopOffers", "m_Instantiate": n + ":VarnexOfferInstantiate", "m_Parent": inner + "/Content",
              "m_LoadInProgress": inner + "/Loading", "m_FocusedOffer": "@LiveopFocusedOffer"}, **extra),
    ]


def banner_slot():
    # the display stays active to hear of prepared offers; only the banner below it hides
    n = "LiveopBanner"
    return node(n, [rect((0.02, 0.24), (0.2, 0.36))] + container("VarnexOfferBannerContainerDisplay", n, "@LiveopBannerTemplates", {"m_Banner": n + "/Banner"},
                                                                   inner=n + "/Banner"), [
        node("Banner", [rect((0, 0), (1, 1))], [
            node("Content", [rect((0, 0), (1, 1))]),
            node("Loading", [rect((0, 0), (1, 1))], active=False),
        ], active=False),
    ])


def logic():
    n = "LiveopLogic"
    return node(n, [
        {"type": "VarnexOfferStateRegister", "m_Offers": "@LiveopOffers"},
        {"type": "VarnexOfferCache", "m_LoadComplete": "@LiveopCacheLoaded", "m_Offers": "@LiveopOffers", "m_Save": "@LiveopRequestedType"},
        {"type": "VarnexOfferRequestSelect", "m_RequestOfferSelect": "@LiveopRequestSelect", "m_Recheck": "@LiveopSelectRecheck",
         "m_ForcedRecheck": "@LiveopForcedRecheck", "m_AllowRecheck": "@LiveopAllowRecheck"},
        {"type": "VarnexOfferRandomSingleSelect", "m_RequestSelect": "@LiveopRequestSelect", "m_SelectedOffer": "@LiveopFocusedOffer", "m_Offers": "@LiveopOffers"},
        {"type": "VarnexOfferOpenRequest", "m_Offers": "@LiveopOffers", "m_RequestWindow": "@OpenLiveopShop", "m_RequestedType": "@LiveopRequestedType",
         "m_MenuSwitchInProgress": "@LoadingScene", "m_Popups": "@PopupQueue", "m_PopupClose": "@ClosePopup"},
        {"type": "VarnexOfferBonusReport", "m_Offers": "@LiveopOffers", "m_DocumentReceived": "@ReceivedPlayerData"},
        {"type": "AssetDownloader", "m_Bundles": "@EventPacks", "m_DownloadsAvailable": "@EventPacksAvailable", "m_DownloadsInProgress": "@EventPacksInProgress",
         "m_BundlesRefreshed": "@EventPacksRefreshed", "m_BundlesInitiallyProcessed": "@EventPacksProcessed", "m_ConnectionError": "@EventPacksConnectionError",
         "m_PlayerLevel": "@PlayerRank", "m_UpdateDownloadDisplay": "@EventPacksDisplay", "m_PlayerDataReceived": "@ReceivedPlayerData"},
    ])


def event_tab_content():
    """The shop's event tab: the shop template of every prepared event."""
    n = "EventShop"
    return node(n, [rect((0, 0), (1, 1))] + container("VarnexOfferShopContainerDisplay", n, "@LiveopShopTemplates", {}), [
        node("Content", [rect((0, 0), (1, 1))]),
        node("Loading", [rect((0, 0), (1, 1))], active=False),
    ])


def a(kind, name, **fields):
    return dict({"type": kind, "name": name}, **fields)


def assets():
    out = [
        a("EnumType", "LiveopTemplateFields", m_EnumValues=["Template", "OfferType"]),
        a("EnumType", "LiveopBadgeFields", m_EnumValues=["Address"]),
        a("SOEvents.IntEvent", "LiveopRequestedType"),
        a("VisibilityActivatorEvent", "OpenLiveopShop"),
        a("SOEvents.BoolEvent", "ShowShopEvents"),
        a("SOEvents.BoolEvent", "LiveopCacheLoaded"),
        a("SOEvents.BoolEvent", "LiveopShopReady"),
        a("SOEvents.BoolEvent", "LiveopRequestSelect"),
        a("SOEvents.BoolEvent", "LiveopSelectRecheck"),
        a("SOEvents.BoolEvent", "LiveopForcedRecheck"),
        a("SOEvents.BoolEvent", "LiveopAllowRecheck", m_RuntimeValue=True),
        a("SOEvents.IntEvent", "LiveopFocusedOffer", m_RuntimeValue=-1),
        a("SOEvents.StringEvent", "LiveopPreviewItem"),
        a("SOEvents.IntEvent", "LiveopPreviewNation"),
        a("SOEvents.BoolEvent", "EventPacksAvailable"),
        a("SOEvents.BoolEvent", "EventPacksInProgress"),
        a("SOEvents.SOEvent", "EventPacksRefreshed"),
        a("SOEvents.BoolEvent", "EventPacksProcessed"),
        a("SOEvents.BoolEvent", "EventPacksConnectionError"),
        a("SOEvents.SOEvent", "EventPacksDisplay"),
        a("SOEvents.LongEvent", "PumpkinsEarned"),
        a("SOEvents.LongEvent", "SnowmenEarned"),
    ]
    banners, shops, packs = [], [], []
    for number, name, currency, channel, kinds, colour, accent in EVENTS:
        low = name.lower()
        for what, refs in (("banner", banners), ("shop", shops)):
            key = "Liveops/" + name + ("Banner" if what == "banner" else "Shop")
            out.append(a("EnumLinkedContainer", f"liveop_{what}_{low}_data", m_Data=[{"m_EnumType": "@LiveopTemplateFields", "m_Data": [
                {"type": "AssetReferenceValue", "m_Value": key}, {"type": "IntValue", "m_Value": number}]}]))
            out.append(a("MetaObject", f"liveop_{what}_{low}", m_Data=f"@liveop_{what}_{low}_data"))
            refs.append(f"@liveop_{what}_{low}")
        out += [
            a("SOEvents.BoolEvent", name + "BundleRequested"),
            a("SOEvents.BoolEvent", name + "PackDownloaded"),
            a("SOEvents.BoolEvent", name + "Allowed", m_RuntimeValue=True),
            a("SOEvents.BoolEvent", name + "Prepared"),
            a("AssetDownloadHandle", name + "PackDownload", m_HandleDownloaded="@" + name + "PackDownloaded"),
            a("AssetDownloadInfo", name + "Pack", m_BundleKeys=["Liveops/" + name + "Banner"], m_BundlePhraseIndex=0, m_DownloadHandle="@" + name + "PackDownload",
              m_TriggerEvents=["@" + name + "BundleRequested"], m_Requirement="Event", m_Mandatory=True),
            a("MetaObjectContainer", name + "PackBonuses", m_Type="@ShopTierFields"),
            a("MetaRowTable", name + "PackBonusRows", m_Target="@" + name + "PackBonuses", m_Fields="@ShopTierFields", m_Kinds=["Long", "Int"],
              m_Entries=[{"m_Name": code, "m_Groups": [{"m_Rows": [{"m_Values": [amount, currency]} for amount in amounts]}]} for code, amounts in BONUSES.items()]),
            a("EnumLinkedContainer", channel + "BadgeDisplay", m_Data=[{"m_EnumType": "@LiveopBadgeFields", "m_Data": [
                {"type": "AssetReferenceValue", "m_Value": "Liveops/" + channel + "Badge"}]}]),
        ]
        packs.append("@" + name + "Pack")
    out += [
        a("MetaObjectContainer", "LiveopBannerTemplates", m_Type="@LiveopTemplateFields", m_Data=banners),
        a("MetaObjectContainer", "LiveopShopTemplates", m_Type="@LiveopTemplateFields", m_Data=shops),
        a("AssetDownloadInfoContainer", "EventPacks", m_Data=packs),
        a("MetaObjectContainer", "NoPackBonuses", m_Type="@ShopTierFields"),
        a("MetaObjectContainer", "LiveopBonusBadges", m_Type="@LiveopBadgeFields"),
        # named by the currency's number, which levels use as names too: made when loaded
        a("MetaRowTable", "LiveopBonusBadgeRows", m_Target="@LiveopBonusBadges", m_Fields="@LiveopBadgeFields",
          m_Entries=[{"m_Name": str(e[2]), "m_Data": "@" + e[3] + "BadgeDisplay"} for e in EVENTS]),
        {"type": "Dictionary", "name": "LiveopPhrases", "m_aPhraseNames": PHRASES,
         "m_aDictionaryRefferences": ["Phrases/Liveops/" + lang for lang in LANGUAGES], "m_GameLanguage": "@GameLanguage"},
    ]
    out += [{"type": "LanguageDictionary", "name": "LiveopPhrases_" + lang, "m_aPhrases": words} for lang, words in LANGUAGES.items()]
    return out


def main():
    for number, name, currency, channel, kinds, colour, accent in EVENTS:
        pack = os.path.join(REMOTE, name.lower())
        write_json(pack, "prefabs/" + name + "Banner.json", banner(number, name, colour, accent))
        write_json(pack, "prefabs/" + name + "Shop.json", shop(number, name, kinds, colour, accent))
        write_json(PREFABS, "Liveops/" + channel + "Badge.json", badge(channel, accent))
    for kind in ROWS:
        write_json(PREFABS, "Liveops/Liveop" + kind.capitalize() + "Row.json", row(kind))
    write_json(PREFABS, "Liveops/LiveopBanner.json", banner_slot())
    write_json(PREFABS, "Liveops/LiveopLogic.json", logic())
    write_json(PREFABS, "Liveops/EventShop.json", event_tab_content())
    write_json(CONTENT, "assets/shop/liveops.json", assets())


if __name__ == "__main__":
    main()
