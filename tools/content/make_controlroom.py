# Writes content/scenes/ControlRoom.json (run from the repository root).
import json, os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from compact_json import dumps
from cues import add_cues
from answers import answer
def img(sprite, **kw):
    d={"type":"UiImage","Sprite":sprite}
    d.update(kw); return d
def btn(*binds):
    return {"type":"Button","OnClick":list(binds)}
def call(method, arg=None, target="/ControlRoom", comp="ControlRoom"):
    b={"target":target,"component":comp,"method":method}
    if arg is not None: b["arg"]=arg
    return b
screens=[]
for i in range(9):
    s={"name":f"Screen{i}","active":False,"size":[520,320],"components":[img(f"controlroom/accident{i}",RaycastTarget=False)]}
    if i in (7,8):
        # the lock covers the whole rescue button under the screen (the rescue button sits 267 px lower)
        s["children"]=[{"name":"LockHelicopter","position":[0,-267],"size":[204,154],
            "components":[img(None,Color="#1B2A4AB8"),{"type":"RewardedVideoAdCaller","lockedItem":"/Stage/RescueButton"},
                btn({"target":f"/Stage/Screens/Screen{i}/LockHelicopter","component":"RewardedVideoAdCaller","method":"WatchRewardedVideo"},
                    {"target":"/Ads","component":"AdManager","method":"ShowRewardAd"})],
            "children":[{"name":"LockBadge","size":[120,120],"components":[img("ui/lock",RaycastTarget=False),
                {"type":"PresetTween","Property":"LocalScale","From":[1,1,1],"To":[1.1,1.1,1],"Duration":0.8,"Ease":"InOutSine","Loops":-1,"LoopType":"Yoyo","PlayOnStart":True}]}]}]
        del s["children"][0]["components"][0]["Sprite"]
    # at the ends the arrow that leads nowhere is dimmed: a grey copy of it over the button, shown with the end screen
    # (it takes no presses: the button underneath still answers with its sound)
    if i in (0,8):
        arrow,x=("previousButton",-360) if i==0 else ("nextButton",355)
        s.setdefault("children",[]).append({"name":"PrevDim" if i==0 else "NextDim","position":[x,14],"size":[120,120],
            "components":[img(f"ui/{arrow}",RaycastTarget=False,Color="#7F8793D0",SortingOrderOverride=1)]})
    screens.append(s)
heli_buttons=[("FanButton","controlroom/buttonFan","Fan",210),("RotorButton","controlroom/buttonRotor","Wings",82),
              ("DoorButton","controlroom/buttonDoor","HelicopterDoor",-46),("LightsButton","controlroom/buttonLights","heliLightsOn",-174)]
panel=[]
for name,spr,m,y in heli_buttons:
    panel.append({"name":name,"position":[648,y],"size":[120,120],"components":[img(spr),btn(call(m))],
        "children":[{"name":"On","size":[120,120],"components":[img("controlroom/buttonOn",Color="#FFFFFF00",RaycastTarget=False)]}]})
def stool(i, x):
    # the stool's seat moves to local x 869.86 in its parent; the parent is placed so that is above the stem
    return {"name":f"Stool{i}","position":[x-869.86,-3.6],"children":[
        {"name":"Stem","position":[869.86,-236.4],"size":[120,180],"components":[img("controlroom/stoolStem"),btn(call("StoolHandle",i))]},
        {"name":"stoolup","position":[869.86,-138.4],"size":[160,64],"components":[img("controlroom/stoolSeat",RaycastTarget=False),{"type":"BoxCollider2D","Size":[150,30],"Offset":[0,12]}]}]}
heli={"name":"Helicopter","position":[355,-192],"size":[640,320],"scale":0.7,"children":[
    {"name":"Body","size":[640,320],"components":[img("controlroom/heliBody",RaycastTarget=False)]},
    {"name":"heicopter","position":[-59,-14],"size":[150,156],"components":[{"type":"BoxCollider2D","Enabled":False}],
        "children":[{"name":"SeatAnchor","position":[1,-4]}]},
    {"name":"DoorClosed","size":[640,320],"components":[img("controlroom/heliDoorClosed",RaycastTarget=False)]},
    {"name":"DoorOpen","active":False,"size":[640,320],"components":[img("controlroom/heliDoorOpen",RaycastTarget=False)]},
    {"name":"Rotor","position":[-56,120],"size":[600,48],"components":[img("controlroom/heliRotor",RaycastTarget=False),
        {"type":"StateAnimator","Enabled":False,"DefaultState":"spin","States":[{"Name":"spin","Length":0.12,"Loop":True,"Tracks":[
            {"Path":"","Property":"Scale","Keys":[{"Time":0,"Vector":[1,1,1]},{"Time":0.06,"Vector":[0.15,1,1]},{"Time":0.12,"Vector":[1,1,1]}]}]}]}]},
    {"name":"TailFan","position":[270,60],"size":[100,100],"components":[img("controlroom/heliTailRotor",RaycastTarget=False),{"type":"Rotator","_speed":900,"Enabled":False}]},
    {"name":"Lights","active":False,"size":[640,320],"components":[img("controlroom/heliLights",RaycastTarget=False)]}]}
scene={"objects":[
 {"name":"Main Camera","position":[0,0,-10],"components":[{"type":"Camera","orthographicSize":5}]},
 {"prefab":"SoundManager"},{"prefab":"Ads"},
 {"name":"ControlRoom","components":[{"type":"ControlRoom",
   "grid":"/Stage/CharacterPanel/PanelSlide","loading":"/LoadingOverlay",
   "screenObj":[f"/Stage/Screens/Screen{i}" for i in range(9)],
   "UIObj":[f"/Stage/HeliPanel/{n}/On" for n,_,_,_ in heli_buttons],
   "prev":"/Stage/PrevButton","stool":"/Stage/Stool0/stoolup","stool1":"/Stage/Stool1/stoolup",
   "lightObj":"/Stage/AlarmLit","lightObj1":"/Stage/Helicopter/Lights","wings":"/Stage/Helicopter/Rotor","fan":"/Stage/Helicopter/TailFan",
   "doorOpen":"/Stage/Helicopter/DoorOpen","doorClose":"/Stage/Helicopter/DoorClosed","heliCol":"/Stage/Helicopter/heicopter",
   "accidentBtn":"/Stage/RescueButton","skyImg":"/Stage/Sky","sky":["weather/skyDay","weather/skyRainy","weather/skySunny"],
   "sun":"/Stage/Sun","night":"/Stage/NightVeil","moon":"/Stage/Moon","rain":"/Stage/Rain"}]},
 {"name":"Stage","components":[{"type":"Canvas","sortingOrder":0}],"children":[
   # the weather shows through the window (x 872..1296, y 60..450 of the picture)
   {"name":"Sky","position":[364,105],"size":[424,390],"components":[img("weather/skyDay",RaycastTarget=False)]},
   {"name":"Sun","active":False,"position":[300,215],"size":[170,170],"components":[img("weather/sun",RaycastTarget=False),
      {"type":"PresetTween","Property":"LocalRotation","FromValue":0,"ToValue":-360,"Duration":30,"Loops":-1,"PlayOnStart":True}]},
   {"name":"Moon","active":False,"position":[440,220],"size":[140,140],"components":[img("weather/moon",RaycastTarget=False)]},
   {"name":"NightVeil","active":False,"position":[364,105],"size":[424,390],"components":[img("weather/nightOverlay",RaycastTarget=False)]},
   {"name":"Rain","active":False,"position":[364,105],"size":[424,390],"children":[
      {"name":"RainA","position":[0,90],"size":[424,180],"components":[img("weather/rain",RaycastTarget=False),
         {"type":"PresetTween","Property":"LocalPosition","From":[0,90,0],"To":[0,0,0],"Duration":0.5,"Loops":-1,"PlayOnStart":True}]},
      {"name":"RainB","position":[0,-90],"size":[424,180],"components":[img("weather/rain",RaycastTarget=False),
         {"type":"PresetTween","Property":"LocalPosition","From":[0,-90,0],"To":[0,-180,0],"Duration":0.5,"Loops":-1,"PlayOnStart":True}]}]},
   {"name":"Background","size":[1440,720],"components":[img("controlroom/background")]},
   # the speakers, the microphone and the radar on the desk answer a tap with a soft sound and a sparkle
   answer("SpeakerLeft",(20,326,104,150),"play",volume=0.4), answer("SpeakerRight",(736,326,104,150),"play",volume=0.4),
   answer("Microphone",(239,397,96,96),"tvRemote"), answer("Radar",(526,404,96,96),"lab1",volume=0.4),
   {"name":"AlarmLit","active":False,"position":[80,296],"children":[
      {"name":"Glow","size":[260,260],"components":[img("common/alarmLight",RaycastTarget=False),
         {"type":"PresetTween","Property":"ImageAlpha","FromValue":1,"ToValue":0.25,"Duration":0.35,"Loops":-1,"LoopType":"Yoyo","PlayOnStart":True}]},
      {"name":"Lamp","size":[120,120],"components":[img("controlroom/alarmLamp",RaycastTarget=False)]}]},
   {"name":"StandBy","position":[-290,116],"size":[120,120],"components":[img("ui/nextButton",RaycastTarget=False,Color="#FFFFFF90"),
      {"type":"PresetTween","Property":"LocalScale","From":[1,1,1],"To":[1.15,1.15,1],"Duration":0.6,"Ease":"InOutSine","Loops":-1,"LoopType":"Yoyo","PlayOnStart":True}]},
   {"name":"RescueButton","active":False,"position":[-290,-151],"size":[200,150],"components":[img("controlroom/rescueButton"),btn(call("RescuePatient"))]},
   {"name":"Screens","position":[-290,116],"children":screens},
   {"name":"PrevButton","active":False,"position":[-650,130],"size":[120,120],"components":[img("ui/previousButton"),btn(call("PrevClick"))]},
   {"name":"NextButton","position":[65,130],"size":[120,120],"components":[img("ui/nextButton"),btn(call("NextClick"))]},
   {"name":"HeliPanel","children":panel},
   heli,
   stool(0,-460), stool(1,-100),
   {"name":"Floor","position":[0,-250],"size":[1440,20],"components":[{"type":"BoxCollider2D"}]},
   {"name":"WallLeft","position":[-730,0],"size":[20,720],"components":[{"type":"BoxCollider2D"}]},
   {"name":"WallRight","position":[730,0],"size":[20,720],"components":[{"type":"BoxCollider2D"}]},
   {"prefab":"CharacterPanel","overrides":{"Slots":{"children":[
      {"prefab":"figures/Pilot","position":[-200,0],"overrides":{".":{"Character":{"bg":"/Stage/Background"}}}},
      {"prefab":"figures/Paramedic","position":[0,0],"overrides":{".":{"Character":{"bg":"/Stage/Background"}}}},
      {"prefab":"figures/Firefighter","position":[200,0],"overrides":{".":{"Character":{"bg":"/Stage/Background"}}}}]}}}]},
 {"name":"UI","components":[{"type":"Canvas","sortingOrder":30}],"children":[
   {"name":"BackButton","position":[-648,288],"size":[120,120],"components":[img("ui/backButton"),btn(call("ReplaceScene","Corridor"))]},
   {"name":"CharacterButton","position":[-530,306],"size":[104,104],"components":[img("ui/characterButton"),btn(call("OnCharacterIcon"))]},
   {"name":"AlarmButton","position":[-416,306],"size":[104,104],"components":[img("ui/alarmButton"),btn(call("EmergencyAlert"))]}]},
 {"prefab":"LoadingOverlay","overrides":{".":{"LoadingScene":{"sceneToLoad":"Corridor"}}}},
 {"prefab":"FrameRateOverlay"}]}
# what invites an idle child: the figures, the next accident, the rescue dome, the parked helicopter's rotor and door
add_cues(scene, {"/UI/CharacterButton": {}, "/Stage/NextButton": {"wiggle": False}, "/Stage/RescueButton": {"wiggle": False},
                 "/Stage/HeliPanel/RotorButton": {}, "/Stage/HeliPanel/DoorButton": {}})
head="""// The control room: the wall screen pages through nine accidents (next/previous); the green dome sends the rescue
// for the accident on screen (0-2 the ambulance, 3-6 the fire truck, 7-8 the helicopter, whose screens carry the
// rewarded lock "LockHelicopter" over the dome). The alarm lights the beacon; the two stools lift when their stand
// is tapped; the parked helicopter's fan, rotor, door and lights are switched on the right-hand pillar, and a
// figure dropped into its open door sits on the bench. The weather shows through the window.
// Written by tools/content/make_controlroom.py: edit that and run it again.
"""
open("content/scenes/ControlRoom.json","w").write(head+dumps(scene)+"\n")
