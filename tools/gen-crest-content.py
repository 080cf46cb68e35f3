#!/usr/bin/env python3
"""Writes the crest shop and the crest selection (content/prefabs/Crests/), their assets and the player crest icons."""
import json, os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from prefab_parts import rect, node  # noqa: E402
from pngwrite import png  # noqa: E402

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content')
LIGHT, DARK, ACCENT, PANEL, MUTED = '#ECE6D6FF', '#1C2430FF', '#C8842EFF', '#2E3A4AFF', '#7A8494FF'
# Player crests are named by number (their id on the backend and in chat posts): gold, diamond, tab, colour.
PLAYER_CRESTS = [('301', 0, 0, 0, (150, 150, 160)), ('302', 1500, 0, 0, (190, 90, 40)), ('304', 500, 0, 0, (60, 110, 170)),
                 ('303', 0, 20, 1, (150, 60, 190))]
TABS = ['CrestTabClassic', 'CrestTabPremium', 'CrestTabSquad']


def text(value, size, align='MiddleCenter', color=LIGHT):
    return {'type': 'Text', 'm_Text': value, 'm_FontSize': size, 'm_Alignment': align, 'm_Color': color, 'm_RaycastTarget': False}


def call(target, method, arg=None):
    c = {'m_Target': target, 'm_Method': method}
    if isinstance(arg, bool):
        c['m_Argument'] = {'m_Kind': 'Bool', 'm_Bool': arg}
    elif isinstance(arg, str):
        c['m_Argument'] = {'m_Kind': 'Object', 'm_Object': arg}
    return c


def calls(*entries):
    return {'m_Calls': list(entries)}


def button(name, amin, amax, on_click, caption, color=ACCENT, caption_color=DARK, size=26):
    return node(name, [rect(amin, amax), {'type': 'Image', 'm_Color': color}, {'type': 'Button', 'm_OnClick': on_click}],
                [node('Label', [rect((0, 0), (1, 1)), text(caption, size, color=caption_color)])])


def crest_item(item_type, extra):
    n = 'CrestItem' if item_type == 'Fennick.UI.MainMenu.CrestPurchaseItem' else 'SquadCrestItem'
    fields, icon = ('@CrestFields', '@CrestFields') if n == 'CrestItem' else ('@SquadCrestFields', '@SquadCrestFields')
    item = dict({'type': item_type, 'm_IconField': f'{n}/Icon:Image', 'm_IconEnum': {'m_EnumType': icon, 'm_Value': 2},
                 'm_Buy': f'{n}/Buy:BuyableDisplay', 'm_BoughtCrest': '@BoughtCrest',
                 'm_GoldEnum': {'m_EnumType': fields, 'm_Value': 0}, 'm_DiamondEnum': {'m_EnumType': fields, 'm_Value': 1}}, **extra)
    return node(n, [rect((0, 0), (0, 0), (180, 240)), {'type': 'Image', 'm_Color': PANEL}, item], [
        node('Icon', [rect((0.5, 0.62), (0.5, 0.62), (120, 120)), {'type': 'Image', 'm_Color': '#FFFFFFFF', 'm_RaycastTarget': False}]),
        node('Buy', [rect((0.08, 0.05), (0.92, 0.28)), {'type': 'Image', 'm_Color': '#4A6A8AFF'},
                     {'type': 'BuyableDisplay', 'm_Text': f'{n}/Buy/Price:Text', 'm_PopupOrder': '@PopupQueue', 'm_ShowInstantlyPopup': '@ShowPopupNow',
                      'm_Currencies': '@Currencies', 'm_DisplayData': '@CostDisplays'},
                     {'type': 'Button', 'm_OnClick': calls(call(f'{n}:{item_type}', 'TryBuy'))}],
             [node('Price', [rect((0, 0), (1, 1)), text('', 26)])]),
    ])


def grid(path, name, window, template, active=True):
    p = f'{path}/{name}'
    return node(name, [
        rect((0.03, 0.05), (0.97, 0.78)),
        {'type': 'SceneObjectPool', 'm_Container': f'{p}/Content:RectTransform', 'm_ObjectTemplate': template, 'm_BufferSize': 4},
        dict(window, m_Pool=f'{p}:SceneObjectPool', m_Grid=f'{p}/Content', m_Empty=f'{p}/Empty', m_MinCollumnCount=1, m_RowCount=1),
    ], [
        node('Content', [rect((0, 0), (1, 1)), {'type': 'HorizontalLayoutGroup', 'm_Spacing': 24, 'm_ChildAlignment': 'MiddleCenter',
                                                  'm_ChildControlWidth': False, 'm_ChildControlHeight': False}]),
        node('Empty', [rect((0, 0.4), (1, 0.6)), text('Every crest here is yours', 28, color=MUTED)], active=False),
    ], active)


def crest_shop():
    n = 'CrestShop'
    show_player = [call(f'{n}/PlayerCrests', 'SetActive', True), call(f'{n}/SquadCrests', 'SetActive', False)]
    window = {'m_SelectorEvent': '@CrestShopTab', 'm_BoughtCrest': '@BoughtCrest'}
    player = dict(window, type='Fennick.UI.MainMenu.CrestPurchaseWindow', m_AvailableCrests='@AvailableCrests', m_ReceivedCrests='@CrestsReceived',
                  m_TypeEnum={'m_EnumType': '@CrestFields', 'm_Value': 3}, m_Tabs=['@CrestTabClassic', '@CrestTabPremium'],
                  m_CollumnCount='@CrestShopColumns')
    squad = dict(window, type='Fennick.UI.MainMenu.SquadCrestPurchaseWindow', m_AvailableCrests='@SquadAvailableCrests',
                 m_ReceivedCrests='@SquadCrestsReceived', m_TypeEnum={'m_EnumType': '@SquadCrestFields', 'm_Value': 3}, m_Tabs=['@CrestTabSquad'],
                 m_CollumnCount='@SquadCrestShopColumns', m_PlayerInSquad='@IsPlayerInSquad', m_RequestNoSquadPopup='@CrestShopNeedsSquad',
                 m_RequestReset='@CrestShopReset')
    reset = calls(call('@CrestShopTab', 'SetValue', '@CrestTabClassic'), *show_player)
    return node(n, [
        rect((0, 0), (1, 1)), {'type': 'Image', 'm_Color': '#121820FF'},
        {'type': 'SOEvents.UI.SOEventListener', 'm_Event': '@CrestShopReset', 'm_RaiseOnEnable': False, 'm_Response': reset},
        # the shop's own notice: the squad state's popup answers a lost squad, not this tab
        {'type': 'SOEvents.UI.SOEventListener', 'm_Event': '@CrestShopNeedsSquad', 'm_RaiseOnEnable': False,
         'm_Response': calls(call(f'{n}/NoSquad', 'SetActive', True))},
        {'type': 'Fennick.OnEnableEvent', 'm_OnEnable': reset},
        # a squad crest's purchase shows its answer in the response popup
        {'type': 'Fennick.UI.MainMenu.PopupInvoke', 'm_PopupList': '@PopupQueue', 'm_InvokeEvent': '@SquadCrestPopupRequest',
         'm_ShowInstantlyEvent': '@ShowPopupNow', 'm_Type': 'SquadCrestPurchaseResponse', 'm_Settings': 'PushFront'},
    ], [
        node('Title', [rect((0.03, 0.88), (0.3, 0.98)), text('Crests', 40, 'MiddleLeft')]),
        button('Classic', (0.32, 0.88), (0.47, 0.97), calls(call('@CrestShopTab', 'SetValue', '@CrestTabClassic'), *show_player), 'Classic'),
        button('Premium', (0.48, 0.88), (0.63, 0.97), calls(call('@CrestShopTab', 'SetValue', '@CrestTabPremium'), *show_player), 'Premium'),
        button('Squad', (0.64, 0.88), (0.79, 0.97), calls(call(f'{n}/PlayerCrests', 'SetActive', False), call(f'{n}/SquadCrests', 'SetActive', True),
                                                        call('@CrestShopTab', 'SetValue', '@CrestTabSquad')), 'Squad'),
        node('MyCrest', [rect((0.86, 0.82), (0.86, 0.82), (96, 96)), {'type': 'Image', 'm_Color': '#FFFFFFFF'},
                         {'type': 'Fennick.Table.SpriteMetaIdCollumn', 'm_SpriteData': '@PlayerCrests',
                          'm_SpriteEnum': {'m_EnumType': '@CrestFields', 'm_Value': 2}},
                         {'type': 'Fennick.UI.Elements.SquadCrestDisplay', 'm_CrestId': '@EquippedCrest'},
                         {'type': 'Button', 'm_OnClick': calls(call(f'{n}/Selection', 'SetActive', True))}]),
        grid(n, 'PlayerCrests', player, '@Crests/CrestItem'),
        grid(n, 'SquadCrests', squad, '@Crests/SquadCrestItem', active=False),
        node('NoSquad', [rect((0, 0), (1, 1)), {'type': 'Image', 'm_Color': '#000000B0'}], [
            node('Panel', [rect((0.3, 0.35), (0.7, 0.65)), {'type': 'Image', 'm_Color': '#1C2430F0'}], [
                node('Message', [rect((0.05, 0.45), (0.95, 0.95)), text('Join a squad to buy squad crests', 26)]),
                button('Ok', (0.35, 0.1), (0.65, 0.4), calls(call(f'{n}/NoSquad', 'SetActive', False)), 'OK'),
            ])], active=False),
        selection(n),
    ])


def selection(path):
    r = f'{path}/Selection'
    return node('Selection', [
        rect((0, 0), (1, 1)), {'type': 'Image', 'm_Color': '#000000C0'},
        {'type': 'Fennick.UI.MainMenu.CrestSelection', 'm_SelectedCrestId': '@EquippedCrest', 'm_UnlockedCrests': '@OwnedCrests',
         'm_CrestTemplate': f'{r}/Template', 'm_Container': f'{r}/List:RectTransform', 'm_SubMenu': f'{r}/List',
         'm_IconEnum': {'m_EnumType': '@CrestFields', 'm_Value': 2}, 'm_SendCommand': True, 'm_EventParameters': '@CrestAnalytics'},
    ], [
        node('Title', [rect((0.1, 0.72), (0.9, 0.82)), text('Choose the crest you wear', 32)]),
        node('Current', [rect((0.5, 0.62), (0.5, 0.62), (80, 80)), {'type': 'Image', 'm_Color': '#FFFFFFFF', 'm_RaycastTarget': False},
                         {'type': 'Fennick.Table.SpriteMetaIdCollumn', 'm_SpriteData': '@PlayerCrests',
                          'm_SpriteEnum': {'m_EnumType': '@CrestFields', 'm_Value': 2}},
                         {'type': 'Fennick.UI.Elements.SquadCrestDisplay', 'm_CrestId': '@EquippedCrest'}]),
        node('List', [rect((0.1, 0.3), (0.9, 0.52)), {'type': 'Image', 'm_Color': '#1C2430F0'},
                      {'type': 'HorizontalLayoutGroup', 'm_Spacing': 16, 'm_ChildAlignment': 'MiddleCenter',
                       'm_ChildControlWidth': False, 'm_ChildControlHeight': False}], active=False),
        node('Template', [rect((0, 0), (0, 0), (96, 96)), {'type': 'Image', 'm_Color': '#FFFFFFFF'},
                          {'type': 'Fennick.UI.Elements.CrestSetter', 'm_SelectedCrestId': '@EquippedCrest'},
                          {'type': 'Button', 'm_OnClick': calls(call(f'{r}/Template:Fennick.UI.Elements.CrestSetter', 'Set'))}], active=False),
        button('Close', (0.4, 0.14), (0.6, 0.24), calls(call(r, 'SetActive', False)), 'Close', '#3A4A5EFF', LIGHT),
    ], active=False)


# what the response popup says for waiting (0), bought (1), failed (2) and unavailable (3)
RESPONSES = [('Waiting', 'Buying the crest for your squad…'), ('Bought', 'Your squad has the new crest'),
             ('Failed', 'The purchase failed. Please try again later'), ('Unavailable', 'Your squad cannot buy this crest')]


def response_popup():
    n = 'SquadCrestPurchasePopup'
    w = f'{n}/Window'
    return node(n, [rect((0, 0), (1, 1)), {'type': 'Image', 'm_Color': '#000000A0'},
                    {'type': 'Fennick.UI.MainMenu.PopupDisplay', 'm_Closeable': True}], [
        node('Window', [rect((0.5, 0.5), (0.5, 0.5), (620, 300)), {'type': 'Image', 'm_Color': '#1C2430F0'},
                        {'type': 'Fennick.UI.Elements.GOContainerIndexActivator', 'm_Index': '@SquadCrestResponse',
                         'm_Objects': [f'{w}/{name}' for name, _ in RESPONSES]}],
             [node('Title', [rect((0.05, 0.72), (0.95, 0.95)), text('Squad crest', 32)])]
             + [node(name, [rect((0.05, 0.38), (0.95, 0.7)), text(message, 26)], active=False) for name, message in RESPONSES]
             + [button('Ok', (0.35, 0.08), (0.65, 0.3), calls(call('@ClosePopup', 'Raise')), 'OK')]),
    ], active=False)


def value(kind, v):
    return {'type': kind, 'm_Value': v}


def assets():
    out = [
        {'type': 'EnumType', 'name': 'CrestFields', 'm_EnumValues': ['Gold', 'Diamond', 'Icon', 'Tab']},
        {'type': 'SOEvents.CustomConfigAssetEvent', 'name': 'CrestShopTab'},
        {'type': 'SOEvents.SOEvent', 'name': 'CrestShopReset'},
        {'type': 'SOEvents.SOEvent', 'name': 'CrestShopNeedsSquad'},
        {'type': 'SOEvents.MetaObjectEvent', 'name': 'BoughtCrest'},
        {'type': 'SOEvents.IntEvent', 'name': 'CrestShopColumns'},
        {'type': 'SOEvents.IntEvent', 'name': 'SquadCrestShopColumns'},
        {'type': 'SOEvents.IntEvent', 'name': 'SquadCrestResponse'},
        {'type': 'SOEvents.StringEvent', 'name': 'SquadCrestPopupRequest', 'm_RuntimeValue': ''},
        {'type': 'SOEvents.BoolEvent', 'name': 'CrestsReceived'},
        {'type': 'SOEvents.StringEvent', 'name': 'EquippedCrest', 'm_RuntimeValue': ''},
        {'type': 'SOEvents.SOEvent', 'name': 'OpenCrestShop'},
        {'type': 'EventParameters', 'name': 'CrestAnalytics', 'm_Class': 'crest', 'm_Object': 'crest'},
        {'type': 'MetaObjectList', 'name': 'OwnedCrests'},
    ] + [{'type': 'TabType', 'name': t} for t in TABS]
    for name, gold, diamond, tab, _ in PLAYER_CRESTS:
        out.append({'type': 'EnumLinkedContainer', 'name': f'PlayerCrest{name}_data', 'm_Data': [{'m_EnumType': '@CrestFields', 'm_Data': [
            value('LongValue', gold), value('LongValue', diamond), value('AssetReferenceValue', f'PlayerCrests/{name}'), value('IntValue', tab)]}]})
        out.append({'type': 'MetaObject', 'name': name, 'm_Data': f'@PlayerCrest{name}_data'})
    out.append({'type': 'MetaObjectContainer', 'name': 'PlayerCrests', 'm_Data': [f'@{c[0]}' for c in PLAYER_CRESTS]})
    # A document without crests leaves the list as it is: all of them are for sale until the first is bought.
    out.append({'type': 'MetaObjectList', 'name': 'AvailableCrests', 'm_Data': [f'@{c[0]}' for c in PLAYER_CRESTS]})
    return out


def crest_png(path, color, size=96):
    raw = bytearray()
    for y in range(size):
        raw.append(0)
        for x in range(size):
            u, v = (x + 0.5) / size - 0.5, (y + 0.5) / size - 0.5
            r = (u * u + v * v) ** 0.5
            inside = r < 0.44
            ring = inside and r > 0.34
            star = inside and abs(u) + abs(v) < 0.2
            rgb = tuple(min(255, c + 80) for c in color) if ring or star else color
            raw += bytes(rgb + ((255,) if inside else (0,)))

    png(path, raw, size)


def write(relative, tree):
    path = os.path.join(ROOT, relative)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, 'w', encoding='utf-8') as f:
        json.dump(tree, f, indent=1, ensure_ascii=False)
        f.write('\n')


write('prefabs/Crests/CrestShop.json', crest_shop())
write('prefabs/Crests/CrestItem.json', crest_item('Fennick.UI.MainMenu.CrestPurchaseItem', {}))
write('prefabs/Crests/SquadCrestItem.json', crest_item('Fennick.UI.MainMenu.SquadCrestPurchaseItem', {
    'm_RequestSquadRefresh': '@RequestSquadRefresh', 'm_Response': '@SquadCrestResponse', 'm_AllCrests': '@SquadCrests',
    'm_RequestPopup': '@SquadCrestPopupRequest', 'm_ShowInstantly': '@ShowPopupNow'}))
write('prefabs/Crests/SquadCrestPurchasePopup.json', response_popup())
write('assets/shop/crests.json', assets())
os.makedirs(os.path.join(ROOT, 'sprites', 'crests'), exist_ok=True)
for name, _, _, _, color in PLAYER_CRESTS:
    crest_png(os.path.join(ROOT, 'sprites', 'crests', f'player_{name}.png'), color)
