#!/usr/bin/env python3
"""Writes the chat screen prefab: tabs Global, Private and Squad, the language buttons, the private-room list with
unread badges, the post list and the spinner, no-room and no-message views. Edit the layout here and run it again
rather than editing the file."""
import json, os, sys
OUT=os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content', 'prefabs', 'Chat')
R="ChatScreen"
F="#ECE6D6FF"
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from prefab_parts import rect, node
def text(size, align="MiddleLeft", color=F, value=None, overflow=None):
    t={"type":"Text","m_FontSize":size,"m_Alignment":align,"m_Color":color,"m_RaycastTarget":False}
    if value is not None: t["m_Text"]=value
    if overflow: t["m_VerticalOverflow"]=overflow
    return t
def phrase(path, pid):
    return {"type":"LocalizedText","m_Dictionary":"@ChatPhrases","m_PhraseID":pid,"m_Text":path+":Text"}
def image(color, raycast=False):
    i={"type":"Image","m_Color":color}
    if not raycast: i["m_RaycastTarget"]=False
    return i
def call(target, method, arg=None):
    c={"m_Target":target,"m_Method":method}
    if arg is not None: c["m_Argument"]=arg
    return c
def button(*calls):
    return {"type":"Button","m_OnClick":{"m_Calls":list(calls)}}
def enabler(flag, target, on_false=False):
    e={"type":"Fennick.Game.Utils.GOEnabler","m_Event":flag,"m_Object":target}
    if on_false: e["m_ActivateOnFalse"]=True
    return e
def label(path, pid, size=20, align="MiddleCenter"):
    return node("Label",[rect((0,0),(1,1)), text(size,align), phrase(path+"/Label",pid)])

TABS=[("Global",0),("Private",1),("Squad",2)]
LANGS=["English","Français","Italiano","Deutsch","Español","Русский"]

def tab_button(name, pid, i):
    path=f"{R}/TabBar/{name}"
    children=[label(path,pid)]
    comps=[rect((0.02+0.19*i,0.1),(0.19+0.19*i,0.9)), image("#2E3A4AFF",True),
           button(call(f"{R}/Tabs:Fennick.UI.PlayerControl.VisibilityActivator","ActivateMenu",{"m_Kind":"Object","m_Object":f"{R}/Tabs/{name}Tab"}),
                  call("@ChatSelectedTab","SetValue",{"m_Kind":"Object","m_Object":f"@{name}ChatTab"}))]
    if name=="Private":
        children.append(node("Badge",[rect((1,1),(1,1),(18,18),(-6,-6)), image("#D04040FF")],active=False))
        comps.append(enabler("@HasUnreadPrivateMessages",f"{path}/Badge"))
    return node(name,comps,children)

def states(kind, flags_owner):
    return {"type":"Fennick.UI.MainMenu."+kind,"m_ActiveRoom":"@ActiveChatRoom","m_ShowSpinner":"@ChatShowSpinner",
            "m_ShowNoRoom":"@ChatShowNoRoom","m_ShowNoMessage":"@ChatShowNoMessage","m_ShowChatRoom":"@ChatShowRoom"}

def window(kind, type_room, extra=None):
    w={"type":"Fennick.UI.MainMenu."+kind,"m_Carousel":f"{R}/Room/Posts:Fennick.Carousel.ChatDynamicCarouselDisplay",
       "m_ActiveChatRoom":"@ActiveChatRoom","m_ActiveTypeRoom":type_room}
    w.update(extra or {})
    return w

READS={"m_SaveBlobs":"@SaveChatBlobs","m_ChatRoomLastMessages":"@ChatRoomLastMessages","m_LastReadMessage":"@ChatLastReadMessage"}

def global_panel():
    path=f"{R}/Side/GlobalPanel"
    buttons=[node(f"Language{i}",[rect((0,1),(1,1),(0,46),(0,-10-54*i),(0.5,1)), image("#2E3A4AFF",True),
                   button(call("@ChatLanguage","SetValue",{"m_Kind":"Int","m_Int":i}))],
                  [node("Label",[rect((0,0),(1,1)), text(20,"MiddleCenter",value=l)])]) for i,l in enumerate(LANGS)]
    return node("GlobalPanel",[rect((0,0),(1,1)),
        {"type":"Fennick.UI.MainMenu.GlobalRoomSelect","m_Chats":"@GlobalChatRooms","m_SelectedRoom":"@SelectedGlobalRoom","m_SelectedLanguage":"@ChatLanguage"},
        window("GlobalChatRoomWindow","@SelectedGlobalRoom",{"m_RoomToStopWatch":"@GlobalRoomToStopWatch"}),
        states("ActiveChatRoomStates",path)],buttons,active=False)

def receiver_row():
    path=f"{R}/Side/PrivatePanel/List/Rows/ReceiverRow"
    return node("ReceiverRow",[rect((0,1),(1,1),(0,52),(0,0),(0.5,1)), image("#2A3442FF",True),
        {"type":"Fennick.Table.SelectColumn","m_Colors":["#2A3442FF","#25303DFF"],"m_SelectedColor":"#44608AFF"},
        {"type":"OrderCollumn"},
        {"type":"Fennick.Table.Chats.ReceiverRow","m_Background":f"{path}:Fennick.Table.SelectColumn","m_Order":f"{path}:OrderCollumn",
         "m_Nick":f"{path}/Nick:Fennick.Table.StringCollumn","m_UnreadMessageCount":f"{path}/Unread/Count:Fennick.Table.IntCollumn",
         "m_UnreadMessageCountIcon":f"{path}/Unread:Fennick.Table.GOEnableColumn","m_SelectedId":"@SelectedPrivateRoomId","m_GetPlayerProfile":"@OpenPlayerProfileId"},
        button(call(f"{path}:Fennick.Table.Chats.ReceiverRow","Select"))],[
        node("Nick",[rect((0,0),(1,1),(-70,0),(-25,0)), text(22,"MiddleLeft"), {"type":"Fennick.Table.StringCollumn"}]),
        node("Unread",[rect((1,0.5),(1,0.5),(40,30),(-28,0)), image("#D04040FF"), {"type":"Fennick.Table.GOEnableColumn"}],[
            node("Count",[rect((0,0),(1,1)), text(18,"MiddleCenter"), {"type":"Fennick.Table.IntCollumn"}])]),
    ],active=False)

def private_panel():
    path=f"{R}/Side/PrivatePanel"
    return node("PrivatePanel",[rect((0,0),(1,1)),
        {"type":"Fennick.UI.MainMenu.PrivateRoomSelect","m_Chats":"@PrivateChatRooms","m_SelectedRoom":"@SelectedPrivateRoom","m_SelectedRoomId":"@SelectedPrivateRoomId"},
        window("ChatRoomWindow","@SelectedPrivateRoom",READS),
        states("ActivePrivateChatRoomStates",path)],[
        node("List",[rect((0,0),(1,1)),
            {"type":"Fennick.SceneObjectPool","m_Container":f"{path}/List/Rows:RectTransform","m_ObjectTemplate":f"{path}/List/Rows/ReceiverRow","m_BufferSize":8},
            {"type":"Fennick.Table.Chats.ReceiverTable","m_Data":"@PrivateChatReceivers","m_RowHeight":52,"m_ResizeType":"None",
             "m_RowPool":f"{path}/List:Fennick.SceneObjectPool","m_DataContainer":f"{path}/List/Rows:RectTransform"}],[
            node("Rows",[rect((0,0),(1,1)), {"type":"VerticalLayoutGroup","m_ChildControlHeight":False,"m_ChildForceExpandHeight":False,"m_Spacing":4}],
                 [receiver_row()])]),
        node("Leave",[rect((0,0),(1,0),(-8,44),(0,26),(0.5,0.5)), image("#8A4A4AFF",True),
            button(call("@SendLeaveRoom","TrasferValue",{"m_Kind":"Object","m_Object":"@SelectedPrivateRoomId"}))],[label(f"{path}/Leave",17)]),
    ],active=False)

def squad_panel():
    path=f"{R}/Side/SquadPanel"
    return node("SquadPanel",[rect((0,0),(1,1)),
        {"type":"Fennick.UI.MainMenu.ChatRoomTypeSelect","m_Chats":"@SquadChatRooms","m_SelectedRoom":"@SelectedSquadRoom"},
        window("ChatRoomWindow","@SelectedSquadRoom",READS),
        states("ActiveChatRoomStates",path)],active=False)

def post_row():
    path=f"{R}/Room/Posts/Post"
    return node("Post",[rect((0,1),(1,1),(0,30),(0,0),(0.5,1)),
        {"type":"Fennick.Table.Chats.ChatRow","m_MessageField":f"{path}/Message:Text","m_Nick":f"{path}/Nick:Fennick.Table.StringCollumn",
         "m_Timestamp":f"{path}/Time:Fennick.Table.TimestampColumn","m_MessageWithPhrase":f"{path}/Message:Fennick.Table.StringWithDefaultPhraseColumn",
         "m_MessageTextAligment":f"{path}/Message:Fennick.Table.TextAlignmentColumn","m_ActiveBackground":f"{path}/Background:Fennick.Table.BoolBackgroundColumn",
         "m_ActivePlayerId":"@PlayerId","m_OpenedMoreInfoPopupId":"@OpenedMoreInfoPopupId","m_OpenPlayerProfileId":"@OpenPlayerProfileId",
         "m_OpenedMoreInfoPopupName":"@OpenedMoreInfoPopupName","m_FailedMark":f"{path}/Failed:Fennick.Table.GOEnableColumn",
         "m_Avatar":f"{path}/Crest:Fennick.Table.SpriteMetaIdCollumn"}],[
        node("Background",[rect((0,0),(1,1),(0,-2)), image("#1E2631FF"),
            {"type":"Fennick.Table.BoolBackgroundColumn","m_ColorOnTrue":"#27384DFF","m_ColorOnFalse":"#1E2631FF"}]),
        # the poster's worn crest; a poster without one shows none
        node("Crest",[rect((0,1),(0,1),(26,26),(4,-2),(0,1)), image("#FFFFFFFF"),
            {"type":"Fennick.Table.SpriteMetaIdCollumn","m_SpriteData":"@PlayerCrests","m_SpriteEnum":{"m_EnumType":"@CrestFields","m_Value":2},"m_HideWithoutSprite":True}]),
        # an object draws and takes hits through its first graphic only: the nick's text is what the pointer hits
        node("Nick",[rect((0,1),(0.2,1),(-38,30),(34,0),(0,1)), {**text(18,"MiddleLeft","#E8C860FF"),"m_RaycastTarget":True}, {"type":"Fennick.Table.StringCollumn"},
            button(call(f"{path}:Fennick.Table.Chats.ChatRow","OpenMoreInfoPopup"),call(f"{path}:Fennick.Table.Chats.ChatRow","OpenOtherPlayerProfile"))]),
        node("Failed",[rect((0.9,0),(1,0),(-4,24),(0,2),(0,0)), text(14,"MiddleRight","#D06060FF"), phrase(f"{path}/Failed",28),
            {"type":"Fennick.Table.GOEnableColumn"}],active=False),
        node("Message",[rect((0.2,0),(0.9,1),(0,0)), text(18,"UpperLeft",overflow="Overflow"),
            {"type":"Fennick.Table.StringWithDefaultPhraseColumn","m_PhraseContainer":"@ChatPostTypePhrases"},
            {"type":"Fennick.Table.TextAlignmentColumn","m_AligmentOnTrue":"UpperRight","m_AligmentOnFalse":"UpperLeft"}]),
        node("Time",[rect((0.9,1),(1,1),(-4,30),(0,0),(0,1)), text(16,"MiddleRight","#8C96A4FF"), {"type":"Fennick.Table.TimestampColumn"}]),
    ],active=False)

SEND=[call("@ChatSend","Raise"), call("@ChatMessage","SetValue",{"m_Kind":"String","m_String":""})]

def reply_bar():
    path=f"{R}/Room/Reply"
    # Starts active so that its marker component wakes and hides it while there is no reply.
    return node("Reply",[rect((0,0.1),(1,0.15),(-16,-4)), image("#27384DFF"),
        {"type":"Fennick.UI.MainMenu.ChatReplyVisible","m_ChatMessage":"@ChatMessage","m_Reply":"@ChatReply"}],[
        node("Text",[rect((0,0),(1,1),(-70,0),(-25,0)), dict(text(18,"MiddleLeft","#E8C860FF"),m_RichText=False),
            {"type":"SOEvents.UI.StringEventDisplay","m_Event":"@ChatReply"}]),
        node("Clear",[rect((1,0),(1,1),(44,0),(-24,0)), image("#3A4658FF",True), button(call("@ChatReply","SetValue",{"m_Kind":"String","m_String":""}))],
             [node("Label",[rect((0,0),(1,1)), text(18,"MiddleCenter",value="×")])])])

def input_bar():
    path=f"{R}/Room/Input"
    return node("Input",[rect((0,0),(1,0.1),(-16,-8))],[
        node("Field",[rect((0,0),(0.8,1),(-8,0),(-4,0)), image("#1E2631FF",True),
            {"type":"InputField","m_TextComponent":f"{path}/Field/Text:Text","m_Placeholder":f"{path}/Field/Placeholder:Text","m_CharacterLimit":200,
             "m_OnValueChanged":{"m_Calls":[call("@ChatMessage","SetValue")]},"m_OnSubmit":{"m_Calls":SEND}},
            {"type":"SOEvents.UI.TextInputLimit","m_Limit":"@ChatCharacterLimit","m_InputField":f"{path}/Field:InputField"},
            {"type":"Fennick.UI.Elements.StringEventInputFieldDisplay","m_Event":"@ChatMessage"}],[
            node("Text",[rect((0,0),(1,1),(-24,0)), dict(text(20,"MiddleLeft"),m_RichText=False)]),
            node("Placeholder",[rect((0,0),(1,1),(-24,0)), text(20,"MiddleLeft","#6C7684FF"), phrase(f"{path}/Field/Placeholder",14)])]),
        node("Send",[rect((0.8,0),(1,1),(-8,0),(4,0)), image("#44608AFF",True), {"type":"Button","m_OnClick":{"m_Calls":SEND}}],
             [label(f"{path}/Send",13)])])

def small_button(path, name, amin, amax, colour, pid, *calls):
    return node(name,[rect(amin,amax), image(colour,True), button(*calls)],[label(f"{path}/{name}",pid)])

def invitation_bar():
    path=f"{R}/Room/Invitation"
    return node("Invitation",[rect((0,0),(1,0.1),(-16,-8))],[
        small_button(path,"Accept",(0.3,0),(0.49,1),"#3E7A4AFF",15,call("@ChatAcceptInvite","TrasferValue",{"m_Kind":"Object","m_Object":"@SelectedPrivateRoomId"})),
        small_button(path,"Refuse",(0.51,0),(0.7,1),"#8A4A4AFF",16,call("@ChatRefuseInvite","TrasferValue",{"m_Kind":"Object","m_Object":"@SelectedPrivateRoomId"}))],active=False)

def room():
    path=f"{R}/Room"
    return node("Room",[rect((0.3,0.02),(0.98,0.86)), image("#161D27FF"),
        enabler("@ChatShowSpinner",f"{path}/Spinner"), enabler("@ChatShowNoRoom",f"{path}/NoRoom"),
        enabler("@ChatShowNoMessage",f"{path}/NoMessage"), enabler("@CanSendMessagesToChat",f"{path}/Input"),
        enabler("@ActiveRoomIsPending",f"{path}/Invitation")],[
        node("Posts",[rect((0,0.15),(1,1),(-16,-16)), image("#161D27FF",True), {"type":"RectMask2D"},
            {"type":"ScrollRect","m_Content":f"{path}/Posts/Content:RectTransform","m_Viewport":f"{path}/Posts:RectTransform","m_Horizontal":False,
             "m_MovementType":"Clamped","m_ScrollSensitivity":30},
            {"type":"Fennick.Carousel.ChatDynamicCarouselDisplay","m_Scroll":f"{path}/Posts:ScrollRect","m_Content":f"{path}/Posts/Content:RectTransform",
             "m_ViewPort":f"{path}/Posts:RectTransform","m_RowTemplate":f"{path}/Posts/Post"},
            {"type":"Fennick.Carousel.CarouselRequestData","m_RequestRoomHistory":"@ChatRoomHistoryIndex","m_WaitingForMessage":"@ChatWaitingForHistory"},
            # the read position follows the lowest post in view; the room's window keeps it and the unread counts follow
            {"type":"Fennick.Carousel.CarouselLastSeenRow","m_LastReadMessageId":"@ChatLastReadMessage","m_PlayerId":"@PlayerId"}],[
            node("Content",[rect((0,1),(1,1),(0,0),(0,0),(0.5,1))]),
            post_row()]),
        reply_bar(), input_bar(), invitation_bar(),
        node("Spinner",[rect((0,0),(1,1)), text(26,"MiddleCenter","#A8B4C4FF"), phrase(f"{path}/Spinner",7)],active=False),
        node("NoRoom",[rect((0,0),(1,1)), text(26,"MiddleCenter","#A8B4C4FF"), phrase(f"{path}/NoRoom",5)],active=False),
        node("NoMessage",[rect((0,0),(1,1)), text(26,"MiddleCenter","#A8B4C4FF"), phrase(f"{path}/NoMessage",6)],active=False),
    ])

def collection(name, objects):
    return node(name,[{"type":"VisibilityCollection","m_VisibleObjects":objects}])

screen=node(R,[rect((0,0),(1,1)), image("#121820FF",True),
    {"type":"Fennick.Chats.ActiveChatRoomMessageReact","m_ActiveRoom":"@ActiveChatRoom","m_SendLeave":"@SendLeaveRoom"},
    {"type":"Fennick.UI.MainMenu.ActiveChatRoomRoleState","m_Room":"@ActiveChatRoom","m_IsPendingRoom":"@ActiveRoomIsPending","m_IsUnhandledInvitation":"@ActiveRoomIsUnhandled"},
    {"type":"Fennick.UI.MainMenu.ActiveChatRoomIsSendable","m_CanSendMessagesToChat":"@CanSendMessagesToChat","m_ActiveChatRoom":"@ActiveChatRoom",
     "m_ChatRoomVisible":"@ChatShowRoom","m_ActiveRoomIsUnhandled":"@ActiveRoomIsUnhandled"},
    {"type":"Fennick.UI.MainMenu.PrivateRoomUnreadCount","m_Receivers":"@PrivateChatReceivers","m_ChatRoomList":"@PrivateChatRooms"},
    {"type":"Fennick.UI.MainMenu.ChatRoomsMessageFilter","m_MutedPlayers":"@MutedPlayers","m_FilteredChats":"@GlobalChatRooms","m_RequestFiltering":"@RequestChatFiltering"},
    {"type":"Fennick.UI.MainMenu.ChatRoomsMessageFilter","m_MutedPlayers":"@MutedPlayers","m_FilteredChats":"@PrivateChatRooms","m_RequestFiltering":"@RequestChatFiltering"},
    {"type":"Fennick.UI.MainMenu.PendingRoomSelect","m_ThisPlayerName":"@PlayerName","m_PlayerId":"@PlayerId","m_ReceiverId":"@ChatReceiverId",
     "m_Rooms":"@PrivateChatRooms","m_Receivers":"@PrivateChatReceivers","m_PendingRoom":"@PendingChatRoom","m_SelectedRoomId":"@SelectedPrivateRoomId",
     "m_ClearPending":"@ClearPendingChatRoom","m_Rank":"@ChatReceiverRank","m_PlayerName":"@ChatReceiverName","m_CrestId":"@ChatReceiverCrest"},
    {"type":"Fennick.UI.MainMenu.ChatRoomMessageSend","m_RequestedChatRoom":"@ActiveChatRoom","m_Message":"@ChatMessage","m_Reply":"@ChatReply",
     "m_Send":"@ChatSend","m_Rank":"@PlayerRank","m_PlayerName":"@PlayerName","m_CrestId":"@EquippedCrest"},
    {"type":"Fennick.UI.MainMenu.ChatRoomMessageLimit","m_Limit":"@ChatCharacterLimit","m_SelectedTab":"@ChatSelectedTab"},
    {"type":"Fennick.UI.MainMenu.ChatRoomHistory","m_ActiveRoom":"@ActiveChatRoom","m_RoomHistoryIndex":"@ChatRoomHistoryIndex",
     "m_WaitingForHistory":"@ChatWaitingForHistory","m_MessageLimit":0,"m_HistorySize":50},
    {"type":"Fennick.Chats.SendInviteToFriends","m_ReceiverId":"@ProfileInvite","m_Rooms":"@PrivateChatRooms","m_Receivers":"@PrivateChatReceivers",
     "m_PendingRoomsIndexes":"@PendingPrivateChatRooms","m_SelectedRoomId":"@SelectedPrivateRoomId","m_ThisPlayer":"@ThisPlayerInformation","m_OtherPlayer":"@OtherPlayerInformation"},
    {"type":"Fennick.Chats.SendAcceptInvitation","m_ReceiverId":"@ChatAcceptInvite","m_Room":"@ActiveChatRoom","m_Player":"@ThisPlayerInformation"},
    {"type":"Fennick.Chats.SendDeclineInvitation","m_ReceiverId":"@ChatRefuseInvite","m_Room":"@ActiveChatRoom","m_Player":"@ThisPlayerInformation"},
    {"type":"Fennick.Chats.SendRemoveFromFriends","m_ReceiverId":"@SendLeaveRoom","m_Rooms":"@PrivateChatRooms","m_Receivers":"@PrivateChatReceivers","m_PlayerName":"@PlayerName"},
    {"type":"Fennick.Chats.SendRemoveFromFriends","m_ReceiverId":"@ProfileRemoveFriend","m_Rooms":"@PrivateChatRooms","m_Receivers":"@PrivateChatReceivers","m_PlayerName":"@PlayerName"},
    {"type":"Fennick.Chats.SendAddToMute","m_ReceiverId":"@ProfileMute","m_MutedPlayers":"@MutedPlayers","m_MutedPlayersChanged":"@RequestChatFiltering","m_ShowRemoveFromMutePopup":"@ShowRemoveFromMutePopup"},
    {"type":"Fennick.Chats.OpenChat","m_ReceiverId":"@ProfileOpenChat","m_Rooms":"@PrivateChatRooms","m_SelectedRoomId":"@SelectedPrivateRoomId"},
    {"type":"Fennick.Chats.ChatRoomExpire","m_ActiveRoom":"@ActiveChatRoom","m_IsUnhandledInvitation":"@ActiveRoomIsUnhandled","m_Player":"@ThisPlayerInformation",
     "m_ExpireDurationInHours":48,"m_LeaveRoom":"@SendLeaveRoom","m_DeclineInvite":"@SendLeaveRoom","m_LeaveFakeRoom":"@ChatRemoveFakeRoom"},
    {"type":"Fennick.Chats.PrivateRoomAutoLeave","m_SendLeave":"@SendLeaveRoom","m_ActiveRoom":"@ActiveChatRoom","m_PrivateChats":"@PrivateChatRooms"},
    {"type":"Fennick.Chats.FakePrivateChatRoom","m_Save":"@SaveChatBlobs","m_AddFakeRoom":"@ProfileInviteLocal","m_RemoveFakeRoom":"@ChatRemoveFakeRoom",
     "m_Rooms":"@PrivateChatRooms","m_Receivers":"@PrivateChatReceivers","m_SelectedRoomId":"@SelectedPrivateRoomId","m_ThisPlayer":"@ThisPlayerInformation","m_OtherPlayer":"@OtherPlayerInformation"},
    {"type":"Fennick.Chats.ChatRoomWithOtherPlayerIsFake","m_OtherPlayerId":"@OpenPlayerProfileId","m_OtherPlayerIsMuted":"@OtherPlayerMutedMe","m_Rooms":"@PrivateChatRooms",
     "m_UseFakeRoomForOtherPlayer":"@UseFakeRoomForOtherPlayer"},
    {"type":"Fennick.MainMenu.OtherPlayerProfile","m_GetPlayerId":"@OpenPlayerProfileId","m_SelfId":"@PlayerId","m_RequestPlayerBlockInput":"@OtherPlayerBlockInput",
     "m_OnRequest":{"m_Calls":[call("@OtherProfileShown","SetValue",{"m_Kind":"Bool","m_Bool":True})]},
     "m_RepeatRequestTime":30,"m_VarnexVariable":"@VarnexVariable","m_Online":"@OtherPlayerOnline","m_IsLastSeen":"@OtherPlayerIsLastSeen",
     "m_LastSeenDateTimeStamp":"@OtherPlayerLastSeen","m_OfflineHours":8,"m_Rank":"@OtherPlayerRank","m_Xp":"@OtherPlayerXp","m_FriendlyId":"@OtherPlayerFriendlyId",
     "m_MutedPlayers":"@OtherPlayerMutedPlayers","m_MutedPlayersChanged":"@OtherPlayerMutedPlayersChanged","m_PlayerSelfIsMuted":"@OtherPlayerMutedMe",
     "m_SquadId":"@OtherPlayerSquadId","m_IsInSquad":"@OtherPlayerIsInSquad","m_PlayerName":"@OtherPlayerName","m_PlayerCrestId":"@OtherPlayerCrestId",
     "m_PlayerCrestReference":"@OtherPlayerCrestReference","m_AllCrests":"@PlayerCrests","m_CrestIconEnum":{"m_EnumType":"@CrestFields","m_Value":2},
     "m_SquadName":"@OtherPlayerSquadName","m_SquadMemberRole":"@OtherPlayerSquadRole","m_SquadIcon":"@OtherPlayerSquadIcon","m_SquadIcons":"@SquadCrests",
     "m_SquadIconEnum":{"m_EnumType":"@SquadCrestFields","m_Value":2},
     "m_UnlockedNations":"@OtherPlayerUnlockedNations","m_ChangedUnlockedNations":"@OtherPlayerUnlockedNationsChanged",
     "m_UnlockedNationCount":"@OtherPlayerUnlockedNationCount","m_CurrentNation":"@OtherPlayerNationIndex"},
    {"type":"Fennick.MainMenu.OtherPlayerRank","m_Rank":"@OtherPlayerRank","m_RankName":"@OtherPlayerRankName","m_RankIcon":"@OtherPlayerRankIcon",
     "m_RankingData":"@RankIconsByLevel","m_NameEnum":{"m_EnumType":"@RankFields","m_Value":2},"m_IconEnum":{"m_EnumType":"@RankFields","m_Value":3}},
    {"type":"Fennick.MainMenu.OtherPlayerIsFriend","m_IsFriend":"@OtherPlayerIsFriend","m_OtherPlayerId":"@OpenPlayerProfileId","m_PrivateChats":"@PrivateChatRooms"},
    {"type":"Fennick.MainMenu.OtherPlayerIsMuted","m_IsMuted":"@OtherPlayerIsMuted","m_OtherPlayerId":"@OpenPlayerProfileId","m_MutedPlayers":"@MutedPlayers",
     "m_MutedPlayersChanged":"@RequestChatFiltering"},
    {"type":"PopupInvoke","m_PopupList":"@PopupQueue","m_InvokeEvent":"@ShowRemoveFromMutePopup","m_ShowInstantlyEvent":"@ShowPopupNow","m_Type":"ConfirmRemoveFromMute","m_Settings":"PushFront"}],[
    node("TabBar",[rect((0,0.88),(1,1))],[tab_button(n,p,i) for i,(n,p) in enumerate(TABS)]+[
        node("Back",[rect((0.84,0.1),(0.98,0.9)), image("#3A4658FF",True), button(call("@MenuNavigateBack","Raise"))],[label(f"{R}/TabBar/Back",4)])]),
    node("Tabs",[{"type":"Fennick.UI.PlayerControl.VisibilityActivator","m_AllObjects":f"{R}/Tabs/AllTabs","m_MainMenu":f"{R}/Tabs/GlobalTab",
                  "m_ActiveMenu":f"{R}/Tabs/GlobalTab","m_DoToggle":False}],[
        collection("AllTabs",[f"{R}/Side/GlobalPanel",f"{R}/Side/PrivatePanel",f"{R}/Side/SquadPanel"]),
        collection("GlobalTab",[f"{R}/Side/GlobalPanel"]),
        collection("PrivateTab",[f"{R}/Side/PrivatePanel"]),
        collection("SquadTab",[f"{R}/Side/SquadPanel"])]),
    node("Side",[rect((0.02,0.02),(0.28,0.86))],[global_panel(),private_panel(),squad_panel()]),
    room(),
    node("Profile",[rect((0,0),(1,1)), {"type":"AssetReferenceInstantiator","m_Reference":"Profile/OtherPlayerProfile","m_CreateOn":"Awake"}]),
])


P="OtherPlayerProfile"
def ptext(path, size, color=F, align="MiddleLeft"):
    return dict(text(size,align,color),m_RichText=False)
def line(name, amin, amax, comps, children=None, active=True):
    return node(name,[rect(amin,amax)]+comps,children,active)
def pbutton(name, amin, amax, colour, pid, *calls, active=True):
    path=f"{P}/Panel/{name}"
    return node(name,[rect(amin,amax), image(colour,True), button(*calls)],[label(path,pid,22)],active)
PANEL=f"{P}/Panel"
TO_PLAYER={"m_Kind":"Object","m_Object":"@OpenPlayerProfileId"}
profile=node(P,[rect((0,0),(1,1)), enabler("@OtherProfileShown",PANEL)],[
    node("Panel",[rect((0.5,0.5),(0.5,0.5),(560,470)), image("#1E2836F0",True)],[
        line("Name",(0.05,0.84),(0.75,0.96),[ptext(None,30,"#E8C860FF"),{"type":"SOEvents.UI.StringEventDisplay","m_Event":"@OtherPlayerName"}]),
        line("Crest",(0.8,0.78),(0.95,0.96),[image("#FFFFFFFF"),{"type":"Fennick.MetaSpriteIdDisplay","m_Image":f"{PANEL}/Crest:Image",
             "m_MetaId":"@OtherPlayerCrestId","m_MetaData":"@PlayerCrests","m_SpriteEnum":{"m_EnumType":"@CrestFields","m_Value":2}}]),
        line("LevelLabel",(0.05,0.74),(0.25,0.84),[text(22,"MiddleLeft","#A8B4C4FF"),phrase(f"{PANEL}/LevelLabel",23)]),
        line("Level",(0.25,0.74),(0.35,0.84),[text(22,"MiddleLeft"),{"type":"SOEvents.UI.IntEventDisplay","m_Event":"@OtherPlayerRank"}]),
        line("Rank",(0.35,0.74),(0.78,0.84),[],[
            node("Icon",[rect((0,0.5),(0,0.5),(36,36),(18,0)),image("#FFFFFFFF"),{"type":"SOEvents.UI.SpriteEventDisplay","m_Event":"@OtherPlayerRankIcon"}]),
            line("Name",(0.2,0),(1,1),[ptext(None,20,"#E8C860FF"),{"type":"SOEvents.UI.StringEventDisplay","m_Event":"@OtherPlayerRankName"}])]),
        line("Nation",(0.55,0.5),(0.95,0.61),[
              {"type":"Fennick.MainMenu.OtherPlayerNation","m_UnlockedNations":"@OtherPlayerUnlockedNations","m_Nations":["@USATab","@USSRTab","@GermanyTab","@BritainTab"],
               "m_CurrentNation":"@OtherPlayerNation","m_CurrentNationIndex":"@OtherPlayerNationIndex","m_CurrentNationTypeIndex":"@OtherPlayerNationType",
               "m_NationsAvailable":"@OtherPlayerNationsAvailable"},
              enabler("@OtherPlayerNationsAvailable",f"{PANEL}/Nation/Next")],[
            node("Next",[rect((0,0),(1,1)), image("#3A4658FF",True), button(call(f"{PANEL}/Nation:Fennick.MainMenu.OtherPlayerNation","ShowNext"))],[
                line("Name",(0.05,0),(0.95,1),[text(20,"MiddleCenter"),{"type":"Fennick.UI.Elements.TextContainerIndexDisplay","m_Index":"@OtherPlayerNationType",
                     "m_Texts":"@OtherPlayerNationNames","m_Text":f"{PANEL}/Nation/Next/Name:Text"}])],active=False)]),
        line("Squad",(0.05,0.62),(0.95,0.73),[enabler("@OtherPlayerIsInSquad",f"{PANEL}/Squad/Line")],[
            node("Line",[rect((0,0),(1,1))],[
                node("Icon",[rect((0,0),(0,1),(40,0),(20,0)),image("#FFFFFFFF"),{"type":"SOEvents.UI.SpriteEventDisplay","m_Event":"@OtherPlayerSquadIcon"}]),
                line("Name",(0.12,0),(1,1),[ptext(None,22),{"type":"SOEvents.UI.StringEventDisplay","m_Event":"@OtherPlayerSquadName"}])],active=False)]),
        line("Status",(0.05,0.5),(0.53,0.61),[enabler("@OtherPlayerOnline",f"{PANEL}/Status/Online"),enabler("@OtherPlayerIsLastSeen",f"{PANEL}/Status/LastSeen")],[
            line("Online",(0,0),(1,1),[text(22,"MiddleLeft","#6CCB7AFF"),phrase(f"{PANEL}/Status/Online",21)],active=False),
            line("LastSeen",(0,0),(1,1),[],[
                line("Label",(0,0),(0.45,1),[text(20,"MiddleLeft","#A8B4C4FF"),phrase(f"{PANEL}/Status/LastSeen/Label",22)]),
                line("Time",(0.45,0),(1,1),[text(20,"MiddleLeft","#A8B4C4FF"),{"type":"Fennick.MainMenu.LastSeenDisplay","m_Timestamp":"@OtherPlayerLastSeen"}])],active=False)]),
        line("Actions",(0.05,0.06),(0.95,0.46),[enabler("@OtherPlayerIsFriend",f"{PANEL}/Actions/Invite",True),enabler("@OtherPlayerIsFriend",f"{PANEL}/Actions/RemoveFriend"),
              enabler("@OtherPlayerIsFriend",f"{PANEL}/Actions/Message"),enabler("@UseFakeRoomForOtherPlayer",f"{PANEL}/Actions/Invite/Backend",True),
              enabler("@UseFakeRoomForOtherPlayer",f"{PANEL}/Actions/Invite/Local"),enabler("@OtherPlayerIsMuted",f"{PANEL}/Actions/Mute/Unmute"),
              enabler("@OtherPlayerIsMuted",f"{PANEL}/Actions/Mute/Mute",True)],[
            node("Invite",[rect((0,0.55),(0.48,1))],[
                node("Backend",[rect((0,0),(1,1)), image("#3E7A4AFF",True), button(call("@ProfileInvite","TrasferValue",TO_PLAYER), call("@OtherProfileShown","SetValue",{"m_Kind":"Bool","m_Bool":False}))],
                     [label(f"{PANEL}/Actions/Invite/Backend",18,22)]),
                node("Local",[rect((0,0),(1,1)), image("#3E7A4AFF",True), button(call("@ProfileInviteLocal","TrasferValue",TO_PLAYER), call("@OtherProfileShown","SetValue",{"m_Kind":"Bool","m_Bool":False}))],
                     [label(f"{PANEL}/Actions/Invite/Local",18,22)],active=False)]),
            node("Message",[rect((0,0.55),(0.48,1)), image("#44608AFF",True), button(call("@ProfileOpenChat","TrasferValue",TO_PLAYER), call("@OtherProfileShown","SetValue",{"m_Kind":"Bool","m_Bool":False}))],
                 [label(f"{PANEL}/Actions/Message",26,22)],active=False),
            node("Mute",[rect((0.52,0.55),(1,1)), image("#5A5A6AFF",True), button(call("@ProfileMute","TrasferValue",TO_PLAYER))],[
                node("Mute",[rect((0,0),(1,1))],[label(f"{PANEL}/Actions/Mute/Mute",19,22)]),
                node("Unmute",[rect((0,0),(1,1))],[label(f"{PANEL}/Actions/Mute/Unmute",25,22)],active=False)]),
            node("RemoveFriend",[rect((0,0),(0.48,0.45)), image("#8A4A4AFF",True), button(call("@ProfileRemoveFriend","TrasferValue",TO_PLAYER), call("@OtherProfileShown","SetValue",{"m_Kind":"Bool","m_Bool":False}))],
                 [label(f"{PANEL}/Actions/RemoveFriend",20,22)],active=False),
            node("Close",[rect((0.52,0),(1,0.45)), image("#3A4658FF",True), button(call("@OtherProfileShown","SetValue",{"m_Kind":"Bool","m_Bool":False}))],
                 [label(f"{PANEL}/Actions/Close",4,22)])]),
    ],active=False)])

U="ConfirmUnmutePopup"
unmute=node(U,[rect((0,0),(1,1)), image("#000000A0",True),
    {"type":"Fennick.UI.MainMenu.ConfirmRemoveFromMutePopup","m_Closeable":True,"m_MutedPlayers":"@MutedPlayers","m_MutedPlayersChanged":"@RequestChatFiltering"}],[
    node("Window",[rect((0.5,0.5),(0.5,0.5),(560,260)), image("#2B3544FF")],[
        node("Message",[rect((0,0.45),(1,0.95)), text(28,"MiddleCenter"), phrase(f"{U}/Window/Message",24)]),
        node("Unmute",[rect((0.08,0.1),(0.46,0.34)), image("#3E7A4AFF",True), button(call("@ClaimPopup","Raise"), call("@ClosePopup","Raise"))],[label(f"{U}/Window/Unmute",25,24)]),
        node("Cancel",[rect((0.54,0.1),(0.92,0.34)), image("#4A6A8AFF",True), button(call("@ClosePopup","Raise"))],[label(f"{U}/Window/Cancel",4,24)])])],active=False)

os.makedirs(OUT, exist_ok=True)
with open(os.path.join(OUT,"ChatScreen.json"),"w",encoding="utf-8") as f:
    json.dump(screen,f,indent=1,ensure_ascii=False)
    f.write("\n")
from prefab_parts import write_json
ROOT=os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content', 'prefabs')
write_json(ROOT, "Profile/OtherPlayerProfile.json", profile)
write_json(ROOT, "Popups/ConfirmUnmutePopup.json", unmute)
