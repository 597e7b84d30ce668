#!/usr/bin/env python3
"""Writes the three room scenes (content/scenes/Washroom.json, Gym.json, Upstairs.json).

Every position is taken from the art's own layout (content/art/README.md gives each sprite's place as a rectangle on
the room's 1440 x 720 background, x right and y down from the top-left corner); `rect` turns such a rectangle into a
canvas position (x right, y up, from the centre of the parent). Run it after changing a room:
    python3 tools/content/make_rooms.py

Drawing order on the stage canvas (order 0): the room and its props in tree order; seated figures draw at 4..8 and
standing or carried ones at 20..24, so a prop that must cover a seated figure (the bath tub's front, a held racket)
draws at 9..13 through SortingOrderOverride, and the character panel's board at 15, above every prop.
"""
import json, os, sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from cues import add_cues, mark_ambience
from answers import answer

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")
W, H = 1440, 720


TOUCH = 96  # the smallest touch area a small hand is given (reference pixels)


def num(v):
    v = round(v, 1)
    return int(v) if v == int(v) else v


def rect(x, y, w, h, parent=(0, 0)):
    """Canvas position and size of an art rectangle, relative to a parent whose centre is at `parent` (canvas)."""
    cx, cy = x + w / 2 - W / 2, H / 2 - (y + h / 2)
    return {"position": [num(cx - parent[0]), num(cy - parent[1])], "size": [w, h]}


def centre(x, y, w, h):
    cx, cy = x + w / 2 - W / 2, H / 2 - (y + h / 2)
    return (cx, cy)


def point(x, y, parent=(0, 0)):
    return [num(x - W / 2 - parent[0]), num(H / 2 - y - parent[1])]


def obj(name, *, components=None, children=None, **kw):
    o = {"name": name}
    o.update(kw)
    if components: o["components"] = components
    if children: o["children"] = children
    return o


def image(sprite, raycast=True, order=None, **kw):
    c = {"type": "UiImage"}
    if sprite: c["Sprite"] = sprite
    c.update(kw)
    if not raycast: c["RaycastTarget"] = False
    if order is not None: c["SortingOrderOverride"] = order
    return c


def button(*bindings, **kw):
    c = {"type": "Button", "OnClick": list(bindings)}
    c.update(kw)
    return c


def call(room_path, room_type, method, arg=None):
    b = {"target": room_path, "component": room_type, "method": method}
    if arg is not None: b["arg"] = arg
    return b


def box(size=None, offset=None, **kw):
    c = {"type": "BoxCollider2D"}
    if size: c["Size"] = size
    if offset: c["Offset"] = offset
    c.update(kw)
    return c


def hand_held(name, sprite, x, y, w, h, tag="Untagged", parent=(0, 0), rotation=0, children=None, order=14, pad=None):
    """A prop the child carries about (rests frozen with its collider off until picked up); it draws over the room's
    props (order 14) so that it stays in sight wherever it is carried. A prop smaller than a small hand's touch gets a
    transparent touch pad of at least TOUCH x TOUCH as its last child (the art, the collider and the first children
    the tools rely on stay as they are); `pad` gives another size where a full pad would take a neighbour's taps."""
    if w < TOUCH or h < TOUCH:
        size = pad or [max(w, TOUCH), max(h, TOUCH)]
        children = (children or []) + [obj("TouchPad", size=size, components=[image(None, order=order, Color=[1, 1, 1, 0])])]
    o = obj(name, **rect(x, y, w, h, parent), components=[
        image(sprite, order=order),
        {"type": "Body2D", "BodyType": "Dynamic", "GravityScale": 2, "Constraints": "FreezeAll"},
        box(Enabled=False),
        {"type": "ApplicatorListener", "parentObj": "/Stage/Background"},
    ], children=children)
    if tag != "Untagged": o["tag"] = tag
    if rotation: o["rotation"] = rotation
    return o


def walls():
    return [
        obj("Floor", position=[0, -256], size=[1440, 20], components=[box()]),
        obj("WallLeft", position=[-730, 0], size=[20, 720], components=[box()]),
        obj("WallRight", position=[730, 0], size=[20, 720], components=[box()]),
    ]


def panel(figures, backdrop="/Stage/Background"):
    slots = []
    for i, who in enumerate(figures):
        slots.append({"prefab": f"figures/{who}", "position": [-200 + 200 * i, 0],
                      "overrides": {".": {"Character": {"bg": backdrop}}}})
    return {"prefab": "CharacterPanel", "overrides": {
        "Board": {"UiImage": {"SortingOrderOverride": 15}},
        "Slots": {"children": slots}}}


def ui(room_path, room_type, alarm=True):
    buttons = [
        obj("BackButton", position=[-648, 288], size=[120, 120], components=[
            image("ui/backButton"), button(call(room_path, room_type, "ReplaceScene", "Corridor"))]),
        obj("CharacterButton", position=[-512, 288], size=[120, 120], components=[
            image("ui/characterButton"), button(call(room_path, room_type, "OnCharacterIcon"))]),
    ]
    if alarm:
        buttons.append(obj("AlarmButton", position=[648, 288], size=[120, 120], components=[
            image("ui/alarmButton"), button(call(room_path, room_type, "PressAlarm"))]))
    return obj("UI", components=[{"type": "Canvas", "sortingOrder": 30}], children=buttons)


def head(room_obj):
    return [
        obj("Main Camera", position=[0, 0, -10], components=[{"type": "Camera", "orthographicSize": 5}]),
        {"prefab": "SoundManager"},
        {"prefab": "Ads"},
        room_obj,
    ]


def tail():
    return [
        {"prefab": "LoadingOverlay", "overrides": {".": {"LoadingScene": {"sceneToLoad": "Corridor"}}}},
        {"prefab": "FrameRateOverlay"},
    ]


def door(name, open_sprite, x, y, room_path, room_type, method, leads_to):
    """A room door: the image is the open door (alpha 0 while closed); child 0, shown while open, is the way through."""
    c = centre(x, y, 180, 300)
    return obj(name, **rect(x, y, 180, 300), components=[
        image(open_sprite, Color=[1, 1, 1, 0]),
        button(call(room_path, room_type, method)),
    ], children=[
        obj("Way", active=False, position=[0, 82], size=[110, 110], components=[
            image("ui/backButton" if leads_to == "Corridor" else "ui/nextButton"),
            button(call(room_path, room_type, "ReplaceScene", leads_to)),
            {"type": "PresetTween", "Property": "LocalScale", "From": [1, 1, 1], "To": [1.1, 1.1, 1], "Duration": 0.5,
             "Ease": "InOutSine", "Loops": -1, "LoopType": "Yoyo", "PlayOnStart": True},
        ]),
    ])


# ------------------------------------------------------------------------------------------------ washroom

def washroom():
    R, T = "/Washroom", "WashroomManager"
    tub = centre(300, 400, 480, 120)
    toilet = centre(860, 366, 180, 240)
    lid = centre(860, 490, 180, 64)
    curtain = centre(290, 116, 500, 480)
    bin_ = centre(1316, 470, 120, 136)
    holder = centre(1056, 496, 80, 110)
    rail = centre(1340, 236, 90, 28)
    stage = [
        obj("Background", size=[1440, 720], components=[image("washroom/background", raycast=False)]),
        door("openDoor", "washroom/doorOpen", 50, 300, R, T, "DoorOpen", "Corridor"),

        # The tub: its back (and the water) behind the figures it takes, its front over them.
        obj("bathTub", **rect(300, 400, 480, 120), components=[
            image("washroom/bathTubBack", raycast=False),
            # Collider top at y 500 of the room: a figure landing there is halved about its centre and then shows
            # from the chest up over the front rim (y 450).
            box(size=[420, 20], offset=[0, -(510 - 460)], Enabled=False),
        ]),
        obj("TubFront", **rect(290, 420, 500, 190), components=[image("washroom/bathTubFront", raycast=False, order=10)]),
        obj("shower", active=False, **rect(620, 228, 200, 300), components=[
            image("washroom/showerWater", raycast=False, order=11),
            {"type": "PresetTween", "Property": "ImageAlpha", "FromValue": 0.75, "ToValue": 1, "Duration": 0.25,
             "Ease": "InOutSine", "Loops": -1, "LoopType": "Yoyo", "PlayOnStart": True},
        ]),
        obj("curtain", **rect(290, 116, 500, 480), components=[
            image("washroom/curtainClosed", order=12),
            button(call(R, T, "OpenCurtain")),
        ], children=[
            obj("CurtainOpen", active=False, **rect(290, 116, 110, 480, curtain), components=[image("washroom/curtainOpen", order=12)]),
        ]),
        obj("ShowerHead", **rect(640, 160, 160, 96), components=[
            image(None, Color=[1, 1, 1, 0], order=13),
            button(call(R, T, "OpenTap")),
        ], children=[obj("Head", **rect(660, 170, 120, 70, centre(640, 160, 160, 96)), components=[image("washroom/showerHead", raycast=False, order=13)])]),

        # The toilet: the seat takes half-size figures while the lid is up.
        obj("Comode", **rect(860, 366, 180, 240), components=[
            image("washroom/toilet", raycast=False),
            # Collider top at y 560: a halved figure's bottom comes to rest on the seat ring (y 520).
            box(size=[120, 20], offset=[0, -(570 - 486)], Enabled=False),
        ]),
        obj("comodeDoor", **rect(860, 490, 180, 64), components=[
            image("washroom/toiletLidClosed"),
            button(call(R, T, "OpenDoorComode")),
        ], children=[
            obj("LidOpen", active=False, **rect(860, 366, 180, 150, lid), components=[image("washroom/toiletLidOpen")]),
            # The closed lid is a thin strip: a transparent pad gives it a full hand's height.
            obj("TouchPad", size=[180, TOUCH], components=[image(None, Color=[1, 1, 1, 0])]),
        ]),
        obj("Flush", **rect(895, 250, 110, 110), components=[image("washroom/flushButton"), button(call(R, T, "Flushing"))]),

        obj("Sink", **rect(1100, 306, 220, 300), components=[image("washroom/sink"), button(call(R, T, "OpenSinkTap"))]),
        obj("water", active=False, **rect(1208, 350, 44, 40), components=[
            image("washroom/sinkWater", raycast=False),
            {"type": "PresetTween", "Property": "LocalScale", "From": [1, 0.94, 1], "To": [1, 1.06, 1], "Duration": 0.2,
             "Ease": "InOutSine", "Loops": -1, "LoopType": "Yoyo", "PlayOnStart": True},
        ]),

        # The towel rail: things tagged "access" hang on it.
        obj("rack", position=[rail[0], rail[1]], size=[90, 28], components=[box()]),

        # The bin: its lid opens ("trashLid") when something is thrown in or the bin is tapped, and shuts one second later.
        obj("trash", **rect(1316, 470, 120, 136), components=[
            image("washroom/binBody"),
            box(size=[110, 120], offset=[0, -4]),
            {"type": "StateAnimator", "States": [
                {"Name": "Idle", "Length": 0.25, "Tracks": [{"Path": "Lid", "Property": "Rotation", "Keys": [
                    {"Time": 0, "Value": -55, "Ease": "OutBounce"}, {"Time": 0.25, "Value": 0}]}]},
                {"Name": "trashLid", "Length": 0.2, "Tracks": [{"Path": "Lid", "Property": "Rotation", "Keys": [
                    {"Time": 0, "Value": 0, "Ease": "OutBack"}, {"Time": 0.2, "Value": -55}]}]},
            ]},
            {"type": "SoundSource", "Clip": "binLid"},
            button({"target": ".", "component": "StateAnimator", "method": "Play", "arg": "trashLid"},
                   {"target": ".", "component": "SoundSource", "method": "Play"},
                   call(R, T, "StopAnim")),
        ], children=[
            obj("Lid", position=point(1432, 480, bin_), size=[128, 40], pivot=[0.94, 0.15], components=[image("washroom/binLidClosed", raycast=False)]),
        ]),

        # The toilet brush stands in its holder, drawn behind the pot's front (the brush is the holder's first child).
        # Its collider is the pot's bottom, so a brush let go over the holder drops into the pot before it is taken.
        obj("ComodeBrushHolder", **rect(1056, 496, 80, 110), components=[box(size=[64, 12], offset=[0, -45])], children=[
            hand_held("comodebrush", "washroom/toiletBrush", 1068, 446, 56, 150, parent=holder),
            obj("Pot", size=[80, 110], components=[image("washroom/toiletBrushHolder", raycast=False, order=14)]),
        ]),

        # Rubbish to throw in the bin, and things for the towel rail.
        hand_held("PaperBall", "washroom/paperBall", 1150, 600, 80, 80, tag="items"),
        hand_held("BananaPeel", "washroom/bananaPeel", 440, 634, 110, 82, tag="items"),
        hand_held("JuiceBox", "washroom/juiceBox", 1250, 580, 72, 100, tag="items"),
        hand_held("Duck", "washroom/duck", 250, 622, 100, 90, tag="access"),
        hand_held("Towel", "washroom/towel", 1340, 200, 96, 118, tag="access"),

        {"prefab": "AlarmBell", "position": point(1180, 40), "scale": 0.7},
        {"prefab": "AlarmLights", "overrides": {"LightA": {"position": point(1000, 64)}, "LightB": {"position": point(1000, 64)}}},
    ] + walls() + [panel(["Kid", "Girl", "Grandpa"])]
    room = obj("Washroom", components=[{
        "type": T,
        "loading": "/LoadingOverlay",
        "lights": "/Stage/AlarmLights",
        "alarmbell": "/Stage/AlarmBell",
        "openDoor": "/Stage/openDoor",
        "curtain": "/Stage/curtain",
        "shower": "/Stage/shower",
        "water": "/Stage/water",
        "comodeDoor": "/Stage/comodeDoor",
        "comode": "/Stage/Comode",
        "trash": "/Stage/trash",
        "bathTub": "/Stage/bathTub",
        "grid": "/Stage/CharacterPanel/PanelSlide",
    }])
    return ("// The washroom: door, bath curtain and shower, sink tap, toilet with its lid and flush, the bin with rubbish to\n"
            "// throw in, the toilet brush in its holder, a towel rail. The tub takes figures while the curtain is open, the\n"
            "// toilet while its lid is up.\n",
            {"objects": head(room) + [obj("Stage", components=[{"type": "Canvas", "sortingOrder": 0}], children=stage),
                                      ui(R, T)] + tail()})


# ------------------------------------------------------------------------------------------------ gym

def gym():
    R, T = "/Gym", "TableTennisManager"
    machine = centre(490, 246, 160, 360)
    table = centre(810, 406, 440, 200)
    hook = point(420, 44)
    lamps = [obj(f"Lamp{i}", **rect(x, 34, 400, 470), components=[image("gym/ceilingLight", raycast=False)]) for i, x in enumerate((420, 840))]
    stage = [
        obj("Background", size=[1440, 720], components=[image("gym/background", raycast=False)]),
        # The scoreboard and the trophies answer a tap with a soft chime and a sparkle.
        answer("Scoreboard", (920, 110, 220, 120), "loadingDone"),
        answer("Trophies", (1180, 188, 190, 96), "unlockChime", volume=0.4),
        door("openDoor", "gym/doorOpen", 40, 300, R, T, "DoorOpen", "Corridor"),
        {"prefab": "LightSwitch", **rect(236, 380, 96, 144), "overrides": {".": {"Button": {"OnClick": [call(R, T, "SwitchClick")]}}}},

        # The punching bag hangs from its hook; a punch swings it (the tween on child 0) and the animator shows a
        # "pow" star while the bag moves.
        obj("PunchingBag", position=hook, components=[
            {"type": "StateAnimator", "Enabled": False, "DefaultState": "Swing", "States": [
                {"Name": "Swing", "Loop": True, "Length": 0.8, "Tracks": [
                    {"Path": "Pow", "Property": "Active", "Keys": [{"Time": 0, "Active": True}, {"Time": 0.25, "Active": False}]},
                    {"Path": "Pow", "Property": "Scale", "Keys": [{"Time": 0, "Vector": [0.4, 0.4, 1], "Ease": "OutBack"}, {"Time": 0.2, "Vector": [1.1, 1.1, 1]}]},
                ]},
            ]},
        ], children=[
            obj("Bag", size=[140, 400], pivot=[0.5, 0.995], components=[
                image("gym/punchingBag"),
                {"type": "PresetTween", "Property": "LocalRotation", "FromValue": 0, "ToValue": 14, "Duration": 0.35, "Ease": "OutQuad"},
                button(call(R, T, "PunchingBag")),
            ]),
            obj("Pow", active=False, position=[60, -190], size=[110, 110], components=[image("common/star", raycast=False)]),
        ]),

        # The weighing machine: its platform takes one figure; the needle (its child) swings into the green.
        obj("weightMachine", **rect(490, 246, 160, 360), components=[
            image("gym/weighMachine", raycast=False),
            box(size=[150, 20], offset=[0, -(592 - 426)]),
        ], children=[
            obj("needle", position=point(570, 316, machine), size=[24, 64], pivot=[0.5, 0.1875], rotation=60, components=[
                image("gym/weighNeedle", raycast=False),
                {"type": "PresetTween", "Property": "LocalRotation", "FromValue": 60, "ToValue": -20, "Duration": 0.8, "Ease": "OutBack",
                 "OnComplete": [{"target": ".", "component": "SoundSource", "method": "Play"}]},
                {"type": "SoundSource", "Clip": "weighScale"},
            ]),
        ]),

        # The racket places on the floor at each end of the table: each takes one player.
        obj("racketleftCol", **rect(655, 600, 170, 48), components=[image("gym/racketPlaceLeft", raycast=False), box(size=[150, 30], offset=[0, 9])]),
        obj("racketRightCol", **rect(1235, 600, 170, 48), components=[image("gym/racketPlaceRight", raycast=False), box(size=[150, 30], offset=[0, 9])]),

        # The table with the two rackets at rest on it; a racket is pressable only while both places are taken.
        obj("table", **rect(810, 406, 440, 200), components=[image("gym/table", raycast=False)], children=[
            obj("racketLeft", position=point(854, 456, table), size=[72, 120], pivot=[0.5, 0.17], components=[
                image("gym/racketLeft", order=9), button(call(R, T, "RacketLeft"), Enabled=False),
                {"type": "RacketGrip", "table": "/Stage/table", "heldRotation": 40},
            ]),
            obj("racketRight", position=point(1206, 456, table), size=[72, 120], pivot=[0.5, 0.17], components=[
                image("gym/racketRight", order=9), button(call(R, T, "RacketRight"), Enabled=False),
                {"type": "RacketGrip", "table": "/Stage/table", "heldRotation": -40},
            ]),
        ]),
        # The ball flies from the left player's racket over the net to the right one's (forwards), and back (backwards).
        obj("Ball", active=False, position=point(690, 446), size=[40, 40], components=[
            image("gym/ball", raycast=False, order=9),
            {"type": "PresetTween", "Property": "LocalPosition", "From": point(690, 446) + [0], "To": point(1370, 446) + [0],
             "Duration": 0.8, "Ease": "InOutSine"},
        ]),

        {"prefab": "AlarmBell", "position": point(1250, 60), "scale": 0.7},
        {"prefab": "AlarmLights", "overrides": {"LightA": {"position": point(820, 64)}, "LightB": {"position": point(820, 64)}}},
        # The ceiling light: two lit lamps and a warm glow over the room.
        obj("roofLight", active=False, components=[], children=lamps + [
            obj("Glow", size=[1440, 720], components=[image(None, raycast=False, Color=[1, 0.91, 0.6, 0.12])])]),
    ] + walls() + [panel(["Paramedic", "Firefighter", "Kid"])]
    room = obj("Gym", components=[{
        "type": T,
        "loading": "/LoadingOverlay",
        "lights": "/Stage/AlarmLights",
        "alarmbell": "/Stage/AlarmBell",
        "openDoor": "/Stage/openDoor",
        "roofLight": "/Stage/roofLight",
        "punchingBag": "/Stage/PunchingBag",
        "needle": "/Stage/weightMachine/needle",
        "racketLeft": "/Stage/table/racketLeft",
        "racketRight": "/Stage/table/racketRight",
        "racketLeftCol": "/Stage/racketleftCol",
        "racketRightCol": "/Stage/racketRightCol",
        "table": "/Stage/table",
        "ball": "/Stage/Ball",
        "grid": "/Stage/CharacterPanel/PanelSlide",
        "switchbtn": "/Stage/LightSwitch",
        "switchSpr": ["ui/switchOff", "ui/switchOn"],
    }])
    return ("// The gym: door, ceiling light and its switch, the punching bag, the weighing machine whose needle swings under\n"
            "// a figure, and table tennis: a figure on each racket place takes that side's racket, and with two players the\n"
            "// rackets hit the ball across the net.\n",
            {"objects": head(room) + [obj("Stage", components=[{"type": "Canvas", "sortingOrder": 0}], children=stage),
                                      ui(R, T)] + tail()})


# ------------------------------------------------------------------------------------------------ upstairs

def tv_channels(screen):
    """Five channels, each a picture with a moving part of its own (looping tweens that play while it is shown)."""
    def loop(prop, a, b, t, kind="Yoyo", ease="InOutSine", **kw):
        c = {"type": "PresetTween", "Property": prop, "Duration": t, "Ease": ease, "Loops": -1, "LoopType": kind, "PlayOnStart": True}
        if prop in ("LocalPosition", "LocalScale"): c.update({"From": a, "To": b})
        else: c.update({"FromValue": a, "ToValue": b})
        c.update(kw)
        return c
    part = lambda name, sprite, tween, pivot=None, position=(0, 0): obj(name, position=list(position), size=[200, 130], **({"pivot": pivot} if pivot else {}),
                                                  components=[image(sprite, raycast=False), tween])
    moving = [
        [part("Fish", "upstairs/tvFish", loop("LocalPosition", [-22, 0, 0], [18, 6, 0], 1.6)),
         part("Bubbles", "upstairs/tvBubbles", loop("LocalPosition", [0, -14, 0], [0, 12, 0], 1.2, kind="Restart", ease="Linear"))],
        [part("Rocket", "upstairs/tvRocket", loop("LocalPosition", [-30, -20, 0], [24, 14, 0], 2.0, kind="Restart", ease="Linear"))],
        [part("Sun", "upstairs/tvSun", loop("LocalRotation", -12, 12, 0.9), pivot=[0.75, 0.708], position=(50, 27))],
        [part("Car", "upstairs/tvCar", loop("LocalPosition", [-16, 0, 0], [16, 3, 0], 0.7))],
        [part("Arm", "upstairs/tvBearArm", loop("LocalRotation", -22, 16, 0.45), pivot=[0.64, 0.262], position=(28, -31))],
    ]
    sounds = ["tvNature", "tvSpace", "tvMusic", "tvCartoon", "tvCircus"]
    return [obj(f"Channel{i}", active=False, size=[200, 130], components=[
                image(f"upstairs/tvChannel{i}", raycast=False),
                {"type": "SoundSource", "Clip": sounds[i], "Loop": True, "Volume": 0.5, "PlayOnAwake": True}], children=m)
            for i, m in enumerate(moving)]


def upstairs():
    R, T = "/Upstairs", "UpstairManager"
    fridge = centre(320, 262, 170, 344)
    lower = centre(320, 406, 170, 196)
    cab1 = centre(508, 148, 100, 144)
    cab2 = centre(612, 148, 100, 144)
    screen = centre(770, 140, 200, 130)
    carried = "/Stage/Carried"
    held = lambda *a, **kw: dict(hand_held(*a, **kw), components=[c if c["type"] != "ApplicatorListener" else {"type": "ApplicatorListener", "parentObj": carried} for c in hand_held(*a, **kw)["components"]])
    food = lambda name, sprite, x, y, w, h: held(name, sprite, x, y, w, h, tag="fridgeItem", order=None)
    beds = []
    for field, y in (("bed", 316), ("bed1", 526)):
        b = centre(1044, y, 190, 20)
        beds.append(obj("bed", **rect(1044, y, 190, 20), components=[box()], children=[
            obj("Pillow", position=point(1140, y - 32, b), rotation=90)]))
    stage = [
        obj("Background", size=[1440, 720], components=[image("upstairs/background", raycast=False)]),
        # The round window and the picture answer a tap with a soft sound and a sparkle.
        answer("Window", (254, 94, 112, 112), "lab2", volume=0.4),
        answer("Picture", (1060, 100, 130, 96), "pickUp"),
        door("doorTabletennis", "upstairs/doorTennisOpen", 20, 300, R, T, "DoorOpen1", "Gym"),
        door("doorControlroom", "upstairs/doorControlOpen", 1250, 300, R, T, "DoorOpen2", "ControlRoom"),
        {"prefab": "LightSwitch", **rect(210, 380, 96, 144), "overrides": {".": {"Button": {"OnClick": [call(R, T, "SwitchClick")]}}}},

        # The fridge: its inside (things tagged "fridgeItem" land on the floor of the lower part), the doors over it.
        obj("Fridge", **rect(320, 262, 170, 344), components=[image("upstairs/fridge", raycast=False)], children=[
            obj("fridgeCollider", **rect(332, 418, 146, 170, fridge), components=[box(size=[146, 12], offset=[0, -79])]),
        ]),
        obj("upperFridgeDoor", **rect(320, 262, 170, 148), components=[image("upstairs/fridgeUpperClosed"), button(call(R, T, "OnFridgeUpperDoor"))]),
        obj("upperFridgeDoorOpen", active=False, **rect(484, 258, 84, 156), components=[image("upstairs/fridgeUpperOpen"), button(call(R, T, "OnFridgeUpperDoor"))]),
        # The lower door carries the ice and water dispenser; a glass dropped into its niche stands on the drip tray.
        obj("fridgeDoorCloseLower", **rect(320, 406, 170, 196), components=[
            image("upstairs/fridgeLowerClosed"), button(call(R, T, "OnFridgeLowerDoor")), box(size=[68, 10], offset=[-25, -31]),
        ], children=[
            obj("IceButton", position=point(454, 458, lower), size=[96, 54], components=[
                image(None, Color=[1, 1, 1, 0]), {"type": "SoundSource", "Clip": "iceCube"},
                button(call(R, T, "OnIce"), {"target": ".", "component": "SoundSource", "method": "Play"})]),
            obj("WaterButton", position=point(454, 512, lower), size=[96, 54], components=[
                image(None, Color=[1, 1, 1, 0]), {"type": "SoundSource", "Clip": "waterPour"},
                button(call(R, T, "OnWater"), {"target": ".", "component": "SoundSource", "method": "Play"})]),
        ]),
        obj("lowerFridgeDoorOpen", active=False, **rect(484, 400, 84, 206), components=[image("upstairs/fridgeLowerOpen"), button(call(R, T, "OnFridgeLowerDoor"))]),
        obj("waterPart", active=False, **rect(368, 450, 24, 80), components=[
            image("upstairs/waterStream", raycast=False),
            {"type": "PresetTween", "Property": "ImageAlpha", "FromValue": 0.7, "ToValue": 1, "Duration": 0.2, "Ease": "InOutSine", "Loops": -1, "LoopType": "Yoyo", "PlayOnStart": True},
        ]),
        obj("iceCube", active=False, position=point(380, 446), size=[40, 40], components=[
            image("upstairs/iceCube", raycast=False),
            {"type": "PresetTween", "Property": "LocalPosition", "From": point(380, 446) + [0], "To": point(380, 506) + [0], "Duration": 0.45, "Ease": "OutBounce"},
        ]),
        # Standing in the dispenser, the glass keeps its own width: a wider pad would take the ice and water buttons' taps.
        held("glass", "upstairs/glass", 352, 460, 56, 76, order=None, pad=[56, TOUCH], children=[
            obj("glassWater", size=[56, 76], components=[image("upstairs/glassWater", raycast=False, FillMethod="Vertical", FillOrigin=0, FillAmount=0)]),
        ]),

        # The kitchen: two wall cabinets, the tap over the sink, the frying pan on the counter.
        obj("cabinDoor", **rect(508, 148, 100, 144), components=[image("upstairs/cabinet1Closed"), button(call(R, T, "CabinDoor"))], children=[
            obj("Inside", active=False, **rect(462, 144, 150, 152, cab1), components=[image("upstairs/cabinet1Open")])]),
        obj("cabinDoor1", **rect(612, 148, 100, 144), components=[image("upstairs/cabinet2Closed"), button(call(R, T, "CabinDoor1"))], children=[
            obj("Inside", active=False, **rect(610, 144, 150, 152, cab2), components=[image("upstairs/cabinet2Open")])]),
        obj("SinkTap", **rect(542, 360, 100, 100), components=[image(None, Color=[1, 1, 1, 0]), button(call(R, T, "OpenSinkTap"))]),
        obj("water", active=False, **rect(590, 402, 28, 66), components=[
            image("upstairs/sinkWater", raycast=False),
            {"type": "PresetTween", "Property": "LocalScale", "From": [0.94, 1, 1], "To": [1.06, 1, 1], "Duration": 0.18, "Ease": "InOutSine", "Loops": -1, "LoopType": "Yoyo", "PlayOnStart": True},
        ]),
        obj("fryPan", **rect(640, 392, 168, 60), components=[
            image("washing/fryPan", raycast=False), box(size=[120, 30], offset=[-20, 0]), {"type": "SoundSource", "Clip": "eggSizzle"}], children=[
            obj("FriedEgg", position=[-32, 8], size=[70, 42], scale=[0, 0, 1], components=[
                image("washing/friedEgg", raycast=False),
                {"type": "PresetTween", "Property": "LocalScale", "From": [0, 0, 1], "To": [1, 1, 1], "Duration": 0.4, "Ease": "OutBack",
                 "OnComplete": [{"target": "..", "component": "SoundSource", "method": "Play"}]},
            ]),
        ]),

        # The television: the lit screen shows one channel at a time; the flash plays at each change.
        obj("TV", **rect(750, 120, 240, 200), components=[image("upstairs/tvFrame"), button(call(R, T, "VideoChanger"))]),
        obj("videoRenderer", active=False, **rect(770, 140, 200, 130), components=[image("upstairs/tvScreen", raycast=False)], children=tv_channels(screen)),
        obj("lightTv", **rect(750, 120, 240, 200), components=[
            image("upstairs/tvLight", raycast=False, Color=[1, 1, 1, 0]),
            {"type": "PresetTween", "Property": "ImageAlpha", "FromValue": 1, "ToValue": 0, "Duration": 0.3, "Ease": "OutQuad"},
        ]),
        obj("Remote", **rect(70, 594, 90, 126), components=[image("upstairs/tvRemote"), button(call(R, T, "VideoChanger"))]),

        # Two armchairs and the bunk bed take the figures.
        obj("sofa", **rect(730, 446, 150, 160), components=[image("upstairs/armchair1", raycast=False), box(size=[120, 16], offset=[0, -56])]),
        obj("sofa", **rect(880, 446, 150, 160), components=[image("upstairs/armchair2", raycast=False), box(size=[120, 16], offset=[0, -56])]),
        obj("BunkBed", **rect(1034, 166, 210, 440), components=[image("upstairs/bunkBed", raycast=False)]),
    ] + beds + [
        # A wall shelf for things tagged "access", with the torch on it.
        obj("rack", **rect(770, 380, 220, 70), components=[image("upstairs/rack", raycast=False), box(size=[212, 20], offset=[0, 17])]),
        held("torch", "washing/torch", 800, 324, 150, 64, children=[
            obj("Light", active=False, position=[140 + 160 - 75, 0], size=[320, 180], components=[image("washing/torchLight", raycast=False)])]),

        # Things to tidy: food for the fridge (the egg also goes in the pan), a cap and a book for the shelf.
        # Spaced so that each one's touch pad is clear of its neighbours' and the egg of the bottom banner.
        food("egg", "upstairs/egg", 500, 632, 56, 70),
        food("Milk", "upstairs/milk", 212, 600, 64, 104),
        food("Apple", "upstairs/apple", 396, 630, 70, 74),
        food("Cheese", "upstairs/cheese", 300, 640, 84, 64),
        food("Carrot", "upstairs/carrot", 880, 610, 50, 100),
        held("Cap", "upstairs/cap", 1240, 636, 100, 70, tag="access"),
        held("Book", "upstairs/book", 1110, 612, 80, 100, tag="access"),

        obj("roofLight", active=False, children=[
            obj("Lamp", **rect(670, 34, 400, 470), components=[image("gym/ceilingLight", raycast=False)]),
            obj("Glow", size=[1440, 720], components=[image(None, raycast=False, Color=[1, 0.91, 0.6, 0.12])])]),
        obj("Carried"),
    ] + walls() + [panel(["Pilot", "Girl", "Grandpa"])]
    room = obj("Upstairs", components=[{
        "type": T,
        "grid": "/Stage/CharacterPanel/PanelSlide",
        "loading": "/LoadingOverlay",
        "roofLight": "/Stage/roofLight",
        "doorTabletennis": "/Stage/doorTabletennis",
        "doorControlroom": "/Stage/doorControlroom",
        "water": "/Stage/water",
        "lightTv": "/Stage/lightTv",
        "iceCube": "/Stage/iceCube",
        "waterPart": "/Stage/waterPart",
        "upperFridgeDoor": "/Stage/upperFridgeDoor",
        "upperFridgeDoorOpen": "/Stage/upperFridgeDoorOpen",
        "lowerFridgeDoor": "/Stage/fridgeDoorCloseLower",
        "lowerFridgeDoorOpen": "/Stage/lowerFridgeDoorOpen",
        "cabinDoor": "/Stage/cabinDoor",
        "cabinDoor1": "/Stage/cabinDoor1",
        "glassWater": "/Stage/glass/glassWater",
        "bed": "/Stage/bed[0]",
        "bed1": "/Stage/bed[1]",
        "sofa": "/Stage/sofa[0]",
        "sofa1": "/Stage/sofa[1]",
        "videoRenderer": "/Stage/videoRenderer",
        "videoPlayer": [f"/Stage/videoRenderer/Channel{i}" for i in range(5)],
        "switchbtn": "/Stage/LightSwitch",
        "switchSpr": ["ui/switchOff", "ui/switchOn"],
    }])
    return ("// The upstairs quarters: doors to the table-tennis room and the control room, two wall cabinets, the kitchen tap,\n"
            "// the fridge with its two doors and the ice and water dispenser that fills the glass, the television with five\n"
            "// channels, the ceiling light, two armchairs and the bunk bed for the figures, food for the fridge and the pan,\n"
            "// a shelf for the cap and the book, and the torch.\n",
            {"objects": head(room) + [obj("Stage", components=[{"type": "Canvas", "sortingOrder": 0}], children=stage),
                                      ui(R, T, alarm=False)] + tail()})


# ------------------------------------------------------------------------------------------------ output

def dump(v, indent=0):
    flat = json.dumps(v, ensure_ascii=False)
    if len(flat) + indent <= 140 or not isinstance(v, (dict, list)):
        return flat
    pad = " " * (indent + 2)
    if isinstance(v, list):
        return "[\n" + ",\n".join(pad + dump(x, indent + 2) for x in v) + "\n" + " " * indent + "]"
    return "{\n" + ",\n".join(pad + json.dumps(k) + ": " + dump(x, indent + 2) for k, x in v.items()) + "\n" + " " * indent + "}"


# What invites an idle child in each room (the figures, the room's best toys), and which sounds are ambience. Not the
# TV or the sink: their picture and their water run on a sibling object, which a cue would leave behind.
CUES = {
    "Washroom": {"/UI/CharacterButton": {}, "/Stage/Flush": {}, "/Stage/comodeDoor": {"wiggle": False},
                 "/Stage/curtain": {"strength": 3}, "/Stage/trash": {"strength": 8}},
    # the gym's door picture is see-through while the door is shut (the closed door is part of the background)
    "Gym": {"/UI/CharacterButton": {}, "/Stage/PunchingBag/Bag": {"strength": 6}, "/Stage/LightSwitch": {"strength": 8},
            "/UI/AlarmButton": {}},
    "Upstairs": {"/UI/CharacterButton": {}, "/Stage/Remote": {},
                 "/Stage/upperFridgeDoor": {"strength": 5}, "/Stage/cabinDoor": {"wiggle": False}},
}
AMBIENCE = {"Upstairs": [f"/Stage/videoRenderer/Channel{i}" for i in range(5)]}  # the television's programmes


def main():
    for name, make in [("Washroom", washroom), ("Gym", gym), ("Upstairs", upstairs)]:
        comment, scene = make()
        add_cues(scene, CUES[name])
        mark_ambience(scene, *AMBIENCE.get(name, []))
        text = "// Generated by tools/content/make_rooms.py: edit the script, not this file.\n" + comment + dump(scene) + "\n"
        with open(os.path.join(ROOT, "content", "scenes", name + ".json"), "w") as f:
            f.write(text)


if __name__ == "__main__":
    main()
