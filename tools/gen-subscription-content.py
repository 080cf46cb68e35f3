#!/usr/bin/env python3
"""Writes the supply-delivery popup and the special-subscription screens under content/prefabs, with their assets and
phrases. Delivery times, box counts, instant prices, reductions and subscription prices follow content/backend/economy.json."""
import json, os, sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from prefab_parts import rect, node, text, image, call, button, write_json  # noqa: E402

HERE = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.join(HERE, "..", "content")
ECONOMY = json.load(open(os.path.join(CONTENT, "backend", "economy.json"), encoding="utf-8"))
LANGS = ["en", "fr", "it", "de", "es", "ru"]
PANEL = "#2B3544FF"
BUTTON = "#4A6A8AFF"
ACCENT = "#D8B04AFF"
MUTED = "#8E99A8FF"

SUPPLY = ECONOMY["boxes"]["supply"]
REDUCTION = ECONOMY["boxes"]["reduction"]
SUBS = {k: v for k, v in ECONOMY["subscriptions"].items() if k in ("100", "101")}
# the battle results' currencies the premium subscription earns once more, by the backend's battleBonus names
PREMIUM_BONUS = [{"gold": "Gold", "xp": "Xp"}[c] for c in SUBS["101"].get("battleBonus", [])]

# phrase name, then en fr it de es ru
DELIVERY_PHRASES = [
    ("Delivery/Title", "Supply deliveries", "Livraisons", "Consegne", "Lieferungen", "Entregas", "Поставки"),
    ("Delivery/Start", "Start", "Lancer", "Avvia", "Starten", "Iniciar", "Начать"),
    ("Delivery/Claim", "Open", "Ouvrir", "Apri", "Öffnen", "Abrir", "Открыть"),
    ("Delivery/Empty", "Win a battle to get a delivery", "Gagnez une bataille", "Vinci una battaglia", "Gewinne eine Schlacht", "Gana una batalla", "Победите в бою"),
    ("Delivery/Waiting", "Waiting", "En attente", "In attesa", "Wartet", "En espera", "Ожидание"),
    ("Delivery/PassLock", "Daily pass slot", "Emplacement du pass", "Slot del pass", "Pass-Platz", "Ranura del pase", "Слот пропуска"),
    ("Delivery/Small", "Light crate", "Caisse légère", "Cassa leggera", "Leichte Kiste", "Caja ligera", "Лёгкий ящик"),
    ("Delivery/Medium", "Field crate", "Caisse de terrain", "Cassa da campo", "Feldkiste", "Caja de campo", "Полевой ящик"),
    ("Delivery/Large", "Heavy crate", "Caisse lourde", "Cassa pesante", "Schwere Kiste", "Caja pesada", "Тяжёлый ящик"),
    ("Delivery/Button", "Deliveries", "Livraisons", "Consegne", "Lieferungen", "Entregas", "Поставки"),
    ("Delivery/Close", "Close", "Fermer", "Chiudi", "Schließen", "Cerrar", "Закрыть"),
    ("Delivery/Instant", "Now", "Maintenant", "Ora", "Sofort", "Ahora", "Сейчас"),
]
SUB_PHRASES = [
    ("Subscriptions/Tab", "Passes", "Pass", "Pass", "Pässe", "Pases", "Пропуска"),
    ("Subscriptions/Title", "Subscriptions", "Abonnements", "Abbonamenti", "Abos", "Suscripciones", "Подписки"),
    ("Subscriptions/Daily", "Daily pass", "Pass quotidien", "Pass giornaliero", "Tagespass", "Pase diario", "Дневной пропуск"),
    ("Subscriptions/Premium", "Premium", "Premium", "Premium", "Premium", "Premium", "Премиум"),
    ("Subscriptions/Trial", "Free trial", "Essai gratuit", "Prova gratuita", "Gratis testen", "Prueba gratis", "Бесплатно"),
    ("Subscriptions/RenewOff", "Ends", "Se termine", "Termina", "Endet", "Termina", "Закончится"),
    ("Subscriptions/RenewOn", "Renews", "Se renouvelle", "Si rinnova", "Verlängert sich", "Se renueva", "Продлится"),
    ("Subscriptions/Inactive", "Not active", "Inactif", "Non attivo", "Nicht aktiv", "Inactivo", "Не активно"),
    ("Subscriptions/DailyReward", "{0} more delivery slot, deliveries start by themselves", "{0} emplacement de plus, livraisons automatiques", "{0} slot in più, consegne automatiche", "{0} Platz mehr, Lieferungen starten selbst", "{0} ranura más, entregas automáticas", "+{0} слот, поставки сами"),
    ("Subscriptions/PremiumReward", "{0} days of premium", "{0} jours de premium", "{0} giorni di premium", "{0} Tage Premium", "{0} días de premium", "{0} дней премиума"),
    ("Subscriptions/Manage", "Manage", "Gérer", "Gestisci", "Verwalten", "Gestionar", "Управление"),
    ("Subscriptions/TurnOff", "Stop renewal", "Arrêter", "Interrompi", "Beenden", "Detener", "Отключить"),
    ("Subscriptions/TurnOn", "Renew", "Renouveler", "Rinnova", "Verlängern", "Renovar", "Продлевать"),
    ("Subscriptions/Ended", "Your subscription ended", "Votre abonnement est terminé", "Il tuo abbonamento è terminato", "Dein Abo ist beendet", "Tu suscripción terminó", "Подписка закончилась"),
    ("Subscriptions/Close", "Close", "Fermer", "Chiudi", "Schließen", "Cerrar", "Закрыть"),
    ("Subscriptions/Subscribed", "Active", "Actif", "Attivo", "Aktiv", "Activo", "Активно"),
]


def pid(names, name):
    return [p[0] for p in names].index(name)


def dp(name):
    return pid(DELIVERY_PHRASES, name)


def sp(name):
    return pid(SUB_PHRASES, name)


def enum(field, index):
    return {"m_EnumType": "@" + field, "m_Value": index}


DF = ["Time", "Count", "Image", "Phrase", "Cost", "Reduction"]
SF = ["Template", "Cost", "Reward", "Duration", "Trial", "Icon", "Title"]


def df(name):
    return enum("DeliveryFields", DF.index(name))


def sf(name):
    return enum("SubscriptionFields", SF.index(name))


def values(fields, given):
    return [given.get(f) for f in fields]


def long_value(v):
    return {"type": "LongValue", "m_Value": v}


def int_value(v):
    return {"type": "IntValue", "m_Value": v}


def text_value(v):
    return {"type": "StringValue", "m_Value": v}


def phrase_value(dictionary, index):
    return {"type": "Fennick.Configs.Language.PhraseIdValue", "m_Value": {"m_Dictionary": dictionary, "m_PhraseId": index}}


def linked(name, enum_type, fields, given):
    return {"type": "EnumLinkedContainer", "name": name, "m_Data": [{"m_EnumType": "@" + enum_type, "m_Data": values(fields, given)}]}


def dictionary(name, key, phrases):
    out = [{"type": "Dictionary", "name": name, "m_aPhraseNames": [p[0] for p in phrases],
            "m_aDictionaryRefferences": [f"Phrases/{key}/{l}" for l in LANGS], "m_GameLanguage": "@GameLanguage"}]
    for i, lang in enumerate(LANGS):
        out.append({"type": "LanguageDictionary", "name": f"{name}_{lang}", "m_aPhrases": [p[1 + i] for p in phrases]})
    return out


def channel(kind, name, value=None):
    c = {"type": kind, "name": name}
    if value is not None:
        c["m_RuntimeValue"] = value
    return c


def delivery_assets():
    out = [{"type": "EnumType", "name": "DeliveryFields", "m_EnumValues": DF}]
    names = ["Delivery/Small", "Delivery/Medium", "Delivery/Large"]
    for i, s in enumerate(SUPPLY):
        out.append(linked(f"SupplyDeliveryType{i}", "DeliveryFields", DF,
                          {"Time": long_value(s["time"]), "Count": int_value(s["boxes"]), "Phrase": phrase_value("@DeliveryPhrases", dp(names[min(i, 2)]))}))
        out.append({"type": "MetaObject", "name": f"SupplyDelivery{i}", "m_Data": f"@SupplyDeliveryType{i}"})
        out.append(linked(f"SupplyDeliveryTier{i}_0", "DeliveryFields", DF, {"Cost": long_value(s["instant"].get("diamond", 0))}))
        out.append({"type": "MetaContainer", "name": f"SupplyDeliveryTierList{i}", "m_Data": [f"@SupplyDeliveryTier{i}_0"]})
        out.append({"type": "MetaObject", "name": f"SupplyDeliveryTiers{i}", "m_Data": f"@SupplyDeliveryTierList{i}"})
    out.append({"type": "Fennick.Configs.Containers.MetaObjectContainer", "name": "SupplyDeliveryTypes", "m_Data": [f"@SupplyDelivery{i}" for i in range(len(SUPPLY))]})
    out.append({"type": "Fennick.Configs.Containers.MetaObjectContainer", "name": "SupplyDeliveryTiers", "m_Data": [f"@SupplyDeliveryTiers{i}" for i in range(len(SUPPLY))]})
    for i, r in enumerate(REDUCTION):
        out.append(linked(f"SupplyReduction{i + 1}", "DeliveryFields", DF, {"Reduction": long_value(r)}))
        out.append({"type": "MetaObject", "name": f"SupplyReductionDifficulty{i + 1}", "m_Data": f"@SupplyReduction{i + 1}"})
    out.append({"type": "Fennick.Configs.Containers.MetaObjectContainer", "name": "SupplyDeliveryReductions", "m_Data": [f"@SupplyReductionDifficulty{i + 1}" for i in range(len(REDUCTION))]})
    for name in ["DeliveryTimeLeft", "DeliveryEndTimestamp", "DeliveryRewardDisplay"]:
        out.append(channel("SOEvents.LongEvent", name))
    for name in ["DeliveryRunning", "DeliveryClaimable", "DeliveryNotification", "DeliveryHasBoxReward", "DeliveryHasTimeReduction", "DeliveryRewardUpdateInProgress"]:
        out.append(channel("SOEvents.BoolEvent", name))
    out.append(channel("SOEvents.FloatEvent", "DeliveryProgress"))
    for name in ["DeliveryRecheck", "AutoDeliveryRecheck", "ApplyDeliveryRewards"]:
        out.append(channel("SOEvents.SOEvent", name))
    for name in ["DeliveryBattleDifficulty", "DeliveryBattleWins"]:
        out.append(channel("SOEvents.IntEvent", name))
    return out + dictionary("DeliveryPhrases", "Delivery", DELIVERY_PHRASES)


SUB_CARDS = {"100": ("Subscriptions/DailyPassCard", "Subscriptions/Daily", 1), "101": ("Subscriptions/PremiumCard", "Subscriptions/Premium", 7)}


def subscription_assets():
    out = [{"type": "EnumType", "name": "SubscriptionFields", "m_EnumValues": SF}]
    for key, rule in SUBS.items():
        template, title, reward = SUB_CARDS[key]
        out.append(linked(f"SpecialSubscription{key}Config", "SubscriptionFields", SF, {
            "Template": text_value(template), "Cost": long_value(rule.get("price", {}).get("diamond", 0)), "Reward": long_value(reward),
            "Duration": long_value(rule["duration"]), "Trial": long_value(rule.get("trial", 0)), "Title": phrase_value("@SubscriptionPhrases", sp(title))}))
    out.append({"type": "Fennick.Configs.Containers.MetaObjectContainer", "name": "SpecialSubscriptions"})
    out.append({"type": "MetaRowTable", "name": "SpecialSubscriptionTable", "m_Target": "@SpecialSubscriptions",
                "m_Entries": [{"m_Name": k, "m_Data": f"@SpecialSubscription{k}Config"} for k in SUBS]})
    out += [
        {"type": "SimpleSubscriptionDictionary", "name": "SubscriptionSaves"},
        {"type": "RuntimeLongEventDictionary", "name": "SubscriptionTimers"},
        {"type": "RuntimeBoolEventDictionary", "name": "SubscriptionTimersRunning"},
        {"type": "StringQueue", "name": "SubscriptionEndedQueue"},
        channel("SOEvents.StringEvent", "SubscriptionDue"),
        channel("SOEvents.StringEvent", "SubscriptionEnded"),
        channel("SOEvents.StringEvent", "OpenSubscriptionsManage"),
        channel("SOEvents.SOEvent", "OpenSubscriptions"),
        channel("SOEvents.BoolEvent", "SubscriptionsAssumedRenewed"),
        channel("SOEvents.BoolEvent", "PremiumRewardsVisible"),
        channel("SOEvents.SOEvent", "SubscriptionCardsResize"),
        {"type": "ColorVariable", "name": "SubscriptionSubscribedColor", "m_Value": "#7FD17FFF"},
        {"type": "ColorVariable", "name": "SubscriptionUnsubscribedColor", "m_Value": "#ECE6D6FF"},
        {"type": "PhraseIdContainer", "name": "SubscriptionStatusPhrases",
         "m_Data": [{"m_Dictionary": "@SubscriptionPhrases", "m_PhraseId": sp("Subscriptions/RenewOff")}, {"m_Dictionary": "@SubscriptionPhrases", "m_PhraseId": sp("Subscriptions/RenewOn")}]},
        {"type": "PhraseIdContainer", "name": "SubscriptionButtonPhrases",
         "m_Data": [{"m_Dictionary": "@SubscriptionPhrases", "m_PhraseId": sp("Subscriptions/TurnOn")}, {"m_Dictionary": "@SubscriptionPhrases", "m_PhraseId": sp("Subscriptions/TurnOff")}]},
        {"type": "DailyPassSubscription", "name": "DailyPassSubscription", "m_Diamonds": "@Diamond", "m_SubscriptionDictionary": "@SubscriptionSaves",
         "m_SubscriptionMeta": "@SpecialSubscriptions", "m_CostEnum": sf("Cost"), "m_DurationEnum": sf("Duration"), "m_DailyPassCount": "@DailyPassCount"},
        {"type": "PremiumSubscription", "name": "PremiumSubscription", "m_Diamonds": "@Diamond", "m_SubscriptionDictionary": "@SubscriptionSaves",
         "m_SubscriptionMeta": "@SpecialSubscriptions", "m_CostEnum": sf("Cost"), "m_DurationEnum": sf("Duration"), "m_VisiblePremiumRewards": "@PremiumRewardsVisible",
         # the battle's totals as the results have them when the subscriptions are checked; the backend credits the same
         "m_Rewards": [{"m_Received": f"@Result{c}Total", "m_Bonus": f"@Premium{c}Bonus", "m_PotentialBonus": f"@Premium{c}Potential"} for c in PREMIUM_BONUS]},
        channel("SOEvents.IntEvent", "DailyPassCount"),
    ] + [channel("SOEvents.LongEvent", f"Premium{c}{part}") for c in PREMIUM_BONUS for part in ("Bonus", "Potential")]
    return out + dictionary("SubscriptionPhrases", "Subscriptions", SUB_PHRASES)


def label(name, path, a0, a1, size, dictionary, phrase, align="MiddleCenter", color="#ECE6D6FF"):
    return node(name, [rect(a0, a1), text(size, align, color), {"type": "LocalizedText", "m_Dictionary": dictionary, "m_PhraseID": phrase, "m_Text": path + ":Text"}])


def plain(name, a0, a1, size, align="MiddleCenter", color="#ECE6D6FF"):
    return node(name, [rect(a0, a1), text(size, align, color)])


def price(name, path, a0, a1, color=BUTTON, calls=None, size=24):
    comps = [rect(a0, a1), image(color, raycast=calls is not None),
             {"type": "BuyableDisplay", "m_Text": path + "/Price:Text", "m_Icon": path + "/Icon:Image", "m_PopupOrder": "@PopupQueue",
              "m_ShowInstantlyPopup": "@ShowPopupNow", "m_Currencies": "@Currencies", "m_DisplayData": "@CostDisplays"}]
    if calls:
        comps.append(button(*calls))
    return node(name, comps, [node("Price", [rect((0.35, 0), (1, 1)), text(size, "MiddleCenter")]),
                              node("Icon", [rect((0.05, 0.15), (0.32, 0.85)), {"type": "Image", "m_RaycastTarget": False}])])


STATES = ["Empty", "Available", "Claimable", "Running", "OtherRunning", "DailyPassLock"]


def delivery_card(i, root):
    n = f"Card{i}"
    p = f"{root}/{n}"
    card_path = p + ":LootboxDeliveryCard"
    state_objects = {
        "Empty": [p + "/EmptyText"],
        "Available": [p + "/Body", p + "/Start", p + "/InstantBuy"],
        "Claimable": [p + "/Body", p + "/Claim"],
        "Running": [p + "/Body", p + "/Instant", p + "/Progress"],
        "OtherRunning": [p + "/Body", p + "/WaitingText", p + "/InstantBuy"],
        "DailyPassLock": [p + "/PassLock"],
    }
    every = sorted({o for objs in state_objects.values() for o in objs})
    comp = {"type": "LootboxDeliveryCard", "m_Data": "@LootboxDeliveries", "m_RewardData": "@LootboxRewards", "m_DeliveryTimeLeft": "@DeliveryTimeLeft",
            "m_DeliveryRunning": "@DeliveryRunning", "m_DeliveryRecheck": "@DeliveryRecheck", "m_RequestOpenLooboxes": "@OpenLootboxWindow",
            "m_ClosePopup": "@ClosePopup", "m_Available": "@LootboxAvailable", "m_TotalAvailable": "@LootboxTotalAvailable",
            "m_OpenedFromDelivery": "@LootboxEnteredFromDelivery",
            "m_Enums": {"m_DeliveryTime": df("Time"), "m_DeliveryCount": df("Count"), "m_Image": df("Image"), "m_Phrase": df("Phrase"),
                        "m_DeliveryCost": df("Cost"), "m_ReductionTime": df("Reduction")},
            "m_UI": {"m_TimerText": p + "/Body/Timer:Text", "m_DeliveryName": p + "/Body/Name:Text", "m_InstantDelivery": p + "/Instant:BuyableDisplay",
                     "m_InstantBuy": p + "/InstantBuy:BuyableDisplay", "m_PassButton": p + "/PassLock", "m_LootboxImage": p + "/Body/Box:Image",
                     "m_AllObjects": {"m_Objects": every}, "m_StateObjects": [{"m_Objects": state_objects[s]} for s in STATES]}}
    if i == 3:
        comp["m_DailyPassActive"] = "@DailyPassRunning"
    return node(n, [rect((0, 0), (0, 0), (240, 330)), image("#33404FFF"), comp], [
        node("Body", [rect((0, 0.3), (1, 1))], [
            plain("Name", (0, 0.8), (1, 0.97), 22),
            node("Box", [rect((0.5, 0.5), (0.5, 0.5), (90, 90), (0, 10)), image(ACCENT)]),
            plain("Timer", (0, 0), (1, 0.2), 26),
        ], active=False),
        node("Progress", [rect((0.08, 0.29), (0.92, 0.31)), image(ACCENT)], active=False),
        node("Start", [rect((0.1, 0.04), (0.9, 0.16)), image(BUTTON, raycast=True), button(call(card_path, "StartDelivery"))],
             [label("Label", p + "/Start/Label", (0, 0), (1, 1), 24, "@DeliveryPhrases", dp("Delivery/Start"))], active=False),
        node("Claim", [rect((0.1, 0.04), (0.9, 0.2)), image("#5C8A4AFF", raycast=True), button(call(card_path, "Claim"))],
             [label("Label", p + "/Claim/Label", (0, 0), (1, 1), 26, "@DeliveryPhrases", dp("Delivery/Claim"))], active=False),
        dict(price("Instant", p + "/Instant", (0.1, 0.04), (0.9, 0.2), calls=[call(card_path, "InstantDelivery")]), active=False),
        dict(price("InstantBuy", p + "/InstantBuy", (0.25, 0.18), (0.75, 0.28), color="#00000000", size=20), active=False),
        dict(label("WaitingText", p + "/WaitingText", (0, 0.04), (1, 0.16), 20, "@DeliveryPhrases", dp("Delivery/Waiting"), color=MUTED), active=False),
        dict(label("EmptyText", p + "/EmptyText", (0.05, 0.3), (0.95, 0.7), 20, "@DeliveryPhrases", dp("Delivery/Empty"), color=MUTED), active=False),
        dict(label("PassLock", p + "/PassLock", (0.05, 0.3), (0.95, 0.7), 20, "@DeliveryPhrases", dp("Delivery/PassLock"), color=ACCENT), active=False),
    ])


def delivery_popup():
    n = "DeliveryPopup"
    w = n + "/Window"
    cards = [delivery_card(i, w + "/Cards") for i in range(4)]
    return node(n, [rect((0, 0), (1, 1)), image("#000000A0", raycast=True), {"type": "PopupDisplay", "m_Closeable": True},
                    {"type": "LootboxDeliveryWindow", "m_Data": "@LootboxDeliveries", "m_DeliveryTypes": "@SupplyDeliveryTypes",
                     "m_DeliveryTiers": "@SupplyDeliveryTiers"}], [
        node("Window", [rect((0.5, 0.5), (0.5, 0.5), (1120, 520)), image(PANEL)], [
            label("Title", w + "/Title", (0, 0.86), (1, 0.98), 34, "@DeliveryPhrases", dp("Delivery/Title")),
            node("Cards", [rect((0, 0.12), (1, 0.85)), {"type": "HorizontalLayoutGroup", "m_Spacing": 24, "m_ChildAlignment": "MiddleCenter",
                                                       "m_ChildControlWidth": False, "m_ChildControlHeight": False}], cards),
            node("Close", [rect((0.4, 0.01), (0.6, 0.11)), image(BUTTON, raycast=True), button(call("@ClosePopup", "Raise"))],
                 [label("Label", w + "/Close/Label", (0, 0), (1, 1), 24, "@DeliveryPhrases", dp("Delivery/Close"))]),
        ]),
    ], active=False)


TIME_PHRASES = ["@DeedsTime_d", "@DeedsTime_h", "@DeedsTime_m", "@DeedsTime_s"]


def subscription_card(name, title):
    n = name
    p = n
    item = {"type": "SpecialSubscriptionItem", "m_SubscriptionSaves": "@SubscriptionSaves", "m_SubscriptionTimers": "@SubscriptionTimers",
            "m_SubscriptionTimersRunning": "@SubscriptionTimersRunning", "m_SubscribedColor": "@SubscriptionSubscribedColor",
            "m_UnsuscribedColor": "@SubscriptionUnsubscribedColor", "m_StatusPhrases": "@SubscriptionStatusPhrases",
            "m_BuyButton": p + "/Buy:BuyableDisplay", "m_RewardField": p + "/Reward:LocalizedTextValued", "m_TimeFormat": p + "/Timer:TimeFormat",
            "m_UI": {"m_TimerText": p + "/Timer:Text", "m_InfoPriceText": p + "/Info:Text", "m_Subscribed": p + "/Subscribed",
                     "m_PurchaseButton": p + "/Buy", "m_FreeTrialButton": p + "/FreeTrial", "m_InactiveSubTitle": p + "/Inactive",
                     "m_ActiveSubTitle": p + "/Status:Text", "m_Badge": p + "/Badge:RectTransform", "m_BadgeTopPosition": p + "/BadgeTop:RectTransform",
                     "m_BadgeMiddlePosition": p + "/BadgeMiddle:RectTransform"}}
    reward_phrase = sp("Subscriptions/DailyReward") if "Daily" in name else sp("Subscriptions/PremiumReward")
    return node(n, [rect((0, 0), (0, 0), (360, 380)), image("#33404FFF"), item], [
        label("Title", p + "/Title", (0, 0.86), (1, 0.98), 30, "@SubscriptionPhrases", sp(title)),
        node("Reward", [rect((0.05, 0.66), (0.95, 0.84)), text(20, "MiddleCenter", MUTED),
                        {"type": "LocalizedTextValued", "m_Dictionary": "@SubscriptionPhrases", "m_PhraseID": reward_phrase, "m_Text": p + "/Reward:Text"}]),
        node("Timer", [rect((0, 0.5), (1, 0.64)), text(30, "MiddleCenter"), {"type": "SOEvents.TimeFormat", "m_Phrases": TIME_PHRASES, "m_Delimiter": " "}]),
        dict(label("Status", p + "/Status", (0, 0.38), (1, 0.48), 20, "@SubscriptionPhrases", sp("Subscriptions/RenewOn"), color=ACCENT), active=False),
        label("Inactive", p + "/Inactive", (0, 0.38), (1, 0.48), 20, "@SubscriptionPhrases", sp("Subscriptions/Inactive"), color=MUTED),
        plain("Info", (0.05, 0.26), (0.95, 0.36), 18, color=MUTED),
        dict(price("Buy", p + "/Buy", (0.15, 0.05), (0.85, 0.22), calls=[call(p + ":SpecialSubscriptionItem", "TryBuy")], size=28), active=False),
        node("FreeTrial", [rect((0.15, 0.05), (0.85, 0.22)), image("#5C8A4AFF", raycast=True), button(call(p + ":SpecialSubscriptionItem", "TryBuy"))],
             [label("Label", p + "/FreeTrial/Label", (0, 0), (1, 1), 26, "@SubscriptionPhrases", sp("Subscriptions/Trial"))], active=False),
        node("Subscribed", [rect((0.15, 0.05), (0.85, 0.22)), image("#00000000")],
             [label("Label", p + "/Subscribed/Label", (0, 0), (1, 1), 26, "@SubscriptionPhrases", sp("Subscriptions/Subscribed"), color=ACCENT)], active=False),
        node("BadgeTop", [rect((1, 1), (1, 1), (0, 0), (-20, -20))]),
        node("BadgeMiddle", [rect((1, 0.5), (1, 0.5), (0, 0), (-20, 0))]),
        node("Badge", [rect((0.5, 0.5), (0.5, 0.5), (26, 26)), image(ACCENT)]),
    ])


def subscription_screen():
    n = "SubscriptionScreen"
    return node(n, [rect((0, 0), (1, 1))], [
        label("Title", n + "/Title", (0, 0.88), (1, 0.98), 36, "@SubscriptionPhrases", sp("Subscriptions/Title")),
        node("Window", [rect((0.05, 0.12), (0.95, 0.86)),
                        {"type": "SpecialSubscriptionWindow", "m_Resize": "@SubscriptionCardsResize", "m_SpecialSubscriptions": "@SpecialSubscriptions",
                         "m_Parent": n + "/Window/Content:RectTransform", "m_FitItemCount": 2,
                         "m_Enums": {"m_Templates": sf("Template"), "m_Cost": sf("Cost"), "m_Reward": sf("Reward"), "m_Duration": sf("Duration"), "m_TrialDuration": sf("Trial")}},
                        {"type": "ScrollRect", "m_Content": n + "/Window/Content:RectTransform", "m_Horizontal": True, "m_Vertical": False}], [
            node("Content", [rect((0, 0), (1, 1)), {"type": "HorizontalLayoutGroup", "m_Spacing": 40, "m_ChildAlignment": "MiddleCenter",
                                                    "m_ChildControlWidth": False, "m_ChildControlHeight": False}]),
        ]),
        node("Manage", [rect((0.4, 0.01), (0.6, 0.1)), image(BUTTON, raycast=True), button(call("@OpenSubscriptionsManage", "Raise"))],
             [label("Label", n + "/Manage/Label", (0, 0), (1, 1), 24, "@SubscriptionPhrases", sp("Subscriptions/Manage"))]),
    ])


def manage_row():
    n = "SubscriptionManageRow"
    row = {"type": "ManageSpecialSubscriptionRow", "m_Items": "@SpecialSubscriptions", "m_Saves": "@SubscriptionSaves", "m_Timers": "@SubscriptionTimers",
           "m_Format": n + "/Timer:TimeFormat", "m_ButtonPhrases": "@SubscriptionButtonPhrases", "m_StatusPhrases": "@SubscriptionStatusPhrases",
           "m_UI": {"m_Icon": n + "/Icon:Image", "m_Title": n + "/Title:Text", "m_Timer": n + "/Timer:Text", "m_Cancel": n + "/Toggle:Button",
                    "m_ButtonText": n + "/Toggle/Label:Text", "m_StatusText": n + "/Status:Text"},
           "m_Enums": {"m_Icon": sf("Icon"), "m_Title": sf("Title")}}
    return node(n, [rect((0, 1), (1, 1), (0, 80), None, (0.5, 1)), image("#33404FFF"), row], [
        node("Icon", [rect((0, 0.1), (0, 0.9), (64, 0), (44, 0)), image(ACCENT)]),
        plain("Title", (0.1, 0.5), (0.45, 1), 24, "MiddleLeft"),
        plain("Status", (0.1, 0), (0.45, 0.5), 18, "MiddleLeft", MUTED),
        node("Timer", [rect((0.45, 0), (0.68, 1)), text(24, "MiddleCenter"), {"type": "SOEvents.TimeFormat", "m_Phrases": TIME_PHRASES, "m_Delimiter": " "}]),
        node("Toggle", [rect((0.7, 0.15), (0.98, 0.85)), image(BUTTON, raycast=True), {"type": "Button"}], [plain("Label", (0, 0), (1, 1), 20)]),
    ], active=False)


def manage_popup():
    n = "SubscriptionManagePopup"
    w = n + "/Window"
    return node(n, [rect((0, 0), (1, 1)), image("#000000A0", raycast=True), {"type": "PopupDisplay", "m_Closeable": True}], [
        node("Window", [rect((0.5, 0.5), (0.5, 0.5), (820, 440)), image(PANEL)], [
            label("Title", w + "/Title", (0, 0.85), (1, 0.98), 32, "@SubscriptionPhrases", sp("Subscriptions/Manage")),
            node("Rows", [rect((0.03, 0.17), (0.97, 0.84)),
                          {"type": "SceneObjectPool", "m_Container": w + "/Rows/Content:RectTransform", "m_ObjectTemplate": "@Subscriptions/SubscriptionManageRow", "m_BufferSize": 4},
                          {"type": "ManageSpecialSubscriptionTable", "m_Saves": "@SubscriptionSaves", "m_RunningSubscriptions": "@SubscriptionTimersRunning",
                           "m_Pool": w + "/Rows:SceneObjectPool"}], [
                node("Content", [rect((0, 0), (1, 1)), {"type": "VerticalLayoutGroup", "m_Spacing": 10, "m_ChildAlignment": "UpperCenter",
                                                        "m_ChildControlWidth": True, "m_ChildControlHeight": False}]),
            ]),
            node("Close", [rect((0.4, 0.02), (0.6, 0.14)), image(BUTTON, raycast=True), button(call("@ClosePopup", "Raise"))],
                 [label("Label", w + "/Close/Label", (0, 0), (1, 1), 24, "@SubscriptionPhrases", sp("Subscriptions/Close"))]),
        ]),
    ], active=False)


def ended_popup():
    n = "SubscriptionEndedPopup"
    w = n + "/Window"
    return node(n, [rect((0, 0), (1, 1)), image("#000000A0", raycast=True),
                    {"type": "SubscriptionEndedPopup", "m_Closeable": True, "m_SpecialSubscriptions": "@SpecialSubscriptions", "m_Queue": "@SubscriptionEndedQueue",
                     "m_Parent": w + "/Card:RectTransform",
                     "m_Enums": {"m_Templates": sf("Template"), "m_Cost": sf("Cost"), "m_Reward": sf("Reward"), "m_Duration": sf("Duration"), "m_TrialDuration": sf("Trial")}}], [
        node("Window", [rect((0.5, 0.5), (0.5, 0.5), (620, 620)), image(PANEL)], [
            label("Title", w + "/Title", (0, 0.88), (1, 0.98), 30, "@SubscriptionPhrases", sp("Subscriptions/Ended")),
            # the card templates are laid out by a row; here the one card stands in the middle of its place
            node("Card", [rect((0.5, 0.5), (0.5, 0.5), (380, 420), (0, 20)), {"type": "HorizontalLayoutGroup", "m_ChildAlignment": "MiddleCenter",
                                                                             "m_ChildControlWidth": False, "m_ChildControlHeight": False}]),
            node("Close", [rect((0.35, 0.02), (0.65, 0.12)), image(BUTTON, raycast=True), button(call("@ClosePopup", "Raise"))],
                 [label("Label", w + "/Close/Label", (0, 0), (1, 1), 24, "@SubscriptionPhrases", sp("Subscriptions/Close"))]),
        ]),
    ], active=False)


def write(path, tree):
    write_json(CONTENT, path, tree)


write("assets/shop/deliveries.json", delivery_assets())
write("assets/shop/subscriptions.json", subscription_assets())
write("prefabs/Delivery/DeliveryPopup.json", delivery_popup())
write("prefabs/Subscriptions/SubscriptionScreen.json", subscription_screen())
write("prefabs/Subscriptions/DailyPassCard.json", subscription_card("DailyPassCard", "Subscriptions/Daily"))
write("prefabs/Subscriptions/PremiumCard.json", subscription_card("PremiumCard", "Subscriptions/Premium"))
write("prefabs/Subscriptions/SubscriptionManagePopup.json", manage_popup())
write("prefabs/Subscriptions/SubscriptionManageRow.json", manage_row())
write("prefabs/Subscriptions/SubscriptionEndedPopup.json", ended_popup())
