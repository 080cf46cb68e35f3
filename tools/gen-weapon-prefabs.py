#!/usr/bin/env python3
"""Writes the weapon screen and weapon tile prefabs and the assets of the weapon screen and the new-item badges
(content/assets/items/weapon_screen.json). Edit the layout here and run it again rather than editing the files."""
import json, os, sys
ROOT=os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content')
OUT=os.path.join(ROOT, 'prefabs', 'Menu', 'Inventory')
NATIONS=["USA","USSR","Germany","Britain"]
TYPES=[(0,"Weapons"),(1,"Helmets"),(2,"Armor"),(3,"Binoculars"),(6,"Roles")]
KINDS=["Weapons","Helmets","Armor","Binoculars"]

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from prefab_parts import rect, node
def text(size, align="MiddleLeft", color="#ECE6D6FF"):
    return {"type":"Text","m_FontSize":size,"m_Alignment":align,"m_Color":color,"m_RaycastTarget":False}
def phrase(path, pid, dictionary="@InventoryPhrases"):
    return {"type":"LocalizedText","m_Dictionary":dictionary,"m_PhraseID":pid,"m_Text":path+":Text"}
def image(color, raycast=False):
    i={"type":"Image","m_Color":color}
    if not raycast: i["m_RaycastTarget"]=False
    return i
def icon(): return {"type":"Image","m_RaycastTarget":False,"m_PreserveAspect":True}
def call(target, method, arg=None):
    c={"m_Target":target,"m_Method":method}
    if arg is not None: c["m_Argument"]=arg
    return c
def button(*calls): return {"type":"Button","m_OnClick":{"m_Calls":list(calls)}}
def ev(enum, v): return {"m_EnumType":enum,"m_Value":v}
def buy_button(path, target, method, size, pos, anchor=(1,0.5), pivot=(1,0.5)):
    return node(path.split('/')[-1], [rect(anchor,anchor,size,pos,pivot), image("#3A4A5EFF", True), button(call(target,method)),
        {"type":"BuyableDisplay","m_Text":f"{path}/Price:Text","m_Icon":f"{path}/Icon:Image","m_PopupOrder":"@PopupQueue",
         "m_ShowInstantlyPopup":"@ShowPopupNow","m_Currencies":"@Currencies","m_DisplayData":"@CostDisplays"}], [
        node("Icon",[rect((0,0.5),(0,0.5),(40,40),(34,0)), icon()]),
        node("Price",[rect((0,0),(1,1),(-70,0),(30,0)), text(28,"MiddleCenter")]),
    ])
def badge(path, channel, size=14):
    """A dot in the top right corner, shown while the channel holds true."""
    return node("NewBadge",[rect((1,1),(1,1),(size,size),(-4,-4),(1,1)), {"type":"GOEnabler","m_Event":"@"+channel,"m_Object":f"{path}/NewBadge/Dot"}],
                [node("Dot",[rect((0,0),(1,1)), image("#E8C860FF")], active=False)])

def weapon_tile():
    R="WeaponTile"
    T=f"{R}:WeaponDisplay"
    children=[
        node("EquippedMark",[rect((0,0),(0,1),(8,0),(4,0)), image("#3E8E4EFF")], active=False),
        node("Icon",[rect((0,0.5),(0,0.5),(80,80),(56,0)), icon()]),
        node("Name",[rect((0,0.5),(0,1),(200,0),(108,0),(0,0.5)), text(24)]),
        node("Tier",[rect((0,0),(0,0.5),(50,0),(108,0),(0,0.5)), text(22,"MiddleLeft","#A8B4C4FF"),
                     {"type":"TextContainerIndexDisplay","m_Texts":"@TierNames","m_Text":f"{R}/Tier:Text"}]),
        node("RankIcon",[rect((0,0.25),(0,0.25),(30,30),(170,0)), icon(),
                         {"type":"MetaSpriteContainerIndexDisplay","m_SpriteData":"@RankIcons","m_SpriteEnum":ev("@RankIconFields",0),"m_Image":f"{R}/RankIcon:Image"}]),
        node("Upgrading",[rect((0,0),(0,0.5),(120,0),(196,0),(0,0.5)), text(20,"MiddleLeft","#F09A3CFF"), phrase(f"{R}/Upgrading",11)], active=False),
        node("UpgradeCount",[rect((0,0.5),(0,1),(96,0),(312,0),(0,0.5)), text(20)]),
        node("UpgradeBar",[rect((0,0.3),(0,0.3),(90,10),(312,0),(0,0.5)), image("#141A22FF"),
                           {"type":"ProgressBar","m_Fill":f"{R}/UpgradeBar/Fill:Image","m_ImageType":"Filled","m_Direction":"Left","m_MinValue":0,"m_MaxValue":36}],
             [node("Fill",[rect((0,0),(1,1)), {"type":"Image","m_Color":"#E8C860FF","m_RaycastTarget":False,"m_Type":"Filled","m_FillMethod":"Horizontal","m_FillAmount":0}])]),
        node("Locked",[rect((1,0.5),(1,0.5),(200,60),(-16,0),(1,0.5)), image("#1E2630FF", True), button(call(T,"Preview"))],
             [node("Label",[rect((0,0),(1,1)), text(24,"MiddleCenter","#8894A4FF"), phrase(f"{R}/Locked/Label",10)])], active=False),
        buy_button(f"{R}/Buy", T, "TryBuy", (200,60), (-16,0)),
        node("Equip",[rect((1,0.5),(1,0.5),(200,60),(-16,0),(1,0.5)), image("#3A4A5EFF", True),
                      {"type":"ColorContainerIndexDisplay","m_Colors":"@EquipColors","m_Image":f"{R}/Equip:Image"},
                      {"type":"Selector","m_InvokeOnStart":False,
                       "m_SelectCallback":{"m_Calls":[call(T,"SetSelected",{"m_Kind":"Bool","m_Bool":True})]},
                       "m_DeselectCallback":{"m_Calls":[call(T,"SetSelected",{"m_Kind":"Bool","m_Bool":False})]}}],
             [node("Label",[rect((0,0),(1,1)), text(26,"MiddleCenter"),
                            {"type":"PhraseContainerIndexDisplay","m_Phrases":"@EquipLabels","m_Text":f"{R}/Equip/Label:Text"}])], active=False),
        node("Upgrade",[rect((1,0.5),(1,0.5),(140,60),(-228,0),(1,0.5)), image("#2E3A4AFF", True), button(call(T,"Upgrade"),call("@WeaponWindowShown","SetValue",{"m_Kind":"Bool","m_Bool":True}))],
             [node("Label",[rect((0,0),(1,1)), text(22,"MiddleCenter"), phrase(f"{R}/Upgrade/Label",7)])], active=False),
        node("New",[rect((0,1),(0,1),(60,24),(8,-4),(0,1)), image("#E8C860FF")],
             [node("Label",[rect((0,0),(1,1)), text(18,"MiddleCenter","#1C2430FF"), phrase(f"{R}/New/Label",8)])], active=False),
    ]
    disp={"type":"WeaponDisplay","m_WeaponSaves":"@WeaponUpgrades","m_WeaponUpgradeCountCollection":"@WeaponUpgradeCounts",
          "m_DisplayData":"@WeaponDisplays","m_ItemName":"@OpenedWeaponName","m_PreviewedItem":"@PreviewedWeapon",
          "m_SelectedNation":"@OpenedNation","m_SelectedItemIndex":"@SelectedWeaponIndex","m_NationItems":"@NationEquipmentIndexes",
          "m_PlayerEquipmentEvents":"@PlayerEquipment","m_UpgradeCountColor":"#E8C860FF","m_UpgradeCount":f"{R}/UpgradeCount:Text",
          "m_UpgradeCountProgress":f"{R}/UpgradeBar:ProgressBar","m_OnEquip":"@ItemEquipped","m_WeaponName":f"{R}/Name:Text",
          "m_EquipSelector":f"{R}/Equip:Selector","m_UpgradeButton":f"{R}/Upgrade:Button",
          "m_RankDisplay":f"{R}/RankIcon:MetaSpriteContainerIndexDisplay","m_Icon":f"{R}/Icon:Image",
          "m_EquipComponents":[f"{R}/Equip"],"m_TierComponents":[f"{R}/Tier"],
          "m_StateObjects":[{"m_Objects":[f"{R}/Locked"]},{"m_Objects":[f"{R}/Buy"]},{"m_Objects":[f"{R}/Equip",f"{R}/Upgrade"]},
                            {"m_Objects":[f"{R}/Upgrading"]},{"m_Objects":[f"{R}/EquippedMark"]},{"m_Objects":[f"{R}/New"]}],
          "m_IconEnum":ev("@ItemDisplayFields",1),"m_NameEnum":ev("@ItemDisplayFields",0)}
    return node(R,[rect((0,1),(1,1),(0,100),None,(0.5,1)), image("#26303CFF", True), button(call(T,"Preview")),
                   {"type":"LayoutElement","m_PreferredHeight":100}, disp], children)

def weapons_screen():
    R="WeaponsScreen"
    tabs=[]
    for i,n in enumerate(NATIONS):
        p=f"{R}/Tabs/Nations/{n}"
        tabs.append(node(n,[rect((i/4,0),((i+1)/4,1),(-8,-6)), image("#2E3A4AFF", True), button(call(f"{R}/Tabs:NationNameChoice","SetNation",{"m_Kind":"Int","m_Int":i}))],
                         [node("Label",[rect((0,0),(1,1)), {**text(26,"MiddleCenter")}]), badge(p, n+"NewWeapons")]))
        tabs[-1]["children"][0]["components"][1]["m_Text"]=n
    lp=f"{R}/List"
    vp=f"{lp}/Viewport"
    content=node("Content",[rect((0,1),(1,1),(0,0),None,(0.5,1)),
                            {"type":"VerticalLayoutGroup","m_Spacing":6,"m_ChildControlWidth":True,"m_ChildControlHeight":True,"m_ChildForceExpandWidth":True,"m_ChildForceExpandHeight":False},
                            {"type":"ContentSizeFitter","m_VerticalFit":"PreferredSize"}])
    lst=node("List",[rect((0,0),(0.64,0.8),(-24,-8),(4,-4)),
                     {"type":"SceneObjectPool","m_Container":f"{vp}/Content:RectTransform","m_ObjectTemplate":"@Menu/Inventory/WeaponTile","m_BufferSize":8},
                     {"type":"ScrollRect","m_Content":f"{vp}/Content:RectTransform","m_Viewport":f"{vp}:RectTransform","m_Horizontal":False,"m_MovementType":"Clamped"},
                     {"type":"WeaponContainerDisplay","m_Weapons":"@AllWeapons","m_WeaponStates":"@WeaponStates","m_Nation":"@WeaponNation"}],
             [node("Viewport",[rect((0,0),(1,1)), image("#00000001", True), {"type":"RectMask2D"}],[content])])
    P=f"{R}/Preview"
    preview=node("Preview",[rect((0.64,0),(1,0.8),(-16,-8),(-4,-4)), image("#1E2630FF", True),
                   {"type":"WeaponPreview","m_ItemId":"@PreviewedWeapon","m_ItemStateContainer":"@WeaponStates","m_BuyableDisplay":f"{P}/Buy:BuyableDisplay",
                    "m_Weapons":"@AllWeapons","m_RequiredRank":f"{P}/RankIcon:MetaSpriteContainerIndexDisplay","m_Locked":f"{P}/Locked",
                    "m_DisplayData":"@WeaponDisplays","m_IconEnum":ev("@ItemDisplayFields",1),"m_NameEnum":ev("@ItemDisplayFields",0),
                    "m_Name":f"{P}/Name:Text","m_Icon":f"{P}/Icon:Image","m_RequiredPhrase":f"{P}/Required:LocalizedTextValued"},
                   {"type":"ItemPremiumEffectDisplay","m_SelectedItemId":"@PreviewedWeapon","m_Meta":"@AllWeaponDisplays","m_PhraseField":f"{P}/PremiumEffect:Text",
                    "m_PremiumEffectEnums":{"m_Phrase":ev("@ItemDisplayFields",8),"m_Display":ev("@ItemDisplayFields",9)}}],[
        node("Name",[rect((0,0.82),(1,1),(-24,0)), text(28,"MiddleCenter")]),
        node("Icon",[rect((0.5,0.6),(0.5,0.6),(120,120)), icon()]),
        node("RankIcon",[rect((0.5,0.38),(0.5,0.38),(30,30),(-70,0)), icon(),
                         {"type":"MetaSpriteContainerIndexDisplay","m_SpriteData":"@RankIcons","m_SpriteEnum":ev("@RankIconFields",0),"m_Image":f"{P}/RankIcon:Image"}]),
        node("Required",[rect((0.5,0.38),(0.5,0.38),(120,30),(-40,0),(0,0.5)), text(22,"MiddleLeft","#E8C860FF"),
                         {"type":"LocalizedTextValued","m_Dictionary":"@InventoryPhrases","m_PhraseID":6,"m_Text":f"{P}/Required:Text"}]),
        node("PremiumEffect",[rect((0,0.24),(1,0.32),(-24,0)), text(22,"MiddleCenter","#7FC8F0FF")], active=False),
        buy_button(f"{P}/Buy", f"{P}:WeaponPreview", "TryBuy", (220,60), (0,16), (0.5,0), (0.5,0)),
        node("Locked",[rect((0.5,0),(0.5,0),(220,60),(0,16),(0.5,0)), text(24,"MiddleCenter","#8894A4FF"), phrase(f"{P}/Locked",10)], active=False),
    ], active=True)
    tabs_node=node("Tabs",[rect((0,0.8),(1,0.9),(-40,0)),
                           {"type":"NationNameChoice","m_OpenedNation":"@OpenedNation","m_Nations":["@Opened"+n for n in NATIONS],"m_NationName":"@WeaponNation"}],
                   [node("Nations",[rect((0,0),(1,1))],tabs)])
    return node(R,[rect((0,0),(1,1))],[
        node("Title",[rect((0,0.9),(1,1)), text(36,"MiddleCenter"), {"type":"LocalizedText","m_Dictionary":"@MenuPhrases","m_PhraseID":1,"m_Text":f"{R}/Title:Text"}]),
        tabs_node, lst, preview])

def assets():
    a=[{"type":"Fennick.Configs.DataTypes.Events.StringEvent","name":"WeaponNation"},
       {"type":"SOEvents.StringEvent","name":"PreviewedWeapon"},
       {"type":"SOEvents.StringEvent","name":"OpenedWeaponName"},
       {"type":"MetaObjectContainer","name":"WeaponDisplays","m_Type":"@ItemDisplayFields",
        "m_Data":[f"@{n.lower()}_rifle_0{k}" for n in NATIONS for k in range(1,5)]}]
    for n in NATIONS:
        for t,kind in TYPES:
            a.append({"type":"SOEvents.BoolEvent","name":f"{n}New{kind}"})
        slots=[None]*7
        for t,kind in TYPES: slots[t]=f"@{n}New{kind}"
        a.append({"type":"BoolEventContainer","name":f"{n}NewItems","m_Data":slots})
        a.append({"type":"SOEvents.BoolEvent","name":f"{n}NewEquipment"})
        a.append({"type":"SOEvents.BoolEvent","name":f"{n}HasNewItems"})
    for name in ["NewItemsAvailable","NewWeaponsBadge","NewEquipmentBadge","NewRolesBadge"]:
        a.append({"type":"SOEvents.BoolEvent","name":name})
    # the forced move to the equipment tab of a first usable item
    a+=[{"type":"SOEvents.StringEvent","name":"ForcedNavigationItem"},
        {"type":"SOEvents.IntEvent","name":"ForcedNavigationType"},
        {"type":"SOEvents.SOEvent","name":"NavigateToItem"},
        {"type":"SOEvents.BoolEvent","name":"AllowedNavigation","m_RuntimeValue":True},
        {"type":"SOEvents.BoolEvent","name":"ForcedNavigation"},
        {"type":"SOEvents.SOEvent","name":"StartNavigation"},
        {"type":"SOEvents.SOEvent","name":"RedrawMenu"},
        {"type":"SOEvents.CustomConfigAssetEvent","name":"CurrentNationTab"},
        {"type":"Fennick.Configs.DataTypes.Events.CustomConfigAssetEvent","name":"CurrentEquipmentTab"},
        {"type":"Fennick.Configs.DataTypes.Events.CustomConfigAssetEvent","name":"CurrentUpgradesTab"}]
    # the equipment screen's purchase previews, one per kind
    for k in ["Helmet","Armor","Binoculars"]:
        a+=[{"type":"SOEvents.StringEvent","name":f"Previewed{k}"},{"type":"SOEvents.BoolEvent","name":f"{k}PreviewShown"}]
    a+=[{"type":"TabType","name":f"{n}Tab"} for n in NATIONS]
    a+=[{"type":"TabType","name":f"{k}EquipmentTab"} for k in KINDS]
    a+=[{"type":"TabType","name":f"{k}UpgradesTab"} for k in KINDS]
    return a

def write(path, tree):
    with open(path,'w') as f: json.dump(tree,f,indent=2,ensure_ascii=False); f.write("\n")
write(f"{OUT}/WeaponTile.json", weapon_tile())
write(f"{OUT}/Weapons.json", weapons_screen())
with open(os.path.join(ROOT,'assets','items','weapon_screen.json'),'w') as f:
    f.write("[\n"+",\n".join("  "+json.dumps(x) for x in assets())+"\n]\n")
