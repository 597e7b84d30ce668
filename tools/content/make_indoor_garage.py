#!/usr/bin/env python3
"""Writes the indoor garage scene (content/scenes/IndoorGarage.json).

The scene is generated because the washing set holds some seventy bubbles laid out over the vehicle's body, and
because the vehicles' fittings are placed from the art's offsets (content/art/README.md, vehicles/). Every
position is computed here from those offsets, so the numbers stay consistent when a picture moves.
Run it after changing the layout:  python3 tools/content/make_indoor_garage.py
"""
import json, math, os, sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from cues import add_cues

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "scenes", "IndoorGarage.json")

# ---------------------------------------------------------------- geometry

# Canvas pixels: origin at the screen centre, y up. The art gives top-left corners in screen pixels, y down.
def screen(x, y):
    return [round(x - 720, 2), round(360 - y, 2)]

# A vehicle sprite is 520 x 260, drawn at SCALE with its wheels on the floor line (y 600 of the background).
SCALE = 1.2
VEHICLE_W, VEHICLE_H = 520, 260
WHEEL_Y, WHEEL_R = 212, 48
FLOOR_Y = 600
VEHICLE_CX = 228 + VEHICLE_W * SCALE / 2                               # left edge at x 228
VEHICLE_CY = FLOOR_Y - (WHEEL_Y - VEHICLE_H / 2 + WHEEL_R) * SCALE      # wheel bottoms on the floor line
VEHICLE_POS = screen(VEHICLE_CX, VEHICLE_CY)


def on_vehicle(ox, oy, w, h, pivot=(0.5, 0.5)):
    """Local position (vehicle pixels, y up) of a part whose top-left is (ox, oy) on the 520 x 260 sprite, for a pivot
    given as the runtime takes it ((0, 0) bottom-left)."""
    px, py = pivot
    return [round(ox + px * w - VEHICLE_W / 2, 2), round(VEHICLE_H / 2 - (oy + (1 - py) * h), 2)]


def vehicle_to_screen(x, y):
    """Screen pixels (y down) of a point (x, y) on the 520 x 260 sprite (y down), for the parked vehicle."""
    return (VEHICLE_CX + (x - VEHICLE_W / 2) * SCALE, VEHICLE_CY + (y - VEHICLE_H / 2) * SCALE)


def minus(a, b):
    return [round(a[0] - b[0], 2), round(a[1] - b[1], 2)]


# ---------------------------------------------------------------- building blocks

def image(sprite, raycast=False, **kw):
    c = {"type": "UiImage", "Sprite": sprite}
    if not raycast:
        c["RaycastTarget"] = False
    c.update(kw)
    return c


def button(method, component, target="/Garage", arg=None):
    b = {"target": target, "component": component, "method": method}
    if arg is not None:
        b["arg"] = arg
    return {"type": "Button", "OnClick": [b]}


def tween(prop, duration, ease="OutQuad", **kw):
    t = {"type": "PresetTween", "Property": prop, "Duration": duration, "Ease": ease}
    t.update(kw)
    return t


def obj(name, position=None, size=None, components=None, children=None, **kw):
    o = {"name": name}
    if position is not None:
        o["position"] = position
    if size is not None:
        o["size"] = size
    o.update(kw)
    if components:
        o["components"] = components
    if children:
        o["children"] = children
    return o


def tap(name, handler, component, target, ox, oy, w, h, parent_at=(0, 0)):
    """An invisible touch area over a fitting (never scaled or moved by the fitting's tween)."""
    return obj(name, minus(on_vehicle(ox, oy, w, h), parent_at), [w, h],
               [{"type": "UiImage", "Color": "#FFFFFF00"}, button(handler, component, target)])


# ---------------------------------------------------------------- vehicles

def window_tween():
    return tween("LocalScale", 0.4, From=[1, 1, 1], To=[1, 0.05, 1])


def shutter_tween():
    return tween("LocalScale", 0.45, From=[1, 1, 1], To=[1, 0.12, 1])


def driver_door(prefix, handler, closed, opened):
    """The closed and the open driver door, each with its window glass and a touch area over the glass."""
    target = "/Stage/" + handler_target(handler)
    c_ox, c_oy, c_w, c_h = closed["door"]
    o_ox, o_oy, o_w, o_h = opened["door"]
    c_at = on_vehicle(c_ox, c_oy, c_w, c_h)
    o_at = on_vehicle(o_ox, o_oy, o_w, o_h)
    gx, gy, gw, gh = closed["glass"]
    hx, hy, hw, hh = opened["glass"]
    return [
        obj("DriverDoorClosed", c_at, [c_w, c_h], [image(f"vehicles/{prefix}DriverDoorClosed", raycast=True), button("OpenDriverDoor", handler, target)],
            [obj("Window", minus(on_vehicle(gx, gy, gw, gh, (0.5, 0)), c_at), [gw, gh], [image(f"vehicles/{prefix}Window"), window_tween()], pivot=[0.5, 0]),
             tap("WindowTap", "OpenGlass", handler, target, gx, gy, gw, gh, c_at),
             tap("DoorTap", "OpenDriverDoor", handler, target, c_ox, gy + gh, c_w, c_oy + c_h - gy - gh, c_at)]),
        obj("DriverDoorOpen", o_at, [o_w, o_h], [image(f"vehicles/{prefix}DriverDoorOpen", raycast=True), button("OpenDriverDoor", handler, target)],
            [obj("Window", minus(on_vehicle(hx, hy, hw, hh, (0.5, 0)), o_at), [hw, hh], [image(f"vehicles/{prefix}WindowOpen"), window_tween()], pivot=[0.5, 0]),
             tap("WindowTap", "OpenGlass", handler, target, hx - 6, hy - 6, hw + 12, hh + 12, o_at),
             tap("DoorTap", "OpenDriverDoor", handler, target, o_ox, hy + hh + 6, o_w, o_oy + o_h - hy - hh - 6, o_at)],
            active=False),
    ]


def handler_target(handler):
    return "Ambulance" if handler == "AmbulanceHandler" else "FireTruck"


def beacons(spots):
    """The flashing roof lights: glows that blink in turn (red and blue)."""
    children = []
    for i, (colour, x, y) in enumerate(spots):
        a, b = (0.15, 1) if i % 2 == 0 else (1, 0.15)
        children.append(obj(f"Beacon{i}", on_vehicle(x - 60, y - 60, 120, 120), [120, 120],
                            [image(f"common/beacon{colour}"),
                             tween("ImageAlpha", 0.22, "InOutSine", FromValue=a, ToValue=b, Loops=-1, LoopType="Yoyo", PlayOnStart=True)]))
    return children


def vehicle(name, sprite, sound, handler, fittings, wheel_x, beacon_spots, headlight_at):
    body = obj("Body", [0, 0], [VEHICLE_W, VEHICLE_H],
               [image(sprite), tween("LocalPosition", 0.09, "InOutSine", From=[0, 0, 0], To=[0, 2.5, 0], Loops=-1, LoopType="Yoyo")],
               fittings)
    wheels = [obj(f"Wheel{i}", on_vehicle(x - WHEEL_R, WHEEL_Y - WHEEL_R, 2 * WHEEL_R, 2 * WHEEL_R), [2 * WHEEL_R, 2 * WHEEL_R],
                  [image("garage/wheel"), {"type": "Rotator", "_speed": 540, "Enabled": False}])
              for i, x in enumerate(wheel_x)]
    hx, hy = headlight_at
    # Once the headlights are on (0.8 s after the press), the dust and the washing set set off with the vehicle.
    follow = [{"target": t, "component": "PresetTween", "method": "Play"} for t in ("/Stage/DustAmbulance", "/Stage/DustFireTruck", "/Stage/WashingSet")]
    headlight = obj("Headlight", on_vehicle(hx, hy - 45, 200, 90, (0, 0.5)), [200, 90],
                    [image("garage/headlightBeam", Color="#FFFFFF00"), tween("ImageAlpha", 0.3, FromValue=0, ToValue=0.95, OnComplete=follow)], pivot=[0, 0.5])
    flashers = obj("Flashers", [0, 0], None, None, beacons(beacon_spots), active=False)
    return obj(name, VEHICLE_POS, [VEHICLE_W, VEHICLE_H],
               [{"type": "SoundSource", "Clip": sound, "Loop": True, "Volume": 0.8},
                tween("LocalPosition", 4.6, "InQuad", From=VEHICLE_POS + [0], To=[1250, VEHICLE_POS[1], 0]),
                {"type": handler, **handler_fields(name, handler)}],
               [body, wheels[0], wheels[1], headlight, flashers],
               active=False, scale=SCALE)


def handler_fields(name, handler):
    b = f"/Stage/{name}/Body"
    f = {"driverDoorOpen": f"{b}/DriverDoorOpen", "driverDoorClose": f"{b}/DriverDoorClosed",
         "driverDoorGlass": f"{b}/DriverDoorClosed/Window", "driverDoorGlass1": f"{b}/DriverDoorOpen/Window",
         "patientDoor": f"{b}/PatientDoor" if handler == "AmbulanceHandler" else f"{b}/RearDoor"}
    if handler == "AmbulanceHandler":
        f["patient"] = f"{b}/patient"
        f["medDoor"] = f"{b}/MedDoor"
    else:
        f["medDoor"] = f"{b}/Compartment0/Door"
        f["medDoor1"] = f"{b}/Compartment1/Door"
        f["medDoor2"] = f"{b}/Compartment2/Door"
        f["waterPipe"] = f"{b}/WaterPipe"
    return f


def ambulance_fittings():
    t = "/Stage/Ambulance"
    h = "AmbulanceHandler"
    inside = obj("CabInside", on_vehicle(342, 68, 120, 128), [120, 128], [image("vehicles/ambCabInside")])
    doors = driver_door("amb", h, {"door": (342, 68, 120, 128), "glass": (352, 82, 102, 50)},
                        {"door": (440, 64, 80, 136), "glass": (458, 80, 54, 48)})
    room = obj("PatientInside", on_vehicle(240, 40, 84, 164), [84, 164], [image("vehicles/ambPatientInside")])
    # The patient sits in the room's free lower middle; its collider takes props only while the side door is open.
    patient = obj("patient", on_vehicle(282 - 36, 152 - 62, 72, 124), [72, 124],
                  [image("drive/patientManSaved"), {"type": "BoxCollider2D", "Enabled": False}])
    door_at = on_vehicle(240, 40, 84, 164)
    side_door = obj("PatientDoor", door_at, [84, 164],
                    [image("vehicles/ambPatientDoor"), tween("LocalPosition", 0.5, "InOutSine", From=door_at + [0], To=[door_at[0] - 84, door_at[1], 0])])
    shelf = obj("MedShelf", on_vehicle(26, 40, 108, 104), [108, 104], [image("vehicles/ambMedShelf")])
    med = obj("MedDoor", on_vehicle(26, 40, 108, 104, (0.5, 1)), [108, 104], [image("vehicles/ambMedDoor"), shutter_tween()], pivot=[0.5, 1])
    # The driver's seat: a figure let go over the cab sits in it (and drives out with the ambulance).
    seat = obj("body", on_vehicle(350, 182, 104, 16), [104, 16], [{"type": "BoxCollider2D"}])
    taps = [tap("PatientDoorTap", "OpenPatientDoor", h, t, 236, 36, 92, 172),
            tap("MedDoorTap", "OpenMediBlockDoor", h, t, 20, 34, 120, 116)]
    return [inside] + doors + [room, patient, side_door, shelf, med, seat] + taps


def firetruck_fittings():
    t = "/Stage/FireTruck"
    h = "FirefighterHandler"
    inside = obj("CabInside", on_vehicle(350, 46, 116, 140), [116, 140], [image("vehicles/fireCabInside")])
    doors = driver_door("fire", h, {"door": (350, 46, 116, 140), "glass": (362, 58, 92, 68)},
                        {"door": (452, 40, 68, 150), "glass": (468, 58, 44, 56)})
    boxes = []
    for i, (ox, w) in enumerate([(24, 104), (132, 104), (240, 100)]):
        at = on_vehicle(ox, 92, w, 88)
        boxes.append(obj(f"Compartment{i}", at, [w, 88], [image(f"vehicles/fireCompartment{i + 1}")],
                         [obj("Door", minus(on_vehicle(ox, 92, w, 88, (0.5, 1)), at), [w, 88],
                              [image(f"vehicles/fireCompartmentDoor{i + 1}"), shutter_tween()], pivot=[0.5, 1])]))
    rear = obj("RearDoor", on_vehicle(-58, 86, 72, 116, (1, 0.5)), [72, 116],
               [image("vehicles/fireRearDoor"), tween("LocalScale", 0.45, "OutBack", From=[0.05, 1, 1], To=[1, 1, 1])],
               pivot=[1, 0.5], scale=[0.05, 1])
    pipe_at = on_vehicle(52, 12, 48, 36)
    pipe = obj("WaterPipe", pipe_at, [48, 36], [image("vehicles/firePipeRest")],
               [obj("Spray", minus(on_vehicle(46, -80, 920, 340), pipe_at), [920, 340],
                   [image("vehicles/firePipeSpray"), tween("ImageAlpha", 0.18, "InOutSine", FromValue=1, ToValue=0.8, Loops=-1, LoopType="Yoyo", PlayOnStart=True)],
                   active=False)])
    # The driver's seat: a figure let go over the cab sits in it at half size.
    seat = obj("bodyfirefighter", on_vehicle(360, 150, 96, 16), [96, 16], [{"type": "BoxCollider2D"}])
    taps = [tap(f"CompartmentTap{i}", m, h, t, ox - 4, 86, w + 8, 100)
            for i, (ox, w, m) in enumerate([(24, 104, "OpenMediBlockDoor"), (132, 104, "OpenMediBlockDoor1"), (240, 100, "OpenMediBlockDoor2")])]
    taps += [tap("RearDoorTap", "OpenPatientDoor", h, t, -44, 80, 80, 130),
             tap("WaterPipeTap", "WaterPipe", h, t, 24, -10, 110, 84)]
    return [inside] + doors + boxes + [rear, pipe, seat] + taps


# ---------------------------------------------------------------- dust and the washing set

# Dust patches over each vehicle, as (sprite, x, y, scale) with (x, y) the patch centre on the 520 x 260 sprite.
DUST_AMB = [("dust1", 80, 150, 1.0), ("dust2", 200, 100, 1.0), ("dust3", 150, 200, 1.2), ("dust4", 300, 70, 1.0),
            ("dust1", 330, 190, 0.8), ("dust2", 460, 150, 0.9), ("dust3", 400, 220, 1.0), ("dust4", 110, 60, 1.1),
            ("dust4", 240, 185, 1.3)]
DUST_FIRE = [("dust1", 90, 140, 1.0), ("dust3", 170, 205, 1.2), ("dust2", 250, 120, 0.9), ("dust4", 200, 60, 1.0),
             ("dust1", 380, 170, 0.9), ("dust2", 470, 175, 0.8), ("dust3", 420, 225, 1.0), ("dust4", 320, 205, 1.2),
             ("dust4", 60, 210, 1.0)]
DUST_SIZES = {"dust1": (150, 110), "dust2": (120, 90), "dust3": (170, 80), "dust4": (70, 70)}


def along_with_the_vehicle():
    """The vehicle's drive out as a move of its own (from 0.2 s after the headlights are on, as the vehicle moves off):
    the dust and the washing set go with it instead of hanging in the air."""
    return tween("LocalPosition", 4.6, "InQuad", From=[0, 0, 0], To=[1250 - VEHICLE_POS[0], 0, 0], Delay=0.2)


def dust(name, patches):
    children = []
    for sprite, x, y, s in patches:
        w, h = DUST_SIZES[sprite]
        sx, sy = vehicle_to_screen(x, y)
        children.append(obj("dust", screen(sx, sy), [round(w * s * SCALE), round(h * s * SCALE)],
                            [image("washing/" + sprite), {"type": "BoxCollider2D", "Size": [round(w * s * SCALE * 0.8), round(h * s * SCALE * 0.7)], **WASH_TARGET}]))
    return obj(name, None, None, [along_with_the_vehicle()], children, active=False)


def inside_body(x, y):
    """Whether a point (sprite pixels, y down) lies on both vehicles' bodies: their shared outline, roughly."""
    if x < 14 or x > 506 or y < 34 or y > 200:
        return False
    if x > 450 and y < 96:          # the windscreens slope back above the bonnets
        return False
    return True


def bubble_spots():
    """A staggered grid over the body: rows 26 sprite pixels apart, bubbles 44 apart, every other row shifted."""
    spots = []
    row = 0
    y = 54
    while y <= 200:
        x = 24 + (22 if row % 2 else 0)
        while x <= 500:
            if inside_body(x, y):
                spots.append((x, y))
            x += 44
        y += 26
        row += 1
    return spots


# Collision layers: the bubbles and the dust (layer 1) meet only the sponge and the brush (layer 2), so the figures and
# anything else (layer 0) fall past them instead of landing on invisible bubbles or on dust in mid-air.
WASH_TARGET = {"CollisionLayer": 1, "CollisionMask": 1 << 2}
WASH_TOOL = {"CollisionLayer": 2, "CollisionMask": 1 << 1}

BUBBLE_ART = [("washing/bubbleBig", 64), ("common/bubble", 54), ("washing/bubbleSmall", 40)]
POPS = ["bubblePop", "bubblePop2", "bubblePop3"]


def washing_set():
    bubbles = []
    for i, (x, y) in enumerate(bubble_spots()):
        sprite, size = BUBBLE_ART[(i * 7 + (i // 11)) % 3]
        size = round(size * SCALE)
        sx, sy = vehicle_to_screen(x, y)
        bubbles.append(obj(f"Bubble{i:02d}", screen(sx, sy), [size, size],
                           [image(sprite, Color="#FFFFFF00"),
                            {"type": "SoundSource", "Clip": POPS[i % 3], "Volume": 0.7},
                            tween("ImageAlpha", 0.25, "OutQuad", FromValue=0, ToValue=1),
                            {"type": "Body2D", "Constraints": "FreezeAll", "GravityScale": 0},
                            # Collider radius in the bubble's own pixels; the grid keeps neighbours' circles apart.
                            {"type": "CircleCollider2D", "Radius": 20, **WASH_TARGET}],
                           tag="bubble"))
    set_path = "/Stage/WashingSet"
    tools = [
        obj("sponge", screen(1220, 300), [130, 100],
            [image("garage/sponge", raycast=True),
             {"type": "Body2D", "Constraints": "FreezeAll", "GravityScale": 0},
             {"type": "BoxCollider2D", "Size": [118, 86], **WASH_TOOL},
             {"type": "ApplicatorListener", "parentObj": set_path}],
            tag="washtool", active=False),
        obj("brush", screen(1220, 450), [160, 110],
            [image("garage/brush", raycast=True),
             {"type": "Body2D", "Constraints": "FreezeAll", "GravityScale": 0},
             {"type": "BoxCollider2D", "Size": [150, 96], **WASH_TOOL},
             {"type": "ApplicatorListener", "parentObj": set_path}],
            tag="washtool", active=False),
    ]
    icons = [
        obj("SpongeIcon", screen(1368, 300), [120, 120],
            [image("garage/spongeIcon", raycast=True),
             {"type": "Button", "OnClick": [{"target": set_path, "component": "Washing", "method": "SpongeIcon"}]},
             tween("LocalScale", 0.6, "InOutSine", From=[1, 1, 1], To=[1.12, 1.12, 1], Loops=-1, LoopType="Yoyo", PlayOnStart=True)]),
        # Asleep (small, its button off) until the sponge has raised the bubbles; then it pops up and can be pressed.
        obj("BrushIcon", screen(1368, 450), [120, 120],
            [image("garage/brushIcon", raycast=True),
             {"type": "Button", "Enabled": False, "OnClick": [{"target": set_path, "component": "Washing", "method": "BrushIcon"}]},
             tween("LocalScale", 0.5, "OutBack", From=[0.6, 0.6, 1], To=[1, 1, 1])],
            scale=0.6),
    ]
    names = [b["name"] for b in bubbles]
    washing = {"type": "Washing", "brush": f"{set_path}/brush", "brushIcon": f"{set_path}/BrushIcon",
               "sponge": f"{set_path}/sponge", "spongeIcon": f"{set_path}/SpongeIcon",
               "bubble": [f"{set_path}/{n}" for n in names]}
    return obj("WashingSet", None, None, [washing, along_with_the_vehicle()], bubbles + icons + tools, active=False)


# ---------------------------------------------------------------- the scene

def scene():
    fire_wheels = [122, 412]
    amb_wheels = [130, 404]
    garage = {
        "type": "GarageController",
        "loading": "/LoadingOverlay",
        "garageDoor": "/Stage/GarageDoor",
        "lights": "/Stage/AlarmLights",
        "alarmbell": "/Stage/AlarmBell",
        "ambulance": "/Stage/Ambulance",
        "fireTruck": "/Stage/FireTruck",
        "lightsAmb": "/Stage/Ambulance/Flashers",
        "lightsFire": "/Stage/FireTruck/Flashers",
        "dustFiretruck": "/Stage/DustFireTruck",
        "dustAmb": "/Stage/DustAmbulance",
        "washingObj": "/Stage/WashingSet",
        "grid": "/Stage/CharacterPanel/PanelSlide",
    }
    door_at = screen(880 + 260, 170 + 215)
    stage = [
        obj("Background", [0, 0], [1440, 720], [image("garage/indoorBackground")]),
        # The door button sits on the door itself and goes up with it.
        obj("GarageDoor", door_at, [520, 430],
            [image("garage/indoorDoor"), tween("LocalPosition", 1.6, "InOutSine", From=door_at + [0], To=[door_at[0], door_at[1] + 400, 0])],
            [obj("DoorButton", [0, -20], [150, 150], [image("garage/doorButton", raycast=True), button("OpenGarage", "GarageController")])]),
        obj("DoorHeader", screen(860 + 280, 83), [560, 166], [image("garage/indoorDoorHeader")]),
        {"prefab": "AlarmBell", "position": screen(470, 120), "scale": 0.7},
        vehicle("Ambulance", "garage/ambulance", "ambulanceDrive", "AmbulanceHandler", ambulance_fittings(), amb_wheels,
                [("Blue", 80, 22), ("Red", 265, 22), ("Blue", 392, 58)], (512, 176)),
        vehicle("FireTruck", "garage/fireTruck", "fireTruckDrive", "FirefighterHandler", firetruck_fittings(), fire_wheels,
                [("Red", 340, 22), ("Blue", 380, 34), ("Red", 460, 34)], (512, 176)),
        dust("DustAmbulance", DUST_AMB),
        dust("DustFireTruck", DUST_FIRE),
        washing_set(),
        {"prefab": "AlarmLights", "overrides": {"LightA": {"position": screen(640, 92)}, "LightB": {"position": screen(1140, 60)}}},
        obj("Floor", screen(720, FLOOR_Y + 10), [1440, 20], [{"type": "BoxCollider2D"}]),
        obj("WallLeft", screen(-10, 360), [20, 720], [{"type": "BoxCollider2D"}]),
        obj("WallRight", screen(1450, 360), [20, 720], [{"type": "BoxCollider2D"}]),
        {"prefab": "CharacterPanel", "overrides": {"Slots": {"children": [
            {"prefab": "figures/Paramedic", "position": [-200, 0], "overrides": {".": {"Character": {"bg": "/Stage/Background"}}}},
            {"prefab": "figures/Firefighter", "position": [0, 0], "overrides": {".": {"Character": {"bg": "/Stage/Background"}}}},
            {"prefab": "figures/Kid", "position": [200, 0], "overrides": {".": {"Character": {"bg": "/Stage/Background"}}}},
        ]}}},
    ]
    ui = [
        obj("BackButton", [-648, 288], [120, 120], [image("ui/backButton", raycast=True), button("ReplaceScene", "GarageController", arg="Corridor")]),
        obj("CharacterButton", [-512, 288], [120, 120], [image("ui/characterButton", raycast=True), button("OnCharacterIcon", "GarageController")]),
        obj("AlarmButton", [512, 288], [120, 120], [image("ui/alarmButton", raycast=True), button("PressAlarm", "GarageController")]),
        obj("OutsideButton", [648, 288], [120, 120], [image("ui/outsideButton", raycast=True), button("ReplaceScene", "GarageController", arg="OutdoorGarage")]),
    ]
    return {"objects": [
        {"name": "Main Camera", "position": [0, 0, -10], "components": [{"type": "Camera", "orthographicSize": 5}]},
        {"prefab": "SoundManager"},
        {"prefab": "Ads"},
        {"name": "Garage", "components": [garage]},
        {"name": "Stage", "components": [{"type": "Canvas", "sortingOrder": 0}], "children": stage},
        {"name": "UI", "components": [{"type": "Canvas", "sortingOrder": 30}], "children": ui},
        {"prefab": "LoadingOverlay", "overrides": {".": {"LoadingScene": {"sceneToLoad": "Corridor"}}}},
        {"prefab": "FrameRateOverlay"},
    ]}


HEADER = """// The indoor garage, written by tools/content/make_indoor_garage.py (edit that, not this file). The vehicle the
// child took stands on the floor with its fittings worked by touch areas: the driver door and its windows, the
// ambulance's side door with the patient and its medicine box, the fire truck's rear door, three compartments and
// the water pipe. The door button drives it out through the roller door. After a drive the vehicle is dusty and the
// washing set is out: sponge and brush icons, and the bubbles over the body (invisible until the sponge raises them).
"""


def main():
    data = scene()
    # what invites an idle child: the figures, the drive-out button, the vehicle's driver door, the sponge
    add_cues(data, {"/UI/CharacterButton": {}, "/Stage/GarageDoor/DoorButton": {"wiggle": False},
                    "/Stage/Ambulance/Body/DriverDoorClosed": {"strength": 6},
                    "/Stage/FireTruck/Body/DriverDoorClosed": {"strength": 6}, "/Stage/WashingSet/SpongeIcon": {}})
    n = len(data["objects"][4]["children"][8]["children"]) - 4
    assert n >= 59, f"only {n} bubbles"
    text = json.dumps(data, indent=1)
    with open(OUT, "w") as f:
        f.write(HEADER)
        f.write(text)
        f.write("\n")
    print(f"wrote {os.path.normpath(OUT)}: {n} bubbles")


if __name__ == "__main__":
    main()
