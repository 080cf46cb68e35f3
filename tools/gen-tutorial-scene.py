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


def find(tree, name):
    if tree["name"] == name:
        return tree
    for child in tree.get("children", []):
        found = find(child, name)
        if found:
            return found
    return None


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


def bot_actions(bot_id):
    """A bot turns to its target and fires now and then (mostly at the player, now and then at another bot, which a
    few shots do not kill), and its scope glints."""
    path = "Competitors/Bot%d" % bot_id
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
    path = "Competitors/Bot%d" % bot_id
    return [
        {"name": "MuzzleEnd", "components": [transform((0.25, 1.45, 0.9)),
            {"type": "Fennick.Particles.Muzzle", "m_Anchor": path + "/MuzzleEnd:Transform", "m_ParticleSystemTemplate": "@Effects/MuzzleFlash"}]},
        {"name": "Scope", "components": [transform((0.2, 1.62, 0.35)),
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
        # marking is quicker through a narrower view
        channel("Fennick.Configs.CurveVariable", "TutorialMarkSpeed", m_Value={"m_Keys": [
            {"m_Time": 8, "m_Value": 2.5}, {"m_Time": 50, "m_Value": 1.5}]}),
        channel("Fennick.Configs.CurveVariable", "TutorialDamage", m_Value={"m_Keys": [
            {"m_Time": 0, "m_Value": 0.25}, {"m_Time": 1, "m_Value": 0.25}]}),
        {"type": "Fennick.Tutorial.PlayerSpawnData", "name": "TutorialSpawns", "m_Data": spawns},
    ]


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
    aim_object = find(rig, "Aim")
    aim_object["components"] = [c for c in aim_object["components"] if c["type"] in
                                ("Transform", "Fennick.Player.ZoomController", "Fennick.Player.ZoomAnimator")]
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
            "name": "Bot%d" % bot_id,
            "components": [
                transform(position),
                {"type": "Fennick.Tutorial.TutorialPlayerId", "m_Id": bot_id},
                {"type": "Fennick.Tutorial.BotPosture", "m_Posture": 0},
                {"type": "Fennick.Tutorial.TutorialItemInstantiate", "m_AdressFormat": "Characters/{0}", "m_ItemName": nation,
                 "m_Anchor": "Competitors/Bot%d:Transform" % bot_id, "m_Default": "Characters/USSR"},
            ] + bot_actions(bot_id),
            "children": bot_effects(bot_id),
        })
    all_bots = ["Competitors/Bot%d:Fennick.Tutorial.TutorialPlayerId" % b[0] for b in BOTS]
    objects.append({
        "name": "Competitors",
        "components": [
            transform((0, 0, 0)),
            {"type": "Fennick.UI.PlayerControl.CompetitorsController", "m_MarksHandler": "Marks:Fennick.UI.PlayerControl.MarksHandler",
             "m_PersonalTeam": "Blue"},
            {"type": "Fennick.Tutorial.CompetitorsPopulator", "m_Competitors": "Competitors:CompetitorsController",
             "m_MarksHandler": "Marks:Fennick.UI.PlayerControl.MarksHandler",
             "m_PlayerObject": "PlayerRig", "m_PlayerTeam": "Blue", "m_Health": 100, "m_Id": BOTS[0][0],
             "m_Players": [{"m_Object": "Competitors/Bot%d" % b[0], "m_TeamType": "Red"} for b in BOTS]},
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
            ],
        }],
    })

    objects.append({
        "name": "TutorialFlow",
        "components": [
            transform((0, 0, 0)),
            {"type": "Fennick.Tutorial.PlayerPosition", "m_StartMatch": "@TutorialStartMatch", "m_RequestSpawn": "@TutorialRelocate",
             "m_SpawnData": "@TutorialSpawns", "m_RotationLimits": "@CameraRotationLimits", "m_OriginalRotation": "@LocalCameraRotation",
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
            {"type": "Fennick.Configs.DataTypes.Events.ToggleListener", "m_Event": "@BinocularsActive",
             "m_Response": {"m_Calls": [{"m_Target": "@TutorialInBinoculars", "m_Method": "SetValue"}]}},
            # the tutorial is the one place that measures the machine's frame rate for the resolution choice
            {"type": "Fennick.Performance.AverageFramerateCollector", "m_Complete": "@ResolutionBenchmarkCompleted",
             "m_FPS": "@ResolutionBenchmarkFps"},
            {"type": "OnStartEvent", "m_OnStart": {"m_Calls": [
                {"m_Target": "@MatchInProgress", "m_Method": "SetValue", "m_Argument": {"m_Kind": "Bool", "m_Bool": True}},
                {"m_Target": "@TutorialFirstBattleState", "m_Method": "SetValue", "m_Argument": {"m_Kind": "Int", "m_Int": 1}},
                {"m_Target": "@TutorialStartMatch", "m_Method": "Raise"}]}},
            {"type": "OnDestroyEvent", "m_OnStart": {"m_Calls": [
                {"m_Target": "@MatchInProgress", "m_Method": "SetValue", "m_Argument": {"m_Kind": "Bool", "m_Bool": False}},
                {"m_Target": "@BinocularsActive", "m_Method": "Reset"}]}},
        ],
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
