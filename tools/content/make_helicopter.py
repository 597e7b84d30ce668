# Writes content/scenes/HelicopterScene.json (run from the repository root).
import json, os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from compact_json import dumps
from cues import add_cues, mark_ambience
def img(sprite=None, **kw):
    d={"type":"UiImage"}
    if sprite: d["Sprite"]=sprite
    d.update(kw); return d
def relay(method):
    t={"target":"/Stage/HeliHolder/Helicopter","component":"SpaceToyScript","method":method}
    return {"type":"PointerRelay","OnPressBindings":[dict(t,arg=True)],"OnReleaseBindings":[dict(t,arg=False)]}
def call(method):
    return {"target":"/HelicopterRescue","component":"HelicopterManager","method":method}
def sway(delay):
    return {"type":"PresetTween","Property":"LocalScale","From":[1,0.9,1],"To":[1,1.06,1],"Duration":0.45,"Delay":delay,"Ease":"InOutSine","Loops":-1,"LoopType":"Yoyo","PlayOnStart":True}
H="/Stage/HeliHolder/Helicopter"
flames=[]
for i,(spr,x,size) in enumerate([("drive/flame3",-140,[160,180]),("drive/flame1",-40,[120,160]),("drive/flame3",70,[160,180]),("drive/flame2",160,[100,120]),("drive/flame1",-90,[120,160])]):
    flames.append({"name":f"Flame{i}","position":[x,-95+ (30 if i==4 else 0)],"size":size,"pivot":[0.5,0.04],"components":[img(spr,RaycastTarget=False),sway(0.1*i)]})
flood={"name":"Flood","active":False,"children":[
  {"name":"Roof","position":[250,-170],"size":[520,300],"scale":0.8,"components":[img("heli/floodRoof",RaycastTarget=False)],"children":[
     {"name":"dog","position":[-10,139],"size":[130,130],"components":[img("heli/dog",RaycastTarget=False),{"type":"BoxCollider2D"},
        {"type":"PresetTween","Property":"LocalRotation","FromValue":-4,"ToValue":4,"Duration":0.5,"Ease":"InOutSine","Loops":-1,"LoopType":"Yoyo","PlayOnStart":True}]}]},
  {"name":"FloodWater","position":[80,-275],"size":[1600,200],"components":[img("heli/floodWater",RaycastTarget=False),
     {"type":"PresetTween","Property":"LocalPosition","From":[80,-275,0],"To":[-8.9,-275,0],"Duration":2.5,"Loops":-1,"PlayOnStart":True}]}]}
forest={"name":"Forest","active":False,"position":[300,-150],"scale":0.85,"children":[
  {"name":"Hill","size":[760,420],"components":[img("heli/forestFire",RaycastTarget=False)]},
  {"name":"Fire","position":[10,-15],"size":[420,210],"components":[{"type":"BoxCollider2D","Size":[140,210]},
     {"type":"SoundSource","Clip":"fireCrackle","Loop":True,"Volume":0.35,"PlayOnAwake":True}],"children":flames},
  {"name":"ForestSaved","active":False,"size":[760,420],"components":[img("heli/forestSaved",RaycastTarget=False,Color="#FFFFFF00"),
     {"type":"PresetTween","Property":"ImageAlpha","FromValue":0,"ToValue":1,"Duration":1.2,"PlayOnStart":True,
      "OnComplete":[{"target":"/Stage/Accidents/Forest/Fire","method":"Hide"},{"target":"/Stage/Accidents/Forest/Hill","method":"Hide"},{"target":"/FinishDelay","method":"Show"}]}]}]}
heli={"name":"Helicopter","position":[-720,130],"size":[640,320],"scale":[-0.8,0.8,0.8],"components":[
   {"type":"SpaceToyScript","loading":"/LoadingOverlay","moveSpeed":5,"backgound":"/Stage/Scenery","IsDrive":False},
   {"type":"Body2D","BodyType":"Dynamic","Constraints":"FreezeAll","GravityScale":0},
   {"type":"BoxCollider2D","IsTrigger":True,"Size":[200,560],"Offset":[-20,-120]}],
 "children":[
   {"name":"Carry","children":[
      {"name":"HangingBucket","active":False,"position":[-20,-258],"size":[160,300],"components":[img("heli/bucketRope",RaycastTarget=False)]},
      {"name":"WaterPour","active":False,"position":[-20,-398],"size":[220,340],"pivot":[0.5,1],"components":[img("heli/waterPour",RaycastTarget=False),
         {"type":"SoundSource","Clip":"waterPour","PlayOnAwake":True},
         {"type":"PresetTween","Property":"LocalScale","From":[0.6,0.1,1],"To":[1,1,1],"Duration":1.2,"Ease":"OutQuad","PlayOnStart":True,
          "OnComplete":[{"target":"/Stage/Accidents/Forest/ForestSaved","method":"Show"},{"target":"/Sounds/FireOut","component":"SoundSource","method":"Play"}]}]}]},
   {"name":"RescueRope","active":False,"position":[-20,-268],"size":[140,320],"components":[img("heli/rescueRope",RaycastTarget=False)],"children":[
      {"name":"DogSaved","active":False,"position":[0,-85],"size":[120,150],"components":[img("heli/dogSaved",RaycastTarget=False),{"type":"SoundSource","Clip":"dogBark","PlayOnAwake":True}]}]},
   {"name":"Body","size":[640,320],"components":[img("controlroom/heliBody",RaycastTarget=False)]},
   {"name":"DoorClosed","size":[640,320],"components":[img("controlroom/heliDoorClosed",RaycastTarget=False)]},
   {"name":"DoorOpen","active":False,"size":[640,320],"components":[img("controlroom/heliDoorOpen",RaycastTarget=False)]},
   {"name":"Rotor","position":[-56,120],"size":[600,48],"components":[img("controlroom/heliRotor",RaycastTarget=False),
      {"type":"StateAnimator","Enabled":False,"DefaultState":"spin","States":[{"Name":"spin","Length":0.12,"Loop":True,"Tracks":[
         {"Path":"","Property":"Scale","Keys":[{"Time":0,"Vector":[1,1,1]},{"Time":0.06,"Vector":[0.15,1,1]},{"Time":0.12,"Vector":[1,1,1]}]}]}]}]},
   {"name":"TailFan","position":[270,60],"size":[100,100],"components":[img("controlroom/heliTailRotor",RaycastTarget=False),{"type":"Rotator","_speed":900,"Enabled":False}]}]}
switches=[("FanButton","controlroom/buttonFan","Fan",648),("RotorButton","controlroom/buttonRotor","Wings",520),("DoorButton","controlroom/buttonDoor","HelicopterDoor",392)]
ui=[{"name":"BackButton","position":[-648,288],"size":[120,120],"components":[img("ui/backButton"),{"type":"Button","OnClick":[{"target":"/BackOverlay","method":"Show"}]}]}]
for n,s,m,x in switches:
    ui.append({"name":n,"position":[x,288],"size":[120,120],"components":[img(s),{"type":"Button","OnClick":[call(m)]}],
      "children":[{"name":"On","size":[120,120],"components":[img("controlroom/buttonOn",Color="#FFFFFF00",RaycastTarget=False)]}]})
remote={"name":"Remote","components":[{"type":"SoundSource","Clip":None,"Loop":True}],"children":[
   {"name":"LeftButton","position":[-625,-265],"size":[130,130],"components":[img("heli/buttonLeft"),relay("leftbtnClicked")]},
   {"name":"RightButton","position":[-485,-265],"size":[130,130],"components":[img("heli/buttonRight"),relay("RightbtnClicked")]},
   {"name":"UpButton","position":[635,-125],"size":[130,130],"components":[img("heli/buttonUp"),relay("upbtnClicked")]},
   {"name":"DownButton","position":[635,-275],"size":[130,130],"components":[img("heli/buttonDown"),relay("downbtnClicked")]}]}
del remote["components"]
ui.append(remote)
lake={"name":"LakeBackdrop","active":False,"size":[1440,720],"components":[img("heli/lakeBackdrop")],"children":[
   {"name":"WaterBucket","active":False,"position":[0,100],"children":[
      {"name":"Bucket","position":[-39,100],"size":[160,170],"components":[img("heli/bucket",RaycastTarget=False),
         {"type":"PresetTween","Property":"LocalPosition","From":[-39,100,0],"To":[-39,-200,0],"Duration":3,"Ease":"InOutSine",
          "OnComplete":[{"target":"/Lake/LakeBackdrop/WaterBucket/Crank","component":"FillWater","method":"OnComplete"},
                        {"target":H+"/Carry/HangingBucket","method":"Show"},
                        {"target":"/Sounds/BucketFill","component":"SoundSource","method":"Play"}]}],
       "children":[
         {"name":"Water","active":False,"size":[160,170],"components":[img("heli/bucketWater",RaycastTarget=False)]},
         {"name":"Rope","position":[0,285],"size":[6,400],"components":[img(None,Color="#7A5230",RaycastTarget=False)]}]},
      {"name":"Crank","position":[460,-210],"size":[180,180],"components":[img("heli/crank"),{"type":"FillWater","rotationSpeed":120,"bucket":"/Lake/LakeBackdrop/WaterBucket/Bucket"},
         {"type":"PresetTween","Property":"LocalScale","From":[1,1,1],"To":[1.08,1.08,1],"Duration":0.7,"Ease":"InOutSine","Loops":-1,"LoopType":"Yoyo","PlayOnStart":True}]}]}]}
scene={"objects":[
 {"name":"Main Camera","position":[0,0,-10],"components":[{"type":"Camera","orthographicSize":5}]},
 {"prefab":"SoundManager"},{"prefab":"Ads"},
 {"name":"HelicopterRescue","components":[{"type":"HelicopterManager",
   "UIObj":[f"/UI/{n}/On" for n,_,_,_ in switches],
   "accident":["/Stage/Accidents/Flood"]*8+["/Stage/Accidents/Forest"],
   "wings":H+"/Rotor","fan":H+"/TailFan","doorOpen":H+"/DoorOpen","doorClose":H+"/DoorClosed",
   "bg":"/Stage/Scenery","bg1":"/Lake/LakeBackdrop","remote":"/UI/Remote","waterBucket":"/Lake/LakeBackdrop/WaterBucket",
   "skyImg":"/Stage/Sky","sky":["weather/skyDay","weather/skyRainy","weather/skySunny"],
   "sun":"/Stage/Sun","night":"/Weather/NightVeil","moon":"/Stage/Moon","rain":"/Weather/Rain"}]},
 {"name":"Sounds","children":[
   {"name":"BucketFill","components":[{"type":"SoundSource","Clip":"bucketFill"}]},
   {"name":"FireOut","components":[{"type":"SoundSource","Clip":"fireOut"}]}]},
 {"name":"FinishDelay","active":False,"components":[
   {"type":"PresetTween","Property":"LocalPosition","From":[0,0,0],"To":[0,0,0],"Duration":1.5,"PlayOnStart":True,
    "OnComplete":[{"target":"/LoadingOverlay","method":"Show"}]}]},
 {"name":"Stage","components":[{"type":"Canvas","sortingOrder":0}],"children":[
   {"name":"Sky","size":[1440,720],"components":[img("weather/skyDay",RaycastTarget=False)]},
   {"name":"Sun","active":False,"position":[-470,230],"size":[220,220],"components":[img("weather/sun",RaycastTarget=False),
      {"type":"PresetTween","Property":"LocalRotation","FromValue":0,"ToValue":-360,"Duration":30,"Loops":-1,"PlayOnStart":True}]},
   {"name":"Moon","active":False,"position":[-470,230],"size":[170,170],"components":[img("weather/moon",RaycastTarget=False)]},
   {"name":"Scenery","position":[360,0],"size":[2880,720],"components":[img("heli/scenery",RaycastTarget=False)]},
   {"name":"Accidents","children":[flood,forest]},
   {"name":"HeliHolder","scale":0.6,"children":[heli]}]},
 {"name":"Lake","components":[{"type":"Canvas","sortingOrder":20}],"children":[lake]},
 {"name":"Weather","components":[{"type":"Canvas","sortingOrder":25}],"children":[
   {"name":"NightVeil","active":False,"size":[1440,720],"components":[img("weather/nightOverlay",RaycastTarget=False)]},
   {"name":"Rain","active":False,"children":[
      {"name":"RainTop","position":[0,360],"size":[1440,360],"components":[img("weather/rain",RaycastTarget=False),
         {"type":"PresetTween","Property":"LocalPosition","From":[0,360,0],"To":[0,180,0],"Duration":0.6,"Loops":-1,"PlayOnStart":True}]},
      {"name":"RainMiddle","size":[1440,360],"components":[img("weather/rain",RaycastTarget=False),
         {"type":"PresetTween","Property":"LocalPosition","From":[0,0,0],"To":[0,-180,0],"Duration":0.6,"Loops":-1,"PlayOnStart":True}]},
      {"name":"RainBottom","position":[0,-360],"size":[1440,360],"components":[img("weather/rain",RaycastTarget=False),
         {"type":"PresetTween","Property":"LocalPosition","From":[0,-360,0],"To":[0,-540,0],"Duration":0.6,"Loops":-1,"PlayOnStart":True}]}]}]},
 {"name":"UI","components":[{"type":"Canvas","sortingOrder":30}],"children":ui},
 {"prefab":"LoadingOverlay","overrides":{".":{"LoadingScene":{"sceneToLoad":"ControlRoom"}}}},
 {"prefab":"LoadingOverlay","name":"BackOverlay","overrides":{".":{"LoadingScene":{"sceneToLoad":"ControlRoom"}}}},
 {"prefab":"FrameRateOverlay"}]}
# what invites an idle child: two flight buttons, the rotor switch and the lake's crank; the burning forest crackles
# as the place's ambience
add_cues(scene, {"/UI/RotorButton": {}, "/UI/Remote/RightButton": {"wiggle": False}, "/UI/Remote/UpButton": {"wiggle": False},
                 "/Lake/LakeBackdrop/WaterBucket/Crank": {"wiggle": False}})
mark_ambience(scene, "/Stage/Accidents/Forest/Fire")
head="""// The helicopter rescue. Accident 7 (and any other number but 8): a puppy on a roof in the flood; fly the helicopter
// to it and the rope lifts it aboard, then the loading overlay goes back to the control room. Accident 8: a forest
// fire; first hold the crank at the lake until the bucket is full, then fly over the fire and the water puts it out.
// The four flight buttons fly the helicopter while held; the fan, rotor and door switch at the top right.
// Written by tools/content/make_helicopter.py: edit that and run it again.
"""
open("content/scenes/HelicopterScene.json","w").write(head+dumps(scene)+"\n")
