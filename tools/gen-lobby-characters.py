#!/usr/bin/env python3
"""Writes the lobby's character skeletons (content/assets/menu/lobby_characters.json) and one model prefab per set and
nation (content/prefabs/Menu/Lobby/Characters/). The models are simple shapes: a body, legs, a head, and one
attachment per item, each shown by an animation named after the item."""
import json
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
NATIONS = {"USA": "#3C5AA8FF", "USSR": "#B03030FF", "Germany": "#5A5A5AFF", "Britain": "#2A3F8FFF"}
# body and legs colour by skin: the default look and one per camouflage location type
SKINS = {
    "Skin_1": ("#6B7048FF", "#4E5236FF"),
    "URBAN": ("#6E737AFF", "#4C5057FF"),
    "FOREST": ("#3F5F34FF", "#2D4426FF"),
    "DESERT": ("#B59A66FF", "#8C7650FF"),
    "SNOW": ("#D8DCE0FF", "#AEB3B8FF"),
    "UNIVERSAL": ("#7A7460FF", "#5A5546FF"),
}
HELMETS = ["#56603CFF", "#4A5560FF", "#3B3F2EFF"]
ARMOR = [("#6A5A40FF", 50, 40), ("#4C5A46FF", 58, 50), ("#3E4448FF", 62, 60)]
RIFLES = [(110, "#4A3A2AFF"), (124, "#3A3A3AFF"), (136, "#2E2E34FF"), (150, "#202428FF")]


def key(t, v):
    return {"m_Time": t, "m_Value": v}


def show(slot, attachment, duration=1):
    return {"m_Slot": slot, "m_Attachments": [{"m_Time": 0, "m_Name": attachment}]}


def attachment(slot, name, w, h, colour, x=0, y=0, rotation=0):
    return {"m_Slot": slot, "m_Name": name, "m_Width": w, "m_Height": h, "m_X": x, "m_Y": y, "m_Rotation": rotation, "m_Color": colour}


def skeleton(set_name, nation):
    starter = set_name == "Starter"
    prefix = nation.lower()
    head = 34 if starter else 38
    bones = [
        {"m_Name": "root"},
        {"m_Name": "hip", "m_Parent": "root", "m_Y": -40},
        {"m_Name": "torso", "m_Parent": "hip", "m_Y": 45},
        {"m_Name": "head", "m_Parent": "torso", "m_Y": 62},
        {"m_Name": "arm", "m_Parent": "torso", "m_X": 8, "m_Y": 12},
    ]
    slots = [
        {"m_Name": "cloak", "m_Bone": "torso"},
        {"m_Name": "legs", "m_Bone": "hip", "m_Attachment": "legs"},
        {"m_Name": "body", "m_Bone": "torso", "m_Attachment": "body"},
        {"m_Name": "armor", "m_Bone": "torso"},
        {"m_Name": "head", "m_Bone": "head", "m_Attachment": "head"},
        {"m_Name": "helmet", "m_Bone": "head"},
        {"m_Name": "weapon", "m_Bone": "arm"},
        {"m_Name": "badge", "m_Bone": "torso", "m_Attachment": "badge"},
    ]
    default = [
        attachment("head", "head", head, head + 4, "#E2BD96FF"),
        attachment("badge", "badge", 14, 10, NATIONS[nation], x=-14, y=22),
        attachment("cloak", "cloak_camo", 84, 120, "#4F6A3ACC", y=-10),
        attachment("cloak", "cloak_ghillie", 100, 150, "#5C7040DD", y=-5),
    ]
    animations = [{
        "m_Name": "Idle", "m_Duration": 2,
        "m_Bones": [
            {"m_Bone": "torso", "m_Property": "Y", "m_Curve": {"m_Keys": [key(0, 45), key(1, 48), key(2, 45)]}},
            {"m_Bone": "head", "m_Property": "Rotation", "m_Curve": {"m_Keys": [key(0, 0), key(1, 3), key(2, 0)]}},
        ],
    }]
    for i, colour in enumerate(HELMETS):
        item = f"{prefix}_helmet_{i + 1:02d}"
        default.append(attachment("helmet", f"helmet_{i + 1}", head + 10 + 2 * i, 16 + 2 * i, colour, y=head / 2 + 2))
        default.append(attachment("helmet", f"helmet_{i + 1}_ghillie", head + 22, 26, "#5E7A3EFF", y=head / 2 + 4))
        animations.append({"m_Name": item, "m_Duration": 1, "m_Slots": [show("helmet", f"helmet_{i + 1}")]})
        animations.append({"m_Name": item + "_Ghillie", "m_Duration": 1, "m_Slots": [show("helmet", f"helmet_{i + 1}_ghillie")]})
    for i, (colour, w, h) in enumerate(ARMOR):
        default.append(attachment("armor", f"armor_{i + 1}", w + (0 if starter else 4), h, colour, y=4))
        animations.append({"m_Name": f"{prefix}_armor_{i + 1:02d}", "m_Duration": 1, "m_Slots": [show("armor", f"armor_{i + 1}")]})
    for i, (length, colour) in enumerate(RIFLES):
        default.append(attachment("weapon", f"rifle_{i + 1}", length, 9, colour, x=10, y=-4, rotation=35))
        animations.append({
            "m_Name": f"{prefix}_rifle_{i + 1:02d}", "m_Duration": 2,
            "m_Bones": [{"m_Bone": "arm", "m_Property": "Rotation", "m_Curve": {"m_Keys": [key(0, 0), key(1, -2), key(2, 0)]}}],
            "m_Slots": [show("weapon", f"rifle_{i + 1}")],
        })
    animations.append({"m_Name": "CAMO", "m_Duration": 1, "m_Slots": [show("cloak", "cloak_camo")]})
    animations.append({"m_Name": "GHILLIE", "m_Duration": 1, "m_Slots": [show("cloak", "cloak_ghillie")]})
    skins = [{"m_Name": "default", "m_Attachments": default}]
    body_w = 52 if starter else 58
    for name, (body, legs) in SKINS.items():
        skins.append({"m_Name": name, "m_Attachments": [
            attachment("body", "body", body_w, 80, body),
            attachment("legs", "legs", body_w - 10, 78, legs, y=-30),
        ]})
    return {"type": "SkeletonData", "name": f"{set_name}_{nation}", "m_DefaultMix": 0.2, "m_Bones": bones, "m_Slots": slots,
            "m_Skins": skins, "m_Animations": animations}


def rect(x, y, w, h):
    return {"type": "RectTransform", "m_AnchorMin": [0.5, 0.5], "m_AnchorMax": [0.5, 0.5], "m_AnchoredPosition": [x, y], "m_SizeDelta": [w, h]}


def image(colour, **extra):
    return {"type": "Image", "m_Color": colour, "m_RaycastTarget": False, **extra}


def model(set_name, nation):
    name = f"{set_name}_{nation}"
    return {
        "name": name,
        "components": [
            {"type": "SkeletonGraphic", "m_SkeletonData": f"@{name}"},
            {"type": "Fennick.MainMenu.CharacterAnimator", "m_AnimationCurve": "@LobbyCharacterEase", "m_AnimationDuration": 0.35},
            {"type": "CharacterLayer"},
            {"type": "CharacterUnanimatedVisuals", "m_MainIcon": f"{name}/MainIcon", "m_NameAndFlag": f"{name}/NameAndFlag",
             "m_BotRoleIcon": f"{name}/BotRoleIcon", "m_SelectionBar": f"{name}/SelectionBar:Image",
             # the role the nation's bot plays: the icon shows while one is equipped
             "m_SelectedBotRole": f"@{nation}EquippedRoleIndex"},
            {"type": "EquipmentAnimationPlayer", "m_EquipmentContainer": f"@{nation}EquipmentNames", "m_Camo": "@EquippedCamo",
             "m_ItemsData": [None, None, None, None, None, "@LobbyCamouflages"],
             "m_Enums": {
                 "m_Address": {"m_EnumType": "@CharacterAnimationFields", "m_Value": 0},
                 "m_CamoType": {"m_EnumType": "@CharacterAnimationFields", "m_Value": 1},
                 "m_CamoStrength": {"m_EnumType": "@CharacterAnimationFields", "m_Value": 2},
             }},
            {"type": "CharacterHandler", "m_Settings": "@LobbyCharacterSelection", "m_LocationType": "@SelectedLocation"},
        ],
        "children": [
            {"name": "MainIcon", "active": False, "components": [rect(0, 118, 24, 24), image("#F2C14EFF")]},
            {"name": "BotRoleIcon", "active": False, "components": [rect(40, 100, 22, 22), image("#9FB4C8FF")]},
            {"name": "NameAndFlag", "components": [rect(0, -132, 170, 30), {"type": "CanvasGroup"}], "children": [
                {"name": "Flag", "components": [rect(-66, 0, 30, 20), image(NATIONS[nation])]},
                {"name": "Name", "components": [rect(16, 0, 130, 30),
                                                {"type": "Text", "m_Text": nation, "m_FontSize": 22, "m_Alignment": "MiddleLeft",
                                                 "m_Color": "#ECE6D6FF", "m_RaycastTarget": False}]},
            ]},
            {"name": "SelectionBar", "components": [rect(0, -152, 130, 8),
                                                    image("#F2C14EFF", m_Type="Filled", m_FillMethod="Horizontal", m_FillAmount=0)]},
        ],
    }


def main():
    sets = ["Character", "Starter"]
    assets = [skeleton(s, n) for s in sets for n in NATIONS]
    with open(os.path.join(ROOT, "assets", "menu", "lobby_characters.json"), "w", encoding="utf-8") as f:
        f.write("[\n" + ",\n".join("  " + json.dumps(a) for a in assets) + "\n]\n")
    folder = os.path.join(ROOT, "prefabs", "Menu", "Lobby", "Characters")
    os.makedirs(folder, exist_ok=True)
    for s in sets:
        for n in NATIONS:
            with open(os.path.join(folder, f"{s}_{n}.json"), "w", encoding="utf-8") as f:
                json.dump(model(s, n), f, indent=2)
                f.write("\n")


if __name__ == "__main__":
    main()
