#!/usr/bin/env python3
"""Writes the squad screens (content/prefabs/Menu/Squads/) and draws the four squad crests (content/sprites/crests/)."""
import json, os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from pngwrite import png  # noqa: E402

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content')
LIGHT, DARK, ACCENT, PANEL, FIELD, MUTED, WARN = '#ECE6D6FF', '#1C2430FF', '#C8842EFF', '#2E3A4AFF', '#0E141CFF', '#7A8494FF', '#E0584CFF'
CRESTS = [(200, 70, 60), (60, 140, 210), (70, 170, 90), (210, 180, 60), (120, 60, 170), (40, 40, 40)]
# The first ones are free to choose; the others are bought for the squad in the crest shop.
FREE_CRESTS = 4


def rect(amin, amax, size=(0, 0), pos=None, pivot=None):
    r = {'type': 'RectTransform', 'm_AnchorMin': list(amin), 'm_AnchorMax': list(amax), 'm_SizeDelta': list(size)}
    if pos:
        r['m_AnchoredPosition'] = list(pos)
    if pivot:
        r['m_Pivot'] = list(pivot)
    return r


def node(name, components, children=None, active=True):
    n = {'name': name, 'components': components}
    if not active:
        n['active'] = False
    if children:
        n['children'] = children
    return n


def text(value, size, align='MiddleLeft', color=LIGHT, rich=True):
    t = {'type': 'Text', 'm_Text': value, 'm_FontSize': size, 'm_Alignment': align, 'm_Color': color, 'm_RaycastTarget': False}
    if not rich:
        t['m_RichText'] = False
    return t


def calls(*entries):
    return {'m_Calls': [dict(e) for e in entries]}


def call(target, method, arg=None):
    c = {'m_Target': target, 'm_Method': method}
    if isinstance(arg, bool):
        c['m_Argument'] = {'m_Kind': 'Bool', 'm_Bool': arg}
    elif isinstance(arg, int):
        c['m_Argument'] = {'m_Kind': 'Int', 'm_Int': arg}
    elif isinstance(arg, str):
        c['m_Argument'] = {'m_Kind': 'Object', 'm_Object': arg}
    return c


def label(value, size, color=DARK, component=None):
    comps = [rect((0, 0), (1, 1)), text(value, size, 'MiddleCenter', color)]
    if component:
        comps.append(component)
    return node('Label', comps)


def button(name, amin, amax, on_click, caption, color=ACCENT, caption_color=DARK, extra=None, children=None, active=True):
    comps = [rect(amin, amax), {'type': 'Image', 'm_Color': color}, {'type': 'Button', 'm_OnClick': on_click}] + (extra or [])
    return node(name, comps, [label(caption, 26, caption_color)] + (children or []), active)


def input_field(path, name, amin, amax, placeholder, limit, on_change=None, submit=None):
    field = {'type': 'InputField', 'm_TextComponent': f'{path}/{name}/Text:Text', 'm_Placeholder': f'{path}/{name}/Placeholder:Text',
             'm_CharacterLimit': limit}
    if on_change:
        field['m_OnValueChanged'] = on_change
    if submit:
        field['m_OnSubmit'] = submit
    return node(name, [rect(amin, amax), {'type': 'Image', 'm_Color': FIELD}, field], [
        node('Text', [rect((0, 0), (1, 1), (-24, 0)), text('', 26, rich=False)]),
        node('Placeholder', [rect((0, 0), (1, 1), (-24, 0)), text(placeholder, 26, color=MUTED)]),
    ])


def phrase_column(display, phrases):
    return {'type': 'Fennick.Table.PhraseIdCollumn', 'm_Display': display, 'm_Phrases': phrases}


def squad_row(path):
    p = f'{path}/SquadRow'
    join_title = phrase_column(f'{p}/Join/Label:Text', '@SquadJoinTitles')
    return node('SquadRow', [
        rect((0, 1), (1, 1), (0, 56), pivot=(0.5, 1)),
        {'type': 'Image', 'm_Color': PANEL},
        {'type': 'OrderCollumn'},
        {'type': 'Fennick.UI.Elements.SquadsRow', 'm_Order': f'{p}:OrderCollumn', 'm_SquadAvatar': f'{p}/Crest:Fennick.UI.Elements.SquadCrestCollumn',
         'm_SquadName': f'{p}/Name:Fennick.Table.StringCollumn', 'm_MemberCount': f'{p}/Members:Fennick.Table.StringCollumn',
         'm_SquadType': f'{p}/Type:Fennick.Table.PhraseIdCollumn', 'm_JoinButtonTitle': f'{p}/Join/Label:Fennick.Table.PhraseIdCollumn',
         'm_TotalScore': f'{p}/Score:Fennick.Table.LongColumn', 'm_JoinButton': f'{p}/Join:Fennick.Table.ButtonColumn',
         'm_DenyButton': f'{p}/Deny:Fennick.Table.ButtonColumn', 'm_RequestSquadId': '@RequestOtherSquad'},
    ], [
        node('Crest', [rect((0, 0.5), (0, 0.5), (44, 44), (34, 0)), {'type': 'Image', 'm_Color': '#FFFFFFFF', 'm_RaycastTarget': False},
                       {'type': 'Fennick.UI.Elements.SquadCrestCollumn', 'm_SpriteData': '@SquadCrests',
                        'm_SpriteEnum': {'m_EnumType': '@SquadCrestFields', 'm_Value': 2}}]),
        node('Name', [rect((0.07, 0), (0.42, 1)), dict(text('', 24, rich=False), m_RaycastTarget=True), {'type': 'Fennick.Table.StringCollumn', 'm_Display': f'{p}/Name:Text'},
                      {'type': 'Button', 'm_OnClick': calls(call(f'{p}:Fennick.UI.Elements.SquadsRow', 'OnRequestSquadDetails'))}]),
        node('Members', [rect((0.42, 0), (0.52, 1)), text('', 22), {'type': 'Fennick.Table.StringCollumn', 'm_Display': f'{p}/Members:Text'}]),
        node('Score', [rect((0.52, 0), (0.62, 1)), text('', 22), {'type': 'Fennick.Table.LongColumn', 'm_Display': f'{p}/Score:Text'}]),
        node('Type', [rect((0.62, 0), (0.76, 1)), text('', 22), phrase_column(f'{p}/Type:Text', '@SquadTypeNames')]),
        node('Join', [rect((0.77, 0.12), (0.89, 0.88)), {'type': 'Image', 'm_Color': ACCENT}, {'type': 'Button'},
                      {'type': 'Fennick.Table.ButtonColumn'}],
             [node('Label', [rect((0, 0), (1, 1)), text('', 22, 'MiddleCenter', DARK), join_title])]),
        node('Deny', [rect((0.9, 0.12), (0.99, 0.88)), {'type': 'Image', 'm_Color': '#6A3A3AFF'}, {'type': 'Button'},
                      {'type': 'Fennick.Table.ButtonColumn'}],
             [label('Decline', 20, LIGHT)], active=False),
    ])


def rank_icon(x):
    # the rank table counts levels from 1
    return node('RankIcon', [rect((x, 0.5), (x, 0.5), (32, 32), (18, 0)), {'type': 'Image', 'm_Color': '#FFFFFFFF', 'm_RaycastTarget': False},
                             {'type': 'Fennick.Table.SpriteMetaIndexCollumn', 'm_SpriteData': '@RankIconsByLevel',
                              'm_SpriteEnum': {'m_EnumType': '@RankFields', 'm_Value': 3}, 'm_HideWithoutSprite': True}])


def member_row(path):
    p = f'{path}/MemberRow'
    return node('MemberRow', [
        rect((0, 1), (1, 1), (0, 44), pivot=(0.5, 1)),
        {'type': 'Image', 'm_Color': PANEL},
        {'type': 'OrderCollumn'},
        {'type': 'Fennick.Table.Squads.SquadMembersRow', 'm_Order': f'{p}:OrderCollumn', 'm_PlayerName': f'{p}/Name:Fennick.Table.StringCollumn',
         'm_Role': f'{p}/Role:Fennick.Table.PhraseIdCollumn', 'm_Score': f'{p}/Score:Fennick.Table.LongColumn',
         'm_Rank': f'{p}/Level:Fennick.Table.IntCollumn', 'm_RankIcon': f'{p}/RankIcon:Fennick.Table.SpriteMetaIndexCollumn',
         'm_Crest': f'{p}/Crest:Fennick.Table.SpriteLoaderCollumn',
         'm_Online': f'{p}/Online:Fennick.Table.GOEnableColumn', 'm_Editable': f'{p}/Edit:Fennick.Table.SquadEditableMemberColumn',
         'm_Dropdown': f'{p}/Edit', 'm_OpenDropdown': '@OpenSquadMemberDropdown', 'm_PlayerRole': '@PlayerSquadRole',
         'm_DropdownData': '@SquadDropdownData'},
    ], [
        node('Name', [rect((0.03, 0), (0.33, 1)), text('', 24, rich=False), {'type': 'Fennick.Table.StringCollumn', 'm_Display': f'{p}/Name:Text'}]),
        node('Crest', [rect((0.33, 0.5), (0.33, 0.5), (36, 36), (18, 0)), {'type': 'Image', 'm_Color': '#FFFFFFFF', 'm_RaycastTarget': False},
                       {'type': 'Fennick.Table.SpriteLoaderCollumn', 'm_SpriteData': '@PlayerCrests',
                        'm_SpriteEnum': {'m_EnumType': '@CrestFields', 'm_Value': 2}, 'm_HideWithoutSprite': True}]),
        node('Role', [rect((0.38, 0), (0.53, 1)), text('', 22), phrase_column(f'{p}/Role:Text', '@SquadRoleNames')]),
        rank_icon(0.53),
        node('Level', [rect((0.565, 0), (0.62, 1)), text('', 22), {'type': 'Fennick.Table.IntCollumn', 'm_Display': f'{p}/Level:Text'}]),
        node('Score', [rect((0.62, 0), (0.76, 1)), text('', 22), {'type': 'Fennick.Table.LongColumn', 'm_Display': f'{p}/Score:Text'}]),
        node('Online', [rect((0.77, 0.5), (0.77, 0.5), (14, 14)), {'type': 'Image', 'm_Color': '#5CC86AFF', 'm_RaycastTarget': False},
                        {'type': 'Fennick.Table.GOEnableColumn'}]),
        node('Edit', [rect((0.82, 0.1), (0.97, 0.9)), {'type': 'Image', 'm_Color': '#3A4A5EFF'},
                      {'type': 'Button', 'm_OnClick': calls(call(f'{p}:Fennick.Table.Squads.SquadMembersRow', 'OpenDropdown'))},
                      {'type': 'Fennick.Table.SquadEditableMemberColumn', 'm_PlayerRole': '@PlayerSquadRole', 'm_Dropdown': f'{p}/Edit:Button',
                       'm_EditIcon': f'{p}/Edit/Label'}],
             [label('Edit', 22, LIGHT)]),
    ])


def request_row(path):
    p = f'{path}/RequestRow'
    return node('RequestRow', [
        rect((0, 1), (1, 1), (0, 48), pivot=(0.5, 1)),
        {'type': 'Image', 'm_Color': PANEL},
        {'type': 'OrderCollumn'},
        {'type': 'Fennick.Table.Squads.SquadRequestsRow', 'm_Order': f'{p}:OrderCollumn', 'm_Nick': f'{p}/Name:Fennick.Table.StringCollumn',
         'm_AcceptButtonTitle': f'{p}/Accept/Label:Fennick.Table.PhraseIdCollumn', 'm_TotalScore': f'{p}/Score:Fennick.Table.LongColumn',
         'm_AcceptButton': f'{p}/Accept:Fennick.Table.ButtonColumn', 'm_DenyButton': f'{p}/Deny:Fennick.Table.ButtonColumn',
         'm_Crest': f'{p}/Crest:Fennick.Table.SpriteLoaderCollumn'},
    ], [
        node('Name', [rect((0.03, 0), (0.4, 1)), text('', 24, rich=False), {'type': 'Fennick.Table.StringCollumn', 'm_Display': f'{p}/Name:Text'}]),
        node('Crest', [rect((0.4, 0.5), (0.4, 0.5), (36, 36), (18, 0)), {'type': 'Image', 'm_Color': '#FFFFFFFF', 'm_RaycastTarget': False},
                       {'type': 'Fennick.Table.SpriteLoaderCollumn', 'm_SpriteData': '@PlayerCrests',
                        'm_SpriteEnum': {'m_EnumType': '@CrestFields', 'm_Value': 2}, 'm_HideWithoutSprite': True}]),
        node('Score', [rect((0.46, 0), (0.62, 1)), text('', 22), {'type': 'Fennick.Table.LongColumn', 'm_Display': f'{p}/Score:Text'}]),
        node('Accept', [rect((0.64, 0.12), (0.8, 0.88)), {'type': 'Image', 'm_Color': ACCENT}, {'type': 'Button'}, {'type': 'Fennick.Table.ButtonColumn'}],
             [node('Label', [rect((0, 0), (1, 1)), text('', 22, 'MiddleCenter', DARK), phrase_column(f'{p}/Accept/Label:Text', '@SquadJoinTitles')])]),
        node('Deny', [rect((0.82, 0.12), (0.97, 0.88)), {'type': 'Image', 'm_Color': '#6A3A3AFF'}, {'type': 'Button'}, {'type': 'Fennick.Table.ButtonColumn'}],
             [label('Deny', 22, LIGHT)], active=False),
    ])


def found_row(path, invite=True):
    p = f'{path}/FoundRow'
    row = node('FoundRow', [
        rect((0, 1), (1, 1), (0, 56), pivot=(0.5, 1)),
        {'type': 'Image', 'm_Color': PANEL},
        {'type': 'Fennick.Table.Squads.FindPlayerRow', 'm_PlayerName': f'{p}/Name:Fennick.Table.StringCollumn',
         'm_Level': f'{p}/Level:Fennick.Table.IntCollumn', 'm_Rank': f'{p}/RankIcon:Fennick.Table.SpriteMetaIndexCollumn',
         'm_Crest': f'{p}/Crest:Fennick.Table.SpriteMetaIdCollumn',
         'm_Score': f'{p}/Score:Fennick.Table.LongColumn', 'm_InviteButton': f'{p}/Invite:Fennick.Table.ButtonColumn'},
    ], [
        node('Name', [rect((0.03, 0), (0.4, 1)), text('', 24, rich=False), {'type': 'Fennick.Table.StringCollumn', 'm_Display': f'{p}/Name:Text'}]),
        node('Crest', [rect((0.4, 0.5), (0.4, 0.5), (40, 40), (20, 0)), {'type': 'Image', 'm_Color': '#FFFFFFFF', 'm_RaycastTarget': False},
                       {'type': 'Fennick.Table.SpriteMetaIdCollumn', 'm_SpriteData': '@PlayerCrests',
                        'm_SpriteEnum': {'m_EnumType': '@CrestFields', 'm_Value': 2}, 'm_HideWithoutSprite': True}]),
        rank_icon(0.47),
        node('Level', [rect((0.505, 0), (0.57, 1)), text('', 22), {'type': 'Fennick.Table.IntCollumn', 'm_Display': f'{p}/Level:Text'}]),
        node('Score', [rect((0.57, 0), (0.72, 1)), text('', 22), {'type': 'Fennick.Table.LongColumn', 'm_Display': f'{p}/Score:Text'}]),
        node('Invite', [rect((0.75, 0.12), (0.97, 0.88)), {'type': 'Image', 'm_Color': ACCENT}, {'type': 'Button'}, {'type': 'Fennick.Table.ButtonColumn'}],
             [label('Invite', 24)]),
    ])
    if not invite:
        # a lookup shows the player only: nothing to invite him into
        row['children'] = [c for c in row['children'] if c['name'] != 'Invite']
        del row['components'][2]['m_InviteButton']
    return row


def lookup(listing):
    # a squadless player looks another player up by friendly id: one result row, a searching note meanwhile
    path = f'{listing}/Lookup'
    return node('Lookup', [rect((0.05, 0.78), (0.95, 0.87)),
                           {'type': 'Fennick.UI.Elements.FindPlayerDisplay', 'm_ResultDisplay': f'{path}/FoundRow:Fennick.Table.Squads.FindPlayerRow',
                            'm_InputField': f'{path}/LookupId:InputField', 'm_WaitingForResponse': '@PlayerLookupWaiting',
                            'm_HasResults': '@PlayerLookupFound'},
                           {'type': 'Fennick.Game.Utils.GOEnabler', 'm_Event': '@PlayerLookupFound', 'm_Object': f'{path}/FoundRow'},
                           {'type': 'Fennick.Game.Utils.GOEnabler', 'm_Event': '@PlayerLookupWaiting', 'm_Object': f'{path}/Searching'}], [
        input_field(path, 'LookupId', (0, 0.1), (0.25, 0.9), 'Friendly id', 19),
        button('Look', (0.26, 0.1), (0.38, 0.9), calls(call(f'{path}:Fennick.UI.Elements.FindPlayerDisplay', 'FindPlayer')), 'Look up', '#3A4A5EFF', LIGHT),
        node('Searching', [rect((0.4, 0), (1, 1)), text('Looking up...', 22, color=MUTED)], active=False),
        dict(found_row(path, invite=False), active=False, components=[rect((0.4, 0), (1, 1))] + found_row(path, invite=False)['components'][1:]),
    ])


def other_member_row(path):
    p = f'{path}/OtherMemberRow'
    return node('OtherMemberRow', [
        rect((0, 1), (1, 1), (0, 44), pivot=(0.5, 1)),
        {'type': 'Image', 'm_Color': PANEL},
        {'type': 'OrderCollumn'},
        {'type': 'Fennick.Table.Squads.OtherSquadMembersRow', 'm_Order': f'{p}:OrderCollumn', 'm_PlayerName': f'{p}/Name:Fennick.Table.StringCollumn',
         'm_Role': f'{p}/Role:Fennick.Table.PhraseIdCollumn', 'm_Score': f'{p}/Score:Fennick.Table.LongColumn',
         'm_Rank': f'{p}/Level:Fennick.Table.IntCollumn', 'm_RankIcon': f'{p}/RankIcon:Fennick.Table.SpriteMetaIndexCollumn',
         'm_Crest': f'{p}/Crest:Fennick.Table.SpriteLoaderCollumn'},
    ], [
        node('Name', [rect((0.03, 0), (0.4, 1)), text('', 24, rich=False), {'type': 'Fennick.Table.StringCollumn', 'm_Display': f'{p}/Name:Text'}]),
        node('Crest', [rect((0.4, 0.5), (0.4, 0.5), (36, 36), (18, 0)), {'type': 'Image', 'm_Color': '#FFFFFFFF', 'm_RaycastTarget': False},
                       {'type': 'Fennick.Table.SpriteLoaderCollumn', 'm_SpriteData': '@PlayerCrests',
                        'm_SpriteEnum': {'m_EnumType': '@CrestFields', 'm_Value': 2}, 'm_HideWithoutSprite': True}]),
        node('Role', [rect((0.46, 0), (0.64, 1)), text('', 22), phrase_column(f'{p}/Role:Text', '@SquadRoleNames')]),
        rank_icon(0.64),
        node('Level', [rect((0.675, 0), (0.76, 1)), text('', 22), {'type': 'Fennick.Table.IntCollumn', 'm_Display': f'{p}/Level:Text'}]),
        node('Score', [rect((0.76, 0), (0.97, 1)), text('', 22), {'type': 'Fennick.Table.LongColumn', 'm_Display': f'{p}/Score:Text'}]),
    ])


def table(path, name, amin, amax, table_type, data, row, extra=None):
    p = f'{path}/{name}'
    return node(name, [
        rect(amin, amax),
        {'type': 'Fennick.SceneObjectPool', 'm_Container': f'{p}/Rows:RectTransform', 'm_ObjectTemplate': f'{p}/Rows/{row["name"]}', 'm_BufferSize': 12},
        dict({'type': table_type, 'm_Data': data, 'm_RowHeight': row['components'][0]['m_SizeDelta'][1] + 4, 'm_ResizeType': 'None',
              'm_RowPool': f'{p}:Fennick.SceneObjectPool', 'm_DataContainer': f'{p}/Rows:RectTransform'}, **(extra or {})),
    ], [node('Rows', [rect((0, 0), (1, 1)), {'type': 'VerticalLayoutGroup', 'm_Spacing': 4, 'm_ChildControlHeight': False,
                                                 'm_ChildForceExpandHeight': False}], [dict(row, active=False)])])


def crest_picker(path):
    # the crests the squad may wear: without a squad the free ones (NotInSquadHandle), the first of them chosen
    p = f'{path}/Crests'
    return node('Crests', [
        rect((0.08, 0.36), (0.92, 0.5)),
        {'type': 'Fennick.UI.MainMenu.CrestSelection', 'm_SelectedCrestId': '@SquadSelectedCrest', 'm_UnlockedCrests': '@SquadOwnedCrests',
         'm_CrestTemplate': f'{p}/Template', 'm_Container': f'{p}/List:RectTransform', 'm_IconEnum': {'m_EnumType': '@SquadCrestFields', 'm_Value': 2},
         'm_SendCommand': False, 'm_IdContainer': '@SquadCrests'},
    ], [
        node('List', [rect((0, 0), (0.78, 1)), {'type': 'HorizontalLayoutGroup', 'm_Spacing': 12, 'm_ChildAlignment': 'MiddleLeft',
                                                 'm_ChildControlWidth': False, 'm_ChildControlHeight': False}]),
        node('Template', [rect((0, 0), (0, 0), (64, 64)), {'type': 'Image', 'm_Color': '#FFFFFFFF'},
                          {'type': 'Fennick.UI.Elements.CrestSetter', 'm_SelectedCrestId': '@SquadSelectedCrest'},
                          {'type': 'Button', 'm_OnClick': calls(call(f'{p}/Template:Fennick.UI.Elements.CrestSetter', 'Set'))}], active=False),
        node('Chosen', [rect((0.88, 0.5), (0.88, 0.5), (72, 72)), {'type': 'Image', 'm_Color': '#FFFFFFFF', 'm_RaycastTarget': False},
                        {'type': 'Fennick.UI.Elements.SquadCrestCollumn', 'm_SpriteData': '@SquadCrests',
                         'm_SpriteEnum': {'m_EnumType': '@SquadCrestFields', 'm_Value': 2}},
                        {'type': 'Fennick.UI.Elements.SquadCrestDisplay', 'm_CrestId': '@SquadSelectedCrest'}]),
    ])


def squad_price():
    # the backend charges this for creating and for editing a squad
    with open(os.path.join(ROOT, 'backend', 'social.json'), encoding='utf-8') as f:
        return json.load(f)['squadPrice']['amount']


def config_window(send_type='Create'):
    """The squad's create window, or with 'Edit' the edit window filled from the squad's record when it opens."""
    name = f'{send_type}Window'
    r = f'SquadsScreen/{name}'
    panel = f'{r}/Panel'
    title, confirm_caption = ('Create a squad', 'Create') if send_type == 'Create' else ('Edit the squad', 'Save')
    fill = [] if send_type == 'Create' else [
        {'type': 'Fennick.UI.Elements.SquadConfigFill', 'm_SquadResponseEvent': '@PlayerSquad', 'm_Window': f'{r}:Fennick.UI.Elements.SquadConfigWindow',
         'm_NameField': f'{panel}/NameInput:InputField', 'm_DescriptionField': f'{panel}/DescriptionInput:InputField',
         'm_TypeDisplay': f'{panel}/Type:Fennick.UI.Elements.SquadTypeDisplay', 'm_SelectedCrestId': '@SquadSelectedCrest'}]
    return node(name, [
        rect((0, 0), (1, 1)), {'type': 'Image', 'm_Color': '#000000B0'},
        {'type': 'BuyableDisplay', 'm_Text': f'{panel}/Confirm/Price:Text', 'm_PopupOrder': '@PopupQueue', 'm_ShowInstantlyPopup': '@ShowPopupNow',
         'm_Currencies': '@Currencies', 'm_DisplayData': '@CostDisplays'},
        {'type': 'Fennick.UI.Elements.SquadConfigWindow', 'm_SelectedCrestId': '@SquadSelectedCrest', 'm_PendingCrestId': '@SquadPendingCrest',
         'm_SquadResponseEvent': '@PlayerSquad', 'm_SendType': send_type, 'm_Cost': squad_price(), 'm_IncorrectName': '@SquadIncorrectName',
         'm_OnSquadResponse': calls(call(r, 'SetActive', False))},
        *fill,
        {'type': 'Fennick.OnEnableEvent', 'm_OnEnable': calls(call('@SquadIncorrectName', 'SetValue', False))},
        {'type': 'SOEvents.UI.BoolListener', 'm_Event': '@SquadIncorrectName', 'm_Response': calls(call(f'{panel}/IncorrectName', 'SetActive'))},
    ], [node('Panel', [rect((0.25, 0.12), (0.75, 0.9)), {'type': 'Image', 'm_Color': '#1C2430F0'}], [
        node('Title', [rect((0.05, 0.88), (0.95, 0.98)), text(title, 32, 'MiddleCenter')]),
        input_field(panel, 'NameInput', (0.08, 0.76), (0.92, 0.86), 'Squad name', 24,
                    on_change=calls(call(f'{r}:Fennick.UI.Elements.SquadConfigWindow', 'SetName'))),
        node('IncorrectName', [rect((0.08, 0.7), (0.92, 0.76)), text('This squad name cannot be used', 20, color=WARN)], active=False),
        input_field(panel, 'DescriptionInput', (0.08, 0.6), (0.92, 0.7), 'Description', 200,
                    on_change=calls(call(f'{r}:Fennick.UI.Elements.SquadConfigWindow', 'SetDescription'))),
        node('Type', [rect((0.08, 0.51), (0.92, 0.59)), {'type': 'Image', 'm_Color': '#3A4A5EFF'},
                      {'type': 'Dropdown', 'm_Template': f'{panel}/Type/Template:RectTransform', 'm_CaptionText': f'{panel}/Type/Caption:Text',
                       'm_ItemText': f'{panel}/Type/Template/Content/Item/Label:Text',
                       'm_OnValueChanged': calls(call(f'{r}:Fennick.UI.Elements.SquadConfigWindow', 'SetType'))},
                      {'type': 'Fennick.UI.Elements.SquadTypeDisplay', 'm_SquadTypeNames': '@SquadTypeNames', 'm_Dropdown': f'{panel}/Type:Dropdown'}], [
            node('Caption', [rect((0, 0), (1, 1), (-24, 0)), text('', 26)]),
            node('Template', [rect((0, 0), (1, 0), (0, 150), pivot=(0.5, 1)), {'type': 'Image', 'm_Color': DARK}], [
                node('Content', [rect((0, 1), (1, 1), (0, 44), pivot=(0.5, 1))], [
                    node('Item', [rect((0, 1), (1, 1), (0, 44), pivot=(0.5, 1)), {'type': 'Image', 'm_Color': PANEL}, {'type': 'Toggle'}],
                         [node('Label', [rect((0, 0), (1, 1), (-24, 0)), text('', 24)])])])], active=False),
        ]),
        crest_picker(panel),
        button('Confirm', (0.08, 0.05), (0.6, 0.18), calls(call(f'{r}:Fennick.UI.Elements.SquadConfigWindow', 'SendConfig')), confirm_caption,
               children=[node('Price', [rect((0, 0), (1, 0.45)), text('', 20, 'MiddleCenter', DARK)])]),
        button('Cancel', (0.66, 0.05), (0.92, 0.18), calls(call(r, 'SetActive', False)), 'Cancel', '#3A4A5EFF', LIGHT),
    ])], active=False)


def member_dropdown(page):
    r = f'{page}/MemberDropdown'
    d = 'Fennick.Table.Squads.SquadMemberDropdown'

    def option(name, y, value, caption, role_label=None):
        children = [node('Label', [rect((0.05, 0.5), (0.95, 1)), text(caption, 20, 'MiddleLeft', LIGHT)])]
        if role_label is not None:
            children.append(node('Role', [rect((0.05, 0), (0.95, 0.55)), text('', 18, 'MiddleRight', ACCENT),
                                         {'type': 'Fennick.UI.Elements.PhraseContainerIndexDisplay', 'm_Phrases': '@SquadRoleNames'}]))
        return node(name, [rect((0, 1), (1, 1), (0, 52), (0, -8 - y * 56), (0.5, 1)), {'type': 'Image', 'm_Color': '#3A4A5EFF'},
                           {'type': 'Button', 'm_OnClick': calls(call(f'{r}:{d}', 'OnEditOption', value))}], children)

    return node('MemberDropdown', [
        rect((0, 0), (1, 1)),
        {'type': d, 'm_SquadMembersData': '@PlayerSquadMembers', 'm_PlayerRole': '@PlayerSquadRole', 'm_OpenDropdown': '@OpenSquadMemberDropdown',
         'm_PromoteToMaxTriggered': '@SquadPromoteToMaxTriggered', 'm_KickFromSquadTriggered': '@SquadKickTriggered',
         'm_DropdownData': '@SquadDropdownData', 'm_PromoteToMaxConfirmed': '@SquadPromoteToMaxConfirmed', 'm_SquadRefreshEnabled': '@SquadAutoRefresh',
         'm_RequestSquadRefresh': '@RequestSquadRefresh',
         'm_SquadPromoteLabels': [f'{r}/Panel/Promote/Role:Fennick.UI.Elements.PhraseContainerIndexDisplay',
                                  f'{r}/Panel/Demote/Role:Fennick.UI.Elements.PhraseContainerIndexDisplay'],
         'm_Options': [f'{r}/Panel/Promote', f'{r}/Panel/Demote'], 'm_KickOption': f'{r}/Panel/Kick',
         'm_CloseBackground': f'{r}/CloseBackground', 'm_Panel': f'{r}/Panel:RectTransform'},
    ], [
        node('CloseBackground', [rect((0, 0), (1, 1)), {'type': 'Image', 'm_Color': '#00000040'},
                                 {'type': 'Button', 'm_OnClick': calls(call(f'{r}:{d}', 'CloseDropdown'))}], active=False),
        node('Panel', [rect((0, 0), (0, 0), (300, 184)), {'type': 'Image', 'm_Color': '#1C2430F8'}], [
            option('Promote', 0, 0, 'Promote', True), option('Demote', 1, 1, 'Demote', True), option('Kick', 2, 2, 'Kick'),
        ], active=False),
    ])


def confirm(path, name, question, channel, yes_event):
    r = f'{path}/{name}'
    return node(name, [
        rect((0, 0), (1, 1)), {'type': 'Image', 'm_Color': '#000000B0'},
    ], [node('Panel', [rect((0.3, 0.35), (0.7, 0.65)), {'type': 'Image', 'm_Color': '#1C2430F0'}], [
        node('Question', [rect((0.05, 0.5), (0.95, 0.95)), text(question, 26, 'MiddleCenter')]),
        button('Yes', (0.08, 0.1), (0.45, 0.4), calls(call(yes_event, 'Raise'), call(r, 'SetActive', False)), 'Yes'),
        button('No', (0.55, 0.1), (0.92, 0.4), calls(call(r, 'SetActive', False)), 'No', '#3A4A5EFF', LIGHT),
    ])], active=False)


def confirm_openers(path):
    """Listeners that open the confirmations when the drop-down asks for one."""
    return node('Confirmations', [rect((0, 0), (0, 0)),
        {'type': 'SOEvents.UI.SOEventListener', 'm_Event': '@SquadKickTriggered', 'm_RaiseOnEnable': False,
         'm_Response': calls(call(f'{path}/KickConfirm', 'SetActive', True))},
        {'type': 'SOEvents.UI.SOEventListener', 'm_Event': '@SquadPromoteToMaxTriggered', 'm_RaiseOnEnable': False,
         'm_Response': calls(call(f'{path}/HandOverConfirm', 'SetActive', True))}])


def find_window():
    r = 'SquadsScreen/FindWindow'
    panel = f'{r}/Panel'
    return node('FindWindow', [
        rect((0, 0), (1, 1)), {'type': 'Image', 'm_Color': '#000000B0'},
    ], [node('Panel', [rect((0.2, 0.2), (0.8, 0.85)), {'type': 'Image', 'm_Color': '#1C2430F0'},
                       {'type': 'Fennick.UI.Elements.FindPlayerWindow', 'm_FoundPlayers': '@FoundPlayers', 'm_PlayerSquad': '@PlayerSquadMembers',
                        'm_SquadMail': '@SquadMail', 'm_InputField': f'{panel}/IdInput:InputField', 'm_NoResults': f'{panel}/NoResults',
                        'm_RefreshSquad': '@RequestSquadRefresh'}], [
        node('Title', [rect((0.05, 0.85), (0.95, 0.97)), text('Find a player', 32, 'MiddleCenter')]),
        input_field(panel, 'IdInput', (0.05, 0.68), (0.7, 0.8), 'Friendly id', 19),
        button('Search', (0.73, 0.68), (0.95, 0.8), calls(call(f'{panel}:Fennick.UI.Elements.FindPlayerWindow', 'Search')), 'Search'),
        node('NoResults', [rect((0.05, 0.5), (0.95, 0.62)), text('Nobody has that id', 24, 'MiddleCenter', MUTED)], active=False),
        table(panel, 'Found', (0.05, 0.2), (0.95, 0.64), 'Fennick.Table.Squads.FindPlayerTable', '@FoundPlayers', found_row(f'{panel}/Found/Rows')),
        button('Close', (0.35, 0.04), (0.65, 0.16), calls(call(r, 'SetActive', False)), 'Close', '#3A4A5EFF', LIGHT),
    ])], active=False)


def other_squad_window():
    r = 'SquadsScreen/OtherSquad'
    w = 'SquadsScreen/OtherSquadState:Fennick.UI.Elements.OtherSquadWindow'
    state = node('OtherSquadState', [
        rect((0, 0), (0, 0)),
        {'type': 'Fennick.UI.Elements.OtherSquadWindow', 'm_OtherSquad': '@OtherSquadMembers', 'm_Client': '@VarnexVariable',
         'm_PlayerMail': '@PlayerMail', 'm_RequestOtherSquad': '@RequestOtherSquad', 'm_OnRequestFail': '@OtherSquadFailed',
         'm_PlayerSquad': '@PlayerSquadId', 'm_OtherSquadResponseEvent': '@OtherSquad', 'm_PlayerSquadResponseEvent': '@PlayerSquad',
         'm_MemberCount': '@OtherSquadMemberCount', 'm_OnlineCount': '@OtherSquadOnline', 'm_BlockInput': '@OtherSquadBlock',
         'm_JoinButtonTitle': f'{r}/Join/Label:Fennick.Table.PhraseIdCollumn', 'm_JoinButton': f'{r}/Join:Button',
         'm_SquadIsEmpty': '@OtherSquadEmpty', 'm_OnJoinFail': '@OtherSquadJoinFailed', 'm_AttributionEvent': '@SquadAttribution',
         'm_RepeatRequestTime': 10, 'm_OnResponse': calls(call(r, 'SetActive', True)),
         'm_OnPlayerSquad': calls(call(r, 'SetActive', False))},
        {'type': 'Fennick.UI.Elements.OtherSquadListener', 'm_SquadResponseEvent': '@OtherSquad', 'm_SquadType': '@OtherSquadType',
         'm_SquadAvatarId': '@OtherSquadAvatarId', 'm_SquadTotalScore': '@OtherSquadTotalScore', 'm_SquadWeeklyScore': '@OtherSquadWeeklyScore',
         'm_SquadName': '@OtherSquadName', 'm_SquadDescription': '@OtherSquadDescription'},
        {'type': 'SOEvents.UI.SOEventListener', 'm_Event': '@OtherSquadJoinFailed', 'm_RaiseOnEnable': False,
         'm_Response': calls(call(f'{r}/JoinFailed', 'SetActive', True))},
    ])
    page = node('OtherSquad', [rect((0, 0), (1, 1)), {'type': 'Image', 'm_Color': '#121820FF'}], [
        node('Crest', [rect((0.05, 0.8), (0.05, 0.8), (96, 96), (48, 0)), {'type': 'Image', 'm_Color': '#FFFFFFFF', 'm_RaycastTarget': False},
                       {'type': 'Fennick.UI.Elements.SquadCrestCollumn', 'm_SpriteData': '@SquadCrests',
                        'm_SpriteEnum': {'m_EnumType': '@SquadCrestFields', 'm_Value': 2}},
                       {'type': 'Fennick.UI.Elements.SquadCrestDisplay', 'm_CrestId': '@OtherSquadAvatarId'}]),
        node('Name', [rect((0.15, 0.84), (0.6, 0.96)), text('', 40, rich=False), {'type': 'SOEvents.UI.StringEventDisplay', 'm_Event': '@OtherSquadName'}]),
        node('Description', [rect((0.15, 0.74), (0.6, 0.84)), text('', 22, color=MUTED, rich=False),
                             {'type': 'SOEvents.UI.StringEventDisplay', 'm_Event': '@OtherSquadDescription'}]),
        node('MemberCount', [rect((0.6, 0.86), (0.75, 0.96)), text('', 26, 'MiddleRight'),
                             {'type': 'SOEvents.UI.StringEventDisplay', 'm_Event': '@OtherSquadMemberCount'}]),
        node('Score', [rect((0.75, 0.86), (0.95, 0.96)), text('', 28, 'MiddleRight'), {'type': 'SOEvents.UI.LongEventDisplay', 'm_Event': '@OtherSquadTotalScore'}]),
        node('Join', [rect((0.62, 0.74), (0.78, 0.84)), {'type': 'Image', 'm_Color': ACCENT},
                      {'type': 'Button', 'm_OnClick': calls(call(w, 'RequestJoinSquad'))}],
             [node('Label', [rect((0, 0), (1, 1)), text('', 26, 'MiddleCenter', DARK), phrase_column(f'{r}/Join/Label:Text', '@SquadJoinTitles')])],
             active=False),
        button('Close', (0.8, 0.74), (0.95, 0.84), calls(call(r, 'SetActive', False)), 'Close', '#3A4A5EFF', LIGHT),
        node('JoinFailed', [rect((0.15, 0.68), (0.95, 0.74)), text('The squad could not be joined', 20, color=WARN)], active=False),
        table(r, 'Members', (0.05, 0.03), (0.95, 0.66), 'Fennick.Table.Squads.SquadMembersTable', '@OtherSquadMembers', other_member_row(f'{r}/Members/Rows')),
    ], active=False)
    return [state, page]


def squads_screen():
    r = 'SquadsScreen'
    page, listing = f'{r}/Page', f'{r}/List'
    show_page = [call(page, 'SetActive', True), call(listing, 'SetActive', False), call(f'{r}/CreateWindow', 'SetActive', False)]
    # the edit window closes with the squad (left, kicked)
    show_list = [call(page, 'SetActive', False), call(listing, 'SetActive', True), call(f'{r}/EditWindow', 'SetActive', False)]
    return node('SquadsScreen', [
        rect((0, 0), (1, 1)), {'type': 'Image', 'm_Color': '#121820FF'},
        # joining, creating, leaving or losing the squad while the screen is open
        {'type': 'SOEvents.UI.ExtendedBoolListener', 'm_Event': '@IsPlayerInSquad', 'm_RaiseOnEnable': False,
         'm_OnTrue': calls(*show_page), 'm_OnFalse': calls(*show_list)},
        {'type': 'SOEvents.UI.SOEventListener', 'm_Event': '@OpenSquadPage', 'm_RaiseOnEnable': False, 'm_Response': calls(*show_page)},
        {'type': 'SOEvents.UI.SOEventListener', 'm_Event': '@OpenSquadList', 'm_RaiseOnEnable': False, 'm_Response': calls(*show_list)},
        # the membership check chooses what opens: the squad's page, or the list with Create for a player without one
        {'type': 'Fennick.OnEnableEvent', 'm_OnEnable': calls(call('@RequestOpenSquadWindow', 'Raise'))},
    ], [
        node('Page', [rect((0, 0), (1, 1)),
                      {'type': 'Fennick.UI.Elements.SquadEditAccess', 'm_PlayerRole': '@PlayerSquadRole', 'm_EditButton': f'{page}/Edit'}], [
            node('Crest', [rect((0.05, 0.8), (0.05, 0.8), (96, 96), (48, 0)), {'type': 'Image', 'm_Color': '#FFFFFFFF', 'm_RaycastTarget': False},
                           {'type': 'Fennick.UI.Elements.SquadCrestCollumn', 'm_SpriteData': '@SquadCrests',
                            'm_SpriteEnum': {'m_EnumType': '@SquadCrestFields', 'm_Value': 2}},
                           {'type': 'Fennick.UI.Elements.SquadCrestDisplay', 'm_CrestId': '@SquadAvatarId'}]),
            node('Name', [rect((0.15, 0.84), (0.7, 0.96)), text('', 40, rich=False), {'type': 'SOEvents.UI.StringEventDisplay', 'm_Event': '@SquadName'}]),
            node('Description', [rect((0.15, 0.74), (0.58, 0.84)), text('', 22, color=MUTED, rich=False),
                                 {'type': 'SOEvents.UI.StringEventDisplay', 'm_Event': '@SquadDescription'}]),
            node('Score', [rect((0.7, 0.84), (0.95, 0.96)), text('', 28, 'MiddleRight'), {'type': 'SOEvents.UI.LongEventDisplay', 'm_Event': '@SquadTotalScore'}]),
            button('Leave', (0.78, 0.74), (0.95, 0.83), calls(call('@RequestLeaveSquad', 'Raise')), 'Leave', '#6A3A3AFF', LIGHT),
            button('Edit', (0.59, 0.74), (0.76, 0.83), calls(call(f'{r}/EditWindow', 'SetActive', True)), 'Edit', '#3A4A5EFF', LIGHT, active=False),
            button('MembersTab', (0.05, 0.64), (0.2, 0.71), calls(call(f'{page}/Members', 'SetActive', True), call(f'{page}/Requests', 'SetActive', False),
                                                                  call('@RequestSquadRefresh', 'Raise')), 'Members'),
            button('RequestsTab', (0.21, 0.64), (0.36, 0.71), calls(call(f'{page}/Members', 'SetActive', False), call(f'{page}/Requests', 'SetActive', True),
                                                                   call('@RequestSquadRefresh', 'Raise')), 'Requests', '#3A4A5EFF', LIGHT),
            button('FindPlayer', (0.37, 0.64), (0.55, 0.71), calls(call(f'{r}/FindWindow', 'SetActive', True)), 'Find player', '#3A4A5EFF', LIGHT),
            node('MemberCount', [rect((0.7, 0.64), (0.95, 0.71)), text('', 24, 'MiddleRight'),
                                 {'type': 'Fennick.UI.Elements.StringEventDisplay', 'm_Event': '@SquadMemberCount',
                                  'm_TextField': f'{page}/MemberCount:Text'}]),
            table(page, 'Members', (0.05, 0.03), (0.95, 0.63), 'Fennick.Table.Squads.SquadMembersTable', '@PlayerSquadMembers', member_row(f'{page}/Members/Rows')),
            dict(table(page, 'Requests', (0.05, 0.03), (0.95, 0.63), 'Fennick.Table.Squads.SquadRequestsTable', '@SquadRequests',
                       request_row(f'{page}/Requests/Rows')), active=False),
            member_dropdown(page),
            confirm_openers(page),
            confirm(page, 'KickConfirm', 'Remove this member from the squad?', '@SquadKickTriggered', '@SquadKickConfirmed'),
            confirm(page, 'HandOverConfirm', 'Hand over command of the squad?', '@SquadPromoteToMaxTriggered', '@SquadPromoteToMaxConfirmed'),
        ], active=False),
        node('List', [rect((0, 0), (1, 1)),
                      {'type': 'Fennick.UI.Elements.SquadListWindow', 'm_AllSquads': '@AllSquads', 'm_PlayerMail': '@PlayerMail',
                       'm_SquadResponseEvent': '@PlayerSquad', 'm_PlayerDataReceived': '@PlayerDataReceived', 'm_PlayerSquadId': '@PlayerSquadId',
                       'm_Invitations': '@SquadInvitations', 'm_SquadAttributionEvent': '@SquadAttribution',
                       'm_SquadListResponseInProgress': '@SquadListInProgress', 'm_RefreshListTime': 30}], [
            node('Title', [rect((0.05, 0.88), (0.5, 0.98)), text('Squads', 40)]),
            input_field(listing, 'Filter', (0.5, 0.89), (0.78, 0.97), 'Search squads', 24),
            button('Create', (0.8, 0.89), (0.95, 0.97), calls(call(f'{r}/CreateWindow', 'SetActive', True)), 'Create'),
            lookup(listing),
            table(listing, 'Squads', (0.05, 0.03), (0.95, 0.77), 'Fennick.UI.Elements.SquadsTable', '@AllSquads', squad_row(f'{listing}/Squads/Rows'),
                  {'m_InputField': f'{listing}/Filter:InputField'}),
        ]),
        config_window('Create'),
        config_window('Edit'),
        find_window(),
        *other_squad_window(),
    ])


def squad_state():
    r = 'SquadState'
    return node(r, [
        rect((0, 0), (0, 0)),
        {'type': 'Fennick.UI.Elements.SquadIdPresence', 'm_SquadId': '@PlayerSquadId', 'm_IsPlayerInSquad': '@IsPlayerInSquad'},
        {'type': 'Fennick.UI.Elements.SquadMembershipVerifier', 'm_PlayerId': '@PlayerId', 'm_MembershipVerificationEvent': '@SquadVerification',
         'm_SquadResponseEvent': '@PlayerSquad', 'm_RequestNoSquadPopup': '@RequestNoSquadPopup', 'm_SquadId': '@PlayerSquadId',
         'm_RequestLeaveSquad': '@SquadMembershipLost'},
        {'type': 'Fennick.UI.Elements.SquadRefresh', 'm_RefreshInterval': 60, 'm_SquadId': '@PlayerSquadId',
         'm_MembershipVerificationEvent': '@SquadVerification', 'm_RequestInProgress': '@SquadRefreshInProgress',
         'm_RequestSquadRefresh': '@RequestSquadRefresh', 'm_IsPlayerInSquad': '@IsPlayerInSquad', 'm_AutoRefreshEnabled': '@SquadAutoRefresh'},
        {'type': 'Fennick.UI.Elements.PlayerSquadListener', 'm_SquadType': '@SquadType', 'm_SquadAvatarId': '@SquadAvatarId',
         'm_SquadTotalScore': '@SquadTotalScore', 'm_SquadWeeklyScore': '@SquadWeeklyScore', 'm_SquadName': '@SquadName',
         'm_SquadDescription': '@SquadDescription', 'm_SquadId': '@PlayerSquadId', 'm_SquadMail': '@SquadMail',
         'm_SquadResponseEvent': '@PlayerSquad', 'm_SquadLeaveEvent': '@SquadLeft'},
        {'type': 'Fennick.UI.Elements.SquadMembersWindow', 'm_PlayerSquad': '@PlayerSquadMembers', 'm_PlayerId': '@PlayerId',
         'm_PlayerRole': '@PlayerSquadRole', 'm_SquadResponseEvent': '@PlayerSquad', 'm_Client': '@VarnexVariable',
         'm_MemberCount': '@SquadMemberCount', 'm_OnlineCount': '@SquadOnlineCount', 'm_SquadKickEvent': '@SquadKicked',
         'm_KickFromSquadTriggered': '@SquadKickTriggered', 'm_SquadKickConfirmed': '@SquadKickConfirmed'},
        {'type': 'Fennick.UI.Elements.SquadRequestsWindow', 'm_SquadRequests': '@SquadRequests', 'm_SquadMail': '@SquadMail'},
        {'type': 'Fennick.UI.Elements.SquadCrestResponseRead', 'm_SquadResponse': '@PlayerSquad', 'm_AllSquadCrests': '@SquadCrests',
         'm_OwnedSquadCrests': '@SquadOwnedCrests', 'm_AvailableCrests': '@SquadAvailableCrests', 'm_EquippedSquadCrest': '@SquadSelectedCrest',
         'm_ReceivedCrests': '@SquadCrestsReceived'},
        # the free crests first: the not-in-squad handle copies them on its creation
        {'type': 'Fennick.UI.Elements.SquadDefaultIcons', 'm_Crests': '@SquadCrests', 'm_DefaultCrests': '@SquadDefaultCrests',
         'm_GoldEnum': {'m_EnumType': '@SquadCrestFields', 'm_Value': 0}, 'm_DiamondEnum': {'m_EnumType': '@SquadCrestFields', 'm_Value': 1}},
        {'type': 'Fennick.UI.Elements.NotInSquadHandle', 'm_IsInSquad': '@IsPlayerInSquad', 'm_OwnedCrests': '@SquadOwnedCrests',
         'm_DefaultCrests': '@SquadDefaultCrests', 'm_AvailableCrests': '@SquadAvailableCrests', 'm_EquippedIconId': '@SquadSelectedCrest',
         'm_AllCrests': '@SquadCrests'},
        {'type': 'Fennick.UI.Elements.SquadMembershipChecker', 'm_IsPlayerInSquad': '@IsPlayerInSquad', 'm_OpenSquadWindow': '@OpenSquadPage',
         'm_RequestNoSquadPopup': '@OpenSquadList', 'm_RequesToOpenSquadWindow': '@RequestOpenSquadWindow'},
        {'type': 'Fennick.UI.Elements.SquadLeave', 'm_PlayerSquad': '@PlayerSquadMembers', 'm_PlayerRole': '@PlayerSquadRole',
         'm_RequestLeaveSquad': '@RequestLeaveSquad', 'm_SquadLeaveEvent': '@SquadLeft', 'm_SquadLeaveFailEvent': '@SquadLeaveFailed',
         'm_SquadLeaveCommanderEvent': '@SquadLeaveCommander', 'm_PlayerId': '@PlayerId', 'm_SquadMatchType': '@SquadsMatch',
         'm_DeathmatchMatchType': '@DeathmatchMatch', 'm_CurrentMatchType': '@CurrentMatchType', 'm_PendingMatchType': '@PendingMatchType'},
        # a squad record without the player (a kick, a squad gone) tells him so
        {'type': 'Fennick.UI.MainMenu.PopupInvoke', 'm_PopupList': '@PopupQueue', 'm_ShowInstantlyEvent': '@ShowPopupNow', 'm_Type': 'NotInSquad',
         'm_Settings': 'PushFront'},
        {'type': 'SOEvents.UI.SOEventListener', 'm_Event': '@RequestNoSquadPopup', 'm_RaiseOnEnable': False,
         'm_Response': calls(call(f'{r}:Fennick.UI.MainMenu.PopupInvoke', 'Invoke'))},
        # the lobby's squad match type chosen without a squad
        {'type': 'SOEvents.UI.SOEventListener', 'm_Event': '@NotInSquadNotice', 'm_RaiseOnEnable': False,
         'm_Response': calls(call(f'{r}:Fennick.UI.MainMenu.PopupInvoke', 'Invoke'))},
    ])


def crest_png(path, color):
    size = 96
    raw = bytearray()
    for y in range(size):
        raw.append(0)
        for x in range(size):
            u, v = (x + 0.5) / size - 0.5, (y + 0.5) / size
            # a shield: straight top, sides narrowing to a point
            inside = 0.08 < v < 0.92 and abs(u) < 0.4 * (1 if v < 0.55 else (0.92 - v) / 0.37)
            band = inside and 0.4 < v < 0.52
            rgb = tuple(min(255, c + 70) for c in color) if band else color
            raw += bytes(rgb + ((255,) if inside else (0,)))

    png(path, raw, size)


def write(relative, tree):
    path = os.path.join(ROOT, relative)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, 'w', encoding='utf-8') as f:
        json.dump(tree, f, indent=1, ensure_ascii=False)
        f.write('\n')


write('prefabs/Menu/Squads/SquadsScreen.json', squads_screen())
write('prefabs/Menu/Squads/SquadState.json', squad_state())
os.makedirs(os.path.join(ROOT, 'sprites', 'crests'), exist_ok=True)
for index, color in enumerate(CRESTS):
    crest_png(os.path.join(ROOT, 'sprites', 'crests', f'crest_{index}.png'), color)
