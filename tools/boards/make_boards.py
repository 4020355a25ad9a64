#!/usr/bin/env python3
"""Writes the five board scenes (app/content/scenes/board_0.json .. board_4.json).

The boards share one layout and differ in character, clip set, animation, transition order and accents, so
they are generated from one description here rather than kept in step by hand. Run it again after a change:
    python3 tools/boards/make_boards.py
"""
import json
import os

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
SCENES = os.path.join(ROOT, "app", "content", "scenes")

BOARDS = 5
GALLERY_SCENE = "kit_demo"
EFFECTS = ["Normal", "High", "Squeaky", "Deep", "Giant"]
ORDERS = ["spiral", "diamond", "checker_board", "corner_wipe", "random"]
ACCENTS = ["#FF8A3D", "#3DA5FF", "#41C76B", "#B26BFF", "#FF5C8A"]
# Each accent darkened for text: at least 4.5:1 on white, on the cream card and on a pressed button's tint.
INKS = ["#9A3F0C", "#1B5E9E", "#1A6238", "#6A33B0", "#A8284F"]
INK = "#2B2B3A"
MUTED_INK = "#5A5A6E"
PRESSED = "#DCDCE4"
BLOCKS = ["#FFC94A", "#7FD3FF", "#9BE37A", "#D3A6FF", "#FFA3C4"]
TITLES = ["Boing Board", "Blah Board", "Whistle Board", "Pop Board", "Quack Board"]


def rect(anchor=(0.5, 0.5), pos=(0, 0), size=(100, 100), pivot=None, anchor_max=None):
    return {
        "type": "UIRect",
        "anchorMin": list(anchor),
        "anchorMax": list(anchor_max or anchor),
        "pivot": list(pivot or (0.5, 0.5)),
        "anchoredPosition": list(pos),
        "sizeDelta": list(size),
    }


def stretch():
    return rect((0, 0), (0, 0), (0, 0), anchor_max=(1, 1))


def sprite(name):
    return {"sprite": "sprites/" + name}


def handler(path, component, method):
    return {"object": path, "component": component, "method": method}


def text(name, value, r, size=56, color=INK, align="Center"):
    return {
        "name": name,
        "components": [r, {"type": "Text", "text": value, "fontSize": size, "color": color, "alignment": align}],
    }


def icon(name, sprite_name, r):
    return {
        "name": name,
        "components": [r, {"type": "Image", "sprite": sprite(sprite_name), "raycastTarget": False}],
    }


def image(name, r, sprite_name=None, color="#FFFFFF", children=None, active=True):
    """A plain image (it never takes the pointer from what lies under it)."""
    obj = {
        "name": name,
        "components": [r, {"type": "Image", "sprite": sprite(sprite_name) if sprite_name else "builtin/white",
                           "color": color, "raycastTarget": False}],
    }
    if children:
        obj["children"] = children
    if not active:
        obj["active"] = False
    return obj


def chosen_badge(r, tick_size):
    """The tick that marks the current choice of a sub-panel: white on a dark disc, shown by ChoiceMark."""
    return image("Chosen", r, "block_circle", INK, active=False,
                 children=[text("Tick", "\u2713", stretch(), tick_size, "#FFFFFF")])


def mute_button():
    """The speaker: all sound off and on again (the M key too); it shows which."""
    return {
        "name": "MuteButton",
        "components": [
            rect((0, 0), (40, 200), (170, 170), pivot=(0, 0)),
            {"type": "Image", "sprite": sprite("icon_sound_on")},
            {"type": "Button", "onClick": [handler("Canvas/MuteButton", "MuteButton", "Toggle")],
             "hoverColor": "#F2F2F2", "pressedColor": PRESSED},
            {"type": "MuteButton", "soundOnSprite": sprite("icon_sound_on"), "soundOffSprite": sprite("icon_sound_off")},
        ],
    }


def button(path, r, handlers, image="small_button", color="#FFFFFF", children=None, extra=None, survive_load=False):
    """A button that clicks: its handlers, then the click sound (which counts towards adverts)."""
    name = path.split("/")[-1]
    components = [
        r,
        {"type": "Image", "sprite": sprite(image) if image else "builtin/white", "color": color},
        {
            "type": "Button",
            "onClick": handlers + [handler(path, "OtherSound", "PlaySound")],
            "hoverColor": "#F2F2F2",
            "pressedColor": PRESSED,
        },
        {"type": "AudioSource"},
        {"type": "OtherSound", "Sound": {"clip": "sounds/click"}, "surviveSceneLoads": survive_load},
    ]
    components += extra or []
    obj = {"name": name, "components": components}
    if children:
        obj["children"] = children
    return obj


def sound_menu(base, ink):
    path = base + "/SoundMenu"
    kids = [text("Title", "Pick a voice", rect((0.5, 1), (0, -100), (860, 110)), 72)]
    for e, label in enumerate(EFFECTS):
        y = -250 - e * 200
        kids.append(button(
            f"{path}/Effect{e}",
            rect((0.5, 1), (0, y), (820, 165)),
            [handler(f"{path}/Effect{e}", "SoundChooseButton", "ClickButton")],
            children=[
                icon("Icon", f"icon_effect{e}", rect((0, 0.5), (95, 0), (130, 130))),
                text("Label", label, rect((0, 0.5), (420, 0), (460, 120)), 64, ink, "Left"),
                chosen_badge(rect((1, 0.5), (-30, 0), (100, 100), pivot=(1, 0.5)), 64),
            ],
            extra=[{"type": "SoundChooseButton", "Choose_Code": e},
                   {"type": "ChoiceMark", "mark": {"object": f"{path}/Effect{e}/Chosen"}}],
        ))
    return {"name": "SoundMenu", "components": [stretch()], "children": kids}


def background_menu(base):
    path = base + "/BGMenu"
    kids = [text("Title", "Pick a background", rect((0.5, 1), (0, -100), (860, 110)), 72)]
    for c in range(13):
        col, row = c % 4, c // 4
        x = -300 + col * 200
        y = -270 - row * 200
        label = []
        if c in (11, 12):
            # The random swatches change colour all the time: their mark sits on its own white disc.
            label = [image("Tag", rect((0.5, 0.5), (0, 0), (96, 96)), "block_circle", "#FFFFFF",
                           children=[text("Label", "?" if c == 11 else "?!", stretch(), 52)])]
        kids.append(button(
            f"{path}/Swatch{c}",
            rect((0.5, 1), (x, y), (170, 170)),
            [handler(f"{path}/Swatch{c}", "BackgroundButton", "ChooseBackground")],
            image="panel",
            children=label + [chosen_badge(rect((1, 1), (6, 6), (72, 72), pivot=(1, 1)), 46)],
            extra=[{"type": "BackgroundButton", "choice": c},
                   {"type": "ChoiceMark", "mark": {"object": f"{path}/Swatch{c}/Chosen"}}],
        ))
    return {"name": "BGMenu", "active": False, "components": [stretch()], "children": kids}


def look_menu(base, board):
    path = base + "/SkinMenu"
    kids = [text("Title", "Pick a look", rect((0.5, 1), (0, -100), (860, 110)), 72)]
    for look in range(4):
        col, row = look % 2, look // 2
        x = -200 + col * 400
        y = -390 - row * 400
        kids.append(button(
            f"{path}/Look{look}",
            rect((0.5, 1), (x, y), (360, 360)),
            [handler(f"{path}/Look{look}", "LookButton", "ChooseLook")],
            image="panel",
            children=[icon("Picture", f"char{board}_look{look}", rect((0.5, 0.5), (0, 0), (300, 300))),
                      chosen_badge(rect((1, 1), (-12, -12), (96, 96), pivot=(1, 1)), 62)],
            extra=[{"type": "LookButton", "look": look},
                   {"type": "ChoiceMark", "mark": {"object": f"{path}/Look{look}/Chosen"}}],
        ))
    return {"name": "SkinMenu", "active": False, "components": [stretch()], "children": kids}


def settings_panel(board, ink):
    base = "Canvas/SettingsPanel/Card"
    tabs = [
        button(f"{base}/BGButton", rect((0.5, 0), (-300, 230), (170, 170)),
               [handler("System", "GameSystem", "OnBGButton")], image="icon_bg"),
        button(f"{base}/SkinButton", rect((0.5, 0), (-90, 230), (170, 170)),
               [handler("System", "GameSystem", "OnSkinButton")], image="icon_look"),
        button(f"{base}/Back", rect((0.5, 0), (250, 230), (250, 170)),
               [handler("System", "GameSystem", "OnSettingButtonBack")], image="icon_back"),
        # The developer gallery of the transition kit: small and last, out of a child's way.
        button(f"{base}/Gallery", rect((0.5, 0), (0, 75), (440, 90)),
               [handler(f"{base}/Gallery", "GalleryEntry", "OpenGallery")],
               children=[text("Label", "Kit gallery", stretch(), 40, MUTED_INK)],
               extra=[{"type": "GalleryEntry", "galleryScene": GALLERY_SCENE}]),
    ]
    card = {
        "name": "Card",
        "components": [rect((0.5, 0.5), (0, 5), (960, 1610)), {"type": "Image", "sprite": "builtin/white", "color": "#FFF9F0"}],
        "children": [sound_menu(base, ink), background_menu(base), look_menu(base, board)] + tabs,
    }
    # Opaque: the settings screen is a screen of its own, and nothing of the board peeks out around the card.
    return {
        "name": "SettingsPanel",
        "components": [stretch(), {"type": "Image", "sprite": "builtin/white", "color": "#1E2440"}],
        "children": [card],
    }


def board_scene(b):
    ink = INKS[b]
    sets = {f"Sound_A{s}": [{"clip": f"sounds/set{s}_{e}"} for e in range(5)] for s in range(BOARDS)}
    camera_components = [
        {"type": "Camera", "orthographic": True, "orthographicSize": 5, "backgroundColor": "#FFFFFF"},
        {"type": "camColor"},
    ]
    if b == 2:
        # camColor repaints the background every frame while the stored choice is in its table, so this soft
        # colour shows only when the stored choice is outside it (camColor then leaves the background alone).
        camera_components.append({"type": "RandomCameraColor"})
    # Every text of the board stands on its own opaque card or pill, so it reads on any background.
    title_card = image("TitleCard", rect((0, 1), (30, -30), (680, 220), pivot=(0, 1)), "panel", children=[
        text("Title", TITLES[b], rect((0, 1), (50, -36), (580, 100), pivot=(0, 1)), 68, ink, "Left"),
        text("Page", f"{b + 1} / {BOARDS}", rect((0, 0), (50, 40), (300, 60), pivot=(0, 0)), 44, MUTED_INK, "Left"),
    ])
    voice = image("Voice", rect((1, 1), (-40, -250), (400, 120), pivot=(1, 1)), "small_button", children=[
        icon("Icon", "icon_effect0", rect((0, 0.5), (72, 0), (96, 96))),
        text("Label", EFFECTS[0], rect((0, 0.5), (135, 0), (240, 90), pivot=(0, 0.5)), 46, INK, "Left"),
    ])
    voice["components"].append({
        "type": "VoiceDisplay",
        "icon": {"object": "Canvas/Voice/Icon"},
        "label": {"object": "Canvas/Voice/Label"},
        "icons": [sprite(f"icon_effect{e}") for e in range(len(EFFECTS))],
        "names": EFFECTS,
    })
    time_badge = {
        "name": "TimeBadge",
        "components": [
            rect((0, 1), (40, -280), (300, 110), pivot=(0, 1)),
            {"type": "TimeScaleBadge", "badge": {"object": "Canvas/TimeBadge/Pill"},
             "label": {"object": "Canvas/TimeBadge/Pill/Label"}},
        ],
        "children": [image("Pill", stretch(), "small_button", INK, active=False,
                           children=[text("Label", "Paused", stretch(), 50, "#FFFFFF")])],
    }
    canvas_children = [
        title_card,
        voice,
        time_badge,
        button("Canvas/SettingsButton", rect((1, 1), (-40, -40), (170, 170), pivot=(1, 1)),
               [handler("System", "GameSystem", "OnSettingButton")], image="icon_settings"),
        {
            "name": "SoundButton",
            "components": [
                rect((0.5, 0), (0, 560), (580, 580)),
                {"type": "Image", "sprite": sprite("button_normal")},
                {
                    "type": "Button",
                    "onClick": [handler("Canvas/SoundButton", "SoundManager", "SoundButton")],
                    "clickOnPress": True,
                    "hoverSprite": sprite("button_hover"),
                    "pressedSprite": sprite("button_pressed"),
                    "disabledSprite": sprite("button_disabled"),
                    "hoverColor": "#FFFFFF",
                    "pressedColor": "#FFFFFF",
                },
                {"type": "AudioSource"},
                dict({"type": "SoundManager", "Button_Code": b}, **sets),
            ],
        },
        mute_button(),
        button("Canvas/NextButton", rect((1, 0), (-40, 200), (170, 170), pivot=(1, 0)),
               [handler("Canvas/NextButton", "SceneLoad", "OnClick")], image="icon_next",
               extra=[{"type": "SceneLoad", "load_code": (b + 1) % BOARDS}], survive_load=True),
        settings_panel(b, ink),
    ]
    objects = [
        {"name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "components": camera_components},
        {
            "name": "Shadow",
            "position": [0, 0.05, 0],
            "scale": [2.304, 0.448, 1],  # the tile images are one unit wide (64 px per unit)
            "components": [{
                "type": "SpriteRenderer", "sprite": sprite("block_circle"), "color": "#00000022",
                "sortingLayerName": "Default",
            }],
        },
        {
            "name": "Character",
            "position": [0, 1.55, 0],
            "scale": [0.6, 0.6, 1],
            "components": [
                {"type": "SpriteRenderer", "sprite": sprite(f"char{b}_look0"), "sortingLayerName": "Character"},
                {"type": "Animator", "triggers": ["hop", "spin", "squash", "shake", "wave"]},
                {"type": "CharacterLook", "looks": [sprite(f"char{b}_look{l}") for l in range(4)]},
            ],
        },
        {
            "name": "System",
            "components": [
                {"type": "GameSystem", "Sound_Code_True": 0, "Time": 1.1,
                 "Back": {"object": "Canvas/SettingsPanel/Card/Back"},
                 "SoundMenu": {"object": "Canvas/SettingsPanel/Card/SoundMenu"},
                 "BGMenu": {"object": "Canvas/SettingsPanel/Card/BGMenu"},
                 "SkinMenu": {"object": "Canvas/SettingsPanel/Card/SkinMenu"}},
                {"type": "AdController", "IsTest": True},
            ],
        },
        {
            "name": "Transitions",
            "components": [
                {
                    "type": "Transitioner",
                    "_widthOfTransitionInBlocks": 9,
                    "dontDestroyOnLoad": True,
                    "_transitionBlockPrefab": {"template": "blocks/square"},
                    "_transitionBlockColor": BLOCKS[b],
                    "_transitionBlockAnimationTime": 0.5,
                    "_transitionOrderPrefab": {"template": "orders/" + ORDERS[b]},
                    "_transitionTime": 0.5,
                },
                # The time keys ride on the controller's object, which outlives scene loads: they work everywhere.
                {"type": "T"},
            ],
        },
        {"name": "Canvas", "components": [{"type": "Canvas", "sortingLayerName": "UI"}], "children": canvas_children},
    ]
    return {"objects": objects}


def main():
    os.makedirs(SCENES, exist_ok=True)
    for b in range(BOARDS):
        with open(os.path.join(SCENES, f"board_{b}.json"), "w", encoding="utf-8") as f:
            json.dump(board_scene(b), f, indent=2)
            f.write("\n")


if __name__ == "__main__":
    main()
