#!/usr/bin/env python3
"""Runs the real game under Xvfb through the ways a hostile machine loses progress or stops a start, and prints
a table: case, outcome, progress kept.

Needs: Linux, root (for the small tmpfs mounts; those cases are skipped without it), Xvfb, xdotool, sqlite3
(the Python module), libfaketime (the Debian package "faketime"), a built game (dotnet build).

    python3 tools/fault_matrix.py --display 24 --spare-display 29 [--only NAME ...] [--keep]

Progress is counted from the saves themselves: the items on the board (each generator tap adds one) and the
coins. A case "keeps progress" when the start after the fault loads what the player had before it.
"""
import argparse
import glob
import json
import os
import shutil
import signal
import sqlite3
import subprocess
import sys
import threading
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src", "Hearthmerge.Desktop", "bin", "Debug", "net10.0", "Hearthmerge")
FAKETIME_LIB = "/usr/lib/x86_64-linux-gnu/faketime/libfaketime.so.1"
READY = "Started saving progression!"
LOCAL_SAVE = "SaveUserDataToLocal"

# Where the window's pieces are, in window pixels at the default 540x960 size.
BOARD_BUTTON = (465, 885)
TOOLBOX = (270, 653)
ORDER_DONE = (125, 188)
EMPTY_ITEMS = ("no_content", "empty")
# A point inside the warning strip's backdrop, clear of its text, and the backdrop's colour.
STRIP_POINT = (15, 120)
STRIP_COLOUR = (142, 31, 31)


class Matrix:
    def __init__(self, args):
        self.display = f":{args.display}"
        self.spare = args.spare_display
        self.prefix = args.data_prefix
        self.keep = args.keep
        self.rows = []
        self.can_mount = os.geteuid() == 0 and shutil.which("mount") is not None
        self.shots = os.path.join(self.prefix, "shots")
        os.makedirs(self.shots, exist_ok=True)

    # ---- running the game ----

    def folder(self, name):
        path = os.path.join(self.prefix, name)
        if os.path.ismount(path):
            subprocess.run(["umount", path], check=False)
        if os.path.isdir(path) and not os.path.islink(path):
            shutil.rmtree(path)
        elif os.path.lexists(path):
            os.unlink(path)
        return path

    def start(self, data, args=(), env=None, faketime=None, display=None):
        environment = dict(os.environ, DISPLAY=display or self.display, HEARTHMERGE_DATA_DIR=data)
        if faketime:
            environment.update(LD_PRELOAD=FAKETIME_LIB, FAKETIME=faketime, FAKETIME_DONT_FAKE_MONOTONIC="1")
        environment.update(env or {})
        return Run(subprocess.Popen([GAME, *args], env=environment, stdout=subprocess.PIPE, stderr=subprocess.STDOUT,
                                    text=True, errors="replace", start_new_session=True))

    def fresh(self, name, spawns=0):
        """A data folder with one finished run in it, its board grown by `spawns` items and saved on quit."""
        data = self.folder(name)
        game = self.start(data)
        game.ready()
        if spawns:
            game.board()
            game.spawn(spawns)
        game.stop(signal.SIGTERM)
        return data

    def loaded(self, data, faketime=None):
        """What a start loads: a short run that quits politely, then the local save it wrote."""
        game = self.start(data, faketime=faketime)
        ok = game.ready()
        time.sleep(1.5)
        game.stop(signal.SIGTERM)
        return save(data) if ok else None

    def add(self, case, outcome, kept):
        self.rows.append((case, outcome, kept))
        print(f"  {case}: {outcome} | {kept}", file=sys.stderr, flush=True)

    def print_table(self):
        widths = [max(len(str(r[i])) for r in self.rows + [("case", "outcome", "progress kept")]) for i in range(3)]
        line = "| " + " | ".join("{:<" + str(w) + "}" for w in widths) + " |"
        print(line.format("case", "outcome", "progress kept"))
        print("|" + "|".join("-" * (w + 2) for w in widths) + "|")
        for row in self.rows:
            print(line.format(*row))


class GameDied(Exception):
    """The game ended (or never opened its window) where a case needed it running."""

    def __init__(self, run):
        run.stop(signal.SIGKILL) if run.process.poll() is None else None
        code = run.process.returncode
        last = next((line for line in reversed(run.lines) if "xception" in line or "could not run" in line), "")
        super().__init__(f"the game died: exit {code}" + (" (SEGFAULT)" if code in (139, -11) else "")
                         + (f", '{last.strip()[:120]}'" if last else ""))


class Run:
    """One game process; its output is read on a thread so the pipe never fills."""

    def __init__(self, process):
        self.process = process
        self.lines = []
        self.started = time.monotonic()
        self.window = None
        threading.Thread(target=self._read, daemon=True).start()

    def _read(self):
        for line in self.process.stdout:
            self.lines.append(line.rstrip("\n"))

    @property
    def text(self):
        return "\n".join(self.lines)

    def wait_for(self, needle, timeout=40, after=0):
        end = time.monotonic() + timeout
        while time.monotonic() < end:
            if any(needle in line for line in self.lines[after:]):
                return True
            if self.process.poll() is not None:
                time.sleep(0.2)
                return any(needle in line for line in self.lines[after:])
            time.sleep(0.1)
        return False

    def ready(self, timeout=40):
        if not self.wait_for(READY, timeout):
            return False
        self.ready_after = time.monotonic() - self.started
        time.sleep(1.0)
        return True

    def find_window(self):
        if self.window:
            return self.window
        for _ in range(50):
            out = subprocess.run(["xdotool", "search", "--pid", str(self.process.pid)], capture_output=True, text=True).stdout.split()
            if out:
                self.window = out[0]
                return self.window
            time.sleep(0.1)
        raise GameDied(self)

    def tap(self, x, y, pause=0.45):
        window = self.find_window()
        xdo("mousemove", "--window", window, str(x), str(y))
        time.sleep(0.08)
        xdo("mousedown", "1")
        time.sleep(0.08)
        xdo("mouseup", "1")
        time.sleep(pause)

    def board(self):
        self.tap(*BOARD_BUTTON, pause=1.5)

    def spawn(self, count):
        # The first tap selects the generator, every later one makes an item.
        self.tap(*TOOLBOX)
        for _ in range(count):
            self.tap(*TOOLBOX, pause=0.6)

    def screenshot(self, path):
        subprocess.run(["import", "-window", self.find_window(), path], check=False, capture_output=True)

    def stop(self, sig=signal.SIGTERM, timeout=20):
        if self.process.poll() is None:
            self.process.send_signal(sig)
        try:
            self.process.wait(timeout)
        except subprocess.TimeoutExpired:
            self.process.kill()
            self.process.wait()
        time.sleep(0.3)
        return self.process.returncode

    def exit_code(self, timeout=30):
        try:
            return self.process.wait(timeout)
        except subprocess.TimeoutExpired:
            self.process.kill()
            self.process.wait()
            return "hung"


def strip_shown(path):
    """Whether a screenshot shows the "progress is not being saved" strip."""
    if not os.path.isfile(path):
        return False
    out = subprocess.run(["convert", path, "-format", "%[pixel:p{" + f"{STRIP_POINT[0]},{STRIP_POINT[1]}" + "}]", "info:"],
                         capture_output=True, text=True).stdout
    digits = [int(n) for n in out[out.find("(") + 1:out.find(")")].split(",")[:3] if n.strip().isdigit()]
    return len(digits) == 3 and all(abs(a - b) <= 12 for a, b in zip(digits, STRIP_COLOUR))


def xdo(*args):
    subprocess.run(["xdotool", *args], check=False, capture_output=True)


def backend_path(data):
    """The backend's database: one file per backend title, "backend-<title>.db"."""
    named = sorted(glob.glob(os.path.join(glob.escape(data), "backend-*.db")))
    return named[0] if named else os.path.join(data, "backend.db")


def save(data, copy="local"):
    """The ten save texts of one copy, read without taking any lock that would disturb a running game."""
    path = os.path.join(data, "prefs.db") if copy == "local" else backend_path(data)
    if not os.path.isfile(path):
        return None
    try:
        connection = sqlite3.connect(f"file:{path}?mode=ro", uri=True, timeout=2)
        if copy == "local":
            rows = connection.execute("SELECT key, value FROM kv").fetchall()
        else:
            rows = connection.execute("SELECT key, value FROM user_data").fetchall()
        connection.close()
    except sqlite3.Error:
        return None
    return dict(rows)


def items(texts):
    if not texts or "gameBoardState" not in texts:
        return None
    try:
        board = json.loads(texts["gameBoardState"])
        return sum(1 for cell in board.values() if cell.get("itemId") not in EMPTY_ITEMS)
    except (ValueError, AttributeError):
        return None


def coins(texts):
    try:
        return json.loads(texts["playerResources"])["tokens"]["Value"]
    except (KeyError, ValueError, TypeError):
        return None


def write_local(data, key, value, kind=2):
    connection = sqlite3.connect(os.path.join(data, "prefs.db"))
    if value is None:
        connection.execute("DELETE FROM kv WHERE key = ?", (key,))
    else:
        connection.execute("INSERT OR REPLACE INTO kv (key, kind, value) VALUES (?, ?, ?)", (key, kind, value))
    connection.commit()
    connection.close()


def write_cloud(data, key, value):
    connection = sqlite3.connect(backend_path(data))
    connection.execute("UPDATE user_data SET value = ? WHERE key = ?", (value, key))
    connection.commit()
    connection.close()


def kept(expected, got):
    if got is None:
        return f"NO (wanted {expected}, nothing loaded)"
    return f"yes ({got} items)" if got == expected else f"NO (wanted {expected} items, loaded {got})"


class Holder:
    """Another program holding a database locked (an open exclusive transaction)."""

    def __init__(self, path):
        self.process = subprocess.Popen([sys.executable, "-c",
                                         "import sqlite3,sys,time\n"
                                         "c=sqlite3.connect(sys.argv[1],isolation_level=None)\n"
                                         "c.execute('BEGIN EXCLUSIVE')\nprint('held',flush=True)\ntime.sleep(600)", path],
                                        stdout=subprocess.PIPE, text=True)
        self.process.stdout.readline()

    def release(self):
        self.process.kill()
        self.process.wait()


class Mount:
    def __init__(self, path, size):
        os.makedirs(path, exist_ok=True)
        subprocess.run(["mount", "-t", "tmpfs", "-o", f"size={size}", "tmpfs", path], check=True)
        self.path = path

    def read_only(self, on):
        subprocess.run(["mount", "-o", "remount," + ("ro" if on else "rw"), self.path], check=True)

    def close(self):
        subprocess.run(["umount", "-l", self.path], check=False)


# ---------------------------------------------------------------- the cases

def clock_went_back(m):
    data = m.folder("clock")
    ahead = m.start(data, faketime="+3d")
    ahead.ready()
    ahead.board()
    ahead.spawn(2)
    ahead.stop()
    base = items(save(data))
    now = m.start(data)
    now.ready()
    now.board()
    now.spawn(2)
    time.sleep(1.5)
    now.stop()
    wanted = items(save(data))
    got = items(m.loaded(data))
    outcome = "loaded the newer local play" if got == wanted else f"loaded older copy ({got} vs {wanted}, ahead run {base})"
    m.add("1 clock ran days ahead, then back", outcome, kept(wanted, got))


def twin_windows(m):
    data = m.fresh("twin", spawns=1)
    first = m.start(data)
    first.ready()
    second = m.start(data)
    began = time.monotonic()
    code = second.exit_code(30)
    took = time.monotonic() - began
    said = "Hearthmerge is already running" in second.text
    # It stops before the store, the backend or the log is opened, so it writes not a single log line.
    quiet = not any("[INFO]" in line or "[ERROR]" in line for line in second.lines)
    first.board()
    first.spawn(2)
    time.sleep(3)
    wanted = items(save(data))
    first.stop(signal.SIGKILL)
    third = m.start(data)
    restarted = third.ready()
    third.stop()
    got = items(save(data))
    outcome = (f"second start: exit {code} after {took:.1f}s, " + ("said 'already running'" if said else "said nothing")
               + (", opened nothing" if quiet else ", OPENED THE SAVES")
               + f"; after kill -9 of the first a new start {'ran' if restarted else 'FAILED'}")
    m.add("2 two windows on one data folder", outcome, kept(wanted, got))


DAMAGED_VALUES = [
    ("wrong kind", "gameBoardState", lambda v: ("7", 0)),
    ("null board", "gameBoardState", lambda v: ("null", 2)),
    ("empty board", "gameBoardState", lambda v: ("", 2)),
    ("{} resources", "playerResources", lambda v: ("{}", 2)),
    ("missing key", "gameBoardState", lambda v: (None, 2)),
]


def damaged_local_values(m):
    for name, key, damage in DAMAGED_VALUES:
        data = m.fresh("values", spawns=2)
        cloud = save(data, "cloud")
        wanted = items(cloud) if key == "gameBoardState" else coins(cloud)
        value, kind = damage(None)
        write_local(data, key, value, kind)
        texts = m.loaded(data)
        got = items(texts) if key == "gameBoardState" else coins(texts)
        kept_aside = os.path.join(data, "saves-aside")
        aside = any(k.startswith("unreadable_") for k in (save(data) or {})) or (
            os.path.isdir(kept_aside) and len(os.listdir(kept_aside)) > 0)
        outcome = ("used the cloud copy" if got == wanted else "read as a new game") + (", bad text kept aside" if aside else "")
        unit = "items" if key == "gameBoardState" else "coins"
        m.add(f"3 local {name}", outcome, (f"yes ({got} {unit})" if got == wanted else f"NO (cloud had {wanted} {unit}, loaded {got})"))


def unwritable_while_playing(m):
    """The folder refuses saves while the game runs, then takes them again: the player is warned, the game keeps
    trying, and the play from the bad spell reaches the disk once it can. A mounted folder cannot turn read-only
    under a game that holds files open for writing, so that one starts read-only and turns writable."""
    if not m.can_mount:
        m.add("4 data folder read-only / full / blocked during play", "skipped: cannot mount here", "-")
        return
    for name in ("read-only folder", "disk full", "journal made a folder"):
        path = os.path.join(m.prefix, "mnt-" + name.split()[0])
        m.folder(os.path.basename(path))
        mount = Mount(path, "6m")
        try:
            data = os.path.join(path, "data")
            if name == "read-only folder":
                first = m.start(data)
                first.ready()
                first.stop()
                mount.read_only(True)
            game = m.start(data)
            if not game.ready():
                m.add(f"4 {name} during play", str(GameDied(game)), "NO")
                continue
            game.board()
            filler = os.path.join(path, "filler")
            if name == "disk full":
                game.spawn(1)
                time.sleep(2.5)
                subprocess.run(["dd", "if=/dev/zero", f"of={filler}", "bs=64k"], capture_output=True)
            elif name == "journal made a folder":
                game.spawn(1)
                time.sleep(2.5)
                os.makedirs(os.path.join(data, "prefs.db-journal"))
            mark = len(game.lines)
            game.spawn(2)
            game.wait_for("The local save could not be written", 12, after=mark)
            time.sleep(1.5)
            shot = os.path.join(m.shots, "fault-" + name.replace(" ", "-") + ".png")
            game.screenshot(shot)
            warned = strip_shown(shot)
            alive = game.process.poll() is None
            if name == "read-only folder":
                mount.read_only(False)
            elif name == "disk full":
                os.unlink(filler)
            else:
                os.rmdir(os.path.join(data, "prefs.db-journal"))
            mark = len(game.lines)
            saved_again = game.wait_for(LOCAL_SAVE, 15, after=mark)
            time.sleep(0.5)
            wanted = items(save(data))
            cleared = os.path.join(m.shots, "fault-" + name.replace(" ", "-") + "-cleared.png")
            game.screenshot(cleared)
            gone = not strip_shown(cleared)
            code = game.stop()
            got = items(m.loaded(data))
            outcome = (f"{'strip shown' if warned else 'NO strip on screen'}, "
                       f"{'kept running' if alive else 'CRASHED'}, {'saved once free' if saved_again else 'never saved again'}, "
                       f"{'strip gone' if gone else 'strip STAYED'}, exit {code}")
            m.add(f"4 {name} during play", outcome, kept(wanted, got) if saved_again else f"NO ({got})")
        finally:
            mount.close()


def taps_on_full_board(m):
    data = m.fresh("fullboard")
    game = m.start(data)
    game.ready()
    game.board()
    game.spawn(40)  # every free cell, then "Board full!" again and again
    mark = len(game.lines)
    for _ in range(30):
        game.tap(*TOOLBOX, pause=0.3)
    saves = sum(LOCAL_SAVE in line for line in game.lines[mark:])
    # The taps change nothing, so only the ten-second floor saves; a held gate would save not once.
    wanted_loss = items(save(data))
    game.stop()
    got = items(m.loaded(data))
    m.add("5 rapid taps on a full board", f"{saves} local save(s) during 12 s of 'Board full!' taps", kept(wanted_loss, got))


def kill_right_after_a_change(m):
    data = m.fresh("quick")
    game = m.start(data)
    game.ready()
    game.board()
    base = items(save(data))
    game.spawn(1)
    time.sleep(1.5)
    game.stop(signal.SIGKILL)
    got = items(m.loaded(data))
    m.add("6 kill -9 1.5 s after a change", "restarted", kept(base + 1, got))


def quit_while_order_completes(m):
    data = m.fresh("order")
    board = json.loads(save(data)["gameBoardState"])
    free = next(k for k, cell in board.items() if cell["itemId"] == "empty")
    board[free].update(itemId="garden_4", level=4, category="Garden")
    write_local(data, "gameBoardState", json.dumps(board))
    write_cloud(data, "gameBoardState", json.dumps(board))
    game = m.start(data)
    game.ready()
    game.board()
    time.sleep(1.0)
    before = save(data)
    game.spawn(2)
    game.tap(*ORDER_DONE, pause=0.3)
    mark = len(game.lines)
    game.stop(signal.SIGTERM)
    quit_saved = any(LOCAL_SAVE in line for line in game.lines[mark:])
    after = m.loaded(data)
    got_coins, got_items = coins(after), items(after)
    outcome = f"quit save {'ran' if quit_saved else 'MISSING'}; coins {coins(before)} -> {got_coins}"
    m.add("7 quit (SIGTERM) within a second of Done on a ready order", outcome,
          "yes" if got_coins is not None and got_coins > coins(before) and got_items == items(before) + 2 - 1
          else f"NO (items {items(before)} -> {got_items}, coins {coins(before)} -> {got_coins})")


def hang_up(m):
    data = m.fresh("hangup")
    game = m.start(data)
    game.ready()
    game.board()
    base = items(save(data))
    game.spawn(2)
    mark = len(game.lines)
    code = game.stop(signal.SIGHUP)
    quit_saved = any(LOCAL_SAVE in line for line in game.lines[mark:])
    got = items(m.loaded(data))
    m.add("8 SIGHUP", f"exit {code}, quit save {'ran' if quit_saved else 'MISSING'}", kept(base + 2, got))


def damage_backend(data, how):
    path = backend_path(data)
    size = os.path.getsize(path)
    if how == "garbage header":
        with open(path, "r+b") as f:
            f.write(b"\x5a" * 100)
    elif how == "truncated":
        with open(path, "r+b") as f:
            f.truncate(size // 3)
    elif how == "damaged in the middle":
        with open(path, "r+b") as f:
            f.seek(size // 2)
            f.write(b"\xa5" * 8192)
    elif how == "made a folder":
        os.unlink(path)
        os.makedirs(path)


def damaged_or_locked_databases(m):
    cases = [("backend database " + h, h) for h in ("garbage header", "truncated", "damaged in the middle", "made a folder")]
    cases += [("backend database locked", "lock backend"), ("prefs.db locked", "lock prefs"),
              ("prefs.db made a folder", "prefs folder"), ("prefs.db-journal made a folder", "journal folder")]
    for name, how in cases:
        data = m.fresh("db", spawns=2)
        wanted = items(save(data))
        holder = None
        aside = os.path.join(data, "prefs.db.moved-by-matrix")
        if how.startswith("lock"):
            holder = Holder(backend_path(data) if how == "lock backend" else os.path.join(data, "prefs.db"))
        elif how == "prefs folder":
            os.rename(os.path.join(data, "prefs.db"), aside)
            os.makedirs(os.path.join(data, "prefs.db"))
        elif how == "journal folder":
            os.makedirs(os.path.join(data, "prefs.db-journal"))
        else:
            damage_backend(data, how)
        game = m.start(data)
        ok = game.ready(60)
        took = getattr(game, "ready_after", None)
        if ok:
            game.board()
        time.sleep(1.5)
        code = game.stop()
        crashed = code not in (0, None) or "Unhandled exception" in game.text
        if holder:
            holder.release()
        if how == "prefs folder":
            os.rmdir(os.path.join(data, "prefs.db"))
            os.rename(aside, os.path.join(data, "prefs.db"))
        elif how == "journal folder":
            os.rmdir(os.path.join(data, "prefs.db-journal"))
        got = items(m.loaded(data))
        outcome = (f"{'reached the game' if ok else 'NEVER reached the game'}"
                   + (f" after {took:.1f}s" if took else "") + f", exit {code}" + (", CRASH" if crashed else ""))
        m.add(f"9 {name}", outcome, kept(wanted, got))


def unwritable_at_start(m):
    cases = ["cannot be created", "logs is a file"]
    if m.can_mount:
        cases.insert(1, "read-only")
    for name in cases:
        mount = None
        if name == "cannot be created":
            parent = m.folder("blocked")
            with open(parent, "w") as f:
                f.write("a file where a folder should be")
            data = os.path.join(parent, "data")
            wanted = None
        elif name == "read-only":
            path = os.path.join(m.prefix, "mnt-ro-start")
            m.folder("mnt-ro-start")
            mount = Mount(path, "6m")
            data = os.path.join(path, "data")
            game = m.start(data)
            game.ready()
            game.board()
            game.spawn(2)
            game.stop()
            wanted = items(save(data))
            mount.read_only(True)
        else:
            data = m.fresh("logsfile", spawns=2)
            wanted = items(save(data))
            shutil.rmtree(os.path.join(data, "logs"))
            with open(os.path.join(data, "logs"), "w") as f:
                f.write("not a folder")
        shot = os.path.join(m.shots, "start-" + name.replace(" ", "-") + ".png")
        game = m.start(data, args=["--frames", "700", "--screenshot", shot])
        code = game.exit_code(60)
        told = strip_shown(shot)
        outcome = f"exit {code}, {'started' if READY in game.text else 'did NOT start'}, " + (
            "strip in the window says so" if told else "no strip in the window")
        if mount:
            mount.read_only(False)
            got = items(save(data))
            mount.close()
            result = kept(wanted, got) + " (save untouched)"
        elif wanted is not None:
            result = kept(wanted, items(m.loaded(data)))
        else:
            result = "- (nothing to keep)"
        m.add(f"10 data folder {name}", outcome, result)


def refused_display(m):
    missing = m.start(m.folder("display"), display=":2999")
    missing_code = missing.exit_code(30)
    refuser = subprocess.Popen([sys.executable, os.path.join(ROOT, "tools", "fault_matrix", "x_refuser.py"),
                                str(m.spare), m.display.lstrip(":")], stdout=subprocess.PIPE, text=True)
    refuser.stdout.readline()
    try:
        refused = m.start(m.folder("display"), display=f":{m.spare}")
        code = refused.exit_code(30)
    finally:
        refuser.terminate()
        refuser.wait()
    said = [line for line in refused.lines if line.startswith("Hearthmerge could not run")]
    same = bool(said) and said[-1].rsplit(":", 1)[0] == next(
        (line for line in missing.lines if line.startswith("Hearthmerge could not run")), "").rsplit(":", 1)[0]
    outcome = f"exit {code}" + (" (SEGFAULT)" if code in (139, -11) else "") + (
        f", '{said[-1]}'" if said else ", no message") + (", same as a missing display" if same else "") + f" (missing: exit {missing_code})"
    m.add("11 display refuses the window's connection", outcome, "-")


def absurd_amounts(m):
    for name, amount in (("negative coins", -50), ("absurd coins", 2147483647)):
        data = m.fresh("amounts")
        texts = save(data)
        before = coins(texts)
        resources = json.loads(texts["playerResources"])
        resources["tokens"]["Value"] = amount
        # Both copies, so whichever one the start picks holds the amount.
        write_local(data, "playerResources", json.dumps(resources))
        write_cloud(data, "playerResources", json.dumps(resources))
        got = coins(m.loaded(data))
        verdict = "NOT clamped" if got == amount else "clamped" if got != before else f"the saved amount was not loaded ({before} coins)"
        m.add(f"12 saved {name} ({amount})", f"loaded as {got}", verdict)


def cache_links(m):
    for name in ("old version folder is a link", "CloudData is a link"):
        data = m.fresh("cache")
        outside = m.folder("outside")
        os.makedirs(os.path.join(outside, "0.0.1"))
        with open(os.path.join(outside, "keep.txt"), "w") as f:
            f.write("mine")
        cloud = os.path.join(data, "CloudData")
        if name.startswith("old"):
            os.makedirs(cloud, exist_ok=True)
            os.symlink(outside, os.path.join(cloud, "0.0.1"))
        else:
            if os.path.isdir(cloud):
                shutil.rmtree(cloud)
            os.symlink(outside, cloud)
        game = m.start(data)
        game.ready()
        time.sleep(2)
        game.stop()
        intact = os.path.isfile(os.path.join(outside, "keep.txt")) and os.path.isdir(os.path.join(outside, "0.0.1"))
        m.add(f"13 content cache: {name}", "outside folder untouched" if intact else "OUTSIDE FOLDER DAMAGED", "-")


def screenshot_into_missing_folder(m):
    data = m.folder("shot")
    missing = os.path.join(m.prefix, "no-such-folder")
    m.folder("no-such-folder")
    began = time.monotonic()
    game = m.start(data, args=["--frames", "600", "--screenshot", os.path.join(missing, "x.png")])
    code = game.exit_code(60)
    took = time.monotonic() - began
    said = next((line for line in game.lines if "screenshot" in line), "")
    outcome = f"exit {code} after {took:.1f}s, '{said}', folder {'MADE' if os.path.exists(missing) else 'not made'}"
    m.add("14 --screenshot into a missing folder", outcome, "-")


CASES = {
    "clock": clock_went_back,
    "twin": twin_windows,
    "values": damaged_local_values,
    "disk": unwritable_while_playing,
    "fullboard": taps_on_full_board,
    "quick": kill_right_after_a_change,
    "order": quit_while_order_completes,
    "hangup": hang_up,
    "db": damaged_or_locked_databases,
    "folder": unwritable_at_start,
    "display": refused_display,
    "amounts": absurd_amounts,
    "cache": cache_links,
    "shot": screenshot_into_missing_folder,
}


def main():
    global GAME
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--display", type=int, required=True, help="a running Xvfb display number to play on")
    parser.add_argument("--spare-display", type=int, required=True, help="a free display number for the refusing display")
    parser.add_argument("--data-prefix", default=f"/tmp/hm-fault-{os.getpid()}")
    parser.add_argument("--only", nargs="*", choices=sorted(CASES), help="run only these cases")
    parser.add_argument("--keep", action="store_true", help="keep the data folders afterwards")
    parser.add_argument("--game", default=GAME, help="the game to run (default: this tree's debug build)")
    args = parser.parse_args()
    GAME = args.game
    if not os.path.isfile(GAME):
        sys.exit(f"build the game first: dotnet build (no {GAME})")
    os.makedirs(args.data_prefix, exist_ok=True)
    matrix = Matrix(args)
    os.environ["DISPLAY"] = matrix.display
    for name in args.only or CASES:
        print(f"case {name} ...", file=sys.stderr, flush=True)
        try:
            CASES[name](matrix)
        except GameDied as died:
            matrix.add(name, str(died), "NO")
        except Exception as error:  # one broken case must not hide the others' results
            matrix.add(name, f"MATRIX ERROR: {error!r}", "?")
    matrix.print_table()
    print(f"\nscreenshots: {matrix.shots}")
    if not args.keep:
        for entry in os.listdir(args.data_prefix):
            path = os.path.join(args.data_prefix, entry)
            if os.path.ismount(path):
                subprocess.run(["umount", "-l", path], check=False)
            elif entry != "shots":
                shutil.rmtree(path, ignore_errors=True) if os.path.isdir(path) and not os.path.islink(path) else os.unlink(path)


if __name__ == "__main__":
    main()
