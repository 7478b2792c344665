#!/usr/bin/env bash
# The CPU a whole run of N frames takes, from the start of the process to its end, beside the bare Raylib window's
# N frames in the same run: the user and system time of the process with its children and of an X server of its own
# (Xvfb, started here for each run), so what the X server does for each is counted too. Runs are taken in turn.
#   bench/cpu-run.sh [RUNS] [FRAMES] [GAME ARGS...]   (default 3 runs of 900 frames on the start panel)
#   bench/cpu-run.sh 3 900 --autoplay                 the same, the game playing itself
# Build first: dotnet build Kerbside.slnx -c Release
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-3}"; frames="${2:-900}"; shift $(( $# < 2 ? $# : 2 ))
game=src/App/bin/Release/net10.0/kerbside-motors.dll
bare=bench/bin/Release/net10.0/Kerbside.Bench.dll
[ -f "$game" ] && [ -f "$bare" ] || { echo "build first: dotnet build Kerbside.slnx -c Release" >&2; exit 2; }
command -v Xvfb >/dev/null || { echo "Xvfb is needed (apt-get install xvfb)" >&2; exit 1; }
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
hz=$(getconf CLK_TCK)

# run COMMAND...: prints "cpu wall" in seconds
run() {
  local display xvfb before after out
  display=$((100 + RANDOM % 800))
  Xvfb ":$display" -screen 0 1600x2000x24 -nolisten tcp >/dev/null 2>&1 & xvfb=$!
  sleep 0.5
  before=$(awk '{print $14 + $15}' /proc/"$xvfb"/stat)
  out=$(DISPLAY=":$display" /usr/bin/time -f "%U %S %e" "$@" 2>&1 >/dev/null | tail -n 1)
  after=$(awk '{print $14 + $15}' /proc/"$xvfb"/stat)
  kill "$xvfb"; wait "$xvfb" 2>/dev/null || true
  python3 -c "u, s, e = '$out'.split(); print(f'{float(u) + float(s) + ($after - $before) / $hz:.2f} {float(e):.2f}')"
}

echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
bare_cpu=(); game_cpu=()
for r in $(seq "$runs"); do
  read -r bc bw < <(run dotnet "$bare" bare-window "$frames")
  rm -rf "$work/data"
  read -r gc gw < <(run dotnet "$game" --data-dir "$work/data" --frames "$frames" "$@")
  bare_cpu+=("$bc"); game_cpu+=("$gc")
  echo "run $r: bare window ${bc} s CPU (${bw} s wall), game ${gc} s CPU (${gw} s wall)"
done
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
python3 - "${bare_cpu[*]}" "${game_cpu[*]}" "$frames" <<'PY'
import statistics, sys
b, g = ([float(x) for x in a.split()] for a in sys.argv[1:3])
print(f"{sys.argv[3]} frames, median of {len(b)}: bare window {statistics.median(b):.2f} s CPU, "
      f"game {statistics.median(g):.2f} s CPU ({statistics.median(g) / statistics.median(b):.2f}x)")
PY
