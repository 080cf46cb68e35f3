#!/usr/bin/env python3
"""Writes the offline tutorial: content/scenes/Tutorial.json and its assets (content/assets/tutorial/tutorial.json).

The scenery, the first-person camera, the marks and the health bars are taken from the farmland match scene, so the
tutorial looks like a match; the bots, their spawner, the spotting, the player's health and spawn points are the
tutorial's own. Run from the repository root.
"""
import copy
import json
import math
import os

from prefab_parts import find

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
FARMLAND = os.path.join(ROOT, "content", "scenes", "Farmland.json")
SCENE = os.path.join(ROOT, "content", "scenes", "Tutorial.json")
ASSETS = os.path.join(ROOT, "content", "assets", "tutorial", "tutorial.json")

# bot id, nation model, place on the field; bots 1 and 2 are the first state's pair, 1 straight ahead of the first spawn
BOTS = [
    (1, "USSR", (0.0, 0.0, 40.0)),
    (2, "Germany", (7.0, 0.0, 38.0)),
    (3, "USSR", (-7.0, 0.0, 44.0)),
    (4, "Germany", (14.0, 0.0, 50.0)),
    (5, "Britain", (-16.0, 0.0, 52.0)),
    (6, "USSR", (3.0, 0.0, 58.0)),
]
EYE = 1.6


def aim(spawn, target):
    """Pitch (down positive) and yaw in degrees from the eye at a spawn to a bot's middle."""
    dx, dz = target[0] - spawn[0], target[2] - spawn[2]
    dy = (target[1] + 0.9) - (spawn[1] + EYE)
    yaw = math.degrees(math.atan2(dx, dz))
    pitch = -math.degrees(math.atan2(dy, math.hypot(dx, dz)))
    return [round(pitch, 2), round(yaw, 2), 0]


SPAWNS = [("Centre", (0.0, 0.0, 0.0)), ("Left", (-8.0, 0.0, 2.0)), ("Right", (8.0, 0.0, 2.0))]

PHRASES = os.path.join(ROOT, "content", "assets", "localization", "ui_phrases.json")
LANGUAGES = ["en", "fr", "it", "de", "es", "ru"]
# the hints in the six tables: name, then the text per language in the tables' order
HINTS = [
    ("Tutorial/Welcome", ["Welcome to the range, sniper. Two enemies stand in the field ahead.",
                          "Bienvenue au champ de tir, tireur. Deux ennemis se tiennent dans le champ.",
                          "Benvenuto al poligono, cecchino. Due nemici sono nel campo davanti.",
                          "Willkommen auf dem Schießplatz, Scharfschütze. Zwei Gegner stehen im Feld.",
                          "Bienvenido al campo de tiro, francotirador. Hay dos enemigos en el campo.",
                          "Добро пожаловать на полигон, снайпер. Впереди в поле два врага."]),
    ("Tutorial/Aim", ["Drag on the screen to aim. Put the crosshair on an enemy.",
                      "Faites glisser l'écran pour viser. Placez le réticule sur un ennemi.",
                      "Trascina sullo schermo per mirare. Metti il mirino su un nemico.",
                      "Zum Zielen über den Bildschirm ziehen. Das Fadenkreuz auf einen Gegner legen.",
                      "Arrastra en la pantalla para apuntar. Pon la mira sobre un enemigo.",
                      "Проведите по экрану, чтобы прицелиться. Наведите прицел на врага."]),
    ("Tutorial/Shoot", ["Tap Shoot to fire.",
                        "Touchez Tirer pour faire feu.",
                        "Tocca Spara per fare fuoco.",
                        "Tippe auf Schießen, um zu feuern.",
                        "Toca Disparar para hacer fuego.",
                        "Нажмите «Огонь», чтобы выстрелить."]),
    ("Tutorial/SecondEnemy", ["Enemy down! Aim at the second one and take it out.",
                              "Ennemi abattu ! Visez le second et éliminez-le.",
                              "Nemico abbattuto! Mira al secondo ed eliminalo.",
                              "Gegner erledigt! Ziele auf den zweiten und schalte ihn aus.",
                              "¡Enemigo abatido! Apunta al segundo y elimínalo.",
                              "Враг повержен! Наведитесь на второго и уничтожьте его."]),
    ("Tutorial/FirstBattleDone", ["Well done! The first battle is won.",
                                  "Bravo ! La première bataille est gagnée.",
                                  "Ben fatto! La prima battaglia è vinta.",
                                  "Gut gemacht! Die erste Schlacht ist gewonnen.",
                                  "¡Bien hecho! La primera batalla está ganada.",
                                  "Отлично! Первый бой выигран."]),
    ("Tutorial/Binoculars", ["Enemies hide in the field. Tap Binoculars to look for them.",
                             "Les ennemis se cachent dans le champ. Touchez Jumelles pour les chercher.",
                             "I nemici si nascondono nel campo. Tocca Binocolo per cercarli.",
                             "Gegner verstecken sich im Feld. Tippe auf Fernglas, um sie zu suchen.",
                             "Los enemigos se esconden en el campo. Toca Prismáticos para buscarlos.",
                             "Враги прячутся в поле. Нажмите «Бинокль», чтобы найти их."]),
    ("Tutorial/Mark", ["Hold an enemy in view until its mark fills.",
                       "Gardez un ennemi en vue jusqu'à ce que sa marque se remplisse.",
                       "Tieni un nemico nel mirino finché il suo segno non si riempie.",
                       "Halte einen Gegner im Blick, bis seine Markierung voll ist.",
                       "Mantén a un enemigo a la vista hasta que su marca se llene.",
                       "Держите врага в поле зрения, пока метка не заполнится."]),
    ("Tutorial/MarkedShoot", ["Marked! Lower the binoculars and take it out.",
                              "Marqué ! Baissez les jumelles et éliminez-le.",
                              "Segnato! Abbassa il binocolo ed eliminalo.",
                              "Markiert! Nimm das Fernglas herunter und schalte ihn aus.",
                              "¡Marcado! Baja los prismáticos y elimínalo.",
                              "Отмечен! Опустите бинокль и уничтожьте его."]),
    ("Tutorial/BinocularsDone", ["Well done! Marked enemies show through cover.",
                                 "Bravo ! Les ennemis marqués se voient à travers les abris.",
                                 "Ben fatto! I nemici segnati si vedono attraverso i ripari.",
                                 "Gut gemacht! Markierte Gegner sieht man durch Deckung.",
                                 "¡Bien hecho! Los enemigos marcados se ven tras las coberturas.",
                                 "Отлично! Отмеченных врагов видно сквозь укрытия."]),
    ("Tutorial/LookLeft", ["Drag on the screen to turn the view to the left.",
                           "Faites glisser l'écran pour tourner la vue vers la gauche.",
                           "Trascina sullo schermo per girare la visuale a sinistra.",
                           "Ziehe über den Bildschirm, um die Sicht nach links zu drehen.",
                           "Arrastra en la pantalla para girar la vista a la izquierda.",
                           "Проведите по экрану, чтобы повернуть обзор влево."]),
    ("Tutorial/Relocate", ["Tap Relocate to move to another position.",
                           "Touchez Changer de position pour vous déplacer.",
                           "Tocca Spostati per cambiare posizione.",
                           "Tippe auf Stellungswechsel, um die Position zu wechseln.",
                           "Toca Reubicar para cambiar de posición.",
                           "Нажмите «Сменить позицию», чтобы переместиться."]),
    ("Tutorial/AidKit", ["Tap Aid kit to heal your wounds.",
                         "Touchez Trousse de soins pour vous soigner.",
                         "Tocca Kit medico per curare le ferite.",
                         "Tippe auf Verbandskasten, um deine Wunden zu heilen.",
                         "Toca Botiquín para curar tus heridas.",
                         "Нажмите «Аптечка», чтобы вылечиться."]),
    ("Tutorial/ControlsDone", ["Well done! You know your controls.",
                               "Bravo ! Vous connaissez vos commandes.",
                               "Ben fatto! Conosci i tuoi comandi.",
                               "Gut gemacht! Du kennst deine Steuerung.",
                               "¡Bien hecho! Ya conoces tus controles.",
                               "Отлично! Вы знаете управление."]),
]

# progress stored per tutorial: 1 started, 2 finished
STARTED, FINISHED = 1, 2

# the view's rotation limits a tutorial's steps choose from (TutorialLimitsIndex): 0 the spawn point's own, 1 the field
# ahead, which keeps a first-time player facing the two enemies
SPAWN_LIMITS, FIELD_LIMITS = 0, 1

# per tutorial: its progress channel and its steps (name, hint, delay, change channel, extra ints, extra bools, events)
TUTORIALS = [
    ("FirstBattle", "TutorialFirstBattleState", [
        ("Welcome", "Tutorial/Welcome", 3, None, [("TutorialLimitsIndex", FIELD_LIMITS)], [("TutorialShootShown", False), ("TutorialBotsMayHit", False)], []),
        ("Aim", "Tutorial/Aim", 1, "TutorialCompetitorInSight", [], [], []),
        ("Shoot", "Tutorial/Shoot", 0, "TutorialEnemyKilled", [], [("TutorialShootShown", True)], []),
        # the bots' shots land once the player has learnt to shoot back
        ("SecondEnemy", "Tutorial/SecondEnemy", 0, "TutorialEnemyKilled", [], [("TutorialBotsMayHit", True)], []),
        ("Done", "Tutorial/FirstBattleDone", 3, None, [("TutorialFirstBattleState", FINISHED)], [], []),
    ]),
    ("Binoculars", "TutorialBinocularsState", [
        ("Look", "Tutorial/Binoculars", 1, "TutorialInBinoculars", [("TutorialLimitsIndex", SPAWN_LIMITS)], [("TutorialShootShown", False), ("TutorialBotsMayHit", False)], []),
        ("Mark", "Tutorial/Mark", 0, "TutorialMarkedBot", [], [], []),
        ("Shoot", "Tutorial/MarkedShoot", 0, "TutorialEnemyKilled", [], [("TutorialShootShown", True)], []),
        ("Done", "Tutorial/BinocularsDone", 3, None, [("TutorialBinocularsState", FINISHED)], [], []),
    ]),
    ("Controls", "TutorialControlsState", [
        ("LookLeft", "Tutorial/LookLeft", 1, "TutorialLookedLeft", [("TutorialLimitsIndex", SPAWN_LIMITS)], [("TutorialShootShown", False), ("TutorialBotsMayHit", False)], []),
        ("Relocate", "Tutorial/Relocate", 1, "TutorialRelocate", [], [], []),
        ("AidKit", "Tutorial/AidKit", 1, "TutorialRequestAid", [], [], []),
        ("Shoot", "Tutorial/Shoot", 1, "TutorialShotFired", [], [("TutorialShootShown", True)], []),
        ("Done", "Tutorial/ControlsDone", 3, None, [("TutorialControlsState", FINISHED)], [], []),
    ]),
]


def hint_indexes():
    """Appends the hints missing from the six tables and answers each hint's index in them."""
    tables = json.load(open(PHRASES, encoding="utf-8"))
    names = next(t for t in tables if t["type"] == "Dictionary" and t["name"] == "UIPhrases")["m_aPhraseNames"]
    per_language = {t["name"]: t for t in tables if t["type"] == "LanguageDictionary"}
    for name, texts in HINTS:
        if name in names:
            index = names.index(name)
            for language, text in zip(LANGUAGES, texts):
                per_language["UIPhrases_" + language]["m_aPhrases"][index] = text
            continue
        names.append(name)
        for language, text in zip(LANGUAGES, texts):
            per_language["UIPhrases_" + language]["m_aPhrases"].append(text)
    with open(PHRASES, "w", encoding="utf-8") as out:
        json.dump(tables, out, indent=2, ensure_ascii=False)
        out.write("\n")
    return {name: names.index(name) for name, _ in HINTS}


def steps(hints):
    hint_names = [name for name, _ in HINTS]
    entries = [{"type": "PhraseIdContainer", "name": "TutorialHints",
                "m_Data": [{"m_Dictionary": "@UIPhrases", "m_PhraseId": hints[name]} for name in hint_names]}]
    for tutorial, state, rows in TUTORIALS:
        names = []
        for i, (step, hint, delay, change, ints, bools, events) in enumerate(rows):
            name = "Tutorial%s%s" % (tutorial, step)
            names.append(name)
            first = i == 0
            entry = {
                "type": "Fennick.Configs.TutorialStep", "name": name,
                "delay": delay, "moveBy": 1,
                "m_Int": [{"m_Event": "@TutorialHint", "m_Value": hint_names.index(hint)}]
                + ([{"m_Event": "@" + state, "m_Value": STARTED}] if first else [])
                + [{"m_Event": "@" + c, "m_Value": v} for c, v in ints],
                "m_Bool": ([{"m_Event": "@TutorialCanHitOutOfScope", "m_Value": True}] if first else [])
                + [{"m_Event": "@" + c, "m_Value": v} for c, v in bools],
                "m_Events": ["@" + e for e in events],
            }
            if change:
                entry["changeStep"] = "@" + change
            entries.append(entry)
        # the last step takes the player back to the menu; the progress is already stored
        name = "Tutorial%sReturn" % tutorial
        names.append(name)
        entries.append({"type": "Fennick.Configs.TutorialStep", "name": name, "delay": 0, "moveBy": 1, "lastState": True,
                        "m_Int": [], "m_Bool": [], "m_Events": ["@ReturnToMainMenu"]})
        entries.append({"type": "Fennick.Configs.Containers.TutorialStepContainer", "name": "Tutorial%sSteps" % tutorial,
                        "m_Data": ["@" + n for n in names]})
    return entries


def transform(position, rect=False):
    return {"type": "RectTransform" if rect else "Transform", "m_LocalPosition": list(position)}


def button(name, label, anchored, calls, width=150):
    return {
        "name": name,
        "components": [
            {"type": "RectTransform", "m_AnchorMin": [1, 0], "m_AnchorMax": [1, 0], "m_AnchoredPosition": anchored, "m_SizeDelta": [width, 70]},
            {"type": "Image", "m_Color": "#E6E6E6FF", "m_RaycastTarget": True},
            {"type": "Button", "m_OnClick": {"m_Calls": calls}},
        ],
        "children": [{
            "name": "Label",
            "components": [
                {"type": "RectTransform", "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_AnchoredPosition": [0, 0], "m_SizeDelta": [0, 0]},
                {"type": "Text", "m_Text": label, "m_FontSize": 22, "m_Alignment": "MiddleCenter", "m_Color": "#1C2430FF", "m_RaycastTarget": False},
            ],
        }],
    }


def sound_button():
    """The tutorial's sound switch; a red bar across it while the sound is off."""
    path = "AimCanvas/TutorialButtons/SoundButton"
    entry = button("SoundButton", "Sound", [-95, 555], [{"m_Target": "@TutorialSoundOn", "m_Method": "Toggle"}])
    entry["components"].append({"type": "SOEvents.UI.ExtendedBoolListener", "m_Event": "@TutorialSoundOn",
                                "m_OnTrue": {"m_Calls": [{"m_Target": path + "/Muted", "m_Method": "SetActive", "m_Argument": {"m_Kind": "Bool", "m_Bool": False}}]},
                                "m_OnFalse": {"m_Calls": [{"m_Target": path + "/Muted", "m_Method": "SetActive", "m_Argument": {"m_Kind": "Bool", "m_Bool": True}}]}})
    entry["children"].append({"name": "Muted", "components": [
        {"type": "RectTransform", "m_AnchorMin": [0.5, 0.5], "m_AnchorMax": [0.5, 0.5], "m_AnchoredPosition": [0, 0], "m_SizeDelta": [130, 6]},
        {"type": "Image", "m_Color": "#C83228FF", "m_RaycastTarget": False}]})
    return entry


def bot_actions(bot_id):
    """A bot turns to its target and fires now and then (mostly at the player, now and then at another bot, which a
    few shots do not kill), and its scope glints."""
    path = "Competitors/Competitor_%d" % bot_id
    return [
        {"type": "Fennick.AimingAnimator", "enabled": False},
        {"type": "SOEvents.LookAt"},
        {"type": "Fennick.Tutorial.EnemyAiming", "m_EnemyKilled": "@TutorialEnemyKilled", "m_ChanceToTargetPlayer": 0.75},
        {"type": "Fennick.Tutorial.BotShootEnemy", "m_MinDelay": 3, "m_MaxDelay": 6, "m_SoundType": "Shoot",
         "m_AlowHitting": "@TutorialBotsMayHit", "m_PlayerShot": "@TutorialPlayerShot", "m_KilledPlayer": "@TutorialEnemyKilled",
         "m_Damage": 5, "m_Muzzle": path + "/MuzzleEnd:Fennick.Particles.Muzzle"},
        {"type": "Fennick.Tutorial.BotGlint", "m_MinDelay": 5, "m_MaxDelay": 9, "m_SoundType": "Glint",
         "m_Glint": path + "/Scope:Fennick.Particles.Glint"},
    ]


def bot_effects(bot_id):
    path = "Competitors/Competitor_%d" % bot_id
    return [
        {"name": "MuzzleEnd", "components": [transform((0.25, 1.45, 0.9)),
            {"type": "Fennick.Particles.Muzzle", "m_Anchor": path + "/MuzzleEnd:Transform", "m_ParticleSystemTemplate": "@Effects/MuzzleFlash"}]},
        # shown by the bot's delayed enabler, so a bot only glints once it has stood up a while
        {"name": "Scope", "active": False, "components": [transform((0.2, 1.62, 0.35)),
            {"type": "Fennick.Particles.Glint", "m_Anchor": path + "/Scope:Transform", "m_ParticleSystemTemplate": "@Effects/Glint", "m_Radius": 0.35}]},
    ]


def assets():
    def channel(kind, name, **fields):
        entry = {"type": kind, "name": name}
        entry.update(fields)
        return entry

    spawns = []
    for name, position in SPAWNS:
        spawns.append({
            "m_SpawnName": name,
            "m_Position": list(position),
            "m_Rotation": aim(position, BOTS[0][2]),
            "m_Posture": "@StandingPosture",
            "m_RotationLimit": {"m_Min": [-25, -60], "m_Max": [20, 60]},
        })
    return [
        # the progress that follows the account (blob "TutStates"), one channel per tutorial
        channel("SOEvents.IntEvent", "TutorialFirstBattleState"),
        channel("SOEvents.IntEvent", "TutorialBinocularsState"),
        channel("SOEvents.IntEvent", "TutorialControlsState"),
        channel("SOEvents.BoolEvent", "TutorialStatesReceived"),
        # the launch from the menu
        channel("SOEvents.IntEvent", "SelectedTutorial"),
        channel("SOEvents.SOEvent", "RequestFirstBattleTutorial"),
        # "RequestBinocularTutorial" is the match setup's (a location that wants the binoculars tutorial first)
        channel("SOEvents.SOEvent", "RequestControlsConfig"),
        channel("SOEvents.BoolEvent", "TutorialSceneIsLoading"),
        # the tutorial scene
        channel("Fennick.Configs.DataTypes.Events.GameEvent", "TutorialStartMatch"),
        channel("SOEvents.SOEvent", "TutorialRelocate"),
        channel("SOEvents.SOEvent", "TutorialRequestAid"),
        channel("SOEvents.SOEvent", "TutorialUseAidKit"),
        channel("Fennick.Configs.Count", "TutorialAidKits", m_Count=2),
        channel("SOEvents.IntEvent", "TutorialEnemyKilled", m_RuntimeValue=-1),
        channel("SOEvents.IntEvent", "TutorialSpawnerState"),
        channel("SOEvents.BoolEvent", "TutorialInBinoculars"),
        channel("SOEvents.IntEvent", "TutorialMarkedBot", m_RuntimeValue=-1),
        channel("SOEvents.Vector3Event", "TutorialPlayerShot"),
        # whether the bots' shots land (on the player and on each other); the steps may hold them back
        channel("SOEvents.BoolEvent", "TutorialBotsMayHit", m_RuntimeValue=True),
        channel("SOEvents.FloatEvent", "TutorialHealthProgress", m_RuntimeValue=1),
        # the step machine and the player's shots
        channel("SOEvents.TutorialStepEvent", "TutorialCurrentStep"),
        channel("SOEvents.IntEvent", "TutorialStepIndex"),
        channel("SOEvents.BoolEvent", "TutorialPaused"),
        channel("SOEvents.IntEvent", "TutorialHint"),
        channel("SOEvents.BoolEvent", "TutorialShootShown"),
        channel("SOEvents.BoolEvent", "TutorialCompetitorInSight"),
        channel("SOEvents.BoolEvent", "TutorialCanHitOutOfScope", m_RuntimeValue=True),
        channel("SOEvents.IntEvent", "TutorialShotsMissed"),
        channel("Fennick.Configs.DataTypes.Events.GameEvent", "TutorialValidShot"),
        channel("SOEvents.SOEvent", "TutorialShotFired"),
        # turned at least 20 degrees to the left of the spawn's view
        channel("SOEvents.BoolEvent", "TutorialLookedLeft"),
        channel("Fennick.Configs.DataTypes.Events.RotationLimitsEvent", "TutorialLookLeftLimits",
                m_Value={"m_Min": [-90, -180], "m_Max": [90, -20]}),
        # the view's limits: one owner (the limits changer) publishes the one the step chose; the spawn point's own come
        # from the player's position
        channel("SOEvents.IntEvent", "TutorialLimitsIndex"),
        channel("Fennick.Configs.DataTypes.Events.RotationLimitsEvent", "TutorialSpawnLimits"),
        channel("Fennick.Configs.DataTypes.Events.RotationLimitsEvent", "TutorialFieldLimits",
                m_Value={"m_Min": [-10, -35], "m_Max": [10, 35]}),
        # the tutorial's sound switch (the player's volumes come back when it ends)
        channel("SOEvents.BoolEvent", "TutorialSoundOn"),
        # marking is quicker through a narrower view
        channel("Fennick.Configs.CurveVariable", "TutorialMarkSpeed", m_Value={"m_Keys": [
            {"m_Time": 8, "m_Value": 2.5}, {"m_Time": 50, "m_Value": 1.5}]}),
        channel("Fennick.Configs.CurveVariable", "TutorialDamage", m_Value={"m_Keys": [
            {"m_Time": 0, "m_Value": 0.25}, {"m_Time": 1, "m_Value": 0.25}]}),
        {"type": "Fennick.Tutorial.PlayerSpawnData", "name": "TutorialSpawns", "m_Data": spawns},
    ] + steps(hint_indexes())


def scene():
    farmland = {o["name"]: o for o in json.load(open(FARMLAND, encoding="utf-8"))["objects"]}
    objects = []

    rig = copy.deepcopy(farmland["PlayerRig"])
    camera = find(rig, "MatchCamera")
    # no cover offline: the rotation, the field-of-view listener and the zoom's camera stay
    camera["components"] = [c for c in camera["components"] if c["type"] in
                            ("Transform", "Camera", "Fennick.Player.RotationController", "SOEvents.UI.FloatListener", "Fennick.Player.FovChanger")]
    camera["components"].append({
        "type": "Fennick.Tutorial.EnemySpotting",
        "m_CompetitorController": "Competitors:CompetitorsController",
        "m_MarksHandler": "Marks:Fennick.UI.PlayerControl.MarksHandler",
        "m_InBinoculars": "@TutorialInBinoculars",
        "m_Target": "@TutorialMarkedBot",
        "m_CurrentFov": "@CameraFieldOfView",
        "m_MarkSpeedCurve": "@TutorialMarkSpeed",
        "m_MarkingDuration": 2.5,
        "m_MarkingRange": 1,
        "m_Camera": "PlayerRig/MatchCamera:Camera",
    })
    # the player's shots are resolved here: no server offline
    camera["components"] += [
        {"type": "Fennick.Player.Raycast", "m_SpawnEvent": "@LocalSpawn"},
        {"type": "Fennick.Tutorial.CompetitorsDamage", "m_ValidShoot": "@TutorialValidShot",
         "m_Competitors": "Competitors:CompetitorsController", "m_Ray": "PlayerRig/MatchCamera:Raycast", "m_Filter": "Competitor",
         "m_Damage": 100, "m_KilledPlayer": "@TutorialEnemyKilled", "m_ScopeEnabled": "@ScopeActive",
         "m_CanHitOutOfScope": "@TutorialCanHitOutOfScope", "m_MissedCount": "@TutorialShotsMissed",
         "m_StatisticsData": "@PlayerStatistics"},
        {"type": "Fennick.Tutorial.CompetitorInSight", "m_CompetitorController": "Competitors:CompetitorsController",
         "m_CompetitorInSight": "@TutorialCompetitorInSight", "m_Camera": "PlayerRig/MatchCamera:Camera"},
        {"type": "Fennick.Tutorial.TutorialWithinRotationLimits", "m_IsWithinLimits": "@TutorialLookedLeft",
         "m_TargetLimits": "@TutorialLookLeftLimits", "m_Rotation": "PlayerRig/MatchCamera:Fennick.Player.RotationController"},
    ]
    aim_object = find(rig, "Aim")
    aim_object["components"] = [c for c in aim_object["components"] if c["type"] in
                                ("Transform", "Fennick.Player.RecoilAnimator", "Fennick.Player.ZoomController", "Fennick.Player.ZoomAnimator")]
    # the tutorial's shot kicks the view through the recoil ring its own component fills (no server offline)
    for component in aim_object["components"]:
        if component["type"] == "Fennick.Player.RecoilAnimator":
            component["m_ShootEvent"] = "@TutorialValidShot"
    # the bots find the player among the competitors by this id
    rig["components"].append({"type": "Fennick.Tutorial.TutorialPlayerId", "m_Id": 0})
    arms = find(rig, "Arms")
    arms["components"] = [c for c in arms["components"] if c["type"] == "Transform"]
    objects.append(rig)
    objects.append(copy.deepcopy(farmland["Sun"]))
    objects.append(copy.deepcopy(farmland["Farm"]))
    objects.append(copy.deepcopy(farmland["Marks"]))
    objects.append(copy.deepcopy(farmland["HitEffects"]))

    bots = []
    for bot_id, nation, position in BOTS:
        bots.append({
            "name": "Competitor_%d" % bot_id,
            "components": [
                transform(position),
                {"type": "Fennick.Tutorial.TutorialPlayerId", "m_Id": bot_id},
                {"type": "Fennick.Tutorial.BotPosture", "m_Posture": 0},
                {"type": "Fennick.Tutorial.TutorialItemInstantiate", "m_AdressFormat": "Characters/{0}", "m_ItemName": nation,
                 "m_Anchor": "Competitors/Competitor_%d:Transform" % bot_id, "m_Default": "Characters/USSR"},
                # the spawner switches it with the bot: on when shown, off when removed
                {"type": "Fennick.Tutorial.DelayedObjectEnabler", "m_Delay": 2, "m_Object": "Competitors/Competitor_%d/Scope" % bot_id},
            ] + bot_actions(bot_id),
            "children": bot_effects(bot_id),
        })
    all_bots = ["Competitors/Competitor_%d:Fennick.Tutorial.TutorialPlayerId" % b[0] for b in BOTS]
    places = sorted(BOTS, key=lambda b: math.hypot(b[2][0], b[2][2]))
    objects.append({"name": "BotPlaces", "components": [transform((0, 0, 0))], "children": [
        {"name": "Place%d" % i, "components": [transform(position)]} for i, (_, _, position) in enumerate(places)]})
    objects.append({
        "name": "Competitors",
        "components": [
            transform((0, 0, 0)),
            {"type": "Fennick.UI.PlayerControl.CompetitorsController", "m_MarksHandler": "Marks:Fennick.UI.PlayerControl.MarksHandler",
             "m_PersonalTeam": "Blue"},
            # records numbered as the bots' ids, which the spawner, the spotting and the kills name them by
            {"type": "Fennick.Tutorial.CompetitorsPopulator", "m_Competitors": "Competitors:CompetitorsController",
             "m_MarksHandler": "Marks:Fennick.UI.PlayerControl.MarksHandler",
             "m_PlayerObject": "PlayerRig", "m_PlayerTeam": "Blue", "m_Health": 100, "m_Id": BOTS[0][0],
             "m_Players": [{"m_Object": "Competitors/Competitor_%d" % b[0], "m_TeamType": "Red"} for b in BOTS]},
            {"type": "Fennick.Tutorial.EnemySpawner",
             "m_Competitors": "Competitors:CompetitorsController",
             "m_MarksHandler": "Marks:Fennick.UI.PlayerControl.MarksHandler",
             "m_KilledEnemy": "@TutorialEnemyKilled",
             "m_EnemySpawnerState": "@TutorialSpawnerState",
             "m_DespawnDuration": 2,
             "m_SpawnDelay": 1,
             # marks come from spotting in the first states
             "m_MarkSpawnDelay": 0,
             "m_AllEnemies": all_bots,
             "m_TutorialStateData": [
                 {"m_RequiredEnemyKills": 2, "m_MaxSpawnedEnemies": 2, "m_AvailableEnemies": all_bots[:2], "m_UseAll": False},
                 {"m_RequiredEnemyKills": 4, "m_MaxSpawnedEnemies": 3, "m_AvailableEnemies": [], "m_UseAll": True},
             ]},
            {"type": "Fennick.Tutorial.BotShootEnemySetup", "m_Controller": "Competitors:CompetitorsController",
             "m_OnHitParticlePool": "HitEffects:Fennick.Particles.ParticleSystemPool", "m_MarksHandler": "Marks:Fennick.UI.PlayerControl.MarksHandler"},
            {"type": "Fennick.Tutorial.EnemyAimingSetup", "m_Spawner": "Competitors:Fennick.Tutorial.EnemySpawner",
             "m_PlayerId": "PlayerRig:Fennick.Tutorial.TutorialPlayerId"},
            # the bots stand below in the order of their places, nearest the player first
            {"type": "Fennick.Tutorial.TutorialCharacterSort", "m_Locations": ["BotPlaces/Place%d" % i for i in range(len(places))]},
            {"type": "OnStartEvent", "m_OnStart": {"m_Calls": [
                {"m_Target": "Competitors:Fennick.Tutorial.TutorialCharacterSort", "m_Method": "Sort"}]}},
        ],
        "children": bots,
    })

    hud = copy.deepcopy(farmland["HudCanvas"])
    hud["components"] = [c for c in hud["components"] if c["type"] != "Fennick.UI.PlayerControl.BoostHandler"]
    hud["children"] = [c for c in hud["children"] if c["name"] in ("Bars", "DamageIndicators", "MarkIndicators", "DamageOverlay")]
    objects.append(hud)

    objects.append(copy.deepcopy(farmland["SwipeCanvas"]))
    objects.append({
        "name": "AimCanvas",
        "components": [
            {"type": "RectTransform"},
            {"type": "Canvas", "m_RenderMode": "ScreenSpaceOverlay", "m_SortingOrder": 1},
            {"type": "CanvasScaler", "m_UiScaleMode": "ScaleWithScreenSize", "m_ReferenceResolution": [1280, 720], "m_MatchWidthOrHeight": 1},
        ],
        "children": [{
            "name": "TutorialButtons",
            "components": [{"type": "RectTransform", "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_AnchoredPosition": [0, 0], "m_SizeDelta": [0, 0]}],
            "children": [
                button("BinocularsButton", "Binoculars", [-265, 65], [
                    {"m_Target": "@BinocularsActive", "m_Method": "Toggle"},
                    {"m_Target": "@BinocularsToggled", "m_Method": "Raise"}]),
                button("RelocateButton", "Relocate", [-95, 65], [{"m_Target": "@TutorialRelocate", "m_Method": "Raise"}]),
                button("AidKitButton", "Aid kit", [-95, 155], [{"m_Target": "@TutorialRequestAid", "m_Method": "Raise"}]),
                button("LeaveButton", "Leave", [-95, 640], [{"m_Target": "@ReturnToMainMenu", "m_Method": "Raise"}]),
                button("ShootButton", "Shoot", [-265, 155], [{"m_Target": "@TutorialShotFired", "m_Method": "Raise"}]),
                sound_button(),
            ],
        }, {
            "name": "Crosshair",
            "components": [{"type": "RectTransform", "m_AnchorMin": [0.5, 0.5], "m_AnchorMax": [0.5, 0.5], "m_AnchoredPosition": [0, 0], "m_SizeDelta": [28, 28]}],
            "children": [
                {"name": "Horizontal", "components": [
                    {"type": "RectTransform", "m_AnchorMin": [0.5, 0.5], "m_AnchorMax": [0.5, 0.5], "m_AnchoredPosition": [0, 0], "m_SizeDelta": [28, 2]},
                    {"type": "Image", "m_Color": "#101010FF", "m_RaycastTarget": False}]},
                {"name": "Vertical", "components": [
                    {"type": "RectTransform", "m_AnchorMin": [0.5, 0.5], "m_AnchorMax": [0.5, 0.5], "m_AnchoredPosition": [0, 0], "m_SizeDelta": [2, 28]},
                    {"type": "Image", "m_Color": "#101010FF", "m_RaycastTarget": False}]},
            ],
        }, {
            "name": "Hint",
            "components": [
                {"type": "RectTransform", "m_AnchorMin": [0.5, 1], "m_AnchorMax": [0.5, 1], "m_AnchoredPosition": [0, -60], "m_SizeDelta": [640, 70]},
                {"type": "Image", "m_Color": "#1C2430CC", "m_RaycastTarget": False},
            ],
            "children": [{
                "name": "Text",
                "components": [
                    {"type": "RectTransform", "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_AnchoredPosition": [0, 0], "m_SizeDelta": [-24, 0]},
                    {"type": "Text", "m_Text": "", "m_FontSize": 21, "m_Alignment": "MiddleCenter", "m_Color": "#F2F2F2FF", "m_RaycastTarget": False},
                    {"type": "Fennick.UI.Elements.PhraseContainerIndexDisplay", "m_IndexEvent": "@TutorialHint", "m_Phrases": "@TutorialHints",
                     "m_Text": "AimCanvas/Hint/Text:Text"},
                ],
            }],
        }],
    })
    buttons = objects[-1]["children"][0]
    # the steps show the shoot button once it is explained
    buttons["components"].append({"type": "SOEvents.UI.BoolListener", "m_Event": "@TutorialShootShown", "m_Response": {"m_Calls": [
        {"m_Target": "AimCanvas/TutorialButtons/ShootButton", "m_Method": "SetActive"}]}})

    objects.append({
        "name": "TutorialFlow",
        "components": [
            transform((0, 0, 0)),
            {"type": "Fennick.Tutorial.PlayerPosition", "m_StartMatch": "@TutorialStartMatch", "m_RequestSpawn": "@TutorialRelocate",
             "m_SpawnData": "@TutorialSpawns", "m_RotationLimits": "@TutorialSpawnLimits", "m_OriginalRotation": "@LocalCameraRotation",
             "m_ActivePosture": "@PlayerActivePosture", "m_SpawnEvent": "@LocalSpawn", "m_DefaultSpawnIndex": 0},
            {"type": "Fennick.Tutorial.PlayerHealth", "m_DefaultHealth": 100, "m_MinHealth": 10, "m_DamageIndicatorDuration": 2,
             "m_DamageMultiplier": "@TutorialDamage",
             # every shot hits at first, fewer once hurt
             "m_HitChance": {"m_Keys": [{"m_Time": 0, "m_Value": 1}, {"m_Time": 0.9, "m_Value": 0.3}]},
             "m_DamageController": "HudCanvas:DamageController", "m_DamageAnimator": "HudCanvas/DamageOverlay:DamageAnimator",
             "m_DamageIndicatorContainer": "HudCanvas/DamageIndicators:DamageIndicatorContainer",
             "m_OnPlayerShot": "@TutorialPlayerShot", "m_HealthProgress": "@TutorialHealthProgress", "m_UseAidKit": "@TutorialUseAidKit"},
            {"type": "Fennick.Tutorial.TutorialAidKit", "m_RequestAid": "@TutorialRequestAid", "m_UseAidKit": "@TutorialUseAidKit",
             "m_AidKit": "@TutorialAidKits"},
            # the one writer of the view's limits: the step's choice, again whenever a choice changes (a relocation's spawn)
            {"type": "Fennick.Tutorial.TutorialRotationLimitsChanger", "m_ResultLimits": "@CameraRotationLimits",
             "m_CurrentLimit": "@TutorialLimitsIndex", "m_PossibleLimits": ["@TutorialSpawnLimits", "@TutorialFieldLimits"]},
            {"type": "Fennick.Tutorial.TutorialRecoilData", "m_RecoilData": "@PlayerRecoilSteps", "m_RecoilConfigs": "@PlayerRecoil",
             "m_ShootEvent": "@TutorialValidShot"},
            # the binoculars sway gently in the hands; lowered, the view is steady again (nothing is shot through them)
            {"type": "Fennick.Tutorial.TutorialIdle", "m_Idle": "@IdleOffset", "m_EnableIdle": "@BinocularsActive",
             "m_Frequency": 0.5, "m_MinDistance": 0.05, "m_Deviation": 0.3, "m_RadsPerSecond": 1.1},
            {"type": "Fennick.Tutorial.TutorialSoundToggler", "m_MusicVolume": "@MusicVolumeSetting", "m_SoundVolume": "@EffectsVolumeSetting",
             "m_TutorialSoundOn": "@TutorialSoundOn"},
            {"type": "Fennick.Configs.DataTypes.Events.ToggleListener", "m_Event": "@BinocularsActive",
             "m_Response": {"m_Calls": [{"m_Target": "@TutorialInBinoculars", "m_Method": "SetValue"}]}},
            # the tutorial is the one place that measures the machine's frame rate for the resolution choice
            {"type": "Fennick.Performance.AverageFramerateCollector", "m_Complete": "@ResolutionBenchmarkCompleted",
             "m_FPS": "@ResolutionBenchmarkFps"},
            # a tap on Shoot is a shot that may hit: nothing of the match's weapon runs offline
            {"type": "Fennick.Tutorial.TutorialEventListener", "m_Event": "@TutorialShotFired", "m_Callback": {"m_Calls": [
                {"m_Target": "@TutorialValidShot", "m_Method": "Raise"}]}},
            {"type": "Fennick.Tutorial.AssistsStatistics", "m_StatisticsData": "@PlayerStatistics", "m_IncreaseSpotting": "@TutorialMarkedBot"},
            # the selected tutorial's step machine runs; the others stay inactive
            {"type": "Fennick.Utils.SingleActive", "m_Index": "@SelectedTutorial", "m_Objects": [
                "TutorialFlow/NoTutorial"] + ["TutorialFlow/" + t[0] for t in TUTORIALS]},
            {"type": "OnStartEvent", "m_OnStart": {"m_Calls": [
                {"m_Target": "@MatchInProgress", "m_Method": "SetValue", "m_Argument": {"m_Kind": "Bool", "m_Bool": True}},
                {"m_Target": "@TutorialStartMatch", "m_Method": "Raise"}]}},
            {"type": "OnDestroyEvent", "m_OnStart": {"m_Calls": [
                {"m_Target": "@MatchInProgress", "m_Method": "SetValue", "m_Argument": {"m_Kind": "Bool", "m_Bool": False}},
                {"m_Target": "@BinocularsActive", "m_Method": "Reset"}]}},
        ],
        "children": [{"name": "NoTutorial", "active": False, "components": [transform((0, 0, 0))]}] + [{
            "name": name,
            "active": False,
            "components": [transform((0, 0, 0)), {
                "type": "Fennick.Tutorial.TutorialManager", "m_Steps": "@Tutorial%sSteps" % name, "m_CurrentStep": "@TutorialCurrentStep",
                "m_Index": "@TutorialStepIndex", "m_PauseRunning": "@TutorialPaused", "m_InvokeBeforeRegister": False}],
        } for name, _, _ in TUTORIALS],
    })
    return {"objects": objects}


def main():
    with open(SCENE, "w", encoding="utf-8") as out:
        json.dump(scene(), out, indent=1, ensure_ascii=False)
        out.write("\n")
    with open(ASSETS, "w", encoding="utf-8") as out:
        json.dump(assets(), out, indent=1, ensure_ascii=False)
        out.write("\n")


if __name__ == "__main__":
    main()
