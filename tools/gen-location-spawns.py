#!/usr/bin/env python3
"""Writes the spawn places of the locations beyond Farmland (content/assets/match_rules/spawn_locations.json) and
prints their lines for the locations of content/match/match_rules.json. Every location plays on the one match scene, so each takes the
places of Farmland's ground in an arrangement of its own: sides exchanged, postures turned, or the order reversed."""
import json, os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content')
FARMLAND = os.path.join(ROOT, 'assets', 'match_rules', 'spawn_farmland.json')
OUT = os.path.join(ROOT, 'assets', 'match_rules', 'spawn_locations.json')

# location -> (sides exchanged, postures turned, order reversed)
ARRANGEMENTS = {
    'Harbour': (True, False, False),
    'Dunes': (False, True, False),
    'Glacier': (True, True, False),
    'Outpost': (False, False, True),
}
TURNED = {'@StandingPosture': '@KneelingPosture', '@KneelingPosture': '@StandingPosture'}

farmland = {a['name']: a['m_Value'] for a in json.load(open(FARMLAND, encoding='utf-8')) if a['name'].startswith('Farmland') and 'Spawn' in a['name']}
places = {side: [farmland[f'Farmland{side}Spawn{i}'] for i in range(8)] for side in ('Red', 'Blue')}

# the seasonal objects stand where they stand on Farmland: the middle of the same field
rules_file = json.load(open(os.path.join(ROOT, 'match', 'match_rules.json'), encoding='utf-8'))
object_places = next(l['objectPlaces'] for l in rules_file['locations'] if l['location'] == '@Farmland')

assets, rules = [], []
for location, (exchanged, turned, reversed_) in ARRANGEMENTS.items():
    names = {}
    for side in ('Red', 'Blue'):
        source = places['Blue' if side == 'Red' else 'Red'] if exchanged else places[side]
        if reversed_:
            source = source[::-1]
        names[side] = []
        for i, place in enumerate(source):
            posture = TURNED[place['m_Posture']] if turned else place['m_Posture']
            name = f'{location}{side}Spawn{i}'
            assets.append({"type": "Fennick.Configs.DataTypes.Events.SpawnEvent", "name": name, "m_Value": {"m_Posture": posture, "m_Position": place['m_Position']}})
            names[side].append('@' + name)
    rules.append(f'    {{"location": "@{location}", "spawns": {{"@RedSide": {json.dumps(names["Red"])}, "@BlueSide": {json.dumps(names["Blue"])}}},\n'
                 f'      "objectPlaces": {json.dumps(object_places)}}}')

with open(OUT, 'w', encoding='utf-8') as f:
    f.write('[\n' + ',\n'.join('  ' + json.dumps(a) for a in assets) + '\n]\n')
print(',\n'.join(rules))
