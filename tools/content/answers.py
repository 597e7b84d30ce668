"""Things painted on a room's picture that answer a tap, so that nothing a child sees as a toy is silent.

    from answers import answer
    answer("Speaker", (20, 326, 104, 150), "play")

The rectangle is in the picture's own coordinates (x right and y down from the top-left corner of the 1440 x 720
background, as content/art/README.md gives them); the object is placed on the stage canvas (x right, y up, from its
centre). It is a transparent touch area of at least TOUCH x TOUCH that plays a soft sound and pops a little sparkle
in and out at its top-right corner. It carries no game rules; put it right after the background, so that every real
control drawn later keeps the presses where they overlap.
"""

W, H = 1440, 720
TOUCH = 96  # the smallest touch area a small hand is given (reference pixels)


def _num(v):
    v = round(v, 1)
    return int(v) if v == int(v) else v


def answer(name, art_rect, clip, volume=0.5):
    x, y, w, h = art_rect
    cx, cy = x + w / 2 - W / 2, H / 2 - (y + h / 2)
    w, h = max(w, TOUCH), max(h, TOUCH)
    return {
        "name": name, "position": [_num(cx), _num(cy)], "size": [w, h],
        "components": [
            {"type": "UiImage", "Color": [1, 1, 1, 0]},
            {"type": "SoundSource", "Clip": clip, "Volume": volume},
            {"type": "Button", "OnClick": [
                {"target": ".", "component": "SoundSource", "method": "Play"},
                {"target": "Sparkle", "component": "PresetTween", "method": "Restart"}]},
        ],
        "children": [{
            "name": "Sparkle", "position": [_num(w / 2 - 18), _num(h / 2 - 18)], "size": [56, 56], "scale": [0, 0, 1],
            "components": [
                {"type": "UiImage", "Sprite": "common/sparkle", "RaycastTarget": False},
                {"type": "PresetTween", "Property": "LocalScale", "From": [0, 0, 1], "To": [1, 1, 1], "Duration": 0.22,
                 "Ease": "OutQuad", "Loops": 2, "LoopType": "Yoyo"},
            ],
        }],
    }
