#!/usr/bin/env python3
"""Turns the windows recorded by game-figures.sh into the figures table and a JSON file.

Each "window" line: phase rep cpu_ticks_start cpu_ticks_end hud_lines_start hud_lines_end wall_start
wall_end rss_kib hud_dir. The HUD dump holds one frame-rate value per 0.5 s period; the periods that
completed inside the window are lines [start, end), so frames = sum(values) * 0.5 and the CPU the
process used over the same periods divided by those frames is the CPU per frame (all threads, the
software rasteriser's included). Each "startup" line carries the game's own "Start-up:" log line.
"""
import argparse
import json
import os
import re
import statistics
import sys

PERIOD = 0.5
PHASES = ["menu", "shop", "result", "run"]


def spread(values):
    values = [v for v in values if v is not None]
    if not values:
        return None
    return {"min": min(values), "median": statistics.median(values), "max": max(values)}


def fmt(s, digits=1, unit=""):
    if s is None:
        return "n/a"
    f = "{:.%df}" % digits
    return " / ".join(f.format(s[k]) for k in ("min", "median", "max")) + unit


def parse_startup(line):
    steps = {}
    for name, secs in re.findall(r"(?:Start-up:|,)\s*([^,]+?) ([0-9.]+) s", line):
        steps[name.strip()] = float(secs)
    return steps


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("raw")
    ap.add_argument("--out", default="game-figures.json")
    ap.add_argument("--cores", default="")
    ap.add_argument("--size", default="")
    ap.add_argument("--load", default="")
    a = ap.parse_args()
    tick = os.sysconf("SC_CLK_TCK")

    windows = {p: [] for p in PHASES}
    startups = []
    with open(a.raw) as f:
        for line in f:
            parts = line.split()
            if not parts:
                continue
            if parts[0] == "startup":
                startups.append(parse_startup(line.split(" ", 2)[2]))
                continue
            if parts[0] != "window":
                continue
            phase, rep = parts[1], int(parts[2])
            c0, c1, h0, h1 = (int(x) for x in parts[3:7])
            w0, w1 = float(parts[7]), float(parts[8])
            rss_kib, hud = int(parts[9]), parts[10]
            with open(os.path.join(hud, "fps")) as hf:
                fps_values = [float(x) for x in hf.read().split()]
            periods = fps_values[h0:h1]
            frames = sum(periods) * PERIOD
            cpu_ms = (c1 - c0) * 1000.0 / tick
            windows.setdefault(phase, []).append({
                "rep": rep,
                "frames": round(frames, 1),
                "seconds": round(len(periods) * PERIOD, 2),
                "cpuMs": cpu_ms,
                "cpuPerFrameMs": cpu_ms / frames if frames > 0 else None,
                "cores": cpu_ms / 1000.0 / (w1 - w0) if w1 > w0 else None,
                "fps": frames / (len(periods) * PERIOD) if periods else None,
                "rssMB": rss_kib / 1024.0,
            })

    result = {"cores": a.cores, "size": a.size, "loadAverage": a.load, "phases": {}, "startup": {}}
    rows = []
    for p, ws in windows.items():
        if not ws:
            continue
        s = {k: spread([w[k] for w in ws]) for k in ("cpuPerFrameMs", "cores", "fps", "rssMB")}
        result["phases"][p] = {"summary": s, "windows": ws}
        rows.append((p, s))
    step_names = []
    for st in startups:
        for k in st:
            if k not in step_names:
                step_names.append(k)
    for k in step_names:
        result["startup"][k] = spread([st.get(k) for st in startups])
    result["startupRuns"] = startups

    print("Powder Run figures, %s, cores %s, load average %s (min / median / max of %d repetitions)"
          % (a.size, a.cores, a.load, max((len(w) for w in windows.values()), default=0)))
    print("| phase | CPU per frame ms | cores | fps | resident MB |")
    print("|---|---|---|---|---|")
    for p, s in rows:
        print("| %s | %s | %s | %s | %s |" % (p, fmt(s["cpuPerFrameMs"]), fmt(s["cores"], 2), fmt(s["fps"]), fmt(s["rssMB"], 0)))
    if startups:
        print("start-up, seconds since the process began:")
        for k in step_names:
            print("  %-22s %s" % (k, fmt(result["startup"][k], 3)))
    with open(a.out, "w") as f:
        json.dump(result, f, indent=2)
    print("written to " + a.out)


if __name__ == "__main__":
    sys.exit(main())
