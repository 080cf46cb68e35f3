#!/usr/bin/env python3
"""Writes the location screen (Menu/Lobby/Locations.json), the leaderboards screen (Menu/Progression/Leaderboards.json),
the profile's medal grid, and their assets: the location unlock channels, the ranking tables, the medal table and the
phrases. The location cards follow the unlock order of content/assets/backend/menu_document.json."""
import json, os, sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from prefab_parts import rect, node, text, image, call, button

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content')
LIGHT, DARK, ACCENT, PANEL, ROW, ROW2, MUTED, OPEN = '#ECE6D6FF', '#1C2430FF', '#C8842EFF', '#2E3A4AFF', '#26303CFF', '#222B36FF', '#7A8494FF', '#5E9E5AFF'
LANGS = ['en', 'fr', 'it', 'de', 'es', 'ru']

# name, then the phrase in each language
PHRASES = [
    ('Locations/Unlock', ['Unlock', 'Débloquer', 'Sblocca', 'Freischalten', 'Desbloquear', 'Открыть']),
    ('Locations/Locked', ['Locked', 'Verrouillé', 'Bloccato', 'Gesperrt', 'Bloqueado', 'Закрыто']),
    ('Locations/Unlocked', ['Unlocked', 'Débloqué', 'Sbloccato', 'Freigeschaltet', 'Desbloqueado', 'Открыто']),
    ('Locations/Recon', ['Recon points', 'Points de reconnaissance', 'Punti ricognizione', 'Aufklärungspunkte', 'Puntos de reconocimiento', 'Очки разведки']),
    ('Leaderboards/ThisWeek', ['This week', 'Cette semaine', 'Questa settimana', 'Diese Woche', 'Esta semana', 'Эта неделя']),
    ('Leaderboards/LastWeek', ['Last week', 'Semaine dernière', 'Settimana scorsa', 'Letzte Woche', 'Semana pasada', 'Прошлая неделя']),
    ('Leaderboards/EndsIn', ['Ends in {0}', 'Se termine dans {0}', 'Termina tra {0}', 'Endet in {0}', 'Termina en {0}', 'Окончание через {0}']),
    ('Leaderboards/Name', ['Player', 'Joueur', 'Giocatore', 'Spieler', 'Jugador', 'Игрок']),
    ('Leaderboards/Battles', ['Won/played', 'Gagnées/jouées', 'Vinte/giocate', 'Gewonnen/gespielt', 'Ganadas/jugadas', 'Победы/бои']),
    ('Leaderboards/Score', ['Score', 'Score', 'Punteggio', 'Punkte', 'Puntuación', 'Очки']),
    ('Medals/Title', ['Medals', 'Médailles', 'Medaglie', 'Medaillen', 'Medallas', 'Медали']),
    ('Medals/Effect', ['+{0}% battle rewards', '+{0} % de récompenses', '+{0}% ricompense', '+{0} % Belohnungen', '+{0} % de recompensas', '+{0}% к наградам']),
    ('Medals/Killer', ['Killer', 'Tueur', 'Killer', 'Vernichter', 'Asesino', 'Убийца']),
    ('Medals/Spotter', ['Spotter', 'Observateur', 'Osservatore', 'Späher', 'Observador', 'Наблюдатель']),
    ('Medals/Avenger', ['Avenger', 'Vengeur', 'Vendicatore', 'Rächer', 'Vengador', 'Мститель']),
    ('Medals/Marksman', ['Marksman', 'Tireur d\'élite', 'Tiratore scelto', 'Scharfschütze', 'Tirador', 'Меткий стрелок']),
    ('Medals/LargeCalibre', ['Large calibre', 'Gros calibre', 'Grosso calibro', 'Großkaliber', 'Gran calibre', 'Крупный калибр']),
    ('Medals/KillerText', ['One for every {0} kills in a battle', 'Une tous les {0} ennemis abattus', 'Una ogni {0} uccisioni', 'Eine je {0} Abschüsse', 'Una cada {0} bajas', 'За каждые {0} убийств в бою']),
    ('Medals/SpotterText', ['One for every {0} spotted enemies', 'Une tous les {0} ennemis repérés', 'Una ogni {0} nemici avvistati', 'Eine je {0} entdeckte Feinde', 'Una cada {0} enemigos detectados', 'За каждых {0} замеченных врагов']),
    ('Medals/AvengerText', ['One for every {0} revenges', 'Une toutes les {0} vengeances', 'Una ogni {0} vendette', 'Eine je {0} Vergeltungen', 'Una cada {0} venganzas', 'За каждые {0} отмщений']),
    ('Medals/MarksmanText', ['One for every {0} head shots', 'Une tous les {0} tirs à la tête', 'Una ogni {0} colpi alla testa', 'Eine je {0} Kopftreffer', 'Una cada {0} disparos a la cabeza', 'За каждые {0} попаданий в голову']),
    ('Medals/LargeCalibreText', ['One for every {0} large-calibre kills', 'Une tous les {0} tirs de gros calibre', 'Una ogni {0} uccisioni di grosso calibro', 'Eine je {0} Großkaliber-Abschüsse', 'Una cada {0} bajas de gran calibre', 'За каждые {0} убийств крупным калибром']),
]
P = {name: i for i, (name, _) in enumerate(PHRASES)}

# by medal type: icon key, goal (the battle medal rules), bonus in percent
MEDALS = [('Killer', 3, 5), ('Spotter', 3, 5), ('Avenger', 2, 10), ('Marksman', 2, 10), ('LargeCalibre', 3, 5)]


def phrase(path, key, dictionary='@RankingPhrases'):
    return {'type': 'LocalizedText', 'm_Dictionary': dictionary, 'm_PhraseID': P[key] if isinstance(key, str) else key, 'm_Text': path + ':Text'}


def write(rel, data, compact_lines=False):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, 'w', encoding='utf-8') as f:
        if compact_lines:
            f.write('[\n' + ',\n'.join('  ' + json.dumps(a, ensure_ascii=False) for a in data) + '\n]\n')
        else:
            json.dump(data, f, indent=1, ensure_ascii=False)
            f.write('\n')


def location_order():
    with open(os.path.join(ROOT, 'assets', 'backend', 'menu_document.json'), encoding='utf-8') as f:
        assets = json.load(f)
    order = next(a for a in assets if a['name'] == 'LocationOrder')
    return [ref[1:] for ref in order['m_Data']]


# ----- assets

def phrase_assets():
    assets = [{'type': 'Dictionary', 'name': 'RankingPhrases', 'm_aPhraseNames': [n for n, _ in PHRASES],
               'm_aDictionaryRefferences': [f'Phrases/Ranking/{l}' for l in LANGS], 'm_GameLanguage': '@GameLanguage'}]
    for i, lang in enumerate(LANGS):
        assets.append({'type': 'LanguageDictionary', 'name': f'RankingPhrases_{lang}', 'm_aPhrases': [t[i] for _, t in PHRASES]})
    return assets


def location_assets():
    return [
        {'type': 'SOEvents.CustomConfigAssetEvent', 'name': 'UnlockLocationChoice'},
        {'type': 'SOEvents.BoolEvent', 'name': 'ReconAvailable'},
        {'type': 'SOEvents.SOEvent', 'name': 'StartLocationNavigation'},
        {'type': 'Fennick.Backend.EventParameters', 'name': 'LocationUnlockEvent', 'm_Class': 'Location', 'm_Object': 'Recon'},
        {'type': 'AttributionEventSend', 'name': 'LocationUnlockAttribution', 'm_AndroidId': 'location_unlock', 'm_IOSId': 'location_unlock'},
    ]


def ranking_assets():
    return [
        {'type': 'Fennick.Table.Ranking.RankingData', 'name': 'WeeklyRanking', 'm_RefreshTimeSeconds': 300},
        {'type': 'Fennick.Table.Ranking.RankingData', 'name': 'LastWeekRanking', 'm_RefreshTimeSeconds': 3600},
        {'type': 'SOEvents.LongEvent', 'name': 'WeeklyRankingEnd'},
        {'type': 'SOEvents.LongEvent', 'name': 'WeeklyRankingTimeLeft'},
        {'type': 'SOEvents.BoolEvent', 'name': 'WeeklyRankingLoading'},
        {'type': 'SOEvents.BoolEvent', 'name': 'LastWeekRankingLoading'},
        {'type': 'SOEvents.BoolEvent', 'name': 'LastWeekRankingShown'},
        {'type': 'SOEvents.SOEvent', 'name': 'RequestThisWeekLeaderboards'},
        {'type': 'SOEvents.StringEvent', 'name': 'RankingPlayerRequest'},
        {'type': 'SOEvents.SpriteEvent', 'name': 'PlayerCrestSprite'},
        # the rank icon of a level: levels count from 1, the rank table from 0
        {'type': 'Fennick.Configs.Containers.MetaObjectContainer', 'name': 'RankIconsByLevel', 'm_Data': [None] + [f'@Rank{i}' for i in range(12)]},
    ]


def medal_assets():
    assets = [{'type': 'EnumType', 'name': 'MedalFields', 'm_EnumValues': ['Icon', 'Tracker', 'Bonus', 'Description', 'Name']}]
    for t, (key, goal, bonus) in enumerate(MEDALS):
        assets.append({'type': 'EnumLinkedContainer', 'name': f'Medal{t}_data', 'm_Data': [{'m_EnumType': '@MedalFields', 'm_Data': [
            {'type': 'AssetReferenceValue', 'm_Value': f'Icons/Results/{key}'},
            {'type': 'IntValue', 'm_Value': goal},
            {'type': 'IntValue', 'm_Value': bonus},
            {'type': 'Fennick.Configs.Language.PhraseIdValue', 'm_Value': {'m_Dictionary': '@RankingPhrases', 'm_PhraseId': P[f'Medals/{key}Text']}},
            {'type': 'Fennick.Configs.Language.PhraseIdValue', 'm_Value': {'m_Dictionary': '@RankingPhrases', 'm_PhraseId': P[f'Medals/{key}']}},
        ]}]})
    assets += [
        # Meta objects named by the medal number: built by the row table, since levels take the names "1".."12".
        {'type': 'Fennick.Configs.Containers.MetaObjectContainer', 'name': 'MedalTable'},
        {'type': 'MetaRowTable', 'name': 'MedalTableRows', 'm_Target': '@MedalTable',
         'm_Entries': [{'m_Name': str(t), 'm_Data': f'@Medal{t}_data'} for t in range(len(MEDALS))]},
        {'type': 'Fennick.Configs.Containers.IntEventContainer', 'name': 'LifetimeMedalCounts',
         'm_Data': [f'@LifetimeStats{k}Medals' for k, _, _ in MEDALS]},
        {'type': 'Fennick.Configs.Containers.IntEventContainer', 'name': 'BattleMedalCounts',
         'm_Data': [f'@BattleStats{k}Medals' for k, _, _ in MEDALS]},
        {'type': 'SOEvents.IntEvent', 'name': 'OpenMedalInfo', 'm_RuntimeValue': -1},
    ]
    return assets


# ----- the location screen

def location_screen(order):
    R = 'LocationsScreen'
    n = max(1, len(order))
    cards = []
    for k, loc in enumerate(order):
        path = f'{R}/Cards/{loc}'
        x0, x1 = k / n, (k + 1) / n
        cards.append(node(loc, [rect((x0, 0), (x1, 1), (-16, 0)), image(PANEL, True),
            {'type': 'Fennick.Location.LocationState', 'm_LocationId': f'@{loc}', 'm_LocationsUpdated': '@LocationsChanged',
             'm_AllowedLocations': '@AvailableLocations', 'm_UnlockedLocations': '@UnlockedLocations',
             'm_LockedObjects': f'{R}/Badges:Fennick.SceneObjectPool', 'm_AvailableObjects': f'{R}/Offers:Fennick.SceneObjectPool',
             'm_OnUnlocked': {'m_Calls': [call(f'{path}/Open', 'SetActive', {'m_Kind': 'Bool', 'm_Bool': True})]},
             'm_OnLocked': {'m_Calls': [call(f'{path}/Open', 'SetActive', {'m_Kind': 'Bool', 'm_Bool': False})]}}], [
            node('Name', [rect((0, 0.7), (1, 1), (-16, 0)), text(26, 'MiddleCenter', value=loc)]),
            node('Open', [rect((0, 0), (1, 0.3), (-16, 0)), text(22, 'MiddleCenter', OPEN), phrase(f'{path}/Open', 'Locations/Unlocked')], active=False),
        ]))
    locked = node('LockedBadge', [rect((0.5, 0.5), (0.5, 0.5), (200, 300)), image('#0E141CC0')], [
        node('Label', [rect((0, 0.4), (1, 0.6)), text(24, 'MiddleCenter', MUTED), phrase(f'{R}/Badges/LockedBadge/Label', 'Locations/Locked')]),
    ], active=False)
    offer = node('OfferBadge', [rect((0.5, 0.5), (0.5, 0.5), (200, 300)), {'type': 'Fennick.Location.LocationUnlockAction', 'm_UnlockedLocation': '@UnlockLocationChoice'}], [
        node('Unlock', [rect((0.1, 0.05), (0.9, 0.25)), image(ACCENT, True), button(call(f'{R}/Offers/OfferBadge:Fennick.Location.LocationUnlockAction', 'Unlock'))], [
            node('Label', [rect((0, 0), (1, 1)), text(24, 'MiddleCenter', DARK), phrase(f'{R}/Offers/OfferBadge/Unlock/Label', 'Locations/Unlock')]),
        ]),
    ], active=False)
    return node(R, [rect((0, 0), (1, 1)), image('#121820FF', True)], [
        node('Title', [rect((0, 0.85), (1, 1)), text(44, 'MiddleCenter'), {'type': 'LocalizedText', 'm_Dictionary': '@MenuPhrases', 'm_PhraseID': 6, 'm_Text': f'{R}/Title:Text'}]),
        node('Recon', [rect((0.3, 0.76), (0.62, 0.84)), text(26, 'MiddleRight', MUTED), phrase(f'{R}/Recon', 'Locations/Recon')]),
        node('ReconCount', [rect((0.63, 0.76), (0.75, 0.84)), text(30, 'MiddleLeft', ACCENT), {'type': 'SOEvents.UI.LongEventDisplay', 'm_Event': '@Recon'}]),
        node('Cards', [rect((0.04, 0.08), (0.96, 0.72))], cards),
        # the badges lie over the cards: their pools come after the cards
        node('Badges', [rect((0, 0), (1, 1)), {'type': 'Fennick.SceneObjectPool', 'm_Container': f'{R}/Badges:RectTransform', 'm_ObjectTemplate': f'{R}/Badges/LockedBadge', 'm_BufferSize': 8}], [locked]),
        node('Offers', [rect((0, 0), (1, 1)), {'type': 'Fennick.SceneObjectPool', 'm_Container': f'{R}/Offers:RectTransform', 'm_ObjectTemplate': f'{R}/Offers/OfferBadge', 'm_BufferSize': 4}], [offer]),
    ])


# ----- the leaderboards screen

COLUMNS = [('Place', 0.0, 0.1), ('Rank', 0.1, 0.17), ('Name', 0.17, 0.55), ('Battles', 0.55, 0.73), ('Score', 0.73, 0.9), ('Crest', 0.9, 1.0)]
# last week's narrow board: place, level, name and score
COMPACT = [('Place', 0.0, 0.14), ('Rank', 0.14, 0.26), ('Name', 0.26, 0.72), ('Score', 0.72, 1.0)]


def ranking_row(path, name, height=44, active=False, color=ROW, columns=COLUMNS):
    col = {c: (a, b) for c, a, b in columns}
    def cell(c, comps, children=None):
        a, b = col[c]
        return node(c, [rect((a, 0), (b, 1), (-8, 0))] + comps, children)
    row = {'type': 'Fennick.Table.Ranking.RankingRow', 'm_Order': f'{path}/Place:OrderCollumn', 'm_Background': f'{path}:Background',
           'm_ActiveColor': f'{path}:RowTextColor', 'm_RequestData': '@RankingPlayerRequest', 'm_PersonalID': '@PlayerId',
           'm_PlayerName': f'{path}/Name:StringCollumn', 'm_Score': f'{path}/Score:LongColumn', 'm_RankIcon': f'{path}/Rank:SpriteMetaIndexCollumn'}
    if 'Battles' in col:
        row['m_Battles'] = f'{path}/Battles:ProgressAmmountCollumn'
    if 'Crest' in col:
        row.update({'m_Crest': f'{path}/Crest/Loaded:SpriteLoaderCollumn', 'm_CrestEventDisplay': f'{path}/Crest/Own:SOEvents.UI.SpriteEventDisplay'})
    return node(name, [rect((0, 1), (1, 1), (0, height), (0, 0), (0.5, 1)), image(color, True),
        {'type': 'Background', 'm_Colors': [ROW, ROW2]}, {'type': 'RowTextColor', 'm_ActiveColor': ACCENT, 'm_DefaultColor': LIGHT},
        button(call(f'{path}:Fennick.Table.Ranking.RankingRow', 'RequestData')), row], [
        cell('Place', [text(20, 'MiddleCenter', MUTED), {'type': 'OrderCollumn'}]),
        cell('Rank', [image('#FFFFFFFF'), {'type': 'SpriteMetaIndexCollumn', 'm_SpriteData': '@RankIconsByLevel', 'm_SpriteEnum': {'m_EnumType': '@RankFields', 'm_Value': 3}}]),
        cell('Name', [dict(text(20, 'MiddleLeft'), m_RichText=False), {'type': 'StringCollumn'}]),
    ] + ([cell('Battles', [text(20, 'MiddleCenter', MUTED), {'type': 'ProgressAmmountCollumn'}])] if 'Battles' in col else []) + [
        cell('Score', [text(20, 'MiddleRight'), {'type': 'LongColumn'}]),
    ] + ([cell('Crest', [], [
            node('Loaded', [rect((0.5, 0.5), (0.5, 0.5), (34, 34)), image('#FFFFFF00'), {'type': 'SpriteLoaderCollumn'}]),
            node('Own', [rect((0.5, 0.5), (0.5, 0.5), (34, 34)), image('#FFFFFF00'), {'type': 'SOEvents.UI.SpriteEventDisplay', 'm_Event': '@PlayerCrestSprite'}], active=False),
        ])] if 'Crest' in col else []), active=active)


def header(path):
    keys = {'Name': 'Leaderboards/Name', 'Battles': 'Leaderboards/Battles', 'Score': 'Leaderboards/Score'}
    cells = []
    for c, a, b in COLUMNS:
        if c in keys:
            align = 'MiddleRight' if c == 'Score' else 'MiddleCenter' if c == 'Battles' else 'MiddleLeft'
            cells.append(node(c, [rect((a, 0), (b, 1), (-8, 0)), text(18, align, MUTED), phrase(f'{path}/Header/{c}', keys[c])]))
    return node('Header', [rect((0, 1), (1, 1), (0, 30), (0, 0), (0.5, 0))], cells)


def leaderboards_screen():
    R = 'LeaderboardsScreen'
    W = f'{R}/Weekly'
    L = f'{R}/LastWeek'
    weekly = node('Weekly', [rect((0.03, 0.16), (0.64, 0.74))], [
        header(W),
        node('List', [rect((0, 0), (1, 1)), image('#0E141CFF', True), {'type': 'RectMask2D'},
            {'type': 'ScrollRect', 'm_Content': f'{W}/List/Content:RectTransform', 'm_Viewport': f'{W}/List:RectTransform', 'm_Horizontal': False,
             'm_MovementType': 'Clamped', 'm_ScrollSensitivity': 44},
            {'type': 'Fennick.Carousel.RankingCarouselDisplay', 'm_Data': '@WeeklyRanking', 'm_Scroll': f'{W}/List:ScrollRect',
             'm_Content': f'{W}/List/Content:RectTransform', 'm_ViewPort': f'{W}/List:RectTransform', 'm_RowTemplate': f'{W}/List/Row'}], [
            node('Content', [rect((0, 1), (1, 1), (0, 0), (0, 0), (0.5, 1))]),
            ranking_row(f'{W}/List/Row', 'Row'),
        ]),
        node('Footer', [rect((0, 0), (1, 0), (0, 48), (0, -6), (0.5, 1)),
            {'type': 'Fennick.Table.RankingTableFooter', 'm_Data': '@WeeklyRanking', 'm_FooterRow': f'{W}/Footer/PlayerRow:Fennick.Table.Ranking.RankingRow'}], [
            ranking_row(f'{W}/Footer/PlayerRow', 'PlayerRow', 48, color='#3A4A5EFF'),
        ]),
    ])
    last_rows = f'{L}/Frame/List/Rows'
    last = node('LastWeek', [rect((0.67, 0.16), (0.97, 0.74)),
        {'type': 'Fennick.Game.Utils.LastWeekLeaderboardDisplay', 'm_Leaderboards': [{'m_Active': '@LastWeekRankingShown', 'm_Data': '@LastWeekRanking'}],
         'm_Frame': f'{L}/Frame'}], [
        node('Frame', [rect((0, 0), (1, 1)), image(PANEL)], [
            node('Title', [rect((0, 1), (1, 1), (0, 30), (0, 0), (0.5, 0)), text(22, 'MiddleCenter', MUTED), phrase(f'{L}/Frame/Title', 'Leaderboards/LastWeek')]),
            node('List', [rect((0, 0), (1, 1)), {'type': 'RectMask2D'},
                {'type': 'Fennick.SceneObjectPool', 'm_Container': f'{last_rows}:RectTransform', 'm_ObjectTemplate': f'{last_rows}/Row', 'm_BufferSize': 10},
                {'type': 'Fennick.Table.Ranking.RankingTable', 'm_Data': '@LastWeekRanking', 'm_RowHeight': 36, 'm_ResizeType': 'Container', 'm_MinRowCount': 5,
                 'm_RowPool': f'{L}/Frame/List:Fennick.SceneObjectPool', 'm_DataContainer': f'{last_rows}:RectTransform'}], [
                node('Rows', [rect((0, 1), (1, 1), (0, 0), (0, 0), (0.5, 1)),
                    {'type': 'VerticalLayoutGroup', 'm_ChildControlHeight': False, 'm_ChildForceExpandHeight': False, 'm_Spacing': 2}], [
                    ranking_row(f'{last_rows}/Row', 'Row', 36, columns=COMPACT),
                ]),
            ]),
        ], active=False),
    ])
    return node(R, [rect((0, 0), (1, 1)), image('#121820FF', True),
        {'type': 'Fennick.OnEnableEvent', 'm_OnEnable': {'m_Calls': [call('@RequestThisWeekLeaderboards', 'Raise')]}},
        {'type': 'Fennick.UI.Elements.TimestampEventTimer', 'm_TimeLeft': '@WeeklyRankingTimeLeft', 'm_End': '@WeeklyRankingEnd'}], [
        node('Title', [rect((0, 0.86), (1, 1)), text(44, 'MiddleCenter'), {'type': 'LocalizedText', 'm_Dictionary': '@MenuPhrases', 'm_PhraseID': 8, 'm_Text': f'{R}/Title:Text'}]),
        node('ThisWeek', [rect((0.03, 0.79), (0.4, 0.86)), text(26, 'MiddleLeft', ACCENT), phrase(f'{R}/ThisWeek', 'Leaderboards/ThisWeek')]),
        node('EndsIn', [rect((0.4, 0.79), (0.64, 0.86)), text(22, 'MiddleRight', MUTED),
            {'type': 'TimestampTimerDisplaySO', 'm_DisplayTime': '@WeeklyRankingTimeLeft', 'm_Format': '{0}', 'm_UnitStart': 'Days', 'm_UnitEnd': 'Minutes',
             'm_Display': f'{R}/EndsIn:Text'}]),
        weekly,
        last,
    ])


# ----- the profile's medal grid

def medal_cell(path):
    return node('Medal', [rect((0.5, 0.5), (0.5, 0.5), (170, 200)), image(PANEL, True), button(call(f'{path}:Fennick.UI.PlayerProfile.SingleMedalRewardDisplay', 'OpenInfo')),
        {'type': 'Fennick.UI.PlayerProfile.SingleMedalRewardDisplay', 'm_OpenInfoPopup': '@OpenMedalInfo', 'm_Icon': f'{path}/Icon:Image',
         'm_InfoPopup': f'{path}/Info', 'm_MedalName': f'{path}/Name:Text', 'm_Description': f'{path}/Info/Description:Text',
         'm_Effect': f'{path}/Info/Effect:Text', 'm_Count': f'{path}/Count:Text',
         'm_EffectPhrase': {'m_Dictionary': '@RankingPhrases', 'm_PhraseId': P['Medals/Effect']},
         'm_ZeroImageColor': '#FFFFFF55', 'm_ZeroTextColor': '#7A8494FF',
         'm_Enums': {k: {'m_EnumType': '@MedalFields', 'm_Value': i} for i, k in enumerate(['m_Icon', 'm_Tracker', 'm_Bonus', 'm_Description', 'm_Name'])}}], [
        node('Icon', [rect((0.5, 1), (0.5, 1), (96, 96), (0, -12), (0.5, 1)), image('#FFFFFFFF')]),
        node('Count', [rect((0, 0.22), (1, 0.4)), text(26, 'MiddleCenter', LIGHT)]),
        node('Name', [rect((0, 0.02), (1, 0.22), (-8, 0)), text(18, 'MiddleCenter', MUTED)]),
        node('Info', [rect((0.5, 1), (0.5, 1), (300, 150), (0, 8), (0.5, 0)), image('#0E141CF0')], [
            node('Description', [rect((0, 0.4), (1, 1), (-16, -8)), text(18, 'MiddleCenter', LIGHT)]),
            node('Effect', [rect((0, 0), (1, 0.4), (-16, -8)), text(18, 'MiddleCenter', ACCENT)]),
        ], active=False),
    ], active=False)


def profile_medals():
    R = 'ProfileScreen/Medals'
    grid = f'{R}/Grid'
    return node('Medals', [rect((0.04, 0.3), (0.96, 0.76))], [
        node('Title', [rect((0, 1), (1, 1), (0, 34), (0, 0), (0.5, 1)), text(26, 'MiddleCenter', MUTED), phrase(f'{R}/Title', 'Medals/Title')]),
        node('Grid', [rect((0, 0), (1, 1), (0, -40), (0, -20)),
            {'type': 'HorizontalLayoutGroup', 'm_Spacing': 20, 'm_ChildAlignment': 'MiddleCenter', 'm_ChildControlWidth': False, 'm_ChildControlHeight': False},
            {'type': 'Fennick.SceneObjectPool', 'm_Container': f'{grid}:RectTransform', 'm_ObjectTemplate': f'{grid}/Medal', 'm_BufferSize': 5},
            {'type': 'Fennick.UI.PlayerProfile.MedalRewardContainerDisplay', 'm_MedalsMeta': '@MedalTable', 'm_MedalsCount': '@LifetimeMedalCounts'}],
            [medal_cell(f'{grid}/Medal')]),
    ])


def patch_profile():
    path = os.path.join(ROOT, 'prefabs', 'Menu', 'Profile', 'ProfileScreen.json')
    with open(path, encoding='utf-8') as f:
        screen = json.load(f)
    children = [c for c in screen['children'] if c['name'] != 'Medals']
    for c in children:
        if c['name'] == 'History':
            c['components'][0].update({'m_AnchorMin': [0.5, 0.14], 'm_AnchorMax': [0.5, 0.14]})
    at = next(i for i, c in enumerate(children) if c['name'] == 'History')
    children.insert(at, profile_medals())
    screen['children'] = children
    with open(path, 'w', encoding='utf-8') as f:
        json.dump(screen, f, indent=2, ensure_ascii=False)
        f.write('\n')


def main():
    write('assets/localization/ranking_phrases.json', phrase_assets(), compact_lines=True)
    write('assets/menu/locations.json', location_assets(), compact_lines=True)
    write('assets/menu/rankings.json', ranking_assets(), compact_lines=True)
    write('assets/menu/medals.json', medal_assets(), compact_lines=True)
    write('prefabs/Menu/Lobby/Locations.json', location_screen(location_order()))
    write('prefabs/Menu/Progression/Leaderboards.json', leaderboards_screen())
    patch_profile()


if __name__ == '__main__':
    main()
