#!/usr/bin/env python3
"""Writes the two road-rescue scenes, content/scenes/DriveScene.json (the ambulance) and "DriveScene 1.json" (the fire
truck), whose sceneries are long rows of tiles and props that are tedious to place by hand.

Layout: positions are the canvas's reference pixels (1440 x 720, origin at the centre, y up). The scenery object starts
at world x 0 and scrolls between world x 10 and -137 (72 px a world unit), so its props live between local x -1440 and
about 11300. Props stand on the pavement line, screen y 556 from the top. Run it after changing the layout:
    python3 tools/content/make_drives.py
"""
import json, os, sys

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "scenes")
PX = 72.0          # reference pixels per world unit
GROUND = 556       # screen y (from the top) where props stand
SPEED = 12         # scroll speed, world units a second


def cy(screen_top, h):
    """Canvas y of an object's centre from its top edge in screen pixels."""
    return 360 - (screen_top + h / 2)


def img(sprite, **kw):
    c = {"type": "UiImage", "Sprite": sprite, "RaycastTarget": False}
    c.update(kw)
    return c


def obj(name, pos=None, size=None, comps=None, children=None, **kw):
    o = {"name": name}
    o.update(kw)
    if pos is not None:
        o["position"] = [round(pos[0], 1), round(pos[1], 1)]
    if size is not None:
        o["size"] = list(size)
    if comps:
        o["components"] = comps
    if children:
        o["children"] = children
    return o


def standing(name, sprite, x, w, h, base, ground=GROUND, **kw):
    """A prop whose base line (sprite y `base`) stands on the ground line, centred at local x."""
    top = ground - base
    return obj(name, (x, cy(top, h)), (w, h), [img(sprite)], **kw)


def tween(prop, frm, to, dur, **kw):
    t = {"type": "PresetTween", "Property": prop, "Duration": dur}
    if isinstance(frm, list):
        t["From"], t["To"] = frm, to
    else:
        t["FromValue"], t["ToValue"] = frm, to
    t.update(kw)
    return t


def tiles(sprite):
    return [obj(f"Tile{i}", (x, 0), (2880, 720), [img(sprite)]) for i, x in enumerate(range(-2160, 13000, 2880))]


def street_props(start, end, step, seed):
    """Lamps, bushes, benches and trees along the pavement, behind the accidents."""
    kinds = [("streetLamp", 100, 360, 356), ("bush", 200, 110, 106), ("bench", 200, 100, 96), ("bush", 200, 110, 106)]
    out = []
    for i, x in enumerate(range(start, end, step)):
        k = kinds[(i + seed) % len(kinds)]
        out.append(standing(f"Prop{i}", "drive/" + k[0], x, k[1], k[2], k[3], ground=GROUND - 8))
    return out


# ---------------------------------------------------------------- fires

def fire(name, x, y, kind=1):
    """A fire (tag "fire") whose base point stands at canvas (x, y): a flickering flame that fades with its particles."""
    w, h = {1: (120, 160), 2: (100, 120), 3: (160, 180)}[kind]
    return {
        "name": name, "tag": "fire", "position": [round(x, 1), round(y, 1)], "size": [w, h], "pivot": [0.5, 0.04],
        # the flicker scales the drawn flame, a child, so the collider's shape stays as it is
        "children": [obj("Flame", None, (w, h), [
            img(f"drive/flame{kind}", SortingOrderOverride=1),
            tween("LocalScale", [1, 0.9, 1], [1.04, 1.06, 1], 0.35 + 0.05 * kind, Loops=-1, LoopType="Yoyo", Ease="InOutSine", PlayOnStart=True)],
            pivot=[0.5, 0.04])],
        "components": [
            {"type": "BoxCollider2D", "Size": [w * 0.8, h * 0.8]},
            # smoke puffs rising from the fire; the jet turns them to white steam as it cools the fire (particle
            # sizes, speeds and radii are world units: reference pixels / PX)
            {"type": "ParticleEmitter", "StartColor": [0.42, 0.42, 0.48, 1], "StartSize": round(46 / PX, 4), "StartSpeed": round(90 / PX, 4), "StartLifetime": 0.8,
             "EmissionRate": 8, "Direction": [0, 1], "ConeAngle": 24, "Radius": round(w * 0.25 / PX, 4), "SizeOverLife": [0.6, 1.5],
             "AlphaOverLife": [0.55, 0], "StartVariation": 0.3, "MaxParticles": 16},
            {"type": "FlameFade", "emitter": ".", "flames": ["./Flame"]},
        ],
    }


def burning(name, sprite, x, w, h, base, spots, kind_of):
    """A building or prop with fires on its flame spots (sprite coordinates, base points)."""
    top = GROUND - base
    prop = standing(name, sprite, x, w, h, base)
    fires = []
    for i, (sx, sy) in enumerate(spots):
        fx = x - w / 2 + sx
        fy = 360 - (top + sy)
        fires.append(fire(f"{name}Fire{i}", fx, fy, kind_of(i)))
    return [prop] + fires


def smoke(name, x, top, scale=1.0):
    return obj(name, (x, cy(top, 200 * scale)), (160 * scale, 200 * scale),
               [img("drive/smoke", Color=[1, 1, 1, 0.85]),
                tween("LocalPosition", [x, cy(top, 200 * scale), 0], [x + 14, cy(top, 200 * scale) + 18, 0], 2.2, Loops=-1, LoopType="Yoyo", Ease="InOutSine", PlayOnStart=True)])


# ---------------------------------------------------------------- vehicles

# A wheel of 48 px radius rolling at the scroll speed turns SPEED * PX / (2 pi 48) times a second.
WHEEL_SPEED = round(SPEED * PX / (2 * 3.14159 * 48) * 360)


def wheel(name, x, y):
    """A wheel, turned by its Rotator while a pedal is held (off until then)."""
    return obj(name, (x, y), (96, 96), [img("garage/wheel"), {"type": "Rotator", "_speed": WHEEL_SPEED, "Enabled": False}])


def beacon(name, sprite, x, y, delay):
    return obj(name, (x, y), (120, 120), [img(sprite, SortingOrderOverride=5),
                                          tween("ImageAlpha", 1, 0.15, 0.25, Delay=delay, Loops=-1, LoopType="Yoyo", PlayOnStart=True)])


def vehicle(name, sprite, pos, wheels, lamps, body_children, extra):
    """The driven vehicle: child 0 the body (bounces while driving), 1 and 2 the wheels, 3 the exhaust puff."""
    lights = obj("Lights", active=False, children=[beacon(f"Beacon{i}", s, x, y, 0.25 * (i % 2)) for i, (s, x, y) in enumerate(lamps)])
    body = obj("Body", (0, 0), (520, 260),
               [img(sprite), tween("LocalPosition", [0, 0, 0], [0, 4, 0], 0.16, Loops=-1, LoopType="Yoyo", Ease="InOutSine")],
               children=[lights] + body_children)
    exhaust = obj("Exhaust", (-300, -96), (80, 100),
                  [img("drive/smoke", Color=[1, 1, 1, 0.5]),
                   tween("LocalPosition", [-290, -96, 0], [-340, -80, 0], 0.5, Loops=-1)])
    return obj(name, pos, (520, 260),
               [{"type": "Body2D", "BodyType": "Dynamic", "Constraints": "FreezeAll", "GravityScale": 0}],
               children=[body, wheel("WheelBack", *wheels[0]), wheel("WheelFront", *wheels[1]), exhaust] + extra)


def trigger(name, pos, size, comp, children=None):
    return obj(name, pos, size, [{"type": "BoxCollider2D", "IsTrigger": True}, comp], children)


# ---------------------------------------------------------------- the parts every drive scene shares

def sky_objects():
    return [
        obj("Sky", None, (1440, 720), [img("weather/skyDay")]),
        obj("Sun", (-500, 250), (260, 260), [img("weather/sun"), tween("LocalRotation", 0, -360, 30, Loops=-1, PlayOnStart=True)], active=False),
        obj("Moon", (-500, 250), (200, 200), [img("weather/moon")], active=False),
        obj("Cloud", (160, 270), (200, 110), [img("weather/cloudSmall"),
                                              tween("LocalPosition", [160, 270, 0], [260, 276, 0], 9, Ease="InOutSine", Loops=-1, LoopType="Yoyo", PlayOnStart=True)]),
    ]


def weather_over():
    rain_rows = []
    for i, (name, y0) in enumerate([("RainTop", 360), ("RainMiddle", 0), ("RainBottom", -360)]):
        rain_rows.append(obj(name, (0, y0), (1440, 360), [img("weather/rain"), tween("LocalPosition", [0, y0, 0], [0, y0 - 180, 0], 0.6, Loops=-1, PlayOnStart=True)]))
    rain_rows.append(obj("RainCloud", (-190, 270), (300, 150), [img("weather/cloudRain")]))
    return [
        obj("NightVeil", None, (1440, 720), [img("weather/nightOverlay")], active=False),
        obj("Rain", children=rain_rows, active=False),
    ]


def pedals_and_buttons():
    def pedal(name, sprite, x, down, up, highlight):
        return obj(name, (x, -230), (160, 220),
                   [{"type": "UiImage", "Sprite": f"drive/{sprite}"},
                    {"type": "PointerRelay",
                     "OnPressBindings": [{"target": "/Drive", "component": "RemoteControll", "method": down}],
                     "OnReleaseBindings": [{"target": "/Drive", "component": "RemoteControll", "method": up}]}],
                   children=[obj(highlight, None, (160, 220), [img(f"drive/{sprite}Pressed", Color=[1, 1, 1, 0])])])
    return obj("UI", comps=[{"type": "Canvas", "sortingOrder": 30}], children=[
        pedal("Brake", "pedalBrake", -610, "onPressDown1", "onPressUp1", "BrakePressed"),
        pedal("Gas", "pedalGas", 610, "onPressDown", "onPressUp", "GasPressed"),
        obj("BackButton", (-648, 288), (120, 120), [{"type": "UiImage", "Sprite": "ui/backButton"},
                                                    {"type": "Button", "OnClick": [{"target": "/LoadingOverlay", "method": "Show"}]}]),
        obj("SirenButton", (610, 270), (120, 120), [{"type": "UiImage", "Sprite": "drive/sirenButton"},
                                                    {"type": "Button", "OnClick": [{"target": "/Drive", "component": "RemoteControll", "method": "LightsOn"}]}]),
    ])


def scene(comment, accidents, vehicle_obj, road, road2, goal_paths):
    drive = obj("Drive", comps=[
        {"type": "DriveManager", "accident": accidents, "skyImg": "/Stage/Sky",
         "sky": ["weather/skyDay", "weather/skyRainy", "weather/skySunny"],
         "sun": "/Stage/Sun", "night": "/Stage/NightVeil", "moon": "/Stage/Moon", "rain": "/Stage/Rain"},
        {"type": "RemoteControll", "lights": "/Stage/Vehicle/Body/Lights", "Ambulance": "/Stage/Vehicle",
         "backgound": "/Stage/Road", "backgound1": "/Stage/Road2",
         "Accelerator_Right": "/UI/Brake/BrakePressed", "Accelerator_Left": "/UI/Gas/GasPressed", "movementSpeed": SPEED},
    ])
    stage = obj("Stage", comps=[{"type": "Canvas", "sortingOrder": 0}],
                children=sky_objects() + [road2, road, vehicle_obj] + weather_over() + [
                    obj("Floor", (0, -340), (1440, 20), [{"type": "BoxCollider2D"}])])
    return comment, {"objects": [
        {"name": "Main Camera", "position": [0, 0, -10], "components": [{"type": "Camera", "orthographicSize": 5}]},
        {"prefab": "SoundManager"},
        {"prefab": "Ads"},
        drive,
        stage,
        pedals_and_buttons(),
        {"prefab": "LoadingOverlay", "overrides": {".": {"LoadingScene": {"sceneToLoad": "IndoorGarage"}}}},
        {"prefab": "FrameRateOverlay"},
    ]}


# ---------------------------------------------------------------- the ambulance

AMB_X, VEH_Y = -330, -186          # the ambulance's centre; its tyres on screen y 676
HOSPITAL_X = 9230                   # reached at a scroll of about -128 world units
ACCIDENT_X = 3000                   # the accident spot, reached at about -45


def patient(who, x, ground=GROUND + 14):
    """The hurt child or grown-up, dragged into the ambulance: child 0 lying, 1 the pain stars, 2 sitting patched up
    (shown once laid in place). It is carried over the vehicle and laid in when let go on it."""
    top = ground - 94
    return obj("patient", (x, cy(top, 100)), (200, 100),
               [{"type": "UiImage", "Color": [1, 1, 1, 0]},
                {"type": "Body2D", "BodyType": "Dynamic", "Constraints": "FreezeAll", "GravityScale": 0},
                # at rest until picked up, so driving past does not load it by itself
                {"type": "BoxCollider2D", "Enabled": False},
                {"type": "ApplicatorListener", "parentObj": "/Stage/Vehicle"}],
               children=[obj("Lying", None, (200, 100), [img(f"drive/patient{who}")], children=[
                             obj("Hint", (10, 120), (160, 90), [img("drive/dragHint"),
                                 tween("LocalPosition", [10, 120, 0], [-20, 120, 0], 0.7, Ease="InOutSine", Loops=-1, LoopType="Yoyo", PlayOnStart=True)])]),
                         obj("Pain", (-50, 50), (120, 80), [img("drive/patientPain"), tween("LocalScale", [0.9, 0.9, 1], [1.1, 1.1, 1], 0.4, Loops=-1, LoopType="Yoyo", PlayOnStart=True)]),
                         obj("Saved", None, (72, 124), [img(f"drive/patient{who}Saved")], active=False)])


def cones(x0, n=2, gap=240):
    return [standing(f"Cone{i}", "drive/cone", x0 + i * gap, 80, 96, 92, ground=GROUND + 20) for i in range(n)]


def amb_accidents():
    X = ACCIDENT_X
    sets = {
        0: [standing("Skateboard", "drive/skateboard", X + 170, 140, 50, 46, ground=GROUND + 16), patient("Skater", X)] + cones(X - 260, 1),
        1: [standing("Bike", "drive/bikeFallen", X + 190, 200, 110, 106, ground=GROUND + 10), standing("Bush", "drive/bush", X - 240, 200, 110, 106), patient("Boy", X)],
        2: [standing("AppleTree", "drive/tree", X + 60, 420, 560, 552), standing("Ladder", "drive/ladderFallen", X + 230, 260, 60, 56, ground=GROUND + 12), patient("Man", X - 60)],
        3: [standing("KittenTree", "drive/tree", X + 80, 420, 560, 552),
            obj("Kitten", (X + 80 - 210 + 330, cy(GROUND - 552 + 138, 120)), (120, 120), [img("drive/cat")]), patient("Boy", X - 60)],
        4: [standing("House", "drive/house", X + 120, 440, 400, 396), smoke("Smoke", X + 120 - 220 + 330, GROUND - 396 - 150, 0.8), patient("Man", X - 180)],
        5: [standing("Flats", "drive/flats", X + 160, 360, 540, 536), smoke("Smoke", X + 200, 10, 0.9), patient("Skater", X - 120)] + cones(X - 320, 1),
        6: [standing("LampPost", "drive/lampPostBent", X + 330, 120, 340, 336), standing("Car", "drive/crashedCar", X + 150, 300, 160, 156, ground=GROUND + 12),
            smoke("Smoke", X + 240, GROUND - 156 - 120, 0.6), patient("Boy", X - 150)],
        7: cones(X - 300, 3, 200) + [patient("Skater", X + 60)],
        8: [standing("Tree", "drive/tree", X + 200, 420, 560, 552), smoke("Smoke", X + 260, 60, 1.2), patient("Man", X - 100)],
    }
    return [obj(f"Accident{i}", children=sets[i], active=False) for i in range(9)]


def amb_road(name, tile, pos_x, accidents, shown=True):
    props = street_props(-1200, HOSPITAL_X - 700, 700, 0 if tile == "drive/town" else 1)
    props = [p for p in props if abs(p["position"][0] - ACCIDENT_X) > 600]
    goal = [
        standing("SignHospital", "drive/roadSign", HOSPITAL_X - 650, 120, 240, 236),
        obj("hospital", (HOSPITAL_X, cy(16, 540)), (640, 540), [img("drive/hospital"), {"type": "BoxCollider2D", "Size": [160, 540]}]),
        standing("Barrier", "drive/barrier", HOSPITAL_X + 700, 240, 130, 126, ground=GROUND + 40),
    ]
    return obj(name, (pos_x, 0), active=shown, children=tiles(tile) + props + goal + accidents)


def ambulance_scene():
    vehicle_obj = vehicle(
        "Vehicle", "garage/ambulance", (AMB_X, VEH_Y),
        wheels=[(130 - 260, 130 - 212), (404 - 260, 130 - 212)],
        lamps=[("common/beaconBlue", 92 - 260, 130 - 24), ("common/beaconRed", 268 - 260, 130 - 24), ("common/beaconBlue", 392 - 260, 130 - 60)],
        # The patient's place in the patient room. Its collider takes a patient dropped anywhere on the ambulance; its
        # own static body keeps it apart from the vehicle's, so a carried patient meets it only once let go.
        body_children=[obj("patient", (282 - 260, 130 - 152), (72, 124),
                           [{"type": "Body2D", "BodyType": "Static"}, {"type": "BoxCollider2D", "Size": [340, 230]}])],
        extra=[trigger("HospitalArea", (250, 0), (100, 260), {"type": "Hospital", "loading": "/LoadingOverlay"})],
    )
    road = amb_road("Road", "drive/town", 0, amb_accidents())
    road2 = amb_road("Road2", "drive/countryside", -50 * PX, [], shown=False)
    return scene(
        "// The ambulance's road (generated by tools/content/make_drives.py; edit the script, not this file).\n"
        "// The town scrolls under the ambulance while a pedal is held; the accident picked in the control room lies\n"
        "// on the pavement a third of the way along. Laying the patient into the ambulance swaps the town for the\n"
        "// countryside, nearer the hospital; reaching the hospital at the end of either road goes to the indoor garage.\n",
        [f"/Stage/Road/Accident{i}" for i in range(9)], vehicle_obj, road, road2, None)


# ---------------------------------------------------------------- the fire truck

TRUCK_X = -400


def fire_sets():
    """Accident set-ups of the fire truck's road: 3 the kitten in the tree, 4 burning houses, 5 burning flats, 6 the
    crashed car and burning hedges, 8 burning trees; 0, 1, 2 and 7, whose own rescues belong to other vehicles, show
    hedges on fire on the way to a kitten up a tree (the fire truck's first drive from the garage is this one). Each
    fire set-up has 24 or more fires in groups that one stop of the truck puts out."""
    start = 2600
    gap = 1300
    houses, flats, hedges, trees = [], [], [], []
    for k in range(6):
        x = start + k * gap
        houses += burning(f"House{k}", "drive/house", x, 440, 400, 396, [(120, 250), (320, 250), (170, 120), (280, 110)], lambda i: [1, 3, 2, 2][i])
        trees += burning(f"Tree{k}", "drive/tree", x, 420, 560, 552, [(120, 300), (300, 300), (210, 180), (160, 420)], lambda i: [3, 1, 2, 1][i])
        hedges += burning(f"Hedge{k}", "drive/bush", x - 60, 200, 110, 106, [(40, 60), (100, 40), (160, 60)], lambda i: [2, 1, 2][i])
        hedges += burning(f"HedgeB{k}", "drive/bush", x + 160, 200, 110, 106, [(100, 40)], lambda i: 1)
    for k in range(5):
        x = start + k * 1500
        flats += burning(f"Flats{k}", "drive/flats", x, 360, 540, 536, [(90, 150), (180, 150), (270, 150), (120, 60), (240, 60)], lambda i: [1, 3, 1, 2, 2][i])
    car_x = start - 900
    car = [standing("LampPost", "drive/lampPostBent", car_x + 180, 120, 340, 336), standing("Car", "drive/crashedCar", car_x, 300, 160, 156, ground=GROUND + 12),
           fire("CarFire", car_x - 150 + 250, cy(GROUND + 12 - 156 + 64, 0), 2)]

    def kitten(tree_x, prefix=""):
        return [standing(prefix + "CatTree", "drive/tree", tree_x, 420, 560, 552),
                obj("cat", (tree_x - 210 + 330, cy(GROUND - 552 + 138, 120)), (120, 120),
                    [img("drive/cat"), {"type": "BoxCollider2D"},
                     tween("LocalRotation", -4, 4, 0.6, Loops=-1, LoopType="Yoyo", Ease="InOutSine", PlayOnStart=True)])] + \
            [standing(f"{prefix}Cone{i}", "drive/cone", tree_x - 420 + 120 * i, 80, 96, 92, ground=GROUND + 20) for i in range(2)]

    # On the way to the kitten, hedges on fire (groups at MIXED_HEDGES); the kitten's tree near the end of the road.
    mixed = []
    for k, x in enumerate(MIXED_HEDGES):
        mixed += burning(f"Hedge{k}", "drive/bush", x - 60, 200, 110, 106, [(40, 60), (100, 40), (160, 60)], lambda i: [2, 1, 2][i])
        mixed += burning(f"HedgeB{k}", "drive/bush", x + 160, 200, 110, 106, [(100, 40)], lambda i: 1)
    return {
        "Cat": kitten(5200), "Houses": houses, "Flats": flats, "Car": car + hedges, "Trees": trees, "Mixed": mixed + kitten(MIXED_TREE),
    }


# Where the hedge groups of the mixed set-up stand (local x of a group's middle is x + 20) and the kitten's tree.
MIXED_HEDGES = [2000 + 1300 * k for k in range(6)]
MIXED_TREE = 9300


def truck_scene():
    sets = fire_sets()
    accidents = [obj(f"Accident{name}", children=children, active=False) for name, children in sets.items()]
    index = ["Mixed", "Mixed", "Mixed", "Cat", "Houses", "Flats", "Car", "Mixed", "Trees"]
    # the water: a jet of drops from the cannon on the truck's back that arcs over the cab and rains on the fires
    # ahead; the trigger covers where it falls.
    jet_x, jet_y = 600, 240
    vehicle_obj = vehicle(
        "Vehicle", "garage/fireTruck", (TRUCK_X, VEH_Y),
        wheels=[(122 - 260, 130 - 212), (412 - 260, 130 - 212)],
        lamps=[("common/beaconBlue", 381 - 260, 130 - 38), ("common/beaconRed", 461 - 260, 130 - 38)],
        body_children=[obj("Cannon", (66 - 260, 130 - 30), (10, 10),
                           [{"type": "ParticleEmitter", "Sprite": "common/waterDrop", "StartColor": "#9BD8FFE6", "StartSize": round(30 / PX, 4), "StartSpeed": round(912 / PX, 4),
                             "StartLifetime": 2.1, "EmissionRate": 36, "Gravity": 12, "Direction": [0.56, 0.83], "ConeAngle": 5,
                             "StartVariation": 0.06, "MaxParticles": 150, "SortingOrder": 2}])],
        extra=[
            trigger("WaterJet", (jet_x, jet_y), (360, 560), {"type": "WaterShower", "loading": "/LoadingOverlay"}),
            trigger("Ladder", (100, 220), (560, 400), {"type": "BridgeSaver", "loading": "/LoadingOverlay"},
                    children=[obj("RescuedCat", (-160, -88), (120, 120), [img("drive/catRescued", SortingOrderOverride=1)], active=False)]),
        ],
    )
    road = obj("Road", (0, 0), children=tiles("drive/town") + street_props(-1200, 1800, 600, 2) + accidents +
               [standing("Barrier", "drive/barrier", 10150, 240, 130, 126, ground=GROUND + 40)])
    # no patient rides in the fire truck, so its second scenery is never swapped in: an empty object, nothing loaded
    road2 = obj("Road2", (0, 0), active=False)
    return scene(
        "// The fire truck's road (generated by tools/content/make_drives.py; edit the script, not this file).\n"
        "// The town scrolls under the fire truck while a pedal is held; its water jet rains on what lies ahead. The\n"
        "// accident picked in the control room waits along the road: the kitten up a tree (reaching it with the ladder\n"
        "// ends the drive), or houses, flats, hedges or trees on fire (21 fires out end it). Either goes to the indoor\n"
        "// garage.\n",
        [f"/Stage/Road/Accident{n}" for n in index], vehicle_obj, road, road2, None)


def dump(value, indent=0):
    """JSON with every value that fits on a line of 150 characters written on one line."""
    flat = json.dumps(value, separators=(", ", ": "))
    if len(flat) + indent <= 150 or not isinstance(value, (dict, list)) or not value:
        return flat
    pad = " " * (indent + 2)
    if isinstance(value, dict):
        items = [f'{pad}{json.dumps(k)}: {dump(v, indent + 2)}' for k, v in value.items()]
        return "{\n" + ",\n".join(items) + "\n" + " " * indent + "}"
    items = [pad + dump(v, indent + 2) for v in value]
    return "[\n" + ",\n".join(items) + "\n" + " " * indent + "]"


def write(name, pair):
    comment, data = pair
    sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
    from cues import add_cues
    add_cues(data, {"/UI/Gas": {"wiggle": False, "strength": 8}, "/UI/SirenButton": {}})  # what invites an idle child
    path = os.path.join(ROOT, name + ".json")
    with open(path, "w") as f:
        f.write(comment)
        f.write(dump(data))
        f.write("\n")


if __name__ == "__main__":
    write("DriveScene", ambulance_scene())
    write("DriveScene 1", truck_scene())
