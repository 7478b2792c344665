#!/usr/bin/env bash
# CPU per second of play, and frames per second, beside the bare Raylib window in the same run.
#   bench/cpu-per-second.sh [RUNS] [WxH]      (default 3 runs at 540x960; --no-build to use what is built)
# Each subject runs on an X server of its own (Xvfb, started here), is left to settle, and is then measured over a
# fixed time: the user and system CPU of the process with its children and of its X server, read from /proc, per
# second of wall time. Subjects are taken in turn (bare, idle, playing, bare, ...), and the medians are printed with
# their ratio to the bare window's and the load average, since other work on the machine moves every figure.
#   bare     the bare window (bench/bin/.../Kerbside.Bench.dll bare-window), clearing itself at 60 frames a second
#   idle     the game on its start panel after the caption has taken its breaths and rests
#   playing  the game playing itself (--autoplay), through deals and workshop visits
# The playing game's frames per second come from its log: the frames between the first and the last, over the time
# between their lines.
set -euo pipefail
cd "$(dirname "$0")/.."
build=1
args=()
for a in "$@"; do
  if [ "$a" = "--no-build" ]; then build=0; else args+=("$a"); fi
done
runs="${args[0]:-3}"
size="${args[1]:-540x960}"
command -v Xvfb >/dev/null || { echo "Xvfb is needed (apt-get install xvfb)" >&2; exit 1; }
if [ "$build" = 1 ]; then
  dotnet build src/App -c Release -v quiet -nologo >/dev/null
  dotnet build bench -c Release -v quiet -nologo >/dev/null
fi
game=src/App/bin/Release/net10.0/kerbside-motors.dll
bare=bench/bin/Release/net10.0/Kerbside.Bench.dll
work="$(mktemp -d)"
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$work"; }
trap cleanup EXIT
hz=$(getconf CLK_TCK)

tree() { echo "$1"; for c in $(cat /proc/"$1"/task/*/children 2>/dev/null); do tree "$c"; done; }
ticks() {
  local t=0 p
  for p in "$@"; do
    [ -r /proc/"$p"/stat ] && t=$((t + $(awk '{print $14 + $15}' /proc/"$p"/stat)))
  done
  echo "$t"
}

# measure NAME SETTLE SECONDS COMMAND...: prints CPU-seconds per second
measure() {
  local name=$1 settle=$2 secs=$3; shift 3
  local display xvfb app before after
  display=$((100 + RANDOM % 800))
  Xvfb ":$display" -screen 0 1600x2000x24 -nolisten tcp >/dev/null 2>&1 & xvfb=$!
  pids+=("$xvfb")
  sleep 0.5
  DISPLAY=":$display" "$@" >/dev/null 2>&1 & app=$!
  pids+=("$app")
  sleep "$settle"
  before=$(ticks "$xvfb" $(tree "$app"))
  sleep "$secs"
  after=$(ticks "$xvfb" $(tree "$app"))
  kill "$app" 2>/dev/null || true; wait "$app" 2>/dev/null || true
  kill "$xvfb" 2>/dev/null || true; wait "$xvfb" 2>/dev/null || true
  python3 -c "print(f'{($after - $before) / $hz / $secs:.3f}')"
}

# fps DATA: frames per second of a playing run from its log
fps() {
  python3 - "$1/player.log" <<'PY'
import re, sys, datetime
lines = [l for l in open(sys.argv[1], encoding="utf-8") if "[frame " in l]
def at(l): return datetime.datetime.fromisoformat(l.split()[0].rstrip("Z"))
def frame(l): return int(re.search(r"\[frame (\d+)\]", l).group(1))
first = next(l for l in lines if "First frame drawn" in l)
last = lines[-1]
print(f"{(frame(last) - frame(first)) / max((at(last) - at(first)).total_seconds(), 1e-3):.1f}")
PY
}

echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
declare -a B I P F
for r in $(seq "$runs"); do
  B+=("$(measure bare 3 10 dotnet "$bare" bare-window 100000 "$size")")
  rm -rf "$work/idle"
  I+=("$(measure idle 8 10 dotnet "$game" --data-dir "$work/idle" --size "$size")")
  rm -rf "$work/play"
  P+=("$(measure playing 6 10 dotnet "$game" --data-dir "$work/play" --size "$size" --autoplay)")
  F+=("$(fps "$work/play")")
  echo "run $r: bare ${B[-1]}, idle ${I[-1]}, playing ${P[-1]} CPU-s/s; playing at ${F[-1]} fps"
done
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
python3 - "${B[*]}" "${I[*]}" "${P[*]}" "${F[*]}" "$size" <<'PY'
import statistics, sys
b, i, p, f = ([float(x) for x in a.split()] for a in sys.argv[1:5])
mb = statistics.median(b)
print(f"{sys.argv[5]}, median of {len(b)}: bare window {mb:.3f} CPU-s/s; idle {statistics.median(i):.3f} "
      f"({statistics.median(i) / mb:.2f}x); playing {statistics.median(p):.3f} ({statistics.median(p) / mb:.2f}x) "
      f"at {statistics.median(f):.1f} fps")
PY
