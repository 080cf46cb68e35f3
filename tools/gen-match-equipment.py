#!/usr/bin/env python3
"""Writes the third-person equipment of the match: one primitive model per weapon, helmet (with its "_Ghillie" form)
and armour of the item lists, the camouflage materials (cloak, outfit, helmet) of every configured camouflage, the
camouflage configuration and cloak tints, their catalogue entries, and dresses the four character templates with an
equipment loader. Item numbers count from 1 in the item lists of their kind; camouflages from 401 (the match server
numbers them the same way). Run from anywhere; it rewrites only what it owns."""
import json, os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content')
NATIONS = ['USA', 'USSR', 'Germany', 'Britain']
# camouflage number: (item, kind (0 pattern, 1 camo, 2 ghillie), location type (0 urban, 1 forest, ...), cloak, outfit)
# the outfit's base stays light, so the uniform shows the side's colour
CAMOUFLAGES = {401: ('camo_forest', 1, 1, '#5E7A3EFF', '#E4E8DCFF')}
LOCATIONS = 5
HELMET_COLOURS = ['#56603CFF', '#4A5560FF', '#3B3F2EFF']
ARMOR_COLOURS = ['#6A5A40FF', '#4C5A46FF', '#3E4448FF']
RIFLE_COLOURS = ['#4A3A2AFF', '#3A3A3AFF', '#2E2E34FF', '#202428FF']
KEY_PREFIX = '3rd_'


def load(path):
    with open(os.path.join(ROOT, path)) as f:
        return json.load(f)


def write(path, data, newline=True):
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, 'w') as f:
        f.write(json.dumps(data, indent=1, ensure_ascii=False) + ('\n' if newline else ''))


def items(kind):
    states = load('assets/items/item_states.json')
    found = next(a for a in states if a['name'] == kind)
    return [entry['m_Key'] for entry in found['m_Data']]


def nation_of(item):
    return next(n for n in NATIONS if item.startswith(n.lower() + '_'))


def tier(item):
    return int(item.rsplit('_', 1)[1])


def transform(position=(0, 0, 0), scale=None, rotation=None):
    t = {'type': 'Transform', 'm_LocalPosition': list(position)}
    if rotation:
        t['m_LocalRotation'] = list(rotation)
    if scale:
        t['m_LocalScale'] = list(scale)
    return t


def mesh(name, shape, material, position=(0, 0, 0), scale=(1, 1, 1)):
    return {'name': name, 'components': [transform(position, scale), {'type': 'MeshRenderer', 'm_Material': '@' + material},
                                         {'type': 'PrimitiveShape', 'm_Shape': shape}]}


def material(name, colour):
    # the drawn colour is the tint times the base colour, so pieces keep their own look under the side's tint
    return {'type': 'Material', 'name': name, 'm_Tint': '#FFFFFFFF', 'm_Colors': [{'m_Name': '_BaseColor', 'm_Value': colour}]}


def main():
    weapons, helmets, armor = items('WeaponStates'), items('HelmetStates'), items('ArmorStates')
    prefabs, assets, entries = {}, [], []

    for number, item in enumerate(weapons, 1):
        key = f'3rd_w_{number}'
        length = 1.0 + 0.1 * tier(item)
        mat = f'Equipment3rdRifle{tier(item)}'
        prefabs[key] = {'name': key, 'components': [transform()], 'children': [
            mesh('Rifle', 'Cube', mat, scale=(0.07, 0.07, length)),
            {'name': 'MuzzleEnd', 'components': [transform((0, 0, length / 2 + 0.03), rotation=(0.707107, 0, 0, 0.707107)),
                                                 {'type': 'Fennick.Particles.Muzzle', 'm_Anchor': f'{key}/MuzzleEnd:Transform',
                                                  'm_ParticleSystemTemplate': '@Effects/MuzzleFlash'}]},
            {'name': 'Scope', 'components': [transform((0, 0.1, 0.1)),
                                             {'type': 'Fennick.Particles.Glint', 'm_Anchor': f'{key}/Scope:Transform',
                                              'm_ParticleSystemTemplate': '@Effects/Glint', 'm_Radius': 0.35}]}]}
    for t, colour in enumerate(RIFLE_COLOURS, 1):
        assets.append(material(f'Equipment3rdRifle{t}', colour))

    for number, item in enumerate(helmets, 1):
        key = f'3rd_h_{number}'
        mat = f'Equipment3rdHelmet{tier(item)}'
        prefabs[key] = {'name': key, 'components': [transform()], 'children': [mesh('Helmet', 'Sphere', mat, scale=(0.42, 0.16 + 0.02 * tier(item), 0.42))]}
        ghillie = key + '_Ghillie'
        prefabs[ghillie] = {'name': ghillie, 'components': [transform()], 'children': [
            mesh('Helmet', 'Sphere', 'Equipment3rdGhillie', scale=(0.55, 0.3, 0.55))]}
    for t, colour in enumerate(HELMET_COLOURS, 1):
        assets.append(material(f'Equipment3rdHelmet{t}', colour))
    assets.append(material('Equipment3rdGhillie', '#5E7A3EFF'))

    for number, item in enumerate(armor, 1):
        key = f'3rd_a_{number}'
        mat = f'Equipment3rdArmor{tier(item)}'
        depth = 0.3 + 0.05 * tier(item)
        prefabs[key] = {'name': key, 'components': [transform()], 'children': [mesh('Vest', 'Cube', mat, scale=(0.5 + 0.04 * tier(item), 0.55, depth))]}
    for t, colour in enumerate(ARMOR_COLOURS, 1):
        assets.append(material(f'Equipment3rdArmor{t}', colour))

    for key, tree in prefabs.items():
        write(f'prefabs/Equipment/{key}.json', tree)
        entries.append({'key': key, 'kind': 'prefab', 'path': f'prefabs/Equipment/{key}.json'})

    # the camouflage materials every configured camouflage can ask for, by the loader's addresses
    camo_assets = []
    for camo, (item, kind, location, cloak, outfit) in CAMOUFLAGES.items():
        for nation in NATIONS:
            if kind != 0:
                camo_assets.append(material(f'3rd_{camo}_{nation}_Cloak', cloak))
            name = f'3rd_{location}_{nation}_Outfit'
            if all(a['name'] != name for a in camo_assets):
                camo_assets.append(material(name, outfit))
            variant = camo if kind == 2 else location
            for number, helmet in enumerate(helmets, 1):
                if nation_of(helmet) != nation:
                    continue
                name = f'3rd_{variant}_{nation}_{number}'
                if all(a['name'] != name for a in camo_assets):
                    camo_assets.append(material(name, cloak))
    assets += camo_assets
    for asset in camo_assets:
        entries.append({'key': asset['name'], 'kind': 'asset', 'asset': asset['name']})

    assets.append({'type': 'EnumType', 'name': 'CamoFields', 'm_EnumValues': ['CamoType', 'LocationType']})
    for camo, (item, kind, location, _, _) in CAMOUFLAGES.items():
        assets.append({'type': 'EnumLinkedContainer', 'name': f'{item}_match', 'm_Data': [{'m_EnumType': '@CamoFields', 'm_Data': [
            {'type': 'IntValue', 'm_Value': kind}, {'type': 'IntValue', 'm_Value': location}]}]})
        assets.append({'type': 'MetaObject', 'name': str(camo), 'm_Data': f'@{item}_match'})
    assets.append({'type': 'MetaObjectContainer', 'name': 'MatchCamouflages', 'm_Type': '@CamoFields',
                   'm_Data': ['@' + str(camo) for camo in CAMOUFLAGES]})
    # cloak tints by nation, location type and kind: a ghillie cloak darker than a plain camouflage cloak
    strengths = ['#FFFFFFFF', '#E6F0E6FF', '#C8D8C8FF']
    assets.append({'type': 'CamoTintColorContainer', 'name': 'CloakTints',
                   'm_Nations': [{'m_Types': [{'m_Strengths': strengths} for _ in range(LOCATIONS)]} for _ in NATIONS]})
    write('assets/equipment/third_person.json', assets)

    # the catalogue is shared: only its own lines change, placed after the character templates
    path = os.path.join(ROOT, 'catalog.json')
    with open(path) as f:
        lines = [l for l in f.read().split('\n') if f'"key": "{KEY_PREFIX}' not in l]
    at = next(i for i, l in enumerate(lines) if '"key": "Characters/Britain"' in l) + 1
    own = ['    { ' + ', '.join(f'{json.dumps(k)}: {json.dumps(v)}' for k, v in e.items()) + ' },' for e in entries]
    with open(path, 'w') as f:
        f.write('\n'.join(lines[:at] + own + lines[at:]))

    for nation in NATIONS:
        dress(nation)


def dress(nation):
    """The character template wears its equipment through a loader: anchors, a cloak, no fixed helmet or rifle."""
    path = f'prefabs/Characters/{nation}.json'
    tree = load(path)
    model = next(c for c in tree['children'] if c['name'] == 'Model')
    model['children'] = [c for c in model['children'] if c['name'] not in ('Helmet', 'Rifle', 'MuzzleEnd', 'Scope', 'Cloak')]
    # after the body: the first renderer stands for the character's visibility, and the cloak may be hidden
    model['children'].append(mesh('Cloak', 'Cube', 'CharacterUniform', (0, 1.2, -0.22), (0.62, 0.9, 0.12)))
    # the anchors and the mark's slot move with the model into and out of cover
    model['children'] = [c for c in model['children'] if not c['name'].endswith('Anchor') and c['name'] != 'MarkSlot']
    anchors = [('WeaponAnchor', (0.22, 1.35, 0.45)), ('HelmetAnchor', (0, 2.12, 0)), ('ArmorAnchor', (0, 1.2, 0.02))]
    for name, position in anchors + [('MarkSlot', (0, 0, 0))]:
        model['children'].append({'name': name, 'components': [transform(position)]})
    comps = [c for c in tree['components'] if c['type'] not in ('CamoTypesRead', 'Fennick.Player.EquipmentLoader')]
    comps.append({'type': 'CamoTypesRead', 'm_CamoTypes': '@MatchCamouflages',
                  'm_TypeEnum': {'m_EnumType': '@CamoFields', 'm_Value': 0}, 'm_LocationEnum': {'m_EnumType': '@CamoFields', 'm_Value': 1}})
    comps.append({'type': 'Fennick.Player.EquipmentLoader', 'm_Nation': nation, 'm_Enation': '@Nations',
                  'm_Anchors': [f'{nation}/Model/{name}:Transform' for name, _ in anchors],
                  'm_Renderers': [f'{nation}/Model/Cloak:MeshRenderer', f'{nation}/Model/Body:MeshRenderer'],
                  'm_FallBackEquipment': ['3rd_w_1', '', ''], 'm_CloakColorTint': '@CloakTints'})
    tree['components'] = comps
    write(path, tree, newline=False)


if __name__ == '__main__':
    main()
