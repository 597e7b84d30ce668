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
import json, os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")
W, H = 1440, 720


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


def hand_held(name, sprite, x, y, w, h, tag="Untagged", parent=(0, 0), rotation=0, children=None, order=14):
    """A prop the child carries about (rests frozen with its collider off until picked up); it draws over the room's
    props (order 14) so that it stays in sight wherever it is carried."""
    o = obj(name, **rect(x, y, w, h, parent), components=[
        image(sprite, order=order),
        {"type": "Body2D", "BodyType": "Dynamic", "GravityScale": 2, "Constraints": "FreezeAll"},
        box(Enabled=False),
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
        obj("ComodeBrushHolder", **rect(1056, 496, 80, 110), components=[box(size=[76, 100])], children=[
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
                {"type": "PresetTween", "Property": "LocalRotation", "FromValue": 60, "ToValue": -20, "Duration": 0.8, "Ease": "OutBack"},
            ]),
        ]),

        # The racket places on the floor at each end of the table: each takes one player.
        obj("racketleftCol", **rect(655, 600, 170, 48), components=[image("gym/racketPlaceLeft", raycast=False), box(size=[150, 30], offset=[0, 9])]),
        obj("racketRightCol", **rect(1235, 600, 170, 48), components=[image("gym/racketPlaceRight", raycast=False), box(size=[150, 30], offset=[0, 9])]),

        # The table with the two rackets at rest on it; a racket is pressable only while both places are taken.
        obj("table", **rect(810, 406, 440, 200), components=[image("gym/table", raycast=False)], children=[
            obj("racketLeft", position=point(854, 456, table), size=[72, 120], pivot=[0.5, 0.17], components=[
                image("gym/racketLeft", order=9), button(call(R, T, "RacketLeft"), Enabled=False),
                {"type": "RacketGrip", "table": "/Stage/table", "heldRotation": 60},
            ]),
            obj("racketRight", position=point(1206, 456, table), size=[72, 120], pivot=[0.5, 0.17], components=[
                image("gym/racketRight", order=9), button(call(R, T, "RacketRight"), Enabled=False),
                {"type": "RacketGrip", "table": "/Stage/table", "heldRotation": -60},
            ]),
        ]),
        # The ball flies from the left player's racket over the net to the right one's (forwards), and back (backwards).
        obj("Ball", active=False, position=point(700, 440), size=[40, 40], components=[
            image("gym/ball", raycast=False, order=9),
            {"type": "PresetTween", "Property": "LocalPosition", "From": point(700, 440) + [0], "To": point(1360, 440) + [0],
             "Duration": 0.8, "Ease": "InOutSine"},
        ]),

        {"prefab": "AlarmBell", "position": point(1250, 60), "scale": 0.7},
        {"prefab": "AlarmLights", "overrides": {"LightA": {"position": point(1380, 64)}, "LightB": {"position": point(1380, 64)}}},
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


# ------------------------------------------------------------------------------------------------ output

def dump(v, indent=0):
    flat = json.dumps(v, ensure_ascii=False)
    if len(flat) + indent <= 140 or not isinstance(v, (dict, list)):
        return flat
    pad = " " * (indent + 2)
    if isinstance(v, list):
        return "[\n" + ",\n".join(pad + dump(x, indent + 2) for x in v) + "\n" + " " * indent + "]"
    return "{\n" + ",\n".join(pad + json.dumps(k) + ": " + dump(x, indent + 2) for k, x in v.items()) + "\n" + " " * indent + "}"


def main():
    for name, make in [("Washroom", washroom), ("Gym", gym)]:
        comment, scene = make()
        text = "// Generated by tools/content/make_rooms.py: edit the script, not this file.\n" + comment + dump(scene) + "\n"
        with open(os.path.join(ROOT, "content", "scenes", name + ".json"), "w") as f:
            f.write(text)


if __name__ == "__main__":
    main()
