#!/usr/bin/env python3
"""Writes the nation-choice screen (content/prefabs/Menu/Lobby/NationChoice.json): one character per nation still to
choose, selected by a click, and a confirm button; with its entry ids and channels in content/assets/menu/nation_choice.json."""
import json, os
from prefab_parts import rect, node, text, image, call, button

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content')
P = 'NationChoice'
ENTRIES = 4


def entry(i):
    path = f'{P}/Panel/Entries/Entry{i}'
    return node(f'Entry{i}', [
        rect((0, 0.5), (0, 0.5), (220, 300), pos=(130 + i * 240, 0)),
        image('#2E3A4AFF', raycast=True),
        {"type": "Selector", "m_SelectorSOEvent": "@SelectedNationEntry", "m_SelectorId": f"@NationEntry{i}", "m_InvokeOnStart": False},
        {"type": "ImageColorSelectionDisplay", "m_ButtonSelectionData": "@MatchChoiceLooks", "m_Display": path + ":Image"},
        {"type": "NationSelection", "m_AdressablePrefix": "Character_", "m_SelectedUnlockedNation": "@SelectedNationEntry",
         "m_NationId": f"@NationEntry{i}", "m_Selected": "@NationChosenState", "m_Unselected": "@NationOfferedState",
         "m_NationToSelect": "@ChosenNation", "m_CharacterParent": path + "/Model", "m_Enation": "@Nations",
         "m_LoadFinished": "@NationCharacterLoaded"},
    ], [
        # the model's feet stand at the bottom of the tile
        node('Model', [rect((0.5, 0), (0.5, 0), (0, 0), pos=(0, 30))]),
    ], active=False)


prefab = node(P, [
    rect((0, 0), (1, 1)),
    image('#10141ACC', raycast=True),
    {"type": "NationSelectionSetup", "m_UnlockedNations": "@UnlockedNations", "m_AvailableNations": "@AvailableNations",
     "m_AvailableNationsChanged": "@AvailableNationsChanged", "m_NationsChanged": "@UnlockedNationsChanged",
     "m_UnlockedNationCount": "@UnlockedNationCount", "m_NationSelections": [f'{P}/Panel/Entries/Entry{i}:NationSelection' for i in range(ENTRIES)],
     "m_SelectedNation": "@ChosenNation", "m_SelectedNationId": "@SelectedNationEntry", "m_FinishedCharacterLoad": "@NationCharacterLoaded",
     "m_FinishedAllLoads": "@NationCharactersLoaded"},
], [
    node('Panel', [rect((0.5, 0.5), (0.5, 0.5), (1000, 470), pos=(0, 20)), image('#33404FFF', raycast=True)], [
        node('Title', [rect((0, 1), (1, 1), (0, 60), pos=(0, -34)), text(30, 'MiddleCenter'),
                       {"type": "LocalizedText", "m_Dictionary": "@MenuPhrases", "m_PhraseID": 16, "m_Text": f"{P}/Panel/Title:Text"}]),
        node('Entries', [rect((0, 0.5), (1, 0.5), (0, 300), pos=(0, 10))], [entry(i) for i in range(ENTRIES)]),
        node('Confirm', [rect((0.5, 0), (0.5, 0), (200, 52), pos=(0, 40)), image('#C8842EFF', raycast=True),
                         button(call(f'{P}:NationSelectionSetup', 'SendNationToServer'), call('@CloseNationChoice', 'Raise'))],
             [node('Label', [rect((0, 0), (1, 1)), text(22, 'MiddleCenter'),
                             {"type": "LocalizedText", "m_Dictionary": "@UIPhrases", "m_PhraseID": 3, "m_Text": f"{P}/Panel/Confirm/Label:Text"}])]),
    ]),
])

assets = [{"type": "TabType", "name": f"NationEntry{i}"} for i in range(ENTRIES)] + [
    # looks of their own, so the lobby's layers never take the screen's characters
    {"type": "CharacterSelectionState", "name": "NationChosenState", "m_EnumValue": "Main"},
    {"type": "CharacterSelectionState", "name": "NationOfferedState", "m_EnumValue": "None"},
    {"type": "SOEvents.CustomConfigAssetEvent", "name": "SelectedNationEntry"},
    {"type": "SOEvents.StringEvent", "name": "ChosenNation"},
    {"type": "SOEvents.SOEvent", "name": "NationCharacterLoaded"},
    {"type": "SOEvents.SOEvent", "name": "NationCharactersLoaded"},
    # the nation popup's claim opens the screen, its confirm closes it
    {"type": "SOEvents.SOEvent", "name": "OpenNationChoice"},
    {"type": "SOEvents.SOEvent", "name": "CloseNationChoice"},
]

with open(os.path.join(ROOT, 'prefabs', 'Menu', 'Lobby', P + '.json'), 'w', encoding='utf-8') as f:
    json.dump(prefab, f, indent=1, ensure_ascii=False)
    f.write('\n')
with open(os.path.join(ROOT, 'assets', 'menu', 'nation_choice.json'), 'w', encoding='utf-8') as f:
    f.write('[\n' + ',\n'.join('  ' + json.dumps(a, ensure_ascii=False) for a in assets) + '\n]\n')
