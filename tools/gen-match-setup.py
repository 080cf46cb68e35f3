#!/usr/bin/env python3
"""Writes the lobby's match setup: the match button, the selection panel (match types, the modes the type allows, the
unlocked locations, confirm and cancel) and the bonus badge, as content/prefabs/Menu/Lobby/MatchSetup.json, with its
channels in content/assets/menu/match_setup.json."""
import json, os
from prefab_parts import rect, node, text, image, call, button

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content')
P = 'MatchSetup'

TYPES = ['Deathmatch', 'Domination', 'Duel', 'Squads', 'Fireteam', 'Tournament', 'Survival']
MODES = ['Casual', 'Rating', 'Challenge', 'Practice']
LOCATIONS = ['Farmland', 'Harbour', 'Dunes', 'Glacier', 'Outpost']
# phrase ids of the names in ResultsPhrases
TYPE_PHRASES = dict(zip(TYPES, range(24, 31)))
MODE_PHRASES = dict(zip(MODES, range(20, 24)))
LOCATION_PHRASES = {'Farmland': 18, 'Harbour': 19, 'Dunes': 33, 'Glacier': 34, 'Outpost': 35}
MODE_ASSETS = {'Casual': 'CasualMode', 'Rating': 'RatingMode', 'Challenge': 'ChallengeMode', 'Practice': 'PracticeMode'}


def localized(path, dictionary, phrase, size, align='MiddleCenter'):
    return [text(size, align), {"type": "LocalizedText", "m_Dictionary": dictionary, "m_PhraseID": phrase, "m_Text": path + ":Text"}]


def choice(row, name, channel, asset, phrase):
    """One selector of a row: a tile with its icon and name, selected while the pending channel holds its asset."""
    path = f'{P}/SelectionPanel/{row}/{name}Choice'
    return node(name + 'Choice', [
        rect((0, 0), (0, 0), (116, 104)),
        image('#2E3A4AFF', raycast=True),
        {"type": "Selector", "m_SelectorSOEvent": channel, "m_SelectorId": asset, "m_InvokeOnStart": False},
        {"type": "ImageColorSelectionDisplay", "m_ButtonSelectionData": "@MatchChoiceLooks", "m_Display": path + ":Image"},
    ], [
        node('Icon', [rect((0.5, 1), (0.5, 1), (56, 56), pos=(0, -34)), image('#FFFFFFFF')]),
        node('Label', [rect((0, 0), (1, 0.36), (0, 0))] + localized(path + '/Label', '@ResultsPhrases', phrase, 15)),
    ])


def row(name, y, children, spacing=124):
    # fixed places: a mode the type does not allow leaves its place empty, so the others never move under the pointer
    width = len(children) * spacing
    for i, child in enumerate(children):
        child["components"][0] = rect((0, 0.5), (0, 0.5), (116, 104), pos=(58 + i * spacing, 0))
    return node(name, [rect((0.5, 1), (0.5, 1), (width, 104), pos=(0, y))], children)


def panel_button(name, x, color, phrase, *calls):
    path = f'{P}/SelectionPanel/{name}'
    return node(name, [rect((0.5, 0), (0.5, 0), (180, 52), pos=(x, 40)), image(color, raycast=True), button(*calls)],
                [node('Label', [rect((0, 0), (1, 1))] + localized(path + '/Label', '@UIPhrases', phrase, 22))])


types = [choice('TypeChoices', t, '@PendingMatchType', f'@{t}Match', TYPE_PHRASES[t]) for t in TYPES]
modes = [choice('ModeChoices', m, '@PendingMatchMode', '@' + MODE_ASSETS[m], MODE_PHRASES[m]) for m in MODES]
locations = [choice('LocationChoices', l, '@PendingLocation', '@' + l, LOCATION_PHRASES[l]) for l in LOCATIONS]

icon_images = ([f'{P}/SelectionPanel/TypeChoices/{t}Choice/Icon:Image' for t in TYPES] + [f'{P}/SelectionPanel/ModeChoices/{m}Choice/Icon:Image' for m in MODES]
               + [f'{P}/SelectionPanel/LocationChoices/{l}Choice/Icon:Image' for l in LOCATIONS])
icon_keys = ([f'Icons/MatchTypes/{t}' for t in TYPES] + [f'Icons/Modes/{m}' for m in MODES] + [f'Icons/Locations/{l}' for l in LOCATIONS])

close_panel = call(f'{P}/SelectionPanel', 'SetActive', {"m_Kind": "Bool", "m_Bool": False})
selection = node('SelectionPanel', [
    rect((0.5, 0.5), (0.5, 0.5), (940, 430), pos=(0, 40)),
    image('#33404FFF', raycast=True),
    {"type": "SpriteLoadHandler", "m_AssetNamesContainer": [""] * len(icon_keys), "m_AssetFallbackNames": icon_keys,
     "m_UseFallbacksOnly": True, "m_StartLoadingOnStart": True, "m_Images": icon_images},
    {"type": "MatchModeLimiter", "m_MatchTypeEvent": "@PendingMatchType", "m_TypesContainer": "@MatchTypes",
     "m_Selectors": [f'{P}/SelectionPanel/ModeChoices/{m}Choice:Selector' for m in MODES], "m_ActiveMode": "@PendingMatchMode"},
] + [
    # only the unlocked locations can be chosen
    {"type": "Fennick.Game.Utils.GOEnabler", "m_Event": f"@{l}Unlocked", "m_Object": f"{P}/SelectionPanel/LocationChoices/{l}Choice"} for l in LOCATIONS
], [
    row('TypeChoices', -16, types),
    row('ModeChoices', -128, modes),
    row('LocationChoices', -240, locations),
    panel_button('ConfirmChoice', 110, '#C8842EFF', 3, call('@ConfirmMatchSetup', 'Raise'), close_panel),
    panel_button('CancelChoice', -110, '#3A4A5EFF', 4, call('@CancelMatchSetup', 'Raise'), close_panel),
], active=False)

B = f'{P}/MatchButton/BonusBadge'
badge = node('BonusBadge', [
    rect((1, 1), (1, 1), (96, 40), pos=(-6, 26), pivot=(1, 0.5)),
    {"type": "CanvasGroup", "m_Alpha": 0},
    {"type": "GoEnablerAlpha", "m_StartDisabled": True},
], [
    node('Single', [rect((0, 0), (1, 1))], [
        node('Icon', [rect((0, 0.5), (0, 0.5), (28, 28), pos=(18, 0)), image('#FFFFFFFF')]),
        node('Value', [rect((0.36, 0), (1, 1)), text(20, 'MiddleLeft', '#F0D060FF')]),
    ], active=False),
    node('Equal', [rect((0, 0), (1, 1))], [
        node('Value', [rect((0, 0), (1, 1)), text(20, 'MiddleCenter', '#F0D060FF')]),
    ], active=False),
    node('Different', [rect((0, 0), (1, 1))], [
        node('Xp', [rect((0, 0.5), (1, 1)), text(16, 'MiddleCenter', '#90D0F0FF')]),
        node('Gold', [rect((0, 0), (1, 0.5)), text(16, 'MiddleCenter', '#F0D060FF')]),
    ], active=False),
])

match_button = node('MatchButton', [
    rect((0.5, 0.5), (0.5, 0.5), (330, 100), pos=(440, -124)),
    image('#2A3646FF', raycast=True),
    button(call('@CancelMatchSetup', 'Raise'), call(f'{P}/SelectionPanel', 'SetActive', {"m_Kind": "Bool", "m_Bool": True})),
    {"type": "LocationBonus", "m_CurrentBonusLocation": "@BonusLocation", "m_SelectedLocationType": "@SelectedLocation",
     "m_XpBonus": "@BonusLocationXp", "m_GoldBonus": "@BonusLocationGold", "m_LocationBonusObject": f"{B}:GoEnablerAlpha",
     "m_StateObjects": [f"{B}/Single", f"{B}/Equal", f"{B}/Different"], "m_GoldSpriteKey": "Icons/Gold", "m_XpSpriteKey": "Icons/Star",
     "m_SingleIcon": f"{B}/Single/Icon:Image", "m_SingleBonus": f"{B}/Single/Value:Text", "m_EqualBonus": f"{B}/Equal/Value:Text",
     "m_BonusXp": f"{B}/Different/Xp:Text", "m_BonusGold": f"{B}/Different/Gold:Text"},
], [
    node('TypeBackground', [rect((0, 0.5), (0, 0.5), (80, 80), pos=(48, 0)), image('#3E4E62FF')], [
        node('TypeIcon', [rect((0.5, 0.5), (0.5, 0.5), (64, 64)), image('#FFFFFFFF')]),
    ]),
    node('ModeIcon', [rect((0, 0.5), (0, 0.5), (40, 40), pos=(112, 18)), image('#FFFFFFFF')]),
    node('LocationIcon', [rect((0, 0.5), (0, 0.5), (40, 40), pos=(112, -22)), image('#FFFFFFFF')]),
    node('LocationName', [rect((0, 0.5), (1, 1), (-150, 0), pos=(70, 0)), text(22, 'MiddleLeft'), {"type": "SOEvents.UI.StringEventDisplay", "m_Event": "@SelectedLocationName"}]),
    node('LocationType', [rect((0, 0), (1, 0.5), (-150, 0), pos=(70, 0)), text(18, 'MiddleLeft', '#B8C4D0FF'), {"type": "SOEvents.UI.StringEventDisplay", "m_Event": "@ActiveLocationType"}]),
    badge,
])

D = f'{P}/PackDownload'
# the download view of a picked location whose content is not on the device; it shows once the pack was asked for
pack_download = node('PackDownload', [
    rect((0.5, 0.5), (0.5, 0.5), (520, 260), pos=(0, 40)),
    image('#26313FFF', raycast=True),
    {"type": "Fennick.UI.Downloads.SingleBundleDownloader", "m_Progress": f"{D}/Progress:ProgressBar", "m_Size": f"{D}/Size:Text",
     "m_Downloaded": f"{D}/Downloaded:Text", "m_WaitingPhrase": f"{D}/Waiting", "m_CompletedPhrase": f"{D}/Completed",
     "m_DownloadButton": f"{D}/DownloadButton:Button", "m_DownloadInfoEvent": "@RequestedDownloadPack", "m_DownloadInProgress": "@LocationPacksInProgress"},
], [
    node('Title', [rect((0, 1), (1, 1), (0, 48), pos=(0, -30))] + localized(f'{D}/Title', '@UIPhrases', 17, 26)),
    node('Size', [rect((0, 1), (0.5, 1), (0, 36), pos=(0, -76)), text(20, 'MiddleCenter')]),
    node('Downloaded', [rect((0.5, 1), (1, 1), (0, 36), pos=(0, -76)), text(20, 'MiddleCenter', '#90D0F0FF')]),
    node('Progress', [rect((0.1, 0.5), (0.9, 0.5), (0, 16), pos=(0, 4)), image('#10161EFF'),
                      {"type": "Fennick.UI.Elements.ProgressBar", "m_Fill": f"{D}/Progress/Fill:Image", "m_ImageType": "Filled", "m_Direction": "Left", "m_MinValue": 0, "m_MaxValue": 1}], [
        node('Fill', [rect((0, 0), (1, 1)), dict(image('#6CB46CFF'), m_Type="Filled", m_FillMethod="Horizontal", m_FillAmount=0)]),
    ]),
    node('Waiting', [rect((0, 0.5), (1, 0.5), (0, 30), pos=(0, -30))] + localized(f'{D}/Waiting', '@UIPhrases', 1, 18), active=False),
    node('Completed', [rect((0, 0.5), (1, 0.5), (0, 30), pos=(0, -30)), image('#6CB46CFF')], active=False),
    node('DownloadButton', [rect((0.5, 0), (0.5, 0), (180, 52), pos=(100, 40)), image('#C8842EFF', raycast=True),
                            button(call(f'{D}:SingleBundleDownloader', 'StartDownload'))],
         [node('Label', [rect((0, 0), (1, 1))] + localized(f'{D}/DownloadButton/Label', '@UIPhrases', 18, 22))]),
    node('CloseButton', [rect((0.5, 0), (0.5, 0), (180, 52), pos=(-100, 40)), image('#3A4A5EFF', raycast=True),
                         button(call(D, 'SetActive', {"m_Kind": "Bool", "m_Bool": False}))],
         [node('Label', [rect((0, 0), (1, 1))] + localized(f'{D}/CloseButton/Label', '@UIPhrases', 5, 22))]),
], active=False)

prefab = node(P, [
    rect((0, 0), (1, 1)),
    {"type": "ActiveMatchDisplay",
     "m_CurrentLocation": "@SelectedLocation", "m_CurrentMatchMode": "@CurrentMatchMode", "m_PendingMatchMode": "@PendingMatchMode",
     "m_CurrentMatchType": "@CurrentMatchType", "m_PendingMatchType": "@PendingMatchType", "m_PendingLocationEvent": "@PendingLocation",
     "m_ActiveLocationType": "@ActiveLocationType", "m_LocationData": "@Locations", "m_MatchModeData": "@MatchModes", "m_MatchTypeData": "@MatchTypes",
     "m_MatchTypeBackground": f"{P}/MatchButton/TypeBackground", "m_MatchTypeIcon": f"{P}/MatchButton/TypeBackground/TypeIcon:Image",
     "m_LocationIcon": f"{P}/MatchButton/LocationIcon:Image", "m_ModeTypeIcon": f"{P}/MatchButton/ModeIcon:Image",
     "m_InSquad": "@IsPlayerInSquad", "m_SquadMatch": "@SquadsMatch", "m_OpenNotInSquadPopup": "@NotInSquadNotice",
     "m_OnConfirmLocation": "@ConfirmMatchSetup", "m_OnCancelLocation": "@CancelMatchSetup"},
    {"type": "LocationDefault", "m_SavedLocationSelection": "@SavedLocation", "m_SelectedLocation": "@SelectedLocation",
     "m_BundlesInitiallyChecked": "@BundlesInitiallyProcessed"},
    {"type": "LocationDownload", "m_PendingLocationEvent": "@PendingLocation", "m_AssetDownloadInfoRequested": "@RequestedDownloadPack",
     "m_AssetDownloadInfoContainer": "@LocationPacks"},
    {"type": "SOEvents.UI.CustomConfigAssetListener", "m_Event": "@RequestedDownloadPack", "m_RaiseOnEnable": False,
     "m_Response": {"m_Calls": [call(D, 'SetActive', {"m_Kind": "Bool", "m_Bool": True})]}},
    # the location packs' own pass: sizes once the document is in, so the view knows what is left to download
    {"type": "AssetDownloader", "m_Bundles": "@LocationPacks", "m_DownloadsAvailable": "@LocationPacksAvailable",
     "m_DownloadsInProgress": "@LocationPacksInProgress", "m_BundlesRefreshed": "@LocationPacksRefreshed",
     "m_BundlesInitiallyProcessed": "@BundlesInitiallyProcessed", "m_ConnectionError": "@LocationPacksConnectionError",
     "m_PlayerLevel": "@PlayerRank", "m_UpdateDownloadDisplay": "@LocationPacksDisplay", "m_PlayerDataReceived": "@ReceivedPlayerData"},
    {"type": "CustomSOName", "m_Location": "@SelectedLocation", "m_LocationName": "@SelectedLocationName"},
    {"type": "Fennick.Backend.BonusMapHandler", "m_OnReceivedPlayerDoc": "@ReceivedPlayerData", "m_CurrentLocation": "@BonusLocation",
     "m_BonusXp": "@BonusLocationXp", "m_BonusGold": "@BonusLocationGold"},
    {"type": "LocationSwitcher",
     "m_SwitchSceneEvent": "@PlayMatch", "m_LocationSelectionEvent": "@SelectedLocation", "m_Configs": "@TrainingScenes",
     "m_CharacterContainer": "@CharacterSlots", "m_BotType": "@BotCharacterState",
     "m_TrainingBattlesCompleted": "@TrainingBattlesCompleted", "m_Training2BattlesCompleted": "@Training2BattlesCompleted",
     "m_ReceivedServerNight": "@MatchSceneNight", "m_SceneNameFull": "@MatchServerScene", "m_SceneNameStripped": "@MatchSceneName",
     "m_RequestSceneLoad": "@MatchClientScene", "m_BattleDifficulty": "@BattleDifficulty", "m_RequestMatchmaking": "@RequestMatchmaking",
     "m_RequestBinocularTutorial": "@RequestBinocularTutorial"},
    {"type": "TrainingBattlesProgress", "m_FirstBattleTutorial": "@TutorialFirstBattleState",
     "m_TrainingBattlesCompleted": "@TrainingBattlesCompleted", "m_Training2BattlesCompleted": "@Training2BattlesCompleted"},
    # the top bar's Play takes presses only while this setup, which carries play out, exists: a press before would be lost
    {"type": "Fennick.OnStartEvent", "m_OnStart": {"m_Calls": [call("@MatchSetupReady", "SetValue", {"m_Kind": "Bool", "m_Bool": True})]}},
    {"type": "Fennick.OnDestroyEvent", "m_OnStart": {"m_Calls": [call("@MatchSetupReady", "SetValue", {"m_Kind": "Bool", "m_Bool": False})]}},
], [match_button, selection, pack_download])

assets = [
    {"type": "SOEvents.CustomConfigAssetEvent", "name": "PendingMatchType", "m_RuntimeValue": "@DeathmatchMatch"},
    {"type": "SOEvents.CustomConfigAssetEvent", "name": "PendingMatchMode", "m_RuntimeValue": "@CasualMode"},
    {"type": "SOEvents.CustomConfigAssetEvent", "name": "PendingLocation", "m_RuntimeValue": "@Farmland"},
    {"type": "SOEvents.StringEvent", "name": "ActiveLocationType"},
    {"type": "SOEvents.StringEvent", "name": "SelectedLocationName"},
    {"type": "SOEvents.SOEvent", "name": "ConfirmMatchSetup"},
    {"type": "SOEvents.SOEvent", "name": "CancelMatchSetup"},
    {"type": "SOEvents.SOEvent", "name": "NotInSquadNotice"},
    {"type": "SOEvents.SOEvent", "name": "PlayMatch"},
    {"type": "SOEvents.BoolEvent", "name": "MatchSetupReady"},
    {"type": "SOEvents.SOEvent", "name": "RequestBinocularTutorial"},
    # a new account has not: TrainingBattlesProgress sets them from the first tutorial's stored progress
    {"type": "SOEvents.BoolEvent", "name": "TrainingBattlesCompleted"},
    {"type": "SOEvents.BoolEvent", "name": "Training2BattlesCompleted"},
    {"type": "SOEvents.StringEvent", "name": "MatchServerScene"},
    {"type": "SOEvents.StringEvent", "name": "MatchClientScene"},
    {"type": "SOEvents.IntEvent", "name": "BattleDifficulty"},
    {"type": "ClientTrainingConfigs", "name": "TrainingScenes"},
    {"type": "SOEvents.CustomConfigAssetEvent", "name": "RequestedDownloadPack"},
    {"type": "AssetDownloadInfoContainer", "name": "LocationPacks", "m_Data": ["@DunesPack"]},
    {"type": "SOEvents.BoolEvent", "name": "LocationPacksAvailable"},
    {"type": "SOEvents.BoolEvent", "name": "LocationPacksInProgress"},
    {"type": "SOEvents.SOEvent", "name": "LocationPacksRefreshed"},
    {"type": "SOEvents.BoolEvent", "name": "LocationPacksConnectionError"},
    {"type": "SOEvents.SOEvent", "name": "LocationPacksDisplay"},
    {"type": "SOEvents.StringEvent", "name": "BonusLocation"},
    {"type": "SOEvents.FloatEvent", "name": "BonusLocationXp"},
    {"type": "SOEvents.FloatEvent", "name": "BonusLocationGold"},
    {"type": "SelectionData", "name": "MatchChoiceIdle", "m_Color": "#2E3A4AFF"},
    {"type": "SelectionData", "name": "MatchChoiceSelected", "m_Color": "#4E7A9EFF"},
    {"type": "SelectionData", "name": "MatchChoicePressed", "m_Color": "#5E8AAEFF"},
    {"type": "ButtonSelectionData", "name": "MatchChoiceLooks", "m_Data": ["@MatchChoiceIdle", "@MatchChoiceSelected", "@MatchChoicePressed"]},
]

with open(os.path.join(ROOT, 'prefabs', 'Menu', 'Lobby', P + '.json'), 'w', encoding='utf-8') as f:
    json.dump(prefab, f, indent=1, ensure_ascii=False)
    f.write('\n')
with open(os.path.join(ROOT, 'assets', 'menu', 'match_setup.json'), 'w', encoding='utf-8') as f:
    f.write('[\n' + ',\n'.join('  ' + json.dumps(a, ensure_ascii=False) for a in assets) + '\n]\n')
