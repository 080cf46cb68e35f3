"""The pieces of prefab trees the prefab generators build with: rectangles, objects, texts, images and button calls."""
def rect(amin, amax, size=(0,0), pos=None, pivot=None):
    r={"type":"RectTransform","m_AnchorMin":list(amin),"m_AnchorMax":list(amax),"m_SizeDelta":list(size)}
    if pos is not None: r["m_AnchoredPosition"]=list(pos)
    if pivot is not None: r["m_Pivot"]=list(pivot)
    return r
def node(name, comps, children=None, active=True):
    n={"name":name}
    if not active: n["active"]=False
    n["components"]=comps
    if children: n["children"]=children
    return n
def text(size, align="MiddleLeft", color="#ECE6D6FF", value=None):
    t={"type":"Text","m_FontSize":size,"m_Alignment":align,"m_Color":color,"m_RaycastTarget":False}
    if value is not None: t["m_Text"]=value
    return t
def image(color, raycast=False, sprite=None):
    i={"type":"Image","m_Color":color}
    if not raycast: i["m_RaycastTarget"]=False
    if sprite: i["m_Sprite"]=sprite
    return i
def call(target, method, arg=None):
    c={"m_Target":target,"m_Method":method}
    if arg is not None: c["m_Argument"]=arg
    return c
def button(*calls):
    return {"type":"Button","m_OnClick":{"m_Calls":list(calls)}}
def find(tree, name):
    """The first object of that name in the tree, depth first, or None."""
    if tree["name"] == name:
        return tree
    for child in tree.get("children", []):
        found = find(child, name)
        if found:
            return found
    return None
def write_json(root, path, tree):
    """Writes one content file below root, folders made as needed, in the layout every generator uses."""
    import json, os
    full=os.path.join(root, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        json.dump(tree, f, indent=1, ensure_ascii=False)
        f.write("\n")
