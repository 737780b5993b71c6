#!/usr/bin/env python3
"""Draws the game's sprites into src/Hearthmerge.Game/assets/ from tools/gamedata.py.

Item, generator, building, resource, badge and avatar pictures are Twemoji SVGs (CC-BY 4.0) rasterised at
128 px into sprite sheets (the stories' stages too, on drawn skies); chests, shovels, shields, backgrounds and the nine-slice UI pieces are drawn here.
Needs: Python 3.9+, npm (downloads @twemoji/svg 15.0.0 into a temp folder, never into the repo),
rsvg-convert (Debian librsvg2-bin) and ImageMagick 6 (convert). Usage: python3 tools/build_art.py
"""
import json
import os
import shutil
import subprocess
import tempfile

from gamedata import *  # noqa: F401,F403

HERE = os.path.dirname(os.path.abspath(__file__))
ASSETS = os.path.join(HERE, "..", "src", "Hearthmerge.Game", "assets")
CELL = 128
EMOJI = 104
TMP = tempfile.mkdtemp(prefix="hearthmerge-art-")
SVG = None


def run(*args):
    subprocess.run([str(a) for a in args], check=True)


def fetch_twemoji():
    global SVG
    run("npm", "pack", "--silent", "--pack-destination", TMP, "@twemoji/svg@15.0.0")
    run("tar", "xzf", os.path.join(TMP, "twemoji-svg-15.0.0.tgz"), "-C", TMP)
    SVG = os.path.join(TMP, "package")


_n = [0]


def tmp(ext="png"):
    _n[0] += 1
    return os.path.join(TMP, "t%05d.%s" % (_n[0], ext))


def emoji(code, size=EMOJI):
    out = tmp()
    run("rsvg-convert", "-w", size, "-h", size, "-o", out, os.path.join(SVG, code + ".svg"))
    return out


def svg_png(svg_text, size):
    src = tmp("svg")
    with open(src, "w") as f:
        f.write(svg_text)
    out = tmp()
    run("rsvg-convert", "-w", size, "-h", size, "-o", out, src)
    return out


def cell(layers, shadow=True, extra=()):
    """Layers are (png, size, dx, dy) centred on a 128 px cell, with a soft shadow under the whole."""
    out = tmp()
    args = ["convert", "-size", "%dx%d" % (CELL, CELL), "xc:none"]
    for png, size, dx, dy in layers:
        args += ["(", png, "-resize", "%dx%d" % (size, size), ")", "-gravity", "center",
                 "-geometry", "%+d%+d" % (dx, dy), "-composite"]
    args += list(extra)
    if shadow:
        args += ["(", "+clone", "-background", "#5a3a1a", "-shadow", "35x3+0+4", ")", "+swap",
                 "-background", "none", "-layers", "merge", "+repage", "-gravity", "center", "-extent",
                 "%dx%d" % (CELL, CELL)]
    args += [out]
    run(*args)
    return out


def write_sheet(folder, name, frames, per_row=8):
    """frames: list of (frame name, png), laid out row by row; the frame list keeps the order the sprite loader indexes."""
    path = os.path.join(ASSETS, folder)
    os.makedirs(path, exist_ok=True)
    args = ["convert", "-background", "none"]
    for start in range(0, len(frames), per_row):
        args += ["("] + [f for _, f in frames[start:start + per_row]] + ["+append", ")"]
    args += ["-append", "-strip", "-depth", "8", "-define", "png:compression-level=9", os.path.join(path, name + ".png")]
    run(*args)
    listing = {"frames": [{"name": n, "x": (i % per_row) * CELL, "y": (i // per_row) * CELL, "w": CELL, "h": CELL}
                          for i, (n, _) in enumerate(frames)]}
    with open(os.path.join(path, name + ".json"), "w") as f:
        json.dump(listing, f, indent=1)
        f.write("\n")


def save_single(rel, png):
    dest = os.path.join(ASSETS, rel + ".png")
    os.makedirs(os.path.dirname(dest), exist_ok=True)
    run("convert", png, "-strip", "-depth", "8", "-define", "png:compression-level=9", dest)


# --- drawn pictures -------------------------------------------------------------------------

METALS = {1: ("#b07a45", "#8a5a2b"), 2: ("#c98d4b", "#9c6a33"), 3: ("#aab4bd", "#7d8993"),
          4: ("#dfe6ec", "#9eabb6"), 5: ("#ffd34d", "#d49a12")}


def shovel(level):
    blade, edge = METALS[level]
    svg = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 64 64">
<g transform="rotate(-35 32 32)">
<rect x="29" y="4" width="6" height="30" rx="3" fill="#a0672e" stroke="#6b4118" stroke-width="1.5"/>
<rect x="24" y="2" width="16" height="7" rx="3.5" fill="#c4864a" stroke="#6b4118" stroke-width="1.5"/>
<path d="M20 34 h24 v10 q0 14 -12 18 q-12 -4 -12 -18 z" fill="%s" stroke="%s" stroke-width="2.5"/>
<path d="M25 38 h5 v8 q0 6 -3 9" fill="none" stroke="#ffffff" stroke-opacity="0.55" stroke-width="2.5" stroke-linecap="round"/>
</g></svg>""" % (blade, edge)
    layers = [(svg_png(svg, EMOJI), EMOJI, 0, 0)]
    if level >= 4:
        layers.append((emoji("2728", 40), 40 + 6 * (level - 4), 34, -34))
    return cell(layers)


def shield(level):
    base = emoji("1f6e1")
    if level == 1:
        tinted = tmp()
        run("convert", base, "-modulate", "100,35,100", "-fill", "#b07a45", "-colorize", "30", tinted)
        return cell([(tinted, 92, 0, 4)])
    if level == 2:
        return cell([(base, EMOJI, 0, 0)])
    return cell([(base, EMOJI, 0, 0), (emoji("2728", 44), 44, 36, -36)],
                extra=["(", "+clone", "-fill", "#ffd34d", "-colorize", "100", "-blur", "0x6", ")",
                       "-compose", "dst-over", "-composite", "-compose", "over"])


def chest(body, band, opened=False, mark=None):
    lid = ('<path d="M10 22 q22 -16 44 0 v4 h-44 z" fill="%s" stroke="#4a2a10" stroke-width="2"/>' % body) if not opened else \
          ('<path d="M12 8 q20 -12 40 0 l2 12 h-44 z" fill="%s" stroke="#4a2a10" stroke-width="2" transform="rotate(-12 32 14)"/>'
           '<rect x="11" y="24" width="42" height="6" rx="2" fill="#ffe27a"/>' % body)
    svg = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 64 64">
<rect x="9" y="26" width="46" height="30" rx="5" fill="%s" stroke="#4a2a10" stroke-width="2"/>
%s
<rect x="9" y="34" width="46" height="5" fill="%s"/>
<rect x="27" y="30" width="10" height="13" rx="2" fill="%s" stroke="#4a2a10" stroke-width="1.5"/>
<circle cx="32" cy="37" r="2" fill="#4a2a10"/>
</svg>""" % (body, lid, band, band)
    layers = [(svg_png(svg, EMOJI), EMOJI, 0, 4)]
    if opened:
        layers.append((emoji("2728", 48), 48, 0, -38))
    if mark:
        layers.append((emoji(mark, 48), 48, 0, -30))
    return cell(layers)


CHEST_LOOKS = [("#b9773f", "#7d4a1f"), ("#9fb0bf", "#5f7282"), ("#f2b632", "#b9780c")]


def drawn(spec):
    kind = spec.split(":")
    if kind[1] == "shovel":
        return shovel(int(kind[2]))
    if kind[1] == "shield":
        return shield(int(kind[2]))
    if kind[1] == "energy3":
        return cell([(emoji("1f50b"), 92, -6, 6), (emoji("26a1", 64), 64, 28, -26)])
    if kind[1] == "coins2":
        c = emoji("1fa99")
        return cell([(c, 80, -16, 14), (c, 80, 14, -8)])
    if kind[1] == "gems2":
        g = emoji("1f48e")
        return cell([(g, 76, -18, 12), (g, 76, 18, -10)])
    raise ValueError(spec)


def picture(code):
    return drawn(code) if code.startswith("draw:") else cell([(emoji(code), EMOJI, 0, 0)])


# --- buildings and backgrounds ---------------------------------------------------------------

DECOR = [("1f337", 40, -40, 40), ("1f333", 46, 40, 36), ("1f6a9", 36, 38, -40), ("2728", 36, -40, -40)]


def building_stage(code, stage, total):
    size = 82 + int(22 * stage / max(1, total - 1))
    layers = [(emoji(code), size, 0, -4)]
    for d in DECOR[:max(0, stage)]:
        layers.append((emoji(d[0], d[1]), d[1], d[2], d[3]))
    if stage == 0:
        faded = tmp()
        run("convert", layers[0][0], "-modulate", "100,45,100", faded)
        layers[0] = (faded, size, 0, -4)
        layers.append((emoji("1f6a7", 44), 44, 38, 40))
    return cell(layers)


def background(index, v):
    w, h = 1080, 1920
    top, bottom = v["sky"]
    out = tmp()
    args = ["convert", "-size", "%dx%d" % (w, h), "gradient:%s-%s" % (top, bottom),
            "-fill", v["ground"], "-draw", "ellipse 540,2150 1100,1050 0,360",
            "-fill", "#ffffff40", "-draw", "ellipse 260,300 180,60 0,360", "-draw", "ellipse 800,480 220,70 0,360"]
    spots = [(120, 1300), (930, 1380), (300, 1700), (780, 1760), (540, 1560), (80, 1850), (1000, 1850)]
    for i, (x, y) in enumerate(spots):
        code = v["scenery"][i % len(v["scenery"])]
        size = 110 + (i * 23) % 60
        args += ["(", emoji(code, size), "-channel", "A", "-evaluate", "multiply", "0.85", "+channel", ")",
                 "-geometry", "+%d+%d" % (x - size // 2, y - size // 2), "-composite"]
    args += ["-colors", "192", out]
    run(*args)
    save_single("Sprites/Backgrounds/village%d" % (index + 1), out)


# --- stories ---------------------------------------------------------------------------------------

STAGE_W, STAGE_H = 900, 560


def story_stage(n, name, story, layers):
    """A story's stage picture: its sky and ground, and emoji layers placed from the centre."""
    top, bottom = story["sky"]
    out = tmp()
    args = ["convert", "-size", "%dx%d" % (STAGE_W, STAGE_H), "gradient:%s-%s" % (top, bottom),
            "-fill", story["ground"], "-draw", "ellipse 450,700 640,300 0,360",
            "-fill", "#ffffff50", "-draw", "ellipse 170,90 110,34 0,360", "-draw", "ellipse 690,140 140,40 0,360"]
    for code, size, dx, dy in layers:
        args += ["(", emoji(code, size), ")", "-geometry", "%+d%+d" % (STAGE_W // 2 + dx - size // 2, STAGE_H // 2 + dy - size // 2),
                 "-composite"]
    args += ["-colors", "200", out]
    run(*args)
    save_single("Sprites/Story/story%d_%s" % (n, name), out)


def stories():
    for n, st in enumerate(STORIES):
        story_stage(n, "cover", st, st["cover"][0])
        frames = []
        for i, sc in enumerate(st["scenes"]):
            story_stage(n, "scene%d" % (i + 1), st, sc["stage"])
            frames += [("scene %d left" % (i + 1), picture(sc["left"])), ("scene %d right" % (i + 1), picture(sc["right"]))]
        story_stage(n, "ending", st, st["ending"][0])
        write_sheet("sheets", "story%d" % n, frames)
    write_sheet("sheets", "storymarks", [("tick", picture("2705")), ("cross", picture("274c")), ("hand", picture("1f446"))])


# --- nine-slice UI -----------------------------------------------------------------------------

def nine_slice(name, w, h, radius, fill, stroke, border, gloss=True, shadow=True):
    out = tmp()
    pad = 8
    args = ["convert", "-size", "%dx%d" % (w + 2 * pad, h + 2 * pad), "xc:none"]
    if shadow:
        args += ["-fill", "#00000038", "-draw", "roundrectangle %d,%d %d,%d %d,%d" % (pad, pad + 5, w + pad - 1, h + pad + 4, radius, radius)]
    args += ["-fill", stroke, "-draw", "roundrectangle %d,%d %d,%d %d,%d" % (pad, pad, w + pad - 1, h + pad - 1, radius, radius)]
    inner = "roundrectangle %d,%d %d,%d %d,%d" % (pad + border, pad + border, w + pad - 1 - border,
                                                  h + pad - 1 - border, radius - border, radius - border)
    if fill.endswith("00") and len(fill) == 9:
        # Drawing a clear fill over the rim would leave the rim's colour; a hollow frame has its middle cut out.
        args += ["(", "-size", "%dx%d" % (w + 2 * pad, h + 2 * pad), "xc:none", "-fill", "black", "-draw", inner, ")",
                 "-compose", "DstOut", "-composite", "-compose", "Over"]
    else:
        args += ["-fill", fill, "-draw", inner]
    if gloss:
        args += ["-fill", "#ffffff40", "-draw", "roundrectangle %d,%d %d,%d %d,%d" % (
            pad + border + 4, pad + border + 3, w + pad - border - 5, pad + h // 2 - 2, radius - border - 2, radius - border - 2)]
    if shadow:
        args += ["-channel", "A", "-blur", "0x0.6", "+channel"]
    args += [out]
    run(*args)
    save_single("ui/" + name, out)
    edge = radius + pad + 2
    with open(os.path.join(ASSETS, "ui", name + ".slice.json"), "w") as f:
        json.dump({"left": edge, "top": edge, "right": edge, "bottom": edge + (5 if shadow else 0)}, f)
        f.write("\n")


def bubble(size=160):
    """The floating bubble over the village: clear body, pale rim, a shine at the top left."""
    out = tmp()
    c, r = size // 2, size // 2 - 3
    run("convert", "-size", "%dx%d" % (size, size), "xc:none",
        "-fill", "#bfe6ff55", "-stroke", "#e8f7ffdd", "-strokewidth", "5",
        "-draw", "circle %d,%d %d,%d" % (c, c, c, c - r),
        "-stroke", "none", "-fill", "#ffffffb0",
        "-draw", "ellipse %d,%d %d,%d 0,360" % (c - r // 2, c - r // 2 + 4, r // 4, r // 7),
        "-fill", "#ffffff70", "-draw", "circle %d,%d %d,%d" % (c + r // 2, c + r // 2 - 6, c + r // 2, c + r // 2),
        out)
    save_single("ui/bubble", out)


def timer_dial(size=96):
    """A cell's countdown: a round dark dial with a clock face, and the ring its radial fill sweeps over it."""
    c = size // 2
    back = tmp()
    run("convert", "-size", "%dx%d" % (size, size), "xc:none",
        "-fill", "#00000040", "-draw", "circle %d,%d %d,%d" % (c, c + 3, c, 4),
        "-fill", "#4f2f17", "-stroke", "#fff4dc", "-strokewidth", "4", "-draw", "circle %d,%d %d,%d" % (c, c, c, 5),
        "-stroke", "#6b4424", "-strokewidth", "10", "-fill", "none", "-draw", "circle %d,%d %d,%d" % (c, c, c, 17),
        "-stroke", "#fff4dc", "-strokewidth", "5",
        "-draw", "line %d,%d %d,%d" % (c, c, c, c - 16), "-draw", "line %d,%d %d,%d" % (c, c, c + 11, c + 6),
        "-stroke", "none", "-fill", "#fff4dc", "-draw", "circle %d,%d %d,%d" % (c, c, c + 4, c),
        back)
    save_single("ui/timer_back", back)
    ring = tmp()
    run("convert", "-size", "%dx%d" % (size, size), "xc:none",
        "-stroke", "#8be05a", "-strokewidth", "10", "-fill", "none", "-draw", "circle %d,%d %d,%d" % (c, c, c, 17),
        "-channel", "A", "-blur", "0x0.6", "+channel", ring)
    save_single("ui/timer_fill", ring)


def padlock(size=96):
    """The closed chest's lock: a gold padlock with a keyhole."""
    out = tmp()
    run("convert", "-size", "%dx%d" % (size, size), "xc:none",
        "-stroke", "#8c857c", "-strokewidth", "11", "-fill", "none",
        "-draw", "roundrectangle 28,10 68,62 20,20",
        "-stroke", "#c7731a", "-strokewidth", "4", "-fill", "#ffc94a",
        "-draw", "roundrectangle 14,40 82,90 12,12",
        "-stroke", "none", "-fill", "#ffffff55", "-draw", "roundrectangle 20,45 76,58 6,6",
        "-fill", "#6b4424", "-draw", "circle 48,62 48,55", "-draw", "polygon 44,64 52,64 55,80 41,80",
        out)
    save_single("ui/lock", out)


def ui():
    timer_dial()
    padlock()
    bubble()
    nine_slice("panel", 160, 160, 34, "#fff4dc", "#d9a766", 5)
    nine_slice("panel_dark", 160, 160, 34, "#7a4e2d", "#4f2f17", 5, gloss=False)
    nine_slice("popup", 200, 200, 44, "#fffaf0", "#e0a44a", 8)
    nine_slice("button_green", 150, 80, 30, "#7ccf4a", "#3f8f22", 5)
    nine_slice("button_orange", 150, 80, 30, "#ffb13b", "#c7731a", 5)
    nine_slice("button_blue", 150, 80, 30, "#5bb8f5", "#2a78b8", 5)
    nine_slice("button_grey", 150, 80, 30, "#c9c3bb", "#8c857c", 5)
    nine_slice("badge", 56, 56, 26, "#ff5a4f", "#b82a22", 4)
    nine_slice("frame", 140, 140, 26, "#00000000", "#b9773f", 10, gloss=False)
    nine_slice("cell", 120, 120, 22, "#f7e2b5", "#e3c38a", 3, gloss=False, shadow=False)
    nine_slice("cell_highlight", 120, 120, 22, "#bdf28a", "#6fc23a", 4, gloss=False, shadow=False)
    nine_slice("progress_back", 120, 40, 18, "#6b4424", "#4a2a10", 3, gloss=False, shadow=False)
    nine_slice("progress_fill", 120, 40, 18, "#8be05a", "#4aa82a", 3, shadow=False)
    nine_slice("tooltip", 120, 80, 24, "#ffffff", "#d8cbb8", 3, gloss=False)
    for name, (a, b) in {"card_paid": ("#ffd28a", "#ff9f45"), "card_free": ("#d7f5b9", "#8fd46a"),
                         "title_ribbon": ("#ff8a6b", "#e2553b"), "offer_village": ("#ffe9b8", "#ffb86b"),
                         "offer_milestone": ("#d9f0ff", "#8cc8f2"), "offer_general": ("#f5ddff", "#c79af0")}.items():
        out = tmp()
        run("convert", "-size", "360x480", "gradient:%s-%s" % (a, b), "-alpha", "set", "(", "-size", "360x480", "xc:none", "-fill", "white",
            "-draw", "roundrectangle 0,0 359,479 36,36", ")", "-compose", "dst-in", "-composite", out)
        save_single("Sprites/Offers/" + name, out)


def main():
    fetch_twemoji()
    for sub in ("sheets", "Sprites", "Fallback", "ui"):
        shutil.rmtree(os.path.join(ASSETS, sub), ignore_errors=True)

    for chain in CHAINS:
        write_sheet("sheets", chain["sheet"], [(n, picture(code)) for n, (code, _, _) in zip(chain_ids(chain), chain["levels"])])
    for rows, sheet in ((ENERGY, "energy"), (COINS, "coins"), (GEMS, "gems"), (SHOVELS, "shovels"), (SHIELDS, "shields")):
        write_sheet("sheets", sheet, [(r[0], picture(r[1])) for r in rows])
    write_sheet("sheets", "generators", [(g[0], picture(g[1])) for g in GENERATORS])
    write_sheet("sheets", "chests", [(c[0], chest(*CHEST_LOOKS[i])) for i, c in enumerate(CHESTS)])
    write_sheet("sheets", "Openedchests", [(c[0], chest(*CHEST_LOOKS[i], opened=True)) for i, c in enumerate(CHESTS)])
    write_sheet("sheets", "boxes", [(b[0], picture(b[1])) for b in BOXES])
    write_sheet("sheets", "gifts", [(g[0], picture(g[1])) for g in GIFTS])
    write_sheet("sheets", "mystery", [("mystery_chest", chest("#9b6bd6", "#5e3a99", mark="2753"))])
    fog = tmp()
    run("convert", emoji("2601", 96), "-channel", "A", "-evaluate", "multiply", "0.6", "+channel", fog)
    write_sheet("sheets", "misc", [("empty", cell([], shadow=False)), ("placeholder", cell([(fog, 96, 0, 0)], shadow=False))])
    write_sheet("sheets", "resources", [("energy", picture("26a1")), ("gem", picture("1f48e")),
                                        ("coin", picture("1fa99")), ("star", picture("2b50"))])
    write_sheet("sheets", "avatars", [("avatar%d" % i, picture(c)) for i, c in enumerate(AVATARS)])
    write_sheet("sheets", "badges", [(n, picture(c)) for n, c in BADGES])
    # The raid screen's marks; the broken shield is the top shield with a crack of light across it.
    write_sheet("sheets", "raid", [("dig", picture("274c")), ("hole", picture("1f573")), ("nothing", picture("1f4a8")),
                                   ("broken_shield", cell([(drawn("draw:shield:3"), EMOJI, 0, 0), (emoji("1f4a5"), 72, 26, -26)])),
                                   ("treasure", picture("1f4b0"))])
    for vi, v in enumerate(VILLAGES):
        frames = [("site", cell([(emoji("1f3d7"), EMOJI, 0, 0)]))]
        for name, stages in v["buildings"]:
            for s, code in enumerate(stages):
                frames.append(("%s %d" % (name, s + 1), building_stage(code, s, len(stages))))
        write_sheet("sheets", "village%d" % (vi + 1), frames)
        background(vi, v)

    stories()
    save_single("Sprites/starSprite", picture("2b50"))
    save_single("Sprites/no_ads", picture("1f6ab"))
    save_single("Sprites/buildSite", cell([(emoji("1f3d7"), EMOJI, 0, 0)]))
    save_single("Fallback/FallbackSprite", cell([(emoji("2753"), 80, 0, 0)], shadow=False))
    save_single("Fallback/UnknownSprite", cell([(emoji("2754"), 80, 0, 0)], shadow=False))
    save_single("Fallback/EmptySprite", cell([], shadow=False))
    ui()
    shutil.rmtree(TMP, ignore_errors=True)


if __name__ == "__main__":
    main()
