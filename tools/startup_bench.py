#!/usr/bin/env python3
"""Start-up benchmark: the game against a bare window of the same build, in alternating pairs.

Each pair runs the built game with --exit-on-game-scene and the same binary with --bare-window (the order
flips from pair to pair, so a machine that speeds up or slows down during the run weighs on both alike), and
reads the milliseconds each prints and the peak resident memory the kernel reports for it. The summary gives
the medians, the ratio of the medians, and the median of the per-pair ratios.

  python3 tools/startup_bench.py                      # Release build and published build, 15 pairs each
  python3 tools/startup_bench.py --kind release --pairs 25
  python3 tools/startup_bench.py --binary DIR/Hearthmerge   # an already built binary
  python3 tools/startup_bench.py --idle --binary DIR/Hearthmerge   # the main thread's work per idle frame instead

Needs the .NET SDK and a display: $DISPLAY, or Xvfb, which the script starts on a free display number.
"""

import argparse
import os
import re
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
PROJECT = os.path.join(ROOT, "src", "Hearthmerge.Desktop")
STARTUP = re.compile(r"startup (game scene|bare window): (\d+) ms")
FRAMES = re.compile(r"median ([\d.]+) ms, p99 ([\d.]+) ms over \d+ frames; its CPU time median ([\d.]+) ms, p99 ([\d.]+) ms")
TARGETS = {"release": 2.0, "publish": 1.5}
MEMORY_TARGET = 1.5


def build(kind, out_dir):
    if kind == "release":
        subprocess.run(["dotnet", "build", PROJECT, "-c", "Release", "-v", "q", "-nologo", "-o", out_dir],
                       check=True, stdout=subprocess.DEVNULL)
    else:
        subprocess.run(["dotnet", "publish", PROJECT, "-v", "q", "-nologo", "-o", out_dir],
                       check=True, stdout=subprocess.DEVNULL)
    return os.path.join(out_dir, "Hearthmerge")


def run_once(binary, flag, env):
    """One launch; returns (ms the game printed, peak resident MiB)."""
    proc = subprocess.Popen([binary, flag], env=env, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
    out = proc.stdout.read()
    _, status, usage = os.wait4(proc.pid, 0)
    proc.returncode = os.waitstatus_to_exitcode(status)
    match = STARTUP.search(out)
    if proc.returncode != 0 or not match:
        raise RuntimeError(f"{binary} {flag} exited {proc.returncode} without a start-up line:\n{out}")
    return int(match.group(2)), usage.ru_maxrss / 1024.0


def measure(binary, pairs, env):
    game, bare, ratios = [], [], []
    # One unmeasured run of each first: it writes the first save and warms the disk cache for both.
    run_once(binary, "--exit-on-game-scene", env)
    run_once(binary, "--bare-window", env)
    for i in range(pairs):
        order = ["--exit-on-game-scene", "--bare-window"] if i % 2 == 0 else ["--bare-window", "--exit-on-game-scene"]
        results = {flag: run_once(binary, flag, env) for flag in order}
        game.append(results["--exit-on-game-scene"])
        bare.append(results["--bare-window"])
        ratios.append(game[-1][0] / bare[-1][0])
        print(f"  pair {i + 1:2}: game {game[-1][0]:5} ms {game[-1][1]:6.1f} MiB   bare {bare[-1][0]:5} ms {bare[-1][1]:6.1f} MiB",
              flush=True)
    return game, bare, ratios


def idle(binary, runs, env):
    """Runs the game idle in the village for ten seconds a time; medians of each run's median and p99."""
    rows = []
    for i in range(runs):
        out = subprocess.run([binary, "--frame-times", "--frames", "600"], env=env, capture_output=True, text=True).stdout
        match = FRAMES.search(out)
        if not match:
            raise RuntimeError(f"{binary} printed no frame times:\n{out}")
        rows.append(tuple(float(g) for g in match.groups()))
        print(f"  run {i + 1:2}: work median {rows[-1][0]:5.2f} ms p99 {rows[-1][1]:5.2f} ms   "
              f"CPU median {rows[-1][2]:5.2f} ms p99 {rows[-1][3]:5.2f} ms", flush=True)
    med = [statistics.median(r[k] for r in rows) for k in range(4)]
    return (f"idle frames, {runs} runs of 600 frames: main thread work median {med[0]:.2f} ms, p99 {med[1]:.2f} ms;"
            f" its CPU time median {med[2]:.2f} ms, p99 {med[3]:.2f} ms")


def summary(kind, game, bare, ratios):
    gm, bm = statistics.median(g[0] for g in game), statistics.median(b[0] for b in bare)
    gp, bp = statistics.median(g[1] for g in game), statistics.median(b[1] for b in bare)
    target = TARGETS.get(kind)
    verdict = lambda ok: "ok" if ok else "OVER"
    lines = [
        f"{kind}: {len(game)} pairs",
        f"  start-up median: game {gm:.0f} ms, bare window {bm:.0f} ms, ratio {gm / bm:.2f}"
        f" (median of pair ratios {statistics.median(ratios):.2f})"
        + (f", target <= {target}: {verdict(gm / bm <= target)}" if target else ""),
        f"  peak memory median: game {gp:.1f} MiB, bare window {bp:.1f} MiB, ratio {gp / bp:.2f}"
        f", target <= {MEMORY_TARGET}: {verdict(gp / bp <= MEMORY_TARGET)}",
    ]
    return "\n".join(lines)


def start_display():
    if os.environ.get("DISPLAY"):
        return None, os.environ["DISPLAY"]
    if not shutil.which("Xvfb"):
        sys.exit("No $DISPLAY and no Xvfb to start one.")
    for number in range(90, 140):
        if not os.path.exists(f"/tmp/.X11-unix/X{number}") and not os.path.exists(f"/tmp/.X{number}-lock"):
            xvfb = subprocess.Popen(["Xvfb", f":{number}", "-screen", "0", "1280x1024x24", "-noreset"],
                                    stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
            time.sleep(1.0)
            return xvfb, f":{number}"
    sys.exit("No free display number for Xvfb.")


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--kind", choices=["release", "publish", "both"], default="both")
    parser.add_argument("--pairs", type=int, help="pairs to time (15), or idle runs with --idle (5)")
    parser.add_argument("--binary", help="measure this built binary instead of building")
    parser.add_argument("--idle", action="store_true", help="measure idle frames (5 runs unless --pairs says) instead of the start-up")
    args = parser.parse_args()

    xvfb, display = start_display()
    work = tempfile.mkdtemp(prefix="hm-startup-")
    try:
        env = dict(os.environ, DISPLAY=display, HEARTHMERGE_DATA_DIR=os.path.join(work, "data"))
        runs = [("binary", args.binary)] if args.binary else \
            [(k, None) for k in (["release", "publish"] if args.kind == "both" else [args.kind])]
        results = []
        for kind, binary in runs:
            if binary is None:
                print(f"building {kind} ...", flush=True)
                binary = build(kind, os.path.join(work, kind))
            print(f"{kind}: {binary}", flush=True)
            if args.idle:
                results.append(f"{kind}: " + idle(os.path.abspath(binary), args.pairs or 5, env))
            else:
                results.append(summary(kind, *measure(os.path.abspath(binary), args.pairs or 15, env)))
        print("\nsummary (display " + display + ")")
        print("\n".join(results))
    finally:
        if xvfb:
            xvfb.terminate()
        shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
