#!/usr/bin/env python3
"""Places the match HUD's panels and layout controls in content/scenes/Farmland.json; run from the repository root.

- HudPanels: the panel switcher of the HUD (combat, cover and statistics panels), the statistics button that opens the
  scoreboard and, in cover, goes back to the cover panel, the cover panel itself and the in-match scoreboard (taken out
  of the results prefab, which shows only the end screen now);
- the scope's zoom slider, whose range follows the zoom steps of the equipped optics;
- Shoot and Reload as movable buttons of the layout editor.
Running it again gives the same files.
"""
import copy
import json
import os

from prefab_parts import find

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SCENE = os.path.join(ROOT, "content", "scenes", "Farmland.json")
RESULTS = os.path.join(ROOT, "content", "prefabs", "Match", "Results", "MatchResults.json")
CONTROLS = os.path.join(ROOT, "content", "assets", "match", "action_controls.json")

# new HUD phrases: name, then the text per language in the tables' order (en, fr, it, de, es, ru)
PHRASES = [
    ("Hud/Scoreboard", ["Scoreboard", "Scores", "Punteggi", "Punkte", "Marcador", "Счёт"]),
    ("Hud/InCover", ["In cover", "À couvert", "Al riparo", "In Deckung", "A cubierto", "В укрытии"]),
]

# default places of Shoot and Reload across the safe area (their old corner places on the 1280 × 720 reference) and
# their drawing order after the weapon's logic objects and timers
MOVABLE = [("Shoot", "ShootButtonDefault", [0.918, 0.215], 3), ("Reload", "ReloadButtonDefault", [0.918, 0.09], 4)]


def rect(anchor_min, anchor_max, position=(0, 0), size=(0, 0), pivot=None):
    entry = {"type": "RectTransform", "m_AnchorMin": list(anchor_min), "m_AnchorMax": list(anchor_max),
             "m_AnchoredPosition": list(position), "m_SizeDelta": list(size)}
    if pivot:
        entry["m_Pivot"] = list(pivot)
    return entry


def label(path, phrase, size=18, colour="#1C2430FF"):
    return {"name": "Label", "components": [
        rect((0, 0), (1, 1)),
        {"type": "Text", "m_Text": "", "m_FontSize": size, "m_Alignment": "MiddleCenter", "m_Color": colour, "m_RaycastTarget": False},
        {"type": "LocalizedText", "m_Dictionary": "@HudPhrases", "m_PhraseID": phrase, "m_Text": path + "/Label:Text"}]}


def call(target, method, obj=None, boolean=None):
    entry = {"m_Target": target, "m_Method": method}
    if obj is not None:
        entry["m_Argument"] = {"m_Kind": "Object", "m_Object": obj}
    if boolean is not None:
        entry["m_Argument"] = {"m_Kind": "Bool", "m_Bool": boolean}
    return entry


def rebase(tree, old, new):
    text = json.dumps(tree, ensure_ascii=False)
    return json.loads(text.replace('"' + old + "/", '"' + new + "/").replace('"' + old + ":", '"' + new + ":").replace('"' + old + '"', '"' + new + '"'))


def phrases():
    """Adds the HUD phrases that are missing and answers each one's index."""
    controls = json.load(open(CONTROLS, encoding="utf-8"))
    table = next(e for e in controls if e["name"] == "HudPhrases")
    languages = [e for e in controls if e["type"] == "LanguageDictionary" and e["name"].startswith("HudPhrases_")]
    for name, texts in PHRASES:
        if name in table["m_aPhraseNames"]:
            continue
        table["m_aPhraseNames"].append(name)
        for language, text in zip(("en", "fr", "it", "de", "es", "ru"), texts):
            next(e for e in languages if e["name"] == "HudPhrases_" + language)["m_aPhrases"].append(text)
    names = [e["name"] for e in controls]
    for _, asset, position, sibling in MOVABLE:
        entry = {"type": "Fennick.UI.Elements.MoveableButtonPositionData", "name": asset, "m_RelativePosition": position, "m_SiblingIndex": sibling}
        if asset in names:
            controls[names.index(asset)] = entry
        else:
            controls.insert(names.index("AidKitSecondButtonDefault") + 1 + [m[1] for m in MOVABLE].index(asset), entry)
            names = [e["name"] for e in controls]
    if "StatisticsActive" not in names:
        controls.insert(names.index("LayoutEditing"), {"type": "SOEvents.BoolEvent", "name": "StatisticsActive"})
    with open(CONTROLS, "w", encoding="utf-8") as out:
        out.write("[\n" + ",\n".join("  " + json.dumps(e, ensure_ascii=False) for e in controls) + "\n]\n")
    return {name: table["m_aPhraseNames"].index(name) for name, _ in PHRASES}


def scoreboard(scene_objects):
    """The scoreboard tree: out of the results prefab the first time, else the scene's own copy."""
    results = json.load(open(RESULTS, encoding="utf-8"))
    board = find(results, "Scoreboard")
    if board is not None:
        results["children"] = [c for c in results["children"] if c["name"] != "Scoreboard"]
        # the end screen no longer hides a scoreboard of its own: the HUD's panels close it at the match end
        for component in find(results, "Logic")["components"]:
            if component["type"] == "MatchEndScreen":
                calls = component["m_OpenMenuEvent"]["m_Calls"]
                component["m_OpenMenuEvent"]["m_Calls"] = [c for c in calls if c["m_Target"] != "MatchResults/Scoreboard"]
        with open(RESULTS, "w", encoding="utf-8") as out:
            json.dump(results, out, indent=1, ensure_ascii=False)
            out.write("\n")
        board = rebase(board, "MatchResults/Scoreboard", "HudPanels/Scoreboard")
    else:
        board = copy.deepcopy(find(scene_objects["HudPanels"], "Scoreboard"))
    # below the statistics button
    board["components"][0] = rect((1, 1), (1, 1), (-12, -52), (400, 380), (1, 1))
    return board


def panels(board, ids):
    root = "HudPanels"
    switcher = root + "/Panels:VisibilityActivator"
    combat, cover, statistics = root + "/Panels/CombatPanel", root + "/Panels/CoverPanel", root + "/Panels/StatisticsPanel"
    button_path = root + "/StatisticsButton"
    return {
        "name": root,
        "components": [
            rect((0, 0), (1, 1)),
            # above the action controls, below the end screen
            {"type": "Canvas", "m_RenderMode": "ScreenSpaceOverlay", "m_SortingOrder": 2},
            {"type": "CanvasScaler", "m_UiScaleMode": "ScaleWithScreenSize", "m_ReferenceResolution": [1280, 720], "m_MatchWidthOrHeight": 1},
        ],
        "children": [
            {"name": "Panels", "components": [
                rect((0, 0), (1, 1)),
                {"type": "VisibilityActivator", "m_AllObjects": root + "/Panels/AllPanels", "m_MainMenu": combat, "m_ActiveMenu": combat},
                {"type": "Fennick.UI.PlayerControl.StatisticsToCoverExitLogic", "m_InCover": "@PlayerInCover",
                 "m_StatisticsActive": "@StatisticsActive", "m_VisibilityActivator": switcher,
                 "m_CoverCollection": cover, "m_StatisticsCollection": statistics},
                # the cover panel while in cover, whatever was shown before; leaving cover, forced or not, shows the combat panel
                {"type": "SOEvents.UI.ExtendedBoolListener", "m_Event": "@PlayerInCover", "m_RaiseOnEnable": False,
                 "m_OnTrue": {"m_Calls": [call(switcher, "ActivateMenu", obj=combat), call(switcher, "ActivateMenu", obj=cover)]},
                 "m_OnFalse": {"m_Calls": [call(switcher, "ActivateMenu", obj=combat)]}},
                # the back key in a match asks for the scoreboard
                {"type": "SOEvents.UI.SOEventListener", "m_Event": "@OpenStatistics", "m_RaiseOnEnable": False,
                 "m_Response": {"m_Calls": [call(root + "/Panels:Fennick.UI.PlayerControl.StatisticsToCoverExitLogic", "OnStatisticsButtonPressed")]}},
                {"type": "Fennick.Configs.DataTypes.Events.GameEventListener", "m_Event": "@MatchEndShown",
                 "m_Response": {"m_Calls": [call(switcher, "ActivateMenu", obj=combat)]}},
            ], "children": [
                {"name": "AllPanels", "components": [{"type": "Transform"},
                    {"type": "VisibilityCollection", "m_VisibleObjects": [root + "/CoverView", root + "/Scoreboard"]}]},
                {"name": "CombatPanel", "components": [{"type": "Transform"},
                    {"type": "VisibilityCollection", "m_SOEvent": "@MainHudShown", "m_VisibleObjects": []}]},
                {"name": "CoverPanel", "components": [{"type": "Transform"},
                    {"type": "VisibilityCollection", "m_VisibleObjects": [root + "/CoverView"]}]},
                {"name": "StatisticsPanel", "components": [{"type": "Transform"},
                    {"type": "VisibilityCollection", "m_SOEvent": "@StatisticsActive", "m_VisibleObjects": [root + "/Scoreboard"]}]},
            ]},
            {"name": "CoverView", "components": [
                rect((0.5, 0), (0.5, 0), (0, 150), (240, 44)),
                {"type": "Image", "m_Color": "#1C2430CC", "m_RaycastTarget": False}],
             "children": [label(root + "/CoverView", ids["Hud/InCover"], 22, "#ECE6D6FF")]},
            board,
            {"name": "StatisticsButton", "components": [
                rect((1, 1), (1, 1), (-82, -22), (140, 34)),
                {"type": "Image", "m_Color": "#E6E6E6CC", "m_RaycastTarget": True},
                # every graphic of the button takes the state's tint, the label too
                {"type": "Fennick.UI.PlayerControl.MultiImageButton", "m_Colors": {
                    "m_NormalColor": "#FFFFFFFF", "m_HighlightedColor": "#F2F2F2FF", "m_PressedColor": "#A0A8B4FF",
                    "m_SelectedColor": "#FFFFFFFF", "m_DisabledColor": "#C8C8C880", "m_ColorMultiplier": 1, "m_FadeDuration": 0.1},
                 "m_OnClick": {"m_Calls": [call(root + "/Panels:Fennick.UI.PlayerControl.StatisticsToCoverExitLogic", "OnStatisticsButtonPressed")]}}],
             "children": [label(button_path, ids["Hud/Scoreboard"])]},
        ],
    }


def zoom_slider():
    path = "AimCanvas/ZoomSlider"
    return {"name": "ZoomSlider", "active": False, "components": [
        rect((1, 0.5), (1, 0.5), (-48, 40), (28, 300)),
        {"type": "Image", "m_Color": "#1C2430B0", "m_RaycastTarget": True},
        # the zoom step the scope's field of view follows; the range is set by the optics' step count. The step is
        # published on every show, before the scope's view comes back: it opens at its strongest zoom (the top) the
        # first time and at the step it was left with later, so handle and view agree
        {"type": "Fennick.UI.Elements.CustomSlider", "m_Direction": 1, "m_Handle": path + "/Handle:RectTransform",
         "m_SlideArea": path + ":RectTransform", "m_StepSize": 1, "m_MinValue": 1, "m_MaxValue": 99, "m_Value": 99,
         "m_OnValueChanged": {"m_Calls": [{"m_Target": "@MatchInputZoom", "m_Method": "SetValue"}]}},
        {"type": "Fennick.UI.Elements.FovMinMaxSetter", "m_Slider": path + ":Fennick.UI.Elements.CustomSlider",
         "m_FovSettings": "@ScopeZoom", "m_StepCount": "@ScopeStepCount"},
        {"type": "Fennick.UI.Elements.SliderFill", "m_Slider": path + ":Fennick.UI.Elements.CustomSlider", "m_Fill": path + "/Fill:RectTransform",
         "m_SlideArea": path + ":RectTransform", "m_Direction": 1},
    ], "children": [
        {"name": "Fill", "components": [rect((0, 0), (1, 0), (0, 0), (0, 0), (0.5, 0)),
                                        {"type": "Image", "m_Color": "#9BE39BC0", "m_RaycastTarget": False}]},
        {"name": "Handle", "components": [rect((0.5, 0.5), (0.5, 0.5), (0, 0), (44, 18)),
                                          {"type": "Image", "m_Color": "#E6E6E6FF", "m_RaycastTarget": False}]},
    ]}


def movable(objects):
    hud_actions = find(objects["HudCanvas"], "Actions")
    for name, asset, _, _ in MOVABLE:
        button = find(hud_actions, name)
        types = [c["type"] for c in button["components"]]
        if name == "Reload" and "Fennick.UI.Elements.OnPressButton" not in types:
            # a press component the editing mode can lock, in place of the click that would reload while dragging
            clicks = next(c for c in button["components"] if c["type"] == "Button").pop("m_OnClick")
            button["components"].insert(types.index("Button") + 1, {"type": "Fennick.UI.Elements.OnPressButton",
                                                                      "m_OnPointerUp": {"m_InteractibleEvent": clicks}})
            types = [c["type"] for c in button["components"]]
        if "Fennick.UI.Elements.MoveableButton" not in types:
            button["components"].insert(types.index("Fennick.UI.Elements.OnPressButton") + 1,
                                        {"type": "Fennick.UI.Elements.MoveableButton", "m_Editing": "@LayoutEditing", "m_StateChanged": "@LayoutChanged"})
        manager = next(c for c in objects["ActionCanvas"]["components"] if c["type"] == "Fennick.UI.Elements.MoveableButtonManager")
        entry = {"m_Button": "HudCanvas/Actions/" + name, "m_Default": "@" + asset}
        if entry not in manager["m_Buttons"]:
            manager["m_Buttons"].append(entry)


def main():
    ids = phrases()
    scene = json.load(open(SCENE, encoding="utf-8"))
    objects = {o["name"]: o for o in scene["objects"]}
    board = scoreboard(objects)
    hud = panels(board, ids)
    if "HudPanels" in objects:
        scene["objects"][scene["objects"].index(objects["HudPanels"])] = hud
    else:
        scene["objects"].insert(scene["objects"].index(objects["ActionCanvas"]) + 1, hud)
    objects["HudPanels"] = hud

    aim = objects["AimCanvas"]
    aim["children"] = [c for c in aim["children"] if c["name"] != "ZoomSlider"]
    aim["children"].insert([c["name"] for c in aim["children"]].index("ScopeView") + 1, zoom_slider())
    scope = find(aim, "Scope")
    listener = next(c for c in scope["components"] if c["type"] == "Fennick.Configs.DataTypes.Events.ToggleListener" and c["m_Event"] == "@ScopeActive")
    calls = [c for c in listener["m_Response"]["m_Calls"] if c["m_Target"] != "AimCanvas/ZoomSlider"]
    listener["m_Response"]["m_Calls"] = calls + [{"m_Target": "AimCanvas/ZoomSlider", "m_Method": "SetActive"}]

    movable(objects)
    with open(SCENE, "w", encoding="utf-8") as out:
        json.dump(scene, out, indent=1, ensure_ascii=False)
        out.write("\n")


if __name__ == "__main__":
    main()
