#!/usr/bin/env bash
# The game's performance figures in one command: start-up, then CPU per frame, frame rate and resident
# memory on the main menu, in the shop, on the result screen and in a run, on its own X server at the
# given size, pinned to the given cores. Prints a table and writes JSON (see game_figures.py).
#
#   bench/game-figures.sh [--cores 0-6] [--reps 3] [--seconds 6] [--size 1280x720]
#                         [--dll PATH] [--out figures.json] [--cold-cache] [--keep DIR]
#
# Each repetition is two launches of the built game (Release unless --dll says otherwise):
#   1. the player's launch: loading screen, main menu (measured), a click on Shop (measured), Escape,
#      Return to start a run held to the left until the ball crashes, the result screen (measured);
#   2. "--scene SampleScene --autoplay": a run steered by the bot (measured after a few seconds).
# Frames are counted by Mesa's HUD dump (GALLIUM_HUD_DUMP_DIR, one frame-rate value every 0.5 s); CPU
# is the process's user + system time from /proc/PID/stat (the software rasteriser's threads included)
# over the same HUD periods; memory is VmRSS from /proc/PID/status at the end of each window. Start-up
# comes from the game's own "Start-up:" log line (seconds since the kernel started the process).
# Needs Xvfb, xdotool, taskset and python3.
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/.." && pwd)
cores=0-6 reps=3 seconds=6 size=1280x720 out=game-figures.json cold=0 keep=""
dll="$root/src/PowderRun/bin/Release/net10.0/PowderRun.dll"
while [ $# -gt 0 ]; do
  case "$1" in
    --cores) cores=$2; shift 2 ;;
    --reps) reps=$2; shift 2 ;;
    --seconds) seconds=$2; shift 2 ;;
    --size) size=$2; shift 2 ;;
    --dll) dll=$2; shift 2 ;;
    --out) out=$2; shift 2 ;;
    --cold-cache) cold=1; shift ;;
    --keep) keep=$2; shift 2 ;;
    -h|--help) sed -n '2,17p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "game-figures: unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done
for tool in Xvfb xdotool taskset python3 dotnet; do
  command -v "$tool" >/dev/null || { echo "game-figures: $tool is needed" >&2; exit 2; }
done
[ -f "$dll" ] || { echo "game-figures: no game at $dll (build with: dotnet build PowderRun.slnx -c Release)" >&2; exit 2; }
case "$size" in *x*) width=${size%x*} height=${size#*x} ;; *) echo "game-figures: --size is WxH" >&2; exit 2 ;; esac

work=${keep:-$(mktemp -d /tmp/game-figures.XXXXXX)}
mkdir -p "$work"
raw="$work/windows.txt"
: > "$raw"
xpid="" gpid=""
cleanup() {
  [ -n "$gpid" ] && kill "$gpid" 2>/dev/null || true
  [ -n "$xpid" ] && kill "$xpid" 2>/dev/null || true
  [ -z "$keep" ] && rm -rf "$work"
  return 0
}
trap cleanup EXIT

# our own X server on a free display number
display=""
for n in $(seq 70 140); do
  [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] && continue
  Xvfb ":$n" -screen 0 "${width}x${height}x24" -nolisten tcp >"$work/xvfb.log" 2>&1 &
  xpid=$!
  sleep 0.5
  if kill -0 "$xpid" 2>/dev/null; then display=":$n"; break; fi
  xpid=""
done
[ -n "$display" ] || { echo "game-figures: no X display could be started" >&2; exit 1; }
export DISPLAY=$display

# a data directory as a returning player has it: tutorial done, the "what's new" panel seen once
template="$work/template"
mkdir -p "$template"
sqlite3_py() { python3 -c 'import sqlite3,sys; c=sqlite3.connect(sys.argv[1]); c.execute("CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value)"); c.execute("INSERT OR REPLACE INTO kv VALUES (\"tutorial\", 1, 1)"); c.commit()' "$1"; }
sqlite3_py "$template/store.db"
export MESA_SHADER_CACHE_DIR="$work/shader-cache"

ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat" 2>/dev/null || echo 0; }
rss() { awk '/^VmRSS:/ { print $2 }' "/proc/$1/status" 2>/dev/null || echo 0; }
hudlines() { [ -f "$1/fps" ] && wc -l < "$1/fps" || echo 0; }
# waits until the HUD dump in $1 has a new line (the start of a period), at most 3 s
hudtick() { local n; n=$(hudlines "$1"); for _ in $(seq 60); do [ "$(hudlines "$1")" != "$n" ] && return 0; sleep 0.05; done; return 0; }

# measure PHASE REP HUDDIR: one window of $seconds seconds aligned to the HUD's periods
measure() {
  local phase=$1 rep=$2 hud=$3 t0 c0 h0 w0 t1 c1 h1 w1
  hudtick "$hud"; c0=$(ticks "$gpid"); h0=$(hudlines "$hud"); w0=$(date +%s.%N)
  sleep "$seconds"
  hudtick "$hud"; c1=$(ticks "$gpid"); h1=$(hudlines "$hud"); w1=$(date +%s.%N)
  echo "window $phase $rep $c0 $c1 $h0 $h1 $w0 $w1 $(rss "$gpid") $hud" >> "$raw"
  # with --keep, a picture of what was measured
  [ -n "$keep" ] && import -window root "$work/$phase-$rep.png" 2>/dev/null || true
  kill -0 "$gpid" 2>/dev/null || { echo "game-figures: the game ended during $phase (see $work)" >&2; exit 1; }
}

# launch NAME REP ARGS...: starts the game pinned, with a fresh copy of the template data directory
launch() {
  local name=$1 rep=$2; shift 2
  local data="$work/$name-$rep" hud="$work/$name-$rep-hud"
  rm -rf "$data" "$hud"; mkdir -p "$hud"; cp -r "$template" "$data"
  [ "$cold" = 1 ] && export MESA_SHADER_CACHE_DIR="$work/shader-cache-$name-$rep"
  GALLIUM_HUD=fps GALLIUM_HUD_VISIBLE=false GALLIUM_HUD_DUMP_DIR="$hud" GALLIUM_HUD_PERIOD=0.5 \
    taskset -c "$cores" dotnet "$dll" --data-dir "$data" --width "$width" --height "$height" --seed 5 "$@" \
    > "$data/stdout.txt" 2>&1 &
  gpid=$!
  lastdata=$data lasthud=$hud
}

waitlog() { # waitlog PATTERN SECONDS
  for _ in $(seq $(( $2 * 10 ))); do grep -q "$1" "$lastdata/powder-run.log" 2>/dev/null && return 0; sleep 0.1; done
  echo "game-figures: '$1' did not appear in the log within $2 s (see $lastdata)" >&2; exit 1
}

focus() { local w; w=$(xdotool search --name "Powder Run" 2>/dev/null | head -1); [ -n "$w" ] && xdotool windowfocus "$w" 2>/dev/null || true; }
press() { xdotool keydown "$1"; sleep 0.1; xdotool keyup "$1"; }
click() { xdotool mousemove "$1" "$2"; sleep 0.05; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; }
stop() { kill "$gpid" 2>/dev/null || true; wait "$gpid" 2>/dev/null || true; gpid=""; }

# the shop button sits in the menu's bottom left, the shop's back button in its top left (anchored there)
shopx=92 shopy=$(( height - 93 ))

# one launch not counted: it fills the shader cache and shows the one-time "what's new" panel
launch warmup 0
waitlog "Start-up:" 60; sleep 2; stop
cp "$work/warmup-0/store.db" "$template/store.db"

for rep in $(seq 1 "$reps"); do
  echo "repetition $rep of $reps" >&2
  launch player "$rep"
  waitlog "Start-up:" 60
  echo "startup $rep $(grep -m1 'Start-up:' "$lastdata/powder-run.log")" >> "$raw"
  sleep 2; focus
  measure menu "$rep" "$lasthud"
  click "$shopx" "$shopy"; sleep 2.5
  measure shop "$rep" "$lasthud"
  click 76 67; sleep 2
  press Return; sleep 0.5
  xdotool keydown Left; sleep 9; xdotool keyup Left
  measure result "$rep" "$lasthud"
  stop

  launch run "$rep" --scene SampleScene --autoplay
  waitlog "Start-up:" 60
  sleep 6
  measure run "$rep" "$lasthud"
  stop
done

python3 "$here/game_figures.py" "$raw" --out "$out" --cores "$cores" --size "$size" --load "$(cut -d' ' -f1-3 /proc/loadavg)"
