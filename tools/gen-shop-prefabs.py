#!/usr/bin/env python3
"""Writes the shop screen, its pack tiles and the purchase popup under content/prefabs."""
import json, os, sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from prefab_parts import write_json  # noqa: E402

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "prefabs")
TEXT = "#ECE6D6FF"


def rect(a0, a1, size=(0, 0), pos=None):
    r = {"type": "RectTransform", "m_AnchorMin": list(a0), "m_AnchorMax": list(a1), "m_SizeDelta": list(size)}
    if pos:
        r["m_AnchoredPosition"] = list(pos)
    return r


def text(size, align="MiddleCenter", extra=None):
    t = {"type": "Text", "m_FontSize": size, "m_Alignment": align, "m_Color": TEXT, "m_RaycastTarget": False}
    return t


def node(name, comps, children=None, active=None):
    n = {"name": name, "components": comps}
    if active is not None:
        n["active"] = active
    if children:
        n["children"] = children
    return n


def label(name, path, a0, a1, size, phrase=None, dictionary="@ShopPhrases"):
    comps = [rect(a0, a1), text(size)]
    if phrase is not None:
        comps.append({"type": "LocalizedText", "m_Dictionary": dictionary, "m_PhraseID": phrase, "m_Text": path + ":Text"})
    return node(name, comps)


def enum(field, index):
    return {"m_EnumType": "@" + field, "m_Value": index}


F = {"Sku": 0, "Type": 1, "Deal": 2, "Mask": 3, "Money": 4, "Name": 5, "PopupFlag": 6, "Gem": 7, "Count": 8, "Icon": 9}


def art(n, play_on_awake):
    """The pack's mask behind its icon, with the sparkles that start on the mask's shape (in sprite units: x 100)."""
    sparkles = {"type": "ParticleSystem", "m_Duration": 0.6, "m_Looping": False, "m_PlayOnAwake": play_on_awake, "m_StartLifetime": 0.7,
                "m_StartSpeed": 0.35, "m_StartSize": 0.06, "m_StartColor": "#FFF2B0FF", "m_RandomRotation": True, "m_MaxParticles": 64,
                "m_RateOverTime": 0, "m_BurstCount": 24, "m_ShapeAngle": 180, "m_ColorOverLifetimeEnabled": True,
                "m_ColorOverLifetime": {"m_ColorKeys": [{"m_Color": "#FFFFFFFF", "m_Time": 0}, {"m_Color": "#FFFFFFFF", "m_Time": 1}],
                                        "m_AlphaKeys": [{"m_Alpha": 1, "m_Time": 0}, {"m_Alpha": 0, "m_Time": 1}]}}
    return [
        node("Mask", [rect((0, 0.64), (0, 0.64), (96, 96), (52, 0)), {"type": "Image", "m_Color": "#FFFFFF40", "m_RaycastTarget": False},
                      {"type": "UIParticleSystem", "m_Scale": 100}],
             [node("Sparkles", [rect((0.5, 0.5), (0.5, 0.5), (0, 0)), sparkles])]),
        node("Icon", [rect((0, 0.64), (0, 0.64), (72, 72), (52, 0)), {"type": "Image", "m_RaycastTarget": False, "m_PreserveAspect": True}]),
    ]


def pf(name):
    return enum("ShopPackFields", F[name])


def diamond_pack():
    n = "DiamondPack"
    return node(n, [
        rect((0, 0), (0, 0), (260, 300)),
        {"type": "Image", "m_Color": "#2B3544FF"},
        {"type": "DiamondPurchaseItem", "m_NameEnum": pf("Name"), "m_NameField": n + "/Name:Text", "m_IconField": n + "/Icon:Image", "m_IconEnum": pf("Icon"),
         "m_IAppContainer": "@IAPProducts", "m_StoreResponse": "@StoreResponse", "m_RequestPopup": "@OpenPurchasePopup",
         "m_Attribution": "@PurchaseAttempt", "m_AttemptPurchase": "@IAPAttempt", "m_PurchaseParameters": "@PurchaseParameters",
         "m_DiamondAnimations": n + ":DiamondPurchaseAnimations",
         "m_EnumValues": {"m_Deal": pf("Deal"), "m_Mask": pf("Mask"), "m_Count": enum("ShopTierFields", 0), "m_Sku": pf("Sku"), "m_Money": pf("Money")},
         "m_UIFields": {"m_Reward": n + "/Amount:Text", "m_Cost": n + "/Buy/Price:Text", "m_Deal": n + "/Deal", "m_Mask": n + "/Mask:Image",
                        "m_Particle": n + "/Mask/Sparkles:ParticleSystem"},
         "m_Bonus": n + ":VarnexOfferBonusPurchase"},
        # one badge per live event whose bonus the pack brings now
        {"type": "VarnexOfferBonusPurchase", "m_Offers": "@LiveopOffers", "m_BonusMeta": "@LiveEventPackBonuses", "m_CurrencyDisplaysMeta": "@LiveopBonusBadges",
         "m_Parent": n + "/Badges", "m_Enums": {"m_CurrencyType": enum("ShopTierFields", 1), "m_CurrencyDisplayAdress": enum("LiveopBadgeFields", 0),
                                                "m_Bonus": enum("ShopTierFields", 0)}},
        {"type": "DiamondPurchaseAnimations", "m_DiamondAmmountText": n + "/Amount:Fennick.UI.Elements.LongValueAnimator",
         "m_UIFXAnimations": [n + "/Mask/Sparkles:ParticleSystem"]},
    ], [
        label("Name", n + "/Name", (0, 0.8), (1, 0.97), 21, None),
        *art(n, False),
        node("Amount", [rect((0.36, 0.5), (1, 0.78)), text(44), {"type": "Fennick.UI.Elements.LongValueAnimator", "m_AnimationCurve": "@LinearFade", "m_Duration": 0.6, "m_TextField": n + "/Amount:Text"}]),
        node("Deal", [rect((0.6, 0.36), (0.98, 0.48)), {"type": "Image", "m_Color": "#B8402EFF"}], [label("Label", n + "/Deal/Label", (0, 0), (1, 1), 20, 6)]),
        node("Badges", [rect((0.02, 0.33), (0.58, 0.49)), {"type": "HorizontalLayoutGroup", "m_Spacing": 6, "m_ChildAlignment": "MiddleLeft",
                                                          "m_ChildControlWidth": False, "m_ChildControlHeight": False}], active=False),
        node("Buy", [rect((0.1, 0.05), (0.9, 0.3)), {"type": "Image", "m_Color": "#4A6A8AFF"},
                     {"type": "Button", "m_OnClick": {"m_Calls": [{"m_Target": n + ":DiamondPurchaseItem", "m_Method": "TryBuy"}]}}],
             [node("Price", [rect((0, 0), (1, 1)), text(30)])]),
    ])


def gold_pack():
    n = "GoldPack"
    return node(n, [
        rect((0, 0), (0, 0), (260, 300)),
        {"type": "Image", "m_Color": "#2B3544FF"},
        {"type": "GoldPurchaseItem", "m_NameEnum": pf("Name"), "m_NameField": n + "/Name:Text", "m_IconField": n + "/Icon:Image", "m_IconEnum": pf("Icon"),
         "m_Reward": "@Gold",
         "m_UIFields": {"m_Buy": n + "/Buy:BuyableDisplay", "m_Reward": n + "/Amount:Text", "m_Deal": n + "/Deal", "m_Mask": n + "/Mask:Image",
                        "m_Particle": n + "/Mask/Sparkles:ParticleSystem"},
         "m_EnumValues": {"m_Gem": pf("Gem"), "m_Deal": pf("Deal"), "m_Count": pf("Count"), "m_Mask": pf("Mask")}},
    ], [
        label("Name", n + "/Name", (0, 0.8), (1, 0.97), 21, None),
        # a gold pack sparkles once as it appears
        *art(n, True),
        node("Amount", [rect((0.36, 0.5), (1, 0.78)), text(44)]),
        node("Deal", [rect((0.6, 0.36), (0.98, 0.48)), {"type": "Image", "m_Color": "#B8402EFF"}], [label("Label", n + "/Deal/Label", (0, 0), (1, 1), 20, 6)]),
        node("Buy", [rect((0.1, 0.05), (0.9, 0.3)), {"type": "Image", "m_Color": "#4A6A8AFF"},
                     {"type": "BuyableDisplay", "m_Text": n + "/Buy/Price:Text", "m_Icon": n + "/Buy/Icon:Image", "m_PopupOrder": "@PopupQueue",
                      "m_ShowInstantlyPopup": "@ShowPopupNow", "m_Currencies": "@Currencies", "m_DisplayData": "@CostDisplays"},
                     {"type": "Button", "m_OnClick": {"m_Calls": [{"m_Target": n + ":GoldPurchaseItem", "m_Method": "TryBuy"}]}}],
             [node("Price", [rect((0.3, 0), (1, 1)), text(30)]), node("Icon", [rect((0.05, 0.15), (0.3, 0.85)), {"type": "Image", "m_RaycastTarget": False}])]),
    ])


def grid(name, path, window, template):
    content = path + "/Content"
    return node(name, [
        rect((0, 0), (1, 0.85)),
        {"type": "SceneObjectPool", "m_Container": content + ":RectTransform", "m_ObjectTemplate": template, "m_BufferSize": 4},
        window,
    ], [
        node("Content", [rect((0, 0), (1, 1)), {"type": "HorizontalLayoutGroup", "m_Spacing": 30, "m_ChildAlignment": "MiddleCenter",
                                                  "m_ChildControlWidth": False, "m_ChildControlHeight": False}]),
        label("Empty", path + "/Empty", (0, 0.4), (1, 0.6), 30, 7),
    ])


def shop():
    n = "ShopScreen"
    diamonds = {"type": "DiamondPurchaseWindow", "m_Pool": n + "/DiamondPacks:SceneObjectPool", "m_Grid": n + "/DiamondPacks/Content",
                "m_Empty": n + "/DiamondPacks/Empty", "m_CollumnCount": "@DiamondShopColumns", "m_MinCollumnCount": 3, "m_RowCount": 1,
                "m_ItemBases": "@DiamondPacks", "m_ItemTiers": "@DiamondPacks", "m_IAppContainer": "@IAPProducts",
                "m_TieredSpecials": "@TieredSpecials", "m_RecheckTiers": "@RecheckDiamondTiers", "m_SkuEnum": pf("Sku")}
    gold = {"type": "GoldPurchaseWindow", "m_Pool": n + "/GoldPacks:SceneObjectPool", "m_Grid": n + "/GoldPacks/Content",
            "m_Empty": n + "/GoldPacks/Empty", "m_CollumnCount": "@GoldShopColumns", "m_MinCollumnCount": 3, "m_RowCount": 1,
            "m_ItemBases": "@GoldPacks"}
    boxes = {"type": "LootboxPurchaseWindow", "m_Pool": n + "/BoxPacks:SceneObjectPool", "m_Grid": n + "/BoxPacks/Content",
             "m_Empty": n + "/BoxPacks/Empty", "m_CollumnCount": "@LootboxShopColumns", "m_MinCollumnCount": 3, "m_RowCount": 1,
             "m_ItemBases": "@LootboxPacks", "m_ItemTiers": "@LootboxPacks", "m_UsedLootboxes": "@LootboxUsed",
             "m_PurchaseTierData": "@LootboxPackThresholds", "m_Count": enum("LootboxTierFields", 3)}
    grids = ["GoldPacks", "DiamondPacks", "BoxPacks", "Events"]

    def show(grid):
        return [{"m_Target": n + "/" + g, "m_Method": "SetActive", "m_Argument": {"m_Kind": "Bool", "m_Bool": g == grid}} for g in grids]

    def tab(name, x0, x1, phrase, grid, dictionary="@ShopPhrases"):
        return node(name, [rect((x0, 0.88), (x1, 0.98)), {"type": "Image", "m_Color": "#2E3A4AFF"},
                           {"type": "Button", "m_OnClick": {"m_Calls": show(grid)}}],
                    [label("Label", n + "/" + name + "/Label", (0, 0), (1, 1), 28, phrase, dictionary)])
    gold_grid = grid("GoldPacks", n + "/GoldPacks", gold, "@Menu/Shop/GoldPack")
    diamond_grid = grid("DiamondPacks", n + "/DiamondPacks", diamonds, "@Menu/Shop/DiamondPack")
    diamond_grid["active"] = False
    box_grid = grid("BoxPacks", n + "/BoxPacks", boxes, "@Lootbox/LootboxPack")
    box_grid["active"] = False
    # the lootbox screen and the menu's Boxes button open the shop on its pack tab
    boxes_tab = {"type": "LootboxShopTab", "m_OpenPackTab": "@ShowShopBoxes", "m_PackTab": n + "/BoxPacks", "m_OtherTabs": [n + "/GoldPacks", n + "/DiamondPacks", n + "/Events"]}
    # a live event's banner and its opening by itself show the shop on its event tab
    events_tab = {"type": "LootboxShopTab", "m_OpenPackTab": "@ShowShopEvents", "m_PackTab": n + "/Events", "m_OtherTabs": [n + "/GoldPacks", n + "/DiamondPacks", n + "/BoxPacks"]}
    # the currency row's + buttons open the shop on the tab of their currency
    currency_tabs = [{"type": "LootboxShopTab", "m_OpenPackTab": "@ShowShop" + flag, "m_PackTab": n + "/" + grid, "m_OtherTabs": [n + "/" + g for g in grids if g != grid]}
                     for flag, grid in (("Gold", "GoldPacks"), ("Diamonds", "DiamondPacks"))]
    events = node("Events", [rect((0, 0), (1, 0.85)), {"type": "AssetReferenceInstantiator", "m_Reference": "Liveops/EventShop", "m_CreateOn": "Awake"}])
    events["active"] = False
    return node(n, [rect((0, 0), (1, 1)), boxes_tab, events_tab, *currency_tabs], [
        tab("Event", 0.01, 0.12, 2, "Events", "@LiveopPhrases"),
        tab("Gold", 0.14, 0.36, 0, "GoldPacks"),
        tab("Diamonds", 0.39, 0.61, 1, "DiamondPacks"),
        tab("Boxes", 0.64, 0.86, 7, "BoxPacks", "@LootboxPhrases"),
        node("Subscriptions", [rect((0.01, 0.88), (0.13, 0.98)), {"type": "Image", "m_Color": "#2E3A4AFF"},
                               {"type": "Button", "m_OnClick": {"m_Calls": [{"m_Target": "@OpenSubscriptions", "m_Method": "Raise"}]}}],
             [label("Label", n + "/Subscriptions/Label", (0, 0), (1, 1), 24, 0, "@SubscriptionPhrases")]),
        node("Crests", [rect((0.88, 0.88), (0.99, 0.98)), {"type": "Image", "m_Color": "#2E3A4AFF"},
                        {"type": "Button", "m_OnClick": {"m_Calls": [{"m_Target": "@OpenCrestShop", "m_Method": "Raise"}]}}],
             [node("Label", [rect((0, 0), (1, 1)), dict(text(28), m_Text="Crests")])]),
        gold_grid,
        diamond_grid,
        box_grid,
        events,
    ])


def popup():
    n = "IAPPopup"
    return node(n, [
        rect((0, 0), (1, 1)),
        {"type": "Image", "m_Color": "#000000A0"},
        {"type": "IAPPopupDisplay", "m_Title": n + "/Window/Title:Text", "m_StoreResponse": "@StoreResponse", "m_Close": "@ClosePopup",
         "m_ShowInstantly": "@ShowPopupNow", "m_Image": n + "/Window/Icon:Image", "m_Rotator": n + "/Window/Spinner:RectTransformRotator",
         "m_LifeTime": 1.5, "m_SateData": [{"title": {"m_Dictionary": "@ShopPhrases", "m_PhraseId": 2 + i}} for i in range(4)]},
    ], [
        node("Window", [rect((0.5, 0.5), (0.5, 0.5), (560, 300)), {"type": "Image", "m_Color": "#2B3544FF"}], [
            node("Title", [rect((0, 0.55), (1, 0.95), (-40, 0)), text(34)]),
            node("Icon", [rect((0.5, 0.3), (0.5, 0.3), (64, 64)), {"type": "Image", "m_RaycastTarget": False}]),
            node("Spinner", [rect((0.5, 0.3), (0.5, 0.3), (64, 64)), {"type": "Image", "m_Color": "#D8B04AFF", "m_RaycastTarget": False},
                             {"type": "RectTransformRotator", "m_RotationAngle": -180, "m_UpdateEnabled": True}]),
        ]),
    ], active=False)


def write(path, tree):
    write_json(ROOT, path, tree)


write("Menu/Shop/ShopScreen.json", shop())
write("Menu/Shop/DiamondPack.json", diamond_pack())
write("Menu/Shop/GoldPack.json", gold_pack())
write("Popups/IAPPopup.json", popup())
