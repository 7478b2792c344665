#!/usr/bin/env bash
# A whole run against the size of the garage: FRAMES frames (default 20000) of headless autoplay from a data folder
# whose garage holds 10,000 cars, against the same from a garage of 10 cars, taken in turn (10, 10,000, 10, 10,000 …)
# RUNS times each (default 3), each run from a fresh folder made by the game's own garage writer. Prints each run's
# wall time and CPU (user + sys) with the load average before it, then the medians and their ratio.
#   bench/garage-size.sh [RUNS] [FRAMES] [SMALL] [LARGE]
# Add WINDOWED=1 to run the game in a window (under Xvfb when there is no display) instead of headless.
set -euo pipefail
if [ "${WINDOWED:-0}" = 1 ] && [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"; fi
cd "$(dirname "$0")/.."
runs="${1:-3}"; frames="${2:-20000}"; small="${3:-10}"; large="${4:-10000}"
app=src/App/bin/Release/net10.0/kerbside-motors.dll
bench=bench/bin/Release/net10.0/Kerbside.Bench.dll
[ -f "$app" ] && [ -f "$bench" ] || { echo "build first: dotnet build Kerbside.slnx -c Release" >&2; exit 2; }
mode=(--headless); [ "${WINDOWED:-0}" = 1 ] && mode=()
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT

run() { # cars -> "wall cpu load"
  local cars=$1 load
  dotnet "$bench" garage-folder "$out/data" "$cars" >/dev/null
  load=$(cut -d' ' -f1 /proc/loadavg)
  /usr/bin/time -f "%e %U %S" -o "$out/time" dotnet "$app" "${mode[@]}" --autoplay --frames "$frames" --data-dir "$out/data" >/dev/null
  read -r wall user sys < "$out/time"
  echo "$wall $(echo "$user + $sys" | bc) $load"
}

# One run of each first, not counted: the files the runs read are then in the cache for both alike.
run "$small" >/dev/null; run "$large" >/dev/null
for i in $(seq "$runs"); do
  for cars in "$small" "$large"; do
    read -r wall cpu load <<< "$(run "$cars")"
    echo "$cars cars: ${wall} s wall, ${cpu} s CPU (load average ${load})"
    echo "$wall" >> "$out/wall-$cars"; echo "$cpu" >> "$out/cpu-$cars"
  done
done
median() { sort -n "$1" | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
ws=$(median "$out/wall-$small"); wl=$(median "$out/wall-$large"); cs=$(median "$out/cpu-$small"); cl=$(median "$out/cpu-$large")
echo "median of $runs, $frames frames: $small cars ${ws} s wall, ${cs} s CPU; $large cars ${wl} s wall, ${cl} s CPU"
echo "ratio: wall $(echo "scale=2; $wl / $ws" | bc)x, CPU $(echo "scale=2; $cl / $cs" | bc)x"
