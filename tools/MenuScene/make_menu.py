import json, copy

def rt(pos=(0,0), size=(100,100), amin=(0.5,0.5), amax=(0.5,0.5), pivot=(0.5,0.5)):
    return {"type":"RectTransform","fields":{"anchorMin":list(amin),"anchorMax":list(amax),"pivot":list(pivot),"sizeDelta":list(size)}}

def stretch():
    return rt(size=(0,0), amin=(0,0), amax=(1,1))

def obj(name, pos=None, comps=None, children=None, active=None):
    o={"name":name}
    if active is not None: o["active"]=active
    if pos is not None: o["position"]=list(pos)
    o["components"]=comps or []
    if children: o["children"]=children
    return o

def text(name, s, pos=(0,0), size=(600,80), font=56, color="#FFF4D6", align="MiddleCenter", active=None):
    return obj(name, pos, [rt(size=size), {"type":"Text","fields":{"text":s,"fontSize":font,"color":color,"alignment":align}}], active=active)

PANEL = "art/ui_panel.json#panel"
def panel_img(sprite=PANEL, color=None):
    f={"sprite":sprite,"type":"Sliced","border":{"X":8,"Y":8,"Z":8,"W":8},"pixelScale":6}
    if color: f["color"]=color
    return {"type":"Image","fields":f}

def call(op, arg=None, target="Menu", comp="StartJungle"):
    c={"target":target,"component":comp,"operation":op}
    if arg is not None: c["arg"]=arg
    return c

def button(name, label, calls, pos, size=(560,120), font=56, extra=None, label_name="Label", caption_color="#FFF4D6", active=None):
    comps=[rt(size=size),
           {"type":"Image","fields":{"sprite":"art/ui_menu_buttons.json#button","type":"Sliced","border":{"X":6,"Y":6,"Z":6,"W":6},"pixelScale":5}},
           {"type":"Button","fields":{"pressedSprite":"art/ui_menu_buttons.json#button_pressed","disabledSprite":"art/ui_menu_buttons.json#button_disabled",
                                       "pressedColor":"#FFFFFF","disabledColor":"#B0B0B0","onClick":calls}}]
    if extra: comps+=extra
    return obj(name, pos, comps, [obj(label_name, None, [stretch(), {"type":"Text","fields":{"text":label,"fontSize":font,"color":caption_color,"alignment":"MiddleCenter"}}])], active=active)

def scope(first, cancel=None):
    f={"firstSelected":first}
    if cancel: f["cancelButton"]=cancel
    return {"type":"NavigationScope","fields":f}

C="MenuCanvas"
def P(*parts): return "/".join((C,)+parts)

# ---------------------------------------------------------------- opening panel
play_panel = obj("PlayPanel", None, [stretch(), scope(P("PlayPanel","Buttons","PlayButton"))], [
    obj("Title", (0, 380), [rt(size=(1440,360)), {"type":"Image","fields":{"sprite":"art/ui_menu.json#title","preserveAspect":True,"raycastTarget":False}}]),
    text("Subtitle", "A lantern-lit tale of sword and shield", (0, 274), (1400, 60), 36, "#FFF1BA"),
    obj("Buttons", (0,-180), [rt(size=(700,700))], [
        button("PlayButton", "Play", [call("SceneStart")], (0, 240), extra=[{"type":"PlayButton"}]),
        button("SettingsButton", "Settings", [call("Album")], (0, 90)),
        # The monster album's button goes here when the album panel exists.
        button("AlbumSlot", "Album", [call("Buttonsoun")], (0, -60), active=False),
        button("RateButton", "Rate the game", [call("ReviewButtonPress")], (0, -60)),
        button("QuitButton", "Quit", [call("Exit")], (0, -210)),
    ]),
    text("Hint", "Arrows or Tab to choose, Enter to press, Esc to go back  -  mouse and game pad work too", (0, -660), (2600, 50), 34, "#C4CDE0"),
])

# ---------------------------------------------------------------- level pages
level_titles = {1:"Lanternvale", 2:"The old road", 3:"Piranha marsh", 4:"Wizard's tower", 5:"Lower caves",
                6:"Iron keep", 7:"Sunken gate", 8:"The last lantern"}
behaviour_of = {2:"LevelTwoButton",3:"LevelThreeButton",4:"LevelFourButton",5:"LevelFiveButton",6:"LevelSixButton",7:"LevelSevenButton",8:"LevelEightButton"}
def level_button(n, pos):
    extra=[{"type":behaviour_of[n]}] if n in behaviour_of else []
    b=button(f"Level{n}Button", f"{n}", [call(f"Level0{n}")], pos, size=(480,360), font=120, extra=extra)
    b["children"].append(text("Name", level_titles[n], (0,-120), (460,60), 40, "#F9D65C"))
    b["children"][0]["components"][0]=rt(pos=(0,30), size=(460,200))
    return b

def page(name, levels, prev_op, next_op, cancel_name, title):
    xs = {1:[0], 2:[-300,300], 3:[-560,0,560]}[len(levels)]
    kids=[obj("Frame", None, [rt(size=(2100,1160)), panel_img()]),
          text("Heading", title, (0,470), (1600,90), 72, "#F9D65C")]
    for n,x in zip(levels,xs): kids.append(level_button(n,(x,60)))
    first = P(name, f"Level{levels[0]}Button")
    if prev_op: kids.append(button("PrevButton", "< Previous", [call(prev_op)], (-700,-430), (480,110), 48))
    if next_op: kids.append(button("NextButton", "Next >", [call(next_op)], (700,-430), (480,110), 48))
    kids.append(button("BackButton", "Back", [call("Back")] if name=="LevelSelect1" else [call(prev_op)], (0,-430), (400,110), 48) if name=="LevelSelect1" else obj("Spacer",None,[rt(size=(1,1))]))
    cancel = P(name, cancel_name)
    return obj(name, None, [stretch(), scope(first, cancel)], kids, active=False)

page1 = page("LevelSelect1", [1,2,3], None, "LevelSelect_02", "BackButton", "Choose a level")
# The difficulty row sits on the first page.
diff = obj("Difficulty", (0,-250), [rt(size=(1800,130))], [
    text("DifficultyLabel", "Difficulty", (-720,0), (400,80), 52, "#C4CDE0"),
    button("EasyButton", "Easy", [call("Easy")], (-300,0), (400,110), 52, label_name="Caption", caption_color="#B4A886"),
    button("MediumButton", "Medium", [call("Medium")], (150,0), (400,110), 52, label_name="Caption", caption_color="#B4A886"),
    button("HardButton", "Hard", [call("Hard")], (600,0), (400,110), 52, label_name="Caption", caption_color="#B4A886"),
])
page1["children"].insert(len(page1["children"])-2, diff)
page2 = page("LevelSelect2", [4,5,6], "SceneStart", "LevelSelect_03", "PrevButton", "Choose a level  (2 / 3)")
page3 = page("LevelSelect3", [7,8], "LevelSelect_02", None, "PrevButton", "Choose a level  (3 / 3)")

# ---------------------------------------------------------------- settings
def row_label(name, s, y): return text(name, s, (-520, y), (700, 80), 52, "#C4CDE0", "MiddleLeft")
slider = obj("VolumeSlider", (260, 330), [rt(size=(760,70)),
    {"type":"Image","fields":{"sprite":"art/ui_bars.json#slider_track","color":"#FFFFFF"}} ,
    {"type":"Slider","fields":{"fillRect":P("SettingsPanel","VolumeSlider","Fill"),"handleRect":P("SettingsPanel","VolumeSlider","Handle"),
        "minValue":0,"maxValue":1,"value":1,"onValueChanged":[call("VolumeChange")]}}], [
    obj("Fill", None, [rt(size=(0,0), amin=(0,0), amax=(1,1)), {"type":"Image","fields":{"sprite":"art/ui_bars.json#slider_fill","raycastTarget":False}}]),
    obj("Handle", None, [rt(size=(40,100), amin=(1,0.5), amax=(1,0.5)), {"type":"Image","fields":{"sprite":"art/ui_bars.json#slider_knob","preserveAspect":True,"raycastTarget":False}}]),
])
settings = obj("SettingsPanel", None, [stretch(), scope(P("SettingsPanel","VolumeSlider"), P("SettingsPanel","BackButton"))], [
    obj("Frame", None, [rt(size=(1900,1200)), panel_img()]),
    text("Heading", "Settings", (0,490), (1200,90), 72, "#F9D65C"),
    row_label("VolumeLabel", "Volume", 330), slider,
    row_label("BloomLabel", "Glow (bloom)", 180),
    button("BloomOnButton", "On", [call("BoolOnButton")], (100,180), (300,110), 52),
    button("BloomOffButton", "Off", [call("BoolOffButton")], (440,180), (300,110), 52),
    row_label("TouchLabel", "On-screen buttons", 30),
    button("TouchShowButton", "Show", [call("ControllerOff")], (100,30), (300,110), 52),
    button("TouchHideButton", "Hide", [call("ControllerOn")], (440,30), (300,110), 52),
    button("ControlsButton", "Keys and pad...", [call("Ctrl_Layout")], (-330,-170), (620,110), 52),
    button("SizeButton", "Button size...", [call("Button_Layout")], (330,-170), (620,110), 52),
    button("BackButton", "Back", [call("Back")], (0,-420), (400,110), 52),
], active=False)

# ---------------------------------------------------------------- controls (rebinding)
actions = ["Run left","Run right","Jump","Roll","Sword","Shield"]
rows=[]
for i,a in enumerate(actions):
    y = 330 - i*115
    rows.append(text(f"Action{i}", a, (-620,y), (520,80), 48, "#C4CDE0", "MiddleLeft"))
    rows.append(button(f"Key{i}", "-", [call("RebindKey", i, "MenuCanvas/ControlsPanel", "KeyRebinding")], (-40,y), (560,100), 44))
    rows.append(button(f"Pad{i}", "-", [call("RebindPad", i, "MenuCanvas/ControlsPanel", "KeyRebinding")], (560,y), (560,100), 44))
controls = obj("ControlsPanel", None, [stretch(), scope(P("ControlsPanel","Key0"), P("ControlsPanel","BackButton")),
    {"type":"KeyRebinding","fields":{"keyTexts":[f"ControlsPanel/Key{i}/Label" for i in range(6)],
        "padTexts":[f"ControlsPanel/Pad{i}/Label" for i in range(6)], "prompt":"ControlsPanel/Prompt", "click":"Sounds/Click"}}], [
    obj("Frame", None, [rt(size=(2100,1300)), panel_img()]),
    text("Heading", "Keys and pad", (0,540), (1200,90), 72, "#F9D65C"),
    text("KeyHeading", "Keyboard", (-40,440), (560,60), 44, "#F9D65C"),
    text("PadHeading", "Game pad", (560,440), (560,60), 44, "#F9D65C"),
    *rows,
    text("Prompt", "", (0,-390), (1900,60), 40, "#FFF1BA"),
    button("DefaultsButton", "Defaults", [call("ResetDefaults", None, "MenuCanvas/ControlsPanel", "KeyRebinding")], (-300,-520), (440,110), 52),
    button("BackButton", "Back", [call("Ctrl_back")], (300,-520), (440,110), 52),
], active=False)
# References inside the controls panel are scene paths.
for k in ("keyTexts","padTexts"):
    controls["components"][2]["fields"][k]=[P(*x.split("/")) for x in controls["components"][2]["fields"][k]]
controls["components"][2]["fields"]["prompt"]=P("ControlsPanel","Prompt")

# ---------------------------------------------------------------- button size
def touch_img(name, sprite, pos):
    return obj(name, pos, [rt(size=(224,224)), {"type":"Image","fields":{"sprite":f"art/ui_touch.json#btn_{sprite}","raycastTarget":False,"color":"#FFFFFFD0"}}])
sizepanel = obj("ButtonSizePanel", None, [stretch(), scope(P("ButtonSizePanel","LargeButton"), P("ButtonSizePanel","BackButton")),
    {"type":"Button_Layout","fields":{"left":P("ButtonSizePanel","Left"),"right":P("ButtonSizePanel","Right"),"jump":P("ButtonSizePanel","Jump"),
        "scroll":P("ButtonSizePanel","Roll"),"sword":P("ButtonSizePanel","Sword"),"shield":P("ButtonSizePanel","Shield"),
        "zoomInButton":P("ButtonSizePanel","LargeButton"),"zoomOutButton":P("ButtonSizePanel","SmallButton"),
        "player":"Player","edit":True,"click":"Sounds/Click"}}], [
    obj("Shade", None, [stretch(), {"type":"Image","fields":{"color":"#1B1424C0"}}]),
    text("Heading", "Size of the on-screen buttons", (0,560), (2000,90), 72, "#F9D65C"),
    text("Explain", "They show in a level when you touch or click; keys and pads hide them again.", (0,470), (2400,60), 40, "#C4CDE0"),
    button("LargeButton", "Large", [call("Large__Button", None, "MenuCanvas/ButtonSizePanel", "Button_Layout")], (-320,150), (440,120), 56),
    button("SmallButton", "Small", [call("Small__Button", None, "MenuCanvas/ButtonSizePanel", "Button_Layout")], (320,150), (440,120), 56),
    button("BackButton", "Back", [call("Button_Layout_Back")], (0,0), (400,110), 52),
    touch_img("Left","left",(-1208,-496)), touch_img("Right","right",(-852,-496)), touch_img("Jump","jump",(941,-218)),
    touch_img("Roll","roll",(941,-555)), touch_img("Sword","sword",(631,-396)), touch_img("Shield","shield",(1254,-396)),
], active=False)

# ---------------------------------------------------------------- loading
tips = ["Tip: hold the shield (J) to block; a blocked blow hurts far less.",
        "Tip: strike three times in a row for the full sword combo.",
        "Tip: roll (K) through danger; you can't be hit mid-roll.",
        "Tip: eat and drink from the quick slots when a fight turns.",
        "Tip: villagers remember your deeds; talk to them often."]
loading = obj("LoadingPanel", None, [stretch()], [
    obj("Shade", None, [stretch(), {"type":"Image","fields":{"color":"#1B1424"}}]),
    obj("Lantern", (0,220), [rt(size=(960,240)), {"type":"Image","fields":{"sprite":"art/ui_menu.json#lantern","preserveAspect":True,"raycastTarget":False}}]),
    text("Loading", "Loading...", (0,0), (1200,100), 80, "#F9D65C"),
    obj("Scroll", (0,-300), [rt(size=(2400,600)), {"type":"Image","fields":{"sprite":"art/ui_menu.json#scroll","raycastTarget":False}}]),
    *[text(f"Tip{i}", t, (0,-300), (2000,300), 52, "#FFF1BA", active=False) for i,t in enumerate(tips)],
], active=False)

overlay = obj("Transition", None, [stretch(), {"type":"Image","fields":{"color":"#000000","raycastTarget":False}},
    {"type":"Animator","fields":{"controller":"anim/screen_overlay.controller.json"}}])

canvas = obj(C, None, [{"type":"Canvas"}], [play_panel, page1, page2, page3, settings, controls, sizepanel, loading, overlay])
canvas["layer"]="UI"

# ---------------------------------------------------------------- world backdrop
level = json.load(open("scenes/Level1.json"))
backdrop=[]
for o in level["objects"]:
    if o["name"] in ("Sky","Mountains","Hills","Trees"):
        o=copy.deepcopy(o); o["children"]=o["children"][:2]; backdrop.append(o)

camera = {"name":"Main Camera","tag":"MainCamera","position":[8,4],"components":[{"type":"Camera","fields":{"orthographicSize":9,"backgroundColor":"#2C4C8C"}}]}

menu = {"name":"Menu","components":[{"type":"StartJungle","fields":{
    "levelSelectUI":P("LevelSelect1"),"playButtonUI":P("PlayPanel"),"AlbumUI":P("SettingsPanel"),
    "levelSelevtUI_02":P("LevelSelect2"),"levelSelectUI_03":P("LevelSelect3"),"loadingPanel":P("LoadingPanel"),
    "ctrlLayout":P("ControlsPanel"),"button_Layout":P("ButtonSizePanel"),"player":"Player","click":"Sounds/Click",
    "transition":P("Transition"),
    **{f"level_0{n}":"Level1" for n in range(1,9)},
    "boolOnButton":P("SettingsPanel","BloomOnButton"),"boolOffButton":P("SettingsPanel","BloomOffButton"),
    "volumeSlider":P("SettingsPanel","VolumeSlider"),
    "controllerOn":P("SettingsPanel","TouchHideButton"),"controllerOff":P("SettingsPanel","TouchShowButton"),
    "easyButt":P("LevelSelect1","Difficulty","EasyButton"),"mediumButt":P("LevelSelect1","Difficulty","MediumButton"),"hardButt":P("LevelSelect1","Difficulty","HardButton"),
    "easyText":P("LevelSelect1","Difficulty","EasyButton","Caption"),"mediumText":P("LevelSelect1","Difficulty","MediumButton","Caption"),"hardText":P("LevelSelect1","Difficulty","HardButton","Caption"),
    "txtArray":[P("LoadingPanel",f"Tip{i}") for i in range(5)],
}}]}
player = {"name":"Player","components":[{"type":"Playermovement","fields":{"fps":60}}]}
sounds = {"name":"Sounds","children":[
    {"name":"Click","components":[{"type":"AudioSource","fields":{"clip":"ui_click","volume":0.8}}]},
    {"name":"MenuSong","components":[{"type":"AudioSource","fields":{"clip":"music_menu","loop":True,"playOnAwake":True,"volume":0.7}}]},
]}
scene={"objects":[camera]+backdrop+[player, sounds, menu, canvas]}
open("scenes/MainMenu.json","w").write(json.dumps(scene, indent=1)+"\n")
print("ok")
