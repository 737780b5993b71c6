#!/usr/bin/env python3
"""Kills scripted play with SIGKILL at random moments and measures the play each kill lost.

Each round starts the game's scripted play in real time on one data folder (so every round goes on from the
save the last kill left; a round in which the script found nothing to do is not counted, and the next starts
a new game),
kills it with SIGKILL at a random moment, reads the digest of the progress the store
holds, and finds in the play's journal the first change that save does not hold. The play lost is the time
from that change to the kill. Exit status 1 when any round lost more than the limit, could not start, or left
a save the journal never saw.

Usage: tools/kill_test.py [--kills 20] [--limit 2.0] [--seed N] [--window] [--keep]
Needs: the .NET SDK; with --window an X display in $DISPLAY (for example Xvfb).
"""

import argparse
import os
import random
import shutil
import signal
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
PROJECT = os.path.join(ROOT, "benchmarks", "Hearthmerge.Benchmarks")
BINARY = os.path.join(PROJECT, "bin", "Release", "net10.0", "Hearthmerge.Benchmarks")


def build():
    subprocess.run(["dotnet", "build", PROJECT, "-c", "Release", "-v", "q", "-nologo"], check=True,
                   stdout=subprocess.DEVNULL)


def read_journal(path):
    started, played, stored, other = None, [], [], []
    with open(path, encoding="utf-8", errors="replace") as f:
        for line in f:
            parts = line.split()
            if len(parts) >= 2 and parts[0] == "S":
                started = int(parts[1])
            elif len(parts) == 3 and parts[0] in ("P", "W") and parts[1].isdigit():
                (played if parts[0] == "P" else stored).append((int(parts[1]), parts[2]))
            elif line.strip():
                other.append(line.strip())
    return started, played, stored, other


def one_round(data, journal_path, delay_range, window, rng):
    env = dict(os.environ)
    args = [BINARY, "journal-play", "--data", data] + (["--window"] if window else [])
    with open(journal_path, "w", encoding="utf-8") as out:
        proc = subprocess.Popen(args, stdout=out, stderr=subprocess.STDOUT, env=env)
    deadline = time.time() + 90
    started = None
    while time.time() < deadline and proc.poll() is None:
        started, _, _, _ = read_journal(journal_path)
        if started is not None:
            break
        time.sleep(0.05)
    if started is None:
        proc.kill()
        proc.wait()
        return {"error": "the game scene never started"}
    delay = rng.uniform(*delay_range)
    time.sleep(delay)
    kill_ms = int(time.time() * 1000)
    os.kill(proc.pid, signal.SIGKILL)
    proc.wait()

    digest = subprocess.run([BINARY, "save-digest", "--data", data], capture_output=True, text=True, check=True).stdout.strip()
    _, played, stored, other = read_journal(journal_path)
    played = [p for p in played if p[0] <= kill_ms]
    stored = [w for w in stored if w[0] <= kill_ms]
    writes = [t for t, d in stored if d == digest]
    if not writes:
        # The kill came between a save and the journal line that reports it: the save holds a state of play
        # the journal did see, and everything after that state is lost.
        writes = [t for t, d in played if d == digest]
    if not writes:
        return {"error": f"the store holds {digest}, a state the journal never saw", "delay": delay}
    saved_at = writes[-1]
    unsaved = [t for t, d in played if t >= saved_at and d != digest]
    lost_ms = kill_ms - unsaved[0] if unsaved else 0
    return {
        "delay": delay,
        "lost_ms": lost_ms,
        "changes_lost": len({d for t, d in played if t >= saved_at and d != digest}),
        "changes": len(played),
        "saves": max(0, len(stored) - 1),
        "since_save_ms": kill_ms - saved_at,
        "log": [l for l in other if "[ERROR]" in l or "could not be read" in l],
    }


def quit_round(data, journal_path, wait, window):
    """Closes the game `wait` seconds after it hands in its first order; the save must hold all of the play."""
    args = [BINARY, "journal-play", "--data", data, "--quit-after-order", str(wait)] + (["--window"] if window else [])
    with open(journal_path, "w", encoding="utf-8") as out:
        try:
            subprocess.run(args, stdout=out, stderr=subprocess.STDOUT, timeout=240, check=False)
        except subprocess.TimeoutExpired:
            return "FAIL: no order was handed in within four minutes"
    quit_line = None
    with open(journal_path, encoding="utf-8", errors="replace") as f:
        for line in f:
            if line.startswith("Q "):
                quit_line = line.split()
    if quit_line is None:
        return "FAIL: the game did not quit"
    digest = subprocess.run([BINARY, "save-digest", "--data", data], capture_output=True, text=True, check=True).stdout.strip()
    return "ok: the save holds the order, its coins and the moves before it" if digest == quit_line[2] else \
        f"FAIL: the save holds {digest}, the play at the quit was {quit_line[2]}"


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--kills", type=int, default=20)
    parser.add_argument("--limit", type=float, default=2.0, help="seconds of play a kill may lose")
    parser.add_argument("--seed", type=int, default=None)
    parser.add_argument("--min-delay", type=float, default=3.0)
    parser.add_argument("--max-delay", type=float, default=25.0)
    parser.add_argument("--window", action="store_true", help="play in the real window ($DISPLAY)")
    parser.add_argument("--keep", action="store_true", help="keep the data folder and journals")
    parser.add_argument("--quit-checks", action="store_true",
                        help="also close the game 0.2, 0.5 and 0.8 s after it hands in an order, and check the save")
    opts = parser.parse_args()

    seed = opts.seed if opts.seed is not None else random.randrange(1 << 30)
    rng = random.Random(seed)
    build()
    work = tempfile.mkdtemp(prefix="hm-kill-")
    games = 1
    data = killed = os.path.join(work, f"data-{games}")
    failures = 0
    print(f"kill -9 test: {opts.kills} kills, seed {seed}, {'real window' if opts.window else 'headless'}, data {data}")
    print(f"{'kill':>4} {'after s':>8} {'changes':>8} {'saves':>6} {'since save s':>13} {'lost s':>7} {'lost changes':>13}  result")
    worst = 0
    try:
        k = stalls = 0
        while k < opts.kills:
            killed = data
            r = one_round(data, os.path.join(work, f"journal-{k + stalls + 1:02d}.txt"), (opts.min_delay, opts.max_delay), opts.window, rng)
            if "error" in r:
                k += 1
                failures += 1
                print(f"{k:>4} {r.get('delay', 0):>8.1f} {'':>8} {'':>6} {'':>13} {'':>7} {'':>13}  FAIL: {r['error']}")
                continue
            if r["changes"] <= 2:
                # The script stalls on some boards (no merge, generators recharging): that kill measures nothing,
                # so it does not count, and the next round starts a new game.
                stalls += 1
                games += 1
                data = os.path.join(work, f"data-{games}")
                print(f"{'-':>4} {r['delay']:>8.1f} {r['changes']:>8} {r['saves']:>6} {'':>13} {'':>7} {'':>13}  "
                      f"the script found nothing to do; not counted, a new game follows")
                continue
            k += 1
            ok = r["lost_ms"] <= opts.limit * 1000 and not r["log"]
            failures += 0 if ok else 1
            worst = max(worst, r["lost_ms"])
            note = "ok" if ok else ("FAIL: " + ("; ".join(r["log"][:2]) if r["log"] else "lost too much"))
            print(f"{k:>4} {r['delay']:>8.1f} {r['changes']:>8} {r['saves']:>6} {r['since_save_ms'] / 1000:>13.2f} "
                  f"{r['lost_ms'] / 1000:>7.2f} {r['changes_lost']:>13}  {note}")
        # The folder the last kill left must still start.
        last = one_round(killed, os.path.join(work, "journal-restart.txt"), (1.0, 1.0), opts.window, rng)
        restart = "starts" if "error" not in last and not last["log"] else f"FAIL: {last.get('error') or last['log'][:2]}"
        failures += 0 if restart == "starts" else 1
        print(f"worst loss {worst / 1000:.2f} s (limit {opts.limit:.1f} s) over {games} games; after the last kill the game {restart}")
        if opts.quit_checks:
            print("closing the game while an order completes:")
            for i, wait in enumerate((0.2, 0.5, 0.8)):
                result = quit_round(os.path.join(work, f"quit-{i}"), os.path.join(work, f"journal-quit-{i}.txt"), wait, opts.window)
                failures += 0 if result.startswith("ok") else 1
                print(f"  {wait:.1f} s after the press: {result}")
    finally:
        if opts.keep:
            print(f"kept {work}")
        else:
            shutil.rmtree(work, ignore_errors=True)
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main())
