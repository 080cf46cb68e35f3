#!/usr/bin/env python3
"""Writes the equipment and roles screen prefabs and their tile prefabs (one item tile per item kind, since each
kind reads its own states and upgrades). Edit the layout here and run it again rather than editing the files."""
import json, os
OUT=os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content', 'prefabs', 'Menu')
import sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from prefab_parts import rect, node, text, image, call, button
def phrase(root_path, pid, dictionary="@InventoryPhrases"):
    return {"type":"LocalizedText","m_Dictionary":dictionary,"m_PhraseID":pid,"m_Text":root_path+":Text"}
def buyable(root, path):
    return {"type":"BuyableDisplay","m_Text":f"{path}/Price:Text","m_Icon":f"{path}/Icon:Image","m_PopupOrder":"@PopupQueue",
            "m_ShowInstantlyPopup":"@ShowPopupNow","m_Currencies":"@Currencies","m_DisplayData":"@CostDisplays"}
def buy_button(path, target, size=(220,64), pos=(-20,0)):
    return node(path.split('/')[-1], [rect((1,0.5),(1,0.5),size,pos,(1,0.5)), image("#3A4A5EFF", True),
        button(call(target,"TryBuy")), buyable(None, path)], [
        node("Icon",[rect((0,0.5),(0,0.5),(40,40),(34,0)), {"type":"Image","m_RaycastTarget":False,"m_PreserveAspect":True}]),
        node("Price",[rect((0,0),(1,1),(-70,0),(30,0)), text(30,"MiddleCenter")]),
    ])
def ev(enum, v): return {"m_EnumType":enum,"m_Value":v}

KINDS=[("Helmet","helmets","HelmetUpgrades","HelmetUpgradeCounts","SelectedHelmetIndex"),
       ("Armour","armor","ArmorUpgrades","ArmorUpgradeCounts","SelectedArmorIndex"),
       ("Binoculars","binoculars","BinocularUpgrades","BinocularUpgradeCounts","SelectedBinocularsIndex")]

# the upgrade window each tile's upgrade button opens
WINDOWS={"Helmet":"Helmet","Armour":"Armor","Binoculars":"Binoculars"}
# the item id channel and shown flag of each kind's purchase preview
PREVIEWS={"Helmet":"Helmet","Armour":"Armor","Binoculars":"Binoculars"}
ITEM_TYPES={"Helmet":"helmets","Armour":"armor","Binoculars":"binoculars"}

def item_tile(kind, command, save, counts, selected_index):
    R=kind+"Tile"
    F="#ECE6D6FF"
    children=[
        node("EquippedMark",[rect((0,0),(0,1),(8,0),(4,0)), image("#3E8E4EFF")], active=False),
        node("Icon",[rect((0,0.5),(0,0.5),(80,80),(56,0)), {"type":"Image","m_RaycastTarget":False,"m_PreserveAspect":True}]),
        node("Name",[rect((0,0.5),(0,1),(380,0),(110,0),(0,0.5)), text(28)]),
        node("Tier",[rect((0,0),(0,0.5),(50,0),(110,0),(0,0.5)), text(22,"MiddleLeft","#A8B4C4FF"),
                     {"type":"TextContainerIndexDisplay","m_Texts":"@TierNames","m_Text":f"{R}/Tier:Text"}]),
        node("RankIcon",[rect((0,0.25),(0,0.25),(34,34),(177,0)), {"type":"Image","m_RaycastTarget":False,"m_PreserveAspect":True},
                         {"type":"MetaSpriteContainerIndexDisplay","m_SpriteData":"@RankIcons","m_SpriteEnum":ev("@RankIconFields",0),"m_Image":f"{R}/RankIcon:Image"}]),
        node("Required",[rect((0,0),(0,0.5),(170,0),(200,0),(0,0.5)), text(22,"MiddleLeft","#E8C860FF"),
                         {"type":"LocalizedTextValued","m_Dictionary":"@InventoryPhrases","m_PhraseID":6,"m_Text":f"{R}/Required:Text"}]),
        node("UpgradeCount",[rect((0,0.5),(0,1),(200,0),(520,0),(0,0.5)), text(22)]),
        node("UpgradeBar",[rect((0,0.3),(0,0.3),(200,12),(520,0),(0,0.5)), image("#141A22FF"),
                           {"type":"ProgressBar","m_Fill":f"{R}/UpgradeBar/Fill:Image","m_ImageType":"Filled","m_Direction":"Left","m_MinValue":0,"m_MaxValue":6}],
             [node("Fill",[rect((0,0),(1,1)), {"type":"Image","m_Color":"#E8C860FF","m_RaycastTarget":False,"m_Type":"Filled","m_FillMethod":"Horizontal","m_FillAmount":0}])]),
        node("Upgrading",[rect((0,0.5),(0,0.5),(150,40),(740,0),(0,0.5)), text(22,"MiddleLeft","#F09A3CFF"), phrase(f"{R}/Upgrading",11)], active=False),
        # a locked item opens the screen's purchase preview of its kind
        node("Locked",[rect((1,0.5),(1,0.5),(220,64),(-20,0),(1,0.5)), image("#1E2630FF", True),
                       button(call(f"{R}:ItemDisplay","Preview"),call(f"@{PREVIEWS[kind]}PreviewShown","SetValue",{"m_Kind":"Bool","m_Bool":True}))],
             [node("Label",[rect((0,0),(1,1)), text(26,"MiddleCenter","#8894A4FF"), phrase(f"{R}/Locked/Label",10)])], active=False),
        buy_button(f"{R}/Buy", f"{R}:ItemDisplay"),
        node("Equip",[rect((1,0.5),(1,0.5),(220,64),(-20,0),(1,0.5)), image("#3A4A5EFF", True),
                      {"type":"ColorContainerIndexDisplay","m_Colors":"@EquipColors","m_Image":f"{R}/Equip:Image"},
                      {"type":"Selector","m_InvokeOnStart":False,
                       "m_SelectCallback":{"m_Calls":[call(f"{R}:ItemDisplay","SetSelected",{"m_Kind":"Bool","m_Bool":True})]},
                       "m_DeselectCallback":{"m_Calls":[call(f"{R}:ItemDisplay","SetSelected",{"m_Kind":"Bool","m_Bool":False})]}}],
             [node("Label",[rect((0,0),(1,1)), text(28,"MiddleCenter"),
                            {"type":"PhraseContainerIndexDisplay","m_Phrases":"@EquipLabels","m_Text":f"{R}/Equip/Label:Text"}])], active=False),
        node("Upgrade",[rect((1,0.5),(1,0.5),(170,64),(-260,0),(1,0.5)), image("#2E3A4AFF", True), button(call(f"{R}:ItemDisplay","Select"),call(f"@{WINDOWS[kind]}UpgradeWindowShown","SetValue",{"m_Kind":"Bool","m_Bool":True}))],
             [node("Label",[rect((0,0),(1,1)), text(24,"MiddleCenter"), phrase(f"{R}/Upgrade/Label",7)])], active=False),
        node("New",[rect((0,1),(0,1),(64,26),(8,-6),(0,1)), image("#E8C860FF")],
             [node("Label",[rect((0,0),(1,1)), text(18,"MiddleCenter","#1C2430FF"), phrase(f"{R}/New/Label",8)])], active=False),
    ]
    disp={"type":"ItemDisplay","m_SaveState":"@"+save,"m_MaxUpgradeCountContainer":"@"+counts,"m_UpgradeCountColor":"#E8C860FF",
          "m_PlayerEquipmentEvents":"@PlayerEquipment","m_SelectedNation":"@OpenedNation","m_NationItems":"@NationEquipmentIndexes",
          "m_SelectedItemIndex":"@"+selected_index,"m_SelectedNationIndex":"@OpenedNationIndex","m_OnEquip":"@ItemEquipped","m_OpenedItemName":"@OpenedItemName","m_PreviewedItem":f"@Previewed{PREVIEWS[kind]}","m_CommandType":command,
          "m_EnumData":{"m_NameEnum":ev("@ItemDisplayFields",0),"m_RankEnum":ev("@ItemDisplayFields",4),"m_TierEnum":ev("@ItemDisplayFields",2),
                        "m_IconEnum":ev("@ItemDisplayFields",1),"m_SortOrderEnum":ev("@ItemDisplayFields",5),"m_GoldEnum":ev("@ItemDisplayFields",6),
                        "m_DiamondEnum":ev("@ItemDisplayFields",7)},
          "m_UpgradeProgress":f"{R}/UpgradeBar:ProgressBar","m_ItemName":f"{R}/Name:Text","m_UpgradeCount":f"{R}/UpgradeCount:Text",
          "m_ItemIcon":f"{R}/Icon:Image","m_RequiredPhrase":f"{R}/Required:LocalizedTextValued","m_BuyButton":f"{R}/Buy:BuyableDisplay",
          "m_EquipSelector":f"{R}/Equip:Selector","m_UpgradeButton":f"{R}/Upgrade:Button","m_RankSprite":f"{R}/RankIcon:MetaSpriteContainerIndexDisplay",
          "m_EquipComponents":[f"{R}/Equip"],"m_TierComponents":[f"{R}/Tier"],
          "m_StateObjects":[{"m_Objects":[f"{R}/Locked"]},{"m_Objects":[f"{R}/Buy"]},{"m_Objects":[f"{R}/Equip",f"{R}/Upgrade"]},
                            {"m_Objects":[f"{R}/Upgrading"]},{"m_Objects":[f"{R}/EquippedMark"]},{"m_Objects":[f"{R}/New"]}]}
    return node(R,[rect((0,1),(1,1),(0,104),None,(0.5,1)), image("#26303CFF"), {"type":"LayoutElement","m_PreferredHeight":104}, disp], children)

def role_tile():
    R="BotRoleTile"
    children=[
        node("Icon",[rect((0,0.5),(0,0.5),(88,88),(60,0)), {"type":"Image","m_RaycastTarget":False,"m_PreserveAspect":True}]),
        node("Name",[rect((0,0.55),(0,1),(420,0),(120,0),(0,0.5)), text(28)]),
        node("DescriptionArea",[rect((0,0),(0,0.55),(620,0),(120,0),(0,0.5))],
             [node("Description",[rect((0,0),(1,1)), text(20,"MiddleLeft","#A8B4C4FF")])]),
        node("RequirementArea",[rect((0,0),(0,0.55),(420,0),(120,0),(0,0.5))],[
             node("RankIcon",[rect((0,0.5),(0,0.5),(34,34),(17,0)), {"type":"Image","m_RaycastTarget":False,"m_PreserveAspect":True},
                              {"type":"MetaSpriteContainerIndexDisplay","m_SpriteData":"@RankIcons","m_SpriteEnum":ev("@RankIconFields",0),"m_Image":f"{R}/RequirementArea/RankIcon:Image"}]),
             node("Text",[rect((0,0),(1,1),(-44,0),(22,0)), text(22,"MiddleLeft","#E8C860FF"), phrase(f"{R}/RequirementArea/Text",13)])], active=False),
        node("LockIcon",[rect((1,0.5),(1,0.5),(220,64),(-20,0),(1,0.5)), text(26,"MiddleCenter","#8894A4FF"), phrase(f"{R}/LockIcon",10)], active=False),
        node("ButtonArea",[rect((1,0),(1,1),(260,0),(0,0),(1,0.5))],[
             node("PurchaseButtonArea",[rect((0,0),(1,1))],[buy_button(f"{R}/ButtonArea/PurchaseButtonArea/Buy", f"{R}:BotRoleItemDisplay")], active=False),
             node("EquipButtonArea",[rect((0,0),(1,1))],[
                 node("Equip",[rect((1,0.5),(1,0.5),(220,64),(-20,0),(1,0.5)), image("#3A4A5EFF", True),
                               {"type":"ImageColorSelectionDisplay","m_ButtonSelectionData":"@RoleEquipLooks","m_Display":f"{R}/ButtonArea/EquipButtonArea/Equip:Image"},
                               {"type":"Selector","m_DeselectAllowed":True,"m_InvokeOnStart":False,
                                "m_SelectCallback":{"m_Calls":[call(f"{R}:BotRoleItemDisplay","SetSelected",{"m_Kind":"Bool","m_Bool":True})]},
                                "m_DeselectCallback":{"m_Calls":[call(f"{R}:BotRoleItemDisplay","SetSelected",{"m_Kind":"Bool","m_Bool":False})]}}],
                      [node("Label",[rect((0,0),(1,1)), text(28,"MiddleCenter"),
                                     {"type":"PhraseSelectionDisplay","m_ButtonSelectionData":"@RoleEquipLabels","m_Display":f"{R}/ButtonArea/EquipButtonArea/Equip/Label:Text"}])])], active=False),
        ], active=False),
    ]
    disp={"type":"BotRoleItemDisplay","m_CanClearNewState":"@RoleTilesClearNew","m_SelectedNation":"@OpenedNation","m_NationItems":"@NationEquipmentIndexes",
          "m_EquipSelector":f"{R}/ButtonArea/EquipButtonArea/Equip:Selector","m_BuyButton":f"{R}/ButtonArea/PurchaseButtonArea/Buy:BuyableDisplay",
          "m_ButtonArea":f"{R}/ButtonArea","m_PurchaseButtonArea":f"{R}/ButtonArea/PurchaseButtonArea","m_EquipButtonArea":f"{R}/ButtonArea/EquipButtonArea",
          "m_RequirementArea":f"{R}/RequirementArea","m_LockIcon":f"{R}/LockIcon","m_DescriptionArea":f"{R}/DescriptionArea",
          "m_Enums":{"m_Sort":ev("@BotRoleFields",4),"m_Gold":ev("@BotRoleFields",5),"m_Diamond":ev("@BotRoleFields",6)}}
    vis={"type":"BotRoleItemMetaVisuals","m_ItemName":f"{R}/Name:Text","m_Description":f"{R}/DescriptionArea/Description:Text","m_Icon":f"{R}/Icon:Image",
         "m_RankIcon":f"{R}/RequirementArea/RankIcon:MetaSpriteContainerIndexDisplay",
         "m_Enums":{"m_Name":ev("@BotRoleFields",0),"m_Description":ev("@BotRoleFields",1),"m_Icon":ev("@BotRoleFields",2),"m_Rank":ev("@BotRoleFields",3)}}
    return node(R,[rect((0,1),(1,1),(0,120),None,(0.5,1)), image("#26303CFF"), {"type":"LayoutElement","m_PreferredHeight":120}, disp, vis], children)

NATIONS=["USA","USSR","Germany","Britain"]
def tabs(R, row_name, labels, method, y0, y1, phrase_ids=None, target=None):
    n=len(labels)
    kids=[]
    for i,l in enumerate(labels):
        comps=[rect((i/n,0),((i+1)/n,1),(-8,-6)), image("#2E3A4AFF", True), button(call(target or f"{R}/Tabs:NationContainerChoice",method,{"m_Kind":"Int","m_Int":i}))]
        lab=[rect((0,0),(1,1)), text(26,"MiddleCenter")]
        if phrase_ids: lab.append(phrase(f"{R}/{row_name}/{l}/Label",phrase_ids[i]))
        else: lab[1]["m_Text"]=l
        kids.append(node(l,comps,[node("Label",lab)]))
    return node(row_name,[rect((0,y0),(1,y1))],kids)

def scroll_list(R, name, comps, tile_height, children_extra=(), active=True, content_name="Content"):
    path=f"{R}/Lists/{name}" if name!="List" else f"{R}/List"
    vp=f"{path}/Viewport"
    content=node(content_name,[rect((0,1),(1,1),(0,0),None,(0.5,1)),
                               {"type":"VerticalLayoutGroup","m_Spacing":8,"m_ChildControlWidth":True,"m_ChildControlHeight":True,"m_ChildForceExpandWidth":True,"m_ChildForceExpandHeight":False},
                               {"type":"ContentSizeFitter","m_VerticalFit":"PreferredSize"}])
    return node(name,[rect((0,0),(1,1),(-40,0))]+comps(path)+[{"type":"ScrollRect","m_Content":f"{vp}/{content_name}:RectTransform","m_Viewport":f"{vp}:RectTransform","m_Horizontal":False,"m_MovementType":"Clamped"}],
                [node("Viewport",[rect((0,0),(1,1)), image("#00000001", True), {"type":"RectMask2D"}],[content])]+list(children_extra), active=active)

def title(R, pid):
    return node("Title",[rect((0,0.9),(1,1)), text(36,"MiddleCenter"), {"type":"LocalizedText","m_Dictionary":"@MenuPhrases","m_PhraseID":pid,"m_Text":f"{R}/Title:Text"}])

def preview_panel(R, list_path, kind, states, containers):
    """The purchase preview of a locked item of one kind, laid over its list while its flag is set."""
    P=f"{list_path}/ItemPreview"
    flag=f"@{PREVIEWS[kind]}PreviewShown"
    return node("ItemPreview",[rect((1,0),(1,1),(360,-16),(-4,0),(1,0.5)), image("#1E2630FF", True),
        {"type":"ItemPreviewDisplay","m_ItemId":f"@Previewed{PREVIEWS[kind]}","m_ItemStateContainer":"@"+states,"m_BuyableDisplay":f"{P}/Buy:BuyableDisplay",
         "m_PlayerEquipmentEvents":"@PlayerEquipment","m_ItemType":ITEM_TYPES[kind],"m_Meta":"@"+containers,"m_UpgradeNationIndex":"@OpenedNationIndex",
         "m_Icon":f"{P}/Icon:Image","m_RequiredRank":f"{P}/RankIcon:MetaSpriteContainerIndexDisplay","m_Locked":f"{P}/Locked",
         "m_Enums":{"m_Icon":ev("@ItemDisplayFields",1),"m_Gold":ev("@ItemDisplayFields",6),"m_Diamond":ev("@ItemDisplayFields",7),"m_Rank":ev("@ItemDisplayFields",4)}}],[
        node("Icon",[rect((0.5,0.68),(0.5,0.68),(140,140)), {"type":"Image","m_RaycastTarget":False,"m_PreserveAspect":True}]),
        node("RankIcon",[rect((0.5,0.4),(0.5,0.4),(40,40)), {"type":"Image","m_RaycastTarget":False,"m_PreserveAspect":True},
                         {"type":"MetaSpriteContainerIndexDisplay","m_SpriteData":"@RankIcons","m_SpriteEnum":ev("@RankIconFields",0),"m_Image":f"{P}/RankIcon:Image"}]),
        node("Buy",[rect((0.5,0),(0.5,0),(240,64),(0,24),(0.5,0)), image("#3A4A5EFF", True), button(call(f"{P}:ItemPreviewDisplay","TryBuy")), buyable(None, f"{P}/Buy")], [
            node("Icon",[rect((0,0.5),(0,0.5),(40,40),(34,0)), {"type":"Image","m_RaycastTarget":False,"m_PreserveAspect":True}]),
            node("Price",[rect((0,0),(1,1),(-70,0),(30,0)), text(30,"MiddleCenter")])]),
        node("Locked",[rect((0.5,0),(0.5,0),(240,64),(0,24),(0.5,0)), text(26,"MiddleCenter","#8894A4FF"), phrase(f"{P}/Locked",10)], active=False),
        node("Close",[rect((1,1),(1,1),(48,48),(-6,-6),(1,1)), image("#2E3A4AFF", True), button(call(flag,"SetValue",{"m_Kind":"Bool","m_Bool":False}))],
             [node("Label",[rect((0,0),(1,1)), text(30,"MiddleCenter",value="x")])]),
    ], active=False)

def badge(path, channel, size=14):
    """A dot in the top right corner, shown while the channel holds true."""
    return node("NewBadge",[rect((1,1),(1,1),(size,size),(-4,-4),(1,1)), {"type":"GOEnabler","m_Event":"@"+channel,"m_Object":f"{path}/NewBadge/Dot"}],
                [node("Dot",[rect((0,0),(1,1)), image("#E8C860FF")], active=False)])

def nation_badges(row, path, suffix):
    for tab in row["children"]:
        tab["children"].append(badge(f"{path}/{tab['name']}", tab["name"]+suffix))
    return row

def equipment_screen():
    R="EquipmentScreen"
    lists=[]
    kinds=[]
    for i,(kind,command,save,counts,sel) in enumerate(KINDS):
        states={"helmets":"HelmetStates","armor":"ArmorStates","binoculars":"BinocularsStates"}[command]
        container={"helmets":"SelectedHelmetContainer","armor":"SelectedArmorContainer","binoculars":"SelectedBinocularsContainer"}[command]
        name=kind+"List"
        def comps(path, container=container, states=states, kind=kind):
            return [{"type":"SceneObjectPool","m_Container":f"{path}/Viewport/Content:RectTransform","m_ObjectTemplate":f"@Menu/Inventory/{kind}Tile","m_BufferSize":6},
                    {"type":"ItemContainerDisplay","m_SelectedItemContainer":"@"+container,"m_StateSave":"@"+states,"m_OpenedNation":"@OpenedNation",
                     "m_NoEquipment":f"{R}/NoEquipment","m_ItemPool":f"{path}:SceneObjectPool"}]
        containers={"helmets":"AllHelmets","armor":"AllArmor","binoculars":"AllBinoculars"}[command]
        lst=scroll_list(R,name,comps,104,children_extra=[preview_panel(R,f"{R}/Lists/{name}",kind,states,containers)],active=(i==0))
        lst["components"].append({"type":"GOEnabler","m_Event":f"@{PREVIEWS[kind]}PreviewShown","m_Object":f"{R}/Lists/{name}/ItemPreview"})
        lists.append(lst)
        kinds.append({"m_Containers":"@"+{"helmets":"AllHelmets","armor":"AllArmor","binoculars":"AllBinoculars"}[command],"m_Selected":"@"+container,"m_List":f"{R}/Lists/{name}"})
    tabs_node=node("Tabs",[rect((0,0.8),(1,0.9),(-40,0)),
                         {"type":"NationContainerChoice","m_OpenedNation":"@OpenedNation","m_OpenedNationIndex":"@OpenedNationIndex","m_Nations":["@Opened"+n for n in NATIONS],"m_Kinds":kinds}],
                  [nation_badges(tabs(R+"/Tabs","Nations",NATIONS,"SetNation",0,1,target=f"{R}/Tabs:NationContainerChoice"),f"{R}/Tabs/Nations","NewEquipment")])
    # the kind row under the nation row
    kind_row=tabs(R,"Kinds",["Helmets","Armour","Binoculars"],"SetKind",0.7,0.8,[0,1,2])
    for k in kind_row["children"]:
        k["components"][0]["m_SizeDelta"]=[-8,-6]
    return node(R,[rect((0,0),(1,1))],[
        title(R,2), tabs_node, kind_row,
        node("Lists",[rect((0,0),(1,0.7),(0,-8),(0,-4))],lists),
        node("NoEquipment",[rect((0,0.3),(1,0.5)), text(30,"MiddleCenter","#8894A4FF"), phrase(f"{R}/NoEquipment",3)], active=False),
    ])

def roles_screen():
    R="RolesScreen"
    def comps(path):
        return [{"type":"SceneObjectPool","m_Container":f"{path}/Viewport/Content:RectTransform","m_ObjectTemplate":"@Menu/Inventory/BotRoleTile","m_BufferSize":6},
                {"type":"BaseContainerDisplay","m_SelectedItemContainer":"@SelectedRoleContainer","m_StateSave":"@RoleStates","m_HasItems":"@RoleListHasItems"}]
    lst=scroll_list(R,"List",comps,120)
    lst["components"][0]=rect((0,0),(1,0.8),(-40,-8),(0,-4))
    tabs_node=node("Tabs",[rect((0,0.8),(1,0.9),(-40,0)),
                         {"type":"NationContainerChoice","m_OpenedNation":"@OpenedNation","m_OpenedNationIndex":"@OpenedNationIndex","m_Nations":["@Opened"+n for n in NATIONS],
                          "m_Kinds":[{"m_Containers":"@AllRoles","m_Selected":"@SelectedRoleContainer"}]}],
                  [nation_badges(tabs(R+"/Tabs","Nations",NATIONS,"SetNation",0,1,target=f"{R}/Tabs:NationContainerChoice"),f"{R}/Tabs/Nations","NewRoles")])
    # once the player has looked at the roles, a role tile going out of view clears its new mark
    seen={"type":"Fennick.OnEnableEvent","m_OnEnable":{"m_Calls":[call("@RoleTilesClearNew","SetValue",{"m_Kind":"Bool","m_Bool":True})]}}
    return node(R,[rect((0,0),(1,1)), seen],[title(R,3), tabs_node, lst])

os.makedirs(OUT+'/Inventory',exist_ok=True)
def write(path, tree):
    with open(path,'w') as f: json.dump(tree,f,indent=2,ensure_ascii=False); f.write("\n")
for k in KINDS: write(f"{OUT}/Inventory/{k[0]}Tile.json", item_tile(*k))
write(f"{OUT}/Inventory/BotRoleTile.json", role_tile())
write(f"{OUT}/Equipment/EquipmentScreen.json", equipment_screen())
write(f"{OUT}/Roles/RolesScreen.json", roles_screen())
