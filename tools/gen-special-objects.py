#!/usr/bin/env python3
"""Writes the seasonal special objects: one primitive template and one hit effect per type, their meta objects
(type, template address, hit-effect address; named 800, 801, ...), materials and dissolve, for the game's content and
for the test fixture of the object manager. Run from the repository root."""
import os, sys
sys.path.insert(0, os.path.dirname(__file__))
from prefab_parts import write_json

# type number, name, hit colour, pieces: (shape, position, scale, material), dead pieces the same
TYPES = [
    (0, "Pumpkin", "#F08A1CFF", [
        ("Sphere", [0, 0.35, 0], [0.8, 0.65, 0.8], "SpecialPumpkin"),
        ("Cylinder", [0, 0.75, 0], [0.08, 0.12, 0.08], "SpecialStalk")],
     [("Cube", [-0.2, 0.08, 0.1], [0.35, 0.15, 0.3], "SpecialPumpkin"),
      ("Cube", [0.25, 0.06, -0.1], [0.3, 0.12, 0.35], "SpecialPumpkin"),
      ("Cube", [0.0, 0.05, 0.3], [0.25, 0.1, 0.2], "SpecialPumpkin")]),
    (1, "Snowman", "#F4F8FFFF", [
        ("Sphere", [0, 0.4, 0], [0.8, 0.8, 0.8], "SpecialSnow"),
        ("Sphere", [0, 1.0, 0], [0.5, 0.5, 0.5], "SpecialSnow"),
        ("Cube", [0, 1.0, 0.3], [0.06, 0.06, 0.2], "SpecialCarrot")],
     [("Cube", [-0.25, 0.1, 0.1], [0.45, 0.2, 0.4], "SpecialSnow"),
      ("Cube", [0.25, 0.08, -0.15], [0.35, 0.16, 0.3], "SpecialSnow")]),
    (2, "CptSnowman", "#F4F8FFFF", [
        ("Sphere", [0, 0.45, 0], [0.9, 0.9, 0.9], "SpecialSnow"),
        ("Sphere", [0, 1.1, 0], [0.65, 0.65, 0.65], "SpecialSnow"),
        ("Sphere", [0, 1.6, 0], [0.45, 0.45, 0.45], "SpecialSnow"),
        ("Cylinder", [0, 1.9, 0], [0.32, 0.2, 0.32], "SpecialHat"),
        ("Cube", [0, 1.6, 0.25], [0.05, 0.05, 0.18], "SpecialCarrot")],
     [("Cube", [-0.3, 0.12, 0.1], [0.5, 0.24, 0.45], "SpecialSnow"),
      ("Cube", [0.3, 0.1, -0.15], [0.45, 0.2, 0.4], "SpecialSnow"),
      ("Cube", [0.0, 0.08, 0.4], [0.3, 0.16, 0.3], "SpecialHat")]),
]
MATERIALS = {"SpecialPumpkin": "#E0701AFF", "SpecialStalk": "#3C6E2AFF", "SpecialSnow": "#EEF2F8FF",
             "SpecialCarrot": "#E8781EFF", "SpecialHat": "#1C1C22FF"}
FIRST_META = 800


def transform(pos, scale=None):
    t = {"type": "Transform", "m_LocalPosition": pos}
    if scale:
        t["m_LocalScale"] = scale
    return t


def pieces(prefix, items):
    out = []
    for i, (shape, pos, scale, material) in enumerate(items):
        out.append({"name": f"{prefix}{i}", "components": [transform(pos, scale),
                    {"type": "MeshRenderer", "m_Material": "@" + material},
                    {"type": "PrimitiveShape", "m_Shape": shape}]})
    return out


def template(number, name, alive, dead):
    height = max(p[1][1] + p[2][1] / 2 for p in alive)
    hitbox = {"name": "Hitbox", "components": [transform([0, height / 2, 0]),
              {"type": "BoxCollider", "m_Size": [0.8, height, 0.8]},
              {"type": "Fennick.Player.HitTarget", "m_TargetOwner": name, "m_TargetType": "SpecialObject"}]}
    return {"name": name, "components": [
        transform([0, 0, 0]),
        {"type": "SpecialObjectHittable", "m_Type": name, "m_ServerHitOffset": [0, round(height * 0.6, 2), 0],
         "m_AliveObject": f"{name}/Alive", "m_DeadObject": f"{name}/Dead", "m_Dissolve": f"{name}:DissolveAnimator"},
        {"type": "DissolveAnimator", "m_DissolveData": "@SpecialObjectDissolve"}],
        "children": [
            {"name": "Alive", "components": [transform([0, 0, 0])], "children": pieces("Piece", alive) + [hitbox]},
            {"name": "Dead", "active": False, "components": [transform([0, 0, 0])], "children": pieces("Piece", dead)}]}


def hit_effect(name, color):
    return {"name": name + "Hit", "components": [
        transform([0, 0, 0]),
        {"type": "ParticleSystem", "m_PlayOnAwake": False, "m_Looping": False, "m_RateOverTime": 0, "m_Duration": 0.4,
         "m_StartLifetime": 0.45, "m_StartSpeed": 2.2, "m_StartSize": 0.14, "m_StartColor": color, "m_BurstCount": 18,
         "m_ShapeAngle": 180, "m_MaxParticles": 24, "m_RandomRotation": True},
        {"type": "Fennick.Particles.ParticleSystemPlayer"}]}


def assets(types):
    out = [{"type": "EnumType", "name": "SpecialObjectFields", "m_EnumValues": ["Type", "Address", "Splash"]}]
    out += [{"type": "Material", "name": k, "m_Tint": v} for k, v in MATERIALS.items()]
    out.append({"type": "CurveVariable", "name": "SpecialObjectDissolveCurve",
                "m_Value": {"m_Keys": [{"m_Time": -1, "m_Value": 0}, {"m_Time": 0, "m_Value": 0}, {"m_Time": 1, "m_Value": 1}]}})
    out.append({"type": "DissolveAnimationData", "name": "SpecialObjectDissolve", "m_PropertyName": "Dissolve",
                "m_Curve": "@SpecialObjectDissolveCurve", "m_Duration": 1.5})
    names = []
    for number, name, _, _, _ in types:
        meta = str(FIRST_META + number)
        names.append("@" + meta)
        out.append({"type": "EnumLinkedContainer", "name": f"special_object_{meta}_data", "m_Data": [
            {"m_EnumType": "@SpecialObjectFields", "m_Data": [
                {"type": "IntValue", "m_Value": number},
                {"type": "StringValue", "m_Value": "SpecialObjects/" + name},
                {"type": "StringValue", "m_Value": "SpecialObjects/" + name + "Hit"}]}]})
        out.append({"type": "MetaObject", "name": meta, "m_Data": f"@special_object_{meta}_data"})
    out.append({"type": "MetaObjectContainer", "name": "SpecialObjects", "m_Type": "@SpecialObjectFields", "m_Data": names})
    return out


def catalog_entries(types, folder):
    entries = []
    for _, name, _, _, _ in types:
        for key in (name, name + "Hit"):
            entries.append({"key": "SpecialObjects/" + key, "kind": "prefab", "path": f"{folder}/{key}.json"})
    return entries


def write(root, folder, assets_path, types):
    for number, name, color, alive, dead in types:
        write_json(root, f"{folder}/{name}.json", template(number, name, alive, dead))
        write_json(root, f"{folder}/{name}Hit.json", hit_effect(name, color))
    write_json(root, assets_path, assets(types))


def main():
    write("content", "prefabs/Match/SpecialObjects", "assets/match/special_objects.json", TYPES)
    fixture = "tests/Game.Tests/fixtures/special_objects"
    write(fixture, "prefabs/SpecialObjects", "assets/special_objects.json", TYPES[:2])
    write_json(fixture, "catalog.json", {"version": "1", "entries": catalog_entries(TYPES[:2], "prefabs/SpecialObjects")})
    import json
    print(json.dumps(catalog_entries(TYPES, "prefabs/Match/SpecialObjects"), indent=1))


if __name__ == "__main__":
    main()
